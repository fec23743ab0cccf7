/*
 * Compares the engine's text with raylib's own, in a real window. Reference64 loads the yardstick,
 * a face rasterised at 64 px; layout widths are compared with it directly, while drawn text is
 * read back from the window as one byte of red per pixel. DrawBoth draws a text with the host's
 * renderer and then with raylib, Supersampled builds a finer reference, and Ink reduces a picture
 * to its extent and centre. The last two tests go through whole scenes instead and watch the
 * number of atlases and the life of a font across windows. Everything that loads or draws needs an
 * open window.
 */
using System.Numerics;
using Engine.RaylibHost;
using Engine.Tests.UI;
using Holdem.TestSupport;
using Raylib_cs;
using Xunit.Abstractions;
using Host2 = Engine.RaylibHost.RaylibHost;
using RFont = Raylib_cs.Font;

namespace Engine.Tests.Window;

/// <summary>
/// Text in a real window (under Xvfb in CI): layout measures exactly as raylib does with the face
/// rasterised at 64 px, the glyphs drawn from smaller atlases land where raylib's own 64 px
/// drawing puts them, a text tweened in scale keeps a bounded set of atlases, and a font used in
/// a closed window draws again in the next. Without a display the cases are reported skipped.
/// </summary>
public sealed class FontWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    public FontWindowTests(ITestOutputHelper output) => _out = output;
    /// <summary>
    /// Runs after each test, also a failed one, so no engine state reaches the next window.
    /// </summary>
    public void Dispose() => Host.ResetAll();

    // 750 pixels high: one canvas unit is one pixel.
    private static Host2 Open() => new(new RaylibHostOptions { Width = 800, Height = 750, Resizable = false, Audio = false, Title = "fonts" });

    /// <summary>
    /// The mix covers accents, typographic signs, card suits, characters the faces may lack, and a
    /// line break, where the width is that of the longest line.
    /// </summary>
    private static readonly string[] Lines =
    {
        "Leave the table and go back to the hall?",
        "Ação não é possível: R$ 1.250,00",
        "Çà ÿ Œuvre – “quoted” … 99€ ♠♥♦♣",
        "Unknown 日本 glyphs",
        "two lines\nthe second one longer",
    };

    /// <summary>
    /// Needs an open window, since the glyphs go into a texture. It loads the same codepoints as
    /// the host's fonts, so both sides have the same glyphs to choose from. The caller must unload
    /// the font.
    /// </summary>
    private static unsafe RFont Reference64(string path)
    {
        var cps = RaylibFonts.Codepoints;
        RFont f;
        // The array is pinned because native code reads it through the pointer.
        fixed (int* p = cps) f = Raylib.LoadFontEx(path, RaylibFonts.MetricsSize, cps, cps.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear); // as the host drew its 64 px faces
        return f;
    }

    [WindowFact]
    public void Layout_widths_are_raylibs_own_at_64_px_for_both_faces_and_any_size()
    {
        Host.ResetAll();
        using var host = Open();
        foreach (var font in new[] { Engine.Font.Default!, Engine.Font.DefaultBold! })
        {
            var reference = Reference64(font.Path);
            try
            {
                foreach (var line in Lines)
                    foreach (var size in new[] { 11f, 20f, 24.5f, 34f, 80f })
                    {
                        // Engine sizes are em sizes while raylib takes a line height, hence the
                        // factor. Spacing is 0, and the widths must match exactly, without a
                        // tolerance.
                        float expected = Raylib.MeasureTextEx(reference, line, size * RaylibFonts.EmToLine, 0).X;
                        Assert.Equal(expected, TextMetrics.Measurer.MeasureWidth(font, line, size));
                    }
            }
            finally { Raylib.UnloadFont(reference); }
        }
        Assert.Equal(0, host.Fonts.AtlasCount); // measuring alone makes no atlas
    }

    // The text drawn by the host's renderer, and the same text by raylib with the 64 px font, each
    // alone on black; the red channel of the window after each.
    private static (byte[] ours, byte[] raylibs) DrawBoth(Engine.Font font, string text, float em, Vector2 pixelTopLeft)
    {
        // The fonts and renderer made here are separate from the host's, so this drawing does not
        // change the host's atlas count.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var fonts = new RaylibFonts();
        var renderer = new RaylibRenderer(fonts);
        var reference = Reference64(font.Path);
        try
        {
            // Both texts are drawn and read within one frame, before EndDrawing swaps the buffers;
            // the second clear removes the first text. The engine's y is turned over: pixel row
            // 40.6 in a 750 high window is world y 709.4.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.BeginFrame();
            // World y is up: the line's top-left in world units.
            renderer.DrawText(font, text, em, new Vector2(pixelTopLeft.X, h - pixelTopLeft.Y), Matrix3x2.Identity, Color.white);
            renderer.EndFrame();
            var ours = Grab(w, h);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTextEx(reference, text, pixelTopLeft, em * RaylibFonts.EmToLine, 0, Raylib_cs.Color.White);
            var theirs = Grab(w, h);
            Raylib.EndDrawing();
            return (ours, theirs);
        }
        finally
        {
            // These hold graphics resources, so they must go while the window is still open, even
            // when drawing threw.
            Raylib.UnloadFont(reference);
            renderer.Dispose();
            fonts.Dispose();
        }
    }

    private static unsafe byte[] Grab(int w, int h)
    {
        // raylib collects draw calls in a batch; without sending it off, the last text could be
        // missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var red = new byte[w * h];
            var px = (byte*)img.Data;
            // Pixels are four bytes with red first. White text on black has equal channels, so red
            // alone tells how strongly a pixel is covered.
            for (int i = 0; i < w * h; i++) red[i] = px[i * 4];
            return red;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void At_64_px_each_glyph_lands_where_raylib_draws_it()
    {
        Host.ResetAll();
        using var host = Open();
        foreach (var font in new[] { Engine.Font.Default!, Engine.Font.DefaultBold! })
        {
            // 64 px line height: the atlas is the metrics size itself, drawn as raylib draws it.
            var (ours, theirs) = DrawBoth(font, "Pot: 1.250 Ação ♠", 64 / RaylibFonts.EmToLine, new Vector2(20.3f, 40.6f));
            // Ink counts clearly lit pixels of raylib's picture. The check on it below keeps two
            // blank pictures from passing as equal.
            int ink = theirs.Count(v => v > 128), differ = 0, worst = 0;
            for (int i = 0; i < ours.Length; i++)
            {
                // Up to 4 of 255 levels are put down to rounding; not a single pixel may differ by
                // more. The start position has fractions, so placement between pixels is compared
                // too.
                int d = Math.Abs(ours[i] - theirs[i]);
                worst = Math.Max(worst, d);
                if (d > 4) differ++;
            }
            _out.WriteLine($"{font.name}: {ink} ink pixels, {differ} differ by more than 4 levels, worst {worst}");
            // Here the variable's value is used as the folder to write to, and that folder must
            // already exist.
            if (Environment.GetEnvironmentVariable("HOLDEM_KEEP_SHOTS") is { } dir)
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                // Spreads the red byte over three channels and makes it opaque, which gives a grey
                // picture the encoder can take.
                byte[] Rgba(byte[] red) { var o = new byte[red.Length * 4]; for (int i = 0; i < red.Length; i++) { o[4 * i] = o[4 * i + 1] = o[4 * i + 2] = red[i]; o[4 * i + 3] = 255; } return o; }
                File.WriteAllBytes(Path.Combine(dir, $"{font.name}-ours.png"), Png.Encode(w, h, Rgba(ours)));
                File.WriteAllBytes(Path.Combine(dir, $"{font.name}-raylib.png"), Png.Encode(w, h, Rgba(theirs)));
            }
            Assert.True(ink > 2000, "nothing drawn");
            Assert.Equal(0, differ);
        }
    }

    // Where the ink of a picture lies: its columns and rows from first to last, and its centre.
    private static (int x0, int y0, int x1, int y1, double cx, double cy) Ink(byte[] red, int w)
    {
        // The start values lie outside any picture, so the first strong pixel replaces them all. A
        // picture without one keeps x1 and y1 at -1.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        double sum = 0, sx = 0, sy = 0;
        for (int i = 0; i < red.Length; i++)
        {
            if (red[i] == 0) continue;
            // Rows follow one another: with w 800, index 1605 is column 5 of row 2.
            int x = i % w, y = i / w;
            // Every lit pixel pulls on the centre by its brightness, measured from the pixel's
            // middle, so the centre moves by fractions of a pixel.
            sum += red[i]; sx += red[i] * (x + 0.5); sy += red[i] * (y + 0.5);
            // Faint edge pixels count for the centre but not for the extent, which smoothing would
            // otherwise widen.
            if (red[i] < 100) continue;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        // A blank picture gives NaN, and as comparisons with NaN are false, the position checks
        // then fail instead of passing.
        return (x0, y0, x1, y1, sum == 0 ? double.NaN : sx / sum, sum == 0 ? double.NaN : sy / sum);
    }

    // The ideal picture of a text: raylib's 64 px face drawn k times larger (near its own size, so
    // no detail is skipped) into a strip of the window's rows, then averaged down k x k.
    private static unsafe byte[] Supersampled(Engine.Font font, string text, float em, Vector2 pixelTopLeft, int w, int h)
    {
        float line = em * RaylibFonts.EmToLine;
        // Picks the factor that brings the line closest to 64 px, but at least 2: a 20 px line
        // gives 3.2, so 3, and is drawn at 60 px; a 40 px line gives 2.
        int k = Math.Max(2, (int)MathF.Round(RaylibFonts.MetricsSize / line));
        // The strip starts 8 rows above the text and leaves room below. For y 200.7 and a 20 px
        // line it is 48 rows from row 192, so the enlarged target need not hold the whole window.
        int top = Math.Max(0, (int)pixelTopLeft.Y - 8), rows = Math.Min(h - top, (int)(line * 1.6f) + 16);
        var reference = Reference64(font.Path);
        var rt = Raylib.LoadRenderTexture(w * k, rows * k);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Position and size grow by the same factor, so averaging brings the text back to its
            // exact place, fractions included. The strip's top is taken off first.
            Raylib.DrawTextEx(reference, text, new Vector2(pixelTopLeft.X * k, (pixelTopLeft.Y - top) * k), line * k, 0, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                var px = (byte*)img.Data;
                var red = new byte[w * h];
                for (int y = 0; y < rows; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int sum = 0;
                        for (int j = 0; j < k; j++)
                            for (int i = 0; i < k; i++)
                            {
                                int row = rows * k - 1 - (y * k + j); // targets are stored bottom row first
                                sum += px[(row * w * k + x * k + i) * 4];
                            }
                        // The mean of k x k samples stays within a byte. The strip is put back at
                        // its place in the window; rows outside it stay 0, so the result lines up
                        // with a grabbed picture.
                        red[(top + y) * w + x] = (byte)(sum / (k * k));
                    }
                return red;
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
            Raylib.UnloadFont(reference);
        }
    }

    [WindowFact]
    public void Text_drawn_at_its_own_size_stays_where_the_64_px_layout_puts_it()
    {
        Host.ResetAll();
        using var host = Open();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        const string text = "Leave the hall? Ação 1.250";
        foreach (var font in new[] { Engine.Font.Default!, Engine.Font.DefaultBold! })
            foreach (var em in new[] { 14f, 20f, 24f, 28f, 34f, 41f, 52f })
            {
                var topLeft = new Vector2(30.4f, 200.7f);
                // The ideal picture is what counts here; raylib's direct drawing is measured only
                // for the log line.
                var (ours, old) = DrawBoth(font, text, em, topLeft);
                var o = Ink(old, w);
                var ideal = Supersampled(font, text, em, topLeft, w, h);
                var a = Ink(ours, w);
                var b = Ink(ideal, w);
                // The sum of all brightness shows whether the text as a whole came out too heavy
                // or too faint, which its extent and centre would not reveal. It may be off by a
                // tenth.
                double inkOurs = ours.Sum(v => (double)v), inkIdeal = ideal.Sum(v => (double)v);
                _out.WriteLine($"{font.name} {em}: ours {a} ink {inkOurs:F0}, ideal {b} ink {inkIdeal:F0}; old {o} ink {old.Sum(v => (double)v):F0}");
                // Within a pixel's rounding: raylib's own 64 px drawing strays up to 1.6 px from it.
                Assert.True(Math.Abs(a.cx - b.cx) <= 0.8 && Math.Abs(a.cy - b.cy) <= 0.8,
                    $"{font.name} at {em}: the ink's centre moved by ({a.cx - b.cx:F2}, {a.cy - b.cy:F2}) px");
                Assert.True(Math.Abs(a.x0 - b.x0) <= 1 && Math.Abs(a.x1 - b.x1) <= 1 && Math.Abs(a.y0 - b.y0) <= 1 && Math.Abs(a.y1 - b.y1) <= 1,
                    $"{font.name} at {em}: the ink spans {a} against {b}");
                Assert.True(Math.Abs(inkOurs / inkIdeal - 1) <= 0.1, $"{font.name} at {em}: {inkOurs / inkIdeal:P0} of the ink");
            }
    }

    [WindowFact]
    public void A_text_tweened_in_scale_keeps_a_bounded_set_of_atlases_and_a_still_one_makes_none()
    {
        Host.ResetAll();
        using var host = Open();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = UiScene.Node("Label", canvas.transform, new Vector2(400, 375), new Vector2(700, 120), typeof(Text)).GetComponent<Text>()!;
        label.text = "Pot 1,250";
        label.fontSize = 24;
        label.color = Color.white;
        host.Step();
        // Makes sure the text really went through an atlas, so that the upper limits below are not
        // met by drawing nothing.
        Assert.True(host.Fonts.AtlasesMade >= 1);

        // Up from a tenth and back, twice, a new scale every frame.
        for (int round = 0; round < 2; round++)
            for (int f = 0; f <= 120; f++)
            {
                // Rises from 0 to 1 at frame 60 and falls back to 0 at 120. Scale therefore runs
                // from 0.1 to 3.5, taking the size 24 text from 2.4 to 84.
                float t = f <= 60 ? f / 60f : (120 - f) / 60f;
                label.transform.localScale = Vector3.One * (0.1f + 3.4f * t);
                host.Step();
                // Checked in every frame, because a count that rose above the limit and fell again
                // would not show at the end.
                Assert.True(host.Fonts.AtlasCount <= RaylibFonts.MaxAtlasesPerFace, $"{host.Fonts.AtlasCount} atlases held");
            }
        _out.WriteLine($"{host.Fonts.AtlasesMade} atlases made over 242 frames, {host.Fonts.AtlasCount} held");
        // Two rounds of 121 frames make 242. Fewer than 121 atlases means that frames with
        // slightly different scales share them.
        Assert.True(host.Fonts.AtlasesMade < 242 / 2, $"{host.Fonts.AtlasesMade} atlases made over 242 frames");

        // Still, at its resting size: drawn again, and again, from what is there.
        label.transform.localScale = Vector3.One;
        host.Step();
        // Counted after one frame at the resting size, since that frame may still have to make its
        // atlas.
        int made = host.Fonts.AtlasesMade;
        for (int i = 0; i < 10; i++)
        {
            // The colour changes each frame while the size does not, so the label differs every
            // time yet must need no new atlas.
            label.color = i % 2 == 0 ? Color.Html("#F5C542") : Color.white;
            host.Step();
        }
        Assert.Equal(made, host.Fonts.AtlasesMade);
    }

    [WindowFact]
    public void A_font_drawn_in_a_closed_window_draws_again_in_the_next()
    {
        Host.ResetAll();
        var shot = Path.Combine(Path.GetTempPath(), $"holdem-font-{Guid.NewGuid():N}.png");
        Engine.Font? custom = null;
        try
        {
            for (int window = 0; window < 2; window++)
            {
                using var host = Open();
                // Made in the first window only; the second round uses the same object, which is
                // what the test is about.
                custom ??= new Engine.Font(Engine.Font.Default!.Path, false, "Custom");
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                // The felt's red is 11 and its green 93, far under the 200 asked for below, so
                // only the text counts as white.
                Box(canvas.transform, Color.Html("#0B5D3B"));
                var label = UiScene.Node("Label", canvas.transform, new Vector2(400, 375), new Vector2(700, 120), typeof(Text)).GetComponent<Text>()!;
                label.font = custom;
                label.text = "HHHHHHHH";
                label.fontSize = 40;
                label.color = Color.white;
                for (int i = 0; i < 3; i++) host.Step();
                host.Screenshot(shot);
                var png = PngImage.Read(shot);
                int white = 0;
                for (int y = 300; y < 450; y++)
                    for (int x = 50; x < 750; x++)
                        if (png[x, y].r > 200 && png[x, y].g > 200) white++;
                Assert.True(white > 500, $"window {window + 1}: the text drew {white} white pixels");
                // Closed here by hand so that the font can be checked afterwards. The using
                // disposes the host once more at the end of the round, so a second Dispose must do
                // no harm.
                host.Dispose();
                Assert.Null(custom.NativeHandle); // the closed window's faces are forgotten
                Host.ResetAll();
            }
        }
        finally { File.Delete(shot); }
    }

    /// <summary>
    /// Fills the canvas with one colour. Call it before adding the label, so that the text is drawn
    /// on top.
    /// </summary>
    private static void Box(Transform parent, Color colour)
    {
        var img = UiScene.Node("Felt", parent, World.CanvasSize / 2, World.CanvasSize, typeof(Image)).GetComponent<Image>()!;
        img.color = colour;
    }
}
