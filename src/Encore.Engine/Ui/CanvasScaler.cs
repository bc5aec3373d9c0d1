using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>One UI unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, scaled to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Decides how many window pixels one canvas unit covers. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the width ratio and the height ratio to the reference are blended by <see cref="MatchWidthOrHeight"/>
/// (0 = follow the width, 1 = follow the height) on a logarithmic scale, so a window twice as wide and half
/// as tall keeps scale 1 at a match of 0.5.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    private float _match;

    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pixels per unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || screenWidth <= 0 || screenHeight <= 0
            || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
