using Encore.Engine.Nodes;

namespace Encore;

/// <summary>The cloth-simulation switch on the game object. The engine simulates no cloth, so it holds only its on/off state.</summary>
public sealed class ClothPhysicsManager : Behaviour
{
}
