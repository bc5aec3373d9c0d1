using System.Globalization;
using System.Runtime.InteropServices;
using Encore.LocalServer;
using Encore.LocalServer.Resources;

StopSignals.RestoreInterrupt();
int gamePort = 0, httpPort = 0;
string? root = null, channelKeyFile = null, dbFile = null;
TimeSpan? danceGrace = null;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--game-port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var g) && g < 65536:
            gamePort = g;
            break;
        case "--http-port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h < 65536:
            httpPort = h;
            break;
        case "--root" when Next() is { Length: > 0 } r:
            root = r;
            break;
        case "--db" when Next() is { Length: > 0 } db:
            dbFile = db;
            break;
        case "--channel-key-file" when Next() is { Length: > 0 } keyFile:
            channelKeyFile = keyFile;
            break;
        case "--dance-grace" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds):
            danceGrace = TimeSpan.FromSeconds(seconds);
            break;
        case "--help" or "-h":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"bad argument: {args[i]}");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}

string? served = ContentFolder(root);
if (served is null) return 1;
// From here every line of the standard output goes through one queue, written by a thread of its own: the servers log
// from inside request handling, under the world's one request gate, and a slow reader of the output (a pipe) must not
// stop the world. Disposed last, it writes what is still queued (the closing line among it) before the process ends.
using var output = new QueuedLog(Console.Out);
byte[]? channelKey = null;
if (channelKeyFile is not null && (channelKey = ChannelKeyFile.Read(channelKeyFile, out string? keyError)) is null)
{
    Console.Error.WriteLine(keyError);
    return 1;
}
var world = channelKey is null ? new ServerWorld() : new ServerWorld { ChannelKey = channelKey };
dbFile ??= DefaultWorldFile();
WorldStore? store = null;
if (dbFile != ":memory:")
{
    // A file that cannot be taken (damaged, newer, another server's) stops the start: a fresh world is never made over it.
    try { store = WorldStore.Open(dbFile, world, line => output.Write($"[game] {LocalGameServer.OneLine(line)}")); }
    catch (WorldStoreException e)
    {
        // What the store logged comes first, as the two outputs often share a terminal.
        output.Dispose();
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    output.Write($"game world: {store.AccountCount} accounts in {store.Path}");
}
else output.Write("game world: in memory only (--db :memory:), lost when the server stops");
using var kept = store;
using var game = new LocalGameServer(world, log: line => output.Write($"[game] {line}"));
if (danceGrace is { } grace) game.Hall.DanceGrace = grace;
// The channel's payment notices reach the game server, which credits them.
// The head photos are taken only with the game server's upload grants, checked with the key the two share.
using var resources = new ResourceServer(served, line => output.Write($"[http] {LocalGameServer.OneLine(line)}"))
{
    RechargeNotified = game.NotifyRecharge, PhotoGrantKey = () => world.PhotoKey,
};
// A short play through a world of its own first: a crowd logging in as the server starts would otherwise wait behind
// the first use of every road on its way in.
var warmedIn = ServerWarmUp.Run(world, line => output.Write($"[game] {line}"));
output.Write($"warmed up in {warmedIn.TotalMilliseconds:0} ms");
try
{
    int boundGame = game.Start(gamePort);
    output.Write($"game server listening on 127.0.0.1:{boundGame}");
    int boundHttp = resources.Start(httpPort);
    output.Write($"resource server listening on http://127.0.0.1:{boundHttp}/ serving {resources.Root}");
}
catch (System.Net.Sockets.SocketException e)
{
    output.Dispose();
    Console.Error.WriteLine($"cannot listen: {e.Message}");
    return 1;
}

// SIGTERM (a service manager, a test run, kill) and SIGINT (Ctrl+C) stop the servers. Both are answered here rather
// than through the process-exit event, which the web host's own SIGTERM handling keeps from firing; and a job a shell
// starts in the background inherits SIGINT ignored, which the runtime then leaves ignored unless it is put back.
using var stopped = new ManualResetEventSlim();
void Stop(PosixSignalContext signal)
{
    signal.Cancel = true;
    stopped.Set();
}
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
output.Write("press Ctrl+C or send SIGTERM to stop");
stopped.Wait();
output.Write("stopping");
return 0;

// The standalone server's world when --db names none: in the user's data folder, apart from the game's own.
static string DefaultWorldFile()
{
    string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Encore.LocalServer");
    Directory.CreateDirectory(folder);
    return Path.Combine(folder, "world.db");
}

// The folder to serve: --root as given (it must exist), else the packer's full output beside the executable,
// packed now when it is missing or older than the content code.
static string? ContentFolder(string? root)
{
    if (root is not null)
    {
        string full = Path.GetFullPath(root);
        if (Directory.Exists(full)) return full;
        Console.Error.WriteLine($"warning: the resource root {full} does not exist; give --root an existing folder");
        return null;
    }
    string folder = Path.Combine(AppContext.BaseDirectory, "content");
    var manifest = new FileInfo(Path.Combine(folder, Encore.Engine.Assets.BundleManifest.FileName));
    var packer = new FileInfo(typeof(Encore.Content.Packer.ContentPacker).Assembly.Location);
    if (!manifest.Exists || manifest.LastWriteTimeUtc < packer.LastWriteTimeUtc)
    {
        Console.WriteLine($"packing the game's content into {folder}");
        Encore.Content.Packer.ContentPacker.Pack(folder);
    }
    return folder;
}

static string Usage() => """
    Usage: Encore.LocalServer [--game-port P] [--http-port Q] [--root DIR] [--db FILE] [--channel-key-file PATH] [--dance-grace S]
      --game-port P   game server port on 127.0.0.1 (0, the default, picks a free port)
      --http-port Q   resource server port on 127.0.0.1 (0 picks a free port)
      --root DIR      folder the resource server serves (default: the game's packed content beside the
                      executable, packed on first use)
      --db FILE       the game world's SQLite file, created when absent (default: world.db in the user's
                      data folder, under Encore.LocalServer); :memory: keeps the world in memory only
      --channel-key-file PATH
                      the key (64 hex digits) the channel seals its logins and payment notices with, so an
                      outside channel stand-in can log players in and pay; default: a random key per start
      --dance-grace S how long past its song's end a room dance waits for its dancers' ends (default 15 s;
                      more for clients slower than real time, such as scripted window runs)
    """;

/// <summary>The channel's key from a file: 64 hex digits (surrounding white space allowed). The key itself is never written out.</summary>
static class ChannelKeyFile
{
    public static byte[]? Read(string path, out string? error)
    {
        error = null;
        string text;
        try { text = File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the channel key file {Path.GetFullPath(path)}: {e.Message}";
            return null;
        }
        if (text.Length != 64 || !text.All(Uri.IsHexDigit))
        {
            error = $"the channel key file {Path.GetFullPath(path)} must hold 64 hex digits";
            return null;
        }
        return Convert.FromHexString(text);
    }
}

/// <summary>
/// A job a shell starts in the background inherits SIGINT ignored, and the runtime then never takes SIGINT, so Ctrl+C
/// (or kill -INT) could not stop the server. Such a start is run again in place, with SIGINT back at its default,
/// before anything else happens: same process, same arguments, and the runtime of the new image answers SIGINT.
/// </summary>
static class StopSignals
{
    private const int SigInt = 2;
    private static readonly nint SigIgn = 1, SigDfl = 0;
    private const string Restarted = "ENCORE_SERVER_SIGINT_RESTORED";

    public static void RestoreInterrupt()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Restarted) is not null) return;
        nint previous = Signal(SigInt, SigDfl);
        if (previous != SigIgn)
        {
            Signal(SigInt, previous);
            return;
        }
        string[] argv;
        try { argv = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0'); }
        catch (IOException) { return; }
        Environment.SetEnvironmentVariable(Restarted, "1");
        Execv("/proc/self/exe", [.. argv, null]);
        // Still here: the image could not be replaced. The server runs on, stopped by SIGTERM only.
        Console.Error.WriteLine($"warning: SIGINT is ignored in this start and could not be restored ({Marshal.GetLastPInvokeError()}); stop the server with SIGTERM");
    }

#pragma warning disable SYSLIB1054 // plain imports: the generated form would need unsafe code in this project
    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint Signal(int signal, nint handler);

    [DllImport("libc", EntryPoint = "execv", SetLastError = true)]
    private static extern int Execv(string path, string?[] argv);
#pragma warning restore SYSLIB1054
}
