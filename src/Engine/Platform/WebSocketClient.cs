using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Engine;

public enum WebSocketClientState { None, Connecting, Open, Closing, Closed }

/// <summary>
/// A websocket client for JSON text frames. Every event is raised on the frame thread (posted to
/// <see cref="MainThread"/>). A connection always ends with exactly one <see cref="OnClose"/>: a
/// failed connect or a dropped connection (no close frame) raises <see cref="OnError"/> and then
/// OnClose with 1006. Sends are queued and go out one at a time. After OnClose the client may
/// connect again.
/// </summary>
public sealed class WebSocketClient
{
    /// <summary>The code of a connection that ended without a close frame.</summary>
    public const int AbnormalClosure = 1006;

    /// <summary>Longest text message accepted; a longer one ends the connection with 1009.</summary>
    public static int MaxMessageBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>How long a close waits for the server's answering close frame.</summary>
    public static TimeSpan CloseHandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    private Session? _session;

    public event Action? OnOpen;
    public event Action<string>? OnMessage;
    public event Action<string>? OnError;
    public event Action<int, string>? OnClose;

    /// <summary>As the frame thread sees it.</summary>
    public WebSocketClientState State { get; private set; } = WebSocketClientState.None;

    public string? Url { get; private set; }

    /// <summary>Starts connecting to a ws:// or wss:// address; OnOpen or OnError + OnClose follow.</summary>
    public void Connect(string url, float connectTimeoutSeconds = 10f)
    {
        if (State is WebSocketClientState.Connecting or WebSocketClientState.Open or WebSocketClientState.Closing)
            throw new InvalidOperationException("the socket is still " + State);
        Url = url;
        var s = new Session(this);
        _session = s;
        State = WebSocketClientState.Connecting;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
        {
            s.Fail("bad websocket address: " + url);
            return;
        }
        var timeout = TimeSpan.FromSeconds(connectTimeoutSeconds > 0 ? connectTimeoutSeconds : 10);
        Task.Run(() => s.RunAsync(uri, timeout));
    }

    /// <summary>Queues a text frame; false (with a log line) when the socket is not open.</summary>
    public bool SendText(string text)
    {
        var s = _session;
        if (State != WebSocketClientState.Open || s == null)
        {
            Debug.LogWarning($"websocket: send dropped, the socket is {State}");
            return false;
        }
        return s.Outbox.Writer.TryWrite(new Outgoing(text, null, null));
    }

    /// <summary>Closes with a code (1000, or 3000 to 4999) and a reason; OnClose follows once the server answers or the wait runs out.</summary>
    public void Close(int code = 1000, string reason = "")
    {
        var s = _session;
        if (s == null || State is WebSocketClientState.Closed or WebSocketClientState.None or WebSocketClientState.Closing) return;
        if (code != 1000 && (code < 3000 || code > 4999))
        {
            Debug.LogWarning($"websocket: close code {code} cannot be sent, using 1000");
            code = 1000;
        }
        reason ??= "";
        while (Encoding.UTF8.GetByteCount(reason) > 123) reason = reason[..^1];
        var wasConnecting = State == WebSocketClientState.Connecting;
        State = WebSocketClientState.Closing;
        s.RequestClose(code, reason, wasConnecting);
    }

    private readonly record struct Outgoing(string? Text, int? CloseCode, string? CloseReason);

