using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.UI.Framework;

/// <summary>A started client over the project's packed assets; the entry object's blur starts off.</summary>
public abstract class PanelTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel level, string text)> Logs = new();
    protected readonly Behaviour BlurEffect;
    private readonly Action<LogLevel, string> _sink;
    private readonly string _prefsFolder = Path.Combine(Path.GetTempPath(), "holdem-panels-" + Guid.NewGuid().ToString("N"));

    protected PanelTestBase()
    {
        Debug.ConsoleEnabled = false;
        Host = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        // Never the player's own preference file (nor the credential file beside it).
        PlayerPrefs.Open(_prefsFolder);
        _sink = (l, t) => Logs.Add((l, t));
        Debug.AddSink(_sink);
        // No server here: the version gate never answers, so the launch waits and asks nothing.
        ForceUpdateMgr.SendRequest = (_, _) => { };
        var m = ClientBootstrap.CreateEntryObject();
        BlurEffect = (Behaviour)m.blurEffect!;
        BlurEffect.enabled = false;
        Host.Step();
    }

    /// <summary>Steps frames until the condition holds (bundles load off the frame thread); fails after 10 s.</summary>
    protected void Until(Func<bool> condition, string what)
    {
        Wait.Until(Host, condition, what, 10, sleepMs: 2,
            () => string.Join("\n", Logs.Where(l => l.level >= LogLevel.Warning).Select(l => l.text)));
    }

    protected void Escape()
    {
        Host.Key(KeyCode.Escape);
        Host.Step();
        Host.KeyUp(KeyCode.Escape);
        Host.Step();
    }

    protected static string Text(string key) => LanguageMgr.Instance.GetText(key);

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
        try { Directory.Delete(_prefsFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The blur component the effects library puts on the entry object; here only its switch.</summary>
/// <summary>A panel view that records its hooks; <see cref="Refuse"/> makes it refuse Escape.</summary>
public class ProbeView : ViewBase
{
    public readonly List<string> Calls = new();
    public Text? ui_Label;
    public Button? ui_Btn_Ok;
    public bool Refuse;

    protected override void Awake(GameObject go) { base.Awake(go); Calls.Add("Awake:" + (ui_Label != null)); }
    protected override void Enable(GameObject go) { base.Enable(go); Calls.Add("Enable"); }
    public override void SetText() => Calls.Add("SetText");
    protected override void Start(GameObject go) { base.Start(go); Calls.Add("Start"); }
    public override bool CanEsc => !Refuse && base.CanEsc;
}

// Popup kinds the queue knows by their type names.
public sealed class SignView : ProbeView { }
public sealed class LoginAwardView : ProbeView { }
public sealed class ChargeFirstView : ProbeView { }
public sealed class ShopView : ProbeView { }
public sealed class HallView : ProbeView { }

/// <summary>A panel controller over any probe view; its objects are put straight into the pool.</summary>
public sealed class ProbeControl<TView> : Controller<ProbeControl<TView>> where TView : ComponentEx, new()
{
    public ProbeControl() => _ = View;

    public TView View
    {
        get
        {
            if (view == null) view = new TView { m_name = "Probe_" + typeof(TView).Name };
            return (TView)view;
        }
    }

    /// <summary>Makes the panel's object (a label and a button) and leaves it free in the pool.</summary>
    public static GameObject Seed()
    {
        var go = Engine.Layouts.LayoutLoader.Load(
            "name: P\nrect: { stretch: true }\ncomponents: [{ type: Image }]\nchildren:\n" +
            "  - name: Label\n    components: [{ type: Text }]\n" +
            "  - name: Btn_Ok\n    rect: { anchor: [0.5, 0.5], size: [100, 50] }\n    components: [{ type: Image }, { type: Button }]\n", "P");
        ObjPoolMgr.Instance.GiveBack(Instance.View.m_name, go);
        return go;
    }

    public void Show(UILayer layer = UILayer.CHILDWINDOW, Action<GameObject>? action = null) => ShowView(layer, action, false);

    public override void CloseView()
    {
        base.CloseView();
        View.MyDestroy();
    }
}
