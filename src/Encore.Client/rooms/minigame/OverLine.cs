using Encore.Engine.Nodes;
using Encore.Engine.Physics;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>The line at the top of the box: a fruit reaching it without falling ends the game.</summary>
public sealed class OverLine : Behaviour, ITriggerEnter2DHandler
{
    /// <summary>Falling slower than this counts as resting or rising.</summary>
    public const float FallingSpeed = -0.1f;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Settled(other)) WatermelonGameController.GameOver();
    }

    /// <summary>A body that is no wall and is not falling through.</summary>
    internal static bool Settled(Collider2D other) =>
        other.Node.Tag != WatermelonGameController.ObstacleTag && other.AttachedRigidbody is { } body && body.Velocity.Y > FallingSpeed;
}
