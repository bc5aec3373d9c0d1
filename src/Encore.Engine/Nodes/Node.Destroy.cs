/*
 * Takes nodes and components out of the tree, either deferred or at once. Destroy finds a runtime
 * and queues the target there, or falls through to DestroyImmediate when it finds none.
 * DestroyImmediate unlinks a node from its parent or scene and then finishes the subtree, while a
 * single component is finished and then detached; both routes end in FinishComponent.
 */
namespace Encore.Engine.Nodes;

public sealed partial class Node
{
    /// <summary>Destroys a node or a component at the end of the current frame; at once when nothing runs it.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        var runtime = target switch
        {
            Node n => n.Runtime ?? Engine.Runtime.CurrentOrNull,
            Component c => c.NodeOrNull?.Runtime ?? (c as Behaviour)?.Host ?? Engine.Runtime.CurrentOrNull,
            _ => null,
        };
        if (runtime is null) { DestroyImmediate(target); return; }
        // The flag makes a repeated Destroy return early, so a target is queued once;
        // DestroyImmediate ignores it and still acts on a queued target.
        target.IsDestroyPending = true;
        runtime.QueueDestroy(target);
    }

    /// <summary>Destroys a node or component now: behaviours get OnDisable and OnDestroy, the node leaves its parent.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case Node node when !node.IsDestroyed:
                node.DestroyTree();
                return;
            case Component c when !c.IsDestroyed:
                DestroyComponent(c);
                return;
        }
    }

    private void DestroyTree()
    {
        // Behaviours see their node deactivated first, then destroyed, deepest last.
        if (_activeInHierarchy && IsLive)
        {
            _activeSelf = false;
            RefreshState();
        }
        _parent?.SubtreeChanged();
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRootInternal(this);
        _parent = null;
        MarkDestroyed();
    }

    /// <summary>
    /// Children finish before this node's own components: for A &gt; B &gt; C the order is C, B, A.
    /// The loops walk copies because OnDetached may change the lists.
    /// </summary>
    private void MarkDestroyed()
    {
        foreach (var c in _children.ToArray()) c.MarkDestroyed();
        foreach (var comp in _components.ToArray()) FinishComponent(comp);
        _components.Clear();
        ComponentsChanged();
        _children.Clear();
        _scene = null;
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    private static void DestroyComponent(Component c)
    {
        var node = c.NodeOrNull;
        if (c is Behaviour b && b.Running) b.Host?.Behaviours.Disable(b);
        FinishComponent(c);
        node?.DetachComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.Host?.Behaviours.Destroyed(b);
        }
        // A throwing OnDetached is logged, so the flags below are still set and the remaining
        // components still finish.
        try { c.CallOnDetached(); }
        catch (Exception e) { (Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"{c}: OnDetached failed: {e}"); }
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
    }
}
