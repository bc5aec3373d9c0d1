using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The shared message box: a kit window with the "提示" header over a dimmed screen. Node names are the contract:
/// <see cref="MessageBox"/> finds "Text_Title", "Button_OK", "Button_Cancel" (pointer buttons) and "Button_Close"
/// (an engine button) directly under the root, which fills the screen.
/// </summary>
public static class MessageBoxPanelTemplate
{
    public const string Name = "MessageBoxPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name).Picture(new Color(0.03f, 0.01f, 0.08f, 0.6f));
        KitUi.Window(root, "Image_Window", theme, 900, 560, title: "提示");
        var title = UiTree.Rect(root, "Text_Title", 780, 280, 0, 30).AddComponent<UIText>();
        title.FontSize = theme.BodySize + 4;
        title.Color = theme.Text;
        title.Alignment = UiAlignment.MiddleCenter;
        title.RaycastTarget = false;
        PointerButton(root, "Button_OK", "确定", KitButtonStyle.Primary, theme, E_ButtonSound.Normal);
        PointerButton(root, "Button_Cancel", "取消", KitButtonStyle.Secondary, theme, E_ButtonSound.Close);
        KitUi.Icon(root, "Button_Close", theme, "button_close", 64, 398, 233, raycast: true).AddComponent<Button>();
        root.AddComponent<MessageBox>();
        return root;
    }

    private static void PointerButton(Node root, string name, string label, KitButtonStyle style, Theme theme, E_ButtonSound sound)
    {
        var button = KitUi.Panel(root, name, theme, KitUi.SpriteOf(style), 240, 84, 0, -220);
        button.AddComponent<ButtonPointer>()._E_ButtonSound = sound;
        KitUi.Label<UIText>(button, "Text", label, theme.BodySize + 2, theme.Text, bold: true)._TextKey = label;
    }
}
