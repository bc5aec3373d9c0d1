using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>
/// Makes the main scene "Start" loadable by name, as the launcher loads it. With a folder given (or in the editor,
/// which reads the packaged bundles) the scene is read once now; otherwise it is read at each load from the
/// downloaded bundles, which the launcher has just brought up to date. Each load copies its roots.
/// </summary>
public static class PackedStartScene
{
    /// <summary>Registers "Start"; false (logged) when a folder known now has no readable scene, so nothing is registered.</summary>
    public static bool Register(Runtime runtime, string? bundleFolder = null)
    {
        if (bundleFolder is null && !runtime.Options.IsEditor)
        {
            runtime.Scenes.Register(Game.StartScene, _ =>
            {
                string folder = AssetLoadManager.BundleFolderFor(runtime);
                var downloaded = Read(runtime, folder) ?? throw new InvalidDataException($"no \"{Game.StartScene}\" scene in {folder}");
                Place(downloaded);
            });
            return true;
        }
        var asset = Read(runtime, bundleFolder ?? AssetLoadManager.BundleFolderFor(runtime));
        if (asset is null) return false;
        runtime.Scenes.Register(Game.StartScene, _ => Place(asset));
        return true;
    }

    private static void Place(SceneAsset asset)
    {
        foreach (var root in asset.Roots) Node.Instantiate(root).Name = root.Name;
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
