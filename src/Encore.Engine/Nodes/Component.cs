namespace Encore.Engine.Nodes;

/// <summary>
/// Something attached to a node. Plain components hold data; <see cref="Behaviour"/> adds the lifecycle.
/// </summary>
public abstract class Component : EngineObject
{
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    internal Node? NodeOrNull => _node;

    internal void Attach(Node node) => _node = node;

    /// <summary>A field-for-field copy, still pointing at this component's node until attached elsewhere.</summary>
    internal Component MemberwiseCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the copy after a subtree is cloned, with the component it was copied from.
    /// References to nodes and components inside the cloned subtree are already remapped.</summary>
    protected virtual void OnCloned(Component source) { }

    internal void CallOnCloned(Component source) => OnCloned(source);

    /// <summary>Called when the component is removed or its node destroyed (after OnDestroy for behaviours).</summary>
    protected virtual void OnDetached() { }

    internal void CallOnDetached() => OnDetached();

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {(_node is null ? "(none)" : _node.Path)}";
}
