/*
 * Builds ready-made tweens for transforms, graphics and canvas groups by handing a getter and a
 * setter to Tweens.To and naming the changed component as the target, which is what DOKill and
 * DOComplete pass on to find them again. Plain moves, scales and fades need nothing more. Turns
 * add a FixEnd function that adjusts the end angle, while paths, punches and shakes add a Shape
 * function that works out the value from the start value and a fraction e. Path shapes lean on
 * TweenPath, which measures the points once and then turns a fraction of the length into a point.
 */
using System.Numerics;

namespace Engine;

public enum PathType { Linear, CatmullRom }

/// <summary>How a rotation goes to its end angle: the short way round, or the whole way.</summary>
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>Tweens of transforms, graphics and canvas groups; each tween's target is the component it changes.</summary>
public static class TweenShortcuts
{
    // ---- position ---------------------------------------------------------------------------------

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh and replaces only X, so a DOMoveY on the same transform
    /// can run beside it. DOMove writes the whole vector and would compete with both.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.position.X, x => t.position = t.position with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.position.Y, y => t.position = t.position with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweens.To(() => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.anchoredPosition.X, x => t.anchoredPosition = t.anchoredPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.anchoredPosition.Y, y => t.anchoredPosition = t.anchoredPosition with { Y = y }, endValue, duration).SetTarget(t);

