/*
 * Supplies the bag screens' sprites as pairs of a sprite description and a drawing callback.
 * BagRecipes walks the item and wardrobe tables and yields a pair per row, then adds the caption,
 * the outfit marks and the friend icons. Nothing is painted while the pairs are listed; pixels
 * appear when the consumer invokes a callback with a canvas and a rectangle. Item icons are drawn
 * by Medallion. Wardrobe icons go through Garment, which tries a polygon outline first, then
 * SmallPiece, then a plain line icon, and stops at the first that applies.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The bag's pictures: item icons (a medallion with a line icon in the item's colour), one garment or accessory icon
/// per wardrobe slot, the title caption, the outfit buttons' marks and the loudspeaker dialog's friend icons.
/// </summary>
public sealed partial class ArtKit
{
    /// <summary>The item icons: kit name, line icon, colour.</summary>
    public static readonly (string Name, string Icon, uint Colour)[] ItemIcons =
    [
        ("item_starcard", "star", 0x7B5CFF), ("item_speaker", "bell", 0xFF8A5C), ("item_shard1", "sparkles", 0xFF5FA2),
        ("item_shard2", "sparkles", 0x5CE1FF), ("item_shard3", "sparkles", 0xFFD45C), ("item_rose", "heart", 0xFF4D6A),
        ("item_lily", "heart", 0xF4F1FF), ("item_lamp", "zap", 0xFFD45C), ("item_giftpack", "gift", 0xFF5FA2),
        ("item_giftbox", "gift", 0x5FD37A), ("item_ribbon", "music", 0x5CE1FF), ("item_sequin", "sparkles", 0xC9B8FF),
        ("item_title", "crown", 0xFFD45C), ("item_vitality", "zap", 0x5FD37A), ("item_exp", "trophy", 0xFFD45C),
        ("item_shard4", "sparkles", 0x7BE08F), ("item_shard5", "sparkles", 0xB38CFF), ("item_starstone", "star", 0x5CE1FF),
        ("item_skinticket", "crown", 0xFF8A5C), ("item_taskactive", "zap", 0xFFD45C),
    ];

    /// <summary>
    /// An iterator, so the body starts only when the result is enumerated, and the theme reference
    /// is taken at that point. The callbacks capture that local, and a later change of the field
    /// would not reach them.
    /// </summary>
    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> BagRecipes()
    {
        var t = _theme;
        // A foreach variable is new on each pass, so the callbacks can capture name, icon and
        // colour directly without a copy.
        foreach (var (name, icon, colour) in ItemIcons)
            yield return (Plain(name, 96, 96, 4), (c, r) => Medallion(c, r, t, Color.FromRgb(colour), icon));
        // The slot number goes into the sprite name as it stands, so 25 gives "fashion_slot_25".
        // The list jumps from 19 to 25, and the slots between get no sprite.
        foreach (int slot in FashionSlots)
            yield return (Plain("fashion_slot_" + slot, 96, 96, 4), (c, r) => Garment(c, r, t, slot));
        yield return (Sliced("title_headline", 320, 72, 6, 30), (c, r) =>
        {
            // A corner radius of half the height turns both short ends into half circles.
            var shape = Round(r, r.Height / 2);
            Shadow(c, shape, 8, 2, Sk(t.Gold, 0.45f));
            Fill(c, shape, Horizontal(r, Sk(t.Accent2), Sk(t.Gold), Sk(t.Accent2)));
            Gloss(c, r, r.Height / 2, 0.3f);
        });
        yield return (Sliced("outfit_on", 96, 96, 4, 30), (c, r) =>
        {
            var shape = Round(r, 18);
            Shadow(c, shape, 6, 0, Sk(t.Accent, 0.6f));
            Fill(c, shape, Vertical(r, Sk(Shade(t.Accent, 1.15f)), Sk(t.Accent2)));
            Edge(c, shape, 3, Sk(t.Text));
        });
        // The counterpart of "outfit_on" with the same size and corner radius, so the two can be
        // swapped in place; it has no shadow and a thinner, fainter edge.
        yield return (Sliced("outfit_off", 96, 96, 4, 30), (c, r) =>
        {
            var shape = Round(r, 18);
            Fill(c, shape, Sk(t.PanelDark, 0.9f));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.6f));
        });
        foreach (var (name, colour) in new[] { ("friend_offline", Color.FromRgb(0x5176BC)), ("friend_girl", t.Accent), ("friend_boy", Color.FromRgb(0x4F8BFF)) })
            yield return (Plain(name, 48, 48, 2), (c, r) => Avatar(c, r, t, colour));
    }

    /// <summary>The wardrobe slots the fashion icons cover.</summary>
    public static readonly int[] FashionSlots = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 25, 26, 27, 28];

    /// <summary>
    /// Paints back to front: shadow, disc, rim, gloss, then the icon, so moving a call changes what
    /// covers what. The corner radius is half the width, which gives a circle only if the rectangle
    /// is square.
    /// </summary>
    private static void Medallion(SKCanvas c, SKRect r, Theme t, Color colour, string icon)
    {
        var shape = Round(r, r.Width / 2);
        Shadow(c, shape, 4, 2, new SKColor(0, 0, 0, 120));
        Fill(c, shape, Vertical(r, Sk(Shade(colour, 1.25f)), Sk(Shade(colour, 0.6f))));
        Edge(c, shape, 3, Sk(t.Text, 0.85f));
        Gloss(c, r, r.Width / 2, 0.22f);
        // The inset is a fixed amount and not a share of the width, so a different icon size needs
        // a new number here.
        KitIcons.Draw(c, icon, Inset(r, 22), Sk(t.Text), 3f, Sk(t.Text, 0.25f));
    }

    /// <summary>A garment for the body slots, a line icon on a soft tile for the accessories.</summary>
    private static void Garment(SKCanvas c, SKRect r, Theme t, int slot)
    {
        var tile = Round(r, 20);
        Fill(c, tile, Vertical(r, Sk(t.PanelLight, 0.9f), Sk(t.Panel, 0.9f)));
        // The colour serves both outcomes: shaded into a gradient for the drawn pieces, or used
        // flat for the line icon at the end. Slots without an arm, such as 8, 10 or 25, take the
        // accent.
        var colour = slot switch
        {
            1 => t.Accent2, 2 => t.Accent, 3 => Color.FromRgb(0x4F8BFF), 4 => t.Gold, 5 => t.Violet, 9 => t.Cyan, 6 or 16 => Color.FromRgb(0xF4F1FF),
            7 => Color.FromRgb(0xFFD45C), 17 => Color.FromRgb(0xE87A2A), 26 or 27 or 28 => t.Gold, _ => t.Accent,
        };
        // The gradient spans the whole tile and not the piece, so a shape high in the tile comes
        // out lighter than one near the bottom. Both paints are owned here and only lent to
        // SmallPiece.
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(colour, 1.25f)), Sk(Shade(colour, 0.75f))) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Sk(t.Text, 0.9f), StrokeJoin = SKStrokeJoin.Round };
        float x = r.Left, y = r.Top, w = r.Width, h = r.Height;
        // Points are fractions of the tile with y growing downwards. On a tile at (4, 4) that is
        // 88 wide and high, (0.5, 0.18) lands at (48, 19.84). Slots without an outline give null
        // and fall through to the next attempts.
        SKPath? path = slot switch
        {
            1 => Path((0.5f, 0.18f), (0.8f, 0.3f), (0.84f, 0.75f), (0.7f, 0.85f), (0.7f, 0.45f), (0.3f, 0.45f), (0.3f, 0.85f), (0.16f, 0.75f), (0.2f, 0.3f)),
            2 => Path((0.35f, 0.2f), (0.65f, 0.2f), (0.88f, 0.35f), (0.78f, 0.5f), (0.7f, 0.45f), (0.7f, 0.84f), (0.3f, 0.84f), (0.3f, 0.45f), (0.22f, 0.5f), (0.12f, 0.35f)),
            3 => Path((0.28f, 0.16f), (0.72f, 0.16f), (0.78f, 0.86f), (0.57f, 0.86f), (0.5f, 0.4f), (0.43f, 0.86f), (0.22f, 0.86f)),
            4 => Path((0.2f, 0.4f), (0.42f, 0.4f), (0.5f, 0.56f), (0.84f, 0.64f), (0.86f, 0.78f), (0.16f, 0.78f)),
            5 => Path((0.38f, 0.16f), (0.62f, 0.16f), (0.66f, 0.4f), (0.86f, 0.86f), (0.14f, 0.86f), (0.34f, 0.4f)),
            9 => Path((0.36f, 0.14f), (0.58f, 0.14f), (0.58f, 0.62f), (0.82f, 0.72f), (0.78f, 0.86f), (0.36f, 0.8f)),
            _ => null,
        };
        // Reads x, y, w and h from the enclosing method, so these must be assigned before the
        // switch above calls it.
        SKPath Path(params (float X, float Y)[] points) => Poly(points.Select(p => new SKPoint(x + p.X * w, y + p.Y * h)).ToArray());
        if (path is not null)
        {
            // The outline follows the fill because half of its 3-unit stroke lies inside the shape
            // and would otherwise be painted over.
            c.DrawPath(path, fill);
            c.DrawPath(path, edge);
            path.Dispose();
            return;
        }
        // True means the piece has been drawn in full. Of the listed slots, only 10, 11, 12 and 25
        // get past this line.
        if (SmallPiece(c, slot, x, y, w, h, fill, edge)) return;
        // The listed slots that arrive here all have their own arm; "gift" catches a slot number
        // that no table knows.
        string icon = slot switch
        {
            10 => "crown", 11 => "star", 12 => "sparkles", 25 => "heart", _ => "gift",
        };
        KitIcons.Draw(c, icon, Inset(r, 20), Sk(colour), 3f, Sk(colour, 0.3f));
    }

    /// <summary>
    /// The pieces of the smaller tabs, each drawn as what it is: a glove, a face, an under-sleeve, a microphone, an
    /// epaulette, a watch, a tail, an armband, a knee pad, an earring and a ring.
    /// </summary>
    private static bool SmallPiece(SKCanvas c, int slot, float x, float y, float w, float h, SKPaint fill, SKPaint edge)
    {
        // Maps tile fractions to canvas coordinates; the helpers below rely on it, so the pieces
        // scale with the tile.
        SKPoint P(float px, float py) => new(x + px * w, y + py * h);
        // Takes ownership of the path and disposes it, so pass a freshly built one and don't use
        // it afterwards.
        void Shape(SKPath path) { c.DrawPath(path, fill); c.DrawPath(path, edge); path.Dispose(); }
        // The radius scales with the width alone, which keeps the circle round even on a tile that
        // isn't square. With filled false, whatever lies underneath stays visible inside the
        // outline.
        void Circle(float cx, float cy, float radius, bool filled = true)
        {
            if (filled) c.DrawCircle(P(cx, cy), radius * w, fill);
            c.DrawCircle(P(cx, cy), radius * w, edge);
        }
        void Line(float ax, float ay, float bx, float by) => c.DrawLine(P(ax, ay), P(bx, by), edge);
        // The first point is the start, and the rest are read in pairs of control point and end
        // point, so the count must be odd. Five points make two curves; with four, the last would
        // be silently dropped.
        SKPath Curve(params (float X, float Y)[] points)
        {
            using var path = new SKPathBuilder();
            path.MoveTo(P(points[0].X, points[0].Y));
            for (int i = 1; i + 1 < points.Length; i += 2) path.QuadTo(P(points[i].X, points[i].Y), P(points[i + 1].X, points[i + 1].Y));
            path.Close();
            // Detach hands the finished path to the caller, so it outlives the builder disposed
            // here; Shape releases it later.
            return path.Detach();
        }
        // For open lines: the path is neither closed nor filled, and both builder and path are
        // released here.
        void Stroke(Action<SKPathBuilder> draw)
        {
            using var builder = new SKPathBuilder();
            draw(builder);
            using var path = builder.Detach();
            c.DrawPath(path, edge);
        }
        switch (slot)
        {
            case 6: // a glove: palm, four fingers and a thumb, a cuff
                Shape(Curve((0.3f, 0.82f), (0.26f, 0.6f), (0.24f, 0.44f), (0.2f, 0.3f), (0.3f, 0.42f), (0.32f, 0.2f), (0.4f, 0.2f), (0.44f, 0.16f), (0.5f, 0.2f),
                    (0.56f, 0.16f), (0.62f, 0.22f), (0.68f, 0.22f), (0.72f, 0.3f), (0.72f, 0.6f), (0.68f, 0.82f)));
                Line(0.41f, 0.22f, 0.41f, 0.44f); Line(0.5f, 0.22f, 0.5f, 0.44f); Line(0.6f, 0.24f, 0.6f, 0.44f);
                using (var cuff = Poly(P(0.28f, 0.74f), P(0.7f, 0.74f), P(0.7f, 0.86f), P(0.28f, 0.86f))) { c.DrawPath(cuff, edge); }
                return true;
            case 7: // a face: round, smiling eyes and mouth
                Circle(0.5f, 0.5f, 0.32f);
                Stroke(b => { b.MoveTo(P(0.36f, 0.58f)); b.QuadTo(P(0.5f, 0.74f), P(0.64f, 0.58f)); });
                // The control point lies above the two ends, so the eye arches upwards: ends at
                // 0.45 and control at 0.36 put the top of the curve at 0.405.
                foreach (float ex in new[] { 0.4f, 0.6f })
                    Stroke(b => { b.MoveTo(P(ex - 0.06f, 0.45f)); b.QuadTo(P(ex, 0.36f), P(ex + 0.06f, 0.45f)); });
                return true;
            case 8: // a long under-sleeve
                Shape(Poly(P(0.3f, 0.16f), P(0.56f, 0.16f), P(0.8f, 0.74f), P(0.66f, 0.84f), P(0.4f, 0.36f), P(0.36f, 0.86f), P(0.22f, 0.86f), P(0.22f, 0.3f)));
                Line(0.66f, 0.64f, 0.78f, 0.58f);
                return true;
            case 13 or 14: // a stage microphone
                Shape(Poly(P(0.47f, 0.46f), P(0.55f, 0.46f), P(0.58f, 0.86f), P(0.44f, 0.86f)));
                Circle(0.51f, 0.32f, 0.17f);
                Line(0.38f, 0.3f, 0.64f, 0.3f); Line(0.4f, 0.38f, 0.62f, 0.38f);
                return true;
            case 15: // an epaulette with its fringe
                Shape(Curve((0.2f, 0.5f), (0.24f, 0.26f), (0.5f, 0.24f), (0.76f, 0.26f), (0.8f, 0.5f)));
                // Draws six strands, at 0.24, 0.33 and so on to 0.69. The next would be 0.78, just
                // past the limit, and the gap on both sides keeps float rounding from changing the
                // count.
                for (float fx = 0.24f; fx <= 0.77f; fx += 0.09f) Line(fx, 0.52f, fx, 0.8f);
                return true;
            case 16: // a watch
                Shape(Poly(P(0.4f, 0.14f), P(0.6f, 0.14f), P(0.6f, 0.86f), P(0.4f, 0.86f)));
                Circle(0.5f, 0.5f, 0.2f);
                Line(0.5f, 0.5f, 0.5f, 0.38f); Line(0.5f, 0.5f, 0.6f, 0.54f);
                return true;
            case 17: // a curling tail with a tuft
                Shape(Curve((0.3f, 0.86f), (0.2f, 0.4f), (0.5f, 0.22f), (0.8f, 0.14f), (0.78f, 0.32f), (0.6f, 0.3f), (0.46f, 0.44f), (0.36f, 0.6f), (0.42f, 0.86f)));
                Circle(0.76f, 0.22f, 0.09f);
                return true;
            case 18: // an armband on an arm
                Shape(Poly(P(0.38f, 0.12f), P(0.62f, 0.12f), P(0.6f, 0.88f), P(0.4f, 0.88f)));
                using (var band = Poly(P(0.3f, 0.4f), P(0.7f, 0.4f), P(0.7f, 0.58f), P(0.3f, 0.58f))) { c.DrawPath(band, fill); c.DrawPath(band, edge); }
                Circle(0.5f, 0.49f, 0.06f);
                return true;
            case 19: // a knee pad
                // The last point repeats the first, so closing the path adds no straight edge.
                Shape(Curve((0.3f, 0.2f), (0.5f, 0.12f), (0.7f, 0.2f), (0.78f, 0.5f), (0.7f, 0.8f), (0.5f, 0.88f), (0.3f, 0.8f), (0.22f, 0.5f), (0.3f, 0.2f)));
                Circle(0.5f, 0.5f, 0.14f, filled: false);
                return true;
            case 26: // an earring: a hook and a drop
                Stroke(b => { b.MoveTo(P(0.5f, 0.42f)); b.CubicTo(P(0.5f, 0.14f), P(0.72f, 0.14f), P(0.66f, 0.34f)); });
                Shape(Curve((0.5f, 0.42f), (0.7f, 0.68f), (0.5f, 0.86f), (0.3f, 0.68f), (0.5f, 0.42f)));
                return true;
            case 27 or 28: // a ring with a stone
                Circle(0.5f, 0.6f, 0.24f, filled: false);
                Circle(0.5f, 0.6f, 0.17f, filled: false);
                // Drawn last so that the stone covers the band: on a square tile its lower tip at
                // 0.4 reaches below the outer circle's top at 0.36.
                Shape(Poly(P(0.5f, 0.16f), P(0.62f, 0.28f), P(0.5f, 0.4f), P(0.38f, 0.28f)));
                return true;
            // Nothing has been drawn at this point, which leaves the caller free to put an icon on
            // the bare tile.
            default:
                return false;
        }
    }
}
