using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// A screen of <see cref="Pictures"/> pictures of their own (bundle pictures, kept only as PNG once on the device)
/// and a textured cube, shown, then left undrawn for longer than the window keeps what it does not draw, then shown
/// again. Prints "resident SHOWN HIDDEN AGAIN" (the GPU textures and meshes the window holds at each point) and saves
/// "shown-again.png"; the pictures are drawn from (20, 20) in a row of 60 by 60 boxes, picture i red i*8.
/// </summary>
public static class DeviceMemoryScene
{
    public const int Pictures = 24;

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        int shown = 0, hidden = 0;
        int hideAt = 5, showAt = 5 + DeviceMemory.IdleFrames + DeviceMemory.IdleFrames / 4, last = showAt + 4;
        int code = SceneWindow.Run("Encore device memory", "DeviceMemory", Build, last, (frame, runtime) =>
        {
            runtime.TargetFrameRate = 1000;   // idle frames as fast as the window draws them
            Node Screen() => runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Screen");
            if (frame == hideAt)
            {
                shown = DeviceMemory.Resident.Count;
                Screen().SetActive(false);
            }
            if (frame == showAt)
            {
                hidden = DeviceMemory.Resident.Count;
                Screen().SetActive(true);
            }
            if (frame == last - 1) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "shown-again.png"));
            if (frame == last) Console.WriteLine($"resident {shown} {hidden} {DeviceMemory.Resident.Count}");
        });
        return code;
    }

    private static void Build()
    {
        var screen = Node.Create("Screen");
        var canvas = new Node("Canvas");
        canvas.SetParent(screen, false);
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Pictures; i++)
        {
            var node = new Node("Picture" + i);
            node.SetParent(canvas, false);
            var rt = node.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(48, 48);
            rt.AnchoredPosition = new Vector2(20 + 50 * i, -20);
            node.AddComponent<Image>().Sprite = Sprite.Whole(Picture(i));
        }
        var camera = new Node("Camera") { LocalPosition = new Vector3(0, 0, -5) };
        camera.SetParent(screen, false);
        camera.AddComponent<Camera>();
        var cube = Primitives.CreateNode(PrimitiveType.Cube, "Cube");
        cube.SetParent(screen, false);
        cube.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { MainTexture = Texture2D.Solid("cube", 8, 8, 0, 200, 0) };
    }

    // A bundle picture: PNG bytes, decoded when drawn, the pixels dropped once the device has them.
    private static Texture2D Picture(int i)
    {
        const int side = 64;
        var rgba = new byte[side * side * 4];
        for (int p = 0; p < rgba.Length; p += 4) (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)(i * 8), 40, 200, 255);
        var file = Encore.Engine.Assets.BundleFile.Write([("picture", Encore.Engine.Assets.AssetKinds.Texture, Encore.Engine.Assets.ImageCodec.EncodePng(side, side, rgba))]);
        return Encore.Engine.Assets.Bundle.Open("test/picture" + i, "picture.asset", file, Encore.Engine.Logger.Fallback)!.LoadAsset<Texture2D>("picture")!;
    }
}
