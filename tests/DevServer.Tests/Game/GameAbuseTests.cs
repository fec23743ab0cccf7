/*
 * Runs the game server inside the test process and talks to it over real web sockets with clients
 * that never read, never log in, send too fast or send frames of the wrong shape. The checks look
 * at close statuses, at the frames a client recorded and at memory, which covers server and client
 * together. The bot test needs no socket: it plays whole hands directly on HandEngine. ListLogger
 * is handed to the server as its logger and gathers lines under a lock on its own list;
 * GameLogTests copies them under the same lock before checking them.
 */
using System.Net.WebSockets;
using System.Text;
using DevServer.Game;

namespace DevServer.Tests.Game;

/// <summary>The game socket against a hostile or broken client.</summary>
public class GameAbuseTests
{
    [Fact]
    public async Task ASocketThatNeverReadsIsClosedAndTheServerStaysSmall()
    {
        // Every frame is answered (the rate set high): a peer that never reads piles the answers up.
        await using var server = await GameServer.Start(o => { o.BotsPerTable = 0; o.FramesPerSecond = 1e7; o.MaxDroppedFrames = int.MaxValue; });
        var ticket = server.Enter(1);
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(server.SocketUri, CancellationToken.None);
        var login = Encoding.UTF8.GetBytes($"{{\"type\":5001,\"data\":{{\"authorization\":\"{ticket.Token}\"}}}}");
        await ws.SendAsync(login, WebSocketMessageType.Text, true, CancellationToken.None);
        // The baseline is taken after the login, with a full collection, so that garbage from the
        // set-up is not counted against the flood.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        // Out-of-turn actions with fresh ids, each answered with 21009; nothing is ever read.
        bool closed = false;
        long peak = before;
        // The flood ends at 400,000 frames or after 40 seconds, whichever comes first; reaching
        // either limit is no failure yet, since the next loop still waits for the close.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        for (int i = 0; i < 400_000 && DateTime.UtcNow < end; i++)
        {
            var frame = Encoding.UTF8.GetBytes($"{{\"type\":21001,\"request_id\":\"1_requestID_client{i}\",\"data\":{{\"type\":5,\"amount\":0}}}}");
            try
            {
                // Once the transport's buffers are full a send can hang for good, so each gets ten
                // seconds; running out of them counts as closed, just like a socket error.
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await ws.SendAsync(frame, WebSocketMessageType.Text, true, cts.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                closed = true;
                break;
            }
            // Sampled at frames 0, 50,000, 100,000 and so on without forcing a collection, so a
            // sample may include garbage; the last reading below forces one.
            if (i % 50_000 == 0) peak = Math.Max(peak, GC.GetTotalMemory(false));
        }
        // The close may still be on its way (the server waits a little for the close handshake).
        for (int i = 0; i < 150 && !closed; i++)
        {
            // A heartbeat serves as a probe: sending on a closed socket throws, and that is how
            // the close is noticed here.
            try { await ws.SendAsync(Encoding.UTF8.GetBytes("{\"type\":5003}"), WebSocketMessageType.Text, true, CancellationToken.None); }
            catch (Exception e) when (e is WebSocketException or IOException) { closed = true; }
            // 150 rounds of 100 ms give the close about 15 seconds more.
            await Task.Delay(100);
        }
        Assert.True(closed, "the server kept a socket that reads nothing");
        peak = Math.Max(peak, GC.GetTotalMemory(true));
        // The shift binds tighter than the comparison, so the limit is 200 * 1,048,576 =
        // 209,715,200 bytes of growth.
        Assert.True(peak - before < 200L << 20, $"the server grew by {(peak - before) >> 20} MB");
        // The seat is still there: the player can come back on a new socket.
        await using var again = await server.Join(1, ticket);
        // Next throws if no snapshot arrives, so this await is itself the check that the ticket
        // still leads to a seat.
        await again.Next(GameMsg.SC_GAME_INFO);
    }

    [Fact]
    public async Task TheLoginTimeOutClosesAtOnceEvenBehindAHeldFrame()
    {
        await using var server = await GameServer.Start(o => o.LoginTimeout = TimeSpan.FromSeconds(25)); // half a second at the test's scale
        // The first frame to a socket not logged in is held for a minute: an ordered close would wait for it.
        server.Hub.Faults.DelayFrames(-1, TimeSpan.FromSeconds(60));
        await using var c = await TestClient.Connect(server.SocketUri, 0, autoAck: false);
        await c.Send(new { type = 5003 });
        // 15 seconds is far less than the minute the frame is held, so a close queued behind that
        // frame would end in a TimeoutException here.
        var status = await c.Closed.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Equal((WebSocketCloseStatus)GameMsg.CloseConnectErr, status);
        // The answer to the held heartbeat must not have slipped out before the close.
        Assert.DoesNotContain(c.SeenNow, m => m.Type == GameMsg.CS_GAME_HEART_BEAT);
    }

    [Fact]
    public async Task FloodsAreDroppedOverTheirRateAndBadFramesKeepTheSocket()
    {
        await using var server = await GameServer.Start(o => o.BotsPerTable = 1);
        await using var c = await server.Join(1, server.Enter(1));
        await c.Next(GameMsg.SC_GAME_INFO);

        // A type that is not a number: refused with the operation failure, request id kept; the socket stays.
        await c.Send(new { type = "21001", request_id = "1_requestID_client1", data = new { type = 5 } });
        var refused = await c.Next(GameMsg.SC_GAME_OPERATION_FAIL);
        Assert.Equal("1_requestID_client1", refused.RequestId);
        // Three more shapes from which no int type can be read: a null, a number far beyond the
        // int range, and an array instead of an object.
        await c.Send(new { type = (object?)null });
        await c.Send(new { type = 1e30 });
        await c.Send(new object[] { 1, 2 });

        // Chat and heartbeats far over their rates (the whole frame rate refills in between).
        for (int i = 0; i < 100; i++) await c.Send(new { type = 21016, request_id = c.NextRequestId(), data = new { chatType = 1, userFrom = 1, userTo = -1 } });
        await Task.Delay(2500);
        for (int i = 0; i < 100; i++) await c.Send(new { type = 5003 });
        await Task.Delay(2500);
        await c.Send(new { type = 10013, user_id = 1 });
        await c.Next(GameMsg.SC_GAME_START_COUNT);                       // still served after the floods
        var seen = c.SeenNow;
        // The lower bound shows that heartbeats are still answered, the upper one that most of the
        // 100 were dropped.
        Assert.InRange(seen.Count(m => m.Type == GameMsg.CS_GAME_HEART_BEAT), 1, 40);
        Assert.InRange(seen.Count(m => m.Type == GameMsg.SC_B_ChatPesp), 1, 40);
        // Four bad frames went out and three refusals are expected in total, so at least one goes
        // unanswered; a refusal for each dropped chat frame would push the count far past three.
        Assert.Equal(3, seen.Count(m => m.Type == GameMsg.SC_GAME_OPERATION_FAIL));
    }

    [Fact]
    public void HundredsOfBotHandsStayShortWithRaisesOfSeveralSizes()
    {
        // The fixed seed gives the same stacks and decks on each run, so a failing hand can be
        // looked at again.
        var rng = new Random(7);
        int longest = 0, totalActions = 0;
        var raiseSizes = new HashSet<long>();
        for (int hand = 0; hand < 100; hand++)
        {
            // Five stacks from 400 to 3999 chips; the upper bound of Next is exclusive.
            var stacks = Enumerable.Range(0, 5).Select(_ => (long)rng.Next(400, 4000)).ToArray();
            // Seats 0 to 4 get the user ids -1 to -5, and hand % 5 passes through each seat 20
            // times in the 100 hands.
            var h = new HandEngine(stacks.Select((s, i) => (i, -(long)(i + 1), s)), hand % 5, 10, 20, Deck.Shuffled(rng.Next()));
            h.Start();
            int actions = 0;
            while (true)
            {
                // ToAct is null when nobody is left to act on this street, which ends the inner
                // loop.
                while (h.ToAct is int seat)
                {
                    var (handle, amount) = BotBrain.Decide(h, seat);
                    // Read before Act, because the action itself changes what the seat owes.
                    long toCall = h.ToCall(seat);
                    var outcome = h.Act(seat, handle, amount);
                    Assert.True(outcome.Ok, outcome.Reason);                // a bot never asks for what the rules refuse
                    // Only the part above the call counts, in steps of 10: an amount of 50 with 20
                    // to call is (50 - 20) / 10 = 3.
                    if (outcome.Handle == GameHandle.Operate_Raise) raiseSizes.Add((outcome.Amount - toCall) / 10);
                    actions++;
                }
                // Street 3 is the last one. On an earlier street with nobody able to act, the
                // outer loop just deals on until it gets there.
                if (h.HandOverByFolds || h.Street == 3) break;
                h.DealNextStreet();
            }
            // Chips are neither made nor lost: the final stacks must add up to the starting ones.
            Assert.Equal(stacks.Sum(), h.Finish().Sum(o => o.FinalStack));
            longest = Math.Max(longest, actions);
            totalActions += actions;
        }
        Console.WriteLine($"bot hands: longest {longest} actions, {totalActions / 100.0} on average, raise sizes {raiseSizes.Count}");
        Assert.True(longest <= 30, $"longest hand {longest} actions");
        Assert.True(raiseSizes.Count >= 4, $"raise sizes {string.Join(",", raiseSizes)}");
        // Bounds on the average, which over 100 hands means 400 to 2000 actions in all.
        Assert.InRange(totalActions / 100.0, 4, 20);
    }
}

/// <summary>A logger that keeps its lines.</summary>
public sealed class ListLogger : Microsoft.Extensions.Logging.ILogger
{
    /// <summary>
    /// Take a lock on this list before reading it, as Log does when it adds: the server logs from
    /// its own threads.
    /// </summary>
    public List<string> Lines { get; } = new();
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => true;
    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, Microsoft.Extensions.Logging.EventId id, TState state, Exception? e,
        Func<TState, Exception?, string> format)
    {
        // The level comes first in the line, which lets a test look for warnings with StartsWith.
        lock (Lines) Lines.Add($"{level}: {format(state, e)}");
    }
}

