/*
 * Two graphics that draw themselves from their RectTransform: one turns its four world corners
 * into a quad over a white texture, the other passes a line of text with its local position and
 * matrix. Both multiply the alpha handed to Draw into a copy of the colour, so the stored colour
 * stays as set.
 */
using System.Numerics;
using Engine;

namespace Holdem.App;

/// <summary>A plain colour filling its rectangle.</summary>
internal sealed class SolidRect : Graphic
{
    /// <summary>
    /// Reused on each draw, so drawing allocates no new arrays.
    /// </summary>
    private readonly Vector3[] _corners3 = new Vector3[4];
    private readonly Vector2[] _corners = new Vector2[4];
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    protected override void Draw(IRenderer renderer, float alpha)
    {
        rectTransform.GetWorldCorners(_corners3);
        for (int i = 0; i < 4; i++) _corners[i] = new Vector2(_corners3[i].X, _corners3[i].Y);
        renderer.DrawQuad(Texture2D.White, FullUv, _corners, color with { a = color.a * alpha }, material);
    }
}

/// <summary>One line of text at the top-left of its rectangle.</summary>
internal sealed class Label : Graphic
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 24;
    public bool bold { get; set; }

    protected override void Draw(IRenderer renderer, float alpha)
    {
        var r = rectTransform.rect;
        renderer.DrawText(bold ? Engine.Font.DefaultBold : Engine.Font.Default, text, fontSize,
            new Vector2(r.xMin, r.yMax), rectTransform.LocalToWorld, color with { a = color.a * alpha });
    }
}
