using System.Diagnostics;
using System.Text;

namespace Encore.Testing;

/// <summary>
/// Runs a built program (<c>dotnet dll args</c>) to its end, bounded by its progress rather than by its length: it
/// fails when it has printed nothing for a stated time stretched by <see cref="TestRuntime.LoadAllowance"/>, so a
/// program that goes on making progress on a slow machine runs as long as it needs, and one that is stuck ends soon.
/// A window program gets an X display of its own (<see cref="OwnDisplay"/>), so window programs run side by side
/// without sharing one server.
/// </summary>
public static class ProgramRun
{
    /// <summary>The start of a line a program prints only to show it has made progress (a window scene's step); such
    /// lines keep the run going but are left out of what the run returns.</summary>
    public const string ProgressMark = "progress: ";

    /// <summary>Runs <paramref name="dll"/>; it fails once nothing has been printed for <paramref name="stall"/> times the allowance.</summary>
    public static AppProcess.Result Run(string dll, TimeSpan stall, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var display = window ? OwnDisplay.Start() : null;
        if (display is not null) psi.Environment["DISPLAY"] = display.Name;

        var output = new StringBuilder();
        var error = new StringBuilder();
        var gate = new object();
        var progress = new Queue<string>();
        long lastLine = Stopwatch.GetTimestamp();
        void Seen(StringBuilder into, string? line)
        {
            if (line is null) return;
            lock (gate)
            {
                lastLine = Stopwatch.GetTimestamp();
                if (!line.StartsWith(ProgressMark, StringComparison.Ordinal)) into.Append(line).Append('\n');
                else
                {
                    progress.Enqueue(line[ProgressMark.Length..]);
                    if (progress.Count > 5) progress.Dequeue();
                }
            }
        }

        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Seen(output, e.Data);
        p.ErrorDataReceived += (_, e) => Seen(error, e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var bound = stall * TestRuntime.LoadAllowance;
        while (!p.WaitForExit(TimeSpan.FromMilliseconds(250)))
        {
            TimeSpan quiet;
            lock (gate) quiet = Stopwatch.GetElapsedTime(lastLine);
            if (quiet <= bound) continue;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            string last;
            lock (gate) last = string.Join("\n  ", progress);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} made no progress for {bound} (nothing printed); "
                + $"its last steps:\n  {last}\nits output:\n{output}{error}");
        }
        p.WaitForExit();   // the last lines read
        lock (gate) return new AppProcess.Result(p.ExitCode, output.ToString(), error.ToString());
    }
}
