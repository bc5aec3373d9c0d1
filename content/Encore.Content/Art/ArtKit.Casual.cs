/*
 * Supplies the casual games' sprites as pairs of a sprite description and a drawing callback,
 * listed lazily by CasualRecipes. Hands, dice, the speech bubble and the action badges each have a
 * helper that is steered by a few numbers, such as raised fingers, pips and tilt, or figures and
 * pose. The helpers hold no state and paint back to front, so the order of their calls decides
 * what covers what. The position of a name in ActionIcons also selects its picture, so the order
 * of that table matters.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>The casual games' pictures: the three hands, their highlight ring and the room actions' icons.</summary>
public sealed partial class ArtKit
{
    /// <summary>The room actions' icons, as the interactive action rows name them (atlas "RoomAction").</summary>
    public static readonly string[] ActionIcons = ["action_wave", "action_bow", "action_clap", "action_cheer", "action_spin", "action_hand", "action_hug", "action_highfive"];

    /// <summary>
    /// Both hand sizes use the same helper, so a change to Hand shows in the table sprites and in
    /// those over the head.
    /// </summary>
    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> CasualRecipes()
    {
        var t = _theme;
        yield return (Plain("hand_punch", 128, 128, 4), (c, r) => Hand(c, r, t, 0));
        yield return (Plain("hand_scissors", 128, 128, 4), (c, r) => Hand(c, r, t, 2));
        yield return (Plain("hand_bag", 128, 128, 4), (c, r) => Hand(c, r, t, 5));
        // The hands over a doll's head, drawn large so that the bubble's scale leaves them crisp.
        yield return (Plain("hud_hand_punch", 240, 240, 4), (c, r) => Hand(c, r, t, 0));
        // The last argument counts the raised fingers: 0, 2 and 5 are the values Hand is built
        // for.
        yield return (Plain("hud_hand_scissors", 240, 240, 4), (c, r) => Hand(c, r, t, 2));
        yield return (Plain("hud_hand_bag", 240, 240, 4), (c, r) => Hand(c, r, t, 5));
        yield return (Plain("hand_glow", 160, 160, 0), (c, r) =>
        {
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width / 2, [Sk(t.Gold, 0.85f), Sk(t.Gold, 0.35f), Sk(t.Gold, 0f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp) };
            c.DrawOval(r, glow);
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Sk(t.Gold) };
            c.DrawOval(SKRect.Inflate(r, -14, -14), ring);
        });
        for (int face = 1; face <= 6; face++)
        {
            // The callback needs its own copy, since face is shared by all passes and stands at 7
            // after the loop; every die would then show six pips.
            int n = face;
            yield return (Plain("dice_" + n, 112, 112, 4), (c, r) => Die(c, r, t, n, 0));
        }
        yield return (Plain("dice_roll", 112, 112, 4), (c, r) => Die(c, r, t, 5, 18));
        yield return (Plain("hud_bubble", 150, 160, 4), (c, r) => Bubble(c, r, t));
        for (int i = 0; i < ActionIcons.Length; i++)
        {
            var colour = i % 2 == 0 ? t.Accent : t.Violet;
            // Indices 5 to 7, the last three names, show two dancers. Inserting or moving a name
            // shifts the figures, the colour and the pose of those after it.
            int figures = i >= 5 ? 2 : 1;
            int pose = i;
            yield return (Plain(ActionIcons[i], 96, 96, 4), (c, r) => ActionIcon(c, r, t, colour, figures, pose));
        }
    }

    /// <summary>A hand of <paramref name="fingers"/> raised fingers (0 a fist, 2 scissors, 5 an open palm) on a disc.</summary>
    private static void Hand(SKCanvas c, SKRect r, Theme t, int fingers)
    {
        var disc = SKRect.Inflate(r, -4, -4);
        using var back = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(disc.MidX, disc.MidY - 10), disc.Width * 0.7f, [Sk(t.PanelLight), Sk(t.PanelDark)], null, SKShaderTileMode.Clamp) };
        c.DrawOval(disc, back);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Sk(t.PanelEdge) };
        c.DrawOval(SKRect.Inflate(disc, -2, -2), edge);
        var skin = new SKColor(255, 214, 176);
        var line = new SKColor(170, 110, 80);
        using var fill = new SKPaint { IsAntialias = true, Color = skin };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = line };
        // The palm's centre is lowered by 12% of the disc to leave room for raised fingers above
        // it.
        float cx = disc.MidX, cy = disc.MidY + disc.Height * 0.12f, w = disc.Width * 0.42f, h = disc.Height * 0.3f;
        var palm = new SKRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), 14);
        // The divisor fits four fingers on the palm: a start of 0.3, three steps of 1.05 and one
        // finger's width make 4.45 widths against the palm's 4.4.
        float fw = w / 4.4f;
        for (int f = 0; f < 4; f++)
        {
            // The pattern "1 or 2" belongs as a whole to f, so two raised fingers are the middle
            // ones, counted from 0.
            bool up = fingers == 5 || (fingers == 2 && f is 1 or 2);
            float x = cx - w / 2 + fw * 0.3f + f * fw * 1.05f;
            float len = up ? disc.Height * (f is 1 or 2 ? 0.34f : 0.28f) : h * 0.45f;
            // A folded finger shows only 0.2 of the palm's height above it: 0.45 long, moved down
            // by 0.25. The lower end reaches into the palm, which is drawn afterwards and hides
            // it.
            var finger = new SKRoundRect(new SKRect(x, cy - h / 2 - len + (up ? 0 : h * 0.25f), x + fw, cy - h / 2 + h * 0.35f), fw / 2);
            c.DrawRoundRect(finger, fill);
            c.DrawRoundRect(finger, ink);
        }
        c.DrawRoundRect(palm, fill);
        c.DrawRoundRect(palm, ink);
        // The thumb: across the palm for a fist, out to the side otherwise.
        var thumb = fingers == 0
            ? new SKRoundRect(new SKRect(cx - w / 2 + 4, cy - 6, cx + w * 0.15f, cy + 12), 9)
            : new SKRoundRect(new SKRect(cx - w / 2 - fw * 1.1f, cy - h * 0.1f, cx - w / 2 + 6, cy + h * 0.2f), 9);
        // Comes after the palm because a fist's thumb lies across it.
        c.DrawRoundRect(thumb, fill);
        c.DrawRoundRect(thumb, ink);
    }

    /// <summary>A die showing <paramref name="pips"/>, tilted by <paramref name="tilt"/> degrees (the rolling one).</summary>
    private static void Die(SKCanvas c, SKRect r, Theme t, int pips, float tilt)
    {
        // Save and the Restore at the end bracket the rotation; without them the tilt would carry
        // over to whatever is drawn next on this canvas.
        c.Save();
        c.RotateDegrees(tilt, r.MidX, r.MidY);
        // The margin of 10 also leaves room for the tilt. In a rectangle 104 wide the rounded body
        // reaches about 48 from the centre at 18 degrees, within the 52 available.
        var body = new SKRoundRect(SKRect.Inflate(r, -10, -10), 18);
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Rect.Left + 2, body.Rect.Top + 5, body.Rect.Right + 2, body.Rect.Bottom + 5), 18), shadow);
        using var face = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(body.Rect.Left, body.Rect.Top), new SKPoint(body.Rect.Right, body.Rect.Bottom), [SKColors.White, new SKColor(226, 222, 240)], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(body, face);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(150, 140, 180) };
        c.DrawRoundRect(body, edge);
        // Pips sit on a grid of -1, 0 and 1 times d. A body 84 wide gives a spacing of about 21.8
        // and a pip radius of about 7.6.
        float cx = body.Rect.MidX, cy = body.Rect.MidY, d = body.Rect.Width * 0.26f, pip = body.Rect.Width * 0.09f;
        (float X, float Y)[] spots = pips switch
        {
            1 => [(0, 0)],
            2 => [(-1, -1), (1, 1)],
            3 => [(-1, -1), (0, 0), (1, 1)],
            4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
            5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
            _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
        };
        using var ink = new SKPaint { IsAntialias = true, Color = pips == 1 ? Sk(t.Accent) : new SKColor(40, 30, 70) };
        // A single pip is drawn half as large again and in the accent colour.
        foreach (var (x, y) in spots) c.DrawCircle(cx + x * d, cy + y * d, pips == 1 ? pip * 1.5f : pip, ink);
        c.Restore();
    }

    /// <summary>The round speech bubble the results stand in over a doll's head, its tail pointing down.</summary>
    private static void Bubble(SKCanvas c, SKRect r, Theme t)
    {
        // The disc is sized from the width alone, so the rectangle must be taller than wide for
        // the tail to show. At 142 by 152 the disc ends 138 below the top and the tail's tip 150
        // below.
        float size = r.Width - 8;
        var disc = new SKRect(r.MidX - size / 2, r.Top + 4, r.MidX + size / 2, r.Top + 4 + size);
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(disc, Sk(t.PanelLight, 0.95f), Sk(t.PanelDark, 0.95f)) };
        // The tail's base starts 8 units above the disc's lowest point, so the disc drawn over it
        // leaves no gap at the join.
        using var tail = Poly(new SKPoint(r.MidX - 16, disc.Bottom - 8), new SKPoint(r.MidX, r.Bottom - 2), new SKPoint(r.MidX + 16, disc.Bottom - 8));
        c.DrawPath(tail, fill);
        c.DrawOval(disc, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Sk(t.Gold) };
        c.DrawOval(SKRect.Inflate(disc, -2, -2), edge);
    }

    /// <summary>One or two small dancers in a pose on a round badge.</summary>
    private static void ActionIcon(SKCanvas c, SKRect r, Theme t, Color colour, int figures, int pose)
    {
        var disc = SKRect.Inflate(r, -3, -3);
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(disc, Sk(Shade(colour, 1.2f)), Sk(Shade(colour, 0.7f))) };
        c.DrawOval(disc, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Sk(t.Text, 0.9f) };
        c.DrawOval(SKRect.Inflate(disc, -1.5f, -1.5f), edge);
        using var body = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        using var head = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (int k = 0; k < figures; k++)
        {
            // Two dancers stand 14 to either side of the middle. With arms reaching 12 sideways,
            // their inner hands end 4 apart.
            float x = disc.MidX + (figures == 2 ? (k == 0 ? -14 : 14) : 0), top = disc.Top + 22;
            c.DrawCircle(x, top, 7, head);
            c.DrawLine(x, top + 8, x, top + 32, body);
            // Negative values raise the left hand, since y grows downwards. Pose 5 gives 8 for the
            // first dancer and -16 for the second, so a pair does not move alike.
            float arm = (pose + k) % 3 == 0 ? -16 : (pose + k) % 3 == 1 ? -4 : 8;
            c.DrawLine(x, top + 14, x - 12, top + 14 + arm, body);
            // A lone dancer's right arm mirrors the left, one up and the other down; in a pair it
            // stays level. Poses 0 and 3 therefore share a figure and differ only in the badge's
            // colour.
            c.DrawLine(x, top + 14, x + 12, top + 14 + (figures == 2 ? 0 : -arm), body);
            c.DrawLine(x, top + 32, x - 8, top + 48, body);
            c.DrawLine(x, top + 32, x + 8, top + 48, body);
        }
    }
}
