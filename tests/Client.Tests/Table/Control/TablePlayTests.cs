using System.Diagnostics;
using System.Text.Json;
using Client.Tests.Core;
using DevServer;
using DevServer.Game;
using SC_User = Holdem.Net.SC_User;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Client.Tests.Table.Control;

/// <summary>The engine's websocket client, with every sent frame kept for the test.</summary>
sealed class RecordingTransport : IGameSocketTransport
{
    readonly EngineGameSocketTransport inner = new();
    readonly List<string> sent;
    public RecordingTransport(List<string> sent)
    {
        this.sent = sent;
        inner.OnOpen += () => OnOpen?.Invoke();
        inner.OnMessage += t => OnMessage?.Invoke(t);
        inner.OnError += e => OnError?.Invoke(e);
        inner.OnClose += (c, r) => OnClose?.Invoke(c, r);
    }
    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int, string>? OnClose;
    public bool IsOpen => inner.IsOpen;
    public void Connect(string url) => inner.Connect(url);
    public bool SendText(string text) { bool ok = inner.SendText(text); if (ok) sent.Add(text); return ok; }
    public void Close() => inner.Close();
}

/// <summary>A stand-in screen whose action buttons are pressed by a policy.</summary>
sealed class PlayingView : SceneTexasPokerView
{
    readonly SceneTexasPokerControl control;
    public Func<SC_GAME_HANDLE_PLAYER, (EnumGameHandle, double)> Policy;
    public PlayingView(SceneTexasPokerControl c) : base(c)
    {
        control = c;
        Policy = CheckOrCall;
        OnTurnShown += (turn, own) => { if (own) { var (h, a) = Policy(turn); control.CS_GAME_OPERATION(h, a, EnumCsOperation.self, 0); } };
    }

    public SC_User? Own(SC_GAME_HANDLE_PLAYER t) => t.data?.player?.Find(p => p.user_id == control.UserID);

    public (EnumGameHandle, double) CheckOrCall(SC_GAME_HANDLE_PLAYER t)
    {
        var me = Own(t);
        double toCall = (t.data?.max_bet_on ?? 0) - (me?.bet_on ?? 0);
        if (toCall <= 0) return (EnumGameHandle.Operate_Check, 0);
        double stack = double.TryParse(me?.balance, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : 0;
        return stack > toCall ? (EnumGameHandle.Operate_Call, toCall) : (EnumGameHandle.Operate_AllIn, stack);
    }

    // A refused action: fold rather than wait for the server's timeout.
    public override void OnFlycardCompleted(long turnId)
    {
        if (turnId == 0) control.CS_GAME_OPERATION(EnumGameHandle.Operate_Fold, 0, EnumCsOperation.self, 0);
    }
}

public sealed class TablePlayTests : CoreTestBase, IAsyncLifetime
{
    const long User = 880011;
    readonly ITestOutputHelper output;
    WebApplication? app;
    GameHub hub = null!;
    Uri socketUri = null!;
    readonly List<string> sent = new();
    readonly List<(int type, string text)> delivered = new();
    PlayingView view = null!;
    SceneTexasPokerControl control = null!;

    public TablePlayTests(ITestOutputHelper output)
    {
        this.output = output;
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        LogUtils.isDebug = true;
        RequestID.UserId = () => User;
        WebSocketGame.TransportFactory = () => new RecordingTransport(sent);
        SceneTexasPokerControl.ViewFactory = c => view = new PlayingView(c);
    }

    public async Task InitializeAsync()
    {
        var options = new GameHubOptions
        {
            TimeScale = 0.02,
            TurnGrace = TimeSpan.FromSeconds(100),
            ReadyTimeout = TimeSpan.FromSeconds(100),
            ResultPause = TimeSpan.Zero,
            LoginTimeout = TimeSpan.FromSeconds(500),
            AckResendInterval = TimeSpan.FromSeconds(5000),
        };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Urls.Add("http://127.0.0.1:0");
        hub = new GameHub(options, new Wallet());
        hub.Map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        socketUri = new Uri(address.Replace("http://", "ws://") + GameHub.SocketPath);

        NetDataReSendSys.Instance.InitAck();
        control = SceneTexasPokerControl.Instance;
        foreach (var id in new[] { 5004, 5005, 10003, 10006, 10009, 21002, 10010 })
            MsgCenter.AddListener<string>(id, t => delivered.Add((id, t)));
    }

