using Message;

namespace Encore.LocalServer.State;

// What each part of the world keeps per player outside ServerPlayer, as the world store reads and restores it. Each
// part reads and writes under its own lock; a part with nothing for a player answers null, and null restores "nothing".

public sealed partial class ServerWorld
{
    /// <summary>The durable store the world is kept in; none for a world in memory only.</summary>
    public WorldStore? Store { get; internal set; }

    /// <summary>
    /// Runs a timer's change outside any request: with a store, as a unit of its own in the world's turns, written
    /// before its frames go (<see cref="WorldStore.Timed"/>); inside a request it is part of the request.
    /// </summary>
    internal void Timed(Action work)
    {
        if (Store is { } store) store.Timed(work);
        else work();
    }

    /// <summary>
    /// The accounts whose ids are <paramref name="first"/> or later, in id order: those made since the store last
    /// wrote the account counter, looked up by id, so a login's commit does not walk every account.
    /// </summary>
    internal List<ServerAccount> AccountsFrom(long first)
    {
        lock (_gate)
        {
            var made = new List<ServerAccount>();
            for (long id = first; id < _nextAccountId; id++)
                if (_accountsById.TryGetValue(id, out var account)) made.Add(account);
            return made;
        }
    }

    internal int AccountCount
    {
        get { lock (_gate) return _accountsById.Count; }
    }

    /// <summary>Puts an account read from the store into the world.</summary>
    internal void RestoreAccount(ServerAccount account)
    {
        lock (_gate)
        {
            _accountsByName[account.Name] = account;
            _accountsById[account.AccountId] = account;
            if (account.Player is { } p) _directory.Put(p);
        }
    }

    /// <summary>Takes out an account whose creation was not kept.</summary>
    internal void ForgetAccount(ServerAccount account)
    {
        lock (_gate)
        {
            _accountsByName.Remove(account.Name);
            _accountsById.Remove(account.AccountId);
            if (account.Player is { } p) _directory.Remove(p.PlayerId);
        }
    }

    /// <summary>The character's entries by id and name brought up to it (read back from the file), or taken out (none there).</summary>
    internal void Reindex(ServerPlayer player, bool kept)
    {
        lock (_gate)
        {
            if (kept) _directory.Put(player);
            else _directory.Remove(player.PlayerId);
        }
    }

    /// <summary>The world's id counters, by name: an id handed out once is never handed out again.</summary>
    internal Dictionary<string, long> Counters()
    {
        lock (_gate) return new() { ["account"] = _nextAccountId, ["player"] = _nextPlayerId, ["item"] = _nextItemId, ["mail"] = Mail.NextId };
    }

    internal void RestoreCounters(IReadOnlyDictionary<string, long> counters)
    {
        lock (_gate)
        {
            if (counters.TryGetValue("account", out long a)) _nextAccountId = a;
            if (counters.TryGetValue("player", out long p)) _nextPlayerId = p;
            if (counters.TryGetValue("item", out long i)) _nextItemId = i;
        }
        if (counters.TryGetValue("mail", out long m)) Mail.NextId = m;
    }

    internal byte[]? ExportDraws(long playerId)
    {
        lock (_gate) return _draws.TryGetValue(playerId, out var s) ? StoreJson.Write(s, typeof(ServerDrawState)) : null;
    }

    internal void ImportDraws(long playerId, byte[]? state)
    {
        lock (_gate)
        {
            if (state is null) _draws.Remove(playerId);
            else _draws[playerId] = (ServerDrawState)StoreJson.Read(state, typeof(ServerDrawState))!;
        }
    }

    internal byte[]? ExportShop(long playerId)
    {
        lock (_gate) return _bought.TryGetValue(playerId, out var mine) && mine.Count > 0 ? StoreJson.Write(mine, mine.GetType()) : null;
    }

    internal void ImportShop(long playerId, byte[]? state)
    {
        lock (_gate)
        {
            _bought.Remove(playerId);
            if (state is null) return;
            _bought[playerId] = (SortedDictionary<int, (string Period, int Count)>)StoreJson.Read(state, typeof(SortedDictionary<int, (string Period, int Count)>))!;
        }
    }

    /// <summary>What the whole server bought of each goods with a server-wide limit.</summary>
    internal byte[]? ExportShopByAll()
    {
        lock (_gate) return _boughtByAll.Count == 0 ? null : StoreJson.Write(new SortedDictionary<int, int>(_boughtByAll), typeof(SortedDictionary<int, int>));
    }

