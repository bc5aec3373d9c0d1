/*
 * Runs the coffee shop's draw flow. A draw button whose check passes stores the kind in
 * m_CurrentType and calls Move; the finished stroke calls PlayTX, which checks again and schedules
 * CloseTX, and CloseTX sends the request through Draw. When cards are missing, the kind goes into
 * m_AutoDrawType instead and the purchase window opens; the purchase answer arrives in
 * RefreshFreeDraw, and AfterPurchase resumes that draw. DrawNumberData copies the coffee state
 * into isFree, DrawCnt and m_StarCardNumber, and the button checks read those copies, so they are
 * as fresh as the last refresh. InitUIComponent has to run before RegisterUIEvent, because the
 * click handlers are attached to the buttons it finds.
 */
using System.Globalization;
using Encore.Client.assets;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.SDK;
using Google.Protobuf;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;
using Coffee = protocol.ProtocolCoffee.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The coffee shop: the one, ten and advance draws for star cards and the daily free draw, over the 3D coffee set.
/// A tap on a draw button checks the cards, the free draw or the day's limit and either moves the camera in on the
/// cup or opens the star-card purchase window (whose success then starts the draw by itself); a stroke over the cup
/// plays the effect for 3 seconds and sends the draw; the common reward popup shows the result and its closing
/// brings the camera back. The counts follow the coffee state's events; the server decides every draw.
/// </summary>
public sealed partial class UICoffeeShopPanel : UIBasePanel, ICoffeeDrawScreen
{
    /// <summary>
    /// Key under which DrawNumberData raises and clears the shop's red notice; both calls must use
    /// the same one.
    /// </summary>
    public const int CoffeeShopFunction = (int)PublicStruct.FunctionType.eCoffeeShop;
    public const string EffectSound = "sound/sound_ef_coff";

    /// <summary>
    /// Holds the value behind m_AutoDrawType. It starts as enullDraw, which matches neither branch
    /// of AfterPurchase, so a purchase made in that state starts no draw.
    /// </summary>
    private sealed class Statics
    {
        public CoffeeStruct.DrawType AutoDrawType = CoffeeStruct.DrawType.enullDraw;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    /// <summary>The draw that starts by itself when a star-card purchase succeeds; none when the top bar opened the window.</summary>
    public static CoffeeStruct.DrawType m_AutoDrawType { get => s_statics.Value!.AutoDrawType; set => s_statics.Value!.AutoDrawType = value; }

    public override E_UItype UIType => E_UItype.CoffeeShop;

    /// <summary>
    /// isFree is a number used as a flag: 1 means a free draw is waiting, and any other value
    /// counts as none. DrawNumberData copies both fields from the coffee state; the advert answer
    /// also sets isFree to 1 directly.
    /// </summary>
    public int isFree, DrawCnt;
    /// <summary>
    /// The kind the next finished stroke will draw. PlayTX and CloseTX read it long after the
    /// button was pressed, so a new draw path must set it before the stroke can end.
    /// </summary>
    public CoffeeStruct.DrawType m_CurrentType = CoffeeStruct.DrawType.enullDraw;
    /// <summary>
    /// Snapshot of the star cards in the bag, written by DrawNumberData and AfterPurchase. The card
    /// checks compare against this copy, not against the bag.
    /// </summary>
    public int m_StarCardNumber;
    /// <summary>
    /// isButton_Return is true in the front view and false after Move; it tells the return button
    /// whether to leave the shop or just go back to the counter. isGuide is set by GuideDraw and
    /// cleared by the return button.
    /// </summary>
    public bool isButton_Return = true, isGuide;

    /// <summary>Row 101 of the draw table: the one draw, and the star card's price row.</summary>
    public ItemdrawPrize.Data? Data1 { get; private set; }

    /// <summary>
    /// Replaced as a whole by ReadTable. An empty list stands for a table that is not loaded, and
    /// Row then finds nothing.
    /// </summary>
    private List<ItemdrawPrize.Data> ItemConfig = new();

    // Top bar
    private ButtonPointer? m_Button_Return, m_Button_Setting, m_Button_AddDiamond, m_Button_AddStarCard;
    private Node? m_Mask, m_Mask_move, m_Image_Title;
    private Text? m_Text_DiamondNumber, m_Text_StarCardNumber;

