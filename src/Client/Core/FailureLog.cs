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

    /// <summary>Logs <paramref name="e"/> as an error under <paramref name="where"/>.</summary>
    public static void Error(string where, Exception e)
    {
        string kind = where + "|" + e.GetType().FullName + "|" + (e.TargetSite?.DeclaringType?.FullName + "." + e.TargetSite?.Name);
        bool first;
        lock (Seen) first = Seen.Count < MaxKinds && Seen.Add(kind);
        if (first) Debug.LogError(where + ": " + e);
        else Debug.LogError(where + ": " + e.GetType().Name + ": " + Cut(e.Message) + " (stack trace logged before)");
    }

    private static string Cut(string message)
    {
        if (message.Length <= 200) return message;
        int n = char.IsHighSurrogate(message[199]) ? 199 : 200;
        return message[..n] + "…";
    }
}
