/*
 * Runs the chat window around a channel that is held in Chat, not here. Show, directly or through
 * the blur callback, reaches ShowBlurred, which subscribes to chat events, picks the starting
 * channel and lights its toggle. A toggle's handler stores the channel in Chat and calls
 * OnChannelBtn, which sizes the list and input field, switches the visible parts and raises
 * ChatChangeChannelE, the event on which UIChatContent refills its rows. Hide drops the chat
 * subscriptions and resets Chat.lastChannel, so the next opening counts as a channel change.
 */
using Encore.Engine;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The chat window, opened over the current screen: five channel toggles (all, current, loudspeaker, private, system),
/// the message list of the channel chosen, the private conversations beside it on the private channel, the input row
/// and, on the loudspeaker channel, the skin page. It shows what the chat state holds and follows its events.
/// </summary>
public sealed class UIChatPanel : UIBasePanel
{
    /// <summary>The input field's full width, on the home and loudspeaker channels.</summary>
    public const float InputWidth = 1377;

    public sealed class TopArea
    {
        public ButtonPointer? BackBtn;
    }

    /// <summary>The layout of the left part; the numbers are the layout's, nothing changes them.</summary>
    public sealed class ContentArea
    {
        public RectTransform? panelRect;
        public float contentHeightDelta;
        public float contentSize;
        public Vector2 contentPos;
        public Vector2 contentPrivatePos;
        public float inputFieldHeightDelta;
        public float inputFieldSize;
        public Node? recordList;
        public RectTransform? recordListContent;
        public Node? ChatContentObj;
        public RectTransform? chatContent;
        public Node? SkinList, SkinSelectBtn, SkinObj, SkinQuitObj;
        public Node? inputField, expressionBtn, sendBtn;
        /// <summary>Where the input field's left edge stands on the public channels.</summary>
        public float? inputFieldX;
        public UIChatContent? chatContentScript;
        public UIChatExpression? chatExpressionScript;

        /// <summary>
        /// Differs from ShowSkin only in the state of SkinObj, the parent of the other three nodes.
        /// Both leave the skin list folded and its select button ready, so the page starts folded
        /// whenever it is shown.
        /// </summary>
        public void HideSkin()
        {
            SkinObj?.SetActive(false);
            SkinQuitObj?.SetActive(false);
            SkinList?.SetActive(false);
            SkinSelectBtn?.SetActive(true);
        }

        public void ShowSkin()
        {
            SkinObj?.SetActive(true);
            SkinQuitObj?.SetActive(false);
            SkinList?.SetActive(false);
            SkinSelectBtn?.SetActive(true);
        }

        public void HideInput()
        {
            inputField?.SetActive(false);
            expressionBtn?.SetActive(false);
            sendBtn?.SetActive(false);
        }

        public void ShowInput()
        {
            inputField?.SetActive(true);
            expressionBtn?.SetActive(true);
            sendBtn?.SetActive(true);
        }
    }

    private readonly TopArea topArea = new();
    private Toggle? currentChannel, trumpetChannel, privateChannel, systemChannel, allChannel;
    private readonly ContentArea contentArea = new();
    private Node? privateRedDot;

    /// <summary>The loudspeaker bubble backgrounds, index = skin id − 1; the strips read them.</summary>
    public Sprite?[] skinBg { get; set; } = [];

    public override E_UItype UIType => E_UItype.Chat;

    /// <summary>
    /// Reads the chat state on every call, so it cannot drift from the channel Chat holds.
    /// </summary>
    public static ChatMainChannel channelType => Chat.GetChatChannel();

    public ContentArea Area => contentArea;