    internal void ImportShopByAll(byte[]? state)
    {
        lock (_gate)
        {
            _boughtByAll.Clear();
            if (state is null) return;
            foreach (var (goods, count) in (SortedDictionary<int, int>)StoreJson.Read(state, typeof(SortedDictionary<int, int>))!) _boughtByAll[goods] = count;
        }
    }
}

public sealed partial class ServerAdverts
{
    internal byte[]? Export(long playerId)
    {
        lock (_gate) return _views.TryGetValue(playerId, out var mine) && mine.Count > 0 ? StoreJson.Write(mine, mine.GetType()) : null;
    }

    internal void Import(long playerId, byte[]? state)
    {
        lock (_gate)
        {
            _views.Remove(playerId);
            if (state is null) return;
            _views[playerId] = (SortedDictionary<int, (DateOnly Day, int Count, long CompleteTime)>)StoreJson.Read(state, typeof(SortedDictionary<int, (DateOnly Day, int Count, long CompleteTime)>))!;
        }
    }
}

public sealed partial class ServerChat
{
    internal byte[]? Export(long playerId)
    {
        lock (_gate) return _skins.TryGetValue(playerId, out var s) ? StoreJson.Write(s, typeof(Skins)) : null;
    }

    internal void Import(long playerId, byte[]? state)
    {
        lock (_gate)
        {
            if (state is null) _skins.Remove(playerId);
            else _skins[playerId] = (Skins)StoreJson.Read(state, typeof(Skins))!;
        }
    }
}

public sealed partial class ServerFriends
{
    /// <summary>The kinds of a player's friend rows.</summary>
    internal const int FriendRow = 1, BlackRow = 2, ApplicantRow = 3;

    /// <summary>The player's friends, blacklist and applicants, each list in its order.</summary>
    internal List<(long Other, int Kind)>? ExportRows(long playerId)
    {
        lock (_gate)
        {
            if (!_graphs.TryGetValue(playerId, out var g)) return null;
            var rows = new List<(long Other, int Kind)>();
            rows.AddRange(g.Friends.Select(f => (f, FriendRow)));
            rows.AddRange(g.Black.Select(f => (f, BlackRow)));
            rows.AddRange(g.Applicants.Select(f => (f, ApplicantRow)));
            return rows;
        }
    }

    /// <summary>Whether the player has a graph in memory.</summary>
    internal bool Knows(long playerId)
    {
        lock (_gate) return _graphs.ContainsKey(playerId);
    }

    /// <summary>The vitality sent and received and the last log-out: the graph's part that is not rows.</summary>
    internal byte[]? ExportGifts(long playerId)
    {
        lock (_gate)
        {
            if (!_graphs.TryGetValue(playerId, out var g) || (g.SentTo.Count == 0 && g.Gifts.Count == 0 && g.LogOutTime == 0)) return null;
            return StoreJson.Write(new GiftState { SentTo = new(g.SentTo), Gifts = g.Gifts, LogOutTime = g.LogOutTime }, typeof(GiftState));
        }
    }

    internal void Import(long playerId, IEnumerable<(long Other, int Kind)>? rows, byte[]? gifts)
    {
        lock (_gate)
        {
            if (!_graphs.TryGetValue(playerId, out var g)) _graphs[playerId] = g = new Graph();
            g.Friends.Clear();
            g.Black.Clear();
            g.Applicants.Clear();
            foreach (var (other, kind) in rows ?? [])
                (kind switch { FriendRow => g.Friends, BlackRow => g.Black, _ => g.Applicants }).Add(other);
            BlacklistChanged(playerId, g);
            g.SentTo.Clear();
            g.Gifts.Clear();
            g.LogOutTime = 0;
            if (gifts is null) return;
            var state = (GiftState)StoreJson.Read(gifts, typeof(GiftState))!;
            foreach (var (to, day) in state.SentTo) g.SentTo[to] = day;
            g.Gifts.AddRange(state.Gifts);
            g.LogOutTime = state.LogOutTime;
        }
    }

    private sealed class GiftState
    {
        public Dictionary<long, DateOnly> SentTo { get; set; } = new();
        public List<Gift> Gifts { get; set; } = new();
        public long LogOutTime { get; set; }
    }
}

