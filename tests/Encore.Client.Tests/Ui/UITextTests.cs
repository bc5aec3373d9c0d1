/*
 * Checks how labels and images follow the game's language: translation through the language table,
 * numbers lifted out into templates, settings and sprites per language, and conversion of plain
 * texts. The fixture loads the small table below in place of the game's own, and Game.UseLanguage
 * sets the language until its result is disposed. In these cases 10 shows the English column,
 * while 6 and 40 keep the source text. Several tests build a node without a parent, because a
 * component wakes when its node joins the panel root and must be configured before that.
 */
using Encore.Client.Tests.assets;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;

namespace Encore.Client.Tests.Ui;

public sealed class UITextTests : IDisposable
{
    /// <summary>
    /// The rows cover the edge cases: row 3 has a placeholder that cannot be formatted, row 5 has
    /// no English, and rows 4 and 7 share a text, where the first one wins. Changing a row changes
    /// the results expected below.
    /// </summary>
    private const string Language = """
        {"language":[
        ["id","text","remark","English"],
        [1,"舞蹈+{0}%","","Dance +{0}%"],
        [2,"第{0}关{1}星{2}人{3}次","","Stage {0}, {1} stars, {2} players, {3} tries"],
        [3,"坏{0}","","Bad {x} {0}"],
        [4,"金币不足","","Not enough gold"],
        [5,"没有英文","",""],
        [6,"0{0}","","Zero-{0}"],
        [7,"金币不足","","Second row"]
        ]}
        """;

    private readonly UiFixture f = new(new Dictionary<string, string> { ["language"] = Language });

    public void Dispose() => f.Dispose();

    private UIText NewText(bool localise = true)
    {
        var text = Node.Create("Label", f.Ui.UIRoot).AddComponent<UIText>();
        // Set before a test assigns text, because the setter depends on it: when it is off, the
        // value is neither trimmed nor translated.
        text.IsLocalization = localise;
        return text;
    }

    /// <summary>
    /// Trimming comes before the lookup, so " 金币不足 " still finds its row. A row without English and
    /// a text without a row both fall back to the source text.
    /// </summary>
    [Theory]
    [InlineData(6, true, "  金币不足\n", "金币不足")]
    [InlineData(6, false, "  金币不足\n", "  金币不足\n")]
    [InlineData(10, true, " 金币不足 ", "Not enough gold")]
    [InlineData(10, false, "金币不足", "金币不足")]
    [InlineData(10, true, "没有英文", "没有英文")]
    [InlineData(10, true, "无此行", "无此行")]
    [InlineData(40, true, "金币不足", "金币不足")]
    public void TheTextIsTrimmedAndShownInEnglishOnlyInAnEnglishGame(int language, bool localise, string value, string shown)
    {
        using var _ = Game.UseLanguage(language);
        var text = NewText(localise);
        text.text = value;
        Assert.Equal(shown, text.Content);
    }

    /// <summary>
    /// Numbers are replaced by placeholders to form the key, then filled into the translation:
    /// "舞蹈+12%" looks up "舞蹈+{0}%" and gives "Dance +12%". A number starts at a non-zero digit, so
    /// "05" becomes "0{0}" with 5, and a lone 0 is no number. If the row is missing or its template
    /// is malformed, the trimmed input is shown, but NumberList is still filled.
    /// </summary>
    [Theory]
    [InlineData(10, "舞蹈+12%", "Dance +12%", "12")]
    [InlineData(6, "舞蹈+12%", "舞蹈+12%", "12")]
    [InlineData(10, "05", "Zero-5", "5")]
    [InlineData(10, "第1关2星3人40次", "Stage 1, 2 stars, 3 players, 40 tries", "1|2|3|40")]
    [InlineData(10, "坏7", "坏7", "7")]
    [InlineData(10, " 金币不足 ", "Not enough gold", "")]
    [InlineData(10, "舞蹈+12%+3", "舞蹈+12%+3", "12|3")]
    [InlineData(10, "  第 0 关 ", "第 0 关", "")]
    public void NumberedTextsAreFilledIntoTheirTemplate(int language, string value, string shown, string numbers)
    {
        using var _ = Game.UseLanguage(language);
        // Localisation is off, which shows that RegexText translates regardless of that flag.
        var text = NewText(localise: false);
        text.RegexText = value;
        Assert.Equal(shown, text.Content);
        Assert.Equal(numbers, string.Join("|", text.NumberList));
    }

    [Fact]
    public void TheKeyIsShownAtCreationUnlessSomethingWasAssigned()
    {
        using var _ = Game.UseLanguage(10);
        // Created without a parent, so the component stays asleep and its key can be set first.
        var keyed = new Node("Keyed");
        var text = keyed.AddComponent<UIText>();
        text._TextKey = "金币不足";
        var assigned = new Node("Assigned");
        var other = assigned.AddComponent<UIText>();
        other._TextKey = "金币不足";
        // An assignment made before waking must win over the key once the node joins the root.
        other.RegexText = "舞蹈+5%";
        keyed.SetParent(f.Ui.UIRoot, false);
        assigned.SetParent(f.Ui.UIRoot, false);
        Assert.Equal(("Not enough gold", "Dance +5%"), (text.Content, other.Content));
    }

