using Encore.Engine.Nodes;
using Message;
using protocol;

namespace Encore;

/// <summary>The tutorial flags the buttons and screens read from the game object's guide data.</summary>
public readonly record struct GuideFlags(bool IsGuide, bool IsFunctionGuide, bool NoGuide);

/// <summary>
/// What the UI framework reads from subsystems that plug in around it: the game object's node, guide flags and
/// server clock, the player's money and gender, the sound effects, the wait-room flag, the full-package overlay,
/// the share screen and the photo download, one set per engine runtime. Each answers a neutral default until its subsystem sets it;
/// <see cref="Reset"/> puts every default back (a fresh game, or a test).
/// </summary>
public static class UiLinks
{
    private sealed class Links
    {
        public Func<Node?> GameRoot = DefaultGameRoot;
        public Func<GuideFlags> Guide = DefaultGuide;
        public Func<PlayerCurrency?> Currency = DefaultCurrency;
        public Action<string> PlaySFX = DefaultPlaySFX;
        public Func<bool> IsLobbyFunction = static () => UIWaitRoomPanel.IsLobbyFunction;
        public Func<bool> MiniGameShown = static () => false;
        public Func<UIDialog?> ShareInstance = static () => null;
        public Func<PlayerSex> PlayerGender = DefaultGender;
        public Func<string> PhotoBucket = DefaultBucket;
        public Func<string, string, string, Task<bool>>? DownloadPhoto;
        public Func<string, string, byte[], string, Task<string>>? UploadPhoto;
        public Func<(long SeverTime, float Elapsed)> ServerClock = DefaultServerClock;
    }

    private static readonly PerRuntime<Links> s_links = PerRuntime.Of<Links>();

    private static Links L => s_links.Value!;

    /// <summary>The node the UI manager finds its scene objects under: the game object's node.</summary>
    public static Func<Node?> GameRoot { get => L.GameRoot; set => L.GameRoot = value; }

    /// <summary>The game object's tutorial flags.</summary>
    public static Func<GuideFlags> Guide { get => L.Guide; set => L.Guide = value; }

    /// <summary>The local player's money (the login record's currency); null counts as nothing held.</summary>
    public static Func<PlayerCurrency?> Currency { get => L.Currency; set => L.Currency = value; }

    /// <summary>Plays a sound effect by asset path ("sound/sound_button_common") through the sound manager.</summary>
    public static Action<string> PlaySFX { get => L.PlaySFX; set => L.PlaySFX = value; }

    /// <summary>The wait room's flag that lets the current main panel be shown again (false until the wait room exists).</summary>
    public static Func<bool> IsLobbyFunction { get => L.IsLobbyFunction; set => L.IsLobbyFunction = value; }

    /// <summary>Whether the full-package download overlay exists and is shown (false until it exists).</summary>
    public static Func<bool> MiniGameShown { get => L.MiniGameShown; set => L.MiniGameShown = value; }

    /// <summary>The share screen's own instance, which the UI manager hands out for <see cref="E_UItype.Share"/>.</summary>
    public static Func<UIDialog?> ShareInstance { get => L.ShareInstance; set => L.ShareInstance = value; }

    /// <summary>The local player's gender, for the default portrait.</summary>
    public static Func<PlayerSex> PlayerGender { get => L.PlayerGender; set => L.PlayerGender = value; }

    /// <summary>The object-storage bucket of head photos (the login store's).</summary>
    public static Func<string> PhotoBucket { get => L.PhotoBucket; set => L.PhotoBucket = value; }

    /// <summary>Downloads a storage object (bucket, key) into a file; true when the file was written. None until the
    /// object-storage client exists: photos then fall back to the default portrait.</summary>
    public static Func<string, string, string, Task<bool>>? DownloadPhoto { get => L.DownloadPhoto; set => L.DownloadPhoto = value; }

    /// <summary>Puts a photo into the store as (bucket, key); the store's answer, "OK" when it was stored. None until
    /// the object-storage client exists: the head-photo dialog then cannot change the photo.</summary>
    public static Func<string, string, byte[], string, Task<string>>? UploadPhoto { get => L.UploadPhoto; set => L.UploadPhoto = value; }

    /// <summary>The server time received at login (seconds since 1970) and the unscaled seconds counted since.</summary>
    public static Func<(long SeverTime, float Elapsed)> ServerClock { get => L.ServerClock; set => L.ServerClock = value; }

    public static void Reset() => s_links.Value = null;

    private static Game? LiveGame => Game.Instance is { } g && g ? g : null;

    private static GuideFlags DefaultGuide() =>
        LiveGame?.GameGuideData is { } d ? new GuideFlags(d.IsGuide, d.IsFunctionGuide, d.NoGuide) : default;

    private static PlayerCurrency? DefaultCurrency() => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency;

    private static void DefaultPlaySFX(string path)
    {
        if (SoundMnager.Instance is { } sound) _ = sound.PlaySFX(path);
    }

    private static PlayerSex DefaultGender() => Player.Instance.Gender;

    private static string DefaultBucket() => ProtoclLogin.ClientCallBack.SendCallback.bucket;

    private static (long, float) DefaultServerClock() => LiveGame is { } g ? (g.SeverTime, g.ElapsedSinceServerTime) : (0, 0f);

    private static Node? DefaultGameRoot() => LiveGame?.Node ?? Engine.Runtime.CurrentOrNull?.Scenes.Find("Game");
}
