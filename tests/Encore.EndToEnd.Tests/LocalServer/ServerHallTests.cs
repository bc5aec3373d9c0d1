/*
 * Runs one ServerHall in memory, with no socket: a test wraps a message in a ServerFrame, hands it
 * to Handle with the client that sends it, and reads the outcome from the clients' Got lists. The
 * clients of a test share _hall, so a request by one can appear as messages to others. Asking for
 * the room list is also what puts a client in the hall, so one that must hear hall news calls
 * EnterHall before the event. Tests that check exact message sequences clear the lists after the
 * setup, or use a client with no earlier messages.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The hall with several clients at once; each client records what it was sent.</summary>
public sealed class ServerHallTests
{
    /// <summary>
    /// Stands in for a connection. The id, sex and loggedIn arguments matter only when no player is
    /// given; a given player is used as it is. With loggedIn false and no player, Player is null,
    /// which the hall meets as a client that has not logged in.
    /// </summary>
    internal sealed class Client(long id, PlayerSex sex = PlayerSex.Girl, bool loggedIn = true, ServerPlayer? player = null) : IHallClient
    {
        /// <summary>
        /// Kept in the order of sending. Bodies are stored as bytes, so a message object changed
        /// after Send does not alter what was recorded.
        /// </summary>
        public readonly List<(MessageID Id, ushort Error, byte[] Body)> Got = new();

        public ServerPlayer? Player { get; } = player ?? (loggedIn ? new ServerPlayer { PlayerId = id, Name = "p" + id, Sex = sex } : null);

        /// <summary>
        /// A null body is recorded as an empty array, the same as a message with no field set, so a
        /// length of 0 does not tell the two apart.
        /// </summary>
        public void Send(MessageID id, IMessage? body, ushort errorId = 0) => Got.Add((id, errorId, body?.ToByteArray() ?? []));

        public IEnumerable<MessageID> Ids => Got.Select(g => g.Id);

        /// <summary>
        /// Takes the newest message with this id and throws if there is none, so a call also proves
        /// that one came. It does not look at the error: an empty body parses into a message of
        /// default values.
        /// </summary>
        public T Last<T>(MessageID id, MessageParser<T> parser) where T : IMessage<T> => parser.ParseFrom(Got.Last(g => g.Id == id).Body);

        /// <summary>
        /// Reads the newest message whatever its id, so it must be called before anything else is
        /// sent to this client.
        /// </summary>
        public ERROR LastError => (ERROR)Got[^1].Error;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with no
    /// rooms and the numbering starts at 1001 again.
    /// </summary>
    private readonly ServerHall _hall = new();

    /// <summary>
    /// Asserts only that the hall took the frame as its own. A refused request also returns true;
    /// the refusal is found in the client's Got list.
    /// </summary>
    private void Request(Client c, MessageID id, IMessage? body = null) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body?.ToByteArray() ?? [])));

    private void EnterHall(Client c) => Request(c, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });

    /// <summary>
    /// Returns the number from the newest creation answer without checking its error, so it suits
    /// only creations that are expected to succeed.
    /// </summary>
    private int Create(Client c, int password = 0, string name = "舞池")
    {
        Request(c, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = name, RoomPassWord = password, GameMode = 1, SceneId = 2 });
        return c.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
    }

    /// <summary>
    /// Leaves the outcome unchecked, because the refusal test uses it too. Password 0 stands for
    /// giving none.
    /// </summary>
    private void Enter(Client c, int room, int password = 0) =>
        Request(c, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room, PassWord = password });

    /// <summary>
    /// Rows sit on both sides of each limit: the second name has 16 characters and passes, a to q
    /// has 17 and fails; 1000 and 9999 pass while 999 and 10000 fail. Password 0 makes an open
    /// room.
    /// </summary>
    public static TheoryData<string, int, ERROR> Creations => new()
    {
        { "舞池", 0, ERROR.Scuess },
        { "十六个字十六个字十六个字十六个字", 1000, ERROR.Scuess },
        { "a", 9999, ERROR.Scuess },
        { "", 0, ERROR.ClientParamError },
        { "abcdefghijklmnopq", 0, ERROR.ClientParamError },
        { "舞池", 999, ERROR.ClientParamError },
        { "舞池", 10000, ERROR.ClientParamError },
        { "舞池", -1234, ERROR.ClientParamError },
    };

    [Theory]
    [MemberData(nameof(Creations))]
    public void ARoomNeedsANameOfOneToSixteenCharactersAndAnOpenOrFourDigitPassword(string name, int password, ERROR expected)
    {
        var a = new Client(1);
        Request(a, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = name, RoomPassWord = password, GameMode = 1, SceneId = 1 });

        // The creator never asked for the room list, so it gets the answer alone and no hall news
        // about its own room.
        Assert.Equal(MessageID.S2CCreateLeisureRoom, Assert.Single(a.Got).Id);
        Assert.Equal(expected, a.LastError);
        Assert.Equal(expected == ERROR.Scuess ? 1 : 0, _hall.RoomIds.Count);
    }

    [Fact]
    public void ACrowdedHallsRoomListComesInPagesThatEachFitAFrame()
    {
        // The widest rooms: sixteen characters of four bytes each, and the longest numbers a client may send.
        string widest = string.Concat(Enumerable.Repeat("\U0001F483", ServerHall.MaxNameLength));
        // Each room needs its own client, since one that is already in a room may not create
        // another.
        for (int i = 0; i < ServerHall.RoomsListed + 7; i++)
            Request(new Client(100 + i), MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = widest, GameMode = int.MinValue, SceneId = int.MinValue });
        var rooms = _hall.RoomIds;
        // Shows that none was refused. U+1F483 takes two UTF-16 units, so these names have a
        // string Length of twice MaxNameLength and are still accepted: the limit does not count
        // UTF-16 units.
        Assert.Equal(ServerHall.RoomsListed + 7, rooms.Count);

        var viewer = new Client(1);
        // Checks the frame limit on each page it fetches. The lower bound of 1 holds for pages
        // past the end too: they list no rooms but their body is not empty.
        S2CGetLeisureRoomList Page(int page)
        {
            Request(viewer, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = page });
            Assert.InRange(viewer.Got[^1].Body.Length, 1, ServerFrame.MaxBody);
            return viewer.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser);
        }
        // The game asks for page 1: the oldest rooms; any page below it is the first, any past the end empty.
        foreach (int first in new[] { 1, 0, int.MinValue })
            Assert.Equal(rooms.Take(ServerHall.RoomsListed), Page(first).Rooms.Select(r => r.RoomId));
        var second = Page(2);
        // RoomsListed + 7 rooms fill one page and leave seven for the second.
        Assert.Equal(2, second.AllPages);
        Assert.Equal(rooms.Skip(ServerHall.RoomsListed), second.Rooms.Select(r => r.RoomId));
        Assert.Empty(Page(3).Rooms);
        Assert.Empty(Page(int.MaxValue).Rooms);
    }

    [Fact]
    public void ACrowdedHallsFreePlayersAreListedLongestWaitingFirstUpToTheBound()
    {
        // The host is both the asker and in a room, so it must not take a place in the list.
        var host = new Client(1);
        EnterHall(host);
        Create(host);
        // Five more than the bound, entering in list order; the last five to enter are the ones
        // left out.
        var free = Enumerable.Range(0, ServerHall.HallPlayersListed + 5).Select(i => new Client(100 + i)).ToList();
        free.ForEach(EnterHall);
        Request(host, MessageID.C2SGetLeisureHallPlayers);
        var listed = host.Last(MessageID.S2CGetLeisureHallPlayers, S2CGetLeisureHallPlayers.Parser).Players.Select(p => p.PlayerId);
        Assert.Equal(free.Take(ServerHall.HallPlayersListed).Select(c => c.Player!.PlayerId), listed);
    }

    [Fact]
    public void ThePasswordGoesOnlyToTheHostAndTheHallHearsOfNewRoomsNumberedFrom1001()
    {
        var (host, viewer, outsider) = (new Client(1), new Client(2), new Client(3));
        EnterHall(host);
        EnterHall(viewer);

        // The creator of the open room is a separate client because the host can be in only one
        // room. Its room comes first and gets 1001, so the newest addition the viewer hears of is
        // the locked 1002.
        int open = Create(new Client(4));
        int locked = Create(host, password: 4321);

        Assert.Equal([1001, 1002], new[] { open, locked });
        var created = host.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser);
        // The request names no seat or music, so these are the values the hall itself gives a new
        // room.
        Assert.Equal((1, 23, 1), (created.Pos, created.MusicId, created.MusicDifficulty));
        Assert.Equal(4321, host.Last(MessageID.S2CSyncLeisureRoomAdd, S2CSyncLeisureRoomAdd.Parser).Room.PassWorld);
        var seen = viewer.Last(MessageID.S2CSyncLeisureRoomAdd, S2CSyncLeisureRoomAdd.Parser).Room;
        Assert.Equal((ServerHall.MaskedPassword, "舞池", 2), (seen.PassWorld, seen.RoomName, seen.SceneId));
        // One entry per seat, in seat order, with 0 for an empty one; the host sits in the first.
        Assert.Equal([(int)PlayerSex.Girl, 0, 0, 0, 0, 0, 0, 0], seen.Sexs);

        EnterHall(outsider);
        var list = outsider.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser);
        // An open room shows 0 and not the mask, so the list still tells which rooms need a
        // password.
        Assert.Equal([(1001, 0), (1002, ServerHall.MaskedPassword)], list.Rooms.Select(r => (r.RoomId, r.PassWorld)));
        // Asking again from inside the room shows that the mask depends on who asks, in the list
        // as in the news of a new room.
        EnterHall(host);
        Assert.Equal(4321, host.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser).Rooms[1].PassWorld);
    }

    [Fact]
    public void MembersSeeEachOtherInTheOutfitEachSavedLast()
    {
        var world = new ServerWorld();
        // The name serves as the account name too, so each call needs a different one. The assert
        // comes first because player is used as non-null afterwards.
        ServerPlayer Dressed(string name, PlayerSex sex, int set)
        {
            Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor(name), name, sex, set, out var player));
            return player!;
        }
        var (hostPlayer, guestPlayer) = (Dressed("主人", PlayerSex.Girl, 201), Dressed("客人", PlayerSex.Boy, 101));
        var later = guestPlayer.Items.Take(2).Select(i => i.ItemId).ToList();
        // Saved after creation, so the guest must be seen in these two items and not in the set it
        // was created with. Outfits hold item ids, while the avatar messages carry the config ids,
        // hence the mapping in the asserts below.
        world.StoreOutfit(guestPlayer, 2, later);
        var (host, guest) = (new Client(0, player: hostPlayer), new Client(0, player: guestPlayer));

        int room = Create(host);
        Enter(guest, room);

        var seen = host.Last(MessageID.S2CSyncSelfAvatarToOhers, S2CSyncSelfAvatarToOhers.Parser).Avatar.ClothIds;
        Assert.Equal(guestPlayer.Items.Take(2).Select(i => i.ItemConfigId), seen);
        var hostSeen = guest.Last(MessageID.S2CSyncOtherAvatarToSelf, S2CSyncOtherAvatarToSelf.Parser).Avatars[0].ClothIds;
        Assert.NotEmpty(hostSeen);
        Assert.Equal(hostPlayer.Outfits[1].ClothIds.Select(u => hostPlayer.Items.First(i => i.ItemId == u).ItemConfigId), hostSeen);
    }

    [Fact]
    public void AnEntrantGetsTheMembersBeforeTheEntryTheMembersHearOfItOnceAndTheHallSeesTheSeats()
    {
        var (host, b, watcher) = (new Client(1), new Client(2, PlayerSex.Boy), new Client(3));
        EnterHall(watcher);
        int room = Create(host, password: 1234);
        // A second creation while in a room is refused, and the first room stays open for the
        // entry below.
        Request(host, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "again", GameMode = 1, SceneId = 1 });
        Assert.Equal(ERROR.LeisureroomInRoom, host.LastError);
        host.Got.Clear();

        Enter(b, room, 1234);

        // The order matters here: the members already present arrive before the entry itself is
        // confirmed.
        Assert.Equal([MessageID.S2CSyncOtherAvatarToSelf, MessageID.S2CEnterLeisuerRoom], b.Ids);
        var present = b.Last(MessageID.S2CSyncOtherAvatarToSelf, S2CSyncOtherAvatarToSelf.Parser);
        Assert.Equal([1], present.Pos);
        Assert.Equal((1L, "p1"), (present.Avatars[0].PlayerId, present.Avatars[0].PlayerName));
        var entered = b.Last(MessageID.S2CEnterLeisuerRoom, S2CEnterLeisuerRoom.Parser);
        Assert.Equal((room, 1L, 2), (entered.RoomId, entered.HostPlayerId, entered.Pos));
        Assert.Equal([MessageID.S2CSyncSelfAvatarToOhers], host.Ids);
        Assert.Equal((2, 2L), (host.Last(MessageID.S2CSyncSelfAvatarToOhers, S2CSyncSelfAvatarToOhers.Parser).Pos, host.Last(MessageID.S2CSyncSelfAvatarToOhers, S2CSyncSelfAvatarToOhers.Parser).Avatar.PlayerId));
        Assert.Equal([(int)PlayerSex.Girl, (int)PlayerSex.Boy, 0, 0, 0, 0, 0, 0], watcher.Last(MessageID.S2CSyncRoomSexAndLock, S2CSyncRoomSexAndLock.Parser).Sexs);
    }

    /// <summary>
    /// The texts select the setup in the switch below, except "not logged in", which is applied
    /// when the client is built. A text changed here must be changed there too.
    /// </summary>
    public static TheoryData<string, ERROR> Refusals => new()
    {
        { "unknown room", ERROR.LeisureroomNot },
        { "wrong password", ERROR.LeisureroomPasswordError },
        { "no password", ERROR.LeisureroomPasswordError },
        { "already in a room", ERROR.LeisureroomInRoom },
        { "full", ERROR.LeisureroomFull },
        { "not logged in", ERROR.ClientParamError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedEntryGoesToTheSenderAloneWithTheErrorAndAnEmptyBody(string why, ERROR expected)
    {
        var host = new Client(1);
        int room = Create(host, password: 1234);
        var c = new Client(100, loggedIn: why != "not logged in");
        int password = 1234;
        switch (why)
        {
            // Numbers start at 1001, so 999 is never given to a room.
            case "unknown room": room = 999; break;
            case "wrong password": password = 4321; break;
            case "no password": password = 0; break;
            case "already in a room": Create(c); break;
            case "full":
                // The host holds one seat, so Seats - 1 entrants fill the rest. Their ids start at
                // 10, clear of the host's 1 and the refused client's 100.
                for (int i = 0; i < ServerHall.Seats - 1; i++) Enter(new Client(10 + i), room, 1234);
                break;
        }
        // The setup leaves messages with both clients; without clearing, neither the single answer
        // nor the host's silence could be checked.
        host.Got.Clear();
        c.Got.Clear();

        Enter(c, room, password);

        var (id, error, body) = Assert.Single(c.Got);
        Assert.Equal((MessageID.S2CEnterLeisuerRoom, expected, 0), (id, (ERROR)error, body.Length));
        Assert.Empty(host.Got);
    }

    [Fact]
    public void EntrantsFillTheDanceSeatsFirstThenTheWatchSeats()
    {
        var host = new Client(1);
        int room = Create(host);
        var seats = new List<int>();
        // The host has seat 1, so seven entrants take 2 to 8 and fill the room.
        for (int i = 0; i < 7; i++)
        {
            var c = new Client(10 + i);
            Enter(c, room);
            seats.Add(c.Last(MessageID.S2CEnterLeisuerRoom, S2CEnterLeisuerRoom.Parser).Pos);
        }
        Assert.Equal([2, 3, 4, 5, 6, 7, 8], seats);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALeavingHostHandsTheRoomToTheFirstJoinerWhoAloneLearnsThePasswordAndAClosedConnectionCountsAsALeave(bool closed)
    {
        var (host, b, c, hall) = (new Client(1), new Client(2), new Client(3), new Client(4));
        EnterHall(hall);
        int room = Create(host, password: 5678);
        Enter(b, room, 5678);
        Enter(c, room, 5678);
        foreach (var x in new[] { host, b, c, hall }) x.Got.Clear();

        // A closed connection reaches the hall as a direct call and not as a frame, so the host
        // gets no answer; the remaining members and the hall must see the same messages either
        // way.
        if (closed) _hall.Closed(host);
        else Request(host, MessageID.C2SLeaveLeisureRoom);

        Assert.Equal(closed ? [] : [MessageID.S2CLeaveLeisureRoom], host.Ids);
        // b joined before c, so it becomes host and gets one message more than c: the one with the
        // password.
        Assert.Equal([MessageID.S2CLeaveLeisureRoom, MessageID.S2CChangeHost, MessageID.S2CChangeRoomNamePassWord], b.Ids);
        Assert.Equal([MessageID.S2CLeaveLeisureRoom, MessageID.S2CChangeHost], c.Ids);
        Assert.Equal(1L, c.Last(MessageID.S2CLeaveLeisureRoom, S2CLeaveLeisureRoom.Parser).PlayerId);
        Assert.Equal(2L, c.Last(MessageID.S2CChangeHost, S2CChangeHost.Parser).HostPlayerId);
        Assert.Equal(5678, b.Last(MessageID.S2CChangeRoomNamePassWord, S2CChangeRoomNamePassWord.Parser).PassWord);
        Assert.Equal([MessageID.S2CSyncRoomSexAndLock], hall.Ids);

        // As the new host, b must now see the real password in the room list as well.
        EnterHall(b);
        Assert.Equal(5678, b.Last(MessageID.S2CGetLeisureRoomList, S2CGetLeisureRoomList.Parser).Rooms[0].PassWorld);
    }

    [Fact]
    public void TheLastLeaverClosesTheRoomAndTheHallHearsOfItUntilItsClientsLeaveTheHall()
    {
        var (host, hall, gone) = (new Client(1), new Client(2), new Client(3));
        EnterHall(hall);
        EnterHall(gone);
        // Leaving comes before the room is created, so the final check on this client covers the
        // creation as well as the deletion. Leaving the hall has no answer of its own.
        Request(gone, MessageID.C2SLeaveLeisureHall);
        int room = Create(host);
        hall.Got.Clear();

        Request(host, MessageID.C2SLeaveLeisureRoom);
        // The second leave finds the host in no room: it is refused, and the hall hears of only
        // one deletion.
        Request(host, MessageID.C2SLeaveLeisureRoom);

        Assert.Equal(room, hall.Last(MessageID.S2CSyncLeisureRoomDelete, S2CSyncLeisureRoomDelete.Parser).RoomId);
        Assert.Equal([MessageID.S2CSyncLeisureRoomDelete], hall.Ids);
        Assert.Equal(ERROR.LeisureroomNotInRoom, host.LastError);
        Assert.Empty(_hall.RoomIds);
        Assert.Equal([MessageID.S2CGetLeisureRoomList], gone.Ids);
    }

    [Fact]
    public void AnUnreadableRequestIsRefusedAndOtherFramesAreLeftToTheLoginRoad()
    {
        var a = new Client(1);
        // Both bytes have the continuation bit set, so the field tag never ends and parsing fails.
        // The hall still returns true, because the id is one it answers.
        Assert.True(_hall.Handle(a, new ServerFrame((ushort)MessageID.C2SCreateLeisureRoom, 0, new byte[8], [0xFF, 0xFF])));
        Assert.Equal((MessageID.S2CCreateLeisureRoom, ERROR.ClientParamError), (a.Got[0].Id, a.LastError));
        // False tells the caller that the hall did not take the frame; nothing is refused here.
        Assert.False(_hall.Handle(a, new ServerFrame((ushort)MessageID.C2SHeartBeat, 0, new byte[8], [])));
    }
}
