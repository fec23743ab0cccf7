using Holdem.Core;

namespace Holdem.Net;

/// <summary>A client request waiting for the server's echo.</summary>
public sealed class NetDataResendItem
{
    public const float ClientTimeDelayMax = 1f;
    public const int ReSendCountMax = 3;

    public string RequestId { get; set; } = "";
    public object? Data { get; set; }
    public float TimeWaitDelay { get; set; } = ClientTimeDelayMax;
    public int ReSendCount { get; set; } = ReSendCountMax;
    public bool ServerResponse { get; set; }
    public EnumWebSocket SendTar { get; set; }

    public bool CanDel() => ReSendCount <= 0 && TimeWaitDelay <= 0;
}

/// <summary>
/// Acknowledges the server's stamped messages, delivers each server id once and tracks the
/// client's own requests until their echo arrives. An echo is delivered once too: a repeat of it
/// (the server answering the same request again, or a doubled frame) is not delivered again.
/// The memory of handled ids keeps the latest <see cref="HandledIdLimit"/>, as the hall socket's
/// does, so a server handing out new ids for ever cannot grow it without bound.
/// </summary>
public sealed class NetDataReSendSys : Singleton<NetDataReSendSys>
{
    /// <summary>How many handled ids are remembered (the oldest is forgotten first).</summary>
    public const int HandledIdLimit = 512;
    /// <summary>The longest request id accepted; a longer one is refused, never acknowledged.</summary>
    public const int MaxRequestIdLength = 64;

    public string OpenAck_GameSocket { get; set; } = "1";
    public string OpenAck_HallSocket { get; set; } = "1";

    /// <summary>The handled ids remembered, oldest first.</summary>
    public IReadOnlyCollection<string> HandledIDS => _handledOrder;
    private readonly HashSet<string> _handled = new(StringComparer.Ordinal);
    private readonly Queue<string> _handledOrder = new();
    public List<NetDataResendItem> ClientReSends { get; } = new();
    public List<int> NotTimeOutIDS { get; } = new();
    public long TimerInstance { get; private set; }

    /// <summary>Sends a hall acknowledgement (type 2); the hall socket sets it when it arrives.</summary>
    public static Action<CS_ACK>? SendHallAck;

    /// <summary>Sends a record again on the hall socket; the hall socket sets it.</summary>
    public static Action<object>? SendHall;

    static NetDataReSendSys()
    {
        ClientStatics.RegisterReset(() => { SendHallAck = null; SendHall = null; });
    }

    protected override void Init() => InitAck();

    /// <summary>Forgets handled ids and pending requests and restarts the 0.1 s check (start-up, return to the hall).</summary>
    public void InitAck()
    {
        _handledOrder.Clear();
        _handled.Clear();
        ClientReSends.Clear();
        NotTimeOutIDS.Clear();
        StopCheck();
        InitNotTimeOutIds();
    }

    public void InitNotTimeOutIds()
    {
        AddNotTimeOutNetMessId((int)EnumNetmessGameID_TexasPoker.SC_GAME_CFG);
        AddNotTimeOutNetMessId((int)EnumNetmessGameID_TexasPoker.SC_GAME_INFO);
    }

    public void AddNotTimeOutNetMessId(int id)
    {
        if (!NotTimeOutIDS.Contains(id)) NotTimeOutIDS.Add(id);
    }

    public bool CheckNeedTimeOut(int id) => !NotTimeOutIDS.Contains(id);

    public NetDataResendItem? FindClientItem(string rq_id) => ClientReSends.Find(i => i.RequestId == rq_id);

    public void OnServerResponse(string rq_id)
    {
        var item = FindClientItem(rq_id);
        if (item != null) item.ServerResponse = true;
    }

