/*
 * Takes typed text or a picked emoji, checks it against the channel shown and sends it as a chat
 * request. InitUIComponent must run before RegisterUIEvent, which hooks the controls and the
 * static chat events. InputString keeps readySendText in step with the field; OnSendBtn filters
 * that text, OnSendExpression wraps an emoji name, and both go through Target to Send. They share
 * canSendMsg, which a send sets and Update clears once the interval has run out.
 */
using Encore.Engine.Loop;
using System.Globalization;
using System.Text.RegularExpressions;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The chat window's input row: typed text and emoji sent on the channel shown, with a length cap, a send interval,
/// the sensitive-word filter and, on the loudspeaker channel, the loudspeaker count. The server relays every line
/// back; this part shows nothing itself.
/// </summary>
public sealed partial class UIChatSendPart : UIDialog
{
    /// <summary>
    /// Row ids in the global variable table: the first gives the display-width cap, the second the
    /// wait between lines, in the unit of Time.DeltaTime.
    /// </summary>
    public const int LimitRow = 312, IntervalRow = 321;

    /// <summary>The debug code: typed alone it opens the log viewer (development builds only) and is never sent.</summary>
    public const string DebugCode = "#$%";

    private InputField? InputField;
    private ButtonPointer? SendBtn, ExpressionBtn;
    private Node? ExpressionObj;

    public string readySendText { get; private set; } = "";
    public float timeInterval { get; private set; } = -1;
    /// <summary>
    /// True while the interval is still running, so a true value refuses the next line; the private
    /// channel ignores it.
    /// </summary>
    public bool canSendMsg { get; private set; }
    public int limit { get; private set; }
    /// <summary>
    /// Counts up while canSendMsg is true. A private line sent meanwhile does not restart it.
    /// </summary>
    public float timeSpend { get; private set; }

    public static ChatMainChannel currentChannel => Chat.GetChatChannel();

    protected override void InitUIComponent()
    {
        limit = RowInt(LimitRow);
        timeInterval = RowInt(IntervalRow);
        InputField = _GetComponent<InputField>("Left/Chat_Input");
        SendBtn = _GetComponent<ButtonPointer>("Left/Chat_Send_Btn");
        ExpressionBtn = _GetComponent<ButtonPointer>("Left/Chat_Expression_Btn");
        ExpressionObj = Node.Find("Expression");
    }

