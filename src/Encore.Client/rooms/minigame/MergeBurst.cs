using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Client.Rooms.MiniGame;

/// <summary>A merge effect: each time it is shown it swells and fades out over <see cref="Seconds"/>.</summary>
public sealed class MergeBurst : Behaviour
{
    public float Seconds { get; set; } = 0.35f;

    private float _age;
    private Vector3 _scale = Vector3.One;

    protected override void Awake() => _scale = Node.LocalScale;

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / MathF.Max(0.01f, Seconds), 0f, 1f);
        Node.LocalScale = _scale * (0.6f + 0.8f * t);
        if (Node.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color with { A = 1f - t };
    }
}
