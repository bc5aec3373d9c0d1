using System.Runtime.CompilerServices;
using Encore.Engine;

namespace Encore;

/// <summary>
/// A feature's static state, one value per engine runtime. The game has one runtime, so the static facades that
/// read it (<c>Game.Instance</c>, <c>NetWorkManager.Instance</c>, the login store) behave as plain singletons;
/// two clients in one process each see their own. Code outside any runtime (a bare unit test) has a value of its
/// own, which nothing done inside a runtime reaches.
/// </summary>
/// <remarks>
/// Made with a factory, the slot is never empty: the first read in a runtime makes its value, and setting null
/// forgets it so that the next read makes a fresh one. Made without, it reads null until set.
/// </remarks>
internal sealed class PerRuntime<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> _byRuntime = new();
    private readonly Func<T>? _create;
    private readonly ConditionalWeakTable<Runtime, T>.CreateValueCallback? _createFor;
    private T? _outside;

    public PerRuntime() { }

    public PerRuntime(Func<T> create)
    {
        _create = create;
        _createFor = _ => create();
    }

    /// <summary>The value of the current runtime (see the class remarks for an empty slot).</summary>
    public T? Value
    {
        get => Runtime.CurrentOrNull is { } rt ? For(rt) : _outside ??= _create?.Invoke();
        set
        {
            if (Runtime.CurrentOrNull is { } rt)
            {
                if (value is null) _byRuntime.Remove(rt);
                else _byRuntime.AddOrUpdate(rt, value);
            }
            else _outside = value;
        }
    }

    /// <summary>The value of <paramref name="runtime"/>, whichever runtime is current.</summary>
    public T? For(Runtime runtime)
    {
        if (_createFor is not null) return _byRuntime.GetValue(runtime, _createFor);
        return _byRuntime.TryGetValue(runtime, out var value) ? value : null;
    }
}

/// <summary>A yes/no of a feature's static state, one per runtime (false where none was set).</summary>
internal sealed class PerRuntimeFlag
{
    private sealed class Box
    {
        public bool Value;
    }

    private readonly PerRuntime<Box> _slot = PerRuntime.Of<Box>();

    public bool Value
    {
        get => _slot.Value!.Value;
        set => _slot.Value!.Value = value;
    }
}

/// <summary>The slot of a state that always exists (see <see cref="PerRuntime{T}"/> with a factory).</summary>
internal static class PerRuntime
{
    public static PerRuntime<T> Of<T>() where T : class, new() => new(static () => new T());
}
