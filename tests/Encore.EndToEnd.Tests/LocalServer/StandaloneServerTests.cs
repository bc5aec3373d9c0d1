using System.Collections.Concurrent;
using System.Diagnostics;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The local server run alone, as a developer or a script starts it, and stopped by a signal.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("encore-standalone").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    // signal, and whether the start inherits SIGINT ignored (a shell's background job)
    [Theory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("TERM", true)]
    [InlineData("INT", true)]
    public void ASignalStopsTheServerWithItsClosingLine(string signal, bool startedInTheBackground)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("signals are sent with kill");
        string dll = Path.Combine(AppContext.BaseDirectory, "Encore.LocalServer.dll");
        var psi = startedInTheBackground
            ? new ProcessStartInfo("sh") { ArgumentList = { "-c", "trap '' INT; exec dotnet \"$0\" --root \"$1\"", dll, _root } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll, "--root", _root } };
        psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        using var server = Process.Start(psi)!;
        var lines = new BlockingCollection<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        server.BeginOutputReadLine();
        try
        {
            var seen = new List<string>();
            while (!seen.Any(static l => l.Contains("to stop", StringComparison.Ordinal)))
            {
                Assert.True(lines.TryTake(out var line, TimeSpan.FromSeconds(60)), "the server never said it was ready:\n" + string.Join("\n", seen));
                seen.Add(line!);
            }
            Assert.Contains(seen, static l => l.StartsWith("game server listening on 127.0.0.1:", StringComparison.Ordinal));

            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
                kill.WaitForExit();
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(10)), $"SIG{signal} did not stop the server");
            server.WaitForExit();   // the rest of its output
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("stopping", lines.ToArray());
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }
}
