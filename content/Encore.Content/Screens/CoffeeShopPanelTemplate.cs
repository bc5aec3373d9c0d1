/*
 * Builds the coffee shop screen as one node tree and packs it with the 3D set and a small icon
 * atlas. Build works from back to front: bars, masks and effect under "BG", then the stroke area,
 * then the sections, which start hidden. Three section builders also return a hidden item, which
 * becomes the m_Template of a list component on the root. Money, Entry, Draw, Tabs, Grid,
 * PrizeCell and Label make the repeated pieces. Node names act as the contract with the
 * components, so renaming one can break a lookup.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The coffee shop screen ("uiPanel/coffeeshoppanel"), drawn over the 3D coffee set (<see cref="CoffeeSet"/>): the
/// top bar ("BG/TopConter": return, title, star cards and diamonds with their buy buttons, settings), the bottom bar
/// ("BG/BottomConter": prize details, exchange shop, the one, ten and advance draw buttons with their count texts,
/// the advance-draw result button and the advert badge), the masks of a move, the draw effect "BG/ef_coff", the
/// stroke area over the cup ("Image_UsableArea/Image") and the sections that open over it: the star-card purchase
/// window, the not-enough-diamonds window, the prize details, the exchange shop with its exchange window, the
/// advance-draw result list, the draw-mode dialog and the rare-prize warning. The list components sit on the root.
/// </summary>
public static class CoffeeShopPanelTemplate
{
    public const string Name = "CoffeeShopPanel";

    /// <summary>The result list's and the details' cell size, and the exchange cell's.</summary>
    public const float Cell = 170, ExchangeWidth = 250, ExchangeHeight = 330;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The panel is filed under the path UIManager gives for this screen, so loading and
        // packing agree on one source. The bundle key is the path in lower case.
        string path = UIManager.PanelPath(E_UItype.CoffeeShop);
        // The asset's name is what follows the first slash: "a/b" gives "b". Without a slash
        // IndexOf returns −1, the slice starts at 0 and the whole path is the name.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        CoffeeSet.Add(packer, theme);
        // Each pair gives a sprite's name in the atlas and the kit drawing it comes from. The
        // texture and its sheet are then added under the same name.
        var (texture, sheet) = theme.Kit.Atlas(Atlas, ("spar", "item_spar"), ("cup", "coffee_cup"));
        packer.Bundle("uiAtlasInfo/atlasinfo").Add(texture.Name, texture).Add(texture.Name, sheet);
    }

    /// <summary>The coffee shop's own icons: the star spar's, which its item row names.</summary>
    public const string Atlas = "CoffeeShop";

    /// <summary>
    /// Later siblings lie over earlier ones, so the order of these calls is the stacking order.
    /// Moving a section changes what it covers when two are open at once.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        var bg = UiTree.Stretch(root, "BG");
        Top(bg, theme);
        Bottom(bg, theme);
        // Both masks are fully transparent and come after the two bars, so once shown they lie
        // over them without changing the picture.
        UiTree.Stretch(bg, "_Mask").Picture(new Color(0, 0, 0, 0)).Hidden();
        UiTree.Stretch(bg, "_Mask_move").Picture(new Color(0, 0, 0, 0)).Hidden();
        Effect(bg, theme);
        UsableArea(root, theme);
        var panel = root.AddComponent<UICoffeeShopPanel>();
        // C# evaluates AddComponent before the right-hand side, so the list component is already
        // on the root while its section is being built, and it gets its template only afterwards.
        root.AddComponent<CoffeePropViewDetailsList>().m_Template = ViewDetails(root, theme);
        var exchange = root.AddComponent<CoffeePropExchangeList>();
        exchange.m_Template = ExchangeShop(root, theme);
        root.AddComponent<CoffeePropSearchResultList>().m_Template = SearchResult(root, theme);
        DrawModeSelect(root, theme);
        RareHint(root, theme);
        // The purchase window opens over the result list and the draw dialog; the diamond window over it.
        BuyStarCard(root, theme);
        RechargeScreensContent.BuyDiamondWindow(root, theme);
        _ = panel;
        return root;
    }

    // ---- bars ----

    private static void Top(Node bg, Theme theme)
    {
        // Coordinates count from the centre of a 1920 by 1080 layout. A height of 130 around y =
        // 475 fills 410 to 540, flush with the top edge.
        var top = UiTree.Rect(bg, "TopConter", 1920, 130, 0, 475);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 96, -880, 0, raycast: true).AddComponent<ButtonPointer>();
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 400, 88, -590, 0, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_star", 52, -130, 0);
        KitUi.Label(title, "Text_Title", "咖啡厅", theme.TitleSize - 4, theme.Text, bold: true);
        Money(top, "StarCard", "_Text_StarCardNumber", "_Button_AddStarCard", "item_starcard", theme, 300);
        Money(top, "Diamond", "_Text_DiamondNumber", "_Button_AddDiamond", "icon_diamond", theme, 640);
        KitUi.Icon(top, "_Button_Setting", theme, "icon_settings", 72, 880, 0, raycast: true).AddComponent<ButtonPointer>();
    }

    /// <summary>
    /// The text and button names are passed in because the two bars use different ones, while the
    /// icon's name is the same in both. Look that icon up through its bar, not from the root.
    /// </summary>
    private static void Money(Node top, string name, string text, string button, string icon, Theme theme, float x)
    {
        var bar = KitUi.Panel(top, name, theme, "currency_bar", 300, 70, x, 0, raycast: false);
        KitUi.Icon(bar, "_Image_Icon", theme, icon, 58, -125, 0);
        Label(bar, text, "0", 170, 60, -5, 0, theme.NumberSize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // The plus picture is itself the press target; the bar behind it is built with raycast
        // off.
        KitUi.Icon(bar, button, theme, "button_plus", 54, 122, 0, raycast: true).AddComponent<ButtonPointer>();
    }

    private static void Bottom(Node bg, Theme theme)
    {
        // 300 high around y = −390, the bar fills −540 to −240, flush with the bottom edge.
        var bottom = UiTree.Rect(bg, "BottomConter", 1920, 300, 0, -390);
        Entry(bottom, "_Button_ViewDetails", "奖励详情", "icon_search", theme, -820);
        Entry(bottom, "_Button_ExchangeShop", "兑换商店", "icon_shopping-bag", theme, -640);
        Entry(bottom, "_Button_SearchResult", "预抽道具", "icon_gift", theme, 640);

        var ad = KitUi.Panel(bottom, "Image_Ad", theme, "cell", 150, 150, 820, 10);
        ad.AddComponent<ButtonPointer>();
        KitUi.Icon(ad, "Image_Icon", theme, "icon_zap", 64, 0, 22);
        Label(ad, "_Text_Free", "免费", 140, 40, 0, -40, theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        // This countdown sits on the same spot as the "free" text above, so just one of the two
        // should be shown at a time. It starts hidden.
        Label(ad, "_Text_Timer", "00:00:00", 140, 40, 0, -40, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter).Node.Hidden();

        KitUi.Panel(bottom, "Image_DrawCnt", theme, "tip", 360, 52, 0, 122, raycast: false);
        // The text is a sibling of its backing panel, not a child, so moving or hiding the panel
        // leaves the text where it is.
        Label(bottom, "_Text_DrawCnt", "今日剩余次数:20", 340, 48, 0, 122, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // The node is kept because the one-draw button alone gets a red dot, placed near its upper
        // right corner.
        var one = Draw(bottom, "_Button_StarCard_OneDraw", "单抽", KitButtonStyle.Primary, theme, -350);
        KitUi.Icon(one, "_Image_Red", theme, "red_dot", 34, 138, 52);
        Draw(bottom, "_Button_StarCard_TenDraw", "十连", KitButtonStyle.Danger, theme, 0);
        Draw(bottom, "_Button_StarCard_AdvanceDraw", "预抽", KitButtonStyle.Secondary, theme, 350);
    }

    /// <summary>
    /// The whole 150 by 150 cell takes the press. With the left pair 180 apart there are 30 units
    /// between them.
    /// </summary>
    private static void Entry(Node bottom, string name, string label, string icon, Theme theme, float x)
    {
        var entry = KitUi.Panel(bottom, name, theme, "cell", 150, 150, x, 10);
        entry.AddComponent<ButtonPointer>();
        KitUi.Icon(entry, "Image_Icon", theme, icon, 64, 0, 22);
        Label(entry, "Text", label, 140, 40, 0, -40, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
    }

    /// <summary>
    /// The named node carries the pointer and the face is its child, so the face can be restyled
    /// without touching the name or the pointer.
    /// </summary>
    private static Node Draw(Node bottom, string name, string label, KitButtonStyle style, Theme theme, float x)
    {
        var button = UiTree.Rect(bottom, name, 300, 130, x, 10);
        var face = KitUi.Button(button, "Image_Face", theme, style, "", 300, 120, 0, 0);
        // The outer node gets no picture of its own, so the face's image has to be the raycast
        // target for a press to land on the button.
        face.GetComponent<Image>()!.RaycastTarget = true;
        KitUi.Icon(face, "Image_Card", theme, "item_starcard", 60, -90, 0);
        Label(face, "Text", label, 160, 80, 30, 0, theme.TitleSize - 6, theme.Text, UiAlignment.MiddleCenter, bold: true);
        button.AddComponent<ButtonPointer>();
        // The description hangs below the button: it spans −116 to −68, and the button ends at
        // −65. Its text is empty until something fills it in.
        var describe = KitUi.Panel(button, "Image_Describe", theme, "tip", 280, 48, 0, -92, raycast: false);
        Label(describe, "_Text", "", 270, 44, 0, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter);
        return button;
    }

    /// <summary>The draw effect: a warm glow and sparkles over the cup, shown for the effect's 3 seconds.</summary>
    private static void Effect(Node bg, Theme theme)
    {
        // The centre (0, −60) is also that of the stroke area, so the glow and the area over the
        // cup should be moved together.
        var fx = UiTree.Rect(bg, "ef_coff", 900, 900, 0, -60);
        KitUi.Icon(fx, "Image_Glow", theme, "glow", 820, 0, 0).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.85f);
        var ring = KitUi.Icon(fx, "Image_Ring", theme, "avatar_ring", 520, 0, 0);
        ring.GetComponent<Image>()!.Color = theme.Accent.WithAlpha(0.8f);
        // Offsets are from the effect's centre, with the size last. The one furthest right, at 300
        // and 100 wide, reaches 350, well within the half width of 450.
        var spots = new (float X, float Y, float Size)[] { (-260, 180, 90), (240, 220, 70), (300, -120, 100), (-300, -160, 80), (0, 330, 60), (60, -300, 74) };
        // Even sparkles take the theme's gold and odd ones its text colour, so the two colours
        // alternate in the order of the table.
        for (int i = 0; i < spots.Length; i++)
            KitUi.Icon(fx, "Image_Sparkle" + i, theme, "icon_sparkles", spots[i].Size, spots[i].X, spots[i].Y).GetComponent<Image>()!.Color = i % 2 == 0 ? theme.Gold : theme.Text;
        fx.Hidden();
    }

    /// <summary>The stroke area over the cup: a hint, and the cup picture that follows the pointer while it is held.</summary>
    private static void UsableArea(Node root, Theme theme)
    {
        var area = UiTree.Rect(root, "Image_UsableArea", 820, 640, 0, -60);
        // A fully clear picture with raycast off: the area has a size to work with, but does not
        // take presses itself.
        area.Picture(new Color(1, 1, 1, 0), raycast: false);
        var hint = KitUi.Panel(area, "Image_Hint", theme, "tip", 520, 64, 0, 300, raycast: false);
        Label(hint, "Text", "按住咖啡杯，画一笔开始抽奖", 500, 60, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        var cup = KitUi.Icon(area, "Image", theme, "coffee_cup", 120);
        // The image is switched off while the node stays active, so the components on it remain
        // and showing the cup means enabling the image, not the node.
        cup.GetComponent<Image>()!.Enabled = false;
        cup.AddComponent<UI2DanchoredPosition>();
        // Only a press on the cup arms the stroke.
        cup.AddComponent<LineRendererHandler>().Enabled = false;
        area.Hidden();
    }

    // ---- sections ----

    private static Node Dim(Node root, string name) => UiTree.Stretch(root, name).Picture(new Color(0.03f, 0.02f, 0.08f, 0.72f));

    /// <summary>
    /// The dimming layer is the section and the window is its child, so showing or hiding the
    /// section switches both. Buy_StarCard_UI sits on the window and is added once its controls are
    /// there.
    /// </summary>
    private static void BuyStarCard(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_Buy_StarCard");
        var window = KitUi.Window(section, "UI_BuyStarCard", theme, 760, 600, 0, 0, title: "购买星卡");
        Close(window, theme, 760, 600);
        // Frame and icon share the centre (−220, 90). The frame comes first and is larger, 150
        // against 110, so it shows as a border round the icon.
        KitUi.Panel(window, "_Image_ItemQuality", theme, "frame_4", 150, 150, -220, 90, raycast: false);
        KitUi.Icon(window, "_Image_ItemIcon", theme, "item_starcard", 110, -220, 90);
        Label(window, "_Text_Name", "星卡", 360, 56, 90, 130, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Label(window, "Text_Unit", "单价", 100, 48, -40, 60, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft);
        KitUi.Icon(window, "_Image_ItemMoneyIcon", theme, "icon_diamond", 44, 50, 60);
        Label(window, "_Text_ItemMoneyCount", "20", 160, 48, 165, 60, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        KitUi.Icon(window, "_Button_Del", theme, "button_back", 76, -200, -70, raycast: true).AddComponent<ButtonPointer>();
        LoginScreenParts.Input(window, "_InputField", theme, "1", 220, 70, 0, -70, InputContentType.IntegerNumber, 4);
        KitUi.Icon(window, "_Button_Add", theme, "button_plus", 76, 200, -70, raycast: true).AddComponent<ButtonPointer>();
        Label(window, "Text_Total", "总价", 100, 48, -120, -160, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft);
        KitUi.Icon(window, "_Image_MoneyIcon", theme, "icon_diamond", 44, -30, -160);
        // The placeholder total equals the unit price because the count field starts at 1: 1 × 20
        // = 20. Change the three together.
        Label(window, "_Text_MoneyCount", "20", 200, 48, 100, -160, theme.NumberSize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        KitUi.Button(window, "_Button_Buy", theme, KitButtonStyle.Primary, "购买", 280, 88, 0, -245).AddComponent<ButtonPointer>();
        window.AddComponent<Buy_StarCard_UI>();
        section.Hidden();
    }

    /// <summary>
    /// Builds the details window with two pages and returns the item component of its cell
    /// template, which Build hands to the list on the root.
    /// </summary>
    private static CoffeePropViewDetailsItem ViewDetails(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_ViewDetails");
        var window = KitUi.Window(section, "Image_BG_ViewDetails", theme, 1500, 860, 0, -20, title: "奖励详情");
        Close(window, theme, 1500, 860);
        Tabs(window, theme, ("_Button_RewardPreview", "奖励预览"), ("_Button_ProbabilityThat", "概率说明"));
        // Both pages use the same size and position, so a tab switch is a matter of showing one
        // and hiding the other. The prize grid is the one that starts visible.
        var preview = UiTree.Rect(window, "UI_RewardPreview", 1160, 680, 140, -50);
        // Six columns need 6 × 170 + 5 × 22 = 1130 units, which fits the page's 1160. A seventh
        // would overflow it.
        Grid(preview, theme, Cell, Cell + 40, 6);
        var odds = KitUi.Panel(window, "UI_ProbabilityThat", theme, "panel", 1160, 680, 140, -50, raycast: false);
        Label(odds, "_Text", "...", 1080, 620, 0, 0, theme.BodySize, theme.Text, UiAlignment.UpperLeft);
        odds.Hidden();
        // The template hangs under the section and not in the grid's content, so the layout does
        // not reserve a place for it.
        var cell = PrizeCell(section, "ViewDetailsItem", theme, newMark: false);
        cell.AddComponent<ButtonPointer>();
        var item = cell.AddComponent<CoffeePropViewDetailsItem>();
        cell.Hidden();
        section.Hidden();
        return item;
    }

    /// <summary>
    /// Builds the shop with its two grids, the exchange cell template and the exchange window. The
    /// returned item is the template for the list component on the root.
    /// </summary>
    private static CoffeePropExchangeItem ExchangeShop(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_ExchangeShop");
        var window = KitUi.Window(section, "Image_BG_Exchange_Shop", theme, 1560, 880, 0, -20, title: "兑换商店");
        Close(window, theme, 1560, 880);
        Tabs(window, theme, ("_Button_Coffee", "咖啡"), ("_Button_Cake", "蛋糕"));
        var spar = KitUi.Panel(window, "_Image_Star_Spar_bg", theme, "currency_bar", 320, 66, 560, 282, raycast: false);
        KitUi.Icon(spar, "Image_Icon", theme, "item_spar", 56, -128, 0);
        Label(spar, "_Text_Star_Spar", "0", 220, 60, 10, 0, theme.NumberSize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        Grid(UiTree.Rect(window, "UI_Coffee_Exchange", 1240, 600, 130, -100), theme, ExchangeWidth, ExchangeHeight, 4);
        // Grid returns the "Content" node, so two steps up, past "Viewport", is the page itself.
        // Hiding the page leaves the coffee grid as the one first seen; both pages occupy the same
        // rectangle.
        Grid(UiTree.Rect(window, "UI_Cake_Exchange", 1240, 600, 130, -100), theme, ExchangeWidth, ExchangeHeight, 4).Parent!.Parent!.Hidden();

        // Four of these cells across take 4 × 250 + 3 × 22 = 1066 of the page's 1240 units.
        var cell = KitUi.Panel(section, "ExchangeItem", theme, "cell", ExchangeWidth, ExchangeHeight);
        KitUi.Panel(cell, "_Image_Quility", theme, "frame_1", 150, 150, 0, 70, raycast: false);
        KitUi.Icon(cell, "_Image_Icon", theme, "item_starcard", 110, 0, 70);
        var owned = KitUi.Panel(cell, "_Image_Possess", theme, "badge", 90, 36, 70, 130, raycast: false);
        KitUi.Label(owned, "Text", "已拥有", theme.CaptionSize - 4, theme.Text, bold: true);
        // The "owned" badge is part of the template but hidden, so a copied cell starts without it
        // and has to be told to show it.
        owned.Hidden();
        Label(cell, "_Text_Number", "1", 60, 36, 55, 20, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        var name = UiTree.Rect(cell, "Image_NameBG", ExchangeWidth - 20, 44, 0, -30);
        Label(name, "_Text_Name", "", ExchangeWidth - 24, 44, 0, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter);
        // Price icon, price and exchange button share this parent, so the whole price block can be
        // switched with one node.
        var price = UiTree.Rect(cell, "Image", ExchangeWidth - 20, 110, 0, -105);
        KitUi.Icon(price, "_Image", theme, "item_spar", 40, -50, 30);
        Label(price, "_Text", "0", 120, 40, 40, 30, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        KitUi.Button(price, "_Button_Exchange", theme, KitButtonStyle.Primary, "兑换", 180, 56, 0, -22).AddComponent<ButtonPointer>();
        // The cell has a pointer besides the one on its exchange button, so a press elsewhere on
        // the cell can be handled separately.
        cell.AddComponent<ButtonPointer>();
        var item = cell.AddComponent<CoffeePropExchangeItem>();
        cell.Hidden();

        // The exchange window belongs to the shop's section and follows the shop window, so it
        // lies over the shop and disappears with it when the section is hidden.
        var details = Dim(section, "MainUI_bg");
        var exchange = KitUi.Window(details, "UI_Exchange", theme, 760, 600, 0, 0, title: "兑换");
        Close(exchange, theme, 760, 600);
        KitUi.Panel(exchange, "_Image_ItemQuality", theme, "frame_1", 150, 150, -220, 90, raycast: false);
        KitUi.Icon(exchange, "_Image_ItemIcon", theme, "item_starcard", 110, -220, 90);
        Label(exchange, "_Text_Name", "", 360, 56, 90, 140, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Label(exchange, "Text_Each", "每份数量", 160, 44, 0, 80, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft);
        Label(exchange, "_Text_Number", "1", 100, 44, 150, 80, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Label(exchange, "Text_Unit", "单价", 100, 44, -30, 30, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft);
        KitUi.Icon(exchange, "_Image_ItemMoneyIcon", theme, "item_spar", 40, 50, 30);
        Label(exchange, "_Text_ItemMoneyCount", "0", 160, 44, 165, 30, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        KitUi.Icon(exchange, "_Button_Del", theme, "button_back", 76, -200, -70, raycast: true).AddComponent<ButtonPointer>();
        // Unlike the purchase window, the amount here is a plain label on an input-style panel, so
        // it cannot be typed into; the buttons on either side are the controls for it.
        var count = KitUi.Panel(exchange, "Image_Number", theme, "input", 220, 70, 0, -70, raycast: false);
        Label(count, "_Text_NumberValue", "1", 200, 66, 0, 0, theme.NumberSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        KitUi.Icon(exchange, "_Button_Add", theme, "button_plus", 76, 200, -70, raycast: true).AddComponent<ButtonPointer>();
        Label(exchange, "Text_Total", "总价", 100, 48, -120, -160, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft);
        KitUi.Icon(exchange, "_Image_MoneyIcon", theme, "item_spar", 44, -30, -160);
        Label(exchange, "_Text_MoneyCount", "0", 200, 48, 100, -160, theme.NumberSize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        KitUi.Button(exchange, "_Button_Buy", theme, KitButtonStyle.Primary, "兑换", 280, 88, 0, -245).AddComponent<ButtonPointer>();
        exchange.AddComponent<Coffee_Exchange_UI>();
        details.Hidden();
        section.Hidden();
        return item;
    }

    /// <summary>
    /// Builds the list of advance-draw results. Its cell gets no pointer on the cell itself, unlike
    /// the one in the prize details, and it shows the "new" mark.
    /// </summary>
    private static CoffeePropSearchResultItem SearchResult(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_SearchResult");
        var window = KitUi.Window(section, "Image_BG", theme, 1340, 800, 0, -20, title: "预抽道具");
        Close(window, theme, 1340, 800);
        var left = KitUi.Panel(window, "Image_Residue_Degree", theme, "tip", 320, 56, -450, 262, raycast: false);
        Label(left, "_Text", "剩余次数:5/5", 300, 52, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // This bar and the one on the left reach down to y = 229 and 234. The grid, 462 high
        // around −4, has its top at 227, so a taller grid would run under them.
        var cards = KitUi.Panel(window, "_Star_Card", theme, "currency_bar", 300, 66, 450, 262, raycast: false);
        KitUi.Icon(cards, "Image_Icon", theme, "item_starcard", 56, -118, 0);
        Label(cards, "_Text_StarCardNumber", "0/10", 200, 60, 10, 0, theme.NumberSize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // Room for the two rows of the first ten cells, names included.
        Grid(UiTree.Rect(window, "UI_RewardPreview", 1200, 2 * (Cell + 40) + 22 + 20, 0, -4), theme, Cell, Cell + 40, 6);
        // The text's top is at −240 and the grid ends at −235, which leaves 5 units. Ten cells in
        // rows of six make two rows, 10 + 210 + 22 + 210 = 452 units deep with the top gap.
        Label(window, "Text_Claim", "领取需要消耗10张星卡", 600, 44, 0, -262, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter);
        KitUi.Button(window, "_Button_Get", theme, KitButtonStyle.Primary, "领取", 300, 90, 0, -330).AddComponent<ButtonPointer>();
        var cell = PrizeCell(section, "SearchResultItem", theme, newMark: true);
        var item = cell.AddComponent<CoffeePropSearchResultItem>();
        cell.Hidden();
        section.Hidden();
        return item;
    }

    private static void DrawModeSelect(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_Draw_Mode_Select");
        // The rare-prize warning has a window of the same name, so a lookup must go through the
        // section and not search from the root by this name.
        var window = KitUi.Window(section, "_UI_Draw_Select", theme, 760, 500, 0, 0, title: "免费抽奖");
        Close(window, theme, 760, 500);
        Label(window, "Text_Describe", "观看一段视频，即可再获得一次免费单抽", 660, 80, 0, 70, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter);
        var ad = KitUi.Button(window, "_Button_AD", theme, KitButtonStyle.Primary, "观看视频", 280, 96, -160, -110);
        ad.AddComponent<ButtonPointer>();
        var card = KitUi.Button(window, "_Button_UseStarCard", theme, KitButtonStyle.Secondary, "使用星卡", 280, 96, 160, -110);
        card.AddComponent<ButtonPointer>();
        // The badge is a child of the card button and straddles its upper edge: it spans y = 28 to
        // 68, and the button's top is at 48.
        var count = KitUi.Panel(card, "Image_bg", theme, "badge", 90, 40, 110, 48, raycast: false);
        KitUi.Label(count, "Text_number", "0", theme.CaptionSize, theme.Text, bold: true);
        section.Hidden();
    }

    /// <summary>
    /// This window has no close button, so its two buttons are the ways out that it offers. The
    /// message is empty until it is filled in.
    /// </summary>
    private static void RareHint(Node root, Theme theme)
    {
        var section = Dim(root, "_UI_SearchResult_Hint");
        var window = KitUi.Window(section, "_UI_Draw_Select", theme, 860, 480, 0, 0, title: "提示");
        Label(window, "_Text_Describe", "", 760, 160, 0, 40, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter);
        KitUi.Button(window, "_Button_LookOver", theme, KitButtonStyle.Secondary, "查看奖励", 280, 90, -170, -150).AddComponent<ButtonPointer>();
        KitUi.Button(window, "_Button_GoOn", theme, KitButtonStyle.Primary, "继续预抽", 280, 90, 170, -150).AddComponent<ButtonPointer>();
        section.Hidden();
    }

    // ---- parts ----

    private static void Close(Node window, Theme theme, float width, float height) =>
        KitUi.Icon(window, "_Button_Close", theme, "button_close", 72, width / 2 - 40, height / 2 - 40, raycast: true).AddComponent<ButtonPointer>();

    /// <summary>
    /// Builds a column of tab buttons at the window's left side, in the order given. The names
    /// become node names, so they must be unique within one window.
    /// </summary>
    private static void Tabs(Node window, Theme theme, params (string Name, string Label)[] tabs)
    {
        // The window's SizeDelta has to be its real width, which holds for windows of fixed size.
        // At 1500 the centre is −750 + 160 = −590, so the menu spans −710 to −470 and the page at
        // −440 stays clear.
        var menu = UiTree.Rect(window, "LeftMenu", 240, 600, -(window.GetComponent<RectTransform>()!.SizeDelta.X / 2) + 160, -40);
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tabs go down in steps of 110 from y = 240, so the second is at 130. With buttons 88
            // high that leaves 22 between them.
            var tab = KitUi.Button(menu, tabs[i].Name, theme, KitButtonStyle.Secondary, tabs[i].Label, 220, 88, 0, 240 - i * 110);
            tab.AddComponent<ButtonPointer>();
        }
    }

    /// <summary>A scrolling grid "Viewport/Content" filling <paramref name="page"/>, <paramref name="columns"/> cells a row.</summary>
    private static Node Grid(Node page, Theme theme, float cellWidth, float cellHeight, int columns)
    {
        // The page must have a fixed size. On a stretched rectangle SizeDelta is the difference
        // from the anchors' span, and the viewport would come out with the wrong size.
        var size = page.GetComponent<RectTransform>()!.SizeDelta;
        // A viewport of fixed size, as the mail list's: the mask's clip is taken from it as it is laid out.
        var viewport = UiTree.Rect(page, "Viewport", size.X, size.Y);
        viewport.AddComponent<Mask>();
        // The mask needs a graphic to cut with, and the scroll needs something to drag between the
        // cells; a nearly clear picture serves both.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "Content", size.X, 0);
        // Anchors and pivot are at the top centre, so the content grows downwards as rows are
        // added and the first row stays in place. The −10 leaves a small gap above it.
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10));
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (new Vector2(cellWidth, cellHeight), new Vector2(22, 22), GridConstraint.FixedColumnCount, columns, UiAlignment.UpperCenter);
        // The content starts with height 0; the fitter sets it from the rows the layout reports.
        // Without it the scroll would have no length to move through.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The ScrollRect goes on the page, two levels above the returned content, and moves
        // vertically only.
        var scrolling = page.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        _ = theme;
        return content;
    }

    /// <summary>A prize cell: quality frame, icon, the new mark, the name under it and the (unused) details text.</summary>
    private static Node PrizeCell(Node parent, string name, Theme theme, bool newMark)
    {
        // The cell is 170 by 210. The frame spans −50 to 100 and the name −105 to −65, so neither
        // crosses the cell's edges at ±105.
        var cell = UiTree.Rect(parent, name, Cell, Cell + 40);
        // Frame, mark and name all inside the cell, so a list's mask that holds the cell shows the name too.
        KitUi.Panel(cell, "_Image_Quility", theme, "frame_1", Cell - 20, Cell - 20, 0, 25, raycast: true);
        KitUi.Icon(cell, "_Image_Icon", theme, "item_starcard", Cell - 60, 0, 25);
        // The height is worked out from the cell's top: 85 + 20 = 105 is half the cell, less a
        // margin of 4 and half the mark's height, 17, which gives 84.
        var mark = KitUi.Panel(cell, "_Image_New", theme, "badge", 70, 34, 46, Cell / 2 + 20 - 4 - 17, raycast: false);
        KitUi.Label(mark, "Text", "新", theme.CaptionSize - 2, theme.Text, bold: true);
        // The mark is built in both cases and just hidden when not wanted, so a lookup of
        // "_Image_New" finds a node in either kind of cell.
        if (!newMark) mark.Hidden();
        var name2 = UiTree.Rect(cell, "Image_NameBG", Cell, 40, 0, -Cell / 2);
        Label(name2, "_Text_Name", "", Cell, 40, 0, 0, theme.CaptionSize - 2, theme.Text, UiAlignment.MiddleCenter);
        Label(cell, "_Text_Details", "", 60, 30, 50, -40, theme.CaptionSize - 4, theme.Text, UiAlignment.MiddleRight);
        return cell;
    }

    /// <summary>
    /// Returns the Text component, not its node, so callers that want to hide it go through Node.
    /// Raycast is turned off to let a press pass through the words to the button behind them.
    /// </summary>
    private static Text Label(Node parent, string name, string content, float width, float height, float x, float y, int size, Color colour,
        UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (content, size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
