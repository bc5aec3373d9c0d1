using System.Diagnostics;

namespace Encore.Testing;

/// <summary>Runs one scene of the built tests/Encore.WindowScenes in a process of its own (it opens a window).</summary>
public static class WindowScene
{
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

    /// <summary>Runs scene <paramref name="name"/> writing into <paramref name="outputFolder"/>; its exit code and its output.</summary>
    public static (int Code, string Output) Run(string name, string outputFolder)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll());
        psi.ArgumentList.Add(name);
        psi.ArgumentList.Add(outputFolder);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {name} scene did not finish within four minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
