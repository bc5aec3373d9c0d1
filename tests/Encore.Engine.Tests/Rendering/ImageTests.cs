/*
 * Checks how pictures get into and out of Texture2D: PNG and JPEG coding, loading from files,
 * refusing broken bytes, captures, blur and release. Checker gives a small picture with varied
 * colour and alpha, and FilteredPng builds PNG files by hand, so that the decoder also meets row
 * filters and chunk splits chosen by the test. The capture and blur tests run without a window and
 * need a TestRuntime, whose steps bring the answers; the release test uses DeviceCopy in place of
 * a GPU copy.
 */
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class ImageTests
{
    /// <summary>
    /// Width and height differ, so a mix-up of the two shows. Red grows with x, green with y, blue
    /// alternates and the last column is half transparent: pixel (4, 2) has red 1, green 1, blue 0
    /// and alpha 0.5.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) t.SetPixel(x, y, new Color(x / 4f, y / 2f, (x + y) % 2, x == 4 ? 0.5f : 1f));
        return t;
    }

    [Fact]
    public void PngKeepsEveryPixelAndAlpha()
    {
        var source = Checker();
        var decoded = Texture2D.Decode(source.EncodeToPng())!;

        Assert.Equal((5, 3), (decoded.Width, decoded.Height));
        // Both sides are stored bytes, so the rounding of colours to bytes, done before encoding,
        // cannot show up as a difference.
        Assert.True(source.Pixels.SequenceEqual(decoded.Pixels));
        Assert.Equal(source.GetPixel(4, 0), decoded.GetPixel(4, 0));
    }

    /// <summary>
    /// A PNG written row by row with every filter in turn (none, sub, up, average, Paeth) for each colour type the
    /// decoder reads, its pixel data split over IDAT chunks that end inside rows behind a text chunk: it gives back
    /// the written pixels.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    public void EveryRowFilterDecodesToTheWrittenPixels(byte colourType, int channels)
    {
        // Ten rows use each of the five filters twice, so each one also runs with a row above it.
        const int width = 7, height = 10;
        var raw = new byte[width * height * channels];
        // The cast keeps the low byte, which spreads the values over the whole range: i = 10 gives
        // 370 + 22 = 392, stored as 136.
        for (int i = 0; i < raw.Length; i++) raw[i] = (byte)(i * 37 + i / 5 * 11);
        var png = FilteredPng(width, height, colourType, channels, raw);

        var decoded = Texture2D.Decode(png)!;

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int s = (y * width + x) * channels;
                // The decoder always gives four bytes per pixel: grey is repeated into red, green
                // and blue, and a missing alpha becomes 255.
                byte[] want = channels switch
                {
                    1 => [raw[s], raw[s], raw[s], 255],
                    2 => [raw[s], raw[s], raw[s], raw[s + 1]],
                    3 => [raw[s], raw[s + 1], raw[s + 2], 255],
                    _ => [raw[s], raw[s + 1], raw[s + 2], raw[s + 3]],
                };
                Assert.Equal(want, decoded.Pixels.Slice((y * width + x) * 4, 4).ToArray());
            }
    }

    /// <summary>
    /// Expects 8-bit samples, so bpp is both the channel count and the bytes per pixel, and it must
    /// suit colourType. raw holds width * height * bpp bytes with no filter bytes; each row written
    /// gets its filter number in front.
    /// </summary>
    private static byte[] FilteredPng(int width, int height, byte colourType, int bpp, byte[] raw)
    {
        int stride = width * bpp;
        var filtered = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            int filter = y % 5;
            filtered.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int at = y * stride + i;
                // The bytes to the left, above and above left, each of the same channel, count as
                // 0 outside the picture. They come from raw and not from the filtered output,
                // because a decoder has already restored them when it needs them.
                int a = i >= bpp ? raw[at - bpp] : 0, b = y > 0 ? raw[at - stride] : 0, c = i >= bpp && y > 0 ? raw[at - stride - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Paeth takes the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and
                // c is taken.
                int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The difference wraps at 256: 3 with a predictor of 10 is stored as 249, and
                // adding 10 again gives 259, which is 3 as a byte.
                filtered.WriteByte((byte)(raw[at] - predictor));
            }
        }
        var idat = new MemoryStream();
        // Disposing the stream writes the last compressed bytes and the checksum, so this must end
        // before idat is read below.
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            z.Write(filtered.ToArray());
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth and colour type; the three bytes after them stay 0, which means standard
        // compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = colourType;
        // The length counts the data alone, while the checksum covers the type and the data. The
        // head array is reused for the checksum once the length is written.
        void Chunk(string type, byte[] data)
        {
            var head = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            file.Write(head);
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            file.Write(body);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head, Encore.Engine.Storage.Crc32.Compute(body));
            file.Write(head);
        }
        Chunk("IHDR", ihdr);
        Chunk("tEXt", "Comment\0rows"u8.ToArray());
        var data = idat.ToArray();
        // The chunks cut one compressed stream into pieces of 5 bytes, so the decoder has to join
        // them before it can unpack a row.
        for (int at = 0; at < data.Length; at += 5) Chunk("IDAT", data[at..Math.Min(data.Length, at + 5)]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void PixelDataShortOfTheLastRowIsNotAPicture()
    {
        var raw = new byte[4 * 3 * 4];
        var whole = FilteredPng(4, 3, 6, 4, raw);
        Assert.NotNull(Texture2D.Decode(whole));
        // The same data under a header that claims a fourth row.
        var taller = (byte[])whole.Clone();
        // The signature takes 8 bytes, the length 4, the type 4 and the width 4, so the height is
        // at 20 to 23 and this is its low byte. The checksum over type and data (12 to 28) is
        // renewed at 29; otherwise the header would be refused before the missing row mattered.
        taller[23] = 4;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(taller.AsSpan(29), Encore.Engine.Storage.Crc32.Compute(taller.AsSpan(12, 17)));
        Assert.Null(Texture2D.Decode(taller));
    }

    [Fact]
    public void JpegKeepsTheSizeAndRoughlyTheColours()
    {
        var source = new Texture2D(32, 16, new Color(0.8f, 0.2f, 0.1f));
        var bytes = source.EncodeToJpg(90);
        Assert.True(ImageCodec.IsJpeg(bytes));

        var decoded = Texture2D.Decode(bytes)!;
        Assert.Equal((32, 16), (decoded.Width, decoded.Height));
        var c = decoded.GetPixel(10, 8);
        // JPEG is lossy, so colours may drift by 0.05. It stores no alpha, so that comes back as
        // exactly 1.
        Assert.InRange(c.R, 0.75f, 0.85f);
        Assert.InRange(c.G, 0.15f, 0.25f);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Covers empty input, plain text, files that stop just after a valid start and files cut near
    /// their end. The PNG loses its last 12 bytes, which is exactly the closing IEND chunk, so even
    /// a file with all its pixel data is refused without it.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "hello, world"u8.ToArray(),
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 },
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 1, 2, 3 },
        // Cut-off files (a download or copy that stopped early).
        new Texture2D(16, 16, Color.White).EncodeToJpg()[..200],
        new Texture2D(16, 16, Color.White).EncodeToPng()[..^12],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void BytesThatAreNotAPictureLeaveTheTextureAsItWas(byte[] data)
    {
        var texture = Checker();
        // An unchanged version shows that the failed load did not count as a change of the
        // picture.
        int version = texture.Version;

        Assert.False(texture.LoadImage(data));
        Assert.Null(Texture2D.Decode(data));
        Assert.Equal((5, 3, version), (texture.Width, texture.Height, texture.Version));
    }

    [Fact]
    public void APictureLoadsFromALocalFileAndAFileAddress()
    {
        var dir = Directory.CreateTempSubdirectory("encore-image").FullName;
        try
        {
            var png = Path.Combine(dir, "head photo.png");
            Checker().SaveToFile(png);
            var jpg = Path.Combine(dir, "photo.jpg");
            Checker().SaveToFile(jpg);

            Assert.Equal(5, Texture2D.LoadFromFile(png)!.Width);
            // The space in the file name is escaped in the address, so the loader has to turn it
            // back into a path.
            Assert.Equal(3, Texture2D.LoadFromFile(new Uri(png).AbsoluteUri)!.Height);
            Assert.True(ImageCodec.IsJpeg(File.ReadAllBytes(jpg)));
            Assert.Null(Texture2D.LoadFromFile(Path.Combine(dir, "missing.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void PixelsOutsideThePictureAreIgnoredOrClamped()
    {
        var t = new Texture2D(2, 2, Color.Black);
        t.SetPixel(5, -1, Color.White);
        Assert.All(t.GetPixels(), c => Assert.Equal(Color.Black, c));
        t.SetPixel(1, 1, Color.White);
        // Reads are clamped, so (9, 9) gives the corner (1, 1), whereas the write outside above
        // changed nothing.
        Assert.Equal(Color.White, t.GetPixel(9, 9));
    }

    [Fact]
    public void HeadlessCapturesAnswerAtTheEndOfTheFrameWithBlackPicturesOfTheRightSize()
    {
        using var t = new TestRuntime(width: 320, height: 200);
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(64, 32);
        Texture2D? frame = null, view = null;
        ScreenCapture.CaptureFrame(x => frame = x);
        ScreenCapture.CaptureCamera(camera, x => view = x);
        // Asking for a capture only queues it; the callback runs during the next step.
        Assert.Null(frame);

        t.Step();

        Assert.Equal((320, 200), (frame!.Width, frame.Height));
        Assert.Equal((64, 32), (view!.Width, view.Height));
        Assert.Equal(Color.Black, frame.GetPixel(100, 100));
        // Cleared to show that one request is answered once: another step must not call back
        // again.
        frame = null;
        t.Step();
        Assert.Null(frame);
    }

    [Fact]
    public void HeadlessBlurKeepsItsSettingsAndMakesNoResult()
    {
        using var t = new TestRuntime();
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, Vector3.Zero, Vector3.Zero);
        var blur = camera.Node.AddComponent<BackgroundBlur>();
        blur.Downsample = 1;
        blur.Iterations = 4;
        t.Step(3);
        blur.Enabled = false;
        t.Step();

        // Spread was never set, so 3 is its default; the other two are the values given above,
        // still there after switching the blur off.
        Assert.Equal((1, 4, 3f), (blur.Downsample, blur.Iterations, blur.Spread));
        Assert.Null(blur.Result);
        Assert.Equal(0, blur.BlurCount);
        Assert.Equal(1.5f + 2, blur.SpreadFor(2));
    }

    /// <summary>
    /// A released picture gives its device copy back; one decoded from a file it keeps lets its pixels go too and
    /// reads them again from the file, while one whose pixels are its own keeps them.
    /// </summary>
    [Fact]
    public void AReleasedPictureGivesBackItsCopiesAndIsMadeAgainFromItsFile()
    {
        var source = Checker();
        // This texture keeps its encoded file, while own was painted pixel by pixel and has
        // nothing to be read from again.
        var photo = Texture2D.DecodeKeepingFile("photo", source.EncodeToPng())!;
        var own = Checker();
        foreach (var t in new[] { photo, own })
        {
            var copy = new DeviceCopy();
            t.Native = copy;
            t.Release();
            Assert.True(copy.Disposed && t.IsReleased && t.Native is null, t.Name);
        }
        // Released like the photo, but its pixels must still be there, since they exist nowhere
        // else.
        var ownPixels = own.Pixels;
        Assert.True(ownPixels.SequenceEqual(source.Pixels));

        // Reading a pixel makes the photo decode its file again, and that ends its released state.
        Assert.Equal(source.GetPixel(4, 2), photo.GetPixel(4, 2));
        Assert.False(photo.IsReleased);
        Assert.True(photo.Pixels.SequenceEqual(source.Pixels));
    }
}
