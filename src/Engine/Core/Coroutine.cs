using System.Collections;

namespace Engine;

/// <summary>Base of waits that decide themselves when to resume.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes after a number of scaled seconds.</summary>
public sealed class WaitForSeconds : CustomYieldInstruction
{
    private readonly double _until;
    public WaitForSeconds(float seconds) => _until = Time.TimeAsDouble + seconds;
    internal double Until => _until;
    public override bool keepWaiting => Time.TimeAsDouble < _until;
}

/// <summary>Resumes after a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private readonly double _until;
    public WaitForSecondsRealtime(float seconds) => _until = Time.UnscaledTimeAsDouble + seconds;
    internal double Until => _until;
    public override bool keepWaiting => Time.UnscaledTimeAsDouble < _until;
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => _condition();
}

/// <summary>Resumes on the next frame (there is one update pass per frame).</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>
/// A running coroutine. A yielded null, <see cref="WaitForEndOfFrame"/> or unknown value waits one
/// frame; a <see cref="CustomYieldInstruction"/> waits until it lets go; a nested enumerator or
/// another coroutine runs to its end first.
/// </summary>
public sealed class Coroutine : CustomYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private readonly MonoBehaviour? _owner;

    internal Coroutine(IEnumerator routine, MonoBehaviour? owner)
    {
        _stack.Push(routine);
        _owner = owner;
    }

    public bool IsRunning { get; private set; } = true;
    public override bool keepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Tells a host that waits while idle when this coroutine must run again: at a timer's
    /// end for the timed waits, on the next frame for a plain yield or a nested coroutine; a
    /// condition is tested on whatever frames run (at least the host's idle frames).</summary>
    internal void Schedule()
    {
        if (!IsRunning) return;
        switch (_waitingOn)
        {
            case WaitForSeconds ws:
                if (Time.timeScale > 0) FrameSchedule.WakeAt(Time.UnscaledTimeAsDouble + (ws.Until - Time.TimeAsDouble) / Time.timeScale);
                break; // a stopped clock: nothing to wake for
            case WaitForSecondsRealtime wr:
                FrameSchedule.WakeAt(wr.Until);
                break;
            case WaitUntil or WaitWhile:
                break; // conditions: posted work wakes the host at once, the idle frames poll the rest
            default:
                FrameSchedule.RequestFrame();
                break;
        }
    }

    /// <summary>Advances once; called every frame by its owner.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        if (_waitingOn != null)
        {
            if (_waitingOn is CustomYieldInstruction w && w.keepWaiting) return;
            _waitingOn = null;
        }
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                string where = _owner == null ? "coroutine" : $"coroutine of {_owner.GetType().Name} on {SafePath(_owner)}";
                Debug.LogError($"{where}: {e}");
                Stop();
                return;
            }
            // A routine may stop itself in its step (its owner closed): nothing is left to pop then.
            if (!IsRunning) return;
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case CustomYieldInstruction wait:
                    // Every wait lasts at least until the next frame.
                    _waitingOn = wait;
                    return;
                default:
                    return; // null, WaitForEndOfFrame or anything else: next frame
            }
        }
        if (_stack.Count == 0) IsRunning = false;
    }

    private static string SafePath(MonoBehaviour mb)
    {
        try { return mb.gameObject.Path; } catch { return "?"; }
    }
}
