using Engine;
using Holdem.Core;

namespace Holdem.Net;

/// <summary>
/// The hall socket of the logged-in player. On open it sends a heartbeat and the hall login, then a
/// heartbeat every 5 s. While the hall is shown, 15 s without a heartbeat answer (after the first
/// one) or a connection that is no longer open counts as lost; every loss that is not a logout
/// reconnects to the same address, at once the first time and then with a growing pause (1 s,
/// 2 s, 4 s ... at most 30 s) until a hall login answer arrives. Received messages are
/// acknowledged, repeats dropped, and delivered at once through <see cref="MsgCenter"/>.
/// </summary>
public sealed class WebSocketMgr : Vosk.ComponentSingleton<WebSocketMgr>
{
    /// <summary>Whether the hall screen is shown; the watchdog runs only then.</summary>
    public static Func<bool> HallViewOpen = () => SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL;
    /// <summary>Show (true) or close (false) the reconnect-waiting panel; the panel service subscribes.</summary>
    public static event Action<bool>? OnReconnectWaiting;
    /// <summary>The hall login answer arrived; the argument tells whether it ended a reconnect.</summary>
    public static event Action<bool>? OnHallLogin;
    /// <summary>An error on the socket while the launch screen is shown shows the login panel; the launch view fills it in.</summary>
    public static Action? OnErrorAtLaunch;
    /// <summary>A fresh login over HTTP for a hall token the server no longer takes (a restarted
    /// server, a token replaced elsewhere); it opens a new connection with the new token.</summary>
    public static Action Relogin = () => NetHttpMgr.Instance.Relogin();

    static WebSocketMgr()
    {
        ClientStatics.RegisterReset(() =>
        {
            HallViewOpen = () => SceneMgr.Instance.CurrSceneEnum == EnumScene.HALL;
            OnReconnectWaiting = null; OnHallLogin = null; OnErrorAtLaunch = null;
            LoginAnswerSeconds = 15f;
            Relogin = () => NetHttpMgr.Instance.Relogin();
        });
    }

    public const float HeartbeatSeconds = 5f;
    public const float WatchdogSeconds = 15f;
    public const float MaxBackoffSeconds = 30f;
    /// <summary>Connections in a row that took the hall login and closed or stayed silent without
    /// answering it; then the hall token counts as refused and the client logs in again.</summary>
    public const int RefusedLoginLimit = 2;
    /// <summary>How long an open connection may leave the hall login unanswered before it counts as lost.</summary>
    public static float LoginAnswerSeconds = 15f;
    private const int SeenIdLimit = 512;

    public WebSocketClient? webSocket;
    public string server = "";
    public bool isLogout;
    public bool isReconnect;
    public long TimerInstance = -1;
    /// <summary>Real time (seconds since start) of the last heartbeat answer; 0 means none since the last (re)connect.</summary>
    public double preHeartBeatTimeStamp;
    public bool isHallSockectLogin;
    /// <summary>Connections opened, for diagnostics and tests.</summary>
    public int ConnectCount { get; private set; }
    public int HeartbeatsSent { get; private set; }

    private int _failures;
    private double _reconnectAt = -1;
    // The current connection sent its hall login at this real time (0: not yet) and got its answer.
    private double _loginSentAt;
    private bool _loginAnswered;
    private int _unansweredLogins;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly Queue<string> _seenOrder = new();

    public bool IsConnect => webSocket != null && webSocket.State == WebSocketClientState.Open;

    public void Init(string server)
    {
        this.server = server;
        _destroy();
        var ws = new WebSocketClient();
        webSocket = ws;
        ws.OnOpen += () => { if (webSocket == ws) OnOpen(); };
        ws.OnMessage += text => { if (webSocket == ws) OnMessage(text); };
        ws.OnError += err => { if (webSocket == ws) OnErrorEvent(ws, err); };
        ws.OnClose += (code, reason) => { if (webSocket == ws) OnClosed(code, reason); };
    }

    public void Connect()
    {
        if (webSocket == null) return;
        isLogout = false; // a new login opens a connection that may reconnect again
        ConnectCount++;
        try { webSocket.Connect(server, 10f); }
        catch (InvalidOperationException e) { Debug.LogWarning("hall socket: " + e.Message); }
    }

