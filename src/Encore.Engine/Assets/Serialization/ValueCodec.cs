/*
 * Chooses and implements the byte form of each field type that templates can store.
 * ValueCodec<T>.Instance asks ValueCodecs.Create for a codec once per type; array and list codecs
 * fetch their element's codec the same way, so nested collections work. Plain values and assets
 * are read on the spot through TryReadNow. References to nodes and components answer Later and go
 * through Read, which takes their numbers from the data and defers the assignment until
 * NodeTreeReader has the whole tree.
 */
using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;
using Encore.Engine.Nodes;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// How one field type is written into a template and read back. References (nodes, components, assets) are
/// read into place once the whole tree exists, so <see cref="Read"/> hands the value to a setter.
/// </summary>
public abstract class ValueCodec<T>
{
    /// <summary>
    /// Static fields of a generic class exist once per type argument, so the reflection in Create
    /// runs once for each T. An unsupported T makes this initializer throw, which callers see as a
    /// TypeInitializationException around the NotSupportedException.
    /// </summary>
    public static readonly ValueCodec<T> Instance = (ValueCodec<T>)ValueCodecs.Create(typeof(T));

    /// <summary>
    /// Must write exactly the bytes that Read and TryReadNow consume.
    /// </summary>
    public abstract void Write(NodeTreeWriter writer, T value);

    /// <summary>
    /// All bytes of the value must be consumed before this returns, even if the assignment is
    /// deferred, because the reader compares its position with the field's stored length straight
    /// afterwards.
    /// </summary>
    public abstract void Read(NodeTreeReader reader, Action<T> assign);

    /// <summary>Reads a value that needs nothing from the rest of the tree straight away, with no setter made for it:
    /// <see cref="ReadNow.Value"/> gives it, <see cref="ReadNow.Nothing"/> means the stored value is read and leaves the
    /// field as it is (a null list, an asset not found). <see cref="ReadNow.Later"/> (read nothing yet) is for the
    /// codecs that must wait for the whole tree, which read through <see cref="Read"/>.</summary>
    internal virtual ReadNow TryReadNow(NodeTreeReader reader, out T value)
    {
        // No byte may be taken before answering Later, since the caller then calls Read from the
        // same position.
        value = default!;
        return ReadNow.Later;
    }
}

internal enum ReadNow { Value, Nothing, Later }

