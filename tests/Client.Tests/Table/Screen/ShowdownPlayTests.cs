using System.Text.Json;
using Client.Tests.UI.Framework;
using DevServer;
using DevServer.Game;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;
using Client.Tests.Table.Control;
using Holdem.TestSupport;

namespace Client.Tests.Table.Screen;

/// <summary>
/// The table screen against the local server with its bots, hands scripted by the server's deck
/// hook: splits, side pots, fold wins, all-in run-outs, a tip, leaving, and hand after hand with one
/// ready message for each result.
/// </summary>
public sealed class ShowdownPlayTests : PanelTestBase, IAsyncLifetime
{
    const long User = 880044;
    GameHubHost? server;
    GameHub hub => server!.Hub;
    Uri socketUri => server!.SocketUri;
    readonly List<string> sent = new();
    readonly List<(int type, string text)> delivered = new();
    /// <summary>Ready messages sent when each hand started.</summary>
    readonly List<int> readiesAtStart = new();
    int configs;

    /// <summary>The own choice on a turn: (action, amount), or null to let the turn run out.</summary>
    Func<SC_GAME_HANDLE_PLAYER, (EnumGameHandle, double)?> policy = CheckOrCall;

    public ShowdownPlayTests()
    {
        ClientWiring.Connect();
        LogUtils.isDebug = true;
        WebSocketGame.TransportFactory = () => new RecordingTransport(sent);
    }

    SceneTexasPokerControl Control => SceneTexasPokerControl.Instance;
    SceneTexasPokerView View => Control.ViewIns;

    public async Task InitializeAsync()
    {
        server = await GameHubHost.Start(wallet, o => o.ReadyTimeout = TimeSpan.FromSeconds(400));
        foreach (var id in new[] { 10003, 10006, 10010, 21015 })
            MsgCenter.AddListener<string>(id, t => delivered.Add((id, t)));
        // A table configuration (on entry, after a reconnect) readies by itself: those are not a result's.
        MsgCenter.AddListener<string>(5005, _ => configs++);
        MsgCenter.AddListener<string>(10003, _ => readiesAtStart.Add(Sent(10013) - configs));
        MsgCenter.AddListener<string>(10009, OnTurn);
    }

    public async Task DisposeAsync()
    {
        WebSocketGame.Instance._destroy(closeOld: true);
        if (server != null) await server.DisposeAsync();
    }

    sealed class Wallet : IWallet
    {
        readonly Dictionary<(long, string), double> b = new();
        public double Balance(long userId, string roomType) { lock (b) return b.GetValueOrDefault((userId, roomType), 1_000_000); }
        public void Settle(long userId, string roomType, double delta) { lock (b) b[(userId, roomType)] = Balance(userId, roomType) + delta; }
        public void Set(long userId, double balance) { lock (b) b[(userId, "BET")] = balance; }
    }

    readonly Wallet wallet = new();

    static (EnumGameHandle, double)? CheckOrCall(SC_GAME_HANDLE_PLAYER t)
    {
        var me = t.data!.player!.Find(p => p != null && p.user_id == User)!;
        double toCall = t.data.max_bet_on - me.bet_on;
        double stack = me.balance.ToDoubleExt();
        if (toCall <= 0) return (EnumGameHandle.Operate_Check, 0);
        return stack > toCall ? (EnumGameHandle.Operate_Call, toCall) : (EnumGameHandle.Operate_AllIn, stack);
    }

    /// <summary>Calls up to two big blinds and folds to more, so the own stack lasts for many hands
    /// (calling everything loses it to the bots within about eight hands, and the server then sends the player away).</summary>
    (EnumGameHandle, double)? ShortHands(SC_GAME_HANDLE_PLAYER t)
    {
        var choice = CheckOrCall(t);
        return choice is ({ } h, var a) && h != EnumGameHandle.Operate_Check && a > 2 * Control.Model.RoomBigBlind ? (EnumGameHandle.Operate_Fold, 0) : choice;
    }

