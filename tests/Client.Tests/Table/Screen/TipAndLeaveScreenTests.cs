/*
 * Plays three stories on the table screen: a tip to the dealer, the reveal of a lucky-pot award,
 * and an attempt to leave during a hand. Each test deals the same hand through Dealt, feeds in
 * server frames with Send, then moves the host's clock with Advance or Until and checks the view
 * between the moves. What the client sent is read back from the socket's list by message type. The
 * timed checks add up from step to step, so an advance changed early in a test shifts the later
 * ones.
 */
using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Table.Screen;

/// <summary>The tip to the dealer, the lucky-pot award's reveal and leaving, on the table screen.</summary>
public sealed class TipAndLeaveScreenTests : ScriptedTableBase
{
    static Seat A(double bal = 100_000) => new(1001, 0, "Ana", bal);
    static Seat Me(double bal = 200_000) => new(Own, 2, "Me", bal);
    static Seat B(double bal = 100_000) => new(1002, 4, "Bea", bal);

    /// <summary>
    /// Parses each frame sent so far, so a frame without a numeric type makes it throw instead of
    /// being skipped.
    /// </summary>
    int SentCount(int type) => Socket.Sent.Count(t => JsonDocument.Parse(t).RootElement.GetProperty("type").GetInt32() == type);
    /// <summary>
    /// The query is lazy: it reads the socket's list when it is enumerated, not when it is called.
    /// </summary>
    IEnumerable<JsonElement> SentOf(int type) => Socket.Sent.Select(t => JsonDocument.Parse(t).RootElement).Where(r => r.GetProperty("type").GetInt32() == type);

    /// <summary>
    /// The own seat stands second in the array, the hand index 1 that the action messages carry. It
    /// posts the small blind of 500, so 200,000 is down to 199,500 when a test begins.
    /// </summary>
    private Seat[] Dealt(double own = 200_000)
    {
        Enter();
        var seats = new[] { A(), Me(own), B() };
        Send(10003, "{\"count\":2,\"tick\":2}");
        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn();
        return seats;
    }

    [Fact]
    public void A_tip_sends_5000_blocks_the_button_flies_a_chip_to_the_dealer_who_thanks_with_a_heart()
    {
        Dealt();
        var v = View;
        var tip = v.ui_ButtonGiveFee!;
        Model.BalanceTake = 49_999;
        v.RefreshSelfMoney(49_999);
        Assert.False(tip.gameObject.activeSelf);
        // The stack refresh of the own seat also decides about the button, so 200,000 brings it
        // back with no new turn.
        v.cmp_playerinfo_self!.RefreshMoney(200_000);
        Assert.True(tip.gameObject.activeInHierarchy);

        Press(tip);
        Press(tip); // blocked until the broadcast
        var sent = Assert.Single(SentOf(21014));
        Assert.Equal(5000, sent.GetProperty("data").GetProperty("amount").GetInt32());
        Assert.False(v.TipButtonCanClick);

        Send(21015, $"{{\"user_id\":\"{Own}\",\"amount\":\"5000\",\"balance\":195000}}");
        Assert.Equal(5000, v.cmp_playerinfo_self.Data!.fee);
        // Counted from the broadcast, the checks fall at 1.1, 1.5, 3.1 and 5.7 s: button free,
        // thanks, heart shown, heart gone.
        Host.Advance(1.1);
        Assert.True(v.TipButtonCanClick);
        // The chip reached the dealer: she thanks on her next poll and sends the heart back.
        Host.Advance(0.4);
        Assert.Equal(DelarCmp.ani_Reward, v.delarCmp!.skeletonGraphic!.GetCurrent(0)!.Name);
        Host.Advance(1.6);
        Assert.True(v.cmp_playerinfo_self.ui_DealerTip_Pre01!.activeSelf, "the heart reached the own seat");
        Host.Advance(2.6);
        Assert.False(v.cmp_playerinfo_self.ui_DealerTip_Pre01!.activeSelf);
        // A heart that was hidden but not handed back to the pool would leave this count short.
        Assert.Equal(5, ObjPoolMgr.Instance.FreeCount(GameConst.SceneWomanHeartItem));
    }

