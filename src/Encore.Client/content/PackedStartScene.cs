using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>
/// Makes the main scene "Start" loadable by name, as the launcher loads it. With a folder given (or in the editor,
/// which reads the packaged bundles) the scene is read once at start; otherwise it is read at each load from the
/// downloaded bundles, which the launcher has just brought up to date. Each load copies its roots.
/// </summary>
public static class PackedStartScene
{
    /// <summary>Registers "Start"; false (logged) when a folder known now has no readable scene, so nothing is registered.</summary>
    public static bool Register(Runtime runtime, string? bundleFolder = null) =>
        FolderAtStart(runtime, bundleFolder) is { } folder ? Register(runtime, Read(runtime, folder)) : RegisterDownloaded(runtime);

    /// <summary>The folder the scene is read from once at start; null where each load reads the downloaded bundles.</summary>
    internal static string? FolderAtStart(Runtime runtime, string? bundleFolder) =>
        bundleFolder is null && !runtime.Options.IsEditor ? null : bundleFolder ?? AssetLoadManager.BundleFolderFor(runtime);

    /// <summary>Registers the scene read at start; false when it could not be read (logged when it was read).</summary>
    internal static bool Register(Runtime runtime, SceneAsset? asset)
    {
        if (asset is null) return false;
        runtime.Scenes.Register(Game.StartScene, _ => Place(asset));
        return true;
    }

    /// <summary>The downloaded scene being read ahead of its next load, and the folder it is read from.</summary>
    private sealed class ReadingAhead
    {
        public bool Downloaded;
        public (string Folder, Task<SceneAsset?> Scene)? Next;
    }

    private static readonly PerRuntime<ReadingAhead> s_ahead = new(static () => new ReadingAhead());

    private static bool RegisterDownloaded(Runtime runtime)
    {
        var ahead = s_ahead.For(runtime)!;
        ahead.Downloaded = true;
        runtime.Scenes.Register(Game.StartScene, _ =>
        {
            string folder = AssetLoadManager.BundleFolderFor(runtime);
            var next = ahead.Next;
            ahead.Next = null;
            var downloaded = (next is { } n && n.Folder == folder ? n.Scene.GetAwaiter().GetResult() : Read(runtime, folder))
                ?? throw new InvalidDataException($"no \"{Game.StartScene}\" scene in {folder}");
            Place(downloaded);
        });
        return true;
    }

    /// <summary>
    /// Starts reading the downloaded scene on a worker thread for its next load, the pictures it shows decoding
    /// beside: the launcher calls it once the bundles are up to date, before the hold that precedes the change. The
    /// load takes what was read (a scene that does not read fails it as before). Nothing happens where the scene
    /// was read at start (null then; else the reading).
    /// </summary>
    public static Task? ReadAhead(Runtime runtime)
    {
        if (s_ahead.For(runtime) is not { Downloaded: true } ahead) return null;
        string folder = AssetLoadManager.BundleFolderFor(runtime);
        var reading = Task.Run(() =>
        {
            var scene = Read(runtime, folder);
            StartScenes.DecodeShown(scene);
            return scene;
        });
        ahead.Next = (folder, reading);
        return reading;
    }

    private static void Place(SceneAsset asset)
    {
        foreach (var root in asset.Roots) Node.Instantiate(root).Name = root.Name;
    }

    /// <summary>The packed scene in the folder; null (logged) when the manifest, the bundle or the scene is missing.
    /// It touches nothing of the runtime but its log and folders, so start-up work may run it on a worker thread.</summary>
    public static SceneAsset? Read(Runtime runtime, string bundleFolder)
    {
        ClientComponentKinds.RegisterAll();
        return Checked(runtime, bundleFolder, AssetResources.ReadAsset<SceneAsset>(bundleFolder, Game.StartScenePath, runtime.Log));
    }

    /// <summary>The scene as read from the folder; a missing one is logged.</summary>
    internal static SceneAsset? Checked(Runtime runtime, string bundleFolder, SceneAsset? asset)
    {
        if (asset is null) runtime.Log.Error($"the scene '{Game.StartScene}' could not be read from the bundles in {bundleFolder}");
        return asset;
    }
}
