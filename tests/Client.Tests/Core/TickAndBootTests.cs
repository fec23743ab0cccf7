/*
 * Tests the periodic tick lists, the component singletons, the start-up sequence and the scene
 * switches. UpdateMgr is driven directly with chosen frame lengths, while the boot tests create
 * the entry object and let Host step the frames, because start-up runs in the first frame and not
 * at creation. Hooks on main and on the scene classes are filled by the tests to observe calls.
 * Recorder, the event receiver defined here, also serves the event bus tests.
 */
using Engine;
using Holdem.Core;
using Vosk;

namespace Client.Tests.Core;

public class TickListTests : CoreTestBase
{
    /// <summary>
    /// Implements all five intervals in one object, so a single tick shows which lists fired.
    /// </summary>
    private sealed class Counter : IFrameUpdate, IHalfSecondUpdate, ISecondUpdate, IMinuteUpdate, IHourUpdate
    {
        public int Frame, Half, Second, Minute, Hour;
        public void FrameUpdate(float dt) => Frame++;
        public void HalfSecondUpdate() => Half++;
        public void SecondUpdate() => Second++;
        public void MinuteUpdate() => Minute++;
        public void HourUpdate() => Hour++;
    }

    private static Counter Register(UpdateMgr u)
    {
        var c = new Counter();
        u.AddFrameUpdate(c); u.AddHalfSecondUpdate(c); u.AddSecondUpdate(c); u.AddMinuteUpdate(c); u.AddHourUpdate(c);
        return c;
    }

    /// <summary>
    /// The half-second list fires at a 0.2 s frame but not at 0.1 s, so its real period is shorter
    /// than its name says. A frame of 4000 s spans many seconds and minutes and still gives one
    /// call per list.
    /// </summary>
    [Theory]
    // one frame of this length: each list fires at most once
    [InlineData(0.1, 0, 0, 0, 0)]
    [InlineData(0.2, 1, 0, 0, 0)]
    [InlineData(1.5, 1, 1, 0, 0)]
    [InlineData(61.0, 1, 1, 1, 0)]
    [InlineData(4000.0, 1, 1, 1, 1)]
    public void One_long_frame_fires_each_list_once(double frame, int half, int second, int minute, int hour)
    {
        var u = UpdateMgr.Instance;
        var c = Register(u);
        u.Tick((float)frame);
        Assert.Equal((1, half, second, minute, hour), (c.Frame, c.Half, c.Second, c.Minute, c.Hour));
    }

    [Fact]
    public void Second_list_carries_the_surplus()
    {
        var u = UpdateMgr.Instance;
        var c = Register(u);
        u.Tick(1.5f);
        // 1.5 s fires the list once and leaves 0.5 s over. Adding 0.5 s makes a full second again,
        // hence the second call below.
        Assert.Equal(0.5f, u.SecondCarry, 5);
        u.Tick(0.5f);
        Assert.Equal(2, c.Second);
    }

    [Fact]
    public void Duplicate_receiver_is_refused_with_an_error_and_failing_receiver_is_contained()
    {
        var u = UpdateMgr.Instance;
        var c = new Counter();
        u.AddSecondUpdate(c);
        u.AddSecondUpdate(c);
        // The logged text ends with "is already in the list". The error does not stop the test,
        // and c is still called once per tick.
        Assert.Contains(Logs, l => l.text.EndsWith("已经在列表了"));
        u.AddSecondUpdate(new Throwing());
        var after = new Counter();
        // Registered behind the throwing receiver, so its count of 1 proves that the pass went on.
        u.AddSecondUpdate(after);
        u.Tick(1f);
        Assert.Equal((1, 1), (c.Second, after.Second));
    }

    private sealed class Throwing : ISecondUpdate { public void SecondUpdate() => throw new InvalidOperationException(); }

