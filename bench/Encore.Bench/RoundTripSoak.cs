using System.Diagnostics;
using System.Globalization;
using Encore.Testing;

namespace Encore.Bench;

/// <summary>
/// The round-trip soak: the window scene that goes home → hall → own room → dance → room list → home again and again
/// (tests/Encore.WindowScenes `roundtrips`), run for a number of minutes, its process's memory read once a minute:
/// resident set, its anonymous part (native and managed allocations), its file-backed part, and the managed heap the
/// scene prints after each trip. Prints one line a minute and, at the end, the figures at the start (the first trip),
/// after 10 minutes and at the end. Needs a display and a build of the window scenes (Release preferred):
/// <c>dotnet build -c Release tests/Encore.WindowScenes &amp;&amp; xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench -- --soak 30</c>.
/// </summary>
internal static class RoundTripSoak
{
    public const string Argument = "--soak";

    private readonly record struct Sample(double Minutes, int Trips, double RssMiB, double AnonMiB, double FileMiB, double HeapMiB);

    public static int Run(int minutes)
    {
        var dll = SceneDll();
        var output = Directory.CreateTempSubdirectory("encore-soak").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "roundtrips", output, "100000" }) psi.ArgumentList.Add(a);
        using var p = new Process { StartInfo = psi };
        int trips = 0;
        double heap = 0;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith("trip ", StringComparison.Ordinal)) return;
            Interlocked.Increment(ref trips);
            int at = line.IndexOf("heap ", StringComparison.Ordinal);
            if (at >= 0 && double.TryParse(line[(at + 5)..].Split(' ')[0], CultureInfo.InvariantCulture, out double h)) Volatile.Write(ref heap, h);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        try
        {
            // The first figure once the first trip is done: the screens have all been shown once.
            while (Volatile.Read(ref trips) == 0 && !p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(5)) Thread.Sleep(500);
            if (p.HasExited || Volatile.Read(ref trips) == 0) { Console.Error.WriteLine("the round trips did not start"); return 1; }
            var start = clock.Elapsed;
            for (int minute = 0; minute <= minutes; minute++)
            {
                while (clock.Elapsed - start < TimeSpan.FromMinutes(minute) && !p.HasExited) Thread.Sleep(250);
                if (p.HasExited) { Console.Error.WriteLine($"the round trips ended at minute {minute}"); return 1; }
                var s = Read(p.Id, minute, Volatile.Read(ref trips), Volatile.Read(ref heap));
                samples.Add(s);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"minute {s.Minutes,3:F0}: trips {s.Trips,4}, resident {s.RssMiB:F1} MiB (anonymous {s.AnonMiB:F1}, files {s.FileMiB:F1}), managed heap {s.HeapMiB:F1} MiB"));
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            try { Directory.Delete(output, true); } catch (IOException) { }
        }
        var first = samples[0];
        var ten = samples[Math.Min(10, samples.Count - 1)];
        var last = samples[^1];
        double perMinute = samples.Count > 11 ? (last.AnonMiB - ten.AnonMiB) / (last.Minutes - ten.Minutes) : (last.AnonMiB - first.AnonMiB) / Math.Max(1, last.Minutes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: resident {first.RssMiB:F1} / {ten.RssMiB:F1} / {last.RssMiB:F1} MiB at start / 10 min / {last.Minutes:F0} min; anonymous {first.AnonMiB:F1} / {ten.AnonMiB:F1} / {last.AnonMiB:F1}; managed heap {first.HeapMiB:F1} / {ten.HeapMiB:F1} / {last.HeapMiB:F1}; anonymous growth after the first 10 minutes {perMinute:F2} MiB a minute over {last.Trips} trips"));
        return 0;
    }

    private static Sample Read(int pid, double minute, int trips, double heap)
    {
        double rss = 0, anon = 0, file = 0;
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
        {
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = KiB(l) / 1024.0;
            else if (l.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = KiB(l) / 1024.0;
            else if (l.StartsWith("RssFile:", StringComparison.Ordinal)) file = KiB(l) / 1024.0;
        }
        return new Sample(minute, trips, rss, anon, file, heap);
    }

    private static double KiB(string line) => double.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    private static string SceneDll()
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(AppProcess.RepositoryRoot(), "tests", "Encore.WindowScenes", "bin", config, "net10.0", "Encore.WindowScenes.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("build the window scenes first: dotnet build -c Release tests/Encore.WindowScenes");
    }
}
