/*
 * Drives three views under one node, told apart by the field prefixes n_ (one goods with a count),
 * c_ (the clothes cart) and u_ (the use tips). The first works on the static Shop.ShopSelectItem
 * and m_CurrentCount; the cart works on dictionaries kept in Shop, with one pooled row per key,
 * and Shop.PriceSelectEvent has its totals recounted. Buying checks the purse, sends C2SBuyGoods
 * and closes the view at once. The server's S2CBuyGoods then reaches OnBattleEvent, which may open
 * the use tips and clears the cart. ShopSelectItem and m_CurrentCount must outlast the closed
 * view, because the tips rely on them.
 */
using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Bag = protocol.ProtoclBag.SendCallback;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// What follows the shop's buy button: the single purchase (a count raised, lowered or typed, the total, buy, and
/// give or ask), the clothes cart (a row per piece tried on with its duration and tick, the totals per currency and
/// a bottom bar in buy, give or ask mode), the use tips after a gift box was bought, and the hand-over to the
/// give-and-ask dialog with the goods priced in diamonds. Every purchase is the server's to confirm.
/// </summary>
public sealed class ShowBuyDetails : UIDialog
{
    /// <summary>
    /// Filled by Write, which puts the amount in place of {0}.
    /// </summary>
    public const string Unpaid = "<color=#eb29a0>{0}</color>";
    /// <summary>
    /// MaxCount bounds goods without a limit. The other two are ids looked up in the global
    /// variable table by Rate, not rates themselves.
    /// </summary>
    public const int MaxCount = 999, BindRateRow = 203, GoldRateRow = 204;
    public const int BuyTitleRow = 1744, GiveTitleRow = 5135, AskTitleRow = 5136;

    // The single purchase.
    private ButtonPointer? n_Close, n_Buy, n_Add, n_Del, n_Giving, n_AskFor;
    private Image? n_Quality, n_Icon, n_ItemMoneyIcon, n_MoneyIcon;
    private Text? n_Name, n_ItemMoneyCount, n_MoneyCount;
    private InputField? n_Input;
    // The clothes cart.
    private ButtonPointer? c_Close, c_Buy, c_GivingOpen, c_AskForOpen, c_Giving, c_AskFor;
    private Image? c_GoldIcon, c_DiamondIcon, c_BindIcon;
    private Text? c_GoldValue, c_DiamondValue, c_BindValue, c_Title;
    private Node? c_Content;
    // The use tips.
    private ButtonPointer? u_Close, u_Use, u_Cancle;
    private Text? u_Number, u_Name;
    private Image? u_Quality, u_Icon;

    private UIShopPanel? m_UIShopPanel;
    private ShopGivingAskPanel? m_ShopGivingAskPanel;
    private Node? m_ObjTemplate;
    /// <summary>
    /// A pool that only grows: InitObject reuses rows by position and InitShowClothCart hides them
    /// all first, so use ShownRows or RowOf to reach the present cart.
    /// </summary>
    private readonly List<ShopClothCartItem> m_ClothCartList = new();

    /// <summary>
    /// Kept between 1 and CountCap by the buttons and the field. Closing the view does not reset
    /// it, since the use tips still show and use it; the next opening sets it back to 1.
    /// </summary>
    public int m_CurrentCount { get; private set; } = 1;
    /// <summary>
    /// This and the next two are the cart's totals per currency over the ticked rows, rewritten
    /// from zero by OnRefreshTotalCast and checked by OnBuyCloth.
    /// </summary>
    public int m_Gold { get; private set; }
    public int m_BindDiamond { get; private set; }
    public int m_Diamond { get; private set; }
    /// <summary>
    /// The item id of the gift box just bought; 0 means there is none to use, and OnClickUse then
    /// sends nothing.
    /// </summary>
    public int m_NewBuyBoxItemId { get; private set; }
    /// <summary>
    /// The diamonds of the give or ask cart, worked out only when the friend dialog is about to
    /// open.
    /// </summary>
    public int m_AllNeedDiamond { get; private set; }
    /// <summary>
    /// RefreshCountShow stores the total in the goods' own currency here; GiveOrAskSingle replaces
    /// it with the diamond amount before handing it to the dialog.
    /// </summary>
    public int m_ItemNeedeDiamond { get; private set; }

