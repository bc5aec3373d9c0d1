using Google.Protobuf;
using Message;

namespace Encore.LocalServer;

/// <summary>
/// The players online now: those whose connection is open and logged in as a player, with pushes to them. Read from a
/// snapshot of the open connections (an array, and indexes from player and account to their connections) that every
/// change replaces under a small lock: a connection opened, logged in, given its character, or closed. Readers take no
/// lock, so a line to a thousand listeners costs a thousand lookups, not a thousand copies of every connection. A
/// connection is counted only while it is open and logged in as the player it is indexed under, so the registry
/// never lags a close (the connection stops being open at once) and never names a player a failed write took away.
/// </summary>
public sealed class OnlinePlayers
{
    private readonly object _gate = new();
    private volatile Snapshot _now = Snapshot.Empty;

    internal OnlinePlayers() { }

    /// <summary>
    /// One state of the registry, never changed once made: each connection with the player it was logged in as when the
    /// snapshot was made, and the connections by player and by account.
    /// </summary>
    private sealed class Snapshot
    {
        public static readonly Snapshot Empty = new([]);

        public readonly ServerConnection[] Connections;
        public readonly ServerPlayer?[] PlayerOf;
        public readonly Dictionary<long, ServerConnection[]> ByPlayer = new();
        public readonly Dictionary<long, ServerConnection[]> ByAccount = new();
        public readonly ServerPlayer[] Players;

        public Snapshot(ServerConnection[] connections)
        {
            Connections = connections;
            PlayerOf = new ServerPlayer?[connections.Length];
            var byPlayer = new Dictionary<long, List<ServerConnection>>();
            var byAccount = new Dictionary<long, List<ServerConnection>>();
            var players = new List<ServerPlayer>();
            for (int i = 0; i < connections.Length; i++)
            {
                var c = connections[i];
                if (c.AccountId is var account and not 0) Add(byAccount, account, c);
                if ((PlayerOf[i] = c.Player) is not { } p) continue;
                if (!byPlayer.ContainsKey(p.PlayerId)) players.Add(p);
                Add(byPlayer, p.PlayerId, c);
            }
            foreach (var (id, list) in byPlayer) ByPlayer[id] = list.ToArray();
            foreach (var (id, list) in byAccount) ByAccount[id] = list.ToArray();
            Players = players.ToArray();
        }

        private static void Add(Dictionary<long, List<ServerConnection>> index, long key, ServerConnection c)
        {
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<ServerConnection>(1);
            list.Add(c);
        }
    }

    // ---- changes: each makes the next snapshot from every connection's state as it is now ----

    /// <summary>A connection was accepted.</summary>
    internal void Opened(ServerConnection connection)
    {
        lock (_gate) _now = new Snapshot([.. _now.Connections, connection]);
    }

    /// <summary>A connection logged in, or its account was given its character.</summary>
    internal void Changed(ServerConnection connection)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_now.Connections, connection) >= 0) _now = new Snapshot(_now.Connections);
        }
    }

    /// <summary>A connection has closed and its roads have been told: it is forgotten.</summary>
    internal void Closed(ServerConnection connection)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_now.Connections, connection) >= 0) _now = new Snapshot(_now.Connections.Where(c => c != connection).ToArray());
        }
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

    /// <summary>The online players, each once.</summary>
    public IReadOnlyList<ServerPlayer> Players
    {
        get
        {
            var now = _now;
            for (int i = 0; i < now.Connections.Length; i++)
            {
                var c = now.Connections[i];
                // The usual case: every connection is as the snapshot saw it, and its list is the answer.
                if (now.PlayerOf[i] is { } p ? !Counts(c, p.PlayerId) : c.IsOpen && c.Player is not null) return Filtered(now);
            }
            return now.Players;
        }
    }

    /// <summary>The players of a snapshot some of whose connections have closed (or changed) since it was made.</summary>
    private static List<ServerPlayer> Filtered(Snapshot now)
    {
        var seen = new HashSet<long>();
        var players = new List<ServerPlayer>();
        foreach (var c in now.Connections)
            if (c.IsOpen && c.Player is { } p && seen.Add(p.PlayerId)) players.Add(p);
        return players;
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
        foreach (long playerId in chosen)
            if (now.ByPlayer.TryGetValue(playerId, out var connections)) Push(connections, playerId, frame);
    }

    /// <summary>Sends a frame, encoded once, to every online player but <paramref name="except"/> (0: to all).</summary>
    public void PushAll(MessageID id, IMessage? body, long except = 0) => PushAll(OutFrame.Of(id, body), p => p.PlayerId != except);

    /// <summary>Sends a frame to every open connection whose player <paramref name="hears"/>.</summary>
    internal void PushAll(OutFrame frame, Func<ServerPlayer, bool> hears)
    {
        foreach (var c in _now.Connections)
            if (c.IsOpen && c.Player is { } p && hears(p)) c.Send(frame);
    }
}
