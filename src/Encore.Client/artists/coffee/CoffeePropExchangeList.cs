/*
 * Runs the exchange of star spar for goods, from the shop pages to the request sent. ShowPropPart
 * starts building the cells from the shop table and shows the balance; each cell draws one row
 * and, on its button, opens the exchange window and passes that row to
 * Coffee_Exchange_UI.InitItem. The window keeps the chosen row, count and total in shared state,
 * and checks the total against CoffeePropExchangeList.Spar before sending. The balance text is
 * redrawn by coffee and player data events, not by the window itself.
 */
using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The coffee shop's exchange shop: the goods of the player's sex (a boy the rows of sex 1, everyone else those of
/// sex 2), the coffee page for type 1 and the cake page for the rest, and the star spar held. A cell opens its item's
/// detail or try-on, and its exchange button the exchange window. The pages are built once per panel.
/// </summary>
public sealed class CoffeePropExchangeList : UIDialog
{
    /// <summary>
    /// The cell that CreatePropContentList clones for each row; without it no page is built.
    /// </summary>
    public CoffeePropExchangeItem? m_Template;

    private ButtonPointer? m__Button_Close, m_Button_Coffee, m_Button_Cake;
    private Node? m_UI_Exchange_Shop, m_UI_Coffee_Exchange, m_UI_Cake_Exchange, m_UI_Coffee_Content, m_UI_Cake_Content;
    private Text? m_Text_Star_Spar;
    private bool _built;
    private Task? _building;

    /// <summary>
    /// Gives a finished task before the first ShowPropPart, so a caller can await it without a null
    /// check.
    /// </summary>
    public Task Building => _building ?? Task.CompletedTask;

    public string SparText => m_Text_Star_Spar?.Content ?? "";

    /// <summary>The goods ids of a page's cells, in order.</summary>
    public IEnumerable<int> Goods(bool coffee) =>
        (coffee ? m_UI_Coffee_Content : m_UI_Cake_Content)?.Children.Select(c => c.GetComponent<CoffeePropExchangeItem>()?.Data1?.id ?? 0) ?? [];

    /// <summary>The star spar held, read afresh from the player's attributes.</summary>
    public static int Spar => Login.PlayerInfo?.Arrt?.Spar ?? 0;

    protected override void InitUIComponent()
    {
        // The controls are found by path under this prefix, so renaming or moving a node in the
        // template breaks the lookup at run time, not at compile time.
        const string P = "_UI_ExchangeShop/Image_BG_Exchange_Shop/";
        m__Button_Close = _GetComponent<ButtonPointer>(P + "_Button_Close");
        m_Button_Coffee = _GetComponent<ButtonPointer>(P + "LeftMenu/_Button_Coffee");
        m_Button_Cake = _GetComponent<ButtonPointer>(P + "LeftMenu/_Button_Cake");
        m_UI_Exchange_Shop = Node.Find("_UI_ExchangeShop");
        m_UI_Coffee_Exchange = Node.Find(P + "UI_Coffee_Exchange");
        m_UI_Cake_Exchange = Node.Find(P + "UI_Cake_Exchange");
        m_UI_Coffee_Content = Node.Find(P + "UI_Coffee_Exchange/Viewport/Content");
        m_UI_Cake_Content = Node.Find(P + "UI_Cake_Exchange/Viewport/Content");
        m_Text_Star_Spar = _GetComponent<Text>(P + "_Image_Star_Spar_bg/_Text_Star_Spar");
    }

    protected override void RegisterUIEvent()
    {
        m__Button_Close!.OnButtonPointerClick += On_ExchangeShop_UI;
        m_Button_Coffee!.OnButtonPointerClick += OnClick_Coffee;
        m_Button_Cake!.OnButtonPointerClick += OnClick_Cake;
        // Both events redraw the balance, since the answer to an exchange and the new spar value
        // arrive separately.
        ProtocolCoffee.SendCallback.AlterCoffeeInfoEvent += Refresh;
        Login.PlayerDataEvent += OnPlayerData;
    }

    protected override void UnRegisterUIEvent()
    {
        // With no close button found, the controls were not filled in and there is nothing to
        // detach.
        if (m__Button_Close is null) return;
        m__Button_Close.OnButtonPointerClick -= On_ExchangeShop_UI;
        m_Button_Coffee!.OnButtonPointerClick -= OnClick_Coffee;
        m_Button_Cake!.OnButtonPointerClick -= OnClick_Cake;
        ProtocolCoffee.SendCallback.AlterCoffeeInfoEvent -= Refresh;
        // The event is static, so a handler left on it would keep this panel reachable and go on
        // calling Refresh on it.
        Login.PlayerDataEvent -= OnPlayerData;
    }

    // The spar an exchange took arrives with the attributes, after the exchange's own answer.
    private void OnPlayerData(PlayerData data) => Refresh();

    public void ShowPropPart()
    {
        // The build is started but not awaited, so the balance below is shown without waiting for
        // the cells' sprites.
        _building = CreatePropContentList();
        Refresh();
    }

    public void Refresh()
    {
        if (m_Text_Star_Spar is not null) m_Text_Star_Spar.Content = Spar.ToString(CultureInfo.InvariantCulture);
    }

    public void On_ExchangeShop_UI(PointerEventData? eventData) => m_UI_Exchange_Shop?.SetActive(false);

    public void OnClick_Coffee(PointerEventData? eventData)
    {
        // The pattern lets through only a page that exists and is hidden; a null page or the one
        // already showing ends the click here. The two pages are then swapped so that one is
        // visible.
        if (m_UI_Coffee_Exchange is not { ActiveSelf: false }) return;
        m_UI_Coffee_Exchange.SetActive(true);
        m_UI_Cake_Exchange?.SetActive(false);
    }

    public void OnClick_Cake(PointerEventData? eventData)
    {
        if (m_UI_Cake_Exchange is not { ActiveSelf: false }) return;
        m_UI_Cake_Exchange.SetActive(true);
        m_UI_Coffee_Exchange?.SetActive(false);
    }

    /// <summary>Builds both pages once per panel, whatever the number of rows.</summary>
    public async Task CreatePropContentList()
    {
        // A missing template returns before _built is set, so a later call can still build once
        // the template is there.
        if (_built || m_Template is null) return;
        // Set before the first await, so a second call made while cells are still loading does not
        // add them twice.
        _built = true;
        int sex = Player.Instance.Gender == PlayerSex.Boy ? 1 : 2;
        var rows = ItemDataManager.InstanceOrNull?.ItemdrawShopData.DataList.Where(r => r.sex == sex).ToList() ?? [];
        foreach (var row in rows)
        {
            // Rows of the coffee type go to the coffee page, and a row of whatever other type
            // lands on the cake page. If that page's content node was not found, the row is
            // skipped.
            var parent = row.type == (int)CoffeeStruct.CoffeeJackpotType.eCoffee ? m_UI_Coffee_Content : m_UI_Cake_Content;
            if (parent is null) continue;
            var cell = Node.Instantiate(m_Template.Node, parent);
            cell.SetActive(true);
            // Awaited one at a time, so the cells of a page follow the order of the table, and
            // each is scaled only after it has been filled.
            await cell.GetComponent<CoffeePropExchangeItem>()!.InitItem(row);
            CoffeeCells.Scale(cell);
        }
    }
}

/// <summary>A good of the exchange shop: what it gives and what it costs; clothes held show the owned mark.</summary>
public sealed class CoffeePropExchangeItem : UIDialog
{
    private Image? m_Image_Quility, m_Image_Icon, m_Image_Expend;
    private Node? m_Image_Possess, m_UI_ExchangeDetails;
    private Text? m_Text_Name, m_Text_Number, m_Text_ExpendNumber;
    private ButtonPointer? m_Button_Exchange, m_Info_Normal;

    public int CurrentConfigID { get; private set; }
    public ItemdrawShop.Data? Data1 { get; private set; }

    public bool OwnedMarkShown => m_Image_Possess?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_Image_Quility = _GetComponent<Image>("_Image_Quility");
        m_Image_Icon = _GetComponent<Image>("_Image_Icon");
        // Found as a node rather than an image because the mark is only switched on and off.
        m_Image_Possess = Node.Find("_Image_Possess");
        m_Text_Name = _GetComponent<Text>("Image_NameBG/_Text_Name");
        m_Text_Number = _GetComponent<Text>("_Text_Number");
        m_Image_Expend = _GetComponent<Image>("Image/_Image");
        m_Text_ExpendNumber = _GetComponent<Text>("Image/_Text");
        m_Button_Exchange = _GetComponent<ButtonPointer>("Image/_Button_Exchange");
        // This button sits on the cell's own node, so a click on the cell body opens the item's
        // details while the inner button opens the exchange. It is optional, hence the null checks
        // where it is used.
        m_Info_Normal = GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Exchange!.OnButtonPointerClick += Exchange_Prop;
        if (m_Info_Normal is not null) m_Info_Normal.OnButtonPointerClick += OnClickNormalItem;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Exchange is not null) m_Button_Exchange.OnButtonPointerClick -= Exchange_Prop;
        if (m_Info_Normal is not null) m_Info_Normal.OnButtonPointerClick -= OnClickNormalItem;
    }

    /// <summary>
    /// Checks ownership again whenever the cell is enabled, so a piece gained while the page was
    /// hidden gets its mark without rebuilding the cell.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowOwned();
    }

    /// <summary>The owned mark: only clothes, and only while the bag holds the piece.</summary>
    private void ShowOwned() =>
        m_Image_Possess?.SetActive(ProtoclBag.SendCallback.FindItemType(CurrentConfigID) == 6 && ProtoclBag.SendCallback.ReturnBagHasItem(CurrentConfigID));

    public async Task InitItem(ItemdrawShop.Data data)
    {
        // Has to come first, because the lines below use the control fields that InitUIComponent
        // assigns.
        EnsureCreated();
        Data1 = data;
        // itemId and cost are both read as pairs of item id and amount. With itemId 5001, 2 and
        // cost 7, 30 the cell shows item 5001, the number 2, the icon of item 7 and the price 30.
        // A missing entry reads as 0.
        CurrentConfigID = data.itemId?.ElementAtOrDefault(0) ?? 0;
        ShowOwned();
        var tables = ItemDataManager.InstanceOrNull;
        // An id that the item table lacks stops the drawing, but Data1 and CurrentConfigID are
        // already set, so the cell still reports its row.
        if (tables?.ItemData.DataList.FirstOrDefault(r => r.id == CurrentConfigID) is null) return;
        await CoffeeCells.ShowItem(m_Image_Quility, m_Image_Icon, null, CurrentConfigID);
        if (tables.ItemData.DataList.FirstOrDefault(r => r.id == (data.cost?.ElementAtOrDefault(0) ?? 0)) is { } price && m_Image_Expend is not null)
            await PublicTools.LoadSpriteByName(m_Image_Expend, price.atlasName, price.iconName, false);
        if (m_Text_Number is not null) m_Text_Number.Content = (data.itemId?.ElementAtOrDefault(1) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_Text_ExpendNumber is not null) m_Text_ExpendNumber.Content = (data.cost?.ElementAtOrDefault(1) ?? 0).ToString(CultureInfo.InvariantCulture);
        await CoffeeCells.ShowItem(null, null, m_Text_Name, CurrentConfigID);
    }

    public void OnClickNormalItem(PointerEventData? eventData) => _ = CoffeeCells.ShowItemTipsInfo(CurrentConfigID);

    /// <summary>Opens the exchange window (the section's "MainUI_bg", five levels up) for this good.</summary>
    public void Exchange_Prop(PointerEventData? eventData)
    {
        // Searched for on the first click and then kept, as the cell stays under the same page.
        if (m_UI_ExchangeDetails is null)
        {
            var section = Node;
            // Going up from the cell passes Content, Viewport, the page and
            // Image_BG_Exchange_Shop, and the fifth step reaches _UI_ExchangeShop. Adding or
            // removing a layer in between means changing the 5. The loop stops early if the tree
            // ends sooner.
            for (int i = 0; i < 5 && section is not null; i++) section = section.Parent;
            m_UI_ExchangeDetails = section?.Find("MainUI_bg");
        }
        // Comes before InitItem, which fills the controls only if the window has already
        // registered itself in S.Window.
        m_UI_ExchangeDetails?.SetActive(true);
        if (Data1 is { } row) _ = Coffee_Exchange_UI.InitItem(row);
    }
}

