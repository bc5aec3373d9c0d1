using Encore.Client.assets.delivery;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The full-package overlay, the UI manager's mini-game layer "MiniGame" under "PanelRoot": the backdrops "_bg1"
/// (behind the bottom bar, with a card saying what arrives) and "_bg2" (behind the mini game) and the download widgets.
/// Stored hidden; <see cref="MiniGame"/> shows it for a run.
/// </summary>
public static class MiniGameTemplate
{
    /// <summary>The game canvas "CanvasMiniGame" draws at this order, over the screens and this overlay's backdrop;
    /// the overlay's download bar and retry box draw over it, at <see cref="OverGameSortingOrder"/>.</summary>
    public const int GameSortingOrder = 1;

    public const int OverGameSortingOrder = 2;

    public static Node Build(Node panelRoot, Theme theme)
    {
        var overlay = UiTree.Stretch(panelRoot, "MiniGame").Hidden();
        var bg1 = DownloadWidgets.Backdrop(overlay, "_bg1", theme, Color.White).Hidden();
        DownloadWidgets.Backdrop(overlay, "_bg2", theme, new Color(0.55f, 0.8f, 1f)).Hidden();
        // On the bottom bar's backdrop, so it goes when the game opens.
        var card = KitUi.Window(bg1, "Panel_Info", theme, 900, 360, 0, 120, title: "完整资源包");
        KitUi.Icon(card, "Image_Icon", theme, "icon_music", 96, 0, 10);
        var line = UiTree.Rect(card, "Text_Info", 800, 60, 0, -100);
        KitUi.Label(line, "Text", "新的舞曲和舞台正在赶来,请稍候", theme.BodySize, theme.TextMuted);
        DownloadWidgets.BottomBar(overlay, theme);
        OverGame(DownloadWidgets.TopBar(overlay, theme));
        OverGame(DownloadWidgets.RetryBox(overlay, theme));
        overlay.AddComponent<MiniGame>();
        return overlay;
    }

    private static void OverGame(Node node)
    {
        var layer = node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = OverGameSortingOrder;
    }
}
