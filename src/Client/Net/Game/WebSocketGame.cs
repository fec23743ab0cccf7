using System.Globalization;
using System.Text.Json;
using Engine;
using Holdem.Core;
using Holdem.Table;

namespace Holdem.Net;

/// <summary>
/// The game socket of the table the player sits at: connects, logs in, keeps a heartbeat, parses
/// and acknowledges received frames and queues them for the buffered delivery. A lost connection
/// (an error, a close code without a meaning of its own, a failed connect or a heartbeat whose
/// answer is late) is rebuilt with growing pauses of 1, 2, 4 … 30 s; each attempt is announced
/// through <see cref="OnReconnecting"/> so that the screen can show it, and the login answer of the
/// new connection through <see cref="OnReconnected"/>.
/// </summary>
public sealed class WebSocketGame : Singleton<WebSocketGame>
{
    public const float HeartBeatSeconds = 10f;
    /// <summary>The notice of a lost table connection; the login answer of the next connection takes it back.</summary>
    public const string LostNoticeKey = "Text50059";
    /// <summary>The notice of a seat taken over by another login of the account: this client does not connect again.</summary>
    public const string TakenOverNoticeKey = "Text52501";
    public const float MaxReconnectDelay = 30f;

    /// <summary>Seconds a heartbeat may wait for its answer (or any frame) before the connection counts as lost.</summary>
    public static float HeartbeatAnswerSeconds { get; set; } = 5f;

    /// <summary>Seconds a connection this client dropped may still hold the seat at the server (its close not seen yet).</summary>
    public const float DroppedSeatSeconds = 10f;

    /// <summary>Makes the connection objects; tests put a fake here.</summary>
    public static Func<IGameSocketTransport> TransportFactory { get; set; } = () => new EngineGameSocketTransport();

    static WebSocketGame()
    {
        ClientStatics.RegisterReset(() =>
        {
            TransportFactory = () => new EngineGameSocketTransport();
            HeartbeatAnswerSeconds = 5f;
        });
    }

    /// <summary>The current connection, or none.</summary>
    public IGameSocketTransport? webSocket { get; private set; }

    /// <summary>Id of the repeating heartbeat timer (0 when none).</summary>
    public long TimerInstance { get; private set; }

    private long _watchdogTimer;
    private long _reconnectTimer;
    // The first heartbeat sent since the last frame arrived (0: none waits for its answer).
    private double _heartbeatWaitingSince;
    // Connections this client dropped whose close it has not seen, with the time each was dropped:
    // while one may still be logged in, the server can close the current one for it (4104).
    private readonly Dictionary<IGameSocketTransport, double> _dropped = new(ReferenceEqualityComparer.Instance);

    /// <summary>Address and token of the table's game socket, and the own user id.</summary>
    public string WsGameUrl { get; private set; } = "";
    public string WsGameToken { get; private set; } = "";
    public long UserId { get; private set; }

    /// <summary>Reconnect attempts since the last successful login; 0 while connected.</summary>
    public int ReconnectAttempts { get; private set; }

    /// <summary>True from a lost connection until the next game login answer.</summary>
    public bool IsReconnecting { get; private set; }

    /// <summary>A reconnect is coming (attempt number, seconds until it starts).</summary>
    public event Action<int, float>? OnReconnecting;

    /// <summary>The connection is back (the game login was answered after a loss).</summary>
    public event Action? OnReconnected;

    /// <summary>A notice for the player, by language key ("Text50059": the connection was lost).</summary>
    public event Action<string>? OnNotice;

    /// <summary>A new table was entered (not a reconnect to the same one).</summary>
    public event Action? OnNewTable;

    /// <summary>Every received frame text, before parsing (the table's debug tools read it).</summary>
    public event Action<string>? OnFrameReceived;

    /// <summary>Enters a table: remembers its address and token, then connects.</summary>
    public void Enter(string url, string token, long userId)
    {
        StopReconnect();
        _destroy(closeOld: true);
        WsGameUrl = url ?? "";
        WsGameToken = token ?? "";
        UserId = userId;
        ReconnectAttempts = 0;
        IsReconnecting = false;
        Safe(() => OnNewTable?.Invoke(), "new table");
        Init(WsGameUrl);
        Connect();
    }

