using System.Diagnostics;
using Encore.LocalServer;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The server's text rules against the client's own: the same width and cut as the chat input, the same masking as
/// the sensitive-word filter wherever letter case, spaces and disguises do not come into it, and more where they do.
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

    /// <summary>Listed words written to pass a matcher that compares characters, each as it is masked.</summary>
    public static TheoryData<string, string, string> Disguises => new()
    {
        { "full-width letters", "ｆｕｃｋ你", "****你" },
        { "full-width capitals", "我是ＧＭ", "我是**" },
        { "zero-width spaces", "f\u200Bu\u200Bck", "****" },
        { "a zero-width joiner", "ad\u200Dmin", "*****" },
        { "a soft hyphen", "sh\u00ADit", "****" },
        { "combining marks", "fu\u0308c\u0327k!", "****!" },
        { "a direction override", "b\u202Eitch\u202C", "*****" },
        { "a Cyrillic look-alike", "аdmin", "*****" },
        { "Greek look-alikes", "ΑDΜΙΝ", "*****" },
        { "ideographs apart", "傻\u200B瓜", "**" },
    };

    [Theory]
    [MemberData(nameof(Disguises))]
    public void AListedWordIsFoundInAnyDisguiseAndMaskedWhereItStands(string disguise, string text, string masked)
    {
        Assert.True(ServerTexts.Game.HasWord(text), disguise);
        Assert.Equal(masked, ServerTexts.Game.MaskWords(text));
    }

    [Theory]
    [InlineData("café")]
    [InlineData("Ｈｅｌｌｏ")]
    [InlineData("аpple")]
    [InlineData("ｇ ｏ ｏ ｄ")]
    [InlineData("😀\u200D😀")]
    public void TextWithoutAListedWordIsLeftAsItIs(string text)
    {
        Assert.False(ServerTexts.Game.HasWord(text));
        Assert.Same(text, ServerTexts.Game.MaskWords(text));
    }

    [Fact]
    public void NamesAreComparedAsTheyRead()
    {
        Assert.Equal("tg1203", ServerTexts.Fold("Tg1203"));
        Assert.Equal("tg1203", ServerTexts.Fold("Ｔｇ１２０３"));
        Assert.Equal("tg1203", ServerTexts.Fold("T\u200Bg1203"));
        Assert.Equal("舞者ab", ServerTexts.Fold("舞者AB"));
        Assert.NotEqual(ServerTexts.Fold("tg1203"), ServerTexts.Fold("tg1208"));
    }

    [Fact]
    public void FormatCharactersAreStrippedWithTheControls()
    {
        Assert.Equal("abcdef", ServerTexts.Strip("a\u200Bb\u202Ec\u00ADd\uFEFFe\u2066f"));
        Assert.Equal("kcuf", ServerTexts.Strip("\u202Ekcuf"));
        Assert.False(ServerTexts.HasControl("a\u200Bb"));
    }

    [Fact]
    public void MaskingAsManyHitsAsAFrameHoldsCostsAboutWhatAFrameWithoutOneDoes()
    {
        // The old matcher searched the whole text again after each hit: 30,000 hits of "gm" took about a minute.
        string plain = string.Concat(Enumerable.Repeat("go", 30_000));
        string[] worst = [string.Concat(Enumerable.Repeat("gm", 30_000)), string.Concat(Enumerable.Repeat("傻瓜", 10_900)), new string('ｇ', 60_000)];
        var texts = ServerTexts.Game;
        double Time(string text)
        {
            var clock = Stopwatch.StartNew();
            texts.MaskWords(text);
            return clock.Elapsed.TotalMilliseconds;
        }
        // Each text is masked once before any is timed, so no path is timed while it is still cold; then rounds of
        // all of them in turn, keeping each text's best, until the ratios hold or the rounds have taken their bound.
        // A busy machine only ever makes a time longer, so the bests come down to what the texts cost: a matcher
        // that cost many times more per hit gets under the ratio in no number of rounds.
        foreach (var text in worst.Prepend(plain)) Time(text);
        double normal = double.MaxValue;
        var best = worst.Select(_ => double.MaxValue).ToArray();
        bool Hold() => best.All(b => b / normal < 25);
        var rounds = Stopwatch.StartNew();
        for (int round = 0; round == 0 || (round < 5 || !Hold()) && rounds.Elapsed < Waits.Bound(TimeSpan.FromSeconds(2)); round++)
        {
            normal = Math.Min(normal, Time(plain));
            for (int i = 0; i < worst.Length; i++) best[i] = Math.Min(best[i], Time(worst[i]));
        }
        Assert.True(Hold(), "times a text without a hit: " + string.Join(", ", best.Select(b => (b / normal).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(new string('*', 60_000), texts.MaskWords(worst[0]));
    }
}
