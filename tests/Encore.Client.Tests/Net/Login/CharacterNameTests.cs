/*
 * Tests the name helpers as plain functions, without opening the character panel. FilterName and
 * StringFilter get fixed texts, while RandomName gets small tables built by Row and a seeded
 * Random, so each run draws the same names. Where the name data is too small, a TestRuntime
 * catches the log line that goes with the null result.
 */
using Encore.Config;
using Encore.Testing;
using Message;

namespace Encore.Client.Tests.Net.Login;

/// <summary>The rules of a character's name: what the name field keeps, the sensitive-word mask and the random names.</summary>
public sealed class CharacterNameTests
{
    [Theory]
    [InlineData("a b!é中1", "ab中1")]
    [InlineData("Zz09", "Zz09")]
    [InlineData("小 舞", "小舞")]
    [InlineData("《舞》・★", "舞")]
    [InlineData("\u4E00\u9FA5\u9FA6\u3400", "\u4E00\u9FA5")]   // only the unified ideographs U+4E00 to U+9FA5
    [InlineData("ｆｕｌｌ", "")]                                // full-width Latin is not Latin
    [InlineData("", "")]
    public void TheNameFieldKeepsOnlyIdeographsLatinLettersAndDigitsInOrder(string typed, string kept) =>
        Assert.Equal(kept, UICreateCharacterPanel.FilterName(typed));

    /// <summary>
    /// A mask has one star for each character, so "adminGM" becomes seven stars from two words side
    /// by side. Matching is case-sensitive, which leaves "gm" alone, and a part of a word such as 笨
    /// is no hit.
    /// </summary>
    [Theory]
    [InlineData("你是笨蛋吗", "你是**吗")]
    [InlineData("adminGM", "*******")]
    [InlineData("傻瓜笨蛋", "****")]
    [InlineData("笨小孩", "笨小孩")]
    [InlineData("gm", "gm")]
    [InlineData("", "")]
    public void SensitiveWordsAreMaskedWhereverTheyStand(string text, string masked)
    {
        var filter = new StringFilter(["傻瓜", "笨蛋", "admin", "GM"]);
        Assert.Equal(masked, filter.Filter(text));
    }

    [Fact]
    public void TheFirstHitIsMaskedFirstAndATextWithoutWordsIsTheSameObject()
    {
        // The words overlap on purpose. In "xabcdy" the hit that starts first, abc, is masked and
        // takes the b and c that bcd and c would need; masking bcd first would give "xa***y".
        var filter = new StringFilter(["abc", "bcd", "c"]);
        Assert.Equal("x***dy", filter.Filter("xabcdy"));
        const string clean = "平安无事";
        Assert.Same(clean, filter.Filter(clean));
    }

    private static ItemChineseName.Data Row(int id, string b1, string b2, string g1, string g2, string be = "", string ge = "", string le = "") =>
        new() { id = id, boyName1 = b1, boyName2 = b2, girlName1 = g1, girlName2 = g2, boyNameEnglish = be, girlNameEnglish = ge, lastNameEnglish = le };

    /// <summary>
    /// The possible names are listed so that the first and the last are the pairs taken from one
    /// row. Those two must not come up, which leaves the two mixed pairs.
    /// </summary>
    [Theory]
    [InlineData(PlayerSex.Girl, new[] { "苏诗涵", "苏梓萱", "叶诗涵", "叶梓萱" })]
    [InlineData(PlayerSex.Boy, new[] { "林浩然", "林子轩", "陈浩然", "陈子轩" })]
    public void AChineseNameTakesItsTwoPartsFromTwoDifferentRowsOfTheSex(PlayerSex sex, string[] possible)
    {
        ItemChineseName.Data[] rows = [Row(1, "林", "浩然", "苏", "诗涵"), Row(2, "陈", "子轩", "叶", "梓萱")];
        // Twenty seeds give the draw many chances to pick the same row twice.
        for (int seed = 0; seed < 20; seed++)
        {
            var name = UICreateCharacterPanel.RandomName(rows, sex, chinese: true, new Random(seed));
            Assert.Contains(name, possible);
            Assert.NotEqual(possible[0], name);   // never both parts of one row
            Assert.NotEqual(possible[3], name);
        }
    }

    /// <summary>
    /// The test asks for a girl's name in each case. Two Chinese rows are still too little when the
    /// second lacks boyName2, although both girl columns are filled; in English a missing first
    /// name for the sex or a missing last name is enough.
    /// </summary>
    public static TheoryData<ItemChineseName.Data[], bool> TooLittle => new()
    {
        { [], true },
        { [Row(1, "林", "浩然", "苏", "诗涵")], true },
        { [Row(1, "林", "浩然", "苏", "诗涵"), Row(2, "陈", "", "叶", "梓萱")], true },
        { [], false },
        { [Row(1, "", "", "", "", be: "Jack", ge: "")], false },
        { [Row(1, "", "", "", "", ge: "Lily", le: "")], false },
    };

    [Theory]
    [MemberData(nameof(TooLittle))]
    public void TooLittleNameDataGivesNoNameInsteadOfLoopingOrFailing(ItemChineseName.Data[] rows, bool chinese)
    {
        using var test = new TestRuntime();
        Assert.Null(UICreateCharacterPanel.RandomName(rows, PlayerSex.Girl, chinese, new Random(1)));
        Assert.Contains(test.Log, e => e.Message == UICreateCharacterPanel.NoNameData);
    }

    [Fact]
    public void AnEnglishNameIsAFirstNameOfTheSexDirectlyFollowedByALastName()
    {
        // Empty cells are passed over: Lily is the one girl's name and Smith the one last name, so
        // the girl's result is certain. Leo can get Smith from the other row, so an English name
        // need not mix or match rows.
        ItemChineseName.Data[] rows = [Row(1, "", "", "", "", "Jack", "Lily", "Smith"), Row(2, "", "", "", "", "Leo", "", "")];
        var girl = UICreateCharacterPanel.RandomName(rows, PlayerSex.Girl, chinese: false, new Random(3));
        var boy = UICreateCharacterPanel.RandomName(rows, PlayerSex.Boy, chinese: false, new Random(3));
        Assert.Equal("LilySmith", girl);
        Assert.Contains(boy, new[] { "JackSmith", "LeoSmith" });
    }
}
