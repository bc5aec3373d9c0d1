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
/// A story stage in the window, through the stand-in story panel: the player (with two artists of her own and a
/// borrowed one) plays the first stage with a scripted player pressing each note on its beat; the server's start,
/// result and stage list are pushed frames. Saves "story_intro.png", "story_battle.png" (with a skill banner),
/// "story_result.png", "story_reward.png" and "story_back.png"; the last line is "story battle shown".
/// </summary>
public static class StoryBattleScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/PlotPanel(Clone)/";

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-story").FullName;
        using var server = new LocalGameServer(recordFrames: true);
        int port = server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("剧情窗口"), "晓星", PlayerSex.Girl, 201, out _);
        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore story battle", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = "剧情窗口" });
        var road = new Road(runtime, input, raylib, outputFolder);
        DialogBattle? Battle() => road.Find(Root + "DialogBattle")?.GetComponent<DialogBattle>();
        bool Banner() => road.Find(Root + "DialogBattle")?.Children.Any(c => c.Name.StartsWith("_SkillItem", StringComparison.Ordinal) && c.ActiveSelf && c != Battle()?._p_SkillItem?.Node) == true;
        int reports = 0;
        bool freshBanner = false;

        road.Then("home", () => road.Opened(E_UItype.Home) && road.Wait(30), () =>
        {
            StoryScripts.GiveArtists();
            UIManager.Instance!.ShowUIPanel(E_UItype.Plot, true);
        });
        road.Then("the stage card", () => road.Free(Root + "StageCard/_Button_Play") && road.Wait(20), () => road.Click(Root + "StageCard/_Button_Play"));
        road.Then("the intro", () => Battle() is { IsShow: true } && road.Wait(90), () => road.Shot("story_intro.png"));
        road.Then("loaded", () => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), () => server.Push(MessageID.S2CDanceBegin, new S2CDanceBegin()));
        road.Then("a skill banner", () => Battle() is { GamePaopao.BattleState: GameState.Play, GameTime: > 9f } s && s.m_NodeList.Count > 0 && freshBanner, () => road.Shot("story_battle.png"));
        road.Then("the end of the music", () => server.ReceivedIds.Contains(MessageID.C2SDanceEnd), () =>
        {
            var sent = server.Received.Where(f => f.Id == MessageID.C2SSyncScore).Select(f => C2SSyncScore.Parser.ParseFrom(f.Body)).ToList();
            reports = sent.Count;
            Console.WriteLine($"reported {sent.Sum(r => r.Scores.Sum())} points over {sent.Sum(r => r.Scores.Count)} notes");
            var result = StoryResult.From(sent, 101, StoryScripts.FullScore(101));
            // A story server grants the experience with the result: the player's attributes follow.
            int exp = result.BaseItems.Where(i => i.ItemConfigId == StoryResult.ExperienceItem).Sum(i => i.ItemCount);
            server.Push(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 1, Exp = exp } });
            server.Push(MessageID.S2CStoryDanceResult, result);
        });
        road.Then("the result", () => road.Free(Root + "DialogSettlement/Right/6/_Button_Goon") && road.Wait(60), () => road.Shot("story_result.png").Click(Root + "DialogSettlement/Right/6/_Button_Goon"));
        road.Then("the rewards", () => road.Free(Root + "DialogSettlementReward/Right/ButtonBack") && road.Wait(60), () => road.Shot("story_reward.png").Click(Root + "DialogSettlementReward/Right/ButtonBack"));
        road.Then("the stage list asked for", () => server.ReceivedIds.Contains(MessageID.C2SGetCopyList), () =>
        {
            var record = server.Received.Where(f => f.Id == MessageID.C2SSyncScore).Select(f => C2SSyncScore.Parser.ParseFrom(f.Body)).SelectMany(r => r.Scores).Sum();
            var list = new S2CGetCopyList();
            list.Copys.Add(new StoryCopy { CopyId = 101, Score = record, StarCount = 1 });
            server.Push(MessageID.S2CGetCopyList, list);
        });
        road.Then("back on the stage card", () => road.Free(Root + "StageCard/_Button_Play") && road.Wait(30), () => road.Shot("story_back.png"));

        road.EachFrame = () =>
        {
            bool before = Banner();
            RoomDancer.Press(Battle());
            freshBanner = !before && Banner();
        };
        bool done = road.Run(maxFrames: 20_000);
        runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine($"{reports} score reports");
        Console.WriteLine("story battle shown");
        return 0;
    }
}
