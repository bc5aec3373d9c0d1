using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The tutorial battle in the window: a new player's first login opens the tutorial, whose opening dialogue is tapped
/// through (its guide's first line, with her figure on the stage, is "guide_opening.png"); its battle then pauses on the first tap note under the lesson mask. Saves "guide_lesson.png" (the hole, arrow and tip) and "guide_swipe.png" (the swipe
/// lesson that follows); the last line is "guide battle shown".
/// </summary>
public static class GuideBattleScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-guide").FullName;
        using var server = new LocalGameServer();
        int port = server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("新手窗口"), "小舞", PlayerSex.Girl, 201, out _);
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore tutorial battle", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = "新手窗口", Tutorial = true });
        var road = new Road(runtime, input, raylib, outputFolder);
        GuideBattle? Battle() => UIManager.Instance?.UIRoot?.Find("GuidePanel(Clone)/GuideBattle")?.GetComponent<GuideBattle>();
        const string Dialogue = "Game/CanvasManager/PanelRoot/GuidePanel(Clone)/GuideDialogue";
        int tick = 0;
        bool openingShot = false;
        string? Talker() => road.Find(Dialogue + "/TextDialogue/_Text_Name") is { ActiveInHierarchy: true } n ? n.GetComponent<Engine.Ui.Text>()?.Content : null;
        road.EachFrame = () =>
        {
            if (++tick % 90 != 0 || road.Find(Dialogue) is not { ActiveInHierarchy: true }) return;
            // The guide's first line stays until it is shot.
            if (!openingShot && Talker() == "小星") return;
            if (road.Free(Dialogue + "/SceneDialogue")) road.Click(Dialogue + "/SceneDialogue");
            else if (road.Free(Dialogue + "/TextDialogue/_Button_Next")) road.Click(Dialogue + "/TextDialogue/_Button_Next");
        };

        road.Then("the opening dialogue's guide", () => Talker() == "小星"
            && road.Find(Dialogue + "/TextDialogue/_Text_DialogueText")?.GetComponent<Engine.Ui.Text>() is { Content.Length: > 12 } && road.Wait(30), () =>
            {
                road.Shot("guide_opening.png", Dialogue + "/TextDialogue/_Text_DialogueText");
                openingShot = true;
            });
        road.Then("the tap lesson", () => Game.GameState == GameState.Puase && Battle() is { LessonNote: UIPaopaoTouchNode_Guide } s
            && s.m_material!.Color.A > 0.5f && road.Wait(20), () =>
        {
            road.Shot("guide_lesson.png");
            var note = Battle()!.LessonNote!.Node;
            input.Click(new System.Numerics.Vector2(note.Position.X, Engine.Hosting.Screen.Height - note.Position.Y));
        });
        road.Then("the swipe lesson", () => Game.GameState == GameState.Puase && Battle() is { LessonNote: UIPaopaoSliderNode } s
            && s.m_material!.Color.A > 0.5f && road.Wait(20), () => road.Shot("guide_swipe.png"));

        bool done = road.Run(maxFrames: 12_000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("guide battle shown");
        return 0;
    }
}
