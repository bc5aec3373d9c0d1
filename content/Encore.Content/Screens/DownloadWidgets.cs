using System.Numerics;
using Encore.Client.assets.delivery;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The download widgets the launcher and the full-package overlay share, named as <see cref="DownBarBottom"/>,
/// <see cref="DownBarTop"/> and <see cref="DownFileMsg"/> find their parts: the bottom bar "_Image_Down", the top bar
/// "_Image_Down_MiniGame" and the retry box "MsgUI". The texts are left empty: the code fills them.
/// </summary>
public static class DownloadWidgets
{
    public static Node Backdrop(Node parent, string name, Theme theme, Color tint)
    {
        var node = UiTree.Stretch(parent, name);
        node.Skin(theme, "background", raycast: false, tint: tint);
        return node;
    }

    public static Node BottomBar(Node parent, Theme theme)
    {
        var bar = KitUi.Panel(parent, "_Image_Down", theme, "tip", 1820, 190, 0, -420, raycast: false).Hidden();
        Text(UiTree.Rect(bar, "_Text_DownInfo", 1100, 50, -330, 42), theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        Text(UiTree.Rect(bar, "_Text_AllFileSize", 700, 50, 510, 42), theme.BodySize, theme.Gold, UiAlignment.MiddleRight);
        Progress(bar, theme, DownBarBottom.MarkerTravel, DownBarBottom.BarHeight, -28);
        var button = KitUi.Button(bar, "_Image_MiniGame", theme, KitButtonStyle.Primary, "", 380, 76, 680, 150);
        button.AddComponent<Button>();
        return bar;
    }

    public static Node TopBar(Node parent, Theme theme)
    {
        var bar = KitUi.Panel(parent, "_Image_Down_MiniGame", theme, "tip", 1700, 150, 0, 440, raycast: false).Hidden();
        Text(UiTree.Rect(bar, "_Text_DownInfo", 900, 44, -380, 38), theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        Text(UiTree.Rect(bar, "_Text_AllFileSize", 700, 44, 430, 38), theme.BodySize, theme.Gold, UiAlignment.MiddleRight);
        Progress(bar, theme, DownBarTop.BarWidth, DownBarTop.BarHeight, -28);
        return bar;
    }

    /// <summary>The retry/cancel box: a dimmed screen and the window "Panel" with "TextInfo", "Button_NO" and "Button_OK".</summary>
    public static Node RetryBox(Node parent, Theme theme)
    {
        var box = UiTree.Stretch(parent, "MsgUI").Picture(new Color(0.02f, 0.01f, 0.06f, 0.6f)).Hidden();
        var panel = KitUi.Window(box, "Panel", theme, 900, 500, title: "提示");
        Text(UiTree.Rect(panel, "TextInfo", 780, 180, 0, 10), theme.BodySize + 4, theme.Text, UiAlignment.MiddleCenter);
        KitUi.Button(panel, "Button_NO", theme, KitButtonStyle.Secondary, "", 300, 96, -190, -170).AddComponent<Button>();
        KitUi.Button(panel, "Button_OK", theme, KitButtonStyle.Primary, "", 300, 96, 190, -170).AddComponent<Button>();
        return box;
    }

    /// <summary>The track "ProgressBG" with its fill "_Progress" growing from the left and the marker "_Image_Animation".</summary>
    private static void Progress(Node bar, Theme theme, float width, float height, float y)
    {
        var track = KitUi.Panel(bar, "ProgressBG", theme, "bar_track", width, height, 0, y, raycast: false);
        LeftAnchored(KitUi.Panel(track, "_Progress", theme, "bar_pink", 0, height, raycast: false), pivotX: 0);
        var marker = KitUi.Icon(track, "_Image_Animation", theme, "glow", 72);
        KitUi.Icon(marker, "Image_Core", theme, "toggle_knob", 26);
        LeftAnchored(marker, pivotX: 0.5f);
    }

    private static void LeftAnchored(Node node, float pivotX)
    {
        var rect = node.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(pivotX, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
    }

    public static Text Text(Node node, int size, Color color, UiAlignment alignment)
    {
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
