/*
 * Draws the chests, achievement badges, month digits and stamp of the progress screens. The tables
 * at the top drive ProgressRecipes, which turns their rows into sprite descriptions with drawing
 * actions; the private methods paint when those actions are called. The two box tables draw
 * nothing themselves: they map a sprite name of an atlas to the name of a chest yielded here.
 * Renaming a chest therefore means changing its row and the box tables together.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The progress screens' pictures: treasure chests closed and open (the task window's day and week boxes, the
/// training's three), the achievement frames by colour and the category medallions, the month's digits of the
/// sign-in and the claimed stamp.
/// </summary>
public sealed partial class ArtKit
{
    /// <summary>The chests: kit name, body colour, trim colour.</summary>
    private static readonly (string Name, uint Body, uint Trim)[] Chests =
    [
        ("chest_pink", 0xFF5FA2, 0xFFD45C), ("chest_violet", 0x7B5CFF, 0x5CE1FF), ("chest_gold", 0xFFA83D, 0xFFF1B0),
        ("chest_cyan", 0x3FA8FF, 0xF4F1FF),
    ];

    /// <summary>The achievement frames by the rows' colour (1 ash to 5 gold).</summary>
    public static readonly (string Name, uint Colour)[] AchievementFrames =
        [("ash", 0x9A94B8), ("green", 0x5FD37A), ("blue", 0x4F8BFF), ("purple", 0xB38CFF), ("gold", 0xFFD45C)];

    /// <summary>The categories' medallions: sprite name, line icon, colour.</summary>
    public static readonly (string Name, string Icon, uint Colour)[] AchievementIcons =
        [("achieve_star", "star", 0xFF8A5C), ("achieve_fashion", "crown", 0xFF5FA2), ("achieve_music", "music", 0x5CE1FF), ("achieve_social", "users", 0x5FD37A)];

    /// <summary>The "Item" atlas's box pictures (day boxes pink, week boxes gold) and the "Training" atlas's.</summary>
    public static readonly (string Sprite, string Kit)[] TaskBoxPictures =
    [
        ("item_4001_box1", "chest_cyan"), ("item_4001_box1_open", "chest_cyan_open"), ("item_4001_box2", "chest_pink"),
        ("item_4001_box2_open", "chest_pink_open"), ("item_4001_box3", "chest_gold"), ("item_4001_box3_open", "chest_gold_open"),
    ];

    /// <summary>
    /// The second name must be one that ProgressRecipes yields: a name from Chests, with "_open"
    /// added for the open picture. The second box is violet here, while the task boxes use pink.
    /// </summary>
    public static readonly (string Sprite, string Kit)[] TrainingBoxPictures =
    [
        ("box1", "chest_cyan"), ("box1_open", "chest_cyan_open"), ("box2", "chest_violet"), ("box2_open", "chest_violet_open"),
        ("box3", "chest_gold"), ("box3_open", "chest_gold_open"),
    ];

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> ProgressRecipes()
    {
        var t = _theme;
        // Each row gives two sprites, closed and open, so the four rows make eight. The loop
        // variables are new in each round, so the actions can hold them directly.
        foreach (var (name, body, trim) in Chests)
        {
            yield return (Plain(name, 128, 112, 6), (c, r) => Chest(c, r, t, Color.FromRgb(body), Color.FromRgb(trim), open: false));
            yield return (Plain(name + "_open", 128, 112, 6), (c, r) => Chest(c, r, t, Color.FromRgb(body), Color.FromRgb(trim), open: true));
        }
        foreach (var (name, colour) in AchievementFrames)
            yield return (Plain("achieve_frame_" + name, 128, 128, 6), (c, r) => AchieveFrame(c, r, t, Color.FromRgb(colour)));
        foreach (var (name, icon, colour) in AchievementIcons)
            yield return (Plain(name, 96, 96, 4), (c, r) => Medallion(c, r, t, Color.FromRgb(colour), icon));
        for (int d = 0; d <= 9; d++)
        {
            // All rounds share d, so an action that used it directly would draw "10" once the loop
            // had ended. The sprite's name is built at once and can use d.
            int digit = d;
            yield return (Plain("month_digit_" + d, 64, 96, 4), (c, r) => Digit(c, r, t, digit));
        }
        yield return (Plain("task_stamp", 128, 128, 4), (c, r) => Stamp(c, r, t));
        yield return (Plain("task_sun", 48, 48, 2), (c, r) =>
        {
            var shape = Round(r, r.Width / 2);
            Fill(c, shape, Vertical(r, Sk(Shade(t.Gold, 1.2f)), Sk(t.Accent2)));
            KitIcons.Draw(c, "zap", Inset(r, 10), Sk(t.Text), 2.5f, Sk(t.Text));
        });
    }

    /// <summary>A chest: a rounded body with a band and a lock; open, the lid stands up and light spills out.</summary>
    private static void Chest(SKCanvas c, SKRect r, Theme t, Color body, Color trim, bool open)
    {
        float w = r.Width, h = r.Height;
        // The body takes the height from 42% to 94%; the space above it is for the lid and the
        // light.
        var box = new SKRect(r.Left + w * 0.1f, r.Top + h * 0.42f, r.Right - w * 0.1f, r.Bottom - h * 0.06f);
        if (open)
        {
            // The light comes first so that the body and lid cover it. It fades to alpha 0 exactly
            // at the circle's radius, so the circle shows no hard rim.
            using var light = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, box.Top), w * 0.5f,
                [Sk(t.Gold, 0.85f), Sk(t.Gold, 0f)], SKShaderTileMode.Clamp) };
            c.DrawCircle(r.MidX, box.Top, w * 0.5f, light);
        }
        var bodyShape = Round(box, 10);
        Shadow(c, bodyShape, 5, 3, new SKColor(4, 2, 14, 140));
        Fill(c, bodyShape, Vertical(box, Sk(Shade(body, 1.15f)), Sk(Shade(body, 0.7f))));
        Edge(c, bodyShape, 3, Sk(trim, 0.95f));
        var band = new SKRect(box.Left, box.Top + box.Height * 0.28f, box.Right, box.Top + box.Height * 0.42f);
        Fill(c, Round(band, 2), Sk(trim, 0.9f));
        // The open lid ends at 30% of the height, leaving a gap above the body at 42% where the
        // light shows. The closed lid reaches 6 pixels below the body's top edge, so no seam opens
        // between them.
        var lid = open
            ? new SKRect(r.Left + w * 0.14f, r.Top + h * 0.02f, r.Right - w * 0.14f, r.Top + h * 0.3f)
            : new SKRect(r.Left + w * 0.08f, r.Top + h * 0.18f, r.Right - w * 0.08f, box.Top + 6);
        var lidShape = Round(lid, 14);
        Fill(c, lidShape, Vertical(lid, Sk(Shade(body, 1.3f)), Sk(Shade(body, 0.9f))));
        Edge(c, lidShape, 3, Sk(trim, 0.95f));
        Gloss(c, lid, 12, 0.25f);
        // The lock spans 18% to 52% of the body's height and the band 28% to 42%, so the lock
        // stands out above and below the band. It has to be drawn after it.
        var lockRect = new SKRect(r.MidX - w * 0.08f, box.Top + box.Height * 0.18f, r.MidX + w * 0.08f, box.Top + box.Height * 0.52f);
        var lockShape = Round(lockRect, 5);
        Fill(c, lockShape, Vertical(lockRect, Sk(Shade(trim, 1.2f)), Sk(Shade(trim, 0.75f))));
        // The sparkle is a fixed 32 pixels square that starts level with the open lid's lower
        // edge. Coming last, it lies over the gap and the front of the chest.
        if (open) KitIcons.Draw(c, "sparkles", new SKRect(r.MidX - 16, r.Top + h * 0.3f, r.MidX + 16, r.Top + h * 0.3f + 32), Sk(t.Text), 2f, Sk(t.Gold));
    }

    /// <summary>A round badge frame in the colour, with a bright rim.</summary>
    private static void AchieveFrame(SKCanvas c, SKRect r, Theme t, Color colour)
    {
        // The radius is more than half of the inset square: 64 against 60 when r is 128 wide. Skia
        // scales oversized corner radii down to fit, so the shape is still a circle.
        var outer = Round(Inset(r, 4), r.Width / 2);
        Shadow(c, outer, 6, 2, Sk(colour, 0.55f));
        Fill(c, outer, Vertical(r, Sk(Shade(colour, 1.3f)), Sk(Shade(colour, 0.65f))));
        // Inset by 16 against the outer disc's 4, this leaves a coloured ring 12 pixels wide.
        var inner = Round(Inset(r, 16), r.Width / 2);
        Fill(c, inner, Sk(t.PanelDark, 0.92f));
        Edge(c, inner, 2, Sk(Shade(colour, 1.4f), 0.9f));
        Gloss(c, r, r.Width / 2, 0.2f);
    }

    /// <summary>A month digit: a bold gradient numeral with a dark outline.</summary>
    private static void Digit(SKCanvas c, SKRect r, Theme t, int digit)
    {
        // The typeface is disposed on leaving, so each call needs an instance that it may dispose
        // of.
        using var typeface = ContactSheet.Typeface();
        using var font = new SKFont(typeface, r.Height * 0.92f) { Embolden = true };
        string text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Text is placed by its baseline, not its middle, so the baseline is set below the centre.
        // With r 100 high from 0, the font size is 92 and the baseline is at 83.
        float baseline = r.MidY + r.Height * 0.33f;
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round, Color = Sk(Shade(t.Accent, 0.45f)) };
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(t.Text), Sk(t.Gold), Sk(t.Accent2)) };
        // The stroke is 6 wide and centred on the contour. The fill drawn over it hides the inner
        // half, leaving about 3 pixels of outline outside the numeral; the other order would make
        // the digit thinner.
        c.DrawText(text, r.MidX, baseline, SKTextAlign.Center, font, outline);
        c.DrawText(text, r.MidX, baseline, SKTextAlign.Center, font, fill);
    }

    /// <summary>The claimed stamp: a tilted double ring with a check.</summary>
    private static void Stamp(SKCanvas c, SKRect r, Theme t)
    {
        // Save and Restore keep the tilt to this picture; without them, later drawing on the same
        // canvas would be turned too. The negative angle turns anticlockwise around the centre.
        c.Save();
        c.RotateDegrees(-14, r.MidX, r.MidY);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Sk(t.Success, 0.9f) };
        c.DrawCircle(r.MidX, r.MidY, r.Width / 2 - 8, ring);
        // The same paint is reused for the thinner inner ring, so the width may change only after
        // the outer ring is drawn. With r 128 wide the radii are 56 and 46.
        ring.StrokeWidth = 2.5f;
        c.DrawCircle(r.MidX, r.MidY, r.Width / 2 - 18, ring);
        KitIcons.Draw(c, "check", Inset(r, 34), Sk(t.Success), 5f);
        c.Restore();
    }
}
