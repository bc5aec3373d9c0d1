/*
 * Four shop cells that each fill their own node tree from a config row. A cell's InitItem calls
 * EnsureCreated before it writes to the fields that InitUIComponent looks up by child name.
 * Lookups may give null and are tested at use, so a missing child leaves only its own piece
 * unfilled. The advert banner and the gift box keep their running load in a Task property, while
 * the other two cells return it from InitItem. Clicks are not handled here: the cells with a
 * button expose m_ButtonPointer for their owner to bind.
 */
using System.Globalization;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.UI;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>A banner of the hot page: the advert row's picture, loaded as a whole texture.</summary>
public sealed class ShopHotAdItem : UIDialog
{
    private RawImage? m_Image_AD;

    public ButtonPointer? m_ButtonPointer { get; private set; }

    /// <summary>The picture's load, once started.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    public string? Picture => m_Image_AD?.Texture?.Name;

    protected override void InitUIComponent()
    {
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
        m_Image_AD = Node.Find("_Image_AD")?.GetComponent<RawImage>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void InitItem(Itemadvertisement.Data data)
    {
        EnsureCreated();
        // The load is started and kept, not awaited, so InitItem returns at once and whoever needs
        // the picture awaits Loading. A null image name is passed on as an empty one.
        Loading = LoadBgTexture(data.imageName ?? "");
    }

    /// <summary>Loads "image/" and the name for the language; a banner that does not load keeps what it showed.</summary>
    public async Task LoadBgTexture(string name)
    {
        // The name is lower-cased before the language step, so "Banner_A" reaches
        // ChangeNameByLanguage as "banner_a", and its result is appended to "image/".
        string path = "image/" + PublicTools.ChangeNameByLanguage(name.ToLowerInvariant());
        if (Client.assets.AssetLoadManager.Instance is not { } assets) return;
        if (await assets.LoadAssetAsync<Engine.Rendering.Texture2D>(path) is { } texture && m_Image_AD is not null) m_Image_AD.Texture = texture;
    }
}

/// <summary>A gift box of the gift-box page: icon, name, price (the list price struck through beside the price paid), new and hot marks.</summary>
public sealed class ShopGiftBoxItem : UIDialog
{
    private Text? m_Text_Name, m_Text_MoneyValue, m_Text_MoneyDiscount, m_Text_LimitTime;
    private Image? m_Image_Icon, m_Image_MoneyIcon;
    private Node? m_Image_IsNew, m_Image_IsHot, m_LimitTime, m_Image_Select, m_Image_Line;
    private readonly DisplayTime m_TimeShow = new();

    public ButtonPointer? m_ButtonPointer { get; private set; }
    /// <summary>
    /// Set at the start of each fill, also to null; owners read it to learn which goods the cell
    /// stands for.
    /// </summary>
    public Itemshop.Data? m_CurrentData { get; private set; }
    public Task Filling { get; private set; } = Task.CompletedTask;
    public bool Selected => m_Image_Select?.ActiveSelf == true;
    public string Money => m_Text_MoneyValue?.Content ?? "";
    public string Name => m_Text_Name?.Content ?? "";
    /// <summary>
    /// Comparing with true turns a missing node into false, so an absent mark reads as not shown.
    /// </summary>
    public (bool New, bool Hot, bool Line, bool Discount) Marks =>
        (m_Image_IsNew?.ActiveSelf == true, m_Image_IsHot?.ActiveSelf == true, m_Image_Line?.ActiveSelf == true, m_Text_MoneyDiscount?.Node.ActiveSelf == true);

    protected override void InitUIComponent()
    {
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
        m_Text_Name = Node.Find("_Text_Name")?.GetComponent<Text>();
        m_Text_MoneyValue = Node.Find("_Text_MoneyValue")?.GetComponent<Text>();
        m_Text_MoneyDiscount = Node.Find("_Text_MoneyDiscount")?.GetComponent<Text>();
        m_Image_IsNew = Node.Find("_Image_IsNew");
        m_Image_IsHot = Node.Find("_Image_IsHot");
        m_Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        m_Image_MoneyIcon = Node.Find("_Image_MoneyIcon")?.GetComponent<Image>();
        m_LimitTime = Node.Find("_LimitTime");
        m_Text_LimitTime = Node.Find("_LimitTime/_Text_LimitTime")?.GetComponent<Text>();
        m_Image_Select = Node.Find("_Image_Select");
        m_Image_Line = Node.Find("_Image_Line");
    }

