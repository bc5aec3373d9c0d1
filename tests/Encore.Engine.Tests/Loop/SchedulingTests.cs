/*
 * Checks delayed invocations, coroutines and async continuations against a loop that the tests
 * advance by hand. A TestRuntime is made first, components go on nodes created under it, and Step
 * then moves the clock by a fixed frame delta, so expected frames and times follow by arithmetic.
 * Ticker and Awaiter write down when they ran, and the assertions read those records. Two of the
 * async tests also use pool threads, which take real time, so they step until a condition holds or
 * a time limit passes.
 */
using System.Collections;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Loop;

public class SchedulingTests
{
    public class Ticker : Behaviour
    {
        public readonly List<int> Frames = new();
        public readonly List<string> Steps = new();
        public int Bumps;
        public void Tick() => Frames.Add(Runtime.Clock.FrameCount);
        /// <summary>
        /// Counts in an int because the allocation test must measure the loop, and a growing list
        /// would allocate.
        /// </summary>
        public void Bump() => Bumps++;

        public IEnumerator Routine()
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add($"after frame {Runtime.Clock.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"after seconds {Runtime.Clock.FrameCount}");
            yield return Inner();
            Steps.Add("end");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }

    [Theory]
    [InlineData(1.0f, 1f)]
    [InlineData(0.5f, 1f)]   // half speed: one second of game time takes two
    [InlineData(2.0f, 1f)]
    public void InvokeFollowsTheScaledClock(float timeScale, float seconds)
    {
        // With timeScale 0.5 a frame adds 0.05 s of game time: Invoke is called at 0.05, falls due
        // at 1.05, and by then about 2.1 s of unscaled time have passed.
        using var t = new TestRuntime(frameDelta: 0.1f);
        var ticker = Node.Create("T").AddComponent<Ticker>();
        t.Runtime.Clock.TimeScale = timeScale;
        t.Step(); // frame 1
        ticker.Invoke(nameof(Ticker.Tick), seconds);
        Assert.True(ticker.IsInvoking(nameof(Ticker.Tick)));
        t.StepUntil(() => ticker.Frames.Count > 0, 100);
        double gameTimeAtFire = t.Runtime.Clock.Time;
        Assert.InRange(gameTimeAtFire, 0.1 * timeScale + seconds - 1e-6, 0.1 * timeScale + seconds + 0.1 * timeScale + 1e-6);
        // The 0.21 covers the frame stepped before Invoke, up to one frame of overshoot and a
        // little rounding.
        Assert.InRange(t.Runtime.Clock.UnscaledTime, seconds / timeScale, seconds / timeScale + 0.21);
        Assert.False(ticker.IsInvoking());
    }

    [Fact]
    public void InvokeRepeatingFiresEachDueTimeUntilCancelled()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var ticker = Node.Create("T").AddComponent<Ticker>();
        ticker.InvokeRepeating(nameof(Ticker.Tick), 0.2f, 0.3f);
        t.Step(10); // 1.0 s: due at 0.2, 0.5, 0.8
        Assert.Equal(3, ticker.Frames.Count);
        ticker.CancelInvoke();
        // Without the cancel, calls would fall due at 1.1, 1.4, 1.7 and 2.0 s during these ten
        // frames.
        t.Step(10);
        Assert.Equal(3, ticker.Frames.Count);
    }

