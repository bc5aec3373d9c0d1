using System.Diagnostics;

namespace Encore.Testing;

/// <summary>Runs the built Encore.App, or a window scene, as a separate process (window tests need a process of their own).</summary>
public static class AppProcess
{
    public static bool DisplayAvailable =>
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

    public static Result Run(TimeSpan timeout, params string[] args) => RunDll(AppDll(), timeout, args);

    /// <summary>Runs one scene of the built tests/Encore.WindowScenes (Debug or Release) with its output folder.</summary>
    public static Result RunWindowScene(string scene, string outputFolder, TimeSpan timeout) =>
        RunWindowScene(scene, timeout, outputFolder);

    /// <summary>Runs one scene of the built tests/Encore.WindowScenes (Debug or Release) with its arguments.</summary>
    public static Result RunWindowScene(string scene, TimeSpan timeout, params string[] args)
    {
        var dll = new[] { "Debug", "Release" }
            .Select(c => Path.Combine(RepositoryRoot(), "tests", "Encore.WindowScenes", "bin", c, "net10.0", "Encore.WindowScenes.dll"))
            .FirstOrDefault(File.Exists) ?? throw new FileNotFoundException("build tests/Encore.WindowScenes first");
        return RunDll(dll, timeout, [scene, .. args]);
    }

    /// <summary>Runs a built program (<c>dotnet dll args</c>) to its end and returns what it printed.</summary>
    public static Result RunDll(string dll, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish within {timeout}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
