using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The floating tips. Node names are the contract: <see cref="TipsPanel"/> finds its own frame "Image_bg" with
/// "Text_tips", and the tip template "Tip" with "Text_tips", which it clones for each tip. Nothing here catches
/// the pointer.
/// </summary>
public static class TipsPanelTemplate
{
    public const string Name = "TipsPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        var frame = UiTree.Rect(root, "Image_bg", 760, 96).Picture(new Color(0, 0, 0, 0.7f), raycast: false).Hidden();
        UiTree.Label<Text>(frame, "Text_tips", "", theme.BodySize, theme.Text);
        var tip = UiTree.Rect(root, "Tip", 760, 96).Picture(WithAlpha(theme.PanelEdge, 0.55f), raycast: false).Hidden();
        UiTree.Label<Text>(tip, "Text_tips", "", theme.BodySize, theme.Gold);
        root.AddComponent<TipsPanel>();
        return root;
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);
}
