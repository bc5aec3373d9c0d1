using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// One line of the chat strip: a coloured channel tag, who spoke (or who spoke to whom) and the text, emoji shown as
/// a placeholder word. Names and texts from players are literal inside the line's colour markup.
/// </summary>
public sealed class AllMsgObj
{
    private readonly Node currentItem;
    private readonly Text? playerName;
    private readonly Image? image_Tag;
    private readonly Text? tag_Text;

    public AllMsgObj(Node line)
    {
        currentItem = line;
        playerName = line.Find("Text_Msg_PlayerName")?.GetComponent<Text>();
        image_Tag = line.Find("Image_Tag")?.GetComponent<Image>();
        tag_Text = line.Find("Image_Tag/Text")?.GetComponent<Text>();
        line.SetActive(true);
        image_Tag?.Node.SetActive(false);
    }

    /// <summary>The line's marked-up text for a message, as the strip shows it.</summary>
    public static string LineText(ChatMessageInfo msg, long self)
    {
        string body = ChatText.HasEmoji(msg.Content) ? LocalizationString.GetLocalizationString("[聊天表情]") : ChatText.Literal(msg.Content);
        string prefix;
        if (msg.ChannelId == ChatMainChannel.Private)
        {
            string you = LocalizationString.GetLocalizationString("你"), to = LocalizationString.GetLocalizationString("对");
            if (msg.SendPlayerId == self) prefix = you + " " + to + " " + ChatText.Literal(msg.ReceivePlayerName) + ":";
            else if (msg.ReceivePlayerId == self) prefix = ChatText.Literal(msg.SendPlayerName) + " " + to + " " + you + ":";
            else prefix = "";
        }
        else prefix = string.IsNullOrEmpty(msg.SendPlayerName) ? "" : ChatText.Literal(msg.SendPlayerName) + ":";
        string text = msg.ChannelId == ChatMainChannel.System
            ? "<color=#ffffff>" + body + "</color> "
            : "<color=#c0d9fe>" + prefix + "</color> <color=#ffffff>" + body + "</color> ";
        return ChatText.WideSpaces(text);
    }

    public void ShowInfo(ChatMessageInfo msg)
    {
        if (playerName is not null)
        {
            playerName.RichText = true;
            playerName.Content = LineText(msg, Player.Instance.PlayerInfo.PlayerId);
        }
        if (ChatText.Tag(msg.ChannelId, withSystem: true) is { } tag)
        {
            if (tag_Text is not null) tag_Text.Content = LocalizationString.GetLocalizationString(tag.Text);
            if (image_Tag is not null) image_Tag.Color = new Color(tag.R / 255f, tag.G / 255f, tag.B / 255f, 1);
        }
        image_Tag?.Node.SetActive(true);
        if (currentItem.GetComponent<RectTransform>() is { } rect && playerName is not null)
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, playerName.PreferredHeight + 2);
    }
}