    // Sections
    private Node? m_UI_Buy_StarCard, m_UI_Buy_Diamond, m_UI_ViewDetails, m_UI_Exchange_Shop, m_UI_SearchResult;

    // Bottom bar
    private ButtonPointer? m_Button_ViewDetails, m_Button_ExchangeShop, m_Button_StarCard_OneDraw, m_Button_StarCard_TenDraw;
    private ButtonPointer? m_Button_StarCard_AdvanceDraw, m_Button_SearchResult, m_Button_AdBadge;
    private Node? m_Free_Image_Red;
    private Text? m_Text_StarCard_FreeNumber, m_Text_DrawCnt, m_Text_StarCardNumber_TenDraw, m_Text_StarCard_AdvanceDrawNumber;

    // Draw-mode dialog and rare-prize warning
    private Node? m_UI_Draw_Mode_Select, m_UI_SearchResult_Hint;
    private ButtonPointer? m_Button_Ad, m_Button_Close, m_Button_StarCard, m_Button_LookOver, m_Button_GoOn;
    private Text? m_Text_StarNo, m_Text_Describe;

    /// <summary>
    /// The stroke area; its child "Image" carries the cup that follows the pointer.
    /// </summary>
    private Node? m_UsableArea;

    /// <summary>Whether the one-draw button's free-draw mark shows.</summary>
    public bool FreeMarkShown => m_Free_Image_Red?.ActiveSelf == true;

    public string FreeText => m_Text_StarCard_FreeNumber?.Content ?? "";
    public string DrawCntText => m_Text_DrawCnt?.Content ?? "";
    public string TenDrawText => m_Text_StarCardNumber_TenDraw?.Content ?? "";
    public string AdvanceText => m_Text_StarCard_AdvanceDrawNumber?.Content ?? "";

    private static string Loc(string text) => LocalizationString.GetLocalizationString(text);

    /// <summary>
    /// An int's minus sign depends on the culture, and the remaining counts are differences, so the
    /// invariant culture keeps the text the same on every device.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks the bag on each read, unlike the m_StarCardNumber snapshot.
    /// </summary>
    private static int StarCards => Bag.ReturnBagItemUUID(ProtocolCoffee.StarCard).ItemCount;

