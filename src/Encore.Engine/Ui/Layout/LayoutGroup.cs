using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places its active children (those with a rectangle and not ignoring layout) inside its own rectangle each
/// layout pass, and reports the size it needs to a <see cref="ContentSizeFitter"/> or an outer group.
/// Children are anchored to the group's top left while it controls them.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutSource
{
    private readonly List<RectTransform> _children = new();

    private Padding _padding;
    private UiAlignment _childAlignment = UiAlignment.UpperLeft;

    public Padding Padding { get => _padding; set => LayoutInput.Set(this, ref _padding, value); }
    public UiAlignment ChildAlignment { get => _childAlignment; set => LayoutInput.Set(this, ref _childAlignment, value); }

    public int LayoutPriority => 0;
    public abstract float GetMinSize(int axis);
    public abstract float GetPreferredSize(int axis);
    public abstract float GetFlexibleSize(int axis);

    /// <summary>Sizes and places the children.</summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>Whether it places its children by their own size sources (a text's width, say) along
    /// <paramref name="axis"/>, and not only by their rectangles.</summary>
    internal virtual bool ReadsChildSources(int axis) => true;

    /// <summary>Whether <paramref name="child"/> now asks for the sizes it was placed by at the last arrangement (and
    /// takes part as it did), so arranging again would place every child where it stands.</summary>
    internal virtual bool PlacedAsItIs(Node child) => !ReadsChildSources(0) && !ReadsChildSources(1);

    /// <summary>The children taking part, in order (a list reused between calls).</summary>
    protected List<RectTransform> Children()
    {
        _children.Clear();
        var kids = Node.Children;
        for (int i = 0; i < kids.Count; i++)
            if (LayoutUtility.TakesPart(kids[i])) _children.Add(kids[i].GetComponent<RectTransform>()!);
        return _children;
    }

    /// <summary>Puts a child at <paramref name="pos"/> units from the group's left (axis 0) or top (axis 1) edge, <paramref name="size"/> long.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var top = new Vector2(0f, 1f);
        if (child.AnchorMin != top) child.AnchorMin = top;
        if (child.AnchorMax != top) child.AnchorMax = top;
        child.SetSizeWithCurrentAnchors(axis, size);
        var a = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0) a.X = pos + size * pivot.X;
        else a.Y = -(pos + size * (1f - pivot.Y));
        child.AnchoredPosition = a;
    }

    /// <summary>Where a block <paramref name="needed"/> long starts inside <paramref name="available"/>, by the child alignment.</summary>
    protected float StartOffset(int axis, float available, float needed)
    {
        float k = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        return (available - needed) * k;
    }

    protected override void OnCloned(Component source) => _children.Clear();
}
