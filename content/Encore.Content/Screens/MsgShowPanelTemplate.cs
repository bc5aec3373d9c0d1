/*
 * Builds the marquee's hidden node tree and gives its behaviour component the two ends of the
 * text's run. Those ends are derived from the bar's width less 160, the same width the mask has,
 * so the three must change together.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The broadcast marquee "MsgShowPanel" of "ui/UIBundle": the bar "Obj" near the top of the screen with its two
/// backgrounds ("Obj/Nomarl", "Obj/tucao") and the scrolling text "Obj/mask/Text", clipped by the mask.
/// </summary>
public static class MsgShowPanelTemplate
{
    public const string Name = "MsgShowPanel";
    public const float BarWidth = 1100, BarHeight = 56;

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        var bar = UiTree.Rect(root, "Obj", BarWidth, BarHeight, 0, 372);
        KitUi.Panel(bar, "Nomarl", theme, ArtKit.MarqueeNormal, BarWidth, BarHeight, raycast: false);
        // Same size and place as the normal background, and hidden so that one shows at a time.
        KitUi.Panel(bar, "tucao", theme, ArtKit.MarqueeProp, BarWidth, BarHeight, raycast: false).Hidden();
        KitUi.Icon(bar, "Image_Speaker", theme, "icon_bell", 40, -BarWidth / 2 + 60, 0);
        var mask = UiTree.Rect(bar, "mask", BarWidth - 160, BarHeight);
        // The mask clips by the picture added next but does not draw it.
        mask.AddComponent<Mask>().ShowMaskGraphic = false;
        mask.Picture(Color.White.WithAlpha(0.01f), raycast: false);
        var text = UiTree.Rect(mask, "Text", 200, BarHeight);
        var rt = text.GetComponent<RectTransform>()!;
        // With the pivot on the left edge, the text's position is where its first letter stands,
        // whatever its length.
        rt.Pivot = new Vector2(0, 0.5f);
        var label = text.AddComponent<Text>();
        label.FontSize = theme.BodySize;
        label.Color = Color.White;
        label.Alignment = UiAlignment.MiddleLeft;
        label.RaycastTarget = false;
        // Lets a message run past the 200-unit box on one line instead of wrapping.
        label.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Overflow;
        bar.Hidden();
        var panel = root.AddComponent<UIMsgShowPanel>();
        // Half of 940 is 470: the text starts with its left edge on the mask's right border, just
        // out of sight, and heads for the left border at -470.
        panel.StartPos = new Vector3((BarWidth - 160) / 2, 0, 0);
        panel.EndPos = new Vector3(-(BarWidth - 160) / 2, 0, 0);
        // Root and bar are hidden separately, so activating the root alone does not show the bar.
        return root.Hidden();
    }
}
