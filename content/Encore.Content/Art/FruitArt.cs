/*
 * Draws the fruit game's sprites from code, without image files. Fruit looks up a row of the
 * Fruits table and hands it to DrawFruit, which paints shadow, body, stripes, rim and gloss, then
 * calls Face and Top so that they lie over the body. Burst, Box and WarningLine each paint one
 * picture in a single callback, with some or all of their colours from the theme. Box and
 * WarningLine share a scale of 96 pixels per unit, so their sizes match in the world.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The fruit-merge game's pictures, drawn with the kit's painter: eleven fruits from a cherry to a watermelon
/// (sprites "1" to "11", one world unit across), the merge burst, the box and the red warning line.
/// </summary>
public static class FruitArt
{
    /// <summary>
    /// Also the pixels per unit in Fruit, which keeps a fruit one unit wide if this changes.
    /// Margins, stem and leaves are fixed pixel sizes and would not scale with it.
    /// </summary>
    public const int FruitPixels = 160;

    /// <summary>Body colour, deep colour, what grows on top (0 stem, 1 leaves, 2 crown), stripes.</summary>
    private static readonly (uint Body, uint Deep, int Top, bool Stripes)[] Fruits =
    [
        (0xE8304A, 0x8E1030, 0, false),  // cherry
        (0xFF4F6E, 0xB81F45, 1, false),  // strawberry
        (0x9B5CE0, 0x4E2A8E, 0, false),  // grape
        (0xFFE25C, 0xD9A21F, 1, false),  // lemon
        (0xFF9A3C, 0xD0581A, 1, false),  // orange
        (0xF04848, 0x9A1C28, 0, false),  // apple
        (0xD6E86A, 0x8AA82E, 0, false),  // pear
        (0xFFB0A0, 0xE8607A, 1, false),  // peach
        (0xFFC83C, 0xC27A12, 2, false),  // pineapple
        (0xB8F08A, 0x5AA84A, 0, true),   // melon
        (0x4CC06A, 0x1E6A34, 0, true),   // watermelon
    ];

    public static int Kinds => Fruits.Length;

    /// <summary>
    /// Takes a kind from 0 to Kinds - 1; anything else throws on the array access. Kind 0 gives
    /// sprite "1" from the picture "fruit_1".
    /// </summary>
    public static Sprite Fruit(int kind)
    {
        var (body, deep, top, stripes) = Fruits[kind];
        string name = (kind + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var texture = ArtKit.Picture("fruit_" + name, FruitPixels, FruitPixels, (c, r) => DrawFruit(c, r, Color.FromRgb(body), Color.FromRgb(deep), top, stripes));
        return new Sprite(name, texture, pixelsPerUnit: FruitPixels);
    }

    private static void DrawFruit(SKCanvas c, SKRect r, Color body, Color deep, int top, bool stripes)
    {
        var disc = SKRect.Inflate(r, -10, -10);
        // Lowers only the top edge, so a 160 pixel picture holds a body 140 wide and 132 high with
        // 18 pixels free above it. The tallest crown blade rises exactly 18 above the body, so a
        // smaller gap would cut it off.
        disc.Top += 8;
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(20, 8, 30, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        c.DrawOval(new SKRect(disc.Left + 4, disc.Top + 8, disc.Right - 4, disc.Bottom + 2), shadow);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(disc.MidX - disc.Width * 0.18f, disc.MidY - disc.Height * 0.22f), disc.Width * 0.8f,
                [Sk(Shade(body, 1.3f)), Sk(body), Sk(deep)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawOval(disc, fill);
        if (stripes)
        {
            using var stripe = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = disc.Width * 0.07f, Color = Sk(Shade(deep, 0.8f), 0.8f) };
            // The stripes run the full height of the disc's box and would stick out of the oval
            // without the clip. Restore must follow them, or the stem and leaves above the body
            // would be clipped away as well.
            c.Save();
            using var clipBuilder = new SKPathBuilder();
            clipBuilder.AddOval(disc);
            using var clip = clipBuilder.Detach();
            c.ClipPath(clip, antialias: true);
            for (int i = -2; i <= 2; i++)
            {
                float x = disc.MidX + i * disc.Width * 0.2f;
                using var builder = new SKPathBuilder();
                builder.MoveTo(x, disc.Top);
                // The -10 and +10 give each stripe an S bend, and i * 8 pushes the outer ones away
                // from the middle: at i = 2 the control points are 6 and 26 right of x, at i = -2
                // they are 26 and 6 left.
                builder.CubicTo(x + i * 8 - 10, disc.MidY - 20, x + i * 8 + 10, disc.MidY + 20, x, disc.Bottom);
                using var path = builder.Detach();
                c.DrawPath(path, stripe);
            }
            c.Restore();
        }
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Sk(Shade(deep, 0.7f), 0.9f) };
        // Moving the oval in by half the 4 pixel stroke keeps the rim's outer edge on the body's
        // edge.
        c.DrawOval(SKRect.Inflate(disc, -2, -2), rim);
        var shine = new SKRect(disc.Left + disc.Width * 0.2f, disc.Top + disc.Height * 0.12f, disc.Left + disc.Width * 0.5f, disc.Top + disc.Height * 0.34f);
        using var gloss = new SKPaint { IsAntialias = true, Shader = Vertical(shine, new SKColor(255, 255, 255, 210), new SKColor(255, 255, 255, 30)) };
        c.DrawOval(shine, gloss);
        Face(c, disc);
        Top(c, disc, top);
    }

    // A small happy face, so the fruits read as the game's characters.
    private static void Face(SKCanvas c, SKRect d)
    {
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(50, 20, 40, 220) };
        float eye = d.Width * 0.045f, y = d.MidY + d.Height * 0.04f;
        c.DrawCircle(d.MidX - d.Width * 0.14f, y, eye, ink);
        c.DrawCircle(d.MidX + d.Width * 0.14f, y, eye, ink);
        using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = d.Width * 0.03f, StrokeCap = SKStrokeCap.Round, Color = ink.Color };
        c.DrawArc(new SKRect(d.MidX - d.Width * 0.09f, y - d.Height * 0.02f, d.MidX + d.Width * 0.09f, y + d.Height * 0.12f), 20, 140, false, smile);
        using var blush = new SKPaint { IsAntialias = true, Color = new SKColor(255, 120, 150, 110) };
        c.DrawOval(new SKRect(d.MidX - d.Width * 0.3f, y + d.Height * 0.06f, d.MidX - d.Width * 0.17f, y + d.Height * 0.13f), blush);
        c.DrawOval(new SKRect(d.MidX + d.Width * 0.17f, y + d.Height * 0.06f, d.MidX + d.Width * 0.3f, y + d.Height * 0.13f), blush);
    }

    /// <summary>
    /// Here kind is the Top column of the table, not the fruit's number. The stem is drawn for each
    /// value; 1 adds two leaves over it and 2 adds the crown.
    /// </summary>
    private static void Top(SKCanvas c, SKRect d, int kind)
    {
        var leaf = new SKColor(70, 170, 70);
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = new SKColor(110, 70, 40) };
        c.DrawLine(d.MidX, d.Top + 6, d.MidX + 6, d.Top - 12, stem);
        using var green = new SKPaint { IsAntialias = true, Color = leaf };
        if (kind == 1)
        {
            c.DrawOval(new SKRect(d.MidX + 2, d.Top - 16, d.MidX + 30, d.Top - 2), green);
            c.DrawOval(new SKRect(d.MidX - 26, d.Top - 12, d.MidX - 2, d.Top + 2), green);
        }
        else if (kind == 2)
        {
            for (int i = -2; i <= 2; i++)
            {
                // Blades are 12 wide at the base and 9 apart, so they overlap, while tips 14 apart
                // fan out. Tips rise 18, 14 and 10 above the body from the middle outwards, and
                // the bases reach 8 into it to leave no gap.
                using var blade = ArtKit.Poly(new SKPoint(d.MidX + i * 9 - 6, d.Top + 8), new SKPoint(d.MidX + i * 14, d.Top - 18 + Math.Abs(i) * 4), new SKPoint(d.MidX + i * 9 + 6, d.Top + 8));
                c.DrawPath(blade, green);
            }
        }
    }

    /// <summary>The ring of sparks shown where two fruits merged.</summary>
    public static Sprite Burst(Theme theme) =>
        Sprite.Whole(ArtKit.Picture("fruit_burst", 192, 192, (c, r) =>
        {
            var centre = new SKPoint(r.MidX, r.MidY);
            // The last stop is fully transparent at the picture's edge, so the glow fades out
            // without a visible border.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(centre, r.Width / 2, [new SKColor(255, 255, 255, 230), Sk(theme.Gold, 0.5f), Sk(theme.Gold, 0f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp) };
            c.DrawOval(r, glow);
            using var spark = new SKPaint { IsAntialias = true, Color = Sk(theme.Accent, 0.9f) };
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10;
                // Ten sparks stand 36 degrees apart, about 73 pixels from the centre. With their
                // radius of 7 they reach 80, inside the 96 available.
                c.DrawCircle(centre.X + MathF.Cos(a) * r.Width * 0.38f, centre.Y + MathF.Sin(a) * r.Width * 0.38f, 7, spark);
            }
        }));

    /// <summary>The box the fruits fall into: a night sky over a wooden crate, portrait.</summary>
    public static Sprite Box(Theme theme) =>
        new Sprite("fruit_box", ArtKit.Picture("fruit_box", 540, 960, (c, r) =>
        {
            using var sky = new SKPaint { Shader = Vertical(r, Sk(theme.BackgroundGlow), Sk(theme.Panel), Sk(theme.PanelDark)) };
            c.DrawRect(r, sky);
            using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
            // The fixed seed gives the same stars on each run. Adding or reordering Next calls
            // would move them.
            var rng = new Random(7);
            // The upper bound of Next is excluded, so radii are 1 or 2. Stars reach down to 419
            // although the crate starts at 300, and they show through its translucent wood.
            for (int i = 0; i < 40; i++) c.DrawCircle(rng.Next(0, 540), rng.Next(0, 420), rng.Next(1, 3), star);
            var crate = new SKRect(r.Left + 8, r.Top + 300, r.Right - 8, r.Bottom - 4);
            using var wood = new SKPaint { Shader = Vertical(crate, new SKColor(250, 214, 160, 70), new SKColor(200, 140, 90, 110)) };
            c.DrawRoundRect(new SKRoundRect(crate, 24), wood);
            using var plank = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(255, 230, 190, 50) };
            // Planks start 80 below the crate's top: with the crate from 300 to 956 they lie at
            // 380, 460 and so on to 940, eight in all.
            for (float y = crate.Top + 80; y < crate.Bottom; y += 80) c.DrawLine(crate.Left + 10, y, crate.Right - 10, y, plank);
            // Half of this 8 pixel stroke falls outside the crate, which is why the crate stops 4
            // pixels above the picture's bottom.
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(255, 220, 170, 140) };
            c.DrawRoundRect(new SKRoundRect(crate, 24), edge);
        }), pixelsPerUnit: 96);

    /// <summary>The dashed red line shown while a fruit rests too high; drawn upright, turned flat by the game.</summary>
    public static Sprite WarningLine(Theme theme) =>
        new Sprite("fruit_warning", ArtKit.Picture("fruit_warning", 12, 540, (c, r) =>
        {
            using var dash = new SKPaint { IsAntialias = true, Color = Sk(theme.Warning) };
            // Each 28 pixel step is an 18 pixel dash and a 10 pixel gap. The twentieth dash starts
            // at 532 and is cut off by the picture's end at 540.
            for (float y = 0; y < r.Height; y += 28) c.DrawRoundRect(new SKRoundRect(new SKRect(2, y, 10, y + 18), 4), dash);
        }), pixelsPerUnit: 96);
}
