/*
 * Exercises the two message buses, the delayed calls and the clock. MsgCenter calls listeners in
 * the order they were added and matches them by argument form, while EventManager goes from the
 * last registered receiver to the first. The timing tests queue work and then move the engine's
 * time by hand through Host, so nothing runs until a step. The clock tests freeze the device time
 * through TimeTool's delegates, which makes passing engine time and the server offset visible
 * separately.
 */
using System.Text.Json;
using Engine;
using Holdem.Core;

namespace Client.Tests.Core;

public class BusTests : CoreTestBase
{
    [Fact]
    public void MsgCenter_runs_listeners_in_order_and_contains_failures_and_wrong_forms()
    {
        var got = new List<string>();
        MsgCenter.AddListener<string>(7, s => got.Add("first " + s));
        MsgCenter.AddListener<string>(7, _ => throw new InvalidOperationException("second"));
        // Same message id but another form: a broadcast of one string cannot call a two-argument
        // or a JsonElement listener.
        MsgCenter.AddListener<int, int>(7, (_, _) => got.Add("two-arg"));
        MsgCenter.AddListener<JsonElement>(7, _ => got.Add("envelope"));
        MsgCenter.AddListener<string>(7, s => got.Add("last " + s));
        MsgCenter.Broadcast(7, "x");
        Assert.Equal(new[] { "first x", "last x" }, got);
        // One error for the listener that threw and one for each of the two listeners of the wrong
        // form.
        Assert.Equal(3, Errors);
        Assert.Contains(Logs, l => l.text.StartsWith("7=>second-"));
    }

    [Fact]
    public void MsgCenter_broadcast_without_listener_logs_nothing_and_duplicates_are_kept_once()
    {
        MsgCenter.Broadcast(99, 1);
        Assert.Empty(Logs);
        int n = 0;
        Action a = () => n++;
        MsgCenter.AddListener(5, a);
        MsgCenter.AddListener(5, a);
        MsgCenter.Broadcast(5);
        // The second registration of the same delegate is dropped with a warning, so one broadcast
        // raises n to 1 and one removal is enough to empty the list.
        Assert.Equal(1, n);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning);
        MsgCenter.RemoveListener(5, a);
        Assert.Equal(0, MsgCenter.ListenerCount(5));
    }

    [Fact]
    public void SendEvent_goes_last_registered_first_and_sets_the_type()
    {
        var order = new List<string>();
        var a = new Recorder("A") { Also = _ => order.Add("A") };
        var b = new Recorder("B") { Also = _ => order.Add("B") };
        var em = EventManager.Instance;
        em.RegisterEventReceiver(a, 10003);
        em.RegisterEventReceiver(b, 10003);
        // Repeated on purpose: B still appears once in the order below.
        em.RegisterEventReceiver(b, 10003);
        em.SendEvent(10003, new GameEvent());
        Assert.Equal(new[] { "B", "A" }, order);
        Assert.Equal(new[] { 10003 }, a.Seen);

        // Nothing listens to 10004, so the event keeps its own type 5 instead of being stamped
        // with the id sent.
        var untouched = new GameEvent { m_eventType = 5 };
        em.SendEvent(10004, untouched);
        Assert.Equal(5, untouched.GetEventType());
        Assert.Null(untouched.GetParamDataByIndex(0));
    }

    [Fact]
    public void SendEvent_contains_a_throwing_receiver_and_skips_one_removed_during_the_pass()
    {
        var em = EventManager.Instance;
        var first = new Recorder("first");
        var removed = new Recorder("removed");
        var thrower = new Recorder("thrower") { Also = _ => throw new InvalidOperationException("bad") };
        // Registered last and so called first: it takes out "removed" before the pass gets there.
        // The pass then goes on to thrower and ends at first, with one logged error.
        var remover = new Recorder("remover") { Also = _ => em.UnRegisterEventReceiver(removed, 30001) };
        em.RegisterEventReceiver(first, 30001);
        em.RegisterEventReceiver(removed, 30001);
        em.RegisterEventReceiver(thrower, 30001);
        em.RegisterEventReceiver(remover, 30001);
        em.SendEvent(30001);
        Assert.Single(remover.Seen);
        Assert.Single(thrower.Seen);
        Assert.Empty(removed.Seen);
        Assert.Single(first.Seen);
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void Receiver_added_during_the_pass_waits_for_the_next_send()
    {
        var em = EventManager.Instance;
        var late = new Recorder("late");
        // Adds late again on each send. In the second send late gets the event once, and the
        // repeated registration does not deliver it twice.
        var adder = new Recorder("adder") { Also = _ => em.RegisterEventReceiver(late, 10005) };
        em.RegisterEventReceiver(adder, 10005);
        em.SendEvent(10005);
        Assert.Empty(late.Seen);
        em.SendEvent(10005);
        Assert.Single(late.Seen);
    }
}

public class WaitAndClockTests : CoreTestBase
{
    private static readonly DateTime Device = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Freezes the device clock at one moment. A null zone leaves the zone delegate as it is.
    /// </summary>
    private void FixDevice(DateTime utc, TimeSpan? zone = null)
    {
        TimeTool.DeviceUtcNow = () => utc;
        if (zone != null) TimeTool.DeviceZoneOffset = () => zone.Value;
    }

