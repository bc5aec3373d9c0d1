using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;

namespace Encore.Bench;

/// <summary>
/// The input latency of the window, end to end: the game's window runs idle frames at 60 a second while another
/// process sends it key presses through the X server's test extension at random moments, noting the monotonic clock
/// as it sends each; the window stamps each press as it sees it. Prints the time from sending to the stamp, median
/// and 99th percentile, beside the frame time, and whether the window's callbacks were reached. Run under a
/// display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench --
/// --input-latency [PRESSES]</c>.
/// </summary>
internal static class InputLatency
{
    public const string Argument = "--input-latency";
    public const string SenderArgument = "--xtest-sender";

    public static int Run(int presses)
    {
        if (!RaylibBackend.DisplayAvailable()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 1; }
        var backend = new RaylibBackend("Encore input latency", 1280, 720);
        using var runtime = new Runtime(backend, new RuntimeOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("encore-latency-").FullName,
            LogToFile = false,
            LogToConsole = false,
        });
        runtime.AdoptThread();
        runtime.TargetFrameRate = 60;
        for (int i = 0; i < 30; i++) runtime.Step();
        Console.WriteLine($"window callbacks reached: {(RaylibBackend.InputCallbacksReached ? "yes" : "no (compared poll by poll)")}");

        // The sender is this bench again, started as a process of its own (through the host when run as a dll).
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(InputLatency).Assembly.Location);
        start.ArgumentList.Add(SenderArgument);
        start.ArgumentList.Add(presses.ToString(CultureInfo.InvariantCulture));
        var sender = Process.Start(start)!;
        var sent = new List<double>();
        var readLines = Task.Run(() =>
        {
            string? line;
            while ((line = sender.StandardOutput.ReadLine()) is not null)
                if (double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) lock (sent) sent.Add(t);
        });
        var stamps = new List<double>();
        var frames = new List<double>();
        var watch = Stopwatch.StartNew();
        while (!readLines.IsCompleted || stamps.Count < Count(sent))
        {
            runtime.Step();
            frames.Add(runtime.Clock.UnscaledDeltaTime * 1000.0);
            foreach (var e in runtime.Input.Events)
                if (e.Kind == InputEventKind.KeyDown && e.Code == (int)KeyCode.A) stamps.Add(e.Time);
            if (watch.Elapsed > TimeSpan.FromSeconds(30 + presses * 0.2)) break;
        }
        sender.WaitForExit();
        int n = Math.Min(stamps.Count, Count(sent));
        if (n == 0) { Console.Error.WriteLine("no press reached the window"); return 1; }
        var latency = Enumerable.Range(0, n).Select(i => (stamps[i] - sent[i]) * 1000.0).OrderBy(x => x).ToArray();
        frames.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{n} of {Count(sent)} presses: from sending to the stamp median {Percentile(latency, 0.5):0.00} ms, p99 {Percentile(latency, 0.99):0.00} ms, worst {latency[^1]:0.00} ms; frame time median {Percentile(frames.ToArray(), 0.5):0.00} ms, p99 {Percentile(frames.ToArray(), 0.99):0.00} ms"));
        return 0;
    }

    private static int Count(List<double> list) { lock (list) return list.Count; }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    // ---- the sending process ----

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>Sends <paramref name="presses"/> presses of A at random moments, printing the monotonic clock at each.</summary>
    public static int Send(int presses)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) { Console.Error.WriteLine("cannot open the display"); return 1; }
        // With no window manager the keyboard follows the pointer: put it over the window.
        XTestFakeMotionEvent(display, -1, 640, 360, 0);
        XSync(display, 0);
        Thread.Sleep(300);
        byte a = XKeysymToKeycode(display, 0x61);
        var random = new Random(39);
        for (int i = 0; i < presses; i++)
        {
            Thread.Sleep(random.Next(20, 90));
            // Spin to a random moment within the millisecond too, so presses fall anywhere in the frame.
            var until = Stopwatch.GetTimestamp() + random.Next(0, (int)(Stopwatch.Frequency / 1000));
            while (Stopwatch.GetTimestamp() < until) { }
            double t = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            XTestFakeKeyEvent(display, a, 1, 0);
            XFlush(display);
            Console.WriteLine(t.ToString("R", CultureInfo.InvariantCulture));
            Thread.Sleep(random.Next(5, 25));
            XTestFakeKeyEvent(display, a, 0, 0);
            XFlush(display);
        }
        XSync(display, 0);
        XCloseDisplay(display);
        return 0;
    }
}
