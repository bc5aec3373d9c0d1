using System.Collections.Concurrent;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;

namespace Encore.Testing;

/// <summary>
/// A headless runtime for tests: its own temporary data folder, frames of a fixed length, and every log
/// entry recorded. Disposing shuts the runtime down and deletes the folder.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly ConcurrentQueue<LogEntry> _log = new();

    public TestRuntime(string? dataDir = null, float frameDelta = 1f / 60f, int width = 1280, int height = 720, bool editor = true, string? packagedDir = null,
        IAudioDevice? audio = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("encore-test-").FullName;
        Backend = new HeadlessBackend(width, height) { FrameDelta = frameDelta };
        Runtime = new Runtime(audio is null ? Backend : new HeadlessWithSound(Backend, audio), new RuntimeOptions
        {
            PersistentDataPath = DataDir,
            PackagedDataPath = packagedDir,
            LogToConsole = false,
            LogToFile = false,
            LogLevel = LogLevel.Debug,
            IsEditor = editor,
            LogObserver = _log.Enqueue,
        });
    }

    /// <summary>
    /// How many times longer than asked a wall-clock wait may run. A bound is chosen for an idle machine; CI runs the
    /// suite beside other work, with up to four times its cores busy, and a wait for a state costs nothing extra when
    /// the state comes early, so every wall-clock bound here is stretched by this much.
    /// </summary>
    public const int LoadAllowance = 4;

    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }

    public IReadOnlyCollection<LogEntry> Log => _log;

    public IEnumerable<string> Errors => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void ClearLog() => _log.Clear();

    /// <summary>
    /// Starts asynchronous game code as the main thread would, so its awaits resume in the frames this runtime
    /// steps (started from the test's own context they would resume there, which a test stepping frames
    /// synchronously never lets run).
    /// </summary>
    public T OnMain<T>(Func<T> start)
    {
        Runtime.MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try { return start(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <inheritdoc cref="OnMain{T}(Func{T})"/>
    public void OnMain(Action start) => OnMain(() => { start(); return 0; });

    /// <summary>Runs the work posted to the main thread so far, as a window does while it idles out a frame: what
    /// finishes there goes on before the next frame.</summary>
    public int RunPosted()
    {
        Runtime.MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try { return Runtime.Context.RunPosted(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames");
    }

    /// <summary>Steps frames, yielding to other threads between them, until <paramref name="condition"/> holds;
    /// fails the test after <paramref name="timeout"/> (for work on worker threads, where a frame count is no bound).</summary>
    public void StepUntil(Func<bool> condition, TimeSpan timeout, string? what = null)
    {
        Runtime.MakeCurrent();
        var deadline = DateTime.UtcNow + timeout * LoadAllowance;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what ?? "condition"} did not hold within {timeout * LoadAllowance}{LastTrouble()}");
            Runtime.Step();
            Thread.Yield();
        }
    }

    /// <summary>Steps frames, letting other threads work between them, until <paramref name="condition"/> holds or <paramref name="timeout"/> passes.</summary>
    public async Task StepUntilAsync(Func<bool> condition, TimeSpan timeout, string? what = null)
    {
        var deadline = DateTime.UtcNow + timeout * LoadAllowance;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what ?? "condition"} did not hold within {timeout * LoadAllowance}{LastTrouble()}");
            Step();
            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Starts <paramref name="start"/> on the main thread and steps frames until it is done, failing after
    /// <paramref name="timeout"/>. Game code begun from the test's own thread would go on after its first load on a
    /// pool thread, beside the frames this steps, and race them over the loader's state; begun here its awaits resume
    /// in the frames.
    /// </summary>
    public async Task<TResult> RunOnMain<TResult>(Func<Task<TResult>> start, TimeSpan timeout)
    {
        var task = OnMain(start);
        await StepUntilAsync(() => task.IsCompleted, timeout);
        return await task;
    }

    /// <inheritdoc cref="RunOnMain{TResult}(Func{Task{TResult}}, TimeSpan)"/>
    public async Task RunOnMain(Func<Task> start, TimeSpan timeout)
    {
        var task = OnMain(start);
        await StepUntilAsync(() => task.IsCompleted, timeout);
        await task;
    }

    // The last warnings and errors the runtime logged (at most 12 different ones), so a wait that times out says what went wrong on the way.
    private string LastTrouble()
    {
        // Distinct, so a message the runtime repeats each minute does not hide the one that mattered.
        var trouble = _log.Where(e => e.Level >= LogLevel.Warning).Select(e => $"\n  {e.Level}: {e.Message}").Reverse().Distinct().Take(12).Reverse();
        return string.Concat(trouble) is { Length: > 0 } text ? "; last logged:" + text : "";
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
