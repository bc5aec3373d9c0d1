/*
 * Draws the start picture afresh on each call of Draw: a gradient, the title with its shadow, a
 * tagline and a row of moving bars. Enabling adds it to the runtime's render layers and disabling
 * takes it out, so the two stay paired. Update sums frame time into _time, which Draw turns into
 * bar heights; sizes follow the renderer's width and height.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.App;

/// <summary>The first thing the window shows: the product name over a coloured background, with a pulse so the window is visibly alive.</summary>
public sealed class SplashScreen : Behaviour, IRenderLayer
{
    private static readonly Color Top = Color.FromRgb(0x2B1055);
    private static readonly Color Bottom = Color.FromRgb(0xD53A9D);
    private static readonly Color Accent = Color.FromRgb(0xFFD166);
    private float _time;

    public int Order => -1000;

    protected override void OnEnable() => Runtime.AddRenderLayer(this);

    protected override void OnDisable() => Runtime.RemoveRenderLayer(this);

    protected override void Update() => _time += Runtime.Clock.DeltaTime;

    public void Draw(IRenderer r)
    {
        r.FillRectGradient(Vector2.Zero, new Vector2(r.Width, r.Height), Top, Bottom);
        float title = r.Height / 7f;
        const string name = "ENCORE";
        float w = r.MeasureText(name, title);
        var at = new Vector2((r.Width - w) / 2f, r.Height * 0.36f);
        r.DrawText(name, at + new Vector2(4, 4), title, Color.Black.WithAlpha(0.35f));
        r.DrawText(name, at, title, Color.White);

        float sub = title / 3.5f;
        const string tag = "dance - rhythm - friends";
        r.DrawText(tag, new Vector2((r.Width - r.MeasureText(tag, sub)) / 2f, at.Y + title * 1.15f), sub, Accent);

        // A row of bars bouncing to a 120 bpm beat.
        const int bars = 12;
        float barW = r.Width / 40f, gap = barW / 2f;
        // Twelve bars and eleven half-width gaps: at width 1600 a bar is 40, the row 700 and left
        // 450.
        float left = (r.Width - bars * barW - (bars - 1) * gap) / 2f;
        float baseY = r.Height * 0.85f;
        for (int i = 0; i < bars; i++)
        {
            // 4π radians a second is two waves a second, or 120 a minute; the 0.55 per bar makes
            // the wave run along the row.
            float phase = _time * MathF.PI * 4f + i * 0.55f;
            // The sine is mapped to 0..1 first, so a bar stays between 3% and 9% of the height.
            float h = r.Height * (0.03f + 0.06f * (0.5f + 0.5f * MathF.Sin(phase)));
            r.FillRect(new Vector2(left + i * (barW + gap), baseY - h), new Vector2(barW, h), Color.Lerp(Accent, Color.White, i / (float)bars));
        }
    }
}
