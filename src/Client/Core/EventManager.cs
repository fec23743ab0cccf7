using Engine;

namespace Holdem.Core;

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
