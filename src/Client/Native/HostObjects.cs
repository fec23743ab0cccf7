using Holdem.Core;

namespace Holdem.Native;

/// <summary>
/// An object of the device's own side, called by method name with plain arguments, as the phone
/// bridges call their helper classes. An unknown method throws <see cref="MissingMethodException"/>.
/// </summary>
public abstract class HostObject
{
    public abstract object? Call(string method, params object?[] args);

    public T Call<T>(string method, params object?[] args) => (T)Call(method, args)!;
}

/// <summary>A class of the device's side: a constructor, static fields and static methods by name.</summary>
public sealed class HostClass
{
    private readonly Func<HostObject>? _construct;
    private readonly Dictionary<string, Func<object?>> _statics;
    private readonly Dictionary<string, Func<object?>> _staticMethods;

    public HostClass(string name, Func<HostObject>? construct,
        Dictionary<string, Func<object?>>? statics = null, Dictionary<string, Func<object?>>? staticMethods = null)
    {
        Name = name;
        _construct = construct;
        _statics = statics ?? new();
        _staticMethods = staticMethods ?? new();
    }

    public string Name { get; }

    public HostObject New() => _construct?.Invoke() ?? throw new MissingMethodException(Name, ".ctor");

    public object? GetStatic(string field) =>
        _statics.TryGetValue(field, out var f) ? f() : throw new MissingFieldException(Name, field);

    public object? CallStatic(string method) =>
        _staticMethods.TryGetValue(method, out var m) ? m() : throw new MissingMethodException(Name, method);
}

/// <summary>
/// The classes the device's side offers, by name. On the desktop these are the desktop's own
/// helper (<see cref="DesktopHostCall"/>) and the window standing in for the app's activity;
/// tests put scripted classes in their place.
/// </summary>
public static class HostClasses
{
    /// <summary>The engine's player class, whose static field "currentActivity" is the app's activity.</summary>
    public const string PlayerClass = "com.vosk.engine.HostPlayer";
    public const string HostCallAndroidClass = "com.vosk.utils.HostCallAndroid";

    private static readonly Dictionary<string, HostClass> Registered = new(StringComparer.Ordinal);

    static HostClasses() => ClientStatics.RegisterReset(Registered.Clear);

    /// <summary>Puts a class in place of the desktop's own one of that name.</summary>
    public static void Register(HostClass c) => Registered[c.Name] = c;

    public static HostClass Find(string className)
    {
        if (Registered.TryGetValue(className, out var c)) return c;
        if (className == HostAndroidLocationManager.ActivityClassName) return DesktopHostActivity.Class;
        return className switch
        {
            HostCallAndroidClass => DesktopHostCall.Class,
            PlayerClass => new HostClass(PlayerClass, null,
                new Dictionary<string, Func<object?>> { ["currentActivity"] = () => DesktopActivity.Instance }),
            _ => throw new TypeLoadException($"no class {className} on this device"),
        };
    }
}

/// <summary>The app's activity on the desktop: the window; it answers nothing of its own.</summary>
public sealed class DesktopActivity : HostObject
{
    public static readonly DesktopActivity Instance = new();

    public override object? Call(string method, params object?[] args) => throw new MissingMethodException(nameof(DesktopActivity), method);
}
