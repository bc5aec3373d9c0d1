using Encore.Engine.Rendering;

namespace Encore.Engine.Ui.Fonts;

public enum HorizontalWrap { Wrap, Overflow }

public enum VerticalWrap { Truncate, Overflow }

/// <summary>A character placed by the layout: left of its advance and top of its line box, in units from the
/// top left of the text's rectangle (+Y down).</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public float X, Y, Size;
    public Color Color;
    public bool HasColor, Bold;
}

/// <summary>What to lay out and in what box.</summary>
public struct TextSettings
{
    public Font Font;
    public float Size;
    public UiAlignment Alignment;
    public HorizontalWrap HorizontalWrap;
    public VerticalWrap VerticalWrap;
    public float LineSpacing;
    public float Width, Height;
}

/// <summary>
/// Breaks styled characters into lines and places them. Lines break at '\n'; with wrapping, also where the
/// next character would pass the box's width: after a space, or beside a CJK character, or (for a word longer
/// than the line) before the character that does not fit. Each line is as tall as its largest character times
/// the font's line height and the line spacing; characters share the line's baseline. With truncation, lines
/// that do not fit the box's height entirely are dropped.
/// </summary>
public sealed class TextLayout : ICloneable
{
    /// <summary>A copied text gets a layout of its own.</summary>
    public object Clone() => new TextLayout();

    private readonly List<(int Start, int End, float Width, float Height, float MaxSize)> _lines = new();

    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the lines kept.</summary>
    public float Height { get; private set; }

    /// <summary>Height of every line before truncation.</summary>
    public float FullHeight { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>True when nothing was cut: every line fit the height, and without wrapping every line fit the width.</summary>
    public bool Fits { get; private set; }

    public void Run(List<StyledChar> chars, in TextSettings s)
    {
        Glyphs.Clear();
        _lines.Clear();
        var font = s.Font;
        bool wrap = s.HorizontalWrap == HorizontalWrap.Wrap;
        float maxWidth = s.Width;
        float x = 0f;
        int lineStart = 0, breakAt = -1;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, Glyphs.Count, s);
                lineStart = Glyphs.Count;
                breakAt = -1;
                x = 0f;
                continue;
            }
            if (c.Codepoint == '\r') continue;
            float size = c.Size > 0 ? c.Size : s.Size;
            float adv = font.Advance(c.Codepoint, size);
            bool cjk = IsCjk(c.Codepoint);
            if (wrap && x + adv > maxWidth + 0.01f && Glyphs.Count > lineStart && c.Codepoint != ' ')
            {
                int split = cjk ? Glyphs.Count : breakAt > lineStart ? breakAt : Glyphs.Count;
                EndLine(lineStart, split, s);
                float shift = split < Glyphs.Count ? Glyphs[split].X : x;
                for (int g = split; g < Glyphs.Count; g++)
                {
                    var pg = Glyphs[g];
                    pg.X -= shift;
                    Glyphs[g] = pg;
                }
                x -= shift;
                lineStart = split;
                breakAt = -1;
            }
            if (cjk && Glyphs.Count > lineStart) breakAt = Glyphs.Count;
            Glyphs.Add(new PlacedGlyph { Codepoint = c.Codepoint, X = x, Size = size, Color = c.Color, HasColor = c.HasColor, Bold = c.Bold });
            x += adv;
            if (c.Codepoint == ' ' || cjk) breakAt = Glyphs.Count;
        }
        EndLine(lineStart, Glyphs.Count, s);
        Place(s);
    }

    private void EndLine(int start, int end, in TextSettings s)
    {
        float width = 0f, maxSize = 0f;
        for (int g = start; g < end; g++)
        {
            var pg = Glyphs[g];
            maxSize = MathF.Max(maxSize, pg.Size);
            if (pg.Codepoint != ' ') width = pg.X + s.Font.Advance(pg.Codepoint, pg.Size); // trailing spaces do not count
        }
        if (maxSize <= 0) maxSize = s.Size;
        _lines.Add((start, end, width, maxSize * s.Font.LineHeightFactor * s.LineSpacing, maxSize));
    }

    private void Place(in TextSettings s)
    {
        float full = 0f, kept = 0f, widest = 0f;
        int keep = _lines.Count;
        bool truncate = s.VerticalWrap == VerticalWrap.Truncate;
        for (int l = 0; l < _lines.Count; l++)
        {
            full += _lines[l].Height;
            if (truncate && full > s.Height + 0.01f && keep == _lines.Count) keep = l;
        }
        FullHeight = full;
        for (int l = 0; l < keep; l++)
        {
            kept += _lines[l].Height;
            widest = MathF.Max(widest, _lines[l].Width);
        }
        bool widthFits = true;
        for (int l = 0; l < _lines.Count; l++) widthFits &= _lines[l].Width <= s.Width + 0.01f;
        Fits = keep == _lines.Count && full <= s.Height + 0.01f && (s.HorizontalWrap == HorizontalWrap.Wrap || widthFits);
        Width = widest;
        Height = kept;

        int keptGlyphs = keep < _lines.Count ? _lines[keep].Start : Glyphs.Count;
        float h = s.Alignment.Horizontal(), v = s.Alignment.Vertical();
        float top = (s.Height - kept) * v;
        for (int l = 0; l < keep; l++)
        {
            var line = _lines[l];
            float left = (s.Width - line.Width) * h;
            float baseline = top + s.Font.Ascent(line.MaxSize) + (line.Height - line.MaxSize * s.Font.LineHeightFactor) / 2f;
            for (int g = line.Start; g < line.End; g++)
            {
                var pg = Glyphs[g];
                pg.X += left;
                pg.Y = baseline - s.Font.Ascent(pg.Size);
                Glyphs[g] = pg;
            }
            top += line.Height;
        }
        Glyphs.RemoveRange(keptGlyphs, Glyphs.Count - keptGlyphs);
        if (keep < _lines.Count) _lines.RemoveRange(keep, _lines.Count - keep);
    }

    /// <summary>Characters that may break a line on either side (CJK ideographs, kana, full-width forms and punctuation).</summary>
    public static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
        or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
