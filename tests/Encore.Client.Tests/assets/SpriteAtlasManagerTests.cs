/*
 * Checks the parser for text sprite sheets and the sprites cut from them. A sheet has header lines
 * starting with a colon, then one line per sprite: name, x, y, width, height, pivot x, pivot y
 * and, from format 40300, four border fields. InitSheetData parses the text and stores it under a
 * sheet name, and GetSpriteMetaData and GetSpriteByName read from that store. LoadAtlas does the
 * same from a bundle, through the shared Instance.
 */
using System.Text;
using Encore.Client.assets;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Client.Tests.assets;

public class SpriteAtlasManagerTests
{
    /// <summary>
    /// Parses with a fresh manager, so no earlier sheet of the same name can stand in. Gives null
    /// when the sheet was not kept, and lets a FormatException through to the caller.
    /// </summary>
    private static SheetInfo? Parse(string text, string name = "Sheet")
    {
        var m = new SpriteAtlasManager();
        m.InitSheetData(TextAsset.FromText(name, text), name);
        return m.spriteSheetData.GetValueOrDefault(name);
    }

    [Theory]
    [InlineData("", "a;1;2;3;4;0;0", true, 0f)]                                      // no format line: 30302, 7 fields
    [InlineData("", "a;1;2;3;4;0;0;9;9;9;9", true, 0f)]                              // extra fields ignored below 40300
    [InlineData(":format=40299\n", "a;1;2;3;4;0;0;5;6;7;8", true, 0f)]
    [InlineData(":format=40300\n", "a;1;2;3;4;0;0;5;6;7;8", true, 5f)]
    [InlineData(":format=40300\n", "a;1;2;3;4;0;0", false, 0f)]                      // border fields required
    public void FormatVersionDecidesTheBorderFields(string header, string line, bool parses, float left)
    {
        if (!parses)
        {
            Assert.Throws<FormatException>(() => Parse(header + line));
            // A manager that holds no sheet answers null and does not throw.
            Assert.Null(new SpriteAtlasManager().GetSpriteMetaData("Sheet", "a"));
            return;
        }
        var sprite = Parse(header + line)!.metadata.Single();
        Assert.Equal(new System.Drawing.RectangleF(1, 2, 3, 4), sprite.rect);
        Assert.Equal(left, sprite.border.X);
        // The file lists left, right, top, bottom, while the vector holds left, bottom, right,
        // top: 5;6;7;8 becomes (5, 8, 6, 7).
        if (left > 0) Assert.Equal(new System.Numerics.Vector4(5, 8, 6, 7), sprite.border);   // left, bottom, right, top
    }

    /// <summary>
    /// The class depends on both values: y = 1 gives 1 to 3 from left to right, y = 0.5 gives 4, 0,
    /// 5, and y = 0 gives 6 to 8. Any other pair, such as 0.25 and 0.75, is 9. Trailing zeros make
    /// no difference.
    /// </summary>
    [Theory]
    [InlineData("0.5", "0.5", 0)]
    [InlineData("0", "1", 1)]
    [InlineData("0.5", "1", 2)]
    [InlineData("1", "1", 3)]
    [InlineData("0", "0.5", 4)]
    [InlineData("1", "0.5", 5)]
    [InlineData("0", "0", 6)]
    [InlineData("0.5", "0", 7)]
    [InlineData("1", "0", 8)]
    [InlineData("0.25", "0.75", 9)]
    [InlineData("0.50", "1.0", 2)]
    public void PivotGivesItsAlignmentClass(string x, string y, int alignment)
    {
        var smd = new SpriteMetaData();
        Assert.True(SpriteAtlasManager.parsePivotPoint(x, y, ref smd));
        Assert.Equal(alignment, smd.alignment);
        // The same pivot must come out alike through a whole sheet line.
        Assert.Equal(alignment, Parse($"s;0;0;1;1;{x};{y}")!.metadata[0].alignment);
    }

    [Fact]
    public void BadPivotAnywhereCentresEveryPivot()
    {
        // Only sprite c has a pivot that is not a number. Sprites a and b were read before it and
        // d after it, yet all four end up centred.
        var sheet = Parse("a;0;0;1;1;0;0\nb;0;0;1;1;1;1\nc;0;0;1;1;left;0\nd;0;0;1;1;1;0")!;
        Assert.False(sheet.pivotPointsEnabled);
        Assert.All(sheet.metadata, m => Assert.Equal((new System.Numerics.Vector2(0.5f), 0), (m.pivot, m.alignment)));
        Assert.Equal(["a", "b", "c", "d"], sheet.metadata.Select(m => m.name));
    }

    [Theory]
    [InlineData(":pivotpoints= Enabled \n", true)]
    [InlineData(":pivotpoints=disabled\n", false)]
    [InlineData(":Pivotpoints=disabled\n", true)]   // not a header this parser knows: ignored
    public void PivotPointsHeaderIsLowerCasedAndTrimmed(string header, bool enabled)
    {
        var sheet = Parse(header + "a;0;0;1;1;0;1")!;
        Assert.Equal(enabled, sheet.pivotPointsEnabled);
        // The line's pivot 0;1 is class 1. With pivots disabled the sprite is centred, which is
        // class 0.
        Assert.Equal(enabled ? 1 : 0, sheet.metadata[0].alignment);
    }

