using Client.Tests.Accounts;
using Client.Tests.Resources;
using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>One in-process dev server for the lobby's road tests, its tables run faster than play.</summary>
public sealed class LobbyServerFixture : IAsyncLifetime
{
    public RunningDevServer Server { get; private set; } = null!;
    public readonly List<(string phone, string code)> Sms = new();

    public async Task InitializeAsync()
    {
        var options = DevServerOptions.Load(useEnvironment: false);
        options.Port = 0;
        options.HallResendSeconds = 0.5;
        options.BotDelaySeconds = 0.2;
        options.BotDelaySpreadSeconds = 0.3;
        Server = await DevServerApp.StartAsync(options);
        Server.SmsSent += (p, c) => { lock (Sms) Sms.Add((p, c)); };
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// The client from its entry object, headless over the packed assets, against the dev server: one
/// device (a preference folder and a device id) that can be started again. Clicks go through the
/// event system at the button's place on screen, so a panel that covers a button fails the test.
/// </summary>
public abstract class LobbyRoadBase : IDisposable
{
    protected readonly LobbyServerFixture F;
    protected HeadlessHost HostRef = null!;
    private readonly List<(LogLevel level, string text)> _logs = new();
    private readonly Action<LogLevel, string> _sink;
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "holdem-lobby-" + Guid.NewGuid().ToString("N"));
    private readonly string _device = "dev-" + Guid.NewGuid().ToString("N");

    protected LobbyRoadBase(LobbyServerFixture f)
    {
        F = f;
        F.Server.Faults.ClearAll();
        F.Server.Upgrade.Type = 0;
        Debug.ConsoleEnabled = false;
        _sink = (l, t) => { lock (_logs) _logs.Add((l, t)); };
        Directory.CreateDirectory(Folder);
        Fresh();
    }

    private void Fresh()
    {
        HostRef = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        Debug.AddSink(_sink);
        PlayerPrefs.Open(Folder);
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, AccountsTestBase.RecordKey);
        s.Set(ClientSettings.KeyServerRoot, F.Server.ApiUrl);
        ClientSettings.Current = s;
        Statics.DeviceUniqueIdentifier = () => _device;
    }

    /// <summary>The app started (again) on this device.</summary>
    protected void Start() => ClientBootstrap.CreateEntryObject();

    /// <summary>The app quit (its records written) and everything of the run forgotten.</summary>
    protected void Quit()
    {
        if (DataMgr.HasInstance) DataMgr.Instance.SaveUserInfo(false);
        PlayerPrefs.Save();
        Teardown();
        Fresh();
    }

    private void Teardown()
    {
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Close();
        if (WebSocketGame.HasInstance) WebSocketGame.Instance.CloseCurrentAfter(0);
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }

    public void Dispose()
    {
        Teardown();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    protected void Until(Func<bool> condition, string what, double seconds = 20)
    {
        if (HostRef.RunUntilReal(condition, seconds, sleepMs: 10)) return;
        string log;
        lock (_logs) log = string.Join("\n", _logs.TakeLast(80).Select(l => l.text));
        Assert.Fail($"timed out waiting: {what}\ntoasts: {string.Join(" | ", Toasts().Where(t => t.Length > 0))}; dialog: {(ConfirmShown ? ConfirmPanelControl.Instance.View.ui_Detail?.text : "none")}; queue: {(CommandQueue.HasInstance ? CommandQueue.Instance.currCommand?.weight.ToString() + " / " + string.Join(",", CommandQueue.Instance.commandList.Select(c => c.weight)) : "")}\n{log}");
    }

    protected void Idle(double seconds) => HostRef.RunUntilReal(() => false, seconds, sleepMs: 10);

    protected bool Logged(string part)
    {
        lock (_logs) return _logs.Any(l => l.text.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>A click at the middle of the object on screen, through the event system, once no
    /// request is in flight (its waiting cover would take the click, as it would a player's).</summary>
    protected void Click(Component? c, string what)
    {
        Until(() => !NetManager.HasInstance || NetManager.Instance.InFlight == 0, "the requests before " + what);
        HostRef.Step(2);
        Assert.True(c != null && c.gameObject.activeInHierarchy, what + " is not on screen");
        HostRef.Click(HeadlessHost.ScreenCenterOf(c!.gameObject));
        HostRef.Step(2);
    }

    protected static void Type(InputField? field, string text)
    {
        Assert.NotNull(field);
        field!.text = text;
    }

    protected static SceneHallView Hall => SceneHallControl.Instance.View;
    protected static bool HallShown => SceneHallControl.HasInstance && Hall.IsViewOpen && Hall.gameObject != null && SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL;
    protected static LoginView LoginPanel => LoginControl.Instance.View;
    protected static bool LoginShown => LoginControl.HasInstance && LoginPanel.IsViewOpen && LoginPanel.gameObject != null;
    protected static bool ConfirmShown => ConfirmPanelControl.HasInstance && ConfirmPanelControl.Instance.View.IsViewOpen && ConfirmPanelControl.Instance.View.gameObject != null;

    protected static List<string> Toasts()
    {
        if (!FloatTextControl.HasInstance) return new();
        var v = FloatTextControl.Instance.View;
        return v.strings.Concat(v.curShowList.Select(i => i.m_Text?.text ?? "")).Append(v.CurrentItem?.m_Text?.text ?? "").ToList();
    }

    protected static string T(string key) => LanguageMgr.Instance.GetText(key);

    /// <summary>The shown rows of the hall (active children of the room grid) and their label texts.</summary>
    protected static List<GameObject> HallRows()
    {
        var grid = Hall.ui_Grid_Game!;
        return Enumerable.Range(0, grid.childCount).Select(i => grid.GetChild(i).gameObject).Where(g => g.activeSelf).ToList();
    }

    protected static string RowName(GameObject row) => row.transform.Find("Img_GameItemInfo/Text_TypeName")!.gameObject.GetComponent<Text>()!.text;
}
