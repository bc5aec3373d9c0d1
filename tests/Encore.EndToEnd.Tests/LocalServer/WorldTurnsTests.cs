/*
 * Puts WorldTurns through a crowded queue with one turn cancelled, then a throwing unit followed
 * by a disposed queue; every wait is limited by Bound, so a stuck queue fails the test instead of
 * hanging it.
 */
using Encore.LocalServer;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The world's queue of turns: units run one at a time in their order, a turn given up never runs, and a closed queue still runs what asks.</summary>
public sealed class WorldTurnsTests
{
    private static readonly TimeSpan Bound = Waits.Bound(TimeSpan.FromSeconds(15));

    [Fact]
    public async Task UnitsRunOneAtATimeInTheirOrderAndATurnGivenUpWhileWaitingNeverRuns()
    {
        using var turns = new WorldTurns();
        using var release = new ManualResetEventSlim();
        var ran = new List<int>();
        int running = 0, most = 0;
        // The count goes up on entry and down on exit, so two overlapping units would push most to
        // 2.
        bool Unit(int n, bool hold = false)
        {
            most = Math.Max(most, Interlocked.Increment(ref running));
            if (hold) release.Wait(Bound);
            lock (ran) ran.Add(n);
            Interlocked.Decrement(ref running);
            return true;
        }
        using var giveUp = new CancellationTokenSource();
        // Unit 0 blocks on the event, which keeps -1 waiting until the cancel below; without the
        // hold, -1 could run first.
        var first = turns.Run(() => Unit(0, hold: true), CancellationToken.None);
        var given = turns.Run(() => Unit(-1), giveUp.Token);
        var rest = Enumerable.Range(1, 200).Select(n => turns.Run(() => Unit(n), CancellationToken.None)).ToList();
        giveUp.Cancel();
        // Awaited before the release, so the cancelled turn has to end while unit 0 still occupies
        // the queue.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => given.WaitAsync(Bound, TestContext.Current.CancellationToken));
        release.Set();
        await Task.WhenAll(rest.Append(first)).WaitAsync(Bound, TestContext.Current.CancellationToken);

        // Expects 0 to 200 in the order they were queued; a -1 in the list would mean the
        // cancelled unit ran.
        Assert.Equal(Enumerable.Range(0, 201), ran);
        Assert.Equal(1, most);
    }

    [Fact]
    public async Task AUnitThatThrowsFailsItsOwnTurnOnlyAndAClosedQueueRunsWhatAsksAtOnce()
    {
        var turns = new WorldTurns();
        var failed = turns.Run(() => throw new InvalidOperationException("broken"), CancellationToken.None);
        var after = turns.Run(() => true, CancellationToken.None);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed.WaitAsync(Bound, TestContext.Current.CancellationToken));
        Assert.True(await after.WaitAsync(Bound, TestContext.Current.CancellationToken));

        turns.Dispose();
        var late = turns.Run(() => true, CancellationToken.None);
        // Checked without awaiting: the task must already be finished when Run returns.
        Assert.True(late.IsCompletedSuccessfully);
    }
}
