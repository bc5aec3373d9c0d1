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
    private static readonly Dictionary<string, ComponentKind> ById = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ComponentKind> ByType = new();

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="id"/> with the fields <paramref name="describe"/> lists.</summary>
    public static void Register<T>(string id, Action<ComponentFields<T>>? describe = null) where T : Component, new()
    {
        StoredKinds.Ensure();
        var fields = new ComponentFields<T>();
        describe?.Invoke(fields);
        var kind = new ComponentKind<T>(id, fields);
        lock (Gate)
        {
            // One id per type and one type per id: drop whatever either pointed at before.
            if (ById.TryGetValue(id, out var old)) ByType.Remove(old.Type);
            if (ByType.TryGetValue(typeof(T), out var previous)) ById.Remove(previous.Id);
            ById[id] = kind;
            ByType[typeof(T)] = kind;
        }
    }

    public static bool IsRegistered(Type type) => Find(type) is not null;

    public static ComponentKind? Find(string id)
    {
        StoredKinds.Ensure();
        lock (Gate) return ById.GetValueOrDefault(id);
    }

    public static ComponentKind? Find(Type type)
    {
        StoredKinds.Ensure();
        lock (Gate) return ByType.GetValueOrDefault(type);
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

    /// <summary>Reads the value of the field named <paramref name="field"/>; false when the kind has no such field.</summary>
    internal abstract bool ReadField(Component component, string field, int positionHint, NodeTreeReader reader);
}

internal sealed class ComponentKind<T>(string id, ComponentFields<T> fields) : ComponentKind(id, typeof(T)) where T : Component, new()
{
    public override IReadOnlyList<string> FieldNames => fields.Names;

    internal override Component Create() => new T();

    internal override void WriteFields(Component component, NodeTreeWriter writer)
    {
        var c = (T)component;
        writer.Out.Count(fields.List.Count);
        foreach (var f in fields.List)
        {
            writer.Out.Count(writer.StringIndex(f.Name));
            int at = writer.Out.ReserveU32();
            int start = writer.Out.Length;
            f.Write(c, writer);
            writer.Out.PatchU32(at, (uint)(writer.Out.Length - start));
        }
    }

    internal override bool ReadField(Component component, string field, int positionHint, NodeTreeReader reader)
    {
        var list = fields.List;
        var f = positionHint < list.Count && list[positionHint].Name == field ? list[positionHint] : fields.ByName.GetValueOrDefault(field);
        if (f is null) return false;
        f.Read((T)component, reader);
        return true;
    }
}

/// <summary>The stored fields of a component kind, in the order they are written.</summary>
public sealed class ComponentFields<T> where T : Component
{
    internal readonly List<Field> List = new();
    internal readonly Dictionary<string, Field> ByName = new(StringComparer.Ordinal);
    internal readonly List<string> Names = new();

    internal sealed record Field(string Name, Action<T, NodeTreeWriter> Write, Action<T, NodeTreeReader> Read);

    /// <summary>
    /// A stored field. <typeparamref name="TValue"/> may be a number, bool, string, enum, vector, quaternion,
    /// colour, rectangle, a node or component of the same tree, an asset, or an array or list of these.
    /// </summary>
    public ComponentFields<T> Add<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        var codec = ValueCodec<TValue>.Instance;
        return Add(new Field(name, (c, w) => codec.Write(w, get(c)), (c, r) =>
        {
            // Plain values are set at once; only references wait (through a setter made for them alone).
            if (codec.TryReadNow(r, out var value)) set(c, value);
            else ReadLater(codec, r, c, set);
        }));
    }

    private static void ReadLater<TValue>(ValueCodec<TValue> codec, NodeTreeReader reader, T component, Action<T, TValue> set) =>
        codec.Read(reader, v => set(component, v));

    /// <summary>A stored field of plain values (no references) that the engine writes and reads byte by byte,
    /// for value types the codecs do not know (a list of bursts, colour keys).</summary>
    internal ComponentFields<T> AddData(string name, Action<T, ByteWriter> write, Action<T, ByteReader> read) =>
        Add(new Field(name, (c, w) => write(c, w.Out), (c, r) => read(c, r.In)));

    private ComponentFields<T> Add(Field field)
    {
        if (ByName.ContainsKey(field.Name)) throw new ArgumentException($"field {field.Name} is listed twice for {typeof(T).Name}");
        List.Add(field);
        ByName[field.Name] = field;
        Names.Add(field.Name);
        return this;
    }
}