    [Fact]
    public void ARepeatingInvokeAllocatesNothingWhenItFires()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var ticker = Node.Create("T").AddComponent<Ticker>();
        ticker.InvokeRepeating(nameof(Ticker.Bump), 0f, 0.1f);
        t.Step(5);
        // The five frames before this let one-time allocations happen, so the difference covers
        // repeated firing alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 25 frames at a 0.1 s interval give about 25 calls, and 24 leaves room for rounding. This
        // also shows that the zero above was not reached by firing nothing.
        Assert.True(ticker.Bumps >= 24, $"{ticker.Bumps} calls");
    }

    [Fact]
    public void InvokeOfAMissingMethodIsLoggedNotThrown()
    {
        using var t = new TestRuntime();
        var ticker = Node.Create("T").AddComponent<Ticker>();
        ticker.Invoke("NoSuchMethod", 0f);
        Assert.Contains(t.Errors, e => e.Contains("NoSuchMethod"));
        Assert.False(ticker.IsInvoking());
    }

    [Fact]
    public void CoroutinesWaitFramesSecondsAndNestedRoutines()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var ticker = Node.Create("T").AddComponent<Ticker>();
        t.Step(); // frame 1
        ticker.StartCoroutine(ticker.Routine());
        // StartCoroutine runs the body up to its first yield before it returns.
        Assert.Equal(["begin"], ticker.Steps);
        t.Step(20);
        // Started in frame 1 at 0.1 s, the null yield resumes in frame 2 at 0.2 s; half a second
        // later is 0.7 s, frame 7. "end" follows "inner" because the outer routine waits for the
        // nested one to finish.
        Assert.Equal(["begin", "after frame 2", "after seconds 7", "inner", "end"], ticker.Steps);
    }

    [Fact]
    public void CoroutineStopsByNameAndWhenItsNodeIsDeactivated()
    {
        using var t = new TestRuntime();
        var a = Node.Create("A").AddComponent<Ticker>();
        var b = Node.Create("B").AddComponent<Ticker>();
        a.StartCoroutine(nameof(Ticker.Routine));
        b.StartCoroutine(b.Routine());
        a.StopCoroutine(nameof(Ticker.Routine));
        b.Node.SetActive(false);
        t.Step(60);
        Assert.Equal(["begin"], a.Steps);
        Assert.Equal(["begin"], b.Steps);
        // A count of zero shows that stopped routines are dropped, not merely left waiting.
        Assert.Equal(0, t.Runtime.Coroutines.Count);
    }

    public class Awaiter : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Being async void, it hands its caller no task: what it throws goes to the
        /// synchronization context that was current when it was called. The throw comes last, so
        /// four entries in Seen mean that all the awaits have resumed.
        /// </summary>
        public async void Go(Runtime rt)
        {
            Seen.Add($"start {rt.Clock.FrameCount}");
            await rt.NextFrame();
            Seen.Add($"next {rt.Clock.FrameCount} {rt.IsMainThread}");
            int frame = rt.Clock.FrameCount;
            await Task.Run(() => Thread.Sleep(5));
            Seen.Add($"pool {rt.IsMainThread} {rt.Clock.FrameCount > frame}");
            await rt.Delay(500);
            Seen.Add($"delay {rt.Clock.UnscaledTime >= 0.5}");
            throw new InvalidOperationException("chain ends here");
        }
    }

    [Fact]
    public async Task AwaitResumesOnTheMainThreadInALaterFrame()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var a = Node.Create("Waiter").AddComponent<Awaiter>();
        var other = Node.Create("Other").AddComponent<Recorder>();
        t.Step();
        // The returned task is already complete, so the exception from Go cannot reach RunAsync
        // through it and has to be reported by another way.
        a.RunAsync(() => { a.Go(t.Runtime); return Task.CompletedTask; });
        t.Step();
        Assert.Equal(["start 1", "next 2 True"], a.Seen);
        await t.StepUntilAsync(() => a.Seen.Count == 4, TimeSpan.FromSeconds(10));
        t.Step(2);

        Assert.Equal("pool True True", a.Seen[2]);
        Assert.Equal("delay True", a.Seen[3]);
        Assert.Contains(t.Errors, e => e.Contains("chain ends here"));
        Assert.True(other.Calls.Count(c => c == "Other:Update") > 4); // the loop went on
    }

    [Fact]
    public void AwaitedExceptionIsLoggedWithTheNodePath()
    {
        using var t = new TestRuntime();
        var parent = Node.Create("Screen");
        var b = Node.Create("Button", parent).AddComponent<Recorder>();
        // The throw comes after an await, when RunAsync has already returned, so the node's path
        // must still be known in the later frame that logs it.
        b.RunAsync(async () =>
        {
            await t.Runtime.NextFrame();
            throw new InvalidOperationException("late failure");
        });
        t.Step(2);
        Assert.Contains(t.Errors, e => e.Contains("Screen/Button") && e.Contains("late failure"));
    }

    [Fact]
    public void AnAwaitBegunBetweenFramesOnAnAdoptedThreadResumesInAFrameOnThatThread()
    {
        // Set-up code of a program that owns its loop runs outside frames; without the adopted thread its
        // continuations ran on the thread pool, building nodes while the loop thread drew them.
        int? resumedOn = null, loopThread = null;
        bool inFrame = false;
        // An unhandled exception on a raw thread would end the process, so it is carried out of
        // the thread and asserted after Join, before the thread ids that it would leave null.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var t = new TestRuntime();
                t.Runtime.AdoptThread();
                loopThread = Environment.CurrentManagedThreadId;
                async Task SetUp()
                {
                    await Task.Run(static () => Thread.Sleep(1));
                    resumedOn = Environment.CurrentManagedThreadId;
                    inFrame = t.Runtime.IsMainThread;
                }
                // SetUp runs here, outside any frame, as far as its await; the rest needs the Step
                // calls below to run.
                var work = SetUp();
                var until = DateTime.UtcNow + Waits.Bound(TimeSpan.FromSeconds(10));
                while (!work.IsCompleted && DateTime.UtcNow < until) t.Runtime.Step();
                work.GetAwaiter().GetResult();
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(loopThread, resumedOn);
        Assert.True(inFrame);
    }
}
