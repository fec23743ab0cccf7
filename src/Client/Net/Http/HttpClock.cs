using Holdem.Core;

namespace Holdem.Net;

/// <summary>
/// The clock that signed requests carry. A device clock that is far off would have every request
/// refused as stale, so every reply's server time keeps the offset between the server's clock and
/// the device's, and each new request is stamped with the device's time corrected by it (the first
/// requests of a run, before any reply, carry the device's own time).
/// </summary>
public static class HttpClock
{
    /// <summary>Seconds between a request's stamp and the server's time beyond which a refusal may be
    /// the clock's doing (half the server's window of 15 minutes).</summary>
    public const long SkewSeconds = 450;

    /// <summary>Server seconds minus device seconds at the last reply; 0 before any.</summary>
    public static long Offset { get; private set; }

    static HttpClock() => ClientStatics.RegisterReset(() => Offset = 0);

    private static long DeviceSeconds() => new DateTimeOffset(TimeTool.DeviceUtcNow(), TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>The stamp of a request made now.</summary>
    public static long Now() => DeviceSeconds() + Offset;

    /// <summary>A reply's server time (seconds).</summary>
    public static void Observe(long serverSeconds)
    {
        if (serverSeconds <= 0) return;
        Offset = serverSeconds - DeviceSeconds();
    }

    /// <summary>Whether a request stamped <paramref name="stamp"/> is far from the server time <paramref name="serverSeconds"/>.</summary>
    public static bool Skewed(long stamp, long serverSeconds) => serverSeconds > 0 && Math.Abs(serverSeconds - stamp) > SkewSeconds;
}
