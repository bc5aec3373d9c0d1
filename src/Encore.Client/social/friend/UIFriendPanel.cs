using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>A screen that shows a player's card by id (the profile's player card).</summary>
public interface IPlayerCardScreen
{
    void ShowCardInfoDialog(long playerId);
}

/// <summary>
/// The friend screen: four tabs down the right (friends, recommendations and search, applications, blacklist) with
/// their red dots, the page of the tab, the gift overlay, the chat strip and the back button, which leads to the
/// screen it came from or, opened over a wait room, back into the room.
/// </summary>
public sealed class UIFriendPanel : UIBasePanel
{
    /// <summary>The row every page is filled from, kept hidden under the panel.</summary>
    public const string RowTemplate = "FriendItem";

    public override E_UItype UIType => E_UItype.Friend;

    private ButtonPointer? m_Button_FriendList, m_Button_Query, m_Button_Apply, m_Button_BlackList, m_Top_Back_Btn;
    private Node? m_FriendListImage, m_QueryImage, m_ApplyImage, m_BlackListImage;
    private Toggle? m_Friend_Toggle;
    private Node? m_FriendListRed, m_ApplyRed;
    private Node? m_FriendListContent, m_FriendQueryContent, m_FriendApplyContent, m_BlackListContent, m_GetVitPanel;
    private FriendListContent? m_FriendListCtrl;
    private FriendOtherContent? m_OtherListCtrl;

    public FriendListContent? ListPage => m_FriendListCtrl;

    public FriendOtherContent? OtherPages => m_OtherListCtrl;

    /// <summary>The running back-out, for callers (tests) that want to see it end.</summary>
    public Task? Leaving { get; private set; }

    protected override void InitUIComponent()
    {
        m_Button_FriendList = Node.Find("Right/SubTag/_Button_FriendList")?.GetComponent<ButtonPointer>();
        m_Button_Query = Node.Find("Right/SubTag/_Button_Query")?.GetComponent<ButtonPointer>();
        m_Button_Apply = Node.Find("Right/SubTag/_Button_Apply")?.GetComponent<ButtonPointer>();
        m_Button_BlackList = Node.Find("Right/SubTag/_Button_BlackList")?.GetComponent<ButtonPointer>();
        m_FriendListImage = Node.Find("Right/SubTag/_Button_FriendList/mask_Image/_Image");
        m_QueryImage = Node.Find("Right/SubTag/_Button_Query/mask_Image/_Image");
        m_ApplyImage = Node.Find("Right/SubTag/_Button_Apply/mask_Image/_Image");
        m_BlackListImage = Node.Find("Right/SubTag/_Button_BlackList/mask_Image/_Image");
        m_Friend_Toggle = Node.Find("Right/SubTag/_Button_FriendList")?.GetComponent<Toggle>();
        m_FriendListRed = Node.Find("Right/SubTag/_Button_FriendList/_RedImage");
        m_ApplyRed = Node.Find("Right/SubTag/_Button_Apply/_RedImage");
        m_FriendListContent = Node.Find("_FriendListContent");
        m_FriendQueryContent = Node.Find("_FriendQueryContent");
        m_FriendApplyContent = Node.Find("_FriendApplyContent");
        m_BlackListContent = Node.Find("_BlackListContent");
        m_GetVitPanel = Node.Find("_GetVitPanel");
        m_Top_Back_Btn = Node.Find("Top/_Top_Back_Btn")?.GetComponent<ButtonPointer>();
        m_FriendListCtrl = m_FriendListContent?.GetComponent<FriendListContent>();
        m_FriendListCtrl?.EnsureCreated();
        m_OtherListCtrl = Node.GetComponent<FriendOtherContent>();
        m_OtherListCtrl?.EnsureCreated();
        // The row template and the chat strip's template stay out of sight.
        Node.Find(RowTemplate)?.SetActive(false);
    }

