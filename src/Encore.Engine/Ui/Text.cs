using System.Numerics;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Fonts;
using Encore.Engine.Ui.Layout;

namespace Encore.Engine.Ui;

/// <summary>
/// Text in its rectangle: a font and size, nine alignments, rich-text tags, wrapping or overflow sideways,
/// truncation or overflow downward, line spacing, and best fit (the largest size from <see cref="MinSize"/>
/// to <see cref="MaxSize"/> that fits). The layout is kept until the text, its settings or its box change,
/// and preferred sizes are measured with the same layout, so what is measured is what is drawn.
/// </summary>
public class Text : Graphic, ILayoutSource
{
    // The text is held as a string, or, after SetNumber, as digits in a buffer of its own (null string) until
    // someone reads it: a score that changes every frame then makes no string. A version counts the changes, so
    // turning the digits into a string when read is not a change.
    private string? _content = "";
    private char[]? _digits;
    private int _digitCount;
    private int _contentVersion;
    private readonly List<StyledChar> _chars = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private int _parsedVersion = -1;
    private bool _parsedRich;
    private TextSettings _laidOut;
    private bool _laidOutValid;
    private float _fittedSize;
    private GlyphMesh? _effectMesh;
    private List<int>? _effectGlyphs;

    private Font? _font;
    private int _fontSize = 24;
    private bool _bold;
    private UiAlignment _alignment = UiAlignment.UpperLeft;
    private bool _richText = true;
    private HorizontalWrap _horizontalOverflow = HorizontalWrap.Wrap;
    private VerticalWrap _verticalOverflow = VerticalWrap.Truncate;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;

    /// <summary>The text shown (with tags when <see cref="RichText"/> is on).</summary>
    public virtual string Content
    {
        get => _content ??= new string(_digits!, 0, _digitCount);
        set
        {
            value ??= "";
            if (_content is null ? value.AsSpan().SequenceEqual(Shown) : value == _content)
            {
                _content ??= value;
                return;
            }
            _content = value;
            Changed();
        }
    }

    /// <summary>
    /// Shows text from outside (a player's name, a typed message) exactly as it is: rich text goes off, so a tag in it
    /// is shown as typed. Inside a formatted text use <see cref="Fonts.RichText.Literal"/> instead.
    /// </summary>
    public void ShowLiteral(string? value)
    {
        RichText = false;
        Content = value ?? "";
    }

