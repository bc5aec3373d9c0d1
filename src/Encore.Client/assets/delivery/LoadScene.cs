using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;
using Encore.Engine.Ui;

namespace Encore.Client.assets.delivery;

/// <summary>
/// The launcher scene's controller: it brings the local bundle folder up to date before the main scene "Start".
/// Created → editor: "Start" at once; otherwise (first run) copy the packaged bundles → the reachability gate →
/// the update check (LoadScene.Update.cs) → downloads → "Start". Every asynchronous step that fails is logged and
/// offers the retry box, which runs the step again, so the launcher never stalls without a word.
/// </summary>
public sealed partial class LoadScene : Behaviour
{
    private static readonly PerRuntimeFlag s_runGame = new();

    /// <summary>When set, this client's launcher skips the whole update and loads "Start" at once.</summary>
    public static bool runGame { get => s_runGame.Value; set => s_runGame.Value = value; }

    private DownBarBottom? _downBottom;
    private DownBarTop? _downTop;
    private Node? _bg1, _bg2, _bg3, miniGame;
    private DownFileMsg? _DownFileMsg;
    private UpdateAssetInfo? _UpdateAssetInfo;
    private bool downloading;

    public DownBarBottom? DownBottom => _downBottom;
    public DownBarTop? DownTop => _downTop;
    public DownFileMsg? RetryBox => _DownFileMsg;
    public bool Downloading => downloading;

    private Runtime Rt => Node.Runtime ?? Runtime.Current;

    private static string L(string text) => MiniGameDownLocalString.GetLocalString(text);

    protected override void Awake()
    {
        ObjectPoolManager.Init();
        SaveStore.Init(SaveStore.DefaultFileName);
        DeliveryPlatform.KeepAwake();
        Node.GetOrAddComponent<DownLoadFile>();
        AssetPath.Event(AssetPath.OpenGame);

        miniGame = Node.Find("CanvasMiniGame");
        _UpdateAssetInfo = Node.Find("UpdateInfo")?.GetComponent<UpdateAssetInfo>();
        if (Node.Find("MsgUI") is { } msg)
        {
            msg.SetAsLastSibling();
            _DownFileMsg = new DownFileMsg(msg);
            _DownFileMsg.Init();
            _DownFileMsg.Hide();
        }
        if (Node.Find("_Image_Down_MiniGame") is { } top)
        {
            _downTop = new DownBarTop(top);
            _downTop.Hide();
        }
        if (Node.Find("_Image_Down") is { } bottom)
        {
            _downBottom = new DownBarBottom(bottom);
            _downBottom.Hide();
            _downBottom._MiniGameButton?.OnClick.AddListener(() => _ = OpenMiniGame());
        }
        _bg1 = Backdrop("__bg1");
        _bg2 = Backdrop("__bg2");
        _bg3 = Backdrop("__bg3");
        _bg3?.SetActive(false);
        _bg2?.SetActive(true);
        _bg1?.SetActive(false);
        if (miniGame is { ActiveSelf: true }) miniGame.SetActive(false);
        NetType();
    }

    private Node? Backdrop(string name)
    {
        var node = Node.Find(name);
        if (node?.GetComponent<Image>() is { } image) image.Enabled = true;
        return node;
    }

    public static void NetType() => AssetPath.Event(DeliveryPlatform.Current.Reachability() switch
    {
        NetReachability.ViaLocalArea => AssetPath.NetWifi,
        NetReachability.ViaCarrierData => AssetPath.Net4G,
        _ => AssetPath.NoNet,
    });

    protected override void Start() => _ = StartStep();

    private async Task StartStep()
    {
        miniGame?.SetActive(false);
        // The developer road reads the bundles where they are: nothing is copied or checked.
        if (runGame || Rt.Options.IsEditor)
        {
            Rt.Scenes.LoadScene(Game.StartScene);
            return;
        }
        if (!SaveStore.GetBool(SaveStoreKeys.LocalBundle)) await Guarded("the first-run copy", CopyStreamAssetToLocal);
        await RunGameAsync();
    }

    /// <summary>Runs <paramref name="step"/>; when it throws, logs it and offers the retry box until a run succeeds.</summary>
    private async Task Guarded(string what, Func<Task> step)
    {
        while (true)
        {
            try
            {
                await step();
                return;
            }
            catch (Exception e)
            {
                Rt.Log.Error($"{what} failed: {e.Message}");
                await WaitForRetry(L("网络不通"));
            }
        }
    }

    private async Task WaitForRetry(string text)
    {
        if (_DownFileMsg is null) throw new InvalidOperationException("the launcher has no retry box");
        bool retry = false;
        _DownFileMsg.Show(text, () => retry = true);
        while (!retry) await Rt.NextFrame();
    }

