using System.Buffers;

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
        var comps = RentComponents(out int count);
        try
        {
            for (int i = 0; i < count; i++)
                if (comps[i] is Behaviour b && !b.IsDestroyed && MethodCache.TrySend(b, methodName, argument)) received = true;
        }
        finally { Return(comps, count); }
        return received;
    }

    /// <summary>Sends the message to this node and every active node below it.</summary>
    public bool BroadcastMessage(string methodName, object? argument = null)
    {
        if (!_activeInHierarchy) return false;
        bool received = SendMessage(methodName, argument);
        int count = _children.Count;
        var kids = ArrayPool<Node>.Shared.Rent(count);
        _children.CopyTo(kids);
        try
        {
            for (int i = 0; i < count; i++)
                if (kids[i].BroadcastMessage(methodName, argument)) received = true;
        }
        finally { Return(kids, count); }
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

    /// <summary>A copy of the components as they stand, from a shared pool, so receivers may add or remove
    /// components while each one is called; give it back with <see cref="Return{T}"/>.</summary>
    internal Component[] RentComponents(out int count)
    {
        count = _components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(copy);
        return copy;
    }

    internal static void Return<T>(T[] rented, int count)
    {
        Array.Clear(rented, 0, count);
        ArrayPool<T>.Shared.Return(rented);
    }
}
