using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The shared message box. Node names are the contract: <see cref="MessageBox"/> finds "Text_Title", "Button_OK",
/// "Button_Cancel" (pointer buttons) and "Button_Close" (an engine button) directly under the root, which fills
/// the screen and dims what lies behind it.
/// </summary>
public static class MessageBoxPanelTemplate
{
    public const string Name = "MessageBoxPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name).Picture(new Color(0, 0, 0, 0.45f));
        UiTree.Rect(root, "Image_Frame", 900, 560).Picture(theme.PanelEdge);
        UiTree.Rect(root, "Image_Inner", 900 - 2 * theme.Dialog.Edge, 560 - 2 * theme.Dialog.Edge).Picture(theme.Panel);
        var title = UiTree.Rect(root, "Text_Title", 780, 280, 0, 50).AddComponent<UIText>();
        title.FontSize = theme.BodySize + 4;
        title.Color = theme.Text;
        title.Alignment = UiAlignment.MiddleCenter;
        title.RaycastTarget = false;
        PointerButton(root, "Button_OK", "确定", theme.Accent, theme, E_ButtonSound.Normal);
        PointerButton(root, "Button_Cancel", "取消", theme.TextMuted, theme, E_ButtonSound.Close);
        var close = UiTree.Rect(root, "Button_Close", 72, 72, 410, 240).Picture(theme.Accent);
        close.AddComponent<Button>();
        UiTree.Label<Text>(close, "Text", "×", theme.TitleSize, theme.Text);
        root.AddComponent<MessageBox>();
        return root;
    }

    private static void PointerButton(Node root, string name, string label, Color color, Theme theme, E_ButtonSound sound)
    {
        var button = UiTree.Rect(root, name, 240, 84, 0, -220).Picture(color);
        button.AddComponent<ButtonPointer>()._E_ButtonSound = sound;
        var text = UiTree.Label<UIText>(button, "Text", label, theme.BodySize, theme.Text);
        text._TextKey = label;
    }
}
