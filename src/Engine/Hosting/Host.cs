namespace Engine;

/// <summary>
/// Runs frames: the clock, posted work, input, the behaviours, the engine's own per-frame
/// services (tweens, layout), the destroy queue, then (for a window) the picture.
/// </summary>
public abstract class Host
{
    private static readonly List<(int order, string name, Action tick)> Hooks = new();
    private static (int order, string name, Action tick)[] _hookArray = Array.Empty<(int, string, Action)>();
    private volatile bool _quitRequested;

    public static Host? Current { get; private set; }

    protected Host()
    {
        Current = this;
    }

    /// <summary>Order of the engine's per-frame services relative to the behaviours (at 0).</summary>
    public static class Order
    {
        public const int Input = -100;
        public const int Tweens = 100;
        public const int Layout = 200;
    }

    /// <summary>Registers an engine service to run each frame; lower orders first, behaviours at 0.</summary>
    public static void AddFrameHook(int order, string name, Action tick)
    {
        Hooks.RemoveAll(h => h.name == name);
        Hooks.Add((order, name, tick));
        Hooks.Sort((a, b) => a.order.CompareTo(b.order));
        _hookArray = Hooks.ToArray();
    }

    public static void RemoveFrameHook(string name)
    {
        Hooks.RemoveAll(h => h.name == name);
        _hookArray = Hooks.ToArray();
    }

    public bool QuitRequested => _quitRequested;
    public void RequestQuit() => _quitRequested = true;

    public int FramesRun { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds.</summary>
    public void RunFrame(double realDelta)
    {
        Time.Advance(realDelta);
        MainThread.Drain();
        var hooks = _hookArray;
        foreach (var h in hooks)
        {
            if (h.order >= 0) break;
            RunHook(h);
        }
        World.RunBehaviours();
        foreach (var h in hooks)
        {
            if (h.order < 0) continue;
            RunHook(h);
        }
        World.ProcessDestroyQueue();
        FramesRun++;
        Input.BeginFrame();
    }

    private static void RunHook((int order, string name, Action tick) h)
    {
        try { h.tick(); }
        catch (Exception e) { Debug.LogError($"frame service {h.name}: {e}"); }
    }

    /// <summary>Tells every behaviour about a focus change.</summary>
    public void SetFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        World.BroadcastFocus(focused);
        World.BroadcastPause(!focused);
    }

    /// <summary>Tells every behaviour the app is quitting; hosts call it once when the run ends.</summary>
    public void NotifyQuit() => World.BroadcastQuit();

    /// <summary>Forgets the whole engine state: for tests between cases.</summary>
    public static void ResetAll()
    {
        World.Reset();
        MainThread.Clear();
        Input.Reset();
        Time.Reset();
        FrameSchedule.Reset();
        SkeletonData.ClearCatalog();
        Texture2D.ResetEvictions();
        Application.ResetReachability();
        Platform.UrlLauncher = null;
        Platform.FolderLauncher = null;
        Hooks.Clear();
        _hookArray = Array.Empty<(int, string, Action)>();
        Current = null;
        Layouts.LayoutLoader.ResetHooks();
        Application.ResetFacts();
    }
}
