namespace Encore.Client.Tests.Social;

/// <summary>Masking banned words one hit a pass: the hit that ends first, and of those the longest word.</summary>
public sealed class StringFilterTests
{
    [Theory]
    [InlineData(new[] { "ab", "b" }, "xab", "x**")]
    [InlineData(new[] { "abc", "bcd" }, "abcd", "***d")]
    [InlineData(new[] { "ab" }, "abab", "****")]
    [InlineData(new[] { "AB" }, "ab", "ab")]
    [InlineData(new[] { "ab" }, "", "")]
    [InlineData(new[] { "傻瓜" }, "你这个傻瓜!", "你这个**!")]
    // Empty and all-"*" words are left out; with them masking would never end.
    [InlineData(new[] { "", "*", "**", "a" }, "a*b", "**b")]
    public void BannedWordsAreMaskedInTheFiltersPasses(string[] words, string text, string masked) =>
        Assert.Equal(masked, new StringFilter(words).Filter(text));

    [Fact]
    public void TheSearchFindsEveryHitInOrderOfItsLastCharacter()
    {
        var search = new ACSearch(["he", "she", "hers"]);
        Assert.Equal([(1, "she"), (2, "he"), (2, "hers")], search.FindAllKeywords("ushers").Select(r => (r.index, r.keyword)));
        Assert.True(search.IsContainsKeyword("push"[..0] + "xhe"));
        Assert.False(search.IsContainsKeyword("xyz"));
        Assert.False(search.setKeywords(["x"]));
    }
}
