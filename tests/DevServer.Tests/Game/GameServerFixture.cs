/*
 * Supplies what the game tests stand on: a wallet in memory, a running game server and a socket
 * client. GameServer.Start makes the wallet and hands it to the host; Enter then funds and seats a
 * user, and Join connects a client and sends the login with the ticket's token. In TestClient one
 * background loop reads the socket, stores each frame, acknowledges it if asked to and queues it
 * for Next and Drain. Those two consume the queue, while Raw and Seen keep their frames, so a test
 * can look back at what it skipped.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using DevServer.Game;
using Microsoft.AspNetCore.Builder;
using Holdem.TestSupport;

namespace DevServer.Tests.Game;

/// <summary>A wallet in memory that records every settlement: the seats' releases apart from the hands'.</summary>
public sealed class MemoryWallet : IWallet
{
    /// <summary>
    /// Keyed by user and room type, so one user has separate balances for "BET" and "VIP".
    /// </summary>
    readonly ConcurrentDictionary<(long, string), double> balances = new();
    /// <summary>Seats released (and players who left a running hand).</summary>
    public ConcurrentQueue<(long User, string RoomType, double Delta)> Settlements { get; } = new();
    public ConcurrentQueue<(string HandId, IReadOnlyList<HandNet> Nets)> Hands { get; } = new();
    /// <summary>All that the table paid out or took, releases and hands together.</summary>
    public double TotalDelta => Settlements.Sum(s => s.Delta) + Hands.Sum(h => h.Nets.Sum(n => n.Delta));
    public void SettleHand(string handId, string roomType, IReadOnlyList<HandNet> nets)
    {
        // A user without a balance starts from the delta itself, so the value can go below zero.
        foreach (var n in nets) balances.AddOrUpdate((n.UserId, roomType), n.Delta, (_, v) => v + n.Delta);
        Hands.Enqueue((handId, nets));
    }
    /// <summary>
    /// Only overwrites the balance. It is recorded in neither queue and so does not count in
    /// TotalDelta.
    /// </summary>
    public void Set(long user, string roomType, double amount) => balances[(user, roomType)] = amount;
    public double Balance(long userId, string roomType) => balances.GetValueOrDefault((userId, roomType));
    public void Settle(long userId, string roomType, double delta)
    {
        // The balance changes before the record is queued, so a test that has waited for the
        // settlement can read the new balance at once.
        balances.AddOrUpdate((userId, roomType), delta, (_, v) => v + delta);
        Settlements.Enqueue((userId, roomType, delta));
    }
}

/// <summary>The game hub in an in-process server on a free loopback port, with time running fast.</summary>
public sealed class GameServer : IAsyncDisposable
{
    readonly GameHubHost host;
    GameServer(GameHubHost host, MemoryWallet wallet) { this.host = host; Wallet = wallet; }

    public WebApplication App => host.App;
    public GameHub Hub => host.Hub;
    public MemoryWallet Wallet { get; }
    public Uri SocketUri => host.SocketUri;

    public static async Task<GameServer> Start(Action<GameHubOptions>? configure = null)
    {
        var wallet = new MemoryWallet();
        return new GameServer(await GameHubHost.Start(wallet, configure), wallet);
    }

    /// <summary>Seats a user in a chip room (small blind 10, entry 200 to 1000).</summary>
    public TableTicket Enter(long user, double balance = 1000, string roomType = "BET", int room = 1, double smallBlind = 10)
    {
        // Runs on each call, so entering again for a user who is already seated resets the wallet
        // balance too.
        Wallet.Set(user, roomType, balance);
        return Hub.Enter(new TableEntry(user, $"user{user}", 1, 1, room, roomType, balance, smallBlind, 200, 1000));
    }

    /// <summary>
    /// Returns as soon as the login frame is sent. A refused ticket does not throw here; it shows
    /// later in Closed, or as an exception from Next.
    /// </summary>
    public async Task<TestClient> Join(long user, TableTicket ticket, bool autoAck = true)
    {
        var c = await TestClient.Connect(SocketUri, user, autoAck);
        await c.Send(new { type = 5001, data = new { authorization = ticket.Token } });
        return c;
    }

    public ValueTask DisposeAsync() => host.DisposeAsync();
}

/// <summary>
/// One parsed frame. Text is the frame exactly as received, RequestId is null when absent or not a
/// string, Time is 0 when absent, and Data is an undefined element when the frame has none.
/// </summary>
public sealed record Msg(int Type, string? RequestId, long Time, JsonElement Data, string Text)
{
    public int Int(string name) => Data.GetProperty(name).GetInt32();
    public double Num(string name) => Data.GetProperty(name).GetDouble();
}

/// <summary>A raw game-socket client: records every frame, acknowledges stamped ones.</summary>
public sealed class TestClient : IAsyncDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    readonly ClientWebSocket ws = new();
    readonly Channel<Msg> inbox = Channel.CreateUnbounded<Msg>();
    /// <summary>
    /// A web socket allows one send at a time, and the read loop's acknowledgements can meet a send
    /// of the test.
    /// </summary>
    readonly SemaphoreSlim sendGate = new(1, 1);
    Task reader = Task.CompletedTask;
    int requests;

    public long UserId { get; private init; }
    public bool AutoAck { get; set; }
    /// <summary>
    /// Filled before parsing, so it also holds frames that are not valid JSON. Lock the list itself
    /// to read it while the client runs.
    /// </summary>
    public List<string> Raw { get; } = new();
    public List<Msg> Seen { get; } = new();
    /// <summary>A copy of <see cref="Seen"/>, safe to read while frames arrive.</summary>
    public List<Msg> SeenNow { get { lock (Seen) return Seen.ToList(); } }
    /// <summary>The close status the server sent, once the socket ended.</summary>
    public TaskCompletionSource<WebSocketCloseStatus?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<TestClient> Connect(Uri uri, long user, bool autoAck)
    {
        var c = new TestClient { UserId = user, AutoAck = autoAck };
        using var cts = new CancellationTokenSource(Wait);
        await c.ws.ConnectAsync(uri, cts.Token);
        c.reader = Task.Run(c.ReadLoop);
        return c;
    }

    /// <summary>
    /// For user 1 the ids run 1_requestID_client1, 1_requestID_client2 and so on; the atomic
    /// increment keeps them distinct across threads.
    /// </summary>
    public string NextRequestId() => $"{UserId}_requestID_client{Interlocked.Increment(ref requests)}";

    public async Task Send(object record)
    {
        await sendGate.WaitAsync();
        try
        {
            // Created after the gate is passed, so the ten seconds cover the send alone and not
            // the time spent queuing for it.
            using var cts = new CancellationTokenSource(Wait);
            await ws.SendAsync(JsonSerializer.SerializeToUtf8Bytes(record), WebSocketMessageType.Text, true, cts.Token);
        }
        finally { sendGate.Release(); }
    }

    /// <summary>Sends an action; returns its request id.</summary>
    public async Task<string> Act(GameHandle handle, double amount = 0, int isBet = 0)
    {
        string id = NextRequestId();
        await Send(new { type = 21001, request_id = id, data = new { type = (int)handle, amount, fold_type = 0, IsBet = isBet } });
        return id;
    }

    /// <summary>The next frame that satisfies the test (frames before it are skipped, but kept in <see cref="Seen"/>).</summary>
    public async Task<Msg> Next(Func<Msg, bool> test, TimeSpan? timeout = null)
    {
        // One time limit for the whole search, not for each frame. Frames passed over are gone
        // from the queue, so tests must await types in the order they arrive or look in SeenNow.
        using var cts = new CancellationTokenSource(timeout ?? Wait);
        while (true)
        {
            Msg m;
            // Frames still queued when the socket ends are handed out first; only then does the
            // closed channel throw.
            try { m = await inbox.Reader.ReadAsync(cts.Token); }
            catch (OperationCanceledException) { throw new TimeoutException($"no awaited frame; seen: {string.Join(",", SeenNow.Select(s => s.Type))}"); }
            catch (ChannelClosedException) { throw new InvalidOperationException($"socket closed; seen: {string.Join(",", SeenNow.Select(s => s.Type))}"); }
            if (test(m)) return m;
        }
    }

    public Task<Msg> Next(int type, TimeSpan? timeout = null) => Next(m => m.Type == type, timeout);

    /// <summary>Frames that arrive within the time, without waiting for any in particular.</summary>
    public async Task<List<Msg>> Drain(TimeSpan time)
    {
        var list = new List<Msg>();
        using var cts = new CancellationTokenSource(time);
        // The loop has no exit of its own: the time running out or the channel closing ends it,
        // and both are normal.
        try { while (true) list.Add(await inbox.Reader.ReadAsync(cts.Token)); }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException) { }
        return list;
    }

    async Task ReadLoop()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var ms = new MemoryStream();
                WebSocketReceiveResult r;
                do
                {
                    // A message longer than the 64 KB buffer comes in several pieces, which are
                    // joined until EndOfMessage.
                    r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                    ms.Write(buffer, 0, r.Count);
                } while (!r.EndOfMessage);
                if (r.MessageType == WebSocketMessageType.Close) break;
                string text = Encoding.UTF8.GetString(ms.ToArray());
                lock (Raw) Raw.Add(text);
                Msg m;
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    var root = doc.RootElement;
                    m = new Msg(root.GetProperty("type").GetInt32(),
                        root.TryGetProperty("request_id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null,
                        root.TryGetProperty("time", out var t) ? t.GetInt64() : 0,
                        root.TryGetProperty("data", out var d) ? d.Clone() : default, text);
                }
                catch (JsonException) { continue; } // a broken frame is dropped, as the client does
                // Stored before it is queued, so a frame returned by Next is already in SeenNow.
                lock (Seen) Seen.Add(m);
                // Ids stamped by the server start with 's'. An echo carries the client's own id,
                // which starts with the user number, and is not acknowledged.
                if (AutoAck && m.RequestId is { } rid && rid.StartsWith('s')) await Send(new { type = 5002, request_id = rid });
                inbox.Writer.TryWrite(m);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
        finally
        {
            // The status is null if the connection broke without a close frame. Setting it here,
            // whatever ended the loop, keeps a test that awaits Closed from hanging.
            Closed.TrySetResult(ws.CloseStatus);
            inbox.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (ws.State == WebSocketState.Open)
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the reply, because the read loop is
                // the one receiving.
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", cts.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        // Lets the reader finish, but for no more than two seconds, so that a silent server cannot
        // stall the end of a test.
        await Task.WhenAny(reader, Task.Delay(2000));
        ws.Dispose();
    }
}
