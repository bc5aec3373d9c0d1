using System.Diagnostics;
using System.Globalization;
using System.Text;
using Encore.Engine;

namespace Encore.App;

/// <summary>
/// What the main thread spends on each step of the start until the login screen shows: the steps before the first
/// frame (each one's own time, a wait for a worker included) and every frame up to the login screen. Written to the
/// log at Info once, when the login screen has opened, as two lines: the steps, and the frames.
/// </summary>
internal sealed class StartupSteps
{
    private const double MiB = 1024 * 1024;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(string Step, double Ms)> _steps = new();
    private readonly List<double> _frames = new();
    private double _last;
    private bool _written;

    /// <summary>Ends the step that ran since the last mark (or since launch), under <paramref name="step"/>.</summary>
    public void Mark(string step)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        _steps.Add((step, now - _last));
        _last = now;
    }

    /// <summary>Ends a frame before the login screen; its time runs from the last mark.</summary>
    public void Frame()
    {
        if (_written) return;
        double now = _clock.Elapsed.TotalMilliseconds;
        _frames.Add(now - _last);
        _last = now;
    }

    /// <summary>Writes the two lines once; later calls do nothing.</summary>
    public void Write(Logger log)
    {
        if (_written) return;
        _written = true;
        // The process's own start (the runtime's load and the JIT of Main) comes before this object; asked for only
        // now, as reading the process's start time costs milliseconds the start would otherwise pay.
        double sinceLaunch = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double launchMs = sinceLaunch - _clock.Elapsed.TotalMilliseconds;
        var line = new StringBuilder(256);
        line.Append(CultureInfo.InvariantCulture, $"start-up steps (main thread, ms): launch to Main {launchMs:F0}");
        foreach (var (step, ms) in _steps) line.Append(CultureInfo.InvariantCulture, $", {step} {ms:F0}");
        log.Info(line.ToString());
        line.Clear().Append("start-up frames to the login screen (ms):");
        foreach (double ms in _frames) line.Append(CultureInfo.InvariantCulture, $" {ms:F0}");
        line.Append(CultureInfo.InvariantCulture, $"; login screen at {sinceLaunch:F0} ms from launch");
        // The managed side of the peak: what was allocated, what the heap holds committed, and the collections run.
        var gc = GC.GetGCMemoryInfo();
        line.Append(CultureInfo.InvariantCulture,
            $"; managed: {GC.GetTotalAllocatedBytes() / MiB:F0} MiB allocated, {gc.TotalCommittedBytes / MiB:F0} MiB committed, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        log.Info(line.ToString());
    }
}
