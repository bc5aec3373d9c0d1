using System.Collections;
using System.Diagnostics;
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

    [Fact]
    public void AChainThatPostsItselfAgainStopsAtTheDeadlineAndGoesOnNextFrame()
    {
        using var t = new TestRuntime();
        t.Step();
        var context = t.Runtime.Context;
        int runs = 0;
        void Again(object? _) { runs++; context.Post(Again, null); }
        context.Post(Again, null);
        // A busy machine may take the whole of a short wait from the test; a few waits give the chain its turns.
        for (int i = 0; i < 100 && runs < 2; i++) context.RunPostedUntil(In(20));
        Assert.True(runs > 1, $"{runs} runs");
        Assert.Equal(1, context.Pending);
        int before = runs;
        t.Step();
        Assert.Equal(before + 1, runs);   // the frame's pass takes what was queued when it began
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
        // The failure is logged by a continuation posted behind the later work, so a busy machine may end a wait between them.
        for (int i = 0; i < 100 && !(laterRan && t.Errors.Any()); i++) t.Runtime.Context.RunPostedUntil(In(20));
        Assert.Contains(t.Errors, e => e.Contains("Screen/Button") && e.Contains("failed after the yield"));
        Assert.True(laterRan);
        Assert.Null(t.Runtime.Behaviours.Current);
    }
}
