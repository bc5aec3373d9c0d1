using Encore.Engine.Assets;
using Encore.Engine.Tweening;

namespace Encore.Client.assets.delivery;

/// <summary>
/// The update check: fetch the manifest and the record (each to a temporary name, replacing the old file only once
/// it reads), compare them with the local inventory and download what is needed. Until the first-run set was fetched
/// once it fetches that set; afterwards bundles present locally whose digest changed, and bundles the game cannot do
/// without that are missing locally (a data folder filled by an earlier build lacks bundles added since): those of
/// the first-run set, and, once the full package is present, any of the manifest.
/// </summary>
public sealed partial class LoadScene
{
    private ValueTween<float>? _tweener;
    private bool __DownLoading_90, __DownLoading_60, __DownLoading_30;

    /// <summary>The last download run, for tests and the screenshot.</summary>
    public BundleRun? Run { get; private set; }

    public async Task Init()
    {
        _downBottom?.Show();
        _downBottom?.SetDownInfo(L("资源校验中..."));
        _downBottom?.UpdateProgress(0.2f);
        _downBottom?.UpdatteFileSizeInfo("");
        EnableMiniGameButton(false);
        _tweener?.Kill();
        _tweener = Tweens.Value(0f, 1f, 10f, v => _downBottom?.UpdateProgress(v));

        // The old files stay until their replacements have arrived and read: the asset loader still needs them.
        AssetPath.Event(AssetPath.ManifestStart);
        AssetPath.Event(AssetPath.ManifestEnd);
        AssetPath.Event(AssetPath.AssetRecordStart);
        AssetPath.Event(AssetPath.AssetRecordEnd);
        string manifestTemp = AssetPath.GetLocalManifestPath + ".download";
        var manifestOutcome = await DownLoadFile.DownFile(AssetPath.GetRemoteManifestUrl, manifestTemp);
        AssetPath.Event("DownManifest", "Manifest.dat");
        string recordTemp = AssetPath.GetLocalAssetLoadRecordPath + ".download";
        var recordOutcome = await DownLoadFile.DownFile(AssetPath.GetRemoteAssetRecordUrl, recordTemp);
        AssetPath.Event("DwonAssetLoadRecord", "AssetLoadRecord.txt");
        // The local inventory (every bundle's digest) is taken during the wait: it reads only the bundles' folders,
        // which nothing writes before the check has compared it with the manifest.
        var inventory = LocalBundlesTool.GetLocalBundlesInfo();
        await Rt.Delay(200);

        var manifest = manifestOutcome == DownEvent.OK && File.Exists(manifestTemp)
            ? BundleManifest.Parse(await File.ReadAllTextAsync(manifestTemp), AssetPath.GetRemoteManifestUrl, Rt.Log)
            : null;
        if (manifest is null || recordOutcome != DownEvent.OK || !File.Exists(recordTemp))
        {
            Discard(manifestTemp);
            Discard(recordTemp);
            throw new IOException($"the manifest ({manifestOutcome}) or the record ({recordOutcome}) could not be fetched or read");
        }
        File.Move(manifestTemp, AssetPath.GetLocalManifestPath, overwrite: true);
        File.Move(recordTemp, AssetPath.GetLocalAssetLoadRecordPath, overwrite: true);
        Discard(AssetPath.GetLocalBundleJsonPath);
        var lines = await File.ReadAllLinesAsync(AssetPath.GetLocalAssetLoadRecordPath);
        var entries = SafeEntries(manifest.Entries, Rt.Log);

        if (AssetPath.IsDownFirstRes) UpdatePath(entries, lines, await inventory);
        else await FirstRunPath(entries, lines, inventory);
    }

    private void UpdatePath(IReadOnlyList<ManifestEntry> entries, IReadOnlyList<string> lines,
        OrderedDictionary<string, UpdatteLocalBundleInfo> inventory)
    {
        var set = GetAllUpdateBundles(inventory, entries);
        var wanted = AssetPath.IsDownAllRes ? null : FirstRunSet(entries, lines);
        foreach (var (name, entry) in GetMissingBundles(inventory, entries, wanted))
        {
            Rt.Log.Info($"{name} is missing locally and is fetched");
            set.TryAdd(name, entry);
        }
        if (set.Count == 0)
        {
            _ = GoStartScene();
            return;
        }
        EnableMiniGameButton(true);
        if (_downBottom?._ButtonMiniGameInfo is { } label) label.Content = L("无聊就来玩小游戏吧");
        AssetPath.Event(AssetPath.UpdateDownStart);
        downloading = true;
        DownNewAssetBundles(set.Values.ToList(), allVerified =>
        {
            _ = GoStartScene();
            AssetPath.Event(AssetPath.UpdateDownEnd);
        });
    }

