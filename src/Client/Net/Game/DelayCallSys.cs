using Engine;
using Holdem.Core;
using Holdem.Table;

namespace Holdem.Net;

/// <summary>One received game message waiting for its batch.</summary>
public sealed class DelayCallItem
{
    public int type { get; set; }
    public string mess { get; set; } = "";
    public long time { get; set; }
    public bool needDel { get; set; }
}

/// <summary>
/// Collects the game socket's messages for 0.1 s and delivers each batch in arrival order through
/// <see cref="MsgCenter"/> under the message id, as JSON text. A handler that fails is logged and
/// the rest of the batch is still delivered; a batch that rebuilds the connection on the way ends
/// there (what is left of it belongs to the connection just dropped).
/// </summary>
public sealed class DelayCallSys : Singleton<DelayCallSys>
{
    public const float BatchSeconds = 0.1f;

    public List<DelayCallItem> items { get; } = new();
    public bool addTimer { get; private set; }
    private long _batchTimer;
    private int _generation;

    /// <summary>The player's total money and chips for the room-entry check of a reconnect; none skips the check.</summary>
    public static Func<double>? TotalMoney;
    public static Func<double>? Chips;

    /// <summary>Reports each delivered message type to the table's received-message overlay.</summary>
    public static Action<int>? AddNetIds = CountInOverlay;

    private static void CountInOverlay(int type) => Holdem.DevTools.NetCheckSys.Instance.AddNetIds(type);

    /// <summary>Shows a blocking notice by language key (the confirm dialog).</summary>
    public static Action<string>? ShowNotice;

    static DelayCallSys()
    {
        ClientStatics.RegisterReset(() => { TotalMoney = null; Chips = null; AddNetIds = CountInOverlay; ShowNotice = null; });
    }

    public void EnqueueItem(DelayCallItem item)
    {
        items.Add(item);
        if (addTimer) return;
        addTimer = true;
        _batchTimer = TimeInfoManager.Instance.AddTimer(BatchSeconds, DelayHandle);
    }

    public DelayCallItem? GetItem(int messId) => items.Find(i => i.type == messId && !i.needDel);

    public int GetItemCount(int messId) => items.Count(i => i.type == messId && !i.needDel);

    public void DelayHandle()
    {
        try
        {
            if (!CheckerErr()) BroadcastMessAll();
        }
        catch (Exception e)
        {
            LogUtils.LogError("e=>" + e);
        }
        finally
        {
            addTimer = false;
            _batchTimer = 0;
            // Messages queued by a handler during the walk start the next batch.
            if (items.Count > 0)
            {
                addTimer = true;
                _batchTimer = TimeInfoManager.Instance.AddTimer(BatchSeconds, DelayHandle);
            }
        }
    }

    /// <summary>True when the batch shows that the table must be rebuilt (and it was).</summary>
    public bool CheckerErr()
    {
        // A replayed hand is shown as it was recorded: there is no connection to rebuild.
        if (!GameConst.UseServer) return false;
        var result = GetItem((int)EnumNetmessGameID_TexasPoker.SC_GAME_RESULT);
        if (result == null) return false;
        var status = GetItem((int)EnumNetmessGameID_TexasPoker.SC_USER_STATUS);
        if (status != null && status.time > result.time)
        {
            var s = GameJson.Parse<SC_USER_STATUS>(status.mess);
            if (s?.data != null && s.data.user_id == WebSocketGame.Instance.UserId && s.data.status == 1)
            {
                ReConnectServer();
                return true;
            }
        }
        var start = GetItem((int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT);
        if (start != null && start.time > result.time)
        {
            ReConnectServer();
            return true;
        }
        return false;
    }

    public void BroadcastMessAll()
    {
        int gen = _generation;
        var batch = items.ToList();
        foreach (var item in batch)
        {
            if (gen != _generation) return; // the queue was emptied by a reconnect
            if (item.needDel) continue;
            item.needDel = true;
            BroadcastMess(item);
        }
        DelFlagItem();
    }

    public void BroadcastMess(DelayCallItem item)
    {
        try { MsgCenter.Broadcast(item.type, item.mess); }
        catch (Exception e) { FailureLog.Error("e=> frame " + item.type.ToString(System.Globalization.CultureInfo.InvariantCulture), e, SocketLogLine.Excerpt(item.mess)); }
        try { AddNetIds?.Invoke(item.type); }
        catch (Exception e) { FailureLog.Error("e=> received-message overlay", e); }
    }

    public void DelFlagItem() => items.RemoveAll(i => i.needDel);

    /// <summary>Empties the queue (the messages of a dropped connection are not delivered).</summary>
    public void Clear()
    {
        items.Clear();
        _generation++;
    }

    /// <summary>Rebuilds the table connection, or goes back to the hall when the player has left or can no longer pay the entry.</summary>
    public void ReConnectServer()
    {
        if (!GameConst.UseServer)
        {
            // A replay has no connection: a replayed own stand-up (or a replayed error) leaves the live socket alone.
            LogUtils.Log("replay: the table connection is not rebuilt");
            return;
        }
        var control = SceneTexasPokerControl.Instance;
        var model = control.Model;
        if (model.Send21010)
        {
            LogUtils.LogError("client close self");
            WebSocketGame.Instance.GotoHall();
            WebSocketGame.Instance._destroy(closeOld: true);
            return;
        }
        if (model.PokerRoomType == EnumPokerRoomType.VIP && TotalMoney != null && model.PlayerConsumeMin > TotalMoney())
        {
            ShowNotice?.Invoke("Text50134");
            LogUtils.LogError("money not enough");
            Go2Hall();
            return;
        }
        if (model.PokerRoomType == EnumPokerRoomType.BET && Chips != null && model.PlayerConsumeMin > Chips())
        {
            ShowNotice?.Invoke("Text50133");
            LogUtils.LogError("chips not enough");
            Go2Hall();
            return;
        }
        Clear();
        try { control.ViewIns.OnSceneDestroy(); }
        catch (Exception e) { Debug.LogError("table screen teardown failed: " + e); }
        WebSocketGame.Instance.Reconnect();
    }

    public void Go2Hall() => PokerTools.Go2HallWithConfirm(false, true);
}

/// <summary>One message of the current hand.</summary>
public sealed class MessData
{
    public int id { get; set; }
    public long time { get; set; }
    public string data { get; set; } = "";
}

public sealed class OnePlayInfo
{
    public long key { get; set; }
    public List<MessData> datas { get; } = new();
}

/// <summary>Keeps the messages of the current hand, from its start count on.</summary>
public sealed class TimeLineControlSys : Singleton<TimeLineControlSys>
{
    public OnePlayInfo onePlayInfo { get; } = new();

    public void AddData(MessData data)
    {
        if (data.id == (int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT)
        {
            onePlayInfo.key = data.time;
            onePlayInfo.datas.Clear();
        }
        if (onePlayInfo.key != 0 && data.time >= onePlayInfo.key) onePlayInfo.datas.Add(data);
    }

    public bool CheckNewLoopCall() =>
        CheckGetMess((int)EnumNetmessGameID_TexasPoker.SC_GAME_START_COUNT) && CheckGetMess((int)EnumNetmessGameID_TexasPoker.SC_GAME_INFO);

    public bool CheckGetMess(int messId) => onePlayInfo.datas.Exists(d => d.id == messId);
}