    private IEnumerable<(ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)> Buttons =>
    [
        (m_Button_FriendList, OnClickFriendListBtn), (m_Button_Query, OnClickQueryBtn), (m_Button_Apply, OnClickApplyBtn),
        (m_Button_BlackList, OnClickBlackListBtn), (m_Top_Back_Btn, OnClickBack),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick += handler;
        Friends.OnBattleEvent += OnBattleEvent;
        Friends.RefreshFriendRedNoticeEvent += RefreshRedNotice;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Friends.OnBattleEvent -= OnBattleEvent;
        Friends.RefreshFriendRedNoticeEvent -= RefreshRedNotice;
    }

    public override void Show()
    {
        base.Show();
        // The shared backgrounds are drawn over every camera and would hide the friend's doll: the panel's own camera
        // films its backdrop behind the doll instead.
        UIManager.Instance?.HideBackgrounds();
        FitBackdrop();
        _ = LoadBackdrop();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        Friends.CurrentPageType = FriendSubtype.FriendList;
        m_OtherListCtrl?.CloseItemMenu();
        if (m_Friend_Toggle is not null) m_Friend_Toggle.IsOn = true;
        ShowFriendPage(FriendSubtype.FriendList);
        RefreshRedNotice();
    }

    /// <summary>Stretches the backdrop over the doll camera's whole view.</summary>
    private void FitBackdrop()
    {
        if (Node.Find("_ModelCamera")?.GetComponent<Camera>() is not { } camera || camera.Node.Find("Backdrop") is not { } backdrop) return;
        var (width, height) = camera.SurfaceSize;
        float units = camera.Node.LossyScale.Y is > 0 and var s ? s : 1f;
        float h = camera.OrthographicSize * 2 / units, w = h * width / Math.Max(1, height);
        backdrop.LocalScale = new System.Numerics.Vector3(w * 1.02f, h * 1.02f, backdrop.LocalScale.Z);
    }

    /// <summary>The hall picture on the backdrop, once; the backdrop keeps its plain colour when it does not load.</summary>
    private async Task LoadBackdrop()
    {
        if (Node.Find("_ModelCamera/Backdrop")?.GetComponent<MeshRenderer>()?.Material is not { MainTexture: null } material) return;
        var texture = AssetLoadManager.Instance is { } assets ? await assets.LoadAssetAsync<Texture2D>(UILobbyPanel.BackgroundTexture) : null;
        if (texture is null) return;
        material.MainTexture = texture;
        material.Color = new Color(0.78f, 0.74f, 0.9f, 1f);
    }

    public override void Hide()
    {
        base.Hide();
        Friends.m_FriendSelectItemID = 0;
        m_FriendListCtrl?.DestoryFriendModel();
        Friends.CurrentPageType = FriendSubtype.FriendList;
        // The next opening asks for every friend's look again.
        Friends.m_FriendModelDic.Clear();
    }

    public void ShowFriendPage(FriendSubtype page)
    {
        m_GetVitPanel?.SetActive(false);
        foreach (var highlight in new[] { m_FriendListImage, m_QueryImage, m_ApplyImage, m_BlackListImage }) highlight?.SetActive(false);
        Friends.m_FriendSelectItemID = 0;
        (page switch
        {
            FriendSubtype.FriendList => m_FriendListImage,
            FriendSubtype.FriendQuery => m_QueryImage,
            FriendSubtype.FriendApply => m_ApplyImage,
            FriendSubtype.BlackList => m_BlackListImage,
            _ => null,
        })?.SetActive(true);
        m_FriendListContent?.SetActive(page == FriendSubtype.FriendList);
        m_FriendQueryContent?.SetActive(page == FriendSubtype.FriendQuery);
        m_FriendApplyContent?.SetActive(page == FriendSubtype.FriendApply);
        m_BlackListContent?.SetActive(page == FriendSubtype.BlackList);
        m_FriendListCtrl?.FriendModelShow(page == FriendSubtype.FriendList);
        switch (page)
        {
            case FriendSubtype.FriendList:
                m_FriendListCtrl?.ShowFriendListPage();
                Friends.ClearRedNotice(FriendRedType.eFriendList);
                break;
            case FriendSubtype.FriendQuery: m_OtherListCtrl?.ShowRecommendPage(); break;
            case FriendSubtype.FriendApply:
                m_OtherListCtrl?.ShowApplyListPage();
                Friends.ClearRedNotice(FriendRedType.eApplyList);
                break;
            case FriendSubtype.BlackList: m_OtherListCtrl?.ShowBlackListPage(); break;
        }
    }