    /// <summary>
    /// Nothing is bound here; ShopGiftBoxList hangs its click and press handlers on
    /// m_ButtonPointer.
    /// </summary>
    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void InitItem(Itemshop.Data? data)
    {
        EnsureCreated();
        // Fill runs up to its first unfinished wait before this returns, so m_CurrentData is
        // already set when InitItem comes back. ShopGiftBoxList relies on that when it reads the
        // first box's data straight after building the grid.
        Filling = Fill(data);
    }

    private async Task Fill(Itemshop.Data? data)
    {
        // Marks, discount text and time limit are hidden before the null test, so a cell given no
        // row does not keep those of the goods it showed before.
        m_CurrentData = data;
        m_Image_IsNew?.SetActive(false);
        m_Image_IsHot?.SetActive(false);
        m_Text_MoneyDiscount?.Node.SetActive(false);
        m_LimitTime?.SetActive(false);
        if (data is null) return;
        // Started first, so the currency's picture is held off while the icon loads instead of showing blank.
        var money = SetItemMoneyIcon(data.priceItemId);
        if (protocol.ProtoclBag.SendCallback.ItemRow(data.itemId) is { } item)
        {
            // The rest of the fill waits for this icon: name, prices and marks change once it has
            // loaded. An item id without a row skips to the prices.
            if (m_Image_Icon is not null) await PublicTools.LoadSpriteByName(m_Image_Icon, item.atlasName, item.iconName, false);
            if (PublicTools.GetUICommpentText(item.nameId) is { } name) m_Text_Name?.ShowLiteral(name);
        }
        string first = data.realPrice is { Length: > 0 } prices ? prices[0] : "";
        // A price other than 0 is the list price and realPrice[0] the one paid. With price 100 and
        // realPrice ["80"] the value text shows 100 with the line over it and the discount text
        // shows 80. With price 0 the value text shows 80, and line and discount are hidden.
        if (data.price != 0)
        {
            if (data.realPrice is { Length: > 0 } && m_Text_MoneyDiscount is not null) m_Text_MoneyDiscount.Content = first;
            m_Text_MoneyDiscount?.Node.SetActive(true);
            m_Image_Line?.SetActive(true);
            if (m_Text_MoneyValue is not null) m_Text_MoneyValue.Content = data.price.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (data.realPrice is { Length: > 0 } && m_Text_MoneyValue is not null) m_Text_MoneyValue.Content = first;
            m_Image_Line?.SetActive(false);
            m_Text_MoneyDiscount?.Node.SetActive(false);
        }
        m_Image_IsNew?.SetActive(data.shopMark == (int)ShopStruct.ShopItemLablesType.eNew);
        m_Image_IsHot?.SetActive(data.shopMark == (int)ShopStruct.ShopItemLablesType.eHot);
        // Awaited last so that Filling ends only when the currency picture is in too; a failure of
        // that load also surfaces here.
        await money;
    }

    public async Task SetItemMoneyIcon(int priceID)
    {
        // The PublicTools call of the same name yields a row with the atlas and icon names, and
        // the picture itself is loaded here. Without a row or an image the old picture stays.
        if (PublicTools.SetItemMoneyIcon(priceID) is { } row && m_Image_MoneyIcon is not null)
            await PublicTools.LoadSpriteByName(m_Image_MoneyIcon, row.atlasName, row.iconName, false);
    }

    public void RefreshItemSelect(bool isSelect) => m_Image_Select?.SetActive(isSelect);

