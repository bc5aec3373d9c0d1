using System.Diagnostics;

namespace Encore.LocalServer.Store;

// A player's large parts (bag, state parts, row lists, mails) are in memory only while it is awake: from its first
// touch (a login, or another player's road reaching it) until a while after it went offline with nothing of it
// unwritten. A sleeping player keeps its core and friend rows, which is what other players' roads read of it.
public sealed partial class WorldStore
{
    /// <summary>How long a player stays awake after it was last seen online or woken, before it may sleep.</summary>
    internal static readonly TimeSpan SleepAfter = TimeSpan.FromMinutes(2);

    /// <summary>The players awake, with when each was last seen online or woken (<see cref="Environment.TickCount64"/>).</summary>
    private readonly Dictionary<long, long> _awake = new();

    private readonly Action<ServerPlayer> _wake;

    /// <summary>Players woken and put to sleep since the store opened, for tests and the bench.</summary>
    internal (int Woken, int Slept) Sleeps => (_woken, _slept);

    private int _woken, _slept;

    /// <summary>
    /// Reads a sleeping player's large parts from the file into it. It runs in the world's turns (a road that touches
    /// the player holds them already; any other caller waits for them), so nothing writes the file meanwhile, and what
    /// the file holds of a sleeping player is all there is of it.
    /// </summary>
    private void Wake(ServerPlayer p)
    {
        lock (_requestGate)
        {
            if (p.Awake) return;
            if (_disposed) throw new ObjectDisposedException(nameof(WorldStore), "the game world's file is closed: a sleeping player cannot be read");
            var rows = ReadPlayer(p.PlayerId, large: true) ?? throw new WorldStoreException($"player {p.PlayerId} is not in the game world's file");
            var kept = Resident(_kept.GetValueOrDefault(p.PlayerId));
            _world.Locked(() =>
            {
                p.Woken();
                // A row that cannot be read leaves the player asleep, not half read: a commit of half its parts would
                // write the rest over as new.
                try { ApplyLarge(p, rows, kept, fresh: true); }
                catch (Exception e) when (e is System.Text.Json.JsonException or Google.Protobuf.InvalidProtocolBufferException or InvalidOperationException)
                {
                    DropLarge(p);
                    throw new WorldStoreException($"player {p.PlayerId} cannot be read from the game world's file ({e.Message})", e);
                }
            });
            _kept[p.PlayerId] = kept;
            _awake[p.PlayerId] = Environment.TickCount64;
            _woken++;
        }
    }

    /// <summary>Notes a player awake (a new character, one read back whole) from now.</summary>
    private void Awoken(long playerId) => _awake[playerId] = Environment.TickCount64;

    /// <summary>
    /// Puts to sleep the players offline for <paramref name="after"/> or longer of whom the file holds everything, one
    /// slice of <see cref="FlushSlice"/> per hold of the request gate. A player with anything unwritten stays awake
    /// until a commit writes it.
    /// </summary>
    internal void SleepIdle(TimeSpan after)
    {
        List<long> due;
        lock (_requestGate)
        {
            if (_disposed) return;
            long now = Environment.TickCount64;
            foreach (var p in _online())
                if (_awake.ContainsKey(p.PlayerId)) _awake[p.PlayerId] = now;
            due = _awake.Where(a => now - a.Value >= after.TotalMilliseconds).Select(static a => a.Key).ToList();
        }
        int next = 0;
        while (next < due.Count)
        {
            lock (_requestGate)
            {
                if (_disposed) return;
                var online = _online().Select(static p => p.PlayerId).ToHashSet();
                var held = Stopwatch.StartNew();
                while (next < due.Count && held.Elapsed < FlushSlice)
                {
                    long id = due[next++];
                    if (!online.Contains(id) && _players.TryGetValue(id, out var p) && p.Awake) Sleep(p);
                }
            }
            if (next < due.Count) Thread.Sleep(1);
        }
    }

    /// <summary>Drops the player's large parts if the file holds all of it; under the request gate.</summary>
    private void Sleep(ServerPlayer p)
    {
        var batch = new Batch();
        Collect(p, StoreScope.All | StoreScope.Whole, batch, Marks.None);
        if (batch.Players.Count > 0) return;
        _world.Locked(() => DropLarge(p));
        if (_kept.TryGetValue(p.PlayerId, out var was)) _kept[p.PlayerId] = Resident(was);
        _awake.Remove(p.PlayerId);
        _slept++;
    }

