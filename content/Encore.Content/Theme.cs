using Encore.Engine.Rendering;

namespace Encore.Content;

/// <summary>The one look shared by every screen and picture the content makes: colours, panel shapes and font sizes.</summary>
public sealed class Theme
{
    public static readonly Theme Default = new();

    // Colours
    public Color Background { get; init; } = Color.FromRgb(0x1B1530);
    public Color Panel { get; init; } = Color.FromRgb(0x2C2350);
    public Color PanelEdge { get; init; } = Color.FromRgb(0x8E7CFF);
    public Color Accent { get; init; } = Color.FromRgb(0xFF5FA2);
    public Color Gold { get; init; } = Color.FromRgb(0xFFD45C);
    public Color Text { get; init; } = Color.FromRgb(0xF4F1FF);
    public Color TextMuted { get; init; } = Color.FromRgb(0xA9A1CC);

    // Panel shapes: corner radius and edge width in pixels of the 1920 by 1080 reference screen.
    public PanelShape Dialog { get; init; } = new(CornerRadius: 24, Edge: 3);
    public PanelShape Card { get; init; } = new(CornerRadius: 12, Edge: 2);
    public PanelShape Button { get; init; } = new(CornerRadius: 18, Edge: 0);

    // Font sizes
    public int TitleSize { get; init; } = 44;
    public int BodySize { get; init; } = 28;
    public int SmallSize { get; init; } = 22;
    public int NumberSize { get; init; } = 32;
}

/// <summary>How a panel is drawn: rounded corners and an edge.</summary>
public readonly record struct PanelShape(int CornerRadius, int Edge);
