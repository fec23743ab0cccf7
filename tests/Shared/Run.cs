using System.Buffers.Binary;
using AssetPacker;
using Assetbundle;
using Engine;
using Holdem.Core;

namespace Holdem.TestSupport;

/// <summary>A fresh run: engine, client singletons, seams and the bundle folder.</summary>
internal static class Run
{
    public static HeadlessHost Fresh(string bundleRoot, bool withConfig = false, Func<byte[], string, Texture2D?>? decoder = null)
    {
        Host.ResetAll();
        ClientStatics.ResetAll();
        var host = new HeadlessHost();
        Audio.Backend = new SilentAudioBackend();
        Texture2D.Decoder = decoder;
        DefineConstant.packageBundlePath = bundleRoot;
        ResourceManager.CreateConfigMgrOnInit = withConfig;
        ResourceManager.Instance.Init();
        host.Step();
        return host;
    }

    /// <summary>Reads a PNG's size from its header and gives a blank texture of that size.</summary>
    public static Texture2D? SizeOnlyDecoder(byte[] png, string name)
    {
        if (png.Length < 24) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        return new Texture2D(w, h, null, name);
    }

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Holdem.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static readonly Lazy<string> RealPack = new(() =>
    {
        var outDir = Path.Combine(Path.GetTempPath(), "holdem-res-" + Guid.NewGuid().ToString("N"), "buildres");
        new Packer(Path.Combine(RepoRoot(), "assets"), outDir) { Log = TextWriter.Null }.Run(force: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path.GetDirectoryName(outDir)!, true); } catch (IOException) { }
        };
        return outDir;
    });

    /// <summary>The variable that names the project's assets packed already, for every test process of a run (test.sh packs them once).</summary>
    public const string PackedVariable = "HOLDEM_TEST_PACKED";

    /// <summary>The project's own assets packed once per test run.</summary>
    public static string PackedAssets =>
        Environment.GetEnvironmentVariable(PackedVariable) is { Length: > 0 } packed ? packed : RealPack.Value;
}
