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
        foreach (var c in ComponentSnapshot)
            if (c is Behaviour b && !b.IsDestroyed && MethodCache.TrySend(b, methodName, argument)) received = true;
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

    internal static void Return<T>(T[] rented, int count)
    {
        Array.Clear(rented, 0, count);
        ArrayPool<T>.Shared.Return(rented);
    }
}