    [Fact]
    public void UpdateMgr_uses_an_existing_child_of_the_entry_object()
    {
        var m = ClientBootstrap.CreateEntryObject();
        var child = new GameObject("UpdateMgr");
        // Has to be in place before the first use of UpdateMgr.Instance, which then adopts this
        // child instead of making another.
        child.transform.SetParent(m.transform);
        var placed = child.AddComponent<UpdateMgr>();
        Assert.Same(placed, UpdateMgr.Instance);
        Assert.Single(m.transform.Children, t => t.gameObject.name == "UpdateMgr");
    }

    [Fact]
    public void Component_singleton_has_one_object_and_a_second_copy_removes_itself()
    {
        var a = UpdatorManager.Instance;
        var b = UpdatorManager.Instance;
        Assert.Same(a, b);
        Assert.Equal("Holdem.Core.UpdatorManager", a.gameObject.name);
        var other = new GameObject("copy").AddComponent<UpdatorManager>();
        // The copy is gone after this frame, and the first instance stays the one in use.
        Host.Step();
        Assert.False(EngineObject.Alive(other));
        Assert.Same(a, UpdatorManager.Instance);
    }

    [Fact]
    public void Posted_event_arrives_on_the_next_updator_pass_not_at_once()
    {
        UpdatorManager.Instance.Init();
        var r = new Recorder("r");
        EventManager.Instance.RegisterEventReceiver(r, 10003);
        EventManager.Instance.PostEvent(10003);
        // PostEvent only queues; SendEvent would have called the receiver inside the call.
        Assert.Empty(r.Seen);
        Host.Step();
        Assert.Single(r.Seen);
    }
}

internal sealed class Recorder : IEventReceiver
{
    public readonly string Name;
    public readonly List<int> Seen = new();
    public Action<GameEvent>? Also;
    public Recorder(string name) => Name = name;
    /// <summary>
    /// Records the type before running Also, so an event still counts as seen when Also throws.
    /// </summary>
    public void OnEvent(GameEvent e) { Seen.Add(e.GetEventType()); Also?.Invoke(e); }
}

public class BootTests : CoreTestBase
{
    [Fact]
    public void Table_ticks_first_run_a_full_period_after_the_first_frame()
    {
        var perSec = new List<float>();
        var p1 = new List<float>();
        main.OnUpdatePerSec = () => perSec.Add(Time.time);
        main.OnUpdateP1Sec = () => p1.Add(Time.time);
        var m = ClientBootstrap.CreateEntryObject();
        Host.FrameTime = 0.1f;
        Host.Step();
        Assert.True(m.Started);
        // The time of the first frame, from which both periods are measured.
        float first = m.timeTemp;
        Host.Step(9);
        // Nine frames of 0.1 s make 0.9 s, just short of the period; the tenth completes it.
        Assert.Empty(perSec);
        Host.Step(1);
        Assert.Single(perSec);
        Assert.True(perSec[0] - first >= 1f - 1e-4);
        // Ten frames of 0.1 s hold three periods of 0.3 s, due at about 0.3, 0.6 and 0.9 s.
        Assert.Equal(3, p1.Count);
        Assert.True(p1[0] - first >= 0.3f - 1e-4);
    }

    [Fact]
    public void Start_up_shows_the_launch_scene_and_keeps_the_entry_object()
    {
        var m = ClientBootstrap.CreateEntryObject();
        Assert.Same(m, main.Instance);
        Assert.True(m.gameObject.Persistent);
        Assert.False(Input.multiTouchEnabled);
        // The asserts above hold as soon as the entry object exists; those below need the start-up
        // done in the first frame.
        Host.Step();
        Assert.Equal(EnumScene.LAUNCH, SceneMgr.Instance.CurrSceneEnum);
        Assert.True(Application.runInBackground);
        Assert.NotNull(GameObject.Find("CanvasMgr"));
        Assert.NotNull(GameObject.Find("main/UpdateMgr"));
        Assert.False(EngineObject.Alive(m.debugGo)); // destroyed outside the test environment
    }