    public bool Send<T>(T record, int type)
    {
        if (webSocket == null || webSocket.State != WebSocketClientState.Open) return false;
        if (!GameJson.TryToJson(record, out var json, out var error))
        {
            Debug.LogError("hall socket: message not written: " + error);
            return false;
        }
        if (type != (int)EnumNetmessID.HEART_BEAT && SocketLogLine.Sent(EnumWebSocket.HALL, type, json) is { } line) LogUtils.Log(line);
        return webSocket.SendText(json);
    }

    public void CS_HeartBeat()
    {
        if (Send(new CS_HeartBeat { type = (int)EnumNetmessID.HEART_BEAT }, (int)EnumNetmessID.HEART_BEAT)) HeartbeatsSent++;
    }

    public void CS_Login()
    {
        LogUtils.Log("CS_Login");
        Send(new CS_Login { type = (int)EnumNetmessID.CS_LOGIN, data = new CS_LoginData { authorization = UserDataMgr.Instance.WsHallToken } },
            (int)EnumNetmessID.CS_LOGIN);
    }

    public void CS_ACK(string rq_id)
    {
        LogUtils.Log("HALL CS_ACK=>" + rq_id);
        Send(new CS_ACK { type = (int)EnumNetmessID.ACK, request_id = rq_id }, (int)EnumNetmessID.ACK);
    }

    /// <summary>Logout: closes the socket and stops the heartbeat; no reconnect follows.</summary>
    public void Close()
    {
        isLogout = true;
        var ws = webSocket;
        _destroy();
        ws?.Close(1000, "logout");
        StopHeartbeat();
        preHeartBeatTimeStamp = 0;
        isHallSockectLogin = false;
        isReconnect = false;
        _reconnectAt = -1;
        _failures = 0;
        _unansweredLogins = 0;
        _loginSentAt = 0;
    }

    /// <summary>A new login opens its own connection: a reconnect still planned for the old one is dropped.</summary>
    public void CancelPendingReconnect()
    {
        _reconnectAt = -1;
        _failures = 0;
    }

    public void Reconnect()
    {
        isReconnect = true;
        var old = webSocket;
        _destroy();
        old?.Close(1000, "reconnect");
        Init(server);
        Connect();
    }

    /// <summary>The hall connection counts as lost: the waiting panel shows and a reconnect is planned.</summary>
    public void DisconnectWindow()
    {
        preHeartBeatTimeStamp = 0;
        StopHeartbeat();
        isHallSockectLogin = false;
        isReconnect = true;
        OnReconnectWaiting?.Invoke(true);
        if (NoteUnansweredLogin())
        {
            // The same token was turned away again and again: reconnecting with it cannot help.
            Debug.LogWarning("hall socket: the hall login was not answered " + RefusedLoginLimit + " times; logging in again");
            _unansweredLogins = 0;
            _reconnectAt = -1;
            _destroy();
            Relogin();
            return;
        }
        double delay = _failures == 0 ? 0 : Math.Min(MaxBackoffSeconds, Math.Pow(2, _failures - 1));
        _failures++;
        _reconnectAt = Time.realtimeSinceStartup + delay;
        if (delay > 0) LogUtils.Log($"hall socket: reconnect in {delay:0} s");
    }

    public void _destroy()
    {
        webSocket = null; // the handlers only act for the current client
    }

    private void StopHeartbeat()
    {
        if (TimerInstance >= 0) TimeInfoManager.Instance.StopTimer(TimerInstance);
        TimerInstance = -1;
    }

    /// <summary>Counts a lost connection that had sent the hall login without an answer; true at the limit.</summary>
    private bool NoteUnansweredLogin()
    {
        bool unanswered = _loginSentAt > 0 && !_loginAnswered;
        _loginSentAt = 0;
        if (!unanswered) return false;
        return ++_unansweredLogins >= RefusedLoginLimit;
    }

    private void OnOpen()
    {
        preHeartBeatTimeStamp = 0;
        _loginAnswered = false;
        _loginSentAt = Math.Max(Time.realtimeSinceStartup, 1e-6);
        CS_HeartBeat();
        StopHeartbeat();
        TimerInstance = TimeInfoManager.Instance.AddTimer(HeartbeatSeconds, CS_HeartBeat, 0, null);
        CS_Login();
    }

