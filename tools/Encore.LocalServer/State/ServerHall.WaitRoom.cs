using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The requests of members in their room: host rights (music, mode and stage, name and password, seat locks, kicks,
/// a new host, the start), readiness, seat switches and walking. Only the host may change the room (else 5012); a
/// member sends for itself only, so no request names the sender.
/// </summary>
public sealed partial class ServerHall
{
    private bool HandleWaitRoom(IHallClient client, ServerFrame frame)
    {
        switch (frame.Id)
        {
            case MessageID.C2SChangeGameModeAndScene: ChangeModeAndScene(client, C2SChangeGameModeAndScene.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SChangeHost: ChangeHost(client, C2SChangeHost.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SChangeMusic: ChangeMusic(client, C2SChangeMusic.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SChangeReadyState: ChangeReady(client, C2SChangeReadyState.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SLockPosition: LockSeat(client, C2SLockPosition.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SChangePlayState: SwitchSeat(client); return true;
            case MessageID.C2SKickOutMember: Kick(client, C2SKickOutMember.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SChangeRoomNamePassWord: Rename(client, C2SChangeRoomNamePassWord.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SSyncPlayerPoint: Walk(client, C2SSyncPlayerPoint.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SSyncOpenFunction: OpenFunction(client, C2SSyncOpenFunction.Parser.ParseFrom(frame.Body)); return true;
            case MessageID.C2SStartDance: StartDance(client); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Where a member appears in the room: dancers in a row before the dance platform, watchers in a row behind them,
    /// facing the room's camera (metres and degrees times 1000).
    /// </summary>
    public static PlayerPoint SpawnPoint(int seat)
    {
        int column = seat % DanceSeats;
        return new PlayerPoint { X = -2100 + column * 1400, Y = 100, Z = seat < DanceSeats ? -1500 : 1200, F = 0 };
    }

    /// <summary>The sender's room and its member entry; a refusal (5007) when it is in none.</summary>
    private bool InRoom(IHallClient client, MessageID answer, out Room room, out Member self)
    {
        room = RoomOf(client)!;
        self = room?.Members.First(m => m.Client == client)!;
        if (room is not null) return true;
        Fail(client, answer, ERROR.LeisureroomNotInRoom);
        return false;
    }

    /// <summary>As <see cref="InRoom"/>, and the sender must be the host (else 5012).</summary>
    private bool AsHost(IHallClient client, MessageID answer, out Room room, out Member self)
    {
        if (!InRoom(client, answer, out room, out self)) return false;
        if (room.Host == self) return true;
        Fail(client, answer, ERROR.LeisureroomNotHost);
        return false;
    }

    private static void ToMembers(Room room, MessageID id, Google.Protobuf.IMessage body, Member? except = null) =>
        ToEach(room.Members.Where(m => m != except).Select(m => m.Client), id, body);

    /// <summary>A 1-based seat from the wire as an index, or -1 when it is none of the eight.</summary>
    private static int SeatIndex(int wirePos) => wirePos is >= 1 and <= Seats ? wirePos - 1 : -1;

    private void ChangeModeAndScene(IHallClient client, C2SChangeGameModeAndScene request)
    {
        if (!AsHost(client, MessageID.S2CChangeGameModeAndScene, out var room, out _)) return;
        if (request.GameMode < 1 || request.SceneId < 1)
        {
            Fail(client, MessageID.S2CChangeGameModeAndScene, ERROR.ClientParamError);
            return;
        }
        room.GameMode = request.GameMode;
        room.SceneId = request.SceneId;
        ToMembers(room, MessageID.S2CChangeGameModeAndScene, new S2CChangeGameModeAndScene { RoomId = room.Id, GameMode = room.GameMode, SceneId = room.SceneId });
    }

    private void ChangeMusic(IHallClient client, C2SChangeMusic request)
    {
        if (!AsHost(client, MessageID.S2CChangeMusic, out var room, out _)) return;
        // A song the table does not list has no length or notes to bound a dance by, and each one danced would be
        // another record kept for every dancer.
        if (request.MusicId < 1 || request.MusicDifficulty is < 1 or > 3 || !Tracks.Knows(request.MusicId))
        {
            Fail(client, MessageID.S2CChangeMusic, ERROR.ClientParamError);
            return;
        }
        room.MusicId = request.MusicId;
        room.MusicDifficulty = request.MusicDifficulty;
        ToMembers(room, MessageID.S2CChangeMusic, new S2CChangeMusic { MusicId = room.MusicId, MusicDifficulty = room.MusicDifficulty });
    }

    /// <summary>39: the host gives the room to the member on a seat.</summary>
    private void ChangeHost(IHallClient client, C2SChangeHost request)
    {
        if (!AsHost(client, MessageID.S2CChangeHost, out var room, out var self)) return;
        int seat = SeatIndex(request.Pos);
        if (seat == self.Seat)
        {
            Fail(client, MessageID.S2CChangeHost, ERROR.LeisureroomHostChangePosError);
            return;
        }
        if (seat < 0 || room.At(seat) is not { } next)
        {
            Fail(client, MessageID.S2CChangeHost, ERROR.LeisureroomPosNotPlayer);
            return;
        }
        HandOver(room, next);
    }

    /// <summary>A new host: every member hears of it, and only the new host learns the password.</summary>
    private static void HandOver(Room room, Member next)
    {
        room.Host = next;
        next.Ready = false;
        ToMembers(room, MessageID.S2CChangeHost, new S2CChangeHost { HostPlayerId = next.Player.PlayerId });
        next.Client.Send(MessageID.S2CChangeRoomNamePassWord,
            new S2CChangeRoomNamePassWord { RoomId = room.Id, RoomName = room.Name, PassWord = room.Password });
    }

    /// <summary>43: only a dancer other than the host has a ready state.</summary>
    private void ChangeReady(IHallClient client, C2SChangeReadyState request)
    {
        if (!InRoom(client, MessageID.S2CChangeReadyState, out var room, out var self)) return;
        if (room.Host == self || self.Seat >= DanceSeats || request.State is not (0 or 1))
        {
            Fail(client, MessageID.S2CChangeReadyState, ERROR.ClientParamError);
            return;
        }
        self.Ready = request.State == 1;
        ToMembers(room, MessageID.S2CChangeReadyState, new S2CChangeReadyState { PlayerId = self.Player.PlayerId, State = request.State });
    }

    /// <summary>45: the host locks an empty seat (5002 when taken, 5013 when locked already) or unlocks a locked one.</summary>
    private void LockSeat(IHallClient client, C2SLockPosition request)
    {
        if (!AsHost(client, MessageID.S2CLockPosition, out var room, out _)) return;
        int seat = SeatIndex(request.Pos);
        var error = seat < 0 || request.Lock is not (0 or 1) ? ERROR.ClientParamError
            : room.At(seat) is not null ? ERROR.LeisureroomPosNotEmpty
            : request.Lock == 1 && room.Locked[seat] ? ERROR.LeisureroomHasLock
            : request.Lock == 0 && !room.Locked[seat] ? ERROR.ClientParamError
            : ERROR.Scuess;
        if (error != ERROR.Scuess)
        {
            Fail(client, MessageID.S2CLockPosition, error);
            return;
        }
        room.Locked[seat] = request.Lock == 1;
        ToMembers(room, MessageID.S2CLockPosition, new S2CLockPosition { Pos = request.Pos, Lock = request.Lock });
        SeatsChanged(room);
    }

    /// <summary>47: to the first free unlocked seat of the other kind (5018 no dance seat, 5019 no watch seat). A watcher is never ready.</summary>
    private void SwitchSeat(IHallClient client)
    {
        if (!InRoom(client, MessageID.S2CChangePlayState, out var room, out var self)) return;
        bool toWatch = self.Seat < DanceSeats;
        int seat = toWatch ? FreeSeat(room, DanceSeats, Seats) : FreeSeat(room, 0, DanceSeats);
        if (seat < 0)
        {
            Fail(client, MessageID.S2CChangePlayState, toWatch ? ERROR.LeisureroomAudiencePosFull : ERROR.LeisureroomPlayPosFull);
            return;
        }
        self.Seat = seat;
        self.Ready = false;
        ToMembers(room, MessageID.S2CChangePlayState, new S2CChangePlayState { PlayerId = self.Player.PlayerId, Pos = seat + 1 });
        SeatsChanged(room);
    }

    /// <summary>50: the host puts the member of a seat out; all members hear it, the one put out included.</summary>
    private void Kick(IHallClient client, C2SKickOutMember request)
    {
        if (!AsHost(client, MessageID.S2CKickOutMember, out var room, out var self)) return;
        int seat = SeatIndex(request.Pos);
        if (seat == self.Seat)
        {
            Fail(client, MessageID.S2CKickOutMember, ERROR.ClientParamError);
            return;
        }
        if (seat < 0 || room.At(seat) is not { } kicked)
        {
            Fail(client, MessageID.S2CKickOutMember, ERROR.LeisureroomPosNotPlayer);
            return;
        }
        ToMembers(room, MessageID.S2CKickOutMember, new S2CKickOutMember { Reason = 1, PlayerId = kicked.Player.PlayerId });
        // The one put out leaves its games and invitations as any leaver does; its partner hears the couple end (275).
        DanceMemberGone(kicked.Client);
        CasualLeave(room, kicked);
        Unseat(room, kicked);
        SeatsChanged(room);
    }

    /// <summary>52: a new name (1 to 16 characters) and password (0 or four digits); each viewer sees the password only as its host may.</summary>
    private void Rename(IHallClient client, C2SChangeRoomNamePassWord request)
    {
        if (!AsHost(client, MessageID.S2CChangeRoomNamePassWord, out var room, out _)) return;
        if (RoomName(request.RoomName) is not { } name || !IsPassword(request.PassWord))
        {
            Fail(client, MessageID.S2CChangeRoomNamePassWord, ERROR.ClientParamError);
            return;
        }
        room.Name = name;
        room.Password = request.PassWord;
        // The password shows to the host alone: one frame for it, one for every other viewer.
        var seen = OutFrame.Of(MessageID.S2CChangeRoomNamePassWord, new S2CChangeRoomNamePassWord { RoomId = room.Id, RoomName = room.Name, PassWord = PasswordFor(room, null) });
        var own = room.Password == 0 ? seen : OutFrame.Of(MessageID.S2CChangeRoomNamePassWord, new S2CChangeRoomNamePassWord { RoomId = room.Id, RoomName = room.Name, PassWord = room.Password });
        foreach (var viewer in room.Members.Select(m => m.Client).Union(_hall)) viewer.Send(viewer == room.Host?.Client ? own : seen);
    }

    /// <summary>54: where the member walked; the others hear it, the walker does not.</summary>
    private void Walk(IHallClient client, C2SSyncPlayerPoint request)
    {
        if (!InRoom(client, MessageID.S2CSyncPlayerPoint, out var room, out var self)) return;
        if (request.Point is null)
        {
            Fail(client, MessageID.S2CSyncPlayerPoint, ERROR.ClientParamError);
            return;
        }
        self.Point = request.Point;
        ToMembers(room, MessageID.S2CSyncPlayerPoint, new S2CSyncPlayerPoint { PlayerId = self.Player.PlayerId, Point = self.Point }, except: self);
    }

    /// <summary>57: kept, not answered.</summary>
    private void OpenFunction(IHallClient client, C2SSyncOpenFunction request)
    {
        if (RoomOf(client)?.Members.First(m => m.Client == client) is { } self) self.OpenFunction = request.IsOpen == 0 ? 0 : request.Function;
    }

    /// <summary>
    /// 58: the host starts when exactly one dance seat is taken, or when every dancer but the host is ready (else
    /// 5015), the rule the host's start button follows. The dance follows (60).
    /// </summary>
    private void StartDance(IHallClient client)
    {
        if (!AsHost(client, MessageID.S2CStartDance, out var room, out var self)) return;
        if (room.State == 1)
        {
            Fail(client, MessageID.S2CStartDance, ERROR.LeisureroomDanceing);
            return;
        }
        if (!MayStart(room, self))
        {
            Fail(client, MessageID.S2CStartDance, ERROR.LeisureroomNotAllReady);
            return;
        }
        ToMembers(room, MessageID.S2CStartDance, new S2CStartDance());
        room.State = 1;
        ToEach(room.Members.Select(m => m.Client).Union(_hall), MessageID.S2CSyncLeisureRoomState, new S2CSyncLeisureRoomState { RoomId = room.Id, State = room.State });
        BeginDance(room);
    }

    /// <summary>
    /// One dancer alone may always start; otherwise every dancer but the host must be ready, watchers never
    /// counting. A room whose dance seats are all empty has no dance to start.
    /// </summary>
    private static bool MayStart(Room room, Member host)
    {
        var dancers = room.Members.Where(m => m.Seat < DanceSeats).ToList();
        return dancers.Count == 1 || (dancers.Count > 1 && dancers.All(m => m == host || m.Ready));
    }

    /// <summary>
    /// The player saved an outfit: a room member's others see it worn (14, the pieces of its latest outfit), since
    /// their dolls of it are dressed from what the server last told them.
    /// </summary>
    public void OutfitSaved(IHallClient client) => Locked(() =>
    {
        if (RoomOf(client) is not { } room || client.Player is not { } player) return false;
        var self = room.Members.First(m => m.Client == client);
        var worn = new S2CSyncUpdateClothGroup { PlayerId = player.PlayerId };
        worn.ClothConfigIds.AddRange(AvatarOf(player).ClothIds);
        ToMembers(room, MessageID.S2CSyncUpdateClothGroup, worn, except: self);
        return true;
    });
}
