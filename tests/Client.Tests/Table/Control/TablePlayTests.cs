/*
 * Plays real hands between the client's network, model and controller and a game server started by
 * the test, with the table screen replaced by PlayingView. The constructor installs the factories,
 * InitializeAsync starts the server and creates the controller, and a test then calls Enter and
 * waits through Run. The list sent keeps what the client sent and delivered what the message
 * centre handed on; most waits are counts over these two. Own turns are answered by the view's
 * Policy, so a test that needs another style of play replaces it before Enter.
 */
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
using Holdem.TestSupport;
using Xunit.Abstractions;

namespace Client.Tests.Table.Control;

/// <summary>The engine's websocket client, with every sent frame kept for the test.</summary>
sealed class RecordingTransport : IGameSocketTransport
{
    /// <summary>
    /// The real websocket transport does the work; this class only passes calls and events through
    /// and writes down the sends.
    /// </summary>
    readonly EngineGameSocketTransport inner = new();
    readonly List<string> sent;
    public RecordingTransport(List<string> sent)
    {
        this.sent = sent;
        // Each lambda reads the outer event when it fires, so handlers attached after construction
        // are reached too.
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
    /// <summary>
    /// A frame is kept only when the inner transport accepted it, so a failed send does not count
    /// as sent.
    /// </summary>
    public bool SendText(string text) { bool ok = inner.SendText(text); if (ok) sent.Add(text); return ok; }
    public void Close() => inner.Close();
}

/// <summary>A stand-in screen whose action buttons are pressed by a policy.</summary>
sealed class PlayingView : SceneTexasPokerView
{
    readonly SceneTexasPokerControl control;
    /// <summary>
    /// Decides the answer to an own turn. A null answer sends nothing and leaves the turn open,
    /// which a test uses to hold the hand still.
    /// </summary>
    public Func<SC_GAME_HANDLE_PLAYER, (EnumGameHandle, double)?> Policy;
    public PlayingView(SceneTexasPokerControl c) : base(c)
    {
        control = c;
        Policy = CheckOrCallTurn;
        // Policy is read anew at each turn, so one set after construction takes effect. Turns of
        // other players are ignored.
        OnTurnShown += (turn, own) => { if (own && Policy(turn) is { } p) control.CS_GAME_OPERATION(p.Item1, p.Item2, EnumCsOperation.self, 0); };
    }

    /// <summary>
    /// Gives null when the turn carries no player list or the own user is not in it.
    /// </summary>
    public SC_User? Own(SC_GAME_HANDLE_PLAYER t) => t.data?.player?.Find(p => p.user_id == control.UserID);

    /// <summary>
    /// Policy returns a nullable pair, and a method returning the plain pair cannot be assigned to
    /// it directly, hence this wrapper.
    /// </summary>
    public (EnumGameHandle, double)? CheckOrCallTurn(SC_GAME_HANDLE_PLAYER t) => CheckOrCall(t);

