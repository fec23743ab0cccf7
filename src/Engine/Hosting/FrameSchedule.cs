namespace Engine;

/// <summary>
/// When the next frame is due. A window host that has nothing to do waits for input, posted work
/// or the earliest wake-up asked for here, instead of running frames at the display rate.
///
/// What keeps frames coming, without any call: a frame that changed the picture (anything that
/// calls <see cref="World.Invalidate"/>: a moved transform, a new colour, text or sprite, a tween
/// step, a material value that really changed) is followed by the next one at the display rate;
/// live tweens and coroutines that wait a frame or a condition ask for every frame; timed waits
/// (<see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>) ask for their end; work
/// posted with <see cref="MainThread.Post"/> wakes the host at once. A behaviour that only reads
/// the clock in Update (a countdown that starts drawing later) calls <see cref="WakeAt"/> for the
/// moment it cares about (or <see cref="WakeIn"/> in game time), or <see cref="RequestFrame"/> while
/// it needs every frame; idle frames still run now and then (every half second in the player's
/// window), so such a behaviour is late at worst, never stuck.
/// </summary>
public static class FrameSchedule
{
    private static bool _frameRequested;
    private static double _wakeAt = double.PositiveInfinity;

    /// <summary>The next frame should come at the display rate.</summary>
    public static void RequestFrame() => _frameRequested = true;

    /// <summary>A frame should run no later than this real time (<see cref="Time.UnscaledTimeAsDouble"/>).</summary>
    public static void WakeAt(double unscaledTime)
    {
        if (unscaledTime < _wakeAt) _wakeAt = unscaledTime;
    }

    /// <summary>A frame should run once this much game time (<see cref="Time.TimeAsDouble"/>, which
    /// follows <see cref="Time.timeScale"/>) has passed; a stopped clock asks for nothing.</summary>
    public static void WakeIn(double gameSeconds)
    {
        if (Time.timeScale > 0) WakeAt(Time.UnscaledTimeAsDouble + Math.Max(0, gameSeconds) / Time.timeScale);
    }

    /// <summary>True when a frame was asked for since the last call.</summary>
    public static bool FrameRequested => _frameRequested;

    /// <summary>The earliest wake-up asked for since the last call (infinity when none).</summary>
    public static double NextWake => _wakeAt;

    /// <summary>Reads and clears what the last frame asked for; the host calls it after each frame.</summary>
    public static (bool frameRequested, double wakeAt) Take()
    {
        var r = (_frameRequested, _wakeAt);
        _frameRequested = false;
        _wakeAt = double.PositiveInfinity;
        return r;
    }

    internal static void Reset()
    {
        _frameRequested = false;
        _wakeAt = double.PositiveInfinity;
    }
}