    /// <summary>
    /// Reads the first entry of the row's value list as a whole number. A missing table or row, an
    /// empty list or text such as "3.5" gives 0; an interval of 0 ends on the next Update.
    /// </summary>
    private static int RowInt(int id)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == id);
        return row?.value is [var first, ..] && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>
    /// The field and both buttons must exist by now, or this throws. Each hook needs its removal in
    /// UnRegisterUIEvent, since the static chat events would otherwise go on calling this part.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        Chat.ChatChangeChannelE += ChangeChannel;
        InputField!.OnValueChanged.AddListener(InputString);
        SendBtn!.OnButtonPointerClick += OnSendBtn;
        ExpressionBtn!.OnButtonPointerClick += OnExpressBtn;
        Chat.OnUseExpressionE += OnSendExpression;
    }

    protected override void UnRegisterUIEvent()
    {
        Chat.ChatChangeChannelE -= ChangeChannel;
        InputField?.OnValueChanged.RemoveListener(InputString);
        if (SendBtn is not null) SendBtn.OnButtonPointerClick -= OnSendBtn;
        if (ExpressionBtn is not null) ExpressionBtn.OnButtonPointerClick -= OnExpressBtn;
        Chat.OnUseExpressionE -= OnSendExpression;
    }

    private void ChangeChannel()
    {
        var channel = currentChannel;
        // None leaves the controls as the previous channel set them.
        if (channel == ChatMainChannel.None) return;
        // The system channel takes no input, so its field and buttons are hidden.
        bool input = channel != ChatMainChannel.System;
        InputField?.Node.SetActive(input);
        SendBtn?.Node.SetActive(input);
        ExpressionBtn?.Node.SetActive(input);
        ExpressionObj?.SetActive(false);
    }

    /// <summary>The field keeps at most <see cref="limit"/> display width (a Chinese character counts two).</summary>
    public void InputString(string text)
    {
        // The comparison is strict: with a limit of 100, a width of 99 is kept as typed, while
        // exactly 100 already goes through LimitString and shows the tip.
        if (PublicTools.GetValueIsEng(text) < limit)
        {
            readySendText = text;
            return;
        }
        text = PublicTools.LimitString(text, limit);
        readySendText = text;
        // Set without notification, so that the shortened text does not call InputString again.
        InputField?.SetContentWithoutNotify(text);
        Tip("输入字数超过上限");
    }

    private static void Tip(string text) => TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(text));

    private void OnExpressBtn(Engine.Ui.Events.PointerEventData _)
    {
        // -1 means that no private conversation is open, so an emoji would have no receiver.
        if (currentChannel == ChatMainChannel.Private && Chat.currentPrivateChat == -1) return;
        ExpressionObj?.SetActive(true);
    }

    /// <summary>The channel a line goes to: "All" sends on the entrance's own channel (home or room).</summary>
    public static ChatMainChannel Target(ChatMainChannel c, int entrance) => c switch
    {
        ChatMainChannel.All => entrance switch { 0 => ChatMainChannel.Home, 2 => ChatMainChannel.Room, _ => ChatMainChannel.All },
        _ => c,
    };

    /// <summary>
    /// Line breaks are dropped, not turned into spaces: "a\r\nb", if the filter leaves it alone,
    /// becomes "ab".
    /// </summary>
    public static string CheckString(string text) => NewLines().Replace(StringFilter.GetTheString(text), "");

    [GeneratedRegex("[\n\r]")]
    private static partial Regex NewLines();

    public void OnSendBtn(Engine.Ui.Events.PointerEventData? _ = null)
    {
        var c = currentChannel;
        var t = Target(c, Chat.GetCurrentEntrance());
        if (c != ChatMainChannel.Private && canSendMsg)
        {
            Tip("您的发言太过频繁,请稍作休息");
            return;
        }
        // This does not return: empty text goes on to the length check below, which clears the
        // field. Text of spaces alone ends there too, without this tip.
        if (string.IsNullOrEmpty(readySendText)) Tip("不可发送空的信息呦!");
        string s = CheckString(readySendText).Trim();
        if (s.Length == 0 || (c == ChatMainChannel.Private && Chat.currentPrivateChat == -1))
        {
            ClearField();
            return;
        }
        string raw = InputField?.Content ?? "";
        // Compares the field's own text, before filter and trim. "#$%" is caught and cleared,
        // "#$a" is not sent and stays in the field, and "#$" alone is too short to match and is
        // sent as usual.
        if (raw.Length > 2 && raw.StartsWith(DebugCode[..2], StringComparison.Ordinal))
        {
            if (raw[2] == DebugCode[2])
            {
                OpenLogViewer();
                ClearField();
            }
            return;
        }
        Send(t, ChatMessageInfo.Compose(ResultType.IsText, -1, s));
        // A private line starts the interval too, which then holds back the other channels.
        canSendMsg = true;
        ClearField();
    }

    /// <summary>
    /// The name "smile" goes out as "&lt;smile&gt;", past the word filter. After a send the typed
    /// draft stays in the field.
    /// </summary>
    public void OnSendExpression(string name)
    {
        string token = "<" + name + ">";
        var c = currentChannel;
        var t = Target(c, Chat.GetCurrentEntrance());
        if (c != ChatMainChannel.Private && canSendMsg)
        {
            Tip("您的发言太过频繁,请稍作休息");
            return;
        }
        if (c == ChatMainChannel.Private && Chat.currentPrivateChat == -1)
        {
            ClearField();
            return;
        }
        Send(t, ChatMessageInfo.Compose(ResultType.IsExpression, -1, token));
        canSendMsg = true;
    }

    /// <summary>
    /// A private line carries the partner's id, the others 0. All, System and None have no case, so
    /// nothing goes out for them; Target has already turned All into Home at entrance 0 and Room at
    /// entrance 2.
    /// </summary>
    private void Send(ChatMainChannel t, string content)
    {
        switch (t)
        {
            case ChatMainChannel.Home:
            case ChatMainChannel.Lobby:
            case ChatMainChannel.Room:
                ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = (int)t, PlayerId = 0, Content = content });
                break;
            case ChatMainChannel.Private:
                ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = (int)t, PlayerId = Chat.currentPrivateChat, Content = content });
                break;
            case ChatMainChannel.Trumpet:
                if (TrumpetCount() < 1)
                {
                    Tip("喇叭数量不足");
                    break;
                }
                ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = (int)t, PlayerId = 0, Content = content });
                break;
        }
    }

    /// <summary>The owned count of the loudspeaker item ("chatConsumeItemId"); 0 when the row is not a number.</summary>
    public static int TrumpetCount()
    {
        var row = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.key == "chatConsumeItemId");
        int id = row?.value is [var first, ..] && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        // An id of 0 stands for an unreadable row, so the bag is not asked.
        return id == 0 ? 0 : ProtoclBag.SendCallback.ReturnBagItemUUID(id).ItemCount;
    }

    /// <summary>
    /// InputString does not hear of this change, so readySendText must be emptied here too, or the
    /// next click would send the old line again.
    /// </summary>
    private void ClearField()
    {
        InputField?.SetContentWithoutNotify("");
        readySendText = "";
    }

    /// <summary>Opens the on-screen log viewer, only in the development build: the log holds other players' lines.</summary>
    private void OpenLogViewer()
    {
        if (!Runtime.Current.Options.IsEditor) return;
        ChatLogViewer.Open(Node);
    }

    protected override void Update()
    {
        if (!canSendMsg) return;
        timeSpend += Time.DeltaTime;
        // With an interval of 3 and frames of 0.5, the sixth Update lifts the block and resets the
        // count for the next line.
        if (timeSpend >= timeInterval)
        {
            canSendMsg = false;
            timeSpend = 0;
        }
    }
}
