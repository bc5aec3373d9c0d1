using Encore.Engine.Ui.Drawing;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

/// <summary>Draws a texture (a region of it, <see cref="UvRect"/>, 0..1 with the origin top left) over its rectangle;
/// without a texture it draws a flat colour; a texture that could not be loaded draws nothing. With
/// <see cref="Target"/> it shows what a camera last drew into that render texture instead (the 3D cameras draw
/// before the UI, so the picture is this frame's), in the canvas's draw order like any other graphic.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private UiRect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    /// <summary>A camera's render texture shown in place of <see cref="Texture"/>; not stored. One can be released
    /// under the image, so an image showing one is built every frame.</summary>
    public RenderTexture? Target { get; set; }

    public UiRect UvRect { get => _uvRect; set => SetDrawn(ref _uvRect, value); }

    public void SetNativeSize()
    {
        if (Texture is { } t) RectTransform.SetSize(new(t.Width * UvRect.Width, t.Height * UvRect.Height));
    }

    private protected override bool KeepsQuads => Target is null;

    private protected override int TextureVersion => _texture?.Version ?? 0;

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        if (Target is { IsReleased: false } target)
        {
            mesh.AddTargetRect(RectTransform.Rect, UvRect, Color, target);
            return;
        }
        if (Texture is { IsMissing: true } tex)
        {
            if (!tex.MissingReported)
            {
                tex.MissingReported = true;
                (NodeOrNull?.Runtime?.Log ?? Logger.Fallback).Warning($"{Node.Path}: the texture {tex.Name} is missing; the image draws nothing");
            }
            return;
        }
        mesh.AddRect(RectTransform.Rect, UvRect, Color, Texture);
    }
}
