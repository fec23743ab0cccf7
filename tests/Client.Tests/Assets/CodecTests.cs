/*
 * Pins the binary formats of the packed assets: path hash and CRC, bundle index, config table, and
 * bundle container with its sprite lists. Round trips show that writer and reader agree, while
 * checks on raw bytes and known values catch a change made to both sides alike. Bad input is
 * mostly made by cutting or altering a valid file, and reading it must end in an
 * AssetFormatException that says what was wrong. The scramblers change their array in place, so a
 * test that still needs the earlier bytes clones them first.
 */
using System.Text;
using Holdem.Shared.Codec;

namespace Client.Tests.Assets;

public class PathHashTests
{
    /// <summary>
    /// Null and the empty path give the same hash, so a caller with no path gets a value and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("", 2608351u)]
    [InlineData(null, 2608351u)]
    [InlineData("abc", 2539596699u)]
    public void Path2Hash_matches_known_values(string? path, uint expected) =>
        Assert.Equal(expected, PathHash.Path2Hash(path));

    [Fact]
    public void Path2Hash_uses_only_the_low_byte_and_keeps_case()
    {
        // U+0161 has the low byte 0x61, which is "a", so two different paths can share a hash. The
        // index is keyed by this hash, which is why its codec has to refuse duplicates.
        Assert.Equal(PathHash.Path2Hash("a"), PathHash.Path2Hash("\u0161"));
        Assert.NotEqual(PathHash.Path2Hash("buildres/configs"), PathHash.Path2Hash("buildres/Configs"));
    }

    [Fact]
    public void Crc32_is_the_standard_one()
    {
        // 0xCBF43926 is the well-known CRC-32 check value for these nine digits.
        Assert.Equal(0xCBF43926u, PathHash.Crc32("123456789"u8));
        Assert.Equal(0u, PathHash.Crc32(ReadOnlySpan<byte>.Empty));
        // Crc32Update continues from a finished CRC: the CRC of "1234" extended by "56789" must
        // equal the CRC of all nine digits taken at once.
        Assert.Equal(PathHash.Crc32("123456789"u8), PathHash.Crc32Update(PathHash.Crc32("1234"u8), "56789"u8));
    }
}

public class IndexCodecTests
{
    /// <summary>
    /// Covers the edges of the format: an offset of 1 &lt;&lt; 40 that does not fit in 32 bits,
    /// entries with no MD5 set, and a bundle name of 3 + 300 + 7 = 310 bytes, whose length no
    /// longer fits in one LEB128 byte.
    /// </summary>
    private static List<IndexEntry> Sample() =>
    [
        new() { AssetHash = PathHash.Path2Hash("buildres/configs"), BundleName = "configs.bundle", DataMd5 = "d1", FileMd5 = "f1", Crc = 0xDEADBEEF, Offset = 0 },
        new() { AssetHash = PathHash.Path2Hash("buildres/atlas/Common"), BundleName = "atlas/Common.bundle", Crc = 7, Offset = 1UL << 40 },
        new()
        {
            AssetHash = PathHash.Path2Hash("buildres/ui/SceneHall.prefab"), BundleName = "ui/" + new string('x', 300) + ".bundle",
            Crc = 1, Offset = 12, Dependencies = [PathHash.Path2Hash("buildres/atlas/Common"), PathHash.Path2Hash("buildres/atlas/Hall")],
        },
    ];

    [Fact]
    public void Round_trips_entries_with_dependencies_and_long_names()
    {
        var bytes = ResourceIndexCodec.Write(Sample());
        var read = ResourceIndexCodec.Read(bytes);
        Assert.Equal(3, read.Count);
        foreach (var e in Sample())
        {
            // The result is looked up by hash, so this test says nothing about the order of the
            // entries.
            var r = read[e.AssetHash];
            Assert.Equal((e.BundleName, e.DataMd5, e.FileMd5, e.Crc, e.Offset), (r.BundleName, r.DataMd5, r.FileMd5, r.Crc, r.Offset));
            Assert.Equal(e.Dependencies, r.Dependencies);
        }
    }

