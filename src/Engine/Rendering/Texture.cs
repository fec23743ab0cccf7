using System.Numerics;

namespace Engine;

/// <summary>
/// A picture in memory: RGBA bytes, rows from the top. The window host uploads it on first
/// draw and keeps its own handle; <see cref="Version"/> tells it when to upload again.
/// </summary>
public class Texture2D : EngineObject
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        this.name = name;
    }

    // A picture without a memory copy (what is drawn into lives on the GPU).
    private protected Texture2D(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
    }

    // A picture from a file whose pixels are decoded on first use (the upload, or a read).
    private Texture2D(int width, int height, string name, Func<byte[]?> decode)
    {
        this.width = width;
        this.height = height;
        this.name = name;
        _decode = _source = decode;
        _pixels = Array.Empty<byte>();
    }

    private byte[] _pixels = Array.Empty<byte>();
    private Func<byte[]?>? _decode;
    // How a picture from a file is decoded again after it was evicted; null for pictures made in code.
    private readonly Func<byte[]?>? _source;

    /// <summary>Evictions so far, over all pictures: a host that keeps GPU copies frees the evicted ones when this moves.</summary>
    public static int Evictions { get; private set; }

    internal static void ResetEvictions() => Evictions = 0;

    public int width { get; }
    public int height { get; }

    /// <summary>The pixels in memory (decoded on first use for pictures from files); empty once
    /// <see cref="ReleasePixels"/> gave them up.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_decode != null)
            {
                var decode = _decode;
                _decode = null;
                byte[]? rgba = null;
                try { rgba = decode(); }
                catch (Exception e) { Debug.LogError($"texture {name}: {e.Message}"); }
                if (rgba == null || rgba.Length != width * height * 4)
                {
                    if (rgba != null) Debug.LogError($"texture {name}: decoded to the wrong size");
                    rgba = new byte[width * height * 4]; // transparent rather than a crash
                }
                _pixels = rgba;
            }
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>Whether the pixels stay in memory after the host uploaded them. Pictures decoded
    /// from files (<see cref="Decode"/>) are not readable: the host frees their memory copy once
    /// the GPU has it. Pictures made in code stay readable.</summary>
    public bool isReadable { get; set; } = true;

    /// <summary>Whether the pixels are in memory now (false while they wait to be decoded from the file).</summary>
    public bool HasPixels => _decode == null;

    /// <summary>True once the memory copy was given up.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Gives up the memory copy (the host keeps its own); the pixels cannot be read or changed after.</summary>
    public void ReleasePixels()
    {
        _decode = null;
        _pixels = Array.Empty<byte>();
        PixelsReleased = true;
    }

    /// <summary>Whether the picture can give up every copy (memory and GPU) and come back from its
    /// file when it is drawn or read again: pictures from files (<see cref="Decode"/>).</summary>
    public bool CanEvict => _source != null;

    /// <summary>Whether the picture holds its pixels in memory or on the GPU.</summary>
    public bool IsResident => NativeHandle != null || _pixels.Length > 0;

    /// <summary>
    /// Gives up the memory copy and the host's GPU copy of a picture from a file; the next draw
    /// or read decodes it again from the file's bytes, so whatever still shows it keeps showing it.
    /// Nothing for pictures made in code. Answers whether anything was given up.
    /// </summary>
    public bool Evict()
    {
        if (_source == null || Destroyed || !IsResident) return false;
        _pixels = Array.Empty<byte>();
        _decode = _source;
        PixelsReleased = false;
        NativeHandle = null; // the host frees the GPU copy it no longer finds here
        NativeVersion = -1;
        Evictions++;
        return true;
    }

    private void EnsurePixels()
    {
        if (PixelsReleased) throw new InvalidOperationException($"texture {name}: its pixels were released after upload (it is not readable)");
    }

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The host's handle (a GPU texture); opaque to everything else.</summary>
    public object? NativeHandle { get; set; }
    public int NativeVersion { get; set; } = -1;

    /// <summary>Smooth scaling; off for pixel-exact pictures.</summary>
    public bool Bilinear { get; set; } = true;

    public void Apply()
    {
        Version++;
        World.Invalidate();
    }

    public Color GetPixel(int x, int y)
    {
        EnsurePixels();
        int i = (y * width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        EnsurePixels();
        int i = (y * width + x) * 4;
        Pixels[i] = (byte)Math.Round(Math.Clamp(c.r, 0, 1) * 255);
        Pixels[i + 1] = (byte)Math.Round(Math.Clamp(c.g, 0, 1) * 255);
        Pixels[i + 2] = (byte)Math.Round(Math.Clamp(c.b, 0, 1) * 255);
        Pixels[i + 3] = (byte)Math.Round(Math.Clamp(c.a, 0, 1) * 255);
    }

    /// <summary>Decodes a PNG file's bytes; set by the host or the asset layer (null until then).</summary>
    public static Func<byte[], string, Texture2D?>? Decoder { get; set; }

    /// <summary>A picture from a PNG file's bytes. Its size comes from the file's header at once; the
    /// pixels are decoded when first drawn or read, and (not being readable) freed once uploaded,
    /// so pictures that are loaded but not shown cost only their file bytes.</summary>
    public static Texture2D? Decode(byte[] data, string name)
    {
        var decoder = Decoder;
        if (decoder == null) return null;
        if (PngSize(data) is { } size)
        {
            return new Texture2D(size.w, size.h, name, () =>
            {
                var t = decoder(data, name);
                if (t == null) throw new InvalidDataException("the picture could not be decoded");
                if (t.width != size.w || t.height != size.h) return null;
                return t.Pixels;
            }) { isReadable = false };
        }
        var eager = decoder(data, name);
        if (eager != null) eager.isReadable = false;
        return eager;
    }

    /// <summary>Width and height from a PNG header, or null when the bytes are not a PNG file.</summary>
    private static (int w, int h)? PngSize(byte[] d)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (d.Length < 24 || !d.AsSpan(0, 8).SequenceEqual(sig) || d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R') return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20));
        if (w <= 0 || h <= 0 || (long)w * h > 16384L * 16384L) return null;
        return (w, h);
    }

    /// <summary>A shared 1x1 white picture for plain colour fills.</summary>
    public static Texture2D White { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}

/// <summary>A texture that something draws into (render-to-image); the host owns its target.</summary>
public sealed class RenderTexture : Texture2D
{
    // Its pixels live on the GPU only: no memory copy (4 bytes a pixel that nothing reads).
    public RenderTexture(int width, int height, string name = "render") : base(width, height, name) { }
}

/// <summary>
/// A region of a texture. <see cref="rect"/> is in texture pixels with y from the top;
/// <see cref="border"/> (left, bottom, right, top) gives the nine-slice margins.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, Vector2? pivot = null, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.name = name ?? texture.name;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector4 border { get; }
    public Vector2 pivot { get; }

    /// <summary>The atlas the sprite came from, if any.</summary>
    public string? AtlasName { get; set; }

    public static Sprite Create(Texture2D tex) => new(tex, new Rect(0, 0, tex.width, tex.height));

    /// <summary>UV rectangle (0..1, y from the top).</summary>
    public Rect UV => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}

/// <summary>A font face by file path; the host loads glyphs on demand and keeps its handle.</summary>
public sealed class Font : EngineObject
{
    public Font(string path, bool bold = false, string? name = null)
    {
        Path = path;
        Bold = bold;
        this.name = name ?? System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Path { get; }
    public bool Bold { get; }
    public object? NativeHandle { get; set; }

    /// <summary>The regular and bold faces used when a text names none.</summary>
    public static Font? Default { get; set; }
    public static Font? DefaultBold { get; set; }
}

/// <summary>Measures text; the window host installs one from the real font, headless uses an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas units of one line of text at a size.</summary>
    float MeasureWidth(Font? font, string text, float fontSize);

    /// <summary>Height of one line at a size.</summary>
    float LineHeight(Font? font, float fontSize);
}

/// <summary>A fixed estimate close to DejaVu Sans: good enough for layout without a window.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font? font, string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text)
        {
            w += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.6f,
            };
        }
        return w * fontSize * (font?.Bold == true ? 1.06f : 1f);
    }

    public float LineHeight(Font? font, float fontSize) => fontSize * 1.17f;
}

public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();
}
