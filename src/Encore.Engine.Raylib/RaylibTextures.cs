using Encore.Engine.Rendering;
using Raylib_cs;

namespace Encore.Engine.Raylib;

/// <summary>
/// The GPU textures behind engine pictures, for 2D drawing (a raw image showing a camera's render texture).
/// Call on the main thread while the window is open.
/// </summary>
public static class RaylibTextures
{
    /// <summary>The GPU copy of <paramref name="texture"/>, uploaded now if it is missing or out of date. Rows run top down.</summary>
    public static Texture2D Of(Rendering.Texture texture) => Scene3DRenderer.TextureOf(texture);

    /// <summary>The GPU picture of a render texture, or null before anything drew into it. Its rows run bottom up,
    /// as render targets' do: draw it with a negative source height to show it upright.</summary>
    public static Texture2D? Of(RenderTexture texture) => Scene3DRenderer.TextureOf(texture);
}
