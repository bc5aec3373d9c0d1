using System.Numerics;
using Encore.Client.Battle;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The bubble notes, their judgement tips and hit effects, drawn with the kit at the size they show on a
/// 1280 by 720 screen (the note field is in screen pixels). Node names are the contract with the notes:
/// "Image_round" (approach ring), "Image1"/"Image2" (swipe stripe and arrow), "ImageHold", "Image_Slider" (hold
/// progress ring), "SmallRound" (the dot circling a held note) and "PaopaoHoldNodeClick/quan (1)". The notes are
/// stored without their note component, which the battle screen adds when it loads them; the tips are children
/// "PERFECT", "GOOD", "BAD", "MISS" and the effects "Hit", "Slider", "Hold", "ShowTime", "GameProgressStar",
/// "CountDown" of one template each.
/// </summary>
public static class PaopaoTemplates
{
    public const float Bubble = 104f;

    public static void Add(BundlePacker packer, Theme theme)
    {
        theme.Kit.AddTo(packer);
        Pack(packer, PaopaoTemplateNames.Tap, TapNote(theme));
        Pack(packer, PaopaoTemplateNames.Hold, HoldNote(theme));
        Pack(packer, PaopaoTemplateNames.Slider, SliderNote(theme));
        Pack(packer, PaopaoTemplateNames.Tips, Tips(theme));
        Pack(packer, PaopaoTemplateNames.Effects, Effects(theme));
        Pack(packer, UIManager.PanelPath(E_UItype.GamePaopao), GamePaopaoPanel(theme));
    }

