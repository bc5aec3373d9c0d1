/*
 * Starts the built app as a child process, headless and in editor mode on a temporary data folder,
 * and ends it with a Linux signal sent through libc. Both tests wait for a certain line on the
 * app's standard output before they signal, so the signal arrives at a known point of the start.
 * SIGTERM has to lead to exit code 0, and either signal has to leave startup-editor.jitprofile in
 * the data folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.App;

public class StopSignalTests
{
    private const int SigKill = 9;

    /// <summary>
    /// Returns 0 once the signal is sent and -1 on failure, which is why the callers compare the
    /// result with 0.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    // SIGTERM only: a shell starts background jobs with SIGINT ignored, and the app then rightly keeps ignoring it.
    [Fact]
    public async Task SigTermShutsTheGameDownAsClosingTheWindowDoes()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the signal numbers are Linux's");
        var dir = Directory.CreateTempSubdirectory("encore-signal").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll(), "--headless", "--editor", "--data", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            var shown = new TaskCompletionSource();
            // Data is null when the stream ends, hence the null-safe test; TrySetResult tolerates
            // the line coming more than once.
            p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("screen opened: UserLogin") == true) shown.TrySetResult(); };
            p.BeginOutputReadLine();
            // Read while the app runs, because a full error pipe would block it. The text becomes
            // the message if the exit code is wrong.
            var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await shown.Task.WaitAsync(Waits.Bound(TimeSpan.FromSeconds(30)), TestContext.Current.CancellationToken);

            Assert.Equal(0, kill(p.Id, SigTerm));
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            stop.CancelAfter(Waits.Bound(TimeSpan.FromSeconds(30)));
            await p.WaitForExitAsync(stop.Token);
            Assert.True(p.ExitCode == 0, await stderr);
            // The next start on this road compiles the start's methods ahead from this list.
            Assert.True(File.Exists(Path.Combine(dir, "startup-editor.jitprofile")), "no list of the start's compiled methods was kept");
        }
        finally
        {
            // After a failed wait the app may still be running, so it is killed before its data
            // folder is deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task ARunKilledAfterTheLoginScreenSettledLeavesTheStartsCompiledMethods()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the signal numbers are Linux's");
        var dir = Directory.CreateTempSubdirectory("encore-kill").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll(), "--headless", "--editor", "--data", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            // SIGKILL cannot be handled, so nothing can be written after it: the test waits until
            // the app reports the list as kept.
            var kept = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("compiled methods are kept") == true) kept.TrySetResult(); };
            p.BeginOutputReadLine();
            _ = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await kept.Task.WaitAsync(Waits.Bound(TimeSpan.FromSeconds(30)), TestContext.Current.CancellationToken);

            Assert.Equal(0, kill(p.Id, SigKill));
            await p.WaitForExitAsync(TestContext.Current.CancellationToken);
            var list = new FileInfo(Path.Combine(dir, "startup-editor.jitprofile"));
            Assert.True(list.Exists && list.Length > 0, "a killed run left no list of the start's compiled methods");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }
}
