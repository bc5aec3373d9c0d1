using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Scenes;

namespace Encore.Client.content;

/// <summary>
/// The main scene "Start", built in code until the content packer carries it: the root "Game" with the game
/// object and its direct children, named as the game object, the camera manager and the UI manager find them.
/// </summary>
public static class StartSceneContent
{
    public const string RootName = "Game";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Game.StartScene, Build);

    public static void Build(Scene scene) => scene.AddRoot(BuildTree());

    /// <summary>The tree, standalone: the game object wakes when it is added to a loaded scene, children present.</summary>
    public static Node BuildTree(Action<Game>? configure = null)
    {
        var root = new Node(RootName);
        var uiCamera = Child(root, "UICamera");
        Child(uiCamera, "ModelCamera");
        Child(uiCamera, "CameraBG");
        var canvasManager = Child(root, "CanvasManager");
        var panelRoot = Child(canvasManager, "PanelRoot");
        foreach (var name in (string[])["Image_Mask", "Image_Guide_Mask", "NetWating", "MiniGame"]) Child(panelRoot, name);
        var canvasBg = Child(root, "CanvasBG");
        var panel = Child(canvasBg, "Panel");
        Child(panel, "_Raw_ImageBG");
        Child(Child(panel, "_Image"), "_DollBgPos");
        Child(panel, "_Image1");
        Child(panel, "_Image_Coffee");
        Child(root, "EventSystem");
        Child(root, "GameCenterEventListener");
        Child(root, "CoffeeCamera");
        Child(root, "CanvasMsg");
        Child(root, "GameInit");
        StartSceneParts.Dress(root);
        var game = root.AddComponent<Game>();
        configure?.Invoke(game);
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        return node;
    }
}
