using System.Numerics;
using Encore.Content.Art;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The 3D room behind the home's doll: one wide picture on a quad far behind the doll, filmed by the home's model
/// camera. It shows a rehearsal room at night (tall windows on the city, a spotlight and a round stage where the doll
/// stands at 28 % of the width), so the open left of the home is a place rather than an empty backdrop.
/// </summary>
public static class HomeBackdrop
{
    public const string Name = "HomeStage";

    /// <summary>Far enough behind the doll (which stands 4 units out) to stay behind it, inside the far plane.</summary>
    public const float Distance = UIHomePanel.BackdropDistance;

    private const int Width = 1536, Height = 864;

    private static readonly Dictionary<Theme, (Mesh, Material, Texture2D)> s_made = new();

    /// <summary>The mesh, material and picture the backdrop uses, made once per theme (the bundle packs them).</summary>
    public static (Mesh Mesh, Material Material, Texture2D Picture) Assets(Theme theme)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(theme, out var made)) return made;
            var picture = ArtKit.Picture("home_room", Width, Height, (c, r) => Paint(c, r, theme));
            var mesh = Primitives.Create(PrimitiveType.Quad);
            mesh.Name = "home_room_quad";
            var material = new Material(ShaderKind.Unlit) { Name = "home_room", MainTexture = picture };
            made = (mesh, material, picture);
            s_made[theme] = made;
            return made;
        }
    }

    /// <summary>The room under <paramref name="camera"/>; the home fits it to the camera's view when it shows.</summary>
    public static void Add(Node camera, Theme theme)
    {
        var (mesh, material, _) = Assets(theme);
        var node = new Node(Name);
        node.SetParent(camera, false);
        node.LocalPosition = new Vector3(0, 0, Distance);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Paint(SKCanvas c, SKRect r, Theme theme)
    {
        float w = r.Width, h = r.Height;
        using (var wall = new SKPaint { Shader = Vertical(r, Sk(Shade(theme.Violet, 0.42f)), Sk(theme.Background), Sk(theme.PanelDark)) })
            c.DrawRect(r, wall);
        // Three tall windows on the left half, the city's lights behind them.
        for (int i = 0; i < 3; i++)
        {
            var pane = new SKRect(w * (0.06f + i * 0.16f), h * 0.08f, w * (0.06f + i * 0.16f) + w * 0.12f, h * 0.62f);
            var shape = Round(pane, 18);
            Fill(c, shape, Vertical(pane, Sk(Shade(theme.Violet, 0.7f)), Sk(Shade(theme.Accent, 0.45f))));
            var rng = new Random(7 + i);
            using var lit = new SKPaint { IsAntialias = true };
            for (int b = 0; b < 7; b++)
            {
                float bw = pane.Width / 7f, bh = pane.Height * (0.2f + (float)rng.NextDouble() * 0.35f);
                var block = new SKRect(pane.Left + b * bw, pane.Bottom - bh, pane.Left + (b + 1) * bw - 2, pane.Bottom);
                lit.Color = Sk(theme.PanelDark, 0.9f);
                c.DrawRect(block, lit);
                lit.Color = Sk(theme.Gold, 0.7f);
                for (int k = 0; k < 6; k++)
                    c.DrawRect(SKRect.Create(block.Left + 3 + (float)rng.NextDouble() * (bw - 8), block.Top + 6 + (float)rng.NextDouble() * (bh - 12), 3, 4), lit);
            }
            using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = Sk(theme.PanelLight) };
            c.DrawRoundRect(shape, frame);
            c.DrawLine(pane.MidX, pane.Top, pane.MidX, pane.Bottom, frame);
        }
        // The floor: a darker band with a soft sheen.
        var floor = new SKRect(0, h * 0.72f, w, h);
        using (var paint = new SKPaint { Shader = Vertical(floor, Sk(Shade(theme.Panel, 0.9f)), Sk(theme.PanelDark)) })
            c.DrawRect(floor, paint);
        using (var line = new SKPaint { Color = Sk(theme.PanelEdge, 0.35f), StrokeWidth = 3 })
            c.DrawLine(0, floor.Top, w, floor.Top, line);
        // The spotlight over the doll's place and the round stage it stands on.
        float x = w * 0.28f;
        using (var beam = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x, h * 0.8f), [Sk(theme.Text, 0.32f), Sk(theme.Text, 0f)], SKShaderTileMode.Clamp) })
        {
            c.Save();
            using var cone = SKPath.ParseSvgPathData($"M {x - 40} 0 L {x + 40} 0 L {x + 230} {h * 0.8f} L {x - 230} {h * 0.8f} Z");
            c.DrawPath(cone, beam);
            c.Restore();
        }
        // Its middle is where the doll's feet stand (UIHomePanel.DollFootFactor of the view, which this picture
        // spans from 2 % beyond each edge), its front edge clear of the chat strip.
        var stage = new SKRect(x - 210, h * 0.72f, x + 210, h * 0.83f);
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, stage.MidY), 300, [Sk(theme.Accent, 0.55f), Sk(theme.Accent, 0f)], SKShaderTileMode.Clamp) })
            c.DrawOval(new SKRect(stage.Left - 80, stage.Top - 40, stage.Right + 80, stage.Bottom + 40), glow);
        using (var disc = new SKPaint { IsAntialias = true, Shader = Vertical(stage, Sk(Shade(theme.Accent, 1.1f)), Sk(Shade(theme.Violet, 0.6f))) })
            c.DrawOval(stage, disc);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Sk(theme.Text, 0.6f) })
            c.DrawOval(stage, rim);
        // Bokeh lights across the top.
        var dots = new Random(3);
        using var dot = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        for (int i = 0; i < 26; i++)
        {
            dot.Color = Sk(i % 3 == 0 ? theme.Cyan : i % 3 == 1 ? theme.Accent : theme.Gold, 0.35f);
            c.DrawCircle((float)dots.NextDouble() * w, (float)dots.NextDouble() * h * 0.45f, 6 + (float)dots.NextDouble() * 14, dot);
        }
    }
}