    /// <summary>
    /// Checks when nothing is owed, calls when the stack is larger than the debt and otherwise goes
    /// all-in. With a highest bet of 40 and 20 already bet, 20 is owed: a stack of 500 calls 20, a
    /// stack of 15 goes all-in with 15, and so does a stack of exactly 20.
    /// </summary>
    public (EnumGameHandle, double) CheckOrCall(SC_GAME_HANDLE_PLAYER t)
    {
        var me = Own(t);
        double toCall = (t.data?.max_bet_on ?? 0) - (me?.bet_on ?? 0);
        if (toCall <= 0) return (EnumGameHandle.Operate_Check, 0);
        // The balance arrives as text; one that is missing or unreadable counts as 0, which leads
        // to the all-in branch.
        double stack = double.TryParse(me?.balance, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : 0;
        return stack > toCall ? (EnumGameHandle.Operate_Call, toCall) : (EnumGameHandle.Operate_AllIn, stack);
    }

    // A refused action: fold rather than wait for the server's timeout. (The deal's flight also ends
    // with turn identity 0 when no turn has come yet: nothing to answer then.)
    public override void OnFlycardCompleted(long turnId)
    {
        if (turnId == 0 && control.Model.dataServer10009 != null)
            control.CS_GAME_OPERATION(EnumGameHandle.Operate_Fold, 0, EnumCsOperation.self, 0);
    }
}

public sealed class TablePlayTests : CoreTestBase, IAsyncLifetime
{
    const long User = 880011;
    readonly ITestOutputHelper output;
    GameHubHost? server;
    /// <summary>
    /// Usable only once InitializeAsync has started the server; the same holds for socketUri.
    /// </summary>
    GameHub hub => server!.Hub;
    Uri socketUri => server!.SocketUri;
    /// <summary>
    /// Shared by each RecordingTransport the factory makes, so the record runs on across a
    /// reconnect or a second entry.
    /// </summary>
    readonly List<string> sent = new();
    /// <summary>
    /// Filled by the listeners added in InitializeAsync, in the order in which messages are handed
    /// out. A frame refused or dropped before that point does not appear here.
    /// </summary>
    readonly List<(int type, string text)> delivered = new();
    /// <summary>
    /// Set by the view factory when the controller is created, which happens before a test body
    /// runs.
    /// </summary>
    PlayingView view = null!;
    SceneTexasPokerControl control = null!;

    public TablePlayTests(ITestOutputHelper output)
    {
        this.output = output;
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        LogUtils.isDebug = true;
        // Request ids are made for the same user who sits down in Enter.
        RequestID.UserId = () => User;
        WebSocketGame.TransportFactory = () => new RecordingTransport(sent);
        SceneTexasPokerControl.ViewFactory = c => view = new PlayingView(c);
    }

    public async Task InitializeAsync()
    {
        server = await GameHubHost.Start(wallet);

        NetDataReSendSys.Instance.InitAck();
        // Creating the controller runs the view factory from the constructor, so the factory has
        // to be in place by now.
        control = SceneTexasPokerControl.Instance;
        // Only these message types are recorded. Counting another type gives 0 however many have
        // arrived, so a new test may need to add its type here.
        foreach (var id in new[] { 5004, 5005, 10003, 10006, 10009, 21002, 10010 })
            MsgCenter.AddListener<string>(id, t => delivered.Add((id, t)));
    }

    public async Task DisposeAsync()
    {
        // The client goes first: a connection lost from the server's side would make it start
        // reconnecting.
        WebSocketGame.Instance._destroy(closeOld: true);
        if (server != null) await server.DisposeAsync();
    }

    readonly Wallet wallet = new();

    /// <summary>
    /// Keeps balances by user and room type, starting each pair at 1000. Settle calls Balance while
    /// holding the lock, which works because a C# lock can be taken again by the thread that has
    /// it.
    /// </summary>
    sealed class Wallet : IWallet
    {
        readonly Dictionary<(long, string), double> b = new();
        public double Balance(long userId, string roomType) { lock (b) return b.GetValueOrDefault((userId, roomType), 1000); }
        public void Settle(long userId, string roomType, double delta) { lock (b) b[(userId, roomType)] = Balance(userId, roomType) + delta; }
    }

    /// <summary>
    /// Takes a seat on the server and connects with the ticket's token. It can be called again in
    /// the same test, as the quick re-entry after a leave does.
    /// </summary>
    void Enter()
    {
        var ticket = hub.Enter(new TableEntry(User, "me", 1, 1, 1, "BET", 1000, 10, 200, 1000));
        control.Model.PokerRoomType = EnumPokerRoomType.BET;
        WebSocketGame.Instance.Enter(socketUri.ToString(), ticket.Token, User);
    }

    /// <summary>
    /// Runs the client until the condition holds and returns false if that takes longer than the
    /// given seconds of wall time. The condition is evaluated repeatedly, and one that is
    /// constantly false just lets the time pass.
    /// </summary>
    bool Run(Func<bool> cond, double wall = 15) => Host.RunUntilReal(cond, wall, 1);

