using System.Text;

namespace Holdem.Shared.Codec;

/// <summary>What an entry of a bundle holds, so the loader knows how to turn its bytes into an asset.</summary>
public enum AssetKind : byte
{
    /// <summary>Raw bytes (config tables).</summary>
    Bytes = 0,
    /// <summary>UTF-8 text.</summary>
    Text = 1,
    /// <summary>A PNG picture.</summary>
    Texture = 2,
    /// <summary>A sprite list (<see cref="SpriteSheetCodec"/>) over a texture entry of the same bundle.</summary>
    SpriteAtlas = 3,
    /// <summary>A WAV clip (16-bit PCM).</summary>
    Audio = 4,
    /// <summary>A UTF-8 YAML layout: an object template.</summary>
    Layout = 5,
}

/// <summary>One named entry of a bundle.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, ulong Offset, ulong Size, uint Crc);

/// <summary>Our bundle file: a header of named entries (offset, size, CRC-32) followed by their data.
/// Layout, little-endian: "HBND", u16 version, u16 entry count, u64 total length, then per entry
/// {name (LEB128 length + UTF-8), u8 kind, u64 offset from the bundle's start, u64 size, u32 crc}, then the data.
/// The first entry is the bundle's main asset.</summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "HBND"u8;
    public const ushort Version = 1;
}

/// <summary>Collects entries and writes a bundle.</summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, AssetKind Kind, byte[] Data)> _entries = new();

    public int Count => _entries.Count;

    public BundleWriter Add(string name, AssetKind kind, byte[] data)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("bundle entry needs a name");
        if (_entries.Any(e => e.Name == name)) throw new ArgumentException($"bundle entry \"{name}\" added twice");
        if (_entries.Count == ushort.MaxValue) throw new InvalidOperationException("too many bundle entries");
        _entries.Add((name, kind, data));
        return this;
    }

    public BundleWriter AddText(string name, string text, AssetKind kind = AssetKind.Text) =>
        Add(name, kind, new UTF8Encoding(false).GetBytes(text));

    public byte[] ToArray()
    {
        // Header size first, so offsets can be absolute within the bundle.
        long header = 4 + 2 + 2 + 8;
        foreach (var e in _entries)
        {
            int n = Encoding.UTF8.GetByteCount(e.Name);
            header += VarLen((uint)n) + n + 1 + 8 + 8 + 4;
        }
        long total = header + _entries.Sum(e => (long)e.Data.Length);
        var w = new ByteWriter();
        w.WriteBytes(BundleFormat.Magic);
        w.WriteUInt16(BundleFormat.Version);
        w.WriteUInt16((ushort)_entries.Count);
        w.WriteUInt64((ulong)total);
        long offset = header;
        foreach (var e in _entries)
        {
            w.WriteVarString(e.Name);
            w.WriteByte((byte)e.Kind);
            w.WriteUInt64((ulong)offset);
            w.WriteUInt64((ulong)e.Data.Length);
            w.WriteUInt32(PathHash.Crc32(e.Data));
            offset += e.Data.Length;
        }
        foreach (var e in _entries) w.WriteBytes(e.Data);
        return w.ToArray();
    }

    private static int VarLen(uint v) { int n = 1; while (v >= 0x80) { v >>= 7; n++; } return n; }
}

/// <summary>An opened bundle: its entries by name; <see cref="Read"/> checks the entry's CRC.</summary>
public sealed class BundleReader
{
    private readonly ReadOnlyMemory<byte> _bundle;
    private readonly Dictionary<string, BundleEntry> _byName = new(StringComparer.Ordinal);

    private BundleReader(ReadOnlyMemory<byte> bundle, string what, List<BundleEntry> entries)
    {
        _bundle = bundle;
        What = what;
        Entries = entries;
        foreach (var e in entries) _byName[e.Name] = e;
    }

    /// <summary>Name used in error messages (the bundle's file).</summary>
    public string What { get; }
    /// <summary>Entries in stored order; the first is the main asset.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }
    public BundleEntry? MainEntry => Entries.Count > 0 ? Entries[0] : null;

