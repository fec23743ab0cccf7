using Engine;

namespace Holdem.Core
{
    /// <summary>One running timer.</summary>
    public sealed class TimeFuncStruct
    {
        public int count;
        public float fStart;
        public long id;
    }

    /// <summary>
    /// Timers by delay, step and repeat count (0 or less repeats for ever), each one a frame
    /// function of <see cref="FramefuncManager"/>. Ids count from 5000 and are never reused.
    /// </summary>
    public sealed class TimeInfoManager : Singleton<TimeInfoManager>, IDisposable
    {
        public const long FirstId = 5000;

        private readonly List<TimeFuncStruct> listTimer = new();
        private long ID = FirstId;

        /// <summary>How many timers are running.</summary>
        public int RunningCount => listTimer.Count;

        public bool IsRunning(long id) => Find(id) != null;

        /// <summary>Timers of a shorter step poll on the frames that run rather than wake the host
        /// (they would keep it spinning); what they wait for asks for its own wake-up.</summary>
        public const float MinWakeTick = 1f / 60;

        public long AddTimer(float tick, Action action) => AddTimer(tick, action, 1, null);

        public long AddTimer(float tick, Action action, Action? actionEnd) => AddTimer(tick, action, 1, actionEnd);

        public long AddTimer(float tick, Action? actionStep, int count, Action? actionEnd)
        {
            long id = ID++;
            var entry = new TimeFuncStruct { id = id, count = count, fStart = Time.time };
            listTimer.Add(entry);
            var timer = new RunningTimer(this, entry, tick, actionStep, actionEnd);
            FramefuncManager.Add(timer.Tick);
            if (tick >= MinWakeTick) FrameSchedule.WakeIn(tick + 0.001); // added after this frame's timers ran: wake for it all the same
            return id;
        }

        public void StopTimer(long id)
        {
            var e = Find(id);
            if (e != null) listTimer.Remove(e);
        }

        /// <summary>A timer counted in frames; it has no id and cannot be stopped.</summary>
        public void AddFpsTimer(float tick, Action? action, int count)
        {
            var t = new FpsTimer(tick, action, count);
            FramefuncManager.Add(t.Tick);
        }

        /// <summary>The device's local date and time.</summary>
        public DateTime Now => DateTime.Now;

        public void Dispose() { }

        private TimeFuncStruct? Find(long id)
        {
            foreach (var t in listTimer) if (t.id == id) return t;
            return null;
        }

        private static void RunEnd(Action? end, long id)
        {
            if (end == null) return;
            try { end(); }
            catch (Exception e) { Debug.LogError($"timer {id} end action failed: {e}"); }
        }

        // Each timer owns its frame function, so two timers never count as one.
        private sealed class RunningTimer
        {
            private readonly TimeInfoManager _owner;
            private readonly TimeFuncStruct _entry;
            private readonly float _tick;
            private readonly Action? _step;
            private readonly Action? _end;

            public RunningTimer(TimeInfoManager owner, TimeFuncStruct entry, float tick, Action? step, Action? end)
            {
                _owner = owner; _entry = entry; _tick = tick; _step = step; _end = end;
            }

            public bool Tick()
            {
                if (!_owner.listTimer.Contains(_entry)) return true; // stopped: gone at once, no wake-up for it
                if (!(Time.time - _entry.fStart > _tick))
                {
                    // An idle host sleeps until the step is due instead of polling the clock; a step
                    // shorter than a frame runs on whatever frames run (it asks for its own wake-ups).
                    if (_tick >= MinWakeTick) FrameSchedule.WakeIn(_entry.fStart + _tick - Time.TimeAsDouble + 0.001);
                    return false;
                }
                _entry.count -= 1;
                try
                {
                    if (_step == null) throw new InvalidOperationException("timer without a step");
                    _step();
                }
                catch (Exception e)
                {
                    Debug.LogError(" delay call error  201412161659 " + e.Message);
                    _owner.listTimer.Remove(_entry);
                    RunEnd(_end, _entry.id);
                    return true;
                }
                if (_entry.count != 0)
                {
                    if (!_owner.listTimer.Contains(_entry)) return true; // stopped by its own step: no further fire
                    _entry.fStart = Time.time;
                    if (_tick >= MinWakeTick) FrameSchedule.WakeIn(_tick + 0.001);
                    return false;
                }
                _owner.listTimer.Remove(_entry);
                RunEnd(_end, _entry.id);
                return true;
            }
        }

        private sealed class FpsTimer
        {
            private readonly float _tick;
            private readonly Action? _action;
            private int _time;
            private int _fStart;
            private int _leftCount;

            public FpsTimer(float tick, Action? action, int count)
            {
                _tick = tick; _action = action; _leftCount = count;
            }

            public bool Tick()
            {
                if (_leftCount <= 0) return false;
                if (_tick < _time - _fStart)
                {
                    _leftCount -= 1;
                    try
                    {
                        if (_action == null) throw new InvalidOperationException("frame timer without an action");
                        _action();
                    }
                    catch (Exception e) { Debug.LogError(" delay call error  201412161659 " + e.Message); }
                    if (_leftCount == 0) return true;
                    _fStart = _time;
                }
                _time += 1;
                return false;
            }
        }
    }
}
