using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// UI graphics with materials on one screen canvas (a unit is a pixel), each 200 by 200 over a grey backdrop:
/// "Tinted" (a white image whose material is red), "Pictured" (an image with no picture of its own, its material's
/// main texture green), "Masked" (white, its material masking out the right half) and "Holed" (white, a hole of
/// radius 60 at its centre); below them "Bundled", a bundle picture of <see cref="BundledSize"/> drawn a texel to a
/// pixel from (100, 400), unfiltered, its colours <see cref="BundledPixel"/>. Saves "material.png".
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

        var bundled = Box(canvasNode, "Bundled", new Vector2(100, 400), new Vector2(BundledSize.Width, BundledSize.Height), Color.White, null);
        bundled.Sprite = Sprite.Whole(BundledPicture());
    }

    /// <summary>Wide and tall enough that the device gets it in several bands of rows.</summary>
    public static readonly (int Width, int Height) BundledSize = (1000, 150);

    public static (byte R, byte G, byte B) BundledPixel(int x, int y) => ((byte)x, (byte)(y * 17 / 10), (byte)(x / 4 + y));

    /// <summary>The picture as a bundle gives it: PNG bytes, decoded when it is first drawn.</summary>
    private static Texture2D BundledPicture()
    {
        var (w, h) = BundledSize;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = BundledPixel(x, y);
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            }
        var file = Encore.Engine.Assets.BundleFile.Write([("bundled", Encore.Engine.Assets.AssetKinds.Texture, Encore.Engine.Assets.ImageCodec.EncodePng(w, h, rgba))]);
        var texture = Encore.Engine.Assets.Bundle.Open("test/bundled", "bundled.asset", file, Encore.Engine.Logger.Fallback)!.LoadAsset<Texture2D>("bundled")!;
        texture.Bilinear = false;
        return texture;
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
