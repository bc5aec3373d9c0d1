/*
 * Runs the item overlays of the bag window: details, sell, gift preview, access list and lamp
 * dialog, each a child area that is switched on and off. A tap or long press stores its cell in
 * m_CurrentBagItem, and the button handlers then read the entry and its table row through that
 * cell. The gift preview and the access list read the shared Bag.m_CurrentSelectData instead, so
 * it has to be set before their buttons are used. InitUIComponent must run before the handlers are
 * registered, because registration skips buttons that were not found. Picture loads run on after
 * an area opens, and Filling holds the task of the latest one.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore;

/// <summary>
/// The bag window's overlay for a tapped or pressed cell: the item's tips with exactly the actions its row allows
/// (use with a count, merge, sell with a count and price, gift preview, the loudspeaker dialog for a lamp, access
/// paths). A tap on clothing wears or takes off the piece instead. The requests go out through the bag's senders and
/// the lists follow the server's item pushes; nothing here waits for an answer.
/// </summary>
public sealed class BagTipsPanel : UIDialog
{
    /// <summary>
    /// Opening the access list moves the details to local x -200 over 0.2 seconds; CloseAccessPath
    /// moves them back to 0 over the same time.
    /// </summary>
    public const float SlideX = -200, SlideSeconds = 0.2f;

    /// <summary>
    /// m_DetailsMain is the MainUI child of m_Details. Only that child slides for the access list,
    /// so its sibling _HideBlocking stays where it is.
    /// </summary>
    private Node? m_Details, m_Sell, m_Gift, m_Access, m_Lamp, m_DetailsMain;
    private ButtonPointer? m_Use, m_Composite, m_SellButton, m_AccessButton, m_GiftPreview, m_Add, m_Del, m_Hide;
    private Text? m_Name, m_CD, m_CharmValue, m_Description;
    private Node? m_Charm, m_NumberSet;
    private RectTransform? m_DescriptionRect;
    private Image? m_Icon, m_Quality;
    private InputField? m_Input;

    /// <summary>
    /// The s_ fields belong to the sell area, g_ to the gift preview and a_ to the access list.
    /// They are ordinary instance fields, despite the prefix s_.
    /// </summary>
    private ButtonPointer? s_Add, s_Del, s_Close, s_Sell;
    private Image? s_Icon, s_Quality, s_Money;
    private Text? s_CD, s_Gold, s_Number, s_Name;

    private ButtonPointer? g_Close, g_Hide;
    private UIItemScroll? g_Scroll;
    private UIItemTable? g_Content;

    private ButtonPointer? a_Hide;
    private ScrollRect? a_Scroll;
    private Node? a_Content;

    /// <summary>
    /// Cells of the two lists are cloned from these. Without its template a list is not filled, and
    /// the gift preview does not open at all.
    /// </summary>
    private BagSimpleItem? m_GiftTemplate;
    private BagJumpItem? m_JumpTemplate;

    /// <summary>
    /// Read afresh by Entry and Row on each use, so the handlers act on what this cell holds at the
    /// time of the click, not on a copy taken when the tips opened.
    /// </summary>
    public BagItem? m_CurrentBagItem { get; private set; }
    /// <summary>
    /// Goes back to 1 whenever tips are filled for an entry, so a count chosen for one item does
    /// not carry over to the next.
    /// </summary>
    public int m_CurrentUseCount { get; private set; } = 1;
    public int m_CurrentSellCount { get; private set; } = 1;
    /// <summary>
    /// A pool of cells: it grows to the longest preview shown and nothing here shrinks it. Its
    /// length is therefore not the number of gifts on show; GiftCells filters for that.
    /// </summary>
    public readonly List<BagSimpleItem> m_GiftPreViewList = new();
    /// <summary>
    /// The same kind of pool for access paths, null until the access list is first opened.
    /// </summary>
    public List<BagJumpItem>? m_JumpItemList { get; private set; }

    /// <summary>The loads of the last fill.</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Comparing with true makes a missing area count as closed.
    /// </summary>
    public bool TipsOpen => m_Details?.ActiveSelf == true;
    public bool SellOpen => m_Sell?.ActiveSelf == true;
    public bool GiftOpen => m_Gift?.ActiveSelf == true;
    public bool AccessOpen => m_Access?.ActiveSelf == true;
    public string SellPrice => s_Gold?.Content ?? "";

    /// <summary>The action buttons shown, by name.</summary>
    public IEnumerable<string> Buttons =>
        new[] { m_Use, m_Composite, m_SellButton, m_AccessButton, m_GiftPreview }.Where(b => b is not null && b.Node.ActiveSelf).Select(b => b!.Node.Name)
            .Concat(m_NumberSet?.ActiveSelf == true ? ["_NumberSet"] : []);

    /// <summary>
    /// Paths are relative to the dialog's own node and must match the layout's names exactly. A
    /// path that finds nothing leaves its field null, and later uses skip it quietly instead of
    /// failing, so a renamed node shows up as a dead button or an unchanged label.
    /// </summary>
    protected override void InitUIComponent()
    {
        const string D = "_DetailsTips_Component/MainUI/";
        m_Details = Node.Find("_DetailsTips_Component");
        m_Sell = Node.Find("_Sell_Component");
        m_Gift = Node.Find("_GiftPackPreview_Component");
        m_Access = Node.Find("_Access_Component");
        m_Lamp = Node.Find("_LampTip_Component");
        m_DetailsMain = Node.Find("_DetailsTips_Component/MainUI");
        m_Use = Button(D + "_Button_Use");
        m_Composite = Button(D + "_Button_Composite");
        m_SellButton = Button(D + "_Button_Sell");
        m_AccessButton = Button(D + "_Button_Access");
        m_GiftPreview = Button(D + "_Button_GiftPreview");
        m_Name = Node.Find(D + "_Text_ItemName")?.GetComponent<Text>();
        m_CD = Node.Find(D + "_Text_CD")?.GetComponent<Text>();
        m_Charm = Node.Find(D + "_Charm");
        m_CharmValue = Node.Find(D + "_Charm/_Text_CharmValue")?.GetComponent<Text>();
        m_DescriptionRect = Node.Find(D + "_Description")?.GetComponent<RectTransform>();
        m_Description = Node.Find(D + "_Description/_Text_DesDtiles")?.GetComponent<Text>();
        m_Icon = Node.Find(D + "_Image_ItemIcon")?.GetComponent<Image>();
        m_Quality = Node.Find(D + "_Image_ItemQuality")?.GetComponent<Image>();
        m_NumberSet = Node.Find(D + "_NumberSet");
        m_Input = Node.Find(D + "_NumberSet/_InputField")?.GetComponent<InputField>();
        m_Add = Button(D + "_NumberSet/_Button_Add");
        m_Del = Button(D + "_NumberSet/_Button_Del");
        m_Hide = Button("_DetailsTips_Component/_HideBlocking");

        const string S = "_Sell_Component/MainUI/";
        s_Add = Button(S + "_Button_Add");
        s_Del = Button(S + "_Button_Del");
        s_Close = Button(S + "_Button_Close");
        s_Sell = Button(S + "_Button_Sell");
        s_Icon = Node.Find(S + "_Image_ItemIcon")?.GetComponent<Image>();
        s_Quality = Node.Find(S + "_Image_ItemQuality")?.GetComponent<Image>();
        s_Money = Node.Find(S + "_Image_MoneyIcon")?.GetComponent<Image>();
        s_CD = Node.Find(S + "_Text_CD")?.GetComponent<Text>();
        s_Gold = Node.Find(S + "_Text_GoldValue")?.GetComponent<Text>();
        s_Number = Node.Find(S + "_Text_NumberValue")?.GetComponent<Text>();
        s_Name = Node.Find(S + "_Text_Name")?.GetComponent<Text>();

        g_Close = Button("_GiftPackPreview_Component/MainUI/_Button_GiftClose");
        g_Hide = Button("_GiftPackPreview_Component/_HideBlocking");
        g_Scroll = Node.Find("_GiftPackPreview_Component/MainUI/_ScrollView_Gift")?.GetComponent<UIItemScroll>();
        g_Content = Node.Find("_GiftPackPreview_Component/MainUI/_ScrollView_Gift/_Content")?.GetComponent<UIItemTable>();

        a_Hide = Button("_Access_Component/_HideBlocking");
        a_Scroll = Node.Find("_Access_Component/_Scroll_Jump")?.GetComponent<ScrollRect>();
        a_Content = Node.Find("_Access_Component/_Scroll_Jump/Viewport/_Content");

        m_GiftTemplate = Node.Find("_TipsTemplates/_GiftItem")?.GetComponent<BagSimpleItem>();
        m_JumpTemplate = Node.Find("_TipsTemplates/_JumpItem")?.GetComponent<BagJumpItem>();
        // The areas start hidden whatever state the layout was saved in; a tap, a press or a
        // button opens them.
        foreach (var area in new[] { m_Details, m_Sell, m_Gift, m_Access, m_Lamp }) area?.SetActive(false);
    }

    private ButtonPointer? Button(string path) => Node.Find(path)?.GetComponent<ButtonPointer>();

    /// <summary>
    /// Builds a new array at each read, yet unregistering still works: delegates made from the same
    /// method on the same object compare equal, so -= finds the handler that += added. A new button
    /// needs only a pair here to be both registered and unregistered.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
    [
        (m_Use, OnClickUse), (m_Composite, OnClickComposite), (m_SellButton, OnClickOpenSellUI), (m_AccessButton, OnClickAccess),
        (m_GiftPreview, OnClickGiftPre), (m_Add, OnClickUseAddNumber), (m_Del, OnClickUseDelNumber), (m_Hide, CloseMainTips),
        (s_Add, OnClickSellAddNumber), (s_Del, OnClickSellDelNumber), (s_Close, CloseSellUI), (s_Sell, OnClickSell),
        (g_Close, CloseGiftPreView), (g_Hide, CloseGiftPreView), (a_Hide, CloseAccessPath),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
        m_Input?.OnEndEdit.AddListener(InputCallBack);
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
        m_Input?.OnEndEdit.RemoveListener(InputCallBack);
    }

    /// <summary>
    /// Null until a cell has been chosen, as is Row; the handlers test for this and then send
    /// nothing.
    /// </summary>
    private Item? Entry => m_CurrentBagItem?.m_CurrentitemInfo;

    private Config.Itemitem.Data? Row => m_CurrentBagItem?.m_CurrentConfigData;

    // ---- taps and presses ----

    /// <summary>A tap on a cell: clothing is worn or taken off, anything else opens the tips; an expired entry only says so.</summary>
    public void ClickBagItemEvent(Node cell)
    {
        // Assigned before the check, so a node without a BagItem also clears the earlier choice.
        m_CurrentBagItem = cell.GetComponent<BagItem>();
        if (m_CurrentBagItem is null)
        {
            Log.Info("你点击的物品不存在");
            return;
        }
        if (Row is not { } row) return;
        // Must be set before the tips open, since OnClickGiftPre and OnClickAccess take their row
        // from here.
        Bag.m_CurrentSelectData = row;
        // Duration -1 marks a permanent entry and ValidTime 0 one that has not started, so neither
        // can be expired. An entry with Duration 3600 and ValidTime 0 passes even when its
        // m_cutdownTime is 0. The test comes before the clothing branch, so expired clothing
        // cannot be put on either.
        if (Entry is { Duration: not -1, ValidTime: not 0 } && m_CurrentBagItem.m_cutdownTime <= 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("该物品已过期"));
            return;
        }
        if (row.type == protocol.ProtoclBag.FashionItemType) ChangeCloth();
        else ShowTips();
    }

    private void ChangeCloth()
    {
        // Clothing without a fashion row or a model has no part to assemble, so the tap does
        // nothing.
        if (Entry is not { } entry || Bag.FashionRow(entry.ItemConfigId) is not { model: { } model }) return;
        var part = DollAssembling.GetDollAssembing(model);
        int slot = part.PartID;
        // Compares the entry's uuid, not its item id: with two entries of the same piece, tapping
        // the one not worn swaps to it instead of undressing.
        if (Cloth.CurrentUUIDDic.TryGetValue(slot, out long worn) && worn == entry.ItemId)
        {
            // Taking a piece off puts the slot's default piece on where there is one; only a slot
            // without a default is left bare.
            if (Cloth.JudgeHasDefultClothPart(slot)) Filling = Cloth.ChangeToDefultCloth(slot);
            else Cloth.DeletePartsCloth(slot);
            return;
        }
        Filling = Cloth.ChangeCurrClothID(entry.ItemConfigId, part, entry.ItemId);
    }

    /// <summary>The tips of a non-clothing entry with the buttons its row allows.</summary>
    public void ShowTips()
    {
        // The same nodes serve each item, so what the last one showed is cleared first. The access
        // button is missing here because ShowItemDetail resets it.
        foreach (var hidden in new Node?[] { m_Use?.Node, m_SellButton?.Node, m_Composite?.Node, m_GiftPreview?.Node, m_NumberSet, m_Charm })
            hidden?.SetActive(false);
        // The description's top edge is 210 here, with the charm line hidden, and 96 in
        // ShowFashionTips, with it shown. Both methods set it because they share the one
        // rectangle.
        SetDescriptionTop(210);
        m_CurrentUseCount = 1;
        if (Row is not { } row || Entry is not { } entry) return;
        // The row's compose column holds the artist id, then the number of pieces needed. With
        // "12" and "30" the button shows for 30 pieces or more while artist 12 is not yet owned,
        // and stays hidden at 29. Only this entry's count is compared, whereas
        // Bag.IsCompositeProps sums the entries of the item id.
        if (row.compose is [var artist, var need, ..] && !ArtistTool.CheckArtistActived(Int(artist)) && entry.ItemCount >= Int(need))
            m_Composite?.Node.SetActive(true);
        // The tables write "no composition" as an empty list.
        if (row.compose is not { Length: > 0 } && row.useType is { Length: > 0 })
        {
            m_NumberSet?.SetActive(true);
            m_Use?.Node.SetActive(true);
        }
        if (row.sellShop is { Length: > 0 }) m_SellButton?.Node.SetActive(true);
        if (row.type == (int)BagStruct.BagItemType.eGiftPackage) m_GiftPreview?.Node.SetActive(true);
        // Has to follow the useType step: a lamp gets the use button in any case, but its count
        // field, which that step may have shown, is hidden again because a lamp is used through
        // its own dialog.
        if (row.type == (int)BagStruct.BagItemType.eLamp)
        {
            m_Use?.Node.SetActive(true);
            m_NumberSet?.SetActive(false);
        }
        FillTexts(row);
        ShowCount();
        // Not awaited, so the tips open while the pictures still load. The time line is already
        // set by then, since the method runs synchronously up to its first unfinished load.
        Filling = ShowItemDetail(row, entry);
        m_Details?.SetActive(true);
    }

    /// <summary>
    /// Text that is empty, malformed or too large for an int reads as 0. A bad price thus shows as
    /// 0, and a bad piece count as a need that an entry of any size meets.
    /// </summary>
    private static int Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>
    /// A text id that yields null leaves the label with its present content.
    /// </summary>
    private void FillTexts(Config.Itemitem.Data row)
    {
        if (PublicTools.GetUICommpentText(row.nameId) is { } name) m_Name?.ShowLiteral(name);
        if (PublicTools.GetUICommpentText(row.descriptionId) is { } description && m_Description is not null)
            m_Description.Content = LocalizationString.GetLocalizationString("说明:") + LocalizationString.GetLocalizationString(description);
    }

    /// <summary>
    /// Replaces only the Y of OffsetMax; the right edge keeps its place.
    /// </summary>
    private void SetDescriptionTop(float top)
    {
        if (m_DescriptionRect is not null) m_DescriptionRect.OffsetMax = m_DescriptionRect.OffsetMax with { Y = top };
    }

    private async Task ShowItemDetail(Config.Itemitem.Data row, Item entry)
    {
        if (m_CD is not null) m_CD.Content = Bag.ShowItemTime(entry) ?? "";
        // Hidden until both pictures have loaded, so the access button is the last thing to
        // appear. Whoever checks Buttons should await Filling first.
        m_AccessButton?.Node.SetActive(false);
        if (m_Quality is not null) await PublicTools.LoadSpriteByName(m_Quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (m_Icon is not null) await PublicTools.LoadSpriteByName(m_Icon, row.atlasName, row.iconName, false);
        // An empty list in the table is no path: the button would open an empty list.
        if (row.getPath is { Length: > 0 }) m_AccessButton?.Node.SetActive(true);
    }

    /// <summary>A long press on clothing: its tips with its charm and, when it sells, the sell button.</summary>
    public void ShowFashionTips(Node cell)
    {
        m_CurrentBagItem = cell.GetComponent<BagItem>();
        if (m_CurrentBagItem is null) return;
        // The charm line is left out of this list because clothing shows it; ShowTips is what
        // hides it again.
        foreach (var hidden in new Node?[] { m_Use?.Node, m_SellButton?.Node, m_Composite?.Node, m_GiftPreview?.Node, m_NumberSet })
            hidden?.SetActive(false);
        m_Charm?.SetActive(true);
        if (Row is not { } row || Entry is not { } entry) return;
        Bag.m_CurrentSelectData = row;
        SetDescriptionTop(96);
        // Other kinds stop here, before the tips are opened. Unlike a tap, a press makes no expiry
        // test, so expired clothing still opens its tips, with the expiry in the time line.
        if (row.type != protocol.ProtoclBag.FashionItemType) return;
        if (row.sellShop is { Length: > 0 }) m_SellButton?.Node.SetActive(true);
        if (ItemDetailPanel.CharmOf(row.id) is { } charm && m_CharmValue is not null)
            m_CharmValue.Content = LocalizationString.GetLocalizationString("魅力值:") + charm;
        m_CurrentUseCount = 1;
        FillTexts(row);
        ShowCount();
        Filling = ShowItemDetail(row, entry);
        m_Details?.SetActive(true);
    }

    // ---- use and merge ----

    public void OnClickUse(PointerEventData? eventData)
    {
        if (Entry is not { } entry || Row is not { } row) return;
        // A lamp sends no request from here: its dialog receives the name id and the entry's uuid.
        // Other items send the uuid with the chosen count.
        if (row.type == (int)BagStruct.BagItemType.eLamp)
        {
            m_Lamp?.SetActive(true);
            if (m_Lamp?.GetComponent<BagLampTipPanel>() is { } lamp)
            {
                lamp.Show();
                lamp.ShowInfo(row.nameId, entry.ItemId);
            }
        }
        else protocol.ProtoclBag.ReceiveRequest.C2SUseItem(MessageID.C2SUseItem, new C2SUseItem { ItemId = entry.ItemId, ItemCount = m_CurrentUseCount }.ToByteArray());
        // Closes without waiting for the server. A successful answer is announced through
        // Bag.OnBattleEvent, and the held count changes only with an item push.
        m_Details?.SetActive(false);
    }

    /// <summary>The most one use may take: the row's cap when the entry holds at least that many, else the entry's count.</summary>
    public int UseCap => Row is { batchUse: > 0 } row && Entry is { } e && e.ItemCount >= row.batchUse ? row.batchUse : Entry?.ItemCount ?? 1;

    public void OnClickUseAddNumber(PointerEventData? eventData)
    {
        // With batchUse 10, an entry of 25 stops at 10 and an entry of 7 stops at 7; with batchUse
        // 0 the whole entry may be used at once.
        if (m_CurrentUseCount < UseCap) m_CurrentUseCount++;
        ShowCount();
    }

    public void OnClickUseDelNumber(PointerEventData? eventData)
    {
        if (m_CurrentUseCount > 1) m_CurrentUseCount--;
        ShowCount();
    }

    /// <summary>A typed count, kept within 1 and the cap; text that is not a number keeps the count as it was.</summary>
    public void InputCallBack(string text)
    {
        // With a cap of 10, "99" becomes 10 and "-5" becomes 1. The inner Max matters when the
        // entry's count is 0: Math.Clamp throws if its upper bound is below its lower one.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) m_CurrentUseCount = Math.Clamp(n, 1, Math.Max(1, UseCap));
        // Runs for rejected text too, so that the field returns to the count that will really be
        // sent.
        ShowCount();
    }

    private void ShowCount() => m_Input?.SetContentWithoutNotify(m_CurrentUseCount.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Sends only the entry's uuid; neither the artist nor the number of pieces goes with it.
    /// </summary>
    public void OnClickComposite(PointerEventData? eventData)
    {
        if (Entry is { } entry) protocol.ProtoclBag.ReceiveRequest.C2SMergeItem(MessageID.C2SMergeItem, new C2SMergeItem { ItemId = entry.ItemId }.ToByteArray());
        m_Details?.SetActive(false);
    }

    public void CloseMainTips(PointerEventData? eventData) => m_Details?.SetActive(false);

    // ---- sell ----

    public void OnClickOpenSellUI(PointerEventData? eventData)
    {
        if (Row is not { } row || Entry is not { } entry) return;
        // Reset before RefreshSell, which derives both the number and the price from it.
        m_CurrentSellCount = 1;
        if (PublicTools.GetUICommpentText(row.nameId) is { } name) s_Name?.ShowLiteral(name);
        RefreshSell();
        if (s_CD is not null) s_CD.Content = Bag.ShowItemTime(entry) ?? "";
        Filling = LoadSellPictures(row);
        m_Sell?.SetActive(true);
    }

    private async Task LoadSellPictures(Config.Itemitem.Data row)
    {
        if (s_Quality is not null) await PublicTools.LoadSpriteByName(s_Quality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (s_Icon is not null) await PublicTools.LoadSpriteByName(s_Icon, row.atlasName, row.iconName, false);
    }

    private void RefreshSell()
    {
        // Set before the price is parsed, so the number follows the count even when the row has no
        // usable price.
        s_Number?.SetNumber(m_CurrentSellCount);
        // Only the first sellShop element is used. It reads as currency id, a dash, then the price
        // of one piece; with fewer than two parts the price label is left alone.
        if (Row?.sellShop is not [var first, ..]) return;
        var parts = first.Split('-');
        if (parts.Length < 2) return;
        int currency = Int(parts[0]), price = Int(parts[1]);
        // A currency other than diamond or gold gives null, which leaves the money picture as it
        // is.
        string? icon = currency switch { (int)BagStruct.MoneyTypeId.eDiamond => "diamond", (int)BagStruct.MoneyTypeId.eGold => "gold", _ => null };
        // This load is not part of Filling, so awaiting Filling does not wait for the currency
        // picture.
        if (icon is not null && s_Money is not null) _ = PublicTools.LoadSpriteByName(s_Money, "Currency", icon, false);
        // The cast comes before the multiplication to keep the total from overflowing an int:
        // 100,000 pieces at 50,000 make 5,000,000,000, beyond the int limit of 2,147,483,647.
        // Three pieces at 50 show 150.
        s_Gold?.SetNumber((long)m_CurrentSellCount * price);
    }

    public void OnClickSellAddNumber(PointerEventData? eventData)
    {
        // The limit is the entry's count at the moment of the click, so a push that changed it is
        // respected.
        if (Entry is { } entry && m_CurrentSellCount < entry.ItemCount) m_CurrentSellCount++;
        RefreshSell();
    }

    /// <summary>One fewer to sell, never below one: a sale of nothing is not a request to make.</summary>
    public void OnClickSellDelNumber(PointerEventData? eventData)
    {
        if (m_CurrentSellCount > 1) m_CurrentSellCount--;
        RefreshSell();
    }

    /// <summary>
    /// Sends the uuid and the count but not the price shown. Both areas close at once, and the list
    /// itself changes when the server pushes the entry's new count.
    /// </summary>
    public void OnClickSell(PointerEventData? eventData)
    {
        if (Entry is { } entry)
            protocol.ProtoclBag.ReceiveRequest.C2SSaleItem(MessageID.C2SSaleItem, new C2SSaleItem { ItemCount = m_CurrentSellCount, ItemId = entry.ItemId }.ToByteArray());
        m_Sell?.SetActive(false);
        m_Details?.SetActive(false);
    }

    public void CloseSellUI(PointerEventData? eventData) => m_Sell?.SetActive(false);

    // ---- gift preview ----

    public void OnClickGiftPre(PointerEventData? eventData)
    {
        if (Bag.m_CurrentSelectData is not { } row || g_Content is null || m_GiftTemplate is null) return;
        // Hiding the whole pool first keeps surplus cells out of sight: with five cells and three
        // gifts, the first three are refilled and two stay hidden; with seven gifts, two more are
        // cloned.
        foreach (var cell in m_GiftPreViewList) cell.Node.SetActive(false);
        // A missing column counts as an empty list, so the preview opens without cells.
        var entries = (Player.Instance.Gender == PlayerSex.Girl ? row.giftShow2 : row.giftShow1) ?? [];
        var fills = new List<Task>();
        for (int i = 0; i < entries.Length; i++)
        {
            BagSimpleItem cell;
            if (i < m_GiftPreViewList.Count) cell = m_GiftPreViewList[i];
            else
            {
                cell = Node.Instantiate(m_GiftTemplate.Node, g_Content.Node).GetComponent<BagSimpleItem>()!;
                m_GiftPreViewList.Add(cell);
            }
            var parts = entries[i].Split('-');
            // Gifts are written as id-count or id-count-number. The short form passes -1 as the
            // last argument; the long form passes its third part divided by 24 with the fraction
            // dropped, so 72 gives 3 and 36 gives 1.
            if (parts.Length == 2) fills.Add(cell.InitItem(Int(parts[0]), Int(parts[1]), -1));
            else if (parts.Length >= 3) fills.Add(cell.InitItem(Int(parts[0]), Int(parts[1]), (short)(Int(parts[2]) / 24)));
            cell.Node.SetParent(g_Content.Node, false);
            cell.Node.LocalScale = Vector3.One;
            cell.Node.SetActive(true);
        }
        g_Content.SortItem();
        // Pages are counted from the gifts in the row, not from the pool, which may hold more
        // cells.
        g_Scroll?.SetPageInfo(entries.Length, g_Content.GetEveryPageCount());
        // Completes when the last cell has loaded, or at once for an empty list. The preview opens
        // without waiting for it.
        Filling = Task.WhenAll(fills);
        m_Gift?.SetActive(true);
    }

    /// <summary>The cells the gift preview shows.</summary>
    public IEnumerable<BagSimpleItem> GiftCells => m_GiftPreViewList.Where(c => c.Node.ActiveSelf);

    public void CloseGiftPreView(PointerEventData? eventData) => m_Gift?.SetActive(false);

    // ---- access paths ----

    public void OnClickAccess(PointerEventData? eventData)
    {
        if (Bag.m_CurrentSelectData is not { } selected) return;
        m_Access?.SetActive(true);
        // The scroll view is reused, so its position is set at each opening; otherwise the list
        // would reopen where it was last left.
        if (a_Scroll is not null) a_Scroll.VerticalNormalizedPosition = 1;
        m_JumpItemList ??= new List<BagJumpItem>();
        m_DetailsMain?.TweenLocalMoveX(SlideX, SlideSeconds).SetEase(Ease.Linear);
        // The row is looked up again by id. The area is already open and the details already
        // sliding by now, so a failed look-up leaves the list's cells as they were.
        if (Bag.ItemRow(selected.id) is not { } row || a_Content is null || m_JumpTemplate is null) return;
        foreach (var cell in m_JumpItemList) cell.Node.SetActive(false);
        var paths = row.getPath ?? [];
        for (int i = 0; i < paths.Length; i++)
        {
            BagJumpItem cell;
            if (i < m_JumpItemList.Count) cell = m_JumpItemList[i];
            else
            {
                cell = Node.Instantiate(m_JumpTemplate.Node, a_Content).GetComponent<BagJumpItem>()!;
                m_JumpItemList.Add(cell);
            }
            var parts = paths[i].Split('-');
            if (parts.Length >= 2) cell.InitItem(Int(parts[0]), Int(parts[1]));
            cell.uItype = E_UItype.Bag;
            cell.Node.SetParent(a_Content, false);
            cell.Node.LocalScale = Vector3.One;
            cell.Node.LocalPosition = Vector3.Zero;
            cell.Node.SetActive(true);
        }
    }

    public IEnumerable<BagJumpItem> JumpCells => m_JumpItemList?.Where(c => c.Node.ActiveSelf) ?? [];

    public void CloseAccessPath(PointerEventData? eventData)
    {
        m_Access?.SetActive(false);
        // Undoes the slide of OnClickAccess. ShowTips does not reset the position, so without this
        // the next tips would open shifted to the left.
        m_DetailsMain?.TweenLocalMoveX(0, SlideSeconds).SetEase(Ease.Linear);
    }

    /// <summary>Closes the access list and the tips (the bag opening again from home).</summary>
    public void CloseJumpTips()
    {
        // The handler ignores its event argument, so null is fine. Going through it also brings
        // the details back to x 0 for their next opening.
        CloseAccessPath(null);
        m_Details?.SetActive(false);
    }
}