public sealed partial class ServerMail
{
    internal long NextId
    {
        get { lock (_gate) return _nextId; }
        set { lock (_gate) _nextId = value; }
    }

    /// <summary>The player's mails as kept (expired ones too, until they are dropped).</summary>
    internal List<MailInfo>? ExportBox(long playerId)
    {
        lock (_gate) return _boxes.TryGetValue(playerId, out var box) ? box.Select(m => m.Clone()).ToList() : null;
    }

    internal byte[]? ExportWelcomed(long playerId)
    {
        lock (_gate) return _welcomed.Contains(playerId) ? "true"u8.ToArray() : null;
    }

    internal void Import(long playerId, IEnumerable<MailInfo>? mails, byte[]? welcomed)
    {
        lock (_gate)
        {
            if (mails is null) _boxes.Remove(playerId);
            else _boxes[playerId] = mails.ToList();
            if (welcomed is null) _welcomed.Remove(playerId);
            else _welcomed.Add(playerId);
        }
    }
}

public sealed partial class ServerRecharges
{
    /// <summary>An order as kept: whose, which product at which price, and whether its payment was credited.</summary>
    internal sealed record StoredOrder(string OrderId, long AccountId, RechargeProduct Product, bool Paid);

    /// <summary>The orders changed since the store last took them, each as it was then (none: not in the file) and as it is now (none: dropped).</summary>
    private readonly Dictionary<string, StoredOrder?> _changedFrom = new(StringComparer.Ordinal);

    /// <summary>Notes an order about to change, with what it was before the first change since the store last took them.</summary>
    private void Changing(string orderId)
    {
        if (!_changedFrom.ContainsKey(orderId)) _changedFrom[orderId] = StoredOf(orderId);
    }

    private StoredOrder? StoredOf(string orderId) =>
        _orders.TryGetValue(orderId, out var o) ? new StoredOrder(orderId, o.AccountId, o.Product, o.Paid) : null;

    private void Hold(string orderId, (long AccountId, RechargeProduct Product, bool Paid) order)
    {
        if (!_orders.ContainsKey(orderId))
        {
            if (!_byAccount.TryGetValue(order.AccountId, out var mine)) _byAccount[order.AccountId] = mine = new List<string>();
            mine.Add(orderId);
        }
        _orders[orderId] = order;
    }

    private void Forget(string orderId)
    {
        if (!_orders.Remove(orderId, out var order)) return;
        _trackOrdersOpen.Remove(orderId);
        if (_byAccount.TryGetValue(order.AccountId, out var mine) && mine.Remove(orderId) && mine.Count == 0) _byAccount.Remove(order.AccountId);
    }

    /// <summary>
    /// The orders changed since the last call, with what each was before: a commit writes these alone, however many
    /// orders the world holds. An order that came back to what it was is left out.
    /// </summary>
    internal List<(string OrderId, StoredOrder? Before, StoredOrder? Now)> TakeChangedOrders()
    {
        lock (_gate)
        {
            if (_changedFrom.Count == 0) return [];
            var changed = new List<(string, StoredOrder?, StoredOrder?)>();
            foreach (var (id, before) in _changedFrom)
                if (StoredOf(id) is var now && now != before) changed.Add((id, before, now));
            _changedFrom.Clear();
            return changed;
        }
    }

    /// <summary>How many orders memory holds, for tests: unpaid ones and each account's last paid.</summary>
    internal int OrdersHeld
    {
        get { lock (_gate) return _orders.Count; }
    }

    /// <summary>
    /// Puts an order read from the file (or, for an undone write, as the file holds it) in memory; none takes it out. An
    /// unpaid track order holds its track from the time in its id (or from now, for an id without one) for the rest of
    /// <see cref="TrackOrderHold"/>, so a restart does not free it.
    /// </summary>
    internal void ImportOrder(string orderId, StoredOrder? order)
    {
        lock (_gate)
        {
            if (order is null)
            {
                Forget(orderId);
                return;
            }
            Hold(orderId, (order.AccountId, order.Product, order.Paid));
            if (order.Paid || order.Product.Type != TrackType) _trackOrdersOpen.Remove(orderId);
            else if (!_trackOrdersOpen.ContainsKey(orderId))
            {
                var opened = OpenedAt(orderId) ?? Clock();
                if (Clock() - opened < TrackOrderHold) _trackOrdersOpen[orderId] = opened;
            }
        }
    }
}