    /// <summary>
    /// Whether the stored list "localBundleInfo.txt" vouches for every entry: each entry's file name has a record (the
    /// first of a name counts) with the entry's digest. A missing list or record, another digest, or any error is
    /// false. Nothing calls it: the update check takes its own inventory.
    /// </summary>
    public static bool CheckLocalAssetBundleInfo(IEnumerable<ManifestEntry> entries)
    {
        try
        {
            if (LocalBundlesTool.GetLocalBundlInfo() is not { } records) return false;
            var byName = new Dictionary<string, UpdatteLocalBundleInfo>(StringComparer.Ordinal);
            foreach (var record in records) byName.TryAdd(record.FileName, record);
            return entries.All(e => byName.TryGetValue(e.FileName, out var r) && r.FileMD5 == e.MD5);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NullReferenceException)
        {
            return false;
        }
    }

    /// <summary>The packaged source of each manifest entry, in manifest order.</summary>
    public IReadOnlyList<string> GetFilePath(IEnumerable<ManifestEntry> entries) =>
        entries.Select(e => Path.Combine(Rt.Folders.Packaged, "bundles", e.FullName + ".asset")).ToList();

    /// <summary>
    /// Copies the packaged manifest and every packaged bundle into the local folder, each checked against its
    /// manifest entry. "localBundle" is set either way; "fullZip" only when every manifest entry was copied and
    /// matched. A bundle that is not packaged, cannot be copied or does not match is logged; the update check then
    /// fetches it when the first-run set names it.
    /// </summary>
    public async Task CopyStreamAssetToLocal()
    {
        var log = Rt.Log;
        string packaged = Path.Combine(Rt.Folders.Packaged, "bundles");
        var (text, manifest) = await PackagedManifest(Path.Combine(packaged, BundleManifest.FileName));
        // Without a manifest nothing can be copied or checked: the player is asked to fetch it from the resource server.
        while (manifest is null)
        {
            await WaitForRetry(L("下载初始资源包 否则无法进入游戏"));
            (text, manifest) = await RemoteManifest();
        }
        Directory.CreateDirectory(AssetPath.BundlesRoot);
        await File.WriteAllTextAsync(AssetPath.GetLocalManifestPath, text);
        await Rt.Delay(100);
        _downBottom?.Show();
        _downBottom?.SetDownInfo("首次启动加载本地资源,不消耗流量");
        var sources = GetFilePath(manifest.Entries);
        var entries = manifest.Entries;
        // The files are copied on workers, several at once, as fast as the disk takes them; the bar shows the count
        // each frame. (One file a frame held a first start for seconds: a frame's wait for each of 160 files.)
        log.Info($"copying {sources.Count} packaged bundles");
        var matched = new bool[sources.Count];
        int count = 0;
        var copying = Task.Run(() => Parallel.For(0, sources.Count, new ParallelOptions { MaxDegreeOfParallelism = CopyWorkers }, i =>
        {
            matched[i] = CopyOne(sources[i], entries[i], log);
            Interlocked.Increment(ref count);
        }));
        while (true)
        {
            int now = Volatile.Read(ref count);
            _downBottom?.UpdateProgress((float)now / Math.Max(1, sources.Count));
            _downBottom?.UpdatteFileSizeInfo("文件拷贝中... " + string.Format("{0}/{1}", now, sources.Count));
            if (copying.IsCompleted) break;
            await Rt.NextFrame();
        }
        await copying;
        int copied = matched.Count(m => m);
        SaveStore.SetBool(SaveStoreKeys.LocalBundle, true);
        if (copied == sources.Count) SaveStore.SetBool(SaveStoreKeys.FullZip, true);
        SaveStore.Save();
        log.Info("res copy complate");
    }

