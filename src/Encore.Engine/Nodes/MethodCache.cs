using System.Collections.Concurrent;
using System.Reflection;

namespace Encore.Engine.Nodes;

/// <summary>Finds and calls behaviour methods by name (invokes, messages, coroutines started by name).</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
        return found.ToArray();
    });

    /// <summary>Calls a parameterless method and returns its result; throws when there is none.</summary>
    public static object? InvokeForResult(Behaviour target, string name)
    {
        foreach (var m in Lookup(target.GetType(), name))
            if (m.GetParameters().Length == 0) return Call(m, target, null);
        throw new MissingMethodException(target.GetType().Name, name);
    }

    public static bool HasParameterless(Type type, string name) =>
        Lookup(type, name).Any(m => m.GetParameters().Length == 0);

    /// <summary>Calls the method with the argument (or with none); false when the behaviour has no such method.</summary>
    public static bool TrySend(Behaviour target, string name, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in Lookup(target.GetType(), name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                                                    : ps[0].ParameterType.IsInstanceOfType(argument)))
            {
                Guard(target, name, () => Call(m, target, [argument]));
                return true;
            }
            if (ps.Length == 0) noArg = m;
        }
        if (noArg is null) return false;
        Guard(target, name, () => Call(noArg, target, null));
        return true;
    }

    private static object? Call(MethodInfo m, object target, object?[]? args)
    {
        try { return m.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static void Guard(Behaviour target, string name, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            var log = target.Host?.Log ?? Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback;
            log.Error($"{target.NodeOrNull?.Path ?? target.GetType().Name}: {name} failed: {e}");
        }
    }
}
