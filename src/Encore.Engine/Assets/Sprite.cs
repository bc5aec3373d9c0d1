using System.Drawing;
using System.Numerics;

namespace Encore.Engine.Assets;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="Rect"/> is in texture pixels with x and y of its
/// lower-left corner counted from the texture's lower-left corner; <see cref="Pivot"/> is normalised to the
/// region; <see cref="Border"/> (left, bottom, right, top, in pixels) marks the part that does not stretch
/// when the sprite is drawn sliced.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D texture, RectangleF rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public RectangleF Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>A new sprite over a region of a texture, with the default border (none) and scale.</summary>
    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot) => new(texture.Name, texture, rect, pivot);

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Whole(Texture2D texture) => Create(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f));
}
