/*
 * Fills a local server with a player and four dancers, then drives the client through cards and
 * rankings and takes a shot at each stop. All the world data is written before the client starts,
 * so the screens find it at login. The steps are queued on a Road and played by road.Run, which
 * returns whether the end was reached. The conditions watch the panels' own tasks where there are
 * any, because a panel can be shown before its content is ready.
 */
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;
using Encore.LocalServer;
using Encore.Testing;
using Message;

namespace Encore.WindowScenes;

/// <summary>
/// The player card and the ranking hall in the window, against their own local server: a dancer with a full card
/// (signature, tags, place, birthday, likes and flowers) whose card the player opens from the home's hall list, then
/// the player's own card with its tags and birthday dialogs and its achievements tab, then the ranking hall's stage,
/// its weekly stage and likes list. Saves "profile_other.png", "profile_tags.png", "profile_birthday.png",
/// "profile_achievements.png", "profile_stage.png", "profile_stage_week.png" and "profile_ranking.png" at 1280×720;
/// the last line is "profile shown".
/// </summary>
public static class ProfileScene
{
    private const string Root = "Game/CanvasManager/PanelRoot/";
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Card = Root + "InformationPanel(Clone)/";
    private const string Id = Card + "IDCard_InfomationComponent/";
    private const string Ranking = Root + "RankingPanel(Clone)/";

