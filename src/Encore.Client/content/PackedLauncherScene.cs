using Encore.Client.assets;
using Encore.Client.assets.delivery;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>
/// Makes the launcher scene "Game" loadable by name. It ships with the application, so it is read from the
/// packaged bundles (or the folder given), never from the downloaded ones. Without its bundle (a test host that
/// packs only part of the content) the launcher runs on a bare root, with no screen to show.
/// </summary>
public static class PackedLauncherScene
{
    public const string Bundle = "scene/game";
    public const string ScenePath = Bundle + "/" + Game.LauncherScene;

    public static void Register(Runtime runtime, string? bundleFolder = null)
    {
        string folder = bundleFolder ?? Path.Combine(runtime.Folders.Packaged, "bundles");
        var asset = Read(runtime, folder);
        runtime.Scenes.Register(Game.LauncherScene, _ =>
        {
            if (asset is null)
            {
                Node.Create("LauncherCanvas").AddComponent<LoadScene>();
                return;
            }
            foreach (var root in asset.Roots) Node.Instantiate(root).Name = root.Name;
        });
    }

    private static SceneAsset? Read(Runtime runtime, string folder)
    {
        ClientComponentKinds.RegisterAll();
        if (!File.Exists(Path.Combine(folder, BundleManifest.FileName)))
        {
            runtime.Log.Warning($"no bundles in {folder}: the launcher runs without its screen");
            return null;
        }
        using var resources = AssetResources.Open(runtime, folder);
        var asset = resources?.LoadAsset<SceneAsset>(ScenePath);
        if (asset is null) runtime.Log.Warning($"the launcher scene is not in the bundles in {folder}: it runs without its screen");
        return asset;
    }
}
