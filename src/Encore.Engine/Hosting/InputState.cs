using System.Numerics;

namespace Encore.Engine.Hosting;

/// <summary>
/// Keyboard, pointer and typed text as seen during one frame. The backend (or a test script) sets the raw
/// state between frames; <see cref="Commit"/> at the start of the frame turns it into held, pressed-this-frame
/// and released-this-frame answers. Pointer positions are in window pixels, origin top left.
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

    public void AddScroll(Vector2 delta) => _wheelAccum += delta;

    public void AddTypedText(string text) => _typed.Append(text);

    public void AddTypedChar(int codePoint) => _typed.Append(char.ConvertFromUtf32(codePoint));

    /// <summary>Turns the raw state into this frame's answers.</summary>
    public void Commit()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _raw[i] && !_held[i];
            _released[i] = !_raw[i] && _held[i];
            _held[i] = _raw[i];
        }
        for (int i = 0; i < 3; i++)
        {
            _buttonsDown[i] = _rawButtons[i] && !_buttons[i];
            _buttonsUp[i] = !_rawButtons[i] && _buttons[i];
            _buttons[i] = _rawButtons[i];
        }
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        ScrollDelta = _wheelAccum;
        _wheelAccum = Vector2.Zero;
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
    }

    private static int Index(KeyCode key) => (int)key is >= 0 and < KeyCount ? (int)key : -1;
}
