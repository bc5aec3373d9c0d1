using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Gives its node back to the object pools half a second of game time after each time it is switched on.</summary>
public sealed class Recycle_eff : Behaviour
{
    public const float Delay = 0.5f;

    protected override void OnEnable() => ObjectPoolManager.Unspawn(Node, Delay);
}
