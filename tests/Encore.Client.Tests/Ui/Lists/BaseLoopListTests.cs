/*
 * Checks a scroll list that holds cells just for the records near its window and hands those cells
 * on as it scrolls. The constructor builds a scroll view 600 high with cells of 100; Show sets the
 * layout, binds the fill callback, shows a count and runs one step. Tests then move the content,
 * step again, and compare CellInfos, which has a position and a cell or null for each item, with
 * the active children of the content. Item numbers given to the callback start at 1, while cell
 * names and CellInfos start at 0.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class BaseLoopListTests : IDisposable
{
    private const float Window = 600, CellHeight = 100;
    private BaseLoopList list = null!;
    private ScrollRect scroll = null!;
    private readonly List<int> filled = new();
    private readonly ListScene s;

    /// <summary>
    /// The two fields are assigned inside the callback while the scene is being built, which is why
    /// they are declared with null!.
    /// </summary>
    public BaseLoopListTests()
    {
        s = new ListScene(root =>
        {
            (scroll, _) = ListScene.ScrollView(root, 400, Window, 400, CellHeight);
            list = scroll.Node.AddComponent<BaseLoopList>();
        });
    }

    public void Dispose() => s.Dispose();

    private Node Content => scroll.Content!.Node;

    /// <summary>
    /// Row and spacing are set before ShowList because the cell positions are worked out from them.
    /// The step at the end lets the list settle before a test reads it.
    /// </summary>
    private void Show(int count, int row = 1, float spacing = 0)
    {
        list.m_Row = row;
        list.m_Spacing = spacing;
        list.Init((cell, index) =>
        {
            filled.Add(index);
            cell.Find("Text")!.GetComponent<Text>()!.Content = "Item " + index;
        });
        list.ShowList(count);
        s.T.Step();
    }

    /// <summary>
    /// Pooled cells stay children of the content but inactive, so ChildCount counts more than this.
    /// </summary>
    private List<Node> Alive() => Content.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>Every shown cell sits where its record says and shows its own item.</summary>
    private void AssertCellsMatchRecords()
    {
        foreach (var cell in Alive())
        {
            int i = int.Parse(cell.Name);
            Assert.Equal("Item " + (i + 1), cell.Find("Text")!.GetComponent<Text>()!.Content);
            Assert.Equal(list.CellInfos![i].pos.Y, cell.GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
            Assert.Same(cell, list.CellInfos[i].obj);
        }
    }

    [Fact]
    public void AThousandItemsKeepOnlyTheVisibleCellsAliveWhileScrollingToTheEndAndBack()
    {
        Show(1000);
        Assert.Equal(1, filled[0]);
        // The window shows 0..600 below the top; the cells at 0, -100, ..., -600 are in range.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i.ToString()), Alive().Select(c => c.Name));
        Assert.Equal(1000 * CellHeight, scroll.Content!.SizeDelta.Y);

        // A finger pulls the list up by 450 pixels: cells above leave, cells below come.
        var centre = s.Driver.CenterOf("Lists/List");
        s.Driver.Drag(centre, centre + new Vector2(0, -450), steps: 15);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, 440, 460);
        AssertCellsMatchRecords();

        int most = 0;
        // The scroll range is 100000 - 600 = 99400, so each of the hundred stops down and back
        // jumps 994, more than a whole window, and no cell stays with its record.
        foreach (var to in Enumerable.Range(0, 101).Select(k => 1 - k / 100f).Concat(Enumerable.Range(0, 101).Select(k => k / 100f)))
        {
            scroll.VerticalNormalizedPosition = to;
            s.T.Step();
            most = Math.Max(most, Alive().Count);
            AssertCellsMatchRecords();
        }
        // A cell counts as in range from one cell height above the window's top down to 600 below
        // it, both ends included. At offset 300 that is 100, 0, ..., -600, so eight cells; between
        // such even offsets, and at the very top, it is seven.
        Assert.InRange(most, 7, 8);
        Assert.True(Content.ChildCount <= 8, $"{Content.ChildCount} cells were made for a window of 8");
        Assert.Equal(0, Alive().Min(c => int.Parse(c.Name)));
        Assert.Contains(1000, filled);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 15f)]
    public void AfterAnyScrollExactlyTheRecordsInTheWindowHoldCells(int row, float spacing)
    {
        Show(5000, row, spacing);
        // A fixed seed for each case makes a failing run repeat with the same offsets.
        var random = new Random(row);
        for (int k = 0; k < 60; k++)
        {
            // Jumps anywhere in the scroll range, and short steps either way.
            float end = scroll.Content!.SizeDelta.Y - Window;
            float to = k % 3 == 2 ? Math.Clamp(scroll.Content.AnchoredPosition.Y + random.Next(-250, 250), 0, end) : random.Next(0, (int)end);
            scroll.Content.AnchoredPosition = scroll.Content.AnchoredPosition with { Y = to };
            s.T.Step();
            float offset = scroll.Content.AnchoredPosition.Y;
            // The value q is the record's top measured from the window's top. This works the range
            // out anew for all 5000 records, so a cell held too long fails the comparison just as
            // a missing one does.
            var inWindow = Enumerable.Range(0, 5000).Where(i => list.CellInfos![i].pos.Y + offset is var q && q <= CellHeight && q >= -Window);
            Assert.Equal(inWindow, list.CellInfos!.Select((info, i) => (info, i)).Where(x => x.info.obj is not null).Select(x => x.i));
            AssertCellsMatchRecords();
        }
    }

    [Fact]
    public void JumpingToAnItemPutsItsLineAtTheTopAndFillsTheCellsAroundIt()
    {
        Show(1000, spacing: 10);
        list.SetToPageIndex(500);
        s.T.Step();
        // Item 500 has index 499, and each line takes 100 + 10: 499 x 110 = 54890.
        Assert.Equal(499 * 110, scroll.Content!.AnchoredPosition.Y);
        // Sorted from the top down, the first cell not above the window's edge is the top line,
        // even if a cell above it is still held.
        var top = Alive().OrderByDescending(c => c.GetComponent<RectTransform>()!.AnchoredPosition.Y + scroll.Content.AnchoredPosition.Y)
            .First(c => c.GetComponent<RectTransform>()!.AnchoredPosition.Y + scroll.Content.AnchoredPosition.Y <= 0);
        Assert.Equal("Item 500", top.Find("Text")!.GetComponent<Text>()!.Content);
        AssertCellsMatchRecords();
        Assert.True(s.Driver.IsVisible("Lists/List/Content/499"));
    }

    /// <summary>
    /// An unfinished line counts as a whole one, and the spacing after the last line counts too: 10
    /// x (100 + 20) is 1200, not 1180.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 0f, 600f)]      // three lines of 100 are raised to the window's height
    [InlineData(30, 3, 20f, 1200f)]   // ten lines of 120
    [InlineData(0, 1, 0f, 600f)]
    public void TheContentIsAsLongAsItsLinesAndNeverShorterThanTheWindow(int count, int row, float spacing, float length)
    {
        Show(count, row, spacing);
        Assert.Equal(length, scroll.Content!.SizeDelta.Y);
    }

    [Fact]
    public void CellsOfALineSitSideBySide()
    {
        list.m_Row = 3;
        list.m_CellGameObject = null;
        Show(7, row: 3, spacing: 5);
        var pos = list.CellInfos!.Select(c => (c.pos.X, c.pos.Y)).ToArray();
        Assert.Equal((0f, 0f), pos[0]);
        Assert.Equal((810f, 0f), pos[2]);   // the third column: 2 x (400 + 5)
        Assert.Equal((0f, -105f), pos[3]);
        Assert.Equal((405f, -105f), pos[4]);
        Assert.Equal((0f, -210f), pos[6]);
    }

    [Fact]
    public void TheSameCountKeepsTheScrollOffsetAndAnotherCountGoesBackToTheStart()
    {
        Show(100);
        scroll.Content!.AnchoredPosition = new Vector2(0, 1234);
        s.T.Step();
        // No step follows before the checks: the offset must be kept and the cells filled within
        // the call itself.
        list.ShowList(100);
        Assert.Equal(1234, scroll.Content.AnchoredPosition.Y);
        AssertCellsMatchRecords();
        list.ShowList(99);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
        s.T.Step();
        AssertCellsMatchRecords();
    }

    [Fact]
    public void AnEmptyListPoolsEveryCell()
    {
        Show(50);
        list.ShowList(0);
        s.T.Step();
        Assert.Empty(Alive());
        Assert.Equal(Window, scroll.Content!.SizeDelta.Y);
    }

    [Theory]
    [InlineData(100f, true)]    // the cell's top lies exactly one cell height above the window: still in
    [InlineData(100.5f, false)]
    public void ACellJustAboveTheWindowStaysUntilItIsFullyOneCellAway(float offset, bool kept)
    {
        Show(20);
        scroll.Content!.AnchoredPosition = new Vector2(0, offset);
        s.T.Step();
        Assert.Equal(kept, list.CellInfos![0].obj is not null);
        Assert.Equal(kept, Alive().Any(c => c.Name == "0"));
    }

    // Counts every cell's switch-offs in one place (a field would be copied into each new cell).
    private sealed class Switches : Behaviour
    {
        [ThreadStatic] public static int Offs;
        protected override void OnDisable() => Offs++;
    }

    [Fact]
    public void ACellTakenByARecordEnteringInTheSameStepStaysShown()
    {
        // Added to the cell before the list makes copies of it, so each copy carries the counter.
        Content.GetChild(0).AddComponent<Switches>();
        Show(1000);
        static int Offs() => Switches.Offs;

        // A steady scroll (a cell leaves as another comes) and jumps of a whole window each way move and fill the
        // cells they take: only cells that no entering record takes are switched off.
        var offsets = Enumerable.Range(1, 30).Select(k => 37f * k).Concat([5000f, 1110f, 0f, 100f, 95f]);
        foreach (float y in offsets)
        {
            int shown = Alive().Count, offs = Offs();
            scroll.Content!.AnchoredPosition = new Vector2(0, y);
            s.T.Step();
            AssertCellsMatchRecords();
            // Going from 8 shown cells to 7 allows one switch-off; an equal or larger number
            // allows none. A list that pooled every leaving cell and then woke it again would
            // count more.
            Assert.Equal(Math.Max(0, shown - Alive().Count), Offs() - offs);
        }
    }

    [Fact]
    public void ALaterInitOnlyRebindsTheCallbackAndScrollsBackToTheTop()
    {
        Show(100);
        scroll.Content!.AnchoredPosition = new Vector2(0, 500);
        s.T.Step();
        var calls = new List<int>();
        list.Init((_, i) => calls.Add(i));
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y);
        // Refills each shown cell once, through the new callback and no longer the one bound by
        // Show.
        list.UpdateList();
        Assert.NotEmpty(calls);
        Assert.Equal(Alive().Count, calls.Count);
    }
}
