using System.Diagnostics;
using System.Text;
using Encore.LocalServer;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The standalone server's log queue: a stuck output never holds up the server's threads, and lines keep their order.</summary>
public sealed class QueuedLogTests
{
    /// <summary>An output that takes nothing until it is opened, as a pipe whose reader has stopped reading.</summary>
    private sealed class StuckOutput : TextWriter
    {
        private readonly StringBuilder _taken = new();
        public readonly ManualResetEventSlim Entered = new(), Open = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            Entered.Set();
            Open.Wait();
            lock (_taken) _taken.Append(value);
        }

        public string[] Lines
        {
            get
            {
                lock (_taken) return _taken.ToString().Split(NewLine, StringSplitOptions.RemoveEmptyEntries);
            }
        }
    }

    private static void WriteAll(QueuedLog log, IEnumerable<string> lines)
    {
        // Run apart, so a Write that blocked fails the test instead of hanging it.
        var writes = Task.Run(() => { foreach (var line in lines) log.Write(line); });
        Assert.True(writes.Wait(Waits.Bound(TimeSpan.FromSeconds(10))), "Write waited for the output");
    }

    [Fact]
    public void LinesWrittenWhileTheOutputIsStuckReturnAtOnceAndPastTheBoundAreCountedAfterTheKeptOnes()
    {
        using var output = new StuckOutput();
        using var log = new QueuedLog(output, bound: 10);
        log.Write("first");
        Assert.True(output.Entered.Wait(Waits.Bound(TimeSpan.FromSeconds(10)), TestContext.Current.CancellationToken), "the writer never took the first line");

        // "first" is held by the stuck writer, so nine more fit under the bound and the other sixteen are dropped.
        WriteAll(log, Enumerable.Range(0, 25).Select(i => $"line {i}"));
        Assert.Empty(output.Lines);

        output.Open.Set();
        string note = "16 log lines dropped: the output did not keep up";
        Assert.True(Waits.Until(() => output.Lines.Contains(note), TimeSpan.FromSeconds(10)), "the count of dropped lines never came");
        // Caught up, the queue takes lines again, after the count.
        log.Write("after");
        log.Dispose();
        string[] expected = ["first", .. Enumerable.Range(0, 9).Select(i => $"line {i}"), note, "after"];
        Assert.Equal(expected, output.Lines);
    }

    [Fact]
    public void DisposeWritesEverythingStillQueuedInOrderAndLaterLinesAreDroppedQuietly()
    {
        using var output = new StuckOutput();
        var log = new QueuedLog(output);
        var lines = Enumerable.Range(0, 5000).Select(i => $"[game] line {i}").ToArray();
        WriteAll(log, lines);
        log.Write("stopping");
        // The output starts taking lines only while Dispose is waiting for them.
        using var opener = Task.Run(() =>
        {
            Thread.Sleep(100);
            output.Open.Set();
        }, TestContext.Current.CancellationToken);
        log.Dispose();
        string[] expected = [.. lines, "stopping"];
        Assert.Equal(expected, output.Lines);

        log.Write("after the end");
        log.Dispose();
        Assert.Equal(5001, output.Lines.Length);
    }

    [Fact]
    public void DisposeGivesUpOnAnOutputThatNeverTakesItsLinesAfterItsWait()
    {
        using var output = new StuckOutput();
        var log = new QueuedLog(output, drainWait: TimeSpan.FromMilliseconds(200));
        log.Write("never taken");
        var waited = Stopwatch.StartNew();
        log.Dispose();
        Assert.InRange(waited.Elapsed, TimeSpan.FromMilliseconds(150), Waits.Bound(TimeSpan.FromSeconds(10)));
        output.Open.Set();
    }
}
