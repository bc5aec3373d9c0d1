using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>The moving pictures of the game results: a die that turns (<see cref="Spin"/>) or fists that rock from side to side.</summary>
public sealed class HudWobble : Behaviour
{
    public bool Spin { get; set; }

    /// <summary>Turns (spin) or shakes (otherwise) per second.</summary>
    public float Rate { get; set; } = 2f;

    private float _time;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        if (Spin)
        {
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_time * Rate * MathF.PI * 2);
            return;
        }
        float angle = MathF.Sin(_time * Rate * MathF.PI * 2) * 0.35f;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
