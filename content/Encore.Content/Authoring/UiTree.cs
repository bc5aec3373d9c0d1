using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Authoring;

/// <summary>Writes UI templates: rectangles placed under their parent, pictures and labels. Layout only, no logic.</summary>
public static class UiTree
{
    /// <summary>A rectangle of the given size whose centre sits at (x, y) from its parent's centre.</summary>
    public static Node Rect(Node? parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var node = Place(parent, name);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static Node Stretch(Node? parent, string name)
    {
        var node = Place(parent, name);
        node.AddComponent<RectTransform>().Stretch();
        return node;
    }

    /// <summary>A screen canvas (reference 1920 by 1080) drawn in the order <paramref name="sortingOrder"/>.</summary>
    public static Node Canvas(string name, int sortingOrder)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>().SortingOrder = sortingOrder;
        node.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return node;
    }

    public static Node Picture(this Node node, Color color, bool raycast = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return node;
    }

    /// <summary>A label filling its parent, centred, that does not catch the pointer.</summary>
    public static T Label<T>(Node parent, string name, string content, int size, Color color) where T : Text, new()
    {
        var text = Stretch(parent, name).AddComponent<T>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static Node Place(Node? parent, string name)
    {
        var node = new Node(name);
        if (parent is not null) node.SetParent(parent, false);
        return node;
    }
}
