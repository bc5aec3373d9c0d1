using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Turns its node about its own forward axis, clockwise seen from the front, by <see cref="speed"/> degrees a second of scaled time.</summary>
public sealed class ObjectRotateAnimation : Behaviour
{
    public float speed { get; set; } = 20f;

    protected override void Update()
    {
        float degrees = -speed * Runtime.Clock.DeltaTime;
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
