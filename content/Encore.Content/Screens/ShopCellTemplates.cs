/*
 * Builds the shop's cells as ready-made node trees under one parent, which AddAll fills in a
 * single pass. A builder makes the cell's root, places its parts by offsets from the centre, hides
 * the optional ones and adds the cell's own component last, when the named children that component
 * works with are in place. Pictures and most texts are left empty for that component to fill.
 * FriendItem also serves the give-and-ask dialog, which builds a second row from it under another
 * name and without buttons.
 */
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using static Encore.Content.Screens.ShopPanelTemplate;

namespace Encore.Content.Screens;

/// <summary>
/// The shop's cell templates under "_ShopTemplates": the goods cell "ShopItem", the banner "ShopHotAdItem", the gift
/// box "ShopGiftBoxItem" and its content "ShopGiftBoxSingleItem", the cart row "ShopClothCartItem", the goods of the
/// give-and-ask strip "ShopGivingAskItem" and the friend row "ShopFriendItem". Node names are what each cell finds.
/// </summary>
public static class ShopCellTemplates
{
    /// <summary>
    /// The goods and gift box sizes also size the selection frame and, through MarkY, place the
    /// corner marks. The other parts have fixed offsets and do not follow a changed size.
    /// </summary>
    public const float GoodsWidth = 164, GoodsHeight = 240, BoxWidth = 184, BoxHeight = 240, SingleWidth = 180, SingleHeight = 160;
    public const float CartRowWidth = 1060, CartRowHeight = 124;

    public static void AddAll(Node parent, Theme theme)
    {
        Goods(parent, theme);
        Banner(parent, theme);
        GiftBox(parent, theme);
        Single(parent, theme);
        CartRow(parent, theme);
        GivingAskItem(parent, theme);
        FriendItem(parent, theme);
    }

    /// <summary>The corner marks' height; they sit a few pixels inside the cell's top edge, above its picture.</summary>
    private const float MarkHeight = 28;

    /// <summary>
    /// Gives the centre of a mark, measured from the cell's centre. For a 240-high cell that is 120
    /// - 4 - 14 = 102, so the mark's top edge lies at 116, 4 units below the cell's.
    /// </summary>
    private static float MarkY(float cellHeight) => cellHeight / 2 - 4 - MarkHeight / 2;

    /// <summary>
    /// Tints the shared badge picture instead of using one per mark, and returns the mark hidden,
    /// so a new cell shows none until one is switched on.
    /// </summary>
    private static Node Mark(Node parent, string name, Theme theme, string label, Color colour, float x, float y)
    {
        var mark = KitUi.Panel(parent, name, theme, "badge", 64, MarkHeight, x, y, raycast: false);
        mark.GetComponent<Image>()!.Color = colour;
        KitUi.Label(mark, "Text", label, theme.CaptionSize - 6, theme.Text, bold: true);
        return mark.Hidden();
    }

