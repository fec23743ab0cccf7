/*
 * Checks how a player leaves the table, from the dialog or the server's order to the leave
 * message, the hall scene and the closed socket. The constructor puts an OpenTransport under
 * WebSocketGame and loads the table scene, so each test starts seated with an open connection.
 * Tests then count the leave messages kept by that socket and advance the clock to see the delayed
 * effects.
 */
using Client.Tests.Core;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;
using Holdem.UI;

namespace Client.Tests.Table.Control;

/// <summary>Leaving the table: the confirmation, the all-in refusal, the leave message and this table's socket closed.</summary>
public sealed class LeaveTableTests : CoreTestBase
{
    readonly OpenTransport socket = new();
    const int Leave = (int)EnumNetmessGameID_TexasPoker.CS_GAME_SOCKET_CLOSE;
    /// <summary>
    /// The lambda given to PokerTools reads this field at each call, so a test can change the
    /// status after the constructor has run.
    /// </summary>
    EnumGameEndPlayerStatus? own = EnumGameEndPlayerStatus.Normal;

    public LeaveTableTests()
    {
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        LogUtils.isDebug = true;
        FuncExtend.TextLookup = k => k;
        WebSocketGame.TransportFactory = () => socket;
        // The factory is set before Init, so the connection is the test's socket, whose Connect
        // does nothing with the address.
        WebSocketGame.Instance.Init("ws://127.0.0.1:1/game");
        _ = SceneTexasPokerControl.Instance;
        PokerTools.OwnSeatStatus = () => own;
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
    }

    static ConfirmPanelModule Dialog => ConfirmPanelControl.Instance.Model;

    [Fact]
    public void A_confirmed_leave_sends_once_shows_the_hall_and_closes_this_socket_a_second_later()
    {
        PokerTools.Go2HallWithConfirm(true, false);
        Assert.Equal("Text50071", Dialog.content);
        Assert.Equal("Text50072", Dialog.sureText);
        // Opening the dialog sends nothing; the message waits for the player's answer.
        Assert.Equal(0, socket.Count(Leave));

        Dialog.sureAction!();
        Assert.Equal(1, socket.Count(Leave));
        Assert.True(SceneTexasPokerControl.Instance.Model.Send21010);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        // The socket is still open after 0.5 s and closed after 1.1 s, which brackets the
        // one-second delay.
        Host.Advance(0.5);
        Assert.True(socket.IsOpen);
        Host.Advance(0.6);
        Assert.False(socket.IsOpen);

        // Away from the table nothing more happens, nor does a late second answer to the dialog.
        PokerTools.Go2HallWithConfirm(false, true);
        Dialog.sureAction!();
        Assert.Equal(1, socket.Count(Leave));
    }

    [Fact]
    public void Leaving_while_all_in_is_refused_unless_the_server_orders_it()
    {
        own = EnumGameEndPlayerStatus.AllIn;
        PokerTools.Go2HallWithConfirm(false, false);
        Assert.Equal(0, socket.Count(Leave));
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
        Assert.Contains(Logs, l => l.text.Contains("all in,in game"));
        // The refusal dialog does not come up in the same call; it is there only after the 0.6 s
        // that follow.
        Assert.NotEqual("Text50070", Dialog.content);
        Host.Advance(0.6);
        Assert.Equal("Text50070", Dialog.content);

        // The forced-fold counter leaves through the same road and is refused too.
        SceneTexasPokerControl.Instance.LeaveTableForAway("Text50131");
        Assert.Equal(0, socket.Count(Leave));

        // The server's order to go to the hall ignores the all-in.
        SceneTexasPokerControl.Instance.SC_GOTO_HALL("""{"type":5006,"time":1}""");
        // The status is still all-in here, so the count going from 0 to 1 comes from the server's
        // order alone.
        Assert.Equal(1, socket.Count(Leave));
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
    }

    /// <summary>
    /// The question needs three things together: more than one player seated, being in the hand and
    /// not having folded. Each of the other rows breaks just one of them.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(3, true, false, true)]
    [InlineData(3, true, true, false)]
    [InlineData(3, false, false, false)]
    public void The_menu_asks_first_only_for_a_player_in_the_hand_with_others_seated(int seated, bool inHand, bool folded, bool asks) =>
        Assert.Equal(asks, PokerTools.LeaveNeedsConfirm(seated, inHand, folded));
}
