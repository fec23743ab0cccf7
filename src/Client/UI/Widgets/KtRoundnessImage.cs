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
        var r = rectTransform.rect;
        m.BuildDisc(m_segements, r.width, r.height, overrideSprite?.UV ?? new Rect(0, 0, 1, 1));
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
