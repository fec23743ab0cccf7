/*
 * Draws pictures from signed-distance shapes and encodes them as PNG bytes. Sdf builds Shape
 * delegates that give a point's distance to an outline, and its combining methods wrap such
 * delegates in new ones; nothing is evaluated until Image.Fill runs. Fill walks pixel centres,
 * turns distance into coverage, asks the Paint for a colour and hands both to Blend, which
 * composites over the floats in Px. Fills therefore stack in call order, later ones on top. ToPng
 * only reads Px, so it encodes whatever has been drawn so far.
 */
using System.Globalization;
using System.IO.Compression;
using Holdem.Shared.Codec;

namespace AssetPacker.Art;

/// <summary>A straight (non-premultiplied) RGBA colour, components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Needs at least six hex digits after any '#', or the slice throws. Digits seven and eight,
    /// when present, win over the alpha argument. "#3A74C8" gives R = 58/255, G = 116/255, B =
    /// 200/255 and keeps the argument's alpha.
    /// </summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        hex = hex.TrimStart('#');
        int v = int.Parse(hex[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float a = hex.Length >= 8 ? int.Parse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f : alpha;
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// Does not clamp t; the gradient paints below clamp it before calling.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Rgba Scale(float f) => new(Math.Clamp(R * f, 0, 1), Math.Clamp(G * f, 0, 1), Math.Clamp(B * f, 0, 1), A);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}

/// <summary>Signed distance of a point to a shape, negative inside.</summary>
public delegate float Shape(float x, float y);

/// <summary>Colour of a point.</summary>
public delegate Rgba Paint(float x, float y);

/// <summary>Signed-distance shapes and their combinations.</summary>
public static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Good-enough distance for gentle ellipses: scale by the smaller radius.
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        // k is 1 on the outline, 0 at the centre. With rx 10 and ry 5, a point 20 to the right of
        // the centre has k = 2 and yields 5, though it lies 10 away.
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Shape RoundRect(float x0, float y0, float w, float h, float r) => (x, y) =>
    {
        float cx = x0 + w / 2, cy = y0 + h / 2;
        // Folds the point into one quadrant and measures from the corner circle's centre. Outside
        // that inner box the hypotenuse counts, inside it the larger (negative) q. The radius
        // should not exceed half the shorter side; at exactly half, the ends are fully round.
        float qx = MathF.Abs(x - cx) - (w / 2 - r), qy = MathF.Abs(y - cy) - (h / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Shape Segment(float ax, float ay, float bx, float by, float halfWidth) => (x, y) =>
        SegDist(x, y, ax, ay, bx, by) - halfWidth;

    public static float SegDist(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len = dx * dx + dy * dy;
        // Projects the point onto the line and clamps to the segment, which gives the round caps.
        // len is the squared length; a zero-length segment uses t = 0 and so measures to point a.
        float t = len > 0 ? Math.Clamp((px * dx + py * dy) / len, 0, 1) : 0;
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>A stroked polyline with round caps and joins.</summary>
    public static Shape Polyline(IReadOnlyList<(float X, float Y)> pts, float halfWidth) => (x, y) =>
    {
        // Stays huge for an empty list, so such a shape covers nothing. A single point has no
        // segment and becomes a dot of radius halfWidth.
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++)
            d = MathF.Min(d, SegDist(x, y, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y));
        if (pts.Count == 1) d = MathF.Sqrt((x - pts[0].X) * (x - pts[0].X) + (y - pts[0].Y) * (y - pts[0].Y));
        return d - halfWidth;
    };

    /// <summary>A filled simple polygon (even-odd inside test).</summary>
    public static Shape Polygon(params (float X, float Y)[] v) => (x, y) =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegDist(x, y, v[j].X, v[j].Y, v[i].X, v[i].Y));
            // Toggles for each edge crossed by a ray running right from the point. The first test
            // passes only when the edge's ends lie on different sides of y, so the division never
            // meets equal Y values. Counting a Y equal to y as not above makes a shared vertex
            // count once.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    public static Shape Union(params Shape[] s) => (x, y) => { float d = float.MaxValue; foreach (var f in s) d = MathF.Min(d, f(x, y)); return d; };
    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>
    /// The band is centred on the outline of s, so its full thickness is twice halfWidth: 1.5 draws
    /// a 3-pixel line.
    /// </summary>
    public static Shape Ring(Shape s, float halfWidth) => (x, y) => MathF.Abs(s(x, y)) - halfWidth;
    public static Shape Grow(Shape s, float by) => (x, y) => s(x, y) - by;
    public static Shape Translate(Shape s, float dx, float dy) => (x, y) => s(x - dx, y - dy);
}

/// <summary>An RGBA image with anti-aliased shape filling and PNG output.</summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Row-major, four floats (R, G, B, A) per pixel, not premultiplied. A new image is all zeros,
    /// which is fully transparent.
    /// </summary>
    public float[] Px { get; }

    public static Paint Solid(Rgba c) => (_, _) => c;

    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) => (_, y) =>
        Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / MathF.Max(1e-3f, y1 - y0), 0, 1));

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => (x, y) =>
        Rgba.Lerp(inner, outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1));

    /// <summary>Blends a colour over one pixel with the given coverage.</summary>
    public void Blend(int x, int y, Rgba c, float cover)
    {
        // The unsigned cast turns negative coordinates into huge values, so one comparison per
        // axis checks both bounds.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.A * cover;
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = Px[i + 3];
        // Source-over for straight alpha: colours are weighted by their alpha, then divided by the
        // resulting alpha. White at 0.5 over opaque black gives 0.5 grey with alpha 1; over an
        // empty pixel the colour arrives undiluted.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        Px[i] = (c.R * a + Px[i] * da * (1 - a)) / oa;
        Px[i + 1] = (c.G * a + Px[i + 1] * da * (1 - a)) / oa;
        Px[i + 2] = (c.B * a + Px[i + 2] * da * (1 - a)) / oa;
        Px[i + 3] = oa;
    }

    /// <summary>Fills a shape over the whole image (or a box), one-pixel anti-aliased edge.</summary>
    public void Fill(Shape s, Paint p, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue, float soft = 1f)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        // Testing against the image size first keeps the default float.MaxValue away from the int
        // cast.
        int ix1 = Math.Min(Width, x1 >= Width ? Width : (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height, y1 >= Height ? Height : (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float d = s(fx, fy);
                // Coverage is 0.5 on the outline and reaches 1 at soft/2 inside and 0 at soft/2
                // outside. A caller's box must leave room for that outer half.
                float cover = Math.Clamp(0.5f - d / soft, 0, 1);
                if (cover > 0) Blend(x, y, p(fx, fy), cover);
            }
    }

    public void Fill(Shape s, Rgba c) => Fill(s, Solid(c));

    /// <summary>Copies another image in at (dx, dy), replacing pixels.</summary>
    public void Blit(Image src, int dx, int dy)
    {
        // Whole rows are copied without clipping, so src must fit inside this image at (dx, dy).
        for (int y = 0; y < src.Height; y++)
            Array.Copy(src.Px, y * src.Width * 4, Px, ((dy + y) * Width + dx) * 4, src.Width * 4);
    }

    public byte[] ToPng()
    {
        using var raw = new MemoryStream();
        var row = new byte[Width * 4 + 1];
        // The inner scope must close before raw is read, because disposing the stream writes the
        // end of the compressed data; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means unfiltered.
                row[0] = 0;
                for (int x = 0; x < Width * 4; x++)
                    row[1 + x] = (byte)Math.Clamp((int)MathF.Round(Px[y * Width * 4 + x] * 255f), 0, 255);
                z.Write(row);
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // A PNG chunk's length counts the data alone, but its checksum covers type and data, so
        // the type's CRC is carried on over the data.
        uint crc = PathHash.Crc32Update(PathHash.Crc32(t), data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, crc);
        s.Write(b);
    }
}
