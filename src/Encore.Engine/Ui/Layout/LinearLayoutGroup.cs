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

    // The children's sizes along each axis, in the order of the children, as the last arrangement placed them by
    // (read once per axis); outer groups and fitters asking for this group's size keep none, so these stay what the
    // children stand on.
    private readonly List<(float Min, float Pref, float Flex)> _placed0 = new(), _placed1 = new();
    private readonly List<RectTransform> _placedKids = new();

    private (float Min, float Pref, float Flex) Totals(List<RectTransform> kids, int axis, List<(float Min, float Pref, float Flex)>? sizes)
    {
        float min = 0, pref = 0, flex = 0;
        bool main = axis == MainAxis;
        sizes?.Clear();
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out var cmin, out var cpref, out var cflex);
            sizes?.Add((cmin, cpref, cflex));
            if (main) { min += cmin; pref += cpref; flex += cflex; }
            else { min = MathF.Max(min, cmin); pref = MathF.Max(pref, cpref); flex = MathF.Max(flex, cflex); }
        }
        if (main && kids.Count > 1) { min += Spacing * (kids.Count - 1); pref += Spacing * (kids.Count - 1); }
        return (min + PaddingOf(axis), pref + PaddingOf(axis), flex);
    }

    public override float GetMinSize(int axis) => Totals(Children(), axis, null).Min;
    public override float GetPreferredSize(int axis) => Totals(Children(), axis, null).Pref;
    public override float GetFlexibleSize(int axis) => -1f;

    internal override bool ReadsChildSources(int axis) => Controls(axis);

    internal override bool PlacedAsItIs(Node child)
    {
        int index = -1;
        for (int i = 0; i < _placedKids.Count; i++)
            if (ReferenceEquals(_placedKids[i].NodeOrNull, child)) { index = i; break; }
        bool takesPart = LayoutUtility.TakesPart(child);
        if (index < 0 || !takesPart) return index < 0 && !takesPart;
        var rect = _placedKids[index];
        for (int axis = 0; axis < 2; axis++)
        {
            ChildSizes(rect, axis, out var min, out var pref, out var flex);
            if ((axis == 0 ? _placed0 : _placed1)[index] != (min, pref, flex)) return false;
        }
        return true;
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = Children();
        _placedKids.Clear();
        _placedKids.AddRange(kids);
        ArrangeAxis(self, kids, 0, _placed0);
        ArrangeAxis(self, kids, 1, _placed1);
    }

    // A copy has placed nothing yet.
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _placedKids.Clear();
    }

    private void ArrangeAxis(RectTransform self, List<RectTransform> kids, int axis, List<(float Min, float Pref, float Flex)> sizes)
    {
        var (tMin, tPref, tFlex) = Totals(kids, axis, sizes);
        float size = axis == 0 ? self.Size.X : self.Size.Y;
        float before = axis == 0 ? Padding.Left : Padding.Top;
        float inner = size - PaddingOf(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                var (cmin, cpref, cflex) = sizes[i];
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
            var (cmin, cpref, cflex) = sizes[i];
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
