/*
 * Runs the ranking hall: a UI panel over an additively loaded 3D scene, showing either a stage of
 * leading players or the list of one ranking kind. Open sends the request for the leaders;
 * OpenHall then shows the panel, loads the scene and awaits InitFind, which picks camera and stage
 * out of the scene's roots and builds the stage. After that, clicks write the current choice into
 * the static Ranking state and send requests, and a reply with new leaders reaches ChangeTopRank,
 * which builds the stage again. Scene nodes, camera and open flag sit in one per-runtime Shared
 * object read through static accessors. OnDisable drops the subscription, the labels and the open
 * flag.
 */
using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Scenes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Kind = protocol.RankingStruct.RankingType;
using Ranking = protocol.ProtoclRanking.SendCallback;

namespace Encore;

/// <summary>
/// The ranking hall (<see cref="E_UItype.Ranking"/>) over its 3D scene "rankingList": the stage of the leaders with
/// an all-time / weekly switch, or the paged list of one kind with its own switch where the kind has a weekly list.
/// The home opens it: the leaders are asked for, then the scene is loaded and the stage built.
/// </summary>
public sealed class UIRankingPanel : UIBasePanel
{
    public const string SceneBundle = "scene/rankingList", SceneName = "rankingList", Atlas = "Ranking";

    /// <summary>
    /// The values behind the static accessors. InitUIComponent fills Instance, Self and Mask; Star,
    /// Manager and StageCamera come from the scene's roots in InitFind, so they are null until the
    /// scene has been loaded and readers must allow for that.
    /// </summary>
    private sealed class Shared
    {
        public Node? Mask, Star, Manager, Self;
        public Camera? StageCamera;
        public bool IsOpen;
        public UIRankingPanel? Instance;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();
    private static Shared C => s_shared.Value!;

    public static Node? m_Mask_ranking => C.Mask;
    public static Node? star => C.Star;
    public static Node? rankingModleManager => C.Manager;
    public static Node? SelfTra => C.Self;
    public static Camera? RankingModelCamera { get => C.StageCamera; set => C.StageCamera = value; }

    /// <summary>True from the scene's load by the home until the hall is hidden.</summary>
    public static bool isOpen { get => C.IsOpen; set => C.IsOpen = value; }

    public static UIRankingPanel? Instance => C.Instance;

    /// <summary>The kinds of the list view: the kind button, its title, whether it has a weekly list and its title icon.</summary>
    public static readonly (string Button, Kind Kind, string Title, bool Weekly, string Icon)[] Kinds =
    [
        ("_Button_ConsumerList", Kind.eConsumer, "消费榜", true, "consumption_RankingList"),
        ("_Button_ArtistList", Kind.eArtist, "艺人榜", false, "icon_artist_RankingList"),
        ("_Button_CharmList", Kind.eCharm, "魅力榜", false, "icon_charm_RankingList"),
        ("_Button_SpeakersList", Kind.eSpeakers, "喇叭榜", true, "horn_RankingList"),
        ("_Button_PopularityList", Kind.ePopularity, "获赞榜", true, "zan_RankingList"),
        ("_Button_FlowersList", Kind.eFlowers, "收花榜", true, "flower_RankingList"),
        ("_Button_AchievementList", Kind.eAchievement, "成就榜", false, "icon_achievement_RankingList"),
        ("_Button_CPList", Kind.eCP, "CP榜", false, "cp_RankingList"),
    ];

    /// <summary>
    /// Paths relative to the panel's node. Each ends in a slash, so a child's name is appended
    /// directly.
    /// </summary>
    private const string Right = "BG/RightConter/", KindList = Right + "RankingListBG/RankingList/Viewport/Content/", ListView = Right + "_RankingListContent/";

    public override E_UItype UIType => E_UItype.Ranking;

