using System.Globalization;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using protocol;

namespace Encore;

/// <summary>What the coffee shop's prize cells share: an item's quality frame, icon and name from its table rows.</summary>
public static class CoffeeCells
{
    /// <summary>Shows the item's frame, icon and stored name; an item without a row leaves them as they were.</summary>
    public static async Task ShowItem(Image? quality, Image? icon, Text? name, int configId)
    {
        var tables = ItemDataManager.InstanceOrNull;
        if (tables?.ItemData.DataList.FirstOrDefault(r => r.id == configId) is not { } row) return;
        if (quality is not null) await PublicTools.LoadSpriteByName(quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (icon is not null) await PublicTools.LoadSpriteByName(icon, row.atlasName, row.iconName, true);
        if (name is not null && tables.ItemlanguageData.DataList.FirstOrDefault(l => l.id == row.nameId) is { } text) name.Content = text.text ?? "";
    }

    /// <summary>The item's detail popup, or the try-on preview for clothes.</summary>
    public static async Task ShowItemTipsInfo(int configId)
    {
        if (ProtoclBag.SendCallback.FindItemType(configId) != 6)
        {
            ItemDetailPanel.Instance?.ShowShopItemTips(configId, false, false);
            return;
        }
        if (UIManager.Instance is not { } ui || await ui.GetUIPanel<UIPreViewPanel>(E_UItype.PreView) is not { } preview) return;
        preview.Show();
        preview.ShowPreView(configId);
    }

    /// <summary>The item id of a prize entry "id-count[-hours]": the text before the first hyphen.</summary>
    public static int EntryId(string entry)
    {
        int dash = entry.IndexOf('-');
        return int.TryParse(dash < 0 ? entry : entry[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    /// <summary>A cell at its natural size (a flat z scale would leave its rectangle with no inverse, so the pointer could not hit it).</summary>
    public static void Scale(Node cell) => cell.LocalScale = Vector3.One;
}

/// <summary>
/// The prize details of the coffee shop: the prizes the one draw can give the player's sex (row 101's
/// <c>itemShow1</c> for a boy, <c>itemShow2</c> otherwise), each opening its detail or try-on, and the odds page,
/// whose text is the language row of row 101's <c>descriptionId</c>. The cells are built once per panel.
/// </summary>
public sealed class CoffeePropViewDetailsList : UIDialog
{
    public CoffeePropViewDetailsItem? m_Template;

    private ButtonPointer? m__Button_Close, m_Button_RewardPreview, m_Button_ProbabilityThat;
    private Text? m_Text_ProbabilityThat;
    private Node? m_UI_ViewDetails, m_UI_RewardPreview, m_UI_ProbabilityThat, m_UI_Content;
    private bool _built;
    private Task? _building;

    /// <summary>The prize ids the cells show, in order.</summary>
    public IEnumerable<int> Shown => m_UI_Content?.Children.Select(c => c.GetComponent<CoffeePropViewDetailsItem>()?.ID ?? 0) ?? [];

    public Task Building => _building ?? Task.CompletedTask;

    public string OddsText => m_Text_ProbabilityThat?.Content ?? "";

    protected override void InitUIComponent()
    {
        const string P = "_UI_ViewDetails/Image_BG_ViewDetails/";
        m__Button_Close = _GetComponent<ButtonPointer>(P + "_Button_Close");
        m_Button_RewardPreview = _GetComponent<ButtonPointer>(P + "LeftMenu/_Button_RewardPreview");
        m_Button_ProbabilityThat = _GetComponent<ButtonPointer>(P + "LeftMenu/_Button_ProbabilityThat");
        m_Text_ProbabilityThat = _GetComponent<Text>(P + "UI_ProbabilityThat/_Text");
        m_UI_ViewDetails = Node.Find("_UI_ViewDetails");
        m_UI_RewardPreview = Node.Find(P + "UI_RewardPreview");
        m_UI_ProbabilityThat = Node.Find(P + "UI_ProbabilityThat");
        m_UI_Content = Node.Find(P + "UI_RewardPreview/Viewport/Content");
    }

    protected override void RegisterUIEvent()
    {
        m__Button_Close!.OnButtonPointerClick += On_ViewDetails_UI;
        m_Button_RewardPreview!.OnButtonPointerClick += OnClick_RewardPreview;
        m_Button_ProbabilityThat!.OnButtonPointerClick += OnClick_ProbabilityThat;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m__Button_Close is null) return;
        m__Button_Close.OnButtonPointerClick -= On_ViewDetails_UI;
        m_Button_RewardPreview!.OnButtonPointerClick -= OnClick_RewardPreview;
        m_Button_ProbabilityThat!.OnButtonPointerClick -= OnClick_ProbabilityThat;
    }

    public void ShowPropPart() => _building = CreatePropContentList();

    public void On_ViewDetails_UI(PointerEventData? eventData) => m_UI_ViewDetails?.SetActive(false);

    public void OnClick_RewardPreview(PointerEventData? eventData)
    {
        if (m_UI_RewardPreview is not { ActiveSelf: false }) return;
        m_UI_RewardPreview.SetActive(true);
        m_UI_ProbabilityThat?.SetActive(false);
    }

    public void OnClick_ProbabilityThat(PointerEventData? eventData)
    {
        if (m_UI_ProbabilityThat is not { ActiveSelf: false }) return;
        m_UI_RewardPreview?.SetActive(false);
        m_UI_ProbabilityThat.SetActive(true);
        var tables = ItemDataManager.InstanceOrNull;
        int description = tables?.ItemdrawPrizeData.DataList.FirstOrDefault(r => r.id == ProtocolCoffee.OneDrawRow)?.descriptionId ?? 0;
        if (m_Text_ProbabilityThat is null) return;
        m_Text_ProbabilityThat.Content = description == 0 ? "..."
            : LocalizationString.GetLocalizationString(tables!.ItemlanguageData.DataList.FirstOrDefault(l => l.id == description)?.text ?? "...");
    }

    /// <summary>Builds the preview once per panel, whatever the number of prizes.</summary>
    public async Task CreatePropContentList()
    {
        if (_built || m_Template is null || m_UI_Content is null) return;
        _built = true;
        var row = ItemDataManager.InstanceOrNull?.ItemdrawPrizeData.DataList.FirstOrDefault(r => r.id == ProtocolCoffee.OneDrawRow);
        var prizes = (Player.Instance.Gender == Message.PlayerSex.Boy ? row?.itemShow1 : row?.itemShow2) ?? [];
        foreach (var entry in prizes)
        {
            var cell = Node.Instantiate(m_Template.Node, m_UI_Content);
            cell.SetActive(true);
            await cell.GetComponent<CoffeePropViewDetailsItem>()!.InitItem(CoffeeCells.EntryId(entry));
            CoffeeCells.Scale(cell);
        }
    }
}

/// <summary>A prize of the details: its frame, icon and name; a tap opens its detail or try-on.</summary>
public sealed class CoffeePropViewDetailsItem : UIDialog
{
    public int ID;
    private Image? m_Image_Quility, m_Image_Icon;
    private Text? m_Text_Name;
    private ButtonPointer? m_Info_Normal;

    public int CurrentConfigID => ID;

    protected override void InitUIComponent()
    {
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        m_Text_Name = _GetComponent<Text>("Image_NameBG/_Text_Name");
        m_Info_Normal = GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Info_Normal is not null) m_Info_Normal.OnButtonPointerClick += OnClickNormalItem;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Info_Normal is not null) m_Info_Normal.OnButtonPointerClick -= OnClickNormalItem;
    }

    public Task InitItem(int configID)
    {
        EnsureCreated();
        ID = configID;
        return CoffeeCells.ShowItem(m_Image_Quility, m_Image_Icon, m_Text_Name, configID);
    }

    public void OnClickNormalItem(PointerEventData? eventData) => _ = CoffeeCells.ShowItemTipsInfo(ID);
}
