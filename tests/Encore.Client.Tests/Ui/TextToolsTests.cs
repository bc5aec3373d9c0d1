/*
 * Pins the static text and clock helpers of PublicTools with tables of inputs; the clock test
 * changes shared static state and puts it back itself.
 */
using Encore.Client.Tests.assets;

namespace Encore.Client.Tests.Ui;

public class TextToolsTests
{
    /// <summary>
    /// Full-width digits count one, while Chinese characters and full-width punctuation count two,
    /// so "ab中" is 1 + 1 + 2 = 4.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("ab中", 4)]
    [InlineData("１２", 2)]
    [InlineData("é", 1)]
    [InlineData("+-9", 3)]
    [InlineData("，。", 4)]
    [InlineData("😀", 2)]
    [InlineData("a😀b", 4)]
    public void WideCharactersCountTwice(string text, int width) => Assert.Equal(width, PublicTools.GetValueIsEng(text));

    /// <summary>
    /// The character that reaches the limit is kept whole, so a result can be wider than the limit:
    /// "中文字" at 3 counts 2, then 4, and stops there.
    /// </summary>
    [Theory]
    [InlineData("中文字", 3, "中文")]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("a中b", 2, "a中")]
    [InlineData("a😀b", 2, "a😀")]
    [InlineData("😀😀😀", 3, "😀😀")]
    [InlineData("", 4, "")]
    public void LimitStringCutsAfterTheCharacterThatReachesTheLimit(string text, int limit, string expected)
    {
        Assert.Equal(expected, PublicTools.LimitString(text, limit));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("-", true)]
    [InlineData("+12", true)]
    [InlineData("１２", true)]
    [InlineData("1.5", false)]
    [InlineData("12a", false)]
    [InlineData("--1", false)]
    public void IsIntAcceptsASignAndDigits(string text, bool expected) => Assert.Equal(expected, PublicTools.IsInt(text));

    /// <summary>
    /// 1,700,000,000 seconds is 22:13:20 UTC, shown eight hours ahead as 06:13:20; the 90.6 elapsed
    /// seconds add 90, not 91, giving 06:14:50.
    /// </summary>
    [Theory]
    [InlineData(0L, 0f, "1970-01-01 08:00:00")]
    [InlineData(1_700_000_000L, 90.6f, "2023-11-15 06:14:50")]
    public void TheCurrentTimeIsTheLoginTimePlusWholeSecondsSince(long sever, float elapsed, string expected)
    {
        UiLinks.ServerClock = () => (sever, elapsed);
        try { Assert.Equal(expected, PublicTools.CurrentTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)); }
        finally { UiLinks.ServerClock = () => (0, 0f); }
    }
}
