using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>A small triangle mesh in a graphic's local space: positions, texture coordinates (y from the
/// top) and three vertex indices per triangle. The round image widgets build theirs into one.</summary>
public sealed class UIMesh
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Triangles = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Triangles.Count / 3;

    public void Clear()
    {
        Positions.Clear();
        UVs.Clear();
        Triangles.Clear();
    }

    public void AddVertex(Vector2 pos, Vector2 uv)
    {
        Positions.Add(pos);
        UVs.Add(uv);
    }

    public void AddTriangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>A disc of <paramref name="segments"/> triangles around the local origin, half the width
    /// across, over a texture region: the centre, then one rim vertex per segment. Fewer than 3
    /// segments give no disc.</summary>
    public void BuildDisc(int segments, float w, float h, Rect uv)
    {
        Clear();
        if (segments < 3) return;
        AddVertex(Vector2.Zero, uv.center);
        for (int i = 1; i <= segments; i++)
        {
            float a = 2 * MathF.PI / segments * i;
            var p = new Vector2(w / 2 * MathF.Cos(a), w / 2 * MathF.Sin(a));
            AddVertex(p, DiscUV(uv, p, w, h));
        }
        for (int i = 1; i < segments; i++) AddTriangle(0, i, i + 1);
        AddTriangle(0, segments, 1);
    }

    /// <summary>The texture point under a local position of a disc over a texture region.</summary>
    public static Vector2 DiscUV(Rect uv, Vector2 pos, float width, float height) =>
        new(uv.center.X + uv.width / Math.Max(1e-6f, width) * pos.X, uv.center.Y - uv.height / Math.Max(1e-6f, height) * pos.Y);
}

/// <summary>Draws a mesh and hit-tests a disc; shared by the round image widgets.</summary>
internal static class RoundImageSupport
{
    public static bool InDisc(Transform t, Vector2 world, float radius)
    {
        var local = Vector2.Transform(world, t.WorldToLocal);
        return local.LengthSquared() <= radius * radius;
    }
}
