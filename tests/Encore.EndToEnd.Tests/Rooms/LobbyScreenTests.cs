/*
 * Drives the lobby screen of a headless client against a local server that belongs to the test
 * alone. Each test enters through Lobby, which logs in, opens the hall and pushes the wanted
 * rooms, then presses controls by their node paths or pushes further server messages. Results are
 * read from three places: the panel's own state, the texts of boxes and tips, and the requests the
 * client has sent. Pushes and tweens take several frames, so a test waits with StepUntil or
 * Settled before it reads what they change.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using static Encore.EndToEnd.Tests.Rooms.LobbyScreen;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>
/// The room lobby reached from home through its hall entry, driven through its screen, with the rooms and pushes
/// the server sends: the grid and its pages, the drag, quick join, search, the items' clicks and the dialogs.
/// </summary>
public sealed class LobbyScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory case, so accounts and
    /// rooms never carry over from one to the next.
    /// </summary>
    private readonly LocalGameServer _server = new(recordFrames: true);

    public LobbyScreenTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Rooms are pushed only after the hall is open, because Push waits for the open list to grow
    /// by their number. The caller disposes the returned lobby's client.
    /// </summary>
    private async Task<LobbyScreen> Lobby(string account, params LeisureRoomBriefInfo[] rooms)
    {
        var lobby = await LogIn(_server, account, account + "酱");
        await lobby.Open();
        if (rooms.Length > 0) await lobby.Push(_server, rooms);
        return lobby;
    }

    /// <summary>
    /// One room more than the six that fit a page, numbered 1001 to 1007. Each is open, not dancing
    /// and has its first seat taken, which is Room's default.
    /// </summary>
    private static LeisureRoomBriefInfo[] Seven() => Enumerable.Range(1001, 7).Select(id => Room(id)).ToArray();

    [Fact]
    public async Task AnEmptyHallShowsNoRoomAndNoPageAndThePageButtonsDoNothing()
    {
        var lobby = await Lobby("空厅");
        using var c = lobby.Client;

        Assert.Equal("0/0", lobby.PageText);
        Assert.Empty(lobby.Shown);
        // The empty hall's words show over the frame, not behind it.
        Assert.True(c.Read(() => c.Driver.Find(Root + "Room/Image_Empty").ActiveInHierarchy
            && c.Driver.Find(Root + "Room/Image_Empty").SiblingIndex > c.Driver.Find(Root + "Room/Image_Frame").SiblingIndex));
        Assert.Equal("还没有房间，快来创建一个吧", c.Read(() => c.Driver.TextOf(Root + "Room/Image_Empty/Text_Empty")));
        // With no page to turn to, neither button may move the grid or change the counter.
        await c.Press(Root + "Room/Button_PageRight");
        await c.Press(Root + "Room/Button_PageLeft");
        Assert.Equal(("0/0", 0f), (lobby.PageText, lobby.GridX));

        // Back leaves the hall for home, and the lobby's doll goes with it.
        await c.StepUntil(() => c.Player.LobbyDoll is not null, "the lobby doll");
        // The doll has to exist before Back is pressed, or the null check at the end would pass
        // without proving that leaving removed it.
        await c.Press(Root + "Button_Back");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "home again");
        Assert.Contains(c.SentSoFar(), f => f.Id == MessageID.C2SLeaveLeisureHall);
        Assert.Null(c.Player.LobbyDoll);
    }

    [Fact]
    public async Task SevenRoomsMakeTwoPagesOfThreeColumnsAndTwoRowsAndThePageButtonsStopAtTheEnds()
    {
        var lobby = await Lobby("七间", Seven());
        using var c = lobby.Client;

        Assert.Equal("1/2", lobby.PageText);
        Assert.Equal([1001, 1002, 1003, 1004, 1005, 1006, 1007], lobby.Shown);
        Assert.False(c.Read(() => c.Driver.Find(Root + "Room/Image_Empty").ActiveSelf));
        var at = c.Read(() => lobby.Panel.RoomItems.Select(i => new Vector2(i.Node.LocalPosition.X, i.Node.LocalPosition.Y)).ToList());
        // Columns are 295 apart and rows 330. The seventh room takes the first slot of the next
        // page, one page width to the right: -295 + 916 = 621.
        Assert.Equal([new(-295, 155), new(0, 155), new(295, 155), new(-295, -175), new(0, -175), new(295, -175), new(621, 155)], at);
        // The seventh item exists already but lies outside the first page, so a touch cannot reach
        // it.
        Assert.False(lobby.Free(Item(6)));

        // The second press to the right comes on the last page and must change nothing. At -916
        // the seventh item, placed at 621, stands where the first one stood, at -295.
        foreach (var (button, page, x) in new[] { ("Button_PageRight", "2/2", -916f), ("Button_PageRight", "2/2", -916f), ("Button_PageLeft", "1/2", 0f) })
        {
            await c.Press(Root + "Room/" + button);
            // The grid slides to its page, so its position is exact only after the tween has
            // ended.
            await lobby.Settled(Root + "Room/RoomItemsMask/RoomItems");
            Assert.Equal((page, x), (lobby.PageText, lobby.GridX));
        }
        await c.Press(Root + "Room/Button_PageRight");
        await lobby.Settled(Root + "Room/RoomItemsMask/RoomItems");
        Assert.True(lobby.Free(Item(6)));
        Assert.False(lobby.Free(Item(0)));

        // A new room rebuilds the grid from its first page, so the counter and the page shown agree.
        await lobby.Push(_server, Room(1008));
        Assert.Equal(("1/2", 0f), (lobby.PageText, lobby.GridX));
    }

    /// <summary>
    /// A page is 916 units wide, so a quarter is 229: drags of 200 spring back and drags of 260
    /// turn the page. The second -260 starts on the last page and has nowhere to go. Each step
    /// starts from the page the one before it left.
    /// </summary>
    [Fact]
    public async Task ADragShorterThanAQuarterPageSpringsBackAndALongerOneTurnsThePage()
    {
        var lobby = await Lobby("拖动", Seven());
        using var c = lobby.Client;
        const string grid = Root + "Room/RoomItemsMask/RoomItems";

        foreach (var (units, page, x) in new[] { (-200f, "1/2", 0f), (-260f, "2/2", -916f), (-260f, "2/2", -916f), (200f, "2/2", -916f), (260f, "1/2", 0f) })
        {
            lobby.DragGrid(units);
            await lobby.Settled(grid);
            Assert.Equal((page, x), (lobby.PageText, lobby.GridX));
        }
        // The drags start and end over room items, and none of them may count as a click that
        // enters a room.
        Assert.Empty(lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser));
    }

    /// <summary>
    /// Room i of a case gets the number 1001 + i. The first four seats are for dancing and the last
    /// four for watching; 0 is a free seat, 1 and 2 are taken ones and -1 is a locked one. In the
    /// last case room 1001 has four free watch seats but no free dance seat, so 1002 is asked for.
    /// </summary>
    public static TheoryData<string, int[][], int[], int[], int> QuickJoins => new()
    {
        // what, each room's seats, passwords, states, the room asked for (0: none)
        { "only locked, full or dancing rooms", [[0, 0, 0, 0, 0, 0, 0, 0], [1, 2, 1, 2, 0, 0, 0, 0], [1, 0, 0, 0, 0, 0, 0, 0]], [1000, 0, 0], [0, 0, 1], 0 },
        { "the first that qualifies, not the emptiest", [[1, 2, 1, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0, 0]], [0, 0], [0, 0], 1001 },
        { "free watch seats are not enough", [[1, 2, -1, 2, 0, 0, 0, 0], [2, 0, 0, 0, 0, 0, 0, 0]], [0, 0], [0, 0], 1002 },
    };

    [Theory]
    [MemberData(nameof(QuickJoins))]
    public async Task QuickJoinAsksForTheFirstOpenRoomWithAFreeDanceSeatOrNothing(string what, int[][] seats, int[] passwords, int[] states, int expected)
    {
        var rooms = seats.Select((s, i) => Room(1001 + i, passwords[i], states[i], s)).ToArray();
        var lobby = await Lobby("快速" + seats.Length + expected, rooms);
        using var c = lobby.Client;

        await c.Press(Root + "Button_QuickAddRoom");

        var sent = lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser);
        // Single fails on a second request, so a match also proves that the button asked once. The
        // password sent must be 0, the value for an open room.
        Assert.True(expected == 0 ? sent.Count == 0 : sent.Single() is { PassWord: 0 } s && s.RoomId == expected, what);
    }

    [Fact]
    public async Task ASearchShowsOnlyThatRoomAMissingNumberHidesAllAndShowAllBringsThemBack()
    {
        var lobby = await Lobby("搜索", Seven());
        using var c = lobby.Client;

        await c.Press(Root + "Button_SearchRoom");
        // Searching with an empty field only raises a box, and the dialog behind it stays open for
        // another try.
        await c.Press(Search + "Button_Search");
        Assert.Equal("输入搜索房间号", c.BoxText);
        c.PressOk();
        Assert.True(lobby.Free(Search + "Button_Search"));

        await lobby.TypeInto(Search + "PanelOther/_SearchInputField", "4242");
        await c.Press(Search + "Button_Search");
        Assert.Empty(lobby.Shown);
        // A search without a match hides the items but leaves the page counter as it was; a match
        // recounts the pages, as the next search shows.
        Assert.Equal("1/2", lobby.PageText);

        await c.Press(Root + "Button_SearchRoom");
        await lobby.TypeInto(Search + "PanelOther/_SearchInputField", "1003");
        await c.Press(Search + "Button_Search");
        Assert.Equal([1003], lobby.Shown);
        Assert.Equal("1/1", lobby.PageText);
        // Filtering keeps the order of the items: 1003 is still at index 2, but it moves from the
        // third slot to the first.
        Assert.Equal(new Vector2(-295, 155), c.Read(() => new Vector2(lobby.Panel.RoomItems[2].Node.LocalPosition.X, lobby.Panel.RoomItems[2].Node.LocalPosition.Y)));

        await c.Press(Root + "Button_SearchRoom");
        await c.Press(Search + "Button_Search_ALL");
        Assert.Equal((7, "1/2"), (lobby.Shown.Count, lobby.PageText));
    }

    /// <summary>
    /// The word before the first space of the outcome picks the check, and after "tip " comes the
    /// exact text expected. The second case is both full and dancing, which shows that fullness is
    /// tested first. Here watch seats count as well: the room is full only when none of its eight
    /// seats is 0.
    /// </summary>
    public static TheoryData<string, int[], int, int, string> ItemClicks => new()
    {
        // what, seats, state, password marker, outcome
        { "a locked seat does not fill the room", [1, 2, -1, 0, 0, 0, 0, 0], 0, 0, "enter" },
        { "every seat taken, even while dancing", [1, 2, 1, 2, 1, 2, 1, -1], 1, 0, "tip 房间人已满,请重新选择" },
        { "a free seat but a running dance", [1, 2, 0, 0, 0, 0, 0, 0], 1, 0, "tip 房间跳舞已开始,请重新选择" },
        { "a locked room", [2, 0, 0, 0, 0, 0, 0, 0], 0, ServerHall.MaskedPassword, "password" },
    };

    [Theory]
    [MemberData(nameof(ItemClicks))]
    public async Task ARoomItemEntersTellsWhyNotOrAsksForThePassword(string what, int[] seats, int state, int password, string outcome)
    {
        var lobby = await Lobby("点击" + state + password + (seats[2] + 1), Room(1001, password, state, seats));
        using var c = lobby.Client;
        // Only 1 and 2 show a dancer, so seats starting 1, 2, -1, 0 give true, true, false, false.
        Assert.Equal(seats.Take(4).Select(s => s is 1 or 2).ToArray(), c.Read(() => Enumerable.Range(0, 4).Select(lobby.Panel.RoomItems[0].SeatShown).ToArray()));
        Assert.Equal(password != 0, c.Read(() => lobby.Panel.RoomItems[0].RoomLock));

        await c.Press(Item(0));

        var sent = lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser);
        switch (outcome.Split(' ')[0])
        {
            case "enter":
                Assert.Equal((1001, 0), (sent.Single().RoomId, sent.Single().PassWord));
                break;
            case "tip":
                // Cuts off the four characters of "tip " and keeps the message.
                Assert.Equal(outcome[4..], c.LastTip);
                Assert.Empty(sent);
                break;
            default:
                // The dialog unfolds with a tween, so its button is checked only after that has
                // finished. No request may go out before a password is given.
                await lobby.Settled(Password);
                Assert.True(lobby.Free(Password + "Button_OK"), what);
                Assert.Empty(sent);
                break;
        }
    }

    [Fact]
    public async Task ThePasswordDialogRefusesWhileTheDanceSeatsAreTakenAndOtherwiseSendsTheTypedNumberOnce()
    {
        // The dance seats 1, 2, -1, 2 leave none free, while the four watch seats do. The item's
        // click therefore still opens the dialog, and the refusal comes from its OK button.
        var lobby = await Lobby("密码", Room(1001, ServerHall.MaskedPassword, 0, 1, 2, -1, 2, 0, 0, 0, 0));
        using var c = lobby.Client;

        await c.Press(Item(0));
        await lobby.Settled(Password);
        await lobby.TypeInto(Password + "Image/InputField", "2468");
        await c.Press(Password + "Button_OK");
        Assert.Equal("房间已满", c.BoxText);
        c.PressOk();
        await c.StepUntil(() => c.BoxText is null && lobby.Free(Password + "Button_OK"), "the box gone, the dialog still open");
        Assert.Empty(lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser));

        // A seat comes free: the dialog reads the list's own record, which the seat push changed.
        _server.Push(MessageID.S2CSyncRoomSexAndLock, new S2CSyncRoomSexAndLock { RoomId = 1001, Sexs = { 1, 2, 0, 2, 0, 0, 0, 0 } });
        // The next press is judged by the seats in this record, so pressing before the push has
        // arrived would only bring the refusal again.
        await c.StepUntil(() => c.Read(() => protocol.ProtoclLobbyRoom.SendCallback.RoomBriefInfoList[0].Sexs[2]) == 0, "the seat push");
        await c.Press(Password + "Button_OK");
        await lobby.Settled(Password);
        Assert.False(lobby.Free(Password + "Button_OK"));
        // The request crosses the loopback on its own thread: wait until the server has it.
        await c.StepUntil(() => lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser).Count > 0, "the entry request");
        var sent = lobby.Sent(MessageID.C2SEnterLeisureRoom, C2SEnterLeisureRoom.Parser);
        // The typed text goes out as the number 2468, and Single holds the whole exchange to one
        // request, so the refused press sent none.
        Assert.Equal((1001, 2468), (sent.Single().RoomId, sent.Single().PassWord));
        // The server knows no such room: its refusal is shown, and the password appears in no log line.
        await c.StepUntil(() => c.BoxText == "房间不存在", "the refusal");
        Assert.DoesNotContain(c.Rt.Log, e => e.Message.Contains("2468"));
    }

    [Fact]
    public async Task TheLobbyFollowsTheSeatNameLockDanceAndClosePushes()
    {
        var lobby = await Lobby("推送", Room(1001), Room(1002));
        using var c = lobby.Client;
        // The item is fetched once, before the pushes, so the checks below prove that they update
        // the existing item.
        var first = c.Read(() => lobby.Panel.RoomItems[0]);

        _server.Push(MessageID.S2CSyncRoomSexAndLock, new S2CSyncRoomSexAndLock { RoomId = 1001, Sexs = { 1, 2, 1, 2, 1, 1, 1, 1 } });
        _server.Push(MessageID.S2CChangeRoomNamePassWord, new S2CChangeRoomNamePassWord { RoomId = 1001, RoomName = "改名了", PassWord = ServerHall.MaskedPassword });
        _server.Push(MessageID.S2CSyncLeisureRoomState, new S2CSyncLeisureRoomState { RoomId = 1001, State = 1 });
        // The dance state is pushed last, so waiting for it covers the seat and name pushes sent
        // before it.
        await c.StepUntil(() => c.Read(() => first.Playing), "the dance push");

        Assert.True(c.Read(() => first.RoomFull && first.RoomLock && Enumerable.Range(0, 4).All(first.SeatShown)));
        Assert.Equal("改名了", c.Read(() => c.Driver.Find(Item(0) + "/Text_RoomName").GetComponent<Engine.Ui.Text>()!.Content));
        Assert.True(c.Read(() => c.Driver.Find(Item(0) + "/_Image_fangjian").ActiveSelf));

        _server.Push(MessageID.S2CSyncLeisureRoomDelete, new S2CSyncLeisureRoomDelete { AllPages = 1, RoomId = 1001 });
        await c.StepUntil(() => lobby.Shown.SequenceEqual([1002]), "the room closed");
        Assert.Equal("1/1", lobby.PageText);
    }

    [Fact]
    public async Task TheCreateDialogChecksThePasswordAndSendsTheNameTheStageAndAnOpenOrFourDigitPassword()
    {
        var lobby = await Lobby("创建");
        using var c = lobby.Client;
        var dialog = c.Read(() => lobby.Panel.CreateRoomDialog!);
        Assert.False(lobby.Free(Create + "_Button_Create"));
        await c.Press(Root + "Button_CreateRoom");

        // A leading zero is refused while typing, before the create button is pressed.
        await lobby.TypeInto(Create + "_RoomPsdInputField", "0");
        Assert.Equal("首位输入不能为0", c.BoxText);
        c.PressOk();
        // The field drops the letter and keeps 123, which is one digit short, so the create button
        // answers with a box and sends nothing.
        await lobby.TypeInto(Create + "_RoomPsdInputField", "12a3");
        Assert.Equal("123", c.Read(() => c.Driver.Find(Create + "_RoomPsdInputField").GetComponent<Engine.Ui.InputField>()!.Content));
        await c.Press(Create + "_Button_Create");
        Assert.Equal("密码设置为4位数", c.BoxText);
        c.PressOk();
        Assert.Empty(lobby.Sent(MessageID.C2SCreateLeisureRoom, C2SCreateLeisureRoom.Parser));

        // A fixed seed makes the twenty draws the same on every run. Both bounds of the range
        // check are inclusive, so a draw of 9999 would fail.
        c.Do(() => dialog.Random = new Random(3));
        for (int i = 0; i < 20; i++)
        {
            await c.Press(Create + "_Button_RandomPsd");
            int drawn = int.Parse(c.Read(() => c.Driver.Find(Create + "_RoomPsdInputField").GetComponent<Engine.Ui.InputField>()!.Content));
            Assert.InRange(drawn, 1000, 9998);
        }
        // Any answer but the creation's leaves the dialog as it is.
        c.Do(() => dialog.OnCreated(MessageID.S2CGetLeisureRoomList));
        Assert.True(c.Read(() => dialog.Shown));

        await c.Press(Create + "_Button_Close");
        // Reopening must clear the last random password; the empty field is what makes the request
        // below carry 0, an open room.
        await c.Press(Root + "Button_CreateRoom");
        Assert.Equal("", c.Read(() => c.Driver.Find(Create + "_RoomPsdInputField").GetComponent<Engine.Ui.InputField>()!.Content));
        // One step to the right selects the second stage, which the request reports as SceneId 2.
        await c.Press(Create + "RoomMode/Button_Right");
        await lobby.Settled(Create + "RoomMode/Scroll View/Scene2");
        await c.Press(Create + "_Button_Create");

        var sent = lobby.Sent(MessageID.C2SCreateLeisureRoom, C2SCreateLeisureRoom.Parser).Single();
        Assert.Equal(("一起来跳舞吧", 0, 1, 2), (sent.RoomName, sent.RoomPassWord, sent.GameMode, sent.SceneId));
        await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyWaitRoom), "the wait room");
        // Only what opened after the lobby is compared, and as an exact sequence: the loading
        // screen, then the wait room, with nothing between or after them.
        Assert.Equal([E_UItype.GameInitLoading, E_UItype.LobbyWaitRoom], c.Opened.SkipWhile(o => o != E_UItype.LobbyRoom).Skip(1));
        Assert.NotNull(c.Read(() => c.Rt.Runtime.Scenes.GetSceneByName(LobbyWaitRoomRoad.SceneName)));
    }

    [Fact]
    public async Task AnInvitationIsShownWithTheInvitersNameAndEachAnswerIsSentOnce()
    {
        var lobby = await Lobby("邀请");
        using var c = lobby.Client;

        // Accepting sends 1 and declining sends 0. Both answers bring the refusal box, which is
        // closed at the end of each round so that it does not cover the next invitation.
        foreach (var (button, accept) in new[] { ("Button_Ok", 1), ("Button_Cancel", 0) })
        {
            _server.Push(MessageID.S2CInviteNotice, new S2CInviteNotice { PlayerId = 77, PlayerName = "苏雨晴", RoomId = 1004, RoomName = "舞池", GameMode = 1 });
            await c.StepUntil(() => lobby.Free(Invitation + button), "the invitation");
            await lobby.Settled(Invitation);
            Assert.Equal("苏雨晴邀请您进入大厅跳舞房间", c.Read(() => lobby.Panel.InvitationDialog!.Message));
            await c.Press(Invitation + button);
            // A second press while the dialog folds away sends nothing more.
            c.Do(() => c.Driver.TryClick(Invitation + button));
            await lobby.Settled(Invitation);
            Assert.False(lobby.Free(Invitation + button));
            await c.StepUntil(() => c.BoxText == "房间不存在", "the server's refusal of an invitation it never sent");
            c.PressOk();
        }
        var answers = lobby.Sent(MessageID.C2SHandleInvite, C2SHandleInvite.Parser);
        // Exactly two answers in the order pressed, so neither of the repeated clicks sent one of
        // its own.
        Assert.Equal([(1, 1004), (0, 1004)], answers.Select(a => (a.Accept, a.RoomId)));
    }

    [Fact]
    public async Task EnteringADancingRoomWaitsForTheDancersAndThenGoesStraightToTheDance()
    {
        // State 1 marks the room as dancing. Entry therefore takes two steps: the entry message
        // sets the current room, and the dancers' avatars then start the loading screen.
        var lobby = await Lobby("跳舞中", Room(1001, 0, 1, 1, 2, 0, 0, 0, 0, 0, 0));
        using var c = lobby.Client;

        _server.Push(MessageID.S2CSyncOtherAvatarToSelf, new S2CSyncOtherAvatarToSelf());
        _server.Push(MessageID.S2CEnterLeisuerRoom, new S2CEnterLeisuerRoom { RoomId = 1001, HostPlayerId = 77, MusicId = 23, MusicDifficulty = 1, Pos = 5 });
        await c.StepUntil(() => c.Read(() => protocol.ProtoclLobbyRoom.SendCallback.CurrentSelectRoomID) == 1001, "the entry");
        // The login may have opened a loading screen of its own, so only what follows the lobby is
        // examined. None may appear until the dancers are known.
        Assert.DoesNotContain(E_UItype.GameInitLoading, c.Opened.SkipWhile(o => o != E_UItype.LobbyRoom));

        var dancers = new S2CSyncDanceMemberAvatar { Pos = { 1 }, GameMode = 1, MusicId = 23, MusicDifficulty = 1, SceneId = 1 };
        dancers.Avatars.Add(new PlayerAvatar { PlayerId = 77, PlayerName = "舞者", Sex = (int)PlayerSex.Girl });
        _server.Push(MessageID.S2CSyncDanceMemberAvatar, dancers);
        await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyLoadBattle), "the dance's loading screen");
        Assert.DoesNotContain(E_UItype.LobbyWaitRoom, c.Opened);
    }

    [Fact]
    public async Task TheDragAreaTurnsTheLobbyDollTheSettingsComeBackToItAndTheFunctionListFoldsOut()
    {
        var lobby = await Lobby("旋转");
        using var c = lobby.Client;
        await c.StepUntil(() => c.Player.LobbyDoll is ArtistDoll { CharacterObject.ActiveInHierarchy: true }, "the lobby doll");
        // Keeps the doll's body itself, so the later checks follow this same object as it is
        // turned, hidden and shown again.
        var body = c.Read(() => ((ArtistDoll)c.Player.LobbyDoll!).CharacterObject!);

        float before = c.Read(() => body.EulerAngles.Y);
        c.Do(() =>
        {
            var at = c.Driver.CenterOf(Root + "ModelDrag");
            c.Driver.Drag(at, at + new Vector2(120, 0));
        });
        // The last argument is a precision of one decimal, so the turn has to be visible in the
        // rounded angle and not just floating-point noise.
        Assert.NotEqual(before, c.Read(() => body.EulerAngles.Y), 1);

        // The settings hide the doll; coming back shows it again.
        await c.Press(Root + "_ButtonPointer_set");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Setup, "the settings");
        Assert.False(c.Read(() => body.ActiveSelf));
        await c.Press(HeadlessClient.PanelRoot + "SetupPanel(Clone)/_ButtonBack");
        // Waits for both the lobby and the body, because the doll has to be active again and not
        // only the screen.
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoom && c.Read(() => body.ActiveSelf), "the lobby and its doll again");

        const string list = Root + "FunctionList/";
        // The close button can be reached only while the list is unfolded, so it serves as the
        // sign of open or closed.
        Assert.False(lobby.Free(list + "Button_Gongneng_Close"));
        await c.Press(list + "Button_Gongneng_Open");
        await c.StepUntil(() => lobby.Free(list + "Button_Gongneng_Close"), "the list open");
        Assert.True(lobby.Free(list + "Button_GongnengList/Buttons/Button_Task"));
        await c.Press(list + "Button_Gongneng_Close");
        // The buttons slide back in, so the task button is tested only once they have come to
        // rest.
        await lobby.Settled(list + "Button_GongnengList/Buttons");
        Assert.False(lobby.Free(list + "Button_GongnengList/Buttons/Button_Task"));
    }
}
