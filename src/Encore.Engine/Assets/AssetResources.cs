using Encore.Engine.Loop;
using Encore.Engine.Scenes;

namespace Encore.Engine.Assets;

/// <summary>
/// Loads bundles, assets and scenes from a folder of bundle files described by its manifest.
/// Bundle files are read on worker threads; everything else happens on the main thread in the Update
/// phase, where requests finish. A bundle loads after the bundles it depends on. A loaded bundle stays
/// until it is disposed; a failure is not remembered, so a bundle whose file arrives later loads then.
/// </summary>
public sealed class AssetResources : IFrameSystem, IDisposable
{
    private readonly Runtime? _runtime;
    private readonly Logger _log;
    private readonly Dictionary<string, Bundle> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, PendingBundle> _inFlight = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Action> _nextRun = new();
    private readonly List<(SceneRequest Request, SceneLoad Load)> _scenesLoading = new();
    private readonly Dictionary<string, SceneAsset> _scenes = new(StringComparer.Ordinal);
    private bool _disposed;

    public AssetResources(Runtime runtime, string folder, BundleManifest manifest) : this(folder, manifest, runtime.Log)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Update, this);
        runtime.Scenes.AddSource(name => !_disposed && _scenes.TryGetValue(name, out var asset) ? scene => BuildScene(asset) : null);
    }

    // Apart from any runtime: only the loads that finish at once (LoadBundle, LoadAsset) work.
    private AssetResources(string folder, BundleManifest manifest, Logger log)
    {
        _log = log;
        Folder = Path.GetFullPath(folder);
        Manifest = manifest;
    }

    /// <summary>Opens the folder's "manifest.dat"; null (logged) when there is none that reads.</summary>
    public static AssetResources? Open(Runtime runtime, string folder)
    {
        var manifest = BundleManifest.Load(Path.Combine(folder, BundleManifest.FileName), runtime.Log);
        return manifest is null ? null : new AssetResources(runtime, folder, manifest);
    }

    /// <summary>
    /// Reads the asset at <paramref name="path"/> and the bundles it needs from the folder apart from any runtime (no
    /// frame system, no scene source), so start-up work may run it on a worker thread while the main thread does
    /// other things; the bundles are closed again, the asset keeps what it holds. Null (logged as the bundles log)
    /// when the manifest, a bundle or the asset is missing or does not read.
    /// </summary>
    public static T? ReadAsset<T>(string folder, string path, Logger log) where T : class => ReadAssets<T>(folder, [path], log)[0];

    /// <summary>As <see cref="ReadAsset{T}"/> for several paths, each bundle read once for all of them (so assets
    /// they share, a picture sheet of two scenes, are one object); an entry is null where that asset cannot be read,
    /// every entry where the manifest cannot.</summary>
    public static T?[] ReadAssets<T>(string folder, IReadOnlyList<string> paths, Logger log) where T : class =>
        ReadAssets<T>(folder, paths, log, BundleManifest.FileName);

    /// <summary>As <see cref="ReadAssets{T}(string, IReadOnlyList{string}, Logger)"/>, with the bundles listed by the
    /// manifest file <paramref name="manifestFile"/> of the folder.</summary>
    public static T?[] ReadAssets<T>(string folder, IReadOnlyList<string> paths, Logger log, string manifestFile) where T : class
    {
        var found = new T?[paths.Count];
        var manifest = BundleManifest.Load(Path.Combine(folder, manifestFile), log);
        if (manifest is null) return found;
        using var resources = new AssetResources(folder, manifest, log);
        for (int i = 0; i < found.Length; i++) found[i] = resources.LoadAsset<T>(paths[i]);
        return found;
    }

    public string Folder { get; }

    public BundleManifest Manifest { get; }

    public IReadOnlyCollection<Bundle> LoadedBundles => _loaded.Values;

    /// <summary>Raised on the main thread when a bundle has loaded (first time only).</summary>
    public event Action<ManifestEntry>? BundleLoaded;

    public Bundle? GetLoadedBundle(string name) => _loaded.GetValueOrDefault(name);

    // ---- bundles ----

    public AssetRequest<Bundle> LoadBundleAsync(string name)
    {
        var request = new AssetRequest<Bundle>(name);
        var entry = Manifest.FindBundle(name);
        if (entry is null) FailNextFrame(request, $"bundle '{name}' is not in the manifest");
        else
        {
            var pending = Start(entry, []);
            pending.Listeners.Add(request);
            request.FollowProgress(pending.Progress);
        }
        return request;
    }

    /// <summary>Loads a bundle and its dependencies now; null when any of them cannot be loaded.</summary>
    public Bundle? LoadBundle(string name) => LoadNow(name, new HashSet<string>(StringComparer.OrdinalIgnoreCase), out _);

    private Bundle? LoadNow(string name, HashSet<string> chain, out string? error)
    {
        error = null;
        if (_disposed) { error = "the resources are disposed"; return null; }
        if (_loaded.TryGetValue(name, out var done)) return done;
        var entry = Manifest.FindBundle(name);
        if (entry is null) { error = $"bundle '{name}' is not in the manifest"; return null; }
        if (!chain.Add(entry.FullName)) return null;
        foreach (var dep in entry.Dependencies)
            if (!chain.Contains(dep) && LoadNow(dep, chain, out var depError) is null)
            {
                error = $"bundle '{entry.FullName}' needs '{dep}': {depError}";
                return null;
            }
        byte[] data;
        try { data = File.ReadAllBytes(PathOf(entry)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Missing(entry, e);
            return null;
        }
        return Opened(entry, data, out error);
    }

    private PendingBundle Start(ManifestEntry entry, HashSet<string> chain)
    {
        if (_inFlight.TryGetValue(entry.FullName, out var running)) return running;
        var pending = new PendingBundle(entry);
        _inFlight[entry.FullName] = pending;
        if (_loaded.ContainsKey(entry.FullName))
        {
            // Finishes in the main thread's next pass over posted work (or at the next frame step), never in this call.
            if (_runtime is not null) PostFinishing();
            return pending;
        }
        var inner = new HashSet<string>(chain, StringComparer.OrdinalIgnoreCase) { entry.FullName };
        foreach (var dep in entry.Dependencies)
        {
            if (inner.Contains(dep)) continue;   // a cycle: the bundle further up the chain is loading already
            var depEntry = Manifest.FindBundle(dep);
            if (depEntry is null) { pending.Problem ??= $"bundle '{entry.FullName}' needs '{dep}', which is not in the manifest"; continue; }
            pending.Dependencies.Add(Start(depEntry, inner));
        }
        pending.Read = System.Threading.Tasks.Task.Run(() => pending.ReadAll(OpenRead(PathOf(entry))));
        // The read's end asks the main thread for a finishing pass at once, so a window that idles out its frame
        // finishes the bundle then, and whatever awaits it goes on in the same frame instead of the next one.
        if (_runtime is not null)
            pending.Read.ContinueWith(static (_, state) => ((AssetResources)state!).PostFinishing(), this, TaskScheduler.Default);
        return pending;
    }

    /// <summary>Opens a bundle file for reading; tests replace it to hold a read part way.</summary>
    internal Func<string, Stream> OpenRead { get; set; } = File.OpenRead;

    private string PathOf(ManifestEntry entry)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, entry.FileName));
        return path.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path
            : throw new IOException($"bundle '{entry.FullName}' lies outside the bundle folder");
    }

    private static string Missing(ManifestEntry entry, Exception e) =>
        e is FileNotFoundException or DirectoryNotFoundException ? $"bundle file {entry.FileName} is missing" : $"bundle file {entry.FileName} cannot be read: {e.Message}";

    private Bundle? Opened(ManifestEntry entry, byte[] data, out string? error, BundleIndex? index = null)
    {
        error = null;
        if (_loaded.TryGetValue(entry.FullName, out var existing)) return existing;
        var bundle = Bundle.Open(entry.FullName, PathOf(entry), data, index ?? Bundle.IndexOf(data), _log, ResolveInLoaded);
        if (bundle is null) { error = $"bundle file {entry.FileName} is damaged"; return null; }
        _loaded[entry.FullName] = bundle;
        bundle.Disposed += b => _loaded.Remove(b.Name);
        try { BundleLoaded?.Invoke(entry); }
        catch (Exception e) { _log.Error($"a bundle-loaded handler failed for {entry.FullName}: {e}"); }
        return bundle;
    }

    private Asset? ResolveInLoaded(string bundle, string name, Type type) => _loaded.GetValueOrDefault(bundle)?.LoadAsset(name, type) as Asset;

    // ---- assets ----

    /// <summary>Loads the asset at <paramref name="path"/> ("dir/name", any letter case) with the bundle that lists it.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string path) where T : class
    {
        var request = new AssetRequest<T>(path);
        var inner = LoadAssetAsync(path, typeof(T));
        request.FollowProgress(() => inner.Progress);
        inner.OnCompleted(r => request.Finish(r.Result as T, r.Error));
        return request;
    }

    /// <summary>Loads the asset at <paramref name="path"/> that is a <paramref name="type"/>.</summary>
    public AssetRequest<object> LoadAssetAsync(string path, Type type)
    {
        var request = new AssetRequest<object>(path);
        var entry = Manifest.FindBundleForAsset(path);
        if (entry is null) { FailNextFrame(request, $"no bundle lists '{path}'"); return request; }
        var bundle = LoadBundleAsync(entry.FullName);
        request.FollowProgress(() => bundle.Progress);
        bundle.OnCompleted(b =>
        {
            if (b.Result is null) { request.Finish(null, b.Error); return; }
            var asset = b.Result.LoadAsset(NameOf(path), type);
            request.Finish(asset, asset is null ? $"bundle '{entry.FullName}' has no {type.Name} '{NameOf(path)}'" : null);
        });
        return request;
    }

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>Loads the asset at <paramref name="path"/> now, with its bundle if needed; null when it cannot be loaded.</summary>
    public object? LoadAsset(string path, Type type)
    {
        var entry = Manifest.FindBundleForAsset(path);
        return entry is null ? null : LoadBundle(entry.FullName)?.LoadAsset(NameOf(path), type);
    }

    private static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    // ---- scenes ----

    /// <summary>Loads the scene at <paramref name="path"/> from its bundle, alone or beside the open scenes.</summary>
    public SceneRequest LoadSceneAsync(string path, LoadSceneMode mode)
    {
        var request = new SceneRequest(path, mode);
        var entry = Manifest.FindBundleForAsset(path);
        if (entry is null)
        {
            _nextRun.Add(() => { request.State = SceneLoadState.Failed; request.Finish(null, $"no bundle lists '{path}'"); });
            return request;
        }
        var bundle = LoadBundleAsync(entry.FullName);
        request.FollowProgress(() => bundle.Progress * 0.9f);
        bundle.OnCompleted(b =>
        {
            var scene = b.Result?.LoadAsset<SceneAsset>(NameOf(path));
            if (scene is null)
            {
                request.State = SceneLoadState.Failed;
                request.Finish(null, b.Error ?? $"bundle '{entry.FullName}' has no scene '{NameOf(path)}'");
                return;
            }
            request.State = SceneLoadState.BundleLoaded;
            request.Progress = 0.9f;
            _scenes[scene.Name] = scene;
            _scenesLoading.Add((request, _runtime!.Scenes.LoadScene(scene.Name, mode)));
            request.State = SceneLoadState.ReadyToActivate;
        });
        return request;
    }

    private static void BuildScene(SceneAsset asset)
    {
        foreach (var root in asset.Roots)
        {
            var copy = Nodes.Node.Instantiate(root);
            copy.Name = root.Name;
        }
    }

    // ---- the frame step ----

    private void FailNextFrame<T>(AssetRequest<T> request, string error) where T : class => _nextRun.Add(() => request.Finish(null, error));

    void IFrameSystem.Run(Runtime runtime)
    {
        if (_nextRun.Count > 0)
        {
            var due = _nextRun.ToArray();
            _nextRun.Clear();
            foreach (var a in due) a();
        }
        FinishReady();
        for (int i = 0; i < _scenesLoading.Count; i++)
        {
            var (request, load) = _scenesLoading[i];
            if (!load.IsDone) continue;
            _scenesLoading.RemoveAt(i--);
            request.State = load.Scene is null ? SceneLoadState.Failed : SceneLoadState.Completed;
            request.Finish(load.Scene, load.Error);
        }
    }

    /// <summary>Finishes the bundles whose file is read and whose dependencies are done; dependencies may finish in the same pass.</summary>
    private void FinishReady()
    {
        for (bool progress = true; progress && _inFlight.Count > 0 && !_disposed;)
        {
            progress = false;
            foreach (var p in _inFlight.Values.ToArray())
            {
                if (!p.Ready) continue;
                _inFlight.Remove(p.Entry.FullName);
                Complete(p);
                progress = true;
            }
        }
    }

    private void PostFinishing() => _runtime!.Context.Post(static state => ((AssetResources)state!).FinishReady(), this);

    private void Complete(PendingBundle p)
    {
        Bundle? bundle = _loaded.GetValueOrDefault(p.Entry.FullName);
        string? error = p.Problem;
        var failure = error is null ? BundleFailure.None : BundleFailure.NotInManifest;
        if (bundle is null && error is null)
        {
            if (p.Dependencies.FirstOrDefault(d => d.Outcome is null) is { } failed)
            {
                error = $"bundle '{p.Entry.FullName}' needs '{failed.Entry.FullName}': {failed.Error}";
                failure = BundleFailure.Dependency;
            }
            else if (p.Read!.IsFaulted)
            {
                error = Missing(p.Entry, p.Read.Exception!.InnerException!);
                failure = BundleFailure.Unreadable;
            }
            else
            {
                bundle = Opened(p.Entry, p.Read.Result, out error, p.Index);
                if (bundle is null) failure = BundleFailure.Damaged;
            }
        }
        // A damaged file was reported as an error when it was opened; every other failure is a warning here.
        if (bundle is null && error is not null && failure != BundleFailure.Damaged) _log.Warning(error);
        p.Outcome = bundle;
        p.Error = error;
        p.Finished = true;
        foreach (var request in p.Listeners) request.Finish(bundle, error);
    }

    private sealed class PendingBundle(ManifestEntry entry)
    {
        public ManifestEntry Entry { get; } = entry;
        public List<PendingBundle> Dependencies { get; } = new();
        public List<AssetRequest<Bundle>> Listeners { get; } = new();
        public Task<byte[]>? Read { get; set; }
        public string? Problem { get; set; }
        public Bundle? Outcome { get; set; }
        public string? Error { get; set; }
        public bool Finished { get; set; }

        public bool Ready => (Read is null || Read.IsCompleted) && Dependencies.All(d => d.Finished || d.Outcome is not null);

        private long _read, _length;

        /// <summary>The file's index, read and checked on the worker that read the file; set before the read finishes.</summary>
        public BundleIndex? Index { get; private set; }

        /// <summary>Reads the file in pieces, counting the bytes so <see cref="Progress"/> moves, and its index (on a
        /// worker thread: checking the whole file's checksum is no work for the frame).</summary>
        public byte[] ReadAll(Stream stream)
        {
            var data = ReadBytes(stream);
            Index = Bundle.IndexOf(data);
            return data;
        }

        private byte[] ReadBytes(Stream stream)
        {
            using (stream)
            {
                long length = stream.CanSeek ? stream.Length : 0;
                Interlocked.Exchange(ref _length, length);
                if (length > Array.MaxLength) throw new IOException($"bundle file {Entry.FileName} is too large");
                var buffer = new MemoryStream(length > 0 ? (int)length : 0);
                var piece = new byte[81920];
                for (int n; (n = stream.Read(piece, 0, piece.Length)) > 0;)
                {
                    buffer.Write(piece, 0, n);
                    Interlocked.Add(ref _read, n);
                }
                return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
            }
        }

        /// <summary>The share done: this file's bytes read and each dependency's own share, weighted alike.</summary>
        public float Progress()
        {
            if (Finished || Outcome is not null) return 1f;
            long length = Interlocked.Read(ref _length);
            float own = Read is { IsCompleted: true } ? 1f : length > 0 ? (float)Interlocked.Read(ref _read) / length : 0f;
            float sum = own;
            foreach (var d in Dependencies) sum += d.Progress();
            // Reading is not the whole load: the last share is opening the bundle in the frame step.
            return 0.95f * sum / (1 + Dependencies.Count);
        }
    }

    private enum BundleFailure { None, NotInManifest, Unreadable, Dependency, Damaged }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime?.RemoveSystem(FramePhase.Update, this);
        foreach (var b in _loaded.Values.ToArray()) b.Dispose();
    }
}
