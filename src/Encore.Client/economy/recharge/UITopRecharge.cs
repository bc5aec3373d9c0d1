using System.Globalization;
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The currency bar at the top of many screens: gold, diamonds, vitality against its maximum and bound diamonds,
/// each with its currency's icon, rewritten on every sync of the player's data (also while the bar is hidden); its
/// add-diamond button opens the recharge screen in front.
/// </summary>
public sealed class UITopRecharge : UIDialog
{
    public const int GoldItem = 1000105, DiamondItem = 1000103, VitalityItem = 1000106, BindDiamondItem = 1000104;

    /// <summary>The key of the global row holding the vitality maximum.</summary>
    public const string MaxVitKey = "maxVit";

    public struct CurrencyValueArea
    {
        public Text? m_Text_GlodNumber, m_Text_DiamondNumber, m_Text_PowerNumber, m_Text_BangZuanNumber;
        public Image? m_Image_Glod, m_Image_Diamond, m_Image_Power, m_Image_BangZuan;
        public ButtonPointer_Home? m_Button_AddGold, m_Button_AddDiamond, m_Button_AddPower, m_Button_AddBangZuan;
    }

    private CurrencyValueArea m_CurrencyValueStruct;

    /// <summary>The bar's texts and icons, as found.</summary>
    public CurrencyValueArea Parts => m_CurrencyValueStruct;

    private bool m_Registered;

    protected override void InitUIComponent()
    {
        m_CurrencyValueStruct = new CurrencyValueArea
        {
            m_Text_GlodNumber = _GetComponent<Text>("Gold/_Text_GlodNumber"),
            m_Text_DiamondNumber = _GetComponent<Text>("Diamond/_Text_DiamondNumber"),
            m_Text_PowerNumber = _GetComponent<Text>("Power/_Text_PowerNumber"),
            m_Text_BangZuanNumber = _GetComponent<Text>("BangZuan/_Text_BangZuanNumber"),
            m_Image_Glod = _GetComponent<Image>("Gold/_Image_Icon"),
            m_Image_Diamond = _GetComponent<Image>("Diamond/_Image_Icon"),
            m_Image_Power = _GetComponent<Image>("Power/_Image_Icon"),
            m_Image_BangZuan = _GetComponent<Image>("BangZuan/_Image_Icon"),
            m_Button_AddGold = _GetComponent<ButtonPointer_Home>("Gold/_Button_AddGold"),
            m_Button_AddDiamond = _GetComponent<ButtonPointer_Home>("Diamond/_Button_AddDiamond"),
            m_Button_AddPower = _GetComponent<ButtonPointer_Home>("Power/_Button_AddPower"),
            m_Button_AddBangZuan = _GetComponent<ButtonPointer_Home>("BangZuan/_Button_AddBangZuan"),
        };
    }

    protected override void RegisterUIEvent()
    {
        if (m_Registered) return;
        m_Registered = true;
        Login.PlayerDataEvent += ShowMoneyValue;
        m_CurrencyValueStruct.m_Button_AddDiamond!.OnButtonPointerClick += ButtonPointerClick;
    }

    protected override void UnRegisterUIEvent()
    {
        if (!m_Registered) return;
        Login.PlayerDataEvent -= ShowMoneyValue;
        m_CurrencyValueStruct.m_Button_AddDiamond!.OnButtonPointerClick -= ButtonPointerClick;
    }

    // The first activation subscribes at once, so a sync arriving before the first frame is not missed; the values
    // are written at once too, so a screen opening never shows the template's zeros while the icons load.
    protected override void OnEnable()
    {
        base.OnEnable();
        RegisterUIEvent();
        ShowMoneyValue(Login.PlayerInfo);
        Invoke(nameof(ShowPlayerMoneyAttrLater), 0.2f);
    }

    public override void Show()
    {
        base.Show();
        _ = ShowPlayerMoneyAttr();
    }

    public void ShowPlayerMoneyAttrLater() => _ = ShowPlayerMoneyAttr();

