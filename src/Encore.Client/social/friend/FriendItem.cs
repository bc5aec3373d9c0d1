/*
 * Keeps a reusable friend row in step with the record it was last filled from. PooledRow hands a
 * page its row, then InitFriendListItem or InitVitListItem sets the page kind, the record and the
 * player id that later methods read. The action buttons only send a request carrying that id; the
 * row changes when an answer or push reaches RefreshItem through the static friend event, or when
 * its page fills it again. That event is hooked in OnEnable and dropped in OnDisable, so a
 * disabled row misses pushes and relies on the next fill.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.UI;
using Google.Protobuf;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>
/// One row of any friend page: head picture, name, level and online state, and the buttons of the page it was built
/// for (send vitality, apply, accept and refuse, remove from the blacklist, collect a gift). While shown it follows
/// the friend pushes about its player (online state, name, level, head photo) and the vitality answers.
/// </summary>
public sealed class FriendItem : UIDialog
{
    /// <summary>Row i of a pool, made from <paramref name="template"/> under the grid when the pool is shorter; shown at scale 1.</summary>
    public static FriendItem? PooledRow(FriendItem? template, List<FriendItem> pool, int i, UIItemTable? grid)
    {
        // Grows the pool by one row at most, so callers must ask for i in order from 0: with 3
        // rows pooled, i = 3 adds the fourth, while i = 5 would add one and then index past the
        // end.
        if (i >= pool.Count)
        {
            if (template is null || grid is null) return null;
            var copy = Node.Instantiate(template.Node, grid.Node, keepWorld: false);
            var item = copy.GetComponent<FriendItem>()!;
            item.EnsureCreated();
            pool.Add(item);
        }
        var row = pool[i];
        row.Node.SetParent(grid!.Node, false);
        row.Node.LocalScale = System.Numerics.Vector3.One;
        row.Node.SetActive(true);
        return row;
    }

    public const string OnlineText = "在线", SendText = "赠送体力", SentText = "已赠送";

    public ButtonPointer? m_ButtonPointer;
    private Node? m_Select;
    private Image? m_PlayerIcon;
    private Text? m_Name, m_LevelNum, m_State, m_Text, m_VitValue;
    private Node? m_Button_SendGift, m_Button_GetGift;
    private ButtonPointer? m_SendGiftImage, m_GetGiftImage;
    private ButtonPointer? m_Button_Apply, m_Button_Accept, m_Button_Refuse, m_Button_Delete;

    private readonly DisplayTime timeShow = new();

    /// <summary>The player the row shows (0 until filled).</summary>
    public long m_FriendPlayerID { get; private set; }

    /// <summary>
    /// Set by each fill and checked by RefreshSendVitBtn and RefreshGetVitBtn, which do nothing on
    /// a row of another kind.
    /// </summary>
    public FriendSubtype m_CurrentSubType { get; private set; }

    /// <summary>
    /// The very object the page passed in, not a copy, so RefreshHeadPhoto writes through to the
    /// page's record. A fill without a record puts an empty one here.
    /// </summary>
    public FriendBase friendBase { get; private set; } = new();

    /// <summary>The row's click handler, replaced by the page that fills the row (never hooked twice).</summary>
    private Action<FriendItem>? _rowClick;

    protected override void InitUIComponent()
    {
        // Paths are relative to the row's node. A missing child leaves its field null and later
        // code skips it, so a template may lack parts.
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
        m_Select = Node.Find("_Select");
        m_PlayerIcon = Node.Find("_PlayIconMask/_PlayerIcon")?.GetComponent<Image>();
        m_Name = Node.Find("_Name")?.GetComponent<Text>();
        m_LevelNum = Node.Find("_LevelNum")?.GetComponent<Text>();
        m_State = Node.Find("_State")?.GetComponent<Text>();
        m_Text = Node.Find("_Button_SendGift/_Text")?.GetComponent<Text>();
        m_VitValue = Node.Find("_Button_GetGift/_Text_Number")?.GetComponent<Text>();
        m_Button_SendGift = Node.Find("_Button_SendGift");
        m_Button_GetGift = Node.Find("_Button_GetGift");
        m_SendGiftImage = Node.Find("_Button_SendGift/_Image")?.GetComponent<ButtonPointer>();
        m_GetGiftImage = Node.Find("_Button_GetGift/_Image")?.GetComponent<ButtonPointer>();
        m_Button_Apply = Node.Find("_Button_Apply")?.GetComponent<ButtonPointer>();
        m_Button_Accept = Node.Find("_Button_Accept")?.GetComponent<ButtonPointer>();
        m_Button_Refuse = Node.Find("_Button_Refuse")?.GetComponent<ButtonPointer>();
        m_Button_Delete = Node.Find("_Button_Delete")?.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        // These three are hooked here, the other four buttons in OnEnable. Each += needs its -= in
        // the paired method, or a second hook-up would make one click run its handler twice.
        if (m_ButtonPointer is not null) m_ButtonPointer.OnButtonPointerClick += OnClickRow;
        if (m_SendGiftImage is not null) m_SendGiftImage.OnButtonPointerClick += OnClickSendVit;
        if (m_GetGiftImage is not null) m_GetGiftImage.OnButtonPointerClick += OnClickGetVit;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_ButtonPointer is not null) m_ButtonPointer.OnButtonPointerClick -= OnClickRow;
        if (m_SendGiftImage is not null) m_SendGiftImage.OnButtonPointerClick -= OnClickSendVit;
        if (m_GetGiftImage is not null) m_GetGiftImage.OnButtonPointerClick -= OnClickGetVit;
    }

    protected override void OnEnable()
    {
        // Comes first because the hooks below skip null fields: a button not yet looked up would
        // silently stay without a handler.
        EnsureCreated();
        Friends.OnBattleEvent += RefreshItem;
        if (m_Button_Apply is not null) m_Button_Apply.OnButtonPointerClick += OnClickApply;
        if (m_Button_Accept is not null) m_Button_Accept.OnButtonPointerClick += OnClickAccept;
        if (m_Button_Refuse is not null) m_Button_Refuse.OnButtonPointerClick += OnClickRefuse;
        if (m_Button_Delete is not null) m_Button_Delete.OnButtonPointerClick += OnClickDelete;
    }

    protected override void OnDisable()
    {
        Friends.OnBattleEvent -= RefreshItem;
        if (m_Button_Apply is not null) m_Button_Apply.OnButtonPointerClick -= OnClickApply;
        if (m_Button_Accept is not null) m_Button_Accept.OnButtonPointerClick -= OnClickAccept;
        if (m_Button_Refuse is not null) m_Button_Refuse.OnButtonPointerClick -= OnClickRefuse;
        if (m_Button_Delete is not null) m_Button_Delete.OnButtonPointerClick -= OnClickDelete;
    }

    /// <summary>Sets the row's click handler, replacing any earlier one.</summary>
    public void SetRowClick(Action<FriendItem>? handler) => _rowClick = handler;

    private void OnClickRow(PointerEventData e) => _rowClick?.Invoke(this);

    // ---- filling ----

    public void InitFriendListItem(FriendBase? record, FriendSubtype kind)
    {
        EnsureCreated();
        // Kind, record and buttons are set before the null check, so a reused row drops the
        // previous kind's buttons even when there is nothing to fill in.
        m_CurrentSubType = kind;
        friendBase = record ?? new FriendBase();
        RefreshShowButton(kind);
        if (record is null) return;
        m_FriendPlayerID = record.PlayerId;
        m_LevelNum?.SetNumber(record.Level);
        // Names come from other players: shown as typed, never as markup.
        m_Name?.ShowLiteral(record.Name);
        SetPlayerHead();
        RefreshState(record.LogOutTime);
    }

    public void InitVitListItem(FriendVit? vit, FriendSubtype kind)
    {
        // The base fill comes first because it sets m_CurrentSubType, which the vitality refreshes
        // below check before touching their button.
        InitFriendListItem(vit?.FriendBaseInfo, kind);
        if (vit is null) return;
        if (kind == FriendSubtype.VitList) RefreshGetVitBtn(vit);
        else if (kind == FriendSubtype.FriendList) RefreshSendVitBtn(vit);
    }

    public void RefreshItemSelect(bool selected) => m_Select?.SetActive(selected);

    /// <summary>Every button hidden, then the ones of the page kind shown.</summary>
    public void RefreshShowButton(FriendSubtype kind)
    {
        // The clearing pass covers all six buttons since a reused row may still show those of an
        // earlier kind; a kind with no case below ends with none shown.
        foreach (var node in new[] { m_Button_SendGift, m_Button_GetGift, m_Button_Apply?.Node, m_Button_Accept?.Node, m_Button_Refuse?.Node, m_Button_Delete?.Node })
            node?.SetActive(false);
        switch (kind)
        {
            case FriendSubtype.FriendList: m_Button_SendGift?.SetActive(true); break;
            case FriendSubtype.FriendQuery: m_Button_Apply?.Node.SetActive(true); break;
            case FriendSubtype.FriendApply:
                m_Button_Accept?.Node.SetActive(true);
                m_Button_Refuse?.Node.SetActive(true);
                break;
            case FriendSubtype.BlackList: m_Button_Delete?.Node.SetActive(true); break;
            case FriendSubtype.VitList: m_Button_GetGift?.SetActive(true); break;
        }
    }

    /// <summary>On a friend-list row: white "赠送体力" while nothing was sent today, grey "已赠送" once it was.</summary>
    public void RefreshSendVitBtn(FriendVit vit)
    {
        // RefreshItem can call this on a row of any kind, so the check keeps a gift row from being
        // drawn as a send row. A VType other than the two cases leaves the button as it was.
        if (m_CurrentSubType != FriendSubtype.FriendList || m_SendGiftImage is null) return;
        switch (vit.VType)
        {
            case VitType.NoneVitType: SetGiftButton(m_SendGiftImage, true, m_Text, LocalizationString.GetLocalizationString(SendText)); break;
            case VitType.Sended: SetGiftButton(m_SendGiftImage, false, m_Text, LocalizationString.GetLocalizationString(SentText)); break;
        }
    }

    /// <summary>On a gift row: "X" and the vitality a gift gives while it waits; the bare amount, greyed, once collected.</summary>
    public void RefreshGetVitBtn(FriendVit vit)
    {
        if (m_CurrentSubType != FriendSubtype.VitList || m_GetGiftImage is null) return;
        // With an amount of 5, a waiting gift reads "X5" and can be clicked; once collected it
        // reads "5" and cannot.
        string amount = VitPerGift();
        switch (vit.VType)
        {
            case VitType.GetStatus: SetGiftButton(m_GetGiftImage, true, m_VitValue, "X" + amount); break;
            case VitType.Geted: SetGiftButton(m_GetGiftImage, false, m_VitValue, amount); break;
        }
    }

    /// <summary>
    /// Takes the first entry of the row's value list; a missing manager, a missing row or an empty
    /// list gives the fallback text instead of an exception.
    /// </summary>
    private static string VitPerGift() =>
        ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == ProtoclFriend.VitPerGiftRow)?.value is [var first, ..] ? first : "";

    /// <summary>
    /// Look and clickability change together: tint, raycast target and interActable all follow the
    /// same flag. A button whose node has no Image still gets interActable and its label.
    /// </summary>
    private static void SetGiftButton(ButtonPointer button, bool on, Text? label, string text)
    {
        if (button.Node.GetComponent<Image>() is { } image)
        {
            image.Color = on ? Color.White : new Color(0.55f, 0.55f, 0.6f, 1f);
            image.RaycastTarget = on;
        }
        button.interActable = on;
        if (label is not null) label.Content = text;
    }

    /// <summary>
    /// A log-out time of 0 means online and picks the green online text; any other value is turned
    /// into text by timeShow and drawn in pale violet.
    /// </summary>
    public void RefreshState(long logOutTime)
    {
        if (m_State is null) return;
        m_State.Content = logOutTime == 0 ? LocalizationString.GetLocalizationString(OnlineText) : timeShow.FriendShowTimeStr(logOutTime);
        m_State.Color = logOutTime == 0 ? new Color(0.37f, 0.83f, 0.48f, 1f) : new Color(0.66f, 0.63f, 0.8f, 1f);
    }

    public void RefreshName(string name) => m_Name?.ShowLiteral(name);

    public void RefreshLevel(int level) => m_LevelNum?.SetNumber(level);

    public void RefreshHeadPhoto(string headPhoto)
    {
        // Stored before the redraw because SetPlayerHead takes the photo from friendBase, not from
        // an argument.
        friendBase.HeadPhoto = headPhoto;
        SetPlayerHead();
    }

    /// <summary>The player's photo, or with none the default portrait of the record's sex (a boy's for none).</summary>
    public void SetPlayerHead()
    {
        if (m_PlayerIcon is null) return;
        if (string.IsNullOrEmpty(friendBase.HeadPhoto)) SetGenderIcon((PlayerSex)friendBase.Sex);
        else _ = PublicTools.GetHeadPhoto(friendBase.HeadPhoto, friendBase.PlayerId, m_PlayerIcon, (PlayerSex)friendBase.Sex);
    }

    public void SetGenderIcon(PlayerSex sex)
    {
        // SetPlayerHead casts the sex from the record's raw value, so one outside these three can
        // arrive; it leaves the picture as it was.
        if (m_PlayerIcon is null || sex is not (PlayerSex.Girl or PlayerSex.Boy or PlayerSex.None)) return;
        _ = PublicTools.GetHeadPhoto("", friendBase.PlayerId, m_PlayerIcon, sex == PlayerSex.Girl ? PlayerSex.Girl : PlayerSex.Boy);
    }

    /// <summary>The friend event while the row is shown: only what concerns the row's player.</summary>
    public void RefreshItem(MessageID id, object message)
    {
        // The event reaches each enabled row: with 20 rows shown, a level push runs this 20 times
        // and changes only rows whose id matches. A message that fails its guard matches no case
        // and changes nothing.
        switch (id)
        {
            // The message is not read: the state comes from the shared friend dictionary, so that
            // entry must be updated before the event is raised. A player no longer in it leaves
            // the row as it is.
            case MessageID.S2CVitFriendMySelf:
                if (Friends.CurrentPageType == FriendSubtype.FriendList && Friends.m_FriendListDic?.GetValueOrDefault(m_FriendPlayerID) is { } own)
                    RefreshSendVitBtn(own);
                break;
            case MessageID.S2CVitFriend:
                // Runs while the gift page is current, yet it redraws the send button:
                // RefreshSendVitBtn lets only rows filled for the friend list through, and
                // FriendListContent redraws the gift rows itself.
                if (Friends.CurrentPageType == FriendSubtype.VitList && message is S2CVitFriend { FriendVitInfo: { } vit }
                    && vit.FriendBaseInfo?.PlayerId == m_FriendPlayerID && vit.VType is VitType.NoneVitType or VitType.Sended)
                    RefreshSendVitBtn(vit);
                break;
            case MessageID.S2COnlineStatusEx when message is S2COnlineStatusEx status && status.FriendId == m_FriendPlayerID:
                RefreshState(status.LogOutTime);
                break;
            case MessageID.S2CFriendAlterName when message is S2CFriendAlterName name && name.FriendId == m_FriendPlayerID:
                RefreshName(name.AlterName);
                break;
            case MessageID.S2CFriendUpdateLevel when message is S2CFriendUpdateLevel level && level.FriendId == m_FriendPlayerID:
                RefreshLevel(level.Level);
                break;
            case MessageID.S2CFriendAlterHeadPhoto when message is S2CFriendAlterHeadPhoto photo && photo.FriendId == m_FriendPlayerID:
                RefreshHeadPhoto(photo.HeadPhoto);
                break;
        }
    }

    // ---- buttons: each sends the row's player ----

    private IEnumerable<long> Me => [m_FriendPlayerID];

    /// <summary>
    /// Me is read at click time, so a reused row sends the player it shows now. FriendListContent's
    /// send-all button sends the same message with no ids; here the list holds one.
    /// </summary>
    public void OnClickSendVit(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SVitFriend(MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { Me } }.ToByteArray());

    /// <summary>
    /// RefreshItem has no case for the answers to apply, accept, refuse and delete, so the row
    /// keeps its look until its page redraws it.
    /// </summary>
    public void OnClickApply(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SAddFriend(MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { Me } }.ToByteArray());

    public void OnClickAccept(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SAgreeFriend(MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { Me } }.ToByteArray());

    public void OnClickRefuse(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SDisAgreeFriend(MessageID.C2SDisAgreeFriend, new C2SDisAgreeFriend { PlayerIds = { Me } }.ToByteArray());

    public void OnClickDelete(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SRemoveLahey(MessageID.C2SRemoveLahey, new C2SRemoveLahey { PlayerIds = { Me } }.ToByteArray());

    /// <summary>
    /// The row does not grey itself: on the S2CGetVits answer FriendListContent refills its gift
    /// overlay, if that page is current, and the refill reads each gift's VType from m_VitListList.
    /// </summary>
    public void OnClickGetVit(PointerEventData? e) =>
        ProtoclFriend.ReceiveRequest.C2SGetVits(MessageID.C2SGetVits, new C2SGetVits { PlayerIds = { Me } }.ToByteArray());
}
