namespace Encore.Engine.Nodes;

public sealed partial class Node
{
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an existing component object; a behaviour on a live active node wakes at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.NodeOrNull is not null) throw new InvalidOperationException($"{component} is already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"{_name} is destroyed.");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        if (component is Behaviour b) Runtime?.Behaviours.Sync(b);
        SubtreeChanged();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The component of type <typeparamref name="T"/>, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this node or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
            if (n.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Removes a component at the end of the frame (at once for a standalone tree).</summary>
    public void RemoveComponent(Component component)
    {
        if (!ReferenceEquals(component.NodeOrNull, this)) return;
        Destroy(component);
    }

    internal void DetachComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        ComponentsChanged();
        SubtreeChanged();
    }

    private Component[]? _componentsAsTheyStand;

    /// <summary>Rises each time a component is added to this node or taken off it.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Rises each time a component is added, taken off, enabled or disabled: what is kept from the node's
    /// components together (a graphic's quads with the effects beside it) holds while it stays.</summary>
    internal int ComponentStateVersion { get; private set; }

    internal void ComponentStateChanged() => ComponentStateVersion++;

    /// <summary>The components as they stand, kept until the next add or removal: callers that hand each one a call
    /// walk it while receivers add or remove components, without copying the list per call.</summary>
    internal Component[] ComponentSnapshot => _componentsAsTheyStand ??= _components.ToArray();

    private void ComponentsChanged()
    {
        _componentsAsTheyStand = null;
        ComponentsVersion++;
        ComponentStateVersion++;
    }
}