    [Fact]
    public void Test_environment_keeps_the_debug_console()
    {
        // Set before the entry object is made and cleared in the finally, because the flag is
        // static and would change the following boot tests.
        Statics.IsTestEvn = true;
        try
        {
            var m = ClientBootstrap.CreateEntryObject();
            Host.Step();
            Assert.True(EngineObject.Alive(m.debugGo));
        }
        finally { Statics.IsTestEvn = false; }
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_and_the_next_runs()
    {
        var ran = new List<string>();
        var failed = StartupOrder.Run(new StartupStep[]
        {
            new("a", () => ran.Add("a")),
            new("b", () => throw new InvalidOperationException("b broke")),
            new("c", () => ran.Add("c")),
        });
        Assert.Equal(new[] { "a", "c" }, ran);
        // Run returns the names of the steps that threw, so the caller learns of failures without
        // an exception.
        Assert.Equal(new[] { "b" }, failed);
        Assert.Contains(Logs, l => l.text.Contains("start-up step b failed"));
    }

    [Fact]
    public void Start_up_order_lists_every_service_in_its_place()
    {
        var names = StartupOrder.Steps.Select(s => s.Name).ToList();
        // Names must be unique, as the IndexOf comparisons below find just the first match.
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.True(names.IndexOf("DataMgr") < names.IndexOf("Vosk.UpdateMgr"));
        Assert.True(names.IndexOf("UpdatorManager") < names.IndexOf("SceneMgr.LoadScene(LAUNCH)"));
        Assert.True(names.IndexOf("SceneMgr.LoadScene(LAUNCH)") < names.IndexOf("SoundMgr"));
        Assert.Equal("AdMgr", names[^1]);
    }

    [Fact]
    public void Focus_loss_and_quit_write_the_records()
    {
        var saves = new List<bool>();
        main.OnSaveRecords = q => saves.Add(q);
        var m = ClientBootstrap.CreateEntryObject();
        Host.Step(3);
        Host.SetFocus(false);
        // The moment of losing focus is kept on the entry object.
        Assert.Equal(Time.time, m.TimeGoBack);
        Host.SetFocus(true);
        Host.NotifyQuit();
        // false comes from the focus loss and true from the quit; getting the focus back saves
        // nothing.
        Assert.Equal(new[] { false, true }, saves);
        Assert.Contains(Logs, l => l.text == "OnApplicationQuit");
    }

    [Fact]
    public void LoadScene_to_the_current_scene_does_nothing_and_switch_records_before_closing()
    {
        var sm = SceneMgr.Instance;
        sm.LoadScene(EnumScene.HALL);
        sm.LoadScene(EnumScene.HALL);
        // The second call neither loads again nor unloads, so asking for the current scene does
        // not restart it.
        Assert.Equal((1, 0), (SceneHall.Instance.LoadCount, SceneHall.Instance.UnloadCount));
        EnumScene seenWhileClosing = EnumScene.NONE;
        // Reads the current scene while the hall is closing. It must already be LAUNCH, so closing
        // code sees the destination and not the scene it leaves.
        SceneHall.ClosePanels = () => seenWhileClosing = sm.CurrSceneEnum;
        try
        {
            sm.LoadScene(EnumScene.LAUNCH);
            Assert.Equal(EnumScene.LAUNCH, seenWhileClosing);
            Assert.Same(SceneLaunch.Instance, sm.GetNowScene());
        }
        finally { SceneHall.ClosePanels = null; }
    }

    [Fact]
    public void Table_scene_opens_its_screen_on_the_atlas_event()
    {
        // Does nothing in place of the preload, so completion comes from the event sent by hand
        // below.
        SceneTexasPoker.StartPreload = () => { };
        try
        {
            SceneMgr.Instance.LoadScene(EnumScene.GAME_TexasPoker);
            // Switching to the table scene alone does not load its screen; it waits for
            // AtlasPreloadCompleted.
            Assert.Equal(0, SceneTexasPoker.Instance.LoadCount);
            EventManager.Instance.SendEvent(E_GAME_EVENT.AtlasPreloadCompleted);
            Assert.Equal(1, SceneTexasPoker.Instance.LoadCount);
        }
        finally { SceneTexasPoker.StartPreload = null; }
    }
}