    [Fact]
    public void Layout_is_scrambled_little_endian_with_leb128_strings()
    {
        var e = new IndexEntry { AssetHash = 0x01020304, BundleName = new string('b', 200), Crc = 5, Offset = 6, Dependencies = [9] };
        var bytes = ResourceIndexCodec.Write([e]);
        IndexScrambler.D2(bytes);
        // After unscrambling: the count 1 in four bytes, the hash with its lowest byte first, then
        // the name length 200 as LEB128. Its low seven bits are 0x48, plus the continuation bit
        // 0x80 gives 0xC8, and the remaining 1 follows.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 4, 3, 2, 1, 0xC8, 0x01 }, bytes[..10]);
        // In turn: count, hash, name length, name, one zero length for each unset MD5, CRC, 64-bit
        // offset, dependency count and one dependency, 232 bytes in all.
        Assert.Equal(4 + 4 + 2 + 200 + 1 + 1 + 4 + 8 + 4 + 4, bytes.Length);
    }

    [Fact]
    public void Scrambler_is_its_own_inverse_and_repeats_every_128_bytes()
    {
        var data = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();
        var copy = (byte[])data.Clone();
        IndexScrambler.E2(copy);
        Assert.NotEqual(data, copy);
        // The XOR of input and output is the key byte at that position. Positions 0 and 128 must
        // share one, and so must 5 and 261, which is 5 + 2 * 128; hence the 300 bytes of data.
        Assert.Equal(copy[0] ^ data[0], copy[128] ^ data[128]);
        Assert.Equal(copy[5] ^ data[5], copy[261] ^ data[261]);
        IndexScrambler.D2(copy);
        Assert.Equal(data, copy);
    }

    [Fact]
    public void Empty_data_and_zero_count_give_an_empty_index()
    {
        // No bytes at all count as an empty index, whereas a file cut down to one byte is an
        // error.
        Assert.Empty(ResourceIndexCodec.Read(ReadOnlySpan<byte>.Empty));
        Assert.Empty(ResourceIndexCodec.Read(ResourceIndexCodec.Write([])));
    }

    [Fact]
    public void Truncated_or_wrongly_scrambled_index_is_refused_with_a_clear_error()
    {
        var bytes = ResourceIndexCodec.Write(Sample());
        // Starts at 1 because zero bytes read as a valid empty index. The step of 7 lets the cuts
        // fall at varying places inside the fields.
        for (int cut = 1; cut < bytes.Length; cut += 7)
        {
            var ex = Assert.Throws<AssetFormatException>(() => ResourceIndexCodec.Read(bytes.AsSpan(0, cut)));
            Assert.Contains("bundle index", ex.Message);
        }
        var plain = (byte[])bytes.Clone();
        IndexScrambler.D2(plain); // never scrambled: read as if it were
        Assert.Throws<AssetFormatException>(() => ResourceIndexCodec.Read(plain));
        var wrongKey = (byte[])plain.Clone();
        ConfigTableCodec.Scramble(wrongKey);
        Assert.Throws<AssetFormatException>(() => ResourceIndexCodec.Read(wrongKey));
    }

    [Fact]
    public void Duplicate_hashes_are_refused_on_write_and_read()
    {
        var dup = new IndexEntry { AssetHash = 42, BundleName = "a" };
        var dup2 = new IndexEntry { AssetHash = 42, BundleName = "b" };
        Assert.Throws<ArgumentException>(() => ResourceIndexCodec.Write([dup, dup2]));
        // Hand-build a file with the same hash twice.
        var one = ResourceIndexCodec.Write([dup]);
        // The key byte depends on the position, so the entry can be copied to a new place only
        // while unscrambled; the joined file is then scrambled as a whole.
        IndexScrambler.D2(one);
        // The count becomes 2, and the bytes after the old four-byte count, which are the one
        // whole entry, follow twice.
        var two = new List<byte>(BitConverter.GetBytes(2));
        two.AddRange(one[4..]);
        two.AddRange(one[4..]);
        var file = two.ToArray();
        IndexScrambler.E2(file);
        var ex = Assert.Throws<AssetFormatException>(() => ResourceIndexCodec.Read(file));
        Assert.Contains("twice", ex.Message);
    }
}

