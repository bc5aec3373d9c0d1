/*
 * Logs a headless client in against its local server and compares three things: the requests the
 * server received, the screens that opened and what the client's store holds afterwards. A test
 * prepares accounts directly in the server's world, then calls LoginUntil with the screens at
 * which to stop, so the preparation has to come first for the login to find it. Screen openings
 * and received ids are lists that grow through a test, which is why many checks count from a mark
 * taken earlier. Beyond the plain login, the tests cover refused names, the tutorial choice,
 * server pushes, a repeated login and lost or refused sessions.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using LoginStore = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Request = protocol.ProtoclLogin.ClientRequest.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The login road through the whole headless client, against the local server.</summary>
public sealed class LoginRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each theory row, so every case starts with its
    /// own client and closes it in Dispose.
    /// </summary>
    private readonly HeadlessClient _c = new();

    public void Dispose() => _c.Dispose();

    // A client that skips the creation screen's own checks: the server's rules still hold.
    private void CreatePlayer(string name, PlayerSex sex = PlayerSex.Girl) => _c.Do(() =>
    {
        // The account id is read from the store, so this may run only after the account login has
        // filled it, as it has once the creation screen is open.
        var request = new C2SCreatePlayer { AccountId = _c.Store.AccountId, PlayerName = name, Sex = sex, ClothGroupId = 3 };
        Request.C2S_CreatePlayer(MessageID.C2SCreatePlayer, request.ToByteArray());
    });

    /// <summary>
    /// Puts a character straight into the server's world, so that the account's login skips the
    /// creation screen. Call it before LoginUntil. The first argument is the account typed at
    /// login, the second the character's own name.
    /// </summary>
    private ServerPlayer ExistingPlayer(string account, string name)
    {
        var a = _c.Server.World.AccountFor(account);
        // A name that is already taken would fail here, at the preparation, and not later as a
        // puzzling login; success is also what allows the use of player without a null check.
        Assert.Equal(ERROR.Scuess, _c.Server.World.TryCreatePlayer(a, name, PlayerSex.Boy, 1, out var player));
        // A character that has played before: its welcome mail is read, so no mail dot follows the login's list.
        _c.Server.World.Mail.Welcome(player!);
        foreach (var mail in _c.Server.World.Mail.MailsOf(player!.PlayerId)) _c.Server.World.Mail.Read(player.PlayerId, mail.MailId);
        return player!;
    }

    /// <summary>
    /// Takes the number of openings recorded before the login and returns a copy of those that came
    /// after. Read that number after Started, so that the screens of the start-up stay out.
    /// </summary>
    private List<E_UItype> OpenedSinceLogin(int before) => _c.Opened.Skip(before).ToList();

    /// <summary>The requests of the login road: what the home screen asks for once it shows is not among them.</summary>
    private List<MessageID> LoginRequests() =>
        _c.Server.ReceivedIds.Where(static id => id is not (MessageID.C2SGetShareInfos or MessageID.C2SGetAdvertisementInfo)).ToList();

    /// <summary>
    /// With both possible screens named, LoginUntil returns the one it reached, so a wrong turn to
    /// the home shows as a failed comparison. The character is then made through the screen itself,
    /// and the road goes on to the home without a second login.
    /// </summary>
    [Fact]
    public async Task ANewAccountCreatesItsCharacterThenEntersTheGame()
    {
        await _c.Started();
        int before = _c.Opened.Count;
        Assert.Equal(E_UItype.CreateCharacter, await _c.LoginUntil("新账号", E_UItype.CreateCharacter, E_UItype.Home));
        // Creation waits for the player, so only the two login requests are out by now. IsLogin
        // stays false until the game has been entered, and is checked again at the end.
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin], _c.Server.ReceivedIds);
        Assert.False(_c.Manager.IsLogin);

        await _c.CreateCharacter("girl2", "小舞");
        await _c.StepUntil(() => _c.Ui.LastUI == E_UItype.Home, "home");
        var made = _c.Server.World.AccountFor("新账号").Player!;
        Assert.Equal((PlayerSex.Girl, 202), (made.Sex, made.ClothGroupId));   // the second girl's own starting set
        Assert.Null(_c.Rt.Runtime.Scenes.GetSceneByName("startlobby"));

        // The creation request is followed directly by the start request: the player login is not
        // sent again for the new character.
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin, MessageID.C2SCreatePlayer, MessageID.C2SStartGame], LoginRequests());
        // The loading screen comes before character creation on this road; an account that has a
        // character goes from Login directly to Home.
        Assert.Equal([E_UItype.Login, E_UItype.GameInitLoading, E_UItype.CreateCharacter, E_UItype.Home], OpenedSinceLogin(before));
        Assert.Equal("小舞", _c.Store.PlayerName);
        Assert.Equal(PlayerSex.Girl, _c.Player.Gender);
        Assert.Equal(1, _c.Store.PlayerInfo.Arrt!.Level);
        var prefs = _c.Rt.Runtime.Preferences;
        // Two different names are saved: "user" holds the character's name, "m_AccountName" the
        // account that was typed.
        Assert.Equal(("小舞", "新账号"), (prefs.GetString("user"), prefs.GetString("m_AccountName")));
        Assert.True(_c.Manager.IsLogin);
        Assert.False(_c.Ui.WaitUIMask!.WaitUIShow);
    }

    [Fact]
    public async Task AnExistingAccountGoesStraightToTheGame()
    {
        var player = ExistingPlayer("老玩家", "阿杰");
        // These ids are set on the server's player before the login, and the login's frame brings
        // them to the client's RedNotice list in the same order.
        player.FunctionIds.AddRange([9, 10]);
        await _c.Started();
        int before = _c.Opened.Count;
        Assert.Equal(E_UItype.Home, await _c.LoginUntil("老玩家", E_UItype.CreateCharacter, E_UItype.Home));
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin, MessageID.C2SStartGame], LoginRequests());
        Assert.Equal(player.PlayerId, _c.Store.PlayerInfo.PlayerId);
        Assert.Equal(_c.Server.World.AccountFor("老玩家").AccountId, _c.Store.PlayerInfo.AccountId);
        // The frame's news; the day's login also finishes the training's first task (22), told right after it.
        Assert.Equal([9, 10], _c.Store.RedNotice.Where(static n => n != protocol.ProtoclTask.TrainingFunction));
        Assert.Equal([E_UItype.Login, E_UItype.Home], OpenedSinceLogin(before));
        Assert.True(_c.Game.SeverTime > 0);
        Assert.Equal("老玩家", _c.Rt.Runtime.Preferences.GetString("m_AccountName"));
    }

    /// <summary>
    /// Each row breaks one rule: no characters, nine characters against a limit of eight, a blank
    /// inside a name of allowed length, and a name another account's character already has. The
    /// request is sent past the screen, so the tip comes from the server's answer.
    /// </summary>
    [Theory]
    [InlineData("", "昵称为空")]
    [InlineData("一二三四五六七八九", "昵称长度超过8个字,请修改昵称")]
    [InlineData("a b", "昵称格式不正确")]
    [InlineData("阿杰", "角色昵称重复")]
    public async Task ARefusedNameShowsItsTipAndCreationStaysOpen(string name, string tip)
    {
        // Takes the name 阿杰 for another account; it matters only to the last row.
        ExistingPlayer("别人", "阿杰");
        await _c.LoginUntil("新人", E_UItype.CreateCharacter);
        CreatePlayer(name);
        // The wait ends at the first tip that is not empty, so a tip shown earlier on the road
        // would be compared in place of the refusal.
        await _c.StepUntil(() => _c.LastTip != "", "a tip");
        Assert.Equal(tip, _c.LastTip);
        Assert.Equal(E_UItype.CreateCharacter, _c.Ui.LastUI);
        Assert.DoesNotContain(MessageID.C2SStartGame, _c.Server.ReceivedIds);
    }

    // saved guide, level, exp, tutorial switch off, next group pending → screen, group, guide id, switch after, step reported
    public static TheoryData<int, int, int, bool, bool, E_UItype, int, int, bool, int?> GuideCases => new()
    {
        { 0, 1, 0, false, false, E_UItype.Guide, 101, 100, false, null },
        { 0, 1, 1, false, false, E_UItype.Home, 200, 100, true, null },
        { 103, 9, 50, false, false, E_UItype.Guide, 104, 103, false, null },
        { 104, 1, 0, false, false, E_UItype.Home, 200, 104, false, null },
        { 101, 1, 0, false, true, E_UItype.Guide, 103, 101, false, 102 },
        { 0, 1, 0, true, false, E_UItype.Home, 200, 0, true, null },
    };

    /// <summary>
    /// Saved guide 0 at level 1 without experience starts group 101 with guide id 100, while a
    /// single experience point leads to Home with group 200 and the tutorial switched off. Saved
    /// guide 103 goes on with group 104 even at level 9, and 104 is the end, so Home opens. Saved
    /// guide 101 with a next group pending skips to group 103 and reports step 102. With the switch
    /// already set, Home opens and the guide id stays 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuideCases))]
    public async Task TheFullStateOpensTheTutorialOrHome(int guide, int level, int exp, bool closeGuide, bool nextGroup,
        E_UItype screen, int group, int guideId, bool closeGuideAfter, int? reported)
    {
        var player = ExistingPlayer("教程", "小新");
        player.Guide = guide;
        player.Attr = new PlayerAttr { Level = level, Exp = exp };
        await _c.Started();
        var game = _c.Game;
        // The switch and the pending group live in the client, unlike the guide and attributes set
        // on the server's player above. They are set after Started, when the game object exists,
        // and before the login that reads them.
        game.closeGuide = closeGuide;
        game.GameGuideData!.IsNextGroup = nextGroup;

        Assert.Equal(screen, await _c.LoginUntil("教程", E_UItype.Guide, E_UItype.Home));

        var g = game.GameGuideData;
        Assert.Equal((group, guideId, closeGuideAfter), (g.GuideGroupId, _c.Store.GuideId, game.closeGuide));
        // Holds in every row, also in the one that began with the flag set: the login uses the
        // pending group up.
        Assert.False(g.IsNextGroup);
        Assert.Equal(1, _c.Sdk.AntiAdditionQueries);
        if (reported is { } step)
        {
            // The report travels over the connection, so its arrival is checked through Sees
            // before Received is read. Single then fails if the step was reported twice. The store
            // keeps guide id 101 here, while 102 is what the server receives and saves.
            Assert.True(_c.Server.Sees(f => f.Any(x => x.Id == MessageID.C2SUpdatePlayerGuide)));
            var sent = _c.Server.Received.Single(f => f.Id == MessageID.C2SUpdatePlayerGuide);
            Assert.Equal(step, C2SUpdatePlayerGuide.Parser.ParseFrom(sent.Body).GuideId);
            Assert.True(_c.Server.Sees(_ => player.Guide == step));
        }
        else
        {
            Assert.DoesNotContain(MessageID.C2SUpdatePlayerGuide, _c.Server.ReceivedIds);
        }
    }

    [Fact]
    public async Task PushesAfterLoginReachTheStore()
    {
        ExistingPlayer("推送", "小红");
        await _c.LoginUntil("推送", E_UItype.Home);
        int playerEvents = 0, redEvents = 0;
        var store = _c.Store;
        // Subscribed after the login, so the events raised by the login itself are not counted.
        store.PlayerDataEvent += _ => playerEvents++;
        store.RedNoticeEvent += () => redEvents++;

        _c.Server.Push(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 7, Exp = 300 } });
        _c.Server.Push(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = new PlayerCurrency { Coin = 42 } });
        _c.Server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 29 });
        _c.Server.Push(MessageID.S2CChat, null, errorId: 8001);
        // The wait looks at the effects of the last two pushes; the attributes and the currency
        // were sent before them on the same connection.
        await _c.StepUntil(() => redEvents == 1 && _c.BoxText is not null, "the pushes");
        Assert.Equal((7, 300, 42), (store.PlayerInfo.Arrt!.Level, store.PlayerInfo.AddExp, store.PlayerInfo.Currency!.Coin));
        // One event for the attributes and one for the currency; the red notice has its own event.
        Assert.Equal(2, playerEvents);
        Assert.Contains(29, store.RedNotice);
        Assert.Equal("对方不在线", _c.BoxText);   // the error code's text from the tables

        // Only openings after this mark count, so an earlier visit to the account screen cannot
        // end the wait.
        int before = _c.Opened.Count;
        _c.Server.Push(MessageID.S2CDisconnectNotice, new S2CDisconnectNotice { Reason = 1 });
        await _c.StepUntil(() => _c.Opened.Skip(before).Contains(E_UItype.UserLogin), "the way back to login");
        Assert.Equal("重连…", _c.LastTip);
        Assert.Equal(E_UItype.UserLogin, _c.Ui.LastUI);
        Assert.Equal(NetState.Disconnected, _c.Manager.GetState());
        Assert.False(_c.Manager.IsLogin);
    }

    /// <summary>
    /// The client keeps its store between logins, so this checks what is kept, what is replaced and
    /// what must not pile up when the same account logs in twice.
    /// </summary>
    [Fact]
    public async Task ASecondLoginReplacesTheListsInTheSameRecordAndRunsEachReactionOnce()
    {
        var player = ExistingPlayer("两次", "小蓝");
        player.FunctionIds.Add(9);
        int reactions = 0;
        void Reaction() => reactions++;
        await _c.Started();
        _c.Do(() => LoginStore.AddPlayerFrameInfoReaction(Reaction));
        await _c.LoginUntil("两次", E_UItype.Home);
        var store = _c.Store;
        // Both references are held for the comparison after the second login: the player record
        // must be the same object with new contents, the bag data a new object.
        var record = store.PlayerInfo;
        var firstBag = store.BagInfoData;
        Assert.Equal([9], FrameNews(store));
        Assert.Equal(1, reactions);

        // Back to login through the network-error road; the same client logs in again.
        int before = _c.Opened.Count;
        _c.Server.Push(MessageID.S2CDisconnectNotice, new S2CDisconnectNotice { Reason = 1 });
        await _c.StepUntil(() => _c.Opened.Skip(before).Contains(E_UItype.UserLogin), "the way back to login");
        // A reaction serves one login and is registered again for the next. If the first
        // registration had stayed, the second login could run it too and the count would be 3, not
        // 2.
        _c.Do(() => LoginStore.AddPlayerFrameInfoReaction(Reaction));
        // The server's list changes from 9 to 29 between the logins, so finding 29 alone shows
        // that the client replaced its list and did not append to it.
        player.FunctionIds.Clear();
        player.FunctionIds.Add(29);
        await _c.LoginUntil("两次", E_UItype.Home);

        Assert.Same(record, store.PlayerInfo);
        Assert.NotSame(firstBag, store.BagInfoData);
        Assert.Equal([29], FrameNews(store));
        Assert.Equal(2, reactions);
        // Logging in again must not add a second handler for the frame, or each frame would be
        // handled twice.
        Assert.Equal(1, _c.Manager.Listener.HandlerCount(MessageID.S2CPlayerFrameInfo));
    }

    [Fact]
    public async Task ALostConnectionShowsTheBoxWhoseOkGoesBackToLoginAndTheSameClientLogsInAgain()
    {
        ExistingPlayer("断线", "小断");
        await _c.LoginUntil("断线", E_UItype.Home);

        // The server drops the connection without a disconnect notice, so the client shows a box
        // and waits for OK, where a notice leads back to the login by itself.
        _c.Server.CloseConnections();
        await _c.StepUntil(() => _c.BoxText is not null, "the network error box");
        Assert.Equal("网络异常", _c.BoxText);
        int before = _c.Opened.Count;
        _c.PressOk();
        await _c.StepUntil(() => _c.Opened.Skip(before).Contains(E_UItype.UserLogin), "the way back to login");
        Assert.Null(_c.BoxText);
        Assert.False(_c.Manager.IsLogin);
        // The app restarts itself, except in the editor on Windows (test runtimes run as the editor).
        Assert.Equal(OperatingSystem.IsWindows() ? 0 : 1, _c.Sdk.Restarts);

        Assert.Equal(E_UItype.Home, await _c.LoginUntil("断线", E_UItype.Home));
        // One connection means that the dropped one is gone and only the new login's remains.
        Assert.True(_c.Server.Sees(_ => _c.Server.ConnectionCount == 1));
        Assert.Equal(2, _c.Server.ReceivedIds.Count(id => id == MessageID.C2SAccountLogin));
        Assert.Equal("小断", _c.Store.PlayerName);
    }

    [Fact]
    public async Task AFailedAccountLoginGoesBackToTheAccountScreenAndTheNextLoginWorks()
    {
        await _c.Started();
        await _c.TypeAccount("   ");   // only blanks: the screen takes it, the server refuses it
        await _c.PressStart();
        await _c.StepUntil(() => _c.BoxText is not null, "the failed-login box");
        Assert.Equal("登录失败", _c.BoxText);
        // The box can be up while the wait overlay still shows, so the overlay's end is awaited
        // before OK is pressed.
        await _c.StepUntil(() => !_c.Ui.WaitUIMask!.WaitUIShow, "the wait overlay goes");
        _c.PressOk();
        Assert.Null(_c.BoxText);
        Assert.Equal(E_UItype.UserLogin, _c.Ui.LastUI);
        // A refused account login stops the road: no player login follows it.
        Assert.Equal([MessageID.C2SAccountLogin], _c.Server.ReceivedIds);

        // The connection of the failed login is still up: Start closes it and logs in afresh.
        Assert.Equal(E_UItype.CreateCharacter, await _c.LoginUntil("再来", E_UItype.CreateCharacter, E_UItype.Home));
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin], _c.Server.ReceivedIds);
    }

    /// <summary>The news the login frame brought: the day's login also finishes a task and a training task, told right after it (10, 22).</summary>
    private static List<int> FrameNews(LoginStore.State store) =>
        store.RedNotice.Where(static n => n is not (protocol.ProtoclTask.TaskFunction or protocol.ProtoclTask.TrainingFunction)).ToList();
}
