using Encore.Engine.Audio;

namespace Encore.Client.Battle;

/// <summary>A dance's difficulty; the wire carries the same values as an int.</summary>
public enum ERoomGameLevel : byte
{
    easy = 1,
    Normal = 2,
    Hard = 3,
}

/// <summary>The dance mode; bubble notes are the only one.</summary>
public enum ERoomDanceMode : byte
{
    ePaopao = 1,
}

/// <summary>
/// The settings of one dance: difficulty, mode, stage, song and its loaded music. Difficulty and mode hold the values of
/// <see cref="ERoomGameLevel"/> and <see cref="ERoomDanceMode"/> as ints, as they travel.
/// </summary>
public sealed class RoomSetMusicInfo
{
    public int GameLevel { get; set; } = (int)ERoomGameLevel.easy;

    public int GameMode { get; set; } = (int)ERoomDanceMode.ePaopao;

    public int SceneID { get; set; } = 1;

    public int MusciID { get; set; } = 23;

    public AudioClip? RoomMusic { get; set; }

    /// <summary>The song the music dialog holds while the player browses.</summary>
    public int LocalTempMusicID { get; set; } = 1;

    public void SetMusicClip(AudioClip? clip) => RoomMusic = clip;

    public static string GetDanceModename(ERoomDanceMode mode) => "泡泡模式";

    public static string GetGameLevelName(ERoomGameLevel level) => level switch
    {
        ERoomGameLevel.easy => "简单",
        ERoomGameLevel.Hard => "困难",
        _ => "一般",
    };
}
