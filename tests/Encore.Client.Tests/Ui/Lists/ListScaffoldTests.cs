/*
 * Checks a demo screen with two paged lists, and a holder that controls a shared background image.
 * The first class packs the screen into a bundle, loads it back, places it under a new canvas and
 * fills both lists before each test, so its tests start from settled first pages and work through
 * the UI driver. The second builds its few nodes directly in a ListScene and calls the holder's
 * methods without any input.
 */
using System.Numerics;
using Encore.Client.Tests.assets;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class ListScaffoldTests : IDisposable
{
    /// <summary>
    /// Driver paths start at the canvas made in the constructor; the (Clone) part is the name the
    /// instantiated screen carries, so renaming either breaks the lookups.
    /// </summary>
    private const string Window = "Canvas/ListScaffold(Clone)/Window/";
    /// <summary>
    /// A field initialiser runs before the constructor body, so the kit and the screen template are
    /// packed by the time the bundle is loaded.
    /// </summary>
    private readonly ClientFixture f = new(packer =>
    {
        Theme.Default.Kit.AddTo(packer);
        ListScaffoldTemplate.Add(packer, Theme.Default);
    });
    private readonly UiDriver driver;
    private readonly testList scaffold;

    public ListScaffoldTests()
    {
        // A constructor cannot await, so the load is waited for here.
        var bundle = f.Run(() => f.Manager.LoadBundleAsync(ListScaffoldTemplate.Bundle)).GetAwaiter().GetResult();
        // Made current before the nodes below are created, since Node.Create and Node.Instantiate
        // are given no runtime.
        f.T.Runtime.MakeCurrent();
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var screen = Node.Instantiate(bundle!.LoadAsset<Node>(ListScaffoldTemplate.Name)!, canvas);
        screen.GetComponent<RectTransform>()!.Stretch();
        f.T.Step();
        scaffold = screen.GetComponent<testList>()!;
        driver = new UiDriver(f.T);
        scaffold.TestHorizontaList();
        scaffold.TestVerticalList();
        // Gives page moves and card scaling time to settle, so each test starts from resting
        // values.
        f.T.Step(30);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Read from the scaffold at each use, so it follows the list after a hide and a new fill.
    /// </summary>
    private IReadOnlyList<testItem> Cards => scaffold.HorizontalItems!.ItemList;

    private static float Scale(testItem item) => item.Node.LocalScale.X;

    [Fact]
    public void TheScaffoldFillsBothListsWithNumberedItems()
    {
        // The labels carry a three-digit number counted from one: the first card ends in 001 and
        // the tenth in 010.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"测试{i:D3}"), Cards.Select(c => c.Node.Find("Text")!.GetComponent<Text>()!.Content));
        Assert.Equal("1/10", driver.TextOf(Window + "Horizontal_Page/Text"));
        Assert.Equal("1/5", driver.TextOf(Window + "Vertical_Page/Text"));
        Assert.Equal(1f, Scale(Cards[0]), 3);
        // The card of the current page stands at full size and the other nine at 0.8.
        Assert.All(Cards.Skip(1), c => Assert.Equal(0.8f, Scale(c), 3));
        Assert.False(driver.IsVisible(Window + "Horizontal_Previous"));
    }

    [Fact]
    public void TurningAPageGrowsItsCardAndShrinksTheOthers()
    {
        driver.Click(Window + "Horizontal_Next");
        f.T.Step(30);
        Assert.Equal("2/10", driver.TextOf(Window + "Horizontal_Page/Text"));
        Assert.Equal((0.8f, 1f), (Scale(Cards[0]), Scale(Cards[1])));
        // The expected log message equals the zero-based index of the page now shown, while the
        // label counts from one.
        Assert.Contains(f.T.Log, e => e.Message == "1");

        // A drag to the left of more than half a page (400, in window pixels as the list counts them) turns
        // one more page; the card in view is then the third.
        var c = driver.CenterOf(Window + "Horizontal");
        // The drag covers 200 + 250 = 450 pixels, past the 400 needed to turn the page.
        driver.Drag(c + new Vector2(200, 0), c + new Vector2(-250, 0), steps: 15);
        f.T.Step(30);
        Assert.Equal("3/10", driver.TextOf(Window + "Horizontal_Page/Text"));
        Assert.Equal(1f, Scale(Cards[2]), 3);
        Assert.True(driver.IsReachable(Window + "Horizontal_Previous"));
    }

    [Fact]
    public void HidingAListPutsItsItemsAway()
    {
        scaffold.HideHorizontalList();
        Assert.All(Cards, c => Assert.False(c.Node.ActiveInHierarchy));
        scaffold.TestHorizontaList();
        // Showing the list again must reuse the hidden cards; adding new ones beside them would
        // make 20.
        Assert.Equal(10, Cards.Count);
    }
}

public sealed class BackgroundHolderTests : IDisposable
{
    private UIBackgroundManager holder = null!;
    private Image background = null!;
    private Node scenery = null!;
    private readonly ListScene s;

    public BackgroundHolderTests() => s = new ListScene(root =>
    {
        background = ListScene.Picture(ListScene.Rect(root, "Background", 1280, 720), new Color(0.2f, 0.4f, 0.6f, 1f));
        scenery = ListScene.Rect(root, "Scenery", 10, 10);
        var node = ListScene.Rect(root, "Holder", 10, 10);
        // The node is off while the holder's fields are filled and switched on last, so activation
        // finds the image and the scenery already set.
        node.SetActive(false);
        holder = node.AddComponent<UIBackgroundManager>();
        holder.m_ImageBackground = background;
        holder.m_ListSceneItem.Add(scenery);
        node.SetActive(true);
    });

    public void Dispose() => s.Dispose();

    [Fact]
    public void ItRegistersAndHidesTheBackgroundKeepingItsColour()
    {
        Assert.Same(holder, UIBackgroundManager.Instance);
        // Hiding changes just the alpha: red, green and blue are kept, so showing the background
        // brings back the same colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), background.Color);
        holder.ShowBackground();
        Assert.Equal(1f, background.Alpha);
    }

    [Fact]
    public void ASpriteAndItsMaterialShowTheBackground()
    {
        var sprite = new Sprite("bg", Texture2D.Solid("t", 4, 4, 255, 255, 255));
        // A material is set beforehand so that the null passed next is seen to clear it, not
        // merely to leave it empty.
        background.Material = new Material(ShaderKind.Unlit);
        holder.SetBackgroundSprite(sprite, null);
        Assert.Equal((sprite, null, 1f), (background.Sprite, background.Material, background.Alpha));
        holder.HideBackground();
        var other = ListScene.Picture(ListScene.Rect(s.Root, "Other", 4, 4));
        other.Sprite = new Sprite("other", Texture2D.Solid("u", 4, 4, 0, 0, 0));
        // Takes the sprite from another image instead of receiving it directly.
        holder.SetBackgroundImage(other, null);
        Assert.Same(other.Sprite, background.Sprite);
    }

    [Fact]
    public void TheSceneryIsSwitchedTogether()
    {
        holder.OnOffCanvas(false);
        Assert.False(scenery.ActiveSelf);
        holder.OnOffCanvas(true);
        Assert.True(scenery.ActiveSelf);
    }

    /// <summary>
    /// Valid indices run from 0 to count - 1; anything else, including index 0 of an empty list,
    /// gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]   // the index equal to the count is outside the list
    [InlineData(2, -1, false)]
    public void ALoadingPictureIsFoundOnlyInsideTheList(int count, int index, bool found)
    {
        for (int i = 0; i < count; i++) holder.m_ListLoadingSprite.Add(new Sprite("p" + i, Texture2D.Solid("t" + i, 2, 2, 1, 1, 1)));
        Assert.Equal(found, holder.GetLoadingSprite(index) is not null);
    }
}
