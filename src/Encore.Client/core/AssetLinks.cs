using Encore.Client.assets;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Points the game object's bundle links and the sound manager's clip loads at the asset loading manager.</summary>
public static class AssetLinks
{
    public static GameLinks Install(GameLinks links)
    {
        links.LoadBundle = async name => Manager is { } m && await m.LoadBundleAsync(name) is not null;
        links.ReadAhead = static name => Manager?.GetResources()?.LoadBundleAsync(name);
        links.BundleTemplate = (bundle, name) => Manager?.GetResources()?.GetLoadedBundle(bundle)?.LoadAsset<Node>(name);
        links.LoadTemplate = path => Manager is { } m ? m.LoadAssetAsync<Node>(path) : Task.FromResult<Node?>(null);
        SoundMnager.ClipLoader = LoadClip;
        return links;
    }

    private static AssetLoadManager? Manager => AssetLoadManager.Instance is { } m && m ? m : null;

    /// <summary>The sound at an asset path, decoded for playing; none when no bundle holds it.</summary>
    public static async Task<Engine.Audio.AudioClip?> LoadClip(string path)
    {
        if (Manager is not { } m) return null;
        return await m.LoadAssetAsync<Engine.Audio.AudioClip>(path);
    }
}
