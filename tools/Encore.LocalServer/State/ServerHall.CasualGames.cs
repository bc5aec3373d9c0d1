/*
 * Answers the requests of room members for dice, hand games, single actions and couple actions.
 * HandleCasual decodes the frame and passes it through InRoom, which finds the sender's room and
 * member record before a handler runs. An invitation goes through CanInvite and AddInvitation into
 * the room's pending list; the invitee's answer takes it out with TakeInvitation, and an
 * acceptance turns it into a RunningGame that lasts until a player ends it or CasualLeave drops
 * it. Dice and single actions keep no state and are simply sent to the whole room. The lists live
 * in _games by room id; the public counts lock _gate to read them, while the handlers take no lock
 * of their own.
 */
using System.Text.Json;
using Encore.Content.Tables;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.State;

/// <summary>One row of the interactive actions: its kind (1 single, 2 couple), the sex it is for and the actions played.</summary>
public sealed record ServerAction(int Id, int Type, int Sex, bool Unlocked, int[] ActionIds)
{
    public const int Single = 1;
    public const int Couple = 2;

    /// <summary>The interactive actions of the game's tables, by id.</summary>
    public static IReadOnlyDictionary<int, ServerAction> Game { get; } =
        FromTable(GameTables.Assets().First(a => a.Key == "actionInteract").Value);

    /// <summary>
    /// Expects a root object whose first property is an array of rows, the first row holding the
    /// column names. With the header id, type, sex, unlock, actionId, a row 7, 2, 0, 1, [31, 32]
    /// becomes the unlocked couple action 7 for sex 0 with the actions 31 and 32.
    /// </summary>
    public static IReadOnlyDictionary<int, ServerAction> FromTable(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()!).ToList();
        var actions = new Dictionary<int, ServerAction>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.EnumerateArray().ToList();
            // Cells are found by column name, so the table may reorder its columns; a missing name
            // gives index -1 and throws.
            int Int(string name) => cells[header.IndexOf(name)].GetInt32();
            var ids = cells[header.IndexOf("actionId")].EnumerateArray().Select(c => c.GetInt32()).ToArray();
            // Setting by index lets a later row with the same id replace the earlier one instead
            // of throwing. An unlock value other than 1 counts as locked.
            actions[Int("id")] = new ServerAction(Int("id"), Int("type"), Int("sex"), Int("unlock") == 1, ids);
        }
        return actions;
    }
}

/// <summary>
/// The casual games of a room (259 to 275). The server throws the dice, keeps each room's pending invitations and
/// running games, numbers them and picks the actions played; answers are matched to the answering player's own
/// pending invitation, so ids and hands a client echoes back are never read.
/// </summary>
public sealed partial class ServerHall
{
    private enum GameKind { Hand, Couple }

    /// <summary>
    /// Keeps what the inviter chose until the answer comes. A hand game fills Hand and leaves
    /// Action null; a couple action fills Action and leaves Hand at 0.
    /// </summary>
    private sealed record Invitation(GameKind Kind, Member Inviter, Member Invitee, int Hand, ServerAction? Action);

    /// <summary>
    /// First is the inviter and Second the player who accepted; Has treats them alike, so either
    /// one can end the game.
    /// </summary>
    private sealed record RunningGame(GameKind Kind, int CoupleId, Member First, Member Second)
    {
        public bool Has(Member m) => First == m || Second == m;
    }

    private sealed class RoomGames
    {
        public List<Invitation> Pending { get; } = new();
        public List<RunningGame> Running { get; } = new();
    }

    /// <summary>
    /// Keyed by room id. GamesOf adds a room's entry at first use and CasualLeave removes it when
    /// the room empties.
    /// </summary>
    private readonly Dictionary<int, RoomGames> _games = new();
    /// <summary>
    /// One counter serves every room and both kinds: a hand game numbered 1 is followed by a couple
    /// action numbered 2, wherever it is played.
    /// </summary>
    private int _nextCoupleId = 1;

    /// <summary>The interactive action rows the actions are checked against.</summary>
    public IReadOnlyDictionary<int, ServerAction> Actions { get; set; } = ServerAction.Game;

    /// <summary>Throws a die: 1 to 6. Tests may fix it.</summary>
    public Func<int> Dice { get; set; } = () => Random.Shared.Next(1, 7);

    /// <summary>Hand games and couple actions running in every room.</summary>
    public int RunningGames
    {
        get { lock (_gate) return _games.Values.Sum(g => g.Running.Count); }
    }

    /// <summary>Invitations to a hand game or couple action not yet answered, in every room.</summary>
    public int PendingInvitations
    {
        get { lock (_gate) return _games.Values.Sum(g => g.Pending.Count); }
    }

