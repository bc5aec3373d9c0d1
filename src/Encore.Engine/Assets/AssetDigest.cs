using System.Security.Cryptography;

namespace Encore.Engine.Assets;

/// <summary>
/// The short content digest the bundle inventory and the manifest compare: the first 4 bytes of the MD5 of
/// the whole content, as 8 lower-case hexadecimal digits ("abc" gives "90015098").
/// </summary>
public static class AssetDigest
{
    public static string Of(ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(data, hash);
        return Convert.ToHexStringLower(hash[..4]);
    }

    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        var hash = MD5.HashData(stream);
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }
}
