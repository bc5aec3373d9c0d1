using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The private channel's column: one row per conversation, drawn from each partner's current card (248 → 249), with
/// unread dots and the selection of the open conversation, and the button that opens the online-friend picker.
/// Rows keep the order their first answer arrived in; a partner never gets a second row.
/// </summary>
public sealed class UIChatPrivateList : UIDialog
{
    public const string PickFriend = "点击选择好友";

    private readonly List<ChatPrivateItem> privateListObj = new();
    private Node? privateChatItem, chatListPos, chatListBg;
    private ButtonPointer? selectFriendBtn;
    private Text? selectFriendBtnText;
    private ChatFriendList? friendList;
    private UIChatFuncList? funcList;
    private ScrollRect? scrollbar;

    /// <summary>The last move of the list's view to the selected conversation (tests await it).</summary>
    public Task Scrolled { get; private set; } = Task.CompletedTask;

    public ChatFriendInfo friendInfo { get; } = new();

    public static List<ProtocolChat.Chat> privateList => Chat.PrivateList;

    public IReadOnlyList<ChatPrivateItem> Rows => privateListObj;

    public string PickerLabel => selectFriendBtnText?.Content ?? "";

    protected override void InitUIComponent()
    {
        chatListPos = Node.Find("Left/Left_Recent_List/RecentList/Viewport/Content");
        privateChatItem = Node.Find("Left/Left_Recent_List/RecentList/ChatPrivateItem");
        selectFriendBtn = Node.Find("Left/Left_Recent_List/Select_Friend_Btn")?.GetComponent<ButtonPointer>();
        selectFriendBtnText = Node.Find("Left/Left_Recent_List/Select_Friend_Btn/Text")?.GetComponent<Text>();
        chatListBg = Node.Find("Left/Left_Recent_List/Left_Recent_Bg");
        scrollbar = Node.Find("Left/Left_Recent_List/RecentList")?.GetComponent<ScrollRect>();
        friendList = Node.Find("Left_SelectFriend_Panel")?.GetComponent<ChatFriendList>();
        friendList?.EnsureCreated();
        funcList = Node.GetComponent<UIChatFuncList>();
    }

    protected override void RegisterUIEvent()
    {
        if (selectFriendBtn is not null) selectFriendBtn.OnButtonPointerClick += OnSelectFriendBtn;
        Chat.GetStrangerInfoDataEvent += PrivateFriendInfo;
        Chat.ChatGetANewPrivateMsgE += RefarshGetPrivateMsg;
        Chat.ChatChangeChannelE += RefreshChatList;
        Chat.BanSomeOneE += RefreshBanSomeOne;
        Chat.PrivateSomeOneE += RefreshChatPrivateList;
    }

    protected override void UnRegisterUIEvent()
    {
        if (selectFriendBtn is not null) selectFriendBtn.OnButtonPointerClick -= OnSelectFriendBtn;
        Chat.GetStrangerInfoDataEvent -= PrivateFriendInfo;
        Chat.ChatGetANewPrivateMsgE -= RefarshGetPrivateMsg;
        Chat.ChatChangeChannelE -= RefreshChatList;
        Chat.BanSomeOneE -= RefreshBanSomeOne;
        Chat.PrivateSomeOneE -= RefreshChatPrivateList;
    }

    private void OnSelectFriendBtn(Engine.Ui.Events.PointerEventData _) => friendList?.Show();

    // Whether the list was asked for since the private channel was entered. The channel's own mark cannot tell: a
    // conversation opened straight from the friend menu fills its lines, which marks the channel as shown, before
    // the list hears of the change.
    private bool _listed;

    private void RefreshChatList()
    {
        if (Chat.GetChatChannel() != ChatMainChannel.Private) _listed = false;
        else if (!_listed) GenPrivateChatList();
    }

    protected override void OnDisable() => _listed = false;

    // The first showing may switch to the private channel before this list has subscribed (it does so in its first
    // frame): it then looks for itself.
    protected override void Start()
    {
        base.Start();
        RefreshChatList();
    }

    private void RefreshChatPrivateList()
    {
        if (Chat.GetChatChannel() == ChatMainChannel.Private) GenPrivateChatList();
    }

    public void GenPrivateChatList()
    {
        _listed = true;
        ResetSelectFriendBtnText();
        chatListBg?.SetActive(true);
        foreach (var chat in privateList.ToList()) AskFor(chat.playerId);
    }

