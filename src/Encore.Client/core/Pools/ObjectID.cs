using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Names the pool a pooled copy belongs to (-1 until set), and whether the copy is in the pool now.</summary>
public sealed class ObjectID : Engine.Nodes.Component
{
    public int ID { get; private set; } = -1;

    /// <summary>True while the copy waits in its pool, so a second return is recognised.</summary>
    internal bool InPool { get; set; }

    public void SetID(int id) => ID = id;

    public int GetID() => ID;
}
