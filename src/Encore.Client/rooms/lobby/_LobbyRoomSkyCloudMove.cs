using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Drifts the lobby's cloud sky: the sky material's main texture offset is (time × <see cref="_XSpeed"/>, time ×
/// <see cref="_YSpeed"/>), the clock starting over once it passes 100000 s. On a screen the sky is a raw image
/// whose picture window follows the same offset (its material is then one of its own).
/// </summary>
public sealed class _LobbyRoomSkyCloudMove : Behaviour
{
    public const float TimeLimit = 100000f;

    public float _XSpeed = 0.025f;
    public float _YSpeed = -0.01f;
    public Material? _Mat;
    public float _Time;

    private RawImage? _sky;

    protected override void Start()
    {
        _Mat = Node.GetComponent<MeshRenderer>()?.Material;
        _sky = Node.GetComponent<RawImage>();
        if (_Mat is null && _sky is not null) _Mat = new Material { Name = "LobbySky" };
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the clouds on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        _Time += seconds;
        if (_Mat is not null)
        {
            var offset = new Vector2(_Time * _XSpeed, _Time * _YSpeed);
            _Mat.MainTextureOffset = offset;
            if (_sky is not null)
            {
                var uv = _sky.UvRect;
                _sky.UvRect = new UiRect(Fraction(offset.X), Fraction(offset.Y), uv.Width, uv.Height);
            }
        }
        if (_Time > TimeLimit) _Time = 0;
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
