/*
 * Builds the bag's paged grid and passes its cells' input on. Sub-tab clicks, ShowItemList and
 * item pushes all lead to CreatBagItems, which fetches the entries for a tab and sub-tab, fills
 * cells through BagItem.InitItem, and then sorts the grid and sets its pages. Cells are hidden
 * rather than destroyed, so m_BagItemList is a pool and only its active part is on screen. The
 * chosen sub-tab is also kept in the bag module, where ShowItemList reads it. Clicks and presses
 * on a cell go to the BagTipsPanel on the same node.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Google.Protobuf;
using Message;
using static Encore.BagStruct;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The bag window's list: the sub-tab buttons of the three tabs and the paged grid of <see cref="BagItem"/> cells,
/// rebuilt for a tab and sub-tab from the bag's ordered lists. While shown it rebuilds on every item push and stays
/// on the page it showed.
/// </summary>
public sealed class BagShowList : UIDialog
{
    /// <summary>
    /// The menu paths end in a slash because RegisterUIEvent appends the button's name directly to
    /// them.
    /// </summary>
    public const string ClothMenu = "_RightMenu/ExpandMenu/_Cloth_Submenu/";
    public const string AccessoriesMenu = "_RightMenu/ExpandMenu/_Accessories_Submenu/Viewport/_Content/";
    public const string PropsMenu = "_RightMenu/ExpandMenu/_Props_Submenu/";

    /// <summary>The sub-tab buttons: tab, button name, sub-tab.</summary>
    public static readonly (BagBigType Tab, string Button, byte Sub)[] SubTabs =
    [
        (BagBigType.eCloth, "_Button_All", (byte)BagClothType.eAll), (BagBigType.eCloth, "_Button_Hair", (byte)BagClothType.eHair),
        (BagBigType.eCloth, "_Button_Tops", (byte)BagClothType.eCoat), (BagBigType.eCloth, "_Button_Bottoms", (byte)BagClothType.ePant),
        (BagBigType.eCloth, "_Button_Shoes", (byte)BagClothType.eShoes), (BagBigType.eCloth, "_Button_Outfit", (byte)BagClothType.eSuit),
        (BagBigType.eCloth, "_Button_Gloves", (byte)BagClothType.eHand), (BagBigType.eCloth, "_Button_Sock", (byte)BagClothType.eSock),
        (BagBigType.eCloth, "_Button_Expression", (byte)BagClothType.eHead),
        (BagBigType.eAccessories, "_Button_All", (byte)BagAccessoriesType.eAll), (BagBigType.eAccessories, "_Button_Headdress", (byte)BagAccessoriesType.eHat),
        (BagBigType.eAccessories, "_Button_FacialJewelry", (byte)BagAccessoriesType.eFace), (BagBigType.eAccessories, "_Button_Earring", (byte)BagAccessoriesType.eEar),
        (BagBigType.eAccessories, "_Button_Ring", (byte)BagAccessoriesType.efinger), (BagBigType.eAccessories, "_Button_Necklace", (byte)BagAccessoriesType.eNeck),
        (BagBigType.eAccessories, "_Button_Tail", (byte)BagAccessoriesType.eTail), (BagBigType.eAccessories, "_Button_Wing", (byte)BagAccessoriesType.eWing),
        (BagBigType.eAccessories, "_Button_Holding", (byte)BagAccessoriesType.eHolding), (BagBigType.eAccessories, "_Button_Armband", (byte)BagAccessoriesType.eArm),
        (BagBigType.eAccessories, "_Button_Special", (byte)BagAccessoriesType.eSpecial),
        (BagBigType.eProps, "_Button_All", (byte)BagPropsType.eAll), (BagBigType.eProps, "_Button_Material", (byte)BagPropsType.eMaterial),
        (BagBigType.eProps, "_Button_Shard", (byte)BagPropsType.eShard), (BagBigType.eProps, "_Button_GiftPackage", (byte)BagPropsType.eGift),
    ];

    /// <summary>
    /// The default arm serves the props tab and also any value that is not clothes or accessories.
    /// </summary>
    public static string MenuOf(BagBigType tab) => tab switch
    {
        BagBigType.eCloth => ClothMenu,
        BagBigType.eAccessories => AccessoriesMenu,
        _ => PropsMenu,
    };

    /// <summary>
    /// The handlers are lambdas, which cannot be written a second time as an equal delegate, so
    /// each is kept with its button for UnRegisterUIEvent to remove.
    /// </summary>
    private readonly List<(ButtonPointer Button, ButtonPointer.ButtonPointerDelegate Handler)> _subButtons = new();
    private UIItemScroll? m_ScrollView_Bag;
    private UIItemTable? m_Content;
    private BagTipsPanel? m_BagPanel;
    private BagItem? m_Template;
    private Node? m_AllRed, m_GiftRed;

    /// <summary>
    /// The pool of cells, in grid order; it grows to the longest list shown so far. After 40
    /// entries and then 12, it still holds 40 cells, 28 of them hidden.
    /// </summary>
    public readonly List<BagItem> m_BagItemList = new();
    /// <summary>
    /// Each cell's pair of delegates, kept so that a refill can remove the very ones it added
    /// earlier.
    /// </summary>
    private readonly Dictionary<BagItem, (ButtonPointer.ButtonPointerDelegate Click, ButtonPointer.ButtonPointerDelegate Press)> _handlers = new();
    public BagBigType m_CurrentBigType { get; private set; }
    public byte m_CurrentSmallType { get; private set; }

    /// <summary>The cells shown now, in grid order.</summary>
    public IEnumerable<BagItem> ShownCells => m_BagItemList.Where(c => c.Node.ActiveSelf);

    public int CurrentPage => m_ScrollView_Bag?.CurrentPage ?? 0;

    /// <summary>How many cells one page of the grid holds.</summary>
    public int PerPage => m_Content?.GetEveryPageCount() ?? 1;

    public UIItemScroll? Pages => m_ScrollView_Bag;

    protected override void InitUIComponent()
    {
        m_ScrollView_Bag = Node.Find("_RightMenu/_ScrollView_Bag")?.GetComponent<UIItemScroll>();
        m_Content = Node.Find("_RightMenu/_ScrollView_Bag/_Content")?.GetComponent<UIItemTable>();
        m_BagPanel = Node.GetComponent<BagTipsPanel>();
        m_Template = Node.Find("_BagTemplates/BagItem")?.GetComponent<BagItem>();
        m_AllRed = Node.Find(PropsMenu + "_Button_All/_AllRed");
        m_GiftRed = Node.Find(PropsMenu + "_Button_GiftPackage/_GiftPackageRed");
    }

    protected override void RegisterUIEvent()
    {
        foreach (var (tab, name, sub) in SubTabs)
        {
            if (Node.Find(MenuOf(tab) + name)?.GetComponent<ButtonPointer>() is not { } button) continue;
            // Each pass of the loop has its own tab and sub, so every handler keeps the pair of
            // its own button.
            ButtonPointer.ButtonPointerDelegate handler = _ => CreatBagItems(tab, sub);
            button.OnButtonPointerClick += handler;
            _subButtons.Add((button, handler));
        }
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in _subButtons) button.OnButtonPointerClick -= handler;
        _subButtons.Clear();
    }

    /// <summary>
    /// Tied to enabling rather than to RegisterUIEvent, so a hidden list does no rebuilding on
    /// pushes; ShowItemList brings it up to date when it is opened.
    /// </summary>
    protected override void OnEnable() => Bag.OnBattleEvent += RefreshScrollView;

    protected override void OnDisable() => Bag.OnBattleEvent -= RefreshScrollView;

    /// <summary>
    /// Left empty, as is CloseAnimation, so that no base animation runs for this list.
    /// </summary>
    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>
    /// Opens the tab on the sub-tab held by the bag module, so that value must be valid for the
    /// given tab before this is called.
    /// </summary>
    public void ShowItemList(BagBigType tab) => CreatBagItems(tab, Bag.m_CurrentSmallType);

    /// <summary>Rebuilds the grid for a tab and sub-tab: cells reused in order, new marks shown once, back to the first page.</summary>
    public void CreatBagItems(BagBigType tab, byte sub)
    {
        EnsureCreated();
        m_CurrentBigType = tab;
        m_CurrentSmallType = sub;
        Bag.m_CurrentSmallType = sub;
        var entries = Bag.GetListByType(tab, sub);
        // Hides everything first, as the loop below reactivates only the cells it fills: going
        // from 12 entries to 5 leaves the last 7 hidden.
        foreach (var cell in m_BagItemList) cell.Node.SetActive(false);
        if (m_Content is null || m_Template is null) return;
        for (int i = 0; i < entries.Count; i++)
        {
            BagItem cell;
            if (i < m_BagItemList.Count) cell = m_BagItemList[i];
            else
            {
                cell = Node.Instantiate(m_Template.Node, m_Content.Node).GetComponent<BagItem>()!;
                // Appended at once, so cell i always serves entry i and the next rebuild finds it
                // in the pool.
                m_BagItemList.Add(cell);
            }
            cell.InitItem(entries[i]);
            // The click and press handlers pass on only the node, so its name carries the entry's
            // id, written without culture formatting.
            cell.Node.Name = entries[i].ItemId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (cell.m_ButtonPointer is { } button)
            {
                // One pair of handlers per cell, so a reused cell holds each once.
                if (!_handlers.TryGetValue(cell, out var pair))
                    _handlers[cell] = pair = (_ => OnClickBagItemBtn(cell.Node), _ => OnPressBagItemBtn(cell.Node));
                // On a new cell these removals do nothing, since C# ignores a delegate that is not
                // attached; new and reused cells can therefore share the same steps.
                button.OnButtonPointerClick -= pair.Click;
                button.OnButtonPointerPress -= pair.Press;
                button.OnButtonPointerClick += pair.Click;
                button.OnButtonPointerPress += pair.Press;
            }
            cell.Node.SetParent(m_Content.Node, false);
            // Reset after the parent is set, because the false above keeps the cell's local
            // values, including whatever scale it had.
            cell.Node.LocalScale = Vector3.One;
            cell.Node.SetActive(true);
        }
        // Sorted only once every cell has its final active state; the page count is then taken
        // from the number of entries, not from the pool, which may be larger.
        m_Content.SortItem();
        m_ScrollView_Bag?.SetPageInfo(entries.Count, m_Content.GetEveryPageCount());
    }

    public void RefreshScrollView(MessageID id, IMessage message)
    {
        if (id != MessageID.S2CRefreshItem) return;
        // Read before the rebuild, which goes back to the first page; the saved number is handed
        // to the scroll afterwards to restore the view.
        int page = CurrentPage;
        CreatBagItems(m_CurrentBigType, m_CurrentSmallType);
        m_ScrollView_Bag?.RefreshCurrentPage(page);
    }

    /// <summary>
    /// Switches both marks together, since a gift pack is found under the All sub-tab as well as
    /// under its own.
    /// </summary>
    public void ShowRed(bool on)
    {
        m_AllRed?.SetActive(on);
        m_GiftRed?.SetActive(on);
    }

    public void OnClickBagItemBtn(Node cell) => m_BagPanel?.ClickBagItemEvent(cell);

    public void OnPressBagItemBtn(Node cell) => m_BagPanel?.ShowFashionTips(cell);
}
