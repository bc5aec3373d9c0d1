using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Encore.Engine.Nodes;

public sealed partial class Node
{
    /// <summary>
    /// Copies <paramref name="template"/> and its whole subtree. The copy is named "&lt;name&gt;(Clone)", keeps
    /// the template's active flags, and is placed under <paramref name="parent"/> (or as a root of the current
    /// runtime's active scene, or alone when no runtime runs). References between nodes and components inside
    /// the subtree point at their copies; runtime event handlers are not copied. Lists, arrays, dictionaries, sets,
    /// queues and stacks are copied, so a copy never shares them with its template; other objects are shared
    /// (meshes, fonts, sprites) unless they are <see cref="ICloneable"/>, which a working object (a layout
    /// buffer) implements to give each copy its own.
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool keepWorld = false)
    {
        var cloning = new Cloning(template);
        Node copy;
        try
        {
            copy = cloning.CopyRoot = template.CopyTree(cloning);
            copy._name = template._name + "(Clone)";
            for (int i = 0; i < cloning.Count; i++) ComponentCopier.Remap(cloning.Copy(i), cloning.Remapped(i), cloning);
            for (int i = 0; i < cloning.Count; i++)
            {
                var c = cloning.Copy(i);
                try { c.CallOnCloned(cloning.Source(i)); }
                catch (Exception e) { (Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"{c}: OnCloned failed: {e}"); }
            }
        }
        finally { cloning.Release(); }

        if (parent is not null)
        {
            if (keepWorld) { copy.SetParent(parent, false); copy.Position = template.Position; copy.Rotation = template.Rotation; }
            else copy.SetParent(parent, false);
        }
        else if (Engine.Runtime.CurrentOrNull is { } rt) rt.Scenes.CreationScene.AddRoot(copy);
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, Node? parent = null) where T : Component
    {
        var copy = Instantiate(templateComponent.Node, parent);
        int index = templateComponent.Node._components.IndexOf(templateComponent);
        return (T)copy._components[index];
    }

    private Node CopyTree(Cloning cloning)
    {
        var copy = new Node(_name, LiveCount(_children), LiveCount(_components))
        {
            _activeSelf = _activeSelf,
            _activeInHierarchy = _activeSelf,
            Layer = Layer,
            Tag = Tag,
            _localPosition = _localPosition,
            _localRotation = _localRotation,
            _localScale = _localScale,
        };
        cloning.Nodes++;
        foreach (var comp in _components)
        {
            if (comp.IsDestroyed) continue;
            var c = ComponentCopier.Shallow(comp, out var remapped);
            c.Attach(copy);
            copy._components.Add(c);
            cloning.Add(comp, c, remapped);
        }
        copy.ComponentsChanged();
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = child.CopyTree(cloning);
            cc._parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    private static int LiveCount<T>(List<T> items) where T : EngineObject
    {
        int n = 0;
        foreach (var item in items)
            if (!item.IsDestroyed) n++;
        return n;
    }

    /// <summary>Pairs template objects with their copies, walking both trees side by side as CopyTree built them.</summary>
    private void MapTree(Node copy, Dictionary<EngineObject, EngineObject> map)
    {
        map[this] = copy;
        int k = 0;
        foreach (var comp in _components)
            if (!comp.IsDestroyed) map[comp] = copy._components[k++];
        k = 0;
        foreach (var child in _children)
            if (!child.IsDestroyed) child.MapTree(copy._children[k++], map);
    }

    /// <summary>
    /// One clone in progress: the components copied, in tree order (each copy's OnCloned is called in that order,
    /// whatever the calls do to the tree), and the template-to-copy map for references into the subtree, built
    /// only when a copied field holds such a reference.
    /// </summary>
    internal sealed class Cloning(Node template)
    {
        private Entry[] _entries = ArrayPool<Entry>.Shared.Rent(16);
        private Dictionary<EngineObject, EngineObject>? _map;

        /// <summary>The copy of the template itself, set once the whole tree is copied.</summary>
        public Node? CopyRoot;

        public int Count { get; private set; }

        public int Nodes;

        public Component Source(int i) => _entries[i].Source;

        public Component Copy(int i) => _entries[i].Copy;

        /// <summary>The fields of copy <paramref name="i"/> that may hold what must be copied or remapped.</summary>
        public FieldInfo[] Remapped(int i) => _entries[i].Remapped;

        public void Add(Component source, Component copy, FieldInfo[] remapped)
        {
            if (Count == _entries.Length)
            {
                var bigger = ArrayPool<Entry>.Shared.Rent(_entries.Length * 2);
                Array.Copy(_entries, bigger, Count);
                ArrayPool<Entry>.Shared.Return(_entries, clearArray: true);
                _entries = bigger;
            }
            _entries[Count++] = new Entry(source, copy, remapped);
        }

        /// <summary>The copy of <paramref name="original"/> when it lies in the cloned subtree, else itself.</summary>
        public EngineObject Map(EngineObject original)
        {
            var node = original as Node ?? (original as Component)?.NodeOrNull;
            if (node is null || !node.IsChildOf(template)) return original;
            if (_map is null)
            {
                _map = new Dictionary<EngineObject, EngineObject>(Nodes + Count, ReferenceEqualityComparer.Instance);
                template.MapTree(CopyRoot ?? throw new InvalidOperationException("the copy is not finished"), _map);
            }
            return _map.TryGetValue(original, out var mapped) ? mapped : original;
        }

        internal readonly record struct Entry(Component Source, Component Copy, FieldInfo[] Remapped);

        public void Release()
        {
            ArrayPool<Entry>.Shared.Return(_entries, clearArray: true);
            _entries = [];
            _map = null;
        }
    }
}

