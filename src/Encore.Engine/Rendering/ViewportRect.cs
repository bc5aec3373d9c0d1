namespace Encore.Engine.Rendering;

/// <summary>
/// A rectangle in normalized screen (or target) coordinates: 0..1 on both axes, origin at the top left,
/// like window pixels and pointer positions.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>The pixel rectangle on a surface of the given size, clipped to it.</summary>
    public PixelRect ToPixels(int surfaceWidth, int surfaceHeight)
    {
        float x0 = Math.Clamp(X, 0f, 1f), y0 = Math.Clamp(Y, 0f, 1f);
        float x1 = Math.Clamp(X + Width, 0f, 1f), y1 = Math.Clamp(Y + Height, 0f, 1f);
        int px = (int)MathF.Round(x0 * surfaceWidth), py = (int)MathF.Round(y0 * surfaceHeight);
        return new PixelRect(px, py, Math.Max(0, (int)MathF.Round(x1 * surfaceWidth) - px), Math.Max(0, (int)MathF.Round(y1 * surfaceHeight) - py));
    }
}

/// <summary>A rectangle of whole pixels, origin at the top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