/// <summary>
/// The exchange window: how many times to exchange one good (at least 1, no upper bound on the plus button) and the
/// total in star spar; the exchange is sent only when the spar held covers the total.
/// </summary>
public sealed class Coffee_Exchange_UI : UIDialog
{
    /// <summary>
    /// Shared so that a cell can hand over its row through the static InitItem without holding a
    /// window. MoneyCount is stored, so it has to change together with Number.
    /// </summary>
    private sealed class State
    {
        public Coffee_Exchange_UI? Window;
        public int ID, Number = 1, MoneyCount;
        public ItemdrawShop.Data? Data;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
    private static State S => s_state.Value!;

    public static int ID => S.ID;
    public static int Number => S.Number;
    public static int MoneyCount => S.MoneyCount;
    public static ItemdrawShop.Data? Data => S.Data;

    private ButtonPointer? m_Button_Close, m_Button_Buy, m_Button_Add, m_Button_Del;
    private Image? m_Image_ItemQuality, m_Image_ItemIcon, m_Image_ItemMoneyIcon, m_Image_MoneyIcon;
    private Text? m_Text_Name, m_Text_ItemMoneyCount, m_Text_Number, m_Text_MoneyCount, m_InputField;

    public string TotalText => m_Text_MoneyCount?.Content ?? "";
    public string CountText => m_InputField?.Content ?? "";