    /// <summary>Writes the four values of <paramref name="mplayerInfo"/>; vitality against the table's maximum, as written there.</summary>
    public void ShowMoneyValue(PlayerData mplayerInfo)
    {
        var area = m_CurrencyValueStruct;
        var money = mplayerInfo.Currency;
        if (area.m_Text_GlodNumber is { } gold) gold.Content = (money?.Coin ?? 0).ToString(CultureInfo.InvariantCulture);
        if (area.m_Text_DiamondNumber is { } diamond) diamond.Content = (money?.Diamond ?? 0).ToString(CultureInfo.InvariantCulture);
        if (area.m_Text_PowerNumber is { } power)
            power.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", mplayerInfo.Arrt?.Vit ?? 0, MaxVit() ?? "");
        if (area.m_Text_BangZuanNumber is { } bound) bound.Content = (money?.BindDiamond ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first value of the "maxVit" global row, as the table writes it.</summary>
    public static string? MaxVit() =>
        ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.key == MaxVitKey)?.value?.FirstOrDefault();

    /// <summary>The values, and the four icons from their currency items' rows (loading together), then the values again.</summary>
    public async Task ShowPlayerMoneyAttr()
    {
        ShowMoneyValue(Login.PlayerInfo);
        var area = m_CurrencyValueStruct;
        var icons = new List<Task>(4);
        foreach (var (item, image) in new[] { (GoldItem, area.m_Image_Glod), (DiamondItem, area.m_Image_Diamond), (VitalityItem, area.m_Image_Power), (BindDiamondItem, area.m_Image_BangZuan) })
        {
            var row = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == item);
            // The icons keep the bar's size: the currency pictures are not all drawn at one size.
            if (image is not null && row is not null) icons.Add(PublicTools.LoadSpriteByName(image, row.atlasName, row.iconName, false));
        }
        await Task.WhenAll(icons);
        if (!this) return;
        ShowMoneyValue(Login.PlayerInfo);
    }

    public static void ButtonPointerClick(PointerEventData e) => _ = ButtonPointerClickAsync(e);

    /// <summary>The recharge screen in front of the current one, outside the open-screen stack: its return only hides it.</summary>
    public static async Task ButtonPointerClickAsync(PointerEventData? e)
    {
        if (UIManager.Instance is not { } ui) return;
        try
        {
            if (await ui.GetUIPanel<UIRechargePanel>(E_UItype.Recharge) is { } recharge) recharge.Show();
        }
        catch (Exception ex) { Log.Error("the recharge screen cannot open: " + ex.Message); }
    }
}

/// <summary>
/// The "not enough diamonds" window: its parent is what the star-card purchase shows when the diamonds are short;
/// yes opens the recharge screen in front and leaves the window open behind it, no closes it.
/// </summary>
public sealed class Buy_Diamond_UI : UIDialog
{
    public struct Buy_Diamond_UI_Menu
    {
        public Text? m_Text_Describe;
        public ButtonPointer? m_Button_No, m_Button_Yes;
        public Engine.Nodes.Node? m_UI_Buy_Diamond;
    }

    private Buy_Diamond_UI_Menu m_Buy_Diamond_UI_MenuStruct;

    /// <summary>The object the window shows and hides: its node's parent.</summary>
    public Engine.Nodes.Node? Window => m_Buy_Diamond_UI_MenuStruct.m_UI_Buy_Diamond;

    protected override void InitUIComponent() => m_Buy_Diamond_UI_MenuStruct = new Buy_Diamond_UI_Menu
    {
        m_Text_Describe = _GetComponent<Text>("_Text_Buy_Describe"),
        m_Button_No = _GetComponent<ButtonPointer>("_Button_No"),
        m_Button_Yes = _GetComponent<ButtonPointer>("_Button_Yes"),
        m_UI_Buy_Diamond = Node.Parent,
    };

    protected override void RegisterUIEvent()
    {
        m_Buy_Diamond_UI_MenuStruct.m_Button_No!.OnButtonPointerClick += OnClick_Btn_Close;
        m_Buy_Diamond_UI_MenuStruct.m_Button_Yes!.OnButtonPointerClick += OnClick_Btn_ToBuy;
    }

    protected override void UnRegisterUIEvent()
    {
        m_Buy_Diamond_UI_MenuStruct.m_Button_No!.OnButtonPointerClick -= OnClick_Btn_Close;
        m_Buy_Diamond_UI_MenuStruct.m_Button_Yes!.OnButtonPointerClick -= OnClick_Btn_ToBuy;
    }

    public void OnClick_Btn_Close(PointerEventData? e) => m_Buy_Diamond_UI_MenuStruct.m_UI_Buy_Diamond?.SetActive(false);

    public void OnClick_Btn_ToBuy(PointerEventData? e) => UIManager.Instance?.ShowUIPanel(E_UItype.Recharge, false);
}