    protected override void InitUIComponent()
    {
        topArea.BackBtn = _GetComponent<ButtonPointer>("Top/Top_Back_Btn");
        const string list = "Left/Left_Btn_List/";
        currentChannel = _GetComponent<Toggle>(list + "_Toggle_Current");
        trumpetChannel = _GetComponent<Toggle>(list + "_Toggle_Trumpet");
        privateChannel = _GetComponent<Toggle>(list + "_Toggle_Private");
        systemChannel = _GetComponent<Toggle>(list + "_Toggle_System");
        allChannel = _GetComponent<Toggle>(list + "_Toggle_All");
        privateRedDot = Node.Find(list + "_Toggle_Private/RedDot");
        var a = contentArea;
        a.panelRect = _GetComponent<RectTransform>("Left");
        a.recordList = Node.Find("Left/Left_Recent_List");
        a.recordListContent = Node.Find("Left/Left_Recent_List/RecentList")?.GetComponent<RectTransform>();
        a.ChatContentObj = Node.Find("Left/Left_Chat_Content");
        a.chatContent = _GetComponent<RectTransform>("Left/Left_Chat_Content/Chat_Content_List");
        a.SkinList = Node.Find("Right/Trumpet_Skin_List");
        a.SkinSelectBtn = Node.Find("Right/Trumpet_Skin_Btn");
        a.SkinObj = Node.Find("Right");
        a.SkinQuitObj = Node.Find("Right/QuitSkinBtn");
        a.inputField = Node.Find("Left/Chat_Input");
        a.expressionBtn = Node.Find("Left/Chat_Expression_Btn");
        a.sendBtn = Node.Find("Left/Chat_Send_Btn");
        a.chatContentScript = a.chatContent.Node.GetComponent<UIChatContent>();
        a.chatExpressionScript = Node.Find("Expression")?.GetComponent<UIChatExpression>();
        a.chatContentScript?.EnsureCreated();
        a.chatExpressionScript?.EnsureCreated();
        // The layout's numbers: the list keeps its margin and height, and on the private channel moves right of the conversations.
        var listRect = a.chatContent;
        a.contentPos = Vector2.Zero;
        a.contentSize = 0;
        a.contentHeightDelta = 0;
        float recentWidth = a.recordList?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        // Half of the width the list gives up on the private channel. For a rect placed by its
        // centre this keeps the right edge still: with 285 wide conversations a 1000 wide list
        // shrinks to 700 and moves right by 150, so it spans -200 to 500 instead of -500 to 500.
        a.contentPrivatePos = new Vector2((recentWidth + 15) / 2, 0);
        // Taken off the panel's height in OnChannelBtn to get the height of the conversation list.
        a.inputFieldHeightDelta = 40;
        a.inputFieldSize = 340;
        // Sprite 0 is dropped, so skin id 1 is at index 0. A missing ChatItem gives an empty
        // array, not null.
        skinBg = Node.Find("Left/Left_Chat_Content/Chat_Content_List/ChatItem")?.GetComponent<ChatItem>()?.SkinSprites.Skip(1).ToArray() ?? [];
    }

    protected override void RegisterUIEvent()
    {
        // The five toggles and the back button are required: a missing one throws here, while
        // UnRegisterUIEvent tolerates it.
        allChannel!.OnValueChanged.AddListener(OnClickAllToggle);
        currentChannel!.OnValueChanged.AddListener(OnClickCurrent);
        trumpetChannel!.OnValueChanged.AddListener(OnClickTrumpet);
        privateChannel!.OnValueChanged.AddListener(OnClickPrivate);
        systemChannel!.OnValueChanged.AddListener(OnClickSystem);
        topArea.BackBtn!.OnButtonPointerClick += OnClickQuitBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        allChannel?.OnValueChanged.RemoveListener(OnClickAllToggle);
        currentChannel?.OnValueChanged.RemoveListener(OnClickCurrent);
        trumpetChannel?.OnValueChanged.RemoveListener(OnClickTrumpet);
        privateChannel?.OnValueChanged.RemoveListener(OnClickPrivate);
        systemChannel?.OnValueChanged.RemoveListener(OnClickSystem);
        if (topArea.BackBtn is { } back) back.OnButtonPointerClick -= OnClickQuitBtn;
        // The network callback is added in OnEnable but removed here and not in Hide, so it can
        // still arrive while the window is hidden; NetWorkEvent checks IsShow for that reason.
        if (NetWorkManager.Instance is { IsLoad: true } net) net.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
    }

