using System.Text;
using System.Text.RegularExpressions;
using Encore.Engine;
using Encore.UI;

namespace Encore;

public static partial class PublicTools
{
    private static readonly Regex IntPattern = new("^[+-]?\\d*$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The display width of one character: 1 for a Latin letter, a decimal digit of any script, "+" or "-";
    /// otherwise 2 above U+00FF and 1 below. A character outside the basic plane is one character of width 2.
    /// </summary>
    public static int CharWidth(Rune c)
    {
        if (c.Value is >= 'a' and <= 'z' or >= 'A' and <= 'Z') return 1;
        if (Rune.IsDigit(c) || c.Value is '+' or '-') return 1;
        return c.Value > 0xFF ? 2 : 1;
    }

    /// <summary>The display width of a text (0 for an empty one).</summary>
    public static int GetValueIsEng(string? value)
    {
        int sum = 0;
        foreach (var c in (value ?? "").EnumerateRunes()) sum += CharWidth(c);
        return sum;
    }

    /// <summary>
    /// The text cut after the character with which its width reaches <paramref name="limit"/> (the last one may
    /// pass it by one); the whole text when it stays below. Never splits a character.
    /// </summary>
    public static string LimitString(string? str, int limit)
    {
        var result = new StringBuilder();
        int sum = 0;
        foreach (var c in (str ?? "").EnumerateRunes())
        {
            int w = CharWidth(c);
            sum += w;
            Log.Debug(w == 1 && (c.Value is >= 'a' and <= 'z' or >= 'A' and <= 'Z' || Rune.IsDigit(c) || c.Value is '+' or '-') ? "是英文" : w == 2 ? "是中文" : "其他");
            result.Append(c.ToString());
            if (sum >= limit) break;
        }
        return result.ToString();
    }

    /// <summary>Whether the text is an optional sign and decimal digits (the empty text and a lone sign count).</summary>
    public static bool IsInt(string? value) => IntPattern.IsMatch(value ?? "");

    /// <summary>The server's date and time now: the server time of the login plus the whole seconds since.</summary>
    public static DateTime CurrentTime()
    {
        var (sever, elapsed) = UiLinks.ServerClock();
        return new DisplayTime().ConvertLongToDateTime(sever + (long)elapsed);
    }
}
