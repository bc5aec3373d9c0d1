/*
 * Exercises the static friend state through the real network listener: a test builds a frame,
 * appends it, and checks the lists, red notices and events straight away, without stepping frames.
 * The friend state, the login state and the network services are all static, so they are reset
 * before each test and again in Dispose. Two kinds of notice are followed throughout: the friend
 * screen's own list of lit entries, and the single dot on the home screen kept by the login state.
 * Many tests check the two separately, because some messages light the first and leave the second
 * alone.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Friends = protocol.ProtoclFriend.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The friend state's handlers fed frames straight into the listener, over a small table of caps.</summary>
public sealed class FriendStateTests : IDisposable
{
    private const long Self = 7;
    /// <summary>
    /// Written into table row 304 below, so the gift cases can be built around reaching exactly
    /// three collected gifts.
    /// </summary>
    private const int CollectCap = 3;
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly RecordingNetUi _ui;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly List<MessageID> _events = new();
    /// <summary>
    /// Count how often a notice change was announced, which can differ from how many notices are
    /// lit. Tests set them back to 0 after their preparation.
    /// </summary>
    private int _redEvents, _homeEvents;

    /// <summary>
    /// Static state is cleared first, then the recording interface and the tables are installed, so
    /// that the manager and its handlers find them from the start. The event subscriptions come
    /// last.
    /// </summary>
    public FriendStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        Friends.ResetForTests();
        _ui = RecordingNetUi.Install();
        // The cap on the blacklist, set to two so that a test can fill it with two players.
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 302, value = ["2"] });
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 304, value = [CollectCap.ToString()] });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 96, text = "黑名单已满" });
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        Login.PlayerInfo.PlayerId = Self;
        Friends.OnBattleEvent += (id, _) => _events.Add(id);
        Friends.RefreshFriendRedNoticeEvent += () => _redEvents++;
        Login.RedNoticeEvent += () => _homeEvents++;
    }

    /// <summary>
    /// The manager goes first, while the services it uses still exist; the static state is cleared
    /// next and the runtime last.
    /// </summary>
    public void Dispose()
    {
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        Friends.ResetForTests();
        Login.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// Handling happens within Append, so callers may assert on the next line. A non-zero error
    /// code makes the frame a refused answer, whatever body it carries.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    private static FriendBase Base(long id, int level = 1) => new() { PlayerId = id, Name = "p" + id, Level = level };

    private static FriendVit Vit(long id, VitType type = VitType.NoneVitType) => new() { FriendBaseInfo = Base(id), VType = type };

    /// <summary>
    /// Replaces the whole friend list. Called without ids it still matters: the list then exists
    /// and is empty, where before any answer it is null.
    /// </summary>
    private void FriendsAre(params long[] ids) => Receive(MessageID.S2CFriendList, new S2CFriendList { FriendVitInfos = { ids.Select(i => Vit(i)) } });

    private void BlackListIs(params long[] ids) => Receive(MessageID.S2CBlackFriendList, new S2CBlackFriendList { FriendBaseInfos = { ids.Select(i => Base(i)) } });

    /// <summary>
    /// The live list and not a copy, so tests light or clear notices by changing it directly.
    /// </summary>
    private static List<int> Red => Friends.m_RedList;

    [Fact]
    public void RecommendationsDropThePlayerAndFriendsAndOnlyAnEmptyAnswerTipsWhileSearchResultsStayWhole()
    {
        FriendsAre(20);

        // Of the four candidates the player and friend 20 are filtered out, leaving 30 and 31.
        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList { FriendBaseInfos = { Base(30), Base(Self), Base(20), Base(31) } });
        Assert.Equal([30, 31], Friends.m_RecommendFriendList!.Select(b => b.PlayerId));

        // The filter empties this answer, but the server did send candidates, so no tip appears.
        // The tip is tied to an answer that arrives empty, as the next one does.
        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList { FriendBaseInfos = { Base(Self), Base(20) } });
        Assert.Empty(Friends.m_RecommendFriendList!);
        Assert.Empty(_ui.Tips);

        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList());
        Assert.Equal([ProtoclFriend.NoRecommendTip], _ui.Tips);

        BlackListIs(40);
        // Search results are not filtered: the player, a friend and a blacklisted player all stay.
        Receive(MessageID.S2CSearchFriends, new S2CSearchFriends { FriendBaseInfos = { Base(Self), Base(20), Base(40) } });
        Assert.Equal([Self, 20, 40], Friends.m_FindFriendList!.Select(b => b.PlayerId));
        Assert.Equal([MessageID.S2CFindFriendList, MessageID.S2CFindFriendList, MessageID.S2CFindFriendList, MessageID.S2CSearchFriends], _events);
    }

    [Fact]
    public void AnApplicationPushLightsTheApplicationsAndTheHomeDotOnceAndTheOwnIdOnlyConfirms()
    {
        FriendsAre(20);

        // A push with the player's own id only confirms that the request went out: it gives a tip
        // and does not create the list of applications.
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(Self) });
        Assert.Equal([ProtoclFriend.ApplySentTip], _ui.Tips);
        Assert.Null(Friends.m_ApplyListDic);

        // Someone who is already a friend cannot apply, so the list stays null.
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(20) });
        Assert.Null(Friends.m_ApplyListDic);

        // The second push for 30 and the one without a body add nothing, hence one key, one notice
        // and one home dot. The event still fires for all five pushes of this test.
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(30) });
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(30) });
        Receive(MessageID.S2CAddFriend, new S2CAddFriend());
        Assert.Equal([30], Friends.m_ApplyListDic!.Keys);
        Assert.Equal([(int)FriendRedType.eApplyList], Red);
        Assert.Equal((1, 1), (_redEvents, _homeEvents));
        Assert.Contains(ProtoclFriend.HomeRedNotice, Login.RedNotice);
        Assert.Equal(5, _events.Count(e => e == MessageID.S2CAddFriend));
    }

    /// <summary>
    /// Without applicants nothing is lit, and a notice that was already lit is neither announced
    /// again nor put out. Unlike a push, a list that was asked for never touches the home dot.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, false, 1)]
    [InlineData(3, true, 0)]
    public void AnApplicationListLightsItsNoticeAtMostOnceAndNeverTheHomeDot(int applicants, bool litBefore, int redEvents)
    {
        if (litBefore) Red.Add((int)FriendRedType.eApplyList);

        Receive(MessageID.S2CApplyFriendList, new S2CApplyFriendList { FriendBaseInfos = { Enumerable.Range(30, applicants).Select(i => Base(i)) } });

        Assert.Equal(applicants, Friends.m_ApplyListDic!.Count);
        Assert.Equal(redEvents, _redEvents);
        Assert.Equal(applicants > 0 || litBefore, Red.Contains((int)FriendRedType.eApplyList));
        Assert.Equal(0, _homeEvents);
    }

    /// <summary>
    /// The collected count grows while the list is read, and a waiting gift lights the notice only
    /// if the count is still below the cap of 3 at that point. A waiting gift in first place is met
    /// at count 0 and lights it; the same gift after three collected ones is met at 3 and does not.
    /// </summary>
    public static TheoryData<string, VitType[], bool> GiftLists => new()
    {
        { "a waiting gift before the collected ones reaching the cap", [VitType.GetStatus, VitType.Geted, VitType.Geted, VitType.Geted], true },
        { "the collected ones first reaching the cap", [VitType.Geted, VitType.Geted, VitType.Geted, VitType.GetStatus], false },
        { "the collected ones below the cap", [VitType.Geted, VitType.Geted, VitType.GetStatus], true },
        { "nothing waiting", [VitType.Geted, VitType.NoneVitType, VitType.Sended], false },
    };

    [Theory]
    [MemberData(nameof(GiftLists))]
    public void TheGiftListCountsTheCollectedSoFarWhenItDecidesTheGiftNotice(string _, VitType[] types, bool lit)
    {
        Receive(MessageID.S2CVitFriendList, new S2CVitFriendList { FriendVitInfos = { types.Select((t, i) => Vit(50 + i, t)) } });

        // Collected gifts are only counted and waiting ones are kept, whether or not the notice is
        // lit.
        Assert.Equal(types.Count(t => t == VitType.Geted), Friends.HasGetVitCount);
        Assert.Equal(types.Count(t => t == VitType.GetStatus), Friends.m_VitListList.Count);
        Assert.Equal(lit, Red.Contains((int)FriendRedType.eVitList));
        Assert.Equal(0, _homeEvents);
    }

    [Fact]
    public void CollectingCountsEveryIdAndDarkensTheGiftNoticeAndTheHomeDotWhenTheListEmpties()
    {
        Receive(MessageID.S2CVitFriendList, new S2CVitFriendList { FriendVitInfos = { Vit(50, VitType.GetStatus), Vit(51, VitType.GetStatus) } });
        Login.AddRedNoticeRefresh(ProtoclFriend.HomeRedNotice);
        // The gift list has already announced its notice once, so the count starts afresh for the
        // collecting steps.
        _redEvents = 0;

        // Id 99 has no waiting gift and still raises the collected count to 2. Gift 51 remains, so
        // the notice stays lit.
        Receive(MessageID.S2CGetVits, new S2CGetVits { PlayerIds = { 50, 99 } });
        Assert.Equal(2, Friends.HasGetVitCount);
        Assert.Equal([51], Friends.m_VitListList.Select(v => v.FriendBaseInfo.PlayerId));
        Assert.Contains((int)FriendRedType.eVitList, Red);

        Receive(MessageID.S2CGetVits, new S2CGetVits { PlayerIds = { 51 } });
        Assert.Equal(3, Friends.HasGetVitCount);
        Assert.Empty(Red);
        // Each of the two answers announces a change, although only the second one alters the lit
        // notices.
        Assert.Equal(2, _redEvents);
        Assert.DoesNotContain(ProtoclFriend.HomeRedNotice, Login.RedNotice);
    }

    /// <summary>
    /// One gift per sender: the repeated push for 50 and the one from the player leave list and
    /// notices as they were. All three still raise the message event.
    /// </summary>
    [Fact]
    public void AGiftPushFromThePlayerOrFromASenderAlreadyWaitingChangesNothing()
    {
        Receive(MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(50, VitType.GetStatus) });
        Assert.Equal((1, 1), (_redEvents, _homeEvents));

        Receive(MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(50, VitType.GetStatus) });
        Receive(MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(Self, VitType.GetStatus) });

        Assert.Equal([50], Friends.m_VitListList.Select(v => v.FriendBaseInfo.PlayerId));
        Assert.Equal((1, 1), (_redEvents, _homeEvents));
        Assert.Equal(3, _events.Count);
    }

    /// <summary>
    /// Friends begin with no gift status, which allows sending. Once both are marked as sent nobody
    /// is left to send to, and the unknown id 99 is passed over.
    /// </summary>
    [Fact]
    public void SendingMarksTheReachedFriendsAndTheSendRuleFollows()
    {
        FriendsAre(20, 21);
        Assert.True(Friends.HasFriendCanSendVit());

        Receive(MessageID.S2CVitFriendMySelf, new S2CVitFriendMySelf { PlayerIds = { 20, 21, 99 } });

        Assert.All(Friends.m_FriendListDic!.Values, v => Assert.Equal(VitType.Sended, v.VType));
        Assert.False(Friends.HasFriendCanSendVit());
    }

    /// <summary>
    /// The friendship ends for any value of IsBlack, but only 1 puts the player on the blacklist
    /// and takes them out of the recommendations; 0 and 2 do neither.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void ABlacklistAnswerEndsTheFriendshipAndOnlyIsBlackOneListsThePlayer(int isBlack, bool listed)
    {
        FriendsAre(20);
        // An empty answer makes the blacklist exist, so that a player can be added to it.
        BlackListIs();
        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList { FriendBaseInfos = { Base(20 + 10) } });
        Receive(MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(20, VitType.GetStatus) });

        Receive(MessageID.S2CLaheyFriend, new S2CLaheyFriend { FriendBaseInfo = Base(20), IsBlack = isBlack });
        Receive(MessageID.S2CLaheyFriend, new S2CLaheyFriend { FriendBaseInfo = Base(30), IsBlack = isBlack });

        Assert.False(Friends.IsContainFriend(20));
        Assert.Equal(listed, Friends.IsContainBanFriend(20));
        Assert.Equal(listed, !Friends.m_RecommendFriendList!.Any(b => b.PlayerId == 30));
        // The gift received from 20 stays waiting even though the friendship is over.
        Assert.Single(Friends.m_VitListList);
    }

    [Fact]
    public void AgreeingAddsTheFriendOnceAndClearsTheApplicationAndRecommendationAndTheOwnAnswerDropsTheInvalidIds()
    {
        FriendsAre();
        Receive(MessageID.S2CApplyFriendList, new S2CApplyFriendList { FriendBaseInfos = { Base(30), Base(31), Base(32) } });
        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList { FriendBaseInfos = { Base(30), Base(33) } });
        // The application list has lit its own notice, so notices and counters are cleared to
        // measure the agreement alone.
        Red.Clear();
        _redEvents = _homeEvents = 0;

        // The push arrives twice for the same friend, and the second adds and announces nothing.
        Receive(MessageID.S2CAgreeFriend, new S2CAgreeFriend { FriendVitInfo = Vit(30) });
        Receive(MessageID.S2CAgreeFriend, new S2CAgreeFriend { FriendVitInfo = Vit(30) });
        Assert.Equal((1, 1), (_redEvents, _homeEvents));

        Red.Clear();
        // Answers the player's own agreement: 31 becomes a friend, while 32 is reported as invalid
        // and only leaves the applications. With 30 gone through the push, no application is left.
        Receive(MessageID.S2CAgreeFriendMySelf, new S2CAgreeFriendMySelf { FriendVitInfos = { Vit(31) }, InvaildPlayerIds = { 32 } });

        Assert.Equal([30, 31], Friends.m_FriendListDic!.Keys.Order());
        Assert.Empty(Friends.m_ApplyListDic!);
        Assert.Equal([33], Friends.m_RecommendFriendList!.Select(b => b.PlayerId));
        Assert.Equal([(int)FriendRedType.eFriendList], Red);
        Assert.Equal(1, _homeEvents);
    }

    /// <summary>
    /// Base makes a new object on each call, so the places share no record and an unpatched one
    /// shows up with its old level 1. Friends, blacklist, recommendations and applications follow
    /// the push; search results and waiting gifts keep what they had.
    /// </summary>
    [Fact]
    public void APushAboutOnePlayerPatchesItsRecordsInTheFourPlacesAndNowhereElse()
    {
        FriendsAre(20, 21);
        BlackListIs(20);
        Receive(MessageID.S2CFindFriendList, new S2CFindFriendList { FriendBaseInfos = { Base(22) } });
        Receive(MessageID.S2CApplyFriendList, new S2CApplyFriendList { FriendBaseInfos = { Base(20) } });
        Receive(MessageID.S2CSearchFriends, new S2CSearchFriends { FriendBaseInfos = { Base(20) } });
        Receive(MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(20, VitType.GetStatus) });
        // 20 stands twice in the recommendations (as after a friend's blacklisting that the list did not follow).
        Friends.m_RecommendFriendList!.Insert(0, Base(20));
        Friends.m_RecommendFriendList.Add(Base(20));

        Receive(MessageID.S2CFriendUpdateLevel, new S2CFriendUpdateLevel { FriendId = 20, Level = 9 });
        Receive(MessageID.S2COnlineStatusEx, new S2COnlineStatusEx { FriendId = 20, LogOutTime = 1234 });

        Assert.Equal(9, Friends.m_FriendListDic![20].FriendBaseInfo.Level);
        Assert.Equal(1234, Friends.m_FriendListDic[20].FriendBaseInfo.LogOutTime);
        Assert.Equal(1, Friends.m_FriendListDic[21].FriendBaseInfo.Level);
        Assert.Equal(9, Friends.m_BlackListDic![20].Level);
        // Only the first match in the recommendations is patched, so the inserted record has level
        // 9 and the appended one stays at 1.
        Assert.Equal([9, 1], Friends.m_RecommendFriendList.Where(b => b.PlayerId == 20).Select(b => b.Level));
        Assert.Equal(9, Friends.m_ApplyListDic![20].Level);
        Assert.Equal(1, Friends.m_FindFriendList!.Single().Level);
        Assert.Equal(1, Friends.m_VitListList.Single().FriendBaseInfo.Level);
    }

    /// <summary>
    /// The cached name ends as "b" while the event fired only for the first answer. The third
    /// answer carries an error, so player 21 is neither cached nor announced.
    /// </summary>
    [Fact]
    public void TheFirstAvatarOfAPlayerIsCachedWithAnEventAndALaterOneReplacesItSilently()
    {
        Receive(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = new PlayerAvatar { PlayerId = 20, PlayerName = "a" } });
        Receive(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = new PlayerAvatar { PlayerId = 20, PlayerName = "b" } });
        Receive(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = new PlayerAvatar { PlayerId = 21 } }, error: 9002);

        Assert.Equal("b", Friends.m_FriendModelDic.Single().Value.PlayerName);
        Assert.Equal([MessageID.S2CGetPlayerAvatar], _events);
    }

    [Fact]
    public void ClearingANoticeNotLitRaisesNothingButStillTakesTheHomeDotWhenNoneIsLeft()
    {
        Login.AddRedNoticeRefresh(ProtoclFriend.HomeRedNotice);
        Red.Add((int)FriendRedType.eApplyList);

        // The gift notice is not lit, so nothing is announced, and the home dot survives because
        // the application notice still is. Once that one is cleared too, the home dot goes with
        // it.
        Friends.ClearRedNotice(FriendRedType.eVitList);
        Assert.Equal(0, _redEvents);
        Assert.Contains(ProtoclFriend.HomeRedNotice, Login.RedNotice);

        Friends.ClearRedNotice(FriendRedType.eApplyList);
        Assert.Equal(1, _redEvents);
        Assert.DoesNotContain(ProtoclFriend.HomeRedNotice, Login.RedNotice);

        Friends.ClearRedNotice(FriendRedType.eFriendList);
        Assert.Equal(1, _redEvents);
    }

    [Fact]
    public void TheBlacklistRuleCountsAMissingListAsEmptyAndTipsItsRow()
    {
        // Before any blacklist answer the list is null, which counts as zero players and so is
        // below the cap of 2.
        Assert.False(Friends.IsMaxBlackList());
        BlackListIs(40, 41);
        Assert.True(Friends.IsMaxBlackList());
        Friends.ShowBlackTips();
        Assert.Equal(["黑名单已满"], _ui.Tips);

        // Without its table row there is no cap to reach, so the same two players no longer count
        // as full.
        _tables.ItemglobalVariableData.DataList.RemoveAll(r => r.id == 302);
        Assert.False(Friends.IsMaxBlackList());
    }

    /// <summary>
    /// Both lists must stay null, which shows that the error is checked before the body is used.
    /// </summary>
    [Fact]
    public void AnAnswerCarryingAnErrorChangesNothingAndRaisesNothing()
    {
        Receive(MessageID.S2CFriendList, new S2CFriendList { FriendVitInfos = { Vit(20) } }, error: 9010);
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(30) }, error: 9011);

        Assert.Null(Friends.m_FriendListDic);
        Assert.Null(Friends.m_ApplyListDic);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Fills each part of the friend state first, so that an empty result can come only from the
    /// reset. The frame with the player's info, the one a login brings, triggers it.
    /// </summary>
    [Fact]
    public void ANewLoginStartsFromNobodysListsAndKeepsTheSubscribers()
    {
        FriendsAre(20);
        BlackListIs(40);
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(30) });
        Receive(MessageID.S2CVitFriendList, new S2CVitFriendList { FriendVitInfos = { Vit(50, VitType.Geted), Vit(51, VitType.GetStatus) } });
        Receive(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = new PlayerAvatar { PlayerId = 20 } });
        Friends.m_HasGetFriendBaseInfo = true;

        Receive(MessageID.S2CPlayerFrameInfo, new S2CPlayerFrameInfo { Attr = new PlayerAttr { Level = 1 }, Setting = new PlayerSetting { Guide = 999 } });

        Assert.Null(Friends.m_FriendListDic);
        Assert.Null(Friends.m_BlackListDic);
        Assert.Null(Friends.m_ApplyListDic);
        Assert.Empty(Friends.m_VitListList);
        Assert.Empty(Friends.m_FriendModelDic);
        Assert.Empty(Red);
        Assert.Equal(0, Friends.HasGetVitCount);
        Assert.False(Friends.m_HasGetFriendBaseInfo);
        // The earlier messages are in the list as well; after clearing, the one entry proves that
        // the constructor's subscription outlived the reset.
        _events.Clear();
        Receive(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Base(31) });
        Assert.Equal([MessageID.S2CAddFriend], _events);
    }

    [Fact]
    public void OnlineFriendsSortFirstAndOthersByTheSecondsSinceTheirLogoutOnTheServerClock()
    {
        // The clock is a server time plus the seconds passed since, of which 10 whole ones count
        // here, so now is 1,800,000,010. A logout at 1,799,999,940 is 70 seconds ago. One at
        // 1,800,000,100 lies 90 ahead and gives 90 as well, since the distance has no sign. A
        // logout time of 0 means online and gives 0, the front of the order.
        UiLinks.ServerClock = () => (1_800_000_000, 10.5f);

        Assert.Equal(0, Friends.OrderByTime(0));
        Assert.Equal(70, Friends.OrderByTime(1_799_999_940));
        Assert.Equal(90, Friends.OrderByTime(1_800_000_100));
    }
}
