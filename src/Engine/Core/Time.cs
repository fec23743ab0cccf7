namespace Engine;

/// <summary>
/// The frame clock. Every value comes from the host, so tests move time by hand.
/// Scaled time follows <see cref="timeScale"/>; real (unscaled) time never does.
/// </summary>
public static class Time
{
    /// <summary>Scaled game time in seconds since start.</summary>
    public static float time => (float)TimeAsDouble;
    public static double TimeAsDouble { get; private set; }
    public static float deltaTime { get; private set; }
    public static float unscaledTime => (float)UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float realtimeSinceStartup => (float)UnscaledTimeAsDouble;
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;

    /// <summary>The frame rate the host aims at.</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        unscaledDeltaTime = (float)realDelta;
        UnscaledTimeAsDouble += realDelta;
        double scaled = realDelta * timeScale;
        deltaTime = (float)scaled;
        TimeAsDouble += scaled;
        frameCount++;
    }

    internal static void Reset()
    {
        TimeAsDouble = 0; UnscaledTimeAsDouble = 0; deltaTime = 0; unscaledDeltaTime = 0;
        frameCount = 0; timeScale = 1f; targetFrameRate = 60;
    }
}
