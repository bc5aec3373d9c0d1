using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>A live floor reflection: each frame the probe moves to the main camera mirrored in the plane y = 0 and renders.</summary>
public sealed class RealTimeReflect : Behaviour
{
    public ReflectionProbe? probe;

    protected override void Awake() => probe = Node.GetComponent<ReflectionProbe>();

    protected override void Update()
    {
        if (probe is null || Camera.Main is not { } main) return;
        var eye = main.Node.Position;
        probe.Node.Position = new Vector3(eye.X, -eye.Y, eye.Z);
        probe.RenderProbe();
    }
}
