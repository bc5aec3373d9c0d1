using System.Numerics;
using Encore.Client.content;
using Encore.Testing;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// The game's "Start" scene up to the login panel with a few coloured blocks in front of the UI camera, then a
/// popup that asks for the blurred background: a full-screen raw image registered with the camera manager and a
/// card shown once the blur's callback runs. Saves "sharp.png" before and "popup.png" after, and prints
/// "blurred W H" with the blur's size and "callback N" with how many times the callback ran.
/// </summary>
public static class StartBlurScene
{
    private const E_UItype Popup = (E_UItype)40;

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-scene").FullName;
        var backend = new RaylibBackend("Encore start blur check", 1280, 720);
        using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false });
        runtime.AdoptThread();
        int errors = 0;
        runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) errors++; };
        // The app's packed bundles, read through the asset loading manager as the client does.
        var bundles = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        Game.Links = AssetLinks.Install(new GameLinks());
        GameManagers.Factory = () => new GameManagers
        {
            Camera = CameraManager.Create(), AssetLoadInit = GameManagers.CreateAssetLoad(bundles),
            UI = new TestManager("UIManager"), ItemData = new TestManager("ItemDataManager"),
            Sound = SoundMnager.Create(), Network = new TestManager("NetWorkManager"), Object = ObjectManager.Create(),
            Effect = new TestManager("EffectManager"), Character = new TestManager("CharacterManager"), Battle = new TestManager("BattleManager"),
        };
        if (!PackedStartScene.Register(runtime, bundles)) return 1;
        runtime.Scenes.LoadScene(Game.StartScene);
        // The bundles load on worker threads: the pictures below are timed from the finished start-up, not from frame one.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (Game.Instance is not { init: true })
        {
            if (DateTime.UtcNow > deadline) { Console.WriteLine("the start-up did not finish"); return 1; }
            runtime.Step();
        }

        int callbacks = 0;
        for (int frame = 1; frame <= 40; frame++)
        {
            if (frame == 10)
            {
                AddBlocks(Game.Instance!.Node.Find("UICamera")!);
            }
            if (frame == 16) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "sharp.png"));
            if (frame == 20)
            {
                var root = Game.Links.Ui.UIRoot!;
                var popup = Node.Create("BlurPopup", root);
                popup.Layer = Layers.UI;
                popup.AddComponent<RectTransform>().Stretch();
                var image = popup.AddComponent<RawImage>();
                CameraManager.Instance!.AddBlurRawImage(Popup, image);
                CameraManager.Instance.EnablePostBlur(Popup, () =>
                {
                    callbacks++;
                    Game.Links.Ui.ShowUIPanel(Popup, false);
                });
            }
            if (frame == 36) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "popup.png"));
            runtime.Step();
        }
        var rt = CameraManager.Instance!.BlurTexture;
        Console.WriteLine($"blurred {rt?.Width ?? 0} {rt?.Height ?? 0}");
        Console.WriteLine($"callback {callbacks}");
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return errors == 0 ? 0 : 1;
    }

    /// <summary>Blocks on the UI layer in front of the UI camera, so its picture has something to blur.</summary>
    private static void AddBlocks(Node uiCamera)
    {
        var colours = new[] { new Color(0.95f, 0.3f, 0.3f), new Color(0.3f, 0.85f, 0.4f), new Color(0.3f, 0.5f, 0.95f), new Color(0.95f, 0.85f, 0.2f) };
        for (int i = 0; i < 8; i++)
        {
            var block = Primitives.CreateNode(PrimitiveType.Cube, "Block" + i);
            block.Layer = Layers.UI;
            block.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = colours[i % colours.Length] };
            block.LocalPosition = new Vector3(-7f + i * 2f, (i % 2 == 0 ? 1.5f : -1.5f), 10f);
            block.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
            block.SetParent(uiCamera, false);
        }
    }
}
