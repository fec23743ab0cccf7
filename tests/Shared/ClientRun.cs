using DevServer;
using Engine;
using Holdem.Core;
using Holdem.Net;

namespace Holdem.TestSupport;

/// <summary>
/// The client against a local server, headless, as one installation of a player runs it: a
/// configuration folder of its own (so a device of its own), the development settings with the
/// API root pointed at the server, the project's packed assets, and its log kept for the failure
/// messages. The server's fault hooks and version gate are cleared before and after. A test
/// starts the client from its entry object, moves through it with <see cref="Until"/>, and may
/// start it again on the same installation (<see cref="Restart"/>) or as a new one
/// (<see cref="Reinstall"/>):
/// <code>
/// [Collection(ClientStaticCollection.Name)]
/// public sealed class HallTests : IClassFixture&lt;DevServerFixture&gt;, IDisposable
/// {
///     private readonly ClientRun _client;
///     public HallTests(DevServerFixture f) => _client = new ClientRun(f);
///     public void Dispose() => _client.Dispose();
///
///     [Fact]
///     public void The_hall_opens_after_the_launch()
///     {
///         _client.Start();
///         _client.Until(() => SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL, "the hall");
///     }
/// }
/// </code>
/// The server is a <see cref="DevServerFixture"/> in this process (derive the fixture for other
/// server settings); the tests that start the executable start theirs with <see cref="DevServerProcess"/>.
/// </summary>
internal sealed class ClientRun : IDisposable
{
    /// <summary>The key that protects the saved records in tests.</summary>
    public const string RecordKey = "0123456789abcdef0123456789abcdef";

    private readonly List<(LogLevel Level, string Text)> _logs = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly Func<RunningDevServer> _server;
    private readonly Action<ClientSettings>? _settings;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "holdem-client-" + Guid.NewGuid().ToString("N"));
    private int _installs;

    /// <param name="server">The class's local server; after its <see cref="DevServerFixture.Restart"/>, the next start talks to the new one.</param>
    /// <param name="settings">More settings of the run (a room, ...), applied at every start.</param>
    public ClientRun(DevServerFixture server, Action<ClientSettings>? settings = null) : this(() => server.Server, settings) { }

    /// <param name="server">The local server the client talks to.</param>
    /// <param name="settings">More settings of the run (a room, ...), applied at every start.</param>
    public ClientRun(RunningDevServer server, Action<ClientSettings>? settings = null) : this(() => server, settings) { }

    private ClientRun(Func<RunningDevServer> server, Action<ClientSettings>? settings)
    {
        _server = server;
        _settings = settings;
        ClearServer();
        Debug.ConsoleEnabled = false;
        _sink = (l, t) => { lock (_logs) _logs.Add((l, t)); };
        Folder = NewFolder();
        Fresh();
    }

    /// <summary>The local server the client talks to.</summary>
    public RunningDevServer Server => _server();

    /// <summary>The headless host of the current run (a new one after each restart).</summary>
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>The installation's configuration folder (its saved data and device id).</summary>
    public string Folder { get; private set; }

    /// <summary>Milliseconds slept between the frames of a wait.</summary>
    public int FrameSleepMs { get; set; } = 10;

    /// <summary>More of the run's state for the message of a wait that timed out (dialogs, toasts, ...).</summary>
    public Func<string>? State { get; set; }

    /// <summary>How many of the last log lines a failed wait shows.</summary>
    public int LogLinesShown { get; set; } = 60;

    /// <summary>The app starts: its entry object, as the executable makes it.</summary>
    public void Start() => ClientBootstrap.CreateEntryObject();

    /// <summary>Frames at about real speed until <paramref name="condition"/> holds; fails after
    /// <paramref name="seconds"/> naming <paramref name="what"/>, with the run's state and its last log lines.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20) =>
        Wait.Until(Host, condition, what, seconds, FrameSleepMs, Describe);

    /// <summary>Frames for about that many real seconds.</summary>
    public void Idle(double seconds) => Host.RunUntilReal(() => false, seconds, FrameSleepMs);

    /// <summary>The log of every run so far.</summary>
    public List<(LogLevel Level, string Text)> Logs { get { lock (_logs) return _logs.ToList(); } }

    /// <summary>Whether a line of the log holds <paramref name="part"/>.</summary>
    public bool Logged(string part)
    {
        lock (_logs) return _logs.Any(l => l.Text.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>The app ends (its sockets close) and starts again on the same installation: every
    /// static forgotten, the saved data read again. Nothing is saved here that the app did not save.</summary>
    public void Restart()
    {
        Forget();
        Fresh();
    }

    /// <summary>The app ends and a new installation starts: a fresh configuration folder.</summary>
    public void Reinstall()
    {
        Forget();
        Folder = NewFolder();
        Fresh();
    }

    public void Dispose()
    {
        ClearServer();
        Forget();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void ClearServer()
    {
        Server.Faults.ClearAll();
        Server.Upgrade.Type = 0;
    }

    private string NewFolder()
    {
        var folder = Path.Combine(_root, "install-" + _installs++);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private void Fresh()
    {
        Host = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        Debug.AddSink(_sink);
        PlayerPrefs.Open(Folder);
        var s = ClientSettings.Load(Array.Empty<string>(), new Dictionary<string, string?>());
        s.Set(ClientSettings.KeySavedRecordKey, RecordKey);
        s.Set(ClientSettings.KeyServerRoot, Server.ApiUrl);
        _settings?.Invoke(s);
        ClientSettings.Current = s;
    }

    private void Forget()
    {
        if (WebSocketGame.HasInstance) WebSocketGame.Instance.Close();
        if (WebSocketMgr.HasInstance) WebSocketMgr.Instance.Close();
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>Where the client stands: scene, launch bar, hall socket, hall configuration.</summary>
    private static string Road()
    {
        var scene = SceneMgr.HasInstance ? SceneMgr.Instance.CurrSceneEnum.ToString() : "none";
        var bar = Holdem.Lobby.SceneLaunchControl.HasInstance ? $"{Holdem.Lobby.SceneLaunchControl.Instance.View.Progress:0.00}" : "none";
        var hall = WebSocketMgr.HasInstance ? $"connected {WebSocketMgr.Instance.IsConnect}, logged in {WebSocketMgr.Instance.isHallSockectLogin}, reconnecting {WebSocketMgr.Instance.isReconnect}" : "none";
        var cfg = NetHttpMgr.HasInstance ? NetHttpMgr.Instance.hallCfg : null;
        var rooms = cfg?.data?.game_list?.Sum(g => g.room_config_list?.Count ?? 0);
        var model = Holdem.Lobby.SceneHallControl.HasInstance ? Holdem.Lobby.SceneHallControl.Instance.AllGameDict?.Count.ToString() ?? "none" : "none";
        return $"scene: {scene}; launch bar: {bar}; hall socket: {hall}; hall configuration: {(cfg == null ? "none" : rooms + " rooms")}, room model: {model} games; user {(UserDataMgr.HasInstance ? UserDataMgr.Instance.UserID : 0)}";
    }

    private string Describe()
    {
        string road;
        try { road = Road(); } catch (Exception e) { road = "(where the client stands could not be read: " + e.Message + ")"; }
        var state = State?.Invoke();
        string log;
        lock (_logs) log = string.Join("\n", _logs.TakeLast(LogLinesShown).Select(l => l.Text));
        return road + "\n" + (string.IsNullOrEmpty(state) ? "" : state + "\n") + log;
    }
}