    private void OnMessage(string text)
    {
        var msg = GameJson.Parse<WebSocketMsgData>(text, out var error);
        if (msg == null)
        {
            Debug.LogError("解析消息出错:" + error + " - " + SocketLogLine.Excerpt(text));
            return;
        }
        if (msg.request_id != null && !NetDataReSendSys.IsWellFormedRequestId(msg.request_id))
        {
            // Never echoed: an acknowledgement would send back whatever the server put there.
            Debug.LogError($"解析消息出错: hall frame {msg.type} refused: request id of {msg.request_id.Length} chars is not an id - " + SocketLogLine.Excerpt(text));
            return;
        }
        if (!string.IsNullOrEmpty(msg.request_id))
        {
            CS_ACK(msg.request_id);
            if (!_seen.Add(msg.request_id)) return; // a repeat: acknowledged again, not delivered
            _seenOrder.Enqueue(msg.request_id);
            while (_seenOrder.Count > SeenIdLimit) _seen.Remove(_seenOrder.Dequeue());
        }
        if (!MessageKinds.IsHall(msg.type))
        {
            // Acknowledged (the server need not send it again) but not delivered: it would reach the
            // game's listeners, which read frame texts.
            Debug.LogError($"解析消息出错: hall frame {msg.type} refused: not a hall message - " + SocketLogLine.Excerpt(text));
            return;
        }
        switch (msg.type)
        {
            case (int)EnumNetmessID.HEART_BEAT:
                preHeartBeatTimeStamp = Math.Max(Time.realtimeSinceStartup, 1e-6);
                break;
            case (int)EnumNetmessID.SC_LOGIN:
                bool wasReconnect = isReconnect;
                isHallSockectLogin = true;
                isReconnect = false;
                _loginAnswered = true;
                _unansweredLogins = 0;
                _failures = 0;
                _reconnectAt = -1;
                OnReconnectWaiting?.Invoke(false);
                OnHallLogin?.Invoke(wasReconnect);
                break;
        }
        if (msg.type == (int)EnumNetmessID.SC_HALL_CFG) MsgCenter.Broadcast(msg.type, text);
        else MsgCenter.Broadcast(msg.type, msg);
    }

    private void OnErrorEvent(WebSocketClient ws, string? err)
    {
        var text = string.IsNullOrEmpty(err) ? "Unknown Error" : err;
        if (text != "Request Aborted!") Debug.LogWarning("OnError: " + text);
        if (ws.State != WebSocketClientState.Open)
        {
            _destroy();
            ResetSeen();
            if (!isLogout) DisconnectWindow();
        }
        OnErrorAtLaunch?.Invoke();
    }

    private void OnClosed(int code, string reason)
    {
        _destroy();
        ResetSeen();
        if (isLogout)
        {
            isLogout = false;
            return;
        }
        LogUtils.Log($"hall socket closed ({code})");
        DisconnectWindow();
    }

    private void ResetSeen()
    {
        _seen.Clear();
        _seenOrder.Clear();
    }

    protected override void Update()
    {
        double now = Time.realtimeSinceStartup;
        if (_reconnectAt >= 0)
        {
            if (now >= _reconnectAt && !isLogout)
            {
                _reconnectAt = -1;
                Reconnect();
            }
            else if (!isLogout) FrameSchedule.WakeAt(_reconnectAt);
            return;
        }
        if (webSocket != null && _loginSentAt > 0 && !_loginAnswered && now - _loginSentAt >= LoginAnswerSeconds)
        {
            // Wherever the player is, a hall that takes the login and never answers is a lost connection.
            Debug.LogWarning($"hall socket: no answer to the hall login after {LoginAnswerSeconds:0} s");
            var silent = webSocket;
            _destroy();
            silent.Close(1000, "no login answer");
            DisconnectWindow();
            return;
        }
        // The deadlines below wake an idle host when they are due; it does not poll for them.
        if (webSocket != null && _loginSentAt > 0 && !_loginAnswered) FrameSchedule.WakeAt(_loginSentAt + LoginAnswerSeconds);
        if (isReconnect || webSocket == null || !HallViewOpen()) return;
        if (webSocket.State == WebSocketClientState.Open)
        {
            if (preHeartBeatTimeStamp <= 0) return;
            if (now - preHeartBeatTimeStamp < WatchdogSeconds) { FrameSchedule.WakeAt(preHeartBeatTimeStamp + WatchdogSeconds); return; }
            Debug.LogWarning("hall socket: no heartbeat answer for 15 s");
            DisconnectWindow();
        }
        else if (webSocket.State is WebSocketClientState.Closed or WebSocketClientState.Closing)
        {
            DisconnectWindow();
        }
    }
}
