using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.EndToEnd.Tests.Story;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Google.Protobuf;
using Message;
using Book = protocol.ProtoclStarBible.SendCallback;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.EndToEnd.Tests.Progress;

/// <summary>
/// What a player does counts where the tables say it does: a story stage and the tutorial's battle are performances
/// for the training and the tasks as a room dance is, and the star bible's tasks move from the events their targets
/// name (the level, chat lines, new friends, purchases, draws, dances), their credits raising the level and its
/// rewards. Whole clients against the local server; the client's own copies show what it was told.
/// </summary>
public sealed class PlayCountsTests
{
    private const int AnyPerformance = 3;       // training day 1: "在任意完成1次演出"
    private const int HallPerformance = 1004;   // daily: a performance in the hall

    // Without the wait overlay, which the screens' own senders put up and take down.
    private static void Send(HeadlessClient c, MessageID id, IMessage body) =>
        c.Do(() => NetWorkManager.Instance!.SendMsg2(id, body.ToByteArray()));

    private static int TrainingState(HeadlessClient c, int id) => c.Read(() =>
        Tasks.m_TrainingInfoDic.Values.SelectMany(d => d).FirstOrDefault(t => t.NoviceId == id)?.State ?? 0);

    private static int BookTaskState(HeadlessClient c, int id) => c.Read(() => Book.m_StarBibleTaskList.FirstOrDefault(t => t.BookTaskId == id)?.State ?? 0);

    private static async Task FetchBook(HeadlessClient c)
    {
        Send(c, MessageID.C2SGetBookInfos, new C2SGetBookInfos());
        await c.StepUntil(() => c.Read(() => Book.m_StarBibleTaskList.Count) > 0, "the star bible");
    }

    [Fact]
    public async Task AStoryStagePlayedThroughItsScreensCountsForTheTrainingAndTheStarBibleButNotForTheHall()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await StoryBattleTests.LoggedIn(server, "剧情演出");
        var player = server.World.AccountFor("剧情演出").Player!;
        c.Do(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.HasShowAD = true);
        // Asking for the training or the star bible here would open their screens over home: the server's records before, the client's after.
        Assert.Equal(1, server.World.Locked(() => player.Progress.Training.GetValueOrDefault(AnyPerformance)?.State));
        Assert.Equal(1, server.World.BookOf(player).Tasks[1]);

        await StoryBattleTests.ToTheMap(c);
        await StoryBattleTests.ThroughTheDialogue(c, server);
        await StoryBattleTests.PickOwnArtist(c);
        await c.Press(StoryBattleTests.LineUp + "_Button_Start");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        var battle = StoryBattleTests.Battle(c);
        for (int frame = 0; frame < 9000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
        }
        await c.StepUntil(() => c.Read(() => StoryBattleTests.Reach(c.Driver, StoryBattleTests.Panel + "DialogSettlement/Right/6/_Button_Goon")), "the result", seconds: 60);

