using System.Diagnostics;

namespace Encore.Testing;

/// <summary>
/// A virtual X display (Xvfb) of one window program's own, so window tests that run at once each draw on their own
/// server instead of queueing on the one <c>xvfb-run</c> gave the suite. Xvfb picks a free display number itself; it
/// is stopped when this is disposed, and also when the test process ends however it ends (it is started under a shell
/// that stops it once the test process's end of a pipe closes). Without Xvfb the program uses the display the tests
/// were given.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private readonly Process _shell;

    private OwnDisplay(Process shell, string name) { _shell = shell; Name = name; }

    /// <summary>The display's name for <c>DISPLAY</c>, like ":7".</summary>
    public string Name { get; }

    private static readonly string? Xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>True when a display of its own can be started for a window program.</summary>
    public static bool CanStart => Xvfb is not null;

    /// <summary>A display of its own, ready for a client; null when none can be started (the program then uses the tests' own).</summary>
    public static OwnDisplay? Start()
    {
        if (!CanStart) return null;
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Xvfb writes its display number to fd 1 once it takes clients; the shell stops it when its input closes.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"'{Xvfb}' -displayfd 1 -screen 0 1280x720x24 -nolisten tcp -ac </dev/null & x=$!; read _; kill $x; wait $x");
        var shell = Process.Start(psi)!;
        shell.ErrorDataReceived += static (_, _) => { };
        shell.BeginErrorReadLine();
        var number = shell.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10) * TestRuntime.LoadAllowance) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(shell);
            return null;
        }
        return new OwnDisplay(shell, ":" + number.Result.Trim());
    }

    private static void Stop(Process shell)
    {
        try
        {
            shell.StandardInput.Close();
            if (!shell.WaitForExit(TimeSpan.FromSeconds(10) * TestRuntime.LoadAllowance)) shell.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        shell.Dispose();
    }

    public void Dispose() => Stop(_shell);
}
