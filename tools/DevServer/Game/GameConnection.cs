using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace DevServer.Game;

/// <summary>One game socket: a receive loop that hands text frames to the hub, and a writer that sends
/// queued frames in order (through the fault hooks), resends unacknowledged ones and closes. The queue
/// is bounded: a peer that does not read what it is sent is closed once it falls that far behind, and
/// such a close (like the login time-out's) goes out at once instead of behind the queue.</summary>
internal sealed class GameConnection
{
    /// <summary>Close code for a peer too far behind or far over the frame rate.</summary>
    public const int ClosePolicy = (int)WebSocketCloseStatus.PolicyViolation;
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2), CloseReplyWait = TimeSpan.FromSeconds(5);

    readonly GameHub hub;
    readonly WebSocket socket;
    readonly Channel<Outgoing> outbox;
    readonly Dictionary<string, Pending> pending = new();
    readonly CancellationTokenSource cts = new();
    readonly CancellationTokenSource closeNow = new();
    int closing;
    int immediateCode;

    sealed record Outgoing(string? Text, int Type, int? CloseCode, bool Raw);
    sealed class Pending { public required string Text; public int Type; public DateTimeOffset SentAt; public int ResendsLeft; }

    public GameConnection(GameHub hub, WebSocket socket, string peer)
    {
        this.hub = hub;
        this.socket = socket;
        Peer = peer;
        var o = hub.Options;
        outbox = Channel.CreateBounded<Outgoing>(new BoundedChannelOptions(Math.Max(8, o.MaxQueuedFrames)) { SingleReader = true });
        Frames = new RateLimit(o.FramesPerSecond, o.FramesPerSecond * 2);
        HeartBeats = new RateLimit(o.HeartBeatsPerSecond, Math.Max(1, o.HeartBeatsPerSecond * 10));
        Chats = new RateLimit(o.ChatsPerSecond, Math.Max(1, o.ChatsPerSecond * 10));
    }

    /// <summary>The client's address, for the logs.</summary>
    public string Peer { get; }
    /// <summary>What the peer may send: every frame, heartbeats, chat. Frames over a rate are dropped.</summary>
    public RateLimit Frames { get; }
    public RateLimit HeartBeats { get; }
    public RateLimit Chats { get; }
    /// <summary>Frames dropped for the rate, and frames that were not messages, since the connection opened.</summary>
    public int Dropped, BadFrames;

    /// <summary>The logged-in user, -1 before the login.</summary>
    public long UserId { get; set; } = -1;
    public Table? Table { get; set; }
    public bool LoggedIn => UserId >= 0;

    /// <summary>Queues a message. Tracked messages carry a server request id and are sent again until the
    /// client acknowledges them; <paramref name="echoId"/> answers a client request with its own id instead.</summary>
    public void Send(int type, object? data, string? echoId = null, bool track = true)
    {
        string? id = echoId ?? (track ? hub.NextRequestId() : null);
        string text = GameMsg.Envelope(type, id, hub.Options.Now, data);
        if (echoId == null && track && id != null)
            lock (pending) pending[id] = new Pending { Text = text, Type = type, SentAt = hub.Options.Clock.GetUtcNow(), ResendsLeft = hub.Options.MaxResends };
        Enqueue(new Outgoing(text, type, null, false));
    }

    /// <summary>Queues an already written frame.</summary>
    public void SendText(string text, int type) => Enqueue(new Outgoing(text, type, null, false));

    public bool EnqueueRaw(string text) => Enqueue(new Outgoing(text, 0, null, true));

    bool Enqueue(Outgoing item)
    {
        if (outbox.Writer.TryWrite(item)) return true;
        if (Volatile.Read(ref closing) == 0)
        {
            hub.Options.Logger.LogWarning("game socket of user {User} from {Peer} closed: {Count} frames unread", UserId, Peer, hub.Options.MaxQueuedFrames);
            Close(ClosePolicy, now: true);
        }
        return false;
    }

    /// <summary>Closes with a code: once the frames queued before have gone out, or with
    /// <paramref name="now"/> at once, dropping them (a peer that does not read would hold an ordered
    /// close back for ever).</summary>
    public bool Close(int code, bool now = false)
    {
        if (Interlocked.Exchange(ref closing, 1) == 1) return false;
        hub.Options.Logger.LogInformation("game socket of user {User} from {Peer} closing with {Code}", UserId, Peer, code);
        if (!now && outbox.Writer.TryWrite(new Outgoing(null, 0, code, false))) return true;
        Volatile.Write(ref immediateCode, code);
        closeNow.Cancel();
        return true;
    }

    public void Abort()
    {
        try { socket.Abort(); } catch (Exception) { /* already gone */ }
        cts.Cancel();
    }

    public void Ack(string requestId)
    {
        lock (pending) pending.Remove(requestId);
    }

    public int PendingCount { get { lock (pending) return pending.Count; } }

    public async Task Run(CancellationToken aborted)
    {
        using var link = CancellationTokenSource.CreateLinkedTokenSource(aborted, cts.Token);
        var ct = link.Token;
        var writer = Task.Run(() => WriteLoop(ct), CancellationToken.None);
        var resender = Task.Run(() => ResendLoop(ct), CancellationToken.None);
        var loginTimer = hub.Options.Clock.CreateTimer(_ => { if (!LoggedIn) Close(GameMsg.CloseConnectErr, now: true); }, null,
            hub.Options.Scaled(hub.Options.LoginTimeout), Timeout.InfiniteTimeSpan);
        try
        {
            await ReceiveLoop(ct);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            hub.Options.Logger.LogDebug("game socket of user {User} ended: {Error}", UserId, e.Message);
        }
        finally
        {
            loginTimer.Dispose();
            hub.OnDisconnected(this);
            outbox.Writer.TryComplete();
            await Task.WhenAny(writer, Task.Delay(2000, CancellationToken.None));
            cts.Cancel();
            await Task.WhenAll(writer, resender).WaitAsync(TimeSpan.FromSeconds(2)).ContinueWith(_ => { }, TaskScheduler.Default);
            lock (pending) pending.Clear();
        }
    }

    async Task ReceiveLoop(CancellationToken ct)
    {
        var buffer = new byte[4096];
        var message = new MemoryStream();
        while (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseSent)
        {
            var r = await socket.ReceiveAsync(buffer, ct);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                Close(r.CloseStatus is { } s ? (int)s : GameMsg.CloseNormal);
                return;
            }
            message.Write(buffer, 0, r.Count);
            if (message.Length > hub.Options.MaxFrameBytes)
            {
                Close((int)WebSocketCloseStatus.MessageTooBig, now: true);
                return;
            }
            if (!r.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            if (r.MessageType != WebSocketMessageType.Text) continue; // binary frames are not part of the protocol
            if (Volatile.Read(ref closing) == 1) continue;            // closing: only the peer's close is awaited
            string text;
            try { text = new UTF8Encoding(false, true).GetString(bytes); }
            catch (DecoderFallbackException) { hub.Options.Logger.LogWarning("game frame that is not UTF-8 dropped"); continue; }
            try { hub.OnFrame(this, text); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A frame the server cannot handle costs the frame, never the seat.
                hub.Options.Logger.LogError(e, "game frame of user {User} failed", UserId);
            }
        }
    }

    async Task WriteLoop(CancellationToken outer)
    {
        var reader = outbox.Reader;
        Outgoing? held = null;
        using var link = CancellationTokenSource.CreateLinkedTokenSource(outer, closeNow.Token);
        var ct = link.Token;
        try
        {
            while (true)
            {
                if (held != null)
                {
                    var wait = reader.WaitToReadAsync(ct).AsTask();
                    if (await Task.WhenAny(wait, Task.Delay(1000, ct)) != wait)
                    {
                        await Write(held.Text!, ct);
                        held = null;
                        continue;
                    }
                    if (!await wait) break;
                }
                if (!reader.TryRead(out var item))
                {
                    if (!await reader.WaitToReadAsync(ct)) break;
                    continue;
                }
                if (item.CloseCode is int code)
                {
                    if (held != null) await Write(held.Text!, ct);
                    await CloseOutput(code);
                    return;
                }
                var rule = item.Raw ? null : hub.Faults.Take(UserId, item.Type);
                switch (rule?.Kind)
                {
                    case GameFaults.Kind.Reorder when held == null:
                        held = item;
                        continue;
                    case GameFaults.Kind.Delay:
                        await Task.Delay(rule.Delay, ct);
                        await Write(item.Text!, ct);
                        break;
                    case GameFaults.Kind.Duplicate:
                        await Write(item.Text!, ct);
                        await Write(item.Text!, ct);
                        break;
                    default:
                        await Write(item.Text!, ct);
                        break;
                }
                if (held != null)
                {
                    await Write(held.Text!, ct);
                    held = null;
                }
            }
            if (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", ct);
        }
        catch (OperationCanceledException) when (closeNow.IsCancellationRequested && !outer.IsCancellationRequested)
        {
            await CloseOutput(Volatile.Read(ref immediateCode));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // the connection is gone; the receive loop ends too
        }
    }

    /// <summary>Sends the close frame within a short time, and drops the connection when the peer
    /// cannot take it or does not answer it.</summary>
    async Task CloseOutput(int code)
    {
        try
        {
            using var wait = new CancellationTokenSource(CloseWait);
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync((WebSocketCloseStatus)code, CloseText(code), wait.Token);
            _ = Task.Delay(CloseReplyWait).ContinueWith(_ => { if (socket.State != WebSocketState.Closed) Abort(); }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            Abort();
        }
    }

    Task Write(string text, CancellationToken ct) =>
        socket.State is WebSocketState.Open or WebSocketState.CloseReceived
            ? socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, ct)
            : Task.CompletedTask;

    async Task ResendLoop(CancellationToken ct)
    {
        var interval = hub.Options.Scaled(hub.Options.AckResendInterval);
        if (interval <= TimeSpan.Zero) interval = TimeSpan.FromMilliseconds(10);
        try
        {
            while (!ct.IsCancellationRequested)
            {
                await Task.Delay(interval, ct);
                var now = hub.Options.Clock.GetUtcNow();
                List<Pending> due = new();
                lock (pending)
                {
                    foreach (var (id, p) in pending.ToList())
                    {
                        if (now - p.SentAt < interval) continue;
                        if (p.ResendsLeft <= 0) { pending.Remove(id); continue; }
                        p.ResendsLeft--;
                        p.SentAt = now;
                        due.Add(p);
                    }
                }
                foreach (var p in due) SendText(p.Text, p.Type);
            }
        }
        catch (OperationCanceledException) { }
    }

    static string CloseText(int code) => code switch
    {
        GameMsg.CloseAuthErr => "auth err",
        GameMsg.CloseConnectErr => "login timeout",
        GameMsg.CloseServer => "server close",
        1009 => "frame too big",
        ClosePolicy => "too far behind",
        _ => "close",
    };
}
