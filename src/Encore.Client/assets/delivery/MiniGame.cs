using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Client.assets.delivery;

/// <summary>
/// The main scene's full-package overlay (the UI manager's mini-game layer): it fetches every manifest bundle the
/// device does not hold yet, with the launcher's bars, and records "fullZip" only when every one arrived verified.
/// Hidden (it hides itself when it first starts) → Checking (wait overlay, inventory, memory) → Downloading →
/// Playing (the mini game over the top bar) → Done (the restart box); a failed run shows a box and leaves
/// "fullZip" unset, so the home screen offers the package again.
/// </summary>
public sealed class MiniGame : Behaviour
{
    private static readonly PerRuntime<MiniGame> s_instance = new();

    public static MiniGame? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Node? CanvasMiniGame { get; set; }

    private DownBarBottom? _downBottom;
    private DownBarTop? _downTop;
    private Node? _bg1, _bg2;
    private DownFileMsg? _DownFileMsg;
    private float __chekTime;

    public bool IsShow => Node.ActiveSelf;

    public DownBarBottom? DownBottom => _downBottom;

    /// <summary>The last download run, for tests.</summary>
    public BundleRun? Run { get; private set; }

    private Runtime Rt => Node.Runtime ?? Runtime.Current;

    private static string L(string text) => MiniGameDownLocalString.GetLocalString(text);

    protected override void Awake()
    {
        _bg1 = Node.Find("_bg1");
        _bg2 = Node.Find("_bg2");
        _bg1?.SetActive(false);
        _bg2?.SetActive(false);
        if (Node.Find("_Image_Down") is { } bottom) _downBottom = new DownBarBottom(bottom);
        if (Node.Find("_Image_Down_MiniGame") is { } top) _downTop = new DownBarTop(top);
        _downBottom?.Hide();
        _downTop?.Hide();
        if (Node.Find("MsgUI") is { } msg)
        {
            _DownFileMsg = new DownFileMsg(msg);
            _DownFileMsg.Init();
            _DownFileMsg.Hide();
        }
        Node.GetOrAddComponent<DownLoadFile>();
    }

    protected override void Start()
    {
        CanvasMiniGame ??= Node.Parent?.Parent?.Parent?.Find("CanvasMiniGame");
        CanvasMiniGame?.SetActive(false);
        Hide();
        _downBottom?._MiniGameButton?.OnClick.AddListener(() => _ = OpenMiniGame());
        Instance = this;
    }

    /// <summary>The memory figure asked of the device: the missing bytes / 10,010,000, whole.</summary>
    public static int MemoryFigure(long bytes) => (int)(bytes / 10_010_000);

    /// <summary>Starts the full-package run and returns at once; it waits until the overlay has started.</summary>
    public static void DownAllZipFile() => _ = DownAll(Runtime.Current);

    private static async Task DownAll(Runtime rt)
    {
        while (Instance is null) await rt.NextFrame();
        var self = Instance;
        AssetPath.Event(AssetPath.AllDownStart);
        self.EnableMiniGameButton(true);
        if (self._downBottom?._ButtonMiniGameInfo is { } label) label.Content = L("无聊就来玩小游戏吧");
        UIManager.Instance?.ShowNetWait(true, false);
        var inventory = await LocalBundlesTool.GetLocalBundlesInfo();
        UIManager.Instance?.ShowNetWait(false, false);
        var missing = self.GetDownFirstRunBundles(inventory);
        if (missing is null)
        {
            MessageBox.Show(FailedText);
            return;
        }
        int figure = MemoryFigure(missing.Values.Sum(e => e.FileSize));
        if (!DeliveryPlatform.Current.IsAvailMemEnough(figure.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            MessageBox.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1},{2}", L("资源大小"), figure, L("内存空间不足")));
            return;
        }
        if (missing.Count == 0)
        {
            SaveStore.SetBool(SaveStoreKeys.FullZip, true);
            SaveStore.Save();
            MessageBox.Show("更新完成");
            return;
        }
        self.Show();
        self.DownNewAssetBundles(missing.Values.ToList(), self.Complete);
    }

    /// <summary>The box of a run that did not bring every bundle; the package is offered again later.</summary>
    public const string FailedText = "资源下载失败,请检查网络后重试";

    /// <summary>
    /// The manifest bundles the inventory lacks, in manifest order; null (logged) when the local manifest cannot be
    /// read. Entries whose full name is not "dir/name" are skipped.
    /// </summary>
    public OrderedDictionary<string, ManifestEntry>? GetDownFirstRunBundles(OrderedDictionary<string, UpdatteLocalBundleInfo> localBundleinfo)
    {
        var manifest = BundleManifest.Load(AssetPath.GetLocalManifestPath, Rt.Log);
        if (manifest is null) return null;
        var missing = new OrderedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var entry in LoadScene.SafeEntries(manifest.Entries, Rt.Log))
            if (!localBundleinfo.ContainsKey(entry.FullName)) missing.TryAdd(entry.FullName, entry);
        return missing;
    }

    public void DownNewAssetBundles(IReadOnlyList<ManifestEntry> bundles, Action<bool> complate)
    {
        Run = BundleRun.ForBars(bundles, complate, Rt.Log, _downBottom, _downTop, null);
        Run.Start();
    }

    private void Complete(bool allVerified)
    {
        Hide();
        if (!allVerified)
        {
            MessageBox.Show(FailedText);
            return;
        }
        SaveStore.SetBool(SaveStoreKeys.FullZip, true);
        SaveStore.Save();
        DeliveryPlatform.SetOrientation("LandscapeLeft");
        if (Game.Instance?.CanvasScaler is { } scaler)
        {
            scaler.ReferenceResolution = new System.Numerics.Vector2(1920, 1080);
            scaler.MatchWidthOrHeight = 1f;
        }
        AssetPath.Event(AssetPath.AllDownEnd);
        MessageBox.Show(L("资源下载完成,需要重启游戏"), () =>
        {
            if (Rt.Platform == Engine.Hosting.Platform.Android) NetServices.Sdk.RestartApp();
        });
    }

    public void Show()
    {
        Node.SetActive(true);
        _bg1?.SetActive(true);
        _bg2?.SetActive(false);
        _downBottom?.Show();
        _downTop?.Hide();
    }

    public void Hide()
    {
        Node.SetActive(false);
        CanvasMiniGame?.SetActive(false);
    }

    public void EnableMiniGameButton(bool value) => _downBottom?.EnableMiniGameButton(value);

    public async Task OpenMiniGame()
    {
        if (Game.Instance?.CanvasScaler is { } scaler) scaler.MatchWidthOrHeight = 0f;
        DeliveryPlatform.SetOrientation("Portrait");
        await Rt.Delay(500);
        _downTop?.Show();
        _downBottom?.Hide();
        _bg1?.SetActive(false);
        _bg2?.SetActive(true);
        EnableMiniGameButton(false);
        CanvasMiniGame?.SetActive(true);
        AssetPath.Event(AssetPath.PlayMiniGame);
    }

    protected override void Update()
    {
        __chekTime += Time.DeltaTime;
        if (__chekTime >= 0.2f)
        {
            __chekTime = 0;
            // Kept in front of every screen the UI manager opens meanwhile.
            if (UIManager.Instance?.UIRoot is { } root && Node.Parent == root && Node.SiblingIndex <= root.ChildCount - 2)
                Node.SetAsLastSibling();
        }
        CheckNetType();
    }

    public void CheckNetType()
    {
        _DownFileMsg?.ShowOnNetworkLoss();
    }
}
