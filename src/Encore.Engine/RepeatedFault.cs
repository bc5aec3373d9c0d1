namespace Encore.Engine;

/// <summary>
/// A fault that would recur every frame (a draw that throws): the first is logged with its stack, later ones only
/// counted, and the count is logged in one line at the 10th, 100th, 1000th... so a broken frame step neither floods
/// the log nor goes unseen.
/// </summary>
public sealed class RepeatedFault(string what)
{
    /// <summary>Times it has failed.</summary>
    public long Count { get; private set; }

    public void Report(Logger log, Exception e)
    {
        long n = ++Count;
        if (n == 1) { log.Error($"{what} failed: {e}"); return; }
        for (long p = 10; p <= n; p *= 10)
            if (p == n) { log.Error($"{what} has failed {n} times (the first with its stack above; the last: {e.Message})"); return; }
    }
}
