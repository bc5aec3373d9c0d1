using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>Overrides the sizes a node reports to layout groups (a negative value leaves it to the other sources),
/// or takes the node out of its parent's layout altogether.</summary>
public sealed class LayoutElement : Behaviour, ILayoutSource
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;

    public float GetMinSize(int axis) => axis == 0 ? MinWidth : MinHeight;
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
