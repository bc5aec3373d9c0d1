/*
 * Shows one clothing goods of the cart and writes the player's choices back to the shop state.
 * InitItem starts Fill, which reads the duration, the goods row and later the tick from that
 * state, loads the pictures and then sets the duration buttons, price, mask and toggle. Clicks on
 * a duration go through Choose and clicks on the tick through OnClickSelect; both update the state
 * before they call Shop.RefreshPriceSelect. Durations are numbered 1 to 3 here, while the arrays
 * and Shop.PriceOf count from 0. InitItem and RegisterUIEvent call Find themselves, so neither
 * depends on Awake having run.
 */
using System.Globalization;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using static Encore.ShopStruct;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// One clothing goods of the clothes cart: frame, icon and name, the price of the chosen duration, up to three
/// duration buttons, the tick that puts it into or out of the purchase and the mask over goods the cart's give or
/// ask mode cannot take. The duration and the tick are mirrored into the shop state's carts.
/// </summary>
public sealed class ShopClothCartItem : Behaviour
{
    /// <summary>
    /// Indexed by the number of buttons less one: one button gives 250, two give 425, three give
    /// 600.
    /// </summary>
    public static readonly int[] BackgroundWidths = [250, 425, 600];

    private Image? m_Image_Quility, m_Image_Icon, m_Image_MoneyIcon;
    private Text? m_Text_name, m_Text_Money;
    private ButtonPointer? m_Button_Select;
    private Node? m_Image_Select, m_Image_Mask;
    /// <summary>
    /// This array, the labels and the toggles run in parallel: slot k - 1 belongs to the child
    /// "_Button_" + k.
    /// </summary>
    private readonly ButtonPointer?[] m_Button_SelectList = new ButtonPointer?[3];
    private readonly Text?[] m_Text_TimeList = new Text?[3];
    private RectTransform? m_Image_ButtonBg;
    private readonly Toggle?[] m_Toggles = new Toggle?[3];
    /// <summary>
    /// _found makes the child lookup run once, and _bound keeps the click handlers from being
    /// attached twice or removed when they are not attached.
    /// </summary>
    private bool _found, _bound;
    private int _shownId;

    public Itemshop.Data? m_CurrentData { get; private set; }
    /// <summary>
    /// The chosen duration, counted from 1; it is 3 for goods the cart has no entry for.
    /// </summary>
    public int m_PriceType { get; private set; } = 3;
    public bool isTick { get; private set; } = true;
    public int PriceType => m_PriceType;
    public bool TickValue => isTick;
    public ButtonPointer? GetItemSelectBtn => m_Button_Select;

    /// <summary>The last fill's work, its sprite loads included.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    public string Money => m_Text_Money?.Content ?? "";
    public bool Masked => m_Image_Mask?.ActiveSelf == true;
    public bool TickShown => m_Image_Select?.ActiveSelf == true;
    public float BackgroundWidth => m_Image_ButtonBg?.SizeDelta.X ?? 0;

    /// <summary>The duration buttons shown, with their labels.</summary>
    public IReadOnlyList<string> Durations =>
        Enumerable.Range(0, 3).Where(i => m_Button_SelectList[i]?.Node.ActiveSelf == true).Select(i => m_Text_TimeList[i]?.Content ?? "").ToList();

    private void Find()
    {
        if (_found) return;
        _found = true;
        m_Image_Quility = Node.Find("_Image_Quility")?.GetComponent<Image>();
        m_Image_Icon = Node.Find("_Image_Icon")?.GetComponent<Image>();
        m_Image_MoneyIcon = Node.Find("_Image_MoneyIcon")?.GetComponent<Image>();
        m_Text_name = Node.Find("_Text_name")?.GetComponent<Text>();
        m_Text_Money = Node.Find("_Text_Money")?.GetComponent<Text>();
        m_Button_Select = Node.Find("_Button_Select")?.GetComponent<ButtonPointer>();
        m_Image_Select = Node.Find("_Button_Select/_Image_Select");
        m_Image_ButtonBg = Node.Find("_Image_ButtonBg")?.GetComponent<RectTransform>();
        m_Image_Mask = Node.Find("_Image_Mask");
        for (int k = 1; k <= 3; k++)
        {
            var button = Node.Find("_Button_" + k);
            m_Button_SelectList[k - 1] = button?.GetComponent<ButtonPointer>();
            m_Text_TimeList[k - 1] = Node.Find($"_Button_{k}/_Text_Time{k}")?.GetComponent<Text>();
            m_Toggles[k - 1] = button?.GetComponent<Toggle>();
        }
    }

