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
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore;

/// <summary>
/// The hub shown after login and whenever the open-screen stack runs empty: the player's summary, the main doll
/// standing on the home backdrop and the entries to every feature. Entries with a level gate stay dimmed and
/// answer a tip until the player reaches the row's level; entries whose screen needs data first send the request
/// and open the screen when the answer arrives.
/// </summary>
public sealed partial class UIHomePanel : UIBasePanel
{
    /// <summary>How far the experience fill travels, in pixels, from empty to full.</summary>
    public const float ExpTravel = 206;

    /// <summary>The doll stands at this share of the screen's width.</summary>
    public const float DollXFactor = 0.28f;

    /// <summary>
    /// The doll's feet stand at this share of the screen's height above its bottom edge, on the backdrop's stage and
    /// above the chat strip at every screen size (a fixed number of pixels sank them into the strip on tall screens).
    /// </summary>
    public const float DollFootFactor = 0.21f;

    /// <summary>The screen point (from the top left) the doll's feet stand on, for a screen of this size.</summary>
    public static Vector2 DollFoot(float width, float height) => new(width * DollXFactor, height * (1 - DollFootFactor));

    public const string LevelTip = "需要角色等级达到<color=#eb29a0>{0}</color>级";
    public const string ClosedTip = "此功能暂未开放";

    private const int HallRow = 2, ShopRow = 3, ArtistRow = 4, AchieveRow = 7, RankingRow = 9;

    private Text? m_Text_PlayerName, m_Text_PlayerLevel, m_Text_Money, m_Text_Diamond;
    private Image? m_Image_Exp, m_Image_AvaterImage;
    private Camera? m_ModelCamera;
    private readonly Dictionary<string, ButtonPointer_Home> m_Buttons = new();

    /// <summary>The name of the add-diamond button beside the diamonds, as on the currency bar.</summary>
    public const string AddDiamondName = "_Button_AddDiamond";
    private ButtonPointer_Home? m_Button_AddDiamond;
    private readonly Dictionary<string, Node> m_RedDots = new();
    private Task? m_DollBuild;
    private bool m_Replies;

    /// <summary>Every entry button, by object name, with its path under the screen's root.</summary>
    public static readonly (string Name, string Path)[] Entries =
    [
        ("_Button_PlayerAvater", "TopMenu/topLeft/_Button_PlayerAvater"),
        ("_Button_Setting", "TopMenu/_Button_Setting"),
        ("_Button_ActivityCenter", "MainMenu/_Button_ActivityCenter"),
        ("_Button_Plot", "MainMenu/_Button_Plot"),
        ("_Button_Mall", "MainMenu/_Button_Mall"),
        ("_Button_CoffeeShop", "MainMenu/_Button_CoffeeShop"),
        ("_Button_Coliseum", "MainMenu/_Button_Coliseum"),
        ("_Button_Hall", "MainMenu/_Button_Hall"),
        ("_Button_Actor", "MainMenu/_Button_Actor"),
        ("_Button_Mail", "BottomMenu/BaseMenu/_Button_Mail"),
        ("_Button_Friend", "BottomMenu/BaseMenu/_Button_Friend"),
        ("_Button_Task", "BottomMenu/BaseMenu/_Button_Task"),
        ("_Button_Action", "BottomMenu/BaseMenu/_Button_Action"),
        ("_Button_Bag", "BottomMenu/BaseMenu/_Button_Bag"),
        ("_Button_Achieve", "BottomMenu/BaseMenu/_Button_Achieve"),
        ("_Button_Ranking", "BottomMenu/BaseMenu/_Button_Ranking"),
    ];

    /// <summary>The entries with a red dot and the function each shows news of (0: decided by its own state).</summary>
    public static readonly (string Button, int[] Functions)[] RedDots =
    [
        ("_Button_ActivityCenter", [16, 17, 18]),
        ("_Button_Action", [11]),
        ("_Button_Friend", [9]),
        ("_Button_Mail", [8]),
        ("_Button_Plot", [2]),
        ("_Button_Task", [10]),
        ("_Button_CoffeeShop", [4]),
        ("_Button_Achieve", [29]),
        ("_Button_Actor", []),
        ("_Button_Bag", []),
        ("_Button_Training", [22]),
        ("_Button_StarBible", [19]),
        // The first-recharge entry's dot has no news of its own: it stays off.
        ("_Button_FristRecharge", []),
    ];

    private sealed class Holder { public UIHomePanel? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static UIHomePanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    public override E_UItype UIType => E_UItype.Home;

