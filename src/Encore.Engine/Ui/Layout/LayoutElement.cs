/*
 * Holds per-node size answers that LayoutUtility reads through ILayoutSource, along with an
 * opt-out flag that it checks when a parent group collects its children. Setters go through
 * LayoutInput.Set, so only a changed value requests a new layout.
 */
using Encore.Engine.Nodes;

namespace Encore.Engine.Ui.Layout;

/// <summary>Overrides the sizes a node reports to layout groups (a negative value leaves it to the other sources),
/// or takes the node out of its parent's layout altogether.</summary>
public sealed class LayoutElement : Behaviour, ILayoutSource
{
    /// <summary>
    /// Counts only while the component is enabled; the layout pass still visits the node itself.
    /// </summary>
    private bool _ignoreLayout;
    /// <summary>
    /// Negative means no opinion, whereas 0 is a real answer that can win.
    /// </summary>
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _flexibleWidth = -1;
    private float _flexibleHeight = -1;
    /// <summary>
    /// Outranks a layout group's 0 on the same node: a minimum of 50 here beats the group's 200.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => LayoutInput.Set(this, ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => LayoutInput.Set(this, ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => LayoutInput.Set(this, ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => LayoutInput.Set(this, ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => LayoutInput.Set(this, ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => LayoutInput.Set(this, ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => LayoutInput.Set(this, ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => LayoutInput.Set(this, ref _layoutPriority, value); }

    public float GetMinSize(int axis) => axis == 0 ? MinWidth : MinHeight;
    /// <summary>
    /// LayoutUtility raises this to the winning minimum when it is smaller.
    /// </summary>
    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    public float GetFlexibleSize(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
