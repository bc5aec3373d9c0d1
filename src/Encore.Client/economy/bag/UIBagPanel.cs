/*
 * Runs the bag screen from opening to leaving. InitUIComponent caches the nodes and pairs each tab
 * button with its sub-menu; Show then starts ShowRest, which lays out tabs and list and finally
 * borrows the player's main doll for this panel's camera. Tab taps go through _carryout, which
 * keeps the open button in m_ServeBtn and lets _menuMove restack the column. The chosen tab lives
 * in static fields of Bag and the outfit in those of Cloth, so Hide has to reset the former and
 * settle the latter. Back sets isClickBackUI before the panel hides, because Hide reads it to
 * decide whether to revert.
 */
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
using static Encore.BagStruct;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore;

/// <summary>
/// The bag screen: the player's doll on the left with the charm total and the two outfits, an accordion of three
/// tabs on the right (clothing, accessories, props) over the paged grid of the list (<see cref="BagShowList"/>), and
/// the tips (<see cref="BagTipsPanel"/>) on the same object. Leaving by the back button saves a changed outfit;
/// leaving any other way puts the saved one back on. Each opening starts on clothing, "all".
/// </summary>
public sealed class UIBagPanel : UIBasePanel
{
    /// <summary>
    /// ButtonGap is the space between two rows of the accordion; an open sub-menu sits half of it
    /// below its button.
    /// </summary>
    public const float DollCameraSize = 1.05f, SlideSeconds = 0.3f, ButtonSeconds = 0.1f, ButtonGap = 6;

    private Node? m_TopMenu, m_LeftMenu, m_RightMenu, m_Image_Select1, m_Image_Select2, m_PropsRed;
    private ButtonPointer? m_Button_Return, m_Button_Outfit_1, m_Button_Outfit_2, m_Button_RevertCloth, m_Button_Cloth, m_Button_Accessories, m_Button_Props;
    private Text? m_Text_Charisma;
    private Node? m_Cloth_Submenu, m_Accessories_Submenu, m_Props_Submenu;
    private Toggle? m_Cloth_All, m_Accessories_All, m_Props_All;
    private Camera? m_ModelCamera;
    private BagShowList? m_ScrollView_Bag;
    private BagTipsPanel? m_BagTips;

    /// <summary>
    /// The tab button whose sub-menu is open, or null while all are folded. It is set only to
    /// buttons that have an entry in m_DicContent, so it can index that map directly.
    /// </summary>
    private Node? m_ServeBtn;
    private readonly List<Node> m_Btnlist = new();
    /// <summary>
    /// Tab button to sub-menu. Filled together with m_Btnlist, so every button in that list has an
    /// entry here.
    /// </summary>
    private readonly Dictionary<Node, Node> m_DicContent = new();
    /// <summary>
    /// The doll's parent and local pose from before this panel took it; null while nothing is
    /// borrowed.
    /// </summary>
    private (Node? Parent, Vector3 Position, Quaternion Rotation)? _dollHome;

    /// <summary>
    /// The tab last opened or folded. Folding does not clear it, so it can name a tab while OpenTab
    /// is null.
    /// </summary>
    public BagBigType m_CurrentType { get; private set; }
    /// <summary>
    /// False from the start of an outfit switch until ChangeGroupCloth ends; SwitchOutfit ignores
    /// taps meanwhile.
    /// </summary>
    public bool CanChangeSitOut { get; private set; } = true;
    /// <summary>
    /// Set by Back and cleared by Hide; it tells a leave that keeps the outfit from one that
    /// reverts it.
    /// </summary>
    public bool isClickBackUI { get; private set; }

    public override E_UItype UIType => E_UItype.Bag;

    /// <summary>The opening's work after its first wait; done once the doll stands and the list is built.</summary>
    public Task Showing { get; private set; } = Task.CompletedTask;

    /// <summary>The saved outfit being put back on, if any.</summary>
    public Task Reverting { get; private set; } = Task.CompletedTask;

    /// <summary>The outfit switch running, if any.</summary>
    public Task Switching { get; private set; } = Task.CompletedTask;

    public BagShowList? List => m_ScrollView_Bag;
    public BagTipsPanel? Tips => m_BagTips;
    public string Charm => m_Text_Charisma?.Content ?? "";
    public Node? OpenTab => m_ServeBtn;
    public IReadOnlyList<Node> TabButtons => m_Btnlist;

