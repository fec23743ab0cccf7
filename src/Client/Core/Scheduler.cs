using Engine;

namespace Holdem.Core;

/// <summary>
/// The delayed steps of one owner (a view, a list item, a table component): one-shot and
/// repeating timers on <see cref="TimeInfoManager"/>, so they keep its timing to the frame, waits
/// and routines of the routine services, and tweens whose callbacks must not outlive the owner. A step belongs to its owner and ends with it:
/// <see cref="Clear"/> ends every pending step, together with those of the scopes made from this
/// scheduler and of the schedulers adopted by it. <c>ComponentEx</c> clears its scheduler when the
/// view closes (its object going back to the pool); a step whose owner's object was destroyed
/// meanwhile does not run, and ends the rest.
/// <para>A scope (<see cref="Scope"/>) is a part of the owner's steps that also ends on its own,
/// such as the table's steps of one hand, which its reset ends while the screen's other steps run on.</para>
/// </summary>
public sealed class Scheduler
{
    private readonly string _name;
    private readonly Func<bool>? _ownerAlive;
    private readonly List<long> _timers = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<Coroutine> _routines = new();
    private readonly List<Scheduler> _children = new();

    /// <param name="name">Named in the log when a step is dropped because its owner is gone.</param>
    /// <param name="ownerAlive">False once the owner's object was destroyed; no step runs after that.</param>
    public Scheduler(string name, Func<bool>? ownerAlive = null)
    {
        _name = name;
        _ownerAlive = ownerAlive;
    }

    public string Name => _name;

    /// <summary>Timers still to fire and live owned tweens, with those of its scopes and adopted schedulers.</summary>
    public int PendingCount
    {
        get
        {
            _tweens.RemoveAll(GoneTween);
            _routines.RemoveAll(GoneRoutine);
            int n = _timers.Count + _tweens.Count + _routines.Count;
            foreach (var c in _children) n += c.PendingCount;
            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now (never in this frame). Answers the timer's id.</summary>
    public long AddDelayed(float seconds, Action action) => AddTimer(seconds, action, 1, null);

    /// <summary>
    /// Runs <paramref name="step"/> every <paramref name="seconds"/>, <paramref name="count"/> times
    /// (0 or less: until stopped or cleared), then <paramref name="end"/>; the timing is the timer
    /// service's. A stopped or cleared timer runs neither its step nor its end again.
    /// </summary>
    public long AddTimer(float seconds, Action step, int count, Action? end)
    {
        ArgumentNullException.ThrowIfNull(step);
        long id = 0;
        id = TimeInfoManager.Instance.AddTimer(seconds, () =>
        {
            if (!_timers.Contains(id)) return;
            if (_ownerAlive != null && !_ownerAlive())
            {
                LogUtils.Log(_name + ": its object is gone; its delayed steps end");
                Clear();
                return;
            }
            step();
        }, count, () =>
        {
            // After the last fire or a failing step; a timer stopped in its own step ends quietly.
            if (!_timers.Remove(id)) return;
            end?.Invoke();
        });
        _timers.Add(id);
        return id;
    }

    /// <summary>Whether a timer of this scheduler (not of its scopes) is still to fire.</summary>
    public bool IsRunning(long id) => id != 0 && _timers.Contains(id);

    /// <summary>Ends one timer of this scheduler; 0, an ended id or another owner's id does nothing.</summary>
    public void Stop(long id)
    {
        if (id == 0 || !_timers.Remove(id)) return;
        TimeInfoManager.Instance.StopTimer(id);
    }

    /// <summary>Ties a tween to this owner: <see cref="Clear"/> kills it, and its completion callbacks then never run.</summary>
    public T Own<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        _tweens.RemoveAll(GoneTween);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Ties a routine (a wait or a delayed call of the routine services) to this owner: <see cref="Clear"/> stops it.</summary>
    public Coroutine Own(Coroutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _routines.RemoveAll(GoneRoutine);
        _routines.Add(routine);
        return routine;
    }

    /// <summary>Waits until <paramref name="check"/> holds (asked once a frame), then runs <paramref name="complete"/>, unless this owner ended first.</summary>
    public Coroutine WaitUntil(Func<bool> check, Action complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        return Own(CoroutineManager.Instance.WaitUntil(check, () =>
        {
            if (_ownerAlive != null && !_ownerAlive())
            {
                LogUtils.Log(_name + ": its object is gone; its delayed steps end");
                Clear();
                return;
            }
            complete();
        }));
    }

    /// <summary>A part of this owner's steps that can end on its own; it ends with this scheduler too.</summary>
    public Scheduler Scope(string name)
    {
        var s = new Scheduler(_name + "/" + name, _ownerAlive);
        _children.Add(s);
        return s;
    }

    /// <summary>Another owner's scheduler (a component inside this owner's view) that ends with this one; once is enough.</summary>
    public void Adopt(Scheduler child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this)) throw new ArgumentException("a scheduler cannot adopt itself");
        if (!_children.Contains(child)) _children.Add(child);
    }

    /// <summary>Ends an adopted scheduler's steps and forgets it (a component that is dropped and made anew).</summary>
    public void Release(Scheduler? child)
    {
        if (child == null || !_children.Remove(child)) return;
        child.Clear();
    }

    /// <summary>Ends every pending step: timers, owned tweens (killed without completing), and the steps of its scopes and adopted schedulers.</summary>
    public void Clear()
    {
        // Popped one at a time: a tween's kill callback may ask for new steps, which go too.
        while (_timers.Count > 0)
        {
            long id = _timers[^1];
            _timers.RemoveAt(_timers.Count - 1);
            TimeInfoManager.Instance.StopTimer(id);
        }
        while (_tweens.Count > 0)
        {
            var t = _tweens[^1];
            _tweens.RemoveAt(_tweens.Count - 1);
            if (t.IsActive()) t.Kill();
        }
        while (_routines.Count > 0)
        {
            var r = _routines[^1];
            _routines.RemoveAt(_routines.Count - 1);
            r.Stop();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].Clear();
    }

    private static readonly Predicate<Tween> GoneTween = t => !t.IsActive();
    private static readonly Predicate<Coroutine> GoneRoutine = r => !r.IsRunning;
}
