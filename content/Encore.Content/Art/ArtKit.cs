using System.Numerics;
using System.Runtime.CompilerServices;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using SkiaSharp;

namespace Encore.Content.Art;

/// <summary>
/// One picture of the kit: its visual size, the transparent margin around it that holds its shadow or glow, and
/// the 9-slice border of the visual part (left, bottom, right, top; zero for pictures drawn stretched).
/// </summary>
public sealed record KitSprite(string Name, int Width, int Height, int Pad, Vector4 Slice)
{
    public int FullWidth => Width + 2 * Pad;
    public int FullHeight => Height + 2 * Pad;

    /// <summary>The sprite's border, margin included, or zero when the picture is not sliced.</summary>
    public Vector4 Border => Slice == Vector4.Zero ? Vector4.Zero : Slice + new Vector4(Pad);
}

/// <summary>
/// The game's UI art, drawn once with Skia from the <see cref="Theme"/>'s palette and packed into the atlas
/// "UIKit" (bundle <see cref="Bundle"/>): panels, windows, buttons in their states, tabs, toggles, inputs, bars,
/// cells, rarity frames, badges, currency and line icons, close and back buttons, page dots. Templates refer to the
/// sprites by name (<see cref="Sprite"/>) and size their nodes to the visual part (<see cref="KitSprite.Pad"/> is
/// drawn outside it). The same theme always gives the same pixels.
/// </summary>
public sealed partial class ArtKit
{
    public const string Bundle = "ui/artkit";
    public const string AtlasName = "UIKit";
    private const int AtlasWidth = 1024, Gutter = 2;

    private readonly Theme _theme;
    private readonly List<(KitSprite Info, byte[] Pixels)> _drawn = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<BundlePacker, object> _packedInto = new();

    public ArtKit(Theme theme)
    {
        _theme = theme;
        foreach (var (info, draw) in Recipes().Concat(BattleRecipes()).Concat(CasualRecipes()).Concat(RoomRecipes()).Concat(StoryRecipes()).Concat(ChatRecipes()).Concat(BagRecipes()).Concat(ArtistRecipes()).Concat(ProgressRecipes()).Concat(CoffeeRecipes()).Concat(ProfileRecipes())) _drawn.Add((info, Render(info, draw)));
        for (int i = 0; i < _drawn.Count; i++)
            if (!_index.TryAdd(_drawn[i].Info.Name, i)) throw new InvalidOperationException($"the kit draws {_drawn[i].Info.Name} twice");
        (Texture, Sheet) = Pack(AtlasName, _drawn.Select(d => (d.Info.Name, d.Info)).ToList(), out var sprites);
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    /// <summary>The atlas texture every kit sprite cuts from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The atlas's sprite sheet, in the format the sprite atlas manager reads.</summary>
    public TextAsset Sheet { get; }

    public IEnumerable<KitSprite> All => _drawn.Select(d => d.Info);

    public KitSprite Info(string name) => _drawn[IndexOf(name)].Info;

    /// <summary>The sprite named <paramref name="name"/>, packed in <see cref="Bundle"/>.</summary>
    public Sprite Sprite(string name) => _sprites.TryGetValue(name, out var s) ? s : throw new ArgumentException($"the art kit has no sprite '{name}'");

    /// <summary>Puts the atlas, its sheet and every sprite into <see cref="Bundle"/>, once per packer.</summary>
    public void AddTo(BundlePacker packer)
    {
        if (_packedInto.TryGetValue(packer, out _)) return;
        _packedInto.Add(packer, this);
        var bundle = packer.Bundle(Bundle).Add(AtlasName, Texture).Add(AtlasName, Sheet);
        foreach (var (info, _) in _drawn) bundle.Add(info.Name, _sprites[info.Name]);
    }

    /// <summary>
    /// A separate atlas for code that looks sprites up by atlas and name at run time: each pair names the sprite
    /// in the new atlas and the kit picture it shows.
    /// </summary>
    public (Texture2D Texture, TextAsset Sheet) Atlas(string atlasName, params (string SpriteName, string KitName)[] pictures)
    {
        var (texture, sheet) = Pack(atlasName, pictures.Select(p => (p.SpriteName, Info(p.KitName))).ToList(), out _);
        return (texture, sheet);
    }

    /// <summary>The straight-alpha RGBA pixels of a picture, margin included, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels(string name) => _drawn[IndexOf(name)].Pixels;

    /// <summary>A picture of its own (not in the atlas), drawn with the kit's painter.</summary>
    public static Texture2D Picture(string name, int width, int height, Action<SKCanvas, SKRect> draw) =>
        Texture2D.FromPixels(name, width, height, Render(Plain(name, width, height, 0), draw));

    /// <summary>The straight-alpha RGBA pixels of a picture of its own, drawn with the kit's painter, rows from the top.</summary>
    public static byte[] PicturePixels(string name, int width, int height, Action<SKCanvas, SKRect> draw) => Render(Plain(name, width, height, 0), draw);

    /// <summary>A round avatar of <paramref name="colour"/> with a person on it.</summary>
    public static void Avatar(SKCanvas canvas, SKRect r, Theme theme, Engine.Rendering.Color colour)
    {
        var inner = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4);
        var shape = KitPainter.Round(inner, inner.Width / 2);
        KitPainter.Fill(canvas, shape, KitPainter.Vertical(inner, KitPainter.Sk(KitPainter.Shade(colour, 1.2f)), KitPainter.Sk(KitPainter.Shade(colour, 0.7f))));
        KitPainter.Edge(canvas, shape, 4, KitPainter.Sk(theme.Text, 0.9f));
        // The figure keeps its share of the disc at any size (22, 20 and 24 pixels of a 120-pixel disc), so a small
        // avatar shows it too rather than an empty rectangle.
        float side = inner.Width / 120f;
        KitIcons.Draw(canvas, "user", new SKRect(inner.Left + 22 * side, inner.Top + 20 * side, inner.Right - 22 * side, inner.Bottom - 24 * side), KitPainter.Sk(theme.Text), 2f, KitPainter.Sk(theme.Text, 0.85f));
    }

