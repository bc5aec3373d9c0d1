using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Assets;

/// <summary>
/// A loaded bundle: its named assets, read on first request and then kept, so loading a name twice gives
/// the same object. Names are matched ignoring letter case; a name with an extension ("FirstRecharge.png")
/// also finds the asset stored without it. A texture asked for as a sprite gives a sprite of the whole texture.
/// </summary>
public sealed class Bundle : IDisposable
{
    private readonly Dictionary<string, List<int>> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(int, Type), object> _loaded = new();
    private readonly BundleEntry[] _entries;
    private readonly AssetKind?[] _kinds;    // each entry's kind, found on first use: a screen asks for its sprites by name many times
    private readonly Func<string, string, Type, Asset?> _resolveOther;
    private readonly Logger _log;
    private byte[] _data;
    private readonly int _dataStart;

    private Bundle(string name, string filePath, byte[] data, BundleEntry[] entries, int dataStart, Func<string, string, Type, Asset?> resolveOther, Logger log)
    {
        Name = name;
        FilePath = filePath;
        _data = data;
        _entries = entries;
        _kinds = new AssetKind?[entries.Length];
        _dataStart = dataStart;
        _resolveOther = resolveOther;
        _log = log;
        for (int i = 0; i < entries.Length; i++)
        {
            if (!_byName.TryGetValue(entries[i].Name, out var list)) _byName[entries[i].Name] = list = new List<int>(1);
            list.Add(i);
        }
    }

    /// <summary>The bundle's full name ("dir/name").</summary>
    public string Name { get; }

    public string FilePath { get; }

    public IReadOnlyList<BundleEntry> Entries => _entries;

    public bool IsDisposed { get; private set; }

    internal event Action<Bundle>? Disposed;

    /// <summary>
    /// Reads a bundle from its file bytes; null with one error line naming the file when they are damaged.
    /// <paramref name="resolveOther"/> finds assets of other (dependency) bundles that this one refers to.
    /// </summary>
    public static Bundle? Open(string name, string filePath, byte[] data, Logger log, Func<string, string, Type, Asset?>? resolveOther = null) =>
        Open(name, filePath, data, IndexOf(data), log, resolveOther);

    /// <summary>As <see cref="Open(string, string, byte[], Logger, Func{string, string, Type, Asset?}?)"/> with the
    /// index read and checked already (<see cref="IndexOf"/>, on the worker thread that read the file): a damaged
    /// file is reported here all the same.</summary>
    internal static Bundle? Open(string name, string filePath, byte[] data, BundleIndex index, Logger log, Func<string, string, Type, Asset?>? resolveOther = null)
    {
        if (index.Error is { } error)
        {
            log.Error($"bundle {filePath}: {error}");
            return null;
        }
        return new Bundle(name, filePath, data, index.Entries, index.DataStart, resolveOther ?? ((_, _, _) => null), log);
    }

    /// <summary>The file's index, its checksum checked over the whole file; touches nothing but the bytes, so any
    /// thread may read it.</summary>
    internal static BundleIndex IndexOf(byte[] data) =>
        BundleFile.TryReadIndex(data, out var entries, out int start, out var error) ? new(entries, start, null) : new([], 0, error);

    public bool Contains(string name) => Find(name, typeof(object)) >= 0;

    public string[] GetAllAssetNames() => _entries.Select(e => e.Name).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset named <paramref name="name"/> that is a <paramref name="type"/>, or null (logged only when it is damaged).</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (IsDisposed || string.IsNullOrEmpty(name)) return null;
        int index = Find(name, type);
        Func<object, object>? standIn = null;
        if (index < 0 && AssetKinds.StandInFor(type) is { } s)
        {
            index = Find(name, s.Stored);
            standIn = s.Make;
        }
        if (index < 0) return null;
        var key = (index, standIn is null ? typeof(object) : type);
        if (_loaded.TryGetValue(key, out var cached)) return cached;

        var value = Decode(index);
        if (value is not null && standIn is not null) value = standIn(value);
        if (value is not null) _loaded[key] = value;
        return value;
    }

    private int Find(string name, Type type)
    {
        int i = FindExact(name, type);
        if (i >= 0) return i;
        int dot = name.LastIndexOf('.');
        return dot > 0 && dot > name.LastIndexOf('/') ? FindExact(name[..dot], type) : -1;
    }

    private int FindExact(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list)) return -1;
        foreach (int i in list)
            if (KindOf(i) is { } kind && type.IsAssignableFrom(kind.Type)) return i;
        return -1;
    }

    private AssetKind? KindOf(int index) => _kinds[index] ??= AssetKinds.Find(_entries[index].Kind);

    private object? Decode(int index)
    {
        var e = _entries[index];
        var kind = KindOf(index);
        if (kind is null) return null;
        var key = (index, typeof(object));
        if (_loaded.TryGetValue(key, out var cached)) return cached;
        var context = new AssetReadContext(e.Name, e.Kind, _data, _dataStart + e.Offset, e.Length, new Resolver(this));
        try
        {
            var value = kind.Decode(context);
            if (context.Problems.Count > 0) _log.Error($"bundle {FilePath}: '{e.Name}': {string.Join("; ", context.Problems)}");
            return value;
        }
        catch (Exception ex) when (ex is AssetFormatException or InvalidDataException or OverflowException)
        {
            _log.Error($"bundle {FilePath}: '{e.Name}' ({e.Kind}) is damaged: {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A component's constructor or setter failed while the tree was rebuilt: the load still gives nothing.
            _log.Error($"bundle {FilePath}: '{e.Name}' ({e.Kind}) could not be read: {ex}");
            return null;
        }
    }

    private sealed class Resolver(Bundle bundle) : IAssetResolver
    {
        public Asset? Resolve(string other, string name, Type type) =>
            other.Length == 0 || string.Equals(other, bundle.Name, StringComparison.OrdinalIgnoreCase)
                ? bundle.LoadAsset(name, type) as Asset
                : bundle._resolveOther(other, name, type);
    }

    /// <summary>Unloads the bundle: its assets can no longer be loaded from it (ones already taken stay usable).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _data = [];
        _loaded.Clear();
        Disposed?.Invoke(this);
    }

    public override string ToString() => Name;
}
