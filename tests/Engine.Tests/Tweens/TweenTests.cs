/*
 * Checks the tween engine frame by frame: easing, delays, loops, sequences, callbacks, killing,
 * reversal, paths, rotation and redraw cadence. Each test takes a freshly reset host from NewHost,
 * starts tweens whose setters write to locals or transforms, and moves the clock with Advance or
 * Step. Tweens register themselves in static state, so the host has to be made before the first
 * tween. Values halfway are compared with a tolerance, while many end values are compared exactly,
 * because a finished tween must land on its target.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.TweenTests;

public class TweenTests
{
    /// <summary>
    /// Resets the static engine state before making the host, as tweens of an earlier test would
    /// otherwise still be active. A frame of 0.05 s means Advance(0.5) covers ten frames.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        Host.ResetAll();
        var host = new HeadlessHost { FrameTime = 0.05f };
        return host;
    }

    /// <summary>
    /// Slack for float error in values read partway, where many frame times have been added up.
    /// </summary>
    private const float Tol = 1e-3f;

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Delay_then_eased_run_ends_exactly_on_the_end_value(Ease ease)
    {
        var host = NewHost();
        float v = 2f;
        int completes = 0, starts = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetDelay(0.5f).SetEase(ease)
            .OnStart(() => starts++).OnComplete(() => completes++);

        // Nine frames reach 0.45 s, one short of the delay, so neither the value nor OnStart may
        // have moved.
        host.Advance(0.45);
        Assert.Equal(2f, v);
        Assert.Equal(0, starts);
        host.Advance(0.1); // just past the delay
        Assert.Equal(1, starts);
        // The clock is now at 1.45 s. The run ends at 0.5 + 1 = 1.5 s, so the delay is added to
        // the duration and not taken out of it.
        host.Advance(0.9);
        Assert.Equal(0, completes);
        host.Advance(0.1);
        // Compared without a tolerance, also for eases that overshoot or bounce on the way.
        Assert.Equal(10f, v);
        Assert.Equal(1, completes);
        host.Advance(0.5);
        // Time went on after the end, yet completion is reported once and the tween has left the
        // active list.
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Ease_curves_hold_their_endpoints_and_back_overshoots()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Exact for each member of the enum, so a newly added ease is held to the same
            // endpoints without a change here.
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
        }
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(0.25f, EaseCurves.Evaluate(Ease.InQuad, 0.5f), 5);
    }

    /// <summary>
    /// At 1.25 s Yoyo is a quarter into its way back, 1 - 0.25 = 0.75, while Restart is a quarter
    /// into a new run, 0.25. Incremental adds up its finished loops, so 2.5 s gives 2.5. With -1
    /// the loops have no end: at 6.25 s six are done and the seventh runs forward, giving 0.25.
    /// </summary>
    [Theory]
    // loop type, loops, seconds, expected value (0 -> 1 over 1 s, linear)
    [InlineData(LoopType.Yoyo, 2, 0.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.0, 1.0f)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 3.0, 0.0f)]
    [InlineData(LoopType.Restart, 3, 1.25, 0.25f)]
    [InlineData(LoopType.Restart, 3, 5.0, 1.0f)]
    [InlineData(LoopType.Incremental, 3, 2.5, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 9.0, 3.0f)]
    [InlineData(LoopType.Yoyo, -1, 6.25, 0.25f)]
    public void Loops_follow_their_type(LoopType type, int loops, double seconds, float expected)
    {
        var host = NewHost();
        float v = 0;
        int steps = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.Advance(seconds);
        Assert.Equal(expected, v, Tol);
        // Checked only where the time covers all loops. Running far past the end, such as 9 s for
        // 3 loops, must still give exactly one step callback per loop.
        if (loops > 0 && seconds >= loops) { Assert.False(t.IsActive()); Assert.Equal(loops, steps); }
        if (loops < 0) Assert.True(t.IsActive());
    }

    [Fact]
    public void Sequence_places_append_join_insert_and_callbacks_in_time_order()
    {
        var host = NewHost();
        var log = new List<(string what, double at)>();
        float a = 0, b = 0, c = 0;
        void Note(string w) => log.Add((w, Math.Round(Time.TimeAsDouble, 2)));
        // Append puts an item at the current end, Join at the start of the last appended one,
        // Insert at a given time. So a runs 0 to 1, b 0 to 0.5, b2 0.5 to 1, the callback falls at
        // 1 and c runs 1 to 2, for a length of 2.
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => Note("a")))
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).OnStart(() => Note("b")))
            .AppendCallback(() => Note("cb"))
            .Append(Tweens.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => Note("c")).OnComplete(() => Note("c done")))
            .Insert(0.5f, Tweens.To(() => b, x => b = x, 5f, 0.5f).SetEase(Ease.Linear).OnStart(() => Note("b2")))
            .OnComplete(() => Note("seq done"));
        Assert.Equal(2f, s.duration, Tol);
        // The five tweens given to the sequence are driven by it and no longer count on their own.
        Assert.Equal(1, Tweens.ActiveCount);

        host.Advance(0.5);
        Assert.Equal(0.5f, a, Tol);
        Assert.Equal(1f, b, Tol);
        host.Advance(0.25);
        // Halfway through the inserted tween: 1 + (5 - 1) * 0.5 = 3. A start value read when the
        // sequence was built would have been 0 and given 2.5.
        Assert.Equal(3f, b, Tol); // the inserted tween starts from where the joined one ended
        host.Advance(0.75);
        Assert.Equal(0.5f, c, Tol);
        host.Advance(0.6);
        Assert.Equal(new[] { "a", "b", "b2", "cb", "c", "c done", "seq done" }, log.Select(l => l.what).ToArray());
        // Times are those of the frame that noticed the event, so a and b start at 0.05, the first
        // frame, and not at 0.
        Assert.Equal(new[] { 0.05, 0.05, 0.5, 1.0, 1.0, 2.0, 2.0 }, log.Select(l => l.at).ToArray());
        Assert.Equal((1f, 5f, 1f), (a, b, c));
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Completing_a_sequence_at_once_chains_moves_of_one_target()
    {
        var host = NewHost();
        var go = new GameObject("card");
        var rt = go.transform;
        int seen = 0;
        var s = Tweens.Sequence()
            .Append(rt.DOAnchorPos(new Vector2(100, 0), 0.4f))
            .Append(rt.DOAnchorPos(new Vector2(0, 50), 0.4f).SetRelative())
            .AppendCallback(() => seen++);
        // No frame has run yet, so this one call has to play both moves in order. The relative one
        // must start where the first ended: (100, 0) + (0, 50) = (100, 50).
        s.Complete();
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
        Assert.Equal(1, seen);
        Assert.False(s.IsActive());
        // Further frames must not move the card again, which a child tween left running would do.
        host.Step(3);
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
    }

    [Fact]
    public void Complete_and_kill_run_callbacks_only_when_asked()
    {
        var host = NewHost();
        float v = 0;
        var calls = new List<string>();
        var t1 = Tweens.To(() => v, x => v = x, 4f, 1f).OnComplete(() => calls.Add("c1")).OnKill(() => calls.Add("k1"));
        var t2 = Tweens.To(() => v, x => v = x, 8f, 1f).OnComplete(() => calls.Add("c2")).OnKill(() => calls.Add("k2"));
        var t3 = Tweens.To(() => v, x => v = x, 9f, 1f).OnComplete(() => calls.Add("c3"));
        // All three tweens write to the same variable, so one step gets them going before they are
        // ended one by one in different ways.
        host.Step();
        t1.Complete();
        Assert.Equal(4f, v);
        // Leaving out callbacks drops "c2" but not "k2": the flag covers completion, and the kill
        // that follows is still reported.
        t2.Complete(withCallbacks: false);
        Assert.Equal(8f, v);
        t3.Kill();
        // A plain kill leaves the value where it stood, at 8 and not at 9, and runs no completion.
        Assert.Equal(8f, v);
        Assert.Equal(new[] { "c1", "k1", "k2" }, calls);
        Assert.False(t1.IsActive() || t2.IsActive() || t3.IsActive());

        calls.Clear();
        var t4 = Tweens.To(() => v, x => v = x, 1f, 1f).OnComplete(() => calls.Add("c4"));
        // Killed before any frame has run, with completion asked for, so it jumps to its end value
        // and reports it.
        t4.Kill(complete: true);
        Assert.Equal(1f, v);
        Assert.Equal(new[] { "c4" }, calls);
    }

    [Fact]
    public void Kill_by_target_and_destroyed_targets_stop_their_tweens()
    {
        var host = NewHost();
        var go = new GameObject("chip");
        var other = new GameObject("other");
        var group = go.AddComponent<CanvasGroup>();
        var move = go.transform.DOLocalMove(new Vector3(10, 0, 0), 1f);
        var fade = group.DOFade(0f, 1f);
        var keep = other.transform.DOScale(2f, 1f);
        // This tween has no object behind it, so the id is what Kill can find it by.
        var byId = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("flash");

        Assert.Equal(2, Tweens.Kill(go));      // an object's components
        Assert.False(move.IsActive() || fade.IsActive());
        Assert.Equal(1, Tweens.Kill("flash"));
        Assert.False(byId.IsActive());
        Assert.True(keep.IsActive());

        int completes = 0;
        // Added late, just to prove that stopping because the target is gone does not count as
        // completing.
        keep.OnComplete(() => completes++);
        host.Step(2);
        EngineObject.Destroy(other);
        host.Step(2); // destroyed at the end of a frame, stopped on the next
        Assert.False(keep.IsActive());
        // Longer than the tween's 1 s, so a completion still to come would have shown.
        host.Advance(2);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Play_backwards_returns_to_the_start_and_pauses_there()
    {
        var host = NewHost();
        var go = new GameObject("panel");
        // Goes from scale 1 to 3 in 2 s, so one unit per second. Auto-kill must be off, or the
        // tween would be gone after its first end and could not be played or rewound again.
        var t = go.transform.DOScale(3f, 2f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Advance(1);
        Assert.Equal(2f, go.transform.localScale.X, Tol);
        t.PlayBackwards();
        host.Advance(0.5);
        Assert.Equal(1.5f, go.transform.localScale.X, Tol);
        host.Advance(1);
        // Half a second was left on the way back and one second was given: it stops at the start
        // value instead of running below it.
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());

        t.PlayForward();
        host.Advance(2.1);
        Assert.Equal(3f, go.transform.localScale.X, Tol);
        Assert.True(t.IsActive()); // auto-kill is off
        // Takes effect at once, without a frame.
        t.Rewind();
        Assert.Equal(1f, go.transform.localScale.X, Tol);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back_to_the_current_one()
    {
        var host = NewHost();
        var go = new GameObject("toast");
        var group = go.AddComponent<CanvasGroup>();
        // From swaps the ends: the given 0 becomes the start and the present alpha of 1 the
        // target. The jump to 0 happens in this call, as the next assert reads it before any
        // frame.
        group.DOFade(0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, group.alpha);
        host.Advance(0.5);
        Assert.Equal(0.5f, group.alpha, Tol);
        host.Advance(0.6);
        Assert.Equal(1f, group.alpha);

        go.transform.localPosition = new Vector3(5, 5, 0);
        // Relative and From together: the start is the present place plus the offset, (5, 5) + (0,
        // -10) = (5, -5), and the target is the place it had.
        go.transform.DOLocalMove(new Vector3(0, -10, 0), 1f).SetRelative().From();
        Assert.Equal(new Vector3(5, -5, 0), go.transform.localPosition);
        host.Advance(1.1);
        Assert.Equal(new Vector3(5, 5, 0), go.transform.localPosition);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var host = NewHost();
        var lines = new List<string>();
        // Kept in a variable because RemoveSink needs the same delegate that was added.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lines.Add(m); };
        Debug.AddSink(sink);
        try
        {
            float v = 0;
            bool done = false;
            // The callback throws on every update, yet the value must still reach 1 and OnComplete
            // must still run.
            Tweens.To(() => v, x => v = x, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => done = true);
            host.Advance(0.3);
            Assert.True(done);
            Assert.Equal(1f, v);
            Assert.Contains(lines, m => m.Contains("boom"));
        }
        finally { Debug.RemoveSink(sink); }
    }

    [Fact]
    public void Time_scale_is_ignored_on_request_and_the_service_returns_after_a_reset()
    {
        var host = NewHost();
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        // True makes this tween follow unscaled time, so the time scale set below does not slow
        // it.
        Tweens.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0.5f;
        host.Advance(1);
        // Advance counts unscaled seconds: at half speed one of them moves the scaled tween by
        // 0.5.
        Assert.Equal(0.5f, scaled, Tol);
        Assert.Equal(1f, real);

        Host.ResetAll();
        host = new HeadlessHost();
        float v = 0;
        // Made after the second reset, so it runs only if the tween service has attached itself to
        // the new host.
        Tweens.To(() => v, x => v = x, 1f, 0.1f);
        Assert.Equal(1, Tweens.ActiveCount); // the old tweens went with the old host
        host.Advance(0.2);
        Assert.Equal(1f, v);
    }

    private sealed class Waiter : MonoBehaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Has to be set before Run starts, since the routine uses it right after its first log
        /// entry.
        /// </summary>
        public Tween? Tween;
        public IEnumerator Run()
        {
            Log.Add("before");
            yield return Tween!.WaitForCompletion();
            Log.Add("after " + Math.Round(Time.TimeAsDouble, 2));
        }
    }

    [Fact]
    public void A_coroutine_waits_for_a_tween_to_complete()
    {
        var host = NewHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.Tween = DOVirtual.Float(0, 1, 0.5f, _ => { });
        w.StartCoroutine(w.Run());
        host.Advance(1); // tweens run after the behaviours, so the wait lets go one frame later
        // The tween ends in the frame at 0.5 s and the routine goes on in the next one, 0.05 s
        // later.
        Assert.Equal(new[] { "before", "after 0.55" }, w.Log);
    }

    [Fact]
    public void Paths_pass_through_their_points_at_an_even_speed()
    {
        var host = NewHost();
        var go = new GameObject("coin");
        go.transform.localPosition = Vector3.Zero;
        var pts = new[] { new Vector3(100, 0, 0), new Vector3(100, 300, 0) };
        // The path starts from the present position, so its legs are 100 and 300 units long. Even
        // speed means time is shared out by length and not by leg: 0.25 s reaches the corner, and
        // 0.75 s is 300 units in, at (100, 200).
        go.transform.DOLocalPath(pts, 1f).SetEase(Ease.Linear);
        host.Advance(0.25);
        Assert.Equal(new Vector3(100, 0, 0), go.transform.localPosition); // 100 of 400 units
        host.Advance(0.5);
        Assert.True(Vector3.Distance(new Vector3(100, 200, 0), go.transform.localPosition) < 0.5f);
        host.Advance(0.3);
        Assert.Equal(pts[1], go.transform.localPosition);

        var go2 = new GameObject("curve");
        go2.transform.localPosition = Vector3.Zero;
        var curve = new[] { new Vector3(50, 50, 0), new Vector3(100, 0, 0) };
        var samples = new List<Vector3>();
        go2.transform.DOLocalPath(curve, 1f, PathType.CatmullRom).SetEase(Ease.Linear).OnUpdate(() => samples.Add(go2.transform.localPosition));
        host.Advance(1.1);
        // Samples are taken once a frame, about 7 units apart, so the nearest one need not hit the
        // middle point exactly.
        Assert.Contains(samples, p => Vector3.Distance(p, curve[0]) < 3f);
        Assert.Equal(curve[1], go2.transform.localPosition);
    }

    [Fact]
    public void Punch_and_shake_end_where_they_started()
    {
        var host = NewHost();
        // 0.5 s is not a whole number of these frames, so the end falls between two of them and
        // the last update has to restore the start value itself.
        host.FrameTime = 0.013f;
        var go = new GameObject("btn");
        float maxScale = 0;
        go.transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f).OnUpdate(() => maxScale = Math.Max(maxScale, go.transform.localScale.X));
        // Set before the shake is made, as this is the place it moves around and must return to.
        go.transform.localPosition = new Vector3(3, 4, 0);
        float maxOff = 0;
        // The fixed seed makes the shake the same in each run, so the bounds below cannot fail by
        // chance.
        go.transform.DOShakePosition(0.5f, 10f, seed: 7).OnUpdate(() => maxOff = Math.Max(maxOff, Vector3.Distance(go.transform.localPosition, new Vector3(3, 4, 0))));
        host.Advance(0.6);
        Assert.True(maxScale > 1.05f);
        Assert.True(maxOff > 1f && maxOff <= 10f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(new Vector3(3, 4, 0), go.transform.localPosition);
    }

    [Fact]
    public void Rotation_takes_the_short_way_unless_told_otherwise()
    {
        var host = NewHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.localEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is 20 degrees up through 360, so halfway is 360; the long
        // way down would give 180. The angle is read back as 360 and not wrapped to 0.
        a.DOLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        // Under the short way a turn to 360 would be no turn at all. This mode goes all the way
        // round, with 180 at the middle.
        b.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Advance(0.5);
        Assert.Equal(360f, a.localEulerAngles.Z, Tol);
        Assert.Equal(180f, b.localEulerAngles.Z, Tol);
    }

    [Fact]
    public void A_tween_with_a_cadence_redraws_only_at_its_steps_and_wakes_the_host_for_the_next()
    {
        var host = NewHost();
        host.FrameTime = 1 / 60f;
        host.Step();
        // Take and ConsumeRedraw hand over what is pending and clear it, so requests from the
        // set-up frame do not enter the counts.
        FrameSchedule.Take();
        World.ConsumeRedraw();
        float v = 0;
        var values = new List<float>();
        // Ten steps a second over 1.5 s give 15 steps of 6 each, where 60 frames a second would
        // move it by 1 per frame.
        Tweens.To(() => v, x => { v = x; values.Add(x); }, 90f, 1.5f).SetEase(Ease.Linear).SetCadence(10);

        int drawn = 0, perFrameAsks = 0;
        // Runs half a second past the end of the tween, so redraws asked for after it has finished
        // would be counted too.
        for (int f = 0; f < 120; f++) // two seconds at 60 frames a second
        {
            host.Step();
            var (requested, wake) = FrameSchedule.Take();
            if (World.ConsumeRedraw()) drawn++;
            // With no request for the very next frame, the host may sleep until the wake time,
            // which must lie at most one step of 0.1 s ahead. The first frames and those near the
            // end at frame 90 are left out.
            if (requested) perFrameAsks++;
            else if (f > 1 && f < 85) Assert.InRange(wake - Time.UnscaledTimeAsDouble, 0, 0.1 + 1e-3);
        }

        // 15 steps and the end value, not 90 frames; each step shows the value of its moment.
        Assert.InRange(drawn, 15, 18);
        Assert.InRange(values.Count, 15, 18);
        Assert.Equal(90f, v, Tol);
        // Neighbouring values are 6 apart, give or take one frame's worth of 1, because a step can
        // fall only on a frame.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.InRange(p.Second - p.First, 5f, 7f));
        Assert.InRange(perFrameAsks, 0, 2); // only its first frame (made this frame) asks for the next
    }
}
