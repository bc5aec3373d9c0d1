using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>
/// The main scene "Start": the root "Game" with the game object and its direct children, named as the game object,
/// the camera manager and the UI manager find them. The four cameras (the blur on the UI camera), the screen and
/// background canvases of the UI framework, the message canvas on top, and "GameInit" for the asset loading manager.
/// </summary>
public static class StartScene
{
    public const string Name = Game.StartScene;

    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        theme.Kit.AddTo(packer);
        packer.Bundle(Game.StartSceneBundle).Add(Name, Build(theme, FruitMergeGame.Packed(packer, theme)), Game.StartScenePath);
    }

    /// <summary>Packs only this scene's bundle into <paramref name="folder"/>, for a start without the rest of the content.</summary>
    public static BundleManifest PackAlone(string folder, Theme? theme = null)
    {
        var packer = new BundlePacker();
        Add(packer, theme ?? Theme.Default);
        return packer.WriteTo(folder);
    }

    /// <summary>The scene; <paramref name="fruit"/> are the fruit-merge game's pictures (drawn afresh when not given).</summary>
    public static SceneAsset Build(Theme theme, FruitMergeGame.Art? fruit = null)
    {
        var ui = Tree.Node("UICamera").With(
            new Camera { ClearFlags = CameraClearFlags.Depth, CullingMask = Layers.GetMask("UI"), Orthographic = true },
            new GaussianBlurRenderer());
        ui.Add(
            Tree.Node("ModelCamera").With(new Camera { ClearFlags = CameraClearFlags.Depth, Orthographic = true, CullingMask = ~Layers.GetMask("UI") }),
            // The background camera only clears the screen behind the screens; the 3D places film themselves.
            Tree.Node("CameraBG").With(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Color.FromRgb(0x1A0B33), Orthographic = true, CullingMask = 0 }),
            // The coffee shop's stroke over the cup, drawn by the UI camera over the coffee set.
            OnUiLayer(Tree.Node("LineRenderer").With(new LineRenderer
            {
                StartWidth = 0.16f, EndWidth = 0.1f, StartColor = theme.Gold, EndColor = theme.Accent,
            })));
        var root = Tree.Node(Game.RootName).Add(
            ui,
            Scene(CanvasManagerTemplate.Build(theme)),
            Scene(CanvasBGTemplate.Build(theme)),
            Tree.Node("EventSystem"),
            Tree.Node("GameCenterEventListener"),
            Tree.Node("CoffeeCamera").With(new Camera { ClearFlags = CameraClearFlags.Depth, CullingMask = ~Layers.GetMask("UI") }),
            // The message layer draws over the screens.
            Scene(UiTree.Canvas("CanvasMsg", sortingOrder: 10)),
            MiniGameCanvas(theme, fruit ?? FruitMergeGame.Draw(theme)),
            // "GameInit" lives as long as the game object; the tap bursts show over every screen from there.
            Tree.Node("GameInit").With(new ScreenTapFX()));
        // The opening tutorial stays off in the packed game; a development run turns it on (--tutorial).
        root.AddComponent<Game>().closeGuide = true;
        return Tree.Scene(Name, root);
    }

    /// <summary>
    /// The full-package overlay's game canvas "CanvasMiniGame" with the fruit-merge game, stored switched off: drawn
    /// over the screens and the overlay's backdrop, under the overlay's download bar and retry box.
    /// </summary>
    private static Node MiniGameCanvas(Theme theme, FruitMergeGame.Art fruit)
    {
        var canvas = UiTree.Canvas("CanvasMiniGame", sortingOrder: MiniGameTemplate.GameSortingOrder);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f;
        FruitMergeGame.Build(canvas, theme, fruit);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>A canvas as the scene holds it: on the UI layer, its scaler fitting the width (the game object
    /// turns it to the height on screens wider than the reference).</summary>
    private static Node Scene(Node canvas)
    {
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f;
        return OnUiLayer(canvas);
    }

    private static Node OnUiLayer(Node node)
    {
        node.Layer = Layers.UI;
        foreach (var child in node.Children) OnUiLayer(child);
        return node;
    }
}
