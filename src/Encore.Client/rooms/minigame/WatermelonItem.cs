using Encore.Engine.Nodes;
using Encore.Engine.Physics;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>A fruit of the fruit-merge game: its kind, and a merge attempt when it touches a fruit of the same kind.</summary>
public sealed class WatermelonItem : Behaviour, ICollisionEnter2DHandler
{
    public int Mark { get; set; }

    public void OnCollisionEnter2D(Collider2D other)
    {
        var node = other.Node;
        if (node.Tag == WatermelonGameController.ObstacleTag || node.GetComponent<WatermelonItem>() is not { } fruit) return;
        if (fruit.Mark == Mark && Mark != WatermelonGameController.FinalKind) WatermelonGameController.setCurrent(Node, node, Mark);
    }
}
