using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The development screen of the list widgets, drawn with the art kit: a horizontal draggable list of cards
/// (one a page) and a vertical one (two a page), both filled by <see cref="testList"/>, and a recycling
/// ranking list ("Ranking", cells "RankCell" with "Text_Rank", "Text_Name", "Text_Score"). Only the development
/// list scene loads it (bundle <see cref="Bundle"/>); no road of the game leads to it.
/// </summary>
public static class ListScaffoldTemplate
{
    public const string Bundle = "dev/listscaffold";
    public const string Name = "ListScaffold";

    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        packer.Bundle(Bundle).Add(Name, Build(theme));
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background", raycast: false);
        var window = KitUi.Window(root, "Window", theme, 1780, 960, 0, -20, title: "列表测试");
        var scaffold = root.AddComponent<testList>();
        scaffold.count = 10;

        Caption(window, "Text_Horizontal", "横向翻页", theme, -430, 330);
        var (horizontal, hItem) = PagedList(window, "Horizontal", theme, -430, 150, vertical: false);
        Caption(window, "Text_Vertical", "纵向翻页", theme, -430, -50);
        var (vertical, vItem) = PagedList(window, "Vertical", theme, -430, -230, vertical: true);
        (scaffold.m_HorizontalList, scaffold.m_HorizontalItem, scaffold.m_VerticalList, scaffold.m_VerticalItem) = (horizontal, hItem, vertical, vItem);

