/*
 * Turns a pair of big tab and small tab into a grid of goods. RegisterUIEvent binds the buttons
 * listed in SubTabs to CreateShopItemList, which remembers the pair, picks the catalogue list with
 * ListOf, filters it by sex and has a ShopGoodsGrid build the cells. The remembered pair lets
 * RefreshScrollView repeat the latest request. Clicks go through the async Click, which sets the
 * static Shop.ShopSelectItem and then either tries clothing on or moves the select mark.
 */
using Encore.Config;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// The shop's grid of the clothes, accessories and props tabs and of the VIP page: the small-tab buttons of the three
/// submenus, the goods of the tab for the sex shopped for, a click that picks a goods (and tries clothing on, adding
/// it to the selection) and a long press that shows the item's details.
/// </summary>
public sealed class ShopNormalList : UIDialog
{
    /// <summary>
    /// The three menu paths end in a slash because RegisterUIEvent appends the button name
    /// directly.
    /// </summary>
    public const string ClothMenu = "_RightMenu/ExpandMenu/_Cloth_Submenu/";
    public const string AccessoriesMenu = "_RightMenu/ExpandMenu/_Accessories_Submenu/Viewport/_Content/";
    public const string PropsMenu = "_RightMenu/ExpandMenu/_Props_Submenu/";

    /// <summary>The small-tab buttons: tab, button name, small tab.</summary>
    public static readonly (ShopBigType Tab, string Button, byte Small)[] SubTabs =
    [
        (ShopBigType.eCloth, "_Button_All", (byte)ShopClothType.eAll), (ShopBigType.eCloth, "_Button_Hair", (byte)ShopClothType.eHair),
        (ShopBigType.eCloth, "_Button_Tops", (byte)ShopClothType.eCoat), (ShopBigType.eCloth, "_Button_Bottoms", (byte)ShopClothType.ePant),
        (ShopBigType.eCloth, "_Button_Shoes", (byte)ShopClothType.eShoes), (ShopBigType.eCloth, "_Button_Outfit", (byte)ShopClothType.eSuit),
        (ShopBigType.eCloth, "_Button_Gloves", (byte)ShopClothType.eHand), (ShopBigType.eCloth, "_Button_Expression", (byte)ShopClothType.eHead),
        (ShopBigType.eCloth, "_Button_Sock", (byte)ShopClothType.eSock),
        (ShopBigType.eAccessories, "_Button_All", (byte)ShopAccessoriesType.eAll), (ShopBigType.eAccessories, "_Button_Headdress", (byte)ShopAccessoriesType.eHat),
        (ShopBigType.eAccessories, "_Button_FacialJewelry", (byte)ShopAccessoriesType.eFace), (ShopBigType.eAccessories, "_Button_Earring", (byte)ShopAccessoriesType.eEar),
        (ShopBigType.eAccessories, "_Button_Ring", (byte)ShopAccessoriesType.efinger), (ShopBigType.eAccessories, "_Button_Necklace", (byte)ShopAccessoriesType.eNeck),
        (ShopBigType.eAccessories, "_Button_Tail", (byte)ShopAccessoriesType.eTail), (ShopBigType.eAccessories, "_Button_Wing", (byte)ShopAccessoriesType.eWing),
        (ShopBigType.eAccessories, "_Button_Holding", (byte)ShopAccessoriesType.eHolding), (ShopBigType.eAccessories, "_Button_Armband", (byte)ShopAccessoriesType.eArm),
        (ShopBigType.eAccessories, "_Button_Special", (byte)ShopAccessoriesType.eSpecial),
        (ShopBigType.eProps, "_Button_All", (byte)ShopPropsType.eAll), (ShopBigType.eProps, "_Button_Material", (byte)ShopPropsType.eMaterial),
        (ShopBigType.eProps, "_Button_Shard", (byte)ShopPropsType.eShard), (ShopBigType.eProps, "_Button_GiftPackage", (byte)ShopPropsType.eGift),
    ];

    /// <summary>
    /// Any tab but clothes and accessories gets the props menu, eRecommend included, so a new tab
    /// with its own submenu needs a case here.
    /// </summary>
    public static string MenuOf(ShopBigType tab) => tab switch
    {
        ShopBigType.eCloth => ClothMenu,
        ShopBigType.eAccessories => AccessoriesMenu,
        _ => PropsMenu,
    };

    /// <summary>
    /// The handlers are closures, which cannot be recreated for removal, so each is kept with its
    /// button until UnRegisterUIEvent.
    /// </summary>
    private readonly List<(ButtonPointer Button, ButtonPointer.ButtonPointerDelegate Handler)> _subButtons = new();
    private ShopGoodsGrid? _grid;
    private UIShopPanel? m_UIShopPanel;

    /// <summary>
    /// The last goods picked that is not clothing; clothing marks are the grid's business.
    /// </summary>
    public ShopItem? m_SelectNormalItem { get; private set; }
    /// <summary>
    /// With m_CurrentSmallType, the latest pair asked for. The small tab is a bare byte whose
    /// meaning depends on this one: ListOf casts it to the enum of the tab.
    /// </summary>
    public ShopBigType m_CurrentBigType { get; private set; }
    public byte m_CurrentSmallType { get; private set; }

    public List<ShopItem> m_ShopItemList => _grid?.Cells ?? [];
    public IEnumerable<ShopItem> ShownCells => _grid?.ShownCells ?? [];
    public Task Building => _grid?.Building ?? Task.CompletedTask;
    public UIItemScroll? Pages => _grid?.Pager;

    /// <summary>The latest refresh, done once the pager is back on its page.</summary>
    public Task Refreshing { get; private set; } = Task.CompletedTask;

