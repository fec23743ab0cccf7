using Engine;

namespace Holdem.Core
{
    /// <summary>A per-frame function; true means it is finished and leaves the list.</summary>
    public delegate bool FrameFunc();

    /// <summary>The list of per-frame functions, run once per frame by the entry component.</summary>
    public static class FramefuncManager
    {
        private static FrameFunc[] _mArray = Array.Empty<FrameFunc>();
        private static int _mCount;

        static FramefuncManager()
        {
            ClientStatics.RegisterReset(() => { _mArray = Array.Empty<FrameFunc>(); _mCount = 0; });
        }

        public static int Count => _mCount;

        /// <summary>Adds a function unless an equal one (same target and method) is registered.</summary>
        public static void Add(FrameFunc data)
        {
            if (data == null) return;
            foreach (var f in _mArray) if (f.Equals(data)) return;
            var next = new FrameFunc[_mArray.Length + 1];
            Array.Copy(_mArray, next, _mArray.Length);
            next[^1] = data;
            _mArray = next;
            _mCount = next.Length;
        }

        private static void Remove(FrameFunc data)
        {
            _mArray = Array.FindAll(_mArray, f => !f.Equals(data));
            _mCount = _mArray.Length;
        }

        private static bool Contains(FrameFunc data)
        {
            foreach (var f in _mArray) if (ReferenceEquals(f, data) || f.Equals(data)) return true;
            return false;
        }

        /// <summary>
        /// One pass: every function registered when the pass began and still registered runs once,
        /// then those added during the pass. A function that throws is logged and removed, and
        /// the pass goes on.
        /// </summary>
        public static void Update()
        {
            if (_mCount <= 0) return;
            var seen = new HashSet<FrameFunc>(ReferenceEqualityComparer.Instance);
            while (true)
            {
                FrameFunc? next = null;
                foreach (var f in _mArray)
                    if (!seen.Contains(f)) { next = f; break; }
                if (next == null) return;
                seen.Add(next);
                bool done;
                try { done = next(); }
                catch (Exception e)
                {
                    Debug.LogError("frame function failed: " + e);
                    done = true;
                }
                if (done && Contains(next)) Remove(next);
            }
        }
    }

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

        public long AddTimer(float tick, Action action) => AddTimer(tick, action, 1, null);

        public long AddTimer(float tick, Action action, Action? actionEnd) => AddTimer(tick, action, 1, actionEnd);

