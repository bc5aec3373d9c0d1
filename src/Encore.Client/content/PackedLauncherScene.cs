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

    /// <summary>The manifest of the launcher's bundles alone, shipped beside the whole manifest: the launcher still
    /// shows its screen when the whole manifest is damaged, and so can offer to fetch it again.</summary>
    public const string OwnManifest = "launcher.dat";

    public static void Register(Runtime runtime, string? bundleFolder = null) => Register(runtime, Read(runtime, FolderOf(runtime, bundleFolder)));

    /// <summary>Registers the scene as read (null: the bare root).</summary>
    internal static void Register(Runtime runtime, SceneAsset? asset)
    {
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

    internal static string FolderOf(Runtime runtime, string? bundleFolder) => bundleFolder ?? Path.Combine(runtime.Folders.Packaged, "bundles");

    /// <summary>The packed scene in the folder; null (logged) without it. It touches nothing of the runtime but its
    /// log, so start-up work may run it on a worker thread.</summary>
    internal static SceneAsset? Read(Runtime runtime, string folder)
    {
        ClientComponentKinds.RegisterAll();
        if (!File.Exists(Path.Combine(folder, BundleManifest.FileName)) && !File.Exists(Path.Combine(folder, OwnManifest)))
        {
            runtime.Log.Warning($"no bundles in {folder}: the launcher runs without its screen");
            return null;
        }
        return Checked(runtime, folder, AssetResources.ReadAsset<SceneAsset>(folder, ScenePath, runtime.Log));
    }

    /// <summary>The scene as read from the folder, whose manifest is there; when that read found nothing, the
    /// launcher's own manifest is tried; a scene still missing is logged.</summary>
    internal static SceneAsset? Checked(Runtime runtime, string folder, SceneAsset? asset)
    {
        if (asset is null && File.Exists(Path.Combine(folder, OwnManifest)))
        {
            asset = AssetResources.ReadAssets<SceneAsset>(folder, [ScenePath], runtime.Log, OwnManifest)[0];
            if (asset is not null) runtime.Log.Warning($"the launcher scene was read through {OwnManifest}: the bundles' manifest in {folder} did not serve it");
        }
        if (asset is null) runtime.Log.Warning($"the launcher scene is not in the bundles in {folder}: it runs without its screen");
        return asset;
    }
}
