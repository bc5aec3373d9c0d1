using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The tutorial panel in the window, on its own local server with the tutorial on, for a player whose first group
/// is done: the coffee shop's home entry lifted with its tip and arrow ("guide_home.png"), the next group's dialogue
/// with its figure over the dimmed home ("guide_dialogue.png"), the story entry lifted ("guide_story.png"), the first line-up card
/// lifted ("guide_lineup.png"), then the level-up notice ("guide_levelup.png") and the unlock notice
/// ("guide_unlock.png") of a function guide. The last line is "guide shown".
/// </summary>
public static class GuideScene
{
    private const string Panel = "Game/CanvasManager/PanelRoot/GuidePanel(Clone)/";
    private const string Dialogue = Panel + "GuideDialogue";
    private const string Tips = Panel + "GuideTips/";
    private const string Talk = "Game/CanvasManager/PanelRoot/PlotPanel(Clone)/Dialog/DialogNpcDialogue/";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-guide-panel").FullName;
        using var server = new LocalGameServer();
        int port = server.Start();
        var account = server.World.AccountFor("引导窗口");
        server.World.TryCreatePlayer(account, "小舞", PlayerSex.Girl, 201, out _);
        account.Player!.Guide = 101;
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore tutorial", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = "引导窗口", Tutorial = true, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        var tips = GuideTips.Instance;
        bool LiftedNamed(string name) => tips.Target is { } t && t && t.Name == name && t.Parent?.Name == "_Guide_Parent" && road.Free(t.Path);
        int tick = 0;
        bool dialogueShot = false;
        // The dialogues are tapped through as a player reads them, a line every two seconds (the first once it is shot).
        road.EachFrame = () =>
        {
            if (++tick % 50 != 0) return;
            if (road.Find(Dialogue) is { ActiveInHierarchy: true })
            {
                if (!dialogueShot) return;
                if (road.Free(Dialogue + "/SceneDialogue")) road.Click(Dialogue + "/SceneDialogue");
                else if (road.Free(Dialogue + "/TextDialogue/_Button_Next")) road.Click(Dialogue + "/TextDialogue/_Button_Next");
            }
            else if (road.Find(Talk.TrimEnd('/')) is { ActiveInHierarchy: true })
            {
                if (road.Free(Talk + "_ButtonPointer_QueA")) road.Click(Talk + "_ButtonPointer_QueA");
                else if (road.Free(Talk + "SceneDialogue")) road.Click(Talk + "SceneDialogue");
                else if (road.Free(Talk + "TextDialogue/_ImageBGButton")) road.Click(Talk + "TextDialogue/_ImageBGButton");
            }
        };
        void PressLifted(string name) => road.Then("the lifted " + name, () => LiftedNamed(name) && road.Wait(20), () => road.Click(tips.Target!));

        road.Then("the coffee shop's entry lifted", () => LiftedNamed("_Button_CoffeeShop") && road.Wait(24), () =>
            road.Shot("guide_home.png", Tips + "Guide_Tip_3/_Image_Tips", Tips + "Guide_Tip_3/_Image_Arrow"));
        // The coffee shop's draw is its own road: its return moves the guide on, as done here.
        road.Then("the story group's dialogue", () => road.Wait(10), () =>
        {
            tips.RemoveLayer(false);
            tips.SetNextGuideGroup();
        });
        road.Then("the dialogue over the home", () => road.Find(Dialogue + "/TextDialogue/_Text_DialogueText")?.GetComponent<Engine.Ui.Text>() is { Content.Length: > 12 }
            && road.Wait(24), () =>
            {
                road.Shot("guide_dialogue.png", Dialogue + "/TextDialogue/_Text_DialogueText", Dialogue + "/TextDialogue/_Text_Name");
                dialogueShot = true;
            });
        road.Then("the story entry lifted", () => LiftedNamed("_Button_Plot") && road.Wait(24), () =>
            road.Shot("guide_story.png", Tips + "Guide_Tip_3/_Image_Tips"));
        road.Then("the story entry pressed", () => true, () => road.Click(tips.Target!));
        PressLifted("ItemChapter(Clone)");
        PressLifted("10101");
        PressLifted("_Button_Start");
        PressLifted("_ButtonPointer_Team1");
        road.Then("the first line-up card lifted", () => LiftedNamed("TeamCardItem(Clone)") && road.Wait(24), () =>
            road.Shot("guide_lineup.png", Tips + "Guide_Tip_3/_Image_Tips"));

        // A function guide of the artist screen, as the level-up popup and a task entry start it.
        road.Then("the level-up notice", () => road.Wait(10), () =>
        {
            var guide = Game.Instance!.GameGuideData!;
            guide.IsGuide = false;
            guide.GuideGroupId = 203;
            UIManager.Instance!.UIRoot!.Find("GuidePanel(Clone)")!.GetComponent<UIGuidePanel>()!.FunctionOpen(3);
        });
        road.Then("the level-up notice shown", () => road.Find(Tips + "Guide_Tip_1") is { ActiveInHierarchy: true } && road.Wait(24), () =>
            road.Shot("guide_levelup.png", Tips + "Guide_Tip_1/Image_Tips/_Text_Tips"));
        road.Then("the unlock notice", () => true, () =>
        {
            var guide = Game.Instance!.GameGuideData!;
            (guide.FunctionGuide, guide.FunctionOpenLevel, guide.IsFunctionGuide) = (2, 3, true);
            UIManager.Instance!.UIRoot!.Find("GuidePanel(Clone)")!.GetComponent<UIGuidePanel>()!.Show();
        });
        road.Then("the unlock notice shown", () => road.Find(Tips + "Guide_Tip_2") is { ActiveInHierarchy: true } && road.Wait(60), () =>
            road.Shot("guide_unlock.png", Tips + "Guide_Tip_2/Image_Bottom_BG/Image_Icon_BG/Image_Label/_Text_Label"));

        bool done = road.Run(maxFrames: 30_000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("guide shown");
        return 0;
    }
}
