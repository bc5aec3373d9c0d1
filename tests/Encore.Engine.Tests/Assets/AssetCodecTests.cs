/*
 * Checks the byte-level formats of the asset code: content digests, PNG pictures, WAV headers and
 * the text of the record file. Inputs are built in memory, partly by the code under test and
 * partly by hand: PalettePng and Wav write their files field by field, so the readers are not
 * judged only against their own writers. Damaged inputs are derived from good ones by flipping or
 * cutting bytes, and must be refused through the return value.
 */
using Encore.Engine.Audio;
using System.Buffers.Binary;
using System.Text;
using Encore.Engine.Assets;

namespace Encore.Engine.Tests.Assets;

public class AssetCodecTests
{
    [Theory]
    [InlineData("abc", "90015098")]
    [InlineData("", "d41d8cd9")]
    public void DigestIsTheFirstFourBytesOfMd5InLowerHex(string content, string digest)
    {
        Assert.Equal(digest, AssetDigest.Of(Encoding.ASCII.GetBytes(content)));
        var file = Path.GetTempFileName();
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same bytes as
        // the ASCII array and must give the same digest.
        File.WriteAllText(file, content);
        Assert.Equal(digest, AssetDigest.OfFile(file));
        File.Delete(file);
    }

    [Fact]
    public void PngRoundTripsPixelsAndIsDeterministic()
    {
        var rgba = new byte[3 * 2 * 4];
        // The 24 values run from 0 to 253 in steps of 11 without wrapping, so all differ and a
        // swapped channel, pixel or row would show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var png = ImageCodec.EncodePng(3, 2, rgba);

        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var decoded));
        Assert.Equal(rgba, decoded);
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(png, ImageCodec.EncodePng(3, 2, rgba));
    }

    /// <summary>A 2×1 palette picture (red, blue): a variant our PNG reader leaves to the general decoder.</summary>
    private static byte[] PalettePng()
    {
        using var ms = new MemoryStream();
        // Writes one PNG chunk: big-endian data length, type, data, checksum. The length counts
        // the data alone, while the checksum covers type and data but not the length.
        void Chunk(string type, byte[] data)
        {
            var head = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            ms.Write(head);
            var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            ms.Write(body);
            BinaryPrimitives.WriteUInt32BigEndian(head, Engine.Storage.Crc32.Compute(body));
            ms.Write(head);
        }
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Width 2, height 1, 8 bits per pixel and colour type 3, which means that pixels are
        // indexes into the PLTE chunk.
        Chunk("IHDR", [0, 0, 0, 2, 0, 0, 0, 1, 8, 3, 0, 0, 0]);
        Chunk("PLTE", [255, 0, 0, 0, 0, 255]);
        using var raw = new MemoryStream();
        // The single row is a filter byte of 0 followed by the palette indexes 0 and 1. The
        // compressor must be disposed before raw is read, since its last bytes are written only
        // then.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write([0, 0, 1]);
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return ms.ToArray();
    }

    [Fact]
    public void OtherPngVariantsDecodeOnlyWhenTheirChunksAreWhole()
    {
        var png = PalettePng();
        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var rgba));
        Assert.Equal((2, 1), (w, h));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, rgba);

        var damaged = (byte[])png.Clone();
        // The IEND chunk takes the last 12 bytes and the IDAT checksum the 4 before it, so the
        // 20th byte from the end lies inside the IDAT data, and the chunk no longer matches its
        // checksum.
        damaged[^20] ^= 0xFF;
        Assert.False(ImageCodec.TryDecode(damaged, out _, out _, out _));
        // Cuts off exactly the IEND chunk: the pixels are all there, yet a picture without its end
        // is refused.
        Assert.False(ImageCodec.TryDecode(png[..^12], out _, out _, out _));
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        var good = ImageCodec.EncodePng(2, 2, new byte[16]);
        var flipped = (byte[])good.Clone();
        flipped[^20] ^= 0xFF;
        return new()
        {
            { "empty", [] },
            { "text", Encoding.UTF8.GetBytes("hello, not a picture at all, long enough to pass the size") },
            { "cut before the end", good[..(good.Length - 12)] },
            { "damaged pixel data", flipped },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void DamagedPicturesAreNotDecoded(string what, byte[] data)
    {
        // The case's label serves as the assertion message, so a failure names the kind of damage.
        Assert.False(ImageCodec.TryDecode(data, out _, out _, out _), what);
    }

    [Fact]
    public void WavShapeIsReadFromItsHeader()
    {
        var wav = Wav(channels: 2, rate: 22050, frames: 441);
        var clip = AudioClip.Load("hi", wav)!;
        Assert.Equal((AudioFormat.Wav, 2, 22050, 441L), (clip.Format, clip.Channels, clip.SampleRate, clip.Frames));
        // 441 frames at 22050 per second last 0.02 s; the channel count does not enter into it.
        Assert.Equal(0.02f, clip.Length, 4);
        Assert.Null(AudioClip.Load("junk", Encoding.ASCII.GetBytes("RIFF....WAVEjunk")));
    }

    [Fact]
    public void RecordFileListsBundlesThenTheSize()
    {
        var entries = new[]
        {
            new ManifestEntry("config/json", "", 1_200_000, "00000000", [], []),
            new ManifestEntry("ui/UIBundle", "", 9_000_000, "00000000", [], []),
        };
        // Bundles are numbered from 1 in the order given. The sizes add up to 10,200,000 bytes,
        // written as 10m, and an empty list still gets its total line, padded to two digits.
        Assert.Equal("1:config/json\r\n2:ui/UIBundle\r\n全部文件大小--10m\r\n", LoadRecordFile.Write(entries));
        Assert.Equal("全部文件大小--00m\r\n", LoadRecordFile.Write([]));
    }

    /// <summary>
    /// Builds a 16-bit PCM file with a 44-byte header and silent samples. For 2 channels and 441
    /// frames the data takes 441 × 2 × 2 = 1764 bytes.
    /// </summary>
    internal static byte[] Wav(int channels, int rate, int frames)
    {
        int dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out the first 8 bytes of the file: 1764 bytes of data give 1800
        // here for a file of 1808.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }
}