public class ConfigTableCodecTests
{
    private static readonly List<string[]> Rows =
    [
        ["Key", "English", "Portuguese", "Chinese"],
        ["", "", "", ""],
        ["", "", "", ""],
        ["Text1000", "English", "Português", "中文"],
        ["Text1047", "Quit?", "Deseja sair? Ação não é reversível — ç, ã, é, ô", ""],
    ];

    [Fact]
    public void Round_trips_accented_text()
    {
        var t = ConfigTableCodec.Read(ConfigTableCodec.Write(Rows), "Language");
        Assert.Equal(5, t.RowCount);
        Assert.Equal(4, t.Columns);
        for (int r = 0; r < Rows.Count; r++) Assert.Equal(Rows[r], t.Rows[r]);
        // DataRows leaves out the header and the two blank rows below it, while Rows and RowCount
        // include them.
        Assert.Equal(["Text1000", "Text1047"], t.DataRows.Select(r => r[0]));
    }

    [Fact]
    public void Every_byte_is_xored_with_the_22_byte_table()
    {
        var bytes = ConfigTableCodec.Write(Rows);
        Assert.Equal(22, ConfigTableCodec.XorScale.Length);
        var plain = (byte[])bytes.Clone();
        for (int i = 0; i < plain.Length; i++) plain[i] ^= ConfigTableCodec.XorScale[i % 22];
        // With the XOR undone, the row count is at byte 0 and the column count at byte 4. Cells
        // follow as a two-byte length and UTF-8 text, so "Key" has its length 3 at byte 8 and its
        // text from byte 10.
        Assert.Equal(5, BitConverter.ToInt32(plain, 0));
        Assert.Equal(4, BitConverter.ToInt32(plain, 4));
        Assert.Equal(3, BitConverter.ToUInt16(plain, 8));
        Assert.Equal("Key", Encoding.UTF8.GetString(plain, 10, 3));
    }

    [Fact]
    public void Truncated_or_wrongly_scrambled_table_is_refused_with_its_name()
    {
        var bytes = ConfigTableCodec.Write(Rows);
        // The cuts at 0 and 3 end before the row count is complete, 8 stops right after both
        // counts, 20 falls inside the header cell "English", and the last is one byte short.
        // Unlike the index, a table of zero bytes is refused.
        foreach (int cut in new[] { 0, 3, 8, 20, bytes.Length - 1 })
        {
            var ex = Assert.Throws<AssetFormatException>(() => ConfigTableCodec.Read(bytes.AsSpan(0, cut), "Language"));
            Assert.Contains("\"Language\"", ex.Message);
        }
        var wrong = (byte[])bytes.Clone();
        ConfigTableCodec.Scramble(wrong);
        IndexScrambler.E2(wrong);
        Assert.Throws<AssetFormatException>(() => ConfigTableCodec.Read(wrong, "Language"));
    }

    [Fact]
    public void Cells_longer_than_65535_bytes_and_ragged_rows_are_refused()
    {
        Assert.Throws<ArgumentException>(() => ConfigTableCodec.Write([["Key"], ["", ""]]));
        // A cell's length is stored in two bytes, so 65535 is the largest that fits and 65536
        // would wrap to 0. The limit counts UTF-8 bytes; "a" takes one, so characters and bytes
        // agree here.
        Assert.Throws<ArgumentException>(() => ConfigTableCodec.Write([["Key"], [new string('a', 65536)]]));
        var ok = ConfigTableCodec.Write([["Key"], [new string('a', 65535)]]);
        Assert.Equal(65535, ConfigTableCodec.Read(ok, "T").Rows[1][0].Length);
    }
}

