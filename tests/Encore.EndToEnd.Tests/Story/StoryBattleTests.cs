using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>
/// A story stage played through the stand-in story panel by one real client against the local server; the story
/// server's start, result and stage list are pushed frames made from what the client sent.
/// </summary>
public sealed class StoryBattleTests
{
    private const string Panel = HeadlessClient.PanelRoot + "PlotPanel(Clone)/";

    // Through the story host, not the scene tree: the stage's load adds scenes while the test waits.
    private static DialogBattle Battle(HeadlessClient c) => c.Read(() => (DialogBattle)PlotHost.Current.GetPlotDialog(E_PlotDialog.Battle)!);

    private static List<C2SSyncScore> Reports(LocalGameServer server) =>
        server.Received.Where(f => f.Id == MessageID.C2SSyncScore).Select(f => C2SSyncScore.Parser.ParseFrom(f.Body)).ToList();

    private static string TextAt(HeadlessClient c, string path) => c.Read(() => c.Driver.TextOf(Panel + path));

    /// <summary>Logs in, gives the player two artists, opens the story and starts its first stage.</summary>
    private static async Task<HeadlessClient> AtTheStage(LocalGameServer server, string account)
    {
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), account, PlayerSex.Girl, 201, out _));
        var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        await c.LoginUntil(account, E_UItype.Home);
        c.Do(() =>
        {
            StoryScripts.GiveArtists();
            UIManager.Instance!.ShowUIPanel(E_UItype.Plot, true);
        });
        await c.Press(Panel + "StageCard/_Button_Play");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        Assert.True(c.Read(() => Battle(c).IsShow));
        return c;
    }

    [Fact]
    public async Task AStageIsPlayedToBothResultDialogsAndBackToTheStageList()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await AtTheStage(server, "剧情舞者");
        var battle = Battle(c);
        Assert.Equal(("星光序曲", "林晓星", "1"), (TextAt(c, "DialogBattle/MusicInfo/_Text_MusicName"), TextAt(c, "DialogBattle/MusicInfo/_Text_MusicAuthorName"),
            TextAt(c, "DialogBattle/MusicInfo/_Text_MusicStar")));
        Assert.Equal(("剧情舞者", "0"), (TextAt(c, "DialogBattle/PlayerInfo/_Text_PlayerName"), TextAt(c, "DialogBattle/Top/_Text_Grade")));
        Assert.Equal([true, true, true], c.Read(() => battle.m_PlotBattleArtistItem.Select(i => i!.Node.ActiveSelf).ToArray()));
        Assert.Equal(["3", "2", "1"], c.Read(() => battle.m_PlotBattleArtistItem.Select(i => i!._Text_Artist_Lv!.Content).ToArray()));
        Assert.Equal(650, int.Parse(TextAt(c, "DialogBattle/ArtistInfo/_Text_PlayerArtistPower")));

        // The lowest roll, so the skills that trigger by chance fire and the banner check does not hang on luck.
        c.Do(() => StoryBattleLinks.Current.Roll = static () => 1);
        server.Push(MessageID.S2CDanceBegin, new S2CDanceBegin());
        await c.StepUntil(() => c.Read(() => battle.GamePaopao?.BattleState == GameState.Play), "the count-in");
        bool banner = false;
        for (int frame = 0; frame < 6000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
            banner |= c.Read(() => battle.Node.Children.Any(n => n.GetComponent<DialogSkillItem>() is not null && n.ActiveSelf && n != battle._p_SkillItem!.Node));
        }
        Assert.True(server.WaitFor(f => f.Any(x => x.Id == MessageID.C2SDanceEnd)), "the end of the dance");
        Assert.True(banner, "a skill banner while dancing");
        var reports = Reports(server);
        Assert.All(reports.SkipLast(1), r => Assert.True(r.Scores.Count >= DialogBattle.BatchSize));
        int judged = reports.Sum(r => r.Scores.Count);
        Assert.Equal(c.Read(() => battle.HitCount), judged);
        Assert.True(c.Read(() => battle.GameScore) >= reports.Sum(r => r.Scores.Sum()), "skill bonuses show in the label, never in the reports");

        var result = StoryResult.From(reports, 101, 10_000);
        result.Grade = 4;
        result.NextChapterId = 0;
        server.Push(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 2, Exp = 50 } });
        server.Push(MessageID.S2CStoryDanceResult, result);
        await c.Press(Panel + "DialogSettlement/Right/6/_Button_Goon");
        await c.StepUntil(() => c.Read(() => c.Driver.IsReachable(Panel + "DialogSettlementReward/Right/ButtonBack")), "the rewards");
        Assert.Equal("2", TextAt(c, "DialogSettlementReward/Right/PlayerInfo/_Text_Player_Lv"));
        Assert.Equal(["3", "2"], c.Read(() => new[] { 1, 2 }.Select(i => c.Driver.TextOf(Panel + $"DialogSettlementReward/Right/ArtistInfo/_ArtistItem{i}/TextLV/_Text_Lv")).ToArray()));
        Assert.Equal(["200", "10"], c.Read(() => ((DialogSettlementReward)PlotHost.Current.GetPlotDialog(E_PlotDialog.SettlementReward)!)._RewardItemList
            .Where(i => i.Node.ActiveSelf).Select(i => i._Text_ItemCount!.Content).ToArray()));
        Assert.Equal(("50", true), c.Read(() => (c.Driver.TextOf(Panel + "DialogSettlementReward/_Button_Share/Text_bg/_Text_number"),
            c.Driver.Find(Panel + "DialogSettlementReward/_Button_Share/Text_bg").ActiveSelf)));
        Assert.False(c.Read(() => battle.Node.ActiveSelf));
        Assert.Equal("A", TextAt(c, "DialogSettlement/Right/2/StarRoot/_Text_Grad"));
        Assert.Equal(result.Copy.Score.ToString(), TextAt(c, "DialogSettlement/Right/2/StarRoot/_Text_GameScore"));
        Assert.Equal(DialogSettlement.Accuracy(result, judged) + "%", TextAt(c, "DialogSettlement/Right/5/_Text_precision"));

        await c.Press(Panel + "DialogSettlementReward/Right/ButtonBack");
        var exp = result.BaseItems.First(i => i.ItemConfigId == StoryResult.ExperienceItem).ItemCount;
        Assert.Equal(exp.ToString(), TextAt(c, "DialogSettlementReward/Right/PlayerInfo/Text_Add/_Text_AddScore"));
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SGetCopyList), "the stage list asked for");
        Assert.Equal(1, C2SGetCopyList.Parser.ParseFrom(server.Received.Last(f => f.Id == MessageID.C2SGetCopyList).Body).ChapterId);
        var list = new S2CGetCopyList();
        list.Copys.Add(new StoryCopy { CopyId = 101, Score = result.Copy.Score, StarCount = 1 });
        server.Push(MessageID.S2CGetCopyList, list);
        await c.StepUntil(() => TextAt(c, "StageCard/_Text_StageScore") == result.Copy.Score.ToString(), "the stage card with the new score");
        Assert.True(c.Read(() => c.Driver.IsReachable(Panel + "StageCard/_Button_Play")));
    }

    [Fact]
    public async Task QuittingFromThePauseResumesTheGameAndLeavesForTheStageList()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await AtTheStage(server, "剧情退出");
        var battle = Battle(c);
        server.Push(MessageID.S2CDanceBegin, new S2CDanceBegin());
        await c.Press(Panel + "DialogBattle/Top/_Button_pause");
        await c.StepUntil(() => c.BoxText is not null, "the quit box");
        Assert.Equal("是否退出泡泡模式", c.BoxText);
        Assert.Equal(GameState.Puase, c.Read(() => Game.GameState));

        await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLeaveDanceRoom), "the leave");
        await c.StepUntil(() => c.Read(() => c.Driver.IsReachable(Panel + "StageCard/_Button_Play")), "the stage card");
        Assert.Equal(GameState.Play, c.Read(() => Game.GameState));
        Assert.Null(c.Read(() => battle.GamePaopao));
        Assert.DoesNotContain(MessageID.C2SDanceEnd, server.ReceivedIds);
    }
}
