using System.Diagnostics;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore.WindowScenes;

/// <summary>
/// Awaits in a window's frames: a loop of <c>await Task.Yield()</c> that would go on for a million turns if nothing
/// ended a frame, a wait of five yields, and and, from frame 15, a worker that posts work to the main thread in bursts
/// for the rest of the run. Prints "frames F", "most yields in a frame N", "five yields took N frames", "longest frame N ms" and
/// "flood ran N", one line each.
/// </summary>
public static class PostedWorkScene
{
    private const int Frames = 40;

    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var yieldsByFrame = new Dictionary<int, int>();
        int fiveStarted = -1, fiveEnded = -1, flooded = 0;
        long longest = 0, last = 0;
        var stop = new ManualResetEventSlim();
        Thread? flood = null;
        int code = SceneWindow.Run("Encore posted work check", "PostedWork", () => Node.Create("Waiter").AddComponent<Waiter>(), Frames, (frame, runtime) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame > 2) longest = Math.Max(longest, now - last);
            last = now;
            if (frame == 15)
            {
                // The flood starts once the five yields are done: it may take a frame's bounds ahead of them.
                var context = runtime.Context;
                flood = new Thread(() =>
                {
                    // Bursts of a thousand with a millisecond between: faster than a frame's bounds let through, not
                    // so fast that the queue outgrows the machine.
                    while (!stop.IsSet)
                    {
                        for (int i = 0; i < 1000; i++) context.Post(_ => flooded++, null);
                        Thread.Sleep(1);
                    }
                }) { IsBackground = true };
                flood.Start();
            }
            if (frame != 2) return;
            var waiter = runtime.Scenes.Find("Waiter")!.GetComponent<Waiter>()!;
            waiter.RunAsync(async () =>
            {
                for (int i = 0; i < 1_000_000; i++)
                {
                    await Task.Yield();
                    int at = runtime.Clock.FrameCount;
                    yieldsByFrame[at] = yieldsByFrame.GetValueOrDefault(at) + 1;
                }
            });
            waiter.RunAsync(async () =>
            {
                fiveStarted = runtime.Clock.FrameCount;
                for (int i = 0; i < 5; i++) await Task.Yield();
                fiveEnded = runtime.Clock.FrameCount;
            });
        });
        stop.Set();
        flood?.Join();
        Console.WriteLine($"frames {Frames}");
        Console.WriteLine($"most yields in a frame {(yieldsByFrame.Count == 0 ? 0 : yieldsByFrame.Values.Max())}");
        Console.WriteLine($"five yields took {fiveEnded - fiveStarted} frames");
        Console.WriteLine($"longest frame {longest * 1000 / Stopwatch.Frequency} ms");
        Console.WriteLine($"flood ran {flooded}");
        return code;
    }

    public sealed class Waiter : Behaviour { }
}
