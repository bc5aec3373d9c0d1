using System.Drawing;
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Rendering.Storage;

/// <summary>
/// The "texture" kind (stored as PNG and decoded when the entry is loaded, so a damaged picture is a damaged
/// entry) and the "sprite" kind (a texture reference, region, pivot, border and pixels per unit). A sprite asked
/// for by the name of a plain texture is the whole picture.
/// </summary>
internal sealed class TextureKinds : IStoredKinds
{
    public void Register()
    {
        AssetKinds.Register<Texture2D>(AssetKinds.Texture, (t, _) => t.EncodeToPng(), ReadTexture);
        AssetKinds.Register<Sprite>(AssetKinds.Sprite, WriteSprite, ReadSprite);
        AssetKinds.RegisterStandIn<Sprite, Texture2D>(Sprite.Whole);
    }

    private static Texture2D ReadTexture(AssetReadContext c)
    {
        // Checked now, decoded when first drawn or read (a picture never shown costs no decode).
        var bytes = c.ToArray();
        if (!ImageCodec.IsPng(bytes) || !ImageCodec.TryCheckPng(bytes, out int width, out int height))
            throw new AssetFormatException("not a PNG picture");
        return Texture2D.FromPng(c.Name, width, height, Shared(bytes));
    }

    // The PNG bytes of bundle pictures by content, held weakly: a picture that several bundles carry or several loads
    // read (the UI kit atlas) keeps one copy while any texture holds it. The bytes are never changed.
    private static readonly Dictionary<(int Length, uint Crc), List<WeakReference<byte[]>>> s_pngs = new();

    private static byte[] Shared(byte[] png)
    {
        var key = (png.Length, Engine.Storage.Crc32.Compute(png));
        lock (s_pngs)
        {
            if (!s_pngs.TryGetValue(key, out var list)) s_pngs[key] = list = new(1);
            list.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var weak in list)
                if (weak.TryGetTarget(out var kept) && kept.AsSpan().SequenceEqual(png)) return kept;
            list.Add(new WeakReference<byte[]>(png));
            if (s_pngs.Count > s_sweepAt)
            {
                // Pictures no texture holds any more leave their keys behind; sweeping when the table has doubled keeps it small.
                foreach (var (k, l) in s_pngs.ToArray())
                {
                    l.RemoveAll(w => !w.TryGetTarget(out _));
                    if (l.Count == 0) s_pngs.Remove(k);
                }
                s_sweepAt = Math.Max(64, s_pngs.Count * 2);
            }
            return png;
        }
    }

    private static int s_sweepAt = 64;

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
