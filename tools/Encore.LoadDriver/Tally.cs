using System.Diagnostics;

namespace Encore.LoadDriver;

/// <summary>
/// What one player measured: latencies by kind (in stopwatch ticks), refusals by kind and error, and the score relays it
/// received (matched to their sends when the run is summed up). Its read loop and its script both write to it, so
/// each write takes its lock, which nobody else contends.
/// </summary>
internal sealed class Tally
{
    public readonly Dictionary<string, List<long>> Answers = new();
    public readonly Dictionary<string, List<long>> Relays = new();
    public readonly Dictionary<(string Kind, int Error), int> Refused = new();

    /// <summary>The send time of each of this player's scores the server took, in the order it took them.</summary>
    public readonly List<long> ScoresTaken = new();

    /// <summary>Score relays from others: the sender, which of its taken scores it was (1-based), and when it arrived.</summary>
    public readonly List<(VirtualPlayer Sender, int Ordinal, long Arrived)> ScoreRelays = new();

    public void Answer(string kind, long ticks)
    {
        lock (this) Add(Answers, kind, ticks);
    }

    public void Relay(string kind, long ticks)
    {
        lock (this) Add(Relays, kind, ticks);
    }

    public void Refuse(string kind, int error)
    {
        lock (this) Refused[(kind, error)] = Refused.GetValueOrDefault((kind, error)) + 1;
    }

    private static void Add(Dictionary<string, List<long>> into, string kind, long ticks)
    {
        if (!into.TryGetValue(kind, out var list)) into[kind] = list = new List<long>();
        list.Add(ticks);
    }
}

/// <summary>A latency distribution: how many, and the median, 99th percentile and largest in milliseconds.</summary>
public sealed record Spread(int Count, double P50, double P99, double Max)
{
    public static Spread Of(List<long> ticks)
    {
        if (ticks.Count == 0) return new Spread(0, 0, 0, 0);
        ticks.Sort();
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        // Nearest rank: the smallest sample with at least p of the samples at or below it.
        double At(double p) => Ms(ticks[Math.Clamp((int)Math.Ceiling(p * ticks.Count) - 1, 0, ticks.Count - 1)]);
        return new Spread(ticks.Count, At(0.50), At(0.99), Ms(ticks[^1]));
    }
}
