/*
 * Supplies the chat's pictures as pairs of a sprite description and a drawing action. ChatRecipes
 * is an iterator: a pair is made when the consumer asks for the next one, and nothing is painted
 * until its action is called with a canvas and a rectangle. The constants and SkinBubble give the
 * names the sprites are described under, and the two bubble methods hold the painting that several
 * entries share.
 */
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>
/// The chat's pictures: speech bubbles (the plain one, the player's own and one per loudspeaker skin), the channel
/// tag, the loudspeaker strip and the two marquee bars.
/// </summary>
public sealed partial class ArtKit
{
    /// <summary>The loudspeaker skins' bubble colours, skin 1 first (the table's rows 1 to 5).</summary>
    public static readonly uint[] SkinColours = [0xFFFFFF, 0xFFD45C, 0x5CE1FF, 0xFF8AC8, 0x9CF07A];

    public const string BubblePlain = "chat_bubble", BubbleSelf = "chat_bubble_self", ChatTag = "chat_tag",
        MarqueeNormal = "marquee_normal", MarqueeProp = "marquee_prop", TrumpetStrip = "chat_trumpet_strip";

    /// <summary>
    /// Skins count from 1, so SkinBubble(1) goes with SkinColours[0]. The number is not checked: 0
    /// or 6 gives a name that ChatRecipes does not yield.
    /// </summary>
    public static string SkinBubble(int skin) => "chat_bubble_skin_" + skin;

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> ChatRecipes()
    {
        var t = _theme;
        yield return (Sliced(BubblePlain, 120, 72, 6, 30), (c, r) => SpeechBubble(c, r, Color.FromRgb(0xF4F1FF), Color.FromRgb(0xC9C2EA)));
        yield return (Sliced(BubbleSelf, 120, 72, 6, 30), (c, r) => SpeechBubble(c, r, Color.FromRgb(0xFFE3F0), t.Accent));
        for (int s = 1; s <= SkinColours.Length; s++)
        {
            // Copied into a local of the loop body because the action runs later, while s is one
            // variable for the whole loop. After the last round s is 6, and SkinColours[5] would
            // be out of range.
            var colour = Color.FromRgb(SkinColours[s - 1]);
            yield return (Sliced(SkinBubble(s), 120, 72, 6, 30), (c, r) => SkinnedBubble(c, r, t, colour));
        }
        yield return (Sliced(ChatTag, 64, 36, 2, 14), (c, r) =>
        {
            var shape = Round(r, 10);
            Fill(c, shape, SKColors.White);
        });
        yield return (Sliced(TrumpetStrip, 160, 64, 8, 30), (c, r) =>
        {
            var shape = Round(r, 22);
            Shadow(c, shape, 8, 3, new SKColor(4, 2, 14, 150));
            Fill(c, shape, Horizontal(r, new SKColor(20, 12, 44, 236), new SKColor(44, 28, 86, 236)));
            Edge(c, shape, 2, Sk(t.Gold, 0.8f));
        });
        yield return (Sliced(MarqueeNormal, 200, 56, 6, 28), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            // The end stops keep the middle's red, green and blue and change only alpha (0, 220,
            // 220, 0), so the bar fades out without a shift in hue.
            Fill(c, shape, Horizontal(r, new SKColor(30, 14, 60, 0), new SKColor(30, 14, 60, 220), new SKColor(30, 14, 60, 220), new SKColor(30, 14, 60, 0)));
        });
        yield return (Sliced(MarqueeProp, 200, 56, 6, 28), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Fill(c, shape, Horizontal(r, new SKColor(255, 226, 140, 0), new SKColor(255, 226, 140, 235), new SKColor(255, 226, 140, 235), new SKColor(255, 226, 140, 0)));
        });
    }

    private static void SpeechBubble(SKCanvas c, SKRect r, Color fill, Color edge)
    {
        var shape = Round(r, 22);
        Shadow(c, shape, 4, 2, new SKColor(4, 2, 14, 90));
        Fill(c, shape, Vertical(r, Sk(fill), Sk(Shade(fill, 0.93f))));
        Edge(c, shape, 1.5f, Sk(edge, 0.7f));
    }

    /// <summary>A loudspeaker skin's bubble: a light body with a coloured rim and a glow of the skin's colour.</summary>
    private static void SkinnedBubble(SKCanvas c, SKRect r, Theme t, Color colour)
    {
        var shape = Round(r, 22);
        // This blur spreads inwards as well as outwards; the fill drawn next covers the inner part
        // and leaves a halo around the bubble.
        using var glow = new SKPaint { IsAntialias = true, Color = Sk(colour, 0.55f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawRoundRect(shape, glow);
        // The body takes theme colours, so skins differ only in glow and rim.
        Fill(c, shape, Vertical(r, Sk(Shade(t.PanelLight, 1.05f)), Sk(t.PanelDark)));
        Edge(c, shape, 3, Sk(colour));
        TopRim(c, shape, 3, 0.2f);
    }
}
