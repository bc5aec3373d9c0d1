/*
 * Checks how PublicTools fills images and item slots, from rarity frames, sprites, backgrounds and
 * card materials to cached head photos, plus its language lookups. Loading is asynchronous, so the
 * tests hand each task to the fixture's Run and then look at the image. The head photo tests
 * replace the download through Photos and work on three linked places: the photo file on disk, the
 * HeadPhotosDic table keyed by player id, and the image on screen.
 */
using System.Security.Cryptography;
using Encore.Client.Tests.assets;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;

namespace Encore.Client.Tests.Ui;

public sealed class PicturesAndSlotsTests : IDisposable
{
    private readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    private (Image Icon, Image Frame, Text Number) Slot()
    {
        var slot = Node.Create("Slot", f.Ui.UIRoot);
        var icon = Node.Create("Icon", slot).AddComponent<Image>();
        var frame = Node.Create("Frame", slot).AddComponent<Image>();
        var number = Node.Create("Number", slot).AddComponent<Text>();
        // The marker text shows whether a call wrote the number or left it alone.
        number.Content = "before";
        return (icon, frame, number);
    }

    /// <summary>
    /// Ranks outside 1 to 5 have no frame, yet 257 gets the frame of 1: only the low byte counts,
    /// and 257 - 256 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, "bj-article-white-bag")]
    [InlineData(5, "bj-article-orange-bag")]
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(257, "bj-article-white-bag")]
    public void EachRarityHasItsFrame(int rarity, string? sprite) => Assert.Equal(sprite, PublicTools.SetQualitySprite(rarity));

    /// <summary>
    /// The text is an id, a count and an optional duration in hours. Without the third part the
    /// number is left alone. With 0 the currency item shows its count and the other item shows
    /// "permanent"; otherwise whole days are shown, so 72 gives 3 and 47 gives 1. An unknown id or
    /// a missing count changes nothing. A null icon means the image was cleared, not kept.
    /// </summary>
    [Theory]
    [InlineData("1000104-50", "before", "bj-article-purple-bag", "binddiamond")]
    [InlineData("1000104-50-0", "50", "bj-article-purple-bag", "binddiamond")]
    [InlineData("2010001-1-0", "永久", "bj-article-white-bag", null)]
    [InlineData("2010001-1-72", "3天", "bj-article-white-bag", null)]
    [InlineData("2010001-1-47", "1天", "bj-article-white-bag", null)]
    [InlineData("9999999-1-0", "before", "unchanged", "unchanged")]
    [InlineData("1000104", "before", "unchanged", "unchanged")]
    public void AnItemSlotShowsFrameIconAndCountOrDuration(string item, string number, string frame, string? icon)
    {
        var (iconImage, frameImage, text) = Slot();
        // Starting from a known sprite separates an untouched image from a cleared one.
        var old = new Engine.Rendering.Sprite("old", Engine.Rendering.Texture2D.Solid("old", 1, 1, 1, 1, 1));
        iconImage.Sprite = old;
        frameImage.Sprite = old;

        f.Run(PublicTools.InitBaseItemAsync(iconImage, frameImage, text, item, false));

        Assert.Equal(number, text.Content);
        Assert.Equal(frame == "unchanged" ? "old" : frame, frameImage.Sprite?.Name);
        Assert.Equal(icon == "unchanged" ? "old" : icon, iconImage.Sprite?.Name);
    }

    /// <summary>
    /// The name that is not found must remove the earlier sprite, so a reused image does not keep
    /// showing the wrong picture.
    /// </summary>
    [Fact]
    public void ASpriteTheAtlasLacksClearsTheImageAndNativeSizeFollowsTheSprite()
    {
        var (icon, _, _) = Slot();
        f.Run(PublicTools.LoadSpriteByName(icon, "Currency", "gold", true));
        Assert.Equal(("gold", 64f, 64f), (icon.Sprite!.Name, icon.RectTransform.Size.X, icon.RectTransform.Size.Y));
        f.Run(PublicTools.LoadSpriteByName(icon, "Currency", "ruby", true));
        Assert.Null(icon.Sprite);
    }

    /// <summary>A cell shown before its pictures arrive: an image with nothing in it yet would draw a white square.</summary>
    [Fact]
    public void AnEmptyImageDrawsNothingUntilItsFirstLoadEndsAndAnImageWithAPictureKeepsIt()
    {
        var (icon, frame, _) = Slot();
        var old = new Engine.Rendering.Sprite("old", Engine.Rendering.Texture2D.Solid("old", 1, 1, 1, 1, 1));
        frame.Sprite = old;
        // The loads are started without waiting, so the next check sees the images while loading
        // is still under way. Two of them target the same image.
        var (first, second, kept) = (PublicTools.LoadSpriteByName(icon, "Currency", "ruby", false),
            PublicTools.LoadSpriteByName(icon, "Currency", "gold", false), PublicTools.LoadSpriteByName(frame, "Currency", "gold", false));
        Assert.Equal((false, true), (icon.Enabled, frame.Enabled));
        f.Run(Task.WhenAll(first, second, kept));
        // The later request decides the picture: "gold" stays although "ruby", asked for first,
        // finds nothing.
        Assert.Equal((true, "gold", true), (icon.Enabled, icon.Sprite?.Name, frame.Enabled));

        var (missing, _, _) = Slot();
        f.Run(PublicTools.LoadSpriteByName(missing, "Currency", "ruby", false));
        Assert.True(missing.Enabled);   // what the load found (nothing) is shown as it always was
    }

    /// <summary>
    /// Unlike a sprite, a background that is not found keeps the previous texture. The first load
    /// also shows that the name's case does not matter.
    /// </summary>
    [Fact]
    public void AMissingBackgroundLeavesTheRawImageAsItWas()
    {
        var raw = Node.Create("Bg", f.Ui.UIRoot).AddComponent<RawImage>();
        f.Run(PublicTools.LoadBgTexture(raw, "Portrait-Boy"));
        var picture = raw.Texture;
        Assert.Equal("portrait-boy", picture?.Name);
        f.Run(PublicTools.LoadBgTexture(raw, "nothing-here"));
        Assert.Same(picture, raw.Texture);
    }

    [Fact]
    public void ACardMaterialGoesOnTheImageWithItsMaskClearedAndAMissingOneChangesNothing()
    {
        var image = Node.Create("Card", f.Ui.UIRoot).AddComponent<Image>();
        f.Run(PublicTools.LoadMaterial(image, "TestCard"));
        var material = image.Material;
        Assert.Equal(new Engine.Rendering.Color(1f, 0.8f, 0.6f), material?.Color);
        // The mask must be null after loading, so a card does not start with a mask carried by its
        // material.
        Assert.Null(material!.GetTexture(PublicTools.CardMask));
        f.Run(PublicTools.LoadMaterial(image, "no-such-card"));
        Assert.Same(material, image.Material);
    }

    /// <summary>
    /// The language picks a suffix for the key: none for 6 and 40, "En" for 10 and "tg" for 41.
    /// Language 1 gives null rather than the plain key.
    /// </summary>
    [Theory]
    [InlineData(6, "bg")]
    [InlineData(40, "bg")]
    [InlineData(10, "bgEn")]
    [InlineData(41, "bgtg")]
    [InlineData(1, null)]
    public void TheResourceKeyFollowsTheLanguage(int language, string? key)
    {
        using var _ = Game.UseLanguage(language);
        Assert.Equal(key, PublicTools.ChangeNameByLanguage("bg"));
    }

    [Fact]
    public void TheLanguageRowTextIsTheChineseSource()
    {
        Assert.Equal("金币不足", PublicTools.GetUICommpentText(14));
        // A row that does not exist gives null instead of an exception.
        Assert.Null(PublicTools.GetUICommpentText(-1));
    }

    // ---- head photos ----

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Sixteen equal bytes fill four pixels of four channels, so the shade is also the alpha.
    /// Different shades give different files and therefore different MD5 values, which the cache
    /// tests rely on.
    /// </summary>
    private static byte[] Png(byte shade) => Engine.Rendering.Texture2D.FromPixels("p", 2, 2, Enumerable.Repeat(shade, 16).ToArray()).EncodeToPng();

    /// <summary>
    /// Null served bytes make each download fail without writing a file. A gate holds the download
    /// open until the test releases it, and the returned list records each request before that
    /// wait.
    /// </summary>
    private (Image Image, List<string> Downloads) Photos(byte[]? served, TaskCompletionSource<bool>? gate = null)
    {
        var downloads = new List<string>();
        UiLinks.PhotoBucket = () => "photos";
        // This applies when a caller passes no sex, so the default portrait is the girl's.
        UiLinks.PlayerGender = () => PlayerSex.Girl;
        UiLinks.DownloadPhoto = async (bucket, key, file) =>
        {
            downloads.Add(bucket + "/" + key);
            if (gate is not null) await gate.Task;
            if (served is null) return false;
            await File.WriteAllBytesAsync(file, served);
            return true;
        };
        return (Node.Create("Head", f.Ui.UIRoot).AddComponent<Image>(), downloads);
    }

    /// <summary>
    /// The text before the first slash is compared with the MD5 of the file on disk. "match"
    /// becomes the cached file's hash, so nothing is fetched even with more text behind it. "other"
    /// becomes the hash of the served bytes, so the old file is overwritten. "missing" has no file
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("match", false)]
    [InlineData("match/anything/else", false)]
    [InlineData("other", true)]
    [InlineData("missing", true)]
    public void ACachedPhotoIsUsedOnlyWhileItsMd5Matches(string headPhoto, bool downloads)
    {
        var served = Png(200);
        var cached = Png(100);
        Directory.CreateDirectory(PublicTools.directoryPath);
        string file = Path.Combine(PublicTools.directoryPath, "42.jpg");
        if (headPhoto != "missing") File.WriteAllBytes(file, cached);
        string text = headPhoto.Replace("match", Md5(cached)).Replace("other", Md5(served));
        var (image, calls) = Photos(served);

        f.Run(PublicTools.GetHeadPhoto(text, 42, image));

        Assert.Equal(downloads ? ["photos/42_Avater"] : [], calls);
        Assert.Equal(downloads ? served : cached, File.ReadAllBytes(file));
        Assert.Same(PublicTools.HeadPhotosDic[42], image.Sprite);
        // The test photos are 2 by 2, which tells them from a portrait.
        Assert.Equal(new System.Numerics.Vector2(2, 2), image.Sprite!.Size);
    }

    [Fact]
    public void APhotoIsDecodedOnceAndAnEmptyTextShowsThePortrait()
    {
        var bytes = Png(50);
        Directory.CreateDirectory(PublicTools.directoryPath);
        File.WriteAllBytes(Path.Combine(PublicTools.directoryPath, "7.jpg"), bytes);
        // Downloads fail here, so the photo can only come from the file.
        var (image, _) = Photos(null);
        f.Run(PublicTools.GetHeadPhoto(Md5(bytes), 7, image));
        var first = image.Sprite;
        f.Run(PublicTools.GetHeadPhoto(Md5(bytes), 7, image));
        Assert.Same(first, image.Sprite);

        f.Run(PublicTools.GetHeadPhoto("", 8, image, PlayerSex.Boy));
        Assert.Equal("portrait-boy", image.Sprite!.Name);
        f.Run(PublicTools.GetHeadPhoto(null, 8, image));
        Assert.Equal("portrait-girl", image.Sprite!.Name);
        // An empty or null text goes straight to the portrait and must leave no table entry for
        // that player.
        Assert.False(PublicTools.HeadPhotosDic.ContainsKey(8));
    }

    [Fact]
    public void AFailedDownloadShowsThePortraitAndIsTriedAgainNextTime()
    {
        var (image, calls) = Photos(null);
        f.Run(PublicTools.GetHeadPhoto("abc/def", 9, image, PlayerSex.Boy));
        Assert.Equal("portrait-boy", image.Sprite!.Name);
        // After a failed download the portrait is stored under the player's id, but that entry
        // must not count as a photo: the second request downloads again, giving two calls.
        Assert.Same(image.Sprite, PublicTools.HeadPhotosDic[9]);
        Assert.False(File.Exists(Path.Combine(PublicTools.directoryPath, "9.jpg")));
        f.Run(PublicTools.GetHeadPhoto("abc/def", 9, image, PlayerSex.Boy));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ADownloadLetsTheFramesRunAndALaterRequestForTheImageWins()
    {
        var gate = new TaskCompletionSource<bool>();
        var (image, _) = Photos(Png(10), gate);
        // Not awaited: the download hangs on the gate while the test goes on. Five steps must
        // advance the frame count by five, which proves that waiting does not block the frame
        // loop.
        var slow = PublicTools.GetHeadPhoto("x", 11, image);
        int frame = f.T.Runtime.Clock.FrameCount;
        f.T.Step(5);
        Assert.Equal(frame + 5, f.T.Runtime.Clock.FrameCount);
        Assert.False(slow.IsCompleted);

        // This newer request finishes while the older one is still waiting. When the older photo
        // arrives it enters the table but must not replace the newer picture.
        f.Run(PublicTools.GetHeadPhoto("", 12, image, PlayerSex.Girl));
        gate.SetResult(true);
        f.Run(slow);
        Assert.Equal("portrait-girl", image.Sprite!.Name);
        Assert.True(PublicTools.HeadPhotosDic.ContainsKey(11));
    }

    /// <summary>
    /// A head photo goes with the last screen that shows it: handed from a closing screen to the one opening in the
    /// same frame it stays, and once no open screen shows it, it leaves the table and its texture is released; the
    /// screen opened again draws it anew from the photo file.
    /// </summary>
    [Fact]
    public void AHeadPhotoIsReleasedWithTheLastScreenThatShowsIt()
    {
        var (mine, theirs) = (Png(60), Png(200));
        Directory.CreateDirectory(PublicTools.directoryPath);
        File.WriteAllBytes(Path.Combine(PublicTools.directoryPath, "5.jpg"), mine);
        File.WriteAllBytes(Path.Combine(PublicTools.directoryPath, "6.jpg"), theirs);
        // Only the replaced links matter here. Both hashes match the files, so no download is
        // needed.
        Photos(null);
        var home = Node.Create("HomePanel", f.Ui.UIRoot);
        var room = Node.Create("RoomPanel", f.Ui.UIRoot);
        var homeHead = Node.Create("Head", home).AddComponent<Image>();
        var roomHead = Node.Create("Head", room).AddComponent<Image>();
        var guestHead = Node.Create("Guest", room).AddComponent<Image>();
        room.SetActive(false);
        f.Run(PublicTools.GetHeadPhoto(Md5(mine), 5, homeHead));
        var photo = homeHead.Sprite!.Texture;

        // home closes as the room opens, and the room shows the same photo
        home.SetActive(false);
        room.SetActive(true);
        f.Run(PublicTools.GetHeadPhoto(Md5(mine), 5, roomHead));
        f.Run(PublicTools.GetHeadPhoto(Md5(theirs), 6, guestHead));
        f.T.Step(2);
        Assert.Same(photo, roomHead.Sprite!.Texture);
        Assert.False(photo.IsReleased);
        // The texture is kept in a local because the table is empty by the time its release is
        // checked.
        var guest = guestHead.Sprite!.Texture;

        // the room closes with nothing opened
        room.SetActive(false);
        f.T.Step(2);
        Assert.Empty(PublicTools.HeadPhotosDic);
        Assert.True(photo.IsReleased && guest.IsReleased);

        // Nobody asks for the photo again here. Activating the screen alone must refill the same
        // texture object, and a red value of 60 / 255 shows that the pixels came from the file of
        // player 5.
        home.SetActive(true);
        f.T.Step();
        Assert.Equal(60 / 255f, photo.GetPixel(1, 1).R, 0.01f);
        Assert.False(photo.IsReleased);
    }

    [Fact]
    public void AnUnreadableFileNamesTheFailure()
    {
        // Assert.Throws accepts only the exact type, so a FileNotFoundException passed on as it is
        // would fail; the error has to be wrapped in a plain IOException with this prefix.
        var e = Assert.Throws<IOException>(() => PublicTools.GetMD5HashFromFile(Path.Combine(f.T.DataDir, "none.jpg")));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", e.Message);
    }
}