    public async Task DisposeAsync()
    {
        WebSocketGame.Instance._destroy(closeOld: true);
        if (app != null)
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(cts.Token).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
            await app.DisposeAsync();
        }
    }

    sealed class Wallet : IWallet
    {
        readonly Dictionary<(long, string), double> b = new();
        public double Balance(long userId, string roomType) { lock (b) return b.GetValueOrDefault((userId, roomType), 1000); }
        public void Settle(long userId, string roomType, double delta) { lock (b) b[(userId, roomType)] = Balance(userId, roomType) + delta; }
    }

    void Enter()
    {
        var ticket = hub.Enter(new TableEntry(User, "me", 1, 1, 1, "BET", 1000, 10, 200, 1000));
        control.Model.PokerRoomType = EnumPokerRoomType.BET;
        WebSocketGame.Instance.Enter(socketUri.ToString(), ticket.Token, User);
    }

    bool Run(Func<bool> cond, double wall = 15) => Host.RunUntilReal(cond, wall, 1);

    int Count(int type) => delivered.Count(d => d.type == type);
    IEnumerable<JsonElement> Sent(int type) => sent.Select(s => JsonDocument.Parse(s).RootElement).Where(r => r.GetProperty("type").GetInt32() == type);
    static string? Rid(string text) => JsonDocument.Parse(text).RootElement.TryGetProperty("request_id", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
    static long EchoUser(string text) => JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("user_id").GetInt64();

    [Fact]
    public void Logs_in_and_plays_a_hand_to_its_result_and_asks_for_the_next()
    {
        Enter();
        Assert.True(Run(() => Count(5005) > 0 && Count(10006) > 0), "no table configuration or snapshot");
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
        Assert.Equal(20, control.Model.RoomBigBlind);
        Assert.Equal(User, control.Model.SelfData?.user_id);

        Assert.True(Run(() => Sent(21001).Any()), "no own turn");
        var myAction = Rid(sent.First(s => s.Contains("\"type\":21001")));
        Assert.True(Run(() => delivered.Any(d => d.type == 21002 && Rid(d.text) == myAction)), "own action not echoed");
        Assert.Single(delivered, d => d.type == 21002 && Rid(d.text) == myAction);
        Assert.True(control.Model.GameLine >= EnumGameLine.GAME_BIG_BLIND);
        Assert.Equal(2, control.Model.CardsTwo.Count);

        int readyBefore = Sent(10013).Count();
        Assert.True(Run(() => Count(10010) > 0), "no result");
        Assert.Equal(EnumGameLine.GAME_RESULT, control.Model.GameLine);
        Assert.True(Run(() => Sent(10013).Count() > readyBefore), "no ready after the result");
        Assert.True(Run(() => Count(10003) >= 2), "the next hand did not start");
        Assert.DoesNotContain(Logs, l => l.level == Engine.LogLevel.Error && l.text.Contains("=>") && l.text.Contains("Exception"));
    }

    [Fact]
    public void Fold_before_the_flop_ends_the_own_hand_and_the_result_still_comes()
    {
        view.Policy = _ => (EnumGameHandle.Operate_Fold, 0);
        Enter();
        Assert.True(Run(() => Sent(21001).Any()), "no own turn");
        Assert.Empty(control.Model.Desk5Card);
        var fold = Sent(21001).First();
        Assert.Equal((int)EnumGameHandle.Operate_Fold, fold.GetProperty("data").GetProperty("type").GetInt32());
        Assert.True(Run(() => delivered.Any(d => d.type == 21002 && EchoUser(d.text) == User)), "fold not echoed");
        Assert.Equal(1, control.Model.ServerNotifyFoldCount);
        Assert.True(Run(() => Count(10010) > 0), "no result");
    }

    [Fact]
    public void Leaving_sends_the_leave_message_goes_to_the_hall_and_frees_the_seat()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        control.LeaveTable();
        Assert.Single(Sent(21010));
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Assert.True(Run(() => hub.RunningTable(User) == null && WebSocketGame.Instance.webSocket == null), "seat not released");
        Run(() => false, 0.5);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
    }

