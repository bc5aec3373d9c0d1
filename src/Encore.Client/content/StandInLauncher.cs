using Encore.Engine;

namespace Encore.Client.content;

/// <summary>
/// The launcher scene "Game" until the asset delivery brings its own: it opens the save store, starts the object
/// pools and loads "Start" at once, as the launcher does when there is nothing to update.
/// </summary>
public static class StandInLauncher
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Game.LauncherScene, scene =>
    {
        SaveStore.Init(SaveStore.DefaultFileName);
        ObjectPoolManager.Init();
        scene.Runtime.Scenes.LoadScene(Game.StartScene);
    });
}