/// <summary>Field-by-field copy of components for cloning, with references into the cloned subtree remapped.</summary>
internal static class ComponentCopier
{
    /// <summary>
    /// How components of one type are copied, and which of their fields the copy must look at again. The first
    /// copies of a type go through <see cref="Component.MemberwiseCopy"/>; a type copied often gets its emitted
    /// copy, whose making (and compiling) costs more than the few copies most types see at start-up save.
    /// </summary>
    private sealed class Plan(Type type, FieldInfo[] remapped)
    {
        private const int CopiesBeforeEmitting = 16;
        private Func<Component, Component>? _emitted;
        private int _copies;

        public FieldInfo[] Remapped { get; } = remapped;

        public Component Copy(Component source)
        {
            if (_emitted is { } emitted) return emitted(source);
            if (Interlocked.Increment(ref _copies) == CopiesBeforeEmitting) _emitted = MakeCopy(type);
            return source.MemberwiseCopy();
        }
    }

    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static Component Shallow(Component source, out FieldInfo[] remapped)
    {
        var plan = Plans.GetOrAdd(source.GetType(), MakePlan);
        remapped = plan.Remapped;
        var c = plan.Copy(source);
        c.IsDestroyed = false;
        c.IsDestroyPending = false;
        if (c is Behaviour b)
        {
            b.Host = null;
            b.Awoken = b.Started = b.Running = false;
            b.UpdateSlot = b.LateUpdateSlot = b.FixedUpdateSlot = -1;
        }
        return c;
    }

