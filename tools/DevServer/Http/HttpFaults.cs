using System.Collections.Concurrent;

namespace DevServer.Http;

/// <summary>Fault hooks for tests: refuse or hang an API path, drop hall sockets.</summary>
public sealed class HttpFaults
{
    private readonly ConcurrentDictionary<string, (int code, string message)> refused = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> hung = new(StringComparer.Ordinal);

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
    }

    public void ClearAll()
    {
        refused.Clear();
        hung.Clear();
    }

    /// <summary>Aborts the hall sockets of one user (or of everyone) without a close handshake.
    /// Returns how many were dropped.</summary>
    public int DropHallSocket(long? userId = null) => DropHall?.Invoke(userId) ?? 0;

    internal bool IsHung(string path) => hung.ContainsKey(path);

    internal (int code, string message)? Refusal(string path) => refused.TryGetValue(path, out var r) ? r : null;
}
