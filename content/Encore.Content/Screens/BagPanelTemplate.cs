/*
 * Builds the bag screen in code as one tree of nodes and puts it into an asset bundle. Add works
 * out the bundle and asset names and calls Build, which makes the root and hands it to one method
 * per region; each hangs its nodes under that root, and the scripts go on once the tree is
 * complete. The methods share no state beyond the size constants, so what ties them to the scripts
 * is the tree and its node names. Positions are offsets from the parent's centre with y upwards,
 * except where anchors are set by hand. PointerButton, Dimmed and Input come from the static
 * import of LoginScreenParts.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The bag screen "uiPanel/bagpanel": the top bar with the back button, the doll's side with the charm and the two
/// outfits, the accordion of tabs over the paged grid of cells, the tips' five areas (tips, sell, gift preview, access
/// paths, the loudspeaker dialog) and the cell templates. Node names are what <see cref="UIBagPanel"/>,
/// <see cref="BagShowList"/>, <see cref="BagTipsPanel"/> and <see cref="BagLampTipPanel"/> find.
/// </summary>
public static class BagPanelTemplate
{
    public const string Name = "BagPanel";
    /// <summary>
    /// Cell sizes serve both the cell template and the grid that lays the cells out, so the two
    /// stay in step. Tabs follow each other at TabHeight + SubGap = 86, submenu rows at SubHeight +
    /// SubGap = 52.
    /// </summary>
    public const float CellWidth = 150, CellHeight = 196, TabHeight = 80, SubHeight = 46, SubGap = 6;

    /// <summary>
    /// Takes the screen's path from UIManager, so the packed names follow what the manager gives
    /// for E_UItype.Bag.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Bag);
        // The bundle is named by the whole path in lower case, the asset by what follows the first
        // slash in its own case: "uiPanel/bagpanel" gives bundle "uipanel/bagpanel" and asset
        // "bagpanel". A path without a slash is used whole, since IndexOf gives -1 and the slice
        // then starts at 0.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    /// <summary>
    /// Returns a root without a parent. The regions don't read each other's nodes, but the scripts
    /// are added only after all of them exist.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        TopMenu(root, theme);
        LeftMenu(root, theme);
        RightMenu(root, theme);
        ModelCameras.Doll(root, "_ModelCamera");
        Details(root, theme);
        Sell(root, theme);
        GiftPreview(root, theme);
        Access(root, theme);
        Lamp(root, theme);
        // The holder is what hides the templates: the cells under it are not hidden themselves. A
        // template moved out of its holder would therefore show on the screen.
        var cells = UiTree.Rect(root, "_BagTemplates", 10, 10).Hidden();
        BagItem(cells, theme);
        var tips = UiTree.Rect(root, "_TipsTemplates", 10, 10).Hidden();
        BagCellTemplates.SimpleItem(tips, "_GiftItem", theme);
        BagCellTemplates.JumpItem(tips, "_JumpItem", theme);
        // The screen script first: the screen manager shows the first dialog on the object.
        root.AddComponent<UIBagPanel>();
        root.AddComponent<BagShowList>();
        root.AddComponent<BagTipsPanel>();
        return root;
    }

    /// <summary>
    /// Makes a text that never takes pointer hits, so a label on a button leaves the press to the
    /// button. The component is returned so that fixed captions can set Content at once; texts
    /// without it start with none set here.
    /// </summary>
    private static Text TextAt(Node parent, string name, float w, float h, float x, float y, int size, Color colour, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    private static void TopMenu(Node root, Theme theme)
    {
        // The three menus fill the screen at rest (the opening slides them to 0); their parts sit where they show.
        var top = UiTree.Stretch(root, "_TopMenu");
        // The bar is 110 high around this line, from 425 to 535, and the other parts of the menu
        // are centred on the same line.
        const float y = 480;
        KitUi.Panel(top, "Image_Bar", theme, "panel", 1900, 110, 0, y, raycast: false);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 84, -880, y, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        KitUi.Icon(top, "Image_Bag", theme, "icon_shopping-bag", 56, -790, y);
        TextAt(top, "Text_Title", 300, 80, -600, y, theme.TitleSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "背包";
        RechargeScreensContent.CurrencyBar(UiTree.Rect(top, "Currency", 700, 80, 560, y), theme, -80);
    }

    private static void LeftMenu(Node root, Theme theme)
    {
        var left = UiTree.Stretch(root, "_LeftMenu");
        // Centre of the doll's area; the charm and outfit buttons are placed from it, so moving
        // these two values moves the whole side. The charm lands at (-760, 340) and the outfits at
        // (-730, -440) and (-560, -440).
        const float x = -640, y = -50;
        // The picture has alpha 0: it gives the drag component a 560 by 700 area without drawing
        // anything over the doll.
        UiTree.Rect(left, "Image_Drag", 560, 700, x, y).Picture(new Color(0, 0, 0, 0)).AddComponent<UIModelDrag>();
        // Raycast is off and no pointer component is added: in spite of its node name this only
        // displays the charm value.
        var charm = KitUi.Panel(left, "_Button_Charisma", theme, "currency_bar", 300, 70, x - 120, y + 390, raycast: false);
        KitUi.Icon(charm, "Image_Heart", theme, "icon_heart", 44, -110, 0);
        TextAt(charm, "Text_Label", 120, 50, -30, 0, theme.CaptionSize, theme.TextMuted).Content = "魅力";
        TextAt(charm, "_Text_Charisma", 120, 50, 80, 0, theme.NumberSize, theme.Accent, bold: true);
        // The number n goes into the node names (_Button_Outfit_1, _Image_Select1), the caption
        // and the offset of 170 per button. Outfit 1 starts with the "on" skin and outfit 2 with
        // the "off" one.
        for (int n = 1; n <= 2; n++)
        {
            var button = KitUi.Panel(left, "_Button_Outfit_" + n, theme, "cell", 150, 110, x - 90 + (n - 1) * 170, y - 390);
            button.AddComponent<ButtonPointer>();
            UiTree.Rect(button, "_Image_Select" + n, 150, 110).Skin(theme, n == 1 ? "outfit_on" : "outfit_off", raycast: false);
            KitUi.Icon(button, "Icon", theme, "icon_user", 44, 0, 14);
            TextAt(button, "Text", 150, 36, 0, -30, theme.CaptionSize, theme.Text, bold: true).Content = "搭配" + n;
        }
    }

    private static void RightMenu(Node root, Theme theme)
    {
        var right = UiTree.Stretch(root, "_RightMenu");
        KitUi.Panel(right, "Image_Panel", theme, "panel", 920, 840, 160, -50, raycast: false);
        // A page holds 5 columns by 3 rows, 15 cells. The cells take 750 of the 840 width and 588
        // of the 640 height, which leaves 90 and 52 for the grid's offsets of 16 and 12; a larger
        // cell or another column has to fit in that rest.
        BagCellTemplates.PagedGrid(right, "_ScrollView_Bag", theme, 840, 640, 160, -10, 5, 3, new Vector2(CellWidth, CellHeight));
        PointerButton(right, "_Button_RevertCloth", theme, KitButtonStyle.Secondary, "还原", 200, 70, -160, -410);
        TextAt(right, "Text_Hint", 500, 40, 310, -410, theme.CaptionSize, theme.TextMuted).Content = "点击服装穿上或脱下，长按查看详情";

        var menu = UiTree.Rect(right, "ExpandMenu", 260, 900, 800, -50);
        // Centre of the first tab. The tabs step down by 86, so they sit at 380, 294 and 208
        // within the menu.
        float y = 380;
        var cloth = Tab(menu, "_Button_Cloth", theme, "服装", "icon_user", y);
        cloth.AddComponent<GuideIndex>().index = GuideMarks.BagClothes;
        var accessories = Tab(menu, "_Button_Accessories", theme, "配饰", "icon_crown", y - (TabHeight + SubGap));
        var props = Tab(menu, "_Button_Props", theme, "道具", "icon_gift", y - 2 * (TabHeight + SubGap));
        RedDot(props, "_PropsRed", theme, 96, 28);

        // The submenus are all created around the menu's centre, over one another, and hidden;
        // their place under a tab is not set here. The 9 has to equal the length of both arrays
        // below and the count given to Row, or the rows no longer fill the submenu evenly.
        var clothMenu = SubMenu(menu, "_Cloth_Submenu", 9);
        string[] clothNames = ["全部", "发型", "上衣", "下装", "鞋子", "套装", "手套", "袜子", "表情"];
        // Paired by index with the captions above: a new entry goes at the same position in both
        // arrays.
        string[] clothButtons = ["_Button_All", "_Button_Hair", "_Button_Tops", "_Button_Bottoms", "_Button_Shoes", "_Button_Outfit", "_Button_Gloves", "_Button_Sock", "_Button_Expression"];
        // Each submenu has a toggle group of its own, so a choice in one list leaves the choices
        // in the others alone.
        var group = clothMenu.AddComponent<ToggleGroup>();
        for (int i = 0; i < clothButtons.Length; i++) SubButton(clothMenu, clothButtons[i], clothNames[i], theme, group, Row(i, 9));

        // The accessories have 11 rows but only 8 are visible at once: the viewport is 8 * 52 =
        // 416 high and the content 11 * 52 = 572, so the last 156, three rows, are reached by
        // scrolling.
        const int shown = 8;
        var accMenu = SubMenu(menu, "_Accessories_Submenu", shown);
        var viewport = UiTree.Rect(accMenu, "Viewport", 230, shown * (SubHeight + SubGap));
        viewport.AddComponent<Mask>();
        // Almost invisible, but it takes pointer hits over the whole viewport, so a drag that
        // starts in the gap between two buttons still meets something.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", 230, 11 * (SubHeight + SubGap));
        // Anchoring and pivot at the top centre line the content's top edge up with the
        // viewport's, so the list opens on its first rows and the excess hangs below. The buttons
        // inside are still placed from the content's own centre.
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        var scroll = accMenu.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        string[] accNames = ["全部", "头饰", "脸饰", "耳饰", "戒指", "项链", "尾巴", "翅膀", "手持", "臂饰", "特殊"];
        string[] accButtons = ["_Button_All", "_Button_Headdress", "_Button_FacialJewelry", "_Button_Earring", "_Button_Ring", "_Button_Necklace", "_Button_Tail", "_Button_Wing", "_Button_Holding", "_Button_Armband", "_Button_Special"];
        // The group sits on the content, beside the buttons it governs, and the rows are spread
        // over all 11 entries, not over the 8 visible ones.
        var accGroup = content.AddComponent<ToggleGroup>();
        for (int i = 0; i < accButtons.Length; i++) SubButton(content, accButtons[i], accNames[i], theme, accGroup, Row(i, 11));

        var propsMenu = SubMenu(menu, "_Props_Submenu", 4);
        string[] propNames = ["全部", "材料", "碎片", "礼包"];
        string[] propButtons = ["_Button_All", "_Button_Material", "_Button_Shard", "_Button_GiftPackage"];
        var propGroup = propsMenu.AddComponent<ToggleGroup>();
        // The red dots are tied to positions in the arrays: 0 is the "all" row and 3 the gift
        // packages. Reordering the entries means changing these indices as well.
        for (int i = 0; i < propButtons.Length; i++)
        {
            var b = SubButton(propsMenu, propButtons[i], propNames[i], theme, propGroup, Row(i, 4));
            if (i == 0) RedDot(b, "_AllRed", theme, 88, 14);
            if (i == 3) RedDot(b, "_GiftPackageRed", theme, 88, 14);
        }
        _ = cloth;
        _ = accessories;
    }

    /// <summary>
    /// Gives the centre of row i, counted from the top, with the whole column centred on its
    /// parent. For 4 rows the first is at 3 * 52 / 2 = 78 and the rest follow at 26, -26 and -78.
    /// The count must be the full number of rows, or the column shifts off centre.
    /// </summary>
    private static float Row(int i, int count) => (count - 1) * (SubHeight + SubGap) / 2 - i * (SubHeight + SubGap);

    private static Node Tab(Node menu, string name, Theme theme, string label, string icon, float y)
    {
        var tab = KitUi.Panel(menu, name, theme, "button_primary", 240, TabHeight, 0, y);
        tab.AddComponent<ButtonPointer>();
        KitUi.Icon(tab, "Icon", theme, icon, 44, -70, 0);
        TextAt(tab, "Text", 140, 60, 20, 0, theme.BodySize + 2, theme.Text, bold: true).Content = label;
        return tab;
    }

    /// <summary>
    /// The height is a full 52 per row, one gap more than the rows need, which leaves 3 above the
    /// first and 3 below the last. The submenu is returned hidden.
    /// </summary>
    private static Node SubMenu(Node menu, string name, int rows)
    {
        var sub = UiTree.Rect(menu, name, 230, rows * (SubHeight + SubGap));
        return sub.Hidden();
    }

    /// <summary>
    /// Makes one filter row that carries both a toggle, for the selected look within its group, and
    /// a pointer button for the press.
    /// </summary>
    private static Node SubButton(Node parent, string name, string label, Theme theme, ToggleGroup group, float y)
    {
        var button = KitUi.Panel(parent, name, theme, "tab_off", 210, SubHeight, 0, y);
        var on = UiTree.Rect(button, "Checkmark", 210, SubHeight);
        on.Skin(theme, "tab_on", raycast: false);
        TextAt(button, "Text", 190, SubHeight, 0, 0, theme.CaptionSize, theme.Text, bold: true).Content = label;
        var toggle = button.AddComponent<Toggle>();
        (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
        // Only the "all" row starts on, and each group contains exactly one, so every submenu
        // begins with a single selection. It is set without notifying, so building the tree raises
        // no change event. That name occurs in all three submenus, so a search for it must start
        // from the right submenu.
        toggle.SetIsOnWithoutNotify(name == "_Button_All");
        button.AddComponent<ButtonPointer>();
        return button;
    }

    /// <summary>
    /// The dot starts hidden; x and y are measured from the centre of the button it marks.
    /// </summary>
    private static void RedDot(Node parent, string name, Theme theme, float x, float y) =>
        KitUi.Icon(parent, name, theme, "red_dot", 28, x, y).Hidden();

    /// <summary>A bag cell: frame, icon, name, time-or-count line, new, worn and red marks; the pointer button on the cell itself.</summary>
    private static void BagItem(Node parent, Theme theme)
    {
        // Vertically the 196 is almost used up: the new mark spans 68 to 94, the frame -42 to 62,
        // the name -73 to -43 and the details -97 to -73, with the edges at 98 and -98. Making one
        // part taller means moving its neighbours.
        var cell = KitUi.Panel(parent, "BagItem", theme, "cell", CellWidth, CellHeight);
        // The picture sits low enough to leave the new mark its own strip along the top edge.
        UiTree.Rect(cell, "_Image_Quality_BG", 104, 104, 0, 10).AddComponent<Image>().RaycastTarget = false;
        UiTree.Rect(cell, "_Image_Icon", 80, 80, 0, 10).AddComponent<Image>().RaycastTarget = false;
        // The node name is a lookup key, so its spelling can only change together with the code
        // that searches for it. The name stays on one line and its font size may vary between 14
        // and the caption size less 2, so the theme's caption size should not fall below 16.
        var name = TextAt(cell, "_Text_Item_Nmae", 140, 30, 0, -58, theme.CaptionSize - 2, theme.Text);
        (name.HorizontalOverflow, name.BestFit, name.MinSize, name.MaxSize) = (Engine.Ui.Fonts.HorizontalWrap.Overflow, true, 14, theme.CaptionSize - 2);
        TextAt(cell, "_Text_Details", 140, 24, 0, -85, theme.CaptionSize - 4, theme.Gold);
        // The height is worked out from the cell's top edge: half the cell, less a margin of 4,
        // less half the mark's own 26, which gives 98 - 4 - 13 = 81.
        var mark = KitUi.Panel(cell, "_Image_New", theme, "badge", 64, 26, -38, CellHeight / 2 - 4 - 13, raycast: false);
        mark.GetComponent<Image>()!.Color = theme.Accent;
        KitUi.Label(mark, "Text", "NEW", theme.CaptionSize - 4, theme.Text, bold: true);
        mark.Hidden();
        var worn = KitUi.Panel(cell, "_Image_Select", theme, "checkbox_on", 36, 36, 52, 78, raycast: false);
        worn.Hidden();
        KitUi.Icon(cell, "_Image_Red", theme, "red_dot", 26, 60, 82).Hidden();
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<Encore.BagItem>();
    }

    /// <summary>The tips window: what was laid out against its bottom edge sits on a line <see cref="TipsButtonBand"/>
    /// above it, and the buttons have that band below the description to themselves.</summary>
    public const float TipsWidth = 760, TipsHeight = 672, TipsButtonBand = 112;

    /// <summary>
    /// Builds the item window. Parts that depend on the item, such as the charm line, the access
    /// button and the four actions, start hidden, so the bare window shows none of them until they
    /// are switched on.
    /// </summary>
    private static void Details(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_DetailsTips_Component");
        // The layer behind the window is itself a pointer button, so a press beside the window can
        // be answered. The sell dialog's dim layer has no such button and is left through its own
        // buttons.
        Dimmed(area, "_HideBlocking").AddComponent<ButtonPointer>();
        var main = KitUi.Window(area, "MainUI", theme, TipsWidth, TipsHeight, 0, -16);
        UiTree.Rect(main, "_Image_ItemQuality", 150, 150, -250, 206).AddComponent<Image>().RaycastTarget = false;
        UiTree.Rect(main, "_Image_ItemIcon", 112, 112, -250, 206).AddComponent<Image>().RaycastTarget = false;
        TextAt(main, "_Text_ItemName", 420, 56, 80, 246, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleLeft, bold: true);
        TextAt(main, "_Text_CD", 420, 40, 80, 196, theme.BodySize - 2, theme.Gold, UiAlignment.MiddleLeft);
        PointerButton(main, "_Button_Access", theme, KitButtonStyle.Secondary, "获取途径", 200, 60, 190, 146).Hidden();
        var charm = UiTree.Rect(main, "_Charm", 600, 44, 30, -94);
        KitUi.Icon(charm, "Image_Heart", theme, "icon_heart", 36, -280, 0);
        TextAt(charm, "_Text_CharmValue", 520, 44, -10, 0, theme.BodySize, theme.Accent, UiAlignment.MiddleLeft);
        charm.Hidden();
        // The size and position given here are replaced by the anchors and offsets below. With the
        // window 672 high, the line lies at 112 / 672, a sixth of the height, or -224 from the
        // centre; the offsets 24 and 210 then put the panel between -200 and -14, and the side
        // insets of 36 make it 688 wide.
        var description = KitUi.Panel(main, "_Description", theme, "panel", 680, 180, 0, -160, raycast: false);
        var rect = description.GetComponent<RectTransform>()!;
        // Anchored along the line above the buttons: the tips set its top edge, lower under a charm line.
        var line = new Vector2(0, TipsButtonBand / TipsHeight);
        (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax) = (line, line with { X = 1 }, new Vector2(36, 24), new Vector2(-36, 210));
        // Stretched with fixed insets instead of a fixed size, so the text area follows when the
        // panel's top edge is moved.
        var details = UiTree.Stretch(description, "_Text_DesDtiles").AddComponent<Text>();
        var drt = details.Node.GetComponent<RectTransform>()!;
        (drt.OffsetMin, drt.OffsetMax) = (new Vector2(20, 10), new Vector2(-20, -10));
        (details.FontSize, details.Color, details.Alignment, details.RaycastTarget) = (theme.BodySize - 4, theme.TextMuted, UiAlignment.UpperLeft, false);
        // Spans 4 to 68 in height, just above the description's top edge at -14. The field accepts
        // whole numbers and the two icons beside it are the minus and plus buttons.
        var numbers = UiTree.Rect(main, "_NumberSet", 300, 64, -190, 36);
        KitUi.Icon(numbers, "_Button_Del", theme, "button_back", 56, -110, 0, raycast: true).AddComponent<ButtonPointer>();
        Input(numbers, "_InputField", theme, "1", 140, 56, 0, 0, InputContentType.IntegerNumber, 4);
        KitUi.Icon(numbers, "_Button_Add", theme, "button_plus", 56, 110, 0, raycast: true).AddComponent<ButtonPointer>();
        // The actions sit in the band along the window's bottom.
        float buttons = -TipsHeight / 2 + 24 + 36;
        PointerButton(main, "_Button_GiftPreview", theme, KitButtonStyle.Secondary, "预览", 170, 72, -190, buttons).Hidden();
        PointerButton(main, "_Button_Sell", theme, KitButtonStyle.Secondary, "出售", 170, 72, 0, buttons).Hidden();
        // Use and composite occupy the same spot at x 190, so at most one of them may be shown at
        // a time. The other two buttons have places of their own, 20 apart.
        PointerButton(main, "_Button_Use", theme, KitButtonStyle.Primary, "使用", 170, 72, 190, buttons).Hidden();
        PointerButton(main, "_Button_Composite", theme, KitButtonStyle.Primary, "合成", 170, 72, 190, buttons).Hidden();
        area.Hidden();
    }

    /// <summary>
    /// Repeats node names of the tips window, among them MainUI, _Text_CD and _Button_Sell, so a
    /// search has to start from this area and not from the screen's root.
    /// </summary>
    private static void Sell(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Sell_Component");
        Dimmed(area, "Image_Dim");
        var main = KitUi.Window(area, "MainUI", theme, 640, 620, 0, 0, "出售");
        UiTree.Rect(main, "_Image_ItemQuality", 150, 150, 0, 140).AddComponent<Image>().RaycastTarget = false;
        UiTree.Rect(main, "_Image_ItemIcon", 112, 112, 0, 140).AddComponent<Image>().RaycastTarget = false;
        TextAt(main, "_Text_Name", 500, 50, 0, 40, theme.BodySize + 2, theme.Text, bold: true);
        TextAt(main, "_Text_CD", 500, 36, 0, 0, theme.CaptionSize, theme.Gold);
        KitUi.Icon(main, "_Button_Del", theme, "button_back", 64, -130, -70, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Panel(main, "Image_Number", theme, "input", 160, 64, 0, -70, raycast: false);
        TextAt(main, "_Text_NumberValue", 160, 64, 0, -70, theme.NumberSize, theme.Text, bold: true);
        KitUi.Icon(main, "_Button_Add", theme, "button_plus", 64, 130, -70, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Panel(main, "Image_Price", theme, "currency_bar", 300, 64, 0, -150, raycast: false);
        // The icon starts as gold; the sprite belongs to the image, while the amount beside it is
        // a separate text without content here.
        var money = UiTree.Rect(main, "_Image_MoneyIcon", 48, 48, -110, -150).AddComponent<Image>();
        (money.RaycastTarget, money.Sprite) = (false, theme.Kit.Sprite("icon_gold"));
        TextAt(main, "Text_Label", 100, 50, -40, -150, theme.CaptionSize, theme.TextMuted).Content = "获得";
        TextAt(main, "_Text_GoldValue", 130, 50, 70, -150, theme.NumberSize, theme.Gold, bold: true);
        PointerButton(main, "_Button_Close", theme, KitButtonStyle.Secondary, "取消", 200, 70, -130, -240);
        PointerButton(main, "_Button_Sell", theme, KitButtonStyle.Primary, "出售", 200, 70, 130, -240);
        area.Hidden();
    }

    private static void GiftPreview(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_GiftPackPreview_Component");
        Dimmed(area, "_HideBlocking").AddComponent<ButtonPointer>();
        var main = KitUi.Window(area, "MainUI", theme, 940, 500, 0, 0, "礼包内容");
        // One row of four simple cells: 600 of the 700 width and 176 of the 220 height. The page
        // buttons lie outside the grid at x 394 either side and still fit in the 940 wide window;
        // the page text ends at -144, above the close button's top at -155.
        BagCellTemplates.PagedGrid(main, "_ScrollView_Gift", theme, 700, 220, 0, 10, 4, 1, new Vector2(BagCellTemplates.SimpleWidth, BagCellTemplates.SimpleHeight));
        PointerButton(main, "_Button_GiftClose", theme, KitButtonStyle.Primary, "确定", 220, 70, 0, -190);
        area.Hidden();
    }

    private static void Access(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Access_Component");
        // Nearly transparent instead of dimmed, so the tips window stays readable while the list
        // is open, and a press outside the list still lands on a pointer button.
        UiTree.Stretch(area, "_HideBlocking").Picture(Color.White.WithAlpha(0.001f)).AddComponent<ButtonPointer>();
        KitUi.Window(area, "Image_List", theme, 440, 560, 420, 0, "获取途径");
        // The scroll area is a sibling of the list's window, not its child, so it repeats the
        // window's x of 420. Moving one means moving the other.
        var scroll = UiTree.Rect(area, "_Scroll_Jump", 400, 420, 420, -40);
        var viewport = UiTree.Rect(scroll, "Viewport", 400, 420);
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Height 0 is only a start: the fitter sets it from the rows. The column leaves the rows'
        // own sizes alone, so jump rows of 84 with a spacing of 8 come to 360 for four and 452 for
        // five, at which point the 420 high view has to scroll. The pivot at the top makes it grow
        // downwards.
        var content = UiTree.Rect(viewport, "_Content", 400, 0);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8));
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (8, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        area.Hidden();
    }

    /// <summary>
    /// Builds two windows in one area: the message input, visible whenever the area is, and the
    /// friend picker, which has a hidden state of its own.
    /// </summary>
    private static void Lamp(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_LampTip_Component");
        Dimmed(area, "Image_Dim");
        var input = KitUi.Window(area, "InputPanel", theme, 780, 600, 0, 0, "跑马灯");
        TextAt(input, "_Text_Name", 600, 50, 0, 180, theme.BodySize + 2, theme.Gold, bold: true);
        var field = Input(input, "_InputField", theme, "输入要喊话的内容", 680, 180, 0, 40);
        // The field is 180 high, so the text starts in the top left corner and has room for
        // several lines.
        field.TextComponent!.Alignment = UiAlignment.UpperLeft;
        // Only a holder for the caption and the number; the count itself belongs in the
        // _Text_Number child.
        var residue = UiTree.Rect(input, "_Text_ResidueNumber", 300, 40, 200, -70);
        TextAt(residue, "Text_Label", 200, 40, -40, 0, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleRight).Content = "剩余字数";
        TextAt(residue, "_Text_Number", 80, 40, 100, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        var select = UiTree.Rect(input, "SelectFriend", 680, 70, 0, -140);
        TextAt(select, "Text_Label", 160, 60, -250, 0, theme.BodySize, theme.TextMuted).Content = "喊话对象";
        var pick = PointerButton(select, "_Button_SelectFriend", theme, KitButtonStyle.Secondary, "", 420, 64, 90, 0);
        // The button brings its own "Text" child even with an empty caption, and this line relies
        // on that. It is removed before a wider, bold text takes over the same name, so that the
        // name does not stand for two nodes. The first caption comes from the panel script's
        // constant, which keeps both in agreement.
        Node.Destroy(pick.Find("Text")!);
        TextAt(pick, "Text", 400, 60, 0, 0, theme.BodySize, theme.Text, bold: true).Content = BagLampTipPanel.ChooseLabel;
        PointerButton(input, "_Button_Close", theme, KitButtonStyle.Secondary, "取消", 200, 70, -130, -240);
        PointerButton(input, "_Button_Send", theme, KitButtonStyle.Primary, "发送", 200, 70, 130, -240);

        var friends = UiTree.Rect(area, "FriendsPanel", 520, 640, 0, 0);
        var bg = KitUi.Window(friends, "Bg", theme, 520, 640, 0, 0, "选择好友");
        var scroll = UiTree.Rect(bg, "_ScrollView_Friend", 460, 420, 0, -10);
        var viewport = UiTree.Rect(scroll, "Viewport", 460, 420);
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Grows with its rows like the access list: five friend rows of 72 with a spacing of 8
        // come to 392 and fit the 420 high view, six come to 472 and scroll.
        var content = UiTree.Rect(viewport, "Content", 440, 0);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6));
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (8, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        // On the content, so that friend rows sharing it allow one choice at a time.
        var group = content.AddComponent<ToggleGroup>();
        PointerButton(bg, "_Button_Ok", theme, KitButtonStyle.Primary, "确定", 200, 70, 0, -260);

        // The row template hangs under the panel and not under the content, so it takes no part in
        // the column's layout. It is hidden on the row itself, unlike the cell templates, which
        // rely on a hidden holder.
        var row = UiTree.Rect(friends, "_FriendRow", 440, 72);
        var back = UiTree.Stretch(row, "Background").AddComponent<Image>();
        (back.Sprite, back.Type) = (theme.Kit.Sprite("cell"), ImageType.Sliced);
        var sex = UiTree.Rect(row, "Sex", 48, 48, -180, 0).AddComponent<Image>();
        sex.RaycastTarget = false;
        TextAt(row, "Label", 320, 60, 20, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        var tick = KitUi.Icon(row, "Checkmark", theme, "checkbox_on", 36, 190, 0);
        // The template's toggle is already wired to its own tick and to the list's group, and it
        // starts off without raising an event, so it stands for no chosen friend.
        var toggle = row.AddComponent<Toggle>();
        (toggle.Checkmark, toggle.Group) = (tick.GetComponent<Image>(), group);
        toggle.SetIsOnWithoutNotify(false);
        row.Hidden();
        friends.Hidden();
        // This script sits on its own area, not on the screen's root like the other three, and is
        // added after both windows exist.
        area.AddComponent<BagLampTipPanel>();
        area.Hidden();
    }
}
