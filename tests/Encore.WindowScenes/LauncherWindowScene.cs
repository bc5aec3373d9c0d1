using Encore.Client.assets.delivery;
using Encore.Client.content;
using Encore.Content;
using Encore.Content.Packer;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.LocalServer.Resources;

namespace Encore.WindowScenes;

/// <summary>
/// The launcher on the device road against a local resource server: a first start with content v1, then a second
/// start against v2, whose four changed bundles arrive throttled so the download can be caught mid-way
/// ("download.png", with "downloaded B of T" printed), then a third start whose manifest cannot be fetched
/// ("retry.png", the retry box), then the full-package overlay bringing back the music bundles ("package.png",
/// and "package recorded" once all four arrived).
/// </summary>
public static class LauncherWindowScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var work = Directory.CreateTempSubdirectory("encore-launcher-scene").FullName;
        try
        {
            string v1 = Pack(Path.Combine(work, "v1"), 1), v2 = Pack(Path.Combine(work, "v2"), 2);
            ContentPacker.WritePackaged(v1, Path.Combine(work, "packaged", "bundles"));
            var backend = new RaylibBackend("Encore launcher check", 1280, 720);
            using var runtime = new Runtime(backend, new RuntimeOptions
            {
                PersistentDataPath = Path.Combine(work, "data"), PackagedDataPath = Path.Combine(work, "packaged"), LogToFile = false,
            });
            // The scene's own steps call game code between frames: their awaits resume in the frames, not beside them.
            runtime.AdoptThread();
            using var server = new ResourceServer(v1);
            server.Start();
            AssetPath.ResUrl = server.BaseUrl;
            PackedLauncherScene.Register(runtime);
            int starts = 0;
            runtime.Scenes.Register(Game.StartScene, _ => { starts++; Node.Create("StartMarker"); });

            runtime.Scenes.LoadScene(Game.LauncherScene);
            if (!StepUntil(runtime, () => starts == 1)) return Fail("the first start did not reach Start");

            server.SwitchContent(v2);
            server.Faults.BytesPerSecond = 1_500_000;
            server.Faults.Set(ResourceFault.Throttle, "/Res/bundles/music/");
            runtime.Scenes.LoadScene(Game.LauncherScene);
            BundleRun? Run() => runtime.Scenes.Find("LauncherCanvas")?.GetComponent<LoadScene>()?.Run;
            if (!StepUntil(runtime, () => Run() is { } r && r.FinishedBytes * 5 >= r.TotalBytes * 2)) return Fail("the download did not get under way");
            Shot(runtime, Path.Combine(outputFolder, "download.png"));
            var run = Run()!;
            Console.WriteLine($"downloaded {run.FinishedBytes} of {run.TotalBytes}");
            if (!StepUntil(runtime, () => starts == 2)) return Fail("the update did not reach Start");

            server.Faults.Set(ResourceFault.Unreachable, "manifest.dat");
            runtime.Scenes.LoadScene(Game.LauncherScene);
            if (!StepUntil(runtime, () => runtime.Scenes.Find("LauncherCanvas")?.Find("MsgUI") is { ActiveInHierarchy: true })) return Fail("no retry box");
            for (int i = 0; i < 20; i++) runtime.Step();
            Shot(runtime, Path.Combine(outputFolder, "retry.png"));

            // The full package: the music bundles are gone from the device and come back through the overlay.
            server.Faults.Clear();
            server.Faults.Set(ResourceFault.Throttle, "/Res/bundles/music/");
            foreach (var file in Directory.GetFiles(Path.Combine(runtime.Folders.Persistent, "bundles", "music"))) File.Delete(file);
            runtime.Scenes.Register("Overlay", _ => Node.Instantiate(OverlayCanvas()).Name = "OverlayCanvas");
            runtime.Scenes.LoadScene("Overlay");
            if (!StepUntil(runtime, () => runtime.Scenes.Find("OverlayCanvas") is not null)) return Fail("no overlay scene");
            // As the offer's OK does through the UI manager: the layer comes to life and hides itself until the run.
            runtime.Scenes.Find("OverlayCanvas")!.Find("PanelRoot/MiniGame")!.SetActive(true);
            if (!StepUntil(runtime, () => MiniGame.Instance is not null)) return Fail("the overlay did not start");
            MiniGame.DownAllZipFile();
            if (!StepUntil(runtime, () => MiniGame.Instance!.Run is { } r && r.FinishedBytes * 5 >= r.TotalBytes * 2)) return Fail("the package did not get under way");
            Shot(runtime, Path.Combine(outputFolder, "package.png"));
            if (!StepUntil(runtime, () => MiniGame.Instance!.Run!.FinishedFiles == 4)) return Fail("the package did not finish");
            Console.WriteLine($"package {(Encore.SaveStore.GetBool(Encore.SaveStoreKeys.FullZip) ? "recorded" : "not recorded")}");
            runtime.Shutdown();
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A screen canvas with the panel root and the full-package overlay under it, as the main scene has them.</summary>
    private static Node OverlayCanvas()
    {
        var canvas = Encore.Content.Authoring.UiTree.Canvas("OverlayCanvas", sortingOrder: 0);
        var root = Encore.Content.Authoring.UiTree.Stretch(canvas, "PanelRoot");
        Encore.Content.Screens.MiniGameTemplate.Build(root, Theme.Default);
        return canvas;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }

    private static void Shot(Runtime runtime, string path)
    {
        ScreenCapture.CaptureScreenshot(path);
        runtime.Step();
        runtime.Step();
    }

    private static bool StepUntil(Runtime runtime, Func<bool> condition)
    {
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (condition()) return true;
            runtime.Step();
            Progress.Frame(frame + 1, "launcher");
        }
        return condition();
    }

    /// <summary>The launcher, a table bundle and four music bundles of 1.2 MB whose bytes depend on <paramref name="version"/>.</summary>
    private static string Pack(string dir, int version)
    {
        var packer = new BundlePacker();
        Encore.Content.Scenes.LauncherScene.Add(packer, Theme.Default);
        packer.Bundle("config/json").Add("json", TextAsset.FromText("json", "tables v1"));
        var random = new Random(version);
        foreach (var name in new[] { "music101", "music102", "music103", "music104" })
        {
            var bytes = new byte[1_200_000];
            random.NextBytes(bytes);
            packer.Bundle("music/" + name).Add(name, new TextAsset(name, bytes));
        }
        return WriteTo(packer, dir);
    }

    private static string WriteTo(BundlePacker packer, string dir)
    {
        packer.WriteTo(dir);
        return dir;
    }
}
