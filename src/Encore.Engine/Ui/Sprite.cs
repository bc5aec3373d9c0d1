using System.Numerics;
using Encore.Engine.Assets;

namespace Encore.Engine.Ui;

/// <summary>A region of a texture drawn by an <see cref="Image"/>. <see cref="Rect"/> is in texture pixels
/// (origin top left); <see cref="Border"/> holds the 9-slice margins in pixels: left, bottom, right, top.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, UiRect? rect = null, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new UiRect(0, 0, texture.Width, texture.Height);
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public UiRect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }

    public Vector2 Size => Rect.Size;

    /// <summary>The sprite's texture coordinates (0..1, origin top left) as a rectangle.</summary>
    internal UiRect UvRect => Texture.Width <= 0 || Texture.Height <= 0
        ? new UiRect(0, 0, 1, 1)
        : new UiRect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
