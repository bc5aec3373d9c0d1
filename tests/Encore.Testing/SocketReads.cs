using System.Net.Sockets;

namespace Encore.Testing;

/// <summary>
/// Every socket read a test waits on, with one bound: what the other end (a server in this process or beside it)
/// sends is waited for up to <see cref="Bound"/>, the idle machine's <see cref="Idle"/> stretched by
/// <see cref="TestRuntime.LoadAllowance"/> like the harness's other waits; past it the read fails saying so.
/// </summary>
public static class SocketReads
{
    /// <summary>The longest one read waits on an idle machine.</summary>
    public static readonly TimeSpan Idle = TimeSpan.FromSeconds(5);

    public static TimeSpan Bound => Idle * TestRuntime.LoadAllowance;

    private static int BoundMs => (int)Bound.TotalMilliseconds;

    /// <summary>Reads what has arrived (at least one byte, waiting for it); 0 once the other end has closed. A read
    /// that waits on something slower than an answer (the server ending a connection by its own timer) states its own
    /// idle bound, stretched the same way.</summary>
    public static int Read(NetworkStream stream, Span<byte> into, TimeSpan? idle = null)
    {
        var bound = (idle ?? Idle) * TestRuntime.LoadAllowance;
        stream.ReadTimeout = (int)bound.TotalMilliseconds;
        try { return stream.Read(into); }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            throw new TimeoutException($"nothing arrived on the socket within {bound}", e);
        }
    }

    /// <summary>Fills <paramref name="into"/> from the socket, waiting for each part up to the bound.</summary>
    public static void ReadExactly(Socket socket, byte[] into)
    {
        socket.ReceiveTimeout = BoundMs;
        try
        {
            for (int at = 0; at < into.Length;)
            {
                int n = socket.Receive(into, at, into.Length - at, SocketFlags.None);
                if (n == 0) throw new IOException("the other end closed the connection");
                at += n;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            throw new TimeoutException($"nothing arrived on the socket within {Bound}", e);
        }
    }
}
