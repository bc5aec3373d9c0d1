using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.content;

/// <summary>The engine components of the "Start" scene's nodes: the four cameras (the blur on the UI camera) and
/// the three canvases with their scalers and full-screen rectangles under them.</summary>
internal static class StartSceneParts
{
    // Background behind the screens, the screens, then the message layer on top.
    private static readonly (string Name, int Order)[] Canvases = [("CanvasBG", 0), ("CanvasManager", 10), ("CanvasMsg", 20)];

    public static void Dress(Node root)
    {
        var ui = root.Find("UICamera")!;
        ui.AddComponent(new Camera { ClearFlags = CameraClearFlags.Depth, CullingMask = Layers.GetMask("UI"), Orthographic = true });
        ui.AddComponent<GaussianBlurRenderer>();
        root.Find("UICamera/ModelCamera")!.AddComponent(new Camera { ClearFlags = CameraClearFlags.Depth, Orthographic = true, CullingMask = ~Layers.GetMask("UI") });
        root.Find("UICamera/CameraBG")!.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Color.FromRgb(0x1A0B33), Orthographic = true });
        root.Find("CoffeeCamera")!.AddComponent(new Camera { ClearFlags = CameraClearFlags.Depth });

        foreach (var (name, order) in Canvases)
        {
            var node = root.Find(name)!;
            node.Layer = Layers.UI;
            node.AddComponent<RectTransform>();
            node.AddComponent(new Canvas { SortingOrder = order });
            node.AddComponent<CanvasScaler>();
            StretchBelow(node);
        }
        StartSceneUi.Dress(root);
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