    [Fact]
    public void Doubled_frames_are_handled_once()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        hub.Faults.DuplicateNext(User, 10009);
        hub.Faults.DuplicateNext(User, 21002);
        Assert.True(Run(() => Count(10010) > 0), "no result");
        var turnIds = delivered.Where(d => d.type == 10009).Select(d => Rid(d.text)).ToList();
        Assert.Equal(turnIds.Count, turnIds.Distinct().Count());
        var echoIds = delivered.Where(d => d.type == 21002).Select(d => Rid(d.text)).ToList();
        Assert.Equal(echoIds.Count, echoIds.Distinct().Count());
        Assert.Contains(Logs, l => l.text.Contains("not handle the mess, and send ack"));
    }

    [Fact]
    public void A_dropped_socket_reconnects_and_the_table_is_restored()
    {
        var pauses = new List<float>();
        WebSocketGame.Instance.OnReconnecting += (_, d) => pauses.Add(d);
        Enter();
        Assert.True(Run(() => Sent(21001).Any()), "no own turn");
        int snapshots = Count(10006);
        Assert.True(hub.Faults.Drop(User));
        Assert.True(Run(() => WebSocketGame.Instance.IsReconnecting), "loss not noticed");
        Assert.True(Run(() => !WebSocketGame.Instance.IsReconnecting && Count(10006) > snapshots), "table not restored");
        Assert.Equal(new[] { 1f }, pauses);
        Assert.Equal(User, control.Model.SelfData?.user_id);
        int results = Count(10010);
        Assert.True(Run(() => Count(10010) > results, 20), "play did not go on");
    }

    [Fact]
    public void A_malformed_frame_is_logged_and_play_goes_on()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        Assert.True(hub.Faults.SendMalformed(User));
        Assert.True(Run(() => Logs.Any(l => l.text.Contains("解析消息出错"))), "not logged");
        Assert.True(Run(() => Count(10010) > 0), "no result");
        Assert.True(WebSocketGame.Instance.IsSocketOpen());
    }

    [Fact]
    public void Plays_ten_hands_without_a_stall()
    {
        // Bots raise each other for long; the player calls small bets and folds to big ones so hands stay short.
        view.Policy = t =>
        {
            var (h, a) = view.CheckOrCall(t);
            return h != EnumGameHandle.Operate_Check && a > 20 ? (EnumGameHandle.Operate_Fold, 0) : (h, a);
        };
        var notices = new List<string>();
        SceneTexasPokerControl.ShowNotice = notices.Add;
        var wall = Stopwatch.StartNew();
        double clock0 = Time.UnscaledTimeAsDouble;
        Enter();
        bool done = Run(() => Count(10010) >= 10, 60);
        if (!done)
        {
            output.WriteLine(string.Join(",", delivered.Select(d => d.type)));
            output.WriteLine("sent: " + string.Join(",", sent.Select(s => JsonDocument.Parse(s).RootElement.GetProperty("type").GetInt32()).Where(t => t != 5003 && t != 5002)));
            output.WriteLine("notices: " + string.Join(",", notices));
        }
        Assert.True(done, $"only {Count(10010)} results");
        Assert.True(Run(() => Sent(10013).Count() >= 10), "ready missing");
        output.WriteLine($"ten hands: manual clock {Time.UnscaledTimeAsDouble - clock0:0.0} s, wall clock {wall.Elapsed.TotalSeconds:0.00} s, own actions {Sent(21001).Count()}");
        var echoes = delivered.Where(d => d.type == 21002 && Rid(d.text) is { } r && r.Contains("_requestID_client")).Select(d => Rid(d.text)).ToList();
        Assert.Equal(echoes.Count, echoes.Distinct().Count());
    }
}
