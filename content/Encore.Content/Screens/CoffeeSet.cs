/*
 * Builds a 3D still life from primitive meshes, flat-coloured materials and two pictures painted
 * with Skia. Build makes the node tree through Part and gathers the meshes, materials and pictures
 * it creates in one list; Add then puts that list and the model into the model's bundle. Steam and
 * Wall are the painters handed to ArtKit.Picture. Heights are given relative to Lift, so the cup,
 * counter, steam and backdrop move together when it changes.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The coffee cup "model/Coffee cup_B" and the set around it that the coffee-shop camera films: a cup of coffee on
/// its saucer with its steam "hotcloud", the wooden counter it stands on, a warm light, and far behind a painted
/// café wall (shelves of jars, a menu board, hanging lamps and a window on the evening street). The collider is the
/// cup's own, on the model's root, so only the cup arms the stroke. The panel places the model at (0, −2.23, 3.15)
/// at half scale; every size here is of the model's own space.
/// </summary>
public static class CoffeeSet
{
    public const string ModelName = "Coffee cup_B";
    public const string AssetPath = "model/" + ModelName;

    /// <summary>
    /// The 2:1 ratio matches the backdrop's 22 by 11 scale, so the painting is not stretched.
    /// </summary>
    private const int WallWidth = 2048, WallHeight = 1024;

    /// <summary>How far above the model's origin the cup stands, so the cup sits above the shop's bottom bar.</summary>
    public const float Lift = 1.3f;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The bundle key is lower case, while the model's asset path below keeps its capitals.
        var bundle = packer.Bundle(AssetPath.ToLowerInvariant());
        var (model, assets) = Build(theme);
        // The parts refer to these meshes, materials and pictures, so they are packed beside the
        // model. An asset made in Build but left out of the list would not be added here.
        foreach (var asset in assets) bundle.Add(asset.Name, asset);
        bundle.Add(ModelName, model, AssetPath);
    }

    public static (Node Model, List<Asset> Assets) Build(Theme theme)
    {
        var assets = new List<Asset>();
        // Creates a lit material and records it in the asset list in one step; Shape does the same
        // for meshes.
        Material Lit(string name, Color colour)
        {
            var m = new Material(ShaderKind.Lit) { Name = "coffee_" + name, Color = colour };
            assets.Add(m);
            return m;
        }
        Mesh Shape(PrimitiveType type, string name)
        {
            var mesh = Primitives.Create(type);
            mesh.Name = "coffee_" + name;
            assets.Add(mesh);
            return mesh;
        }
        // The parts share these three meshes and get their different forms from scale alone, so an
        // edit to one mesh changes several parts.
        var cylinder = Shape(PrimitiveType.Cylinder, "cylinder");
        var cube = Shape(PrimitiveType.Cube, "cube");
        var quad = Shape(PrimitiveType.Quad, "quad");

        var root = new Node(ModelName);
        // The box reaches from Lift − 0.5 to Lift + 0.6 in height. Its centre repeats the cup's,
        // so the two have to be moved together.
        var collider = root.AddComponent<BoxCollider>();
        (collider.Size, collider.Center) = (new Vector3(1.3f, 1.1f, 1.3f), new Vector3(0, Lift + 0.05f, 0));

        var porcelain = Lit("porcelain", Color.FromRgb(0xF7F1E8));
        Part(root, "Cup", cylinder, porcelain, new Vector3(0, Lift + 0.05f, 0), new Vector3(0.8f, 0.4f, 0.8f));
        Part(root, "CupFoot", cylinder, porcelain, new Vector3(0, Lift - 0.36f, 0), new Vector3(0.58f, 0.04f, 0.58f));
        // The coffee's centre is 0.02 below the foam's, which keeps the foam from being buried in
        // the surface.
        Part(root, "Coffee", cylinder, Lit("coffee", Color.FromRgb(0x6B3F22)), new Vector3(0, Lift + 0.43f, 0), new Vector3(0.72f, 0.03f, 0.72f));
        Part(root, "Foam", cylinder, Lit("foam", Color.FromRgb(0xF0DCC0)), new Vector3(0, Lift + 0.45f, 0), new Vector3(0.34f, 0.02f, 0.26f));
        Part(root, "Handle", cube, porcelain, new Vector3(0.5f, Lift + 0.07f, 0), new Vector3(0.18f, 0.44f, 0.1f));
        Part(root, "Saucer", cylinder, porcelain, new Vector3(0, Lift - 0.42f, 0), new Vector3(1.5f, 0.04f, 1.5f));
        Part(root, "SaucerRim", cylinder, Lit("rim", Color.FromRgb(0xE2B04A)), new Vector3(0, Lift - 0.435f, 0), new Vector3(1.56f, 0.02f, 1.56f));

        var steam = new Node("hotcloud");
        steam.SetParent(root, false);
        var wisp = ArtKit.Picture("coffee_steam", 64, 128, (c, r) => Steam(c, r));
        assets.Add(wisp);
        var steamMaterial = new Material(ShaderKind.UnlitTransparent) { Name = "coffee_steam", MainTexture = wisp, Color = Color.White.WithAlpha(0.8f) };
        assets.Add(steamMaterial);
        // The wisps stand at x = −0.22, 0 and 0.22. The middle one is raised by 0.12, since i % 2
        // is 1 only for i = 1, which breaks up the row.
        for (int i = 0; i < 3; i++)
            Part(steam, "Wisp" + i, quad, steamMaterial, new Vector3(-0.22f + i * 0.22f, Lift + 0.95f + (i % 2) * 0.12f, 0), new Vector3(0.36f, 0.76f, 1));

        var wood = Lit("counter", Color.FromRgb(0x9A6440));
        // The top of this cube is at Lift − 0.62 + 0.18 = Lift − 0.44, just under the saucer. In
        // depth it runs from −7.5 to 5.5, so it meets the backdrop at the back and the edge strip
        // at the front.
        Part(root, "Counter", cube, wood, new Vector3(0, Lift - 0.62f, -1f), new Vector3(40f, 0.36f, 13f));
        Part(root, "CounterEdge", cube, Lit("counter_edge", Color.FromRgb(0x6E4228)), new Vector3(0, Lift - 1.0f, -7.5f), new Vector3(40.2f, 0.5f, 0.3f));

        var picture = ArtKit.Picture("coffee_wall", WallWidth, WallHeight, (c, r) => Wall(c, r, theme));
        assets.Add(picture);
        // Unlit, because the painting carries its own light and shade and should not be shaded
        // again by the scene's light.
        var wall = new Material(ShaderKind.Unlit) { Name = "coffee_wall", MainTexture = picture };
        assets.Add(wall);
        Part(root, "Backdrop", quad, wall, new Vector3(0, Lift + 1.0f, 5.5f), new Vector3(22f, 11f, 1f));

        var light = new Node("Light");
        light.SetParent(root, false);
        // The angles are in radians: a yaw of about −29 degrees and a pitch of about 52.
        light.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.9f, 0);
        light.AddComponent<Light>().Intensity = 1.1f;
        return (root, assets);
    }

    /// <summary>
    /// Position and scale are local to the parent. No collider is added, so a new part does not
    /// become something the pointer can hit.
    /// </summary>
    private static void Part(Node parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        (node.LocalPosition, node.LocalScale) = (position, scale);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Steam(SKCanvas c, SKRect r)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.28f, StrokeCap = SKStrokeCap.Round,
            Color = new SKColor(255, 255, 255, 170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7),
        };
        // The first control point pulls left and the second right, which bends the line into an S.
        // On a 64 by 128 picture it runs from (32, 116) to (32, 12); the 12 units at the ends
        // leave room for round caps of radius 9.
        using var path = SKPath.ParseSvgPathData($"M {r.MidX} {r.Bottom - 12} C {r.Left + 6} {r.MidY + 20} {r.Right - 6} {r.MidY - 20} {r.MidX} {r.Top + 12}");
        c.DrawPath(path, paint);
    }

    /// <summary>The café wall behind the counter, in warm evening light.</summary>
    private static void Wall(SKCanvas c, SKRect r, Theme theme)
    {
        // Painting goes from back to front, so the order of the blocks matters: a later shape
        // covers an earlier one. Most positions are fractions of w and h, but line widths, jar
        // heights and chalk offsets are plain pixels and do not scale with the picture.
        float w = r.Width, h = r.Height;
        using (var paint = new SKPaint { Shader = Vertical(r, Sk(Color.FromRgb(0x4A2C3A)), Sk(Color.FromRgb(0x7A4A3E)), Sk(Color.FromRgb(0x3A2230))) })
            c.DrawRect(r, paint);
        // Wainscot panels along the bottom.
        using (var panel = new SKPaint { Color = Sk(Color.FromRgb(0x5A3426)) })
            c.DrawRect(new SKRect(0, h * 0.72f, w, h), panel);
        // Seventeen lines make sixteen panels, 128 pixels wide on a wall of 2048.
        using (var line = new SKPaint { Color = Sk(Color.FromRgb(0x3A2016)), StrokeWidth = 4 })
            for (int i = 0; i <= 16; i++) c.DrawLine(i * w / 16, h * 0.72f, i * w / 16, h, line);
        // The window on the evening street, left.
        var window = new SKRect(w * 0.05f, h * 0.12f, w * 0.3f, h * 0.62f);
        using (var sky = new SKPaint { Shader = Vertical(window, Sk(Color.FromRgb(0x2A3A7A)), Sk(theme.Accent, 0.85f), Sk(theme.Accent2)) })
            c.DrawRoundRect(Round(window, 16), sky);
        // The fixed seed gives the same street lights on each build. Adding or reordering
        // NextDouble calls shifts every light after them.
        var rng = new Random(11);
        using (var lamp = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            for (int i = 0; i < 18; i++)
            {
                lamp.Color = Sk(i % 2 == 0 ? theme.Gold : theme.Text, 0.6f);
                // Lights start at mid-window and reach at most 45% of its height further down, so
                // they stay in the lower half and clear of the bottom edge.
                c.DrawCircle(window.Left + (float)rng.NextDouble() * window.Width, window.MidY + (float)rng.NextDouble() * window.Height * 0.45f, 3 + (float)rng.NextDouble() * 5, lamp);
            }
        using (var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Sk(Color.FromRgb(0x2A1810)) })
        {
            // The frame is drawn after the sky and the lights, so its bars lie over both.
            c.DrawRoundRect(Round(window, 16), frame);
            c.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, frame);
            c.DrawLine(window.Left, window.MidY, window.Right, window.MidY, frame);
        }
        // Shelves of jars and cups, right.
        using var shelf = new SKPaint { Color = Sk(Color.FromRgb(0x2E1A12)) };
        uint[] jars = [0xE8C07A, 0xC85A3A, 0xF4EDE0, 0x7AB8A0, 0xE89AB0, 0xD8A050];
        for (int s = 0; s < 3; s++)
        {
            // The boards are at 0.24, 0.41 and 0.58 of the height, 174 pixels apart at 1024, while
            // the tallest jar with its lid needs 99.
            float y = h * (0.24f + s * 0.17f);
            c.DrawRect(new SKRect(w * 0.64f, y, w * 0.96f, y + 12), shelf);
            for (int j = 0; j < 7; j++)
            {
                // Heights vary from 50 to 89 without a random source. For example, j = 1 gives 50
                // + 37 = 87 on the first shelf and 50 + 60 % 40 = 70 on the second.
                float jx = w * 0.655f + j * w * 0.043f, jh = 50 + (j * 37 + s * 23) % 40;
                // Adding s starts each shelf one colour further on, and the modulo lets the
                // seventh jar reuse the first colour of its row.
                using var jar = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(jars[(j + s) % jars.Length]), 0.95f) };
                c.DrawRoundRect(new SKRect(jx, y - jh, jx + w * 0.03f, y), 10, 10, jar);
                using var lid = new SKPaint { Color = Sk(Color.FromRgb(0x3A2016)) };
                c.DrawRect(new SKRect(jx + 4, y - jh - 10, jx + w * 0.03f - 4, y - jh), lid);
            }
        }
        // The menu board in the middle.
        var board = new SKRect(w * 0.38f, h * 0.14f, w * 0.58f, h * 0.5f);
        using (var slate = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(0x1E2622)) })
            c.DrawRoundRect(Round(board, 12), slate);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Sk(Color.FromRgb(0x8A5A36)) })
            c.DrawRoundRect(Round(board, 12), edge);
        using (var chalk = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(0xF4F0E6), 0.85f), StrokeWidth = 4 })
        {
            c.DrawCircle(board.MidX, board.Top + 70, 30, chalk);
            for (int i = 0; i < 6; i++)
            {
                // The last line is 140 + 5 × 34 = 310 below the top, inside a board about 368
                // high.
                float ly = board.Top + 140 + i * 34;
                c.DrawLine(board.Left + 40, ly, board.Left + 40 + (i % 2 == 0 ? 200 : 160), ly, chalk);
                c.DrawLine(board.Right - 80, ly, board.Right - 40, ly, chalk);
            }
        }
        // Hanging lamps and their warm pools of light.
        foreach (float lx in new[] { 0.2f, 0.48f, 0.8f })
        {
            float x = w * lx;
            using var cord = new SKPaint { Color = Sk(Color.FromRgb(0x1A0E0A)), StrokeWidth = 4 };
            c.DrawLine(x, 0, x, h * 0.08f, cord);
            // The gradient reaches zero alpha at 260, the radius of the circle it fills, so the
            // pool has no visible rim. The shade is drawn afterwards and stays crisp on top.
            using var pool = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, h * 0.12f), 260, [Sk(theme.Gold, 0.45f), Sk(theme.Gold, 0f)], SKShaderTileMode.Clamp) };
            c.DrawCircle(x, h * 0.12f, 260, pool);
            using var shade = new SKPaint { IsAntialias = true, Color = Sk(Color.FromRgb(0xE2B04A)) };
            using var cone = SKPath.ParseSvgPathData($"M {x - 50} {h * 0.12f} L {x - 18} {h * 0.08f} L {x + 18} {h * 0.08f} L {x + 50} {h * 0.12f} Z");
            c.DrawPath(cone, shade);
        }
    }
}
