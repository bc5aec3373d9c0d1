/*
 * Draws a shop banner of 900 by 250 from two colours, an icon and two lines of text. The layers
 * are painted from back to front, so the order of the calls decides what covers what: background,
 * glow and dots first, then icon and text, and the edge and gloss last. The same arguments and
 * theme give the same layout, because the random dots have a fixed seed.
 */
using Encore.Content.Art;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>The shop's pictures of their own: the hot page's banners.</summary>
public static class ShopPictures
{
    /// <summary>A banner: a glowing two-colour stage, a big line icon on the left, the title and its line on the right.</summary>
    public static Texture2D Banner(Theme t, string name, string title, string line, uint top, uint bottom, string icon) =>
        ArtKit.Picture(name, 900, 250, (c, r) =>
        {
            var shape = Round(r, 28);
            Fill(c, shape, Horizontal(r, Sk(Color.FromRgb(top)), Sk(Color.FromRgb(bottom)), Sk(t.PanelDark)));
            // The glow is centred at x 170, the middle of the icon's box from 80 to 260, and fades
            // to nothing 260 away. Moving the icon means moving this point too.
            using var light = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.Left + 170, r.MidY), 260, [Sk(t.Text, 0.55f), Sk(t.Text, 0f)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(r, light);
            // Seeded from the text lengths, so repeated builds scatter the dots alike:
            // "banner_stage" with its five-character title gives 12 * 31 + 5 = 377. Two banners
            // with equal lengths would share one pattern.
            var random = new Random(name.Length * 31 + title.Length);
            using var dot = new SKPaint { IsAntialias = true, Color = Sk(t.Text, 0.5f) };
            for (int i = 0; i < 40; i++) c.DrawCircle(r.Left + (float)random.NextDouble() * r.Width, r.Top + (float)random.NextDouble() * r.Height, 1.5f + (float)random.NextDouble() * 2.5f, dot);
            KitIcons.Draw(c, icon, new SKRect(r.Left + 80, r.MidY - 90, r.Left + 260, r.MidY + 90), Sk(t.Text), 6f, Sk(Color.FromRgb(top), 0.6f));
            using var typeface = ContactSheet.Typeface();
            using var font = new SKFont(typeface, 72) { Embolden = true };
            using var paint = new SKPaint { IsAntialias = true, Color = Sk(t.Text) };
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(20, 8, 40, 150) };
            // The shadow goes first and 3 lower, since y runs downwards here; drawn after the
            // title, it would darken the letters.
            c.DrawText(title, r.Left + 330, r.MidY - 4 + 3, SKTextAlign.Left, font, shadow);
            c.DrawText(title, r.Left + 330, r.MidY - 4, SKTextAlign.Left, font, paint);
            using var small = new SKFont(typeface, 34);
            using var linePaint = new SKPaint { IsAntialias = true, Color = Sk(t.Gold) };
            c.DrawText(line, r.Left + 334, r.MidY + 62, SKTextAlign.Left, small, linePaint);
            Edge(c, shape, 4, Sk(t.Text, 0.7f));
            Gloss(c, r, 28, 0.18f);
        });
}
