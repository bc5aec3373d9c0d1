/*
 * Checks how layout groups and size fitters place and size rectangles. Each test creates a
 * runtime, builds a column, label or grid under a canvas, then steps the runtime, because
 * positions and sizes are read only after a step has run the layout. The expected numbers follow
 * from the fixed sizes that the builder calls give the group and its items.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>
    /// Items start 40 high but prefer 50 and accept 20, so an item's final height tells whether the
    /// group controlled it and which limit it used. The array keeps child order, which the stacking
    /// assertions rely on.
    /// </summary>
    private static (Node Group, RectTransform[] Kids) Column(Node canvas, int count, Action<VerticalLayoutGroup> setup)
    {
        var node = UiBuild.Rect("Column", canvas, new Vector2(300, 500));
        setup(node.AddComponent<VerticalLayoutGroup>());
        var kids = Enumerable.Range(0, count).Select(i =>
        {
            var k = UiBuild.Rect("Item" + i, node, new Vector2(100, 40));
            var le = k.AddComponent<LayoutElement>();
            le.MinHeight = 20;
            le.PreferredHeight = 50;
            return k.GetComponent<RectTransform>()!;
        }).ToArray();
        return (node, kids);
    }

    [Fact]
    public void AColumnStacksItsChildrenWithPaddingAndSpacing()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var (_, kids) = Column(UiBuild.Canvas(), 3, g => { g.Spacing = 10; g.Padding = new Padding(5, 5, 20, 0); g.ChildControlHeight = true; });
        test.Step();
        // Positions are item centres measured down from the top: 20 padding plus half of 50 gives
        // -45, and each further item adds 50 height plus 10 spacing.
        Assert.Equal([-45f, -105f, -165f], kids.Select(k => k.AnchoredPosition.Y));
        Assert.All(kids, k => Assert.Equal(50f, k.Size.Y));
        Assert.All(kids, k => Assert.Equal(5f + 50f, k.AnchoredPosition.X)); // width kept, left aligned
    }

    [Fact]
    public void ForceExpandSharesTheSpareRoomAndControlWidthStretchesAcross()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var (_, kids) = Column(UiBuild.Canvas(), 2, g =>
        {
            g.ChildControlHeight = g.ChildControlWidth = true;
            g.ChildForceExpandHeight = g.ChildForceExpandWidth = true;
        });
        test.Step();
        // Two items that prefer 50 leave 400 of the 500 spare; each takes half of it, 50 + 200 =
        // 250. Across, each one fills the full 300.
        Assert.All(kids, k => Assert.Equal(new Vector2(300, 250), k.Size));
    }

    [Fact]
    public void SpaceShorterThanPreferredShrinksTowardTheMinimum()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var (group, kids) = Column(UiBuild.Canvas(), 4, g => g.ChildControlHeight = true);
        group.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 140); // min 80, preferred 200
        test.Step();
        // 140 lies halfway between the minimum of 80 and the preferred 200, so each item gets half
        // of its own range: 20 + 0.5 * 30 = 35.
        Assert.All(kids, k => Assert.Equal(35f, k.Size.Y, 3));
    }

    [Fact]
    public void AContentSizeFitterGrowsTheListWithItsRowsAndAnInactiveRowTakesNoRoom()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var (group, kids) = Column(UiBuild.Canvas(), 3, g => { g.Spacing = 10; g.ChildControlHeight = true; });
        group.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        test.Step();
        // Three rows of 50 and two gaps of 10.
        Assert.Equal(170f, group.GetComponent<RectTransform>()!.Size.Y);
        kids[1].Node.SetActive(false);
        test.Step();
        // Two rows of 50 and one gap: the hidden row must give up its spacing as well as its
        // height.
        Assert.Equal(110f, group.GetComponent<RectTransform>()!.Size.Y);
    }

    [Fact]
    public void ATextWithAFitterTakesItsPreferredWidth()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var text = UiBuild.Rect("Label", UiBuild.Canvas(), new Vector2(10, 10)).AddComponent<Text>();
        text.Content = "金币 12345";
        var fitter = text.Node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        test.Step();
        Assert.Equal(text.PreferredWidth, text.RectTransform.Size.X, 3);
        // The box starts only 10 wide, so a single line shows that the text was laid out again at
        // the fitted width.
        Assert.Equal(1, text.LineCount);
    }

    /// <summary>
    /// The expected centres imply cells of 100 with gaps of 10, a pitch of 110: columns at 50, 160
    /// and 270, rows at -50 and -160. The grid is 400 wide, yet the right column is at 270, so the
    /// corner changes the fill order and not the block's place.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 3, 270f, -160f)] // the fourth cell starts the second row, at the right
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 4, 270f, -50f)]     // columns first, two rows: third column, first row
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 50f, -160f)]  // the first cell sits in the bottom row
    public void GridCornersAndAxesChangeTheFillOrder(GridCorner corner, GridAxis axis, int index, float x, float y)
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var gridNode = UiBuild.Rect("Grid", UiBuild.Canvas(), new Vector2(400, 400));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // The constraint follows the axis so that six cells make three columns by two rows in
        // every case.
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = axis == GridAxis.Horizontal ? 3 : 2;
        var cells = Enumerable.Range(0, 6).Select(i => UiBuild.Rect("C" + i, gridNode, Vector2.One).GetComponent<RectTransform>()!).ToArray();
        test.Step();
        Assert.Equal(new Vector2(x, y), cells[index].AnchoredPosition);
    }
}
