using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The chat strip a screen embeds: the last three lines that reach the strips and, for three seconds shared by every
/// strip, the newest loudspeaker line in its skin's bubble. A tap opens the chat window. It keeps listening while its
/// screen is hidden.
/// </summary>
public sealed class ChatFunctionArea : UIDialog
{
    /// <summary>How long a loudspeaker line stays, shared by all strips.</summary>
    public const float TrumpetSeconds = 3f;

    /// <summary>A loudspeaker text longer than this (and without emoji) is cut to <see cref="TrumpetCut"/> characters and "……".</summary>
    public const int TrumpetLength = 24, TrumpetCut = 22;

    private ButtonPointer? m_Button_Chat, m_Button_Chat_Trumpet;
    private Text? m_Text_Chat_Content;
    private Node? bubble, bubbleBg, redDot;
    private Image? bubbleImage;
    private ChatAllMsgShow? chatAllMsgShow;

    public int _skinId { get; private set; }
    public string _content { get; private set; } = "";
    public string _name { get; private set; } = "";
    public bool isShowTrumpet { get; private set; }

    public ChatAllMsgShow? Lines => chatAllMsgShow;

    public string BubbleText => m_Text_Chat_Content?.Content ?? "";

    public bool BubbleShown => bubble is { ActiveSelf: true };

    protected override void InitUIComponent()
    {
        m_Button_Chat = Node.Find("Image_AllMsg_Obj")?.GetComponent<ButtonPointer>();
        bubble = Node.Find("Image_TrumpetMsg_Obj");
        m_Button_Chat_Trumpet = bubble?.GetComponent<ButtonPointer>();
        m_Text_Chat_Content = Node.Find("Image_TrumpetMsg_Obj/Image_Msg_Bg/Text_Msg_Content")?.GetComponent<Text>();
        bubbleBg = Node.Find("Image_TrumpetMsg_Obj/Image_Msg_Bg");
        bubbleImage = bubbleBg?.GetComponent<Image>();
        redDot = Node.Find("Image_AllMsg_Obj/Image_ChatIcon/Image_RedDot");
        chatAllMsgShow = Node.Find("Image_AllMsg_Obj")?.GetComponent<ChatAllMsgShow>();
        chatAllMsgShow?.EnsureCreated();
    }

    protected override void RegisterUIEvent()
    {
        Chat.OnGetTrumpetMsgE += RefreshChatAreaByTrumpet;
        if (chatAllMsgShow is not null) Chat.GetANewMsg += chatAllMsgShow.ShowAllMsg;
        if (m_Button_Chat_Trumpet is not null) m_Button_Chat_Trumpet.OnButtonPointerClick += OpenChat;
    }

    protected override void UnRegisterUIEvent()
    {
        Chat.OnGetTrumpetMsgE -= RefreshChatAreaByTrumpet;
        if (chatAllMsgShow is not null) Chat.GetANewMsg -= chatAllMsgShow.ShowAllMsg;
        if (m_Button_Chat_Trumpet is not null) m_Button_Chat_Trumpet.OnButtonPointerClick -= OpenChat;
    }

    private void OpenChat(Engine.Ui.Events.PointerEventData e) => chatAllMsgShow?.OnClickChat();

    public void RefreshChatAreaByTrumpet()
    {
        var line = Chat.GetLastTrumpetMsg();
        if (line is null)
        {
            isShowTrumpet = false;
            ResetChatArea();
            return;
        }
        isShowTrumpet = true;
        GetAChatTrumpetMsg(line);
        if (Game.Instance is { } game) game.isShowTrumpetMsg = true;
    }

    public void GetAChatTrumpetMsg(ChatMessageInfo line)
    {
        GetTrumpetMsg(line.Content, line.SendPlayerName);
        SetBubbleBg(line.SkinId);
    }

    public void GetTrumpetMsg(string content, string name)
    {
        bubble?.SetActive(true);
        if (m_Button_Chat is not null) m_Button_Chat.Enabled = true;
        if (m_Button_Chat_Trumpet is not null) m_Button_Chat_Trumpet.Enabled = true;
        _name = name;
        _content = !ChatText.HasEmoji(content) && content.Length > TrumpetLength ? content[..TrumpetCut] + "……" : content;
    }

    /// <summary>The bubble's text in the skin's colour and its background from the chat window's skin sprites; a skin without a row keeps the last background and no colour.</summary>
    public async void SetBubbleBg(int skinId)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemloudSpeakerData?.GetSkin(skinId);
        _skinId = skinId;
        bubbleBg?.SetActive(true);
        string text = "<color=#c0d9fe>" + ChatText.Literal(_name) + "：</color> "
            + (row is not null ? "<color=" + row.color + ">" + ChatText.Literal(_content) + "</color>" : ChatText.Literal(_content));
        if (m_Text_Chat_Content is not null)
        {
            m_Text_Chat_Content.RichText = true;
            m_Text_Chat_Content.Content = ChatText.WideSpaces(text);
        }
        if (row is null || UIManager.Instance is not { } ui) return;
        var panel = await ui.GetUIPanel<UIChatPanel>(E_UItype.Chat);
        var skins = panel?.skinBg ?? [];
        if (bubbleImage is not null && row.id >= 1 && row.id <= skins.Length && skins[row.id - 1] is { } sprite) bubbleImage.Sprite = sprite;
    }

    public void ResetChatArea()
    {
        if (m_Button_Chat is not null) m_Button_Chat.Enabled = true;
        if (m_Button_Chat_Trumpet is not null) m_Button_Chat_Trumpet.Enabled = true;
        bubble?.SetActive(false);
    }

    /// <summary>The first strip to see the shared time run out ends the showing for every strip.</summary>
    protected override void Update() => CloseTrumpetObj();

    public void CloseTrumpetObj()
    {
        if (Game.Instance is not { } game) return;
        if (!game.isShowTrumpetMsg)
        {
            bubble?.SetActive(false);
            return;
        }
        if (game.trumopentTime >= TrumpetSeconds)
        {
            bubble?.SetActive(false);
            game.isShowTrumpetMsg = false;
            game.trumopentTime = 0;
            isShowTrumpet = false;
        }
    }

    public void ShowMsgTipRedDot(bool show) => redDot?.SetActive(show);
}
