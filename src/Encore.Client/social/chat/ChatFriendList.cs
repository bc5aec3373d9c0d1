/*
 * Lists online friends as rows cloned from a template and opens a private conversation with the
 * chosen one. Show discards the old rows and builds new ones from ChatFriends, so the list is a
 * snapshot of that moment. A row reports its selection to OnSelectFriend, and the confirm button
 * hands the choice to the chat state, raises its event and closes the picker.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>The online-friend picker of the private channel: choose a friend who is online and confirm to open a conversation.</summary>
public sealed class ChatFriendList : UIDialog
{
    private ButtonPointer? m_ConfirmBtn, m_QuitBtn;
    private Node? m_Content, m_Template;
    private readonly List<Node> allObjItem = new();
    private ChatPrivateItem? chatItemInfo;

    /// <summary>
    /// Starts at 0 and returns to -1 on Hide; OnConfirmBtn treats only a positive id as a choice.
    /// </summary>
    public long currentSelectFriend { get; private set; }

    public List<FriendBase> allOnLineFriendList { get; } = new();

    public IReadOnlyList<Node> Rows => allObjItem;

    protected override void InitUIComponent()
    {
        m_ConfirmBtn = Node.Find("Left_SelectFriend_List/ConfirmBtn")?.GetComponent<ButtonPointer>();
        m_Content = Node.Find("Left_SelectFriend_List/FriendList/Viewport/Content");
        m_QuitBtn = Node.GetComponent<ButtonPointer>();
        m_Template = Node.Find("ChatPrivateItem");
    }

    protected override void RegisterUIEvent()
    {
        if (m_ConfirmBtn is not null) m_ConfirmBtn.OnButtonPointerClick += OnConfirmBtn;
        if (m_QuitBtn is not null) m_QuitBtn.OnButtonPointerClick += OnQuitBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_ConfirmBtn is not null) m_ConfirmBtn.OnButtonPointerClick -= OnConfirmBtn;
        if (m_QuitBtn is not null) m_QuitBtn.OnButtonPointerClick -= OnQuitBtn;
    }

    public override void Show()
    {
        // Comes first because ShowFriendList calls Hide when nobody is online; showing afterwards
        // would leave an empty picker open.
        base.Show();
        SetListNull();
        ShowFriendList();
    }

    public override void Hide()
    {
        base.Hide();
        currentSelectFriend = -1;
    }

    public void SetListNull()
    {
        allOnLineFriendList.Clear();
        foreach (var row in allObjItem) Node.Destroy(row);
        allObjItem.Clear();
    }

    public void ShowFriendList()
    {
        // A LogOutTime of 0 counts as online. AddRange appends, so SetListNull must run first or
        // friends would be listed twice.
        allOnLineFriendList.AddRange(ChatFriends.Current.Friends().Where(f => f.LogOutTime == 0));
        if (allOnLineFriendList.Count == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("没有好友在线"));
            Hide();
            return;
        }
        Log.Info("allOnLineFriendList.cont........." + allOnLineFriendList.Count);
        if (m_Template is null || m_Content is null) return;
        foreach (var f in allOnLineFriendList)
        {
            var node = Node.Instantiate(m_Template, m_Content);
            node.SetActive(true);
            node.Name = f.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = node.GetComponent<ChatPrivateItem>()!;
            row.SetInfo(false, f.PlayerId, f.Name, f.Level, f.LogOutTime, (int)f.Sex, f.HeadPhoto);
            row.OnSelectedObj = OnSelectFriend;
            allObjItem.Add(node);
        }
    }

    public void OnSelectFriend(long id)
    {
        currentSelectFriend = id;
        foreach (var node in allObjItem)
        {
            var row = node.GetComponent<ChatPrivateItem>()!;
            // The chosen row is kept because GetChatObj reads the name and sex from it; the other
            // rows are told to drop their selection.
            if (row.id == id) chatItemInfo = row;
            else row.CancelSelect(id);
        }
    }

    /// <summary>
    /// Only playerId comes from the argument; name and sex come from the row last selected, so pass
    /// the id last given to OnSelectFriend. With no row selected the name is null and the sex 0.
    /// </summary>
    public ProtocolChat.Chat GetChatObj(long id) => new()
    {
        playerId = id,
        playerName = chatItemInfo?.playerNameText,
        sex = (int)(chatItemInfo?.sex ?? 0),
        skinId = Chat.GetCurrentTrumpetSkin()?.SkinId ?? 0,
        dateTime = Utils.Time.ToUnixTime(Chat.LocalNow()),
    };

    private void OnConfirmBtn(Engine.Ui.Events.PointerEventData _)
    {
        if (currentSelectFriend > 0)
        {
            // Set before PrivateSomeOneE is raised, so its listeners already find the new
            // conversation as the current one.
            Chat.currentPrivateChat = currentSelectFriend;
            Chat.GenAPrivateMsgByEmpty(currentSelectFriend, GetChatObj(currentSelectFriend));
            Chat.PrivateSomeOneE?.Invoke();
        }
        // Must stay last: Hide resets currentSelectFriend, which the steps above still read. With
        // nothing chosen, confirming only closes the picker.
        Hide();
    }

    private void OnQuitBtn(Engine.Ui.Events.PointerEventData _) => Hide();
}
