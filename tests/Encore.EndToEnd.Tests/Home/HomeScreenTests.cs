using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The home screen reached through the login road, against the local server: the summary, the doll, the red
/// dots of the login frame, and what its entries do at a low and at a high level.</summary>
public sealed class HomeScreenTests : IDisposable
{
    private const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public HomeScreenTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private async Task<HeadlessClient> LogIn(string account, int level, params int[] news)
    {
        var created = _server.World.AccountFor(account);
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(created, account + "酱", PlayerSex.Girl, 201, out var player));
        player!.Attr = new PlayerAttr { Level = level, Exp = 150 };
        player.FunctionIds.AddRange(news);
        var c = new HeadlessClient(server: _server);
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && Player.Instance.MainDoll is not null), "the home screen and its doll");
        return c;
    }

    private static string TextOf(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(Home + path).GetComponent<Text>()!.Content);

    [Fact]
    public async Task HomeShowsTheSummaryTheDollAndTheNewsOfTheLoginFrame()
    {
        using var c = await LogIn("首页", 2, 8, 17);
        Assert.Equal("首页酱", TextOf(c, "TopMenu/topLeft/PalyerInfo/_Text_PlayerName"));
        Assert.Equal("LV2", TextOf(c, "TopMenu/topLeft/PalyerInfo/_Text_PlayerLevel"));
        Assert.Equal("1000", TextOf(c, "TopMenu/Currency/Money/_Text_Number"));
        Assert.Equal("首页酱", c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.Name));
        Assert.True(c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveInHierarchy));
        var home = c.Read(() => UIHomePanel.Instance!);
        // The bag's dot is lit by the starting gift packs; the day's login finishes the daily login task, the training's
        // first task and, at level 2, the first level achievement, each told just after the frame; the achievements
        // are still locked at level 2, so their entry shows no dot.
        string[] dots = ["_Button_ActivityCenter", "_Button_Bag", "_Button_Mail", "_Button_Task", "_Button_Training"];
        await c.StepUntil(() => c.Read(() => UIHomePanel.RedDots.Select(d => d.Button).Where(home.RedDotShown).Order().ToList()).SequenceEqual(dots), "the dots of the frame and the login's progress");
        Assert.True(c.Read(() => Game.Instance!.UIEventSystem!.Enabled));
    }

    [Fact]
    public async Task TheDollTurnsByDragAndComesBackFacingTheViewerInItsIdleOnTheNextShow()
    {
        using var c = await LogIn("转身", 2);
        Node Doll() => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!;
        float Yaw() => c.Read(() => Doll().EulerAngles.Y);
        Assert.Equal(180, Yaw(), 1);
        var at = c.Read(() => c.Driver.CenterOf(Home + "ModelDrag"));
        c.Do(() => c.Driver.Drag(at, at + new System.Numerics.Vector2(200, 0)));
        Assert.InRange(Yaw(), 100, 175);   // a drag to the right turns it the other way

        // The action entry, which has no screen, is grey; the home's first start has set the quality level.
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Home + "BottomMenu/BaseMenu/_Button_Action/Image_Disc/Image_Icon").GetComponent<Image>()!.Color) == UIHomePanel.ActionTint, "the grey action entry");
        Assert.Equal(UIHomePanel.QualityLevel, c.Read(() => Encore.Engine.Hosting.Application.QualityLevel));

        await c.Press(Home + "TopMenu/_Button_Setting");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Setup, "the settings screen");
        await c.Press(HeadlessClient.PanelRoot + "SetupPanel(Clone)/_ButtonBack");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home && c.Read(() => UIHomePanel.Instance!.Showing!.IsCompleted), "home again");
        Assert.Equal(180, Yaw(), 1);
        await c.StepUntil(() => c.Read(() => ((ArtistDoll)Player.Instance.MainDoll!).DollBodyAnimator!.CurrentStateName) == AnimationParameterName.Girl_Idle, "the girl's idle");
        Assert.DoesNotContain(c.Rt.Warnings, w => w.Contains(AnimationParameterName.Girl_Idle, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheRightMenusEntriesShowTheirOwnNews()
    {
        using var c = await LogIn("右红点", 2, 22, 19, 8);
        var home = c.Read(() => UIHomePanel.Instance!);
        foreach (var (button, shown) in new[] { ("_Button_Mail", true), ("_Button_StarBible", true), ("_Button_Training", true), ("_Button_FristRecharge", false) })
            Assert.True(shown == c.Read(() => home.RedDotShown(button)), $"{button} dot {(shown ? "off" : "on")}");
        // The day's login has finished the daily login task.
        await c.StepUntil(() => c.Read(() => home.RedDotShown("_Button_Task")), "the task dot");
    }

    [Fact]
    public async Task AWaitingTaskRewardKeepsItsDotAfterARestartAndTheLockedAchievementsShowNone()
    {
        // Achievement news below the achievements' unlock level (4) shows no dot on their locked entry.
        var c = await LogIn("重启红点", 3, 29);
        var home = c.Read(() => UIHomePanel.Instance!);
        await c.StepUntil(() => c.Read(() => home.RedDotShown("_Button_Task")), "the task dot of the day's login");
        Assert.False(c.Read(() => home.RedDotShown("_Button_Achieve")));

        // The reward is left waiting; after a restart the dot is there again though the login finishes nothing new.
        c.Dispose();
        c = new HeadlessClient(server: _server);
        using (c)
        {
            await c.LoginUntil("重启红点", E_UItype.Home);
            await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home again");
            home = c.Read(() => UIHomePanel.Instance!);
            await c.StepUntil(() => c.Read(() => home.RedDotShown("_Button_Task")), "the task dot after the restart");
            Assert.False(c.Read(() => home.RedDotShown("_Button_Achieve")));
        }

        using var open = await LogIn("成就红点", 4, 29);
        Assert.True(open.Read(() => UIHomePanel.Instance!.RedDotShown("_Button_Achieve")));
    }

    [Fact]
    public async Task ALockedEntryShowsItsLevelAndSendsNothing()
    {
        using var c = await LogIn("低级", 1);
        Assert.True(c.Read(() => c.Driver.Find(Home + "MainMenu/_Button_Actor/_Image_Lock").ActiveSelf));
        Assert.Equal("LV3", TextOf(c, "MainMenu/_Button_Actor/_Image_Lock/_Text_Level"));
        Assert.False(c.Read(() => c.Driver.Find(Home + "MainMenu/_Button_Hall/_Image_Lock").ActiveSelf));
        var before = c.SentSoFar().Count;
        await c.Press(Home + "BottomMenu/BaseMenu/_Button_Ranking");
        await c.StepUntil(() => c.LastTip.Contains("8"), "the level tip");
        Assert.Equal("需要角色等级达到<color=#eb29a0>8</color>级", c.LastTip);
        Assert.Equal(before, c.SentSoFar().Count);
    }

    [Theory]
    [InlineData("MainMenu/_Button_Mall", MessageID.C2SEnterMall)]
    [InlineData("MainMenu/_Button_Hall", MessageID.C2SGetLeisureRoomList)]
    [InlineData("BottomMenu/BaseMenu/_Button_Ranking", MessageID.C2SGetRankTopInfo)]
    [InlineData("BottomMenu/BaseMenu/_Button_Mail", MessageID.C2SGetAllMail)]
    [InlineData("BottomMenu/BaseMenu/_Button_Task", MessageID.C2SGetAllQuest)]
    public async Task AnOpenEntryAsksTheServerForItsData(string button, MessageID request)
    {
        using var c = await LogIn("高级", 10);
        await c.Press(Home + button);
        Assert.Contains(c.SentSoFar(), f => f.Id == request);
    }

    [Fact]
    public async Task TheMallOpensOnItsAnswerOnlyWhenItWasAskedFor()
    {
        using var c = await LogIn("商城", 5);
        bool Asked(E_UItype screen) => c.Opened.Contains(screen) || c.Rt.Log.Any(l => l.Message.Contains(UIManager.LoadingError + " " + screen));
        // Frames arrive in order: once the friend list (which opens its screen whenever it comes) is in, so is the mall's.
        _server.Push(MessageID.S2CSyncMallLimitInfo);
        _server.Push(MessageID.S2CVitFriendList);
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Friend), "the friend screen");
        Assert.False(Asked(E_UItype.Shop));

        int homes = c.Opened.Count(s => s == E_UItype.Home);
        await c.Press(HeadlessClient.PanelRoot + "FriendPanel(Clone)/Top/_Top_Back_Btn");
        await c.StepUntil(() => c.Opened.Count(s => s == E_UItype.Home) > homes, "home again");
        await c.Press(Home + "MainMenu/_Button_Mall");
        _server.Push(MessageID.S2CSyncMallLimitInfo);
        await c.StepUntil(() => Asked(E_UItype.Shop), "the shop asked for");
    }
}
