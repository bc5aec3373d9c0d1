using Encore.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Encore.Engine.Raylib;

/// <summary>
/// The GPU textures behind engine pictures, for 2D drawing (a raw image showing a camera's render texture).
/// Call on the main thread while the window is open.
/// </summary>
public static class RaylibTextures
{
    /// <summary>The GPU copy of <paramref name="texture"/> (shared by UI and 3D drawing), uploaded now if it is not there
    /// or out of date. Rows run top down. A missing texture has none: check <see cref="Rendering.Texture2D.IsMissing"/> first.</summary>
    public static Texture2D Of(Rendering.Texture2D texture) => Scene3DRenderer.TextureOf(texture);

    /// <summary>The GPU picture of a render texture, or null before anything drew into it. Its rows run bottom up,
    /// as render targets' do: draw it with a negative source height to show it upright.</summary>
    public static Texture2D? Of(RenderTexture texture) => Scene3DRenderer.TextureOf(texture);
}
