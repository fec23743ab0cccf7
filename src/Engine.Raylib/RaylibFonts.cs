using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// The loaded faces, one per file. Layout measures with the glyph advances raylib gives at
/// <see cref="MetricsSize"/> (a table of numbers, no picture), so a text keeps its width whatever
/// size it is drawn at. Glyphs are drawn one by one from atlases rasterised at the pixel size
/// actually drawn, made on first use: the size is bucketed (<see cref="AtlasSizeFor"/>) and a face
/// keeps at most <see cref="MaxAtlasesPerFace"/> atlases, dropping the least recently drawn, so a
/// text tweened in scale does not make a new atlas every frame. An atlas holds one page of
/// glyphs: Latin-1 (what English and Portuguese use) or the rest, made only when a text needs it.
/// Atlases are GPU textures of one window: a closed window's are dropped with it and the fonts
/// forget them. Sizes in the scene are em sizes; raylib sizes are line heights, hence
/// <see cref="EmToLine"/>.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>The size (line height in pixels) whose glyph advances layout measures with.</summary>
    public const int MetricsSize = 64;

    /// <summary>DejaVu Sans: (ascender - descender) / units per em = (1901 + 483) / 2048.</summary>
    public const float EmToLine = 1.164f;

    /// <summary>The atlases a face keeps (pages of one size count apart).</summary>
    public const int MaxAtlasesPerFace = 24;

    /// <summary>Smallest and largest atlas sizes; texts drawn smaller or larger are scaled from them.</summary>
    public const int MinAtlasSize = 6, MaxAtlasSize = 160;

    // Clear pixels around each glyph in its atlas, so smooth scaling does not pick up a neighbour.
    private const int Padding = 2;

    // raylib's spacing between lines of one text ("\n"), in text units.
    private const float LineSpacing = 2;

    internal static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<int, int> GlyphIndex = BuildIndex();
    private static readonly int FallbackIndex = GlyphIndex['?'];

    // Codepoints[0 .. BasePage) are Latin and Latin-1: the first page of every size.
    private const int BasePage = (0x7E - 0x20 + 1) + (0xFF - 0xA0 + 1);

    private readonly Dictionary<string, Face?> _loaded = new();
    private readonly List<WeakReference<Engine.Font>> _given = new();
    private long _frame;
    private bool _disposed;

    /// <summary>Latin, Latin-1, Latin Extended-A, general punctuation, currency signs and the card suits.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x2010, 0x2044);
        Range(0x20A0, 0x20BF);
        Range(0x2660, 0x2667);
        return list.ToArray();
    }

    private static Dictionary<int, int> BuildIndex()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < Codepoints.Length; i++) d[Codepoints[i]] = i;
        return d;
    }

    /// <summary>One face: its advances at <see cref="MetricsSize"/> and its atlases by size and page.</summary>
    internal sealed class Face
    {
        public required RaylibFonts Owner;
        public required string Path;
        public int[] Advance = [], OffsetX = [], Width = [];
        public bool Builtin; // raylib's own font (nothing else could be loaded)
        public int Ascent, Height; // font units (hhea): raylib places the baseline at the ascent, rounded down per size
        public readonly Dictionary<int, Atlas> Atlases = new();
    }

    /// <summary>One page of glyphs rasterised at one size: where each glyph lies in the texture.</summary>
    internal sealed class Atlas
    {
        public int Size, Page;
        public float Baseline; // in line heights: where this size's rounded baseline lies from the metrics size's
        public int Ascent;     // this size's baseline, in pixels below the line's top
        public RTexture Texture;
        public int[] X = [], Y = [], W = [], H = [], OffsetX = [], OffsetY = [];
        public long LastUsed;
    }

    /// <summary>The bucketed atlas size for text drawn at a line height of <paramref name="pixels"/>:
    /// whole pixels up to 48, then steps of 4 up to 96, then of 8, within the smallest and largest size.</summary>
    public static int AtlasSizeFor(float pixels)
    {
        if (!(pixels > MinAtlasSize)) return MinAtlasSize;
        if (pixels <= 48) return (int)MathF.Round(pixels);
        if (pixels <= 96) return (int)MathF.Round(pixels / 4) * 4;
        return Math.Min(MaxAtlasSize, (int)MathF.Round(pixels / 8) * 8);
    }

    /// <summary>The face for an engine font (the default face when null or unreadable).</summary>
    internal Face Get(Engine.Font? font)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibFonts));
        font ??= (Engine.Font.Default ?? throw new InvalidOperationException("no default font"));
        // A face of another (closed) window is not this one's.
        if (font.NativeHandle is Face cached && cached.Owner == this) return cached;
        var f = Load(font.Path);
        if (f == null && font != Engine.Font.Default && Engine.Font.Default != null) f = Get(Engine.Font.Default);
        var face = f ?? Builtin();
        font.NativeHandle = face;
        _given.Add(new WeakReference<Engine.Font>(font));
        return face;
    }

    private Face Builtin()
    {
        const string key = "\0raylib";
        if (_loaded.TryGetValue(key, out var b) && b != null) return b;
        b = new Face { Owner = this, Path = key, Builtin = true };
        _loaded[key] = b;
        return b;
    }

    private unsafe Face? Load(string path)
    {
        if (_loaded.TryGetValue(path, out var f)) return f;
        f = null;
        using var data = FontFile.Read(path);
        if (data == null)
        {
            _loaded[path] = null;
            return null;
        }
        GlyphInfo* glyphs;
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(data.Bytes, data.Length, MetricsSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Debug.LogError($"font could not be loaded: {path}");
            _loaded[path] = null;
            return null;
        }
        try
        {
            // Only the numbers are kept; the glyph pictures go at once.
            var (ascent, height) = VerticalMetrics(new ReadOnlySpan<byte>(data.Bytes, data.Length));
            f = new Face
            {
                Owner = this, Path = path, Ascent = ascent, Height = height,
                Advance = new int[Codepoints.Length], OffsetX = new int[Codepoints.Length], Width = new int[Codepoints.Length],
            };
            for (int i = 0; i < Codepoints.Length; i++)
            {
                f.Advance[i] = glyphs[i].AdvanceX;
                f.OffsetX[i] = glyphs[i].OffsetX;
                f.Width[i] = glyphs[i].Image.Width;
            }
        }
        finally { Raylib.UnloadFontData(glyphs, Codepoints.Length); }
        _loaded[path] = f;
        return f;
    }

    /// <summary>The ascent and the ascent less the descent of a font file's horizontal header, in
    /// font units, as the rasteriser scales by them; zeros when the file is not a single font.</summary>
    internal static (int ascent, int height) VerticalMetrics(ReadOnlySpan<byte> d)
    {
        static int U16(ReadOnlySpan<byte> b, int at) => b[at] << 8 | b[at + 1];
        if (d.Length < 12) return (0, 0);
        uint tag = (uint)(U16(d, 0) << 16 | U16(d, 2));
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return (0, 0); // 1.0, "true", "OTTO"
        int tables = U16(d, 4);
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + 16 * t;
            if (rec + 16 > d.Length) break;
            if (d[rec] != 'h' || d[rec + 1] != 'h' || d[rec + 2] != 'e' || d[rec + 3] != 'a') continue;
            long at = (uint)(U16(d, rec + 8) << 16 | U16(d, rec + 10));
            if (at + 8 > d.Length) break;
            int ascent = (short)U16(d, (int)at + 4), descent = (short)U16(d, (int)at + 6);
            return ascent - descent > 0 ? (ascent, ascent - descent) : (0, 0);
        }
        return (0, 0);
    }

    // The rasteriser puts a size's baseline at its ascent in whole pixels, rounded down: the glyphs
    // of a small size would sit up to a pixel higher than at the metrics size. This is the gap, in
    // line heights, that puts them back on the metrics size's baseline.
    private static float BaselineGap(Face face, int size)
    {
        if (face.Height <= 0) return 0;
        return Rounded(face.Ascent, face.Height, MetricsSize) / (float)MetricsSize - Rounded(face.Ascent, face.Height, size) / (float)size;
    }

    private static int Rounded(int ascent, int height, int px) => height <= 0 ? 0 : (int)(ascent * ((float)px / height));

    /// <summary>Called before each frame's drawing: atlases drawn in the frames before it may be dropped.</summary>
    internal void BeginFrame() => _frame++;

    /// <summary>The number of atlases the fonts hold now (for tests and figures).</summary>
    public int AtlasCount => _loaded.Values.Sum(f => f?.Atlases.Count ?? 0);

    /// <summary>Atlases made so far (for tests and figures).</summary>
    public int AtlasesMade { get; private set; }

    /// <summary>Time spent making atlases so far, in seconds (for figures).</summary>
    public double AtlasSeconds { get; private set; }

    /// <summary>Width of one text of <paramref name="lineHeight"/> in text units, as raylib measures
    /// it with the face rasterised at <see cref="MetricsSize"/>: the widest line.</summary>
    internal float Measure(Face face, string text, float lineHeight)
    {
        if (face.Builtin) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, lineHeight, 0).X;
        float width = 0, widest = 0;
        foreach (var rune in Runes(text))
        {
            int cp = rune.Value;
            if (cp == '\n') { widest = MathF.Max(widest, width); width = 0; continue; }
            int i = IndexOf(cp);
            width += face.Advance[i] > 0 ? face.Advance[i] : face.Width[i] + face.OffsetX[i];
        }
        widest = MathF.Max(widest, width);
        return widest * (lineHeight / MetricsSize);
    }

    /// <summary>Draws one text whose text space (x right, y down from the line's top-left, in the
    /// units of <paramref name="lineHeight"/>) <paramref name="toPixels"/> maps onto what is drawn
    /// into, glyph by glyph at the advances layout measured, from the atlas for the line height as
    /// it lands there. Upright text up to 48 pixels is drawn texel for pixel, each glyph on whole
    /// pixels from its line's baseline row, as crisp as the rasteriser made it; other text (turned,
    /// mirrored, stretched, large) is drawn scaled through the matrix.</summary>
    internal unsafe void Draw(Face face, string text, float lineHeight, Matrix3x2 toPixels, RColor tint)
    {
        var m = toPixels;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        int size = AtlasSizeFor(lineHeight * MathF.Max(sx, sy));
        bool upright = !face.Builtin && face.Height > 0 && size <= 48 && m.M11 > 0 && m.M22 > 0
            && MathF.Abs(m.M12) <= 1e-4f * sx && MathF.Abs(m.M21) <= 1e-4f * sy && MathF.Abs(sx - sy) <= 0.01f * sx;
        if (upright)
        {
            DrawUpright(face, text, lineHeight, m, size, tint);
            return;
        }
        // Column-major, as rlgl takes it.
        _matrix[0] = m.M11; _matrix[1] = m.M12; _matrix[2] = 0; _matrix[3] = 0;
        _matrix[4] = m.M21; _matrix[5] = m.M22; _matrix[6] = 0; _matrix[7] = 0;
        _matrix[8] = 0; _matrix[9] = 0; _matrix[10] = 1; _matrix[11] = 0;
        _matrix[12] = m.M31; _matrix[13] = m.M32; _matrix[14] = 0; _matrix[15] = 1;
        Rlgl.PushMatrix();
        fixed (float* p = _matrix) Rlgl.MultMatrixf(p);
        if (face.Builtin) Raylib.DrawTextEx(Raylib.GetFontDefault(), text, Vector2.Zero, lineHeight, 0, tint);
        else DrawScaled(face, text, lineHeight, size, tint);
        Rlgl.PopMatrix();
    }

    private readonly float[] _matrix = new float[16];

    // In text space under the pushed matrix, as raylib draws a text: the glyph pictures with their
    // padding, placed by their offsets, scaled to the line height.
    private void DrawScaled(Face face, string text, float lineHeight, int size, RColor tint)
    {
        float toMetrics = lineHeight / MetricsSize;
        float x = 0, y = 0;
        Atlas? atlas = null;
        foreach (var rune in Runes(text))
        {
            int cp = rune.Value;
            if (cp == '\n') { y += lineHeight + LineSpacing; x = 0; continue; }
            int i = IndexOf(cp);
            if (cp != ' ' && cp != '\t')
            {
                int page = i < BasePage ? 0 : 1;
                if (atlas == null || atlas.Page != page) atlas = AtlasFor(face, size, page);
                int g = page == 0 ? i : i - BasePage;
                int w = atlas.W[g], h = atlas.H[g];
                if (atlas.Texture.Id != 0 && w > 0 && h > 0)
                {
                    float s = lineHeight / atlas.Size;
                    float x0 = x + atlas.OffsetX[g] * s - Padding * s, y0 = y + atlas.Baseline * lineHeight + atlas.OffsetY[g] * s - Padding * s;
                    Quad(atlas, g, x0, y0, x0 + (w + 2f * Padding) * s, y0 + (h + 2f * Padding) * s, tint);
                }
            }
            x += face.Advance[i] == 0 ? face.Width[i] * toMetrics : face.Advance[i] * toMetrics;
        }
    }

    // In pixels, texel for pixel: each glyph's pen lands on the nearest pixel column, its picture
    // hangs from the line's baseline row (the metrics size's baseline, rounded once per line).
    private void DrawUpright(Face face, string text, float lineHeight, Matrix3x2 m, int size, RColor tint)
    {
        float toMetrics = lineHeight / MetricsSize;
        float baseline = Rounded(face.Ascent, face.Height, MetricsSize) / (float)MetricsSize * lineHeight;
        float x = 0, y = 0;
        float row = MathF.Round(Vector2.Transform(new Vector2(0, baseline), m).Y);
        Atlas? atlas = null;
        foreach (var rune in Runes(text))
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                y += lineHeight + LineSpacing;
                x = 0;
                row = MathF.Round(Vector2.Transform(new Vector2(0, y + baseline), m).Y);
                continue;
            }
            int i = IndexOf(cp);
            if (cp != ' ' && cp != '\t')
            {
                int page = i < BasePage ? 0 : 1;
                if (atlas == null || atlas.Page != page) atlas = AtlasFor(face, size, page);
                int g = page == 0 ? i : i - BasePage;
                int w = atlas.W[g], h = atlas.H[g];
                if (atlas.Texture.Id != 0 && w > 0 && h > 0)
                {
                    float pen = MathF.Round(Vector2.Transform(new Vector2(x, y), m).X);
                    float x0 = pen + atlas.OffsetX[g] - Padding, y0 = row + atlas.OffsetY[g] - atlas.Ascent - Padding;
                    Quad(atlas, g, x0, y0, x0 + w + 2 * Padding, y0 + h + 2 * Padding, tint);
                }
            }
            x += face.Advance[i] == 0 ? face.Width[i] * toMetrics : face.Advance[i] * toMetrics;
        }
    }

    private static void Quad(Atlas a, int g, float x0, float y0, float x1, float y1, RColor tint)
    {
        float tw = a.Texture.Width, th = a.Texture.Height;
        float u0 = (a.X[g] - Padding) / tw, v0 = (a.Y[g] - Padding) / th;
        float u1 = (a.X[g] + a.W[g] + Padding) / tw, v1 = (a.Y[g] + a.H[g] + Padding) / th;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(a.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Codepoints as raylib reads the text: up to a NUL, anything unreadable as a replacement.
    private static IEnumerable<Rune> Runes(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == 0) yield break;
            yield return r;
        }
    }

    // A codepoint the faces do not carry is drawn and measured as '?', as raylib does.
    private static int IndexOf(int codepoint) => GlyphIndex.TryGetValue(codepoint, out var i) ? i : FallbackIndex;

    private Atlas AtlasFor(Face face, int size, int page)
    {
        int key = size * 2 + page;
        if (!face.Atlases.TryGetValue(key, out var atlas))
        {
            Evict(face);
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            atlas = MakeAtlas(face.Path, size, page);
            AtlasSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            AtlasesMade++;
            atlas.Baseline = BaselineGap(face, size);
            atlas.Ascent = Rounded(face.Ascent, face.Height, size);
            face.Atlases[key] = atlas;
        }
        atlas.LastUsed = _frame;
        return atlas;
    }

    // Above the cap, the atlas drawn longest ago goes (never one drawn in this frame).
    private void Evict(Face face)
    {
        if (face.Atlases.Count < MaxAtlasesPerFace) return;
        int oldest = -1;
        long when = _frame;
        foreach (var (key, a) in face.Atlases)
            if (a.LastUsed < when) { when = a.LastUsed; oldest = key; }
        if (oldest < 0) return;
        Rlgl.DrawRenderBatchActive();
        Unload(face.Atlases[oldest]);
        face.Atlases.Remove(oldest);
    }

    /// <summary>Rasterises one page at one size, packs it in rows by height and uploads it; the
    /// glyph pictures are freed once the texture holds them.</summary>
    private static unsafe Atlas MakeAtlas(string path, int size, int page)
    {
        int first = page == 0 ? 0 : BasePage, count = page == 0 ? BasePage : Codepoints.Length - BasePage;
        var atlas = new Atlas
        {
            Size = size, Page = page,
            X = new int[count], Y = new int[count], W = new int[count], H = new int[count], OffsetX = new int[count], OffsetY = new int[count],
        };
        GlyphInfo* glyphs;
        using (var data = FontFile.Read(path))
        {
            if (data == null) return atlas;
            fixed (int* cps = &Codepoints[first])
                glyphs = Raylib.LoadFontData(data.Bytes, data.Length, size, cps, count, FontType.Default);
        }
        if (glyphs == null)
        {
            Debug.LogError($"font could not be rasterised at {size} px: {path}");
            return atlas;
        }
        try
        {
            var order = new int[count];
            long area = 0;
            int widest = 1;
            for (int i = 0; i < count; i++)
            {
                order[i] = i;
                ref var gi = ref glyphs[i];
                atlas.OffsetX[i] = gi.OffsetX;
                atlas.OffsetY[i] = gi.OffsetY;
                // The space is never drawn; glyphs without a picture take no room.
                if (Codepoints[first + i] == ' ' || gi.Image.Data == null || gi.Image.Width <= 0 || gi.Image.Height <= 0) continue;
                atlas.W[i] = gi.Image.Width;
                atlas.H[i] = gi.Image.Height;
                area += (long)(gi.Image.Width + 2 * Padding) * (gi.Image.Height + 2 * Padding);
                widest = Math.Max(widest, gi.Image.Width + 2 * Padding);
            }
            Array.Sort(order, (a, b) => atlas.H[b] != atlas.H[a] ? atlas.H[b].CompareTo(atlas.H[a]) : a.CompareTo(b));
            int texW = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1)));
            texW = (texW + 3) & ~3;
            int x = 0, y = 0, row = 0;
            foreach (int i in order)
            {
                if (atlas.W[i] == 0) continue;
                int cw = atlas.W[i] + 2 * Padding, ch = atlas.H[i] + 2 * Padding;
                if (x + cw > texW) { y += row; x = 0; row = 0; }
                atlas.X[i] = x + Padding;
                atlas.Y[i] = y + Padding;
                x += cw;
                row = Math.Max(row, ch);
            }
            int texH = Math.Max(4, (y + row + 3) & ~3);
            // Grey and alpha, as raylib's own font atlases: white, with the coverage as alpha. Built
            // outside the managed heap, which would keep it as garbage until a full collection.
            nuint bytes = (nuint)texW * (nuint)texH * 2;
            var pixels = (byte*)NativeMemory.AllocZeroed(bytes);
            try
            {
                for (nuint k = 0; k < bytes; k += 2) pixels[k] = 255;
                for (int i = 0; i < count; i++)
                {
                    int w = atlas.W[i];
                    if (w == 0) continue;
                    var src = (byte*)glyphs[i].Image.Data;
                    for (int r = 0; r < atlas.H[i]; r++)
                    {
                        var dst = pixels + ((long)(atlas.Y[i] + r) * texW + atlas.X[i]) * 2 + 1;
                        for (int c = 0; c < w; c++) dst[2 * c] = src[r * w + c];
                    }
                }
                uint id = Rlgl.LoadTexture(pixels, texW, texH, PixelFormat.UncompressedGrayAlpha, 1);
                atlas.Texture = new RTexture { Id = id, Width = texW, Height = texH, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            }
            finally { NativeMemory.Free(pixels); }
            if (atlas.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(atlas.Texture, TextureWrap.Clamp);
            }
        }
        finally { Raylib.UnloadFontData(glyphs, count); }
        return atlas;
    }

    private static void Unload(Atlas a)
    {
        if (a.Texture.Id != 0) Rlgl.UnloadTexture(a.Texture.Id);
        a.Texture = default;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _loaded.Values)
        {
            if (f == null) continue;
            foreach (var a in f.Atlases.Values) Unload(a);
            f.Atlases.Clear();
        }
        _loaded.Clear();
        // The engine's fonts outlive the window: they forget its faces, so a later window loads its own.
        foreach (var w in _given)
            if (w.TryGetTarget(out var font) && font.NativeHandle is Face face && face.Owner == this) font.NativeHandle = null;
        _given.Clear();
    }
}

