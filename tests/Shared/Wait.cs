using Engine;

namespace Holdem.TestSupport;

/// <summary>
/// The one bounded wait of the headless tests: frames at about real speed until the condition
/// holds, or a failure that names what was awaited, for how long, and what the run looked like.
/// </summary>
public static class Wait
{
    public static void Until(HeadlessHost host, Func<bool> condition, string what, double seconds = 20, int sleepMs = 10, Func<string>? state = null)
    {
        if (host.RunUntilReal(condition, seconds, sleepMs)) return;
        string context;
        try { context = state?.Invoke() ?? ""; }
        catch (Exception e) { context = "(the run's state could not be read: " + e.Message + ")"; }
        Assert.Fail($"timed out after {seconds:0.#} s waiting for: {what}" + (context.Length == 0 ? "" : "\n" + context));
    }
}
