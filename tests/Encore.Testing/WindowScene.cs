namespace Encore.Testing;

/// <summary>Runs one scene of the built tests/Encore.WindowScenes in a process of its own (it opens a window, on a display of its own).</summary>
public static class WindowScene
{
    /// <summary>
    /// The longest a scene may go on an idle machine without a new step (a step of its road acted on, or the next 60
    /// frames drawn, scripted or while a step waits), stretched by <see cref="TestRuntime.LoadAllowance"/>: a scene
    /// fails when it stops making progress, however many steps it has taken and for however long; a step that waits
    /// for what never comes ends by the road's own bound in game time.
    /// </summary>
    public static readonly TimeSpan StepAllowance = TimeSpan.FromMinutes(1);

    public static string Dll()
    {
        var root = AppProcess.RepositoryRoot();
        foreach (var config in new[] { "Debug", "Release" })
        {
            var dll = Path.Combine(root, "tests", "Encore.WindowScenes", "bin", config, "net10.0", "Encore.WindowScenes.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("build tests/Encore.WindowScenes first");
    }

    /// <summary>Runs scene <paramref name="name"/> with its arguments (its output folder first); what it printed, its
    /// progress lines left out. Fails once the scene has made no progress for <see cref="StepAllowance"/> times the allowance.</summary>
    public static AppProcess.Result Start(string name, params string[] args) =>
        ProgramRun.Run(Dll(), StepAllowance, window: !args.Contains("--headless"), [name, .. args]);

    /// <summary>Runs scene <paramref name="name"/> writing into <paramref name="outputFolder"/>; its exit code and its output.</summary>
    public static (int Code, string Output) Run(string name, string outputFolder)
    {
        var run = Start(name, outputFolder);
        return (run.ExitCode, run.Output + run.Error);
    }
}
