namespace Engine;

/// <summary>Chained settings of a tween; each answers the tween itself. Set them before the tween starts.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.Started) return t;
        t.Delay = Math.Max(0f, delay);
        t.DelayDone = t.Delay <= 0;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.EaseKind = ease; return t; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.Started) return t;
        if (t.Nested && loops < 0) loops = 1;
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopKind = loopType;
        return t;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.Started) t.Relative = isRelative;
        return t;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on real time.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.IgnoreTimeScale = ignoreTimeScale; return t; }

    /// <summary>Shows a new value at most <paramref name="stepsPerSecond"/> times a second (on the
    /// frames due then; the host sleeps between the steps): for a slow motion whose picture need not
    /// change every frame. The end value is still shown when the tween completes.</summary>
    public static T SetCadence<T>(this T t, float stepsPerSecond) where T : Tween
    {
        t.StepSeconds = stepsPerSecond > 0 ? 1.0 / stepsPerSecond : 0;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }

    /// <summary>The object the tween belongs to; a destroyed scene object stops it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }

    /// <summary>Off: a complete tween stays alive (and can be played backwards or restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart = a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate = a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete = a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete = a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill = a; return t; }
}
