using System.Numerics;
using Encore.Engine.Animation;

namespace Encore.Bench;

/// <summary>A walk clip's keys as flat arrays, sampled the plain way (for the baselines of the doll benches).</summary>
internal sealed class WalkKeys(AnimationClip clip)
{
    private readonly float[] _times = clip.Curves[0].Position.Select(k => k.Time).ToArray();
    private readonly Vector3[][] _positions = clip.Curves.Select(c => c.Position.Select(k => k.Value).ToArray()).ToArray();
    private readonly Quaternion[][] _rotations = clip.Curves.Select(c => c.Rotation.Select(k => k.Value).ToArray()).ToArray();
    private int _hi = 1;
    private float _f;
    private float _time;

    /// <summary>Moves the clock on by <paramref name="delta"/> (looping) and finds the keys around it.</summary>
    public void Advance(float delta, float length)
    {
        _time = (_time + delta) % length;
        int hi = 1;
        while (hi < _times.Length - 1 && _times[hi] <= _time) hi++;
        _hi = hi;
        _f = (_time - _times[hi - 1]) / (_times[hi] - _times[hi - 1]);
    }

    public Vector3 Position(int bone) => Vector3.Lerp(_positions[bone][_hi - 1], _positions[bone][_hi], _f);

    public Quaternion Rotation(int bone) => Quaternion.Slerp(_rotations[bone][_hi - 1], _rotations[bone][_hi], _f);
}
