using Encore.Client.assets.delivery;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;

namespace Encore.Client.assets;

/// <summary>
/// The one service through which the game loads assets, bundles and scenes from the local bundle folder.
/// It lives on the scene node "GameInit"; <see cref="Init"/> builds the resources over the folder's manifest.
/// The three main loads show the asset-loading mask at their start and hide it at their end (not counted:
/// overlapping loads show and hide once each), take at least one frame, and finish with nothing on failure,
/// never throwing and logging nothing of their own. Nothing loaded is released here.
/// </summary>
public sealed class AssetLoadManager : Behaviour
{
    public const string HostNodeName = "GameInit";
    public const string EngineName = "Encore";

    private AssetResources? resources;
    private AssetResources? packagedResources;

    /// <summary>The single manager; set by <see cref="Create"/> (tests clear it with null).</summary>
    public static AssetLoadManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly PerRuntime<AssetLoadManager> s_instance = new();

    /// <summary>True once <see cref="Init"/> has built the resources.</summary>
    public bool IsLoad { get; set; }

    /// <summary>Where the mask requests go; the UI manager puts itself here.</summary>
    public IAssetLoadingMask LoadingMask { get; set; } = NoLoadingMask.Instance;

    /// <summary>The bundle folder to read; when null, <see cref="Init"/> picks it for the platform.</summary>
    public string? BundleFolder { get; set; }

    /// <summary>Adds the manager to the scene node "GameInit" (made as a root when the scene has none) and keeps it in <see cref="Instance"/>.</summary>
    public static void Create()
    {
        var rt = Runtime.Current;
        var host = rt.Scenes.Find(HostNodeName) ?? Node.Create(HostNodeName);
        Instance = host.GetOrAddComponent<AssetLoadManager>();
    }

    private Runtime Rt => Node.Runtime ?? Runtime.Current;

    /// <summary>
    /// The packaged folder + "/bundles" in the editor (the developer reads the shipped set), the persistent folder +
    /// "/bundles" everywhere else: the launcher copies and updates the bundles there before "Start".
    /// </summary>
    public string ChooseBundleFolder() => BundleFolderFor(Rt);

    public static string BundleFolderFor(Runtime rt) => rt.Options.IsEditor
        ? Path.Combine(rt.Folders.Packaged, "bundles")
        : Path.Combine(rt.Folders.Persistent, "bundles");

    /// <summary>Builds the resources; false (and <see cref="IsLoad"/> stays false) when the manifest cannot be read.</summary>
    public Task<bool> Init()
    {
        ClientComponentKinds.RegisterAll();
        if (IsLoad) return Task.FromResult(true);
        resources = CreateResources();
        IsLoad = resources is not null;
        return Task.FromResult(IsLoad);
    }

    private AssetResources? CreateResources()
    {
        var rt = Rt;
        var folder = BundleFolder ?? ChooseBundleFolder();
        bool device = rt.Platform != Platform.Desktop;
        if (device) rt.Log.Error($"{EngineName} 安卓路径:{folder}");
        var manifest = BundleManifest.Load(Path.Combine(folder, BundleManifest.FileName), rt.Log);
        if (manifest is null) return null;
        manifest.ActiveVariants = ["", "hd"];
        var built = new AssetResources(rt, folder, manifest);
        if (device) rt.Log.Error($"{EngineName} 安卓路径:{folder}");
        if (ClientHost.Current?.Options.RecordBundles is { } record) StartRecording(manifest, record);
        built.BundleLoaded += AssetLoadRecord.AssetPathFullName;
        return built;
    }

    /// <summary>The development record of the bundles a play-through loads (<see cref="ClientOptions.RecordBundles"/>):
    /// the start scenes' bundles, read before this manager, first.</summary>
    private void StartRecording(BundleManifest manifest, string path)
    {
        var record = Node.AddComponent<AssetLoadRecord>();
        record.logPath = path;
        record.IsRecordAsset = true;
        AssetLoadRecord.NoteWithDependencies(manifest, Client.content.PackedLauncherScene.Bundle);
        AssetLoadRecord.NoteWithDependencies(manifest, Game.StartSceneBundle);
    }

    /// <summary>Resources over the packaged bundle folder, whatever the platform.</summary>
    public AssetResources? CreateResources_TW()
    {
        var rt = Rt;
        return AssetResources.Open(rt, Path.Combine(rt.Folders.Packaged, "bundles"));
    }

    /// <summary>Direct access to the resources (no mask); null before a successful <see cref="Init"/>.</summary>
    public AssetResources? GetResources() => resources;

    public async Task<T?> LoadAssetAsync<T>(string bundlePath) where T : class
    {
        LoadingMask.ShowLoadAssetAsyncMask(true);
        var request = resources?.LoadAssetAsync<T>(bundlePath.ToLowerInvariant());
        var result = await WaitFrames(request, bundlePath);
        LoadingMask.ShowLoadAssetAsyncMask(false);
        return result;
    }

