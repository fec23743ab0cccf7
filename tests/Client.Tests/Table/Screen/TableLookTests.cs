using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using Engine;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>What a player sees at the table between the actions: names, badges, the hand's category, the pot, money colours, a new table.</summary>
public sealed class TableLookTests : ScriptedTableBase
{
    static Seat A(double bal = 100_000, double bet = 0) => new(1001, 0, "Ana", bal, bet);
    static Seat Me(double bal = 200_000, double bet = 0) => new(Own, 2, "Me", bal, bet);
    static Seat B(double bal = 100_000, double bet = 0) => new(1002, 4, "Bea", bal, bet);
    const string As = "{\"c\":4,\"n\":12}", Kh = "{\"c\":3,\"n\":11}";

    private Seat[] Seated(EnumPokerRoomType room = EnumPokerRoomType.BET)
    {
        Enter(room);
        var seats = new[] { A(), Me(), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        return seats;
    }

    PlayerinfoCmp Seat(long id) => View.PlayerCmps.First(p => p.Data?.user_id == id);

    [Fact]
    public void Names_stay_through_the_next_hands_reset_and_an_opponents_action_shows_one_badge_at_a_time()
    {
        var seats = Seated();
        var ana = Seat(1001);
        Assert.Equal("Ana", ana.operationCmp!.ui_TextPlayerName!.text);
        // The next hand starts: the seat is reset before its snapshot, and the name is still there.
        View.NewLoopHandle();
        Assert.Equal("Ana", ana.operationCmp.ui_TextPlayerName.text);
        Assert.True(ana.ui_OperationNew!.activeInHierarchy);

        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        Send(21002, "{\"user_id\":1001,\"index\":0,\"operation\":{\"type\":1,\"amount\":1000,\"IsBet\":0}}");
        // The call pops on the name badge; the badge above the name waits for it, so one badge shows.
        Assert.True(ana.operationCmp.PlayingAction);
        Assert.False(ana.ui_ImageOperationOuter!.gameObject.activeSelf);
        Until(() => !ana.operationCmp.PlayingAction, "the pop's end");
        Assert.True(ana.ui_ImageOperationOuter.gameObject.activeSelf);
        Assert.Equal("frame_Handle_Call", ana.ui_ImageOperationOuter.sprite!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_stack_never_shows_the_amount_from_before_the_blinds(bool snapshotCarriesTheBlind)
    {
        Enter();
        // The hand's snapshot: the balance from the hand's start, the small blind in bet_on (or not yet).
        var seats = new[] { A(), Me(200_000, snapshotCarriesTheBlind ? 500 : 0), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        if (snapshotCarriesTheBlind) Assert.Equal("199.5K", View.ui_TextCounterSelf!.text);
        Blinds(seats[1], seats[2], 500, 1000);
        Assert.Equal("199.5K", View.ui_TextCounterSelf!.text);
        Assert.Equal(199_500, Model.BalanceTake);
        Assert.Equal("99K", Seat(1002).ui_txtMoney!.text);
    }

    [Fact]
    public void The_hand_category_shows_only_beside_the_own_cards()
    {
        var seats = Seated();
        Blinds(seats[1], seats[2], 500, 1000);
        var self = View.cmp_playerinfo_self!;
        // The deal brings the category with the cards: nothing shows until the cards are in view.
        Send(10007, $"{{\"cards\":[{As},{Kh}],\"card_type\":1}}");
        Assert.False(self.ui_PlayerCardType!.activeInHierarchy);
        Until(() => Model.GameLine >= EnumGameLine.GAME_FLY_CARD_COMPLETED, "the deal");
        Until(() => self.ui_PlayerCardType.activeInHierarchy, "the category beside the own cards");
        // A category of none shows nothing; a fold takes the category away.
        View.HandleCardType(0);
        Assert.False(self.ui_PlayerCardType.activeInHierarchy);
        View.HandleCardType(2);
        Assert.True(self.ui_PlayerCardType.activeInHierarchy);
        self.SetPlayerStatus(EnumGameHandle.Operate_Fold);
        Assert.False(self.ui_PlayerCardType.activeInHierarchy);
        // Between hands: none.
        View.NewLoopHandle();
        Assert.False(self.ui_PlayerCardType.activeInHierarchy);
    }

    [Fact]
    public void The_pot_pile_keeps_the_whole_pot_through_the_result_and_goes_when_the_winnings_leave_it()
    {
        var seats = Seated();
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        var pile = View.Bets3CmpDesk!;
        const string Board = "[{\"c\":4,\"n\":10},{\"c\":3,\"n\":9},{\"c\":1,\"n\":8},{\"c\":2,\"n\":0},{\"c\":1,\"n\":1}]";
        string Detail(long id, bool won) => $"{{\"user_id\":\"{id}\",\"index\":0,\"type\":5,\"balance\":\"1\",\"status\":0,\"is_winner\":{(won ? 1 : 0)},\"cards\":[],\"hold\":[{As},{Kh}]}}";
        Send(10010, $"{{\"board_card\":{Board},\"details\":[{Detail(Own, true)},{Detail(1001, false)},{Detail(1002, false)}],\"game_result\":{{\"{Own}\":1000,\"1001\":0,\"1002\":-1000}}}}");
        // The blinds fly into the pot at the result: the pile lies there with the whole pot and its own figure, alone.
        Until(() => pile.Node.activeSelf && pile.ui_TextNum!.text == "1.5K", "the pot's pile of 1.5K");
        Assert.Equal("", View.ui_txtDeskMoneyPot!.text);
        // The winnings fly: the pile and its figure go, the winner's own stack is left alone.
        Until(() => !pile.Node.activeSelf, "the pile leaving with the winnings");
        Assert.Equal("", View.ui_txtDeskMoneyPot.text);
        Assert.Equal(1500, Model.PoolNum);
    }

    [Theory]
    [InlineData(1f / 60)] // smooth frames
    [InlineData(0.7f)] // one slow frame in which the last round's flight lands and the new stack is due
    public void A_bet_of_the_next_round_keeps_its_chips_after_the_last_rounds_stack_lands_in_the_pot(float slowFrame)
    {
        Seated();
        var bea = Seat(1002);
        var stack = bea.bets3Cmp!;
        bea.BetUi(1000);
        Until(() => stack.listCounterItemCmp.Count > 0, "Bea's blind in chips");
        // The flop is announced and Bea bets at once: her blind flies into the pot, her bet is stacked after it lands.
        bea.BetFly(1000, 2);
        bea.BetUiAdd(4000);
        Host.FrameTime = slowFrame;
        Host.Step();
        Host.FrameTime = 1f / 60;
        Host.Advance(1.5);
        Assert.Equal(4000, stack.bet_num);
        Assert.True(stack.Node.activeInHierarchy, "Bea's stack is hidden");
        Assert.NotEmpty(stack.listCounterItemCmp);
        Assert.All(stack.listCounterItemCmp, c => Assert.True(c.Node!.activeInHierarchy, "a chip of Bea's bet is hidden"));
    }

    [Fact]
    public void A_vip_table_shows_its_money_green_in_vip_chips_and_nothing_of_the_last_table()
    {
        // The last table: a chip room at 50/100.
        var seats = Seated();
        Model.RoomSmallBlind = 50;
        Model.RoomBigBlind = 100;
        View.RefreshSBText();
        Assert.Equal("50 / 100", View.ui_txtDeskSB!.text);
        Assert.Equal(Color.Html("#F5C542"), View.ui_TextCounterSelf!.color);

        // A VIP table: before its first message nothing of the last one shows.
        Model.PokerRoomType = EnumPokerRoomType.VIP;
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "token", Own);
        Assert.Equal("", View.ui_txtDeskSB.text);
        Assert.All(View.PlayerCmps, p => Assert.NotEqual(EnumPlayerStatus.HasPlayer, p.Status));
        Assert.Equal("", View.ui_txtDeskMoneyPot!.text);

        Send(5005, "{\"game_id\":1,\"room_id\":21,\"name\":\"VIP\",\"ext_info\":{\"room_type\":1,\"enter_room_consume\":\"2_50\",\"small_blind\":0.05}}");
        var vip = new[] { new Seat(1001, 0, "Ana", 12.5), new Seat(Own, 2, "Me", 20), new Seat(1002, 4, "Bea", 0.1) };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(vip, banker: 0);
        Blinds(vip[1], vip[2], 0.05, 0.1);
        Assert.Equal("0.05 / 0.1", View.ui_txtDeskSB.text);
        var green = Color.Html("#4FD18B");
        Assert.Equal(green, View.ui_TextCounterSelf.color);
        var bea = Seat(1002);
        Assert.Equal(green, bea.ui_txtMoney!.color);
        // Bea's 0.10 blind is one VIP 0.10 chip, from the first chip on.
        Until(() => bea.bets3Cmp!.listCounterItemCmp.Count > 0, "Bea's chip");
        Assert.Equal("Chips_vip_s1_num", bea.bets3Cmp!.listCounterItemCmp[0].ui_Image!.sprite!.name);
        Assert.Equal(green, bea.bets3Cmp.ui_TextNum!.color);
    }

    [Fact]
    public void The_boards_copy_repeats_the_streets_on_its_hidden_canvas_and_the_best_five_row_lights_the_hole_cards()
    {
        var seats = Seated();
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn($"[{As},{Kh}]");
        var copy = View.darkEffectDeskFiveCardCmp!;
        Assert.Equal(5, copy.FiveCard.Count);
        // Without the flop's three cards the copy stays reset and hidden.
        copy.SyncFlop();
        Assert.All(copy.FiveCard, c => Assert.False(c.IsActivitySelf()));
        // The flop: the copy's first three cards fly and turn up, on a canvas the table never shows.
        Send(21004, "{\"cards\":[{\"c\":4,\"n\":10},{\"c\":3,\"n\":9},{\"c\":1,\"n\":8}]}");
        Until(() => copy.FiveCard.Take(3).All(c => c.IsActivitySelf() && c.cardInfo.n > 0), "the copy's flop face up");
        Assert.False(copy.Node.activeInHierarchy);
        Assert.False(copy.FiveCard[3].IsActivitySelf());

        // The best five in ascending order, the two hole cards lit.
        var ana = Seat(1001);
        var row = ana.FiveCardCmp!;
        Assert.False(row.Node.activeSelf);
        var detail = new SC_GAME_RESULT_DETAIL
        {
            cards = [new CardInfo(4, 12), new CardInfo(3, 2), new CardInfo(1, 9), new CardInfo(2, 5), new CardInfo(3, 12)],
            hold = [new CardInfo(3, 2), new CardInfo(4, 12)],
        };
        row.SetCardDetail(detail);
        Host.Advance(0.7);
        Assert.Equal(new[] { 2, 5, 9, 12, 12 }, row.CMPS.Select(c => c.cardInfo.n));
        // (The order of the two aces is not fixed; the lit ones are the hole cards whatever their places.)
        Assert.Equal(new[] { (3, 2), (4, 12) }, row.CMPS.Where(c => c.Chosed()).Select(c => (c.cardInfo.c, c.cardInfo.n)).OrderBy(x => x.Item2));
        Assert.All(row.CMPS, c => Assert.True(c.IsActivitySelf()));
    }
}
