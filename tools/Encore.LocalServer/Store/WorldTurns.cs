using System.Collections.Concurrent;

namespace Encore.LocalServer.Store;

/// <summary>
/// The connections' turns at a world kept in its store: each request's unit waits in one queue and a thread of the
/// world's own runs them one after another. A crowd of waiting requests holds no thread each, and one ending does not
/// hand the world over to the next through the thread pool (at a thousand logins at once that hand-over cost as much
/// as the requests themselves): the runner takes the next unit at once. Timers' changes, payment notices and the
/// test controls take their turn here too; the store's flush takes the store's gate itself, between units. The frames a
/// kept unit sends for many connections leave through a second thread of the world's (<see cref="Release"/>), in the
/// order the units were kept: the world's thread does not spend its time waking a thousand writers.
/// </summary>
internal sealed class WorldTurns : IDisposable
{
    private const int Waiting = 0, Taken = 1, GivenUp = 2;

    private sealed class Turn(Func<bool> work)
    {
        public readonly Func<bool> Work = work;
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int State;
        public CancellationTokenRegistration Registration;

        /// <summary>Whether the result is told later (<see cref="Defer"/>), once the commit it joined is done.</summary>
        public bool Deferred;
    }

    /// <summary>The turn being taken on this thread (the runner's), for <see cref="Defer"/>.</summary>
    [ThreadStatic] private static Turn? t_taking;

    /// <summary>
    /// Runs a run of turns as one group, given the turns' work: the store keeps the units of a group in one
    /// transaction (<see cref="WorldStore.Grouped"/>). Unset, each turn is taken alone.
    /// </summary>
    internal Action<Action>? Group { get; set; }

    /// <summary>The most turns in one group: the first unit's frames wait for the group's commit, so a group is kept short.</summary>
    internal const int GroupMost = 64;

