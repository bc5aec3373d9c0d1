using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui.Events;

/// <summary>
/// The pointer as one event sees it. Positions are window pixels, origin top left, +Y down.
/// The event system reuses one instance; copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>When the press or release being delivered was read, on the input clock (<see cref="Hosting.InputEvent.Time"/>);
    /// for the other events, when the frame read its input.</summary>
    public double Time { get; internal set; }

    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>The node of the graphic under the pointer.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node that took the press (the nearest down handler).</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node that takes the drag.</summary>
    public Node? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The camera of the canvas the press landed on (null for overlays).</summary>
    public IUiCamera? PressCamera { get; internal set; }

    /// <summary>A handler may set this to tell later handlers of the same event it was dealt with.</summary>
    public bool Used { get; set; }
}
