using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui;

/// <summary>
/// Where a template's nodes lie: each node's rectangle in world space (the canvas's space for a screen under one),
/// and the two questions a layout answers, whether two rectangles cross and whether one holds the other.
/// </summary>
internal static class UiRects
{
    /// <summary>The node's rectangle in world space, with its scale and every parent's.</summary>
    public static UiRect Of(Node node)
    {
        var rect = node.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{node.Path} has no rectangle");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return UiRect.FromMinMax(min, max);
    }

    public static UiRect Of(Node root, string path) => Of(root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Path}"));

    /// <summary>True when the two rectangles share more than an edge (half a pixel of rounding is no overlap).</summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.YMax - Slack && b.Y < a.YMax - Slack;

    /// <summary>True when <paramref name="inner"/> lies wholly within <paramref name="outer"/>.</summary>
    public static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.XMax <= outer.XMax + Slack && inner.Y >= outer.Y - Slack && inner.YMax <= outer.YMax + Slack;

    /// <summary>The first node named <paramref name="name"/> anywhere under <paramref name="root"/>, depth first.</summary>
    public static Node Named(Node root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            try { return Named(child, name); }
            catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException($"no {name} under {root.Path}");
    }

    public static string Show(UiRect r) => $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})";

    private const float Slack = 0.5f;
}
