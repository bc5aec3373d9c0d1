using System.Globalization;
using System.Text;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.IOS;
using Message;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Pay = protocol.protocolIOSIPA.SendCallback;

namespace Encore;

/// <summary>
/// The recharge screen: six diamond products of the player's price list, each with its price and, while the
/// double-recharge activity runs, a tag with the extra diamonds its first purchase brings. A tap buys the cell's own
/// product through the store (<see cref="IpaManager"/>); the diamonds come later with the server's currency sync.
/// </summary>
public sealed class UIRechargePanel : UIBasePanel
{
    public const int Cells = 6;

    /// <summary>The double-recharge activity, whose period the screen asks the used rows for.</summary>
    public const int DoubleActivity = 105;

    private const string CellPath = "Center/Scroll View/Viewport/Content/{0}";

    public override E_UItype UIType => E_UItype.Recharge;

    private readonly UIText?[] _PriceText = new UIText?[Cells];
    private readonly ButtonPointer?[] _Button_Recharge = new ButtonPointer?[Cells];
    private ButtonPointer? _Button_Back;
    private readonly Node?[] _proDuctButton = new Node?[Cells];
    private readonly StringBuilder _String = new();
    private readonly Text?[] _DiamondText = new Text?[Cells];

    /// <summary>The product each cell sells, chosen once from the price list; a cell without one is hidden.</summary>
    private readonly Config.ItemrechargePlatform.Data?[] m_Products = new Config.ItemrechargePlatform.Data?[Cells];

    private bool m_PricesSet;
    private NetEvent? m_NetEvents;

    /// <summary>The prices in hundredths, as decimal text.</summary>
    public string[] Price { get; } = new string[Cells];

    /// <summary>The prices in hundredths.</summary>
    public int[] intPrice { get; } = new int[Cells];

    /// <summary>The product cell <paramref name="i"/> sells; null when the price list has none for it.</summary>
    public Config.ItemrechargePlatform.Data? ProductOf(int i) => m_Products[i];

    protected override void InitUIComponent()
    {
        _Button_Back = _GetComponent<ButtonPointer>("Top/_ButtonBack");
        for (int i = 0; i < Cells; i++)
        {
            _String.Clear().AppendFormat(CultureInfo.InvariantCulture, CellPath, i);
            string cell = _String.ToString();
            _proDuctButton[i] = Node.Find(cell);
            _Button_Recharge[i] = _GetComponent<ButtonPointer>(cell + "/_Button");
            _PriceText[i] = _GetComponent<UIText>(cell + "/_Button/Text");
            _DiamondText[i] = Node.Find(cell + "/Amount/_Text_Diamond")?.GetComponent<Text>();
            _Button_Recharge[i]!.Node.SetActive(true);
        }
    }

    protected override void RegisterUIEvent()
    {
        _Button_Back!.OnButtonPointerClick += Back;
        for (int i = 0; i < Cells; i++)
        {
            int cell = i;
            _Button_Recharge[i]!.OnButtonPointerClick += _ => RechargeEvent(cell);
        }
        Pay.PayEvent += NetMsgEvent;
    }

