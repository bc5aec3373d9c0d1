namespace Encore.Config;

/// <summary>
/// Table assets held in memory, served as a bundle: for tests, tools and benchmarks. Names match without case,
/// as bundle asset names do. The request can be made to finish late, never, or as nothing.
/// </summary>
internal sealed class MemoryConfigBundle : IConfigBundleSource, IConfigBundle
{
    private readonly Dictionary<string, ConfigAsset> _assets = new(StringComparer.OrdinalIgnoreCase);

    public MemoryConfigBundle(IEnumerable<KeyValuePair<string, string>>? texts = null)
    {
        foreach (var (name, text) in texts ?? []) Add(name, text);
    }

    /// <summary>Frames the request stays pending; negative never completes.</summary>
    public int PendingFrames { get; set; }

    /// <summary>When set, the request completes as nothing.</summary>
    public bool Fails { get; set; }

    /// <summary>When set, the request is done once this completes and tells its end through it, as the game's bundle
    /// requests do (<see cref="PendingFrames"/> is then not looked at).</summary>
    public TaskCompletionSource? Ending { get; set; }

    public string? RequestedName { get; private set; }

    public bool Disposed { get; private set; }

    public MemoryConfigBundle Add(string name, string text)
    {
        _assets[name] = new ConfigAsset(name, text);
        return this;
    }

    /// <summary>An asset of another kind under this name.</summary>
    public MemoryConfigBundle AddNonText(string name)
    {
        _assets[name] = new ConfigAsset(name, null);
        return this;
    }

    public MemoryConfigBundle Remove(string name)
    {
        _assets.Remove(name);
        return this;
    }

    public IConfigBundleRequest LoadBundle(string name)
    {
        RequestedName = name;
        return new Request(this);
    }

    public ConfigAsset? LoadAsset(string name) => _assets.GetValueOrDefault(name);

    public void Dispose() => Disposed = true;

    private sealed class Request(MemoryConfigBundle owner) : IConfigBundleRequest
    {
        private int _polls;

        public bool IsDone => owner.Ending is { } ending ? ending.Task.IsCompleted : owner.PendingFrames >= 0 && _polls++ >= owner.PendingFrames;

        public Task? Completion => owner.Ending?.Task;

        public IConfigBundle? Result => owner.Fails ? null : owner;
    }
}
