using System.Buffers.Binary;
using System.IO.Compression;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Storage;

namespace Encore.Engine.Assets;

/// <summary>
/// Our PNG code behind <see cref="ImageCodec"/>: writes 8-bit RGBA pictures (the same bytes for the same pixels)
/// and reads 8-bit, non-interlaced grey, RGB, grey-alpha and RGBA ones, checking every chunk's bounds and
/// checksum. <see cref="IsWhole"/> lets other PNG variants go to the general decoder only after the same check.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width}x{height} RGBA pixels, got {rgba.Length} bytes");
        var w = new ByteWriter(rgba.Length / 2 + 64);
        w.Bytes(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(w, "IHDR"u8, ihdr);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        Chunk(w, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(w, "IEND"u8, []);
        return w.ToArray();
    }

    private static void Chunk(ByteWriter w, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> be = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(be, data.Length);
        w.Bytes(be);
        int start = w.Length;
        w.Bytes(type);
        w.Bytes(data);
        BinaryPrimitives.WriteUInt32BigEndian(be, Crc32.Compute(w.Written[start..]));
        w.Bytes(be);
    }

    /// <summary>Reads the size from the header chunk; false when the bytes do not start like a PNG file.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return width > 0 && height > 0;
    }

    /// <summary>True for the variants <see cref="Decode"/> reads: 8 bits, not interlaced, grey, RGB, grey-alpha or RGBA.</summary>
    public static bool ReadsVariant(ReadOnlySpan<byte> png) =>
        png.Length >= 33 && png[24] == 8 && png[28] == 0 && png[25] is 0 or 2 or 4 or 6;

    /// <summary>True when every chunk lies inside the file with a matching checksum, from the header to IEND.</summary>
    public static bool IsWhole(byte[] png)
    {
        try
        {
            Chunks(png);
            return true;
        }
        catch (AssetFormatException) { return false; }
    }

    /// <summary>Walks the chunks up to IEND, checking their bounds and checksums.</summary>
    private static void Chunks(byte[] png)
    {
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (len < 0 || len > png.Length - pos - 12) throw new AssetFormatException("PNG chunk passes the end of the file");
            var type = png.AsSpan(pos + 4, 4);
            if (pos == 8 && (!type.SequenceEqual("IHDR"u8) || len != 13)) throw new AssetFormatException("PNG header chunk is damaged");
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            if (crc != Crc32.Compute(png.AsSpan(pos + 4, len + 4))) throw new AssetFormatException("PNG chunk checksum does not match");
            if (type.SequenceEqual("IEND"u8)) return;
            pos += 12 + len;
        }
        throw new AssetFormatException("PNG picture is cut short");
    }

    /// <summary>Decodes to RGBA rows top to bottom; null when the bytes are not a whole, readable picture.</summary>
    public static byte[]? TryDecode(byte[] png, out int width, out int height)
    {
        try { return Decode(png, out width, out height); }
        catch (Exception e) when (e is AssetFormatException or InvalidDataException or IOException)
        {
            width = height = 0;
            return null;
        }
    }

    public static byte[] Decode(byte[] png, out int width, out int height)
    {
        int channels = Header(png, out width, out height);
        var rgba = new byte[width * height * 4];
        DecodeRows(png, width, height, channels, rgba, height, null);
        return rgba;
    }

    /// <summary>
    /// Decodes to RGBA rows top to bottom in bands: each band of up to <paramref name="bandRows"/> rows is written to
    /// the start of <paramref name="band"/> and handed to <paramref name="flush"/> before the next one overwrites it,
    /// so no buffer of the whole picture is made.
    /// </summary>
    public static void DecodeInBands(byte[] png, Span<byte> band, int bandRows, RowsReady flush)
    {
        int channels = Header(png, out int width, out int height);
        if (bandRows <= 0 || band.Length < (long)bandRows * width * 4) throw new ArgumentException("the band does not hold its rows", nameof(band));
        DecodeRows(png, width, height, channels, band, bandRows, flush);
    }

    /// <summary>Checks the header and the chunks; the channel count.</summary>
    private static int Header(byte[] png, out int width, out int height)
    {
        if (!TryReadSize(png, out width, out height)) throw new AssetFormatException("not a PNG picture");
        if (!ReadsVariant(png)) throw new AssetFormatException("only 8-bit, non-interlaced grey or colour PNG pictures are read");
        Chunks(png);
        return png[25] switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
    }

    // The pixel data is inflated straight from the file's chunks a row at a time, each row unfiltered against the one
    // above and widened to RGBA into its band: only two rows of the file's form are held.
    private static void DecodeRows(byte[] png, int width, int height, int channels, Span<byte> band, int bandRows, RowsReady? flush)
    {
        int stride = width * channels;
        var row = new byte[stride + 1];
        var above = new byte[stride + 1];
        using var z = new ZLibStream(new PixelDataStream(png), CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            for (int read = 0; read < row.Length;)
            {
                int n = z.Read(row, read, row.Length - read);
                if (n == 0) throw new AssetFormatException("PNG pixel data is cut short");
                read += n;
            }
            int filter = row[0];
            if (filter > 4) throw new AssetFormatException($"PNG row filter {filter} is unknown");
            var cur = row.AsSpan(1);
            Unfilter(filter, cur, above.AsSpan(1), channels);
            var dest = band.Slice(y % bandRows * width * 4, width * 4);
            switch (channels)
            {
                case 4: cur.CopyTo(dest); break;
                case 3:
                    for (int x = 0, s3 = 0, o = 0; x < width; x++, s3 += 3, o += 4)
                    {
                        dest[o] = cur[s3]; dest[o + 1] = cur[s3 + 1]; dest[o + 2] = cur[s3 + 2]; dest[o + 3] = 255;
                    }
                    break;
                case 2:
                    for (int x = 0, o = 0; x < width; x++, o += 4)
                    {
                        dest[o] = dest[o + 1] = dest[o + 2] = cur[2 * x]; dest[o + 3] = cur[2 * x + 1];
                    }
                    break;
                default:
                    for (int x = 0, o = 0; x < width; x++, o += 4)
                    {
                        dest[o] = dest[o + 1] = dest[o + 2] = cur[x]; dest[o + 3] = 255;
                    }
                    break;
            }
            (row, above) = (above, row);
            if (flush is not null && (y % bandRows == bandRows - 1 || y == height - 1))
                flush(y - y % bandRows, y % bandRows + 1, band[..((y % bandRows + 1) * width * 4)]);
        }
    }

    /// <summary>
    /// The IDAT chunks' data of a file whose chunks were checked, read in order as one stream without copying them
    /// out; it ends at IEND.
    /// </summary>
    private sealed class PixelDataStream(byte[] png) : Stream
    {
        private int _next = 8;      // the next chunk's start
        private int _at, _end;      // the unread part of the current IDAT chunk's data

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_at == _end)
            {
                if (_next + 12 > png.Length) return 0;
                int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(_next));
                var type = png.AsSpan(_next + 4, 4);
                if (type.SequenceEqual("IEND"u8)) { _next = png.Length; return 0; }
                if (type.SequenceEqual("IDAT"u8)) (_at, _end) = (_next + 8, _next + 8 + len);
                _next += 12 + len;
            }
            int n = Math.Min(buffer.Length, _end - _at);
            png.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Undoes a row's filter in place; <paramref name="prev"/> is the row above, unfiltered (zeros for the first).</summary>
    private static void Unfilter(int filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 1:
                for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                for (int i = 0; i < n; i++) cur[i] += prev[i];
                break;
            case 3:
                for (int i = 0; i < bpp && i < n; i++) cur[i] += (byte)(prev[i] >> 1);
                for (int i = bpp; i < n; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < bpp && i < n; i++) cur[i] += prev[i];
                for (int i = bpp; i < n; i++) cur[i] += (byte)Paeth(cur[i - bpp], prev[i], prev[i - bpp]);
                break;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
