using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The player card (<see cref="E_UItype.Information"/>): one player's ID card, artists and achievements under tabs,
/// with that player's doll beside the ID card. Opened with <see cref="ShowCardInfoDialog"/> and a player id; the card
/// is fetched anew on every opening (211, then 197), and a tab reuses the stored reply while it belongs to the player
/// on show. <see cref="IsOtherPlayer"/> is true exactly when the card is the local player's own.
/// </summary>
public sealed class UIInformationPanel : UIBasePanel, IPlayerCardScreen
{
    public enum InfomaitionDialogPanel { Null = 0, IDCardDialog = 1, ArtistDialog = 2, AchieveDialog = 3 }

    public const string ArtistTabPath = "uiPanel/artistcard";

    /// <summary>Where the doll stands across the screen, as a share of its width.</summary>
    public const float DollXFactor = 0.28f;

    /// <summary>The picture behind the doll, under the card's camera, and how far behind the camera it stands.</summary>
    public const string BackdropName = "ProfileStudio";

    public const float BackdropDistance = 15f;

    /// <summary>The picture at the bottom of the screen that shows what the doll's camera films.</summary>
    public const string DollViewName = "DollView";

    private sealed class Shared
    {
        public PlayerAvatar? PlayerAvatar;
        public Node? Camera;
        public ArtistDoll? Doll;
        // Counts the card doll's builds: only the latest one asked may keep its doll.
        public int DollBuild;
        public bool IsOtherPlayer = true;
        public readonly UICardInfoAvatar Card = new();
        public UIInformationPanel? Instance;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();
    private static Shared C => s_shared.Value!;

    public static PlayerAvatar? playerAvatar { get => C.PlayerAvatar; set => C.PlayerAvatar = value; }
    public static Node? m_Tran_Camera => C.Camera;
    public static ArtistDoll? m_AllDoll { get => C.Doll; set => C.Doll = value; }

    /// <summary>True exactly when the card on show is the local player's own (true before the first card).</summary>
    public static bool IsOtherPlayer { get => C.IsOtherPlayer; set => C.IsOtherPlayer = value; }

    /// <summary>The card on show, refilled from every card applied and patched by the edits' confirmations.</summary>
    public static UICardInfoAvatar m_CurCardInfoAvatar => C.Card;

    public static UIInformationPanel? Instance => C.Instance;

    public static PlayerData PlayerInfo => Player.Instance.PlayerInfo;

    public override E_UItype UIType => E_UItype.Information;

    public ButtonPointer? Button_Back, Button_Dress;
    public Toggle? Toggle_IDCard, Toggle_Artist, Toggle_Achievement, Toggle_Athletics;
    public Text? Text_IDCard, Text_Artist, Text_Achievement, Text_Athletics;
    public Node? Trans_IDCard, Trans_Artist, Trans_Achievement, Trans_Athletics;
    public Node? Trans_Obj_EditLabelDialog, Trans_Obj_EditLocationDialog, Trans_Obj_EditPlayerNameDialog, Trans_Obj_EditPlayerBirthdayDialog, Trans_Obj_EditHeadFrameDialog;
    public InformationIDCardDialog? m_InformationIDCardDialog;
    public long m_CurPlayerId;
    public List<UIArtistAvatar> m_ArtistInfo = new();
    public long Id;
    public long GetArtistInfoId;

    /// <summary>The last doll build (tests await it).</summary>
    public Task? DollBuilt { get; private set; }

    private InformationArtistDialog? _artistTab;
    private InformationAchievementDialog? _achievementTab;

    public const string AchievementTabPath = "uiPanel/Achievement_InfomationComponent";

    /// <summary>The last opening of the achievements tab.</summary>
    public Task? AchievementTabLoad { get; private set; }
    private RawImage? _dollView;
    private RenderTexture? _dollTexture;
    private Task? _artistTabLoad;

