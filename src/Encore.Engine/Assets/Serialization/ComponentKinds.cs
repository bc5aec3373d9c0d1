using System.Collections.Concurrent;
using Encore.Engine.Nodes;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// The one registry of component kinds that templates and scenes store: each kind has a stable id and the
/// fields that are written for it. A component type is written only if it is registered here; a template
/// holding an unknown kind id loads without that component (one error line).
/// </summary>
/// <remarks>
/// Engine components register beside their subsystem (an <see cref="IStoredKinds"/>); another assembly registers its own
/// components once at start-up (the client does so before its first load). Registering an id or a type again
/// replaces the earlier description.
/// </remarks>
public static class ComponentKinds
{
    private static readonly object Gate = new();

    // Registration happens at start-up, under the lock; every component read looks a kind up, without it.
    private static readonly ConcurrentDictionary<string, ComponentKind> ById = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ComponentKind> ByType = new();

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="id"/> with the fields <paramref name="describe"/> lists.</summary>
    public static void Register<T>(string id, Action<ComponentFields<T>>? describe = null) where T : Component, new()
    {
        StoredKinds.Ensure();
        var fields = new ComponentFields<T>();
        describe?.Invoke(fields);
        var kind = new ComponentKind<T>(id, fields);
        lock (Gate)
        {
            // One id per type and one type per id: drop whatever either pointed at before. A kind registered again
            // under its own id is only replaced, never removed first, so a reader on another thread always finds it.
            if (ById.TryGetValue(id, out var old) && old.Type != typeof(T)) ByType.TryRemove(old.Type, out _);
            if (ByType.TryGetValue(typeof(T), out var previous) && previous.Id != id) ById.TryRemove(previous.Id, out _);
            ById[id] = kind;
            ByType[typeof(T)] = kind;
        }
    }

    public static bool IsRegistered(Type type) => Find(type) is not null;

    public static ComponentKind? Find(string id)
    {
        StoredKinds.Ensure();
        return ById.GetValueOrDefault(id);
    }

    public static ComponentKind? Find(Type type)
    {
        StoredKinds.Ensure();
        return ByType.GetValueOrDefault(type);
    }
}

/// <summary>A registered component kind: how to make one and how to write and read its fields.</summary>
public abstract class ComponentKind(string id, Type type)
{
    public string Id { get; } = id;
    public Type Type { get; } = type;

    public abstract IReadOnlyList<string> FieldNames { get; }

    internal abstract Component Create();

    internal abstract void WriteFields(Component component, NodeTreeWriter writer);

    /// <summary>The field named <paramref name="field"/> (looked for first at <paramref name="positionHint"/>, where
    /// the writer put it), or null when the kind has no such field.</summary>
    internal abstract StoredField? FindField(string field, int positionHint);
}

/// <summary>One stored field of a component kind: its name and how its value is written and read.</summary>
internal abstract class StoredField(string name)
{
    public string Name { get; } = name;

    public abstract void Write(Component component, NodeTreeWriter writer);

    public abstract void Read(Component component, NodeTreeReader reader);
}

internal sealed class ComponentKind<T>(string id, ComponentFields<T> fields) : ComponentKind(id, typeof(T)) where T : Component, new()
{
    public override IReadOnlyList<string> FieldNames => fields.Names;

    internal override Component Create() => new T();

    internal override void WriteFields(Component component, NodeTreeWriter writer)
    {
        writer.Out.Count(fields.List.Count);
        foreach (var f in fields.List)
        {
            writer.Out.Count(writer.StringIndex(f.Name));
            int at = writer.Out.ReserveU32();
            int start = writer.Out.Length;
            f.Write(component, writer);
            writer.Out.PatchU32(at, (uint)(writer.Out.Length - start));
        }
    }

    internal override StoredField? FindField(string field, int positionHint)
    {
        var list = fields.List;
        return (uint)positionHint < (uint)list.Count && list[positionHint].Name == field ? list[positionHint] : fields.ByName.GetValueOrDefault(field);
    }
}

/// <summary>The stored fields of a component kind, in the order they are written.</summary>
public sealed class ComponentFields<T> where T : Component
{
    internal readonly List<StoredField> List = new();
    internal readonly Dictionary<string, StoredField> ByName = new(StringComparer.Ordinal);
    internal readonly List<string> Names = new();

    /// <summary>
    /// A stored field. <typeparamref name="TValue"/> may be a number, bool, string, enum, vector, quaternion,
    /// colour, rectangle, a node or component of the same tree, an asset, or an array or list of these.
    /// </summary>
    public ComponentFields<T> Add<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set) =>
        Add(new ValueField<TValue>(name, get, set));

    /// <summary>A stored field of plain values (no references) that the engine writes and reads byte by byte,
    /// for value types the codecs do not know (a list of bursts, colour keys).</summary>
    internal ComponentFields<T> AddData(string name, Action<T, ByteWriter> write, Action<T, ByteReader> read) =>
        Add(new DataField(name, write, read));

    private ComponentFields<T> Add(StoredField field)
    {
        if (ByName.ContainsKey(field.Name)) throw new ArgumentException($"field {field.Name} is listed twice for {typeof(T).Name}");
        List.Add(field);
        ByName[field.Name] = field;
        Names.Add(field.Name);
        return this;
    }

    private sealed class ValueField<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set) : StoredField(name)
    {
        private readonly ValueCodec<TValue> _codec = ValueCodec<TValue>.Instance;

        public override void Write(Component component, NodeTreeWriter writer) => _codec.Write(writer, get((T)component));

        public override void Read(Component component, NodeTreeReader reader)
        {
            // Plain values are set at once; only references wait (through a setter made for them alone).
            var c = (T)component;
            var now = _codec.TryReadNow(reader, out var value);
            if (now == ReadNow.Value) set(c, value);
            else if (now == ReadNow.Later) ReadLater(reader, c);
        }

        private void ReadLater(NodeTreeReader reader, T component) => _codec.Read(reader, v => set(component, v));
    }

    private sealed class DataField(string name, Action<T, ByteWriter> write, Action<T, ByteReader> read) : StoredField(name)
    {
        public override void Write(Component component, NodeTreeWriter writer) => write((T)component, writer.Out);

        public override void Read(Component component, NodeTreeReader reader) => read((T)component, reader.In);
    }
}
