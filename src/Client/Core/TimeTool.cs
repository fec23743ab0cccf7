using System.Collections;
using System.Globalization;
using Engine;

namespace Holdem.Core
{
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
        private static long del;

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
            long value = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // A millisecond stamp must not fix the offset a thousand times too large.
            if (text.TrimStart('-').Length == 13) value /= 1000;
            var at = ConvertToDateTime(text);
            if (at == DateTime.MinValue)
            {
                Debug.LogError("server time of unexpected length ignored: " + text);
                return;
            }
            ServerTime = value;
            NetworkTime = at.AddSeconds(-RealSinceStart);
            HasUpdated = true;
        }

        public static long ServerTime
        {
            get => DeviceUnixSeconds() + del;
            set
            {
                _serverTime = value;
                if (del == 0) del = value - DeviceUnixSeconds();
            }
        }

        public static DateTime ConvertToDateTime(string timestamp)
        {
            var text = (timestamp ?? "").Trim();
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return DateTime.MinValue;
            int len = text.TrimStart('-').Length;
            if (len == 13) return Epoch.AddMilliseconds(n);
            if (len == 10) return Epoch.AddSeconds(n);
            return DateTime.MinValue;
        }

        public static DateTime GetUtcNow() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart) : DeviceUtcNow();

        public static long GetTimeStamp(bool bflag)
        {
            var span = GetUtcNow() - Epoch;
            return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
        }

        public static long GetTimeStampBrix() => (long)(DeviceUtcNow() - Epoch).TotalSeconds;

        /// <summary>The device's offset from UTC in whole hours (the hours part: +5:30 gives 5).</summary>
        public static int currTimeZone => DeviceZoneOffset().Hours;

        /// <summary>The device's full offset from UTC, half-hour zones included.</summary>
        public static TimeSpan CurrTimeZoneOffset => DeviceZoneOffset();

        /// <summary>The server's time in the device's zone, for display (full offset).</summary>
        public static DateTime GetBZTime() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart).Add(CurrTimeZoneOffset) : DeviceUtcNow();

        public static DateTime GetBZTime(long time) =>
            ConvertToDateTime(time.ToString(CultureInfo.InvariantCulture)).Add(CurrTimeZoneOffset);

        public static DateTime GetBJTime() =>
            HasUpdated ? NetworkTime.AddSeconds(RealSinceStart).AddHours(8) : DeviceUtcNow();

        public static TimeSpan GetLeftTimeByHour(int clockHour)
        {
            var now = GetUtcNow();
            var target = now.Date.AddHours(clockHour);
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
            return now < today ? today : today.AddDays(1);
        }

        public static long GetNextUpdateTime(int clockHour, bool bflag)
        {
            var span = GetNextUpdateTime(clockHour, 0, 0) - Epoch;
            return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
        }

        public static DateTime GetNextUpdateTimeBySeconds(int second) =>
            GetNextUpdateTime(second / 3600, second / 60 % 60, second % 60);

        public static DateTime GetDateTimeByStamp(long timeStamp) => Epoch.AddSeconds(timeStamp);

        public static string FormateTimeSecond(int second) =>
            string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", second / 3600, second / 60 % 60, second % 60);
    }
}
