using System.Globalization;
using System.Text;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Content.Authoring;

/// <summary>
/// An atlas texture with its sprite-sheet text, as the atlas bundle keeps them: the texture and the text under
/// the same name. Regions are given top-left based while drawing and written lower-left based in the sheet.
/// </summary>
public sealed class AtlasSheet(string name, int width, int height)
{
    private readonly List<(string Name, int X, int Y, int W, int H, float Px, float Py)> _sprites = new();

    public string Name { get; } = name;
    public PixelCanvas Canvas { get; } = new(width, height);

    /// <summary>Names the region at (x, y) from the top left; returns where to draw it.</summary>
    public AtlasSheet Sprite(string sprite, int x, int y, int w, int h, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        _sprites.Add((sprite, x, y, w, h, pivotX, pivotY));
        return this;
    }

    public (Texture2D Texture, TextAsset Sheet) Build()
    {
        var b = new StringBuilder();
        b.Append("# Sprite sheet: ").Append(Name).Append('\n');
        b.Append(":format=40300\n:texture=").Append(Name).Append(".png\n:size=")
         .Append(Canvas.Width).Append('x').Append(Canvas.Height).Append("\n:pivotpoints=enabled\n:borders=disabled\n\n");
        foreach (var s in _sprites)
        {
            int lowerY = Canvas.Height - s.Y - s.H;
            b.Append(Escape(s.Name));
            foreach (var v in new float[] { s.X, lowerY, s.W, s.H, s.Px, s.Py, 0, 0, 0, 0 })
                b.Append(';').Append(v.ToString(CultureInfo.InvariantCulture));
            b.Append('\n');
        }
        return (Canvas.ToTexture(Name), TextAsset.FromText(Name, b.ToString()));
    }

    private static string Escape(string name) => name.Replace("%", "%25").Replace("#", "%23").Replace(":", "%3A").Replace(";", "%3B");
}
