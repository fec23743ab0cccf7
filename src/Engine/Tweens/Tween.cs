namespace Engine;

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// A tween plays on its own from the frame after it was made, first waiting its delay, then running
/// its loops; once complete it is killed unless auto-kill was switched off. Every callback runs in a
/// guard: a failure is logged and the tween goes on.
/// </summary>
public abstract class Tween
{
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal Ease EaseKind = Tweens.DefaultEase;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    internal bool Relative;
    /// <summary>Above 0 the tween shows a new value at most once in this many seconds (its cadence).</summary>
    internal double StepSeconds;

    internal double FullPos;
    internal float DelayElapsed;
    internal bool DelayDone;
    internal bool Started;
    internal bool Playing = true;
    internal bool Backwards;
    internal bool Completed;
    internal bool Killed;
    internal bool Nested;
    internal int CreatedFrame;

    public object? id { get; internal set; }
    public object? target { get; internal set; }

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    protected Tween() { CreatedFrame = Time.frameCount; }

    /// <summary>False once killed (on completion, by <see cref="Kill"/>, or when its target was destroyed).</summary>
    public bool IsActive() => !Killed;
    public bool IsPlaying() => !Killed && Playing && !Completed;
    public bool IsComplete() => Completed;
    public bool IsBackwards() => Backwards;

    public float duration => Duration;
    public int loops => Loops;
    public float delay => Delay;

    /// <summary>Time from the start of the first loop (delay excluded).</summary>
    public float Elapsed() => (float)FullPos;

    /// <summary>Length of all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    /// <summary>Delay plus all loops: the span a tween takes inside a sequence.</summary>
    internal double Span => Delay + (Loops < 0 ? Duration : Duration * Math.Max(1, Loops));

    // ---- control ------------------------------------------------------------------------------

    public void Play() { if (!Killed) Playing = true; }
    public void Pause() { if (!Killed) Playing = false; }
    public void TogglePause() { if (!Killed) Playing = !Playing; }

    public void PlayForward() { if (Killed) return; Backwards = false; Playing = true; }

    /// <summary>Plays toward the start; it pauses there and stays alive.</summary>
    public void PlayBackwards() { if (Killed) return; Backwards = true; Playing = true; }

    /// <summary>Back to the start with its delay, then plays forward.</summary>
    public void Restart()
    {
        if (Killed) return;
        if (Started) GotoFull(0, false);
        DelayElapsed = 0;
        DelayDone = Delay <= 0;
        Completed = false;
        Backwards = false;
        Playing = true;
    }

    /// <summary>Back to the start and paused.</summary>
    public void Rewind()
    {
        if (Killed) return;
        if (Started) GotoFull(0, false);
        DelayElapsed = 0;
        DelayDone = Delay <= 0;
        Completed = false;
        Playing = false;
    }

