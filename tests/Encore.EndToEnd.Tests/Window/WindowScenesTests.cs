using System.Text.RegularExpressions;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>
/// Every window scene of tests/Encore.WindowScenes, run to its end: it exits 0, every node it says a shot shows is
/// there to be seen, and no shot repeats the picture of the shot before it (a scene that silently shoots the wrong
/// screen, or shoots before its screen has changed, leaves two pictures alike).
/// </summary>
public sealed partial class WindowScenesTests
{
    // A scene's own arguments where its defaults take longer than a check needs.
    private static readonly Dictionary<string, string[]> Arguments = new() { ["roundtrips"] = ["2"] };

    // The scenes that take longest start first, so the run does not end on one of them going on alone.
    private static readonly string[] Longest = ["newplayer", "story", "roomdance", "roundtrips", "fruitmerge", "guide", "casual", "dolls", "pieces", "profile", "login"];

    /// <summary>The scenes the program lists in its usage line, so a scene added there is run here too.</summary>
    private static IReadOnlyList<string> Scenes()
    {
        var (_, output) = Start([]);
        var usage = UsageLine().Match(output);
        Assert.True(usage.Success, "no usage line:\n" + output);
        return usage.Groups[1].Value.Split('|');
    }

    [Fact]
    public async Task EveryWindowSceneRunsToItsEndAndEachShotShowsSomethingNew()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var scenes = Scenes();
        Assert.Contains("bag", scenes);
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        var took = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each scene draws on a display of its own, so as many run at once as half the cores keep busy.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        var order = scenes.OrderBy(s => Array.IndexOf(Longest, s) is var i and >= 0 ? i : Longest.Length).ToList();
        await Parallel.ForEachAsync(order, options, async (scene, _) =>
        {
            await Task.Yield();
            var dir = Directory.CreateTempSubdirectory("encore-scene-" + scene).FullName;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                foreach (var fault in Check(scene, dir)) faults.Add($"{scene}: {fault}");
            }
            finally { Directory.Delete(dir, true); }
            took.Add($"{clock.Elapsed.TotalSeconds,6:0.0} s {scene}");
        });
        TestContext.Current.TestOutputHelper?.WriteLine(string.Join("\n", took.OrderDescending()));
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order()));
    }

    private static IEnumerable<string> Check(string scene, string dir)
    {
        var (code, output) = Start([scene, dir, .. Arguments.GetValueOrDefault(scene, [])]);
        if (code != 0)
        {
            yield return $"exit code {code}; last lines:\n    " + string.Join("\n    ", output.Split('\n').TakeLast(12));
            yield break;
        }
        foreach (var line in output.Split('\n').Where(static l => l.StartsWith("missing ", StringComparison.Ordinal)))
            yield return "the shot does not show " + line["missing ".Length..].Trim();

        // The shots in the order the scene took them: its "shot FILE" lines, else the files' write times.
        var named = output.Split('\n').Where(static l => l.StartsWith("shot ", StringComparison.Ordinal))
            .Select(l => Path.Combine(dir, l[5..].Trim())).Where(File.Exists).ToList();
        var shots = named.Count > 0 ? named : Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories).OrderBy(File.GetLastWriteTimeUtc).ToList();
        for (int i = 1; i < shots.Count; i++)
        {
            double changed = ChangedShare(PngImage.Load(shots[i - 1]), PngImage.Load(shots[i]));
            if (changed < 0.002)
                yield return $"{Path.GetFileName(shots[i])} shows what {Path.GetFileName(shots[i - 1])} showed ({changed:P2} of its pixels differ)";
        }
    }

    /// <summary>The share of pixels that differ visibly between two shots (all of them when the sizes differ).</summary>
    private static double ChangedShare(PngImage a, PngImage b)
    {
        if ((a.Width, a.Height) != (b.Width, b.Height)) return 1;
        long changed = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var (p, q) = (a[x, y], b[x, y]);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) changed++;
        }
        return (double)changed / ((long)a.Width * a.Height);
    }

    /// <summary>Runs the scenes' program; a scene that stops making progress is a fault of that scene, not the end of the check.</summary>
    private static (int Code, string Output) Start(string[] args)
    {
        try
        {
            var run = args.Length == 0 ? ProgramRun.Run(WindowScene.Dll(), WindowScene.StepAllowance, window: false) : WindowScene.Start(args[0], args[1..]);
            return (run.ExitCode, run.Output + run.Error);
        }
        catch (TimeoutException stuck) { return (-1, stuck.Message); }
    }

    [GeneratedRegex(@"Usage: Encore\.WindowScenes ([a-z|]+) <output folder>")]
    private static partial Regex UsageLine();
}
