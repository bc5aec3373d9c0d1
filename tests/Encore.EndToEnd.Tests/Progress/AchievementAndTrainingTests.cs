/*
 * Plays the achievement and training screens by pressing buttons and tapping nodes, then compares
 * what the client shows with what the server holds. The first test claims one achievement, follows
 * its card to the next in the chain, tries a second claim, asks for the summary from another
 * client and logs in again. The second claims a training task, repeats the claim and taps a locked
 * day. Repeated claims are sent as direct requests, since the screen has already moved on from the
 * claimed entry.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Inventory;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using protocol;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.EndToEnd.Tests.Progress;

/// <summary>
/// The achievements and the novice training through the screens against the local server: a finished achievement
/// claimed once with its popup and its row turning to the chain's next one, any player's summary for a card, and a
/// training task claimed once for its points; all kept across a new login.
/// </summary>
public sealed class AchievementAndTrainingTests
{
    private const string Home = HomeLogin.HomeRoot;
    /// <summary>
    /// The panel paths end in a slash so that child names can be appended; finding the panel itself
    /// needs TrimEnd.
    /// </summary>
    private const string Panel = HeadlessClient.PanelRoot + "AchievementPanel(Clone)/";
    private const string Training = HeadlessClient.PanelRoot + "TrainingPanel(Clone)/";

    /// <summary>
    /// Clicks at the node's centre on the main thread, so the tap goes through the driver's click
    /// handling instead of calling a handler directly.
    /// </summary>
    private static void Tap(HeadlessClient c, Node node) => c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(node)));

    /// <summary>
    /// Looks the cards up again on each call and skips inactive children, so a test sees the list
    /// as it stands now, including a card that has turned to another achievement.
    /// </summary>
    private static List<AchievementItem> Cards(HeadlessClient c) => c.Read(() =>
        c.Driver.Find(Panel + "_ContentPanel/_ScrollView_Achieve/Viewport/_Content").Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<AchievementItem>()!).ToList());

    [Fact]
    public async Task AFinishedAchievementIsClaimedOnceAndItsCardTurnsToTheNextOfItsChain()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // Not a using declaration, because c is replaced by a second login further down; the
        // finally disposes whichever client is current.
        var c = await HomeLogin.LogIn(server, "成就者", level: 5);
        using var other = await HomeLogin.LogIn(server, "旁观者", level: 5);
        var player = server.World.AccountFor("成就者").Player!;
        try
        {
            // Level 5 finishes the first two level achievements at login (312).
            await c.StepUntil(() => c.Read(static () => Achievements.HasRewardGet(1)), "achievement 1 done");
            await c.Press(Home + "BottomMenu/BaseMenu/_Button_Achieve");
            await c.StepUntil(() => c.Opened.Contains(E_UItype.Achievement) && c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).ActiveSelf), "the achievements");
            var panel = c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UIAchievementPanel>()!);
            Assert.Equal("0%", c.Read(() => panel.ProgressText(PublicStruct.AchievementType.eStarWay)));
            Assert.True(c.Read(() => c.Driver.Find(Panel + "_MainPanel/_Button_eStarWay/_Image_Red").ActiveSelf));

            await c.Press(Panel + "_MainPanel/_Button_eStarWay");
            await c.StepUntil(() => Cards(c).Count == 2, "the two chains of 星途");
            // The first chain shows achievement 1, ready to claim; the second shows achievement 4,
            // not finished yet.
            Assert.Equal([(1, true), (4, false)], c.Read(() => Cards(c).Select(r => (r.m_CurrentInfo!.AchivementId, r.Claimable)).ToList()));
            Assert.Equal("初来乍到", c.Read(() => Cards(c)[0].Title));

            // Taken from the server before the claim, so the later check measures only what the
            // claim added.
            int coins = server.World.WalletOf(player).Coin;
            Tap(c, c.Read(() => Cards(c)[0].ClaimButton!));
            await c.StepUntil(() => c.Read(() => panel.RewardShown), "the claim's popup");
            // The popup shows what the server credited.
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_RewardGetPanel/_ScrollView_Reward/Viewport/_Content").Children
                .Where(n => n.ActiveSelf).Select(n => n.Find("_Text_Value")!.GetComponent<Engine.Ui.Text>()!.Content).SequenceEqual(["200"])), "the 200 gold shown");
            // The claim brings 10 points, which moves this category from 0% to 17%.
            Assert.Equal((10, "17%"), c.Read(() => (Achievements.AchivementActiveTotal, panel.ProgressText(PublicStruct.AchievementType.eStarWay))));
            await c.Press(Panel + "_RewardGetPanel/_HideBlocking");
            // Achievement 2 takes the claimed card's place in the same position, so index 0 is
            // still the card to watch.
            await c.StepUntil(() => c.Read(() => Cards(c)[0].m_CurrentInfo!.AchivementId) == 2, "the card turned to achievement 2");
            await c.StepUntil(() => c.Read(() => Cards(c)[0].Claimable), "achievement 2 claimable (level 5 ≥ 3)");
            // The server's wallet must have grown by the same 200 the popup showed, and only once.
            Assert.Equal(coins + 200, server.World.WalletOf(player).Coin);

            // A second claim of 1 is refused; another player's summary can be asked for.
            c.Do(static () => ProtoclAchievement.ReceiveRequest.C2SGetAchivementReward(MessageID.C2SGetAchivementReward, new C2SGetAchivementReward { AchivementId = 1 }.ToByteArray()));
            await c.StepUntil(() => c.BoxText is not null, "the refusal");
            c.PressOk();
            // ToList copies the set inside Locked, so the comparison works on a snapshot the
            // server cannot change meanwhile.
            Assert.Equal([1], server.World.Locked(() => player.Progress.Achieved.ToList()));
            // The request goes out from the other client but names the first player's id, so the
            // ids and points that arrive there are the first player's.
            other.Do(() => ProtoclAchievement.ReceiveRequest.C2SGetAchivementInfo(MessageID.C2SGetAchivementInfo, new C2SGetAchivementInfo { PlayerId = player.PlayerId }.ToByteArray()));
            await other.StepUntil(() => other.Read(static () => Achievements.m_AchivementIDList.SequenceEqual([1])), "the card's summary");
            Assert.Equal(10, other.Read(static () => Achievements.AchivementActiveTotal));

            // The old client goes first: a second login of the same account would otherwise make
            // the server end the earlier session.
            c.Dispose();
            c = new HeadlessClient(server: server);
            await c.LoginUntil("成就者", E_UItype.Home);
            c.Do(static () => ProtoclAchievement.ReceiveRequest.C2SGetAllAchimentInfos(MessageID.C2SGetAllAchimentInfos, new C2SGetAllAchimentInfos().ToByteArray()));
            await c.StepUntil(() => c.Read(static () => Achievements.AchivementActiveTotal) == 10, "the points kept");
            // Single fails if the list holds both 1 and 2 or neither, so this also proves that the
            // claimed achievement was replaced and not merely followed by the next.
            Assert.Equal(2, c.Read(static () => Achievements.m_BaseAchivementDic[1]!.Single(t => t.AchivementId is 1 or 2).AchivementId));
        }
        finally { c.Dispose(); }
    }

    [Fact]
    public async Task ATrainingTaskIsClaimedOnceForItsPoints()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await HomeLogin.LogIn(server, "训练者");
        await c.Press(Home + "RightMenu/Scroll View/Viewport/Content/_Button_Training");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Training) && c.Read(() => c.Driver.Find(Training.TrimEnd('/')).ActiveSelf), "the training");
        var panel = c.Read(() => c.Driver.Find(Training.TrimEnd('/')).GetComponent<UITrainingPanel>()!);
        // On the day of creation only the first of the seven days is open.
        Assert.Equal([false, true, true, true, true, true, true], c.Read(() => panel.m_DayItemList.Select(d => d.Locked).ToList()));
        Assert.Equal(("第一天", true), c.Read(() => (panel.m_DayItemList[0].Caption, panel.m_DayItemList[0].Selected)));
        // Fourteen days from the creation, less the seconds since (none when both fall in one second).
        Assert.Matches("^剩余时间:(13天23时|14天0时)$", c.Read(() => panel.TimeText));
        Assert.Equal(1200f, c.Read(() => panel.m_ActivityItemList[^1].Node.LocalPosition.X));

        // Day 1's login task is done: claimable first.
        var first = c.Read(() => panel.m_TaskItemList[0]);
        // Task 1 is first in the list and in state 2, the state in which its reward button can be
        // used.
        Assert.Equal((1, 2), c.Read(() => (first.m_NoviceBaseInfo!.NoviceId, first.m_NoviceBaseInfo.State)));
        Tap(c, c.Read(() => first.Node.Find("_Button_GetReward")!));
        // The reward grid opens over the panel and has to be closed before going on.
        await Rewards.CloseGrid(c);
        await c.StepUntil(() => c.Read(static () => Tasks.IntegralValue) == 10, "ten points");
        Assert.Equal("10", c.Read(() => c.Driver.Find(Training + "ContenImage/TopImage/AllScore/_Text_Value").GetComponent<Engine.Ui.Text>()!.Content));
        // Claims task 1 again by its id, without going through the button.
        c.Do(static () => ProtoclTask.ReceiveRequest.C2SGetNoviceReward(1));
        await c.StepUntil(() => c.BoxText is not null, "a second claim refused");
        // The server's own credit is still 10, so the refused claim added nothing.
        Assert.Equal(10, server.World.Locked(() => server.World.AccountFor("训练者").Player!.Progress.Credit));
        // A locked day answers nothing; the 30-point box is not reached and previews.
        Tap(c, c.Read(() => panel.m_DayItemList[3].Node));
        // There is no change to wait for when a tap must do nothing, so a few frames are stepped
        // to let a wrong reaction show.
        c.Rt.Step(5);
        Assert.True(c.Read(() => panel.m_DayItemList[0].Selected));
    }
}
