namespace Encore.Engine.Nodes;

public sealed partial class Node
{
    /// <summary>Calls the method named <paramref name="methodName"/> (with no parameter, or one that takes
    /// <paramref name="argument"/>) on every behaviour of this node. Returns whether any received it.
    /// An exception in a receiver is logged and the others still run.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        if (IsDestroyed) return false;
        bool received = false;
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed && MethodCache.TrySend(b, methodName, argument)) received = true;
        return received;
    }

    /// <summary>Sends the message to this node and every active node below it.</summary>
    public bool BroadcastMessage(string methodName, object? argument = null)
    {
        if (!_activeInHierarchy) return false;
        bool received = SendMessage(methodName, argument);
        foreach (var c in _children.ToArray())
            if (c.BroadcastMessage(methodName, argument)) received = true;
        return received;
    }

    /// <summary>Sends the message to this node and each of its ancestors.</summary>
    public bool SendMessageUpwards(string methodName, object? argument = null)
    {
        bool received = false;
        for (var n = this; n is not null; n = n._parent)
            if (n.SendMessage(methodName, argument)) received = true;
        return received;
    }
}
