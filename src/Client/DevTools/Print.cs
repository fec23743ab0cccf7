/*
 * Routes log calls through two layers: an everyday method that prints checks On, then hands its
 * arguments to its Editor twin, which forwards them to DebugTest or, for a record's dump, to
 * PrintClass. The Editor twins do not check On, so calling one directly bypasses the gate. The
 * class keeps no state, and its calls need no order.
 */
using Holdem.Core;

namespace Holdem.DevTools;

/// <summary>
/// The developers' log: coloured and structured lines. Each operation has a form that prints (the
/// same name ending in Editor) and the everyday form, which prints only in a build with the
/// developer tools (<see cref="GameConst.DevTools"/>) and does nothing in a published one. Records
/// are written with their secrets masked (<see cref="PrintClass"/>).
/// </summary>
public static class Print
{
    /// <summary>
    /// Checked inside the methods, after the caller has built the arguments: costly text is still
    /// computed when this is false.
    /// </summary>
    private static bool On => GameConst.DevTools;

    /// <summary>
    /// The array passes through unwrapped: Log("a", 1) reaches LogEditor as two elements, and
    /// Log(null) as a null array.
    /// </summary>
    public static void Log(params object?[]? args) { if (On) LogEditor(args); }
    public static void Warning(params object?[]? args) { if (On) WarningEditor(args); }
    public static void Error(params object?[]? args) { if (On) ErrorEditor(args); }
    public static void Green(params object?[]? args) { if (On) GreenEditor(args); }
    public static void Pink(params object?[]? args) { if (On) PinkEditor(args); }
    public static void Orange(params object?[]? args) { if (On) OrangeEditor(args); }
    public static void Red(params object?[]? args) { if (On) RedEditor(args); }
    public static void Purple(params object?[]? args) { if (On) PurpleEditor(args); }
    public static void Yellow(params object?[]? args) { if (On) YellowEditor(args); }
    public static void Indigo(params object?[]? args) { if (On) IndigoEditor(args); }
    public static void Blue(params object?[]? args) { if (On) BlueEditor(args); }
    /// <summary>
    /// The object is turned into JSON in the Editor twin, so a closed gate also saves that
    /// reflection work.
    /// </summary>
    public static void LogAsJson(object? obj) { if (On) LogAsJsonEditor(obj); }
    public static void GreenAsJson(object? obj) { if (On) GreenAsJsonEditor(obj); }
    public static void LogClass(object? obj) { if (On) LogClassEditor(obj); }
    public static void ErrorClass(object? obj) { if (On) ErrorClassEditor(obj); }
    public static void RedClass(object? obj) { }
    public static void GreenClass(object? obj) { }

    /// <summary>
    /// Arguments go on as given, without a PrintClass step; a record that needs masking belongs in
    /// the AsJson or Class forms.
    /// </summary>
    public static void LogEditor(params object?[]? args) => DebugTest.Log(args);
    public static void WarningEditor(params object?[]? args) => DebugTest.Warning(args);
    public static void ErrorEditor(params object?[]? args) => DebugTest.Error(args);
    public static void GreenEditor(params object?[]? args) => DebugTest.Green(args);
    public static void PinkEditor(params object?[]? args) => DebugTest.Pink(args);
    public static void OrangeEditor(params object?[]? args) => DebugTest.Orange(args);
    public static void RedEditor(params object?[]? args) => DebugTest.Red(args);
    public static void PurpleEditor(params object?[]? args) => DebugTest.Purple(args);
    public static void YellowEditor(params object?[]? args) => DebugTest.Yellow(args);
    public static void IndigoEditor(params object?[]? args) => DebugTest.Indigo(args);
    public static void BlueEditor(params object?[]? args) => DebugTest.Blue(args);
    /// <summary>
    /// ToJson gives "null" for null and an "unwritable" object for a value the serializer rejects,
    /// so a line is still logged.
    /// </summary>
    public static void LogAsJsonEditor(object? obj) => DebugTest.Log(PrintClass.ToJson(obj));
    public static void GreenAsJsonEditor(object? obj) => DebugTest.Green(PrintClass.ToJson(obj));
    /// <summary>
    /// PrintClass builds the text and writes it to Debug itself, bypassing DebugTest; a null object
    /// prints as "{null}".
    /// </summary>
    public static void LogClassEditor(object? obj) => PrintClass.Log(obj);
    public static void ErrorClassEditor(object? obj) => PrintClass.Error(obj);
    public static void RedClassEditor(object? obj) { }
    public static void GreenClassEditor(object? obj) { }
}