    /// <summary>A replay of a recorded hand: no connection (one still there is dropped), the own seat the recording's user's.</summary>
    public void EnterReplay(long userId)
    {
        StopReconnect();
        StopHeartBeat();
        _destroy(closeOld: true);
        WsGameUrl = WsGameToken = "";
        UserId = userId;
        ReconnectAttempts = 0;
        Safe(() => OnNewTable?.Invoke(), "new table");
    }

    /// <summary>Creates the connection object for an address and binds its events.</summary>
    public void Init(string server)
    {
        _destroy(closeOld: true);
        WsGameUrl = server ?? "";
        var ws = TransportFactory();
        webSocket = ws;
        ws.OnOpen += () => { if (ReferenceEquals(webSocket, ws)) OnOpened(); };
        ws.OnMessage += t => { if (ReferenceEquals(webSocket, ws)) OnMessageReceived(t); };
        ws.OnError += e => { if (ReferenceEquals(webSocket, ws)) OnErrorRaised(ws, e); };
        ws.OnClose += (c, r) =>
        {
            _dropped.Remove(ws);
            if (ReferenceEquals(webSocket, ws)) OnClosed(c, r);
        };
    }

    public void Connect()
    {
        var ws = webSocket;
        if (ws == null) return;
        try { ws.Connect(WsGameUrl); }
        catch (Exception e)
        {
            LogUtils.LogError("OnError: " + e.Message);
            ConnectionLost();
        }
    }

    public bool IsSocketOpen() => webSocket?.IsOpen == true;

