namespace Encore;

/// <summary>One chunk read from the socket: the array read into and the count of valid bytes at its start.</summary>
public sealed class SocketPacket
{
    public SocketPacket(byte[] bytes, int bytesCount)
    {
        this.bytes = bytes;
        this.bytesCount = bytesCount;
    }

    public byte[] bytes;
    public int bytesCount;
}
