using System.Numerics;

namespace Encore.Engine.Tweening;

/// <summary>
/// Shakes a vector value around where it stood: <see cref="Vibrato"/> jolts per second, each toward a direction
/// up to <see cref="Randomness"/> degrees away from the opposite of the last, shrinking from
/// <see cref="Strength"/> to nothing; at the end the value is back where it began.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3[] _points = [];
    private Vector3 _origin;
    private readonly int _seed;

    internal ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, int seed)
    {
        _get = get;
        _set = set;
        Duration = MathF.Max(0f, duration);
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        Ease = Ease.Linear;
        _seed = seed;
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Randomness { get; }

    protected override void Begin()
    {
        _origin = _get();
        int n = Math.Max(2, (int)MathF.Ceiling(Vibrato * MathF.Max(Duration, 0.01f)));
        _points = new Vector3[n + 1];
        var rng = new Random(_seed);
        float angle = (float)(rng.NextDouble() * 360.0);
        for (int i = 0; i < n; i++)
        {
            float fade = 1f - (float)i / n;
            if (i > 0) angle = angle + 180f + (float)((rng.NextDouble() * 2 - 1) * Randomness);
            float rad = angle * MathF.PI / 180f;
            float z = (float)(rng.NextDouble() * 2 - 1);
            _points[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), z) * Strength * fade;
        }
        _points[n] = Vector3.Zero;
    }

    protected override void Apply(float progress)
    {
        if (_points.Length == 0) return;
        int n = _points.Length - 1;
        float at = Math.Clamp(progress, 0f, 1f) * n;
        int i = Math.Min((int)at, n - 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        var offset = Vector3.Lerp(from, _points[i], Math.Clamp(at - i, 0f, 1f));
        if (progress >= 1f) offset = Vector3.Zero;
        _set(_origin + offset);
    }
}