    /// <summary>
    /// True means the frame was one of these requests, even when it was refused; false leaves it
    /// unanswered here. Bodies are parsed before the room is looked up, so a malformed one throws
    /// whether or not the sender is in a room.
    /// </summary>
    private bool HandleCasual(IHallClient client, ServerFrame frame)
    {
        switch (frame.Id)
        {
            case MessageID.C2SBeginPlayDice: InRoom(client, MessageID.S2CBeginPlayDice, ThrowDice); return true;
            case MessageID.C2SInvitePlayHand:
                var hand = C2SInvitePlayHand.Parser.ParseFrom(frame.Body);
                InRoom(client, MessageID.S2CInvitePlayHand, (room, sender) => InviteHand(room, sender, hand));
                return true;
            case MessageID.C2SHandleApplyPlayHand:
                var handAnswer = C2SHandleApplyPlayHand.Parser.ParseFrom(frame.Body);
                InRoom(client, MessageID.S2CSyncPlayHandResult, (room, sender) => AnswerHand(room, sender, handAnswer));
                return true;
            // The null answer id keeps this request silent outside a room too, as EndHandGame
            // never replies.
            case MessageID.C2SEndHandGame: InRoom(client, null, EndHandGame); return true;
            case MessageID.C2SPlaySingleAction:
                var single = C2SPlaySingleAction.Parser.ParseFrom(frame.Body);
                InRoom(client, MessageID.S2CSyncSingleAction, (room, sender) => PlaySingle(room, sender, single));
                return true;
            case MessageID.C2SInviteCoupleAction:
                var couple = C2SInviteCoupleAction.Parser.ParseFrom(frame.Body);
                InRoom(client, MessageID.S2CInviteCoupleAction, (room, sender) => InviteCouple(room, sender, couple));
                return true;
            case MessageID.C2SHandleCoupleActionInvite:
                var coupleAnswer = C2SHandleCoupleActionInvite.Parser.ParseFrom(frame.Body);
                InRoom(client, MessageID.S2CHandleCoupleActionInvite, (room, sender) => AnswerCouple(room, sender, coupleAnswer));
                return true;
            case MessageID.C2SEndCoupleAction: InRoom(client, MessageID.S2CSyncCoupleActionEnd, EndCoupleAction); return true;
            default: return false;
        }
    }

    /// <summary>Runs a request of a room member; anyone else is refused with 5007 (nothing for a request without an answer).</summary>
    private void InRoom(IHallClient client, MessageID? answer, Action<Room, Member> act)
    {
        var room = RoomOf(client);
        var sender = room?.Members.FirstOrDefault(m => m.Client == client);
        if (room is null || sender is null)
        {
            if (answer is { } id) Fail(client, id, ERROR.LeisureroomNotInRoom);
            return;
        }
        act(room, sender);
    }

    /// <summary>
    /// Creates the entry when it is missing, even for a caller that only reads, so CasualLeave
    /// looks in _games directly instead.
    /// </summary>
    private RoomGames GamesOf(Room room)
    {
        if (!_games.TryGetValue(room.Id, out var games)) _games[room.Id] = games = new RoomGames();
        return games;
    }

    private static void ToAll(Room room, MessageID id, IMessage body) => ToEach(room.Members.Select(m => m.Client), id, body);

    /// <summary>
    /// Dice can be replaced, so the clamp holds the result in range whatever it returns: 0 is sent
    /// as 1 and 9 as 6.
    /// </summary>
    private void ThrowDice(Room room, Member sender) =>
        ToAll(room, MessageID.S2CBeginPlayDice, new S2CBeginPlayDice { PlayerId = sender.Player.PlayerId, DiceResult = Math.Clamp(Dice(), 1, 6) });

    private static bool IsHand(int hand) => hand is >= 0 and <= 2;

    /// <summary>Why <paramref name="inviter"/> may not invite the player <paramref name="invitedId"/> now; none when it may.</summary>
    private ERROR CanInvite(Room room, Member inviter, long invitedId, GameKind kind, out Member? invitee)
    {
        invitee = room.Members.FirstOrDefault(m => m.Player.PlayerId == invitedId);
        if (invitee is null) return ERROR.LeisureroomNotInRoom;
        if (invitee == inviter) return ERROR.ClientParamError;
        var games = GamesOf(room);
        // A lambda cannot capture an out parameter, so the checks below use this local copy.
        var target = invitee;
        // A running game of either kind, on either side, blocks a new invitation.
        if (games.Running.Any(g => g.Has(inviter) || g.Has(target))) return ERROR.LeisureroomInGame;
        // Pending invitations block only within their kind and only from someone else. If A has
        // invited C to a hand game, B's hand invitation to C is refused, B's couple invitation
        // passes, and A may invite C again because AddInvitation replaces the old entry.
        if (games.Pending.Any(p => p.Kind == kind && p.Invitee == target && p.Inviter != inviter)) return ERROR.LeisureroomInGame;
        return ERROR.Scuess;
    }

