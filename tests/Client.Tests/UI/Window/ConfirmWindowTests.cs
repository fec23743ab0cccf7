using System.Numerics;
using Assetbundle;
using Client.Tests.Resources;
using Client.Tests.UI.Framework;
using Engine;
using Engine.RaylibHost;
using Holdem.Core;
using Holdem.UI;
using Xunit.Abstractions;

namespace Client.Tests.UI.Window;

/// <summary>
/// The confirm dialog in a real window (under Xvfb in CI) over a hall that the dialog blurs:
/// the picture is read back and compared by regions. Without a display the case is reported skipped.
/// </summary>
[Collection(ClientStaticCollection.Name)]
public sealed class ConfirmWindowTests
{
    private readonly ITestOutputHelper _out;

    public ConfirmWindowTests(ITestOutputHelper output) => _out = output;

    // A hall stand-in: felt with black and white bars whose sharp edges show whether it is blurred.
    private const string StripedHall =
        "name: Hall\nrect: { stretch: true }\ncomponents: [{ type: Image, color: \"#0B5D3B\" }]\nchildren:\n" +
        "  - name: Bars\n    rect: { anchor: [0, 0.5], pivot: [0, 0.5], pos: [40, 0], size: [1254, 80] }\n" +
        "    components: [{ type: HorizontalLayoutGroup, childControlWidth: true, childControlHeight: true, childForceExpandWidth: true, childForceExpandHeight: true }]\n" +
        "    children:\n";

    private static string Layout()
    {
        var s = new System.Text.StringBuilder(StripedHall);
        for (int i = 0; i < 40; i++)
            s.Append($"      - {{ name: B{i}, components: [{{ type: Image, color: \"{(i % 2 == 0 ? "#FFFFFF" : "#000000")}\" }}] }}\n");
        return s.ToString();
    }

    [WindowFact]
    public void A_confirm_dialog_shows_sharp_over_the_blurred_hall()
    {
        using var window = new ClientWindow("confirm");
        ForceUpdateMgr.SendRequest = (_, _) => { }; // no server: the version gate stays quiet
        ClientBootstrap.CreateEntryObject();
        window.Steps(1); // the start-up

        SceneHall.ShowPanel = null; // the hall's own screen stays shut: the striped stand-in below is the hall
        SceneMgr.Instance.LoadScene(EnumScene.HALL); // the launch screen closes; the hall below stands in
        var hall = ProbeControl<HallView>.Instance;
        ObjPoolMgr.Instance.GiveBack(hall.View.m_name, Engine.Layouts.LayoutLoader.Load(Layout(), "Hall"));
        UIRoots.Hall = () => hall.View;
        hall.Show(UILayer.BOTTOM);
        ConfirmPanelControl.ShowConfirmPanel(LanguageMgr.Instance.GetText("Text1047"));
        var view = ConfirmPanelControl.Instance.View;
        window.StepUntil(() => view.IsViewVisible() && hall.View.isBlur, "the dialog open over a blurred hall", 600);
        window.Steps(30); // let its opening motion finish
        var png = window.Screenshot("confirm.png");

        // Outside the dialog, along the bars' row: the edges between black and white bars are
        // gradients, not one-pixel steps.
        int y = 375, lo = 255, hi = 0, maxStep = 0;
        int prev = png.Rgb(50, y).r;
        for (int x = 51; x < 240; x++)
        {
            int v = png.Rgb(x, y).r;
            lo = Math.Min(lo, v); hi = Math.Max(hi, v);
            maxStep = Math.Max(maxStep, Math.Abs(v - prev));
            prev = v;
        }
        Assert.True(hi - lo > 60, $"the bars are not visible behind the dialog ({lo}..{hi})");
        Assert.True(maxStep < (hi - lo) / 2, $"the hall is not blurred: a {maxStep} step in a {lo}..{hi} range");

        // The dialog itself stays sharp: its body, its gold primary button, its title bar.
        var body = png.Rgb(667, 300);
        Assert.True(body.r < 60 && body.g < 60 && body.b < 80, $"dialog body at the centre: {body}");
        var sure = FindGold(png);
        Assert.True(sure, "no gold primary button in the dialog");
    }

    private static bool FindGold(Shot png)
    {
        for (int y = 420; y < 620; y += 4)
            for (int x = 667; x < 1100; x += 4)
            {
                var (r, g, b) = png.Rgb(x, y);
                if (r > 0xD0 && g is > 0x90 and < 0xE0 && b < 0x70) return true;
            }
        return false;
    }
}
