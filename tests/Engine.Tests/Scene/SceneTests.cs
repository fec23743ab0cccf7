/*
 * Checks the scene side of the engine against a headless host: component lifecycle, lookup by
 * name, cloning, rect placement, reparenting, coroutines and work posted from another thread. The
 * constructor resets the engine's static state and then makes a host, and xUnit builds a new
 * instance for each test, so objects, frame count and clock start afresh. Tests build objects,
 * move time on with Step, then read what the small MonoBehaviour helpers recorded. Frames run
 * inside Step, so where those calls stand is part of what is asserted.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests.Scene;

public class SceneTests
{
    private readonly HeadlessHost _host;

    public SceneTests()
    {
        // The reset must come before the new host, since it clears static engine state that the
        // host then works on. Tests that assert frame numbers, such as "start@1", rely on it.
        Host.ResetAll();
        _host = new HeadlessHost();
    }

    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Static, so the probes of every test write to one list and a reset of the engine does not
        /// empty it. A test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";
        public bool ThrowInUpdate;
        public int Updates;
        protected internal override void Awake() => Log.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Log.Add(Tag + ":OnEnable");
        protected internal override void Start() => Log.Add(Tag + ":Start");
        protected internal override void Update()
        {
            // Counted before the throw, so a probe that fails still shows how many times it was
            // called.
            Updates++;
            if (ThrowInUpdate) throw new InvalidOperationException("boom");
        }
        protected internal override void OnDisable() => Log.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_inactive_objects_wait_for_activation()
    {
        Probe.Log.Clear();
        var active = new GameObject("a");
        var p = active.AddComponent<Probe>(); p.Tag = "a";
        var hidden = new GameObject("h");
        // Deactivated before the component is added, which holds back Awake and OnEnable. Adding
        // first would put a second pair of entries in the log.
        hidden.SetActive(false);
        var q = hidden.AddComponent<Probe>(); q.Tag = "h";
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Log); // tag set after Awake/OnEnable ran
        Probe.Log.Clear();
        _host.Step();
        Assert.Equal(new[] { "a:Start" }, Probe.Log);
        // Start and the first Update fall in the same step, so one step already gives a count of
        // 1.
        Assert.Equal(1, p.Updates);

        Probe.Log.Clear();
        hidden.SetActive(true);
        _host.Step();
        // The held-back Awake now runs with the tag already set, so these entries carry the "h"
        // prefix that the active object's first two lacked.
        Assert.Equal(new[] { "h:Awake", "h:OnEnable", "h:Start" }, Probe.Log);

        Probe.Log.Clear();
        EngineObject.Destroy(active);
        Assert.True(active.IsAlive); // at the end of the frame
        _host.Step();
        Assert.False(active.IsAlive);
        Assert.False(EngineObject.Alive(p));
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Probe.Log);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        // This switch is static, so the finally block has to turn it back on even when an assert
        // fails.
        Debug.ConsoleEnabled = false;
        Debug.AddSink((_, m) => lines.Add(m));
        try
        {
            // The variable names mislead a little: this is the harmless parent, named "root", and
            // its child "bad" holds the throwing probe. That gives the path "root/bad" looked for
            // in the log.
            var bad = new GameObject("root");
            var child = new GameObject("bad");
            child.transform.SetParent(bad.transform);
            var b = child.AddComponent<Probe>(); b.ThrowInUpdate = true;
            var good = new GameObject("good").AddComponent<Probe>();
            _host.Step(3);
            Assert.Equal(3, good.Updates);
            // Three calls in three steps: a throw neither disables the component nor ends its
            // later updates.
            Assert.Equal(3, b.Updates);
            Assert.Contains(lines, l => l.Contains("root/bad") && l.Contains("boom"));
        }
        finally { Debug.ConsoleEnabled = true; }
    }

    [Fact]
    public void Find_by_name_and_path_includes_inactive_objects()
    {
        var root = new GameObject("Root");
        var panel = new GameObject("Panel"); panel.transform.SetParent(root.transform);
        var btn = new GameObject("Btn_Close"); btn.transform.SetParent(panel.transform);
        panel.SetActive(false);
        Assert.Same(btn, GameObject.Find("Btn_Close"));
        Assert.Same(btn, GameObject.Find("Root/Panel/Btn_Close"));
        // A transform's Find starts below itself, so the path leaves out "Root", while
        // GameObject.Find above takes the path from the top.
        Assert.Same(btn.transform, root.transform.Find("Panel/Btn_Close"));
        Assert.Null(root.transform.Find("Panel/Missing"));
        // The button's own flag was not touched; it is inactive only through its parent, so the
        // two properties differ.
        Assert.False(btn.activeInHierarchy);
        Assert.True(btn.activeSelf);
    }

    /// <summary>
    /// One field for each case of cloning: a reference into the copied tree, one out of it, a
    /// mutable list and a plain value.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public GameObject? Inside;
        public GameObject? Outside;
        public List<int> Numbers = new();
        public int Value;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Item");
        var inner = new GameObject("Inner"); inner.transform.SetParent(root.transform);
        var hidden = new GameObject("Hidden"); hidden.transform.SetParent(root.transform); hidden.SetActive(false);
        var h = root.AddComponent<Holder>();
        h.Inside = inner; h.Outside = outside; h.Numbers.Add(7); h.Value = 3;
        root.transform.anchoredPosition = new Vector2(10, 20);

        // The new parent is also the object that Outside refers to. It is not part of the copied
        // tree, so the copied reference must still point at it and not at a clone.
        var copy = EngineObject.Instantiate(root, outside.transform);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Same(copy.transform.Find("Inner")!.gameObject, hc.Inside);
        Assert.Same(outside, hc.Outside);
        Assert.Equal(new[] { 7 }, hc.Numbers);
        // Equal content in a different list: adding to the copy's numbers must not change the
        // source's.
        Assert.NotSame(h.Numbers, hc.Numbers);
        Assert.Equal(3, hc.Value);
        Assert.Equal(new Vector2(10, 20), copy.transform.anchoredPosition);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.Same(outside.transform, copy.transform.parent);
    }

    [Fact]
    public void A_copied_button_toggle_and_field_have_listeners_of_their_own()
    {
        var root = new GameObject("Row");
        var button = root.AddComponent<Button>();
        var toggle = root.AddComponent<Toggle>();
        var field = root.AddComponent<InputField>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var copy = EngineObject.Instantiate(root);
        var b2 = copy.GetComponent<Button>()!;
        Assert.NotSame(button.onClick, b2.onClick);
        Assert.NotSame(toggle.onValueChanged, copy.GetComponent<Toggle>()!.onValueChanged);
        Assert.NotSame(field.onEndEdit, copy.GetComponent<InputField>()!.onEndEdit);
        // Binding the copy (replacing its listeners) leaves the original's alone.
        b2.onClick.RemoveAllListeners();
        b2.onClick.AddListener(() => clicks += 10);
        button.onClick.Invoke();
        // Only the original's listener ran. With a shared event the +10 listener would have
        // replaced it and clicks would be 10.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_text_lays_out_its_own_words()
    {
        var root = new GameObject("Label");
        var text = root.AddComponent<Text>();
        text.text = "one";
        // Reading the count here makes the original work out its lines before it is cloned, so a
        // layout shared with the copy would show up in the last assert as 3.
        Assert.Equal(1, text.lineCount);
        var copy = EngineObject.Instantiate(root).GetComponent<Text>()!;
        Assert.Equal("one", copy.text);
        copy.text = "one\ntwo\nthree";
        Assert.Equal(3, copy.lineCount);
        // The original still draws its own single line, not the copy's three.
        Assert.Equal(1, text.lineCount);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at its share of that span
    /// plus anchoredPosition. In the last row the width is 400 + 0 and the height 0 + 30; the top
    /// edge is 50 + 200 - 10 = 240, so y is 240 - 30 = 210.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect inside a 400x200 parent at (100,50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new Rect(250, 130, 100, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(110, 60, 380, 180) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 6), new(10, 10), new Rect(105, 56, 10, 10) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(10, 10), new Rect(485, 235, 10, 10) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new Rect(100, 210, 400, 30) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_place_the_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var parent = new GameObject("Parent");
        // With zero anchors and pivot, the position is the parent's lower left corner, which gives
        // the world rect (100, 50, 400, 200) that the expected values build on.
        parent.transform.anchorMin = parent.transform.anchorMax = Vector2.Zero;
        parent.transform.pivot = Vector2.Zero;
        parent.transform.anchoredPosition = new Vector2(100, 50);
        parent.transform.sizeDelta = new Vector2(400, 200);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        var rt = child.transform;
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        var r = rt.WorldRect;
        Assert.Equal(expected.x, r.x, 3);
        Assert.Equal(expected.y, r.y, 3);
        Assert.Equal(expected.width, r.width, 3);
        Assert.Equal(expected.height, r.height, 3);
    }

    [Fact]
    public void World_position_survives_reparenting_when_asked_and_scales_rotate()
    {
        var a = new GameObject("A"); a.transform.position = new Vector3(300, 200, 0);
        var b = new GameObject("B"); b.transform.position = new Vector3(100, 100, 0);
        b.transform.localScale = new Vector3(2, 2, 1);
        b.transform.localEulerAngles = new Vector3(0, 0, 90);
        a.transform.SetParent(b.transform, worldPositionStays: true);
        Assert.Equal(300, a.transform.position.X, 2);
        Assert.Equal(200, a.transform.position.Y, 2);
        // (300,200) relative to B: (200,100) world = local (50,-100) after undoing 2x and 90 degrees
        Assert.Equal(50, a.transform.localPosition.X, 2);
        Assert.Equal(-100, a.transform.localPosition.Y, 2);
        var screen = World.WorldToScreen(new Vector2(300, 200));
        // x passes through and y is measured from the opposite edge: 200 becomes 550, which fits a
        // height of 750.
        Assert.Equal(new Vector2(300, 550), screen);
    }

    private sealed class Runner : MonoBehaviour
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Goes through the kinds of wait in turn: one frame, a time, a nested routine and a
        /// condition. The marks carry the frame or the time at which each wait let go.
        /// </summary>
        public IEnumerator Routine()
        {
            Marks.Add("start@" + Time.frameCount);
            yield return null;
            Marks.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            Marks.Add("half@" + Math.Round(Time.time, 2));
            yield return Nested();
            yield return new WaitUntil(() => Flag);
            Marks.Add("flag");
        }
        private IEnumerator Nested() { Marks.Add("nested"); yield break; }
        public bool Flag;
    }

    [Fact]
    public void Coroutines_follow_the_manual_clock_and_stop_with_their_owner()
    {
        _host.FrameTime = 0.1f;
        var r = new GameObject("R").AddComponent<Runner>();
        _host.Step();
        // The routine runs up to its first yield inside this call, so "start@1" is there before
        // another step.
        r.StartCoroutine(r.Routine());
        Assert.Equal(new[] { "start@1" }, r.Marks);
        _host.Step();
        Assert.Equal("next@2", r.Marks[1]);
        // The timed wait began in frame 2 at 0.2 s, so it ends at 0.7 s, five frames of 0.1 s
        // later. The nested routine runs in that same step.
        _host.Step(5);
        Assert.Equal(new[] { "start@1", "next@2", "half@0.7", "nested" }, r.Marks);
        _host.Step(3);
        Assert.DoesNotContain("flag", r.Marks);
        r.gameObject.SetActive(false); // stops it
        // Set while the owner is inactive: if reactivation resumed the old routine, its condition
        // would now hold and "flag" would appear.
        r.Flag = true;
        r.gameObject.SetActive(true);
        _host.Step(3);
        Assert.DoesNotContain("flag", r.Marks);

        // A routine stopped from inside its own step (its owner closed) just ends.
        Coroutine? self = null;
        // The handle exists only once StartCoroutine has returned, so the routine gets a function
        // that reads the variable later.
        self = r.StartCoroutine(StopsItself(() => self!));
        _host.Step(2);
        Assert.False(self.IsRunning);
    }

    private static IEnumerator StopsItself(Func<Coroutine> me)
    {
        // This yield must come first. StartCoroutine runs the code before it while the caller's
        // variable is still null.
        yield return null;
        me().Stop();
    }

    [Fact]
    public async Task Posted_work_runs_on_the_next_frame_in_order()
    {
        var seen = new List<int>();
        // Posts from a pool thread. Each pass copies i into k, because the closures would
        // otherwise share one loop variable and could all add its final value.
        await Task.Run(() => { for (int i = 0; i < 5; i++) { int k = i; MainThread.Post(() => seen.Add(k)); } }).WaitAsync(TimeSpan.FromSeconds(5));
        // Posting only queues the work; it waits for the next step even though the posting task
        // has ended.
        Assert.Empty(seen);
        _host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
    }
}