    protected override void InitUIComponent()
    {
        Button_Back = Node.Find("_Button_Back")?.GetComponent<ButtonPointer>();
        Button_Dress = Node.Find("_Button_Dress")?.GetComponent<ButtonPointer>();
        (Toggle_IDCard, Text_IDCard) = Tab("_Toggle_IDCard");
        (Toggle_Artist, Text_Artist) = Tab("_Toggle_Artist");
        (Toggle_Achievement, Text_Achievement) = Tab("_Toggle_Achievement");
        (Toggle_Athletics, Text_Athletics) = Tab("_Toggle_Athletics");
        Trans_IDCard = Node.Find("IDCard_InfomationComponent");
        Trans_Artist = Node.Find("Artist_InfomationComponent");
        Trans_Athletics = Node.Find("Athletics_InfomationComponent");
        Trans_Achievement = Node.Find("Achievement_InfomationComponent");
        Trans_Obj_EditPlayerBirthdayDialog = Node.Find("Obj_EditPlayerBirthdayDialog");
        Trans_Obj_EditLocationDialog = Node.Find("Obj_EditLocationDialog");
        Trans_Obj_EditHeadFrameDialog = Node.Find("Obj_EditHeadFrameDialog");
        Trans_Obj_EditPlayerNameDialog = Node.Find("Obj_EditPlayerNameDialog");
        Trans_Obj_EditLabelDialog = Node.Find("Obj_EditLabelDialog");
        C.Camera = Node.Find("Camera");
        _dollView = Node.Find(DollViewName)?.GetComponent<RawImage>();
        C.Instance = this;
        m_InformationIDCardDialog = Trans_IDCard?.GetComponent<InformationIDCardDialog>();
        m_InformationIDCardDialog?.EnsureCreated();
        foreach (var dialog in new[] { Trans_Obj_EditPlayerBirthdayDialog, Trans_Obj_EditLocationDialog, Trans_Obj_EditHeadFrameDialog, Trans_Obj_EditPlayerNameDialog, Trans_Obj_EditLabelDialog })
            dialog?.GetComponent<UIDialog>()?.EnsureCreated();
    }

    private (Toggle?, Text?) Tab(string name) =>
        (Node.Find("ToggleGroup/" + name)?.GetComponent<Toggle>(), Node.Find("ToggleGroup/" + name + "/Lable")?.GetComponent<Text>());

    protected override void RegisterUIEvent()
    {
        if (Button_Back is { } back) back.OnButtonPointerClick += OnClickBcakBtn;
        if (Button_Dress is { } dress) dress.OnButtonPointerClick += OnClickDressBtn;
        Toggle_IDCard?.OnValueChanged.AddListener(OnToggleIDCard);
        Toggle_Artist?.OnValueChanged.AddListener(OnToggleArtist);
        Toggle_Achievement?.OnValueChanged.AddListener(OnToggleAchievement);
        Toggle_Athletics?.OnValueChanged.AddListener(OnToggleAthletics);
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_Back is { } back) back.OnButtonPointerClick -= OnClickBcakBtn;
        if (Button_Dress is { } dress) dress.OnButtonPointerClick -= OnClickDressBtn;
        Toggle_IDCard?.OnValueChanged.RemoveListener(OnToggleIDCard);
        Toggle_Artist?.OnValueChanged.RemoveListener(OnToggleArtist);
        Toggle_Achievement?.OnValueChanged.RemoveListener(OnToggleAchievement);
        Toggle_Athletics?.OnValueChanged.RemoveListener(OnToggleAthletics);
    }

    protected override void OnEnable()
    {
        if (NetWorkManager.Instance is { } network) network.MessageEvent.AddNetEventCallBack(NetWorkEvent);
        Information.OnInfomationEvent += RefrshDialogPanelData;
        ProtoclAchievement.SendCallback.OnBattleEvent += OnAchievementEvent;
        ProtoclTitle.SendCallback.HideModelEvent += OnHideMainPalyer;
    }

    protected override void OnDisable()
    {
        if (NetWorkManager.Instance is { } network) network.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
        Information.OnInfomationEvent -= RefrshDialogPanelData;
        ProtoclAchievement.SendCallback.OnBattleEvent -= OnAchievementEvent;
        ProtoclTitle.SendCallback.HideModelEvent -= OnHideMainPalyer;
    }