    /// <summary>Reads a bundle file from disk (offset and CRC as the index records them).</summary>
    public static BundleReader OpenFile(string path, ulong offset = 0, uint? expectedCrc = null)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException($"bundle \"{path}\": cannot be read: {e.Message}", e);
        }
        return Open(bytes, path, offset, expectedCrc);
    }

    /// <summary>Parses the bundle that starts at <paramref name="offset"/> of <paramref name="file"/>.
    /// With <paramref name="expectedCrc"/>, the CRC-32 of the bundle's bytes must match.</summary>
    public static BundleReader Open(ReadOnlyMemory<byte> file, string what, ulong offset = 0, uint? expectedCrc = null)
    {
        if (offset > (ulong)file.Length)
            throw new AssetFormatException($"bundle \"{what}\": offset {offset} is beyond the file's {file.Length} bytes");
        var rest = file.Slice((int)offset);
        var r = new ByteReader(rest, $"bundle \"{what}\"");
        var magic = r.ReadBytes(4, "magic");
        if (!magic.SequenceEqual(BundleFormat.Magic)) throw new AssetFormatException($"bundle \"{what}\": not a bundle (bad magic)");
        ushort version = r.ReadUInt16("version");
        if (version != BundleFormat.Version) throw r.Error($"unsupported version {version}");
        int count = r.ReadUInt16("entry count");
        ulong total = r.ReadUInt64("total length");
        if (total > (ulong)rest.Length) throw r.Error($"truncated: header promises {total} bytes, file has {rest.Length}");
        var bundle = rest.Slice(0, (int)total);
        if (expectedCrc is uint crc)
        {
            uint actual = PathHash.Crc32(bundle.Span);
            if (actual != crc) throw new AssetFormatException($"bundle \"{what}\": CRC {actual:x8} does not match the index's {crc:x8}");
        }
        var entries = new List<BundleEntry>(count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadVarString($"entry {i} name");
            var kind = (AssetKind)r.ReadByte($"entry {i} kind");
            ulong off = r.ReadUInt64($"entry {i} offset");
            ulong size = r.ReadUInt64($"entry {i} size");
            uint ecrc = r.ReadUInt32($"entry {i} crc");
            if (!Enum.IsDefined(kind)) throw r.Error($"entry \"{name}\" has unknown kind {(byte)kind}");
            if (off > total || size > total - off) throw r.Error($"entry \"{name}\" lies outside the bundle");
            if (!names.Add(name)) throw r.Error($"entry \"{name}\" appears twice");
            entries.Add(new BundleEntry(name, kind, off, size, ecrc));
        }
        foreach (var e in entries)
            if (e.Offset < (ulong)r.Position) throw r.Error($"entry \"{e.Name}\" overlaps the header");
        return new BundleReader(bundle, what, entries);
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public BundleEntry? Find(string name) => _byName.TryGetValue(name, out var e) ? e : null;

    /// <summary>The bytes of the named entry; a missing name or a CRC mismatch raises
    /// <see cref="AssetFormatException"/>.</summary>
    public byte[] Read(string name)
    {
        var e = Find(name) ?? throw new AssetFormatException($"bundle \"{What}\": no entry \"{name}\"");
        return Read(e);
    }

    public bool TryRead(string name, out byte[] data)
    {
        var e = Find(name);
        if (e == null) { data = Array.Empty<byte>(); return false; }
        data = Read(e);
        return true;
    }

    public byte[] Read(BundleEntry e)
    {
        var bytes = _bundle.Slice((int)e.Offset, (int)e.Size).ToArray();
        uint crc = PathHash.Crc32(bytes);
        if (crc != e.Crc) throw new AssetFormatException($"bundle \"{What}\": entry \"{e.Name}\" is damaged (CRC {crc:x8}, expected {e.Crc:x8})");
        return bytes;
    }

    public string ReadText(string name) => new UTF8Encoding(false, true).GetString(Read(name));
}
