using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>Stores the settings layout reads (sizes, spacing, text, sprites): a changed value tells the canvas
/// above to lay out again the part of its tree that can follow from it, and a graphic to build its quads again;
/// writing the value already held does nothing.</summary>
internal static class LayoutInput
{
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (owner is Graphic g) g.SetVerticesDirty();
        owner.NodeOrNull?.SizeChanged(rect: false);
    }
}
