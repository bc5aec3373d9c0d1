/*
 * Shows one artist at a time, the one at Callback.m_CurArtistIndex in the shared sorted list, with
 * a doll and the content of the chosen tab. Opening, a tab change, an arrow press and the artist
 * events all end in ShowDialog, which redoes the red-notice scans and fills the tab named by
 * m_CurDialogType. Filling a tab ends in ChangeArtistDoll, which waits for loading and so checks
 * afterwards that its artist is still the current one. Built holds the task of a recent opening or
 * content build. The list must be built and the tab type set before ShowDialog runs.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Callback = protocol.ProtoclArtist.ClientCallBack.SendCallback;

namespace Encore;

/// <summary>
/// The artist screen: every artist one at a time (owned first), its doll on the left, and three tabs on the right:
/// information, star road (locked below the level of function row 6) and affection (not built: a placeholder). The
/// arrows step through the artists with wrap-around; red dots show which tab and which arrow lead to an artist that
/// can raise its star or activate a stage now.
/// </summary>
public sealed partial class UIArtistPanel : UIBasePanel
{
    /// <summary>
    /// The tab numbers shared by m_CurDialogType and _lastBuilt. None stands for "nothing built
    /// yet": ShowAsync writes it to _lastBuilt so that the information tab does not take itself for
    /// already filled.
    /// </summary>
    public enum DialogType { None = 0, InfomationDialog = 1, StarroadDialog = 2, FavorableDialog = 3 }

    /// <summary>
    /// Id looked up in the function-open table, both to decide whether the star road is covered and
    /// to put the needed level into the lock tip. The two look-ups must use the same row, or the
    /// tip would name another level than the one that opens the tab.
    /// </summary>
    public const int StarroadFunctionRow = 6;
    public const string LockTip = "需要角色等级达到<color=#eb29a0>{0}</color>级";
    public const float SlideSeconds = 0.3f;

    public override E_UItype UIType => E_UItype.Artist;

    /// <summary>
    /// The tab ShowDialog fills and the artist events refresh. It differs from _lastBuilt, which
    /// stops a tab that is already filled from building again when its toggle reports "on" once
    /// more.
    /// </summary>
    public DialogType m_CurDialogType;
    public ButtonPointer? Button_Back, Button_SwitchLeft, Button_SwitchRight, Button_Starroad_Disable;
    public Toggle? Toggle_Infomation, Toggle_Starroad, Toggle_Favorable;
    /// <summary>
    /// The two tab dots follow the scans' flags through ShowRedUI; the two arrow dots depend on the
    /// current artist as well, so ShowSwitchRedUI lights them while the tab is being filled.
    /// </summary>
    public Image? Image_Starroad, Image_Red_Information, Image_Red_Starroad, Image_Red_SwitchRight, Image_Red_SwitchLeft;
    public ArtistInfomationDialog? InfomationDialog;
    public ArtistStarroadDialog? StarroadDialog;
    public Node? Trans_InfomationToggle, Trans_StarroadToggle, Trans_FavorableToggle, Trans_InfomationPanel, Trans_StarroadPanel, Trans_FavorablePanel;
    public Node? GameObj_ef_ui_Artist;
    public bool isStarroadSelected = true;
    // The first voice has none before it to wait for, however soon after start it comes.
    public float lastTime = float.NegativeInfinity, nowTime;
    /// <summary>
    /// True while the drop and player-data handlers are attached. Both OnDisable and
    /// UnRegisterUIEvent call Unsubscribe, and this flag makes the second call do nothing.
    /// </summary>
    private bool _subscribed;

    /// <summary>The last tab content build (tests await it).</summary>
    public Task? Built { get; private set; }

    /// <summary>
    /// Reading this while the shared list is null stores an empty list, so code here sees zero
    /// artists instead of null. The sorted content comes from UpdateArtistInfoList.
    /// </summary>
    private static List<UIArtistInfo> List => m_ArtistInfoList ??= [];

    /// <summary>How far in front of the screen's doll camera the artist's doll stands.</summary>
    public const float StandDistance = 4f;

    /// <summary>The screen's own doll camera ("_ModelCamera"), which films the artist's doll over the screen.</summary>
    public Camera? m_ModelCamera;

    /// <summary>Where the artist's doll stands: a third across the screen, its feet near the bottom edge (screen
    /// points run from the top left), <see cref="StandDistance"/> in front of the doll camera.</summary>
    public static Vector3 DollScreenPoint() => new(0.33f * Screen.Width + 45, Screen.Height - 40, StandDistance);

    /// <summary>Stands a doll at <see cref="DollScreenPoint"/> under the shown artist screen's doll camera, facing it.</summary>
    public static void PlaceDoll(ArtistDoll doll)
    {
        // Without a character object there is nothing to place, and the call leaves the doll as it
        // is.
        if (doll.CharacterObject is not { } root) return;
        if (C.Panel is { } panel && panel && panel.m_ModelCamera is { } camera)
        {
            // The point is measured on the camera's own surface, because that same camera turns it
            // into a world position. On a 1920 by 1080 surface it is x = 0.33 * 1920 + 45 = 678.6
            // and y = 1080 - 40 = 1040, at depth 4.
            var (width, height) = camera.SurfaceSize;
            root.SetParent(camera.Node, true);
            root.Position = camera.ScreenToWorldPoint(new Vector3(0.33f * width + 45, height - 40, StandDistance));
        }
        else doll.ScreenPosistion = DollScreenPoint();
        root.EulerAngles = new Vector3(0, 180, 0);
    }

    /// <summary>
    /// Resolves the controls by their paths in the screen's node tree. The three toggles and the
    /// two dialogs are dereferenced right here for their nodes, so their paths must exist; the
    /// affection panel, the doll camera and the effect node may be missing and are null-checked
    /// where used. Setting C.Panel lets the static PlaceDoll find this screen's camera.
    /// </summary>
    protected override void InitUIComponent()
    {
        Button_Back = _GetComponent<ButtonPointer>("_Button_Back");
        Toggle_Infomation = _GetComponent<Toggle>("ToggleGroup/_Toggle_Infomation");
        Toggle_Starroad = _GetComponent<Toggle>("ToggleGroup/_Toggle_Starroad");
        Toggle_Favorable = _GetComponent<Toggle>("ToggleGroup/_Toggle_Favorable");
        Button_SwitchLeft = _GetComponent<ButtonPointer>("_Button_SwitchLeft");
        Button_SwitchRight = _GetComponent<ButtonPointer>("_Button_SwitchRight");
        Image_Starroad = _GetComponent<Image>("_Image_Starroad");
        InfomationDialog = _GetComponent<ArtistInfomationDialog>("_InfomationComponent");
        StarroadDialog = _GetComponent<ArtistStarroadDialog>("_StarroadComponent");
        Button_Starroad_Disable = _GetComponent<ButtonPointer>("ToggleGroup/_Toggle_Starroad/_Starroad_Disable");
        Image_Red_Information = _GetComponent<Image>("ToggleGroup/_Toggle_Infomation/Image_Red_Infomation");
        Image_Red_Starroad = _GetComponent<Image>("ToggleGroup/_Toggle_Starroad/Image_Red_Starroad");
        Image_Red_SwitchRight = _GetComponent<Image>("Image_Red_SwitchRight");
        Image_Red_SwitchLeft = _GetComponent<Image>("_Button_SwitchLeft/Image_Red_SwitchLeft");
        Trans_InfomationToggle = Toggle_Infomation.Node;
        Trans_StarroadToggle = Toggle_Starroad.Node;
        Trans_FavorableToggle = Toggle_Favorable.Node;
        Trans_InfomationPanel = InfomationDialog.Node;
        Trans_StarroadPanel = StarroadDialog.Node;
        Trans_FavorablePanel = Node.Find("_FavorableComponent");
        m_ModelCamera = Node.Find("_ModelCamera")?.GetComponent<Camera>();
        C.Panel = this;
        GameObj_ef_ui_Artist = Node.Find("ef_ui_Artist");
        // The tabs and their dialogs exist from the start, so a hidden tab's dialog can be filled before it shows.
        InfomationDialog.EnsureCreated();
        StarroadDialog.EnsureCreated();
    }

    /// <summary>
    /// Each handler added here needs its counterpart in UnRegisterUIEvent. The Callback events are
    /// held outside the panel, so a handler left behind would go on calling a panel that has been
    /// taken down.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        if (Button_Back is { } back) back.OnButtonPointerClick += OnClickBackBtn;
        if (Button_SwitchLeft is { } l) l.OnButtonPointerClick += OnClickSwitchLeftBtn;
        if (Button_SwitchRight is { } r) r.OnButtonPointerClick += OnClickSwitchRightBtn;
        Toggle_Infomation?.OnValueChanged.AddListener(OnClickInformationToggle);
        Toggle_Starroad?.OnValueChanged.AddListener(OnClickStarroadToggle);
        Toggle_Favorable?.OnValueChanged.AddListener(OnClickFavorableToggle);
        if (Button_Starroad_Disable is { } lockCover) lockCover.OnButtonPointerClick += OnClickStarroadLock;
        Callback.ArtistInfoEvent += UpdateArtistInfo;
        Callback.ArtistUpdateLvEvent += RefreshArtistLvUpInfo;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_Back is { } back) back.OnButtonPointerClick -= OnClickBackBtn;
        if (Button_SwitchLeft is { } l) l.OnButtonPointerClick -= OnClickSwitchLeftBtn;
        if (Button_SwitchRight is { } r) r.OnButtonPointerClick -= OnClickSwitchRightBtn;
        Toggle_Infomation?.OnValueChanged.RemoveListener(OnClickInformationToggle);
        Toggle_Starroad?.OnValueChanged.RemoveListener(OnClickStarroadToggle);
        Toggle_Favorable?.OnValueChanged.RemoveListener(OnClickFavorableToggle);
        if (Button_Starroad_Disable is { } lockCover) lockCover.OnButtonPointerClick -= OnClickStarroadLock;
        Callback.ArtistInfoEvent -= UpdateArtistInfo;
        Callback.ArtistUpdateLvEvent -= RefreshArtistLvUpInfo;
        Unsubscribe();
    }

    /// <summary>
    /// These two handlers follow the enabled state rather than the registration of the controls.
    /// The flag keeps a repeated enable from attaching them twice, which would build the tab twice
    /// for one new artist.
    /// </summary>
    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        Callback.DropArtistEvent += SyncArtistInfo;
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent += OpenFun;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Callback.DropArtistEvent -= SyncArtistInfo;
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent -= OpenFun;
    }

    public override void Show() => Built = ShowAsync();

    /// <summary>
    /// Opens on the information tab in a fixed order: sort the artists, prepare a doll from that
    /// list, then fill the tab. If no step before the tab is filled has to wait, Show's own
    /// assignment comes last and Built is this opening task; otherwise the content task replaces it
    /// in Built.
    /// </summary>
    private async Task ShowAsync()
    {
        bool functionGuide = Game.Instance?.GameGuideData?.IsFunctionGuide == true;
        if (functionGuide) UIManager.Instance?.ShowGuideMask(true);
        base.Show();
        UpdateArtistInfoList();
        await CreateArtistDoll();
        // The screen may have been destroyed while the doll loaded, and everything below touches
        // its nodes.
        if (!Node) return;
        CameraManager.Instance?.ChangeModelCameraProjection(true);
        CameraManager.Instance?.SetModelCamereSzie(1.05f);
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, DollScreenPoint().X);
        // Set without notification because the handler is called by hand below. Resetting
        // _lastBuilt in between matters on reopening: if it still said InfomationDialog, that call
        // would return early and neither slide the tab in nor refresh its content.
        Toggle_Infomation?.SetIsOnWithoutNotify(true);
        isStarroadSelected = true;
        _lastBuilt = DialogType.None;
        SetRedUIFalse();
        OnClickInformationToggle(true);
        OpenFun(protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo);
        if (functionGuide)
        {
            await Runtime.Current.Delay(200);
            GuideHandOver();
        }
    }

    /// <summary>Hands the screen to the function guide, which lifts its marked controls.</summary>
    private static void GuideHandOver()
    {
        // Checked again although ShowAsync tested it before, as the guide may have ended during
        // the delay.
        if (Game.Instance?.GameGuideData is not { IsFunctionGuide: true }) return;
        GuideTips.Instance.panelName = "Artist";
        GuideTips.Instance.SetFunctionGuide(2);
    }

    /// <summary>
    /// Slides the star road out and clears the information dialog's artist id. _lastBuilt is left
    /// as it is, since ShowAsync resets it at the next opening.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        OnClickStarroadToggle(false);
        if (InfomationDialog is { } info) info.m_CurArtistId = 0;
        if (Game.Instance?.GameGuideData is { IsFunctionGuide: true }) GuideTips.Instance.RemoveLayer(false);
    }

    // ---- content ----

    public async Task ShowDialog()
    {
        // The order counts. ShowSwitchRedUI can light an arrow dot but not put it out, so all dots
        // go dark first; the scans must then run before the content, which reads the notice ids
        // and indexes they leave. With the affection tab chosen, neither branch applies and just
        // the dots are refreshed. The star road is started without being awaited, so the returned
        // task can finish before its doll is loaded.
        SetRedUIFalse();
        ShowRedInformation();
        ShowRedStarroad();
        ShowRedUI();
        if (m_CurDialogType == DialogType.InfomationDialog) await ShowArtistInfo();
        else if (m_CurDialogType == DialogType.StarroadDialog) _ = ShowArtistStarroad();
    }

    /// <summary>
    /// Null when the index lies past the end, as with an empty list (index 0, count 0), and the
    /// content methods then do nothing. A negative index is not caught here; Switch wraps it before
    /// storing it.
    /// </summary>
    private UIArtistInfo? Current => Callback.m_CurArtistIndex < List.Count ? List[Callback.m_CurArtistIndex] : null;

    /// <summary>
    /// The text, title and arrow dots are set before the first wait, so they appear at once and the
    /// doll follows when it has loaded.
    /// </summary>
    public async Task ShowArtistInfo()
    {
        if (Current is not { } info) return;
        ShowSwitchRedUI(info.BaseInfo.ArtistId, InformationNeedShowRedNoticeArtistId, InformationNeedShowRedNoticeArtistIndex);
        InfomationDialog?.SetArtistInfomation(info);
        IsShowArtistTitile(info);
        await ChangeArtistDoll(info.BaseInfo.ArtistId);
    }

    /// <summary>
    /// Hands the dialog a copy of the skin records, together with the star level and the worn skin
    /// of the current artist.
    /// </summary>
    public async Task ShowArtistStarroad()
    {
        if (Current is not { } info || StarroadDialog is not { } road) return;
        road.Enabled = true;
        ShowSwitchRedUI(info.BaseInfo.ArtistId, StarroadNeedShowRedNoticeArtistId, StarroadNeedShowRedNoticeArtistIndex);
        road.ShowSkinList(info.BaseInfo.ArtistSkinfos.ToList(), info.BaseInfo.ArtistId, info.BaseInfo.StarLevel, info.BaseInfo.SwearSkinId);
        await ChangeArtistDoll(info.BaseInfo.ArtistId);
        IsShowArtistTitile(info);
    }

    /// <summary>Lights the arrow towards the notice artist when it is another one: right when its index is higher.</summary>
    public void ShowSwitchRedUI(int artistId, int noticeArtistId, int noticeIndex)
    {
        Log.Info("needShowRedNoticeArtistId:" + noticeArtistId);
        // Id 0 means the scan found nobody. Each scan stops at its first match, so on that
        // artist's own page no arrow lights, even if a later artist also qualifies.
        if (noticeArtistId == 0 || noticeArtistId == artistId) return;
        // The direction follows the list order and ignores the wrap-around: at index 2, a notice
        // at index 5 lights the right arrow and one at index 0 the left.
        if (Callback.m_CurArtistIndex < noticeIndex) Image_Red_SwitchRight?.Node.SetActive(true);
        else Image_Red_SwitchLeft?.Node.SetActive(true);
    }

    public void SetRedUIFalse()
    {
        foreach (var image in new[] { Image_Red_Information, Image_Red_Starroad, Image_Red_SwitchRight, Image_Red_SwitchLeft }) image?.Node.SetActive(false);
    }

    public void ShowRedUI()
    {
        Image_Red_Information?.Node.SetActive(IsHomePanelShowArtistRedNotice1);
        Image_Red_Starroad?.Node.SetActive(IsHomePanelShowArtistRedNotice2);
    }

    /// <summary>
    /// The title image belongs to owned artists; for one not owned it is hidden and its old picture
    /// left in place.
    /// </summary>
    public void IsShowArtistTitile(UIArtistInfo info)
    {
        if (Image_Starroad is not { } image) return;
        image.Node.SetActive(info.IsActivated);
        if (info.IsActivated) ArtistTool.ShowArtistTitle(info.BaseInfo, image);
    }

    /// <summary>The star road is closed below the level of function row 6; without the row it stays open.</summary>
    public void OpenFun(PlayerData data)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == StarroadFunctionRow);
        if (row is null) Log.Warning("no function row " + StarroadFunctionRow + ": the star road is open");
        // Also runs on each player-data event while the screen is enabled, so a level gained
        // meanwhile lifts the cover. With a needed level of 10, level 9 keeps the cover and level
        // 10 removes it; player data without attributes counts as level 0.
        Button_Starroad_Disable?.Node.SetActive(row is not null && (data.Arrt?.Level ?? 0) < row.needLevel);
    }

    private void OnClickStarroadLock(PointerEventData e)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == StarroadFunctionRow);
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(LockTip, (row?.needLevel ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // ---- dolls ----

    private async Task CreateArtistDoll()
    {
        // Puts the player's main doll away so that it does not stand beside the artist's;
        // OnClickBackBtn shows it again.
        if (Player.Instance.MainDoll is ArtistDoll main)
        {
            main.EnablePersonCharacter(false);
            main.Hide();
        }
        // Fetches and poses the doll of the first artist in display order but leaves it hidden.
        // ChangeArtistDoll shows the doll of the artist actually chosen.
        if (List.Count == 0 || await Player.Instance.GetArtistDoll(List[0].BaseInfo.ArtistId) is not ArtistDoll doll) return;
        doll.EnablePersonCharacter(false);
        PlaceDoll(doll);
        if (doll.DollBodyAnimator is { } body)
        {
            body.Enabled = true;
            body.SetTrigger("Girl_Idl");
        }
        doll.SetFaceRuntimeAnimatorController(null);
        doll.Hide();
    }

    /// <summary>
    /// Swaps the shown doll: removes the star road's doll, hides the rest, fetches the wanted one,
    /// then shows, places and animates it and makes it draggable and touchable. Calls can overlap
    /// when the player switches quickly, so the current artist is compared after each wait.
    /// </summary>
    public async Task ChangeArtistDoll(int artistId)
    {
        StarroadDialog?.RemoveDoll();
        Log.Info("切換卡片藝人skinID:" + (ArtistTool.GetArtistInfo(artistId)?.BaseInfo.SwearSkinId ?? 0));
        HideAllDolls();
        if (await Player.Instance.GetArtistDoll(artistId) is not ArtistDoll doll) return;
        // A later switch has moved on: only the latest one's doll shows.
        if (!Node || Current?.BaseInfo.ArtistId != artistId) return;
        // Loading the body controller waits too, so the same check is needed again after it. The
        // idle trigger comes later because it needs this controller in place.
        await doll.AddBodyRuntimeAnimatorController("ArtistGirl");
        if (!Node || Current?.BaseInfo.ArtistId != artistId) return;
        doll.Show(true);
        PlaceDoll(doll);
        if (doll.DollBodyAnimator is { } body)
        {
            body.Enabled = true;
            body.SetTrigger("Girl_Idl");
        }
        doll.SetFaceRuntimeAnimatorController(null);
        // Each artist has its own character object, so the drag area must be pointed at the new
        // one after every switch. Inactive children are searched as well.
        if (Node.GetComponentInChildren<UIModelDrag>(includeInactive: true) is { } drag) drag.SetModelTarget(doll.CharacterObject);

        if (doll.CharacterObject is { } root)
        {
            // The box is what the touch ray in Update hits. It is reused if the doll already has
            // one, and enabled again because HideAllDolls turns it off. With centre height 0.8 and
            // size 1.6 it reaches from 0 to 1.6 above the doll's root.
            var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
            box.Enabled = true;
            box.Center = new Vector3(0, 0.8f, 0);
            box.Size = new Vector3(1, 1.6f, 1);
        }
    }

    /// <summary>
    /// Switches off the touch boxes along with the dolls, so that a hidden doll cannot catch the
    /// ray meant for the shown one.
    /// </summary>
    private static void HideAllDolls()
    {
        foreach (var d in Player.Instance.GetAllDoll())
        {
            d.Hide();
            if (d is ArtistDoll { CharacterObject: { } root } && root.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        }
    }

    /// <summary>
    /// Plays a voice when the doll is touched: a ray from the doll camera finds the model on the
    /// "Player" layer, the model's name finds its skin row, and that row's artist gives the list of
    /// voices.
    /// </summary>
    protected override void Update()
    {
        nowTime = Time.TimeSinceStart;
        if (!Input.GetMouseButtonDown(0)) return;
        if (m_ModelCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, Layers.GetMask("Player"))) return;
        string name = hit.Node.Name;
        // Matches the bare model name, dropping whatever follows a bracket: "abc(Clone)" becomes
        // "abc", while a name without a bracket stays whole.
        int cut = name.IndexOf('(');
        if (cut >= 0) name = name[..cut];
        var tables = ItemDataManager.InstanceOrNull;
        var skin = tables?.ArtistSkinData.DataList.FirstOrDefault(r => r.model == name);
        var artist = skin is null ? null : tables!.ArtistData.DataDic.GetValueOrDefault(skin.artistId);
        if (artist is null)
        {
            Log.Info("no artist for the touched model " + name);
            return;
        }
        // Touches closer than 5 to the last voice are ignored: after a voice at 12, a touch at
        // 16.9 is silent and one at 17 speaks. An artist without voices returns before lastTime is
        // written, so touching it does not start the pause.
        if (nowTime - lastTime < 5f || artist.interactSound is not { Length: > 0 } voices) return;
        lastTime = nowTime;
        SoundMnager.Instance?.StopSFX();
        ArtistTool.PlaySound(voices[Random.Shared.Next(voices.Length)]);
    }

    // ---- tabs, arrows and back ----

    public void OnClickInformationToggle(bool on)
    {
        // Turning off just slides the tab and its panel away; m_CurDialogType and _lastBuilt are
        // changed by the tab that is turned on.
        if (!on)
        {
            Slide(Trans_InfomationToggle, -45);
            Slide(Trans_InfomationPanel, 2600);
            return;
        }
        // A repeated "on" for the tab already filled would otherwise restart the slides and reload
        // the doll.
        if (_lastBuilt == DialogType.InfomationDialog) return;
        isStarroadSelected = false;
        _lastBuilt = DialogType.InfomationDialog;
        if (Trans_InfomationToggle is { } t) Tweens.Kill(t);
        Slide(Trans_InfomationToggle, -1);
        Slide(Trans_InfomationPanel, 960);
        Slide(Trans_StarroadToggle, -45);
        Slide(Trans_StarroadPanel, 2600);
        Slide(Trans_FavorableToggle, -45);
        Slide(Trans_FavorablePanel, 2600);
        StarroadDialog?.RemoveDoll();
        // Must be set before ShowDialog, which picks the content by it.
        m_CurDialogType = DialogType.InfomationDialog;
        Built = ShowDialog();
    }

    /// <summary>
    /// Works like the information tab's handler, and Hide also calls it with false to slide the
    /// road out. The old doll needs no removal here, because ChangeArtistDoll does that while the
    /// tab is filled.
    /// </summary>
    public void OnClickStarroadToggle(bool on)
    {
        if (!on)
        {
            Slide(Trans_StarroadToggle, -45);
            Slide(Trans_StarroadPanel, 2600);
            return;
        }
        if (_lastBuilt == DialogType.StarroadDialog) return;
        _lastBuilt = DialogType.StarroadDialog;
        Slide(Trans_StarroadToggle, -1);
        Slide(Trans_StarroadPanel, 960);
        Slide(Trans_InfomationToggle, -45);
        Slide(Trans_InfomationPanel, 2600);
        Slide(Trans_FavorableToggle, -45);
        Slide(Trans_FavorablePanel, 2600);
        m_CurDialogType = DialogType.StarroadDialog;
        isStarroadSelected = true;
        Built = ShowDialog();
    }

    /// <summary>The affection tab has no content; choosing it counts as the tab last built, so the tab chosen after it
    /// builds again instead of staying slid out and empty.</summary>
    public void OnClickFavorableToggle(bool on)
    {
        m_CurDialogType = DialogType.FavorableDialog;
        if (on)
        {
            Slide(Trans_FavorableToggle, 65);
            Slide(Trans_FavorablePanel, 960);
            Slide(Trans_InfomationToggle, -45);
            Slide(Trans_InfomationPanel, 2600);
            Slide(Trans_StarroadToggle, -45);
            Slide(Trans_StarroadPanel, 2600);
            StarroadDialog?.RemoveDoll();
            _lastBuilt = DialogType.FavorableDialog;
            // ShowDialog has no content for this tab, so this call just rescans and sets the two
            // tab dots.
            Built = ShowDialog();
        }
        else
        {
            Slide(Trans_FavorableToggle, 15);
            Slide(Trans_FavorablePanel, 1920);
        }
    }

    /// <summary>The tab whose content was built last: a tab turned on builds whenever it differs.</summary>
    private DialogType _lastBuilt;

    /// <summary>
    /// Moves a node along its local x axis and skips a node that was not found.
    /// </summary>
    private static void Slide(Node? node, float x)
    {
        if (node is not null) node.TweenLocalMoveX(x, SlideSeconds);
    }

    private void OnClickSwitchLeftBtn(PointerEventData e) => _ = Switch(-1);

    private void OnClickSwitchRightBtn(PointerEventData e) => _ = Switch(1);

    /// <summary>
    /// Steps to the neighbouring artist under the wait overlay; the finally block takes the overlay
    /// away even if the build throws.
    /// </summary>
    internal async Task Switch(int step)
    {
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            GameObj_ef_ui_Artist?.SetActive(false);
            StarroadDialog?.RemoveDoll();
            int count = List.Count, index = Callback.m_CurArtistIndex + step;
            // Wraps at both ends: with 5 artists, index 0 and step -1 gives -1 and so 4, while
            // index 4 and step 1 gives 5 and so 0. An empty list keeps index 0.
            Callback.m_CurArtistIndex = count == 0 ? 0 : index < 0 ? count - 1 : index > count - 1 ? 0 : index;
            await (Built = ShowDialog());
        }
        finally { UIManager.Instance?.ShowNetWait(false, false); }
    }

    private void OnClickBackBtn(PointerEventData e)
    {
        InfomationDialog?.InitEfUiArtistData();
        StarroadDialog?.RemoveDoll();
        // Must come before the main doll is shown, since it hides every doll the player holds, the
        // main one included.
        HideAllDolls();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(true);
        m_CurDialogType = DialogType.InfomationDialog;
        // The index outlives the screen, so without this the next opening would start at the
        // artist last viewed.
        Callback.m_CurArtistIndex = 0;
        Hide();
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }

    // ---- artist events ----

    public void UpdateArtistInfo(Message.ArtistBaseInfo record)
    {
        // Runs after a star-up or skin upgrade, when the model already holds the new record. The
        // open dialog takes the change first; the rebuild after it then repeats the notice scans,
        // whose result may differ now.
        if (m_CurDialogType == DialogType.InfomationDialog) InfomationDialog?.UpdateArtist(record.ArtistId);
        else if (m_CurDialogType == DialogType.StarroadDialog) StarroadDialog?.UpdateArtistSkin(record.ArtistId);
        Built = ShowDialog();
    }

    /// <summary>
    /// The level-up event is raised for an error answer as well, in which case the tab is rebuilt
    /// from the unchanged record.
    /// </summary>
    public void RefreshArtistLvUpInfo() => Built = ShowDialog();

    public void SyncArtistInfo(MessageID id, object message)
    {
        // Reacts to the new-artist message and ignores other ids. ShowDialog sorts the list again
        // just when it is null; the usual re-sort, with owned artists first, happens at the next
        // opening.
        if (id == MessageID.S2CCreateArtist) Built = ShowDialog();
    }
}
