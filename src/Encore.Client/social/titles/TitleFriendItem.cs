/*
 * Draws one friend in the title share list and sends the chosen title to that friend. UITitlePanel
 * fills the row through InitFriendListItem, which stores the friend's id and the title id. While
 * the row is enabled, RefreshItem picks out the friend events that carry the stored id and redraws
 * what changed. A click on the share button builds a private chat message from both ids, then
 * closes the showcase through ProtoclTitle.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.UI;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>An online friend in the title showcase's share list: head, name, level, state and a share button.</summary>
public sealed class TitleFriendItem : UIDialog
{
    private Image? m_PlayerIcon;
    private Text? m_Name, m_LevelNum, m_State;
    private ButtonPointer? m_Button_Share;
    private readonly DisplayTime _time = new();

    public long m_FriendPlayerID { get; private set; }
    public int m_SelectTitleID { get; private set; }
    public FriendVit? friendBase { get; private set; }

    protected override void InitUIComponent()
    {
        m_PlayerIcon = Node.Find("Panel/_PlayIconMask/_PlayerIcon")?.GetComponent<Image>();
        m_Name = Node.Find("Panel/_Name")?.GetComponent<Text>();
        m_LevelNum = Node.Find("Panel/_LevelNum")?.GetComponent<Text>();
        m_State = Node.Find("Panel/_State")?.GetComponent<Text>();
        m_Button_Share = Node.Find("Panel/_Button_Share")?.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Share is not null) m_Button_Share.OnButtonPointerClick += OnShareFriend;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Share is not null) m_Button_Share.OnButtonPointerClick -= OnShareFriend;
    }

    protected override void OnEnable()
    {
        EnsureCreated();
        // Friend events are heard only while the row is enabled; a row that was hidden is filled
        // again by the panel before it is shown.
        Friends.OnBattleEvent += RefreshItem;
    }

    protected override void OnDisable() => Friends.OnBattleEvent -= RefreshItem;

    public void InitFriendListItem(FriendVit friend, int titleId)
    {
        EnsureCreated();
        m_SelectTitleID = titleId;
        friendBase = friend;
        if (friend.FriendBaseInfo is not { } info) return;
        m_FriendPlayerID = info.PlayerId;
        m_LevelNum?.SetNumber(info.Level);
        // Names come from other players: shown as typed, never as markup.
        m_Name?.ShowLiteral(info.Name);
        SetPlayerHead();
        SetState(info.LogOutTime);
    }

    private void SetState(long logOutTime)
    {
        // A log-out time of 0 means the friend is online; any other value is turned into text by
        // FriendShowTimeStr.
        if (m_State is not null) m_State.Content = logOutTime == 0 ? LocalizationString.GetLocalizationString(FriendItem.OnlineText) : _time.FriendShowTimeStr(logOutTime);
    }

    public void SetPlayerHead()
    {
        if (m_PlayerIcon is null || friendBase?.FriendBaseInfo is not { } info) return;
        var sex = (PlayerSex)info.Sex;
        if (string.IsNullOrEmpty(info.HeadPhoto))
        {
            // Without a photo the sex picks the head asked for: Girl asks for Girl, None and Boy
            // both ask for Boy, and any other value leaves the icon as it is.
            if (sex is PlayerSex.None or PlayerSex.Boy or PlayerSex.Girl)
                _ = PublicTools.GetHeadPhoto("", info.PlayerId, m_PlayerIcon, sex == PlayerSex.Girl ? PlayerSex.Girl : PlayerSex.Boy);
        }
        else _ = PublicTools.GetHeadPhoto(info.HeadPhoto, info.PlayerId, m_PlayerIcon, sex);
    }

    public void RefreshItem(MessageID id, object message)
    {
        // Enabled rows all hear the same event, so each case compares the friend id with this
        // row's before it draws anything.
        switch (message)
        {
            case S2COnlineStatusEx status when id == MessageID.S2COnlineStatusEx && status.FriendId == m_FriendPlayerID: SetState(status.LogOutTime); break;
            case S2CFriendAlterName name when name.FriendId == m_FriendPlayerID: m_Name?.ShowLiteral(name.AlterName); break;
            case S2CFriendUpdateLevel level when level.FriendId == m_FriendPlayerID: m_LevelNum?.SetNumber(level.Level); break;
            case S2CFriendAlterHeadPhoto photo when photo.FriendId == m_FriendPlayerID:
                // The new photo is stored in the friend's record first, because SetPlayerHead
                // reads it from there and not from the message.
                if (friendBase?.FriendBaseInfo is { } info) info.HeadPhoto = photo.HeadPhoto;
                SetPlayerHead();
                break;
        }
    }

    /// <summary>Sends the title privately to this friend; the tip comes at once and the showcase closes.</summary>
    public void OnShareFriend(PointerEventData? e)
    {
        // For a private message PlayerId is the receiving friend, while the panel's channel shares
        // put the player's own id there.
        ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat
        {
            ChannelId = (int)ChatMainChannel.Private, PlayerId = m_FriendPlayerID,
            Content = UITitlePanel.ShareContent(m_SelectTitleID),
        });
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(UITitlePanel.SentTip));
        // The showcase has to be closed here, since UITitlePanel.ShowChatTips reacts only to
        // echoes on the home and loudspeaker channels.
        ProtoclTitle.SendCallback.CloseShowUI();
    }
}
