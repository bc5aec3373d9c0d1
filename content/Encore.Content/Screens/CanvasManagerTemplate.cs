using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Screens;

/// <summary>
/// The main scene's screen canvas. Node names are the contract with the UI manager: "PanelRoot" holds every
/// screen, the asset-loading mask "Image_Mask" (kept hidden), the tutorial mask "Image_Guide_Mask" (its image
/// switched on and off), the wait overlay "NetWating" with its spinner "Image", and the mini-game layer "MiniGame".
/// </summary>
public static class CanvasManagerTemplate
{
    public const string Name = "CanvasManager";

    public static Node Build(Theme theme)
    {
        var canvas = UiTree.Canvas(Name, sortingOrder: 0);
        var root = UiTree.Stretch(canvas, "PanelRoot");
        UiTree.Stretch(root, "Image_Mask").Picture(new Color(0, 0, 0, 0.35f)).Hidden();
        var guide = UiTree.Stretch(root, "Image_Guide_Mask").Picture(new Color(0, 0, 0, 0.01f));
        guide.GetComponent<Engine.Ui.Image>()!.Enabled = false;
        var wait = UiTree.Stretch(root, "NetWating").Picture(new Color(0.03f, 0.01f, 0.08f, 0.35f));
        wait.GetComponent<Engine.Ui.Image>()!.Enabled = false;
        KitUi.Icon(wait, "Image", theme, "spinner", 96).Hidden();
        wait.AddComponent<UINetWait>();
        MiniGameTemplate.Build(root, theme);
        return canvas;
    }
}
