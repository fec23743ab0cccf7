using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The one frame thread. Background work (web requests, sockets) posts its results here;
/// the host drains the queue at the start of every frame, so nothing above the engine locks.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static volatile int _generation;

    /// <summary>The run of the frame thread: a reset (between tests) starts the next one.</summary>
    public static int Generation => _generation;

    /// <summary>Posts the result of work that started in run <paramref name="generation"/>: it runs only if
    /// no reset came in between, so a socket or request of one test never acts in the next.</summary>
    public static void Post(int generation, Action action) => Post(() =>
    {
        if (generation == _generation) action();
    });

    public static void Post(Action action)
    {
        Queue.Enqueue(action);
        try { Wake?.Invoke(); }
        catch (Exception e) { Debug.LogWarning($"frame thread wake-up failed: {e.Message}"); }
    }

    /// <summary>Set by a host that waits while idle: wakes its frame thread (called from any thread).</summary>
    public static Action? Wake { get; set; }

    /// <summary>How many posted actions wait for the next frame.</summary>
    public static int Pending => Queue.Count;

    internal static int Drain()
    {
        int n = 0;
        // Only what was queued before the drain started runs this frame.
        int budget = Queue.Count;
        while (budget-- > 0 && Queue.TryDequeue(out var a))
        {
            n++;
            try { a(); }
            catch (Exception e) { Debug.LogException(e, "posted action"); }
        }
        return n;
    }

    internal static void Clear()
    {
        _generation++;
        while (Queue.TryDequeue(out _)) { }
    }
}