    int Count(int type) => delivered.Count(d => d.type == type);
    /// <summary>
    /// Evaluated afresh on each use, so it sees frames sent since the last look. A sent frame
    /// without a type would throw here.
    /// </summary>
    IEnumerable<JsonElement> Sent(int type) => sent.Select(s => JsonDocument.Parse(s).RootElement).Where(r => r.GetProperty("type").GetInt32() == type);
    /// <summary>
    /// Gives null for a frame whose request_id is missing or not a string.
    /// </summary>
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
        // The server's echo carries the request id of the action it answers, so the id is what
        // ties the two together.
        var myAction = Rid(sent.First(s => s.Contains("\"type\":21001")));
        Assert.True(Run(() => delivered.Any(d => d.type == 21002 && Rid(d.text) == myAction)), "own action not echoed");
        // Waiting has shown that the echo came; this shows that it was handed on only once.
        Assert.Single(delivered, d => d.type == 21002 && Rid(d.text) == myAction);
        Assert.True(control.Model.GameLine >= EnumGameLine.GAME_BIG_BLIND);
        Assert.Equal(2, control.Model.CardsTwo.Count);

        // Counted before the result, so the wait below needs a ready that was sent after this
        // point.
        int readyBefore = Sent(10013).Count();
        Assert.True(Run(() => Count(10010) > 0), "no result");
        Assert.Equal(EnumGameLine.GAME_RESULT, control.Model.GameLine);
        // This stand-in screen never asks for the ready: it comes from the 8 s fallback, 480 frames,
        // which a loaded machine may take well over 15 s of wall time to run.
        Assert.True(Run(() => Sent(10013).Count() > readyBefore, 60), "no ready after the result");
        // The first start count belongs to the hand just played, the second to the next one.
        Assert.True(Run(() => Count(10003) >= 2), "the next hand did not start");
        Assert.DoesNotContain(Logs, l => l.level == Engine.LogLevel.Error && l.text.Contains("=>") && l.text.Contains("Exception"));
    }

    [Fact]
    public void Fold_before_the_flop_ends_the_own_hand_and_the_result_still_comes()
    {
        view.Policy = _ => (EnumGameHandle.Operate_Fold, 0.0);
        Enter();
        Assert.True(Run(() => Sent(21001).Any()), "no own turn");
        // An empty board shows that the fold came before the flop.
        Assert.Empty(control.Model.Desk5Card);
        var fold = Sent(21001).First();
        // The outer type names the message; the type inside data names the action.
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
        // Both ends must let go: the server forgets the running table and the client drops its
        // socket.
        Assert.True(Run(() => hub.RunningTable(User) == null && WebSocketGame.Instance.webSocket == null), "seat not released");
        // Half a second passes with nothing to wait for, so that a wrongly started reconnect would
        // have time to show.
        Run(() => false, 0.5);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
    }

    [Fact]
    public void Doubled_frames_are_handled_once()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        // These orders wait on the server until it next sends a frame of that type to the user.
        hub.Faults.DuplicateNext(User, 10009);
        hub.Faults.DuplicateNext(User, 21002);
        Assert.True(Run(() => Count(10010) > 0), "no result");
        // A doubled frame repeats its request id, so a copy that got through would make the
        // distinct count smaller.
        var turnIds = delivered.Where(d => d.type == 10009).Select(d => Rid(d.text)).ToList();
        Assert.Equal(turnIds.Count, turnIds.Distinct().Count());
        var echoIds = delivered.Where(d => d.type == 21002).Select(d => Rid(d.text)).ToList();
        Assert.Equal(echoIds.Count, echoIds.Distinct().Count());
        // Shows that a copy really arrived and was acknowledged without being handled; otherwise
        // the checks above could pass with no copy at all.
        Assert.Contains(Logs, l => l.text.Contains("not handle the mess, and send ack"));
    }

