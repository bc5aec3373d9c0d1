using Encore.Content.Art;
using Encore.Engine.Rendering;

namespace Encore.Content;

/// <summary>
/// The one look shared by every screen and picture the content makes: the palette, the type scale, the panel
/// shapes and the art kit drawn from them. Templates read their colours and sizes here and their pictures from
/// <see cref="Kit"/>, never their own.
/// </summary>
public sealed class Theme
{
    public static readonly Theme Default = new();

    private readonly Lazy<ArtKit> _kit;

    public Theme() => _kit = new Lazy<ArtKit>(() => new ArtKit(this));

    /// <summary>The UI sprites drawn from this palette (built on first use, once per theme).</summary>
    public ArtKit Kit => _kit.Value;

    // Palette
    public Color Background { get; init; } = Color.FromRgb(0x140F2A);
    public Color BackgroundGlow { get; init; } = Color.FromRgb(0x4A2360);
    public Color Panel { get; init; } = Color.FromRgb(0x2C2350);
    public Color PanelLight { get; init; } = Color.FromRgb(0x3A2F6B);
    public Color PanelDark { get; init; } = Color.FromRgb(0x1A1436);
    public Color PanelEdge { get; init; } = Color.FromRgb(0x8E7CFF);
    public Color Accent { get; init; } = Color.FromRgb(0xFF5FA2);
    public Color Accent2 { get; init; } = Color.FromRgb(0xFF8A5C);
    public Color Violet { get; init; } = Color.FromRgb(0x7B5CFF);
    public Color Gold { get; init; } = Color.FromRgb(0xFFD45C);
    public Color Cyan { get; init; } = Color.FromRgb(0x5CE1FF);
    public Color Text { get; init; } = Color.FromRgb(0xF4F1FF);
    public Color TextMuted { get; init; } = Color.FromRgb(0xA9A1CC);
    public Color Warning { get; init; } = Color.FromRgb(0xFF4D6A);
    public Color Success { get; init; } = Color.FromRgb(0x5FD37A);
    public Color Disabled { get; init; } = Color.FromRgb(0x4A4466);

    /// <summary>Item frame edges by rarity 1 to 5: white, green, blue, purple, orange.</summary>
    public Color[] Rarity { get; init; } =
        [Color.FromRgb(0xC9C6DA), Color.FromRgb(0x5FD37A), Color.FromRgb(0x4FA8FF), Color.FromRgb(0xB36BFF), Color.FromRgb(0xFFA53D)];

    // Panel shapes: corner radius and edge width in pixels of the 1920 by 1080 reference screen.
    public PanelShape Dialog { get; init; } = new(CornerRadius: 24, Edge: 3);
    public PanelShape Card { get; init; } = new(CornerRadius: 14, Edge: 2);
    public PanelShape Button { get; init; } = new(CornerRadius: 40, Edge: 0);

    // Type scale (pixels of the reference screen)
    public int TitleSize { get; init; } = 44;
    public int BodySize { get; init; } = 28;
    public int CaptionSize { get; init; } = 22;
    public int NumberSize { get; init; } = 32;

    /// <summary>The caption size under the name the first screens used.</summary>
    public int SmallSize => CaptionSize;
}

/// <summary>How a panel is drawn: rounded corners and an edge.</summary>
public readonly record struct PanelShape(int CornerRadius, int Edge);
