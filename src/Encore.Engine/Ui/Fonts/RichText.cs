using System.Globalization;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui.Fonts;

/// <summary>One character of styled text: its colour when a tag set one, its size (0 = the text's size) and weight.</summary>
public struct StyledChar
{
    public int Codepoint;
    public Color Color;
    public bool HasColor;
    public float Size;
    public bool Bold;
}

/// <summary>
/// Reads the tags <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa), <c>&lt;size=n&gt;</c> and <c>&lt;b&gt;</c> with their closing
/// tags. A tag that does not parse, a closing tag with no matching opening one, or an opening tag never closed
/// is shown as the plain text it is. Between <c>&lt;noparse&gt;</c> and the next <c>&lt;/noparse&gt;</c> nothing is
/// read as a tag; <see cref="Literal"/> uses it to put text from outside (a player's name or message) into a
/// formatted text so that it shows as typed.
/// </summary>
public static class RichText
{
    private enum Kind : byte { Color, Size, Bold, NoParse }

    private const string NoParseOpen = "<noparse>", NoParseClose = "</noparse>";

    /// <summary>
    /// <paramref name="text"/> in a form that shows literally inside rich text: each '&lt;' is kept from starting a
    /// tag, so no tag in it, and no closing of the caller's tags, takes effect.
    /// </summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        return text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);
    }

    private struct Tag
    {
        public int Start, Length;
        public Kind Kind;
        public bool Close;
        public Color Color;
        public float Size;
        public bool Paired;
        public int Partner;
        public int LiteralStart, LiteralEnd;
    }

    [ThreadStatic] private static List<Tag>? _tags;
    [ThreadStatic] private static List<int>? _stack;
    [ThreadStatic] private static List<StyledChar>? _styleStack;

    public static void Parse(string text, bool rich, List<StyledChar> output)
    {
        output.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            AppendPlain(text, 0, text.Length, default, output);
            return;
        }
        var tags = _tags ??= new List<Tag>();
        var stack = _stack ??= new List<int>();
        tags.Clear();
        stack.Clear();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (TryReadNoParse(text, i, out var literal))
            {
                tags.Add(literal);
                i = literal.Start + literal.Length - 1;
            }
            else if (TryReadTag(text, i, out var tag)) tags.Add(tag);
        }

        for (int t = 0; t < tags.Count; t++)
        {
            var tag = tags[t];
            if (tag.Kind == Kind.NoParse) continue;
            if (!tag.Close) { stack.Add(t); continue; }
            if (stack.Count > 0 && tags[stack[^1]].Kind == tag.Kind)
            {
                int open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var o = tags[open]; o.Paired = true; o.Partner = t; tags[open] = o;
                tag.Paired = true; tag.Partner = open; tags[t] = tag;
            }
        }

        var styles = _styleStack ??= new List<StyledChar>();
        styles.Clear();
        var style = default(StyledChar);
        int pos = 0;
        foreach (var tag in tags)
        {
            if (!tag.Paired) continue;
            AppendPlain(text, pos, tag.Start, style, output);
            pos = tag.Start + tag.Length;
            if (tag.Kind == Kind.NoParse) AppendPlain(text, tag.LiteralStart, tag.LiteralEnd, style, output);
            else if (!tag.Close)
            {
                styles.Add(style);
                switch (tag.Kind)
                {
                    case Kind.Color: style.Color = tag.Color; style.HasColor = true; break;
                    case Kind.Size: style.Size = tag.Size; break;
                    default: style.Bold = true; break;
                }
            }
            else if (styles.Count > 0)
            {
                style = styles[^1];
                styles.RemoveAt(styles.Count - 1);
            }
        }
        AppendPlain(text, pos, text.Length, style, output);
    }

    /// <summary>Fills <paramref name="output"/> with the characters of <paramref name="text"/>, read as plain text.</summary>
    public static void ParsePlain(ReadOnlySpan<char> text, List<StyledChar> output)
    {
        output.Clear();
        AppendPlain(text, 0, text.Length, default, output);
    }

    private static void AppendPlain(ReadOnlySpan<char> text, int from, int to, StyledChar style, List<StyledChar> output)
    {
        for (int i = from; i < to; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            style.Codepoint = cp;
            output.Add(style);
        }
    }

    /// <summary>A <c>&lt;noparse&gt;</c> at <paramref name="at"/> with its closing: one tag spanning both and the text between.</summary>
    private static bool TryReadNoParse(string text, int at, out Tag tag)
    {
        tag = default;
        if (string.CompareOrdinal(text, at, NoParseOpen, 0, NoParseOpen.Length) != 0) return false;
        int from = at + NoParseOpen.Length;
        int close = text.IndexOf(NoParseClose, from, StringComparison.Ordinal);
        if (close < 0) return false;
        tag.Kind = Kind.NoParse;
        tag.Start = at;
        tag.Length = close + NoParseClose.Length - at;
        tag.LiteralStart = from;
        tag.LiteralEnd = close;
        tag.Paired = true;
        return true;
    }

    private static bool TryReadTag(string text, int at, out Tag tag)
    {
        tag = default;
        int end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        tag.Start = at;
        tag.Length = end - at + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Close = true;
            body = body[1..];
            if (body.SequenceEqual("color")) tag.Kind = Kind.Color;
            else if (body.SequenceEqual("size")) tag.Kind = Kind.Size;
            else if (body.SequenceEqual("b")) tag.Kind = Kind.Bold;
            else return false;
            return true;
        }
        if (body.SequenceEqual("b")) { tag.Kind = Kind.Bold; return true; }
        if (body.StartsWith("color="))
        {
            var v = body[6..];
            if (v.Length > 1 && v[0] == '"' && v[^1] == '"') v = v[1..^1];
            if (v.Length is not (7 or 9) || v[0] != '#' || !uint.TryParse(v[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
                return false;
            tag.Kind = Kind.Color;
            tag.Color = v.Length == 7 ? Color.FromRgb(hex) : Color.FromRgb(hex >> 8, (hex & 0xFF) / 255f);
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(body[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
            tag.Kind = Kind.Size;
            tag.Size = size;
            return true;
        }
        return false;
    }
}
