namespace Encore;

/// <summary>
/// A manager for tests and window scenes that must not start the real one: it initialises through the given
/// delegate, or at once, and otherwise does only what its delegates do.
/// </summary>
public sealed class TestManager : BaseManager
{
    private readonly Func<Task<bool>>? _init;
    private readonly Action<float>? _update;
    private readonly Action? _destroy;

    public TestManager(string name, Func<Task<bool>>? init = null, Action<float>? update = null, Action? destroy = null)
    {
        Name = name;
        _init = init;
        _update = update;
        _destroy = destroy;
    }

    /// <summary>The name of the manager this slot stands for.</summary>
    public string Name { get; }

    public override async Task<bool> Init()
    {
        IsLoad = _init is null || await _init();
        return IsLoad;
    }

    public override void Update(float time) => _update?.Invoke(time);

    public override void Destroy() => _destroy?.Invoke();

    public override string ToString() => Name;
}
