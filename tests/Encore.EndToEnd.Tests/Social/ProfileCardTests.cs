/*
 * Plays the player card through headless clients on an in-process server and compares the card's
 * texts, the messages sent and the server's own records. Most tests log in, call OpenOwnCard and
 * go on only when CardShown sees the right player's card fully shown. Text, Shown and Choose take
 * whole paths, built from the constants at the top. Besides likes and edits, the tests cover which
 * tabs ask the server again, which of two overlapping doll builds wins, and how the card shares
 * the screen with the home and the achievements. Game state sits in statics that belong to a
 * client, so it is read inside that client's Read or Do.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Hosting;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>
/// The player card with two whole clients on one server: A opens B's card from the chat's player menu and likes B
/// once; B sees the like on its own card and in its history, edits its card, and finds everything kept at its next
/// login; the home's name follows the rename.
/// </summary>
public sealed class ProfileCardTests
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Home = HomeLogin.HomeRoot;
    private const string Card = Root + "InformationPanel(Clone)/";
    private const string Id = Card + "IDCard_InfomationComponent/";
    private const string ChatPanel = Root + "ChatPanel(Clone)/";

    /// <summary>
    /// Needs the home on screen. The client's own player id is read so that the wait accepts only
    /// its own card.
    /// </summary>
    private static async Task OpenOwnCard(HeadlessClient c)
    {
        await c.Press(Home + "TopMenu/topLeft/_Button_PlayerAvater");
        await CardShown(c, c.Read(static () => Player.Instance.PlayerInfo.PlayerId));
    }

    /// <summary>
    /// An open panel isn't enough: it may be on another player's card or still filling. The id must
    /// match and the dialog's Shown task must be complete; while any part is null the patterns
    /// simply give false and the wait goes on.
    /// </summary>
    private static Task CardShown(HeadlessClient c, long playerId) => c.StepUntil(() => c.Read(() =>
        UIInformationPanel.Instance is { IsShow: true } panel && panel.Id == playerId && panel.m_InformationIDCardDialog?.Shown is { IsCompleted: true }), "the card of " + playerId);

    /// <summary>
    /// Find throws when the path doesn't exist, so a wait on a piece that loads late must test
    /// Shown first.
    /// </summary>
    private static string Text(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(path).GetComponent<Text>()!.Content);

    /// <summary>
    /// Gives false both for a hidden node and for one not built yet, which is what lets it be
    /// polled while a screen is still loading.
    /// </summary>
    private static bool Shown(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).ActiveInHierarchy; }
        catch (InvalidOperationException) { return false; }
    });

    /// <summary>
    /// For options in lists built on opening: waits until the option exists, clicks the spot where
    /// it shows, and runs two frames so that the choice has registered before confirm is pressed.
    /// </summary>
    private static async Task Choose(HeadlessClient c, string path)
    {
        await c.StepUntil(() => Shown(c, path), path);
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(path)));
        c.Rt.Step(2);
    }

    [Fact]
    public async Task APlayerLikesAnotherOnceAndTheOtherEditsACardThatIsKept()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // Neither client is a using variable: that would keep both alive to the end of the method,
        // while B's account has to log in again there after the first client is gone.
        var b = await HomeLogin.LogIn(server, "名片乙", level: 10);
        var a = await HomeLogin.LogIn(server, "名片甲", level: 10);
        long ia = server.World.AccountFor("名片甲").Player!.PlayerId, ib = server.World.AccountFor("名片乙").Player!.PlayerId;
        try
        {
            // B says something on the home channel; A opens the chat and B's head opens the player menu.
            b.Do(() => ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = (int)ChatMainChannel.Home, Content = ChatMessageInfo.Compose(ResultType.IsText, -1, "大家好") }));
            await a.Press(Home + "ChatArea/ChatFunctionArea/Image_AllMsg_Obj");
            await a.StepUntil(() => a.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Chat, out var p) && p.IsShow), "the chat window");
            // Points at the first line in the list, on the left side, so B's message has to be the
            // first that A's chat shows.
            string head = ChatPanel + "Left/Left_Chat_Content/Chat_Content_List/Viewport/Content/ChatItem0/Left/Icon";
            await a.StepUntil(() => Shown(a, head), "b's line in the chat");
            await a.Press(head);
            await a.Press(ChatPanel + "ChatContentFun/SelectList/ButtonList/_Button_Info");
            await CardShown(a, ib);
            // The name, the id as plain digits and a like count of 0, the base for the "1"
            // expected after the like.
            Assert.Equal(("名片乙", ib.ToString(System.Globalization.CultureInfo.InvariantCulture), "0"),
                (Text(a, Id + "PlayerName/_Text_Name"), Text(a, Id + "Text_ID/_Text_ID"), Text(a, Id + "Image_IconLike/_Text_LikeNume")));
            // On someone else's card the rename button is away and a mask lies over the signature,
            // so neither can be edited.
            Assert.False(Shown(a, Id + "_Button_EditPlayerName"));
            Assert.True(Shown(a, Id + "Image-Autograph/_Image_MaskAutograph"));

            // A likes B from the card: both hear it, the card asks again and counts one.
            await a.Press(Id + "Image_IconLike");
            await a.StepUntil(() => Text(a, Id + "Image_IconLike/_Text_LikeNume") == "1", "the card's count");
            // B has no card open at this point, so the notice must have reached it without being
            // asked for.
            await b.StepUntil(() => b.Read(static () => Login.RedNotice.Contains(ProtoclInformation.LikeDot)), "b's like dot");
            await a.Press(Id + "Image_IconLike");
            await a.StepUntil(() => a.LastTip == "今日已经点过赞了", "the already-liked tip");
            // Sent by hand, past the button that has just answered with a tip, to see that the
            // server refuses a repeated like by itself.
            a.Do(() => ProtoclInformation.ClientRequest.ReceiveRequest.Send(MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ib, Context = "x*y" }));
            await a.StepUntil(() => a.BoxText is not null, "the refusal's box");
            a.PressOk();
            // Three tries in all, the first press, the second press and the hand-sent message,
            // leave one like on record.
            Assert.Single(server.World.AccountFor("名片乙").Player!.Profile.Likes);

            // B's own card lights the like dot; the history lists A.
            await OpenOwnCard(b);
            Assert.True(Shown(b, Id + "Image_IconLike/Image_Red"));
            Assert.Equal("1", Text(b, Id + "Image_IconLike/_Text_LikeNume"));
            await b.Press(Id + "Image_IconLike");
            string row = Card + "Obj_CheckTheRecord/BG/ScrollView_Record/Viewport/Content/Prefab_Item(Clone)";
            // Waiting for exactly one child covers both the loading and the count: a second row
            // would keep the wait from ending.
            await b.StepUntil(() => b.Read(() => b.Driver.Find(Card + "Obj_CheckTheRecord/BG/ScrollView_Record/Viewport/Content").ChildCount == 1), "one row");
            Assert.Equal(("名片甲", "对你点了一个赞~"), (Text(b, row + "/Text_Name"), Text(b, row + "/Text_Content")));
            // The dot was still lit when the card opened; opening the history is what puts it out.
            Assert.False(b.Read(static () => Login.RedNotice.Contains(ProtoclInformation.LikeDot)));
            await b.Press(Card + "Obj_CheckTheRecord/BG/Button_Back");

            // B writes a signature, picks a tag, a place and a birthday, and takes a new name.
            await b.Press(Id + "Image-Autograph/_InputField_Autograph");
            // The press before gives the field the focus, and Enter hands the text in. The wait
            // then looks at the server's record, because the field shows the typed words whether
            // or not they were kept.
            b.Driver.Type("爱跳舞的乙");
            b.Driver.Press(KeyCode.Enter);
            await b.StepUntil(() => server.World.AccountFor("名片乙").Player!.Profile.Signature == "爱跳舞的乙", "the signature kept");

            await b.Press(Id + "AddButton/_Button_AddLabel-00");
            await Choose(b, Card + "Obj_EditLabelDialog/_ScrollView_LabelList/Viewport/Content/7101");
            await b.Press(Card + "Obj_EditLabelDialog/_Button_Confirm");
            // The signature and the tags share one stored string, parted by a bar: the text, then
            // "2_1,". The card takes it apart again, with a node named 2_1 for the tag and the
            // bare text in the input field, as the last login checks.
            await b.StepUntil(() => server.World.AccountFor("名片乙").Player!.Profile.Signature == "爱跳舞的乙|2_1,", "the tag kept");
            await b.StepUntil(() => Shown(b, Id + "AddButton/2_1"), "the tag on the card");
            Assert.Equal("双鱼座", Text(b, Id + "AddButton/2_1/Text_SelectName"));

            await b.Press(Id + "_Button_Location");
            await Choose(b, Card + "Obj_EditLocationDialog/_ScrollView_CityList/Viewport/Content/705");
            await b.Press(Card + "Obj_EditLocationDialog/_Button_Confirm");
            await b.StepUntil(() => Text(b, Id + "_Text_Location") == "成都", "the new place");

            await b.Press(Id + "_Button_Birthday");
            await Choose(b, Card + "Obj_EditPlayerBirthdayDialog/_ScrollView_month/Viewport/Content/3");
            await Choose(b, Card + "Obj_EditPlayerBirthdayDialog/_ScrollView_day/Viewport/Content/4");
            await b.Press(Card + "Obj_EditPlayerBirthdayDialog/_Button_Confirm");
            // The sign is not picked: it follows from the birthday, 4 March giving Pisces. The tag
            // chosen earlier has the same wording but is stored apart from it.
            await b.StepUntil(() => Text(b, Id + "_Text_Birthday") == "3/4" && Text(b, Id + "_Text_Constellation") == "双鱼座",
                "the birthday and sign");

            await b.Press(Id + "_Button_EditPlayerName");
            await b.Press(Card + "Obj_EditPlayerNameDialog/_InputField_NewName");
            b.Driver.Type("新名乙");
            await b.Press(Card + "Obj_EditPlayerNameDialog/_Button_Confirm");
            await b.StepUntil(() => Text(b, Id + "PlayerName/_Text_Name") == "新名乙", "the new name on the card");
            Assert.False(Shown(b, Card + "Obj_EditPlayerNameDialog"));
            // The home lies open beneath the card, and its name label has to follow the rename
            // without a new login.
            Assert.Equal("新名乙", Text(b, Home + "TopMenu/topLeft/PalyerInfo/_Text_PlayerName"));

            // A's view of B's card shows B's edits.
            a.Do(() => UIInformationPanel.Instance!.ShowCardInfoDialog(ib));
            // A's card keeps the old values until the new answer arrives, so both changed fields
            // are waited for.
            await a.StepUntil(() => Text(a, Id + "PlayerName/_Text_Name") == "新名乙" && Text(a, Id + "_Text_Location") == "成都", "b's new card at a");
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }

        // At its next login B finds the card as it left it.
        using var again = new HeadlessClient(server: server);
        // The login still uses the old account name, as the rename changed the player's name and
        // not the account.
        await again.LoginUntil("名片乙", E_UItype.Home);
        // The home can be open before it has finished showing, and OpenOwnCard needs its avatar
        // button ready to press.
        await again.StepUntil(() => again.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home");
        await OpenOwnCard(again);
        Assert.Equal(("新名乙", "成都", "3/4", "双鱼座", "爱跳舞的乙"),
            (Text(again, Id + "PlayerName/_Text_Name"), Text(again, Id + "_Text_Location"), Text(again, Id + "_Text_Birthday"),
             Text(again, Id + "_Text_Constellation"), again.Read(() => again.Driver.Find(Id + "Image-Autograph/_InputField_Autograph").GetComponent<InputField>()!.Content)));
        Assert.True(Shown(again, Id + "AddButton/2_1"));
    }

    /// <summary>
    /// Counts requests by kind while tabs are switched. The card and artist tabs reuse what they
    /// have for the same player, so their counts stay put on a return; the achievements count rises
    /// by one with each showing.
    /// </summary>
    [Fact]
    public async Task TheCardAndArtistTabsAskOnlyForAnotherPlayerAndTheAchievementsTabAsksEachTime()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await HomeLogin.LogIn(server, "名片丙", level: 10);
        await OpenOwnCard(c);
        // Counts what has been sent so far and is not reset between steps, so expected numbers are
        // running totals.
        int Sent(MessageID id) => c.SentSoFar().Count(f => f.Id == id);
        // Sets the toggle itself instead of pressing it, runs ten frames, then waits for the wait
        // overlay to go, so that one tab's loading doesn't run into the next step.
        async Task Tab(string name, bool on)
        {
            c.Do(() => c.Driver.Find(Card + "ToggleGroup/" + name).GetComponent<Toggle>()!.IsOn = on);
            c.Rt.Step(10);
            await c.StepUntil(() => c.Read(() => c.Ui.WaitUIMask is not { WaitUIShow: true }), "no wait overlay");
        }
        string Label(string name) => Text(c, Card + "ToggleGroup/" + name + "/Lable");
        // Opening the card has already asked for it, so this count is the base and must not have
        // grown at the end.
        int cards = Sent(MessageID.C2SCardInfoAvatar);
        // The colour shows which tab is chosen. The comparison is case-sensitive, and the card
        // tab's chosen colour is written in small letters while the artist tab's, further down, is
        // in capitals.
        Assert.Equal(("<color=#ffa200>名片</color>", "<color=#FFFFFF>艺人</color>", "<color=#FFFFFF>竞技</color>"),
            (Label("_Toggle_IDCard"), Label("_Toggle_Artist"), Label("_Toggle_Athletics")));

        await Tab("_Toggle_Artist", true);
        await c.StepUntil(() => Sent(MessageID.C2SArtistAvatar) == 1, "the artists asked for");
        // Their answer must have come before the tab is left: the wait overlay gives up after ten seconds of game time,
        // which stepped frames can pass before a loaded machine's server answers.
        await c.StepUntil(() => c.Read(() => UIInformationPanel.Instance?.GetArtistInfoId is > 0), "the artists' answer");
        Assert.Equal(("<color=#FFFFFF>名片</color>", "<color=#FFA200>艺人</color>"), (Label("_Toggle_IDCard"), Label("_Toggle_Artist")));
        // Away and back again with the artists already received; this second showing must not send
        // another request, which the total of 1 below confirms.
        await Tab("_Toggle_IDCard", true);
        await Tab("_Toggle_Artist", true);
        // Leaving the tab and coming back while its piece still loads is two showings: each asks.
        c.Do(() =>
        {
            foreach (var name in (string[])["_Toggle_Achievement", "_Toggle_IDCard", "_Toggle_Achievement"])
                c.Driver.Find(Card + "ToggleGroup/" + name).GetComponent<Toggle>()!.IsOn = true;
        });
        // The three switches happen in one go with no frame between them, so the first showing
        // can't have finished loading when the second begins. Merging them would leave the count
        // at 1.
        await c.StepUntil(() => Sent(MessageID.C2SGetAchivementInfo) == 2, "both showings asked for");
        await Tab("_Toggle_IDCard", true);
        await Tab("_Toggle_Achievement", true);
        // The card and the artists were served from what had come; the achievements were asked at every showing.
        await c.StepUntil(() => Sent(MessageID.C2SGetAchivementInfo) == 3, "the third summary asked for");
        Assert.Equal((cards, 1), (Sent(MessageID.C2SCardInfoAvatar), Sent(MessageID.C2SArtistAvatar)));
        // The tab shows the summary: the points and the four categories.
        string tab = Card + "Achievement_InfomationComponent/_Place/Achievement_InfomationComponent(Clone)/";
        // Shown stands first because Text throws while the tab's piece has not been built.
        await c.StepUntil(() => Shown(c, tab + "_MainPanel") && Text(c, tab + "_MainPanel/_Image_TotalValue/_Text_TotalValue") == "0", "the achievements tab");
        Assert.Equal("0%", Text(c, tab + "_MainPanel/_Button_eStarWay/_Text_StarWayProgress"));
    }

    /// <summary>Two looks asked one after the other: their builds overlap, and the card keeps the doll of the later one.</summary>
    [Fact]
    public async Task WhenTwoDollBuildsOverlapTheNewestLookStaysOnTheCard()
    {
        using var server = new LocalGameServer();
        server.Start();
        var c = await HomeLogin.LogIn(server, "名片丙", level: 10);
        try
        {
            await OpenOwnCard(c);
            // The build started by opening the card must be over, or three builds would overlap
            // instead of the two under test.
            await c.StepUntil(() => c.Read(static () => UIInformationPanel.Instance!.DollBuilt is { IsCompleted: true } && UIInformationPanel.m_AllDoll is not null), "the card's doll");
            // Both builds start inside one Read, with no frame between, so the second begins
            // before the first can be stepped to its end. The looks are copies that differ only in
            // the player's name.
            var (first, second) = c.Read(() =>
            {
                var look = UIInformationPanel.playerAvatar!;
                UIInformationPanel.playerAvatar = new PlayerAvatar(look) { PlayerName = "先" };
                var a = UIInformationPanel.ShowMainDoll();
                UIInformationPanel.playerAvatar = new PlayerAvatar(look) { PlayerName = "后" };
                return (a, UIInformationPanel.ShowMainDoll());
            });
            // Both tasks are waited for, as the older build could otherwise finish after the check
            // and still replace the newer doll.
            await c.StepUntil(() => first.IsCompleted && second.IsCompleted, "both builds");
            // The doll's object bears the name from its look, which tells the builds apart: the
            // second name means that the later request won.
            Assert.Equal("后", c.Read(static () => UIInformationPanel.m_AllDoll?.CharacterObject?.Name));
        }
        finally { c.Dispose(); }
    }

    /// <summary>The home stays open under the card, and its doll stood behind the card's: it steps aside while the card shows.</summary>
    [Fact]
    public async Task TheHomeDollStepsAsideWhileTheCardShowsAndComesBackWithTheHome()
    {
        using var server = new LocalGameServer();
        server.Start();
        var c = await HomeLogin.LogIn(server, "名片丁", level: 10);
        try
        {
            // Until the doll is built the cast or its object gives null, and comparing with true
            // turns that into "not yet".
            await c.StepUntil(() => c.Read(static () => (Player.Instance.MainDoll as ArtistDoll)?.CharacterObject?.ActiveInHierarchy == true), "the home's doll");
            await OpenOwnCard(c);
            // ActiveSelf shows that the doll itself was switched off; ActiveInHierarchy would also
            // be false if just a parent were hidden. Coming back is tested with the latter, since
            // the doll must then really be on view.
            Assert.False(c.Read(static () => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveSelf));
            await c.Press(Card + "_Button_Back");
            await c.StepUntil(() => c.Read(static () => ((ArtistDoll)Player.Instance.MainDoll!).CharacterObject!.ActiveInHierarchy), "the home's doll back");
        }
        finally { c.Dispose(); }
    }

    /// <summary>
    /// The artists tab puts its own window over the card, so this checks by hit test that the other
    /// tabs can still be pressed there. It then follows one category button out of the card into
    /// the achievements screen.
    /// </summary>
    [Fact]
    public async Task OverTheArtistsTabEveryTabStaysWithinReachAndAnAchievementCategoryOpensThatCategory()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await HomeLogin.LogIn(server, "名片丁", level: 10);
        await OpenOwnCard(c);
        await c.Press(Card + "ToggleGroup/_Toggle_Artist");
        // The artists must have been answered and the tab's piece be visible; before that, the hit
        // test would look at a screen without the window that might cover the tabs.
        await c.StepUntil(() => c.Read(() => UIInformationPanel.Instance?.GetArtistInfoId is > 0 && c.Driver.IsVisible(Card + "Artist_InfomationComponent")), "the artists tab");
        // The wait overlay must be gone as well, because the reach test below asks what lies on
        // top at each tab's centre.
        await c.StepUntil(() => c.Read(() => c.Ui.WaitUIMask is not { WaitUIShow: true }), "the artists' dolls made");
        // With the artists' window up, each tab is still pressed where it shows.
        foreach (var tab in (string[])["_Toggle_IDCard", "_Toggle_Achievement", "_Toggle_Athletics"])
            Assert.True(c.Read(() => c.Driver.IsReachable(Card + "ToggleGroup/" + tab)),
                tab + " is within reach over the artists tab, not under " + c.Read(() => c.Driver.Ui.Raycast(c.Driver.CenterOf(Card + "ToggleGroup/" + tab))?.Node.Path));
        // A real press at the tab, made while the artists' window is up, unlike the toggles set
        // directly in the test above.
        await c.Press(Card + "ToggleGroup/_Toggle_Achievement");

        string piece = Card + "Achievement_InfomationComponent/_Place/Achievement_InfomationComponent(Clone)/";
        // The order of the conditions matters: the node must exist before its visibility and text
        // can be read.
        await c.StepUntil(() => Shown(c, piece + "_MainPanel") && c.Read(() => c.Driver.IsVisible(piece + "_MainPanel")) && Text(c, piece + "_MainPanel/_Image_TotalValue/_Text_TotalValue") == "0", "the achievements tab");
        await c.StepUntil(() => c.Read(() => c.Ui.WaitUIMask is not { WaitUIShow: true }), "no wait overlay");
        await c.Press(piece + "_MainPanel/_Button_eStarWay");

        // The card gives way to the achievements screen, open on the category pressed, as its own categories open.
        const string Screen = Root + "AchievementPanel(Clone)/";
        await c.StepUntil(() => Shown(c, Screen + "_ContentPanel") && c.Read(() => c.Driver.IsVisible(Screen + "_ContentPanel")), "the star-way achievements");
        // The expected title comes from the client's own lookup for eStarWay, so the check is that
        // the pressed category opened, whatever its wording.
        Assert.Equal(c.Read(static () => ProtoclAchievement.SendCallback.GetAchieveTitle(PublicStruct.AchievementType.eStarWay)),
            c.Read(() => c.Driver.TextOf(Screen + "_ContentPanel/_Image_CompleteValue/_Text_Name")));
        // The card must have closed; a panel that no longer exists counts as closed too.
        Assert.False(c.Read(() => UIInformationPanel.Instance is { IsShow: true }));
    }
}