    /// <summary>The plain battle panel: its four tips and the start, back, pause and resume buttons along the bottom.</summary>
    public static Node GamePaopaoPanel(Theme theme)
    {
        var root = UiTree.Stretch(null, "GamePaopaoPanel");
        foreach (var tip in Tips(theme).Children.ToArray()) tip.SetParent(root, false);
        (string Name, string Label, KitButtonStyle Style)[] buttons =
            [("Button", "开始", KitButtonStyle.Primary), ("ButtonBack", "返回", KitButtonStyle.Secondary),
             ("ButtonPause", "暂停", KitButtonStyle.Secondary), ("ButtonGo", "继续", KitButtonStyle.Primary)];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, style) = buttons[i];
            KitUi.Button(root, name, theme, style, label, 200, 76, -345 + i * 230, -450).AddComponent<ButtonPointer>();
        }
        root.AddComponent<UIGamePaopaoPanel>();
        return root.Hidden();
    }

    private static void Pack(BundlePacker packer, string path, Node template) =>
        packer.Bundle(path.ToLowerInvariant()).Add(template.Name, template, path);

    public static Node TapNote(Theme theme)
    {
        var root = KitUi.Panel(null, "PaopaoNode", theme, "bubble_tap", Bubble, Bubble);
        KitUi.Panel(root, UIPaopaoTouchNodeBase.RingName, theme, "bubble_ring", Bubble, Bubble, raycast: false);
        // The tutorial finds its tap notes by a ray on this circle.
        root.Layer = GuideBattle.Layer;
        root.AddComponent<Encore.Engine.Physics.CircleCollider2D>().Radius = Bubble / 2;
        return root.Hidden();
    }

    public static Node SliderNote(Theme theme)
    {
        var root = KitUi.Panel(null, "PaopaoSliderNode", theme, "bubble_swipe", Bubble, Bubble);
        // The stripe and the arrow point along +x and turn about the bubble's centre.
        var stripe = KitUi.Panel(root, "Image1", theme, "swipe_stripe", Bubble * 1.9f, 26, raycast: false);
        stripe.GetComponent<RectTransform>()!.Pivot = new Vector2(0.15f, 0.5f);
        KitUi.Panel(root, "Image2", theme, "swipe_arrow", 54, 54, raycast: false);
        KitUi.Panel(root, UIPaopaoTouchNodeBase.RingName, theme, "bubble_ring", Bubble, Bubble, raycast: false);
        stripe.SetSiblingIndex(0);
        return root.Hidden();
    }

    public static Node HoldNote(Theme theme)
    {
        var root = KitUi.Panel(null, "PaopaoHoldNode", theme, "bubble_hold", Bubble, Bubble);
        var hold = KitUi.Panel(root, "ImageHold", theme, "hold_ring", Bubble, Bubble, raycast: false);
        hold.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.35f);
        var progress = KitUi.Panel(root, "Image_Slider", theme, "hold_ring", Bubble * 1.15f, Bubble * 1.15f, raycast: false);
        var fill = progress.GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0f;
        progress.Hidden();
        KitUi.Panel(root, UIPaopaoTouchNodeBase.RingName, theme, "bubble_ring", Bubble, Bubble, raycast: false);
        var click = UiTree.Rect(root, "PaopaoHoldNodeClick", Bubble, Bubble);
        var turn = KitUi.Panel(click, "quan (1)", theme, "bubble_ring", Bubble * 1.3f, Bubble * 1.3f, raycast: false);
        turn.GetComponent<Image>()!.Color = new Color(1f, 0.85f, 0.4f, 0.6f);
        turn.AddComponent<UIPaopaoHoldNodeSmallRound>().Speed = 90f;
        // The dot circles at a radius of 155 reference units: a little outside the ring at this size.
        KitUi.Panel(root, "SmallRound", theme, "hold_dot", 28, 28, raycast: false).Scaled(0.6f).Hidden();
        return root.Hidden();
    }

    public static Node Tips(Theme theme)
    {
        var root = UiTree.Rect(null, "PaopaoTouchTips", 10, 10);
        Tip(root, "PERFECT", theme.Gold, theme);
        Tip(root, "GOOD", theme.Cyan, theme);
        Tip(root, "BAD", theme.Violet, theme);
        Tip(root, "MISS", theme.TextMuted, theme);
        return root;
    }

    private static void Tip(Node parent, string name, Color colour, Theme theme)
    {
        var tip = UiTree.Rect(parent, name, 260, 64);
        var text = KitUi.Label(tip, "Text", name, theme.TitleSize - 8, colour, bold: true);
        text.Node.AddComponent<Outline>().EffectColor = new Color(0.05f, 0.02f, 0.12f, 0.85f);
        var pop = text.Node.AddComponent<PaopaoPop>();
        pop.From = 0.7f;
        pop.To = 1.1f;
        pop.Rise = 40f;
        pop.Seconds = 0.5f;
        tip.Hidden();
    }

    public static Node Effects(Theme theme)
    {
        var root = UiTree.Rect(null, "PaopaoTouchEffect", 10, 10);
        Burst(root, "Hit", theme, "hit_burst", 170, 0.5f, 1.5f, 0.4f);
        var slider = UiTree.Rect(root, "Slider", 10, 10);
        Burst(slider, "Trail", theme, "hit_burst", 120, 0.8f, 1.2f, 0.45f).SetActive(true);
        slider.Hidden();
        Burst(root, "Hold", theme, "hit_burst", 170, 0.6f, 1.4f, 0.4f);
        var show = Burst(root, "ShowTime", theme, "showtime_burst", 420, 0.4f, 1.6f, 1.6f);
        var label = KitUi.Label(show, "Text", "SHOW TIME", theme.TitleSize + 8, theme.Text, bold: true);
        label.Node.AddComponent<Outline>().EffectColor = new Color(0.6f, 0.1f, 0.4f, 0.9f);
        Burst(root, "GameProgressStar", theme, "hit_burst", 90, 0.6f, 1.3f, 0.5f);
        var count = UiTree.Rect(root, "CountDown", 200, 200);
        // The battle screens write the seconds left before the first note here, each frame the count shows.
        var digits = KitUi.Label(count, "Text", "", theme.TitleSize * 3, theme.Text, bold: true);
        digits.Node.AddComponent<Outline>().EffectColor = new Color(0.05f, 0.02f, 0.12f, 0.85f);
        count.Hidden();
        return root;
    }

    // A kit picture that pops when its effect is spawned; the effect itself is the spawned (hidden) node.
    private static Node Burst(Node parent, string name, Theme theme, string sprite, float size, float from, float to, float seconds)
    {
        var effect = UiTree.Rect(parent, name, size, size);
        var picture = KitUi.Panel(effect, "Image", theme, sprite, size, size, raycast: false);
        var pop = picture.AddComponent<PaopaoPop>();
        pop.From = from;
        pop.To = to;
        pop.Seconds = seconds;
        return effect.Hidden();
    }
}
