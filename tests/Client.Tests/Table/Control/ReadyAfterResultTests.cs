using System.Text.Json;
using Client.Tests.Core;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Control;

/// <summary>A connection that is always open and keeps what is sent.</summary>
sealed class OpenTransport : IGameSocketTransport
{
    public readonly List<string> Sent = new();
    public event Action? OnOpen { add { } remove { } }
    public event Action<string>? OnMessage { add { } remove { } }
    public event Action<string>? OnError { add { } remove { } }
    public event Action<int, string>? OnClose;
    public bool IsOpen { get; private set; } = true;
    public void Connect(string url) { }
    public bool SendText(string text) { Sent.Add(text); return true; }
    public void Close() { IsOpen = false; OnClose?.Invoke(1000, ""); }
    public int Count(int type) => Sent.Count(t => JsonDocument.Parse(t).RootElement.TryGetProperty("type", out var v) && v.GetInt32() == type);
}

/// <summary>The ready message for the next hand goes out exactly once per result, whatever the display does.</summary>
public sealed class ReadyAfterResultTests : CoreTestBase
{
    /// <summary>A screen whose result display is scripted by the test.</summary>
    sealed class ScriptedView : SceneTexasPokerView
    {
        public Action<SC_GAME_RESULT>? OnResult;
        public int Reveals;
        public ScriptedView(SceneTexasPokerControl c) : base(c) { }
        public override void OnGameEnd(SC_GAME_RESULT data) { Model.GameResultData = data; OnResult?.Invoke(data); }
        public override void ShowLuckyPot() => Reveals++;
    }

    readonly OpenTransport socket = new();
    readonly SceneTexasPokerControl control;
    readonly ScriptedView view;
    const int Ready = (int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY;
    const string Result = """{"type":10010,"time":1,"data":{"board_card":[],"details":[],"game_result":{}}}""";
    const string StartCount = """{"type":10003,"time":2,"data":{"tick":5}}""";

    public ReadyAfterResultTests()
    {
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        Host.FrameTime = 0.1f;
        ScriptedView? made = null;
        SceneTexasPokerControl.ViewFactory = c => made = new ScriptedView(c);
        WebSocketGame.TransportFactory = () => socket;
        WebSocketGame.Instance.Init("ws://127.0.0.1:1/game");
        control = SceneTexasPokerControl.Instance;
        view = made!;
    }

    [Fact]
    public void A_display_that_never_asks_is_covered_by_the_fallback_and_one_that_asks_twice_sends_once()
    {
        control.SC_GAME_RESULT(Result);
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds - 0.5);
        Assert.Equal(0, socket.Count(Ready));
        Host.Advance(1);
        Assert.Equal(1, socket.Count(Ready));
        control.TryReady(); // the display's lost callback arrives late
        Assert.Equal(1, socket.Count(Ready));

        control.SC_GAME_START_COUNT(StartCount);
        // The display's and the reveal's late steps after the next hand began send nothing more.
        control.TryReady();
        control.CS_GAME_PLAYER_READY();
        Assert.Equal(1, socket.Count(Ready));
        view.OnResult = _ => { control.TryReady(); control.TryReady(); };
        control.SC_GAME_RESULT(Result);
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 1);
        Assert.Equal(2, socket.Count(Ready));

        // A display that throws still leaves the fallback armed.
        control.SC_GAME_START_COUNT(StartCount);
        view.OnResult = _ => throw new InvalidOperationException("display failed");
        Assert.Throws<InvalidOperationException>(() => control.SC_GAME_RESULT(Result));
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 1);
        Assert.Equal(3, socket.Count(Ready));

        // So does a result that cannot be read at all: the next hand is still readied.
        control.SC_GAME_START_COUNT(StartCount);
        Assert.ThrowsAny<Exception>(() => control.SC_GAME_RESULT("""{"type":10010,"time":1,"data":{"details":7}}"""));
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 1);
        Assert.Equal(4, socket.Count(Ready));
    }

    [Fact]
    public void A_pending_award_is_revealed_once_and_the_ready_follows_it_and_a_late_award_is_dropped_with_a_line()
    {
        control.Model.LuckyPotselfGetAwardPool = new SelfGetAwardPool { reward_amount = 5000, cards = new() };
        view.OnResult = _ => control.TryReady();
        control.SC_GAME_RESULT(Result);
        control.TryReady();
        Assert.Equal(1, view.Reveals);
        Assert.Equal(0, socket.Count(Ready));
        Host.Advance(4);
        control.CS_GAME_PLAYER_READY(); // the reveal's own ready, 4 s after it started
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds + 1);
        Assert.Equal(1, socket.Count(Ready));
        control.SC_GAME_START_COUNT(StartCount);
        Assert.DoesNotContain(Logs, l => l.text.Contains("arrived after"));

        // Pushed after this hand's ready went out: not shown, dropped by the next hand with a line.
        control.SC_GAME_RESULT(Result);
        Assert.Equal(2, socket.Count(Ready));
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_SelfGetAwardPool, new GameEvent(new SelfGetAwardPool { reward_amount = 7 }));
        Assert.NotNull(control.Model.LuckyPotselfGetAwardPool);
        control.TryReady();
        Assert.Equal(1, view.Reveals);
        control.SC_GAME_START_COUNT(StartCount);
        Assert.Null(control.Model.LuckyPotselfGetAwardPool);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.text.Contains("arrived after the hand's end"));
    }
}
