using System.Numerics;

namespace Engine.RaylibHost;

/// <summary>
/// Draws a frame in two steps, so that only what changed is drawn again. The scene walk is
/// recorded (every quad, text run and clip, bracketed by the object that drew it, with its
/// rectangle in window pixels); the record is compared object by object with the last frame's,
/// and the damaged region (the old and new rectangles of every object whose calls differ, that
/// appeared or went) is redrawn into the kept picture (the window's back buffer where it is kept
/// between presents): cleared, then every call that touches it replayed in order, clipped to it.
/// The result inside the region is the full redraw's, pixel for
/// pixel, and outside it the last frame's picture stands. Passes into textures (render to
/// texture, the blur's buffer) are drawn again only when their own calls changed. Every drawing
/// call of IRenderer is recorded here: one added there must be added here too.
/// </summary>
internal sealed class FrameRecorder : IOffscreenRenderer, INodeTrackingRenderer
{
    private enum Kind : byte { Quad, Triangles, Text, PushClip, PopClip, BeginTexture, EndTexture }

    private struct Cmd
    {
        public Kind Kind;
        public object? Asset;        // quad: texture; text: font; begin: target
        public int AssetVersion;     // texture version, or the content stamp of a drawn-into texture
        public Material? Material;
        public int MaterialVersion;
        public Rect Uv;              // quad: uv; clip: world rect; begin: world view
        public Vector2 C0, C1, C2, C3;
        public Color Color;          // quad and text colour; begin: clear colour
        public string? Text;
        public float Size;
        public Matrix3x2 Transform;
        public PixelRect Clip;       // the clip in effect (window pixels), empty when none
        public PixelRect Bounds;     // what it may touch in the window; empty inside a pass
        public Vector2[]? Positions; // triangles: world positions, uvs and indices
        public Vector2[]? Uvs;
        public int[]? Indices;

        public readonly bool Same(in Cmd o) =>
            Kind == o.Kind && ReferenceEquals(Asset, o.Asset) && AssetVersion == o.AssetVersion
            && ReferenceEquals(Material, o.Material) && MaterialVersion == o.MaterialVersion
            && Uv == o.Uv && C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3 && Color == o.Color
            && string.Equals(Text, o.Text, StringComparison.Ordinal) && Size.Equals(o.Size) && Transform == o.Transform
            && Clip == o.Clip && SameArray(Positions, o.Positions) && SameArray(Uvs, o.Uvs) && SameArray(Indices, o.Indices);

