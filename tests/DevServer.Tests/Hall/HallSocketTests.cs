/*
 * Drives the hall WebSocket of a running server the way a game client would. LoggedIn makes a
 * guest over HTTP and sends the heartbeat and login frames, then each test reads the answers and
 * pushes through HallClient. A push (type 5) carries a request_id and stays pending until a type 2
 * frame returns that id, so tests acknowledge one push before they expect the next. WaitUntil
 * polls server state for effects that have no reply on the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using DevServer.Tests.Http;

namespace DevServer.Tests.Hall;

public class HallSocketTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly RunningDevServer server = fixture.Server;

    /// <summary>
    /// Returns as soon as the login frame is sent, with none of its answers read, so the caller can
    /// check them in order. The caller also owns the socket and disposes it.
    /// </summary>
    private async Task<(HallClient hall, long userId)> LoggedIn()
    {
        using var api = fixture.Client();
        var login = await api.GuestLogin("dev-" + Guid.NewGuid().ToString("N"));
        var hall = await HallClient.Connect((string)login["centerWsUrl"]!);
        // the client's order on open: heartbeat, then login
        await hall.Send(new JsonObject { ["type"] = 3 });
        // The heartbeat is answered before the login is sent, so this reply must be the first
        // message on the socket.
        Assert.Equal(3, (int)(await hall.Receive())!["type"]!);
        await hall.Send(new JsonObject { ["type"] = 1, ["data"] = new JsonObject { ["authorization"] = (string)login["centerWsToken"]! } });
        return (hall, (long)login["user_id"]!);
    }

    [Fact]
    public async Task LoginHeartbeatAndAcknowledgedBalancePush()
    {
        var (hall, id) = await LoggedIn();
        using var _ = hall;
        // The answers are read with Receive and not ReceiveType, which pins their order: type 4,
        // then 7, then 6.
        var answer = (await hall.Receive())!;
        Assert.Equal(4, (int)answer["type"]!);
        Assert.Equal(id.ToString(), (string)answer["data"]!["user_id"]!);
        Assert.Null(answer["request_id"]);
        var switches = (await hall.Receive())!;
        Assert.Equal(7, (int)switches["type"]!);
        Assert.Equal("1", (string)switches["data"]!["is_open_ack"]!);
        var online = (await hall.Receive())!;
        Assert.Equal(6, (int)online["type"]!);
        Assert.True((int)online["data"]!["online_user"]! >= 1);
        Assert.NotEmpty(online["data"]!["online_room"]!.AsArray());
        // The invite push is also type 5. Left pending, it could be taken for the balance push
        // awaited further down.
        await AcknowledgedInvitePush(hall, id);

        await hall.Send(new JsonObject { ["type"] = 3 });
        var beat = await hall.ReceiveType(3);
        Assert.True((long)beat["time"]! > 1_700_000_000);

        server.SetBalance(id, 12.5, 1.25, 777, reason: 8);
        var push = await hall.ReceiveType(5);
        var rid = (string)push["request_id"]!;
        Assert.Equal("balance", (string)push["data"]!["name"]!);
        var value = push["data"]!["value"]!;
        Assert.Equal((12.5, 1.25, 777L, 8), ((double)value["money"]!, (double)value["bonus"]!, (long)value["chips"]!, (int)value["type"]!));

        // not acknowledged: sent again with the same id
        var again = await hall.ReceiveType(5);
        Assert.Equal(rid, (string)again["request_id"]!);
        await hall.Send(new JsonObject { ["type"] = 2, ["request_id"] = rid });
        // An acknowledgement gets no answer, so the pending count is polled until the server has
        // handled it.
        await WaitUntil(() => server.PendingPushes(id) == 0);

        Assert.Equal(1, server.PushToUser(id, "new_message", 1));
        var mail = await hall.ReceiveType(5);
        Assert.Equal("new_message", (string)mail["data"]!["name"]!);
        Assert.Equal(1, (int)mail["data"]!["value"]!);
        // A new push has its own id; only a repeat of the same push keeps the old one.
        Assert.NotEqual(rid, (string)mail["request_id"]!);
    }

    [Fact]
    public async Task PushesMissedWhileDroppedArriveAtTheNextLogin()
    {
        var (hall, id) = await LoggedIn();
        await hall.ReceiveType(6);
        await AcknowledgedInvitePush(hall, id);
        Assert.Equal(1, server.Faults.DropHallSocket(id));
        // A dropped socket may show up as an exception or as a close frame, for which Receive
        // returns null. Null is turned into an exception here so that both count.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            if (await hall.Receive() == null) throw new WebSocketException("closed");
        });
        hall.Dispose();
        // The balance must change only when the server counts no socket for this user, or the push
        // could go to the old connection instead of waiting for the next login.
        await WaitUntil(() => server.HallSocketCount(id) == 0);

        server.SetBalance(id, 3, 0, 42, reason: 7);
        var again = await HallClient.Connect(server.HallUrl);
        using var __ = again;
        // LoggedIn doesn't hand back the hall token, so it is read from the server's state.
        var token = server.State.ById(id)!.HallToken!;
        await again.Send(new JsonObject { ["type"] = 1, ["data"] = new JsonObject { ["authorization"] = token } });
        await again.ReceiveType(4);
        // The invite was acknowledged before the drop, so the first push after this login has to
        // be the missed balance.
        var push = await again.ReceiveType(5);
        Assert.Equal("balance", (string)push["data"]!["name"]!);
        Assert.Equal(42, (long)push["data"]!["value"]!["chips"]!);
    }

    [Theory]
    [InlineData("not-a-token")]
    [InlineData("")]
    public async Task BadHallTokenClosesTheSocket(string token)
    {
        using var hall = await HallClient.Connect(server.HallUrl);
        await hall.Send(new JsonObject { ["type"] = 1, ["data"] = new JsonObject { ["authorization"] = token } });
        // Null means a close frame came before any text message; the close code is then available
        // on the socket.
        Assert.Null(await hall.Receive());
        Assert.Equal(4003, (int?)hall.Socket.CloseStatus);
    }

    [Fact]
    public async Task UnreadableFramesAreIgnored()
    {
        using var hall = await HallClient.Connect(server.HallUrl);
        using var cts = new CancellationTokenSource(Wait);
        // Send takes only a JsonObject, so the broken text goes straight through the socket.
        await hall.Socket.SendAsync(Encoding.UTF8.GetBytes("{not json"), WebSocketMessageType.Text, true, cts.Token);
        await hall.Send(new JsonObject { ["type"] = "x" });
        await hall.Send(new JsonObject { ["type"] = 99 });
        await hall.Send(new JsonObject { ["type"] = 3 });
        // The first message back answers the heartbeat, which shows that the three frames before
        // it drew no reply and didn't close the connection.
        Assert.Equal(3, (int)(await hall.Receive())!["type"]!);
    }

    /// <summary>After the login's answers: the invite state, nothing counted yet, acknowledged.</summary>
    private async Task AcknowledgedInvitePush(HallClient hall, long id)
    {
        // ReceiveType skips any login answers still unread, so this works whether or not the
        // caller has read them.
        var invite = await hall.ReceiveType(5);
        Assert.Equal("invite", (string)invite["data"]!["name"]!);
        var v = invite["data"]!["value"]!;
        Assert.Equal((0, server.Options.InviteFriendsNeeded, 0), ((int)v["invited_amount"]!, (int)v["invited_need"]!, (int)v["reward_flag"]!));
        Assert.Equal(3, (int)v["reward"]![0]!["currency"]!);
        await hall.Send(new JsonObject { ["type"] = 2, ["request_id"] = (string)invite["request_id"]! });
        await WaitUntil(() => server.PendingPushes(id) == 0);
    }

    /// <summary>
    /// Checks the condition at once, then about every 20 ms, and throws after five seconds so that
    /// a missing effect fails the test instead of hanging it.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("condition not met in time");
            await Task.Delay(20);
        }
    }
}
