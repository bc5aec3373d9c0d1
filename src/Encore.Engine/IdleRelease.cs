namespace Encore.Engine;

/// <summary>
/// What a device holds for the engine (GPU textures and meshes, loaded sounds), kept by the frame each was last
/// used in: at the end of a frame, now and then, whatever has gone unused for <c>idleFrames</c> frames is released
/// (and forgotten), so the pictures, meshes and sounds of screens left behind give their memory back; one used
/// again is made again. Main thread only.
/// </summary>
public sealed class IdleRelease<T>(int idleFrames, Action<T> release) where T : class
{
    private readonly Dictionary<T, long> _lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> _idle = new();
    private long _frame;
    private long _nextLook;

    /// <summary>What is held now.</summary>
    public int Count => _lastUsed.Count;

    /// <summary>The items held now, in no order.</summary>
    public IEnumerable<T> Held => _lastUsed.Keys;

    /// <summary>Released so far.</summary>
    public long Released { get; private set; }

    /// <summary>Notes that <paramref name="item"/> is held and was used in this frame.</summary>
    public void Used(T item) => _lastUsed[item] = _frame;

    /// <summary>Stops keeping <paramref name="item"/> (its owner let it go).</summary>
    public void Forget(T item) => _lastUsed.Remove(item);

    /// <summary>Ends a frame; every eighth of the idle time, releases what has gone unused for the whole of it.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame < _nextLook) return;
        _nextLook = _frame + Math.Max(1, idleFrames / 8);
        foreach (var (item, last) in _lastUsed)
            if (_frame - last >= idleFrames) _idle.Add(item);
        foreach (var item in _idle)
        {
            _lastUsed.Remove(item);
            Released++;
            release(item);
        }
        _idle.Clear();
    }
}
