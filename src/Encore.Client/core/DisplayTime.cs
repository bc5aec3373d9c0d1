using System.Globalization;

namespace Encore.UI;

/// <summary>
/// Server times for display. A server time is Unix seconds shown as the wall clock of UTC+8 whatever the
/// device's zone; durations and "time ago" texts are Chinese, with their unit words localised.
/// </summary>
public sealed class DisplayTime
{
    private static readonly DateTime ServerEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly CultureInfo DateCulture = MakeDateCulture();

    private sealed class ClockSlot
    {
        public Func<DateTime> Now = DefaultServerNow;
    }

    private static readonly PerRuntime<ClockSlot> s_serverNow = PerRuntime.Of<ClockSlot>();

    /// <summary>
    /// The current server time as a UTC+8 wall clock, used by <see cref="FriendShowTimeStr"/>. The shared UI tools
    /// set it to their server clock; until then it is the device's UTC clock moved to UTC+8.
    /// </summary>
    public static Func<DateTime> ServerNow
    {
        get => s_serverNow.Value!.Now;
        set => s_serverNow.Value!.Now = value ?? DefaultServerNow;
    }

    private static DateTime DefaultServerNow() => DateTime.SpecifyKind(DateTime.UtcNow.AddHours(8), DateTimeKind.Unspecified);

    public DateTime ConvertLongToDateTime(long timeStamp) => ServerEpoch.AddTicks(timeStamp * TimeSpan.TicksPerSecond);

    /// <summary>The distance between two clock values in seconds, never negative.</summary>
    public double DataSeconds(DateTime a, DateTime b) => Math.Abs(TimeSpan.FromTicks(a.Ticks - b.Ticks).TotalSeconds);

    /// <summary>
    /// "1天2时" / "3时4分" / "5分" / "59秒" (type 0); with another type only the largest unit of days and hours.
    /// </summary>
    public string parseTimeSeconds(long t, int type)
    {
        if (t >= 86400)
        {
            long days = t / 86400, hours = t % 86400 / 3600;
            return type != 0 ? N(days) + L("天") : N(days) + L("天") + N(hours) + L("时");
        }
        if (t >= 3600)
        {
            long hours = t / 3600, minutes = t % 3600 / 60;
            return type != 0 ? N(hours) + L("时") : N(hours) + L("时") + N(minutes) + L("分");
        }
        if (t >= 60) return N(t / 60) + L("分");
        return N(t) + L("秒");
    }

    /// <summary>How long ago a server time was, in whole minutes, hours or days (rounded half to even); a future time counts the same way.</summary>
    public string FriendShowTimeStr(long OutTime) => FriendShowTimeStr(OutTime, ServerNow());

    internal string FriendShowTimeStr(long outTime, DateTime now)
    {
        double x = DataSeconds(ConvertLongToDateTime(outTime), now);
        if (x <= 0) return "";
        if (x < 60) return "1" + L("分钟前");
        if (x < 3600) return Nearest(x / 60) + L("分钟前");
        if (x < 86400) return Nearest(x / 3600) + L("小时前");
        return Nearest(x / 86400) + L("天前");
    }

    /// <summary>A date written "yyyy/MM/dd" (or any other invariant date form).</summary>
    public DateTime GetDataByString(string date) => DateTime.Parse(date, DateCulture);

    /// <summary>Seconds from 1970-01-01 00:00 UTC, as this device's local clock shows it, up to <paramref name="value"/>.</summary>
    public double ToTimestamp(DateTime value)
    {
        var localEpoch = DateTime.SpecifyKind(Epoch, DateTimeKind.Utc).ToLocalTime();
        return TimeSpan.FromTicks(value.Ticks - localEpoch.Ticks).TotalSeconds;
    }

    /// <summary>Whether <paramref name="today"/> is earlier than <paramref name="writeDate"/> plus <paramref name="n"/> days.</summary>
    public bool CompareDate(string today, string writeDate, int n) =>
        DateTime.Parse(today, DateCulture) < DateTime.Parse(writeDate, DateCulture).AddDays(n);

    public DateTime GetDateTimeBySeconds(double seconds) => Epoch.AddSeconds(seconds);

    private static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Nearest(double value) => N((long)Math.Round(value, MidpointRounding.ToEven));

    private static string L(string text) => LocalizationString.GetLocalizationString(text);

    private static CultureInfo MakeDateCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "yyyy/MM/dd";
        culture.DateTimeFormat.DateSeparator = "/";
        return CultureInfo.ReadOnly(culture);
    }
}
