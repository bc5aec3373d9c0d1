using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// Invitations: a member of a room lists the hall's free players (90), invites some of them (92), and each invited
/// player answers (95). An acceptance admits the player without the password, once per invitation pending for it;
/// an answer with none pending is refused with 5003.
/// </summary>
public sealed partial class ServerHall
{
    /// <summary>
    /// Who is invited where, by room: a room's close drops its own invitations without walking every other room's
    /// (a crowded hall holds rooms times players of them).
    /// </summary>
    private readonly Dictionary<int, HashSet<long>> _invitations = new();

    private bool Invited(long playerId, int roomId) => _invitations.TryGetValue(roomId, out var invited) && invited.Contains(playerId);

    private void Uninvite(long playerId, int roomId)
    {
        if (_invitations.TryGetValue(roomId, out var invited) && invited.Remove(playerId) && invited.Count == 0) _invitations.Remove(roomId);
    }

    /// <summary>
    /// The most free players the list answers with, those longest in the hall: the host picks a few to invite, and a
    /// crowded hall's whole list would be more than a frame holds.
    /// </summary>
    public const int HallPlayersListed = 200;

    /// <summary>The players in the hall and in no room, the asker left out.</summary>
    private IEnumerable<(IHallClient Client, ServerPlayer Player)> FreeHallPlayers(IHallClient asker) =>
        _hall.Where(c => c != asker && c.Player is not null && RoomOf(c) is null).Select(c => (c, c.Player!));

    private void HallPlayers(IHallClient client)
    {
        if (client.Player is null)
        {
            Fail(client, MessageID.S2CGetLeisureHallPlayers, ERROR.ClientParamError);
            return;
        }
        var answer = new S2CGetLeisureHallPlayers();
        foreach (var (_, p) in FreeHallPlayers(client).Take(HallPlayersListed))
            answer.Players.Add(new LeisureHallPlayer { PlayerId = p.PlayerId, PlayerName = p.Name, Sex = (int)p.Sex });
        client.Send(MessageID.S2CGetLeisureHallPlayers, answer);
    }

    private void Invite(IHallClient client, C2SInviteToLeisureHall request)
    {
        if (client.Player is not { } inviter)
        {
            Fail(client, MessageID.S2CInviteToLeisureHall, ERROR.ClientParamError);
            return;
        }
        if (RoomOf(client) is not { } room)
        {
            Fail(client, MessageID.S2CInviteToLeisureHall, ERROR.LeisureroomNotInRoom);
            return;
        }
        client.Send(MessageID.S2CInviteToLeisureHall, new S2CInviteToLeisureHall());
        // Only players free in the hall hear of it; the notice carries no password.
        var notice = OutFrame.Of(MessageID.S2CInviteNotice, new S2CInviteNotice { PlayerId = inviter.PlayerId, PlayerName = inviter.Name, RoomId = room.Id, RoomName = room.Name, GameMode = room.GameMode });
        var wanted = request.PlayerIds.ToHashSet();
        foreach (var (c, p) in FreeHallPlayers(client))
        {
            if (!wanted.Contains(p.PlayerId)) continue;
            if (!_invitations.TryGetValue(room.Id, out var invited)) _invitations[room.Id] = invited = new();
            invited.Add(p.PlayerId);
            c.Send(notice);
        }
    }

    private void HandleInvite(IHallClient client, C2SHandleInvite request)
    {
        if (client.Player is not { } player || request.Accept is not (0 or 1))
        {
            Fail(client, MessageID.S2CHandleInvite, ERROR.ClientParamError);
            return;
        }
        if (!Invited(player.PlayerId, request.RoomId))
        {
            Fail(client, MessageID.S2CHandleInvite, ERROR.LeisureroomNot);
            return;
        }
        if (request.Accept == 0)
        {
            Uninvite(player.PlayerId, request.RoomId);
            client.Send(MessageID.S2CHandleInvite, new S2CHandleInvite());
            return;
        }
        var error = CanEnter(client, request.RoomId, password: null, out var room, out int seat);
        if (error != ERROR.Scuess)
        {
            Fail(client, MessageID.S2CHandleInvite, error);
            return;
        }
        Uninvite(player.PlayerId, request.RoomId);
        client.Send(MessageID.S2CHandleInvite, new S2CHandleInvite());
        Admit(client, player, room!, seat);
    }

    private void DropInvitations(int roomId) => _invitations.Remove(roomId);
}
