/*
 * Checks small helpers for wire coordinates, node lookup, linear remapping and adding components
 * without duplicates. Part and OtherPart hang on a Component made with new, with no runtime or
 * node involved. Marker sits on nodes, so the tests that use it hold a TestRuntime for as long as
 * those nodes are in use.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Core;

public class SmallHelperTests
{
    [Fact]
    public void WirePointsAreThousandthsOfAMetre()
    {
        Assert.Equal(new Vector3(1.5f, -0.25f, 0f), ExtendMethod.ToVector3(1500, -250, 0));
        // Fractions of a thousandth are cut toward zero: 1.2345 becomes 1234, and -0.0009 becomes
        // 0 where rounding down would give -1.
        Assert.Equal((1234, 0, 2000), ExtendMethod.ToPointValues(new Vector3(1.2345f, -0.0009f, 2f)));
        Assert.Equal((-1234, 0, 0), ExtendMethod.ToPointValues(new Vector3(-1.2345f, 0.0009f, 0f)));

        var point = new Vector3(1.2345f, -0.0009f, 2f).Point();
        Assert.Equal((1234, 0, 2000, 0), (point.X, point.Y, point.Z, point.F));
        // F has no place in the vector, and the unset Z counts as 0.
        Assert.Equal(new Vector3(1.5f, -0.25f, 0f), new Message.PlayerPoint { X = 1500, Y = -250, F = 7 }.ToVector3());
    }

    [Fact]
    public void TheRectTransformIsFoundOnTheComponentsNode()
    {
        using var t = new TestRuntime();
        var panel = Node.Create("Panel");
        var marker = panel.AddComponent<Marker>();
        Assert.Null(marker.rectTransform());
        var rect = panel.AddComponent<Engine.Ui.RectTransform>();
        Assert.Same(rect, marker.rectTransform());
    }

    /// <summary>
    /// The first row is (5-0)/(10-0)=0.5, so 100+0.5*100=150. The second shows that values outside
    /// the source range are not clamped, and the third that the target range may run downwards.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f)]
    [InlineData(2f, 2f, 4f, 1f, 0f, 1f)]
    public void RemapIsLinear(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, ComponentExtensions.Remap(value, from1, to1, from2, to2));

    private class Part : Component;

    private sealed class OtherPart : Component;

    [Fact]
    public void ThePartContainerKeepsOnePartPerType()
    {
        var owner = new Component();
        Assert.Null(owner.GetComponent<Part>());
        var part = owner.AddComponent<Part>();
        Assert.NotNull(part);
        // A second add of the same type hands back the existing part, so callers may add without
        // looking first.
        Assert.Same(part, owner.AddComponent<Part>());
        Assert.Same(part, owner.GetComponent<Part>());
        Assert.NotSame(part, owner.AddComponent<OtherPart>());
        owner.RemoveComponent<Part>();
        Assert.Null(owner.GetComponent<Part>());
        Assert.NotNull(owner.GetComponent<OtherPart>());
    }

    private sealed class Marker : Engine.Nodes.Component;

    [Fact]
    public void AComponentIsAddedOnlyWhenNoneIsFound()
    {
        using var t = new TestRuntime();
        var root = Node.Create("Root");
        var child = new Node("Child");
        child.SetParent(root, false);
        var onChild = child.AddComponent<Marker>();

        // With checkChild the child's Marker is enough and the root gets none. Without it the root
        // alone counts, so one is added there and the next call finds it.
        Assert.Same(onChild, Utils.AddComponentIfNotHave<Marker>(root, checkChild: true));
        Assert.Null(root.GetComponent<Marker>());
        var onRoot = Utils.AddComponentIfNotHave<Marker>(root, checkChild: false);
        Assert.Same(onRoot, root.GetComponent<Marker>());
        Assert.Same(onRoot, Utils.AddComponentIfNotHave<Marker>(root, checkChild: false));
    }
}