    protected override void OnEnable()
    {
        if (NetWorkManager.Instance is { IsLoad: true } net)
        {
            // Removing first keeps a single subscription however often the node is enabled.
            net.MessageEvent.RmoveNetEventCallBack(NetWorkEvent);
            net.MessageEvent.AddNetEventCallBack(NetWorkEvent);
        }
    }

    public override void Show()
    {
        // With both a blur renderer and a RawImage present, the window opens from the blur's
        // callback, so a caller should not count on it being up when Show returns. Otherwise it
        // opens at once, without a blurred backdrop.
        if (CameraManager.Instance is { BlurRender: not null } cameras && Node.GetComponent<RawImage>() is { } backdrop)
        {
            cameras.AddBlurRawImage(E_UItype.Chat, backdrop);
            cameras.EnablePostBlur(E_UItype.Chat, ShowBlurred);
        }
        else ShowBlurred();
    }

    private void ShowBlurred()
    {
        // The toggles are cleared silently before the window opens, so no handler changes the
        // channel at this point and a toggle lit further down counts as a change.
        ShowToggleIsFalse();
        base.Show();
        // Has to come before OnChannelBtn, which reads the entrance to choose the layout of the
        // All channel.
        SetCurrentEntrance();
        // Each handler is removed before it is added, so a second Show without a Hide does not
        // double it. Both are in place before the private chat check below, so an event raised
        // there reaches this window.
        Chat.SwitchToPrivateChatE -= SwitchPrivateChat;
        Chat.SwitchToPrivateChatE += SwitchPrivateChat;
        Chat.RefreshPrivateRedDotE -= RefreshPrivateRedDot;
        Chat.RefreshPrivateRedDotE += RefreshPrivateRedDot;
        Node.SetAsLastSibling();
        Chat.CheckTrumpetSkinTime();
        Chat.OnFriendListKnown();
        RefreshPrivateRedDot();
        contentArea.chatExpressionScript?.Show();
        // -1 means no private conversation is waiting; any other value is the player whose
        // conversation is opened instead of the last channel.
        long friend = Chat.CheckNeedChangeToPrivate();
        if (friend == -1)
        {
            // A window left on Home or Room reopens on All, while Trumpet, for example, is kept.
            if (Chat.GetChatChannel() is ChatMainChannel.Home or ChatMainChannel.Room) Chat.SetChatChannel(ChatMainChannel.All);
            OnChannelBtn(Chat.GetChatChannel());
            contentArea.chatContentScript?.Show();
        }
        else
        {
            Chat.ChangeToPrivate(friend, true);
        }
        // Lighting the toggle runs its handler, which applies the channel again, so OnChannelBtn
        // must stay harmless when repeated for the same channel.
        SetToggleIsOn(Chat.GetChatChannel());
    }

    public void SetToggleIsOn(ChatMainChannel channel)
    {
        var toggle = channel switch
        {
            ChatMainChannel.Private => privateChannel,
            ChatMainChannel.Trumpet => trumpetChannel,
            ChatMainChannel.System => systemChannel,
            ChatMainChannel.All => allChannel,
            ChatMainChannel.Home or ChatMainChannel.Lobby or ChatMainChannel.Room => currentChannel,
            _ => null,
        };
        // A channel without a toggle, such as None, changes nothing.
        if (toggle is null) return;
        // A toggle that is already on is notified by hand so that its handler still runs and the
        // channel is laid out again. This also serves the All toggle, which ShowToggleIsFalse does
        // not clear.
        if (toggle.IsOn) toggle.OnValueChanged.Invoke(true);
        else toggle.IsOn = true;
    }

    public void ShowToggleIsFalse()
    {
        foreach (var t in new[] { currentChannel, trumpetChannel, privateChannel, systemChannel })
            t?.SetIsOnWithoutNotify(false);
    }