    /// <summary>
    /// The second cost entry of the chosen row, read through S.Data at each use; it is 0 while no
    /// row is chosen or the entry is missing.
    /// </summary>
    private static int UnitPrice => S.Data?.cost?.ElementAtOrDefault(1) ?? 0;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void InitUIComponent()
    {
        // Registers this instance as the one InitItem draws on; a later window takes the slot
        // over.
        S.Window = this;
        m_Button_Close = _GetComponent<ButtonPointer>("_Button_Close");
        m_Button_Buy = _GetComponent<ButtonPointer>("_Button_Buy");
        m_Button_Add = _GetComponent<ButtonPointer>("_Button_Add");
        m_Button_Del = _GetComponent<ButtonPointer>("_Button_Del");
        m_Image_ItemQuality = _GetComponent<Image>("_Image_ItemQuality");
        m_Image_ItemIcon = _GetComponent<Image>("_Image_ItemIcon");
        m_Text_Name = _GetComponent<Text>("_Text_Name");
        m_Text_ItemMoneyCount = _GetComponent<Text>("_Text_ItemMoneyCount");
        m_Text_Number = _GetComponent<Text>("_Text_Number");
        m_Text_MoneyCount = _GetComponent<Text>("_Text_MoneyCount");
        // Despite its name this is a plain text, so the count changes only by the buttons. The
        // node is tried directly below the window first, then inside Image_Number.
        m_InputField = Node.Find("_Text_NumberValue")?.GetComponent<Text>() ?? Node.Find("Image_Number/_Text_NumberValue")?.GetComponent<Text>();
        m_Image_MoneyIcon = _GetComponent<Image>("_Image_MoneyIcon");
        m_Image_ItemMoneyIcon = _GetComponent<Image>("_Image_ItemMoneyIcon");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Close!.OnButtonPointerClick += OnCloseExchangeNormal;
        m_Button_Buy!.OnButtonPointerClick += OnClickNormalExchange;
        m_Button_Add!.OnButtonPointerClick += OnClickNormalAdd;
        m_Button_Del!.OnButtonPointerClick += OnClickNormalDel;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is null) return;
        m_Button_Close.OnButtonPointerClick -= OnCloseExchangeNormal;
        m_Button_Buy!.OnButtonPointerClick -= OnClickNormalExchange;
        m_Button_Add!.OnButtonPointerClick -= OnClickNormalAdd;
        m_Button_Del!.OnButtonPointerClick -= OnClickNormalDel;
        // Leaves the slot alone if another window has registered since.
        if (S.Window == this) S.Window = null;
    }

