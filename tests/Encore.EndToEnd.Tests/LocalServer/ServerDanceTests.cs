/*
 * Drives a ServerHall in memory with several fake clients and checks the whole course of a room
 * dance: announcement, loading, beginning, scores, end, results and records. A request is packed
 * into a ServerFrame and handed to the hall, whose answers and broadcasts land in each Client's
 * own list, where the assertions read them. Tests on the shared hall build their state through
 * Room or Dancing and set its time-outs far away, so that only requests move the dance. Tests
 * about time-outs make a hall of their own with short waits, send through Frame and poll with
 * WaitFor. Seats follow the order of joining, so in these rooms a member's player id is also its
 * position.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The room dance on the hall, with several clients; each client records what it was sent.</summary>
public sealed class ServerDanceTests
{
    /// <summary>
    /// Stands in for a connection: the hall calls Send, and the test reads back what arrived.
    /// Answers, refusals and broadcasts share one list in order of arrival, so a test clears it
    /// before the step whose messages it wants to see alone.
    /// </summary>
    private sealed class Client(long id) : IHallClient
    {
        /// <summary>
        /// Guards the list because a hall's time-outs can send from a timer's thread while the test
        /// thread is polling.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<(MessageID Id, ushort Error, byte[] Body)> _got = new();

        public ServerPlayer? Player { get; } = new() { PlayerId = id, Name = "p" + id };

        public void Send(MessageID id, IMessage? body, ushort errorId = 0)
        {
            // The body is serialized on arrival, so a message object changed later cannot alter
            // the record. A missing body is kept as an empty array, which is how a refusal is
            // recognised below.
            lock (_gate) _got.Add((id, errorId, body?.ToByteArray() ?? []));
        }

        public List<(MessageID Id, ushort Error, byte[] Body)> Got
        {
            // Hands out a copy made under the lock, so LINQ over it cannot run into a Send that
            // changes the list midway.
            get { lock (_gate) return _got.ToList(); }
        }

        public void Clear()
        {
            lock (_gate) _got.Clear();
        }

        public IEnumerable<MessageID> Ids => Got.Select(g => g.Id);

        public int Count(MessageID id) => Got.Count(g => g.Id == id);

        /// <summary>
        /// Reads the newest message of that id and throws when there is none, which fails the test.
        /// An empty body parses to a message of default values, so a refusal must be checked
        /// through Error.
        /// </summary>
        public T Last<T>(MessageID id, MessageParser<T> parser) where T : IMessage<T> => parser.ParseFrom(Got.Last(g => g.Id == id).Body);
    }

    /// <summary>
    /// An hour outlasts a test run, so a wait set to this has no part in the outcome.
    /// </summary>
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the hall, its rooms and its player
    /// records start empty every time.
    /// </summary>
    private readonly ServerHall _hall = new() { DanceBeginTimeout = Never, DanceLoadTimeout = Never, Tracks = ServerTracks.AllOf(Never) };
    private int _room;

    /// <summary>
    /// Handle must return true even for a request the hall refuses: the refusal itself comes back
    /// to the client as a message with an error code. A request without a body is sent as empty
    /// bytes.
    /// </summary>
    private void Request(Client c, MessageID id, IMessage? body = null) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body?.ToByteArray() ?? [])));

    /// <summary>A room with <paramref name="count"/> members joined in order: the first four dance, the rest watch.</summary>
    private Client[] Room(int count)
    {
        // Ids run from 1, so members[0] is player 1 and, as the creator, the host.
        var members = Enumerable.Range(1, count).Select(i => new Client(i)).ToArray();
        Request(members[0], MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", GameMode = 1, SceneId = 2 });
        _room = members[0].Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        // Entered one after another, because the position depends on the order of arrival: the
        // fifth to come gets position 5 and watches.
        foreach (var m in members.Skip(1)) Request(m, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room });
        return members;
    }

    /// <summary>
    /// Brings a room to a dance already begun. The begin waits for every dancer's load, so with the
    /// default the last of these loads sets it off; the lists are then cleared and hold only what
    /// follows.
    /// </summary>
    private Client[] Dancing(int count, int loaded = 4)
    {
        var members = Room(count);
        // Called on the hall directly, which needs no ready states; the start by the host's own
        // request is tried in the test of the dance nobody reaches.
        Assert.True(_hall.StartDance(_room));
        foreach (var m in members.Take(Math.Min(loaded, 4))) Request(m, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        foreach (var m in members) m.Clear();
        return members;
    }

    /// <summary>
    /// Sends all the notes in one message, as two lists matched by index. Calling it again reports
    /// further notes of the same dance, which add to the earlier ones.
    /// </summary>
    private void Score(Client c, params (int Score, int Grade)[] notes)
    {
        var body = new C2SSyncScore();
        foreach (var (score, grade) in notes)
        {
            body.Scores.Add(score);
            body.Grades.Add(grade);
        }
        Request(c, MessageID.C2SSyncScore, body);
    }

    /// <summary>
    /// For messages sent by a hall's timer. The ten seconds only bound a failure; a met condition
    /// ends the wait early.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        Assert.True(Waits.Until(condition, TimeSpan.FromSeconds(10)), "timed out waiting for " + what);
    }

    [Fact]
    public void EveryMemberHearsWhoDancesAndTheRoomTakesNoEntrantsMeanwhile()
    {
        var members = Room(5);
        Assert.True(_hall.StartDance(_room));

        foreach (var m in members)
        {
            var announce = m.Last(MessageID.S2CSyncDanceMemberAvatar, S2CSyncDanceMemberAvatar.Parser);
            // The watcher at position 5 is announced together with the four dancers.
            Assert.Equal([1, 2, 3, 4, 5], announce.Pos);
            Assert.Equal([1L, 2, 3, 4, 5], announce.Avatars.Select(a => a.PlayerId));
            // Scene 2 and mode 1 are what Room asked for when it created the room; song 23 at
            // difficulty 1 is the hall's choice for a room that named none.
            Assert.Equal((23, 1, 2, 1), (announce.MusicId, announce.MusicDifficulty, announce.SceneId, announce.GameMode));
        }
        var late = new Client(9);
        Request(late, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room });
        // Single also proves that the refusal is the only thing the newcomer was sent.
        Assert.Equal(ERROR.LeisureroomDanceing, (ERROR)late.Got.Single().Error);
    }

    [Fact]
    public void AWatcherComesIntoARunningDanceOnAWatchSeatAndARoomNotDancingIsRefused()
    {
        var members = Room(2);
        var late = new Client(9);
        // The room exists but is not dancing yet, so entering it as a dance is refused; the same
        // request succeeds after the start.
        Request(late, MessageID.C2SEnterDanceLeisureRoom, new C2SEnterDanceLeisureRoom { RoomId = _room });
        Assert.Equal((MessageID.S2CEnterDanceLeisureRoom, ERROR.LeisureroomNot), (late.Got.Single().Id, (ERROR)late.Got.Single().Error));
        Assert.True(_hall.StartDance(_room));
        late.Clear();

        Request(late, MessageID.C2SEnterDanceLeisureRoom, new C2SEnterDanceLeisureRoom { RoomId = _room });

        var entered = late.Last(MessageID.S2CEnterDanceLeisureRoom, S2CEnterDanceLeisureRoom.Parser);
        // Seats 3 and 4 are free, yet the newcomer gets 5: the first four belong to dancers, and a
        // watcher is placed behind them.
        Assert.Equal((_room, 1L, 5), (entered.RoomId, entered.HostPlayerId, entered.Pos));
        // The lists name those already there; the newcomer learns its own seat from Pos alone.
        Assert.Equal([1, 2], entered.MemberPos);
        Assert.Equal([1L, 2], entered.MemberAvatars.Select(a => a.PlayerId));
        foreach (var m in members)
        {
            Assert.Equal((5, 9L), (m.Last(MessageID.S2CAudienceEnterDanceLeisureRoom, S2CAudienceEnterDanceLeisureRoom.Parser).Pos,
                m.Last(MessageID.S2CAudienceEnterDanceLeisureRoom, S2CAudienceEnterDanceLeisureRoom.Parser).Avatar.PlayerId));
            Assert.Equal((9L, 5), (m.Last(MessageID.S2CAudienceEnter, S2CAudienceEnter.Parser).PlayerId, m.Last(MessageID.S2CAudienceEnter, S2CAudienceEnter.Parser).Pos));
        }
        // It watches: the dance's end reaches it, and it holds nothing up.
        foreach (var m in members) Request(m, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        // Both dancers end and the results come at once, though the watcher sent neither a load
        // nor an end. Two ranks show that it is not ranked either.
        foreach (var m in members) Request(m, MessageID.C2SDanceEnd);
        Assert.Equal(2, late.Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser).Ranks.Count);
    }

    [Fact]
    public void TheDanceBeginsForEveryoneOnceEachDancerHasLoadedAndAWatcherIsNotWaitedFor()
    {
        var members = Room(5);
        _hall.StartDance(_room);
        foreach (var m in members.Take(3)) Request(m, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        // Four loads have now arrived, but one is the watcher's. Counting loads without looking at
        // the seat would begin the dance here.
        Request(members[4], MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        Assert.All(members, m => Assert.Equal(0, m.Count(MessageID.S2CDanceBegin)));

        Request(members[3], MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        // A repeated load from the same dancer must not send the begin a second time.
        Request(members[3], MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });

        Assert.All(members, m => Assert.Equal(1, m.Count(MessageID.S2CDanceBegin)));
    }

    [Fact]
    public void ADancerThatNeverLoadsHoldsTheBeginningUpOnlyUntilTheTimeOut()
    {
        // Only the wait for the begin is short; the song itself lasts an hour, so nothing but that
        // time-out can act in this test.
        var hall = new ServerHall { DanceBeginTimeout = TimeSpan.FromMilliseconds(50), Tracks = ServerTracks.AllOf(Never) };
        var (a, b) = (new Client(1), new Client(2));
        Assert.True(hall.Handle(a, Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "r" })));
        int room = a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        hall.Handle(b, Frame(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }));
        hall.StartDance(room);
        // One dancer has to load, since a dance that nobody reaches is called off instead of
        // begun.
        hall.Handle(a, Frame(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }));

        WaitFor(() => b.Count(MessageID.S2CDanceBegin) == 1, "the begin after the time-out");
        // Checked without a wait of its own, so it relies on the host being sent the begin no
        // later than the second member.
        Assert.Equal(1, a.Count(MessageID.S2CDanceBegin));
    }

    /// <summary>
    /// Request's counterpart for tests with their own hall; they call Handle themselves.
    /// </summary>
    private static ServerFrame Frame(MessageID id, IMessage body) => new((ushort)id, 0, new byte[8], body.ToByteArray());

    /// <summary>
    /// Claimed score, grade, and the total expected. A claim below the grade's cap stands as it is
    /// (120), one above is cut: 120 × 120 % = 144 for grade 3, 75 × 120 % = 90 for grade 2. The cap
    /// takes the top combo bonus even for a first note, and a negative claim counts as 0.
    /// </summary>
    public static TheoryData<int, int, int> Notes => new()
    {
        { 120, 4, 120 },
        { 100000, 4, 180 },     // the best base 150 with the top combo bonus 120 %
        { 100000, 3, 144 },
        { 100000, 2, 90 },
        { 500, 1, 0 },          // a MISS earns nothing whatever it claims
        { -40, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void ANoteEarnsAtMostWhatTheScoringRowsAllowItsGradeAndEveryMemberHearsTheTotal(int claimed, int grade, int total)
    {
        // Five members, so that the loop below also covers a watcher hearing the score.
        var members = Dancing(5);
        Score(members[0], (claimed, grade));
        foreach (var m in members)
        {
            var relay = m.Last(MessageID.S2CSyncScore, S2CSyncScore.Parser);
            Assert.Equal((1L, total), (relay.PlayerId, relay.Score));
        }
    }

    /// <summary>
    /// These strings name the cases and also steer the test, which compares them literally. A new
    /// entry needs its own branch there; without one a valid score is sent and the case fails.
    /// </summary>
    public static TheoryData<string> BadScores => new() { "unequal lists", "grade 0", "grade 5", "a watcher", "before the beginning", "after its end", "past the map's notes" };

    [Theory]
    [MemberData(nameof(BadScores))]
    public void AScoreOutsideTheRulesIsRefusedToTheSenderAlone(string why)
    {
        var members = why == "before the beginning" ? Room(5) : Dancing(5);
        // Started but with no load sent, so the dance is announced and has not begun.
        if (why == "before the beginning") _hall.StartDance(_room);
        var sender = why == "a watcher" ? members[4] : members[0];
        // Only the sender ends. The other dancers keep the dance running, so the refusal is about
        // this dancer's own end.
        if (why == "after its end") Request(sender, MessageID.C2SDanceEnd);
        // Song 23 on easy judges 75 notes: every one of them reported already.
        if (why == "past the map's notes") Score(sender, Enumerable.Repeat((100, 4), 75).ToArray());
        // Drops the messages of the preparation, among them the relays of the 75 accepted notes,
        // so that Single and Empty below see only the answer to the bad score.
        foreach (var m in members) m.Clear();

        // Valid as built; each case spoils just one thing about the body, the sender or the
        // moment.
        var body = new C2SSyncScore { Scores = { 100 }, Grades = { 4 } };
        if (why == "unequal lists") body.Scores.Add(5);
        if (why == "grade 0") body.Grades[0] = 0;
        if (why == "grade 5") body.Grades[0] = 5;
        Request(sender, MessageID.C2SSyncScore, body);

        var (id, error, bytes) = Assert.Single(sender.Got);
        Assert.Equal((MessageID.S2CSyncScore, ERROR.ClientParamError, 0), (id, (ERROR)error, bytes.Length));
        Assert.All(members.Where(m => m != sender), m => Assert.Empty(m.Got));
    }

    [Fact]
    public void TheResultsComeWhenEveryDancerHasEndedWithEachMembersOwnRewardsAndTheRoomOpensAgain()
    {
        var members = Dancing(5);
        // Not a member: asking for the room list makes this client one that is told of room state
        // changes, which is checked at the end.
        var hall = new Client(50);
        Request(hall, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        // 180 + 180 + 0 + 144 = 504. The miss breaks the run, so the longest is 2, and 3 of 4
        // notes not missed is 75 %, which gives grade 3.
        Score(members[0], (180, 4), (180, 4), (0, 1), (144, 3));
        // Two messages that must add up: score 90, longest run 1, and 1 of 2 notes not missed, 50
        // %, for grade 2.
        Score(members[1], (90, 2));
        Score(members[1], (0, 1));
        foreach (var m in members.Take(3)) Request(m, MessageID.C2SDanceEnd);
        Assert.All(members, m => Assert.Equal(0, m.Count(MessageID.S2CLeisureRoomDanceResult)));
        var credited = new List<(long, int)>();
        // Subscribed before the last dancer ends, because the experience is handed on while that
        // request is being handled.
        _hall.Danced += (player, experience) => credited.Add((player.PlayerId, experience));

        Request(members[3], MessageID.C2SDanceEnd);

        var result = members[0].Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser);
        // Players 3 and 4 reported no note at all and are still ranked, with score 0 and the
        // lowest grade.
        Assert.Equal([(1L, 504, 2, 3), (2L, 90, 1, 2), (3L, 0, 0, 1), (4L, 0, 0, 1)],
            result.Ranks.Select(r => (r.PlayerId, r.Score, r.MaxHitCount, r.Grade)));
        // The message is made for each receiver: the ranks are common, but the items are the
        // receiver's own, 15 here and 10 for player 3.
        Assert.Equal([(ServerHall.ExperienceItem, 15)], result.Items.Select(i => (i.ItemConfigId, i.ItemCount)));
        // Each dancer's experience is handed on to be credited, the watcher's none.
        Assert.Equal([(1L, 15), (2L, 10), (3L, 10), (4L, 10)], credited.Order());
        Assert.Equal(10, members[2].Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser).Items.Single().ItemCount);
        var watched = members[4].Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser);
        Assert.Equal(4, watched.Ranks.Count);
        Assert.Empty(watched.Items);
        Assert.Equal(504, members[0].Player!.DanceRecords[(23, 1)]);
        // State 0 is the room waiting again, which is why the late client below may enter without
        // an error.
        Assert.Equal((_room, 0), (hall.Last(MessageID.S2CSyncLeisureRoomState, S2CSyncLeisureRoomState.Parser).RoomId,
            hall.Last(MessageID.S2CSyncLeisureRoomState, S2CSyncLeisureRoomState.Parser).State));

        var late = new Client(9);
        Request(late, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = _room });
        Assert.Equal(0, late.Got.Last().Error);
    }

    [Fact]
    public void AnEarlyEndShortensNobodysDanceTheResultsWaitForTheSongsLengthAndTheGrace()
    {
        // 400 ms of song and 200 ms of grace put the results about 600 ms after the begin.
        var hall = new ServerHall { DanceBeginTimeout = Never, Tracks = ServerTracks.AllOf(TimeSpan.FromMilliseconds(400)), DanceGrace = TimeSpan.FromMilliseconds(200) };
        var (a, b) = (new Client(1), new Client(2));
        hall.Handle(a, Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "r" }));
        int room = a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        hall.Handle(b, Frame(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }));
        hall.StartDance(room);
        // The song's time runs from the last dancer's load, inside that call: the clock is read before it.
        var begun = System.Diagnostics.Stopwatch.StartNew();
        foreach (var c in new[] { a, b }) hall.Handle(c, Frame(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }));

        // The host ends at once and the other dancer never does, so only the clock can bring the
        // results.
        hall.Handle(a, Frame(MessageID.C2SDanceEnd, new C2SDanceEnd()));

        WaitFor(() => b.Count(MessageID.S2CLeisureRoomDanceResult) == 1, "the results at the song's end");
        // The timer's own tick may come a little early; half a second early would be an end that was not waited for.
        Assert.True(begun.Elapsed >= TimeSpan.FromMilliseconds(550), "the results came before the song and its grace were over");
        Assert.Equal(1, a.Count(MessageID.S2CLeisureRoomDanceResult));
    }

    [Fact]
    public void TheSongsLengthsComeFromTheMusicTable()
    {
        Assert.Equal(TimeSpan.FromSeconds(90), ServerTracks.Game.Length(ServerHall.FirstMusicId));
        Assert.Equal(TimeSpan.FromSeconds(68), ServerTracks.Game.Length(4));
        // A song missing from the table gets the fallback length; the lookup does not throw.
        Assert.Equal(ServerTracks.Unknown, ServerTracks.Game.Length(999));
    }

    // The begin wait and the load wait, in milliseconds: a load wait shorter than the begin's has run out when it ends.
    [Theory]
    [InlineData(50, 150)]
    [InlineData(150, 50)]
    public void ADanceNoMemberReachesReturnsTheRoomToWaitingAndTheHostMayStartAgain(int beginWait, int loadWait)
    {
        // The room goes back only when both waits are over, so the two cases let each of them be
        // the last to end.
        var hall = new ServerHall { DanceBeginTimeout = TimeSpan.FromMilliseconds(beginWait), DanceLoadTimeout = TimeSpan.FromMilliseconds(loadWait), Tracks = ServerTracks.AllOf(Never) };
        var (a, b, lobby) = (new Client(1), new Client(2), new Client(3));
        // Asks for the list before the room exists, so that it hears of the room's changes from
        // the outside.
        hall.Handle(lobby, Frame(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }));
        hall.Handle(a, Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "r" }));
        int room = a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        hall.Handle(b, Frame(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }));
        // The start is requested by the host's client here, and for that the other member has to
        // be ready first.
        hall.Handle(b, Frame(MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }));
        hall.Handle(a, Frame(MessageID.C2SStartDance, new C2SStartDance()));
        Assert.Equal(1, a.Count(MessageID.S2CSyncDanceMemberAvatar));

        // Looks at the state inside the message, because the start sends a state message too; its
        // id alone would not show that the room is waiting.
        WaitFor(() => lobby.Got.Any(g => g.Id == MessageID.S2CSyncLeisureRoomState && S2CSyncLeisureRoomState.Parser.ParseFrom(g.Body).State == 0), "the room waiting again");
        foreach (var c in new[] { a, b })
            Assert.Equal((room, 0), (c.Last(MessageID.S2CSyncLeisureRoomState, S2CSyncLeisureRoomState.Parser).RoomId, c.Last(MessageID.S2CSyncLeisureRoomState, S2CSyncLeisureRoomState.Parser).State));
        // The dance was called off, not begun late with nobody in it.
        Assert.Equal(0, a.Count(MessageID.S2CDanceBegin));

        // The announcement unreadied everyone, as on every client; once ready again the start is taken. The start's own
        // time-outs are put off, so a thread held up on a loaded machine sees only the start's answers in the look below.
        (hall.DanceBeginTimeout, hall.DanceLoadTimeout) = (Never, Never);
        hall.Handle(b, Frame(MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }));
        // Cleared after the ready change, so that the exact list below starts with the answer to
        // the start request.
        a.Clear();
        hall.Handle(a, Frame(MessageID.C2SStartDance, new C2SStartDance()));
        Assert.Equal([MessageID.S2CStartDance, MessageID.S2CSyncLeisureRoomState, MessageID.S2CSyncDanceMemberAvatar], a.Ids);
    }

    /// <summary>
    /// The host never loads and the other dancer does, so the begin comes by time-out with the host
    /// left behind.
    /// </summary>
    [Fact]
    public void ADancerWhoseStartFailedHoldsNeitherTheBeginningNorTheResultsUpAndEarnsNothing()
    {
        var hall = new ServerHall { DanceBeginTimeout = TimeSpan.FromMilliseconds(50), Tracks = ServerTracks.AllOf(Never) };
        var (a, b) = (new Client(1), new Client(2));
        hall.Handle(a, Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "r" }));
        int room = a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        hall.Handle(b, Frame(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }));
        hall.StartDance(room);
        hall.Handle(b, Frame(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }));
        WaitFor(() => b.Count(MessageID.S2CDanceBegin) == 1, "the begin without the host");

        hall.Handle(a, Frame(MessageID.C2SSyncScore, new C2SSyncScore { Scores = { 100 }, Grades = { 4 } }));
        // Without a load the host is not dancing, so its score is refused like one sent before the
        // beginning.
        Assert.Equal(ERROR.ClientParamError, (ERROR)a.Got.Last().Error);
        hall.Handle(b, Frame(MessageID.C2SDanceEnd, new C2SDanceEnd()));

        // The other dancer's end alone brought the results, within the same call. The host
        // receives them too, but is not in the ranks and has no items.
        var result = a.Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser);
        Assert.Equal([2L], result.Ranks.Select(r => r.PlayerId));
        Assert.Empty(result.Items);
    }

    [Fact]
    public void ADancerWhoseLoadComesAfterTheBeginningDancesAndIsWaitedFor()
    {
        var hall = new ServerHall { DanceBeginTimeout = TimeSpan.FromMilliseconds(50), Tracks = ServerTracks.AllOf(Never) };
        var (a, b) = (new Client(1), new Client(2));
        hall.Handle(a, Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "r" }));
        int room = a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        hall.Handle(b, Frame(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room }));
        hall.StartDance(room);
        hall.Handle(b, Frame(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }));
        WaitFor(() => b.Count(MessageID.S2CDanceBegin) == 1, "the begin without the slow one");

        // This load comes after the begin and still makes the host a dancer: its score is taken,
        // and the results now wait for its end as well.
        hall.Handle(a, Frame(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }));
        hall.Handle(a, Frame(MessageID.C2SSyncScore, new C2SSyncScore { Scores = { 100 }, Grades = { 4 } }));
        hall.Handle(b, Frame(MessageID.C2SDanceEnd, new C2SDanceEnd()));
        // The check that matters: a hall that fixed its dancers at the begin would already have
        // sent the results here.
        Assert.Equal(0, b.Count(MessageID.S2CLeisureRoomDanceResult));
        hall.Handle(a, Frame(MessageID.C2SDanceEnd, new C2SDanceEnd()));

        var result = b.Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser);
        Assert.Equal([(1L, 100), (2L, 0)], result.Ranks.Select(r => (r.PlayerId, r.Score)));
    }

    /// <summary>
    /// 19 of 20 is 95 % and gives 5; 90 % and 85 % give 4, 70 % gives 3, 50 % gives 2 and 45 %
    /// gives 1. With no notes judged there is no share to compute, and the grade is the lowest, 1.
    /// </summary>
    [Theory]
    [InlineData(19, 20, 5)]
    [InlineData(18, 20, 4)]
    [InlineData(17, 20, 4)]
    [InlineData(14, 20, 3)]
    [InlineData(10, 20, 2)]
    [InlineData(9, 20, 1)]
    [InlineData(0, 0, 1)]
    public void TheGradeFollowsTheShareOfJudgedNotesNotMissed(int notMissed, int judged, int grade) =>
        Assert.Equal(grade, ServerHall.Grade(notMissed, judged));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADancerWhoLeavesOrDropsGoesBackToTheListAndNoLongerHoldsTheResultsUp(bool drops)
    {
        var members = Dancing(3);
        // The first two have ended, so the third is the only one the results still wait for when
        // it goes.
        Request(members[0], MessageID.C2SDanceEnd);
        Request(members[1], MessageID.C2SDanceEnd);

        if (drops) _hall.Closed(members[2]);
        else Request(members[2], MessageID.C2SLeaveDanceRoom);

        // The leave message is checked only for a request; there the leaver receives it as well as
        // those who stay. After a drop the loop runs over nothing.
        foreach (var m in drops ? [] : members)
        {
            var left = m.Last(MessageID.S2CLeaveDanceRoom, S2CLeaveDanceRoom.Parser);
            Assert.Equal((3L, ServerHall.BackToRoomList), (left.PlayerId, left.BackTo));
        }
        var result = members[0].Last(MessageID.S2CLeisureRoomDanceResult, S2CLeisureRoomDanceResult.Parser);
        Assert.Equal([1L, 2], result.Ranks.Select(r => r.PlayerId));
        Assert.Equal(0, members[2].Count(MessageID.S2CLeisureRoomDanceResult));
        // Shows that the third member is really out of the room, whichever way it went.
        Request(members[2], MessageID.C2SLeaveCalcDanceRoom);
        Assert.Equal(ERROR.LeisureroomNotInRoom, (ERROR)members[2].Got.Last().Error);
    }

    [Fact]
    public void BackFromTheResultsTheSenderAloneHearsItGoesToTheWaitRoomAndStays()
    {
        var members = Dancing(2);
        foreach (var m in members) Request(m, MessageID.C2SDanceEnd);
        foreach (var m in members) m.Clear();

        Request(members[1], MessageID.C2SLeaveCalcDanceRoom);

        var back = members[1].Last(MessageID.S2CLeaveCalcDanceRoom, S2CLeaveCalcDanceRoom.Parser);
        Assert.Equal(ServerHall.BackToWaitRoom, back.BackTo);
        Assert.Empty(members[0].Got);
        // The room outlives the dance; 1001 is the id of the first room a new hall makes.
        Assert.Equal([1001], _hall.RoomIds);
        // Used as a probe: creating a room is refused to someone who is still in one.
        Request(members[1], MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "x" });
        Assert.Equal(ERROR.LeisureroomInRoom, (ERROR)members[1].Got.Last().Error);
    }

    [Fact]
    public void TheSongRecordsKeepEachPlayersBestScoreKeyedBySongAndDifficulty()
    {
        var members = Dancing(2);
        Score(members[0], (180, 4), (180, 4));
        foreach (var m in members) Request(m, MessageID.C2SDanceEnd);
        // The room is waiting again after the results, so the same members can dance a second
        // time, and they have to load again.
        _hall.StartDance(_room);
        foreach (var m in members) Request(m, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        // 90 is less than the 360 of the first dance, so the record must not move.
        Score(members[0], (90, 2));
        foreach (var m in members) Request(m, MessageID.C2SDanceEnd);

        Request(members[0], MessageID.C2SGetLeisureHallMusicRecord);
        Request(members[1], MessageID.C2SGetLeisureHallMusicRecord);

        var mine = members[0].Last(MessageID.S2CGetLeisureHallMusicRecord, S2CGetLeisureHallMusicRecord.Parser);
        // The record's id is the song followed by the difficulty: 23 × 10 + 1 = 231.
        Assert.Equal([(231, 360)], mine.Records.Select(r => (r.MusicId, r.ScoreRecored)));
        var theirs = members[1].Last(MessageID.S2CGetLeisureHallMusicRecord, S2CGetLeisureHallMusicRecord.Parser);
        // A finished dance without any score still leaves a record, of 0.
        Assert.Equal([(231, 0)], theirs.Records.Select(r => (r.MusicId, r.ScoreRecored)));
        Assert.Empty(new Client(7).Got);

        // Pairs whose product is the same (song 2 at normal, song 4 at easy, song 1 at normal, song 2 at easy) stay apart.
        foreach (var (song, level, score) in new[] { (2, 2, 500), (4, 1, 700), (1, 2, 300), (2, 1, 100) })
            members[0].Player!.DanceRecords[(song, level)] = score;
        Request(members[0], MessageID.C2SGetLeisureHallMusicRecord);
        mine = members[0].Last(MessageID.S2CGetLeisureHallMusicRecord, S2CGetLeisureHallMusicRecord.Parser);
        // Sorted by the combined id, not in the order of writing: song 1 at level 2 gives 12, and
        // song 2 at level 1 gives 21.
        Assert.Equal([(12, 300), (21, 100), (22, 500), (41, 700), (231, 360)], mine.Records.Select(r => (r.MusicId, r.ScoreRecored)));
    }
}
