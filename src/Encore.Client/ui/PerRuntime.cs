using System.Runtime.CompilerServices;
using Encore.Engine;

namespace Encore;

/// <summary>
/// A single instance per engine runtime: the game has one runtime, so this is its one instance; tests that run
/// runtimes side by side each see their own. Outside any runtime the last instance set is seen.
/// </summary>
internal sealed class PerRuntime<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> _byRuntime = new();
    private T? _outside;

    public T? Value
    {
        get
        {
            if (Runtime.CurrentOrNull is not { } rt) return _outside;
            return _byRuntime.TryGetValue(rt, out var value) ? value : null;
        }
        set
        {
            if (Runtime.CurrentOrNull is { } rt)
            {
                if (value is null) _byRuntime.Remove(rt);
                else _byRuntime.AddOrUpdate(rt, value);
            }
            _outside = value;
        }
    }
}
