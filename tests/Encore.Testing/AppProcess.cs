using System.Diagnostics;

namespace Encore.Testing;

/// <summary>Runs the built Encore.App, or a window scene, as a separate process (window tests need a process of their own).</summary>
public static class AppProcess
{
    /// <summary>True when a window program can open its window: on a display of its own, or the one the tests run on.</summary>
    public static bool DisplayAvailable => OwnDisplay.CanStart ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The repository's root, found from the test's output folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Encore.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Encore.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The most recently built Encore.App (Debug or Release).</summary>
    public static string AppDll()
    {
        var root = RepositoryRoot();
        var newest = new[] { "Debug", "Release" }
            .Select(config => new FileInfo(Path.Combine(root, "src", "Encore.App", "bin", config, "net10.0", "Encore.App.dll")))
            .Where(static f => f.Exists)
            .MaxBy(static f => f.LastWriteTimeUtc);
        return newest?.FullName ?? throw new FileNotFoundException("build Encore.App first: Encore.App.dll not found");
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the built Encore.App; it fails once it has printed nothing for <paramref name="stall"/> times the
    /// allowance (<see cref="ProgramRun"/>). Unless it is <c>--headless</c> its window goes on a display of its own.</summary>
    public static Result Run(TimeSpan stall, params string[] args) => RunDll(AppDll(), stall, args);

    /// <summary>Runs a built program (<c>dotnet dll args</c>) to its end and returns what it printed; it fails once it
    /// has printed nothing for <paramref name="stall"/> times the allowance (<see cref="ProgramRun"/>).</summary>
    public static Result RunDll(string dll, TimeSpan stall, params string[] args) => ProgramRun.Run(dll, stall, window: !args.Contains("--headless"), args);
}