    /// <summary>
    /// m_TopAll and m_TopWeek switch the stage, m_ListAll and m_ListWeek the list. Both pairs have
    /// the node names _Button_AllList and _Button_WeekList, so it is the handler, not the name,
    /// that tells stage from list.
    /// </summary>
    public ButtonPointer? m_Button_Return, m_TopAll, m_TopWeek, m_ListAll, m_ListWeek, m_Button_CloseRankingList;
    public Toggle? m_Ranking_Toggle, m_Model_AllOrWeekRanking_Toggle, m_AllOrWeekRanking_Toggle_All, m_AllOrWeekRanking_Toggle_Week;
    /// <summary>
    /// Keyed by node name, the same name PressedName returns on a click. Holds the buttons that
    /// were found, including _Button_QuenlitList, which has no row in Kinds.
    /// </summary>
    public readonly Dictionary<string, ButtonPointer> m_KindButtons = new();
    public Node? m_UI_RankingList, m_UI_RankingListMenu, m_UI_RankingTypeTitleBG, m_RankingItem_OTT, m_Content, m_ScrollView, hUDRoot;
    public Text? m_Text_RankingTypeTitle;
    public Image? m_Image_RankingTypeTitle;
    public RankingListContent? m_RankingListCtrl;
    public HUDManager? m_HUDManager;
    public Scene? rankingScene;

    /// <summary>The last stage build started (tests await it).</summary>
    public Task? StageBuilt { get; private set; }

    // Whether the shared doll camera was on when the hall took the screen; null while the hall is not shown.
    private bool? _dollCameraWas;

    /// <summary>
    /// Looks up nodes by path once and keeps them. A path that finds nothing leaves its field null,
    /// and the users of that field skip it, so a renamed node shows up as a dead control rather
    /// than an exception.
    /// </summary>
    protected override void InitUIComponent()
    {
        C.Instance = this;
        C.Self = Node;
        ButtonPointer? B(string p) => Node.Find(p)?.GetComponent<ButtonPointer>();
        m_Button_Return = B("BG/TopConter/_Button_Return");
        m_TopAll = B("BG/TopConter/_Button_AllList");
        m_TopWeek = B("BG/TopConter/_Button_WeekList");
        m_Model_AllOrWeekRanking_Toggle = Node.Find("BG/TopConter/_Button_AllList")?.GetComponent<Toggle>();
        m_Ranking_Toggle = Node.Find(KindList + "_Button_QuenlitList")?.GetComponent<Toggle>();
        // Added apart from the loop because this tab leads back to the stage and opens no list, so
        // Kinds has no entry for it.
        if (B(KindList + "_Button_QuenlitList") is { } quenlit) m_KindButtons["_Button_QuenlitList"] = quenlit;
        foreach (var kind in Kinds)
            if (B(KindList + kind.Button) is { } b) m_KindButtons[kind.Button] = b;
        m_ListAll = B(ListView + "Scrollbar/BtnMenu/_Button_AllList");
        m_ListWeek = B(ListView + "Scrollbar/BtnMenu/_Button_WeekList");
        m_AllOrWeekRanking_Toggle_All = m_ListAll?.Node.GetComponent<Toggle>();
        m_AllOrWeekRanking_Toggle_Week = m_ListWeek?.Node.GetComponent<Toggle>();
        m_Button_CloseRankingList = B(ListView + "_Button_Close");
        m_UI_RankingList = Node.Find(Right + "_RankingListContent");
        m_RankingListCtrl = m_UI_RankingList?.GetComponent<RankingListContent>();
        m_UI_RankingListMenu = Node.Find(ListView + "Scrollbar/BtnMenu");
        m_UI_RankingTypeTitleBG = Node.Find(ListView + "Scrollbar/RankingTypeTitleBG");
        m_Text_RankingTypeTitle = Node.Find(ListView + "Scrollbar/RankingTypeTitleBG/Text")?.GetComponent<Text>();
        m_Image_RankingTypeTitle = Node.Find(ListView + "Scrollbar/RankingTypeTitleBG/_Image_icon")?.GetComponent<Image>();
        m_RankingItem_OTT = Node.Find(ListView + "Scrollbar/RankingItem_OTT");
        m_Content = Node.Find(ListView + "Scrollbar/ScrollView/Viewport/Content");
        m_ScrollView = Node.Find(ListView + "Scrollbar/ScrollView");
        C.Mask = Node.Find("_Mask_ranking");
        hUDRoot = Node.Find(HUDManager.RootName);
        m_HUDManager = Node.GetComponent<HUDManager>();
        m_RankingListCtrl?.EnsureCreated();
    }

