/*
 * Holds the newest chat messages and draws them into line nodes cloned once from a template.
 * ChatFunctionArea subscribes ShowAllMsg to the new-message event; it drops the oldest message
 * when full, redraws the lines by position and refits the content height. A tap runs OnClickChat,
 * which sets the entrance channel and opens the chat window.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>The strip's three-line area: the last three lines handed to the strips, oldest first; a tap opens the chat window.</summary>
public sealed class ChatAllMsgShow : UIDialog
{
    public const int Shown = 3;

    private ButtonPointer? AllMsgObj;
    private Node? Obj_AllMsgPrefab, AllMsgContent;
    private RectTransform? rectConten;
    private float defaultContenHigh;
    private readonly List<Node> list_AllMsg = new();
    private readonly List<ChatMessageInfo> msgData = new();

    public IReadOnlyList<ChatMessageInfo> Held => msgData;

    public IReadOnlyList<Node> LineObjects => list_AllMsg;

    public float ContentHeight => rectConten?.SizeDelta.Y ?? 0;

    public float DefaultHeight => defaultContenHigh;

    protected override void InitUIComponent()
    {
        AllMsgObj = Node.GetComponent<ButtonPointer>();
        AllMsgContent = Node.Find("Content");
        Obj_AllMsgPrefab = Node.Find("Content/Obj_AllMsg");
        if (Obj_AllMsgPrefab is not null && AllMsgContent is not null)
            for (int i = 0; i < Shown; i++)
            {
                var line = Node.Instantiate(Obj_AllMsgPrefab, AllMsgContent);
                line.Name = "Obj_AllMsg" + i;
                // Clones start hidden; the AllMsgObj constructor activates a line once a message
                // is drawn into it.
                line.SetActive(false);
                list_AllMsg.Add(line);
            }
        rectConten = AllMsgContent?.GetComponent<RectTransform>();
        // Read before any message is drawn, as ShowAllMsg uses it as the minimum height.
        defaultContenHigh = rectConten?.SizeDelta.Y ?? 0;
    }

    protected override void RegisterUIEvent()
    {
        if (AllMsgObj is not null) AllMsgObj.OnButtonPointerClick += OnClick;
    }

    protected override void UnRegisterUIEvent()
    {
        if (AllMsgObj is not null) AllMsgObj.OnButtonPointerClick -= OnClick;
    }

    private void OnClick(Engine.Ui.Events.PointerEventData _) => OnClickChat();

    /// <summary>Opens the chat window with the entrance of the screen the strip sits on (the friend screen keeps the one before).</summary>
    public void OnClickChat()
    {
        Node.SetActive(false);
        var ui = UIManager.Instance;
        // Without a UI manager this is eNull, so the entrance is still set to Home although no
        // window opens.
        var last = ui?.LastUI ?? E_UItype.eNull;
        if (last != E_UItype.Friend) Chat.SetCurrentEntrance(last == E_UItype.LobbyWaitRoom ? ChatMainChannel.Room : ChatMainChannel.Home);
        ui?.ShowUIPanel(E_UItype.Chat);
        Node.SetActive(true);
    }

    public void ShowAllMsg(ChatMessageInfo line)
    {
        // Makes room before adding: with three held, index 0 goes and the new message lands at
        // index 2.
        if (msgData.Count > Shown - 1) msgData.RemoveAt(0);
        msgData.Add(line);
        for (int k = 0; k < msgData.Count && k < list_AllMsg.Count; k++) new AllMsgObj(list_AllMsg[k]).ShowInfo(msgData[k]);
        if (rectConten is null || AllMsgContent is null) return;
        // Runs after the loop because ShowInfo sets each line's height from its text. Hidden
        // children add nothing. With a default of 100, a sum of 110 gives 130, while 90 gives 100.
        float h = AllMsgContent.Children.Where(c => c.ActiveSelf).Sum(c => c.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0);
        rectConten.SizeDelta = new System.Numerics.Vector2(rectConten.SizeDelta.X, h >= defaultContenHigh ? h + 20 : defaultContenHigh);
    }
}