    protected override void InitUIComponent()
    {
        _grid = new ShopGoodsGrid(Node,
            Node.Find("_Normal_Content/_ScrollView_Shop")?.GetComponent<UIItemScroll>(),
            Node.Find("_Normal_Content/_ScrollView_Shop/_Content")?.GetComponent<UIItemTable>(),
            Node.Find("_ShopTemplates/ShopItem")?.GetComponent<ShopItem>());
        m_UIShopPanel = Node.GetComponent<UIShopPanel>();
    }

    protected override void RegisterUIEvent()
    {
        foreach (var (tab, name, small) in SubTabs)
        {
            // A button the template lacks is skipped, and the rest are still bound.
            if (Node.Find(MenuOf(tab) + name)?.GetComponent<ButtonPointer>() is not { } button) continue;
            // The loop variables are new in each round, so every handler keeps its own tab and
            // small tab.
            ButtonPointer.ButtonPointerDelegate handler = _ => CreateShopItemList(tab, small);
            button.OnButtonPointerClick += handler;
            _subButtons.Add((button, handler));
        }
        Shop.OnBattleEvent += OnBattleEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in _subButtons) button.OnButtonPointerClick -= handler;
        // Emptied so that registering again does not pile up pairs already unsubscribed.
        _subButtons.Clear();
        Shop.OnBattleEvent -= OnBattleEvent;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>The catalogue's list of a tab and small tab.</summary>
    public static List<Itemshop.Data> ListOf(ShopBigType type, byte small) => type switch
    {
        ShopBigType.eRecommend => Shop.ShopRecommendDic.GetValueOrDefault((ShopRecommendType)small) ?? [],
        ShopBigType.eCloth => Shop.ShopClothDic.GetValueOrDefault((ShopClothType)small) ?? [],
        ShopBigType.eAccessories => Shop.ShopAccessoriesDic.GetValueOrDefault((ShopAccessoriesType)small) ?? [],
        _ => Shop.ShopPropsDic.GetValueOrDefault((ShopPropsType)small) ?? [],
    };

    public Task CreateShopItemList(ShopBigType type, byte smallType)
    {
        EnsureCreated();
        // Stored before the build, so that a refresh started from now on asks for this pair.
        m_CurrentBigType = type;
        m_CurrentSmallType = smallType;
        // ListOf gives an empty list for a small tab the catalogue lacks, which empties the grid
        // rather than leaving the previous tab's goods.
        return _grid?.Build(ShopGoodsGrid.SelectDataByGender(ListOf(type, smallType)), OnClickShopItemBtn, OnPressShopItemBtn) ?? Task.CompletedTask;
    }

    /// <summary>
    /// The build's task is dropped here; wait on Building to know when the cells are ready.
    /// </summary>
    public void ShowItemList(ShopBigType type) => CreateShopItemList(type, 0);

    public void ShowVipList() => CreateShopItemList(ShopBigType.eRecommend, (byte)ShopRecommendType.eVip);

    public void RefreshScrollView()
    {
        // The lambda reads the pair when the grid calls it, not when the refresh is asked for, so
        // a tab switched in between is the one rebuilt.
        if (_grid is { } grid) Refreshing = grid.Refresh(() => CreateShopItemList(m_CurrentBigType, m_CurrentSmallType));
    }

    public void RefreshOwned() => _grid?.RefreshOwned();

    public void RefeshAllClothSelect()
    {
        Engine.Log.Info("---------RefeshAllClothSelect---------");
        _grid?.RefeshAllClothSelect();
    }

    public void CloseAllClothSelect() => _grid?.CloseAllClothSelect();

    public void CloseSelect() => _grid?.CloseSelect();

    /// <summary>
    /// Drops the reference only; the cell's select mark stays as it is.
    /// </summary>
    public void ClearSelectData() => m_SelectNormalItem = null;

    public void ClearListData() { }

    public Task ChangeCloth(ShopItem item) => ShopGoodsGrid.ChangeCloth(m_UIShopPanel, item);

    public void ChangeClothSelect(ShopItem item) => _grid?.ChangeClothSelect(item);

    /// <summary>
    /// The grid's callback returns nothing, so the click's task runs on without being awaited.
    /// </summary>
    public void OnClickShopItemBtn(ShopItem cell) => _ = Click(cell);

    private async Task Click(ShopItem cell)
    {
        // A cell with no goods ignores the click and leaves the previous choice standing.
        if (cell.m_CurrentData is not { } goods) return;
        Shop.ShopSelectItem = goods;
        if (Shop.IsClothItem())
        {
            // The mark and the number point wait until the try-on is done, while ShopSelectItem
            // has already changed.
            await ChangeCloth(cell);
            ChangeClothSelect(cell);
            m_UIShopPanel?.RefreshBuyNumberPoint(true);
            return;
        }
        // Unmark first, then mark: a second click on the same cell ends with it marked.
        m_SelectNormalItem?.RefreshItemSelect(false);
        m_SelectNormalItem = cell;
        cell.RefreshItemSelect(true);
        m_UIShopPanel?.RefreshBuyNumberPoint(false);
    }

    public void OnPressShopItemBtn(ShopItem cell)
    {
        if (cell.m_CurrentData is { } goods) ItemDetailPanel.Instance?.ShowShopItemTips(goods.itemId, false, false);
    }

    public void OnBattleEvent(MessageID id, IMessage message)
    {
        // A missing panel compares as different from eRecommend, so the selection is closed then
        // too. The hot page answers the same message for itself.
        if (id == MessageID.S2CBuyGoods && m_UIShopPanel?.BigCurrentType != ShopBigType.eRecommend) CloseSelect();
    }
}
