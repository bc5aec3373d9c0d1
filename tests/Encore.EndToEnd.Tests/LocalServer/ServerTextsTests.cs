using Encore.LocalServer;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The server's text rules against the client's own: the same width and cut as the chat input, the same masking as
/// the sensitive-word filter wherever letter case and spaces do not come into it, and more where they do.
/// </summary>
public sealed class ServerTextsTests
{
    private static readonly string[] Words = ServerProfileRules.Game.Banned.ToArray();

    public static TheoryData<string> Texts => new()
    {
        "", "abc", "舞舞舞", "a舞b", "+-12", "é", "１２３", "😀😀", "傻瓜和笨蛋", "你是傻瓜吗", "傻傻瓜瓜", "加微信QQ群", "fuckfuck", "*傻*瓜*",
        new string('x', 100), new string('舞', 40), "混合mixed文字text12",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void WidthCutAndMaskAreTheClientsOwn(string text)
    {
        Assert.Equal(PublicTools.GetValueIsEng(text), ServerTexts.Width(text));
        foreach (int limit in new[] { 1, 3, 60 })
            Assert.Equal(PublicTools.LimitString(text, limit), ServerTexts.Cut(text, limit));
        Assert.Equal(new StringFilter(Words).Filter(text), ServerTexts.Game.MaskWords(text));
    }

    [Theory]
    [InlineData("ADMIN", "*****")]
    [InlineData("Ad Min", "** ***")]
    [InlineData("g  m", "*  *")]
    [InlineData("傻 瓜", "* *")]
    [InlineData("f\tu c k!", "*\t* * *!")]
    [InlineData("adm", "adm")]
    public void TheServerAlsoMasksInAnyLetterCaseAndAcrossSpaces(string text, string masked)
    {
        Assert.Equal(masked, ServerTexts.Game.MaskWords(text));
        Assert.Equal(masked != text, ServerTexts.Game.HasWord(text));
    }

    [Theory]
    [InlineData("a\nb\rc", "abc")]
    [InlineData("\u0000\u001f\u007f\u0085x\u2028\u2029", "x")]
    [InlineData("tab\tkept? no", "tabkept? no")]
    public void ControlCharactersAndLineBreaksAreStripped(string text, string kept)
    {
        Assert.Equal(kept, ServerTexts.Strip(text));
        Assert.True(ServerTexts.HasControl(text));
        Assert.False(ServerTexts.HasControl(kept));
    }
}
