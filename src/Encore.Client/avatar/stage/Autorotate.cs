using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Turns its node steadily: each frame the rotation is multiplied on the right by the Euler angles <see cref="rotationSpeed"/> × frame time.</summary>
public sealed class Autorotate : Behaviour
{
    public Vector3 rotationSpeed;
    public bool localSpace;

    protected override void Update()
    {
        var step = rotationSpeed * Time.DeltaTime * (MathF.PI / 180f);
        var turn = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        if (localSpace) Node.LocalRotation = Node.LocalRotation * turn;
        else Node.Rotation = Node.Rotation * turn;
    }
}