    // ---- scale and rotation -------------------------------------------------------------------------

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, endValue, duration).SetTarget(t);

    /// <summary>Turns about z to a world angle (x and y are kept as given).</summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(Tweens.To(() => t.eulerAngles, v => t.eulerAngles = v, endValue, duration).SetTarget(t), mode);

    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(Tweens.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endValue, duration).SetTarget(t), mode);

    private static Tweener<Vector3> Rotation(Tweener<Vector3> tw, RotateMode mode)
    {
        // In Fast mode the end is rewritten as start plus the shortest turn on each axis, so plain
        // interpolation goes the short way: from 350 to 10 the turn is 20 and the end becomes 370.
        // FastBeyond360 leaves the end as given, so an end of 720 from 0 stays two full turns.
        if (mode == RotateMode.Fast && !tw.Relative)
            tw.FixEnd = (s, e) => new Vector3(s.X + DeltaAngle(s.X, e.X), s.Y + DeltaAngle(s.Y, e.Y), s.Z + DeltaAngle(s.Z, e.Z));
        return tw;
    }

    /// <summary>The shortest turn from one angle to another, -180 to 180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies between -360 and 360, so a
        // single correction below is enough. From 10 to 350 gives 340, then -20. A half turn keeps
        // its sign, as neither 180 nor -180 is corrected.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // ---- colour and alpha -------------------------------------------------------------------------

    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        Tweens.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration) =>
        Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endValue, duration).SetTarget(g);

    public static Tweener<float> DOFade(this CanvasGroup cg, float endValue, float duration) =>
        Tweens.To(() => cg.alpha, a => cg.alpha = a, endValue, duration).SetTarget(cg);

    // ---- paths, punches and shakes --------------------------------------------------------------------

    /// <summary>Moves through points in world space, starting where the transform is, at an even speed.</summary>
    public static Tweener<Vector3> DOPath(this Transform t, Vector3[] path, float duration, PathType type = PathType.Linear) =>
        PathTween(() => t.position, v => t.position = v, path, duration, type).SetTarget(t);

    /// <summary>Moves through points in the parent's space.</summary>
    public static Tweener<Vector3> DOLocalPath(this Transform t, Vector3[] path, float duration, PathType type = PathType.Linear) =>
        PathTween(() => t.localPosition, v => t.localPosition = v, path, duration, type).SetTarget(t);

    private static Tweener<Vector3> PathTween(Func<Vector3> get, Action<Vector3> set, Vector3[] path, float duration, PathType type)
    {
        // Works on a copy, so later changes to the caller's array don't bend a path in use; a null
        // path counts as an empty one.
        var points = (Vector3[])(path ?? Array.Empty<Vector3>()).Clone();
        var end = points.Length > 0 ? points[^1] : Vector3.Zero;
        var tw = Tweens.To(get, set, end, duration);
        TweenPath? built = null;
        Vector3 builtFor = default;
        tw.Shape = (start, e) =>
        {
            // An empty path holds the start value; the zero end chosen above is not used here.
            if (points.Length == 0) return start;
            // Relative is read when the shape runs, not when the tween is made, so a SetRelative
            // chained after DOPath still counts.
            var offset = tw.Relative ? start : Vector3.Zero;
            // Measuring a path is the costly part, so the built path is kept and made again only
            // when the start value differs.
            if (built == null || builtFor != start)
            {
                var all = new Vector3[points.Length + 1];
                // The start goes in front of the given points, so a path built here has at least
                // two points and one segment.
                all[0] = start;
                for (int i = 0; i < points.Length; i++) all[i + 1] = points[i] + offset;
                built = new TweenPath(all, type);
                builtFor = start;
            }
            return built.At(e);
        };
        return tw;
    }

    /// <summary>Shakes the scale out toward <paramref name="punch"/> and back, dying away; it ends where it started.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Tweens.To(() => t.localScale, v => t.localScale = v, t.localScale, duration).SetTarget(t).SetEase(Ease.Linear);
        // Punch gives 0 at both ends, so the scale leaves from and lands exactly on the start
        // value.
        tw.Shape = (start, e) => start + punch * Punch(e, vibrato, elasticity);
        return tw;
    }

    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Tweens.To(() => t.localPosition, v => t.localPosition = v, t.localPosition, duration).SetTarget(t).SetEase(Ease.Linear);
        tw.Shape = (start, e) => start + punch * Punch(e, vibrato, elasticity);
        return tw;
    }

    /// <summary>Jitters the position by up to <paramref name="strength"/>, dying away; it ends where it started.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 10f, int vibrato = 10, int seed = 0)
    {
        // Seed 0 gives a different shake on each call; any other seed repeats the same one.
        var rng = seed == 0 ? new Random() : new Random(seed);
        // Vibrato counts shakes per second here: 10 over 0.5 seconds gives 5 shakes and 6 offsets.
        int shakes = Math.Max(1, (int)MathF.Ceiling(vibrato * Math.Max(duration, 0.01f)));
        var offsets = new Vector3[shakes + 1];
        // The first and last offsets stay zero, so the motion begins and ends at rest. The ones
        // between have full strength in a random direction in the xy plane; z is not shaken.
        for (int i = 1; i < shakes; i++)
        {
            float ang = (float)(rng.NextDouble() * MathF.PI * 2);
            offsets[i] = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0) * strength;
        }
        var tw = Tweens.To(() => t.localPosition, v => t.localPosition = v, t.localPosition, duration).SetTarget(t).SetEase(Ease.Linear);
        tw.Shape = (start, e) =>
        {
            float f = e * shakes;
            // At e = 1, f equals shakes; the cap keeps i + 1 inside the array.
            int i = Math.Min((int)f, shakes - 1);
            // Blends neighbouring offsets and fades them out. With 5 shakes and e = 0.5, f is 2.5,
            // so the result is midway between offsets 2 and 3, at half size.
            var o = Vector3.Lerp(offsets[i], offsets[i + 1], f - i) * (1f - e);
            return start + o;
        };
        return tw;
    }

    private static float Punch(float t, int vibrato, float elasticity)
    {
        // Returns an exact zero at and beyond the ends, where the sine could leave a rounding
        // error.
        if (t <= 0f || t >= 1f) return 0f;
        float swings = Math.Max(1, vibrato);
        float decay = 1f - t;
        // Vibrato counts half waves, outward and back in turn. With 10, the first peak is at t =
        // 0.05 and reaches 0.95 after decay; the next, at 0.15, is -0.85 with elasticity 1 and 0
        // with elasticity 0.
        float wave = MathF.Sin(t * swings * MathF.PI);
        // Elasticity 0 keeps only the outward swings, 1 swings fully back past the start.
        if (wave < 0) wave *= Math.Clamp(elasticity, 0f, 1f);
        return wave * decay;
    }

    // ---- killing ------------------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target is this component (or this object's components).</summary>
    public static int DOKill(this EngineObject o, bool complete = false) => Tweens.Kill(o, complete);

    public static int DOComplete(this EngineObject o, bool withCallbacks = true) => Tweens.Complete(o, withCallbacks);
}

