/*
 * Checks fonts, rich text parsing, number display, line layout and the quads that a Text builds.
 * Most tests create a Text on a bare node through Make and read its glyphs, widths or line count,
 * which must reflect the latest property values without a step. Expected widths come from the
 * default font's own advances, so they hold for whatever metrics it has. Tests that draw call
 * Begin on a mesh builder before they pass it to Build.
 */
using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Fonts;

namespace Encore.Engine.Tests.Ui;

public class TextTests
{
    private static Text Make(string content, Vector2 size, int fontSize = 20)
    {
        var text = new Engine.Nodes.Node("Text").AddComponent<Text>();
        text.RectTransform.SizeDelta = size;
        text.FontSize = fontSize;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Joins the laid-out glyphs in order, so it gives what the reader sees after tags are removed,
    /// not the content string.
    /// </summary>
    private static string Shown(Text t) => string.Concat(t.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    [Fact]
    public void TheShippedFontHasTheRareCharactersOfNames()
    {
        var font = Font.Default;
        // The font's own problem text is the failure message, so a failed load explains itself.
        Assert.False(font.IsMissing, font.Problem);
        foreach (var c in "喆堃珺玥文泉驿ABC，。！") Assert.True(font.HasGlyph(c), $"{c} is missing");
        Assert.Contains((int)'A', font.StartCharacters());
        Assert.Contains((int)'的', CommonCharacters.All());   // common, yet rasterised when first drawn
        Assert.DoesNotContain((int)'的', font.StartCharacters());
    }

    /// <summary>
    /// A tag disappears only as half of a valid, matched pair; otherwise its characters go to the
    /// output like any others.
    /// </summary>
    [Theory]
    [InlineData("a<b>b</b>c", "abc")]
    [InlineData("<color=#ff0000>red</color>", "red")]
    [InlineData("<size=30>big</size> small", "big small")]
    [InlineData("<color=#ff00>x</color>", "<color=#ff00>x</color>")]   // bad colour: shown as is
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<i>unknown</i>", "<i>unknown</i>")]
    [InlineData("<b><color=#00ff00>x</b></color>", "<b>x</b>")]        // crossed tags: the inner pair stands
    [InlineData("a < b > c", "a < b > c")]
    public void RichTextTagsStyleTheTextAndMalformedOnesShowAsTheyAre(string content, string shown)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(content, rich: true, chars);
        Assert.Equal(shown, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
    }

    /// <summary>
    /// The samples try to style the text, to end the surrounding colour early, or to nest brackets;
    /// each must come out character for character.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("</color>escape")]
    [InlineData("<noparse>x</noparse><b>y</b>")]
    [InlineData("a<<b>>c")]
    [InlineData("plain 名字")]
    public void LiteralTextInsideAColourFormatShowsAsTypedAndKeepsTheFormatsColour(string typed)
    {
        var chars = new List<StyledChar>();
        // The "!" after the closing tag shows that the format's own tag still ends the colour
        // after the inserted text.
        RichText.Parse("<color=#ff0000>" + RichText.Literal(typed) + "</color>!", true, chars);
        Assert.Equal(typed + "!", string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        Assert.All(chars.Take(chars.Count - 1), c => Assert.Equal(Color.FromRgb(0xff0000), c.Color));
        Assert.False(chars[^1].HasColor || chars[^1].Bold);
    }

    [Fact]
    public void ALiteralTextAloneTurnsRichTextOff()
    {
        var text = Make("<b>x</b>", new Vector2(400, 40));
        // The text starts with rich text on, so the call has to switch the mode as well as replace
        // the content.
        text.ShowLiteral("<color=#00ff00>me</color>");
        Assert.False(text.RichText);
        Assert.Equal("<color=#00ff00>me</color>", Shown(text));
    }

    [Fact]
    public void TagsSetColourSizeAndWeight()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("<color=#ff8000>a<size=40><b>b</b></size></color>c", true, chars);
        // "a" has only the colour, "b" has all three styles, and "c" comes after every closing
        // tag. A size of zero or less means that no size tag applies.
        Assert.Equal(Color.FromRgb(0xff8000), chars[0].Color);
        Assert.True(chars[1].HasColor && chars[1].Bold && chars[1].Size == 40);
        Assert.False(chars[2].HasColor || chars[2].Bold || chars[2].Size > 0);
    }

    /// <summary>
    /// The old contents are empty, tagged, already equal to the digits, or plain. long.MinValue is
    /// the longest case, 20 characters with its sign, and its magnitude does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData("", 0L)]
    [InlineData("<b>9</b>", 1234L)]
    [InlineData("-56", -56L)]
    [InlineData("x", long.MinValue)]
    public void ANumberIsShownAndReadAsItsInvariantDigits(string before, long value)
    {
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = Make(before, new Vector2(1000, 100));
        // Lays out the old content first, so that SetNumber has to replace an existing result.
        _ = t.Glyphs;
        t.SetNumber(value);
        Assert.Equal(digits, Shown(t));
        // A fresh Text with the same digits as a string supplies the width to match.
        Assert.Equal(Make(digits, new Vector2(1000, 100)).PreferredWidth, t.PreferredWidth, 3);
        Assert.Equal(digits, t.Content);
        t.Content = "<b>a</b>";                 // a string again, with its tags
        Assert.Equal("a", Shown(t));
        t.SetNumber(value);
        Assert.Equal(digits, Shown(t));
    }

    [Fact]
    public void ChangingNumbersMakeNoStringsWhileNobodyReadsThem()
    {
        var t = Make("0", new Vector2(300, 50));
        // Warm-up: the values 0, 1111111 up to 9999999 use every digit and seven places, so the
        // measured loop meets no new glyph and no longer number.
        for (int i = 0; i < 10; i++) { t.SetNumber(i * 1_111_111); _ = t.Glyphs; _ = t.PreferredWidth; }
        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { t.SetNumber(1000 + i * 7); _ = t.Glyphs; _ = t.PreferredWidth; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is 1000 + 199 * 7 = 2393. It is turned into a string only after the
        // measurement.
        Assert.Equal("2393", Shown(t));
    }

    [Fact]
    public void PreferredWidthIsTheSumOfTheAdvancesDrawn()
    {
        var t = Make("Encore 你好", new Vector2(1000, 100));
        float sum = "Encore 你好".Sum(c => Font.Default.Advance(c, 20));
        Assert.Equal(sum, t.PreferredWidth, 3);
        var last = t.Glyphs[^1];
        // The last glyph's left edge plus its advance must end at the same sum, so nothing such as
        // kerning is added between characters.
        Assert.Equal(sum, last.X + Font.Default.Advance(last.Codepoint, 20), 3);
    }

    [Fact]
    public void ChineseWrapsBetweenAnyCharactersAndLatinBetweenWords()
    {
        float cjk = Font.Default.Advance('中', 20);
        // Room for four characters and one spare unit, so six break into four and two, and glyph 4
        // starts the second line.
        var t = Make("中文中文中文", new Vector2(cjk * 4 + 1, 200));
        Assert.Equal(2, t.LineCount);
        Assert.Equal(0f, t.Glyphs[4].X);

        float word = "hello ".Sum(c => Font.Default.Advance(c, 20));
        // The width holds "hello " and 5 units more, too little for "world", so the whole word has
        // to move down.
        var latin = Make("hello world", new Vector2(word + 5, 200));
        Assert.Equal(2, latin.LineCount);
        Assert.Equal('w', latin.Glyphs.First(g => g.X == 0f && g.Y > 0).Codepoint);
    }

    [Theory]
    [InlineData(VerticalWrap.Truncate, 1)]
    [InlineData(VerticalWrap.Overflow, 3)]
    public void LinesThatDoNotFitAreDroppedWhenTruncating(VerticalWrap mode, int lines)
    {
        // The box is 30 high at font size 20, room for one line but not for two.
        var t = Make("一\n二\n三", new Vector2(200, 30));
        t.VerticalOverflow = mode;
        Assert.Equal(lines, t.LineCount);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = Make("一二三四五六七八九十", new Vector2(200, 40));
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 60;
        // Keeps the ten characters on one line, so the width of 200 sets the limit; with wrapping,
        // another size could fit.
        t.HorizontalOverflow = HorizontalWrap.Overflow;
        float size = t.FittedSize;
        Assert.True(Font.Default.Advance('一', size) * 10 <= 200.01f);
        // One size larger must be too wide; without this check, any small enough size would pass.
        Assert.True(Font.Default.Advance('一', size + 1) * 10 > 200f);
    }

    [Fact]
    public void AlignmentPlacesTheBlockInTheBox()
    {
        var t = Make("中", new Vector2(200, 100));
        float w = Font.Default.Advance('中', 20), h = 20 * Font.Default.LineHeightFactor;
        t.Alignment = UiAlignment.LowerRight;
        // Glyph positions count from the box's upper left corner, so lower right means the box
        // size less one advance and one line height.
        Assert.Equal(200 - w, t.Glyphs[0].X, 3);
        Assert.Equal(100 - h, t.Glyphs[0].Y, 3);
        t.Alignment = UiAlignment.MiddleCenter;
        Assert.Equal((200 - w) / 2, t.Glyphs[0].X, 3);
    }

    [Fact]
    public void AMissingFontFileFallsBackToTheDefaultAndIsReportedOnce()
    {
        var t = Make("abc", new Vector2(200, 100));
        t.Font = Font.Load("/nonexistent/font.ttf");
        var mesh = new UiMeshBuilder();
        mesh.Begin(System.Numerics.Matrix4x4.Identity, null, 720, 1f, -1);
        t.Build(mesh);
        t.Build(mesh);
        // Both builds append to the same builder: two times three characters, drawn with the
        // fallback font.
        Assert.Equal(6, mesh.Count);
        Assert.True(t.Font.MissingReported);
        Assert.Equal("abc".Sum(c => Font.Default.Advance(c, 20)), t.PreferredWidth, 3);
    }

    [Fact]
    public void AFontCollectionIsRefusedWithAClearReason()
    {
        // Only the "ttcf" tag that opens a font collection is real here; the rest is zero filling.
        // The refusal arrives through IsMissing and Problem, not as an exception.
        var ttc = "ttcf"u8.ToArray().Concat(new byte[20]).ToArray();
        var font = Font.FromBytes("x.ttc", ttc);
        Assert.True(font.IsMissing);
        Assert.Contains("collection", font.Problem);
    }
    /// <summary>Moves each character right by its index in the text (line breaks counted), and records what it saw.</summary>
    private sealed class ShiftByIndex : MeshEffect
    {
        public string Seen = "";

        public override void ModifyMesh(GlyphMesh mesh)
        {
            Seen = string.Concat(Enumerable.Range(0, mesh.CharacterCount).Select(c => char.ConvertFromUtf32(mesh.Codepoint(c))));
            // Each character owns four vertices in a row, so v / 4 is its index in the text.
            for (int v = 0; v < mesh.VertexCount; v++) mesh.SetPosition(v, mesh.GetPosition(v) + new Vector3(10 * (v / 4), 0, 0));
        }
    }

    [Fact]
    public void AMeshEffectGetsOneQuadPerCharacterAndMovesWhereTheyAreDrawn()
    {
        var t = Make("ab c\nde", new Vector2(400, 100));
        var effect = t.Node.AddComponent<ShiftByIndex>();
        var mesh = new UiMeshBuilder();
        mesh.Begin(Matrix4x4.Identity, null, 100, 1f, -1);
        t.Build(mesh);
        Assert.Equal("ab c\nde", effect.Seen);
        // Spaces have a glyph but no drawn quad, so they are left out before comparing with the
        // quads.
        var plain = t.Glyphs.Where(g => g.Codepoint != ' ').Select(g => g.X).ToArray();
        // Drawn: a, b, c, d, e at string positions 0, 1, 3, 5, 6.
        int[] index = [0, 1, 3, 5, 6];
        // Glyph positions start at the box's left edge while quads use the rectangle's own
        // coordinates, so its left side is added.
        float left = t.RectTransform.Rect.X;
        // "c" at index 3 moves by 30 and "d" at index 5 by 50, which shows that the space and the
        // line break are counted.
        Assert.Equal(plain.Select((x, i) => left + x + 10 * index[i]), mesh.Quads.Select(q => q.P0.X));

        effect.Enabled = false;
        // A new builder, because Build appends to what a builder already holds.
        var again = new UiMeshBuilder();
        again.Begin(Matrix4x4.Identity, null, 100, 1f, -1);
        t.Build(again);
        Assert.Equal(plain.Select(x => left + x), again.Quads.Select(q => q.P0.X));
    }
}
