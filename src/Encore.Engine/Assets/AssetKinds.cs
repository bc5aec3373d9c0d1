using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;

namespace Encore.Engine.Assets;

/// <summary>What a bundle entry is read from: its bytes, its name and kind, and the way to its references.</summary>
public sealed class AssetReadContext
{
    internal AssetReadContext(string name, string kind, byte[] data, int offset, int length, IAssetResolver resolver)
    {
        Name = name; Kind = kind; Data = data; Offset = offset; Length = length; Resolver = resolver;
    }

    public string Name { get; }
    public string Kind { get; }
    public byte[] Data { get; }
    public int Offset { get; }
    public int Length { get; }
    public IAssetResolver Resolver { get; }

    /// <summary>Things that were skipped while reading (unknown component kinds, missing references).</summary>
    public List<string> Problems { get; } = new();

    public ReadOnlySpan<byte> Span => Data.AsSpan(Offset, Length);

    public byte[] ToArray() => Span.ToArray();

    public ByteReader Reader() => new(Data, Offset, Length);
}

/// <summary>A kind of bundle entry: its id, the type it loads as, and how it is written and read.</summary>
public sealed record AssetKind(string Id, Type Type, Func<object, IAssetLocator?, byte[]> Encode, Func<AssetReadContext, object?> Decode);

/// <summary>
/// The registry of asset kinds. The bundle code knows the node trees ("template", "scene", and "model", which
/// reads as a template; the packer writes node trees as templates) and plain text; every other kind is added by
/// its subsystem (an <see cref="IStoredKinds"/> beside its types). A kind registered again with
/// <see cref="Register{T}"/> replaces the earlier one for bundles packed and read from then on.
/// </summary>
public static class AssetKinds
{
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Text = "text";
    public const string Audio = "audio";
    public const string Material = "material";
    public const string Mesh = "mesh";
    public const string Model = "model";
    public const string AnimationClip = "animationClip";
    public const string AnimatorController = "animatorController";
    public const string OverrideController = "overrideController";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AssetKind> ById = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, (Type Stored, Func<object, object> Make)> StandIns = new();

    static AssetKinds()
    {
        Add<Node>(Template, (n, loc) => NodeTreeWriter.Write(n, loc), ReadTemplate);
        Add<SceneAsset>(Scene, (s, loc) => NodeTreeWriter.Write(s.Roots, loc), ReadScene);
        Add<TextAsset>(Text, (t, _) => t.Bytes, c => new TextAsset(c.Name, c.ToArray()));
        Add<Node>(Model, (n, loc) => NodeTreeWriter.Write(n, loc), ReadTemplate);
    }

    /// <summary>Registers (or replaces) the kind <paramref name="id"/>, loaded as <typeparamref name="T"/>.</summary>
    public static void Register<T>(string id, Func<T, IAssetLocator?, byte[]> encode, Func<AssetReadContext, T?> decode) where T : class
    {
        StoredKinds.Ensure();
        Add(id, encode, decode);
    }

    /// <summary>
    /// Lets a request for a <typeparamref name="TWanted"/> that a bundle does not hold under the name be answered
    /// from a <typeparamref name="TStored"/> of that name (a whole picture asked for as a sprite).
    /// </summary>
    public static void RegisterStandIn<TWanted, TStored>(Func<TStored, TWanted> make) where TWanted : class where TStored : class
    {
        StoredKinds.Ensure();
        lock (Gate) StandIns[typeof(TWanted)] = (typeof(TStored), o => make((TStored)o));
    }

    public static AssetKind? Find(string id)
    {
        StoredKinds.Ensure();
        lock (Gate) return ById.GetValueOrDefault(id);
    }

    /// <summary>The stored type that stands in for <paramref name="wanted"/>, and how to turn it into one.</summary>
    internal static (Type Stored, Func<object, object> Make)? StandInFor(Type wanted)
    {
        StoredKinds.Ensure();
        lock (Gate) return StandIns.TryGetValue(wanted, out var s) ? s : null;
    }

    /// <summary>The kind an asset object is packed as (a payload by its own kind id).</summary>
    public static AssetKind? For(object asset)
    {
        StoredKinds.Ensure();
        lock (Gate)
        {
            AssetKind? best = null;
            foreach (var k in ById.Values)
                if (k.Type == asset.GetType()) return k;
                else if (k.Type.IsInstanceOfType(asset)) best ??= k;
            return best;
        }
    }

    private static void Add<T>(string id, Func<T, IAssetLocator?, byte[]> encode, Func<AssetReadContext, T?> decode) where T : class
    {
        var kind = new AssetKind(id, typeof(T), (o, loc) => encode((T)o, loc), c => decode(c));
        lock (Gate) ById[id] = kind;
    }

    private static Node ReadTemplate(AssetReadContext c)
    {
        var roots = NodeTreeReader.Read(c.Data, c.Offset, c.Length, c.Resolver, out var problems);
        c.Problems.AddRange(problems);
        return roots.Count == 1 ? roots[0] : throw new AssetFormatException($"a template holds {roots.Count} roots");
    }

    private static SceneAsset ReadScene(AssetReadContext c)
    {
        var roots = NodeTreeReader.Read(c.Data, c.Offset, c.Length, c.Resolver, out var problems);
        c.Problems.AddRange(problems);
        return new SceneAsset(c.Name, roots);
    }
}
