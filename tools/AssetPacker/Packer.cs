/*
 * Packs the assets folder in two phases: Build makes every bundle and built-in file in memory,
 * then Write brings the output folder in line with them. Run skips both when the stamp of the
 * inputs matches the one saved by the last packing. The Pack methods and BuildAtlases hand their
 * bundles to AddBundle, which collects them in _bundles; BuildIndex then hashes that list, so it
 * has to run last. Bad input is reported as a PackException that names its source.
 */
using System.Security.Cryptography;
using System.Text;
using AssetPacker.Art;
using Holdem.Shared.Codec;

namespace AssetPacker;

/// <summary>Turns assets/ into buildres/: bundles, the bundle index and the built-in resources.</summary>
public sealed class Packer
{
    public const string Root = "buildres/";
    public const string BuiltinFolder = "builtin";
    public const string StampFile = ".packer-stamp";

    private readonly string _assets;
    private readonly string _out;
    /// <summary>
    /// Filled by AddBundle and read by BuildIndex and Write. Nothing empties it, so one Packer can
    /// build only once: a second Build would make BuildIndex report a path as produced twice.
    /// </summary>
    private readonly List<(string Path, string Source, byte[] Bundle, List<string> Deps)> _bundles = new();
    /// <summary>
    /// Keyed by the path below the built-in folder. These files are written beside the bundles but
    /// get no entry in the index.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _builtins = new(StringComparer.Ordinal);

    public Packer(string assetsDir, string outDir)
    {
        _assets = Path.GetFullPath(assetsDir);
        _out = Path.GetFullPath(outDir);
    }

    public TextWriter Log { get; init; } = Console.Out;

    /// <summary>Packs unless the output is up to date. Returns true when it packed.</summary>
    public bool Run(bool force = false)
    {
        if (!Directory.Exists(_assets)) throw new PackException(_assets, "assets folder not found");
        string stamp = InputStamp();
        string stampPath = Path.Combine(_out, StampFile);
        // The index stands for the whole output here. If some other output file has been deleted,
        // it takes force to bring it back.
        if (!force && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp && File.Exists(Path.Combine(_out, BuiltinFolder, ResourceIndexCodec.FileName)))
        {
            Log.WriteLine("AssetPacker: buildres is up to date");
            return false;
        }
        // Build touches no output file, so bad input throws here while the previous output is
        // still whole.
        Build();
        Write();
        // Saved last: when changed inputs fail to build or write, the old stamp stays, does not
        // match, and the next run packs again.
        File.WriteAllText(stampPath, stamp);
        Log.WriteLine($"AssetPacker: {_bundles.Count} bundles written to {_out}");
        return true;
    }

    // ---- inputs ---------------------------------------------------------------------

