using System.Drawing;
using System.Numerics;
using Encore.Engine.Assets;

namespace Encore.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as one picture, the one sprite type of bundles, atlases and UI images.
/// <see cref="Rect"/> is in texture pixels with x and y of its lower-left corner counted from the texture's
/// lower-left corner (sprite sheets are written that way); the UI turns it into top-left texture coordinates
/// where it draws. <see cref="Pivot"/> is normalised to the region; <see cref="Border"/> (left, bottom, right,
/// top, in pixels) marks the part that does not stretch when the sprite is drawn sliced.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>A sprite over <paramref name="rect"/> of the texture (all of it by default), pivot at the centre by default.</summary>
    public Sprite(string name, Texture2D texture, RectangleF? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new RectangleF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public RectangleF Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The region's size in pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>A sprite covering the whole texture under the texture's name, pivot at its centre.</summary>
    public static Sprite Whole(Texture2D texture) => new(texture.Name, texture);
}