    private async Task FirstRunPath(IReadOnlyList<ManifestEntry> entries, IReadOnlyList<string> lines,
        Task<OrderedDictionary<string, UpdatteLocalBundleInfo>> inventoryTaken)
    {
        Rt.Log.Info("Asset:6");
        var needed = LocalBundlesTool.GetFirstBundles(entries, lines);
        var inventory = await inventoryTaken;
        foreach (var (name, entry) in needed.ToList())
            if (inventory.TryGetValue(name, out var local) && string.Equals(local.FileMD5, entry.MD5, StringComparison.Ordinal))
                needed.Remove(name);
        if (needed.Count == 0)
        {
            AssetPath.DownFirstComplater();
            _ = GoStartScene();
            AssetPath.Event(AssetPath.InitSceneToLogin);
            return;
        }
        EnableMiniGameButton(true);
        AssetPath.Event(AssetPath.BundlesDownStart);
        downloading = true;
        DownNewAssetBundles(needed.Values.ToList(), allVerified =>
        {
            // A set with a failed file stays "not fetched once", so the next start fetches what is missing.
            if (allVerified) AssetPath.DownFirstComplater();
            _ = GoStartScene();
            AssetPath.Event(AssetPath.BundlesDownEnd);
        });
    }

    /// <summary>The manifest entries present locally with another digest, in inventory order.</summary>
    public static OrderedDictionary<string, ManifestEntry> GetAllUpdateBundles(
        OrderedDictionary<string, UpdatteLocalBundleInfo> inventory, IReadOnlyList<ManifestEntry> entries)
    {
        var byName = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var e in entries) byName.TryAdd(e.FullName, e);
        var set = new OrderedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var (key, local) in inventory)
            if (byName.TryGetValue(key, out var entry) && !string.Equals(local.FileMD5, entry.MD5, StringComparison.Ordinal))
                set.TryAdd(key, entry);
        return set;
    }

    /// <summary>The entries the record names ("N:dir/name"); the record's other lines (its size line) are passed over quietly.</summary>
    private static OrderedDictionary<string, ManifestEntry> FirstRunSet(IReadOnlyList<ManifestEntry> entries, IReadOnlyList<string> lines)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
            if (line.Split(':') is [_, var name, ..]) named.Add(name.Trim());
        var set = new OrderedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
            if (named.Contains(e.FullName)) set.TryAdd(e.FullName, e);
        return set;
    }

    /// <summary>
    /// The manifest entries with no local file, in manifest order; only those of <paramref name="wanted"/> when it is
    /// given (without the full package the rest wait for its download).
    /// </summary>
    public static OrderedDictionary<string, ManifestEntry> GetMissingBundles(
        OrderedDictionary<string, UpdatteLocalBundleInfo> inventory, IReadOnlyList<ManifestEntry> entries,
        OrderedDictionary<string, ManifestEntry>? wanted)
    {
        var set = new OrderedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
            if (!inventory.ContainsKey(e.FullName) && (wanted is null || wanted.ContainsKey(e.FullName)))
                set.TryAdd(e.FullName, e);
        return set;
    }

    /// <summary>The entries whose full names are exactly "dir/name"; any other is logged and skipped.</summary>
    public static List<ManifestEntry> SafeEntries(IEnumerable<ManifestEntry> entries, Engine.Logger log)
    {
        var safe = new List<ManifestEntry>();
        foreach (var e in entries)
            if (AssetPath.IsSafeFullName(e.FullName)) safe.Add(e);
            else log.Error($"the manifest entry '{e.FullName}' is not dir/name and is skipped");
        return safe;
    }

    /// <summary>Downloads <paramref name="entries"/> one after another; <paramref name="done"/> says whether every file arrived verified.</summary>
    public void DownNewAssetBundles(IReadOnlyList<ManifestEntry> entries, Action<bool> done)
    {
        Tweens.Runner.KillAll();
        Run = BundleRun.ForBars(entries, done, Rt.Log, _downBottom, _downTop, ratio =>
        {
            Rt.Log.Debug("-----------" + ratio);
            ProgressEvent(ratio);
        });
        Run.Start();
    }

    /// <summary>At most one threshold event per report: 90, then 60, then 30.</summary>
    public void ProgressEvent(float ratio)
    {
        if (ratio >= 0.9f && !__DownLoading_90) { __DownLoading_90 = true; AssetPath.Event(AssetPath.DownLoading_90); }
        else if (ratio >= 0.6f && !__DownLoading_60) { __DownLoading_60 = true; AssetPath.Event(AssetPath.DownLoading_60); }
        else if (ratio >= 0.3f && !__DownLoading_30) { __DownLoading_30 = true; AssetPath.Event(AssetPath.DownLoading_30); }
    }

    private static void Discard(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
    }
}