    /// <summary>
    /// Jumps to the end. With callbacks the crossed step and complete callbacks run. An endless tween
    /// ends at the end of its current loop. Unless auto-kill is off the tween is then killed.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Killed || Completed) return;
        EnsureStarted(withCallbacks);
        double end = Loops < 0 ? (Duration <= 0 ? 0 : (Math.Floor(FullPos / Duration) + 1) * Duration) : FullDuration;
        if (Loops < 0)
        {
            // An endless tween completes by ending its current loop.
            GotoFull(end, false);
            Completed = true;
            if (withCallbacks) { Call(onStepComplete, "OnStepComplete"); Call(onComplete, "OnComplete"); }
        }
        else GotoFull(end, withCallbacks);
        World.Invalidate();
        if (AutoKill && !Nested) Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete)
        {
            bool auto = AutoKill;
            AutoKill = false;
            Complete(true);
            AutoKill = auto;
        }
        Killed = true;
        Playing = false;
        if (this is Sequence s) s.KillChildren();
        Call(onKill, "OnKill");
    }

    /// <summary>A wait for coroutines: holds while the tween is alive and not complete.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this);

    private sealed class TweenWait(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => !tween.Killed && !tween.Completed;
    }

    // ---- time ---------------------------------------------------------------------------------

    /// <summary>Called by the manager once per frame with the frame's delta.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (Killed || !Playing) return;
        double dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (!Backwards && !DelayDone)
        {
            DelayElapsed += (float)dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
            DelayDone = true;
        }
        EnsureStarted(true);
        if (Killed) return;
        if (Completed && !Backwards) { if (AutoKill) Kill(); else Playing = false; return; }
        double next = FullPos + (Backwards ? -dt : dt);
        if (StepSeconds > 0 && !Backwards && !Nested && !(Loops >= 0 && next >= FullDuration)
            && Math.Floor(next / StepSeconds) == Math.Floor(FullPos / StepSeconds))
        {
            // Between two steps of its cadence the picture stays as it is: time moves on, nothing is
            // written or drawn, and the host sleeps until the next step.
            FullPos = next;
            return;
        }
        GotoFull(next, true);
        Call(onUpdate, "OnUpdate");
        World.Invalidate();
        if (Killed) return;
        if (Completed && !Backwards)
        {
            if (AutoKill) Kill(); else Playing = false;
        }
        else if (Backwards && FullPos <= 0) Playing = false;
    }

    internal void EnsureStarted(bool withCallbacks)
    {
        if (Started) return;
        Started = true;
        DelayDone = true;
        Startup();
        if (withCallbacks) Call(onStart, "OnStart");
        Render(0, 0, true);
    }

    /// <summary>When a stepped tween next shows a new value (engine time from now), or null when it moves every frame.</summary>
    internal double? NextStepIn(float timeScale)
    {
        if (StepSeconds <= 0 || Backwards || Nested || !Started || !DelayDone) return null;
        double left = (Math.Floor(FullPos / StepSeconds) + 1) * StepSeconds - FullPos;
        return IgnoreTimeScale || timeScale <= 0 ? left : left / timeScale;
    }

    /// <summary>Moves to a position on the whole timeline (delay excluded) and shows it.</summary>
    internal void GotoFull(double pos, bool withCallbacks)
    {
        if (pos < 0) pos = 0;
        if (Loops >= 0 && pos > FullDuration) pos = FullDuration;
        var prev = FullPos;
        FullPos = pos;
        Render(prev, pos, false);
        bool wasComplete = Completed;
        Completed = Loops >= 0 && pos >= FullDuration;
        if (!withCallbacks) return;
        if (pos > prev && Duration > 0)
        {
            // One step-complete for each loop end crossed.
            long a = (long)Math.Floor(prev / Duration), b = (long)Math.Floor(pos / Duration);
            for (long k = Math.Max(a, b - 16); k < b; k++) Call(onStepComplete, "OnStepComplete");
        }
        else if (Duration <= 0 && Completed && !wasComplete) Call(onStepComplete, "OnStepComplete");
        if (Completed && !wasComplete) Call(onComplete, "OnComplete");
    }

    /// <summary>The loop that holds a position, counted from 0.</summary>
    internal int LoopAt(double pos)
    {
        if (Duration <= 0) return Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
        var k = (long)Math.Floor(pos / Duration);
        if (Loops >= 0) k = Math.Min(k, Math.Max(1, Loops) - 1);
        return (int)Math.Min(k, int.MaxValue);
    }

    /// <summary>Where a position falls inside its loop, 0 to 1, with yoyo loops turned round and the ease applied.</summary>
    internal float EasedAt(double pos, out int loop)
    {
        loop = LoopAt(pos);
        float t = Duration <= 0 ? 1f : (float)Math.Clamp((pos - (double)loop * Duration) / Duration, 0, 1);
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseCurves.Evaluate(EaseKind, t);
    }

    /// <summary>Captures start values when the tween first starts.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a position; <paramref name="atStart"/> marks the first show after start-up.</summary>
    internal abstract void Render(double prevPos, double pos, bool atStart);

    /// <summary>True when the tween's target was destroyed.</summary>
    internal bool TargetGone()
    {
        return target switch
        {
            EngineObject eo => !EngineObject.Alive(eo) || (eo is Component c && IsDetached(c)),
            _ => false,
        };

        static bool IsDetached(Component c)
        {
            try { return !EngineObject.Alive(c.gameObject); } catch (InvalidOperationException) { return true; }
        }
    }

    /// <summary>Runs a callback inside a guard.</summary>
    internal void Call(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e, $"tween {what}{(id != null ? " (" + id + ")" : "")}"); }
    }

    /// <summary>Runs inside a sequence: moves to a time measured from the tween's insertion point.</summary>
    internal void GotoLocal(double local, bool forward)
    {
        if (Killed) return;
        if (!Started)
        {
            if (local < 0 || (!forward && local <= 0)) return;
            EnsureStarted(true);
        }
        if (TargetGone()) return;
        var pos = local - Delay;
        if (Loops < 0) pos = Math.Min(pos, Duration);
        GotoFull(Math.Max(0, pos), forward);
    }
}
