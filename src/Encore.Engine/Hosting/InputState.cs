using System.Numerics;

namespace Encore.Engine.Hosting;

/// <summary>
/// Keyboard, pointer and typed text as seen during one frame. The backend (or a test script) sets the raw
/// state between frames, either as plain states (<see cref="SetKey"/>, <see cref="SetPointerButton"/>) or as stamped
/// changes (<see cref="PushKey"/>, <see cref="PushButton"/>); <see cref="Commit"/> at the start of the frame turns it
/// into held, pressed-this-frame and released-this-frame answers and the frame's <see cref="Events"/>, in the order
/// they happened. A press and its release that both fall between two frames are both kept: the frame answers
/// pressed and released, and its events hold the two. A plain state change is stamped with the frame's
/// <see cref="ReadTime"/>. Pointer positions are in window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _rawPointer;
    private Vector2 _wheelAccum;
    private readonly List<InputEvent> _pending = new(16);
    private readonly List<InputEvent> _events = new(16);
    private readonly bool[] _keyEvent = new bool[KeyCount];
    private readonly bool[] _buttonEvent = new bool[3];

    /// <summary>The input clock (seconds) when this frame read its input.</summary>
    public double ReadTime { get; private set; }

    /// <summary>This frame's key and button changes in the order they happened, each with its stamp.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order (any script, Chinese included).</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(KeyCode key) => Index(key) is var i && i >= 0 && _held[i];
    public bool GetKeyDown(KeyCode key) => Index(key) is var i && i >= 0 && _pressed[i];
    public bool GetKeyUp(KeyCode key) => Index(key) is var i && i >= 0 && _released[i];

    /// <summary>Button 0 is the primary (left) button, 1 the secondary, 2 the middle.</summary>
    public bool GetPointerButton(int button) => (uint)button < 3 && _buttons[button];
    public bool GetPointerButtonDown(int button) => (uint)button < 3 && _buttonsDown[button];
    public bool GetPointerButtonUp(int button) => (uint)button < 3 && _buttonsUp[button];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var p in _pressed) if (p) return true;
            foreach (var b in _buttonsDown) if (b) return true;
            return false;
        }
    }

    /// <summary>This frame's first press of pointer <paramref name="button"/>, or null.</summary>
    public InputEvent? FirstDown(int button)
    {
        foreach (var e in _events)
            if (e.Kind == InputEventKind.ButtonDown && e.Code == button) return e;
        return null;
    }

    // ---- raw state, set by the backend or a script between frames ----

    public void SetKey(KeyCode key, bool down)
    {
        int i = Index(key);
        if (i >= 0) _raw[i] = down;
    }

    public void SetPointer(Vector2 position) => _rawPointer = position;

    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button < 3) _rawButtons[button] = down;
    }

    /// <summary>A key's change seen at <paramref name="time"/> on the input clock.</summary>
    public void PushKey(KeyCode key, bool down, double time)
    {
        int i = Index(key);
        if (i < 0) return;
        _raw[i] = down;
        _pending.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, i, _rawPointer, time));
    }

    /// <summary>A pointer button's change at <paramref name="position"/>, seen at <paramref name="time"/> on the input clock.</summary>
    public void PushButton(int button, bool down, Vector2 position, double time)
    {
        if ((uint)button >= 3) return;
        _rawButtons[button] = down;
        _rawPointer = position;
        _pending.Add(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, button, position, time));
    }

    public void AddScroll(Vector2 delta) => _wheelAccum += delta;

    public void AddTypedText(string text) => _typed.Append(text);

    public void AddTypedChar(int codePoint) => _typed.Append(char.ConvertFromUtf32(codePoint));

    /// <summary>Turns the raw state into this frame's answers; the frame reads it at <paramref name="readTime"/>.</summary>
    public void Commit(double readTime)
    {
        ReadTime = readTime;
        Commit();
    }

    /// <summary>Turns the raw state into this frame's answers, at the same <see cref="ReadTime"/> as the last frame.</summary>
    public void Commit()
    {
        _events.Clear();
        // Stamped changes in time order (a stable sort: changes seen together keep the order they were pushed in).
        if (_pending.Count > 1) SortByTime(_pending);
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        Array.Clear(_keyEvent);
        Array.Clear(_buttonEvent);
        foreach (var e in _pending)
        {
            // The frame's answers replay the changes on the held state, so a press and release between frames both count.
            // The state ends as the latest change left it, whatever order the changes were pushed in.
            if (e.IsKey)
            {
                if (e.IsDown) _pressed[e.Code] = true; else _released[e.Code] = true;
                _keyEvent[e.Code] = true;
                _raw[e.Code] = e.IsDown;
            }
            else
            {
                if (e.IsDown) _buttonsDown[e.Code] = true; else _buttonsUp[e.Code] = true;
                _buttonEvent[e.Code] = true;
                _rawButtons[e.Code] = e.IsDown;
            }
            _events.Add(e);
        }
        _pending.Clear();
        for (int i = 0; i < KeyCount; i++)
        {
            if (!_keyEvent[i] && _raw[i] != _held[i])
            {
                // A plain state change: seen when the frame reads it.
                if (_raw[i]) _pressed[i] = true; else _released[i] = true;
                _events.Add(new InputEvent(_raw[i] ? InputEventKind.KeyDown : InputEventKind.KeyUp, i, _rawPointer, ReadTime));
            }
            _held[i] = _raw[i];
        }
        for (int i = 0; i < 3; i++)
        {
            if (!_buttonEvent[i] && _rawButtons[i] != _buttons[i])
            {
                if (_rawButtons[i]) _buttonsDown[i] = true; else _buttonsUp[i] = true;
                _events.Add(new InputEvent(_rawButtons[i] ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, i, _rawPointer, ReadTime));
            }
            _buttons[i] = _rawButtons[i];
        }
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        ScrollDelta = _wheelAccum;
        _wheelAccum = Vector2.Zero;
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
    }

    private static void SortByTime(List<InputEvent> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var e = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Time > e.Time) { list[j + 1] = list[j]; j--; }
            list[j + 1] = e;
        }
    }

    private static int Index(KeyCode key) => (int)key is >= 0 and < KeyCount ? (int)key : -1;
}
