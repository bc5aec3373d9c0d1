/*
 * Builds the first-recharge screen, draws its pictures and packs both into bundles. Add is the
 * entry point: it packs the tree from Build under the panel's path, then the banner under three
 * names and the performer, each in a bundle of its own. Build lays out the window, the amount, the
 * reward row and the tier list, whose contents stay empty here. It then makes one hidden cell of
 * each kind and hands them to the UIFristRechargePanel component. Banner and Performer paint in
 * code with the theme's colours, so they need no image files.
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
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The first-recharge offer "uiPanel/fristrechargepanel": the banner "bg02_FirstRecharge" (with its "En" and "tg"
/// forms) and the performer "fr_model" as pictures of their own, the tier list on the right, the selected tier's
/// amount in digit pictures and its rewards along the bottom, the way to the recharge screen and the close button.
/// </summary>
public static class FirstRechargeTemplate
{
    /// <summary>
    /// The lists take their measures from these: the tier panel, its scroll view and its content
    /// are sized from TierWidth, and the reward row's height from RewardSize. The spacing sums in
    /// both lists change with them.
    /// </summary>
    public const float TierWidth = 420, TierHeight = 112, RewardSize = 120;

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.FristRecharge);
        // The bundle name is the whole path in lower case, while the asset name is what follows
        // the first slash, with its case kept. For "uiPanel/fristrechargepanel" they are
        // "uipanel/fristrechargepanel" and "fristrechargepanel". A path without a slash would be
        // used whole, as IndexOf then gives -1 and the cut starts at 0.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        foreach (var suffix in new[] { "", "En", "tg" })
        {
            // The suffix changes just the names, such as "bg02_firstrechargeen"; Banner's drawing
            // does not depend on it.
            string name = "bg02_FirstRecharge" + suffix, asset = name.ToLowerInvariant();
            packer.Bundle("image/" + asset).Add(asset, Banner(theme, asset), "image/" + asset);
        }
        packer.Bundle("image/fr_model").Add("fr_model", Performer(theme), "image/fr_model");
    }

    /// <summary>
    /// Creates a text node that lets taps through to what lies under it. The content stays unset,
    /// so a caller with fixed wording sets it on the returned component.
    /// </summary>
    private static Text TextAt(Node parent, string name, float w, float h, float x, float y, int size, Color colour, UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, align, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, "FristRechargePanel");
        // The blurred picture of what lies behind, dimmed.
        var backdrop = root.AddComponent<RawImage>();
        backdrop.Color = new Color(0.55f, 0.5f, 0.7f, 1f);
        UiTree.Stretch(root, "Image_Dim").Picture(new Color(0.03f, 0.01f, 0.08f, 0.45f));

        var main = KitUi.Window(root, "MainUI", theme, 1560, 880, 0, -10);
        // No texture is set on this image or on the model below. This one is exactly twice the 760
        // by 420 that Banner draws, and the model keeps Performer's 520 by 620 shape (400 * 620 /
        // 520 is about 477), so neither picture is distorted.
        var bg = UiTree.Rect(main, "_Image_BG", 1520, 840).AddComponent<RawImage>();
        bg.RaycastTarget = false;
        var model = UiTree.Rect(main, "_Image_Model", 400, 477, -560, -60).AddComponent<RawImage>();
        model.RaycastTarget = false;

        var title = KitUi.Panel(main, "Image_Title", theme, "title_headline", 560, 96, -40, 370, raycast: false);
        KitUi.Label(title, "Text_Title", "首充豪礼", theme.TitleSize + 4, theme.Text, bold: true);
        TextAt(main, "Text_Caption", 560, 44, -40, 300, theme.BodySize, theme.Text).Content = "累计充值钻石，领取每一档豪华奖励";

        // The selected tier's amount: the units digit stands at the slot's place, the others to its left.
        var amount = UiTree.Rect(main, "Amount", 520, 110, -40, 190);
        TextAt(amount, "Text_Prefix", 180, 60, -190, 0, theme.BodySize + 4, theme.Gold, UiAlignment.MiddleRight, bold: true).Content = "累充";
        // The digit pictures are small: the slots' holder is drawn larger, so their placing stays in the pictures' sizes.
        var digits = UiTree.Rect(main, "_Image_Number", 10, 10, 160, 190);
        digits.LocalScale = new Vector3(2.2f, 2.2f, 1);
        // Six slots, named "Digit0" to "Digit5", are stacked on the same spot; nothing here
        // spreads them out.
        for (int i = 0; i < 6; i++)
        {
            var image = UiTree.Rect(digits, "Digit" + i, 32, 32).AddComponent<Image>();
            image.RaycastTarget = false;
        }
        TextAt(amount, "Text_Unit", 140, 60, 310, 0, theme.BodySize + 4, theme.Gold, UiAlignment.MiddleLeft, bold: true).Content = "钻石";

        RewardRow(main, theme);
        TierList(main, theme, root);

        PointerButton(main, "_Button_GOTO", theme, KitButtonStyle.Primary, "前往充值", 300, 88, -40, -340);
        var close = KitUi.Icon(main, "_Button_Close", theme, "button_close", 72, 750, 410, raycast: true);
        close.AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;

        var panel = root.AddComponent<UIFristRechargePanel>();
        // The component holds references to both cells, which are hidden children of the root and
        // so belong to the packed tree without showing.
        panel.m_LevelItemPre = Tier(root, theme);
        panel.m_RewardItemPre = RewardCell(root, theme);
        return root;
    }

    private static void RewardRow(Node main, Theme theme)
    {
        var holder = KitUi.Panel(main, "ScrollView_Reward", theme, "panel", 580, RewardSize + 40, -40, -170, raycast: false);
        var viewport = UiTree.Stretch(holder, "Viewport");
        // The mask takes its shape from the white picture on the same node, and ShowMaskGraphic =
        // false keeps that white from being seen. Without the picture there would be nothing to
        // clip by.
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White, raycast: true);
        var content = UiTree.Stretch(viewport, "_Content");
        // Cells keep their own size and are centred. Four take 4 * 120 + 3 * 20 = 540 of the 580
        // available; five would take 680 and lose 50 at each end to the mask.
        var line = content.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (20, false, false, UiAlignment.MiddleCenter);
        // Both directions are switched off, so the row cannot be dragged to reach cells that do
        // not fit.
        var scroll = holder.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Vertical, scroll.Horizontal) = (content.GetComponent<RectTransform>(), viewport.GetComponent<RectTransform>(), false, false);
    }

    private static void TierList(Node main, Theme theme, Node root)
    {
        var stage = KitUi.Panel(main, "Image_stageBG", theme, "panel", TierWidth + 60, 640, 500, -40, raycast: false);
        TextAt(stage, "Text_Head", TierWidth, 56, 0, 280, theme.BodySize + 2, theme.Text, bold: true).Content = "充值档位";
        var scroll = UiTree.Rect(stage, "_ScrollView_Stage", TierWidth + 20, 520, 0, -30);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White, raycast: true);
        // The height starts at 0 and is set by the ContentSizeFitter below. Anchors and pivot at
        // the top centre make the content grow downwards, so the first tier stays at the top of
        // the view.
        var content = UiTree.Rect(viewport, "_Content", TierWidth, 0);
        var rect = content.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        // Spacing and padding make the content 128 high per tier: 112 * n + 16 * (n - 1) + 16.
        // Four tiers take 512 and fit the 520 view; a fifth makes it 640, and the list scrolls.
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment, column.Padding) = (16, false, false, UiAlignment.UpperCenter, new Padding(0, 0, 8, 8));
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal, scrolling.MovementType) = (rect, viewport.GetComponent<RectTransform>(), false, ScrollMovement.Clamped);
        // A quarter turn clockwise makes an arrow that points right point down. It hangs on the
        // window, so its x of 500 repeats the tier panel's, and its y puts it just below that
        // panel's lower edge at -360.
        KitUi.Icon(main, "_Image_Arrow", theme, "button_next", 48, 500, -395).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    }

    /// <summary>A tier cell: its background in the template's deep or light colour, the amount, the progress and the selection mark.</summary>
    private static FristRechargeItem Tier(Node root, Theme theme)
    {
        var cell = UiTree.Rect(root, "FristRechargeItem", TierWidth, TierHeight);
        // An almost clear fill on the cell's own node, where the ButtonPointer sits; the
        // background and the mark above it are made with raycast off.
        cell.Picture(new Color(0, 0, 0, 0.01f));
        var bg = UiTree.Stretch(cell, "_Image_ItemBg");
        bg.Skin(theme, "cell", raycast: false);
        var mask = UiTree.Stretch(cell, "_Image_Mask");
        mask.Skin(theme, "cell_selected", raycast: false);
        // Offsets run from the cell's centre: the gift covers -188 to -112, the texts -90 to 110
        // and the arrow 134 to 186, so a narrower TierWidth soon makes them overlap.
        KitUi.Icon(cell, "Image_Gift", theme, "item_giftbox", 76, -TierWidth / 2 + 60, 0);
        var number = TextAt(cell, "_Text_Number", 200, 56, 10, 16, theme.NumberSize + 4, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        number.Content = "0P";
        number.Node.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        var progress = TextAt(cell, "_Text_Complete", 200, 40, 10, -26, theme.CaptionSize + 2, theme.Text, UiAlignment.MiddleLeft);
        progress.Node.AddComponent<Outline>().EffectDistance = new Vector2(1, -1);
        KitUi.Icon(cell, "Image_Go", theme, "button_next", 52, TierWidth / 2 - 50, 0);
        cell.AddComponent<ButtonPointer>();
        // The item gets its colours as data, two fixed ones and two from the theme, so they can be
        // changed here without touching its class.
        var item = cell.AddComponent<FristRechargeItem>();
        (item.m_DeepColor, item.m_LightColor) = (new Color(0.82f, 0.78f, 1f, 1f), Color.White);
        (item.m_LineLightColor, item.m_LineDeepColor) = (theme.Accent, theme.PanelDark);
        // Hides the cell as a whole; the selection mark inside it has no hidden state of its own
        // here.
        cell.Hidden();
        return item;
    }

    /// <summary>A reward cell: the quality frame, the icon and the number.</summary>
    private static Node RewardCell(Node root, Theme theme)
    {
        var cell = UiTree.Rect(root, "TaskDailyRewardItem", RewardSize, RewardSize);
        UiTree.Stretch(cell, "_Image_Quility").Skin(theme, "frame_1", raycast: false);
        // The icon is 84 wide, which leaves 18 of the quality frame visible on each side;
        // PreserveAspect keeps pictures that are not square from being stretched.
        var icon = UiTree.Rect(cell, "_Image_Icon", RewardSize - 36, RewardSize - 36).AddComponent<Image>();
        (icon.PreserveAspect, icon.RaycastTarget) = (true, false);
        TextAt(cell, "_Text_Value", RewardSize - 16, 36, 0, -RewardSize / 2 + 22, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        cell.AddComponent<TaskDailyRewardItem>();
        cell.Hidden();
        // Returns the node, while Tier returns its component, as the two panel fields they fill
        // differ in type.
        return cell;
    }

    /// <summary>The banner: a warm stage glow with beams, ribbons and sparkles, leaving room for the screen's own texts.</summary>
    private static Texture2D Banner(Theme t, string name) => ArtKit.Picture(name, 760, 420, (c, r) =>
    {
        // The layers go from back to front: this gradient covers the whole picture, and the glow,
        // beams, sparkles and ribbon on top are translucent and let it show through.
        using (var back = new SKPaint { IsAntialias = true, Shader = Vertical(r, Sk(Shade(t.Violet, 0.55f)), Sk(Shade(t.Accent, 0.6f)), Sk(Shade(t.Background, 1.2f))) })
            c.DrawRect(r, back);
        // The glow fades to zero alpha at its radius, and Clamp carries that clear colour on, so
        // filling the whole rectangle leaves no visible edge.
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.Width * 0.3f, r.Height * 0.45f), r.Width * 0.5f, [Sk(t.Gold, 0.55f), Sk(t.Accent, 0f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRect(r, glow);
        // Nine beams start 83.6 apart, from x = 38 to about 707. Each widens from 12 at the top to
        // 100 at the bottom, so neighbours overlap by about 16 there.
        for (int i = 0; i < 9; i++)
        {
            float x = r.Width * (0.05f + i * 0.11f);
            using var beam = new SKPaint { IsAntialias = true, Color = Sk(i % 2 == 0 ? t.Gold : t.Cyan, 0.08f) };
            using var path = new SKPathBuilder();
            path.MoveTo(new SKPoint(x - 6, 0));
            path.LineTo(new SKPoint(x + 6, 0));
            path.LineTo(new SKPoint(x + 60, r.Height));
            path.LineTo(new SKPoint(x - 40, r.Height));
            using var shape = path.Detach();
            c.DrawPath(shape, beam);
        }
        // The fixed seed repeats the same sparkles on each call, so the three banners match. A
        // star draws four numbers in order (opacity, x, y, radius); adding or moving a draw shifts
        // the stars that follow.
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            using var star = new SKPaint { IsAntialias = true, Color = Sk(i % 3 == 0 ? t.Gold : t.Text, 0.25f + (float)random.NextDouble() * 0.5f) };
            c.DrawCircle((float)random.NextDouble() * r.Width, (float)random.NextDouble() * r.Height, 0.8f + (float)random.NextDouble() * 2.2f, star);
        }
        using var ribbon = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Sk(t.Gold, 0.35f), StrokeCap = SKStrokeCap.Round };
        // Angles run clockwise from the right, so 200 to 340 degrees is the top of the oval. Its
        // ends lie near x = -120 and 880, outside the 760 width, so the ribbon crosses the whole
        // picture as a low arch.
        c.DrawArc(new SKRect(-r.Width * 0.2f, r.Height * 0.55f, r.Width * 1.2f, r.Height * 1.6f), 200, 140, false, ribbon);
    });

    /// <summary>The performer who presents the offer: head and shoulders on a spotlight, a gift under the arm.</summary>
    private static Texture2D Performer(Theme t) => ArtKit.Picture("fr_model", 520, 620, (c, r) =>
    {
        // This light fades to clear and no opaque ground is painted under it, unlike in Banner.
        using (var light = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.Height * 0.45f), r.Width * 0.55f, [Sk(t.Gold, 0.5f), Sk(t.Gold, 0f)], null, SKShaderTileMode.Clamp),
        })
            c.DrawRect(r, light);
        // Takes the first colour pair of the shared artist list, so a change to that entry changes
        // this picture too, and the list must not be empty.
        var (stage, hair) = ArtKit.ArtistColours[0];
        ArtKit.ArtistHead(c, new SKRect(40, 60, r.Width - 40, r.Width - 20), Color.FromRgb(stage), Color.FromRgb(hair), t);
        // The gift is 160 by 140 and lies inside the rectangle given to the head, so it has to be
        // drawn afterwards to appear in front.
        var box = new SKRect(r.MidX + 40, r.Height - 200, r.MidX + 200, r.Height - 60);
        var shape = Round(box, 18);
        Fill(c, shape, Vertical(box, Sk(Shade(t.Accent, 1.2f)), Sk(Shade(t.Accent, 0.7f))));
        using var band = new SKPaint { IsAntialias = true, Color = Sk(t.Gold) };
        // The two 24-wide bands cross at the box's centre and meet its edges at their middles,
        // clear of the rounded corners, so no clipping is needed.
        c.DrawRect(new SKRect(box.MidX - 12, box.Top, box.MidX + 12, box.Bottom), band);
        c.DrawRect(new SKRect(box.Left, box.MidY - 12, box.Right, box.MidY + 12), band);
    });
}
