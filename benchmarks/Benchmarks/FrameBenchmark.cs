using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame of a 2,000-node UI tree without a window: the frame (behaviours and services),
/// then the draw walk into a renderer that only counts. A behaviour nudges a panel each frame,
/// so world transforms are worked out again as they would be while something moves.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;
    private CountingRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host.ResetAll();
        _host = new HeadlessHost();
        _renderer = new CountingRenderer();
        Build(2000);
        _host.Step(2); // awake and start everything
    }

    /// <summary>Panels of 10 groups of 18 leaves (191 nodes each), ten to a row, overlapping rows
    /// after the first, topped up with loose boxes to <paramref name="nodes"/>; the first panel
    /// moves a little every frame.</summary>
    internal static void Build(int nodes)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<Nudge>();
        int made = 1;
        for (int p = 0; made < nodes; p++)
        {
            var panel = Node(root.transform, $"Panel{p}", new Vector2(100 + p % 10 * 110, 375 - p / 10 * 7), new Vector2(100, 700), ref made);
            for (int g = 0; g < 10 && made < nodes; g++)
            {
                var group = Node(panel.transform, $"Group{g}", new Vector2(0, -300 + g * 66), new Vector2(90, 60), ref made);
                group.transform.localEulerAngles = new Vector3(0, 0, g * 3);
                for (int l = 0; made < nodes && l < 18; l++)
                    Node(group.transform, $"Leaf{l}", new Vector2(-40 + l * 4, 0), new Vector2(4, 50), ref made);
            }
            if (nodes - made < 191) break;
        }
        while (made < nodes) Node(root.transform, $"Extra{made}", new Vector2(10, 10), new Vector2(5, 5), ref made);
    }

    private static GameObject Node(Transform parent, string name, Vector2 pos, Vector2 size, ref int made)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.anchoredPosition = pos - (parent.parent == null && parent.GetComponent<Canvas>() != null ? new Vector2(667, 375) : Vector2.Zero);
        go.transform.sizeDelta = size;
        go.AddComponent<Box>().color = new Engine.Color(0.2f, 0.4f, 0.6f, 0.9f);
        made++;
        return go;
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
    public void Cleanup() => Host.ResetAll();

    /// <summary>Moves its first child a little every frame.</summary>
    internal sealed class Nudge : MonoBehaviour
    {
        private int _frame;
        protected override void Update()
        {
            if (transform.childCount == 0) return;
            var c = transform.GetChild(0);
            c.anchoredPosition += new Vector2((_frame++ & 1) == 0 ? 1 : -1, 0);
        }
    }

    /// <summary>A plain box drawn from its world corners.</summary>
    internal sealed class Box : Graphic
    {
        private readonly Vector3[] _c3 = new Vector3[4];
        private readonly Vector2[] _c = new Vector2[4];
        protected override void Draw(IRenderer renderer, float alpha)
        {
            rectTransform.GetWorldCorners(_c3);
            for (int i = 0; i < 4; i++) _c[i] = new Vector2(_c3[i].X, _c3[i].Y);
            renderer.DrawQuad(Texture2D.White, new Rect(0, 0, 1, 1), _c, color with { a = color.a * alpha }, material);
        }
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Quads;
        public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Engine.Color color, Material? material = null) => Quads++;
        public void DrawText(Engine.Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Engine.Color color) { }
        public void PushClip(Rect worldRect) { }
        public void PopClip() { }
    }
}

/// <summary>
/// The damaged-region work of a window frame over trees of 250 to 16,000 nodes: the walk recorded,
/// then compared with the last frame's record object by object to find what to draw again (one
/// panel of 191 nodes moves). Its time per node should stay flat, and it should allocate nothing
/// that grows with the nodes.
/// </summary>
[MemoryDiagnoser]
public class RecorderBenchmark
{
    private HeadlessHost _host = null!;
    private readonly Engine.RaylibHost.FrameRecorder _recorder = new();

    [Params(250, 1000, 2000, 4000, 8000, 16000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Host.ResetAll();
        _host = new HeadlessHost();
        FrameBenchmark.Build(Nodes);
        _host.Step(2);
        for (int i = 0; i < 3; i++) PartialFrame();
    }

    [Benchmark]
    public int PartialFrame()
    {
        _host.RunFrame(1.0 / 60.0);
        _recorder.Record();
        return _recorder.Damage()?.Count ?? -1;
    }

    [GlobalCleanup]
    public void Cleanup() => Host.ResetAll();
}
