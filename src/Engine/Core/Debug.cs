namespace Engine;

/// <summary>How much a line matters; <see cref="Debug"/> lines are for a maintainer looking into something and are left out unless asked for.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

/// <summary>
/// The engine's log. Lines go to every registered sink (the console by default).
/// Sinks are called on whatever thread logs; the default sink is thread-safe.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes to standard error; on by default.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static readonly bool ColourTerminal = !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") == null;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void LogDebug(string message) => Write(LogLevel.Debug, message);
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        Action<LogLevel, string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (ConsoleEnabled)
        {
            // A terminal shows a line's colour tags as colours; a redirected log keeps them as written.
            var shown = ColourTerminal ? ConsoleColours.ToAnsi(message) : message;
            lock (Gate) Console.Error.WriteLine(shown);
        }
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink never stops the caller */ }
        }
    }
}