    /// <summary>Whether to deliver a message with this request id; acknowledges server ids.</summary>
    public bool CheckServerRequestID(string rq_id, EnumWebSocket socket)
    {
        var item = FindClientItem(rq_id);
        if (item != null)
        {
            // The echo of an own request: delivered the first time only, never acknowledged.
            if (item.ServerResponse || _handled.Contains(rq_id)) return false;
            item.ServerResponse = true;
            MarkHandled(rq_id);
            return true;
        }
        if (_handled.Contains(rq_id))
        {
            // A repeated echo whose request has already left the list stays undelivered and unacknowledged.
            if (IsOwnRequestId(rq_id)) return false;
            LogUtils.Log("not handle the mess, and send ack " + rq_id);
            Ack(rq_id, socket);
            return false;
        }
        MarkHandled(rq_id);
        if (IsOwnRequestId(rq_id))
        {
            // An answer to an own request that was not tracked (tracking off, or not an action).
            return true;
        }
        LogUtils.Log("handle the mess, and send ack " + rq_id);
        Ack(rq_id, socket);
        return true;
    }

    /// <summary>Ids the client handed out itself (see <see cref="RequestIdSource"/>).</summary>
    public static bool IsOwnRequestId(string rq_id) => rq_id.Contains("_requestID_client", StringComparison.Ordinal);

    private void MarkHandled(string rq_id)
    {
        if (!_handled.Add(rq_id)) return;
        _handledOrder.Enqueue(rq_id);
        while (_handledOrder.Count > HandledIdLimit) _handled.Remove(_handledOrder.Dequeue());
    }

    /// <summary>A request id of the expected form: a short text of letters, digits and "_-.:" only
    /// (the server's ids and the client's own). Anything else is refused at the socket: echoing it
    /// back would let a server make the client send what it likes, of any length.</summary>
    public static bool IsWellFormedRequestId(string? rq_id)
    {
        if (string.IsNullOrEmpty(rq_id) || rq_id.Length > MaxRequestIdLength) return false;
        foreach (char ch in rq_id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or ':')) return false;
        return true;
    }

    private void Ack(string rq_id, EnumWebSocket socket)
    {
        if (socket == EnumWebSocket.GAME_TexasPoker)
        {
            if (OpenAck_GameSocket == "1")
                WebSocketGame.Instance.Send(new CS_ACK { type = (int)EnumNetmessGameID_TexasPoker.GAME_ACK, request_id = rq_id });
        }
        else if (socket == EnumWebSocket.HALL && OpenAck_HallSocket == "1")
        {
            LogUtils.Log("HALL CS_ACK=>" + rq_id);
            SendHallAck?.Invoke(new CS_ACK { type = (int)EnumNetmessID.ACK, request_id = rq_id });
        }
    }

    /// <summary>Starts tracking an own request until its echo arrives.</summary>
    public void CheckClientResendData(string rq_id, object data, EnumWebSocket tar)
    {
        if (OpenAck_GameSocket == "0" || string.IsNullOrEmpty(rq_id) || FindClientItem(rq_id) != null) return;
        ClientReSends.Add(new NetDataResendItem { RequestId = rq_id, Data = data, SendTar = tar });
        // The 0.1 s check runs only while requests wait for their echo: an idle hall wakes for nothing.
        if (TimerInstance == 0) TimerInstance = TimeInfoManager.Instance.AddTimer(0.1f, SafeCheck, 0, null);
    }

    private void SafeCheck()
    {
        try { CheckPending(GameConst.OpenNetDataResendFun); }
        catch (Exception e) { Engine.Debug.LogError("request resend check failed: " + e); }
        if (ClientReSends.Count == 0) StopCheck();
    }

    private void StopCheck()
    {
        if (TimerInstance != 0) TimeInfoManager.Instance.StopTimer(TimerInstance);
        TimerInstance = 0;
    }

    /// <summary>The 0.1 s step: drops answered and spent items, and resends when resending is on.</summary>
    public void CheckPending(bool resend)
    {
        if (OpenAck_GameSocket == "0") return;
        ClientReSends.RemoveAll(i => i.ServerResponse || i.CanDel());
        if (!resend) return;
        foreach (var i in ClientReSends.ToList())
        {
            if (i.TimeWaitDelay > 0.0001f)
            {
                i.TimeWaitDelay -= 0.1f;
            }
            else if (i.ReSendCount > 0)
            {
                i.ReSendCount -= 1;
                i.TimeWaitDelay = NetDataResendItem.ClientTimeDelayMax;
                if (i.Data == null) continue;
                if (i.SendTar == EnumWebSocket.GAME_TexasPoker) WebSocketGame.Instance.Send(i.Data);
                else SendHall?.Invoke(i.Data);
            }
        }
    }
}
