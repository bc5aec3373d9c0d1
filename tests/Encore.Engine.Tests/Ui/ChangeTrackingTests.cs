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
        Assert.Equal(80, side.Node.Children[1].GetComponent<RectTransform>()!.Rect.Height);

        // A changed text is a changed size source: its group places its rows again.
        var label = list.Node.Children[0].Find("Label")!.GetComponent<Text>()!;
        label.Content = "a much longer label than before";
        test.Step();
        Assert.True(listCanvas.LayoutPasses > listPasses);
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
        var layer = ui.Layers[0];
        int Count() => layer.Graphics.Count;
        int before = Count();

        group.Alpha = 0.5f;
        test.Step();
        Assert.All(layer.Graphics, e => Assert.Equal(0.5f, e.Alpha));

        var clip = layer.Clips[0];
        list.Node.LocalPosition += new Vector3(30, 0, 0);
        test.Step();
        Assert.Equal(clip.X + 30 * canvas.ScaleFactor, layer.Clips[0].X, 3);

        list.Node.Children[0].Find("Icon")!.GetComponent<Image>()!.Enabled = false;
        test.Step();
        Assert.Equal(before - 1, Count());
        list.Node.Children[1].SetActive(false);
        test.Step();
        Assert.Equal(before - 4, Count());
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
        list.ChildControlHeight = true;
        listNode.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < rows; i++)
        {
            var row = UiBuild.Rect("Row" + i, listNode, new Vector2(600, 40));
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 8;
            h.ChildControlWidth = true;
            UiBuild.Image("Icon", row, new Vector2(40, 40));
            var text = UiBuild.Rect("Label", row, new Vector2(200, 40)).AddComponent<Text>();
            text.Content = "物品" + i;
            text.HorizontalOverflow = HorizontalWrap.Overflow;
            UiBuild.Rect("Count", row, new Vector2(60, 40)).AddComponent<Text>().Content = "x" + i;
        }
        return (list, root.GetComponent<Canvas>()!);
    }
}
