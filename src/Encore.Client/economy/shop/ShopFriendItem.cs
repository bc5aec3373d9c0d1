/*
 * Shows one friend and keeps the cell current from the friend's pushes. InitFriendListItem stores
 * the friend and the player id, and RefreshItem compares that id with each push before it updates
 * state, name, level or head. Handlers are attached in OnEnable and removed in OnDisable, so
 * pushes that arrive while the cell is disabled are missed until it is initialised again. Either
 * button hands the stored id to Shop.OpenGivingAskWordsUI.
 */
using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.UI;
using Encore.Engine.Ui.Events;
using Message;
using static Encore.ShopStruct;
using Friends = protocol.ProtoclFriend.SendCallback;
using Shop = protocol.ProtoclShop.SendCallback;

namespace Encore;

/// <summary>
/// A friend of the give-and-ask dialog: head, name, level, online state, and the give or ask button (the chosen
/// friend's cell of the words view has no buttons). While shown it follows the friend's pushes.
/// </summary>
public sealed class ShopFriendItem : UIDialog
{
    private Image? m_PlayerIcon;
    private Text? m_Name, m_LevelNum, m_State;
    private ButtonPointer? m_Button_AskFor, m_Button_Giving;
    private readonly DisplayTime timeShow = new();

    /// <summary>
    /// The key for matching pushes and the id the buttons send; it changes only when a friend with
    /// base info is set.
    /// </summary>
    public long m_FriendPlayerID { get; private set; }
    public ShopClothCartType m_CurrentSubType { get; private set; } = ShopClothCartType.eGiving;
    /// <summary>
    /// Not null even when no friend was given: an empty FriendVit takes its place, and its missing
    /// FriendBaseInfo is what the head code tests for.
    /// </summary>
    public FriendVit friendBase { get; private set; } = new();

    public string FriendName => m_Name?.Content ?? "";
    public string State => m_State?.Content ?? "";
    public string Level => m_LevelNum?.Content ?? "";
    public bool GivingShown => m_Button_Giving?.Node.ActiveSelf == true;
    public bool AskShown => m_Button_AskFor?.Node.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_PlayerIcon = Node.Find("_PlayIconMask/_PlayerIcon")?.GetComponent<Image>();
        m_Name = Node.Find("_Name")?.GetComponent<Text>();
        m_LevelNum = Node.Find("_LevelNum")?.GetComponent<Text>();
        m_State = Node.Find("_State")?.GetComponent<Text>();
        m_Button_AskFor = Node.Find("_Button_AskFor")?.GetComponent<ButtonPointer>();
        m_Button_Giving = Node.Find("_Button_Giving")?.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    protected override void OnEnable()
    {
        if (m_Button_Giving is not null) m_Button_Giving.OnButtonPointerClick += OnClickGiving;
        if (m_Button_AskFor is not null) m_Button_AskFor.OnButtonPointerClick += OnClickAskFor;
        // The event is static and outlives the cell, so OnDisable must take this handler off
        // again; otherwise it would keep the cell referenced and keep calling it.
        Friends.OnBattleEvent += RefreshItem;
    }

    protected override void OnDisable()
    {
        if (m_Button_Giving is not null) m_Button_Giving.OnButtonPointerClick -= OnClickGiving;
        if (m_Button_AskFor is not null) m_Button_AskFor.OnButtonPointerClick -= OnClickAskFor;
        Friends.OnBattleEvent -= RefreshItem;
    }

    public void InitFriendListItem(FriendVit? baseInfo, ShopClothCartType type)
    {
        EnsureCreated();
        m_CurrentSubType = type;
        friendBase = baseInfo ?? new FriendVit();
        if (baseInfo?.FriendBaseInfo is { } friend)
        {
            m_FriendPlayerID = friend.PlayerId;
            if (m_LevelNum is not null) m_LevelNum.Content = friend.Level.ToString(CultureInfo.InvariantCulture);
            RefreshName(friend.Name);
            // The head loads on its own and is not awaited, so name, level and state show without
            // waiting for the picture.
            _ = SetPlayerHead();
            ShowState(friend.LogOutTime);
        }
        // Runs without base info too, so the buttons still follow the dialog's mode.
        RefreshShowButton(type);
    }

    private void ShowState(long logOut)
    {
        // A log-out time of 0 stands for a friend who is online; any other value is turned into a
        // text by timeShow.
        if (m_State is not null) m_State.Content = logOut == 0 ? LocalizationString.GetLocalizationString("在线") : timeShow.FriendShowTimeStr(logOut);
    }

    /// <summary>A friend's name comes from outside: shown as it stands, never as rich text.</summary>
    public void RefreshName(string name) => m_Name?.ShowLiteral(name);

    public void RefreshShowButton(ShopClothCartType type)
    {
        // Both buttons must be there or neither is touched, which covers the cell without buttons.
        // A type other than giving or asking hides both.
        if (m_Button_Giving is null || m_Button_AskFor is null) return;
        m_Button_Giving.Node.SetActive(type == ShopClothCartType.eGiving);
        m_Button_AskFor.Node.SetActive(type == ShopClothCartType.eAskFor);
    }

    private async Task SetPlayerHead()
    {
        if (m_PlayerIcon is null || friendBase.FriendBaseInfo is not { } friend) return;
        await PublicTools.GetHeadPhoto(friend.HeadPhoto, friend.PlayerId, m_PlayerIcon, friend.Sex);
    }

    public void OnClickGiving(PointerEventData? e) => Shop.OpenGivingAskWordsUI(m_FriendPlayerID);

    public void OnClickAskFor(PointerEventData? e) => Shop.OpenGivingAskWordsUI(m_FriendPlayerID);

    public void RefreshItem(MessageID id, object message)
    {
        // The message's type picks the case and id is not looked at. Each case also compares the
        // friend id, since the cell receives the pushes of other friends too.
        switch (message)
        {
            case S2COnlineStatusEx online when online.FriendId == m_FriendPlayerID: ShowState(online.LogOutTime); break;
            case S2CFriendAlterName renamed when renamed.FriendId == m_FriendPlayerID: RefreshName(renamed.AlterName); break;
            case S2CFriendUpdateLevel level when level.FriendId == m_FriendPlayerID && m_LevelNum is not null:
                m_LevelNum.Content = level.Level.ToString(CultureInfo.InvariantCulture);
                break;
            case S2CFriendAlterHeadPhoto photo when photo.FriendId == m_FriendPlayerID && friendBase.FriendBaseInfo is { } friend:
                // Stored before the load, because SetPlayerHead takes the photo from friendBase
                // and not from the message.
                friend.HeadPhoto = photo.HeadPhoto;
                _ = SetPlayerHead();
                break;
        }
    }
}