    private IEnumerable<string> InputFiles() =>
        Directory.EnumerateFiles(_assets, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>Every input's path, size and time, and the packer's own build: a change to any re-packs.</summary>
    private string InputStamp()
    {
        // The file order is fixed, so unchanged inputs give the same text. Size and write time
        // stand for the contents, which are not read, and full paths are included, so moving the
        // assets folder also re-packs. Files whose names start with a dot do not count.
        var sb = new StringBuilder();
        var self = typeof(Packer).Assembly.Location;
        foreach (var f in InputFiles().Append(self).Append(typeof(PathHash).Assembly.Location).Append(typeof(Engine.Layouts.LayoutExpander).Assembly.Location))
        {
            var fi = new FileInfo(f);
            if (fi.Exists) sb.Append(f).Append('|').Append(fi.Length).Append('|').Append(fi.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return sb.ToString();
    }

    private string Rel(string full) => Path.GetRelativePath(_assets, full).Replace('\\', '/');

    // ---- building -------------------------------------------------------------------

    private void Build()
    {
        // The steps below depend on their order: the flag codes come from the tables, the Common
        // atlas needs the flag codes, and the layouts are checked against the atlas names.
        var tablesDir = Path.Combine(_assets, "tables");
        var tables = new SortedDictionary<string, List<string[]>>(StringComparer.Ordinal);
        if (Directory.Exists(tablesDir))
            foreach (var f in Directory.GetFiles(tablesDir, "*.tsv").OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                var rows = Tables.ReadTsv(f, Rel(f));
                if (name == "Language") Tables.FillChineseFromEnglish(rows);
                tables[name] = rows;
            }
        PackTables(tables);
        var flags = FlagCodes(tables);
        var atlases = BuildAtlases(flags);
        PackLayouts(atlases);
        PackPictures();
        PackAudio();
        _builtins[ResourceNameMap.FileName] = Encoding.UTF8.GetBytes(ResourceNameMap.Write(BuiltinResources.Map()));
        foreach (var (path, bytes) in BuiltinResources.Files()) _builtins[path] = bytes;
        // Must follow each step that adds bundles, since a bundle added later would be written to
        // disk without an index entry.
        _builtins[ResourceIndexCodec.FileName] = BuildIndex();
    }

    private void PackTables(SortedDictionary<string, List<string[]>> tables)
    {
        // With no tables there is no configs bundle at all, rather than an empty one.
        if (tables.Count == 0) return;
        var w = new BundleWriter();
        // The language table first: it is the one read at start-up.
        foreach (var (name, rows) in tables.OrderBy(t => t.Key == "Language" ? 0 : 1).ThenBy(t => t.Key, StringComparer.Ordinal))
            w.Add(name, AssetKind.Bytes, ConfigTableCodec.Write(rows));
        AddBundle(Root + "configs", "tables/", w);
    }

    private static IEnumerable<string> FlagCodes(SortedDictionary<string, List<string[]>> tables)
    {
        if (!tables.TryGetValue("Region", out var rows)) return [];
        // The first row holds the column names and data starts at the fourth. A missing Region
        // table or ISO2 column gives no flags instead of an error, and blank cells are dropped.
        int iso = Array.IndexOf(rows[0], "ISO2");
        return iso < 0 ? [] : rows.Skip(3).Select(r => r[iso].ToLowerInvariant()).Where(s => s.Length > 0).ToList();
    }

    /// <summary>
    /// Draws and packs the atlases in parallel, then adds their bundles one by one in name order.
    /// The returned names are the ones a layout's sprite values may start with; they are compared
    /// by exact case.
    /// </summary>
    private HashSet<string> BuildAtlases(IEnumerable<string> flags)
    {
        var atlases = new SortedDictionary<string, Func<List<GenSprite>>>(StringComparer.Ordinal)
        {
            ["Common"] = () => CommonArt.All(flags).ToList(),
            ["Common_Head"] = () => Enumerable.Range(0, Art.Heads.Count).Select(i => new GenSprite("head_" + i, Pictures.Head(i))).ToList(),
            ["card"] = Cards,
            ["Game1"] = () => TableArt.Game1().ToList(),
            ["Dealer"] = () => DealerArt.All().ToList(),
            ["Hall"] = () => LobbyArt.Hall(TableArt.Hall()).ToList(),
            ["Shop"] = () => TableArt.Shop().ToList(),
            ["Collection"] = () => TableArt.Collection().ToList(),
            ["Turntable"] = () => LobbyArt.Turntable().ToList(),
        };
        // Each parallel pass writes only to its own slot, so no lock is needed and the order does
        // not depend on which thread ends first. An exception thrown in a pass arrives wrapped in
        // an AggregateException, which Main unpacks.
        var results = new (string, Image, SpriteSheet)[atlases.Count];
        var list = atlases.ToList();
        Parallel.For(0, list.Count, i =>
        {
            var (sheet, rects) = AtlasBuilder.Pack(list[i].Key, list[i].Value());
            results[i] = (list[i].Key, sheet, rects);
        });
        var pngs = new byte[results.Length][];
        Parallel.For(0, results.Length, i => pngs[i] = results[i].Item2.ToPng());
        for (int i = 0; i < results.Length; i++)
        {
            var (name, _, rects) = results[i];
            // The sheet description and its picture travel in one bundle; the picture's entry name
            // is the texture name that AtlasBuilder wrote into the description.
            var w = new BundleWriter()
                .Add(name, AssetKind.SpriteAtlas, SpriteSheetCodec.Write(rects))
                .Add(rects.TextureEntry, AssetKind.Texture, pngs[i]);
            AddBundle(Root + "atlas/" + name, "(generated atlas " + name + ")", w);
        }
        return new HashSet<string>(atlases.Keys, StringComparer.Ordinal);
    }

    private static List<GenSprite> Cards()
    {
        var list = new List<GenSprite>();
        string[] words = ["Diamonds_", "Clubs_", "Hearts_", "Spades_"];
        var faces = new GenSprite[52];
        // The quotient picks the suit and the remainder the rank: i = 27 gives words[2] and 27 %
        // 13 + 1 = 2, so the sprite is "Hearts_2", drawn by CardFace(3, 2).
        Parallel.For(0, 52, i => faces[i] = new GenSprite(words[i / 13] + (i % 13 + 1), Pictures.CardFace(i / 13 + 1, i % 13 + 1)));
        list.AddRange(faces);
        list.Add(new GenSprite("card_bei", Pictures.CardBack()));
        return list;
    }

    /// <summary>
    /// Every layout, expanded (includes, overrides and style tokens resolved), in a bundle of its
    /// own that depends on the atlases its sprite values name ("Common/btn_primary" needs the
    /// Common atlas). styles.yaml beside the layouts folder is read, never packed. The colours that
    /// a layout writes as literals rather than naming a token are listed in the log.
    /// </summary>
    private void PackLayouts(HashSet<string> atlases)
    {
        var dir = Path.Combine(_assets, "layouts");
        if (!Directory.Exists(dir)) return;
        var library = Engine.Layouts.LayoutLibrary.FromFolder(dir);
        var literals = new List<(string File, Engine.Layouts.LayoutExpander.LiteralColour Colour)>();
        foreach (var f in Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
            string text;
            // This decoder throws on malformed bytes; the default one would quietly put
            // replacement characters into the layout.
            try { text = File.ReadAllText(f, new UTF8Encoding(false, true)); }
            catch (DecoderFallbackException) { throw new PackException(Rel(f), "is not valid UTF-8"); }
            var stem = rel[..^".yaml".Length];
            try
            {
                // Literals have to be collected before the text is expanded, because expansion
                // turns style tokens into plain values that would then look like literals too.
                foreach (var c in Engine.Layouts.LayoutExpander.LiteralColours(text, stem, library.Styles)) literals.Add((Rel(f), c));
                text = Engine.Layouts.LayoutExpander.ExpandText(text, stem, library);
            }
            catch (Engine.Layouts.LayoutException e) { throw new PackException(Rel(f), e.Message); }
            // Effects live in their own folder: layouts/effects/X.yaml is the effect X.
            string logical = stem.StartsWith("effects/", StringComparison.Ordinal)
                ? Root + "effects/" + stem["effects/".Length..] + ".prefab"
                : Root + "ui/" + stem + ".prefab";
            // Dependencies are read from the expanded text, so sprites that come in through an
            // include count as well.
            var deps = new List<string>();
            foreach (var sprite in Engine.Layouts.LayoutExpander.SpriteValues(text, stem))
            {
                // "Common/btn_primary" gives the atlas "Common" and the dependency
                // "buildres/atlas/Common". A value with no slash, or with one at the start, gives
                // an empty name and is refused. Only the atlas is checked here, not the sprite
                // within it.
                int slash = sprite.IndexOf('/');
                var atlas = slash > 0 ? sprite[..slash] : "";
                if (!atlases.Contains(atlas)) throw new PackException(Rel(f), $"sprite \"{sprite}\" names no atlas (known: {string.Join(", ", atlases)})");
                deps.Add(Root + "atlas/" + atlas);
            }
            // Many sprites share an atlas, so duplicates go; sorting keeps the index the same when
            // sprites merely change places in a layout.
            deps = deps.Distinct().OrderBy(a => a, StringComparer.Ordinal).ToList();
            // The entry carries the bare file name while the bundle path keeps the folders:
            // effects/win.yaml becomes entry "win" in "buildres/effects/win.prefab".
            var w = new BundleWriter().AddText(Path.GetFileNameWithoutExtension(f), text, AssetKind.Layout);
            AddBundle(logical, Rel(f), w, deps);
        }
        // Controls in the styles file are searched too. Their paths are rewritten so that the log
        // names the control: "(root)" in a control box becomes "control box", and "a" becomes
        // "control box/a". Literals are only logged and do not stop the packing.
        foreach (var name in library.Styles.ControlNames.OrderBy(n => n, StringComparer.Ordinal))
            foreach (var c in Engine.Layouts.LayoutExpander.LiteralColours(library.Styles.Control(name)!, library.Styles))
                literals.Add((Engine.Layouts.LayoutLibrary.StylesFile, c with { Path = $"control {name}" + (c.Path == "(root)" ? "" : "/" + c.Path) }));
        // Colours written as they are, where a token could name them: listed, so a new one is seen at once (a colour used once for one picture may stay).
        if (literals.Count > 0)
        {
            Log.WriteLine($"AssetPacker: {literals.Count} literal colours in layouts (not style tokens):");
            foreach (var (file, c) in literals)
                Log.WriteLine($"  {file}: {c.Path}: {c.Key} \"{c.Value}\"{(c.SameAsToken != null ? $" (the token ${c.SameAsToken} has this value)" : "")}");
        }
    }

    private void PackPictures()
    {
        // The ".png" added below is part of the logical path, so the first picture ends up in the
        // file pic/bg_table.png.bundle.
        var pics = new (string Name, bool Vip)[] { ("bg_table", false), ("bg_table2", true) };
        var pngs = new byte[pics.Length][];
        Parallel.For(0, pics.Length, i => pngs[i] = TableArt.Background(pics[i].Vip).ToPng());
        for (int i = 0; i < pics.Length; i++)
            AddBundle(Root + "pic/" + pics[i].Name + ".png", "(generated picture " + pics[i].Name + ")",
                new BundleWriter().Add(pics[i].Name, AssetKind.Texture, pngs[i]));
    }

    private void PackAudio()
    {
        var w = new BundleWriter();
        foreach (var (name, wav) in Sounds.All()) w.Add(name, AssetKind.Audio, wav);
        AddBundle(Root + "audio", "(generated sounds)", w);
    }

    /// <summary>
    /// Serialises the writer at once, so entries added to it afterwards are not included. The
    /// source text serves only the error messages of BuildIndex, which is also where duplicate
    /// paths are found.
    /// </summary>
    private void AddBundle(string logicalPath, string source, BundleWriter w, List<string>? deps = null) =>
        _bundles.Add((logicalPath, source, w.ToArray(), deps ?? new List<string>()));

    /// <summary>The bundle file of a logical path: the path below "buildres/" plus ".bundle".</summary>
    public static string BundleFileName(string logicalPath) =>
        (logicalPath.StartsWith(Root, StringComparison.Ordinal) ? logicalPath[Root.Length..] : logicalPath) + ".bundle";

    private byte[] BuildIndex()
    {
        // Index entries identify a bundle by the hash of its path alone, so two paths with one
        // hash could not be told apart. Either kind of clash stops the packing before anything is
        // written.
        var byHash = new Dictionary<uint, (string Path, string Source)>();
        foreach (var b in _bundles)
        {
            uint h = PathHash.Path2Hash(b.Path);
            if (byHash.TryGetValue(h, out var other))
                throw new PackException(b.Source, other.Path == b.Path
                    ? $"\"{b.Path}\" is produced twice (also by {other.Source})"
                    : $"path \"{b.Path}\" has the same hash {h} as \"{other.Path}\" (from {other.Source}); rename one of them");
            byHash[h] = (b.Path, b.Source);
        }
        var entries = new List<IndexEntry>();
        // Sorted by path, so the index does not depend on the order in which the steps added their
        // bundles.
        foreach (var b in _bundles.OrderBy(b => b.Path, StringComparer.Ordinal))
        {
            // The bundle is the whole file, starting at offset 0, so one digest serves for both
            // data and file. Write puts these same bytes on disk.
            string md5 = Convert.ToHexStringLower(MD5.HashData(b.Bundle));
            entries.Add(new IndexEntry
            {
                AssetHash = PathHash.Path2Hash(b.Path),
                BundleName = BundleFileName(b.Path),
                DataMd5 = md5,
                FileMd5 = md5,
                Crc = PathHash.Crc32(b.Bundle),
                Offset = 0,
                Dependencies = b.Deps.Select(PathHash.Path2Hash).ToList(),
            });
        }
        return ResourceIndexCodec.Write(entries);
    }

    // ---- writing --------------------------------------------------------------------

    private void Write()
    {
        Directory.CreateDirectory(_out);
        // Holds full paths, so that they compare equal to the full paths of the files found in the
        // clean-up below.
        var produced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in _bundles)
        {
            var file = Path.Combine(_out, BundleFileName(b.Path));
            WriteIfChanged(file, b.Bundle);
            produced.Add(Path.GetFullPath(file));
        }
        foreach (var (name, bytes) in _builtins)
        {
            var file = Path.Combine(_out, BuiltinFolder, name);
            WriteIfChanged(file, bytes);
            produced.Add(Path.GetFullPath(file));
        }
        // Drop what an earlier run wrote for inputs that are gone.
        foreach (var f in Directory.EnumerateFiles(_out, "*", SearchOption.AllDirectories).ToList())
        {
            var full = Path.GetFullPath(f);
            // Only bundles, and whatever lies in the built-in folder, may be deleted. Other files
            // in the output folder, the stamp among them, are left alone.
            bool ours = f.EndsWith(".bundle", StringComparison.Ordinal) || full.StartsWith(Path.Combine(_out, BuiltinFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (ours && !produced.Contains(full)) File.Delete(f);
        }
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An unchanged file keeps its write time. Comparing lengths first avoids reading most
        // files that differ.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        // The bytes go to a neighbouring temporary file that then replaces the target, so a run
        // cut off during the write does not leave a half-written file under the real name.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }
}
