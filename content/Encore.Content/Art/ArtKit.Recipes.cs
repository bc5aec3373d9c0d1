/*
 * Holds the main list of the interface kit's pictures: windows, bars, buttons, frames, overlays
 * and icons. Recipes yields a sprite description with a drawing action for each, taking its
 * colours from the theme and building the description through Sliced or Plain. Simple pictures are
 * painted inside their lambda, while shared or longer ones go to the methods below. The actions
 * run after the iterator has moved on, so whatever they capture must still hold the right value
 * then. Inset, Gem and the Sliced and Plain helpers also serve the other picture sets of ArtKit.
 */
using System.Numerics;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Art;

/// <summary>What the kit draws, picture by picture. Sizes are pixels of the 1920 by 1080 reference screen.</summary>
public sealed partial class ArtKit
{
    /// <summary>Rarity frame names by rarity 1 to 5.</summary>
    public static readonly string[] RarityFrames = ["frame_1", "frame_2", "frame_3", "frame_4", "frame_5"];

    /// <summary>
    /// The borders are given and stored as left, bottom, right, top. "window_header", for example,
    /// passes 40, 0, 40, 30: nothing at the bottom and 30 at the top. Swapping the last value with
    /// the second would turn the borders upside down.
    /// </summary>
    private static KitSprite Sliced(string name, int w, int h, int pad, float l, float b, float r, float t) => new(name, w, h, pad, new Vector4(l, b, r, t));

    private static KitSprite Sliced(string name, int w, int h, int pad, float all) => Sliced(name, w, h, pad, all, all, all, all);

    /// <summary>
    /// Zero borders mark a picture without slicing, for shapes such as circles and icons that have
    /// no straight middle to stretch.
    /// </summary>
    private static KitSprite Plain(string name, int w, int h, int pad) => new(name, w, h, pad, Vector4.Zero);

