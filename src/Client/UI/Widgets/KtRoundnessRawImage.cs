using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>The disc of <see cref="KtRoundnessImage"/> over a raw image's texture region; nothing without a texture.</summary>
public class KtRoundnessRawImage : RawImage
{
    public int m_segements = 20;
    public readonly UIMesh Mesh = new();

    public void OnPopulateMesh(UIMesh m)
    {
        m.Clear();
        if (texture == null || m_segements < 3) return;
        var r = rectTransform.rect;
        float w = r.width, h = r.height;
        var uv = uvRect;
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

    public void ModifyRectTranform()
    {
        var r = rectTransform.rect;
        if (r.width != r.height) rectTransform.sizeDelta = new Vector2(r.width, r.width);
    }

    protected override void LateUpdate() => ModifyRectTranform();

    protected override void Draw(IRenderer renderer, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.a <= 0 || texture == null) return;
        OnPopulateMesh(Mesh);
        DrawLocalTriangles(renderer, texture,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.UVs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Triangles), col);
    }

    public override bool Raycast(Vector2 worldPoint) => RoundImageSupport.InDisc(transform, worldPoint, rectTransform.rect.width / 2);
}
