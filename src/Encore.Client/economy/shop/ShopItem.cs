using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.UI;
using Google.Protobuf;
using Message;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// One goods of the shop's grids: quality frame, icon and name, the price with its currency (the list price struck
/// through beside the price paid), the discount, the new, hot and VIP labels and the buy-limit count, which it
/// rewrites by itself while shown when the server sends new limits.
/// </summary>
public sealed class ShopItem : UIDialog
{
    /// <summary>The limit kinds' title rows, kinds 1 to 4.</summary>
    public static readonly int[] LimitTitleRows = [1501, 1502, 1503, 1504];

    private Image? m_Image_Quility, m_Image_icon, m_Image_MoneyIcon;
    private Text? m_Text_Name, m_Text_Money, m_Text_MoneyDiscount, m_Text_LimitBuy, m_Text_Discount, m_Text_TimeLimit;
    private Node? m_Image_Line, m_Image_IsNew, m_Image_IsHot, m_Image_VIP, m_Image_Select, m_LimitBuy, m_Discount, m_TimeLimit, m_Image_Owned;
    private readonly DisplayTime m_TimeShow = new();

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public Itemshop.Data? m_CurrentData { get; private set; }

    public string Money => m_Text_Money?.Content ?? "";
    public string MoneyDiscount => m_Text_MoneyDiscount?.Content ?? "";
    public string LimitText => m_Text_LimitBuy?.Content ?? "";
    public string DiscountText => m_Text_Discount?.Content ?? "";
    public string Name => m_Text_Name?.Content ?? "";
    public string TimeLimitText => m_Text_TimeLimit?.Content ?? "";
    public bool Selected => m_Image_Select?.ActiveSelf == true;

    /// <summary>Which labels show: new, hot, VIP, limit, discount, the strike line.</summary>
    public (bool New, bool Hot, bool Vip, bool Limit, bool Discount, bool Line) Labels =>
        (On(m_Image_IsNew), On(m_Image_IsHot), On(m_Image_VIP), On(m_LimitBuy), On(m_Discount), On(m_Image_Line));

    public Vector2 MoneyAt => Anchored(m_Text_Money?.Node);
    public Vector2 MoneyIconAt => Anchored(m_Image_MoneyIcon?.Node);

    private static bool On(Node? n) => n?.ActiveSelf == true;

    private static Vector2 Anchored(Node? n) => n?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;