    public void SetCurrentEntrance() =>
        Chat.SetCurrentEntrance(UiLinks.IsLobbyFunction() ? ChatMainChannel.Room : ChatMainChannel.Home);

    private void OnClickAllToggle(bool on)
    {
        // The event also fires when a toggle goes off; ignoring that leaves the work to the toggle
        // going on.
        if (!on) return;
        // Closes the open conversation, so that UIChatContent no longer matches private messages
        // or bans against its player.
        Chat.currentPrivateChat = -1;
        Chat.SetChatChannel(ChatMainChannel.All);
        OnChannelBtn(ChatMainChannel.All);
    }

    private void OnClickCurrent(bool on)
    {
        if (!on) return;
        Chat.currentPrivateChat = -1;
        // The chat state decides which channel is the current one, so it is read back for the
        // layout.
        Chat.SetChatCurrentChannel();
        OnChannelBtn(Chat.GetChatChannel());
    }

    private void OnClickTrumpet(bool on)
    {
        if (!on) return;
        Chat.currentPrivateChat = -1;
        Chat.SetChatChannel(ChatMainChannel.Trumpet);
        OnChannelBtn(ChatMainChannel.Trumpet);
    }

    /// <summary>
    /// Unlike the other handlers this keeps currentPrivateChat, so a conversation chosen before the
    /// toggle lights up stays open.
    /// </summary>
    private void OnClickPrivate(bool on)
    {
        if (!on) return;
        privateRedDot?.SetActive(false);
        Chat.SetChatChannel(ChatMainChannel.Private);
        OnChannelBtn(ChatMainChannel.Private);
    }

    private void OnClickSystem(bool on)
    {
        if (!on) return;
        Chat.currentPrivateChat = -1;
        Chat.SetChatChannel(ChatMainChannel.System);
        OnChannelBtn(ChatMainChannel.System);
    }

    /// <summary>Lays the message list out for the channel (beside the conversations on the private channel), then switches the content.</summary>
    public void OnChannelBtn(ChatMainChannel channel)
    {
        var a = contentArea;
        var area = a.ChatContentObj?.GetComponent<RectTransform>();
        // The list is always sized from its container, not from its own last size, so repeated
        // switches do not shrink it further. A missing container counts as 0 by 0.
        float w = area?.SizeDelta.X ?? 0, h = area?.SizeDelta.Y ?? 0;
        Log.Info($"Height:{h}");
        var field = a.inputField?.GetComponent<RectTransform>();
        // Remembered once, before the private layout first moves the field. Reading it again later
        // would take the shifted position as the base and push the field further right on each
        // visit.
        a.inputFieldX ??= field?.AnchoredPosition.X;
        // The room and home groups get the same full-width layout. All joins one of them by
        // entrance, 2 or 0; with any other entrance both flags are false and the list and field
        // keep the layout they had.
        bool room = channel is ChatMainChannel.Lobby or ChatMainChannel.Room or ChatMainChannel.System
            || (channel == ChatMainChannel.All && Chat.GetCurrentEntrance() == 2);
        bool home = channel is ChatMainChannel.Home or ChatMainChannel.Trumpet
            || (channel == ChatMainChannel.All && Chat.GetCurrentEntrance() == 0);
        if (a.chatContent is { } list)
        {
            if (channel == ChatMainChannel.Private)
            {
                // With conversations 285 wide, the field becomes 1377 - 300 = 1077 wide and starts
                // 300 further right, so its right end does not move.
                float l = a.recordList?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
                if (field is not null)
                {
                    // Right of the conversations, ending where the full-width field ends, short of the emoji button.
                    field.SizeDelta = new Vector2(InputWidth - (l + 15), 73);
                    field.AnchoredPosition = new Vector2((a.inputFieldX ?? 0) + l + 15, field.AnchoredPosition.Y);
                }
                list.AnchoredPosition = a.contentPrivatePos;
                // contentSize, contentPos and contentHeightDelta are all zero, so this comes to w
                // - l - 15 by h.
                list.SizeDelta = new Vector2(w - (a.contentSize - a.contentPos.X + l + 15), h - a.contentHeightDelta);
                if (a.recordList?.GetComponent<RectTransform>() is { } recent && a.panelRect is not null)
                    recent.SizeDelta = new Vector2(recent.SizeDelta.X, a.panelRect.SizeDelta.Y - a.inputFieldHeightDelta);
            }
            else if (home || room)
            {
                if (field is not null)
                {
                    field.SizeDelta = new Vector2(InputWidth, 73);
                    field.AnchoredPosition = new Vector2(a.inputFieldX ?? 0, field.AnchoredPosition.Y);
                }
                list.AnchoredPosition = a.contentPos;
                list.SizeDelta = new Vector2(w - (a.contentSize - a.contentPos.X), h - a.contentHeightDelta);
            }
            // Runs after either branch has set the size, because the viewport copies it. The
            // column takes only the width and keeps its own height, which does not depend on the
            // window's layout.
            SizeScroll(list);
        }
        ContentChange(channel);
        // Raised last, so the rows are refilled in a list that already has its new size.
        // UIChatContent refills only if the channel differs from Chat.lastChannel, which keeps a
        // repeated call for the same channel cheap.
        Chat.ChatChangeChannelE?.Invoke();
    }

