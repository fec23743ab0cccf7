using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Holdem.Core;
using Holdem.DevTools;
using Holdem.Fixtures.Table;
using Holdem.Net;
using Holdem.Table;

namespace Benchmarks;

/// <summary>
/// One frame of the table mid-hand, headless: five seats on the flop, the pot and the seats' chip
/// stacks, the own countdown ring filling, the action buttons and quick bets, and a chip stack in
/// flight to the pot (kept flying to and fro, so every frame moves it). Update, layout and the draw
/// walk into a counting renderer.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmark
{
    private HeadlessHost _host = null!;
    private CountingQuads _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host.ResetAll();
        _host = new HeadlessHost();
        Audio.Backend = new SilentAudioBackend();
        Texture2D.Decoder = (png, name) => new Texture2D(64, 64, null, name);
        Assetbundle.DefineConstant.packageBundlePath = PackedAssets.Path;
        Assetbundle.ResourceManager.CreateConfigMgrOnInit = true;
        Assetbundle.ResourceManager.Instance.Init();
        var fixture = new TableFlopFixture { OwnTurnSeconds = 100_000 };
        var stage = PreviewStage.Begin(fixture);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!(stage.Timeline.Done && SceneTexasPokerControl.Instance.ViewIns.IsStarted) && sw.Elapsed.TotalSeconds < 60)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        _host.Advance(3);
        // A chip stack in flight: Li Wei's chips travel toward the pot and back for as long as the benchmark runs.
        var v = SceneTexasPokerControl.Instance.ViewIns;
        var stack = v.PlayerCmps[4].bets3Cmp!.Node.transform;
        if (Environment.GetEnvironmentVariable("BENCH_NO_FLIGHT") == null) stack.DOMove(v.ui_Bets2Pool!.transform.position, 0.5f).SetLoops(-1, LoopType.Yoyo);
        if (Environment.GetEnvironmentVariable("BENCH_NO_RING") != null) v.AllPlayerHideCountDown();
        _host.Step(30);
        _renderer = new CountingQuads();
        SceneWalker.Draw(_renderer);
        Console.WriteLine($"table screen started: {v.IsStarted}, seats with players: {v.PlayerCmps.Count(p => p.Status == EnumPlayerStatus.HasPlayer)}, quads drawn: {_renderer.Quads}");
        if (!v.IsStarted || _renderer.Quads < 40) throw new InvalidOperationException("the table scene did not come up");
    }

    [Benchmark]
    public int Frame()
    {
        _host.RunFrame(1.0 / 60.0);
        _renderer.Quads = 0;
        SceneWalker.Draw(_renderer);
        return _renderer.Quads;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.ResetAll();
    }
}

/// <summary>The project's assets packed once into a temporary folder.</summary>
internal static class PackedAssets
{
    private static readonly Lazy<string> Packed = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Holdem.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("repository root not found");
        var outDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "holdem-bench-" + Guid.NewGuid().ToString("N"), "buildres");
        new AssetPacker.Packer(System.IO.Path.Combine(dir.FullName, "assets"), outDir) { Log = TextWriter.Null }.Run(force: true);
        return outDir;
    });

    public static string Path => Packed.Value;
}

/// <summary>A renderer that only counts what it is asked to draw.</summary>
internal sealed class CountingQuads : IRenderer
{
    public int Quads;
    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Engine.Color color, Material? material = null) => Quads++;
    public void DrawText(Engine.Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Engine.Color color) { }
    public void PushClip(Rect worldRect) { }
    public void PopClip() { }
}
