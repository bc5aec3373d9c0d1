using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>
/// Makes the main scene "Start" loadable by name, as the launcher loads it: the scene is read once from its bundle
/// in the bundle folder (the packaged "bundles" folder unless one is given) and each load copies its roots.
/// </summary>
public static class PackedStartScene
{
    /// <summary>Registers "Start"; false (logged) when the folder has no readable scene, so nothing is registered.</summary>
    public static bool Register(Runtime runtime, string? bundleFolder = null)
    {
        var asset = Read(runtime, bundleFolder ?? Path.Combine(runtime.Folders.Packaged, "bundles"));
        if (asset is null) return false;
        runtime.Scenes.Register(Game.StartScene, _ =>
        {
            foreach (var root in asset.Roots) Node.Instantiate(root).Name = root.Name;
        });
        return true;
    }

    /// <summary>The packed scene in the folder; null (logged) when the manifest, the bundle or the scene is missing.</summary>
    public static SceneAsset? Read(Runtime runtime, string bundleFolder)
    {
        ClientComponentKinds.RegisterAll();
        using var resources = AssetResources.Open(runtime, bundleFolder);
        var asset = resources?.LoadAsset<SceneAsset>(Game.StartScenePath);
        if (asset is null) runtime.Log.Error($"the scene '{Game.StartScene}' could not be read from the bundles in {bundleFolder}");
        return asset;
    }
}