    private ReadOnlySpan<char> Shown => _content is null ? _digits.AsSpan(0, _digitCount) : _content.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/> in decimal digits (invariant culture), as <c>Content = value.ToString()</c>
    /// does, but without making a string until <see cref="Content"/> is read.
    /// </summary>
    public virtual void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];   // long.MinValue has 20 characters
        value.TryFormat(digits, out int count, default, System.Globalization.CultureInfo.InvariantCulture);
        digits = digits[..count];
        if (digits.SequenceEqual(Shown)) return;
        _digits ??= new char[20];
        digits.CopyTo(_digits);
        _digitCount = count;
        _content = null;
        Changed();
    }

    private void Changed()
    {
        _contentVersion++;
        SetVerticesDirty();
        NodeOrNull?.SizeChanged(rect: false);
    }

    public Font? Font { get => _font; set => LayoutInput.Set(this, ref _font, value); }
    public int FontSize { get => _fontSize; set => LayoutInput.Set(this, ref _fontSize, value); }
    public bool Bold { get => _bold; set => LayoutInput.Set(this, ref _bold, value); }
    public UiAlignment Alignment { get => _alignment; set => LayoutInput.Set(this, ref _alignment, value); }
    public bool RichText { get => _richText; set => LayoutInput.Set(this, ref _richText, value); }
    public HorizontalWrap HorizontalOverflow { get => _horizontalOverflow; set => LayoutInput.Set(this, ref _horizontalOverflow, value); }
    public VerticalWrap VerticalOverflow { get => _verticalOverflow; set => LayoutInput.Set(this, ref _verticalOverflow, value); }
    public float LineSpacing { get => _lineSpacing; set => LayoutInput.Set(this, ref _lineSpacing, value); }
    public bool BestFit { get => _bestFit; set => LayoutInput.Set(this, ref _bestFit, value); }
    public int MinSize { get => _minSize; set => LayoutInput.Set(this, ref _minSize, value); }
    public int MaxSize { get => _maxSize; set => LayoutInput.Set(this, ref _maxSize, value); }

    /// <summary>The font in use: <see cref="Font"/>, or the engine's default when it is unset or cannot be used
    /// (an unreadable or damaged file, reported once as an error).</summary>
    public Font UsedFont
    {
        get
        {
            if (Font is not { } font) return Fonts.Font.Default;
            if (!font.IsMissing) return font;
            Report(font, $"its texts use {Fonts.Font.DefaultFileName} instead");
            return Fonts.Font.Default;
        }
    }

    private void Report(Font font, string outcome)
    {
        if (font.MissingReported) return;
        font.MissingReported = true;
        var where = NodeOrNull is { } node ? $"{node.Path}: " : "";
        (NodeOrNull?.Runtime?.Log ?? Engine.Logger.Fallback).Error($"{where}the font {font.Name} cannot be used ({font.Problem}); {outcome}");
    }

    /// <summary>The size drawn (the best-fit result when best fit is on).</summary>
    public float FittedSize { get { EnsureLayout(); return _fittedSize; } }

    /// <summary>The placed characters, as drawn.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs { get { EnsureLayout(); return _layout.Glyphs; } }

    public int LineCount { get { EnsureLayout(); return _layout.LineCount; } }

    /// <summary>The width the text needs with no wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Settings(RectTransform.Rect.Size, FontSize);
            s.HorizontalWrap = HorizontalWrap.Overflow;
            s.VerticalWrap = VerticalWrap.Overflow;
            return Measure(ref _widthMeasure, s, static m => m.Width);
        }
    }

    /// <summary>The height the text needs when wrapped at its rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var s = Settings(RectTransform.Rect.Size, FontSize);
            s.VerticalWrap = VerticalWrap.Overflow;
            return Measure(ref _heightMeasure, s, static m => m.FullHeight);
        }
    }

    // Layout groups ask for preferred sizes several times a pass; each answer is kept until the text or the
    // settings it was measured with (font, size, wrapping, width) change.
    private (TextSettings Settings, int Content, bool Rich, float Value)? _widthMeasure, _heightMeasure;

    private float Measure(ref (TextSettings Settings, int Content, bool Rich, float Value)? cache, TextSettings s, Func<TextLayout, float> read)
    {
        Parse();
        if (cache is { } c && c.Content == _parsedVersion && c.Rich == _parsedRich && Same(c.Settings, s)) return c.Value;
        _measure.Run(_chars, s);
        float value = read(_measure);
        cache = (s, _parsedVersion, _parsedRich, value);
        return value;
    }

    private TextSettings Settings(Vector2 box, float size) => new()
    {
        Font = UsedFont,
        Size = size,
        Alignment = Alignment,
        HorizontalWrap = HorizontalOverflow,
        VerticalWrap = VerticalOverflow,
        LineSpacing = LineSpacing,
        Width = box.X,
        Height = box.Y,
    };

    private void Parse()
    {
        if (_contentVersion == _parsedVersion && _parsedRich == RichText) return;
        if (_content is null) Fonts.RichText.ParsePlain(Shown, _chars);   // digits have no tags
        else Fonts.RichText.Parse(_content, RichText, _chars);
        _parsedVersion = _contentVersion;
        _parsedRich = RichText;
        _laidOutValid = false;
    }

    private void EnsureLayout()
    {
        Parse();
        var s = Settings(RectTransform.Rect.Size, FontSize);
        if (_laidOutValid && Same(s, _laidOut) && (!BestFit || _fittedSize > 0)) return;
        _laidOut = s;
        _laidOutValid = true;
        if (!BestFit)
        {
            _fittedSize = FontSize;
            _layout.Run(_chars, s);
            return;
        }
        int lo = Math.Max(1, Math.Min(MinSize, MaxSize)), hi = Math.Max(lo, MaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            RunScaled(s, mid);
            if (_layout.Fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fittedSize = best;
        RunScaled(s, best);
    }

    private void RunScaled(TextSettings s, int size)
    {
        // Sizes set by tags scale with the fitted size.
        float k = FontSize > 0 ? (float)size / FontSize : 1f;
        if (k != 1f)
            for (int i = 0; i < _chars.Count; i++)
                if (_chars[i].Size > 0) { var c = _chars[i]; c.Size = c.Size * k; _chars[i] = c; }
        s.Size = size;
        _layout.Run(_chars, s);
        if (k != 1f)
            for (int i = 0; i < _chars.Count; i++)
                if (_chars[i].Size > 0) { var c = _chars[i]; c.Size = c.Size / k; _chars[i] = c; }
    }

    private static bool Same(in TextSettings a, in TextSettings b) =>
        ReferenceEquals(a.Font, b.Font) && a.Size == b.Size && a.Alignment == b.Alignment && a.HorizontalWrap == b.HorizontalWrap
        && a.VerticalWrap == b.VerticalWrap && a.LineSpacing == b.LineSpacing && a.Width == b.Width && a.Height == b.Height;

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        var font = UsedFont;
        if (font.IsMissing)
        {
            Report(font, "the text draws nothing");
            return;
        }
        EnsureLayout();
        var r = RectTransform.Rect;
        var glyphs = _layout.Glyphs;
        if (HasMeshEffect())
        {
            PopulateThroughEffects(mesh, font, r);
            return;
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            mesh.AddGlyph(font, g.Codepoint, new Vector2(r.X + g.X, r.YMax - g.Y), g.Size, GlyphColor(g), g.Bold || Bold);
        }
    }

    private Rendering.Color GlyphColor(in PlacedGlyph g) => g.HasColor ? g.Color with { A = g.Color.A * Color.A } : Color;

    /// <summary>
    /// One quad per character of the parsed text (line breaks where their line ends), moved by the node's mesh
    /// effects, then each drawn character at its quad's top-left corner. Characters cut off by truncation get
    /// no quad.
    /// </summary>
    private void PopulateThroughEffects(UiMeshBuilder mesh, Font font, UiRect r)
    {
        var glyphs = _layout.Glyphs;
        var quads = _effectMesh ??= new GlyphMesh();
        var drawn = _effectGlyphs ??= new List<int>();
        quads.Clear();
        drawn.Clear();
        int next = 0;
        for (int c = 0; c < _chars.Count; c++)
        {
            int cp = _chars[c].Codepoint;
            if (cp is '\n' or '\r')
            {
                // An empty quad at the pen where its line ends.
                var pen = next > 0 ? glyphs[next - 1] : default;
                float x = next > 0 ? pen.X + font.Advance(pen.Codepoint, pen.Size) : 0f;
                float size = next > 0 ? pen.Size : FontSize;
                quads.AddCharacter(cp, new Vector2(r.X + x, r.YMax - pen.Y), 0f, size);
                drawn.Add(-1);
                continue;
            }
            if (next >= glyphs.Count) break;
            var g = glyphs[next];
            quads.AddCharacter(cp, new Vector2(r.X + g.X, r.YMax - g.Y), font.Advance(g.Codepoint, g.Size), g.Size);
            drawn.Add(next++);
        }
        RunMeshEffects(quads);
        for (int q = 0; q < drawn.Count; q++)
        {
            if (drawn[q] < 0) continue;
            var g = glyphs[drawn[q]];
            if (g.Codepoint == ' ') continue;
            var at = quads.GetPosition(4 * q);
            mesh.AddGlyph(font, g.Codepoint, new Vector2(at.X, at.Y), g.Size, GlyphColor(g), g.Bold || Bold);
        }
    }

    // Everything the glyphs are placed from is a layout input (reported when set) or the rectangle (in the key).
    private protected override bool KeepsQuads => true;

    protected override void OnCloned(Engine.Nodes.Component source)
    {
        _parsedVersion = -1;
        _laidOutValid = false;
        _widthMeasure = _heightMeasure = null;
        _effectMesh = null;
        _effectGlyphs = null;
    }

    // ---- layout ----

    public int LayoutPriority => 0;
    public float GetMinSize(int axis) => 0f;
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => -1f;
}
