using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class ImageTests
{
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
        Assert.True(source.Pixels.SequenceEqual(decoded.Pixels));
        Assert.Equal(source.GetPixel(4, 0), decoded.GetPixel(4, 0));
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
        Assert.InRange(c.R, 0.75f, 0.85f);
        Assert.InRange(c.G, 0.15f, 0.25f);
        Assert.Equal(1f, c.A);
    }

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
        Assert.Null(frame);

        t.Step();

        Assert.Equal((320, 200), (frame!.Width, frame.Height));
        Assert.Equal((64, 32), (view!.Width, view.Height));
        Assert.Equal(Color.Black, frame.GetPixel(100, 100));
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

        Assert.Equal((1, 4, 3f), (blur.Downsample, blur.Iterations, blur.Spread));
        Assert.Null(blur.Result);
        Assert.Equal(0, blur.BlurCount);
        Assert.Equal(1.5f + 2, blur.SpreadFor(2));
    }
}
