using System.Collections.Concurrent;
using System.Reflection;

namespace Encore.Engine.Nodes;

/// <summary>
/// Finds behaviour methods by name (invokes, messages, animation events, coroutines started by name). Each
/// (behaviour type, name) is looked up once and its methods bound to direct calls (open-instance delegates), so a
/// call by name costs a table lookup and allocates nothing.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>One method of a behaviour type, taking no parameter or one of <see cref="Parameter"/>.</summary>
    internal sealed class Receiver(Type? parameter, Func<Behaviour, object?, object?> call)
    {
        public Type? Parameter { get; } = parameter;

        public object? Call(Behaviour target, object? argument) => call(target, argument);

        public bool Takes(object? argument) => Parameter is { } p && (argument is null
            ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null
            : p.IsInstanceOfType(argument));
    }

    /// <summary>The methods named <paramref name="name"/>: the most derived type's first and, among overloads,
    /// the narrower parameter before the wider, so the first that takes an argument is the best fit.</summary>
    internal static Receiver[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<(MethodInfo Method, Type? Parameter)>();
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
                // An override is found once, on the most derived type that declares it.
                if (found.Any(f => f.Method.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add((m, ps.Length == 1 ? ps[0].ParameterType : null));
            }
        return Narrowest(found).Select(f => new Receiver(f.Parameter, Compile(f.Method, f.Parameter))).ToArray();
    });

    // Each one-parameter method goes before the first that is parameterless or takes a wider type; equal ones
    // keep their order, so a derived type's method stays ahead of the base one it hides.
    private static List<(MethodInfo Method, Type? Parameter)> Narrowest(List<(MethodInfo Method, Type? Parameter)> found)
    {
        var list = new List<(MethodInfo Method, Type? Parameter)>();
        foreach (var f in found)
        {
            int at = list.Count;
            if (f.Parameter is { } p)
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Parameter is not { } q || (q != p && q.IsAssignableFrom(p))) { at = i; break; }
            list.Insert(at, f);
        }
        return list;
    }

    // Each method becomes an open-instance delegate of its own signature, wrapped once in a call that casts the
    // behaviour and the argument: a direct call, made without compiling code at run time (no expression trees).
    private static readonly MethodInfo[] Binders =
        [Bind(nameof(Action0)), Bind(nameof(Func0)), Bind(nameof(Action1)), Bind(nameof(Func1))];

    private static MethodInfo Bind(string name) => typeof(MethodCache).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Func<Behaviour, object?, object?> Compile(MethodInfo m, Type? parameter)
    {
        var owner = m.DeclaringType!;
        bool returns = m.ReturnType != typeof(void);
        Type[] types = (parameter, returns) switch
        {
            (null, false) => [owner],
            (null, true) => [owner, m.ReturnType],
            (_, false) => [owner, parameter],
            _ => [owner, parameter, m.ReturnType],
        };
        MethodInfo binder;
        try { binder = Binders[(parameter is null ? 0 : 2) + (returns ? 1 : 0)].MakeGenericMethod(types); }
        catch (ArgumentException)
        {
            // A type that cannot be a type argument (a by-ref-like return): called through reflection instead.
            return (self, arg) => m.Invoke(self, parameter is null ? null : [arg]);
        }
        return (Func<Behaviour, object?, object?>)binder.Invoke(null, [m])!;
    }

    private static Func<Behaviour, object?, object?> Action0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (self, _) => { call((T)(object)self); return null; };
    }

    private static Func<Behaviour, object?, object?> Func0<T, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return (self, _) => call((T)(object)self);
    }

    private static Func<Behaviour, object?, object?> Action1<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (self, arg) => { call((T)(object)self, (TArg)arg!); return null; };
    }

    private static Func<Behaviour, object?, object?> Func1<T, TArg, TResult>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TArg, TResult>>();
        return (self, arg) => call((T)(object)self, (TArg)arg!);
    }

    /// <summary>The parameterless method named <paramref name="name"/>, or null.</summary>
    public static Receiver? Parameterless(Type type, string name)
    {
        foreach (var r in Lookup(type, name))
            if (r.Parameter is null) return r;
        return null;
    }

    /// <summary>The method to call with <paramref name="argument"/>: the best one-parameter overload that takes
    /// it, else the parameterless one (first choice when there is no argument); null when there is none.</summary>
    public static Receiver? For(Type type, string name, object? argument)
    {
        if (argument is null && Parameterless(type, name) is { } plain) return plain;
        Receiver? noArg = null;
        foreach (var r in Lookup(type, name))
        {
            if (r.Takes(argument)) return r;
            if (r.Parameter is null) noArg = r;
        }
        return noArg;
    }

    /// <summary>Calls a parameterless method and returns its result; throws when there is none.</summary>
    public static object? InvokeForResult(Behaviour target, string name) =>
        (Parameterless(target.GetType(), name) ?? throw new MissingMethodException(target.GetType().Name, name)).Call(target, null);

    public static bool HasParameterless(Type type, string name) => Parameterless(type, name) is not null;

    /// <summary>Calls the method with the argument (or with none); false when the behaviour has no such method.
    /// An exception in the method is logged.</summary>
    public static bool TrySend(Behaviour target, string name, object? argument)
    {
        if (For(target.GetType(), name, argument) is not { } r) return false;
        try { r.Call(target, argument); }
        catch (Exception e)
        {
            var log = target.Host?.Log ?? Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback;
            log.Error($"{target.NodeOrNull?.Path ?? target.GetType().Name}: {name} failed: {e}");
        }
        return true;
    }
}
