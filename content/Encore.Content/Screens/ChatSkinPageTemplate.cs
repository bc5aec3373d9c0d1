/*
 * Builds the loudspeaker skin part of the chat window as a node tree whose names the page
 * component can look up. Build lays out the backdrop, the tab and the list window, then lets Cell
 * and Info add the cell template and the description box as later siblings. Backdrop, list,
 * template and box start hidden, which leaves the tab showing. UIChatTrumpetSkin goes on the root
 * last, once the tree is complete.
 */
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The loudspeaker skin area "Right" of the chat window: the tab "Trumpet_Skin_Btn" that slides out the list
/// "Trumpet_Skin_List" ("Viewport/Content", "ConfirmBtn"), the quit backdrop "QuitSkinBtn", the cell template
/// "Skin_Prefab" ("Bg", "Select", "NormalArrow", "Lock", "Text", "MaskLock") and the description box "SkinUnlockInfo".
/// </summary>
public static class ChatSkinPageTemplate
{
    public const float ListWidth = 420, ListHeight = 760;

    public static Node Build(Node root, Theme theme)
    {
        var right = UiTree.Rect(root, "Right", 1920, 1080);
        var quit = UiTree.Stretch(right, "QuitSkinBtn");
        // An alpha of 0.01 is invisible to the eye, but the picture gives the pointer something to
        // hit across the whole area.
        quit.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        quit.AddComponent<ButtonPointer>();
        quit.Hidden();

        // Centred at x = 900 and 96 wide, the tab ends at 948, 12 short of the right edge at 960.
        var tab = KitUi.Panel(right, "Trumpet_Skin_Btn", theme, "tab_on", 96, 240, 960 - 60, -60);
        tab.AddComponent<ButtonPointer>();
        KitUi.Icon(tab, "Image_Icon", theme, "icon_bell", 48, 0, 60);
        var label = ChatPanelTemplate.Line(tab, "Text", theme, 40, 130, 0, -30, theme.CaptionSize, theme.Text, bold: true, align: UiAlignment.MiddleCenter);
        label.Content = "皮\n肤";
        label.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Wrap;

        // The centre is 960 − 20 − 210 = 730, so the list spans 520 to 940 and keeps 20 units from
        // the edge.
        var list = KitUi.Window(right, "Trumpet_Skin_List", theme, ListWidth, ListHeight, 960 - 20 - ListWidth / 2, -60, title: "喇叭皮肤");
        var scroll = UiTree.Rect(list, "Scroll", ListWidth - 40, ListHeight - 240, 0, -10);
        var content = ChatPanelTemplate.ScrollColumn(scroll, theme, ListWidth - 40, ListHeight - 240, spacing: 10);
        // The page finds the cells' parent at "Trumpet_Skin_List/Viewport/Content".
        var viewport = scroll.Find("Viewport")!;
        // ScrollColumn has to have made "Viewport" under the scroll node, or this throws. The move
        // keeps local values, so the viewport loses the −10 offset of "Scroll" and gets it again
        // below; the ScrollRect stays behind and needs its reference set.
        viewport.SetParent(list, false);
        scroll.GetComponent<ScrollRect>()!.Viewport = viewport.GetComponent<RectTransform>();
        viewport.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0, -10);
        KitUi.Button(list, "ConfirmBtn", theme, KitButtonStyle.Primary, "确定", 240, 84, 0, -ListHeight / 2 + 70).AddComponent<ButtonPointer>();
        list.Hidden();

        Cell(right, theme);
        Info(right, theme);
        right.AddComponent<UIChatTrumpetSkin>();
        return right;
    }

    private static void Cell(Node right, Theme theme)
    {
        float w = ListWidth - 60;
        var cell = KitUi.Panel(right, "Skin_Prefab", theme, "cell", w, 120);
        cell.AddComponent<ButtonPointer>();
        KitUi.Panel(cell, "Select", theme, "cell_selected", w, 120, raycast: false).Hidden();
        var bg = UiTree.Rect(cell, "Bg", 96, 96, -w / 2 + 64, 0);
        bg.AddComponent<Image>().RaycastTarget = false;
        var text = ChatPanelTemplate.Line(cell, "Text", theme, w - 160, 60, 40, 0, theme.BodySize + 2, theme.Text, bold: true);
        text.RichText = true;
        KitUi.Icon(cell, "NormalArrow", theme, "button_next", 40, w / 2 - 36, 0);
        var lockCover = KitUi.Panel(cell, "Lock", theme, "cell", w, 120, raycast: false);
        lockCover.GetComponent<Image>()!.Color = new Color(0.05f, 0.03f, 0.12f, 0.55f);
        KitUi.Icon(lockCover, "Image_Lock", theme, "icon_lock", 56, w / 2 - 50, 0);
        // Added last and as large as the cell, so while it is shown it takes the press instead of
        // the cell's own pointer.
        var maskLock = UiTree.Rect(cell, "MaskLock", w, 120);
        maskLock.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        maskLock.AddComponent<ButtonPointer>();
        cell.Hidden();
    }

    private static void Info(Node right, Theme theme)
    {
        var box = UiTree.Stretch(right, "SkinUnlockInfo");
        box.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        box.AddComponent<ButtonPointer>();
        var bg = KitUi.Panel(box, "Info_Bg", theme, "tip", 460, 180, 0, 0);
        // The panel has a pointer of its own, which keeps a press on the text apart from one on
        // the backdrop.
        bg.AddComponent<ButtonPointer>();
        var content = UiTree.Rect(bg, "Text_Content", 420, 140);
        var viewport = UiTree.Rect(content, "Viewport", 420, 140);
        var text = ChatPanelTemplate.Line(viewport, "Content", theme, 420, 140, 0, 0, theme.BodySize, theme.Text, align: UiAlignment.MiddleCenter);
        text.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Wrap;
        box.Hidden();
    }
}
