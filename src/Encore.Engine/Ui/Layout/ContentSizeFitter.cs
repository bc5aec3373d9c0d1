using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its node to what its content asks for (the minimum or preferred size of its layout sources:
/// a text, a layout group), each axis on its own. Width is fitted before height, so wrapped text grows downward.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => LayoutInput.Set(this, ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => LayoutInput.Set(this, ref _verticalFit, value); }

    internal void Apply(RectTransform rt)
    {
        Fit(rt, 0, HorizontalFit);
        Fit(rt, 1, VerticalFit);
    }

    private void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
