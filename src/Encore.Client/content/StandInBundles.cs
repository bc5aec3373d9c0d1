using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>
/// The bundles the start-up loads, built in code until the content packer and the asset loading manager carry
/// them: "ui/UIBundle" with placeholder templates of the shared popups, the empty story voice bundle, and the
/// screen template "uiPanel/TopTaskTipsPanel". The popups' own screens replace the placeholders.
/// </summary>
public static class StandInBundles
{
    private static readonly string[] UiTemplates = [.. Game.RootPopups, .. Game.MessageCanvasPopups];

    public static bool Has(string bundle) => bundle is Game.UIBundle or Game.StoryVoiceBundle;

    public static Task<bool> LoadBundle(string bundle) => Task.FromResult(Has(bundle));

    public static Node? Template(string bundle, string name) =>
        bundle == Game.UIBundle && UiTemplates.Contains(name) ? Placeholder(name) : null;

    public static Task<Node?> LoadTemplate(string path) =>
        Task.FromResult(path == Game.TopTaskTipsPanel ? Placeholder("TopTaskTipsPanel") : null);

    /// <summary>Points the game object's bundle links at these stand-ins.</summary>
    public static GameLinks Install(GameLinks links)
    {
        links.LoadBundle = LoadBundle;
        links.BundleTemplate = Template;
        links.LoadTemplate = LoadTemplate;
        return links;
    }

    private static Node Placeholder(string name)
    {
        var node = new Node(name);
        node.SetActive(false);
        return node;
    }
}
