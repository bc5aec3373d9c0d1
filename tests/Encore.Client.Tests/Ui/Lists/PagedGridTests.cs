/*
 * Checks a grid that lays its items out in pages, the pager that slides it, and a helper that
 * scrolls a list to one item. Build makes a 916-wide pager around the grid, sorts the items, then
 * gives the pager the item count and the number that fit a page, in that order. Tests turn pages
 * by button, drag or direct call and step enough frames for the slide to end before they read the
 * grid's position. The last test builds its own scene, as it needs a different layout.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class PagedGridTests : IDisposable
{
    private UIItemTable table = null!;
    private UIItemScroll scroll = null!;
    private Text label = null!;
    private ListScene s = null!;

    /// <summary>A 916-wide pager with a grid of <paramref name="items"/> items, its label and both buttons.</summary>
    private void Build(int items, int columns = 3, int rows = 4, bool vertical = false)
    {
        s = new ListScene(root =>
        {
            var pager = ListScene.Rect(root, "Pager", 916, 600);
            ListScene.Picture(pager);
            pager.AddComponent<Mask>();
            var grid = ListScene.Rect(pager, "Grid", 916, 600);
            // Row_Count takes the number of columns and Row the number of rows; swapping them
            // would change the layout but not the page size, which is their product.
            table = grid.AddComponent<UIItemTable>();
            (table.Row_Count, table.Row, table.VeiwSize, table.ItemSize) = (columns, rows, new Vector2(916, 600), new Vector2(200, 120));
            table.dir = vertical ? UIItemTable.Dir.V : UIItemTable.Dir.H;
            for (int i = 0; i < items; i++) ListScene.Picture(ListScene.Rect(grid, "Item" + i, 200, 120));
            scroll = pager.AddComponent<UIItemScroll>();
            scroll.Rect = grid.GetComponent<RectTransform>();
            scroll.MoveTarget = grid;
            scroll.MyDragMode = vertical ? DragMode.eVertical : DragMode.eHorizontal;
            scroll.m_IsHideButton = true;
            label = ListScene.Rect(root, "Label", 200, 40, 0, -330).AddComponent<Text>();
            scroll.PageText = label;
            // Centred 540 from the middle and 80 wide, the buttons begin at 500, outside the
            // pager's edge at 458, so they do not cover the area the drags use.
            var next = ListScene.Rect(root, "Next", 80, 80, 540, 0);
            ListScene.Picture(next);
            scroll.ButtonNext = next.AddComponent<ButtonPointer>();
            var previous = ListScene.Rect(root, "Previous", 80, 80, -540, 0);
            ListScene.Picture(previous);
            scroll.ButtonPrevious = previous.AddComponent<ButtonPointer>();
        });
        table.SortItem();
        // The second argument is the items per page: 3 * 4 = 12 by default, so 25 items make three
        // pages.
        scroll.SetPageInfo(items, table.GetEveryPageCount());
        s.T.Step(10);
    }

    /// <summary>
    /// Null if the scene was never assigned, for example when its construction threw.
    /// </summary>
    public void Dispose() => s?.Dispose();

    private float GridX => table.Node.LocalPosition.X;

    [Fact]
    public void ItemsSpreadEvenlyOverEachPageAndLaterPagesFollowOnePageOn()
    {
        Build(7, columns: 3, rows: 2);
        (table.VeiwSize, table.ItemSize) = (new Vector2(900, 600), new Vector2(100, 100));
        // New sizes take effect when the items are sorted again.
        table.SortItem();
        var at = table.Node.Children.Select(c => (c.LocalPosition.X, c.LocalPosition.Y)).ToArray();
        // Items run across first, then down. On a 900-wide page three 100-wide items leave 600 for
        // two gaps, so the centres are 400 apart from -400 to 400. The seventh starts page two,
        // one page width on: -400 + 900 = 500.
        Assert.Equal([(-400f, 250f), (0f, 250f), (400f, 250f), (-400f, -250f), (0f, -250f), (400f, -250f), (500f, 250f)], at);
    }

    /// <summary>
    /// A single column or row has no gap to share the free space over, so it stays on the centre
    /// line. Integer division gives the page: with four a page item 5 sits at x 916, and with three
    /// a page item 7 sits at y -1200.
    /// </summary>
    [Theory]
    [InlineData(1, 4, UIItemTable.Dir.H)]
    [InlineData(3, 1, UIItemTable.Dir.V)]
    public void ASingleColumnOrRowSitsOnThePageCentreLine(int columns, int rows, UIItemTable.Dir dir)
    {
        Build(8, columns, rows);
        table.dir = dir;
        table.SortItem();
        var items = table.Node.Children.ToList();
        for (int k = 0; k < items.Count; k++)
            if (columns == 1) Assert.Equal(916f * (k / 4), items[k].LocalPosition.X);
            else Assert.Equal(-600f * (k / 3), items[k].LocalPosition.Y);
    }

    [Fact]
    public void AGridWithNoRowsHasNoPagesInsteadOfDividingByZero()
    {
        Build(5, columns: 0, rows: 0);
        Assert.Equal(0, scroll.m_TotalPage);
        Assert.Equal("1/1", label.Content);
        Assert.False(s.Driver.Find("Lists/Next").ActiveSelf);
        // With no pages, asking for page 2 leaves the current page at 0.
        scroll.RefreshCurrentPage(2);
        Assert.Equal(0, scroll.CurrentPage);
    }

    [Fact]
    public void TheButtonsTurnThePagesAndHideAtTheEnds()
    {
        Build(25);
        Assert.Equal((3, "1/3"), (scroll.m_TotalPage, label.Content));
        Assert.False(s.Driver.Find("Lists/Previous").ActiveSelf);

        s.Driver.Click("Lists/Next");
        s.T.Step(20);
        // Each page moves the grid left by the pager's width, 916, so the third page rests at
        // -1832.
        Assert.Equal(("2/3", -916f), (label.Content, GridX));
        Assert.True(s.Driver.Find("Lists/Previous").ActiveSelf);

        s.Driver.Click("Lists/Next");
        s.T.Step(20);
        Assert.Equal(("3/3", -1832f), (label.Content, GridX));
        Assert.False(s.Driver.Find("Lists/Next").ActiveSelf);

        // On the last page a step right keeps the page and plays the move to it again.
        table.Node.LocalPosition = table.Node.LocalPosition with { X = -1700 };
        scroll.ButtonPageRight();
        s.T.Step(20);
        Assert.Equal((2, -1832f), (scroll.CurrentPage, GridX));

        s.Driver.Click("Lists/Previous");
        s.T.Step(20);
        Assert.Equal(("2/3", -916f), (label.Content, GridX));
    }

    [Fact]
    public void PressingAgainWhileAPageMovesStartsFromWhereTheListIs()
    {
        Build(25);
        scroll.ButtonPageRight();
        s.T.Step(5);
        float midway = GridX;
        // Shows that the slide is really under way, neither still at 0 nor already at -916.
        Assert.InRange(midway, -915, -1);
        scroll.ButtonPageRight();
        s.T.Step();
        // One frame into the second move the grid lies between where it was and the new target; a
        // restart from page 0 would put it to the right of midway and fail.
        Assert.InRange(GridX, -1832, midway);
        s.T.Step(20);
        Assert.Equal(-1832f, GridX);
    }

    [Fact]
    public void RefreshingKeepsThePageOrGoesToTheLastOne()
    {
        Build(25);
        scroll.RefreshCurrentPage(1);
        s.T.Step(10);
        Assert.Equal(("2/3", -916f), (label.Content, GridX));
        // Index 7 is past the end and is cut to the last page, 2.
        scroll.RefreshCurrentPage(7);
        s.T.Step(10);
        Assert.Equal(("3/3", -1832f), (label.Content, GridX));
    }

    [Theory]
    [InlineData(-160f, 0, 0f)]      // short of the 165 threshold: back to the start
    [InlineData(-170f, 1, -916f)]   // left past it: the next page
    [InlineData(170f, 0, 0f)]       // right on the first page: stays on the first
    public void AHorizontalDragTurnsThePageOnlyPastHalfTheThreshold(float dx, int page, float x)
    {
        Build(25);
        var c = s.Driver.CenterOf("Lists/Pager");
        s.Driver.Drag(c, c + new Vector2(dx, 0), steps: 10);
        // The pager's recorded start and end span the whole drag, to within half a pixel, so the
        // distance held against 165 has no drag threshold taken off it.
        Assert.Equal(-dx, scroll.startTouchPosX - scroll.EndTouchPox, 0.5);
        s.T.Step(20);
        Assert.Equal((page, x), (scroll.CurrentPage, GridX));
    }

    [Fact]
    public void AVerticalListDraggedUpShowsTheNextPage()
    {
        Build(25, vertical: true);
        var c = s.Driver.CenterOf("Lists/Pager");
        // 200 pixels is past the 165 that the horizontal cases need; the grid then moves along y
        // by 916, the same step as a horizontal page.
        s.Driver.Drag(c, c + new Vector2(0, -200), steps: 10);
        s.T.Step(20);
        Assert.Equal((1, 916f), (scroll.CurrentPage, table.Node.LocalPosition.Y));
    }

    [Fact]
    public void ScrollToItemBringsAnItemToTheTopButNeverPastEitherEnd()
    {
        ScrollToItem to = null!;
        RectTransform content = null!;
        // Assigned to the shared field although Build is not used, so Dispose still releases the
        // scene.
        s = new ListScene(root =>
        {
            var view = ListScene.Rect(root, "View", 400, 500);
            content = ListScene.Rect(view, "Content", 400, 500).GetComponent<RectTransform>()!;
            var grid = content.Node.AddComponent<GridLayoutGroup>();
            (grid.CellSize, grid.Spacing) = (new Vector2(400, 90), new Vector2(0, 10));
            for (int i = 0; i < 20; i++) ListScene.Rect(content.Node, "Item" + i, 400, 90);
            to = view.AddComponent<ScrollToItem>();
            (to.m_type, to.m_content, to.m_view) = (ScrollLayoutType.Grid, content, view.GetComponent<RectTransform>());
        });
        to.OnEventScroll(5);
        s.T.Step(40);
        // Rows are 90 high with a gap of 10, so item 5 begins 5 * 100 = 500 below the top.
        Assert.Equal(500f, content.Node.LocalPosition.Y, 2);
        to.OnEventScroll(19);
        s.T.Step(40);
        // Item 19 would need 1900, but the content is 20 * 100 - 10 = 1990 high and the view 500,
        // so scrolling stops at 1490.
        Assert.Equal(100f * 20 - 500 - 10, content.Node.LocalPosition.Y, 2);

        // Three items fit the view: the content stays at its start.
        for (int i = 19; i >= 3; i--) Node.DestroyImmediate(content.Node.GetChild(i));
        // The removal above runs from the highest index down, so the remaining indices stay valid.
        // Item 2 begins at 200, but three rows take up 290 of the view's 500, which leaves nothing
        // to scroll.
        to.OnEventScroll(2);
        s.T.Step(40);
        Assert.Equal(0f, content.Node.LocalPosition.Y, 2);
    }
}