    /// <summary>The list's viewport and column follow the list's new size.</summary>
    private static void SizeScroll(RectTransform list)
    {
        if (list.Node.Find("Viewport")?.GetComponent<RectTransform>() is { } viewport) viewport.SizeDelta = list.SizeDelta;
        if (list.Node.Find("Viewport/Content")?.GetComponent<RectTransform>() is { } column) column.SizeDelta = new Vector2(list.SizeDelta.X, column.SizeDelta.Y);
    }

    /// <summary>
    /// Starts from a common state, with messages shown and conversations and skin page hidden, and
    /// then adds what the channel needs. Channels without a case, such as Home or All, stay with
    /// that state.
    /// </summary>
    public void ContentChange(ChatMainChannel channel)
    {
        var a = contentArea;
        a.ChatContentObj?.SetActive(true);
        a.recordList?.SetActive(false);
        a.HideSkin();
        switch (channel)
        {
            case ChatMainChannel.Private: a.recordList?.SetActive(true); break;
            case ChatMainChannel.Trumpet: a.ShowSkin(); break;
            case ChatMainChannel.System: a.HideInput(); break;
        }
    }

    private void SwitchPrivateChat()
    {
        // This only lays the window out; the channel itself is stored by the private toggle's
        // handler, which the next call runs and which also clears the red dot.
        OnChannelBtn(ChatMainChannel.Private);
        SetToggleIsOn(ChatMainChannel.Private);
    }

    public void RefreshPrivateRedDot()
    {
        if (privateRedDot is null) return;
        // The dot stays off while the private channel is open, even if Chat.ShowRedDot is set.
        privateRedDot.SetActive(Chat.GetChatChannel() != ChatMainChannel.Private && Chat.ShowRedDot);
    }

    private void NetWorkEvent(NetEventType type)
    {
        if (type == NetEventType.Disconnected && IsShow) Hide();
    }

    private void OnClickQuitBtn(Engine.Ui.Events.PointerEventData _)
    {
        // Puts the chat state back on the current channel before closing. A close caused by a
        // disconnect goes straight to Hide and leaves the channel as it was.
        Chat.SetChatCurrentChannel();
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        if (UIManager.Instance is { } ui) ui.isChatPanelOn = false;
        Chat.SwitchToPrivateChatE -= SwitchPrivateChat;
        Chat.RefreshPrivateRedDotE -= RefreshPrivateRedDot;
        // With None stored, the next opening on a real channel counts as a change: UIChatContent
        // refills and scrolls to the newest line, even if the channel is the one shown before
        // closing.
        Chat.lastChannel = ChatMainChannel.None;
    }
}
