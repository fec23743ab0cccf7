using Engine;

namespace Vosk
{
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
            // Plain loops: a pass allocates nothing (no closures, no copies).
            for (int i = 0; i < frameUpdates.Count; i++)
            {
                var r = frameUpdates[i];
                try { r.FrameUpdate(dt); } catch (Exception e) { Failed(r, e); }
            }
            halfSecond += dt;
            if ((double)halfSecond >= 0.2)
            {
                halfSecond = 0;
                for (int i = 0; i < halfSecondUpdates.Count; i++)
                {
                    var r = halfSecondUpdates[i];
                    try { r.HalfSecondUpdate(); } catch (Exception e) { Failed(r, e); }
                }
            }
            second += dt;
            if (second >= 1f)
            {
                second -= 1f;
                for (int i = 0; i < secondUpdates.Count; i++)
                {
                    var r = secondUpdates[i];
                    try { r.SecondUpdate(); } catch (Exception e) { Failed(r, e); }
                }
            }
            minute += dt;
            if (minute >= 60f)
            {
                minute -= 60f;
                for (int i = 0; i < minuteUpdates.Count; i++)
                {
                    var r = minuteUpdates[i];
                    try { r.MinuteUpdate(); } catch (Exception e) { Failed(r, e); }
                }
            }
            hour += dt;
            if (hour >= 3600f)
            {
                hour = 0;
                for (int i = 0; i < hourUpdates.Count; i++)
                {
                    var r = hourUpdates[i];
                    try { r.HourUpdate(); } catch (Exception e) { Failed(r, e); }
                }
            }
            // An idle host wakes for the next tick that has receivers, not for the others.
            if (halfSecondUpdates.Count > 0) Engine.FrameSchedule.WakeIn(0.2 - halfSecond + 0.001);
            if (secondUpdates.Count > 0) Engine.FrameSchedule.WakeIn(1.0 - second + 0.001);
            if (minuteUpdates.Count > 0) Engine.FrameSchedule.WakeIn(60.0 - minute + 0.001);
            if (hourUpdates.Count > 0) Engine.FrameSchedule.WakeIn(3600.0 - hour + 0.001);
        }

        // A receiver added during a walk also runs; one that fails is logged and the rest go on.
        private static void Failed(object r, Exception e) => Debug.LogError($"tick receiver {r} failed: {e}");
    }
}
