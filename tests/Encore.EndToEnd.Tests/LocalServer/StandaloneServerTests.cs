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

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Encore.LocalServer.dll") }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task TheChannelsKeyFromAFileSealsThePaymentNoticesTheGameServerTakesAndABadFileStopsTheStart()
    {
        string keyFile = Path.Combine(_root, "channel.key"), bad = Path.Combine(_root, "bad.key");
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        File.WriteAllText(keyFile, Convert.ToHexString(key) + "\n");
        File.WriteAllText(bad, "not-a-key-0123");
        using (var refused = Start("--root", _root, "--channel-key-file", bad))
        {
            string error = await refused.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await refused.WaitForExitAsync(TestContext.Current.CancellationToken);
            Assert.Equal(1, refused.ExitCode);
            Assert.Contains("must hold 64 hex digits", error, StringComparison.Ordinal);
            Assert.DoesNotContain("not-a-key", error, StringComparison.Ordinal);
        }

        using var server = Start("--root", _root, "--channel-key-file", keyFile);
        try
        {
            string? url = null;
            var seen = new List<string>();
            while (url is null)
            {
                var line = await server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken);
                Assert.True(line is not null, "the server stopped:\n" + string.Join("\n", seen));
                seen.Add(line!);
                if (line!.StartsWith("resource server listening on ", StringComparison.Ordinal)) url = line["resource server listening on ".Length..].Split(' ')[0];
            }
            Assert.DoesNotContain(seen, l => l.Contains(Convert.ToHexString(key), StringComparison.OrdinalIgnoreCase));
            using var http = new HttpClient();
            async Task<string> Notice(byte[] sealer)
            {
                string text = Encore.ChannelSeal.PayText("Eunknown|1", "encore.cn.diamond1", 600);
                string body = $$"""{"extension":"Eunknown|1","productId":"encore.cn.diamond1","price":600,"sign":"{{Encore.ChannelSeal.Sign(sealer, text)}}"}""";
                using var answer = await http.PostAsync(url + "u8Recharge", new StringContent(body), TestContext.Current.CancellationToken);
                return await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
            }
            // Sealed with the file's key the notice reaches the orders (none by that id); with another key it is refused.
            Assert.Equal("FAIL no such order", await Notice(key));
            Assert.Equal("FAIL sign", await Notice(new byte[32]));
        }
        finally
        {
            server.Kill(entireProcessTree: true);
        }
    }
}
