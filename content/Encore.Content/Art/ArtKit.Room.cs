/*
 * Supplies the recipes from which the kit draws the wait room's plate, selection frame, role
 * badges, ready mark and title banners. The ArtKit constructor walks RoomRecipes and renders each
 * picture as it is yielded, calling its drawing action on a fresh transparent surface; the pixels
 * then go into the kit's atlas. An action receives the visual rectangle, already moved in by the
 * sprite's margin, so shadows and glows may spill over its edge into that margin. The recipes read
 * the theme, so it must be set before they are walked.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The wait room's head plates: the plate's pill, the three role badges (host, dancer, watcher), the ready mark and
/// the pictures of the worn titles (a Chinese and an English banner each).
/// </summary>
public sealed partial class ArtKit
{
    /// <summary>The titles' banners: effect name, Chinese text, English text, ribbon colour, star colour.</summary>
    public static readonly (string Effect, string Chinese, string English, string Ribbon, string Shine)[] TitleBanners =
    [
        ("title_newstar", "新星", "RISING STAR", "violet", "gold"),
        ("title_dancequeen", "舞池女王", "DANCE QUEEN", "accent", "cyan"),
        ("title_rhythm", "节奏达人", "RHYTHM MASTER", "cyan", "gold"),
        ("title_rookie", "人气新秀", "POPULAR ROOKIE", "orange", "gold"),
        ("title_partyking", "派对之王", "PARTY KING", "gold", "cyan"),
        ("title_sweetheart", "甜心舞者", "SWEET DANCER", "accent", "gold"),
        ("title_weekend", "周末明星", "WEEKEND STAR", "violet", "cyan"),
        ("title_legend", "星光传说", "STAR LEGEND", "warning", "gold"),
    ];

    /// <summary>
    /// Keys for Sprite and Info. The constructor throws when two recipes share a name, so each
    /// value must be unique across the whole kit. Note that SelectFrame's value is cell_frame.
    /// </summary>
    public const string PlateBack = "plate_back", RoleHost = "role_host", RoleDancer = "role_dancer", RoleWatcher = "role_watcher", PlateReady = "plate_ready", SelectFrame = "cell_frame";

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> RoomRecipes()
    {
        var t = _theme;
        // The picture takes 136 by 80 pixels in the atlas: 120 + 2 × 8 by 64 + 2 × 8.
        yield return (Sliced(PlateBack, 120, 64, 8, 30), (c, r) =>
        {
            // Half of the 64-pixel height, 32, as the radius turns both ends into half circles.
            var shape = Round(r, r.Height / 2);
            Shadow(c, shape, 5, 3, new SKColor(4, 2, 14, 120));
            Fill(c, shape, Vertical(r, Sk(t.PanelLight, 0.86f), Sk(t.PanelDark, 0.86f)));
            Edge(c, shape, 2.5f, Sk(t.PanelEdge, 0.85f));
            TopRim(c, shape, 2.5f, 0.16f);
        });
        yield return (Sliced(SelectFrame, 96, 96, 12, 24), (c, r) =>
        {
            var shape = Round(r, 16);
            // The stroke is centred on the shape's edge, so 4 of its 8 pixels and part of the blur
            // fall outside the rectangle, into the 12-pixel margin. The shape gets no fill, which
            // leaves the middle open for what lies beneath.
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = Sk(t.Accent, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            c.DrawRoundRect(shape, glow);
            Edge(c, shape, 3, Sk(t.Accent));
        });
        yield return (Plain(RoleHost, 64, 64, 4), (c, r) => RoleBadge(c, r, t, t.Gold, "crown"));
        yield return (Plain(RoleDancer, 64, 64, 4), (c, r) => RoleBadge(c, r, t, t.Accent, "music"));
        yield return (Plain(RoleWatcher, 64, 64, 4), (c, r) => RoleBadge(c, r, t, t.Cyan, null));
        yield return (Plain(PlateReady, 48, 48, 4), (c, r) =>
        {
            var disc = SKRect.Inflate(r, -2, -2);
            // The halo is a blurred full disc. The disc drawn next covers its middle and leaves
            // the soft rim, which has 2 pixels of inset and 4 of margin to fade in.
            using var glow = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3), Color = Sk(t.Success, 0.6f) };
            c.DrawOval(disc, glow);
            using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(disc, Sk(Shade(t.Success, 1.25f)), Sk(Shade(t.Success, 0.75f))) };
            c.DrawOval(disc, fill);
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = Sk(t.Text, 0.95f) };
            c.DrawOval(SKRect.Inflate(disc, -1.5f, -1.5f), edge);
            KitIcons.Draw(c, "check", SKRect.Inflate(disc, -10, -10), Sk(t.Text), 3.5f);
        });
        foreach (var (effect, chinese, english, ribbon, shine) in TitleBanners)
        {
            // An unlisted ribbon name does not fail but falls to violet, which is also how
            // "violet" itself is matched; a star colour other than cyan becomes gold. These locals
            // are new for each row, so every action keeps its own words and colours.
            var ribbonColour = ribbon switch { "accent" => t.Accent, "cyan" => t.Cyan, "success" => t.Success, "gold" => t.Gold, "warning" => t.Warning, "orange" => t.Accent2, _ => t.Violet };
            var shineColour = shine == "cyan" ? t.Cyan : t.Gold;
            // The row title_rookie gives title_rookie_cn and title_rookie_en. The last number is
            // the font size, smaller for the English words because they have more letters.
            yield return (Plain(effect + "_cn", 320, 96, 6), (c, r) => TitleBanner(c, r, t, chinese, ribbonColour, shineColour, 44));
            yield return (Plain(effect + "_en", 320, 96, 6), (c, r) => TitleBanner(c, r, t, english, ribbonColour, shineColour, 30));
        }
    }

    /// <summary>A round badge of <paramref name="colour"/> with a line icon on it (an eye when none is named).</summary>
    private static void RoleBadge(SKCanvas c, SKRect r, Theme t, Color colour, string? icon)
    {
        // On a 64-pixel badge the disc is 60 pixels wide and the icon's square 32 (60 − 2 × 14).
        var disc = SKRect.Inflate(r, -2, -2);
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(disc, Sk(Shade(colour, 1.2f)), Sk(Shade(colour, 0.62f))) };
        c.DrawOval(disc, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Sk(t.Text, 0.95f) };
        // Moving in by half of the 3-pixel stroke makes the rim's outer edge meet the disc's edge
        // instead of passing it.
        c.DrawOval(SKRect.Inflate(disc, -1.5f, -1.5f), edge);
        using var gloss = new SKPaint { IsAntialias = true, Shader = Vertical(disc, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)) };
        c.DrawOval(new SKRect(disc.Left + 8, disc.Top + 4, disc.Right - 8, disc.MidY), gloss);
        var inner = SKRect.Inflate(disc, -14, -14);
        var ink = new SKColor(40, 22, 60);
        if (icon is not null)
        {
            KitIcons.Draw(c, icon, inner, ink, 2.6f, icon == "crown" ? Sk(t.Text, 0.9f) : null);
            return;
        }
        // An eye: an almond outline with its iris.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round, Color = ink };
        using var white = new SKPaint { IsAntialias = true, Color = Sk(t.Text, 0.95f) };
        using var shape = new SKPathBuilder();
        shape.MoveTo(new SKPoint(inner.Left - 2, inner.MidY));
        // A quadratic curve rises only halfway to its control point. With a 32-pixel inner square
        // the control lies 22 pixels above the middle, so the lid peaks at 11; the almond is 36
        // wide and 22 high, and the iris (radius 8.3) fits inside.
        shape.QuadTo(new SKPoint(inner.MidX, inner.Top - 6), new SKPoint(inner.Right + 2, inner.MidY));
        shape.QuadTo(new SKPoint(inner.MidX, inner.Bottom + 6), new SKPoint(inner.Left - 2, inner.MidY));
        shape.Close();
        using var almond = shape.Detach();
        c.DrawPath(almond, white);
        c.DrawPath(almond, line);
        using var iris = new SKPaint { IsAntialias = true, Color = ink };
        c.DrawCircle(inner.MidX, inner.MidY, inner.Height * 0.26f, iris);
        c.DrawCircle(inner.MidX + 2.5f, inner.MidY - 2.5f, 2.2f, white);
    }

    /// <summary>A title's banner: a ribbon with forked ends, a star at each side and the title's words.</summary>
    private static void TitleBanner(SKCanvas c, SKRect r, Theme t, string words, Color ribbon, Color shine, float size)
    {
        // On a 96-pixel banner the band is about 69 pixels high, which leaves 13 below it, enough
        // for the tails that hang 8 pixels lower.
        float notch = 16, body = r.Height * 0.72f, top = r.MidY - body / 2, bottom = r.MidY + body / 2;
        using var tail = new SKPaint { IsAntialias = true, Color = Sk(Shade(ribbon, 0.6f)) };
        foreach (float side in new[] { -1f, 1f })
        {
            // The sign of side points outwards, so subtracting side times a distance moves inwards
            // at both ends and one formula serves both forks.
            float outer = side < 0 ? r.Left : r.Right, inner = outer - side * 44;
            using var fork = Poly(new SKPoint(inner, top + 8), new SKPoint(outer, top + 8), new SKPoint(outer - side * notch, (top + bottom) / 2 + 4),
                new SKPoint(outer, bottom + 8), new SKPoint(inner, bottom + 8));
            c.DrawPath(fork, tail);
        }
        // The band starts 26 pixels in while the tails reach 44 in, so 18 pixels of each tail lie
        // behind it and no gap shows at the rounded corners. This needs the tails to be drawn
        // first.
        var band = new SKRect(r.Left + 26, top, r.Right - 26, bottom);
        var shape = Round(band, 10);
        Shadow(c, shape, 4, 2, new SKColor(4, 2, 14, 130));
        Fill(c, shape, Horizontal(band, Sk(Shade(ribbon, 0.85f)), Sk(Shade(ribbon, 1.25f)), Sk(Shade(ribbon, 0.85f))));
        Edge(c, shape, 2.5f, Sk(shine, 0.95f));
        Gloss(c, band, 10, 0.22f);
        foreach (float x in new[] { band.Left + 18, band.Right - 18 })
            KitIcons.Draw(c, "star", new SKRect(x - 11, r.MidY - 11, x + 11, r.MidY + 11), Sk(shine), 1.5f, Sk(shine));
        using var typeface = ContactSheet.Typeface();
        // Nothing measures or shrinks the words, so the caller must pick a size to suit their
        // length. A 320-pixel banner has 210 pixels between its stars; four full-width characters
        // at 44 take about 176.
        using var font = new SKFont(typeface, size) { Embolden = true };
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = Sk(Shade(ribbon, 0.45f)) };
        using var text = new SKPaint { IsAntialias = true, Color = Sk(t.Text) };
        // DrawText takes the baseline, not the middle, so the text is lowered by 0.36 of its size,
        // about 16 pixels at 44, to look centred.
        float baseline = r.MidY + size * 0.36f;
        // The outline goes first so that the fill covers the inner half of its 4-pixel stroke; the
        // other way round, the letters would look thinner.
        c.DrawText(words, r.MidX, baseline, SKTextAlign.Center, font, outline);
        c.DrawText(words, r.MidX, baseline, SKTextAlign.Center, font, text);
    }
}
