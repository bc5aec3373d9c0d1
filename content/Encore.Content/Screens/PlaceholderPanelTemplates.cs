using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// Stand-in templates for the start-up's screens until their own issues author them: a card with the type's name,
/// packed at the path the UI manager loads ("uiPanel/userloginpanel").
/// </summary>
public static class PlaceholderPanelTemplates
{
    public static readonly E_UItype[] Types = [E_UItype.Guide];

    public static void Add(BundlePacker packer, Theme theme)
    {
        foreach (var type in Types)
        {
            string path = UIManager.PanelPath(type);
            packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(type, theme), path);
        }
    }

    public static Node Build(E_UItype type, Theme theme)
    {
        var root = UiTree.Stretch(null, type + "Panel");
        root.Skin(theme, "background");
        var card = KitUi.Window(root, "Card", theme, 720, 420, title: type.ToString());
        KitUi.Icon(card, "Image_Spinner", theme, "spinner", 96, 0, -40);
        root.AddComponent<PlaceholderPanel>().Type = type;
        if (type == E_UItype.Guide)
        {
            // The tutorial's battle step, until the tutorial panel is built around it.
            root.Add(GuideBattleTemplate.Build(theme));
            root.AddComponent<Encore.Client.Battle.GuideBattleStandIn>();
        }
        return root;
    }
}
