using System.Numerics;

namespace Encore.Engine.Hosting;

/// <summary>
/// Input played into a runtime in place of the device's for as long as it has frames queued: taps and typing
/// delivered through the same input state the device fills, so the event system sees them as a player's. The
/// device is still read meanwhile (its window keeps answering), but what it reports is set aside.
/// </summary>
public sealed class InputScript
{
    private readonly Queue<(Vector2 Pointer, bool Down, string Typed)> _frames = new();
    private Vector2 _pointer = new(-10, -10);

    /// <summary>Frames still queued.</summary>
    public bool Busy => _frames.Count > 0;

    /// <summary>A tap: the pointer over <paramref name="at"/> (window pixels, top left at 0, 0), pressed, released.</summary>
    public void Tap(Vector2 at)
    {
        _frames.Enqueue((at, false, ""));
        _frames.Enqueue((at, true, ""));
        _frames.Enqueue((at, false, ""));
        _pointer = at;
    }

    /// <summary>Text typed into whatever has the keyboard focus.</summary>
    public void Type(string text) => _frames.Enqueue((_pointer, false, text));

    /// <summary>Plays the next frame into <paramref name="state"/> and commits it.</summary>
    internal void Apply(InputState state)
    {
        var (pointer, down, typed) = _frames.Dequeue();
        state.SetPointer(pointer);
        state.SetPointerButton(0, down);
        if (typed.Length > 0) state.AddTypedText(typed);
        state.Commit();
    }
}
