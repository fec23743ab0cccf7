using System.Globalization;
using Engine;

namespace Holdem.Core;

/// <summary>One named step of the start-up.</summary>
public sealed record StartupStep(string Name, Action Run);

/// <summary>
/// The start-up order of the services, kept in this one list. Each step is guarded: a step that
/// throws is logged and the next one runs. Services that are not built yet keep a named empty
/// slot at their place in the order.
/// </summary>
public static class StartupOrder
{
    private static void Slot() { }

    public static IReadOnlyList<StartupStep> Steps { get; } = new StartupStep[]
    {
        new("RunInBackground", () => Application.runInBackground = true),
        new("ClientWiring", ClientWiring.Connect),
        // DataMgr: reads the saved device record, registers for the 60 s tick of Vosk.UpdateMgr.
        new("DataMgr", DataMgr.Create),
        // ResourceMgr: reads the built-in name map "ExportResourceText".
        new("ResourceMgr", ResourceMgr.Create),
        new("Vosk.UpdateMgr", Vosk.UpdateMgr.Create),
        // SDKManager: starts the outside SDK stand-ins.
        new("SDKManager", Holdem.Sdk.SDKManager.Create),
        // HostAndroidLocationManager: the host activity's persistent object.
        new("HostAndroidLocationManager", () => _ = Holdem.Native.HostAndroidLocationManager.Instance),
        // QuorvaneNativeManager.Init: the native bridge object.
        new("QuorvaneNativeManager", Holdem.Native.QuorvaneNativeManager.Init),
        // NetDataReSendSys.Init: empties its lists, starts its 0.1 s timer, marks 5005 and 10006.
        new("NetDataReSendSys", () => Holdem.Net.NetDataReSendSys.Instance.InitAck()),
        new("UpdatorManager", () => UpdatorManager.Instance.Init()),
        // Assetbundle.ResourceManager: reads the bundle index, then ConfigMgr loads the config bundle.
        new("Assetbundle.ResourceManager", () => Assetbundle.ResourceManager.Instance.Init()),
        // AtlasMgr.Init: empties its preload list.
        new("AtlasMgr", () => AtlasMgr.CreateInstance()),
        // CanvasMgr.Init on the scene's canvas component; the layout loader's sprite and type hooks.
        new("CanvasMgr", Holdem.UI.UISetup.InitCanvases),
        // UIMgr.Init: empties its list of views.
        new("UIMgr", Holdem.UI.UISetup.InitUIMgr),
        // A development build started to replay a hand skips the launch: its table opens once the pool has the screen (below).
        new("SceneMgr.LoadScene(LAUNCH)", () => { if (GameConst.UseServer) SceneMgr.Instance.LoadScene(EnumScene.LAUNCH); }),
        // SoundMgr: music source, first effect source, mutes, audio bundle.
        new("SoundMgr", SoundMgr.Create),
        // BetHelper.Init.
        new("BetHelper", () => Holdem.Table.BetHelper.Instance.Warm()),
        // ObjPoolMgr: Init, then PreLoad("SceneTexasPoker") and PreLoad("SceneHall").
        new("ObjPoolMgr", () =>
        {
            var pool = ObjPoolMgr.Instance;
            pool.Init();
            // A replay's table takes the preloaded screen, on the frame after the start-up, without a server.
            pool.PreLoad("SceneTexasPoker", GameConst.UseServer ? null : () =>
            {
                int run = MainThread.Generation;
                MainThread.Post(run, () => SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker));
            });
            pool.PreLoad("SceneHall");
        }),
        // main.InitControl: SceneHallControl, MailMainControl, MsgHandleMgr, SceneTexasPokerControl, in that order.
        new("SceneHallControl", Slot),
        new("MailMainControl", Slot),
        new("MsgHandleMgr", Holdem.Net.MsgHandleMgr.CreateInstance),
        new("SceneTexasPokerControl", () =>
        {
            var table = Holdem.Table.SceneTexasPokerControl.Instance;
            main.OnUpdatePerSec += table.UpdatePerSec;
            main.OnUpdateP1Sec += table.UpdateP1Sec;
            main.TicksWakeHost = table.TicksDue;
        }),
        // AdMgr: Instance, then Init.
        new("AdMgr", () => Holdem.Ads.AdMgr.Instance.Init()),
    };

    /// <summary>Runs steps in order; a failing step is logged and the rest still run. Answers the names of the failed steps.</summary>
    public static List<string> Run(IEnumerable<StartupStep> steps)
    {
        var failed = new List<string>();
        foreach (var s in steps)
        {
            try { s.Run(); }
            catch (Exception e)
            {
                failed.Add(s.Name);
                Debug.LogError($"start-up step {s.Name} failed: {e}");
            }
        }
        return failed;
    }
}

