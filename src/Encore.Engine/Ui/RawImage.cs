using Encore.Engine.Ui.Drawing;
using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

/// <summary>Draws a texture (a region of it, <see cref="UvRect"/>, 0..1 with the origin top left) over its rectangle;
/// without a texture it draws a flat colour; a texture that could not be loaded draws nothing. With
/// <see cref="Target"/> it shows what a camera last drew into that render texture instead (the 3D cameras draw
/// before the UI, so the picture is this frame's), in the canvas's draw order like any other graphic.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>A camera's render texture shown in place of <see cref="Texture"/>; not stored.</summary>
    public RenderTexture? Target { get; set; }

    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture is { } t) RectTransform.SetSize(new(t.Width * UvRect.Width, t.Height * UvRect.Height));
    }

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
