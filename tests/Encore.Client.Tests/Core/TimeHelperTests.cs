/*
 * Pins the texts and conversions that DisplayTime and Utils.Time make from seconds and dates.
 * DisplayTime places Unix seconds on a UTC+8 clock, while Utils.Time converts them to UTC.
 * Expected unit words are the Chinese source words, except where a test installs its own language
 * rows.
 */
using System.Globalization;
using Encore.UI;

namespace Encore.Client.Tests.Core;

public class TimeHelperTests
{
    private readonly DisplayTime _time = new();

    /// <summary>
    /// Type 1 writes the largest unit alone, and type 0 adds the next one from an hour upwards:
    /// 3661 s is 1时 or 1时1分. Seconds vanish once a full minute is reached. The last row exceeds the
    /// int range, so the count must stay a long.
    /// </summary>
    [Theory]
    [InlineData(59, 0, "59秒")]
    [InlineData(0, 0, "0秒")]
    [InlineData(-5, 0, "-5秒")]
    [InlineData(60, 1, "1分")]
    [InlineData(3599, 1, "59分")]
    [InlineData(3599, 0, "59分")]
    [InlineData(3600, 0, "1时0分")]
    [InlineData(3661, 1, "1时")]
    [InlineData(3661, 0, "1时1分")]
    [InlineData(86400, 1, "1天")]
    [InlineData(90061, 0, "1天1时")]
    [InlineData(3_000_000_000, 1, "34722天")]
    public void DurationsAreWrittenInTheirLargestUnits(long seconds, int type, string expected) =>
        Assert.Equal(expected, _time.parseTimeSeconds(seconds, type));

    [Fact]
    public void UnitWordsAreLocalised()
    {
        using var rows = LocalizationString.UseRows(new LanguageRowTable([new("天", " d"), new("时", " h"), new("分钟前", " min ago")]));
        using var lang = Game.UseLanguage(10);
        // Units are joined without a separator, so any space has to come from the localised word
        // itself.
        Assert.Equal("1 d1 h", _time.parseTimeSeconds(90061, 0));
        Assert.Equal("2 min ago", _time.FriendShowTimeStr(1_000, _time.ConvertLongToDateTime(1_150)));
    }

    /// <summary>
    /// The unit is chosen before rounding, so 3599 s is 59.98 minutes and reads 60 minutes, not 1
    /// hour. Halves go to the even number: 90 s is 1.5 and gives 2, 150 s is 2.5 and also gives 2,
    /// 210 s is 3.5 and gives 4. Times in the future are written by their size, without a sign.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1分钟前")]
    [InlineData(59, "1分钟前")]
    [InlineData(60, "1分钟前")]
    [InlineData(90, "2分钟前")]
    [InlineData(150, "2分钟前")]
    [InlineData(210, "4分钟前")]
    [InlineData(3599, "60分钟前")]
    [InlineData(3600, "1小时前")]
    [InlineData(5400, "2小时前")]
    [InlineData(9000, "2小时前")]
    [InlineData(86400, "1天前")]
    [InlineData(216000, "2天前")]
    [InlineData(-150, "2分钟前")]
    [InlineData(-86400, "1天前")]
    public void TimeAgoRoundsHalvesToEven(long secondsAgo, string expected)
    {
        const long now = 1_700_000_000;
        Assert.Equal(expected, _time.FriendShowTimeStr(now - secondsAgo, _time.ConvertLongToDateTime(now)));
    }

    [Fact]
    public void ServerTimesAreTheClockOfUtcPlusEight()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), _time.ConvertLongToDateTime(0));
        // The value carries no zone mark, so code that passes it on must remember the eight-hour
        // shift.
        Assert.Equal(DateTimeKind.Unspecified, _time.ConvertLongToDateTime(0).Kind);
        Assert.Equal(new DateTime(2023, 11, 15, 6, 13, 20), _time.ConvertLongToDateTime(1_700_000_000));
        Assert.Equal(90.5, _time.DataSeconds(new DateTime(2000, 1, 1), new DateTime(2000, 1, 1, 0, 1, 30, 500)));
    }

    [Theory]
    [InlineData(3661, "1时1分1秒")]
    [InlineData(90061, "1日1时1分1秒")]
    [InlineData(86400, "1日")]
    [InlineData(59, "59秒")]
    [InlineData(0, "")]
    public void SpansAreWrittenWithoutTheirZeroParts(int seconds, string expected) => Assert.Equal(expected, Utils.Time.ToTimeString(seconds));

    [Fact]
    public void UnixSecondsIgnoreTheZoneMarkAndTruncateTowardZero()
    {
        Assert.Equal(86400, Utils.Time.ToUnixTime(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(86400, Utils.Time.ToUnixTime(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        // Half a second before 1970 is -0.5, which is cut to 0, whereas a whole second before
        // stays -1.
        Assert.Equal(0, Utils.Time.ToUnixTime(new DateTime(1969, 12, 31, 23, 59, 59, 500)));
        Assert.Equal(-1, Utils.Time.ToUnixTime(new DateTime(1969, 12, 31, 23, 59, 59)));
        Assert.Equal(new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc), Utils.Time.ToDataTime(1_700_000_000));
    }

    [Fact]
    public void DatesAndNumbersReadTheSameInEveryCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so a helper that followed the current culture would
        // misread or miswrite 1.5.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            Assert.Equal(new DateTime(2024, 3, 5), _time.GetDataByString("2024/03/05"));
            // Four days apart is within the limit of 5 and exactly five days is not.
            Assert.True(_time.CompareDate("2024/03/05", "2024/03/01", 5));
            Assert.False(_time.CompareDate("2024/03/06", "2024/03/01", 5));
            Assert.Equal(1.5f, Utils.ToFloat("1.5"));
            Assert.Equal("1.5", Utils.Text.Format("{0}", 1.5));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }
}
