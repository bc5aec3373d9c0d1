using System.Runtime.InteropServices;

namespace Encore.Engine.Raylib;

/// <summary>Sleeps for less than a millisecond where the system can (the runtime's own sleeps and waits count in
/// whole milliseconds).</summary>
internal static class ShortSleep
{
    [DllImport("libc", EntryPoint = "usleep", SetLastError = false)]
    private static extern int USleep(uint microseconds);

    private static readonly bool s_available = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Sleeps <paramref name="microseconds"/>; false (having not slept) where it cannot.</summary>
    public static bool Sleep(int microseconds)
    {
        if (!s_available) return false;
        USleep((uint)microseconds);
        return true;
    }
}
