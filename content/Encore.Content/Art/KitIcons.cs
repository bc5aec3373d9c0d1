using System.Reflection;
using SkiaSharp;
using Svg.Skia;

namespace Encore.Content.Art;

/// <summary>
/// The line icons, from the vendored Lucide SVG files in Art/Icons (ISC and MIT, licence beside them; "dancer" is
/// our own, drawn in the same grid and line), drawn
/// with a chosen colour and line width into a square.
/// </summary>
internal static class KitIcons
{
    /// <summary>Every icon the kit draws, by its file name.</summary>
    public static readonly string[] Names =
    [
        "x", "chevron-left", "chevron-right", "star", "heart", "check", "plus", "settings", "mail", "users", "user",
        "shopping-bag", "trophy", "music", "gift", "lock", "bell", "zap", "sparkles", "crown", "message-circle",
        "search", "calendar", "dancer",
    ];

    public static string Source(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Art/Icons/{name}.svg")
            ?? throw new InvalidOperationException($"the icon {name} is not vendored in Art/Icons");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Draws the icon into <paramref name="box"/>: lines in <paramref name="stroke"/>, shapes filled with <paramref name="fill"/> when given.</summary>
    public static void Draw(SKCanvas canvas, string name, SKRect box, SKColor stroke, float lineWidth = 2.25f, SKColor? fill = null)
    {
        string svgText = Source(name)
            .Replace("stroke=\"currentColor\"", $"stroke=\"{Hex(stroke)}\" stroke-opacity=\"{Opacity(stroke)}\"")
            .Replace("stroke-width=\"2\"", $"stroke-width=\"{lineWidth.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"");
        if (fill is { } f) svgText = svgText.Replace("fill=\"none\"", $"fill=\"{Hex(f)}\" fill-opacity=\"{Opacity(f)}\"");
        using var svg = new SKSvg();
        svg.FromSvg(svgText);
        var picture = svg.Picture ?? throw new InvalidOperationException($"the icon {name} could not be read");
        float scale = Math.Min(box.Width / 24f, box.Height / 24f);
        canvas.Save();
        canvas.Translate(box.MidX - 12f * scale, box.MidY - 12f * scale);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    private static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    private static string Opacity(SKColor c) => (c.Alpha / 255f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