/// <summary>A path through points, walked at an even speed by length.</summary>
internal sealed class TweenPath
{
    private const int SamplesPerSegment = 16;
    private readonly Vector3[] _p;
    private readonly PathType _type;
    private readonly float[] _cum; // cumulative length at each sample
    private readonly int _samples;

    /// <summary>
    /// Needs at least one point, and keeps the array itself rather than a copy, so the caller must
    /// not change it afterwards.
    /// </summary>
    public TweenPath(Vector3[] points, PathType type)
    {
        _p = points;
        _type = type;
        int segs = Math.Max(1, points.Length - 1);
        // A straight segment is measured exactly by its two ends; a curve is approximated by 16
        // short chords per segment.
        _samples = type == PathType.Linear ? segs : segs * SamplesPerSegment;
        _cum = new float[_samples + 1];
        var prev = Raw(0);
        // The lengths start at 0 and never fall, which the binary search in At relies on.
        for (int i = 1; i <= _samples; i++)
        {
            var cur = Raw((float)i / _samples);
            _cum[i] = _cum[i - 1] + Vector3.Distance(prev, cur);
            prev = cur;
        }
    }

    public float Length => _cum[^1];

    /// <summary>The point at a fraction of the path's length.</summary>
    public Vector3 At(float t)
    {
        if (_p.Length == 1) return _p[0];
        float total = Length;
        // When all samples coincide there is no length to divide by, so the fraction is used as
        // the parameter directly.
        if (total <= 0f) return Raw(Math.Clamp(t, 0, 1));
        float want = Math.Clamp(t, 0f, 1f) * total;
        int i = Array.BinarySearch(_cum, want);
        // Without an exact hit the search returns the complement of the first larger entry's
        // index, which is the upper end of the wanted interval. The clamp then keeps i - 1 valid
        // when the hit is entry 0.
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _samples);
        float a = _cum[i - 1], b = _cum[i];
        float f = b > a ? (want - a) / (b - a) : 0f;
        // Points at x = 0, 10 and 40 give lengths 0, 10, 40. For t = 0.5 the wanted length is 20,
        // so i = 2, f = 1/3 and the parameter is 2/3, which Raw turns into x = 20.
        return Raw((i - 1 + f) / _samples);
    }

    /// <summary>The point at a parameter running evenly over the segments.</summary>
    private Vector3 Raw(float u)
    {
        int segs = _p.Length - 1;
        if (segs <= 0) return _p[0];
        float s = Math.Clamp(u, 0f, 1f) * segs;
        // At u = 1 this picks the last segment with f = 1 instead of a segment past the end.
        int k = Math.Min((int)s, segs - 1);
        float f = s - k;
        if (_type == PathType.Linear) return Vector3.Lerp(_p[k], _p[k + 1], f);
        // The curve needs a neighbour on either side of the segment; at the path's ends the end
        // point is repeated.
        var p0 = _p[Math.Max(0, k - 1)];
        var p1 = _p[k];
        var p2 = _p[k + 1];
        var p3 = _p[Math.Min(segs, k + 2)];
        float f2 = f * f, f3 = f2 * f;
        // The Catmull-Rom polynomial gives p1 at f = 0 and p2 at f = 1, so the curve passes
        // through the given points and segments join without a gap.
        return 0.5f * (2f * p1 + (-p0 + p2) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2 + (-p0 + 3f * p1 - 3f * p2 + p3) * f3);
    }
}
