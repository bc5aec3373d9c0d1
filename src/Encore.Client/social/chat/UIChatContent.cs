using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The chat window's message list: refilled when the channel changes and when a line arrives, and scrolled to the
/// newest line unless the player has scrolled back into older lines. Rows are made from the template as needed and
/// reused; each shows line i of the current channel.
/// </summary>
public sealed class UIChatContent : UIDialog
{
    private Node? content, template;
    private readonly List<ChatItem> rows = new();
    private ScrollRect? ls;

    /// <summary>The number of lines last given to the list; -1 before the first.</summary>
    public int totalCount { get; private set; } = -1;

    /// <summary>The scroll position at the last refill, rounded to 4 places: 1 the newest end, 0 the oldest.</summary>
    public float va { get; private set; }

    public IReadOnlyList<ChatItem> Rows => rows;

    protected override void InitUIComponent()
    {
        content = Node.Find("Viewport/Content");
        template = Node.Find("ChatItem");
        ls = Node.GetComponent<ScrollRect>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    protected override void OnEnable()
    {
        Chat.ChatChangeChannelE += ChangeChannel;
        Chat.ChatGetANewPrivateMsgE += GetAPrivateMsg;
        Chat.ChatChangePrivatePersionE += ChangePerson;
        Chat.ChatGetANewMsgE += GetAMsg;
        Chat.BanSomeOneE += BanSomeOne;
    }

    protected override void OnDisable()
    {
        Chat.ChatChangeChannelE -= ChangeChannel;
        Chat.ChatGetANewPrivateMsgE -= GetAPrivateMsg;
        Chat.ChatChangePrivatePersionE -= ChangePerson;
        Chat.ChatGetANewMsgE -= GetAMsg;
        Chat.BanSomeOneE -= BanSomeOne;
    }

    private void ChangeChannel()
    {
        if (Chat.GetChatChannel() != Chat.lastChannel) RefreshChatContent(Chat.GetChatChannel(), -1);
        Log.Info("--------------------ChangeChannel()---------+ ");
    }

    private void GetAPrivateMsg(long id)
    {
        if (id == Chat.selfId || id == Chat.currentPrivateChat) RefreshChatContent(Chat.GetChatChannel(), id);
        Log.Info("--------------------GetAPrivateMsg()---------+ " + id);
    }

    private void GetAMsg(ChatMainChannel channel, bool flag)
    {
        Log.Info($"获得Msg|Channel:{channel}");
        RefreshChatContent(channel, -1);
    }

    private void BanSomeOne(long id)
    {
        if (Chat.GetChatChannel() != ChatMainChannel.Private || id != Chat.currentPrivateChat) return;
        Chat.currentPrivateChat = -1;
        RefreshChatContent(Chat.GetChatChannel(), -1);
    }

    private void ChangePerson() => RefreshChatContent(Chat.GetChatChannel(), Chat.currentPrivateChat);

    /// <summary>Refills the list with the current channel's lines; the private view only for the open conversation's lines.</summary>
    public void RefreshChatContent(ChatMainChannel channel, long playerId)
    {
        var current = Chat.GetChatChannel();
        List<ChatMessageInfo>? lines = new();
        if (current == ChatMainChannel.All) lines = Chat.GetChatRecord(ChatMainChannel.All);
        else if (channel == ChatMainChannel.Private && current == ChatMainChannel.Private)
        {
            if (playerId == Chat.currentPrivateChat || playerId == Chat.selfId) lines = Chat.GetChatRecord(ChatMainChannel.Private);
        }
        else lines = Chat.GetChatRecord(current);
        if (lines is null)
        {
            foreach (var row in rows) Node.Destroy(row.Node);
            rows.Clear();
            totalCount = 0;
            return;
        }
        Yan_InitCells(lines);
    }

    private void Yan_InitCells(List<ChatMessageInfo> lines)
    {
        totalCount = lines.Count;
        float at = ScrollValue;
        va = float.IsFinite(at) ? ChangeToDecimal(at.ToString(CultureInfo.InvariantCulture)) : 1;
        bool sameChannel = Chat.lastChannel == Chat.GetChatChannel();
        if (sameChannel && !((va <= 0.01f && totalCount < 11) || va >= 0.5f))
        {
            // The player has scrolled back: the new lines are there when scrolled to.
            Fill(lines);
            return;
        }
        Fill(lines);
        _ = SetScrollbarValue();
        if (!sameChannel) Chat.lastChannel = Chat.GetChatChannel();
    }

    private void Fill(List<ChatMessageInfo> lines)
    {
        if (content is null || template is null) return;
        while (rows.Count < lines.Count)
        {
            var node = Node.Instantiate(template, content);
            node.Name = "ChatItem" + rows.Count;
            var row = node.GetComponent<ChatItem>()!;
            row.EnsureCreated();
            rows.Add(row);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < lines.Count;
            rows[i].Node.SetActive(used);
            if (used) rows[i].Yan_ShowChatItemInfo(lines[i]);
        }
    }

    /// <summary>1 at the newest end (the bottom), 0 at the oldest.</summary>
    public float ScrollValue
    {
        get => ls is null ? 1 : 1 - ls.VerticalNormalizedPosition;
        set
        {
            if (ls is not null) ls.VerticalNormalizedPosition = Math.Clamp(1 - value, 0, 1);
        }
    }

    public static float ChangeToDecimal(string text)
    {
        var value = text.Contains('E', StringComparison.OrdinalIgnoreCase)
            ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : (double)decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return (float)Math.Round(value, 4);
    }

    /// <summary>One frame later, when the column has its new height, the view goes to the newest line.</summary>
    private async Task SetScrollbarValue()
    {
        await Runtime.Current.NextFrame();
        ScrollValue = 1.1f;
    }
}
