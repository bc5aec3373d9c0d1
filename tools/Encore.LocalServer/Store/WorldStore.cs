using System.IO.Hashing;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Google.Protobuf;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.LocalServer.Store;

/// <summary>Why a world file could not be opened, in one line for the server's log and its exit.</summary>
public sealed class WorldStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The world's lasting state in one SQLite file. The world stays in memory as the roads know it; the store loads it
/// whole at start and, after each request, writes what the request changed of its sender and the players it touched
/// in one transaction before the request's frames leave; a timer's change is a unit of its own in the same turns.
/// The core and what is looked up by key has tables of its own
/// (accounts, players and their wallet, bag entries, mails, friend rows, orders, id counters); the rest of a player's
/// state is one row per player and part (a state class of <see cref="ServerPlayer"/>, or a world table's share of
/// the player) holding that part as JSON, so a property added to a state class is kept with no schema change.
/// A part is written only when its bytes differ from what the file holds (a hash of each is kept), so a request that
/// changes nothing writes nothing.
/// </summary>
public sealed partial class WorldStore : IDisposable
{
    /// <summary>The schema this server writes; <see cref="Migrations"/> bring an older file up to it.</summary>
    public const int SchemaVersion = 3;

    /// <summary>The file's application id ("Enco"): a SQLite file made by something else is not taken for a world.</summary>
    internal const int ApplicationId = 0x456E636F;

    private readonly SqliteConnection _db;

    /// <summary>The connection that copies the log into the file, outside the request gate.</summary>
    private SqliteConnection? _copier;

    /// <summary>The lock that keeps the file this server's alone.</summary>
    private FileStream? _held;
    private readonly ServerWorld _world;
    private readonly object _requestGate = new();
    private readonly Dictionary<long, Kept> _kept = new();
    private readonly Dictionary<long, ServerPlayer> _players = new();
    private readonly Dictionary<long, ServerAccount> _accountOfPlayer = new();
    private readonly HashSet<long> _accounts = new();
    private readonly Dictionary<string, long> _counters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ulong> _worldRows = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private Func<IEnumerable<ServerPlayer>> _online = static () => [];
    private int _depth;
    private Thread? _flusher;
    private readonly ManualResetEventSlim _stopping = new();
    private bool _disposed;

    /// <summary>What the file holds of one player, as hashes of the bytes written.</summary>
    private sealed class Kept
    {
        public ulong Core;
        /// <summary>The bag entries' hashes, shared between a commit's before and after: a bag of many entries is not copied at each commit.</summary>
        public System.Collections.Immutable.ImmutableDictionary<long, ulong> Items = System.Collections.Immutable.ImmutableDictionary<long, ulong>.Empty;
        public ulong Friends;

        // Made at their first use: a sleeping player's parts are mostly as a new character has them (no row, no hash),
        // and every account stored keeps one of these.
        public Dictionary<string, ulong> Parts => _parts ??= new(StringComparer.Ordinal);
        public Dictionary<long, ulong> Mails => _mails ??= new();

        /// <summary>The entries of each row list as written.</summary>
        public Dictionary<string, RowSnapshot> Rows => _rows ??= new(StringComparer.Ordinal);

        private Dictionary<string, ulong>? _parts;
        private Dictionary<long, ulong>? _mails;
        private Dictionary<string, RowSnapshot>? _rows;
    }

