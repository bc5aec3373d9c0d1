using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Raylib;

namespace Encore.WindowScenes;

/// <summary>
/// How a window scene runs: a 1280 by 720 window over a throw-away data folder, the scene built and loaded, then
/// <paramref name="frames"/> frames, <paramref name="beforeFrame"/> called before each. Exit code 0 unless an error
/// was logged.
/// </summary>
internal static class SceneWindow
{
    public static int Run(string title, string scene, Action build, int frames, Action<int, Runtime> beforeFrame)
    {
        var dataDir = Directory.CreateTempSubdirectory("encore-scene").FullName;
        var backend = new RaylibBackend(title, 1280, 720);
        int errors = 0;
        using (var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dataDir, LogToFile = false }))
        {
            runtime.AdoptThread();
            runtime.Log.Written += e => { if (e.Level >= LogLevel.Error) errors++; };
            runtime.Scenes.Register(scene, _ => build());
            runtime.Scenes.LoadScene(scene);
            for (int frame = 1; frame <= frames; frame++)
            {
                beforeFrame(frame, runtime);
                runtime.Step();
                Progress.Frame(frame, scene);
            }
            runtime.Shutdown();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return errors == 0 ? 0 : 1;
    }
}
