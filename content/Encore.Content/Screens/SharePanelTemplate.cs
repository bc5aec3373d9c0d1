/*
 * Builds the share dialog's node tree and paints the watermark that goes with it. Add puts both
 * into the packer: the watermark into the bundle at UISharePanel.WatermarkPath, the dialog into
 * the UI bundle. Build asks for the watermark again for its preview, and the per-theme store
 * behind Watermark hands back the texture already painted, so the preview and the packed picture
 * are one object.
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
/// The share dialog "SharePanel" of "ui/UIBundle" (placed under the message canvas at start-up) and its watermark
/// "image/sign_share". The menu "BG" stays shut until a capture is shown: the capture in a frame
/// ("BG/_Image_BG"), the three share buttons and the watermark's preview ("BG/BtnConter/…") and the close button.
/// </summary>
public static class SharePanelTemplate
{
    public const string Name = "SharePanel";

    public static void Add(BundlePacker packer, Theme theme)
    {
        packer.Bundle(UISharePanel.WatermarkPath).Add("sign_share", Watermark(theme));
        packer.Bundle(Game.UIBundle).Add(Name, Build(theme));
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        var bg = UiTree.Stretch(root, "BG").Picture(new Color(0.03f, 0.02f, 0.08f, 0.82f));
        KitUi.Panel(bg, "Image_Frame", theme, "window", 1240, 740, 0, 70, raycast: false);
        var header = KitUi.Panel(bg, "Image_Header", theme, "window_header", 520, 84, 0, 440, raycast: false);
        KitUi.Label(header, "Text_Title", "分享精彩时刻", theme.TitleSize - 6, theme.Text, bold: true);
        // At 1152 × 648 the capture area is 16:9. It shares the frame's centre, so 44 units of
        // frame show at each side and 46 above and below.
        var capture = UiTree.Rect(bg, "_Image_BG", 1152, 648, 0, 70).AddComponent<Image>();
        capture.RaycastTarget = false;

        var buttons = UiTree.Rect(bg, "BtnConter", 1240, 140, 0, -410);
        KitUi.Button(buttons, "_Button_FaceBook", theme, KitButtonStyle.Primary, "Facebook", 280, 90, -330, 0).AddComponent<ButtonPointer>();
        KitUi.Button(buttons, "_Button_Twitter", theme, KitButtonStyle.Primary, "Twitter", 280, 90, 0, 0).AddComponent<ButtonPointer>();
        KitUi.Button(buttons, "_Button_Instagram", theme, KitButtonStyle.Primary, "Instagram", 280, 90, 330, 0).AddComponent<ButtonPointer>();
        // Half the painted size of 300 × 90, so the mark keeps its proportions.
        var mark = UiTree.Rect(buttons, "watermark", 150, 45, -560, 0).AddComponent<RawImage>();
        mark.Texture = Watermark(theme);
        mark.RaycastTarget = false;
        KitUi.Icon(bg, "_Button_Close", theme, "button_close", 84, 600, 420, raycast: true).AddComponent<ButtonPointer>();
        // Shuts BG alone; the root that carries UISharePanel is left active.
        bg.SetActive(false);

        root.AddComponent<UISharePanel>();
        return root;
    }

    private static readonly Dictionary<Theme, Texture2D> s_watermarks = new();

    /// <summary>The game's mark for shared pictures: a translucent pill with a star and "Encore".</summary>
    public static Texture2D Watermark(Theme theme)
    {
        // The lock spans both the lookup and the painting, so two threads asking for one theme at
        // once get one picture, and the dictionary is not read while another caller writes it.
        lock (s_watermarks)
        {
            if (s_watermarks.TryGetValue(theme, out var known)) return known;
            var picture = ArtKit.Picture("sign_share", 300, 90, (canvas, r) =>
            {
                // The 6-unit inset leaves room for the 3-wide edge. What remains is 78 high, so
                // radius 39 rounds the ends to half circles.
                var pill = Round(new SKRect(6, 6, r.Right - 6, r.Bottom - 6), 39);
                Fill(canvas, pill, Sk(theme.PanelDark, 0.55f));
                Edge(canvas, pill, 3, Sk(theme.Accent, 0.9f));
                KitIcons.Draw(canvas, "star", new SKRect(24, 21, 72, 69), Sk(theme.Gold), 2f, Sk(theme.Gold, 0.9f));
                using var typeface = ContactSheet.Typeface();
                using var font = new SKFont(typeface, 46) { Embolden = true };
                using var white = new SKPaint { IsAntialias = true, Color = Sk(theme.Text) };
                canvas.DrawText("Encore", 88, 62, SKTextAlign.Left, font, white);
            });
            s_watermarks[theme] = picture;
            return picture;
        }
    }
}
