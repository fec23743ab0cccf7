using Engine;

namespace Holdem.Core;

/// <summary>
/// The message bus: integer ids to listener callbacks of 0 to 4 arguments. Listeners run first
/// registered first; one that fails or has another form than the broadcast is logged and skipped.
/// </summary>
public static class MsgCenter
{
    private static readonly Dictionary<int, List<Delegate>> delDict = new();

    static MsgCenter()
    {
        ClientStatics.RegisterReset(() => delDict.Clear());
    }

    public static void AddListener(int evt, Action callback) => Add(evt, callback);
    public static void AddListener<T>(int evt, Action<T> callback) => Add(evt, callback);
    public static void AddListener<T, U>(int evt, Action<T, U> callback) => Add(evt, callback);
    public static void AddListener<T, U, V>(int evt, Action<T, U, V> callback) => Add(evt, callback);
    public static void AddListener<T, U, V, W>(int evt, Action<T, U, V, W> callback) => Add(evt, callback);

    public static void RemoveListener(int evt, Action callback) => Remove(evt, callback);
    public static void RemoveListener<T>(int evt, Action<T> callback) => Remove(evt, callback);
    public static void RemoveListener<T, U>(int evt, Action<T, U> callback) => Remove(evt, callback);
    public static void RemoveListener<T, U, V>(int evt, Action<T, U, V> callback) => Remove(evt, callback);
    public static void RemoveListener<T, U, V, W>(int evt, Action<T, U, V, W> callback) => Remove(evt, callback);

    public static void RemoveAllListener(int evt)
    {
        if (!delDict.TryGetValue(evt, out var list)) return;
        delDict.Remove(evt);
        ListPool<Delegate>.Release(list, true);
    }

    /// <summary>How many listeners an id has.</summary>
    public static int ListenerCount(int evt) => delDict.TryGetValue(evt, out var l) ? l.Count : 0;

    public static void Broadcast(int evt) => Run(evt, d => ((Action)d)(), false);
    public static void Broadcast<T>(int evt, T arg) => Run(evt, d => ((Action<T>)d)(arg), true);
    public static void Broadcast<T, U>(int evt, T arg1, U arg2) => Run(evt, d => ((Action<T, U>)d)(arg1, arg2), false);
    public static void Broadcast<T, U, V>(int evt, T arg1, U arg2, V arg3) =>
        Run(evt, d => ((Action<T, U, V>)d)(arg1, arg2, arg3), false);
    public static void Broadcast<T, U, V, W>(int evt, T arg1, U arg2, V arg3, W arg4) =>
        Run(evt, d => ((Action<T, U, V, W>)d)(arg1, arg2, arg3, arg4), false);

    private static void Add(int evt, Delegate callback)
    {
        if (callback == null) return;
        if (!delDict.TryGetValue(evt, out var list))
        {
            list = ListPool<Delegate>.Get();
            delDict[evt] = list;
        }
        foreach (var d in list)
        {
            if (d.Equals(callback))
            {
                Debug.LogWarning("listener already registered: " + callback);
                return;
            }
        }
        list.Add(callback);
    }

    private static void Remove(int evt, Delegate callback)
    {
        if (!delDict.TryGetValue(evt, out var list)) return;
        int i = list.FindIndex(d => d.Equals(callback));
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0)
        {
            delDict.Remove(evt);
            ListPool<Delegate>.Release(list, true);
        }
    }

    private static void Run(int evt, Action<Delegate> call, bool oneArgForm)
    {
        if (!delDict.TryGetValue(evt, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            try { call(d); }
            catch (Exception e)
            {
                // A listener failing on every message of a kind logs its stack trace once.
                bool first = FailureLog.FirstOfKind("bus " + evt, e);
                if (oneArgForm) Debug.LogError(evt + "=>" + e.Message + "-" + (first ? e.StackTrace : "(stack trace logged before)"));
                else Debug.LogError(first ? e.ToString() : FailureLog.Repeat(e));
            }
        }
    }
}

/// <summary>Two constants the bus itself does not use.</summary>
public static class MsgType
{
    public const int C2S_Login = 1000;
    public const int S2C_Login = 1001;
}

/// <summary>Ids carried on <see cref="MsgCenter"/>: hall envelope types and the game message ids.</summary>
public static class MsgIds
{
    /// <summary>Heartbeat answer of the hall socket (argument: the parsed envelope).</summary>
    public const int HallHeartbeat = 3;
    /// <summary>Login answer of the hall socket.</summary>
    public const int HallLogin = 4;
    /// <summary>Hall pushes.</summary>
    public const int HallPush = 5;
    /// <summary>Online counts.</summary>
    public const int HallOnline = 6;
    /// <summary>The switches record (argument: the whole message as JSON text).</summary>
    public const int HallSwitches = 7;

    /// <summary>Game message ids broadcast as JSON text after buffering.</summary>
    public static readonly IReadOnlyList<int> GameMessages = BuildGameIds();

    private static int[] BuildGameIds()
    {
        var ids = new List<int> { 5003, 5004, 5005, 5006 };
        for (int i = 10002; i <= 10012; i++) ids.Add(i);
        for (int i = 21002; i <= 21009; i++) ids.Add(i);
        ids.AddRange(new[] { 21011, 21012, 21015, 21017 });
        return ids.ToArray();
    }
}

/// <summary>A receiver of the game event bus.</summary>
public interface IEventReceiver
{
    void OnEvent(GameEvent e);
}

/// <summary>The record the game event bus carries: a type and a parameter list.</summary>
public class GameEvent
{
    public int m_eventType;
    public List<object?>? m_data;

