/*
 * Timers are driven here by a simulated clock, so when a step or an end action runs depends on the
 * number of frames played and not on real time. Each test adds timers through the TimeInfoManager
 * singleton, plays frames, and then compares counters or an order list filled by the callbacks. A
 * frame is a host step followed by a FramefuncManager pass, and it is in that pass that due timers
 * fire. Several tests also check that RunningCount and FramefuncManager.Count are back at 0, which
 * shows that a finished or stopped timer leaves nothing registered.
 */
using Engine;
using Holdem.Core;

namespace Client.Tests.Core;

public class TimerTests : CoreTestBase
{
    private static TimeInfoManager T => TimeInfoManager.Instance;

    /// <summary>Runs the frame functions once per host frame (what the entry component does).</summary>
    private void Frames(int n)
    {
        // The clock has to move before the pass, because timers compare their due time with it;
        // the other way round, each fire would come a frame late.
        for (int i = 0; i < n; i++) { Host.Step(); FramefuncManager.Update(); }
    }

    /// <summary>
    /// Rounds up, so at least the requested time passes, with up to one frame more.
    /// </summary>
    private void FramesFor(double seconds) => Frames((int)Math.Ceiling(seconds / Host.FrameTime));

    /// <summary>
    /// With a period of 1 s and a count of 3, 2.5 s gives two steps and no end, while 4.0 s gives
    /// the third step and the single end. Counts of -1 and 0 both mean endless, so their end action
    /// is not expected.
    /// </summary>
    [Theory]
    // tick, count, seconds run, expected steps, expected ends
    [InlineData(0.5f, 1, 0.49, 0, 0)]
    [InlineData(0.5f, 1, 0.6, 1, 1)]
    [InlineData(0.5f, 1, 5.0, 1, 1)]
    [InlineData(1f, 3, 2.5, 2, 0)]
    [InlineData(1f, 3, 4.0, 3, 1)]
    [InlineData(0.1f, -1, 1.05, 9, 0)]
    [InlineData(0.1f, 0, 1.05, 9, 0)]
    public void Timer_fires_by_delay_and_count(float tick, int count, double seconds, int steps, int ends)
    {
        int s = 0, e = 0;
        T.AddTimer(tick, () => s++, count, () => e++);
        FramesFor(seconds);
        // Drift of up to a frame per period makes the endless case approximate.
        if (count <= 0) Assert.InRange(s, steps - 1, steps + 1);
        else Assert.Equal(steps, s);
        Assert.Equal(ends, e);
    }

    [Fact]
    public void A_running_timer_asks_an_idle_host_to_wake_when_its_step_is_due_and_a_stopped_one_asks_nothing()
    {
        // Throws away wake requests left from earlier, so the next Take shows just what AddTimer
        // asked for.
        FrameSchedule.Take();
        var id = T.AddTimer(2f, () => { }, -1, null);
        double due = Time.UnscaledTimeAsDouble + 2;
        Assert.InRange(FrameSchedule.Take().wakeAt, due, due + 0.01); // at once: this frame's timers already ran
        Frames(3);
        FrameSchedule.Take();
        // A pass without a host step: the clock stands still, yet the running timer must ask again
        // for the same due time, not for two seconds from now.
        FramefuncManager.Update();
        Assert.InRange(FrameSchedule.Take().wakeAt, due, due + 0.01);
        T.StopTimer(id);
        FramefuncManager.Update();
        // Infinity means that nobody wants waking, so an idle host may sleep on.
        Assert.Equal(double.PositiveInfinity, FrameSchedule.Take().wakeAt);
        Assert.Equal(0, FramefuncManager.Count);
    }

    [Fact]
    public void Ids_count_from_5000_and_are_not_reused()
    {
        var a = T.AddTimer(1, () => { });
        var b = T.AddTimer(1, () => { });
        T.StopTimer(a);
        var c = T.AddTimer(1, () => { });
        // The third id is 5002 although 5000 was stopped before it was handed out, so an old id
        // held by a caller cannot hit a newer timer.
        Assert.Equal(new long[] { 5000, 5001, 5002 }, new[] { a, b, c });
    }

    [Fact]
    public void Stopped_endless_timer_runs_neither_step_nor_end_again()
    {
        int s = 0, e = 0;
        var id = T.AddTimer(0.1f, () => s++, -1, () => e++);
        FramesFor(0.55);
        int before = s;
        Assert.True(before > 0);
        T.StopTimer(id);
        FramesFor(1);
        Assert.Equal(before, s);
        Assert.Equal(0, e);
        Assert.Equal(0, FramefuncManager.Count);
    }

    [Fact]
    public void Same_callbacks_on_two_timers_make_two_timers()
    {
        int s = 0;
        Action step = () => s++;
        // Both timers end in the same delegate, so a count of 2 shows that neither replaced the
        // other.
        T.AddTimer(0.1f, () => step(), 1, null);
        T.AddTimer(0.1f, () => step(), 1, null);
        FramesFor(0.2);
        Assert.Equal(2, s);
    }

