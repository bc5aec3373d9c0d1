using System.Drawing;
using System.Globalization;
using System.Numerics;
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
    private readonly List<(string Name, int X, int Y, int W, int H, float Px, float Py, Vector4 Border)> _sprites = new();

    public string Name { get; } = name;
    public PixelCanvas Canvas { get; } = new(width, height);

    /// <summary>
    /// Names the region at (x, y) from the top left, with its 9-slice <paramref name="border"/> (left, bottom,
    /// right, top pixels that do not stretch).
    /// </summary>
    public AtlasSheet Sprite(string sprite, int x, int y, int w, int h, float pivotX = 0.5f, float pivotY = 0.5f, Vector4 border = default)
    {
        _sprites.Add((sprite, x, y, w, h, pivotX, pivotY, border));
        return this;
    }

    /// <summary>Each named region as a sprite of <paramref name="texture"/> (lower-left based, with its border).</summary>
    public IEnumerable<Sprite> Sprites(Texture2D texture) =>
        _sprites.Select(s => new Sprite(s.Name, texture, new RectangleF(s.X, Canvas.Height - s.Y - s.H, s.W, s.H), new Vector2(s.Px, s.Py), s.Border));

    public (Texture2D Texture, TextAsset Sheet) Build()
    {
        var b = new StringBuilder();
        b.Append("# Sprite sheet: ").Append(Name).Append('\n');
        b.Append(":format=40300\n:texture=").Append(Name).Append(".png\n:size=")
         .Append(Canvas.Width).Append('x').Append(Canvas.Height).Append("\n:pivotpoints=enabled\n:borders=").Append(_sprites.Any(s => s.Border != Vector4.Zero) ? "enabled" : "disabled").Append("\n\n");
        foreach (var s in _sprites)
        {
            int lowerY = Canvas.Height - s.Y - s.H;
            b.Append(Escape(s.Name));
            // Border fields in the sheet's order: left, right, top, bottom.
            foreach (var v in new float[] { s.X, lowerY, s.W, s.H, s.Px, s.Py, s.Border.X, s.Border.Z, s.Border.W, s.Border.Y })
                b.Append(';').Append(v.ToString(CultureInfo.InvariantCulture));
            b.Append('\n');
        }
        return (Canvas.ToTexture(Name), TextAsset.FromText(Name, b.ToString()));
    }

    private static string Escape(string name) => name.Replace("%", "%25").Replace("#", "%23").Replace(":", "%3A").Replace(";", "%3B");
}
