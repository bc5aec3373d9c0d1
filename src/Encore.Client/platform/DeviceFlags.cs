using Encore.Engine;
using Encore.Engine.Scenes;

namespace Encore;

/// <summary>
/// Stands in for "running on a phone": the role-data, purchase and quit roads run only there, so the desktop build
/// switches them on with a channel. Quitting and restarting the app go through hooks a test or host replaces
/// (<see cref="QuitHook"/>, <see cref="RestartHook"/>); by default a quit asks the runtime to stop and a restart
/// loads the launcher scene afresh, which is what a restarted app shows first. Inside the editor on Windows
/// neither happens.
/// </summary>
public static class DeviceFlags
{
    private sealed class Flags
    {
        public bool OnDevice;
        public Action? Quit;
        public Action? Restart;
    }

    private static readonly PerRuntime<Flags> s_flags = PerRuntime.Of<Flags>();

    public static bool OnDevice { get => s_flags.Value!.OnDevice; set => s_flags.Value!.OnDevice = value; }

    public static Action? QuitHook { get => s_flags.Value!.Quit; set => s_flags.Value!.Quit = value; }

    public static Action? RestartHook { get => s_flags.Value!.Restart; set => s_flags.Value!.Restart = value; }

    public static void Quit()
    {
        if (NetServices.Game.IsEditorOnWindows) return;
        if (QuitHook is { } quit) quit();
        else Runtime.Current.Quit();
    }

    public static void Restart()
    {
        if (NetServices.Game.IsEditorOnWindows) return;
        if (RestartHook is { } restart) restart();
        else Runtime.Current.Scenes.LoadScene(Game.LauncherScene, LoadSceneMode.Single);
    }
}
