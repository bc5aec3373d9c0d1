using Encore.Client.assets.delivery;
using Encore.Client.Rooms.MiniGame;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Scenes;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.WindowScenes;

/// <summary>
/// The fruit-merge game as a player reaches it: the main scene's full-package overlay opened, its game button
/// pressed (the overlay's backdrop, the top download bar part way, the game canvas "CanvasMiniGame" switched on),
/// and the game played by a script that drops a fruit at a wandering spot whenever input is back. Saves
/// "fruitmerge.png" mid-play, with fruits merged and a score.
/// </summary>
public static class FruitMergeScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var rng = new Random(11);
        Node? root = null;
        return SceneWindow.Run("Encore fruit merge", "FruitMerge", () => root = Build(), 1170, (frame, _) =>
        {
            if (frame == 2 && root?.Find("CanvasManager/PanelRoot/MiniGame") is { } layer) layer.SetActive(true);
            if (frame == 10 && MiniGame.Instance is { } overlay)
            {
                overlay.Show();
                overlay.EnableMiniGameButton(true);
                overlay.DownBottom?._MiniGameButton?.OnClick.Invoke();
                var top = new DownBarTop(overlay.Node.Find("_Image_Down_MiniGame")!);
                var (text, ratio) = BundleRun.ProgressText(31_400_000, 0, 0f, 83_200_000);
                top.SetAllFileSizeInfo(text);
                top.UpdateProgress(ratio);
                top.SetDownInfo(MiniGameDownLocalString.GetLocalString("正在下载资源......"));
            }
            var game = root?.Find("CanvasMiniGame/FruitMerge")?.GetComponent<WatermelonGameController>();
            if (game is { IsReady: true } g && frame % 20 == 0)
                g.DropWaitingAt(g.Node.Position.X + (float)(rng.NextDouble() * 4.2 - 2.1));
            if (frame == 1150) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "fruitmerge.png"));
        });
    }

    /// <summary>The main scene's parts the road needs: the screen canvas with the overlay and the game canvas beside it.</summary>
    private static Node Build()
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        Encore.ObjectPoolManager.Init();
        var theme = Theme.Default;
        var root = new Node("Game");
        var screens = UiTree.Canvas(CanvasManagerTemplate.Name, sortingOrder: 0);
        screens.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f;
        var panelRoot = UiTree.Stretch(screens, "PanelRoot");
        MiniGameTemplate.Build(panelRoot, theme);
        screens.SetParent(root);
        var game = UiTree.Canvas("CanvasMiniGame", sortingOrder: MiniGameTemplate.GameSortingOrder);
        game.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f;
        FruitMergeGame.Build(game, theme, FruitMergeGame.Draw(theme));
        game.SetActive(false);
        game.SetParent(root);
        return Node.Instantiate(root);
    }
}
