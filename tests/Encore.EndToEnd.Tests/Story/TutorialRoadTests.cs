using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>
/// The novice road past its first group, a lost connection in it, and a function guide, each played through the
/// screens against the local server, which keeps each account's tutorial progress.
/// </summary>
public sealed class TutorialRoadTests
{
    private const string Plot = HeadlessClient.PanelRoot + "PlotPanel(Clone)/Dialog/";
    private const string Talk = Plot + "DialogNpcDialogue/";

    private static async Task<HeadlessClient> LoggedIn(LocalGameServer server, string account, int guide, bool tutorial = true)
    {
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), account, PlayerSex.Girl, 201, out _));
        server.World.AccountFor(account).Player!.Guide = guide;
        var c = new HeadlessClient(frameDelta: 1f / 30f, server, options: o => o with { Tutorial = tutorial });
        await c.LoginUntil(account, E_UItype.Guide, E_UItype.Home);
        return c;
    }

    private static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>The stage's own scene, tapped through with the first answers, to the line-up.</summary>
    private static async Task ThroughTheStageScene(HeadlessClient c)
    {
        for (int i = 0; i < 40 && !(GuideTips.Instance is var t && c.Read(() => t.Target?.Name) == "_ButtonPointer_Team1"); i++)
        {
            await c.StepUntil(() => c.Read(() => UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }), "the step loaded");
            c.Rt.Step(32);
            if (!Shown(c, Talk.TrimEnd('/'))) continue;
            if (Shown(c, Talk + "_ButtonPointer_QueA")) await c.Press(Talk + "_ButtonPointer_QueA");
            else if (Shown(c, Talk + "SceneDialogue")) await c.Press(Talk + "SceneDialogue");
            else if (Shown(c, Talk + "TextDialogue/_ImageBGButton")) await c.Press(Talk + "TextDialogue/_ImageBGButton");
        }
    }

    [Fact]
    public async Task TheStoryGroupLeadsAlongTheStoryRoadThroughTheRewardsIntoTheTaskGroup()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "剧情新手", guide: 102);
        var lines = await Tutorial.ThroughTheDialogue(c);
        Assert.Equal(3, lines.Count);
        await Tutorial.PressLifted(c, "_Button_Plot");
        Assert.Equal(103, c.Game.GameGuideData!.GuideGroupId);
        await Tutorial.PressLifted(c, "ItemChapter(Clone)");
        await Tutorial.PressLifted(c, "10101");
        await Tutorial.PressLifted(c, "_Button_Start");
        await ThroughTheStageScene(c);
        await Tutorial.PressLifted(c, "_ButtonPointer_Team1");
        await Tutorial.PressLifted(c, "TeamCardItem(Clone)");
        await Tutorial.PressLifted(c, "_ButtonPointer_Team3");
        await Tutorial.PressLifted(c, "HelpCardItem(Clone)");
        await Tutorial.PressLifted(c, "_Button_Help_OK");
        await Tutorial.PressLifted(c, "_Button_Start");

        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        var battle = c.Read(() => (DialogBattle)PlotHost.Current.GetPlotDialog(E_PlotDialog.Battle)!);
        for (int frame = 0; frame < 9000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
        }
        await Tutorial.PressLifted(c, "_Button_Goon", seconds: 60);
        await Tutorial.PressLifted(c, "ButtonBack");
        Assert.Equal(103, server.World.AccountFor("剧情新手").Player!.Guide);
        await Inventory.Rewards.CloseAll(c);

        // Past the rewards the task group begins on the home screen, and the task entry is lifted.
        await Tutorial.Lifted(c, "_Button_Task", seconds: 60);
        Assert.Equal(104, c.Game.GameGuideData!.GuideGroupId);
        Assert.Equal("去任务里看看你的成长目标", Tutorial.TipText(c));
    }
}
