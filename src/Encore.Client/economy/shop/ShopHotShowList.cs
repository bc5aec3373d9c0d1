/*
 * Fills the page from two sources: ShowHotPart builds the goods grid from the catalogue's eHot
 * list, then CreateADList makes the banners from the advert table. Building, paging, refreshing
 * and the marks on clothing are handed to a ShopGoodsGrid made in InitUIComponent, and the members
 * that pass through to it answer with an empty result until it exists. A click stores the goods in
 * the static Shop.ShopSelectItem, the place the buy view reads it from, and then branches on
 * whether it is clothing. The server's purchase answer comes back through OnBattleEvent,
 * subscribed in RegisterUIEvent.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// The hot page of the recommend tab: a looping carousel of the advert banners over the grid of hot goods for the
/// sex shopped for. A goods click picks it (clothing is tried on and added to the selection); a long press shows the
/// item's details; a banner tap leads nowhere.
/// </summary>
public sealed class ShopHotShowList : UIDialog
{
    private NewCarouselImage? m_ADContent;
    private ShopGoodsGrid? _grid;
    private UIShopPanel? m_UIShopPanel;
    private ShopHotAdItem? m_ADTemplate;
    /// <summary>
    /// Keeps the delegate subscribed for each banner, so a reused banner can drop exactly that one
    /// before it is added again.
    /// </summary>
    private readonly Dictionary<ShopHotAdItem, ButtonPointer.ButtonPointerDelegate> _adHandlers = new();

    /// <summary>
    /// A pool that only grows: after a shorter advert table the surplus banners stay in it hidden,
    /// so its count can exceed the adverts shown; ShownBanners filters them out.
    /// </summary>
    public List<ShopHotAdItem> m_HotADList { get; } = new();
    /// <summary>
    /// The last goods picked that is not clothing; a click on clothing leaves it as it was.
    /// </summary>
    public ShopItem? m_SelectNormalItem { get; private set; }
    public List<ShopItem> m_HotItemList => _grid?.Cells ?? [];
    public IEnumerable<ShopItem> ShownCells => _grid?.ShownCells ?? [];
    public IEnumerable<ShopHotAdItem> ShownBanners => m_HotADList.Where(b => b.Node.ActiveSelf);
    public Task Building => _grid?.Building ?? Task.CompletedTask;
    public Task Refreshing { get; private set; } = Task.CompletedTask;
    public UIItemScroll? Pages => _grid?.Pager;

    protected override void InitUIComponent()
    {
        m_ADContent = Node.Find("_Hot_Content/HotPanel/_ScrollView_AD/_Content")?.GetComponent<NewCarouselImage>();
        _grid = new ShopGoodsGrid(Node,
            Node.Find("_Hot_Content/HotPanel/_ScrollView_Hot")?.GetComponent<UIItemScroll>(),
            Node.Find("_Hot_Content/HotPanel/_ScrollView_Hot/_Content")?.GetComponent<UIItemTable>(),
            Node.Find("_ShopTemplates/ShopItem")?.GetComponent<ShopItem>());
        m_ADTemplate = Node.Find("_ShopTemplates/ShopHotAdItem")?.GetComponent<ShopHotAdItem>();
        m_UIShopPanel = Node.GetComponent<UIShopPanel>();
    }

    protected override void RegisterUIEvent() => Shop.OnBattleEvent += OnBattleEvent;

    protected override void UnRegisterUIEvent() => Shop.OnBattleEvent -= OnBattleEvent;

    public void ShowHotPart()
    {
        // The grid and carousel fields are filled only by InitUIComponent, so creation comes
        // first. The goods' task is not awaited here; wait on Building for it.
        EnsureCreated();
        CreateHotItemList();
        CreateADList();
    }

    public void RefreshHotList()
    {
        // The rebuild is passed as a callback, so the grid decides when it runs within the
        // refresh. Without a grid, Refreshing keeps its earlier task.
        if (_grid is { } grid) Refreshing = grid.Refresh(CreateHotItemList);
    }

    public Task CreateHotItemList()
    {
        EnsureCreated();
        // A catalogue without an eHot entry counts as an empty list, so the grid is still rebuilt,
        // with no goods.
        var goods = SelectDataByGender(Shop.ShopRecommendDic.GetValueOrDefault(ShopRecommendType.eHot) ?? []);
        Log.Info("-------hot count------" + goods.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _grid?.Build(goods, OnClickItemBtn, OnPressShopItemBtn) ?? Task.CompletedTask;
    }

    public static List<Config.Itemshop.Data> SelectDataByGender(List<Config.Itemshop.Data> selectList) => ShopGoodsGrid.SelectDataByGender(selectList);

    /// <summary>One banner per advert row, in table order; the carousel lays them out again.</summary>
    public void CreateADList()
    {
        // Returns before anything is hidden, so a missing table or carousel leaves the present
        // banners alone.
        if (ItemDataManager.InstanceOrNull?.ItemADData.DataList is not { } rows || m_ADContent is null) return;
        // Hiding all first takes care of the surplus: with 5 banners pooled and 3 rows, banners 0
        // to 2 are shown again below while 3 and 4 stay hidden.
        foreach (var banner in m_HotADList) banner.Node.SetActive(false);
        for (int i = 0; i < rows.Count; i++)
        {
            ShopHotAdItem banner;
            if (i < m_HotADList.Count) banner = m_HotADList[i];
            else
            {
                if (m_ADTemplate is null) break;
                banner = Node.Instantiate(m_ADTemplate.Node, m_ADContent.Node).GetComponent<ShopHotAdItem>()!;
                m_HotADList.Add(banner);
            }
            banner.InitItem(rows[i]);
            if (banner.m_ButtonPointer is { } button)
            {
                if (!_adHandlers.TryGetValue(banner, out var handler)) _adHandlers[banner] = handler = OnClickADItemBtn;
                // Removing before adding keeps one subscription per banner however often the list
                // is rebuilt.
                button.OnButtonPointerClick -= handler;
                button.OnButtonPointerClick += handler;
            }
            banner.Node.SetParent(m_ADContent.Node, false);
            banner.Node.LocalScale = System.Numerics.Vector3.One;
            banner.Node.SetActive(true);
        }
        // Called after the loop, when each banner is filled and its visibility is final.
        m_ADContent.OnInitChild();
    }

    public void OnClickADItemBtn(Engine.Ui.Events.PointerEventData? e) => Log.Info("跳转页签");

    public void RefreshOwned() => _grid?.RefreshOwned();

    public void RefeshAllClothSelect() => _grid?.RefeshAllClothSelect();

    public void CloseAllClothSelect() => _grid?.CloseAllClothSelect();

    public void CloseSelect() => _grid?.CloseSelect();

    /// <summary>
    /// Only forgets the cell; its select mark is not touched.
    /// </summary>
    public void ClearSelectData() => m_SelectNormalItem = null;

    public Task ChangeCloth(ShopItem item) => ShopGoodsGrid.ChangeCloth(m_UIShopPanel, item);

    public void ChangeClothSelect(ShopItem item) => _grid?.ChangeClothSelect(item);

    public void OnClickItemBtn(ShopItem cell)
    {
        if (cell.m_CurrentData is not { } goods) return;
        // Set before the test below, because IsClothItem is given no goods of its own.
        Shop.ShopSelectItem = goods;
        if (Shop.IsClothItem())
        {
            _ = ChangeCloth(cell);
            ChangeClothSelect(cell);
            m_UIShopPanel?.RefreshBuyNumberPoint(true);
            return;
        }
        // The old mark goes before the new one comes, so clicking the same cell twice leaves it
        // marked.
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
        // Other tabs and the other recommend pages keep their selection; a missing panel does not
        // match either.
        if (id == MessageID.S2CBuyGoods && m_UIShopPanel is { BigCurrentType: ShopBigType.eRecommend, SmallCurrentType: ShopRecommendType.eHot }) CloseSelect();
    }
}