    /// <summary>
    /// Looks everything up by path, so renaming a node in the layout breaks the link without a
    /// compile error. The fields are nullable and their uses test for null, so a missing node
    /// switches off its own feature and leaves the rest working.
    /// </summary>
    protected override void InitUIComponent()
    {
        // Path prefixes for the top bar, the bottom bar, the draw-mode dialog and the rare-prize
        // warning. The last two share the inner name _UI_Draw_Select and differ in their parent.
        const string T = "BG/TopConter/", B = "BG/BottomConter/", D = "_UI_Draw_Mode_Select/_UI_Draw_Select/", H = "_UI_SearchResult_Hint/_UI_Draw_Select/";
        m_Button_Return = _GetComponent<ButtonPointer>(T + "_Button_Return");
        m_Mask = Node.Find("BG/_Mask");
        m_Mask_move = Node.Find("BG/_Mask_move");
        m_Button_Setting = _GetComponent<ButtonPointer>(T + "_Button_Setting");
        m_Button_AddDiamond = _GetComponent<ButtonPointer>(T + "Diamond/_Button_AddDiamond");
        m_Button_AddStarCard = _GetComponent<ButtonPointer>(T + "StarCard/_Button_AddStarCard");
        m_Text_DiamondNumber = _GetComponent<Text>(T + "Diamond/_Text_DiamondNumber");
        m_Text_StarCardNumber = _GetComponent<Text>(T + "StarCard/_Text_StarCardNumber");
        m_Image_Title = Node.Find(T + "Image_Title");
        m_UI_Buy_StarCard = Node.Find("_UI_Buy_StarCard");
        m_UI_Buy_Diamond = Node.Find("_UI_Buy_Diamond");
        m_UI_ViewDetails = Node.Find("_UI_ViewDetails");
        m_UI_Exchange_Shop = Node.Find("_UI_ExchangeShop");
        m_UI_SearchResult = Node.Find("_UI_SearchResult");
        m_Button_ViewDetails = _GetComponent<ButtonPointer>(B + "_Button_ViewDetails");
        m_Button_ExchangeShop = _GetComponent<ButtonPointer>(B + "_Button_ExchangeShop");
        m_Button_StarCard_OneDraw = _GetComponent<ButtonPointer>(B + "_Button_StarCard_OneDraw");
        m_Free_Image_Red = Node.Find(B + "_Button_StarCard_OneDraw/_Image_Red");
        m_Text_StarCard_FreeNumber = _GetComponent<Text>(B + "_Button_StarCard_OneDraw/Image_Describe/_Text");
        m_Text_DrawCnt = _GetComponent<Text>(B + "_Text_DrawCnt");
        m_Button_StarCard_TenDraw = _GetComponent<ButtonPointer>(B + "_Button_StarCard_TenDraw");
        m_Text_StarCardNumber_TenDraw = _GetComponent<Text>(B + "_Button_StarCard_TenDraw/Image_Describe/_Text");
        m_Button_StarCard_AdvanceDraw = _GetComponent<ButtonPointer>(B + "_Button_StarCard_AdvanceDraw");
        m_Text_StarCard_AdvanceDrawNumber = _GetComponent<Text>(B + "_Button_StarCard_AdvanceDraw/Image_Describe/_Text");
        m_Button_SearchResult = _GetComponent<ButtonPointer>(B + "_Button_SearchResult");
        m_Image_Ad = Node.Find(B + "Image_Ad");
        // The badge node doubles as a button, so this needs the m_Image_Ad lookup just before it.
        m_Button_AdBadge = m_Image_Ad?.GetComponent<ButtonPointer>();
        m_Text_Free = Node.Find(B + "Image_Ad/_Text_Free");
        m_Text_Timer = _GetComponent<Text>(B + "Image_Ad/_Text_Timer");
        m_UI_Draw_Mode_Select = Node.Find("_UI_Draw_Mode_Select");
        m_Button_Ad = _GetComponent<ButtonPointer>(D + "_Button_AD");
        m_Button_Close = _GetComponent<ButtonPointer>(D + "_Button_Close");
        m_Button_StarCard = _GetComponent<ButtonPointer>(D + "_Button_UseStarCard");
        m_Text_StarNo = _GetComponent<Text>(D + "_Button_UseStarCard/Image_bg/Text_number");
        m_Button_LookOver = _GetComponent<ButtonPointer>(H + "_Button_LookOver");
        m_Button_GoOn = _GetComponent<ButtonPointer>(H + "_Button_GoOn");
        m_Text_Describe = _GetComponent<Text>(H + "_Text_Describe");
        m_UI_SearchResult_Hint = Node.Find("_UI_SearchResult_Hint");
        m_UsableArea = Node.Find("Image_UsableArea");
        // The stroke area stays hidden until ShowUsableArea runs, and the badge below until
        // SetAdButtonState has looked at the advert list.
        m_UsableArea?.SetActive(false);
        m_Image_Ad?.SetActive(false);
        // Prepares the bottom bar and camera animations that Move and Back play.
        InitScene();
    }

    /// <summary>
    /// Pairs buttons with their click handlers in one table, so attaching and detaching cannot
    /// drift apart. It reads the button fields when called, so calling it before InitUIComponent
    /// would yield null buttons.
    /// </summary>
    private (ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)[] Buttons() =>
    [
        (m_Button_Return, OnClick_ReturnBtn),
        (m_Button_Setting, OnClick_SettingBtn),
        (m_Button_AddDiamond, OnClick_AddDiamond),
        (m_Button_AddStarCard, OnClick_AddStarCard),
        (m_Button_ViewDetails, On_ViewDetails_UI),
        (m_Button_ExchangeShop, On_ExchangeShop_UI),
        (m_Button_StarCard_OneDraw, OnClick_StarCard_OneDraw),
        (m_Button_StarCard_TenDraw, OnClick_StarCard_TenDraw),
        (m_Button_StarCard_AdvanceDraw, OnClick_StarCard_AdvanceDraw),
        (m_Button_SearchResult, OnClick_StarCard_SearchResult),
        (m_Button_Close, OnCloseEnsurePanle),
        (m_Button_Ad, OnClick_Advert),
        (m_Button_StarCard, OnClick_StarCard_OneDraw_Ensure),
        (m_Button_LookOver, OnClick_LookOver),
        (m_Button_GoOn, OnClick_GoOn),
        (m_Button_AdBadge, _ => OnOpenEnsurePanle()),
    ];

