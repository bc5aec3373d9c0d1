using System.Numerics;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Client.Battle;

/// <summary>
/// A stage light or floor that answers one kind of beat: struck, it flares to <see cref="Flash"/> and swells by
/// <see cref="Swell"/>, then falls back to its own colour and size over <see cref="Fade"/> seconds (a stronger beat
/// flares further, up to twice).
/// </summary>
public sealed class StageBeatEffect : Behaviour
{
    public BeatKind Listen = BeatKind.Kick;
    public Color Flash = Color.White;
    public float Swell = 0.15f;
    public float Fade = 0.25f;

    private Material? _material;
    private Color _base;
    private Vector3 _scale;
    private float _level;

    /// <summary>How lit it is now, 0 (at rest) to 1 (just struck).</summary>
    public float Level => _level;

    protected override void Awake()
    {
        _material = Node.GetComponent<MeshRenderer>()?.Material;
        _base = _material?.Color ?? Color.White;
        _scale = Node.LocalScale;
    }

    public void Strike(float strength)
    {
        _level = Math.Clamp(0.6f + 0.2f * strength, 0f, 1f);
        Apply();
    }

    protected override void Update()
    {
        if (_level <= 0f) return;
        _level = Fade > 0 ? MathF.Max(0f, _level - Engine.Loop.Time.DeltaTime / Fade) : 0f;
        Apply();
    }

    private void Apply()
    {
        if (_material is { } m) m.Color = Color.Lerp(_base, Flash, _level);
        Node.LocalScale = _scale * (1f + Swell * _level);
    }
}
