/*
 * Checks the arithmetic that ties anchors, pivot, anchored position and size delta to a node's
 * local position and size. Tests work on bare nodes without a runtime and read results straight
 * after setting a property, so the values must be up to date without a step. Most start from the
 * parent and child that Pair makes, with local positions measured from the parent's centre.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The parent has no parent of its own, so its size delta is its size. The child gets its
    /// RectTransform only after it is attached.
    /// </summary>
    private static (RectTransform Parent, RectTransform Child) Pair(Vector2 parentSize)
    {
        var parent = new Node("Parent").AddComponent<RectTransform>();
        parent.SizeDelta = parentSize;
        var child = new Node("Child");
        child.SetParent(parent.Node, false);
        return (parent, child.AddComponent<RectTransform>());
    }

    /// <summary>
    /// In the third row the anchor (1, 0) of a 400x200 parent lies at (200, -100) from its centre,
    /// and adding (-5, 5) gives (195, -95). Where the anchors are apart, the size delta is added to
    /// the span between them: 400 - 20 = 380 and 200 - 10 = 190 in the fourth row.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → local position, size (parent 400x200, pivot centre)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(10, 20), new(100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(100, 50), new(-200, 100), new(100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(100, 50), new(195, -95), new(100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -10), new(0, 0), new(380, 190) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 40), new(0, -90), new(400, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndAnchoredPositionPlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 local, Vector2 size)
    {
        var (_, c) = Pair(new Vector2(400, 200));
        c.AnchorMin = min;
        c.AnchorMax = max;
        c.Pivot = pivot;
        c.SizeDelta = sizeDelta;
        c.AnchoredPosition = anchored;
        Assert.Equal(local, new Vector2(c.Node.LocalPosition.X, c.Node.LocalPosition.Y));
        Assert.Equal(size, c.Size);
        Assert.Equal(anchored, c.AnchoredPosition);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        var (_, c) = Pair(new Vector2(400, 200));
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        // The offsets pull the edges inward: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 = 140
        // high.
        Assert.Equal(new Vector2(360, 140), c.Size);
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), c.OffsetMax);
        var corners = c.GetWorldCorners();
        // Corner 0 is the lower left, -200 + 10 and -100 + 20; corner 2 is the upper right, 200 -
        // 30 and 100 - 40.
        Assert.Equal(new Vector3(-190, -80, 0), corners[0]);
        Assert.Equal(new Vector3(170, 60, 0), corners[2]);
    }

    [Fact]
    public void WhenTheParentResizesAnchoredChildrenFollowAndKeepTheirAnchoredPosition()
    {
        var (p, c) = Pair(new Vector2(400, 200));
        c.AnchorMin = c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(1, 1);
        c.AnchoredPosition = new Vector2(-10, -10);
        p.SizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(-10, -10), c.AnchoredPosition);
        // The upper right corner of the 800x600 parent is at (400, 300), and the anchored position
        // takes 10 off each.
        Assert.Equal(new Vector3(390, 290, 0), c.Node.LocalPosition);

        // Axis 0 is the horizontal one.
        c.SetSizeWithCurrentAnchors(0, 250);
        Assert.Equal(250, c.Size.X);
    }

    [Fact]
    public void MovingTheNodeDirectlyMovesTheAnchoredPosition()
    {
        var (_, c) = Pair(new Vector2(400, 200));
        c.AnchorMin = c.AnchorMax = new Vector2(0, 0);
        c.AnchoredPosition = new Vector2(50, 50);
        c.Node.LocalPosition = new Vector3(-100, -50, 0);
        // The anchor is the parent's lower left corner at (-200, -100), so a node at (-100, -50)
        // is (100, 50) away from it.
        Assert.Equal(new Vector2(100, 50), c.AnchoredPosition);
    }

    [Fact]
    public void ACopyUnderAnotherParentKeepsItsAnchoredPosition()
    {
        var template = new Node("Row").AddComponent<RectTransform>();
        template.AnchorMin = template.AnchorMax = new Vector2(0, 1);
        template.AnchoredPosition = new Vector2(30, -40);
        var (parent, _) = Pair(new Vector2(600, 400));
        var copy = Node.Instantiate(template.Node, parent.Node).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(30, -40), copy.AnchoredPosition);
        // The upper left corner of the 600x400 parent is at (-300, 200); adding (30, -40) gives
        // (-270, 160). The local position is thus worked out anew for the new parent, while the
        // anchored position is carried over.
        Assert.Equal(new Vector3(-270, 160, 0), copy.Node.LocalPosition);
        Assert.Equal(new Vector2(30, -40), template.AnchoredPosition);
    }
}
