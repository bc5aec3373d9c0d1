using Encore.LocalServer;
using Encore.Testing;

namespace Encore.EndToEnd.Tests;

/// <summary>The local server's waits for what it has received or holds, with the harness's allowance.</summary>
internal static class ServerWaits
{
    /// <summary>How long the server may take on an idle machine to receive or settle what a test waits for.</summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(20);

    /// <summary>True once <paramref name="condition"/> holds of the frames received (or of the server's state).</summary>
    public static bool Sees(this LocalGameServer server, Func<IReadOnlyList<ServerFrame>, bool> condition) => server.WaitFor(condition, Waits.Ms(Idle));

    /// <summary>True once a client has connected.</summary>
    public static bool SeesConnection(this LocalGameServer server) => server.WaitForConnection(Waits.Ms(Idle));
}