    public async Task<Bundle?> LoadBundleAsync(string bundleName)
    {
        LoadingMask.ShowLoadAssetAsyncMask(true);
        var result = await WaitFrames(resources?.LoadBundleAsync(bundleName), bundleName);
        LoadingMask.ShowLoadAssetAsyncMask(false);
        return result;
    }

    /// <summary>Loads a scene alone or beside the open ones; null when it could not be loaded.</summary>
    public async Task<Scene?> LoadSceneAsync(string bundlePath, LoadSceneMode mod)
    {
        LoadingMask.ShowLoadAssetAsyncMask(true);
        var request = resources?.LoadSceneAsync(bundlePath, mod);
        do await Rt.NextFrame();
        while (request is not null && !request.IsDone && request.State != SceneLoadState.Completed);
        if (request is null) NotReady(bundlePath);
        LoadingMask.ShowLoadAssetAsyncMask(false);
        return request?.Result;
    }

    /// <summary>Starts a scene load without the mask or waiting; the caller polls it (null before <see cref="Init"/>).</summary>
    public SceneRequest? LoadSceneBundleAsyncResult(string bundlePath, LoadSceneMode mod)
    {
        var request = resources?.LoadSceneAsync(bundlePath, mod);
        if (request is null) NotReady(bundlePath);
        return request;
    }

    // Never done before the next frame when finished already (the callers' code after the call runs first); otherwise
    // done as soon as the request finishes, which a window idling out its frame lets happen before the next frame.
    private async Task<T?> WaitFrames<T>(AssetRequest<T>? request, string what) where T : class
    {
        if (request is { IsDone: false }) await request.Task;
        else await Rt.NextFrame();
        if (request is null) NotReady(what);
        return request?.Result;
    }

    // A failed Init leaves no resources: loads still finish with nothing, and say why.
    private void NotReady(string what) => Rt.Log.Error($"asset loading is not ready, '{what}' cannot be loaded");

    // ---- callback forms ----

    public void LoadBundleAsync<T>(string bundlePath, Action<T> onLoadComplate) where T : class =>
        Callback<T>(resources, bundlePath, "资源不存在", a => onLoadComplate(a));

    public void LoadBundleAsync<T>(string bundlePath, Action<object?, T> onLoadComplate, Action<float>? progress, object? sourceTarget) where T : class =>
        Callback<T>(resources, bundlePath, "资源不存在", a => onLoadComplate(sourceTarget, a));

    public void LoadResourcesAsync(string path, Type type, Action<object?, object> complete, object? sourceTarget)
    {
        var res = Packaged();
        if (res is null) { Rt.Log.Error(path + "本地资源不存在"); return; }
        res.LoadAssetAsync(path, type).OnCompleted(r =>
        {
            if (r.Result is null) Rt.Log.Error(path + "本地资源不存在");
            else complete(sourceTarget, r.Result);
        });
    }

    public void LoadResourcesAsync<T>(string path, Action<object?, T> complete, object? sourceTarget) where T : class =>
        Callback<T>(Packaged(), path, "本地资源不存在", a => complete(sourceTarget, a));

    public void LoadResourcesAsync<T>(string path, Action<float>? progress, Action<object?, T> complete, object? sourceTarget) where T : class =>
        Callback<T>(Packaged(), path, "本地资源不存在", a => complete(sourceTarget, a));

    public object? LoadResources(string path, Type type) => Packaged()?.LoadAsset(path, type);

    public T? LoadResources<T>(string path) where T : class => Packaged()?.LoadAsset<T>(path);

    public AssetRequest<object>? LoadResourcesAsyncProgress(string path) => Packaged()?.LoadAssetAsync(path, typeof(object));

    public AssetRequest<T>? LoadResourcesAsyncProgress<T>(string path) where T : class => Packaged()?.LoadAssetAsync<T>(path);

    /// <summary>Starts a packaged load and reports its progress each frame under the network wait overlay.</summary>
    public AssetRequest<T>? LoadResourcesAsyncProgress<T>(string path, Action<float> progress) where T : class
    {
        var request = LoadResourcesAsyncProgress<T>(path);
        if (request is not null) StartCoroutine(UpdateResourcesAsyncProgres(request, progress));
        return request;
    }

    private System.Collections.IEnumerator UpdateResourcesAsyncProgres<T>(AssetRequest<T> request, Action<float> progress) where T : class
    {
        LoadingMask.ShowNetWait(true, false);
        while (!request.IsDone)
        {
            progress(request.Progress);
            yield return null;
        }
        LoadingMask.ShowNetWait(false, false);
    }

    // The packaged view: on the desktop the main resources already read the packaged set.
    private AssetResources? Packaged()
    {
        if (packagedResources is null && IsLoad)
            packagedResources = Rt.Platform == Platform.Desktop ? resources : CreateResources_TW();
        return packagedResources;
    }

    private void Callback<T>(AssetResources? res, string path, string failure, Action<T> done) where T : class
    {
        if (res is null) { Rt.Log.Error(path + failure); return; }
        res.LoadAssetAsync<T>(path).OnCompleted(r =>
        {
            if (r.Result is null) Rt.Log.Error(path + failure);
            else done(r.Result);
        });
    }
}
