/*
 * Checks how LocalizationString turns a key and its arguments into text for the current game
 * language. Each case installs a row table and a language for its own duration, calls the overload
 * that fits its arguments and compares the result. Separate tests cover the default language and
 * an empty table.
 */
namespace Encore.Client.Tests.Core;

public class LocalizationStringTests
{
    // Rows in file order, as the language table holds them.
    private static readonly LanguageRowTable Rows = new([
        new("你好", "Hello"),
        new("你好", "Hi"),
        new("{0}和{0}", "{0} and {0}"),
        new("第{0}{1}{2}", "No.{0}{1}{2}"),
        new("苹果", "apple"),
        new("梨", "pear"),
        new("无英文", null),
    ]);

    /// <summary>
    /// A key without a row comes back unfilled, even with arguments. Of two rows with the same key
    /// the first wins, and a null translation falls back to the key. Language 10 also translates
    /// arguments that have rows. Placeholders are replaced one after another: with {1}, x, y the
    /// first step gives 第{1}{1}{2}, the second 第xx{2}, the third 第xxy. Language 1 leaves
    /// placeholders as they are.
    /// </summary>
    public static TheoryData<int, string, string[]?, string> Cases => new()
    {
        { 6, "没有这一行", null, "没有这一行" },
        { 6, "没有{0}", new[] { "参数" }, "没有{0}" },
        { 10, "没有{0}", new[] { "参数" }, "没有{0}" },
        { 6, "你好", null, "你好" },
        { 10, "你好", null, "Hello" },
        { 10, "你好", new[] { "x" }, "Hello" },
        { 10, "你好", Array.Empty<string>(), "Hello" },
        { 6, "{0}和{0}", new[] { "甲" }, "甲和甲" },
        { 6, "第{0}{1}{2}", new[] { "1", "2" }, "第12{2}" },
        { 6, "第{0}{1}{2}", new[] { "{1}", "x", "y" }, "第xxy" },
        { 10, "{0}和{0}", new[] { "苹果" }, "apple and apple" },
        { 10, "第{0}{1}{2}", new[] { "苹果", "梨", "未知" }, "No.applepear未知" },
        { 40, "苹果", null, "苹果" },
        { 41, "{0}和{0}", new[] { "苹果" }, "苹果和苹果" },
        { 1, "苹果", null, "苹果" },
        { 1, "{0}和{0}", new[] { "甲" }, "{0}和{0}" },
        { 10, "无英文", null, "无英文" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextsFollowTheGameLanguage(int language, string key, string[]? args, string expected)
    {
        using var rows = LocalizationString.UseRows(Rows);
        using var lang = Game.UseLanguage(language);
        // An empty array falls to the last arm and goes in as an empty list.
        var text = args switch
        {
            null => LocalizationString.GetLocalizationString(key),
            [var one] => LocalizationString.GetLocalizationString(key, one),
            _ => LocalizationString.GetLocalizationString(key, args.ToList()),
        };
        Assert.Equal(expected, text);
        // One argument must give the same text whether passed as a string or as a list.
        if (args is [var single]) Assert.Equal(expected, LocalizationString.GetLocalizationString(key, new List<string> { single }));
    }

    [Fact]
    public void TheGameShowsChineseUnlessSwitched()
    {
        Assert.Equal(6, Game.Language);
        using (Game.UseLanguage(10)) Assert.Equal(10, Game.Language);
        Assert.Equal(6, Game.Language);
    }

    [Fact]
    public void WithoutRowsEveryKeyComesBackAsItIs()
    {
        using var rows = LocalizationString.UseRows(LanguageRowTable.Empty);
        using var lang = Game.UseLanguage(10);
        Assert.Equal("你好{0}", LocalizationString.GetLocalizationString("你好{0}", "x"));
    }
}
