using Encore.Engine.Rendering;

namespace Encore.Engine.Ui;

internal static class SpriteUv
{
    /// <summary>
    /// The sprite's texture coordinates (0..1, origin top left, as the UI draws) as a rectangle. Sprites count their
    /// region from the texture's lower-left corner, so the top edge is the texture's height minus the region's top.
    /// </summary>
    public static UiRect UvRect(this Sprite s)
    {
        float tw = s.Texture.Width, th = s.Texture.Height;
        if (tw <= 0 || th <= 0) return new UiRect(0, 0, 1, 1);
        var r = s.Rect;
        return new UiRect(r.X / tw, (th - r.Y - r.Height) / th, r.Width / tw, r.Height / th);
    }
}
