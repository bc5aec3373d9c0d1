using System.Numerics;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;

namespace Encore;

public partial class Game
{
    public const string StoryVoiceBundle = "sound/storysoundbundle";
    public const string UIBundle = "ui/UIBundle";
    public const string TopTaskTipsPanel = "uiPanel/TopTaskTipsPanel";

    /// <summary>The bundles the start-up steps after the asset manager's load: the tables, the dolls' skeletons, the
    /// story voices and the UI kit of the shared popups.</summary>
    public static readonly string[] StartupBundles =
        [ItemDataManager.BundleName, Client.assets.AssetBundleLoad.ShareBundle, StoryVoiceBundle, UIBundle];

    /// <summary>The shared popups placed under the UI manager's panel root at start-up, in this order.</summary>
    public static readonly string[] RootPopups =
        ["MessageBoxPanel", "TipsPanel", "ItemDetailPanel", "LvUpPanel", "PointEffect", "MsgShowPanel", "UISendFlowerPanel"];

    /// <summary>The popups placed under "CanvasMsg", in this order.</summary>
    public static readonly string[] MessageCanvasPopups = ["GeneralRewardPanel", "SharePanel"];

    /// <summary>Screens wider than 16:9 fit their canvases by height.</summary>
    public const float WideScreenRatio = 1.7777778f;

    internal static bool IsWideScreen => (float)Screen.Width / Screen.Height > WideScreenRatio;

    /// <summary>Loads "ui/UIBundle" and places the shared popups, the message camera and the top task tips.
    /// A missing bundle or template fails the start-up step.</summary>
    private async Task LoadInitUIBundle()
    {
        var load = Links.LoadBundle ?? throw new InvalidOperationException("no bundle source is set");
        if (!await load(UIBundle)) throw new InvalidOperationException($"the bundle \"{UIBundle}\" did not load");
        var root = Links.Ui.UIRoot ?? throw new InvalidOperationException("the UI manager has no panel root");
        foreach (var name in RootPopups) Place(BundleTemplate(name), root);

        var self = Instance ?? this;
        var canvasMsg = self.Node.Find("CanvasMsg") ?? throw new InvalidOperationException("the game object has no child \"CanvasMsg\"");
        // The message layer stays an overlay canvas, drawn (and hit) over the screens' canvas by its sorting order; a
        // canvas drawn through a camera would go under every overlay canvas, the screens' included.
        var msgCam = MakeMessageCamera(self.Node);
        foreach (var name in MessageCanvasPopups) Place(BundleTemplate(name), canvasMsg);

        var loadTemplate = Links.LoadTemplate ?? throw new InvalidOperationException("no template source is set");
        var tips = await loadTemplate(TopTaskTipsPanel) ?? throw new InvalidOperationException($"the asset \"{TopTaskTipsPanel}\" did not load");
        var placed = Place(tips, canvasMsg);
        StretchToParent(placed);
        if (IsWideScreen) MatchHeight(canvasMsg);
        msgCam.SetActive(true);
    }

    private static Node BundleTemplate(string name) =>
        Links.BundleTemplate?.Invoke(UIBundle, name) ?? throw new InvalidOperationException($"the bundle \"{UIBundle}\" has no template \"{name}\"");

    private static Node Place(Node template, Node parent)
    {
        var copy = Node.Instantiate(template, parent);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        return copy;
    }
}
