using System.Numerics;

namespace Engine;

/// <summary>Arithmetic a value tween needs for one value type.</summary>
public sealed class TweenMath<T>
{
    public TweenMath(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
    {
        Lerp = lerp; Add = add; Subtract = subtract;
    }

    /// <summary>Unclamped, so overshooting eases overshoot.</summary>
    public Func<T, T, float, T> Lerp { get; }
    public Func<T, T, T> Add { get; }
    public Func<T, T, T> Subtract { get; }
}

internal static class TweenMaths
{
    public static readonly TweenMath<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    public static readonly TweenMath<Color> Color = new(
        (a, b, t) => new Engine.Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t),
        (a, b) => new Engine.Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a),
        (a, b) => new Engine.Color(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a));
}

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read
/// when the tween starts (after its delay), unless <see cref="From(bool)"/> fixed it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _start = default!;
    private T _end;
    private bool _startFixed;

    /// <summary>For shaped tweens (paths, punches, shakes): value from the start value and the eased time.</summary>
    internal Func<T, float, T>? Shape;

    /// <summary>Adjusts the end value once the start value is known (shortest rotation).</summary>
    internal Func<T, T, T>? FixEnd;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _math = math;
        Duration = Math.Max(0f, duration);
    }

    public T startValue => _start;
    public T endValue => _end;

    /// <summary>Plays from the given end value to the value the target has now; the target jumps there at once.</summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (Killed || Started) return this;
        T now = Read();
        T from = isRelative || Relative ? _math.Add(now, _end) : _end;
        Relative = false;
        _start = from;
        _end = now;
        _startFixed = true;
        Write(_start);
        return this;
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the end value; the target jumps there at once.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (Killed || Started) return this;
        _start = fromValue;
        _startFixed = true;
        if (Relative) { _end = _math.Add(Read(), _end); Relative = false; }
        Write(_start);
        return this;
    }

    /// <summary>Sets a new end value; with <paramref name="snapStartValue"/> the start is read again from the target.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        _end = newEnd;
        if (snapStartValue && Started) _start = Read();
        return this;
    }

    protected override void Startup()
    {
        if (!_startFixed) _start = Read();
        if (Relative) _end = _math.Add(_start, _end);
        if (FixEnd != null) _end = FixEnd(_start, _end);
    }

    internal override void Render(double prevPos, double pos, bool atStart)
    {
        if (TargetGone()) return;
        float e = EasedAt(pos, out int loop);
        if (Shape != null) { Write(Shape(_start, e)); return; }
        T from = _start, to = _end;
        if (LoopKind == LoopType.Incremental && loop > 0)
        {
            var offset = _math.Lerp(default!, _math.Subtract(_end, _start), loop);
            from = _math.Add(_start, offset);
            to = _math.Add(_end, offset);
        }
        Write(_math.Lerp(from, to, e));
    }

    private T Read()
    {
        try { return _getter(); }
        catch (Exception ex) { Debug.LogException(ex, "tween getter"); return _end; }
    }

    private void Write(T v)
    {
        try { _setter(v); }
        catch (Exception ex) { Debug.LogException(ex, "tween setter"); }
    }
}
