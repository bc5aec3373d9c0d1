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
        var cursor = new KeyCursor();
        return Sample(CollectionsMarshal.AsSpan(keys), time, ref cursor);
    }

    public static Quaternion Sample(List<RotationKey> keys, float time)
    {
        var cursor = new KeyCursor();
        return Sample(CollectionsMarshal.AsSpan(keys), time, ref cursor);
    }

    /// <summary>As <see cref="Sample(List{VectorKey}, float)"/>; <paramref name="cursor"/> holds the keys another
    /// channel found at the same time, tried before a search: the bones of a baked clip are keyed at the same times,
    /// so one search (and one fraction between two keys) serves every channel of a pass.</summary>
    public static Vector3 Sample(ReadOnlySpan<VectorKey> keys, float time, ref KeyCursor cursor) => Sample<VectorKey, Vector3>(keys, time, ref cursor);

    /// <summary>As <see cref="Sample(ReadOnlySpan{VectorKey}, float, ref KeyCursor)"/>, for rotations.</summary>
    public static Quaternion Sample(ReadOnlySpan<RotationKey> keys, float time, ref KeyCursor cursor) => Sample<RotationKey, Quaternion>(keys, time, ref cursor);

    private static TValue Sample<TKey, TValue>(ReadOnlySpan<TKey> keys, float time, ref KeyCursor cursor) where TKey : struct, ITimedKey<TValue>
    {
        int i = cursor.Hint;
        if ((uint)(i - 1) < (uint)(keys.Length - 1))
        {
            ref readonly var before = ref keys[i - 1];
            ref readonly var after = ref keys[i];
            // The same keys' times at the same time as the channel before: its fraction holds as well.
            if (cursor.Time == time && cursor.To > cursor.From && before.Time == cursor.From && after.Time == cursor.To)
                return TKey.Between(before.Value, after.Value, cursor.Fraction);
        }
        // The hint fits when time lies strictly between its two keys; on a key or outside the keys, the plain road.
        if (!((uint)(i - 1) < (uint)(keys.Length - 1) && keys[i - 1].Time < time && keys[i].Time > time))
        {
            int n = keys.Length;
            if (time <= keys[0].Time || n == 1) return keys[0].Value;
            if (time >= keys[n - 1].Time) return keys[n - 1].Value;
            cursor.Hint = i = Upper<TKey, TValue>(keys, time);
        }
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        float span01 = b.Time - a.Time;
        if (span01 <= 0f) return b.Value;
        float fraction = (time - a.Time) / span01;
        (cursor.Time, cursor.From, cursor.To, cursor.Fraction) = (time, a.Time, b.Time, fraction);
        return TKey.Between(a.Value, b.Value, fraction);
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

/// <summary>What one channel's sampling found, for the next channel of the same pass: the later key's index, the two
/// keys' times and the fraction between them at the time sampled. Start each pass with a new one.</summary>
public struct KeyCursor
{
    public int Hint;
    internal float Time, From, To, Fraction;
}