    static (EnumGameHandle, double)? AllIn(SC_GAME_HANDLE_PLAYER t)
    {
        var me = t.data!.player!.Find(p => p != null && p.user_id == User)!;
        return (EnumGameHandle.Operate_AllIn, me.balance.ToDoubleExt());
    }

    void OnTurn(string text)
    {
        var turn = GameJson.Parse<SC_GAME_HANDLE_PLAYER>(text, out _);
        var d = turn?.data;
        var acting = d?.player?.Find(p => p != null && p.index == d.index);
        if (acting?.user_id != User) return;
        if (policy(turn!) is not { } choice) return;
        TimeInfoManager.Instance.AddTimer(0.05f, () => Control.CS_GAME_OPERATION(choice.Item1, choice.Item2, EnumCsOperation.self, 0));
    }

    void Enter(double balance = 200_000, double maxEntry = 200_000)
    {
        wallet.Set(User, balance);
        var ticket = hub.Enter(new TableEntry(User, "me", 1, 1, 13, "BET", balance, 500, 20_000, maxEntry));
        Control.Model.PokerRoomType = EnumPokerRoomType.BET;
        WebSocketGame.Instance.Enter(socketUri.ToString(), ticket.Token, User);
        Assert.True(Run(() => View.IsStarted && Count(10006) > 0), "no table");
    }

    bool Run(Func<bool> cond, double wall = 120) => Host.RunUntilReal(cond, wall, 1);

    /// <summary>Runs until <paramref name="cond"/> holds; fails at once when the player was sent away from the table.</summary>
    void Play(Func<bool> cond, double wall, Func<string> what)
    {
        bool Left() => Sent(21010) > 0;
        Assert.True(Run(() => cond() || Left(), wall), "stalled: " + what());
        Assert.False(Left(), "the player left the table: " + what());
    }
    int Count(int type) => delivered.Count(d => d.type == type);
    readonly List<int> sentTypes = new();
    /// <summary>How many messages of a type went out (each sent message is read once, so long runs stay cheap).</summary>
    int Sent(int type)
    {
        while (sentTypes.Count < sent.Count) sentTypes.Add(JsonDocument.Parse(sent[sentTypes.Count]).RootElement.GetProperty("type").GetInt32());
        int n = 0;
        foreach (var t in sentTypes) if (t == type) n++;
        return n;
    }

    /// <summary>The bots' user ids at the table, from the last snapshot.</summary>
    List<long> Bots() => Control.Model.Users!.Where(u => !u.IsEmpty && u.user_id != User).Select(u => u.user_id).ToList();

    SC_GAME_RESULT LastResult() => GameJson.Parse<SC_GAME_RESULT>(delivered.Last(d => d.type == 10010).text, out _)!;

    /// <summary>Plays until the next result's money changes are on screen (<paramref name="shown"/>), then until its ready; returns it.</summary>
    SC_GAME_RESULT NextResult(Action<SC_GAME_RESULT>? shown = null)
    {
        int results = Count(10010);
        Assert.True(Run(() => Count(10010) > results, 180), "no result");
        // The previous hand readied before this one started: the count now is this result's baseline.
        int ready = Sent(10013);
        var result = LastResult();
        bool Shown() => View.GameResultCardtypeCmpIns!.ui_effCradTtypeEnglish!.transform.Children.Any(c => c.gameObject.activeSelf)
            || View.PlayerCmps.Any(p => p.ResultCmp?.ShownText != null);
        Assert.True(Run(() => Shown() || Sent(10013) > ready, 120), "the result was not shown");
        shown?.Invoke(result);
        Assert.True(Run(() => Sent(10013) > ready, 120), "no ready after the result");
        Assert.Equal(ready + 1, Sent(10013));
        return result;
    }

    /// <summary>Waits for the first hand's result (the next hand starts only after its ready), then gives the seated bots for a script.</summary>
    List<long> Settle()
    {
        Assert.True(Run(() => Count(10010) > 0, 180), "the first hand did not end");
        return Bots();
    }