    /// <summary>
    /// Returns 0 when the road was walked to its end and 1 otherwise. The shots go to outputFolder,
    /// which is created if missing.
    /// </summary>
    public static int Run(string outputFolder)
    {
        const string account = "名片窗口";
        Directory.CreateDirectory(outputFolder);
        var dataDir = Directory.CreateTempSubdirectory("encore-profile").FullName;
        using var local = new LocalGameServer();
        int port = local.Start();
        var world = local.World;
        // The account is the one given to the client below as DevelopmentAccount, which is how the
        // client comes to log in as this prepared player.
        world.TryCreatePlayer(world.AccountFor(account), "晓星", PlayerSex.Girl, 201, out var me);
        me!.Attr = new PlayerAttr { Level = 12, Exp = 3100 };
        // The signature holds the text, a bar, and then pairs such as 2_6, each closed by a comma.
        // The bar stays when there are no pairs, as in the last dancer's entry below. The birthday
        // likewise carries the star sign after a bar, and Star repeats it.
        world.EditProfile(me, p => (p.Signature, p.Place, p.BirthDay, p.Star) = ("每天都要开心地跳舞|2_6,3_1,", "701", "7-23|狮子座", "狮子座"));
        (string Name, PlayerSex Sex, string Sign, string Place, string Birthday, string Star, int Likes)[] dancers =
        [
            ("苏雨晴", PlayerSex.Girl, "喜欢街舞和猫，一起来跳吧~|4_5,3_10,5_4,6_3,2_1,", "705", "3-4|双鱼座", "双鱼座", 6),
            ("林子航", PlayerSex.Boy, "篮球少年也会跳舞|6_0,4_3,", "703", "11-2|天蝎座", "天蝎座", 4),
            ("夏沫", PlayerSex.Girl, "今天也要闪闪发光|5_3,", "704", "6-1|双子座", "双子座", 3),
            ("陈一鸣", PlayerSex.Boy, "舞台见|", "700", "9-30|天秤座", "天秤座", 2),
        ];
        var made = new List<ServerPlayer>();
        // made is filled in the order of dancers, and the loops below rely on that: made[i] is the
        // player built from dancers[i].
        foreach (var d in dancers)
        {
            // The prefix gives each dancer an account name of its own, apart from the player's.
            world.TryCreatePlayer(world.AccountFor("窗口" + d.Name), d.Name, d.Sex, d.Sex == PlayerSex.Girl ? 202 : 102, out var p);
            p!.Attr = new PlayerAttr { Level = 18 };
            world.EditProfile(p, q => (q.Signature, q.Place, q.BirthDay, q.Star) = (d.Sign, d.Place, d.Birthday, d.Star));
            made.Add(p);
        }
        // Likes and flowers among them, so the card's counts and the likes list have something to show.
        for (int i = 0; i < made.Count; i++)
            for (int k = 0; k < dancers[i].Likes; k++)
            {
                // The four dancers give in turn, and from k = 4 on the player does. For the first
                // dancer, with Likes at 6, k = 0 is the dancer's own turn and sends no like, k = 1
                // to 3 come from the others, and k = 4 and 5 from the player. The flowers are
                // recorded on all six turns, with a last argument running from 3 to 8.
                var giver = k < made.Count ? made[k] : me;
                if (giver != made[i]) world.Like(giver, made[i].PlayerId, out _);
                world.FlowersReceived(made[i], giver.PlayerId, 1003001, 3 + k);
            }
        world.Like(made[0], me.PlayerId, out _);
        // The first level achievements, reached and claimed, for the card's achievements tab.
        world.Progress.LoggedIn(me);
        // The claims for ids 1 to 3 follow LoggedIn, as an achievement has to be reached before it
        // can be claimed.
        for (int id = 1; id <= 3; id++) world.Progress.ClaimAchievement(me, id);

        var input = new ScriptedInput();
        var raylib = new RaylibBackend("Encore profile", 1280, 720);
        using var runtime = new Runtime(new ScriptedBackend(raylib, input), new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false, IsEditor = true });
        runtime.AdoptThread();
        var contentDir = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll())!, "content");
        // The client reads its bundles straight from the content folder. LoginNotice is off
        // because the road has no step for closing a notice, and one would cover the home.
        ClientHost.Start(runtime, new ClientOptions { BundleFolder = contentDir, Server = ("127.0.0.1", port), DevelopmentAccount = account, LoginNotice = false });
        var road = new Road(runtime, input, raylib, outputFolder);
        // Checks the id as well as the panel, so a card still open for someone else does not pass.
        // Both the card dialog's task and the doll's must be complete; a missing panel or task
        // counts as not ready.
        bool CardOf(long id) => UIInformationPanel.Instance is { IsShow: true } panel && panel.Id == id && panel.m_InformationIDCardDialog?.Shown is { IsCompleted: true }
            && panel.DollBuilt is { IsCompleted: true };

        // The task from OpenCard is discarded; the next step notices the opened card through
        // CardOf instead.
        road.Then("home", () => road.Opened(E_UItype.Home) && road.Wait(40), () => _ = UIInformationPanel.OpenCard(made[0].PlayerId));
        road.Then("another's card", () => CardOf(made[0].PlayerId) && road.Wait(60), () => road.Shot("profile_other.png"));
        // The click is a step of its own, so a short wait lies between the shot and the change of
        // screen. The tags, the birthday and the stages follow the same pattern.
        road.Then("the shot", () => road.Wait(5), () => road.Click(Card + "_Button_Back"));
        road.Then("home again", () => road.Free(Home + "TopMenu/topLeft/_Button_PlayerAvater") && road.Wait(20), () => road.Click(Home + "TopMenu/topLeft/_Button_PlayerAvater"));
        // Needs the add-label button free on top of a finished card, since that button opens the
        // tags dialog.
        road.Then("the own card", () => CardOf(me.PlayerId) && road.Free(Id + "AddButton/_Button_AddLabel-00") && road.Wait(30), () => road.Click(Id + "AddButton/_Button_AddLabel-00"));
        road.Then("the tags", () => road.Wait(40), () => road.Shot("profile_tags.png"));
        road.Then("the tags shot", () => road.Wait(5), () => road.Click(Card + "Obj_EditLabelDialog/_Button_Close"));
        road.Then("the card again", () => road.Free(Id + "_Button_Birthday") && road.Wait(20), () => road.Click(Id + "_Button_Birthday"));
        road.Then("the birthday", () => road.Wait(40), () => road.Shot("profile_birthday.png"));
        road.Then("the birthday shot", () => road.Wait(5), () => road.Click(Card + "Obj_EditPlayerBirthdayDialog/_Button_Close"));
        road.Then("the achievements' tab", () => road.Free(Card + "ToggleGroup/_Toggle_Achievement") && road.Wait(10), () => road.Click(Card + "ToggleGroup/_Toggle_Achievement"));
        // Waits for the tab's own load, because clicking the tab changes the view before its
        // content need be there.
        road.Then("the achievements", () => UIInformationPanel.Instance?.AchievementTabLoad is { IsCompleted: true } && road.Wait(60), () => road.Shot("profile_achievements.png"));
        road.Then("the card closed", () => road.Free(Card + "_Button_Back") && road.Wait(10), () => road.Click(Card + "_Button_Back"));
        road.Then("home for the hall", () => road.Free(Home + "BottomMenu/BaseMenu/_Button_Ranking") && road.Wait(20), () => road.Click(Home + "BottomMenu/BaseMenu/_Button_Ranking"));
        // Needs the stage built and also the likes list's button within reach, which a later step
        // clicks.
        road.Then("the hall", () => UIRankingPanel.isOpen && UIRankingPanel.Instance?.StageBuilt is { IsCompleted: true } && road.Free(Ranking + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/_Button_PopularityList") && road.Wait(60),
            () => road.Shot("profile_stage.png"));
        road.Then("the stage shot", () => road.Free(Ranking + "BG/TopConter/_Button_WeekList") && road.Wait(5), () => road.Click(Ranking + "BG/TopConter/_Button_WeekList"));
        // The ranking mode is asked first. StageBuilt was already complete for the first stage, so
        // by itself it could let this step pass before the weekly one was chosen.
        road.Then("the weekly stage", () => protocol.ProtoclRanking.SendCallback.CurrentModel_AllOrWeekType == protocol.RankingStruct.RankingModel_AllOrWeekType.eWeekRanking
            && UIRankingPanel.Instance?.StageBuilt is { IsCompleted: true } && road.Wait(60), () => road.Shot("profile_stage_week.png"));
        road.Then("the weekly stage shot", () => road.Wait(5), () => road.Click(Ranking + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/_Button_PopularityList"));
        // Goes by time alone, with a longer wait than the other shots have.
        road.Then("the likes list", () => road.Wait(120), () => road.Shot("profile_ranking.png"));
        road.Then("the last shot", () => road.Wait(10), () => { });

        // The limit of 9000 frames ends a road whose next condition never comes true.
        bool done = road.Run(maxFrames: 9000);
        runtime.Shutdown();
        // Runs after the shutdown and before the result is looked at, so the folder is removed for
        // a failed road too. An IOException from a file still held is ignored.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!done) return 1;
        Console.WriteLine("profile shown");
        return 0;
    }
}
