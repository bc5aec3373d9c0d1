/*
 * Builds the shop's four dialogs, one public method for each, as children of the root passed in.
 * They follow one pattern: a full-screen area, a dimming layer, the window and its parts, and last
 * the hiding of the whole area, so the dialogs can be added in any order without one showing.
 * Hiding the area is separate from hiding a button inside it: a button hidden here stays hidden
 * when its dialog opens. GivingAsk alone attaches a controller to its area, and it borrows the
 * friend row from ShopCellTemplates.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using static Encore.Content.Screens.LoginScreenParts;
using static Encore.Content.Screens.ShopPanelTemplate;

namespace Encore.Content.Screens;

/// <summary>
/// The shop's dialogs: the single purchase "_Shopping_Cart", the clothes cart "_Shopping_ClothCart", the use tips
/// "_Shopping_UseTips" and the give-and-ask dialog "_GivingAsk_SelectFriend". Each sits over a dimmed screen and
/// starts hidden; node names are what <see cref="ShowBuyDetails"/> and <see cref="ShopGivingAskPanel"/> find.
/// </summary>
public static class ShopDialogTemplates
{
    private static Image Picture(Node parent, string name, float size, float x, float y)
    {
        var image = UiTree.Rect(parent, name, size, size, x, y).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the purchase of one item: its unit price above, the count in the middle, the total
    /// below. Prices, name and pictures are left empty; the fixed captions are set here.
    /// </summary>
    public static void Cart(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Shopping_Cart");
        Dimmed(area, "Image_Dim");
        var main = KitUi.Window(area, "MainUI", theme, 760, 620, 0, 0, "购买");
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 64, 340, 262, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        // The quality picture comes first so the smaller icon is drawn on top of it, with 19 units
        // of quality showing all round.
        Picture(main, "_Image_ItemQuality", 150, -230, 110);
        Picture(main, "_Image_ItemIcon", 112, -230, 110);
        TextAt(main, "_Text_Name", 400, 56, 90, 150, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleLeft, bold: true);
        TextAt(main, "Text_Unit", 100, 40, -60, 80, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Content = "单价";
        Picture(main, "_Image_ItemMoneyIcon", 40, 30, 80);
        TextAt(main, "_Text_ItemMoneyCount", 200, 40, 150, 80, theme.NumberSize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        TextAt(main, "Text_Count", 120, 44, -230, -40, theme.BodySize, theme.TextMuted).Content = "数量";
        KitUi.Icon(main, "_Button_Del", theme, "button_back", 60, -110, -40, raycast: true).AddComponent<ButtonPointer>();
        // Takes whole numbers and starts at the text "1". It spans -70 to 110, which leaves 10
        // units to the minus button on its left and the plus button on its right.
        Input(main, "_InputField", theme, "1", 180, 60, 20, -40, InputContentType.IntegerNumber, 3);
        KitUi.Icon(main, "_Button_Add", theme, "button_plus", 60, 150, -40, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Panel(main, "Image_Total", theme, "currency_bar", 360, 64, 0, -130, raycast: false);
        TextAt(main, "Text_Total", 100, 44, -110, -130, theme.BodySize - 2, theme.TextMuted).Content = "总价";
        Picture(main, "_Image_MoneyIcon", 44, -30, -130);
        TextAt(main, "_Text_MoneyCount", 160, 50, 70, -130, theme.NumberSize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        // Unlike the clothes cart's buttons, these three have places of their own, 220 apart, so
        // they can all be shown together. Buying is the one offered at the start.
        PointerButton(main, "_Button_Giving", theme, KitButtonStyle.Secondary, "赠送", 190, 76, -220, -240).Hidden();
        PointerButton(main, "_Button_AskFor", theme, KitButtonStyle.Secondary, "索要", 190, 76, 0, -240).Hidden();
        PointerButton(main, "_Button_Buy", theme, KitButtonStyle.Primary, "购买", 190, 76, 220, -240);
        area.Hidden();
    }

    /// <summary>
    /// Builds the cart for several clothes: a scrolling list of rows, a sum for each of three
    /// currencies, and buttons that let one window serve buying, giving and asking.
    /// </summary>
    public static void ClothCart(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Shopping_ClothCart");
        Dimmed(area, "Image_Dim");
        var main = KitUi.Panel(area, "MainUI", theme, "window", 1200, 860, 0, -10);
        var top = KitUi.Panel(main, "Image_top_BG", theme, "window_header", 1194, 88, 0, 380, raycast: false);
        // Named with the leading underscore like the other nodes that code looks up, so the title
        // can be changed from its default when the cart is used for giving or asking.
        TextAt(top, "_Text_Title", 600, 80, 0, 0, theme.TitleSize - 4, theme.Text, bold: true).Content = "购物车";
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 64, 550, 380, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        var view = UiTree.Rect(main, "Scroll_View", 1100, 540, 0, 50);
        // Takes raycasts so that a drag that starts in the empty space between rows still lands on
        // the list.
        view.Picture(theme.PanelDark.WithAlpha(0.4f), raycast: true);
        var viewport = UiTree.Stretch(view, "Viewport");
        // The mask clips rows to the viewport. The white fill on the same node gives it an area to
        // work with while staying all but invisible.
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", 1100, 540);
        // Anchors and pivot sit at the top centre, so the content hangs from the viewport's top
        // edge and grows downwards as rows are added. With a centred pivot it would grow both ways
        // and push the first rows out of view.
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        // Child control is off, so rows keep their own size of 1060 × 124. Five rows need 5 × 124
        // + 4 × 10 = 660 units before padding, more than the 540 in view, and the list then
        // scrolls.
        var layout = content.AddComponent<VerticalLayoutGroup>();
        (layout.Spacing, layout.Padding, layout.ChildControlHeight, layout.ChildControlWidth, layout.ChildAlignment) = (10, new Padding(0, 0, 10, 10), false, false, UiAlignment.UpperCenter);
        // Sets the content's height from its rows. Without it the height would stay at 540 and the
        // scroll view would have nothing to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        Sum(main, "GlodSum", "_Image_GoldIcon", "_Text_GoldValue", "金币", theme, -380);
        Sum(main, "DiamondSum", "_Image_DiamondIcon", "_Text_DiamondValue", "钻石", theme, -80);
        Sum(main, "BindDiamondSum", "_Image_BindIcon", "_Text_BindValue", "绑钻", theme, 220);
        PointerButton(main, "_Button_GivingOpen", theme, KitButtonStyle.Secondary, "赠送好友", 220, 76, -380, -350).Hidden();
        PointerButton(main, "_Button_AskForOpen", theme, KitButtonStyle.Secondary, "向好友索要", 220, 76, -130, -350).Hidden();
        // Buy, Giving and AskFor share one spot, and Buy alone starts visible. Code that shows one
        // of the others has to hide the rest, or they overlap.
        PointerButton(main, "_Button_Buy", theme, KitButtonStyle.Primary, "购买", 240, 76, 400, -350);
        PointerButton(main, "_Button_Giving", theme, KitButtonStyle.Primary, "选择好友", 240, 76, 400, -350).Hidden();
        PointerButton(main, "_Button_AskFor", theme, KitButtonStyle.Primary, "选择好友", 240, 76, 400, -350).Hidden();
        area.Hidden();
    }

    /// <summary>
    /// Adds one currency's total. The icon and value nodes take their names from the caller because
    /// the three sums differ in them; the value reads "0" until a total is set.
    /// </summary>
    private static void Sum(Node main, string name, string icon, string value, string label, Theme theme, float x)
    {
        var sum = KitUi.Panel(main, name, theme, "currency_bar", 260, 60, x, -262, raycast: false);
        TextAt(sum, "Text_Label", 70, 44, -80, 0, theme.CaptionSize, theme.TextMuted).Content = label;
        Picture(sum, icon, 40, -20, 0);
        TextAt(sum, value, 120, 50, 60, 0, theme.NumberSize - 4, theme.Gold, bold: true).Content = "0";
    }

    /// <summary>
    /// Builds the question asked after buying a gift box: open it now or later. Title and hint are
    /// fixed; picture, number and name are filled in for the item.
    /// </summary>
    public static void UseTips(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_Shopping_UseTips");
        Dimmed(area, "Image_Dim");
        var main = KitUi.Window(area, "MainUI", theme, 640, 520, 0, 0, "立即打开");
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 64, 280, 212, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        Picture(main, "_Image_ItemQuality", 150, 0, 70);
        Picture(main, "_Image_ItemIcon", 112, 0, 70);
        // Added after the pictures, so the number is drawn over their lower right part.
        TextAt(main, "_Text_NumberValue", 120, 40, 60, 10, theme.BodySize, theme.Gold, UiAlignment.MiddleRight, bold: true);
        TextAt(main, "_Text_Name", 500, 50, 0, -50, theme.BodySize + 2, theme.Text, bold: true);
        TextAt(main, "Text_Hint", 500, 40, 0, -100, theme.CaptionSize, theme.TextMuted).Content = "礼盒已放入背包，是否立即打开?";
        PointerButton(main, "_Button_Cancle", theme, KitButtonStyle.Secondary, "稍后", 200, 72, -130, -190);
        PointerButton(main, "_Button_Use", theme, KitButtonStyle.Primary, "打开", 200, 72, 130, -190);
        area.Hidden();
    }

    /// <summary>
    /// Builds the dialog in two steps that share its right half: first the friend view, then the
    /// words view. The goods and their total stay on the left throughout.
    /// </summary>
    public static void GivingAsk(Node root, Theme theme)
    {
        var area = UiTree.Stretch(root, "_GivingAsk_SelectFriend");
        Dimmed(area, "Image_Dim");
        var frame = KitUi.Panel(area, "Image_BG", theme, "window", 1500, 860, 0, -10, raycast: true);
        var top = KitUi.Panel(area, "Image_top_BG", theme, "window_header", 1494, 88, 0, 370, raycast: false);
        // Left without text, since the same dialog serves both giving and asking.
        TextAt(top, "_Text_Title", 600, 80, 0, 0, theme.TitleSize - 4, theme.Text, bold: true);
        KitUi.Icon(area, "_Button_Close", theme, "button_close", 64, 700, 370, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        _ = frame;

        // The goods strip on the left, with the total in diamonds under it.
        KitUi.Panel(area, "Image_Items", theme, "panel", 520, 560, -440, 40, raycast: false);
        TextAt(area, "Text_Items", 400, 44, -440, 290, theme.BodySize, theme.Gold, bold: true).Content = "所选商品";
        var items = UiTree.Rect(area, "_ScrollView_Items", 480, 480, -440, 20);
        var viewport = UiTree.Stretch(items, "Viewport");
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", 480, 480);
        // Cells are the size of "ShopGivingAskItem". Three fit across, 3 × 130 + 2 × 18 = 426 of
        // 480, and three down, 3 × 150 + 2 × 12 = 474 of 480, so the strip shows nine goods at
        // once.
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.ChildAlignment) = (new Vector2(130, 150), new Vector2(18, 12), UiAlignment.UpperCenter);
        var cost = KitUi.Panel(area, "AllCost", theme, "currency_bar", 420, 64, -440, -300, raycast: false);
        TextAt(cost, "Text_Label", 120, 44, -130, 0, theme.BodySize - 2, theme.TextMuted).Content = "共需";
        KitUi.Icon(cost, "Image_Diamond", theme, "icon_diamond", 44, -40, 0);
        var value = TextAt(cost, "_Text_GoldValue", 180, 50, 80, 0, theme.NumberSize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        value.Content = "0";

        // The friend view.
        var friends = UiTree.Rect(area, "_RightFriend", 840, 640, 300, -20);
        var search = UiTree.Rect(friends, "SearchFriend", 800, 72, 0, 270);
        var field = UiTree.Rect(search, "TextField", 560, 64, -100, 0);
        Input(field, "_InputField", theme, "输入好友ID或昵称", 560, 64, 0, 0);
        // Lies inside the right end of the field, which reaches x 180, and is added after it so
        // that it is drawn on top and gets the press.
        KitUi.Icon(search, "_Button_DelectContent", theme, "button_close", 48, 150, 0, raycast: true).AddComponent<ButtonPointer>();
        PointerButton(search, "_Button_Search", theme, KitButtonStyle.Primary, "搜索", 180, 64, 300, 0);
        var list = UiTree.Rect(friends, "_ScrollView_Friends", 800, 500, 0, -40);
        list.Picture(theme.PanelDark.WithAlpha(0.4f), raycast: true);
        var fViewport = UiTree.Stretch(list, "Viewport");
        fViewport.AddComponent<Mask>();
        fViewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var fContent = UiTree.Rect(fViewport, "_Content", 800, 500);
        // Hung from the top like the clothes cart's list. Friend rows are 110 high, so four fit in
        // the 500 units before padding (470) and a fifth (590) makes it scroll.
        var frt = fContent.GetComponent<RectTransform>()!;
        (frt.AnchorMin, frt.AnchorMax, frt.Pivot, frt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        var layout = fContent.AddComponent<VerticalLayoutGroup>();
        (layout.Spacing, layout.Padding, layout.ChildControlHeight, layout.ChildControlWidth, layout.ChildAlignment) = (10, new Padding(0, 0, 10, 10), false, false, UiAlignment.UpperCenter);
        fContent.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var fScroll = list.AddComponent<ScrollRect>();
        (fScroll.Content, fScroll.Viewport, fScroll.Horizontal) = (frt, fViewport.GetComponent<RectTransform>(), false);
        TextAt(friends, "_Text_NoFriendTips", 600, 60, 0, -40, theme.BodySize, theme.TextMuted).Content = "暂无可选择的好友";
        // Finds the text just added by its name, because the line above yields the string and not
        // the node. Rename both together, or the lookup fails.
        friends.Find("_Text_NoFriendTips")!.Hidden();

        // The words view.
        var words = UiTree.Rect(area, "_RightWords", 840, 640, 300, -20);
        // FriendItem places its row at the centre, so it is moved to the top here. It shows the
        // chosen friend, and this view has its own buttons below.
        ShopCellTemplates.FriendItem(words, theme, "_Shop_FriendItem", buttons: false).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 250);
        var toggles = UiTree.Rect(words, "Toggle_Select", 800, 60, 0, 150);
        var group = toggles.AddComponent<ToggleGroup>();
        string[] names = ["_Toggle_Normal", "_Toggle_Surprised", "_Toggle_Birthday", "_Toggle_Couple"];
        // Paired with the names by index, and the loop runs over the names, so a new toggle needs
        // an entry in both arrays; a missing label would throw.
        string[] labels = ["自定义", "惊喜", "生日", "情侣"];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres fall at -300, -100, 100 and 300, with 20 units between the 180-wide toggles.
            var t = KitUi.Panel(toggles, names[i], theme, "tab_off", 180, 54, -300 + i * 200, 0);
            var mark = UiTree.Rect(t, "Checkmark", 180, 54);
            mark.Skin(theme, "tab_on", raycast: false);
            TextAt(t, "Text", 170, 50, 0, 0, theme.CaptionSize, theme.Text, bold: true).Content = labels[i];
            var toggle = t.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (mark.GetComponent<Image>(), group);
            // The first toggle, for the player's own words, starts on without raising a change
            // event.
            toggle.SetIsOnWithoutNotify(i == 0);
        }
        var box = KitUi.Panel(words, "Image_WordsContent", theme, "panel", 780, 240, 0, -20, raycast: false);
        // Shares the name "_InputField" with the search field in the friend view, so a lookup has
        // to start from the right view.
        Input(box, "_InputField", theme, "写下想说的话……", 740, 200, 0, 0);
        PointerButton(words, "_Button_Giving", theme, KitButtonStyle.Primary, "赠送", 240, 76, 0, -250).Hidden();
        PointerButton(words, "_Button_AskFor", theme, KitButtonStyle.Primary, "索要", 240, 76, 0, -250).Hidden();
        // The dialog opens on the friend view; both views cover the same area, so one must be
        // hidden while the other shows.
        words.Hidden();
        area.AddComponent<ShopGivingAskPanel>();
        area.Hidden();
    }
}