        // The push that follows the result: the training task done (125); then the star bible's first show claimable.
        await c.StepUntil(() => TrainingState(c, AnyPerformance) == 2, "the training's performance done");
        await FetchBook(c);
        Assert.Equal((2, 1), (BookTaskState(c, 1), BookTaskState(c, 2)));   // three shows: one so far
        var (hall, plot) = server.World.Locked(() => (player.Progress.Quests.GetValueOrDefault(HallPerformance)?.Progress,
            player.Progress.Totals.GetValueOrDefault((ServerProgress.Kinds.Plot, 10101))));
        Assert.Equal((0, 1), (hall ?? 0, plot));
    }

    [Fact]
    public async Task TheTutorialsBattleCountsOnceAsAPerformance()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await HomeLogin.LogIn(server, "教程演出", level: 1);
        c.Do(() => Tasks.m_TrainingInfoDic.Clear());
        Send(c, MessageID.C2SGetAllNoviceInfos, new C2SGetAllNoviceInfos());
        await c.StepUntil(() => TrainingState(c, AnyPerformance) == 1, "the training");
        var player = server.World.AccountFor("教程演出").Player!;
        server.World.Locked(() => player.Guide = 0);

        // The save point the tutorial's battle sends at its end, then the same again (a resend is no second dance).
        c.Do(() => Encore.Client.Battle.GuideBattleLinks.Current.SendGuide(Encore.Client.Battle.GuideBattleLinks.BattleGuideId));
        await c.StepUntil(() => TrainingState(c, AnyPerformance) == 2, "the tutorial's dance counted");
        c.Do(() => Encore.Client.Battle.GuideBattleLinks.Current.SendGuide(Encore.Client.Battle.GuideBattleLinks.BattleGuideId));
        Send(c, MessageID.C2SGetAllNoviceInfos, new C2SGetAllNoviceInfos());
        await c.StepUntil(() => server.Received.Count(f => f.Id == MessageID.C2SGetAllNoviceInfos) == 2, "the second ask");
        Assert.Equal(1, server.World.Locked(() => player.Progress.Totals.GetValueOrDefault((ServerProgress.Kinds.Song, 0))));
    }

    [Fact]
    public async Task TheStarBiblesTasksMoveFromTheEventsTheyNameAndTheirCreditsRaiseTheLevelAndItsRewards()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var a = await HomeLogin.LogIn(server, "宝典甲", level: 10);
        using var b = await HomeLogin.LogIn(server, "宝典乙", level: 10);
        var pa = server.World.AccountFor("宝典甲").Player!;
        var pb = server.World.AccountFor("宝典乙").Player!;
        await FetchBook(a);
        // The level was counted at login: "角色等级达到10级".
        Assert.Equal(2, BookTaskState(a, 12));
        Assert.All(new[] { 5, 6, 7, 8 }, id => Assert.Equal(1, BookTaskState(a, id)));

        for (int i = 0; i < 5; i++) Send(a, MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = "1*-1*你好" + i });
        await a.StepUntil(() => BookTaskState(a, 5) == 2, "five chat lines");

        Send(a, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { pb.PlayerId } });
        await b.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SAddFriend), "the application");
        Send(b, MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { pa.PlayerId } });
        await a.StepUntil(() => BookTaskState(a, 6) == 2, "a new friend");

        var draw = server.World.DrawTables.Draws[ServerDrawTables.TenDraw];
        server.Grant(pa, new SimpleItem { ItemConfigId = draw.CostItem, ItemCount = draw.Cost });
        Send(a, MessageID.C2SDrawPrize, new C2SDrawPrize { DrawConfId = ServerDrawTables.TenDraw });
        await a.StepUntil(() => BookTaskState(a, 8) == 2, "a ten draw in the coffee shop");

        server.Grant(pa, new SimpleItem { ItemConfigId = ServerCurrency.Coin, ItemCount = 5000 });
        Send(a, MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = 301, ExpireIndex = 1, Count = 1 } } });
        await a.StepUntil(() => BookTaskState(a, 7) == 2, "a purchase in the shop");
        // Three shows are not started by anything here, nor the other player's chat.
        Assert.Equal(1, BookTaskState(a, 1));
        Assert.Equal(1, server.World.BookOf(pb).Tasks[5]);

        // Claiming every claimable task adds their credits (80 + 20 + 30 + 40 + 30 = 200) and raises the level.
        int levelBefore = a.Read(() => Book.StarBibleLevel);
        Send(a, MessageID.C2SGetBookTaskRewards, new C2SGetBookTaskRewards { BookTaskId = 0 });
        await a.StepUntil(() => a.Read(() => Book.StarBibleLevel) > levelBefore, "the level raised");
        var book = server.World.BookOf(pa);
        Assert.Equal(book.Level, a.Read(() => Book.StarBibleLevel));
        Assert.All(new[] { 5, 6, 7, 8, 12 }, id => Assert.Equal(3, book.Tasks[id]));
        int levels = ServerOffers.Game.SeasonLevels.TakeWhile(l => l.Level < book.Level).Sum(l => l.Exp);
        Assert.Equal(200, levels + book.Credits);

        // The reached levels' rewards follow.
        Send(a, MessageID.C2SGetBookRewards, new C2SGetBookRewards());
        await a.StepUntil(() => server.Received.Any(f => f.Id == MessageID.C2SGetBookRewards)
            && server.World.BookOf(pa).Normal.Where(e => e.Key <= book.Level).All(e => e.Value == 3), "the level rewards claimed");
    }

    [Fact]
    public async Task TheStarBiblesLoginTaskCountsDaysNotLogins()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var day = new DateTimeOffset(2027, 1, 2, 4, 0, 0, TimeSpan.Zero);
        server.World.Clock = () => day;
        const int LoginDays = 11;   // "累计登录3天"
        using (await HomeLogin.LogIn(server, "登录天数", level: 1)) { }
        var player = server.World.AccountFor("登录天数").Player!;
        int Logins() => server.World.Locked(() => player.Progress.Totals.GetValueOrDefault((ServerProgress.Kinds.Login, 0)));
        async Task LogInAgain()
        {
            int before = Logins();
            using var c = new HeadlessClient(server: server);
            await c.LoginUntil("登录天数", E_UItype.Home);
            await c.StepUntil(() => Logins() > before, "the login counted");
        }

        await LogInAgain();          // the same day again
        day = day.AddDays(1);
        await LogInAgain();
        Assert.Equal(3, Logins());
        Assert.Equal(1, server.World.BookOf(player).Tasks[LoginDays]);   // two days of three, after three logins
        day = day.AddDays(1);
        await LogInAgain();
        Assert.Equal(2, server.World.BookOf(player).Tasks[LoginDays]);
    }
}
