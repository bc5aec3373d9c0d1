using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The try-on preview ("uiPanel/previewpanel"). Node names are the contract: <see cref="UIPreViewPanel"/> finds
/// "_Button_Close" and the camera "_Camera", and its drag handler on "Image_Drag". The middle stays open, because
/// the 3D doll is drawn before the interface: a header across the top and a footer with the hint frame it.
/// </summary>
public static class PreViewPanelTemplate
{
    public const string Name = "PreViewPanel";

    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.PreView);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        UiTree.Stretch(root, "Image_Drag").Picture(new Color(0, 0, 0, 0)).AddComponent<UIModelDrag>();
        var header = KitUi.Panel(root, "Image_Header", theme, "panel", 1920, 140, 0, 470, raycast: false);
        KitUi.Label(header, "Text_Title", "试穿预览", theme.TitleSize, theme.Text, bold: true);
        var footer = KitUi.Panel(root, "Image_Footer", theme, "tip", 760, 80, 0, -480, raycast: false);
        KitUi.Label(footer, "Text_Hint", "左右拖动旋转角色", theme.BodySize, theme.Text);
        KitUi.Icon(root, "_Button_Close", theme, "button_close", 96, 860, 470, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;

        ModelCameras.Doll(root, "_Camera");
        root.AddComponent<UIPreViewPanel>();
        return root;
    }
}