    [Fact]
    public void A_board_everyone_plays_splits_the_pot_and_every_winner_gets_its_light_and_money()
    {
        Enter();
        var bots = Settle();
        // Pairs in the hole keep the bots in; everyone plays the board's royal flush.
        hub.Faults.ScriptNextHand("Ts Js Qs Ks As", null, (User, "2c 3d"), (bots[0], "9h 9c"), (bots[1], "8h 8c"), (bots[2], "7h 7c"));
        var result = NextResult(r =>
        {
            Assert.True(View.FiveCards.All(c => c.Chosed()), "the board's royal flush is lit: " + string.Join(" ", View.FiveCards.Select(c => $"{c.cardInfo.c}/{c.cardInfo.n}:{c.Chosed()}"))  + " desk " + Control.Model.GetDeskCardNum() + " events " + string.Join(",", View.SentEvents.TakeLast(12)) + " line " + Control.Model.GameLine + " players " + string.Join(",", Control.Model.Players!.Select(p => p.user_id + ":" + p.status)) + " uid " + Control.UserID + " self " + View.GetPlayerCmpSelf()?.PlayerHandleStatus + " logs " + string.Join(" | ", Logs.Where(l => l.text.Contains("round") || l.text.Contains("err")).Select(l => l.text).TakeLast(5)));
            // Everyone put in the same and gets it back: a win of nothing shows no wings.
            Assert.False(View.cmp_playerinfo_self!.ui_WinnerRotate!.activeSelf);
            double balance = r.data!.details!.First(d => d.user_id == User.ToString()).balance.ToDoubleExt();
            Assert.True(Run(() => Control.Model.BalanceTake == balance, 10), $"own stack {Control.Model.BalanceTake}, not {balance}");
        });
        Assert.Equal(4, PokerTools.GetWinnerNum(result));
    }

    [Fact]
    public void A_short_all_in_with_the_best_hand_wins_the_main_pot_while_the_side_pot_goes_on_and_the_board_runs_out()
    {
        policy = _ => (EnumGameHandle.Operate_Fold, 0);
        Enter(20_000);
        var bots = Settle();
        policy = AllIn;
        wallet.Set(User, 30_000);
        // The own set of nines wins the main pot; two bots with sets raise on after the own all-in, and the sevens take the side pot.
        hub.Faults.ScriptNextHand("2c 7d 9h Jc 4s", null, (User, "9s 9c"), (bots[0], "7h 7s"), (bots[1], "2h 2s"), (bots[2], "3c 8d"));
        var result = NextResult(_ => Assert.Equal(5, View.FiveCards.Count(c => c.IsActivitySelf())));
        var mine = result.data!.details!.First(d => d.user_id == User.ToString());
        Assert.Equal(1, mine.is_winner);
        Assert.Equal(new[] { bots[0], User }.Order(), PokerTools.GetTheWinerIDs(result).Order());
    }

