/*
 * Drives a ServerHall in memory, with no sockets: recording clients send framed requests through
 * Handle, and the tests read back what each client was sent. The constructor builds the same
 * locked room for every case, with H outside it having asked for the room list, and then empties
 * the records, so a test sees only what its own requests cause. Two tables carry the rules:
 * Refusals lists what is answered with an error to the sender alone, Pushes lists who hears a
 * request that is accepted. The remaining tests follow longer runs, where one request changes what
 * the next may do.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using HallClient = Encore.EndToEnd.Tests.LocalServer.ServerHallTests.Client;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// One locked room: host A on seat 1, dancer B on seat 2, watcher W on seat 5 (seats 3 and 4 locked), and a hall client
/// H outside; O is logged in and in no room. Each client records what it was sent.
/// </summary>
public sealed class ServerWaitRoomTests
{
    /// <summary>
    /// Four digits, as a room password has to be here: the Refusals row that renames with 999 is
    /// turned down.
    /// </summary>
    private const int Password = 2468;
    private readonly ServerHall _hall = new();
    private readonly HallClient _a = new(1), _b = new(2, PlayerSex.Boy), _w = new(3), _h = new(4), _o = new(5);
    private readonly int _room;

    /// <summary>
    /// The order matters. H asks for the list first, which sets it apart from O, who never does:
    /// the Pushes rows expect room changes at H and nothing at O. A creates the room and so is host
    /// on seat 1, and B enters next and gets seat 2. Seats 3 and 4 are locked only then, so that W,
    /// entering last, finds no dance seat.
    /// </summary>
    public ServerWaitRoomTests()
    {
        Request(_h, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        Request(_a, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", RoomPassWord = Password, GameMode = 1, SceneId = 1 });
        _room = _a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        Request(_b, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room, PassWord = Password });
        Request(_a, MessageID.C2SLockPosition, new C2SLockPosition { Pos = 3, Lock = 1 });
        Request(_a, MessageID.C2SLockPosition, new C2SLockPosition { Pos = 4, Lock = 1 });
        Request(_w, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room, PassWord = Password });
        // Checks the layout the tables rely on: with 1 and 2 taken and 3 and 4 locked, the first
        // free seat is watch seat 5.
        Assert.Equal(5, _w.Last(MessageID.S2CEnterLeisuerRoom, S2CEnterLeisuerRoom.Parser).Pos);
        ClearAll();
    }

    /// <summary>
    /// The order is relied on twice: Named maps the letters of "ABWHO" onto these positions, and
    /// the rename test takes the first four as those who can see the room.
    /// </summary>
    private HallClient[] All => [_a, _b, _w, _h, _o];

    private void ClearAll()
    {
        foreach (var c in All) c.Got.Clear();
    }

    /// <summary>
    /// Turns a table's letter into a client by its position, so "W" is index 2 and gives _w. A
    /// letter outside the string gives -1, and the indexer throws.
    /// </summary>
    private HallClient Named(string name) => All["ABWHO".IndexOf(name, StringComparison.Ordinal)];

    /// <summary>
    /// Hands one frame straight to the hall, with an empty payload when there is no body. The
    /// assertion is only that Handle returned true, which it also does for requests it refuses, so
    /// a test must look at the recorded frames to learn the outcome.
    /// </summary>
    private void Request(HallClient c, MessageID id, IMessage? body = null) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body?.ToByteArray() ?? [])));

    /// <summary>Every player in the hall reads a room's name, so it is kept as a chat line is: one line, listed words masked.</summary>
    [Theory]
    [InlineData("舞\n池", "舞池")]
    [InlineData("\u0007舞池\u2028", "舞池")]
    [InlineData("傻瓜的舞池", "**的舞池")]
    [InlineData("Ad Min", "** ***")]
    public void ARoomsNameIsKeptAsOneLineWithListedWordsMasked(string asked, string kept)
    {
        // The same text goes in by both roads that set a name, a rename by the host and a creation
        // by O, and both must keep the same result. In the last row "Ad Min" becomes "** ***": the
        // word is found across the space, its five letters are masked and the space stays.
        Request(_a, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = asked, PassWord = Password });
        Assert.Equal(kept, _a.Last(MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord.Parser).RoomName);
        Request(_o, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = asked, GameMode = 1, SceneId = 1 });
        int made = _o.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        // The list is asked for by O after creating, so the name is checked as the hall shows it
        // and not just as the creator was answered.
        Request(_o, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        Assert.Contains(_o.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser).Rooms, r => r.RoomId == made && r.RoomName == kept);
    }

    /// <summary>
    /// Per row: a label for the failure message, the sender's letter, the request, its body and the
    /// expected error. Rows lean on the constructor's seats, for example seat 3 being locked and
    /// seat 6 open. Song 24 appears twice: from B it gives LeisureroomNotHost, from A
    /// ClientParamError, so the host check comes before the look in the music table.
    /// </summary>
    public static TheoryData<string, string, MessageID, IMessage, ERROR> Refusals => new()
    {
        { "music from a member", "B", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 24, MusicDifficulty = 2 }, ERROR.LeisureroomNotHost },
        { "mode and stage from a member", "B", MessageID.C2SChangeGameModeAndScene, new C2SChangeGameModeAndScene { GameMode = 1, SceneId = 2 }, ERROR.LeisureroomNotHost },
        { "lock from a member", "W", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 6, Lock = 1 }, ERROR.LeisureroomNotHost },
        { "kick from a member", "B", MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 1 }, ERROR.LeisureroomNotHost },
        { "rename from a member", "B", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "mine" }, ERROR.LeisureroomNotHost },
        { "start from a member", "B", MessageID.C2SStartDance, new C2SStartDance(), ERROR.LeisureroomNotHost },
        { "host change from a member", "B", MessageID.C2SChangeHost, new C2SChangeHost { Pos = 2 }, ERROR.LeisureroomNotHost },
        { "start while a dancer is not ready", "A", MessageID.C2SStartDance, new C2SStartDance(), ERROR.LeisureroomNotAllReady },
        { "ready from the host", "A", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, ERROR.ClientParamError },
        { "ready from a watcher", "W", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, ERROR.ClientParamError },
        { "ready state 2", "B", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 2 }, ERROR.ClientParamError },
        { "lock a taken seat", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 2, Lock = 1 }, ERROR.LeisureroomPosNotEmpty },
        { "lock a locked seat", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 3, Lock = 1 }, ERROR.LeisureroomHasLock },
        { "unlock an open seat", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 6, Lock = 0 }, ERROR.ClientParamError },
        { "lock seat 9", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 9, Lock = 1 }, ERROR.ClientParamError },
        { "kick an empty seat", "A", MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 6 }, ERROR.LeisureroomPosNotPlayer },
        { "kick oneself", "A", MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 1 }, ERROR.ClientParamError },
        { "host to one's own seat", "A", MessageID.C2SChangeHost, new C2SChangeHost { Pos = 1 }, ERROR.LeisureroomHostChangePosError },
        { "host to an empty seat", "A", MessageID.C2SChangeHost, new C2SChangeHost { Pos = 7 }, ERROR.LeisureroomPosNotPlayer },
        { "rename with three digits", "A", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "舞池", PassWord = 999 }, ERROR.ClientParamError },
        { "rename to nothing", "A", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "" }, ERROR.ClientParamError },
        { "rename to line breaks alone", "A", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "\r\n\u0007" }, ERROR.ClientParamError },
        { "difficulty 4", "A", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 2, MusicDifficulty = 4 }, ERROR.ClientParamError },
        { "a song the music table does not list", "A", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 24, MusicDifficulty = 2 }, ERROR.ClientParamError },
        { "dance seats all taken or locked", "W", MessageID.C2SChangePlayState, new C2SChangePlayState(), ERROR.LeisureroomPlayPosFull },
        { "ready outside a room", "O", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, ERROR.LeisureroomNotInRoom },
        { "walk outside a room", "O", MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint { Point = new PlayerPoint() }, ERROR.LeisureroomNotInRoom },
        { "walk without a point", "B", MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint(), ERROR.ClientParamError },
    };

    /// <summary>
    /// A new instance of the class, and so a new hall and room, is made for each row, so no refusal
    /// can lean on what an earlier row did.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalGoesToTheSenderAloneAndChangesNothing(string rule, string sender, MessageID request, IMessage body, ERROR expected)
    {
        var c = Named(sender);

        Request(c, request, body);

        // Exactly one frame may come back. The next line needs its id to be the request's number
        // plus one, which is how replies are numbered for the requests in this table, and its body
        // to be empty, with the error carried by the frame itself.
        var (id, error, bytes) = Assert.Single(c.Got);
        Assert.Equal(((MessageID)((int)request + 1), expected, 0), (id, (ERROR)error, bytes.Length));
        // This has to come before H asks for the list below, because the answer to that request
        // would itself land in H's record.
        Assert.All(All.Where(x => x != c), x => Assert.Empty(x.Got));
        Request(_h, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        // Single also checks that the hall holds no second room, so a refused request has not
        // created one.
        var room = _h.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser).Rooms.Single();
        // Sexs has one entry a seat: the occupant's sex, -1 for a locked seat and 0 for an open
        // empty one. The untouched room therefore reads girl, boy, -1, -1, girl, 0, 0, 0. The
        // row's label is passed as the message, to tell which rule failed.
        Assert.True(room.RoomName == "舞池" && room.Sexs.SequenceEqual([(int)PlayerSex.Girl, (int)PlayerSex.Boy, -1, -1, (int)PlayerSex.Girl, 0, 0, 0]), rule);
    }

    /// <summary>
    /// The counterpart of the Refusals row for full dance seats. It needs three locks first, so it
    /// can't be a single-request row there.
    /// </summary>
    [Fact]
    public void AWatchSwitchIsRefusedWhenEveryWatchSeatIsTakenOrLocked()
    {
        // W already sits on 5, so locking 6, 7 and 8 leaves none of the four watch seats free for
        // B.
        Request(_a, MessageID.C2SLockPosition, new C2SLockPosition { Pos = 6, Lock = 1 });
        Request(_a, MessageID.C2SLockPosition, new C2SLockPosition { Pos = 7, Lock = 1 });
        Request(_a, MessageID.C2SLockPosition, new C2SLockPosition { Pos = 8, Lock = 1 });
        // B was sent a push for each of the three locks, and these must go before Assert.Single
        // can speak about the answer to the switch.
        _b.Got.Clear();

        Request(_b, MessageID.C2SChangePlayState, new C2SChangePlayState());

        var (id, error, _) = Assert.Single(_b.Got);
        Assert.Equal((MessageID.S2CChangePlayState, ERROR.LeisureroomAudiencePosFull), (id, (ERROR)error));
    }

    /// <summary>
    /// Shared by the Pushes rows for a client that must be sent no frame at all, which is checked
    /// as strictly as any other list.
    /// </summary>
    private static readonly MessageID[] Nothing = [];

    /// <summary>Per row: a request and what each of A, B, W, H and O is sent for it, in order.</summary>
    public static TheoryData<string, string, MessageID, IMessage, MessageID[], MessageID[], MessageID[], MessageID[]> Pushes => new()
    {
        { "music", "A", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 2, MusicDifficulty = 3 },
            [MessageID.S2CChangeMusic], [MessageID.S2CChangeMusic], [MessageID.S2CChangeMusic], Nothing },
        { "mode and stage", "A", MessageID.C2SChangeGameModeAndScene, new C2SChangeGameModeAndScene { GameMode = 1, SceneId = 3 },
            [MessageID.S2CChangeGameModeAndScene], [MessageID.S2CChangeGameModeAndScene], [MessageID.S2CChangeGameModeAndScene], Nothing },
        { "ready", "B", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 },
            [MessageID.S2CChangeReadyState], [MessageID.S2CChangeReadyState], [MessageID.S2CChangeReadyState], Nothing },
        { "lock", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 6, Lock = 1 },
            [MessageID.S2CLockPosition], [MessageID.S2CLockPosition], [MessageID.S2CLockPosition], [MessageID.S2CSyncRoomSexAndLock] },
        { "unlock", "A", MessageID.C2SLockPosition, new C2SLockPosition { Pos = 3, Lock = 0 },
            [MessageID.S2CLockPosition], [MessageID.S2CLockPosition], [MessageID.S2CLockPosition], [MessageID.S2CSyncRoomSexAndLock] },
        { "to watching", "B", MessageID.C2SChangePlayState, new C2SChangePlayState(),
            [MessageID.S2CChangePlayState], [MessageID.S2CChangePlayState], [MessageID.S2CChangePlayState], [MessageID.S2CSyncRoomSexAndLock] },
        { "kick", "A", MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 5 },
            [MessageID.S2CKickOutMember], [MessageID.S2CKickOutMember], [MessageID.S2CKickOutMember], [MessageID.S2CSyncRoomSexAndLock] },
        { "rename", "A", MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "新房", PassWord = 1357 },
            [MessageID.S2CChangeRoomNamePassWord], [MessageID.S2CChangeRoomNamePassWord], [MessageID.S2CChangeRoomNamePassWord], [MessageID.S2CChangeRoomNamePassWord] },
        { "walk", "B", MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint { Point = new PlayerPoint { X = 1500, Z = -200, F = 90000 } },
            [MessageID.S2CSyncPlayerPoint], Nothing, [MessageID.S2CSyncPlayerPoint], Nothing },
        { "new host", "A", MessageID.C2SChangeHost, new C2SChangeHost { Pos = 2 },
            [MessageID.S2CChangeHost], [MessageID.S2CChangeHost, MessageID.S2CChangeRoomNamePassWord], [MessageID.S2CChangeHost], Nothing },
        { "side screen", "B", MessageID.C2SSyncOpenFunction, new C2SSyncOpenFunction { Function = 1, IsOpen = 1 }, Nothing, Nothing, Nothing, Nothing },
        { "records", "W", MessageID.C2SGetLeisureHallMusicRecord, new C2SGetLeisureHallMusicRecord(), Nothing, Nothing, [MessageID.S2CGetLeisureHallMusicRecord], Nothing },
    };

    /// <summary>
    /// The four arrays are what A, B, W and H must be sent, and O has no column because it must be
    /// sent nothing in any row. The rows differ in reach: a walk goes to the other members but not
    /// back to the walker, records go to the asker alone, and a kick also reaches the one kicked.
    /// Changes to seats reach H as S2CSyncRoomSexAndLock, while music, stage and readiness stay in
    /// the room.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void EachRequestIsAnsweredToTheMembersItConcerns(string rule, string sender, MessageID request, IMessage body,
        MessageID[] a, MessageID[] b, MessageID[] w, MessageID[] h)
    {
        Request(Named(sender), request, body);

        // SequenceEqual makes order and number count, so an extra or repeated push fails too. It
        // is wrapped in Assert.True so that the message can name the row and list what actually
        // came.
        Assert.True(a.SequenceEqual(_a.Ids), $"{rule}: A got {string.Join(", ", _a.Ids)}");
        Assert.True(b.SequenceEqual(_b.Ids), $"{rule}: B got {string.Join(", ", _b.Ids)}");
        Assert.True(w.SequenceEqual(_w.Ids), $"{rule}: W got {string.Join(", ", _w.Ids)}");
        Assert.True(h.SequenceEqual(_h.Ids), $"{rule}: H got {string.Join(", ", _h.Ids)}");
        Assert.Empty(_o.Got);
        // With the ids already matched, this rules out a reply that has the right id but carries
        // an error.
        Assert.All(All.SelectMany(c => c.Got), g => Assert.Equal(0, g.Error));
    }

    [Fact]
    public void TheNewNameReachesEveryViewerButThePasswordOnlyTheHost()
    {
        Request(_a, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "新房", PassWord = 1357 });

        // The first four of All are A, B, W and H. O is left out because it has not asked for the
        // list and is sent no rename.
        var seen = All.Take(4).Select(c => c.Last(MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord.Parser)).ToList();
        Assert.All(seen, s => Assert.Equal((_room, "新房"), (s.RoomId, s.RoomName)));
        // Same order as All: the host gets 1357 back, while B, W and H get the mask, which tells
        // them there is a password but not which.
        Assert.Equal([1357, ServerHall.MaskedPassword, ServerHall.MaskedPassword, ServerHall.MaskedPassword], seen.Select(s => s.PassWord));

        // Zero removes the password. H then receives a plain 0 instead of the mask, so an open
        // room can be told from a locked one, and O gets in below without giving any password.
        Request(_a, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "开放", PassWord = 0 });
        Assert.Equal(0, _h.Last(MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord.Parser).PassWord);
        Request(_o, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room });
        Assert.Equal(0, _o.Got[^1].Error);
    }

    [Fact]
    public void ASwitchToWatchingTakesTheFirstFreeWatchSeatAndDropsReadinessAndTheWayBackTheFirstFreeDanceSeat()
    {
        // B is made ready before it moves, so the switch starts from a ready dancer.
        Request(_b, MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 });
        Request(_b, MessageID.C2SChangePlayState, new C2SChangePlayState());
        var moved = _a.Last(MessageID.S2CChangePlayState, S2CChangePlayState.Parser);
        // W holds seat 5, so B, whose player id is 2, lands on 6, the next watch seat.
        Assert.Equal((2L, 6), (moved.PlayerId, moved.Pos));
        // Compared with the room at the start, seat 2 has gone from boy to 0 and seat 6 from 0 to
        // boy. The locks on 3 and 4 are untouched.
        Assert.Equal([(int)PlayerSex.Girl, 0, -1, -1, (int)PlayerSex.Girl, (int)PlayerSex.Boy, 0, 0],
            _h.Last(MessageID.S2CSyncRoomSexAndLock, S2CSyncRoomSexAndLock.Parser).Sexs);

        // Alone on the dance seats, the host may start; back on a dance seat B is not ready and holds the start.
        Request(_w, MessageID.C2SChangePlayState, new C2SChangePlayState());
        // It is W who moves here, from 5 to seat 2, which B left empty. Seats 3 and 4 come after
        // it and are locked anyway.
        Assert.Equal(2, _a.Last(MessageID.S2CChangePlayState, S2CChangePlayState.Parser).Pos);
        _a.Got.Clear();
        Request(_a, MessageID.C2SStartDance, new C2SStartDance());
        // W has never sent a ready state, so as a second dancer on seat 2 it holds the start back.
        Assert.Equal(ERROR.LeisureroomNotAllReady, _a.LastError);
        // W goes back to watching, which leaves A the only dancer, and the same request is now
        // accepted although nobody is ready.
        Request(_w, MessageID.C2SChangePlayState, new C2SChangePlayState());
        Request(_a, MessageID.C2SStartDance, new C2SStartDance());
        Assert.Contains(MessageID.S2CStartDance, _a.Ids);
    }

    [Theory]
    [InlineData("A", true)]     // the host watches; B dances alone, not ready
    [InlineData("AB", false)]   // nobody dances
    public void WithOneDancerAloneTheStartIsTakenWhateverItsReadinessWithNoneItIsRefused(string watching, bool taken)
    {
        // W leaves so that just A and B count, and a watch seat is free for whoever is told to
        // watch.
        Request(_w, MessageID.C2SLeaveLeisureRoom, new C2SLeaveLeisureRoom());
        // Each letter switches one member from dancing to watching. "A" leaves B alone on seat 2,
        // not ready, and the host may start from a watch seat. "AB" leaves the dance seats empty,
        // and the start is refused with the same error as for an unready dancer.
        foreach (char who in watching) Request(Named(who.ToString()), MessageID.C2SChangePlayState, new C2SChangePlayState());
        _a.Got.Clear();

        Request(_a, MessageID.C2SStartDance, new C2SStartDance());

        // A refused start also answers with S2CStartDance, so that id would not tell the two
        // apart. S2CSyncDanceMemberAvatar is sent only when the start is taken.
        if (taken) Assert.Contains(MessageID.S2CSyncDanceMemberAvatar, _a.Ids);
        else Assert.Equal(ERROR.LeisureroomNotAllReady, _a.LastError);
    }

    [Fact]
    public void TheStartGoesToEveryMemberAndTheRoomDancesForTheHallOnce()
    {
        // B is the one other dancer and must be ready. W watches and can't send readiness at all,
        // so it does not hold the start.
        Request(_b, MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 });
        ClearAll();

        Request(_a, MessageID.C2SStartDance, new C2SStartDance());
        // The second start meets a room that is already dancing. It must add one refused
        // S2CStartDance for A and nothing for B or W, which the lists below check.
        Request(_a, MessageID.C2SStartDance, new C2SStartDance());

        // The order is part of the check: the start itself, then the room's state, then the
        // dancers' avatars.
        MessageID[] started = [MessageID.S2CStartDance, MessageID.S2CSyncLeisureRoomState, MessageID.S2CSyncDanceMemberAvatar];
        foreach (var c in new[] { _b, _w }) Assert.Equal(started, c.Ids);
        Assert.Equal([.. started, MessageID.S2CStartDance], _a.Ids);
        Assert.Equal(ERROR.LeisureroomDanceing, _a.LastError);
        var state = _h.Last(MessageID.S2CSyncLeisureRoomState, S2CSyncLeisureRoomState.Parser);
        Assert.Equal((_room, 1), (state.RoomId, state.State));
        // The password is right and seats are free, so the refusal can only come from the dance
        // under way.
        Request(_o, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room, PassWord = Password });
        Assert.Equal(ERROR.LeisureroomDanceing, _o.LastError);
    }

    [Fact]
    public void AKickedMemberHearsItWithTheOthersAndIsOutOfTheRoom()
    {
        Request(_a, MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 2 });

        // B has to hear of its own removal, so the push must reach it although it is the one
        // leaving.
        Assert.All(new[] { _a, _b, _w }, c => Assert.Equal(2L, c.Last(MessageID.S2CKickOutMember, S2CKickOutMember.Parser).PlayerId));
        _b.Got.Clear();
        // A walk is pushed to the other members, so it shows who is still in the room: B's emptied
        // record must stay empty.
        Request(_w, MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint { Point = new PlayerPoint { X = 10 } });
        Assert.Empty(_b.Got);
        Request(_b, MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 });
        Assert.Equal(ERROR.LeisureroomNotInRoom, _b.LastError);
        // A kick is no ban: B enters again with the password and gets seat 2, which the kick freed
        // without locking.
        Request(_b, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room, PassWord = Password });
        Assert.Equal(2, _b.Last(MessageID.S2CEnterLeisuerRoom, S2CEnterLeisuerRoom.Parser).Pos);
    }

    [Fact]
    public void AGivenHostRoleMovesTheRightsAndOnlyTheNewHostLearnsThePassword()
    {
        Request(_a, MessageID.C2SChangeHost, new C2SChangeHost { Pos = 2 });

        Assert.All(new[] { _a, _b, _w }, c => Assert.Equal(2L, c.Last(MessageID.S2CChangeHost, S2CChangeHost.Parser).HostPlayerId));
        // B entered with the password but is sent it anew as host, in the rename push. The "new
        // host" row of Pushes checks that A and W get no such frame.
        Assert.Equal(Password, _b.Last(MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord.Parser).PassWord);
        // A has lost the host's rights at once. The song's number does not matter here, since the
        // host check comes first.
        Request(_a, MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = 24, MusicDifficulty = 1 });
        Assert.Equal(ERROR.LeisureroomNotHost, _a.LastError);
        // While A was host a ready state was refused. Now A is an ordinary dancer and must be
        // ready, or B's start would be held back.
        Request(_a, MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 });
        _a.Got.Clear();
        Request(_b, MessageID.C2SStartDance, new C2SStartDance());
        // A's record was emptied just before, so its first frame has to be the start asked for by
        // B.
        Assert.Equal(MessageID.S2CStartDance, _a.Got[0].Id);
    }

    [Fact]
    public void AWalkCarriesTheWalkersIdAndPointAndAnEntrantFindsMembersWhereTheyWalked()
    {
        var point = new PlayerPoint { X = 1500, Y = 0, Z = -200, F = 90000 };
        Request(_b, MessageID.C2SSyncPlayerPoint, new C2SSyncPlayerPoint { Point = point });

        var heard = _w.Last(MessageID.S2CSyncPlayerPoint, S2CSyncPlayerPoint.Parser);
        // Protobuf messages compare by their fields, so the parsed point equals the one sent
        // although it is another object.
        Assert.Equal((2L, point), (heard.PlayerId, heard.Point));
        Request(_o, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room, PassWord = Password });
        var present = _o.Last(MessageID.S2CSyncOtherAvatarToSelf, S2CSyncOtherAvatarToSelf.Parser);
        // Avatars and Point are parallel lists, so B's place in the first is used to pick its
        // point from the second. Were B missing, FindIndex would give -1 and the indexer would
        // throw.
        Assert.Equal(point, present.Point[present.Avatars.ToList().FindIndex(x => x.PlayerId == 2)]);
    }
}
