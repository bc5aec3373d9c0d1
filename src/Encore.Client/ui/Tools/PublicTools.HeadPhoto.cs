using System.Drawing;
using System.Numerics;
using System.Security.Cryptography;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Hosting;
using Encore.Engine.Ui;
using Message;

namespace Encore;

public static partial class PublicTools
{
    /// <summary>Sprites made from photos this run, by player id; also the default portrait of a failed download.</summary>
    public static Dictionary<long, Sprite> HeadPhotosDic => P.HeadPhotos;

    public static Sprite? portrait_girl { get => P.PortraitGirl; set => P.PortraitGirl = value; }
    public static Sprite? portrait_boy { get => P.PortraitBoy; set => P.PortraitBoy = value; }

    /// <summary>The sprite the latest head-photo call chose.</summary>
    public static Sprite? tempsprite { get => P.Latest; set => P.Latest = value; }

    /// <summary>The photo cache folder: the persistent data folder + "/Photos".</summary>
    public static string directoryPath => Path.Combine(Application.PersistentDataPath, "Photos");

    /// <summary>The persistent data folder.</summary>
    public static string path => Application.PersistentDataPath;

    /// <summary>
    /// Puts a player's head photo into <paramref name="target"/>: the cached "{id}.jpg" when its MD5 still matches
    /// the head-photo text, else a download (awaited, the frame goes on), else the default portrait of the gender.
    /// A later call for the same image wins over one still downloading.
    /// </summary>
    public static async Task GetHeadPhoto(string? headPhotoStr, long playerId, Image target, PlayerSex sex = PlayerSex.None)
    {
        var token = Claim(target);
        var sprite = await ChooseHeadPhoto(headPhotoStr, playerId, sex);
        if (sprite is not null && target && IsLatest(target, token)) Show(target, sprite);
    }

    /// <summary>The same, handing (target, sprite) to <paramref name="callBack"/> instead of setting the image; not awaited.</summary>
    public static void GetHeadPhoto(string? headPhotoStr, long playerId, Image target, PlayerSex sex, Action<Image, Sprite?> callBack) =>
        _ = Run(async () =>
        {
            var sprite = await ChooseHeadPhoto(headPhotoStr, playerId, sex);
            if (target) Watch(target);
            callBack(target, sprite);
        });

    private static async Task Run(Func<Task> work)
    {
        try { await work(); }
        catch (Exception e) { Log.Error($"PublicTools: head photo failed: {e.Message}"); }
    }

    private static async Task<Sprite?> ChooseHeadPhoto(string? headPhotoStr, long playerId, PlayerSex sex)
    {
        if (string.IsNullOrEmpty(headPhotoStr)) return await DefaultPortrait(sex);
        string name = playerId + ".jpg";
        string file = Path.Combine(directoryPath, name);
        if (FileExists(name, SplitHeadPhoto(headPhotoStr)))
        {
            if (HeadPhotosDic.TryGetValue(playerId, out var known)) return tempsprite = known;
            var decoded = SpriteOf(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllBytes(file));
            if (decoded is null) return null;
            HeadPhotosDic.TryAdd(playerId, decoded);
            return tempsprite = decoded;
        }
        File.WriteAllBytes(file, []);
        bool loaded = UiLinks.DownloadPhoto is { } download
            && await download(UiLinks.PhotoBucket(), playerId + "_Avater", file);
        var photo = loaded && File.Exists(file) ? SpriteOf(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllBytes(file)) : null;
        if (photo is not null)
        {
            HeadPhotosDic[playerId] = photo;
            return tempsprite = photo;
        }
        if (File.Exists(file)) File.Delete(file);
        var portrait = await DefaultPortrait(sex);
        if (portrait is not null) HeadPhotosDic[playerId] = portrait;
        return portrait;
    }

    private static async Task<Sprite?> DefaultPortrait(PlayerSex sex)
    {
        if (sex == PlayerSex.None) sex = UiLinks.PlayerGender();
        bool girl = sex == PlayerSex.Girl;
        var portrait = girl ? portrait_girl : portrait_boy;
        if (portrait is null && AssetLoadManager.Instance is { } assets)
        {
            var texture = await assets.LoadAssetAsync<Texture2D>(girl ? "image/portrait-girl" : "image/portrait-boy");
            portrait = texture is null ? null : WholeSprite(texture);
            if (girl) portrait_girl = portrait;
            else portrait_boy = portrait;
        }
        return tempsprite = portrait;
    }

