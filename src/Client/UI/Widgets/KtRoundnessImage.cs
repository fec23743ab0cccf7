using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// A disc cut out of its sprite: <see cref="m_segements"/> triangles around the pivot, half the width
/// across (the rectangle is kept square: its height follows its width). Taps count inside the disc only.
/// Fewer than 3 segments draw nothing.
/// </summary>
public class KtRoundnessImage : Image
{
    public int m_segements = 20;
    public readonly UIMesh Mesh = new();

    /// <summary>Builds the disc: centre vertex, then one rim vertex per segment.</summary>
    public void OnPopulateMesh(UIMesh m)
    {
        m.Clear();
        if (m_segements < 3) return;
        var r = rectTransform.rect;
        float w = r.width, h = r.height;
        var s = overrideSprite;
        var uv = s?.UV ?? new Rect(0, 0, 1, 1);
        var col = color;
        m.AddVertex(Vector2.Zero, uv.center);
        for (int i = 1; i <= m_segements; i++)
        {
            float a = 2 * MathF.PI / m_segements * i;
            var p = new Vector2(w / 2 * MathF.Cos(a), w / 2 * MathF.Sin(a));
            m.AddVertex(p, UIMesh.DiscUV(uv, p, w, h));
        }
        for (int i = 1; i < m_segements; i++) m.AddTriangle(0, i, i + 1);
        m.AddTriangle(0, m_segements, 1);
    }

    /// <summary>Keeps the rectangle square (height = width).</summary>
    public void ModifyRectTranform()
    {
        var r = rectTransform.rect;
        if (r.width != r.height) rectTransform.sizeDelta = new Vector2(r.width, r.width);
    }

    protected override void LateUpdate() => ModifyRectTranform();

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

    public override bool Raycast(Vector2 worldPoint) => RoundImageSupport.InDisc(transform, worldPoint, rectTransform.rect.width / 2);
}
