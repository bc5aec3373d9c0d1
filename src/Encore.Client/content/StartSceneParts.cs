using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.content;

/// <summary>The engine components of the "Start" scene's nodes: the three canvases with their scalers and
/// full-screen rectangles under them.</summary>
internal static class StartSceneParts
{
    // Background behind the screens, the screens, then the message layer on top.
    private static readonly (string Name, int Order)[] Canvases = [("CanvasBG", 0), ("CanvasManager", 10), ("CanvasMsg", 20)];

    public static void Dress(Node root)
    {
        foreach (var (name, order) in Canvases)
        {
            var node = root.Find(name)!;
            node.Layer = Layers.UI;
            node.AddComponent<RectTransform>();
            node.AddComponent(new Canvas { SortingOrder = order });
            node.AddComponent<CanvasScaler>();
            StretchBelow(node);
        }
    }

    private static void StretchBelow(Node node)
    {
        foreach (var child in node.Children)
        {
            child.Layer = Layers.UI;
            child.GetOrAddComponent<RectTransform>().Stretch();
            StretchBelow(child);
        }
    }
}
