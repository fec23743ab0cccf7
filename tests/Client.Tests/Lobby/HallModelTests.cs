/*
 * Checks the hall's logic without a server: configurations and messages are written as JSON,
 * parsed and handed straight to the controls. The model tests go through Configure, which stores a
 * configuration and has the hall build its game, type, group and room dictionaries from it. The
 * popup tests replace UIRoots.Hall with a stub and step the host by hand, watching what the popup
 * queue runs. The controls are singletons, so the constructor starts a fresh host and Dispose
 * resets the statics before the next test.
 */
using Client.Tests.Resources;
using Engine;
using Holdem.Core;
using Holdem.Lobby;
using Holdem.Net;
using Holdem.UI;

namespace Client.Tests.Lobby;

/// <summary>The hall's room model, online counts, quick match and the popup feeder, without a server.</summary>
[Collection(ClientStaticCollection.Name)]
public sealed class HallModelTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _logs = new();
    /// <summary>
    /// Kept in a field because RemoveSink must be given the same delegate that AddSink received.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    /// <summary>
    /// The sink is added last, so _logs holds what the test itself causes and not what starting the
    /// host logs.
    /// </summary>
    public HallModelTests()
    {
        Debug.ConsoleEnabled = false;
        _host = Run.Fresh(Run.PackedAssets, withConfig: true, decoder: Run.SizeOnlyDecoder);
        _sink = (_, t) => { lock (_logs) _logs.Add(t); };
        Debug.AddSink(_sink);
    }

    /// <summary>
    /// The sink goes first, so nothing logged during the resets reaches this test's list.
    /// </summary>
    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }

    /// <summary>
    /// Numbers pass through Inv because the JSON is joined as text: in a culture with a decimal
    /// comma 0.5 would become 0,5 and break the document.
    /// </summary>
    private static string Room(int id, int type, string group, double min = 0, double max = 0, double sb = 1) =>
        "{\"id\":" + id + ",\"room_type\":" + type + ",\"group_name\":\"" + group + "\",\"ext_info\":{\"enter_room_min\":"
        + Inv(min) + ",\"enter_room_max\":" + Inv(max) + ",\"small_blind\":" + Inv(sb) + "}}";

    private static string Inv(double d) => d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The configuration must be in hallCfg before SetAllGameDict runs, since the model is built
    /// from it. Tests may send messages to the hall before calling this.
    /// </summary>
    private static SceneHallControl Configure(params string[] games)
    {
        var json = "{\"code\":0,\"data\":{\"game_list\":[" + string.Join(",", games) + "],\"ext_config\":{\"is_open_vip\":1}}}";
        NetHttpMgr.Instance.hallCfg = GameJson.Parse<SC_HALL_CFG>(json)!;
        var hall = SceneHallControl.Instance;
        hall.SetAllGameDict();
        return hall;
    }

    private static string Game(int id, params string[] rooms) => $$"""{"id":{{id}},"room_config_list":[{{string.Join(",", rooms)}}]}""";

    /// <summary>
    /// Room 13 comes twice in group A and is kept once, while room 11 is in both A and B and stays
    /// in each: a repeat counts within its group. Type 2 is in the model but not among the shown
    /// types.
    /// </summary>
    [Fact]
    public void The_model_keeps_configuration_order_skips_repeats_and_shows_chip_and_vip_types()
    {
        var hall = Configure(
            Game(2, Room(11, 0, "A"), Room(12, 1, "V"), Room(13, 0, "A"), Room(11, 0, "B"), Room(13, 0, "A"), Room(14, 2, "M")),
            Game(2, Room(99, 0, "Z")));
        var game = hall.AllGameDict![2];
        Assert.Equal(new[] { 0, 1, 2 }, game.game_type_dict.Keys);
        var chip = game.game_type_dict[0];
        Assert.Equal(new[] { "A", "B" }, chip.group_game_dict.Keys);
        Assert.Equal(new[] { 11, 13 }, chip.group_game_dict["A"].room_dict.Keys);
        Assert.Equal(new[] { 11 }, chip.group_game_dict["B"].room_dict.Keys);
        Assert.Equal("Home_Game_TexasPoker", chip.type_icon);
        Assert.Equal("Home_Game_VIP_Fnt", game.game_type_dict[1].type_icon_font);
        // A repeated game id is skipped with a log line; its rooms never reach the model.
        Assert.DoesNotContain(hall.AllRoomData, r => r.room_item.id == 99);
        lock (_logs) Assert.Contains(_logs, l => l.Contains("game id 2 is named twice"));
        // Match rooms only in the test environment.
        Assert.Equal(new[] { 0, 1 }, hall.HallShowGameList.Select(t => t.room_type));
        Assert.Equal(1, hall.GetRoomType(12));
        // An unknown room id gives 0, which is also the chip rooms' type, so the result alone does
        // not prove that the room exists.
        Assert.Equal(0, hall.GetRoomType(404));
        Assert.Equal(12, hall.GetGameFirstGameData(1)!.room_item.id);
        Assert.Equal(11, hall.GetGameFirstGameData(0)!.room_item.id);
        Assert.Null(hall.GetGameFirstGameData(3));
    }

    /// <summary>
    /// The counts are kept by room id and added up only when asked for, so they may come before the
    /// rooms are known.
    /// </summary>
    [Fact]
    public void Online_counts_arrive_whole_before_or_after_the_configuration_and_missing_rooms_count_zero()
    {
        var hall = SceneHallControl.Instance;
        var msg = GameJson.Parse<WebSocketMsgData>("""{"type":6,"data":{"online_user":9,"online_room":[{"room_id":11,"count":3},{"room_id":12,"count":4},{"room_id":13,"count":2}]}}""")!;
        hall.Msg_SC_Message(msg);
        // No room belongs to type 0 yet, so the sum is zero although the counts have been
        // received.
        Assert.Equal(0, hall.GetOnlineNumByType(0));
        Configure(Game(2, Room(11, 0, "A"), Room(12, 1, "V"), Room(13, 0, "A"), Room(15, 0, "B")));
        // Rooms 11 and 13 give 3 + 2; room 15 is configured but missing from the message and adds
        // nothing.
        Assert.Equal(5, hall.GetOnlineNumByType(0));
        Assert.Equal(4, hall.GetOnlineNumByRoomId(12));
        Assert.Equal(0, hall.GetOnlineNumByRoomId(15));
        hall.Msg_SC_Message(GameJson.Parse<WebSocketMsgData>("""{"type":6,"data":{"online_room":[{"room_id":15,"count":1}]}}""")!);
        // The new list replaces the old one whole. Had it been merged, rooms 11 and 13 would still
        // count and the sum would be 6.
        Assert.Equal(1, hall.GetOnlineNumByType(0));
        hall.Msg_SC_Message(GameJson.Parse<WebSocketMsgData>("""{"type":6}""")!);
        // A message without data leaves the last counts standing instead of clearing them.
        Assert.Equal(1, hall.GetOnlineNumByType(0));
    }

    /// <summary>
    /// The walk goes backwards through the configured order 501, 503, 502, not the sorted one. With
    /// 2,000 chips room 502 is met first and taken, although 503 would accept them too. With 300
    /// both 502 and 503 are too dear and 501 is left; with 50 there is no room, shown here as 0.
    /// </summary>
    [Theory]
    [InlineData(700, 0, 502)]
    [InlineData(2000, 0, 502)]
    [InlineData(300, 0, 501)]
    [InlineData(50, 0, 0)]
    public void Quick_match_walks_the_group_backwards_to_the_first_affordable_room(long chips, double money, int expected)
    {
        var hall = Configure(Game(2, Room(501, 0, "G", 100, 900), Room(503, 0, "G", 1000, 9000), Room(502, 0, "G", 500, 5000)));
        var group = hall.AllGameDict![2].game_type_dict[0].group_game_dict["G"];
        Assert.Equal(new[] { 501, 502, 503 }, TexasVipRoomView.OrderedRooms(group).Select(r => r.room_item.id));
        Assert.Equal(expected, TexasVipRoomView.QuickMatchRoom(group, chips, money)?.room_item.id ?? 0);
    }

    /// <summary>
    /// 3.00 + 2.00 just reaches room 601's minimum of 5, so the limit is inclusive, and misses the
    /// 6 of room 602. The million chips must not count, or 602 would be chosen.
    /// </summary>
    [Fact]
    public void A_vip_group_counts_money_and_bonus_together()
    {
        var hall = Configure(Game(2, Room(601, 1, "V", 5, 50), Room(602, 1, "V", 6, 60)));
        var group = hall.AllGameDict![2].game_type_dict[1].group_game_dict["V"];
        Assert.Equal(601, TexasVipRoomView.QuickMatchRoom(group, chips: 1_000_000, totalMoney: 3.00 + 2.00)?.room_item.id);
    }

    [Fact]
    public void The_feeder_holds_requests_until_the_hall_opens_then_feeds_them_by_weight_and_drops_a_repeat()
    {
        bool hallOpen = false;
        // The stub reads hallOpen at each call, so changing the flag later opens the hall for the
        // feeder without registering anything again.
        UIRoots.Hall = () => hallOpen ? new OpenView() : null;
        var shown = new List<string>();
        var feeder = PopWondowMgr.Instance;
        feeder.BeginWaitHallOpen(CommandEnum.SignView, () => shown.Add("sign"));
        feeder.BeginWaitHallOpen(CommandEnum.CommonAwardView_Register, () => shown.Add("register reward"));
        feeder.BeginWaitHallOpen(CommandEnum.ChargeFirstView, () => shown.Add("offer"));
        feeder.BeginWaitHallOpen(CommandEnum.CommonAwardView_Register, () => shown.Add("register reward (repeat)"));
        _host.Step(5);
        Assert.Empty(shown);
        // Waiting (a whole stay at the table, say) asks an idle host for no frames.
        Engine.FrameSchedule.Take();
        _host.Step();
        Assert.False(Engine.FrameSchedule.Take().frameRequested, "the waiting popups keep the host running frames");

        hallOpen = true;
        _host.Step(2);
        var queue = CommandQueue.Instance;
        // One popup runs although three are waiting: the queue holds the others until EndCommand.
        // The order of weights puts the register reward first, even though the sign-in was asked
        // for before it.
        Assert.Equal(new[] { "register reward" }, shown);
        queue.EndCommand();
        Assert.Equal(new[] { "register reward", "offer" }, shown);
        // A request of a weight already queued is dropped too: the first one runs.
        feeder.BeginWaitHallOpen(CommandEnum.SignView, () => shown.Add("sign (repeat)"));
        // The offer is running and the first sign-in request still waits in the queue, so this is
        // a repeat of a waiting weight, not of a finished one.
        _host.Step(2);
        queue.EndCommand();
        Assert.Equal(new[] { "register reward", "offer", "sign" }, shown);
    }

    [Fact]
    public void Asked_popups_without_a_panel_are_skipped_in_turn_and_a_registered_one_opens()
    {
        UIRoots.Hall = () => new OpenView();
        var shown = new List<CommandEnum>();
        HallPopups.Register(CommandEnum.CollectionGotView, () => shown.Add(CommandEnum.CollectionGotView));
        HallPopups.Ask(CommandEnum.ChargeFirstView);
        HallPopups.Ask(CommandEnum.CollectionGotView);
        _host.Step(3);
        // 9 is skipped when its turn comes; 17 opens and holds the queue until it closes.
        Assert.Equal(new[] { CommandEnum.CollectionGotView }, shown);
        Assert.Equal(CommandEnum.CollectionGotView, CommandQueue.Instance.currCommand?.weight);
        // The running command stays in commandList until it ends; the skipped one has already left
        // it.
        Assert.Single(CommandQueue.Instance.commandList);
        Assert.Single(_logs, l => l.Contains("ChargeFirstView (9)"));
    }

    /// <summary>
    /// Sets nothing but the open flag, which is all these tests need to pass for an open hall.
    /// </summary>
    private sealed class OpenView : ComponentEx
    {
        public OpenView() => IsViewOpen = true;
    }

    [Fact]
    public void A_reward_panel_shown_at_once_does_not_end_the_queued_popup_that_runs()
    {
        UIRoots.Hall = () => new OpenView();
        var queue = CommandQueue.Instance;
        var ran = new List<CommandEnum>();
        // The registration reward's turn has come (its panel is on its way) and the sign-in waits.
        queue.AddAction(CommandEnum.CommonAwardView_Register, () => ran.Add(CommandEnum.CommonAwardView_Register));
        queue.AddAction(CommandEnum.SignView, () => ran.Add(CommandEnum.SignView));
        Assert.Equal(CommandEnum.CommonAwardView_Register, queue.currCommand!.weight);
        // A purchase reward shows at once; closing it leaves the queued reward's turn alone.
        var award = CommonAwardControl.Instance;
        // Passing addQueue as false shows the panel outside the queue, so closing it must not call
        // the end of a command it never was.
        award.ShowView(new List<CurrencyItem> { new(3, 500) }, CommandEnum.CommonAwardView_Charge, addQueue: false);
        _host.Step(2);
        Assert.True(award.View.IsViewOpen);
        award.CloseView();
        Assert.Equal(CommandEnum.CommonAwardView_Register, queue.currCommand!.weight);
        // The sign-in must not have run: had the close ended the queue's current command, SignView
        // would be in this list as well.
        Assert.Equal(new[] { CommandEnum.CommonAwardView_Register }, ran);
    }
}
