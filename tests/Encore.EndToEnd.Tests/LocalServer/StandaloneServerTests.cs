/*
 * Starts the built server as a process of its own and judges it from outside, by its printed
 * lines, its exit code and its answers on the ports it names. Each test waits for a certain line
 * before it acts, as that line tells that the server is ready or which port it took. The tests
 * cover stopping by signal, the key file for payment notices, a shortage of descriptors, and a
 * kill right after a purchase. Every process is killed in a finally block if it still runs, so a
 * failed check leaves none behind.
 */
using Encore.LocalServer;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The local server run alone, as a developer or a script starts it, and stopped by a signal.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, given to the server as its root. It also holds the key files
    /// and the database, and is deleted with all its contents afterwards.
    /// </summary>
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
        // The background case has the shell ignore SIGINT, and an ignored signal stays ignored in
        // the program that exec starts. Because exec replaces the shell, the process id is the
        // server's own and the signal reaches it directly. The dll and the root follow the script
        // as $0 and $1, so paths need no quoting inside it.
        var psi = startedInTheBackground
            ? new ProcessStartInfo("sh") { ArgumentList = { "-c", "trap '' INT; exec dotnet \"$0\" --root \"$1\" --db :memory:", dll, _root } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll, "--root", _root, "--db", ":memory:" } };
        psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        using var server = Process.Start(psi)!;
        // Output arrives on other threads, so the lines pass through a blocking collection. A null
        // marks the end of the stream and is not added.
        var lines = new BlockingCollection<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        server.BeginOutputReadLine();
        try
        {
            var seen = new List<string>();
            // The line with "to stop" is the sign of readiness. A signal sent earlier could arrive
            // before the server handles it and would test something else.
            while (!seen.Any(static l => l.Contains("to stop", StringComparison.Ordinal)))
            {
                // The bound applies to each line, not to the whole start, and the failure message
                // shows what had been printed until then.
                Assert.True(lines.TryTake(out var line, Waits.Bound(TimeSpan.FromSeconds(15))), "the server never said it was ready:\n" + string.Join("\n", seen));
                seen.Add(line!);
            }
            Assert.Contains(seen, static l => l.StartsWith("game server listening on 127.0.0.1:", StringComparison.Ordinal));

            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
                kill.WaitForExit();
            // Waits with a bound, so a signal that is ignored, as SIGINT could be in the
            // background case, fails the test instead of hanging it.
            Assert.True(server.WaitForExit(Waits.Bound(TimeSpan.FromSeconds(10))), $"SIG{signal} did not stop the server");
            // Only the overload without a time limit also waits until the redirected output has
            // been handed over. Without it the closing line might not be in the collection yet.
            server.WaitForExit();   // the rest of its output
            // Zero shows that the server ended by itself in good order. A process ended by the
            // signal's default action would report another code.
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("stopping", lines.ToArray());
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Runs the server with the given arguments and keeps the world in memory unless the caller
    /// names a database, so that only the test about surviving a kill writes one.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Encore.LocalServer.dll") }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains("--db"))
        {
            psi.ArgumentList.Add("--db");
            psi.ArgumentList.Add(":memory:");
        }
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task TheChannelsKeyFromAFileSealsThePaymentNoticesTheGameServerTakesAndABadFileStopsTheStart()
    {
        string keyFile = Path.Combine(_root, "channel.key"), bad = Path.Combine(_root, "bad.key");
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        // 32 bytes give the 64 hex digits the server asks for. The line break at the end is there
        // on purpose, as an editor would leave one, and must not spoil the key.
        File.WriteAllText(keyFile, Convert.ToHexString(key) + "\n");
        File.WriteAllText(bad, "not-a-key-0123");
        using (var refused = Start("--root", _root, "--channel-key-file", bad))
        {
            // The error stream is read to its end before the wait for exit, so the process can't
            // block on a full pipe.
            string error = await refused.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await refused.WaitForExitAsync(TestContext.Current.CancellationToken);
            Assert.Equal(1, refused.ExitCode);
            Assert.Contains("must hold 64 hex digits", error, StringComparison.Ordinal);
            // The message may say what is wrong with the file but must not repeat what is in it,
            // since that could be most of a real key.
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
                // A null line means the output has ended, so the server stopped before naming its
                // address. The lines so far are shown in the failure.
                Assert.True(line is not null, "the server stopped:\n" + string.Join("\n", seen));
                seen.Add(line!);
                // The address is the text between the fixed words and the next space. It must end
                // with a slash, since the path is simply appended to it below.
                if (line!.StartsWith("resource server listening on ", StringComparison.Ordinal)) url = line["resource server listening on ".Length..].Split(' ')[0];
            }
            // The key must not appear in what the server prints while starting, in upper or lower
            // case.
            Assert.DoesNotContain(seen, l => l.Contains(Convert.ToHexString(key), StringComparison.OrdinalIgnoreCase));
            using var http = new HttpClient();
            // Builds a payment notice and seals it with the given key. The sealed text and the
            // JSON body must carry the same order, product and price, because the seal covers
            // those three. The server's plain text answer is returned.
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
    [Fact]
    public void AServerShortOfDescriptorsRefusesWhatItCannotTakeAndServesLoginsAgainOnceConnectionsClose()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/prlimit")) Assert.Skip("the descriptor limit is lowered with prlimit");
        // The wait grows with the load allowance of the test run, because a start and some hundred
        // logins take longer on a busy machine.
        var bound = TimeSpan.FromSeconds(30 * Encore.Testing.TestRuntime.LoadAllowance);
        // A child whose descriptors are few: some 150 go to the runtime and the web host before the first client.
        var psi = new ProcessStartInfo("prlimit") { RedirectStandardOutput = true, UseShellExecute = false };
        // prlimit sets both the soft and the hard limit to 300 and then runs the rest of the
        // arguments, so the server can't raise the limit again.
        foreach (var a in new[] { "--nofile=300:300", "dotnet", Path.Combine(AppContext.BaseDirectory, "Encore.LocalServer.dll"), "--root", _root, "--db", ":memory:" })
            psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        var lines = new BlockingCollection<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); };
        server.BeginOutputReadLine();
        var seen = new List<string>();
        // Reads on until a line fits and returns it. Lines passed over are used up, so calls have
        // to follow the order in which the server prints; they remain in the list for the failure
        // message.
        string Line(Func<string, bool> wanted, string what)
        {
            while (true)
            {
                Assert.True(lines.TryTake(out var line, bound), $"no line {what}:\n" + string.Join("\n", seen));
                seen.Add(line!);
                if (wanted(line!)) return line!;
            }
        }
        try
        {
            var room = System.Text.RegularExpressions.Regex.Match(Line(l => l.Contains("more descriptors", StringComparison.Ordinal), "of the descriptors"), @"at most (\d+) connections");
            // The test takes the number of connections from the server's own line, so it holds
            // whatever the runtime uses up itself.
            int most = int.Parse(room.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            const string Listening = "game server listening on 127.0.0.1:";
            int port = int.Parse(Line(l => l.StartsWith(Listening, StringComparison.Ordinal), "of the game port")[Listening.Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Keeps the test meaningful: the number must be enough to serve clients at all, and
            // must stay well under the 300 descriptors.
            Assert.InRange(most, 10, 200);

            // Every connection the server can take is served; the next is refused, with a line, and the server lives on.
            var open = new List<Socket>();
            try
            {
                for (int i = 0; i < most; i++)
                {
                    var socket = Connect(port);
                    // The socket is kept open after its login, so each round takes one more place
                    // until none is left.
                    open.Add(socket);
                    Assert.True(Login(socket, "满" + i), $"connection {i} of {most} was not served");
                }
                // The connection may well be set up, since the system accepts it for the listening
                // port, so the refusal shows in the login that is not answered.
                using (var past = Connect(port)) Assert.False(Login(past, "多一个"), "a connection past the descriptors' room was served");
                Line(l => l.Contains($"refused: {most} connections open, the most the server takes", StringComparison.Ordinal), "of the refusal");
            }
            finally
            {
                // Closing all of them at once is the step that frees the server's descriptors for
                // the part below.
                foreach (var socket in open) socket.Dispose();
            }

            // Their descriptors freed, logins are served again as soon as the closes are through.
            var until = DateTime.UtcNow + bound;
            // The server learns of the closes a little later, so a single try could come too
            // early. Each round opens a new connection, closes it again and waits 50 ms, until a
            // login succeeds or the time is up.
            while (true)
            {
                using var again = Connect(port);
                if (Login(again, "又来了")) break;
                Assert.True(DateTime.UtcNow < until, "no login was served after the connections closed");
                Thread.Sleep(50);
            }
            Assert.False(server.HasExited, "the server ended");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }

        static Socket Connect(int port)
        {
            // The receive timeout turns a silent server into a SocketException, which Login counts
            // as not served, so the test can't hang on a read.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = Encore.Testing.Waits.Ms(TimeSpan.FromSeconds(20)) };
            socket.Connect(IPAddress.Loopback, port);
            return socket;
        }

        // An account login answered (without error), or the connection ended unanswered.
        static bool Login(Socket socket, string name)
        {
            try
            {
                socket.Send(ServerFrame.Encode((ushort)MessageID.C2SAccountLogin, 0, Google.Protobuf.MessageExtensions.ToByteArray(new Message.C2SAccountLogin { AccountName = name }), 1));
                var reader = new FrameReader();
                var buffer = new byte[4096];
                while (true)
                {
                    // Zero bytes mean that the other side closed the connection, which is the
                    // refusal.
                    int n = socket.Receive(buffer);
                    if (n == 0) return false;
                    // A frame may come in pieces or together with others. The reader keeps what is
                    // incomplete for the next read, and frames other than the login's answer are
                    // passed over.
                    foreach (var frame in reader.Append(buffer.AsSpan(0, n)))
                        if (frame.Id == MessageID.S2CAccountLogin) return frame.ErrorId == 0;
                }
            }
            catch (SocketException) { return false; }
        }
    }

    [Fact]
    public void AServerKilledRightAfterAnAnswerKeepsThePlayerItsWalletAndItsBag()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("killed with kill -KILL");
        string db = Path.Combine(_root, "world.db");

        // Starts the server on the file and waits for its game port; the lines it printed come back too.
        (Process Server, int Port, List<string> Lines) Run()
        {
            // Both runs get the same file, so the second start finds what the first one stored.
            var server = Start("--root", _root, "--db", db);
            var lines = new List<string>();
            while (true)
            {
                // The read is waited for as a task, because a plain ReadLine has no time limit and
                // would hang on a server that prints nothing.
                var read = server.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask();
                Assert.True(read.Wait(Waits.Bound(TimeSpan.FromSeconds(15))), "the server never said it was listening:\n" + string.Join("\n", lines));
                if (read.Result is null) Assert.Fail("the server ended: " + server.StandardError.ReadToEnd());
                lines.Add(read.Result!);
                const string Listening = "game server listening on 127.0.0.1:";
                if (read.Result!.StartsWith(Listening, StringComparison.Ordinal)) return (server, int.Parse(read.Result[Listening.Length..], System.Globalization.CultureInfo.InvariantCulture), lines);
            }
        }

        // Logs in to the same account in both runs. The first creates the character, the second
        // only enters with it, so anything it finds has come from the file. The frame returned
        // holds the wallet and the bag as the server knows them at that moment.
        static Message.S2CPlayerFrameInfo Enter(ServerPeer peer, bool create)
        {
            long account = Message.S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new Message.C2SAccountLogin { AccountName = "survivor" }).Body).AccountId;
            if (create) Assert.Equal(0, peer.Ask(MessageID.C2SCreatePlayer, new Message.C2SCreatePlayer { AccountId = account, PlayerName = "survivor", Sex = Message.PlayerSex.Boy }).ErrorId);
            else Assert.Equal(0, peer.Ask(MessageID.C2SPlayerLogin, new Message.C2SPlayerLogin { AccountId = account }).ErrorId);
            var start = peer.Ask(MessageID.C2SStartGame, new Message.C2SStartGame());
            Assert.Equal(MessageID.S2CPlayerFrameInfo, start.Id);
            return Message.S2CPlayerFrameInfo.Parser.ParseFrom(start.Body);
        }

        var (first, port, firstLines) = Run();
        Message.PlayerCurrency wallet, made;
        var bag = new Dictionary<long, Message.Item>();
        try
        {
            // Shows that the database starts empty, so the one account found after the restart is
            // the one made here.
            Assert.Contains($"game world: 0 accounts in {db}", firstLines);
            using var peer = new ServerPeer(port);
            var start = Enter(peer, create: true);
            foreach (var item in start.Items) bag[item.ItemId] = item;
            // Both names start from the same balance. One stays as it was, the other is replaced
            // by the pushes of the purchase.
            wallet = made = start.Currency;
            peer.Send(MessageID.C2SBuyGoods, new Message.C2SBuyGoods { Goods = { new Message.GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 } } });
            // The purchase's answer and pushes, up to the answer of a heartbeat sent after it.
            var frames = peer.FramesBeforeMarker();
            Assert.Equal(0, frames.Single(f => f.Id == MessageID.S2CBuyGoods).ErrorId);
            // Brings the test's picture up to date as a client would: the last balance sent wins,
            // and a refreshed item replaces the one with its id or is added. The restarted server
            // is measured against this.
            foreach (var frame in frames)
            {
                if (frame.Id == MessageID.S2CSyncCurrency) wallet = Message.S2CSyncCurrency.Parser.ParseFrom(frame.Body).Currency;
                if (frame.Id == MessageID.S2CRefreshItem)
                    foreach (var item in Message.S2CRefreshItem.Parser.ParseFrom(frame.Body).Items) bag[item.ItemId] = item;
            }
            // The answer is in: the process dies at once, with no chance to write anything more.
            first.Kill();
            Assert.True(first.WaitForExit(Waits.Bound(TimeSpan.FromSeconds(15))));
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.Dispose();
        }
        // Makes sure that the purchase changed the balance. Otherwise the comparison after the
        // restart would hold even if the purchase had been lost.
        Assert.NotEqual(made, wallet);

        var (second, port2, secondLines) = Run();
        try
        {
            Assert.Contains($"game world: 1 accounts in {db}", secondLines);
            using var peer = new ServerPeer(port2);
            var again = Enter(peer, create: false);
            Assert.Equal(wallet, again.Currency);
            // Both sides are sorted by item id, because the order in which the bag is sent is not
            // what is tested. As text, all the fields of an item are compared and a difference can
            // be read in the failure.
            Assert.Equal(bag.Values.OrderBy(i => i.ItemId).Select(i => i.ToString()), again.Items.OrderBy(i => i.ItemId).Select(i => i.ToString()));
        }
        finally
        {
            if (!second.HasExited) second.Kill(entireProcessTree: true);
            second.Dispose();
        }
    }
}
