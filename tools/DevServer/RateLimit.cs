using System.Diagnostics;

namespace DevServer;

/// <summary>A token bucket: <c>burst</c> events at once, then <c>perSecond</c> on average. Real time, not
/// the table clock: it bounds the load a peer puts on the server. Thread-safe.</summary>
internal sealed class RateLimit
{
    readonly object gate = new();
    readonly double perSecond, burst;
    double tokens;
    long last = Stopwatch.GetTimestamp();

    public RateLimit(double perSecond, double burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        tokens = burst;
    }

    /// <summary>Takes one event; false when over the rate (the event is to be dropped).</summary>
    public bool Take()
    {
        lock (gate)
        {
            long now = Stopwatch.GetTimestamp();
            tokens = Math.Min(burst, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond);
            last = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }
}

/// <summary>Counts events per key (a client address) over a sliding window; keys idle past the
/// window are forgotten, so the table stays small. Thread-safe.</summary>
internal sealed class WindowLimit(int max, TimeSpan window, TimeProvider clock)
{
    readonly object gate = new();
    readonly Dictionary<string, Queue<DateTimeOffset>> events = new(StringComparer.Ordinal);
    DateTimeOffset lastSweep;

    /// <summary>Counts one event of the key; false (and not counted) when the key already had
    /// <c>max</c> within the window.</summary>
    public bool Take(string key)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now - lastSweep > window)
            {
                foreach (var k in events.Where(e => e.Value.Count == 0 || now - e.Value.Last() > window).Select(e => e.Key).ToList())
                    events.Remove(k);
                lastSweep = now;
            }
            if (!events.TryGetValue(key, out var q)) events[key] = q = new Queue<DateTimeOffset>();
            while (q.Count > 0 && now - q.Peek() > window) q.Dequeue();
            if (q.Count >= max) return false;
            q.Enqueue(now);
            return true;
        }
    }
}