    /// <summary>A player's new invitation of a kind replaces its earlier one, whose answer then finds nothing pending.</summary>
    private void AddInvitation(Room room, Invitation invitation)
    {
        var pending = GamesOf(room).Pending;
        pending.RemoveAll(p => p.Kind == invitation.Kind && p.Inviter == invitation.Inviter);
        pending.Add(invitation);
    }

    /// <summary>
    /// Removes the invitation whether it is then accepted or declined, so a second answer gets
    /// null. CanInvite and AddInvitation together leave at most one pending invitation of a kind
    /// per invitee, so there is no choice to make between several.
    /// </summary>
    private Invitation? TakeInvitation(Room room, Member invitee, GameKind kind)
    {
        var pending = GamesOf(room).Pending;
        var invitation = pending.LastOrDefault(p => p.Kind == kind && p.Invitee == invitee);
        if (invitation is not null) pending.Remove(invitation);
        return invitation;
    }

    private void InviteHand(Room room, Member sender, C2SInvitePlayHand request)
    {
        if (!IsHand(request.HandType))
        {
            Fail(sender.Client, MessageID.S2CInvitePlayHand, ERROR.ClientParamError);
            return;
        }
        var error = CanInvite(room, sender, request.InvitedPlayerId, GameKind.Hand, out var invitee);
        if (error != ERROR.Scuess)
        {
            Fail(sender.Client, MessageID.S2CInvitePlayHand, error);
            return;
        }
        // The invitee is set here, because CanInvite returns Scuess only after finding the member.
        AddInvitation(room, new Invitation(GameKind.Hand, sender, invitee!, request.HandType, null));
        sender.Client.Send(MessageID.S2CInvitePlayHand, new S2CInvitePlayHand());
        invitee!.Client.Send(MessageID.S2CInvitePlayHandNotice,
            new S2CInvitePlayHandNotice { ApplyPlayerId = sender.Player.PlayerId, ApplyHandType = request.HandType });
    }

    private void AnswerHand(Room room, Member sender, C2SHandleApplyPlayHand request)
    {
        // The hand matters only for an acceptance: result 0 with hand 9 passes, result 1 with hand
        // 9 is refused. Checking before TakeInvitation leaves the invitation pending after a bad
        // answer, so the player can still answer it.
        if (request.Result is not (0 or 1) || (request.Result == 1 && !IsHand(request.InviteHandType)))
        {
            Fail(sender.Client, MessageID.S2CSyncPlayHandResult, ERROR.ClientParamError);
            return;
        }
        if (TakeInvitation(room, sender, GameKind.Hand) is not { } invitation)
        {
            Fail(sender.Client, MessageID.S2CSyncPlayHandResult, ERROR.LeisureroomNotInGame);
            return;
        }
        if (request.Result == 0)
        {
            // Only the inviter hears of a decline; the rest of the room was never told of the
            // invitation.
            invitation.Inviter.Client.Send(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult { Result = 0 });
            return;
        }
        var game = new RunningGame(GameKind.Hand, _nextCoupleId++, invitation.Inviter, sender);
        GamesOf(room).Running.Add(game);
        // No winner is worked out here: the room gets both hands, the inviter's from the stored
        // invitation and the other from this answer.
        ToAll(room, MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult
        {
            Result = 1,
            ApplyPlayerId = invitation.Inviter.Player.PlayerId,
            ApplyHandType = invitation.Hand,
            InvitedPlayerId = sender.Player.PlayerId,
            InviteHandType = request.InviteHandType,
            CoupleId = game.CoupleId,
        });
    }

    /// <summary>The first end from either player closes the hand game; the other's end then finds nothing.</summary>
    private void EndHandGame(Room room, Member sender) =>
        GamesOf(room).Running.RemoveAll(g => g.Kind == GameKind.Hand && g.Has(sender));

    private void PlaySingle(Room room, Member sender, C2SPlaySingleAction request)
    {
        // An unknown id, a couple row, a locked row and the wrong sex all get the same error. Sex
        // 0 is open to everyone; a row with sex 2 refuses a player whose sex is 1.
        if (!Actions.TryGetValue(request.ActionId, out var action) || action.Type != ServerAction.Single || !action.Unlocked
            || (action.Sex != 0 && action.Sex != (int)sender.Player.Sex))
        {
            Fail(sender.Client, MessageID.S2CSyncSingleAction, ERROR.LeisureroomNotActionConfig);
            return;
        }
        // Sends the row's id, not the entries of its ActionIds.
        ToAll(room, MessageID.S2CSyncSingleAction, new S2CSyncSingleAction { PlayerId = sender.Player.PlayerId, ActionId = action.Id });
    }

