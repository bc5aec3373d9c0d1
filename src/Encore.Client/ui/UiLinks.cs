using Encore.Engine.Nodes;
using Message;

namespace Encore;

/// <summary>The tutorial flags the buttons and screens read from the game object's guide data.</summary>
public readonly record struct GuideFlags(bool IsGuide, bool IsFunctionGuide, bool NoGuide);

/// <summary>
/// What the UI framework reads from subsystems that plug in around it: the game object's node, guide flags and
/// server clock, the player's money and gender, the sound effects, the wait-room flag, the full-package overlay,
/// the share screen and the photo download. Each answers a neutral default until its subsystem sets it;
/// <see cref="Reset"/> puts every default back (a fresh game, or a test).
/// </summary>
public static class UiLinks
{
    /// <summary>The node the UI manager finds its scene objects under; by default the root "Game" of the loaded scenes.</summary>
    public static Func<Node?> GameRoot { get; set; } = DefaultGameRoot;

    public static Func<GuideFlags> Guide { get; set; } = static () => default;

    /// <summary>The local player's money (the login record's currency); null counts as nothing held.</summary>
    public static Func<PlayerCurrency?> Currency { get; set; } = static () => null;

    /// <summary>Plays a sound effect by asset path ("sound/sound_button_common").</summary>
    public static Action<string> PlaySFX { get; set; } = static _ => { };

    /// <summary>The wait room's flag that lets the current main panel be shown again.</summary>
    public static Func<bool> IsLobbyFunction { get; set; } = static () => false;

    /// <summary>Whether the full-package download overlay exists and is shown.</summary>
    public static Func<bool> MiniGameShown { get; set; } = static () => false;

    /// <summary>The share screen's own instance, which the UI manager hands out for <see cref="E_UItype.Share"/>.</summary>
    public static Func<UIDialog?> ShareInstance { get; set; } = static () => null;

    /// <summary>The local player's gender, for the default portrait.</summary>
    public static Func<PlayerSex> PlayerGender { get; set; } = static () => PlayerSex.None;

    /// <summary>The object-storage bucket of head photos.</summary>
    public static Func<string> PhotoBucket { get; set; } = static () => "";

    /// <summary>Downloads a storage object (bucket, key) into a file; true when the file was written.</summary>
    public static Func<string, string, string, Task<bool>>? DownloadPhoto { get; set; }

    /// <summary>The server time received at login (seconds since 1970) and the unscaled seconds counted since.</summary>
    public static Func<(long SeverTime, float Elapsed)> ServerClock { get; set; } = static () => (0, 0f);

    public static void Reset()
    {
        GameRoot = DefaultGameRoot;
        Guide = static () => default;
        Currency = static () => null;
        PlaySFX = static _ => { };
        IsLobbyFunction = static () => false;
        MiniGameShown = static () => false;
        ShareInstance = static () => null;
        PlayerGender = static () => PlayerSex.None;
        PhotoBucket = static () => "";
        DownloadPhoto = null;
        ServerClock = static () => (0, 0f);
    }

    private static Node? DefaultGameRoot() => Engine.Runtime.CurrentOrNull?.Scenes.Find("Game");
}
