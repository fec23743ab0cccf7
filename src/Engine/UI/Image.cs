/*
 * Draws rectangular UI graphics, textured or in plain colour, and provides the masks that clip a
 * subtree. Property setters store a value and ask World for a redraw; those that go through Dirty
 * ask for a layout pass too. When drawn, Image takes the sprite in force and sends its rect down a
 * sliced, filled or single-quad path, and the partial paths compute matching pieces of rect and
 * texture before emitting quads. Mask and the two graphics share the HiddenByMask flag: Mask
 * writes it, and their Draw methods return early while it is set.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sprite (or a plain colour without one), simple, nine-sliced or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _ppuMultiplier = 1f;

    /// <summary>
    /// While an override sprite is set, a new value is stored here but does not show until the
    /// override is cleared.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; Dirty(); } }
    /// <summary>Drawn in place of <see cref="sprite"/> when set (sprite-swap transitions use it).</summary>
    public Sprite? overrideSprite { get => _overrideSprite ?? _sprite; set { _overrideSprite = value; Dirty(); } }
    public Type type { get => _type; set { _type = value; Dirty(); } }
    /// <summary>The same as <see cref="type"/>; layout files use this name, since "type" names the component there.</summary>
    public Type imageType { get => _type; set => type = value; }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; Dirty(); } }
    /// <summary>
    /// Clamped before the comparison, so pushing 1.2 into a full image counts as no change and asks
    /// for no redraw. Layout is left alone because the preferred sizes do not depend on the fill.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = Mathf.Clamp01(value); if (v == _fillAmount) return; _fillAmount = v; World.Invalidate(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; World.Invalidate(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; World.Invalidate(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; World.Invalidate(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; World.Invalidate(); } }
    /// <summary>
    /// The floor of 0.01 keeps the divisions by this value usable. Borders shrink as it grows: at
    /// 2, a 10 pixel border is drawn 5 units wide.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = Math.Max(0.01f, value); World.Invalidate(); } }
    public bool hasBorder => overrideSprite is { } s && s.border != Vector4.Zero;

    /// <summary>
    /// The layout pass matters for the sprite and the type, because preferredWidth and
    /// preferredHeight are computed from them.
    /// </summary>
    private void Dirty()
    {
        World.Invalidate();
        LayoutRebuilder.MarkDirty();
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        // Sprite pixels are taken one to one as rect units; the pixels-per-unit multiplier plays
        // no part here.
        var s = overrideSprite;
        if (s == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, s.rect.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, s.rect.height);
    }

    /// <summary>
    /// A bordered type can stretch its middle, so it asks only for the room its left and right
    /// borders need: borders of 10 and 14 at a multiplier of 2 give 12. Other types ask for the
    /// full sprite width, and no sprite asks for 0.
    /// </summary>
    public float preferredWidth => overrideSprite is not { } s ? 0 : _type is Type.Sliced or Type.Tiled ? (s.border.X + s.border.Z) / _ppuMultiplier : s.rect.width;
    public float preferredHeight => overrideSprite is not { } s ? 0 : _type is Type.Sliced or Type.Tiled ? (s.border.Y + s.border.W) / _ppuMultiplier : s.rect.height;
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    protected internal override void Draw(IRenderer renderer, float alpha)
    {
        if (HiddenByMask) return;
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        var s = overrideSprite;
        // Without a sprite, the white texture with the full uv range makes the quad come out as
        // the plain draw colour.
        var tex = s?.texture ?? Texture2D.White;
        var uv = s?.UV ?? new Rect(0, 0, 1, 1);
        var r = rectTransform.rect;
        switch (_type)
        {
            // Slicing needs a sprite with a border. Failing that, the guard lets the case fall
            // through to the default branch, which stretches one quad over the rect.
            case Type.Sliced when s != null && s.border != Vector4.Zero:
                DrawSliced(renderer, s, r, col);
                break;
            case Type.Filled:
                if (_preserveAspect) r = Aspect(r, s);
                DrawFilled(renderer, tex, uv, r, col);
                break;
            default:
                if (_preserveAspect) r = Aspect(r, s);
                DrawLocalQuad(renderer, tex, uv, r, col);
                break;
        }
    }

    /// <summary>
    /// Returns the largest rect with the sprite's proportions that fits in r, centred on the axis
    /// with room to spare. A 50x50 sprite in a 200x100 rect gives a width of 100 moved in by 50.
    /// Empty sizes return r unchanged, which also keeps the ratios below free of a zero divisor.
    /// </summary>
    private static Rect Aspect(Rect r, Sprite? s)
    {
        if (s == null || s.rect.width <= 0 || s.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float sa = s.rect.width / s.rect.height, ra = r.width / r.height;
        // The sprite is relatively wider than the rect, so the width is the limit: a 4:1 sprite in
        // 200x100 becomes 200x50, moved up by 25.
        if (sa > ra)
        {
            float h = r.width / sa;
            return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
        }
        float w = r.height * sa;
        return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
    }

    /// <summary>
    /// Cuts the rect and the sprite into matching 3x3 grids. Corners keep their border size, edges
    /// stretch along one axis and the centre along both.
    /// </summary>
    private void DrawSliced(IRenderer renderer, Sprite s, Rect r, Color col)
    {
        // Border: left, bottom, right, top in sprite pixels.
        var b = s.border / _ppuMultiplier;
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Borders too big for the rect shrink in proportion so that they meet instead of crossing.
        // With 30 and 10 in a width of 20, k is 0.5 and they become 15 and 5; the middle column is
        // then empty and is skipped in the loop.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        var tex = s.texture;
        var m = rectTransform.LocalToWorld;
        // Texture cuts use the sprite's own border, not the scaled or shrunken one, so a border
        // drawn smaller still shows all of its pixels.
        float tw = tex.width, th = tex.height;
        var sr = s.rect;
        // u left to right; v from the top of the texture, so the bottom row is the sprite's last pixels.
        Span<float> us = stackalloc float[] { sr.xMin / tw, (sr.xMin + s.border.X) / tw, (sr.xMax - s.border.Z) / tw, sr.xMax / tw };
        // These values fall while ys rises. For a sprite filling a 64 pixel high texture, with a
        // bottom border of 8 and a top border of 16, they are 1, 0.875, 0.25 and 0.
        Span<float> vs = stackalloc float[] { sr.yMax / th, (sr.yMax - s.border.Y) / th, (sr.yMin + s.border.W) / th, sr.yMin / th };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                var local = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                if (local.width <= 0 || local.height <= 0) continue;
                // The v indices are swapped because vs runs downward; the higher index holds the
                // smaller value that MinMax needs first.
                var uv = Rect.MinMax(us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
                DrawLocalQuad(renderer, tex, uv, local, col, m);
            }
    }

    private void DrawFilled(IRenderer renderer, Texture2D tex, Rect uv, Rect r, Color col)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f;
            // Only the value of Right selects the right edge; any other origin number fills from
            // the left.
            bool fromRight = _fillOrigin == (int)OriginHorizontal.Right;
            var local = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            // The texture is cropped to the filled part, not squeezed into it. A quarter fill from
            // the right of a 200 wide rect covers x 150 to 200 and shows u from 0.75 to 1 of the
            // region.
            DrawLocalQuad(renderer, tex, SubUV(uv, r, local), local, col);
            return;
        }
        if (_fillMethod == FillMethod.Vertical)
        {
            float h = r.height * f;
            bool fromTop = _fillOrigin == (int)OriginVertical.Top;
            var local = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
            DrawLocalQuad(renderer, tex, SubUV(uv, r, local), local, col);
            return;
        }
        // A full radial fill is the whole rect, so one quad replaces all the sector clipping and
        // strips.
        if (f >= 1) { DrawLocalQuad(renderer, tex, uv, r, col); return; }
        DrawRadial(renderer, tex, uv, r, col, f);
    }

    /// <summary>The part of a uv rect that a local sub-rectangle of <paramref name="r"/> covers.</summary>
    private static Rect SubUV(Rect uv, Rect r, Rect local)
    {
        // Each edge becomes a fraction of r and is then scaled into uv. For the lower 40 units of
        // a rect 100 high, v runs from 0.6 to 1 of the region.
        float u0 = uv.x + (local.xMin - r.xMin) / r.width * uv.width;
        float u1 = uv.x + (local.xMax - r.xMin) / r.width * uv.width;
        // v grows downward while local y grows upward.
        float v0 = uv.y + (r.yMax - local.yMax) / r.height * uv.height;
        float v1 = uv.y + (r.yMax - local.yMin) / r.height * uv.height;
        return Rect.MinMax(u0, v0, u1, v1);
    }

    // Radial fills: the swept sector is cut into pieces of at most 90 degrees, each piece is the
    // rect clipped by two half-planes through the centre (a convex polygon), drawn as thin
    // vertical strips so that every strip keeps a rectangular texture region.
    private void DrawRadial(IRenderer renderer, Texture2D tex, Rect uv, Rect r, Color col, float f)
    {
        var c = r.center;
        float start = _fillMethod switch
        {
            FillMethod.Radial90 => 0,
            _ => (Origin360)(_fillOrigin & 3) switch
            {
                Origin360.Bottom => -MathF.PI / 2,
                Origin360.Right => 0,
                Origin360.Top => MathF.PI / 2,
                _ => MathF.PI,
            },
        };
        // The sweep in radians. Radial360 at 0.625 gives 1.25 pi, or 225 degrees, which the loop
        // draws as pieces of 90, 90 and 45 degrees.
        float total = (_fillMethod switch { FillMethod.Radial90 => 0.5f, FillMethod.Radial180 => 1f, _ => 2f }) * MathF.PI * f;
        if (_fillMethod == FillMethod.Radial90) c = r.min;
        float dir = _fillClockwise ? -1 : 1;
        // Twelve slots leave room to spare: clipping a convex polygon by one half-plane adds at
        // most one corner, so four corners become at most six. The two buffers take turns as
        // source and target, since a clip cannot write into the polygon it is still reading.
        Span<Vector2> poly = stackalloc Vector2[12];
        Span<Vector2> tmp = stackalloc Vector2[12];
        float done = 0;
        // The small tolerance stops a rounding remainder from starting one more, invisible piece.
        while (done < total - 1e-5f)
        {
            // Two half-planes meet in the wanted wedge only while the angle stays below 180
            // degrees, so a larger sweep must be split.
            float step = MathF.Min(MathF.PI / 2, total - done);
            float a0 = start + dir * done, a1 = start + dir * (done + step);
            // A clockwise step runs from a larger to a smaller angle, while the clipping below
            // expects the smaller first. Starting at the top, the first full step goes from 90 to
            // 0 degrees and is swapped to 0 to 90, the upper right quarter.
            if (dir < 0) (a0, a1) = (a1, a0);
            // Sector between a0 and a1 counter-clockwise.
            int n = 4;
            poly[0] = r.min; poly[1] = new Vector2(r.xMin, r.yMax); poly[2] = r.max; poly[3] = new Vector2(r.xMax, r.yMin);
            // Keep points left of the ray a0 (counter-clockwise side) and right of the ray a1.
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The normal is the ray turned 90 degrees counter-clockwise. For a0 = 0 it is (0, 1),
            // which keeps everything above the centre; the second clip turns its ray the other
            // way, so a1 = 90 degrees keeps everything to the right.
            n = ClipHalfPlane(poly, n, tmp, c, new Vector2(-d0.Y, d0.X));
            n = ClipHalfPlane(tmp, n, poly, c, new Vector2(d1.Y, -d1.X));
            if (n >= 3) DrawConvex(renderer, tex, uv, r, col, poly[..n]);
            done += step;
        }
    }

    /// <summary>Keeps the part of a polygon where dot(p - origin, normal) >= 0.</summary>
    private static int ClipHalfPlane(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, Vector2 origin, Vector2 normal)
    {
        // Walks the edges in order: a start point on the kept side is copied, and an edge that
        // changes sides adds its crossing point. The order of the corners is preserved, so the
        // result can be clipped again. Returns the corner count, 0 when nothing is left.
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i]; var b = src[(i + 1) % n];
            float da = Vector2.Dot(a - origin, normal), db = Vector2.Dot(b - origin, normal);
            if (da >= 0) dst[m++] = a;
            if ((da >= 0) != (db >= 0) && m < dst.Length)
            {
                // The signs differ here, so the divisor cannot be zero. Distances of 3 and -1 give
                // t = 0.75, three quarters of the way from a to b.
                float t = da / (da - db);
                dst[m++] = a + (b - a) * t;
            }
            if (m >= dst.Length) break;
        }
        return m;
    }

    /// <summary>
    /// Needs at least one corner, because the first and last sorted x are read directly; the caller
    /// passes three or more.
    /// </summary>
    private void DrawConvex(IRenderer renderer, Texture2D tex, Rect uv, Rect r, Color col, ReadOnlySpan<Vector2> poly)
    {
        // Strip edges at every corner's x, so each strip's top and bottom are straight lines.
        Span<float> xs = stackalloc float[poly.Length];
        for (int i = 0; i < poly.Length; i++) xs[i] = poly[i].X;
        xs.Sort();
        float x0 = xs[0], x1 = xs[^1];
        if (x1 - x0 < 1e-4f) return;
        Span<Vector2> q = stackalloc Vector2[4];
        for (int k = 0; k + 1 < xs.Length; k++)
        {
            float left = xs[k], right = xs[k + 1];
            if (right - left < 1e-4f) continue;
            // Each strip puts a rectangular uv region on a quad whose top or bottom may slant, so
            // narrow strips keep the texture close to its true place. A gap of 30 units gives 8
            // strips; a gap of 100 would give 25 and is capped at 16.
            int strips = Math.Clamp((int)MathF.Ceiling((right - left) / 4f), 1, 16);
            for (int si = 0; si < strips; si++)
            {
                float xa = left + (right - left) * si / strips, xb = left + (right - left) * (si + 1) / strips;
                Span(poly, xa, out var ba, out var ta);
                Span(poly, xb, out var bb, out var tb);
                if (ta <= ba && tb <= bb) continue; // a tip at one end still leaves a triangle
                q[0] = new Vector2(xa, ba); q[1] = new Vector2(xa, ta); q[2] = new Vector2(xb, tb); q[3] = new Vector2(xb, bb);
                // The box takes the outer limits of both slanted ends, so its uv region covers the
                // whole quad.
                var box = Rect.MinMax(xa, MathF.Min(ba, bb), xb, MathF.Max(ta, tb));
                if (box.height <= 0) continue;
                DrawLocalCorners(renderer, tex, SubUV(uv, r, box), q, col);
            }
        }
    }

    /// <summary>Lowest and highest y of a convex polygon at a given x.</summary>
    private static bool Span(ReadOnlySpan<Vector2> poly, float x, out float lo, out float hi)
    {
        // Starting with lo above hi marks that no edge has been found yet; the check after the
        // loop relies on it.
        lo = float.MaxValue; hi = float.MinValue;
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            // The margin lets an x lying exactly on a corner match its edges despite rounding.
            float minX = MathF.Min(a.X, b.X) - 1e-4f, maxX = MathF.Max(a.X, b.X) + 1e-4f;
            if (x < minX || x > maxX) continue;
            float y = MathF.Abs(b.X - a.X) < 1e-6f ? a.Y : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            // A vertical edge has no single y at x, so both of its ends count; the line above
            // avoids dividing by its near-zero width.
            if (MathF.Abs(b.X - a.X) < 1e-6f) { lo = MathF.Min(lo, MathF.Min(a.Y, b.Y)); hi = MathF.Max(hi, MathF.Max(a.Y, b.Y)); continue; }
            lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
        }
        // DrawConvex ignores the returned flag and compares the two heights, so equal zeros tell
        // it that this end is empty.
        if (lo > hi) { lo = hi = 0; return false; }
        return hi > lo;
    }
}

/// <summary>A whole texture (or a uv region of it), no slicing.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture { get => _texture; set { _texture = value; World.Invalidate(); } }
    /// <summary>The region shown, in 0..1 texture coordinates (y from the top).</summary>
    public Rect uvRect { get => _uvRect; set { _uvRect = value; World.Invalidate(); } }

    public void SetNativeSize()
    {
        if (_texture == null) return;
        // Only the shown region counts: a 256 pixel wide texture with a uvRect width of 0.5 gives
        // 128.
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _texture.width * _uvRect.width);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _texture.height * _uvRect.height);
    }

    protected internal override void Draw(IRenderer renderer, float alpha)
    {
        if (HiddenByMask) return;
        var col = DrawColor(alpha);
        if (col.a <= 0) return;
        // Without a texture, uvRect is ignored and the rect is filled with the draw colour.
        DrawLocalQuad(renderer, _texture ?? Texture2D.White, _texture == null ? new Rect(0, 0, 1, 1) : _uvRect, rectTransform.rect, col);
    }
}

/// <summary>Clips its subtree to its rectangle.</summary>
public sealed class RectMask2D : MonoBehaviour, IClipper
{
    /// <summary>
    /// No clipping happens in this class. It only reports that its children are to be clipped, and
    /// switching it on or off asks for a redraw.
    /// </summary>
    public bool ClipsChildren => true;
    protected internal override void OnEnable() => World.Invalidate();
    protected internal override void OnDisable() => World.Invalidate();
}

/// <summary>Clips its subtree to its rectangle; its own graphic shows only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : MonoBehaviour, IClipper
{
    private bool _show = true;
    public bool ClipsChildren => true;

    public bool showMaskGraphic { get => _show; set { _show = value; Apply(); } }

    public Graphic? graphic => GetComponent<Graphic>();

    protected internal override void OnEnable() => Apply();
    /// <summary>
    /// Clears the flag outright instead of going through Apply, so the graphic is not left hidden
    /// once the mask is off, whatever showMaskGraphic says.
    /// </summary>
    protected internal override void OnDisable()
    {
        var g = graphic;
        if (g != null) g.HiddenByMask = false;
        World.Invalidate();
    }

    private void Apply()
    {
        World.Invalidate();
        if (!Alive(this)) return;
        try
        {
            var g = graphic;
            // The graphic is hidden only while the mask is active. A change to showMaskGraphic on
            // an inactive mask is remembered and takes effect through OnEnable.
            if (g != null) g.HiddenByMask = isActiveAndEnabled && !_show;
        }
        catch (InvalidOperationException) { }
    }
}
