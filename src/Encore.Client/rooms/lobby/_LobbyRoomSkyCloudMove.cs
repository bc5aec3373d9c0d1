using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>
/// Drifts the lobby's cloud sky: the sky material's main texture offset is (time × <see cref="_XSpeed"/>, time ×
/// <see cref="_YSpeed"/>), the clock starting over once it passes 100000 s.
/// </summary>
public sealed class _LobbyRoomSkyCloudMove : Behaviour
{
    public const float TimeLimit = 100000f;

    public float _XSpeed = 0.025f;
    public float _YSpeed = -0.01f;
    public Material? _Mat;
    public float _Time;

    protected override void Start() => _Mat = Node.GetComponent<MeshRenderer>()?.Material;

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the clouds on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        _Time += seconds;
        if (_Mat is not null) _Mat.MainTextureOffset = new Vector2(_Time * _XSpeed, _Time * _YSpeed);
        if (_Time > TimeLimit) _Time = 0;
    }
}
