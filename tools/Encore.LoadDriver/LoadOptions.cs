namespace Encore.LoadDriver;

/// <summary>How a load run plays: where the server is, how many players, for how long, and the pace of the mix.</summary>
public sealed record LoadOptions
{
    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; }

    /// <summary>Players logged in at once at the start.</summary>
    public int Players { get; init; } = 50;

    /// <summary>From the first connect to the moment every player leaves; the join burst is part of it.</summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(160);

    /// <summary>The client's heartbeat: one every interval from the game's start.</summary>
    public TimeSpan Heartbeat { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A player's pause between two side actions (chat, shop, bag, avatar, friends), drawn evenly between these.</summary>
    public TimeSpan ThinkMin { get; init; } = TimeSpan.FromSeconds(3);

    public TimeSpan ThinkMax { get; init; } = TimeSpan.FromSeconds(9);

    /// <summary>How long a member looks at the results, and a dancer waits before it is ready again, drawn up to this.</summary>
    public TimeSpan RoomPause { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The songs a host picks from; the game's own maps when none are given.</summary>
    public IReadOnlyList<Song>? Songs { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Makes the run's account and player names its own, so a server that kept an earlier run's world takes new players.</summary>
    public string Tag { get; init; } = Convert.ToString(Random.Shared.NextInt64(36L * 36 * 36 * 36), 16);

    /// <summary>A line of progress now and then (every <see cref="ProgressEvery"/>); none when null.</summary>
    public Action<string>? Progress { get; init; }

    public TimeSpan ProgressEvery { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Ends the run before its time once what has been measured so far (looked at every <see cref="ProgressEvery"/>) is enough.</summary>
    public Func<LoadReport, bool>? StopWhen { get; init; }
}