    /// <summary>
    /// Whole seconds since the Unix epoch. The subtraction ignores DateTimeKind, so the argument
    /// has to be in UTC already.
    /// </summary>
    private static long Unix(DateTime d) => (long)(d - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void Delayed_calls_run_after_their_time_with_the_arguments_of_the_request_and_stop_by_handle()
    {
        var got = new List<string>();
        var arg = "a";
        CoroutineMgr.Instance.PostCall<string, int>((s, n) => got.Add(s + n), arg, 2, 0.5f);
        // Changes the local after the request; the result "a2" shows that the call kept the value
        // passed at the time.
        arg = "changed";
        var stopped = CoroutineMgr.Instance.PostCall(() => got.Add("stopped"), 0.2f);
        CoroutineMgr.Instance.StopCoroutine(stopped);
        CoroutineMgr.Instance.PostCall(() => got.Add("zero"), 0f);
        // Even a delay of zero waits for a frame and does not run inside PostCall.
        Assert.Empty(got);
        Host.Step();
        Assert.Equal(new[] { "zero" }, got);
        // Still short of the 0.5 s asked for; the further 0.2 s below takes the time past it.
        Host.Advance(0.4);
        Assert.Equal(new[] { "zero" }, got);
        Host.Advance(0.2);
        Assert.Equal(new[] { "zero", "a2" }, got);
    }

    [Fact]
    public void WaitUntil_already_true_completes_on_the_next_frame_not_inside_the_call()
    {
        int done = 0;
        bool flag = false;
        CoroutineManager.Instance.WaitUntil(() => true, () => done++);
        Assert.Equal(0, done);
        Host.Step();
        Assert.Equal(1, done);
        CoroutineManager.Instance.WaitUntil(() => flag, () => done++);
        // Lets engine time go past one second with the flag still false, to show that waiting
        // alone does not complete it.
        Assert.True(Host.RunUntil(() => Time.time > 1, 5));
        Assert.Equal(1, done);
        flag = true;
        Host.Step();
        Assert.Equal(2, done);
    }

    [Fact]
    public void StopCoroutine_of_another_owner_type_does_nothing()
    {
        int n = 0;
        var h = CoroutineManager.Instance.StartCoroutine(typeof(string), Loop(() => n++));
        // The handle is right but the owner type is not, so the loop must keep counting. The same
        // handle with typeof(string) stops it below.
        CoroutineManager.Instance.StopCoroutine(typeof(int), h);
        Host.Step(2);
        Assert.True(n >= 2);
        CoroutineManager.Instance.StopCoroutine(typeof(string), h);
        int at = n;
        Host.Step(2);
        Assert.Equal(at, n);
    }

    private static System.Collections.IEnumerator Loop(Action a)
    {
        // Runs the action once per resume and has no end of its own, so it stops only when it is
        // stopped from outside.
        while (true) { a(); yield return null; }
    }

    [Fact]
    public void Clock_before_and_after_server_times()
    {
        FixDevice(Device);
        Assert.Equal(Unix(Device), TimeTool.GetTimeStamp(true));
        Assert.Equal(Unix(Device), TimeTool.ServerTime);

        TimeTool.UpdateNewtworkTime((Unix(Device) + 60).ToString());
        Assert.Equal(60, TimeTool.Offset);
        TimeTool.UpdateNewtworkTime((Unix(Device) + 70).ToString());
        // The first server time fixes Offset at 60. The later one moves the reported time to +70
        // but leaves Offset alone.
        Assert.Equal(60, TimeTool.Offset);
        Assert.Equal(Unix(Device) + 70, TimeTool.GetTimeStamp(true));
        Host.Advance(2);
        // The device clock is frozen, so the two extra seconds come from engine time: 70 + 2 = 72.
        Assert.Equal(Unix(Device) + 72, TimeTool.GetTimeStamp(true));
        // Milliseconds this time, with a tolerance of 30 because the steps need not land exactly
        // on two seconds.
        Assert.Equal((Unix(Device) + 72) * 1000, TimeTool.GetTimeStamp(false), 30.0);
    }

    [Fact]
    public void Millisecond_server_time_fixes_the_offset_in_seconds()
    {
        FixDevice(Device);
        TimeTool.UpdateNewtworkTime(((Unix(Device) + 60) * 1000).ToString());
        // The input was in milliseconds, yet the offset comes out as 60 and not 60000.
        Assert.Equal(60, TimeTool.Offset);
        Assert.Equal(Unix(Device) + 60, TimeTool.ServerTime);
        Assert.Equal(TimeTool.ConvertToDateTime("1700000000"), TimeTool.ConvertToDateTime("1700000000000"));
        // Five digits fit neither the ten-digit seconds form nor the thirteen-digit milliseconds
        // form, and the result is DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, TimeTool.ConvertToDateTime("12345"));
    }

    [Theory]
    [InlineData(-3, 0, -3)]
    [InlineData(5, 30, 5)]
    [InlineData(-9, -30, -9)]
    public void Time_zones_keep_their_full_offset(int h, int m, int hoursPart)
    {
        FixDevice(Device, new TimeSpan(h, m, 0));
        // Only the hours part, cut toward zero: -9:30 gives -9, not -10. The conversion below
        // still uses the minutes, so 12:00 UTC becomes 02:30 in that zone.
        Assert.Equal(hoursPart, TimeTool.currTimeZone);
        Assert.Equal(Device.AddHours(h).AddMinutes(m), TimeTool.GetBZTime(Unix(Device)));
    }

    [Fact]
    public void Next_time_of_day_and_texts()
    {
        FixDevice(new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        // The clock stands exactly on the time asked for, and the answer is the next day, not the
        // present moment.
        Assert.Equal(new DateTime(2024, 3, 2), TimeTool.GetNextUpdateTime(0, 0, 0).Date);
        var t = TimeTool.GetNextUpdateTimeBySeconds(3725);
        // 3725 = 1 × 3600 + 2 × 60 + 5, hence 01:02:05.
        Assert.Equal(new TimeSpan(1, 2, 5), t.TimeOfDay);
        Assert.Equal("1h 2m 5s", TimeTool.FormateTimeSecond(3725));
        Assert.Equal("05:00:00", TimeTool.GetLeftTimeStrByHour(5));
    }
}
