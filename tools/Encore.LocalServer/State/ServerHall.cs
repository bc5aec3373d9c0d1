using Google.Protobuf;
using Message;

namespace Encore.LocalServer.State;

/// <summary>A client the hall talks to: its logged-in player (none before) and a way to send it frames.</summary>
public interface IHallClient
{
    ServerPlayer? Player { get; }

    void Send(MessageID id, IMessage? body, ushort errorId = 0);

    /// <summary>
    /// Sends a frame encoded once for all its receivers. A connection writes its bytes as they are; a client that
    /// records messages (a test's, a scene's) is handed the message it was made from.
    /// </summary>
    void Send(OutFrame frame) => Send(frame.Id, frame.Message, frame.ErrorId);

    /// <summary>
    /// Sends a frame encoded once to every receiver: the connections among them get it as one held entry (a line to a
    /// hall of a thousand costs the world's thread one list, not a thousand sends), any other client as its own send.
    /// </summary>
    static void SendEach(IEnumerable<IHallClient> receivers, OutFrame frame)
    {
        List<ServerConnection>? connections = null;
        foreach (var c in receivers)
            if (c is ServerConnection connection) (connections ??= new()).Add(connection);
            else c.Send(frame);
        if (connections is not null) ServerConnection.SendEach([.. connections], frame);
    }
}

/// <summary>
/// The room hall, shared by every connection: the rooms and who is in them. Hall clients are those between their list
/// request (24) and their hall leave (32), in a room or not; they hear of rooms made (28), closed (29) and of seat
/// changes (49). A refusal goes to the sender alone: the answer id with the error in the head and an empty body.
/// A room's password goes only to its host; everyone else sees <see cref="MaskedPassword"/> for a locked room.
/// A change is decided under the hall's lock and its frames are queued to their receivers there, so each receiver
/// hears the changes in the order they were decided; a frame for many receivers is encoded once (<see cref="OutFrame"/>),
/// and nothing under the lock waits on another lock or a socket (what a dance's end credits runs after it).
/// </summary>
public sealed partial class ServerHall
{
    public const int FirstRoomId = 1001;
    public const int Seats = 8;
    public const int DanceSeats = 4;
    public const int MaxNameLength = 16;

    /// <summary>What a locked room's password reads as to anyone but its host: non-zero and four digits, as the client's lock tests need.</summary>
    public const int MaskedPassword = 1000;

    public const int FirstMusicId = 23;
    public const int FirstDifficulty = 1;

    /// <summary>The texts' rules: a room's name is shown to every player in the hall.</summary>
    public ServerTexts Texts { get; init; } = ServerTexts.Game;

    /// <summary>
    /// A room's name as the hall keeps and shows it to everyone: without control, format characters or line breaks
    /// and with listed words masked, as a chat line is (the client checks neither); none when nothing is left or it is
    /// longer than a name may be. The length is checked before the words are looked for.
    /// </summary>
    private string? RoomName(string asked)
    {
        string name = ServerTexts.Strip(asked).Trim();
        int length = 0;
        foreach (var _ in name.EnumerateRunes())
            if (++length > MaxNameLength) return null;
        return length < 1 ? null : Texts.MaskWords(name).Trim();
    }

    private sealed class Member
    {
        public required IHallClient Client { get; init; }
        public required ServerPlayer Player { get; init; }
        public int Seat { get; set; }
        public bool Ready { get; set; }
        public PlayerPoint Point { get; set; } = new();

        /// <summary>The side screen the member has open over the room (1 bag, 2 tasks, 3 friends), 0 for none.</summary>
        public int OpenFunction { get; set; }
    }

    private sealed class Room
    {
        public required int Id { get; init; }
        public required string Name { get; set; }
        public int Password { get; set; }
        public int GameMode { get; set; }
        public int SceneId { get; set; }
        public int MusicId { get; set; } = FirstMusicId;
        public int MusicDifficulty { get; set; } = FirstDifficulty;
        public int State { get; set; }
        public bool[] Locked { get; } = new bool[Seats];

        /// <summary>In join order; the host is the one marked.</summary>
        public List<Member> Members { get; } = new();
        public Member? Host { get; set; }