    [Fact]
    public void Throwing_step_ends_its_timer_after_its_end_and_later_timers_still_run()
    {
        var order = new List<string>();
        // Endless, so without the throw its end would not run; the failure both ends the timer and
        // calls the end action.
        T.AddTimer(0.1f, () => throw new InvalidOperationException("boom"), -1, () => order.Add("end1"));
        T.AddTimer(0.1f, () => order.Add("step2"), 1, null);
        FramesFor(0.5);
        Assert.Equal(new[] { "end1", "step2" }, order);
        Assert.Contains(Logs, l => l.text.Contains(" delay call error  201412161659 boom"));
        Assert.Equal(0, T.RunningCount);
    }

    [Fact]
    public void Throwing_end_action_does_not_make_an_endless_timer_nor_skip_the_next()
    {
        int s = 0, next = 0;
        // The count is used up by the step before the end throws, so the timer must be gone
        // already and s stays at 1 over the whole second.
        T.AddTimer(0.1f, () => s++, 1, () => throw new InvalidOperationException("end"));
        T.AddTimer(0.1f, () => next++, 1, null);
        FramesFor(1);
        Assert.Equal(1, s);
        Assert.Equal(1, next);
        Assert.Equal(0, T.RunningCount);
        Assert.Equal(0, FramefuncManager.Count);
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void Timer_started_by_a_step_runs_and_finishing_timer_does_not_skip_its_neighbour()
    {
        var order = new List<string>();
        T.AddTimer(0.1f, () => { order.Add("a"); T.AddTimer(0f, () => order.Add("c")); });
        T.AddTimer(0.1f, () => order.Add("b"));
        // Stops at the first frame in which anything fired. The limit of 100 turns a timer that
        // never fires into a failed assertion instead of a hang.
        for (int i = 0; i < 100 && order.Count == 0; i++) Frames(1);
        Assert.Equal(new[] { "a", "b" }, order);
        // The timer added inside a step has no delay, yet it waits for the following pass, so "c"
        // comes one frame after "a" and "b".
        Frames(1);
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    /// <summary>
    /// A tick of 1 fires on the third pass, not the second. With tick 0 and count 0 the step is
    /// never called, but the frame function stays registered.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 2, 0)]
    [InlineData(1f, 1, 3, 1)]
    [InlineData(1f, 1, 10, 1)]
    [InlineData(0f, 0, 10, 0)]
    public void Frame_counted_timer(float tick, int count, int passes, int expected)
    {
        int n = 0;
        T.AddFpsTimer(tick, () => n++, count);
        Frames(passes);
        Assert.Equal(expected, n);
        if (count == 0) Assert.Equal(1, FramefuncManager.Count);
    }

    [Theory]
    // count, the fire whose step stops its own timer, steps run, end actions run
    [InlineData(1, 1, 1, 1)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(3, 2, 2, 0)]
    [InlineData(-1, 2, 2, 0)]
    public void A_timer_stopped_by_its_own_step_ends_as_its_count_says(int count, int stopAt, int steps, int ends)
    {
        int s = 0, e = 0;
        long id = 0;
        // The lambda reads the variable id when it runs, which is in a later frame, so it sees the
        // real id and not the initial 0. Stopping in step 2 of 3 suppresses the end, while
        // stopping in the last step does not.
        id = T.AddTimer(0.1f, () => { if (++s == stopAt) T.StopTimer(id); }, count, () => e++);
        FramesFor(2);
        Assert.Equal((steps, ends), (s, e));
        Assert.Equal(0, T.RunningCount);
        Assert.Equal(0, FramefuncManager.Count);
    }

    /// <summary>
    /// One counter serves all three callbacks, and they only increment it, so the receiver adds no
    /// allocation to the measurement.
    /// </summary>
    private sealed class Ticker : Vosk.IFrameUpdate, Vosk.IHalfSecondUpdate, Vosk.ISecondUpdate
    {
        public int n;
        public void FrameUpdate(float dt) => n++;
        public void HalfSecondUpdate() => n++;
        public void SecondUpdate() => n++;
    }

    [Fact]
    public void A_pass_over_many_running_timers_and_tick_receivers_allocates_nothing()
    {
        int fired = 0;
        // Periods run from 0.05 s to 0.249 s, which spreads the fires over different passes.
        for (int i = 0; i < 200; i++) T.AddTimer(0.05f + i * 0.001f, () => fired++, -1, null);
        var u = Vosk.UpdateMgr.Instance;
        var r = new Ticker();
        u.AddFrameUpdate(r); u.AddHalfSecondUpdate(r); u.AddSecondUpdate(r);
        Frames(30); // warm up: every timer has fired and the array has its size
        int firedBefore = fired;
        long allocated = 0;
        for (int i = 0; i < 100; i++)
        {
            Host.Step(); // the clock moves (outside what is measured), so timers fire in the passes
            long before = GC.GetAllocatedBytesForCurrentThread();
            FramefuncManager.Update();
            u.Tick(0.016f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(200, FramefuncManager.Count);
        // Guards against an idle measurement: FrameUpdate once per Tick gives 100, so passing 100
        // needs the slower callbacks too, and the ticks add up to 1.6 s.
        Assert.True(fired - firedBefore > 200 && r.n > 100, $"{fired - firedBefore} fires, {r.n} ticks");
    }
}
