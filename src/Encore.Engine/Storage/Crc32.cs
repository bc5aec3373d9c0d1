namespace Encore.Engine.Storage;

/// <summary>CRC-32 (IEEE, reflected), to notice damaged files. Every bundle is checked whole when it opens, so
/// this uses the platform's vectorised CRC (carry-less multiplication where the CPU has it).</summary>
public static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
