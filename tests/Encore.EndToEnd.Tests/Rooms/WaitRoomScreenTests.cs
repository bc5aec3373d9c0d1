/*
 * Tests how the wait room's display follows the server, using one client that hosts a room. Before
 * each test xUnit calls InitializeAsync, which logs in, creates the room through the lobby and
 * waits for it to settle; DisposeAsync ends both sides afterwards. Most tests send an event with
 * Push, which returns after the room has worked through its queue, and then compare compact
 * strings from Seats and Plates. Tests about queued events push directly on the server, so that
 * several are under way at once. Seats in messages count from 1, while Seat and the seat nodes
 * count from 0.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Engine.Tweening;
using Message;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>
/// One client hosting a room it made through its screens; the server then pushes the room's events and the tables
/// check what the wait room shows for each.
/// </summary>
public sealed class WaitRoomScreenTests : IAsyncLifetime
{
    private const string Room = HeadlessClient.PanelRoot + "LobbyWaitRoomPanel(Clone)/";
    private const string Lobby = HeadlessClient.PanelRoot + "LobbyRoomPanel(Clone)/";
    private readonly LocalGameServer _server = new(recordFrames: true);
    /// <summary>
    /// Null until InitializeAsync has run; the helpers below can be used only after that.
    /// </summary>
    private HeadlessClient _c = null!;
    /// <summary>
    /// The id the server gave the host's player, used to address pushes to the client's own member.
    /// </summary>
    private long _self;

    public async ValueTask InitializeAsync()
    {
        _server.Start();
        // The player is created on the server before the login, so the account already has a
        // character and the login leads straight to the home screen.
        _server.World.TryCreatePlayer(_server.World.AccountFor("房主"), "阿主", PlayerSex.Girl, 201, out var p);
        p!.Attr = new PlayerAttr { Level = 10 };
        _self = p.PlayerId;
        // At 30 frames a second of game time, Step(30) lets one second pass and Step(3) a tenth of
        // one.
        _c = new HeadlessClient(frameDelta: 1f / 30f, _server);
        await _c.LoginUntil("房主", E_UItype.Home);
        await _c.Press(HeadlessClient.PanelRoot + "HomePanel(Clone)/MainMenu/_Button_Hall");
        await _c.StepUntil(() => _c.Opened.Contains(E_UItype.LobbyRoom), "the lobby");
        await _c.Press(Lobby + "Button_CreateRoom");
        // One second of game time for the create dialog to open before its button is pressed.
        _c.Rt.Step(30);
        await _c.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        // The server must have received the request before the room is awaited. Settled then holds
        // tests back until the entry has finished and no event is queued, so their first push
        // meets a quiet room.
        await _c.Rt.StepUntilAsync(() => _server.ReceivedIds.Contains(MessageID.C2SCreateLeisureRoom), TimeSpan.FromSeconds(30), "the room asked for");
        await Settled();
    }

    /// <summary>
    /// The client goes first, while the server it is connected to still runs.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _c.Dispose();
        _server.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The instance is fetched anew at each use, since the panel can be replaced. It is also used
    /// inside other Read calls, so Read has to allow nesting.
    /// </summary>
    private UIWaitRoomPanel Panel => _c.Read(static () => UIWaitRoomPanel.Instance!);

    // The entry ends 2 s after the room shows; a busy machine may need longer in wall time than a step's usual bound.
    private Task Settled() => _c.Rt.StepUntilAsync(() => _c.Read(() => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0),
        TimeSpan.FromSeconds(60), "the room settled");

    /// <summary>
    /// Sends one room event and waits until it has been applied. It suits only messages the room
    /// counts as events; with another kind the count would not rise and the wait would fail, naming
    /// the message id.
    /// </summary>
    private async Task Push(MessageID id, Google.Protobuf.IMessage body)
    {
        // The count is taken before the push; taken afterwards, it could already include the event
        // and the wait would not end.
        long applied = _c.Read(() => Panel.AppliedRoomEventCount);
        _server.Push(id, body);
        // A higher count alone is not enough: the queue must be empty too, so that nothing still
        // pending changes the seats while a test compares them.
        await _c.StepUntil(() => _c.Read(() => Panel.AppliedRoomEventCount > applied && Panel.PendingRoomEvents == 0), id.ToString());
        _c.Rt.Step(4);
    }

    /// <summary>
    /// Writes the eight seats as one line: # for a locked seat, - for an empty one, otherwise the
    /// name with * for the host and + for ready. The lock is asked first, so a locked seat shows #
    /// whatever else it holds. A host, a ready member and a lock on the third seat read "阿主* 小北+ #
    /// - - - - -".
    /// </summary>
    private string Seats() => _c.Read(() => string.Join(" ", Enumerable.Range(0, 8).Select(i => Panel.Seat(i) is var s && s.LockItem ? "#"
        : !s.HasPlayer ? "-" : s.PlayerName + (s.Owner ? "*" : "") + (s.IsReady ? "+" : ""))));

    /// <summary>Each member's plate: role letter (H host, D dancer, W watcher) and "+" for the ready mark, in id order.</summary>
    private string Plates(params long[] ids) => _c.Read(() => string.Join(" ", ids.Select(id => Panel.PlateOf(id) is { } p
        ? p.State switch { EPlayerState.eOwner => "H", EPlayerState.eWatch => "W", _ => "D" } + (p.ReadyShown ? "+" : "") : "?")));

    /// <summary>
    /// Looks at the whole chain of parents, so a node switched on inside a closed menu counts as
    /// inactive.
    /// </summary>
    private bool Active(string path) => _c.Read(() => _c.Driver.Find(Room + path).ActiveInHierarchy);

    private string Text(string path) => _c.Read(() => _c.Driver.Find(Room + path).GetComponent<Engine.Ui.Text>()!.Content);

    /// <summary>
    /// Builds the message for a member coming in at a wire seat counted from 1. Coordinates are in
    /// thousandths, so seat 2 gives X = 1000, which is one unit in the scene.
    /// </summary>
    private static S2CSyncSelfAvatarToOhers Entrant(long id, string name, int wirePos) =>
        new() { Pos = wirePos, State = 0, Point = new PlayerPoint { X = 500 * wirePos, Z = 300 }, Avatar = new PlayerAvatar { PlayerId = id, PlayerName = name, Sex = 1 } };

    [Fact]
    public async Task LockPushesMarkTheirSeatAndNamePushesSetTheLockByThePasswordsLength()
    {
        // wire seat, lock → the seats after it
        (int Pos, int Lock, string Seats)[] locks = [(3, 1, "阿主* - # - - - - -"), (8, 1, "阿主* - # - - - - #"), (3, 0, "阿主* - - - - - - #"), (9, 1, "阿主* - - - - - - #")];
        // The rows build on one another. Position 3 marks the third entry, and 8 the last.
        // Position 9 lies past the eight seats, so the line stays as the row before left it.
        foreach (var (pos, lockIt, seats) in locks)
        {
            await Push(MessageID.S2CLockPosition, new S2CLockPosition { Pos = pos, Lock = lockIt });
            Assert.Equal(seats, Seats());
        }
        // This error comes from position 9, the one row that found no seat.
        Assert.Contains(_c.Rt.Errors, e => e == "LockPosition -- Player Item 没找到到");

        // password → lock mark after it (from shown): four digits show it, 0 and one digit hide it, other lengths keep it
        (int Password, bool Locked)[] names = [(1234, true), (12, true), (0, false), (12345, false), (4321, true), (7, false), (999, false)];
        // The order of the rows matters, because some lengths leave the mark as it was: 12 keeps
        // the one set by 1234, while 12345 and 999 follow a row that cleared it and so stay
        // unlocked.
        foreach (var (password, locked) in names)
        {
            await Push(MessageID.S2CChangeRoomNamePassWord, new S2CChangeRoomNamePassWord { RoomId = 1001, RoomName = "房" + password, PassWord = password });
            Assert.Equal(("房" + password, locked), (Text("Top/_Text_RoomName"), _c.Read(() => Panel.RoomLock)));
        }
    }

    [Fact]
    public async Task MembersComeMoveGetReadyTakeTheRoomAndAreKickedAsTheServerSays()
    {
        // Wire seat 2 is the second entry of the line, next to the host on the first.
        await Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(900, "小北", 2));
        Assert.Equal("阿主* 小北 - - - - - -", Seats());
        Assert.Equal(2, _c.Read(() => Panel.Dolls.Count));

        // each push and the seats, the watcher count and the plates (own, 小北) after it; the host keeps the host's
        // plate wherever he sits
        (MessageID Id, Google.Protobuf.IMessage Body, string Seats, string Watchers, string Plates)[] steps =
        [
            (MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 900, State = 1 }, "阿主* 小北+ - - - - - -", "0", "H D+"),
            (MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 900, Pos = 6 }, "阿主* - - - - 小北 - -", "1", "H W"),
            (MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = _self, Pos = 5 }, "- - - - 阿主* 小北 - -", "2", "H W"),
            (MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = _self, Pos = 1 }, "阿主* - - - - 小北 - -", "1", "H W"),
            (MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 900, Pos = 2 }, "阿主* 小北 - - - - - -", "0", "H D"),
            (MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 900, State = 1 }, "阿主* 小北+ - - - - - -", "0", "H D+"),
            (MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = 900 }, "阿主 小北* - - - - - -", "0", "D H"),
            (MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = 900, Pos = 7 }, "阿主 - - - - - 小北* -", "1", "D H"),
            (MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = _self }, "阿主* - - - - - 小北 -", "1", "H W"),
        ];
        // The rows run as one story, so none can be moved alone. Changing seat or becoming host
        // drops the ready mark: 小北 is ready in the first row, loses the + by going to watch, and
        // must get ready again after coming back. Wire seats 5 to 8 are the watchers', so with the
        // host on 5 and 小北 on 6 the count is 2.
        foreach (var (id, body, seats, watchers, plates) in steps)
        {
            await Push(id, body);
            // The watcher count stands on two buttons, the one that opens the list and the one
            // that closes it, so the same number is expected twice.
            Assert.Equal((seats, watchers, watchers, plates),
                (Seats(), Text("LeftTop/_Button_Watch/_Text_WatchCount"), Text("LeftTop/_Button_CloseWatch/_Text_WatchCount"), Plates(_self, 900)));
        }
        // The last row gave the host role back, so the client must again regard itself as host and
        // offer the editing of the room's name.
        Assert.True(_c.Player.SelfOwner);
        Assert.True(Active("Top/ButtonPointer_EditorRoomName"));

        // Another member's kick: the seat empties, the doll goes, a tip names the member.
        await Push(MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 900, Reason = 1 });
        Assert.Equal("阿主* - - - - - - -", Seats());
        // The doll must go along with the seat entry; the host's own is the one left.
        Assert.Equal([_self], _c.Read(() => Panel.Dolls.Keys.ToList()));
        Assert.Equal("小北您被房主请离了房间", _c.LastTip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ALostConnectionTearsTheRoomDownEndsItsTweensButTheActionOnesAndAsksToLogInAgainOutsideGuide101(bool guide)
    {
        // A second member makes sure the teardown has more than the client's own doll and seat to
        // clear.
        await Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(900, "小北", 2));
        var moving = _c.Read(() => _c.Driver.Find(Room + "Top"));
        var acting = _c.Read(() => _c.Driver.Find(Room + "Bottom"));
        var start = _c.Read(() => (moving.LocalPosition, acting.LocalPosition));
        // Both tweens would take 10 s for their 300 units. One carries the id that marks action
        // tweens, the other none, so they differ in how the teardown treats them.
        _c.Do(() =>
        {
            moving.TweenLocalMoveX(start.Item1.X + 300f, 10f);
            acting.TweenLocalMoveX(start.Item2.X + 300f, 10f).SetId(UIWaitRoomPanel.ActionTweenId);
            if (guide) Game.Instance!.GameGuideData = new GuideData { IsGuide = true, GuideGroupId = 101 };
        });
        // Three frames are a tenth of a second, about a hundredth of the way. A node found at its
        // end value afterwards was put there by the teardown and did not arrive by itself.
        _c.Rt.Step(3);

        _server.CloseConnections();

        await _c.StepUntil(() => _c.Rt.Errors.Contains("网络连接断开"), "the loss seen");
        // The plain tween is completed, not just stopped: its node stands at the full 300 units.
        Assert.Equal(start.Item1.X + 300f, _c.Read(() => moving.LocalPosition.X), 2);
        // The action tween was neither ended nor dropped (the game's pause holds it): it is still there to kill.
        Assert.True(_c.Read(() => acting.LocalPosition.X) < start.Item2.X + 300f);
        // Kill returns how many tweens it ended, so 1 proves that the action tween outlived the
        // teardown.
        Assert.Equal(1, _c.Read(() => Tweens.Kill(UIWaitRoomPanel.ActionTweenId)));
        Assert.Empty(_c.Read(() => Panel.Dolls));
        Assert.False(_c.Read(() => Panel.IsShow));
        Assert.Equal("- - - - - - - -", Seats());
        _c.Rt.Step(5);
        // Inside guide group 101 the room is torn down just the same, but no message box appears.
        Assert.Equal(guide ? null : "网络异常", _c.BoxText);
    }

    [Fact]
    public async Task TheFunctionButtonOpensTheSideButtonsAndTheRedDotsFollowTheNotices()
    {
        // Gives one letter for each dot, in the order function, friends, tasks. It reads
        // ActiveSelf because the friends and tasks buttons sit in a menu that is closed at first,
        // where ActiveInHierarchy would be false whatever the dot's own state.
        string Dots() => string.Concat(new[] { "Right/_Button_Function", "Right/ImageBG/_Button_Friends", "Right/ImageBG/_Button_Tasks" }
            .Select(b => _c.Read(() => _c.Driver.Find(Room + b + "/_Image_Red").ActiveSelf) ? "o" : "-"));
        Assert.False(Active("Right/ImageBG"));
        // The day's login has finished the daily login task: the tasks' dot, and the function button's over it.
        Assert.Equal("o-o", Dots());

        await _c.Press(Room + "Right/_Button_Function");
        Assert.True(Active("Right/ImageBG"));
        // function, friends, tasks after a friend's notice (9)
        foreach (var (notice, dots) in new[] { (9, "ooo") })
        {
            // Sent without Push, because what is awaited here is the change of the dots and not a
            // room event.
            _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = notice });
            await _c.StepUntil(() => Dots() == dots, "the dots after " + notice);
        }
        await _c.Press(Room + "Right/_Button_Function");
        Assert.False(Active("Right/ImageBG"));
        // With the menu closed the function button stands for the dots hidden inside it, so its
        // own must remain lit.
        Assert.True(Active("Right/_Button_Function/_Image_Red"));
    }

    /// <summary>
    /// In sent, -1 means no request may go out and 0 that an open room is asked for; any other
    /// value is the password expected in the request.
    /// </summary>
    [Theory]
    [InlineData("", null, 0)]                   // no password: an open room
    [InlineData("4321", null, 4321)]
    [InlineData("12", "请设置4位数密码", -1)]    // too short: nothing goes out
    [InlineData("12a4", "请设置4位数密码", -1)]  // the letter is refused, three digits stay
    [InlineData("0", "首位输入不能为0", -1)]      // a password cannot start with 0
    public async Task TheRoomSettingsTakeAnOpenRoomOrFourDigitsAndSayWhatIsWrongOtherwise(string typed, string? box, int sent)
    {
        const string settings = Room + "WaitRoomSetting/RoomSet/RoomSetBG/";
        await _c.Press(Room + "Top/ButtonPointer_EditorRoomName");
        _c.Rt.Step(2);
        await _c.Press(settings + "Input_RoomPassword/InputField");
        _c.Do(() => _c.Driver.Type(typed));
        _c.Rt.Step(2);
        // For "0" the box has to come from the typing itself, so OK is left alone; in the other
        // cases the check runs when OK is pressed.
        if (typed != "0") await _c.Press(settings + "Button_OK");

        Assert.Equal(box, _c.BoxText);
        // Every such request sent so far is gathered, so the comparison also fails if one press
        // sends two.
        var asked = _c.SentSoFar().Where(f => f.Id == MessageID.C2SChangeRoomNamePassWord).Select(f => C2SChangeRoomNamePassWord.Parser.ParseFrom(f.Body).PassWord).ToList();
        Assert.Equal(sent < 0 ? [] : [sent], asked);
        // An open room has no mark to wait for. With a password, the mark shows that the server's
        // answer has come back to the screen.
        if (sent > 0) await _c.StepUntil(() => _c.Read(() => Panel.RoomLock), "the lock mark");
    }

    /// <summary>
    /// Seats count from 0 here, and the test fills them beforehand: 0 is the client's own, 1 holds
    /// 小北, 2 is empty and 3 is locked. A row without captions expects no menu, and its message is
    /// not looked at.
    /// </summary>
    public static TheoryData<bool, int, string, MessageID> SeatMenus => new()
    {
        // host?, seat, the menu's captions ("" none), what its last choice sends
        { true, 0, "", default },
        { true, 1, "加好友|踢出", MessageID.C2SKickOutMember },
        { true, 2, "邀请|锁定", MessageID.C2SLockPosition },
        { true, 3, "解锁", MessageID.C2SLockPosition },
        { false, 1, "加好友", MessageID.C2SAddFriend },
        { false, 2, "", default },
        { false, 3, "", default },
    };

    [Theory]
    [MemberData(nameof(SeatMenus))]
    public async Task ASeatOpensTheMenuItsStateAndTheHostsRightsGive(bool host, int seat, string captions, MessageID sends)
    {
        await Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(900, "小北", 2));
        // Wire position 4 is seat 3 of the table.
        await Push(MessageID.S2CLockPosition, new S2CLockPosition { Pos = 4, Lock = 1 });
        // The right is withdrawn in the client alone, which is enough because the menu is chosen
        // there.
        if (!host) _c.Do(() => _c.Player.SelfOwner = false);
        string item = Room + "LeftTop/JoinBattle/LeftPlayItem" + seat;

        await _c.Press(item + "/_Image_IconBG");
        _c.Rt.Step(10); // a pop-up grows open

        // Gives the captions of a pop-up joined by "|", or null if it is not open. Open means
        // active, fully grown to scale 1 and hanging under the seat that was pressed, so a pop-up
        // that is still growing or belongs to another seat does not count.
        string? Open(string popup, params string[] buttons) => _c.Read(() =>
            _c.Driver.Find(Room + "LeftTop").FindDeep(popup) is { ActiveInHierarchy: true, LocalScale.X: 1f, Parent.Name: var at } node && at == "LeftPlayItem" + seat
                ? string.Join("|", buttons.Select(b => node.Find(b + "/Text")!.GetComponent<Engine.Ui.Text>()!.Content)) : null);
        // The pop-up with two buttons is tried first. Menus with one choice use the other pop-up,
        // so a guest's friend request also sits on _Button_UnLock, despite that name.
        var shown = Open("LockItemAction", "_Button_Lock", "_Button_Invitation") ?? Open("UnLockItemAction", "_Button_UnLock") ?? "";
        Assert.Equal(captions, shown);
        if (captions.Length == 0) return;

        // A "|" in the captions means the menu with two buttons, whose second button is the last
        // choice.
        string last = captions.Contains('|') ? "LockItemAction/_Button_Invitation" : "UnLockItemAction/_Button_UnLock";
        await _c.Press(item + "/" + last);
        // Other traffic is filtered out, so the last of these three kinds is the one the press
        // caused. Unlocking uses the same message as locking.
        Assert.Equal(sends, _c.SentSoFar().Last(f => f.Id is MessageID.C2SKickOutMember or MessageID.C2SLockPosition or MessageID.C2SAddFriend).Id);
    }

    [Fact]
    public async Task AReadyChangeOfAMemberWithoutADollMarksNothing()
    {
        await Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(900, "小北", 2));
        // A member whose doll could not be made is shown nowhere; its ready change finds no seat.
        await Push(MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 901, State = 1 });
        Assert.Equal("阿主* 小北 - - - - - -", Seats());
        // No seat holds member 901, which gives this error; a seat whose member has no doll gives
        // the different one checked at the end.
        Assert.Contains(_c.Rt.Errors, e => e == "player Item 没找到");
        // Its seat holds a member the room has no doll of: the seat keeps its marks.
        _c.Do(() => ((Dictionary<long, Encore.ArtistDoll>)Panel.Dolls).Remove(900));
        // The seat still names 小北, but with the doll gone the change stops before the + is set.
        await Push(MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = 900, State = 1 });
        Assert.Equal("阿主* 小北 - - - - - -", Seats());
        Assert.Contains(_c.Rt.Errors, e => e == "player 没找到");
    }

    /// <summary>
    /// Wire seat 5 makes the player a watcher, who gets neither ready button. Seat 2 makes a dancer
    /// who is not ready yet. The toggle's first label ends in a space, which belongs to the
    /// expected text.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, "参战 ")]
    [InlineData(2, false, true, "观战")]
    public async Task TheOwnSeatChangeSetsTheReadyLooksAndTheToggle(int wirePos, bool ready, bool noReady, string toggle)
    {
        // A host would have the start button instead, so the role is taken away before the seat
        // changes.
        _c.Do(() => _c.Player.SelfOwner = false);
        await Push(MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = _self, Pos = wirePos });
        Assert.Equal((false, ready, noReady), (Active("Bottom/Button_GameStart"), Active("Bottom/Button_GameReady"), Active("Bottom/Button_GameNoReady")));
        Assert.Equal(toggle, Text("Bottom/Toggle_BattleState/Label"));
        // Wire seats 1 to 4 are the dancers', and the checkmark is on exactly for those.
        Assert.Equal(wirePos <= 4, _c.Read(() => _c.Driver.Find(Room + "Bottom/Toggle_BattleState/Checkmark").ActiveSelf));
    }

    [Fact]
    public async Task EventsApplyInArrivalOrderAKickDuringADollLoadWaitsForItAndAnUnknownEventIsPassedOver()
    {
        long before = _c.Read(() => Panel.AppliedRoomEventCount);
        // The five messages go out without a wait between them, so the later ones queue up while
        // the first doll is loading. Waiting after each would leave nothing to put in order.
        _server.Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(901, "甲一", 2));
        _server.Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(902, "乙二", 3));
        _server.Push(MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 901 });
        // The room has nothing to do for this message, yet it must count as applied, or the lock
        // behind it would stay stuck in the queue.
        _server.Push(MessageID.S2CStartDance, new S2CStartDance());
        _server.Push(MessageID.S2CLockPosition, new S2CLockPosition { Pos = 4, Lock = 1 });
        await _c.StepUntil(() => _c.Read(() => Panel.AppliedRoomEventCount - before >= 5 && Panel.PendingRoomEvents == 0), "five events");

        // The log also holds events from before, so as many entries are taken from its end as the
        // count has risen.
        Assert.Equal([MessageID.S2CSyncSelfAvatarToOhers, MessageID.S2CSyncSelfAvatarToOhers, MessageID.S2CKickOutMember, MessageID.S2CStartDance, MessageID.S2CLockPosition],
            _c.Read(() => Panel.AppliedRoomEvents.TakeLast((int)(Panel.AppliedRoomEventCount - before)).ToList()));
        // 901 came to the second seat and was kicked, 902 keeps the third, and the lock falls on
        // the fourth. Had the kick run before 901's doll was loaded, the doll would still turn up
        // in the list below.
        Assert.Equal("阿主* - 乙二 # - - - -", Seats());
        // The keys are sorted, so this expects the server's id for the host to be above 902.
        Assert.Equal([902L, _self], _c.Read(() => Panel.Dolls.Keys.Order().ToList()));
    }

    [Fact]
    public async Task ALeaveWithIdZeroEndsTheRoomLikeTheOwnLeave()
    {
        // The lobby was already opened during setup, so the return is recognised by a rise in this
        // count.
        int lobbies = _c.Opened.Count(o => o == E_UItype.LobbyRoom);
        _server.Push(MessageID.S2CLeaveLeisureRoom, new S2CLeaveLeisureRoom { PlayerId = 0 });
        // The pattern accepts a panel that is hidden as well as one that no longer exists.
        await _c.StepUntil(() => _c.Opened.Count(o => o == E_UItype.LobbyRoom) > lobbies && _c.Read(() => UIWaitRoomPanel.Instance is not { IsShow: true }), "back in the lobby");
        Assert.False(_c.Read(() => UIWaitRoomPanel.IsLobbyFunction));
        Assert.Null(_c.Read(() => _c.Rt.Runtime.Scenes.GetSceneByName(UIWaitRoomPanel.RoomSceneName)));
    }

    [Fact]
    public async Task TheHostsStartHandsTheRoomOverToTheDanceLoadingScreenAndTheRoomGoes()
    {
        _c.Rt.Step(4);
        await _c.Press(Room + "Bottom/Button_Game");
        // The three conditions must hold together: the loading screen has opened, the room's scene
        // is unloaded and its dolls are gone. The loading screen alone would not prove that the
        // room was cleared.
        await _c.Rt.StepUntilAsync(() => _c.Opened.Contains(E_UItype.LobbyLoadBattle)
            && _c.Read(() => _c.Rt.Runtime.Scenes.GetSceneByName(UIWaitRoomPanel.RoomSceneName)) is null
            && _c.Read(() => Panel.Dolls.Count) == 0, TimeSpan.FromSeconds(60), "the dance's loading screen");
        Assert.Contains(_server.ReceivedIds, id => id == MessageID.C2SStartDance);
        Assert.False(_c.Read(() => UIWaitRoomPanel.IsLobbyFunction));
    }

    [Fact]
    public async Task ShownWithoutTheRoomSceneTheRoomWaitsForItsCameraThirtySecondsThenLeavesTheRoom()
    {
        // The panel is hidden before its scene is unloaded. The unloading is waited for, so that
        // the next showing cannot still find the old camera.
        _c.Do(() =>
        {
            UIManager.Instance!.HideAllUI(true);
            _c.Rt.Runtime.Scenes.UnloadScene(UIWaitRoomPanel.RoomSceneName);
        });
        await _c.StepUntil(() => _c.Read(() => _c.Rt.Runtime.Scenes.GetSceneByName(UIWaitRoomPanel.RoomSceneName)) is null, "the room scene gone");
        // Setup logged the room's number when it first entered. Without clearing, the check below
        // would find that old line.
        _c.Rt.ClearLog();
        // Longer frames bring the 30 s limit closer: 116 frames of 0.25 s are 29 s, one second
        // short of it.
        _c.Rt.Backend.FrameDelta = 0.25f;
        _c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.LobbyWaitRoom));

        // 29 s on: still polling, nothing of the entry done and nothing sent.
        _c.Rt.Step(116);
        Assert.False(_c.Read(() => Panel.Showing!.IsCompleted));
        Assert.DoesNotContain(_server.ReceivedIds, id => id == MessageID.C2SLeaveLeisureRoom);
        Assert.DoesNotContain(_c.Rt.Log, e => e.Message.Contains("当前房间号码"));

        // past 30 s: the error is logged, the room is left and the lobby comes back.
        await _c.StepUntil(() => _c.Read(() => Panel.Showing!.IsCompleted), "the poll given up");
        Assert.Contains(_c.Rt.Errors, e => e.Contains("did not appear in 30 s"));
        // The usual frame length returns for the leave request and the way back to the lobby.
        _c.Rt.Backend.FrameDelta = 1f / 30f;
        await _c.Rt.StepUntilAsync(() => _server.ReceivedIds.Contains(MessageID.C2SLeaveLeisureRoom), TimeSpan.FromSeconds(30), "the leave sent");
        await _c.StepUntil(() => _c.Opened.LastOrDefault() == E_UItype.LobbyRoom, "back in the lobby");
        Assert.False(_c.Read(() => UIWaitRoomPanel.IsLobbyFunction));
    }

    [Fact]
    public async Task TheScoreColumnShowsEachSongsOwnRecordAtTheLevelEvenWhereSongTimesLevelWouldMeetAnother()
    {
        // Song 2 and 4 are hall songs at normal; song 4 at easy would share song 2 at normal's product key.
        var records = _server.World.AccountFor("房主").Player!.DanceRecords;
        // With song times level as the key, song 2 at level 2 and song 4 at level 1 would both be
        // 4, and 500 and 700 would overwrite one another. The third record gives song 4 its own
        // score at level 2.
        foreach (var (song, level, score) in new[] { (2, 2, 500), (4, 1, 700), (4, 2, 650) }) records[(song, level)] = score;
        // The records were written straight into the server's store, so the client has to ask for
        // them before its list can show them.
        _c.Do(protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_GetLeisureHallMusicRecord);
        await _c.StepUntil(() => _c.Read(() => protocol.ProtoclLobbyWaitRoom.SendCallback.MusicRecord.Records.Count) == 3, "the records");

        await _c.Press(Room + "Top/ButtonPointer_MusicSet");
        _c.Rt.Step(30);
        await _c.Press(Room + "WaitRoomSetting/MusicSet/SelectGameMusic/ImageTitle/Toggle2");
        var dialog = _c.Read(() => (WaitRoomMusicSet)Panel.GetRoomDialogClass(EWaitRoomDialogType.eMusicSet)!);
        var scores = _c.Read(() => dialog.Items.ToDictionary(i => i.MusicID, i => i.HighestScore));
        // Song 23 has no record and shows 0. A 700 on either of the other two would be the score
        // of song 4 at level 1.
        Assert.Equal(("500", "650", "0"), (scores[2], scores[4], scores[23]));
    }

    [Fact]
    public async Task TheHeadPlateShowsTheRolesIconKeepsOnlyTheLatestTitleAndTurnsWithTheCamera()
    {
        var plate = _c.Read(() => Panel.PlateOf(_self)!.View!);
        var anchor = _c.Read(() => plate.m_TitleEffectPre!);
        // Names the titles really on show. Inactive and destroyed nodes are left out, since they
        // can still be listed among the children.
        string Titles() => _c.Read(() => string.Join(",", anchor.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.Name)));
        string Icon() => _c.Read(() => plate.m_ImagePlayerState!.Sprite?.Name ?? "");

        // the role's icon at its own size, 29 px left of its anchor, at 0.8; a role without an icon keeps it
        Assert.Equal("role_host", Icon());
        // The rows depend on their order: 9 is no role with an icon, so it keeps the dancer's icon
        // from the row before.
        foreach (var (state, icon) in new[] { (EPlayerState.eWatch, "role_watcher"), (EPlayerState.eJoin, "role_dancer"), ((EPlayerState)9, "role_dancer") })
        {
            _c.Do(() => plate.RefreshState(state));
            Assert.Equal(icon, Icon());
        }
        Assert.Equal((new System.Numerics.Vector3(-29, 0, 0), new System.Numerics.Vector3(0.8f, 0.8f, 1)),
            _c.Read(() => (plate.m_ImagePlayerState!.Node.LocalPosition, plate.m_ImagePlayerState.Node.LocalScale)));

        // two title loads at once: only the later one stays; a change drops the old title at once; 0 changes nothing.
        // Each look waits for the loads it started to have ended, however long the bundle takes to come.
        async Task Loaded(Func<Task[]> start)
        {
            // OnMain runs start in one go on the client's main thread, so loads begun in it
            // overlap, with no frame passing between them.
            var loads = _c.Rt.OnMain(start);
            await _c.StepUntil(() => loads.All(static l => l.IsCompleted), "the title loads");
        }
        await Loaded(() => [plate.RefreshTitle(1), plate.RefreshTitle(2)]);
        Assert.Equal("title_dancequeen(Clone)", Titles());
        // This load is started without Loaded, so the anchor can be read straight away, before the
        // new title has come.
        var newStar = _c.Rt.OnMain(() => plate.RefreshTitle(1));
        Assert.Equal("", Titles());
        await _c.StepUntil(() => newStar.IsCompleted, "the title load");
        Assert.Equal("title_newstar(Clone)", Titles());
        await Loaded(() => [plate.RefreshTitle(0)]);
        Assert.Equal("title_newstar(Clone)", Titles());
        // The title is deleted while its load is still running; when the load ends it must not
        // attach anything.
        await Loaded(() => { var load = plate.RefreshTitle(2); plate.DeleteTitle(); return [load]; });
        Assert.Equal("", Titles());

        // the plate stays parallel to the camera's image and upright in its view, the camera rolled or not; the doll's
        // plate as it is now (a later word about the member makes the doll a new one in place of the one held above)
        var camera = _c.Read(() => plate.Camera!.Node);
        foreach (var roll in new[] { 0f, 35f })
        {
            // Only the roll is replaced; pitch and yaw stay as the room's camera has them.
            _c.Do(() => camera.EulerAngles = camera.EulerAngles with { Z = roll });
            _c.Rt.Step(2);
            var shown = _c.Read(() => Panel.PlateOf(_self)!.View!.Node);
            var (forward, up, camForward, camUp) = _c.Read(() => (shown.Forward, shown.Up, camera.Forward, camera.Up));
            // A dot product of two unit vectors above 0.999 means they are less than about 2.6
            // degrees apart. Forward alone would miss a plate that faces the camera but does not
            // roll with it, so up is compared too.
            Assert.True(System.Numerics.Vector3.Dot(forward, camForward) > 0.999f && System.Numerics.Vector3.Dot(up, camUp) > 0.999f, $"roll {roll}");
        }
    }

    [Fact]
    public async Task ARunningCoupleActionIsResetWhenItsPartnerIsKickedOrTheDanceStarts()
    {
        await Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(900, "小北", 2));
        // The couple action is faked by setting its state, with 900 as the partner, because the
        // reset depends on these fields and not on how the action began.
        _c.Do(() => { protocol.protocolMiniGame.SendCallback.IsPlayAction = true; protocol.protocolMiniGame.SendCallback.ApplyPlayerId = 900; });
        await Push(MessageID.S2CKickOutMember, new S2CKickOutMember { PlayerId = 900 });
        Assert.False(_c.Read(() => protocol.protocolMiniGame.SendCallback.IsPlayAction));

        // A dance whose song has no row keeps the room, but the casual games are reset first.
        _c.Do(() => protocol.protocolMiniGame.SendCallback.IsPlayAction = true);
        await Push(MessageID.S2CSyncDanceMemberAvatar, new S2CSyncDanceMemberAvatar { MusicId = 4242, SceneId = 1, GameMode = 1, MusicDifficulty = 1 });
        Assert.False(_c.Read(() => protocol.protocolMiniGame.SendCallback.IsPlayAction));
        Assert.True(_c.Read(() => Panel.IsShow));
    }

    [Fact]
    public async Task PositionPushesQueuedBehindADollLoadKeepEachTheirOwnPoint()
    {
        long before = _c.Read(() => Panel.AppliedRoomEventCount);
        // The points are sent right behind the entrant, so they have to wait in the queue while
        // the doll loads.
        _server.Push(MessageID.S2CSyncSelfAvatarToOhers, Entrant(903, "丙三", 2));
        // Positions and angle come in thousandths: X 6000 becomes 6 and Z 2000 becomes 2, while F
        // 90500 becomes 90, without the half degree. In the next message Z is left out, which
        // protobuf reads as 0.
        _server.Push(MessageID.S2CSyncPlayerPoint, new S2CSyncPlayerPoint { PlayerId = 903, Point = new PlayerPoint { X = 6000, Z = 2000, F = 90_500 } });
        _server.Push(MessageID.S2CSyncPlayerPoint, new S2CSyncPlayerPoint { PlayerId = 903, Point = new PlayerPoint { X = -6000, F = 0 } });
        await _c.StepUntil(() => _c.Read(() => Panel.AppliedRoomEventCount - before >= 3 && Panel.PendingRoomEvents == 0), "the entrant and its two points");

        // Both points must be there in the order sent. If they shared one object or overwrote one
        // another, the first would show the values of the second.
        var points = _c.Read(() => Panel.PointsOf(903));
        Assert.Equal([new UIWaitRoomPanel.PlayerPos(new System.Numerics.Vector3(6, 0, 2), 90), new UIWaitRoomPanel.PlayerPos(new System.Numerics.Vector3(-6, 0, 0), 0)], points);
    }
}
