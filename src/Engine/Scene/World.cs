/*
 * Drives the scene's lifecycle: it runs the hooks of behaviours, carries out delayed destruction
 * and maps window pixels to canvas units. ActivateComponent and Disable move a behaviour in and
 * out of the Running list as objects and components are switched, and a first enabling also queues
 * its Start. RunBehaviours works through one frame from these lists and ends with
 * ProcessDestroyQueue. LayoutVersion and NeedsRedraw are shared with the transforms, which bump
 * the one and set the other on each change. The lists have no locks, so calls must stay on one
 * thread.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The one scene: its root objects, the running behaviours, the destroy queue and the canvas size.
/// Everything here runs on the frame thread.
/// </summary>
public static class World
{
    private static readonly List<GameObject> RootList = new();
    /// <summary>
    /// Behaviours whose EnabledCalled flag is set; Enable and Disable change the list and the flag
    /// together.
    /// </summary>
    private static readonly List<MonoBehaviour> Running = new();
    private static readonly List<MonoBehaviour> StartQueue = new();
    /// <summary>
    /// The time is an absolute value on the Time.TimeAsDouble clock.
    /// </summary>
    private static readonly List<(EngineObject obj, double at)> DestroyQueue = new();

    /// <summary>Bumped by every change of a transform; world values are cached against it.</summary>
    internal static int LayoutVersion;

    /// <summary>Set when anything that can change the picture changed; the window host reads and clears it.</summary>
    public static bool NeedsRedraw { get; private set; } = true;

    public static void Invalidate() => NeedsRedraw = true;
    /// <summary>
    /// Reading clears the flag, so a second call answers false until something invalidates again.
    /// </summary>
    public static bool ConsumeRedraw()
    {
        var r = NeedsRedraw;
        NeedsRedraw = false;
        return r;
    }

    /// <summary>The canvas in reference units (height fixed at the reference height; width follows the window).</summary>
    public static Vector2 CanvasSize { get; private set; } = new(1334, 750);

    /// <summary>Window pixels per canvas unit.</summary>
    public static float CanvasScale { get; private set; } = 1f;

    /// <summary>The window in pixels.</summary>
    public static Vector2 ScreenSize { get; private set; } = new(1334, 750);

    /// <summary>
    /// SetScreenSize reads only the height, and a new value takes effect at its next call.
    /// </summary>
    public static Vector2 ReferenceResolution { get; set; } = new(1334, 750);

    /// <summary>Fits the canvas to a window: the height matches the reference, the width shows more or less.</summary>
    public static void SetScreenSize(int widthPx, int heightPx)
    {
        // At least one pixel each way keeps the scale above zero for a window of no size. With the
        // default reference, 1000 by 1500 pixels gives scale 2 and a canvas of 500 by 750.
        widthPx = Math.Max(1, widthPx); heightPx = Math.Max(1, heightPx);
        var scale = heightPx / ReferenceResolution.Y;
        var size = new Vector2(widthPx / scale, ReferenceResolution.Y);
        // An unchanged size returns early, which keeps the cached world matrices valid.
        if (size == CanvasSize && scale == CanvasScale && ScreenSize == new Vector2(widthPx, heightPx)) return;
        ScreenSize = new Vector2(widthPx, heightPx);
        CanvasScale = scale;
        CanvasSize = size;
        LayoutVersion++;
        Invalidate();
    }

    /// <summary>Window pixel (y down) to world (canvas units, y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 px) => new(px.X / CanvasScale, (ScreenSize.Y - px.Y) / CanvasScale);

    /// <summary>World to window pixel (y down).</summary>
    public static Vector2 WorldToScreen(Vector2 w) => new(w.X * CanvasScale, ScreenSize.Y - w.Y * CanvasScale);

    public static IReadOnlyList<GameObject> Roots => RootList;

    internal static void AddRoot(GameObject go) { if (!RootList.Contains(go)) RootList.Add(go); }
    internal static void RemoveRoot(GameObject go) => RootList.Remove(go);
    internal static int RootIndex(GameObject go) => RootList.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        // Removing first makes the index count the other roots; an index past the end is clamped
        // to the last place.
        RootList.Remove(go);
        RootList.Insert(Math.Clamp(index, 0, RootList.Count), go);
    }

    // ---- lifecycle -------------------------------------------------------------------------

    internal static void Guard(MonoBehaviour mb, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { LogHookError(mb, hook, e); }
    }

    // The per-frame hooks call this directly: a delegate per call would allocate every frame.
    private static void LogHookError(MonoBehaviour mb, string hook, Exception e)
    {
        string path;
        // Path throws for a component that is not attached; the fallback keeps the error report
        // itself from failing.
        try { path = mb.gameObject.Path; } catch { path = "?"; }
        Debug.LogError($"{hook} of {mb.GetType().Name} on {path}: {e}");
    }

    /// <summary>
    /// Awake runs once, even for a disabled component on an active object. The flag is set before
    /// the hook, so an activation triggered from inside Awake does not run it again.
    /// </summary>
    internal static void ActivateComponent(Component c)
    {
        if (c is not MonoBehaviour mb || mb.Destroyed) return;
        if (!mb.Awoken)
        {
            mb.Awoken = true;
            Guard(mb, "Awake", mb.Awake);
        }
        // Checked after Awake, since that hook may have disabled, destroyed or deactivated its own
        // object.
        if (mb.enabled && !mb.Destroyed && mb.gameObject.activeInHierarchy) Enable(mb);
    }

    private static void Enable(MonoBehaviour mb)
    {
        // Makes repeated calls harmless, for instance when Awake itself already led to enabling.
        if (mb.EnabledCalled) return;
        mb.EnabledCalled = true;
        Running.Add(mb);
        // Start is queued, not called, and happens once in a lifetime: enabling again after it has
        // run adds nothing.
        if (!mb.Started && !StartQueue.Contains(mb)) StartQueue.Add(mb);
        Guard(mb, "OnEnable", mb.OnEnable);
    }

    private static void Disable(MonoBehaviour mb)
    {
        if (!mb.EnabledCalled) return;
        // The flag drops before the hook runs, so the frame loops skip this behaviour from here
        // on. A pending Start may stay queued; RunStarts passes over it while the flag is off.
        mb.EnabledCalled = false;
        Running.Remove(mb);
        foreach (var co in mb.Coroutines.ToArray()) co.Stop();
        mb.Coroutines.Clear();
        Guard(mb, "OnDisable", mb.OnDisable);
    }

    internal static void OnEnabledChanged(MonoBehaviour mb, bool enabled)
    {
        if (enabled) ActivateComponent(mb);
        else Disable(mb);
    }

    internal static void OnActiveChanged(GameObject go, bool active)
    {
        // Walk the subtree whose effective activity follows this object.
        Walk(go);
        void Walk(GameObject g)
        {
            // A descendant that is switched off was inactive before and stays so, and its whole
            // subtree with it. The starting object is exempt, because its own switch may be what
            // just went off.
            if (g != go && !g.activeSelf) return;
            // Hooks may add components or children, hence the copies here and below.
            foreach (var c in g.Components.ToArray())
            {
                if (c is not MonoBehaviour mb || mb.Destroyed) continue;
                if (active) ActivateComponent(mb);
                else Disable(mb);
            }
            foreach (var ch in g.transform.Children.ToArray()) Walk(ch.gameObject);
        }
    }

    // ---- destroy -----------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject? o, float delay)
    {
        if (o == null || o.Destroyed) return;
        // A transform cannot go without its node, so the request applies to the whole object.
        if (o is RectTransform rt) o = rt.gameObject;
        if (delay <= 0)
        {
            // Repeated immediate requests collapse into one entry. Delayed ones do not set the
            // flag and may be queued twice; DestroyNow ignores whichever comes second.
            if (o.DestroyPending) return;
            o.DestroyPending = true;
        }
        DestroyQueue.Add((o, Time.TimeAsDouble + Math.Max(0, delay)));
    }

    internal static void ProcessDestroyQueue()
    {
        if (DestroyQueue.Count == 0) return;
        var now = Time.TimeAsDouble;
        // Due entries are taken out before any is destroyed, because OnDestroy may schedule more.
        // Those wait for the next call.
        var due = new List<EngineObject>();
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            if (DestroyQueue[i].at <= now)
            {
                due.Add(DestroyQueue[i].obj);
                // Removal shifts the next entry into this slot, so the index steps back to avoid
                // skipping it.
                DestroyQueue.RemoveAt(i--);
            }
        }
        foreach (var o in due) DestroyNow(o);
    }

    internal static void DestroyNow(EngineObject? o)
    {
        if (o == null || o.Destroyed) return;
        if (o is RectTransform rt) o = rt.gameObject;
        if (o is GameObject go)
        {
            // Hooks run while the tree is still linked to its parent, so Path and upward lookups
            // work in OnDestroy; unlinking follows.
            DestroyTree(go);
            if (go.transform.parent != null) go.transform.parent.ChildList.Remove(go.transform);
            else RootList.Remove(go);
        }
        else if (o is Component c)
        {
            DestroyComponent(c);
            c.gameObject.RemoveComponent(c);
        }
        else o.Destroyed = true; // an asset: a texture, material or sprite
        LayoutVersion++;
        Invalidate();
    }

    /// <summary>
    /// Children go before their parent's components, and the object is flagged last, so its own
    /// components still see it alive in their final hooks.
    /// </summary>
    private static void DestroyTree(GameObject go)
    {
        foreach (var ch in go.transform.Children.ToArray()) DestroyTree(ch.gameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        go.Destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c is MonoBehaviour mb)
        {
            // Disabling first gives OnDisable before OnDestroy. A behaviour that never had Awake
            // gets no OnDestroy either.
            Disable(mb);
            StartQueue.Remove(mb);
            if (mb.Awoken) Guard(mb, "OnDestroy", mb.OnDestroy);
        }
        c.Destroyed = true;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Start for the new ones, then Update, coroutines, LateUpdate, then the destroy queue.</summary>
    // The frame's snapshot of the running behaviours, reused so a frame allocates nothing.
    private static readonly List<MonoBehaviour> Snapshot = new();

    /// <summary>
    /// Hooks may change Running during a loop, so the loops go over this copy. It is one shared
    /// list: each call overwrites the previous snapshot, so loops over it must not be nested.
    /// </summary>
    private static List<MonoBehaviour> TakeSnapshot()
    {
        Snapshot.Clear();
        Snapshot.AddRange(Running);
        return Snapshot;
    }

    internal static void RunBehaviours()
    {
        RunStarts();
        foreach (var mb in TakeSnapshot())
        {
            // An earlier hook in the same pass may have disabled or destroyed this one after the
            // snapshot was taken.
            if (!mb.EnabledCalled || mb.Destroyed) continue;
            if (!mb.Started) continue;
            try { mb.Update(); }
            catch (Exception e) { LogHookError(mb, "Update", e); }
        }
        // Behaviours enabled during Update get their Start now and take part in LateUpdate this
        // frame; their first Update comes in the next one.
        RunStarts();
        foreach (var mb in TakeSnapshot())
        {
            if (!mb.EnabledCalled || mb.Destroyed) continue;
            if (mb.Coroutines.Count > 0)
                foreach (var co in mb.Coroutines.ToArray())
                {
                    // StopCoroutine only stops a routine, so its entry is cleared out here. The
                    // copy allows a step to start or stop others.
                    if (!co.IsRunning) { mb.Coroutines.Remove(co); continue; }
                    co.Step();
                    if (!co.IsRunning) mb.Coroutines.Remove(co);
                    else co.Schedule();
                }
        }
        foreach (var mb in TakeSnapshot())
        {
            if (!mb.EnabledCalled || mb.Destroyed || !mb.Started) continue;
            try { mb.LateUpdate(); }
            catch (Exception e) { LogHookError(mb, "LateUpdate", e); }
        }
        // Drops the references, so the list does not keep destroyed behaviours in memory between
        // frames.
        Snapshot.Clear();
        ProcessDestroyQueue();
    }

    private static void RunStarts()
    {
        // A Start may enable further behaviours, so batches repeat until the queue is empty. Each
        // is marked before its hook and is not retried if that throws.
        while (StartQueue.Count > 0)
        {
            var batch = StartQueue.ToArray();
            StartQueue.Clear();
            foreach (var mb in batch)
            {
                if (mb.Started || mb.Destroyed || !mb.EnabledCalled) continue;
                mb.Started = true;
                Guard(mb, "Start", mb.Start);
            }
        }
    }

    internal static void BroadcastFocus(bool focus)
    {
        // Set before the hooks, so they read the new state.
        Application.isFocused = focus;
        foreach (var mb in Running.ToArray())
            if (!mb.Destroyed) Guard(mb, "OnApplicationFocus", () => mb.OnApplicationFocus(focus));
    }

    internal static void BroadcastPause(bool paused)
    {
        foreach (var mb in Running.ToArray())
            if (!mb.Destroyed) Guard(mb, "OnApplicationPause", () => mb.OnApplicationPause(paused));
    }

    internal static void BroadcastQuit()
    {
        foreach (var mb in Running.ToArray())
            if (!mb.Destroyed) Guard(mb, "OnApplicationQuit", mb.OnApplicationQuit);
        // Raised after the behaviours have had their quit hook.
        Application.RaiseQuitting();
    }

    /// <summary>Throws the whole scene away without running hooks: for tests between cases.</summary>
    public static void Reset()
    {
        // Marks the trees so that references still held answer IsAlive with false. Canvas, screen
        // and reference sizes are kept.
        foreach (var r in RootList.ToArray()) MarkDestroyed(r);
        RootList.Clear(); Running.Clear(); StartQueue.Clear(); DestroyQueue.Clear();
        LayoutVersion++;
        NeedsRedraw = true;
        static void MarkDestroyed(GameObject go)
        {
            foreach (var ch in go.transform.Children) MarkDestroyed(ch.gameObject);
            foreach (var c in go.Components) c.Destroyed = true;
            go.Destroyed = true;
        }
    }
}