    private static void AskFor(long id) =>
        ProtocolChat.ReceiveRequest.C2S_GetStrangerInfo(MessageID.C2SGetStrangerInfo, Google.Protobuf.MessageExtensions.ToByteArray(new C2SGetStrangerInfo { PlayerId = id }));

    public void PrivateFriendInfo(FriendBase info)
    {
        friendInfo.status = info.LogOutTime;
        friendInfo.lv = info.Level;
        friendInfo.name = info.Name;
        friendInfo.sex = (int)info.Sex;
        friendInfo.PlayerId = info.PlayerId;
        friendInfo.headPhoto = info.HeadPhoto;
        var row = privateListObj.FirstOrDefault(r => r.id == info.PlayerId);
        if (row is not null)
        {
            if (row.Node.Name != info.Name) row.Node.Name = info.Name;
            row.SetInfo(true, info.PlayerId, info.Name, info.Level, info.LogOutTime, (int)info.Sex, info.HeadPhoto);
        }
        else InstantiatePrivateObj();
        if (privateList.Count > 0)
        {
            if (Chat.currentPrivateChat == -1) Chat.currentPrivateChat = privateList[0].playerId;
            OnSelectedInPrivateList(Chat.currentPrivateChat);
        }
    }

    private void InstantiatePrivateObj()
    {
        if (privateChatItem is null || chatListPos is null) return;
        var node = Node.Instantiate(privateChatItem, chatListPos);
        node.SetActive(true);
        node.SetAsLastSibling();
        var row = node.GetComponent<ChatPrivateItem>()!;
        row.chatFunList = funcList;
        var f = friendInfo;
        row.SetInfo(true, f.PlayerId, f.name, f.lv, f.status, f.sex, f.headPhoto);
        row.OnSelectedObj = OnSelectedInPrivateList;
        row.RefreshSelect(Chat.currentPrivateChat);
        node.Name = f.name;
        privateListObj.Add(row);
    }

    public void OnSelectedInPrivateList(long id)
    {
        Log.Info("SendCallback.lastChannel:" + Chat.lastChannel);
        Chat.currentPrivateChat = id;
        Chat.ReadPrivate(id);
        Chat.RefreshPrivateRedDotE?.Invoke();
        foreach (var row in privateListObj)
        {
            row.RefreshSelect(id);
            if (row.id == id && selectFriendBtnText is not null) selectFriendBtnText.Content = row.Node.Name;
        }
        Chat.ChangePrivateObj();
        Scrolled = SetScrollbarValue();
    }

    /// <summary>
    /// One frame later, when the rows are laid out, the list's view goes to the selected conversation: the first
    /// at the top, the last at the bottom, those between in step, so the selected row is always in view.
    /// </summary>
    public async Task SetScrollbarValue()
    {
        await Runtime.Current.NextFrame();
        if (scrollbar is null || !this) return;
        int index = privateListObj.FindIndex(r => r.id == Chat.currentPrivateChat);
        if (index >= 0) scrollbar.VerticalNormalizedPosition = ScrollValueOf(index, privateListObj.Count);
    }

    /// <summary>The list's vertical position (1 = top, 0 = bottom) that shows row <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static float ScrollValueOf(int index, int count) => count <= 1 ? 1f : 1f - (float)index / (count - 1);

    private void RefarshGetPrivateMsg(long id)
    {
        if (Chat.GetChatChannel() != ChatMainChannel.Private || id == Chat.currentPrivateChat || id == Chat.selfId) return;
        var row = privateListObj.FirstOrDefault(r => r.id == id);
        if (row is not null) row.ShowRedDot(true);
        else if (id > 0) AskFor(id);
    }

    private void RefreshBanSomeOne(long id)
    {
        var row = privateListObj.FirstOrDefault(r => r.id == id);
        if (row is not null)
        {
            row.OnSelectedObj = null;
            Node.Destroy(row.Node);
            privateListObj.Remove(row);
        }
        if (privateListObj.Count == 0) ResetSelectFriendBtnText();
        else OnSelectedInPrivateList(privateListObj[0].id);
    }

    public void ReadyToChatToFriend(string name)
    {
        if (selectFriendBtnText is not null) selectFriendBtnText.Content = name;
    }

    public void ResetSelectFriendBtnText()
    {
        if (selectFriendBtnText is not null) selectFriendBtnText.Content = LocalizationString.GetLocalizationString(PickFriend);
    }
}

/// <summary>A partner's card as the last stranger-info answer gave it.</summary>
public sealed class ChatFriendInfo
{
    public long status;
    public int lv;
    public string name = "";
    public int sex;
    public long PlayerId;
    public string headPhoto = "";
}