    /// <summary>
    /// A square image with no picture set yet. It is taken out of raycasts so that a press on it
    /// reaches the cell behind.
    /// </summary>
    private static Image Picture(Node parent, string name, float size, float x, float y)
    {
        var image = UiTree.Rect(parent, name, size, size, x, y).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A goods cell: frame, icon, name, the price row at y −104 (list price struck through beside the price paid), labels, limits.</summary>
    private static void Goods(Node parent, Theme theme)
    {
        var cell = KitUi.Panel(parent, "ShopItem", theme, "cell", GoodsWidth, GoodsHeight);
        Picture(cell, "_Image_Quility", 112, 0, 30);
        Picture(cell, "_Image_icon", 84, 0, 30);
        // Best fit shrinks a long name, down to size 14 at the least, to keep it on one line
        // instead of wrapping it towards the price row.
        var name = TextAt(cell, "_Text_Name", 150, 30, 0, -42, theme.CaptionSize - 2, theme.Text);
        (name.HorizontalOverflow, name.BestFit, name.MinSize, name.MaxSize) = (Engine.Ui.Fonts.HorizontalWrap.Overflow, true, 14, theme.CaptionSize - 2);
        KitUi.Panel(cell, "Image_PriceBar", theme, "currency_bar", 150, 32, 0, -104, raycast: false);
        Picture(cell, "_Image_MoneyIcon", 34, -30, -104);
        TextAt(cell, "_Text_Money", 90, 36, 26, -104, theme.CaptionSize, theme.Gold, bold: true);
        // The strike line and the second price start hidden, so a new cell shows a single price.
        UiTree.Rect(cell, "_Image_Line", 46, 3, 0, -104).Picture(theme.Warning, raycast: false).Hidden();
        TextAt(cell, "_Text_MoneyDiscount", 70, 36, 48, -104, theme.CaptionSize, theme.Gold, bold: true).Node.Hidden();
        // NEW and HOT share one spot, as do VIP and the discount badge below. If both of a pair
        // were shown, the later one would cover the earlier, so show one of each pair at a time.
        Mark(cell, "_Image_IsNew", theme, "NEW", theme.Accent, -46, MarkY(GoodsHeight));
        Mark(cell, "_Image_IsHot", theme, "HOT", theme.Accent2, -46, MarkY(GoodsHeight));
        Mark(cell, "_Image_VIP", theme, "VIP", theme.Violet, 46, MarkY(GoodsHeight));
        // The selection glows behind the cell's content.
        var picked = KitUi.Panel(cell, "_Image_Select", theme, "cell_selected", GoodsWidth, GoodsHeight, 0, 0, raycast: false);
        // Siblings are drawn in order. Left where it was added, this cell-sized frame would lie
        // over the pictures, name and price.
        picked.SetAsFirstSibling();
        picked.Hidden();
        // Fits between the name and the price bar: it spans y -84 to -60, while the name ends at
        // -57 and the bar begins at -88.
        var limit = KitUi.Panel(cell, "_LimitBuy", theme, "badge", 150, 24, 0, -72, raycast: false);
        limit.GetComponent<Image>()!.Color = theme.PanelDark.WithAlpha(0.85f);
        TextAt(limit, "_Text_LimitBuy", 150, 24, 0, 0, theme.CaptionSize - 6, theme.Text);
        limit.Hidden();
        // Built by hand rather than with Mark because its text changes and needs the name
        // "_Text_Discount"; Mark's fixed label is just "Text".
        var discount = KitUi.Panel(cell, "_Discount", theme, "badge", 64, MarkHeight, 46, MarkY(GoodsHeight), raycast: false);
        discount.GetComponent<Image>()!.Color = theme.Warning;
        TextAt(discount, "_Text_Discount", 64, MarkHeight, 0, 0, theme.CaptionSize - 6, theme.Text, bold: true);
        discount.Hidden();
        var time = KitUi.Panel(cell, "_TimeLimit", theme, "badge", 150, 28, 0, 84, raycast: false);
        TextAt(time, "_Text_TimeLimit", 150, 28, 0, 0, theme.CaptionSize - 6, theme.Text);
        time.Hidden();
        // The owned band lies across the piece's picture: a near-opaque track, so the picture's lines do not run through its text.
        var owned = KitUi.Panel(cell, "_Image_Owned", theme, "bar_track", 110, 34, 0, 40, raycast: false);
        KitUi.Label(owned, "Text", "已拥有", theme.CaptionSize - 2, theme.Text, bold: true);
        owned.Hidden();
        // The press belongs to the whole cell, which is why the pictures and panels inside it are
        // kept out of raycasts.
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<ShopItem>();
    }

    private static void Banner(Node parent, Theme theme)
    {
        var cell = UiTree.Rect(parent, "ShopHotAdItem", 900, 250);
        var picture = UiTree.Stretch(cell, "_Image_AD").AddComponent<RawImage>();
        picture.RaycastTarget = false;
        // The banner picture ignores raycasts, so this almost invisible white fill gives the
        // button its area to hit, even before a picture is loaded.
        cell.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<ShopHotAdItem>();
    }

    /// <summary>
    /// Follows the goods cell's scheme in a wider box: optional parts start hidden, and the
    /// selection frame is moved behind the content.
    /// </summary>
    private static void GiftBox(Node parent, Theme theme)
    {
        var cell = KitUi.Panel(parent, "ShopGiftBoxItem", theme, "cell", BoxWidth, BoxHeight);
        Picture(cell, "_Image_Icon", 112, 0, 28);
        TextAt(cell, "_Text_Name", 180, 34, 0, -48, theme.CaptionSize, theme.Text, bold: true);
        KitUi.Panel(cell, "Image_PriceBar", theme, "currency_bar", 176, 40, 0, -96, raycast: false);
        Picture(cell, "_Image_MoneyIcon", 34, -56, -96);
        TextAt(cell, "_Text_MoneyValue", 80, 36, 0, -96, theme.CaptionSize, theme.Gold, bold: true);
        // Centred on the list price, which is also at x 0, so that showing the line strikes that
        // price through.
        UiTree.Rect(cell, "_Image_Line", 56, 3, 0, -96).Picture(theme.Warning, raycast: false).Hidden();
        TextAt(cell, "_Text_MoneyDiscount", 70, 36, 56, -96, theme.CaptionSize, theme.Gold, bold: true).Node.Hidden();
        Mark(cell, "_Image_IsNew", theme, "NEW", theme.Accent, -60, MarkY(BoxHeight));
        Mark(cell, "_Image_IsHot", theme, "HOT", theme.Accent2, -60, MarkY(BoxHeight));
        var time = KitUi.Panel(cell, "_LimitTime", theme, "badge", 170, 28, 0, 84, raycast: false);
        TextAt(time, "_Text_LimitTime", 170, 28, 0, 0, theme.CaptionSize - 6, theme.Text);
        time.Hidden();
        var picked = KitUi.Panel(cell, "_Image_Select", theme, "cell_selected", BoxWidth, BoxHeight, 0, 0, raycast: false);
        picked.SetAsFirstSibling();
        picked.Hidden();
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<ShopGiftBoxItem>();
    }

    private static void Single(Node parent, Theme theme)
    {
        var cell = KitUi.Panel(parent, "ShopGiftBoxSingleItem", theme, "cell", SingleWidth, SingleHeight);
        Picture(cell, "_Image_Quility", 104, 0, 18);
        Picture(cell, "_Image_icon", 80, 0, 18);
        TextAt(cell, "_Text_Name", 170, 30, 0, -56, theme.CaptionSize - 4, theme.Text);
        // Sits 7 units inside the top and right edges: 66 + 17 = 83 of 90 across, 56 + 17 = 73 of
        // 80 up. Hidden until the cell calls for it.
        KitUi.Icon(cell, "_Image_rare", theme, "star_5", 34, 66, 56).Hidden();
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<ShopGiftBoxSingleItem>();
    }

    /// <summary>A cart row: frame, icon and name on the left, the price of the chosen duration, up to three duration toggles, the tick, the mask.</summary>
    private static void CartRow(Node parent, Theme theme)
    {
        var row = KitUi.Panel(parent, "ShopClothCartItem", theme, "cell", CartRowWidth, CartRowHeight);
        var tick = KitUi.Panel(row, "_Button_Select", theme, "checkbox_off", 52, 52, -490, 0);
        tick.AddComponent<ButtonPointer>();
        // Lies exactly over the empty box and is not hidden here, so a new row looks ticked until
        // this node is switched off.
        KitUi.Panel(tick, "_Image_Select", theme, "checkbox_on", 52, 52, 0, 0, raycast: false);
        Picture(row, "_Image_Quility", 104, -390, 0);
        Picture(row, "_Image_Icon", 80, -390, 0);
        TextAt(row, "_Text_name", 220, 40, -200, 18, theme.BodySize - 2, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Picture(row, "_Image_MoneyIcon", 34, -290, -26);
        TextAt(row, "_Text_Money", 160, 36, -190, -26, theme.BodySize - 2, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        // The pivot moves to the left edge and the position to -100, which leaves the strip where
        // it was, from -100 to 500. From then on a change of width moves the right end alone, so
        // the strip can be cut to fewer durations.
        var bg = KitUi.Panel(row, "_Image_ButtonBg", theme, "currency_bar", 600, 63, 200, 0, raycast: false);
        var rt = bg.GetComponent<RectTransform>()!;
        (rt.Pivot, rt.AnchoredPosition) = (new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(-100, 0));
        var group = row.AddComponent<ToggleGroup>();
        for (int k = 1; k <= 3; k++)
        {
            // Centres fall at 12, 187 and 362. The first button starts about 30 units inside the
            // strip, 82 being roughly half its width, and the step of 175 leaves gaps of 10.
            var button = KitUi.Panel(row, "_Button_" + k, theme, "tab_off", 165, 51, -100 + 30 + 82 + (k - 1) * 175, 0);
            var mark = UiTree.Rect(button, "Checkmark", 165, 51);
            mark.Skin(theme, "tab_on", raycast: false);
            TextAt(button, "_Text_Time" + k, 150, 48, 0, 0, theme.CaptionSize, theme.Text, bold: true);
            var toggle = button.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (mark.GetComponent<Image>(), group);
            // Starts with the third duration chosen and raises no change event while the row is
            // still being built.
            toggle.SetIsOnWithoutNotify(k == 3);
            button.AddComponent<ButtonPointer>();
        }
        // Added after the other parts, so it covers them, and it takes raycasts, so while shown it
        // keeps presses from the tick and the duration buttons.
        var mask = UiTree.Stretch(row, "_Image_Mask").Picture(theme.PanelDark.WithAlpha(0.72f), raycast: true);
        TextAt(mask, "Text", 400, 40, 200, 0, theme.CaptionSize, theme.TextMuted).Content = "该商品不可赠送或索要";
        mask.Hidden();
        row.AddComponent<ShopClothCartItem>();
    }

    private static void GivingAskItem(Node parent, Theme theme)
    {
        // The size matches the grid cells of the give-and-ask dialog's goods strip; change both
        // together.
        var cell = UiTree.Rect(parent, "ShopGivingAskItem", 130, 150);
        Picture(cell, "_Image_Quility", 112, 0, 16);
        Picture(cell, "_Image_Icon", 84, 0, 16);
        var count = UiTree.Rect(cell, "_Text_ItemNumber", 120, 34, 0, -56).AddComponent<Text>();
        (count.FontSize, count.Color, count.Alignment, count.RaycastTarget) = (theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, false);
        KitUi.Bold(count);
        cell.AddComponent<ShopGivingAskItem>();
    }

    /// <summary>A friend row: head, name, level, online state and the give or ask button.</summary>
    internal static Node FriendItem(Node parent, Theme theme, string name = "ShopFriendItem", bool buttons = true)
    {
        var row = KitUi.Panel(parent, name, theme, "cell", 620, 110);
        // The head is 72 wide in a ring of 84, which leaves 6 units of ring visible all round.
        var ring = KitUi.Panel(row, "_PlayIconMask", theme, "avatar_ring", 84, 84, -250, 0, raycast: false);
        var head = UiTree.Rect(ring, "_PlayerIcon", 72, 72).AddComponent<Image>();
        head.RaycastTarget = false;
        TextAt(row, "_Name", 260, 40, -70, 18, theme.BodySize - 2, theme.Text, UiAlignment.MiddleLeft, bold: true);
        TextAt(row, "Text_Lv", 60, 32, -170, -24, theme.CaptionSize - 2, theme.Gold, UiAlignment.MiddleLeft).Content = "LV.";
        TextAt(row, "_LevelNum", 60, 32, -126, -24, theme.CaptionSize - 2, theme.Gold, UiAlignment.MiddleLeft);
        TextAt(row, "_State", 180, 32, -10, -24, theme.CaptionSize - 2, theme.Success, UiAlignment.MiddleLeft);
        // With buttons false the row has no "_Button_Giving" or "_Button_AskFor" node at all, so
        // code that looks for them must cope with finding nothing.
        if (buttons)
        {
            // Give and ask occupy the same spot and both start hidden; the row is meant to show
            // one of them, depending on what the player is doing.
            LoginScreenParts.PointerButton(row, "_Button_Giving", theme, KitButtonStyle.Primary, "赠送", 150, 64, 210, 0).Hidden();
            LoginScreenParts.PointerButton(row, "_Button_AskFor", theme, KitButtonStyle.Secondary, "索要", 150, 64, 210, 0).Hidden();
        }
        row.AddComponent<ShopFriendItem>();
        return row;
    }
}
