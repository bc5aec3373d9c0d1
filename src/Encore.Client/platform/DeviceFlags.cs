using Encore.Engine;

namespace Encore;

/// <summary>
/// Stands in for "running on a phone": the role-data, purchase and quit roads run only there, so the desktop build
/// switches them on with a channel. Quitting goes through the runtime, where tests see it.
/// </summary>
public static class DeviceFlags
{
    private sealed class Flags { public bool OnDevice; }

    private static readonly PerRuntime<Flags> s_flags = PerRuntime.Of<Flags>();

    public static bool OnDevice { get => s_flags.Value!.OnDevice; set => s_flags.Value!.OnDevice = value; }

    public static void Quit() => Runtime.Current.Quit();
}
