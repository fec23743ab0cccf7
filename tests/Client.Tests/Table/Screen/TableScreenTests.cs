using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Table.Screen;

/// <summary>The table screen driven by scripted server frames: seats, the own turn's buttons, pre-actions, time-outs, the raise panel and the restore.</summary>
public sealed class TableScreenTests : ScriptedTableBase
{
    static Seat A(double bal = 100_000, double bet = 0) => new(1001, 0, "Ana", bal, bet);
    static Seat Me(double bal = 200_000, double bet = 0) => new(Own, 2, "Me <b>bold</b> name", bal, bet);
    static Seat B(double bal = 100_000, double bet = 0) => new(1002, 4, "Bea", bal, bet);

    /// <summary>A hand with three players, the own hole cards dealt; the own seat is hand index 1.</summary>
    private Seat[] Dealt(EnumPokerRoomType room = EnumPokerRoomType.BET)
    {
        Enter(room);
        var seats = new[] { A(), Me(), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn();
        return seats;
    }

    [Fact]
    public void Seats_show_the_snapshot_with_the_own_seat_at_the_bottom()
    {
        Dealt();
        var v = View;
        Assert.Equal(Own, v.cmp_playerinfo_self!.Data!.user_id);
        // Own seat 2: slot 1 shows seat 3 (empty), slot 2 seat 4, slot 3 seat 0, slot 4 seat 1 (empty).
        Assert.Equal(EnumPlayerStatus.Empty, v.PlayerCmps[1].Status);
        Assert.Equal(1002, v.PlayerCmps[2].Data!.user_id);
        Assert.Equal(1001, v.PlayerCmps[3].Data!.user_id);
        Assert.Equal(EnumPlayerStatus.Empty, v.PlayerCmps[4].Status);
        // The dealer button on the banker's seat only; names are cut and shown as plain text.
        Assert.True(v.PlayerCmps[3].ui_Dealer!.activeSelf);
        Assert.False(v.PlayerCmps[2].ui_Dealer!.activeSelf);
        var name = v.cmp_playerinfo_self.operationCmp!.ui_TextPlayerName!;
        Assert.Equal("Me <b>bo...", name.text);
        Assert.False(name.supportRichText);
        // Both own cards are face up, the others' cards face down beside their heads.
        Until(() => v.cmp_playerinfo_self.CardSecondShowCmp!.IsActivitySelf(), "own cards face up");
        Assert.Equal(new CardInfo(4, 12), v.cmp_playerinfo_self.CardFirstShowCmp!.cardInfo);
        Assert.True(v.PlayerCmps[2].ui_CardFirst!.activeSelf && v.PlayerCmps[2].ui_CardSecond!.activeSelf);
        // The own small blind has left the stack.
        Assert.Equal("199.5K", v.ui_TextCounterSelf!.text);
    }

    [Fact]
    public void A_dealer_index_of_no_seated_player_shows_no_dealer_button()
    {
        Enter();
        Snapshot(new[] { A(), Me(), B() }, banker: 7);
        Assert.DoesNotContain(View.PlayerCmps, p => p.ui_Dealer!.activeSelf);
    }

    [Theory]
    // round, max bet, own bet, own balance (with the bet), raised -> buttons
    [InlineData(1, 1000, 1000, 200_000, false, "fold check raise")]
    [InlineData(1, 3000, 1000, 200_000, false, "fold call raise")]
    [InlineData(1, 3000, 1000, 3000, false, "fold allin")]          // the stack is exactly the call
    [InlineData(2, 0, 0, 200_000, false, "fold check bet")]
    [InlineData(2, 0, 0, 500, false, "fold check bet allin")]
    public void The_own_turn_offers_the_buttons_of_its_stack_and_round(int round, double max, double ownBet, double balance, bool raised, string expected)
    {
        var seats = Dealt();
        if (raised) Model.SetRoundRaised(round);
        seats[1] = Me(balance, ownBet);
        Turn(seats, 1, round, max);
        Assert.Equal(expected, ShownActions());
        Assert.Equal("", ShownPreActions());
        var ring = View.cmp_playerinfo_self!.ui_Countdown_Pre01!;
        Assert.True(ring.activeSelf, "the own countdown runs");
        // The ring fills over the turn less the second the prompt is taken to have travelled.
        Host.Advance(3);
        var fill = ring.transform.GetChild(0).gameObject.GetComponent<Image>()!.fillAmount;
        Assert.InRange(fill, 3.1f / 12 - 0.05f, 3.1f / 12 + 0.05f);
        // Between its steps (a 90th of the turn) the ring lets an idle host sleep until the next one.
        Engine.FrameSchedule.Take();
        Host.Step();
        var (requested, wakeAt) = Engine.FrameSchedule.Take();
        Assert.InRange(wakeAt - Engine.Time.UnscaledTimeAsDouble, 0, 12.0 / PlayerinfoCmp.RingSteps + 0.01);
        // At 60 frames a second the ring changes at its steps only: 9 in 1.2 s of a 12 s turn.
        Host.FrameTime = 1 / 60f;
        var image = ring.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        int changes = 0;
        for (int f = 0; f < 72; f++)
        {
            float before = image.fillAmount;
            Host.Step();
            if (image.fillAmount != before) changes++;
        }
        Assert.InRange(changes, 8, 10);
    }

    [Fact]
    public void A_click_sends_one_action_and_locks_the_buttons_until_the_next_turn()
    {
        var seats = Dealt();
        seats[1] = Me(200_000, 500);
        Turn(seats, 1, 1, 1000);
        Press(View.ui_btnCall);
        Assert.Equal(new[] { (1, 500.0, 0, 0) }, Actions());
        Assert.Equal("", ShownActions());
        // Nothing else goes out for this turn: not the time-out, not a second click on a hidden button.
        View.OnClickCheck(null);
        View.OnClickFold(EnumFoldPoint.timeOut);
        Assert.Single(Actions());
    }

    [Fact]
    public void Pre_actions_follow_the_stack_after_the_bet_in_front_and_fire_on_the_own_turn_like_a_click()
    {
        var seats = Dealt();
        // Another's turn: 120 more to call with 150 in hand of which 50 already lies in front.
        seats[1] = Me(150, 50);
        Turn(seats, 2, 1, 170);
        Assert.Equal("fold allin", ShownPreActions());
        seats[1] = Me(200_000, 500);
        Turn(seats, 2, 1, 1000);
        Assert.Equal("fold callxxx callany", ShownPreActions());
        Press(View.ui_btnCallAnyPrehandle);
        Assert.Equal(EnumPreHandle.Pre_CallAny, PreHandleSys.Instance.GetNowPreHandle());
        Assert.True(View.PreCmp_Call_Any!.ui_light!.activeSelf, "the choice is marked");
        // The own turn: the call goes out with no click, and the buttons stay hidden.
        Turn(seats, 1, 1, 3000);
        Assert.Equal(new[] { (1, 2500.0, 0, 0) }, Actions());
        Assert.Equal("", ShownActions());
    }

    [Fact]
    public void A_call_amount_chosen_in_advance_is_dropped_when_the_amount_changes()
    {
        var seats = Dealt();
        seats[1] = Me(200_000, 0);
        Turn(seats, 2, 1, 1000);
        Press(View.ui_btnCallXXXPrehandle);
        Assert.Equal(1000, PreHandleSys.Instance.CallXXXNum);
        Turn(seats, 2, 1, 2000);
        Assert.Equal(EnumPreHandle.No_Prehandle, PreHandleSys.Instance.GetNowPreHandle());
        Turn(seats, 1, 1, 2000);
        Assert.Empty(Actions());
        Assert.Equal("fold call raise", ShownActions());
    }

    [Theory]
    // max bet, own bet -> the time-out action (type, fold_type); the warning vibrates unless switched off
    [InlineData(1000, 1000, 5, 0, false)]   // check allowed: a check
    [InlineData(3000, 1000, 4, 1, true)]    // else a system fold
    public void The_own_countdown_vibrates_and_runs_out_into_a_check_or_a_system_fold(double max, double ownBet, int type, int foldType, bool noVibrate)
    {
        DataMgr.Instance.NoVibrate = noVibrate;
        var seats = Dealt();
        seats[1] = Me(200_000, ownBet);
        Turn(seats, 1, 1, max, turnTime: 3);
        Until(() => Actions().Count > 0, "the time-out action");
        Assert.Equal(new[] { (type, 0.0, foldType, 0) }, Actions());
        Assert.Equal("", ShownActions());
        var vibrations = Holdem.Sdk.SdkStandIns.Calls.Where(c => c.Service == "device" && c.Call == "vibrate").Select(c => c.Name);
        Assert.Equal(noVibrate ? Array.Empty<string>() : new[] { "0.3" }, vibrations);
    }

    [Fact]
    public void A_turn_shorter_than_the_card_flight_still_times_out_and_a_ring_shown_again_keeps_its_poll()
    {
        Enter();
        var seats = new[] { A(), Me(200_000, 1000), B() };
        Snapshot(seats);
        Blinds(seats[0], seats[2], 500, 1000);
        Send(10007, "{\"cards\":[{\"c\":4,\"n\":12},{\"c\":3,\"n\":11}],\"card_type\":1}");
        Assert.Equal(EnumGameLine.GAME_FLY_CARD_START, Model.GameLine);
        // The prompt arrives while the cards fly and has less time than the flight takes.
        Turn(seats, 1, 1, 1000, turnTime: 1);
        Assert.Equal("", ShownActions());
        Until(() => Model.GameLine >= EnumGameLine.GAME_FLY_CARD_COMPLETED, "the deal");
        Assert.Equal("fold check raise", ShownActions());
        // A refusal shows the prompt again: the ring is shown, its poll goes on.
        View.OnFlycardCompleted(Model.Time10009);
        Until(() => Actions().Count > 0, "the time-out action");
        Assert.Equal(new[] { (5, 0.0, 0, 0) }, Actions());
    }

    [Fact]
    public void A_raise_through_the_panel_sends_the_chosen_amount_and_equal_to_the_stack_an_all_in()
    {
        var seats = Dealt();
        seats[1] = Me(200_000, 500);
        Turn(seats, 1, 1, 1000);
        Press(View.ui_btnRaise);
        var panel = View.counterRaiseCmp!;
        Assert.True(panel.IsShown);
        Assert.False(View.ui_btnRaise!.gameObject.activeSelf);
        Assert.True(View.ui_btnRaiseSend!.gameObject.activeSelf);
        // Opened at the bottom of the ladder, the big blind (the call is 500); "+" walks the doubling steps.
        Assert.Equal(1000, Model.RaiseMoney);
        Press(panel.ui_BetAdd);
        Assert.Equal(2000, Model.RaiseMoney);
        Assert.Equal("2K", panel.ui_TextBase!.text);
        Press(View.ui_btnRaiseSend);
        Assert.Equal(new[] { (2, 2000.0, 0, 0) }, Actions());
        Assert.False(panel.IsShown);

        // Next own turn: the raise group's all-in sends the whole stack as an all-in.
        seats[1] = Me(200_000, 2500);
        Turn(seats, 1, 1, 5000);
        Press(View.ui_btnRaise);
        Press(panel.ui_Button2Allin);
        Assert.Equal((3, 197_500.0, 0, 0), Actions()[1]);
    }

    [Fact]
    public void The_chip_column_and_the_knob_follow_the_amount_from_the_slider_and_the_ladder()
    {
        var seats = Dealt();
        Model.RoomBigBlind = 1000;
        seats[1] = Me(200_000, 500);
        Turn(seats, 1, 1, 1000);
        Press(View.ui_btnRaise);
        var panel = View.counterRaiseCmp!;
        var column = panel.counterController!;
        var slider = panel.ui_SliderRaise!;
        Assert.Equal(1, column.Shown);
        // Dragged to half the stack: 17 of the 34 chips, the amount half the stack.
        panel.SliderControlRaise = true;
        slider.value = 0.5f;
        panel.SliderControlRaise = false;
        Assert.Equal((17, 100_000.0), (column.Shown, Model.RaiseMoney));
        // "+" from there: the column grows with the amount and the knob goes with it.
        Press(panel.ui_BetAdd);
        double share = Model.RaiseMoney / Model.BalanceTake;
        Assert.Equal(RaiseLadder.ChipsShown((int)Math.Floor(share * 100)), column.Shown);
        Assert.Equal((float)share, slider.value, 3);
        // Moving the knob from code (the table's reset at each own turn) changes no amount.
        double before = Model.RaiseMoney;
        slider.value = 0.1f;
        Assert.Equal(before, Model.RaiseMoney);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1024, 576)]
    [InlineData(1700, 750)]
    public void The_raise_panel_stands_beside_the_seats_with_everything_inside_its_frame(int width, int height)
    {
        World.SetScreenSize(width, height);
        // Five seats, as in the flop fixture: the own turn facing the big blind.
        var seats = Holdem.Fixtures.Table.TableFlopFixture.Seats();
        Enter();
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 4);
        Blinds(seats[0], seats[1], 500, 1000);
        DealOwn();
        Turn(seats, 2, 1, 1000);
        Press(View.ui_btnRaise);
        var panel = View.counterRaiseCmp!;
        Assert.True(panel.IsShown);
        var body = panel.Node.transform.Find("Body")!.WorldRect;
        TableRegions.AssertLeavesSeatsClear(View, "the raise panel", body);
        Assert.False(TableRegions.Overlap(body, View.ui_BetsBtns!.transform.WorldRect), "the raise panel covers the quick-bet chips");
        foreach (var b in new[] { View.ui_btnFold, View.ui_btnCall, View.ui_btnRaiseSend })
            Assert.False(TableRegions.Overlap(body, b!.gameObject.transform.WorldRect), $"the raise panel covers {b!.gameObject.name}");
        // Every part of the open panel lies inside its frame.
        var group = panel.ui_BtnGroupRaise!;
        Assert.True(group.activeSelf);
        foreach (var part in new GameObject?[] { panel.ui_TextBase?.gameObject, panel.ui_BetAdd?.gameObject, panel.ui_BetMin?.gameObject, group,
                     panel.ui_SliderRaise?.gameObject, panel.ui_countersControll, panel.ui_CounterCountSum })
            Assert.True(TableRegions.Inside(part!.transform.WorldRect, body), $"{part.name} {part.transform.WorldRect} stands out of the frame {body}");
        foreach (var button in group.transform.Children)
            Assert.True(TableRegions.Inside(button.WorldRect, body), $"{button.gameObject.name} stands out of the frame");
        // The top chip of the column stands level with the knob.
        Press(panel.ui_BetAdd);
        Press(panel.ui_BetAdd);
        var column = panel.counterController!;
        var top = column.items[column.Shown - 1].transform.WorldRect.center.Y;
        var knob = panel.ui_SliderRaise!.handleRect!.WorldRect.center.Y;
        Assert.True(Math.Abs(top - knob) < 14, $"the column's top chip at {top}, the knob at {knob}");
    }

    [Fact]
    public void A_quick_bet_chip_sends_its_amount()
    {
        var seats = Dealt();
        seats[1] = Me(200_000, 500);
        Turn(seats, 1, 1, 1000);
        var row = View.betsBtnsCmp!;
        Assert.Equal(new[] { 5000, 10000, 50000, 100000 }, row.Offered.Select(q => q.Num));
        Press(row.ui_BetBtn10k);
        Assert.Equal(new[] { (2, 10000.0, 0, 0) }, Actions());
    }

    [Fact]
    public void The_chips_in_front_come_from_the_rounds_last_turn_in_arrival_order()
    {
        var seats = Dealt();
        // Two prompts of one round in the same server second: the later one counts.
        seats[0] = A(100_000, 1000);
        Turn(seats, 2, 1, 1000, timestamp: 5);
        seats[0] = A(100_000, 4000);
        Turn(seats, 1, 1, 4000, timestamp: 5);
        Assert.Equal(4000, View.GetBetInfo(1, 1001));
        Until(() => View.PlayerCmps[3].bets3Cmp!.ui_TextNum!.text == "4K", "the chips in front of Ana");
    }

    [Fact]
    public void Table_messages_before_the_screen_is_built_wait_for_it()
    {
        Enter(waitForScreen: false);
        Assert.False(View.IsStarted);
        Snapshot(new[] { A(), Me(), B() }, banker: 0);
        Assert.Null(Model.SelfData);
        Until(() => View.IsStarted, "the table screen");
        Until(() => View.cmp_playerinfo_self!.Data?.user_id == Own, "the held snapshot");
        Assert.Equal(1001, View.PlayerCmps[3].Data!.user_id);
    }

    [Fact]
    public void A_player_rejoining_mid_hand_sees_the_board_the_own_cards_and_the_own_turn()
    {
        Enter();
        var seats = new[] { A(100_000, 2000), Me(200_000, 2000), B(100_000, 2000) };
        Send(10012, "{\"cards\":[{\"c\":1,\"n\":5},{\"c\":2,\"n\":6}]}");
        Snapshot(seats, board: "[{\"c\":4,\"n\":12},{\"c\":3,\"n\":0},{\"c\":2,\"n\":9},{\"c\":1,\"n\":3}]");
        Turn(seats, 1, 3, 2000);
        Assert.Equal(4, View.FiveCards.Count(c => c.IsActivitySelf()));
        Assert.Equal(new CardInfo(1, 3), View.FiveCards[3].cardInfo);
        Assert.True(View.isOpenDeskCardTurn && !View.isOpenDeskCardRiver);
        Until(() => View.cmp_playerinfo_self!.CardSecondShowCmp!.IsActivitySelf(), "own cards");
        Assert.Equal(new CardInfo(2, 6), View.cmp_playerinfo_self!.CardSecondShowCmp!.cardInfo);
        Assert.Equal("fold check bet", ShownActions());
    }

    [Fact]
    public void An_action_echo_shows_its_badge_lowers_the_stack_and_the_flop_lands_on_the_board()
    {
        var seats = Dealt();
        Send(21002, $"{{\"user_id\":{Own},\"index\":1,\"operation\":{{\"type\":1,\"amount\":500,\"IsBet\":0}}}}");
        var self = View.cmp_playerinfo_self!;
        // The small blind of 500 and the call of 500 have left the stack.
        Assert.Equal("199K", View.ui_TextCounterSelf!.text);
        Until(() => self.ui_ImageOperationOuter!.gameObject.activeSelf, "the call badge");
        Assert.Equal("frame_Handle_Call", self.ui_ImageOperationOuter!.sprite!.name);
        Send(21004, "{\"cards\":[{\"c\":4,\"n\":12},{\"c\":3,\"n\":0},{\"c\":2,\"n\":9}]}");
        Until(() => Model.GameLine == EnumGameLine.GAME_FLY_DESK3CARD_COMPLETED, "the flop's flight");
        Until(() => View.FiveCards.Take(3).All(c => c.IsActivitySelf() && c.cardInfo.Equals(Model.GetDeskCardInfo(View.FiveCards.IndexOf(c)))), "the flop face up");
        Assert.False(View.FiveCards[3].IsActivitySelf());
    }

    [Fact]
    public void The_action_badge_says_the_action_in_the_players_language()
    {
        LanguageMgr.Instance.CurrLanguage = LanguageType.Portuguese;
        Dealt();
        Send(21002, $"{{\"user_id\":{Own},\"index\":1,\"operation\":{{\"type\":4,\"amount\":0,\"IsBet\":0}}}}");
        var badge = View.cmp_playerinfo_self!.ui_ImageOperationOuter!;
        Until(() => badge.gameObject.activeSelf, "the fold badge");
        Assert.Equal("frame_Handle_Fold_PT", badge.sprite!.name);
    }
}