/// <summary>
/// The entry component: fixes the frame and input policy when created, starts the services on
/// its first frame, drives the frame functions and the table's 1 s and 0.3 s ticks each frame,
/// and writes the saved records on focus loss and quit.
/// </summary>
#pragma warning disable CS8981 // the entry component keeps its lower-case name
public sealed class main : MonoBehaviour
#pragma warning restore CS8981
{
    private static main? instance;

    static main()
    {
        ClientStatics.RegisterReset(() =>
        {
            instance = null; OnSaveRecords = null; OnUpdatePerSec = null; OnUpdateP1Sec = null; TicksWakeHost = null;
        });
    }

    public static main? Instance => instance != null && Alive(instance) ? instance : null;

    /// <summary>Writes the saved records (the argument: whether the app is quitting). The saved-record keeper fills it.</summary>
    public static Action<bool>? OnSaveRecords;

    /// <summary>The table's one-second tick (SceneTexasPokerControl.UpdatePerSec).</summary>
    public static Action? OnUpdatePerSec;

    /// <summary>The table's 0.3-second tick (SceneTexasPokerControl.UpdateP1Sec).</summary>
    public static Action? OnUpdateP1Sec;

    /// <summary>Whether the ticks above are worth waking an idle host for now (unset: always).</summary>
    public static Func<bool>? TicksWakeHost;

    public Component? blurEffect;
    public GameObject? debugGo;
    public GameObject? startImg;

    public float timeTemp = -1;
    public float timeTempP1Sec = -1;
    public float TimeGoBack;
    public float TimeGoAhead;

    /// <summary>True once the start-up ran.</summary>
    public bool Started { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Input.multiTouchEnabled = false;
        Time.targetFrameRate = 60;
        Application.runInBackground = false;
        DontDestroyOnLoad(gameObject);
        if (!Statics.IsTestEvn && debugGo != null)
        {
            Destroy(debugGo);
            debugGo = null;
        }
    }

    protected override void Start()
    {
        Init();
        timeTemp = timeTempP1Sec = Time.time;
        Started = true;
        if (!GameConst.UseServer) return; // a replay asks no server
        try { ForceUpdateMgr.Instance.ReqUpgradeInfo(null); }
        catch (Exception e) { Debug.LogError("version gate request failed: " + e); }
    }

    /// <summary>The start-up: every service in its fixed order.</summary>
    public void Init() => StartupOrder.Run(StartupOrder.Steps);

    protected override void Update()
    {
        FramefuncManager.Update();
        // DelayCallSys.Update, the buffered game-message dispatch's frame hook, does nothing.
        float now = Time.time;
        if (now - timeTemp >= 1f)
        {
            timeTemp = now;
            Tick(OnUpdatePerSec, "UpdatePerSec");
        }
        now = Time.time;
        if (now - timeTempP1Sec >= 0.3f)
        {
            timeTempP1Sec = now;
            Tick(OnUpdateP1Sec, "UpdateP1Sec");
        }
        // Only a tick someone listens to wakes an idle host.
        if (TicksWakeHost?.Invoke() == false) return; // the idle frames run them, a little late
        if (OnUpdatePerSec != null) FrameSchedule.WakeIn(timeTemp + 1f - now);
        if (OnUpdateP1Sec != null) FrameSchedule.WakeIn(timeTempP1Sec + 0.3f - now);
    }

    private static void Tick(Action? tick, string name)
    {
        if (tick == null) return;
        try { tick(); }
        catch (Exception e) { Debug.LogError($"table tick {name} failed: {e}"); }
    }

    public void GoBack() => TimeGoBack = Time.time;
    public void GoAhead() => TimeGoAhead = Time.time;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            GoAhead();
            return;
        }
        Save(false);
        GoBack();
    }

    protected override void OnApplicationQuit()
    {
        Debug.Log("OnApplicationQuit");
        Save(true);
    }

    private static void Save(bool quitting)
    {
        try { OnSaveRecords?.Invoke(quitting); }
        catch (Exception e) { Debug.LogError("saving records failed: " + e); }
    }
}

/// <summary>Builds what the start-up expects before the first frame.</summary>
public static class ClientBootstrap
{
    public const string EntryName = "main";
    public const string CanvasName = "CanvasMgr";
    public const string BlurCanvasName = "CanvasMgr_Blur";
    /// <summary>The background blur's radius in window pixels.</summary>
    public const float BlurRadius = 12f;

    /// <summary>Every number the process writes or reads defaults to the invariant culture.</summary>
    public static void ApplyProcessCulture()
    {
        var inv = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = inv;
        CultureInfo.DefaultThreadCurrentUICulture = inv;
        CultureInfo.CurrentCulture = inv;
        CultureInfo.CurrentUICulture = inv;
    }

    /// <summary>
    /// The persistent entry object with <see cref="main"/>, its blur, debug console and splash
    /// children, and the two canvas roots with their names. The engine starts <see cref="main"/>
    /// on the next frame.
    /// </summary>
    public static main CreateEntryObject()
    {
        ApplyProcessCulture();
        var entry = new GameObject(EntryName);
        entry.SetActive(false);
        var debug = new GameObject("DebugConsole");
        debug.transform.SetParent(entry.transform);
        var splash = new GameObject("StartImg");
        splash.transform.SetParent(entry.transform);
        var blur = new GameObject("BlurEffect");
        blur.transform.SetParent(entry.transform);

        var m = entry.AddComponent<main>();
        m.debugGo = debug;
        m.startImg = splash;
        // The full-screen blur: off until a popup blurs the screen behind it; then the blur
        // canvas is drawn first, blurred, under the sharp layers.
        var screenBlur = blur.AddComponent<ScreenBlur>();
        screenBlur.enabled = false;
        // Wide enough that the texts and pictures behind a panel no longer read through its body.
        screenBlur.radius = BlurRadius;
        m.blurEffect = screenBlur;

        foreach (var (name, order) in new[] { (CanvasName, 0), (BlurCanvasName, 1) })
        {
            var c = new GameObject(name);
            var canvas = c.AddComponent<Canvas>();
            canvas.sortingOrder = order;
            EngineObject.DontDestroyOnLoad(c);
            if (name == BlurCanvasName) screenBlur.canvas = canvas;
        }
        entry.SetActive(true);
        return m;
    }
}
