using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Screens;

/// <summary>
/// The backgrounds behind every screen, drawn before the screen canvas and the screens' doll cameras: the texture background "_Raw_ImageBG",
/// the normal one "_Image" (with the doll marker "_DollBgPos"), the blue one "_Image1" and the coffee shop's
/// "_Image_Coffee". The UI manager shows at most one of them.
/// </summary>
public static class CanvasBGTemplate
{
    public const string Name = "CanvasBG";

    public static Node Build(Theme theme)
    {
        var canvas = UiTree.Canvas(Name, sortingOrder: -10);
        // The background camera films it (the UI manager gives it that camera), so the dolls' cameras draw over it.
        canvas.GetComponent<Engine.Ui.Canvas>()!.RenderMode = Engine.Ui.CanvasRenderMode.ScreenSpaceCamera;
        var panel = UiTree.Stretch(canvas, "Panel");
        var raw = UiTree.Stretch(panel, "_Raw_ImageBG");
        raw.AddComponent<Engine.Ui.RawImage>().RaycastTarget = false;
        var normal = UiTree.Stretch(panel, "_Image");
        normal.Skin(theme, "background", raycast: false);
        UiTree.Rect(normal, "_DollBgPos", 10, 10);
        UiTree.Stretch(panel, "_Image1").Skin(theme, "background", raycast: false, tint: Color.FromRgb(0x9CC2FF));
        UiTree.Stretch(panel, "_Image_Coffee").Skin(theme, "background", raycast: false, tint: Color.FromRgb(0xFFC9A0));
        return canvas;
    }
}
