using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DevServer.Game;

/// <summary>One line of a finished hand: who, the hand category and best five, the change of money,
/// and whether the player was still in it at a showdown (their hand was shown).</summary>
public sealed record HandReportLine(long UserId, bool IsBot, CardType Category, IReadOnlyList<CardInfo> Best, double Net, bool IsWinner, bool AtShowdown = false,
    double Won = 0, long Score = 0);

/// <summary>A finished hand, for the features that award by hand category (the lucky pot, collection cards).</summary>
public sealed record HandReport(int GameId, int RoomId, string RoomType, int Seed, IReadOnlyList<HandReportLine> Lines);

/// <summary>The game side of the dev server: seats players at five-seat tables filled with bots, hands
/// out the tokens of the game socket and runs that socket at "/game".</summary>
public sealed class GameHub : ITableDirectory
{
    public const string SocketPath = "/game";

    readonly object enterGate = new();
    readonly ConcurrentDictionary<int, Table> tables = new();
    readonly ConcurrentDictionary<string, Table> byToken = new();
    readonly ConcurrentDictionary<long, (Table Table, string Token)> byUser = new();
    readonly string runId = Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();
    readonly string handRun = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
    int nextTableId;
    long nextRequest;

    public GameHub(GameHubOptions options, IWallet wallet)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Wallet = wallet ?? throw new ArgumentNullException(nameof(wallet));
        Faults = new GameFaults(this);
    }

    public GameHubOptions Options { get; }
    public IWallet Wallet { get; }
    /// <summary>Fault hooks for tests.</summary>
    public GameFaults Faults { get; }

    /// <summary>Raised under the table's lock after each result; handlers must be quick and must not call back.</summary>
    public event Action<HandReport>? HandFinished;

    public TableTicket Enter(TableEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.RoomType is not ("BET" or "VIP")) throw new ArgumentException($"unknown room type '{entry.RoomType}'", nameof(entry));
        if (!(entry.SmallBlind > 0)) throw new ArgumentException("the small blind must be positive", nameof(entry));
        lock (enterGate)
        {
            if (RunningTable(entry.UserId) is { } running) return running;
            var money = new Money(entry.RoomType == "VIP");
            double have = Wallet.Balance(entry.UserId, entry.RoomType);
            double bring = entry.MaxEntry > 0 ? Math.Min(have, entry.MaxEntry) : have;
            long buyIn = money.FloorUnits(bring);
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            foreach (var t in tables.Values.OrderBy(t => t.Id))
            {
                if (t.GameId != entry.GameId || t.RoomId != entry.RoomId || t.RoomType != entry.RoomType) continue;
                lock (t.Gate)
                    if (t.HasFreeSeat && t.SeatPlayer(entry, token, buyIn) >= 0) return Issued(t, entry.UserId, token);
            }
            var table = new Table(this, Interlocked.Increment(ref nextTableId), entry);
            lock (table.Gate)
            {
                table.AddBots(Math.Clamp(Options.BotsPerTable, 0, Table.Seats - 1));
                table.SeatPlayer(entry, token, buyIn);
            }
            tables[table.Id] = table;
            return Issued(table, entry.UserId, token);
        }
    }

    /// <summary>The players seated at the tables of a room type ("BET", "VIP").</summary>
    public IReadOnlyList<long> SeatedUsers(string roomType) =>
        byUser.Where(kv => kv.Value.Table.RoomType == roomType).Select(kv => kv.Key).ToList();

    public TableTicket? RunningTable(long userId) =>
        byUser.TryGetValue(userId, out var seat) ? new TableTicket(seat.Token, SocketPath, seat.Table.GameId, seat.Table.RoomId) : null;

    /// <summary>Sends the player back to the hall (5006), then releases the seat as if the player had left.</summary>
    public bool OrderToHall(long userId)
    {
        if (!byUser.TryGetValue(userId, out var seat)) return false;
        lock (seat.Table.Gate) seat.Table.Leave(userId, sendToHall: true);
        return true;
    }

    /// <summary>Maps the game websocket at "/game".</summary>
    public void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.UseWebSockets(); // a second call by the host is harmless: the middleware steps aside
        app.Map(SocketPath, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("websocket expected");
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            string peer = context.Connection.RemoteIpAddress?.ToString() ?? "?";
            Options.Logger.LogInformation("game socket opened from {Peer}", peer);
            await new GameConnection(this, socket, peer).Run(context.RequestAborted);
            Options.Logger.LogInformation("game socket from {Peer} ended", peer);
        });
    }

    TableTicket Issued(Table table, long userId, string token)
    {
        byToken[token] = table;
        byUser[userId] = (table, token);
        Options.Logger.LogInformation("user {User} seated at table {Table}", userId, table.Id);
        return new TableTicket(token, SocketPath, table.GameId, table.RoomId);
    }

    internal string NextRequestId() => $"s{runId}_{Interlocked.Increment(ref nextRequest)}";

    /// <summary>A hand's id in the wallet, unique across runs of the server: this run's, the table's, the hand's.</summary>
    internal string HandId(int tableId, int record) => $"{handRun}-{tableId}-{record}";

    internal GameConnection? ConnectionOf(long userId)
    {
        if (!byUser.TryGetValue(userId, out var seat)) return null;
        lock (seat.Table.Gate) return seat.Table.ConnectionOf(userId);
    }

    internal void Released(Table table, long userId, string? token)
    {
        if (token != null) byToken.TryRemove(token, out _);
        if (byUser.TryGetValue(userId, out var seat) && seat.Table == table) byUser.TryRemove(userId, out _);
    }

    internal void TableClosed(Table table) => tables.TryRemove(table.Id, out _);

    internal void RaiseHandFinished(HandReport report)
    {
        try { HandFinished?.Invoke(report); }
        catch (Exception e) { Options.Logger.LogError(e, "hand report handler failed"); }
    }

    internal void OnFrame(GameConnection conn, string text)
    {
        int type;
        string? requestId = null;
        JsonElement data;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            bool ack = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out var k) && k.ValueKind == JsonValueKind.Number
                && k.TryGetInt32(out int kt) && kt == GameMsg.GAME_ACK;
            // Acknowledgements cost nothing and are never answered; every other frame counts against the rate.
            if (!ack && !conn.Frames.Take()) { Dropped(conn, "frame"); return; }
            if (root.ValueKind != JsonValueKind.Object) { BadFrame(conn, "not an object: dropped"); return; }
            if (root.TryGetProperty("request_id", out var r) && r.ValueKind == JsonValueKind.String) requestId = r.GetString();
            if (!root.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out type))
            {
                // Not a message of the protocol: refused as a failed request, and the socket stays.
                BadFrame(conn, "without a numeric type: refused");
                conn.Send(GameMsg.SC_GAME_OPERATION_FAIL, new SC_OPERATION_FAIL_DATA { message = "not a message" }, echoId: requestId, track: false);
                return;
            }
            data = root.TryGetProperty("data", out var d) ? d.Clone() : default;
        }
        catch (JsonException)
        {
            BadFrame(conn, "not JSON: dropped");
            return;
        }
        switch (type)
        {
            case GameMsg.CS_GAME_HEART_BEAT:
                if (!conn.HeartBeats.Take()) { Dropped(conn, "heartbeat"); return; }
                conn.Send(GameMsg.CS_GAME_HEART_BEAT, null, track: false);
                return;
            case GameMsg.CS_CHAT when !conn.Chats.Take():
                Dropped(conn, "chat");
                return;
            case GameMsg.GAME_ACK:
                if (requestId != null) conn.Ack(requestId);
                return;
            case GameMsg.CS_GAME_LOGIN:
                string? token = data.ValueKind == JsonValueKind.Object && data.TryGetProperty("authorization", out var a)
                    && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
                if (token == null || !byToken.TryGetValue(token, out var table))
                {
                    Options.Logger.LogWarning("game login from {Peer} with an unknown token refused", conn.Peer);
                    conn.Close(GameMsg.CloseAuthErr);
                    return;
                }
                Options.Logger.LogInformation("game login of user {User} at table {Table}", RunningUser(token), table.Id);
                if (conn.Table is { } previous && previous != table)
                    lock (previous.Gate) previous.Disconnected(conn);
                lock (table.Gate) table.Login(conn, token);
                return;
        }
        if (conn.Table is not { } current) return; // not logged in: nothing else is served
        lock (current.Gate) current.OnFrame(conn, type, requestId, data);
    }

    /// <summary>Logs the first frame of a connection that is not a message (a flood logs one line).</summary>
    void BadFrame(GameConnection conn, string what)
    {
        if (Interlocked.Increment(ref conn.BadFrames) == 1)
            Options.Logger.LogWarning("game frame of user {User} from {Peer} {What}", conn.UserId, conn.Peer, what);
    }

    long RunningUser(string token) => byUser.FirstOrDefault(u => u.Value.Token == token).Key;

    /// <summary>A frame over its rate: dropped. The first of a connection is logged; a peer that keeps
    /// on far over every rate is closed.</summary>
    void Dropped(GameConnection conn, string what)
    {
        int n = Interlocked.Increment(ref conn.Dropped);
        if (n == 1) Options.Logger.LogWarning("game socket of user {User} from {Peer}: {What} over its rate dropped", conn.UserId, conn.Peer, what);
        if (n == Options.MaxDroppedFrames) conn.Close(GameConnection.ClosePolicy, now: true);
    }

    internal void OnDisconnected(GameConnection conn)
    {
        if (conn.Table is { } table)
            lock (table.Gate) table.Disconnected(conn);
    }
}
