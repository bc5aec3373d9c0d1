/*
 * Runs a local resource server over a temporary folder and a headless client that has that server
 * as its photo server. HeadPhoto asks for a portrait as a screen would and returns the sprite that
 * ended up on the image. The tests then compare that sprite with the number of photo requests the
 * server recorded and with the files in the client's Photos folder.
 */
using System.Security.Cryptography;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.LocalServer.Resources;
using Message;

namespace Encore.EndToEnd.Tests.App;

/// <summary>Head photos through the running client's photo store: downloaded from the local resource server's
/// "photos/" folder, cached by MD5, and the default portrait when there is none.</summary>
public sealed class HeadPhotoTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("encore-photos-").FullName;
    private readonly ResourceServer _resources;
    private readonly HeadlessClient _c;

    /// <summary>
    /// The server is started before the client is made, because the client's options take its
    /// BaseUrl.
    /// </summary>
    public HeadPhotoTests()
    {
        _resources = new ResourceServer(_root);
        _resources.Start();
        _c = new HeadlessClient(options: o => o with { PhotoServer = new Uri(_resources.BaseUrl) });
    }

    /// <summary>
    /// The client goes before the server it downloads from, and the folder last, once nothing
    /// serves from it.
    /// </summary>
    public void Dispose()
    {
        _c.Dispose();
        _resources.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// 4 by 2 pixels of 4 bytes each make the 32 bytes, all of the same shade.
    /// </summary>
    private static byte[] Png(byte shade) => Texture2D.FromPixels("p", 4, 2, Enumerable.Repeat(shade, 32).ToArray()).EncodeToPng();

    /// <summary>
    /// The request starts on the client's main thread and needs its frames to go on, so the client
    /// is stepped until the task is done instead of awaiting it directly.
    /// </summary>
    private async Task<Sprite?> HeadPhoto(string text, long playerId)
    {
        var image = _c.Read(() => Node.Create("Head").AddComponent<Image>());
        var shown = _c.Rt.OnMain(() => PublicTools.GetHeadPhoto(text, playerId, image, PlayerSex.Girl));
        await _c.StepUntil(() => shown.IsCompleted, "the head photo");
        return _c.Read(() => image.Sprite);
    }

    private int PhotoRequests => _resources.Requests.Count(static r => r.Path.StartsWith("/photos/", StringComparison.Ordinal));

    [Fact]
    public async Task APhotoNotCachedIsDownloadedOnceAndThenReadFromTheCache()
    {
        await _c.Started();
        var photo = Png(180);
        var bucket = Path.Combine(_root, "photos", _c.Read(static () => UiLinks.PhotoBucket()));
        Directory.CreateDirectory(bucket);
        File.WriteAllBytes(Path.Combine(bucket, "77_Avater"), photo);
        // The text carries the MD5 of the file in lower-case hex, then a slash and the player's
        // id.
        string text = Convert.ToHexStringLower(MD5.HashData(photo)) + "/77";

        var first = await HeadPhoto(text, 77);
        Assert.Equal((4, 2), (first!.Texture.Width, first.Texture.Height));
        Assert.Equal(1, PhotoRequests);
        Assert.Equal(photo, File.ReadAllBytes(Path.Combine(_c.Rt.DataDir, "Photos", "77.jpg")));

        // Emptying the dictionary in memory sends the second call to the file on disk; the request
        // count staying at 1 shows that it was taken from there.
        _c.Do(static () => PublicTools.HeadPhotosDic.Clear());
        var again = await HeadPhoto(text, 77);
        Assert.Equal((4, 2), (again!.Texture.Width, again.Texture.Height));
        Assert.Equal(1, PhotoRequests);
    }

    [Fact]
    public async Task AMissingPhotoShowsTheDefaultPortraitAndIsLoggedOnce()
    {
        await _c.Started();
        var first = await HeadPhoto("0123456789abcdef0123456789abcdef", 78);
        var second = await HeadPhoto("0123456789abcdef0123456789abcdef", 78);

        Assert.Equal(2, PhotoRequests);   // each call tries again: the failed file was removed
        var portrait = _c.Read(static () => PublicTools.portrait_girl);
        Assert.NotNull(portrait);
        Assert.Same(portrait, first);
        Assert.Same(portrait, second);
        // Two failed downloads, but a single warning for this player's photo.
        Assert.Single(_c.Rt.Warnings, static w => w.Contains("78_Avater"));
        Assert.False(File.Exists(Path.Combine(_c.Rt.DataDir, "Photos", "78.jpg")));
    }
}
