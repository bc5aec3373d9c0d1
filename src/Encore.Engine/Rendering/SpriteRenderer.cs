using System.Numerics;

namespace Encore.Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the node's XY plane, facing -Z: <see cref="Sprite.PixelsPerUnit"/> pixels of
/// the sprite make one world unit, placed around the sprite's pivot and then by the node's transform. Drawn blended
/// with the transparent things, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Mesh Quad = Primitives.Quad();
    private readonly Material _material = new(ShaderKind.UnlitTransparent) { Name = "Sprite" };

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture's size in world units before the node's scale; zero without a sprite.</summary>
    public Vector2 Size => Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.Zero;

    internal override void Collect(DrawList list)
    {
        if (Sprite is not { } sprite || sprite.Texture is not { } texture) return;
        float w = MathF.Max(1, texture.Width), h = MathF.Max(1, texture.Height);
        _material.MainTexture = texture;
        _material.MainTextureOffset = new Vector2(sprite.Rect.X / w, sprite.Rect.Y / h);
        _material.MainTextureScale = new Vector2(sprite.Rect.Width / w, sprite.Rect.Height / h);
        _material.Color = Color;
        var size = Size;
        var pivot = (new Vector2(0.5f) - sprite.Pivot) * size;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0f);
        list.Add(Quad, local * Node.WorldMatrix, _material, this);
    }
}
