/*
 * Checks textures, PNG reading and writing, atlases and text assets, and then what images send to
 * the renderer. The asset tests make small inputs in memory, some byte by byte with the Chunk
 * helper, and compare decoded pixels exactly. The drawing tests build a canvas through UiScene,
 * render into a RecordingRenderer and measure the recorded quads, with Area adding up what they
 * cover. One last test limits memory and time per frame on a tree of 2000 nodes, taking its time
 * from ThreadCpu.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class AssetTests
{
    [Fact]
    public void Png_round_trips_pixels_and_is_the_default_decoder()
    {
        var tex = new Texture2D(5, 3);
        // Each channel varies in its own way and the sides differ in length, so swapped axes,
        // flipped rows or mixed channels would change the bytes.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                tex.SetPixel(x, y, new Color(x / 4f, y / 2f, 0.5f, (x + y) % 2 == 0 ? 1f : 0.25f));
        var bytes = Png.Encode(tex);
        var back = Texture2D.Decode(bytes, "round");
        Assert.NotNull(back);
        Assert.Equal((5, 3), (back!.width, back.height));
        Assert.Equal(tex.Pixels, back.Pixels);

        bytes[^10] ^= 0xFF; // inside the end chunk's checksum region
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bytes, "broken"));
        // The name given to Decode is part of the message, which lets a log tell which picture
        // failed.
        Assert.Contains("png broken", e.Message);
        Assert.Throws<InvalidDataException>(() => Png.Decode(new byte[] { 1, 2, 3 }, "junk"));
    }

    [Fact]
    public void A_picture_from_a_file_is_evicted_and_comes_back_from_its_bytes()
    {
        var made = new Texture2D(3, 2);
        for (int y = 0; y < 2; y++) for (int x = 0; x < 3; x++) made.SetPixel(x, y, new Color(x / 2f, y, 0.25f, 1f));
        var bytes = Png.Encode(made);
        int decodes = 0;
        var saved = Texture2D.Decoder;
        // Wraps the PNG decoder to count calls. The property is static, so the finally block must
        // put the old one back for other tests.
        Texture2D.Decoder = (d, n) => { Interlocked.Increment(ref decodes); return Png.Decode(d, n); };
        try
        {
            var pic = Texture2D.Decode(bytes, "pic")!;
            Assert.True(pic.CanEvict);
            Assert.False(pic.IsResident); // only the file's bytes until first use
            // Nothing has been decoded yet, so there is nothing to drop and the call reports
            // false.
            Assert.False(pic.Evict());

            // Reading Pixels is the first use and causes the one decode counted below.
            Assert.Equal(made.Pixels, pic.Pixels);
            Assert.True(pic.IsResident);
            Assert.Equal(1, decodes);

            // Uploaded (the host's handle) and released, then evicted: every copy goes, and the next
            // use decodes it again.
            pic.NativeHandle = new object();
            pic.ReleasePixels();
            // The counter is static and may already stand above zero, so the test compares against
            // its value just before.
            int evictions = Texture2D.Evictions;
            Assert.True(pic.Evict());
            Assert.Equal(evictions + 1, Texture2D.Evictions);
            Assert.False(pic.IsResident);
            Assert.Null(pic.NativeHandle);
            Assert.False(pic.PixelsReleased);
            Assert.Equal(made.Pixels, pic.Pixels);
            // The read of Pixels above decoded the kept file bytes a second time.
            Assert.Equal(2, decodes);

            // A picture made in code has no file to come back from.
            Assert.False(made.CanEvict);
            Assert.False(made.Evict());
            // Refusing to evict must leave the data alone: 3 x 2 pixels of 4 bytes each.
            Assert.Equal(6 * 4, made.Pixels.Length);
        }
        finally { Texture2D.Decoder = saved; }
    }

    [Fact]
    public void Png_reads_palette_images_with_transparency()
    {
        // A 2x1 palette image: red opaque, blue half transparent; rows filtered with "sub".
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Width 2, height 1, 8 bits per index, colour type 3 for a palette.
        Chunk(ms, "IHDR", new byte[] { 0, 0, 0, 2, 0, 0, 0, 1, 8, 3, 0, 0, 0 });
        Chunk(ms, "PLTE", new byte[] { 255, 0, 0, 0, 0, 255 });
        // One alpha value per palette entry, in palette order, which is where the blue pixel's 128
        // comes from.
        Chunk(ms, "tRNS", new byte[] { 255, 128 });
        using (var raw = new MemoryStream())
        {
            using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Optimal, true))
                z.Write(new byte[] { 1, 0, 1 }); // filter sub: indices 0, 0+1
            // Read only after the compressor has been closed, as closing writes its last bytes.
            // Its third argument keeps the memory stream open for this.
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        var tex = Png.Decode(ms.ToArray());
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, tex.Pixels);
    }

    /// <summary>
    /// Writes one PNG chunk: body length, type, body, then a checksum over type and body but not
    /// the length. Both numbers are big-endian whatever the machine uses.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var tb = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(tb);
        s.Write(body);
        var all = tb.Concat(body).ToArray();
        uint c = 0xFFFFFFFF;
        // CRC-32 worked out bit by bit with the reflected polynomial, without a table. It starts
        // from all ones, and the result is inverted when it is written below.
        foreach (var b in all) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xFFFFFFFF);
        s.Write(crc);
    }

    [Fact]
    public void Atlas_cuts_named_sprites_and_refuses_bad_rects()
    {
        var tex = new Texture2D(64, 32, null, "Common");
        var atlas = new SpriteAtlas("Common", tex, new[]
        {
            new AtlasEntry("btn_primary", new Rect(0, 0, 32, 32), new Vector4(8, 8, 8, 8)),
            new AtlasEntry("icon", new Rect(32, 0, 16, 16)),
        });
        var btn = atlas.GetSprite("btn_primary")!;
        Assert.Equal(new Vector4(8, 8, 8, 8), btn.border);
        Assert.Equal("Common", btn.AtlasName);
        Assert.Null(atlas.GetSprite("nope"));
        Assert.Equal(new[] { "btn_primary", "icon" }, atlas.GetSprites().Select(s => s.name));
        // The entry reaches from x 40 to 72 in a texture 64 wide, so the constructor must reject
        // it.
        Assert.Throws<ArgumentException>(() => new SpriteAtlas("X", tex, new[] { new AtlasEntry("big", new Rect(40, 0, 32, 8)) }));
        // The first three bytes are a UTF-8 byte order mark, which must not end up in the text.
        // The pair C3 A9 becomes the one letter é.
        Assert.Equal("héllo", new TextAsset(new byte[] { 0xEF, 0xBB, 0xBF, 0x68, 0xC3, 0xA9, 0x6C, 0x6C, 0x6F }).text);
    }
}

public class ImageDrawTests
{
    /// <summary>
    /// Makes a scene with a single image centred on (100, 100), so a size of 100 x 60 covers x 50
    /// to 150 and y 70 to 130.
    /// </summary>
    private static (UiScene s, Image img) Pic(Vector2 size)
    {
        var s = new UiScene();
        var go = UiScene.Node("Pic", s.Canvas.transform, new Vector2(100, 100), size, typeof(Image));
        return (s, go.GetComponent<Image>()!);
    }

    /// <summary>
    /// Adds up the area of all recorded quads. The absolute value makes winding order irrelevant,
    /// and a quad folded into a triangle still counts correctly, but overlapping quads are counted
    /// twice.
    /// </summary>
    private static float Area(RecordingRenderer r)
    {
        float a = 0;
        foreach (var q in r.Quads)
        {
            var c = q.corners;
            // Shoelace over the four corners.
            float s = 0;
            for (int i = 0; i < 4; i++) s += c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y;
            a += MathF.Abs(s) / 2;
        }
        return a;
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var (s, img) = Pic(new Vector2(100, 60));
        var tex = new Texture2D(32, 32);
        img.sprite = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector4(8, 8, 8, 8));
        img.type = Image.Type.Sliced;
        var r = new RecordingRenderer();
        s.Host.Render(r);
        // Borders on all four sides cut the image into three columns and three rows.
        Assert.Equal(9, r.Quads.Count);
        // Bottom-left corner piece: 8x8 in place and in the texture's bottom-left (uv y from the top).
        var bl = r.Quads[0];
        Assert.Equal(new Vector2(50, 70), bl.corners[0]);
        Assert.Equal(new Vector2(58, 78), bl.corners[2]);
        // The border is 8 of 32 texels, so 0.25. With v counted from the top, the bottom piece
        // begins at 1 - 0.25 = 0.75.
        Assert.Equal(new Rect(0, 0.75f, 0.25f, 0.25f), bl.uv);
        // The nine pieces together must cover the whole 100 x 60, which a gap or an overlap would
        // change.
        Assert.Equal(100 * 60, Area(r), 1);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.375f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f)]
    public void Filled_image_covers_its_fill_amount(Image.FillMethod method, float amount)
    {
        var (s, img) = Pic(new Vector2(80, 80));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        var r = new RecordingRenderer();
        s.Host.Render(r);
        // For a square, each eighth of a turn from the bottom covers an eighth of the area.
        Assert.Equal(80 * 80 * amount, Area(r), 0);
        // The image spans x 60 to 140. The area alone would not notice a fill that has the right
        // size but sticks out of the image.
        Assert.All(r.Quads, q => Assert.All(q.corners, c => Assert.InRange(c.X, 59.99f, 140.01f)));
    }

    [Fact]
    public void A_frame_of_2000_nodes_draws_without_garbage_and_quickly()
    {
        var s = new UiScene();
        var tex = new Texture2D(16, 16);
        var sprite = new Sprite(tex, new Rect(0, 0, 16, 16), new Vector4(4, 4, 4, 4));
        // 100 rows, each with 19 cells, make 100 * 20 = 2000 nodes. Sliced and simple images
        // alternate, and every fifth cell also has text, so several drawing paths are measured
        // together.
        for (int i = 0; i < 100; i++)
        {
            var row = UiScene.Node("Row" + i, s.Canvas.transform, new Vector2(600, 5 + i * 7), new Vector2(1200, 7));
            var g = row.AddComponent<HorizontalLayoutGroup>();
            for (int j = 0; j < 19; j++)
            {
                var cell = UiScene.Node("C" + j, row.transform, Vector2.Zero, new Vector2(60, 7), typeof(Image));
                var im = cell.GetComponent<Image>()!;
                im.sprite = sprite;
                im.type = j % 2 == 0 ? Image.Type.Sliced : Image.Type.Simple;
                if (j % 5 == 0) cell.AddComponent<Text>().text = "R$ 12,50";
            }
        }
        var r = new RecordingRenderer { Record = false };
        // Warm-up frames: layout, caches and compiled code settle first, so that one-time costs
        // stay out of both measurements.
        for (int i = 0; i < 40; i++) { s.Host.Step(); s.Host.Render(r); }

        // This counter covers the calling thread alone, so allocations by tests running in
        // parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Render without Step, so that only the draw walk is measured for garbage; the timing
        // below includes both.
        for (int i = 0; i < 10; i++) s.Host.Render(r);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        Assert.True(perFrame < 512, $"draw walk allocated {perFrame} bytes per frame");

        double started = ThreadCpu.Seconds();
        for (int i = 0; i < 50; i++) { s.Host.Step(); s.Host.Render(r); }
        double ms = (ThreadCpu.Seconds() - started) * 1000 / 50;
        // This catches work that grows faster than the tree (a frame costs a few milliseconds in an
        // unoptimised build, a fraction of that optimised). It counts the frame thread's own CPU
        // time, which a busy machine does not stretch as it stretches the wall clock.
        Assert.True(ms < 25, $"a frame took {ms:0.000} ms of the frame thread's time");
    }
}

/// <summary>The calling thread's own CPU time (the wall clock where the system cannot say).</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    /// <summary>
    /// Filled in by native code, so the order and size of the fields must match the C struct on
    /// 64-bit Linux: seconds first, then nanoseconds.
    /// </summary>
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Seconds()
    {
        // The system check comes first and stops the native call from being tried elsewhere. A
        // result other than 0 means the clock could not be read, and the wall clock below is used.
        // The two clocks have different zero points, so only the difference between two readings
        // means anything.
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds / 1e9;
        return System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    }
}
