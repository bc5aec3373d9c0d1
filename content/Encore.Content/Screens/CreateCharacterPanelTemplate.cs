/*
 * Builds the character creation screen as a node tree and draws the two sex icons it uses. Build
 * makes the stretched root, lets the private helpers hang the title, the hint and the name bar on
 * it, adds the two buttons itself and attaches the UICreateCharacterPanel component at the end.
 * AddSexIcons works apart from that tree: it paints each icon with SexSign, copies it into one
 * sheet and adds the sheet to the bundle it is given. The sheet and sprite names come from
 * constants of UICreateCharacterPanel, which ties the art to that class.
 */
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The character creation screen over the lobby scene. Its middle is open, so the dolls show and take the taps;
/// the name bar "Obj_Name" ("InputField_Name", "Btn_RandomName", "_Image_Sex/Image") and "_Button_OK" sit in the
/// bottom band the scene leaves to the screen; "_Button_Back" (top left), the title "TitleBackground2" and the
/// hint "NotSelect". The sex icons come from the atlas "Information0" (<see cref="AddSexIcons"/>).
/// </summary>
public static class CreateCharacterPanelTemplate
{
    public const string Name = "CreateCharacterPanel";

    /// <summary>
    /// The title, the name bar and both buttons are built hidden, so a fresh tree shows just the
    /// hint "NotSelect".
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        Title(root, theme);
        Hint(root, theme);
        NameBar(root, theme);
        LoginScreenParts.PointerButton(root, "_Button_OK", theme, KitButtonStyle.Primary, "创建角色", 320, 110, 740, -440).Hidden();
        KitUi.Icon(root, "_Button_Back", theme, "button_back", 84, -870, 462, raycast: true).Hidden()
            .AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        // Added once the named children are all in the tree.
        root.AddComponent<UICreateCharacterPanel>();
        return root;
    }

    private static void Title(Node root, Theme theme)
    {
        var title = KitUi.Panel(root, "TitleBackground2", theme, "window_header", 760, 96, 0, 470, raycast: false).Hidden();
        // The wording is given twice, as the shown text and as its _TextKey, so change both
        // together.
        KitUi.Label<UIText>(title, "Text", "为你的角色取个名字吧", theme.TitleSize - 8, theme.Text, bold: true)._TextKey = "为你的角色取个名字吧";
    }

    private static void Hint(Node root, Theme theme)
    {
        var hint = KitUi.Panel(root, "NotSelect", theme, "tip", 920, 100, 0, -430, raycast: false);
        KitUi.Icon(hint, "Image_Icon", theme, "icon_sparkles", 48, -380, 0);
        LoginScreenParts.Caption(hint, "Text", "点击舞台上的角色，选择你的形象", theme.BodySize + 2, theme.Text, 720, 80, 30, 0, UiAlignment.MiddleCenter);
    }

    private static void NameBar(Node root, Theme theme)
    {
        // Children are placed from the bar's centre and have to stay within 470 either side: the
        // random button, 180 wide at 368, ends at 458.
        var bar = KitUi.Panel(root, "Obj_Name", theme, "panel", 940, 150, -90, -440).Hidden();
        var sex = KitUi.Icon(bar, "_Image_Sex", theme, "avatar_ring", 104, -390, 0);
        KitUi.Icon(sex, "Image", theme, "icon_user", 64);
        LoginScreenParts.Input(bar, "InputField_Name", theme, "输入角色名字", 520, 96, 0, 0);
        var random = KitUi.Panel(bar, "Btn_RandomName", theme, "button_secondary", 180, 96, 368, 0);
        random.AddComponent<ButtonPointer>();
        KitUi.Icon(random, "Image_Dice", theme, "icon_sparkles", 40, -46, 0);
        KitUi.Label<UIText>(UiTree.Rect(random, "Label", 100, 80, 22, 0), "Text", "随机", theme.BodySize + 2, theme.Text, bold: true)._TextKey = "随机";
    }

    /// <summary>The atlas "Information0" of the atlas bundle: the female and male signs on round badges.</summary>
    public static void AddSexIcons(PackedBundle atlasBundle, Theme theme)
    {
        const int size = 64;
        // Two 64-pixel icons with a 2-pixel margin and a 4-pixel gap need 136 by 68; a third icon
        // would need a wider sheet.
        var atlas = new AtlasSheet(UICreateCharacterPanel.InformationAtlas, size * 2 + 8, size + 4);
        var icons = new[] { (UICreateCharacterPanel.FemaleIcon, true), (UICreateCharacterPanel.MaleIcon, false) };
        for (int i = 0; i < icons.Length; i++)
        {
            var (name, female) = icons[i];
            var picture = ArtKit.Picture(name, size, size, (c, r) => SexSign(c, r, theme, female));
            // The icons start at x = 2 and x = 70. Blit and Sprite must get the same rectangle, or
            // the sprite would cut out the wrong pixels.
            int x = 2 + i * (size + 4);
            atlas.Canvas.Blit(x, 2, size, size, picture.Pixels);
            atlas.Sprite(name, x, 2, size, size);
        }
        var (texture, sheet) = atlas.Build();
        atlasBundle.Add(atlas.Name, texture).Add(atlas.Name, sheet);
    }

    private static void SexSign(SKCanvas c, SKRect r, Theme t, bool female)
    {
        var colour = female ? t.Accent : Color.FromRgb(0x4F8BFF);
        // At 64 pixels the inset side is 60 and the radius 32, more than half of it, so the
        // rounded square becomes a circle.
        var badge = Round(new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 2), r.Width / 2);
        Fill(c, badge, Vertical(r, Sk(Shade(colour, 1.2f)), Sk(Shade(colour, 0.8f))));
        Edge(c, badge, 2.5f, Sk(t.Text, 0.9f));
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Color = Sk(t.Text), StrokeCap = SKStrokeCap.Round };
        // The ring scales with the picture (about 10.9 at 64 pixels), but the offsets below are
        // fixed pixels, so another icon size needs them adjusted too.
        float cx = r.MidX, cy = r.MidY, ring = r.Width * 0.17f;
        if (female)
        {
            c.DrawCircle(cx, cy - 6, ring, pen);
            c.DrawLine(cx, cy - 6 + ring, cx, cy + 18, pen);
            c.DrawLine(cx - 8, cy + 11, cx + 8, cy + 11, pen);
        }
        else
        {
            c.DrawCircle(cx - 5, cy + 5, ring, pen);
            // 0.7071 is the cosine of 45 degrees: the shaft starts on the ring's upper right edge
            // instead of inside it, and y grows downwards, so minus means up.
            float d = ring * 0.7071f;
            c.DrawLine(cx - 5 + d, cy + 5 - d, cx + 14, cy - 14, pen);
            c.DrawLine(cx + 14, cy - 14, cx + 3, cy - 14, pen);
            c.DrawLine(cx + 14, cy - 14, cx + 14, cy - 3, pen);
        }
    }
}
