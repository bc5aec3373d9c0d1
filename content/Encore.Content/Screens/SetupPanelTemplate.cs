using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The settings screen ("uiPanel/setuppanel"): a window with the music and effects switches ("MusicSet"), the
/// cloth-effect switch ("EffectSet") and the screen-margin row ("UIScreen": − slider +, reset and OK), the back
/// button in the corner and the two margin preview lines along the screen's left and right edges.
/// </summary>
public static class SetupPanelTemplate
{
    public const string Name = "SetupPanel";

    /// <summary>The widest margin the slider offers, in canvas units.</summary>
    public const int MaxMargin = 80;

    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Setup);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        KitUi.Window(root, "Window", theme, 1180, 860, 0, -10, title: "设置");
        KitUi.Icon(root, "_ButtonBack", theme, "button_back", 96, -860, 450, raycast: true).AddComponent<ButtonPointer>();

        var music = UiTree.Rect(root, "MusicSet", 1000, 240, 0, 210);
        Switch(music, "_SoundBGM", "音乐", theme, 60);
        Switch(music, "_SoundFx", "音效", theme, -60);
        var effects = UiTree.Rect(root, "EffectSet", 1000, 120, 0, 30);
        Switch(effects, "_EffectSet", "服装特效", theme, 0);
        KitUi.Panel(root, "Image_Divider", theme, "divider", 980, 6, 0, -50, raycast: false);

        var screen = UiTree.Rect(root, "UIScreen", 1000, 340, 0, -230);
        Caption(screen, "Text_Margin", "屏幕边距", theme, -360, 110);
        var hint = KitUi.Label(UiTree.Rect(screen, "Text_Hint", 620, 40, 120, 110), "Text", "调整两侧留白,使画面避开屏幕边缘", theme.CaptionSize, theme.TextMuted);
        hint.Alignment = UiAlignment.MiddleLeft;
        KitUi.Icon(screen, "_Button_Sub", theme, "button_back", 76, -360, 20, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Icon(screen, "_Button_Add", theme, "button_plus", 76, 360, 20, raycast: true).AddComponent<ButtonPointer>();
        MarginSlider(screen, theme);
        KitUi.Button(screen, "_Button_Resset", theme, KitButtonStyle.Secondary, "重置", 260, 88, -170, -110).AddComponent<ButtonPointer>();
        KitUi.Button(screen, "_Button_OK", theme, KitButtonStyle.Primary, "确定", 260, 88, 170, -110).AddComponent<ButtonPointer>();

        EdgeLine(root, "_LineLeft", 0f, theme);
        EdgeLine(root, "_LineRight", 1f, theme);
        root.AddComponent<UISetupPanel>();
        return root;
    }

    /// <summary>A named row: its caption on the left and the switch track with its knob ("_Slider") on the right. The
    /// whole track takes the press, as a player expects of a switch; the knob keeps its own button on top of it.</summary>
    private static void Switch(Node parent, string name, string caption, Theme theme, float y)
    {
        Caption(parent, "Text_" + name.TrimStart('_'), caption, theme, -360, y);
        var track = KitUi.Panel(parent, name, theme, "toggle_on", 300, 104, 300, y, raycast: true);
        track.AddComponent<ButtonPointer>();
        KitUi.Icon(track, "_Slider", theme, "toggle_knob", 92, UISetupPanel.KnobX, 0, raycast: true).AddComponent<ButtonPointer>();
    }

    private static void Caption(Node parent, string name, string text, Theme theme, float x, float y)
    {
        var label = KitUi.Label(UiTree.Rect(parent, name, 260, 60, x, y), "Text", text, theme.BodySize + 2, theme.Text, bold: true);
        label.Alignment = UiAlignment.MiddleLeft;
    }

    /// <summary>The margin slider: a track, a pink fill up to the value and a knob at it; whole numbers 0 to <see cref="MaxMargin"/>.</summary>
    private static void MarginSlider(Node parent, Theme theme)
    {
        var node = KitUi.Panel(parent, "_Slider", theme, "bar_track", 560, 36, 0, 20);
        var fillArea = UiTree.Stretch(node, "Fill Area");
        var fill = UiTree.Stretch(fillArea, "Fill");
        fill.Skin(theme, "bar_pink", raycast: false);
        var handleArea = UiTree.Stretch(node, "Handle Slide Area");
        var handle = UiTree.Rect(handleArea, "Handle", 64, 64);
        handle.GetComponent<RectTransform>()!.SizeDelta = new Vector2(64, 28);
        handle.Skin(theme, "toggle_knob", raycast: false);
        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.WholeNumbers = true;
        slider.MinValue = 0;
        slider.MaxValue = MaxMargin;
    }

    /// <summary>A thin full-height line on one edge of the screen (0 left, 1 right), moved inwards by the preview.</summary>
    private static void EdgeLine(Node root, string name, float edge, Theme theme)
    {
        var line = UiTree.Rect(root, name, 6, 0);
        var rect = line.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(edge, 0);
        rect.AnchorMax = new Vector2(edge, 1);
        rect.SizeDelta = new Vector2(6, 0);
        line.Picture(new Color(theme.Accent.R, theme.Accent.G, theme.Accent.B, 0.85f), raycast: false);
    }
}
