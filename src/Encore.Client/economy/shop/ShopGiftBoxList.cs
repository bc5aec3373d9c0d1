/*
 * Runs the gift-box page from the chosen box to the dolls. CreateBoxItemList and OnClickGiftBox
 * select a box and start CreateBoxContentList, which fills the contents grid, gathers clothing ids
 * in m_ClothList, adds defaults and has BuildDoll dress the whole-box doll. OnClickFashionBtn uses
 * the same BuildDoll for a second, single-piece doll. Cells of both grids are hidden and reused
 * rather than destroyed. Work overlaps across waits, so _contents stops an outdated content build,
 * and BuildDoll checks the page and its doll field after waiting. Disconnecting destroys both
 * dolls through GameEnd.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui.Events;
using Message;
using static Encore.ShopStruct;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// The gift-box page: the grid of gift boxes, the grid of what the selected box holds for the sex shopped for, a doll
/// wearing every piece of the box (over the sex's defaults) and the box's description scrolling in the notice strip.
/// A clothing piece of the contents opens a preview of it alone on a second doll, from which the whole box can be
/// shown again or the preview closed.
/// </summary>
public sealed class ShopGiftBoxList : UIDialog
{
    public const string AllModelName = "GiftBoxAllModel", SingleModelName = "GiftBoxSingleModel";

    private UIItemScroll? m_ScrollView_Gift, m_ScrollView_GiftContent;
    private UIItemTable? m_GiftContent, m_ContentContent;
    private UIShopPanel? m_UIShopPanel;
    private PaomadengText? m_PaomadengText;
    private ButtonPointer? m_Button_Close, m_Button_ALL;
    private UIModelDrag? m_PreviewDrag;
    private ShopGiftBoxItem? m_BoxTemplate;
    private ShopGiftBoxSingleItem? m_SingleTemplate;
    /// <summary>
    /// The handlers are lambdas that capture their cell, and a newly written lambda would not equal
    /// the one attached. They are kept per cell so that the same delegate can be removed and added
    /// again.
    /// </summary>
    private readonly Dictionary<ShopGiftBoxItem, (ButtonPointer.ButtonPointerDelegate Click, ButtonPointer.ButtonPointerDelegate Press)> _boxHandlers = new();
    private readonly Dictionary<ShopGiftBoxSingleItem, ButtonPointer.ButtonPointerDelegate> _singleHandlers = new();
    /// <summary>
    /// True only while the callback is registered. If there was no network manager on enabling, it
    /// stays false and the next enabling tries again.
    /// </summary>
    private bool _netBound;
    /// <summary>
    /// The number of the latest content build; an older build compares its own number with it after
    /// each wait.
    /// </summary>
    private int _contents;

    public List<ShopGiftBoxItem> m_GiftBoxItemList { get; } = new();
    public List<ShopGiftBoxSingleItem> m_SingleItemList { get; } = new();
    /// <summary>
    /// The clothing ids of the selected box, followed by the defaults once the contents are
    /// complete.
    /// </summary>
    public List<int> m_ClothList { get; } = new();
    public ShopGiftBoxItem? m_BoxItem { get; private set; }
    public ArtistDoll? m_AllDoll { get; private set; }
    public ArtistDoll? m_SingleDoll { get; private set; }

    /// <summary>The latest content build, with its whole-box doll.</summary>
    public Task Contents { get; private set; } = Task.CompletedTask;

    /// <summary>The latest single-piece doll build.</summary>
    public Task Previewing { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// The list also holds cells left over from a longer grid, so the active ones are picked out.
    /// </summary>
    public IEnumerable<ShopGiftBoxItem> ShownBoxes => m_GiftBoxItemList.Where(b => b.Node.ActiveSelf);
    public IEnumerable<ShopGiftBoxSingleItem> ShownContents => m_SingleItemList.Where(b => b.Node.ActiveSelf);
    public string Notice => m_PaomadengText?.m_CurentMsg ?? "";

    protected override void InitUIComponent()
    {
        m_ScrollView_Gift = Node.Find("_GiftBox_Content/_ScrollView_Gift")?.GetComponent<UIItemScroll>();
        m_GiftContent = Node.Find("_GiftBox_Content/_ScrollView_Gift/_Content")?.GetComponent<UIItemTable>();
        m_ScrollView_GiftContent = Node.Find("_GiftBox_Content/_ScrollView_GiftContent")?.GetComponent<UIItemScroll>();
        m_ContentContent = Node.Find("_GiftBox_Content/_ScrollView_GiftContent/_Content")?.GetComponent<UIItemTable>();
        m_UIShopPanel = Node.GetComponent<UIShopPanel>();
        m_PaomadengText = Node.Find("_GiftBox_Content/_ScrollText_Image/_Text")?.GetComponent<PaomadengText>();
        m_Button_Close = Node.Find("_PreView/_Button_Close")?.GetComponent<ButtonPointer>();
        m_Button_ALL = Node.Find("_PreView/_Button_ALL")?.GetComponent<ButtonPointer>();
        m_PreviewDrag = Node.Find("_PreView/Image_Drag")?.GetComponent<UIModelDrag>();
        // Grid cells are copies of these two nodes; without its template a grid is not built.
        m_BoxTemplate = Node.Find("_ShopTemplates/ShopGiftBoxItem")?.GetComponent<ShopGiftBoxItem>();
        m_SingleTemplate = Node.Find("_ShopTemplates/ShopGiftBoxSingleItem")?.GetComponent<ShopGiftBoxSingleItem>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick += OnClickBackBtn;
        if (m_Button_ALL is not null) m_Button_ALL.OnButtonPointerClick += OnClickAllPreview;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is not null) m_Button_Close.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_ALL is not null) m_Button_ALL.OnButtonPointerClick -= OnClickAllPreview;
    }

    protected override void OnEnable()
    {
        if (_netBound || NetWorkManager.Instance is not { } net) return;
        net.MessageEvent.AddNetEventCallBack(ShopBoxNetWorkEvent);
        _netBound = true;
    }

    protected override void OnDisable()
    {
        if (!_netBound) return;
        // The manager may be gone by now; the flag is cleared all the same, so the next enabling
        // registers again.
        NetWorkManager.Instance?.MessageEvent.RmoveNetEventCallBack(ShopBoxNetWorkEvent);
        _netBound = false;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>
    /// Null when the main doll is missing or of another type, which the callers allow for.
    /// </summary>
    private static ArtistDoll? MainDoll => Player.Instance.MainDoll as ArtistDoll;

    public void ShowGiftBoxPart() => CreateBoxItemList();

    /// <summary>The gift boxes, the first selected (without its frame) with its contents, doll and description.</summary>
    public void CreateBoxItemList()
    {
        EnsureCreated();
        // Hidden first because the pool does not shrink: after five boxes, a list of three leaves
        // the last two cells hidden.
        foreach (var cell in m_GiftBoxItemList) cell.Node.SetActive(false);
        // A missing gift-box entry is treated as an empty list, which leaves the grid empty.
        var boxes = Shop.ShopRecommendDic.GetValueOrDefault(ShopRecommendType.eGiftBox) ?? [];
        if (m_GiftContent is null || m_BoxTemplate is null) return;
        for (int i = 0; i < boxes.Count; i++)
        {
            ShopGiftBoxItem cell;
            if (i < m_GiftBoxItemList.Count) cell = m_GiftBoxItemList[i];
            else
            {
                cell = Node.Instantiate(m_BoxTemplate.Node, m_GiftContent.Node).GetComponent<ShopGiftBoxItem>()!;
                m_GiftBoxItemList.Add(cell);
            }
            // Only starts the fill; icons and prices arrive later, but m_CurrentData is set on
            // return and is read below for the first box.
            cell.InitItem(boxes[i]);
            if (cell.m_ButtonPointer is { } button)
            {
                if (!_boxHandlers.TryGetValue(cell, out var pair))
                    _boxHandlers[cell] = pair = (_ => OnClickGiftBox(cell), _ => OnPressGiftBox(cell));
                // Removed before they are added, so a cell reused on a second opening still
                // answers a click once. Removing a handler that is not attached does nothing.
                button.OnButtonPointerClick -= pair.Click;
                button.OnButtonPointerPress -= pair.Press;
                button.OnButtonPointerClick += pair.Click;
                button.OnButtonPointerPress += pair.Press;
            }
            cell.Node.Name = "Box_" + boxes[i].id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.Node.SetParent(m_GiftContent.Node, false);
            cell.Node.LocalScale = System.Numerics.Vector3.One;
            cell.Node.SetActive(true);
            cell.RefreshItemSelect(false);
        }
        // Sorting follows the loop, when the cells are in place and active, and the page info is
        // set after it.
        m_GiftContent.SortItem();
        m_ScrollView_Gift?.SetPageInfo(boxes.Count, m_GiftContent.GetEveryPageCount());
        // With no box there is nothing to select: the contents and the doll stay as they were.
        m_BoxItem = boxes.Count > 0 ? m_GiftBoxItemList[0] : null;
        if (m_BoxItem?.m_CurrentData is not { } first) return;
        // Not awaited: the description starts at once while the contents are still loading.
        Contents = CreateBoxContentList();
        ShowBoxTips(first.id);
    }

    /// <summary>What the selected box holds for the sex shopped for, then the doll wearing its clothing.</summary>
    public async Task CreateBoxContentList()
    {
        if (m_BoxItem?.m_CurrentData is not { } goods) return;
        // Takes a new number so that an earlier build can see it is outdated. If build 4 is
        // waiting for a cell when a click starts build 5, it finds 5 on waking and stops without
        // showing that cell.
        int build = ++_contents;
        foreach (var cell in m_SingleItemList) cell.Node.SetActive(false);
        var item = protocol.ProtoclBag.SendCallback.ItemRow(goods.itemId);
        // Girls get giftShow2 and the other case giftShow1. A missing row or list gives no
        // entries, and the doll then wears only defaults.
        var entries = (Shop.ShopGender == PlayerSex.Girl ? item?.giftShow2 : item?.giftShow1) ?? [];
        m_ClothList.Clear();
        if (m_ContentContent is null || m_SingleTemplate is null) return;
        for (int i = 0; i < entries.Length; i++)
        {
            ShopGiftBoxSingleItem cell;
            if (i < m_SingleItemList.Count) cell = m_SingleItemList[i];
            else
            {
                cell = Node.Instantiate(m_SingleTemplate.Node, m_ContentContent.Node).GetComponent<ShopGiftBoxSingleItem>()!;
                m_SingleItemList.Add(cell);
            }
            var fields = entries[i].Split('-');
            // An entry needs at least two parts around '-', the first being the item id: "1203-1"
            // gives 1203, while "1203" or "-5-1" is skipped and its cell stays hidden. A cell
            // whose node is gone is skipped as well.
            if (!cell.Node || fields.Length < 2 || !int.TryParse(fields[0], System.Globalization.CultureInfo.InvariantCulture, out int configID)) continue;
            if (Shop.FindItemType(configID) == protocol.ProtoclBag.FashionItemType) m_ClothList.Add(configID);
            // Awaited one by one, so the cells appear in order, each with its pictures loaded.
            await cell.InitItem(configID);
            // Checked after every wait: a newer build now owns the cells and m_ClothList, and a
            // destroyed page has nothing left to fill.
            if (build != _contents || !Node) return;
            if (cell.m_ButtonPointer is { } button)
            {
                // Kept per cell for the same reason as the box handlers. It reads the cell's
                // CurrentConfigID at the click, so a reused cell opens its present item.
                if (!_singleHandlers.TryGetValue(cell, out var handler)) _singleHandlers[cell] = handler = _ => OnClickFashionBtn(cell);
                button.OnButtonPointerClick -= handler;
                button.OnButtonPointerClick += handler;
            }
            cell.Node.Name = "Content_" + configID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.Node.SetParent(m_ContentContent.Node, false);
            cell.Node.LocalScale = System.Numerics.Vector3.One;
            cell.Node.SetActive(true);
        }
        m_ContentContent.SortItem();
        m_ScrollView_GiftContent?.SetPageInfo(entries.Length, m_ContentContent.GetEveryPageCount());
        AddDefultCloth(m_ClothList);
        // A copy is handed over, so the next build's clearing of m_ClothList cannot change the
        // list this doll was given.
        await ShowBoxModel(m_ClothList.ToList());
    }

    public void ShowBoxTips(int shopID)
    {
        // Leads from the shop id to the goods, the item and its description text; where one of
        // them is missing, the strip gets no new message.
        if (Shop.ShopRow(shopID) is not { } goods || protocol.ProtoclBag.SendCallback.ItemRow(goods.itemId) is not { } item) return;
        if (PublicTools.GetUICommpentText(item.descriptionId) is { } text) m_PaomadengText?.AddMessage(text);
    }

    /// <summary>Adds the defaults of the sex shopped for where the box leaves hair, shoes, or (without a suit) a top or bottom.</summary>
    public void AddDefultCloth(List<int>? clothList)
    {
        if (clothList is null) return;
        // Holds the parts the list had on entry. Each part is asked for once below, so the set
        // need not grow with the additions.
        var parts = clothList.Select(Shop.FindFashionType).ToHashSet();
        void Add(int part)
        {
            if (parts.Contains(part)) return;
            int id = Cloth.GetDefultClothByGender(part, Shop.ShopGender);
            // An id of 0 means there is no default for the part, and none is added.
            if (id != 0) clothList.Add(id);
        }
        Add(1);
        Add(4);
        // Part 5 is the suit and stands in for parts 2 and 3. A list with only part 5 gains
        // defaults for 1 and 4; a list with only part 2 gains 1, 4 and 3.
        if (parts.Contains(5)) return;
        Add(2);
        Add(3);
    }

    public Task ShowBoxModel(List<int> clothList) => BuildDoll(clothList, single: false);

    public Task ShowBoxSingleModel(List<int> clothList) => BuildDoll(clothList, single: true);

    private async Task BuildDoll(List<int> clothList, bool single)
    {
        // Turned on here and off in the finally block, so every early return and every failure
        // takes the wait sign away again.
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            // Only the doll of the kind being built is removed, before the wait. With the field
            // empty, a doll found there afterwards must come from another build that finished
            // meanwhile.
            if (single) { m_SingleDoll?.Destroy(); m_SingleDoll = null; }
            else { m_AllDoll?.Destroy(); m_AllDoll = null; }
            var parts = clothList.Select(Cloth.GetDollAssem).ToArray();
            if (CharacterManager.Instance is not { } dolls) return;
            var doll = await dolls.CreatePlayerDollAsync(parts, Shop.ShopGender, false);
            // The page may have been destroyed during the wait; the finished doll would then have
            // no owner, so it is destroyed here.
            if (!Node)
            {
                doll?.Destroy();
                return;
            }
            if (doll is null)
            {
                Log.Error("doll 未完成");
                return;
            }
            // A build overtaken by a newer one of the same doll gives way.
            if ((single ? m_SingleDoll : m_AllDoll) is { } newer) newer.Destroy();
            // The build that finishes last keeps the field, and a doll already there has just been
            // destroyed, so no more than one doll of each kind is held.
            if (single) m_SingleDoll = doll;
            else m_AllDoll = doll;
            if (doll.CharacterObject is { } root) root.Name = single ? SingleModelName : AllModelName;
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender(Shop.ShopGender));
            doll.EnablePersonCharacter(false);
            // The single piece stands in the middle and the whole box beside the grids: on a
            // screen 1920 wide that is 960 and 422.4. OnClickAllPreview and OnClickBackBtn repeat
            // these shares and the matching 100 and 50, so change them together.
            float share = single ? 0.5f : 0.22f;
            UIManager.Instance?.SetDollBgPos(Screen.Width * share);
            m_UIShopPanel?.PlaceDoll(doll, Screen.Width * share, single ? 100 : 50);
            // Both drag areas are pointed at the new doll, so it can be turned on the page and in
            // the preview alike.
            if (doll.CharacterObject is { } target)
            {
                (DragModel as UIModelDrag)?.SetModelTarget(target);
                m_PreviewDrag?.SetModelTarget(target);
            }
            doll.Show(true);
            // The shop's own dolls stay visible until the whole-box doll is ready, and are then
            // hidden. The single preview leaves them as they are.
            if (!single)
            {
                MainDoll?.Hide();
                m_UIShopPanel?.OtherGenderPlayerShow(false);
            }
        }
        catch (Exception ex)
        {
            // Failures are logged and not passed on, so a doll that cannot be built does not fault
            // Contents or Previewing.
            Log.Error("shop: the gift box's doll failed: " + ex.Message);
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    public void OnClickGiftBox(ShopGiftBoxItem cell)
    {
        if (cell.m_CurrentData is not { } goods) return;
        Shop.ShopSelectItem = goods;
        // The old frame goes off before the new one comes on; in this order a click on the box
        // already selected leaves it framed.
        m_BoxItem?.RefreshItemSelect(false);
        m_BoxItem = cell;
        cell.RefreshItemSelect(true);
        m_UIShopPanel?.RefreshBuyNumberPoint(false);
        Contents = CreateBoxContentList();
        ShowBoxTips(goods.id);
    }

    public void OnPressGiftBox(ShopGiftBoxItem cell)
    {
        if (cell.m_CurrentData is { } goods) ItemDetailPanel.Instance?.ShowShopItemTips(goods.itemId, false, false);
    }

    /// <summary>A clothing piece of the box: the preview of it alone, over the sex's defaults.</summary>
    public void OnClickFashionBtn(ShopGiftBoxSingleItem cell)
    {
        Log.Info("OnClickFashionBtn");
        // Only clothing has a preview; a click on any other content ends here.
        if (Shop.FindItemType(cell.CurrentConfigID) != protocol.ProtoclBag.FashionItemType) return;
        Log.Info("打开预览");
        m_UIShopPanel?.OpenPreviewUI();
        m_UIShopPanel?.OpenPreviewCloseOther(false);
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, 0);
        // A list of its own, so the defaults added for the single piece do not get into
        // m_ClothList.
        var list = new List<int> { cell.CurrentConfigID };
        AddDefultCloth(list);
        // Hidden, not destroyed, so OnClickAllPreview and OnClickBackBtn can show it again without
        // a new build.
        m_AllDoll?.Hide();
        Previewing = ShowBoxSingleModel(list);
    }

    /// <summary>The whole box in the preview's middle; the preview stays open. Nothing without the whole-box doll.</summary>
    public void OnClickAllPreview(PointerEventData? e)
    {
        // Tested before the single doll is hidden, so without a whole-box doll the preview keeps
        // the piece it shows.
        if (m_AllDoll is not { } all) return;
        m_SingleDoll?.Hide();
        all.Show(true);
        if (all.CharacterObject is { } target)
        {
            (DragModel as UIModelDrag)?.SetModelTarget(target);
            m_PreviewDrag?.SetModelTarget(target);
        }
        UIManager.Instance?.SetDollBgPos(Screen.Width * 0.5f);
        m_UIShopPanel?.PlaceDoll(all, Screen.Width * 0.5f, 100);
    }

    /// <summary>Closes the preview; the whole-box doll goes back beside the grids and is the one turned again.</summary>
    public void OnClickBackBtn(PointerEventData? e)
    {
        m_UIShopPanel?.ClosePreViewUI();
        m_UIShopPanel?.OpenPreviewCloseOther(true);
        m_SingleDoll?.Hide();
        // By this point the preview is closed and its doll hidden; only the steps that need the
        // whole-box doll are skipped.
        if (m_AllDoll is not { } all) return;
        all.Show(true);
        UIManager.Instance?.SetDollBgPos(Screen.Width * 0.22f);
        m_UIShopPanel?.PlaceDoll(all, Screen.Width * 0.22f, 50);
        if (all.CharacterObject is { } target) (DragModel as UIModelDrag)?.SetModelTarget(target);
    }

    /// <summary>Gives the screen back to the shop's own doll and hides both box dolls.</summary>
    public void ResetPlayModel()
    {
        Log.Info("ResetPlayModel");
        // When shopping for the other sex, the panel's doll of that sex comes back; otherwise the
        // player's main doll does and becomes the one turned by dragging. The box dolls are only
        // hidden and stay available.
        if (!Shop.ShopsOwnSex) m_UIShopPanel?.OtherGenderPlayerShow(true);
        else if (MainDoll is { } doll)
        {
            doll.Show(true);
            if (doll.CharacterObject is { } target) (DragModel as UIModelDrag)?.SetModelTarget(target);
        }
        m_AllDoll?.Hide();
        m_SingleDoll?.Hide();
    }

    /// <summary>
    /// With no box selected, CreateBoxContentList returns at once and leaves contents and doll
    /// alone.
    /// </summary>
    public void ClearSelectData() => m_BoxItem = null;

    public void PalyerShow(bool show)
    {
        MainDoll?.Show(show);
        m_UIShopPanel?.OtherGenderPlayerShow(show);
    }

    public void AllModeShowl(bool show) => m_AllDoll?.Show(show);

    public void SingleModelShow(bool show) => m_SingleDoll?.Show(show);

    public void GameEnd()
    {
        // The fields are cleared along with the dolls, so later show and hide calls find null and
        // do nothing.
        m_AllDoll?.Destroy();
        m_AllDoll = null;
        m_SingleDoll?.Destroy();
        m_SingleDoll = null;
        MessageBox.HideMsg();
    }

    public void ShopBoxNetWorkEvent(NetEventType type)
    {
        // Other network events are ignored. On a disconnect the dolls go first, then the tweens of
        // the shared runner are ended, which is not limited to this page's own.
        if (type != NetEventType.Disconnected) return;
        GameEnd();
        Tweens.Runner.KillAll(complete: true);
    }
}
