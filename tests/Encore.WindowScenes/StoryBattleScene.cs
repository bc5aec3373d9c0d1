using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Encore.Testing.Battle;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The story in the window against the local server's story road: the home's story button, the chapter list, the
/// first chapter's stage map and star rewards, the first stage's information, its dialogue tapped through (the first
/// answer chosen), the line-up with the player's own artist and a lender of the help list, the battle played by a
/// scripted player, the results, the map after it and the first stage's information again. Saves "story_chapters.png", "story_map.png",
/// "story_rewards.png", "story_info.png", "story_dialogue_player.png", "story_dialogue.png", "story_dialogue_three.png", "story_help.png", "story_lineup.png",
/// "story_countin_5.png" and "story_countin_2.png" (the count-down at 5 and at 2), "story_battle.png", "story_result.png", "story_reward.png", "story_back.png" and
/// "story_targets.png" (the first stage's star targets after a run that let every eighth note pass: the grade and the
/// accuracy marked received, the run of 50 not); the last line is "story shown".
/// </summary>
public static class StoryBattleScene
{
    private const string Panel = "Game/CanvasManager/PanelRoot/PlotPanel(Clone)/";
    private const string Root = Panel + "Dialog/";
    private const string Map = Root + "DialogChapteSelectLevel/";
    private const string Talk = Root + "DialogNpcDialogue/";
    private const string LineUp = Root + "DialogSelectArtisDoll/";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-story").FullName;
        using var server = new LocalGameServer(recordFrames: true);
        int port = server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("剧情窗口"), "晓星", PlayerSex.Girl, 201, out _);
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore story", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = "剧情窗口" });
        var road = new Road(runtime, input, raylib, outputFolder);
        DialogBattle? Battle() => road.Find(Root + "DialogBattle")?.GetComponent<DialogBattle>();
        bool Shown(string path) => road.Find(path) is { ActiveInHierarchy: true };
        // The count-down under the battle screen, reading the given number.
        bool CountShows(string number) => Battle()?.Node.Children.FirstOrDefault(n => n.ActiveSelf && n.Name.StartsWith("CountDown", StringComparison.Ordinal))
            ?.Find("Text")?.GetComponent<Engine.Ui.Text>()?.Content == number;
        bool talking = false, dialogueShot = false, threeShot = false, playerShot = false;
        int tick = 0;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Free("Game/CanvasManager/PanelRoot/HomePanel(Clone)/MainMenu/_Button_Plot") && road.Wait(30), () => road.Click("Game/CanvasManager/PanelRoot/HomePanel(Clone)/MainMenu/_Button_Plot"));
        road.Then("the chapter list", () => road.Free(Root + "DialogMainSelect/Scroll View/Viewport/Content/ItemChapter(Clone)") && road.Wait(40),
            () => road.Shot("story_chapters.png").Click(Root + "DialogMainSelect/Scroll View/Viewport/Content/ItemChapter(Clone)"));
        road.Then("the stage map", () => road.Free(Map + "Items/10101") && road.Wait(60), () => road.Shot("story_map.png").Click(Map + "_Button_OpenInfo"));
        road.Then("the star rewards", () => Shown(Map + "DialogChapterReward/Scroll View/Viewport/Content/ChapterRewardItem(Clone)") && road.Wait(40),
            () => road.Shot("story_rewards.png").Click(Map + "DialogChapterReward/_Button_Close"));
        road.Then("the map again", () => road.Wait(20), () => road.Click(Map + "Items/10101"));
        road.Then("the stage information", () => road.Free(Map + "DialogChapterSelectInfo/Right/_Button_Start") && road.Wait(40),
            () => { road.Shot("story_info.png").Click(Map + "DialogChapterSelectInfo/Right/_Button_Start"); talking = true; });
        road.Then("the line-up", () => road.Free(LineUp + "_ButtonPointer_Team1") && road.Wait(60), () => { talking = false; road.Click(LineUp + "_ButtonPointer_Team1"); });
        road.Then("the artist list", () => road.Free(LineUp + "ArtisDollList/Scroll View/Viewport/Content/TeamCardItem(Clone)") && road.Wait(30),
            () => road.Click(LineUp + "ArtisDollList/Scroll View/Viewport/Content/TeamCardItem(Clone)"));
        road.Then("the help slot", () => road.Free(LineUp + "_ButtonPointer_Team3") && road.Wait(20), () => road.Click(LineUp + "_ButtonPointer_Team3"));
        road.Then("the help list", () => road.Free(LineUp + "HelpArtisList/Scroll View/Viewport/Content/HelpCardItem(Clone)") && road.Wait(40),
            () => road.Click(LineUp + "HelpArtisList/Scroll View/Viewport/Content/HelpCardItem(Clone)"));
        road.Then("a lender chosen", () => road.Free(LineUp + "HelpArtisList/_Button_Help_OK") && road.Wait(15),
            () => road.Shot("story_help.png").Click(LineUp + "HelpArtisList/_Button_Help_OK"));
        road.Then("the line-up filled", () => road.Free(LineUp + "_Button_Start") && road.Wait(40), () => road.Shot("story_lineup.png").Click(LineUp + "_Button_Start"));
        road.Then("the count-in at 5", () => CountShows("5"), () => road.Shot("story_countin_5.png"));
        road.Then("the count-in at 2", () => CountShows("2"), () => road.Shot("story_countin_2.png"));
        road.Then("the battle", () => Battle() is { GamePaopao.BattleState: GameState.Play, GameTime: > 9f }, () => road.Shot("story_battle.png"));
        road.Then("the result", () => road.Free(Root + "DialogSettlement/Right/6/_Button_Goon") && road.Wait(60), () => road.Shot("story_result.png").Click(Root + "DialogSettlement/Right/6/_Button_Goon"));
        road.Then("the rewards", () => road.Free(Root + "DialogSettlementReward/Right/ButtonBack") && road.Wait(60), () => road.Shot("story_reward.png").Click(Root + "DialogSettlementReward/Right/ButtonBack"));
        road.Then("back on the map", () => road.Free(Map + "Items/10102") && road.Wait(60), () => road.Shot("story_back.png").Click(Map + "Items/10101"));
        road.Then("the stage's information after the run", () => road.Free(Map + "DialogChapterSelectInfo/Right/_Button_Start") && road.Wait(40),
            () => road.Find(Map + "DialogChapterSelectInfo/Right/Scroll View")!.GetComponent<Engine.Ui.ScrollRect>()!.NormalizedPosition = Vector2.Zero);
        road.Then("its star targets", () => road.Wait(20), () => road.Shot("story_targets.png"));

        const string NoticeClose = "Game/CanvasManager/PanelRoot/ADPanel(Clone)/Content/_Button_Close";
        // The extra rewards come in the reward popup as the results are left; a player closes it to see the map.
        const string RewardsClose = "Game/CanvasMsg/GeneralRewardPanel(Clone)/_Normal_GetShow_Component/_Button_Close";
        // The player lets every eighth note pass: grade A and 87% accuracy, but no run of 50, so the stage's first and
        // third star targets are met and its second is not.
        var seen = new HashSet<UIPaopaoTouchNodeBase>();
        var let = new HashSet<UIPaopaoTouchNodeBase>();
        int notes = 0;
        bool Leave(UIPaopaoTouchNodeBase note)
        {
            if (seen.Add(note) && ++notes % 8 == 0) let.Add(note);
            return let.Contains(note);
        }
        road.EachFrame = () =>
        {
            // A pooled note that left the field may come back as another.
            if (Battle() is { } screen)
            {
                seen.IntersectWith(screen.m_NodeList);
                let.IntersectWith(screen.m_NodeList);
            }
            RoomDancer.Press(Battle(), Leave);
            if (!input.Busy && road.Free(NoticeClose))
            {
                road.Click(NoticeClose);
                return;
            }
            if (!input.Busy && road.Free(RewardsClose) && ++tick % 45 == 0)
            {
                road.Click(RewardsClose);
                return;
            }
            if (!talking || input.Busy || ++tick % 45 != 0 || UIManager.Instance?.WaitUIMask is { WaitUIShow: true }) return;
            if (Shown(Talk + "_ButtonPointer_QueA"))
            {
                // The first answers come with a figure on the stage; the three-answer step follows a teacher
                // without a model, so no figure stands there.
                if (!dialogueShot)
                {
                    dialogueShot = true;
                    road.Shot("story_dialogue.png");
                    return;
                }
                if (!threeShot && Shown(Talk + "_ButtonPointer_QueC"))
                {
                    threeShot = true;
                    road.Shot("story_dialogue_three.png");
                    return;
                }
                road.Click(Talk + "_ButtonPointer_QueA");
            }
            else if (Shown(Talk + "SceneDialogue")) road.Click(Talk + "SceneDialogue");
            else if (!playerShot && Player.Instance.MainDoll is ArtistDoll { CharacterObject.ActiveInHierarchy: true })
            {
                // The player's own line: the player's doll stands beside the NPC.
                playerShot = true;
                road.Shot("story_dialogue_player.png");
            }
            else if (Shown(Talk + "TextDialogue/_ImageBGButton")) road.Click(Talk + "TextDialogue/_ImageBGButton");
        };
        bool done = road.Run(maxFrames: 30_000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("story shown");
        return 0;
    }
}