    protected override void InitUIComponent()
    {
        m_TopMenu = Node.Find("_TopMenu");
        m_LeftMenu = Node.Find("_LeftMenu");
        m_RightMenu = Node.Find("_RightMenu");
        m_Button_Return = Button("_TopMenu/_Button_Return");
        m_Text_Charisma = Node.Find("_LeftMenu/_Button_Charisma/_Text_Charisma")?.GetComponent<Text>();
        m_Button_Outfit_1 = Button("_LeftMenu/_Button_Outfit_1");
        m_Button_Outfit_2 = Button("_LeftMenu/_Button_Outfit_2");
        m_Image_Select1 = Node.Find("_LeftMenu/_Button_Outfit_1/_Image_Select1");
        m_Image_Select2 = Node.Find("_LeftMenu/_Button_Outfit_2/_Image_Select2");
        m_Button_RevertCloth = Button("_RightMenu/_Button_RevertCloth");
        m_Button_Cloth = Button("_RightMenu/ExpandMenu/_Button_Cloth");
        m_Button_Accessories = Button("_RightMenu/ExpandMenu/_Button_Accessories");
        m_Button_Props = Button("_RightMenu/ExpandMenu/_Button_Props");
        m_PropsRed = Node.Find("_RightMenu/ExpandMenu/_Button_Props/_PropsRed");
        m_Cloth_Submenu = Node.Find("_RightMenu/ExpandMenu/_Cloth_Submenu");
        m_Accessories_Submenu = Node.Find("_RightMenu/ExpandMenu/_Accessories_Submenu");
        m_Props_Submenu = Node.Find("_RightMenu/ExpandMenu/_Props_Submenu");
        m_Cloth_All = Node.Find("_RightMenu/ExpandMenu/_Cloth_Submenu/_Button_All")?.GetComponent<Toggle>();
        m_Accessories_All = Node.Find("_RightMenu/ExpandMenu/_Accessories_Submenu/Viewport/_Content/_Button_All")?.GetComponent<Toggle>();
        m_Props_All = Node.Find("_RightMenu/ExpandMenu/_Props_Submenu/_Button_All")?.GetComponent<Toggle>();
        m_ModelCamera = Node.Find("_ModelCamera")?.GetComponent<Camera>();
        m_ScrollView_Bag = Node.GetComponent<BagShowList>();
        m_BagTips = Node.GetComponent<BagTipsPanel>();
        m_ScrollView_Bag?.EnsureCreated();
        m_BagTips?.EnsureCreated();
        // The order here is the order of the tabs from top to bottom. A pair with either half
        // missing is skipped whole, which keeps m_Btnlist and m_DicContent in step.
        foreach (var (button, menu) in new[] { (m_Button_Cloth, m_Cloth_Submenu), (m_Button_Accessories, m_Accessories_Submenu), (m_Button_Props, m_Props_Submenu) })
        {
            if (button is null || menu is null) continue;
            m_Btnlist.Add(button.Node);
            m_DicContent[button.Node] = menu;
        }
    }

    private ButtonPointer? Button(string path) => Node.Find(path)?.GetComponent<ButtonPointer>();