    /// <summary>The running show sequence, for callers (tests) that want to see it end.</summary>
    public Task? Showing { get; private set; }

    /// <summary>The main doll's build, once started; a screen opened over the home waits for it before using the doll.</summary>
    public Task DollBuild => m_DollBuild ?? Task.CompletedTask;

    protected override void InitUIComponent()
    {
        Instance = this;
        m_Text_PlayerName = _GetComponent<Text>("TopMenu/topLeft/PalyerInfo/_Text_PlayerName");
        m_Text_PlayerLevel = _GetComponent<Text>("TopMenu/topLeft/PalyerInfo/_Text_PlayerLevel");
        m_Image_Exp = _GetComponent<Image>("TopMenu/topLeft/PalyerInfo/Exp/Image_Bg/Image/_Image_Exp");
        m_Text_Money = _GetComponent<Text>("TopMenu/Currency/Money/_Text_Number");
        m_Text_Diamond = _GetComponent<Text>("TopMenu/Currency/Diamond/_Text_Number");
        m_Button_AddDiamond = _GetComponent<ButtonPointer_Home>("TopMenu/Currency/Diamond/" + AddDiamondName);
        m_ModelCamera = _GetComponent<Camera>("_ModelCamera");
        foreach (var (name, path) in Entries)
        {
            if (_GetComponent<ButtonPointer_Home>(path) is not { } button) continue;
            m_Buttons[name] = button;
            if (button.Node.Find("_Image_Red") is { } dot) m_RedDots[name] = dot;
        }
        InitRightMenu();
        if (Node.Find("TopMenu/topLeft/_Button_PlayerAvater/Mask/_Image_AvaterImage") is { } portrait) m_Image_AvaterImage = portrait.GetComponent<Image>();
        ProtocolShare.ReceiveRequest.C2S_GetShareInfos();
    }

    /// <summary>The tint of the action entry, which has no screen yet: it stays grey.</summary>
    public static readonly Color ActionTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The engine's quality level the home sets when it first starts.</summary>
    public const int QualityLevel = 1;

    protected override void RegisterUIEvent()
    {
        // The entry's own picture is its clear touch area: its disc and icon take the tint.
        if (m_Buttons.TryGetValue("_Button_Action", out var action))
            foreach (var part in new[] { "Image_Disc", "Image_Disc/Image_Icon" })
                action.Node.Find(part)?.GetComponent<Image>()?.TweenColor(ActionTint, 0.1f);
        Application.QualityLevel = QualityLevel;
        foreach (var (name, button) in m_Buttons) button.OnButtonPointerClick += e => OnEntry(name, e);
        // The diamonds' plus does what the currency bar's does on other screens: the recharge screen in front.
        if (m_Button_AddDiamond is { } addDiamond) addDiamond.OnButtonPointerClick += UITopRecharge.ButtonPointerClick;
        RegisterRightMenu();
        Login.PlayerDataEvent += SetPlayerInfo;
        Login.RedNoticeEvent += ShowRedNotice;
        // The summary follows the player card's edits: a rename and a new head photo.
        protocol.ProtoclInformation.ClientCallBack.SendCallback.PlayerBoardDataEvent += SetPlayerInfo;
        protocol.ProtoclInformation.ClientCallBack.SendCallback.AlterAvaterE += LoadBgTexture;
        protocol.ProtoclRanking.SendCallback.OnBattleEvent += OnRankingLeaders;
        RegisterReplies();
    }

    protected override void UnRegisterUIEvent()
    {
        Login.PlayerDataEvent -= SetPlayerInfo;
        Login.RedNoticeEvent -= ShowRedNotice;
        protocol.ProtoclInformation.ClientCallBack.SendCallback.PlayerBoardDataEvent -= SetPlayerInfo;
        protocol.ProtoclInformation.ClientCallBack.SendCallback.AlterAvaterE -= LoadBgTexture;
        protocol.ProtoclRanking.SendCallback.OnBattleEvent -= OnRankingLeaders;
    }

    /// <summary>The leaders asked for by the ranking entry: while the hall is not open, they open it.</summary>
    private void OnRankingLeaders(MessageID id, IMessage message)
    {
        if (id == MessageID.S2CGetRankTopInfo && IsShow && !UIRankingPanel.isOpen) HallOpening = UIRankingPanel.OpenHall();
    }

    /// <summary>The last opening of the ranking hall (tests await it).</summary>
    public Task? HallOpening { get; private set; }

