using System.Globalization;
using Message;

namespace Encore;

/// <summary>
/// One chat line as the screens show it: who said it to whom, and its content split into show type, value and
/// text ("type*value*text"; a content without "*" is plain text of type 0). Made fresh for each use.
/// </summary>
public sealed class ChatMessageInfo
{
    public ChatMainChannel ChannelId;
    public long SendPlayerId;
    public string SendPlayerName;
    public long ReceivePlayerId;
    public string ReceivePlayerName;
    public string HeadPhoto;
    public PlayerSex Sex;
    public int SkinId;
    public bool isRead;
    public int ShowType;
    public string? value;
    public string Content;

    public ChatMessageInfo(S2CChat msg)
    {
        ChannelId = (ChatMainChannel)msg.ChannelId;
        SendPlayerId = msg.SendPlayerId;
        SendPlayerName = msg.SendPlayerName;
        ReceivePlayerId = msg.ReceivePlayerId;
        ReceivePlayerName = msg.ReceivePlayerName;
        HeadPhoto = msg.HeadPhoto;
        Sex = (PlayerSex)msg.Sex;
        SkinId = msg.SkinId;
        var content = msg.Content ?? "";
        Content = content;
        if (TryParseContent(content, out int type, out var v, out var text))
        {
            ShowType = type;
            value = v;
            Content = text;
        }
    }

    /// <summary>
    /// Reads a content: false (type 0, the whole text) for one without "*"; a content with a single "*" or a first
    /// field that is not a decimal number is malformed (<see cref="IsMalformed"/>).
    /// </summary>
    public static bool TryParseContent(string content, out int type, out string? value, out string text)
    {
        type = 0;
        value = null;
        text = content;
        int first = content.IndexOf('*');
        if (first < 0) return false;
        int second = content.IndexOf('*', first + 1);
        if (second < 0 || !int.TryParse(content.AsSpan(0, first), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out type))
        {
            type = 0;
            return false;
        }
        value = content[(first + 1)..second];
        text = content[(second + 1)..];
        return true;
    }

    /// <summary>A content with "*" that does not read as type*value*text.</summary>
    public static bool IsMalformed(string content) =>
        content.Contains('*') && !TryParseContent(content, out _, out _, out _);

    /// <summary>The content a writer puts on the wire: the type in decimal, "*", the value, "*", the text.</summary>
    public static string Compose(ResultType type, int value, string text) =>
        ((int)type).ToString(CultureInfo.InvariantCulture) + "*" + value.ToString(CultureInfo.InvariantCulture) + "*" + text;

    /// <summary>The value as an integer; false when it is absent or not a decimal number.</summary>
    public bool TryValue(out int number) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
}
