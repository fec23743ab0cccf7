/*
 * Serves the game hall's websocket and keeps pushes to users alive until they are acknowledged.
 * Map registers the endpoint and starts a background loop; after that each socket runs its own
 * receive loop, which passes frames to a dispatcher for logins, heartbeats and acknowledgements.
 * Connections are kept by connection id, so one user may hold several sockets, while
 * unacknowledged pushes are kept by user id and outlive any socket. Push, the login path, the
 * acknowledgement path and the background loop share that pending store under one lock, and they
 * send only after leaving it. HallConnection wraps a socket so that sends from these different
 * tasks do not overlap. DisposeAsync detaches from the state, cancels the loops and aborts the
 * sockets.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Http;
using DevServer.State;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace DevServer.Hall;

/// <summary>Message types of the hall socket.</summary>
public static class HallTypes
{
    public const int Login = 1;
    public const int Ack = 2;
    /// <summary>
    /// Used in both directions: the client's heartbeat is answered with the same type number plus
    /// the server time.
    /// </summary>
    public const int HeartBeat = 3;
    public const int LoginAnswer = 4;
    public const int Push = 5;
    public const int OnlineNum = 6;
    public const int Switches = 7;
}

/// <summary>The hall websocket: login by hall token, heartbeat answers, pushes {name, value} stamped
/// with a request id and sent again until acknowledged, online counts, and the switches record.</summary>
internal sealed class HallHub : IAsyncDisposable
{
    public const string Path = "/hall";
    public const int CloseBadToken = 4003;
    /// <summary>
    /// Covers two cases: no login before the deadline, and a logged-in socket that stayed silent
    /// too long. The reason text tells them apart.
    /// </summary>
    public const int CloseLoginTimeout = 4001;
    /// <summary>
    /// Counts repeats after the first send, so an unacknowledged push goes out up to four times. It
    /// then stays pending until it is acknowledged, pushed out by newer ones, or the user logs in
    /// again, which resets the count.
    /// </summary>
    public const int MaxResends = 3;
    private const int MaxFrameBytes = 64 * 1024;
    private const int MaxPendingPerUser = 200;

    private readonly DevServerOptions options;
    private readonly DevState state;
    /// <summary>
    /// This and roomIds are called anew for each count message, not once at construction.
    /// </summary>
    private readonly Func<ITableDirectory> tables;
    private readonly Func<IEnumerable<int>> roomIds;
    private readonly ILogger logger;
    /// <summary>
    /// Holds sockets from accept to the end of their handler, including those not logged in yet,
    /// whose UserId is 0. Code that addresses users must therefore filter on UserId.
    /// </summary>
    private readonly ConcurrentDictionary<long, HallConnection> connections = new();
    /// <summary>
    /// Guarded by locking the dictionary itself, which also covers the lists and the PendingPush
    /// objects in them. Within a list the oldest push comes first.
    /// </summary>
    private readonly Dictionary<long, List<PendingPush>> pending = new();
    private readonly CancellationTokenSource stopping = new();
    private long nextConnectionId;
    private long nextRequestId;
    private Task? loop;

    public HallHub(DevServerOptions options, DevState state, Func<ITableDirectory> tables, Func<IEnumerable<int>> roomIds, ILogger logger)
    {
        this.options = options;
        this.state = state;
        this.tables = tables;
        this.roomIds = roomIds;
        this.logger = logger;
        state.BalanceChanged += OnBalanceChanged;
    }

    /// <summary>
    /// Without this call nothing runs the background loop, so pushes would be stored but not
    /// repeated on a timer. A second call maps the path again but keeps the loop already running.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.Map(Path, HandleAsync);
        loop ??= Task.Run(() => BackgroundLoop(stopping.Token));
    }

    /// <summary>Sends a push {name, value} to every hall socket of the user. It stays pending (and is
    /// sent again, also at the user's next hall login) until acknowledged. Returns the sockets reached.</summary>
    /// <summary>Raised when a hall socket of the user has logged in (after what was pending was sent again).</summary>
    public event Action<long>? LoggedIn;

    /// <summary>
    /// The value becomes a child of the new message, and a JsonNode can have only one parent, so
    /// pass a node that is not already part of another tree. The push is stored even if no socket
    /// is connected, in which case the result is 0.
    /// </summary>
    public int Push(long userId, string name, JsonNode? value)
    {
        // The counter gives ids hall_1, hall_2 and so on, unique across users for the life of this
        // hub. Repeats reuse the stored text, so they carry the same id and the same time.
        var rid = "hall_" + Interlocked.Increment(ref nextRequestId).ToString(CultureInfo.InvariantCulture);
        var text = new JsonObject
        {
            ["type"] = HallTypes.Push,
            ["request_id"] = rid,
            ["time"] = state.Now.ToUnixTimeSeconds(),
            ["data"] = new JsonObject { ["name"] = name, ["value"] = value },
        }.ToJsonString();
        // Stored before it is sent, so that an acknowledgement arriving at once finds the entry to
        // remove.
        lock (pending)
        {
            var list = pending.TryGetValue(userId, out var l) ? l : pending[userId] = new List<PendingPush>();
            // Bounds memory for a user who does not acknowledge: at 200 entries the oldest is
            // forgotten, and it is not sent again.
            if (list.Count >= MaxPendingPerUser) list.RemoveAt(0);
            list.Add(new PendingPush(rid, text) { LastSent = state.Now });
        }
        return SendToUser(userId, text);
    }

    /// <summary>Pushes still waiting for the user's acknowledgement.</summary>
    public int PendingCount(long userId)
    {
        lock (pending) return pending.TryGetValue(userId, out var l) ? l.Count : 0;
    }

    /// <summary>Sends the online counts to every logged-in hall socket.</summary>
    public void PushOnlineCounts()
    {
        var text = OnlineCounts().ToJsonString();
        foreach (var c in connections.Values)
            if (c.UserId != 0) _ = c.SendAsync(text);
    }

    /// <summary>
    /// With null it aborts all sockets, logged in or not. An abort sends no close frame; the
    /// socket's receive loop then fails and its handler removes the connection. Pending pushes are
    /// kept for the next login.
    /// </summary>
    public int Drop(long? userId)
    {
        int n = 0;
        foreach (var c in connections.Values)
        {
            if (userId == null || c.UserId == userId) { c.Socket.Abort(); n++; }
        }
        return n;
    }

    public int SocketCount(long userId) => connections.Values.Count(c => c.UserId == userId);

    private void OnBalanceChanged(long userId, int reason, (double money, double bonus, long chips)? after)
    {
        // The event may carry the balances after the change; only when it does not are they read
        // from the state here.
        var (money, bonus, chips) = after ?? state.Balances(userId);
        Push(userId, "balance", new JsonObject { ["money"] = money, ["bonus"] = bonus, ["chips"] = chips, ["type"] = reason });
    }

    private int SendToUser(long userId, string text)
    {
        int n = 0;
        foreach (var c in connections.Values)
        {
            if (c.UserId != userId) continue;
            // Not awaited, so one slow socket does not hold up the others. SendAsync handles the
            // usual socket failures itself by aborting, and the returned count means sockets
            // tried, not deliveries confirmed.
            _ = c.SendAsync(text);
            n++;
        }
        return n;
    }

    private JsonObject OnlineCounts()
    {
        // Counts users, not sockets: two sockets of user 7 and one of user 8 give 2.
        var users = connections.Values.Where(c => c.UserId != 0).Select(c => c.UserId).Distinct().ToList();
        // Starts each room at 0 so that empty rooms are listed too. The room ids must be distinct,
        // since ToDictionary throws on a repeated key.
        var perRoom = roomIds().ToDictionary(id => id, _ => 0);
        var directory = tables();
        foreach (var id in state.AllUserIds())
        {
            var t = directory.RunningTable(id);
            // Room counts come from running tables and not from hall sockets, so a user without a
            // hall socket can still be counted here. Tables in rooms that roomIds does not list
            // are left out.
            if (t != null && perRoom.ContainsKey(t.RoomId)) perRoom[t.RoomId]++;
        }
        return new JsonObject
        {
            ["type"] = HallTypes.OnlineNum,
            ["time"] = state.Now.ToUnixTimeSeconds(),
            ["data"] = new JsonObject
            {
                ["online_user"] = users.Count,
                ["online_room"] = new JsonArray(perRoom.Select(p => (JsonNode)new JsonObject { ["room_id"] = p.Key, ["count"] = p.Value }).ToArray()),
            },
        };
    }

    private async Task HandleAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var conn = new HallConnection(Interlocked.Increment(ref nextConnectionId), socket);
        // Registered before login so that Drop(null) and DisposeAsync reach sockets that are still
        // waiting to log in.
        connections[conn.Id] = conn;
        // Fixed once per socket, so frames sent before login do not extend it.
        var loginDeadline = DateTime.UtcNow.AddSeconds(options.HallLoginSeconds);
        // Ends the receive loop either when the request is aborted or when the hub is disposed.
        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping.Token);
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var wait = TimeSpan.FromSeconds(options.HallIdleSeconds);
                if (conn.UserId == 0)
                {
                    var left = loginDeadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        await conn.CloseAsync(CloseLoginTimeout, "login timeout");
                        break;
                    }
                    // Before login the shorter limit wins. With 10 s to log in and 60 s of allowed
                    // silence, a heartbeat at 4 s leaves a wait of 6 s, not 60.
                    if (left < wait) wait = left;
                }
                var frame = await ReceiveText(conn, wait, aborted.Token);
                if (frame == TimedOut)
                {
                    // Silent too long, or no login in time: a clean close, not a reset.
                    logger.LogInformation("hall socket {Id} of user {User} closed: {Why}", conn.Id, conn.UserId, conn.UserId == 0 ? "no login" : "silent");
                    await conn.CloseAsync(CloseLoginTimeout, conn.UserId == 0 ? "login timeout" : "idle timeout");
                    await DrainUntilClosed(conn);
                    break;
                }
                if (frame == null) break; // closed
                // An empty text message also arrives as "" and is skipped the same way.
                if (frame.Length == 0) continue; // binary frame: not part of the protocol
                if (!await HandleFrame(conn, frame)) break;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // the client went away or the server is stopping
        }
        finally
        {
            connections.TryRemove(conn.Id, out _);
        }
    }

    /// <summary>What <see cref="ReceiveText"/> answers when nothing came within the wait.</summary>
    private const string TimedOut = "\u0000timeout";

    /// <summary>One text message; "" for a binary one; null when the socket closed; <see cref="TimedOut"/>
    /// when nothing came within <paramref name="wait"/> (the socket stays open: a cancelled receive
    /// would reset it).</summary>
    private static async Task<string?> ReceiveText(HallConnection conn, TimeSpan wait, CancellationToken token)
    {
        var socket = conn.Socket;
        var buffer = new byte[4096];
        using var ms = new MemoryStream();
        // The wait is a separate delay and not a timeout on the receive, because cancelling a
        // websocket receive aborts the socket and no close frame could follow.
        var deadline = Task.Delay(wait, token);
        while (true)
        {
            WebSocketReceiveResult r;
            var receive = socket.ReceiveAsync(buffer, token);
            // The delay counts only while nothing of the message has arrived; once bytes are in,
            // the rest is awaited without it. The IsCompleted check favours a frame that lands
            // just as the delay ends.
            if (ms.Length == 0 && await Task.WhenAny(receive, deadline) == deadline && !receive.IsCompleted)
            {
                // Cancelling the token also completes the delay, so shutdown must be told apart
                // from silence here.
                token.ThrowIfCancellationRequested();
                // The receive still runs and owns the buffer. A websocket allows one outstanding
                // receive, so the task is handed over for DrainUntilClosed to finish first.
                conn.PendingReceive = receive;
                return TimedOut;
            }
            r = await receive;
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // The peer closed first, so its close is answered to complete the handshake.
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return null;
            }
            ms.Write(buffer, 0, r.Count);
            // Checked after each fragment, so a message split into many parts cannot grow without
            // bound. Exactly 65536 bytes pass; 65537 do not.
            if (ms.Length > MaxFrameBytes)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", CancellationToken.None);
                return null;
            }
            if (r.EndOfMessage)
                return r.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length) : "";
        }
    }

    /// <summary>Receives after the close until the peer's close answer (or 5 s), so the close ends cleanly.</summary>
    private static async Task DrainUntilClosed(HallConnection conn)
    {
        var socket = conn.Socket;
        var buffer = new byte[4096];
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            // The receive left over from the timeout must be awaited before a new one may start.
            // Data frames that arrive while draining are discarded.
            var first = conn.PendingReceive;
            conn.PendingReceive = null;
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var r = first != null ? await first.WaitAsync(wait.Token) : await socket.ReceiveAsync(buffer, wait.Token);
                first = null;
                if (r.MessageType == WebSocketMessageType.Close) break;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException)
        {
            socket.Abort();
        }
    }

    /// <summary>Handles one frame; false ends the connection.</summary>
    private async Task<bool> HandleFrame(HallConnection conn, string frame)
    {
        JsonObject? msg;
        int type = 0;
        string? authorization = null, requestId = null;
        try
        {
            msg = JsonNode.Parse(frame) as JsonObject;
            // Reading a member finds duplicate keys (an ArgumentException, not a JSON one).
            if (msg == null || !TryInt(msg["type"], out type)) msg = null;
            else
            {
                if ((msg["data"] as JsonObject)?["authorization"] is JsonValue a && a.GetValueKind() == JsonValueKind.String) authorization = (string?)a;
                if (msg["request_id"] is JsonValue r && r.GetValueKind() == JsonValueKind.String) requestId = (string?)r;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            msg = null;
        }
        // Covers text that is not JSON, JSON that is not an object, and a type that does not read
        // as an integer. The counter is changed with Interlocked, and only its first step writes a
        // log line.
        if (msg == null)
        {
            // The hall socket has no refusal message: the frame is dropped and the socket kept.
            if (Interlocked.Increment(ref conn.BadFrames) == 1) logger.LogWarning("hall: dropped a frame that is not a message");
            return true;
        }
        // The "or" joins the two patterns, so the rate check applies to heartbeats and logins
        // alike. For other types Take is not called and no allowance is used.
        if (type is HallTypes.HeartBeat or HallTypes.Login && !conn.Answered.Take()) return true; // over the rate: dropped
        switch (type)
        {
            case HallTypes.HeartBeat:
                await conn.SendAsync(new JsonObject { ["type"] = HallTypes.HeartBeat, ["time"] = state.Now.ToUnixTimeSeconds() }.ToJsonString());
                return true;
            case HallTypes.Login:
                return await Login(conn, authorization);
            case HallTypes.Ack:
                // Acknowledgements count only after login, since the user id selects the list to
                // search.
                if (conn.UserId != 0 && requestId != null) Acknowledge(conn.UserId, requestId);
                return true;
            default:
                return true; // types the hall does not serve are ignored
        }
    }

    /// <summary>The fault hooks of the HTTP side that also reach the hall (dropped and silent logins).</summary>
    public HttpFaults? Faults { get; set; }

    /// <summary>
    /// Returns false when the socket is finished and the receive loop must end. On success the
    /// order is login answer, switches, online counts, unacknowledged pushes, then the LoggedIn
    /// event.
    /// </summary>
    private async Task<bool> Login(HallConnection conn, string? token)
    {
        if (Faults?.TakeHallLoginDrop() == true)
        {
            conn.Socket.Abort();
            return false;
        }
        // The socket stays open with UserId 0, so the login deadline still applies and closes it
        // later.
        if (Faults?.SilentHallLogins == true) return true;
        var account = state.ByHallToken(token);
        if (account == null)
        {
            await conn.CloseAsync(CloseBadToken, "bad hall token");
            return false;
        }
        // From here on SendToUser finds this socket, so a push made meanwhile can arrive among the
        // login messages.
        conn.UserId = account.UserId;
        long now = state.Now.ToUnixTimeSeconds();
        await conn.SendAsync(new JsonObject
        {
            ["type"] = HallTypes.LoginAnswer,
            ["time"] = now,
            ["data"] = new JsonObject
            {
                ["user_id"] = account.UserId.ToString(CultureInfo.InvariantCulture),
                ["name"] = account.Name,
                ["first_name"] = "",
                ["last_name"] = "",
                ["birthday"] = "",
                ["email"] = "",
                ["phone"] = account.Phone ?? "",
                ["white"] = options.WhiteList ? 1 : account.White,
                ["create_time"] = account.CreateTime.ToString(CultureInfo.InvariantCulture),
                ["head_index"] = account.HeadIndex,
                ["country"] = account.Country,
            },
        }.ToJsonString());
        await conn.SendAsync(new JsonObject
        {
            ["type"] = HallTypes.Switches,
            ["time"] = now,
            ["data"] = new JsonObject { ["is_open_ack"] = "1" },
        }.ToJsonString());
        await conn.SendAsync(OnlineCounts().ToJsonString());
        // What this user has not acknowledged yet is sent again on the fresh connection.
        List<string> again;
        // Only the texts are copied under the lock, because an await is not allowed inside it.
        // Resetting Resends revives pushes that had used up their repeats, and the new LastSent
        // keeps the background loop from repeating them at once.
        lock (pending)
        {
            again = pending.TryGetValue(account.UserId, out var l) ? l.Select(p => { p.Resends = 0; p.LastSent = state.Now; return p.Text; }).ToList() : [];
        }
        foreach (var text in again) await conn.SendAsync(text);
        // Handlers run synchronously on this socket's receive loop, so a slow one delays its next
        // frame. An exception is logged and the login still stands.
        try { LoggedIn?.Invoke(account.UserId); }
        catch (Exception e) { logger.LogError(e, "hall login listener failed"); }
        return true;
    }

    /// <summary>
    /// Searches only this user's list, so another user's request id has no effect. An
    /// acknowledgement from one socket settles the push for all of the user's sockets, and an
    /// unknown or repeated id changes nothing.
    /// </summary>
    private void Acknowledge(long userId, string requestId)
    {
        lock (pending)
        {
            if (pending.TryGetValue(userId, out var l)) l.RemoveAll(p => p.RequestId == requestId);
        }
    }

    /// <summary>
    /// Resends are checked on each 200 ms tick, so they can be late by about that much. Exceptions
    /// are caught here so that awaiting the loop in DisposeAsync does not throw.
    /// </summary>
    private async Task BackgroundLoop(CancellationToken token)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(200));
        var lastCounts = DateTime.UtcNow;
        try
        {
            while (await timer.WaitForNextTickAsync(token))
            {
                ResendDue();
                if ((DateTime.UtcNow - lastCounts).TotalSeconds >= options.OnlineCountSeconds)
                {
                    lastCounts = DateTime.UtcNow;
                    PushOnlineCounts();
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            logger.LogError(e, "hall background loop stopped");
        }
    }

    /// <summary>
    /// Collects due pushes under the lock and sends them after it. With HallResendSeconds at 5, a
    /// push made at 0 s is repeated at about 5, 10 and 15 s, then left alone.
    /// </summary>
    private void ResendDue()
    {
        var due = new List<(long user, string text)>();
        var now = state.Now;
        lock (pending)
        {
            foreach (var (user, list) in pending)
            {
                foreach (var p in list)
                {
                    if (p.Resends >= MaxResends || (now - p.LastSent).TotalSeconds < options.HallResendSeconds) continue;
                    // Counted even if the user has no socket at the moment, so repeats can run out
                    // while they are away; the next login resets them.
                    p.Resends++;
                    p.LastSent = now;
                    due.Add((user, p.Text));
                }
            }
        }
        foreach (var (user, text) in due) SendToUser(user, text);
    }

    /// <summary>
    /// Accepts whole numbers in several JSON forms: 3, 3.0 and "3" all give 3. It refuses 3.5,
    /// 3000000000 (outside int) and non-numeric text, leaving value at 0.
    /// </summary>
    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out int i)) { value = i; return true; }
        if (v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) { value = (int)l; return true; }
        // Reached for numbers written with a fraction part, such as 3.0, which the integer reads
        // refuse.
        if (v.TryGetValue(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { value = (int)d; return true; }
        if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) { value = i; return true; }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        // Unsubscribing comes first so that balance changes stop creating pushes. The token source
        // is disposed last, after the loop that waits on its token has ended.
        state.BalanceChanged -= OnBalanceChanged;
        await stopping.CancelAsync();
        foreach (var c in connections.Values) c.Socket.Abort();
        if (loop != null) await loop;
        stopping.Dispose();
    }

    private sealed class PendingPush(string requestId, string text)
    {
        public string RequestId { get; } = requestId;
        public string Text { get; } = text;
        public DateTimeOffset LastSent { get; set; }
        public int Resends { get; set; }
    }
}

/// <summary>One hall socket; sends are serialised and bounded in time.</summary>
internal sealed class HallConnection(long id, WebSocket socket)
{
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);
    /// <summary>
    /// A websocket allows one send at a time, while the receive loop, the background loop and
    /// callers of Push may all send at once.
    /// </summary>
    private readonly SemaphoreSlim sendLock = new(1, 1);

    public long Id { get; } = id;
    public WebSocket Socket { get; } = socket;
    /// <summary>0 until the hall login succeeded.</summary>
    public long UserId { get; set; }
    /// <summary>Heartbeats and logins the client may send (what the server answers): 2 a second on
    /// average, 10 at once; the client sends a heartbeat every few seconds. Acknowledgements are free.</summary>
    public RateLimit Answered { get; } = new(2, 10);
    /// <summary>Frames dropped as not a message; only the first is logged.</summary>
    public int BadFrames;
    /// <summary>A receive still running when the wait for a frame ran out (until the close drains it).</summary>
    public Task<WebSocketReceiveResult>? PendingReceive { get; set; }

    /// <summary>
    /// The five seconds cover both the wait for the lock and the send itself, so a stuck send also
    /// makes those queued behind it give up. If the socket is no longer open the text is dropped
    /// silently.
    /// </summary>
    public async Task SendAsync(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using var cts = new CancellationTokenSource(SendTimeout);
            await sendLock.WaitAsync(cts.Token);
            try
            {
                if (Socket.State == WebSocketState.Open)
                    await Socket.SendAsync(bytes, WebSocketMessageType.Text, true, cts.Token);
            }
            finally
            {
                // Reached only once the lock was taken; a wait that times out skips this block, so
                // the count cannot rise above one.
                sendLock.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Socket.Abort(); // a socket that cannot take a frame in time is dead
        }
    }

    /// <summary>
    /// Sends the close frame without waiting for the peer's answer; DrainUntilClosed does that
    /// where it is wanted. The cast is needed because the hall's own codes, such as 4003, have no
    /// named enum member.
    /// </summary>
    public async Task CloseAsync(int code, string reason)
    {
        try
        {
            using var cts = new CancellationTokenSource(SendTimeout);
            await Socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, cts.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Socket.Abort();
        }
    }
}