    /// <summary>
    /// The table as it was attached. The badge's handler is a lambda, and the language does not
    /// promise that evaluating it again gives an equal delegate, so detaching uses these same
    /// instances. It is null until the first registration.
    /// </summary>
    private (ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)[]? _bound;

    /// <summary>
    /// The events named through a type are static and outlive the panel: each subscription here
    /// needs its counterpart in UnRegisterUIEvent, or a closed panel would go on being called and
    /// kept in memory. The advert events are attached separately, by HookAdverts when the panel is
    /// enabled.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        Coffee.OnBattleEvent += RefreshFreeDraw;
        GeneralRewardPanel.Action_back += Back;
        LineRendererHandler.Action_FinishedDrawing += PlayTX;
        _bound = Buttons();
        foreach (var (button, handler) in _bound)
            if (button is not null) button.OnButtonPointerClick += handler;
        Login.PlayerDataEvent += ShowMoneyValue;
        Coffee.AlterCoffeeInfoEvent += DrawNumberData;
        ReadTable();
    }

    protected override void UnRegisterUIEvent()
    {
        Coffee.OnBattleEvent -= RefreshFreeDraw;
        GeneralRewardPanel.Action_back -= Back;
        LineRendererHandler.Action_FinishedDrawing -= PlayTX;
        // With nothing registered yet, the empty fallback makes the loop do nothing.
        foreach (var (button, handler) in _bound ?? [])
            if (button is not null) button.OnButtonPointerClick -= handler;
        Login.PlayerDataEvent -= ShowMoneyValue;
        Coffee.AlterCoffeeInfoEvent -= DrawNumberData;
        // May run after the return button or Disable has already detached the adverts; the unhook
        // methods check their own state, so a repeat has no effect.
        UnhookAdverts();
    }

    /// <summary>
    /// Without the item data manager the list becomes empty and Data1 null instead of failing.
    /// Data1 must be refreshed together with the list, since OpenPurchase and WriteFreeText read
    /// it.
    /// </summary>
    private void ReadTable()
    {
        ItemConfig = ItemDataManager.InstanceOrNull?.ItemdrawPrizeData.DataList ?? new List<ItemdrawPrize.Data>();
        Data1 = Row(ProtocolCoffee.OneDrawRow);
    }

    /// <summary>
    /// Returns the first row with this id, or null, which callers turn into a fallback number.
    /// </summary>
    private ItemdrawPrize.Data? Row(int id) => ItemConfig.FirstOrDefault(r => r.id == id);

    /// <summary>
    /// Also called by Draw after each request, so everything in it must tolerate being repeated on
    /// an open panel.
    /// </summary>
    public override void Show()
    {
        Log.Info("show");
        base.Show();
        GuideStepOnShow();
        // Has to come before the timer starts, because it sets the adRestTime that ADTimer counts
        // down.
        isAdFree = SetAdButtonState();
        // The IsInvoking test prevents a second repeating timer when Show runs again; two of them
        // would take two seconds off the cool-down each second.
        if (!isAdFree && !IsInvoking(nameof(ADTimer))) InvokeRepeating(nameof(ADTimer), 1, 1);
        DrawNumberData();
    }

    // ---- counts ----

