using Seat = Holdem.Fixtures.Table.ScriptedSeat;
using Client.Tests.Table.Screen;
using Engine;
using Holdem.DevTools;
using Holdem.Table;

namespace Client.Tests.DevTools;

/// <summary>The table's received-message overlay over scripted hands: its counts per hand, what it never lists, the help button, and leaving.</summary>
public sealed class NetCheckOverlayTests : ScriptedTableBase
{
    static Seat A() => new(1001, 0, "Ana", 100_000);
    static Seat Me() => new(Own, 2, "Me", 200_000);
    static Seat B() => new(1002, 4, "Bea", 100_000);

    private NetCheckCmp Overlay => View.netCheckCmp!;

    /// <summary>The rows on the screen, in their order under the content node: (text, green).</summary>
    private List<(string Text, bool Green)> Rows()
    {
        var content = Overlay.ui_ContentCheckSys!.transform;
        var rows = new List<(string, bool)>();
        for (int i = 0; i < content.childCount; i++)
        {
            var t = content.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!;
            rows.Add((t.text, t.color == NetCheckCmp.Arrived));
        }
        return rows;
    }

    private void Hand(Seat[] seats, int turns)
    {
        Send(10003, "{\"count\":2,\"tick\":2}");
        Send(5003, "{}");
        Snapshot(seats, banker: 0);
        Blinds(seats[1], seats[2], 500, 1000);
        DealOwn();
        for (int i = 0; i < turns; i++) Turn(seats, i % 3, 1, 1000);
    }

    [Fact]
    public void A_hand_s_messages_are_counted_by_id_and_the_next_hand_starts_them_again_at_zero()
    {
        Enter();
        var seats = new[] { A(), Me(), B() };
        Send(5005, "{\"game_id\":1,\"room_id\":11,\"is_open_ack\":\"1\",\"ext_info\":{\"room_type\":0,\"small_blind\":500,\"enter_room_consume\":\"1000_0\"}}");
        Hand(seats, turns: 2);
        // Hidden (as the table opens): the counts move, nothing is drawn.
        Assert.False(Overlay.IsShown);
        Assert.Equal(0, Overlay.ui_ContentCheckSys!.transform.childCount);
        Assert.Equal(new[] { "10003X1", "10006X1", "21007X1", "21008X1", "10007X1", "10009X2" }, Overlay.store.Select(r => r.GetStr()));

        Press(View.ui_btnHelp);
        Assert.True(Overlay.IsShown);
        Assert.Equal(new[] { ("10003X1", true), ("10006X1", true), ("21007X1", true), ("21008X1", true), ("10007X1", true), ("10009X2", true) }, Rows());

        // The next hand: every id listed so far back to 0 in red, each turning green as it comes again.
        Send(10003, "{\"count\":2,\"tick\":2}");
        Turn(seats, 0, 1, 1000);
        Assert.Equal(new[] { ("10003X1", true), ("10006X0", false), ("21007X0", false), ("21008X0", false), ("10007X0", false), ("10009X1", true) }, Rows());

        // The help button hides it and shows it again as it was; counts made while hidden show when it is back.
        Press(View.ui_btnHelp);
        Assert.False(Overlay.IsShown);
        Turn(seats, 1, 1, 1000);
        Press(View.ui_btnHelp);
        Assert.Contains(("10009X2", true), Rows());
        Assert.Equal(6, Rows().Count);
    }

    [Fact]
    public void Leaving_the_table_lets_every_row_go_before_the_leave_message_and_the_next_arrival_is_a_first()
    {
        Enter();
        var seats = new[] { A(), Me(), B() };
        Hand(seats, turns: 1);
        View.OnClickHelp(null);
        Assert.Equal(6, Rows().Count);
        int rowsWhenLeaving = -1;
        Socket.OnSent = text => { if (text.Contains("21010")) rowsWhenLeaving = Overlay.store.Count; };
        PokerTools.Go2HallWithConfirm(false, true);
        Assert.Equal(0, rowsWhenLeaving);
        Host.Advance(0.1);
        Assert.Equal(0, Overlay.ui_ContentCheckSys!.transform.childCount);
        Overlay.AddNetIds("10009");
        Overlay.AddNetIds("5004");
        Assert.Equal(new[] { "10009X1" }, Overlay.store.Select(r => r.GetStr()));
    }

    [Fact]
    public void Messages_delivered_before_the_overlay_exists_are_not_counted_and_still_reach_the_table()
    {
        // The table's first frames come while its screen is still being built: they are held for it
        // and reach it once it is there; the overlay, made with the screen, does not count them.
        Enter(waitForScreen: false);
        var seats = new[] { A(), Me(), B() };
        Snapshot(seats, banker: 0);
        Assert.False(View.IsStarted, "the screen was built before the first batch");
        Until(() => View.IsStarted, "the table screen");
        Assert.Equal(Own, View.cmp_playerinfo_self!.Data!.user_id);
        Assert.Empty(Overlay.store);
        Turn(seats, 0, 1, 1000);
        Assert.Equal(new[] { "10009X1" }, Overlay.store.Select(r => r.GetStr()));
    }
}
