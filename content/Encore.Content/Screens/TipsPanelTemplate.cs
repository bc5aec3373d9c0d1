using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The floating tips, drawn as the kit's glowing pill. Node names are the contract: <see cref="TipsPanel"/> finds
/// its own frame "Image_bg" with "Text_tips", and the tip template "Tip" with "Text_tips", which it clones for each
/// tip. Nothing here catches the pointer.
/// </summary>
public static class TipsPanelTemplate
{
    public const string Name = "TipsPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        var frame = KitUi.Panel(root, "Image_bg", theme, "tip", 760, 88, raycast: false).Hidden();
        UiTree.Label<Text>(frame, "Text_tips", "", theme.BodySize + 2, theme.Text);
        var tip = KitUi.Panel(root, "Tip", theme, "tip", 760, 88, raycast: false).Hidden();
        UiTree.Label<Text>(tip, "Text_tips", "", theme.BodySize + 2, theme.Text);
        root.AddComponent<TipsPanel>();
        return root;
    }
}