    public IReadOnlyList<ShopClothCartItem> Rows => m_ClothCartList;
    public IEnumerable<ShopClothCartItem> ShownRows => m_ClothCartList.Where(r => r.Node.ActiveSelf);

    /// <summary>The single view's opening (its sprite loads), and the use tips' filling.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;
    public Task Tips { get; private set; } = Task.CompletedTask;

    public (string Gold, string Diamond, string Bind) Totals => (c_GoldValue?.Content ?? "", c_DiamondValue?.Content ?? "", c_BindValue?.Content ?? "");
    public string Total => n_MoneyCount?.Content ?? "";
    public string CountText => n_Input?.Content ?? "";
    public string CartTitle => c_Title?.Content ?? "";

    /// <summary>Which of the single view's and the cart's buttons show.</summary>
    public (bool Giving, bool AskFor) SingleButtons => (n_Giving?.Node.ActiveSelf == true, n_AskFor?.Node.ActiveSelf == true);
    public (bool Buy, bool Giving, bool AskFor, bool GivingOpen, bool AskForOpen) CartButtons =>
        (c_Buy?.Node.ActiveSelf == true, c_Giving?.Node.ActiveSelf == true, c_AskFor?.Node.ActiveSelf == true, c_GivingOpen?.Node.ActiveSelf == true, c_AskForOpen?.Node.ActiveSelf == true);

    private static PlayerData playerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    protected override void InitUIComponent()
    {
        // The lookups give null for a node or component the template lacks, which is why the later
        // uses of these fields test for null.
        ButtonPointer? B(string p) => Node.Find(p)?.GetComponent<ButtonPointer>();
        Image? I(string p) => Node.Find(p)?.GetComponent<Image>();
        Text? T(string p) => Node.Find(p)?.GetComponent<Text>();
        const string n = "_Shopping_Cart/MainUI/", c = "_Shopping_ClothCart/MainUI/", u = "_Shopping_UseTips/MainUI/";
        (n_Close, n_Buy, n_Add, n_Del, n_Giving, n_AskFor) = (B(n + "_Button_Close"), B(n + "_Button_Buy"), B(n + "_Button_Add"), B(n + "_Button_Del"), B(n + "_Button_Giving"), B(n + "_Button_AskFor"));
        (n_Quality, n_Icon, n_ItemMoneyIcon, n_MoneyIcon) = (I(n + "_Image_ItemQuality"), I(n + "_Image_ItemIcon"), I(n + "_Image_ItemMoneyIcon"), I(n + "_Image_MoneyIcon"));
        (n_Name, n_ItemMoneyCount, n_MoneyCount) = (T(n + "_Text_Name"), T(n + "_Text_ItemMoneyCount"), T(n + "_Text_MoneyCount"));
        n_Input = Node.Find(n + "_InputField")?.GetComponent<InputField>();
        (c_Close, c_Buy, c_GivingOpen, c_AskForOpen, c_Giving, c_AskFor) = (B(c + "_Button_Close"), B(c + "_Button_Buy"), B(c + "_Button_GivingOpen"), B(c + "_Button_AskForOpen"), B(c + "_Button_Giving"), B(c + "_Button_AskFor"));
        (c_GoldIcon, c_DiamondIcon, c_BindIcon) = (I(c + "GlodSum/_Image_GoldIcon"), I(c + "DiamondSum/_Image_DiamondIcon"), I(c + "BindDiamondSum/_Image_BindIcon"));
        (c_GoldValue, c_DiamondValue, c_BindValue) = (T(c + "GlodSum/_Text_GoldValue"), T(c + "DiamondSum/_Text_DiamondValue"), T(c + "BindDiamondSum/_Text_BindValue"));
        c_Content = Node.Find(c + "Scroll_View/Viewport/_Content");
        c_Title = T(c + "Image_top_BG/_Text_Title");
        (u_Close, u_Use, u_Cancle) = (B(u + "_Button_Close"), B(u + "_Button_Use"), B(u + "_Button_Cancle"));
        (u_Number, u_Name, u_Quality, u_Icon) = (T(u + "_Text_NumberValue"), T(u + "_Text_Name"), I(u + "_Image_ItemQuality"), I(u + "_Image_ItemIcon"));
        m_UIShopPanel = Node.GetComponent<UIShopPanel>();
        m_ShopGivingAskPanel = Node.Find("_GivingAsk_SelectFriend")?.GetComponent<ShopGivingAskPanel>();
        // The dialog is made ready here, before GiveOrAskSingle or OpenFriends first activates its
        // node and calls into it.
        m_ShopGivingAskPanel?.EnsureCreated();
        m_ObjTemplate = Node.Find("_ShopTemplates/ShopClothCartItem");
    }

