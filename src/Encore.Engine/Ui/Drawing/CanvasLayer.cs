using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Drawing;

/// <summary>A graphic in draw order, with what its ancestors give it: the clip and the group alpha.</summary>
public readonly record struct GraphicEntry(Graphic Graphic, int Clip, float Alpha, bool BlocksRaycasts, bool Drawn);

/// <summary>
/// One canvas drawn as a layer: its graphics in hierarchy order (later on top), the clip rectangles of its masks
/// (window pixels, origin top left) and, once built, its quads. Lists are reused frame to frame; the quads stand
/// until a graphic changes.
/// </summary>
public sealed class CanvasLayer
{
    internal CanvasLayer() { }

    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>The root canvas, whose mode and camera map this layer to the window.</summary>
    public Canvas Root { get; internal set; } = null!;

    internal int Discovery;

    public List<GraphicEntry> Graphics { get; } = new();

    public List<UiRect> Clips { get; } = new();

    /// <summary>The quads to draw, as last built (read them again after each build: the list drawn alternates).</summary>
    public List<UiQuad> Quads => Front.Quads;

    internal QuadBuffer Front = new(), Back = new();

    /// <summary>The UI's listing the quads were last built for.</summary>
    internal int BuiltListing = -1;

    internal int SortGroup => Root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;

    internal static int Compare(CanvasLayer a, CanvasLayer b)
    {
        int c = a.SortGroup.CompareTo(b.SortGroup);
        if (c != 0) return c;
        c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Discovery.CompareTo(b.Discovery);
    }
}
