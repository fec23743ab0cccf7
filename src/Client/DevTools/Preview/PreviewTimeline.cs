using Engine;

namespace Holdem.DevTools;

/// <summary>
/// Steps of a fixture at given seconds after it started, on the frame clock (real time in the
/// window, the manual clock in headless tests). Each step runs once, in time order, inside a
/// guard: a failing step is logged and the timeline goes on. A step with a condition waits
/// until it holds (a panel still loading), and the steps after it wait with it, so a timeline
/// plays the same on a fast and a slow machine.
/// </summary>
public sealed class PreviewTimeline
{
    private readonly List<(float At, string Label, Action Step, Func<bool>? When)> _steps = new();
    private float _start = float.NaN;
    private int _next;

    /// <summary>Adds a step <paramref name="seconds"/> after the start.</summary>
    public PreviewTimeline At(float seconds, string label, Action step, Func<bool>? when = null)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a step's time is zero or more seconds");
        int i = _steps.FindLastIndex(s => s.At <= seconds) + 1;
        _steps.Insert(i, (seconds, label, step, when));
        return this;
    }

    /// <summary>Adds a step every <paramref name="period"/> seconds from <paramref name="from"/> to <paramref name="until"/>.</summary>
    public PreviewTimeline Every(float period, float from, float until, string label, Action<int> step)
    {
        if (!(period > 0)) throw new ArgumentOutOfRangeException(nameof(period), "the period is more than zero");
        int n = 0;
        for (float t = from; t <= until + 1e-4f; t = from + ++n * period)
        {
            int k = n;
            At(t, label + " " + k, () => step(k));
        }
        return this;
    }

    /// <summary>The labels of the steps run so far.</summary>
    public IReadOnlyList<string> Ran => _steps.Take(_next).Select(s => s.Label).ToList();

    public int Count => _steps.Count;
    public bool Done => _next >= _steps.Count;

    /// <summary>Seconds since the start on the frame clock; 0 before it started.</summary>
    public float Elapsed => float.IsNaN(_start) ? 0 : Time.unscaledTime - _start;

    /// <summary>Runs the steps that are due; called once a frame.</summary>
    public void Tick()
    {
        if (float.IsNaN(_start)) _start = Time.unscaledTime;
        float now = Elapsed;
        while (_next < _steps.Count && _steps[_next].At <= now)
        {
            var s = _steps[_next];
            bool ready;
            try { ready = s.When?.Invoke() ?? true; }
            catch (Exception e) { Debug.LogError($"preview step '{s.Label}': its condition failed: {e}"); ready = true; }
            if (!ready) return;
            _next++;
            try { s.Step(); }
            catch (Exception e) { Debug.LogError($"preview step '{s.Label}' failed: {e}"); }
        }
    }
}
