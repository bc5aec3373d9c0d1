using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// Two windows one after the other in one process. The first draws a red bundle picture; once it has closed, the
/// second draws a blue picture first (taking the device ids the first window gave back), then the same red picture
/// object and another made from the same PNG bytes. Prints "closed RESIDENT SHARED" (what the tables hold between the
/// windows) and saves "second.png": boxes of 48 pixels from (20, 20), 60 apart, red, blue, red.
/// </summary>
public static class TwoWindowsScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var png = RedPng();
        var red = Picture(png);
        int first = SceneWindow.Run("Encore first window", "First", () => Build((red, 0)), 5, static (_, _) => { });
        Console.WriteLine($"closed {DeviceMemory.Resident.Count} {NativeTexture.SharedHeld.Textures}");
        int second = SceneWindow.Run("Encore second window", "Second", () => Build((Picture(BluePng()), 1), (red, 0), (Picture(png), 2)), 6, (frame, _) =>
        {
            if (frame == 5) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "second.png"));
        });
        return first | second;
    }

    // Drawn, and so uploaded, in the order given; each at its box.
    private static void Build(params (Texture2D Picture, int Box)[] pictures)
    {
        var screen = Node.Create("Screen");
        var canvas = new Node("Canvas");
        canvas.SetParent(screen, false);
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        foreach (var (picture, i) in pictures)
        {
            var node = new Node("Picture" + i);
            node.SetParent(canvas, false);
            var rt = node.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(48, 48);
            rt.AnchoredPosition = new Vector2(20 + 60 * i, -20);
            node.AddComponent<Image>().Sprite = Sprite.Whole(picture);
        }
    }

    private static byte[] RedPng() => Solid(220, 20, 20);
    private static byte[] BluePng() => Solid(20, 20, 220);

    private static byte[] Solid(byte r, byte g, byte b)
    {
        const int side = 32;
        var rgba = new byte[side * side * 4];
        for (int p = 0; p < rgba.Length; p += 4) (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (r, g, b, 255);
        return Encore.Engine.Assets.ImageCodec.EncodePng(side, side, rgba);
    }

    // A bundle picture over the given PNG bytes: decoded when drawn, shared on the device with others of those bytes.
    private static Texture2D Picture(byte[] png)
    {
        var file = Encore.Engine.Assets.BundleFile.Write([("picture", Encore.Engine.Assets.AssetKinds.Texture, png)]);
        return Encore.Engine.Assets.Bundle.Open("test/two-windows", "picture.asset", file, Encore.Engine.Logger.Fallback)!.LoadAsset<Texture2D>("picture")!;
    }
}