    /// <summary>Writes a record with an integer <c>type</c> as JSON and sends it; false when nothing was sent.</summary>
    public bool Send<T>(T record) where T : class
    {
        string json = GameJson.ToJson(record);
        int type = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.TryGetProperty("type", out var t) && t.TryGetInt32(out var v)) type = v;
        }
        catch (JsonException) { }
        bool sent = Send(json);
        var line = SocketLogLine.Sent(EnumWebSocket.GAME_TexasPoker, type, json);
        if (line != null) LogUtils.Log(line);
        return sent;
    }

    /// <summary>Sends one text frame when the text is not empty and a connection is open.</summary>
    public bool Send(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var ws = webSocket;
        if (ws == null || !ws.IsOpen) return false;
        return ws.SendText(text);
    }

    /// <summary>Closes the current connection; its close event does the rest.</summary>
    public void Close() => webSocket?.Close();

    /// <summary>
    /// The table was left: the connection that is current now is forgotten at once (nothing more
    /// it receives is handled, and the frames of its batch still waiting are dropped) and closes
    /// after a delay, which gives the leave message time to go out; a connection opened in between
    /// is left alone. A late frame of the table left would otherwise reach the table model while
    /// the player is in the hall (its configuration set the room type back to that room's).
    /// </summary>
    public void CloseCurrentAfter(float seconds)
    {
        var ws = webSocket;
        if (ws == null) return;
        _destroy(closeOld: false);
        DelayCallSys.Instance.Clear();
        TimeInfoManager.Instance.AddTimer(seconds, () => ws.Close());
    }

    /// <summary>Drops the current connection and connects again to the same address.</summary>
    public void Reconnect()
    {
        _destroy(closeOld: true);
        Init(WsGameUrl);
        Connect();
    }

    /// <summary>Runs the receive path on a recorded frame, without a socket.</summary>
    public void ReLook(string mess) => OnMessageReceived(mess);

    /// <summary>Forgets the current connection (its events are no longer followed), closing it when asked.</summary>
    public void _destroy(bool closeOld = false)
    {
        var ws = webSocket;
        webSocket = null;
        StopWatchdog();
        if (ws != null && closeOld)
        {
            _dropped[ws] = Time.TimeAsDouble;
            try { ws.Close(); } catch (Exception e) { LogUtils.LogError("close failed: " + e.Message); }
        }
    }

    /// <summary>Stops the heartbeat and any reconnect, loads the hall and resets the acknowledgement state.</summary>
    public void GotoHall()
    {
        StopHeartBeat();
        StopReconnect();
        SceneMgr.Instance.LoadScene(EnumScene.HALL);
        NetDataReSendSys.Instance.InitAck();
    }

    // ---- events ------------------------------------------------------------------------------

    private void OnOpened()
    {
        _heartbeatWaitingSince = 0;
        SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
        SendHeartBeat();
        StopHeartBeat();
        TimerInstance = TimeInfoManager.Instance.AddTimer(HeartBeatSeconds, () => Safe(SendHeartBeat, "heartbeat"), 0, null);
        StartWatchdog();
        Send(new CS_Login { type = (int)EnumNetmessGameID_TexasPoker.CS_GAME_LOGIN, data = new CS_LoginData { authorization = WsGameToken } });
    }

    private void SendHeartBeat()
    {
        // Marked before it goes: its answer may come at once.
        bool waiting = _heartbeatWaitingSince > 0;
        if (!waiting) _heartbeatWaitingSince = Math.Max(Time.TimeAsDouble, 1e-6);
        if (!Send(new CS_HeartBeat { type = (int)EnumNetmessGameID_TexasPoker.CS_GAME_HEART_BEAT }) && !waiting)
            _heartbeatWaitingSince = 0;
    }

    internal void OnMessageReceived(string text)
    {
        _heartbeatWaitingSince = 0;
        Safe(() => OnFrameReceived?.Invoke(text), "frame observer");
        var msg = GameJson.Parse<WebSocketMsgData>(text, out var error);
        if (msg == null)
        {
            LogUtils.LogError("解析消息出错:" + (error ?? "empty frame") + " - " + Excerpt(text));
            return;
        }
        // A request id that is not a short id text is refused with the frame: echoing it in an
        // acknowledgement would send back whatever the server put there, of any length.
        if (msg.request_id != null && !NetDataReSendSys.IsWellFormedRequestId(msg.request_id))
        {
            Debug.LogError($"解析消息出错: frame {msg.type} refused: request id of {msg.request_id.Length} chars is not an id - " + Excerpt(text));
            return;
        }
        bool deliver = true, refused = false;
        try
        {
            if (msg.time >= 1)
            {
                if (TimeTool.ServerTime - msg.time > GameConst.NetPacketLoseTime) { /* late: the clock stays */ }
                else TimeTool.UpdateNewtworkTime(msg.time.ToString(CultureInfo.InvariantCulture));
            }
            // Values no table can hold refuse the frame here, so the table never holds them; a refused
            // frame gets one line.
            var refusal = GameFrameCheck.Refusal(msg.type, text, out var notes);
            if (refusal != null)
            {
                Debug.LogError($"解析消息出错: frame {msg.type} refused: {refusal} - " + Excerpt(text));
                refused = true;
            }
            else
            {
                var line = SocketLogLine.ReceivedGame(Time.TimeAsDouble, msg.type, text);
                if (line != null) LogUtils.Log(line);
                if (notes.Count > 0) Debug.LogWarning($"frame {msg.type}: " + string.Join("; ", notes));
            }
            // The id is still acknowledged (the server sent it and need not send it again) but a refused
            // frame is not delivered.
            if (!string.IsNullOrEmpty(msg.request_id))
                deliver = NetDataReSendSys.Instance.CheckServerRequestID(msg.request_id, EnumWebSocket.GAME_TexasPoker);
            // The hand recorder of a development build sees every parsed frame (never a replayed one).
            if (GameConst.UseServer && GameConst.RecordForReLook) Holdem.DevTools.Relooksys.Instance.OnReceived(msg.type, text);
            if (refused) deliver = false;
            else if (msg.type == (int)EnumNetmessGameID_TexasPoker.SC_GAME_LOGIN) LoginAnswered();
        }
        catch (Exception e)
        {
            FailureLog.Error("解析消息出错: frame " + msg.type.ToString(CultureInfo.InvariantCulture), e);
        }
        if (!deliver) return;
        TimeLineControlSys.Instance.AddData(new MessData { id = msg.type, time = msg.time, data = text });
        DelayCallSys.Instance.EnqueueItem(new DelayCallItem { type = msg.type, mess = text, time = msg.time });
    }

    private static string Excerpt(string text) => SocketLogLine.Excerpt(text);

    private void LoginAnswered()
    {
        bool wasLost = IsReconnecting;
        ReconnectAttempts = 0;
        IsReconnecting = false;
        if (wasLost) Safe(() => OnReconnected?.Invoke(), "reconnected");
    }

    private void OnErrorRaised(IGameSocketTransport ws, string text)
    {
        if (string.IsNullOrEmpty(text)) text = "Unknown Error";
        if (text != "Request Aborted!") LogUtils.LogError("OnError: " + text);
        // An error on an open connection is only logged; its close follows.
        if (ws.IsOpen) return;
        ConnectionLost();
    }

    private void OnClosed(int code, string reason)
    {
        LogUtils.LogError("========OnClosed=========>" + code);
        _destroy(closeOld: false);
        switch (code)
        {
            case 1000:
                LogUtils.LogError("client close");
                GotoHall();
                break;
            case 4101:
            case 4103:
                LogUtils.LogError("client connect err");
                GotoHall();
                break;
            case 4102:
                LogUtils.LogError("client close auth err");
                GotoHall();
                break;
            case 4104:
                LogUtils.LogError("server close");
                if (DroppedMayHoldTheSeat())
                {
                    // A connection this client gave up on (a line that hung) logged in late and took
                    // the seat; it is closing: the seat is free again for a new connection. The player
                    // lost nothing worth a notice.
                    ConnectionLost(tell: false);
                    break;
                }
                // The server closed this connection for another login of the same seat (elsewhere):
                // connecting again would throw that one out, and it would do the same.
                StopReconnect();
                Safe(() => OnNotice?.Invoke(TakenOverNoticeKey), "notice");
                break;
            default:
                // Codes without a meaning of their own (1006: the line dropped) would otherwise
                // leave the table frozen: rebuild the connection.
                ConnectionLost();
                break;
        }
    }

    /// <summary>The connection is gone without an order to leave: announce it and rebuild it after a pause.</summary>
    private void ConnectionLost(bool tell = true)
    {
        _destroy(closeOld: true);
        if (_reconnectTimer != 0 && TimeInfoManager.Instance.IsRunning(_reconnectTimer)) return;
        LogUtils.LogError("game socket close");
        bool first = !IsReconnecting;
        IsReconnecting = true;
        ReconnectAttempts++;
        float delay = ReconnectDelay(ReconnectAttempts);
        if (first && tell) Safe(() => OnNotice?.Invoke(LostNoticeKey), "notice");
        Safe(() => OnReconnecting?.Invoke(ReconnectAttempts, delay), "reconnecting");
        _reconnectTimer = TimeInfoManager.Instance.AddTimer(delay, () =>
        {
            _reconnectTimer = 0;
            DelayCallSys.Instance.ReConnectServer();
        });
    }

    /// <summary>1, 2, 4 … seconds, at most <see cref="MaxReconnectDelay"/>.</summary>
    public static float ReconnectDelay(int attempt)
    {
        if (attempt <= 1) return 1f;
        double d = Math.Pow(2, Math.Min(attempt - 1, 10));
        return (float)Math.Min(MaxReconnectDelay, d);
    }

    private void StartWatchdog()
    {
        StopWatchdog();
        _watchdogTimer = TimeInfoManager.Instance.AddTimer(0.5f, () => Safe(CheckWatchdog, "watchdog"), 0, null);
    }

    private void CheckWatchdog()
    {
        var ws = webSocket;
        if (ws == null || !ws.IsOpen || _heartbeatWaitingSince <= 0) return;
        if (Time.TimeAsDouble - _heartbeatWaitingSince < HeartbeatAnswerSeconds) return;
        LogUtils.LogError("game socket: no answer to the heartbeat for " + HeartbeatAnswerSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        ConnectionLost();
    }

    private bool DroppedMayHoldTheSeat()
    {
        double now = Time.TimeAsDouble;
        foreach (var (ws, at) in _dropped.ToList())
            if (now - at > DroppedSeatSeconds) _dropped.Remove(ws);
        return _dropped.Count > 0;
    }

    private void StopWatchdog()
    {
        if (_watchdogTimer != 0) TimeInfoManager.Instance.StopTimer(_watchdogTimer);
        _watchdogTimer = 0;
    }

    private void StopHeartBeat()
    {
        if (TimerInstance != 0) TimeInfoManager.Instance.StopTimer(TimerInstance);
        TimerInstance = 0;
    }

    private void StopReconnect()
    {
        if (_reconnectTimer != 0) TimeInfoManager.Instance.StopTimer(_reconnectTimer);
        _reconnectTimer = 0;
        IsReconnecting = false;
    }

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError("game socket " + what + ": " + e); }
    }
}
