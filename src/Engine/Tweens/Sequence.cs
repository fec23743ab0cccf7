namespace Engine;

/// <summary>
/// Tweens and callbacks on one timeline. A tween put into a sequence no longer plays on its own;
/// the sequence moves it. Items are placed when added (<see cref="Append"/> at the end,
/// <see cref="Join"/> with the last placed item, <see cref="Insert"/> at a time) and must be
/// added before the sequence starts. Callbacks run when the timeline passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
    }

    private readonly List<Item> _items = new();
    private double _lastStart;
    private int _order;

    internal Sequence() { EaseKind = Ease.Linear; }

    private bool Locked(string what)
    {
        if (!Started && !Killed) return false;
        Debug.LogWarning($"sequence: {what} ignored, the sequence has already started");
        return true;
    }

    private bool Adopt(Tween t)
    {
        if (t == this || t.Nested || t.Killed || t.Started)
        {
            Debug.LogWarning("sequence: a tween that is nested, started or killed cannot be added");
            return false;
        }
        if (t.Loops < 0)
        {
            Debug.LogWarning("sequence: an endless tween plays one loop inside a sequence");
            t.Loops = 1;
        }
        t.Nested = true;
        t.AutoKill = false;
        Tweens.Detach(t);
        return true;
    }

    private void Place(double at, Tween? t, Action? cb)
    {
        _items.Add(new Item { At = at, Tween = t, Callback = cb, Order = _order++ });
        _items.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        double end = at + (t?.Span ?? 0);
        if (end > Duration) Duration = (float)end;
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        if (Locked("Append") || !Adopt(t)) return this;
        _lastStart = Duration;
        Place(Duration, t, null);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last placed item.</summary>
    public Sequence Join(Tween t)
    {
        if (Locked("Join") || !Adopt(t)) return this;
        Place(_lastStart, t, null);
        return this;
    }

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float atPosition, Tween t)
    {
        if (Locked("Insert") || !Adopt(t)) return this;
        _lastStart = Math.Max(0, atPosition);
        Place(_lastStart, t, null);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (Locked("Prepend") || !Adopt(t)) return this;
        Shift(t.Span);
        _lastStart = 0;
        Place(0, t, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Locked("AppendInterval")) return this;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (Locked("PrependInterval")) return this;
        Shift(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Locked("AppendCallback")) return this;
        Place(Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (Locked("InsertCallback")) return this;
        Place(Math.Max(0, atPosition), null, callback);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (Locked("PrependCallback")) return this;
        Place(0, null, callback);
        return this;
    }

    private void Shift(double by)
    {
        foreach (var it in _items) it.At += by;
        _lastStart += by;
        Duration += (float)by;
    }

    protected override void Startup() { }

    internal override void Render(double prevPos, double pos, bool atStart)
    {
        if (atStart) { Move(0, 0, true); return; }
        double prevT = TimeAt(prevPos, out int prevLoop);
        double t = TimeAt(pos, out int loop);
        if (loop == prevLoop || pos < prevPos || Duration <= 0)
        {
            Move(prevT, t, false);
            return;
        }
        // Forward over one or more loop ends: finish the old loop, then start the new one.
        bool prevYoyoBack = LoopKind == LoopType.Yoyo && (prevLoop & 1) == 1;
        Move(prevT, prevYoyoBack ? 0 : Duration, false);
        bool yoyoBack = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        if (LoopKind == LoopType.Yoyo)
        {
            Move(yoyoBack ? Duration : 0, t, yoyoBack ? false : true);
        }
        else
        {
            Move(Duration, 0, false);
            Move(0, t, true);
        }
    }

    /// <summary>The timeline time of a position, with yoyo loops turned round and the ease applied.</summary>
    private double TimeAt(double pos, out int loop)
    {
        float e = EasedAt(pos, out loop);
        return e * (double)Duration;
    }

    /// <summary>Moves every item from one timeline time to another, in time order (reverse order going back).</summary>
    private void Move(double from, double to, bool includeStart)
    {
        bool forward = to >= from;
        if (forward)
        {
            for (int i = 0; i < _items.Count && !Killed; i++)
            {
                var it = _items[i];
                if (it.Tween != null) it.Tween.GotoLocal(to - it.At, true);
                else if (it.Callback != null && (it.At > from || (includeStart && it.At >= from)) && it.At <= to)
                    Call(it.Callback, "sequence callback");
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && !Killed; i--)
            {
                var it = _items[i];
                it.Tween?.GotoLocal(to - it.At, false);
            }
        }
    }

    internal void KillChildren()
    {
        foreach (var it in _items)
        {
            if (it.Tween is Sequence s) s.KillChildren();
            if (it.Tween != null) { it.Tween.Killed = true; it.Tween.Playing = false; }
        }
    }

    internal bool ContainsTarget(object target)
    {
        foreach (var it in _items)
            if (it.Tween != null && (Tweens.Matches(it.Tween, target) || (it.Tween is Sequence s && s.ContainsTarget(target)))) return true;
        return false;
    }
}