    /// <summary>How long past its first unit a group goes on taking the turns waiting (tests lengthen it).</summary>
    internal TimeSpan GroupLongest { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>How many turns wait to be taken, for tests.</summary>
    internal int Queued => _queue.Count;

    /// <summary>
    /// Called by the work of the turn being taken on this thread: its result is not the work's return but what the
    /// returned action is given later. Null outside a turn's work on the runner.
    /// </summary>
    internal static Action<bool>? Defer()
    {
        if (t_taking is not { } turn) return null;
        turn.Deferred = true;
        return kept => turn.Done.TrySetResult(kept);
    }

    private readonly BlockingCollection<Turn> _queue = new(new ConcurrentQueue<Turn>());
    private Thread? _runner;

    /// <summary>One frame sent outside any unit, or a kept unit's frames in the order it sent them.</summary>
    private readonly record struct Outgoing(HeldFrame One, List<HeldFrame>? Frames);

    private readonly BlockingCollection<Outgoing> _outgoing = new(new ConcurrentQueue<Outgoing>());
    private Thread? _sender;

    /// <summary>The runner starts with the first turn asked for: a server on a world in memory never asks one.</summary>
    private void Started()
    {
        if (Volatile.Read(ref _runner) is not null) return;
        lock (_queue)
        {
            if (_runner is not null) return;
            var runner = new Thread(RunAll) { IsBackground = true, Name = "world turns" };
            runner.Start();
            Volatile.Write(ref _runner, runner);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in its turn; its result, or canceled when <paramref name="giveUp"/> fires before the
    /// turn came (the work then never runs). Once the queue has closed, the work runs on the caller's thread.
    /// </summary>
    public Task<bool> Run(Func<bool> work, CancellationToken giveUp)
    {
        if (giveUp.IsCancellationRequested) return Task.FromCanceled<bool>(giveUp);
        Started();
        var turn = new Turn(work);
        turn.Registration = giveUp.Register(static state =>
        {
            var t = (Turn)state!;
            if (Interlocked.CompareExchange(ref t.State, GivenUp, Waiting) == Waiting) t.Done.TrySetCanceled();
        }, turn);
        try
        {
            _queue.Add(turn);
        }
        catch (InvalidOperationException)
        {
            // Closed: the server is stopping, and what still asks for a turn runs at once.
            if (Interlocked.CompareExchange(ref turn.State, Taken, Waiting) == Waiting) Take(turn);
        }
        return turn.Done.Task;
    }

    private void RunAll()
    {
        foreach (var turn in _queue.GetConsumingEnumerable())
        {
            if (Group is not { } group)
            {
                TakeWaiting(turn);
                continue;
            }
            // The turns already waiting when this one comes up join it, a bounded few: one commit keeps them all.
            lock (_groupGate) _grouping = true;
            try
            {
                group(() =>
                {
                    TakeWaiting(turn);
                    long began = System.Diagnostics.Stopwatch.GetTimestamp();
                    for (int n = 1; n < GroupMost && System.Diagnostics.Stopwatch.GetElapsedTime(began) < GroupLongest && _queue.TryTake(out var next); n++)
                        TakeWaiting(next);
                });
            }
            finally { EndGroup(); }
        }
    }

    private static void TakeWaiting(Turn turn)
    {
        if (Interlocked.CompareExchange(ref turn.State, Taken, Waiting) == Waiting) Take(turn);
    }

    private static void Take(Turn turn)
    {
        turn.Registration.Dispose();
        var outer = t_taking;
        t_taking = turn;
        try
        {
            bool result = turn.Work();
            if (!turn.Deferred) turn.Done.TrySetResult(result);
        }
        catch (Exception e) { turn.Done.TrySetException(e); }
        finally { t_taking = outer; }
    }

    /// <summary>
    /// Queues a kept unit's frames for their connections. Every frame of a server on a store goes this way (a frame sent
    /// outside any unit too, <see cref="Release(HeldFrame)"/>), so each connection gets its frames in
    /// the order they were decided; once the turns have closed, the frames are queued at once on the caller's thread.
    /// </summary>
    public void Release(List<HeldFrame> frames)
    {
        if (frames.Count > 0) Release(new Outgoing(default, frames));
    }

    /// <summary>Queues one frame sent outside any unit, behind the frames of the units kept before it.</summary>
    public void Release(HeldFrame frame)
    {
        var outgoing = new Outgoing(frame, null);
        lock (_groupGate)
        {
            // A group's units have run but their frames wait for its commit: this frame was decided after some of
            // them, so it waits behind them too.
            if (_grouping)
            {
                (_afterGroup ??= new List<Outgoing>()).Add(outgoing);
                return;
            }
        }
        Release(outgoing);
    }

    private readonly object _groupGate = new();
    private bool _grouping;
    private List<Outgoing>? _afterGroup;

    /// <summary>The group has committed and its units' frames are queued: the frames sent outside any unit meanwhile follow them.</summary>
    private void EndGroup()
    {
        lock (_groupGate)
        {
            _grouping = false;
            if (_afterGroup is not { } after) return;
            _afterGroup = null;
            // Queued under the gate, so a frame sent outside any unit just now cannot pass them.
            foreach (var outgoing in after) Release(outgoing);
        }
    }

    /// <summary>
    /// Frames for at most this many connections are queued on the caller's thread when none are still on their way
    /// (an answer, a room's few): waking the sender would cost the world's thread more than queuing them.
    /// </summary>
    internal const int SentHere = 16;

    // Releases handed to the sender and not yet queued for their connections.
    private int _onTheirWay;

    private void Release(Outgoing outgoing)
    {
        if (Volatile.Read(ref _onTheirWay) == 0 && Receivers(outgoing) <= SentHere)
        {
            Deliver(outgoing);
            return;
        }
        SenderStarted();
        Interlocked.Increment(ref _onTheirWay);
        try
        {
            _outgoing.Add(outgoing);
        }
        catch (InvalidOperationException)
        {
            Deliver(outgoing);
            Interlocked.Decrement(ref _onTheirWay);
        }
    }

    private static int Receivers(Outgoing outgoing)
    {
        if (outgoing.Frames is not { } frames) return outgoing.One.Connections?.Length ?? 1;
        int n = 0;
        foreach (var frame in frames)
            if ((n += frame.Connections?.Length ?? 1) > SentHere) break;
        return n;
    }

    private void SenderStarted()
    {
        if (Volatile.Read(ref _sender) is not null) return;
        lock (_outgoing)
        {
            if (_sender is not null || _outgoing.IsAddingCompleted) return;
            var sender = new Thread(SendAll) { IsBackground = true, Name = "world frames" };
            sender.Start();
            Volatile.Write(ref _sender, sender);
        }
    }

    private void SendAll()
    {
        foreach (var outgoing in _outgoing.GetConsumingEnumerable())
        {
            Deliver(outgoing);
            Interlocked.Decrement(ref _onTheirWay);
        }
    }

    private static void Deliver(Outgoing outgoing)
    {
        if (outgoing.Frames is { } frames)
            foreach (var frame in frames) frame.Write();
        else outgoing.One.Write();
    }

    /// <summary>Closes the queue; the units already in it still run and their frames are queued, then the threads end.</summary>
    public void Dispose()
    {
        lock (_queue) _queue.CompleteAdding();
        if (_runner is { } runner && Thread.CurrentThread != runner) runner.Join(TimeSpan.FromSeconds(10));
        lock (_outgoing) _outgoing.CompleteAdding();
        if (_sender is { } sender && Thread.CurrentThread != sender) sender.Join(TimeSpan.FromSeconds(10));
    }
}
