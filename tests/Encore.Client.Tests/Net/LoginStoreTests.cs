/*
 * Tests what the login store does with server messages: its fields, events, screens, SDK reports
 * and logs. The constructor installs recording doubles and starts a NetWorkManager, whose Init
 * registers the handlers; Receive then builds a frame and appends it to the manager's listener,
 * and the handler runs from there. The store and NetServices are static, so they are reset before
 * and after each test. A test usually receives one message and then reads the store, the recorders
 * and the runtime's log.
 */
using Encore.Testing;
using Message;
using protocol;
using Store = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Net;

/// <summary>The login store's handlers fed frames straight into the listener, with no connection behind them.</summary>
public sealed class LoginStoreTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly RecordingNetUi _ui;
    private readonly RecordingNetGame _game;
    private readonly Encore.SDK.SDKInterfaceDefault _sdk;
    private readonly NetWorkManager _manager;

    /// <summary>
    /// The order matters: the runtime becomes current first, the static state is cleared next, and
    /// the recorders are installed before the manager starts, so that its start-up already meets
    /// them. Installing them before the reset would risk losing them again.
    /// </summary>
    public LoginStoreTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Store.ResetForTests();
        _ui = RecordingNetUi.Install();
        _game = RecordingNetGame.Install();
        // The cast holds as long as the reset leaves the default SDK in place; its recorded events
        // and counters are what the tests read.
        _sdk = (Encore.SDK.SDKInterfaceDefault)NetServices.Sdk;
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        // The task is dropped because Init completes before it returns here, which the restart
        // test asserts.
        _ = _manager.Init();
    }

    /// <summary>
    /// Takes things down in the reverse direction: the manager goes while the services and the
    /// runtime still exist, and the runtime goes last.
    /// </summary>
    public void Dispose()
    {
        _manager.Destroy();
        Store.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// Sends one whole frame, so the handler has run by the time this returns and the asserts can
    /// follow directly. An error code other than 0 travels in the head.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// A complete state with a value in each part the handler stores. Callers change just the level
    /// or the guide; the other numbers are the ones the asserts expect.
    /// </summary>
    private static S2CPlayerFrameInfo FullState(int level = 3, int guide = 104) => new()
    {
        Attr = new PlayerAttr { Level = level, Exp = 250 },
        Currency = new PlayerCurrency { Coin = 10 },
        Setting = new PlayerSetting { Guide = guide },
        FunctionIds = { 9, 10 },
        Items = { new Item { ItemId = 1 } },
        ServerTime = 1_800_000_000,
    };

    /// <summary>
    /// Each name is "no " followed by the missing part, and the test cuts those three characters
    /// off to find the part's name in the error. A new case has to keep that form.
    /// </summary>
    public static TheoryData<string, S2CPlayerFrameInfo> IncompleteStates => new()
    {
        { "no Attr", new S2CPlayerFrameInfo { Setting = new PlayerSetting(), FunctionIds = { 1 } } },
        { "no Setting", new S2CPlayerFrameInfo { Attr = new PlayerAttr { Level = 5 }, FunctionIds = { 1 } } },
    };

    [Theory]
    [MemberData(nameof(IncompleteStates))]
    public void AnIncompleteFullStateWritesNothingAndLeadsBackToLogin(string name, S2CPlayerFrameInfo state)
    {
        // A value set beforehand shows that nothing is written: the state carries FunctionIds { 1
        // }, so a handler that stored the list before checking the other parts would replace the
        // 30.
        Store.RedNotice.Add(30);
        Receive(MessageID.S2CPlayerFrameInfo, state);

        Assert.Contains(_rt.Errors, e => e.Contains(name[3..]));
        Assert.Equal([30], Store.RedNotice);
        Assert.Equal(0, Store.PlayerLevel);
        Assert.Null(Store.PlayerInfo.Arrt);
        Assert.Null(_game.ServerTime);
        // No screen may open by itself; the way back to login waits for OK on the message box.
        Assert.Empty(_ui.Opened);
        Assert.Equal("登录失败", Assert.Single(_ui.Boxes).Text);
        _ui.PressOk();
        Assert.Equal([E_UItype.UserLogin], _ui.Opened);
    }

    /// <summary>
    /// Flag 0 alone is not enough: without Brief the answer counts as a failed login. Assert.Same
    /// compares the object and not its contents, so even an equal replacement would fail.
    /// </summary>
    [Fact]
    public void APlayerLoginAnswerWithoutBriefIsRefusedBeforeAnythingIsWritten()
    {
        var before = Store.loginPlayerBase;
        Receive(MessageID.S2CPlayerLoginResponse, new S2CPlayerLoginResponse { Flag = 0 });
        // Gives anything put off to a later frame the chance to run before the store is checked.
        _rt.Step(2);
        Assert.Same(before, Store.loginPlayerBase);
        Assert.Contains(_rt.Errors, e => e.Contains("without Brief"));
        Assert.Equal("登录失败", Assert.Single(_ui.Boxes).Text);
    }

    /// <summary>
    /// Sends level 0 to reach the lower limit, so both the record and PlayerLevel must read 1. The
    /// other parts are stored as they came, for example Exp 250 as AddExp.
    /// </summary>
    [Fact]
    public void TheFullStateIsStoredInOrderAndTheLevelKeptAtLeastOne()
    {
        // Taken before the message, so that the later Assert.Same proves the record is filled in
        // place; whoever holds a reference to it sees the new values.
        var record = Store.PlayerInfo;
        var reactions = new List<string>();
        // Reads the store from inside a reaction. The text "1 items" can come out only if the
        // items were stored before the reactions ran.
        Store.AddPlayerFrameInfoReaction(() => reactions.Add($"bag sees {Store.BagInfoData.Count} items"));
        // Stands between two working reactions: its exception must end up in the error log and
        // must not keep "shop" from running, nor the home screen from opening.
        Store.AddPlayerFrameInfoReaction(() => throw new InvalidOperationException("broken feature"));
        Store.AddPlayerFrameInfoReaction(() => reactions.Add("shop"));

        Receive(MessageID.S2CPlayerFrameInfo, FullState(level: 0));

        Assert.Same(record, Store.PlayerInfo);
        Assert.Equal(1, record.Arrt!.Level);
        Assert.Equal(250, record.AddExp);
        Assert.Equal(1, Store.PlayerLevel);
        // The list from the message becomes the store's red notices, in the same order.
        Assert.Equal([9, 10], Store.RedNotice);
        Assert.Equal(104, Store.GuideId);
        Assert.Equal(["bag sees 1 items", "shop"], reactions);
        Assert.Contains(_rt.Errors, e => e.Contains("broken feature"));
        Assert.Equal(1_800_000_000, _game.ServerTime);
        Assert.Equal([E_UItype.Home], _ui.Opened);
        Assert.Equal(1, _sdk.AntiAdditionQueries);
        Assert.Contains(("EnterGameSuccess", null), _sdk.Events);
        Assert.Contains("-------S2C_PlayerAttr-------login-----playerLeve1", _rt.Log.Select(l => l.Message));
    }

    /// <summary>
    /// The two saved keys are put there first, as their absence at the end would otherwise prove
    /// nothing. The error code 7 reaches the log as a name and the SDK as the text "7".
    /// </summary>
    [Fact]
    public void AFailedAccountLoginForgetsTheSavedAccountOnOk()
    {
        var prefs = _rt.Runtime.Preferences;
        prefs.SetString("user", "小明");
        prefs.SetString("m_AccountName", "abc");
        Receive(MessageID.S2CAccountLogin, null, error: 7);

        Assert.Contains("S2C_AccountLogin: 登录失败，回到登录页:AccountNameError", _rt.Errors);
        Assert.Contains(("ApkAccountLoginCallBackError", "7"), _sdk.Events);
        Assert.Equal("登录失败", Assert.Single(_ui.Boxes).Text);
        // Pressing OK is the step that runs the box's action; the keys and the opened screen are
        // checked after it.
        _ui.PressOk();
        Assert.False(prefs.HasKey("user"));
        Assert.False(prefs.HasKey("m_AccountName"));
        Assert.Equal([E_UItype.UserLogin], _ui.Opened);
    }

    /// <summary>
    /// The codes 1001 to 1004 each have a tip about the name. The neighbour 1000 and the unrelated
    /// 2 show that other codes give no tip, though they are still reported to the SDK. None of them
    /// opens a message box, unlike a failed account login.
    /// </summary>
    [Theory]
    [InlineData(1001, "角色昵称重复")]
    [InlineData(1002, "昵称为空")]
    [InlineData(1003, "昵称格式不正确")]
    [InlineData(1004, "昵称长度超过8个字,请修改昵称")]
    [InlineData(1000, null)]
    [InlineData(2, null)]
    public void PlayerLoginErrorsShowOnlyTheNameTips(ushort error, string? tip)
    {
        Receive(MessageID.S2CPlayerLoginResponse, null, error);
        Assert.Equal(tip is null ? [] : [tip], _ui.Tips);
        Assert.Contains(("CreatePlayerError", error.ToString()), _sdk.Events);
        Assert.Empty(_ui.Boxes);
    }

    /// <summary>
    /// Reason 1 is tested together with its neighbours 0 and 2, so a check such as "not zero" or
    /// "at least one" would fail. On return there is one network error for the game and one tip.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyDisconnectReasonOneReturnsToLogin(int reason, bool returns)
    {
        Receive(MessageID.S2CDisconnectNotice, new S2CDisconnectNotice { Reason = reason });
        Assert.Equal(returns ? 1 : 0, _game.NetErrorCount);
        Assert.Equal(returns ? ["重连…"] : [], _ui.Tips);
    }

    /// <summary>
    /// Follows two kinds of push. The attribute and the currency push raise PlayerDataEvent once
    /// each and hand over the store's own record, while red notices go to a list without
    /// duplicates.
    /// </summary>
    [Fact]
    public void PushesUpdateTheRecordAndRaiseTheirEvents()
    {
        int playerEvents = 0, redEvents = 0;
        Store.PlayerDataEvent += data => { Assert.Same(Store.PlayerInfo, data); playerEvents++; };
        Store.RedNoticeEvent += () => redEvents++;

        Receive(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 4, Exp = 10 } });
        Receive(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = new PlayerCurrency { Diamond = 7 } });
        // Function 8 is announced three times, twice by the server and once by the client's own
        // call. The list keeps one entry and two events are raised, so a repeat is not stored
        // again.
        Receive(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 8 });
        Receive(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 8 });
        Store.AddRedNoticeRefresh(8);

        Assert.Equal(4, Store.PlayerInfo.Arrt!.Level);
        Assert.Equal(7, Store.PlayerInfo.Currency!.Diamond);
        Assert.Equal(2, playerEvents);
        Assert.Equal([8], Store.RedNotice);
        Assert.Equal(2, redEvents);
        // Function 9 is new, so it is added and raises the third event; closing 8 afterwards takes
        // out that entry and leaves 9.
        Store.AddRedNoticeRefresh(9);
        Assert.Equal(3, redEvents);
        Store.CloseRedNotice(8);
        Assert.Equal([9], Store.RedNotice);
    }

    /// <summary>
    /// Destroys and restarts the manager three times, because the store is static and outlives each
    /// manager: what is registered on every start would pile up without a check for duplicates.
    /// </summary>
    [Fact]
    public void ARestartRegistersEveryHandlerAndReactionOnce()
    {
        // A named function and not a lambda written at each call, since delegates made from the
        // same static method compare equal. That is how repeated additions can be recognised.
        static void Reaction() { }
        Store.AddPlayerFrameInfoReaction(Reaction);
        for (int restart = 0; restart < 3; restart++)
        {
            _manager.Destroy();
            NetWorkManager.Create();
            // Init must be finished when it returns, or the counts below could be read before the
            // handlers are registered.
            Assert.True(NetWorkManager.Instance!.Init().IsCompletedSuccessfully);
            // Added twice in each round and once before the loop, seven times in all, yet it may
            // count as one of the thirteen.
            Store.AddPlayerFrameInfoReaction(Reaction);
            Store.AddPlayerFrameInfoReaction(Reaction);
        }
        // This reaction, the artists', the bag's, the wardrobe's, the shop's, the story's, the adverts', the friends', the
        // chat's, the titles', the activities', the tasks' and the achievements'.
        Assert.Equal(13, Store.PlayerFrameInfoReactionCount);
        // Fetched again after the loop, because each restart has its own manager and the listener
        // of the first one says nothing about the last start.
        var listener = NetWorkManager.Instance!.Listener;
        // The sequences are compared element by element, so the order of registration counts as
        // well as the ids. A new handler needs its id here at the place where it is registered; a
        // missing, extra or moved id fails the test.
        Assert.Equal(
            [MessageID.S2CAccountLogin, MessageID.S2CPlayerLoginResponse, MessageID.S2CPlayerFrameInfo, MessageID.S2CSyncPlayerAttr,
             MessageID.S2CSyncCurrency, MessageID.S2CDisconnectNotice, MessageID.S2CRedNotice,
             MessageID.S2CArtistSwearSkin, MessageID.S2CPlayerArtistExp, MessageID.S2CAritistSkill, MessageID.S2CAritistStar,
             MessageID.S2CAritistSkin, MessageID.S2CCreateArtist, MessageID.S2CSingleArtistExp,
             MessageID.S2CRefreshItem, MessageID.S2CSaleItem, MessageID.S2CUseItem, MessageID.S2CMergeItem,
             MessageID.S2CGetLeisureRoomList, MessageID.S2CCreateLeisureRoom, MessageID.S2CSyncLeisureRoomAdd, MessageID.S2CSyncLeisureRoomDelete,
             MessageID.S2CLeaveLeisureRoom, MessageID.S2CEnterLeisuerRoom, MessageID.S2CSyncOtherAvatarToSelf, MessageID.S2CSyncRoomSexAndLock,
             MessageID.S2CInviteNotice, MessageID.S2CHandleInvite, MessageID.S2CAudienceEnter, MessageID.S2CEnterDanceLeisureRoom,
             MessageID.S2CAudienceEnterDanceLeisureRoom,
             MessageID.S2CCardInfoAvatar, MessageID.S2CArtistAvatar, MessageID.S2CAlterPlayerName, MessageID.S2CSetHelpAritstID,
             MessageID.S2CAlterPlace, MessageID.S2CAlterBirthDayAndStar, MessageID.S2CAlterSignature, MessageID.S2CGetPlayerAvatar,
             MessageID.S2CSendGiftsNty, MessageID.S2CGoodsNty, MessageID.S2CGetGoodHistoryList, MessageID.S2CGetGiftHistoryList, MessageID.S2CGetPhotoUploadGrant,
             MessageID.S2CUpdateClothGroup,
             MessageID.S2CChangeMusic, MessageID.S2CChangeGameModeAndScene, MessageID.S2CChangeHost, MessageID.S2CChangeReadyState,
             MessageID.S2CLockPosition, MessageID.S2CChangePlayState, MessageID.S2CSyncSelfAvatarToOhers, MessageID.S2CChangeRoomNamePassWord,
             MessageID.S2CSyncPlayerPoint, MessageID.S2CStartDance, MessageID.S2CKickOutMember, MessageID.S2CSyncLeisureRoomState,
             MessageID.S2CGetLeisureHallPlayers, MessageID.S2CInviteToLeisureHall, MessageID.S2CGetLeisureHallMusicRecord,
             MessageID.S2CChangeTitleID, MessageID.S2CSyncUpdateClothGroup,
             MessageID.S2CFindFriendList, MessageID.S2CApplyFriendList, MessageID.S2CBlackFriendList, MessageID.S2CFriendList,
             MessageID.S2CVitFriendList, MessageID.S2CAddFriend, MessageID.S2CAgreeFriend, MessageID.S2CAgreeFriendMySelf,
             MessageID.S2CDisAgreeFriend, MessageID.S2CDeleteFriend, MessageID.S2CLaheyFriend, MessageID.S2CRemoveLahey,
             MessageID.S2CVitFriend, MessageID.S2CVitFriendMySelf, MessageID.S2CSearchFriends, MessageID.S2COnlineStatusEx,
             MessageID.S2CGetVits, MessageID.S2CFriendAlterName, MessageID.S2CFriendUpdateLevel, MessageID.S2CFriendAlterHeadPhoto,
             MessageID.S2CChat, MessageID.S2CSelectChatSkin, MessageID.S2CSyncChatSkin, MessageID.S2CGetStrangerInfo,
             MessageID.S2CSyncDanceMemberAvatar, MessageID.S2CDanceBegin, MessageID.S2CSyncScore,
             MessageID.S2CLeisureRoomDanceResult, MessageID.S2CLeaveDanceRoom, MessageID.S2CLeaveCalcDanceRoom,
             MessageID.S2CBuyGoods, MessageID.S2CSyncMallLimitInfo, MessageID.S2CClaimItems, MessageID.S2CSendItems,
             MessageID.S2CSignDay, MessageID.S2CAccSignDay, MessageID.S2CActiveLogin, MessageID.S2CActiveOnline,
             MessageID.S2CGetSignInfo, MessageID.S2CGetActiveOnlineInfo, MessageID.S2CGetLimitSignInfo,
             MessageID.S2CGetChapterList, MessageID.S2CGetCopyList, MessageID.S2CGetChapterStarHasReward, MessageID.S2CGetChapterStarReward,
             MessageID.S2CStartStoryChallenge, MessageID.S2CStoryDanceResult, MessageID.S2CStoryHelpArtist,
             MessageID.S2CGMItem, MessageID.S2CGMResponse,
             MessageID.S2CGetAllQuest, MessageID.S2CUpdateQuest, MessageID.S2CGetQuestReward, MessageID.S2CGetQuestActiveReward,
             MessageID.S2CGetAllNoviceInfos, MessageID.S2CUpdateNoviceInfos, MessageID.S2CGetNoviceReward, MessageID.S2CGetNoviceActiveReward,
             MessageID.S2CAntiNotice,
             MessageID.S2CGetAllMail, MessageID.S2CDeleteMail, MessageID.S2CGetMailItem, MessageID.S2CClaimResult,
             MessageID.S2CAppleRecharge, MessageID.S2CGetRechargeDouble, MessageID.S2CCreateGoogleRechargeOrder, MessageID.S2CSyncGoogleRechargeInfo,
             MessageID.S2CGetDrawPirzeInfos, MessageID.S2CDrawPrize, MessageID.S2CPreDrawPrize, MessageID.S2CGetPreDraw, MessageID.S2CExchange,
             MessageID.S2CBuyStarStone, MessageID.S2CAdResetDrawCntNty,
             MessageID.S2CGetAdvertisementInfo, MessageID.S2CSyncAdvertisementComplete, MessageID.S2CGetRechargeFirstInfo, MessageID.S2CGetRechargeFirst,
             MessageID.S2CGetShareInfos, MessageID.S2CShare, MessageID.S2CSyncLamp, MessageID.S2CUseItemSendLamp,
             MessageID.S2CGetBookInfos, MessageID.S2CGetBookTaskRewards, MessageID.S2CUpdateBookTaskInfos, MessageID.S2COpenBookGreat,
             MessageID.S2CGetBookRewards, MessageID.S2CBookOrdinaryTaskRewards,
             MessageID.S2CBeginPlayDice, MessageID.S2CInvitePlayHand, MessageID.S2CInvitePlayHandNotice, MessageID.S2CSyncPlayHandResult,
             MessageID.S2CSyncSingleAction, MessageID.S2CInviteCoupleAction, MessageID.S2CInviteCoupleActionNotice,
             MessageID.S2CHandleCoupleActionInvite, MessageID.S2CSyncCoupleActionEnd, MessageID.S2CGetTitleInfo, MessageID.S2CSetTitleID, MessageID.S2CTitleReward,
             MessageID.S2CGetAllAchimentInfos, MessageID.S2CAchivementReward, MessageID.S2CUpdateAchimentTaskInfos, MessageID.S2CGetAchivementInfo,
             MessageID.S2CGetRankTopInfo, MessageID.S2CGetRankInfo],
            listener.RegisteredIds);
        // The list above shows each id once however many handlers it has, so the count is checked
        // separately. Two handlers for one id would apply the same answer twice.
        Assert.All(listener.RegisteredIds, id => Assert.Equal(1, listener.HandlerCount(id)));
        // The gift answer takes its errors too: the mail screen must hear a refused agreement to stop waiting for it.
        Assert.Equal([MessageID.S2CAccountLogin, MessageID.S2CPlayerLoginResponse, MessageID.S2CAritistSkill, MessageID.S2CClaimResult],
            listener.RegisteredIds.Where(listener.ErrorFlag));
        NetWorkManager.Instance!.Destroy();
        NetWorkManager.Create();
        Assert.True(NetWorkManager.Instance!.Init().IsCompletedSuccessfully);
    }

    /// <summary>
    /// Both answers come without a body. Each must leave its line in the log and open no screen.
    /// </summary>
    [Fact]
    public void ConsoleAnswersAreOnlyLogged()
    {
        Receive(MessageID.S2CGMResponse);
        Receive(MessageID.S2CGMItem);
        var lines = _rt.Log.Select(l => l.Message).ToList();
        Assert.Contains("-------S2C_GMResponse-------", lines);
        Assert.Contains("-------S2C_GMItem-------", lines);
        Assert.Empty(_ui.Opened);
    }
}
