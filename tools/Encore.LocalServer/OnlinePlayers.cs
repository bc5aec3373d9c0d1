using Google.Protobuf;
using Message;

namespace Encore.LocalServer;

/// <summary>
/// The players online now: those whose connection is open and logged in as a player. Read from the open connections
/// each time, so it never lags a login or a close. Pushes go to every connection of the chosen players.
/// </summary>
public sealed class OnlinePlayers
{
    private readonly Func<List<ServerConnection>> _connections;

    internal OnlinePlayers(Func<List<ServerConnection>> connections) => _connections = connections;

    /// <summary>The online players, each once.</summary>
    public IReadOnlyList<ServerPlayer> Players =>
        _connections().Select(c => c.Player).OfType<ServerPlayer>().DistinctBy(p => p.PlayerId).ToList();

    public bool IsOnline(long playerId) => _connections().Any(c => c.Player?.PlayerId == playerId);

    /// <summary>Sends a frame to one player, when online; true when it went to a connection.</summary>
    public bool Push(long playerId, MessageID id, IMessage? body, ERROR error = ERROR.Scuess)
    {
        bool sent = false;
        foreach (var c in _connections().Where(c => c.Player?.PlayerId == playerId))
        {
            c.Send(id, body, (ushort)error);
            sent = true;
        }
        return sent;
    }

    /// <summary>Sends a frame to each online player among <paramref name="playerIds"/>.</summary>
    public void Push(IEnumerable<long> playerIds, MessageID id, IMessage? body)
    {
        var chosen = playerIds.ToHashSet();
        foreach (var c in _connections().Where(c => c.Player is { } p && chosen.Contains(p.PlayerId))) c.Send(id, body);
    }

    /// <summary>Sends a frame to every online player but <paramref name="except"/> (0: to all).</summary>
    public void PushAll(MessageID id, IMessage? body, long except = 0)
    {
        foreach (var c in _connections().Where(c => c.Player is { } p && p.PlayerId != except)) c.Send(id, body);
    }
}
