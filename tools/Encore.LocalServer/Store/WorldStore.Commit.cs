using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.LocalServer.Store;

public sealed partial class WorldStore
{
    // ---- loading ----

    /// <summary>
    /// Reads every account and player's core and friend rows into the world: what other players' roads read of a
    /// player (its name, level, sex, wallet, friends). The large parts (bag, state parts, row lists, mails) stay in the
    /// file until the player is first touched (<see cref="Wake"/>), so a start costs the accounts stored, not all they
    /// have played; the rankings count the sleeping players from the file (<see cref="SleepingRanks"/>).
    /// </summary>
    private void Load()
    {
        var accounts = ReadAccounts();
        var byPlayer = ReadPlayers();
        var read = byPlayer.Values.ToArray();
        var made = new ServerPlayer[read.Length];
        var kept = new Kept[read.Length];
        // The players are made from their cores on a thread of their own while their parts and friend rows are read
        // (none is in the world yet, so no other thread can see one): the two take about as long. The thread is not
        // the pool's, which the app's start keeps busy and this one waits on.
        var making = read.Length == 0 ? Task.CompletedTask
            : Task.Factory.StartNew(() => MakeAsleep(read, made, kept), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // The resident parts, and of the card the photo other players' lists show, in one pass over the parts (a card
        // that cannot be read is met when its player wakes, as any large part is).
        try
        {
            using (var cmd = Command($"""
                SELECT player_id, part, CASE WHEN part <> 'Profile' THEN state WHEN json_valid(state) THEN json_extract(state, '$.HeadPhoto') END FROM player_state
                WHERE part IN ('Profile', {string.Join(", ", ResidentParts.Select(static n => $"'{n}'"))})
                """))
                ReadParts(cmd, byPlayer);
            using (var cmd = Command("SELECT player_id, other_id, kind FROM friends ORDER BY player_id, position"))
                ReadFriends(cmd, byPlayer);
            _ = Parts;
        }
        finally
        {
            // Waited for even when a read failed, so nothing of the load goes on once it has ended; what a core's
            // reading threw is thrown as it is, as a load on one thread throws it.
            making.GetAwaiter().GetResult();
        }
        Index(accounts, read, made, kept);
        RestoreAccounts(accounts);

        using (var cmd = Command("SELECT name, value FROM counters"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) _counters[r.GetString(0)] = r.GetInt64(1);
        // Counters never go back: a file written before a counter was kept still hands out ids above its highest.
        _world.RestoreCounters(_counters);
        foreach (var (name, value) in _world.Counters()) _counters.TryAdd(name, value);

        // The orders waiting for their payment, and each account's last paid ones (a repeated notice of one is answered
        // as the first was); older paid orders stay in the file, never read again.
        using (var cmd = Command($"""
            SELECT order_id, account_id, product, paid FROM (
                SELECT rowid, order_id, account_id, product, paid,
                    row_number() OVER (PARTITION BY account_id, paid ORDER BY rowid DESC) AS late
                FROM orders)
            WHERE paid = 0 OR late <= {ServerRecharges.PaidKept} ORDER BY rowid
            """))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                var order = new ServerRecharges.StoredOrder(r.GetString(0), r.GetInt64(1), JsonSerializer.Deserialize<RechargeProduct>(r.GetString(2))!, r.GetInt64(3) != 0);
                _world.Recharges.ImportOrder(order.OrderId, order);
            }

        using (var cmd = Command("SELECT part, state FROM world_state"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                if (r.GetString(0) != "shop") continue;
                _world.ImportShopByAll(Encoding.UTF8.GetBytes(r.GetString(1)));
                _worldRows["shop"] = Hash(r.GetString(1));
            }
    }

    // The start's loops over every stored row are methods of their own, compiled optimized at their first call: run
    // once, they would otherwise run unoptimized and be recompiled part way through, the whole loading method with them.

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private Dictionary<long, ServerAccount> ReadAccounts()
    {
        var accounts = new Dictionary<long, ServerAccount>();
        using var cmd = Command("SELECT account_id, name FROM accounts");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            long id = r.GetInt64(0);
            accounts[id] = new ServerAccount { AccountId = id, Name = r.GetString(1) };
        }
        return accounts;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private Dictionary<long, PlayerRows> ReadPlayers()
    {
        var byPlayer = new Dictionary<long, PlayerRows>();
        using var cmd = Command("SELECT player_id, account_id, name, state FROM players");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            long id = r.GetInt64(0);
            byPlayer[id] = new PlayerRows { PlayerId = id, AccountId = r.GetInt64(1), Name = r.GetString(2), Core = Utf8(r, 3) };
        }
        return byPlayer;
    }

    /// <summary>The stored players made asleep from their cores, with the hash of the core each was made from.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void MakeAsleep(PlayerRows[] read, ServerPlayer[] made, Kept[] kept)
    {
        for (int i = 0; i < read.Length; i++)
        {
            var player = new ServerPlayer { PlayerId = read[i].PlayerId, Name = read[i].Name };
            player.Sleep(_wake);
            ApplyCore(player, read[i].Core);
            made[i] = player;
            kept[i] = new Kept { Core = Hash(read[i].Core) };
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void ReadParts(SqliteCommand cmd, Dictionary<long, PlayerRows> byPlayer)
    {
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (!byPlayer.TryGetValue(r.GetInt64(0), out var rows)) continue;
            if (r.GetString(1) != "Profile") rows.Parts[r.GetString(1)] = Utf8(r, 2);
            else rows.Photo = r.IsDBNull(2) ? "" : r.GetString(2);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void ReadFriends(SqliteCommand cmd, Dictionary<long, PlayerRows> byPlayer)
    {
        using var r = cmd.ExecuteReader();
        PlayerRows? rows = null;
        while (r.Read())
        {
            // The rows come by player: one look-up a player, not a row.
            long id = r.GetInt64(0);
            if (rows?.PlayerId != id && !byPlayer.TryGetValue(id, out rows)) continue;
            rows!.Friends.Add((r.GetInt64(1), r.GetInt32(2)));
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Index(Dictionary<long, ServerAccount> accounts, PlayerRows[] read, ServerPlayer[] made, Kept[] kept)
    {
        _kept.EnsureCapacity(made.Length);
        _players.EnsureCapacity(made.Length);
        _accountOfPlayer.EnsureCapacity(made.Length);
        for (int i = 0; i < made.Length; i++)
        {
            var (rows, player) = (read[i], made[i]);
            if (!accounts.TryGetValue(rows.AccountId, out var account)) throw new WorldStoreException($"cannot open the game world {Path}: player {rows.PlayerId} has no account");
            player.Photo = rows.Photo;
            if (rows.Parts.GetValueOrDefault("friends") is { } gifts) kept[i].Parts["friends"] = Hash(gifts);
            kept[i].Friends = rows.Friends.Count == 0 ? 0 : FriendsHash(rows.Friends);
            account.Player = player;
            _kept[player.PlayerId] = kept[i];
            _players[player.PlayerId] = player;
            _accountOfPlayer[player.PlayerId] = account;
            if (rows.Friends.Count > 0 || rows.Parts.ContainsKey("friends")) _world.Friends.Import(player.PlayerId, rows.Friends, rows.Parts.GetValueOrDefault("friends"));
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void RestoreAccounts(Dictionary<long, ServerAccount> accounts)
    {
        _accounts.EnsureCapacity(accounts.Count);
        foreach (var account in accounts.Values)
        {
            _world.RestoreAccount(account);
            _accounts.Add(account.AccountId);
        }
    }

    private static void AddRow(PlayerRows rows, SqliteDataReader r)
    {
        string part = r.GetString(1);
        if (!rows.Rows.TryGetValue(part, out var list)) rows.Rows[part] = list = new List<byte[]>();
        list.Add(Utf8(r, 2));
    }

    /// <summary>A text column as the file holds it, UTF-8, as the JSON reader takes it: no string made and turned back.</summary>
    private static byte[] Utf8(SqliteDataReader r, int column) => r.GetFieldValue<byte[]>(column);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void ReadInto(string sql, Dictionary<long, PlayerRows> byPlayer, Action<PlayerRows, SqliteDataReader> add)
    {
        using var cmd = Command(sql);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (byPlayer.TryGetValue(r.GetInt64(0), out var rows)) add(rows, r);
    }

    /// <summary>One player's rows, read back after a failed write.</summary>
    private PlayerRows? ReadPlayer(long playerId) => ReadPlayer(playerId, large: true);

    /// <summary>One player's rows; with <paramref name="large"/> false its core and friend rows alone.</summary>
    private PlayerRows? ReadPlayer(long playerId, bool large)
    {
        var map = new Dictionary<long, PlayerRows>();
        using (var cmd = Command("SELECT player_id, account_id, name, state FROM players WHERE player_id = $p", ("$p", playerId)))
        using (var r = cmd.ExecuteReader())
            if (r.Read()) map[playerId] = new PlayerRows { PlayerId = playerId, AccountId = r.GetInt64(1), Name = r.GetString(2), Core = Utf8(r, 3) };
        if (map.Count == 0) return null;
        ReadInto($"SELECT player_id, other_id, kind FROM friends WHERE player_id = {playerId} ORDER BY position", map, (rows, r) => rows.Friends.Add((r.GetInt64(1), r.GetInt32(2))));
        if (!large)
        {
            ReadInto($"SELECT player_id, part, state FROM player_state WHERE player_id = {playerId} AND part = 'friends'", map, (rows, r) => rows.Parts[r.GetString(1)] = Utf8(r, 2));
            return map[playerId];
        }
        ReadInto($"SELECT player_id, body FROM items WHERE player_id = {playerId} ORDER BY item_id", map, (rows, r) => rows.Items.Add((byte[])r.GetValue(1)));
        ReadInto($"SELECT player_id, part, state FROM player_state WHERE player_id = {playerId}", map, (rows, r) => rows.Parts[r.GetString(1)] = Utf8(r, 2));
        ReadInto($"SELECT player_id, body FROM mails WHERE player_id = {playerId} ORDER BY mail_id", map, (rows, r) => rows.Mails.Add((byte[])r.GetValue(1)));
        ReadInto($"SELECT player_id, part, value FROM player_rows WHERE player_id = {playerId} ORDER BY part, seq", map, AddRow);
        return map[playerId];
    }

    // ---- reading back, for tests ----

    /// <summary>
    /// What the file holds that memory did not take in, for the checked-in world file's test: for each player every
    /// stored value (core members, parts, row lists, bag entries, mails, friend rows) must be read into the world and
    /// written back the same. A member added since is allowed (it is new, not lost); one renamed, removed or read as
    /// another type is reported, as are parts and lists the server no longer reads. Empty when the file reads back whole.
    /// </summary>
    internal List<string> NotReadBack()
    {
        lock (_requestGate)
        {
            var lost = new List<string>();
            var partNames = Parts.Select(static p => p.Name).ToHashSet(StringComparer.Ordinal);
            var rowNames = RowListReaders.Select(static r => r.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var (id, p) in _players)
            {
                if (ReadPlayer(id) is not { } rows) { lost.Add($"player {id}: not in the file"); continue; }
                Within($"player {id} core", rows.Core, Encoding.UTF8.GetBytes(CoreOf(p)), lost);
                foreach (var (name, state) in rows.Parts)
                    if (!partNames.Contains(name)) lost.Add($"player {id}: part {name} is no longer read");
                    else Within($"player {id} part {name}", state, Parts.First(x => x.Name == name).Export(p) ?? "{}"u8.ToArray(), lost);
                foreach (var (name, entries) in rows.Rows)
                {
                    if (!rowNames.Contains(name)) { lost.Add($"player {id}: row list {name} is no longer read"); continue; }
                    var reader = RowListReaders.First(r => r.Name == name);
                    var now = _world.Locked(() => reader.Of(p).Cast<object?>().Select(e => StoreJson.Write(e, reader.Entry)).ToList());
                    if (now.Count != entries.Count) lost.Add($"player {id}: row list {name} has {now.Count} entries of {entries.Count}");
                    else for (int i = 0; i < now.Count; i++) Within($"player {id} {name}[{i}]", entries[i], now[i], lost);
                }
                var bag = _world.Locked(() => p.Items.Select(static i => Convert.ToBase64String(i.ToByteArray())).Order().ToList());
                if (!bag.SequenceEqual(rows.Items.Select(Convert.ToBase64String).Order())) lost.Add($"player {id}: the bag differs");
                var box = (_world.Mail.ExportBox(id) ?? []).Select(static m => Convert.ToBase64String(m.ToByteArray())).Order().ToList();
                if (!box.SequenceEqual(rows.Mails.Select(Convert.ToBase64String).Order())) lost.Add($"player {id}: the mails differ");
                if (!(_world.Friends.ExportRows(id) ?? []).SequenceEqual(rows.Friends)) lost.Add($"player {id}: the friend rows differ");
            }
            using (var cmd = Command("SELECT part FROM world_state"))
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                    if (r.GetString(0) is not ("shop" or AlivePart)) lost.Add($"world part {r.GetString(0)} is no longer read");
            return lost;
        }
    }

    /// <summary>Whether every value of the stored JSON is in the JSON written now, the same (what is new in it aside).</summary>
    private static void Within(string where, byte[] stored, byte[] now, List<string> lost)
    {
        static bool Same(System.Text.Json.Nodes.JsonNode? was, System.Text.Json.Nodes.JsonNode? now, string at, List<string> lost, string where)
        {
            switch (was)
            {
                case System.Text.Json.Nodes.JsonObject o when now is System.Text.Json.Nodes.JsonObject n:
                    bool all = true;
                    foreach (var (key, value) in o)
                        if (!n.TryGetPropertyValue(key, out var v)) { lost.Add($"{where}: {at}{key} is no longer written"); all = false; }
                        else all &= Same(value, v, $"{at}{key}.", lost, where);
                    return all;
                case System.Text.Json.Nodes.JsonArray a when now is System.Text.Json.Nodes.JsonArray n && a.Count == n.Count:
                    bool each = true;
                    for (int i = 0; i < a.Count; i++) each &= Same(a[i], n[i], $"{at}{i}.", lost, where);
                    return each;
                default:
                    if (System.Text.Json.Nodes.JsonNode.DeepEquals(was, now)) return true;
                    lost.Add($"{where}: {at.TrimEnd('.')} was {was?.ToJsonString() ?? "null"}, read back as {now?.ToJsonString() ?? "null"}");
                    return false;
            }
        }
        Same(System.Text.Json.Nodes.JsonNode.Parse(stored), System.Text.Json.Nodes.JsonNode.Parse(now), "", lost, where);
    }

    // ---- writing ----

    /// <summary>What one commit writes, and the hashes the file holds once it has.</summary>
    private sealed class Batch
    {
        public readonly List<ServerAccount> Accounts = new();
        public readonly List<(ServerPlayer Player, ServerAccount Account, string Core)> Cores = new();
        public readonly List<(long Player, Item Item, byte[] Body)> Items = new();
        public readonly List<(long Player, long ItemId)> ItemsGone = new();
        public readonly List<(long Player, string Part, string? State)> Parts = new();
        public readonly List<(long Player, MailInfo Mail, byte[] Body)> Mails = new();
        public readonly List<(long Player, long MailId)> MailsGone = new();
        public readonly List<(long Player, List<(long Other, int Kind)> Rows)> Friends = new();

        /// <summary>Row lists rewritten from an entry on: the entries before it are as the file holds them.</summary>
        public readonly List<(long Player, string Part, int From, List<string> Values)> Rows = new();
        public readonly List<(string OrderId, ServerRecharges.StoredOrder? Before, ServerRecharges.StoredOrder? Now)> Orders = new();
        public readonly List<(string Name, long Value)> Counters = new();
        public readonly List<(string Part, string? State)> WorldRows = new();

        /// <summary>The players written, with the hashes to keep once the write is done.</summary>
        public readonly Dictionary<long, (ServerPlayer Player, Kept Before, Kept After)> Players = new();

        public bool Empty => Accounts.Count == 0 && Players.Count == 0 && Orders.Count == 0 && Counters.Count == 0 && WorldRows.Count == 0;
    }

    /// <summary>
    /// Writes what changed of the sender and the touched players, and of the world's own rows. True when it is kept (or
    /// nothing changed); false when the write failed, after reading the players back from the file. The players online
    /// are not looked at: a request marks every player it changes, and what timers change the flusher writes.
    /// </summary>
    private bool Commit(ServerAccount? sender, WorldUnit unit, bool lookAtSender)
    {
        var watch = Stopwatch.StartNew();
        _looked = default;
        var batch = Gather(sender, unit.Touched, lookAtSender, Marks.Of(unit));
        _lastLook = _looked with { Orders = batch.Orders.Count };
        CollectMilliseconds?.Add(watch.Elapsed.TotalMilliseconds);
        bool kept = Keep(batch);
        if (kept && !batch.Empty) CommitMilliseconds?.Add(watch.Elapsed.TotalMilliseconds);
        RequestCommitMilliseconds?.Add(watch.Elapsed.TotalMilliseconds);
        return kept;
    }

    /// <summary>
    /// Puts memory back to what the file holds after work that failed part way, as after a failed write: what it
    /// changed of the sender, the touched players, new accounts, orders and the world's rows is read back, and nothing
    /// is written.
    /// </summary>
    private void Discard(ServerAccount? sender, WorldUnit unit, bool lookAtSender)
    {
        _looked = default;
        var batch = Gather(sender, unit.Touched, lookAtSender, Marks.Of(unit));
        if (!batch.Empty) Undo(batch);
    }

    /// <summary>What changed of the sender, the touched players, new accounts and the world's rows.</summary>
    private Batch Gather(ServerAccount? sender, Dictionary<long, StoreScope> touched, bool lookAtSender = true, Marks? marked = null)
    {
        marked ??= Marks.None;
        var chosen = new Dictionary<long, (ServerPlayer Player, StoreScope Scope)>();
        void Choose(ServerPlayer p, StoreScope scope) =>
            chosen[p.PlayerId] = (p, chosen.TryGetValue(p.PlayerId, out var c) ? c.Scope | scope : scope);
        if (sender?.Player is { } me)
        {
            // A player not yet written is written whatever the request.
            if (lookAtSender || !_kept.ContainsKey(me.PlayerId)) Choose(me, StoreScope.All);
            if (_players.TryAdd(me.PlayerId, me)) Awoken(me.PlayerId);
            _accountOfPlayer.TryAdd(me.PlayerId, sender);
        }
        foreach (var (id, scope) in touched)
            if (_players.TryGetValue(id, out var p)) Choose(p, scope);

        var batch = new Batch();
        // An account made since the last write has an id from the stored counter on (a write puts both in the file).
        if (_world.AccountCount != _accounts.Count)
            foreach (var account in _world.AccountsFrom(_counters.GetValueOrDefault("account")))
                if (!_accounts.Contains(account.AccountId)) batch.Accounts.Add(account);
        // A character made by this request belongs to an account made before it (or by it).
        foreach (var account in batch.Accounts)
            if (account.Player is { } p)
            {
                Choose(p, StoreScope.All);
                if (_players.TryAdd(p.PlayerId, p)) Awoken(p.PlayerId);
                _accountOfPlayer.TryAdd(p.PlayerId, account);
            }
        foreach (var (p, scope) in chosen.Values) Collect(p, scope, batch, marked);
        foreach (var (name, value) in _world.Counters())
            if (_counters.GetValueOrDefault(name) != value) batch.Counters.Add((name, value));
        batch.Orders.AddRange(_world.Recharges.TakeChangedOrders());
        var shop = _world.ExportShopByAll();
        ulong shopHash = shop is null ? 0 : Hash(shop);
        if (_worldRows.GetValueOrDefault("shop") != shopHash) batch.WorldRows.Add(("shop", shop is null ? null : Encoding.UTF8.GetString(shop)));
        return batch;
    }

    /// <summary>Writes the batch and keeps its hashes; on a failed write, memory goes back to the file (false).</summary>
    private bool Keep(Batch batch)
    {
        if (batch.Empty) return true;
        try
        {
            Write(batch);
        }
        catch (Exception e)
        {
            _log($"the game world could not be written ({e.GetType().Name}: {e.Message}): the request is refused and its change undone");
            Undo(batch);
            return false;
        }
        Volatile.Write(ref _written, 1);
        foreach (var account in batch.Accounts) _accounts.Add(account.AccountId);
        foreach (var (id, (_, _, after)) in batch.Players) _kept[id] = after;
        foreach (var (name, value) in batch.Counters) _counters[name] = value;
        foreach (var (part, state) in batch.WorldRows) _worldRows[part] = state is null ? 0 : Hash(state);
        return true;
    }

    /// <summary>Adds to the batch what of <paramref name="p"/> differs from the file, within <paramref name="scope"/>.</summary>
    private void Collect(ServerPlayer p, StoreScope scope, Batch batch, Marks marked)
    {
        // A timer may change an online player while it is read (a dance's end, the online time): read it again then.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                CollectOnce(p, scope, batch, marked);
                return;
            }
            catch (InvalidOperationException) when (attempt < 3) { }
        }
    }

    private void CollectOnce(ServerPlayer p, StoreScope scope, Batch batch, Marks marked)
    {
        _looked.Players++;
        bool known = _kept.TryGetValue(p.PlayerId, out var before);
        before ??= new Kept();
        if (!known) scope = StoreScope.All;
        // A sleeping player's large parts are as the file holds them: touching any of them would have woken it.
        bool awake = p.Awake;
        var after = new Kept { Core = before.Core, Friends = before.Friends, Items = before.Items };
        foreach (var (k, v) in before.Rows) after.Rows[k] = v;
        var bagKept = before.Items.ToBuilder();
        foreach (var (k, v) in before.Parts) after.Parts[k] = v;
        foreach (var (k, v) in before.Mails) after.Mails[k] = v;
        var cores = new List<(ServerPlayer, ServerAccount, string)>();
        var items = new List<(long, Item, byte[])>();
        var itemsGone = new List<(long, long)>();
        var parts = new List<(long, string, string?)>();
        var mails = new List<(long, MailInfo, byte[])>();
        var mailsGone = new List<(long, long)>();
        List<(long Other, int Kind)>? friends = null;
        var rowLists = new List<(long, string, int, List<string>)>();
        // Looked at whole: every bag entry and every part, marked or not.
        bool whole = !known || scope.HasFlag(StoreScope.Whole);

        if (scope.HasFlag(StoreScope.Player))
        {
            string core = CoreOf(p);
            ulong h = Hash(core);
            if (h != before.Core)
            {
                cores.Add((p, _accountOfPlayer[p.PlayerId], core));
                after.Core = h;
            }
            // A bag is written by the entries its changes marked; a player not yet written, or one looked at whole, by
            // every entry. A Debug build looks at every entry too, and fails the commit on a change the marks missed.
            if (awake && whole) BagWhole(p, before, bagKept, items, itemsGone);
            else if (awake && marked.Of(p.PlayerId) is { Count: > 0 } mine) BagMarked(p, mine, before, bagKept, items, itemsGone);
            if (awake && !whole && CheckMarks)
            {
                var (all, allGone) = (new List<(long, Item, byte[])>(), new List<(long, long)>());
                BagWhole(p, before, before.Items.ToBuilder(), all, allGone, counted: false);
                var missed = all.Select(static i => i.Item2.ItemId).Except(items.Select(static i => i.Item2.ItemId))
                    .Concat(allGone.Select(static g => g.Item2).Except(itemsGone.Select(static g => g.Item2))).ToList();
                if (missed.Count > 0) throw new UnmarkedChangeException(p.PlayerId, missed[0]);
            }
            after.Items = bagKept.ToImmutable();
            // A row list of a marked part is compared only when its part is marked (a Debug build compares it anyway).
            var grown = !awake ? [] : _world.Locked(() =>
            {
                var changed = new List<(string Name, int From, RowSnapshot Now, bool Mine)>();
                foreach (var list in RowListReaders)
                {
                    bool mine = !MarkedParts.Contains(list.Owner) || whole || marked.Has(p.PlayerId, list.Owner);
                    if (!mine && !CheckMarks) continue;
                    if (mine && MarkedParts.Contains(list.Owner)) _looked.Parts++;
                    var entries = list.Of(p);
                    if (before.Rows.TryGetValue(list.Name, out var was))
                    {
                        if (was.Diff(entries) is (var from, { } now)) changed.Add((list.Name, from, now, mine));
                    }
                    else if (entries.Count > 0) changed.Add((list.Name, 0, RowSnapshot.Of(list.Entry, entries), mine));
                }
                return changed;
            });
            foreach (var (name, from, now, mine) in grown)
            {
                if (!mine) throw new UnmarkedChangeException(p.PlayerId, name);
                rowLists.Add((p.PlayerId, name, from, now.Write(from)));
                after.Rows[name] = now;
            }
        }
        foreach (var part in Parts)
        {
            if ((part.Scope & scope) == 0 || (!awake && !ResidentParts.Contains(part.Name))) continue;
            // A part that can grow large is written by its marks alone; a Debug build looks at it anyway, to find a
            // change that marked nothing.
            bool mine = !part.Marked || whole || marked.Has(p.PlayerId, part.Name);
            if (!mine && !CheckMarks) continue;
            if (mine && part.Marked) _looked.Parts++;
            byte[]? state = part.Export(p);
            ulong h = state is null ? 0 : Hash(state);
            if (h == before.Parts.GetValueOrDefault(part.Name)) continue;
            if (!mine) throw new UnmarkedChangeException(p.PlayerId, part.Name);
            parts.Add((p.PlayerId, part.Name, state is null ? null : Encoding.UTF8.GetString(state)));
            if (h == 0) after.Parts.Remove(part.Name);
            else after.Parts[part.Name] = h;
        }
        if (awake && scope.HasFlag(StoreScope.Mail))
        {
            var box = _world.Mail.ExportBox(p.PlayerId) ?? [];
            var seen = new HashSet<long>();
            foreach (var mail in box)
            {
                seen.Add(mail.MailId);
                byte[] body = mail.ToByteArray();
                ulong mh = Hash(body);
                if (before.Mails.GetValueOrDefault(mail.MailId) == mh) continue;
                mails.Add((p.PlayerId, mail, body));
                after.Mails[mail.MailId] = mh;
            }
            foreach (var id in before.Mails.Keys)
                if (!seen.Contains(id))
                {
                    mailsGone.Add((p.PlayerId, id));
                    after.Mails.Remove(id);
                }
        }
        if (scope.HasFlag(StoreScope.Friends))
        {
            var rows = _world.Friends.ExportRows(p.PlayerId) ?? [];
            ulong fh = rows.Count == 0 ? 0 : FriendsHash(rows);
            if (fh != before.Friends)
            {
                friends = rows;
                after.Friends = fh;
            }
        }
        if (cores.Count + items.Count + itemsGone.Count + parts.Count + mails.Count + mailsGone.Count + rowLists.Count == 0 && friends is null) return;
        // A player written for the first time has its core row first: the others refer to it.
        if (!known && cores.Count == 0) cores.Add((p, _accountOfPlayer[p.PlayerId], CoreOf(p)));
        batch.Cores.AddRange(cores);
        batch.Items.AddRange(items);
        batch.ItemsGone.AddRange(itemsGone);
        batch.Parts.AddRange(parts);
        batch.Mails.AddRange(mails);
        batch.MailsGone.AddRange(mailsGone);
        if (friends is not null) batch.Friends.Add((p.PlayerId, friends));
        batch.Rows.AddRange(rowLists);
        batch.Players[p.PlayerId] = (p, before, after);
    }

    /// <summary>What a request's commit looked at: players, bag entries, orders (the whole-bag check of a Debug build not counted), for tests.</summary>
    internal (int Players, int Entries, int Orders) LastLook => (_lastLook.Players, _lastLook.Entries, _lastLook.Orders);

    /// <summary>How many marked parts and their row lists a request's commit looked at (the Debug build's check not counted), for tests.</summary>
    internal int LastPartsLook => _lastLook.Parts;

    private (int Players, int Entries, int Orders, int Parts) _lastLook;

    private (int Players, int Entries, int Orders, int Parts) _looked;

    /// <summary>Every entry of the bag against what the file holds.</summary>
    private void BagWhole(ServerPlayer p, Kept before, System.Collections.Immutable.ImmutableDictionary<long, ulong>.Builder after, List<(long, Item, byte[])> items, List<(long, long)> itemsGone, bool counted = true)
    {
        var bag = _world.Locked(() => p.Items.Select(i => i.Clone()).ToList());
        if (counted) _looked.Entries += bag.Count;
        var seen = new HashSet<long>();
        foreach (var item in bag)
        {
            seen.Add(item.ItemId);
            byte[] body = item.ToByteArray();
            ulong ih = Hash(body);
            if (before.Items.GetValueOrDefault(item.ItemId) == ih) continue;
            items.Add((p.PlayerId, item, body));
            after[item.ItemId] = ih;
        }
        foreach (var id in before.Items.Keys)
            if (!seen.Contains(id))
            {
                itemsGone.Add((p.PlayerId, id));
                after.Remove(id);
            }
    }

    /// <summary>The marked entries of the bag against what the file holds; one whose count is down to 0 has left the bag.</summary>
    private void BagMarked(ServerPlayer p, List<Item> marked, Kept before, System.Collections.Immutable.ImmutableDictionary<long, ulong>.Builder after, List<(long, Item, byte[])> items, List<(long, long)> itemsGone)
    {
        var now = _world.Locked(() => marked.Select(i => i.Clone()).ToList());
        _looked.Entries += now.Count;
        foreach (var item in now)
        {
            if (item.ItemCount <= 0)
            {
                if (after.Remove(item.ItemId)) itemsGone.Add((p.PlayerId, item.ItemId));
                continue;
            }
            byte[] body = item.ToByteArray();
            ulong ih = Hash(body);
            if (before.Items.GetValueOrDefault(item.ItemId) == ih) continue;
            items.Add((p.PlayerId, item, body));
            after[item.ItemId] = ih;
        }
    }

    /// <summary>Whether every bag written is also looked at whole, to find a change that marked no entry: in a Debug build.</summary>
#if DEBUG
    internal static readonly bool CheckMarks = true;
#else
    internal static readonly bool CheckMarks = false;
#endif

    /// <summary>
    /// A bag entry or a marked part changed with no mark (<see cref="WorldUnit.TouchItem"/>, <see cref="WorldUnit.TouchPart"/>):
    /// a fault of the rule that changed it.
    /// </summary>
    internal sealed class UnmarkedChangeException : Exception
    {
        public UnmarkedChangeException(long playerId, long itemId)
            : base($"bag entry {itemId} of player {playerId} changed with no mark: it would not be written") { }

        public UnmarkedChangeException(long playerId, string part)
            : base($"part {part} of player {playerId} changed with no mark: it would not be written") { }
    }

    /// <summary>The marked bag entries and parts of a commit, by player.</summary>
    private sealed class Marks
    {
        public static readonly Marks None = new();
        private readonly Dictionary<long, List<Item>> _byPlayer = new();
        private readonly HashSet<(long Player, string Part)> _parts = new();

        public static Marks Of(WorldUnit? unit)
        {
            if (unit is null || (unit.Items.Count == 0 && unit.Parts.Count == 0)) return None;
            var marks = new Marks();
            foreach (var ((player, _), entry) in unit.Items)
            {
                if (!marks._byPlayer.TryGetValue(player, out var list)) marks._byPlayer[player] = list = new List<Item>();
                list.Add(entry);
            }
            marks._parts.UnionWith(unit.Parts);
            return marks;
        }

        public List<Item> Of(long playerId) => _byPlayer.GetValueOrDefault(playerId) ?? [];

        public bool Has(long playerId, string part) => _parts.Contains((playerId, part));
    }

    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>A prepared statement, made once and kept.</summary>
    private SqliteCommand Prepared(string sql, params string[] names)
    {
        if (_commands.TryGetValue(sql, out var cmd)) return cmd;
        cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        _commands[sql] = cmd;
        return cmd;
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] values)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        // A read while a group's transaction is open (a sleeping player woken, a refused unit read back) reads in it.
        cmd.Transaction = _groupTx;
        foreach (var (name, value) in values) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <summary>Writes the batch in one transaction; what throws leaves the file as it was.</summary>
    private void Write(Batch batch)
    {
        using var tx = _db.BeginTransaction(deferred: false);
        WriteRows(batch, tx);
        WriteFault?.Invoke(CommitStep);
        tx.Commit();
    }

    /// <summary>Writes the batch's rows in <paramref name="tx"/>.</summary>
    private void WriteRows(Batch batch, SqliteTransaction tx)
    {
        int step = 0;
        void Run(SqliteCommand cmd, params object?[] values)
        {
            WriteFault?.Invoke(step++);
            cmd.Transaction = tx;
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        foreach (var a in batch.Accounts)
            Run(Prepared("INSERT INTO accounts(account_id, name) VALUES ($a, $n)", "$a", "$n"), a.AccountId, a.Name);
        foreach (var (p, account, core) in batch.Cores)
            Run(Prepared("""
                INSERT INTO players(player_id, account_id, name, level, experience, vitality, coin, diamond, bind_diamond, state)
                VALUES ($p, $a, $n, $l, $e, $v, $c, $d, $b, $s)
                ON CONFLICT(player_id) DO UPDATE SET name = $n, level = $l, experience = $e, vitality = $v, coin = $c, diamond = $d, bind_diamond = $b, state = $s
                """, "$p", "$a", "$n", "$l", "$e", "$v", "$c", "$d", "$b", "$s"),
                p.PlayerId, account.AccountId, p.Name, p.Attr.Level, p.Attr.Exp, p.Attr.Vit, p.Currency.Coin, p.Currency.Diamond, p.Currency.BindDiamond, core);
        foreach (var (player, item, body) in batch.Items)
            Run(Prepared("""
                INSERT INTO items(item_id, player_id, config_id, count, duration, valid_time, body) VALUES ($i, $p, $c, $n, $d, $v, $b)
                ON CONFLICT(item_id) DO UPDATE SET player_id = $p, config_id = $c, count = $n, duration = $d, valid_time = $v, body = $b
                """, "$i", "$p", "$c", "$n", "$d", "$v", "$b"), item.ItemId, player, item.ItemConfigId, item.ItemCount, item.Duration, item.ValidTime, body);
        foreach (var (player, id) in batch.ItemsGone)
            Run(Prepared("DELETE FROM items WHERE item_id = $i AND player_id = $p", "$i", "$p"), id, player);
        foreach (var (player, part, state) in batch.Parts)
        {
            if (state is null) Run(Prepared("DELETE FROM player_state WHERE player_id = $p AND part = $n", "$p", "$n"), player, part);
            else Run(Prepared("INSERT INTO player_state(player_id, part, state) VALUES ($p, $n, $s) ON CONFLICT(player_id, part) DO UPDATE SET state = $s", "$p", "$n", "$s"), player, part, state);
        }
        foreach (var (player, part, from, values) in batch.Rows)
        {
            Run(Prepared("DELETE FROM player_rows WHERE player_id = $p AND part = $n AND seq >= $s", "$p", "$n", "$s"), player, part, from);
            for (int i = 0; i < values.Count; i++)
                Run(Prepared("INSERT INTO player_rows(player_id, part, seq, value) VALUES ($p, $n, $s, $v)", "$p", "$n", "$s", "$v"), player, part, from + i, values[i]);
        }
        foreach (var (player, mail, body) in batch.Mails)
            Run(Prepared("""
                INSERT INTO mails(mail_id, player_id, claimed, body) VALUES ($m, $p, $c, $b)
                ON CONFLICT(mail_id) DO UPDATE SET player_id = $p, claimed = $c, body = $b
                """, "$m", "$p", "$c", "$b"), mail.MailId, player, mail.HasReceive, body);
        foreach (var (player, id) in batch.MailsGone)
            Run(Prepared("DELETE FROM mails WHERE mail_id = $m AND player_id = $p", "$m", "$p"), id, player);
        foreach (var (player, rows) in batch.Friends)
        {
            Run(Prepared("DELETE FROM friends WHERE player_id = $p", "$p"), player);
            for (int i = 0; i < rows.Count; i++)
                Run(Prepared("INSERT INTO friends(player_id, position, other_id, kind) VALUES ($p, $i, $o, $k)", "$p", "$i", "$o", "$k"), player, i, rows[i].Other, rows[i].Kind);
        }
        foreach (var (id, _, order) in batch.Orders)
            if (order is null) Run(Prepared("DELETE FROM orders WHERE order_id = $o", "$o"), id);
            else Run(Prepared("""
                INSERT INTO orders(order_id, account_id, product_id, price, product, paid) VALUES ($o, $a, $i, $r, $j, $p)
                ON CONFLICT(order_id) DO UPDATE SET paid = $p
                """, "$o", "$a", "$i", "$r", "$j", "$p"),
                order.OrderId, order.AccountId, order.Product.ProductId, order.Product.Price, JsonSerializer.Serialize(order.Product), order.Paid ? 1 : 0);
        foreach (var (name, value) in batch.Counters)
            Run(Prepared("INSERT INTO counters(name, value) VALUES ($n, $v) ON CONFLICT(name) DO UPDATE SET value = $v", "$n", "$v"), name, value);
        foreach (var (part, state) in batch.WorldRows)
        {
            if (state is null) Run(Prepared("DELETE FROM world_state WHERE part = $n", "$n"), part);
            else Run(Prepared("INSERT INTO world_state(part, state) VALUES ($n, $s) ON CONFLICT(part) DO UPDATE SET state = $s", "$n", "$s"), part, state);
        }
    }

    // ---- groups: the units waiting together, kept in one commit ----

    /// <summary>
    /// A unit of a group: its batch once written in the group's transaction (null when it wrote nothing or was
    /// refused), its result's teller, and how long finding and writing its change took (negative when it was not
    /// looked at: its work failed), for the bench's commit times.
    /// </summary>
    private readonly record struct GroupedUnit(WorldUnit Unit, Batch? Written, bool Kept, Action<bool> Done, double Milliseconds);

    /// <summary>
    /// Whether the world's thread is running a group (<see cref="Grouped"/>): it holds the request gate from the
    /// group's first unit to its commit, so no other thread meets its open transaction.
    /// </summary>
    private bool _grouping;

    /// <summary>The units of the open group, in their order.</summary>
    private readonly List<GroupedUnit> _group = new();

    /// <summary>The group's transaction, begun by its first unit that writes.</summary>
    private SqliteTransaction? _groupTx;

    /// <summary>Whether a refused unit's rows could not be taken out of the group's transaction: the group is then not committed.</summary>
    private bool _groupBroken;

    /// <summary>What the file held of the world's own rows when the group's transaction began, for a commit that fails.</summary>
    private Dictionary<string, long>? _groupCounters;
    private Dictionary<string, ulong>? _groupWorldRows;

    /// <summary>
    /// Runs <paramref name="units"/> (the world's thread taking the turns that were waiting together) as one group: each
    /// unit is written in a savepoint of one transaction, and the transaction commits once, after the last; then the
    /// units' frames go, in order, and each is told it was kept. A commit costs about as much for one unit as for
    /// many (the transaction is begun once, the log's pages written once), and a crowd logging in at once makes
    /// three commits a player. A unit whose write fails is undone and refused alone; a group whose commit fails is undone
    /// whole, each unit last first, and every unit of it refused, as a unit whose commit fails is.
    /// </summary>
    internal void Grouped(Action units)
    {
        lock (_requestGate)
        {
            _grouping = !_disposed;
            try { units(); }
            finally
            {
                _grouping = false;
                CommitGroup();
            }
        }
    }

    /// <summary>As <see cref="Commit"/>, the batch written in a savepoint of the group's transaction; the commit comes with the group's.</summary>
    private bool CommitInGroup(ServerAccount? sender, WorldUnit unit, bool lookAtSender, out Batch? written, out double milliseconds)
    {
        var watch = Stopwatch.StartNew();
        _looked = default;
        written = null;
        milliseconds = 0;
        var batch = Gather(sender, unit.Touched, lookAtSender, Marks.Of(unit));
        _lastLook = _looked with { Orders = batch.Orders.Count };
        CollectMilliseconds?.Add(watch.Elapsed.TotalMilliseconds);
        milliseconds = watch.Elapsed.TotalMilliseconds;
        if (batch.Empty) return true;
        try
        {
            if (_groupTx is null)
            {
                _groupCounters = new Dictionary<string, long>(_counters, StringComparer.Ordinal);
                _groupWorldRows = new Dictionary<string, ulong>(_worldRows, StringComparer.Ordinal);
                _groupTx = _db.BeginTransaction(deferred: false);
            }
            // The savepoint's statements are made once and kept, as the rows' are: one unit's write is a few of them.
            Savepoint("SAVEPOINT unit");
            try
            {
                WriteRows(batch, _groupTx);
                Savepoint("RELEASE unit");
            }
            catch
            {
                // The unit's rows go, the group's earlier ones stay; should that fail too, the group is not committed.
                try
                {
                    Savepoint("ROLLBACK TO unit");
                    Savepoint("RELEASE unit");
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException) { _groupBroken = true; }
                throw;
            }
        }
        catch (Exception e)
        {
            _log($"the game world could not be written ({e.GetType().Name}: {e.Message}): the request is refused and its change undone");
            Undo(batch);
            milliseconds = watch.Elapsed.TotalMilliseconds;
            return false;
        }
        foreach (var account in batch.Accounts) _accounts.Add(account.AccountId);
        foreach (var (id, (_, _, after)) in batch.Players) _kept[id] = after;
        foreach (var (name, value) in batch.Counters) _counters[name] = value;
        foreach (var (part, state) in batch.WorldRows) _worldRows[part] = state is null ? 0 : Hash(state);
        written = batch;
        milliseconds = watch.Elapsed.TotalMilliseconds;
        return true;
    }

    private void Savepoint(string sql)
    {
        var cmd = Prepared(sql);
        cmd.Transaction = _groupTx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Commits the open group and tells its units, in order: the kept ones' frames go and they are told kept; the
    /// refused ones are told refused. When the commit fails, memory goes back to what the file holds, each unit last
    /// first (its players read back, its undos run), and every unit is told refused.
    /// </summary>
    private void CommitGroup()
    {
        if (_group.Count == 0 && _groupTx is null) return;
        bool committed = true;
        var committing = Stopwatch.StartNew();
        if (_groupTx is { } tx)
        {
            try
            {
                if (_groupBroken) throw new InvalidOperationException("a refused unit's rows could not be taken out of the transaction");
                WriteFault?.Invoke(CommitStep);
                tx.Commit();
                Volatile.Write(ref _written, 1);
            }
            catch (Exception e)
            {
                _log($"the game world could not be written ({e.GetType().Name}: {e.Message}): {_group.Count(static u => u.Kept)} requests kept together are refused and their changes undone");
                committed = false;
                try { tx.Rollback(); }
                catch (Exception r) when (r is SqliteException or InvalidOperationException) { }
            }
            finally
            {
                tx.Dispose();
                _groupTx = null;
                _groupBroken = false;
            }
            if (!committed)
            {
                foreach (var (name, value) in _groupCounters!) _counters[name] = value;
                foreach (var name in _counters.Keys.Where(n => !_groupCounters.ContainsKey(n)).ToList()) _counters.Remove(name);
                _worldRows.Clear();
                foreach (var (part, hash) in _groupWorldRows!) _worldRows[part] = hash;
                // The refused units were undone as they were refused; the kept ones go back now, last first.
                for (int i = _group.Count - 1; i >= 0; i--)
                {
                    if (!_group[i].Kept) continue;
                    if (_group[i].Written is { } batch)
                    {
                        foreach (var account in batch.Accounts) _accounts.Remove(account.AccountId);
                        try { Undo(batch); }
                        catch (Exception e) { _log($"a refused change could not be read back ({e.GetType().Name}: {e.Message})"); }
                    }
                    _group[i].Unit.Undo(_log);
                }
            }
        }
        var units = _group.ToArray();
        _group.Clear();
        // Each unit's commit time for the bench: its own finding and writing, and its share of the one commit.
        double share = committing.Elapsed.TotalMilliseconds / Math.Max(1, units.Count(static u => u.Written is not null));
        foreach (var u in units)
        {
            if (u.Milliseconds < 0) continue;
            double ms = u.Milliseconds + (u.Written is null ? 0 : share);
            if (committed && u.Written is not null) CommitMilliseconds?.Add(ms);
            RequestCommitMilliseconds?.Add(ms);
        }
        foreach (var u in units)
        {
            bool kept = committed && u.Kept;
            if (kept) Release(u.Unit);
            u.Done(kept);
        }
    }

    /// <summary>A kept unit's frames, queued for their connections in the order the units were kept.</summary>
    private void Release(WorldUnit unit)
    {
        if (_turns is { } turns) turns.Release(unit.Held);
        else foreach (var frame in unit.Held) frame.Write();
    }

    /// <summary>
    /// A write failed: memory goes back to what the file holds. The players written are read back from it (a character
    /// the file does not have yet is taken off its account), accounts it does not have are taken out, and orders,
    /// counters and world rows go back to their kept values.
    /// </summary>
    private void Undo(Batch batch)
    {
        foreach (var (id, (player, _, _)) in batch.Players)
        {
            // A sleeping player's change was to its core or friend rows alone: those are read back, and it sleeps on.
            if (!player.Awake && ReadPlayer(id, large: false) is { } resident)
            {
                var kept = new Kept();
                ApplyResident(player, resident, kept);
                _kept[id] = kept;
                _world.Reindex(player, kept: true);
            }
            else if (ReadPlayer(id) is { } rows)
            {
                _kept[id] = Apply(player, rows);
                _world.Reindex(player, kept: true);
            }
            else
            {
                if (_accountOfPlayer.TryGetValue(id, out var account) && account.Player == player) account.Player = null;
                _world.Reindex(player, kept: false);
                _players.Remove(id);
                _accountOfPlayer.Remove(id);
                _kept.Remove(id);
                _awake.Remove(id);
                _world.Mail.Import(id, null, null);
                _world.Friends.Import(id, null, null);
                foreach (var part in Parts) part.Import(player, null);
            }
        }
        foreach (var account in batch.Accounts) _world.ForgetAccount(account);
        _world.RestoreCounters(_counters);
        foreach (var (id, before, _) in batch.Orders) _world.Recharges.ImportOrder(id, before);
        if (batch.WorldRows.Count > 0)
        {
            string? shop = null;
            using (var cmd = Command("SELECT state FROM world_state WHERE part = 'shop'"))
                shop = cmd.ExecuteScalar() as string;
            _world.ImportShopByAll(shop is null ? null : Encoding.UTF8.GetBytes(shop));
        }
    }
}