    public static async Task InitItem(ItemdrawShop.Data data)
    {
        // This is the id of the shop row, not of the item given, and it is what the request later
        // sends as DrawShopId.
        S.ID = data.id;
        S.Data = data;
        S.Number = 1;
        // UnitPrice reads S.Data, so the row has to be stored before this line; otherwise the
        // total would start from the previous good's price.
        S.MoneyCount = UnitPrice;
        // Without a window the choice is still recorded and only the drawing is skipped.
        if (S.Window is not { } w) return;
        var tables = ItemDataManager.InstanceOrNull;
        int item = data.itemId?.ElementAtOrDefault(0) ?? 0;
        // If the item table lacks the item, the controls keep what they showed before, although
        // the state already holds the new row.
        if (tables?.ItemData.DataList.FirstOrDefault(r => r.id == item) is null) return;
        await CoffeeCells.ShowItem(w.m_Image_ItemQuality, w.m_Image_ItemIcon, null, item);
        if (w.m_Text_ItemMoneyCount is not null) w.m_Text_ItemMoneyCount.Content = N(UnitPrice);
        if (w.m_Text_MoneyCount is not null) w.m_Text_MoneyCount.Content = N(UnitPrice);
        if (w.m_InputField is not null) w.m_InputField.Content = N(S.Number);
        // The amount one exchange gives, which stays fixed while the count changes; it is not
        // multiplied by Number.
        if (w.m_Text_Number is not null) w.m_Text_Number.Content = N(data.itemId?.ElementAtOrDefault(1) ?? 0);
        if (tables.ItemData.DataList.FirstOrDefault(r => r.id == (data.cost?.ElementAtOrDefault(0) ?? 0)) is { } price)
        {
            if (w.m_Image_ItemMoneyIcon is { } unit) await PublicTools.LoadSpriteByName(unit, price.atlasName, price.iconName, false);
            if (w.m_Image_MoneyIcon is { } total) await PublicTools.LoadSpriteByName(total, price.atlasName, price.iconName, false);
        }
        await CoffeeCells.ShowItem(null, null, w.m_Text_Name, item);
    }

