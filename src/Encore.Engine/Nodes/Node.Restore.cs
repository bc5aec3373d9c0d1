using System.Numerics;

namespace Encore.Engine.Nodes;

public sealed partial class Node
{
    // Rebuilding a template read from a bundle: the stored values go in as they were written (no
    // renormalising, no per-child refresh), the way a clone copies them. Only for standalone trees.

    internal static Node Restore(string name, bool activeSelf, int layer, string tag, Vector3 position, Quaternion rotation, Vector3 scale,
        int componentCapacity = 0) =>
        new(name, 0, componentCapacity)
        {
            _activeSelf = activeSelf,
            _activeInHierarchy = activeSelf,
            Layer = layer,
            Tag = tag,
            _localPosition = position,
            _localRotation = rotation,
            _localScale = scale,
        };

    internal void ReserveChildren(int count)
    {
        if (count > _children.Capacity) _children.Capacity = count;
    }

    internal void RestoreChild(Node child)
    {
        child._parent = this;
        child._activeInHierarchy = child._activeSelf && _activeInHierarchy;
        _children.Add(child);
    }

    internal void RestoreComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
    }
}
