using System.Diagnostics;
using Encore.Engine.Raylib;

namespace Encore.WindowScenes;

/// <summary>
/// The window's input callbacks: opens a window, then looks up GLFW's callback setters as the window backend does and
/// prints "callbacks reached yes|no", "first look N us" (its code compiled and the file mapped for the first time),
/// then "look allocated N bytes in M us" (the second of two looks, so the JIT's own work is left out).
/// </summary>
public static class GlfwScene
{
    public static int Run(string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var backend = new RaylibBackend("Encore GLFW check", 320, 200);
        var dataDir = Directory.CreateTempSubdirectory("encore-scene").FullName;
        using (var runtime = new Encore.Engine.Runtime(backend, new Encore.Engine.Hosting.RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false }))
        {
            runtime.AdoptThread();
            runtime.Step();
            Console.WriteLine($"callbacks reached {(RaylibBackend.InputCallbacksReached ? "yes" : "no")}");
            string[] names = ["glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];
            long first = System.Diagnostics.Stopwatch.GetTimestamp();
            GlfwSymbols.Find(names);
            Console.WriteLine($"first look {(System.Diagnostics.Stopwatch.GetTimestamp() - first) * 1_000_000 / System.Diagnostics.Stopwatch.Frequency} us");
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            var found = GlfwSymbols.Find(names);
            long us = (Stopwatch.GetTimestamp() - start) * 1_000_000 / Stopwatch.Frequency;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"look allocated {bytes} bytes in {us} us, {(found is null ? "nothing found" : "all found")}");
            runtime.Shutdown();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
