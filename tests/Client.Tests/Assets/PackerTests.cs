/*
 * Each test writes a small source tree of tokens, layouts and tables, runs the packer on it, and
 * reads the output back through the index and bundle codecs. Fixture builds a valid tree, and a
 * test that expects a failure adds its bad source to that tree, so the error can be traced to the
 * addition. xUnit makes a new instance for each test, so each has its own root folder, which
 * Dispose removes together with the outputs. Open is the way from a logical path to a bundle:
 * hash, index entry, then file, offset and CRC.
 */
using System.Text;
using AssetPacker;
using Holdem.Shared.Codec;

namespace Client.Tests.Assets;

/// <summary>Runs the packer over a small assets folder written into a temporary directory.</summary>
public sealed class PackerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "packer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A failed clean-up does not fail the test. A missing folder is covered too, since
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the assets folder. Outputs go next to it under the same root, so they are not taken
    /// for sources.
    /// </summary>
    private string Fixture()
    {
        var a = Path.Combine(_root, "assets");
        // The hall takes one sprite of its own atlas and the red point's from an included layout.
        Write(a, "styles.yaml", "tokens:\n  gold: \"#F5C542\"\n");
        // Holds both a colour token and an include, so the packed layout can be checked for each
        // being replaced by what it stands for.
        Write(a, "layouts/SceneHall.yaml", "name: SceneHall\nchildren:\n  - name: Img_Bg\n    components:\n      - { type: Image, sprite: \"Hall/hall_room_chip\", color: $gold }\n  - include: CommonPrefab/Ts_RedPoint\n    name: Mark\n");
        Write(a, "layouts/CommonPrefab/Ts_RedPoint.yaml", "name: Ts_RedPoint\ncomponents:\n  - { type: Image, sprite: \"Common/red_point\" }\n");
        Write(a, "layouts/effects/DealerTip_Love.yaml", "name: DealerTip_Love\n");
        // Two cells are there to be changed by the packer: the empty Chinese text of Text1000, and
        // the backslash followed by "n" in Text1047, which becomes a real line break.
        Write(a, "tables/Language.tsv", "# comment\nKey\tEnglish\tPortuguese\tChinese\nText1000\tEnglish\tPortuguês\t\nText1047\tQuit?\tDeseja sair?\\nAção\t退出\n");
        Write(a, "tables/Region.tsv", "Id\tName\tNameEN\tTelephone\tISO2\tIsAvailable\tCountryCode\n238\tBrasil\tBrazil\t55\tBR\t1\tBR\n250\tRepública Dominicana\tDominican Republic\t1809|1829\tDO\t1\tDO\n");
        Write(a, "tables/CollectionCard.tsv", "Id\tName\tTextId\tFrame\tLevel\tStar\n1\tHigh Card\tText10134\t1\t1\t1\n");
        return a;
    }

    /// <summary>
    /// Creates missing folders and replaces an existing file, which lets a test change a source by
    /// writing it again. The text is UTF-8 without a byte order mark.
    /// </summary>
    private static void Write(string root, string rel, string text)
    {
        var p = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text, new UTF8Encoding(false));
    }

    private static Packer NewPacker(string assets, string outDir) => new(assets, outDir) { Log = TextWriter.Null };

    /// <summary>
    /// Maps relative paths to contents, so that two output folders can be compared. The stamp file
    /// is left out by name and takes no part in the comparison; ordinal sorting gives both sides
    /// the same key order.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string dir) => new(
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != Packer.StampFile)
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes), StringComparer.Ordinal);

    [Fact]
    public void Output_is_deterministic_and_complete()
    {
        var assets = Fixture();
        string out1 = Path.Combine(_root, "out1"), out2 = Path.Combine(_root, "out2");
        // Run returns true when it packed and false when the output was already up to date.
        Assert.True(NewPacker(assets, out1).Run());
        Assert.True(NewPacker(assets, out2).Run(force: true));
        var s1 = Snapshot(out1);
        var s2 = Snapshot(out2);
        // Comparing the keys first means that a file missing from one side fails here and not as a
        // failed lookup in the loop.
        Assert.Equal(s1.Keys, s2.Keys);
        foreach (var k in s1.Keys) Assert.True(s1[k].AsSpan().SequenceEqual(s2[k]), $"{k} differs between runs");

        var index = ResourceIndexCodec.Read(File.ReadAllBytes(Path.Combine(out1, "builtin", "r.bytes")));
        // The full content of the index: 13 bundles that are there although the fixture has no
        // picture or sound files, and one for each of the three layouts. A layout below "effects"
        // goes to buildres/effects, the others to buildres/ui. The count check makes an extra
        // entry fail as well.
        string[] paths =
        [
            "buildres/configs", "buildres/audio", "buildres/pic/bg_table.png", "buildres/pic/bg_table2.png",
            "buildres/atlas/Common", "buildres/atlas/Common_Head", "buildres/atlas/card", "buildres/atlas/Game1",
            "buildres/atlas/Hall", "buildres/atlas/Shop", "buildres/atlas/Collection", "buildres/atlas/Dealer", "buildres/atlas/Turntable",
            "buildres/ui/SceneHall.prefab", "buildres/ui/CommonPrefab/Ts_RedPoint.prefab", "buildres/effects/DealerTip_Love.prefab",
        ];
        Assert.Equal(paths.Length, index.Count);
        foreach (var p in paths)
        {
            var e = index[PathHash.Path2Hash(p)];
            var file = Path.Combine(out1, e.BundleName);
            Assert.True(File.Exists(file), p);
            BundleReader.Open(File.ReadAllBytes(file), e.BundleName, e.Offset, e.Crc); // CRC as the index records it
        }
        var hall = index[PathHash.Path2Hash("buildres/ui/SceneHall.prefab")];
        // Hall comes from the layout's own image and Common from the included red point. The
        // included layout is no dependency itself, because its content is copied in.
        Assert.Equal([PathHash.Path2Hash("buildres/atlas/Common"), PathHash.Path2Hash("buildres/atlas/Hall")], hall.Dependencies);

        var map = ResourceNameMap.Read(File.ReadAllText(Path.Combine(out1, "builtin", "ExportResourceText.json")));
        Assert.Equal("Config/GlobalConfig", map["GlobalConfig"]);
        // The map gives a path without its extension, relative to the builtin folder.
        Assert.True(File.Exists(Path.Combine(out1, "builtin", map["ButtonAnimatorOneTimeJelly"] + ".json")));
    }

    [Fact]
    public void Layouts_are_packed_expanded_and_a_bad_one_fails_naming_its_file()
    {
        var assets = Fixture();
        var outDir = Path.Combine(_root, "out");
        // A colour written as it is is listed with its file and path (and packs all the same); a token's is not.
        Write(assets, "layouts/Tinted.yaml", "name: Tinted\ncomponents:\n  - { type: Image, color: \"#F5C542\" }\nchildren:\n  - { name: Dot, components: [ { type: Image, color: \"#12345678\" } ] }\n");
        var log = new StringWriter();
        // Built directly because NewPacker throws the log away, and the log is what is checked
        // here.
        new Packer(assets, outDir) { Log = log }.Run();
        // The two are Tinted and its child Dot. SceneHall shows the same gold but takes it through
        // the token, so it is not counted.
        Assert.Contains("2 literal colours in layouts", log.ToString());
        Assert.Contains("layouts/Tinted.yaml: Tinted: color \"#F5C542\" (the token $gold has this value)", log.ToString());
        Assert.Contains("layouts/Tinted.yaml: Tinted/Dot: color \"#12345678\"", log.ToString());
        Assert.DoesNotContain("SceneHall", log.ToString());
        var hall = Encoding.UTF8.GetString(Open(outDir, "buildres/ui/SceneHall.prefab").Read("SceneHall"));
        // The token has been replaced by its value and the include by the content of the named
        // layout, so neither notation is left in the bundle.
        Assert.Contains("#F5C542", hall);
        Assert.Contains("Common/red_point", hall);
        Assert.DoesNotContain("include", hall);
        Assert.DoesNotContain("$gold", hall);

        Write(assets, "layouts/Bad.yaml", "name: Bad\ncomponents:\n  - { type: Image, color: $golden }\n");
        var ex = Assert.Throws<PackException>(() => NewPacker(assets, outDir).Run(force: true));
        Assert.StartsWith("layouts/Bad.yaml", ex.Message);
        Assert.Contains("unknown token '$golden'", ex.Message);
        // Replaces the earlier Bad.yaml, so the unknown token is gone and the sprite without an
        // atlas is the one error left.
        Write(assets, "layouts/Bad.yaml", "name: Bad\ncomponents:\n  - { type: Image, sprite: \"Nowhere/x\" }\n");
        ex = Assert.Throws<PackException>(() => NewPacker(assets, outDir).Run(force: true));
        Assert.Contains("names no atlas", ex.Message);
    }

    /// <summary>
    /// Reads the index anew on each call, so it sees the latest run. Passing on the recorded offset
    /// and CRC also checks that the index matches the file.
    /// </summary>
    private static BundleReader Open(string outDir, string logical)
    {
        var index = ResourceIndexCodec.Read(File.ReadAllBytes(Path.Combine(outDir, "builtin", "r.bytes")));
        var e = index[PathHash.Path2Hash(logical)];
        return BundleReader.OpenFile(Path.Combine(outDir, e.BundleName), e.Offset, e.Crc);
    }

    [Fact]
    public void Bundles_hold_what_the_client_asks_for()
    {
        var outDir = Path.Combine(_root, "out");
        NewPacker(Fixture(), outDir).Run();

        var configs = Open(outDir, "buildres/configs");
        Assert.Equal("Language", configs.MainEntry!.Name);
        var lang = ConfigTableCodec.Read(configs.Read("Language"), "Language");
        Assert.Equal(["Key", "English", "Portuguese", "Chinese"], lang.FieldNames);
        var quit = lang.DataRows.Single(r => r[0] == "Text1047");
        // The two characters written in the table have become one line break.
        Assert.Equal("Deseja sair?\nAção", quit[2]);
        Assert.Equal("English", lang.DataRows.Single(r => r[0] == "Text1000")[3]); // empty Chinese repeats English
        var region = ConfigTableCodec.Read(configs.Read("Region"), "Region");
        Assert.Equal("Id", region.FieldNames[0]);
        // Column 4 is ISO2, counting from 0 at Id.
        Assert.Contains(region.DataRows, r => r[0] == "238" && r[4] == "BR");
        Assert.True(configs.Contains("CollectionCard"));

        var card = Open(outDir, "buildres/atlas/card");
        var sheet = SpriteSheetCodec.Read(card.Read("card"), "card");
        // Four suits of 13 cards make 52, and "card_bei" is the 53rd.
        Assert.Equal(53, sheet.Sprites.Count);
        foreach (var suit in new[] { "Diamonds_", "Clubs_", "Hearts_", "Spades_" })
            for (int k = 1; k <= 13; k++) Assert.NotNull(sheet.Find(suit + k));
        Assert.NotNull(sheet.Find("card_bei"));
        // The sheet itself names the entry that holds its picture; the first four bytes are those
        // of the PNG signature.
        var png = card.Read(sheet.TextureEntry);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var heads = SpriteSheetCodec.Read(Open(outDir, "buildres/atlas/Common_Head").Read("Common_Head"), "Common_Head");
        Assert.All(Enumerable.Range(0, 23), i => Assert.NotNull(heads.Find("head_" + i)));

        var common = SpriteSheetCodec.Read(Open(outDir, "buildres/atlas/Common").Read("Common"), "Common");
        foreach (var n in new[] { "Common_Money_1", "Common_Money_2", "Chips_1", "Chips_10", "Chips_vip_s1_num", "Icon_ChipHeap3", "Icon_VipHeap3", "br", "do", "Btn_Close" })
            Assert.NotNull(common.Find(n));
        var game1 = SpriteSheetCodec.Read(Open(outDir, "buildres/atlas/Game1").Read("Game1"), "Game1");
        foreach (var n in new[] { "frame_Handle_Fold", "frame_Handle_Fold_PT", "Winner_PT", "l_OnePair", "Tablerules_PT", "Chips_9_num", "Chips_vip_10_num" })
            Assert.NotNull(game1.Find(n));

        var audio = Open(outDir, "buildres/audio");
        var click = audio.Read("sfx_button_press");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(click, 0, 4));
        // Reads the WAV header at fixed places: the sample rate at byte 24 and the data size at
        // byte 40. Halving the size gives the sample count for 16-bit mono, and 80 ms at 22050 Hz
        // is 1764 samples.
        Assert.Equal(22050, BitConverter.ToInt32(click, 24));
        int samples = BitConverter.ToInt32(click, 40) / 2;
        Assert.True(samples < 22050 * 0.08, "button click under 80 ms");
        Assert.True(audio.Contains("BGM") && audio.Contains("sfx_game_dealcard1"));
    }

    [Fact]
    public void Skips_when_up_to_date_and_repacks_after_a_change()
    {
        var assets = Fixture();
        var outDir = Path.Combine(_root, "out");
        Assert.True(NewPacker(assets, outDir).Run());
        Assert.False(NewPacker(assets, outDir).Run());
        Write(assets, "layouts/Extra.yaml", "name: Extra\n");
        Assert.True(NewPacker(assets, outDir).Run());
        // A deleted source must count as a change although no remaining file is newer, and the
        // bundle made from it must go, or old output would pile up.
        File.Delete(Path.Combine(assets, "layouts", "Extra.yaml"));
        Assert.True(NewPacker(assets, outDir).Run());
        Assert.False(File.Exists(Path.Combine(outDir, "ui", "Extra.prefab.bundle")));
    }

    [Fact]
    public void Refuses_paths_with_the_same_hash_naming_the_file()
    {
        var assets = Fixture();
        // "\u0161" has the low byte of "a": both layouts hash alike.
        Write(assets, "layouts/a.yaml", "name: a\n");
        Write(assets, "layouts/\u0161.yaml", "name: s\n");
        // Confirms the premise on the full logical paths; without it, a change of the hash would
        // leave the test checking nothing.
        Assert.Equal(PathHash.Path2Hash("buildres/ui/a.prefab"), PathHash.Path2Hash("buildres/ui/\u0161.prefab"));
        var ex = Assert.Throws<PackException>(() => NewPacker(assets, Path.Combine(_root, "out")).Run());
        // Either layout may be the one reported, so the check asks for the folder and not for a
        // file name.
        Assert.Contains("layouts/", ex.Message);
        Assert.Contains("same hash", ex.Message);
    }

    [Theory]
    [InlineData("Key\tEnglish\nText1\tA\tB\n", "tables/Bad.tsv:2", "cells")]
    [InlineData("Key\tEnglish\nText1\tA\nText1\tB\n", "tables/Bad.tsv:3", "already used")]
    [InlineData("Name\tEnglish\nText1\tA\n", "tables/Bad.tsv:1", "first column")]
    [InlineData("Id\tName\nabc\tA\n", "tables/Bad.tsv:2", "whole number")]
    public void Bad_tables_name_the_file_and_line(string tsv, string where, string what)
    {
        var assets = Fixture();
        Write(assets, "tables/Bad.tsv", tsv);
        var ex = Assert.Throws<PackException>(() => NewPacker(assets, Path.Combine(_root, "out")).Run());
        Assert.StartsWith(where, ex.Message);
        Assert.Contains(what, ex.Message);
    }
}