    public GameEvent() { }
    public GameEvent(params object?[] data) { foreach (var d in data) AddParamData(d); }

    public int GetEventType() => m_eventType;
    public void SetEventType(int val) => m_eventType = val;
    public List<object?>? GetParamData() => m_data;
    public void SetParamData(List<object?>? val) => m_data = val;

    public void AddParamData(object? data)
    {
        m_data ??= new List<object?>();
        m_data.Add(data);
    }

    public object? GetParamDataByIndex(int index)
    {
        if (index < 0 || m_data == null || index >= m_data.Count) return null;
        return m_data[index];
    }
}

/// <summary>The receivers of one event id, in order of registration, without duplicates or nulls.</summary>
public sealed class EventReceiverContainer
{
    private readonly List<IEventReceiver> m_container = new();

    public void AddReceiver(IEventReceiver data)
    {
        if (data == null || m_container.Contains(data)) return;
        m_container.Add(data);
    }

    public void RemoveData(IEventReceiver data) => m_container.Remove(data);
    public int GetReceiverCount() => m_container.Count;
    public List<IEventReceiver> GetReceiverContainer() => m_container;
    internal bool Contains(IEventReceiver r) => m_container.Contains(r);
}

/// <summary>
/// The game event bus. <see cref="SendEvent(int, GameEvent)"/> delivers at once, last registered
/// first, to a snapshot of the receivers (one removed during the pass is skipped); a receiver that
/// throws is logged and the others still get the event. <see cref="PostEvent(int, GameEvent)"/>
/// queues for the next frame pass of <see cref="UpdatorManager"/>.
/// </summary>
public sealed class EventManager : IUpdator
{
    private static EventManager? m_instance;

    static EventManager()
    {
        ClientStatics.RegisterReset(() => m_instance = null);
    }

    public static EventManager Instance => m_instance ??= new EventManager();

    private readonly Dictionary<int, EventReceiverContainer> m_receiverContainer = new();
    private readonly List<GameEvent> m_events = new();

    public void RegisterEventReceiver(IEventReceiver receiver, int type)
    {
        if (receiver == null) return;
        if (!m_receiverContainer.TryGetValue(type, out var c))
        {
            c = new EventReceiverContainer();
            m_receiverContainer[type] = c;
        }
        c.AddReceiver(receiver);
    }

    public void UnRegisterEventReceiver(IEventReceiver receiver, int type)
    {
        if (!m_receiverContainer.TryGetValue(type, out var c)) return;
        c.RemoveData(receiver);
        if (c.GetReceiverCount() == 0) m_receiverContainer.Remove(type);
    }

    public int ReceiverCount(int type) => m_receiverContainer.TryGetValue(type, out var c) ? c.GetReceiverCount() : 0;

    public void SendEvent(int type) => SendEvent(type, new GameEvent());

    public void SendEvent(int type, GameEvent e)
    {
        if (!m_receiverContainer.TryGetValue(type, out var c)) return;
        e.m_eventType = type;
        var snapshot = c.GetReceiverContainer().ToArray();
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var r = snapshot[i];
            // Receivers removed by an earlier receiver of this pass are skipped.
            if (!m_receiverContainer.TryGetValue(type, out var now) || !now.Contains(r)) continue;
            try { r.OnEvent(e); }
            catch (Exception ex) { Debug.LogError($"game event {type} receiver {r.GetType().Name} failed: {ex}"); }
        }
    }

    public void PostEvent(int type) => PostEvent(type, new GameEvent());

    public void PostEvent(int type, GameEvent e)
    {
        e.m_eventType = type;
        m_events.Add(e);
    }

    /// <summary>Delivers the events posted before this pass, in posting order; later posts wait a frame.</summary>
    public void UpdateByTime(float time)
    {
        if (m_events.Count == 0) return;
        var batch = m_events.ToArray();
        m_events.Clear();
        foreach (var e in batch) SendEvent(e.m_eventType, e);
    }
}

/// <summary>The ids of the game event bus.</summary>
public static class E_GAME_EVENT
{
    public const int Test_OfBrix = 1000;
    public const int language_change = 1001;
    public const int NET_SUC = 1002;
    public const int AtlasPreloadCompleted = 1100;
    public const int AtlasPreloadCompletedGame1 = 1101;
    public const int On_ChangeHeadSuc = 10001;
    public const int On_ChangeNameSuc = 10002;
    public const int On_MoneyCMChange = 10003;
    public const int On_MoneyVIPChange = 10004;
    public const int On_LanguageChange = 10005;
    public const int On_OnlineNum = 10006;
    public const int On_AwardPoolInfoChange = 10007;
    public const int On_SelfGetAwardPool = 10008;
    public const int On_SC_FirstChargeGuideStep = 10009;
    public const int On_BalanceChange = 10010;
    public const int On_PhoneRegisterSuc = 10011;
    public const int On_Game_ShowHandCard2 = 30000;
    public const int On_Game_ShowDeskCardFlop = 30001;
    public const int On_Game_ShowDeskCardTurn = 30002;
    public const int On_Game_ShowDeskCardRiver = 30003;
    public const int On_Game_ShowDeskCard5Completed = 30004;
    public const int On_Game_Delar_Idle = 30005;
    public const int On_Game_Delar_Fly_Card = 30006;
    public const int On_Game_Delar_Fly_CardPre = 30007;
    public const int On_Game_Delar_Hand_Point = 30008;
    public const int On_Game_Delar_Shuffle = 30009;
    public const int On_Game_Delar_Reward = 30010;
}
