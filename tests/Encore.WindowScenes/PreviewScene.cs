/*
 * Packs the doll bundles into a temporary folder, loads them through a runtime with its own
 * window, and captures the preview panel for two outfits. The setup is strictly ordered: scene,
 * item tables, asset manager, characters, default clothes, then camera and panel. Each
 * asynchronous load is driven by stepping the runtime until its task completes. DollsScene takes
 * the shots and does the closing work, and its result is the exit code.
 */
using Encore.Client.assets;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Packer;
using Encore.Content.Screens;
using Encore.Content.Tables;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The try-on preview as a player sees it: the packed dolls, the game's tables and the preview screen, showing a
/// girl's suit and then a boy's coat with the default pieces, turned a little by a drag. Saves "preview_girl.png"
/// and "preview_boy.png" at 1280×720.
/// </summary>
public static class PreviewScene
{
    /// <summary>
    /// Takes the folder for the two shots, which is created if missing, and returns what
    /// DollsScene.Finish makes of the count of logged errors.
    /// </summary>
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-preview").FullName;
        var bundles = Path.Combine(dataDir, "bundles");
        var packer = new BundlePacker();
        GameContent.AddDollBundles(packer);
        packer.WriteTo(bundles);
        var backend = new RaylibBackend("Encore preview", 1280, 720);
        using var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false });
        runtime.AdoptThread();
        int errors = 0;
        runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) { errors++; Console.Error.WriteLine(e.Message); } };
        runtime.MakeCurrent();
        // The scene holds one node, under the name AssetLoadManager expects of its host, so it is
        // loaded and stepped before that manager is created.
        runtime.Scenes.Register("Preview", _ => Node.Create(AssetLoadManager.HostNodeName));
        runtime.Scenes.LoadScene("Preview");
        runtime.Step();
        var tables = new ItemDataManager(new Config.MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        // The loop steps the runtime instead of blocking on the task: a blocking wait would hold
        // the very thread that runs the frames.
        var loaded = tables.Init();
        while (!loaded.IsCompleted) runtime.Step();
        ItemDataManager.UseInstance(tables);
        AssetLoadManager.Create();
        // Set before Init, so that loading starts from the bundles packed above.
        AssetLoadManager.Instance!.BundleFolder = bundles;
        var assets = AssetLoadManager.Instance.Init();
        while (!assets.IsCompleted) runtime.Step();
        var characters = CharacterManager.Create();
        var init = characters.Init();
        while (!init.IsCompleted) runtime.Step();
        protocol.ProtoclCloth.SendCallback.LoadDefultCloth();

        RenderSettings.AmbientLight = new Color(0.55f, 0.5f, 0.62f);
        var backdrop = Node.Create("Backdrop").AddComponent<Camera>();
        backdrop.BackgroundColor = Color.FromRgb(0x2C2350);
        // A mask of 0 selects no layer, so this camera contributes its background colour and draws
        // no objects.
        backdrop.CullingMask = 0;
        var canvas = Node.Create("Canvas");
        Node.Instantiate(UiTree.Canvas("CanvasManager", 0), canvas);
        var panel = Node.Instantiate(PreViewPanelTemplate.Build(new Theme()), canvas.GetChild(0)).GetComponent<UIPreViewPanel>()!;
        panel.Show();

        foreach (var (sex, piece, file) in new[] { (PlayerSex.Girl, 2020503, "preview_girl.png"), (PlayerSex.Boy, 2010204, "preview_boy.png") })
        {
            // The sex is set before ShowPreView, so each piece is asked for with the sex it is
            // paired with in the list.
            Player.Instance.Gender = sex;
            panel.ShowPreView(piece);
            // Steps until the doll's object is active, for at most 90 frames, and then goes on to
            // the capture either way.
            for (int frame = 0; frame < 90 && panel.PreDoll?.CharacterObject is not { ActiveSelf: true }; frame++) runtime.Step();
            ((UIModelDrag)panel.DragModel!).Turn(-200);
            DollsScene.Capture(runtime, 30, outputFolder, file);
        }
        return DollsScene.Finish(runtime, dataDir, errors);
    }
}
