/*
 * Builds the shop screen as a tree of named nodes and packs it, together with the sex switch's
 * atlas and the banner pictures, into named bundles. Add is the way in: it calls Build, which
 * passes one root to a private builder for the top bar, the menus, the content areas and the
 * preview, then to the dialog and cell templates. The scripts go on the root last, once the nodes
 * are in place. What shows first is also decided here: the hot page is left visible, while the
 * gift-box page, normal grid, preview and submenus are built hidden.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The shop screen "uiPanel/shoppanel": the top bar with the close button, the doll's side with revert, buy (and its
/// count badge) and the sex switch, the accordion of four tabs with their submenus, the three content areas (hot page
/// with its banners, gift-box page with contents and notice, the normal grid), the gift-box preview, the purchase
/// dialog, the clothes cart, the use tips and the give-and-ask dialog, and the cell templates. Node names are what
/// <see cref="UIShopPanel"/> and its lists and dialogs find. Also the sex switch's atlas "Shop-1" and the banners.
/// </summary>
public static class ShopPanelTemplate
{
    public const string Name = "ShopPanel";
    /// <summary>
    /// SubGap spaces both levels of the menu: tabs are 80 + 6 = 86 apart and submenu rows 46 + 6 =
    /// 52 apart. The submenu, viewport and content heights are multiples of that 52, so a change
    /// here moves all of them together.
    /// </summary>
    public const float TabHeight = 80, SubHeight = 46, SubGap = 6;

    /// <summary>The banners of the advert table, one picture each ("image/" + name): title, line, colours.</summary>
    public static readonly (string Name, string Title, string Line, uint Top, uint Bottom, string Icon)[] Banners =
    [
        ("banner_newplayer", "新人专享", "新手礼包限购一份 · 超值五折", 0xFF5FA2, 0x7B5CFF, "gift"),
        ("banner_stage", "闪耀舞台季", "舞台套装上新 · 限时七天体验", 0xFF8A5C, 0xB0306A, "star"),
        ("banner_giftbox", "甜心礼盒", "送给心爱的TA · 可赠送好友", 0x5CE1FF, 0x4F5BFF, "heart"),
    ];

    /// <summary>
    /// Packs three kinds of things: the panel itself, one atlas with its sheet, and one picture
    /// bundle for each row of Banners. A new row in that table therefore gets its bundle without
    /// further code.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Shop);
        // The bundle's key is the whole path in lower case, but the name inside it is what follows
        // the first slash, with its case kept: "uiPanel/Abc" gives bundle "uipanel/abc" and name
        // "Abc". Without a slash IndexOf gives -1, the slice starts at 0 and the whole path is the
        // name.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        var atlas = theme.Kit.Atlas("Shop-1", ("icon-buy-male", "friend_boy"), ("icon-buy-female", "friend_girl"));
        // The texture and its sheet go in under the same name, so the name alone does not tell the
        // two entries apart.
        packer.Bundle("uiAtlasInfo/atlasinfo").Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);
        foreach (var banner in Banners)
            packer.Bundle("image/" + banner.Name).Add(banner.Name, ShopPictures.Banner(theme, banner.Name, banner.Title, banner.Line, banner.Top, banner.Bottom, banner.Icon));
    }

    /// <summary>
    /// Creates a root without a parent and fills it from the theme alone; nothing is packed here.
    /// Scripts find the parts by node name, so renaming a node in one of the builders means
    /// changing the code that looks it up.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        ModelCameras.Doll(root, "_ModelCamera");
        TopMenu(root, theme);
        LeftMenu(root, theme);
        RightMenu(root, theme);
        HotContent(root, theme);
        GiftBoxContent(root, theme);
        NormalContent(root, theme);
        PreView(root, theme);
        ShopDialogTemplates.Cart(root, theme);
        ShopDialogTemplates.ClothCart(root, theme);
        ShopDialogTemplates.UseTips(root, theme);
        ShopDialogTemplates.GivingAsk(root, theme);
        // The cell templates hang under one hidden holder, so they travel with the panel without
        // being seen. Hiding the holder covers whatever ShopCellTemplates puts into it.
        var cells = UiTree.Rect(root, "_ShopTemplates", 10, 10).Hidden();
        ShopCellTemplates.AddAll(cells, theme);
        // The screen script first: the screen manager shows the first dialog on the object.
        root.AddComponent<UIShopPanel>();
        root.AddComponent<ShopHotShowList>();
        root.AddComponent<ShopGiftBoxList>();
        root.AddComponent<ShopNormalList>();
        root.AddComponent<ShowBuyDetails>();
        return root;
    }

    /// <summary>
    /// Makes a rectangle node with a text on it and returns the text, with Content still unset, so
    /// the caller either assigns it or leaves it for later. The text ignores raycasts, so a label
    /// lying on a button does not take the pointer from it.
    /// </summary>
    internal static Text TextAt(Node parent, string name, float w, float h, float x, float y, int size, Color colour, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    private static void TopMenu(Node root, Theme theme)
    {
        var top = UiTree.Stretch(root, "_TopMenu");
        // Positions count from the centre of the stretched node, with y upwards: a bar 110 high at
        // 480 covers 425 to 535.
        const float y = 480;
        KitUi.Panel(top, "Image_Bar", theme, "panel", 1900, 110, 0, y, raycast: false);
        KitUi.Icon(top, "_Button_Close", theme, "button_back", 84, -880, y, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        KitUi.Icon(top, "Image_Shop", theme, "icon_shopping-bag", 56, -790, y);
        TextAt(top, "Text_Title", 300, 80, -600, y, theme.TitleSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "商城";
        RechargeScreensContent.CurrencyBar(UiTree.Rect(top, "Currency", 700, 80, 560, y), theme, -80);
    }

    private static void LeftMenu(Node root, Theme theme)
    {
        var left = UiTree.Stretch(root, "_LeftMenu");
        // The centre of the doll's drag area, from which the buttons below are placed too: revert
        // lands at x -680 and buy at -440, both at y -460.
        const float x = -560, y = -40;
        // The picture has zero alpha: it gives the drag area a surface for the pointer to hit
        // while the doll stays visible through it.
        UiTree.Rect(left, "Image_Drag", 520, 720, x, y).Picture(new Color(0, 0, 0, 0)).AddComponent<UIModelDrag>();
        var gender = KitUi.Panel(left, "_Button_Gender", theme, "avatar_ring", 96, 96, -860, y + 340);
        gender.AddComponent<ButtonPointer>();
        TextAt(left, "Text_Gender", 160, 36, -860, y + 272, theme.CaptionSize, theme.TextMuted).Content = "切换性别";
        PointerButton(left, "_Button_Revert", theme, KitButtonStyle.Secondary, "还原", 200, 76, x - 120, y - 420);
        PointerButton(left, "_Button_Buy", theme, KitButtonStyle.Primary, "购买", 200, 76, x + 120, y - 420);
        // Sits on the buy button's top right corner. The button spans x -540 to -340 with its top
        // at -422, and the badge's centre is at (-354, -430).
        var badge = KitUi.Panel(left, "_Image_Number", theme, "red_dot", 44, 44, x + 206, y - 390, raycast: false);
        TextAt(badge, "_Text_Number", 44, 44, 0, 0, theme.CaptionSize, theme.Text, bold: true).Content = "0";
        // Hidden at the start because the count is "0". Its text is a child of the badge and so
        // disappears with it.
        badge.Hidden();
    }

    /// <summary>
    /// Builds the four tabs and a submenu for each. Several submenus contain a "_Button_All", so a
    /// button has to be looked up from its own submenu, not from the menu as a whole.
    /// </summary>
    private static void RightMenu(Node root, Theme theme)
    {
        var right = UiTree.Stretch(root, "_RightMenu");
        var menu = UiTree.Rect(right, "ExpandMenu", 260, 900, 800, -50);
        // The top tab's centre; the others follow at steps of 86, giving 380, 294, 208 and 122.
        // These are the places with every submenu closed.
        float y = 380;
        Tab(menu, "_Button_Recommend", theme, "推荐", "icon_star", y);
        Tab(menu, "_Button_Cloth", theme, "服装", "icon_user", y - (TabHeight + SubGap));
        // Find can only succeed after the Tab call above has made the node; moved before it, the
        // lookup would yield null and the AddComponent call would throw.
        menu.Find("_Button_Cloth")!.AddComponent<GuideIndex>().index = GuideMarks.ShopClothes;
        Tab(menu, "_Button_Accessories", theme, "配饰", "icon_crown", y - 2 * (TabHeight + SubGap));
        Tab(menu, "_Button_Props", theme, "道具", "icon_gift", y - 3 * (TabHeight + SubGap));

        var recommend = SubMenu(menu, "_Recommend_Submenu", 3);
        var rGroup = recommend.AddComponent<ToggleGroup>();
        // Captions and button names are paired by index, and the loop runs over the button names.
        // A missing caption would throw, and an extra one would be ignored.
        string[] rNames = ["热门", "礼盒", "专属"];
        string[] rButtons = ["_Button_Hot", "_Button_GiftBox", "_Button_Exclusive"];
        for (int i = 0; i < rButtons.Length; i++) SubButton(recommend, rButtons[i], rNames[i], theme, rGroup, Row(i, 3), i == 0);

        // The row count 9 is written here and again in the Row call below, and both must equal the
        // number of buttons. Otherwise the column is off centre or runs out of its 9 * 52 = 468
        // high submenu.
        var clothMenu = SubMenu(menu, "_Cloth_Submenu", 9);
        string[] clothNames = ["全部", "发型", "上衣", "下装", "鞋子", "套装", "手套", "袜子", "表情"];
        string[] clothButtons = ["_Button_All", "_Button_Hair", "_Button_Tops", "_Button_Bottoms", "_Button_Shoes", "_Button_Outfit", "_Button_Gloves", "_Button_Sock", "_Button_Expression"];
        var group = clothMenu.AddComponent<ToggleGroup>();
        for (int i = 0; i < clothButtons.Length; i++) SubButton(clothMenu, clothButtons[i], clothNames[i], theme, group, Row(i, 9), i == 0);

        // Eleven kinds are too many to show at once, so this submenu scrolls: the viewport is 8 *
        // 52 = 416 high over a content of 11 * 52 = 572, which leaves 156, or three rows, to
        // scroll.
        const int shown = 8;
        var accMenu = SubMenu(menu, "_Accessories_Submenu", shown);
        var viewport = UiTree.Rect(accMenu, "Viewport", 230, shown * (SubHeight + SubGap));
        viewport.AddComponent<Mask>();
        // The mask needs a graphic to clip by, and the raycast lets a drag that starts between two
        // buttons be caught as well. An alpha of 0.01 keeps it practically invisible.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", 230, 11 * (SubHeight + SubGap));
        // Anchored and pivoted at the top edge, so the list opens on its first row. Centred, as
        // the other rectangles are, it would open with 78 units cut off at the top and at the
        // bottom.
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        var scroll = accMenu.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        string[] accNames = ["全部", "头饰", "脸饰", "耳饰", "戒指", "项链", "尾巴", "翅膀", "手持", "臂饰", "特殊"];
        string[] accButtons = ["_Button_All", "_Button_Headdress", "_Button_FacialJewelry", "_Button_Earring", "_Button_Ring", "_Button_Necklace", "_Button_Tail", "_Button_Wing", "_Button_Holding", "_Button_Armband", "_Button_Special"];
        // The buttons hang under the scrolled content, so the group sits there and not on the
        // submenu as it does for the other three.
        var accGroup = content.AddComponent<ToggleGroup>();
        for (int i = 0; i < accButtons.Length; i++) SubButton(content, accButtons[i], accNames[i], theme, accGroup, Row(i, 11), i == 0);

        var propsMenu = SubMenu(menu, "_Props_Submenu", 4);
        string[] propNames = ["全部", "材料", "碎片", "礼包"];
        string[] propButtons = ["_Button_All", "_Button_Material", "_Button_Shard", "_Button_GiftPackage"];
        var propGroup = propsMenu.AddComponent<ToggleGroup>();
        for (int i = 0; i < propButtons.Length; i++) SubButton(propsMenu, propButtons[i], propNames[i], theme, propGroup, Row(i, 4), i == 0);
    }

    /// <summary>
    /// Centre of row i in a column of count rows laid out evenly about the parent's middle, from
    /// the top down. For three rows this gives 52, 0 and -52; for four, 78, 26, -26 and -78.
    /// </summary>
    private static float Row(int i, int count) => (count - 1) * (SubHeight + SubGap) / 2 - i * (SubHeight + SubGap);

    private static void Tab(Node menu, string name, Theme theme, string label, string icon, float y)
    {
        var tab = KitUi.Panel(menu, name, theme, "button_primary", 240, TabHeight, 0, y);
        tab.AddComponent<ButtonPointer>();
        KitUi.Icon(tab, "Icon", theme, icon, 44, -70, 0);
        TextAt(tab, "Text", 140, 60, 20, 0, theme.BodySize + 2, theme.Text, bold: true).Content = label;
    }

    /// <summary>
    /// Built hidden, so a submenu takes no room on screen until it is opened. The height includes
    /// one gap per row, which leaves 3 units above and below each button.
    /// </summary>
    private static Node SubMenu(Node menu, string name, int rows) => UiTree.Rect(menu, name, 230, rows * (SubHeight + SubGap)).Hidden();

    private static void SubButton(Node parent, string name, string label, Theme theme, ToggleGroup group, float y, bool on)
    {
        var button = KitUi.Panel(parent, name, theme, "tab_off", 210, SubHeight, 0, y);
        // The mark is as large as the button, so switching the toggle on lays the "tab_on" skin
        // over "tab_off" completely. The label is added after it and is not part of it, so it
        // stays in both states.
        var mark = UiTree.Rect(button, "Checkmark", 210, SubHeight);
        mark.Skin(theme, "tab_on", raycast: false);
        TextAt(button, "Text", 190, SubHeight, 0, 0, theme.CaptionSize, theme.Text, bold: true).Content = label;
        var toggle = button.AddComponent<Toggle>();
        (toggle.Checkmark, toggle.Group) = (mark.GetComponent<Image>(), group);
        // Sets the first state without raising the change event, as this is only construction.
        // Callers pass i == 0, so each group begins with exactly its first button on.
        toggle.SetIsOnWithoutNotify(on);
        button.AddComponent<ButtonPointer>();
    }

    /// <summary>The content areas sit between the doll and the tabs: centre x 180, 940 wide.</summary>
    private const float AreaX = 180, AreaWidth = 940;

    /// <summary>
    /// The one content area left visible, matching "_Button_Hot", which starts switched on in the
    /// recommend submenu. Its panel spans x -290 to 650.
    /// </summary>
    private static void HotContent(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Hot_Content");
        var panel = UiTree.Rect(area, "HotPanel", AreaWidth, 900, AreaX, -40);
        var window = UiTree.Rect(panel, "_ScrollView_AD", 900, 250, 0, 300);
        window.AddComponent<Mask>();
        window.Picture(theme.PanelDark.WithAlpha(0.5f), raycast: true);
        var carousel = UiTree.Rect(window, "_Content", 900, 250);
        // Anchored and pivoted on the left edge, so the strip of banners starts flush with the
        // window and extends to the right.
        var rect = carousel.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        // The cell size equals the window's 900 by 250 and the spacing is zero, so one banner
        // fills the window exactly. Resizing the window means changing the cell, and the banner
        // pictures are drawn at this size too.
        var images = carousel.AddComponent<NewCarouselImage>();
        (images.mCellSize, images.mSpacing, images.mAutoLoop, images.mDrag, images.mLoopSpaceTime, images.mTweenStepNum) =
            (new Vector2(900, 250), Vector2.Zero, true, true, 4f, 40);
        BagCellTemplates.PagedGrid(panel, "_ScrollView_Hot", theme, 900, 520, 0, -120, 5, 2, new Vector2(ShopCellTemplates.GoodsWidth, ShopCellTemplates.GoodsHeight));
    }

    /// <summary>
    /// Two panels side by side over a running notice: the boxes span x -295 to 175 and their
    /// contents 210 to 630, which leaves a gap of 35.
    /// </summary>
    private static void GiftBoxContent(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_GiftBox_Content");
        KitUi.Panel(area, "Image_Boxes", theme, "panel", 470, 640, -60, 80, raycast: false);
        TextAt(area, "Text_Boxes", 400, 44, -60, 370, theme.BodySize, theme.Gold, bold: true).Content = "精选礼盒";
        BagCellTemplates.PagedGrid(area, "_ScrollView_Gift", theme, 420, 520, -60, 60, 2, 2, new Vector2(ShopCellTemplates.BoxWidth, ShopCellTemplates.BoxHeight));
        KitUi.Panel(area, "Image_Contents", theme, "panel", 420, 640, 420, 80, raycast: false);
        TextAt(area, "Text_Contents", 380, 44, 420, 370, theme.BodySize, theme.Gold, bold: true).Content = "礼盒内容";
        BagCellTemplates.PagedGrid(area, "_ScrollView_GiftContent", theme, 390, 520, 420, 60, 2, 3, new Vector2(ShopCellTemplates.SingleWidth, ShopCellTemplates.SingleHeight));
        // The strip masks its line, which scrolls through it from the right edge.
        var strip = KitUi.Panel(area, "_ScrollText_Image", theme, "currency_bar", 900, 64, 180, -320, raycast: false);
        strip.AddComponent<Mask>();
        // Pivoted on its left edge, so the line's x counts from there and a pass ends once the whole line has left it.
        var srt = strip.GetComponent<RectTransform>()!;
        (srt.Pivot, srt.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(180 - 450, -320));
        // A child of the area and not of the strip, whose mask would cut it off: the bell spans x
        // -322 to -278, just left of the strip's edge at -270.
        KitUi.Icon(area, "Image_Bell", theme, "icon_bell", 44, 180 - 480, -320);
        var text = UiTree.Rect(strip, "_Text", 800, 56, 880, 0);
        var trt = text.GetComponent<RectTransform>()!;
        trt.Pivot = new Vector2(0, 0.5f);
        // Overflow keeps a notice on one line even when it is longer than the node's 800; wrapped,
        // its further lines would not fit the 64 high strip.
        var line = text.AddComponent<Text>();
        (line.FontSize, line.Color, line.Alignment, line.RaycastTarget, line.HorizontalOverflow) =
            (theme.BodySize - 2, theme.Text, UiAlignment.MiddleLeft, false, Engine.Ui.Fonts.HorizontalWrap.Overflow);
        // MaskWidth repeats the strip's width of 900 and the start x repeats the text node's 880,
        // so these numbers have to change together.
        var scroller = text.AddComponent<PaomadengText>();
        (scroller.speed, scroller.MaskStartPos, scroller.MaskEndPos, scroller.MaskWidth) = (80f, new Vector3(880, 0, 0), new Vector3(880, 0, 0), 900f);
        area.Hidden();
    }

    /// <summary>
    /// Uses the same goods cell as the hot page at the same width, but in a grid 790 high instead
    /// of 520, since no banner stands above it.
    /// </summary>
    private static void NormalContent(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Normal_Content");
        BagCellTemplates.PagedGrid(area, "_ScrollView_Shop", theme, 900, 790, AreaX, -30, 5, 3, new Vector2(ShopCellTemplates.GoodsWidth, ShopCellTemplates.GoodsHeight));
        area.Hidden();
    }

    /// <summary>
    /// Repeats the names "_Button_Close", "Text_Title" and "Image_Drag" used in the main view, so
    /// look them up from "_PreView". It is hidden as a whole until a preview is wanted.
    /// </summary>
    private static void PreView(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_PreView");
        KitUi.Icon(area, "_Button_Close", theme, "button_back", 84, -880, 480, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        TextAt(area, "Text_Title", 400, 80, -620, 480, theme.TitleSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "单品预览";
        UiTree.Rect(area, "Image_Drag", 700, 800, 0, -60).Picture(new Color(0, 0, 0, 0)).AddComponent<UIModelDrag>();
        PointerButton(area, "_Button_ALL", theme, KitButtonStyle.Primary, "整套预览", 260, 80, 0, -460);
        area.Hidden();
    }
}
