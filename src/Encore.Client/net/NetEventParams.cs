using System.Net.Sockets;

namespace Encore;

/// <summary>One drained connection event as the listener gets it; <see cref="packet"/> is set for data events only.</summary>
public sealed class NetEventParams
{
    public NetClient? client;
    public TcpClient? socket;
    public NetEventType eventType;
    public SocketPacket? packet;
}
