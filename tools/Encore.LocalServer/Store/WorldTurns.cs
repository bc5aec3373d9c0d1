using System.Collections.Concurrent;

namespace Encore.LocalServer.Store;

/// <summary>
/// The connections' turns at a world kept in its store: each request's unit waits in one queue and a thread of the
/// world's own runs them one after another. A crowd of waiting requests holds no thread each, and one ending does not
/// hand the world over to the next through the thread pool (at a thousand logins at once that hand-over cost as much
/// as the requests themselves): the runner takes the next unit at once. Timers' changes, payment notices and the
/// test controls take their turn here too; the store's flush takes the store's gate itself, between units.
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
    }

    private readonly BlockingCollection<Turn> _queue = new(new ConcurrentQueue<Turn>());
    private Thread? _runner;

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
            if (Interlocked.CompareExchange(ref turn.State, Taken, Waiting) == Waiting) Take(turn);
    }

    private static void Take(Turn turn)
    {
        turn.Registration.Dispose();
        try { turn.Done.TrySetResult(turn.Work()); }
        catch (Exception e) { turn.Done.TrySetException(e); }
    }

    /// <summary>Closes the queue; the units already in it still run, then the runner ends.</summary>
    public void Dispose()
    {
        lock (_queue) _queue.CompleteAdding();
        if (_runner is { } runner && Thread.CurrentThread != runner) runner.Join(TimeSpan.FromSeconds(10));
    }
}
