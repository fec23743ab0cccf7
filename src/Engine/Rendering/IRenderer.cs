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

/// <summary>A named shader with named parameters; the host knows the shaders by name.</summary>
public sealed class Material : EngineObject
{
    public Material(string shaderName) { ShaderName = shaderName; name = shaderName; }
    public string ShaderName { get; }
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, Texture2D> Textures { get; } = new();
    public void SetFloat(string key, float v) { Floats[key] = v; World.Invalidate(); }
    public float GetFloat(string key) => Floats.TryGetValue(key, out var v) ? v : 0f;
    public void SetColor(string key, Color v) { Colors[key] = v; World.Invalidate(); }
    public void SetTexture(string key, Texture2D v) { Textures[key] = v; World.Invalidate(); }
    public Dictionary<string, Vector4[]> VectorArrays { get; } = new();
    /// <summary>Integers are kept as floats, as shaders take them.</summary>
    public void SetInt(string key, int v) => SetFloat(key, v);
    public int GetInt(string key) => (int)GetFloat(key);
    public Color GetColor(string key) => Colors.TryGetValue(key, out var v) ? v : Color.clear;
    public Texture2D? GetTexture(string key) => Textures.TryGetValue(key, out var v) ? v : null;
    /// <summary>Keeps the array itself (not a copy): a caller that refills it each frame allocates nothing.</summary>
    public void SetVectorArray(string key, Vector4[] v) { VectorArrays[key] = v; World.Invalidate(); }
    /// <summary>One vector parameter (kept as an array of one).</summary>
    public void SetVector(string key, Vector4 v)
    {
        if (VectorArrays.TryGetValue(key, out var a) && a.Length == 1) { if (a[0] == v) return; a[0] = v; }
        else VectorArrays[key] = new[] { v };
        World.Invalidate();
    }
    public Vector4 GetVector(string key) => VectorArrays.TryGetValue(key, out var a) && a.Length > 0 ? a[0] : Vector4.Zero;
    public Vector4[]? GetVectorArray(string key) => VectorArrays.TryGetValue(key, out var v) ? v : null;
    public bool HasProperty(string key) => Floats.ContainsKey(key) || Colors.ContainsKey(key) || Textures.ContainsKey(key) || VectorArrays.ContainsKey(key);

    /// <summary>The grey material the client puts on disabled pictures.</summary>
    public static Material Grey { get; } = new("UI/Grey");
}