    /// <summary>Redraws the money, the free draw, the day's counts and the cards held from the coffee state.</summary>
    public void DrawNumberData()
    {
        ShowMoneyValue(Login.PlayerInfo);
        ReadTable();
        // Without the table the limits and costs are unknown, so the labels and snapshots keep
        // their former values and just the money line above is refreshed.
        if (ItemConfig.Count == 0) return;
        var one = Row(ProtocolCoffee.OneDrawRow);
        var ten = Row(ProtocolCoffee.TenDrawRow);
        var advance = Row(ProtocolCoffee.AdvanceDrawRow);
        DrawCnt = Coffee.DrawCnt;
        isFree = Coffee.isFree;
        int total = one?.totalCount ?? 0;
        if (isFree == 1)
        {
            // Notice, red mark and free text follow isFree together; the other branch undoes each
            // of them.
            Login.AddRedNotice(CoffeeShopFunction);
            m_Free_Image_Red?.SetActive(true);
            WriteFreeText();
            if (m_Text_DrawCnt is not null) m_Text_DrawCnt.Content = Loc("今日剩余次数:") + N(total);
        }
        else
        {
            Login.CloseRedNotice(CoffeeShopFunction);
            m_Free_Image_Red?.SetActive(false);
            if (m_Text_StarCard_FreeNumber is not null) m_Text_StarCard_FreeNumber.Content = Loc("每天0点免费1次");
            // What is left of the day's limit: a totalCount of 50 with 3 draws made shows 47.
            if (m_Text_DrawCnt is not null) m_Text_DrawCnt.Content = Loc("今日剩余次数:") + N(total - DrawCnt);
        }
        m_StarCardNumber = StarCards;
        // Cards held against cards needed: 4 held at a cost of 9 reads "4/9".
        if (m_Text_StarCardNumber_TenDraw is not null) m_Text_StarCardNumber_TenDraw.Content = N(m_StarCardNumber) + "/" + N(ten?.cost?.ElementAtOrDefault(1) ?? 0);
        // The label shows what is left over the limit: a total of 5 with 2 advance draws made
        // reads "3/5".
        int advanceTotal = advance?.totalCount ?? 0;
        if (m_Text_StarCard_AdvanceDrawNumber is not null)
            m_Text_StarCard_AdvanceDrawNumber.Content = Loc("剩余次数:") + N(advanceTotal - Coffee.DrawCnt_AdvanceDraw) + "/" + N(advanceTotal);
    }

    /// <summary>
    /// The "1/" is fixed text, so call this when a free draw is waiting, as both callers do.
    /// </summary>
    private void WriteFreeText()
    {
        if (m_Text_StarCard_FreeNumber is not null) m_Text_StarCard_FreeNumber.Content = Loc("免费次数:") + "1/" + N(Data1?.freeCount ?? 0);
    }

    /// <summary>The diamonds and the star cards held in the top bar.</summary>
    public void ShowMoneyValue(PlayerData? data)
    {
        // DrawNumberData passes Login.PlayerInfo on unchecked, so null is accepted here and leaves
        // the old numbers standing.
        if (data is null) return;
        if (m_Text_DiamondNumber is not null) m_Text_DiamondNumber.Content = N(data.Currency?.Diamond ?? 0);
        // Takes the count straight from the bag and leaves m_StarCardNumber alone.
        if (m_Text_StarCardNumber is not null) m_Text_StarCardNumber.Content = N(StarCards);
    }

    // ---- draw buttons ----

    public void OnClick_StarCard_OneDraw(PointerEventData? eventData)
    {
        ReadTable();
        // Free draw and card lead to the same kind, and the request does not say which one pays.
        if (isFree == 1 || m_StarCardNumber >= 1)
        {
            m_CurrentType = CoffeeStruct.DrawType.eOneDraw;
            Move();
            return;
        }
        // The purchase answer comes later and separately, so the wanted kind is parked here for
        // AfterPurchase.
        m_AutoDrawType = CoffeeStruct.DrawType.eOneDraw;
        OpenPurchase(1);
    }

    /// <summary>The one draw paid with a star card (the draw-mode dialog's button, the popup's "draw again").</summary>
    public void OnClick_StarCard_OneDraw_Ensure(PointerEventData? eventData)
    {
        m_UI_Draw_Mode_Select?.SetActive(false);
        // The free draw is not considered here, unlike in OnClick_StarCard_OneDraw, because this
        // path stands for paying with a card.
        if (m_StarCardNumber >= 1)
        {
            m_CurrentType = CoffeeStruct.DrawType.eOneDraw;
            Move();
            return;
        }
        m_AutoDrawType = CoffeeStruct.DrawType.eOneDraw;
        OpenPurchase(1);
    }

    public void OnClick_StarCard_TenDraw(PointerEventData? eventData)
    {
        // Falls back to 9 when the row or its cost list is missing.
        int cost = TenDrawCost;
        if (m_StarCardNumber >= cost)
        {
            m_CurrentType = CoffeeStruct.DrawType.eTenDraw;
            Move();
            return;
        }
        m_AutoDrawType = CoffeeStruct.DrawType.eTenDraw;
        // Asks for the shortfall alone: with a cost of 9 and 4 cards held, the window opens for 5.
        OpenPurchase(cost - m_StarCardNumber);
    }

