namespace Encore;

/// <summary>
/// Holds the slot of a manager whose subsystem is not in the game yet (or adapts one that does not derive from
/// <see cref="BaseManager"/>): it initialises through the given delegate, or at once, and otherwise does nothing.
/// </summary>
public sealed class StandInManager : BaseManager
{
    private readonly Func<Task<bool>>? _init;
    private readonly Action<float>? _update;
    private readonly Action? _destroy;

    public StandInManager(string name, Func<Task<bool>>? init = null, Action<float>? update = null, Action? destroy = null)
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
