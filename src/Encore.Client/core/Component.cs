namespace Encore;

/// <summary>
/// A plain container of parts keyed by their type (not an engine component). In client namespaces the bare name
/// <c>Component</c> means this class; name the engine's one as <c>Engine.Nodes.Component</c>.
/// </summary>
public class Component
{
    protected readonly Dictionary<Type, Component> m_Component = new();

    /// <summary>The part stored under T, creating and storing a new T when there is none (null when the stored part is not a T).</summary>
    public T? AddComponent<T>() where T : Component, new()
    {
        if (m_Component.TryGetValue(typeof(T), out var existing)) return existing as T;
        var created = new T();
        m_Component[created.GetType()] = created;
        return created;
    }

    public T? GetComponent<T>() where T : Component => m_Component.GetValueOrDefault(typeof(T)) as T;

    public void RemoveComponent<T>() where T : Component => m_Component.Remove(typeof(T));
}
