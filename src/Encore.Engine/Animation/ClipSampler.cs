using System.Numerics;
using System.Runtime.InteropServices;

namespace Encore.Engine.Animation;

/// <summary>Reads a clip's channels at a time: wrapping, key search and interpolation, without allocating.</summary>
public static class ClipSampler
{
    /// <summary>Maps a time that keeps growing while the clip plays onto the clip's own time line.</summary>
    public static float WrapTime(AnimationClip clip, float time)
    {
        float length = clip.Length;
        if (length <= 0f) return 0f;
        switch (clip.WrapMode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.Clamp:
                return Math.Clamp(time, 0f, length);
            default:
                return time >= length ? 0f : MathF.Max(time, 0f);
        }
    }

    public static Vector3 Sample(List<VectorKey> keys, float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int n = span.Length;
        if (time <= span[0].Time || n == 1) return span[0].Value;
        if (time >= span[n - 1].Time) return span[n - 1].Value;
        int i = Upper(span, time);
        ref readonly var a = ref span[i - 1];
        ref readonly var b = ref span[i];
        float span01 = b.Time - a.Time;
        return span01 <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span01);
    }

    public static Quaternion Sample(List<RotationKey> keys, float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int n = span.Length;
        if (time <= span[0].Time || n == 1) return span[0].Value;
        if (time >= span[n - 1].Time) return span[n - 1].Value;
        int i = Upper(span, time);
        ref readonly var a = ref span[i - 1];
        ref readonly var b = ref span[i];
        float span01 = b.Time - a.Time;
        return span01 <= 0f ? b.Value : Quaternion.Slerp(a.Value, b.Value, (time - a.Time) / span01);
    }

    // Index of the first key later than time (time lies strictly inside the keys' range).
    private static int Upper(ReadOnlySpan<VectorKey> keys, float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > time) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    private static int Upper(ReadOnlySpan<RotationKey> keys, float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > time) hi = mid; else lo = mid + 1;
        }
        return lo;
    }
}
