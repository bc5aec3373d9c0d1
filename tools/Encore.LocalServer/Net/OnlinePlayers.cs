using System.Collections.Immutable;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Net;

/// <summary>
/// The players online now: those whose connection is open and logged in as a player, with pushes to them. Read from a
/// snapshot of the open connections (an array, and indexes from player and account to their connections) that every
/// change replaces under a small lock: a connection opened, logged in, given its character, or closed. A change
/// copies only what it touches (the array on an open or a close, one or two entries of each index), so a thousand
/// players logging in at once cost a thousand small changes, not a thousand rebuilds of everything. Readers take no
/// lock, so a line to a thousand listeners costs a thousand lookups, not a thousand copies of every connection. A
/// connection is counted only while it is open and logged in as the player it is indexed under, so the registry
/// never lags a close (the connection stops being open at once) and never names a player a failed write took away.
/// </summary>
public sealed class OnlinePlayers
{
    private readonly object _gate = new();
    private volatile Snapshot _now = Snapshot.Empty;

    /// <summary>The account and player each connection is indexed under in the current snapshot; changed under the gate.</summary>
    private readonly Dictionary<ServerConnection, (long Account, long Player)> _indexed = new();

    internal OnlinePlayers() { }

    /// <summary>One state of the registry, never changed once made: the connections, and the connections by player and by account.</summary>
    private sealed record Snapshot(
        ServerConnection[] Connections,
        ImmutableDictionary<long, ServerConnection[]> ByPlayer,
        ImmutableDictionary<long, ServerConnection[]> ByAccount)
    {
        public static readonly Snapshot Empty = new([], ImmutableDictionary<long, ServerConnection[]>.Empty, ImmutableDictionary<long, ServerConnection[]>.Empty);
    }

    // ---- changes: each makes the next snapshot from the last one and the changed connection's state as it is now ----

    /// <summary>A connection was accepted.</summary>
    internal void Opened(ServerConnection connection)
    {
        lock (_gate)
        {
            if (!_indexed.TryAdd(connection, (0, 0))) return;
            _now = Reindexed(_now with { Connections = [.. _now.Connections, connection] }, connection);
        }
    }

    /// <summary>A connection logged in, or its account was given its character.</summary>
    internal void Changed(ServerConnection connection)
    {
        lock (_gate)
        {
            if (_indexed.ContainsKey(connection)) _now = Reindexed(_now, connection);
        }
    }

    /// <summary>A connection has closed and its roads have been told: it is forgotten.</summary>
    internal void Closed(ServerConnection connection)
    {
        lock (_gate)
        {
            if (!_indexed.Remove(connection, out var was)) return;
            _now = new Snapshot(
                Array.FindAll(_now.Connections, c => c != connection),
                Without(_now.ByPlayer, was.Player, connection),
                Without(_now.ByAccount, was.Account, connection));
        }
    }

    /// <summary>Moves the connection in the indexes from what it was indexed under to its account and player now.</summary>
    private Snapshot Reindexed(Snapshot last, ServerConnection connection)
    {
        var was = _indexed[connection];
        (long Account, long Player) now = (connection.AccountId, connection.Player?.PlayerId ?? 0);
        if (now == was) return last;
        _indexed[connection] = now;
        var byPlayer = last.ByPlayer;
        var byAccount = last.ByAccount;
        if (now.Player != was.Player) byPlayer = With(Without(byPlayer, was.Player, connection), now.Player, connection);
        if (now.Account != was.Account) byAccount = With(Without(byAccount, was.Account, connection), now.Account, connection);
        return last with { ByPlayer = byPlayer, ByAccount = byAccount };
    }

    private static ImmutableDictionary<long, ServerConnection[]> With(ImmutableDictionary<long, ServerConnection[]> index, long key, ServerConnection c) =>
        key == 0 ? index : index.SetItem(key, index.TryGetValue(key, out var list) ? [.. list, c] : [c]);

