namespace Encore.Engine.Loop;

/// <summary>
/// Members a subsystem runs each frame, in the order they joined. Removals during a pass leave holes that
/// are closed before the next pass, so a member may leave (or make another leave) while the list runs.
/// </summary>
internal sealed class RegisteredList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _live;
    private int _iterating;

    public int Count => _live;

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
        _live++;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            _items[i] = null;
            _live--;
            return;
        }
    }

    /// <summary>The members to run: null entries are members that left during this pass.</summary>
    public ReadOnlySpan<T?> Begin()
    {
        if (_iterating == 0 && _live != _count) Compact();
        _iterating++;
        return _items.AsSpan(0, _count);
    }

    public void End() => _iterating--;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } item) _items[w++] = item;
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}

internal static class RuntimeSystems
{
    /// <summary>The runtime's system of type <typeparamref name="T"/>, created and added to <paramref name="phase"/> on first use.</summary>
    public static T GetOrAdd<T>(Runtime runtime, FramePhase phase, Func<Runtime, T> create) where T : class, IFrameSystem
    {
        if (runtime.GetSystem<T>() is { } existing) return existing;
        var system = create(runtime);
        runtime.AddSystem(phase, system);
        return system;
    }
}
