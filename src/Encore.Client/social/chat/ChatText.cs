using System.Text;

namespace Encore;

/// <summary>
/// Texts the chat builds from what other players wrote. Names and words from players go into colour markup as
/// literal text, so a name such as "&lt;/color&gt;&lt;size=90&gt;" shows as written instead of restyling the line.
/// </summary>
public static class ChatText
{
    /// <summary>Breaks a would-be tag: a zero-width space after each "&lt;" leaves the text as it reads but no tag parses.</summary>
    private const char Breaker = '\u200B';

    /// <summary>The text as literal characters inside markup.</summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 4);
        foreach (char c in text)
        {
            sb.Append(c);
            if (c == '<') sb.Append(Breaker);
        }
        return sb.ToString();
    }

    /// <summary>Every space U+0020 made an ideographic space U+3000, as the strips show them.</summary>
    public static string WideSpaces(string text) => text.Replace(' ', '\u3000');

    /// <summary>Whether a content holds an emoji token.</summary>
    public static bool HasEmoji(string? content) => content?.Contains("<emoji_", StringComparison.Ordinal) == true;

    /// <summary>The tag text and colour (0-255) of a channel; null for a channel that keeps whatever its tag last showed.</summary>
    public static (string Text, byte R, byte G, byte B)? Tag(ChatMainChannel channel, bool withSystem) => channel switch
    {
        ChatMainChannel.Home or ChatMainChannel.Room or ChatMainChannel.Lobby => ("当前", 107, 129, 212),
        ChatMainChannel.Private => ("私聊", 238, 137, 239),
        ChatMainChannel.Trumpet => ("喇叭", 251, 176, 90),
        ChatMainChannel.System when withSystem => ("系统", 249, 168, 200),
        _ => null,
    };
}
