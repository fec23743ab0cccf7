using Engine;

namespace Holdem.Core;

/// <summary>
/// Log lines for failures that a stream of bad input can repeat many times: the first failure of a
/// kind (where it happened, the exception's type and the method that threw) is logged with its
/// stack trace, every later one as one line with the message only.
/// </summary>
public static class FailureLog
{
    private const int MaxKinds = 256;
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    static FailureLog()
    {
        ClientStatics.RegisterReset(() => { lock (Seen) Seen.Clear(); });
    }

    /// <summary>Logs <paramref name="e"/> as an error under <paramref name="where"/> (which names the kind),
    /// with <paramref name="detail"/> (what it failed on) after it.</summary>
    public static void Error(string where, Exception e, string? detail = null)
    {
        var tail = string.IsNullOrEmpty(detail) ? "" : " - " + detail;
        if (FirstOfKind(where, e)) Debug.LogError(where + tail + ": " + e);
        else Debug.LogError(where + tail + ": " + Repeat(e));
    }

    /// <summary>True the first time a failure of this kind is seen (its stack trace is worth a line).</summary>
    public static bool FirstOfKind(string where, Exception e)
    {
        string kind = where + "|" + e.GetType().FullName + "|" + e.TargetSite?.DeclaringType?.FullName + "." + e.TargetSite?.Name;
        lock (Seen) return Seen.Count < MaxKinds && Seen.Add(kind);
    }

    /// <summary>The text of a later failure of a kind already logged with its stack trace.</summary>
    public static string Repeat(Exception e) => e.GetType().Name + ": " + Cut(e.Message) + " (stack trace logged before)";

    private static string Cut(string message)
    {
        if (message.Length <= 200) return message;
        int n = char.IsHighSurrogate(message[199]) ? 199 : 200;
        return message[..n] + "…";
    }
}
