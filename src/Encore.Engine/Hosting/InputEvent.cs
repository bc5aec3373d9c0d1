using System.Numerics;

namespace Encore.Engine.Hosting;

public enum InputEventKind : byte { KeyDown, KeyUp, ButtonDown, ButtonUp }

/// <summary>
/// One change of a key or pointer button, stamped with the time it was read on the input clock (seconds, the
/// backend's <see cref="IBackend.InputClock"/>). <see cref="Code"/> is the <see cref="KeyCode"/> or the button number;
/// <see cref="Position"/> is where the pointer was then, in window pixels.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Position, double Time)
{
    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
    public bool IsDown => Kind is InputEventKind.KeyDown or InputEventKind.ButtonDown;
}