    private static ImmutableDictionary<long, ServerConnection[]> Without(ImmutableDictionary<long, ServerConnection[]> index, long key, ServerConnection c)
    {
        if (key == 0 || !index.TryGetValue(key, out var list)) return index;
        var left = Array.FindAll(list, x => x != c);
        return left.Length == 0 ? index.Remove(key) : index.SetItem(key, left);
    }

    // ---- reads, without a lock ----

    /// <summary>Every connection not yet forgotten, open or closing.</summary>
    internal ServerConnection[] Connections => _now.Connections;

    /// <summary>The open connections.</summary>
    internal IEnumerable<ServerConnection> Open => _now.Connections.Where(c => c.IsOpen);

    /// <summary>The open connections logged in as <paramref name="accountId"/>.</summary>
    internal IEnumerable<ServerConnection> OfAccount(long accountId) =>
        (_now.ByAccount.GetValueOrDefault(accountId) ?? []).Where(c => c.IsOpen && c.AccountId == accountId);

    private static bool Counts(ServerConnection c, long playerId) => c.IsOpen && c.Player?.PlayerId == playerId;

    /// <summary>The online players, each once (read seldom: it walks every connection).</summary>
    public IReadOnlyList<ServerPlayer> Players
    {
        get
        {
            var seen = new HashSet<long>();
            var players = new List<ServerPlayer>();
            foreach (var c in _now.Connections)
                if (c.IsOpen && c.Player is { } p && seen.Add(p.PlayerId)) players.Add(p);
            return players;
        }
    }

    public bool IsOnline(long playerId)
    {
        if (!_now.ByPlayer.TryGetValue(playerId, out var connections)) return false;
        foreach (var c in connections)
            if (Counts(c, playerId)) return true;
        return false;
    }

    /// <summary>Sends a frame to one player, when online; true when it went to a connection.</summary>
    public bool Push(long playerId, MessageID id, IMessage? body, ERROR error = ERROR.Scuess)
    {
        if (!_now.ByPlayer.TryGetValue(playerId, out var connections)) return false;
        return Push(connections, playerId, OutFrame.Of(id, body, (ushort)error));
    }

    /// <summary>Sends a frame encoded once to one player's connections, when online; true when it went to one.</summary>
    public bool Push(long playerId, OutFrame frame) =>
        _now.ByPlayer.TryGetValue(playerId, out var connections) && Push(connections, playerId, frame);

    private static bool Push(ServerConnection[] connections, long playerId, OutFrame frame)
    {
        bool sent = false;
        foreach (var c in connections)
        {
            if (!Counts(c, playerId)) continue;
            c.Send(frame);
            sent = true;
        }
        return sent;
    }

    /// <summary>Sends a frame, encoded once, to each online player among <paramref name="playerIds"/>.</summary>
    public void Push(IEnumerable<long> playerIds, MessageID id, IMessage? body) => Push(playerIds, OutFrame.Of(id, body));

    /// <summary>Sends a frame to each online player among <paramref name="playerIds"/> (each once, however often named).</summary>
    public void Push(IEnumerable<long> playerIds, OutFrame frame)
    {
        var now = _now;
        var chosen = playerIds as IReadOnlySet<long> ?? playerIds.ToHashSet();
        var hearers = new List<ServerConnection>();
        foreach (long playerId in chosen)
            if (now.ByPlayer.TryGetValue(playerId, out var connections))
                foreach (var c in connections)
                    if (Counts(c, playerId)) hearers.Add(c);
        ServerConnection.SendEach([.. hearers], frame);
    }

    /// <summary>Sends a frame, encoded once, to every online player but <paramref name="except"/> (0: to all).</summary>
    public void PushAll(MessageID id, IMessage? body, long except = 0) => PushAll(OutFrame.Of(id, body), p => p.PlayerId != except);

    /// <summary>Sends a frame to every open connection whose player <paramref name="hears"/>.</summary>
    internal void PushAll(OutFrame frame, Func<ServerPlayer, bool> hears)
    {
        var hearers = new List<ServerConnection>();
        foreach (var c in _now.Connections)
            if (c.IsOpen && c.Player is { } p && hears(p)) hearers.Add(c);
        ServerConnection.SendEach([.. hearers], frame);
    }
}