/// <summary>A font file's bytes outside the managed heap, for as long as the rasteriser reads them.</summary>
internal sealed unsafe class FontFile : IDisposable
{
    public byte* Bytes { get; private set; }
    public int Length { get; }

    private FontFile(byte* bytes, int length) { Bytes = bytes; Length = length; }

    /// <summary>The file's bytes, or null (the error logged) when it cannot be read.</summary>
    public static FontFile? Read(string path)
    {
        byte* buffer = null;
        try
        {
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            if (length <= 0 || length > 64 << 20) throw new IOException($"a font file of {length} bytes");
            buffer = (byte*)NativeMemory.Alloc((nuint)length);
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(handle, new Span<byte>(buffer + read, (int)length - read), read);
                if (n <= 0) throw new IOException("the font file ended early");
                read += n;
            }
            return new FontFile(buffer, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (buffer != null) NativeMemory.Free(buffer);
            Debug.LogError($"font file not readable: {path} ({e.Message})");
            return null;
        }
    }

    public void Dispose()
    {
        if (Bytes != null) NativeMemory.Free(Bytes);
        Bytes = null;
    }
}

/// <summary>Text widths from the real glyph advances.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly RaylibFonts _fonts;
    public RaylibTextMeasurer(RaylibFonts fonts) => _fonts = fonts;

    public float MeasureWidth(Engine.Font? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        return _fonts.Measure(_fonts.Get(font), text, fontSize * RaylibFonts.EmToLine);
    }

    public float LineHeight(Engine.Font? font, float fontSize) => fontSize * RaylibFonts.EmToLine;
}
