/*
 * Builds the notice window as a node tree and paints the banner pictures that go with it. Add
 * packs the tree from Build in one bundle, then calls Picture for each entry of Pictures and packs
 * every result in a bundle of its own. Build leaves the list and the large picture empty and keeps
 * one hidden notice item, made by Item, as the pattern for the list. The picture size constants
 * are shared by the painter and the window, so a banner is shown at the size it was painted.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using SkiaSharp;
using static Encore.Content.Art.KitPainter;

namespace Encore.Content.Screens;

/// <summary>
/// The login notice ("uiPanel/adpanel") and the notice pictures ("image/notice_welcome" …): over the blurred home,
/// a window with the notice list on the left ("Content/_ItemArea", items made from "Content/_Template/AdItem"),
/// the chosen notice's picture on the right ("Content/_Image", a tap follows its jump), the do-not-remind tick
/// ("Content/_Toggle") and the close button; a tap on the dimmed surround closes as well.
/// </summary>
public static class AdPanelTemplate
{
    public const string Name = "ADPanel";
    /// <summary>
    /// Much of the painting in Picture uses fixed coordinates, such as the icon, the headline and
    /// the badge. A new size therefore means moving those by hand; only the background, the glow
    /// and the beam length follow it.
    /// </summary>
    private const int PictureWidth = 960, PictureHeight = 540;

    /// <summary>Each notice picture: its name, its headline, its line and its icon.</summary>
    public static readonly (string Name, string Title, string Line, string Icon)[] Pictures =
    [
        ("notice_welcome", "欢迎来到星光大厅", "和好友一起进入大厅, 组队跳舞吧", "users"),
        ("notice_mall", "商城新品上架", "全新服装已上架, 快来打扮你的角色", "shopping-bag"),
        ("notice_task", "每日任务奖励翻倍", "完成每日任务, 领取双倍奖励", "check"),
        ("notice_coffee", "咖啡厅限时抽奖", "限时活动, 抽取稀有艺人卡", "gift"),
        ("notice_story", "新剧情章节开放", "跟随剧情, 登上更大的舞台", "sparkles"),
    ];

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.AD);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        for (int i = 0; i < Pictures.Length; i++)
        {
            var p = Pictures[i];
            // An entry's name is both the asset name and the end of the bundle name, so names have
            // to be unique. The index goes along only to choose the colour, which means that
            // reordering the table recolours the banners.
            packer.Bundle("image/" + p.Name).Add(p.Name, Picture(p, i, theme));
        }
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.AddComponent<RawImage>().RaycastTarget = false;
        var content = UiTree.Stretch(root, "Content");
        // The dimmed surround comes first so that everything added later lies above it. It has its
        // own button component, because the root's image ignores touches.
        UiTree.Stretch(content, "_Image_Blocking").Picture(new Color(0.03f, 0.02f, 0.08f, 0.6f)).AddComponent<ButtonPointer>();
        KitUi.Window(content, "Image_Window", theme, 1560, 860, 0, -10, title: "公告");

        var list = KitUi.Panel(content, "Image_List", theme, "panel", 420, 660, -510, -40, raycast: false);
        list.SetAsLastSibling();
        // The items have no scroll view. Five of 104 with four gaps of 14 take 576 of the 640,
        // while a sixth would need 694 and leave the panel.
        var area = UiTree.Rect(content, "_ItemArea", 380, 640, -510, -40);
        var stack = area.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        stack.Padding = new Padding(0, 0, 10, 10);
        stack.ChildAlignment = UiAlignment.UpperCenter;
        stack.ChildControlWidth = stack.ChildControlHeight = false;
        // Without forced expansion the items stay packed at the top with the set spacing;
        // otherwise a short list would be spread over the whole height.
        stack.ChildForceExpandWidth = stack.ChildForceExpandHeight = false;

        // The frame shares the picture's centre and is 24 larger each way, which leaves a border
        // of 12 on every side. Move both together.
        var frame = KitUi.Panel(content, "Image_Frame", theme, "cell", PictureWidth + 24, PictureHeight + 24, 200, 20, raycast: false);
        frame.SetAsLastSibling();
        var picture = UiTree.Rect(content, "_Image", PictureWidth, PictureHeight, 200, 20);
        picture.AddComponent<RawImage>();
        picture.AddComponent<ButtonPointer>();

        // A fully transparent picture makes the box and its text one touch area. The tick lies
        // exactly over the empty box and starts inactive, so the choice begins as not ticked.
        var toggle = UiTree.Rect(content, "_Toggle", 360, 70, 40, -340).Picture(new Color(0, 0, 0, 0));
        toggle.AddComponent<ButtonPointer>();
        KitUi.Icon(toggle, "Image_Box", theme, "checkbox_off", 56, -150, 0);
        KitUi.Icon(toggle, "_Image_Toggle", theme, "checkbox_on", 56, -150, 0).SetActive(false);
        var tip = KitUi.Label(UiTree.Rect(toggle, "Text_Toggle", 280, 60, 40, 0), "Text", "下次登录不再提醒", theme.BodySize - 2, theme.TextMuted);
        tip.Alignment = UiAlignment.MiddleLeft;
        // The right edge is 480 + 200 = 680, the same as the picture's, 200 + 480, so the
        // right-aligned hint ends in line with the picture above it.
        var go = KitUi.Label(UiTree.Rect(content, "Text_Go", 400, 60, 480, -340), "Text", "点击图片前往 ›", theme.BodySize - 2, theme.Gold, bold: true);
        go.Alignment = UiAlignment.MiddleRight;

        KitUi.Icon(content, "_Button_Close", theme, "button_close", 84, 750, 400, raycast: true).AddComponent<ButtonPointer>();

        var templates = UiTree.Rect(content, "_Template", 10, 10);
        Item(templates, theme);
        // Only the holder is switched off; the item stays active itself, so a copy moved into the
        // list is visible at once.
        templates.SetActive(false);

        root.AddComponent<AdPanel>();
        return root;
    }

    /// <summary>The notice item: a kit cell with the title, a highlight frame when chosen.</summary>
    private static void Item(Node parent, Theme theme)
    {
        var item = KitUi.Panel(parent, "AdItem", theme, "cell", 360, 104);
        // The highlight has the item's full size and is inactive at first, so a new item starts as
        // not chosen. It ignores touches, which leaves them to the item's own button.
        KitUi.Panel(item, "_Image_Mask", theme, "cell_selected", 360, 104, raycast: false).SetActive(false);
        KitUi.Label(item, "_Text", "", theme.BodySize, theme.Text, bold: true);
        item.AddComponent<ButtonPointer>();
        item.AddComponent<AdItem>();
    }

    /// <summary>A notice banner: a stage-light gradient in the notice's colour, the kit icon and the headline.</summary>
    private static Texture2D Picture((string Name, string Title, string Line, string Icon) p, int index, Theme theme)
    {
        Color[] tones = [theme.Violet, theme.Accent, theme.Cyan, theme.Accent2, theme.Gold];
        // The remainder keeps the index inside the five colours: index 4 gives Gold, and a sixth
        // picture with index 5 would start again at Violet.
        var tone = tones[index % tones.Length];
        return ArtKit.Picture(p.Name, PictureWidth, PictureHeight, (canvas, r) =>
        {
            using (var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(tone, 0.55f)), Sk(theme.PanelDark)) })
                canvas.DrawRect(r, back);
            using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.Width * 0.72f, r.Height * 0.35f), r.Width * 0.45f, [Sk(tone, 0.75f), Sk(tone, 0f)], SKShaderTileMode.Clamp) })
                canvas.DrawRect(r, glow);
            using (var beam = new SKPaint { IsAntialias = true, Color = Sk(theme.Text, 0.06f) })
                for (int i = 0; i < 5; i++)
                {
                    float x = 120 + i * 190;
                    // Each beam turns around its own top point, and Save and Restore keep the
                    // turns from adding up from one beam to the next.
                    canvas.Save();
                    canvas.RotateDegrees(-14, x, 0);
                    // The extra 60 at both ends hides the cut edges. Tilted by 14 degrees, a beam
                    // of just 540 would reach down only to about 524 and stop short of the bottom,
                    // while 600 carries it past the edge.
                    canvas.DrawRect(new SKRect(x, -60, x + 70, r.Height + 60), beam);
                    canvas.Restore();
                }
            KitIcons.Draw(canvas, p.Icon, new SKRect(620, 110, 860, 350), Sk(theme.Text, 0.95f), 1.6f, Sk(tone, 0.35f));
            using var typeface = ContactSheet.Typeface();
            // At size 64 a full-width character is 64 wide, so the longest headlines, eight
            // characters from x = 60, end near 572, before the icon at 620. A ninth would reach
            // 636 and run into it.
            using var title = new SKFont(typeface, 64) { Embolden = true };
            using var line = new SKFont(typeface, 30);
            using var shadow = new SKPaint { IsAntialias = true, Color = Sk(theme.PanelDark, 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            using var white = new SKPaint { IsAntialias = true, Color = Sk(theme.Text) };
            using var muted = new SKPaint { IsAntialias = true, Color = Sk(theme.Text, 0.8f) };
            // The blurred dark copy is drawn first and 4 lower and to the right, so the bright
            // text painted next stays readable on a light gradient.
            canvas.DrawText(p.Title, 64, 300, SKTextAlign.Left, title, shadow);
            canvas.DrawText(p.Title, 60, 296, SKTextAlign.Left, title, white);
            canvas.DrawText(p.Line, 62, 360, SKTextAlign.Left, line, muted);
            using var badge = new SKPaint { IsAntialias = true, Color = Sk(theme.Accent) };
            // The radius of 28 is half the height of 56, which gives fully round ends. The caption
            // is centred at 155, the middle of 60 and 250.
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(60, 400, 250, 456), 28), badge);
            using var small = new SKFont(typeface, 28) { Embolden = true };
            canvas.DrawText("立即前往", 155, 438, SKTextAlign.Center, small, white);
        });
    }
}
