using System.Numerics;

namespace Engine;

/// <summary>
/// The tween manager: makes value tweens and sequences, runs every live tween once per frame
/// (one frame service at <see cref="Host.Order.Tweens"/>, installed with the first tween), and
/// kills by target or id.
/// </summary>
public static class Tweens
{
    private const string HookName = "tweens";
    private static readonly List<Tween> Active = new();
    private static Host? _hookHost;
    private static bool _hooked;

    /// <summary>The ease of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>How many tweens play on their own (sequences count once, their items not at all).</summary>
    public static int ActiveCount { get { Sweep(); return Active.Count; } }

    // ---- making ---------------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, TweenMaths.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, TweenMaths.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, TweenMaths.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, TweenMaths.Color));

    /// <summary>A tween of any value type with its own arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) =>
        Add(new Tweener<T>(getter, setter, endValue, duration, math));

    public static Sequence Sequence() => Add(new Sequence());

    internal static T Add<T>(T t) where T : Tween
    {
        EnsureHook();
        t.CreatedFrame = Time.frameCount;
        Active.Add(t);
        World.Invalidate();
        return t;
    }

    internal static void Detach(Tween t) => Active.Remove(t);

    private static void EnsureHook()
    {
        // A new host (tests reset the engine between cases) starts with no tweens and no services.
        if (!ReferenceEquals(Host.Current, _hookHost))
        {
            _hookHost = Host.Current;
            Active.Clear();
            _hooked = false;
        }
        if (_hooked) return;
        Host.AddFrameHook(Host.Order.Tweens, HookName, Tick);
        _hooked = true;
    }

    private static readonly List<Tween> TickScratch = new();

    /// <summary>One frame: every live tween moves by the frame's delta; tweens made this frame wait for the next.</summary>
    internal static void Tick()
    {
        if (Active.Count == 0) return;
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        int frame = Time.frameCount;
        // A copy, because callbacks start and kill tweens; the copy is kept, so a frame allocates nothing.
        TickScratch.Clear();
        TickScratch.AddRange(Active);
        foreach (var t in TickScratch)
        {
            if (t.Killed || t.Nested) continue;
            if (t.TargetGone())
            {
                // The target is gone: stop quietly, no callbacks.
                t.Killed = true;
                t.Playing = false;
                if (t is Sequence s) s.KillChildren();
                continue;
            }
            if (t.CreatedFrame == frame) { FrameSchedule.RequestFrame(); continue; }
            t.Update(dt, udt);
        }
        TickScratch.Clear();
        Sweep();
        // A playing tween moves every frame: a host that waits while idle must not.
        // A tween with a cadence of its own wakes the host for its next step instead.
        foreach (var t in Active)
        {
            if (!t.IsPlaying()) continue;
            if (t.NextStepIn(Time.timeScale) is { } step) { FrameSchedule.WakeAt(Time.UnscaledTimeAsDouble + step + 0.001); continue; }
            FrameSchedule.RequestFrame();
            break;
        }
    }

    private static void Sweep() => Active.RemoveAll(t => t.Killed || t.Nested);

    // ---- finding and killing ------------------------------------------------------------------------

    /// <summary>True when a tween belongs to a target or id: the same object, or a component of the given object.</summary>
    internal static bool Matches(Tween t, object targetOrId)
    {
        if (Equals(t.target, targetOrId) || (t.id != null && Equals(t.id, targetOrId))) return true;
        return targetOrId is GameObject go && t.target is Component c && !c.Destroyed && ReferenceEquals(SafeObject(c), go);

        static GameObject? SafeObject(Component c)
        {
            try { return c.gameObject; } catch (InvalidOperationException) { return null; }
        }
    }

    /// <summary>Kills every tween of a target (or with that id); with <paramref name="complete"/> they jump to their end first. Answers how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        int n = 0;
        foreach (var t in Active.ToArray())
        {
            if (t.Killed) continue;
            if (Matches(t, targetOrId))
            {
                t.Kill(complete);
                n++;
            }
        }
        Sweep();
        return n;
    }

    /// <summary>Completes every tween of a target (or with that id).</summary>
    public static int Complete(object targetOrId, bool withCallbacks = true)
    {
        int n = 0;
        foreach (var t in Active.ToArray())
            if (!t.Killed && Matches(t, targetOrId)) { t.Complete(withCallbacks); n++; }
        Sweep();
        return n;
    }

    public static int Pause(object targetOrId) => ForEach(targetOrId, t => t.Pause());
    public static int Play(object targetOrId) => ForEach(targetOrId, t => t.Play());

    /// <summary>True when a target (or id) has a live tween; with <paramref name="alsoPlaying"/> only a playing one counts.</summary>
    public static bool IsTweening(object targetOrId, bool alsoPlaying = false)
    {
        foreach (var t in Active)
            if (!t.Killed && Matches(t, targetOrId) && (!alsoPlaying || t.IsPlaying())) return true;
        return false;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in Active.ToArray())
            if (!t.Killed) { t.Kill(complete); n++; }
        Active.Clear();
        return n;
    }

    private static int ForEach(object targetOrId, Action<Tween> a)
    {
        int n = 0;
        foreach (var t in Active.ToArray())
            if (!t.Killed && Matches(t, targetOrId)) { a(t); n++; }
        return n;
    }
}

/// <summary>Tweens of a bare value, for numbers shown on screen and timed steps.</summary>
public static class DOVirtual
{
    /// <summary>Calls <paramref name="onVirtualUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        float v = from;
        return Tweens.To(() => v, x => { v = x; onVirtualUpdate(x); }, to, duration);
    }

    /// <summary>Calls back after a delay.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var s = Tweens.Sequence().AppendInterval(delay).AppendCallback(callback);
        s.IgnoreTimeScale = ignoreTimeScale;
        return s;
    }
}
