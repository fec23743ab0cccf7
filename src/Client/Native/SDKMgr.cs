/*
 * Looks up device-side classes, static fields and factory-made objects by name. Field and factory
 * lookups try their own map first, then resolve the class through GetJavaClass, so one miss can
 * fill two maps. Stored entries are handed out again until Dispose.
 */
using Holdem.Core;

namespace Holdem.Native;

/// <summary>Caches of the device side's classes, static fields and factory-made objects, by name.</summary>
public sealed class SDKMgr : Vosk.Singleton<SDKMgr>
{
    private readonly Dictionary<string, HostClass> javaClassDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> staticFiledDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HostObject> insDict = new(StringComparer.Ordinal);

    /// <summary>
    /// The flag only decides whether a miss is stored; an entry already held is returned even when
    /// it is false.
    /// </summary>
    public HostClass GetJavaClass(string className, bool cache)
    {
        if (javaClassDict.TryGetValue(className, out var c)) return c;
        c = HostClasses.Find(className);
        if (cache) javaClassDict[className] = c;
        return c;
    }

    public object? GetJavaStaticField(string className, string staticName, bool cacheClass, bool cacheStatic)
    {
        var key = className + staticName;
        // A stored null counts as a hit, so a field cached as null is not read again before
        // Dispose.
        if (staticFiledDict.TryGetValue(key, out var v)) return v;
        v = GetJavaClass(className, cacheClass).GetStatic(staticName);
        if (cacheStatic) staticFiledDict[key] = v;
        return v;
    }

    public HostObject GetJavaInstance(string className, string funcName, bool cacheClass, bool cacheIns)
    {
        var key = className + funcName;
        if (insDict.TryGetValue(key, out var o)) return o;
        // Null or a result of another type throws before the store, so the next call runs the
        // factory again.
        o = GetJavaClass(className, cacheClass).CallStatic(funcName) as HostObject
            ?? throw new InvalidOperationException($"{className}.{funcName} gave no object");
        if (cacheIns) insDict[key] = o;
        return o;
    }

    /// <summary>The helper class's shared instance (clipboard, settings page).</summary>
    public HostObject HostCallAndroid => GetJavaInstance(HostClasses.HostCallAndroidClass, "GetInstance", true, true);

    public object? GetHostPlayerActivity => GetJavaStaticField(HostClasses.PlayerClass, "currentActivity", true, true);

    public void Dispose()
    {
        // The emptied maps stay usable; later lookups refill them.
        javaClassDict.Clear();
        staticFiledDict.Clear();
        insDict.Clear();
    }

    /// <summary>A text as the device side takes it (on the desktop, the text itself).</summary>
    public static string ToJavaString(string text) => text;
}
