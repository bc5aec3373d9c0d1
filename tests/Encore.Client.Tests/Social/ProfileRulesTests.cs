/*
 * The profile dialogs' static rules are called with plain values and their results compared,
 * without building a panel or loading tables. They cover parsing and formatting of stored strings,
 * layout arithmetic for tags, name checks and ordering of records. A runtime is made current for
 * each case and disposed after it.
 */
using System.Numerics;
using Encore.Testing;
using Message;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Star = Encore.InformationEditPlayerBirthdayDialog.PlayerStar;

namespace Encore.Client.Tests.Social;

/// <summary>The player card's rules that need no screen: signs, birthdays, signatures, tags, names, places, experience and histories.</summary>
public sealed class ProfileRulesTests : IDisposable
{
    private readonly TestRuntime _rt = new();

    public ProfileRulesTests() => _rt.Runtime.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Most cases sit on either side of a sign's first day, such as 18 and 19 February. 19 January
    /// must wrap back over the new year to the sign that began on 22 December.
    /// </summary>
    [Theory]
    [InlineData(2, 29, "双鱼座")]
    [InlineData(2, 19, "双鱼座")]
    [InlineData(2, 18, "水瓶座")]
    [InlineData(1, 20, "水瓶座")]
    [InlineData(1, 19, "摩羯座")]
    [InlineData(12, 22, "摩羯座")]
    [InlineData(12, 21, "射手座")]
    [InlineData(3, 8, "双鱼座")]
    [InlineData(10, 24, "天蝎座")]
    public void ADayHasTheSignThatBeganLastBeforeIt(int month, int day, string sign) => Assert.Equal(sign, Star.Of(month, day));

    /// <summary>
    /// Whatever follows the bar is ignored and a leading year is skipped, so "2000-3-8" gives 3 and
    /// 8. Text without a date gives two empty strings, not an error.
    /// </summary>
    [Theory]
    [InlineData("3-8|双鱼座", "3", "8")]
    [InlineData("2000-3-8", "3", "8")]
    [InlineData("3-8", "3", "8")]
    [InlineData("12-31|摩羯座", "12", "31")]
    [InlineData("", "", "")]
    [InlineData("双鱼座", "", "")]
    public void ABirthdayIsReadInEachStoredForm(string stored, string month, string day) =>
        Assert.Equal((month, day), InformationIDCardDialog.BirthdayParts(stored));

    [Fact]
    public void TheBirthdaySentHasNoLeadingZerosAndTheDaysOfAMonthAllowTheTwentyNinthOfFebruary()
    {
        Assert.Equal("3-8|双鱼座", InformationEditPlayerBirthdayDialog.BirthdayText(3, 8, "双鱼座"));
        Assert.Equal([31, 29, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31], Enumerable.Range(1, 12).Select(InformationEditPlayerBirthdayDialog.SetDayItem));
        Assert.Equal("3/8", InformationIDCardDialog.BirthdayText("3", "8", chinese: true));
        Assert.Equal("", InformationIDCardDialog.BirthdayText("", "", chinese: true));
        // These positions fall as the number rises: month 7 is at 0.5 and month 12 at 0.01, day 26
        // at 0.1 and day 30 at 0.
        Assert.Equal((0.01f, 0.5f, 0.1f, 0f), (InformationEditPlayerBirthdayDialog.MonthPos(12), InformationEditPlayerBirthdayDialog.MonthPos(7),
            InformationEditPlayerBirthdayDialog.DayPos(26), InformationEditPlayerBirthdayDialog.DayPos(30)));
    }

    /// <summary>
    /// The flag records whether a bar was present, which tells "Hi|" from "Hi" although both have
    /// null tags. Pieces that are not codes, like x, are dropped, and the codes kept retain their
    /// trailing comma.
    /// </summary>
    [Theory]
    [InlineData("Hello|2_1,5_3,", "Hello", "2_1,5_3,", true)]
    [InlineData("Hello", "Hello", null, false)]
    [InlineData("Hi|", "Hi", null, true)]
    [InlineData("Hi|x,2_1,", "Hi", "2_1,", true)]
    [InlineData("", "", null, false)]
    public void ASignatureSplitsIntoItsTextAndItsTagCodes(string signature, string text, string? tags, bool bar) =>
        Assert.Equal((text, tags, bar), InformationIDCardDialog.SplitSignature(signature));