    /// <summary>
    /// Without an entry for the language, the text keeps its defaults, 24 and UpperLeft. With one,
    /// its own entry is used and not the first: 31 marks the entry for 10, where the others have
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 40, 41 }, 24)]
    [InlineData(10, new[] { 40, 10 }, 31)]
    public void ATextTakesTheSettingsOfTheGamesLanguage(int language, int[] entries, int size)
    {
        using var _ = Game.UseLanguage(language);
        var node = new Node("Configured");
        var text = node.AddComponent<Text>();
        var config = node.AddComponent<UITextLocalizationConfig>();
        config._Text = text;
        config._TextConfig = entries.Select(l => new UITextLocalizationConfig.TextConfig
        {
            Language = l, FontSize = 30 + (l == 10 ? 1 : 0), alignment = UiAlignment.LowerRight,
            horizontalOverflow = HorizontalWrap.Overflow, verticalOverflow = VerticalWrap.Overflow,
        }).ToArray();
        node.SetParent(f.Ui.UIRoot, false);
        f.T.Step();
        Assert.Equal(size, text.FontSize);
        Assert.Equal(size == 24 ? UiAlignment.UpperLeft : UiAlignment.LowerRight, text.Alignment);
    }

    /// <summary>
    /// The image also takes the width of the chosen sprite, 30 or 50; a language without an entry
    /// leaves it with no sprite.
    /// </summary>
    [Theory]
    [InlineData(6, "cn")]
    [InlineData(10, "en")]
    [InlineData(41, null)]
    public void AnImageTakesTheSpriteOfTheGamesLanguage(int language, string? sprite)
    {
        using var _ = Game.UseLanguage(language);
        var node = new Node("Picture");
        var image = node.AddComponent<Image>();
        var choice = node.AddComponent<LanguageImage>();
        choice.m_Language_InfoStruct =
        [
            new(6, new Engine.Rendering.Sprite("cn", Engine.Rendering.Texture2D.Solid("cn", 30, 20, 1, 1, 1))),
            new(10, new Engine.Rendering.Sprite("en", Engine.Rendering.Texture2D.Solid("en", 50, 20, 1, 1, 1))),
        ];
        node.SetParent(f.Ui.UIRoot, false);
        Assert.Equal(sprite, image.Sprite?.Name);
        if (sprite is not null) Assert.Equal(sprite == "cn" ? 30 : 50, image.RectTransform.Size.X);
    }

    [Fact]
    public void PlainTextsBecomeLocalisedTextsWithTheirSettings()
    {
        var root = Node.Create("Screen", f.Ui.UIRoot);
        var hidden = Node.Create("Hidden", root);
        // Kept inactive to prove that the conversion reaches hidden nodes as well.
        hidden.SetActive(false);
        var plain = hidden.AddComponent<Text>();
        plain.Content = "金币不足";
        plain.FontSize = 33;
        plain.Alignment = UiAlignment.MiddleRight;
        plain.Color = new Engine.Rendering.Color(1, 0, 0, 1);
        root.AddComponent<AddUITextLocalization>().ButtonAddLocalization();

        var converted = hidden.GetComponent<UIText>()!;
        // One Text remains, so the plain component was replaced rather than left beside the new
        // one.
        Assert.Single(hidden.GetComponents<Text>());
        Assert.Equal(("金币不足", "金币不足", 33, UiAlignment.MiddleRight), (converted._TextKey, converted.Content, converted.FontSize, converted.Alignment));
        Assert.Equal(new Engine.Rendering.Color(1, 0, 0, 1), converted.Color);
    }

    /// <summary>
    /// RawContent stores the text untrimmed and, unlike RegexText, does not count as an assignment.
    /// The copy read back therefore keeps both the raw text and the key, and shows the key's
    /// translation once it wakes.
    /// </summary>
    [Fact]
    public void ATemplateKeepsTheStoredTextAndTheKeyStillAppliesWhenItWakes()
    {
        using var _ = Game.UseLanguage(10);
        var template = new Node("Label");
        var text = template.AddComponent<UIText>();
        text.RawContent = "  原文 ";
        text._TextKey = "金币不足";
        var copy = Engine.Assets.Serialization.NodeTreeReader.Read(Engine.Assets.Serialization.NodeTreeWriter.Write(template))[0];

        var loaded = copy.GetComponent<UIText>()!;
        Assert.Equal(("  原文 ", "金币不足"), (loaded.Content, loaded._TextKey));
        copy.SetParent(f.Ui.UIRoot, false);
        Assert.Equal("Not enough gold", loaded.Content);
    }
}