    public override void Show()
    {
        base.Show();
        protocol.ProtoclTask.SendCallback.AllowTopTips(true);
        Showing = ShowSequence();
    }

    public override void Hide()
    {
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        protocol.ProtoclTask.SendCallback.AllowTopTips(false);
        base.Hide();
    }

    private async Task ShowSequence()
    {
        var events = Game.Instance?.UIEventSystem;
        if (events is not null) events.Enabled = false;
        try
        {
            Node.SetAsFirstSibling();
            // The backgrounds are drawn over every camera, so the home hides them rather than cover its doll.
            UIManager.Instance?.HideBackgrounds();
            FitBackdrop();
            if (NetWorkManager.Instance is { } network) network.IsLogin = true;
            // A box or reward popup of the screen left behind does not stay over the home.
            MessageBox.HideMsg();
            Game.Instance?.HideRewardPopup();
            LoadBgTexture();
            SetPlayerInfo(Login.PlayerInfo);
            ShowRedNotice();
            GuideTargets.RegisterHome(Node);
            // The guide panel stays loaded over the home, so a function guide can start from here.
            if (!GuideTips.Instance.Exists && Game.Instance is { closeGuide: false }) UIManager.Instance?.ShowUIPanel(E_UItype.Guide, false);
            if (ProtocolAD.SendCallback.AdvertisementInfoList.Count == 0) ProtocolAD.ReceiveRequest.C2S_GetAdvertisementInfo();
            ActivityButtonShow();
        }
        finally
        {
            // Whatever failed above, the screen must answer touches again; nothing waits with touches off, so a
            // box raised while the doll builds (a lost connection) still answers.
            if (events is not null) events.Enabled = true;
        }
        try
        {
            if (Player.Instance.MainDoll is ArtistDoll doll)
            {
                // Another screen may have worn, moved or turned the doll: it comes back as the home shows it.
                doll.Show(true);
                TakeDoll(doll);
                await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
                // A screen opened over the home meanwhile has the doll now.
                if (!IsShow) return;
                PlaceDoll(doll);
                doll.DollBodyAnimator?.SetTrigger(Player.Instance.Gender == PlayerSex.Girl ? AnimationParameterName.Girl_Idle : AnimationParameterName.Boy_Idle);
                UIInformationPanel.Instance?.KeepOwnDollAside();
            }
            else await InitUserMainDoll();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("home: " + e.Message);
        }
        // A box raised while the doll was built stays: it came after the home began to show (a lost connection,
        // a play-time notice that ends the game) and the player must answer it.
        await ShowLoginNotice();
        _ = SoundMnager.Instance?.PlayBGM(SoundMnager.HomeMusic, true);
        if ((Login.PlayerInfo.Arrt?.Level ?? 0) > 2) Client.assets.delivery.AssetPath.CheckAllZip();
    }

    /// <summary>
    /// Opens the login notice once per login, after the tutorial, unless the player asked not to be reminded; the
    /// home hides under it.
    /// </summary>
    private async Task ShowLoginNotice()
    {
        if (Game.Instance?.GameGuideData is not { IsGuideEnd: true } guide) return;
        if (isGuideEnd)
        {
            guide.IsGuide = false;
            isGuideEnd = false;
        }
        if (Login.PlayerSettingInfo is not { AdvertNotice: 0 } || Login.HasShowAD || ClientHost.Current?.Options.LoginNotice == false) return;
        Login.HasShowAD = true;
        UIManager.Instance?.ShowNetWait(true, true);
        await Runtime.Current.Delay(100);
        UIManager.Instance?.ShowUIPanel(E_UItype.AD, true);
    }

    /// <summary>How far behind the camera the room behind the doll stands.</summary>
    public const float BackdropDistance = 15f;

    /// <summary>
    /// Stretches the room behind the doll over the model camera's whole view (a little beyond its edges), whatever
    /// the screen's shape and the canvas scale the camera's node inherits.
    /// </summary>
    private void FitBackdrop()
    {
        if (m_ModelCamera is not { } camera || camera.Node.Find("HomeStage") is not { } room) return;
        var low = camera.ViewportToWorldPoint(new Vector3(-0.02f, -0.02f, BackdropDistance));
        var high = camera.ViewportToWorldPoint(new Vector3(1.02f, 1.02f, BackdropDistance));
        var scale = camera.Node.LossyScale;
        room.Position = (low + high) / 2;
        room.LocalScale = new Vector3(Vector3.Distance(low, new Vector3(high.X, low.Y, low.Z)) / scale.X, Math.Abs(high.Y - low.Y) / scale.Y, 1);
    }

