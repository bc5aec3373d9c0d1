namespace Encore;

/// <summary>Names of the interface sounds; they are played by the path "sound/" + name.</summary>
public static class UISoundName
{
    public const string Sound_button_close = "sound_button_close";
    public const string Sound_button_common = "sound_button_common";
    public const string Sound_button_home = "sound_button_home";
    public const string Sound_button_return = "sound_button_return";
    public const string Sound_ef_artist_exp = "sound_ef_artist_exp";
    public const string Sound_ef_artist_levelUp = "sound_ef_artist_levelUp";
    public const string Sound_ui_artist_getShow = "sound_ui_artist_getShow";
    public const string Sound_ui_artist_starUp = "sound_ui_artist_starUp";
    public const string Sound_ui_generalReward = "sound_ui_generalReward";

    /// <summary>Plays "sound/" + <paramref name="name"/> through the sound manager.</summary>
    public static void Play(string name) => UiLinks.PlaySFX("sound/" + name);

    /// <summary>True while the network wait overlay is up: the pointer buttons ignore input then.</summary>
    internal static bool WaitOverlayUp => UIManager.Instance?.WaitUIMask is { WaitUIShow: true };
}
