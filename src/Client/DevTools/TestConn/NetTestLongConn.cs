using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Holdem.Core;

namespace Holdem.DevTools;

/// <summary>
/// The developers' raw test connection: a websocket to the address of setting <c>testSocket</c>
/// (by default the local server's hall socket). Started with <see cref="Init"/>, it polls its state
/// every 0.5 s until the connection is open, then announces <see cref="E_GAME_EVENT.NET_SUC"/>, sends the
/// login test message and logs every message it receives. Every line goes through
/// <see cref="LogUtils.LogError"/> (printed while the debug switch is on). Nothing in the game starts
/// it, and a build without the developer tools (<see cref="GameConst.DevTools"/>) never connects.
/// The socket's own work runs off the frame thread; what it reports is posted back to it.
/// </summary>
public sealed class NetTestLongConn : Singleton<NetTestLongConn>, IEventReceiver, IDisposable
{
    /// <summary>Bytes read from the socket at a time.</summary>
    public const int BufferSize = 1024;
    /// <summary>A received message longer than this ends the connection (a peer cannot fill the memory).</summary>
    public const int MaxMessageBytes = 1 << 20;
    public const string LoginText = "{\"id\":0,\"data\":{}}";
    public const string GetListText = "{\"id\":1,\"data\":{}}";
    public const string GetList2Text = "{\"id\":3,\"data\":{}}";

    /// <summary>The status timer (-1: none runs).</summary>
    public long TimerInsNetSuc = -1;
    public ClientWebSocket? ws;
    /// <summary>Never signalled: the connection ends by <see cref="Dispose"/>.</summary>
    public CancellationToken ct;

    private bool _receiving;
    // Sends go one after the other (a websocket takes one send at a time).
    private Task _sends = Task.CompletedTask;

    private static void Log(string line) => LogUtils.LogError(line);

    private WebSocketState State => ws?.State ?? WebSocketState.None;

    /// <summary>The address the test connection uses: the setting's, else the local server's hall socket beside the API root.</summary>
    public static string Endpoint()
    {
        var asked = ClientSettings.Current.Get(ClientSettings.KeyTestSocket, "").Trim();
        if (asked.Length > 0) return asked;
        var root = ClientSettings.Current.ServerRoot;
        return Uri.TryCreate(root, UriKind.Absolute, out var u)
            ? $"ws://{u.Host}:{u.Port.ToString(CultureInfo.InvariantCulture)}/hall"
            : "ws://127.0.0.1:8786/hall";
    }

    /// <summary>Starts the test connection (the singleton's own creation step stays the base's: making it connects nothing).</summary>
    public new void Init()
    {
        if (!GameConst.DevTools)
        {
            Debug.LogWarning("the test connection is in a build with the developer tools only");
            return;
        }
        EventManager.Instance.RegisterEventReceiver(this, E_GAME_EVENT.NET_SUC);
        WebSocket();
    }

    public void WebSocket()
    {
        try
        {
            StartConnServer();
            Log("ConnectAsync completed===>" + State);
        }
        catch (Exception e) { Debug.Log("test connection: " + e.Message); }
    }