        public long AddTimer(float tick, Action? actionStep, int count, Action? actionEnd)
        {
            long id = ID++;
            var entry = new TimeFuncStruct { id = id, count = count, fStart = Time.time };
            listTimer.Add(entry);
            var timer = new RunningTimer(this, entry, tick, actionStep, actionEnd);
            FramefuncManager.Add(timer.Tick);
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
                if (!(Time.time - _entry.fStart > _tick)) return false;
                if (!_owner.listTimer.Contains(_entry)) return true;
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
                if (!_owner.listTimer.Contains(_entry)) return true; // stopped by its own step
                if (_entry.count != 0)
                {
                    _entry.fStart = Time.time;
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

    /// <summary>A receiver of <see cref="UpdatorManager"/>'s per-frame call.</summary>
    public interface IUpdator
    {
        void UpdateByTime(float time);
    }

    /// <summary>Per-frame list of receivers, called last registered first; the game event bus is one.</summary>
    public sealed class UpdatorManager : ComponentSingleton<UpdatorManager>
    {
        private readonly List<IUpdator> m_updatorList = new();
        private bool m_init;

        public override void Init()
        {
            if (m_init) return;
            m_init = true;
            AddUpdator(EventManager.Instance);
        }

        public void AddUpdator(IUpdator data)
        {
            if (data == null || m_updatorList.Contains(data)) return;
            m_updatorList.Add(data);
        }

        public void RemoveUpdator(IUpdator data) => m_updatorList.Remove(data);

        protected override void Update()
        {
            float dt = Time.deltaTime;
            for (int i = m_updatorList.Count - 1; i >= 0; i--)
            {
                if (i >= m_updatorList.Count) continue;
                var u = m_updatorList[i];
                try { u.UpdateByTime(dt); }
                catch (Exception e) { Debug.LogError($"updator {u} failed: {e}"); }
            }
        }
    }
}

namespace Vosk
{
    using Engine;

    public interface IFrameUpdate { void FrameUpdate(float dt); }
    public interface IHalfSecondUpdate { void HalfSecondUpdate(); }
    public interface ISecondUpdate { void SecondUpdate(); }
    public interface IMinuteUpdate { void MinuteUpdate(); }
    public interface IHourUpdate { void HourUpdate(); }

    /// <summary>
    /// Tick lists: every frame and every 0.2 s, 1 s, 60 s and 3600 s of game time. Each list fires
    /// at most once a frame; the 1 s and 60 s lists carry the surplus, the others restart from 0.
    /// </summary>
    public sealed class UpdateMgr : ComponentSingleton<UpdateMgr>
    {
        private float halfSecond, second, minute, hour;
        private readonly List<IFrameUpdate> frameUpdates = new();
        private readonly List<IHalfSecondUpdate> halfSecondUpdates = new();
        private readonly List<ISecondUpdate> secondUpdates = new();
        private readonly List<IMinuteUpdate> minuteUpdates = new();
        private readonly List<IHourUpdate> hourUpdates = new();

        /// <summary>The 1 s accumulator (seconds carried to the next second).</summary>
        public float SecondCarry => second;

        public void AddFrameUpdate(IFrameUpdate data) => AddTo(frameUpdates, data);
        public void AddHalfSecondUpdate(IHalfSecondUpdate data) => AddTo(halfSecondUpdates, data);
        public void AddSecondUpdate(ISecondUpdate data) => AddTo(secondUpdates, data);
        public void AddMinuteUpdate(IMinuteUpdate data) => AddTo(minuteUpdates, data);
        public void AddHourUpdate(IHourUpdate data) => AddTo(hourUpdates, data);
        public void RemoveFrameUpdate(IFrameUpdate data) => frameUpdates.Remove(data);
        public void RemoveHalfSecondUpdate(IHalfSecondUpdate data) => halfSecondUpdates.Remove(data);
        public void RemoveSecondUpdate(ISecondUpdate data) => secondUpdates.Remove(data);
        public void RemoveMinuteUpdate(IMinuteUpdate data) => minuteUpdates.Remove(data);
        public void RemoveHourUpdate(IHourUpdate data) => hourUpdates.Remove(data);

        private static void AddTo<TR>(List<TR> list, TR data)
        {
            if (data == null) return;
            if (list.Contains(data))
            {
                Debug.LogError(data + "已经在列表了");
                return;
            }
            list.Add(data);
        }

        protected override void Update() => Tick(Time.deltaTime);

        internal void Tick(float dt)
        {
            Walk(frameUpdates, r => r.FrameUpdate(dt));
            halfSecond += dt;
            if ((double)halfSecond >= 0.2)
            {
                halfSecond = 0;
                Walk(halfSecondUpdates, r => r.HalfSecondUpdate());
            }
            second += dt;
            if (second >= 1f)
            {
                second -= 1f;
                Walk(secondUpdates, r => r.SecondUpdate());
            }
            minute += dt;
            if (minute >= 60f)
            {
                minute -= 60f;
                Walk(minuteUpdates, r => r.MinuteUpdate());
            }
            hour += dt;
            if (hour >= 3600f)
            {
                hour = 0;
                Walk(hourUpdates, r => r.HourUpdate());
            }
        }

        // A receiver added during the walk also runs; one that fails is logged and the rest go on.
        private static void Walk<TR>(List<TR> list, Action<TR> call)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                try { call(r); }
                catch (Exception e) { Debug.LogError($"tick receiver {r} failed: {e}"); }
            }
        }
    }
}
