namespace Holdem.Shared.Codec;

/// <summary>One sprite: its rectangle in the sheet (pixels, origin top-left) and its 9-slice
/// borders (left, top, right, bottom, in pixels; all 0 for a simple sprite).</summary>
public sealed record SpriteRect(string Name, int X, int Y, int Width, int Height,
    int BorderLeft = 0, int BorderTop = 0, int BorderRight = 0, int BorderBottom = 0);

/// <summary>A sprite atlas: the texture entry of the same bundle that holds the sheet, and its sprites.</summary>
public sealed record SpriteSheet(string TextureEntry, int Width, int Height, IReadOnlyList<SpriteRect> Sprites)
{
    public SpriteRect? Find(string name) => Sprites.FirstOrDefault(s => s.Name == name);
}

/// <summary>Binary form of a <see cref="SpriteSheet"/>: "HSPR", u16 version, texture entry name,
/// int32 width, int32 height, int32 count, then per sprite name + 8 int32 (x, y, w, h, borders l, t, r, b).</summary>
public static class SpriteSheetCodec
{
    public static ReadOnlySpan<byte> Magic => "HSPR"u8;
    public const ushort Version = 1;

    public static byte[] Write(SpriteSheet sheet)
    {
        var w = new ByteWriter();
        w.WriteBytes(Magic);
        w.WriteUInt16(Version);
        w.WriteVarString(sheet.TextureEntry);
        w.WriteInt32(sheet.Width);
        w.WriteInt32(sheet.Height);
        w.WriteInt32(sheet.Sprites.Count);
        foreach (var s in sheet.Sprites)
        {
            w.WriteVarString(s.Name);
            foreach (int v in new[] { s.X, s.Y, s.Width, s.Height, s.BorderLeft, s.BorderTop, s.BorderRight, s.BorderBottom })
                w.WriteInt32(v);
        }
        return w.ToArray();
    }

    public static SpriteSheet Read(ReadOnlyMemory<byte> data, string what)
    {
        var r = new ByteReader(data, $"sprite list \"{what}\"");
        if (!r.ReadBytes(4, "magic").SequenceEqual(Magic)) throw r.Error("not a sprite list (bad magic)");
        ushort version = r.ReadUInt16("version");
        if (version != Version) throw r.Error($"unsupported version {version}");
        string tex = r.ReadVarString("texture entry");
        int width = r.ReadInt32("width"), height = r.ReadInt32("height");
        int count = r.ReadInt32("sprite count");
        if (count < 0 || (long)count * 33 > r.Remaining) throw r.Error($"sprite count {count} does not fit");
        var list = new List<SpriteRect>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadVarString($"sprite {i} name");
            var v = new int[8];
            for (int k = 0; k < 8; k++) v[k] = r.ReadInt32($"sprite \"{name}\" field {k}");
            if (v[0] < 0 || v[1] < 0 || v[2] < 0 || v[3] < 0 || v[0] + v[2] > width || v[1] + v[3] > height)
                throw r.Error($"sprite \"{name}\" lies outside the {width}x{height} sheet");
            list.Add(new SpriteRect(name, v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]));
        }
        return new SpriteSheet(tex, width, height, list);
    }
}
