/*
 * Tests the game socket client without a network or real waiting. Enter makes the client connect
 * through a FakeTransport, Receive and the close methods play the server, and Host.Advance moves
 * the engine's clock so that heartbeats, message batches, pauses and delayed closes fall due. What
 * the client sends is read from the transport, and what it passes on is gathered in the delivered
 * list through MsgCenter. The count of transports made shows how often it connected, since each
 * attempt makes a new one.
 */
using System.Text.Json;
using Client.Tests.Core;
using Engine;
using Holdem.Core;
using Holdem.Net;
using Holdem.Table;

namespace Client.Tests.Net.Game;

public class GameSocketTests : CoreTestBase
{
    const long User = 7001;
    /// <summary>
    /// Filled only for the five types the constructor listens to, in the order they are handed on;
    /// other types never show up here.
    /// </summary>
    readonly List<(int type, string text)> delivered = new();

    public GameSocketTests()
    {
        // Runs the frame functions in each engine frame, so the timers under test move along with
        // Host.Advance.
        Engine.Host.AddFrameHook(50, "frame functions", FramefuncManager.Update);
        // The fake's list and failure switch are static and would otherwise carry over from the
        // test before.
        FakeTransport.Made.Clear();
        FakeTransport.FailConnects = false;
        LogUtils.isDebug = true;
        WebSocketGame.TransportFactory = () => new FakeTransport();
        RequestID.UserId = () => User;
        NetDataReSendSys.Instance.InitAck();
        // Touched only so that the table's controller exists before the first frame arrives.
        _ = SceneTexasPokerControl.Instance;
        foreach (var id in new[] { 10009, 21002, 10003, 10010, 5004 })
            MsgCenter.AddListener<string>(id, t => delivered.Add((id, t)));
    }

    /// <summary>
    /// The newest connection. After a reconnect this is another object than the one Enter returned,
    /// so tests keep the old one in a variable.
    /// </summary>
    FakeTransport Current => FakeTransport.Made[^1];

    /// <summary>
    /// The fake opens within Connect, so the first messages are already in Sent on return. With
    /// FailConnects set, the transport returned was never open.
    /// </summary>
    FakeTransport Enter()
    {
        WebSocketGame.Instance.Enter("ws://127.0.0.1:1/game", "secret-token", User);
        return Current;
    }

