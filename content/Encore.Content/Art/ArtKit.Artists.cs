using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>The artist screens' pictures: the star in its five colours and unlit, and the five star-road stage titles.</summary>
public sealed partial class ArtKit
{
    /// <summary>The star sprites by colour tier (green, blue, purple, red, yellow), then the unlit one.</summary>
    public static readonly string[] ArtistStars = ["artist_star_green", "artist_star_blue", "artist_star_purple", "artist_star_red", "artist_star_yellow", "artist_star_empty"];

    /// <summary>The star-road titles' captions, stage 1 to 5.</summary>
    public static readonly string[] StageTitles = ["练习生", "新星", "闪耀", "巨星", "传奇"];

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> ArtistRecipes()
    {
        var t = _theme;
        Color[] tiers = [t.Success, t.Cyan, t.Violet, t.Warning, t.Gold, t.Disabled];
        for (int i = 0; i < ArtistStars.Length; i++)
        {
            var colour = tiers[i];
            bool lit = i < 5;
            yield return (Plain(ArtistStars[i], 56, 56, 4), (c, r) =>
                KitIcons.Draw(c, "star", Inset(r, 3), lit ? Sk(Shade(colour, 1.25f)) : Sk(t.TextMuted, 0.7f), 2.5f, lit ? Sk(colour) : Sk(t.PanelDark, 0.9f)));
        }
        Color[] stages = [t.Cyan, t.Success, t.Violet, t.Accent, t.Gold];
        for (int i = 0; i < StageTitles.Length; i++)
        {
            var colour = stages[i];
            int stage = i + 1;
            yield return (Plain($"artist_title_{stage}", 200, 72, 4), (c, r) =>
            {
                var shape = Round(r, r.Height / 2);
                Shadow(c, shape, 4, 3, new SKColor(0, 0, 0, 120));
                Fill(c, shape, Vertical(r, Sk(Shade(colour, 1.2f)), Sk(Shade(colour, 0.65f))));
                Edge(c, shape, 3, Sk(t.Text, 0.85f));
                // The stars run small along the bottom: the middle is left to the stage's name, which the screens write.
                int stars = Math.Min(stage, 5);
                const float size = 14, step = 16;
                float left = r.MidX - (stars * step - (step - size)) / 2;
                for (int s = 0; s < stars; s++)
                {
                    float x = left + s * step;
                    KitIcons.Draw(c, "star", new SKRect(x, r.Bottom - size - 7, x + size, r.Bottom - 7), Sk(t.Text), 1.5f, Sk(t.Gold));
                }
            });
        }
    }
}
