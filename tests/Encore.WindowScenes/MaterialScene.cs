using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// UI graphics with materials on one screen canvas (a unit is a pixel), each 200 by 200 over a grey backdrop:
/// "Tinted" (a white image whose material is red), "Pictured" (an image with no picture of its own, its material's
/// main texture green), "Masked" (white, its material masking out the right half) and "Holed" (white, a hole of
/// radius 60 at its centre). Saves "material.png".
/// </summary>
public static class MaterialScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        return SceneWindow.Run("Encore material check", "Material", Build, 6, (frame, _) =>
        {
            if (frame == 4) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "material.png"));
        });
    }

    private static void Build()
    {
        var canvasNode = Node.Create("Canvas");
        canvasNode.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvasNode.AddComponent<Canvas>();
        Box(canvasNode, "Backdrop", new Vector2(0, 0), new Vector2(1280, 720), new Color(0.5f, 0.5f, 0.5f), null);

        Box(canvasNode, "Tinted", new Vector2(100, 100), new Vector2(200, 200), Color.White, new Material { Color = new Color(1f, 0f, 0f) });
        Box(canvasNode, "Pictured", new Vector2(400, 100), new Vector2(200, 200), Color.White,
            new Material { MainTexture = Texture2D.Solid("green", 4, 4, 0, 255, 0) });
        var masked = new Material();
        masked.SetTexture("_Mask", HalfMask());
        Box(canvasNode, "Masked", new Vector2(700, 100), new Vector2(200, 200), Color.White, masked);
        var holed = new Material();
        holed.SetFloat(UiMaterial.HoleRadius, 60f);
        holed.SetColor(UiMaterial.HoleCenter, new Color(100f, 100f, 0f));   // the centre of a 200 by 200 box, from its lower left
        Box(canvasNode, "Holed", new Vector2(1000, 100), new Vector2(200, 200), Color.White, holed);
    }

    /// <summary>Opaque on the left half, clear on the right.</summary>
    private static Texture2D HalfMask()
    {
        var pixels = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = x < 2 ? (byte)255 : (byte)0;
            }
        return Texture2D.FromPixels("half", 4, 4, pixels);
    }

    /// <summary>An image whose box's top left is at the window pixel <paramref name="position"/>; pivot at its lower left.</summary>
    private static Image Box(Node parent, string name, Vector2 position, Vector2 size, Color color, Material? material)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(position.X, -(position.Y + size.Y));
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Material = material;
        return image;
    }
}
