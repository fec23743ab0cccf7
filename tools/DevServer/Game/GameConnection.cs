using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace DevServer.Game;

/// <summary>One game socket: a receive loop that hands text frames to the hub, and a writer that sends
/// queued frames in order (through the fault hooks), resends unacknowledged ones and closes.</summary>
internal sealed class GameConnection
{
    readonly GameHub hub;
    readonly WebSocket socket;
    readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    readonly Dictionary<string, Pending> pending = new();
    readonly CancellationTokenSource cts = new();
    int closing;

    sealed record Outgoing(string? Text, int Type, int? CloseCode, bool Raw);
    sealed class Pending { public required string Text; public int Type; public DateTimeOffset SentAt; public int ResendsLeft; }

    public GameConnection(GameHub hub, WebSocket socket) { this.hub = hub; this.socket = socket; }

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
        outbox.Writer.TryWrite(new Outgoing(text, type, null, false));
    }

    /// <summary>Queues an already written frame.</summary>
    public void SendText(string text, int type) => outbox.Writer.TryWrite(new Outgoing(text, type, null, false));

    public bool EnqueueRaw(string text) => outbox.Writer.TryWrite(new Outgoing(text, 0, null, true));

    /// <summary>Closes with a code once the frames queued before have gone out.</summary>
    public bool Close(int code)
    {
        if (Interlocked.Exchange(ref closing, 1) == 1) return false;
        return outbox.Writer.TryWrite(new Outgoing(null, 0, code, false));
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
        var loginTimer = hub.Options.Clock.CreateTimer(_ => { if (!LoggedIn) Close(GameMsg.CloseConnectErr); }, null,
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
                Close((int)WebSocketCloseStatus.MessageTooBig);
                return;
            }
            if (!r.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            if (r.MessageType != WebSocketMessageType.Text) continue; // binary frames are not part of the protocol
            string text;
            try { text = new UTF8Encoding(false, true).GetString(bytes); }
            catch (DecoderFallbackException) { hub.Options.Logger.LogWarning("game frame that is not UTF-8 dropped"); continue; }
            hub.OnFrame(this, text);
        }
    }

    async Task WriteLoop(CancellationToken ct)
    {
        var reader = outbox.Reader;
        Outgoing? held = null;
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
                    await socket.CloseOutputAsync((WebSocketCloseStatus)code, CloseText(code), ct);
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
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // the connection is gone; the receive loop ends too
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
        _ => "close",
    };
}