    /// <summary>
    /// Built anew on each read. Removal still works because delegates made from the same method and
    /// instance are equal; a lambda put in this table would never come off again.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
    [
        (n_Close, OnCloseBuyNormal), (n_Buy, OnClickNormalBuy), (n_Add, OnClickNormalAdd), (n_Del, OnClickNormalDel),
        (n_Giving, OnClickGivingItems), (n_AskFor, OnClickAskForItems),
        (u_Cancle, OnClickCancleUseTips), (u_Use, OnClickUse), (u_Close, OnClickCloseTips),
        (c_Close, OnCloseBuyCloth), (c_Buy, OnBuyCloth), (c_GivingOpen, ShowOpenGivingCart), (c_AskForOpen, ShowOpenAskForCart),
        (c_Giving, OpenGivingUI), (c_AskFor, OpenAskForUI),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
        n_Input?.OnEndEdit.AddListener(OnCountTyped);
        // A changed tick or duration in the cart is announced through this event, and the totals
        // are then recounted in full.
        Shop.PriceSelectEvent += OnRefreshTotalCast;
        Shop.OnBattleEvent += OnBattleEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
        n_Input?.OnEndEdit.RemoveListener(OnCountTyped);
        Shop.PriceSelectEvent -= OnRefreshTotalCast;
        Shop.OnBattleEvent -= OnBattleEvent;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    // ---- the single purchase ----

    public void InitShowBuyUI()
    {
        EnsureCreated();
        // Texts, count and buttons are set before the first wait, so when this returns only the
        // pictures can be outstanding.
        Opening = ShowBuyUI();
    }

    private async Task ShowBuyUI()
    {
        // Reset even when no goods is selected, so a count from an earlier purchase is not carried
        // over.
        m_CurrentCount = 1;
        if (Shop.ShopSelectItem is not { } goods) return;
        RefreshCountShow();
        ShowGivingAskButton(goods);
        if (goods.realPrice is { Length: > 0 } prices && n_ItemMoneyCount is not null) n_ItemMoneyCount.Content = prices[0];
        // The pictures load together, so none shows blank while another one loads.
        var pictures = new List<Task>(4);
        if (Bag.ItemRow(goods.itemId) is { } item)
        {
            if (n_Quality is not null) pictures.Add(PublicTools.LoadSpriteByName(n_Quality, "bag1", PublicTools.SetQualitySprite(item.rarity), false));
            if (n_Icon is not null) pictures.Add(PublicTools.LoadSpriteByName(n_Icon, item.atlasName, item.iconName, true));
            if (PublicTools.GetUICommpentText(item.nameId) is { } name) n_Name?.ShowLiteral(name);
        }
        // Both currency pictures, beside the unit price and beside the total, come from the same
        // row.
        if (PublicTools.SetItemMoneyIcon(goods.priceItemId) is { } money)
            foreach (var image in new[] { n_MoneyIcon, n_ItemMoneyIcon })
                if (image is not null) pictures.Add(PublicTools.LoadSpriteByName(image, money.atlasName, money.iconName, false));
        await Task.WhenAll(pictures);
    }

    /// <summary>
    /// Price index 0 belongs to the ExpireIndex 1 that SendBuyMessage sends: prices are counted
    /// from 0, the request's durations from 1.
    /// </summary>
    private static int UnitPrice(Itemshop.Data goods) => Shop.PriceOf(goods, 0);

    public void RefreshCountShow()
    {
        // Written without notifying, so putting the count back into the field is not taken for new
        // input.
        n_Input?.SetContentWithoutNotify(m_CurrentCount.ToString(CultureInfo.InvariantCulture));
        // A unit price of 120 and a count of 3 show 360; with no goods selected the total is 0.
        int total = Shop.ShopSelectItem is { } goods ? m_CurrentCount * UnitPrice(goods) : 0;
        m_ItemNeedeDiamond = total;
        if (n_MoneyCount is not null) n_MoneyCount.Content = total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many more the limit lets the player buy; none for a goods without a limit.</summary>
    public static int? Remaining(Itemshop.Data goods) =>
        goods.limitCount == 0 ? null : Math.Max(0, goods.limitCount - Shop.BoughtCount(goods.id));

    /// <summary>The highest count the player may choose: the limit's remainder (at least 1, so a sold-out goods stays at 1 and the server says so), else 999.</summary>
    public static int CountCap(Itemshop.Data goods) => Remaining(goods) is { } left ? Math.Max(1, left) : MaxCount;

    public void OnClickNormalAdd(PointerEventData? e)
    {
        if (Shop.ShopSelectItem is not { } goods) return;
        // With 5 left to buy, the count stops at 5; the display is rewritten either way.
        if (m_CurrentCount < CountCap(goods)) m_CurrentCount++;
        RefreshCountShow();
    }

    public void OnClickNormalDel(PointerEventData? e)
    {
        // The count never falls below 1, so a request cannot ask for none.
        if (m_CurrentCount > 1) m_CurrentCount--;
        RefreshCountShow();
    }

    /// <summary>
    /// The event's text is ignored: InputCallBack reads the field itself, so TypeCount can share
    /// the same path.
    /// </summary>
    private void OnCountTyped(string text) => InputCallBack();

    /// <summary>The typed count, capped by the limit or 999; text that is not a number keeps the count.</summary>
    public void InputCallBack()
    {
        if (Shop.ShopSelectItem is not { } goods || n_Input is null) return;
        // NumberStyles.None takes plain digits only, so "-3", " 5" or a number too large for an
        // int leaves the count alone, and the refresh below puts the old one back in the field.
        // With a cap of 5, typing 12 gives 5 and typing 0 gives 1.
        if (int.TryParse(n_Input.Content, NumberStyles.None, CultureInfo.InvariantCulture, out int typed))
            m_CurrentCount = Math.Clamp(typed, 1, CountCap(goods));
        RefreshCountShow();
    }

    /// <summary>Sets the count as the field would take it (typed and confirmed).</summary>
    public void TypeCount(string text)
    {
        if (n_Input is null) return;
        n_Input.SetContentWithoutNotify(text);
        InputCallBack();
    }

    public void OnClickNormalBuy(PointerEventData? e)
    {
        if (Shop.ShopSelectItem is not { } goods) return;
        int cost = m_CurrentCount * UnitPrice(goods);
        // The purse is checked in the goods' own currency, and an unlisted currency buys nothing.
        // The bound diamond check also receives SendBuyMessage, so it can complete the purchase
        // itself later; here only a true result sends it.
        bool paid = goods.priceItemId switch
        {
            (int)ShopMoneyTypeId.eGold => PublicTools.IsGoldEnough(cost),
            (int)ShopMoneyTypeId.eBindDiamond => PublicTools.IsBindDiamondEnough(cost, SendBuyMessage, E_UItype.Shop, PublicTools.BindDiamondShortRow),
            (int)ShopMoneyTypeId.eDiamond => PublicTools.IsDiamondEnough(cost, E_UItype.Shop),
            _ => false,
        };
        if (paid) SendBuyMessage();
    }

    private void SendBuyMessage()
    {
        // Checked again because this can also run as a callback, after OnClickNormalBuy has
        // returned.
        if (Shop.ShopSelectItem is not { } goods) return;
        var request = new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = goods.id, ExpireIndex = 1, Count = m_CurrentCount } } };
        protocol.ProtoclShop.ReceiveRequest.C2SBuyGoods(MessageID.C2SBuyGoods, request.ToByteArray());
        // Closed on sending, without waiting for the server; the request has already been
        // serialised, so the reset cannot alter it.
        OnCloseBuyNormal(null);
    }

    /// <summary>
    /// The event is not used, which lets SendBuyMessage call this with null.
    /// </summary>
    public void OnCloseBuyNormal(PointerEventData? e)
    {
        m_UIShopPanel?.CloseBuyNormalUI();
        m_AllNeedDiamond = m_ItemNeedeDiamond = 0;
    }

    public void ShowGivingAskButton(Itemshop.Data goods)
    {
        // With giving and asking switched off, both buttons are hidden whatever the goods allows.
        if (!Shop.IsGivingAskOpen)
        {
            n_Giving?.Node.SetActive(false);
            n_AskFor?.Node.SetActive(false);
            return;
        }
        if (goods.payType is not { Length: >= 2 }) return;
        // Entry 0 of the pay flags allows giving and entry 1 asking. Asking also needs the shop to
        // be showing the player's own sex.
        n_Giving?.Node.SetActive(Shop.PayFlag(goods, 0));
        n_AskFor?.Node.SetActive(Shop.PayFlag(goods, 1) && Shop.ShopsOwnSex);
    }

    public void OnClickGivingItems(PointerEventData? e) => GiveOrAskSingle(ShopClothCartType.eGiving);

    public void OnClickAskForItems(PointerEventData? e) => GiveOrAskSingle(ShopClothCartType.eAskFor);

    /// <summary>The single goods to the give-and-ask dialog, priced as the request carries it: the count times one unit's diamonds.</summary>
    private void GiveOrAskSingle(ShopClothCartType type)
    {
        if (Shop.ShopSelectItem is not { } goods) return;
        // One unit is converted first and then multiplied: at 25 gold, a rate of 10 and a count of
        // 4, 25 / 10 gives 2 and the result is 8, where converting the sum of 100 would give 10.
        if (AsDiamonds(goods.priceItemId, UnitPrice(goods)) is { } unit) m_ItemNeedeDiamond = unit * m_CurrentCount;
        m_ShopGivingAskPanel?.Node.SetActive(true);
        m_ShopGivingAskPanel?.ShowPropItemsInfo(goods.id, m_CurrentCount, m_ItemNeedeDiamond, type);
    }

    /// <summary>A price in its currency as diamonds, by integer division at the rate rows 203 and 204; none for another currency or a missing rate.</summary>
    public static int? AsDiamonds(int currency, int price) => currency switch
    {
        (int)ShopMoneyTypeId.eDiamond => price,
        (int)ShopMoneyTypeId.eBindDiamond => Rate(BindRateRow) is { } r ? price / r : null,
        (int)ShopMoneyTypeId.eGold => Rate(GoldRateRow) is { } r ? price / r : null,
        _ => null,
    };

    private static int? Rate(int row)
    {
        // Gives null when the table or the row is missing, or when the row's first value is not a
        // whole number above zero, so AsDiamonds never divides by zero.
        if (ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList is not { } rows) return null;
        foreach (var r in rows)
            if (r.id == row)
                return r.value is { Length: > 0 } v && int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int rate) && rate > 0 ? rate : null;
        return null;
    }

    // ---- the clothes cart ----

    public void InitShowClothCart(List<int> shopIDList)
    {
        EnsureCreated();
        Log.Info("----------InitShowClothCart----------");
        // Hidden before the new cart is laid out, because RowOf trusts active rows only and
        // surplus rows from a longer cart would otherwise still be found.
        foreach (var row in m_ClothCartList) row.Node.SetActive(false);
        ShowClothCartTitle(ShopClothCartType.eBuy);
        ClothCartButtomShow(ShopClothCartType.eBuy);
        // The order matters from here on: Shop's cart state is set up first, InitObject then makes
        // a row for each key, and the totals come last because they read the prices through those
        // rows.
        Shop.InitClothCartSelect(shopIDList);
        Shop.InitClothCartItems(shopIDList);
        // The pictures are left loading; nothing below depends on them.
        _ = SetAllMoneyIcon();
        InitObject();
        ShowClothGivingAskButton();
        OnRefreshTotalCast();
    }

    private Task SetAllMoneyIcon()
    {
        var pictures = new List<Task>(3);
        foreach (var (item, image) in new[] { (PublicTools.DiamondItem, c_DiamondIcon), (PublicTools.GoldItem, c_GoldIcon), (PublicTools.BindDiamondItem, c_BindIcon) })
            if (Bag.ItemRow(item) is { } row && image is not null) pictures.Add(PublicTools.LoadSpriteByName(image, row.atlasName, row.iconName, true));
        return Task.WhenAll(pictures);
    }

    private void InitObject()
    {
        if (Shop.m_AllClothCartItemDic is not { } cart || c_Content is null || m_ObjTemplate is null) return;
        // Counts positions in the pool, independent of the shop id in key. With 4 rows pooled and
        // 2 pieces in the cart, rows 0 and 1 are reused and the others stay hidden.
        int i = 0;
        foreach (int key in cart.Keys)
        {
            ShopClothCartItem row;
            if (i < m_ClothCartList.Count) row = m_ClothCartList[i];
            else
            {
                row = Node.Instantiate(m_ObjTemplate, c_Content).GetComponent<ShopClothCartItem>()!;
                m_ClothCartList.Add(row);
            }
            row.Node.SetParent(c_Content, false);
            // The node is named after its shop id, so a reused row gets a new name each time.
            row.Node.Name = "Cart_" + key.ToString(CultureInfo.InvariantCulture);
            row.Node.SetActive(true);
            row.RegisterUIEvent();
            row.InitItem(key);
            i++;
        }
    }

    public void ShowClothGivingAskButton()
    {
        // Both are hidden first, so they stay hidden when the feature is closed; otherwise each
        // shows only if its dictionary holds at least one piece.
        c_GivingOpen?.Node.SetActive(false);
        c_AskForOpen?.Node.SetActive(false);
        if (!Shop.IsGivingAskOpen) return;
        c_GivingOpen?.Node.SetActive(Shop.m_AllClothCartGivingDic is { Count: > 0 });
        c_AskForOpen?.Node.SetActive(Shop.m_AllClothCartAskDic is { Count: > 0 });
    }

    /// <summary>
    /// Inactive rows are passed over because a pooled row can still hold the goods of an earlier
    /// cart. Gives null when no shown row has the id.
    /// </summary>
    private ShopClothCartItem? RowOf(int shopId) => m_ClothCartList.FirstOrDefault(r => r.Node.ActiveSelf && r.m_CurrentData?.id == shopId);

    public void OnRefreshTotalCast()
    {
        // Recounted from zero on each call, so no caller has to subtract a piece that was unticked
        // or changed.
        m_Gold = m_BindDiamond = m_Diamond = 0;
        foreach (int key in Shop.m_AllClothCartItemDic?.Keys ?? Enumerable.Empty<int>())
        {
            // A piece is left out when it is unticked or has no shown row with goods. A null list
            // of unticked goods means that all are ticked.
            if (Shop.m_NotSelectShopIDList?.Contains(key) == true || RowOf(key) is not { m_CurrentData: { } goods } row) continue;
            Log.Info("OnRefreshTotalCast add +" + row.PriceType.ToString(CultureInfo.InvariantCulture));
            // PriceType counts durations from 1 and PriceOf from 0, so the second duration reads
            // price 1.
            int price = Shop.PriceOf(goods, row.PriceType - 1);
            switch ((ShopMoneyTypeId)goods.priceItemId)
            {
                case ShopMoneyTypeId.eDiamond: m_Diamond += price; break;
                case ShopMoneyTypeId.eBindDiamond: m_BindDiamond += price; break;
                case ShopMoneyTypeId.eGold: m_Gold += price; break;
            }
        }
        // Null while there is no player data; Write then shows the totals in the plain colour.
        var held = playerInfo?.Currency;
        Write(c_GoldValue, m_Gold, held?.Coin);
        Write(c_DiamondValue, m_Diamond, held?.Diamond);
        Write(c_BindValue, m_BindDiamond, held?.BindDiamond);
    }

    /// <summary>A total, in the unpaid colour when it is above what the player holds.</summary>
    private static void Write(Text? text, int total, int? held)
    {
        if (text is null) return;
        string value = total.ToString(CultureInfo.InvariantCulture);
        // Exactly enough counts as paid: 500 against 500 held stays plain, 501 is coloured. An
        // unknown holding is never coloured.
        text.Content = held is { } h && total > h ? string.Format(CultureInfo.InvariantCulture, Unpaid, value) : value;
    }

    public void ShowClothCartTitle(ShopClothCartType type)
    {
        int row = type switch { ShopClothCartType.eGiving => GiveTitleRow, ShopClothCartType.eAskFor => AskTitleRow, _ => BuyTitleRow };
        // A title row without text leaves the previous title standing.
        if (PublicTools.GetUICommpentText(row) is { } title && c_Title is not null) c_Title.Content = title;
    }

    public void ClothCartButtomShow(ShopClothCartType type)
    {
        // Buying needs the shop to be showing the player's own sex; giving and asking depend on
        // the mode alone.
        c_Buy?.Node.SetActive(type == ShopClothCartType.eBuy && Shop.ShopsOwnSex);
        c_Giving?.Node.SetActive(type == ShopClothCartType.eGiving);
        c_AskFor?.Node.SetActive(type == ShopClothCartType.eAskFor);
        // In buy mode the two opening buttons are left to ShowClothGivingAskButton, which knows
        // whether there is anything to give or ask for; the other modes hide them.
        if (type == ShopClothCartType.eBuy) return;
        c_GivingOpen?.Node.SetActive(false);
        c_AskForOpen?.Node.SetActive(false);
    }

    public void OnBuyCloth(PointerEventData? e)
    {
        // Checks the three totals last counted. SendBuyClothMsg is also passed along as a
        // callback, so the check can complete the purchase itself later, while a true result sends
        // it right here.
        if (PublicTools.IsEnoughMoney(m_Gold, m_BindDiamond, m_Diamond, SendBuyClothMsg, E_UItype.Shop)) SendBuyClothMsg();
    }

    private void SendBuyClothMsg()
    {
        // With nothing ticked no request goes out and the cart stays open.
        if (Shop.GetCartSelectShopList() is not { Count: > 0 } ids) return;
        var request = new C2SBuyGoods();
        foreach (int id in ids)
        {
            // The shown row has the duration chosen last, so it goes first. Only without such a
            // row is the cart's dictionary read, with duration 1 for an id it lacks; that path
            // needs the dictionary to be there.
            int index = RowOf(id)?.PriceType ?? Shop.m_AllClothCartItemDic!.GetValueOrDefault(id, 1);
            Log.Info(" goods.GoodsId=" + id.ToString(CultureInfo.InvariantCulture) + "-----------------goods.ExpireIndex=" + index.ToString(CultureInfo.InvariantCulture));
            request.Goods.Add(new GoodsInfo { GoodsId = id, ExpireIndex = index, Count = 1 });
        }
        // All ticked pieces travel in one request, one of each, and the view closes without
        // waiting for the answer.
        protocol.ProtoclShop.ReceiveRequest.C2SBuyGoods(MessageID.C2SBuyGoods, request.ToByteArray());
        OnCloseBuyCloth(null);
    }

    public void ShowOpenGivingCart(PointerEventData? e) => CartMode(ShopClothCartType.eGiving);

    public void ShowOpenAskForCart(PointerEventData? e) => CartMode(ShopClothCartType.eAskFor);

    private void CartMode(ShopClothCartType type)
    {
        ShowClothCartTitle(type);
        ClothCartButtomShow(type);
        // Set before the rows redraw, since RefreshShowMask is not told the mode;
        // RefreshNeedDiamondValue later picks its dictionary by it too.
        Shop.CurrentCartType = type;
        foreach (var row in ShownRows) row.RefreshShowMask();
    }

    public void OpenGivingUI(PointerEventData? e) => OpenFriends(ShopClothCartType.eGiving, Shop.GetGivingSelectShopList(), "当前没有可赠送的商品哦");

    public void OpenAskForUI(PointerEventData? e) => OpenFriends(ShopClothCartType.eAskFor, Shop.GetAskSelectShopList(), "当前没有可收礼的商品哦");

    private void OpenFriends(ShopClothCartType type, List<int>? ids, string nothing)
    {
        // A missing list and an empty one are treated alike: a tip is shown and the dialog stays
        // closed.
        if (ids is not { Count: > 0 })
        {
            TipsPanel.Instance?.ShowTip(nothing);
            return;
        }
        // Counted afresh at this point because ticks and durations may have changed since the mode
        // was entered.
        RefreshNeedDiamondValue();
        m_ShopGivingAskPanel?.Node.SetActive(true);
        m_ShopGivingAskPanel?.ShowMainClothsInfo(ids, m_AllNeedDiamond, type);
    }

    /// <summary>The diamonds of the give or ask cart, row by row (each row truncated by itself).</summary>
    public void RefreshNeedDiamondValue()
    {
        m_AllNeedDiamond = 0;
        // In buy mode there is no dictionary to go through, and the sum stays 0.
        var cart = Shop.CurrentCartType switch
        {
            ShopClothCartType.eGiving => Shop.m_AllClothCartGivingDic,
            ShopClothCartType.eAskFor => Shop.m_AllClothCartAskDic,
            _ => null,
        };
        foreach (int key in cart?.Keys ?? Enumerable.Empty<int>())
        {
            if (Shop.m_NotSelectShopIDList?.Contains(key) == true || RowOf(key) is not { m_CurrentData: { } goods } row) continue;
            // Two rows of 15 gold at a rate of 10 add 1 each and make 2, although 30 at once would
            // make 3. A row whose currency has no rate adds nothing.
            if (AsDiamonds(goods.priceItemId, Shop.PriceOf(goods, row.PriceType - 1)) is { } diamonds) m_AllNeedDiamond += diamonds;
        }
    }

    public void OnCloseBuyCloth(PointerEventData? e)
    {
        m_UIShopPanel?.CloseBuyClothUI();
        // Back to buy mode, so the next cart does not open with the give or ask state of this one.
        Shop.CurrentCartType = ShopClothCartType.eBuy;
        m_AllNeedDiamond = m_ItemNeedeDiamond = 0;
    }

    // ---- after a purchase ----

    public void OnBattleEvent(MessageID id, IMessage message)
    {
        if (id != MessageID.S2CBuyGoods || message is not S2CBuyGoods bought) return;
        // Cleared first, so an answer that opens no tips cannot leave an older box to be used.
        m_NewBuyBoxItemId = 0;
        // Tips are offered only when the answer holds exactly one item. The task is kept, not
        // awaited, so the cart is cleared while the pictures may still be loading.
        if (bought.Items.Count == 1) Tips = OpenUseTips(bought.Items[0]);
        ResertListState();
    }

    private async Task OpenUseTips(SimpleItem item)
    {
        // Runs before the first wait, so the bought goods is judged before ResertListState is
        // reached.
        if (!Shop.IsGiftBoxItem()) return;
        m_NewBuyBoxItemId = item.ItemConfigId;
        if (Bag.ItemRow(item.ItemConfigId) is { } row)
        {
            if (PublicTools.GetUICommpentText(row.nameId) is { } name) u_Name?.ShowLiteral(name);
            await Task.WhenAll(
                u_Quality is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(u_Quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false),
                u_Icon is null ? Task.CompletedTask : PublicTools.LoadSpriteByName(u_Icon, row.atlasName, row.iconName, true));
        }
        // The number is the count the player chose, not one read from the answer. The tips are
        // shown last, after the pictures have come.
        if (u_Number is not null) u_Number.Content = "x" + m_CurrentCount.ToString(CultureInfo.InvariantCulture);
        m_UIShopPanel?.ShowUseTips(true);
    }

    public void OnClickUse(PointerEventData? e)
    {
        // The request needs the id of a held stack, which is looked up from the item id; without
        // one nothing is sent and the tips merely close.
        if (m_NewBuyBoxItemId != 0 && Bag.ReturnBagItemUUID(m_NewBuyBoxItemId) is { ItemUUidList.Count: > 0 } held)
        {
            // Never asks to use more than the bag reports: 10 bought with 6 held uses 6.
            var use = new C2SUseItem { ItemId = held.ItemUUidList[0], ItemCount = Math.Min(m_CurrentCount, held.ItemCount) };
            protocol.ProtoclBag.ReceiveRequest.C2SUseItem(MessageID.C2SUseItem, use.ToByteArray());
        }
        m_UIShopPanel?.ShowUseTips(false);
    }

    public void OnClickCancleUseTips(PointerEventData? e) => m_UIShopPanel?.ShowUseTips(false);

    public void OnClickCloseTips(PointerEventData? e) => m_UIShopPanel?.ShowUseTips(false);

    /// <summary>Forgets the buy cart and the unticked goods, so the next cart starts empty and fully ticked.</summary>
    public void ResertListState()
    {
        // Null stands for "no cart", and the readers above allow for it: totals come to 0 and
        // InitObject makes no rows. The dictionaries for giving and asking are not touched.
        Shop.m_NotSelectShopIDList = null;
        Shop.m_AllClothCartItemDic = null;
        m_UIShopPanel?.RefreshBuyNumberPoint(false);
    }
}
