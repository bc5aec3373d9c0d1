using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The completion toast ("uiPanel/TopTaskTipsPanel", placed under the message canvas at start-up): the task toast
/// ("_TaskTips": title, go button) and the achievement toast ("_AchieveTips": icon, title, go button), both anchored
/// at the top centre and waiting above the screen until they slide in.
/// </summary>
public static class TopTaskTipsTemplate
{
    public const string Name = "TopTaskTipsPanel";
    // Narrow enough to stop clear of the home's doll, which stands left of the screen's middle.
    public const float Width = 640, Height = 116, Waiting = 200;

    public static void Add(BundlePacker packer, Theme theme) =>
        packer.Bundle(Game.TopTaskTipsPanel.ToLowerInvariant()).Add(Name, Build(theme), Game.TopTaskTipsPanel);

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        Toast(root, "_TaskTips", "_Text_TaskTitle", null, theme);
        Toast(root, "_AchieveTips", "_Text_AchieveTitle", "_Image_Icon", theme);
        root.AddComponent<TopTaskTipsPanel>();
        return root;
    }

    private static void Toast(Node root, string name, string title, string? icon, Theme theme)
    {
        // Only its button takes a press: the toast stops over the top of the home's menu for its three seconds, and a
        // press meant for the menu beneath must reach it.
        var toast = KitUi.Panel(root, name, theme, "window", Width, Height, raycast: false);
        var rt = toast.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, Waiting));
        KitUi.Icon(toast, "Image_Glow", theme, "glow", 150, -Width / 2 + 70, 0).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.6f);
        if (icon is null) KitUi.Icon(toast, "Image_Icon", theme, "icon_trophy", 64, -Width / 2 + 70, 0).GetComponent<Image>()!.Color = theme.Gold;
        else
        {
            var image = UiTree.Rect(toast, icon, 76, 76, -Width / 2 + 70, 0).Skin(theme, "achieve_star", raycast: false);
            image.PreserveAspect = true;
        }
        // Between the icon and the button; a long name shrinks to fit.
        var text = UiTree.Rect(toast, title, 320, 80, -30, 0).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (theme.BodySize + 2, theme.Text, UiAlignment.MiddleLeft, false);
        (text.BestFit, text.MinSize, text.MaxSize) = (true, theme.CaptionSize - 4, theme.BodySize + 2);
        KitUi.Bold(text);
        var go = KitUi.Button(toast, "_Goto_Button", theme, KitButtonStyle.Primary, "前往", 160, 72, Width / 2 - 110, 0);
        go.AddComponent<ButtonPointer_Home>();
    }
}
