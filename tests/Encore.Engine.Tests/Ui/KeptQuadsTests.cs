/*
 * Checks that the UI system reuses the quads it built earlier: after one change to a sample
 * screen, just the affected graphics are rebuilt and the graphics are listed again only where
 * expected. Frame advances the runtime and collects the quads of all layers, Change applies one
 * named edit, and Fresh forces a complete rebuild to compare against. The rebuild and listing
 * counts have to be read before Fresh or ListsChanged is called, since both cause new work. A
 * second test follows a group's alpha through nested canvases and groups.
 */
using System.Numerics;
using Encore.Engine.Headless;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class KeptQuadsTests
{
    /// <summary>
    /// Stands for every graphic listed after the change, so the cases need no fixed total.
    /// </summary>
    private const int All = -1;

    /// <summary>
    /// A panel under a fading group (an outlined title, a radial icon), a masked list of four rows with labels, and a
    /// score: 14 graphics. Each change builds again what it can change and nothing else, lists the graphics again only
    /// when they come or go or what the lists hold changes (a mask's place, the window; a group's alpha is written into
    /// the listed graphics, as a listing would have it), and the kept picture is the one a fresh build draws (also when
    /// a graphic in the middle of the layer changes its count of quads or fades out of it).
    /// </summary>
    [Theory]
    [InlineData("nothing", 0, false)]
    [InlineData("score number", 1, false)]
    [InlineData("title colour", 1, false)]
    [InlineData("outline colour", 1, false)]
    [InlineData("icon fill", 1, false)]
    [InlineData("title grows", 1, false)]
    [InlineData("title longer", 1, false)]
    [InlineData("label shorter", 1, false)]
    [InlineData("panel moved", 3, false)]
    [InlineData("panel scaled", 3, false)]
    [InlineData("list scrolled", 8, false)]
    [InlineData("view moved", 9, true)]
    [InlineData("group faded", 3, false)]
    [InlineData("group faded out", 0, false)]
    [InlineData("group faded in", 3, false)]
    [InlineData("inner group faded", 1, false)]
    [InlineData("shadow added", 1, true)]
    [InlineData("row hidden", 0, true)]
    [InlineData("row added", 2, true)]
    [InlineData("label removed", 0, true)]
    [InlineData("window resized", All, true)]
    [InlineData("pixel perfect", All, false)]
    public void AChangeBuildsOnlyWhatItCanChange(string change, int rebuilt, bool relisted)
    {
        using var test = new TestRuntime();
        var root = Screen();
        // Set before the first frame, so that raising the alpha to 1 later is a real fade in from
        // a hidden panel.
        if (change == "group faded in") root.Find("Panel")!.GetComponent<CanvasGroup>()!.Alpha = 0f;
        var ui = UiSystem.For(test.Runtime);
        Frame(test, ui);
        // The first frame builds everything; the second, with nothing changed, must build nothing,
        // which gives a settled state to measure from.
        var before = Frame(test, ui);
        Assert.Equal(0, ui.GraphicsRebuilt);
        int listings = ui.Listings;

        Change(change, root, test);
        var after = Frame(test, ui);
        // Counted after the change, because some changes add or remove graphics.
        int graphics = ui.Layers.Sum(l => l.Graphics.Count);
        Assert.Equal(rebuilt == All ? graphics : rebuilt, ui.GraphicsRebuilt);
        Assert.Equal(relisted, ui.Listings != listings);
        // The picture has to differ for each real change, which shows that the edit reached the
        // screen and the low count is not just a missed update.
        Assert.Equal(change == "nothing", before.SequenceEqual(after));
        // Taken before the forced listing below, so that it holds the alphas as written by the
        // change itself.
        var alphas = Alphas(ui);
        Assert.Equal(Fresh(ui), after);
        // A listing made now gives every graphic the alpha it has.
        ui.ListsChanged();
        test.Step();
        Assert.Equal(Alphas(ui), alphas);
    }

    /// <summary>A fade reaches the graphics of a canvas drawn as a layer of its own below the group, and stops at a
    /// group that ignores its parents, without a new listing.</summary>
    [Fact]
    public void AFadeReachesAnInnerLayerAndStopsAtAGroupThatIgnoresItsParents()
    {
        using var test = new TestRuntime();
        var root = UiBuild.Canvas();
        var panel = UiBuild.Image("Panel", root, new Vector2(300, 200));
        var group = panel.Node.AddComponent<CanvasGroup>();
        var popup = UiBuild.Image("Popup", panel.Node, new Vector2(100, 100));
        // Sorting of its own makes the popup a separate layer, although it stays below the panel's
        // group in the tree.
        popup.Node.AddComponent<Canvas>().OverrideSorting = true;
        var badge = UiBuild.Image("Badge", popup.Node, new Vector2(20, 20));
        var apart = UiBuild.Image("Apart", panel.Node, new Vector2(50, 50));
        var own = apart.Node.AddComponent<CanvasGroup>();
        (own.Alpha, own.IgnoreParentGroups) = (0.9f, true);
        var ui = UiSystem.For(test.Runtime);
        test.Step(2);
        int listings = ui.Listings;

        group.Alpha = 0.5f;
        test.Step();
        ui.BuildQuads();
        Assert.Equal(listings, ui.Listings);
        // Searches all layers; Single also fails when a graphic is listed twice or not at all.
        float AlphaOf(Image image) => ui.Layers.SelectMany(l => l.Graphics).Single(e => e.Graphic == image).Alpha;
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.9f), (AlphaOf(panel), AlphaOf(popup), AlphaOf(badge), AlphaOf(apart)));
        var alphas = Alphas(ui);
        ui.ListsChanged();
        test.Step();
        Assert.Equal(Alphas(ui), alphas);
    }

    private static List<(string, float)> Alphas(UiSystem ui) =>
        ui.Layers.SelectMany(l => l.Graphics).Select(e => (e.Graphic.Node.Path, e.Alpha)).ToList();

    /// <summary>
    /// Applies the edit named by the test case, finding its target by path in the tree that Screen
    /// builds, so a node renamed there must be renamed here. An unknown name throws instead of
    /// passing as no change.
    /// </summary>
    private static void Change(string change, Node root, TestRuntime test)
    {
        T Get<T>(string path) where T : Component => root.Find(path)!.GetComponent<T>()!;
        switch (change)
        {
            case "nothing": break;
            case "score number": Get<Text>("Score").SetNumber(4321); break;
            case "title colour": Get<Text>("Panel/Title").Color = Color.Black; break;
            case "outline colour": Get<Outline>("Panel/Title").EffectColor = new Color(1, 0, 0); break;
            case "icon fill": Get<Image>("Panel/Icon").FillAmount = 0.3f; break;
            case "title longer": Get<Text>("Panel/Title").Content = "更长的标题 Title"; break;
            case "label shorter": Get<Text>("View/Content/Row1/Label").Content = "短"; break;
            case "title grows": Get<RectTransform>("Panel/Title").SizeDelta = new Vector2(300, 30); break;
            // Three rebuilds: the panel, its title and its icon.
            case "panel moved": Get<RectTransform>("Panel").AnchoredPosition += new Vector2(5, 7); break;
            case "panel scaled": root.Find("Panel")!.LocalScale = new Vector3(1.5f); break;
            // Eight rebuilds, four rows and four labels; the view itself stays put, so its mask
            // does not change and no listing is needed.
            case "list scrolled": Get<RectTransform>("View/Content").AnchoredPosition += new Vector2(0, 13); break;
            // The same eight graphics and the view's own image make nine. The mask moves with the
            // view, hence the new listing.
            case "view moved": Get<RectTransform>("View").AnchoredPosition += new Vector2(-20, 0); break;
            case "group faded": Get<CanvasGroup>("Panel").Alpha = 0.5f; break;
            // Nothing is rebuilt, since graphics at zero alpha only drop out of the picture.
            case "group faded out": Get<CanvasGroup>("Panel").Alpha = 0f; break;
            case "group faded in": Get<CanvasGroup>("Panel").Alpha = 1f; break;
            // The icon has a group of its own, so the panel and title keep their quads.
            case "inner group faded": Get<CanvasGroup>("Panel/Icon").Alpha = 0.25f; break;
            case "shadow added": root.Find("Score")!.AddComponent<Shadow>(); break;
            case "row hidden": root.Find("View/Content/Row2")!.SetActive(false); break;
            // The copy brings a row and its label, the two rebuilds expected; the rows already
            // there are kept.
            case "row added": Node.Instantiate(root.Find("View/Content/Row1")!, root.Find("View/Content")); break;
            case "label removed": Node.Destroy(root.Find("View/Content/Row3/Label")); break;
            case "window resized": ((HeadlessBackend)test.Runtime.Backend).ScreenWidth = 1000; break;
            case "pixel perfect": root.GetComponent<Canvas>()!.PixelPerfect = true; break;
            default: throw new ArgumentException(change);
        }
    }

    private static Node Screen()
    {
        var root = UiBuild.Canvas();
        var panel = UiBuild.Image("Panel", root, new Vector2(300, 200), new Vector2(-300, 100));
        panel.Node.AddComponent<CanvasGroup>();
        var title = UiBuild.Rect("Title", panel.Node, new Vector2(200, 30), new Vector2(0, 60)).AddComponent<Text>();
        title.Content = "标题 Title";
        title.Node.AddComponent<Outline>();
        var icon = UiBuild.Image("Icon", panel.Node, new Vector2(64, 64), color: new Color(0.2f, 0.6f, 0.3f));
        (icon.Type, icon.FillAmount) = (ImageType.Filled, 0.8f);
        // A group inside the panel's group, so the icon's alpha combines both.
        icon.Node.AddComponent<CanvasGroup>().Alpha = 0.8f;

        var view = UiBuild.Image("View", root, new Vector2(300, 250), new Vector2(250, 0));
        view.Node.AddComponent<Mask>();
        var content = UiBuild.Rect("Content", view.Node, new Vector2(300, 400));
        for (int i = 0; i < 4; i++)
        {
            // Rows are 90 high and placed 100 apart, from 150 down to -150. Together they span 390
            // units, more than the 250 of the masked view, so the mask has something to cut.
            var row = UiBuild.Image("Row" + i, content, new Vector2(280, 90), new Vector2(0, 150 - 100 * i), new Color(0.4f, 0.2f, 0.2f));
            UiBuild.Rect("Label", row.Node, new Vector2(260, 40)).AddComponent<Text>().Content = "第 " + i + " 行";
        }
        var score = UiBuild.Rect("Score", root, new Vector2(200, 40), new Vector2(0, -300)).AddComponent<Text>();
        score.SetNumber(1234);
        return root;
    }

    /// <summary>
    /// Steps the runtime first so that changes and layout are in place, then builds. The result is
    /// a list of its own, which lets a test hold one frame's quads while it makes the next.
    /// </summary>
    private static List<UiQuad> Frame(TestRuntime test, UiSystem ui)
    {
        test.Step();
        ui.BuildQuads();
        return ui.Layers.SelectMany(l => l.Quads).ToList();
    }

    // Every listed graphic and layer built from nothing.
    private static List<UiQuad> Fresh(UiSystem ui)
    {
        foreach (var layer in ui.Layers)
        {
            // Matches no real listing number, so the layer cannot take its kept quads as up to
            // date; marking each graphic dirty then does the same for the graphics' own quads.
            layer.BuiltListing = -1;
            foreach (var e in layer.Graphics) e.Graphic.SetVerticesDirty();
        }
        ui.BuildQuads();
        return ui.Layers.SelectMany(l => l.Quads).ToList();
    }
}
