using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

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
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = template.CopyTree(map);
        copy._name = template._name + "(Clone)";
        foreach (var (from, to) in map)
            if (to is Component c) ComponentCopier.Remap(c, map);
        foreach (var (from, to) in map)
            if (to is Component c)
                try { c.CallOnCloned((Component)from); }
                catch (Exception e) { (Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"{c}: OnCloned failed: {e}"); }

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

    private Node CopyTree(Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new Node(_name)
        {
            _activeSelf = _activeSelf,
            _activeInHierarchy = _activeSelf,
            Layer = Layer,
            Tag = Tag,
            _localPosition = _localPosition,
            _localRotation = _localRotation,
            _localScale = _localScale,
        };
        map[this] = copy;
        foreach (var comp in _components)
        {
            if (comp.IsDestroyed) continue;
            var c = ComponentCopier.Shallow(comp);
            c.Attach(copy);
            copy._components.Add(c);
            copy.ComponentsChanged();
            map[comp] = c;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = child.CopyTree(map);
            cc._parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }
}

/// <summary>Field-by-field copy of components for cloning, with references into the cloned subtree remapped.</summary>
internal static class ComponentCopier
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static Component Shallow(Component source)
    {
        var c = (Component)MemberwiseCloneMethod.Invoke(source, null)!;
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

    public static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsByType.GetOrAdd(c.GetType(), CollectFields))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            f.SetValue(c, CopyValue(value, f.FieldType, map));
        }
    }

    private static object? CopyValue(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                return null;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var et = array.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, et, map), i);
                return copy;
            }
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(CopyItem(item, et, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)):
            {
                var type = value.GetType();
                var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                var args = type.GetGenericArguments();
                foreach (DictionaryEntry e in dict) copy[CopyItem(e.Key, args[0], map)!] = CopyItem(e.Value, args[1], map);
                return copy;
            }
            case IEnumerable items when IsGeneric(value, typeof(HashSet<>)) || IsGeneric(value, typeof(Queue<>)) || IsGeneric(value, typeof(Stack<>)):
            {
                // Rebuilt from their items in order (a stack enumerates from the top, so it is refilled bottom first).
                var type = value.GetType();
                var et = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et))!;
                foreach (var item in items) list.Add(CopyItem(item, et, map));
                if (IsGeneric(value, typeof(Stack<>))) ArrayList.Adapter(list).Reverse();
                return IsGeneric(value, typeof(HashSet<>))
                    ? Activator.CreateInstance(type, list, type.GetProperty("Comparer")!.GetValue(value))
                    : Activator.CreateInstance(type, list);
            }
            case ICloneable cloneable when !value.GetType().IsValueType:
                return cloneable.Clone();
            default:
                return value;
        }
    }

    private static object? CopyItem(object? item, Type declared, Dictionary<EngineObject, EngineObject> map) =>
        item is null || declared.IsValueType && !declared.IsGenericType ? item : CopyValue(item, declared, map);

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == definition;

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) fields.Add(f);
        return fields.ToArray();
    }
}