public class GameLogTests
{
    [Fact]
    public async Task ConnectionsRefusalsAndClosesAreLoggedWithoutTokens()
    {
        var log = new ListLogger();
        await using var server = await GameServer.Start(o => { o.Logger = log; o.BotsPerTable = 0; });
        var ticket = server.Enter(1);
        await using (var bad = await TestClient.Connect(server.SocketUri, 9, autoAck: false))
        {
            await bad.Send(new { type = 5001, data = new { authorization = "forged-token-1234" } });
            // Waits until the refused socket has ended, so that its refusal is over before the
            // valid login starts.
            await bad.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
        await using var c = await server.Join(1, ticket);
        await c.Next(DevServer.Game.GameMsg.SC_GAME_INFO);
        List<string> lines;
        // The server is still running and may log at any moment, so the checks work on a copy.
        lock (log.Lines) lines = log.Lines.ToList();
        Assert.Contains(lines, l => l.Contains("game socket opened"));
        Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains("unknown token refused"));
        Assert.Contains(lines, l => l.Contains("closing with 4102"));
        Assert.Contains(lines, l => l.Contains("game login of user 1"));
        // Neither the refused token nor the valid one may show up in a line.
        Assert.DoesNotContain(lines, l => l.Contains("forged-token-1234") || l.Contains(ticket.Token));
    }
}
