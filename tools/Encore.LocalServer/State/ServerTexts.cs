using System.Globalization;
using System.Text;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>
/// The text rules the server applies to what players write for others, the client's own rules checked again because
/// a modified client skips them: the display width (a Latin letter, a digit, "+" and "-" count 1, any other character
/// above U+00FF 2, the rest 1), the cut at a width (the character with which the width reaches the cap is the last
/// kept), and the sensitive-word mask over the "keywords" table: each hit becomes "*", one hit a pass (the one that
/// ends first, the longest word ending there) until none is left.
/// </summary>
/// <remarks>
/// Unlike the client's, the server's match reads the text as people read it (<see cref="Fold(string)"/>): letter
/// case, compatibility forms (full-width letters and digits), accents and other combining marks, format characters
/// (zero-width spaces and joiners, soft hyphens, direction overrides), white space between a word's characters and
/// the Cyrillic and Greek letters that look Latin do not hide a word. The mask falls on the original text at the
/// matched span. The search is one pass of a keyword automaton over the folded text, so a text costs time in
/// proportion to its length however many hits it holds; callers still cut a text to its field's limit first.
/// </remarks>
public sealed class ServerTexts
{
    public const char Mask = '*';

    private readonly Node _root = new();
    private readonly int _longest;

    public ServerTexts(IEnumerable<string> words)
    {
        foreach (var word in words.Select(Fold).Where(w => w.Length > 0 && w.AsSpan().ContainsAnyExcept(Mask)).Distinct(StringComparer.Ordinal))
        {
            var node = _root;
            foreach (char c in word)
            {
                if (!node.Next.TryGetValue(c, out var next)) node.Next[c] = next = new Node();
                node = next;
            }
            node.Longest = word.Length;
            _longest = Math.Max(_longest, word.Length);
        }
        // Breadth first: a node's failure is the longest proper suffix of its path that is also a path; the longest
        // word ending at a node is its own, else its failure's.
        var level = new Queue<Node>();
        foreach (var child in _root.Next.Values)
        {
            child.Failure = _root;
            level.Enqueue(child);
        }
        while (level.TryDequeue(out var node))
            foreach (var (c, child) in node.Next)
            {
                var f = node.Failure!;
                while (f != _root && !f.Next.ContainsKey(c)) f = f.Failure!;
                child.Failure = f.Next.TryGetValue(c, out var hit) && hit != child ? hit : _root;
                if (child.Longest == 0) child.Longest = child.Failure.Longest;
                level.Enqueue(child);
            }
        _root.Failure = _root;
    }

    private sealed class Node
    {
        public readonly Dictionary<char, Node> Next = new();
        public Node? Failure;

        /// <summary>The length of the longest word ending here (in folded characters), 0 for none.</summary>
        public int Longest;
    }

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

    /// <summary>
    /// The text without control characters, line breaks and format characters (zero-width spaces and joiners, soft
    /// hyphens, direction marks and overrides): what others are shown never turns their screen's text around or
    /// hides a character.
    /// </summary>
    public static string Strip(string text)
    {
        int i = 0;
        foreach (var c in text.EnumerateRunes())
        {
            if (IsControl(c) || IsFormat(c)) break;
            i += c.Utf16SequenceLength;
        }
        if (i == text.Length) return text;
        var kept = new StringBuilder(text.Length);
        kept.Append(text.AsSpan(0, i));
        foreach (var c in text.AsSpan(i).EnumerateRunes())
            if (!IsControl(c) && !IsFormat(c)) Append(kept, c);
        return kept.ToString();
    }

    private static bool IsControl(Rune c) => Rune.IsControl(c) || c.Value is 0x2028 or 0x2029 or 0x85;

    private static bool IsFormat(Rune c) => c.Value >= 0xAD && Rune.GetUnicodeCategory(c) == UnicodeCategory.Format;

    private static bool IsMark(UnicodeCategory category) =>
        category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

    /// <summary>A character the match reads past: white space, controls, format characters and combining marks.</summary>
    private static bool IsIgnored(Rune c) =>
        Rune.IsWhiteSpace(c) || IsControl(c) || c.Value >= 0xAD && (Rune.GetUnicodeCategory(c) is var k && (k == UnicodeCategory.Format || IsMark(k)));

    /// <summary>A chat line's text as others may read it: line breaks, control and format characters gone, cut to the width, words masked.</summary>
    public string Line(string text, int width) => MaskWords(Cut(Strip(text), width));

