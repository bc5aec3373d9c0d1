/*
 * Runs the shop screen: its tab menu, its goods pages and the doll that clothes are tried on. Show
 * resets the areas, opens the recommend tab and borrows the main doll, which Hide puts back under
 * its former parent. Tab clicks go through _carryout, which folds the old submenu, fills a page
 * and restacks the menu, while the three recommend pages go through OpenRecommendPage. The sex
 * switch and revert act on Shop.ShopGender and the selection kept in Shop, and decide between the
 * main doll and m_OtherGenderDoll. InitUIComponent has to come first, because handlers, tabs and
 * pages work on the nodes it finds.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;
using Cloth = protocol.ProtoclCloth.SendCallback;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// The shop: the accordion of four tabs on the right (recommend with its hot, gift-box and VIP pages; clothes;
/// accessories; props), the lists that fill the pages, and on the left the doll the clothes are tried on: the
/// player's own, or a second doll of the other sex while the player shops for it, with revert, buy (and the count of
/// pieces tried on) and the sex switch. Opened on the server's answer to entering the shop (78).
/// </summary>
public sealed class UIShopPanel : UIBasePanel
{
    /// <summary>
    /// FootLift is added to PlaceDoll's y in screen units, before the scaling to the camera
    /// surface. ButtonGap is the whole space between two tab buttons; a submenu gets half of it
    /// above itself.
    /// </summary>
    public const float DollCameraSize = 1.4f, FootLift = 90, ButtonSeconds = 0.1f, ButtonGap = 6;
    public const string OtherGenderName = "OtherGenderPlayer";

    private Node? m_TopMenu, m_LeftMenu, m_RightMenu;
    private ButtonPointer? m_Button_Close, m_Button_Revert, m_Button_Buy, m_Button_Gender;
    private ButtonPointer? m_Button_Recommend, m_Button_Cloth, m_Button_Accessories, m_Button_Props;
    private ButtonPointer? m_Button_Hot, m_Button_GiftBox, m_Button_Exclusive;
    private Node? m_Recommend_Submenu, m_Cloth_Submenu, m_Accessories_Submenu, m_Props_Submenu;
    private Toggle? m_Recommend_All, m_Recommend_Box, m_Recommend_Vip, m_Cloth_All, m_Accessories_All, m_Props_All;
    private Node? m_Hot_Content, m_GiftBox_Content, m_Normal_Content;
    private Node? m_PreView, m_Shopping_Cart, m_Shopping_ClothCart, m_Shopping_UseTips, m_GivingAsk_SelectFriend, m_Image_Number;
    private Text? m_Text_Number;
    private Camera? m_ModelCamera;
    private ShopHotShowList? m_Hot;
    private ShopGiftBoxList? m_GiftBox;
    private ShopNormalList? m_Normal;
    private ShowBuyDetails? m_Shopping_CartDetails;

    /// <summary>
    /// The tab button whose submenu is unfolded, or null when the menu is folded. The page stays up
    /// after folding, so m_CurrentType and not this field tells which page is on view.
    /// </summary>
    private Node? m_ServeBtn;
    /// <summary>
    /// Kept in top-to-bottom order, which _menuMove relies on when it adds up the offsets.
    /// </summary>
    private readonly List<Node> m_Btnlist = new();
    /// <summary>
    /// Submenu by tab button node. Each button in m_Btnlist has an entry here, so _menuMove can
    /// index it without a check.
    /// </summary>
    private readonly Dictionary<Node, Node> m_DicContent = new();
    private ArtistDoll? m_OtherGenderDoll;
    /// <summary>
    /// Where the main doll stood before the shop moved it. Filled at most once per opening and
    /// emptied by Hide.
    /// </summary>
    private (Node? Parent, Vector3 Position, Quaternion Rotation)? _dollHome;
    private bool _netBound;

    /// <summary>
    /// Changed only after the new page has been filled, so that during a switch it still names the
    /// tab being left.
    /// </summary>
    public ShopBigType m_CurrentType { get; private set; } = ShopBigType.eRecommend;
    public ShopRecommendType m_CurrentSmallType { get; private set; } = ShopRecommendType.eHot;
    public ShopBigType BigCurrentType => m_CurrentType;
    public ShopRecommendType SmallCurrentType => m_CurrentSmallType;

    /// <summary>What the other-sex doll wears: part number to fashion id.</summary>
    public Dictionary<int, int> CurrentClothDic { get; set; } = new();

    public override E_UItype UIType => E_UItype.Shop;

    /// <summary>The opening's work; done once the doll stands.</summary>
    public Task Showing { get; private set; } = Task.CompletedTask;

    /// <summary>The latest sex switch, revert or other-sex try-on.</summary>
    public Task Dressing { get; private set; } = Task.CompletedTask;

    public ArtistDoll? OtherGenderDoll => m_OtherGenderDoll;
    public ShopHotShowList? Hot => m_Hot;
    public ShopGiftBoxList? GiftBox => m_GiftBox;
    public ShopNormalList? Normal => m_Normal;
    public ShowBuyDetails? Buying => m_Shopping_CartDetails;
    public Node? OpenTab => m_ServeBtn;
    public IReadOnlyList<Node> TabButtons => m_Btnlist;
    public bool BadgeShown => m_Image_Number?.ActiveSelf == true;
    public string BadgeText => m_Text_Number?.Content ?? "";
    public Camera? ModelCamera => m_ModelCamera;

    protected override void InitUIComponent()
    {
        m_TopMenu = Node.Find("_TopMenu");
        m_LeftMenu = Node.Find("_LeftMenu");
        m_RightMenu = Node.Find("_RightMenu");
        m_Button_Close = Button("_TopMenu/_Button_Close");
        m_Button_Revert = Button("_LeftMenu/_Button_Revert");
        m_Button_Buy = Button("_LeftMenu/_Button_Buy");
        m_Button_Gender = Button("_LeftMenu/_Button_Gender");
        const string menu = "_RightMenu/ExpandMenu/";
        m_Button_Recommend = Button(menu + "_Button_Recommend");
        m_Button_Cloth = Button(menu + "_Button_Cloth");
        m_Button_Accessories = Button(menu + "_Button_Accessories");
        m_Button_Props = Button(menu + "_Button_Props");
        m_Recommend_Submenu = Node.Find(menu + "_Recommend_Submenu");
        m_Cloth_Submenu = Node.Find(menu + "_Cloth_Submenu");
        m_Accessories_Submenu = Node.Find(menu + "_Accessories_Submenu");
        m_Props_Submenu = Node.Find(menu + "_Props_Submenu");
        m_Recommend_All = Node.Find(menu + "_Recommend_Submenu/_Button_Hot")?.GetComponent<Toggle>();
        m_Recommend_Box = Node.Find(menu + "_Recommend_Submenu/_Button_GiftBox")?.GetComponent<Toggle>();
        m_Recommend_Vip = Node.Find(menu + "_Recommend_Submenu/_Button_Exclusive")?.GetComponent<Toggle>();
        m_Cloth_All = Node.Find(menu + "_Cloth_Submenu/_Button_All")?.GetComponent<Toggle>();
        m_Accessories_All = Node.Find(menu + "_Accessories_Submenu/Viewport/_Content/_Button_All")?.GetComponent<Toggle>();
        m_Props_All = Node.Find(menu + "_Props_Submenu/_Button_All")?.GetComponent<Toggle>();
        m_Button_Hot = Button(menu + "_Recommend_Submenu/_Button_Hot");
        m_Button_GiftBox = Button(menu + "_Recommend_Submenu/_Button_GiftBox");
        m_Button_Exclusive = Button(menu + "_Recommend_Submenu/_Button_Exclusive");
        m_Hot_Content = Node.Find("_Hot_Content");
        m_GiftBox_Content = Node.Find("_GiftBox_Content");
        m_Normal_Content = Node.Find("_Normal_Content");
        m_PreView = Node.Find("_PreView");
        m_Shopping_Cart = Node.Find("_Shopping_Cart");
        m_Shopping_ClothCart = Node.Find("_Shopping_ClothCart");
        m_Shopping_UseTips = Node.Find("_Shopping_UseTips");
        m_GivingAsk_SelectFriend = Node.Find("_GivingAsk_SelectFriend");
        m_Image_Number = Node.Find("_LeftMenu/_Image_Number");
        m_Text_Number = Node.Find("_LeftMenu/_Image_Number/_Text_Number")?.GetComponent<Text>();
        m_ModelCamera = Node.Find("_ModelCamera")?.GetComponent<Camera>();
        m_Hot = Node.GetComponent<ShopHotShowList>();
        m_GiftBox = Node.GetComponent<ShopGiftBoxList>();
        m_Normal = Node.GetComponent<ShopNormalList>();
        m_Shopping_CartDetails = Node.GetComponent<ShowBuyDetails>();
        m_Hot?.EnsureCreated();
        m_GiftBox?.EnsureCreated();
        m_Normal?.EnsureCreated();
        m_Shopping_CartDetails?.EnsureCreated();
        // A tab lacking its button or its submenu goes into neither collection; _carryout then
        // ignores clicks on it and _menuMove leaves no room for it.
        foreach (var (button, sub) in new[] { (m_Button_Recommend, m_Recommend_Submenu), (m_Button_Cloth, m_Cloth_Submenu), (m_Button_Accessories, m_Accessories_Submenu), (m_Button_Props, m_Props_Submenu) })
        {
            if (button is null || sub is null) continue;
            m_Btnlist.Add(button.Node);
            m_DicContent[button.Node] = sub;
        }
    }

    private ButtonPointer? Button(string path) => Node.Find(path)?.GetComponent<ButtonPointer>();

    /// <summary>
    /// Built anew on each read. Unsubscribing still works, because two delegates for the same
    /// method on the same object compare equal. One table for both directions keeps the += and -=
    /// lists from drifting apart.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
    [
        (m_Button_Buy, OnClickBuy), (m_Button_Gender, OnClickChangeCender), (m_Button_Revert, OnClickRevert), (m_Button_Close, OnClickBackBtn),
        (m_Button_Recommend, OnClickOpenRecommend), (m_Button_Cloth, OnClickOpenCloth), (m_Button_Accessories, OnClickOpenAccessories), (m_Button_Props, OnClickOpenProps),
        (m_Button_Hot, OnClickOpenHot), (m_Button_GiftBox, OnClickOpenGiftBox), (m_Button_Exclusive, OnClickOpenExclusive),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
        Shop.OnBattleEvent += OnBattleEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Shop.OnBattleEvent -= OnBattleEvent;
    }

    /// <summary>
    /// The flag keeps repeated enabling from adding the callback twice. With no network manager
    /// yet, nothing is bound and the flag stays false, so the next enable tries again.
    /// </summary>
    protected override void OnEnable()
    {
        if (_netBound || NetWorkManager.Instance is not { } net) return;
        net.MessageEvent.AddNetEventCallBack(ShopNetWorkEvent);
        _netBound = true;
    }

    /// <summary>
    /// The flag is cleared even if the network manager is already gone, so a later enable binds to
    /// whichever instance exists then.
    /// </summary>
    protected override void OnDisable()
    {
        if (!_netBound) return;
        NetWorkManager.Instance?.MessageEvent.RmoveNetEventCallBack(ShopNetWorkEvent);
        _netBound = false;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    /// <summary>
    /// Null both when there is no main doll and when it is not an ArtistDoll. It is read afresh at
    /// each use, since the doll can appear while the panel waits.
    /// </summary>
    private static ArtistDoll? MainDoll => Player.Instance.MainDoll as ArtistDoll;

    private static bool FunctionGuide => Game.Instance?.GameGuideData?.IsFunctionGuide == true;

    /// <summary>
    /// ShowRest runs synchronously up to its first unfinished await, so the areas and the first
    /// page are already set when this returns. Anything it throws ends up in the Showing task.
    /// </summary>
    public override void Show()
    {
        base.Show();
        Showing = ShowRest();
    }

    private async Task ShowRest()
    {
        if (FunctionGuide) UIManager.Instance?.ShowGuideMask(true);
        UIManager.Instance?.ShowNetWait(true, false);
        // The finally takes the wait indicator down on the early returns and on exceptions too;
        // otherwise it would stay over the screen.
        try
        {
            Shop.InitADdata();
            // This also switches the gift-box content on. ShowEnterContent, further down, hides it
            // again by opening the hot page, so the two must stay in this order.
            OpenPreviewCloseOther(true);
            SetComponentClose();
            // The doll stands 28% of the way across, less 120: on a screen 1920 wide, 537.6 - 120
            // = 417.6. ShowOtherGenderModel repeats this formula, and both must change together
            // for the two dolls to share a spot.
            float dollX = Screen.Width * 0.28f - 120;
            UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, dollX);
            ShowEnterContent();
            _ = ShowGenderButtonBg();
            if (m_ModelCamera is { } camera) (camera.Orthographic, camera.OrthographicSize) = (true, DollCameraSize);
            RefreshBuyNumberPoint(false);
            // Opened straight after login, the home may still be building the doll.
            if (MainDoll is null && UIHomePanel.Instance is { } home) await home.DollBuild;
            // The panel can be destroyed during an await, so the node is tested again after each
            // wait before the scene is touched.
            if (!Node) return;
            if (MainDoll is { } doll && doll.CharacterObject is { } root)
            {
                // Must be read before PlaceDoll moves the doll under the camera. The ??= keeps the
                // first home if the panel is shown again without a Hide between; otherwise the
                // camera would be recorded as the doll's parent.
                _dollHome ??= (root.Parent, root.LocalPosition, root.LocalRotation);
                await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender(doll.Sex));
                if (!Node) return;
                doll.Show(true);
                PlaceDoll(doll, dollX, 50);
                Cloth.GetCurrentClothIDs();
            }
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
        // Reached only if the panel outlived the waits, as the early returns leave the whole
        // method. MainDoll is read again here, and without a doll the drag target is left as it
        // was.
        if (MainDoll?.CharacterObject is { } target) (DragModel as UIModelDrag)?.SetModelTarget(target);
        if (FunctionGuide)
        {
            await Runtime.Current.Delay(200);
            GuideTips.Instance.panelName = "Shop";
            GuideTips.Instance.SetFunctionGuide(2);
        }
    }

    /// <summary>Stands a doll under the shop's doll camera at a screen point (x from the left, y up from the bottom), facing the viewer.</summary>
    public void PlaceDoll(ArtistDoll doll, float x, float y)
    {
        if (doll.CharacterObject is not { } root) return;
        if (m_ModelCamera is { } camera)
        {
            // The surface can differ in size from the screen, so both coordinates are scaled by
            // their ratio below. Math.Max keeps a screen size of zero from dividing.
            var (width, height) = camera.SurfaceSize;
            root.SetParent(camera.Node, true);
            // The feet stand a little above the point asked for, clear of the buttons under the doll.
            float up = (y + FootLift) * height / Math.Max(1f, Screen.Height);
            // The y axis is flipped, since the point asked for counts up from the bottom. With
            // screen and surface both 1080 high, y = 50 gives 50 + 90 = 140 and is passed as 1080
            // - 140 = 940. With a surface 540 high, it is 70 and 470.
            root.Position = camera.ScreenToWorldPoint(new Vector3(x * width / Math.Max(1f, Screen.Width), height - up, UIPreViewPanel.StandDistance));
        }
        else doll.ScreenPosistion = new Vector3(x, y, 0);
        doll.EulerAngles = new Vector3(0, 180, 0);
    }

    private void ShowEnterContent()
    {
        // The open button must be forgotten before _carryout runs. If recommend were still
        // recorded as open from the last visit, the call would count as a second click and fold
        // the tab instead of opening it.
        foreach (var sub in m_DicContent.Values) sub.SetActive(false);
        m_ServeBtn = null;
        _carryout(m_Button_Recommend?.Node, ShopBigType.eRecommend);
    }

    // ---- tabs ----

    public void OnClickOpenRecommend(PointerEventData? e) => _carryout(m_Button_Recommend?.Node, ShopBigType.eRecommend);

    public void OnClickOpenCloth(PointerEventData? e) => _carryout(m_Button_Cloth?.Node, ShopBigType.eCloth);

    public void OnClickOpenAccessories(PointerEventData? e) => _carryout(m_Button_Accessories?.Node, ShopBigType.eAccessories);

    public void OnClickOpenProps(PointerEventData? e) => _carryout(m_Button_Props?.Node, ShopBigType.eProps);

    /// <summary>Opens a tab's submenu and its first page; a second click on the open tab folds it and keeps the page.</summary>
    public void _carryout(Node? button, ShopBigType type)
    {
        // Covers a button that was not found as well as a tab left out of the dictionary; neither
        // changes the menu or the page.
        if (button is null || !m_DicContent.TryGetValue(button, out var sub)) return;
        if (m_ServeBtn is not null)
        {
            m_DicContent[m_ServeBtn].SetActive(false);
            // The old submenu is already hidden at this point, so a second click only has to clear
            // the open button and close the gap. Opening the tab again later starts from its first
            // page, not the one that was kept.
            if (m_ServeBtn.Name == button.Name)
            {
                m_ServeBtn = null;
                m_CurrentType = type;
                _menuMove(button);
                return;
            }
        }
        sub.SetActive(true);
        m_ServeBtn = button;
        ShowToggleOn(type);
        // Has to run before m_CurrentType changes. Going from the gift boxes to clothes,
        // OnGiftBoxPage is still true inside the call and the box model is reset; with the type
        // set first, that reset would be skipped.
        ShowShopPageByType(type);
        m_CurrentType = type;
        _menuMove(button);
    }

    /// <summary>
    /// Selects the first entry of the opened submenu. In the recommend tab the other two toggles
    /// are cleared without notification first, so only the first one is set through the ordinary
    /// IsOn setter.
    /// </summary>
    private void ShowToggleOn(ShopBigType type)
    {
        switch (type)
        {
            case ShopBigType.eRecommend:
                m_Recommend_Box?.SetIsOnWithoutNotify(false);
                m_Recommend_Vip?.SetIsOnWithoutNotify(false);
                if (m_Recommend_All is not null) m_Recommend_All.IsOn = true;
                break;
            case ShopBigType.eCloth: if (m_Cloth_All is not null) m_Cloth_All.IsOn = true; break;
            case ShopBigType.eAccessories: if (m_Accessories_All is not null) m_Accessories_All.IsOn = true; break;
            case ShopBigType.eProps: if (m_Props_All is not null) m_Props_All.IsOn = true; break;
        }
    }

    /// <summary>
    /// Both parts are needed: m_CurrentSmallType keeps the value eGiftBox while another tab is
    /// open, and only returning to the recommend tab sets it back to eHot.
    /// </summary>
    private bool OnGiftBoxPage => m_CurrentType == ShopBigType.eRecommend && m_CurrentSmallType == ShopRecommendType.eGiftBox;

    public void ShowShopPageByType(ShopBigType type)
    {
        m_Hot_Content?.SetActive(false);
        m_GiftBox_Content?.SetActive(false);
        m_Normal_Content?.SetActive(false);
        if (type == ShopBigType.eRecommend)
        {
            // Asked before m_CurrentSmallType becomes eHot below, because the answer concerns the
            // page being left.
            if (OnGiftBoxPage) m_GiftBox?.ResetPlayModel();
            m_Hot_Content?.SetActive(true);
            m_Hot?.ShowHotPart();
            m_CurrentSmallType = ShopRecommendType.eHot;
            return;
        }
        if (OnGiftBoxPage) m_GiftBox?.ResetPlayModel();
        m_Normal_Content?.SetActive(true);
        m_Normal?.ShowItemList(type);
    }

    public void OnClickOpenHot(PointerEventData? e) => OpenRecommendPage(ShopRecommendType.eHot);

    public void OnClickOpenGiftBox(PointerEventData? e) => OpenRecommendPage(ShopRecommendType.eGiftBox);

    public void OnClickOpenExclusive(PointerEventData? e) => OpenRecommendPage(ShopRecommendType.eVip);

    private void OpenRecommendPage(ShopRecommendType page)
    {
        // A click on the page already shown does nothing, so its list is not filled again.
        if (page == m_CurrentSmallType) return;
        ShowShopRecommendPart(ShopBigType.eRecommend, page);
        m_CurrentSmallType = page;
    }

    public void ShowShopRecommendPart(ShopBigType type, ShopRecommendType page)
    {
        m_Normal_Content?.SetActive(false);
        // The caller updates m_CurrentSmallType only after this method returns, so this describes
        // the old page. The reset itself waits until the new page is up.
        bool leavingBoxes = OnGiftBoxPage;
        switch (page)
        {
            case ShopRecommendType.eHot:
                m_Hot_Content?.SetActive(true);
                m_GiftBox_Content?.SetActive(false);
                m_Hot?.ShowHotPart();
                break;
            case ShopRecommendType.eGiftBox:
                m_Hot_Content?.SetActive(false);
                m_GiftBox_Content?.SetActive(true);
                m_GiftBox?.ShowGiftBoxPart();
                break;
            case ShopRecommendType.eVip:
                m_Hot_Content?.SetActive(false);
                m_GiftBox_Content?.SetActive(false);
                m_Normal_Content?.SetActive(true);
                // The VIP page has no content node of its own; it borrows the normal list, which
                // is why RefreshPageShow refreshes m_Normal for it.
                m_Normal?.ShowVipList();
                break;
        }
        if (leavingBoxes) m_GiftBox?.ResetPlayModel();
    }

    /// <summary>Stacks the tab buttons under the first one, each below the open submenu of the one above, and places each submenu under its button.</summary>
    public void _menuMove(Node tapped)
    {
        if (m_Btnlist.Count == 0) return;
        // The tapped button's height stands for each button in the column, so the stacking expects
        // tabs of equal height.
        float h = tapped.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
        // The first button is never moved, which makes its position a steady base even while the
        // others are still sliding.
        float y0 = m_Btnlist[0].LocalPosition.Y;
        float offset = 0;
        PlaceMenu(m_Btnlist[0], y0);
        for (int i = 1; i < m_Btnlist.Count; i++)
        {
            offset += h + ButtonGap;
            // Only an unfolded submenu takes up room. With buttons 80 high, a base of 0 and the
            // first submenu open at 200, the second button goes to -(80 + 6 + 200) = -286 and the
            // third to -286 - 86 = -372.
            if (m_DicContent[m_Btnlist[i - 1]] is { ActiveSelf: true } above) offset += above.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            m_Btnlist[i].TweenLocalMoveY(y0 - offset, ButtonSeconds);
            // The submenu jumps to its place while the button slides. It is given the target y,
            // because the button's own position is still the old one at this moment.
            PlaceMenu(m_Btnlist[i], y0 - offset);
        }

        void PlaceMenu(Node button, float y)
        {
            var menu = m_DicContent[button];
            float menuHeight = menu.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            float buttonHeight = button.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            // With centred pivots, half the gap lies between button and submenu. For a button of
            // 80 at 0 and a submenu of 200, the centre is 0 - 40 - 3 - 100 = -143, so the submenu
            // ends at -243, 3 above the next button's top edge at -246.
            menu.LocalPosition = menu.LocalPosition with { Y = y - buttonHeight / 2 - ButtonGap / 2 - menuHeight / 2 };
        }
    }

    // ---- the sex shopped for ----

    public void OnClickChangeCender(PointerEventData? e) => Dressing = ChangeGender();

    private async Task ChangeGender()
    {
        // Flipped first, because the icon, ShopsOwnSex, the default clothes and the refreshed page
        // below depend on the sex now shopped for.
        Shop.ShopGender = Shop.ShopGender == PlayerSex.Girl ? PlayerSex.Boy : PlayerSex.Girl;
        _ = ShowGenderButtonBg();
        ClearTryOn();
        if (Shop.ShopsOwnSex)
        {
            if (MainDoll is { } doll)
            {
                // Awaited before the doll is shown, so it does not come back into view in the
                // middle of the change.
                await Cloth.ReductionCloths();
                doll.Show(true);
                if (doll.CharacterObject is { } root) (DragModel as UIModelDrag)?.SetModelTarget(root);
            }
            // Only hidden here. ShowOtherGenderModel destroys it and builds a new one at the next
            // switch.
            m_OtherGenderDoll?.Hide();
            RefreshPageShow();
            return;
        }
        await ShowOtherGenderModel();
        RefreshBuyNumberPoint(false);
        RefreshPageShow();
    }

    /// <summary>Unmarks the tried-on cells of the hot and normal lists and forgets the selection.</summary>
    private void ClearTryOn()
    {
        // The selection lives both as marks on the cells and in Shop, and the two are cleared
        // together so that no cell looks chosen with nothing to buy behind it.
        m_Hot?.CloseAllClothSelect();
        m_Normal?.CloseAllClothSelect();
        Shop.SelectClothItemDic.Clear();
        Shop.ShopSelectItem = null;
    }

    public async Task ShowGenderButtonBg()
    {
        if (m_Button_Gender?.Node.GetComponent<Image>() is { } image)
            await PublicTools.LoadSpriteByName(image, "Shop-1", Shop.ShopGender == PlayerSex.Boy ? "icon-buy-male" : "icon-buy-female", false);
    }

    /// <summary>Builds the doll of the sex shopped for, in that sex's default clothes, where the main doll stood.</summary>
    public async Task ShowOtherGenderModel()
    {
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            // Each call starts from no doll and an empty outfit, which is what lets Revert use
            // this method to undo try-ons.
            m_OtherGenderDoll?.Destroy();
            m_OtherGenderDoll = null;
            CurrentClothDic.Clear();
            var parts = new List<DollAssembling>();
            foreach (int id in Cloth.DefultClothList.GetValueOrDefault(Shop.ShopGender) ?? [])
            {
                Log.Info("i=" + id.ToString(CultureInfo.InvariantCulture));
                // A default id without a fashion row or a model is passed over; it reaches neither
                // the doll's parts nor CurrentClothDic.
                if (protocol.ProtoclBag.SendCallback.FashionRow(id)?.model is not { } model) continue;
                var part = DollAssembling.GetDollAssembing(model);
                parts.Add(part);
                CurrentClothDic[part.PartID] = id;
            }
            if (CharacterManager.Instance is not { } dolls) return;
            var doll = await dolls.CreatePlayerDollAsync(parts.ToArray(), Shop.ShopGender, false);
            // If the panel went away during the build, no field holds the new doll yet, so it has
            // to be destroyed here or it would be left behind in the scene.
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
            m_OtherGenderDoll = doll;
            if (doll.CharacterObject is { } root) root.Name = OtherGenderName;
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender(Shop.ShopGender));
            doll.EnablePersonCharacter(false);
            PlaceDoll(doll, Screen.Width * 0.28f - 120, 50);
            if (doll.CharacterObject is { } target) (DragModel as UIModelDrag)?.SetModelTarget(target);
            // The gift-box page keeps this doll out of sight; OtherGenderPlayerShow can bring it
            // back later.
            doll.Show(!OnGiftBoxPage);
            // Done last, so a build that fails or is broken off leaves the main doll as it was.
            MainDoll?.Hide();
        }
        catch (Exception ex)
        {
            // The failure is logged and goes no further, so ChangeGender still hides the badge and
            // refreshes the page.
            Log.Error("shop: the other-sex doll failed: " + ex.Message);
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    /// <summary>Tries a piece on the other-sex doll under the wardrobe's slot rules (a top brings the default bottom, a suit takes both off).</summary>
    public async Task ChangeOtherGenderModel(int configID, DollAssembling assem)
    {
        if (m_OtherGenderDoll is not { } doll) return;
        int part = Shop.FindFashionType(configID);
        var excluded = protocol.ProtoclBag.SendCallback.FindFashionInverseType(configID);
        var parts = new List<DollAssembling> { assem };
        List<int>? takeOff = null;
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            // A slot already in use is a plain swap with nothing to take off: with parts 2 and 3
            // worn, a new part 2 replaces the old one and part 3 stays.
            if (CurrentClothDic.ContainsKey(part)) CurrentClothDic[part] = configID;
            else if (part is 2 or 3)
            {
                // Reached when the slot is empty, as under a suit. If only part 5 is worn and the
                // excluded parts include 5, trying a part 2 drops 5 and records the new part 2
                // plus the default part 3, so the doll is not left half dressed.
                foreach (int x in excluded) CurrentClothDic.Remove(x);
                int other = part == 2 ? 3 : 2;
                int d = GetDefultPartCloth(other);
                CurrentClothDic[part] = configID;
                // Zero means this sex has no default for the other slot; that slot is then neither
                // recorded nor sent to the doll.
                if (d != 0)
                {
                    CurrentClothDic[other] = d;
                    parts.Add(Cloth.GetDollAssem(d));
                }
                takeOff = excluded;
            }
            else if (part == 5)
            {
                // The reverse case: with parts 2 and 3 worn and both excluded by the suit, only
                // part 5 remains of the three. The same list goes to the doll as takeOff, so the
                // record and the model lose the same parts.
                foreach (int x in excluded) CurrentClothDic.Remove(x);
                CurrentClothDic[5] = configID;
                takeOff = excluded;
            }
            else CurrentClothDic[part] = configID;
            // The outfit is recorded before the model changes. An exception here still takes the
            // wait indicator down, then passes on to the caller.
            await doll.ChangeModelParts(parts.ToArray(), takeOff);
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    /// <summary>The first default piece of the sex shopped for whose model is of the part; 0 when none.</summary>
    public int GetDefultPartCloth(int ePant)
    {
        foreach (int id in Cloth.DefultClothList.GetValueOrDefault(Shop.ShopGender) ?? [])
            if (protocol.ProtoclBag.SendCallback.FashionRow(id)?.model is { } model && DollAssembling.GetDollAssembing(model).PartID == ePant) return id;
        return 0;
    }

    public void OtherGenderPlayerShow(bool isShow) => m_OtherGenderDoll?.Show(isShow);

    public void OnClickRevert(PointerEventData? e) => Dressing = Revert();

    private async Task Revert()
    {
        ClearTryOn();
        // The player's own doll is restored in place and its badge hidden. The other-sex doll is
        // rebuilt instead, and the badge needs no call there because ChangeGender already hid it.
        if (Shop.ShopsOwnSex)
        {
            await Cloth.ReductionCloths();
            RefreshBuyNumberPoint(false);
            return;
        }
        await ShowOtherGenderModel();
    }

    // ---- buying ----

    public void OnClickBuy(PointerEventData? e)
    {
        if (Shop.ShopSelectItem is null)
        {
            TipsPanel.Instance?.ShowTip("空空如也没得买");
            return;
        }
        // Clothes are bought together, so their dialog gets a list of all the pieces tried on.
        // ToList makes a separate list, which later changes to the dictionary do not alter.
        if (Shop.IsClothItem())
        {
            m_Shopping_ClothCart?.SetActive(true);
            m_Shopping_CartDetails?.InitShowClothCart(Shop.SelectClothItemDic.Values.ToList());
            return;
        }
        m_Shopping_Cart?.SetActive(true);
        m_Shopping_CartDetails?.InitShowBuyUI();
    }

    /// <summary>The count of pieces tried on, shown on the buy button only while the player shops for its own sex.</summary>
    public void RefreshBuyNumberPoint(bool isShow)
    {
        // All three conditions must hold, so passing true is a request and passing false always
        // hides. The text is rewritten only when the badge is shown; while hidden, BadgeText can
        // still return an old count.
        bool show = Shop.ShopsOwnSex && isShow && Shop.IsClothItem();
        m_Image_Number?.SetActive(show);
        if (show && m_Text_Number is not null) m_Text_Number.Content = Shop.SelectClothItemDic.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshPageShow()
    {
        // Redraws the page on view after the sex changes, without switching tabs or resetting the
        // gift-box model.
        if (m_CurrentType != ShopBigType.eRecommend)
        {
            m_Normal?.RefreshScrollView();
            return;
        }
        switch (m_CurrentSmallType)
        {
            case ShopRecommendType.eHot: m_Hot?.RefreshHotList(); break;
            case ShopRecommendType.eGiftBox: m_GiftBox?.ShowGiftBoxPart(); break;
            case ShopRecommendType.eVip: m_Normal?.RefreshScrollView(); break;
        }
    }

    /// <summary>
    /// New limits (after each purchase, the bag's change before them): the shown cells rewrite their counts by
    /// themselves and are marked owned here. The goods listed stay the same, so the grid is not built again.
    /// </summary>
    public void OnBattleEvent(MessageID id, IMessage message)
    {
        // The message only serves as a signal here; its contents are not read.
        if (id != MessageID.S2CSyncMallLimitInfo) return;
        m_Normal?.RefreshOwned();
        m_Hot?.RefreshOwned();
    }

    // ---- areas ----

    public void OpenPreviewUI() => m_PreView?.SetActive(true);

    public void ClosePreViewUI() => m_PreView?.SetActive(false);

    /// <summary>
    /// The gift-box content follows the menus, while the hot and normal contents are left as they
    /// are. A caller passing true therefore has to settle which page shows, as ShowRest does.
    /// </summary>
    public void OpenPreviewCloseOther(bool open)
    {
        m_TopMenu?.SetActive(open);
        m_LeftMenu?.SetActive(open);
        m_RightMenu?.SetActive(open);
        m_GiftBox_Content?.SetActive(open);
    }

    public void ShowUseTips(bool isShow) => m_Shopping_UseTips?.SetActive(isShow);

    public void CloseBuyNormalUI() => m_Shopping_Cart?.SetActive(false);

    public void CloseBuyClothUI() => m_Shopping_ClothCart?.SetActive(false);

    public void SetComponentClose()
    {
        foreach (var area in new[] { m_PreView, m_Shopping_Cart, m_Shopping_ClothCart, m_Shopping_UseTips, m_GivingAsk_SelectFriend }) area?.SetActive(false);
    }

    // ---- leaving ----

    public void OnClickBackBtn(PointerEventData? e)
    {
        // Runs whichever page is open, unlike the tab and page switches, which ask OnGiftBoxPage
        // first.
        m_GiftBox?.ResetPlayModel();
        if (FunctionGuide) GuideTips.Instance.RemoveLayer(false);
        UIManager.Instance?.ShowUIPanel(UIManager.Instance.PopOpenUI(), true);
    }

    public override void Hide()
    {
        base.Hide();
        // Started but not awaited, since Hide is synchronous; the rest of the cleanup does not
        // wait for the clothes.
        if (MainDoll is not null) _ = Cloth.ReductionCloths();
        m_Hot?.CloseAllClothSelect();
        m_Normal?.CloseAllClothSelect();
        m_Hot?.ClearSelectData();
        m_GiftBox?.ClearSelectData();
        m_Normal?.ClearSelectData();
        m_Shopping_CartDetails?.ResertListState();
        Shop.SelectClothItemDic.Clear();
        Shop.ShopSelectItem = null;
        // Kept hidden rather than destroyed; the next ShowOtherGenderModel or a disconnect
        // disposes of it.
        m_OtherGenderDoll?.Hide();
        if (MainDoll is { } doll)
        {
            doll.Show(false);
            // The doll goes back where the home screen keeps it.
            if (_dollHome is var (parent, position, rotation) && doll.CharacterObject is { } root && parent is not null)
            {
                // The parent comes first: the saved position and rotation are local to it and
                // would mean another place under the camera.
                root.SetParent(parent, false);
                root.LocalPosition = position;
                root.LocalRotation = rotation;
            }
        }
        // Emptied even when nothing was put back, so that the next opening records the doll's
        // place afresh.
        _dollHome = null;
    }

    /// <summary>
    /// Only a lost connection matters here. The other-sex doll is dropped for good, and the null
    /// field makes later try-ons return at once until a new one is built.
    /// </summary>
    public void ShopNetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected) return;
        m_OtherGenderDoll?.Destroy();
        m_OtherGenderDoll = null;
        MessageBox.HideMsg();
        // The runner is reached statically, so this is not limited to tweens the panel started.
        // Completing them asks for their end values rather than stopping halfway.
        Tweens.Runner.KillAll(complete: true);
    }
}
