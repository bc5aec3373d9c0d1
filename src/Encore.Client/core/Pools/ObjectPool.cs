namespace Encore;

/// <summary>Recycles plain objects: <see cref="Get"/> hands out the one released last, or a new one.</summary>
public sealed class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> _objectStack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => _objectStack.Count;

    public T Get()
    {
        T element;
        if (_objectStack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = _objectStack.Pop();
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Takes an object back. Releasing the same object twice is not detected; release each once.</summary>
    public void Release(T element)
    {
        _actionOnRelease?.Invoke(element);
        _objectStack.Push(element);
    }
}

/// <summary>Recycles lists; a released list comes back empty. Each thread has its own pool (the game uses it on the
/// main thread; runtimes side by side in tests do not share lists).</summary>
public static class ListPool<T>
{
    [ThreadStatic] private static ObjectPool<List<T>>? _ListPool;

    private static ObjectPool<List<T>> Pool => _ListPool ??= new(null, static l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> toRelease) => Pool.Release(toRelease);
}
