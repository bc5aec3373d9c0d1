using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

/// <summary>
/// A bundle picture keeps its PNG bytes and decodes when first needed; once uploaded it drops the decoded pixels
/// unless code has taken them on the CPU side, and gives them back unchanged when asked.
/// </summary>
public class BundleTextureTests
{
    private static readonly byte[] Rgba = [10, 20, 30, 255, 40, 50, 60, 128, 70, 80, 90, 0, 1, 2, 3, 4];

    private static Texture2D Load(byte[] png)
    {
        var file = BundleFile.Write([("pic", AssetKinds.Texture, png)]);
        return Bundle.Open("test/pic", "pic.asset", file, Logger.Fallback)!.LoadAsset<Texture2D>("pic")!;
    }

    [Fact]
    public void DroppedPixelsComeBackFromThePngAndTakenOnesStay()
    {
        var texture = Load(ImageCodec.EncodePng(2, 2, Rgba));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Rgba, texture.PixelsForUpload.ToArray());

        texture.DropUploadedPixels();
        Assert.NotNull(texture.Encoded);
        Assert.Equal(Rgba, texture.PixelsForUpload.ToArray());

        // Code that reads a pixel may write the next: from then on the pixels are the texture's own.
        Assert.Equal(new Color(40 / 255f, 50 / 255f, 60 / 255f, 128 / 255f), texture.GetPixel(1, 0));
        texture.SetPixel(0, 0, Color.White);
        texture.DropUploadedPixels();
        Assert.Null(texture.Encoded);
        Assert.Equal(255, texture.PixelsForUpload[0]);
        Assert.Equal(ImageCodec.EncodePng(2, 2, texture.Pixels.ToArray()), texture.EncodeToPng());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(20)]
    public void BandsOfRowsGiveTheWholePictureAndKeepNone(int bandRows)
    {
        const int w = 5, h = 7;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 29 + i / 7);
        var texture = Load(ImageCodec.EncodePng(w, h, rgba));

        var band = new byte[bandRows * w * 4];
        var joined = new byte[rgba.Length];
        var bands = new List<(int Top, int Rows)>();
        Assert.True(texture.TryDecodeInBands(band, bandRows, (top, rows, rgba) =>
        {
            bands.Add((top, rows));
            Assert.Equal(rows * w * 4, rgba.Length);
            rgba.CopyTo(joined.AsSpan(top * w * 4));
        }));

        Assert.Equal(rgba, joined);
        Assert.Equal(Enumerable.Range(0, (h + bandRows - 1) / bandRows).Select(i => (i * bandRows, Math.Min(bandRows, h - i * bandRows))), bands);
        Assert.NotNull(texture.Encoded);
        // Pixels taken on the CPU side are the ones to upload: no bands then.
        _ = texture.Pixels;
        Assert.False(texture.TryDecodeInBands(band, bandRows, (_, _, _) => Assert.Fail("a band of taken pixels")));
    }

    [Fact]
    public void AnUploadTakesThePictureDecodedAheadOnceAndKeepsNoPixels()
    {
        // A picture of its own: one decoded ahead before is not decoded ahead again.
        byte[] rgba = [.. Rgba[..^1], 77];
        var texture = Load(ImageCodec.EncodePng(2, 2, rgba));
        texture.StartDecoding();
        var band = new byte[2 * 2 * 4];
        byte[]? whole = null;
        int banded = 0;
        void Whole(nint rows)
        {
            whole = new byte[rgba.Length];
            System.Runtime.InteropServices.Marshal.Copy(rows, whole, 0, whole.Length);
        }
        Assert.True(texture.TryHandOver(band, 2, (_, _, _) => banded++, Whole));
        Assert.Equal(rgba, whole);
        Assert.Equal(0, banded);

        // Uploaded again (a lost device, a shared texture released): from the PNG in bands, nothing kept meanwhile.
        whole = null;
        Assert.True(texture.TryHandOver(band, 2, (_, rows, got) => { banded++; Assert.Equal(rgba, got.ToArray()); }, _ => whole = []));
        Assert.Equal((1, null), (banded, whole));
        Assert.NotNull(texture.Encoded);

        // The same picture read from another bundle is drawn from the first one's device texture: it holds no decode.
        var again = Load(ImageCodec.EncodePng(2, 2, rgba));
        again.StartDecoding();
        whole = null;
        Assert.True(again.TryHandOver(band, 2, (_, _, got) => Assert.Equal(rgba, got.ToArray()), Whole));
        Assert.Null(whole);
        GC.KeepAlive(texture);
    }

    [Fact]
    public void PixelDataBrokenInsideWholeChunksHandsOverNoPictureInBands()
    {
        // Checksums match, but the compressed rows stop early: the load accepts it, the bands end in failure.
        var rgba = new byte[4 * 6 * 4];
        var png = ImageCodec.EncodePng(4, 6, rgba);
        png[23] = 9;   // a taller picture than the data holds
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Engine.Storage.Crc32.Compute(png.AsSpan(12, 17)));
        var texture = Load(png);

        Assert.False(texture.TryDecodeInBands(new byte[4 * 4 * 4], 4, (_, _, _) => { }));
        Assert.Equal(new byte[4 * 9 * 4], texture.PixelsForUpload.ToArray());   // drawn transparent, as a whole decode gives
    }

    [Fact]
    public void ThePictureOfSeveralBundlesIsHeldOnceAndEachTextureIsItsOwn()
    {
        var png = ImageCodec.EncodePng(2, 2, Rgba);
        var first = Load(png);
        var second = Load((byte[])png.Clone());
        var other = Load(ImageCodec.EncodePng(2, 2, [.. Rgba[..^1], 5]));

        Assert.Same(first.Encoded, second.Encoded);
        Assert.NotSame(first, second);
        Assert.NotSame(first.Encoded, other.Encoded);
        // Changing one texture's pixels leaves the other's picture as it was.
        first.SetPixel(0, 0, Color.White);
        Assert.Equal(Rgba, second.PixelsForUpload.ToArray());
        Assert.Equal(png, second.EncodeToPng());
    }

    [Fact]
    public void APictureWithADamagedChunkFailsWhenItsEntryLoads()
    {
        var png = ImageCodec.EncodePng(2, 2, Rgba);
        png[^20] ^= 0x55; // inside the pixel data: its chunk's checksum no longer matches
        using var t = new TestRuntime();
        var file = BundleFile.Write([("pic", AssetKinds.Texture, png)]);
        var bundle = Bundle.Open("test/pic", "pic.asset", file, t.Runtime.Log)!;

        Assert.Null(bundle.LoadAsset<Texture2D>("pic"));
        Assert.Single(t.Errors, e => e.Contains("pic"));
    }

    /// <summary>A PNG whose chunks are whole but whose compressed pixels are not a deflate stream: it loads, and
    /// fails only when decoded.</summary>
    private static byte[] UndecodablePng()
    {
        var png = ImageCodec.EncodePng(2, 2, Rgba);
        int at = 8;
        while (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) != "IDAT") at += 12 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        png.AsSpan(at + 8 + 2, length - 2).Fill(0xFF);   // after the zlib header: reserved block types only
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), Crc32(png.AsSpan(at + 4, length + 4)));
        return png;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void ADecodeStartedAheadGivesWhatTheFirstUseWouldHave()
    {
        // The pixels of the picture, as decoded on a worker.
        var texture = Load(ImageCodec.EncodePng(2, 2, Rgba));
        texture.StartDecoding();
        Assert.Equal(Rgba, texture.PixelsForUpload.ToArray());
        texture.DropUploadedPixels();
        Assert.Equal(Rgba, texture.PixelsForUpload.ToArray());

        // Pixels set meanwhile stand; the late decode does not overwrite them.
        var set = Load(ImageCodec.EncodePng(2, 2, Rgba));
        set.StartDecoding();
        var white = Enumerable.Repeat((byte)255, 16).ToArray();
        set.SetPixels(white);
        Assert.Equal(white, set.PixelsForUpload.ToArray());

        // A picture that does not decode is reported once and shows as transparent, as without the decode ahead.
        using var t = new TestRuntime();
        var broken = Load(UndecodablePng());
        broken.StartDecoding();
        Assert.Equal(new byte[16], broken.PixelsForUpload.ToArray());
        Assert.Single(t.Warnings, w => w.Contains("could not be decoded", StringComparison.Ordinal));
    }
}