    protected override void InitUIComponent()
    {
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
        m_Image_Quility = Node.Find("_Image_Quility")?.GetComponent<Image>();
        m_Image_icon = Node.Find("_Image_icon")?.GetComponent<Image>();
        m_Image_MoneyIcon = Node.Find("_Image_MoneyIcon")?.GetComponent<Image>();
        m_Text_Name = Node.Find("_Text_Name")?.GetComponent<Text>();
        m_Text_Money = Node.Find("_Text_Money")?.GetComponent<Text>();
        m_Text_MoneyDiscount = Node.Find("_Text_MoneyDiscount")?.GetComponent<Text>();
        m_Image_Line = Node.Find("_Image_Line");
        m_Image_IsNew = Node.Find("_Image_IsNew");
        m_Image_IsHot = Node.Find("_Image_IsHot");
        m_Image_VIP = Node.Find("_Image_VIP");
        m_Image_Select = Node.Find("_Image_Select");
        m_Image_Owned = Node.Find("_Image_Owned");
        m_LimitBuy = Node.Find("_LimitBuy");
        m_Discount = Node.Find("_Discount");
        m_TimeLimit = Node.Find("_TimeLimit");
        m_Text_LimitBuy = Node.Find("_LimitBuy/_Text_LimitBuy")?.GetComponent<Text>();
        m_Text_Discount = Node.Find("_Discount/_Text_Discount")?.GetComponent<Text>();
        m_Text_TimeLimit = Node.Find("_TimeLimit/_Text_TimeLimit")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    protected override void OnEnable() => Shop.OnBattleEvent += RefreshLimitBuy;

    protected override void OnDisable() => Shop.OnBattleEvent -= RefreshLimitBuy;

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>
    /// Fills the cell for a goods; none only hides the labels and keeps the rest. The texts and labels are set at
    /// once; the pictures load together, each held off while it has none yet (so a new cell shows its empty slot,
    /// never a blank square, and a reused one its last pictures until the new ones come). Done once they came.
    /// </summary>
    public Task InitItem(Itemshop.Data? data)
    {
        EnsureCreated();
        m_CurrentData = data;
        foreach (var n in new[] { m_Image_IsNew, m_Image_IsHot, m_Image_Select, m_Image_VIP, m_LimitBuy, m_Discount, m_TimeLimit, m_Image_Owned }) n?.SetActive(false);
        if (data is null) return Task.CompletedTask;
        m_Image_Owned?.SetActive(OwnedForGood(data.itemId));
        var pictures = new List<Task>(3);
        var item = protocol.ProtoclBag.SendCallback.ItemRow(data.itemId);
        if (item is not null)
        {
            if (m_Image_Quility is not null) pictures.Add(PublicTools.LoadSpriteByName(m_Image_Quility, "bag1", PublicTools.SetQualitySprite(item.rarity), false));
            if (m_Image_icon is not null) pictures.Add(PublicTools.LoadSpriteByName(m_Image_icon, item.atlasName, item.iconName, true));
            if (PublicTools.GetUICommpentText(item.nameId) is { } name) m_Text_Name?.ShowLiteral(name);
        }
        string first = data.realPrice is { Length: > 0 } prices ? prices[0] : "";
        if (data.price != 0)
        {
            if (data.realPrice is { Length: > 0 } && m_Text_MoneyDiscount is not null) m_Text_MoneyDiscount.Content = first;
            m_Image_Line?.SetActive(true);
            m_Text_MoneyDiscount?.Node.SetActive(true);
            if (m_Text_Money is not null) m_Text_Money.Content = data.price.ToString(CultureInfo.InvariantCulture);
            Place(m_Image_MoneyIcon?.Node, -60, -104);
            Place(m_Text_Money?.Node, 0, -104);
        }
        else
        {
            if (data.realPrice is { Length: > 0 } && m_Text_Money is not null) m_Text_Money.Content = first;
            m_Image_Line?.SetActive(false);
            m_Text_MoneyDiscount?.Node.SetActive(false);
            Place(m_Image_MoneyIcon?.Node, -30, -104);
            Place(m_Text_Money?.Node, 26, -104);
        }
        pictures.Add(SetItemMoneyIcon(data.priceItemId));
        if (data.shopMark == (int)ShopStruct.ShopItemLablesType.eNew) m_Image_IsNew?.SetActive(true);
        if (data.shopMark == (int)ShopStruct.ShopItemLablesType.eHot) m_Image_IsHot?.SetActive(true);
        if (data.needVip > 0) m_Image_VIP?.SetActive(true);
        if (data.limitCountType != 0)
        {
            m_LimitBuy?.SetActive(true);
            SetLimitBuy(data.limitCountType);
        }
        SetDiscount();
        return Task.WhenAll(pictures);
    }

    /// <summary>Marks the cell owned when the player has come to hold its piece for good (after a purchase).</summary>
    public void RefreshOwned()
    {
        if (m_CurrentData is { } data) m_Image_Owned?.SetActive(OwnedForGood(data.itemId));
    }

    /// <summary>The player holds the piece without an end (lifetime −1): buying it again adds nothing.</summary>
    public static bool OwnedForGood(int itemId) =>
        protocol.ProtoclBag.SendCallback.FashionList.Any(i => i.ItemConfigId == itemId && i.Duration == -1);

    public bool OwnedShown => m_Image_Owned?.ActiveSelf == true;

    private static void Place(Node? node, float x, float y)
    {
        if (node?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(x, y);
    }

    public async Task SetItemMoneyIcon(int priceID)
    {
        if (PublicTools.SetItemMoneyIcon(priceID) is { } row && m_Image_MoneyIcon is not null)
            await PublicTools.LoadSpriteByName(m_Image_MoneyIcon, row.atlasName, row.iconName, false);
    }

    public void RefreshItemSelect(bool isSelect) => m_Image_Select?.SetActive(isSelect);

    /// <summary>Rewrites the limit count when the server's limits arrive (78); the labels stay as they are.</summary>
    public void RefreshLimitBuy(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CSyncMallLimitInfo && m_CurrentData is { limitCountType: not 0 } data) SetLimitBuy(data.limitCountType);
    }

    /// <summary>The limit kind's title, the count bought this period, "/" and the limit in colour.</summary>
    public void SetLimitBuy(int limitType)
    {
        if (m_CurrentData is not { } data || m_Text_LimitBuy is null) return;
        string title = limitType is >= 1 and <= 4 && PublicTools.GetUICommpentText(LimitTitleRows[limitType - 1]) is { } t ? LocalizationString.GetLocalizationString(t) : "";
        m_Text_LimitBuy.Content = title + Shop.BoughtCount(data.id).ToString(CultureInfo.InvariantCulture) + "/<color=#EC6941>" + data.limitCount.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>The discount in tenths (8 for 80 against 100, 10 for no saving), shown whenever a list price is set.</summary>
    public void SetDiscount()
    {
        if (m_CurrentData is not { price: not 0 } data) return;
        m_Discount?.SetActive(true);
        if (m_Text_Discount is not null) m_Text_Discount.Content = Discount(data).ToString(CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString("折");
    }

    public static int Discount(Itemshop.Data data) =>
        data.price == 0 || data.realPrice is not { Length: > 0 } prices || !double.TryParse(prices[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double real)
            ? 0 : (int)Math.Floor(real / data.price * 10);

    /// <summary>The time left of a limited sale: "限时" and the time in its largest unit.</summary>
    public void SetLimitTime()
    {
        if (m_CurrentData is not { } data || m_Text_TimeLimit is null) return;
        m_Text_TimeLimit.Content = LocalizationString.GetLocalizationString("限时") + m_TimeShow.parseTimeSeconds(RemainingSale(data, DateTime.Now), 1);
    }

    /// <summary>The seconds left of a sale that started on its "yyyy/MM/dd" date and lasts its hours.</summary>
    public static long RemainingSale(Itemshop.Data data, DateTime now)
    {
        if (!DateTime.TryParseExact(data.sellDate, "yyyy/MM/dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var start)) return 0;
        return (long)(data.sellTime * 3600.0 - Math.Abs((now - start).TotalSeconds));
    }
}
