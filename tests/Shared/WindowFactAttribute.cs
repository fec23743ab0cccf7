namespace Holdem.TestSupport;

/// <summary>
/// A test that opens a real window: without a display (DISPLAY unset) it is reported as
/// skipped, never as passed. xunit 2 decides a skip when it finds the test, so the display is
/// looked at then; test.sh runs everything under xvfb-run, which sets it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display (DISPLAY is not set): run under xvfb-run, as test.sh does";

    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = NoDisplay;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A theory that opens a real window: skipped without a display, as <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = WindowFactAttribute.NoDisplay;
    }
}
