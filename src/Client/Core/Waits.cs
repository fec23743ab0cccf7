/*
 * Runs work later and tells the time by the server. CoroutineManager starts routines on a host
 * object of its own and files the handles by Type, so one owner's routines can be stopped
 * together; CoroutineMgr runs delayed calls on itself and files nothing. TimeTool keeps two views
 * of server time, both fed by UpdateNewtworkTime: a whole-second offset from the device clock,
 * read through ServerTime, and NetworkTime, a base to which the running real time is added. Until
 * a stamp is accepted, both views rest on the device clock.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Holdem.Core
{
    /// <summary>The component that runs <see cref="CoroutineManager"/>'s routines.</summary>
    public sealed class CorountineManagerComponent : MonoBehaviour { }

    /// <summary>Resumable waits filed per owner type, and a wait until a condition holds.</summary>
    public sealed class CoroutineManager : Singleton<CoroutineManager>
    {
        private readonly Dictionary<Type, List<Coroutine>> _mCoroutines = new();
        private CorountineManagerComponent? _monoScript;

        private CorountineManagerComponent Host
        {
            get
            {
                // The field can still refer to a component whose object was destroyed, so the
                // Alive test is needed as well as the null test; a dead host is replaced on the
                // next use.
                if (_monoScript == null || !EngineObject.Alive(_monoScript))
                {
                    var go = new GameObject("CoroutineManager");
                    EngineObject.DontDestroyOnLoad(go);
                    _monoScript = go.AddComponent<CorountineManagerComponent>();
                }
                return _monoScript;
            }
        }

        /// <summary>
        /// Reading Host is enough to build the object up front.
        /// </summary>
        protected override void Init() => _ = Host;

        public Coroutine StartCoroutine(Type _inType, IEnumerator _enumerator)
        {
            var handle = Host.StartCoroutine(_enumerator);
            if (!_mCoroutines.TryGetValue(_inType, out var list))
            {
                list = new List<Coroutine>();
                _mCoroutines[_inType] = list;
            }
            list.Add(handle);
            return handle;
        }

        /// <summary>
        /// The type must be the one given to StartCoroutine. A handle filed under another type is
        /// not found by Remove, and its routine keeps running.
        /// </summary>
        public void StopCoroutine(Type inType, Coroutine? inCoroutine)
        {
            if (inCoroutine == null || !_mCoroutines.TryGetValue(inType, out var list)) return;
            if (!list.Remove(inCoroutine)) return;
            Host.StopCoroutine(inCoroutine);
        }

        /// <summary>
        /// Empties the list but keeps it in the dictionary, so the next start for this type reuses
        /// it.
        /// </summary>
        public void StopAllCoroutines(Type inType)
        {
            if (!_mCoroutines.TryGetValue(inType, out var list)) return;
            foreach (var c in list) Host.StopCoroutine(c);
            list.Clear();
        }

        /// <summary>Waits until <paramref name="check"/> holds (asked once per frame), then runs <paramref name="complete"/>.</summary>
        public Coroutine WaitUntil(Func<bool> check, System.Action? complete) =>
            StartCoroutine(typeof(CoroutineManager), WaitRoutine(check, complete));

        /// <summary>
        /// WaitUntil files this routine under typeof(CoroutineManager), so StopAllCoroutines with
        /// that type cancels the pending waits and their complete calls never run.
        /// </summary>
        private static IEnumerator WaitRoutine(Func<bool> check, System.Action? complete)
        {
            yield return new Engine.WaitUntil(check);
            complete?.Invoke();
        }
    }
}

namespace Holdem.Core
{
    /// <summary>Delayed calls with 0 to 4 arguments on scaled game time; the handle stops a call.</summary>
    public sealed class CoroutineMgr : Vosk.ComponentSingleton<CoroutineMgr>
    {
        public Coroutine PostCall(Action function, float delayTime) =>
            StartCoroutine(Delayed(() => function(), delayTime));

        /// <summary>
        /// The lambda captures the argument at the time of this call. Reassigning the caller's
        /// variable later changes nothing, but changes inside a passed object are seen when the
        /// call runs.
        /// </summary>
        public Coroutine PostCall<T>(Action<T> function, T arg, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg), delayTime));

        public Coroutine PostCall<T, U>(Action<T, U> function, T arg1, U arg2, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2), delayTime));

        public Coroutine PostCall<T, U, V>(Action<T, U, V> function, T arg1, U arg2, V arg3, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2, arg3), delayTime));

        public Coroutine PostCall<T, U, V, W>(Action<T, U, V, W> function, T arg1, U arg2, V arg3, W arg4, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2, arg3, arg4), delayTime));

        /// <summary>
        /// Shared by the PostCall overloads, which wrap their arguments in a parameterless call. A
        /// null function therefore fails only here, once the delay is over.
        /// </summary>
        private static IEnumerator Delayed(Action call, float delay)
        {
            yield return new WaitForSeconds(delay);
            call();
        }
    }

    /// <summary>
    /// The server clock (seconds). It learns the server's time from replies and messages and keeps
    /// it running on the real-time clock; also time zones, stamps and time texts.
    /// </summary>
    public static class TimeTool
    {
        private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Device UTC now; tests replace it.</summary>
        internal static Func<DateTime> DeviceUtcNow = () => DateTime.UtcNow;

        /// <summary>The device's offset from UTC now; tests replace it.</summary>
        internal static Func<TimeSpan> DeviceZoneOffset = () => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

        public static bool HasUpdated { get; private set; }
        public static DateTime NetworkTime { get; private set; }
        private static long _serverTime;
        /// <summary>
        /// Zero also means that no offset has been learned yet; the ServerTime setter relies on
        /// this.
        /// </summary>
        private static long del;

        /// <summary>
        /// The reset also puts back the real device clock and zone, so a test's replacements do not
        /// outlive it.
        /// </summary>
        static TimeTool()
        {
            ClientStatics.RegisterReset(() =>
            {
                HasUpdated = false; NetworkTime = default; _serverTime = 0; del = 0;
                DeviceUtcNow = () => DateTime.UtcNow;
                DeviceZoneOffset = () => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
            });
        }

        /// <summary>Server seconds minus device seconds, fixed by the first server time.</summary>
        public static long Offset => del;

        /// <summary>The last server time received, in seconds.</summary>
        public static long LastServerTime => _serverTime;

        private static double RealSinceStart => Time.UnscaledTimeAsDouble;

        private static long DeviceUnixSeconds() =>
            (long)Math.Round((DeviceUtcNow() - Epoch).TotalSeconds, MidpointRounding.ToEven);

        /// <summary>Takes a server time: 10 digits of seconds or 13 of milliseconds.</summary>
        public static void UpdateNewtworkTime(string timestamp)
        {
            var text = (timestamp ?? "").Trim();
            // Text that is not a whole number throws here; only a number of the wrong length
            // reaches the log below.
            long value = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // A millisecond stamp must not fix the offset a thousand times too large.
            if (text.TrimStart('-').Length == 13) value /= 1000;
            // Converted before any state is written, so a rejected stamp leaves the offset,
            // NetworkTime and HasUpdated as they were.
            var at = ConvertToDateTime(text);
            if (at == DateTime.MinValue)
            {
                Debug.LogError("server time of unexpected length ignored: " + text);
                return;
            }
            ServerTime = value;
            // Stores the server time at real-time zero. A stamp of 12:00:00 taken 30 s in gives
            // 11:59:30, and a read at 45 s gives 12:00:15. Unlike the offset, this is replaced by
            // each accepted stamp.
            NetworkTime = at.AddSeconds(-RealSinceStart);
            HasUpdated = true;
        }

        public static long ServerTime
        {
            get => DeviceUnixSeconds() + del;
            set
            {
                _serverTime = value;
                // With the device at 1700000000, a first stamp of 1700000100 sets del to 100, and
                // later stamps no longer move it.
                if (del == 0) del = value - DeviceUnixSeconds();
            }
        }

        /// <summary>
        /// The digit count, without a minus sign, picks the unit: 1700000000 and 1700000000000 give
        /// the same instant. DateTime.MinValue signals failure, and callers must test for it.
        /// </summary>
        public static DateTime ConvertToDateTime(string timestamp)
        {
            var text = (timestamp ?? "").Trim();
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return DateTime.MinValue;
            int len = text.TrimStart('-').Length;
            if (len == 13) return Epoch.AddMilliseconds(n);
            if (len == 10) return Epoch.AddSeconds(n);
            return DateTime.MinValue;
        }

        /// <summary>
        /// Once a stamp is accepted the device clock is no longer read here, so changing it does
        /// not move this time, whereas ServerTime does follow it.
        /// </summary>
        public static DateTime GetUtcNow() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart) : DeviceUtcNow();

        /// <summary>
        /// True gives seconds, false milliseconds, both rounded to the nearest whole number.
        /// </summary>
        public static long GetTimeStamp(bool bflag)
        {
            var span = GetUtcNow() - Epoch;
            return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
        }

        /// <summary>
        /// Reads the device clock even after a server stamp, and the cast drops the fraction: 10.9
        /// gives 10.
        /// </summary>
        public static long GetTimeStampBrix() => (long)(DeviceUtcNow() - Epoch).TotalSeconds;

        /// <summary>The device's offset from UTC in whole hours (the hours part: +5:30 gives 5).</summary>
        public static int currTimeZone => DeviceZoneOffset().Hours;

        /// <summary>The device's full offset from UTC, half-hour zones included.</summary>
        public static TimeSpan CurrTimeZoneOffset => DeviceZoneOffset();

        /// <summary>The server's time in the device's zone, for display (full offset).</summary>
        public static DateTime GetBZTime() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart).Add(CurrTimeZoneOffset) : DeviceUtcNow();

        /// <summary>
        /// Goes through the decimal text so that the digit count of time decides between seconds
        /// and milliseconds.
        /// </summary>
        public static DateTime GetBZTime(long time) =>
            ConvertToDateTime(time.ToString(CultureInfo.InvariantCulture)).Add(CurrTimeZoneOffset);

        /// <summary>
        /// Adds a fixed eight hours to the server time; the device's zone plays no part.
        /// </summary>
        public static DateTime GetBJTime() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart).AddHours(8) : DeviceUtcNow();

        public static TimeSpan GetLeftTimeByHour(int clockHour)
        {
            var now = GetUtcNow();
            var target = now.Date.AddHours(clockHour);
            // The hour itself counts as passed. For clockHour 5, 04:59:00 leaves one minute, while
            // 05:00:00 already aims at tomorrow and leaves 24 hours. Days and hours are UTC.
            if (now.Hour >= clockHour) target = target.AddDays(1);
            return target - now;
        }

        public static string GetLeftTimeStrByHour(int clockHour)
        {
            var s = GetLeftTimeByHour(clockHour);
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
                Math.Max(0, s.Hours), Math.Max(0, s.Minutes), Math.Max(0, s.Seconds));
        }

        public static DateTime GetNextUpdateTime(int clockHour, int minute, int socond)
        {
            var now = GetUtcNow();
            var today = now.Date.Add(new TimeSpan(clockHour, minute, socond));
            // The comparison is strict, so at the exact moment the result is already tomorrow's.
            return now < today ? today : today.AddDays(1);
        }

        public static long GetNextUpdateTime(int clockHour, bool bflag)
        {
            var span = GetNextUpdateTime(clockHour, 0, 0) - Epoch;
            return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
        }

        /// <summary>
        /// Takes seconds since UTC midnight: 19830 splits into 5, 30 and 30, meaning 05:30:30.
        /// </summary>
        public static DateTime GetNextUpdateTimeBySeconds(int second) =>
            GetNextUpdateTime(second / 3600, second / 60 % 60, second % 60);

        /// <summary>
        /// Takes seconds whatever the digit count, unlike ConvertToDateTime.
        /// </summary>
        public static DateTime GetDateTimeByStamp(long timeStamp) => Epoch.AddSeconds(timeStamp);

        /// <summary>
        /// Hours are not wrapped into days: 90061 gives "25h 1m 1s".
        /// </summary>
        public static string FormateTimeSecond(int second) =>
            string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", second / 3600, second / 60 % 60, second % 60);
    }
}
