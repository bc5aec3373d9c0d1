using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Encore.Testing;

namespace Encore.Bench;

/// <summary>
/// Start-up of the built game (Release) to the frame that first shows the login screen, on a data folder a first run
/// has filled (a player's ordinary start: no copy, the update check against the built-in resource server), beside a
/// bare Raylib window opening and drawing one frame with the same font; and the same without the launcher (the
/// developer's road). Each start is a process of its own; the time
/// runs from launching it to the line that says the screen is shown, and each case prints the processes' peak
/// memory (VmHWM) at that moment. The player's road includes the launcher's own designed waits (<see cref="DesignedWaits"/>:
/// 200 ms after the record arrives and the one-second hold before "Start"); its case also prints its mean time with
/// them subtracted; a third case starts the player's road after a run that was killed once the login screen had
/// settled (its list of compiled methods is the one that run kept); a fourth starts on an empty data folder each time,
/// so the launcher's first-run copy of the shipped bundles is in it. Targets: the time without the designed waits within
/// 1.5x, peak memory within 1.3x. Needs a display and a Release
/// build of the app:
/// <c>dotnet build -c Release src/Encore.App &amp;&amp; xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench -- --filter '*Startup*'</c>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class BenchmarkStartup
{
    private const string LoginShown = "screen opened: UserLogin";
    private const string StartKept = "the start's compiled methods are kept";

    /// <summary>The launcher's designed waits: 200 ms after the record, 1 s before "Start".</summary>
    private static readonly TimeSpan DesignedWaits = TimeSpan.FromMilliseconds(1200);

    private readonly List<double> _peaks = new();
    private readonly List<double> _seconds = new();
    private bool _launcherRoad;
    private string _dataDir = null!;
    private string _crashedDir = null!;
    private string _appDll = null!;

    [GlobalSetup]
    public void SetUp()
    {
        if (!AppProcess.DisplayAvailable) throw new InvalidOperationException("the start-up bench needs a display: run it under xvfb-run");
        _appDll = Path.Combine(AppProcess.RepositoryRoot(), "src", "Encore.App", "bin", "Release", "net10.0", "Encore.App.dll");
        if (!File.Exists(_appDll)) throw new FileNotFoundException("build the app first: dotnet build -c Release src/Encore.App", _appDll);
        _dataDir = Directory.CreateTempSubdirectory("encore-bench-startup").FullName;
        // The first run copies the shipped bundles. Then an ordinary start on each road ends as a player's would, so
        // the runtime keeps the list of methods it compiled there, which a later start on that road compiles ahead on
        // spare cores.
        string[] player = ["--data", _dataDir, "--until-screen", "UserLogin"];
        RunToItsEnd(player);
        RunToItsEnd(player);
        RunToItsEnd(["--editor", .. player]);
        // A player whose last run was killed once the login screen had settled: the first run's list is thrown away,
        // so what the next start has is what the killed run kept.
        _crashedDir = Directory.CreateTempSubdirectory("encore-bench-crashed").FullName;
        RunToItsEnd(["--data", _crashedDir, "--until-screen", "UserLogin"]);
        foreach (var list in Directory.EnumerateFiles(_crashedDir, "*.jitprofile", SearchOption.AllDirectories)) File.Delete(list);
        Launch("dotnet", [_appDll, "--data", _crashedDir], StartKept);
        if (!Directory.EnumerateFiles(_crashedDir, "*.jitprofile", SearchOption.AllDirectories).Any())
            throw new InvalidOperationException("the killed run kept no list of compiled methods");
    }

    private void RunToItsEnd(string[] args)
    {
        var end = AppProcess.RunDll(_appDll, TimeSpan.FromMinutes(1), args);
        if (end.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} ended with {end.ExitCode}: {end.Error}");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_peaks.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// peak memory: {_peaks.Average():F0} MiB mean, {_peaks.Min():F0}-{_peaks.Max():F0} MiB over {_peaks.Count} starts"));
        // From the launch to the awaited line, without ending the process, which the case's own time includes: the
        // figures to set side by side.
        if (_launcherRoad && _seconds.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// to the login screen: {_seconds.Average():F2} s mean over {_seconds.Count} starts; without the launcher's designed {DesignedWaits.TotalSeconds:F1} s of waits: {_seconds.Average() - DesignedWaits.TotalSeconds:F2} s"));
        else if (_seconds.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// to the awaited frame: {_seconds.Average():F3} s mean over {_seconds.Count} starts"));
        foreach (var dir in new[] { _dataDir, _crashedDir, _freshDir })
        {
            if (dir is null) continue;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibWindowFirstFrame()
    {
        _peaks.Add(Launch("dotnet", [BenchDll(), BareRaylibWindow.Argument, FontFile()], BareRaylibWindow.FirstFrame, out double seconds));
        _seconds.Add(seconds);
    }

    [Benchmark]
    public void GameToTheLoginScreen()
    {
        _launcherRoad = true;
        _peaks.Add(Launch("dotnet", [_appDll, "--data", _dataDir], LoginShown, out double seconds));
        _seconds.Add(seconds);
    }

    private string? _freshDir;

    [IterationSetup(Target = nameof(GameToTheLoginScreenOnAFreshDataFolder))]
    public void FreshDataFolder()
    {
        if (_freshDir is not null) try { Directory.Delete(_freshDir, true); } catch (IOException) { }
        _freshDir = Directory.CreateTempSubdirectory("encore-bench-fresh").FullName;
    }

    /// <summary>A player's very first start: an empty data folder, so the launcher copies the shipped bundles first
    /// and no list of compiled methods from an earlier start helps.</summary>
    [Benchmark]
    public void GameToTheLoginScreenOnAFreshDataFolder()
    {
        _launcherRoad = true;
        _peaks.Add(Launch("dotnet", [_appDll, "--data", _freshDir!], LoginShown, out double seconds));
        _seconds.Add(seconds);
    }

    /// <summary>The player's road on a data folder whose last run was killed after the login screen had settled.</summary>
    [Benchmark]
    public void GameToTheLoginScreenAfterACrash()
    {
        _launcherRoad = true;
        _peaks.Add(Launch("dotnet", [_appDll, "--data", _crashedDir], LoginShown, out double seconds));
        _seconds.Add(seconds);
    }

    /// <summary>The developer's road: the bundles read where the packer wrote them, so no launcher (whose update
    /// check and one-second hold before "Start" are part of the player's road).</summary>
    [Benchmark]
    public void GameToTheLoginScreenWithoutTheLauncher()
    {
        _peaks.Add(Launch("dotnet", [_appDll, "--editor", "--data", _dataDir], LoginShown, out double seconds));
        _seconds.Add(seconds);
    }

    // The bench's own build, not the copy BenchmarkDotNet runs from: that one cannot be started by itself.
    private static string BenchDll() => Path.Combine(AppProcess.RepositoryRoot(), "bench", "Encore.Bench", "bin", "Release", "net10.0", "Encore.Bench.dll");

    private static string FontFile() => Path.Combine(AppContext.BaseDirectory, "Fonts", Engine.Ui.Fonts.Font.DefaultFileName);

    /// <summary>Starts the process, waits for the line, reads its peak memory in MiB and ends it.</summary>
    private static double Launch(string file, string[] args, string line) => Launch(file, args, line, out _);

    /// <summary>As above; <paramref name="seconds"/> runs from the launch to the line.</summary>
    private static double Launch(string file, string[] args, string line, out double seconds)
    {
        var clock = Stopwatch.StartNew();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var seen = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains(line, StringComparison.Ordinal) == true) seen.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!seen.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException($"{string.Join(' ', args)}: \"{line}\" did not come within a minute");
            seconds = clock.Elapsed.TotalSeconds;
            return PeakMiB(p.Id);
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    private static double PeakMiB(int pid)
    {
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(l["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