    /// <summary>
    /// The close button shares OnClick_ListType with the kind buttons; that handler tells them
    /// apart by node name.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        if (m_Button_Return is { } back) back.OnButtonPointerClick += OnClick_ReturnBtn;
        foreach (var b in new[] { m_TopAll, m_TopWeek }) if (b is not null) b.OnButtonPointerClick += OnClick_AllListOrWeekList_Model;
        foreach (var b in new[] { m_ListAll, m_ListWeek }) if (b is not null) b.OnButtonPointerClick += OnClick_AllListOrWeekList;
        foreach (var b in m_KindButtons.Values) b.OnButtonPointerClick += OnClick_ListType;
        if (m_Button_CloseRankingList is { } close) close.OnButtonPointerClick += OnClick_ListType;
    }

    /// <summary>
    /// Must mirror RegisterUIEvent pair for pair: a handler left attached would run twice per click
    /// after the next registration.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Return is { } back) back.OnButtonPointerClick -= OnClick_ReturnBtn;
        foreach (var b in new[] { m_TopAll, m_TopWeek }) if (b is not null) b.OnButtonPointerClick -= OnClick_AllListOrWeekList_Model;
        foreach (var b in new[] { m_ListAll, m_ListWeek }) if (b is not null) b.OnButtonPointerClick -= OnClick_AllListOrWeekList;
        foreach (var b in m_KindButtons.Values) b.OnButtonPointerClick -= OnClick_ListType;
        if (m_Button_CloseRankingList is { } close) close.OnButtonPointerClick -= OnClick_ListType;
    }

    /// <summary>
    /// Subscribed only while the panel is enabled. The event carries other messages too, so
    /// ChangeTopRank filters by id.
    /// </summary>
    protected override void OnEnable() => Ranking.OnBattleEvent += ChangeTopRank;

    /// <summary>
    /// Ends the hall's hold on shared things: the doll camera gets its former state back and the
    /// static open flag, which outlives the panel, is cleared.
    /// </summary>
    protected override void OnDisable()
    {
        GiveBackDollCamera();
        m_Mask_ranking?.SetActive(false);
        m_HUDManager?.RemoveAllHud();
        Ranking.OnBattleEvent -= ChangeTopRank;
        isOpen = false;
        m_RankingListCtrl?.Node.SetActive(false);
    }

    /// <summary>
    /// Puts the hall back to its starting view: stage shown, list hidden, all-time selected. The
    /// choices are static and outlast a visit, so without this reset the last kind opened would
    /// still count as current, and a click on its button would be ignored. The player's own doll,
    /// hidden here, is shown again by OnClick_ReturnBtn, while the doll camera is given back by
    /// OnDisable.
    /// </summary>
    public override void Show()
    {
        if (Game.Instance?.GameGuideData is { } guide) guide.IsFunctionGuide = false;
        base.Show();
        UIManager.Instance?.HideBackgrounds();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        TakeDollCamera();
        hUDRoot?.SetActive(true);
        Ranking.CurrentSeleteType = Kind.eQuenlit;
        StageButtons(true);
        if (m_Ranking_Toggle is { } t) t.IsOn = true;
        Ranking.CurrentModel_AllOrWeekType = RankingStruct.RankingModel_AllOrWeekType.eAllRanking;
        if (m_Model_AllOrWeekRanking_Toggle is { } m) m.IsOn = true;
        Ranking.m_RankingSelectItemID = 0;
        rankingModleManager?.SetActive(true);
        m_UI_RankingList?.SetActive(false);
    }

    /// <summary>
    /// The shared doll camera sees every layer but the screens' and draws over the stage's camera: left on, it films
    /// the hall's figures a second time from its own place, as a row across the circle. The hall films its stage
    /// alone and keeps the camera's state for its leaving (it is shown again after each build, so only the first
    /// showing keeps it).
    /// </summary>
    private void TakeDollCamera()
    {
        // A state already kept must not be overwritten: the first call stores true, say, and turns
        // the camera off; a second would store that false, and the camera would stay off after the
        // hall.
        if (_dollCameraWas is not null || CameraManager.Instance?.ModelCamera is not { } camera) return;
        _dollCameraWas = camera.Enabled;
        camera.Enabled = false;
    }

    private void GiveBackDollCamera()
    {
        // Nothing was taken, or it was given back already.
        if (_dollCameraWas is not { } was) return;
        // Cleared before the camera is checked, so the next showing records a new state even if
        // the camera has gone meanwhile.
        _dollCameraWas = null;
        if (CameraManager.Instance?.ModelCamera is { IsDestroyed: false } camera) camera.Enabled = was;
    }

    /// <summary>
    /// These two switch the stage only; the list view has its own pair, so they are hidden while a
    /// list is open.
    /// </summary>
    private void StageButtons(bool shown)
    {
        m_TopAll?.Node.SetActive(shown);
        m_TopWeek?.Node.SetActive(shown);
    }

    /// <summary>The home's opening of the hall: asked for at its level, caches emptied, the all-time leaders asked for.</summary>
    public static void Open()
    {
        Ranking.ClearForVisit();
        ProtoclRanking.ReceiveRequest.C2S_GetRankTopInfo((int)RankingStruct.RankingTaskShowType.eAllRanking);
    }

    /// <summary>The home's answer to the leaders while the hall is not open: the panel, the loading screen, the scene, the first build.</summary>
    public static async Task OpenHall()
    {
        // Without either manager nothing is shown and the hall stays closed.
        if (UIManager.Instance is not { } ui || AssetLoadManager.Instance is not { } assets) return;
        // Awaited first because creating the panel sets Instance and Self, and both the check
        // below and InitFind depend on them.
        await ui.TryShowUIPanel(E_UItype.Ranking, true);
        ui.ShowUIPanel(E_UItype.GameInitLoading, true);
        // A scene still loaded under this name is reused; otherwise it is loaded beside the open
        // scenes, not in their place.
        var scene = Runtime.Current.Scenes.GetSceneByName(SceneName) ?? await assets.LoadSceneAsync(SceneBundle, LoadSceneMode.Additive);
        // Set before the build is awaited, so ChangeTopRank already accepts replies while the
        // first build is running.
        isOpen = true;
        if (Instance is { } panel)
        {
            // InitFind takes its roots from this field, so it has to be assigned first.
            panel.rankingScene = scene;
            await panel.InitFind();
        }
    }

    /// <summary>
    /// Ties the loaded scene to the panel and builds the all-time stage from the leaders already
    /// held in Ranking. With no scene the root list is empty: the star keeps its former node, the
    /// manager becomes null and no build starts.
    /// </summary>
    public async Task InitFind()
    {
        var roots = rankingScene?.Roots ?? [];
        C.Star = roots.FirstOrDefault(static r => r.Name == "star") ?? C.Star;
        if (roots.FirstOrDefault(static r => r.Name == "CameraMain")?.Find("CameraPpv")?.GetComponent<Camera>() is { } camera)
        {
            RankingModelCamera = camera;
            // The label manager gets the stage camera before the build, so it is in place when
            // labels are made for the dolls.
            m_HUDManager?.InitUpdate(camera);
        }
        C.Manager = roots.FirstOrDefault(static r => r.Name == "RankingModleManager");
        if (C.Manager?.GetComponent<RankingModleManager>() is { } stage && SelfTra is not null)
        {
            // The all-time dictionary goes with 0 and the weekly one with 1, as in ChangeTopRank.
            // The task is kept in StageBuilt as well as awaited, so others can wait for the same
            // build.
            StageBuilt = stage.Init(Ranking.m_AllPlayerAvatarInfoDic, 0, SelfTra);
            await StageBuilt;
        }
    }

    /// <summary>
    /// Puts a name label over one doll. It does nothing visible when the label cannot be made or
    /// the doll has no character object to follow.
    /// </summary>
    public void CreateRoomPlayerHUD(ArtistDoll doll, string name)
    {
        if (m_HUDManager?.CreateHUD<RankingPlayerHUD>("RankingPlayerHUD", false) is not { } hud || doll.CharacterObject is not { } root) return;
        hud.SetHUDTarget(root, 1.85f);
        hud.SetPlayerName(name);
        // Target, name and camera are given before the label is switched on, and Follow runs last,
        // when all of them are set.
        hud.SetTargetCamera(m_HUDManager.TargetCamera);
        hud.Node.SetActive(true);
        hud.Follow();
    }

    /// <summary>
    /// Gives an empty string when no node was pressed. That matches no button in OnClick_ListType,
    /// while the two all-time/weekly handlers treat whatever is not _Button_WeekList as all-time.
    /// </summary>
    private static string PressedName(PointerEventData e) => e.PointerPress?.Name ?? "";

    /// <summary>
    /// Switches the stage between all-time and weekly. Only the choice is stored and the request
    /// sent here; the dolls change when the reply arrives in ChangeTopRank.
    /// </summary>
    private void OnClick_AllListOrWeekList_Model(PointerEventData e)
    {
        bool week = PressedName(e) == "_Button_WeekList";
        var wanted = week ? RankingStruct.RankingModel_AllOrWeekType.eWeekRanking : RankingStruct.RankingModel_AllOrWeekType.eAllRanking;
        // Pressing the switch that is already active sends no request.
        if (Ranking.CurrentModel_AllOrWeekType == wanted) return;
        Ranking.CurrentModel_AllOrWeekType = wanted;
        UIManager.Instance?.ShowNetWait(true, false);
        // 2 asks for the weekly leaders and 1 for the all-time ones; ChangeTopRank reads the same
        // numbers from the reply's RankTimeType.
        ProtoclRanking.ReceiveRequest.C2S_GetRankTopInfo(week ? 2 : 1);
    }

    /// <summary>
    /// Rebuilds the stage on a reply. The message only says which period it is for; the leaders
    /// themselves are read from the matching Ranking dictionary, which must be filled by then.
    /// </summary>
    private void ChangeTopRank(MessageID id, IMessage message)
    {
        // Passes only a leaders reply for period 1 or 2 while the hall is open. The reply that
        // opens the hall comes while isOpen is still false and is handled through OpenHall.
        if (id != MessageID.S2CGetRankTopInfo || !isOpen || message is not S2CGetRankTopInfo top || top.RankTimeType is not (1 or 2)) return;
        Log.Info((top.RankTimeType == 1 ? "切换总榜！！！" : "切换周榜！！！") + (top.RankTimeType == 1 ? Ranking.m_AllPlayerAvatarInfoDic : Ranking.m_WeekPlayerAvatarInfoDic).Count);
        // Looked up again among the scene's roots, keeping the known node when the scene has none.
        C.Manager = rankingScene?.Roots.FirstOrDefault(static r => r.Name == "RankingModleManager") ?? C.Manager;
        if (C.Manager?.GetComponent<RankingModleManager>() is not { } stage || SelfTra is null) return;
        // The labels belong to the previous build's dolls, so they go before new dolls are made.
        m_HUDManager?.RemoveAllHud();
        // Not awaited: the handler returns while the build goes on, and StageBuilt is the way to
        // wait for it.
        StageBuilt = top.RankTimeType == 1 ? stage.Init(Ranking.m_AllPlayerAvatarInfoDic, 0, SelfTra) : stage.Init(Ranking.m_WeekPlayerAvatarInfoDic, 1, SelfTra);
    }

    /// <summary>
    /// The list's counterpart of the stage switch: it stores the period, clears the selected entry
    /// and asks for the current kind again.
    /// </summary>
    private void OnClick_AllListOrWeekList(PointerEventData e)
    {
        bool week = PressedName(e) == "_Button_WeekList";
        var wanted = week ? RankingStruct.RankingList_AllOrWeekType.eWeekRanking : RankingStruct.RankingList_AllOrWeekType.eAllRanking;
        if (Ranking.CurrentList_AllOrWeekType == wanted) return;
        m_Mask_ranking?.SetActive(true);
        Ranking.m_RankingSelectItemID = 0;
        Ranking.CurrentList_AllOrWeekType = wanted;
        UIManager.Instance?.ShowNetWait(true, false);
        AnchorHeader();
        // Set before the request goes out, so the list already knows to refresh when the reply
        // comes.
        if (m_RankingListCtrl is { } list) list.isRefreshList = true;
        ProtoclRanking.ReceiveRequest.C2S_GetRankInfo((int)Ranking.CurrentSeleteType, week ? 2 : 1, 1);
    }

    /// <summary>The list's head rows go first in the scroll content, their top at the content's top, 15 down.</summary>
    private void AnchorHeader()
    {
        if (m_RankingItem_OTT is not { } head || m_Content is null) return;
        // The first call moves the node out of Scrollbar into the scroll content; later calls only
        // put it back in first place. The cached reference stays good after the move, though the
        // path it was found by no longer leads to it.
        head.SetParent(m_Content, false);
        head.SetAsFirstSibling();
        if (head.GetComponent<RectTransform>() is not { } rect) return;
        // Read before the anchors change, because a stretched rect takes its height from its
        // parent. With both Y anchors at 1 the size delta is the height itself, so this value is
        // written back below.
        float h = rect.Rect.Height;
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, 1);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, 1);
        rect.SizeDelta = rect.SizeDelta with { Y = h };
        // With the pivot in the middle, a head 100 high gets Y = -50 - 15 = -65, which puts its
        // top edge 15 below the content's top.
        rect.AnchoredPosition3D = new Vector3(rect.AnchoredPosition.X, -h / 2 - 15, 0);
    }

    /// <summary>
    /// Serves the kind buttons, the stage's tab and the list's close button. For a kind it stores
    /// the choice, arranges the view with UI_Manage and then has DataAnalysis change the list.
    /// </summary>
    private void OnClick_ListType(PointerEventData e)
    {
        string name = PressedName(e);
        // The board's close button closes the board: the hall stage comes back, as its own tab brings it.
        if (name == "_Button_Close")
        {
            BackToHall();
            return;
        }
        if (name == "_Button_QuenlitList")
        {
            // The stage is already showing, so there is nothing to bring back.
            if (Ranking.CurrentSeleteType == Kind.eQuenlit) return;
            BackToHall();
            return;
        }
        // Kinds holds value tuples, so a name that is not found yields a default tuple with a null
        // Button, not null itself; the pattern catches that case.
        if (Kinds.FirstOrDefault(k => k.Button == name) is not { Button: not null } kind) return;
        if (kind.Kind == Ranking.CurrentSeleteType) return;
        // This kind has a button but no open list: a tip appears, and returning before the
        // assignment below leaves the current kind unchanged.
        if (kind.Kind == Kind.eCP)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(UIHomePanel.ClosedTip));
            return;
        }
        // Stored before the list is changed, since OnClick_AllListOrWeekList also sends this kind
        // with its requests.
        Ranking.CurrentSeleteType = kind.Kind;
        UI_Manage(kind.Weekly, kind.Title);
        DataAnalysis();
    }

    /// <summary>Leaves a board for the hall stage: its dolls and names, the stage's buttons and the star in its place.</summary>
    private void BackToHall()
    {
        // No request is needed here: UI_Manage only deactivated the stage's node, so the dolls
        // built earlier reappear, and the stage's all-time or weekly choice is still the one they
        // were built for.
        Ranking.CurrentSeleteType = Kind.eQuenlit;
        // After the close button the tab's toggle is still off, so it is switched on from code.
        if (m_Ranking_Toggle is { IsOn: false } hall) hall.IsOn = true;
        hUDRoot?.SetActive(true);
        rankingModleManager?.SetActive(true);
        m_UI_RankingList?.SetActive(false);
        StageButtons(true);
        if (star is { } s)
        {
            // The counterpart of the placing in UI_Manage; the star is one node shared by both
            // views, so each view must set its position and rotation in full.
            s.Position = new Vector3(-0.32f, 1.1f, -4.7f);
            s.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
        }
        m_RankingListCtrl?.DestoryRankingModel();
    }

    /// <summary>Switches to the list view of a kind (all-time first); the menu shows for a kind with a weekly list.</summary>
    public void UI_Manage(bool isOpen, string titleName)
    {
        // The parameter isOpen hides the static property of that name: in this method it says
        // whether the kind has a weekly list, not whether the hall is open.
        m_Mask_ranking?.SetActive(true);
        hUDRoot?.SetActive(false);
        if (star is { } s)
        {
            s.Position = new Vector3(1.8f, 1.1f, -4.0f);
            // A pitch of -90 degrees as on the stage, with a roll of -25 degrees added for the
            // list view.
            s.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, -25 * MathF.PI / 180);
        }
        Ranking.CurrentList_AllOrWeekType = RankingStruct.RankingList_AllOrWeekType.eAllRanking;
        rankingModleManager?.SetActive(false);
        if (m_AllOrWeekRanking_Toggle_All is { } all) all.IsOn = true;
        if (m_AllOrWeekRanking_Toggle_Week is { } week) week.IsOn = false;
        StageButtons(false);
        m_UI_RankingListMenu?.SetActive(isOpen);
        if (m_ScrollView?.GetComponent<RectTransform>() is { } view)
        {
            // Without the weekly menu the scroll view moves up by 50 and grows by 50 to use the
            // room.
            float y = isOpen ? 0 : 50;
            // Compared first because the size is changed by a step, not set. From a view at 0, the
            // artist list adds 50; going on to the charm list finds Y at 50 already and adds
            // nothing; the consumer list then takes the 50 off again.
            if (view.AnchoredPosition.Y != y)
            {
                var size = view.Rect.Size;
                view.AnchoredPosition3D = new Vector3(0, y, 0);
                view.SizeDelta = view.SizeDelta + new Vector2(0, isOpen ? -50 : 50);
                _ = size;
            }
        }
        // Not awaited, so the title and layout are ready at once and the icon follows when its
        // sprite has loaded.
        _ = LoadingIcon(titleName);
        if (m_Text_RankingTypeTitle is { } title) title.Content = LocalizationString.GetLocalizationString(titleName);
        AnchorHeader();
    }

    /// <summary>
    /// Shows the list's node if it is hidden, and only then tells the list to change to the current
    /// kind.
    /// </summary>
    public void DataAnalysis()
    {
        if (m_UI_RankingList is { ActiveSelf: false } list) list.SetActive(true);
        m_RankingListCtrl?.ChangeRankingList();
    }

    /// <summary>
    /// Finds the icon by the untranslated title, so callers must pass the Title from Kinds and not
    /// its localised text. An unknown title or a missing image leaves the icon as it was.
    /// </summary>
    public async Task LoadingIcon(string typeName)
    {
        Log.Info("进入换图");
        if (Kinds.FirstOrDefault(k => k.Title == typeName) is not { Title: not null } kind || m_Image_RankingTypeTitle is not { } image) return;
        await PublicTools.LoadSpriteByName(image, Atlas, kind.Icon, false);
        if (typeName == "消费榜") Log.Info("进入消费榜换图");
    }

    /// <summary>
    /// Shows the screen taken from the UI manager's stack of open screens, then drops the scene, so
    /// OpenHall loads it again on the next visit.
    /// </summary>
    private void OnClick_ReturnBtn(PointerEventData e)
    {
        if (UIManager.Instance is not { } ui) return;
        ui.ShowUIPanel(ui.PopOpenUI(), true);
        Runtime.Current.Scenes.UnloadScene(SceneName);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(true);
        m_RankingListCtrl?.DestoryRankingModel();
        m_UI_RankingList?.SetActive(false);
    }
}

/// <summary>A name label over a doll of the ranking stage.</summary>
public sealed class RankingPlayerHUD : BaseHUD
{
    public Text? m_Text_PlayerName;

    protected override void InitUIComponent() => m_Text_PlayerName = Node.Find("_Text_PlayerName")?.GetComponent<Text>();

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public void SetPlayerName(string name)
    {
        // The text field is filled by InitUIComponent; on a label not yet created the name would
        // otherwise be lost without a sign.
        EnsureCreated();
        m_Text_PlayerName?.ShowLiteral(name);
    }
}
