using Encore.Engine.Audio;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.assets;

/// <summary>
/// Assets fetched by name from bundles of their own: beatmap texts, artist voices and share templates.
/// Each call loads the bundle again through the asset loading manager (with its mask); a missing bundle
/// logs the kind's line with the name and gives nothing; a name the bundle lacks gives nothing silently.
/// </summary>
public static class AssetBundleLoad
{
    public const string SpectrumBundle = "spectrum/spectrum";
    public const string ArtistSoundBundle = "artist_sound/artist_sound";
    public const string ShareBundle = "share/share";

    public static Task<TextAsset?> GetSpectrum(string assetName) => Get<TextAsset>(SpectrumBundle, assetName, "缺少乐谱资源,乐谱名字：");

    public static Task<AudioClip?> GetArtistSound(string assetName) => Get<AudioClip>(ArtistSoundBundle, assetName, "缺少艺人说话声音资源,名字：");

    public static Task<Node?> GetShare(string assetName) => Get<Node>(ShareBundle, assetName, "缺少Share资源,名字：");

    public static async Task<Bundle?> LoadBundleAsync(string bundleName) =>
        AssetLoadManager.Instance is { } manager ? await manager.LoadBundleAsync(bundleName) : null;

    private static async Task<T?> Get<T>(string bundleName, string assetName, string missing) where T : class
    {
        try
        {
            var bundle = await LoadBundleAsync(bundleName);
            if (bundle is not null) return bundle.LoadAsset<T>(assetName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug($"{bundleName}: {e.Message}");
        }
        Log.Error(missing + assetName);
        return null;
    }
}

/// <summary>An older per-asset loader's callback record; nothing creates it.</summary>
public sealed record AssetLoaderCallback(EngineObject? Target, Action<EngineObject?, EngineObject?> Callback);

/// <summary>An older per-asset loader; nothing creates it and it loads nothing.</summary>
public sealed class AssetBundleLoader(string assetPath)
{
    public string m_AssetPath = assetPath;
    public bool m_IsDone;
    public Bundle? m_AssetBundle;
    public float StartTick;
    public EngineObject? AssetObj;
    public Queue<AssetLoaderCallback>? AssetCallback = new();

    public void UpdateTick()
    {
        if (m_IsDone) StartTick = (float)(Runtime.CurrentOrNull?.Clock.RealtimeSinceStartup ?? 0);
    }

    public void LoadCallback()
    {
        if (m_IsDone && AssetCallback is { Count: > 0 } queue)
        {
            var cb = queue.Dequeue();
            cb.Callback(cb.Target, AssetObj);
        }
    }

    public System.Collections.IEnumerator LoadAssetAsync(string assetName, string assetPath)
    {
        yield return null;
    }

    public void Destroy()
    {
        AssetCallback?.Clear();
        AssetCallback = null;
    }
}
