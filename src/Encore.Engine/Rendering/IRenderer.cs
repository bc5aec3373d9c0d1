namespace Encore.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly partial record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromRgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>What a render layer draws on: the backend's window, whose size is in pixels. Layers that draw
/// something reach the backend's own drawing interface through it (the UI's <c>IUiRenderer</c>).</summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }
}

/// <summary>Something drawn each frame in order of <see cref="Order"/>, after the scene is updated.</summary>
public interface IRenderLayer
{
    int Order { get; }
    void Draw(IRenderer renderer);
}
