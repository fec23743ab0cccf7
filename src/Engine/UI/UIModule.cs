namespace Engine;

/// <summary>
/// Installs the UI's per-frame services (the event system before the behaviours, the layout
/// pass after them) on the running host. Canvases, selectables and layout components call it
/// when they wake, so client code never has to.
/// </summary>
public static class UIModule
{
    public const string InputHookName = "ui.events";
    public const string LayoutHookName = "ui.layout";

    private static Host? _installedFor;
    private static bool _installedWithoutHost;

    public static void EnsureInstalled()
    {
        var host = Host.Current;
        if (host != null ? ReferenceEquals(host, _installedFor) : _installedWithoutHost) return;
        _installedFor = host;
        _installedWithoutHost = host == null;
        EventSystem.ResetForNewHost();
        LayoutRebuilder.Reset();
        Host.AddFrameHook(Host.Order.Input, InputHookName, () => EventSystem.current.Process());
        Host.AddFrameHook(Host.Order.Layout, LayoutHookName, LayoutRebuilder.Run);
    }
}

/// <summary>A list of parameterless callbacks, as buttons and fields expose them.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls each listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Debug.LogError("UI event listener: " + e); }
        }
    }
}

/// <summary>A list of callbacks taking one value.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Debug.LogError("UI event listener: " + e); }
        }
    }
}
