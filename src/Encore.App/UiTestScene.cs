using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Assets;

namespace Encore.App;

/// <summary>
/// A fixed picture for the window test of the UI drawing (<c>--ui-test-scene</c>): a sliced image, a masked
/// scroll list, a radial fill and Chinese text, each at known window pixels (one canvas unit = one pixel).
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTest";

    public static void Build()
    {
        var canvasNode = Node.Create("Canvas");
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvasNode.AddComponent<Canvas>();

        // Sliced: an 8-pixel red rim around a green middle, stretched to 300x200 at (40, 40).
        var sliced = Place("Sliced", canvasNode, 40, 40, 300, 200).AddComponent<Image>();
        sliced.Sprite = new Sprite("frame", FrameTexture(), border: new Vector4(8, 8, 8, 8));
        sliced.Type = ImageType.Sliced;

        // A 300x200 list at (400, 40) whose ten blue rows run far below its mask.
        var view = Place("List", canvasNode, 400, 40, 300, 200);
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = Place("Content", view, 0, 0, 300, 1000);
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        for (int i = 0; i < 10; i++)
            Place("Row" + i, content, 10, 5 + 100 * i, 280, 90).AddComponent<Image>().Color = new Color(0, 0, 1);

        // A quarter of a turn clockwise from the top: the upper right quarter of (800, 40)-(1000, 240).
        var fill = Place("Radial", canvasNode, 800, 40, 200, 200).AddComponent<Image>();
        fill.Color = new Color(1, 1, 0);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.25f;

        var text = Place("Text_Title", canvasNode, 40, 300, 1200, 80).AddComponent<Text>();
        text.Content = "文泉驿微米黑 喆堃珺玥 <color=#ff8000>Encore</color>";
        text.FontSize = 48;
        text.Color = Color.White;
    }

    /// <summary>A child with its top left corner at window pixel (x, y) of its parent's top left.</summary>
    private static Node Place(string name, Node parent, float x, float y, float w, float h)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return node;
    }

    private static Texture2D FrameTexture()
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool rim = x < 8 || y < 8 || x >= n - 8 || y >= n - 8;
                int i = (y * n + x) * 4;
                px[i] = (byte)(rim ? 255 : 0);
                px[i + 1] = (byte)(rim ? 0 : 200);
                px[i + 2] = 0;
                px[i + 3] = 255;
            }
        return Texture2D.FromPixels("frame", n, n, px);
    }
}
