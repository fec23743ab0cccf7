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

    /// <summary>A disc around the local origin: the centre, then <paramref name="rim"/> vertices at even
    /// angles (the last equal to the first when <paramref name="closed"/>), over the texture region.</summary>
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
