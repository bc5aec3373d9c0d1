using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;

namespace Encore.WindowScenes;

/// <summary>
/// Text as tweens leave it, on one screen canvas (a unit is a pixel): a large title, a line turned a quarter
/// clockwise (and a single stroke turned with it), a line squashed to a third of its height, and a small line scaled four times. Saves "text.png"
/// and prints each text's window box, one "name x0 y0 x1 y1" line each.
/// </summary>
public static class TextScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        return SceneWindow.Run("Encore text check", "Text", Build, 8, (frame, runtime) =>
        {
            if (frame != 6) return;
            ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "text.png"));
            foreach (var name in new[] { "Title", "Turned", "Squashed", "Scaled" })
                Report(name, runtime.Scenes.Find("Canvas/" + name)!.GetComponent<RectTransform>()!);
        });
    }

    private static void Build()
    {
        var canvasNode = Node.Create("Canvas");
        canvasNode.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvasNode.AddComponent<Canvas>();

        Label(canvasNode, "Title", "Encore 舞会", 160, new Vector2(40, 20), new Vector2(1000, 200), Color.White);

        // A quarter turn clockwise about its own centre: it reads top to bottom.
        var turned = Label(canvasNode, "Turned", "TURN 旋转", 48, new Vector2(40, 260), new Vector2(360, 70), new Color(0.3f, 1f, 0.4f));
        turned.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

        // One horizontal stroke turned the same way stands upright.
        var dash = Label(canvasNode, "Dash", "一", 64, new Vector2(1100, 260), new Vector2(80, 80), new Color(1f, 0.3f, 1f));
        dash.Node.LocalRotation = turned.Node.LocalRotation;

        var squashed = Label(canvasNode, "Squashed", "SQUASH 压扁", 72, new Vector2(440, 300), new Vector2(560, 100), new Color(1f, 0.85f, 0.2f));
        squashed.Node.LocalScale = new Vector3(1f, 0.33f, 1f);

        var scaled = Label(canvasNode, "Scaled", "Scale 放大", 24, new Vector2(560, 520), new Vector2(160, 40), new Color(0.5f, 0.7f, 1f));
        scaled.Node.LocalScale = new Vector3(4f, 4f, 1f);
    }

    /// <summary>A text whose box's centre is at the window pixel centre of (position, size) (top left origin).</summary>
    private static Text Label(Node parent, string name, string content, int fontSize, Vector2 position, Vector2 size, Color color)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(position.X + size.X / 2, -(position.Y + size.Y / 2));
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = UiAlignment.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrap.Overflow;
        text.VerticalOverflow = VerticalWrap.Overflow;
        return text;
    }

    /// <summary>The window box (top left origin) around the rect's four world corners.</summary>
    private static void Report(string name, RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            float x = c.X, y = 720 - c.Y;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {x0:F0} {y0:F0} {x1:F0} {y1:F0}"));
    }
}
