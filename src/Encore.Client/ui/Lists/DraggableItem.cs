using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Base of the pooled item widgets of a <see cref="DraggableItemCache{T}"/>: told when made, shown and hidden.</summary>
public class DraggableItem : Behaviour
{
    public bool m_HasInit;

    public bool HasInit() => m_HasInit;

    public virtual void OnCreate() { }
    public virtual void OnShow() { }
    public virtual void OnHide() { }
}
