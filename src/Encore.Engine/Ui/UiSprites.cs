using System.Numerics;
using System.Runtime.CompilerServices;
using AssetSprite = Encore.Engine.Assets.Sprite;
using Texture2D = Encore.Engine.Assets.Texture2D;

namespace Encore.Engine.Ui;

/// <summary>
/// The one bridge from loaded pictures (<see cref="AssetSprite"/> over a <see cref="Texture2D"/>, rectangles
/// counted from the lower left) to what UI images draw (<see cref="Sprite"/> over an <see cref="ImageTexture"/>,
/// rectangles counted from the top left). Each texture is decoded once and each sprite converted once; the
/// reverse look-ups let templates store the asset a UI sprite came from.
/// </summary>
public static class UiSprites
{
    private static readonly ConditionalWeakTable<AssetSprite, Sprite> Sprites = new();
    private static readonly ConditionalWeakTable<Sprite, AssetSprite> SpriteSources = new();
    private static readonly ConditionalWeakTable<Texture2D, ImageTexture> Textures = new();
    private static readonly ConditionalWeakTable<ImageTexture, Texture2D> TextureSources = new();

    public static Sprite? From(AssetSprite? sprite)
    {
        if (sprite is null) return null;
        return Sprites.GetValue(sprite, s =>
        {
            var texture = From(s.Texture)!;
            var r = s.Rect;
            var rect = new UiRect(r.X, s.Texture.Height - r.Y - r.Height, r.Width, r.Height);
            var ui = new Sprite(s.Name, texture, rect, s.Border, new Vector2(s.Pivot.X, 1f - s.Pivot.Y));
            SpriteSources.AddOrUpdate(ui, s);
            return ui;
        });
    }

    public static ImageTexture? From(Texture2D? texture)
    {
        if (texture is null) return null;
        return Textures.GetValue(texture, t =>
        {
            ImageTexture ui;
            try { ui = new ImageTexture(t.Name, t.Width, t.Height, t.GetPixels()); }
            catch (Exception e) when (e is Assets.Serialization.AssetFormatException or InvalidDataException or IOException or ArgumentException) { ui = ImageTexture.Missing(t.Name); }
            TextureSources.AddOrUpdate(ui, t);
            return ui;
        });
    }

    /// <summary>The loaded sprite a UI sprite was made from; null for one made in code.</summary>
    public static AssetSprite? SourceOf(Sprite? sprite) =>
        sprite is not null && SpriteSources.TryGetValue(sprite, out var s) ? s : null;

    /// <summary>The loaded texture a UI texture was made from; null for one made in code.</summary>
    public static Texture2D? SourceOf(ImageTexture? texture) =>
        texture is not null && TextureSources.TryGetValue(texture, out var t) ? t : null;
}