    /// <summary>Drops the player's large parts and its shares of the world's tables; under the world's lock.</summary>
    private void DropLarge(ServerPlayer p)
    {
        foreach (var part in Parts)
            if (part.OfWorld) part.Import(p, null);
        _world.Mail.Import(p.PlayerId, null, null);
        p.Sleep(_wake);
    }

    /// <summary>The hashes of what a sleeping player keeps in memory, from <paramref name="was"/>.</summary>
    private static Kept Resident(Kept? was)
    {
        var kept = new Kept { Core = was?.Core ?? 0, Friends = was?.Friends ?? 0 };
        foreach (var name in ResidentParts)
            if (was is not null && was.Parts.TryGetValue(name, out ulong h)) kept.Parts[name] = h;
        return kept;
    }

    /// <summary>How many players are awake, for tests and the bench.</summary>
    internal int AwakeCount
    {
        get { lock (_requestGate) return _awake.Count; }
    }
}

public sealed partial class WorldStore
{
    /// <summary>The connection the rankings read the file through, outside the request gate; made at the first count.</summary>
    private Microsoft.Data.Sqlite.SqliteConnection? _ranker;

    private readonly object _rankerGate = new();

    /// <summary>
    /// Every stored player's value in a ranking of <paramref name="kind"/> counted from <paramref name="since"/> (Unix
    /// seconds), as the file holds it: what the rankings count a sleeping player by, whose records are not in memory.
    /// It reads committed rows on a connection of its own, so no request waits for it; a player whose change is not
    /// written yet is awake, and counted from memory. The kinds and values are the rankings' own.
    /// </summary>
    internal Dictionary<long, (int Value, string Param)> SleepingRanks(int kind, long since, Func<long, int> helpArtist, Func<Message.ArtistBaseInfo, int, int> artistValue)
    {
        var values = new Dictionary<long, (int, string)>();
        lock (_rankerGate)
        {
            if (_disposed) return values;
            if (_ranker is null)
            {
                _ranker = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = Path, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
                _ranker.Open();
            }
            const string likes = "SELECT player_id, count(*), '' FROM player_rows WHERE part = 'Profile.Likes' AND json_extract(value, '$.Item2') >= $s GROUP BY player_id";
            const string flowers = "SELECT player_id, sum(json_extract(value, '$.Item3')), '' FROM player_rows WHERE part = 'Profile.Flowers' AND json_extract(value, '$.Item4') >= $s GROUP BY player_id";
            string? sql = kind switch
            {
                1 => "SELECT player_id, sum(json_extract(value, '$.Item2')), '' FROM player_rows WHERE part = 'Profile.Spent' AND json_extract(value, '$.Item1') >= $s GROUP BY player_id",
                3 => $"SELECT player_id, sum(v), '' FROM ({likes.Replace("count(*), ''", "count(*) AS v")} UNION ALL {flowers.Replace("sum(json_extract(value, '$.Item3')), ''", "sum(json_extract(value, '$.Item3')) AS v")}) GROUP BY player_id",
                4 => "SELECT player_id, count(*), '' FROM player_rows WHERE part = 'Profile.LoudspeakerLines' AND CAST(value AS INTEGER) >= $s GROUP BY player_id",
                5 => likes,
                6 => flowers,
                7 => "SELECT player_id, json_extract(state, '$.Points'), '' FROM player_state WHERE part = 'Progress'",
                2 => "SELECT player_id, 0, state FROM player_state WHERE part = 'Artists'",
                _ => null,
            };
            if (sql is null) return values;
            using var cmd = _ranker.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$s", since);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                long id = r.GetInt64(0);
                if (kind != 2)
                {
                    values[id] = (r.IsDBNull(1) ? 0 : (int)r.GetInt64(1), "");
                    continue;
                }
                var artists = (List<Message.ArtistBaseInfo>)StoreJson.Read(System.Text.Encoding.UTF8.GetBytes(r.GetString(2)), typeof(List<Message.ArtistBaseInfo>))!;
                int help = helpArtist(id);
                var ranked = artists.Select(a => (a.ArtistId, Value: artistValue(a, help))).OrderByDescending(static a => a.Value).ToList();
                values[id] = (ranked.Sum(static a => a.Value), string.Join(",", ranked.Take(3).Select(static a => a.ArtistId)));
            }
        }
        return values;
    }

    private void CloseRanker()
    {
        lock (_rankerGate) _ranker?.Dispose();
    }
}
