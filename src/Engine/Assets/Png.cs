/*
 * Converts PNG bytes to RGBA pixels and RGBA pixels back to PNG bytes. Decoding collects the
 * chunks, inflates the joined image data, undoes each row's filter with the help of the row above,
 * then widens every pixel to four bytes. Encoding goes the other way with a header, one data chunk
 * of unfiltered rows and an end chunk. Both directions use the same table-driven checksum, and the
 * only state shared between calls is that table, the file signature and the installed decoder
 * delegate.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// PNG reading and writing. Reads 8-bit greyscale, grey with alpha, RGB, RGBA and palette images
/// (non-interlaced), with transparency chunks; writes RGBA. Installed as <see cref="Texture2D.Decoder"/>.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Installs the decoder as the default (the assets layer does it on first use).</summary>
    public static void Install() => Texture2D.Decoder ??= (data, name) => Decode(data, name);

    // The engine's textures decode PNG from the moment the assembly loads; a host may replace it.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallOnLoad() => Install();
#pragma warning restore CA2255

    /// <summary>Decodes a PNG file into an RGBA texture (rows from the top); throws <see cref="InvalidDataException"/> on a bad or unsupported file.</summary>
    public static Texture2D Decode(byte[] data, string name = "png")
    {
        var (w, h, rgba) = DecodePixels(data, name);
        return new Texture2D(w, h, rgba, name);
    }

    /// <summary>
    /// Returns width * height * 4 bytes, tightly packed from the top row down, without creating a
    /// texture. Chunks are read first and the header is judged only after the loop, so a file with
    /// no IHDR fails on its zero size.
    /// </summary>
    public static (int width, int height, byte[] rgba) DecodePixels(byte[] data, string name = "png")
    {
        if (data == null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw Bad(name, "not a PNG file");
        int pos = 8;
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A chunk takes 12 bytes besides its body: length, type and checksum. The sum is done
            // in long so that a huge length cannot wrap round and pass the test.
            if (len < 0 || pos + 12L + len > data.Length) throw Bad(name, "truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            // The checksum covers the four type bytes and the body, but not the length field.
            if (Crc32(data.AsSpan(pos + 4, len + 4)) != crc) throw Bad(name, $"bad checksum in chunk {type}");
            pos += 12 + len;
            // Chunk types not listed here are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (len < 13) throw Bad(name, "short header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8]; colorType = body[9]; interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                // Image data may be split over several IDAT chunks that form one compressed
                // stream, so they are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": sawEnd = true; break;
            }
            if (sawEnd) break;
        }
        if (width <= 0 || height <= 0) throw Bad(name, "missing or bad header");
        // This cap also keeps the later int arithmetic in range: 67,108,864 pixels of four bytes
        // are 268,435,456 bytes.
        if ((long)width * height > 64L * 1024 * 1024) throw Bad(name, "image too large");
        if (depth != 8) throw Bad(name, $"bit depth {depth} is not supported (8 only)");
        if (interlace != 0) throw Bad(name, "interlaced images are not supported");
        // Bytes per pixel in the file, which is also the distance back to the left neighbour in
        // Unfilter. A palette image stores one index byte per pixel.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw Bad(name, $"colour type {colorType} is not supported") };
        if (colorType == 3 && palette == null) throw Bad(name, "palette image without a palette");

        int stride = width * channels;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            // The message from Bad starts with "png", so the filter on the catch below lets it
            // through unwrapped.
            if (read < raw.Length) throw Bad(name, "image data is shorter than the header says");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("png", StringComparison.Ordinal)) { throw Bad(name, "broken image data: " + e.Message); }

        var pixels = new byte[stride * height];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so prev holds the unfiltered row above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int off = y * (stride + 1);
            byte filter = raw[off];
            Array.Copy(raw, off + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels, name);
            Array.Copy(cur, 0, pixels, y * stride, stride);
            (prev, cur) = (cur, prev);
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, n = width * height; i < n; i++)
        {
            int o = i * 4;
            switch (colorType)
            {
                case 0:
                    {
                        byte g = pixels[i];
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        // The transparent grey is stored as two bytes, high byte first: 0, 200
                        // makes grey 200 fully clear. A stored value above 255 matches no pixel.
                        rgba[o + 3] = trns != null && trns.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(trns) == g ? (byte)0 : (byte)255;
                        break;
                    }
                case 2:
                    {
                        byte r = pixels[i * 3], g = pixels[i * 3 + 1], b = pixels[i * 3 + 2];
                        rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b;
                        bool clear = trns != null && trns.Length >= 6 && BinaryPrimitives.ReadUInt16BigEndian(trns) == r &&
                                     BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == g && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == b;
                        rgba[o + 3] = clear ? (byte)0 : (byte)255;
                        break;
                    }
                case 3:
                    {
                        int idx = pixels[i];
                        if (idx * 3 + 2 >= palette!.Length) throw Bad(name, "palette index out of range");
                        rgba[o] = palette[idx * 3]; rgba[o + 1] = palette[idx * 3 + 1]; rgba[o + 2] = palette[idx * 3 + 2];
                        // The transparency list may be shorter than the palette; indexes past its
                        // end are opaque.
                        rgba[o + 3] = trns != null && idx < trns.Length ? trns[idx] : (byte)255;
                        break;
                    }
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[i * 2];
                    rgba[o + 3] = pixels[i * 2 + 1];
                    break;
                default:
                    Buffer.BlockCopy(pixels, i * 4, rgba, o, 4);
                    break;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Restores cur in place, left to right, because later bytes build on those already restored.
    /// Additions wrap modulo 256, as the format requires.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp, string name)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < n; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is an int, so the average does not wrap: 200 and 100 give 150.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks the neighbour closest to a + b - c, with ties going to a, then b. For
                    // a = 100, b = 120, c = 110 the estimate is 110, the distances are 10, 10 and
                    // 0, and c is used.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw Bad(name, $"unknown row filter {filter}");
        }
    }

    /// <summary>Encodes RGBA pixels (rows from the top) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, width);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], height);
        // Eight bits per channel, colour type 6 (RGBA), not interlaced, which DecodePixels
        // accepts.
        hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
        WriteChunk(ms, "IHDR", hdr);
        using (var comp = new MemoryStream())
        {
            // Must be disposed before comp is read, since closing it writes out the last
            // compressed bytes.
            using (var z = new ZLibStream(comp, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Filter type 0: the row follows unchanged.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            WriteChunk(ms, "IDAT", comp.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    public static byte[] Encode(Texture2D texture) => Encode(texture.width, texture.height, texture.Pixels);

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        // Crc32 takes one continuous span, so type and body are copied together.
        var crcBuf = new byte[4 + body.Length];
        head[4..].CopyTo(crcBuf);
        body.CopyTo(crcBuf.AsSpan(4));
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcBuf));
        s.Write(crc);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first. For n = 128, seven shifts bring it to 1 and the
            // eighth step yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        // The low byte of the running value, mixed with the data byte, selects the table entry.
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// The "png" prefix must stay, as the catch in DecodePixels tests for it.
    /// </summary>
    private static InvalidDataException Bad(string name, string why) => new($"png {name}: {why}");
}
