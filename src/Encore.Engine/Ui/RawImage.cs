using Encore.Engine.Ui.Drawing;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

/// <summary>Draws a texture (a region of it, <see cref="UvRect"/>, 0..1 with the origin top left) over its rectangle;
/// without a texture it draws a flat colour; a texture that could not be loaded draws nothing.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture is { } t) RectTransform.SetSize(new(t.Width * UvRect.Width, t.Height * UvRect.Height));
    }

    protected internal override void Populate(UiMeshBuilder mesh)
    {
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