    /// <summary>
    /// One table for both attaching and detaching. It is built anew on each read, yet -= still
    /// finds its handler, since delegates with the same target and method compare equal.
    /// </summary>
    private (ButtonPointer?, ButtonPointer.ButtonPointerDelegate)[] Bindings =>
    [
        (m_Button_Return, OnClickBackBtn), (m_Button_Outfit_1, OnClickOutfitOneBtn), (m_Button_Outfit_2, OnClickOutfitTwoBtn),
        (m_Button_Cloth, OnClickOpenCloth), (m_Button_Accessories, OnClickOpenAccessories), (m_Button_Props, OnClickOpenProps),
        (m_Button_RevertCloth, OnClickRevertCloth),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick += handler;
        // These two events are static and outlive the panel, so each += needs its -= in
        // UnRegisterUIEvent.
        Cloth.RefreshItemSelectEvent += ShowCharmSum;
        Bag.OnBattleEvent += RefreshBagItem;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Bindings)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Cloth.RefreshItemSelectEvent -= ShowCharmSum;
        Bag.OnBattleEvent -= RefreshBagItem;
    }

    public override void ShowAnimation() { }

    public override void CloseAnimation() { }

    public override void Show()
    {
        if (Game.Instance?.GameGuideData?.IsFunctionGuide == true) UIManager.Instance?.ShowGuideMask(true);
        if (UIManager.Instance?.m_LastTwoUI == E_UItype.Home) m_BagTips?.CloseJumpTips();
        base.Show();
        // Not awaited: ShowRest runs up to its first unfinished wait before Show returns, so the
        // tabs and list are already set up by then. Only the doll and the guide may follow later.
        Showing = ShowRest();
    }

    private async Task ShowRest()
    {
        // 28 % of the width plus 10, so 290 on a screen 1000 wide. The doll's foot below uses the
        // same formula on the camera's surface, so a change here belongs there too.
        float dollX = Screen.Width * 0.28f + 10;
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, dollX);
        ShowOutFitBtnColor(Cloth.ClothGroupID == 1);
        RefreshBtnRed();
        m_TopMenu?.TweenLocalMoveY(0, SlideSeconds);
        m_LeftMenu?.TweenLocalMoveX(0, SlideSeconds);
        m_RightMenu?.TweenLocalMoveX(0, SlideSeconds);
        ShowCharmSum();
        ShowEnterContent();
        // The doll comes last: its controller loads over frames, and the lists do not wait for it. A bag opened
        // while the home still builds the doll (a quick tap after login) takes it once it is built.
        if (Player.Instance.MainDoll is null && UIHomePanel.Instance?.DollBuilding is { } building)
        {
            await building;
            // The panel may have been closed during the wait. Going on would take the doll after
            // Hide has already done its handing back.
            if (!IsShow) return;
        }
        if (Player.Instance.MainDoll is ArtistDoll doll && doll.CharacterObject is { } root && m_ModelCamera is { } camera)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = DollCameraSize;
            // Read before SetParent changes the parent. The ??= keeps the first value, so showing
            // again without a Hide between does not record the camera as the doll's home.
            _dollHome ??= (root.Parent, root.LocalPosition, root.LocalRotation);
            var (width, height) = camera.SurfaceSize;
            // On a surface of 1000 by 600 this is the world point behind pixel (290, 550), at
            // StandDistance from the camera.
            var foot = camera.ScreenToWorldPoint(new Vector3(width * 0.28f + 10, height - 50, UIPreViewPanel.StandDistance));
            root.SetParent(camera.Node, true);
            doll.EulerAngles = new Vector3(0, 180, 0);
            root.Position = foot;
            (DragModel as UIModelDrag)?.SetModelTarget(root);
            doll.Show(true);
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.BagGirl);
            Cloth.GetCurrentClothIDs();
        }
        // Outside the doll block on purpose of flow: the guide goes on even when there was no doll
        // to show.
        if (Game.Instance?.GameGuideData?.IsFunctionGuide == true)
        {
            await Runtime.Current.Delay(1000);
            GuideTips.Instance.panelName = "Bag";
            GuideTips.Instance.SetFunctionGuide(2);
        }
    }

    /// <summary>
    /// Opens the tab named by Bag.m_CurrentBigType. Hide leaves that at clothing, but a value set
    /// before opening is honoured, and the small type is not touched here.
    /// </summary>
    private void ShowEnterContent()
    {
        foreach (var menu in m_DicContent.Values) menu.SetActive(false);
        // Must be cleared before _carryout. A button still held from the last opening would make
        // this call look like a second tap and fold the tab.
        m_ServeBtn = null;
        var tab = Bag.m_CurrentBigType;
        _carryout(ButtonOf(tab), tab);
    }

    /// <summary>
    /// Gives null for a tab without a button; _carryout then records the tab in Bag and does
    /// nothing more.
    /// </summary>
    private Node? ButtonOf(BagBigType tab) => tab switch
    {
        BagBigType.eCloth => m_Button_Cloth?.Node,
        BagBigType.eAccessories => m_Button_Accessories?.Node,
        BagBigType.eProps => m_Button_Props?.Node,
        _ => null,
    };

    // ---- tabs ----

    public void OnClickOpenCloth(PointerEventData? e) => OpenTabOf(BagBigType.eCloth);

    public void OnClickOpenAccessories(PointerEventData? e) => OpenTabOf(BagBigType.eAccessories);

    public void OnClickOpenProps(PointerEventData? e) => OpenTabOf(BagBigType.eProps);

    private void OpenTabOf(BagBigType tab)
    {
        // Reset before the list is shown, so a sub-type picked under one tab is not carried into
        // the next.
        Bag.m_CurrentSmallType = 0;
        _carryout(ButtonOf(tab), tab);
    }

    /// <summary>Opens a tab's sub-menu and list; a second tap on the open tab folds it and leaves the list as it is.</summary>
    public void _carryout(Node? button, BagBigType tab)
    {
        // Recorded even when the check below returns early; m_CurrentType changes only past that
        // check.
        Bag.m_CurrentBigType = tab;
        if (button is null || !m_DicContent.TryGetValue(button, out var menu)) return;
        if (m_ServeBtn is not null)
        {
            m_DicContent[m_ServeBtn].SetActive(false);
            // The open menu has just been closed, so the same name means a fold: with clothing
            // open, a tap on clothing leaves m_ServeBtn null, and the next tap opens it again.
            if (m_ServeBtn.Name == button.Name)
            {
                m_ServeBtn = null;
                m_CurrentType = tab;
                _menuMove(button);
                return;
            }
        }
        menu.SetActive(true);
        m_ServeBtn = button;
        // The last arm serves props and any other value.
        var all = tab switch { BagBigType.eCloth => m_Cloth_All, BagBigType.eAccessories => m_Accessories_All, _ => m_Props_All };
        if (all is not null) all.IsOn = true;
        m_ScrollView_Bag?.ShowItemList(tab);
        m_CurrentType = tab;
        // Comes last because _menuMove works out the offsets from which sub-menus are active now.
        _menuMove(button);
    }

    /// <summary>Stacks the tab buttons under the first one, each sub-menu shown just under its button.</summary>
    public void _menuMove(Node tapped)
    {
        if (m_Btnlist.Count == 0) return;
        // The tapped button's height is used for every row, so the tab buttons are expected to be
        // equally tall. Without a RectTransform it counts as 0.
        float h = tapped.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
        // The first button is never moved, which makes it a steady anchor even while the others
        // are still sliding.
        float y0 = m_Btnlist[0].LocalPosition.Y;
        float offset = 0;
        PlaceMenu(m_Btnlist[0], y0);
        for (int i = 1; i < m_Btnlist.Count; i++)
        {
            offset += h + ButtonGap;
            // Only an open menu takes up room. With buttons 80 high, a gap of 6, the first menu
            // open at 200 and y0 at 0, the second button goes to -286 and the third to -372.
            if (m_DicContent[m_Btnlist[i - 1]] is { ActiveSelf: true } above) offset += above.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            m_Btnlist[i].TweenLocalMoveY(y0 - offset, ButtonSeconds);
            // The menu jumps to its place under the button's final position while the button
            // slides there; reading the button's current position would give a point in mid-slide.
            PlaceMenu(m_Btnlist[i], y0 - offset);
        }

        void PlaceMenu(Node button, float y)
        {
            var menu = m_DicContent[button];
            float menuHeight = menu.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            float buttonHeight = button.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
            // Treats positions as centres. In the example above the first menu lands at 0 - 40 - 3
            // - 100 = -143, leaving 3 above it and 3 between it and the next button.
            menu.LocalPosition = menu.LocalPosition with { Y = y - buttonHeight / 2 - ButtonGap / 2 - menuHeight / 2 };
        }
    }

    // ---- pushes and red marks ----

    public void RefreshBagItem(MessageID id, IMessage message)
    {
        // The event carries other messages as well; only an item refresh can change the mark here.
        if (id == MessageID.S2CRefreshItem) RefreshBtnRed();
    }

    public void RefreshBtnRed()
    {
        // Called before HasPackage is read; the tab and the list then take the same value and
        // agree.
        Bag.IsObtainedGiftPackage();
        m_PropsRed?.SetActive(Bag.HasPackage);
        m_ScrollView_Bag?.ShowRed(Bag.HasPackage);
    }

    // ---- outfits ----

    public void OnClickOutfitOneBtn(PointerEventData? e) => SwitchOutfit(1);

    public void OnClickOutfitTwoBtn(PointerEventData? e) => SwitchOutfit(2);

    /// <summary>
    /// Ignores a tap while a switch is running or on the outfit already worn. Otherwise it saves,
    /// moves the group id, starts the clothes change and redraws the buttons and charm, in that
    /// order.
    /// </summary>
    private void SwitchOutfit(int group)
    {
        if (!CanChangeSitOut || Cloth.ClothGroupID == group) return;
        CanChangeSitOut = false;
        // Unsaved changes are saved while ClothGroupID still names the outfit being left.
        if (Cloth.JudgeClothChange()) Cloth.SaveClothing();
        Cloth.ClothGroupID = group;
        // This is the panel's own method, which dresses the doll; the call below is the one on
        // Cloth with the same name. This one runs to its first unfinished wait before the other
        // starts.
        Switching = ChangeGroupCloth(group);
        Cloth.ChangeGroupCloth(group);
        ShowOutFitBtnColor(group == 1);
        ShowCharmSum();
    }

    private async Task ChangeGroupCloth(int group)
    {
        try
        {
            // A player with no outfits, or none for this group, gives null here, and null ids are
            // passed on.
            var outfit = (Player.Instance.PlayerInfo.Cloths ?? []).FirstOrDefault(g => g.GroupId == group);
            var ids = Cloth.GetClothByUUID(outfit?.ClothIds);
            var parts = new List<DollAssembling>();
            var slots = new List<int>();
            foreach (int id in ids)
            {
                // An id without a fashion row or model is left out of both lists, so parts and
                // slots match by index while ids may be longer.
                if (Bag.FashionRow(id)?.model is not { } model) continue;
                var part = DollAssembling.GetDollAssembing(model);
                parts.Add(part);
                slots.Add(part.PartID);
            }
            await Cloth.ChangeClothByList(parts, ids, slots);
        }
        finally
        {
            // In finally so that a failed change also frees the outfit buttons; otherwise they
            // would stay dead on this panel.
            CanChangeSitOut = true;
        }
    }

    /// <summary>
    /// Both marks are written in one call, so the "-h" sprite goes to one button and the "-n"
    /// sprite to the other. The loads are not awaited.
    /// </summary>
    public void ShowOutFitBtnColor(bool first)
    {
        if (m_Image_Select1?.GetComponent<Image>() is { } one) _ = PublicTools.LoadSpriteByName(one, "bag1", first ? "btn-save-bag-h" : "btn-save-bag-n", false);
        if (m_Image_Select2?.GetComponent<Image>() is { } two) _ = PublicTools.LoadSpriteByName(two, "bag1", first ? "btn-save-bag-n" : "btn-save-bag-h", false);
    }

    public void ShowCharmSum() => m_Text_Charisma?.SetNumber(Cloth.GetCharmSum());

    public void OnClickRevertCloth(PointerEventData? e)
    {
        // With nothing changed no revert starts, and Reverting keeps its earlier task.
        if (Cloth.JudgeClothChange()) Reverting = Cloth.ReductionCloths();
    }

    // ---- leaving ----

    public void OnClickBackBtn(PointerEventData? e) => _ = Back();

    private async Task Back()
    {
        // Set before anything that can lead to Hide, which would otherwise put the saved outfit
        // back on.
        isClickBackUI = true;
        // Switching to the other outfit counts as a change even if no piece was altered.
        // LastGroupID then follows the group just saved.
        if (Cloth.JudgeClothGroupChange() || Cloth.JudgeClothChange())
        {
            Cloth.SaveClothing();
            Cloth.LastGroupID = Cloth.ClothGroupID;
        }
        // Opened from the lobby wait room, the bag reports back to that panel and hides itself.
        // Otherwise the screen popped from the UI manager is shown, and Hide is not called from
        // here.
        if (UIWaitRoomPanel.IsLobbyFunction && UIManager.Instance is { } ui)
        {
            var room = await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom);
            room?.BackLobbyPanel(EOpenPanelType.eBag);
            protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
            Hide();
        }
        else UIManager.Instance?.ShowUIPanel(UIManager.Instance.PopOpenUI());
    }

    public override void Hide()
    {
        base.Hide();
        if (Game.Instance?.GameGuideData?.IsFunctionGuide == true) GuideTips.Instance.RemoveLayer(false);
        // Reads the flag before the next line clears it for the following visit.
        if (!isClickBackUI) OnClickRevertCloth(null);
        isClickBackUI = false;
        // These fields are static, so without the reset the next opening would start on the tab
        // and selection left here.
        Bag.m_CurrentBigType = BagBigType.eCloth;
        Bag.m_CurrentSmallType = 0;
        Bag.m_CurrentSelectData = null;
        if (Player.Instance.MainDoll is ArtistDoll doll)
        {
            doll.Show(false);
            // The doll goes back where the home screen keeps it.
            if (_dollHome is var (parent, position, rotation) && doll.CharacterObject is { } root && parent is not null)
            {
                // Parent first: the saved position and rotation are local to it and would mean
                // another place under the camera.
                root.SetParent(parent, false);
                root.LocalPosition = position;
                root.LocalRotation = rotation;
            }
        }
        // Cleared even if there was no doll to return, so the next opening records the home
        // afresh.
        _dollHome = null;
    }
}