    protected override void Awake() => Find();

    protected override void Start() => RegisterUIEvent();

    protected override void OnDestroy() => UnRegisterUIEvent();

    /// <summary>
    /// Built anew at each read. Delegates to the same method of the same object are equal, so the
    /// ones made for removal match those attached earlier.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
        [(m_Button_SelectList[0], OnClickSelectFirst), (m_Button_SelectList[1], OnClickSelectSecond), (m_Button_SelectList[2], OnClickSelectThird), (m_Button_Select, OnClickSelect)];

    public void RegisterUIEvent()
    {
        Find();
        // Start calls this too, so an earlier call from outside makes that one do nothing.
        if (_bound) return;
        _bound = true;
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
    }

    public void UnRegisterUIEvent()
    {
        if (!_bound) return;
        _bound = false;
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
    }

    public void InitItem(int shopId)
    {
        Find();
        Filling = Fill(shopId);
    }

    private async Task Fill(int shopId)
    {
        // A missing dictionary and a missing entry both give duration 3.
        m_PriceType = Shop.m_AllClothCartItemDic?.GetValueOrDefault(shopId, 3) ?? 3;
        m_CurrentData = Shop.ShopRow(shopId);
        if (m_CurrentData is { } goods)
        {
            // The pictures load together, so none shows blank while another one loads.
            var pictures = new List<Task>(3);
            // Without an item row the frame, icon and name stay as they were, but the currency
            // picture and everything after it are still filled in.
            if (protocol.ProtoclBag.SendCallback.ItemRow(goods.itemId) is { } item)
            {
                if (m_Image_Quility is not null) pictures.Add(PublicTools.LoadSpriteByName(m_Image_Quility, "bag1", PublicTools.SetQualitySprite(item.rarity), false));
                if (m_Image_Icon is not null) pictures.Add(PublicTools.LoadSpriteByName(m_Image_Icon, item.atlasName, item.iconName, true));
                if (PublicTools.GetUICommpentText(item.nameId) is { } name) m_Text_name?.ShowLiteral(name);
            }
            pictures.Add(SetItemMoneyIcon(goods.priceItemId));
            await Task.WhenAll(pictures);
            ShowTimeOptional();
            // m_PriceType is read after the pictures have loaded. Choose already works during that
            // wait, because m_CurrentData is set, so a duration clicked meanwhile is the one
            // priced and switched on.
            RefreshMoneyBySelect(m_PriceType);
            RefreshShowMask();
            // The chosen duration's toggle is the one on, for a new goods and after a reopening alike.
            if (_shownId != shopId || true) ShowChosen();
            _shownId = shopId;
        }
        // The list holds the goods left out of the purchase, so no list or no entry means ticked.
        // It is read after the wait, which keeps a tick clicked during the load, and also for an
        // id without a goods row.
        isTick = Shop.m_NotSelectShopIDList?.Contains(shopId) != true;
        m_Image_Select?.SetActive(isTick);
    }

    private void ShowChosen()
    {
        // The range test protects the index: duration 1 is slot 0 and duration 3 is slot 2.
        if (m_PriceType is >= 1 and <= 3 && m_Toggles[m_PriceType - 1] is { } toggle) toggle.IsOn = true;
    }

    public async Task SetItemMoneyIcon(int priceID)
    {
        if (PublicTools.SetItemMoneyIcon(priceID) is { } row && m_Image_MoneyIcon is not null)
            await PublicTools.LoadSpriteByName(m_Image_MoneyIcon, row.atlasName, row.iconName, false);
    }

