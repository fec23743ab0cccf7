/*
 * Supplies what the resource tests share: the collection that keeps them from running in parallel,
 * a temporary bundle folder and an event counter. BundleFolder writes each bundle file as it is
 * added and collects an index entry beside it; Write then saves the index, so it must come after
 * the last add. Dispose deletes the folder.
 */
using System.Buffers.Binary;
using System.Text;
using AssetPacker;
using Assetbundle;
using Engine;
using Holdem.Core;
using Holdem.Shared.Codec;

namespace Client.Tests.Resources;

/// <summary>Tests here share the engine's and the client's static state: they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientStaticCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "Client static state";
}

/// <summary>A small bundle folder written by hand: dependencies, several assets, broken files.</summary>
internal sealed class BundleFolder : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so fixtures cannot overwrite each other.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "holdem-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly List<IndexEntry> _entries = new();

    public BundleFolder Add(string logical, BundleWriter w, params string[] deps) => AddBytes(logical, w.ToArray(), null, deps);

    /// <summary>An entry; <paramref name="crcOverride"/> records a CRC the file does not have.</summary>
    public BundleFolder AddBytes(string logical, byte[]? file, uint? crcOverride, params string[] deps)
    {
        // The file name and the index hash both derive from the same logical path, and
        // dependencies are hashed the same way, which lets entries refer to each other.
        var name = Packer.BundleFileName(logical);
        if (file != null)
        {
            var p = Path.Combine(Root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, file);
        }
        // The entry is added even when file is null; the index then names a bundle that is not on
        // disk, with CRC 0 unless one is given.
        _entries.Add(new IndexEntry
        {
            AssetHash = PathHash.Path2Hash(logical),
            BundleName = name,
            Crc = crcOverride ?? (file == null ? 0 : PathHash.Crc32(file)),
            Dependencies = deps.Select(PathHash.Path2Hash).ToList(),
        });
        return this;
    }

    public string Write()
    {
        Directory.CreateDirectory(Path.Combine(Root, "builtin"));
        File.WriteAllBytes(Path.Combine(Root, "builtin", "r.bytes"), ResourceIndexCodec.Write(_entries));
        return Root;
    }

    public static BundleWriter Text(string name, string text) => new BundleWriter().AddText(name, text);

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored here.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>The standard fixture used by the loader and pool tests.</summary>
    public static BundleFolder Standard()
    {
        var f = new BundleFolder();
        f.Add("buildres/dep", Text("dep", "D"));
        f.Add("buildres/main", Text("main", "M"), "buildres/dep");
        f.Add("buildres/multi", new BundleWriter()
            .Add("a", AssetKind.Bytes, [1]).Add("b", AssetKind.Bytes, [2]).Add("c", AssetKind.Bytes, [3]));
        f.AddBytes("buildres/missingfile", null, null);
        // 12345 is recorded in place of the CRC computed from the bytes, so the file exists but
        // does not match its entry.
        f.AddBytes("buildres/broken", Text("broken", "B").ToArray(), 12345);
        // This bundle is intact itself; only its dependency has no file.
        f.Add("buildres/needsmissing", Text("needsmissing", "N"), "buildres/missingfile");
        f.Add("buildres/ui/Panel.prefab", new BundleWriter().AddText("Panel", "name: Panel\n", AssetKind.Layout));
        f.Add("buildres/effects/Spark.prefab", new BundleWriter().AddText("Spark", "name: Spark\n", AssetKind.Layout));
        f.Write();
        return f;
    }
}

/// <summary>Counts game events of one id.</summary>
internal sealed class EventCounter : IEventReceiver
{
    public int Count;
    /// <summary>
    /// Counting starts at construction, so create the counter before the action under test.
    /// </summary>
    public EventCounter(int id) => EventManager.Instance.RegisterEventReceiver(this, id);
    public void OnEvent(GameEvent e) => Count++;
}