    /// <summary>Set by the tutorial when its last step has run; the next show ends the tutorial's flag.</summary>
    public bool isGuideEnd;

    public void SetGuideEnd() => isGuideEnd = true;

    /// <summary>The player's head photo, or the default portrait of the player's sex.</summary>
    public void LoadBgTexture()
    {
        if (m_Image_AvaterImage is not { } image) return;
        var info = Login.PlayerInfo;
        _ = PublicTools.GetHeadPhoto(info.HeadPhoto, info.PlayerId, image, Player.Instance.Gender);
    }

    /// <summary>Fills the summary from <paramref name="info"/> and re-dims the gated entries.</summary>
    public void SetPlayerInfo(PlayerData info)
    {
        int level = info.Arrt?.Level ?? 0;
        if (m_Text_PlayerName is { } name) name.Content = info.PlayerName;
        if (m_Text_PlayerLevel is { } lv) lv.Content = "LV" + level;
        if (m_Text_Money is { } money) money.Content = (info.Currency?.Coin ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_Text_Diamond is { } diamond) diamond.Content = (info.Currency?.Diamond ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_Image_Exp is { } bar)
        {
            var rows = ItemDataManager.InstanceOrNull?.ItemplayerLevelData.DataList ?? [];
            float x = ExpBarX(info.Arrt?.Exp ?? 0, level, rows.Select(static r => (r.id, r.exp)).ToList());
            var rect = bar.Node.GetComponent<RectTransform>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(x - ExpTravel, rect.AnchoredPosition.Y);
            bar.FillAmount = 1;
        }
        OpenFunction();
    }

    /// <summary>
    /// The experience bar's travel for <paramref name="exp"/> at <paramref name="level"/>: measured against the
    /// first row above the level with experience (rows by experience), kept within 0..<see cref="ExpTravel"/>;
    /// full at the top level or with no row to measure against.
    /// </summary>
    public static float ExpBarX(int exp, int level, IReadOnlyList<(int Id, int Exp)> rows)
    {
        var next = SearchLevelData(rows, level);
        if (next is not { Exp: > 0 } row) return ExpTravel;
        return Math.Clamp(exp / (float)row.Exp * ExpTravel, 0, ExpTravel);
    }

    /// <summary>The row the bar measures against: the first, by experience, above <paramref name="level"/> with
    /// experience; none past the top level.</summary>
    public static (int Id, int Exp)? SearchLevelData(IReadOnlyList<(int Id, int Exp)> rows, int level)
    {
        foreach (var row in rows.OrderBy(static r => r.Exp))
            if (row.Exp != 0 && row.Id > level) return row;
        return null;
    }

    /// <summary>Whether the player's level reaches the unlock row <paramref name="row"/> (no row: open).</summary>
    public static bool IsOpen(int row) =>
        (Login.PlayerInfo.Arrt?.Level ?? 0) >= NeedLevel(row);

    public static int NeedLevel(int row) =>
        ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == row)?.needLevel ?? 0;

    /// <summary>Passes when the gate is open; otherwise shows the level tip and answers false.</summary>
    public static bool PassGate(int row)
    {
        if (IsOpen(row)) return true;
        string tip = LocalizationString.GetLocalizationString(LevelTip).Replace("{0}", NeedLevel(row).ToString(System.Globalization.CultureInfo.InvariantCulture));
        TipsPanel.Instance?.ShowTip(tip);
        return false;
    }

    /// <summary>Dims the hall, mall and artist entries while their gate is closed; shows the lock and its level.</summary>
    public void OpenFunction()
    {
        foreach (var (name, row) in new[] { ("_Button_Hall", HallRow), ("_Button_Mall", ShopRow), ("_Button_Actor", ArtistRow), ("_Button_Achieve", AchieveRow), ("_Button_Ranking", RankingRow) })
        {
            if (!m_Buttons.TryGetValue(name, out var button)) continue;
            bool open = IsOpen(row);
            if (button.Node.Find("_Image_Lock") is { } lockNode)
            {
                lockNode.SetActive(!open);
                if (lockNode.Find("_Text_Level")?.GetComponent<Text>() is { } text) text.Content = "LV" + NeedLevel(row);
            }
            if (row is AchieveRow or RankingRow || button.Node.GetComponent<Image>() is not { } image) continue;
            if (open)
            {
                image.Color = Color.White;
            }
            else image.TweenColor(image.Color with { A = 0.5f }, 0.1f);
        }
    }