    /// <summary>One button per duration, labelled "永久" or its whole days; the background widens with their number.</summary>
    public void ShowTimeOptional()
    {
        // Goods without durations leave the buttons and the background as they are.
        if (m_CurrentData?.effectiveTime is not { Length: > 0 } hours) return;
        // All are hidden first, so a cell that showed three durations and now has one does not
        // keep the other two.
        foreach (var b in m_Button_SelectList) b?.Node.SetActive(false);
        // At most three are shown: four durations give n = 3 and width 600. The guard above makes
        // n at least 1, so n - 1 is a valid index.
        int n = Math.Min(3, hours.Length);
        if (m_Image_ButtonBg is not null) m_Image_ButtonBg.SizeDelta = new System.Numerics.Vector2(BackgroundWidths[n - 1], 63);
        for (int i = 0; i < n; i++)
        {
            m_Button_SelectList[i]?.Node.SetActive(true);
            if (m_Text_TimeList[i] is { } label) label.Content = DurationLabel(hours[i]);
        }
    }

    /// <summary>"永久" for −1 hours, else the whole days and "天".</summary>
    public static string DurationLabel(string hoursText)
    {
        // Text that is not a whole number counts as 0 hours and is shown as 0 days. "168" gives 7
        // and "30" gives 1, since the division drops the remainder.
        int hours = int.TryParse(hoursText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) ? h : 0;
        return hours == -1 ? LocalizationString.GetLocalizationString("永久")
            : (hours / 24).ToString(CultureInfo.InvariantCulture) + LocalizationString.GetLocalizationString("天");
    }

    public void RefreshMoneyBySelect(int value)
    {
        if (m_Text_Money is null) return;
        // The duration becomes PriceOf's index by subtracting 1. A value outside 1 to 3, or a cell
        // without goods, shows 0.
        int price = value is >= 1 and <= 3 && m_CurrentData is { } goods ? Shop.PriceOf(goods, value - 1) : 0;
        m_Text_Money.Content = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Masks a goods the give or ask mode cannot take; the buy mode masks none.</summary>
    public void RefreshShowMask()
    {
        m_Image_Mask?.SetActive(false);
        if (m_CurrentData is not { } goods) return;
        // The ask and give modes each look in their own dictionary, and a dictionary that is not
        // there masks the goods just as a missing entry does.
        bool masked = Shop.CurrentCartType switch
        {
            ShopClothCartType.eAskFor => Shop.m_AllClothCartAskDic?.ContainsKey(goods.id) != true,
            ShopClothCartType.eGiving => Shop.m_AllClothCartGivingDic?.ContainsKey(goods.id) != true,
            _ => false,
        };
        m_Image_Mask?.SetActive(masked);
    }

    public void OnClickSelect(PointerEventData? e)
    {
        // The tick flips on screen even for a cell without goods; only the shop state needs an id.
        isTick = !isTick;
        m_Image_Select?.SetActive(isTick);
        if (m_CurrentData is not { } goods) return;
        var unticked = Shop.m_NotSelectShopIDList ??= new List<int>();
        if (isTick)
        {
            // Nothing removed means the state already had the goods ticked, so no price refresh is
            // needed.
            if (!unticked.Remove(goods.id)) return;
        }
        else
        {
            // Keeps each id in the list once, so that the single Remove above is enough to tick
            // the goods again.
            if (unticked.Contains(goods.id)) return;
            unticked.Add(goods.id);
        }
        Shop.RefreshPriceSelect();
    }

    public void OnClickSelectFirst(PointerEventData? e) => Choose(1);

    public void OnClickSelectSecond(PointerEventData? e) => Choose(2);

    public void OnClickSelectThird(PointerEventData? e) => Choose(3);

    private void Choose(int k)
    {
        // A duration needs its own price: with two entries in realPrice a click on the third
        // button ends here, before anything has changed.
        if (m_CurrentData is not { } goods || (goods.realPrice?.Length ?? 0) < k) return;
        m_PriceType = k;
        // The cart's entry is written first and RefreshPriceSelect comes last, when the state and
        // this cell's price agree on the new duration.
        Shop.RefreshClothCartItemPrice(goods.id, k);
        RefreshMoneyBySelect(k);
        Shop.RefreshPriceSelect();
    }
}
