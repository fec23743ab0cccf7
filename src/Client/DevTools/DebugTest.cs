using Engine;

namespace Holdem.DevTools;

/// <summary>
/// The printing back end of the developers' log (<see cref="Print"/>): joins its arguments into one
/// line and writes it to the engine's log, plain or in a rich-text colour tag (a terminal shows the
/// colour).
/// </summary>
public static class DebugTest
{
    /// <summary>Four spaces and the text of each argument in turn ("null" for a null one).</summary>
    public static string GetParamsStr(params object?[]? args)
    {
        if (args == null) return "    null";
        var sb = new System.Text.StringBuilder();
        foreach (var a in args) sb.Append("    ").Append(a?.ToString() ?? "null");
        return sb.ToString();
    }

    public static void Log(params object?[]? args) => Debug.Log(string.Format("{0}", GetParamsStr(args)));
    public static void Warning(params object?[]? args) => Debug.LogWarning(string.Format("{0}", GetParamsStr(args)));
    public static void Error(params object?[]? args) => Debug.LogError(string.Format("{0}", GetParamsStr(args)));
    public static void Green(params object?[]? args) => Coloured("<color=#04FF10FF>{0}</color>", args);
    public static void Pink(params object?[]? args) => Coloured("<color=#FF04C4FF>{0}</color>", args);
    public static void Orange(params object?[]? args) => Coloured("<color=#FFA500>{0}</color>", args);
    public static void Red(params object?[]? args) => Coloured("<color=#FF0000>{0}</color>", args);
    public static void Purple(params object?[]? args) => Coloured("<color=purple>{0}</color>", args);
    public static void Yellow(params object?[]? args) => Coloured("<color=yellow>{0}</color>", args);
    public static void Indigo(params object?[]? args) => Coloured("<color=#00DFFF>{0}</color>", args);
    public static void Blue(params object?[]? args) => Coloured("<color=blue>{0}</color>", args);

    private static void Coloured(string format, object?[]? args) => Debug.Log(string.Format(format, GetParamsStr(args)));
}
