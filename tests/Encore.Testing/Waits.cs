namespace Encore.Testing;

/// <summary>
/// Waits for a state that other threads bring about (a server's, a worker's), with the bound an idle machine needs
/// stretched by <see cref="TestRuntime.LoadAllowance"/>, as the runtime's own waits are. For work that frames drive,
/// <see cref="TestRuntime.StepUntil(Func{bool}, TimeSpan, string?)"/> steps them while it waits.
/// </summary>
public static class Waits
{
    /// <summary>The bound for a wait that takes up to <paramref name="idle"/> on an idle machine.</summary>
    public static TimeSpan Bound(TimeSpan idle) => idle * TestRuntime.LoadAllowance;

    /// <summary>The same bound in whole milliseconds, for the APIs that take them.</summary>
    public static int Ms(TimeSpan idle) => (int)Bound(idle).TotalMilliseconds;

    /// <summary>True once <paramref name="condition"/> holds, false when it has not within the stretched bound.</summary>
    public static bool Until(Func<bool> condition, TimeSpan idle) => SpinWait.SpinUntil(condition, Bound(idle));
}