    public void SetLimitTime()
    {
        // The remaining time is worked out from the clock at each call, so the text moves on only
        // when this is called again. A cell without goods or without the text node is left alone.
        if (m_CurrentData is not { } data || m_Text_LimitTime is null) return;
        m_Text_LimitTime.Content = "限时" + m_TimeShow.parseTimeSeconds(ShopItem.RemainingSale(data, DateTime.Now), 1);
    }
}

/// <summary>One item a gift box holds: quality frame, icon, name and the mark of the highest rarity.</summary>
public sealed class ShopGiftBoxSingleItem : UIDialog
{
    private Image? m_Image_Quility, m_Image_icon;
    private Text? m_Text_Name;
    private Node? m_Image_rare;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public int CurrentConfigID { get; set; }
    public string Name => m_Text_Name?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
        m_Image_Quility = Node.Find("_Image_Quility")?.GetComponent<Image>();
        m_Image_icon = Node.Find("_Image_icon")?.GetComponent<Image>();
        m_Text_Name = Node.Find("_Text_Name")?.GetComponent<Text>();
        m_Image_rare = Node.Find("_Image_rare");
    }

    /// <summary>
    /// ShopGiftBoxList binds the click on m_ButtonPointer, and only after InitItem has finished.
    /// </summary>
    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public async Task InitItem(int configID)
    {
        EnsureCreated();
        // Taken before the row lookup, so the id is right even for an item without a row; the
        // page's click handler reads it to decide on a preview.
        CurrentConfigID = configID;
        if (protocol.ProtoclBag.SendCallback.ItemRow(configID) is not { } item) return;
        // The mark needs exactly rarity 5; any other value hides it, which also clears it on a
        // reused cell.
        m_Image_rare?.SetActive(item.rarity == 5);
        if (PublicTools.GetUICommpentText(item.nameId) is { } name) m_Text_Name?.ShowLiteral(name);
        // The two pictures load together, so the icon does not show blank while the frame loads.
        await Task.WhenAll(
            m_Image_Quility is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(m_Image_Quility, "bag1", PublicTools.SetQualitySprite(item.rarity), false),
            m_Image_icon is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(m_Image_icon, item.atlasName, item.iconName, true));
    }
}

/// <summary>A goods of the give-and-ask strip: frame, icon and its count, or for clothing its duration in days.</summary>
public sealed class ShopGivingAskItem : UIDialog
{
    private Text? m_Text_ItemNumber;
    private Image? m_Image_Quility, m_Image_Icon;

    public string Number => m_Text_ItemNumber?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_Text_ItemNumber = Node.Find("_Text_ItemNumber")?.GetComponent<Text>();
        m_Image_Quility = Node.Find("_Image_Quility")?.GetComponent<Image>();
        m_Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>Fills the cell for a goods id: its count, or for clothing <paramref name="cd"/> hours as days ("永久" for −1).</summary>
    public async Task InitItem(int configID, int count, int cd)
    {
        EnsureCreated();
        // The id is a goods id, not an item id: the shop row gives itemId, and that gives the item
        // row with type, rarity and pictures. An unknown goods id changes nothing.
        if (Shop.ShopRow(configID) is not { } goods) return;
        var item = protocol.ProtoclBag.SendCallback.ItemRow(goods.itemId);
        // Clothing shows its duration and ignores count; other goods show count and ignore cd. A
        // missing item row counts as not clothing, so the count is still written before the return
        // below. The days are a whole-number division: cd 168 gives 7, and 36 gives 1.
        if (m_Text_ItemNumber is not null)
            m_Text_ItemNumber.Content = item?.type == protocol.ProtoclBag.FashionItemType ? DurationText(cd) : count.ToString(CultureInfo.InvariantCulture);
        if (item is null) return;
        // The two pictures load together, so the icon does not show blank while the frame loads.
        await Task.WhenAll(
            m_Image_Quility is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(m_Image_Quility, "bag1", PublicTools.SetQualitySprite(item.rarity), false),
            m_Image_Icon is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(m_Image_Icon, item.atlasName, item.iconName, true));
    }

    /// <summary>"永久" for −1 hours, else the whole days and "天".</summary>
    public static string DurationText(int hours) => hours == -1
        ? LocalizationString.GetLocalizationString("永久")
        : ((short)(hours / 24)).ToString(CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString("天");
}