        Caption(window, "Text_Ranking", "排行榜", theme, 430, 330);
        Ranking(window, theme);
        return root;
    }

    private static void Caption(Node parent, string name, string text, Theme theme, float x, float y)
    {
        var label = KitUi.Label(UiTree.Rect(parent, name, 760, 56, x, y), "Text", text, theme.BodySize + 4, theme.Text, bold: true);
        label.Alignment = UiAlignment.MiddleLeft;
    }

    /// <summary>
    /// A paged list: a masked view, its pages ("Pages", moved by the list) holding the grid ("Pages/Grid"), the
    /// page label and two round page buttons, and the item template it is filled from (hidden under the window).
    /// </summary>
    private static (DraggableList List, Node Item) PagedList(Node parent, string name, Theme theme, float x, float y, bool vertical)
    {
        const float viewW = 720, viewH = 300;
        var view = KitUi.Panel(parent, name, theme, "input", viewW, viewH, x, y);
        view.AddComponent<Mask>();
        var pages = UiTree.Rect(view, "Pages", viewW, viewH);
        var gridNode = UiTree.Rect(pages, "Grid", vertical ? 640 : 720 * 60, vertical ? 150 * 60 : 260);
        var gridRect = gridNode.GetComponent<RectTransform>()!;
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        if (vertical)
        {
            // The first card's top sits 10 below the view's top; pages of two cards follow 300 apart.
            (gridRect.Pivot, gridRect.AnchoredPosition) = (new Vector2(0.5f, 1), new Vector2(0, 140));
            (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount) = (new Vector2(640, 130), new Vector2(0, 20), GridConstraint.FixedColumnCount, 1);
        }
        else
        {
            // The first card is centred in the view; the next ones follow 720 apart.
            (gridRect.Pivot, gridRect.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(-320, 0));
            (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount) = (new Vector2(640, 260), new Vector2(80, 0), GridConstraint.FixedRowCount, 1);
        }

        var list = view.AddComponent<DraggableList>();
        list.MyDragMode = vertical ? DragMode.eVertical : DragMode.eHorizontal;
        (list.Grid, list.Rect, list.m_IsHideButton) = (grid, pages.GetComponent<RectTransform>(), true);
        (list.CountPerPage, list.PageLength) = vertical ? (2, 320f) : (1, 800f);

        var label = KitUi.Label(UiTree.Rect(parent, name + "_Page", 200, 44, x, y - viewH / 2 - 32), "Text", "1/1", theme.CaptionSize + 2, theme.TextMuted);
        list.PageText = label;
        list.ButtonPrevious = PageButton(parent, name + "_Previous", theme, "button_back", x - viewW / 2 - 56, y);
        list.ButtonNext = PageButton(parent, name + "_Next", theme, "button_next", x + viewW / 2 + 56, y);

        var item = Item(parent, name + "Item", theme, vertical);
        return (list, item);
    }

    private static ButtonPointer PageButton(Node parent, string name, Theme theme, string sprite, float x, float y) =>
        KitUi.Icon(parent, name, theme, sprite, 72, x, y, raycast: true).AddComponent<ButtonPointer>();

    /// <summary>A card: a rarity frame, an icon, the item's text ("Text") and a caption.</summary>
    private static Node Item(Node parent, string name, Theme theme, bool small)
    {
        float w = 640, h = small ? 130 : 260;
        var item = KitUi.Panel(parent, name, theme, small ? "cell" : "frame_4", w, h);
        var icon = KitUi.Icon(item, "Image_Icon", theme, small ? "icon_music" : "icon_sparkles", small ? 64 : 110, -w / 2 + (small ? 70 : 110), 0);
        icon.GetComponent<Image>()!.Color = small ? theme.Cyan : theme.Gold;
        Field(item, "Text", w - 260, small ? 60 : 90, 40, small ? 18 : 34, "测试001", small ? theme.BodySize + 2 : theme.TitleSize, theme.Text, bold: true);
        Field(item, "Text_Caption", w - 260, 44, 40, small ? -26 : -40, small ? "列表项" : "翻页卡片", theme.CaptionSize, theme.TextMuted);
        item.AddComponent<testItem>();
        item.SetActive(false);
        return item;
    }

    /// <summary>The recycling ranking list: a masked, vertically scrolling panel whose content holds one cell template.</summary>
    private static void Ranking(Node parent, Theme theme)
    {
        const float w = 760, h = 780, cellW = 720, cellH = 104;
        var view = KitUi.Panel(parent, "Ranking", theme, "panel", w, h, 430, -80);
        view.AddComponent<Mask>();
        // The content runs along the top edge; each cell is as wide as the view, its card 20 in from each side.
        var content = UiTree.Rect(view, "Content", 0, 0);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        (crt.SizeDelta, crt.AnchoredPosition) = (new Vector2(0, h), Vector2.Zero);

        var cell = UiTree.Rect(content, "RankCell", w, cellH - 12);
        KitUi.Panel(cell, "Image_Card", theme, "cell", cellW, cellH - 12);
        var cellRect = cell.GetComponent<RectTransform>()!;
        (cellRect.AnchorMin, cellRect.AnchorMax, cellRect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        KitUi.Panel(cell, "Image_Rank", theme, "badge", 84, 52, -cellW / 2 + 62, 0, raycast: false);
        Field(cell, "Text_Rank", 84, 52, -cellW / 2 + 62, 0, "1", theme.NumberSize - 4, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        KitUi.Icon(cell, "Image_Avatar", theme, "avatar_ring", 72, -cellW / 2 + 150, 0);
        KitUi.Icon(cell, "Image_User", theme, "icon_user", 44, -cellW / 2 + 150, 0);
        Field(cell, "Text_Name", 300, 60, 10, 0, "玩家", theme.BodySize, theme.Text);
        KitUi.Icon(cell, "Image_Star", theme, "star_5", 40, cellW / 2 - 190, 0);
        Field(cell, "Text_Score", 150, 60, cellW / 2 - 90, 0, "0", theme.NumberSize - 4, theme.Gold, bold: true, UiAlignment.MiddleRight);

        var scroll = view.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Horizontal, scroll.Vertical, scroll.MovementType) = (crt, false, true, ScrollMovement.Clamped);
        var list = view.AddComponent<BaseLoopList>();
        (list.m_Row, list.m_IsVertical, list.m_Spacing, list.m_CellGameObject) = (1, true, 12, cell);
    }

    /// <summary>A text on its own rectangle, left-aligned unless told, with the kit's soft shadow when bold.</summary>
    private static void Field(Node parent, string name, float w, float h, float x, float y, string content, int size, Color colour,
        bool bold = false, UiAlignment alignment = UiAlignment.MiddleLeft)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (content, size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
    }
}
