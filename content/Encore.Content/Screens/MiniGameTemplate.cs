using Encore.Client.assets.delivery;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The full-package overlay, the UI manager's mini-game layer "MiniGame" under "PanelRoot": the backdrops "_bg1"
/// (behind the bottom bar) and "_bg2" (behind the mini game), the download widgets and a card saying what arrives.
/// Stored hidden; <see cref="MiniGame"/> shows it for a run.
/// </summary>
public static class MiniGameTemplate
{
    public static Node Build(Node panelRoot, Theme theme)
    {
        var overlay = UiTree.Stretch(panelRoot, "MiniGame").Hidden();
        DownloadWidgets.Backdrop(overlay, "_bg1", theme, Color.White).Hidden();
        DownloadWidgets.Backdrop(overlay, "_bg2", theme, new Color(0.55f, 0.8f, 1f)).Hidden();
        var card = KitUi.Window(overlay, "Panel_Info", theme, 900, 360, 0, 120, title: "完整资源包");
        KitUi.Icon(card, "Image_Icon", theme, "icon_music", 96, 0, 10);
        var line = UiTree.Rect(card, "Text_Info", 800, 60, 0, -100);
        KitUi.Label(line, "Text", "新的舞曲和舞台正在赶来,请稍候", theme.BodySize, theme.TextMuted);
        DownloadWidgets.BottomBar(overlay, theme);
        DownloadWidgets.TopBar(overlay, theme);
        DownloadWidgets.RetryBox(overlay, theme);
        overlay.AddComponent<MiniGame>();
        return overlay;
    }
}