    /// <summary>The packaged manifest's text and entries; none (with an error line naming the file) when it is
    /// missing, empty, unreadable or not a manifest.</summary>
    private async Task<(string Text, BundleManifest? Manifest)> PackagedManifest(string path)
    {
        string text;
        try { text = await File.ReadAllTextAsync(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Rt.Log.Error($"the packaged manifest {path} cannot be read: {e.Message}");
            return ("", null);
        }
        if (text.Length == 0)
        {
            Rt.Log.Error($"the packaged manifest {path} is empty");
            return ("", null);
        }
        return (text, BundleManifest.Parse(text, path, Rt.Log));
    }

    /// <summary>The resource server's manifest, fetched beside the local one; none (logged) when it does not arrive or parse.</summary>
    private async Task<(string Text, BundleManifest? Manifest)> RemoteManifest()
    {
        Directory.CreateDirectory(AssetPath.BundlesRoot);
        string temp = AssetPath.GetLocalManifestPath + ".download";
        var outcome = await DownLoadFile.DownFile(AssetPath.GetRemoteManifestUrl, temp);
        string text = outcome == DownEvent.OK && File.Exists(temp) ? await File.ReadAllTextAsync(temp) : "";
        if (File.Exists(temp)) File.Delete(temp);
        if (text.Length == 0)
        {
            Rt.Log.Warning($"the manifest {AssetPath.GetRemoteManifestUrl} did not arrive ({outcome})");
            return ("", null);
        }
        return (text, BundleManifest.Parse(text, AssetPath.GetRemoteManifestUrl, Rt.Log));
    }

    /// <summary>How many files the first-run copy takes at once: enough to keep a disk's queue and the digests busy.</summary>
    private static int CopyWorkers => Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>Copies one packaged bundle, checked against its entry as it is written; a file already there with the
    /// entry's length and digest is left as it is. Runs on a worker: touches nothing but the files and the log.</summary>
    private static bool CopyOne(string source, ManifestEntry entry, Logger log)
    {
        if (!AssetPath.IsSafeFullName(entry.FullName))
        {
            log.Error($"the packaged manifest names '{entry.FullName}', which is not dir/name; not copied");
            return false;
        }
        if (!File.Exists(source))
        {
            log.Info($"{entry.FullName} is not packaged; the update check fetches it when the first play needs it, else the full package");
            return false;
        }
        try
        {
            string folder = Path.Combine(AssetPath.BundlesRoot, Path.GetFileName(Path.GetDirectoryName(source))!);
            Directory.CreateDirectory(folder);
            string target = Path.Combine(folder, Path.GetFileNameWithoutExtension(source) + ".asset");
            if (new FileInfo(target) is { Exists: true } there && there.Length == entry.FileSize && AssetDigest.OfFile(target) == entry.MD5) return true;
            // A copy that does not match its entry stays for now; the check sees its digest differ and fetches it.
            var (length, digest) = AssetDigest.CopyFile(source, target);
            if (length == entry.FileSize && digest == entry.MD5) return true;
            log.Error($"the packaged {entry.FullName} has {length} bytes and digest {digest}, not {entry.FileSize} and {entry.MD5}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"copying {source} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Waits until the resource server answers, offering the retry box meanwhile, then runs the update check.</summary>
    public async Task RunGameAsync()
    {
        while (true)
        {
            _DownFileMsg?.Hide();
            if (await IsCanConnect(AssetPath.GetRemoteAssetRecordUrl))
            {
                await Guarded("the update check", Init);
                return;
            }
            await WaitForRetry("网络不通");
        }
    }

    /// <summary>One GET of <paramref name="url"/>; false on a transport error or an error status.</summary>
    public async Task<bool> IsCanConnect(string url)
    {
        var q = DownloadQueue.Current;
        try
        {
            using var give = new CancellationTokenSource(q.ReadTimeout);
            using var response = await q.Http.GetAsync(url, give.Token);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{url} answered {(int)response.StatusCode}");
            Rt.Log.Info("网络正常");
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            Rt.Log.Error("网络不通 " + e.Message);
            return false;
        }
    }

    /// <summary>Starts the change to "Start": the event goes out at once, the scene follows a second later.</summary>
    public async Task GoStartScene()
    {
        AssetPath.Event(AssetPath.InitSceneToLogin);
        DeliveryPlatform.SetOrientation("LandscapeLeft");
        // The bundles are up to date: "Start" is read during the hold.
        _ = Client.content.PackedStartScene.ReadAhead(Rt);
        await Rt.Delay(1000);
        _bg2?.SetActive(true);
        _bg1?.SetActive(false);
        Rt.Scenes.LoadScene(Game.StartScene);
    }

    public async Task OpenMiniGame()
    {
        AssetPath.Event(AssetPath.PlayMiniGame);
        _UpdateAssetInfo?.Node.SetActive(false);
        _bg2?.SetActive(false);
        _bg1?.SetActive(true);
        EnableMiniGameButton(false);
        _downBottom?.Hide();
        _downTop?.Show();
        DeliveryPlatform.SetOrientation("Portrait");
        await Rt.Delay(500);
        miniGame?.SetActive(true);
    }

    public void EnableMiniGameButton(bool on) => _downBottom?.EnableMiniGameButton(on);

    protected override void Update() => CheckNetType();

    /// <summary>With the network gone, the box offers a retry that restarts the halted download queue once it is back.</summary>
    public void CheckNetType()
    {
        _DownFileMsg?.ShowOnNetworkLoss();
    }

    protected override void OnApplicationQuit()
    {
        if (downloading) AssetPath.Event(AssetPath.DownLoadingExitGame);
    }
}
