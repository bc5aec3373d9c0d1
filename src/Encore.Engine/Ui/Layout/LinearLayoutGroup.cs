using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>
/// Lines its children up in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>)
/// with <see cref="Spacing"/> between them. When it controls a child's size along an axis, the child gets its
/// preferred size (its minimum when space is short, growing into spare room by its flexible share); otherwise
/// the child keeps its own size. Force-expand hands spare room out evenly (as flexible 1 each).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    public float Spacing { get => _spacing; set => LayoutInput.Set(this, ref _spacing, value); }
    public bool ChildControlWidth { get => _childControlWidth; set => LayoutInput.Set(this, ref _childControlWidth, value); }
    public bool ChildControlHeight { get => _childControlHeight; set => LayoutInput.Set(this, ref _childControlHeight, value); }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => LayoutInput.Set(this, ref _childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => LayoutInput.Set(this, ref _childForceExpandHeight, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c.Node, axis);
            pref = LayoutUtility.GetPreferredSize(c.Node, axis, min);
            flex = LayoutUtility.GetFlexibleSize(c.Node, axis);
        }
        else
        {
            min = pref = axis == 0 ? c.Size.X : c.Size.Y;
            flex = 0f;
        }
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
    }

    // The children's sizes along the axis Totals last read, in the order of Children(): placing them along that
    // axis reads them from here rather than asking each child's sources again.
    private readonly List<(float Min, float Pref, float Flex)> _childSizes = new();

    private (float Min, float Pref, float Flex) Totals(int axis)
    {
        var kids = Children();
        float min = 0, pref = 0, flex = 0;
        bool main = axis == MainAxis;
        _childSizes.Clear();
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var cmin, out var cpref, out var cflex);
            _childSizes.Add((cmin, cpref, cflex));
            if (main) { min += cmin; pref += cpref; flex += cflex; }
            else { min = MathF.Max(min, cmin); pref = MathF.Max(pref, cpref); flex = MathF.Max(flex, cflex); }
        }
        if (main && kids.Count > 1) { min += Spacing * (kids.Count - 1); pref += Spacing * (kids.Count - 1); }
        return (min + PaddingOf(axis), pref + PaddingOf(axis), flex);
    }

    public override float GetMinSize(int axis) => Totals(axis).Min;
    public override float GetPreferredSize(int axis) => Totals(axis).Pref;
    public override float GetFlexibleSize(int axis) => -1f;

    internal override bool ReadsChildSources(int axis) => Controls(axis);

    internal override void Arrange(RectTransform self)
    {
        ArrangeAxis(self, 0);
        ArrangeAxis(self, 1);
    }

    private void ArrangeAxis(RectTransform self, int axis)
    {
        var (tMin, tPref, tFlex) = Totals(axis);
        Remember(axis, tMin, tPref);
        var kids = Children();
        float size = axis == 0 ? self.Size.X : self.Size.Y;
        float before = axis == 0 ? Padding.Left : Padding.Top;
        float inner = size - PaddingOf(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                var (cmin, cpref, cflex) = _childSizes[i];
                float s = !Controls(axis) ? cpref : cflex > 0 ? MathF.Max(cmin, inner) : MathF.Max(cmin, MathF.Min(inner, cpref));
                SetChildAlongAxis(c, axis, before + StartOffset(axis, inner, s), s);
            }
            return;
        }
        // Along the line: between minimum and preferred, lerp; beyond preferred, share the room by flexible weights.
        float t = 0f, extraPerFlex = 0f;
        if (size < tPref) t = tPref > tMin ? Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f) : 1f;
        else
        {
            t = 1f;
            if (tFlex > 0) extraPerFlex = (size - tPref) / tFlex;
        }
        float used = tPref - PaddingOf(axis);
        float pos = before + (tFlex > 0 || size < tPref ? 0f : StartOffset(axis, inner, used));
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            var (cmin, cpref, cflex) = _childSizes[i];
            float slot = cmin + (cpref - cmin) * t + cflex * extraPerFlex;
            float s = Controls(axis) ? slot : cpref;
            float within = Controls(axis) ? 0f : (slot - s) * (axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical());
            SetChildAlongAxis(c, axis, pos + within, s);
            pos += slot + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