    /// <summary>Sets every red dot from the login's news list; the artist button's from the artist panel's two scans.</summary>
    public void ShowRedNotice()
    {
        var news = Login.RedNotice;
        foreach (var (button, functions) in RedDots)
            if (m_RedDots.TryGetValue(button, out var dot))
                dot.SetActive(button switch
                {
                    "_Button_Actor" => UIArtistPanel.ScanRedNotices(),
                    "_Button_Bag" => BagHoldsGiftPack(),
                    // The achievements wait for their unlock level, as their entry and their toast do: no news
                    // shows on the entry while it is locked.
                    "_Button_Achieve" => IsOpen(AchieveRow) && functions.Any(news.Contains),
                    _ => functions.Any(news.Contains),
                });
    }

    private static bool BagHoldsGiftPack()
    {
        protocol.ProtoclBag.SendCallback.IsObtainedGiftPackage();
        return protocol.ProtoclBag.SendCallback.HasPackage;
    }

    /// <summary>The red dot of <paramref name="button"/> is showing.</summary>
    public bool RedDotShown(string button) => m_RedDots.TryGetValue(button, out var dot) && dot.ActiveSelf;

    /// <summary>The main doll's build while it runs (it begins with the home's first show), else null.</summary>
    public Task? DollBuilding => m_DollBuild is { IsCompleted: false } running ? running : null;

    private async Task InitUserMainDoll()
    {
        if (m_DollBuild is { IsCompleted: false } running)
        {
            await running;
            return;
        }
        m_DollBuild = BuildMainDoll();
        await m_DollBuild;
    }

    private async Task BuildMainDoll()
    {
        if (CharacterManager.Instance is not { } manager) return;
        var ids = Cloth.GetClothByUUID(Cloth.GetCurrentGroup().ClothIds);
        if (ids.Count == 0 && Cloth.DefultClothList.TryGetValue(Player.Instance.Gender, out var defaults)) ids = defaults;
        var parts = ids.Where(id => protocol.ProtoclBag.SendCallback.FashionRow(id) is not null).Select(Cloth.GetDollAssem).ToArray();
        var doll = await manager.CreatePlayerDollAsync(parts, Player.Instance.Gender, false);
        if (doll?.CharacterObject is not { } root || Node == null) return;
        root.Name = Login.PlayerInfo.PlayerName;
        doll.AddPersonCharacterController();
        await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
        doll.EnablePersonCharacter(false);
        PlaceDoll(doll);
        TakeDoll(doll);
        Player.Instance.MainDoll = doll;
        doll.Show(IsShow);
        UIInformationPanel.Instance?.KeepOwnDollAside();
    }

    /// <summary>
    /// A dialogue played over the home (the tutorial's) takes the main doll for its own figure: at its end the doll
    /// stands on the home's backdrop again, as a show of the home puts it.
    /// </summary>
    public void TakeBackDoll()
    {
        if (!IsShow || Player.Instance.MainDoll is not ArtistDoll doll) return;
        doll.Show(true);
        TakeDoll(doll);
        PlaceDoll(doll);
        doll.DollBodyAnimator?.SetTrigger(Player.Instance.Gender == PlayerSex.Girl ? AnimationParameterName.Girl_Idle : AnimationParameterName.Boy_Idle);
    }

    /// <summary>Stands the doll at its place on the backdrop, under the model camera, facing the viewer.</summary>
    private void PlaceDoll(ArtistDoll doll)
    {
        if (m_ModelCamera is not { } camera || doll.CharacterObject is not { } root) return;
        var (width, height) = camera.SurfaceSize;
        var at = DollFoot(width, height);
        var foot = camera.ScreenToWorldPoint(new Vector3(at.X, at.Y, UIPreViewPanel.StandDistance));
        if (root.Parent != camera.Node) root.SetParent(camera.Node, true);
        root.Position = foot;
    }

    /// <summary>The screen's drag area turns the doll, which faces the viewer to begin with.</summary>
    private void TakeDoll(ArtistDoll doll)
    {
        if (DragModel is UIModelDrag drag) drag.SetModelTarget(doll.CharacterObject);
        else doll.EulerAngles = new Vector3(0, 180, 0);
    }

    private static void Send(MessageID id, IMessage message) =>
        NetWorkManager.Instance?.SendMsg(id, message.ToByteArray());

