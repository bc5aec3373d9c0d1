/*
 * Draws the badges, flower and medals of the player card and the ranking hall. ProfileRecipes
 * pairs each sprite description with an action, and the private shape methods do the painting when
 * that action is called. FlowerShape serves both the flower icon and one of the ranking badges.
 * Ranks and kinds count from 1 in the sprite names but from 0 in the arrays, so the loops add 1
 * when they build a name.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The player card's and the ranking hall's pictures: the two sex badges, a flower, the medals of the first three
/// ranks and one badge per ranking kind.
/// </summary>
public sealed partial class ArtKit
{
    public const string SexMale = "sex_male", SexFemale = "sex_female", Flower = "icon_flower";

    /// <summary>The ranking kinds' badges ("rank_kind_1" to "rank_kind_8"): the icon and disc colour of each kind.</summary>
    public static readonly (string Icon, uint Colour)[] RankKinds =
    [
        ("diamond", 0x3FA8FF), ("star", 0xB07CFF), ("sparkles", 0xFF5FA2), ("bell", 0xFF8A5C),
        ("heart", 0xFF4D6A), ("flower", 0xFF7BC2), ("trophy", 0xFFC23D), ("users", 0x5FD37A),
    ];

    /// <summary>
    /// RankKind(1) belongs to RankKinds[0] and RankKind(8) to the last row. The number is not
    /// checked, so one beyond the table gives a name without a recipe.
    /// </summary>
    public static string RankKind(int kind) => "rank_kind_" + kind;

    public static string Medal(int rank) => "rank_medal_" + rank;

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> ProfileRecipes()
    {
        var t = _theme;
        yield return (Plain(SexMale, 56, 56, 2), (c, r) => SexBadge(c, r, Color.FromRgb(0x3FA8FF), male: true));
        yield return (Plain(SexFemale, 56, 56, 2), (c, r) => SexBadge(c, r, Color.FromRgb(0xFF5FA2), male: false));
        yield return (Plain(Flower, 64, 64, 4), (c, r) => FlowerShape(c, Inset(r, 6), Color.FromRgb(0xFF7BC2), t.Gold));
        // The position sets the rank: the first colour becomes "rank_medal_1". A fourth colour
        // here would add a fourth medal without further changes.
        uint[] medals = [0xFFD45C, 0xD8DCEA, 0xE09A5C];
        for (int i = 0; i < medals.Length; i++)
        {
            var colour = Color.FromRgb(medals[i]);
            yield return (Plain(Medal(i + 1), 80, 80, 4), (c, r) => MedalShape(c, r, colour));
        }
        for (int k = 0; k < RankKinds.Length; k++)
        {
            // Taking the row apart inside the loop gives each action its own icon and colour,
            // which it still holds when it runs after k has moved on.
            var (icon, colour) = RankKinds[k];
            yield return (Plain(RankKind(k + 1), 64, 64, 3), (c, r) => KindBadge(c, r, t, icon, Color.FromRgb(colour)));
        }
    }

    private static void SexBadge(SKCanvas c, SKRect r, Color colour, bool male)
    {
        // A radius of half the width makes a circle only on a square, as with the 56 by 56 sprites
        // above.
        var disc = Round(r, r.Width / 2);
        Fill(c, disc, Vertical(r, Sk(Shade(colour, 1.15f)), Sk(colour)));
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.08f, Color = SKColors.White, StrokeCap = SKStrokeCap.Round };
        float cx = r.MidX, cy = r.MidY, ring = r.Width * 0.17f;
        if (male)
        {
            // The ring moves left and down to leave room for the arrow. With r 100 wide and
            // centred on (50, 50), the ring's centre is (44, 56) and its radius 17.
            float ox = cx - r.Width * 0.06f, oy = cy + r.Width * 0.06f;
            c.DrawCircle(ox, oy, ring, pen);
            // The factor 0.7 is close to the cosine of 45 degrees, so the shaft begins on the ring
            // itself. In the same example it runs from (55.9, 44.1) to the tip at (69.5, 30.5),
            // and the two head strokes go 14 left and 14 down from there.
            float d = ring * 0.7f, tip = r.Width * 0.26f;
            c.DrawLine(ox + d, oy - d, cx + tip * 0.75f, cy - tip * 0.75f, pen);
            c.DrawLine(cx + tip * 0.75f, cy - tip * 0.75f, cx + tip * 0.75f - r.Width * 0.14f, cy - tip * 0.75f, pen);
            c.DrawLine(cx + tip * 0.75f, cy - tip * 0.75f, cx + tip * 0.75f, cy - tip * 0.75f + r.Width * 0.14f, pen);
        }
        else
        {
            float oy = cy - r.Width * 0.08f;
            c.DrawCircle(cx, oy, ring, pen);
            c.DrawLine(cx, oy + ring, cx, cy + r.Width * 0.32f, pen);
            c.DrawLine(cx - r.Width * 0.12f, cy + r.Width * 0.2f, cx + r.Width * 0.12f, cy + r.Width * 0.2f, pen);
        }
    }

    private static void FlowerShape(SKCanvas c, SKRect r, Color petal, Color heart)
    {
        float cx = r.MidX, cy = r.MidY, rad = r.Width * 0.2f;
        using var fill = new SKPaint { IsAntialias = true, Color = Sk(petal) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = SKColors.White.WithAlpha(200) };
        for (int i = 0; i < 5; i++)
        {
            // A quarter turn is taken off so that the first petal points up, since y grows
            // downwards on the canvas. The others follow every 72 degrees.
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            // Centres lie 1.25 radii out, so a petal reaches 2.25 radii, or 0.45 of the width, and
            // stays inside r. Neighbours overlap, and each petal covers part of the outline before
            // it.
            float px = cx + MathF.Cos(a) * rad * 1.25f, py = cy + MathF.Sin(a) * rad * 1.25f;
            c.DrawCircle(px, py, rad, fill);
            c.DrawCircle(px, py, rad, edge);
        }
        using var middle = new SKPaint { IsAntialias = true, Color = Sk(heart) };
        // Drawn last to close the gap the petals leave at the centre and to hide where their
        // outlines cross.
        c.DrawCircle(cx, cy, rad * 0.75f, middle);
    }

    private static void MedalShape(SKCanvas c, SKRect r, Color colour)
    {
        // The inset takes 6 from each side, so the radius is half of the width less 12: 34 for a
        // rectangle 80 wide. The insets are fixed pixels and do not scale with r.
        var disc = Round(Inset(r, 6), (r.Width - 12) / 2);
        Shadow(c, disc, 4, 2, new SKColor(0, 0, 0, 120));
        Fill(c, disc, Vertical(r, Sk(Shade(colour, 1.2f)), Sk(colour), Sk(Shade(colour, 0.7f))));
        Edge(c, disc, 3, SKColors.White.WithAlpha(220));
        KitIcons.Draw(c, "crown", Inset(r, 22), SKColors.White, 2.5f, Sk(Shade(colour, 1.1f)));
    }

    private static void KindBadge(SKCanvas c, SKRect r, Theme t, string icon, Color colour)
    {
        var disc = Round(r, r.Width / 2);
        Shadow(c, disc, 3, 1.5f, new SKColor(0, 0, 0, 110));
        Fill(c, disc, Vertical(r, Sk(Shade(colour, 1.2f)), Sk(colour)));
        Edge(c, disc, 2, Sk(t.Text, 0.8f));
        var inner = Inset(r, r.Width * 0.22f);
        // Flower and diamond have their own painters here; any other icon name goes to KitIcons,
        // so a new ranking kind needs a name that KitIcons can draw.
        if (icon == "flower") FlowerShape(c, inner, Color.FromRgb(0xFFFFFF), t.Gold);
        else if (icon == "diamond") Gem(c, inner, Color.FromRgb(0xFFFFFF), Color.FromRgb(0xCFEAFF));
        else KitIcons.Draw(c, icon, inner, SKColors.White, 2.5f);
    }
}