    public void RefreshRedNotice()
    {
        m_FriendListRed?.SetActive(Friends.m_RedList.Contains((int)FriendRedType.eFriendList));
        m_ApplyRed?.SetActive(Friends.m_RedList.Contains((int)FriendRedType.eApplyList));
    }

    /// <summary>The query page opens on its list (165) and the application page on its own (167) when it was not yet known.</summary>
    public void OnBattleEvent(MessageID id, object message)
    {
        if (!Node.ActiveSelf) return;
        if (id == MessageID.S2CFindFriendList && Friends.CurrentPageType == FriendSubtype.FriendQuery) ShowFriendPage(FriendSubtype.FriendQuery);
        else if (id == MessageID.S2CApplyFriendList && Friends.CurrentPageType == FriendSubtype.FriendApply) ShowFriendPage(FriendSubtype.FriendApply);
    }

    public void OnClickFriendListBtn(PointerEventData? e)
    {
        if (Friends.CurrentPageType == FriendSubtype.FriendList) return;
        Friends.CurrentPageType = FriendSubtype.FriendList;
        ShowFriendPage(FriendSubtype.FriendList);
    }

    public void OnClickBlackListBtn(PointerEventData? e)
    {
        if (Friends.CurrentPageType == FriendSubtype.BlackList) return;
        Friends.CurrentPageType = FriendSubtype.BlackList;
        ShowFriendPage(FriendSubtype.BlackList);
    }

    /// <summary>New recommendations are asked for once; the page shows when they arrive.</summary>
    public void OnClickQueryBtn(PointerEventData? e)
    {
        if (Friends.CurrentPageType == FriendSubtype.FriendQuery) return;
        Friends.CurrentPageType = FriendSubtype.FriendQuery;
        ProtoclFriend.ReceiveRequest.C2SFindFriendList(MessageID.C2SFindFriendList, new C2SFindFriendList().ToByteArray());
    }

    public void OnClickApplyBtn(PointerEventData? e)
    {
        if (Friends.CurrentPageType == FriendSubtype.FriendApply) return;
        Friends.CurrentPageType = FriendSubtype.FriendApply;
        if (Friends.m_ApplyListDic is not null) ShowFriendPage(FriendSubtype.FriendApply);
        else ProtoclFriend.ReceiveRequest.C2SApplyFriendList(MessageID.C2SApplyFriendList, new C2SApplyFriendList().ToByteArray());
    }

    public void OnClickBack(PointerEventData? e) => Leaving = Back();

    private async Task Back()
    {
        Hide();
        if (UIManager.Instance is not { } ui) return;
        if (!UIWaitRoomPanel.IsLobbyFunction)
        {
            ui.ShowUIPanel(ui.PopOpenUI(), true);
            return;
        }
        var room = await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom);
        room?.BackLobbyPanel(EOpenPanelType.eFriends);
        ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
    }

    /// <summary>Asks for what the screen opens on (applications, gifts); the home opens it when the gifts (171) arrive.</summary>
    public static void AskOpeningData()
    {
        ProtoclFriend.ReceiveRequest.C2SApplyFriendList(MessageID.C2SApplyFriendList, new C2SApplyFriendList().ToByteArray());
        ProtoclFriend.ReceiveRequest.GetFriendData();
    }

    /// <summary>Opens the player card of <paramref name="playerId"/> over the friend screen, as the profile screen shows it.</summary>
    public static async Task OpenCard(long playerId)
    {
        if (playerId == 0 || UIManager.Instance is not { } ui) return;
        if (await ui.GetUIPanel<UIDialog>(E_UItype.Information) is not IPlayerCardScreen card) return;
        // The card lies over the friend screen, which its back button shows again.
        if (!await ui.TryShowUIPanel(E_UItype.Information, false)) return;
        card.ShowCardInfoDialog(playerId);
    }
}
