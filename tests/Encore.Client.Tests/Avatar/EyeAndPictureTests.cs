/*
 * Covers two separate scripts on one small runtime: the eyes' timed glance and the loading of a
 * picture file into a sprite. Frames last a quarter of a second, so that 20 seconds of waiting
 * take about 80 steps. Both scripts are added to bare nodes, without a full doll or screen.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Tests.Avatar;

public sealed class EyeAndPictureTests : IDisposable
{
    private readonly TestRuntime _rt = new(frameDelta: 0.25f);

    public EyeAndPictureTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Stage", _ => { });
        _rt.Runtime.Scenes.LoadScene("Stage");
        _rt.Step();
    }

    public void Dispose()
    {
        // The texture is static and outlives the runtime; left over from the good picture, it
        // would fail the cases that expect null.
        LoadAvaterTexture.texture = null;
        _rt.Dispose();
    }

    /// <summary>
    /// Glances fall due at 5, 10, 15 and 20 seconds. The times tested lie half a second off those
    /// marks, so a frame more or less doesn't change the count.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0)]
    [InlineData(5.5f, 1)]
    [InlineData(10.5f, 2)]
    [InlineData(20.5f, 4)]
    public void TheEyesGlanceEveryFiveSecondsAfterAWait(float seconds, int glances)
    {
        // The doll faces the viewer, as every screen turns it: the glance is against its head, not the world.
        var doll = Node.Create("Doll");
        doll.EulerAngles = new Vector3(0, 180, 0);
        // The doll stays inactive until the eye root is set, so that the script wakes with it in
        // place and records its starting world angle, 180 + 30 = 210.
        doll.SetActive(false);
        var eyes = new Node("Eyes");
        eyes.SetParent(doll, false);
        eyes.LocalEulerAngles = new Vector3(0, 30, 0);
        var follow = doll.AddComponent<EyeFollow>();
        follow._EyeRoot = eyes;
        doll.SetActive(true);
        Assert.Equal(210f, follow.ang.Y, 3);

        _rt.Step((int)(seconds / 0.25f));

        Assert.Equal(glances, follow.index);
        // A glance sets the local yaw to 2, which under a head turned by 180 is 182 in the world.
        Assert.Equal(glances == 0 ? 30f : 2f, eyes.LocalEulerAngles.Y, 3);
        Assert.Equal(glances == 0 ? 210f : 182f, eyes.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData("picture", 40, 30)]
    [InlineData("empty", 0, 0)]
    [InlineData("not a picture", 0, 0)]
    [InlineData("missing", 0, 0)]
    public void APictureFileBecomesASpriteOrNull(string file, int width, int height)
    {
        string path = Path.Combine(_rt.DataDir, file);
        // "missing" has no case here, so no file is written for it.
        switch (file)
        {
            case "picture": File.WriteAllBytes(path, Texture2D.Solid("p", 40, 30, 200, 10, 10).EncodeToPng()); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "not a picture": File.WriteAllText(path, "hello"); break;
        }
        var loader = Node.Create("Loader").AddComponent<LoadAvaterTexture>();
        bool called = false;
        Sprite? sprite = null;
        loader.LoadTexture(path, s => { called = true; sprite = s; });
        // The callback comes on failure too, with null, which is why a separate flag tells
        // "called" from "no sprite".
        _rt.StepUntil(() => called, TimeSpan.FromSeconds(10), "the picture callback");

        if (width == 0)
        {
            Assert.Null(sprite);
            Assert.Null(LoadAvaterTexture.texture);
            return;
        }
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(width, height), sprite.Size);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Same(LoadAvaterTexture.texture, sprite.Texture);
        Assert.Equal(200 / 255f, sprite.Texture.GetPixel(5, 5).R, 2);
    }
}