    [Fact]
    public void TagsRunInRowsAndTheAddButtonFollowsThemUntilFive()
    {
        var size = new Vector2(200, 48);
        var (none, addAlone) = InformationIDCardDialog.TagPlaces(900, [], size);
        Assert.Empty(none);
        Assert.Equal(new Vector2(25, -10), addAlone);

        // 800 wide: three of 200 fit a row (at 25, 250, 475), the fourth would need 200 where 100 is left, so it wraps.
        var (places, add) = InformationIDCardDialog.TagPlaces(800, [size, size, size, size], size);
        // Each place is the last one plus the width 200 and a gap of 25. The wrapped row lies 58
        // lower, the height 48 plus 10, so -5 becomes -63. The add button takes the next place in
        // the same run.
        Assert.Equal([new(25, -5), new(250, -5), new(475, -5), new(25, -63)], places);
        Assert.Equal(new Vector2(250, -63), add);

        // Five tags are the limit, and a null place means there is no add button.
        Assert.Null(InformationIDCardDialog.TagPlaces(900, Enumerable.Repeat(size, 5).ToList(), size).Add);
        // Empty and null slots are skipped, and every code written ends with a comma.
        Assert.Equal("2_1,4_0,", InformationEditTagDialog.TagPart(["2_1", "", null, "4_0", ""]));
        // A code is type, underscore, index. An empty one reads as type 0 and index -1, since
        // index 0 is a real word.
        Assert.Equal((2, 1, 0, -1), (InformationEditTagDialog.GetToggleType("2_1"), InformationEditTagDialog.GetTagIndex("2_1"),
            InformationEditTagDialog.GetToggleType(""), InformationEditTagDialog.GetTagIndex("")));
        Assert.Equal("", InformationTools.GetTagItemName("9_9"));
        Assert.Equal("", InformationTools.GetTagItemName("junk"));
    }

    /// <summary>
    /// Accented letters and kana are dropped too, so a general Unicode letter test would keep too
    /// much.
    /// </summary>
    [Theory]
    [InlineData("Ab 1_!", "Ab1")]
    [InlineData("小美ab12", "小美ab12")]
    [InlineData("é ß\u3042", "")]
    public void TypingKeepsIdeographsLettersAndDigitsOnly(string typed, string kept) => Assert.Equal(kept, InformationEditPlayerNameDialog.Kept(typed));

    /// <summary>
    /// An ideograph weighs 2 and a letter 1, against a limit of 16: eight ideographs or seven plus
    /// "ab" just fit, while nine ideographs (18) or seventeen letters do not. Empty and unchanged
    /// names have their own tips, and a null tip means accepted.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八", null)]
    [InlineData("一二三四五六七八九", "名字长度超过8个字")]
    [InlineData("abcdefghijklmnop", null)]
    [InlineData("abcdefghijklmnopq", "名字长度超过8个字")]
    [InlineData("一二三四五六七ab", null)]
    [InlineData("", "还没输入昵称啊！")]
    [InlineData("旧名", "输入昵称与原名称相同！")]
    public void ANameWeighsTwoAnIdeographAndIsRefusedAboveSixteen(string name, string? tip) =>
        Assert.Equal(tip, InformationEditPlayerNameDialog.Refusal(name, "旧名").Tip);

    [Fact]
    public void APlaceOffTheListShowsAsTheFirstAndTheExperienceReadsMaxAtTheTop()
    {
        string[] places = ["700", "701"];
        Assert.Equal(("701", "700", "700"), (InformationIDCardDialog.PlaceOrFirst("701", places), InformationIDCardDialog.PlaceOrFirst("999", places),
            InformationIDCardDialog.PlaceOrFirst("", places)));
        (int, int)[] rows = [(1, 0), (2, 100), (3, 300)];
        // Level 3 is the last row, so there is no next target and no fraction. Level 1 is measured
        // against the 100 of row 2, and 50 gives 0.5.
        Assert.Equal(("Max", (float?)null), InformationIDCardDialog.ExpLine(3, 1, 50, rows));
        Assert.Equal(("50/100", (float?)0.5f), InformationIDCardDialog.ExpLine(1, 1, 50, rows));
    }

    /// <summary>
    /// A missing star leaves the receiver empty, and null is treated like an empty text.
    /// </summary>
    [Theory]
    [InlineData("小美*阿杰", "小美", "阿杰")]
    [InlineData("小美", "小美", "")]
    [InlineData("", "", "")]
    [InlineData(null, "", "")]
    public void ALikeTextWithoutTwoNamesGivesEmptyNames(string? context, string giver, string receiver) =>
        Assert.Equal((giver, receiver), Information.Names(context));

    [Fact]
    public void HistoriesShowNewestFirstAndAFlowerWithoutARowShowsItsId()
    {
        long[] times = [100, 300, 200, 300];
        string[] names = ["a", "b", "c", "d"];
        var records = times.Zip(names).ToArray();
        // Records b and d share the time 300 and must keep their incoming order, so the descending
        // sort has to be stable.
        Assert.Equal(["b", "d", "c", "a"], UICheckTheRecord.Newest(records, static r => r.First).Select(static r => r.Second));
        Assert.Equal("1003999", Information.FlowerName(1003999));
    }
}
