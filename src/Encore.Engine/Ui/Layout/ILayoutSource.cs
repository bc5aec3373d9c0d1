namespace Encore.Engine.Ui.Layout;

/// <summary>
/// A component with an opinion about its node's size in layouts. Axis 0 is the width, 1 the height.
/// A negative answer means "no opinion". Among the node's sources the highest <see cref="LayoutPriority"/>
/// with an opinion wins; ties take the largest value.
/// </summary>
public interface ILayoutSource
{
    float GetMinSize(int axis);
    float GetPreferredSize(int axis);
    float GetFlexibleSize(int axis);
    int LayoutPriority { get; }
}
