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
