using Encore.Engine.Audio;

namespace Encore.Client.Battle;

/// <summary>The settings of one dance: difficulty (1 easy, 2 normal, 3 hard), mode, stage, song and its loaded music.</summary>
public sealed class RoomSetMusicInfo
{
    public int GameLevel { get; set; }

    public int GameMode { get; set; }

    public int SceneID { get; set; }

    public int MusciID { get; set; }

    public AudioClip? RoomMusic { get; private set; }

    public void SetMusicClip(AudioClip? clip) => RoomMusic = clip;
}
