using System.Collections;
using System.Diagnostics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Loop;

/// <summary>The idle end of a window's frame: posted work runs as it arrives until the deadline, nothing else early.</summary>
public class IdleWaitTests
{
    private static long In(int milliseconds) => Stopwatch.GetTimestamp() + Stopwatch.Frequency * milliseconds / 1000;

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadAndTheWaitEndsAtTheDeadline()
    {
        using var t = new TestRuntime();
        t.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var poster = new Thread(() => t.Runtime.Context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        long deadline = In(1000);
        poster.Start();
        int ran = t.Runtime.Context.RunPostedUntil(deadline);
        Assert.True(Stopwatch.GetTimestamp() >= deadline);
        poster.Join();
        Assert.Equal(1, ran);
        Assert.Equal(mainThread, ranOn);
    }

    public class Waiter : Behaviour
    {
        public readonly List<string> Seen = new();
        public void Invoked() => Seen.Add($"invoke {Runtime.Clock.FrameCount}");

        public IEnumerator Routine()
        {
            yield return null;
            Seen.Add($"coroutine {Runtime.Clock.FrameCount}");
        }
    }

    [Fact]
    public void NextFrameWorkDelaysInvokesAndCoroutinesKeepTheirFrame()
    {
        using var t = new TestRuntime();
        var w = Node.Create("Waiter").AddComponent<Waiter>();
        t.Step();
        var rt = t.Runtime;
        w.RunAsync(async () => { await rt.NextFrame(); w.Seen.Add($"next frame {rt.Clock.FrameCount}"); });
        w.RunAsync(async () => { await rt.Delay(0); w.Seen.Add($"delay {rt.Clock.FrameCount}"); });
        w.Invoke(nameof(Waiter.Invoked), 0f);
        w.StartCoroutine(w.Routine());
        rt.Context.RunPostedUntil(In(30));
        Assert.Empty(w.Seen);
        t.Step();
        Assert.Equal(["coroutine 2", "delay 2", "invoke 2", "next frame 2"], w.Seen.Order());
    }

    /// <summary>
    /// A frame's pass runs all the work deferred to that frame however long it takes, with every core kept busy beside
    /// it and the first item alone outlasting the pass's time bound (as a main thread held up by a loaded machine
    /// does): a zero delay and a next-frame await still land in the next frame.
    /// </summary>
    [Fact]
    public void WorkDeferredToTheNextFrameRunsThereWhenThePassOutlastsItsTimeBound()
    {
        using var t = new TestRuntime();
        var w = Node.Create("Waiter").AddComponent<Waiter>();
        t.Step();
        var rt = t.Runtime;
        using var stop = new ManualResetEventSlim();
        var busy = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() => { while (!stop.IsSet) { } }) { IsBackground = true }).ToList();
        busy.ForEach(static b => b.Start());
        try
        {
            w.RunAsync(async () =>
            {
                await rt.NextFrame();
                w.Seen.Add($"slow {rt.Clock.FrameCount}");
                long until = In(3 * MainThreadContext.PassMilliseconds);
                while (Stopwatch.GetTimestamp() < until) { }
            });
            w.RunAsync(async () => { await rt.Delay(0); w.Seen.Add($"delay {rt.Clock.FrameCount}"); });
            w.RunAsync(async () => { await rt.NextFrame(); w.Seen.Add($"next frame {rt.Clock.FrameCount}"); });
            t.Step();
            Assert.Equal(["delay 2", "next frame 2", "slow 2"], w.Seen.Order());
        }
        finally
        {
            stop.Set();
            busy.ForEach(static b => b.Join());
        }
    }

    /// <summary>A yield the main thread makes while a drain runs waits for the next frame, whichever drain it is (the
    /// frame's pass, the idle end's look or its wait), so a loop of yields turns once a frame; a chain of other posts
    /// runs on in the idle end, but no further than the frame's count, and goes on in the next frame.</summary>
    [Fact]
    public void AYieldTurnsOnceAFrameWhicheverDrainRunsItAndAChainOfPostsStopsAtTheFramesCount()
    {
        using var t = new TestRuntime();
        var w = Node.Create("Waiter").AddComponent<Waiter>();
        t.Step();
        var context = t.Runtime.Context;
        int runs = 0;
        bool stop = false;
        void Again(object? _) { runs++; if (!stop) context.Post(Again, null); }
        context.Post(Again, null);
        // A busy machine may take a short wait from the test; the frame's count ends the chain however long it runs.
        for (int i = 0; i < 400 && runs < MainThreadContext.MaxPerPass; i++) context.RunPostedUntil(In(20));
        Assert.Equal(MainThreadContext.MaxPerPass, runs);
        context.RunPosted();
        Assert.Equal(MainThreadContext.MaxPerPass, runs);
        t.Step();
        Assert.Equal(MainThreadContext.MaxPerPass + 1, runs);
        stop = true;
        context.RunPostedUntil(In(5));

        var turns = new List<int>();
        int startedAt = -1, endedAt = -1;
        w.RunAsync(async () =>
        {
            startedAt = t.Runtime.Clock.FrameCount;
            for (int i = 0; i < 5; i++)
            {
                await Task.Yield();
                turns.Add(t.Runtime.Clock.FrameCount);
            }
            endedAt = t.Runtime.Clock.FrameCount;
        });
        // As a window runs its frames: each followed by its idle end.
        for (int frame = 0; frame < 8; frame++)
        {
            t.Step();
            context.RunPosted();
            context.RunPostedUntil(In(2));
        }
        Assert.Equal(5, endedAt - startedAt);
        Assert.Equal(Enumerable.Range(startedAt + 1, 5), turns);
    }

    /// <summary>A frame's pass stops once it has run its time (at least one item each pass), and what it leaves runs
    /// in the next frames in the order it was posted.</summary>
    [Fact]
    public void TheFramesPassStopsAtItsTimeAndTheRestRunsInOrderInLaterFrames()
    {
        using var t = new TestRuntime();
        t.Step();
        var ran = new List<int>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                int n = i;
                t.Runtime.Context.Post(_ => { ran.Add(n); Thread.Sleep(1); }, null);
            }
        });
        poster.Start();
        poster.Join();
        t.Step();
        Assert.InRange(ran.Count, 1, 99);
        t.StepUntil(() => ran.Count == 100, 200, "the rest of the posted work");
        Assert.Equal(Enumerable.Range(0, 100), ran);
    }

    /// <summary>Work that keeps arriving from another thread runs in the idle end up to the frame's count and no more,
    /// however many looks the idle end takes; the next frame runs the rest.</summary>
    [Fact]
    public void AFloodFromAnotherThreadRunsUpToTheFramesCountInTheIdleEnd()
    {
        using var t = new TestRuntime();
        t.Step();
        var context = t.Runtime.Context;
        int ran = 0;
        using var stop = new ManualResetEventSlim();
        var flood = new Thread(() =>
        {
            while (!stop.IsSet)
            {
                for (int i = 0; i < 1000; i++) context.Post(_ => ran++, null);
                Thread.Sleep(1);
            }
        });
        flood.Start();
        try
        {
            int idle = 0;
            for (int i = 0; i < 400 && idle < MainThreadContext.MaxPerPass; i++)
                idle += context.RunPosted() + context.RunPostedUntil(In(5));
            Assert.Equal(MainThreadContext.MaxPerPass, idle);
            Assert.Equal(0, context.RunPosted() + context.RunPostedUntil(In(5)));
            int before = ran;
            t.Step();
            Assert.True(context.RunPostedUntil(In(20)) > 0 || ran > before, "the next frame ran nothing");
        }
        finally
        {
            stop.Set();
            flood.Join();
        }
    }

    [Fact]
    public void AFailingContinuationIsLoggedWithItsNodeAndTheRestStillRuns()
    {
        using var t = new TestRuntime();
        var button = Node.Create("Button", Node.Create("Screen")).AddComponent<Recorder>();
        t.Step();
        bool laterRan = false;
        button.RunAsync(async () =>
        {
            await Task.Yield();
            throw new InvalidOperationException("failed after the yield");
        });
        t.Runtime.Context.Post(_ => laterRan = true, null);
        // The failure is logged by a continuation that the failed one posts, so in a later frame.
        for (int i = 0; i < 100 && !(laterRan && t.Errors.Any()); i++)
        {
            t.Runtime.Context.RunPostedUntil(In(20));
            t.Step();
        }
        Assert.Contains(t.Errors, e => e.Contains("Screen/Button") && e.Contains("failed after the yield"));
        Assert.True(laterRan);
        Assert.Null(t.Runtime.Behaviours.Current);
    }
}
