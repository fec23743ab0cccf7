using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Engine.RaylibHost;

/// <summary>
/// The loaded faces, one per file, rasterised once at a large size and scaled when drawn.
/// Sizes in the scene are em sizes; raylib sizes are line heights, hence <see cref="EmToLine"/>.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    /// <summary>Rasterisation size in pixels (line height).</summary>
    public const int AtlasSize = 64;

    /// <summary>DejaVu Sans: (ascender - descender) / units per em = (1901 + 483) / 2048.</summary>
    public const float EmToLine = 1.164f;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<string, RFont> _loaded = new();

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

    /// <summary>The raylib face for an engine font (the default face when null or unreadable).</summary>
    public RFont Get(Engine.Font? font)
    {
        font ??= (Engine.Font.Default ?? throw new InvalidOperationException("no default font"));
        if (font.NativeHandle is RFont cached) return cached;
        var f = Load(font.Path);
        if (f == null && font != Engine.Font.Default && Engine.Font.Default != null) f = Get(Engine.Font.Default);
        var face = f ?? Raylib.GetFontDefault();
        font.NativeHandle = face;
        return face;
    }

    private RFont? Load(string path)
    {
        if (_loaded.TryGetValue(path, out var f)) return f;
        if (!File.Exists(path))
        {
            Debug.LogError($"font file not found: {path}");
            return null;
        }
        f = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Debug.LogError($"font could not be loaded: {path}");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded[path] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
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
        return Raylib.MeasureTextEx(_fonts.Get(font), text, fontSize * RaylibFonts.EmToLine, 0).X;
    }

    public float LineHeight(Engine.Font? font, float fontSize) => fontSize * RaylibFonts.EmToLine;
}