    [Fact]
    public void A_pending_lucky_pot_award_is_revealed_card_by_card_and_the_ready_follows_four_seconds_later()
    {
        Dealt();
        var award = new SelfGetAwardPool
        {
            reward_amount = 250_000, card_type = 9,
            cards = [new CardInfo(4, 8), new CardInfo(4, 9), new CardInfo(4, 10), new CardInfo(4, 11), new CardInfo(4, 12)],
        };
        // The award is handed over before the result, so it is already pending when the hand ends.
        EventManager.Instance.SendEvent(E_GAME_EVENT.On_SelfGetAwardPool, new GameEvent(award));
        Send(10010, $"{{\"board_card\":[],\"details\":[{{\"user_id\":\"{Own}\",\"status\":0,\"is_winner\":1,\"balance\":\"450000\",\"cards\":[],\"hold\":[]}}],\"game_result\":{{\"{Own}\":1500}}}}");
        var v = View;
        Until(() => v.ui_PrizePool!.activeSelf, "the award's reveal");
        Assert.False(v.ui_btnLuckypot!.activeSelf);
        Assert.Equal(Text("Text50060").Replace("{0}", "250K"), v.luckyPotCmp!.ui_TextPrizePool!.text);
        // At 1.6 s into the reveal all five cards are turned and no ready has gone out; at 4.2 s
        // the panel is closed and exactly one has.
        Host.Advance(1.6);
        Assert.All(v.luckyPotCmp.cards, c => Assert.True(c.IsActivitySelf() && c.turned));
        Assert.Equal(new CardInfo(4, 12), v.luckyPotCmp.cards[4].cardInfo);
        Assert.Equal(0, SentCount((int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY));
        Host.Advance(2.6);
        Assert.False(v.ui_PrizePool!.activeSelf);
        Assert.Equal(1, SentCount((int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY));
        // Running past the fallback time proves that the fallback ready does not add a second one.
        Host.Advance(SceneTexasPokerControl.ReadyFallbackSeconds);
        Assert.Equal(1, SentCount((int)EnumNetmessGameID_TexasPoker.CS_PLAYER_READY));
    }

    [Fact]
    public void Leaving_a_hand_asks_first_and_an_all_in_seat_is_refused()
    {
        Dealt();
        PokerTools.Go2HallWithConfirm(true, false);
        Assert.Equal(Text("Text50071"), ConfirmPanelControl.Instance.Model.content);
        Assert.Equal(0, SentCount((int)EnumNetmessGameID_TexasPoker.CS_GAME_SOCKET_CLOSE));

        // The all-in arrives while the question is open, so the refusal must come from a check
        // made at the confirming click, not only when the question was asked.
        Send(21002, $"{{\"user_id\":{Own},\"index\":1,\"operation\":{{\"type\":3,\"amount\":200000}}}}");
        Assert.Equal(EnumGameEndPlayerStatus.AllIn, View.cmp_playerinfo_self!.PlayerHandleStatus);
        var confirm = ConfirmPanelControl.Instance.View;
        // The button can be pressed only once the panel has finished opening and its button is
        // bound.
        Until(() => confirm.IsViewVisible() && !confirm.IsOpening && confirm.ui_Btn_Sure != null, "the question on screen");
        Press(ConfirmPanelControl.Instance.View.ui_Btn_Sure);
        Host.Advance(0.6);
        Assert.Equal(0, SentCount((int)EnumNetmessGameID_TexasPoker.CS_GAME_SOCKET_CLOSE));
        Assert.Equal(Text("Text50070"), ConfirmPanelControl.Instance.Model.content);

        // The server's order to go to the hall takes the player out anyway, and closes this socket a second later.
        Send(5006, "{}");
        Assert.Equal(1, SentCount((int)EnumNetmessGameID_TexasPoker.CS_GAME_SOCKET_CLOSE));
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Host.Advance(1.1);
        Assert.False(Socket.IsOpen);
    }
}
