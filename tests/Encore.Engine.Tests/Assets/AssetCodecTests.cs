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
        File.WriteAllText(file, content);
        Assert.Equal(digest, AssetDigest.OfFile(file));
        File.Delete(file);
    }

    [Fact]
    public void PngRoundTripsPixelsAndIsDeterministic()
    {
        var rgba = new byte[3 * 2 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var png = PngCodec.Encode(3, 2, rgba);

        Assert.Equal(rgba, PngCodec.Decode(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(png, PngCodec.Encode(3, 2, rgba));
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        var good = PngCodec.Encode(2, 2, new byte[16]);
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
        Assert.True(PngCodec.TryDecode(data, out _, out _) is null, what);
    }

    [Fact]
    public void WavShapeIsReadFromItsHeader()
    {
        var wav = Wav(channels: 2, rate: 22050, frames: 441);
        var clip = AudioClip.FromBytes("hi", wav)!;
        Assert.Equal((AudioFormat.Wav, 2, 22050, 441L), (clip.Format, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(0.02f, clip.Length, 4);
        Assert.Null(AudioClip.FromBytes("junk", Encoding.ASCII.GetBytes("RIFF....WAVEjunk")));
    }

    [Fact]
    public void RecordFileListsBundlesThenTheSize()
    {
        var entries = new[]
        {
            new ManifestEntry("config/json", "", 1_200_000, "00000000", [], []),
            new ManifestEntry("ui/UIBundle", "", 9_000_000, "00000000", [], []),
        };
        Assert.Equal("1:config/json\r\n2:ui/UIBundle\r\n全部文件大小--10m\r\n", LoadRecordFile.Write(entries));
        Assert.Equal("全部文件大小--00m\r\n", LoadRecordFile.Write([]));
    }

    internal static byte[] Wav(int channels, int rate, int frames)
    {
        int dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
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