    /// <summary>The star cards a ten draw costs: element 1 of row 102's cost.</summary>
    public int TenDrawCost => Row(ProtocolCoffee.TenDrawRow)?.cost?.ElementAtOrDefault(1) ?? 9;

    /// <summary>
    /// Reads the coffee state directly instead of a snapshot. A missing row counts as a limit of 0,
    /// which blocks the advance draw.
    /// </summary>
    private int AdvanceLeft => (Row(ProtocolCoffee.AdvanceDrawRow)?.totalCount ?? 0) - Coffee.DrawCnt_AdvanceDraw;

    public void OnClick_StarCard_AdvanceDraw(PointerEventData? eventData)
    {
        if (AdvanceLeft < 1)
        {
            NetServices.Ui.ShowTip(Loc("今天已经没有预抽次数了"));
            return;
        }
        // Items_jd is null when no advance result is pending, and the test then stops before
        // PendingEntries is asked.
        if (Coffee.Items_jd is not null && HasRarePrize(Coffee.PendingEntries().Select(e => e.Id)))
        {
            if (m_Text_Describe is not null) m_Text_Describe.Content = Loc("当前预抽奖励中有稀有道具，是否继续抽奖?\n(继续抽奖将覆盖之前的预抽奖励)");
            m_UI_SearchResult_Hint?.SetActive(true);
            // Stops without choosing a kind; OnClick_GoOn sets it if the player accepts losing the
            // pending prizes.
            return;
        }
        m_CurrentType = CoffeeStruct.DrawType.eAdvanceDraw;
        Move();
    }

    /// <summary>
    /// Whether a pending set holds a rare prize: an artist (type 1), clothes (type 6) above rarity 3, anything else
    /// above rarity 4. A prize the item table does not know is skipped.
    /// </summary>
    public static bool HasRarePrize(IEnumerable<int> itemIds)
    {
        // If the item table is missing, each id is skipped and the answer is false, so no warning
        // appears.
        var rows = ItemDataManager.InstanceOrNull?.ItemData.DataList;
        foreach (int id in itemIds)
        {
            if (rows?.FirstOrDefault(r => r.id == id) is not { } row) continue;
            int type = Bag.FindItemType(id);
            // The && pairs bind before the ||. Type 1 counts at any rarity; type 6 at rarity 3
            // does not, at 4 it does; type 2 at rarity 4 does not, at 5 it does.
            if (type == 1 || type == 6 && row.rarity > 3 || type is not (1 or 6) && row.rarity > 4) return true;
        }
        return false;
    }

    /// <summary>Opens the purchase window for one card from the top bar: no draw follows the purchase.</summary>
    public void OnClick_AddStarCard(PointerEventData? eventData)
    {
        // Clears a kind left by an earlier draw button; otherwise this purchase would start that
        // draw.
        m_AutoDrawType = CoffeeStruct.DrawType.enullDraw;
        OpenPurchase(1);
    }

    /// <summary>
    /// Callers set m_AutoDrawType first, since it decides what happens when the purchase succeeds.
    /// </summary>
    private void OpenPurchase(int cards)
    {
        SetPointerFollower(false);
        m_UI_Buy_StarCard?.SetActive(true);
        // The window is filled from row 101 for single and ten draws alike, with the number of
        // cards as the difference. The task is not awaited, so this returns before the filling has
        // necessarily finished.
        if (Data1 is { } row) _ = Buy_StarCard_UI.InitItem(row, cards);
    }

    /// <summary>Switches the cup that follows the pointer over the stroke area.</summary>
    public void SetPointerFollower(bool on)
    {
        // Does nothing if the area, its child or the component is missing.
        if (m_UsableArea?.Find("Image")?.GetComponent<UI2DanchoredPosition>() is { } follower) follower.Enabled = on;
    }

    public void OnClick_LookOver(PointerEventData? eventData)
    {
        m_UI_SearchResult_Hint?.SetActive(false);
        OnClick_StarCard_SearchResult(eventData);
    }

    public void OnClick_GoOn(PointerEventData? eventData)
    {
        // The remaining advance draws were checked before the warning opened, and PlayTX checks
        // them again before anything is sent.
        m_UI_SearchResult_Hint?.SetActive(false);
        m_CurrentType = CoffeeStruct.DrawType.eAdvanceDraw;
        Move();
    }

