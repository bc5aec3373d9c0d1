using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Destroys its node on the first frame after more than <see cref="destroyTime"/> seconds of scaled time.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float destroyTime { get; set; } = 5f;
    public float time { get; private set; }

    protected override void Update()
    {
        time += Runtime.Clock.DeltaTime;
        if (time > destroyTime) Node.Destroy(Node);
    }
}
