using System.Runtime.CompilerServices;

namespace Encore.Engine.Loop;

/// <summary>Awaits the next frame, or a delay on the unscaled clock, resuming on the main thread.</summary>
public readonly struct FrameAwaitable
{
    private readonly Runtime _runtime;
    private readonly double _due;   // < 0: next frame

    internal FrameAwaitable(Runtime runtime, double due) { _runtime = runtime; _due = due; }

    public Awaiter GetAwaiter() => new(_runtime, _due);

    /// <summary>As a task, for combining with other tasks.</summary>
    public async Task AsTask() => await this;

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Runtime _runtime;
        private readonly double _due;

        internal Awaiter(Runtime runtime, double due) { _runtime = runtime; _due = due; }

        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            if (_due < 0) _runtime.Context.PostNextFrame(continuation);
            else _runtime.Context.PostAt(_due, continuation);
        }

        public void GetResult() { }
    }
}
