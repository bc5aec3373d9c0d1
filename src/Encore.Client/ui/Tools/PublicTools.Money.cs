using Encore.Engine;

namespace Encore;

public static partial class PublicTools
{
    public const int GoldShortRow = 14;
    public const int DiamondShortRow = 1015;
    public const int BindDiamondShortRow = 1014;
    public const int BindDiamondRateRow = 203;
    public const int DiamondItem = 1000103;
    public const int BindDiamondItem = 1000104;
    public const int GoldItem = 1000105;

    private static (int Coin, int Diamond, int BindDiamond) Held()
    {
        var c = UiLinks.Currency();
        return c is null ? (0, 0, 0) : (c.Coin, c.Diamond, c.BindDiamond);
    }

    /// <summary>True when the player holds <paramref name="gold"/>; otherwise a tip says so and the answer is false.</summary>
    public static bool IsGoldEnough(int gold)
    {
        if (Held().Coin >= gold) return true;
        ShowGoldTip();
        return false;
    }

    /// <summary>True when the player holds <paramref name="diamond"/>; otherwise a box offers the recharge screen.</summary>
    public static bool IsDiamondEnough(int diamond, E_UItype type)
    {
        if (Held().Diamond >= diamond) return true;
        AskRecharge();
        return false;
    }

    /// <summary>
    /// True when the player holds <paramref name="bindDiamond"/>. Otherwise a box offers to pay the shortage in
    /// diamonds (rounded up by the rate of global row 203); its OK runs <paramref name="function"/> when the player
    /// has those diamonds, or asks about recharging when not. The answer is then false.
    /// </summary>
    public static bool IsBindDiamondEnough(int bindDiamond, Action? function, E_UItype type, int curLanguage = BindDiamondShortRow)
    {
        if (Held().BindDiamond >= bindDiamond) return true;
        OfferDiamonds(bindDiamond, function, curLanguage);
        return false;
    }

    /// <summary>Diamonds, then bound diamonds, then gold: the first shortage is told and the answer is false.</summary>
    public static bool IsEnoughMoney(int gold, int bindDiamond, int diamond, Action? function, E_UItype type)
    {
        var held = Held();
        if (held.Diamond < diamond)
        {
            AskRecharge();
            return false;
        }
        if (held.BindDiamond < bindDiamond)
        {
            OfferDiamonds(bindDiamond, function, BindDiamondShortRow);
            return false;
        }
        if (held.Coin < gold)
        {
            ShowGoldTip();
            return false;
        }
        return true;
    }

    /// <summary>The currency item of a shop price type: 1 diamonds, 2 bound diamonds, anything else gold.</summary>
    public static Config.Itemitem.Data? SetItemMoneyIcon(int priceID) => ItemRow(priceID switch
    {
        1 => DiamondItem,
        2 => BindDiamondItem,
        _ => GoldItem,
    });

    /// <summary>The diamonds that make up a bound-diamond shortage, or null (logged) when the rate row is missing or bad.</summary>
    public static int? DiamondsFor(int bindDiamondShort)
    {
        var row = GlobalRow(BindDiamondRateRow);
        if (row is null) return null;
        string? first = row.value is { Length: > 0 } v ? v[0] : null;
        if (!int.TryParse(first, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int rate) || rate <= 0)
        {
            Log.Error($"PublicTools: global variable {BindDiamondRateRow} holds \"{first}\", not a positive whole number of bound diamonds per diamond");
            return null;
        }
        return (int)Math.Ceiling((double)bindDiamondShort / rate);
    }

    private static void OfferDiamonds(int bindDiamond, Action? function, int languageRow)
    {
        var held = Held();
        if (DiamondsFor(bindDiamond - held.BindDiamond) is not { } need) return;
        if (LanguageRow(languageRow)?.text is not { } text) return;
        text = LocalizationString.GetLocalizationString(text).Replace("{0}", need.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (need <= held.Diamond) MessageBox.Show(text, () => function?.Invoke(), static () => { });
        else MessageBox.Show(text, () => IsDiamondEnough(need, E_UItype.eNull), static () => { });
    }

    private static void AskRecharge()
    {
        if (LanguageRow(DiamondShortRow)?.text is not { } text) return;
        MessageBox.Show(text, OpenRecharge, static () => { });
    }

    private static void ShowGoldTip()
    {
        if (LanguageRow(GoldShortRow)?.text is { } text) TipsPanel.Instance?.ShowTip(text);
    }

    /// <summary>Shows the recharge screen over the current one, without making it the last main panel.</summary>
    private static void OpenRecharge()
    {
        if (UIManager.Instance is not { } ui) return;
        _ = OpenRechargeAsync(ui);
    }

    private static async Task OpenRechargeAsync(UIManager ui)
    {
        try { (await ui.GetUIPanel<UIDialog>(E_UItype.Recharge))?.Show(); }
        catch (Exception e) { Log.Error($"PublicTools: opening the recharge screen failed: {e}"); }
    }

    private static Config.Itemlanguage.Data? LanguageRow(int id)
    {
        if (ItemDataManager.InstanceOrNull?.ItemlanguageData is not { } table) return null;
        foreach (var row in table.DataList)
            if (row.id == id) return row;
        return null;
    }

    private static Config.ItemglobalVariable.Data? GlobalRow(int id)
    {
        if (ItemDataManager.InstanceOrNull?.ItemglobalVariableData is not { } table) return null;
        foreach (var row in table.DataList)
            if (row.id == id) return row;
        return null;
    }

    private static Config.Itemitem.Data? ItemRow(int id)
    {
        if (ItemDataManager.InstanceOrNull?.ItemData is not { } table) return null;
        foreach (var row in table.DataList)
            if (row.id == id) return row;
        return null;
    }
}