    /// <summary>Whether a listed word is in the text as people read it.</summary>
    public bool HasWord(string text)
    {
        var (folded, _) = Folded(text);
        var node = _root;
        foreach (char c in folded)
        {
            node = Step(node, c);
            if (node.Longest > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// The text with every listed word masked: each character of the matched span becomes "*", the white space in it
    /// stays and the marks and format characters in it go.
    /// </summary>
    public string MaskWords(string text)
    {
        var (folded, at) = Folded(text);
        bool[]? masked = null;
        var node = _root;
        for (int i = 0; i < folded.Length; i++)
        {
            node = Step(node, folded[i]);
            if (node.Longest == 0) continue;
            int start = i - node.Longest + 1;
            masked ??= new bool[text.Length];
            for (int k = start; k <= i; k++) folded[k] = Mask;
            for (int k = at[start]; k <= at[i]; k++) masked[k] = true;
            // Masking one hit a pass from the start again finds next either a hit that ends later or one the new
            // masks made; either lies within the longest word before this hit's start, so the search resumes there.
            i = Math.Max(start - _longest, -1);
            node = _root;
        }
        return masked is null ? text : Masked(text, masked);
    }

    private static string Masked(string text, bool[] masked)
    {
        var kept = new StringBuilder(text.Length);
        bool inHit = false;
        int i = 0;
        foreach (var c in text.EnumerateRunes())
        {
            // The marks and format characters right after a masked character belong to it.
            inHit = masked[i] || inHit && IsIgnored(c) && !Rune.IsWhiteSpace(c);
            if (!inHit || Rune.IsWhiteSpace(c)) Append(kept, c);
            else if (!IsIgnored(c)) kept.Append(Mask);
            i += c.Utf16SequenceLength;
        }
        return kept.ToString();
    }

    private Node Step(Node node, char c)
    {
        while (node != _root && !node.Next.ContainsKey(c)) node = node.Failure!;
        return node.Next.GetValueOrDefault(c) ?? _root;
    }

    /// <summary>
    /// The text as people read it, the form listed words and names are compared in: compatibility forms decomposed
    /// (full-width "ｆ" is "f", "ﬁ" is "fi"), combining marks, format characters, controls and white space left out,
    /// the Cyrillic and Greek letters that look Latin read as those, then lower case.
    /// </summary>
    public static string Fold(string text)
    {
        if (IsPlain(text)) return text.ToLowerInvariant();
        var (folded, _) = Folded(text);
        return new string(folded);
    }

    /// <summary>Latin letters, digits and common ideographs only, as names are: folded by lower case alone.</summary>
    private static bool IsPlain(string text)
    {
        foreach (char c in text)
            if (c is not (>= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or >= '\u4e00' and <= '\u9fa5')) return false;
        return true;
    }

    /// <summary>The folded text and, for each of its characters, where the original character it came from starts.</summary>
    private static (char[] Folded, int[] At) Folded(string text)
    {
        var folded = new List<char>(text.Length);
        var at = new List<int>(text.Length);
        int i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 0x80)
            {
                if (!IsIgnored(rune))
                {
                    folded.Add(v is >= 'A' and <= 'Z' ? (char)(v + 32) : (char)v);
                    at.Add(i);
                }
            }
            else if (v is >= 0x4e00 and <= 0x9fff)
            {
                folded.Add((char)v);
                at.Add(i);
            }
            else
            {
                foreach (char c in FoldedForm(rune))
                {
                    folded.Add(c);
                    at.Add(i);
                }
            }
            i += rune.Utf16SequenceLength;
        }
        return (folded.ToArray(), at.ToArray());
    }

    /// <summary>The folded forms of the characters of the basic plane met so far (at most one each, so the table stays bounded).</summary>
    private static readonly string?[] s_folded = new string?[0x10000];

    private static string FoldedForm(Rune rune)
    {
        if (rune.IsBmp && s_folded[rune.Value] is { } known) return known;
        var form = new StringBuilder(2);
        if (!IsIgnored(rune))
            foreach (char c in rune.ToString().Normalize(NormalizationForm.FormKD))
                if (!char.IsWhiteSpace(c) && char.GetUnicodeCategory(c) is var k && k != UnicodeCategory.Format && !IsMark(k))
                    form.Append(char.ToLowerInvariant(LookAlike(c)));
        string folded = form.ToString();
        if (rune.IsBmp) s_folded[rune.Value] = folded;
        return folded;
    }

    private static void Append(StringBuilder text, Rune c)
    {
        Span<char> units = stackalloc char[2];
        text.Append(units[..c.EncodeToUtf16(units)]);
    }

    /// <summary>The Latin letter a Cyrillic or Greek letter is taken for, or the letter itself.</summary>
    private static char LookAlike(char c) => c switch
    {
        'А' or 'а' or 'Α' or 'α' => 'a',
        'В' or 'в' or 'Β' or 'β' or 'Ь' or 'ь' => 'b',
        'С' or 'с' or 'Ϲ' or 'ϲ' => 'c',
        'ԁ' => 'd',
        'Е' or 'е' or 'Ё' or 'ё' or 'Ε' or 'ε' => 'e',
        'Һ' or 'һ' or 'Н' or 'н' or 'Η' => 'h',
        'І' or 'і' or 'Ї' or 'ї' or 'Ι' or 'ι' or 'Ӏ' or 'ӏ' => 'i',
        'Ј' or 'ј' => 'j',
        'К' or 'к' or 'Κ' or 'κ' => 'k',
        'М' or 'м' or 'Μ' => 'm',
        'η' or 'Ν' or 'п' => 'n',
        'О' or 'о' or 'Ο' or 'ο' or 'σ' or 'ς' => 'o',
        'Р' or 'р' or 'Ρ' or 'ρ' => 'p',
        'ԛ' => 'q',
        'г' => 'r',
        'Ѕ' or 'ѕ' => 's',
        'Т' or 'т' or 'Τ' or 'τ' => 't',
        'υ' or 'μ' => 'u',
        'ν' or 'Ѵ' or 'ѵ' => 'v',
        'Ԝ' or 'ԝ' or 'ω' => 'w',
        'Х' or 'х' or 'Χ' or 'χ' => 'x',
        'У' or 'у' or 'Υ' or 'Ү' or 'ү' or 'γ' => 'y',
        'Ζ' => 'z',
        _ => c,
    };
}
