namespace Encore.Engine.Rendering;

/// <summary>
/// Device copies of encoded pictures by their bytes (held weakly), so a picture that several bundles or loads carry
/// is decoded and held by the device once. A copy given back is forgotten with its key, and so is one whose bytes
/// nobody holds any more, so the table holds only what is on the device. Main thread only.
/// </summary>
internal sealed class SharedByBytes<T> where T : class
{
    private readonly Dictionary<(int Length, uint Crc, bool Flag), List<(WeakReference<byte[]> Bytes, T Copy)>> _byKey = new();
    private readonly Dictionary<T, (int Length, uint Crc, bool Flag)> _keyOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Keys held (for tests).</summary>
    public int Keys => _byKey.Count;

    /// <summary>Copies held (for tests).</summary>
    public int Count => _keyOf.Count;

    /// <summary>The copy made from the same bytes (and flag), or null.</summary>
    public T? Find(byte[] bytes, bool flag)
    {
        var key = (bytes.Length, global::Encore.Engine.Storage.Crc32.Compute(bytes), flag);
        if (!_byKey.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var (weak, copy) = list[i];
            if (!weak.TryGetTarget(out var other))
            {
                // Nobody holds these bytes now: nothing can ask for this copy by them again.
                _keyOf.Remove(copy);
                list.RemoveAt(i--);
                continue;
            }
            if (ReferenceEquals(other, bytes) || other.AsSpan().SequenceEqual(bytes)) return copy;
        }
        if (list.Count == 0) _byKey.Remove(key);
        return null;
    }

    public void Add(byte[] bytes, bool flag, T copy)
    {
        var key = (bytes.Length, global::Encore.Engine.Storage.Crc32.Compute(bytes), flag);
        if (!_byKey.TryGetValue(key, out var list)) _byKey[key] = list = new();
        list.Add((new WeakReference<byte[]>(bytes), copy));
        _keyOf[copy] = key;
    }

    /// <summary>The copy was given back: it and, when it was the last under it, its key are forgotten.</summary>
    public void Forget(T copy)
    {
        if (!_keyOf.Remove(copy, out var key) || !_byKey.TryGetValue(key, out var list)) return;
        list.RemoveAll(e => ReferenceEquals(e.Copy, copy));
        if (list.Count == 0) _byKey.Remove(key);
    }
}