    /// <summary>One connection; its events reach the client only while it is the current one.</summary>
    private sealed class Session
    {
        private readonly WebSocketClient _owner;
        private readonly CancellationTokenSource _life = new();
        private ClientWebSocket? _ws;
        private int _ended;
        private volatile bool _closeRequested;
        private int _closeCode = 1000;
        private string _closeReason = "";
        public readonly Channel<Outgoing> Outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });

        // The run of the frame thread this connection belongs to: its events never reach a later one.
        private readonly int _generation = MainThread.Generation;

        public Session(WebSocketClient owner) => _owner = owner;

        private void Post(Action<WebSocketClient> a)
        {
            MainThread.Post(_generation, () =>
            {
                if (!ReferenceEquals(_owner._session, this)) return;
                a(_owner);
            });
        }

        private static void Raise(string what, Action? a)
        {
            if (a == null) return;
            try { a(); } catch (Exception e) { Debug.LogException(e, "websocket " + what); }
        }

        /// <summary>Ends the connection once: an error first when asked, then the close.</summary>
        private void End(string? error, int code, string reason)
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0) return;
            Outbox.Writer.TryComplete();
            try { _life.Cancel(); } catch (ObjectDisposedException) { }
            Post(c =>
            {
                if (error != null) Raise("OnError", () => c.OnError?.Invoke(error));
                c.State = WebSocketClientState.Closed;
                Raise("OnClose", () => c.OnClose?.Invoke(code, reason));
            });
            try { _ws?.Abort(); } catch { /* already gone */ }
        }

        public void Fail(string error) => End(error, AbnormalClosure, "");

        public void RequestClose(int code, string reason, bool wasConnecting)
        {
            _closeRequested = true;
            _closeCode = code;
            _closeReason = reason;
            if (wasConnecting) { End(null, code, reason); return; }
            Outbox.Writer.TryWrite(new Outgoing(null, code, reason));
            // If the server never answers the close frame, give up after a while.
            _ = Task.Delay(CloseHandshakeTimeout).ContinueWith(_ => End(null, code, reason), TaskScheduler.Default);
        }

        public async Task RunAsync(Uri uri, TimeSpan connectTimeout)
        {
            var ws = new ClientWebSocket();
            _ws = ws;
            ws.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
            ws.Options.KeepAliveTimeout = TimeSpan.FromSeconds(15);
            using (var connectCts = CancellationTokenSource.CreateLinkedTokenSource(_life.Token))
            {
                connectCts.CancelAfter(connectTimeout);
                try
                {
                    await ws.ConnectAsync(uri, connectCts.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    if (_closeRequested) End(null, _closeCode, _closeReason);
                    else if (connectCts.IsCancellationRequested && !_life.IsCancellationRequested) Fail("connect timed out after " + connectTimeout.TotalSeconds + " s");
                    else Fail("connect failed: " + Describe(e));
                    ws.Dispose();
                    return;
                }
            }
            if (Volatile.Read(ref _ended) != 0) { ws.Dispose(); return; }
            Post(c => { c.State = WebSocketClientState.Open; Raise("OnOpen", () => c.OnOpen?.Invoke()); });
            var sender = Task.Run(() => SendLoop(ws));
            await ReceiveLoop(ws).ConfigureAwait(false);
            Outbox.Writer.TryComplete();
            try { await sender.ConfigureAwait(false); } catch { /* ended with the socket */ }
            ws.Dispose();
        }

        private async Task SendLoop(ClientWebSocket ws)
        {
            try
            {
                await foreach (var m in Outbox.Reader.ReadAllAsync(_life.Token).ConfigureAwait(false))
                {
                    if (m.CloseCode is int code)
                    {
                        if (ws.State == WebSocketState.Open || ws.State == WebSocketState.CloseReceived)
                            await ws.CloseOutputAsync((WebSocketCloseStatus)code, m.CloseReason, _life.Token).ConfigureAwait(false);
                        return;
                    }
                    var bytes = Encoding.UTF8.GetBytes(m.Text!);
                    await ws.SendAsync(bytes, WebSocketMessageType.Text, true, _life.Token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                // A send that fails because the server's close frame just arrived: the connection
                // ends with the server's code (the receive loop says the same), not as a drop.
                if (ws.CloseStatus is { } status) End(null, (int)status, ws.CloseStatusDescription ?? "");
                // Otherwise a failed send means the connection is gone.
                else Fail("send failed: " + Describe(e));
            }
        }

        private async Task ReceiveLoop(ClientWebSocket ws)
        {
            var buf = new byte[16 * 1024];
            var msg = new MemoryStream();
            try
            {
                while (true)
                {
                    var r = await ws.ReceiveAsync(buf.AsMemory(), _life.Token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        int code = (int?)ws.CloseStatus ?? (_closeRequested ? _closeCode : 1005);
                        string reason = ws.CloseStatusDescription ?? "";
                        if (!_closeRequested && ws.State == WebSocketState.CloseReceived)
                        {
                            try
                            {
                                using var cts = new CancellationTokenSource(CloseHandshakeTimeout);
                                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cts.Token).ConfigureAwait(false);
                            }
                            catch { /* the server may already be gone */ }
                        }
                        End(null, code, reason);
                        return;
                    }
                    if (msg.Length + r.Count > MaxMessageBytes)
                    {
                        try { await ws.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", CancellationToken.None).ConfigureAwait(false); } catch { }
                        End("message too big", 1009, "message too big");
                        return;
                    }
                    msg.Write(buf, 0, r.Count);
                    if (!r.EndOfMessage) continue;
                    if (r.MessageType == WebSocketMessageType.Text)
                    {
                        var text = Encoding.UTF8.GetString(msg.GetBuffer(), 0, (int)msg.Length);
                        Post(c => Raise("OnMessage", () => c.OnMessage?.Invoke(text)));
                    }
                    else Debug.LogWarning("websocket: binary frame ignored");
                    msg.SetLength(0);
                }
            }
            catch (Exception e)
            {
                if (_closeRequested) End(null, _closeCode, _closeReason);
                else Fail("connection lost: " + Describe(e));
            }
        }

        private static string Describe(Exception e)
        {
            var inner = e;
            while (inner.InnerException != null) inner = inner.InnerException;
            return inner == e ? e.Message : e.Message + " (" + inner.Message + ")";
        }
    }
}
