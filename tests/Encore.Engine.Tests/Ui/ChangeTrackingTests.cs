/*
 * Checks that the UI redoes only the work a change calls for, and that the shortcuts give the same
 * result as doing everything. The usual pattern lets a screen settle for a few steps, reads a
 * running counter (matrix computations, layout passes, nodes laid out, listings or raycasts),
 * changes one thing, steps once and looks at the difference from that baseline. ListCanvas builds
 * the common tree, in which a list of n rows has 1 + 4n nodes; the bounds on laid-out nodes come
 * from that.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Encore.Engine.Ui.Layout;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class ChangeTrackingTests
{
    [Fact]
    public void ASteadyScreenRecomputesNoMatrixAndLaysNothingOut()
    {
        using var test = new TestRuntime();
        var (list, listCanvas) = ListCanvas("List", rows: 100);
        var (side, sideCanvas) = ListCanvas("Side", rows: 3);
        test.Step(3);
        Assert.Equal(100, list.Node.ChildCount);

        // Static, so it also includes work done before this test; the later reading is compared
        // with this one.
        long matrices = Node.WorldMatrixComputations;
        int listPasses = listCanvas.LayoutPasses, sidePasses = sideCanvas.LayoutPasses;
        var ui = UiSystem.For(test.Runtime);
        int listings = ui.Listings;
        test.Step(10);
        Assert.Equal(matrices, Node.WorldMatrixComputations);
        Assert.Equal(listings, ui.Listings);
        Assert.Equal(listPasses, listCanvas.LayoutPasses);
        Assert.Equal(sidePasses, sideCanvas.LayoutPasses);

        // One changed rectangle lays out its own canvas and no other.
        side.Node.Children[1].Find("Icon")!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(40, 80);
        test.Step();
        Assert.Equal(listPasses, listCanvas.LayoutPasses);
        Assert.True(sideCanvas.LayoutPasses > sidePasses);
        // The icon's new height of 80 passes through the row, which asks for its tallest cell, to
        // the list, which sets row heights.
        Assert.Equal(80, side.Node.Children[1].GetComponent<RectTransform>()!.Rect.Height);

        // A changed text is a changed size source: its group places its rows again.
        var label = list.Node.Children[0].Find("Label")!.GetComponent<Text>()!;
        label.Content = "a much longer label than before";
        test.Step();
        Assert.True(listCanvas.LayoutPasses > listPasses);
    }

    [Fact]
    public void AChangedTextLaysOutOnlyWhatItCanMoveAndListsNothing()
    {
        using var test = new TestRuntime();
        var (list, canvas) = ListCanvas("List", rows: 100);
        var score = UiBuild.Rect("Score", canvas.Node, new Vector2(200, 40)).AddComponent<Text>();
        test.Step(3);
        var ui = UiSystem.For(test.Runtime);
        int listings = ui.Listings;

        // A label no group places: its own node is all that is laid out, frame after frame.
        for (int i = 0; i < 5; i++)
        {
            long nodes = LayoutPass.NodesLaidOut;
            score.SetNumber(1000 + i);
            test.Step();
            Assert.Equal(1, LayoutPass.NodesLaidOut - nodes);
        }
        Assert.Equal(listings, ui.Listings);

        // A label in a row of the list: its row places its cells again; the list, which places its rows by their
        // heights, is left alone while the row asks for the height it asked for before.
        long before = LayoutPass.NodesLaidOut;
        var row = list.Node.Children[3];
        var label = row.Find("Label")!.GetComponent<Text>()!;
        var count = row.Find("Count")!;
        float countX = count.LocalPosition.X;
        label.Content = "a much longer label than before";
        test.Step();
        // A row is 4 nodes, itself and three cells, and may be gone over up to three times. Laying
        // out the whole list would cost at least its 401 nodes.
        Assert.InRange(LayoutPass.NodesLaidOut - before, 4, 3 * 4);
        Assert.True(label.RectTransform.Rect.Width > 200);
        Assert.True(count.LocalPosition.X > countX);
        Assert.Equal(listings, ui.Listings);

        // A row that asks for more height moves the rows below it.
        float Gap() => list.Node.Children[2].LocalPosition.Y - list.Node.Children[4].LocalPosition.Y;
        float gap = Gap();
        row.Find("Icon")!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(40, 90);
        test.Step();
        // Y grows upward, so the difference is positive, and row 3 lies between the two measured
        // rows: raising its height from 40 to 90 widens the gap by 50.
        Assert.Equal(gap + 50, Gap(), 3);

        // A count that turns into a number as wide as the last (digits share one advance) lays out its own node
        // alone, frame after frame; one digit more and its row places its cells again.
        var counter = list.Node.Children[7].Find("Count")!.GetComponent<Text>()!;
        // The cell held "x7" until now, so a number is set first to get a two-digit width as the
        // baseline.
        counter.SetNumber(10);
        test.Step();
        float width = counter.RectTransform.Rect.Width;
        for (int i = 0; i < 3; i++)
        {
            before = LayoutPass.NodesLaidOut;
            counter.SetNumber(47 + i * 11);
            test.Step();
            Assert.Equal(1, LayoutPass.NodesLaidOut - before);
        }
        before = LayoutPass.NodesLaidOut;
        counter.SetNumber(470);
        test.Step();
        // The counter's own node plus its row of 4, gone over one to three times: 5 to 13.
        Assert.InRange(LayoutPass.NodesLaidOut - before, 1 + 4, 1 + 3 * 4);
        Assert.True(counter.RectTransform.Rect.Width > width);
        Assert.Equal(listings, ui.Listings);

        // Two changes in one frame, one inside the other's part, lay that part out once.
        before = LayoutPass.NodesLaidOut;
        label.Content = "short";
        list.Spacing = 6;
        test.Step();
        // The list with its 100 rows of 4 is 401 nodes. The changed label lies inside it, so its
        // row must add no pass of its own; the upper bound allows the list a second pass.
        Assert.InRange(LayoutPass.NodesLaidOut - before, 401, 2 * 401);
    }

    [Fact]
    public void ASwitchedNodeListsAgainAndLaysOutOnlyWhatItCanMove()
    {
        using var test = new TestRuntime();
        var (list, _) = ListCanvas("List", rows: 100);
        var loose = UiBuild.Image("Loose", list.Node.Parent!, new Vector2(50, 50));
        test.Step(3);
        var ui = UiSystem.For(test.Runtime);
        var count = list.Node.Children[5].Find("Count")!;
        float countX = count.LocalPosition.X;

        // A cell its row places (the row arranges its cells again), and a picture nothing places (only itself).
        foreach (var (node, most) in new[] { (list.Node.Children[5].Find("Label")!, 4), (loose.Node, 1) })
        {
            int listings = ui.Listings;
            long before = LayoutPass.NodesLaidOut;
            node.SetActive(false);
            test.Step();
            // Zero is allowed because switching off may leave nothing to place; the upper bounds
            // are the row with its cells, 4, and the picture alone, 1.
            Assert.InRange(LayoutPass.NodesLaidOut - before, 0, most);
            Assert.Equal(listings + 1, ui.Listings);
        }
        Assert.True(count.LocalPosition.X < countX);   // the count took the label's place
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WhatThePartsLaidOutAfterChangesMatchesAWholeLayout(int seed)
    {
        using var test = new TestRuntime();
        var (list, canvas) = ListCanvas("List", rows: 12);
        // Rows that fit their height to their cells, a grid of fitted cells, a panel fitted to a wrapped text.
        foreach (var r in list.Node.Children) r.GetComponent<HorizontalLayoutGroup>()!.ChildControlHeight = true;
        var gridNode = UiBuild.Rect("Grid", canvas.Node, new Vector2(400, 300), new Vector2(300, 0));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        gridNode.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 9; i++) UiBuild.Rect("Cell" + i, gridNode, new Vector2(10, 10)).AddComponent<Text>().Content = "格" + i;
        var panel = UiBuild.Rect("Panel", canvas.Node, new Vector2(300, 50), new Vector2(-300, 0));
        var panelGroup = panel.AddComponent<VerticalLayoutGroup>();
        // With both dimensions controlled, the note's wrapped height sets the panel's height, a
        // dependency of height on width that a partial layout has to follow.
        panelGroup.ChildControlHeight = panelGroup.ChildControlWidth = true;
        panel.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var note = UiBuild.Rect("Note", panel, new Vector2(300, 20)).AddComponent<Text>();
        test.Step(2);

        // Collected before the rounds switch nodes off, so the same texts and rectangles are
        // picked from and compared in every round.
        var texts = canvas.Node.GetComponentsInChildren<Text>();
        var rects = canvas.Node.GetComponentsInChildren<RectTransform>().Where(r => r.Node != canvas.Node).ToList();
        var random = new Random(seed);
        for (int round = 0; round < 25; round++)
        {
            // One to three changes fall in the same frame, so they can overlap: a row may be
            // resized and switched off, or reordered in a list whose spacing changes.
            for (int k = random.Next(1, 4); k > 0; k--)
                switch (random.Next(7))
                {
                    // Toggles rather than switches off, so hidden nodes come back and must be
                    // placed with what changed while they were hidden.
                    case 4: { var n = rects[random.Next(rects.Count)].Node; n.SetActive(!n.ActiveSelf); break; }
                    // Groups place children in sibling order, so this moves cells without changing
                    // any size.
                    case 5: rects[random.Next(rects.Count)].Node.SetAsFirstSibling(); break;
                    case 0: texts[random.Next(texts.Count)].Content = new string('字', random.Next(1, 12)); break;
                    case 1: rects[random.Next(rects.Count)].SizeDelta = new Vector2(random.Next(10, 120), random.Next(10, 90)); break;
                    case 2: list.Spacing = random.Next(0, 10); break;
                    case 3: grid.CellSize = new Vector2(random.Next(40, 120), random.Next(20, 60)); break;
                    default: note.Content = string.Concat(Enumerable.Repeat("很长的说明文字", random.Next(1, 6))); break;
                }
            test.Step();
            // The result of laying out just the changed parts, taken before the canvas is told
            // that its whole tree changed and does it all again.
            var parts = rects.Select(r => (r.Node.LocalPosition, r.Rect)).ToList();
            ((Encore.Engine.Nodes.ISubtreeWatcher)canvas).SubtreeChanged(canvas.Node);   // the whole tree
            test.Step();
            // Exact comparison, with no tolerance: a partial layout has to give the same numbers
            // as a whole one, for hidden nodes too.
            Assert.Equal(parts, rects.Select(r => (r.Node.LocalPosition, r.Rect)).ToList());
        }
    }

    [Fact]
    public void TheDrawnListsFollowFadesMovedMasksAndSwitchedGraphics()
    {
        using var test = new TestRuntime();
        var (list, canvas) = ListCanvas("List", rows: 5);
        var group = list.Node.AddComponent<CanvasGroup>();
        list.Node.AddComponent<Mask>();
        test.Step(2);
        var ui = UiSystem.For(test.Runtime);
        // Held for the whole test: the layer object is updated in place, so its Graphics and Clips
        // are read afresh after each step.
        var layer = ui.Layers[0];
        int Count() => layer.Graphics.Count;
        int before = Count();

        group.Alpha = 0.5f;
        test.Step();
        Assert.All(layer.Graphics, e => Assert.Equal(0.5f, e.Alpha));

        // Taken before the move, to compare with. The shift of 30 is in canvas units and clips are
        // in pixels, hence the scale factor below.
        var clip = layer.Clips[0];
        list.Node.LocalPosition += new Vector3(30, 0, 0);
        test.Step();
        Assert.Equal(clip.X + 30 * canvas.ScaleFactor, layer.Clips[0].X, 3);

        // A mask that grows clips wider, though no graphic came or went.
        float width = layer.Clips[0].Width;
        list.Node.GetComponent<RectTransform>()!.SizeDelta += new Vector2(100, 0);
        test.Step();
        Assert.Equal(width + 100 * canvas.ScaleFactor, layer.Clips[0].Width, 3);

        list.Node.Children[0].Find("Icon")!.GetComponent<Image>()!.Enabled = false;
        test.Step();
        Assert.Equal(before - 1, Count());
        list.Node.Children[1].SetActive(false);
        test.Step();
        // The icon switched off earlier and the three graphics of row 1: icon, label and count.
        Assert.Equal(before - 4, Count());
    }

    /// <summary>A group on a node above a root canvas (a screen faded in as a whole) fades and switches it in the
    /// next frame, as one above a nested canvas does.</summary>
    [Fact]
    public void AGroupAboveARootCanvasFadesAndSwitchesItInTheNextFrame()
    {
        using var test = new TestRuntime();
        var screen = Node.Create("Screen");
        var group = screen.AddComponent<CanvasGroup>();
        var (list, _) = ListCanvas("List", rows: 3);
        // Puts the whole canvas under the faded node. ListCanvas returns the list, whose parent is
        // the canvas root.
        list.Node.Parent!.SetParent(screen, false);
        test.Step(2);
        var layer = UiSystem.For(test.Runtime).Layers.Single(l => l.Canvas.Node.Parent == screen);
        Assert.All(layer.Graphics, e => Assert.Equal(1f, e.Alpha));

        group.Alpha = 0.25f;
        test.Step();
        Assert.All(layer.Graphics, e => Assert.Equal(0.25f, e.Alpha));

        // A disabled group counts for nothing, so the alpha returns to 1 though its Alpha is still
        // 0.25; enabling it brings the 0.25 back.
        group.Enabled = false;
        test.Step();
        Assert.All(layer.Graphics, e => Assert.Equal(1f, e.Alpha));
        group.Enabled = true;
        group.BlocksRaycasts = false;
        test.Step();
        Assert.All(layer.Graphics, e => Assert.Equal(0.25f, e.Alpha));
        Assert.All(layer.Graphics, e => Assert.False(e.BlocksRaycasts));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("its parent moved")]
    [InlineData("moved by another thread between frames")]
    [InlineData("no longer a target")]
    [InlineData("switched off")]
    [InlineData("its node switched off")]
    [InlineData("shrunk")]
    [InlineData("the pointer moved")]
    public void AStillPointerIsTestedAgainOnlyWhenWhatItHitsCouldHaveChanged(string change)
    {
        using var test = new TestRuntime();
        var canvas = UiBuild.Canvas();
        UiBuild.Image("Under", canvas, new Vector2(600, 600));
        var holder = UiBuild.Rect("Holder", canvas, new Vector2(100, 100));
        var over = UiBuild.Image("Over", holder, new Vector2(100, 100));
        // 20 pixels right of the centre: inside the image at its first size, but outside once it
        // is shrunk to 2 by 2.
        test.Runtime.Input.SetPointer(new Vector2(660, 360));
        test.Step(2);
        var ui = UiSystem.For(test.Runtime);
        Assert.Equal("Over", ui.Events.Hovered?.Node.Name);

        int casts = ui.RaycastsRun;
        test.Step(5);
        Assert.Equal(casts, ui.RaycastsRun);

        switch (change)
        {
            case "moved": over.Node.LocalPosition += new Vector3(500, 0, 0); break;
            case "its parent moved": holder.LocalPosition += new Vector3(0, 500, 0); break;
            case "moved by another thread between frames":
                // Join makes sure the write is finished before the next step, which must notice it
                // although it came from another thread.
                var mover = new Thread(() => over.Node.LocalPosition += new Vector3(500, 0, 0));
                mover.Start();
                mover.Join();
                break;
            case "no longer a target": over.RaycastTarget = false; break;
            case "switched off": over.Enabled = false; break;
            case "its node switched off": holder.SetActive(false); break;
            case "shrunk": over.RectTransform.SizeDelta = new Vector2(2, 2); break;
            case "the pointer moved": test.Runtime.Input.SetPointer(new Vector2(660, 250)); break;
        }
        test.Step();
        Assert.Equal("Under", ui.Events.Hovered?.Node.Name);
    }

    [Fact]
    public void PosingAChainRootFirstMarksEachBoneOnce()
    {
        var bones = new List<Node> { new("Bone0") };
        for (int i = 1; i < 61; i++)
        {
            var b = new Node("Bone" + i);
            b.SetParent(bones[^1], false);
            bones.Add(b);
        }
        var leaf = bones[^1];
        int before = leaf.TransformVersion;

        // 61 bones with three writes each are 183 changes, but the leaf's version rises by one: a
        // node already marked as stale is not marked again.
        foreach (var b in bones)
        {
            b.LocalPosition = new Vector3(0, 1, 0);
            b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            b.LocalScale = new Vector3(1.5f);
        }
        Assert.Equal(before + 1, leaf.TransformVersion);

        // Holding the same pose changes nothing.
        foreach (var b in bones)
        {
            b.LocalPosition = new Vector3(0, 1, 0);
            b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            b.LocalScale = new Vector3(1.5f);
        }
        Assert.Equal(before + 1, leaf.TransformVersion);

        // A move of the root after the leaf was read still reaches the leaf.
        var x = leaf.WorldMatrix.Translation.X;
        bones[0].LocalPosition = new Vector3(2, 1, 0);
        Assert.Equal(before + 2, leaf.TransformVersion);
        Assert.Equal(x + 2, leaf.WorldMatrix.Translation.X, 3);
    }

    /// <summary>A canvas with a vertical group of rows, each a horizontal group of an icon, a label and a count.</summary>
    private static (VerticalLayoutGroup List, Canvas Canvas) ListCanvas(string name, int rows)
    {
        var root = UiBuild.Canvas(name);
        var listNode = UiBuild.Rect("List", root, new Vector2(600, 700));
        var list = listNode.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4;
        // Rows get the height they ask for, so a taller icon makes its row taller.
        list.ChildControlHeight = true;
        // The list grows with its content: 100 rows of 40 and 99 gaps of 4 need 4396, not the 700
        // given above.
        listNode.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = UiBuild.Rect("Row" + i, listNode, new Vector2(600, 40));
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 8;
            // Cells get the width they ask for, so a longer label pushes the count to its right.
            h.ChildControlWidth = true;
            UiBuild.Image("Icon", row, new Vector2(40, 40));
            var text = UiBuild.Rect("Label", row, new Vector2(200, 40)).AddComponent<Text>();
            text.Content = "物品" + i;
            // Without wrapping, a longer text asks for more width instead of more lines, which is
            // what moves the count.
            text.HorizontalOverflow = HorizontalWrap.Overflow;
            UiBuild.Rect("Count", row, new Vector2(60, 40)).AddComponent<Text>().Content = "x" + i;
        }
        return (list, root.GetComponent<Canvas>()!);
    }
}