internal static class ValueCodecs
{
    /// <summary>
    /// Exact types are tested first, then families of types. The codecs for families are generic
    /// and T is known only at run time, hence MakeGenericType. Types outside the list throw: int?
    /// for example is neither an enum nor a List, and a two-dimensional array fails the rank test.
    /// </summary>
    public static object Create(Type t)
    {
        if (t == typeof(bool)) return new Plain<bool>((w, v) => w.Out.Bool(v), r => r.In.Bool());
        if (t == typeof(byte)) return new Plain<byte>((w, v) => w.Out.U8(v), r => r.In.U8());
        if (t == typeof(int)) return new Plain<int>((w, v) => w.Out.I32(v), r => r.In.I32());
        if (t == typeof(long)) return new Plain<long>((w, v) => w.Out.I64(v), r => r.In.I64());
        if (t == typeof(float)) return new Plain<float>((w, v) => w.Out.F32(v), r => r.In.F32());
        if (t == typeof(double)) return new Plain<double>((w, v) => w.Out.F64(v), r => r.In.F64());
        if (t == typeof(string)) return new Plain<string?>(WriteString, ReadString);
        if (t == typeof(Vector2)) return new Plain<Vector2>((w, v) => { w.Out.F32(v.X); w.Out.F32(v.Y); }, r => new Vector2(r.In.F32(), r.In.F32()));
        if (t == typeof(Vector3)) return new Plain<Vector3>((w, v) => { w.Out.F32(v.X); w.Out.F32(v.Y); w.Out.F32(v.Z); }, r => new Vector3(r.In.F32(), r.In.F32(), r.In.F32()));
        if (t == typeof(Vector4)) return new Plain<Vector4>((w, v) => { w.Out.F32(v.X); w.Out.F32(v.Y); w.Out.F32(v.Z); w.Out.F32(v.W); }, r => new Vector4(r.In.F32(), r.In.F32(), r.In.F32(), r.In.F32()));
        if (t == typeof(Quaternion)) return new Plain<Quaternion>((w, v) => { w.Out.F32(v.X); w.Out.F32(v.Y); w.Out.F32(v.Z); w.Out.F32(v.W); }, r => new Quaternion(r.In.F32(), r.In.F32(), r.In.F32(), r.In.F32()));
        if (t == typeof(RectangleF)) return new Plain<RectangleF>((w, v) => { w.Out.F32(v.X); w.Out.F32(v.Y); w.Out.F32(v.Width); w.Out.F32(v.Height); }, r => new RectangleF(r.In.F32(), r.In.F32(), r.In.F32(), r.In.F32()));
        if (WritesItself(t)) return Activator.CreateInstance(typeof(StoredValueCodec<>).MakeGenericType(t))!;
        if (t.IsEnum) return Activator.CreateInstance(typeof(EnumCodec<>).MakeGenericType(t))!;
        if (t == typeof(Node)) return new NodeRefCodec();
        if (typeof(Component).IsAssignableFrom(t)) return Activator.CreateInstance(typeof(ComponentRefCodec<>).MakeGenericType(t))!;
        if (typeof(Asset).IsAssignableFrom(t)) return Activator.CreateInstance(typeof(AssetRefCodec<>).MakeGenericType(t))!;
        if (t.IsArray && t.GetArrayRank() == 1) return Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(t.GetElementType()!))!;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(t.GetGenericArguments()[0]))!;
        throw new NotSupportedException($"fields of type {t.Name} cannot be stored in a template");
    }

    /// <summary>
    /// The type argument must be the type itself, as StoredValueCodec's constraint demands. A class
    /// that merely inherits IStoredValue of its base does not match, and MakeGenericType would
    /// throw for it.
    /// </summary>
    private static bool WritesItself(Type t) =>
        t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IStoredValue<>) && i.GetGenericArguments()[0] == t);

    /// <summary>
    /// Null is 0 and any other string is its table index plus one, so the string at index 4 is
    /// stored as 5. An empty string has a table entry of its own and stays distinct from null.
    /// </summary>
    private static void WriteString(NodeTreeWriter w, string? v)
    {
        if (v is null) { w.Out.Count(0); return; }
        w.Out.Count(w.StringIndex(v) + 1);
    }

    private static string? ReadString(NodeTreeReader r)
    {
        int i = r.In.Count();
        return i == 0 ? null : r.String(i - 1);
    }

    /// <summary>
    /// Always answers Value, even for a null string, so a stored null overwrites the field, whereas
    /// a null list or asset leaves it alone.
    /// </summary>
    private sealed class Plain<T>(Action<NodeTreeWriter, T> write, Func<NodeTreeReader, T> read) : ValueCodec<T>
    {
        public override void Write(NodeTreeWriter writer, T value) => write(writer, value);
        public override void Read(NodeTreeReader reader, Action<T> assign) => assign(read(reader));

        internal override ReadNow TryReadNow(NodeTreeReader reader, out T value)
        {
            value = read(reader);
            return ReadNow.Value;
        }
    }

    private sealed class StoredValueCodec<T> : ValueCodec<T> where T : IStoredValue<T>
    {
        public override void Write(NodeTreeWriter writer, T value) => T.Write(writer.Out, value);
        public override void Read(NodeTreeReader reader, Action<T> assign) => assign(T.Read(reader.In));

        internal override ReadNow TryReadNow(NodeTreeReader reader, out T value)
        {
            value = T.Read(reader.In);
            return ReadNow.Value;
        }
    }

    /// <summary>Enums as 64-bit numbers (sign-extended from signed underlying types), read back by cutting the number to
    /// the enum's size, as <see cref="Enum.ToObject(Type, long)"/> does, without boxing either way.</summary>
    private sealed class EnumCodec<T> : ValueCodec<T> where T : struct, Enum
    {
        /// <summary>
        /// Looked up once per enum type, so writing a value needs no reflection.
        /// </summary>
        private static readonly TypeCode Underlying = Type.GetTypeCode(typeof(T));

        public override void Write(NodeTreeWriter writer, T value) => writer.Out.I64(ToInt64(value));

        public override void Read(NodeTreeReader reader, Action<T> assign) => assign(FromInt64(reader.In.I64()));

        internal override ReadNow TryReadNow(NodeTreeReader reader, out T value)
        {
            value = FromInt64(reader.In.I64());
            return ReadNow.Value;
        }

        /// <summary>
        /// BitCast demands equal sizes, so the underlying type picks the branch, and the widening
        /// to long then keeps the sign: an sbyte of -1 becomes -1, a byte of 255 becomes 255. An
        /// unsigned 64-bit value above long.MaxValue throws an OverflowException instead of turning
        /// negative.
        /// </summary>
        private static long ToInt64(T value) => Underlying switch
        {
            TypeCode.SByte => Unsafe.BitCast<T, sbyte>(value),
            TypeCode.Byte => Unsafe.BitCast<T, byte>(value),
            TypeCode.Int16 => Unsafe.BitCast<T, short>(value),
            TypeCode.UInt16 => Unsafe.BitCast<T, ushort>(value),
            TypeCode.Int32 => Unsafe.BitCast<T, int>(value),
            TypeCode.UInt32 => Unsafe.BitCast<T, uint>(value),
            TypeCode.UInt64 => checked((long)Unsafe.BitCast<T, ulong>(value)),
            _ => Unsafe.BitCast<T, long>(value),
        };

        /// <summary>
        /// Only the size matters here, since the low bits are the same for signed and unsigned
        /// types: -1 cut to a byte is 255, which an sbyte enum reads as -1 again. A number too
        /// large for the enum loses its high bits, so 257 becomes 1 in a one-byte enum. Values
        /// without a named member are accepted, which lets combined flags through.
        /// </summary>
        private static T FromInt64(long v) => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.BitCast<byte, T>((byte)v),
            2 => Unsafe.BitCast<ushort, T>((ushort)v),
            4 => Unsafe.BitCast<uint, T>((uint)v),
            _ => Unsafe.BitCast<long, T>(v),
        };
    }

    private sealed class NodeRefCodec : ValueCodec<Node>
    {
        public override void Write(NodeTreeWriter writer, Node value) => writer.Out.I32(writer.NodeIndex(value));

        public override void Read(NodeTreeReader reader, Action<Node> assign)
        {
            // A negative index leaves the field as the new component had it. Any other index may
            // point to a node further on, so it is looked up after the last node is read; an index
            // beyond the tree throws then.
            int index = reader.In.I32();
            if (index >= 0) reader.Defer(() => assign(reader.NodeAt(index)));
        }
    }

    private sealed class ComponentRefCodec<T> : ValueCodec<T> where T : Component
    {
        public override void Write(NodeTreeWriter writer, T value)
        {
            var (node, comp) = writer.ComponentIndex(value);
            writer.Out.I32(node);
            writer.Out.I32(comp);
        }

        public override void Read(NodeTreeReader reader, Action<T> assign)
        {
            // Both numbers are taken even when there is no reference, as the writer stores -1
            // twice in that case.
            int node = reader.In.I32(), comp = reader.In.I32();
            if (node >= 0)
                reader.Defer(() =>
                {
                    // Null means the target was of an unregistered kind and was skipped, so the
                    // field is left alone. A component of the wrong type is treated as damaged
                    // data.
                    var found = reader.ComponentAt(node, comp);
                    if (found is T c) assign(c);
                    else if (found is not null) throw new AssetFormatException($"component reference {node}/{comp} is not a {typeof(T).Name}");
                });
        }
    }

    private sealed class AssetRefCodec<T> : ValueCodec<T> where T : Asset
    {
        /// <summary>
        /// Only the bundle index is raised by one, as a leading 0 alone marks null. Bundle string 2
        /// and name string 7 are stored as 3 and 7.
        /// </summary>
        public override void Write(NodeTreeWriter writer, T value)
        {
            if (value is null) { writer.Out.Count(0); return; }
            var (bundle, name) = writer.Locate(value);
            writer.Out.Count(writer.StringIndex(bundle) + 1);
            writer.Out.Count(writer.StringIndex(name));
        }

        public override void Read(NodeTreeReader reader, Action<T> assign)
        {
            if (TryReadNow(reader, out var asset) == ReadNow.Value) assign(asset);
        }

        // Assets are found while the tree is read (they are outside it): set at once when found, else left alone.
        internal override ReadNow TryReadNow(NodeTreeReader reader, out T value)
        {
            value = null!;
            int b = reader.In.Count();
            if (b == 0) return ReadNow.Nothing;
            // The name index is read as an argument, before the lookup, so its bytes are consumed
            // even when the asset is missing and the next field starts at the right place.
            if (reader.ResolveAsset(b - 1, reader.In.Count(), typeof(T)) is not T asset) return ReadNow.Nothing;
            value = asset;
            return ReadNow.Value;
        }
    }

    private sealed class ArrayCodec<T> : ValueCodec<T[]>
    {
        private static readonly ValueCodec<T> Element = ValueCodec<T>.Instance;

        /// <summary>
        /// The count is stored plus one: null is 0, an empty array 1 and three items 4.
        /// </summary>
        public override void Write(NodeTreeWriter writer, T[] value)
        {
            if (value is null) { writer.Out.Count(0); return; }
            writer.Out.Count(value.Length + 1);
            foreach (var item in value) Element.Write(writer, item);
        }

        public override void Read(NodeTreeReader reader, Action<T[]> assign)
        {
            if (TryReadNow(reader, out var array) == ReadNow.Value) assign(array);
        }

        // The array is set at once; items that refer into the tree are put in it once the whole tree is read.
        internal override ReadNow TryReadNow(NodeTreeReader reader, out T[] value)
        {
            value = null!;
            int n = reader.In.Count();
            if (n == 0) return ReadNow.Nothing;
            // Bounds the allocation by the bytes left in the data. It counts one byte per item, so
            // an element codec has to write at least that much for each.
            if (n - 1 > reader.In.Remaining) throw new AssetFormatException($"list of {n - 1} items is larger than the data left");
            var array = new T[n - 1];
            // An item that answers Nothing keeps its default value, so later items do not move: a
            // missing asset between two found ones leaves a null in the middle. Items that answer
            // Later are read from the same position by ReadItemLater.
            for (int i = 0; i < array.Length; i++)
                if (Element.TryReadNow(reader, out var item) is var now && now == ReadNow.Value) array[i] = item;
                else if (now == ReadNow.Later) ReadItemLater(reader, array, i);
            value = array;
            return ReadNow.Value;
        }

        /// <summary>
        /// Being a separate method gives each deferred setter its own copy of the index. A lambda
        /// inside the loop would share the loop variable, which has already reached the array's
        /// length when the setters run.
        /// </summary>
        private static void ReadItemLater(NodeTreeReader reader, T[] array, int at) => Element.Read(reader, v => array[at] = v);
    }

    private sealed class ListCodec<T> : ValueCodec<List<T>>
    {
        private static readonly ValueCodec<T> Element = ValueCodec<T>.Instance;

        public override void Write(NodeTreeWriter writer, List<T> value)
        {
            if (value is null) { writer.Out.Count(0); return; }
            writer.Out.Count(value.Count + 1);
            foreach (var item in value) Element.Write(writer, item);
        }

        public override void Read(NodeTreeReader reader, Action<List<T>> assign)
        {
            if (TryReadNow(reader, out var list) == ReadNow.Value) assign(list);
        }

        /// <summary>
        /// Deferred items are put into this same list after it has been assigned, so a setter that
        /// copied it would miss them, and so would one that changed the order of its items.
        /// </summary>
        internal override ReadNow TryReadNow(NodeTreeReader reader, out List<T> value)
        {
            value = null!;
            int n = reader.In.Count();
            if (n == 0) return ReadNow.Nothing;
            if (n - 1 > reader.In.Remaining) throw new AssetFormatException($"list of {n - 1} items is larger than the data left");
            var list = new List<T>(n - 1);
            for (int i = 0; i < n - 1; i++)
            {
                // The slot is added before the item is read, because both the direct and the
                // deferred path set list[i], which must exist by then. It also holds the place of
                // an item that is not found.
                list.Add(default!);
                if (Element.TryReadNow(reader, out var item) is var now && now == ReadNow.Value) list[i] = item;
                else if (now == ReadNow.Later) ReadItemLater(reader, list, i);
            }
            value = list;
            return ReadNow.Value;
        }

        private static void ReadItemLater(NodeTreeReader reader, List<T> list, int at) => Element.Read(reader, v => list[at] = v);
    }
}
