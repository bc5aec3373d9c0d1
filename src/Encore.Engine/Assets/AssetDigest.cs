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

    /// <summary>
    /// Copies <paramref name="source"/> over <paramref name="target"/> in one pass, taking the copy's digest from the
    /// bytes as they go by (no second read); the length and digest of what was written.
    /// </summary>
    public static (long Length, string Digest) CopyFile(string source, string target)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(CopyBlock);
        try
        {
            // Unbuffered streams: each block goes from the read straight to the write, with nothing copied between.
            using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.SequentialScan);
            using var to = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 0);
            long length = from.Length;
            to.SetLength(length);
            var md5 = new Md5();
            long written = 0;
            for (int read; (read = from.Read(buffer, 0, CopyBlock)) > 0; written += read)
            {
                md5.Append(buffer.AsSpan(0, read));
                to.Write(buffer, 0, read);
            }
            // A source that shrank while it was read leaves no tail of zeros behind.
            if (written != length) to.SetLength(written);
            return (written, Convert.ToHexStringLower(md5.Finish().AsSpan(0, 4)));
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    private const int CopyBlock = 256 * 1024;

    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        var hash = Md5.Hash(stream);
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }
}
