using System.Numerics;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>Turns its object about the screen's normal by <see cref="Speed"/> degrees a second.</summary>
public sealed class UIPaopaoHoldNodeSmallRound : Behaviour
{
    public float Speed = 2f;

    protected override void Update() => Node.LocalEulerAngles += new Vector3(0, 0, Time.DeltaTime * Speed);
}
