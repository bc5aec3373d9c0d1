using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.content;

/// <summary>
/// The pictures of the "Start" scene's UI nodes, as the UI manager uses them: the hidden asset-loading mask, the
/// tutorial mask (its image off), the wait overlay "NetWating" (its image off, a spinner "Image" below it), the
/// hidden mini-game layer and the four backgrounds. The packed templates "CanvasManager" and "CanvasBG" of the
/// content hold the same nodes in the shared theme; this code serves until the scene itself is packed.
/// </summary>
internal static class StartSceneUi
{
    public static void Dress(Node root)
    {
        var panelRoot = root.Find("CanvasManager/PanelRoot")!;
        Picture(panelRoot.Find("Image_Mask")!, new Color(0, 0, 0, 0.35f)).Node.SetActive(false);
        Picture(panelRoot.Find("Image_Guide_Mask")!, new Color(0, 0, 0, 0.01f)).Enabled = false;
        var wait = panelRoot.Find("NetWating")!;
        Picture(wait, new Color(0, 0, 0, 0.25f));
        var spinner = new Node("Image");
        spinner.SetParent(wait, false);
        spinner.Layer = Layers.UI;
        spinner.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(96, 96);
        Picture(spinner, Color.FromRgb(0xFF5FA2)).RaycastTarget = false;
        spinner.SetActive(false);
        wait.AddComponent<UINetWait>();
        panelRoot.Find("MiniGame")!.SetActive(false);

        var panel = root.Find("CanvasBG/Panel")!;
        panel.Find("_Raw_ImageBG")!.AddComponent<RawImage>().RaycastTarget = false;
        Picture(panel.Find("_Image")!, Color.FromRgb(0x1B1530)).RaycastTarget = false;
        Picture(panel.Find("_Image1")!, Color.FromRgb(0x1E3A6E)).RaycastTarget = false;
        Picture(panel.Find("_Image_Coffee")!, Color.FromRgb(0x4A3426)).RaycastTarget = false;
    }

    private static Image Picture(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
