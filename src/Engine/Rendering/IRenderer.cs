using System.Numerics;

namespace Engine;

/// <summary>
/// What a host draws with. Positions are world space (canvas units, y up); the host maps them
/// to the window. Clips nest: a new clip is intersected with the current one.
/// </summary>
public interface IRenderer
{
    /// <summary>A textured quad. Corners: bottom-left, top-left, top-right, bottom-right; uv in
    /// texture space (0..1, y from the top) for the same corners' rectangle.</summary>
    void DrawQuad(Texture2D texture, Rect uv, ReadOnlySpan<Vector2> corners, Color color, Material? material = null);

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/> in the local
    /// space given by <paramref name="transform"/> (local to world).</summary>
    void DrawText(Font? font, string text, float fontSize, Vector2 topLeft, Matrix3x2 transform, Color color);

    void PushClip(Rect worldRect);
    void PopClip();

    /// <summary>Textured triangles: world positions and texture coordinates (y from the top) per vertex,
    /// three vertex indices per triangle. Hosts that cannot draw them draw nothing.</summary>
    void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles,
        Color color, Material? material = null) { }
}

/// <summary>
/// A renderer that wants to know which object each draw call belongs to (a window host that
/// redraws only what changed compares each object's calls with its calls of the last frame).
/// The scene walk brackets every graphic's Draw, every screen effect and the blurred picture.
///
/// How a component marks itself changed: it needs nothing beyond what it already does. A graphic
/// is redrawn where its draw calls differ from the last frame's (position, size, colour, sprite,
/// texture version, text, material values), so setting a property, moving a transform or calling
/// <see cref="Texture2D.Apply"/> is enough; what asks for the frame is <see cref="World.Invalidate"/>,
/// which the engine's own setters call. A component that draws from state of its own calls
/// World.Invalidate when that state changes.
/// </summary>
public interface INodeTrackingRenderer
{
    void BeginNode(object node);
    void EndNode();
}

/// <summary>
/// A named shader with named parameters; the host knows the shaders by name. Setting a parameter
/// to the value it already has changes nothing and asks for no redraw, so a component may set its
/// parameters every frame.
/// </summary>
public sealed class Material : EngineObject
{
    // The values last set by SetVectorArray: callers refill one array in place, so the array
    // itself cannot tell whether its contents changed.
    private readonly Dictionary<string, Vector4[]> _vectorCopies = new();

    public Material(string shaderName) { ShaderName = shaderName; name = shaderName; }
    public string ShaderName { get; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, Texture2D> Textures { get; } = new();

    /// <summary>Bumped whenever a parameter changes value.</summary>
    public int Version { get; private set; }

    public void SetFloat(string key, float v)
    {
        if (Floats.TryGetValue(key, out var old) && old.Equals(v)) return;
        Floats[key] = v;
        Changed();
    }

    public float GetFloat(string key) => Floats.TryGetValue(key, out var v) ? v : 0f;

    public void SetColor(string key, Color v)
    {
        if (Colors.TryGetValue(key, out var old) && old == v) return;
        Colors[key] = v;
        Changed();
    }

    public void SetTexture(string key, Texture2D v)
    {
        if (Textures.TryGetValue(key, out var old) && ReferenceEquals(old, v)) return;
        Textures[key] = v;
        Changed();
    }

    public Dictionary<string, Vector4[]> VectorArrays { get; } = new();
    /// <summary>Integers are kept as floats, as shaders take them.</summary>
    public void SetInt(string key, int v) => SetFloat(key, v);
    public int GetInt(string key) => (int)GetFloat(key);
    public Color GetColor(string key) => Colors.TryGetValue(key, out var v) ? v : Color.clear;
    public Texture2D? GetTexture(string key) => Textures.TryGetValue(key, out var v) ? v : null;

    /// <summary>Keeps the array itself (not a copy): a caller that refills it each frame allocates
    /// nothing, and one that refills it with the same values asks for no redraw.</summary>
    public void SetVectorArray(string key, Vector4[] v)
    {
        bool same = VectorArrays.TryGetValue(key, out var held) && ReferenceEquals(held, v)
            && _vectorCopies.TryGetValue(key, out var copy) && v.AsSpan().SequenceEqual(copy);
        VectorArrays[key] = v;
        if (same) return;
        if (!_vectorCopies.TryGetValue(key, out var c) || c.Length != v.Length) _vectorCopies[key] = c = new Vector4[v.Length];
        v.AsSpan().CopyTo(c);
        Changed();
    }

    /// <summary>One vector parameter (kept as an array of one).</summary>
    public void SetVector(string key, Vector4 v)
    {
        if (VectorArrays.TryGetValue(key, out var a) && a.Length == 1) { if (a[0] == v) return; a[0] = v; }
        else VectorArrays[key] = new[] { v };
        _vectorCopies.Remove(key);
        Changed();
    }
    public Vector4 GetVector(string key) => VectorArrays.TryGetValue(key, out var a) && a.Length > 0 ? a[0] : Vector4.Zero;
    public Vector4[]? GetVectorArray(string key) => VectorArrays.TryGetValue(key, out var v) ? v : null;
    public bool HasProperty(string key) => Floats.ContainsKey(key) || Colors.ContainsKey(key) || Textures.ContainsKey(key) || VectorArrays.ContainsKey(key);

    private void Changed()
    {
        Version++;
        World.Invalidate();
    }

    /// <summary>The grey material the client puts on disabled pictures.</summary>
    public static Material Grey { get; } = new("UI/Grey");
}
