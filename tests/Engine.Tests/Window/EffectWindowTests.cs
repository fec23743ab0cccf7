/*
 * Checks screen effects by opening a small real window, building a scene, stepping the host and
 * comparing pixels of the saved picture. Each test follows the same path: reset the engine, open
 * the host, place coloured boxes, Step to draw, Shot to save and read the frame, and Px to turn
 * canvas positions into picture pixels. Engine state is shared between tests, so each one resets
 * it before opening its window and again at the end. A change to an effect shows only after
 * another Step.
 */
using Holdem.TestSupport;
using System.Numerics;

using Engine.Tests.UI;
using Xunit.Abstractions;

namespace Engine.Tests.Window;

/// <summary>
/// Draws the effects in a real window (under Xvfb in CI) and reads the picture back: the blur,
/// the darkening with a hole, and a subtree rendered into a texture shown by a raw image.
/// Without a display the cases are reported skipped.
/// </summary>
public sealed class EffectWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "holdem-fx-" + Guid.NewGuid().ToString("N"));

    public EffectWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // Setting the variable to anything keeps the pictures for viewing; the folder exists only
        // if a shot was taken.
        if (Environment.GetEnvironmentVariable("HOLDEM_KEEP_SHOTS") == null && Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The darkening with holes as the table uses it: holes in window pixels from the top-left.</summary>
    private sealed class Darken : ScreenEffect
    {
        public readonly Material Mat = new("Dorin/DarkEffect");
        public Vector4[] Holes = Array.Empty<Vector4>();
        /// <summary>
        /// The values are set on every call, so holes changed between two steps show in the next
        /// frame. The count goes along with the array, and with no holes it is 0.
        /// </summary>
        protected internal override Material? OnRenderImage(int w, int h)
        {
            Mat.SetInt("_SmoothLength", 10);
            Mat.SetColor("_DarkColor", new Color(0, 0, 0, 0.8f));
            Mat.SetInt("_ItemCnt", Holes.Length);
            Mat.SetVectorArray("_Item", Holes);
            return Mat;
        }
    }

    private static GameObject Box(string name, Transform parent, Vector2 centre, Vector2 size, Color colour)
    {
        var go = UiScene.Node(name, parent, centre, size, typeof(Image));
        go.GetComponent<Image>()!.color = colour;
        return go;
    }

    [WindowFact]
    public void Blur_softens_the_canvases_below_it_and_the_darkening_leaves_its_hole_clear()
    {
        Host.ResetAll();
        using var host = new Engine.RaylibHost.RaylibHost(new Engine.RaylibHost.RaylibHostOptions { Width = 667, Height = 375, Resizable = false, Audio = false, Title = "effects" });
        try
        {
            // Back canvas: black and white bars 20 units wide (10 window pixels at this size).
            var back = new GameObject("Back");
            back.AddComponent<Canvas>().sortingOrder = 0;
            Box("Felt", back.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
            // Centres run from 110 to 490, so the bars cover x 100 to 500 and y 225 to 525 without
            // gaps.
            for (int i = 0; i < 20; i++)
                Box("Bar" + i, back.transform, new Vector2(110 + i * 20, 375), new Vector2(20, 300), i % 2 == 0 ? Color.white : Color.black);
            // Front canvas: a sharp gold square, never blurred.
            var front = new GameObject("Front");
            front.AddComponent<Canvas>().sortingOrder = 5;
            Box("Gold", front.transform, new Vector2(1000, 375), new Vector2(200, 200), Color.Html("#F5C542"));

            // The limit equals the front canvas's order: the back canvas at 0 lies below it and is
            // blurred, the front one at 5 is not.
            var blur = new GameObject("Blur").AddComponent<ScreenBlur>();
            blur.belowSortingOrder = 5;
            blur.enabled = false;
            var dark = new GameObject("Dark").AddComponent<Darken>();
            dark.enabled = false;
            // Both effects are still off, so this frame is the sharp picture the later ones are
            // compared with.
            host.Step();

            var sharp = Shot(host, "sharp.png");
            blur.enabled = true;
            host.Step();
            var soft = Shot(host, "blurred.png");

            // Along a row through the bars: sharp has only near-black and near-white, blurred has greys.
            int y = Px(new Vector2(0, 375)).y;
            // Starts and ends inside the bars, away from the felt at either side. At half a pixel
            // per unit this is pixels 65 to 225, 160 in all.
            int x0 = Px(new Vector2(130, 0)).x, x1 = Px(new Vector2(450, 0)).x;
            // For 160 pixels the limits below come to fewer than 16 greys when sharp, more than 40
            // when blurred, and more than 53 changed by over 30 levels.
            int sharpGreys = 0, softGreys = 0, changed = 0;
            for (int x = x0; x < x1; x++)
            {
                var a = sharp[x, y].r; var b = soft[x, y].r;
                if (a is > 40 and < 215) sharpGreys++;
                if (b is > 40 and < 215) softGreys++;
                if (Math.Abs(a - b) > 30) changed++;
            }
            _out.WriteLine($"greys sharp {sharpGreys}, blurred {softGreys}, changed {changed} of {x1 - x0}");
            Assert.True(sharpGreys < (x1 - x0) / 10, $"sharp bars show {sharpGreys} grey pixels");
            Assert.True(softGreys > (x1 - x0) / 4, $"blurred bars show only {softGreys} grey pixels");
            Assert.True(changed > (x1 - x0) / 3);
            var (gx, gy) = Px(new Vector2(1000, 375));
            Assert.Equal(sharp[gx, gy], soft[gx, gy]); // the front canvas stays sharp
            // This point is well away from the bars, so the blur mixes felt with felt only and the
            // colour must not move.
            var (fx, fy) = Px(new Vector2(40, 700));
            Assert.True(Near(soft[fx, fy], "#0B5D3B", 8), "flat felt keeps its colour under the blur");

            // Darkening over everything, with one hole over the gold square.
            blur.enabled = false;
            // The blur goes off first, so that the gold and its surroundings are judged under the
            // darkening alone.
            var hole = Px(new Vector2(1000, 375));
            dark.Holes = new[] { new Vector4(hole.x, hole.y, 40, 0) };
            dark.enabled = true;
            host.Step();
            var darkShot = Shot(host, "darkened.png");
            Assert.True(Near(darkShot[hole.x, hole.y], "#F5C542", 8), "the hole's centre stays clear");
            // The gold reaches up to y 475, so 465 is still on it. The 90 units are 45 pixels,
            // beyond the 40 given for the hole.
            var (ox, oy) = Px(new Vector2(1000, 375 + 90)); // still on the gold square, outside the hole
            var o = darkShot[ox, oy];
            // Black at 0.8 leaves a fifth of the gold: red 245 becomes 49 and green 197 becomes
            // 39, both under the limits.
            Assert.True(o.r < 80 && o.g < 60, $"outside the hole is darkened: #{o.r:X2}{o.g:X2}{o.b:X2}");
        }
        finally { Host.ResetAll(); }
    }

    [WindowFact]
    public void A_subtree_rendered_into_a_texture_is_shown_by_a_raw_image_the_right_way_up()
    {
        Host.ResetAll();
        using var host = new Engine.RaylibHost.RaylibHost(new Engine.RaylibHost.RaylibHostOptions { Width = 667, Height = 375, Resizable = false, Audio = false, Title = "effects" });
        try
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Box("Felt", canvas.transform, World.CanvasSize / 2, World.CanvasSize, Color.Html("#0B5D3B"));
            // The camera sits far off-screen; its content: red above, blue below.
            var cam = UiScene.Node("Cam", canvas.transform, new Vector2(20000, 0), new Vector2(1, 1));
            var rt = cam.AddComponent<RenderToTexture>();
            rt.targetTexture = new RenderTexture(100, 100);
            rt.backgroundColor = Color.black;
            Box("Red", cam.transform, new Vector2(0, 25), new Vector2(100, 50), Color.red).transform.anchorMin = new Vector2(0.5f, 0.5f);
            var blue = Box("Blue", cam.transform, new Vector2(0, -25), new Vector2(100, 50), Color.blue);
            // Node anchors to the parent's corner; anchoring to the middle makes the offsets count
            // from the camera's centre. Red then covers y 0 to 50 and blue -50 to 0, which
            // together fill the 100 x 100 texture.
            foreach (var t in new[] { cam.transform.Find("Red")!, blue.transform }) t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);

            var shown = UiScene.Node("Shown", canvas.transform, new Vector2(667, 375), new Vector2(200, 200), typeof(RawImage));
            shown.GetComponent<RawImage>()!.texture = rt.targetTexture;
            host.Step();
            var png = Shot(host, "render-to-texture.png");

            Assert.True(rt.RenderedFrames > 0);
            // The raw image spans y 275 to 475, so 430 and 320 lie 55 units above and below its
            // centre. A picture shown upside down would swap the two colours.
            var top = png[Px(new Vector2(667, 430)).x, Px(new Vector2(667, 430)).y];
            var bottom = png[Px(new Vector2(667, 320)).x, Px(new Vector2(667, 320)).y];
            Assert.True(top.r > 200 && top.b < 50, $"top half: #{top.r:X2}{top.g:X2}{top.b:X2}");
            Assert.True(bottom.b > 200 && bottom.r < 50, $"bottom half: #{bottom.r:X2}{bottom.g:X2}{bottom.b:X2}");
        }
        finally { Host.ResetAll(); }
    }

    /// <summary>
    /// Fractions are cut off, giving a column and a row counted from the top-left, as the picture
    /// and the holes use them.
    /// </summary>
    private static (int x, int y) Px(Vector2 world)
    {
        var p = World.WorldToScreen(world);
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Html gives channels from 0 to 1, so they are scaled to 255 before comparing; alpha is
    /// ignored.
    /// </summary>
    private static bool Near((byte r, byte g, byte b, byte a) px, string html, int tol)
    {
        var c = Color.Html(html);
        return Math.Abs(px.r - c.r * 255) <= tol && Math.Abs(px.g - c.g * 255) <= tol && Math.Abs(px.b - c.b * 255) <= tol;
    }

    /// <summary>
    /// Saves what the last Step drew, so call Step after changing the scene.
    /// </summary>
    private PngImage Shot(Engine.RaylibHost.RaylibHost host, string name)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, name);
        host.Screenshot(path);
        return PngImage.Read(path);
    }
}