    private int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : throw new ArgumentException($"the art kit has no sprite '{name}'");

    private static byte[] Render(KitSprite info, Action<SKCanvas, SKRect> draw)
    {
        var premul = new SKImageInfo(info.FullWidth, info.FullHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premul) ?? throw new InvalidOperationException("Skia could not make a drawing surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas, SKRect.Create(info.Pad, info.Pad, info.Width, info.Height));
        surface.Canvas.Flush();
        var straight = new SKImageInfo(info.FullWidth, info.FullHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(straight);
        if (!surface.ReadPixels(straight, bitmap.GetPixels(), straight.RowBytes, 0, 0)) throw new InvalidOperationException($"Skia could not read back {info.Name}");
        var pixels = bitmap.GetPixelSpan().ToArray();
        return pixels;
    }

    /// <summary>
    /// Shelf packing, tallest first (ties by name, so the layout never depends on recipe order quirks), with a
    /// gutter around each picture filled by its edge pixels so smooth sampling never reads a neighbour.
    /// </summary>
    private (Texture2D, TextAsset) Pack(string atlasName, List<(string Name, KitSprite Info)> items, out List<Sprite> sprites)
    {
        var order = items.OrderByDescending(i => i.Info.FullHeight).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var places = new List<(string Name, KitSprite Info, int X, int Y)>();
        int x = Gutter, y = Gutter, shelf = 0, width = Math.Min(AtlasWidth, order.Sum(i => i.Info.FullWidth + 2 * Gutter));
        foreach (var (name, info) in order)
        {
            if (info.FullWidth + 2 * Gutter > width) throw new InvalidOperationException($"{info.Name} is wider than the atlas");
            if (x + info.FullWidth + Gutter > width) { x = Gutter; y += shelf + 2 * Gutter; shelf = 0; }
            places.Add((name, info, x, y));
            x += info.FullWidth + 2 * Gutter;
            shelf = Math.Max(shelf, info.FullHeight);
        }
        int height = y + shelf + Gutter;
        var atlas = new AtlasSheet(atlasName, width, height);
        foreach (var (name, info, px, py) in places)
        {
            var pixels = _drawn[IndexOf(info.Name)].Pixels;
            Extrude(atlas.Canvas, px, py, info.FullWidth, info.FullHeight, pixels);
            atlas.Canvas.Blit(px, py, info.FullWidth, info.FullHeight, pixels);
            atlas.Sprite(name, px, py, info.FullWidth, info.FullHeight, border: info.Border);
        }
        var (texture, sheet) = atlas.Build();
        sprites = atlas.Sprites(texture).ToList();
        return (texture, sheet);
    }

    private static void Extrude(PixelCanvas canvas, int x, int y, int w, int h, byte[] pixels)
    {
        for (int g = 1; g <= Gutter; g++)
        {
            canvas.Blit(x, y - g, w, 1, pixels.AsSpan(0, w * 4));
            canvas.Blit(x, y + h - 1 + g, w, 1, pixels.AsSpan((h - 1) * w * 4, w * 4));
        }
        for (int row = -Gutter; row < h + Gutter; row++)
        {
            int src = Math.Clamp(row, 0, h - 1) * w * 4;
            for (int g = 1; g <= Gutter; g++)
            {
                canvas.Blit(x - g, y + row, 1, 1, pixels.AsSpan(src, 4));
                canvas.Blit(x + w - 1 + g, y + row, 1, 1, pixels.AsSpan(src + (w - 1) * 4, 4));
            }
        }
    }
}
