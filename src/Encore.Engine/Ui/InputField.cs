using System.Globalization;
using System.Text;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;

namespace Encore.Engine.Ui;

public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters of any script, single spaces and apostrophes between words, each word capitalised.</summary>
    Name,
    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,
}

/// <summary>
/// A one-line text box. A press gives it keyboard focus; then typed characters (from the window's text input,
/// Chinese included) are checked by the content type and the validator and inserted at the caret, replacing the
/// selection; Backspace, Delete, the arrows (with Shift to select), Home, End and Ctrl+A edit; Enter or a press
/// elsewhere ends the edit. <see cref="CharacterLimit"/> counts characters (not bytes or UTF-16 units).
/// <see cref="OnValueChanged"/> follows every change and <see cref="OnEndEdit"/> the end of an edit; a listener
/// may set <see cref="Content"/> again, and what it sets stands.
/// </summary>
public class InputField : Selectable, IFocusHandler, IPointerClickHandler
{
    private string _content = "";
    private int _caret, _anchor;
    private bool _focused;

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Runtime check of each typed character: given the text, the caret and the character, return the
    /// character to insert or 0 to refuse it. Set by the screen that owns the field (not copied with it).</summary>
    public Func<string, int, int, int>? Validator { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && CountChars(value) > CharacterLimit) value = TakeChars(value, CharacterLimit);
            if (value == _content) { Refresh(); return; }
            _content = value;
            _caret = Math.Min(_caret, _content.Length);
            _anchor = Math.Min(_anchor, _content.Length);
            Refresh();
            OnValueChanged.Invoke(_content);
        }
    }

    public void SetContentWithoutNotify(string value)
    {
        _content = value ?? "";
        _caret = Math.Min(_caret, _content.Length);
        _anchor = Math.Min(_anchor, _content.Length);
        Refresh();
    }

    /// <summary>Caret as an index into <see cref="Content"/> (UTF-16 units, never inside a pair).</summary>
    public int CaretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _content.Length); } }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);

    public static int CountChars(string s) => CountChars(s.AsSpan());

    public static int CountChars(ReadOnlySpan<char> s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private static string TakeChars(string s, int count)
    {
        int i = 0, n = 0;
        while (i < s.Length && n < count) { i += char.IsSurrogatePair(s, i) ? 2 : 1; n++; }
        return s[..i];
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused && NodeOrNull?.Runtime is { } rt) UiSystem.For(rt).Events.SetFocus(null);
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnFocus()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _anchor = 0;
        _caret = _content.Length;
        _blinkStart = NodeOrNull?.Runtime?.Clock.UnscaledTime ?? 0;
        Refresh();
    }

    public void OnFocusLost()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_content);
    }

    internal double BlinkStart => _blinkStart;
    private double _blinkStart;

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { UiSystem.For(Runtime).Events.SetFocus(null); return; }
        var input = Runtime.Input;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (input.TypedText.Length > 0) Type(input.TypedText);
        if (input.GetKeyDown(KeyCode.Backspace)) Erase(back: true);
        if (input.GetKeyDown(KeyCode.Delete)) Erase(back: false);
        if (input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(Step(_caret, -1), shift);
        if (input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(Step(_caret, +1), shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(_content.Length, shift);
        if (ctrl && input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _content.Length; }
        if (input.GetKeyDown(KeyCode.Enter)) UiSystem.For(Runtime).Events.SetFocus(null);
    }

    private int Step(int at, int dir)
    {
        if (dir < 0) return at <= 0 ? 0 : at >= 2 && char.IsSurrogatePair(_content[at - 2], _content[at - 1]) ? at - 2 : at - 1;
        return at >= _content.Length ? at : char.IsSurrogatePair(_content, at) ? at + 2 : at + 1;
    }

    private void MoveCaret(int to, bool select)
    {
        _caret = to;
        if (!select) _anchor = to;
        _blinkStart = Runtime.Clock.UnscaledTime;
    }

    /// <summary>Inserts text as if typed: each character is checked, the selection replaced, the limit kept.</summary>
    public void Type(string typed)
    {
        var sb = new StringBuilder(_content);
        int start = SelectionStart, end = SelectionEnd;
        sb.Remove(start, end - start);
        int caret = start;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (CharacterLimit > 0 && CountChars(sb.ToString()) >= CharacterLimit) break;
            int c = Check(sb.ToString(), caret, rune.Value);
            if (c == 0) continue;
            string s = char.ConvertFromUtf32(c);
            sb.Insert(caret, s);
            caret += s.Length;
        }
        _caret = _anchor = caret;
        string result = sb.ToString();
        if (ContentType == InputContentType.Name) result = Capitalise(result);
        Content = result;
    }

    private void Erase(bool back)
    {
        if (SelectionStart != SelectionEnd)
        {
            int s = SelectionStart;
            var text = _content.Remove(s, SelectionEnd - s);
            _caret = _anchor = s;
            Content = text;
            return;
        }
        int from = back ? Step(_caret, -1) : _caret;
        int to = back ? _caret : Step(_caret, +1);
        if (from == to) return;
        _caret = _anchor = from;
        Content = _content.Remove(from, to - from);
    }

    private int Check(string text, int pos, int c)
    {
        if (c < 0x20 || c == 0x7F || (c >= 0x80 && c < 0xA0)) return 0;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (c == '-') return pos == 0 && !text.StartsWith('-') ? c : 0;
                if (c is < '0' or > '9') return 0;
                if (pos == 0 && text.StartsWith('-')) return 0;
                break;
            case InputContentType.DecimalNumber:
                if (c == '-') return pos == 0 && !text.StartsWith('-') ? c : 0;
                if (c == '.') { if (text.Contains('.')) return 0; }
                else if (c is < '0' or > '9') return 0;
                if (pos == 0 && text.StartsWith('-')) return 0;
                break;
            case InputContentType.Alphanumeric:
                if (!(c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z')) return 0;
                break;
            case InputContentType.Name:
                if (c == ' ' || c == '\'')
                {
                    if (pos == 0) return 0;
                    char before = text[pos - 1];
                    if (before == ' ' || before == '\'') return 0;
                    if (pos < text.Length && (text[pos] == ' ' || text[pos] == '\'')) return 0;
                    break;
                }
                if (!Rune.IsLetter(new Rune(c))) return 0;
                break;
        }
        c = ValidateChar(text, pos, c);
        if (c != 0 && Validator is { } v) c = v(text, pos, c);
        return c;
    }

    /// <summary>A subclass's check of one character: return it, another one, or 0 to refuse.</summary>
    protected virtual int ValidateChar(string text, int pos, int c) => c;

    private static string Capitalise(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool start = true;
        foreach (var r in s.EnumerateRunes())
        {
            if (r.Value == ' ') { start = true; sb.Append(' '); continue; }
            sb.Append((start ? Rune.ToUpperInvariant(r) : r).ToString());
            start = false;
        }
        return sb.ToString();
    }

    /// <summary>The text as shown: asterisks for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', CountChars(_content)) : _content;

    /// <summary>Index into <see cref="DisplayText"/> matching an index into <see cref="Content"/>.</summary>
    internal int DisplayIndex(int contentIndex) =>
        ContentType == InputContentType.Password ? CountChars(_content.AsSpan(0, Math.Min(contentIndex, _content.Length))) : contentIndex;

    private void Refresh()
    {
        if (TextComponent is not null && TextComponent)
        {
            TextComponent.RichText = false;
            TextComponent.Content = DisplayText;
            if (_focused && TextComponent.Node.GetComponentInChildren<InputCaret>(true) is null)
                TextComponent.Node.AddComponent<InputCaret>().Field = this;
        }
        if (Placeholder is not null && Placeholder) Placeholder.Enabled = _content.Length == 0;
    }
}
