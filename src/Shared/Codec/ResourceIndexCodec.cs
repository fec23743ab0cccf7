namespace Holdem.Shared.Codec;

/// <summary>One entry of the bundle index: a logical asset path's hash and the bundle file that holds it.</summary>
public sealed class IndexEntry
{
    /// <summary><see cref="PathHash.Path2Hash"/> of the logical asset path (for example "buildres/configs").</summary>
    public uint AssetHash { get; set; }
    /// <summary>File name of the bundle, relative to the bundle folder.</summary>
    public string BundleName { get; set; } = "";
    public string DataMd5 { get; set; } = "";
    public string FileMd5 { get; set; } = "";
    /// <summary>CRC-32 of the bundle's bytes (from <see cref="Offset"/> to its end).</summary>
    public uint Crc { get; set; }
    /// <summary>Byte offset at which the bundle starts inside its file.</summary>
    public ulong Offset { get; set; }
    /// <summary>Path hashes of the bundles that must be open before this one.</summary>
    public List<uint> Dependencies { get; set; } = new();

    internal void Write(ByteWriter w)
    {
        w.WriteUInt32(AssetHash);
        w.WriteVarString(BundleName);
        w.WriteVarString(DataMd5);
        w.WriteVarString(FileMd5);
        w.WriteUInt32(Crc);
        w.WriteUInt64(Offset);
        w.WriteInt32(Dependencies.Count);
        foreach (var d in Dependencies) w.WriteUInt32(d);
    }

    internal static IndexEntry Read(ByteReader r, int i)
    {
        string at = $"entry {i}";
        var e = new IndexEntry
        {
            AssetHash = r.ReadUInt32($"{at} hash"),
            BundleName = r.ReadVarString($"{at} bundle name"),
            DataMd5 = r.ReadVarString($"{at} data digest"),
            FileMd5 = r.ReadVarString($"{at} file digest"),
            Crc = r.ReadUInt32($"{at} crc"),
            Offset = r.ReadUInt64($"{at} offset"),
        };
        int n = r.ReadInt32($"{at} dependency count");
        if (n < 0 || (long)n * 4 > r.Remaining)
            throw r.Error($"{at} has an impossible dependency count {n}");
        e.Dependencies = new List<uint>(n);
        for (int k = 0; k < n; k++) e.Dependencies.Add(r.ReadUInt32($"{at} dependency {k}"));
        return e;
    }
}

/// <summary>Reader and writer of the bundle index "r" (built-in resource "r.bytes"):
/// scrambled as a whole with <see cref="IndexScrambler"/>, then int32 count and count entries.</summary>
public static class ResourceIndexCodec
{
    public const string ResourceName = "r";
    public const string FileName = "r.bytes";

    /// <summary>Smallest encoded entry: hash, three empty strings, crc, offset, dependency count.</summary>
    private const int MinEntrySize = 4 + 3 + 4 + 8 + 4;

    /// <summary>Encodes and scrambles. Refuses two entries with one hash.</summary>
    public static byte[] Write(IEnumerable<IndexEntry> entries)
    {
        var list = entries.ToList();
        var seen = new HashSet<uint>();
        foreach (var e in list)
            if (!seen.Add(e.AssetHash))
                throw new ArgumentException($"bundle index: hash {e.AssetHash} appears twice (bundle \"{e.BundleName}\")");
        var w = new ByteWriter();
        w.WriteInt32(list.Count);
        foreach (var e in list) e.Write(w);
        var bytes = w.ToArray();
        IndexScrambler.E2(bytes);
        return bytes;
    }

    /// <summary>Descrambles a copy and parses it. Null or empty data gives an empty index; truncated,
    /// wrongly scrambled or duplicate-hash data raises <see cref="AssetFormatException"/>.</summary>
    public static Dictionary<uint, IndexEntry> Read(ReadOnlySpan<byte> scrambled, string what = "bundle index \"r\"")
    {
        var result = new Dictionary<uint, IndexEntry>();
        if (scrambled.IsEmpty) return result;
        var data = scrambled.ToArray();
        IndexScrambler.D2(data);
        var r = new ByteReader(data, what);
        int count = r.ReadInt32("item count");
        if (count <= 0)
        {
            if (count < 0) throw r.Error($"negative item count {count} (wrong key or damaged file)");
            if (r.Remaining != 0) throw r.Error("data after an empty item list (wrong key or damaged file)");
            return result;
        }
        if ((long)count * MinEntrySize > r.Remaining)
            throw r.Error($"item count {count} does not fit in the file (truncated, wrong key or damaged)");
        for (int i = 0; i < count; i++)
        {
            var e = IndexEntry.Read(r, i);
            if (!result.TryAdd(e.AssetHash, e))
                throw r.Error($"hash {e.AssetHash} appears twice (bundles \"{result[e.AssetHash].BundleName}\" and \"{e.BundleName}\")");
        }
        if (r.Remaining != 0) throw r.Error($"{r.Remaining} bytes after the last item (wrong key or damaged file)");
        return result;
    }
}
