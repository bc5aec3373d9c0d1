namespace Encore.Engine.Rendering;

/// <summary>
/// A picture a camera draws into (or the blur writes), shown elsewhere through a raw image. Its pixels live
/// on the drawing backend; headless it is only a size. <see cref="ReadPixels"/> copies them into a texture.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }

    /// <summary>True after <see cref="Release"/>; a released texture is not drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Bumped by the backend each time something is drawn into the texture.</summary>
    public int DrawCount { get; internal set; }

    internal IDeviceResource? Native { get; set; }

    /// <summary>Frees the backend's copy. Safe to call more than once.</summary>
    public void Release()
    {
        IsReleased = true;
        Native?.Dispose();
        Native = null;
    }

    /// <summary>A copy of the pixels as a texture (black where nothing draws, as headless).</summary>
    public Texture2D ReadPixels()
    {
        var device = Engine.Runtime.CurrentOrNull is { } rt ? RenderWorld.Of(rt).Device : null;
        return device?.ReadPixels(this) ?? new Texture2D(Width, Height, Color.Black);
    }

    public override string ToString() => $"RenderTexture {Name} {Width}×{Height}";
}