    private WorldStore(SqliteConnection db, ServerWorld world, string path, Action<string> log)
    {
        _db = db;
        _world = world;
        Path = path;
        _log = log;
        _wake = Wake;
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>A test's fault: called before each statement of a commit with its number from 0; what it throws fails the commit.</summary>
    internal Action<int>? WriteFault { get; set; }

    /// <summary>The step <see cref="WriteFault"/> is called with just before the transaction commits.</summary>
    internal const int CommitStep = -1;

    /// <summary>The step <see cref="WriteFault"/> is called with just before the log is copied into the file.</summary>
    internal const int CheckpointStep = -2;

    /// <summary>Commits made and the time each took, for the bench.</summary>
    internal List<double>? CommitMilliseconds { get; set; }

    /// <summary>Every request's commit and the time it took, a commit that found nothing to write among them, for the bench.</summary>
    internal List<double>? RequestCommitMilliseconds { get; set; }

    /// <summary>How long each copy of the log into the file took (under the request gate), for the bench.</summary>
    internal List<double>? CheckpointMilliseconds { get; set; }

    /// <summary>How long each hold of the request gate by the flusher to write what timers changed lasted, for the bench.</summary>
    internal List<double>? FlushHoldMilliseconds { get; set; }

    /// <summary>The part of each commit spent finding what changed, for the bench.</summary>
    internal List<double>? CollectMilliseconds { get; set; }

    /// <summary>
    /// Opens (or creates) the world file at <paramref name="path"/> and loads it into <paramref name="world"/>. A file
    /// that is not a world, is damaged, has a newer or unknown schema, or is held by another server is refused with a
    /// <see cref="WorldStoreException"/> and left as it was: nothing is written to a file before it has passed the checks.
    /// </summary>
    public static WorldStore Open(string path, ServerWorld world, Action<string>? log = null)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new WorldStoreException($"cannot open the game world {full}: it is a folder");
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder)) throw new WorldStoreException($"cannot open the game world {full}: its folder does not exist");
        var held = Hold(full);
        string connection = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 1 }.ToString();
        var db = new SqliteConnection(connection);
        SqliteConnection? copier = null;
        PageCheck? check = null;
        try
        {
            db.Open();
            check = Prepare(db, full, connection);
            copier = new SqliteConnection(connection);
            copier.Open();
            // The copier never waits: a copy that finds the log in use copies what it can and tries again next time.
            Exec(copier, $"PRAGMA busy_timeout = 0; PRAGMA journal_size_limit = {JournalSizeLimit};");
            var store = new WorldStore(db, world, full, log ?? (_ => { })) { _copier = copier, _held = held };
            // What the load meets in a file the check finds damaged is the damage: the check's line is the one given.
            try
            {
                using (LoadingRegion.Open(full))
                    store.Load();
            }
            catch (Exception e) when (check?.Verdict() is { } damaged) { throw new WorldStoreException(damaged, e); }
            if (check?.Verdict() is { } refused) throw new WorldStoreException(refused);
            UseLog(db);
            store.EndLeftSessions();
            world.Store = store;
            return store;
        }
        catch (Exception e)
        {
            // The check's connection is closed before the file is let go.
            check?.Verdict();
            copier?.Dispose();
            db.Dispose();
            held.Dispose();
            if (e is WorldStoreException) throw;
            if (e is SqliteException s) throw new WorldStoreException(Refusal(full, s), e);
            if (e is JsonException or InvalidProtocolBufferException or InvalidOperationException or IOException)
                throw new WorldStoreException($"cannot open the game world {full}: its contents cannot be read ({e.Message})", e);
            throw;
        }
    }

    /// <summary>
    /// Takes the file for this server alone: a lock on a file beside it ("-lock", left in place), held until the store
    /// closes, which a second server (in this process or another) is refused at. The world file itself is opened
    /// shared, so a second connection of this server can copy the log into it while requests go on.
    /// </summary>
    private static FileStream Hold(string path)
    {
        try
        {
            return new FileStream(path + "-lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new WorldStoreException($"cannot open the game world {path}: another server is using it");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new WorldStoreException($"cannot open the game world {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// No collection while a file is loaded, when the runtime can grant it: everything a load makes lives on (it is the
    /// world), so each collection during it only moves what was just read to an older generation, and on a large world
    /// those collections were half the load. The world is promoted once, by the first collection after it.
    /// </summary>
    private sealed class LoadingRegion : IDisposable
    {
        /// <summary>
        /// What a load makes, per byte of the file: the players' cores and friend rows alone, their large parts read
        /// later; a region too small just ends early.
        /// </summary>
        private const long MadePerByte = 2;

        /// <summary>The most asked for: the runtime refuses a region larger than its ephemeral space (about 256 MiB).</summary>
        private const long Most = 240L << 20;

        private bool _open;

        public static LoadingRegion Open(string path)
        {
            var region = new LoadingRegion();
            long size = File.Exists(path) ? new FileInfo(path).Length : 0;
            // A small world loads in less time than the full collection that opens a region.
            if (size < (1 << 20)) return region;
            try { region._open = GC.TryStartNoGCRegion(Math.Min(size * MadePerByte, Most)); }
            catch (ArgumentOutOfRangeException) { }
            catch (InvalidOperationException) { }
            return region;
        }

        public void Dispose()
        {
            if (!_open || System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
            // A collection the load outgrew ended the region already.
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
    }

    private static string Refusal(string path, SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => $"cannot open the game world {path}: another server is using it",
        26 => $"cannot open the game world {path}: it is not a database",
        11 => $"cannot open the game world {path}: the file is damaged ({e.Message})",
        _ => $"cannot open the game world {path}: {e.Message}",
    };

    /// <summary>
    /// Checks the file, and creates or migrates its schema. A file already of this schema needs no write, and the
    /// check of its every page is left running on a connection of its own while the world is read (returned, for
    /// <see cref="PageCheck.Verdict"/> before anything is written); any other file is checked whole here first.
    /// </summary>
    private static PageCheck? Prepare(SqliteConnection db, string path, string connection)
    {
        // A file another program holds is refused, not waited on.
        Exec(db, "PRAGMA busy_timeout = 0;");
        using var tx = db.BeginTransaction(deferred: false);
        Exec(db, "PRAGMA schema_version;", tx);
        int version = (int)Scalar<long>(db, "PRAGMA user_version;", tx);
        int application = (int)Scalar<long>(db, "PRAGMA application_id;", tx);
        PageCheck? check = null;
        if (version == SchemaVersion && application == ApplicationId) check = PageCheck.Start(connection, path);
        else if (Damaged(path, Scalar<string>(db, "PRAGMA quick_check;", tx)) is { } damaged) throw new WorldStoreException(damaged);
        long tables = Scalar<long>(db, "SELECT count(*) FROM sqlite_schema;", tx);
        if (version == 0 && tables == 0 && application == 0)
        {
            Exec(db, Schema1, tx);
            version = 1;
            Exec(db, $"PRAGMA application_id = {ApplicationId};", tx);
        }
        else if (application != ApplicationId) throw new WorldStoreException($"cannot open the game world {path}: it is a database of something else (application id {application})");
        if (version > SchemaVersion) throw new WorldStoreException($"cannot open the game world {path}: its schema {version} is newer than this server's {SchemaVersion}");
        if (version < 1) throw new WorldStoreException($"cannot open the game world {path}: its schema {version} is unknown");
        if (version < SchemaVersion)
        {
            for (; version < SchemaVersion; version++) Migrations[version - 1](db, tx);
            Exec(db, $"PRAGMA user_version = {SchemaVersion};", tx);
        }
        tx.Commit();
        // The log is copied back into the file by the flush thread's own connection, not by whichever commit fills it: a
        // copy syncs the disk, and a request should not wait for that. Once copied, the log is cut back to a few
        // megabytes rather than kept at the largest it ever grew to. A commit that meets the copy at the log's head
        // waits a moment for it rather than fail. (The connection's own settings: nothing of them is written.)
        Exec(db, $"PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {JournalSizeLimit}; PRAGMA busy_timeout = 1000;");
        return check;
    }

    /// <summary>Turns on the write-ahead log (written in the file's header, so only once the file has passed its checks).</summary>
    private static void UseLog(SqliteConnection db) => Exec(db, "PRAGMA journal_mode = WAL;");

    /// <summary>The refusal of a file whose check found damage; none when it found none.</summary>
    private static string? Damaged(string path, string check) =>
        string.Equals(check, "ok", StringComparison.Ordinal) ? null : $"cannot open the game world {path}: the file is damaged ({check.Split('\n')[0]})";

    /// <summary>
    /// The check of every page of a file (SQLite's quick check), on a read-only connection and a thread of its own: it
    /// reads the whole file, as long as the load's reading of the players takes, so the two run side by side.
    /// </summary>
    private sealed class PageCheck
    {
        private readonly Thread _thread;
        private string? _refusal;

        private PageCheck(string connection, string path)
        {
            string readOnly = new SqliteConnectionStringBuilder(connection) { Mode = SqliteOpenMode.ReadOnly }.ToString();
            _thread = new Thread(() =>
            {
                try
                {
                    using var checker = new SqliteConnection(readOnly);
                    checker.Open();
                    _refusal = Damaged(path, Scalar<string>(checker, "PRAGMA quick_check;"));
                }
                catch (SqliteException e) { _refusal = Refusal(path, e); }
                catch (Exception e) when (e is IOException or InvalidOperationException) { _refusal = $"cannot open the game world {path}: {e.Message}"; }
            }) { IsBackground = true, Name = "world file check" };
        }

        public static PageCheck Start(string connection, string path)
        {
            var check = new PageCheck(connection, path);
            check._thread.Start();
            return check;
        }

        /// <summary>Waits for the check: the file's refusal, or none when every page is whole.</summary>
        public string? Verdict()
        {
            _thread.Join();
            return _refusal;
        }
    }

    /// <summary>The size the log is cut back to after a copy into the file, in bytes.</summary>
    internal const long JournalSizeLimit = 4L << 20;

    /// <summary>The first schema.</summary>
    internal const string Schema1 = """
        CREATE TABLE accounts(account_id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE);
        CREATE TABLE players(player_id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL UNIQUE REFERENCES accounts(account_id),
            name TEXT NOT NULL, level INTEGER NOT NULL, experience INTEGER NOT NULL, vitality INTEGER NOT NULL,
            coin INTEGER NOT NULL, diamond INTEGER NOT NULL, bind_diamond INTEGER NOT NULL, state TEXT NOT NULL);
        CREATE TABLE items(item_id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, config_id INTEGER NOT NULL,
            count INTEGER NOT NULL, duration INTEGER NOT NULL, valid_time INTEGER NOT NULL, body BLOB NOT NULL);
        CREATE INDEX items_by_player ON items(player_id);
        CREATE TABLE player_state(player_id INTEGER NOT NULL, part TEXT NOT NULL, state TEXT NOT NULL, PRIMARY KEY(player_id, part)) WITHOUT ROWID;
        CREATE TABLE mails(mail_id INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, claimed INTEGER NOT NULL, body BLOB NOT NULL);
        CREATE INDEX mails_by_player ON mails(player_id);
        CREATE TABLE friends(player_id INTEGER NOT NULL, position INTEGER NOT NULL, other_id INTEGER NOT NULL, kind INTEGER NOT NULL,
            PRIMARY KEY(player_id, position)) WITHOUT ROWID;
        CREATE TABLE orders(order_id TEXT PRIMARY KEY, account_id INTEGER NOT NULL, product_id TEXT NOT NULL, price INTEGER NOT NULL,
            product TEXT NOT NULL, paid INTEGER NOT NULL);
        CREATE TABLE counters(name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        PRAGMA user_version = 1;
        """;

    /// <summary>The lists moved to rows by schema 2, by the names they are stored under.</summary>
    private static readonly (string Part, string List)[] Schema2RowLists =
    [
        ("Home", "Activities"), ("Story", "Chapters"), ("Story", "LastOffer"), ("Progress", "Achieved"),
        ("Profile", "Likes"), ("Profile", "Flowers"), ("Profile", "Spent"), ("Profile", "LoudspeakerLines"),
    ];

    /// <summary>Migrations[i] takes a file from schema i + 1 to i + 2, inside the opening transaction.</summary>
    internal static readonly Action<SqliteConnection, SqliteTransaction>[] Migrations =
    [
        // 2: rows of the whole world (goods with a server-wide limit count every player's purchases), and the lists of a
        // player's state that only grow kept one row an entry: moved out of their part's JSON.
        (db, tx) =>
        {
            Exec(db, """
                CREATE TABLE world_state(part TEXT PRIMARY KEY, state TEXT NOT NULL);
                CREATE TABLE player_rows(player_id INTEGER NOT NULL, part TEXT NOT NULL, seq INTEGER NOT NULL, value TEXT NOT NULL,
                    PRIMARY KEY(player_id, part, seq)) WITHOUT ROWID;
                """, tx);
            foreach (var (part, list) in Schema2RowLists) MoveToRows(db, tx, part, list);
        },
        // 3: the likes given kept one row an entry too (today's alone are kept, so the first like of a day drops the rest).
        (db, tx) => MoveToRows(db, tx, "Profile", "LikesGiven"),
    ];

    /// <summary>Moves a list of a part's JSON to its rows, one an entry in its order.</summary>
    private static void MoveToRows(SqliteConnection db, SqliteTransaction tx, string part, string list) =>
        Exec(db, $"""
            INSERT INTO player_rows(player_id, part, seq, value)
            SELECT s.player_id, '{part}.{list}', CAST(j.key AS INTEGER),
                CASE j.type WHEN 'text' THEN json_quote(j.value) WHEN 'true' THEN 'true' WHEN 'false' THEN 'false' WHEN 'null' THEN 'null' ELSE j.value END
            FROM player_state s, json_each(s.state, '$.{list}') j WHERE s.part = '{part}';
            UPDATE player_state SET state = json_remove(state, '$.{list}') WHERE part = '{part}';
            """, tx);

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static T Scalar<T>(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return (T)cmd.ExecuteScalar()!;
    }

    /// <summary>How many accounts the file holds.</summary>
    public int AccountCount => _world.AccountCount;

    /// <summary>
    /// The players online now: the last flush before the store closes looks at them all. <paramref name="anyOnline"/>
    /// says cheaply whether a session may be open (the flusher marks the file alive only then).
    /// </summary>
    internal void WatchOnline(Func<IEnumerable<ServerPlayer>> online, Func<bool>? anyOnline = null)
    {
        _online = online;
        _anyOnline = anyOnline ?? (() => online().Any());
        if (_flusher is not null) return;
        // The flusher copies the log into the file and marks the file alive while players are online (so a kill loses
        // at most the last second of their online time).
        _flusher = new Thread(() =>
        {
            for (long tick = 1; !_stopping.Wait(FlushEvery); tick++)
            {
                // Nothing the flusher meets (a full disk, a file made read-only) ends it: it tries again next time.
                try
                {
                    if (tick % AliveEvery == 0 && _anyOnline()) MarkAlive();
                    Flush();
                    if (tick % SleepEvery == 0) SleepIdle(SleepAfter);
                }
                catch (Exception e) { _log($"the game world's flush failed ({e.GetType().Name}: {e.Message}): it is tried again"); }
            }
        }) { IsBackground = true, Name = "world store flush" };
        _flusher.Start();
    }

    /// <summary>
    /// How often the flusher copies the log into the file. The copy holds the request
    /// gate (the file has one connection) for as long as the log it copies is long: under a steady stream of purchases
    /// a second's log took some 35 ms to copy, a quarter of it a quarter of that.
    /// </summary>
    internal static readonly TimeSpan FlushEvery = TimeSpan.FromMilliseconds(250);

    /// <summary>The connections' turns at the world, once a server serves it: timers take their turn there too.</summary>
    private WorldTurns? _turns;

    /// <summary>Timers' changes go through <paramref name="turns"/>, in order with the requests.</summary>
    internal void UseTurns(WorldTurns turns)
    {
        _turns = turns;
        turns.Group = Grouped;
    }

    /// <summary>
    /// Runs a timer's <paramref name="work"/> (online time, a title's expiry, a dance ended by its timer) as a unit of
    /// its own in the world's turns, after the requests already waiting: it is written whole before its frames go, and
    /// no request sees it half made. The timer does not wait for it. Inside a unit the work is simply part of it.
    /// </summary>
    internal void Timed(Action work)
    {
        if (WorldUnit.Current is not null)
        {
            work();
            return;
        }
        if (_turns is { } turns) _ = turns.Run(() => RunTimed(work), CancellationToken.None);
        else RunTimed(work);
    }

    private bool RunTimed(Action work)
    {
        try { return Run(static () => null, work, lookAtSender: false); }
        catch (Exception e)
        {
            _log($"a timer's change failed: {e}");
            return false;
        }
    }

    /// <summary>The players offline long enough are put to sleep every this many flushes (ten seconds).</summary>
    private const int SleepEvery = 40;

    /// <summary>
    /// The file is marked alive every this many flushes (a second) while players are online. An online session is in
    /// the file from its start (<see cref="ServerProgressState.OnlineSince"/>) until its connection's closing unit
    /// counts it into the day's total; a session the file still holds when a server starts was left open by a kill,
    /// and counts up to the last mark (<see cref="EndLeftSessions"/>). So nothing walks the online players each second,
    /// and a kill loses at most the last second of their time.
    /// </summary>
    private const int AliveEvery = 4;

    /// <summary>The world row holding the mark: the world clock's time, in Unix milliseconds.</summary>
    internal const string AlivePart = "alive";

    private Func<bool> _anyOnline = static () => false;

    private bool _aliveFailing;

    /// <summary>
    /// At the start: the sessions the file holds open end at its last alive mark, and the players whose sessions
    /// ended are written so, before anything else runs (a later kill must not count them again). A write that fails
    /// leaves them ended in memory only, written with the player's next change.
    /// </summary>
    private void EndLeftSessions()
    {
        DateTimeOffset? aliveAt = null;
        using (var cmd = Command("SELECT state FROM world_state WHERE part = $n", ("$n", AlivePart)))
            if (cmd.ExecuteScalar() is string mark && long.TryParse(mark, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms))
                aliveAt = DateTimeOffset.FromUnixTimeMilliseconds(ms);
        // Only the players whose stored progress holds a session are read whole: the others stay asleep.
        var open = new List<long>();
        using (var cmd = Command("SELECT DISTINCT player_id FROM player_rows WHERE part = $p",
                   ("$p", $"{nameof(ServerPlayer.Progress)}.{nameof(ServerProgressState.OnlineSince)}")))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) open.Add(r.GetInt64(0));
        var ended = new Dictionary<long, StoreScope>();
        foreach (long id in open)
        {
            if (!_players.TryGetValue(id, out var p)) continue;
            p.Wake();
            // Looked at whole: the progress part is written by its marks, and no unit is open to mark it.
            if (ServerProgress.EndLeftSessions(_world, p, aliveAt)) ended[id] = StoreScope.Player | StoreScope.Whole;
        }
        if (ended.Count == 0) return;
        lock (_requestGate)
        {
            if (Keep(Gather(null, ended))) return;
            foreach (var id in ended.Keys) ServerProgress.EndLeftSessions(_world, _players[id], aliveAt);
        }
    }

    /// <summary>Writes the world clock's time as the moment the server was last known to run.</summary>
    private void MarkAlive()
    {
        lock (_requestGate)
        {
            if (_disposed) return;
            try
            {
                using var cmd = Command("INSERT INTO world_state(part, state) VALUES ($n, $s) ON CONFLICT(part) DO UPDATE SET state = $s",
                    ("$n", AlivePart), ("$s", _world.Clock().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture)));
                cmd.ExecuteNonQuery();
            }
            catch (Exception e) when (e is SqliteException or IOException)
            {
                // The sessions stay in the file; a kill meanwhile counts them up to the last mark that went in.
                if (!_aliveFailing) _log($"the game world's file could not be marked alive ({e.Message}): tried again each second");
                _aliveFailing = true;
                return;
            }
            _aliveFailing = false;
            Volatile.Write(ref _written, 1);
        }
    }

    /// <summary>
    /// How long the flusher looks at players in one hold of the request gate before it writes them and lets the
    /// waiting requests run: looking at a player takes some 0.025 ms, so a thousand changed at once would hold every
    /// request up for some 40 ms in one hold.
    /// </summary>
    internal static readonly TimeSpan FlushSlice = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Writes what changed of the world's own rows outside any unit, then copies the log into the file.
    /// </summary>
    internal void Flush() => Flush([], FlushSlice);

    /// <summary>Writes what changed of <paramref name="players"/>, <paramref name="slice"/> of looking per hold of the gate.</summary>
    private void Flush(List<KeyValuePair<long, StoreScope>> players, TimeSpan slice)
    {
        var marked = Marks.None;
        int next = 0;
        do
        {
            lock (_requestGate)
            {
                if (_disposed) return;
                var held = System.Diagnostics.Stopwatch.StartNew();
                // The world's own rows (id counters among them: a timer's grant hands out item ids) go with each slice.
                var batch = Gather(null, NoneTouched);
                while (next < players.Count && held.Elapsed < slice)
                {
                    var (id, scope) = players[next++];
                    // A player the store does not hold (its character's write failed and was undone) is not written.
                    if (_players.TryGetValue(id, out var p) && !batch.Players.ContainsKey(id)) Collect(p, scope, batch, marked);
                }
                Keep(batch);
                FlushHoldMilliseconds?.Add(held.Elapsed.TotalMilliseconds);
            }
            // The gate is let go between slices, and a moment's pause lets the requests that wait take it first.
            if (next < players.Count) Thread.Sleep(1);
        }
        while (next < players.Count);
        // The copy runs on its own connection, outside the request gate: requests go on committing to the log meanwhile
        // (a passive copy takes what was committed when it began and waits for nobody).
        lock (_copierGate)
        {
            if (_disposed || Interlocked.Exchange(ref _written, 0) == 0) return;
            var copying = System.Diagnostics.Stopwatch.StartNew();
            WhileCopying?.Invoke();
            // A copy that fails (the disk full, the file made read-only) leaves the log as it is: the commits in it are
            // kept, and the copy is tried again at the next flush until it goes through.
            try
            {
                WriteFault?.Invoke(CheckpointStep);
                Exec(_copier!, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (Exception e) when (e is SqliteException or IOException)
            {
                // Still to be copied.
                Volatile.Write(ref _written, 1);
                if (!_checkpointFailing) _log($"the game world's log could not be copied into its file ({e.Message}): tried again each flush");
                _checkpointFailing = true;
                return;
            }
            if (_checkpointFailing) _log("the game world's log is copied into its file again");
            _checkpointFailing = false;
            CheckpointMilliseconds?.Add(copying.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>Whether the last copy of the log into the file failed, so the log says when copies go through again.</summary>
    private bool _checkpointFailing;

    /// <summary>A test's hold: called as a copy of the log begins, outside the request gate.</summary>
    internal Action? WhileCopying { get; set; }

    /// <summary>Held while the log is copied, so the store closes only between copies.</summary>
    private readonly object _copierGate = new();

    private static readonly Dictionary<long, StoreScope> NoneTouched = new();

    /// <summary>Whether a commit has gone into the log since the last copy into the file.</summary>
    private int _written;

    // ---- units of work ----

    /// <summary>
    /// Runs one request's <paramref name="work"/> as a unit: frames it sends are held; afterwards what it changed of
    /// the sender (<paramref name="sender"/>, read after the work, as a login sets it) and of the players it touched
    /// is written in one transaction, and the frames go. No other player is looked at, so a request costs the same
    /// with one player online or a thousand. False when the write failed, or the work failed part way (it threw, or
    /// its road failed, <see cref="WorldUnit.Fail"/>): nothing is written, the touched players are read back from the
    /// file and the undos run, so memory is as before the request, and the frames are dropped. Work that threw throws on.
    /// Requests run one at a time, so a unit sees no other's change half made.
    /// </summary>
    internal bool Run(Func<ServerAccount?> sender, Action work) => Run(sender, work, lookAtSender: true);

    /// <summary>
    /// As <see cref="Run(Func{ServerAccount?}, Action)"/>, and the commit synced to disk before it returns (a payment's
    /// credit, which the channel is told of and will not send again): it is made with <c>synchronous = FULL</c>, so the
    /// log is synced at the commit instead of at the next copy into the file.
    /// </summary>
    internal bool RunDurable(Func<ServerAccount?> sender, Action work) => Run(sender, work, lookAtSender: true, durable: true);

    /// <summary>For tests: the <c>synchronous</c> level each durable commit was made at.</summary>
    internal List<long>? DurableSyncLevels { get; set; }

    /// <summary>
    /// As <see cref="Run(Func{ServerAccount?}, Action)"/>; with <paramref name="lookAtSender"/> false the sender is not
    /// looked at either, only the players the work touched, for the requests that change nothing lasting of their
    /// sender unmarked (a heartbeat, a room's list, a dance's scores: the most frequent requests by far). What timers
    /// change of the sender is their own units' to write.
    /// </summary>
    internal bool Run(Func<ServerAccount?> sender, Action work, bool lookAtSender, bool durable = false)
    {
        lock (_requestGate)
        {
            _depth++;
            var unit = WorldUnit.Enter();
            bool kept = true;
            try
            {
                work();
            }
            catch
            {
                unit.Failed = true;
                throw;
            }
            finally
            {
                unit.Leave();
                _depth--;
                // A unit run within a unit is part of it.
                if (unit.Outer is { } outer)
                {
                    foreach (var (id, scope) in unit.Touched) outer.Touched[id] = outer.Touched.GetValueOrDefault(id) | scope;
                    foreach (var (key, entry) in unit.Items) outer.Items[key] = entry;
                    outer.Parts.UnionWith(unit.Parts);
                    if (sender() is { Player: { } p }) outer.Touched[p.PlayerId] = StoreScope.All;
                    outer.Held.AddRange(unit.Held);
                    outer.Undos.AddRange(unit.Undos);
                    if (unit.Failed) outer.Failed = true;
                }
                else
                {
                    // A payment's durable commit is made alone: the group kept so far is committed first.
                    if (durable && _grouping) CommitGroup();
                    var done = _grouping && !durable ? WorldTurns.Defer() : null;
                    Batch? written = null;
                    double took = -1;
                    if (_disposed)
                    {
                        // Nothing can be kept once the file is closed: the change is refused, not dropped unseen.
                        _log("a change came after the game world's file was closed: refused");
                        kept = false;
                    }
                    else if (unit.Failed)
                    {
                        // Work that failed part way is undone whole, as a write that failed is: nothing of it is kept.
                        try { Discard(sender(), unit, lookAtSender); }
                        catch (Exception e) when (e is not UnmarkedChangeException)
                        {
                            _log($"a failed change could not be read back ({e.GetType().Name}: {e.Message})");
                        }
                        kept = false;
                    }
                    else
                    {
                        // A fault past the write's own (the read back after it failing too) refuses the unit all the same.
                        try
                        {
                            if (done is not null) kept = CommitInGroup(sender(), unit, lookAtSender, out written, out took);
                            else kept = durable ? CommitDurable(sender(), unit) : Commit(sender(), unit, lookAtSender);
                        }
                        // A bag changed with no mark is the server's own fault, found in a Debug build: it is thrown, not refused.
                        catch (Exception e) when (e is not UnmarkedChangeException)
                        {
                            _log($"the game world could not be written nor read back ({e.GetType().Name}: {e.Message}): the change is refused");
                            kept = false;
                        }
                    }
                    if (!kept) unit.Undo(_log);
                    // In a group, the unit's frames and its result wait for the group's commit; a refused unit's
                    // result too, so its refusal does not overtake the frames of the units kept before it.
                    if (done is not null) _group.Add(new GroupedUnit(unit, kept ? written : null, kept, done, took));
                    // The frames go in the order the units were kept; the turns' sender queues them for their
                    // connections, off the world's thread.
                    else if (kept) Release(unit);
                }
            }
            return kept;
        }
    }

    /// <summary>A commit whose log is synced to disk before it returns; the file's other commits stay at <c>NORMAL</c>.</summary>
    private bool CommitDurable(ServerAccount? sender, WorldUnit unit)
    {
        Exec(_db, "PRAGMA synchronous = FULL;");
        try
        {
            DurableSyncLevels?.Add(Scalar<long>(_db, "PRAGMA synchronous;"));
            return Commit(sender, unit, lookAtSender: true);
        }
        finally { Exec(_db, "PRAGMA synchronous = NORMAL;"); }
    }

    /// <summary>Lets other requests run while this one waits on them (a login waits for the older session of its account to end).</summary>
    internal void Unlocked(Action wait)
    {
        if (!Monitor.IsEntered(_requestGate)) { wait(); return; }
        // Another thread is to use the file meanwhile: the units of this one's group are committed first, and the
        // group's later units commit alone.
        bool grouped = _grouping;
        if (grouped)
        {
            _grouping = false;
            CommitGroup();
        }
        int depth = _depth + (grouped ? 1 : 0);
        for (int i = 0; i < depth; i++) Monitor.Exit(_requestGate);
        try { wait(); }
        finally
        {
            for (int i = 0; i < depth; i++) Monitor.Enter(_requestGate);
        }
    }

    /// <summary>A value read from the file through the store's own connection, for tests.</summary>
    internal T Query<T>(string sql)
    {
        lock (_requestGate) return Scalar<T>(_db, sql);
    }

    /// <summary>Whether the file holds <paramref name="player"/> as memory has it now (nothing of it waits to be written), for tests.</summary>
    internal bool Holds(ServerPlayer player)
    {
        lock (_requestGate)
        {
            var batch = new Batch();
            Collect(player, StoreScope.All | StoreScope.Whole, batch, Marks.None);
            return batch.Players.Count == 0;
        }
    }

    public void Dispose()
    {
        _stopping.Set();
        _flusher?.Join();
        // Every online player looked at whole, in one pass: at the end no request waits, and whatever changed with no
        // mark is kept too.
        var last = _online().Select(p => new KeyValuePair<long, StoreScope>(p.PlayerId, StoreScope.All | StoreScope.Whole)).ToList();
        Flush(last, TimeSpan.MaxValue);
        lock (_requestGate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var cmd in _commands.Values) cmd.Dispose();
            _db.Dispose();
            CloseCopier();
        }
        if (_world.Store == this) _world.Store = null;
    }

    /// <summary>The world with its store: a hard stop for tests, as a killed process leaves the file (nothing more is written).</summary>
    internal void Abandon()
    {
        _stopping.Set();
        _flusher?.Join();
        lock (_requestGate)
        {
            _disposed = true;
            foreach (var cmd in _commands.Values) cmd.Dispose();
            _db.Dispose();
            CloseCopier();
        }
    }

    private void CloseCopier()
    {
        lock (_copierGate) _copier?.Dispose();
        CloseRanker();
        _held?.Dispose();
    }

    private static ulong Hash(ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes) | 1;

    private static ulong Hash(string text) => Hash(Encoding.UTF8.GetBytes(text));
}
