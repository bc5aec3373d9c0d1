using System.Collections.Concurrent;
using System.Diagnostics;

namespace Encore.LoadDriver;

/// <summary>What a run measured, summed over its players.</summary>
public sealed class LoadReport
{
    public int Players { get; init; }
    public int LoggedIn { get; init; }
    public int Dropped { get; init; }
    public required TimeSpan Elapsed { get; init; }
    public required Spread Login { get; init; }

    /// <summary>Request sent to its answer read, by request kind.</summary>
    public required SortedDictionary<string, Spread> Answers { get; init; }

    /// <summary>A line or score from its sender's write to each receiver's read, by kind.</summary>
    public required SortedDictionary<string, Spread> Relays { get; init; }

    /// <summary>Answers that came with an error, by request kind and error code.</summary>
    public required SortedDictionary<(string Kind, int Error), int> Refused { get; init; }

    /// <summary>Requests whose answers had not come when the players left, by kind.</summary>
    public required SortedDictionary<string, int> Unanswered { get; init; }

    /// <summary>Why logins did not finish, with how many each.</summary>
    public required SortedDictionary<string, int> Failures { get; init; }
}

/// <summary>
/// A load run: N players connect and log in at once, then play the mix (<see cref="VirtualPlayer"/>) until the run's
/// time is up, when they all leave. The kinds of the mix are listed in <see cref="Kinds"/>.
/// </summary>
public sealed class LoadRun
{
    /// <summary>Every request kind the mix asks, each answered by the server.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "account login", "player login", "create player", "start game", "room list", "heartbeat",
        "create room", "enter room", "change music", "ready", "start dance", "dance score", "back to room",
        "hall chat", "room chat", "enter shop", "buy", "sell", "avatar", "friend request",
    ];

    /// <summary>What the mix relays from one player to others.</summary>
    public static readonly IReadOnlyList<string> RelayKinds = ["hall chat", "room chat", "dance score"];

    private readonly ConcurrentDictionary<long, VirtualPlayer> _byId = new();
    private readonly ConcurrentDictionary<long, long> _chatSent = new();
    private readonly Dictionary<(int, int), Song> _songs;
    private VirtualPlayer[] _players = [];
    private long _chatTags;

    private LoadRun(LoadOptions options)
    {
        Options = options;
        Songs = options.Songs ?? LoadDriver.Songs.Game();
        if (Songs.Count == 0) throw new ArgumentException("no songs to dance to", nameof(options));
        _songs = Songs.ToDictionary(s => (s.MusicId, s.Difficulty));
    }

    internal LoadOptions Options { get; }

    internal IReadOnlyList<Song> Songs { get; }

    internal Song? Song(int musicId, int difficulty) => _songs.GetValueOrDefault((musicId, difficulty));

    internal void Register(VirtualPlayer player) => _byId[player.PlayerId] = player;

    internal VirtualPlayer? Player(long playerId) => _byId.GetValueOrDefault(playerId);

    /// <summary>Another player already in the game, picked at random; none when nobody else is yet.</summary>
    internal VirtualPlayer? Other(VirtualPlayer me, Random random)
    {
        for (int i = 0; i < 8; i++)
            if (_players[random.Next(_players.Length)] is { PlayerId: not 0 } other && other != me) return other;
        return null;
    }

    internal long NextChatTag() => Interlocked.Increment(ref _chatTags);

    internal void ChatSent(long tag, long ticks) => _chatSent[tag] = ticks;

    internal long? ChatSentAt(long tag) => _chatSent.TryGetValue(tag, out long t) ? t : null;

    public static async Task<LoadReport> RunAsync(LoadOptions options, CancellationToken cancel = default)
    {
        var run = new LoadRun(options);
        run._players = Enumerable.Range(0, options.Players).Select(i => new VirtualPlayer(run, i)).ToArray();
        Group.Form(run._players, new Random(options.Seed));
        var started = Stopwatch.GetTimestamp();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stop.CancelAfter(options.Duration);
        var playing = run._players.Select(p => Task.Run(() => p.RunAsync(stop.Token))).ToArray();
        var all = Task.WhenAll(playing);
        while (!all.IsCompleted)
        {
            await Task.WhenAny(all, Task.Delay(options.ProgressEvery));
            if (all.IsCompleted) break;
            options.Progress?.Invoke(run.Status(started));
            if (options.StopWhen is { } enough && enough(run.Report(Stopwatch.GetElapsedTime(started)))) stop.Cancel();
        }
        await all;
        return run.Report(Stopwatch.GetElapsedTime(started));
    }

    private string Status(long started)
    {
        int loggedIn = _players.Count(p => p.LoggedIn), dropped = _players.Count(p => p.Dropped);
        int waiting = _players.Sum(p => p.Unanswered().Count());
        return $"{Stopwatch.GetElapsedTime(started).TotalSeconds,5:0}s: {loggedIn}/{_players.Length} in the game, {dropped} dropped, {waiting} requests waiting";
    }

    private LoadReport Report(TimeSpan elapsed)
    {
        var answers = new Dictionary<string, List<long>>();
        var relays = new Dictionary<string, List<long>>();
        var refused = new SortedDictionary<(string, int), int>();
        var unanswered = new SortedDictionary<string, int>();
        var failures = new SortedDictionary<string, int>();
        static void Merge(Dictionary<string, List<long>> into, Dictionary<string, List<long>> from)
        {
            foreach (var (kind, ticks) in from)
            {
                if (!into.TryGetValue(kind, out var list)) into[kind] = list = new List<long>();
                list.AddRange(ticks);
            }
        }
        var scores = relays["dance score"] = new List<long>();
        foreach (var p in _players)
        {
            var tally = p.Tally;
            lock (tally)
            {
                Merge(answers, tally.Answers);
                Merge(relays, tally.Relays);
                foreach (var (key, n) in tally.Refused) refused[key] = refused.GetValueOrDefault(key) + n;
                // The n-th score a receiver heard from a sender is the sender's n-th the server took.
                foreach (var (sender, ordinal, arrived) in tally.ScoreRelays)
                    lock (sender.Tally)
                        if (ordinal <= sender.Tally.ScoresTaken.Count) scores.Add(arrived - sender.Tally.ScoresTaken[ordinal - 1]);
            }
            foreach (var kind in p.Unanswered()) unanswered[kind] = unanswered.GetValueOrDefault(kind) + 1;
            if (p.Failure is { } why) failures[why] = failures.GetValueOrDefault(why) + 1;
        }
        return new LoadReport
        {
            Players = _players.Length,
            LoggedIn = _players.Count(p => p.LoggedIn),
            Dropped = _players.Count(p => p.Dropped),
            Elapsed = elapsed,
            Login = Spread.Of(_players.Where(p => p.LoggedIn).Select(p => p.LoginTicks).ToList()),
            Answers = new SortedDictionary<string, Spread>(answers.ToDictionary(a => a.Key, a => Spread.Of(a.Value))),
            Relays = new SortedDictionary<string, Spread>(relays.ToDictionary(a => a.Key, a => Spread.Of(a.Value))),
            Refused = refused,
            Unanswered = unanswered,
            Failures = failures,
        };
    }
}