public class BundleContainerTests
{
    private static byte[] Sample() => new BundleWriter()
        .Add("Language", AssetKind.Bytes, [1, 2, 3])
        .AddText("Note", "Olá, ação")
        .Add("Empty", AssetKind.Audio, [])
        .ToArray();

    [Fact]
    public void Reads_entries_by_name_in_stored_order()
    {
        var b = BundleReader.Open(Sample(), "configs.bundle");
        Assert.Equal(["Language", "Note", "Empty"], b.Entries.Select(e => e.Name));
        Assert.Equal("Language", b.MainEntry!.Name);
        Assert.Equal(new byte[] { 1, 2, 3 }, b.Read("Language"));
        Assert.Equal("Olá, ação", b.ReadText("Note"));
        Assert.Empty(b.Read("Empty"));
        Assert.Equal(AssetKind.Audio, b.Find("Empty")!.Kind);
        // TryRead reports a missing entry by returning false, while Read throws and names it.
        Assert.False(b.TryRead("Missing", out _));
        Assert.Contains("no entry \"Missing\"", Assert.Throws<AssetFormatException>(() => b.Read("Missing")).Message);
    }

    [Fact]
    public void Opens_a_bundle_at_an_offset_and_checks_the_index_crc()
    {
        var bundle = Sample();
        // Ten bytes before and five after stand for neighbours in a combined file. Open is given
        // the start but no length, and the CRC is that of the bundle alone, so the reader must
        // find the end by itself.
        var file = new byte[10].Concat(bundle).Concat(new byte[5]).ToArray();
        var b = BundleReader.Open(file, "combined", 10, PathHash.Crc32(bundle));
        Assert.Equal("Olá, ação", b.ReadText("Note"));
        Assert.Contains("CRC", Assert.Throws<AssetFormatException>(() => BundleReader.Open(file, "combined", 10, 12345)).Message);
    }

    [Fact]
    public void Damaged_truncated_or_foreign_data_is_refused()
    {
        var bundle = Sample();
        var damaged = (byte[])bundle.Clone();
        // "Empty" stores no bytes, so the file ends with the text of "Note". Open gets no CRC
        // below, so the bundle's own data must reveal the change.
        damaged[^3] ^= 0xFF; // inside "Note"
        var ex = Assert.Throws<AssetFormatException>(() => BundleReader.Open(damaged, "x.bundle").Read("Note"));
        Assert.Contains("\"Note\" is damaged", ex.Message);
        foreach (int cut in new[] { 0, 3, 10, 20, bundle.Length - 1 })
            Assert.Contains("x.bundle", Assert.Throws<AssetFormatException>(() => BundleReader.Open(bundle.AsMemory(0, cut), "x.bundle")).Message);
        Assert.Contains("bad magic", Assert.Throws<AssetFormatException>(() => BundleReader.Open(ConfigTableCodec.Write([["Key"]]), "x.bundle")).Message);
    }

    [Fact]
    public void Sprite_lists_round_trip_and_rects_must_fit_the_sheet()
    {
        var sheet = new SpriteSheet("Common.png", 64, 32, [new SpriteRect("btn_primary", 0, 0, 32, 32, 8, 8, 8, 8), new SpriteRect("red_point", 32, 0, 16, 16)]);
        var read = SpriteSheetCodec.Read(SpriteSheetCodec.Write(sheet), "Common");
        Assert.Equal(sheet.TextureEntry, read.TextureEntry);
        Assert.Equal(sheet.Sprites, read.Sprites);
        // At width 40 "btn_primary" still fits, ending at 32, but "red_point" runs from 32 to 48,
        // and one rect outside the sheet is enough to refuse it.
        var bad = sheet with { Width = 40 };
        Assert.Throws<AssetFormatException>(() => SpriteSheetCodec.Read(SpriteSheetCodec.Write(bad), "Common"));
    }
}
