namespace Encore.Engine.Assets;

/// <summary>
/// The short content digest the bundle inventory and the manifest compare: the first 4 bytes of the MD5 of
/// the whole content, as 8 lower-case hexadecimal digits ("abc" gives "90015098"), by the managed <see cref="Md5"/>.
/// </summary>
public static class AssetDigest
{
    public static string Of(ReadOnlySpan<byte> data)
    {
        var hash = Md5.Hash(data);
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        var hash = Md5.Hash(stream);
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }
}