    /// <summary>Asks for a screen's data and opens it when the answer comes; a later request replaces the wait.</summary>
    private static void Fetch(MessageID request, IMessage message, MessageID answer, E_UItype screen, Action? onAnswer = null) =>
        FunctionJumpPanel.Await(request, message.ToByteArray(), answer, screen, onAnswer: onAnswer);

    private static void Open(E_UItype type) => UIManager.Instance?.ShowUIPanel(type, true);

    /// <summary>What each entry does when pressed.</summary>
    private void OnEntry(string name, PointerEventData? e)
    {
        switch (name)
        {
            case "_Button_Setting": Open(E_UItype.Setup); break;
            case "_Button_PlayerAvater": _ = UIInformationPanel.OpenCard(Login.PlayerInfo.PlayerId); break;
            case "_Button_ActivityCenter": Open(E_UItype.Activity); break;
            case "_Button_Bag": Open(E_UItype.Bag); break;
            case "_Button_Plot":
                EnableShare();
                Fetch(MessageID.C2SGetChapterList, new C2SGetChapterList(), MessageID.S2CGetChapterList, E_UItype.Plot); break;
            case "_Button_CoffeeShop":
                EnableShare();
                Fetch(MessageID.C2SGetDrawPrizeInfos, new C2SGetDrawPrizeInfos(), MessageID.S2CGetDrawPirzeInfos, E_UItype.CoffeeShop); break;
            case "_Button_Mall": if (PassGate(ShopRow)) Fetch(MessageID.C2SEnterMall, new C2SEnterMall(), MessageID.S2CSyncMallLimitInfo, E_UItype.Shop); break;
            case "_Button_Mail": Send(MessageID.C2SGetAllMail, new C2SGetAllMail()); break;
            case "_Button_Achieve": if (PassGate(AchieveRow)) Send(MessageID.C2SGetAllAchimentInfos, new C2SGetAllAchimentInfos()); break;
            case "_Button_Ranking": if (PassGate(RankingRow)) UIRankingPanel.Open(); break;
            case "_Button_Coliseum" or "_Button_Action": TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(ClosedTip)); break;
            case "_Button_Hall":
                // The casual games' "action" tweens (the room menus) run backwards, out of the way, as the hall opens.
                if (PassGate(HallRow)) Fetch(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList, E_UItype.LobbyRoom,
                    static () => Tweens.PlayBackward(UIWaitRoomPanel.ActionTweenId));
                break;
            case "_Button_Actor": if (PassGate(ArtistRow)) _ = OpenActor(); break;
            case "_Button_Friend":
                // The friend screen's opening data stays current until a logout or a lost connection.
                if (protocol.ProtoclFriend.SendCallback.m_HasGetFriendBaseInfo) Open(E_UItype.Friend);
                else
                {
                    Send(MessageID.C2SApplyFriendList, new C2SApplyFriendList());
                    Send(MessageID.C2SVitFriendList, new C2SVitFriendList());
                }
                break;
            case "_Button_Task":
                // The task list is fetched once a session; after that the screen opens at once.
                if (FunctionJumpPanel.HasTaskData) Open(E_UItype.Task);
                else Fetch(MessageID.C2SGetAllQuest, new C2SGetAllQuest(), MessageID.S2CGetAllQuest, E_UItype.Task);
                break;
        }
    }

    /// <summary>The story and the coffee shop may share their results: the share dialog is made ready first.</summary>
    private static void EnableShare()
    {
        if (UISharePanel.Instance is { } share) share.Enabled = true;
    }

    private static async Task OpenActor()
    {
        if (Player.Instance.MainDoll is null) await Runtime.Current.Delay(1000);
        Open(E_UItype.Artist);
    }

    /// <summary>The answers that open their screen whenever they come, home shown or not.</summary>
    private static readonly (MessageID Reply, E_UItype Screen)[] LifetimeReplies =
    [
        (MessageID.S2CVitFriendList, E_UItype.Friend),
        (MessageID.S2CGetBookInfos, E_UItype.StarBible),
        (MessageID.S2CGetAllAchimentInfos, E_UItype.Achievement),
    ];

    private void RegisterReplies()
    {
        if (m_Replies || NetWorkManager.Instance is not { } network) return;
        m_Replies = true;
        foreach (var (reply, screen) in LifetimeReplies)
            network.MessageEvent.AddFrameCallBack(reply, (_, _) =>
            {
                if (screen == E_UItype.Friend) protocol.ProtoclFriend.SendCallback.m_HasGetFriendBaseInfo = true;
                Open(screen);
            }, false);
    }
}
