/*
 * Drives a real window host one Step at a time and checks its counters, its textures and buffers,
 * and the pixels it shows. Each test clears the global scene with Host.ResetAll, opens a host,
 * builds objects that the host finds without being handed them, and steps until the picture
 * settles. Only then does it take baseline counts, make one change and compare, since counts taken
 * earlier would include the first draws. The options object stays shared with the open host, so a
 * test can lengthen the idle frame midway. Screenshots are read back through PngImage.
 */
using Holdem.TestSupport;
using System.Diagnostics;
using System.Numerics;
using Host2 = Engine.RaylibHost.RaylibHost;
using Engine.RaylibHost;
using Engine.Tests.UI;
using Xunit.Abstractions;

namespace Engine.Tests.Window;

/// <summary>
/// The window host's cost in a real window (under Xvfb in CI): a still screen, even a dialog over
/// the blur, draws nothing and sleeps; work posted from another thread wakes it at once.
/// Without a display the cases are reported skipped.
/// </summary>
public sealed class HostCostWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public HostCostWindowTests(ITestOutputHelper output) => _out = output;
    /// <summary>
    /// xunit makes a new instance for each test and disposes it afterwards, so the scene is cleared
    /// even when an assertion failed. The host itself is closed earlier, by the using in the test.
    /// </summary>
    public void Dispose() => Host.ResetAll();

    /// <summary>
    /// Kept as a field because two tests change IdleFrameSeconds after the host has opened and rely
    /// on the host seeing the new value in this same object.
    /// </summary>
    private readonly RaylibHostOptions _options = new() { Width = 667, Height = 375, Resizable = false, Audio = false, Title = "host cost", WaitWhenIdle = true };

    /// <summary>
    /// The idle frame is the longest a still Step should sleep, in seconds. At 0.01, thirty still
    /// steps take roughly 0.3 s.
    /// </summary>
    private Host2 Open(double idleFrame)
    {
        _options.IdleFrameSeconds = idleFrame;
        return new Host2(_options);
    }

    /// <summary>
    /// The centre is measured from the parent's corner, not its middle: (150, 25) is the middle of
    /// a 300 by 50 parent. GetComponent finds the Image because Node was asked to add one.
    /// </summary>
    private static Image Box(string name, Transform parent, Vector2 centre, Vector2 size, Color colour)
    {
        var img = UiScene.Node(name, parent, centre, size, typeof(Image)).GetComponent<Image>()!;
        img.color = colour;
        return img;
    }

    [WindowFact]
    public void A_dialog_over_the_blur_draws_no_frame_once_it_settled()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var back = new GameObject("Back");
        back.AddComponent<Canvas>().sortingOrder = 0;
        Box("Felt", back.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
        var front = new GameObject("Dialog");
        front.AddComponent<Canvas>().sortingOrder = 10;
        Box("Panel", front.transform, World.CanvasSize / 2, new Vector2(500, 300), Color.Html("#1E3A4C"));
        // The threshold equals the dialog's sorting order, so the canvas at 0 lies under the blur
        // and the dialog at 10 stays out of it.
        new GameObject("Blur").AddComponent<ScreenBlur>().belowSortingOrder = 10;

        // Lets the first draws, including the blur's, finish before the baseline is taken; without
        // this they would count as frames drawn while still.
        for (int i = 0; i < 5; i++) host.Step();
        int drawn = host.FramesDrawn, waits = host.IdleWaits;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(drawn, host.FramesDrawn);
        // One of the 30 steps may pass without sleeping; a second one fails the test.
        Assert.True(host.IdleWaits >= waits + 29, $"only {host.IdleWaits - waits} of 30 still frames slept");

        // A change draws again, once.
        front.transform.Find("Panel")!.GetComponent<Image>()!.color = Color.white;
        // Two steps for one expected frame: this catches a change that is missed and also one that
        // keeps the host drawing after it has been shown.
        host.Step();
        host.Step();
        Assert.Equal(drawn + 1, host.FramesDrawn);
    }

    [WindowFact]
    public void A_frames_breakdown_counts_what_that_frame_made_and_nothing_from_before()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("Felt", canvas.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
        var label = UiScene.Node("Label", canvas.transform, new Vector2(300, 180), new Vector2(400, 80), typeof(Text)).GetComponent<Text>()!;
        label.text = "Pot 1,250";
        label.fontSize = 27;
        label.color = Color.white;
        host.Step();
        // Read straight after the step, because LastMade describes only the latest frame and the
        // next step replaces it.
        var first = host.Work.LastMade;
        Assert.True(first.Atlases >= 1, $"{first.Atlases} atlases in the frame that first drew the text");
        Assert.Contains($"{first.Atlases} atlases", host.Work.LastParts());

        // Drawn again in another colour: the same atlas, nothing new made.
        label.color = Color.Html("#FFD24A");
        int drawn = host.FramesDrawn;
        host.Step();
        // Proves that a frame really was drawn, so the zeros below mean nothing was made, not that
        // the step was skipped.
        Assert.Equal(drawn + 1, host.FramesDrawn);
        Assert.Equal((0, 0, 0), host.Work.LastMade);
        Assert.Contains("0 atlases", host.Work.LastParts());
    }

    [WindowFact]
    public void The_blurs_buffer_is_held_only_while_the_blur_shows()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var back = new GameObject("Back");
        back.AddComponent<Canvas>().sortingOrder = 0;
        Box("Felt", back.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
        var blur = new GameObject("Blur").AddComponent<ScreenBlur>();
        blur.belowSortingOrder = 10;
        host.Step();
        // The reference is held past the blur's own use of it, so that the test can still ask
        // whether this buffer was freed.
        var first = blur.Buffer;
        Assert.NotNull(first);
        int rendered = blur.RenderedFrames;

        blur.enabled = false;
        // The blur lets go of its buffer as soon as it is disabled, before any step. Whether the
        // buffer itself is gone is asked only after the next step.
        Assert.Null(blur.Buffer);
        host.Step();
        Assert.False(first!.IsAlive);
        // The step in between ran with the blur off, so it must not have rendered a blurred frame.
        Assert.Equal(rendered, blur.RenderedFrames);

        // Shown again: a new buffer, drawn blurred.
        blur.enabled = true;
        host.Step();
        Assert.NotNull(blur.Buffer);
        Assert.NotSame(first, blur.Buffer);
        Assert.True(blur.RenderedFrames > rendered);
    }

    [WindowFact]
    public void Work_posted_from_another_thread_wakes_an_idle_host_at_once()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = Box("Box", canvas.transform, new Vector2(100, 100), new Vector2(50, 50), Color.white);
        // The first picture must be drawn before the timing starts; otherwise the timed Step would
        // have drawing to do and would not sleep.
        for (int i = 0; i < 3; i++) host.Step();
        _options.IdleFrameSeconds = 30; // from now on an idle frame would come only after 30 s

        bool ran = false;
        // The 200 ms pause gives the main thread time to fall asleep inside Step, so the post has
        // to wake it and is not simply found waiting.
        var poster = new Thread(() => { Thread.Sleep(200); MainThread.Post(() => { ran = true; box.color = Color.black; }); });
        var clock = Stopwatch.StartNew();
        poster.Start();
        host.Step(); // sleeps until the post
        // The step that is woken may return before it runs the posted action, so one more is
        // allowed. It is skipped when the action already ran, as another step could sleep again.
        if (!ran) host.Step();
        poster.Join();
        _out.WriteLine($"woken after {clock.ElapsedMilliseconds} ms");
        Assert.True(ran);
        // Ten seconds lies far from both outcomes: a working wake comes after about 0.2 s, a
        // missed one after 30 s. A slow machine therefore does not fail the test.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the post waited {clock.Elapsed.TotalSeconds:F1} s for the idle frame");

        // A timed wait ends the sleep when it is due, not at the idle frame.
        var timed = new GameObject("T").AddComponent<Probe>();
        // The idle frame is still 30 s here, so only the coroutine's own due time can end the
        // sleep within the 10 s limit.
        timed.StartCoroutine(timed.After(0.3f));
        clock.Restart();
        while (!timed.Done && clock.Elapsed < TimeSpan.FromSeconds(10)) host.Step();
        Assert.True(timed.Done && clock.Elapsed < TimeSpan.FromSeconds(10), "a 0.3 s wait slept until the idle frame");
    }

    [WindowFact]
    public void Pictures_from_files_give_up_their_memory_copy_once_uploaded_and_pictures_made_in_code_keep_it()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var made = new Texture2D(4, 4, null, "made");
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) made.SetPixel(x, y, Color.Html("#F5C542"));
        // Encoding and decoding gives a picture with file bytes behind it and the same colour as
        // the one made in code, so the two differ only in where they came from.
        var fromFile = Texture2D.Decode(Png.Encode(made), "file")!;
        Assert.Equal((4, 4), (fromFile.width, fromFile.height)); // known before any decoding
        Assert.False(fromFile.isReadable);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("File", canvas.transform, new Vector2(100, 100), new Vector2(80, 80), Color.white).sprite = Sprite.Create(fromFile);
        Box("Made", canvas.transform, new Vector2(300, 100), new Vector2(80, 80), Color.white).sprite = Sprite.Create(made);
        // A single step is enough to draw both pictures, and drawing is what uploads them; the
        // release is expected within that same step.
        host.Step();
        Assert.True(fromFile.PixelsReleased);
        Assert.Empty(fromFile.Pixels);
        Assert.Throws<InvalidOperationException>(() => fromFile.GetPixel(0, 0));
        Assert.False(made.PixelsReleased);
        Assert.Equal(Color.Html("#F5C542"), made.GetPixel(1, 1));

        // The released picture still shows: the GPU holds it.
        var shot = Path.Combine(Path.GetTempPath(), $"holdem-release-{Guid.NewGuid():N}.png");
        try
        {
            host.Screenshot(shot);
            var png = PngImage.Read(shot);
            // Scene positions are in canvas units, which reach beyond the 667 by 375 window, so
            // they must be converted before they can index the screenshot.
            var p = World.WorldToScreen(new Vector2(100, 100));
            var (r, g, b, _) = png[(int)p.X, (int)p.Y];
            // The limits allow some drift around #F5C542 (245, 197, 66). Plain white fails on
            // green and blue, so a box drawn without its picture does not pass.
            Assert.True(r > 0xE0 && g is > 0xB0 and < 0xD8 && b < 0x60, $"released picture drawn as #{r:X2}{g:X2}{b:X2}");
        }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void Pictures_given_up_after_upload_are_collected_once_when_the_host_goes_idle()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        // The size matters: 1100 x 1100 pixels at 4 bytes make 4,840,000 bytes, where the 4 by 4
        // pictures of other tests would give up only 64.
        var big = new Texture2D(1100, 1100, null, "big"); // 4.8 MB of pixels
        var fromFile = Texture2D.Decode(Png.Encode(big), "file")!;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("File", canvas.transform, new Vector2(300, 200), new Vector2(200, 200), Color.white).sprite = Sprite.Create(fromFile);
        // The first step uploads the picture and gives up its pixels; the later ones have nothing
        // to draw, which lets the host go idle and collect.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.True(fromFile.PixelsReleased);
        Assert.Equal(1, host.Collections);
        // Still: no further collections, however long it idles.
        for (int i = 0; i < 20; i++) host.Step();
        Assert.Equal(1, host.Collections);
    }

    [WindowFact]
    public void Pictures_given_up_are_collected_once_loading_settled_while_something_keeps_moving()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var fromFile = Texture2D.Decode(Png.Encode(new Texture2D(1100, 1100, null, "big")), "file")!;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("File", canvas.transform, new Vector2(300, 200), new Vector2(200, 200), Color.white).sprite = Sprite.Create(fromFile);
        // The spinner changes the scene on every update, so the host has no idle moment in which
        // to collect and must choose another time.
        Box("Spinner", canvas.transform, new Vector2(100, 100), new Vector2(40, 40), Color.white).gameObject.AddComponent<Spin>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        host.Step();
        Assert.True(fromFile.PixelsReleased);
        Assert.Equal(0, host.Collections); // not in the middle of loading
        while (host.Collections == 0 && wall.Elapsed.TotalSeconds < 10) host.Step();
        Assert.True(host.Collections == 1, "no collection within 10 s while the spinner moved");
        Assert.Equal(0, host.IdleWaits); // it never went idle: the release did not wait for that
        int frames = host.FramesDrawn;
        // 1.5 s is longer than one second, so a collection repeated every second would show up in
        // the count below.
        var more = System.Diagnostics.Stopwatch.StartNew();
        while (more.Elapsed.TotalSeconds < 1.5) host.Step();
        Assert.True(host.FramesDrawn > frames, "the spinner stopped drawing");
        Assert.Equal(1, host.Collections); // once, not every second it keeps moving
    }

    /// <summary>
    /// Turns one degree per update, counted in frames and not in time, so even two updates in quick
    /// succession leave a visible change to draw.
    /// </summary>
    private sealed class Spin : MonoBehaviour
    {
        private int _frame;
        protected internal override void Update() => transform.localEulerAngles = new Vector3(0, 0, ++_frame);
    }

    [WindowFact]
    public void The_clock_keeps_up_with_the_hosts_sleeps_and_a_focused_caret_wakes_it_only_to_blink()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = UiScene.Node("Input", canvas.transform, new Vector2(300, 200), new Vector2(300, 50), typeof(Image), typeof(InputField));
        var field = go.GetComponent<InputField>()!;
        field.textComponent = UiScene.Node("Text", go.transform, new Vector2(150, 25), new Vector2(280, 40), typeof(Text)).GetComponent<Text>();
        for (int i = 0; i < 3; i++) host.Step();
        _options.IdleFrameSeconds = 30; // from now on an idle frame would come only after 30 s

        // Three timed waits in a row: the host sleeps through each, and game time keeps up with
        // the wall's (were a sleep counted as a short frame, each wait would take several).
        var timed = new GameObject("T").AddComponent<Probe>();
        // Waits uses WaitForSeconds, which runs on game time. If sleeps were not added to that
        // clock, the waits would stretch and the lag below would grow.
        timed.StartCoroutine(timed.Waits(3, 0.5f));
        var wall = Stopwatch.StartNew();
        double t0 = Time.UnscaledTimeAsDouble;
        while (!timed.Done && wall.Elapsed < TimeSpan.FromSeconds(15)) host.Step();
        Assert.True(timed.Done, "three 0.5 s waits did not end within 15 s");
        // Wall time passed minus game time passed: 1.55 s on the wall against 1.50 s in the game
        // gives a lag of 0.05 s.
        double lag = wall.Elapsed.TotalSeconds - (Time.UnscaledTimeAsDouble - t0);
        // The limit is below one 0.5 s wait, so losing even a single whole sleep fails the test.
        Assert.True(lag < 0.4, $"game time fell {lag:F2} s behind the wall over the waits");

        // A focused caret: about one drawn frame per blink (0.85 blinks a second: a change every
        // 0.59 s), not a frame at the display rate.
        field.ActivateInputField();
        // Draws the newly focused field before the baseline, so that frame is not counted as a
        // blink.
        host.Step();
        int drawn = host.FramesDrawn, run = host.FramesRun;
        wall.Restart();
        while (wall.Elapsed < TimeSpan.FromSeconds(2)) host.Step();
        int blinks = host.FramesDrawn - drawn;
        _out.WriteLine($"caret: {blinks} frames drawn, {host.FramesRun - run} run in 2 s");
        // 2 s divided by 0.59 s gives about 3.4 changes, so three or four frames are expected; the
        // range leaves room for timing at both ends.
        Assert.InRange(blinks, 2, 6);
        // Frames that ran without drawing count here too. A host running at 60 frames a second
        // would reach about 120.
        Assert.True(host.FramesRun - run <= 12, $"{host.FramesRun - run} frames ran for a blinking caret in 2 s");
    }

    [WindowFact]
    public void An_evicted_picture_is_drawn_again_from_its_file()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        var made = new Texture2D(4, 4, null, "made");
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) made.SetPixel(x, y, Color.Html("#F5C542"));
        var pic = Texture2D.Decode(Png.Encode(made), "file")!;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("File", canvas.transform, new Vector2(100, 100), new Vector2(80, 80), Color.white).sprite = Sprite.Create(pic);
        host.Step();
        Assert.NotNull(pic.NativeHandle);

        // Evict only marks the picture: its GPU copy goes during the next step, which is why
        // residency is checked after that step and not here.
        Assert.True(pic.Evict());
        host.Step(); // the host gives the GPU copy back
        Assert.False(pic.IsResident);
        var shot = Path.Combine(Path.GetTempPath(), $"holdem-evict-{Guid.NewGuid():N}.png");
        try
        {
            // The screenshot draws the scene anew and so needs the evicted picture, which forces
            // it to be decoded and uploaded again.
            host.Screenshot(shot);
            var png = PngImage.Read(shot);
            var p = World.WorldToScreen(new Vector2(100, 100));
            var (r, g, b, _) = png[(int)p.X, (int)p.Y];
            Assert.True(r > 0xE0 && g is > 0xB0 and < 0xD8 && b < 0x60, $"evicted picture drawn as #{r:X2}{g:X2}{b:X2}");
            Assert.True(pic.IsResident && pic.PixelsReleased); // uploaded again, memory copy freed again
        }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void A_partly_redrawn_frame_matches_the_whole_redraw_pixel_for_pixel()
    {
        Host.ResetAll();
        using var host = Open(0.01);
        // Overlapping pictures, a rotated one, half-transparent ones, text, and a clipped panel.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("Felt", canvas.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
        var card = Box("Card", canvas.transform, new Vector2(300, 400), new Vector2(160, 220), Color.white);
        card.transform.localEulerAngles = new Vector3(0, 0, 12);
        var chip = Box("Chip", canvas.transform, new Vector2(360, 330), new Vector2(90, 90), new Color(0.9f, 0.2f, 0.2f, 0.6f));
        var label = UiScene.Node("Label", canvas.transform, new Vector2(330, 420), new Vector2(300, 60), typeof(Text)).GetComponent<Text>()!;
        label.text = "Pot 1,250";
        label.fontSize = 40;
        label.color = Color.Html("#F5C542");
        var panel = Box("Panel", canvas.transform, new Vector2(900, 400), new Vector2(300, 200), Color.Html("#1E3A4C"));
        panel.gameObject.AddComponent<RectMask2D>();
        // Spans x 160 to 360 and y 90 to 210 inside a 300 by 200 panel, so it sticks out on two
        // sides and the mask has something to cut.
        var inside = Box("Inside", panel.transform, new Vector2(260, 150), new Vector2(200, 120), Color.Html("#F5C542"));
        var shade = Box("Shade", canvas.transform, new Vector2(700, 380), new Vector2(400, 160), new Color(0, 0, 0, 0.4f));
        for (int i = 0; i < 3; i++) host.Step();

        // The changes add up: each starts from the scene the one before left behind, so reordering
        // them changes what is tested. The shade, for example, must still be there when the
        // clipped child moves under it.
        var changes = new (string what, Action change)[]
        {
            ("a half-transparent chip moves over the rotated card and the text", () => chip.rectTransform.anchoredPosition += new Vector2(23, -17)),
            ("the text changes under the chip", () => label.text = "Pot 12,500"),
            ("a clipped child moves under the shade", () => inside.rectTransform.anchoredPosition += new Vector2(-40, 30)),
            ("the shade goes", () => shade.gameObject.SetActive(false)),
            ("the card turns", () => card.transform.localEulerAngles = new Vector3(0, 0, -8)),
        };
        int partial = host.PartialFrames;
        var dir = Path.Combine(Path.GetTempPath(), $"holdem-partial-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            int n = 0;
            foreach (var (what, change) in changes)
            {
                change();
                host.Step();
                // Without this check a frame drawn whole would match the whole redraw trivially,
                // and the comparison would prove nothing about partial drawing.
                Assert.True(host.PartialFrames > partial, $"{what}: the frame was drawn whole");
                partial = host.PartialFrames;
                var shownPath = Path.Combine(dir, $"{n}-shown.png");
                var wholePath = Path.Combine(dir, $"{n++}-whole.png");
                // The shown frame must be saved first, because Screenshot redraws everything and
                // replaces the kept picture that is under test.
                host.SaveShownFrame(shownPath);
                host.Screenshot(wholePath);
                var shown = PngImage.Read(shownPath);
                var whole = PngImage.Read(wholePath);
                // Colours are compared exactly, alpha included and with no tolerance: both
                // pictures come from the same host and scene, so any difference comes from the
                // partial redraw.
                int differ = 0;
                for (int y = 0; y < whole.Height; y++)
                    for (int x = 0; x < whole.Width; x++)
                        if (shown[x, y] != whole[x, y]) differ++;
                Assert.True(differ == 0, $"{what}: {differ} pixels differ from the whole redraw");
                host.Step(); // the kept picture is the whole redraw again; the next change starts from it
            }
        }
        finally
        {
            // Setting HOLDEM_KEEP_SHOTS keeps the numbered pairs of shown and whole pictures, so a
            // mismatch can be looked at afterwards.
            if (Environment.GetEnvironmentVariable("HOLDEM_KEEP_SHOTS") == null) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Done is set only after the last wait has ended, and the tests poll it between steps. After
    /// waits in real time, Waits in game time; the clock test depends on that difference.
    /// </summary>
    private sealed class Probe : MonoBehaviour
    {
        public bool Done;
        public System.Collections.IEnumerator After(float s) { yield return new WaitForSecondsRealtime(s); Done = true; }
        public System.Collections.IEnumerator Waits(int n, float s) { for (int i = 0; i < n; i++) yield return new WaitForSeconds(s); Done = true; }
    }
}