    private void InviteCouple(Room room, Member sender, C2SInviteCoupleAction request)
    {
        // A row without actions is refused here because AnswerCouple reads the first entry without
        // checking.
        if (!Actions.TryGetValue(request.ConfigId, out var action) || action.Type != ServerAction.Couple || !action.Unlocked
            || action.ActionIds.Length == 0)
        {
            Fail(sender.Client, MessageID.S2CInviteCoupleAction, ERROR.LeisureroomNotActionConfig);
            return;
        }
        var error = CanInvite(room, sender, request.InvitedPlayerId, GameKind.Couple, out var invitee);
        if (error != ERROR.Scuess)
        {
            Fail(sender.Client, MessageID.S2CInviteCoupleAction, error);
            return;
        }
        // The row itself is stored, so the answer plays what was offered even if Actions is
        // replaced in between.
        AddInvitation(room, new Invitation(GameKind.Couple, sender, invitee!, 0, action));
        sender.Client.Send(MessageID.S2CInviteCoupleAction, new S2CInviteCoupleAction());
        invitee!.Client.Send(MessageID.S2CInviteCoupleActionNotice,
            new S2CInviteCoupleActionNotice { ApplyPlayerId = sender.Player.PlayerId, ConfigId = action.Id });
    }

    private void AnswerCouple(Room room, Member sender, C2SHandleCoupleActionInvite request)
    {
        if (request.Result is not (0 or 1))
        {
            Fail(sender.Client, MessageID.S2CHandleCoupleActionInvite, ERROR.ClientParamError);
            return;
        }
        // The pattern also demands a non-null Action, which InviteCouple always stores, and binds
        // it for the acceptance below.
        if (TakeInvitation(room, sender, GameKind.Couple) is not { Action: { } action } invitation)
        {
            Fail(sender.Client, MessageID.S2CHandleCoupleActionInvite, ERROR.LeisureroomNotInGame);
            return;
        }
        if (request.Result == 0)
        {
            invitation.Inviter.Client.Send(MessageID.S2CHandleCoupleActionInvite, new S2CHandleCoupleActionInvite { Result = 0 });
            return;
        }
        var game = new RunningGame(GameKind.Couple, _nextCoupleId++, invitation.Inviter, sender);
        GamesOf(room).Running.Add(game);
        // The first action is the inviter's and the second the invitee's: [31, 32] gives them 31
        // and 32, while [31] makes both play 31.
        int[] ids = action.ActionIds;
        ToAll(room, MessageID.S2CHandleCoupleActionInvite, new S2CHandleCoupleActionInvite
        {
            Result = 1,
            ApplyPlayerId = invitation.Inviter.Player.PlayerId,
            ApplyAction = new CoupleAction { CoupleId = game.CoupleId, ActionId = ids[0] },
            InvitedPlayerId = sender.Player.PlayerId,
            InvitedAction = new CoupleAction { CoupleId = game.CoupleId, ActionId = ids.Length > 1 ? ids[1] : ids[0] },
        });
    }

    private void EndCoupleAction(Room room, Member sender)
    {
        // The first end removes the game for both partners, so the other's later end is refused
        // with LeisureroomNotInGame, whereas a late end of a hand game passes silently.
        var game = GamesOf(room).Running.FirstOrDefault(g => g.Kind == GameKind.Couple && g.Has(sender));
        if (game is null)
        {
            Fail(sender.Client, MessageID.S2CSyncCoupleActionEnd, ERROR.LeisureroomNotInGame);
            return;
        }
        GamesOf(room).Running.Remove(game);
        ToAll(room, MessageID.S2CSyncCoupleActionEnd, new S2CSyncCoupleActionEnd { CoupleId = game.CoupleId });
    }

    /// <summary>
    /// A member leaving (or kicked, or disconnected) drops its invitations and games; a couple action it was in ends
    /// for the members who stay, as if its partner had ended it.
    /// </summary>
    private void CasualLeave(Room room, Member leaver)
    {
        if (!_games.TryGetValue(room.Id, out var games)) return;
        games.Pending.RemoveAll(p => p.Inviter == leaver || p.Invitee == leaver);
        // The loop removes from Running, so it walks a copy; changing the list while enumerating
        // it would throw.
        foreach (var game in games.Running.Where(g => g.Has(leaver)).ToList())
        {
            games.Running.Remove(game);
            // A hand game is dropped without a message, just as EndHandGame sends none.
            if (game.Kind != GameKind.Couple) continue;
            // The leaver may still be listed in the room at this point, so it is filtered out of
            // the receivers.
            ToEach(room.Members.Where(m => m != leaver).Select(m => m.Client), MessageID.S2CSyncCoupleActionEnd, new S2CSyncCoupleActionEnd { CoupleId = game.CoupleId });
        }
        // An invitation or game needs two different members, so with one or none listed there is
        // nothing left to keep.
        if (room.Members.Count <= 1) _games.Remove(room.Id);
    }
}