    public override void Show()
    {
        base.Show();
        Node.SetAsLastSibling();
        // The backgrounds are drawn over every camera, so the card hides them and shows its own backdrop behind the doll.
        UIManager.Instance?.HideBackgrounds();
        FitDollView();
        FitBackdrop();
        // The task toast does not cover the card; it comes back as it was when the card goes.
        ProtoclTask.SendCallback.OpenTopTipsUI(false);
        KeepOwnDollAside();
        KeepScreenCamerasAside();
        // The card tab comes on; its label is set here too, as the first show comes before the tabs are listened to.
        if (Toggle_IDCard is { IsOn: false } id) id.IsOn = true;
        Label(Text_IDCard, "名片", true);
        // The tabs' labels start white but for the one on.
        Label(Text_Artist, "艺人", Toggle_Artist?.IsOn == true);
        Label(Text_Achievement, "成就", Toggle_Achievement?.IsOn == true);
        if (Text_Athletics is { } athletics) athletics.Content = Toggle_Athletics?.IsOn == true ? "<color=#FFA200>竞技</color>" : "<color=#FFFFFF>竞技</color>";
    }

    private bool _hidOwnDoll;

    /// <summary>
    /// While the card shows, the player's own doll is put aside: the home stays open under the card, and its doll
    /// (shown again by a home show or a build that ends meanwhile) would stand behind the card's. It comes back when
    /// the card closes onto the home.
    /// </summary>
    public void KeepOwnDollAside()
    {
        if (!IsShow || Player.Instance.MainDoll is not ArtistDoll own || own.CharacterObject is not { ActiveSelf: true }) return;
        own.Show(false);
        _hidOwnDoll = true;
    }

    private readonly List<Node> _camerasAside = [];

    /// <summary>
    /// The doll cameras of the screens under the card (the friend list's, with the friend's doll and the hall
    /// before it) stand where the card's camera stands, which would film their doll beside the card's own: they
    /// are put aside, with what they hold, while the card shows, and come back when it goes.
    /// </summary>
    private void KeepScreenCamerasAside()
    {
        if (UIManager.Instance is not { } ui) return;
        foreach (var panel in ui.PanelDic.Values)
        {
            if (ReferenceEquals(panel, this) || !panel || !panel.IsShow) continue;
            foreach (var camera in panel.Node.GetComponentsInChildren<Engine.Rendering.Camera>())
            {
                if (camera.TargetTexture is not null) continue;
                camera.Node.SetActive(false);
                _camerasAside.Add(camera.Node);
            }
        }
    }

    public override void Hide()
    {
        base.Hide();
        foreach (var camera in _camerasAside)
            if (camera) camera.SetActive(true);
        _camerasAside.Clear();
        if (_hidOwnDoll && Player.Instance.MainDoll is ArtistDoll own
            && UIManager.Instance?.PanelDic.TryGetValue(E_UItype.Home, out var home) == true && home.IsShow) own.Show(true);
        _hidOwnDoll = false;
        if (UIManager.Instance is { } ui) ui.isinformation = false;
        ProtoclTask.SendCallback.OpenTopTipsUI(ProtoclTask.SendCallback.IsTopTipsShow);
    }

    /// <summary>Opens the card of <paramref name="playerId"/>: its look (211), then its card (197), always asked anew.</summary>
    public void ShowCardInfoDialog(long playerId)
    {
        m_CurPlayerId = playerId;
        IsOtherPlayer = playerId == PlayerInfo.PlayerId;
        InformationArtistDialog.IsOtherPlayer = IsOtherPlayer;
        GetPlayerInfo(playerId);
        GetDialogData(InfomaitionDialogPanel.IDCardDialog);
    }

    /// <summary>The card screen of the UI manager, shown, with the card of <paramref name="playerId"/> asked for.</summary>
    public static async Task OpenCard(long playerId)
    {
        if (UIManager.Instance is not { } ui || playerId == 0) return;
        var panel = await ui.GetUIPanel<UIInformationPanel>(E_UItype.Information);
        if (panel is null) return;
        // The card lies over the screen it was opened from, which its back button shows again.
        await ui.TryShowUIPanel(E_UItype.Information, false);
        panel.ShowCardInfoDialog(playerId);
    }