    // Photos are sprites over the whole picture with the pivot at the lower left.
    private static Sprite WholeSprite(Texture2D texture) =>
        new(texture.Name, texture, new RectangleF(0, 0, texture.Width, texture.Height), Vector2.Zero);

    // Photos are JPEG (PNG is read too); a file that is neither shows nothing. The texture keeps the file's bytes, so
    // a released photo that an image of a closed screen still holds is decoded again if that screen shows it again.
    private static Sprite? SpriteOf(string name, byte[] bytes) =>
        Texture2D.DecodeKeepingFile(name, bytes) is { } texture ? WholeSprite(texture) : null;

    // ---- releasing the photos of closed screens ----

    private static void Show(Image target, Sprite sprite)
    {
        target.Sprite = sprite;
        Watch(target);
    }

    // The image is one that shows head photos: when it is switched off (its screen closed or destroyed) the photos are
    // looked at. An image handed its photo while already off asks for a look at once.
    private static void Watch(Image target)
    {
        P.PhotoImages.Add(target);
        target.Node.GetOrAddComponent<HeadPhotoWatch>();
        if (!target.Node.ActiveInHierarchy) LookAtHeadPhotosSoon();
    }

    /// <summary>
    /// Asks for the photos to be looked at in the next frame, once however often it is asked: a screen that closes
    /// as the next one opens hands the photos they share to it before the look.
    /// </summary>
    internal static void LookAtHeadPhotosSoon()
    {
        if (s_pictures.Value is not { } pictures || pictures.PhotoLookPending) return;
        pictures.PhotoLookPending = true;
        _ = Run(async () =>
        {
            await Runtime.Current.NextFrame();
            if (ReferenceEquals(s_pictures.Value, pictures)) ReleaseUnshownHeadPhotos();
        });
    }

    /// <summary>
    /// Lets go of every head photo that no active image shows: it leaves <see cref="HeadPhotosDic"/> and its texture
    /// gives back its device copy and pixels. The default portraits are bundle pictures and only leave the table.
    /// </summary>
    internal static void ReleaseUnshownHeadPhotos()
    {
        var pictures = P;
        pictures.PhotoLookPending = false;
        pictures.PhotoImages.RemoveWhere(static i => !i);
        List<long>? gone = null;
        foreach (var (id, sprite) in pictures.HeadPhotos)
        {
            bool shown = false;
            foreach (var image in pictures.PhotoImages)
                if (image.Node.ActiveInHierarchy && ReferenceEquals(image.Sprite, sprite)) { shown = true; break; }
            if (!shown) (gone ??= new()).Add(id);
        }
        if (gone is null) return;
        foreach (long id in gone)
        {
            pictures.HeadPhotos.Remove(id, out var sprite);
            if (sprite is not null && !ReferenceEquals(sprite, pictures.PortraitGirl) && !ReferenceEquals(sprite, pictures.PortraitBoy)) sprite.Texture.Release();
        }
    }

    /// <summary>Whether the photo file exists with that MD5 (compared exactly); a file with another MD5 is deleted.</summary>
    public static bool FileExists(string filePath, string MD5)
    {
        Directory.CreateDirectory(directoryPath);
        string file = Path.Combine(directoryPath, filePath);
        if (!File.Exists(file)) return false;
        if (GetMD5HashFromFile(file) == MD5) return true;
        File.Delete(file);
        return false;
    }

    /// <summary>The lowercase hexadecimal MD5 of a file.</summary>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var stream = File.OpenRead(fileName);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    /// <summary>The text before the first "/" (the whole text when there is none).</summary>
    public static string SplitHeadPhoto(string HeadPhoto)
    {
        int slash = HeadPhoto.IndexOf('/');
        return slash < 0 ? HeadPhoto : HeadPhoto[..slash];
    }

    /// <summary>A path in a per-platform documents folder + <paramref name="dic"/>, the folder made when missing.</summary>
    public static string PathForFile(string filename, string dic)
    {
        string persistent = Application.PersistentDataPath;
        string basePath = Application.Platform switch
        {
            Platform.IPhone => Path.Combine(DocumentsBeside(persistent), "Documents"),
            Platform.Android => persistent,
            _ => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        };
        string folder = Path.Combine(basePath, dic);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, filename);
    }

    private static string DocumentsBeside(string persistent)
    {
        string cut = persistent.Length > 5 ? persistent[..^5] : "";
        int slash = cut.LastIndexOf('/');
        return slash < 0 ? cut : cut[..slash];
    }
}
