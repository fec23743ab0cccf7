using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace DevServer.Http;

/// <summary>Fault hooks for tests: refuse or hang an API path, drop hall sockets.</summary>
public sealed class HttpFaults
{
    private readonly ConcurrentDictionary<string, (int code, string message)> refused = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> hung = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> replacedData = new(StringComparer.Ordinal);
    private int hallLoginsToDrop;

    private readonly ConcurrentDictionary<string, TimeSpan> delayed = new(StringComparer.Ordinal);

    /// <summary>New orders fail: the payment page and every later reply of the order say so.</summary>
    public bool FailOrders { get; set; }

    /// <summary>Order replies name another order than the one asked about.</summary>
    public bool ForeignOrderReplies { get; set; }

    /// <summary>Calls of <paramref name="path"/> are answered only after <paramref name="delay"/> (a slow step).</summary>
    public void Delay(string path, TimeSpan delay) => delayed[path] = delay;

    internal TimeSpan? DelayOf(string path) => delayed.TryGetValue(path, out var d) ? d : null;

    /// <summary>Every API call is cut off without an answer, as if the server were down.</summary>
    public bool Unreachable { get; set; }

    /// <summary>Hall logins are taken and never answered.</summary>
    public bool SilentHallLogins { get; set; }

    /// <summary>The next <paramref name="count"/> hall logins drop their socket instead of answering.</summary>
    public void DropHallLogins(int count) => Interlocked.Exchange(ref hallLoginsToDrop, count);

    /// <summary>Successful replies of <paramref name="path"/> carry this data instead of their own
    /// (for replies whose fields have the wrong kinds).</summary>
    public void ReplaceData(string path, JsonNode? data) => replacedData[path] = data?.ToJsonString() ?? "null";

    internal Func<long?, int>? DropHall { get; set; }

    /// <summary>Every call of <paramref name="path"/> (e.g. "game/start") is answered with this code.</summary>
    public void Refuse(string path, int code, string message = "refused")
    {
        if (code == 0) throw new ArgumentOutOfRangeException(nameof(code), "a refusal needs a non-zero code");
        refused[path] = (code, message);
    }

    /// <summary>Calls of <paramref name="path"/> are never answered; the server waits until the caller gives up.</summary>
    public void Hang(string path) => hung[path] = true;

    /// <summary>Removes the faults of one path.</summary>
    public void Clear(string path)
    {
        refused.TryRemove(path, out _);
        hung.TryRemove(path, out _);
        replacedData.TryRemove(path, out _);
        delayed.TryRemove(path, out _);
    }

    public void ClearAll()
    {
        refused.Clear();
        hung.Clear();
        replacedData.Clear();
        delayed.Clear();
        FailOrders = false;
        ForeignOrderReplies = false;
        Unreachable = false;
        SilentHallLogins = false;
        Interlocked.Exchange(ref hallLoginsToDrop, 0);
    }

    internal bool TakeHallLoginDrop()
    {
        while (true)
        {
            int n = Volatile.Read(ref hallLoginsToDrop);
            if (n <= 0) return false;
            if (Interlocked.CompareExchange(ref hallLoginsToDrop, n - 1, n) == n) return true;
        }
    }

    internal JsonNode? ReplacedData(string path, out bool replaced)
    {
        replaced = replacedData.TryGetValue(path, out var text);
        return replaced ? JsonNode.Parse(text!) : null;
    }

    /// <summary>Aborts the hall sockets of one user (or of everyone) without a close handshake.
    /// Returns how many were dropped.</summary>
    public int DropHallSocket(long? userId = null) => DropHall?.Invoke(userId) ?? 0;

    internal bool IsHung(string path) => hung.ContainsKey(path);

    internal (int code, string message)? Refusal(string path) => refused.TryGetValue(path, out var r) ? r : null;
}
