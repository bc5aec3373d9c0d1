/*
 * Checks the casual games of a leisure room (dice, hand games, single and couple actions) by
 * calling ServerHall directly, with no network between. The constructor seats A, B and C in one
 * room and D in another; Arrange then brings about a named situation, Send issues a named request,
 * and each Client keeps the frames the hall sent it. Clear separates the steps, because the
 * assertions count everything received since the last one. Invitations and running games live in
 * the shared hall, so a test has to send its requests in the order a player would.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The casual games of one room with three members (A the host, a girl; B a boy; C a girl) and D in a room of its
/// own. The answers sent echo forged ids and hands: the server must match them to what it recorded itself.
/// </summary>
public sealed class CasualGamesServerTests
{
    /// <summary>
    /// Stands in for a connection: the hall sends to it as to a player, and the frames are kept in
    /// the order they arrive.
    /// </summary>
    private sealed class Client(long id, PlayerSex sex) : IHallClient
    {
        public readonly List<(MessageID Id, ushort Error, byte[] Body)> Got = new();

        public ServerPlayer? Player { get; } = new ServerPlayer { PlayerId = id, Name = "p" + id, Sex = sex };

        public long Id => Player!.PlayerId;

        /// <summary>
        /// A message without a body is recorded as an empty array, so Got never holds a null body.
        /// </summary>
        public void Send(MessageID id, IMessage? body, ushort errorId = 0) => Got.Add((id, errorId, body?.ToByteArray() ?? []));

        /// <summary>
        /// Throws when no frame with this id was received, so reading a message also proves that it
        /// arrived.
        /// </summary>
        public T Last<T>(MessageID id, MessageParser<T> parser) where T : IMessage<T> => parser.ParseFrom(Got.Last(g => g.Id == id).Body);

        /// <summary>
        /// Fails unless exactly one frame was received. The pattern "is var g" always matches and
        /// merely names the frame, so the default branch is never taken.
        /// </summary>
        public (MessageID Id, ERROR Error) Only => Assert.Single(Got) is var g ? (g.Id, (ERROR)g.Error) : default;
    }

    /// <summary>
    /// These are the keys of the action table below and also the ids that the requests carry.
    /// </summary>
    private const int Wave = 1, WaveGirl = 2, HoldHands = 3, Hug = 4;

    /// <summary>
    /// The die is fixed at 4 to make throws predictable. Wave is for boys: B may play it and A, a
    /// girl, is refused. Hug is a couple row that is refused because its flag is false. In
    /// HoldHands the first action, 21, goes to the inviter and the second, 22, to the invited
    /// player.
    /// </summary>
    private readonly ServerHall _hall = new()
    {
        Dice = () => 4,
        Actions = new Dictionary<int, ServerAction>
        {
            [Wave] = new(Wave, ServerAction.Single, 1, true, [1]),
            [WaveGirl] = new(WaveGirl, ServerAction.Single, 2, true, [1]),
            [HoldHands] = new(HoldHands, ServerAction.Couple, 0, true, [21, 22]),
            [Hug] = new(Hug, ServerAction.Couple, 0, false, [23, 24]),
        },
    };

    /// <summary>
    /// The ids 1 to 4 follow the letters, so 1L in an assertion is A and 2L is B.
    /// </summary>
    private readonly Client _a = new(1, PlayerSex.Girl), _b = new(2, PlayerSex.Boy), _c = new(3, PlayerSex.Girl), _d = new(4, PlayerSex.Boy);

    /// <summary>
    /// A creates the room and so becomes its host; B and C enter in that order, which puts C at
    /// position 3, the place the kick test relies on.
    /// </summary>
    public CasualGamesServerTests()
    {
        Request(_a, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", GameMode = 1, SceneId = 1 });
        int room = _a.Last(MessageID.S2CCreateLeisureRoom, S2CCreateLeisureRoom.Parser).RoomId;
        foreach (var c in new[] { _b, _c }) Request(c, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room });
        Request(_d, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "别处", GameMode = 1, SceneId = 1 });
        // Drops the frames of the setup, so that a test starts with empty lists.
        Clear();
    }

    /// <summary>
    /// The members who should hear what happens in A's room; D is left out on purpose.
    /// </summary>
    private IEnumerable<Client> Room => [_a, _b, _c];

    private void Clear()
    {
        foreach (var c in new[] { _a, _b, _c, _d }) c.Got.Clear();
    }

    /// <summary>
    /// Handle must return true even for a request the hall refuses: true means the message was
    /// taken, and the refusal itself is a frame sent to the client.
    /// </summary>
    private void Request(Client c, MessageID id, IMessage body) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body.ToByteArray())));

    /// <summary>
    /// Any letter other than A, B or C gives D.
    /// </summary>
    private Client Of(char name) => name switch { 'A' => _a, 'B' => _b, 'C' => _c, _ => _d };

    private void InviteHand(Client from, Client to, int hand = 1) =>
        Request(from, MessageID.C2SInvitePlayHand, new C2SInvitePlayHand { InvitedPlayerId = to.Id, HandType = hand });

    /// <summary>
    /// Result 1 accepts and 0 refuses. The player ids and the inviter's hand are deliberately
    /// false, naming D and C, so a server that trusted them would fail the tests; only the result
    /// and the answering player's own hand are meant.
    /// </summary>
    private void AnswerHand(Client from, int result, int hand = 0) =>
        Request(from, MessageID.C2SHandleApplyPlayHand, new C2SHandleApplyPlayHand
        {
            Result = result, ApplyPlayerId = _d.Id, ApplyHandType = 2, InvitedPlayerId = _c.Id, InviteHandType = hand,
        });

    private void InviteCouple(Client from, Client to, int config = HoldHands) =>
        Request(from, MessageID.C2SInviteCoupleAction, new C2SInviteCoupleAction { InvitedPlayerId = to.Id, ConfigId = config });

    /// <summary>
    /// Names D on both sides and the Hug row, none of which was ever invited, so the right outcome
    /// can come only from the invitation the hall recorded.
    /// </summary>
    private void AnswerCouple(Client from, int result) =>
        Request(from, MessageID.C2SHandleCoupleActionInvite, new C2SHandleCoupleActionInvite
        {
            Result = result, ApplyPlayerId = _d.Id, InvitedPlayerId = _d.Id, ConfigId = Hug,
        });

    /// <summary>Runs a named situation before the request under test.</summary>
    private void Arrange(string situation)
    {
        // Situations are looked up by their text, which also appears in the test's name; a
        // misspelt one throws instead of silently testing an empty room.
        switch (situation)
        {
            case "A and B play hands": InviteHand(_a, _b); AnswerHand(_b, 1); break;
            case "B and C hold hands": InviteCouple(_b, _c); AnswerCouple(_c, 1); break;
            case "C invited B": InviteHand(_c, _b); break;
            case "A invited B, then C": InviteHand(_a, _b); InviteHand(_a, _c); break;
            case "A invited B, who refused": InviteHand(_a, _b); AnswerHand(_b, 0); break;
            case "A asked B to hold hands, then asked C": InviteCouple(_a, _b); InviteCouple(_a, _c); break;
            case "": break;
            default: throw new ArgumentException(situation);
        }
        // Leaves only the frames caused by the request under test, which Only depends on.
        Clear();
    }

    /// <summary>
    /// Turns the request names of the Refusals table into calls. The sender is a parameter, so one
    /// name can serve for several players.
    /// </summary>
    private void Send(string request, Client sender)
    {
        switch (request)
        {
            // Names B as the thrower whoever sends it, which shows whether the hall uses the
            // sender or the echoed id.
            case "dice": Request(sender, MessageID.C2SBeginPlayDice, new C2SBeginPlayDice { PlayerId = _b.Id }); break;
            case "hand to D": InviteHand(sender, _d); break;
            case "hand to A": InviteHand(sender, _a); break;
            case "hand to B": InviteHand(sender, _b); break;
            case "hand 3 to B": InviteHand(sender, _b, hand: 3); break;
            case "hand -1 to B": InviteHand(sender, _b, hand: -1); break;
            case "accept with hand 1": AnswerHand(sender, 1, 1); break;
            case "accept with hand 5": AnswerHand(sender, 1, 5); break;
            case "answer 2": AnswerHand(sender, 2); break;
            case "single 1": Request(sender, MessageID.C2SPlaySingleAction, new C2SPlaySingleAction { ActionId = Wave }); break;
            case "single 3": Request(sender, MessageID.C2SPlaySingleAction, new C2SPlaySingleAction { ActionId = HoldHands }); break;
            case "single 99": Request(sender, MessageID.C2SPlaySingleAction, new C2SPlaySingleAction { ActionId = 99 }); break;
            case "couple 1 to B": InviteCouple(sender, _b, Wave); break;
            case "couple 4 to B": InviteCouple(sender, _b, Hug); break;
            case "couple 3 to B": InviteCouple(sender, _b); break;
            case "couple 3 to D": InviteCouple(sender, _d); break;
            case "accept couple": AnswerCouple(sender, 1); break;
            case "end couple": Request(sender, MessageID.C2SEndCoupleAction, new C2SEndCoupleAction()); break;
            default: throw new ArgumentException(request);
        }
    }

    /// <summary>
    /// Each row holds the situation, the sender, the request, the message id of the answer and its
    /// error. Some rows fix the order of checks: A, already playing with B, who invites D gets
    /// LeisureroomNotInRoom, so the room is checked before the running game. Others show that a new
    /// hand invitation from A cancels A's earlier one, and that a hand game cannot be ended as a
    /// couple action. The last row is a success: D's throw reaches D alone, since nobody else is in
    /// that room.
    /// </summary>
    public static TheoryData<string, char, string, MessageID, ERROR> Refusals => new()
    {
        { "", 'D', "hand to A", MessageID.S2CInvitePlayHand, ERROR.LeisureroomNotInRoom },
        { "", 'A', "hand to D", MessageID.S2CInvitePlayHand, ERROR.LeisureroomNotInRoom },
        { "", 'A', "hand to A", MessageID.S2CInvitePlayHand, ERROR.ClientParamError },
        { "", 'A', "hand 3 to B", MessageID.S2CInvitePlayHand, ERROR.ClientParamError },
        { "", 'A', "hand -1 to B", MessageID.S2CInvitePlayHand, ERROR.ClientParamError },
        { "A and B play hands", 'C', "hand to A", MessageID.S2CInvitePlayHand, ERROR.LeisureroomInGame },
        { "A and B play hands", 'A', "hand to D", MessageID.S2CInvitePlayHand, ERROR.LeisureroomNotInRoom },
        { "B and C hold hands", 'A', "hand to B", MessageID.S2CInvitePlayHand, ERROR.LeisureroomInGame },
        { "B and C hold hands", 'B', "hand to A", MessageID.S2CInvitePlayHand, ERROR.LeisureroomInGame },
        { "C invited B", 'A', "hand to B", MessageID.S2CInvitePlayHand, ERROR.LeisureroomInGame },
        { "", 'B', "accept with hand 1", MessageID.S2CSyncPlayHandResult, ERROR.LeisureroomNotInGame },
        { "C invited B", 'A', "accept with hand 1", MessageID.S2CSyncPlayHandResult, ERROR.LeisureroomNotInGame },
        { "A invited B, then C", 'B', "accept with hand 1", MessageID.S2CSyncPlayHandResult, ERROR.LeisureroomNotInGame },
        { "A invited B, who refused", 'B', "accept with hand 1", MessageID.S2CSyncPlayHandResult, ERROR.LeisureroomNotInGame },
        { "C invited B", 'B', "accept with hand 5", MessageID.S2CSyncPlayHandResult, ERROR.ClientParamError },
        { "C invited B", 'B', "answer 2", MessageID.S2CSyncPlayHandResult, ERROR.ClientParamError },
        { "", 'A', "single 99", MessageID.S2CSyncSingleAction, ERROR.LeisureroomNotActionConfig },
        { "", 'A', "single 3", MessageID.S2CSyncSingleAction, ERROR.LeisureroomNotActionConfig },
        { "", 'A', "single 1", MessageID.S2CSyncSingleAction, ERROR.LeisureroomNotActionConfig },
        { "", 'A', "couple 1 to B", MessageID.S2CInviteCoupleAction, ERROR.LeisureroomNotActionConfig },
        { "", 'A', "couple 4 to B", MessageID.S2CInviteCoupleAction, ERROR.LeisureroomNotActionConfig },
        { "", 'A', "couple 3 to D", MessageID.S2CInviteCoupleAction, ERROR.LeisureroomNotInRoom },
        { "A and B play hands", 'C', "couple 3 to B", MessageID.S2CInviteCoupleAction, ERROR.LeisureroomInGame },
        { "", 'B', "accept couple", MessageID.S2CHandleCoupleActionInvite, ERROR.LeisureroomNotInGame },
        { "A asked B to hold hands, then asked C", 'B', "accept couple", MessageID.S2CHandleCoupleActionInvite, ERROR.LeisureroomNotInGame },
        { "", 'A', "end couple", MessageID.S2CSyncCoupleActionEnd, ERROR.LeisureroomNotInGame },
        { "A and B play hands", 'A', "end couple", MessageID.S2CSyncCoupleActionEnd, ERROR.LeisureroomNotInGame },
        { "B and C hold hands", 'A', "end couple", MessageID.S2CSyncCoupleActionEnd, ERROR.LeisureroomNotInGame },
        { "", 'D', "dice", MessageID.S2CBeginPlayDice, ERROR.Scuess },
    };

    /// <summary>
    /// Runs the situation and the request, then requires one frame for the sender and none for
    /// anyone else, so a refusal can neither leak to the room nor come with a second message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalIsTheAnswerWithTheErrorToTheSenderAlone(string situation, char sender, string request, MessageID answer, ERROR error)
    {
        Arrange(situation);
        var from = Of(sender);

        Send(request, from);

        Assert.Equal((answer, error), from.Only);
        foreach (var other in new[] { _a, _b, _c, _d }.Where(c => c != from)) Assert.Empty(other.Got);
    }

    /// <summary>
    /// A sends the request with B's id in it, yet the result must name player 1, with the fixed
    /// throw of 4.
    /// </summary>
    [Fact]
    public void TheServerThrowsTheDieForEveryMemberAndNamesTheThrowerNotTheEchoedId()
    {
        Send("dice", _a);

        foreach (var c in Room) Assert.Equal((1L, 4), (c.Last(MessageID.S2CBeginPlayDice, S2CBeginPlayDice.Parser).PlayerId, c.Last(MessageID.S2CBeginPlayDice, S2CBeginPlayDice.Parser).DiceResult));
        Assert.Empty(_d.Got);
    }

    /// <summary>
    /// Follows one hand game from invitation to end. Inviting gives A an empty success and B a
    /// notice, while C hears nothing until the game is accepted.
    /// </summary>
    [Fact]
    public void AnAcceptedHandGameCarriesTheRecordedInviterAndHandToEveryMemberAndEndsOnTheFirstEnd()
    {
        InviteHand(_a, _b, hand: 1);
        Assert.Equal((MessageID.S2CInvitePlayHand, ERROR.Scuess), _a.Only);
        var notice = _b.Last(MessageID.S2CInvitePlayHandNotice, S2CInvitePlayHandNotice.Parser);
        Assert.Equal((1L, 1), (notice.ApplyPlayerId, notice.ApplyHandType));
        Assert.Empty(_c.Got);
        Clear();

        AnswerHand(_b, 1, hand: 2);

        var results = Room.Select(c => c.Last(MessageID.S2CSyncPlayHandResult, S2CSyncPlayHandResult.Parser)).ToList();
        // A's hand stays 1 as invited, although the answer claimed 2, and the invited player is B
        // although the answer named C.
        Assert.All(results, r => Assert.Equal((1, 1L, 1, 2L, 2), (r.Result, r.ApplyPlayerId, r.ApplyHandType, r.InvitedPlayerId, r.InviteHandType)));
        // The members must agree on one game id, and it may not be 0.
        Assert.Single(results.Select(r => r.CoupleId).Distinct());
        Assert.NotEqual(0, results[0].CoupleId);
        Assert.Equal(1, _hall.RunningGames);

        // The id 999 belongs to no game, but B's running game ends all the same: the hall finds it
        // by the sender.
        Request(_b, MessageID.C2SEndHandGame, new C2SEndHandGame { CoupleId = 999 });
        Assert.Equal(0, _hall.RunningGames);
        // Both partners report the end, so the second report has to be accepted without effect,
        // even with the right id.
        Request(_a, MessageID.C2SEndHandGame, new C2SEndHandGame { CoupleId = results[0].CoupleId });
        Assert.Equal(0, _hall.RunningGames);
        Assert.Equal(0, _hall.PendingInvitations);
    }

    /// <summary>
    /// B holds a hand invitation from A and a couple invitation from C at once, which shows that
    /// the two kinds are kept apart. Each refusal goes to its own inviter with result 0, and B gets
    /// no frame back.
    /// </summary>
    [Fact]
    public void ARefusedInvitationIsToldToTheInviterAlone()
    {
        InviteHand(_a, _b);
        InviteCouple(_c, _b);
        Clear();

        AnswerHand(_b, 0);
        AnswerCouple(_b, 0);

        Assert.Equal(0, _a.Last(MessageID.S2CSyncPlayHandResult, S2CSyncPlayHandResult.Parser).Result);
        Assert.Equal(0, _c.Last(MessageID.S2CHandleCoupleActionInvite, S2CHandleCoupleActionInvite.Parser).Result);
        Assert.Single(_a.Got);
        Assert.Single(_c.Got);
        Assert.Empty(_b.Got);
        Assert.Equal(0, _hall.PendingInvitations);
    }

    /// <summary>
    /// B is a boy and Wave is open to boys; the same request from A is among the refusals.
    /// </summary>
    [Fact]
    public void ASingleActionOfThePlayersSexGoesToEveryMember()
    {
        Send("single 1", _b);

        foreach (var c in Room) Assert.Equal((2L, Wave), (c.Last(MessageID.S2CSyncSingleAction, S2CSyncSingleAction.Parser).PlayerId, c.Last(MessageID.S2CSyncSingleAction, S2CSyncSingleAction.Parser).ActionId));
    }

    /// <summary>
    /// Follows a couple action from invitation to end, with a forged answer in between.
    /// </summary>
    [Fact]
    public void AnAcceptedCoupleActionPlaysTheRecordedRowsActionsUntilAPartnerEndsIt()
    {
        InviteCouple(_a, _b);
        Assert.Equal((MessageID.S2CInviteCoupleAction, ERROR.Scuess), _a.Only);
        var notice = _b.Last(MessageID.S2CInviteCoupleActionNotice, S2CInviteCoupleActionNotice.Parser);
        Assert.Equal((1L, HoldHands), (notice.ApplyPlayerId, notice.ConfigId));
        Clear();

        AnswerCouple(_b, 1);

        var started = Room.Select(c => c.Last(MessageID.S2CHandleCoupleActionInvite, S2CHandleCoupleActionInvite.Parser)).ToList();
        // Actions 21 and 22 come from the HoldHands row of the invitation; had the answer's Hug
        // been used, they would be 23 and 24.
        Assert.All(started, s => Assert.Equal((1, 1L, 21, 2L, 22), (s.Result, s.ApplyPlayerId, s.ApplyAction.ActionId, s.InvitedPlayerId, s.InvitedAction.ActionId)));
        int couple = started[0].ApplyAction.CoupleId;
        // Both partners' actions carry the same couple id, which the end message repeats later.
        Assert.Equal(couple, started[0].InvitedAction.CoupleId);
        Clear();

        // The end request carries no id, so the hall finds the couple through B, the invited
        // partner; either side may end it.
        Send("end couple", _b);

        foreach (var c in Room) Assert.Equal(couple, c.Last(MessageID.S2CSyncCoupleActionEnd, S2CSyncCoupleActionEnd.Parser).CoupleId);
        Assert.Equal(0, _hall.RunningGames);
    }

    /// <summary>
    /// Leaving, losing the connection and being kicked take different ways into the hall, but must
    /// have the same result for those who remain.
    /// </summary>
    [Theory]
    [InlineData("leaves")]
    [InlineData("disconnects")]
    [InlineData("is kicked")]
    public void APartnerWhoGoesEndsItsCoupleActionForTheMembersWhoStay(string how)
    {
        Arrange("B and C hold hands");
        InviteHand(_a, _c);
        Clear();

        // A may kick because A is the host, and position 3 is C. A lost connection is no request,
        // so it is reported through Closed.
        if (how == "leaves") Request(_c, MessageID.C2SLeaveLeisureRoom, new C2SLeaveLeisureRoom());
        else if (how == "is kicked") Request(_a, MessageID.C2SKickOutMember, new C2SKickOutMember { Pos = 3 });
        else _hall.Closed(_c);

        Assert.Contains(_a.Got, g => g.Id == MessageID.S2CSyncCoupleActionEnd);
        Assert.Contains(_b.Got, g => g.Id == MessageID.S2CSyncCoupleActionEnd);
        // C is no longer a member when the end is announced, so it must not receive it.
        Assert.DoesNotContain(_c.Got, g => g.Id == MessageID.S2CSyncCoupleActionEnd);
        Assert.Equal((0, 0), (_hall.RunningGames, _hall.PendingInvitations));
    }
}
