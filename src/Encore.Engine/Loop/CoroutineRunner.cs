using System.Collections;
using Encore.Engine.Nodes;

namespace Encore.Engine.Loop;

/// <summary>
/// Steps coroutines. A yield of null resumes in the next frame's pass; WaitForSeconds on the scaled clock,
/// WaitForSecondsRealtime on the unscaled one; WaitForEndOfFrame after the frame is drawn; WaitForFixedUpdate
/// after the next fixed step; another iterator runs nested; a coroutine, a task or an <see cref="IWait"/> is
/// waited on. An exception ends that coroutine only, and is logged with its owner's path.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, name);
        co.Stack.Push(routine);
        _running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner) && co.Name == name) co.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.IsDone = true;
    }

    /// <summary>The pass after Update: resumes every coroutine whose wait is over.</summary>
    internal void Run() => RunWhere(static w => w is not WaitForEndOfFrame and not WaitForFixedUpdate);

    internal void RunEndOfFrame() => RunWhere(static w => w is WaitForEndOfFrame);

    internal void RunAfterFixedStep() => RunWhere(static w => w is WaitForFixedUpdate);

    private void RunWhere(Func<object?, bool> phase)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || !phase(co.Waiting) || !Ready(co)) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co) => co.Waiting switch
    {
        null => _runtime.Clock.FrameCount > co.YieldFrame,
        WaitForSeconds => _runtime.Clock.Time >= co.ResumeAt,
        WaitForSecondsRealtime => _runtime.Clock.UnscaledTime >= co.ResumeAt,
        WaitForEndOfFrame or WaitForFixedUpdate => true,
        IWait w => !w.KeepWaiting,
        Task t => t.IsCompleted,
        _ => _runtime.Clock.FrameCount > co.YieldFrame,
    };

    private void Step(Coroutine co)
    {
        var behaviours = _runtime.Behaviours;
        var previous = behaviours.Enter(co.Owner);
        try
        {
            while (!co.IsDone && co.Stack.Count > 0)
            {
                var top = co.Stack.Peek();
                if (!top.MoveNext())
                {
                    co.Stack.Pop();
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested) { co.Stack.Push(nested); continue; }
                co.Waiting = y;
                co.YieldFrame = _runtime.Clock.FrameCount;
                co.ResumeAt = y switch
                {
                    WaitForSeconds s => _runtime.Clock.Time + s.Seconds,
                    WaitForSecondsRealtime r => _runtime.Clock.UnscaledTime + r.Seconds,
                    _ => 0,
                };
                // A wait that is already over (a finished coroutine or task) still yields for one frame.
                return;
            }
            co.IsDone = true;
        }
        catch (Exception e)
        {
            co.IsDone = true;
            _runtime.Log.Error($"{co.Owner.NodeOrNull?.Path ?? co.Owner.GetType().Name}: coroutine {co.Name ?? ""} threw: {e}");
        }
        finally { behaviours.Exit(previous); }
    }
}
