using Encore.Engine;
using Encore.Engine.Assets;

namespace Encore.Client.assets.delivery;

/// <summary>
/// Fetches, when the game needs it, a bundle that is not in the local bundle folder (lost since the launcher's check,
/// or left out by a build's first-run record): from the resource server into that folder, checked against the manifest
/// entry before it replaces anything.
/// Only the device road has such a folder; the developer's road reads every bundle where the packer wrote it.
/// </summary>
public static class BundleFetch
{
    private sealed class State
    {
        public readonly Dictionary<string, Task<bool>> Running = new(StringComparer.OrdinalIgnoreCase);
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    /// <summary>The entries of the asset's bundle and of the bundles it needs whose files are not in the loaded folder.</summary>
    public static IReadOnlyList<ManifestEntry> Missing(string assetPath)
    {
        if (AssetLoadManager.Instance?.GetResources() is not { } resources) return [];
        var manifest = resources.Manifest;
        if ((manifest.FindBundleForAsset(assetPath) ?? manifest.FindBundle(assetPath)) is not { } entry) return [];
        var missing = new List<ManifestEntry>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var next = new Stack<ManifestEntry>([entry]);
        while (next.TryPop(out var e))
        {
            if (!seen.Add(e.FullName)) continue;
            if (!File.Exists(Path.Combine(resources.Folder, e.FileName))) missing.Add(e);
            foreach (var dep in e.Dependencies)
                if (manifest.FindBundle(dep) is { } d) next.Push(d);
        }
        return missing;
    }

    /// <summary>Whether the asset's bundles are here; none missing asks nothing of the network.</summary>
    public static bool IsLocal(string assetPath) => Missing(assetPath).Count == 0;

    /// <summary>
    /// True once the asset's bundles are in the local folder, fetched now when they are not (the share done, 0 to 1,
    /// told once a frame); false, logged, when they cannot be fetched. A second ask while one runs joins it.
    /// </summary>
    public static Task<bool> EnsureLocal(string assetPath, Action<float>? progress = null)
    {
        var missing = Missing(assetPath);
        if (missing.Count == 0) return Task.FromResult(true);
        var state = s_state.Value!;
        if (state.Running.TryGetValue(assetPath, out var running)) return running;
        var rt = Runtime.Current;
        var folder = AssetLoadManager.Instance!.GetResources()!.Folder;
        if (rt.Options.IsEditor || !SameFolder(folder, AssetPath.BundlesRoot) || string.IsNullOrEmpty(AssetPath.ResUrl)
            || missing.Any(e => !AssetPath.IsSafeFullName(e.FullName)))
        {
            rt.Log.Error($"{assetPath} is not in {folder} and this road fetches no bundles");
            return Task.FromResult(false);
        }
        var fetch = Fetch(rt, missing, progress);
        state.Running[assetPath] = fetch;
        _ = Forget(state, assetPath, fetch);
        return fetch;
    }

    private static async Task Forget(State state, string assetPath, Task<bool> fetch)
    {
        try { await fetch; }
        finally { state.Running.Remove(assetPath); }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    private static async Task<bool> Fetch(Runtime rt, IReadOnlyList<ManifestEntry> entries, Action<float>? progress)
    {
        long total = Math.Max(1, entries.Sum(e => e.FileSize)), done = 0;
        bool all = true;
        foreach (var entry in entries)
        {
            string final = Path.Combine(AssetPath.BundlesRoot, entry.FileName);
            string temp = final + BundleRun.TempSuffix;
            Directory.CreateDirectory(Path.GetDirectoryName(final)!);
            long before = done;
            var outcome = await DownLoadFile.DownFile(AssetPath.GetAssetBundleUrl + entry.FileName, temp,
                share => progress?.Invoke(Math.Clamp((before + share * entry.FileSize) / total, 0f, 1f)));
            all &= BundleRun.PutInPlace(entry, outcome, temp, final, rt.Log);
            done += entry.FileSize;
        }
        progress?.Invoke(1f);
        if (all) rt.Log.Info($"fetched {string.Join(", ", entries.Select(e => e.FullName))}");
        return all;
    }
}
