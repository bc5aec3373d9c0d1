/*
 * Plays the friend screen as a player would, pressing nodes on headless clients of a local server
 * and reading back rows, labels and dolls. A test logs in, brings the screen up through Open or
 * the wait room's button, then alternates presses with StepUntil, because the panels and the
 * server's replies need further steps. Screen gives the panel while it is shown, Row picks one
 * player's row from a page, and Press clicks nodes inside pooled rows, which a path cannot tell
 * apart. Server settings and friendships are set on the server's world where a test needs them
 * ready.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>Two whole clients through the friend screen: search and apply, accept, the friend's doll, vitality sent and collected, a blacklisting, and the screen over a wait room.</summary>
public sealed class FriendScreenTests
{
    /// <summary>
    /// Ends in a slash, so paths are appended without one.
    /// </summary>
    public const string Panel = HeadlessClient.PanelRoot + "FriendPanel(Clone)/";
    private const string Tabs = Panel + "Right/SubTag/";

    /// <summary>
    /// Null when the panel was never created and also when it exists but is hidden, so the same
    /// call serves to wait for the screen to open and to check that it has closed.
    /// </summary>
    internal static UIFriendPanel? Screen(HeadlessClient c) =>
        c.Read(static () => UIManager.Instance!.PanelDic.GetValueOrDefault(E_UItype.Friend) is UIFriendPanel { IsShow: true } p ? p : null);

    private static long IdOf(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);

    /// <summary>
    /// The home must be showing and free to take clicks. Returns once the panel is shown, which can
    /// be before its rows are filled, so callers wait for the rows they need.
    /// </summary>
    internal static async Task Open(HeadlessClient c)
    {
        await c.Press(HomeLogin.HomeRoot + "BottomMenu/BaseMenu/_Button_Friend");
        await c.StepUntil(() => Screen(c) is not null, "the friend screen");
    }

    private static string Text(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(path).GetComponent<Text>()!.Content);

    /// <summary>Clicks a node (a pooled row's part, which shares its path with its siblings) once a player could.</summary>
    internal static async Task Press(HeadlessClient c, Func<Node> node, string what)
    {
        // The node is looked up again on each step through the delegate, as rows may be refilled
        // or replaced while waiting.
        await c.StepUntil(() => c.Read(() =>
        {
            var n = node();
            // The waiting mask or an inactive node means a player could not click yet, so the wait
            // goes on.
            if (UIManager.Instance?.WaitUIMask is { WaitUIShow: true } || !n.ActiveInHierarchy) return false;
            // The topmost hit at the node's centre must be the node or something beneath it, such
            // as a button's label. If another panel covers it, the hit lies elsewhere and the wait
            // continues.
            return c.Driver.Ui.Raycast(c.Driver.CenterOf(n)) is { } hit && hit.Node.IsChildOf(n);
        }), what);
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(node())));
    }

    /// <summary>
    /// Null when the player has no row, which callers use to wait for a row to appear.
    /// </summary>
    private static FriendItem? Row(IEnumerable<FriendItem> rows, long id) => rows.FirstOrDefault(r => r.m_FriendPlayerID == id);

    /// <summary>
    /// Keeps the order on screen, and comparing it with SequenceEqual therefore checks order, count
    /// and ids at once. The screen must be open.
    /// </summary>
    private static List<long> Listed(HeadlessClient c) => c.Read(() => Screen(c)!.ListPage!.ShownRows.Select(r => r.m_FriendPlayerID).ToList());

    [Fact]
    public async Task APlayerFindsAnotherAppliesIsAcceptedSendsVitalityThatIsCollectedAndBlacklistsThemForGood()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var a = await HomeLogin.LogIn(server, "寻友甲");
        using var b = await HomeLogin.LogIn(server, "寻友乙");
        try
        {
            long aId = IdOf(a), bId = IdOf(b);
            await Open(a);
            Assert.Equal("0/50", Text(a, Panel + "_FriendListContent/Friend_Bg_Top/_Friend_Number"));

            // The query tab: recommendations first, then a search by number, and the apply button on the result.
            await a.Press(Tabs + "_Button_Query");
            await a.StepUntil(() => a.Read(() => a.Driver.Find(Panel + "_FriendQueryContent").ActiveSelf), "the query page");
            Assert.Equal("我的编号:" + aId, Text(a, Panel + "_FriendQueryContent/_Text_MyIDNumer"));
            await a.Press(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField");
            // The invariant culture writes the id as plain digits, whatever the machine's regional
            // settings.
            a.Driver.Type(bId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            await a.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
            // Search results take the place of the recommendations in the same rows, so the wait
            // asks for exactly one row, b's, and not merely for b to be among them.
            await a.StepUntil(() => a.Read(() => Screen(a)!.OtherPages!.ShownRecommendRows.Select(r => r.m_FriendPlayerID).SequenceEqual([bId])), "b found");
            await Press(a, () => Row(Screen(a)!.OtherPages!.ShownRecommendRows, bId)!.Node.Find("_Button_Apply")!, "b's apply button");
            await a.StepUntil(() => a.LastTip == ProtoclFriend.ApplySentTip, "the application confirmed");

            // b sees the application's dot, accepts it on the application page.
            await b.StepUntil(() => b.Read(static () => UIHomePanel.Instance?.RedDotShown("_Button_Friend") == true), "b's friend dot");
            await Open(b);
            Assert.True(b.Read(() => b.Driver.Find(Tabs + "_Button_Apply/_RedImage").ActiveSelf));
            await b.Press(Tabs + "_Button_Apply");
            await b.StepUntil(() => b.Read(() => Row(Screen(b)!.OtherPages!.ShownApplyRows, aId) is not null), "a's application listed");
            // The tab's dot was lit before the page was opened; viewing the applications puts it
            // out, even though a's is not answered yet.
            Assert.False(b.Read(() => b.Driver.Find(Tabs + "_Button_Apply/_RedImage").ActiveSelf));
            await Press(b, () => Row(Screen(b)!.OtherPages!.ShownApplyRows, aId)!.Node.Find("_Button_Accept")!, "a's accept button");
            await b.StepUntil(() => b.Read(() => !Screen(b)!.OtherPages!.ShownApplyRows.Any()), "the application gone");

            // Both lists show the other; b's page builds a's doll for the first friend.
            await b.Press(Tabs + "_Button_FriendList");
            await b.StepUntil(() => Listed(b).SequenceEqual([aId]), "a on b's list");
            // The doll is waited for separately from the row, and must be active as well as built.
            await b.StepUntil(() => b.Read(() => Screen(b)!.ListPage!.FriendDoll?.CharacterObject is { Name: "FriendModel", ActiveInHierarchy: true }), "a's doll on b's page");
            Assert.Equal("1/50", Text(b, Panel + "_FriendListContent/Friend_Bg_Top/_Friend_Number"));
            await a.Press(Tabs + "_Button_FriendList");
            await a.StepUntil(() => Listed(a).SequenceEqual([bId]), "b on a's list");

            // a sends vitality from b's row; b's gift dot lights, b collects it and the day's line counts down.
            var sendLabel = () => Row(Screen(a)!.ListPage!.ShownRows, bId)!.Node.Find("_Button_SendGift/_Text")!.GetComponent<Text>()!.Content;
            // sendLabel is a delegate that finds the row and its label afresh, so the same call
            // reads the text before and after the send.
            Assert.Equal("赠送体力", a.Read(sendLabel));
            await Press(a, () => Row(Screen(a)!.ListPage!.ShownRows, bId)!.Node.Find("_Button_SendGift/_Image")!, "the send button");
            await a.StepUntil(() => a.Read(sendLabel) == "已赠送", "the row sent");
            await b.StepUntil(() => b.Read(() => b.Driver.Find(Panel + "_FriendListContent/_Button_GetVit/_RedDot").ActiveSelf), "b's gift dot");
            await b.Press(Panel + "_FriendListContent/_Button_GetVit");
            await b.StepUntil(() => b.Read(() => Row(Screen(b)!.ListPage!.ShownGifts, aId) is not null), "a's gift listed");
            Assert.Equal("X5", b.Read(() => Row(Screen(b)!.ListPage!.ShownGifts, aId)!.Node.Find("_Button_GetGift/_Text_Number")!.GetComponent<Text>()!.Content));
            // The cap is left at its default here, so the line starts at 10 of 10, and collecting
            // one gift must bring the remainder to 9.
            Assert.Equal("每日最多领取10次,今日还可领取10次", Text(b, Panel + "_GetVitPanel/BottomUI/_Text_Tips"));
            await Press(b, () => Row(Screen(b)!.ListPage!.ShownGifts, aId)!.Node.Find("_Button_GetGift/_Image")!, "the collect button");
            await b.StepUntil(() => Text(b, Panel + "_GetVitPanel/BottomUI/_Text_Tips") == "每日最多领取10次,今日还可领取9次", "the line counted down");
            Assert.Empty(b.Read(() => Screen(b)!.ListPage!.ShownGifts.ToList()));
            await b.Press(Panel + "_GetVitPanel/_CloseBtn");

            // a blacklists b from the menu: b leaves both lists.
            await a.Press(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn");
            // The menu is not told whom to blacklist: b is a's sole friend and the one it acts on.
            await a.Press(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_BlackList");
            await a.StepUntil(() => Listed(a).Count == 0, "b gone from a's list");
            await b.StepUntil(() => Listed(b).Count == 0, "a gone from b's list");
            // With no friend left to show, the list page must let go of its doll as well as its
            // row.
            Assert.Null(b.Read(() => Screen(b)!.ListPage!.FriendDoll));

            // After a new login a's blacklist page lists b.
            a.Dispose();
            a = new HeadlessClient(server: server);
            await a.LoginUntil("寻友甲", E_UItype.Home);
            // The home's opening has to be finished before Open presses a button on it.
            await a.StepUntil(() => a.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home again");
            await Open(a);
            await a.Press(Tabs + "_Button_BlackList");
            await a.StepUntil(() => a.Read(() => Screen(a)!.OtherPages!.ShownBlackRows.Select(r => r.m_FriendPlayerID).SequenceEqual([bId])), "b on a's blacklist");
            Assert.Equal("1/50", Text(a, Panel + "_BlackListContent/BlackList_Bg_Top/_BlackList_Count_Conent"));

            // The blacklisted row's menu shows b's card over the screen.
            await Press(a, () => Row(Screen(a)!.OtherPages!.ShownBlackRows, bId)!.Node, "b's blacklist row");
            await a.Press(Panel + "_BlackInfoSelect/_Content/selectInfo/_ViewDetail");
            await a.StepUntil(() => a.Opened.Contains(E_UItype.Information), "b's card");
            // The card's panel being open does not say whose it is, so the selected player's id is
            // checked too.
            Assert.Equal(bId, a.Read(static () => Friends.m_FriendSelectItemID));
        }
        finally { a.Dispose(); }
    }

    [Fact]
    public async Task AFriendsCardFromTheMenuFilmsOneDollTheCardsAndBackShowsTheListsDollAgain()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var b = await HomeLogin.LogIn(server, "名片友乙");
        long aId;
        // This login serves to learn a's id and ends at once, so the friendship is made on the
        // server while a is offline and reaches a with its next login.
        using (var first = await HomeLogin.LogIn(server, "名片友甲")) aId = IdOf(first);
        server.World.Friends.MakeFriends(aId, IdOf(b));
        using var a = new HeadlessClient(server: server);
        await a.LoginUntil("名片友甲", E_UItype.Home);
        await a.StepUntil(() => a.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home");
        await Open(a);
        await a.StepUntil(() => a.Read(() => Screen(a)!.ListPage!.FriendDoll?.CharacterObject is { ActiveInHierarchy: true }), "b's doll on the list");
        // Holds the doll's node itself, so that the same object can be checked while the card
        // hides it and again after Back.
        var listDoll = a.Read(() => Screen(a)!.ListPage!.FriendDoll!.CharacterObject!);

        await a.Press(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn");
        await a.Press(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_ShowDetail");
        await a.StepUntil(() => a.Read(() => UIInformationPanel.m_AllDoll?.CharacterObject is { ActiveInHierarchy: true }), "b's doll on the card");
        // Runs in one Read so that the current runtime is a's and the scene does not step between
        // the checks. Read wants a result, hence the unused zero.
        a.Read(() =>
        {
            // A renderer is filmed when the bit for its layer is set in the camera's mask: layer
            // 3, for instance, tests 1 << 3, which is 8. One doll may have several skinned
            // renderers, so each is traced to its root and duplicates are dropped before
            // comparing.
            var camera = UIInformationPanel.m_Tran_Camera!.GetComponent<Engine.Rendering.Camera>()!;
            // Every doll on show in the layers the card's camera films is the card's own.
            var filmed = Engine.Rendering.RenderWorld.Of(Engine.Runtime.Current).Renderers
                .OfType<Engine.Rendering.SkinnedMeshRenderer>()
                .Where(r => r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.Node.Layer)) != 0)
                .Select(r => DollRoot(r.Node)).Distinct().ToList();
            Assert.Equal([UIInformationPanel.m_AllDoll!.CharacterObject!], filmed);
            Assert.False(listDoll.ActiveInHierarchy);
            return 0;
        });

        await a.Press(HeadlessClient.PanelRoot + "InformationPanel(Clone)/_Button_Back");
        await a.StepUntil(() => a.Read(() => listDoll.ActiveInHierarchy), "the list's doll back");
    }

    /// <summary>
    /// Climbs until the parent carries a Camera or there is no parent. For a chain of camera,
    /// FriendModel, body and mesh, starting at the mesh gives FriendModel; without a camera above,
    /// it gives the topmost node.
    /// </summary>
    private static Node DollRoot(Node n)
    {
        while (n.Parent is { } p && p.GetComponent<Engine.Rendering.Camera>() is null) n = p;
        return n;
    }

    [Fact]
    public async Task AnEmptyFriendListAndASearchThatFindsNobodySaySoAndTheRefreshStays()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await HomeLogin.LogIn(server, "独行者");
        const string ListEmpty = Panel + "_FriendListContent/_Text_Empty", QueryEmpty = Panel + "_FriendQueryContent/NewFriendRecommend/_Text_Empty";
        const string Refresh = Panel + "_FriendQueryContent/NewFriendRecommend/_Button_Refresh";
        await Open(c);
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(ListEmpty)), "the empty list's text");
        // The account has no friends, so the list must explain itself instead of staying blank.
        Assert.Equal(FriendListContent.NoFriendsText, c.Read(() => c.Driver.TextOf(ListEmpty)));

        await c.Press(Tabs + "_Button_Query");
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(Panel + "_FriendQueryContent/SearchFriend")), "the query page");
        await c.Press(Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField");
        c.Driver.Type("查无此人");
        await c.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
        // Visibility alone would not do, as the same text node can show another message on this
        // page; the wording has to be the search's.
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(QueryEmpty) && c.Driver.TextOf(QueryEmpty) == FriendOtherContent.NoSearchResultText), "the search's empty text");
        Assert.Empty(c.Read(() => Screen(c)!.OtherPages!.ShownRecommendRows.ToList()));
        Assert.True(c.Read(() => c.Driver.IsReachable(Refresh)), "换一批 stays");

        // Clearing the search goes back to the recommendations: the search's text goes with it.
        await c.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_DelectContent");
        // Two outcomes are accepted: the text is hidden, or it stays visible with a different
        // message, which depends on whether there is anyone to recommend.
        await c.StepUntil(() => c.Read(() => !c.Driver.IsVisible(QueryEmpty) || c.Driver.TextOf(QueryEmpty) != FriendOtherContent.NoSearchResultText), "the search's text gone");
    }

    [Fact]
    public async Task TheWaitRoomsFriendButtonOpensTheScreenOverTheRoomAndBackReturnsToIt()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await Rooms.RoomPlayers.LogIn(server, "房友甲", "阿房友");
        using (a)
        {
            await Rooms.RoomPlayers.Host(a);
            await a.Press(Rooms.RoomPlayers.Room + "Right/_Button_Function");
            await a.Press(Rooms.RoomPlayers.Room + "Right/ImageBG/_Button_Friends");
            // Both the panel and the room's own flag are awaited, since the room has to know that
            // another panel lies over it.
            await a.StepUntil(() => Screen(a) is not null && a.Read(() => UIWaitRoomPanel.IsOpenOtherPanel), "the friend screen over the room");
            // Opening the friend screen from the room reports function 3 to the server, and coming
            // back reports 0, as checked below.
            Assert.Contains(a.SentSoFar(), f => f.Id == MessageID.C2SSyncOpenFunction && C2SSyncOpenFunction.Parser.ParseFrom(f.Body).Function == 3);

            await a.Press(Panel + "Top/_Top_Back_Btn");
            await a.StepUntil(() => !a.Read(() => UIWaitRoomPanel.IsOpenOtherPanel) && Screen(a) is null, "back in the room");
            Assert.True(a.Read(() => UIWaitRoomPanel.Instance!.IsShow && UIWaitRoomPanel.IsLobbyFunction));
            // The opening sent a message with this id too, so the last one is taken as the report
            // of the return.
            Assert.Equal(0, C2SSyncOpenFunction.Parser.ParseFrom(a.SentSoFar().Last(f => f.Id == MessageID.C2SSyncOpenFunction).Body).Function);
            // Pressing a button of the room shows that it takes clicks again and is not just
            // visible.
            await a.Press(Rooms.RoomPlayers.Room + "LeftTop/_Button_Watch");
            Assert.True(Rooms.RoomPlayers.Active(a, "LeftTop/WatchBattle"));
        }
    }
}
