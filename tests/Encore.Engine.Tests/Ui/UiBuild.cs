/*
 * Builds scene nodes in layers for UI tests: Button adds to what Image makes, Image adds to what
 * Rect makes, and Rect hangs a sized node under a parent. A parent is required, so a scene starts
 * with Canvas and the other helpers are called with its node or a descendant.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Engine.Tests.Ui;

/// <summary>Small builders for UI test scenes.</summary>
internal static class UiBuild
{
    public static Node Canvas(string name = "Canvas", float match = 0.5f, int sortingOrder = 0)
    {
        var node = Node.Create(name);
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        node.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return node;
    }

    public static Node Rect(string name, Node parent, Vector2 size, Vector2? pos = null)
    {
        // The name becomes one step of the slash-separated path by which tests find the node, as
        // in "Canvas/Panel/Button".
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos ?? Vector2.Zero;
        return node;
    }

    public static Image Image(string name, Node parent, Vector2 size, Vector2? pos = null, Color? color = null)
    {
        var img = Rect(name, parent, size, pos).AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    public static Button Button(string name, Node parent, Vector2 size, Vector2? pos = null)
    {
        var img = Image(name, parent, size, pos);
        return img.Node.AddComponent<Button>();
    }
}