    public void StartConnServer()
    {
        var address = Endpoint();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"setting {ClientSettings.KeyTestSocket}: \"{address}\" is not a ws:// address");
        ws?.Abort();
        var socket = ws = new ClientWebSocket();
        ct.Register(() => Log("5555555555"));
        Log("before ConnectAsync===>" + socket.State);
        StopStatusTimer();
        TimerInsNetSuc = TimeInfoManager.Instance.AddTimer(0.5f, () =>
        {
            Log("check net status,per sec!");
            CheckConnSuc();
        }, -1, null);
        int run = MainThread.Generation;
        socket.ConnectAsync(uri, ct).ContinueWith(t => MainThread.Post(run, () =>
        {
            if (!ReferenceEquals(ws, socket)) return;
            if (t.Exception != null) Log("connect exception=>" + t.Exception.GetBaseException().Message);
            else SendLogin();
        }), TaskScheduler.Default);
    }

    public void CheckConnSuc()
    {
        Log("CheckConnSuc=>" + State);
        if (State != WebSocketState.Open) return;
        EventManager.Instance.SendEvent(E_GAME_EVENT.NET_SUC, new GameEvent());
        StopStatusTimer();
    }

    public bool CheckConnStatusWithBack()
    {
        Log("s=>" + State);
        return State == WebSocketState.Open;
    }

    public void OnEvent(GameEvent e)
    {
        switch (e.GetEventType())
        {
            case E_GAME_EVENT.language_change: Log("language_change"); break;
            case E_GAME_EVENT.NET_SUC:
                Log("NET SUCCESS handle");
                Recv();
                break;
        }
    }

    /// <summary>
    /// Starts the receive loop (once per connection). It runs off the frame thread: each message is
    /// read whole, however many reads it takes, and decoded once, so a text split anywhere (inside a
    /// character too) arrives as it was sent; its line is posted to the frame thread.
    /// </summary>
    public void Recv()
    {
        var socket = ws;
        if (socket == null || _receiving) return;
        _receiving = true;
        int run = MainThread.Generation;
        _ = Task.Run(async () =>
        {
            try
            {
                while (socket.State == WebSocketState.Open)
                {
                    var text = await ReadMessage(socket, ct).ConfigureAwait(false);
                    if (text == null) break;
                    MainThread.Post(run, () => Log("Recv<<<<<<<<" + text));
                }
            }
            catch (Exception e)
            {
                MainThread.Post(run, () =>
                {
                    Log("recv exception=>" + e);
                    if (ReferenceEquals(ws, socket)) Dispose();
                });
            }
            finally { MainThread.Post(run, () => { if (ReferenceEquals(ws, socket) || ws == null) _receiving = false; }); }
        });
    }

    /// <summary>One whole message's text without NUL characters; null when the peer closes.</summary>
    public static async Task<string?> ReadMessage(WebSocket socket, CancellationToken token)
    {
        var buffer = new byte[BufferSize];
        using var message = new MemoryStream();
        while (true)
        {
            var r = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), token).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close) return null;
            if (message.Length + r.Count > MaxMessageBytes)
                throw new InvalidDataException($"a message over {MaxMessageBytes} bytes");
            message.Write(buffer, 0, r.Count);
            if (r.EndOfMessage) break;
        }
        return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length).Replace("\0", "");
    }

    public void Send(string text)
    {
        var socket = ws;
        if (socket == null || socket.State != WebSocketState.Open)
        {
            Log("not readdy");
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        int run = MainThread.Generation;
        _sends = _sends.ContinueWith(async _ =>
        {
            try { await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, ct).ConfigureAwait(false); }
            catch (Exception e) { MainThread.Post(run, () => Log("send exception=>" + e)); }
        }, TaskScheduler.Default).Unwrap();
    }

    public void SendLogin()
    {
        Log("SendLogin");
        Send(LoginText);
    }

    public void SendGetList()
    {
        Log("SendGetList");
        Send(GetListText);
    }

    public void SendGetList2()
    {
        Log("SendGetList2");
        Send(GetList2Text);
    }

    private void StopStatusTimer()
    {
        if (TimerInsNetSuc == -1) return;
        TimeInfoManager.Instance.StopTimer(TimerInsNetSuc);
        TimerInsNetSuc = -1;
    }

    public void Dispose()
    {
        EventManager.Instance.UnRegisterEventReceiver(this, E_GAME_EVENT.NET_SUC);
        StopStatusTimer();
        var socket = ws;
        ws = null;
        bool receiving = _receiving;
        _receiving = false;
        if (socket == null) return;
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            // A normal close without a description: "no status" (1005) is never sent on the wire (a
            // peer refuses a close frame carrying it). With the receive loop running, it reads the
            // peer's answer; a peer that does not answer within 2 s is cut off.
            int run = MainThread.Generation;
            var close = receiving
                ? socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None)
                : socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            close.ContinueWith(t => MainThread.Post(run, () => Log("close exception=>" + t.Exception!.GetBaseException().Message)),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            Task.Delay(2000).ContinueWith(_ => socket.Dispose(), TaskScheduler.Default);
        }
        else socket.Abort();
    }

    /// <summary>At logout: a test connection still open is ended.</summary>
    public override void ClearData()
    {
        base.ClearData();
        if (ws != null) Dispose();
    }
}