    /// <summary>
    /// Without an id the field is written as a bare null, not as a quoted text. The data is put in
    /// as raw JSON, so a test can pass a body the client cannot read.
    /// </summary>
    static string Frame(int type, string? rid = null, long time = 0, string data = "{}") =>
        $"{{\"type\":{type},\"request_id\":{(rid == null ? "null" : "\"" + rid + "\"")},\"time\":{time},\"data\":{data}}}";

    /// <summary>
    /// Counts acknowledgements, type 5002, by searching the text: "s1_1" would also match "s1_10",
    /// so ids within a test should not begin alike.
    /// </summary>
    int Acks(FakeTransport t, string rid) => t.Sent.Count(s => s.Contains("\"type\":5002") && s.Contains(rid));

    [Fact]
    public void Open_sends_heartbeat_then_login_and_heartbeats_every_ten_seconds_without_logging_them()
    {
        var t = Enter();
        Assert.Equal(new[] { 5003, 5001 }, t.SentTypes());
        Assert.Contains("secret-token", t.Sent[1]);
        Host.Advance(30.5);
        // Heartbeats go out at 0, 10, 20 and 30 seconds, which makes four by 30.5.
        Assert.Equal(4, t.SentTypes().Count(x => x == 5003));
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
        Assert.DoesNotContain(Logs, l => l.text.Contains("secret-token") || l.text.Contains("CS_GAME_HEART_BEAT"));
    }

    [Fact]
    public void Repeated_server_id_is_acknowledged_each_time_and_delivered_once()
    {
        var t = Enter();
        t.Receive(Frame(10009, "s1_5"));
        t.Receive(Frame(10009, "s1_5"));
        Host.Advance(0.3);
        // Each copy is acknowledged, as the server may have missed the first answer, but the
        // listener hears the message once.
        Assert.Equal(2, Acks(t, "s1_5"));
        Assert.Single(delivered, d => d.type == 10009);
    }

    [Fact]
    public void Echo_of_an_own_action_is_delivered_once_even_when_repeated_and_never_acknowledged()
    {
        var t = Enter();
        var op = SceneTexasPokerControl.Instance.CS_GAME_OPERATION(EnumGameHandle.Operate_Check, 0, EnumCsOperation.self, 0);
        string rid = op.request_id!;
        t.Receive(Frame(21002, rid));
        t.Receive(Frame(21002, rid));           // doubled frame, same batch
        Host.Advance(0.5);                      // the tracked request leaves the list
        Assert.Empty(NetDataReSendSys.Instance.ClientReSends);
        Assert.Equal(0, NetDataReSendSys.Instance.TimerInstance); // and its check stops: nothing to wake for
        // The id must still be known as handled after its request has left the tracking list, or
        // this late copy would be delivered a second time.
        t.Receive(Frame(21002, rid));           // the server answers the same request again
        Host.Advance(0.3);
        Assert.Single(delivered, d => d.type == 21002);
        Assert.Equal(0, Acks(t, rid));
    }

    [Fact]
    public void With_acknowledgement_off_nothing_is_acknowledged_or_tracked()
    {
        var t = Enter();
        // Switched off on a connection already open, so the setting is looked at for each message
        // and not only at login.
        NetDataReSendSys.Instance.OpenAck_GameSocket = "0";
        t.Receive(Frame(10009, "s1_9"));
        SceneTexasPokerControl.Instance.CS_GAME_OPERATION(EnumGameHandle.Operate_Fold, 0, EnumCsOperation.self, 0);
        Host.Advance(0.3);
        Assert.Equal(0, Acks(t, "s1_9"));
        Assert.Empty(NetDataReSendSys.Instance.ClientReSends);
        Assert.Single(delivered, d => d.type == 10009);
    }

    [Fact]
    public void Messages_within_a_tenth_form_one_batch_in_arrival_order_and_a_later_one_starts_the_next()
    {
        var t = Enter();
        var times = new List<double>();
        MsgCenter.AddListener<string>(10003, _ => times.Add(Time.TimeAsDouble));
        MsgCenter.AddListener<string>(10009, _ => times.Add(Time.TimeAsDouble));
        double first = Time.TimeAsDouble;
        t.Receive(Frame(10003, time: 0));
        // Frames arrive at 0, 0.03 and 0.06 seconds; at 0.09 nothing has been delivered yet.
        Host.Advance(0.03); t.Receive(Frame(10009));
        Host.Advance(0.03); t.Receive(Frame(10003));
        Host.Advance(0.03);
        Assert.Empty(delivered);
        Host.Advance(0.1);
        Assert.Equal(new[] { 10003, 10009, 10003 }, delivered.Select(d => d.type));
        // The tenth counts from the first frame. If each arrival started it anew, delivery would
        // come at 0.16 at the earliest and miss the range; the 0.04 on top leaves room for the
        // frame step.
        Assert.All(times, x => Assert.InRange(x - first, 0.1, 0.14));
        t.Receive(Frame(10009));
        Host.Advance(0.2);
        Assert.Equal(4, delivered.Count);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_rest_of_its_batch()
    {
        var t = Enter();
        MsgCenter.AddListener<string>(10008, _ => throw new InvalidOperationException("boom"));
        t.Receive(Frame(10009, "s1_1"));
        t.Receive(Frame(10008, "s1_2"));
        t.Receive(Frame(10010, "s1_3", data: "{\"details\":\"x\"}"));   // the controller cannot read it
        t.Receive(Frame(21002, "s1_4"));
        // A third kind of failure, in the hook called with message ids: 10009 must reach its
        // listeners all the same.
        DelayCallSys.AddNetIds = id => { if (id == 10009) throw new Exception("overlay"); };
        Host.Advance(0.3);
        // 10008 is missing only because the list does not listen to it. The last message, 21002,
        // proves that the batch ran to its end.
        Assert.Equal(new[] { 10009, 10010, 21002 }, delivered.Select(d => d.type));
        Assert.Contains(Logs, l => l.text.StartsWith("10010=>") || l.text.StartsWith("10008=>"));
    }

    [Fact]
    public void Result_overtaken_by_the_next_start_count_rebuilds_the_connection_instead_of_delivering()
    {
        var t = Enter();
        // Both frames fall into one batch, and the start count bears a later time, 101 against
        // 100, so the result belongs to a hand already over.
        t.Receive(Frame(10010, "s1_1", time: 100));
        t.Receive(Frame(10003, "s1_2", time: 101));
        Host.Advance(0.3);
        Assert.DoesNotContain(delivered, d => d.type is 10010 or 10003);
        // The second connection is there within 0.3 seconds, so this rebuild does not wait out the
        // one second pause used after a loss.
        Assert.Equal(2, FakeTransport.Made.Count);
        Assert.True(t.Closed);

        var t2 = Current;
        t2.Receive(Frame(10010, "s1_3", time: 100));
        // The same pair with equal times is in order and is delivered; only a start count later
        // than the result triggers the rebuild.
        t2.Receive(Frame(10003, "s1_4", time: 100));
        Host.Advance(0.3);
        Assert.Equal(new[] { 10010, 10003 }, delivered.Where(d => d.type is 10010 or 10003).Select(d => d.type));
    }

    [Fact]
    public void Malformed_frame_is_logged_and_skipped()
    {
        var t = Enter();
        // Cut off in the middle of its data, so parsing fails. The connection stays open and the
        // next frame is handled as usual.
        t.Receive("{\"type\":10009,\"data\":{");
        t.Receive(Frame(10009, "s1_1"));
        Host.Advance(0.3);
        Assert.Contains(Logs, l => l.text.Contains("解析消息出错"));
        Assert.Single(delivered);
        Assert.True(t.IsOpen);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(4101)]
    [InlineData(4102)]
    [InlineData(4103)]
    public void Leave_codes_return_to_the_hall_without_reconnecting(int code)
    {
        var t = Enter();
        t.ServerClose(code);
        // Forty seconds is longer than the longest reconnect pause of 30, so a reconnect wrongly
        // scheduled would show as a second transport.
        Host.Advance(40);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Assert.Single(FakeTransport.Made);
        Assert.Equal(0, WebSocketGame.Instance.TimerInstance);
    }

    [Fact]
    public void A_server_close_for_another_login_of_the_seat_stays_closed_with_one_notice()
    {
        var notices = new List<string>();
        WebSocketGame.Instance.OnNotice += notices.Add;
        var t = Enter();
        t.ServerClose(4104);
        Host.Advance(40);
        Assert.Single(FakeTransport.Made);
        Assert.Null(WebSocketGame.Instance.webSocket);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
        Assert.Contains(Logs, l => l.text.Contains("server close"));
        // Exactly one notice, and it is the one for a seat taken over, not the one for a lost
        // connection.
        Assert.Equal(new[] { WebSocketGame.TakenOverNoticeKey }, notices);
    }

    [Theory]
    [InlineData(1006)]
    [InlineData(1011)]
    public void Other_close_codes_reconnect_with_growing_pauses_and_one_notice(int code)
    {
        var notices = new List<string>();
        var pauses = new List<float>();
        WebSocketGame.Instance.OnNotice += notices.Add;
        WebSocketGame.Instance.OnReconnecting += (_, d) => pauses.Add(d);
        var t = Enter();
        // Set after Enter, so the first connection opens and each later attempt fails.
        FakeTransport.FailConnects = true;
        t.ServerClose(code);
        // The pauses double from 1 to 16 and then stay at 30. Seven of them add up to 91 seconds;
        // the seventh attempt fails there and announces the eighth pause, hence eight pauses and
        // eight transports, the first one included.
        Host.Advance(1 + 2 + 4 + 8 + 16 + 30 + 30 + 0.5);
        Assert.Equal(new[] { 1f, 2f, 4f, 8f, 16f, 30f, 30f, 30f }, pauses);
        Assert.Equal(8, FakeTransport.Made.Count);
        Assert.Equal(new[] { "Text50059" }, notices);

        FakeTransport.FailConnects = false;
        // Outlasts the eighth pause, so the next attempt can succeed. The login answer, type 5004,
        // then ends the reconnecting state and sets the count back to 0.
        Host.Advance(31);
        Current.Receive(Frame(5004));
        Assert.False(WebSocketGame.Instance.IsReconnecting);
        Assert.Equal(0, WebSocketGame.Instance.ReconnectAttempts);
    }

    [Fact]
    public void Failed_first_connect_and_dropped_line_each_schedule_one_reconnect()
    {
        var pauses = new List<float>();
        WebSocketGame.Instance.OnReconnecting += (_, d) => pauses.Add(d);
        FakeTransport.FailConnects = true;
        Enter();
        Assert.Equal(new[] { 1f }, pauses);      // the error and the close of one failure: one reconnect
        FakeTransport.FailConnects = false;
        Host.Advance(1.2);
        var t = Current;
        Assert.True(t.IsOpen);
        // The login answer resets the pauses, so the drop that follows waits 1 second again and
        // not 2.
        t.Receive(Frame(5004));
        t.Drop();
        Assert.Equal(new[] { 1f, 1f }, pauses);
        Host.Advance(1.2);
        // Three transports: the failed first, the one that was dropped and the one now open.
        Assert.Equal(3, FakeTransport.Made.Count);
        Assert.True(Current.IsOpen);
    }

    [Fact]
    public void A_heartbeat_answered_late_rebuilds_the_connection_and_its_login_answer_reports_it_back()
    {
        int back = 0;
        WebSocketGame.Instance.OnReconnected += () => back++;
        var t = Enter();
        // The first login answer is no return from a loss, so the counter must still be 0 further
        // down.
        t.Receive(Frame(5004));
        Host.Advance(25);                           // heartbeats at 0, 10, 20 answered: nothing lost
        Assert.Single(FakeTransport.Made);
        t.AnswerHeartbeats = false;                 // the line hangs; the heartbeat at 30 s gets no answer
        // At 34.5 seconds the heartbeat has waited 4.5 and nothing happens yet; one second later
        // the limit has passed and the connection is closed.
        Host.Advance(9.5);
        Assert.Single(FakeTransport.Made);
        Assert.False(t.Closed);
        Host.Advance(1);
        Assert.True(t.Closed);
        Assert.True(WebSocketGame.Instance.IsReconnecting);
        Host.Advance(1.2);
        Assert.Equal(2, FakeTransport.Made.Count);
        // An open socket alone does not count as back; only the login answer on the new connection
        // raises the event.
        Assert.Equal(0, back);
        Current.Receive(Frame(5004));
        Assert.Equal(1, back);
        Assert.False(WebSocketGame.Instance.IsReconnecting);
    }

    [Fact]
    public void A_close_for_another_login_while_a_dropped_connection_may_hold_the_seat_reconnects()
    {
        var notices = new List<string>();
        WebSocketGame.Instance.OnNotice += notices.Add;
        var hung = Enter();
        hung.Receive(Frame(5004));
        // The heartbeat sent on opening was already answered, so the one at 10 seconds is the
        // first to go unanswered.
        hung.AnswerHeartbeats = false;
        // Ten seconds to the next heartbeat, then the time allowed for its answer, then 1.5 to
        // cover the one second pause and the new connection.
        Host.Advance(10 + WebSocketGame.HeartbeatAnswerSeconds + 1.5);
        var second = Current;
        Assert.NotSame(hung, second);
        second.Receive(Frame(5004));
        // The hung connection, whose close has not completed, logged in late: the server closes the
        // new one for it. That is no login elsewhere: the client connects again once it is gone.
        second.ServerClose(4104);
        // The same code 4104 means a final stop when no older connection is pending; here the
        // unfinished close of the first one turns it into a reconnect.
        Assert.True(WebSocketGame.Instance.IsReconnecting);
        // Reports the old connection's close as complete. Until then the fake has only been marked
        // closed, without a close event.
        hung.FinishClose();
        Host.Advance(1.2);
        Assert.Equal(3, FakeTransport.Made.Count);
        Current.Receive(Frame(5004));
        // A close of a connection that is no longer the current one changes nothing.
        second.ServerClose(4104);
        hung.ServerClose(4104);
        Host.Advance(5);
        Assert.Equal(3, FakeTransport.Made.Count);
        Assert.True(Current.IsOpen);
        Assert.Equal(new[] { "Text50059" }, notices);   // the first loss only
    }

    [Fact]
    public void Request_ids_keep_counting_after_a_socket_error()
    {
        // The first operation is created while no connection is open and still gets an id; the one
        // after the reconnect must not repeat it.
        FakeTransport.FailConnects = true;
        Enter();
        FakeTransport.FailConnects = false;
        var c = SceneTexasPokerControl.Instance;
        var a = c.CS_GAME_OPERATION(EnumGameHandle.Operate_Check, 0, EnumCsOperation.self, 0).request_id;
        Host.Advance(1.2);
        var b = c.CS_GAME_OPERATION(EnumGameHandle.Operate_Check, 0, EnumCsOperation.self, 0).request_id;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Delayed_close_after_leaving_closes_that_table_only_and_the_leave_flag_stays_behind()
    {
        var c = SceneTexasPokerControl.Instance;
        var first = Enter();
        // Leaving sends 21010, sets the flag and shows the hall at once, while the socket stays
        // open for about a second more.
        c.LeaveTable();
        Assert.Contains(21010, first.SentTypes());
        Assert.True(c.Model.Send21010);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Host.Advance(0.5);
        var second = Enter();                   // a new table within the second
        Assert.False(c.Model.Send21010);
        // Brings the time since leaving to 1.5 seconds, past the delayed close. It must hit the
        // transport of the table left and not whichever is current by then.
        Host.Advance(1);
        Assert.True(first.Closed);
        Assert.False(second.Closed);
        Assert.True(second.IsOpen);

        second.Drop();                          // a loss at the new table reconnects, not back to the hall
        Host.Advance(1.2);
        Assert.Equal(3, FakeTransport.Made.Count);
        Assert.Equal(EnumScene.GAME_TexasPoker, SceneMgr.Instance.CurrSceneEnum);
    }

    [Fact]
    public void Frames_of_a_table_left_are_not_handled_once_the_player_is_in_the_hall()
    {
        var c = SceneTexasPokerControl.Instance;
        var t = Enter();
        c.Model.PokerRoomType = EnumPokerRoomType.VIP;
        t.Receive(Frame(10009));                // still waiting in its batch when the player leaves
        c.LeaveTable();
        // Differs from the room type of the late configuration frame below, so the final check
        // reveals whether that frame was applied.
        c.Model.PokerRoomType = EnumPokerRoomType.BET;   // the hall's chip-room card was pressed
        // The old socket's late frames, in the second before it closes: the VIP room's configuration
        // and a start count (which would clear the leave flag of the table left).
        t.Receive(Frame(5005, data: """{"game_id":2,"room_id":21,"ext_info":{"room_type":1,"enter_room_consume":"10_200","small_blind":0.1}}"""));
        t.Receive(Frame(10003, time: 5, data: """{"tick":5}"""));
        // Long enough both for the tenth of a second batch and for the delayed close of the old
        // socket.
        Host.Advance(1.5);
        Assert.Empty(delivered);
        Assert.Equal(EnumPokerRoomType.BET, c.Model.PokerRoomType);
        Assert.True(c.Model.Send21010);
        Assert.True(t.Closed);
        Assert.Equal(EnumScene.HALL, SceneMgr.Instance.CurrSceneEnum);
        Assert.Single(FakeTransport.Made);
    }

    [Fact]
    public void Late_frames_do_not_move_the_server_clock_back()
    {
        var t = Enter();
        long now = TimeTool.ServerTime;
        t.Receive(Frame(10009, time: now - 5));
        // No time has been advanced, so the clock is taken from a frame on arrival, before its
        // batch is delivered.
        Assert.Equal(now - 5, TimeTool.LastServerTime);
        t.Receive(Frame(10009, time: now - 12));
        Assert.Equal(now - 5, TimeTool.LastServerTime);
        // Neither an earlier time nor a zero moves the stored time, but all three messages are
        // still delivered.
        t.Receive(Frame(10009, time: 0));
        Assert.Equal(now - 5, TimeTool.LastServerTime);
        Host.Advance(0.3);
        Assert.Equal(3, delivered.Count);
    }

    /// <summary>
    /// VIP rooms keep two decimals, with halves going up: 12.345 becomes 12.35. BET rooms send
    /// whole chips, with halves going to the even number: 12.5 gives 12 and 13.5 gives 14. The
    /// amounts in the billions lie above 2,147,483,647 and would be damaged by a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(EnumPokerRoomType.VIP, 12.345, 12.35)]
    [InlineData(EnumPokerRoomType.BET, 12.5, 12)]
    [InlineData(EnumPokerRoomType.BET, 13.5, 14)]
    [InlineData(EnumPokerRoomType.BET, 5_000_000_000.0, 5_000_000_000.0)]
    [InlineData(EnumPokerRoomType.VIP, 3_000_000_000.125, 3_000_000_000.13)]
    public void Action_amounts_are_rounded_by_room_and_never_cut_to_32_bits(EnumPokerRoomType room, double amount, double sent)
    {
        var t = Enter();
        var c = SceneTexasPokerControl.Instance;
        c.Model.PokerRoomType = room;
        c.CS_GAME_OPERATION(EnumGameHandle.Operate_Call, amount, EnumCsOperation.self, 0);
        using var doc = JsonDocument.Parse(t.Sent[^1]);
        Assert.Equal(sent, doc.RootElement.GetProperty("data").GetProperty("amount").GetDouble(), 6);
        // A fold sends amount 0 whatever is passed in, and an operation made by the system is
        // marked with fold_type 1.
        c.CS_GAME_OPERATION(EnumGameHandle.Operate_Fold, amount, EnumCsOperation.system, 0);
        using var fold = JsonDocument.Parse(t.Sent[^1]);
        Assert.Equal(0, fold.RootElement.GetProperty("data").GetProperty("amount").GetDouble());
        Assert.Equal(1, fold.RootElement.GetProperty("data").GetProperty("fold_type").GetInt32());
    }
}
