using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.RaylibHost;

/// <summary>
/// Draws a frame in two steps, so that only what changed is drawn again. The scene walk is
/// recorded (every quad, text run and clip, bracketed by the object that drew it, with its
/// rectangle in window pixels); the record is compared object by object with the last frame's,
/// and the damaged region (the old and new rectangles of every object whose calls differ, that
/// appeared or went) is redrawn into the kept picture (the window's back buffer where it is kept
/// between presents): cleared, then every call that touches it replayed in order, clipped to it.
/// The result inside the region is the full redraw's, pixel for pixel, and outside it the last
/// frame's picture stands. Passes into textures (render to texture, the blur's buffer) are drawn
/// again only when their own calls changed. Every drawing call of IRenderer is recorded here: one
/// added there must be added here too.
/// <para>The cost is linear in the calls: two frames' records are kept and reused (their buffers
/// only grow to the largest frame seen), objects are matched in drawing order, and a lookup table
/// of the last frame's objects is built only on a frame where some object appeared or went.</para>
/// </summary>
internal sealed class FrameRecorder : IOffscreenRenderer, INodeTrackingRenderer
{
    private enum Kind : byte { Quad, Triangles, Text, PushClip, PopClip, BeginTexture, EndTexture }

    /// <summary>One call. What only text or meshes carry lives beside the calls (<see cref="Extra"/>),
    /// so the calls stay small and a frame's record is read from memory in one sweep.</summary>
    private struct Cmd
    {
        public Kind Kind;
        public int Extra;            // text: its index in Frame.Texts; triangles: in Frame.Meshes
        public object? Asset;        // quad and triangles: texture; text: font; begin: target
        public int AssetVersion;     // texture version, or the content stamp of a drawn-into texture
        public Material? Material;
        public int MaterialVersion;
        public Rect Uv;              // quad: uv; clip: world rect; begin: world view
        public Vector2 C0, C1, C2, C3; // quad: corners; text: C0 is its top-left
        public Color Color;          // quad, triangles and text colour; begin: clear colour
        public PixelRect Clip;       // the clip in effect (window pixels), empty when none
        public PixelRect Bounds;     // what it may touch in the window; empty inside a pass
    }

    private struct TextCall
    {
        public string Text;
        public float Size;
        public Matrix3x2 Transform;
    }

    /// <summary>A triangle mesh: ranges of the frame's vertex and index buffers.</summary>
    private struct Mesh
    {
        public int First, Vertices, FirstIndex, Indices;
    }

    /// <summary>One object's calls in the main pass: a range of commands and their union rectangle.</summary>
    private struct Node
    {
        public object Owner;
        public int First, Count;
        public PixelRect Bounds;
    }

    /// <summary>A growable array whose items are reached by reference; cleared, it keeps its room.</summary>
    private sealed class Buffer<T>
    {
        public T[] Items = new T[64];
        public int Count;

        public ref T this[int i] => ref Items[i];

        public void Add(in T item)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }

        public ReadOnlySpan<T> Span(int first, int count) => new(Items, first, count);

        public void AddRange(ReadOnlySpan<T> items)
        {
            if (Count + items.Length > Items.Length) Array.Resize(ref Items, Math.Max(Items.Length * 2, Count + items.Length));
            items.CopyTo(Items.AsSpan(Count));
            Count += items.Length;
        }

