using System.Globalization;

namespace Encore;

public static partial class Utils
{
    /// <summary>Date-times and Unix seconds in UTC.</summary>
    public static class Time
    {
        public static readonly DateTime UnixUtcDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public static readonly DateTime UnixLocalDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);

        /// <summary>Whole seconds since 1970-01-01 00:00 by the clock values alone (the zone mark is ignored), truncated toward zero.</summary>
        public static int ToUnixTime(DateTime dateTime) =>
            unchecked((int)((dateTime.Ticks - UnixUtcDateTime.Ticks) / TimeSpan.TicksPerSecond));

        public static DateTime ToDataTime(int timestamp) => UnixUtcDateTime.AddSeconds(timestamp);

        /// <summary>"1日2时3分4秒", leaving out the parts that are zero; "" for no time.</summary>
        public static string ToTimeString(int second)
        {
            var span = TimeSpan.FromSeconds(second);
            var s = "";
            if (span.Days >= 1) s += span.Days.ToString(CultureInfo.InvariantCulture) + "日";
            if (span.Hours > 0) s += span.Hours.ToString(CultureInfo.InvariantCulture) + "时";
            if (span.Minutes > 0) s += span.Minutes.ToString(CultureInfo.InvariantCulture) + "分";
            if (span.Seconds >= 1) s += span.Seconds.ToString(CultureInfo.InvariantCulture) + "秒";
            return s;
        }
    }
}
