using System.Numerics;
using Engine;

namespace Holdem.UI;

/// <summary>
/// A horizontally three-sliced image that fills from the left: its caps keep their border width and
/// the middle stretches to the filled width; below the caps' width the two caps shrink to half the
/// filled width each. Other image types draw as a plain image.
/// </summary>
public class VoskImage : Image
{
    /// <summary>The three pieces of the sliced fill: local rectangle and texture region each.</summary>
    public List<(Rect local, Rect uv)> GenerateSlicedSprite_()
    {
        var list = new List<(Rect, Rect)>();
        var s = overrideSprite;
        if (s == null) return list;
        var rect = rectTransform.rect;
        var border = GetAdjustedBorders(s.border / pixelsPerUnitMultiplier, rect);
        float left = border.X, right = border.Z;
        float ratio = rect.width > 0 ? (left + right) / rect.width : 0;
        float f = fillAmount;
        Span<float> x = stackalloc float[4];
        Span<float> u = stackalloc float[4];
        float sw = Math.Max(1e-6f, s.rect.width);
        if (f < ratio)
        {
            float m = f * 0.5f * rect.width;
            x[0] = 0; x[1] = x[2] = m; x[3] = 2 * m;
            float a = f * rect.width * 0.5f / sw;
            u[0] = 0; u[1] = a; u[2] = 1 - a; u[3] = 1;
        }
        else
        {
            x[0] = 0; x[1] = left; x[2] = rect.width * f - right; x[3] = rect.width * f;
            u[0] = 0; u[1] = s.border.X / sw; u[2] = 1 - s.border.Z / sw; u[3] = 1;
        }
        var uv = s.UV;
        for (int k = 0; k < 3; k++)
        {
            var local = Rect.MinMax(rect.x + x[k], rect.yMin, rect.x + x[k + 1], rect.yMax);
            var part = Rect.MinMax(uv.x + u[k] * uv.width, uv.yMin, uv.x + u[k + 1] * uv.width, uv.yMax);
            list.Add((local, part));
        }
        return list;
    }

    /// <summary>Borders scaled down on an axis where together they are larger than the rectangle.</summary>
    public static Vector4 GetAdjustedBorders(Vector4 border, Rect rect)
    {
        float sx = border.X + border.Z, sy = border.Y + border.W;
        if (sx != 0 && sx > rect.width) { float k = rect.width / sx; border.X *= k; border.Z *= k; }
        if (sy != 0 && sy > rect.height) { float k = rect.height / sy; border.Y *= k; border.W *= k; }
        return border;
    }

    protected override void Draw(IRenderer renderer, float alpha)
    {
        if (type != Type.Sliced || overrideSprite == null)
        {
            base.Draw(renderer, alpha);
            return;
        }
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        var tex = overrideSprite.texture;
        foreach (var (local, uv) in GenerateSlicedSprite_()) DrawLocalQuad(renderer, tex, uv, local, col);
    }
}
