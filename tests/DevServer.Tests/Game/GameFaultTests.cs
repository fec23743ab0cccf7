/*
 * Checks how the game server and its client behave when frames or connections go wrong. Faults are
 * ordered through server.Hub.Faults for a user id and show up on that user's real socket, where
 * TestClient records what arrived and how the socket closed. The other tests withhold
 * acknowledgements or a valid login and watch the resends and the close status. Time limits given
 * in the options run at the test host's fast pace, while the waits in the tests are real time.
 */
using System.Net.WebSockets;
using DevServer.Game;

namespace DevServer.Tests.Game;

public class GameFaultTests
{
    [Fact]
    public async Task FrameFaultsReachTheWire()
    {
        await using var server = await GameServer.Start();
        var ticket = server.Enter(1);
        // Both faults are set before the join, because the frames they act on go out as soon as
        // the login is accepted.
        server.Hub.Faults.ReorderNext(1, GameMsg.SC_GAME_LOGIN);
        server.Hub.Faults.DuplicateNext(1, GameMsg.SC_GAME_CFG);
        await using var c = await server.Join(1, ticket);
        await c.Next(GameMsg.SC_GAME_INFO);
        var types = c.SeenNow.Select(m => m.Type).ToList();
        // Without faults 5004 comes before 5005. Here 5004 is held back behind the next frame and
        // 5005 is sent twice, which gives 5005, 5005, 5004.
        Assert.Equal(new[] { 5005, 5005, 5004, 10006 }, types.Take(4));
        Assert.Equal(c.SeenNow[0].RequestId, c.SeenNow[1].RequestId);               // a duplicate, not a second message

        Assert.True(server.Hub.Faults.SendMalformed(1));
        server.Hub.Faults.DelayFrames(1, TimeSpan.FromMilliseconds(300), type: GameMsg.CS_GAME_HEART_BEAT);
        var sent = DateTime.UtcNow;
        await c.Send(new { type = 5003 });
        await c.Next(GameMsg.CS_GAME_HEART_BEAT);                               // the connection outlives a broken frame
        // The frame is delayed by 300 ms; 50 ms of slack allows for coarse timers and clocks.
        Assert.True(DateTime.UtcNow - sent >= TimeSpan.FromMilliseconds(250));
        // The broken frame can only be found in Raw, which is filled before parsing; it never
        // reaches Seen.
        List<string> raw; lock (c.Raw) raw = c.Raw.ToList();
        Assert.Contains(raw, r => r.StartsWith("{\"type\":10009,\"data\":{") && !r.EndsWith('}'));

        Assert.True(server.Hub.Faults.CloseSocket(1, GameMsg.CloseConnectErr2));
        Assert.Equal((WebSocketCloseStatus)GameMsg.CloseConnectErr2, await c.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task DroppedConnectionKeepsTheSeatForARejoin()
    {
        await using var server = await GameServer.Start();
        var ticket = server.Enter(1);
        await using var c = await server.Join(1, ticket);
        await c.Next(GameMsg.SC_GAME_INFO);
        Assert.True(server.Hub.Faults.Drop(1));
        await c.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The seat belongs to the user and not to the socket, so the same ticket is still found
        // after the drop.
        Assert.Equal(ticket, server.Hub.RunningTable(1));
        await using var again = await server.Join(1, ticket);
        // Three bots and the player: the rejoin took the old seat and added no fifth user.
        Assert.Equal(4, (await again.Next(GameMsg.SC_GAME_INFO)).Data.GetProperty("users").GetArrayLength());
    }

    [Fact]
    public async Task UnacknowledgedMessagesAreSentAgainAndAcknowledgedOnesAreNot()
    {
        // Five seconds shrink to about 100 ms at the test host's pace of x0.02, so the 400 ms
        // drain below spans several resend intervals.
        await using var server = await GameServer.Start(o => { o.AckResendInterval = TimeSpan.FromSeconds(5); o.MaxResends = 2; });
        var t1 = server.Enter(1);
        var t2 = server.Enter(2);
        await using var silent = await server.Join(1, t1, autoAck: false);
        await using var acking = await server.Join(2, t2);
        var first = await silent.Next(GameMsg.SC_GAME_LOGIN);
        // The same type a second time can only be a resend, and the equal text shows that it keeps
        // its request id and time.
        var repeat = await silent.Next(GameMsg.SC_GAME_LOGIN);
        Assert.Equal(first.Text, repeat.Text);
        await silent.Send(new { type = 5002, request_id = first.RequestId });
        await silent.Drain(TimeSpan.FromMilliseconds(400));
        Assert.Equal(2, silent.SeenNow.Count(m => m.Type == GameMsg.SC_GAME_LOGIN)); // acknowledged: not sent again
        Assert.InRange(silent.SeenNow.Count(m => m.Type == GameMsg.SC_GAME_CFG), 2, 3);   // never acknowledged: at most 2 resends

        await acking.Drain(TimeSpan.FromMilliseconds(300));
        // The client that acknowledges by itself must have seen its login once.
        Assert.Single(acking.SeenNow, m => m.Type == GameMsg.SC_GAME_LOGIN);
    }

    [Fact]
    public async Task SocketsWithoutAValidLoginAreClosed()
    {
        // 2 s of wall time at the test host's pace (x0.02): the wrong token's frame arrives well inside it on
        // a loaded machine, and the silent socket is still closed inside the 10 s wait below.
        await using var server = await GameServer.Start(o => o.LoginTimeout = TimeSpan.FromSeconds(100));
        server.Enter(1);
        await using var wrong = await server.Join(1, new TableTicket("not-a-token", GameHub.SocketPath, 1, 1));
        Assert.Equal((WebSocketCloseStatus)GameMsg.CloseAuthErr, await wrong.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        await using var silent = await TestClient.Connect(server.SocketUri, 1, true);
        Assert.Equal((WebSocketCloseStatus)GameMsg.CloseConnectErr, await silent.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // Seen can be read without its lock here: Closed is set only after the read loop has
        // stopped adding frames.
        Assert.Empty(silent.Seen);
    }
}
