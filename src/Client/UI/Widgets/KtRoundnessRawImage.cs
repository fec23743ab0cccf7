/*
 * Draws a raw image's texture region as a disc and takes taps only inside it. LateUpdate squares
 * the rectangle by its width, Draw refills the shared Mesh and submits it, and Raycast tests the
 * same radius without using the mesh.
 */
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
        var r = rectTransform.rect;
        // Clearing keeps a direct caller from getting the previous disc; Draw returns before this
        // case.
        if (texture == null) m.Clear();
        else m.BuildDisc(m_segements, r.width, r.height, uvRect);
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
        // Rebuilt on each visible draw, so changed size, uvRect or segment count needs no dirty
        // flag.
        OnPopulateMesh(Mesh);
        DrawLocalTriangles(renderer, texture,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.UVs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Triangles), col);
    }

    /// <summary>
    /// At width 100 the radius is 50: local (40, 40), about 56.6 from the pivot, misses.
    /// </summary>
    public override bool Raycast(Vector2 worldPoint) => RoundImageSupport.InDisc(transform, worldPoint, rectTransform.rect.width / 2);
}
