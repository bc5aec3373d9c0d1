/*
 * Plays the story mode end to end: a headless client presses controls by their scene paths while a
 * local game server runs in the same process, so a test can compare what the screen shows with
 * what the server holds. The helpers form a chain, and each needs the screen the one before it
 * leaves: LoggedIn reaches home, ToTheMap the stage map, ThroughTheDialogue the line-up of stage
 * 10101, and PickOwnArtist fills slot 1. From there the tests part: one dances to the results and
 * logs in again, one has its start refused, one quits from the pause. The line-up card tests share
 * these paths and helpers.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;

namespace Encore.EndToEnd.Tests.Story;

/// <summary>
/// The story played through its screens by real clients against the local server's story road: chapters, the first
/// stage's dialogue, the line-up with an artist another client lends, the battle, the results, the map after it and
/// a star reward; what the server keeps shows again at the next login.
/// </summary>
public sealed class StoryBattleTests
{
    /// <summary>
    /// The prefixes end in a slash so that a child's name can follow directly. FirstCard names one
    /// node and has no slash, so a path below it starts with "/".
    /// </summary>
    internal const string Panel = HeadlessClient.PanelRoot + "PlotPanel(Clone)/Dialog/";
    internal const string Chapters = Panel + "DialogMainSelect/";
    internal const string Map = Panel + "DialogChapteSelectLevel/";
    internal const string Info = Map + "DialogChapterSelectInfo/";
    internal const string Talk = Panel + "DialogNpcDialogue/";
    internal const string LineUp = Panel + "DialogSelectArtisDoll/";
    internal const string FirstCard = Chapters + "Scroll View/Viewport/Content/ItemChapter(Clone)";

    // Through the story host, not the scene tree: the stage's load adds scenes while the test waits.
    internal static DialogBattle Battle(HeadlessClient c) => c.Read(() => (DialogBattle)PlotHost.Current.GetPlotDialog(E_PlotDialog.Battle)!);

    internal static string TextAt(HeadlessClient c, string path) => c.Read(() => c.Driver.TextOf(path));

    /// <summary>
    /// Asks for the active state alone, which is less than Reach asks: a node can be active while
    /// the pointer cannot get to it.
    /// </summary>
    internal static bool Shown(HeadlessClient c, string path) => c.Read(() => Exists(c.Driver, path) && c.Driver.Find(path).ActiveInHierarchy);

    internal static bool Exists(Encore.Testing.UiDriver d, string path)
    {
        // Find throws for a path that leads to no node, and that is the answer "not there yet"
        // while a screen is still being built. Other exceptions pass through and fail the test.
        try { d.Find(path); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Reachable by the pointer; false while the node is not made yet.</summary>
    internal static bool Reach(Encore.Testing.UiDriver d, string path) => Exists(d, path) && d.IsReachable(path);

    /// <summary>
    /// With create, the player is put into the server's world before the client connects, so the
    /// login lands on home instead of character creation. Pass false for an account that already
    /// has its player, since the creation is asserted to succeed. The caller disposes the client.
    /// </summary>
    internal static async Task<HeadlessClient> LoggedIn(LocalGameServer server, string account, bool create = true)
    {
        if (create) Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), account, PlayerSex.Girl, 201, out _));
        var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        await c.LoginUntil(account, E_UItype.Home);
        return c;
    }

    /// <summary>Home's story button to the first chapter's stage map.</summary>
    internal static async Task ToTheMap(HeadlessClient c)
    {
        c.Do(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.HasShowAD = true);
        await c.Press(HeadlessClient.PanelRoot + "HomePanel(Clone)/MainMenu/_Button_Plot");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, FirstCard)), "the chapter list");
        await c.Press(FirstCard);
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Map + "Items/10101")), "the stage map");
    }

    /// <summary>Opens the first stage's information and starts it: its dialogue, tapped through choosing the first answers, to the line-up.</summary>
    internal static async Task ThroughTheDialogue(HeadlessClient c, LocalGameServer server)
    {
        await c.Press(Map + "Items/10101");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Info + "Right/_Button_Start")), "the stage information");
        await c.Press(Info + "Right/_Button_Start");
        // Remembers that the third answer was given. It leads back to the same step, so choosing
        // it at each visit would use up the loop's 40 turns.
        bool answered3 = false;
        // A turn presses at most one control, and the loop ends early once slot 1 can be reached.
        // If the turns run out, the wait after the loop decides whether the line-up still comes.
        for (int i = 0; i < 40 && !c.Read(() => Reach(c.Driver, LineUp + "_ButtonPointer_Team1")); i++)
        {
            // The pattern also holds when there is no UI manager or no mask yet, so this waits
            // only while a mask is really up.
            await c.StepUntil(() => c.Read(() => UIManager.Instance?.WaitUIMask is not { WaitUIShow: true }), "the step loaded");
            // At 30 frames a second, 32 frames are about 1.07 seconds, so presses of successive
            // turns lie more than a second apart.
            c.Rt.Step(32);
            if (Shown(c, Talk + "_ButtonPointer_QueA"))
            {
                // The three-answer step: "再说一遍" goes back once, then "准备好了！".
                if (Shown(c, Talk + "_ButtonPointer_QueC") && !answered3)
                {
                    answered3 = true;
                    await c.Press(Talk + "_ButtonPointer_QueC");
                }
                else await c.Press(Talk + "_ButtonPointer_QueA");
            }
            else if (Shown(c, Talk + "SceneDialogue")) await c.Press(Talk + "SceneDialogue");
            else if (Shown(c, Talk + "TextDialogue/_ImageBGButton")) await c.Press(Talk + "TextDialogue/_ImageBGButton");
        }
        Assert.True(answered3, "the three-answer step was reached");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, LineUp + "_ButtonPointer_Team1")), "the line-up");
    }

    /// <summary>
    /// Needs the open line-up and fills its first slot, index 0 of m_SelectArtistCard. The wait
    /// asks for an activated artist on the card because a card of an artist not owned carries a
    /// lock. It returns only when the slot holds its card, so a caller can go on to the help slot
    /// or the start.
    /// </summary>
    internal static async Task PickOwnArtist(HeadlessClient c)
    {
        await c.Press(LineUp + "_ButtonPointer_Team1");
        string card = LineUp + "ArtisDollList/Scroll View/Viewport/Content/TeamCardItem(Clone)";
        // A card answers once it holds its artist (its picture loads first).
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, card) && c.Driver.Find(card).GetComponent<Encore.UI.PlotSelectTeamAritsCardItem>()!.ArtistInfo is { IsActivated: true }), "the artist list");
        await c.Press(card);
        await c.StepUntil(() => c.Read(() => ((PlotDialogSelectArtisDoll)PlotHost.Current.GetPlotDialog(E_PlotDialog.SelectZidezDoll)!).m_SelectArtistCard[0]!.HasCard), "slot 1 filled");
    }

    /// <summary>
    /// The full road in two logins. A second client stays connected as the lender, and its help
    /// artist must be set before the player opens the help list. After the dance and the claim the
    /// player's client is disposed, and a fresh one must show the same stars, score, vitality and
    /// claimed step, which it can only have from the server.
    /// </summary>
    [Fact]
    public async Task AStageIsPlayedWithALentArtistAndWhatItEarnedIsKeptAcrossLogins()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var lender = await LoggedIn(server, "借艺人");
        // The player card that sets it is not built yet: its request (161) goes out as that card would send it.
        lender.Do(() => NetWorkManager.Instance!.SendMsg(MessageID.C2SSetHelpAritstID, Google.Protobuf.MessageExtensions.ToByteArray(new C2SSetHelpAritstID { HelpArtistId = 1 })));
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SSetHelpAritstID)), "161 sent");
        await lender.StepUntil(() => server.World.AccountFor("借艺人").Player!.HelpArtistId == 1, "the lender's help artist");

        // Not a using declaration: this client is disposed by hand further down, before the same
        // account logs in again.
        var c = await LoggedIn(server, "剧情舞者");
        int startVit = server.World.Locked(() => server.World.AccountFor("剧情舞者").Player!.Attr.Vit);
        await ToTheMap(c);
        Assert.Equal("120", TextAt(c, Map + "_Text_Power"));
        await ThroughTheDialogue(c, server);
        await PickOwnArtist(c);

        await c.Press(LineUp + "_ButtonPointer_Team3");
        string help = LineUp + "HelpArtisList/Scroll View/Viewport/Content/HelpCardItem(Clone)";
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, help)), "the help list");
        Assert.Equal("借艺人", TextAt(c, help + "/_Text_PlayerName"));
        await c.Press(help);
        await c.Press(LineUp + "HelpArtisList/_Button_Help_OK");
        var lineUp = c.Read(() => (PlotDialogSelectArtisDoll)PlotHost.Current.GetPlotDialog(E_PlotDialog.SelectZidezDoll)!);
        await c.StepUntil(() => c.Read(() => lineUp.HelpSlot!.HasCard), "the help slot filled");
        // The count follows the own slots only; the help slot filled after them leaves it.
        Assert.Equal("1/5", TextAt(c, LineUp + "ArtisDollList/_Text_TeamNum"));

        // The player's doll stands in the line-up, filmed by its camera, and goes back for the battle.
        string? Stage() => c.Read(() => (Player.Instance.MainDoll as ArtistDoll)?.CharacterObject?.Parent?.Path);
        Assert.Equal(LineUp + "_ModelCamera", Stage());
        await c.Press(LineUp + "_Button_Start");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        // Stage gives null when the doll has no object or no parent; the empty text then stands in
        // for it, so a doll taken off the stage passes too.
        Assert.DoesNotContain("DialogSelectArtisDoll", Stage() ?? "");
        var start = C2SStartStoryChallenge.Parser.ParseFrom(server.Received.Last(f => f.Id == MessageID.C2SStartStoryChallenge).Body);
        // The help artist travels in its own field and not in the id list. Both ids are 1 here, as
        // the player's own artist and the one the lender set have the same id.
        Assert.Equal(("1", 1), (string.Join(",", start.ArtistIds), start.HelpArtist.ArtistId));
        var battle = Battle(c);
        // A fixed roll keeps chance out of the result. It is set once the battle has loaded and
        // before the first dancing frame.
        c.Do(() => StoryBattleLinks.Current.Roll = static () => 99);
        // Presses once before each frame until the client reports the end of the dance. The cap of
        // 9000 frames is 300 seconds of game time, so a song that never ends fails the assertion
        // below instead of hanging the test.
        for (int frame = 0; frame < 9000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
        }
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SDanceEnd)), "the end of the dance");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Panel + "DialogSettlement/Right/6/_Button_Goon")), "the result", seconds: 30);
        await c.Press(Panel + "DialogSettlement/Right/6/_Button_Goon");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Panel + "DialogSettlementReward/Right/ButtonBack")), "the rewards");
        await c.Press(Panel + "DialogSettlementReward/Right/ButtonBack");
        // The extra rewards show in the reward popup as the results are left.
        await Inventory.Rewards.CloseAll(c);
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Map + "Items/10102")), "the map with the next stage");
        var record = server.World.AccountFor("剧情舞者").Player!.Story.Copies[10101];
        Assert.True(record.StarCount > 0, "stars earned");
        // Image1 to Image3 are switched on one per star, so two stars on the server must give
        // exactly two active images.
        Assert.Equal(record.StarCount, c.Read(() => Enumerable.Range(1, 3).Count(i => c.Driver.Find(Map + $"Items/10101/Star/Image{i}").ActiveSelf)));

        // The first step is claimed from the star rewards.
        await c.Press(Map + "_Button_OpenInfo");
        string step3 = Map + "DialogChapterReward/Scroll View/Viewport/Content/ChapterRewardItem(Clone)";
        // The rows are built once the claimed steps (109) have come, a second after the map showed.
        await c.StepUntil(() => TextAt(c, Map + "DialogChapterReward/_Text_RewardProgres") == record.StarCount + "/9", "the rows built");
        Assert.Equal("领取", TextAt(c, step3 + "/_Button_Reward/_Text_Get"));
        await c.Press(step3 + "/_Button_Reward");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SGetChapterStarReward), "the claim");
        // The request's arrival does not prove that it was carried out, so the stored claim is
        // checked as well. A missing entry under key 1 gives null, which counts as not claimed.
        Assert.True(server.Sees(f => server.World.AccountFor("剧情舞者").Player!.Story.Claimed.GetValueOrDefault(1)?.Contains(3) == true), "step 3 claimed");
        c.Dispose();

        using var again = await LoggedIn(server, "剧情舞者", create: false);
        await again.Press(HeadlessClient.PanelRoot + "HomePanel(Clone)/MainMenu/_Button_Plot");
        await again.StepUntil(() => again.Read(() => Reach(again.Driver, FirstCard)), "the chapter list again");
        // The share of nine stars is cut to a whole percent, not rounded: 3 stars give 33.3 and
        // show as "33%".
        Assert.Equal((int)((float)record.StarCount / 9 * 100) + "%", TextAt(again, FirstCard + "/_Text_Progress"));
        await again.Press(FirstCard);
        await again.StepUntil(() => again.Read(() => Reach(again.Driver, Map + "Items/10102")), "the map again");
        // The map showed 120 before the stage, so playing it cost 5.
        Assert.Equal("115", TextAt(again, Map + "_Text_Power"));
        Assert.Equal(record.StarCount, again.Read(() => Enumerable.Range(1, 3).Count(i => again.Driver.Find(Map + $"Items/10101/Star/Image{i}").ActiveSelf)));
        Assert.True(record.Score > 0, "a best score kept");
        Assert.Equal(record.Score, again.Read(() => protocol.protocolPlot.SendCallback.CopyDic[10101].Score));
        int vit = server.World.Locked(() => server.World.AccountFor("剧情舞者").Player!.Attr.Vit);
        Assert.True(vit < startVit, "the stage's vitality spent");
        Assert.Equal(vit, again.Read(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Vit));
        await again.Press(Map + "Items/10101");
        await again.StepUntil(() => again.Read(() => Reach(again.Driver, Info + "Right/_Button_Start")), "the information again");
        Assert.True(again.Read(() => again.Driver.Find(Info + "Right/Scroll View/Viewport/Content/ChapterSelectInfoItem(Clone)/_Image_IsGetItem").ActiveSelf), "the pass reward marked received");
        await again.Press(Info + "Right/_Button_Close");
        await again.Press(Map + "_Button_OpenInfo");
        await again.StepUntil(() => TextAt(again, Map + "DialogChapterReward/_Text_RewardProgres") == record.StarCount + "/9", "the rows built again");
        // The same label read "领取" before the claim, so the changed text shows that the claim
        // outlived the login.
        Assert.Equal("已领取", TextAt(again, step3 + "/_Button_Reward/_Text_Get"));
    }

    /// <summary>
    /// Covers the two places where vitality is checked. The client looks at its own copy before the
    /// dialogue and offers the shop; the server looks at the stored value when the start is asked
    /// and refuses. The test sets the two values apart to get past the first check and reach the
    /// second.
    /// </summary>
    [Fact]
    public async Task ShortVitalityOffersTheShopAndARefusedStartKeepsTheLineUp()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "体力不足");
        var player = server.World.AccountFor("体力不足").Player!;
        // One less than the 5 the stage costs. The client's copy is set too, because the offer is
        // made before any start request goes out.
        player.Attr.Vit = 4;
        c.Do(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Vit = 4);
        await ToTheMap(c);
        await c.Press(Map + "Items/10101");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Info + "Right/_Button_Start")), "the stage information");
        await c.Press(Info + "Right/_Button_Start");
        await c.StepUntil(() => c.BoxText is not null, "the shop offer");
        Assert.Equal("体力不够,是否前往商城购买", c.BoxText);
        await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SEnterMall)), "the mall entered");
        // The shop opens on the server's answer; its back leads to the story again.
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Shop), "the shop");
        await c.Press(HeadlessClient.PanelRoot + "ShopPanel(Clone)/_TopMenu/_Button_Close");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Info + "Right/_Button_Start")), "the stage information again");

        // The client believes it has enough; the server, which keeps the truth, refuses the start.
        c.Do(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Vit = 120);
        await c.Press(Info + "Right/_Button_Start");
        await ThroughTheDialogueFromStart(c);
        await PickOwnArtist(c);
        // Screens opened up to here are skipped below, so only a loading screen opened by this
        // start would fail the test.
        int opened = c.Opened.Count;
        await c.Press(LineUp + "_Button_Start");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SStartStoryChallenge), "the start asked");
        await c.StepUntil(() => c.BoxText is not null, "the refusal");
        Assert.DoesNotContain(E_UItype.GameInitLoading, c.Opened.Skip(opened));
        var lineUp = c.Read(() => (PlotDialogSelectArtisDoll)PlotHost.Current.GetPlotDialog(E_PlotDialog.SelectZidezDoll)!);
        Assert.True(c.Read(() => lineUp.IsShow && lineUp.m_SelectArtistCard[0]!.HasCard));
        // The refused start took nothing from the stored vitality.
        Assert.Equal(4, player.Attr.Vit);
    }

    /// <summary>
    /// Leaves a running battle through the pause and its quit box. The player must land on the
    /// stage map with the game state running again, and the server must hear a leave but no end of
    /// the dance.
    /// </summary>
    [Fact]
    public async Task QuittingFromThePauseResumesTheGameAndLeavesForTheStageList()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await LoggedIn(server, "剧情退出");
        await ToTheMap(c);
        await c.Press(Map + "Items/10101");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Info + "Right/_Button_Start")), "the stage information");
        await c.Press(Info + "Right/_Button_Start");
        await ThroughTheDialogueFromStart(c);
        await PickOwnArtist(c);
        await c.Press(LineUp + "_Button_Start");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        var battle = Battle(c);
        // The loaded battle is not yet playing; the pause is pressed only once the count-in has
        // passed and the state is Play.
        await c.StepUntil(() => c.Read(() => battle.GamePaopao?.BattleState == GameState.Play), "the count-in");
        await c.Press(Panel + "DialogBattle/Top/_Button_pause");
        await c.StepUntil(() => c.BoxText is not null, "the quit box");
        Assert.Equal("是否退出泡泡模式", c.BoxText);
        await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        await c.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLeaveDanceRoom), "the leave");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Map + "Items/10101")), "the stage map");
        Assert.Equal(GameState.Play, c.Read(() => Game.GameState));
        Assert.DoesNotContain(MessageID.C2SDanceEnd, server.ReceivedIds);
        // The server has dropped the dance it held for the player, so nothing of the abandoned
        // battle is left in the story's state.
        Assert.Null(server.World.AccountFor("剧情退出").Player!.Story.Dance);
    }

    /// <summary>The dialogue skipped at once.</summary>
    private static async Task ThroughTheDialogueFromStart(HeadlessClient c)
    {
        // Needs the stage's start already pressed. The jump button passes over the whole dialogue,
        // so none of its answers are exercised here.
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, Talk + "_ButtonPointer_Jmp")), "the dialogue");
        await c.Press(Talk + "_ButtonPointer_Jmp");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, LineUp + "_ButtonPointer_Team1")), "the line-up");
    }
}
