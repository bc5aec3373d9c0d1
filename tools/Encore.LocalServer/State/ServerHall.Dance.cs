using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The room dance: from the dancers' announcement (60) to the results (67) and the way back. The dancers are the
/// members on dance seats when it starts; the server keeps their totals, combos and grades itself, so a client's
/// claimed points are cut to what the scoring rows allow and a MISS earns nothing.
/// </summary>
public sealed partial class ServerHall
{
    /// <summary>A dancer's dance ended with its results: the player and the experience it earned.</summary>
    public event Action<ServerPlayer, int>? Danced;

    public const int ExperienceItem = 1000107;

    /// <summary>Where a leaver goes: the room list, or back to the wait room.</summary>
    public const int BackToRoomList = 1, BackToWaitRoom = 2;

    /// <summary>How long the dance waits for every dancer's loaded screen (62) before it begins with those who have loaded.</summary>
    public TimeSpan DanceBeginTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a dance no member has reached (no 62 at all) is waited for before the room returns to waiting.</summary>
    public TimeSpan DanceLoadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long past the song's own end the results wait for a dancer's end (66): the count-in, a slow frame, the
    /// way back. The results come when every dancer has ended or at the song's length plus this, whichever is first.
    /// </summary>
    public TimeSpan DanceGrace { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How a dance's timer runs its step: in the world's turns when the world is kept (the server sets it).</summary>
    internal Action<Action> Timed { get; set; } = static work => work();

    /// <summary>How soon results whose change could not be kept are tried again (the dancers still wait for them).</summary>
    internal static readonly TimeSpan ResultsRetry = TimeSpan.FromSeconds(1);

    /// <summary>The songs' lengths that bound each dance.</summary>
    public ServerTracks Tracks { get; set; } = ServerTracks.Game;

    /// <summary>The scoring rows that cap each note's points.</summary>
    public ServerScoring Scoring { get; init; } = ServerScoring.Game;

    /// <summary>The judged notes of the songs' beatmaps: a dancer reports no more hits than its map has notes. Read
    /// from the game's maps at the first report unless set.</summary>
    public ServerBeatmaps Beatmaps
    {
        get => _beatmaps ?? ServerBeatmaps.Game;
        set => _beatmaps = value;
    }

    private ServerBeatmaps? _beatmaps;

    private enum DancePhase { Loading, Dancing, Over }

    private sealed class Dancer
    {
        public required Member Member { get; init; }
        public bool Loaded, Ended, Left;

        /// <summary>Had not reached the dance when it began: it holds nothing up and earns nothing unless its load comes later.</summary>
        public bool Absent;
        public int Total, Combo, MaxCombo, Judged, NotMissed;
    }

    private sealed class DanceRun
    {
        public required Room Room { get; init; }
        public required int MusicId { get; init; }
        public required int Difficulty { get; init; }
        public List<Dancer> Dancers { get; } = new();
        public DancePhase Phase;
        public bool BeginDue;
        public Timer? Timer;

        public IEnumerable<Dancer> Present => Dancers.Where(d => !d.Left && !d.Absent);

        /// <summary>The members who hear the dance: a dancer that has left is still listed until its leave is done.</summary>
        public IEnumerable<Member> Audience => Room.Members.Where(m => !Dancers.Any(d => d.Left && d.Member == m));
    }

    private readonly Dictionary<Room, DanceRun> _dances = new();

    /// <summary>Starts the dance of a room whose start was accepted: everyone hears who dances to what (60).</summary>
    private void BeginDance(Room room)
    {
        if (_dances.Remove(room, out var old)) old.Timer?.Dispose();
        room.State = 1;
        var run = new DanceRun { Room = room, MusicId = room.MusicId, Difficulty = room.MusicDifficulty };
        var announce = new S2CSyncDanceMemberAvatar
        {
            GameMode = room.GameMode,
            MusicId = room.MusicId,
            MusicDifficulty = room.MusicDifficulty,
            SceneId = room.SceneId,
        };
        foreach (var m in room.Members)
        {
            m.Ready = false;
            announce.Pos.Add(m.Seat + 1);
            announce.Avatars.Add(AvatarOf(m.Player));
            if (m.Seat < DanceSeats) run.Dancers.Add(new Dancer { Member = m });
        }
        _dances[room] = run;
        ToEach(room.Members.Select(m => m.Client), MessageID.S2CSyncDanceMemberAvatar, announce);
        After(run, DanceBeginTimeout, BeginOrWait);
    }

    /// <summary>The begin time-out: begin with those who have loaded, or, when none has, give the dance until the load time-out.</summary>
    private void BeginOrWait(DanceRun run)
    {
        run.BeginDue = true;
        if (run.Present.Any(d => d.Loaded)) Begin(run);
        else
        {
            // The load wait counts from the announcement: a begin wait as long or longer has used it up.
            var rest = DanceLoadTimeout == Timeout.InfiniteTimeSpan ? Timeout.InfiniteTimeSpan
                : DanceLoadTimeout > DanceBeginTimeout ? DanceLoadTimeout - DanceBeginTimeout : TimeSpan.Zero;
            After(run, rest, Abandon);
        }
    }

    /// <summary>No member reached the dance: the room waits again, and its members and the hall hear so (56).</summary>
    private void Abandon(DanceRun run)
    {
        if (run.Phase != DancePhase.Loading || run.Present.Any(d => d.Loaded)) return;
        run.Timer?.Dispose();
        _dances.Remove(run.Room);
        run.Room.State = 0;
        foreach (var m in run.Room.Members) m.Ready = false;
        ToEach(run.Room.Members.Select(m => m.Client).Union(_hall), MessageID.S2CSyncLeisureRoomState, new S2CSyncLeisureRoomState { RoomId = run.Room.Id, State = 0 });
    }

    /// <summary>
    /// 158: into a room whose dance runs, on its first free watch seat: the entrant hears the members (159), they
    /// hear it (160) and its dance screen is told of the new watcher (61). A room not dancing is refused (5003): the
    /// ordinary entry (33) is the way in there.
    /// </summary>
    private void EnterDance(IHallClient client, C2SEnterDanceLeisureRoom request)
    {
        if (client.Player is not { } player)
        {
            Fail(client, MessageID.S2CEnterDanceLeisureRoom, ERROR.ClientParamError);
            return;
        }
        var room = _rooms.FirstOrDefault(r => r.Id == request.RoomId);
        int seat = room is null ? -1 : FreeSeat(room, DanceSeats, Seats);
        var error = RoomOf(client) is not null ? ERROR.LeisureroomInRoom
            : room is null || room.State != 1 ? ERROR.LeisureroomNot
            : room.Password != 0 && request.PassWord != room.Password ? ERROR.LeisureroomPasswordError
            : seat < 0 ? ERROR.LeisureroomAudiencePosFull
            : ERROR.Scuess;
        if (error != ERROR.Scuess)
        {
            Fail(client, MessageID.S2CEnterDanceLeisureRoom, error);
            return;
        }
        var others = room!.Members.ToList();
        var entrant = new Member { Client = client, Player = player, Seat = seat, Point = SpawnPoint(seat) };
        Seat(room, entrant);
        var answer = new S2CEnterDanceLeisureRoom
        {
            RoomId = room.Id,
            HostPlayerId = room.Host!.Player.PlayerId,
            MusicId = room.MusicId,
            MusicDifficulty = room.MusicDifficulty,
            Pos = seat + 1,
            Point = entrant.Point,
        };
        foreach (var m in others)
        {
            answer.MemberPos.Add(m.Seat + 1);
            answer.MemberState.Add(m.Ready ? 1 : 0);
            answer.MemberPoint.Add(m.Point);
            answer.MemberAvatars.Add(AvatarOf(m.Player));
        }
        client.Send(MessageID.S2CEnterDanceLeisureRoom, answer);
        var joined = OutFrame.Of(MessageID.S2CAudienceEnterDanceLeisureRoom, new S2CAudienceEnterDanceLeisureRoom { Pos = seat + 1, State = 0, Point = entrant.Point, Avatar = AvatarOf(player) });
        var watching = OutFrame.Of(MessageID.S2CAudienceEnter, new S2CAudienceEnter { PlayerId = player.PlayerId, Pos = seat + 1 });
        foreach (var m in others)
        {
            m.Client.Send(joined);
            m.Client.Send(watching);
        }
        SeatsChanged(room);
    }

    /// <summary>A test control: starts the dance of a room as an accepted start would.</summary>
    public bool StartDance(int roomId) => Locked(() =>
    {
        if (_rooms.FirstOrDefault(r => r.Id == roomId) is not { } room) return false;
        BeginDance(room);
        return true;
    });

    /// <summary>The dance requests; false for a frame that is not one.</summary>
    private bool HandleDance(IHallClient client, ServerFrame frame)
    {
        // Outside a room these are a story stage's frames, which are not the hall's to answer.
        if (frame.Id is MessageID.C2SLoadProgress or MessageID.C2SSyncScore or MessageID.C2SDanceEnd or MessageID.C2SLeaveDanceRoom
            && RoomOf(client) is null) return false;
        switch (frame.Id)
        {
            case MessageID.C2SLoadProgress: Loaded(client); return true;
            case MessageID.C2SSyncScore: Score(client, frame.Body); return true;
            case MessageID.C2SDanceEnd: Ended(client); return true;
            case MessageID.C2SLeaveDanceRoom: LeaveDance(client); return true;
            case MessageID.C2SLeaveCalcDanceRoom: BackToRoom(client); return true;
            case MessageID.C2SGetLeisureHallMusicRecord: Records(client); return true;
            default: return false;
        }
    }

    private Dancer? DancerOf(IHallClient client, out DanceRun? run)
    {
        run = RoomOf(client) is { } room ? _dances.GetValueOrDefault(room) : null;
        return run?.Dancers.FirstOrDefault(d => d.Member.Client == client && !d.Left && !d.Absent);
    }

    private void Loaded(IHallClient client)
    {
        var run = RoomOf(client) is { } room ? _dances.GetValueOrDefault(room) : null;
        if (run?.Dancers.FirstOrDefault(d => d.Member.Client == client && !d.Left) is not { } dancer) return;
        if (run.Phase == DancePhase.Dancing && dancer.Absent)
        {
            // A slow load that comes after the beginning: the dancer joins the dance it has just reached.
            dancer.Absent = false;
            dancer.Loaded = true;
            return;
        }
        if (run.Phase != DancePhase.Loading) return;
        dancer.Loaded = true;
        if (run.BeginDue || run.Present.All(d => d.Loaded)) Begin(run);
    }

    /// <summary>63 to every member, once.</summary>
    private void Begin(DanceRun run)
    {
        if (run.Phase != DancePhase.Loading) return;
        run.Phase = DancePhase.Dancing;
        run.Timer?.Dispose();
        run.Timer = null;
        foreach (var d in run.Dancers) d.Absent = !d.Loaded;
        After(run, Tracks.Length(run.MusicId) + DanceGrace, Results);
        ToEach(run.Audience.Select(m => m.Client), MessageID.S2CDanceBegin, new S2CDanceBegin { BeginTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
        if (!run.Present.Any()) Results(run);
    }

    /// <remarks>As a story dance's, a batch is counted on its bytes before it is decoded into lists.</remarks>
    private void Score(IHallClient client, byte[] body)
    {
        var dancer = DancerOf(client, out var run);
        if (dancer is null || run!.Phase != DancePhase.Dancing || dancer.Ended || ServerStory.Hits(body) is not { } hits
            || Beatmaps.Notes(run.MusicId, run.Difficulty) is > 0 and var notes && dancer.Judged + (long)hits > notes)
        {
            Fail(client, MessageID.S2CSyncScore, ERROR.ClientParamError);
            return;
        }
        var request = C2SSyncScore.Parser.ParseFrom(body);
        if (request.Grades.Any(g => g is < 1 or > 4))
        {
            Fail(client, MessageID.S2CSyncScore, ERROR.ClientParamError);
            return;
        }
        for (int i = 0; i < request.Scores.Count; i++)
        {
            int grade = request.Grades[i];
            dancer.Judged++;
            if (grade == 1)
            {
                dancer.Combo = 0;
                continue;
            }
            dancer.NotMissed++;
            dancer.Combo++;
            dancer.MaxCombo = Math.Max(dancer.MaxCombo, dancer.Combo);
            dancer.Total += Math.Clamp(request.Scores[i], 0, Scoring.Cap(grade));
        }
        ToEach(run.Room.Members.Select(m => m.Client), MessageID.S2CSyncScore, new S2CSyncScore { PlayerId = dancer.Member.Player.PlayerId, Score = dancer.Total });
    }

    private void Ended(IHallClient client)
    {
        if (DancerOf(client, out var run) is not { } dancer || run!.Phase != DancePhase.Dancing || dancer.Ended) return;
        dancer.Ended = true;
        WorldUnit.OnUndo(() => Locked(() => dancer.Ended = false));
        if (run.Present.All(d => d.Ended)) Results(run);
    }

    /// <summary>67 to every member: the common ranks and that member's own rewards, which its account gets.</summary>
    private void Results(DanceRun run)
    {
        if (run.Phase == DancePhase.Over) return;
        var was = (run.Phase, run.Room.State, Ready: run.Room.Members.Select(m => (m, m.Ready)).ToList());
        // Results whose change (the dancers' experience and records) could not be kept are taken back whole: the
        // dance goes on, and its timer brings the results again shortly, so no dancer is left without them.
        WorldUnit.OnUndo(() => Locked(() =>
        {
            if (_dances.GetValueOrDefault(run.Room) != run || run.Phase != DancePhase.Over) return false;
            run.Phase = was.Phase;
            run.Room.State = was.State;
            foreach (var (m, ready) in was.Ready) m.Ready = ready;
            After(run, ResultsRetry, Results);
            return true;
        }));
        run.Phase = DancePhase.Over;
        run.Timer?.Dispose();
        run.Timer = null;
        var ranks = run.Present.Select(d => new LeisureRoomDanceRank
        {
            PlayerId = d.Member.Player.PlayerId,
            Score = d.Total,
            MaxHitCount = d.MaxCombo,
            Grade = Grade(d.NotMissed, d.Judged),
        }).ToList();
        // A watcher's results are the ranks alone, one frame for them all; a dancer's carry its own rewards.
        OutFrame? watched = null;
        foreach (var m in run.Audience)
        {
            if (run.Present.FirstOrDefault(d => d.Member == m) is { } dancer)
            {
                var result = new S2CLeisureRoomDanceResult();
                result.Ranks.AddRange(ranks);
                int experience = 10 + dancer.Total / 100;
                result.Items.Add(new SimpleItem { ItemConfigId = ExperienceItem, ItemCount = experience });
                // The experience is credited once the hall's lock is released, after the results went out, so a
                // level it raises comes after them.
                _creditLater.Add((m.Player, experience));
                var key = (run.MusicId, run.Difficulty);
                WorldUnit.TouchPart(m.Player.PlayerId, nameof(ServerPlayer.DanceRecords));
                m.Player.DanceRecords[key] = Math.Max(m.Player.DanceRecords.GetValueOrDefault(key), dancer.Total);
                m.Client.Send(MessageID.S2CLeisureRoomDanceResult, result);
            }
            else m.Client.Send(watched ??= OutFrame.Of(MessageID.S2CLeisureRoomDanceResult, new S2CLeisureRoomDanceResult { Ranks = { ranks } }));
            m.Ready = false;
        }
        run.Room.State = 0;
        ToEach(_hall, MessageID.S2CSyncLeisureRoomState, new S2CSyncLeisureRoomState { RoomId = run.Room.Id, State = 0 });
    }

    /// <summary>5 to 2 at 95, 85, 70 and 50 % of judged notes not missed, else 1.</summary>
    public static int Grade(int notMissed, int judged)
    {
        if (judged <= 0) return 1;
        double share = (double)notMissed / judged;
        return share >= 0.95 ? 5 : share >= 0.85 ? 4 : share >= 0.70 ? 3 : share >= 0.50 ? 2 : 1;
    }

    /// <summary>68: the leaver leaves the room too; it and the members hear 69, back to the room list.</summary>
    private void LeaveDance(IHallClient client)
    {
        if (RoomOf(client) is not { } room)
        {
            Fail(client, MessageID.S2CLeaveDanceRoom, ERROR.LeisureroomNotInRoom);
            return;
        }
        var leaver = room.Members.First(m => m.Client == client);
        ToEach(room.Members.Select(m => m.Client), MessageID.S2CLeaveDanceRoom, new S2CLeaveDanceRoom { PlayerId = leaver.Player.PlayerId, BackTo = BackToRoomList });
        DanceMemberGone(client);
        Leave(client, answerLeaver: false);
    }

    /// <summary>A member that leaves or drops: a dancer no longer holds the dance up, and the last one ends it.</summary>
    private void DanceMemberGone(IHallClient client)
    {
        if (RoomOf(client) is not { } room || !_dances.TryGetValue(room, out var run)) return;
        if (!room.Members.Any(m => m.Client != client))
        {
            run.Timer?.Dispose();
            _dances.Remove(room);
            return;
        }
        if (run.Dancers.FirstOrDefault(d => d.Member.Client == client) is not { } dancer) return;
        dancer.Left = true;
        if (run.Phase == DancePhase.Loading && run.Present.All(d => d.Loaded)) Begin(run);
        else if (run.Phase == DancePhase.Dancing && run.Present.All(d => d.Ended)) Results(run);
    }

    /// <summary>156: back from the results to the wait room; the sender stays in the room.</summary>
    private void BackToRoom(IHallClient client)
    {
        if (RoomOf(client) is null)
        {
            Fail(client, MessageID.S2CLeaveCalcDanceRoom, ERROR.LeisureroomNotInRoom);
            return;
        }
        client.Send(MessageID.S2CLeaveCalcDanceRoom, new S2CLeaveCalcDanceRoom { BackTo = BackToWaitRoom });
    }

    /// <summary>235: the player's best room-dance score per song and difficulty, keyed by song and difficulty (<see cref="HallMusicRecordKey"/>).</summary>
    private static void Records(IHallClient client)
    {
        if (client.Player is not { } player)
        {
            Fail(client, MessageID.S2CGetLeisureHallMusicRecord, ERROR.ClientParamError);
            return;
        }
        var answer = new S2CGetLeisureHallMusicRecord();
        foreach (var (key, best) in player.DanceRecords.OrderBy(r => r.Key))
            answer.Records.Add(new LeisureHallMusicRecord { MusicId = HallMusicRecordKey.Of(key.MusicId, key.Difficulty), ScoreRecored = best });
        client.Send(MessageID.S2CGetLeisureHallMusicRecord, answer);
    }

    /// <summary>Runs <paramref name="step"/> on the run after the delay, unless the run has moved on or gone.</summary>
    private void After(DanceRun run, TimeSpan delay, Action<DanceRun> step)
    {
        run.Timer?.Dispose();
        Timer? timer = null;
        // The step waits its turn at the world: a step another took the place of meanwhile is not taken.
        timer = new Timer(_ => Timed(() => Locked(() =>
        {
            if (_dances.GetValueOrDefault(run.Room) != run || run.Timer != timer) return false;
            step(run);
            return true;
        })), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        run.Timer = timer;
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }
}
