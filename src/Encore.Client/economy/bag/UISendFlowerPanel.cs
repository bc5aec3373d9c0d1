/*
 * Lets the player choose an owned flower and a count, and sends them as a gift request. Show
 * rebuilds the Obj_Item cells from a template; a tapped cell writes selectItemId on the panel and
 * then raises SelectItemEvent, on which RefreshItem clears the other marks and trims the count.
 * The add and delete buttons and typed text change itemCount and write it back through WriteCount.
 * The receiver is read from Information at the moment of sending, so it has to be set there
 * beforehand. Sending leaves the dialog as it is; the gift notice arriving on Information's event
 * hides it.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>One flower kind of the flower dialog: its icon, name, owned count and choice mark.</summary>
public sealed class Obj_Item
{
    /// <summary>
    /// Holds the subscribers of SelectItemEvent. The event's add and remove go to this object,
    /// reached through PerRuntime, instead of to a plain static field.
    /// </summary>
    private sealed class Statics
    {
        public Action<int>? Select;
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    /// <summary>A cell was chosen, with its flower's item id.</summary>
    public static event Action<int>? SelectItemEvent
    {
        add => s_statics.Value!.Select += value;
        remove => s_statics.Value!.Select -= value;
    }

    public Node itemObj;
    public ButtonPointer? Btn_SelectItem;
    public Image? m_Image_ItemIcon;
    public Text? m_Text_Name, m_Text_ItemCount;
    public Node? Image_Selct;
    /// <summary>
    /// The flower's item id, not the id of its table row; the cell's node is named after the
    /// latter.
    /// </summary>
    public int itemId;

    public Obj_Item(Node cell, Config.Itemflower.Data row)
    {
        itemObj = cell;
        Btn_SelectItem = cell.Find("Image_ItemBg")?.GetComponent<ButtonPointer>();
        m_Image_ItemIcon = cell.Find("_Image_ItemIcon")?.GetComponent<Image>();
        m_Text_Name = cell.Find("_Text_Name")?.GetComponent<Text>();
        m_Text_ItemCount = cell.Find("_Text_ItemMoneyCount")?.GetComponent<Text>();
        Image_Selct = cell.Find("_Image_Select");
        Image_Selct?.SetActive(false);
        // Attached once, in the constructor, so SetItemData can run again on the same cell without
        // doubling the handler.
        if (Btn_SelectItem is not null) Btn_SelectItem.OnButtonPointerClick += OnClick;
        SetItemData(row);
    }

    /// <summary>
    /// Fills the cell and can be called again to refresh it. Without an item row the icon and name
    /// stay as they were, but the count is still written.
    /// </summary>
    public void SetItemData(Config.Itemflower.Data row)
    {
        itemId = row.itemId;
        var item = Bag.ItemRow(itemId);
        if (item is not null && m_Image_ItemIcon is not null) _ = PublicTools.LoadSpriteByName(m_Image_ItemIcon, item.atlasName, item.iconName, false);
        if (item is not null && PublicTools.GetUICommpentText(item.nameId) is { } name) m_Text_Name?.ShowLiteral(LocalizationString.GetLocalizationString(name));
        int owned = Bag.ReturnBagItemUUID(itemId).ItemCount;
        m_Text_ItemCount?.SetNumber(owned);
        // Also what makes a new cell visible, since Show creates it inactive; a flower with none
        // left is hidden.
        itemObj.SetActive(owned >= 1);
    }

    /// <summary>
    /// Turns on only its own mark; the others are cleared by RefreshItem through the event.
    /// </summary>
    public void Choose()
    {
        Image_Selct?.SetActive(true);
        // Set before the event is raised, so subscribers already find the new choice on the panel.
        if (UISendFlowerPanel.Instance is { } panel) panel.selectItemId = itemId;
        s_statics.Value!.Select?.Invoke(itemId);
    }

    private void OnClick(PointerEventData eventData) => Choose();
}

/// <summary>
/// The flower dialog: one cell per flower kind the player owns, a count, and the gift to the player the opener chose
/// (209). It closes when the server's notice of this player's gift (210) comes back; a notice of another's gift
/// leaves it open. A count is never more than the chosen flower's stock.
/// </summary>
public sealed class UISendFlowerPanel : UIDialog
{
    public const int MostAtOnce = 999;

    private static readonly PerRuntime<UISendFlowerPanel> s_instance = new();

    public static UISendFlowerPanel? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private ButtonPointer? m_Close, m_Send, m_Add, m_Del;
    private InputField? m_Input;
    private Node? m_Template, m_Content;

    /// <summary>
    /// All flower rows of the table, whether owned or not; m_ItemflowerDataList holds those owned
    /// at opening, in the same order as the cells in m_ItemFlowerList.
    /// </summary>
    public List<Config.Itemflower.Data> ItemflowerDataList { get; private set; } = new();
    public List<Config.Itemflower.Data> m_ItemflowerDataList { get; private set; } = new();
    public readonly List<Obj_Item> m_ItemFlowerList = new();
    /// <summary>
    /// 0 means no flower is chosen; adding and sending then only show a tip.
    /// </summary>
    public int selectItemId;
    public int itemCount = 1;

    /// <summary>
    /// Needs both: an active node scaled to zero does not count as shown. Show sets the scale back
    /// to one.
    /// </summary>
    public bool Shown => Node.ActiveSelf && Node.LocalScale.X > 0;

    protected override void InitUIComponent()
    {
        m_Close = Node.Find("SendFlower/_Button_Close")?.GetComponent<ButtonPointer>();
        m_Send = Node.Find("SendFlower/_Button_Buy")?.GetComponent<ButtonPointer>();
        m_Add = Node.Find("SendFlower/_Button_Add")?.GetComponent<ButtonPointer>();
        m_Del = Node.Find("SendFlower/_Button_Del")?.GetComponent<ButtonPointer>();
        m_Input = Node.Find("SendFlower/_InputField")?.GetComponent<InputField>();
        m_Template = Node.Find("SendFlower/_FlowerItem");
        m_Content = Node.Find("SendFlower/ScrollView_Item/Viewport/Content");
    }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start()
    {
        base.Start();
        Instance = this;
        Node.SetActive(false);
    }

    /// <summary>
    /// Shared by attaching and detaching. Reading it twice gives new delegates, but they compare
    /// equal, so -= removes what += added.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
        [(m_Close, OnClick_Btn_Close), (m_Send, OnClick_Btn_Send), (m_Add, OnClick_Btn_Add), (m_Del, OnClick_Btn_Del)];

    protected override void RegisterUIEvent()
    {
        foreach (var (b, h) in Bindings)
            if (b is not null) b.OnButtonPointerClick += h;
        m_Input?.OnValueChanged.AddListener(OnCountTyped);
        Obj_Item.SelectItemEvent += RefreshItem;
        Information.OnInfomationEvent += RefrshAddFlowerData;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (b, h) in Bindings)
            if (b is not null) b.OnButtonPointerClick -= h;
        m_Input?.OnValueChanged.RemoveListener(OnCountTyped);
        Obj_Item.SelectItemEvent -= RefreshItem;
        Information.OnInfomationEvent -= RefrshAddFlowerData;
        // Cleared only if it still points here, so a newer panel that has taken the place is not
        // dropped.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Reads the bag on each call, so the limits follow stock that changes while the dialog is
    /// open.
    /// </summary>
    private static int Owned(int itemId) => Bag.ReturnBagItemUUID(itemId).ItemCount;

    /// <summary>Opens on the first flower owned with a count of 1; without flowers it says so and stays closed.</summary>
    public override void Show()
    {
        EnsureCreated();
        ItemflowerDataList = ItemDataManager.InstanceOrNull?.ItemflowerData.DataList.ToList() ?? [];
        // All is true for an empty list, so a missing data manager or an empty table also ends in
        // the tip.
        if (ItemflowerDataList.All(r => Owned(r.itemId) <= 0))
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("你还没有鲜花哦"));
            return;
        }
        Node.SetAsLastSibling();
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect) rect.Stretch();
        base.Show();
        itemCount = 1;
        m_ItemflowerDataList = ItemflowerDataList.Where(r => Owned(r.itemId) > 0).ToList();
        // Old cells are destroyed and the list emptied first; leftovers would shift the indexes
        // that pair cells with rows below.
        foreach (var old in m_ItemFlowerList) Node.Destroy(old.itemObj);
        m_ItemFlowerList.Clear();
        if (m_Template is not null && m_Content is not null)
            foreach (var row in m_ItemflowerDataList)
            {
                var cell = Node.Instantiate(m_Template, m_Content);
                cell.Name = row.id.ToString(CultureInfo.InvariantCulture);
                // Must come before the Obj_Item constructor, whose SetItemData turns the cell on.
                cell.SetActive(false);
                m_ItemFlowerList.Add(new Obj_Item(cell, row));
            }
        // The indexes match because the loop above adds one cell per row. If the template or
        // content is missing there are no cells, and this loop does not run.
        for (int i = 0; i < m_ItemFlowerList.Count; i++) m_ItemFlowerList[i].SetItemData(m_ItemflowerDataList[i]);
        if (m_ItemFlowerList.Count > 0)
        {
            // Marks the first cell directly rather than through Choose, so no event is raised; the
            // count is already 1 and no other cell has a mark.
            m_ItemFlowerList[0].Image_Selct?.SetActive(true);
            selectItemId = m_ItemFlowerList[0].itemId;
        }
        WriteCount();
    }

    public override void Hide()
    {
        foreach (var cell in m_ItemFlowerList) cell.Image_Selct?.SetActive(false);
        base.Hide();
    }

    /// <summary>Another cell chosen: the others lose their mark, and the count comes down to the new flower's stock.</summary>
    public void RefreshItem(int itemId)
    {
        foreach (var cell in m_ItemFlowerList)
            if (cell.itemId != itemId) cell.Image_Selct?.SetActive(false);
        int stock = Owned(itemId);
        // With a count of 8, a flower with 3 in stock brings it to 3, and one with 0 leaves 1. A
        // count of 2 against a stock of 3 stays 2.
        if (itemCount > stock) itemCount = Math.Max(1, stock);
        WriteCount();
    }

    public void OnClick_Btn_Add(PointerEventData? e)
    {
        if (selectItemId == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("先选一种花"));
            return;
        }
        // At the stock limit the tap changes nothing and the same number is written again.
        if (itemCount < Owned(selectItemId)) itemCount++;
        WriteCount();
    }

    public void OnClick_Btn_Del(PointerEventData? e)
    {
        if (itemCount > 1) itemCount--;
        WriteCount();
    }

    /// <summary>A typed count: at least 1, at most the stock and 999; text that is not a number keeps the count.</summary>
    public void OnCountTyped(string text)
    {
        // Returns without writing, so the field can stay empty while the player retypes; itemCount
        // keeps its last value.
        if (string.IsNullOrEmpty(text)) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            int stock = Owned(selectItemId);
            // With 12 in stock, typing 0 gives 1, 7 gives 7 and 50 gives 12.
            itemCount = n < 1 ? 1 : n > stock ? stock : Math.Min(n, MostAtOnce);
        }
        // Runs after a failed parse too, replacing the unreadable text with the count still held.
        WriteCount();
    }

    /// <summary>
    /// Writes without notifying, as a change event here would call OnCountTyped, which calls this
    /// again.
    /// </summary>
    private void WriteCount() => m_Input?.SetContentWithoutNotify(itemCount.ToString(CultureInfo.InvariantCulture));

    public void OnClick_Btn_Send(PointerEventData? e)
    {
        if (selectItemId == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("没选中要送的花花"));
            return;
        }
        if (itemCount == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("数量没选中"));
            return;
        }
        // The stock may have dropped since the count was set. In that case nothing is sent and no
        // tip is shown.
        if (Owned(selectItemId) < itemCount) return;
        var me = Player.Instance.PlayerInfo;
        // Context joins the two names with a star, so a gift from Ann to Bob carries "Ann*Bob".
        var gift = new C2SSendGifts
        {
            FromPlayerID = me.PlayerId, ToPlayerID = Information.selectPlayerId, FlowerId = selectItemId, FlowerCnt = itemCount,
            Context = me.PlayerName + "*" + Information.selectPlayerName,
        };
        protocol.ProtoclInformation.ClientRequest.ReceiveRequest.C2S_SendFlower(MessageID.C2SSendGifts, gift.ToByteArray());
    }

    /// <summary>The notice of a gift: only this player's own gift closes the dialog.</summary>
    public void RefrshAddFlowerData(MessageID id, IMessage message)
    {
        // The event brings other messages as well, so both the id and the message type are checked
        // before the sender is compared.
        if (id == MessageID.S2CSendGiftsNty && message is S2CSendGiftsNty gift && gift.FromPlayerID == Player.Instance.PlayerInfo.PlayerId) Hide();
    }

    public void OnClick_Btn_Close(PointerEventData? e) => Hide();
}
