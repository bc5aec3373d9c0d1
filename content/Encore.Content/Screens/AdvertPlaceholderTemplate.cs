using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// What the desktop advertising stand-in shows while an advert "plays": a kit window over a dimmed screen that
/// catches every touch. Node names are the contract with <see cref="StandInAdvertSdk"/>: "Text_Kind" (rewarded
/// video or interstitial) and "Text_Countdown" (seconds left).
/// </summary>
public static class AdvertPlaceholderTemplate
{
    public const string Name = "AdvertPlaceholder";
    public const string Bundle = "ui/advertplaceholder";

    public static void Add(BundlePacker packer, Theme theme) => packer.Bundle(Bundle).Add(Name, Build(theme));

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name).Picture(new Color(0.02f, 0.01f, 0.05f, 0.85f));
        KitUi.Window(root, "Image_Window", theme, 960, 540, title: "广告");
        KitUi.Icon(root, "Image_Icon", theme, "icon_sparkles", 120, 0, 70);
        var kind = UiTree.Rect(root, "Text_Kind", 800, 60, 0, -40).AddComponent<UIText>();
        kind.FontSize = theme.BodySize + 4;
        kind.Color = theme.Text;
        kind.Alignment = UiAlignment.MiddleCenter;
        kind.RaycastTarget = false;
        var countdown = UiTree.Rect(root, "Text_Countdown", 800, 60, 0, -130).AddComponent<UIText>();
        countdown.FontSize = theme.BodySize;
        countdown.Color = theme.TextMuted;
        countdown.Alignment = UiAlignment.MiddleCenter;
        countdown.RaycastTarget = false;
        return root;
    }
}
