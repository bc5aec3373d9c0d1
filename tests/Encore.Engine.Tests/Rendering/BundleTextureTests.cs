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
}
