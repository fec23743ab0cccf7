using BaseFramework.UI;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.UI;

namespace Holdem.Fixtures.UI;

/// <summary>The small widgets together: the reward cell and the two-state button are bound, then the
/// press animations, the switch and the tab colours play one after another.</summary>
public sealed class WidgetGalleryFixture : PreviewFixture
{
    public const string LayoutName = "WidgetGallery";
    public override string Layout => LayoutName;
    public override string Name => "gallery";

    /// <summary>The gallery once it is up.</summary>
    public GameObject? Root { get; private set; }

    public override void Play(PreviewStage stage, PreviewTimeline t)
    {
        ObjPoolMgr.Instance.GetObj(LayoutName, go =>
        {
            Root = go;
            go.SetActive(true);
            var reward = new GoodsItem();
            reward.MyStart(go.transform.Find("Buttons/Reward")!.gameObject);
            reward.Show(new CurrencyItem((int)CurrencyType.MoneyCM, 25000));
            var img = new ImgButton(go.transform.Find("Buttons/ImgButton")!.gameObject);
            img.SetTittle("Selected");
            img.SetSelect(true);
        });
        t.At(0.6f, "jelly", () => Find<JellyButton>("Buttons/Jelly")?.DoAnim());
        t.At(1.2f, "flip", () => Find<ButtonAnimManual>("Buttons/Styles/Flip")?.OnClick(ButtonAnimEnum.FlipHorizontal));
        t.At(1.8f, "switch off", () => Find<ToggleChangeActive>("Buttons/Switch")?.SetState(false));
        t.At(2.4f, "tabs lit", () => Find<ChangeTextProperty>("Texts/Tabs")?.SetState(true));
    }

    private T? Find<T>(string path) where T : Component => Root?.transform.Find(path)?.GetComponent<T>();
}
