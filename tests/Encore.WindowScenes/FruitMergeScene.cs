using Encore.Client.Rooms.MiniGame;
using Encore.Content;
using Encore.Content.Scenes;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.WindowScenes;

/// <summary>
/// The fruit-merge game as the download overlay shows it: the portrait box in its frame over the launcher's
/// backdrop, played by a script that drops a fruit at a wandering spot whenever input is back. Saves
/// "fruitmerge.png" mid-play, with fruits merged and a score.
/// </summary>
public static class FruitMergeScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        WatermelonGameController? game = null;
        var rng = new Random(11);
        return SceneWindow.Run("Encore fruit merge", "FruitMerge", () => game = Build(), 1500, (frame, _) =>
        {
            if (game is { IsReady: true } g && frame % 20 == 0) g.DropWaitingAt((float)(rng.NextDouble() * 4.2 - 2.1));
            if (frame == 1480) ScreenCapture.CaptureScreenshot(Path.Combine(outputFolder, "fruitmerge.png"));
        });
    }

    private static WatermelonGameController Build()
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var theme = Theme.Default;
        // The launcher's backdrop, drawn by a camera of its own behind the game's portrait view.
        var back = Node.Create("BackdropCamera");
        back.Position = new System.Numerics.Vector3(0, 0, -10);
        var camera = back.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = theme.Background;
        camera.CullingMask = 1;
        var glow = Node.Create("Glow");
        glow.LocalScale = new System.Numerics.Vector3(9, 9, 1);
        glow.AddComponent<SpriteRenderer>().Sprite = theme.Kit.Sprite("glow");
        var mini = Node.Create("CanvasMiniGame");
        return FruitMergeGame.Build(mini, theme, FruitMergeGame.Draw(theme));
    }
}
