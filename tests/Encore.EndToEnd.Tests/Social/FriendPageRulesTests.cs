/*
 * Checks the friend screen's rules by pushing chosen frames from the server and comparing the
 * rows, labels and sent requests that follow. InitializeAsync logs one client in and leaves the
 * friend screen open, so each test begins on that screen with its own server and client. Push
 * changes the client's lists and waits until they are read, while Mark and Since cut out the
 * requests a press caused. Many checks call page methods or read the static friend state directly,
 * always through Read or Do.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>
/// One whole client on the friend screen, its lists fed by frames the server pushes: the order of rows, the buttons
/// of each page's row and what they send, the send and collect looks, the tabs, the recommendations' batches and
/// cooldowns, the search's checks and the row menus.
/// </summary>
public sealed class FriendPageRulesTests : IAsyncLifetime
{
    private const string Panel = FriendScreenTests.Panel;
    /// <summary>
    /// Frames are recorded because the tests judge the buttons by the requests they send. xUnit
    /// makes a new instance of the class for each test, so this server isn't shared.
    /// </summary>
    private readonly LocalGameServer _server = new(recordFrames: true);
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body, so the tests can treat
    /// it as never null.
    /// </summary>
    private HeadlessClient _c = null!;
    /// <summary>
    /// The client's own player id, needed to search for oneself and to put oneself among search
    /// results.
    /// </summary>
    private long _self;

    public async ValueTask InitializeAsync()
    {
        _server.Start();
        // Two others the server can recommend, so applying to every recommendation has someone to reach.
        foreach (var name in new[] { "路人一", "路人二" }) _server.World.TryCreatePlayer(_server.World.AccountFor(name), name, PlayerSex.Boy, 101, out _);
        // The login comes after the server's start and after the two extra players exist, so they
        // are available by the time the client asks for recommendations.
        _c = await HomeLogin.LogIn(_server, "规则甲");
        _self = _c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        await FriendScreenTests.Open(_c);
    }

    public ValueTask DisposeAsync()
    {
        // The client goes first, so that it isn't left running against a server that has already
        // stopped.
        _c.Dispose();
        _server.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Looked up anew on each use and assumed to be there, which holds once InitializeAsync has
    /// opened the screen. Use it inside Read or Do.
    /// </summary>
    private UIFriendPanel Screen => FriendScreenTests.Screen(_c)!;

    /// <summary>
    /// A log-out time of 0 means the player is online; other values are seconds on the scale that
    /// Now returns. The name is built from the id, so players differ as long as their ids do.
    /// </summary>
    private static FriendBase Player(long id, long logOut = 0) => new() { PlayerId = id, Name = "玩家" + id, Level = 3, Sex = PlayerSex.Girl, LogOutTime = logOut };

    /// <summary>Pushes a frame and steps until the client has read it.</summary>
    private async Task Push(MessageID id, Google.Protobuf.IMessage body, Func<bool> arrived)
    {
        _server.Push(id, body);
        await _c.StepUntil(arrived, id.ToString());
    }

    /// <summary>How many frames the client has sent so far; <see cref="Since"/> lists the requests after such a mark.</summary>
    private int Mark() => _c.SentSoFar().Count;

    /// <summary>
    /// Skips the frames counted by the mark, then leaves out heartbeats and avatar requests, which
    /// would otherwise mix with the requests that a press caused.
    /// </summary>
    private List<ServerFrame> Since(int mark) => _c.SentSoFar().Skip(mark).Where(f => f.Id is not (MessageID.C2SHeartBeat or MessageID.C2SGetPlayerAvatar)).ToList();

    /// <summary>
    /// Seconds since 1970-01-01 08:00, which is the Unix epoch as a clock at UTC+8 shows it. It
    /// reads the client's clock, so "a minute ago" in a pushed frame is a minute ago for the
    /// client.
    /// </summary>
    private long Now => _c.Read(static () => (long)(PublicTools.CurrentTime() - new DateTime(1970, 1, 1, 8, 0, 0)).TotalSeconds);

    [Fact]
    public async Task TheListShowsOnlineFriendsFirstThenTheMostRecentlyGoneAndTheCountAgainstTheCap()
    {
        Assert.Equal("0/50", _c.Driver.TextOf(Panel + "_FriendListContent/Friend_Bg_Top/_Friend_Number"));
        // With nobody selected the menu button opens nothing.
        await _c.Press(Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn");
        Assert.False(_c.Read(() => _c.Driver.Find(Panel + "_FriendListContent/FriendOperateMenu/_MenuItems").ActiveSelf));

        // Read once, so the log-out times differ by exact amounts: player 11 left two hours ago
        // and 13 one minute ago, while 12 and 14 are online. They are listed out of order on
        // purpose of the sorting check, and 14 already got today's gift.
        long now = Now;
        var friends = new S2CFriendList
        {
            FriendVitInfos =
            {
                new FriendVit { FriendBaseInfo = Player(11, now - 7200) }, new FriendVit { FriendBaseInfo = Player(12, 0) },
                new FriendVit { FriendBaseInfo = Player(13, now - 60) }, new FriendVit { FriendBaseInfo = Player(14, 0), VType = VitType.Sended },
            },
        };
        await Push(MessageID.S2CFriendList, friends, () => _c.Read(() => Friends.m_FriendListDic?.Count == 4));
        // Leaves the list and comes back, with the recommendations awaited in between, before the
        // four rows are expected on the list page.
        await _c.Press(Panel + "Right/SubTag/_Button_Query");
        await _c.StepUntil(() => _c.Read(() => Friends.m_RecommendFriendList is not null), "the recommendations");
        await _c.Press(Panel + "Right/SubTag/_Button_FriendList");
        await _c.StepUntil(() => _c.Read(() => Screen.ListPage!.ShownRows.Count()) == 4, "the four rows");

        // The online players 12 and 14 come first in the order they were sent, then 13, gone for
        // 60 seconds, then 11, gone for 7200.
        Assert.Equal([12L, 14, 13, 11], _c.Read(() => Screen.ListPage!.ShownRows.Select(r => r.m_FriendPlayerID).ToList()));
        Assert.Equal("4/50", _c.Driver.TextOf(Panel + "_FriendListContent/Friend_Bg_Top/_Friend_Number"));
        // The send looks: white and pressable while nothing was sent today, grey "已赠送" once it was.
        var looks = _c.Read(() => Screen.ListPage!.ShownRows.Select(r => (r.Node.Find("_Button_SendGift/_Text")!.GetComponent<Text>()!.Content,
            r.Node.Find("_Button_SendGift/_Image")!.GetComponent<ButtonPointer>()!.interActable)).ToList());
        // The looks follow the row order 12, 14, 13, 11, so the single greyed button in second
        // place belongs to player 14.
        Assert.Equal([("赠送体力", true), ("已赠送", false), ("赠送体力", true), ("赠送体力", true)], looks);
        // Nobody was clicked: showing the list selects its first row, here player 12.
        Assert.Equal(12, _c.Read(static () => Friends.m_FriendSelectItemID));
    }

    /// <summary>
    /// Each case names a page, the buttons its row may show, and the requests those buttons send.
    /// Buttons and requests must be in the same order, since the test presses them in turn and
    /// compares the requests as a sequence.
    /// </summary>
    public static TheoryData<FriendSubtype, string[], MessageID[]> RowButtons => new()
    {
        { FriendSubtype.FriendList, ["_Button_SendGift"], [MessageID.C2SVitFriend] },
        { FriendSubtype.FriendQuery, ["_Button_Apply"], [MessageID.C2SAddFriend] },
        { FriendSubtype.FriendApply, ["_Button_Accept", "_Button_Refuse"], [MessageID.C2SAgreeFriend, MessageID.C2SDisAgreeFriend] },
        { FriendSubtype.BlackList, ["_Button_Delete"], [MessageID.C2SRemoveLahey] },
        { FriendSubtype.VitList, ["_Button_GetGift"], [MessageID.C2SGetVits] },
    };

    [Theory]
    [MemberData(nameof(RowButtons))]
    public async Task ARowShowsOnlyItsPagesButtonsAndEachSendsTheRowsPlayer(FriendSubtype kind, string[] shown, MessageID[] sends)
    {
        // The full set of a row's buttons. Both sides of the visibility check filter this array,
        // so they share its order, and a button that should be hidden but isn't makes them differ.
        string[] all = ["_Button_SendGift", "_Button_GetGift", "_Button_Apply", "_Button_Accept", "_Button_Refuse", "_Button_Delete"];
        // A gift row on the overlay, every other kind on the query grid, filled as its page fills it.
        await _c.Press(Panel + "_FriendListContent/_Button_GetVit");
        // Builds one row by hand from the screen's template, so that each kind is tried under the
        // same conditions without filling its page. The copy is switched on before it is filled
        // and then moved to the content's origin, where it can be pressed.
        var row = _c.Read(() =>
        {
            var template = _c.Driver.Find(Panel + UIFriendPanel.RowTemplate);
            var copy = Engine.Nodes.Node.Instantiate(template, _c.Driver.Find(Panel + "_GetVitPanel/_ScrollView_GetVit/_Content"), keepWorld: false);
            copy.SetActive(true);
            var item = copy.GetComponent<FriendItem>()!;
            item.InitVitListItem(new FriendVit { FriendBaseInfo = Player(77), VType = VitType.GetStatus }, kind);
            copy.LocalPosition = Vector3.Zero;
            return item;
        });
        _c.Rt.Step(2);
        Assert.Equal(all.Where(shown.Contains), _c.Read(() => all.Where(b => row.Node.Find(b)!.ActiveSelf).ToList()));
        int mark = Mark();
        // On the two gift buttons the part that takes the press is the _Image child, so the path
        // is extended for them; the others are pressed on their own node.
        foreach (var button in shown)
            await FriendScreenTests.Press(_c, () => row.Node.Find(button is "_Button_SendGift" or "_Button_GetGift" ? button + "/_Image" : button)!, button);
        // Other requests a press may cause are filtered out, but not repeats: a button that sent
        // its request twice would make the sequences differ.
        var frames = Since(mark).Where(f => sends.Contains(f.Id)).ToList();
        Assert.Equal(sends, frames.Select(f => f.Id));
        Assert.All(frames, f => Assert.Contains("77", string.Join(",", Ids(f))));
    }

    /// <summary>
    /// The requests are separate message types with a PlayerIds field each, so the frame's id has
    /// to choose the parser. An id not listed gives no players, which makes the check for player 77
    /// fail rather than pass unnoticed.
    /// </summary>
    private static IEnumerable<long> Ids(ServerFrame f) => f.Id switch
    {
        MessageID.C2SVitFriend => C2SVitFriend.Parser.ParseFrom(f.Body).PlayerIds,
        MessageID.C2SAddFriend => C2SAddFriend.Parser.ParseFrom(f.Body).PlayerIds,
        MessageID.C2SAgreeFriend => C2SAgreeFriend.Parser.ParseFrom(f.Body).PlayerIds,
        MessageID.C2SDisAgreeFriend => C2SDisAgreeFriend.Parser.ParseFrom(f.Body).PlayerIds,
        MessageID.C2SRemoveLahey => C2SRemoveLahey.Parser.ParseFrom(f.Body).PlayerIds,
        MessageID.C2SGetVits => C2SGetVits.Parser.ParseFrom(f.Body).PlayerIds,
        _ => [],
    };

    [Fact]
    public async Task TheQueryPageShowsTenRecommendationsSortedRotatesBatchesAndCoolsItsButtonsDown()
    {
        int mark = Mark();
        await _c.Press(Panel + "Right/SubTag/_Button_Query");
        await _c.StepUntil(() => _c.Read(() => _c.Driver.Find(Panel + "_FriendQueryContent").ActiveSelf), "the query page");
        await _c.Press(Panel + "Right/SubTag/_Button_Query");
        // Two presses but one request: pressing the tab of the page that is already open must not
        // ask the server again.
        Assert.Single(Since(mark), f => f.Id == MessageID.C2SFindFriendList);

        // 25 players: the first ten in the server's order, then online first and the most recently gone next.
        long now = Now;
        var found = new S2CFindFriendList();
        // Every third player, counting from 100, is online. For the others the last digit sets the
        // age: 108 left 2000 seconds ago, 107 3000 and 101 9000, so a higher digit means gone more
        // recently.
        for (int i = 0; i < 25; i++) found.FriendBaseInfos.Add(Player(100 + i, i % 3 == 0 ? 0 : now - 1000 * (10 - i % 10)));
        // The list length is checked along with the ten rows, so that the wait can't end on an
        // earlier list.
        await Push(MessageID.S2CFindFriendList, found, () => _c.Read(() => Screen.OtherPages!.ShownRecommendRows.Count() == 10 && Friends.m_RecommendFriendList!.Count == 25));
        var shown = _c.Read(() => Screen.OtherPages!.ShownRecommendRows.Select(r => r.m_FriendPlayerID).ToList());
        // Only players 100 to 109 take part, as the batch is cut before it is sorted: the online
        // 100, 103, 106 and 109, then 108 down to 101 by time gone. Had all 25 been sorted first,
        // 112 would be among the ten.
        Assert.Equal([100L, 103, 106, 109, 108, 107, 105, 104, 102, 101], shown);

        // Batches rotate by ten: with 23 players the second batch is players 11 to 20.
        found.FriendBaseInfos.RemoveAt(24);
        // Removing from the end keeps the remaining indexes valid and leaves players 100 to 122.
        found.FriendBaseInfos.RemoveAt(23);
        await Push(MessageID.S2CFindFriendList, found, () => _c.Read(() => Friends.m_RecommendFriendList!.Count == 23));
        _c.Do(() => Screen.OtherPages!.ChangeBatchRecommend());
        // Both sides are sorted by id, because this check is about which ten players make up the
        // batch and not about their order on the page.
        Assert.Equal(Enumerable.Range(110, 10).Select(i => (long)i).Order(), _c.Read(() => Screen.OtherPages!.ShownRecommendRows.Select(r => r.m_FriendPlayerID).Order().ToList()));

        // Refresh and apply-to-all each answer once within three seconds, then tip.
        mark = Mark();
        await _c.Press(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_Refresh");
        await _c.Press(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_Refresh");
        await _c.StepUntil(() => _c.LastTip == FriendOtherContent.RefreshTooFastTip, "the refresh tip");
        await _c.Press(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_RequestAll");
        await _c.Press(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_RequestAll");
        await _c.StepUntil(() => _c.LastTip == FriendOtherContent.AppliedAllTip, "the apply-all tip");
        // The four presses give three requests. The first refresh asks for a list, the first
        // apply-to-all sends the applications, and another list request follows it; the two
        // repeated presses add only their tips.
        Assert.Equal([MessageID.C2SFindFriendList, MessageID.C2SAddFriend, MessageID.C2SFindFriendList],
            Since(mark).Select(f => f.Id).Where(i => i is MessageID.C2SFindFriendList or MessageID.C2SAddFriend));
        // Lets the cooldown run out, after which a single press must again send exactly one
        // request.
        _c.Rt.Step(200);
        mark = Mark();
        await _c.Press(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_Refresh");
        Assert.Equal([MessageID.C2SFindFriendList], Since(mark).Select(f => f.Id).Where(i => i == MessageID.C2SFindFriendList));
    }

    [Fact]
    public async Task TheSearchRefusesTheOwnNumberBeforeAnEmptyFieldAndSendsOtherTextAsTyped()
    {
        await _c.Press(Panel + "Right/SubTag/_Button_Query");
        await _c.StepUntil(() => _c.Read(() => _c.Driver.Find(Panel + "_FriendQueryContent").ActiveSelf), "the query page");
        // The page's own recommendations answer first: arriving after the search, it would show "换一批" again.
        await _c.StepUntil(() => _c.Read(static () => Friends.m_RecommendFriendList is not null), "the query page's recommendations");
        string field = Panel + "_FriendQueryContent/SearchFriend/TextField/_InputField";
        int mark = Mark();
        // The two tips differ, so the second wait can't be satisfied by the tip left over from the
        // first search.
        foreach (var (typed, tip) in new[] { (_self.ToString(System.Globalization.CultureInfo.InvariantCulture), FriendOtherContent.SearchSelfTip), ("", FriendOtherContent.SearchEmptyTip) })
        {
            // Setting the content replaces what the field held before, so each search starts from
            // exactly this text; typing would need the old text cleared first.
            _c.Do(() => _c.Driver.Find(field).GetComponent<InputField>()!.Content = typed);
            await _c.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
            await _c.StepUntil(() => _c.LastTip == tip, tip);
        }
        // Checked after both refusals, so it covers the own number as well as the empty field:
        // neither may reach the server.
        Assert.DoesNotContain(Since(mark), f => f.Id == MessageID.C2SSearchFriends);
        _c.Do(() => _c.Driver.Find(field).GetComponent<InputField>()!.Content = " 甲 ");
        await _c.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
        var search = _c.SentSoFar().Last(f => f.Id == MessageID.C2SSearchFriends);
        // The spaces around the character must survive, so a trim on the client side would fail
        // here.
        Assert.Equal(" 甲 ", C2SSearchFriends.Parser.ParseFrom(search.Body).Context);
        // A sent search takes "换一批" off the page; the answer decides whether it comes back. Nobody's name holds " 甲 ":
        // once that answer is in, the page says so and the button is back. A search that finds the two others keeps it off.
        bool Refresh() => _c.Read(() => _c.Driver.Find(Panel + "_FriendQueryContent/NewFriendRecommend/_Button_Refresh").ActiveSelf);
        await _c.StepUntil(() => _c.Read(static () => Friends.m_FindFriendList is { Count: 0 }) && Refresh(), "the empty answer, with 换一批 back");
        _c.Do(() => _c.Driver.Find(field).GetComponent<InputField>()!.Content = "路人");
        await _c.Press(Panel + "_FriendQueryContent/SearchFriend/_Button_Search");
        // The two are the players created in InitializeAsync, whose names both begin with the
        // searched text.
        await _c.StepUntil(() => _c.Read(() => Friends.m_FindFriendList is { Count: 2 } && Screen.OtherPages!.ShownRecommendRows.Count() == 2), "the two found");
        Assert.False(Refresh());

        // A search result opens the menu beside its row: 100 to the left and 60 below.
        await Push(MessageID.S2CSearchFriends, new S2CSearchFriends { FriendBaseInfos = { Player(501), Player(_self) } },
            () => _c.Read(() => Screen.OtherPages!.ShownRecommendRows.Any(r => r.m_FriendPlayerID == 501)));
        // Row 501 is picked by id and not by place, since the pushed answer also holds the
        // client's own player.
        var row = _c.Read(() => Screen.OtherPages!.ShownRecommendRows.First(r => r.m_FriendPlayerID == 501));
        // The click goes to the centre of the name, a spot on the row itself and away from its
        // buttons.
        _c.Do(() => _c.Driver.ClickAt(_c.Driver.CenterOf(row.Node.Find("_Name")!)));
        Assert.True(_c.Read(() => _c.Driver.Find(Panel + "_InfoSelect").ActiveSelf));
        Assert.Equal(501, _c.Read(static () => Friends.m_FriendSelectItemID));
        // Measured in the panel's own units (the screen tree is scaled to the window).
        var (menu, at, scale) = _c.Read(() => (_c.Driver.Find(Panel + "_InfoSelect/_Content").Position, row.Node.Position, _c.Driver.Find(Panel.TrimEnd('/')).LossyScale.X));
        // Dividing by the panel's scale makes the result independent of the window: at a scale of
        // 0.5, a gap of 50 on screen is 100 in panel units. One unit of rounding is allowed.
        Assert.Equal(-100, (menu.X - at.X) / scale, 1f);
        Assert.Equal(-60, (menu.Y - at.Y) / scale, 1f);
        await _c.Press(Panel + "_InfoSelect/_Blocking");
        Assert.False(_c.Read(() => _c.Driver.Find(Panel + "_InfoSelect").ActiveSelf));
    }

    [Fact]
    public async Task ALostConnectionOnTheListDropsTheDollAndTheOpeningDataButKeepsTheNetworkBox()
    {
        // The avatar is sent before the friend list, so that the look of player 31 is already
        // stored when the list selects its first row and a doll is wanted.
        await Push(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = new PlayerAvatar { PlayerId = 31, Sex = (int)PlayerSex.Boy } },
            () => _c.Read(static () => Friends.m_FriendModelDic.ContainsKey(31)));
        await Push(MessageID.S2CFriendList, new S2CFriendList { FriendVitInfos = { new FriendVit { FriendBaseInfo = Player(31) } } }, () => _c.Read(() => Friends.m_FriendListDic?.Count == 1));
        _c.Do(() => Screen.ShowFriendPage(FriendSubtype.FriendList));
        await _c.StepUntil(() => _c.Read(() => Screen.ListPage!.FriendDoll is not null), "the friend's doll");

        // Reports the failure inside the client while the server keeps running, so what follows is
        // the client's own handling of a lost connection.
        _c.Do(static () => NetWorkManager.Instance!.NetError());
        _c.Rt.Step(2);
        Assert.Null(_c.Read(() => Screen.ListPage!.FriendDoll));
        Assert.False(_c.Read(static () => Friends.m_HasGetFriendBaseInfo));
        // The box has to outlive the clearing of the screen, or the player would not learn that
        // the connection was lost.
        Assert.NotNull(_c.BoxText);
    }

    [Fact]
    public async Task ARedrawnBlacklistStaysOnItsPageAndFallsBackToTheLastWhenItShrinks()
    {
        var blocked = new S2CBlackFriendList();
        for (int i = 0; i < 20; i++) blocked.FriendBaseInfos.Add(Player(300 + i));
        await Push(MessageID.S2CBlackFriendList, blocked, () => _c.Read(() => Friends.m_BlackListDic?.Count == 20));
        await _c.Press(Panel + "Right/SubTag/_Button_BlackList");
        await _c.StepUntil(() => _c.Read(() => Screen.OtherPages!.ShownBlackRows.Count()) == 20, "the blacklist");
        Assert.Equal("20/50", _c.Driver.TextOf(Panel + "_BlackListContent/BlackList_Bg_Top/_BlackList_Count_Conent"));
        // The scroll component is kept for the whole test, as each redraw must act on this same
        // one. Its CurrentPage counts from 0, so one press on Next gives 1.
        var pages = _c.Read(() => _c.Driver.Find(Panel + "_BlackListContent/_ScrollView_Black").GetComponent<UIItemScroll>()!);
        await _c.Press(Panel + "_BlackListContent/_ScrollView_Black_Next");
        Assert.Equal(1, _c.Read(() => pages.CurrentPage));

        await Push(MessageID.S2CRemoveLahey, new S2CRemoveLahey { FriendBaseInfo = Player(300) }, () => _c.Read(() => Screen.OtherPages!.ShownBlackRows.Count()) == 19);
        // With 19 rows the second page still has content, so the redraw must not throw the player
        // back to the first.
        Assert.Equal((1, "19/50"), (_c.Read(() => pages.CurrentPage), _c.Driver.TextOf(Panel + "_BlackListContent/BlackList_Bg_Top/_BlackList_Count_Conent")));
        // Removes players 301 to 307 one by one and waits for each redraw, taking the list from 19
        // rows to 12.
        for (int i = 1; i < 8; i++)
        {
            int left = 19 - i;
            await Push(MessageID.S2CRemoveLahey, new S2CRemoveLahey { FriendBaseInfo = Player(300 + i) }, () => _c.Read(() => Screen.OtherPages!.ShownBlackRows.Count()) == left);
        }
        // Twelve rows no longer reach a second page, so page 1 has gone and the view falls back to
        // page 0.
        Assert.Equal(0, _c.Read(() => pages.CurrentPage));
    }

    [Fact]
    public async Task OnlyTheLatestSelectionsDollStaysWhenAnEarlierBuildFinishesLater()
    {
        _c.Do(() =>
        {
            var page = Screen.ListPage!;
            // Both builds start within one Do and neither is awaited, so the second selection is
            // made without waiting for the first doll to be finished.
            _ = page.ShowFriendModel(new PlayerAvatar { PlayerId = 41, Sex = (int)PlayerSex.Boy });
            _ = page.ShowFriendModel(new PlayerAvatar { PlayerId = 42, Sex = (int)PlayerSex.Girl });
        });
        // The pattern accepts a missing wait mask as well as a hidden one; only a mask that is
        // showing keeps the test waiting.
        await _c.StepUntil(() => _c.Read(() => Screen.ListPage!.FriendDoll is not null && UIManager.Instance!.WaitUIMask is not { WaitUIShow: true }), "a doll");
        // Leaves time for the earlier build to finish late, the case in which it could replace the
        // newer doll or stand beside it.
        _c.Rt.Step(60);
        Assert.Equal(PlayerSex.Girl, _c.Read(() => Screen.ListPage!.FriendDoll!.Sex));
        // Destroyed nodes are left out of the count, so a doll that was replaced doesn't matter,
        // but a second living one does.
        Assert.Single(_c.Read(() => _c.Driver.Find(Panel + "_ModelCamera").Children.Where(n => n.Name == "FriendModel" && !n.IsDestroyed).ToList()));
    }
}
