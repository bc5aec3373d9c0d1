using System.Text;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer;

/// <summary>
/// The text rules the server applies to what players write for others, the client's own rules checked again because
/// a modified client skips them: the display width (a Latin letter, a digit, "+" and "-" count 1, any other character
/// above U+00FF 2, the rest 1), the cut at a width (the character with which the width reaches the cap is the last
/// kept), and the sensitive-word mask over the "keywords" table: each hit becomes "*", one hit a pass (the one that
/// ends first, the longest word ending there) until none is left. Unlike the client's, the server's match ignores
/// letter case and spaces between a word's characters, so "A d m i n" is masked as "admin" is.
/// </summary>
public sealed class ServerTexts
{
    public const char Mask = '*';

    private readonly List<string> _words;

    public ServerTexts(IEnumerable<string> words) =>
        _words = words.Select(Fold).Where(w => w.Length > 0 && w.AsSpan().ContainsAnyExcept(Mask)).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The words of the game's "keywords" table.</summary>
    public static ServerTexts Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerTexts FromTables(IReadOnlyDictionary<string, string> tables)
    {
        using var doc = JsonDocument.Parse(tables["keywords"]);
        return new ServerTexts(doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1)
            .Select(r => r.GetArrayLength() > 0 && r[0].ValueKind == JsonValueKind.String ? r[0].GetString() ?? "" : ""));
    }

    /// <summary>One character's display width, as the client measures it.</summary>
    public static int Width(Rune c)
    {
        if (c.Value is >= 'a' and <= 'z' or >= 'A' and <= 'Z') return 1;
        if (Rune.IsDigit(c) || c.Value is '+' or '-') return 1;
        return c.Value > 0xFF ? 2 : 1;
    }

    public static int Width(string text)
    {
        int sum = 0;
        foreach (var c in text.EnumerateRunes()) sum += Width(c);
        return sum;
    }

    /// <summary>The text cut after the character with which its width reaches <paramref name="limit"/>, as the client cuts its input.</summary>
    public static string Cut(string text, int limit)
    {
        var kept = new StringBuilder();
        int sum = 0;
        foreach (var c in text.EnumerateRunes())
        {
            sum += Width(c);
            kept.Append(c.ToString());
            if (sum >= limit) break;
        }
        return kept.ToString();
    }

    /// <summary>Whether the text holds a control character or a line or paragraph separator.</summary>
    public static bool HasControl(string text)
    {
        foreach (var c in text.EnumerateRunes())
            if (IsControl(c)) return true;
        return false;
    }

    /// <summary>The text without control characters and line breaks.</summary>
    public static string Strip(string text)
    {
        if (!HasControl(text)) return text;
        var kept = new StringBuilder(text.Length);
        foreach (var c in text.EnumerateRunes())
            if (!IsControl(c)) kept.Append(c.ToString());
        return kept.ToString();
    }

    private static bool IsControl(Rune c) => Rune.IsControl(c) || c.Value is 0x2028 or 0x2029 or 0x85;

    /// <summary>A chat line's text as others may read it: line breaks and control characters gone, cut to the width, words masked.</summary>
    public string Line(string text, int width) => MaskWords(Cut(Strip(text), width));

    /// <summary>Whether a listed word is in the text (letter case and spaces between its characters ignored).</summary>
    public bool HasWord(string text) => FirstHit(text) is not null;

    /// <summary>The text with every listed word masked, each of its characters by "*" (spaces between them stay).</summary>
    public string MaskWords(string text)
    {
        for (var hit = FirstHit(text); hit is { } h; hit = FirstHit(text))
        {
            var chars = text.ToCharArray();
            for (int i = h.Start; i <= h.End; i++)
                if (!char.IsWhiteSpace(chars[i])) chars[i] = Mask;
            text = new string(chars);
        }
        return text;
    }

    /// <summary>The first hit: the one that ends first, of the words ending there the longest; its first and last character in the text.</summary>
    private (int Start, int End)? FirstHit(string text)
    {
        // The folded text keeps where each of its characters stood, so a hit across spaces masks the right ones.
        var folded = new StringBuilder(text.Length);
        var at = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsWhiteSpace(text[i])) continue;
            folded.Append(char.ToLowerInvariant(text[i]));
            at.Add(i);
        }
        string f = folded.ToString();
        int bestEnd = int.MaxValue, bestLength = 0;
        foreach (var word in _words)
        {
            int found = f.IndexOf(word, StringComparison.Ordinal);
            if (found < 0) continue;
            int end = found + word.Length - 1;
            if (end < bestEnd || end == bestEnd && word.Length > bestLength) (bestEnd, bestLength) = (end, word.Length);
        }
        return bestLength == 0 ? null : (at[bestEnd - bestLength + 1], at[bestEnd]);
    }

    private static string Fold(string word)
    {
        var kept = new StringBuilder(word.Length);
        foreach (char c in word)
            if (!char.IsWhiteSpace(c)) kept.Append(char.ToLowerInvariant(c));
        return kept.ToString();
    }
}
