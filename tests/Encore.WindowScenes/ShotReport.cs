using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>The lines a scene prints beside a shot, so a test can check that the shot shows its screen's own nodes.</summary>
internal static class ShotReport
{
    /// <summary>
    /// What the shot shows of <paramref name="node"/>, named <paramref name="label"/>: "shows FILE LABEL x y w h|TEXT"
    /// with its rectangle in window pixels (top left at 0, 0) and the text it draws (its own or its first text's), or
    /// "missing FILE LABEL" when it is not there to be seen.
    /// </summary>
    public static string Shows(Runtime runtime, string file, string label, Node? node)
    {
        if (node is not { ActiveInHierarchy: true } || node.GetComponent<RectTransform>() is not { } rect
            || node.GetComponentInParent<Canvas>() is not { } canvas || CanvasGroup.Resolve(node).Alpha <= 0)
            return $"missing {file} {label}";
        var ui = UiSystem.For(runtime);
        ui.Refresh();
        var r = rect.Rect;
        var a = ui.ToScreen(canvas.RootCanvas, node.TransformPoint(new Vector3(r.Min, 0)));
        var b = ui.ToScreen(canvas.RootCanvas, node.TransformPoint(new Vector3(r.Max, 0)));
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        // A node scaled to nothing (how some popups hide) is not there to be seen either.
        if (MathF.Abs(a.X - b.X) < 1 || MathF.Abs(a.Y - b.Y) < 1) return $"missing {file} {label}";
        string text = node.GetComponent<InputField>()?.Content ?? node.GetComponentInChildren<Text>()?.Content ?? "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"shows {file} {label} {x:0} {y:0} {MathF.Abs(a.X - b.X):0} {MathF.Abs(a.Y - b.Y):0}|{text.ReplaceLineEndings(" ")}");
    }
}
