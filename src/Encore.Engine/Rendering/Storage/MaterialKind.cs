using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Rendering.Storage;

/// <summary>
/// The "material" kind: shader kind, colour, main texture (a reference), its offset and scale, the render
/// queue override, and the named texture, float, colour and offset properties, each set sorted by name so the
/// same material always gives the same bytes. A texture that cannot be found loads as none (one error line).
/// </summary>
internal sealed class MaterialKind : IStoredKinds
{
    public void Register() => AssetKinds.Register<Material>(AssetKinds.Material, Encode, Decode);

    public static byte[] Encode(Material m, IAssetLocator? locator)
    {
        var w = new ByteWriter(128);
        KindData.Head(w);
        KindData.Enum(w, m.Shader);
        KindData.Value(w, m.Color);
        KindData.Ref(w, m.MainTexture, locator);
        KindData.V2(w, m.MainTextureOffset);
        KindData.V2(w, m.MainTextureScale);
        w.Bool(m.RenderQueue.HasValue);
        if (m.RenderQueue is { } queue) w.I32(queue);
        KindData.Array(w, Sorted(m.TextureProperties), (o, p) => { o.Str(p.Key); KindData.Ref(o, p.Value, locator); });
        KindData.Array(w, Sorted(m.FloatProperties), (o, p) => { o.Str(p.Key); o.F32(p.Value); });
        KindData.Array(w, Sorted(m.ColorProperties), (o, p) => { o.Str(p.Key); KindData.Value(o, p.Value); });
        KindData.Array(w, Sorted(m.TextureOffsets), (o, p) => { o.Str(p.Key); KindData.V2(o, p.Value); });
        return w.ToArray();
    }

    public static Material Decode(AssetReadContext c)
    {
        var r = c.Reader();
        KindData.Head(r, "material");
        var m = new Material(KindData.Enum<ShaderKind>(r)) { Name = c.Name };
        m.Color = KindData.Value<Color>(r);
        m.MainTexture = KindData.Ref<Texture2D>(r, c);
        m.MainTextureOffset = KindData.V2(r);
        m.MainTextureScale = KindData.V2(r);
        if (r.Bool()) m.RenderQueue = r.I32();
        // Each entry holds at least a name length and one byte of value.
        foreach (var (name, texture) in KindData.Array(r, 2, o => (Name(o), KindData.Ref<Texture2D>(o, c)))) m.SetTexture(name, texture);
        foreach (var (name, value) in KindData.Array(r, 5, o => (Name(o), o.F32()))) m.SetFloat(name, value);
        foreach (var (name, value) in KindData.Array(r, 17, o => (Name(o), KindData.Value<Color>(o)))) m.SetColor(name, value);
        foreach (var (name, value) in KindData.Array(r, 9, o => (Name(o), KindData.V2(o)))) m.SetTextureOffset(name, value);
        KindData.End(r, "material");
        return m;
    }

    private static string Name(ByteReader r)
    {
        var name = r.Str();
        return name.Length > 0 ? name : throw new AssetFormatException("a material property has no name");
    }

    private static KeyValuePair<string, T>[] Sorted<T>(IReadOnlyDictionary<string, T> d) =>
        d.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
}
