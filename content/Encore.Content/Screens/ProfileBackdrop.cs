using System.Numerics;
using Encore.Content.Art;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The 3D backdrop behind the player card's doll: one wide picture on a quad far behind the doll (a photo studio with
/// a spotlit round stage on the left, where the doll stands), filmed by the card's camera, which the card fits to its view.
/// </summary>
public static class ProfileBackdrop
{
    public const string Name = UIInformationPanel.BackdropName;

    private const int Width = 1536, Height = 864;

    private static readonly Dictionary<Theme, (Mesh, Material, Texture2D)> s_made = new();

    /// <summary>The mesh, material and picture the backdrop uses, made once per theme (the card's bundle packs them).</summary>
    public static (Mesh Mesh, Material Material, Texture2D Picture) Assets(Theme theme)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(theme, out var made)) return made;
            var picture = ArtKit.Picture("profile_studio", Width, Height, (c, r) => Paint(c, r, theme));
            var mesh = Primitives.Create(PrimitiveType.Quad);
            mesh.Name = "profile_studio_quad";
            var material = new Material(ShaderKind.Unlit) { Name = "profile_studio", MainTexture = picture };
            made = (mesh, material, picture);
            s_made[theme] = made;
            return made;
        }
    }

    public static void Add(Node camera, Theme theme)
    {
        var (mesh, material, _) = Assets(theme);
        var node = new Node(Name);
        node.SetParent(camera, false);
        node.LocalPosition = new Vector3(0, 0, UIInformationPanel.BackdropDistance);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Paint(SKCanvas c, SKRect r, Theme theme)
    {
        float w = r.Width, h = r.Height;
        using (var wall = new SKPaint { Shader = Vertical(r, Sk(Shade(theme.Violet, 0.35f)), Sk(theme.Background), Sk(theme.PanelDark)) })
            c.DrawRect(r, wall);
        // Soft vertical drapes along the back wall.
        using var drape = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 12; i++)
        {
            float x = w * i / 12f;
            drape.Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + w / 12f, 0),
                [Sk(theme.PanelLight, 0.0f), Sk(theme.PanelLight, 0.22f), Sk(theme.PanelLight, 0.0f)], null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(x, 0, x + w / 12f, h * 0.72f), drape);
        }
        // The floor and the round stage the doll stands on, at 28 % of the width.
        using (var floor = new SKPaint { Shader = Vertical(new SKRect(0, h * 0.72f, w, h), Sk(Shade(theme.Panel, 0.8f)), Sk(theme.PanelDark)) })
            c.DrawRect(new SKRect(0, h * 0.72f, w, h), floor);
        float cx = w * UIInformationPanel.DollXFactor, cy = h * 0.9f;
        using (var beam = new SKPaint
               {
                   IsAntialias = true,
                   Shader = SKShader.CreateRadialGradient(new SKPoint(cx, h * 0.15f), h * 0.85f, [new SKColor(255, 240, 255, 70), new SKColor(255, 240, 255, 0)], null, SKShaderTileMode.Clamp),
               })
            c.DrawRect(r, beam);
        var stage = new SKRect(cx - w * 0.17f, cy - h * 0.05f, cx + w * 0.17f, cy + h * 0.05f);
        using var disc = new SKPaint { IsAntialias = true, Shader = Vertical(stage, Sk(Shade(theme.Accent, 0.9f)), Sk(Shade(theme.Violet, 0.6f))) };
        c.DrawOval(stage, disc);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Sk(theme.Gold, 0.85f) };
        c.DrawOval(stage, rim);
        using var sparkle = new SKPaint { IsAntialias = true };
        var rng = new Random(11);
        for (int i = 0; i < 60; i++)
        {
            sparkle.Color = Sk(i % 3 == 0 ? theme.Gold : theme.Text, 0.25f + (float)rng.NextDouble() * 0.4f);
            c.DrawCircle((float)rng.NextDouble() * w, (float)rng.NextDouble() * h * 0.65f, 1.5f + (float)rng.NextDouble() * 2.5f, sparkle);
        }
    }
}
