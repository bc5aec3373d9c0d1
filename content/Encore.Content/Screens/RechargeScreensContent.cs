/*
 * Builds the recharge screen and two pieces of interface that other screens carry. Add packs the
 * screen's tree, in which ProductCell makes one grid cell for each entry of StartPrices, so that
 * array sets both the number of cells and their first prices. CurrencyBar and BuyDiamondWindow are
 * not packed here: each hangs its nodes under the parent it is given and returns its top node. The
 * methods share no state that changes as they run.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Encore.IOS;
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The recharge screen "uiPanel/rechargepanel" (six product cells "Center/Scroll View/Viewport/Content/0".."5", each
/// with its buy button and price, the double-recharge ribbon "_Image_First" and tag "_Tag1"), and the two pieces
/// other screens carry: the currency bar (<see cref="CurrencyBar"/>) and the "not enough diamonds" window
/// (<see cref="BuyDiamondWindow"/>).
/// </summary>
public static class RechargeScreensContent
{
    public const float CellWidth = 440, CellHeight = 330;

    /// <summary>The prices the cells start with, before the screen writes its price list's.</summary>
    private static readonly int[] StartPrices = [600, 3000, 6800, 12800, 32800, 64800];

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Recharge);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], RechargePanel(theme), path);
    }

    private static Text TextAt(Node parent, string name, float w, float h, float x, float y, int size, Color colour, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        // Makes a plain Text whose Content the caller sets; with its raycast target off, presses
        // pass through to whatever lies behind.
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    public static Node RechargePanel(Theme theme)
    {
        var root = UiTree.Stretch(null, "RechargePanel");
        root.Skin(theme, "background");

        var top = UiTree.Rect(root, "Top", 1920, 120, 0, 480);
        KitUi.Icon(top, "_ButtonBack", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_diamond", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "充值", theme.TitleSize - 4, theme.Text, bold: true);

        var center = UiTree.Rect(root, "Center", 1560, 820, 0, -40);
        KitUi.Panel(center, "Image_Panel", theme, "panel", 1560, 820, raycast: false);
        var scroll = UiTree.Rect(center, "Scroll View", 1440, 720, 0, 10);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        // With ShowMaskGraphic off, the white picture added next clips the cells without being
        // drawn, yet it still takes raycasts, so a drag between two cells reaches the scroll view.
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White, raycast: true);
        var content = UiTree.Stretch(viewport, "Content");
        // Three columns of 440 with gaps of 40 take 1400 of the viewport's 1440, and two rows of
        // 330 take 700 of its 720. A seventh product would open a third row and need 1070, while
        // the content, stretched to the viewport, is given no greater height here.
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) =
            (new Vector2(CellWidth, CellHeight), new Vector2(40, 40), GridConstraint.FixedColumnCount, 3, UiAlignment.MiddleCenter);
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal, scrolling.Vertical, scrolling.MovementType) =
            (content.GetComponent<RectTransform>(), viewport.GetComponent<RectTransform>(), false, true, ScrollMovement.Clamped);
        for (int i = 0; i < StartPrices.Length; i++) ProductCell(content, i, theme);
        // Fills y from -400 to -360, between the scroll view's lower edge at -350 and the panel's
        // at -410.
        TextAt(center, "Text_Hint", 1400, 40, 0, -380, theme.CaptionSize, theme.TextMuted).Content = "充值的钻石即时到账，可用于商城、星光咖啡馆与星光宝典";

        root.AddComponent<UIRechargePanel>();
        return root;
    }

    /// <summary>A product cell: the diamonds it brings over a large gem, the buy button with its price, the ribbon and the extra-diamond tag.</summary>
    private static void ProductCell(Node content, int index, Theme theme)
    {
        // The index is also the node's name; the invariant culture keeps it the same whatever the
        // device's language.
        var cell = KitUi.Panel(content, index.ToString(System.Globalization.CultureInfo.InvariantCulture), theme, "cell", CellWidth, CellHeight);
        UiTree.Rect(cell, "Image_Glow", 260, 260, 0, 40).Skin(theme, "glow", raycast: false);
        // The gem grows with the index: 56 for cell 0, 136 for cell 5.
        KitUi.Icon(cell, "Image_Diamond", theme, "icon_diamond", 56 + 16 * index, 0, 50);
        // The number is right aligned and ends at x 36, the unit left aligned from 44, so a longer
        // number grows to the left and the unit stays put.
        var amount = UiTree.Rect(cell, "Amount", 360, 50, 0, -40);
        TextAt(amount, "_Text_Diamond", 200, 50, -64, 0, theme.NumberSize + 4, theme.Cyan, UiAlignment.MiddleRight, bold: true).Content = "0";
        TextAt(amount, "Text_Unit", 120, 50, 104, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft).Content = "钻石";
        var buy = PointerButton(cell, "_Button", theme, KitButtonStyle.Primary, "", 280, 78, 0, -110);
        // PointerButton must give the button a child "Text" with a UIText, or the build stops here
        // with a null reference. Localization is switched off and the key cleared, since a price
        // is a number and not a translated text.
        var price = buy.Find("Text")!.GetComponent<UIText>()!;
        (price.IsLocalization, price._TextKey) = (false, "");

        // The ribbon covers x from -204 to -84 and the tag below from -25 to 205 at the same
        // height, so both can show at once.
        var ribbon = KitUi.Panel(cell, "_Image_First", theme, "tab_on", 120, 48, -CellWidth / 2 + 76, CellHeight / 2 - 34, raycast: false);
        KitUi.Label(ribbon, "Text", "双倍", theme.CaptionSize + 2, theme.Text, bold: true);
        var tag = KitUi.Panel(cell, "_Tag1", theme, "currency_bar", 230, 52, CellWidth / 2 - 130, CellHeight / 2 - 34, raycast: false);
        TextAt(tag, "Text_Caption", 120, 44, -52, 0, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleRight).Content = "额外送";
        KitUi.Icon(tag, "Image_Diamond", theme, "icon_diamond", 30, 26, 0);
        TextAt(tag, "Text (1)", 80, 44, 82, 0, theme.CaptionSize + 2, theme.Gold, UiAlignment.MiddleLeft, bold: true).Content = "0";
        // The index has to lie within StartPrices, or this throws; the loop in RechargePanel runs
        // over that array's length.
        cell.AddComponent<IOSProDuctInfo>().Price = StartPrices[index];
        ribbon.SetActive(false);
        tag.SetActive(false);
    }

    /// <summary>
    /// The currency bar "UITopRecharge": vitality against its maximum, gold, bound diamonds and diamonds, each a pill
    /// with its currency's icon and number, the diamonds' with its add button. The other add buttons are kept, off:
    /// nothing is bought through them.
    /// </summary>
    public static Node CurrencyBar(Node parent, Theme theme, float x = 0, float y = 0)
    {
        const float slot = 214, gap = 12;
        // The 4 and the 3 are written out, not taken from slots.Length, so a fifth currency needs
        // them changed here and in left. The width is 4 * 214 + 3 * 12 = 892.
        var bar = UiTree.Rect(parent, "UITopRecharge", 4 * slot + 3 * gap, 64, x, y);
        (string Name, string Text, string Icon, string Button, string Sprite)[] slots =
        [
            ("Power", "_Text_PowerNumber", "_Image_Icon", "_Button_AddPower", "item_vitality"),
            ("Gold", "_Text_GlodNumber", "_Image_Icon", "_Button_AddGold", "icon_gold"),
            ("BangZuan", "_Text_BangZuanNumber", "_Image_Icon", "_Button_AddBangZuan", "icon_binddiamond"),
            ("Diamond", "_Text_DiamondNumber", "_Image_Icon", "_Button_AddDiamond", "icon_diamond"),
        ];
        // The first pill's centre: -446 + 107 = -339. The others follow in steps of 226, at -113,
        // 113 and 339.
        float left = -(4 * slot + 3 * gap) / 2 + slot / 2;
        for (int i = 0; i < slots.Length; i++)
        {
            var (name, text, icon, button, sprite) = slots[i];
            var pill = KitUi.Panel(bar, name, theme, "currency_bar", slot, 58, left + i * (slot + gap), 0, raycast: false);
            KitUi.Icon(pill, icon, theme, sprite, 46, -slot / 2 + 32, 0).GetComponent<Image>()!.PreserveAspect = true;
            TextAt(pill, text, slot - 100, 50, 4, 0, theme.BodySize, theme.Text, UiAlignment.MiddleCenter, bold: true).Content = "0";
            var add = KitUi.Icon(pill, button, theme, "button_plus", 40, slot / 2 - 28, 0, raycast: true);
            add.AddComponent<ButtonPointer_Home>();
            // Compared with the slot's name in the table, so renaming that entry would switch off
            // its button too.
            add.SetActive(name == "Diamond");
        }
        bar.AddComponent<UITopRecharge>();
        return bar;
    }

    /// <summary>
    /// The "not enough diamonds" window "_UI_Buy_Diamond" (hidden): a dimmed layer holding the window whose script
    /// closes the layer or opens the recharge screen.
    /// </summary>
    public static Node BuyDiamondWindow(Node parent, Theme theme)
    {
        var layer = Dimmed(parent, "_UI_Buy_Diamond");
        var window = KitUi.Window(layer, "Buy_Diamond_UI", theme, 760, 440, title: "提示");
        Caption(window, "_Text_Buy_Describe", "钻石不足,是否前往充值?", theme.BodySize + 2, theme.Text, 640, 120, 0, 20, UiAlignment.MiddleCenter);
        PointerButton(window, "_Button_No", theme, KitButtonStyle.Secondary, "取消", 240, 84, -160, -140, E_ButtonSound.Back);
        PointerButton(window, "_Button_Yes", theme, KitButtonStyle.Primary, "确定", 240, 84, 160, -140);
        window.AddComponent<Buy_Diamond_UI>();
        // The script sits on the window, but it is the layer that is hidden and returned: to show
        // the window, activate the layer.
        layer.SetActive(false);
        return layer;
    }
}
