/*
 * Runs small UI components on a live scene: text spacing, toggle followers, a screen offset,
 * screen-sized images and the character list of a bitmap font. The constructor builds a ListScene
 * holding one 800 by 300 label, and xUnit makes a new instance per test, so no test sees another's
 * label. The spacing tests draw through Drawn, mostly by way of Moves, which compares a plain and
 * a spaced drawing of the same text. The component tests add nodes under the scene root, run
 * frames or clicks, then read the resulting state.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class SmallWidgetTests : IDisposable
{
    private Text label = null!;
    private readonly ListScene s;

    public SmallWidgetTests() => s = new ListScene(root =>
    {
        label = ListScene.Rect(root, "Label", 800, 300).AddComponent<Text>();
        label.FontSize = 30;
    });

    public void Dispose() => s.Dispose();

    /// <summary>The window x of each drawn character, line by line from the top.</summary>
    private float[][] Drawn(string content, UiAlignment alignment, float? spacing)
    {
        label.Content = content;
        label.Alignment = alignment;
        // A second Moves call in one test finds the component left by the first, so a null spacing
        // has to disable it, or the plain drawing would be spaced too.
        var effect = label.Node.GetComponent<TextSpacing>();
        if (spacing is { } sp)
        {
            effect ??= label.Node.AddComponent<TextSpacing>();
            effect.Spacing = sp;
            effect.Enabled = true;
        }
        else if (effect is not null) effect.Enabled = false;
        s.T.Step();
        s.Driver.Ui.Refresh();
        s.Driver.Ui.BuildQuads();
        // Characters belong to one line when their rounded P0.Y is equal, so tiny float
        // differences do not split a line. GroupBy keeps the drawing order inside a line, which
        // lets two drawings be compared index by index.
        return s.Driver.Ui.Layers.SelectMany(l => l.Quads).Where(q => q.Kind == UiQuadKind.Glyph)
            .GroupBy(q => MathF.Round(q.P0.Y)).OrderBy(g => g.Key).Select(g => g.Select(q => q.P0.X).ToArray()).ToArray();
    }

    /// <summary>How many spacings each character moved, line by line.</summary>
    private float[][] Moves(string content, UiAlignment alignment, float spacing = 10)
    {
        var plain = Drawn(content, alignment, null);
        var spaced = Drawn(content, alignment, spacing);
        // A character at x 40 when plain and 60 with spacing 10 counts as (60 - 40) / 10 = 2.
        // Rounding to three decimals absorbs float error, so the tests can compare exactly.
        return plain.Select((line, l) => line.Select((x, k) => MathF.Round((spaced[l][k] - x) / spacing, 3)).ToArray()).ToArray();
    }

    /// <summary>
    /// Character k of a line moves k spacings, whatever the line's length.
    /// </summary>
    [Fact]
    public void LeftAlignedLinesSpreadFromTheirLeftEdge() =>
        Assert.Equal([[0f, 1, 2], [0f, 1], [0f, 1, 2, 3]], Moves("abc\nde\nfghi", UiAlignment.UpperLeft));

    /// <summary>
    /// In a text of several lines, character k of n moves k - (n - 1), so the last one stays put. A
    /// lone line moves k - n instead: "abc" gives -3, -2, -1.
    /// </summary>
    [Fact]
    public void RightAlignedLinesKeepTheirRightEdgeAndASingleLineSitsOneSpacingFurtherLeft()
    {
        Assert.Equal([[-2f, -1, 0], [-1f, 0], [-3f, -2, -1, 0]], Moves("abc\nde\nfghi", UiAlignment.MiddleRight));
        Assert.Equal([[-3f, -2, -1]], Moves("abc", UiAlignment.MiddleRight));
    }

    /// <summary>
    /// With several lines the move is k - (n - 1) / 2, so "de" gives -0.5 and 0.5. A lone line
    /// moves k - n / 2, so "abc" starts at -1.5.
    /// </summary>
    [Fact]
    public void CentredLinesKeepTheirCentreAndASingleLineSitsHalfASpacingFurtherLeft()
    {
        Assert.Equal([[-1f, 0, 1], [-0.5f, 0.5f], [-1.5f, -0.5f, 0.5f, 1.5f]], Moves("abc\nde\nfghi", UiAlignment.UpperCenter));
        Assert.Equal([[-1.5f, -0.5f, 0.5f]], Moves("abc", UiAlignment.LowerCenter));
    }

    /// <summary>
    /// Zero still enables the component, unlike null. Moves cannot be used here because it divides
    /// by the spacing.
    /// </summary>
    [Fact]
    public void NoSpacingLeavesTheTextAsItIs() =>
        Assert.Equal(Drawn("ab\ncd", UiAlignment.UpperLeft, null), Drawn("ab\ncd", UiAlignment.UpperLeft, 0));

    [Fact]
    public void SpacingOnAPictureIsReportedAtEveryBuildAndChangesNothing()
    {
        var picture = ListScene.Rect(s.Root, "Picture", 100, 100);
        ListScene.Picture(picture);
        picture.AddComponent<TextSpacing>();
        s.T.ClearLog();
        s.Driver.Ui.Refresh();
        s.Driver.Ui.BuildQuads();
        s.Driver.Ui.BuildQuads();
        Assert.True(s.T.Errors.Count(e => e == "Missing Text component") >= 2, string.Join("; ", s.T.Errors));
        Assert.True(s.Driver.IsVisible("Lists/Picture"));
    }

    [Fact]
    public void ToggleFollowersRecolourAndShowTheHighlightWhileOn()
    {
        var toggleNode = ListScene.Rect(s.Root, "Toggle", 100, 60, 0, 200);
        ListScene.Picture(toggleNode);
        var toggle = toggleNode.AddComponent<Toggle>();
        // Both followers share this image: one shows and hides it, the other colours it.
        var glow = ListScene.Picture(ListScene.Rect(toggleNode, "Glow", 100, 60));
        var on = new Sprite("on", Texture2D.Solid("t", 4, 4, 255, 255, 255));
        var image = toggleNode.GetComponent<Image>()!;
        var textColour = toggleNode.AddComponent<ToggleChangeTextColor>();
        (textColour.changeToggle, textColour.text, textColour.hightLightColor, textColour.image, textColour.hightLightImage, textColour.Image_Hight_ChildObj)
            = (toggle, label, Color.FromRgb(0xFF5FA2), image, on, glow);
        var imageColour = toggleNode.AddComponent<ToggleChangeImageColor>();
        (imageColour.changeToggle, imageColour.image, imageColour.hightLightColor, imageColour.defultColor) = (toggle, glow, Color.FromRgb(0xFFD45C), Color.White);
        s.T.Step();

        s.Driver.Click("Lists/Toggle");
        Assert.True(toggle.IsOn);
        Assert.Equal((Color.FromRgb(0xFF5FA2), on, true), (label.Color, image.Sprite, glow.Node.ActiveSelf));
        Assert.Contains(s.T.Log, e => e.Message == "设置高亮");

        s.Driver.Click("Lists/Toggle");
        Assert.Equal((Color.White, false, Color.White), (label.Color, glow.Node.ActiveSelf, glow.Color));
        Assert.Contains(s.T.Log, e => e.Message == "退出高亮");
    }

    [Fact]
    public void TheScreenOffsetIsAppliedOnceFromTheStartingPlaceEachTimeTheElementShows()
    {
        var bar = ListScene.Rect(s.Root, "Bar", 100, 40, 50, 0);
        bar.AddComponent<UIOffset>().OffsetType = E_UIOffset.Right;
        // Three frames would give 47 if the offset of -1 were applied per frame; 49 shows one
        // application. Showing the bar again must not reach 48 either.
        s.T.Step(3);
        Assert.Equal(49f, bar.GetComponent<RectTransform>()!.AnchoredPosition.X);
        bar.SetActive(false);
        bar.SetActive(true);
        s.T.Step(3);
        Assert.Equal(49f, bar.GetComponent<RectTransform>()!.AnchoredPosition.X);
    }

    [Fact]
    public void AnAdaptedImageTakesTheScreensWidthOrHeight()
    {
        var wide = ListScene.Rect(s.Root, "Wide", 100, 40);
        wide.AddComponent<ImageAdaptation>().eAdap = ImageAdaptation.E_Adptation.e_X;
        var tall = ListScene.Rect(s.Root, "Tall", 100, 40);
        tall.AddComponent<ImageAdaptation>().eAdap = ImageAdaptation.E_Adptation.e_Y;
        // The expected sizes come from a 1280 by 720 screen; the side that is not adapted keeps
        // its own length.
        s.T.Step();
        Assert.Equal(new Vector2(1280, 40), wide.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Vector2(100, 720), tall.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void TheBitmapFontListsPrintableAsciiWithTBeforeS()
    {
        var chars = new SpriteFontComponent().characters;
        Assert.Equal(95, chars.Length);
        Assert.Equal(' ', chars[0]);
        Assert.Equal('~', chars[^1]);
        Assert.Equal("RTSU", chars.Substring(chars.IndexOf('R'), 4));
        // Sorting both sides proves that each code from 32 to 126 occurs exactly once, while
        // leaving the order to the checks above.
        Assert.Equal(Enumerable.Range(32, 95).Select(c => (char)c).Order(), chars.Order());
    }
}