        public void Clear()
        {
            // References are let go, so last frame's pictures and texts can be collected.
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(Items, 0, Count);
            Count = 0;
        }
    }

    private sealed class Frame
    {
        public readonly Buffer<Cmd> Cmds = new();
        public readonly Buffer<Node> Nodes = new();
        public readonly Buffer<TextCall> Texts = new();
        public readonly Buffer<Mesh> Meshes = new();
        public readonly Buffer<Vector2> Positions = new();
        public readonly Buffer<Vector2> Uvs = new();
        public readonly Buffer<int> Indices = new();
        public int Drawn;    // drawing calls of the main pass
        public int Tracked;  // of them, those inside an object
        public void Clear()
        {
            Cmds.Clear(); Nodes.Clear(); Texts.Clear(); Meshes.Clear();
            Positions.Clear(); Uvs.Clear(); Indices.Clear();
            Drawn = Tracked = 0;
        }
    }

    /// <summary>A pass into a texture as last drawn: its calls, to tell whether it must be drawn again.</summary>
    private sealed class Pass
    {
        public readonly Frame Calls = new();
        public int Stamp;
        public bool Drawn;
    }

    private Frame _cur = new(), _prev = new();
    private bool _hasPrev;
    private readonly Dictionary<RenderTexture, Pass> _passes = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _gonePasses = new();
    private readonly List<PixelRect> _clipStack = new();
    private readonly List<PixelRect> _damage = new();
    private readonly Dictionary<object, int> _prevIndex = new(ReferenceEqualityComparer.Instance);
    private bool _prevIndexBuilt;
    private object? _node;
    private int _nodeFirst;
    private RenderTexture? _passTarget;
    private int _passFirst;
    private PixelRect _screen;

    /// <summary>A region larger than this share of the window is drawn whole.</summary>
    public double FullShare { get; set; } = 0.6;

    /// <summary>At most this many separate rectangles are redrawn; more become their union.</summary>
    public const int MaxRegions = 4;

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
        if (count == 0) return;
        var b = PixelRect.Empty;
        for (int i = _nodeFirst; i < _cur.Cmds.Count; i++) b = b.Union(_cur.Cmds[i].Bounds);
        _cur.Nodes.Add(new Node { Owner = owner, First = _nodeFirst, Count = count, Bounds = b });
        _cur.Tracked += count;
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
            _cur.Drawn++;
        }
        _cur.Cmds.Add(cmd);
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles,
        Color color, Material? material = null)
    {
        if (color.a <= 0f || triangles.Length < 3 || uvs.Length < positions.Length || positions.Length == 0) return;
        var f = _cur;
        var mesh = new Mesh { First = f.Positions.Count, Vertices = positions.Length, FirstIndex = f.Indices.Count, Indices = triangles.Length };
        f.Positions.AddRange(positions);
        f.Uvs.AddRange(uvs[..positions.Length]);
        f.Indices.AddRange(triangles);
        var cmd = new Cmd
        {
            Kind = Kind.Triangles, Extra = f.Meshes.Count, Asset = texture, Material = material, MaterialVersion = material?.Version ?? 0,
            Color = color, Clip = CurrentClip,
        };
        f.Meshes.Add(mesh);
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
            f.Drawn++;
        }
        f.Cmds.Add(cmd);
    }

    public void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || color.a <= 0f) return;
        var cmd = new Cmd
        {
            Kind = Kind.Text, Extra = _cur.Texts.Count, Asset = font, C0 = topLeft, Color = color, Clip = CurrentClip,
        };
        _cur.Texts.Add(new TextCall { Text = text, Size = fontSize, Transform = transform });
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
            _cur.Drawn++;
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
            var held = pass.Calls;
            bool same = pass.Drawn && held.Cmds.Count == n;
            for (int i = 0; same && i < n; i++) same = Same(_cur, _cur.Cmds[_passFirst + i], held, held.Cmds[i]);
            if (!same)
            {
                // Kept as a record of its own: its texts and meshes are copied beside it.
                held.Clear();
                for (int i = 0; i < n; i++) held.Cmds.Add(Copy(_cur, _cur.Cmds[_passFirst + i], held));
                pass.Stamp++;
                pass.Drawn = false; // drawn in the replay
            }
        }
        _cur.Cmds.Add(new Cmd { Kind = Kind.EndTexture });
        _passTarget = null;
    }

    private static Cmd Copy(Frame from, in Cmd c, Frame to)
    {
        var copy = c;
        if (c.Kind == Kind.Text)
        {
            copy.Extra = to.Texts.Count;
            to.Texts.Add(from.Texts[c.Extra]);
        }
        else if (c.Kind == Kind.Triangles)
        {
            ref var m = ref from.Meshes[c.Extra];
            copy.Extra = to.Meshes.Count;
            to.Meshes.Add(new Mesh { First = to.Positions.Count, Vertices = m.Vertices, FirstIndex = to.Indices.Count, Indices = m.Indices });
            to.Positions.AddRange(from.Positions.Span(m.First, m.Vertices));
            to.Uvs.AddRange(from.Uvs.Span(m.First, m.Vertices));
            to.Indices.AddRange(from.Indices.Span(m.FirstIndex, m.Indices));
        }
        return copy;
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
        // Calls outside any object (none today) cannot be compared: draw whole.
        if (_cur.Drawn != _cur.Tracked) return null;
        _damage.Clear();
        _prevIndexBuilt = false;
        var cur = _cur.Nodes;
        var prev = _prev.Nodes;
        // Objects are met in drawing order; the last frame's are walked alongside. One that is not
        // where it was is looked up: new, or further on (those passed over went), or earlier (the
        // drawing order changed, which only a whole redraw shows right).
        int next = 0;
        for (int i = 0; i < cur.Count; i++)
        {
            ref var n = ref cur[i];
            int pi = next < prev.Count && ReferenceEquals(prev[next].Owner, n.Owner) ? next : FindPrev(n.Owner);
            if (pi < 0) { Add(n.Bounds); continue; }
            if (pi < next) return null;
            for (int k = next; k < pi; k++) Add(prev[k].Bounds);
            next = pi + 1;
            ref var p = ref prev[pi];
            if (!SameCalls(n, p)) { Add(n.Bounds); Add(p.Bounds); }
        }
        for (int k = next; k < prev.Count; k++) Add(prev[k].Bounds);

        if (_damage.Count > MaxRegions)
        {
            var all = PixelRect.Empty;
            foreach (var d in _damage) all = all.Union(d);
            _damage.Clear();
            _damage.Add(all);
        }
        long area = 0;
        foreach (var d in _damage) area += d.Area;
        return area > _screen.Area * FullShare ? null : _damage;
    }

    private int FindPrev(object owner)
    {
        if (!_prevIndexBuilt)
        {
            _prevIndex.Clear();
            for (int i = 0; i < _prev.Nodes.Count; i++) _prevIndex.TryAdd(_prev.Nodes[i].Owner, i);
            _prevIndexBuilt = true;
        }
        return _prevIndex.TryGetValue(owner, out int i2) ? i2 : -1;
    }

    private bool SameCalls(in Node a, in Node b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!Same(_cur, _cur.Cmds[a.First + i], _prev, _prev.Cmds[b.First + i])) return false;
        return true;
    }

    private static bool Same(Frame fa, in Cmd a, Frame fb, in Cmd b)
    {
        if (!(a.Kind == b.Kind && ReferenceEquals(a.Asset, b.Asset) && a.AssetVersion == b.AssetVersion
            && ReferenceEquals(a.Material, b.Material) && a.MaterialVersion == b.MaterialVersion
            && a.Uv == b.Uv && a.C0 == b.C0 && a.C1 == b.C1 && a.C2 == b.C2 && a.C3 == b.C3 && a.Color == b.Color && a.Clip == b.Clip))
            return false;
        switch (a.Kind)
        {
            case Kind.Text:
                ref var ta = ref fa.Texts[a.Extra];
                ref var tb = ref fb.Texts[b.Extra];
                return string.Equals(ta.Text, tb.Text, StringComparison.Ordinal) && ta.Size.Equals(tb.Size) && ta.Transform == tb.Transform;
            case Kind.Triangles:
                ref var ma = ref fa.Meshes[a.Extra];
                ref var mb = ref fb.Meshes[b.Extra];
                return ma.Vertices == mb.Vertices && ma.Indices == mb.Indices
                    && fa.Positions.Span(ma.First, ma.Vertices).SequenceEqual(fb.Positions.Span(mb.First, mb.Vertices))
                    && fa.Uvs.Span(ma.First, ma.Vertices).SequenceEqual(fb.Uvs.Span(mb.First, mb.Vertices))
                    && fa.Indices.Span(ma.FirstIndex, ma.Indices).SequenceEqual(fb.Indices.Span(mb.FirstIndex, mb.Indices));
            default:
                return true;
        }
    }

    // A rectangle joins the one it overlaps (and the ones the union then overlaps); the list stays
    // short, so each addition costs a few comparisons whatever the number of objects.
    private void Add(PixelRect r)
    {
        r = r.Intersect(_screen);
        if (r.IsEmpty) return;
        for (int i = 0; i < _damage.Count; i++)
        {
            if (!_damage[i].Overlaps(r)) continue;
            r = r.Union(_damage[i]);
            _damage[i] = _damage[^1];
            _damage.RemoveAt(_damage.Count - 1);
            i = -1; // grown: it may overlap one already passed
        }
        _damage.Add(r);
        if (_damage.Count > 4 * MaxRegions)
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
                for (int k = i + 1; k < end; k++) Execute(r, _cur, cmds[k]);
                r.EndTexture();
                pass.Drawn = true;
            }
            i = end;
        }
        // Targets no longer drawn into are forgotten.
        if (_passes.Count == 0) return;
        foreach (var t in _passes.Keys)
            if (t.Destroyed) _gonePasses.Add(t);
        foreach (var t in _gonePasses) _passes.Remove(t);
        _gonePasses.Clear();
    }

    /// <summary>Draws the window's calls; with a region, only those that touch it, clipped to it.</summary>
    public void ReplayMain(RaylibRenderer r, PixelRect? region)
    {
        var cmds = _cur.Cmds;
        bool inPass = false;
        for (int i = 0; i < cmds.Count; i++)
        {
            ref var c = ref cmds[i];
            switch (c.Kind)
            {
                case Kind.BeginTexture: inPass = true; continue;
                case Kind.EndTexture: inPass = false; continue;
            }
            if (inPass) continue;
            if (c.Kind is Kind.Quad or Kind.Triangles or Kind.Text && region is { } d && !c.Bounds.Overlaps(d)) continue;
            Execute(r, _cur, c);
        }
    }

    private static void Execute(RaylibRenderer r, Frame f, in Cmd c)
    {
        switch (c.Kind)
        {
            case Kind.Quad:
                Span<Vector2> corners = stackalloc Vector2[4] { c.C0, c.C1, c.C2, c.C3 };
                r.DrawQuad((Texture2D)c.Asset!, c.Uv, corners, c.Color, c.Material);
                break;
            case Kind.Triangles:
                ref var m = ref f.Meshes[c.Extra];
                r.DrawTriangles((Texture2D)c.Asset!, f.Positions.Span(m.First, m.Vertices), f.Uvs.Span(m.First, m.Vertices),
                    f.Indices.Span(m.FirstIndex, m.Indices), c.Color, c.Material);
                break;
            case Kind.Text:
                ref var t = ref f.Texts[c.Extra];
                r.DrawText((Font?)c.Asset, t.Text, t.Size, c.C0, t.Transform, c.Color);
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