    [Fact]
    public void HeadersNamesAndDuplicatesFollowTheSheet()
    {
        // Packs the text's oddities into one sheet: a byte order mark, a # comment, a blank line,
        // and CRLF, lone CR and LF line ends. The name also holds a slash and escapes for ; # :
        // and %.
        var text = "\uFEFF# Sprite sheet: Icons\r\n:format=40300\r\n:texture=Icons.png\r\n:size=256x128\r\n:borders=enabled\r\n" +
                   ":alphahandling=KeepTransparentPixels\r\n\r\nitem/one%3Bx%23%3A%25;1;2;3;4;0.5;0.5;0;0;0;0\r\ndup;0;0;1;1;0;0;0;0;0;0\rdup;9;9;9;9;0;0;0;0;0;0\n";
        var sheet = Parse(text)!;

        Assert.Equal((256, 128, true, false), (sheet.width, sheet.height, sheet.bordersEnabled, sheet.alphaIsTransparency));
        // The slash turns into a dash and the escapes are decoded, so a decoded semicolon does not
        // split the fields.
        Assert.Equal(["item-one;x#:%", "dup"], sheet.metadata.Select(m => m.name));
        // Of two sprites named dup the first wins, so x is 0 and not 9.
        Assert.Equal(0, sheet.metadata[1].rect.X);
    }

    [Theory]
    [InlineData("a;1;2;3;4;0")]                      // too few fields: logged, not kept
    [InlineData(":format=40300\na;x;2;3;4;0;0;0;0;0;0")]
    [InlineData(":size=big\na;1;2;3;4;0;0")]
    [InlineData(":format=v4\na;1;2;3;4;0;0")]
    public void MalformedSheetIsNotKept(string text)
    {
        var m = new SpriteAtlasManager();
        // A bad number throws, while a short line is only logged; both outcomes must leave the
        // store empty.
        try { m.InitSheetData(TextAsset.FromText("S", text), "S"); }
        catch (FormatException) { }
        Assert.Empty(m.spriteSheetData);
        // A stored sheet blocks later parses of its name, so a broken one left behind would lock
        // out this good text.
        m.InitSheetData(TextAsset.FromText("S", "a;1;2;3;4;0;0"), "S");   // a later call parses again
        Assert.NotNull(m.GetSpriteMetaData("S", "a"));
    }

    [Fact]
    public void FirstParseStaysAndEachSpriteIsNew()
    {
        var m = new SpriteAtlasManager();
        var tex = Texture2D.FromPixels("Icons", 4, 4, new byte[64]);
        m.InitSheetData(TextAsset.FromText("Icons", "a;1;1;2;2;0;0"), "Icons");
        // The name is already stored, so this text is ignored: a keeps its first rectangle and b
        // is never known.
        m.InitSheetData(TextAsset.FromText("Icons", "a;0;0;4;4;1;1\nb;0;0;1;1;0;0"), "Icons");

        var first = m.GetSpriteByName(tex, "a")!;
        var second = m.GetSpriteByName(tex, "a")!;
        // Callers get a sprite of their own on each call, with equal values but no shared object.
        Assert.NotSame(first, second);
        Assert.Equal((first.Rect, first.Pivot), (second.Rect, second.Pivot));
        Assert.Equal(new System.Drawing.RectangleF(1, 1, 2, 2), first.Rect);
        Assert.Null(m.GetSpriteByName(tex, "b"));
        Assert.Null(m.GetSpriteByName(null, "a"));
        Assert.Null(m.GetSpriteMetaData("Other", "a"));
    }

    [Fact]
    public async Task LoadAtlasReadsTextureAndSheetFromTheAtlasBundle()
    {
        // Texture and sheet share one name in the bundle and are told apart by type. The sheet
        // cuts the 20 pixel wide texture into ten sprites of width 2, sprite i starting at x = 2i,
        // so "7" starts at 14.
        using var f = new ClientFixture(p => p.Bundle(SpriteAtlasManager.AtlasBundle)
            .Add("FirstRecharge", Texture2D.FromPixels("FirstRecharge", 20, 2, new byte[160]))
            .Add("FirstRecharge", TextAsset.FromText("FirstRecharge", string.Join("\n", Enumerable.Range(0, 10).Select(i => $"{i};{i * 2};0;2;2;0.5;0")))));

        var tex = await f.Run(() => SpriteAtlasManager.Instance.LoadAtlas("FirstRecharge"));

        Assert.Equal(20, tex.Width);
        Assert.Equal(new System.Drawing.RectangleF(14, 0, 2, 2), SpriteAtlasManager.Instance.GetSpriteByName(tex, "7")!.Rect);
        Assert.Contains(f.T.Log, e => e.Message == "atlasName:FirstRecharge");
        // Atlas loads do not raise the loading mask.
        Assert.Empty(f.Mask.Calls);
        // A missing atlas throws, unlike the manager's own loads, which give null.
        await Assert.ThrowsAnyAsync<Exception>(() => f.Run(() => SpriteAtlasManager.Instance.LoadAtlas("Missing")));
    }
}
