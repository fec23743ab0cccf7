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
/// Without a display the cases pass with a note.
/// </summary>
public sealed class HostCostWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public HostCostWindowTests(ITestOutputHelper output) => _out = output;
    public void Dispose() => Host.ResetAll();

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private readonly RaylibHostOptions _options = new() { Width = 667, Height = 375, Resizable = false, Audio = false, Title = "host cost", WaitWhenIdle = true };

    private Host2 Open(double idleFrame)
    {
        _options.IdleFrameSeconds = idleFrame;
        return new Host2(_options);
    }

    private static Image Box(string name, Transform parent, Vector2 centre, Vector2 size, Color colour)
    {
        var img = UiScene.Node(name, parent, centre, size, typeof(Image)).GetComponent<Image>()!;
        img.color = colour;
        return img;
    }

    [Fact]
    public void A_dialog_over_the_blur_draws_no_frame_once_it_settled()
    {
        if (!HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
        Host.ResetAll();
        using var host = Open(0.01);
        var back = new GameObject("Back");
        back.AddComponent<Canvas>().sortingOrder = 0;
        Box("Felt", back.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
        var front = new GameObject("Dialog");
        front.AddComponent<Canvas>().sortingOrder = 10;
        Box("Panel", front.transform, World.CanvasSize / 2, new Vector2(500, 300), Color.Html("#1E3A4C"));
        new GameObject("Blur").AddComponent<ScreenBlur>().belowSortingOrder = 10;

        for (int i = 0; i < 5; i++) host.Step();
        int drawn = host.FramesDrawn, waits = host.IdleWaits;
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(drawn, host.FramesDrawn);
        Assert.True(host.IdleWaits >= waits + 29, $"only {host.IdleWaits - waits} of 30 still frames slept");

        // A change draws again, once.
        front.transform.Find("Panel")!.GetComponent<Image>()!.color = Color.white;
        host.Step();
        host.Step();
        Assert.Equal(drawn + 1, host.FramesDrawn);
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_an_idle_host_at_once()
    {
        if (!HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
        Host.ResetAll();
        using var host = Open(0.01);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = Box("Box", canvas.transform, new Vector2(100, 100), new Vector2(50, 50), Color.white);
        for (int i = 0; i < 3; i++) host.Step();
        _options.IdleFrameSeconds = 30; // from now on an idle frame would come only after 30 s

        bool ran = false;
        var poster = new Thread(() => { Thread.Sleep(200); MainThread.Post(() => { ran = true; box.color = Color.black; }); });
        var clock = Stopwatch.StartNew();
        poster.Start();
        host.Step(); // sleeps until the post
        if (!ran) host.Step();
        poster.Join();
        _out.WriteLine($"woken after {clock.ElapsedMilliseconds} ms");
        Assert.True(ran);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the post waited {clock.Elapsed.TotalSeconds:F1} s for the idle frame");

        // A timed wait ends the sleep when it is due, not at the idle frame.
        var timed = new GameObject("T").AddComponent<Probe>();
        timed.StartCoroutine(timed.After(0.3f));
        clock.Restart();
        while (!timed.Done && clock.Elapsed < TimeSpan.FromSeconds(10)) host.Step();
        Assert.True(timed.Done && clock.Elapsed < TimeSpan.FromSeconds(10), "a 0.3 s wait slept until the idle frame");
    }

    [Fact]
    public void Pictures_from_files_give_up_their_memory_copy_once_uploaded_and_pictures_made_in_code_keep_it()
    {
        if (!HasDisplay) { _out.WriteLine("skipped: no DISPLAY (run under xvfb-run)"); return; }
        Host.ResetAll();
        using var host = Open(0.01);
        var made = new Texture2D(4, 4, null, "made");
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) made.SetPixel(x, y, Color.Html("#F5C542"));
        var fromFile = Texture2D.Decode(Png.Encode(made), "file")!;
        Assert.Equal((4, 4), (fromFile.width, fromFile.height)); // known before any decoding
        Assert.False(fromFile.isReadable);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Box("File", canvas.transform, new Vector2(100, 100), new Vector2(80, 80), Color.white).sprite = Sprite.Create(fromFile);
        Box("Made", canvas.transform, new Vector2(300, 100), new Vector2(80, 80), Color.white).sprite = Sprite.Create(made);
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
            var p = World.WorldToScreen(new Vector2(100, 100));
            var (r, g, b, _) = png[(int)p.X, (int)p.Y];
            Assert.True(r > 0xE0 && g is > 0xB0 and < 0xD8 && b < 0x60, $"released picture drawn as #{r:X2}{g:X2}{b:X2}");
        }
        finally { File.Delete(shot); }
    }

    private sealed class Probe : MonoBehaviour
    {
        public bool Done;
        public System.Collections.IEnumerator After(float s) { yield return new WaitForSecondsRealtime(s); Done = true; }
    }
}
