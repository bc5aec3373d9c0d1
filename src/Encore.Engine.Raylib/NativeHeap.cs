using System.Runtime.InteropServices;

namespace Encore.Engine.Raylib;

/// <summary>
/// Hands the C allocator's free pages back to the system after the window has given device copies back. The GL
/// driver keeps textures and draw buffers in the C heap; once a large block has been freed, glibc serves later large
/// blocks from its heaps rather than from mappings of their own, and a heap keeps the pages of blocks freed below its
/// top, so each screen's pictures, unloaded when left and loaded again when shown, left freed pages resident (some
/// 14 MiB after a few round trips of the screens). Trimming gives them back; the blocks still in use stay where they
/// are. Runs on a pool thread, one trim at a time; where the C library has no trim it does nothing.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim", SetLastError = false)]
    private static extern int MallocTrim(nuint pad);

    private static bool s_available = OperatingSystem.IsLinux();
    private static int s_running;
    private static readonly Trim s_trim = new();

    /// <summary>Starts a trim unless one is running.</summary>
    public static void GiveBackFreePages()
    {
        if (!Volatile.Read(ref s_available) || Interlocked.Exchange(ref s_running, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(s_trim, preferLocal: false);
    }

    private sealed class Trim : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try { MallocTrim(0); }
            // Another C library (musl) has no trim; nothing to give back then.
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { Volatile.Write(ref s_available, false); }
            finally { Volatile.Write(ref s_running, 0); }
        }
    }
}