    // ---- the stroke, the effect and the request ----

    /// <summary>The stroke is finished: the draw goes ahead behind the effect while the cards, free draw or limit still allow it.</summary>
    public void PlayTX()
    {
        // Hidden while the effect plays; CloseTX shows it again.
        CoffeeB_hotcloud?.SetActive(false);
        // Checked a second time because the counts may have changed between the button and the end
        // of the stroke. A kind outside the three draws passes just in the tutorial, which chooses
        // none.
        bool passes = m_CurrentType switch
        {
            CoffeeStruct.DrawType.eOneDraw => m_StarCardNumber > 0 || isFree == 1,
            CoffeeStruct.DrawType.eTenDraw => m_StarCardNumber >= TenDrawCost,
            CoffeeStruct.DrawType.eAdvanceDraw => AdvanceLeft >= 1,
            _ => isGuide,
        };
        if (!passes)
        {
            // Returns to the front view first, then offers one card with no draw to follow,
            // whichever kind was refused.
            Back();
            OnClick_AddStarCard(null);
            return;
        }
        TX_obj?.SetActive(true);
        PlayEffectPulse();
        if (SoundMnager.Instance is { } sound) _ = sound.PlaySFX(EffectSound);
        Invoke(nameof(CloseTX), 3f);
    }

    public void CloseTX()
    {
        CoffeeB_hotcloud?.SetActive(true);
        TX_obj?.SetActive(false);
        // The tutorial shows its own reward and sends no draw request.
        if (isGuide) GuideRewardAfterEffect();
        else Draw(m_CurrentType);
    }

    /// <summary>Sends the draw of a kind and redraws the shop.</summary>
    public void Draw(CoffeeStruct.DrawType kind)
    {
        // The server knows a draw by its table row, so the kind is translated to a row id; a kind
        // outside the three gives 0.
        var request = new C2SDrawPrize
        {
            DrawConfId = kind switch
            {
                CoffeeStruct.DrawType.eAdvanceDraw => ProtocolCoffee.AdvanceDrawRow,
                CoffeeStruct.DrawType.eTenDraw => ProtocolCoffee.TenDrawRow,
                CoffeeStruct.DrawType.eOneDraw => ProtocolCoffee.OneDrawRow,
                _ => 0,
            },
        };
        ProtocolCoffee.ReceiveRequest.C2SDrawPrize(MessageID.C2SDrawPrize, request.ToByteArray());
        // The state redrawn here need not include the server's answer yet; AlterCoffeeInfoEvent
        // calls DrawNumberData when the coffee state changes.
        Show();
    }

    /// <summary>The coffee answers the shop itself reacts to: an exchange, a purchase (which may start a draw) and an advert's free draw.</summary>
    public void RefreshFreeDraw(MessageID id, IMessage message)
    {
        // Other message ids are ignored, and the message body is not read: the cases work from the
        // id and the shared state.
        switch (id)
        {
            case MessageID.S2CExchange:
                // Switching off and on enables the section afresh after an exchange. It also
                // leaves the section open if it was closed before.
                m_UI_Exchange_Shop?.SetActive(false);
                m_UI_Exchange_Shop?.SetActive(true);
                break;
            case MessageID.S2CBuyStarStone:
                _ = AfterPurchase();
                break;
            case MessageID.S2CAdResetDrawCntNty:
                // Marks the free draw at once, so the one-draw button accepts it. The red mark and
                // the day's count wait for the next DrawNumberData, which also takes isFree from
                // the coffee state again.
                isFree = 1;
                WriteFreeText();
                break;
        }
    }

    /// <summary>The cards bought arrive with the bag's push before the answer; the draw that lacked them starts.</summary>
    private Task AfterPurchase()
    {
        // Must come first: the snapshot still holds the count from before the purchase, and both
        // the test below and PlayTX rely on it.
        m_StarCardNumber = StarCards;
        // A ten draw starts only if the purchase covered the whole gap: with a cost of 9, 4 held
        // and 3 bought make 7, so nothing starts. The one-draw branch needs no such test here, as
        // PlayTX checks for a card.
        if (m_AutoDrawType == CoffeeStruct.DrawType.eTenDraw && m_StarCardNumber >= TenDrawCost)
        {
            m_CurrentType = CoffeeStruct.DrawType.eTenDraw;
            Move();
        }
        else if (m_AutoDrawType == CoffeeStruct.DrawType.eOneDraw)
        {
            m_CurrentType = CoffeeStruct.DrawType.eOneDraw;
            Move();
        }
        return Task.CompletedTask;
    }