    [Fact]
    public void A_dropped_socket_reconnects_and_the_table_is_restored()
    {
        // Collects the pause announced before each attempt. The single value of 1 s expected below
        // also means that the first attempt succeeded.
        var pauses = new List<float>();
        WebSocketGame.Instance.OnReconnecting += (_, d) => pauses.Add(d);
        Enter();
        Assert.True(Run(() => Sent(21001).Any()), "no own turn");
        int snapshots = Count(10006);
        Assert.True(hub.Faults.Drop(User));
        // The loss has to be seen first: until it is noticed IsReconnecting is false, just as it
        // is after a recovery.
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
        // The searched text is the client's log line for a message that could not be parsed.
        Assert.True(Run(() => Logs.Any(l => l.text.Contains("解析消息出错"))), "not logged");
        Assert.True(Run(() => Count(10010) > 0), "no result");
        Assert.True(WebSocketGame.Instance.IsSocketOpen());
    }

    [Fact]
    public void Impossible_frames_mid_hand_are_refused_and_the_table_plays_on()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0 && control.Model.GameLine >= EnumGameLine.GAME_BIG_BLIND), "no hand under way");
        // Remembered to show later that the refused room configuration left neither value changed.
        double bigBlind = control.Model.RoomBigBlind, entryMin = control.Model.PlayerConsumeMin;
        string six = string.Join(",", Enumerable.Range(0, 6).Select(i => $"{{\"status\":2,\"user_id\":{90 + i},\"seat\":{i},\"name\":\"Intruder\",\"balance\":\"5\"}}"));
        // Makes n different cards, the suit cycling from 1 to 4 while the rank counts up: cards(4)
        // gives suit and rank 1-0, 2-1, 3-2 and 4-3.
        string cards(int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"c\":{i % 4 + 1},\"n\":{i}}}")) + "]";
        // Each frame is well-formed JSON with impossible content, such as six board cards where
        // five fit or four hole cards where two fit, so the refusal has to come from checking the
        // values and not from the parser.
        string[] frames =
        {
            $"{{\"type\":10006,\"time\":0,\"data\":{{\"users\":[{six}],\"players\":[]}}}}",
            $"{{\"type\":21004,\"time\":0,\"data\":{{\"cards\":{cards(6)}}}}}",
            $"{{\"type\":10012,\"time\":0,\"data\":{{\"cards\":{cards(4)}}}}}",
            "{\"type\":5005,\"time\":0,\"data\":{\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"NaN_Infinity\",\"small_blind\":-999999999}}}",
            "{\"type\":21008,\"time\":0,\"data\":{\"user_id\":\"1\",\"amount\":-1999999998}}",
        };
        int results = Count(10010);
        foreach (var f in frames) Assert.True(hub.Faults.SendMalformed(User, f));
        Assert.True(Run(() => Logs.Count(l => l.text.Contains(" refused: ")) >= frames.Length), "not all refused");
        // The first new result may belong to the hand that was under way when the frames came; the
        // second proves that a whole further hand was played.
        Assert.True(Run(() => Count(10010) > results + 1, 30), "play did not go on to the next hand");
        Assert.Equal((bigBlind, entryMin), (control.Model.RoomBigBlind, control.Model.PlayerConsumeMin));
        // The refusal comes before the message centre, so listeners have not seen these frames
        // either.
        Assert.DoesNotContain(delivered, d => d.text.Contains("Intruder") || d.text.Contains("NaN_Infinity"));
        Assert.True(control.Model.CardsTwo.Count <= 2 && control.Model.Desk5Card.Count <= 5);
        Assert.True(WebSocketGame.Instance.IsSocketOpen());
    }

    // Bots raise each other for long; the player calls small bets and folds to big ones so hands stay short.
    (EnumGameHandle, double)? ShortHands(SC_GAME_HANDLE_PLAYER t)
    {
        var (h, a) = view.CheckOrCall(t);
        // A call of 20 is kept and one of 30 becomes a fold. An all-in above 20 folds too.
        return h != EnumGameHandle.Operate_Check && a > 20 ? (EnumGameHandle.Operate_Fold, 0) : (h, a);
    }

    [Fact]
    public void Plays_ten_hands_without_a_stall()
    {
        view.Policy = ShortHands;
        var notices = new List<string>();
        // Notices are collected only to be printed when the run stalls.
        SceneTexasPokerControl.ShowNotice = notices.Add;
        var wall = Stopwatch.StartNew();
        double clock0 = Time.UnscaledTimeAsDouble;
        Enter();
        bool done = Run(() => Count(10010) >= 10, 60);
        // The record is written before the assertion, which would end the test without it.
        if (!done)
        {
            output.WriteLine(string.Join(",", delivered.Select(d => d.type)));
            output.WriteLine("sent: " + string.Join(",", sent.Select(s => JsonDocument.Parse(s).RootElement.GetProperty("type").GetInt32()).Where(t => t != 5003 && t != 5002)));
            output.WriteLine("notices: " + string.Join(",", notices));
        }
        Assert.True(done, $"only {Count(10010)} results");
        Assert.True(Run(() => Sent(10013).Count() >= 10, 60), "ready missing"); // the last ready comes from the 8 s fallback
        output.WriteLine($"ten hands: manual clock {Time.UnscaledTimeAsDouble - clock0:0.0} s, wall clock {wall.Elapsed.TotalSeconds:0.00} s, own actions {Sent(21001).Count()}");
        // Looks only at echoes of ids made by the client, and each of them may occur once.
        var echoes = delivered.Where(d => d.type == 21002 && Rid(d.text) is { } r && r.Contains("_requestID_client")).Select(d => Rid(d.text)).ToList();
        Assert.Equal(echoes.Count, echoes.Distinct().Count());
    }

    /// <summary>
    /// The baseline of the hundred-hand measurement: the same table, server pace, bots and play as
    /// the table screen's run (ShowdownPlayTests), with the screen replaced by the bare stand-in, so
    /// only the network, the model and the controller run.
    /// </summary>
    [Screen.MeasureFact]
    public void Hands_against_the_bots_at_a_fast_server_pace_without_the_table_screen()
    {
        // Like ShortHands, but the limit follows the table: with a big blind of 20 a debt of 40 is
        // called and one of 41 is folded.
        view.Policy = t =>
        {
            var (h, a) = view.CheckOrCall(t);
            return h != EnumGameHandle.Operate_Check && a > 2 * control.Model.RoomBigBlind ? (EnumGameHandle.Operate_Fold, 0) : (h, a);
        };
        Screen.HandsMeasurement.Run("baseline, the bare stand-in for the table screen", Host, () =>
        {
            // The wallet starts at 1000, so adding 999,000 gives the 1,000,000 that the entry
            // below names.
            wallet.Settle(User, "BET", 999_000);
            var ticket = hub.Enter(new TableEntry(User, "me", 1, 1, 13, "BET", 1_000_000, 500, 20_000, 1_000_000));
            control.Model.PokerRoomType = EnumPokerRoomType.BET;
            WebSocketGame.Instance.Enter(socketUri.ToString(), ticket.Token, User);
        }, sent, () => Count(5005), () => Count(10010));
    }

    /// <summary>One fault of the faulted run: applied once this many results have been delivered and the condition holds.</summary>
    sealed record FaultStep(string Name, int AfterResults, Func<TablePlayTests, bool> Ready, Action<TablePlayTests> Apply);

    /// <summary>
    /// The steps stand in ascending order of results, and the test also checks that they were
    /// applied in this order. The socket drop waits for a hand under way, and it has to find one
    /// before the sixth result makes the next step due.
    /// </summary>
    static readonly FaultStep[] FaultPlan =
    {
        new("doubled turn and echo", 0, _ => true, t => { t.hub.Faults.DuplicateNext(User, 10009); t.hub.Faults.DuplicateNext(User, 21002); }),
        new("reordered echo", 1, _ => true, t => t.hub.Faults.ReorderNext(User, 21002)),
        new("delayed turn", 2, _ => true, t => t.hub.Faults.DelayFrames(User, TimeSpan.FromMilliseconds(300), 1, 10009)),
        new("malformed frame", 3, _ => true, t => Assert.True(t.hub.Faults.SendMalformed(User))),
        new("dropped socket mid-hand", 4, t => t.control.Model.GameLine >= EnumGameLine.GAME_BIG_BLIND && t.control.Model.GameLine < EnumGameLine.GAME_RESULT,
            t => Assert.True(t.hub.Faults.Drop(User))),
        new("doubled result", 6, _ => true, t => t.hub.Faults.DuplicateNext(User, 10010)),
        new("reordered start of the hand", 7, _ => true, t => t.hub.Faults.ReorderNext(User, 10005)),
        new("delayed snapshot", 8, _ => true, t => t.hub.Faults.DelayFrames(User, TimeSpan.FromMilliseconds(200), 1, 10006)),
    };

    [Fact]
    public void Plays_ten_hands_with_doubled_reordered_delayed_malformed_frames_and_a_dropped_socket()
    {
        view.Policy = ShortHands;
        var notices = new List<string>();
        SceneTexasPokerControl.ShowNotice = notices.Add;
        // Only the dropped socket may cause a reconnect, so this must end at exactly 1.
        int reconnected = 0;
        WebSocketGame.Instance.OnReconnected += () => reconnected++;
        var wall = Stopwatch.StartNew();
        double clock0 = Time.UnscaledTimeAsDouble;
        Enter();
        var applied = new List<string>();
        var handWall = Stopwatch.StartNew();
        int lastResults = 0;
        // This condition does work as well: on each evaluation it applies the faults that have
        // come due. It also returns true on a stall, so the count of ten is checked again after
        // Run.
        bool done = Run(() =>
        {
            int results = Count(10010);
            // A new result restarts the watch, so the limit below applies to each hand and not to
            // the whole run.
            if (results != lastResults) { lastResults = results; handWall.Restart(); }
            foreach (var f in FaultPlan)
                if (!applied.Contains(f.Name) && results >= f.AfterResults && f.Ready(this)) { f.Apply(this); applied.Add(f.Name); }
            // A stall: one hand may not take more than 15 s of wall time.
            return results >= 10 || handWall.Elapsed.TotalSeconds > 15;
        }, 120) && Count(10010) >= 10;
        if (!done)
        {
            output.WriteLine("applied: " + string.Join(", ", applied));
            output.WriteLine(string.Join(",", delivered.Select(d => d.type)));
            output.WriteLine("notices: " + string.Join(",", notices));
        }
        Assert.True(done, $"only {Count(10010)} results, line {control.Model.GameLine}");
        // Comparing the sequences checks both that no step was skipped and that they came in the
        // planned order.
        Assert.Equal(FaultPlan.Select(f => f.Name), applied);
        Assert.True(Run(() => Sent(10013).Count() >= 10, 60), "ready missing"); // the last ready comes from the 8 s fallback
        output.WriteLine($"ten hands with faults: manual clock {Time.UnscaledTimeAsDouble - clock0:0.0} s, wall clock {wall.Elapsed.TotalSeconds:0.00} s, own actions {Sent(21001).Count()}");

        Assert.Equal(1, reconnected);
        Assert.Contains(Logs, l => l.text.Contains("解析消息出错"));
        Assert.Contains(Logs, l => l.text.Contains("not handle the mess, and send ack"));
        // Every server id and every own echo reached the table once, across the reconnect too.
        var ids = delivered.Select(d => Rid(d.text)).Where(r => r != null).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.True(WebSocketGame.Instance.IsSocketOpen());
        Assert.DoesNotContain(Logs, l => l.level == Engine.LogLevel.Error && l.text.Contains("=>") && l.text.Contains("Exception"));
    }

    [Fact]
    public void An_all_in_before_the_flop_runs_the_board_out_to_the_result_and_the_ready()
    {
        // All-in on the first own turn of each hand until a bot calls it; the board is then run out.
        view.Policy = t =>
        {
            var me = view.Own(t);
            // The amount is the balance less what is already bet: 980 with 20 bet gives 960. An
            // unreadable balance counts as 0.
            double bal = double.TryParse(me?.balance, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) ? b : 0;
            return (EnumGameHandle.Operate_AllIn, bal - (me?.bet_on ?? 0));
        };
        Enter();
        SC_GAME_RESULT? runOut = null;
        int seen = 0;
        Assert.True(Run(() =>
        {
            // The position is kept between evaluations, so each result is parsed once and none is
            // skipped when several arrive together.
            for (; seen < Count(10010); seen++)
            {
                var r = GameJson.Parse<SC_GAME_RESULT>(delivered.Where(d => d.type == 10010).ElementAt(seen).text, out _)!;
                // A run-out needs the full board, at least two players in the result and the own
                // player marked all-in. A hand in which the bots folded to the bet can fail this,
                // and the wait goes on to the next.
                if (r.data?.board_card?.Count == 5 && r.data.details?.Count(d => d.user_id != null) >= 2
                    && r.data.details.Any(d => d.user_id == User.ToString(System.Globalization.CultureInfo.InvariantCulture) && d.status == (int)EnumGameEndPlayerStatus.AllIn))
                    runOut = r;
            }
            return runOut != null;
        }, 60), "no bot called an all-in");

        Assert.All(Sent(21001), a => Assert.Equal((int)EnumGameHandle.Operate_AllIn, a.GetProperty("data").GetProperty("type").GetInt32()));
        Assert.Equal(EnumGameLine.GAME_RESULT, control.Model.GameLine);
        Assert.Equal(5, control.Model.Desk5Card.Count);
        // Suit and rank are compared as pairs, so it does not matter whether the two lists hold
        // the same card objects.
        Assert.Equal(runOut!.data!.board_card!.Select(c => (c.c, c.n)), control.Model.Desk5Card.Select(c => (c.c, c.n)));
        Assert.Equal(runOut.data.details!.Count, control.Model.GameResultData?.data?.details?.Count);
        int readyBefore = Sent(10013).Count();
        Assert.True(Run(() => Sent(10013).Count() > readyBefore, 60), "no ready after the run-out"); // from the 8 s fallback
    }

    [Fact]
    public void A_second_connection_while_seated_restores_seats_own_cards_board_and_the_turn()
    {
        // Call to the flop; hold the first own turn after it and connect again from there.
        bool held = false;
        view.Policy = t =>
        {
            // The turn is held only once. When it is shown again after the second connection, held
            // is already true and the normal answer lets the hand continue.
            if (!held && control.Model.Desk5Card.Count >= 3) { held = true; return null; }
            return view.CheckOrCall(t);
        };
        Enter();
        Assert.True(Run(() => held, 40), "no own turn after the flop");
        // Copied into lists of plain values, because the model is emptied below before the
        // comparison.
        var seats = control.Model.Users!.Where(u => !u.IsEmpty).Select(u => (u.user_id, u.seat)).OrderBy(x => x.seat).ToList();
        var cards = control.Model.CardsTwo.Select(c => (c.c, c.n)).ToList();
        var board = control.Model.Desk5Card.Select(c => (c.c, c.n)).ToList();
        long turnUser = User;
        Assert.Equal(2, cards.Count);
        int turnsBefore = Count(10009), snapshots = Count(10006);

        var ticket = hub.RunningTable(User)!;
        // Without this the checks after the second connection could pass on what the model still
        // held from the first.
        control.ViewIns.OnSceneDestroy(); // the fresh screen of a re-entry knows nothing of the hand
        Assert.Empty(control.Model.CardsTwo);
        // Uses the token of the table that is still running instead of asking the server for a new
        // entry.
        WebSocketGame.Instance.Enter(socketUri.ToString(), ticket.Token, User);
        Assert.True(Run(() => Count(10006) > snapshots && Count(10009) > turnsBefore), "table not restored");

        Assert.Equal(seats, control.Model.Users!.Where(u => !u.IsEmpty).Select(u => (u.user_id, u.seat)).OrderBy(x => x.seat).ToList());
        Assert.Equal(User, control.Model.SelfData?.user_id);
        Assert.Equal(cards, control.Model.CardsTwo.Select(c => (c.c, c.n)).ToList());
        // The held turn may already have been answered and more cards dealt, so only the earlier
        // part of the board is compared.
        Assert.Equal(board, control.Model.Desk5Card.Take(board.Count).Select(c => (c.c, c.n)).ToList());
        Assert.True(view.IsSelfTurn(control.Model.dataServer10009!), "the held own turn was not shown again");
        Assert.Equal(turnUser, view.Own(control.Model.dataServer10009!)?.user_id);
        int results = Count(10010);
        Assert.True(Run(() => Count(10010) > results, 20), "the hand did not go on");
    }

    [Fact]
    public void The_delayed_close_of_a_left_table_leaves_the_socket_of_the_next_table_open()
    {
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        var left = WebSocketGame.Instance.webSocket;
        // Measured on the game clock, on which the delayed close of the old socket also runs.
        double leftAt = Time.TimeAsDouble;
        control.LeaveTable();
        Assert.True(Run(() => hub.RunningTable(User) == null), "seat not released");
        int snapshots = Count(10006);
        Enter(); // a quick entry into a table again, inside the second
        // If the second had already passed, the old close would be over and the rest of the test
        // would prove nothing.
        Assert.True(Time.TimeAsDouble - leftAt < 1, "the entry came after the delayed close");
        var next = WebSocketGame.Instance.webSocket;
        Assert.NotSame(left, next);
        Assert.True(Run(() => Count(10006) > snapshots), "the next table did not open");
        double t0 = Time.TimeAsDouble;
        // Lets 1.5 s of game time go by, past the moment of the delayed close. The 5 s are only a
        // wall limit.
        Run(() => Time.TimeAsDouble - t0 > 1.5, 5);
        Assert.Same(next, WebSocketGame.Instance.webSocket);
        Assert.True(WebSocketGame.Instance.IsSocketOpen());
        // The delayed close did happen, but on the socket that was left.
        Assert.False(left!.IsOpen);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
    }

    [Fact]
    public async Task A_connection_taken_over_by_another_login_is_not_taken_back()
    {
        var notices = new List<string>();
        WebSocketGame.Instance.OnNotice += notices.Add;
        Enter();
        Assert.True(Run(() => Count(10006) > 0));
        // A plain websocket plays the other login, so nothing it does passes through the client
        // under test or its records.
        using var other = new System.Net.WebSockets.ClientWebSocket();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await other.ConnectAsync(socketUri, cts.Token);
        // Logging in with the running table's own token makes the server treat this as the same
        // player connecting again.
        var login = System.Text.Encoding.UTF8.GetBytes("{\"type\":5001,\"data\":{\"authorization\":\"" + hub.RunningTable(User)!.Token + "\"}}");
        await other.SendAsync(login, System.Net.WebSockets.WebSocketMessageType.Text, true, cts.Token);

        Assert.True(Run(() => WebSocketGame.Instance.webSocket == null), "the replaced connection was not closed");
        Assert.Contains(Logs, l => l.text.Contains("server close"));
        double t0 = Time.TimeAsDouble;
        // Three seconds are well past the 1 s pause before a first reconnect, so an attempt would
        // have shown by now.
        Run(() => Time.TimeAsDouble - t0 > 3, 5);
        // Connecting again would throw the other login out, which would then do the same.
        Assert.Null(WebSocketGame.Instance.webSocket);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
        Assert.Equal(System.Net.WebSockets.WebSocketState.Open, other.State);
        // The player is told once, and no other notice comes with it.
        Assert.Equal(new[] { WebSocketGame.TakenOverNoticeKey }, notices);
    }
}
