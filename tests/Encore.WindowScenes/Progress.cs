using System.Diagnostics;
using Encore.Testing;

namespace Encore.WindowScenes;

/// <summary>
/// The scene's steps as it takes them, one line each (kept out of the output the tests read): the window tests end a
/// scene that has taken no new step for a while, not one that is merely slow, so each road step acted on and each
/// stretch of a scene's scripted frames says so here.
/// </summary>
internal static class Progress
{
    private static readonly DateTime s_started = Process.GetCurrentProcess().StartTime;

    /// <summary>How many frames of a scripted run make one step.</summary>
    public const int FramesPerStep = 60;

    public static void Step(string what) => Console.Error.WriteLine($"{ProgramRun.ProgressMark}{(DateTime.Now - s_started).TotalSeconds:0.0} s {what}");

    /// <summary>A step every <see cref="FramesPerStep"/> frames of a scripted run.</summary>
    public static void Frame(int frame, string scene)
    {
        if (frame % FramesPerStep == 0) Step($"{scene} frame {frame}");
    }
}
