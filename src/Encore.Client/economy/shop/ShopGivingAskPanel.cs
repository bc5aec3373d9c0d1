/*
 * Runs the give-or-ask dialog as two steps over shared state. ShowMainClothsInfo or
 * ShowPropItemsInfo comes first: through Open it records the mode and price, then it fills
 * m_SelectItems, the goods cells and the friend list. Shop.GivingAskEvent then brings a player id
 * to OpenWordsUI, which stores it and swaps the friend view for the words view. The send handlers
 * build their request from m_SelectItems, m_FriendID and the message field, and end in
 * OnClickClose, which wipes that state. Goods and friend cells are pooled: they are hidden and
 * refilled, not destroyed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Friends = protocol.ProtoclFriend.SendCallback;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// Giving goods to a friend (paid in diamonds) or asking a friend for them: the goods strip with the price in
/// diamonds, the friend view (the friends offered, a search by id or name) and the words view (the chosen friend, a
/// message with ready-made wordings, send). Giving asks for confirmation and offers the recharge when the diamonds
/// are short; asking sends at once. The server checks the friendship and the price.
/// </summary>
public sealed partial class ShopGivingAskPanel : UIDialog
{
    /// <summary>
    /// These ids belong to different tables: ConfirmRow is looked up with
    /// PublicTools.GetUICommpentText, ContentLimitRow in the global variable data.
    /// </summary>
    public const int ConfirmRow = 1105, ContentLimitRow = 311;

    /// <summary>The wordings' language rows by mode: surprise, birthday, couple.</summary>
    public static readonly int[] GiveWordRows = [5141, 5142, 5143], AskWordRows = [5144, 5145, 5146];

    private Text? m_Text_Title, m_Text_GoldValue, m_Text_NoFriendTips;
    private Node? m_Items_Content, m_Friend_Content, m_RightFriend, m_RightWords;
    private ButtonPointer? m_Button_Close, m_Button_DelectContent, m_Button_Search, m_Button_Giving, m_Button_AskFor;
    private InputField? m_InputField, m_WordInputField;
    private Toggle? m_Toggle_Normal;
    private readonly Toggle?[] m_WordToggles = new Toggle?[3];
    private ShopFriendItem? m_Shop_FriendItem;
    /// <summary>
    /// Cells are cloned from these two nodes. Without them only cells already in the pools can be
    /// shown.
    /// </summary>
    private Node? m_GivingAskItemTemplate, m_FriendItemTemplate;

    /// <summary>
    /// Set by OpenWordsUI and put back to 0 on close, so it is meaningful only while the words view
    /// is in use.
    /// </summary>
    public long m_FriendID { get; private set; }
    /// <summary>
    /// These entries go into the request as they stand. The Show methods rebuild the list and
    /// OnClickClose empties it.
    /// </summary>
    public List<GoodsInfo> m_SelectItems { get; } = new();
    /// <summary>
    /// In both pools the position in the list is the position on screen: cell i shows entry i, and
    /// cells past the last entry stay hidden for reuse.
    /// </summary>
    public List<ShopGivingAskItem> m_ItemsList { get; } = new();
    public List<ShopFriendItem> m_ShopFriendList { get; } = new();
    public ShopClothCartType m_CurrentType { get; private set; } = ShopClothCartType.eGiving;
    /// <summary>
    /// The full list for the current mode. Searches read it without changing it, so clearing the
    /// search can bring everyone back.
    /// </summary>
    public List<FriendVit> m_GenderFriendList { get; private set; } = new();
    public int m_AllNeedMoney { get; private set; }
    /// <summary>
    /// Stays 100 when the table row is missing, has no value or does not hold a whole number.
    /// </summary>
    public int ContentLimit { get; private set; } = 100;

    /// <summary>
    /// Filters on the active flag because the pool may also hold hidden cells from an earlier,
    /// longer list.
    /// </summary>
    public IEnumerable<ShopFriendItem> ShownFriends => m_ShopFriendList.Where(f => f.Node.ActiveSelf);
    public IEnumerable<ShopGivingAskItem> ShownItems => m_ItemsList.Where(f => f.Node.ActiveSelf);
    public string Title => m_Text_Title?.Content ?? "";
    public string Price => m_Text_GoldValue?.Content ?? "";
    public string MessageText => m_WordInputField?.Content ?? "";
    public bool WordsShown => m_RightWords?.ActiveSelf == true;
    public bool NoFriendShown => m_Text_NoFriendTips?.Node.ActiveSelf == true;
    public ShopFriendItem? ChosenFriend => m_Shop_FriendItem;
    public (bool Giving, bool AskFor) SendButtons => (m_Button_Giving?.Node.ActiveSelf == true, m_Button_AskFor?.Node.ActiveSelf == true);

    /// <summary>
    /// May be null, so the callers fall back to 0 for the diamonds and the player id.
    /// </summary>
    private static PlayerData playerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    /// <summary>
    /// A path that finds nothing leaves its field null, and later uses skip null fields. Renaming a
    /// node in the layout therefore turns off its control without an error here.
    /// </summary>
    protected override void InitUIComponent()
    {
        m_Text_Title = Node.Find("Image_top_BG/_Text_Title")?.GetComponent<Text>();
        m_Items_Content = Node.Find("_ScrollView_Items/Viewport/_Content");
        m_Friend_Content = Node.Find("_RightFriend/_ScrollView_Friends/Viewport/_Content");
        m_Text_GoldValue = Node.Find("AllCost/_Text_GoldValue")?.GetComponent<Text>();
        m_Text_NoFriendTips = Node.Find("_RightFriend/_Text_NoFriendTips")?.GetComponent<Text>();
        m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        m_RightFriend = Node.Find("_RightFriend");
        m_RightWords = Node.Find("_RightWords");
        m_Button_DelectContent = Node.Find("_RightFriend/SearchFriend/_Button_DelectContent")?.GetComponent<ButtonPointer>();
        m_Button_Search = Node.Find("_RightFriend/SearchFriend/_Button_Search")?.GetComponent<ButtonPointer>();
        m_InputField = Node.Find("_RightFriend/SearchFriend/TextField/_InputField")?.GetComponent<InputField>();
        m_WordInputField = Node.Find("_RightWords/Image_WordsContent/_InputField")?.GetComponent<InputField>();
        m_Toggle_Normal = Node.Find("_RightWords/Toggle_Select/_Toggle_Normal")?.GetComponent<Toggle>();
        // The order matters: the index here is the kind passed to Words and the position in
        // GiveWordRows and AskWordRows.
        string[] words = ["_Toggle_Surprised", "_Toggle_Birthday", "_Toggle_Couple"];
        for (int i = 0; i < words.Length; i++) m_WordToggles[i] = Node.Find("_RightWords/Toggle_Select/" + words[i])?.GetComponent<Toggle>();
        m_Button_Giving = Node.Find("_RightWords/_Button_Giving")?.GetComponent<ButtonPointer>();
        m_Button_AskFor = Node.Find("_RightWords/_Button_AskFor")?.GetComponent<ButtonPointer>();
        m_Shop_FriendItem = Node.Find("_RightWords/_Shop_FriendItem")?.GetComponent<ShopFriendItem>();
        m_Shop_FriendItem?.EnsureCreated();
        // The templates are a sibling of this panel, so the panel needs its parent by the time
        // this runs.
        var templates = Node.Parent?.Find("_ShopTemplates");
        m_GivingAskItemTemplate = templates?.Find("ShopGivingAskItem");
        m_FriendItemTemplate = templates?.Find("ShopFriendItem");
        if (ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == ContentLimitRow) is { value: { Length: > 0 } v }
            && int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int limit))
            ContentLimit = limit;
        else Log.Info("Dont has globalVariable data id 311 ");
        if (m_WordInputField is not null) m_WordInputField.CharacterLimit = ContentLimit;
    }

    /// <summary>
    /// Used for both binding and unbinding, so a button added here gets both. Each read builds new
    /// delegates, but delegates with the same target and method compare equal, so -= still finds
    /// the handler.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
        [(m_Button_AskFor, OnSendAskMessage), (m_Button_Close, OnClickClose), (m_Button_DelectContent, OnDelectInput), (m_Button_Giving, OnSendGivingMessage), (m_Button_Search, OnSearch)];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
        // The event is static and outlives the panel, so it would keep calling and holding this
        // instance if UnRegisterUIEvent did not remove the handler.
        Shop.GivingAskEvent += OpenWordsUI;
        m_WordInputField?.OnEndEdit.AddListener(OnWordsTyped);
        m_Toggle_Normal?.OnValueChanged.AddListener(OnNormalToggle);
        m_WordToggles[0]?.OnValueChanged.AddListener(OnSurprisedToggle);
        m_WordToggles[1]?.OnValueChanged.AddListener(OnBirthdayToggle);
        m_WordToggles[2]?.OnValueChanged.AddListener(OnCoupleToggle);
    }

    /// <summary>
    /// Mirrors RegisterUIEvent entry by entry. A listener added there needs its removal here, or
    /// registering again would make it run twice.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Shop.GivingAskEvent -= OpenWordsUI;
        m_WordInputField?.OnEndEdit.RemoveListener(OnWordsTyped);
        m_Toggle_Normal?.OnValueChanged.RemoveListener(OnNormalToggle);
        m_WordToggles[0]?.OnValueChanged.RemoveListener(OnSurprisedToggle);
        m_WordToggles[1]?.OnValueChanged.RemoveListener(OnBirthdayToggle);
        m_WordToggles[2]?.OnValueChanged.RemoveListener(OnCoupleToggle);
    }

    /// <summary>
    /// Named methods rather than lambdas, so that RemoveListener is given the same handler
    /// AddListener got. The toggle ones ignore false, so switching a toggle off does not touch the
    /// message.
    /// </summary>
    private void OnWordsTyped(string _) => OnInputEnd();
    private void OnNormalToggle(bool on) { if (on) RefreshNormalWords(); }
    private void OnSurprisedToggle(bool on) { if (on) RefreshSurprisedWords(); }
    private void OnBirthdayToggle(bool on) { if (on) RefreshBirthdayWords(); }
    private void OnCoupleToggle(bool on) { if (on) RefreshCoupleWords(); }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>
    /// Common start of both Show methods. EnsureCreated goes first because the rest uses the node
    /// fields, and m_CurrentType must be set before the title is chosen from it.
    /// </summary>
    private void Open(int allMoney, ShopClothCartType type)
    {
        EnsureCreated();
        m_RightFriend?.SetActive(true);
        m_RightWords?.SetActive(false);
        m_AllNeedMoney = allMoney;
        m_CurrentType = type;
        ShowClothCartTitle();
        if (m_Text_GoldValue is not null)
        {
            string price = allMoney.ToString(CultureInfo.InvariantCulture);
            // The Unpaid format is used only when the diamonds are below the price: with 50
            // diamonds a price of 60 gets it, while with exactly 60 the plain number is shown.
            m_Text_GoldValue.Content = (playerInfo?.Currency?.Diamond ?? 0) < allMoney ? string.Format(CultureInfo.InvariantCulture, ShowBuyDetails.Unpaid, price) : price;
        }
    }

    private void ShowClothCartTitle()
    {
        // Row 0 means no title for this mode; the title then stays as it was.
        int row = m_CurrentType switch { ShopClothCartType.eGiving => ShowBuyDetails.GiveTitleRow, ShopClothCartType.eAskFor => ShowBuyDetails.AskTitleRow, _ => 0 };
        if (row != 0 && PublicTools.GetUICommpentText(row) is { } title && m_Text_Title is not null) m_Text_Title.Content = title;
    }

    /// <summary>
    /// Opens the panel for goods from the give or ask cart. The total comes from the caller and is
    /// not recomputed from the list.
    /// </summary>
    public void ShowMainClothsInfo(List<int> itemList, int allMoney, ShopClothCartType type)
    {
        Open(allMoney, type);
        var cart = type == ShopClothCartType.eGiving ? Shop.m_AllClothCartGivingDic : Shop.m_AllClothCartAskDic;
        m_SelectItems.Clear();
        // ExpireIndex is the duration chosen in the cart, counted from 1. Goods without an entry,
        // or a missing cart, get 1.
        foreach (int id in itemList)
            m_SelectItems.Add(new GoodsInfo { GoodsId = id, Count = 1, ExpireIndex = cart?.GetValueOrDefault(id, 1) ?? 1 });
        // Hides the whole pool before refilling: after five goods, a list of two shows cells 0 and
        // 1 and leaves the other three hidden.
        foreach (var cell in m_ItemsList) cell.Node.SetActive(false);
        // The fills are not awaited, so the friend list appears without waiting for them.
        for (int i = 0; i < itemList.Count; i++)
            if (ItemCell(i) is { } cell) _ = cell.InitItem(itemList[i], 0, GetTimeByCDType(itemList[i], type));
        ShowFriendList(type);
    }

    /// <summary>
    /// Opens the panel for a single item with a count. The carts are not consulted: ExpireIndex is
    /// fixed at 1 and the cell gets 0 hours.
    /// </summary>
    public void ShowPropItemsInfo(int configID, int count, int allMoney, ShopClothCartType type)
    {
        Open(allMoney, type);
        m_SelectItems.Clear();
        m_SelectItems.Add(new GoodsInfo { GoodsId = configID, Count = count, ExpireIndex = 1 });
        foreach (var cell in m_ItemsList) cell.Node.SetActive(false);
        if (ItemCell(0) is { } first) _ = first.InitItem(configID, count, 0);
        ShowFriendList(type);
    }

    /// <summary>
    /// Returns cell i, cloning one if the pool is too short. It adds at most one cell per call, so
    /// callers must ask for indexes in rising order from 0. Null means there is no container, or no
    /// template to clone.
    /// </summary>
    private ShopGivingAskItem? ItemCell(int i)
    {
        if (m_Items_Content is null) return null;
        ShopGivingAskItem cell;
        if (i < m_ItemsList.Count) cell = m_ItemsList[i];
        else
        {
            if (m_GivingAskItemTemplate is null) return null;
            cell = Node.Instantiate(m_GivingAskItemTemplate, m_Items_Content).GetComponent<ShopGivingAskItem>()!;
            m_ItemsList.Add(cell);
        }
        Place(cell.Node, m_Items_Content);
        return cell;
    }

    /// <summary>
    /// Resets scale and position as well as the parent, since a reused cell may carry old values,
    /// and shows the cell, undoing the hiding done before each refill.
    /// </summary>
    private static void Place(Node cell, Node parent)
    {
        cell.SetParent(parent, false);
        cell.LocalScale = System.Numerics.Vector3.One;
        cell.LocalPosition = System.Numerics.Vector3.Zero;
        cell.SetActive(true);
    }

    /// <summary>The hours of a goods' chosen duration in the give or ask cart; 0 without an entry.</summary>
    public static int GetTimeByCDType(int id, ShopClothCartType type)
    {
        var cart = type switch { ShopClothCartType.eGiving => Shop.m_AllClothCartGivingDic, ShopClothCartType.eAskFor => Shop.m_AllClothCartAskDic, _ => null };
        if (cart is null || !cart.TryGetValue(id, out int pt) || Shop.ShopRow(id) is not { } goods) return 0;
        // The cart's value counts from 1 and the array from 0, so a choice of 2 reads hours[1]. A
        // choice of 0, one past the end, or text that is not a whole number gives 0.
        return goods.effectiveTime is { } hours && pt - 1 >= 0 && pt - 1 < hours.Length
            && int.TryParse(hours[pt - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) ? h : 0;
    }

    /// <summary>Every friend to ask; to give, the friends of the sex shopped for (clothes go to those who can wear them).</summary>
    public static List<FriendVit> FriendsFor(ShopClothCartType type)
    {
        // ToList makes a new list, so the result can be kept without following later changes to
        // the dictionary. No dictionary gives an empty list.
        var all = Friends.m_FriendListDic?.Values.ToList() ?? [];
        return type switch
        {
            ShopClothCartType.eAskFor => all,
            _ => all.Where(f => f.FriendBaseInfo?.Sex == Shop.ShopGender).ToList(),
        };
    }

    /// <summary>
    /// Rebuilds the friend list for the mode and shows it all, dropping any search result. With
    /// nobody to offer, the cells stay hidden and only the tip is shown.
    /// </summary>
    public void ShowFriendList(ShopClothCartType type)
    {
        m_Text_NoFriendTips?.Node.SetActive(false);
        if (type is ShopClothCartType.eAskFor or ShopClothCartType.eGiving) m_GenderFriendList = FriendsFor(type);
        foreach (var cell in m_ShopFriendList) cell.Node.SetActive(false);
        if (m_GenderFriendList.Count == 0)
        {
            m_Text_NoFriendTips?.Node.SetActive(true);
            return;
        }
        ShowFindFriendList(m_GenderFriendList);
    }

    /// <summary>
    /// Shows just the given friends, reusing cells from the front of the pool. An empty list, such
    /// as a search without a hit, hides every cell; the tip for having no friends is handled in
    /// ShowFriendList.
    /// </summary>
    private void ShowFindFriendList(List<FriendVit> friends)
    {
        foreach (var cell in m_ShopFriendList) cell.Node.SetActive(false);
        if (m_Friend_Content is null) return;
        for (int i = 0; i < friends.Count; i++)
        {
            ShopFriendItem cell;
            if (i < m_ShopFriendList.Count) cell = m_ShopFriendList[i];
            else
            {
                if (m_FriendItemTemplate is null) return;
                cell = Node.Instantiate(m_FriendItemTemplate, m_Friend_Content).GetComponent<ShopFriendItem>()!;
                m_ShopFriendList.Add(cell);
            }
            Place(cell.Node, m_Friend_Content);
            cell.Node.Name = (friends[i].FriendBaseInfo?.PlayerId ?? 0).ToString(CultureInfo.InvariantCulture);
            cell.InitFriendListItem(friends[i], m_CurrentType);
        }
    }

    /// <summary>
    /// Matches empty text too; OnSearch turns that away before it calls Search.
    /// </summary>
    [GeneratedRegex("^[0-9]*$")]
    private static partial Regex Digits();

    /// <summary>The friends a search text finds: the friend of that id, else those whose name holds it.</summary>
    public static List<FriendVit> Search(List<FriendVit> friends, string text)
    {
        // An id match wins alone: "123" returns only the friend with id 123, even if another's
        // name contains 123. Without such an id the digits are looked for in names, where case
        // matters.
        if (Digits().IsMatch(text) && friends.FirstOrDefault(f => f.FriendBaseInfo?.PlayerId.ToString(CultureInfo.InvariantCulture) == text) is { } byId) return [byId];
        return friends.Where(f => f.FriendBaseInfo?.Name?.Contains(text, StringComparison.Ordinal) == true).ToList();
    }

    /// <summary>
    /// Refuses the player's own id and empty text, then searches the full list for the mode, not
    /// the cells on show, so a second search does not narrow the first.
    /// </summary>
    public void OnSearch(PointerEventData? e)
    {
        string text = m_InputField?.Content ?? "";
        if (text == (playerInfo?.PlayerId ?? 0).ToString(CultureInfo.InvariantCulture))
        {
            TipsPanel.Instance?.ShowTip("不能查询自己");
            return;
        }
        if (text.Length == 0)
        {
            TipsPanel.Instance?.ShowTip("无搜索内容!");
            return;
        }
        ShowFindFriendList(Search(m_GenderFriendList, text));
    }

    public void OnDelectInput(PointerEventData? e)
    {
        m_InputField?.SetContentWithoutNotify("");
        ShowFindFriendList(m_GenderFriendList);
    }

    /// <summary>
    /// Handles Shop.GivingAskEvent with the chosen player's id. It relies on m_CurrentType from
    /// Open to fill the friend cell and to show one send button.
    /// </summary>
    public void OpenWordsUI(long id)
    {
        m_RightFriend?.SetActive(false);
        m_RightWords?.SetActive(true);
        m_FriendID = id;
        RefreshNormalWords();
        if (Friend(m_FriendID) is { } friend) m_Shop_FriendItem?.InitFriendListItem(friend, m_CurrentType);
        // The toggles are set without notifying, so their listeners do not run; the message was
        // already cleared by RefreshNormalWords above.
        m_Toggle_Normal?.SetIsOnWithoutNotify(true);
        foreach (var t in m_WordToggles) t?.SetIsOnWithoutNotify(false);
        m_Button_Giving?.Node.SetActive(m_CurrentType == ShopClothCartType.eGiving);
        m_Button_AskFor?.Node.SetActive(m_CurrentType == ShopClothCartType.eAskFor);
    }

    /// <summary>
    /// Scans the values by PlayerId; null when the friend is not in the list.
    /// </summary>
    private static FriendVit? Friend(long id) => Friends.m_FriendListDic?.Values.FirstOrDefault(f => f.FriendBaseInfo?.PlayerId == id);

    public void RefreshNormalWords() => m_WordInputField?.SetContentWithoutNotify("");

    public void RefreshSurprisedWords() => Words(0);

    public void RefreshBirthdayWords() => Words(1);

    public void RefreshCoupleWords() => Words(2);

    /// <summary>
    /// Replaces whatever was typed with the wording for the kind, 0 to 2. Asking with kind 1, for
    /// example, takes row 5145.
    /// </summary>
    private void Words(int kind)
    {
        int row = m_CurrentType switch { ShopClothCartType.eGiving => GiveWordRows[kind], ShopClothCartType.eAskFor => AskWordRows[kind], _ => 0 };
        if (row != 0 && PublicTools.GetUICommpentText(row) is { } text) m_WordInputField?.SetContentWithoutNotify(LocalizationString.GetLocalizationString(text));
    }

    /// <summary>A message wider than the limit (a wide character counts two) is cut to it, with a tip.</summary>
    public void OnInputEnd()
    {
        if (m_WordInputField is null) return;
        string message = m_WordInputField.Content;
        // A width equal to the limit passes. With a limit of 100, 60 wide characters measure 120
        // and are cut.
        if (PublicTools.GetValueIsEng(message) <= ContentLimit) return;
        m_WordInputField.SetContentWithoutNotify(PublicTools.LimitString(message, ContentLimit));
        TipsPanel.Instance?.ShowTip("输入字数超过上限");
    }

    /// <summary>Sets the message as the field would take it (typed and confirmed).</summary>
    public void TypeMessage(string text)
    {
        // Setting the text raises no end-edit event, so the length check is called by hand.
        m_WordInputField?.SetContentWithoutNotify(text);
        OnInputEnd();
    }

    public void TypeSearch(string text) => m_InputField?.SetContentWithoutNotify(text);

    /// <summary>
    /// Nothing is sent from here. Too few diamonds leads to the recharge offer and leaves the panel
    /// open; otherwise SendGivingMessage runs once the player confirms. Diamonds equal to the price
    /// are enough.
    /// </summary>
    public void OnSendGivingMessage(PointerEventData? e)
    {
        if ((playerInfo?.Currency?.Diamond ?? 0) < m_AllNeedMoney)
        {
            if (PublicTools.GetUICommpentText(PublicTools.DiamondShortRow) is { } text)
                MessageBox.Show(LocalizationString.GetLocalizationString(text), () => _ = OpenRecharge(), static () => { });
            return;
        }
        if (PublicTools.GetUICommpentText(ConfirmRow) is not { } format || Friend(m_FriendID)?.FriendBaseInfo is not { } friend) return;
        // The name goes in last, so a friend whose name contains "{0}" does not get the price put
        // into it.
        string question = LocalizationString.GetLocalizationString(format)
            .Replace("{0}", m_AllNeedMoney.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", Engine.Ui.Fonts.RichText.Literal(friend.Name), StringComparison.Ordinal);
        MessageBox.Show(question, SendGivingMessage, static () => { });
    }

    /// <summary>
    /// Started from the message box without being awaited, so it catches and logs its own errors;
    /// otherwise they would go unnoticed.
    /// </summary>
    private static async Task OpenRecharge()
    {
        if (UIManager.Instance is not { } ui) return;
        try { (await ui.GetUIPanel<UIDialog>(E_UItype.Recharge))?.Show(); }
        catch (Exception ex) { Log.Error("shop: opening the recharge screen failed: " + ex.Message); }
    }

    /// <summary>
    /// Runs on confirmation and reads the friend, message and goods at that moment. The request
    /// must be turned into bytes before OnClickClose, which clears all three.
    /// </summary>
    private void SendGivingMessage()
    {
        var request = new C2SSendItems { FriendId = m_FriendID, Context = MessageText, Goods = { m_SelectItems } };
        protocol.ProtoclShop.ReceiveRequest.C2SSendItems(MessageID.C2SSendItems, request.ToByteArray());
        OnClickClose(null);
    }

    /// <summary>
    /// Builds the same three fields as giving under another message id, with no diamond check. Here
    /// too, closing comes last because it empties the goods and the message.
    /// </summary>
    public void OnSendAskMessage(PointerEventData? e)
    {
        var request = new C2SClaimItems { FriendId = m_FriendID, Context = MessageText, Goods = { m_SelectItems } };
        protocol.ProtoclShop.ReceiveRequest.C2SClaimItems(MessageID.C2SClaimItems, request.ToByteArray());
        OnClickClose(null);
    }

    /// <summary>
    /// Also called with null after sending, so the event argument must stay unused. The cells are
    /// kept for the next opening, which hides and refills them.
    /// </summary>
    public void OnClickClose(PointerEventData? e)
    {
        m_FriendID = 0;
        m_AllNeedMoney = 0;
        m_SelectItems.Clear();
        m_WordInputField?.SetContentWithoutNotify("");
        Hide();
    }
}
