using System.Globalization;
using Encore.LocalServer;

int gamePort = 0, httpPort = 0;
string? root = null;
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
        case "--help" or "-h":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"bad argument: {args[i]}");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}

using var game = new LocalGameServer(log: line => Console.WriteLine($"[game] {line}"));
using var resources = new ResourceServer(root ?? Path.Combine(AppContext.BaseDirectory, "bundles"), line => Console.WriteLine($"[http] {LocalGameServer.OneLine(line)}"));
try
{
    int boundGame = game.Start(gamePort);
    Console.WriteLine($"game server listening on 127.0.0.1:{boundGame}");
    int boundHttp = resources.Start(httpPort);
    Console.WriteLine($"resource server listening on http://127.0.0.1:{boundHttp}/");
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"cannot listen: {e.Message}");
    return 1;
}

using var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();
stopped.Wait();
Console.WriteLine("stopping");
return 0;

static string Usage() => """
    Usage: Encore.LocalServer [--game-port P] [--http-port Q] [--root DIR]
      --game-port P   game server port on 127.0.0.1 (0, the default, picks a free port)
      --http-port Q   resource server port on 127.0.0.1 (0 picks a free port)
      --root DIR      folder the resource server serves (default: bundles beside the executable)
    """;
