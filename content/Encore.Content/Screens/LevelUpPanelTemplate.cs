/*
 * Builds the level-up popup and everything it plays and shows: a digit atlas drawn with Skia, a
 * pop-in clip with its controller, and the node tree. Add is the packing entry; it puts the atlas
 * in one bundle and the clip, controller and tree in another, handing Build the very controller it
 * packs. The parts are tied together by names: constants of UILevelUpPanel name the atlas and the
 * animator state, and the clip finds the card by its node name.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The level-up popup "LvUpPanel" of "ui/UIBundle" and its digit atlas "upgrade01" ("0_upgrade" … "9_upgrade"):
/// a dimmed screen that closes on a tap ("bg"), and in the middle a glowing card ("UIComponent") with the old
/// level, an arrow and the new level ("UIComponent/Image/_Image_OldLvText-01" …). Its animator pops the card in
/// and holds it for <see cref="ShowSeconds"/>; the popup closes itself when the state "LvUpanel" has played once.
/// </summary>
public static class LevelUpPanelTemplate
{
    public const string Name = "LvUpPanel";
    /// <summary>
    /// Serves as both the clip's length and the time of its last key, so changing it lengthens the
    /// hold and leaves the pop-in speed alone.
    /// </summary>
    public const float ShowSeconds = 3.2f;
    /// <summary>
    /// One size for the atlas cells and the digit images on the card, so a digit is shown without
    /// being stretched.
    /// </summary>
    private const int DigitWidth = 96, DigitHeight = 132;

    public static void Add(BundlePacker packer, Theme theme)
    {
        var (texture, sheet) = DigitAtlas(theme);
        // The texture and its sheet go in under the same name and are told apart by their asset
        // type.
        packer.Bundle("uiAtlasInfo/atlasinfo").Add(texture.Name, texture).Add(texture.Name, sheet);
        var (controller, clip) = Animation();
        packer.Bundle(Game.UIBundle).Add(clip.Name, clip).Add(controller.Name, controller).Add(Name, Build(theme, controller));
    }

    public static Node Build(Theme theme, AnimatorControllerBase controller)
    {
        var root = UiTree.Stretch(null, Name);
        // Added before the card, so it lies beneath it and fills the screen.
        var bg = UiTree.Stretch(root, "bg").Picture(new Color(0.04f, 0.02f, 0.1f, 0.72f));
        bg.AddComponent<ButtonPointer>();

        // The clip's scale curve addresses this node by the name "UIComponent", so the two must be
        // renamed together. As the dimmed background is a sibling, it doesn't scale with the card.
        var card = UiTree.Rect(root, "UIComponent", 1100, 640, 0, 20);
        KitUi.Icon(card, "Image_Glow", theme, "glow", 1000, 0, 40).GetComponent<Image>()!.Color = new Color(1f, 0.6f, 0.8f, 0.55f);
        KitUi.Panel(card, "Image_Card", theme, "window", 980, 420, 0, -30, raycast: false);
        var banner = KitUi.Panel(card, "Image_Banner", theme, "window_header", 640, 110, 0, 210, raycast: false);
        KitUi.Label(banner, "Text_Title", "等级提升", theme.TitleSize + 8, theme.Text, bold: true);
        KitUi.Icon(card, "Image_StarLeft", theme, "icon_star", 80, -380, 210);
        KitUi.Icon(card, "Image_StarRight", theme, "icon_star", 80, 380, 210);

        var digits = UiTree.Rect(card, "Image", 900, 200, 0, -20);
        KitUi.Label(UiTree.Rect(digits, "Text_Old", 200, 50, -290, 110), "Text", "LV", theme.BodySize, theme.TextMuted, bold: true);
        KitUi.Label(UiTree.Rect(digits, "Text_New", 300, 50, 260, 110), "Text", "LV", theme.BodySize, theme.Gold, bold: true);
        // Digits stand 100 apart and are 96 wide. The old level has two places and the new one
        // three, enough for a step from 99 to 100; each "LV" caption is centred over its group, at
        // -290 and 260.
        Digit(digits, "_Image_OldLvText-01", -340);
        Digit(digits, "_Image_OldLvText-02", -240);
        KitUi.Icon(digits, "Image_Arrow", theme, "button_next", 110, -30, 0);
        Digit(digits, "_Image_NewLvText-01", 160);
        Digit(digits, "_Image_NewLvText-02", 260);
        Digit(digits, "_Image_NewLvText-03", 360);

        var tip = KitUi.Label(UiTree.Rect(card, "Text_Tip", 600, 50, 0, -290), "Text", "点击任意处继续", theme.CaptionSize, theme.TextMuted);
        // The hint lies over the background, so it lets the tap it asks for pass through.
        tip.RaycastTarget = false;

        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<UILevelUpPanel>();
        return root;
    }

    /// <summary>
    /// Makes an empty digit place: no sprite is set here, and the image takes no pointer hits.
    /// </summary>
    private static void Digit(Node parent, string name, float x)
    {
        var image = UiTree.Rect(parent, name, DigitWidth, DigitHeight, x, 0).AddComponent<Image>();
        image.RaycastTarget = false;
    }

    /// <summary>The card pops in (small to a little too large to its size) and then holds until the state ends.</summary>
    private static (AnimatorController, AnimationClip) Animation()
    {
        var clip = new AnimationClip { Name = "LvUpanel_pop", Length = ShowSeconds, WrapMode = WrapMode.Once };
        // The scale goes from 0.3 to 1.12 at 0.28 s and settles at 1 by 0.45 s. The last key
        // repeats that value, so the card stands still for the remaining 2.75 s.
        clip.Curve("UIComponent").Scale.AddRange(
        [
            new VectorKey(0f, new Vector3(0.3f)),
            new VectorKey(0.28f, new Vector3(1.12f)),
            new VectorKey(0.45f, new Vector3(1f)),
            new VectorKey(ShowSeconds, new Vector3(1f)),
        ]);
        // The default state and the state added below use the same constant, so the pop starts
        // with the animator and the panel can recognise the state by name.
        var controller = new AnimatorController { Name = "LvUpPanel_animator", DefaultState = UILevelUpPanel.StateName };
        controller.AddState(UILevelUpPanel.StateName, clip);
        return (controller, clip);
    }

    /// <summary>The ten digits in the title type: gold to orange with a pink edge and a soft shadow.</summary>
    private static (Texture2D, Engine.Assets.TextAsset) DigitAtlas(Theme theme)
    {
        var sheet = new AtlasSheet(UILevelUpPanel.DigitAtlas, DigitWidth * 10, DigitHeight);
        // Each cell starts at d * 96, so "7_upgrade" begins at x = 672 in a sheet 960 wide. The
        // drawing loop below has to use the same cells.
        for (int d = 0; d < 10; d++) sheet.Sprite(d + "_upgrade", d * DigitWidth, 0, DigitWidth, DigitHeight);
        // Only the sheet's text is kept; the picture that goes with it is painted separately under
        // the same name and size.
        var (_, text) = sheet.Build();
        var texture = ArtKit.Picture(UILevelUpPanel.DigitAtlas, DigitWidth * 10, DigitHeight, (canvas, _) =>
        {
            using var typeface = ContactSheet.Typeface();
            using var font = new SKFont(typeface, 120) { Embolden = true };
            for (int d = 0; d < 10; d++)
            {
                string glyph = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                float width = font.MeasureText(glyph);
                // Centres the glyph by its measured width: a 3 that is 60 wide starts at 288 + 18
                // = 306. The y is the text's baseline at 112, which leaves 20 below it for the
                // edge and the shadow.
                float x = d * DigitWidth + (DigitWidth - width) / 2, y = DigitHeight - 20;
                var cell = new SKRect(d * DigitWidth, 0, (d + 1) * DigitWidth, DigitHeight);
                using var shadow = new SKPaint { Color = Sk(theme.PanelDark, 0.8f), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
                canvas.DrawText(glyph, x + 3, y + 5, SKTextAlign.Left, font, shadow);
                // The layers must be drawn in this order: shadow, edge, fill. A stroke of 10
                // reaches 5 to each side of the outline, and the fill then covers the inner half,
                // leaving a rim of about 5.
                using var edge = new SKPaint { Color = Sk(theme.Accent), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
                canvas.DrawText(glyph, x, y, SKTextAlign.Left, font, edge);
                using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(cell, Sk(theme.Text), Sk(theme.Gold), Sk(theme.Accent2)) };
                canvas.DrawText(glyph, x, y, SKTextAlign.Left, font, fill);
            }
        });
        return (texture, text);
    }
}
