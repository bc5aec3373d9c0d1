/*
 * Checks a list that slides a grid one page at a time, and the cache that supplies the grid with
 * items. The constructor builds a 600-wide view, two page buttons, a label and a switched-off item
 * template, then records each page index the list reports. List tests call SetPageInfo, turn pages
 * by drag or click, and step about 20 frames so the slide has ended before they read the grid's
 * position. Cache tests use the same template and grid but leave the list itself alone.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class DraggableListTests : IDisposable
{
    /// <summary>
    /// The page length given to the list. The expected grid positions are 20 less per page, so page
    /// index 2 rests at -2 * 580 = -1160.
    /// </summary>
    private const float Page = 600;
    private DraggableList list = null!;
    private GridLayoutGroup grid = null!;
    private Node template = null!;
    private Text label = null!;
    private readonly List<int> pages = new();
    private readonly ListScene s;

    public DraggableListTests()
    {
        s = new ListScene(root =>
        {
            var view = ListScene.Rect(root, "View", Page, 300);
            ListScene.Picture(view);
            view.AddComponent<Mask>();
            var gridNode = ListScene.Rect(view, "Grid", Page, 300);
            grid = gridNode.AddComponent<GridLayoutGroup>();
            (grid.CellSize, grid.Spacing) = (new Vector2(280, 280), new Vector2(20, 0));
            template = ListScene.Rect(root, "ItemTemplate", 280, 280);
            ListScene.Picture(template);
            template.AddComponent<CountingItem>();
            // Switched off after its component is added, so the template does not show as an item;
            // the cache test switches on its new copies itself.
            template.SetActive(false);

            list = view.AddComponent<DraggableList>();
            (list.Grid, list.Rect, list.CountPerPage, list.PageLength, list.m_IsHideButton) =
                (grid, gridNode.GetComponent<RectTransform>(), 2, Page, true);
            label = ListScene.Rect(root, "Label", 200, 40, 0, -200).AddComponent<Text>();
            list.PageText = label;
            // At 400 either side of the centre and 80 wide, the buttons begin at 360, clear of the
            // view's edge at 300, so a drag on the view does not start on a button.
            foreach (var (name, x) in new[] { ("Next", 400f), ("Previous", -400f) })
            {
                var b = ListScene.Rect(root, name, 80, 80, x, 0);
                ListScene.Picture(b);
                var pointer = b.AddComponent<ButtonPointer>();
                if (name == "Next") list.ButtonNext = pointer; else list.ButtonPrevious = pointer;
            }
        });
        list.MoveCompleteEvent += pages.Add;
    }

    public void Dispose() => s.Dispose();

    private float GridX => list.Rect!.Node.LocalPosition.X;

    private bool Shown(string name) => s.Driver.Find("Lists/" + name).ActiveSelf;

    [Fact]
    public void FiveItemsTwoAPageMakeThreePagesAndAFarPageIsTheLast()
    {
        // Five items at two a page round up to three pages, and the grid is widened to 3 * 600 =
        // 1800.
        list.SetPageInfo(5, 0);
        Assert.Equal((3, "1/3", 3 * Page), (list.m_TotalPage, label.Content, list.Rect!.SizeDelta.X));
        // Set at once, not only after the first drag or click.
        Assert.Equal((false, true), (Shown("Previous"), Shown("Next")));

        // Page 7 does not exist, so the request is cut to the last index, 2.
        list.SetPageInfo(5, 7);
        s.T.Step(20);
        Assert.Equal(("3/3", -2 * (Page - 20)), (label.Content, GridX));
        Assert.Equal((true, false), (Shown("Previous"), Shown("Next")));
    }

    [Fact]
    public void NoItemsPerPageGiveNoPages()
    {
        // A page size of zero gives a total of zero, but the label still reads 1/1 and both
        // buttons are hidden.
        list.CountPerPage = 0;
        list.SetPageInfo(5, 1);
        Assert.Equal((0, 0, "1/1"), (list.m_TotalPage, list.m_CurPage, label.Content));
        Assert.False(Shown("Next") || Shown("Previous"));
    }

    [Fact]
    public void ShrinkingWhileOnTheLastPageMovesToTheNewLastPageFirst()
    {
        list.SetPageInfo(6, 2);
        pages.Clear();
        list.SetPageInfo(3, 0);
        // Six items make pages 0 to 2 and three items only 0 and 1. The list reports the move from
        // 2 to the new last page, 1, before the requested page 0.
        Assert.Equal([1, 0], pages);
        s.T.Step(20);
        Assert.Equal(0f, GridX);
    }

    [Theory]
    [InlineData(-290f, 0)]   // under half a page: back, and the page is still reported
    [InlineData(-310f, 1)]
    [InlineData(310f, 0)]    // dragged right on the first page: stays
    public void ADragTurnsThePageOnlyPastHalfAPage(float dx, int page)
    {
        list.SetPageInfo(5, 0);
        s.T.Step(20);
        // SetPageInfo reports pages too, so the record is emptied to leave just what the drag
        // causes.
        pages.Clear();
        var c = s.Driver.CenterOf("Lists/View");
        s.Driver.Drag(c, c + new Vector2(dx, 0), steps: 10);
        Assert.Equal([page], pages);
        s.T.Step(20);
        Assert.Equal((page, -(Page - 20) * page), (list.m_CurPage, GridX));
        Assert.Equal($"{page + 1}/3", label.Content);
    }

    [Fact]
    public void ALockedListIgnoresDrags()
    {
        list.SetPageInfo(5, 0);
        list.CanDrag = false;
        var c = s.Driver.CenterOf("Lists/View");
        // 400 pixels is past half a page and would turn the page if dragging were allowed.
        s.Driver.Drag(c, c + new Vector2(-400, 0));
        Assert.Equal(0f, GridX);
    }

    [Fact]
    public void TheButtonsTurnPagesAndHideAtTheEnds()
    {
        list.SetPageInfo(5, 0);
        s.T.Step();
        s.Driver.Click("Lists/Next");
        // The second click comes without waiting for the first slide to end, and both count: the
        // list goes from page 0 to 2.
        s.Driver.Click("Lists/Next");
        s.T.Step(20);
        Assert.Equal((2, "3/3", false), (list.m_CurPage, label.Content, Shown("Next")));
        s.Driver.Click("Lists/Previous");
        s.T.Step(20);
        Assert.Equal((1, true, true), (list.m_CurPage, Shown("Next"), Shown("Previous")));
    }

    [Fact]
    public void TheCacheMakesItemsOnlyForTheLongestListAndReusesThem()
    {
        var cache = new DraggableItemCache<CountingItem>(template, grid);
        for (int i = 0; i < 4; i++) cache.OccupyItem()!.Node.SetActive(true);
        Assert.Equal(4, cache.ItemList.Count);
        // A newly made item has had OnCreate but not OnShow, even though its node has been
        // switched on.
        Assert.All(cache.ItemList, item => Assert.Equal(["create"], item.Calls));

        cache.ResetCache();
        // Resetting keeps the items in the cache but switches them off and takes them out of the
        // grid, so the layout no longer holds them.
        Assert.All(cache.ItemList, item => Assert.Equal((false, null), (item.Node.ActiveSelf, item.Node.Parent)));
        var first = cache.OccupyItem()!;
        var second = cache.OccupyItem()!;
        Assert.Same(cache.ItemList[0], first);
        Assert.Same(cache.ItemList[1], second);
        // Reuse runs OnShow without a second OnCreate, so set-up done in OnCreate has to survive a
        // hide.
        Assert.Equal(["create", "hide", "show"], first.Calls);
        Assert.Equal((true, grid.Node), (first.Node.ActiveSelf, first.Node.Parent));
        Assert.Equal(2, grid.Node.Children.Count(c => c.ActiveSelf));
        Assert.Equal(4, cache.ItemList.Count);
    }

    [Fact]
    public void ATemplateWithoutTheItemTypeGivesNoneAndCountsNothing()
    {
        var bare = ListScene.Rect(s.Root, "Bare", 10, 10);
        var cache = new DraggableItemCache<CountingItem>(bare, grid);
        // With no CountingItem on the template the result is null, and neither the occupied count
        // nor the item list grows.
        Assert.Null(cache.OccupyItem());
        Assert.Equal((0, 0), (cache.OccupyCount, cache.ItemList.Count));
        s.T.Step();
        Assert.Empty(grid.Node.Children);
    }

    /// <summary>
    /// Records its callbacks in order; the tests compare the whole list, so a repeated or extra
    /// call fails as well as a missing one.
    /// </summary>
    private sealed class CountingItem : DraggableItem
    {
        public List<string> Calls { get; } = new();
        public override void OnCreate() => Calls.Add("create");
        public override void OnShow() => Calls.Add("show");
        public override void OnHide() => Calls.Add("hide");
    }
}