    public static void Remap(Component c, FieldInfo[] fields, Node.Cloning map)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            var copied = CopyValue(value, f.FieldType, map);
            if (!ReferenceEquals(copied, value)) f.SetValue(c, copied);
        }
    }

    private static Plan MakePlan(Type type) => new(type, CollectFields(type));

    /// <summary>
    /// A field-for-field copy, as <see cref="object.MemberwiseClone"/> makes, built once per type: the object is
    /// made uninitialised (no constructor runs) and every instance field of the type and its bases is copied.
    /// MemberwiseClone goes through the runtime for each object, several times the cost of an allocation.
    /// </summary>
    private static Func<Component, Component> MakeCopy(Type type)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return c => c.MemberwiseCopy();
        var method = new DynamicMethod("Copy" + type.Name, typeof(Component), [typeof(Component)], typeof(ComponentCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldtoken, type);
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Call, typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.GetUninitializedObject))!);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
            {
                il.Emit(OpCodes.Ldloc, copy);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        il.Emit(OpCodes.Ldloc, copy);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component, Component>>();
    }

    private static object? CopyValue(object value, Type declared, Node.Cloning map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.Map(eo);
            case Delegate:
                return null;
            case string:
                return value;
            case Array or IEnumerable when Collections.GetOrAdd(value.GetType(), MakeCollectionCopy) is { } copyCollection:
                return copyCollection(value, map);
            case Array array:
            {
                // Arrays the typed copies cannot name (several dimensions, pointers).
                var copy = (Array)array.Clone();
                var et = array.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, et, map), i);
                return copy;
            }
            case ICloneable cloneable when !value.GetType().IsValueType:
                return cloneable.Clone();
            default:
                return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, Func<object, Node.Cloning, object>?> Collections = new();

    /// <summary>
    /// The copy of a collection type the clone copies (one-dimension arrays, lists, dictionaries, sets, queues,
    /// stacks), typed for its items so no constructor is looked up and no item is boxed; null for other types.
    /// </summary>
    private static Func<object, Node.Cloning, object>? MakeCollectionCopy(Type type)
    {
        string? method = null;
        Type[] args;
        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            if (element.IsPointer || element.IsByRefLike || element.IsFunctionPointer) return null;
            (method, args) = (nameof(CopyArray), [element]);
        }
        else if (!type.IsGenericType) return null;
        else
        {
            var definition = type.GetGenericTypeDefinition();
            args = type.GetGenericArguments();
            if (definition == typeof(List<>)) method = nameof(CopyList);
            else if (definition == typeof(Dictionary<,>)) method = nameof(CopyDictionary);
            else if (definition == typeof(HashSet<>)) method = nameof(CopySet);
            else if (definition == typeof(Queue<>)) method = nameof(CopyQueue);
            else if (definition == typeof(Stack<>)) method = nameof(CopyStack);
            else return null;
        }
        return typeof(ComponentCopier).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args)
            .CreateDelegate<Func<object, Node.Cloning, object>>();
    }

    private static object CopyArray<T>(object value, Node.Cloning map)
    {
        var copy = (T[])((T[])value).Clone();
        if (!ItemsOf<T>.Kept)
            for (int i = 0; i < copy.Length; i++) copy[i] = Item(copy[i], map);
        return copy;
    }

    private static object CopyList<T>(object value, Node.Cloning map)
    {
        var source = (List<T>)value;
        var copy = new List<T>(source.Count);
        if (ItemsOf<T>.Kept) copy.AddRange(source);
        else
            foreach (var item in source) copy.Add(Item(item, map));
        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object value, Node.Cloning map) where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var (k, v) in source) copy[Item(k, map)] = Item(v, map);
        return copy;
    }

    private static object CopySet<T>(object value, Node.Cloning map)
    {
        var source = (HashSet<T>)value;
        return new HashSet<T>(CopyItems(source, map), source.Comparer);
    }

    private static object CopyQueue<T>(object value, Node.Cloning map) => new Queue<T>(CopyItems((Queue<T>)value, map));

    // A stack enumerates from the top, so it is refilled bottom first.
    private static object CopyStack<T>(object value, Node.Cloning map)
    {
        var items = CopyItems((Stack<T>)value, map);
        items.Reverse();
        return new Stack<T>(items);
    }

    private static List<T> CopyItems<T>(IReadOnlyCollection<T> source, Node.Cloning map)
    {
        var items = new List<T>(source.Count);
        foreach (var item in source) items.Add(Item(item, map));
        return items;
    }

    private static T Item<T>(T item, Node.Cloning map) => item is null || ItemsOf<T>.Kept ? item : (T)CopyValue(item, typeof(T), map)!;

    private static class ItemsOf<T>
    {
        public static readonly bool Kept = KeptAsItIs(typeof(T));
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
                if (!KeptAsItIs(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }

    /// <summary>
    /// A field whose every value <see cref="CopyValue"/> hands back unchanged: a value type (a boxed struct is
    /// never a reference, collection or cloneable object here), a string, or a sealed class that is none of
    /// the kinds copied or remapped. The copy keeps what the field-for-field copy gave it, so it is not visited.
    /// </summary>
    private static bool KeptAsItIs(Type t) =>
        t.IsValueType || t == typeof(string)
        || t is { IsSealed: true, IsArray: false } && !typeof(Delegate).IsAssignableFrom(t) && !typeof(ICloneable).IsAssignableFrom(t)
                                                  && !typeof(EngineObject).IsAssignableFrom(t);
}
