using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.content;

/// <summary>
/// The scenes a client starts with, read before it is put together: the launcher's, and "Start" where its folder is
/// known at start (<see cref="PackedStartScene"/>). <see cref="ClientHost.ReadScenesAhead"/> reads them on a worker
/// thread while the host opens its window; <see cref="ClientHost.Start"/> registers them.
/// </summary>
public sealed class StartScenes
{
    private readonly SceneAsset? _launcher;
    private readonly SceneAsset? _start;
    private readonly bool _startReadNow;

    private StartScenes(string? bundleFolder, SceneAsset? launcher, bool startReadNow, SceneAsset? start)
    {
        BundleFolder = bundleFolder;
        _launcher = launcher;
        _startReadNow = startReadNow;
        _start = start;
    }

    /// <summary>The bundle folder of the options they were read for (null: the platform's).</summary>
    public string? BundleFolder { get; }

    /// <summary>Reads both; with <paramref name="decodeShown"/> the pictures their shown images draw start decoding on
    /// worker threads, so the first frames upload them without decoding. It touches nothing of the runtime but its
    /// log and folders.</summary>
    internal static StartScenes Read(Runtime runtime, string? bundleFolder, bool decodeShown)
    {
        string launcherFolder = PackedLauncherScene.FolderOf(runtime, bundleFolder);
        string? startFolder = PackedStartScene.FolderAtStart(runtime, bundleFolder);
        SceneAsset? start, launcher;
        if (startFolder is not null && Path.GetFullPath(startFolder) == Path.GetFullPath(launcherFolder)
            && File.Exists(Path.Combine(launcherFolder, BundleManifest.FileName)))
        {
            // One folder: its bundles are read once for both, so the picture sheet they share is one texture.
            ClientComponentKinds.RegisterAll();
            var both = AssetResources.ReadAssets<SceneAsset>(launcherFolder, [Game.StartScenePath, PackedLauncherScene.ScenePath], runtime.Log);
            start = PackedStartScene.Checked(runtime, startFolder, both[0]);
            launcher = PackedLauncherScene.Checked(runtime, launcherFolder, both[1]);
        }
        else
        {
            start = startFolder is null ? null : PackedStartScene.Read(runtime, startFolder);
            launcher = PackedLauncherScene.Read(runtime, launcherFolder);
        }
        if (decodeShown)
        {
            DecodeShown(launcher);
            DecodeShown(start);
        }
        return new StartScenes(bundleFolder, launcher, startFolder is not null, start);
    }

    /// <summary>Registers "Start" (false when read at start and unreadable) and the launcher scene.</summary>
    internal bool Register(Runtime runtime)
    {
        bool start = _startReadNow ? PackedStartScene.Register(runtime, _start) : PackedStartScene.Register(runtime, BundleFolder);
        PackedLauncherScene.Register(runtime, _launcher);
        return start;
    }

    /// <summary>Starts decoding, on worker threads, the pictures the scene's shown images draw.</summary>
    internal static void DecodeShown(SceneAsset? scene)
    {
        if (scene is null) return;
        foreach (var root in scene.Roots) DecodeShown(root);
    }

    private static void DecodeShown(Node node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
        {
            var texture = c switch
            {
                Image { Enabled: true, Sprite: { } sprite } => sprite.Texture,
                RawImage { Enabled: true } raw => raw.Texture,
                _ => null,
            };
            texture?.StartDecoding();
        }
        foreach (var child in node.Children) DecodeShown(child);
    }
}