    protected override void UnRegisterUIEvent() => Pay.PayEvent -= NetMsgEvent;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_NetEvents = NetWorkManager.Instance?.MessageEvent;
        m_NetEvents?.AddNetEventCallBack(ShopNetWorkEvent);
    }

    protected override void OnDisable()
    {
        m_NetEvents?.RmoveNetEventCallBack(ShopNetWorkEvent);
        m_NetEvents = null;
        base.OnDisable();
    }

    /// <summary>Shows the screen in front; the price list is chosen at the first showing, before the tags are first drawn.</summary>
    public override void Show()
    {
        base.Show();
        SetPrices();
        UpdateIpaActivateDoubleTag();
        Node.SetAsLastSibling();
    }

    public override void Hide() => base.Hide();

    public void Back(Engine.Ui.Events.PointerEventData? e) => Hide();

    public void ShopNetWorkEvent(NetEventType type)
    {
        if (type == NetEventType.Disconnected) Hide();
    }

    public void NetMsgEvent(MessageID msgID, object msg)
    {
        switch (msgID)
        {
            case MessageID.S2CGetRechargeDouble:
                Log.Info("双倍--- S2CGetRechargeDouble");
                UpdateIpaActivateDoubleTag();
                break;
            case MessageID.S2CAppleRecharge or MessageID.S2CSyncGoogleRechargeInfo:
                UpdateIpaActivateDoubleTag();
                break;
        }
    }

    /// <summary>
    /// Once per screen object: the diamond products of the player's price list in id order, one a cell, each priced
    /// by its own recharge row ("￥6" in yuan, truncated; "$0.99" in dollars); a cell without a product or a price
    /// row is hidden. Then the used double rows of the running period are asked for.
    /// </summary>
    public void SetPrices()
    {
        if (m_PricesSet) return;
        m_PricesSet = true;
        int currency = PriceList.CurrencyFor(Game.Language);
        var tables = ItemDataManager.InstanceOrNull;
        var products = tables?.ItemrechargePlatformData.DataList.Where(r => r.currency == currency && r.type == 1).OrderBy(r => r.id).ToList() ?? [];
        for (int i = 0; i < Cells; i++)
        {
            var product = i < products.Count ? products[i] : null;
            string? platformId = product?.id.ToString(CultureInfo.InvariantCulture);
            var price = platformId is null ? null : tables!.ItemrechargeData.DataList.FirstOrDefault(r => r.rechargePlatformId == platformId);
            m_Products[i] = price is null ? null : product;
            _proDuctButton[i]?.SetActive(price is not null);
            if (price is null || product is null) continue;
            Price[i] = price.conditions.ToString(CultureInfo.InvariantCulture);
            intPrice[i] = price.conditions;
            if (_PriceText[i] is { } label)
            {
                label.IsLocalization = false;
                label.Content = PriceLabel(currency, price.conditions);
            }
            if (_DiamondText[i] is { } diamonds) diamonds.Content = product.diamonds.ToString(CultureInfo.InvariantCulture);
            if (_proDuctButton[i]?.GetComponent<IOSProDuctInfo>() is { } info) info.Price = intPrice[i];
        }
        GetDoubleActivity();
    }

    /// <summary>A price in hundredths as the price list writes it: whole yuan ("￥6", truncated), or dollars in their shortest form ("$0.99").</summary>
    public static string PriceLabel(int currency, int hundredths) => currency == PriceList.Chinese
        ? "￥" + (hundredths / 100).ToString(CultureInfo.InvariantCulture)
        : "$" + ((float)hundredths / 100).ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks for the double rows already used in the running double-recharge period; nothing without that activity.</summary>
    public static void GetDoubleActivity()
    {
        if (Login.ActivityInfoData?.FirstOrDefault(a => a.ActivityId == DoubleActivity) is not { } activity) return;
        protocol.protocolIOSIPA.ReceiveRequest.C2S_GetRechargeDouble(activity.Number);
        Log.Info("获得双倍充值");
    }

    /// <summary>
    /// Each shown cell's tag: the extra diamonds of the first double row of the player's price list at the cell's
    /// price, unless that row was used already; no row, no tag.
    /// </summary>
    public void UpdateIpaActivateDoubleTag()
    {
        int currency = PriceList.CurrencyFor(Game.Language);
        var rows = ItemDataManager.InstanceOrNull?.ItemactivityRechargeDoubleData.DataList.Where(r => r.currency == currency).ToList() ?? [];
        foreach (var cell in _proDuctButton)
        {
            if (cell?.GetComponent<IOSProDuctInfo>() is not { } info) continue;
            Log.Info("价格" + info.Price.ToString(CultureInfo.InvariantCulture));
            var row = DoubleRowFor(rows, info.Price);
            bool tagged = row is not null;
            cell.Find("_Image_First")?.SetActive(tagged);
            cell.Find("_Tag1")?.SetActive(tagged);
            if (row is not null && cell.Find("_Tag1/Text (1)")?.GetComponent<Text>() is { } extra)
                extra.Content = row.additionalDiamonds.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The double row that still pays extra at <paramref name="price"/>: the first of the price, unless it is used.</summary>
    public static Config.ItemactivityRechargeDouble.Data? DoubleRowFor(IEnumerable<Config.ItemactivityRechargeDouble.Data> rows, int price) =>
        rows.FirstOrDefault(r => r.conditions == price) is { } row && !Pay.ActivateDoubleList.Contains(row.id) ? row : null;

    /// <summary>A buy button: the store purchase of the cell's own product, as a diamond recharge.</summary>
    public void RechargeEvent(int cell)
    {
        var manager = IpaManager.Instance;
        manager.RechargeType = 1;
        if (m_Products[cell]?.productId is not { } productId) return;
        manager.Ipa(productId, manager.RechargeType);
        Log.Info("充值:" + productId + ":" + manager.RechargeType.ToString(CultureInfo.InvariantCulture));
    }
}
