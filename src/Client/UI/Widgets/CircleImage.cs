/*
 * Draws a sprite as a disc by building a triangle fan around the local origin and limits hits to
 * the same circle. Draw rebuilds the mesh through OnPopulateMesh each time it paints, so changes
 * of size, pivot or sprite need no separate refresh. Drawing and Raycast each compute the radius,
 * and the two formulas must stay equal.
 */
using System.Numerics;
using Engine;
using Holdem.UI;

namespace Example2_1;

/// <summary>A disc of 100 segments cut out of its sprite, its radius the width times the pivot's x
/// (half the width for a centred pivot). Taps count inside the disc only.</summary>
public class CircleImage : Image
{
    public int segementCount;
    public int circleVertexCount;
    public readonly UIMesh Mesh = new();

    public void OnPopulateMesh(UIMesh m)
    {
        segementCount = 100;
        // One centre vertex plus 101 rim vertices gives 102; the last rim vertex repeats the first
        // one's angle (a full turn) to close the circle.
        circleVertexCount = 102;
        m.Clear();
        var r = rectTransform.rect;
        var uv = overrideSprite?.UV ?? new Rect(0, 0, 1, 1);
        float radius = r.width * rectTransform.pivot.X;
        m.AddVertex(Vector2.Zero, uv.center);
        for (int i = 0; i <= segementCount; i++)
        {
            float a = 2 * MathF.PI / segementCount * i;
            var p = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
            m.AddVertex(p, UIMesh.DiscUV(uv, p, r.width, r.height));
        }
        // Vertex 0 is the centre, so the rim starts at 1; the last triangle is (100, 0, 101),
        // which uses the final vertex.
        for (int i = 1; i <= segementCount; i++) m.AddTriangle(i, 0, i + 1);
    }

    protected override void Draw(IRenderer renderer, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        OnPopulateMesh(Mesh);
        DrawLocalTriangles(renderer, overrideSprite?.texture ?? Texture2D.White,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.UVs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Triangles), col);
    }

    public override bool Raycast(Vector2 worldPoint) =>
        RoundImageSupport.InDisc(transform, worldPoint, rectTransform.rect.width * rectTransform.pivot.X);
}
