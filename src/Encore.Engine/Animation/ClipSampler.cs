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
        int hint = 0;
        return Sample(CollectionsMarshal.AsSpan(keys), time, ref hint);
    }

    public static Quaternion Sample(List<RotationKey> keys, float time)
    {
        int hint = 0;
        return Sample(CollectionsMarshal.AsSpan(keys), time, ref hint);
    }

    /// <summary>As <see cref="Sample(List{VectorKey}, float)"/>; <paramref name="hint"/> is the key another channel
    /// found at the same time, tried before a search: the bones of a baked clip are keyed at the same times, so
    /// one search serves every channel of a pass.</summary>
    public static Vector3 Sample(ReadOnlySpan<VectorKey> keys, float time, ref int hint) => Sample<VectorKey, Vector3>(keys, time, ref hint);

    /// <summary>As <see cref="Sample(ReadOnlySpan{VectorKey}, float, ref int)"/>, for rotations.</summary>
    public static Quaternion Sample(ReadOnlySpan<RotationKey> keys, float time, ref int hint) => Sample<RotationKey, Quaternion>(keys, time, ref hint);

    private static TValue Sample<TKey, TValue>(ReadOnlySpan<TKey> keys, float time, ref int hint) where TKey : struct, ITimedKey<TValue>
    {
        int i = hint;
        // The hint fits when time lies strictly between its two keys; on a key or outside the keys, the plain road.
        if (!((uint)(i - 1) < (uint)(keys.Length - 1) && keys[i - 1].Time < time && keys[i].Time > time))
        {
            int n = keys.Length;
            if (time <= keys[0].Time || n == 1) return keys[0].Value;
            if (time >= keys[n - 1].Time) return keys[n - 1].Value;
            hint = i = Upper<TKey, TValue>(keys, time);
        }
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        float span01 = b.Time - a.Time;
        return span01 <= 0f ? b.Value : TKey.Between(a.Value, b.Value, (time - a.Time) / span01);
    }

    // Index of the first key later than time (time lies strictly inside the keys' range).
    private static int Upper<TKey, TValue>(ReadOnlySpan<TKey> keys, float time) where TKey : struct, ITimedKey<TValue>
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
