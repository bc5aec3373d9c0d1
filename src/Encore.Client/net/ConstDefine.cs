namespace Encore;

/// <summary>Bounds of the frames on the game server connection.</summary>
public static class ConstDefine
{
    /// <summary>Length of the fixed head of every frame: message id, error id, token length, body length (u16 each, little-endian).</summary>
    public static readonly uint PACKET_HEAD_SIZE = 8;

    /// <summary>Capacity of the reassembly buffer. A valid stream never comes near it (a frame is at most 131,078 bytes).</summary>
    public static readonly int MAX_PACKET_LEN = 8 * 1024 * 1024;
}