        private static bool SameArray<T>(T[]? a, T[]? b) where T : IEquatable<T> =>
            a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);
    }

    /// <summary>One object's calls in the main pass: a range of commands and their union rectangle.</summary>
    private struct Node
    {
        public object Owner;
        public int First, Count;
        public PixelRect Bounds;
        public int Order;
    }

    private sealed class Frame
    {
        public readonly List<Cmd> Cmds = new();
        public readonly List<Node> Nodes = new();
        public readonly Dictionary<object, int> NodeIndex = new(ReferenceEqualityComparer.Instance);
        public void Clear() { Cmds.Clear(); Nodes.Clear(); NodeIndex.Clear(); }
    }

    /// <summary>A pass into a texture as last drawn: its calls, to tell whether it must be drawn again.</summary>
    private sealed class Pass
    {
        public readonly List<Cmd> Cmds = new();
        public int Stamp;
        public bool Drawn;
    }

    private Frame _cur = new(), _prev = new();
    private bool _hasPrev;
    private readonly Dictionary<RenderTexture, Pass> _passes = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelRect> _clipStack = new();
    private readonly List<PixelRect> _damage = new();
    private object? _node;
    private int _nodeFirst;
    private RenderTexture? _passTarget;
    private int _passFirst;
    private PixelRect _screen;

    /// <summary>A region larger than this share of the window is drawn whole.</summary>
    public double FullShare { get; set; } = 0.6;

    /// <summary>Forgets the last frame: the next one is drawn whole (a new or resized window).</summary>
    public void Reset() => _hasPrev = false;

    // ---- recording -----------------------------------------------------------------------------

    public void Record()
    {
        (_cur, _prev) = (_prev, _cur);
        _cur.Clear();
        _clipStack.Clear();
        _node = null;
        _passTarget = null;
        var size = World.ScreenSize;
        _screen = new PixelRect(0, 0, (int)size.X, (int)size.Y);
        SceneWalker.Draw(this);
    }

    public void BeginNode(object node)
    {
        _node = node;
        _nodeFirst = _cur.Cmds.Count;
    }

    public void EndNode()
    {
        var owner = _node;
        _node = null;
        if (owner == null || _passTarget != null) return;
        int count = _cur.Cmds.Count - _nodeFirst;
        if (count == 0 || _cur.NodeIndex.ContainsKey(owner)) return;
        var b = PixelRect.Empty;
        for (int i = _nodeFirst; i < _cur.Cmds.Count; i++) b = b.Union(_cur.Cmds[i].Bounds);
        _cur.NodeIndex[owner] = _cur.Nodes.Count;
        _cur.Nodes.Add(new Node { Owner = owner, First = _nodeFirst, Count = count, Bounds = b, Order = _cur.Nodes.Count });
    }

    public void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Color color, Material? material = null)
    {
        if (corners.Length < 4 || color.a <= 0f) return;
        var cmd = new Cmd
        {
            Kind = Kind.Quad, Asset = texture, Material = material, MaterialVersion = material?.Version ?? 0,
            Uv = uv, C0 = corners[0], C1 = corners[1], C2 = corners[2], C3 = corners[3], Color = color, Clip = CurrentClip,
        };
        cmd.AssetVersion = texture is RenderTexture rt ? StampOf(rt) : texture.Version;
        if (_passTarget == null)
        {
            var b = Bound(World.WorldToScreen(cmd.C0), World.WorldToScreen(cmd.C1), World.WorldToScreen(cmd.C2), World.WorldToScreen(cmd.C3), 1);
            cmd.Bounds = Clipped(b);
        }
        _cur.Cmds.Add(cmd);
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles,
        Color color, Material? material = null)
    {
        if (color.a <= 0f || triangles.Length < 3 || uvs.Length < positions.Length || positions.Length == 0) return;
        var cmd = new Cmd
        {
            Kind = Kind.Triangles, Asset = texture, Material = material, MaterialVersion = material?.Version ?? 0, Color = color, Clip = CurrentClip,
            Positions = positions.ToArray(), Uvs = uvs.ToArray(), Indices = triangles.ToArray(),
        };
        cmd.AssetVersion = texture is RenderTexture rt ? StampOf(rt) : texture.Version;
        if (_passTarget == null)
        {
            var b = PixelRect.Empty;
            foreach (var p in positions)
            {
                var px = World.WorldToScreen(p);
                b = b.Union(Bound(px, px, px, px, 1));
            }
            cmd.Bounds = Clipped(b);
        }
        _cur.Cmds.Add(cmd);
    }

    public void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.a <= 0f) return;
        var cmd = new Cmd
        {
            Kind = Kind.Text, Asset = font, Text = text, Size = fontSize, C0 = topLeft, Transform = transform, Color = color, Clip = CurrentClip,
        };
        if (_passTarget == null)
        {
            // The line's box in text space (x right, y down from the top-left), then to the window,
            // with room for glyphs that reach past their advance.
            float w = TextMetrics.Measurer.MeasureWidth(font, text, fontSize);
            float h = TextMetrics.Measurer.LineHeight(font, fontSize);
            float pad = fontSize * 0.35f;
            Vector2 P(float x, float y) => World.WorldToScreen(Vector2.Transform(new Vector2(topLeft.X + x, topLeft.Y - y), transform));
            var b = Bound(P(-pad, -pad), P(w + pad, -pad), P(w + pad, h + pad), P(-pad, h + pad), 2);
            cmd.Bounds = Clipped(b);
        }
        _cur.Cmds.Add(cmd);
    }

    public void PushClip(Rect worldRect)
    {
        var px = PixelsOf(worldRect);
        var top = _clipStack.Count > 0 ? _clipStack[^1].Intersect(px) : px;
        _clipStack.Add(top);
        _cur.Cmds.Add(new Cmd { Kind = Kind.PushClip, Uv = worldRect });
    }

    public void PopClip()
    {
        if (_clipStack.Count > 0) _clipStack.RemoveAt(_clipStack.Count - 1);
        _cur.Cmds.Add(new Cmd { Kind = Kind.PopClip });
    }

    public void BeginTexture(RenderTexture target, Rect worldView, Color clear)
    {
        _clipStack.Clear();
        _passTarget = target;
        _passFirst = _cur.Cmds.Count;
        _cur.Cmds.Add(new Cmd { Kind = Kind.BeginTexture, Asset = target, Uv = worldView, Color = clear, AssetVersion = target.width * 65536 + target.height });
    }

    public void EndTexture()
    {
        _clipStack.Clear();
        if (_passTarget is { } target)
        {
            if (!_passes.TryGetValue(target, out var pass)) _passes[target] = pass = new Pass();
            int n = _cur.Cmds.Count - _passFirst;
            bool same = pass.Drawn && pass.Cmds.Count == n;
            for (int i = 0; same && i < n; i++) same = pass.Cmds[i].Same(_cur.Cmds[_passFirst + i]);
            if (!same)
            {
                pass.Cmds.Clear();
                for (int i = 0; i < n; i++) pass.Cmds.Add(_cur.Cmds[_passFirst + i]);
                pass.Stamp++;
                pass.Drawn = false; // drawn in the replay
            }
        }
        _cur.Cmds.Add(new Cmd { Kind = Kind.EndTexture });
        _passTarget = null;
    }

    private int StampOf(RenderTexture rt) => _passes.TryGetValue(rt, out var p) ? p.Stamp : 0;

    private PixelRect CurrentClip => _passTarget == null && _clipStack.Count > 0 ? _clipStack[^1] : PixelRect.Empty;

    private PixelRect Clipped(PixelRect b)
    {
        b = b.Intersect(_screen);
        if (_clipStack.Count > 0) b = b.Intersect(_clipStack[^1]);
        return b.IsEmpty ? PixelRect.Empty : b;
    }

    private static PixelRect PixelsOf(Rect r)
    {
        var a = World.WorldToScreen(new Vector2(r.xMin, r.yMax));
        var b = World.WorldToScreen(new Vector2(r.xMax, r.yMin));
        return new PixelRect((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(b.X), (int)MathF.Ceiling(b.Y));
    }

    private static PixelRect Bound(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int pad)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return new PixelRect(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        return new PixelRect((int)MathF.Floor(x0) - pad, (int)MathF.Floor(y0) - pad, (int)MathF.Ceiling(x1) + pad, (int)MathF.Ceiling(y1) + pad);
    }

    // ---- the damaged region ----------------------------------------------------------------------

    /// <summary>The regions to draw again, or null when the frame is to be drawn whole.</summary>
    public IReadOnlyList<PixelRect>? Damage()
    {
        if (!_hasPrev) { _hasPrev = true; return null; }
        _damage.Clear();
        var seen = new bool[_prev.Nodes.Count];
        int lastOrder = -1;
        foreach (var n in _cur.Nodes)
        {
            if (_prev.NodeIndex.TryGetValue(n.Owner, out int pi))
            {
                var p = _prev.Nodes[pi];
                seen[pi] = true;
                if (p.Order < lastOrder) return null; // objects swapped places in the drawing order
                lastOrder = p.Order;
                if (!SameCalls(n, p)) { Add(n.Bounds); Add(p.Bounds); }
            }
            else Add(n.Bounds);
        }
        for (int i = 0; i < seen.Length; i++)
            if (!seen[i]) Add(_prev.Nodes[i].Bounds);
        // Calls outside any object (none today) cannot be compared: draw whole.
        if (UntrackedDraws(_cur)) return null;

        Merge();
        long area = 0;
        foreach (var d in _damage) area += d.Area;
        return area > _screen.Area * FullShare ? null : _damage;
    }

    private bool SameCalls(in Node a, in Node b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!_cur.Cmds[a.First + i].Same(_prev.Cmds[b.First + i])) return false;
        return true;
    }

    private static bool UntrackedDraws(Frame f)
    {
        int tracked = 0, pass = 0, drawn = 0;
        foreach (var n in f.Nodes) tracked += n.Count;
        bool inPass = false;
        foreach (var c in f.Cmds)
        {
            if (c.Kind == Kind.BeginTexture) inPass = true;
            else if (c.Kind == Kind.EndTexture) inPass = false;
            else if (c.Kind is Kind.Quad or Kind.Triangles or Kind.Text) { if (inPass) pass++; else drawn++; }
        }
        return drawn != tracked;
    }

    private void Add(PixelRect r)
    {
        r = r.Intersect(_screen);
        if (!r.IsEmpty) _damage.Add(r);
    }

    // Overlapping rectangles become one; more than a few become their union.
    private void Merge()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _damage.Count && !merged; i++)
                for (int j = i + 1; j < _damage.Count; j++)
                {
                    if (!_damage[i].Overlaps(_damage[j])) continue;
                    _damage[i] = _damage[i].Union(_damage[j]);
                    _damage.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        if (_damage.Count > 4)
        {
            var all = PixelRect.Empty;
            foreach (var d in _damage) all = all.Union(d);
            _damage.Clear();
            _damage.Add(all);
        }
    }

    // ---- replay ------------------------------------------------------------------------------------

    /// <summary>Draws the passes into textures whose calls changed (all of them when <paramref name="all"/>).</summary>
    public void ReplayPasses(RaylibRenderer r, bool all)
    {
        var cmds = _cur.Cmds;
        for (int i = 0; i < cmds.Count; i++)
        {
            if (cmds[i].Kind != Kind.BeginTexture) continue;
            var target = (RenderTexture)cmds[i].Asset!;
            int end = i + 1;
            while (end < cmds.Count && cmds[end].Kind != Kind.EndTexture) end++;
            var pass = _passes[target];
            if (all || !pass.Drawn)
            {
                r.BeginTexture(target, cmds[i].Uv, cmds[i].Color);
                for (int k = i + 1; k < end; k++) Execute(r, cmds[k]);
                r.EndTexture();
                pass.Drawn = true;
            }
            i = end;
        }
        // Targets no longer drawn into are forgotten.
        if (_passes.Count > 0)
            foreach (var t in _passes.Keys.ToArray())
                if (t.Destroyed) _passes.Remove(t);
    }

    /// <summary>Draws the window's calls; with a region, only those that touch it, clipped to it.</summary>
    public void ReplayMain(RaylibRenderer r, PixelRect? region)
    {
        var cmds = _cur.Cmds;
        bool inPass = false;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case Kind.BeginTexture: inPass = true; continue;
                case Kind.EndTexture: inPass = false; continue;
            }
            if (inPass) continue;
            if (c.Kind is Kind.Quad or Kind.Triangles or Kind.Text && region is { } d && !c.Bounds.Overlaps(d)) continue;
            Execute(r, c);
        }
    }

    private static void Execute(RaylibRenderer r, in Cmd c)
    {
        switch (c.Kind)
        {
            case Kind.Quad:
                Span<Vector2> corners = stackalloc Vector2[4] { c.C0, c.C1, c.C2, c.C3 };
                r.DrawQuad((Texture2D)c.Asset!, c.Uv, corners, c.Color, c.Material);
                break;
            case Kind.Triangles:
                r.DrawTriangles((Texture2D)c.Asset!, c.Positions, c.Uvs, c.Indices, c.Color, c.Material);
                break;
            case Kind.Text:
                r.DrawText((Font?)c.Asset, c.Text!, c.Size, c.C0, c.Transform, c.Color);
                break;
            case Kind.PushClip:
                r.PushClip(c.Uv);
                break;
            case Kind.PopClip:
                r.PopClip();
                break;
        }
    }
}
