using System.Numerics;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// Reads and writes the pieces the asset kinds share: references to other assets (by bundle and name, "" for
/// the bundle being read), vectors, colours, and counted arrays whose size is checked against the bytes left
/// before anything is allocated.
/// </summary>
internal static class KindData
{
    /// <summary>The first byte of every kind written here; a later layout takes a new number.</summary>
    public const byte Version = 1;

    public static void Head(ByteWriter w) => w.U8(Version);

    public static void Head(ByteReader r, string what)
    {
        byte v = r.U8();
        if (v != Version) throw new AssetFormatException($"{what} version {v} is not read by this build");
    }

    public static void End(ByteReader r, string what)
    {
        if (!r.AtEnd) throw new AssetFormatException($"data follows the {what}");
    }

    public static void Ref(ByteWriter w, Asset? asset, IAssetLocator? locator)
    {
        w.Bool(asset is not null);
        if (asset is null) return;
        var (bundle, name) = locator?.Locate(asset) ?? ("", asset.Name);
        w.Str(bundle);
        w.Str(name);
    }

    /// <summary>The asset a stored reference names; a missing one is noted once in the entry's problems and read as null.</summary>
    public static T? Ref<T>(ByteReader r, AssetReadContext c) where T : Asset
    {
        if (!r.Bool()) return null;
        string bundle = r.Str(), name = r.Str();
        if (c.Resolver.Resolve(bundle, name, typeof(T)) is T found) return found;
        string problem = $"{typeof(T).Name} '{name}' in '{(bundle.Length == 0 ? "this bundle" : bundle)}' was not found";
        if (!c.Problems.Contains(problem)) c.Problems.Add(problem);
        return null;
    }

    public static T Enum<T>(ByteReader r) where T : struct, System.Enum
    {
        int v = r.Count();
        var value = (T)System.Enum.ToObject(typeof(T), v);
        return System.Enum.IsDefined(value) ? value : throw new AssetFormatException($"{v} is not a {typeof(T).Name}");
    }

    public static void Enum<T>(ByteWriter w, T value) where T : struct, System.Enum => w.Count(Convert.ToInt32(value));

    /// <summary>A count of items of at least <paramref name="itemSize"/> bytes each, checked against the bytes left.</summary>
    public static int Count(ByteReader r, int itemSize)
    {
        int n = r.Count();
        if ((long)n * itemSize > r.Remaining) throw new AssetFormatException($"{n} items do not fit in the {r.Remaining} bytes left");
        return n;
    }

    public static void V2(ByteWriter w, Vector2 v) { w.F32(v.X); w.F32(v.Y); }
    public static Vector2 V2(ByteReader r) => new(r.F32(), r.F32());
    public static void V3(ByteWriter w, Vector3 v) { w.F32(v.X); w.F32(v.Y); w.F32(v.Z); }
    public static Vector3 V3(ByteReader r) => new(r.F32(), r.F32(), r.F32());
    public static void Q(ByteWriter w, Quaternion q) { w.F32(q.X); w.F32(q.Y); w.F32(q.Z); w.F32(q.W); }
    public static Quaternion Q(ByteReader r) => new(r.F32(), r.F32(), r.F32(), r.F32());

    /// <summary>A value that writes its own bytes (a colour).</summary>
    public static void Value<T>(ByteWriter w, T value) where T : IStoredValue<T> => T.Write(w, value);
    public static T Value<T>(ByteReader r) where T : IStoredValue<T> => T.Read(r);

    public static void Array<T>(ByteWriter w, IReadOnlyCollection<T> items, Action<ByteWriter, T> write)
    {
        w.Count(items.Count);
        foreach (var item in items) write(w, item);
    }

    public static T[] Array<T>(ByteReader r, int itemSize, Func<ByteReader, T> read)
    {
        var items = new T[Count(r, itemSize)];
        for (int i = 0; i < items.Length; i++) items[i] = read(r);
        return items;
    }

    public static List<T> List<T>(ByteReader r, int itemSize, Func<ByteReader, T> read) => new(Array(r, itemSize, read));
}