    /// <summary>The doll's camera draws into a picture of the window's size, shown under the screen's parts.</summary>
    private void FitDollView()
    {
        if (_dollView is null || m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is not { } camera) return;
        int w = Math.Max(1, Engine.Hosting.Screen.Width), h = Math.Max(1, Engine.Hosting.Screen.Height);
        if (_dollTexture is null || _dollTexture.Width != w || _dollTexture.Height != h)
        {
            _dollTexture?.Release();
            _dollTexture = new RenderTexture(w, h) { Name = "CardDoll" };
        }
        camera.TargetTexture = _dollTexture;
        _dollView.Target = _dollTexture;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is { } camera && ReferenceEquals(camera.TargetTexture, _dollTexture)) camera.TargetTexture = null;
        _dollTexture?.Release();
        _dollTexture = null;
    }

    /// <summary>Stretches the backdrop over the camera's whole view (a little beyond its edges), whatever the screen's shape.</summary>
    private void FitBackdrop()
    {
        if (m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is not { } camera || camera.Node.Find(BackdropName) is not { } back) return;
        var low = camera.ViewportToWorldPoint(new Vector3(-0.02f, -0.02f, BackdropDistance));
        var high = camera.ViewportToWorldPoint(new Vector3(1.02f, 1.02f, BackdropDistance));
        var scale = camera.Node.LossyScale;
        back.Position = (low + high) / 2;
        back.LocalScale = new Vector3(Vector3.Distance(low, new Vector3(high.X, low.Y, low.Z)) / scale.X, Math.Abs(high.Y - low.Y) / scale.Y, 1);
    }

    public void GetPlayerInfo(long playerId) =>
        Request.Send(MessageID.C2SGetPlayerAvatar, new C2SGetPlayerAvatar { PlayerId = playerId });

    public void GetDialogData(InfomaitionDialogPanel which)
    {
        UIManager.Instance?.ShowNetWait(true, true);
        Log.Info("------UIInfomationPanel GetDialogData()----");
        switch (which)
        {
            case InfomaitionDialogPanel.IDCardDialog: Request.Send(MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = m_CurPlayerId }); break;
            case InfomaitionDialogPanel.ArtistDialog: Request.Send(MessageID.C2SArtistAvatar, new C2SArtistAvatar { PlayerId = m_CurPlayerId }); break;
            case InfomaitionDialogPanel.AchieveDialog: NetWorkManager.Instance?.SendMsg(MessageID.C2SGetAchivementInfo, new C2SGetAchivementInfo { PlayerId = m_CurPlayerId }.ToByteArray()); break;
        }
    }

    /// <summary>Shows the tab dialog of <paramref name="which"/> and hides the other two (the athletics tab stays as it is).</summary>
    public void ShowChildPanel(InfomaitionDialogPanel which)
    {
        Trans_IDCard?.SetActive(which == InfomaitionDialogPanel.IDCardDialog);
        Trans_Artist?.SetActive(which == InfomaitionDialogPanel.ArtistDialog);
        Trans_Achievement?.SetActive(which == InfomaitionDialogPanel.AchieveDialog);
    }

    public void RefrshDialogPanelData(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2CArtistAvatar: CallBackArtistInfo(); break;
            case MessageID.S2CCardInfoAvatar:
                // A card asked by another screen (the chat's like mark) is not the one on show.
                if (message is S2CCardInfoAvatar { PlayerId: var shown } && shown != m_CurPlayerId) break;
                CallBackCardInfo();
                DollBuilt = ShowMainDoll();
                break;
            case MessageID.S2CGetPlayerAvatar: CallBackPlayerInfo(); break;
        }
    }

    public void CallBackCardInfo()
    {
        Log.Info("----------CallBackCardInfo-------------");
        if (Information.CardInfoAvatar is not { } reply) return;
        m_CurCardInfoAvatar.Fill(reply);
        ProtoclTitle.SendCallback.m_CurrentTitleID = m_CurCardInfoAvatar.TitleID;
        if (m_InformationIDCardDialog is { } card)
        {
            card.ShowEditButton(IsOtherPlayer);
            card.Shown = card.ShowInfo(m_CurCardInfoAvatar);
            card.Show();
        }
        UIManager.Instance?.ShowNetWait(false, false);
        Id = reply.PlayerId;
    }

    public void CallBackArtistInfo()
    {
        m_ArtistInfo = new List<UIArtistAvatar>();
        UIManager.Instance?.ShowNetWait(false, false);
        if (Information.ArtistAvatar is not { ArtistAvatars.Count: > 0 } reply) return;
        foreach (var a in reply.ArtistAvatars) m_ArtistInfo.Add(UIArtistAvatar.From(a));
        InformationArtistDialog.GetArtistInfoList(m_ArtistInfo);
        _artistTab?.Show();
        GetArtistInfoId = m_CurPlayerId;
    }

    public void CallBackPlayerInfo()
    {
        Log.Info("----------CallBackPlayerInfo-------------");
        if (Information.PlayerAvatar is { PlayerAvatarInfo: { } avatar } && avatar.PlayerId == m_CurPlayerId) playerAvatar = avatar;
    }

    /// <summary>Builds the viewed player's doll from its look, with the controller of that player's own sex.</summary>
    public static async Task ShowMainDoll()
    {
        int build = ++C.DollBuild;
        if (m_AllDoll is { } old)
        {
            old.Hide();
            old.Destroy();
            m_AllDoll = null;
        }
        try
        {
            if (playerAvatar is not { } avatar || CharacterManager.Instance is not { } manager) throw new InvalidOperationException("no look received");
            var parts = avatar.ClothIds.Select(ProtoclCloth.SendCallback.GetDollAssem).ToArray();
            var sex = (PlayerSex)avatar.Sex;
            var doll = await manager.CreatePlayerDollAsync(parts, sex, false);
            if (doll?.CharacterObject is not { } root)
            {
                Log.Error("doll 未完成");
                return;
            }
            // A later card may have asked for another look meanwhile: only the newest build stays, whichever
            // finishes first.
            if (build != C.DollBuild || C.Instance is not { } panel || !panel.Node.ActiveInHierarchy)
            {
                doll.Destroy();
                return;
            }
            DestroyDoll();
            m_AllDoll = doll;
            root.Name = avatar.PlayerName;
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.NatrueGender(sex));
            // A newer build started during the wait has taken this doll down already.
            if (build != C.DollBuild) return;
            doll.EnablePersonCharacter(false);
            if (m_Tran_Camera?.GetComponent<Engine.Rendering.Camera>() is { } camera)
            {
                // The doll stands on the left of the card whatever the screen's shape, as the camera sees it.
                var (width, height) = camera.SurfaceSize;
                root.SetParent(camera.Node, true);
                root.Position = camera.ScreenToWorldPoint(new Vector3(width * DollXFactor, height - 70, UIPreViewPanel.StandDistance));
            }
            doll.EulerAngles = new Vector3(0, 180, 0);
            if (panel.Toggle_IDCard?.IsOn == true) doll.Show(true);
            if (panel.DragModel is UIModelDrag drag) drag.SetModelTarget(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("card doll: " + e.Message);
        }
    }

    public void OnHideMainPalyer(bool show) => m_AllDoll?.Show(show);

    private void NetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected) return;
        Hide();
        InformationArtistDialog.DestoryArtistDoll();
        DestroyDoll();
    }

    private static void DestroyDoll()
    {
        if (m_AllDoll is not { } doll) return;
        doll.Hide();
        doll.Destroy();
        m_AllDoll = null;
    }

    /// <summary>A tab's label: orange while on, white while off; the card tab's orange is written in lower case.</summary>
    public static string LabelText(string word, bool on) =>
        (on ? word == "名片" ? "<color=#ffa200>" : "<color=#FFA200>" : "<color=#FFFFFF>") + LocalizationString.GetLocalizationString(word) + "</color>";

    private static void Label(Text? text, string word, bool on)
    {
        if (text is not null) text.Content = LabelText(word, on);
    }

    private void OnToggleIDCard(bool on)
    {
        Label(Text_IDCard, "名片", on);
        if (!on) return;
        m_AllDoll?.Show(true);
        InformationArtistDialog.HideArtistDoll();
        ShowChildPanel(InfomaitionDialogPanel.IDCardDialog);
        if (m_CurPlayerId != Id) GetDialogData(InfomaitionDialogPanel.IDCardDialog);
        else if (Information.CardInfoAvatar is not null) CallBackCardInfo();
    }

    private void OnToggleArtist(bool on)
    {
        Label(Text_Artist, "艺人", on);
        if (!on) return;
        m_AllDoll?.Show(false);
        ShowChildPanel(InfomaitionDialogPanel.ArtistDialog);
        _artistTabLoad = OpenArtistTab();
    }

    /// <summary>The artists tab is a piece of its own: loaded into its place the first time, then fetched or served from the stored reply.</summary>
    private async Task OpenArtistTab()
    {
        if (_artistTab is null && Trans_Artist is { } place && AssetLoadManager.Instance is { } assets)
        {
            var template = await assets.LoadAssetAsync<Node>(ArtistTabPath);
            if (template is null || _artistTab is not null) return;
            var tab = Node.Instantiate(template, place);
            tab.SetActive(true);
            _artistTab = tab.Find("InformationArtistDialog")?.GetComponent<InformationArtistDialog>();
        }
        if (Toggle_Artist?.IsOn != true) return;
        if (m_CurPlayerId != GetArtistInfoId) GetDialogData(InfomaitionDialogPanel.ArtistDialog);
        else CallBackArtistInfo();
    }

    private void OnToggleAchievement(bool on)
    {
        Label(Text_Achievement, "成就", on);
        if (!on) return;
        m_AllDoll?.Show(true);
        InformationArtistDialog.HideArtistDoll();
        ShowChildPanel(InfomaitionDialogPanel.AchieveDialog);
        AchievementTabLoad = OpenAchievementTab();
    }

    /// <summary>The achievements tab piece: loaded into its place the first time; every showing asks for the viewed player's summary (313).</summary>
    private async Task OpenAchievementTab()
    {
        if (_achievementTab is null && Trans_Achievement?.Find("_Place") is { } place && AssetLoadManager.Instance is { } assets)
        {
            var template = await assets.LoadAssetAsync<Node>(AchievementTabPath);
            if (template is null) return;
            // A showing that came back while an earlier one was still loading finds the piece made: it still asks.
            if (_achievementTab is null)
            {
                var tab = Node.Instantiate(template, place);
                tab.SetActive(true);
                _achievementTab = tab.GetComponent<InformationAchievementDialog>();
                _achievementTab?.EnsureCreated();
            }
        }
        if (Toggle_Achievement?.IsOn != true || _achievementTab is null) return;
        GetDialogData(InfomaitionDialogPanel.AchieveDialog);
    }

    /// <summary>A summary of the viewed player fills the achievements tab.</summary>
    private void OnAchievementEvent(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CGetAchivementInfo && message is S2CGetAchivementInfo summary && summary.PlayerId == m_CurPlayerId) _achievementTab?.ShowAchieveInformation();
    }

    private void OnToggleAthletics(bool on)
    {
        if (Text_Athletics is { } text) text.Content = on ? "<color=#FFA200>竞技</color>" : "<color=#FFFFFF>竞技</color>";
    }

    private void OnClickDressBtn(PointerEventData e) { }

    private void OnClickBcakBtn(PointerEventData e) => Close();

    /// <summary>Closes the card as its back button does: its dolls gone, the screen under it shown again.</summary>
    public void Close()
    {
        GetArtistInfoId = 0;
        try
        {
            foreach (var doll in Player.Instance.GetAllDoll()) doll.Hide();
            InformationArtistDialog.DestoryArtistDoll();
            DestroyDoll();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Info("card close: " + ex.Message);
        }
        Hide();
        ShowChildPanel(InfomaitionDialogPanel.Null);
    }
}
