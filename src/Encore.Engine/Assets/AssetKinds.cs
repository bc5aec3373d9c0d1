using System.Drawing;
using System.Numerics;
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
/// The registry of asset kinds. The 3D, motion and sound kinds are written in Kinds/; "model" reads as a node
/// tree in the template encoding (the packer writes node trees as templates). A kind registered again with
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

    static AssetKinds()
    {
        Register<Node>(Template, (n, loc) => NodeTreeWriter.Write(n, loc), ReadTemplate);
        Register<SceneAsset>(Scene, (s, loc) => NodeTreeWriter.Write(s.Roots, loc), ReadScene);
        Register<Texture2D>(Texture, (t, _) => t.EncodeToPng(), ReadTexture);
        Register<Sprite>(Sprite, WriteSprite, ReadSprite);
        Register<TextAsset>(Text, (t, _) => t.Bytes, c => new TextAsset(c.Name, c.ToArray()));
        Register<Engine.Audio.AudioClip>(Audio, Kinds.SoundKind.Encode, Kinds.SoundKind.Decode);
        Register<Rendering.Material>(Material, Kinds.MaterialKind.Encode, Kinds.MaterialKind.Decode);
        Register<Rendering.Mesh>(Mesh, Kinds.MeshKind.Encode, Kinds.MeshKind.Decode);
        Register<Node>(Model, (n, loc) => NodeTreeWriter.Write(n, loc), ReadTemplate);
        Register<Animation.AnimationClip>(AnimationClip, Kinds.AnimationKinds.EncodeClip, Kinds.AnimationKinds.DecodeClip);
        Register<Animation.AnimatorController>(AnimatorController, Kinds.AnimationKinds.EncodeController, Kinds.AnimationKinds.DecodeController);
        Register<Animation.AnimatorOverrideController>(OverrideController, Kinds.AnimationKinds.EncodeOverride, Kinds.AnimationKinds.DecodeOverride);
    }

    /// <summary>Registers (or replaces) the kind <paramref name="id"/>, loaded as <typeparamref name="T"/>.</summary>
    public static void Register<T>(string id, Func<T, IAssetLocator?, byte[]> encode, Func<AssetReadContext, T?> decode) where T : class
    {
        var kind = new AssetKind(id, typeof(T), (o, loc) => encode((T)o, loc), c => decode(c));
        lock (Gate) ById[id] = kind;
    }

    public static AssetKind? Find(string id)
    {
        lock (Gate) return ById.GetValueOrDefault(id);
    }

    /// <summary>The kind an asset object is packed as (a payload by its own kind id).</summary>
    public static AssetKind? For(object asset)
    {
        lock (Gate)
        {
            AssetKind? best = null;
            foreach (var k in ById.Values)
                if (k.Type == asset.GetType()) return k;
                else if (k.Type.IsInstanceOfType(asset)) best ??= k;
            return best;
        }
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

    /// <summary>Textures are stored as PNG and decoded when the entry is loaded, so a damaged picture is a damaged entry.</summary>
    private static Texture2D ReadTexture(AssetReadContext c)
    {
        var bytes = c.ToArray();
        var texture = ImageCodec.IsPng(bytes) ? Engine.Assets.Texture2D.Decode(bytes) : null;
        if (texture is null) throw new AssetFormatException("not a PNG picture");
        texture.Name = c.Name;
        return texture;
    }

    private static byte[] WriteSprite(Sprite s, IAssetLocator? locator)
    {
        var (bundle, name) = locator?.Locate(s.Texture) ?? ("", s.Texture.Name);
        var w = new ByteWriter(64);
        w.Str(bundle); w.Str(name);
        w.F32(s.Rect.X); w.F32(s.Rect.Y); w.F32(s.Rect.Width); w.F32(s.Rect.Height);
        w.F32(s.Pivot.X); w.F32(s.Pivot.Y);
        w.F32(s.Border.X); w.F32(s.Border.Y); w.F32(s.Border.Z); w.F32(s.Border.W);
        w.F32(s.PixelsPerUnit);
        return w.ToArray();
    }

    private static Sprite ReadSprite(AssetReadContext c)
    {
        var r = c.Reader();
        string bundle = r.Str(), texture = r.Str();
        var rect = new RectangleF(r.F32(), r.F32(), r.F32(), r.F32());
        var pivot = new Vector2(r.F32(), r.F32());
        var border = new Vector4(r.F32(), r.F32(), r.F32(), r.F32());
        float ppu = r.F32();
        if (!r.AtEnd) throw new AssetFormatException("data follows the sprite");
        var tex = c.Resolver.Resolve(bundle, texture, typeof(Texture2D)) as Texture2D
            ?? throw new AssetFormatException($"sprite texture '{texture}' was not found");
        return new Sprite(c.Name, tex, rect, pivot, border, ppu);
    }
}
