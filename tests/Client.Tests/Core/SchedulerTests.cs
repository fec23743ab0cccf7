using Engine;
using Holdem.Core;
using Holdem.UI;

namespace Client.Tests.Core;

/// <summary>The owner's scheduler: its steps run on the timer service's time and end with their owner.</summary>
public sealed class SchedulerTests : CoreTestBase
{
    /// <summary>Runs the frame functions once per host frame (what the entry component does).</summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Host.Step(); FramefuncManager.Update(); }
    }

    private void FramesFor(double seconds) => Frames((int)Math.Ceiling(seconds / Host.FrameTime));

    /// <summary>A view with one child node, opened on its own object the way the panel framework does.</summary>
    private sealed class Owner : ComponentEx
    {
        public Owner() => m_name = "SchedulerOwner";
        public T Adopt<T>(T c) where T : ComponentEx => Own(c);
    }

    private sealed class Part : ComponentEx { }

    private static Owner Open()
    {
        var owner = new Owner();
        owner.MyStart(new GameObject("SchedulerOwner"));
        owner.IsViewOpen = true;
        return owner;
    }

    [Fact]
    public void Steps_keep_the_timer_services_timing_and_cleared_ones_never_run()
    {
        var s = new Scheduler("test");
        var ran = new List<string>();
        s.AddDelayed(0.5f, () => ran.Add("once"));
        long rep = s.AddTimer(0.1f, () => ran.Add("tick"), 3, () => ran.Add("end"));
        Assert.True(s.IsRunning(rep));
        Frames(1);
        Assert.Empty(ran); // never in the frame it was asked for
        FramesFor(0.6);
        Assert.Equal(new[] { "tick", "tick", "tick", "end", "once" }, ran);
        Assert.Equal(0, s.PendingCount);
        Assert.False(s.IsRunning(rep));

        ran.Clear();
        s.AddDelayed(0.2f, () => ran.Add("cleared"));
        s.AddTimer(0.1f, () => ran.Add("cleared tick"), -1, () => ran.Add("cleared end"));
        var x = 0f;
        s.Own(Tweens.To(() => x, v => x = v, 1f, 0.3f)).OnComplete(() => ran.Add("tween done"));
        s.WaitUntil(() => true, () => ran.Add("waited"));
        s.Own(CoroutineMgr.Instance.PostCall(() => ran.Add("posted"), 0.2f));
        Assert.Equal(5, s.PendingCount);
        s.Clear(); // in the frame they were asked for: none of them has run yet
        FramesFor(1);
        Assert.Empty(ran);
        Assert.Equal(0, s.PendingCount);
        Assert.Equal(0, TimeInfoManager.Instance.RunningCount);
    }

    [Fact]
    public void A_scope_ends_on_its_own_or_with_its_owner_and_stop_touches_only_its_own_steps()
    {
        var view = new Scheduler("view");
        var hand = view.Scope("hand");
        var other = new Scheduler("other");
        var ran = new List<string>();
        view.AddDelayed(0.2f, () => ran.Add("view"));
        hand.AddDelayed(0.2f, () => ran.Add("hand"));
        long foreign = other.AddDelayed(0.2f, () => ran.Add("other"));
        view.Stop(foreign); // not the view's: nothing
        hand.Clear();
        FramesFor(0.3);
        Assert.Equal(new[] { "view", "other" }, ran);

        ran.Clear();
        view.AddDelayed(0.2f, () => ran.Add("view"));
        hand.AddDelayed(0.2f, () => ran.Add("hand"));
        Assert.Equal(2, view.PendingCount);
        view.Clear();
        FramesFor(0.3);
        Assert.Empty(ran);

        // A timer stopped by its own step runs no end; a failing step ends its timer after its end.
        long self = 0;
        self = view.AddTimer(0.1f, () => { ran.Add("step"); view.Stop(self); }, 1, () => ran.Add("end"));
        view.AddTimer(0.1f, () => throw new InvalidOperationException("boom"), -1, () => ran.Add("failed end"));
        FramesFor(0.5);
        Assert.Equal(new[] { "step", "failed end" }, ran);
        Assert.Equal(0, view.PendingCount);
    }

    [Fact]
    public void A_views_steps_and_its_components_end_when_it_closes_and_a_destroyed_owner_runs_none()
    {
        var owner = Open();
        var part = owner.Adopt(new Part());
        var ran = new List<string>();
        owner.Scheduler.AddDelayed(0.2f, () => ran.Add("view"));
        part.Scheduler.AddDelayed(0.2f, () => ran.Add("part"));
        var go = owner.gameObject!;
        owner.MyDestroy();
        Assert.Equal(1, ObjPoolMgr.Instance.FreeCount("SchedulerOwner")); // back in the pool
        FramesFor(0.5);
        Assert.Empty(ran);

        // Reopened from the pool, it schedules again.
        owner.MyStart(go);
        owner.IsViewOpen = true;
        owner.Scheduler.AddDelayed(0.1f, () => ran.Add("again"));
        FramesFor(0.2);
        Assert.Equal(new[] { "again" }, ran);

        // Its object destroyed without a close: the due step does not run and the rest end.
        owner.Scheduler.AddDelayed(0.1f, () => ran.Add("after destroy"));
        owner.Scheduler.AddDelayed(5f, () => ran.Add("later"));
        EngineObject.Destroy(go);
        FramesFor(0.3);
        Assert.Equal(new[] { "again" }, ran);
        Assert.Equal(0, owner.Scheduler.PendingCount);
    }
}