        public Member? At(int seat) => Members.FirstOrDefault(m => m.Seat == seat);
    }

    /// <summary>The requests the hall answers: its own, the wait room's, the dance's and the casual games'.</summary>
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SGetLeisureRoomList, MessageID.C2SCreateLeisureRoom, MessageID.C2SEnterLeisureRoom, MessageID.C2SLeaveLeisureRoom,
        MessageID.C2SLeaveLeisureHall, MessageID.C2SGetLeisureHallPlayers, MessageID.C2SInviteToLeisureHall, MessageID.C2SHandleInvite,
        MessageID.C2SEnterDanceLeisureRoom,
        // the wait room
        MessageID.C2SChangeGameModeAndScene, MessageID.C2SChangeHost, MessageID.C2SChangeMusic, MessageID.C2SChangeReadyState,
        MessageID.C2SLockPosition, MessageID.C2SChangePlayState, MessageID.C2SKickOutMember, MessageID.C2SChangeRoomNamePassWord,
        MessageID.C2SSyncPlayerPoint, MessageID.C2SSyncOpenFunction, MessageID.C2SStartDance,
        // the dance
        MessageID.C2SLoadProgress, MessageID.C2SSyncScore, MessageID.C2SDanceEnd, MessageID.C2SLeaveDanceRoom,
        MessageID.C2SLeaveCalcDanceRoom, MessageID.C2SGetLeisureHallMusicRecord,
        // the casual games
        MessageID.C2SBeginPlayDice, MessageID.C2SInvitePlayHand, MessageID.C2SHandleApplyPlayHand, MessageID.C2SEndHandGame,
        MessageID.C2SPlaySingleAction, MessageID.C2SInviteCoupleAction, MessageID.C2SHandleCoupleActionInvite, MessageID.C2SEndCoupleAction,
    ];

    private readonly object _gate = new();
    private readonly List<IHallClient> _hall = new();
    private readonly List<Room> _rooms = new();
    private int _nextRoomId = FirstRoomId;

    /// <summary>Answers a hall request; false for a frame that is not one.</summary>
    public bool Handle(IHallClient client, ServerFrame frame)
    {
        try
        {
            return Locked(() =>
            {
                switch (frame.Id)
                {
                    case MessageID.C2SGetLeisureRoomList: List(client, C2SGetLeisureRoomList.Parser.ParseFrom(frame.Body).Page); return true;
                    case MessageID.C2SCreateLeisureRoom: Create(client, C2SCreateLeisureRoom.Parser.ParseFrom(frame.Body)); return true;
                    case MessageID.C2SEnterLeisureRoom: Enter(client, C2SEnterLeisureRoom.Parser.ParseFrom(frame.Body)); return true;
                    case MessageID.C2SEnterDanceLeisureRoom: EnterDance(client, C2SEnterDanceLeisureRoom.Parser.ParseFrom(frame.Body)); return true;
                    case MessageID.C2SLeaveLeisureRoom:
                        DanceMemberGone(client);
                        Leave(client, answerLeaver: true);
                        return true;
                    case MessageID.C2SLeaveLeisureHall: _hall.Remove(client); return true;
                    case MessageID.C2SGetLeisureHallPlayers: HallPlayers(client); return true;
                    case MessageID.C2SInviteToLeisureHall: Invite(client, C2SInviteToLeisureHall.Parser.ParseFrom(frame.Body)); return true;
                    case MessageID.C2SHandleInvite: HandleInvite(client, C2SHandleInvite.Parser.ParseFrom(frame.Body)); return true;
                    default: return HandleWaitRoom(client, frame) || HandleDance(client, frame) || HandleCasual(client, frame);
                }
            });
        }
        catch (InvalidProtocolBufferException)
        {
            // Refused under the answer the request waits for; a request that has none is just dropped.
            if (ServerAnswers.Of(frame.Id, Locked(() => RoomOf(client) is not null)) is { } answer) client.Send(answer, null, (ushort)ERROR.ClientParamError);
            return true;
        }
    }

    /// <summary>A closed connection leaves its room and the hall.</summary>
    public void Closed(IHallClient client) => Locked(() =>
    {
        DanceMemberGone(client);
        Leave(client, answerLeaver: false);
        _hall.Remove(client);
        return true;
    });

    /// <summary>Dancers whose dance ended under the lock, credited once it is released.</summary>
    private readonly List<(ServerPlayer Player, int Experience)> _creditLater = new();

    /// <summary>
    /// Runs a change under the hall's lock; what it leaves for later (a dance's experience, which writes the player
    /// under the world's lock and pushes to it) runs after the lock is released, in the order it was left.
    /// </summary>
    private T Locked<T>(Func<T> change)
    {
        // A change made within another one leaves its credits to the outer one.
        if (Monitor.IsEntered(_gate)) return change();
        T result;
        (ServerPlayer Player, int Experience)[] credits;
        lock (_gate)
        {
            try { result = change(); }
            finally
            {
                credits = _creditLater.ToArray();
                _creditLater.Clear();
            }
        }
        foreach (var (player, experience) in credits) Danced?.Invoke(player, experience);
        return result;
    }

    /// <summary>One frame, encoded once, to every receiver.</summary>
    private static void ToEach(IEnumerable<IHallClient> receivers, MessageID id, IMessage body)
    {
        IHallClient.SendEach(receivers, OutFrame.Of(id, body));
    }

    /// <summary>The ids of the open rooms, oldest first.</summary>
    public IReadOnlyList<int> RoomIds
    {
        get { lock (_gate) return _rooms.Select(r => r.Id).ToList(); }
    }

    private static void Fail(IHallClient client, MessageID answer, ERROR error) => client.Send(answer, null, (ushort)error);

    private void List(IHallClient client, int page)
    {
        if (client.Player is null)
        {
            Fail(client, MessageID.S2CGetLeisureRoomList, ERROR.ClientParamError);
            return;
        }
        if (!_hall.Contains(client)) _hall.Add(client);
        client.Send(MessageID.S2CGetLeisureRoomList, RoomPage(client, page));
    }

    /// <summary>
    /// The most rooms a page of the room list holds: the widest rooms (a name of 16 characters of four bytes, every
    /// number at its longest) still fit one frame. The game asks for page 1 alone and takes it as the whole list, so a
    /// hall of fewer rooms answers as before; a larger one is never a frame too large for anyone to read.
    /// </summary>
    public const int RoomsListed = 300;

    /// <summary>Page <paramref name="page"/> (from 1; anything lower is the first) of the rooms, oldest first, with the number of pages.</summary>
    private S2CGetLeisureRoomList RoomPage(IHallClient client, int page)
    {
        var answer = new S2CGetLeisureRoomList { AllPages = Math.Max(1, (_rooms.Count + RoomsListed - 1) / RoomsListed) };
        long from = (Math.Max(1L, page) - 1) * RoomsListed;
        for (long i = from; i < _rooms.Count && i < from + RoomsListed; i++) answer.Rooms.Add(Brief(_rooms[(int)i], client));
        return answer;
    }

    private void Create(IHallClient client, C2SCreateLeisureRoom request)
    {
        if (client.Player is not { } player)
        {
            Fail(client, MessageID.S2CCreateLeisureRoom, ERROR.ClientParamError);
            return;
        }
        if (RoomOf(client) is not null)
        {
            Fail(client, MessageID.S2CCreateLeisureRoom, ERROR.LeisureroomInRoom);
            return;
        }
        if (RoomName(request.RoomName) is not { } name || !IsPassword(request.RoomPassWord))
        {
            Fail(client, MessageID.S2CCreateLeisureRoom, ERROR.ClientParamError);
            return;
        }
        var room = new Room
        {
            Id = _nextRoomId++,
            Name = name,
            Password = request.RoomPassWord,
            GameMode = request.GameMode,
            SceneId = request.SceneId,
        };
        var host = new Member { Client = client, Player = player, Seat = 0, Point = SpawnPoint(0) };
        Seat(room, host);
        room.Host = host;
        _rooms.Add(room);
        client.Send(MessageID.S2CCreateLeisureRoom, new S2CCreateLeisureRoom
        {
            Pos = host.Seat + 1,
            Point = host.Point,
            MusicId = room.MusicId,
            MusicDifficulty = room.MusicDifficulty,
            RoomId = room.Id,
        });
        // The password shows to the host alone: one frame for it, one for every other viewer.
        var seen = OutFrame.Of(MessageID.S2CSyncLeisureRoomAdd, new S2CSyncLeisureRoomAdd { AllPages = 1, Room = Brief(room, viewer: null) });
        var own = room.Password == 0 ? seen : OutFrame.Of(MessageID.S2CSyncLeisureRoomAdd, new S2CSyncLeisureRoomAdd { AllPages = 1, Room = Brief(room, client) });
        if (own == seen) IHallClient.SendEach(_hall, seen);
        else
        {
            IHallClient.SendEach(_hall.Where(c => c != client), seen);
            if (_hall.Contains(client)) client.Send(own);
        }
    }

    /// <summary>0 for an open room, else four digits.</summary>
    private static bool IsPassword(int value) => value == 0 || value is >= 1000 and <= 9999;

    private void Enter(IHallClient client, C2SEnterLeisureRoom request)
    {
        if (client.Player is not { } player)
        {
            Fail(client, MessageID.S2CEnterLeisuerRoom, ERROR.ClientParamError);
            return;
        }
        var error = CanEnter(client, request.RoomId, request.PassWord, out var room, out int seat);
        if (error != ERROR.Scuess)
        {
            Fail(client, MessageID.S2CEnterLeisuerRoom, error);
            return;
        }
        Admit(client, player, room!, seat);
    }

    /// <summary>Seats the entrant: the members to it (36) before its entry answer (34), then it to them (35) and the seats to the hall.</summary>
    private void Admit(IHallClient client, ServerPlayer player, Room room, int seat)
    {
        var others = room.Members.ToList();
        var entrant = new Member { Client = client, Player = player, Seat = seat, Point = SpawnPoint(seat) };
        Seat(room, entrant);

        // The members first: the entrant marks the host from them when the entry answer arrives.
        var present = new S2CSyncOtherAvatarToSelf();
        foreach (var m in others)
        {
            present.Pos.Add(m.Seat + 1);
            present.State.Add(m.Ready ? 1 : 0);
            present.Point.Add(m.Point);
            present.Avatars.Add(AvatarOf(m.Player));
        }
        client.Send(MessageID.S2CSyncOtherAvatarToSelf, present);
        client.Send(MessageID.S2CEnterLeisuerRoom, new S2CEnterLeisuerRoom
        {
            RoomId = room.Id,
            HostPlayerId = room.Host!.Player.PlayerId,
            MusicId = room.MusicId,
            MusicDifficulty = room.MusicDifficulty,
            Pos = seat + 1,
            Point = entrant.Point,
        });
        var joined = new S2CSyncSelfAvatarToOhers { Pos = seat + 1, State = 0, Point = entrant.Point, Avatar = AvatarOf(player) };
        ToEach(others.Select(m => m.Client), MessageID.S2CSyncSelfAvatarToOhers, joined);
        SeatsChanged(room);
    }

    /// <summary>Whether the client may come into the room; a null <paramref name="password"/> (an invitation) skips the password.</summary>
    private ERROR CanEnter(IHallClient client, int roomId, int? password, out Room? room, out int seat)
    {
        seat = -1;
        room = _rooms.FirstOrDefault(r => r.Id == roomId);
        if (RoomOf(client) is not null) return ERROR.LeisureroomInRoom;
        if (room is null) return ERROR.LeisureroomNot;
        if (room.State == 1) return ERROR.LeisureroomDanceing;
        if (password is { } typed && room.Password != 0 && typed != room.Password) return ERROR.LeisureroomPasswordError;
        seat = FreeSeat(room, 0, DanceSeats);
        if (seat < 0) seat = FreeSeat(room, DanceSeats, Seats);
        return seat < 0 ? ERROR.LeisureroomFull : ERROR.Scuess;
    }

    private static int FreeSeat(Room room, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (!room.Locked[i] && room.At(i) is null) return i;
        return -1;
    }

    private void Leave(IHallClient client, bool answerLeaver)
    {
        if (RoomOf(client) is not { } room)
        {
            if (answerLeaver) Fail(client, MessageID.S2CLeaveLeisureRoom, ERROR.LeisureroomNotInRoom);
            return;
        }
        var leaver = room.Members.First(m => m.Client == client);
        CasualLeave(room, leaver);
        var left = OutFrame.Of(MessageID.S2CLeaveLeisureRoom, new S2CLeaveLeisureRoom { PlayerId = leaver.Player.PlayerId });
        if (answerLeaver) client.Send(left);
        Unseat(room, leaver);
        foreach (var m in room.Members) m.Client.Send(left);
        if (room.Members.Count == 0)
        {
            _rooms.Remove(room);
            DropInvitations(room.Id);
            ToEach(_hall, MessageID.S2CSyncLeisureRoomDelete, new S2CSyncLeisureRoomDelete { AllPages = 1, RoomId = room.Id });
            return;
        }
        // The member who joined first takes the room.
        if (room.Host == leaver) HandOver(room, room.Members[0]);
        SeatsChanged(room);
    }

    private void SeatsChanged(Room room)
    {
        var seats = new S2CSyncRoomSexAndLock { RoomId = room.Id };
        seats.Sexs.AddRange(SexsOf(room));
        ToEach(_hall, MessageID.S2CSyncRoomSexAndLock, seats);
    }

    /// <summary>Each client's room, kept as members come and go: most requests ask it, and a list of the hall's free
    /// players asks it of everyone in the hall.</summary>
    private readonly Dictionary<IHallClient, Room> _roomOf = new();

    private Room? RoomOf(IHallClient client) => _roomOf.GetValueOrDefault(client);

    private void Seat(Room room, Member member)
    {
        room.Members.Add(member);
        _roomOf[member.Client] = room;
    }

    private void Unseat(Room room, Member member)
    {
        room.Members.Remove(member);
        if (_roomOf.GetValueOrDefault(member.Client) == room) _roomOf.Remove(member.Client);
    }

    /// <summary>Per seat: -1 locked, 0 empty, else the sitter's sex.</summary>
    /// <remarks>One pass over the members: every player's room list reads this of every room.</remarks>
    private static int[] SexsOf(Room room)
    {
        var sexs = new int[Seats];
        int seated = 0;
        foreach (var m in room.Members)
        {
            // The first member at a seat is the one shown there.
            if (m.Seat is < 0 or >= Seats || (seated & (1 << m.Seat)) != 0) continue;
            seated |= 1 << m.Seat;
            sexs[m.Seat] = (int)m.Player.Sex;
        }
        for (int i = 0; i < Seats; i++)
            if (room.Locked[i]) sexs[i] = -1;
        return sexs;
    }

    private static LeisureRoomBriefInfo Brief(Room room, IHallClient? viewer)
    {
        var brief = new LeisureRoomBriefInfo
        {
            RoomId = room.Id,
            RoomName = room.Name,
            PassWorld = PasswordFor(room, viewer),
            GameMode = room.GameMode,
            State = room.State,
            SceneId = room.SceneId,
        };
        brief.Sexs.AddRange(SexsOf(room));
        return brief;
    }

    /// <summary>The password a viewer sees; a null viewer stands for anyone but the host.</summary>
    private static int PasswordFor(Room room, IHallClient? viewer) =>
        room.Password == 0 ? 0 : viewer is not null && room.Host?.Client == viewer ? room.Password : MaskedPassword;

    internal static PlayerAvatar AvatarOf(ServerPlayer player)
    {
        var avatar = new PlayerAvatar { PlayerId = player.PlayerId, PlayerName = player.Name, Sex = (int)player.Sex, TitleId = player.TitleId, HeadPhoto = player.Profile.HeadPhoto };
        // A player wears the outfit it saved last, as its own client reads the bag; the starting set's id names no outfit.
        if (player.Outfits.Values.MaxBy(o => o.UpdateTime) is { } outfit)
            foreach (long uuid in outfit.ClothIds)
                if (player.Items.ById(uuid) is { } item) avatar.ClothIds.Add(item.ItemConfigId);
        return avatar;
    }
}