    // ---- other buttons ----

    public void OnClick_ReturnBtn(PointerEventData? eventData)
    {
        // In the draw view the first tap merely flies the camera back; a second one, from the
        // front view, leaves the shop. The tutorial skips this step.
        if (!isButton_Return && !isGuide)
        {
            Back();
            return;
        }
        UnhookAdverts();
        // Stops the badge's countdown; Show starts it again if the advert is still not ready.
        CancelInvoke(nameof(ADTimer));
        if (isGuide)
        {
            // In the tutorial the tap completes the guide step and the panel stays. Clearing
            // isGuide makes the next tap behave normally.
            GuideTips.Instance.RemoveLayer(false);
            GuideTips.Instance.SetNextGuideGroup();
            isGuide = false;
            return;
        }
        // Goes to the panel popped from the stack of opened ones, so whoever opens the shop has to
        // push itself beforehand.
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }

    public void OnClick_SettingBtn(PointerEventData? eventData)
    {
        if (UIManager.Instance is not { } ui) return;
        // Pushed before the settings open, so that popping the stack there leads back to the shop.
        ui.PushOpenUI(E_UItype.CoffeeShop);
        ui.ShowUIPanel(E_UItype.Setup, true);
    }

    public void OnClick_AddDiamond(PointerEventData? eventData) => UIManager.Instance?.ShowUIPanel(E_UItype.Recharge, false);

    public void On_ViewDetails_UI(PointerEventData? eventData)
    {
        // Matches a section that exists and is closed, so tapping again while it is open does not
        // rebuild the list.
        if (m_UI_ViewDetails is not { ActiveSelf: false } section) return;
        section.SetActive(true);
        GetComponent<CoffeePropViewDetailsList>()?.ShowPropPart();
    }

    public void On_ExchangeShop_UI(PointerEventData? eventData)
    {
        // The same guard as for the details: the list is filled on opening, not on repeated taps.
        if (m_UI_Exchange_Shop is not { ActiveSelf: false } section) return;
        section.SetActive(true);
        GetComponent<CoffeePropExchangeList>()?.ShowPropPart();
    }

    public void OnClick_StarCard_SearchResult(PointerEventData? eventData)
    {
        if (Coffee.Items_jd is null)
        {
            NetServices.Ui.ShowTip(Loc("当前没有预抽奖励"));
            return;
        }
        // No test for an open section here, so each call fills the list again with the current
        // pending prizes.
        m_UI_SearchResult?.SetActive(true);
        GetComponent<CoffeePropSearchResultList>()?.ShowPropPart();
    }

    /// <summary>The draw-mode dialog: an advert for a free draw, or a star card.</summary>
    public void OnOpenEnsurePanle()
    {
        // Written on each opening, because DrawNumberData does not update this label.
        if (m_Text_StarNo is not null) m_Text_StarNo.Content = N(m_StarCardNumber);
        m_UI_Draw_Mode_Select?.SetActive(true);
    }

    public void OnCloseEnsurePanle(PointerEventData? eventData) => m_UI_Draw_Mode_Select?.SetActive(false);

    // ---- what the reward popup asks ----

    void ICoffeeDrawScreen.OnClick_StarCard_OneDraw_Ensure() => OnClick_StarCard_OneDraw_Ensure(null);

    /// <summary>
    /// The popup has no pointer event to pass; the handlers behind these three calls do not use
    /// theirs, so null is fine.
    /// </summary>
    void ICoffeeDrawScreen.OnClick_StarCard_TenDraw() => OnClick_StarCard_TenDraw(null);

    void ICoffeeDrawScreen.OnClick_AddStarCard() => OnClick_AddStarCard(null);

    /// <summary>
    /// Forwards the claim to the list that shows the pending prizes, and does nothing if that
    /// component is absent.
    /// </summary>
    void ICoffeeDrawScreen.ClaimAdvanceDraw(PointerEventData? eventData) => _ = GetComponent<CoffeePropSearchResultList>()?.OnClick_Get(eventData);
}