    [Fact]
    public void The_own_hand_category_follows_each_street_as_it_lands()
    {
        Enter();
        var bots = Settle();
        // Pairs keep the bots calling; the own nines become a set on the flop and a full house on the river.
        hub.Faults.ScriptNextHand("9h 2c 7d Jc 2s", null, (User, "9s 9c"), (bots[0], "Jh Js"), (bots[1], "7h 7s"), (bots[2], "Qh Qd"));
        int results = Count(10010);
        Assert.True(Run(() => Count(10003) > results, 120), "the scripted hand did not start");
        // The hint held while each street lies on the board (the last one seen before the next street).
        var held = new Dictionary<int, string>();
        var hint = View.cmp_playerinfo_self!.ui_TextPlayerCardType!;
        Assert.True(Run(() =>
        {
            if (Count(10010) > results) return true;
            if (Control.Model.GetDeskCardNum() is >= 3 and var desk) held[desk] = hint.text;
            return false;
        }, 180), "no result");
        Assert.Equal(new[] { "Text10137", "Text10137", "Text10140" }.Select(Text), new[] { 3, 4, 5 }.Select(k => held.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_fold_win_turns_no_cards_and_the_next_hand_starts()
    {
        Enter();
        var bots = Settle();
        policy = t => (EnumGameHandle.Operate_Raise, 60_000);
        hub.Faults.ScriptNextHand("", null, (User, "As Ah"), (bots[0], "7c 2d"), (bots[1], "8c 3d"), (bots[2], "9c 4h"));
        var result = NextResult(_ => Assert.DoesNotContain(View.PlayerCmps, p => !p.IsSelf && p.CardFirstShowCmp!.IsActivitySelf()));
        Assert.Equal(EnumGameResultType.OneNormalOthersFold, PokerTools.GetGameResultType(result));
        int starts = Count(10003);
        Assert.True(Run(() => Count(10003) > starts, 120), "no next hand");
    }

    [Fact]
    public void Hands_in_a_row_send_one_ready_per_result_and_a_tip_is_thanked()
    {
        policy = ShortHands;
        Enter();
        Assert.True(Run(() => View.ui_ButtonGiveFee!.gameObject.activeInHierarchy && Control.Model.GameLine >= EnumGameLine.GAME_SMALL_BLIND
            && Control.Model.GetPlayerInThisRoundSelf(), 120), "no tip button in a hand");
        View.OnClickGiveFee(null);
        Assert.True(Run(() => Count(21015) > 0, 120), "the tip was not announced");
        Assert.True(Run(() => View.cmp_playerinfo_self!.ui_DealerTip_Pre01!.activeSelf, 120), "no heart came back");

        // The table's configuration readies once on entry; then each result readies exactly once before the next hand.
        Play(() => readiesAtStart.Count >= 11, 180, () => $"{Count(10010)} results, {Sent(10013)} readies");
        var perHand = readiesAtStart.Zip(readiesAtStart.Skip(1), (a, b) => b - a).ToList();
        Assert.All(perHand, n => Assert.Equal(1, n));
        Assert.Equal(Count(10010) + configs, Sent(10013));
    }

    /// <summary>
    /// A hundred hands (HOLDEM_MEASURE=N for another count): the wall time, the client's
    /// allocations per hand and per frame and the longest wait between two results, appended to
    /// HOLDEM_MEASURE_OUT. Run by benchmarks/measure-hands.sh with its baseline
    /// (TablePlayTests: the same hands without the table screen); skipped otherwise.
    /// </summary>
    [MeasureFact]
    public void Hands_against_the_bots_at_a_fast_server_pace()
    {
        policy = ShortHands;
        HandsMeasurement.Run("the table screen", Host, () => Enter(1_000_000, 1_000_000), sent, () => configs, () => Count(10010));
    }

    [Fact]
    public void Leaving_mid_hand_asks_first_and_is_refused_while_all_in()
    {
        Enter();
        policy = _ => null;
        Assert.True(Run(() => Control.Model.GameLine >= EnumGameLine.GAME_FLY_CARD_COMPLETED && Control.Model.GetPlayerInThisRoundSelf()), "not in a hand");
        PokerTools.Go2HallWithConfirm(true, false);
        Assert.Equal(LanguageMgr.Instance.GetText("Text50071"), ConfirmPanelControl.Instance.Model.content);

        View.cmp_playerinfo_self!.PlayerHandleStatus = EnumGameEndPlayerStatus.AllIn;
        ConfirmPanelControl.Instance.Model.sureAction!();
        Run(() => false, 0.7);
        Assert.Equal(0, Sent(21010));

        View.cmp_playerinfo_self.PlayerHandleStatus = EnumGameEndPlayerStatus.Normal;
        PokerTools.Go2HallWithConfirm(false, false);
        Assert.Equal(1, Sent(21010));
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Assert.True(Run(() => hub.RunningTable(User) == null && WebSocketGame.Instance.webSocket == null), "seat not released");
    }
}
