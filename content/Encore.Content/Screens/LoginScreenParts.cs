using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// What the login screens share: the stage picture behind them (bundle <see cref="Bundle"/>), the logo, the health
/// notice, kit input fields, a dimmed layer for their windows and pointer buttons with labels.
/// </summary>
public static class LoginScreenParts
{
    public const string Bundle = "image/loginbg";
    public const string BackgroundName = "login_bg";
    public const string HealthNotice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    private static readonly Dictionary<Theme, Texture2D> s_backgrounds = new();

    /// <summary>The stage picture: a night stage with spotlights and a glowing floor, drawn once per theme.</summary>
    public static Texture2D Background(Theme theme)
    {
        lock (s_backgrounds)
        {
            if (!s_backgrounds.TryGetValue(theme, out var picture))
                s_backgrounds[theme] = picture = ArtKit.Picture(BackgroundName, 960, 540, (c, r) => PaintStage(c, r, theme));
            return picture;
        }
    }

    /// <summary>The full-screen stage picture as the first child of <paramref name="root"/>.</summary>
    public static void StageBackground(Node root, Theme theme)
    {
        var bg = UiTree.Stretch(root, "BG");
        var raw = bg.AddComponent<RawImage>();
        raw.Texture = Background(theme);
        raw.RaycastTarget = true;
    }

    /// <summary>"Encore" in the kit's title type, large, with a warm glow behind it.</summary>
    public static Node Logo(Node parent, Theme theme, float y, int size)
    {
        var logo = UiTree.Rect(parent, "Logo", size * 5, size * 1.6f, 0, y);
        KitUi.Icon(logo, "Image_Glow", theme, "glow", size * 3.2f).GetComponent<Image>()!.Color = new Color(1f, 0.55f, 0.75f, 0.55f);
        var text = KitUi.Label(logo, "Text_Logo", "Encore", size, theme.Text, bold: true);
        var outline = text.Node.AddComponent<Outline>();
        outline.EffectColor = new Color(theme.Accent.R, theme.Accent.G, theme.Accent.B, 0.9f);
        outline.EffectDistance = new Vector2(3, -3);
        return logo;
    }

    /// <summary>The health notice along the bottom edge.</summary>
    public static void Notice(Node parent, Theme theme, float y)
    {
        var notice = UiTree.Rect(parent, "Text_Notice", 1700, 40, 0, y);
        UiTree.Label<Text>(notice, "Text", HealthNotice, theme.CaptionSize - 2, theme.TextMuted);
    }

    /// <summary>A full-screen dimmed layer that catches the pointer, for a window over the screen.</summary>
    public static Node Dimmed(Node parent, string name) => UiTree.Stretch(parent, name).Picture(new Color(0.03f, 0.01f, 0.08f, 0.62f));

    /// <summary>A kit input field with a left-aligned text ("Text") and a muted placeholder ("Placeholder").</summary>
    public static InputField Input(Node parent, string name, Theme theme, string placeholder, float width, float height, float x, float y,
        InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var box = KitUi.Panel(parent, name, theme, "input", width, height, x, y);
        var field = box.AddComponent<InputField>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        var text = UiTree.Rect(box, "Text", width - 48, height - 12).AddComponent<Text>();
        text.FontSize = theme.BodySize + 2;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.MiddleLeft;
        text.RaycastTarget = false;
        var hint = UiTree.Rect(box, "Placeholder", width - 48, height - 12).AddComponent<Text>();
        hint.Content = placeholder;
        hint.FontSize = theme.BodySize;
        hint.Color = theme.TextMuted;
        hint.Alignment = UiAlignment.MiddleLeft;
        hint.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A kit button with a pointer-button behaviour and a localised label.</summary>
    public static Node PointerButton(Node parent, string name, Theme theme, KitButtonStyle style, string label, float width, float height, float x, float y,
        E_ButtonSound sound = E_ButtonSound.Normal)
    {
        var button = KitUi.Panel(parent, name, theme, KitUi.SpriteOf(style), width, height, x, y);
        button.AddComponent<ButtonPointer>()._E_ButtonSound = sound;
        var colour = style == KitButtonStyle.Disabled ? theme.TextMuted : theme.Text;
        KitUi.Label<UIText>(button, "Text", label, theme.BodySize + 4, colour, bold: true)._TextKey = label;
        return button;
    }

    /// <summary>A left-aligned label of its own size.</summary>
    public static Text Caption(Node parent, string name, string content, int size, Color colour, float width, float height, float x, float y,
        UiAlignment alignment = UiAlignment.MiddleLeft)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<UIText>();
        text._TextKey = content;
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static void PaintStage(SKCanvas c, SKRect r, Theme t)
    {
        using (var sky = new SKPaint { Shader = Vertical(r, Sk(Shade(t.Background, 0.7f)), Sk(t.Background), Sk(Shade(t.BackgroundGlow, 0.8f))) })
            c.DrawRect(r, sky);
        // Spotlight beams from above, fanning towards the stage.
        foreach (var (x, spread, colour, alpha) in new (float, float, Color, float)[]
                 {
                     (0.18f, 0.16f, t.Violet, 0.26f), (0.38f, 0.12f, t.Accent, 0.2f), (0.62f, 0.12f, t.Cyan, 0.18f), (0.82f, 0.16f, t.Violet, 0.26f),
                 })
        {
            float top = r.Left + r.Width * x, target = r.Left + r.Width * (0.5f + (x - 0.5f) * 0.35f);
            using var builder = new SKPathBuilder();
            builder.MoveTo(new SKPoint(top - 6, r.Top));
            builder.LineTo(new SKPoint(top + 6, r.Top));
            builder.LineTo(new SKPoint(target + r.Width * spread, r.Bottom * 0.86f));
            builder.LineTo(new SKPoint(target - r.Width * spread, r.Bottom * 0.86f));
            builder.Close();
            using var beam = builder.Detach();
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(top, r.Top), new SKPoint(top, r.Bottom * 0.86f),
                    [Sk(colour, alpha), Sk(colour, 0f)], SKShaderTileMode.Clamp),
            };
            c.DrawPath(beam, paint);
        }
        // The stage floor: a wide glowing ellipse with a bright rim.
        var floor = new SKRect(r.Left + r.Width * 0.12f, r.Bottom * 0.78f, r.Right - r.Width * 0.12f, r.Bottom * 1.1f);
        using (var glow = new SKPaint
               {
                   IsAntialias = true,
                   Shader = SKShader.CreateRadialGradient(new SKPoint(floor.MidX, floor.MidY), floor.Width / 2,
                       [Sk(t.Accent, 0.55f), Sk(t.Violet, 0.3f), Sk(t.Violet, 0f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
               })
            c.DrawOval(floor, glow);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Sk(t.Gold, 0.45f) })
            c.DrawOval(new SKRect(floor.Left + 60, floor.Top + 20, floor.Right - 60, floor.Bottom - 10), rim);
        // Sparkles scattered over the sky, always in the same places.
        var random = new Random(7);
        using var star = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 90; i++)
        {
            float sx = r.Left + (float)random.NextDouble() * r.Width, sy = r.Top + (float)random.NextDouble() * r.Height * 0.7f;
            float size = 0.6f + (float)random.NextDouble() * 1.8f;
            star.Color = Sk(i % 5 == 0 ? t.Gold : t.Text, 0.25f + (float)random.NextDouble() * 0.55f);
            c.DrawCircle(sx, sy, size, star);
        }
    }
}
