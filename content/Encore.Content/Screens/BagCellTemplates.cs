using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The bag's cells as templates: the compact item cell of rewards and previews (<see cref="BagSimpleItem"/>), an
/// access-path row (<see cref="BagJumpItem"/>) and the paged grid they sit in. Node names are what the cells find.
/// </summary>
public static class BagCellTemplates
{
    public const float SimpleWidth = 150, SimpleHeight = 176;

    /// <summary>A compact cell: frame, icon, count, day line of clothing, new mark and the two rarity glows.</summary>
    public static Node SimpleItem(Node parent, string name, Theme theme)
    {
        var cell = UiTree.Rect(parent, name, SimpleWidth, SimpleHeight);
        // The picture sits low enough to leave the new mark its own strip along the top edge.
        var glows = UiTree.Rect(cell, "ef_tishi", 160, 160, 0, 2);
        Glow(glows, "zi", theme, theme.Rarity[3]);
        Glow(glows, "haung", theme, theme.Rarity[4]);
        var frame = UiTree.Rect(cell, "_Image_Quality", 104, 104, 0, 2);
        frame.AddComponent<Image>().RaycastTarget = false;
        var icon = UiTree.Rect(cell, "_Image_Icon", 80, 80, 0, 2);
        icon.AddComponent<Image>().RaycastTarget = false;
        // The count sits in the frame's lower right corner, inside its edge, however many digits it has.
        var count = UiTree.Rect(cell, "_Text_Number", 92, 30, -2, -33);
        var text = count.AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, false);
        KitUi.Bold(text);
        var day = UiTree.Rect(cell, "_Text_Day", 140, 30, 0, -70);
        var dayText = day.AddComponent<Text>();
        (dayText.FontSize, dayText.Color, dayText.Alignment, dayText.RaycastTarget) = (theme.CaptionSize - 2, theme.Gold, UiAlignment.MiddleCenter, false);
        var mark = KitUi.Panel(cell, "_Image_New", theme, "badge", 64, 26, -38, SimpleHeight / 2 - 4 - 13, raycast: false);
        mark.GetComponent<Image>()!.Color = theme.Accent;
        KitUi.Label(mark, "Text", "NEW", theme.CaptionSize - 4, theme.Text, bold: true);
        mark.Hidden();
        cell.AddComponent<BagSimpleItem>();
        return cell;
    }

    private static void Glow(Node parent, string name, Theme theme, Color colour)
    {
        var glow = KitUi.Icon(parent, name, theme, "glow", 160);
        glow.GetComponent<Image>()!.Color = colour.WithAlpha(0.9f);
        glow.Hidden();
    }

    /// <summary>An access-path row: a wide button with the path's name.</summary>
    public static Node JumpItem(Node parent, string name, Theme theme)
    {
        var row = UiTree.Rect(parent, name, 380, 84);
        var button = KitUi.Panel(row, "_Button_Jump", theme, "button_secondary", 360, 76);
        button.AddComponent<ButtonPointer>();
        var label = UiTree.Rect(button, "_Target_Text", 300, 60).AddComponent<Text>();
        (label.FontSize, label.Color, label.Alignment, label.RaycastTarget) = (theme.BodySize, theme.Text, UiAlignment.MiddleCenter, false);
        KitUi.Bold(label);
        KitUi.Icon(button, "Image_Go", theme, "button_next", 44, 150, 0);
        row.AddComponent<BagJumpItem>();
        return row;
    }

    /// <summary>A paged grid "name" (a masked <see cref="UIItemScroll"/>) with its "_Content" (<see cref="UIItemTable"/>) and page buttons.</summary>
    public static Node PagedGrid(Node parent, string name, Theme theme, float width, float height, float x, float y, int columns, int rows, Vector2 item)
    {
        var scroll = UiTree.Rect(parent, name, width, height, x, y);
        scroll.AddComponent<Mask>();
        scroll.Picture(theme.PanelDark.WithAlpha(0.35f), raycast: true);
        var pages = scroll.AddComponent<UIItemScroll>();
        pages.mPageWith = (int)width;
        pages.PagehalfWith = (int)(width / 3);
        var content = UiTree.Rect(scroll, "_Content", width, height);
        var grid = content.AddComponent<UIItemTable>();
        (grid.dir, grid.Row_Count, grid.Row, grid.VeiwSize, grid.ItemSize, grid.X_Offset, grid.Y_Offset) =
            (UIItemTable.Dir.H, columns, rows, new Vector2(width, height), item, 16, 12);
        pages.Rect = content.GetComponent<RectTransform>();
        pages.MoveTarget = content;
        var next = KitUi.Icon(parent, name + "_Next", theme, "button_next", 60, x + width / 2 + 44, y, raycast: true);
        var previous = KitUi.Icon(parent, name + "_Previous", theme, "button_back", 60, x - width / 2 - 44, y, raycast: true);
        pages.ButtonNext = next.AddComponent<ButtonPointer>();
        pages.ButtonPrevious = previous.AddComponent<ButtonPointer>();
        pages.m_IsHideButton = true;
        var label = UiTree.Rect(parent, name + "_Page", 200, 36, x, y - height / 2 - 26).AddComponent<Text>();
        (label.FontSize, label.Color, label.Alignment, label.RaycastTarget) = (theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter, false);
        pages.PageText = label;
        return scroll;
    }
}