    public void OnCloseExchangeNormal(PointerEventData? eventData) => Node.Parent?.SetActive(false);

    public void OnClickNormalExchange(PointerEventData? eventData) => SendExchaneMessage();

    public void OnClickNormalAdd(PointerEventData? eventData)
    {
        // Without a row there is no price to add, so the click is ignored.
        if (S.Data is null) return;
        S.Number++;
        // Adds one unit price per step: at 30 each, going from 2 to 3 takes the total from 60 to
        // 90.
        S.MoneyCount += UnitPrice;
        WriteCount();
    }

    public void OnClickNormalDel(PointerEventData? eventData)
    {
        // Holds the count at 1 or more. This also covers the time before a row is chosen, when
        // Number is still 1.
        if (S.Number <= 1) return;
        S.Number--;
        S.MoneyCount -= UnitPrice;
        WriteCount();
    }

    private void WriteCount()
    {
        if (m_InputField is not null) m_InputField.Content = N(S.Number);
        if (m_Text_MoneyCount is not null) m_Text_MoneyCount.Content = N(S.MoneyCount);
    }

    /// <summary>Sends the exchange when the star spar held covers the total; otherwise a tip, and the window stays.</summary>
    public void SendExchaneMessage()
    {
        // A balance equal to the total is enough. When it falls short, the return keeps the count
        // and the window as they are, so the player can lower the count and try again.
        if (CoffeePropExchangeList.Spar < S.MoneyCount)
        {
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("星辉晶") + " " + LocalizationString.GetLocalizationString("数量不足"));
            return;
        }
        var request = new C2SExChange { DrawShopId = S.ID, DrawCnt = S.Number };
        ProtocolCoffee.ReceiveRequest.C2SExchange(MessageID.C2SExChange, request.ToByteArray());
        // Hides the window right after sending, without waiting for the answer; the shop's balance
        // follows when the events arrive.
        Node.Parent?.SetActive(false);
    }

    internal static void ResetForTests() => s_state.Value = null;
}