    private IEnumerable<(KitSprite, Action<SKCanvas, SKRect>)> Recipes()
    {
        // The body of an iterator starts only at the first request for an item, so the theme is
        // read then and not when Recipes is called.
        var t = _theme;
        var shadow = new SKColor(4, 2, 14, 150);

        // Windows and panels
        yield return (Sliced("window", 160, 160, 32, 40), (c, r) =>
        {
            var shape = Round(r, t.Dialog.CornerRadius);
            Shadow(c, shape, 14, 10, shadow);
            Fill(c, shape, Vertical(r, Sk(t.PanelLight), Sk(t.Panel), Sk(Shade(t.Panel, 0.85f))));
            Edge(c, shape, t.Dialog.Edge, Sk(t.PanelEdge, 0.9f));
            TopRim(c, shape, t.Dialog.Edge + 1, 0.18f);
        });
        yield return (Sliced("window_header", 160, 88, 0, 40, 0, 40, 30), (c, r) =>
        {
            // Taking the edge width off the dialog's corner radius gives the curve along the inner
            // side of the window's edge, so the header follows the frame it sits in.
            float radius = t.Dialog.CornerRadius - t.Dialog.Edge;
            // The two clips below stay on the canvas until Restore; without this pair they would
            // also cut whatever is drawn later.
            c.Save();
            c.ClipRect(r);
            // The band runs one radius past the bottom, and the clip to r cuts that part off. With
            // r ending at 88 and a radius of 20, the lower curves lie between 88 and 108, so only
            // the top corners look round and the bottom edge stays straight.
            using var band = new SKRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + radius), radius);
            c.ClipRoundRect(band, SKClipOperation.Intersect, antialias: true);
            Fill(c, band, Horizontal(r, Sk(t.Violet), Sk(Shade(t.Accent, 0.95f)), Sk(t.Accent)));
            // The gradient is built over all of r but painted only down to its middle, so the
            // sheen stops there at partial strength and leaves a soft edge.
            using var sheen = new SKPaint { Shader = Vertical(r, new SKColor(255, 255, 255, 46), new SKColor(255, 255, 255, 0)) };
            c.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.MidY), sheen);
            using var line = new SKPaint { Color = new SKColor(20, 10, 40, 90) };
            c.DrawRect(new SKRect(r.Left, r.Bottom - 2, r.Right, r.Bottom), line);
            c.Restore();
        });
        yield return (Sliced("panel", 96, 96, 20, 28), (c, r) =>
        {
            var shape = Round(r, 18);
            Shadow(c, shape, 8, 5, shadow);
            Fill(c, shape, Vertical(r, Sk(t.Panel, 0.96f), Sk(Shade(t.Panel, 0.8f), 0.96f)));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.45f));
            TopRim(c, shape, 2, 0.12f);
        });
        yield return (Sliced("cell", 96, 96, 12, 24), (c, r) =>
        {
            var shape = Round(r, 16);
            Shadow(c, shape, 5, 3, new SKColor(4, 2, 14, 110));
            Fill(c, shape, Vertical(r, Sk(Shade(t.PanelLight, 0.95f), 0.94f), Sk(t.Panel, 0.94f)));
            Edge(c, shape, 1.5f, Sk(t.PanelEdge, 0.35f));
        });
        // Size, padding, borders and corner radius match "cell", so one can replace the other
        // without moving the content. Keep the two in step.
        yield return (Sliced("cell_selected", 96, 96, 12, 24), (c, r) =>
        {
            var shape = Round(r, 16);
            Shadow(c, shape, 9, 0, Sk(t.Accent, 0.45f));
            Fill(c, shape, Vertical(r, Sk(t.PanelLight, 0.96f), Sk(Shade(t.Panel, 1.08f), 0.96f)));
            Edge(c, shape, 3, Sk(t.Accent));
        });
        yield return (Sliced("input", 96, 64, 4, 20), (c, r) =>
        {
            var shape = Round(r, 12);
            Fill(c, shape, Sk(Shade(t.Background, 0.9f), 0.92f));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.8f));
        });

        // Bars: a dark track and two fills
        yield return (Sliced("bar_track", 64, 32, 2, 16, 15, 16, 15), (c, r) =>
        {
            var shape = Round(r, 16);
            Fill(c, shape, new SKColor(10, 7, 26, 225));
            Edge(c, shape, 1.5f, Sk(t.PanelEdge, 0.25f));
        });
        // The three fills use the track's size, padding and borders, so that a fill laid over the
        // track has the same outline. Change all four together.
        yield return (Sliced("bar_cyan", 64, 32, 2, 16, 15, 16, 15), (c, r) => Bar(c, r, Shade(t.Cyan, 1.35f), t.Cyan, Color.FromRgb(0x6E8BFF)));
        yield return (Sliced("bar_gold", 64, 32, 2, 16, 15, 16, 15), (c, r) => Bar(c, r, Shade(t.Gold, 1.4f), t.Gold, Color.FromRgb(0xFFA83D)));
        yield return (Sliced("bar_pink", 64, 32, 2, 16, 15, 16, 15), (c, r) => Bar(c, r, Shade(t.Accent, 1.3f), t.Accent, t.Accent2));

        // Buttons: primary, secondary and danger, normal and pressed; one disabled look
        foreach (var (style, top, bottom, edge) in new (string, Color, Color, Color?)[]
                 {
                     ("primary", Shade(t.Accent, 1.15f), t.Accent2, null),
                     ("secondary", Shade(t.PanelLight, 1.06f), Shade(t.Panel, 0.95f), t.PanelEdge),
                     ("danger", Color.FromRgb(0xFF7A8A), Color.FromRgb(0xE0344F), null),
                 })
        {
            // Both states share one geometry, so a press swaps the picture without a change of
            // layout; the sinking of the face is drawn in Button. The name is "button_" and the
            // style, with "_pressed" for the second state.
            yield return (Sliced($"button_{style}", 160, 80, 14, 42, 38, 42, 38), (c, r) => Button(c, r, top, bottom, edge, pressed: false));
            yield return (Sliced($"button_{style}_pressed", 160, 80, 14, 42, 38, 42, 38), (c, r) => Button(c, r, top, bottom, edge, pressed: true));
        }
        // One flat picture stands for all disabled styles. It has the size and borders of the
        // others but no shadow, edge or gloss.
        yield return (Sliced("button_disabled", 160, 80, 14, 42, 38, 42, 38), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Fill(c, shape, Sk(t.Disabled, 0.85f));
        });

        // Tabs
        yield return (Sliced("tab_on", 120, 64, 10, 16), (c, r) =>
        {
            var shape = Round(r, 12);
            Shadow(c, shape, 5, 3, Sk(Shade(t.Accent, 0.5f), 0.5f));
            Fill(c, shape, Vertical(r, Sk(Shade(t.Accent, 1.12f)), Sk(Shade(t.Accent, 0.9f))));
            Gloss(c, r, 10, 0.18f);
        });
        yield return (Sliced("tab_off", 120, 64, 10, 16), (c, r) =>
        {
            var shape = Round(r, 12);
            Fill(c, shape, Sk(Shade(t.Panel, 0.9f), 0.9f));
            Edge(c, shape, 1.5f, Sk(t.PanelEdge, 0.18f));
        });

        // Toggles and checkboxes
        yield return (Plain("toggle_on", 96, 48, 6), (c, r) =>
        {
            // The tracks are drawn without the knob, which is a sprite of its own, so its place is
            // not fixed in either picture.
            var shape = Round(r, r.Height / 2);
            Fill(c, shape, Vertical(r, Sk(Shade(t.Accent, 1.1f)), Sk(Shade(t.Accent, 0.9f))));
        });
        yield return (Plain("toggle_off", 96, 48, 6), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Fill(c, shape, Sk(t.PanelDark));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.5f));
        });
        yield return (Plain("toggle_knob", 40, 40, 6), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Shadow(c, shape, 3, 2, new SKColor(0, 0, 0, 120));
            Fill(c, shape, Vertical(r, SKColors.White, Sk(Shade(t.Text, 0.92f))));
        });
        yield return (Plain("checkbox_off", 44, 44, 4), (c, r) =>
        {
            var shape = Round(r, 9);
            Fill(c, shape, Sk(t.PanelDark));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.8f));
        });
        yield return (Plain("checkbox_on", 44, 44, 4), (c, r) =>
        {
            var shape = Round(r, 9);
            Fill(c, shape, Vertical(r, Sk(Shade(t.Accent, 1.12f)), Sk(Shade(t.Accent, 0.88f))));
            KitIcons.Draw(c, "check", Inset(r, 7), SKColors.White, 3.2f);
        });

        // Item frames by rarity
        for (int i = 0; i < RarityFrames.Length; i++)
        {
            // The theme needs a rarity colour for each name in RarityFrames, or this lookup fails
            // while the list is being read. It is copied here because i is shared by all rounds
            // and is 5 when the loop ends.
            var edge = t.Rarity[i];
            yield return (Sliced(RarityFrames[i], 112, 112, 4, 26), (c, r) =>
            {
                var shape = Round(r, 14);
                Fill(c, shape, Vertical(r, Sk(t.PanelLight), Sk(Shade(t.Panel, 0.8f))));
                // The glow rises from the middle of the bottom edge and fades out after 0.7 of the
                // width. It is drawn over the fill but before the edge, which keeps its full
                // colour.
                using var glow = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Bottom), r.Width * 0.7f, [Sk(edge, 0.35f), Sk(edge, 0f)], null, SKShaderTileMode.Clamp),
                };
                c.DrawRoundRect(shape, glow);
                Edge(c, shape, 4, Sk(edge));
                TopRim(c, shape, 4, 0.2f);
            });
        }

        // Badges and red dots
        yield return (Sliced("badge", 48, 32, 2, 15), (c, r) => Fill(c, Round(r, 9), new SKColor(6, 4, 16, 170)));
        yield return (Plain("red_dot", 28, 28, 4), (c, r) =>
        {
            var shape = Round(r, r.Width / 2);
            Shadow(c, shape, 2, 1, new SKColor(0, 0, 0, 110));
            Fill(c, shape, SKColors.White);
            // The white disc beneath stays visible as a ring 3 pixels wide around this smaller
            // one.
            var inner = Round(Inset(r, 3), r.Width / 2);
            Fill(c, inner, Vertical(r, Sk(Shade(t.Warning, 1.15f)), Sk(Shade(t.Warning, 0.88f))));
        });

        // Round buttons: close, back, next, plus
        yield return (Plain("button_close", 64, 64, 6), (c, r) => RoundButton(c, r, Shade(t.Accent, 1.1f), Shade(t.Accent, 0.85f), null, "x", 3.4f));
        yield return (Plain("button_back", 64, 64, 6), (c, r) => RoundButton(c, r, t.PanelLight, t.Panel, t.PanelEdge, "chevron-left", 3.2f));
        yield return (Plain("button_next", 64, 64, 6), (c, r) => RoundButton(c, r, t.PanelLight, t.Panel, t.PanelEdge, "chevron-right", 3.2f));
        yield return (Plain("button_plus", 44, 44, 4), (c, r) => RoundButton(c, r, Shade(t.Accent, 1.1f), Shade(t.Accent, 0.85f), null, "plus", 3.6f));

        // Page dots
        yield return (Plain("dot_on", 32, 16, 2), (c, r) => Fill(c, Round(r, 8), Horizontal(r, Sk(t.Accent), Sk(t.Accent2))));
        // The lit dot has the same height but twice the width, so a row of dots must allow for the
        // longer one.
        yield return (Plain("dot_off", 16, 16, 2), (c, r) => Fill(c, Round(r, 8), Sk(t.TextMuted, 0.45f)));

        // Overlays: the spinner of the wait overlay, the floating tip, the currency bar, a divider and a glow
        yield return (Plain("spinner", 96, 96, 4), (c, r) =>
        {
            // The stroke is 9 wide and centred on this oval, so it reaches 4.5 pixels outwards;
            // the inset of 8 keeps it inside r.
            var ring = Inset(r, 8);
            using var track = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Sk(t.Text, 0.14f) };
            c.DrawOval(ring, track);
            // The sweep angle and the gradient belong together: 288 degrees is 0.8 of a turn, the
            // place of the last stop. The arc starts transparent at the right-hand side, is violet
            // at 198 degrees (0.55) and reaches the full accent at its end. The remaining 72
            // degrees show only the track. If the length changes, the last stop must change too.
            using var arc = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round,
                Shader = SKShader.CreateSweepGradient(new SKPoint(r.MidX, r.MidY), [Sk(t.Accent, 0f), Sk(t.Violet), Sk(t.Accent)], [0f, 0.55f, 0.8f]),
            };
            c.DrawArc(ring, 0, 288, false, arc);
        });
        yield return (Sliced("tip", 160, 72, 16, 36, 30, 36, 30), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Shadow(c, shape, 10, 0, Sk(t.Violet, 0.55f));
            Fill(c, shape, Horizontal(r, new SKColor(16, 11, 38, 232), new SKColor(34, 24, 70, 240), new SKColor(16, 11, 38, 232)));
            Edge(c, shape, 1.5f, Sk(t.Accent, 0.7f));
        });
        yield return (Sliced("currency_bar", 160, 64, 8, 34, 30, 34, 30), (c, r) =>
        {
            var shape = Round(r, r.Height / 2);
            Fill(c, shape, Sk(t.PanelDark, 0.85f));
            Edge(c, shape, 2, Sk(t.PanelEdge, 0.55f));
        });
        yield return (Plain("divider", 96, 4, 0), (c, r) =>
        {
            // The ends use the same colour at alpha 0, so the line fades out without a tint. One
            // pixel is left free above and below, which makes it 2 pixels thick when r is 4 high.
            using var paint = new SKPaint { Shader = Horizontal(r, Sk(t.PanelEdge, 0f), Sk(t.PanelEdge, 0.6f), Sk(t.PanelEdge, 0f)) };
            c.DrawRect(new SKRect(r.Left, r.Top + 1, r.Right, r.Bottom - 1), paint);
        });
        yield return (Plain("glow", 128, 128, 0), (c, r) =>
        {
            // The radius is half the width, so the glow has faded to nothing where it meets the
            // sides. Clamp carries the last, transparent stop into the corners, so the square that
            // is painted does not show.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width / 2, [Sk(t.Accent, 0.4f), Sk(t.Accent, 0f)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(r, paint);
        });
        yield return (Plain("avatar_ring", 96, 96, 4), (c, r) =>
        {
            // The disc is filled right across and has no hole, so it covers what is drawn beneath
            // it.
            var shape = Round(r, r.Width / 2);
            Shadow(c, shape, 4, 2, new SKColor(0, 0, 0, 110));
            Fill(c, shape, Vertical(r, Sk(t.Violet), Sk(t.Accent)));
            Edge(c, shape, 3, Sk(t.Text, 0.85f));
        });
        // A quarter of the reference screen each way: 480 by 270 times 4 is 1920 by 1080. The
        // picture is made of smooth gradients, which bear being scaled up.
        yield return (Plain("background", 480, 270, 0), (c, r) => Backdrop(c, r));

        // Currency and line icons
        yield return (Plain("icon_gold", 56, 56, 4), (c, r) => Coin(c, r));
        yield return (Plain("icon_diamond", 56, 56, 4), (c, r) => Gem(c, r, t.Cyan, Color.FromRgb(0x3FA8FF)));
        yield return (Plain("icon_binddiamond", 56, 56, 4), (c, r) => Gem(c, r, Color.FromRgb(0xC9B8FF), t.Violet));
        // These names share the "icon_" prefix with the three currencies above and with Flower in
        // ProfileRecipes. A KitIcons name such as "gold" or "flower" would therefore yield the
        // same sprite name twice.
        foreach (var name in KitIcons.Names)
            yield return (Plain("icon_" + name, 64, 64, 4), (c, r) => KitIcons.Draw(c, name, Inset(r, 4), Sk(t.Text), 2.25f));
        for (int i = 0; i < RarityFrames.Length; i++)
        {
            // The stars use the same rarity colours as the frames, so "star_3" matches "frame_3".
            var colour = t.Rarity[i];
            yield return (Plain($"star_{i + 1}", 64, 64, 4), (c, r) => KitIcons.Draw(c, "star", Inset(r, 4), Sk(colour), 1.5f, Sk(colour)));
        }
    }

    /// <summary>
    /// Returns a new rectangle and leaves r as it was; 40 wide inset by 8 gives 24. There is no
    /// lower limit: an inset above half the width or height puts the sides the wrong way round.
    /// </summary>
    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    private static void Bar(SKCanvas c, SKRect r, Color light, Color mid, Color end)
    {
        var shape = Round(r, r.Height / 2);
        Fill(c, shape, Horizontal(r, Sk(light), Sk(mid), Sk(end)));
        Gloss(c, r, r.Height / 2, 0.35f);
    }

    /// <summary>
    /// Draws both button states. A style with an edge colour gets an outline, and one without gets
    /// a gloss instead, weaker when pressed.
    /// </summary>
    private void Button(SKCanvas c, SKRect r, Color top, Color bottom, Color? edge, bool pressed)
    {
        // Pressed, the top moves down 3 and the bottom 1, so the face sinks and gets 2 pixels
        // lower in height: 0 to 80 becomes 3 to 81. It goes one pixel past r, so there must be
        // free room below. The corner radius is taken from the face and follows the new height.
        var face = pressed ? new SKRect(r.Left, r.Top + 3, r.Right, r.Bottom + 1) : r;
        var shape = Round(face, face.Height / 2);
        float dim = pressed ? 0.84f : 1f;
        // The pressed shadow is smaller and fainter, which makes the button look closer to the
        // surface.
        Shadow(c, shape, pressed ? 3 : 6, pressed ? 2 : 6, new SKColor(6, 2, 18, (byte)(pressed ? 110 : 150)));
        Fill(c, shape, Vertical(face, Sk(Shade(top, dim)), Sk(Shade(bottom, dim))));
        if (edge is { } e) Edge(c, shape, 3, Sk(Shade(e, dim)));
        else if (!pressed) Gloss(c, face, face.Height / 2, 0.32f);
        else Gloss(c, face, face.Height / 2, 0.14f);
    }

    /// <summary>
    /// Expects a square, since the radius is half the width. A null edge means no outline, and the
    /// icon is inset by 22% of the width, so it keeps its proportion on both the 64 and the 44
    /// pixel buttons.
    /// </summary>
    private static void RoundButton(SKCanvas c, SKRect r, Color top, Color bottom, Color? edge, string icon, float line)
    {
        var shape = Round(r, r.Width / 2);
        Shadow(c, shape, 4, 3, new SKColor(4, 2, 14, 140));
        Fill(c, shape, Vertical(r, Sk(top), Sk(bottom)));
        if (edge is { } e) Edge(c, shape, 2.5f, Sk(e));
        KitIcons.Draw(c, icon, Inset(r, r.Width * 0.22f), SKColors.White, line);
    }

    private void Coin(SKCanvas c, SKRect r)
    {
        var t = _theme;
        var shape = Round(r, r.Width / 2);
        Shadow(c, shape, 2, 2, new SKColor(0, 0, 0, 90));
        Fill(c, shape, Vertical(r, Sk(Shade(t.Gold, 1.25f)), Sk(Color.FromRgb(0xE89A1C))));
        // The inset scales with the coin: with r 100 wide, the inner disc is 68 wide. The radius
        // passed is too large for it and is scaled down by Skia to a circle.
        var inner = Round(Inset(r, r.Width * 0.16f), r.Width / 2);
        // The gradient runs the other way from the outer disc's, with the lighter gold at the
        // bottom, so the middle looks pressed in. It is built over the inner disc's own rectangle
        // to show its full range there.
        Fill(c, inner, Vertical(inner.Rect, Sk(Color.FromRgb(0xF0A92A)), Sk(Shade(t.Gold, 1.1f))));
        Edge(c, inner, 2, Sk(Shade(t.Gold, 1.4f), 0.8f));
        KitIcons.Draw(c, "star", Inset(r, r.Width * 0.3f), Sk(Shade(t.Gold, 1.5f)), 1.5f, Sk(Shade(t.Gold, 1.3f)));
    }

    private static void Gem(SKCanvas c, SKRect r, Color light, Color deep)
    {
        float w = r.Width, h = r.Height, x = r.Left, y = r.Top;
        // Turns fractions of r into canvas points, so the gem scales with its rectangle. With r at
        // (10, 20) and 100 by 100, P(0.5, 0.92) is (60, 112).
        SKPoint P(float fx, float fy) => new(x + fx * w, y + fy * h);
        using var outline = Poly(P(0.28f, 0.12f), P(0.72f, 0.12f), P(0.96f, 0.38f), P(0.5f, 0.92f), P(0.04f, 0.38f));
        using var paint = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(light, 1.3f)), Sk(light), Sk(deep)) };
        c.DrawPath(outline, paint);
        // The pale facet shares the outline's two top corners and ends on the widest line, at 0.38
        // of the height. The lines below start from its lower corners and meet at the tip, so
        // these points must change together.
        using var facet = Poly(P(0.28f, 0.12f), P(0.72f, 0.12f), P(0.62f, 0.38f), P(0.38f, 0.38f));
        using var light8 = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
        c.DrawPath(facet, light8);
        using var lines = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(255, 255, 255, 150) };
        c.DrawLine(P(0.04f, 0.38f), P(0.96f, 0.38f), lines);
        c.DrawLine(P(0.38f, 0.38f), P(0.5f, 0.92f), lines);
        c.DrawLine(P(0.62f, 0.38f), P(0.5f, 0.92f), lines);
    }

    /// <summary>
    /// Builds a closed shape from the points in the order given. At least one point is needed, as
    /// an empty list fails at the first access. The caller owns the returned path and has to
    /// dispose of it, as Gem does.
    /// </summary>
    internal static SKPath Poly(params SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) builder.LineTo(points[i]);
        builder.Close();
        // Detach hands the path over to the caller, so disposing of the builder on return does not
        // affect it.
        return builder.Detach();
    }

    private void Backdrop(SKCanvas c, SKRect r)
    {
        var t = _theme;
        using var basePaint = new SKPaint { Shader = Vertical(r, Sk(Shade(t.Background, 1.05f)), Sk(t.Background), Sk(Shade(t.Background, 0.8f))) };
        c.DrawRect(r, basePaint);
        // Centres are fractions of the width and height, and radii are fractions of the width
        // alone, so the glows stay round on a wide screen. At 480 by 270 the first is centred on
        // (374.4, 75.6) with a radius of 264. The third has its centre below the bottom edge, at
        // 283.5, so only its upper part shows.
        foreach (var (cx, cy, radius, colour, alpha) in new (float, float, float, Color, float)[]
                 {
                     (0.78f, 0.28f, 0.55f, t.BackgroundGlow, 0.85f), (0.12f, 0.85f, 0.45f, t.Violet, 0.22f), (0.45f, 1.05f, 0.5f, t.Accent, 0.12f),
                 })
        {
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(r.Left + cx * r.Width, r.Top + cy * r.Height), radius * r.Width,
                    [Sk(colour, alpha), Sk(colour, 0f)], null, SKShaderTileMode.Clamp),
            };
            // Each glow is painted over the whole rectangle, which changes nothing beyond its
            // radius because the last stop is transparent. They blend over one another in the
            // order listed.
            c.DrawRect(r, glow);
        }
    }
}
