using Encore.Engine.Scenes;
using OSU;

namespace Encore.Client.Battle;

/// <summary>The settings of one battle, set by its caller before the battle manager prepares it.</summary>
public class BattleParameter
{
    /// <summary>The stage scene once it is loaded.</summary>
    public Scene? BattleScene { get; set; }

    /// <summary>The stage's bundle name (the scene row's <c>SceneName</c>).</summary>
    public string? SceneName { get; set; }

    public BeatMap? OsuBeatMap { get; set; }

    public RoomSetMusicInfo RoomMusicInfo { get; set; } = new();

    /// <summary>The beatmap's name without its difficulty suffix (the music row's <c>MP3name</c>).</summary>
    public string? OsuFileName { get; set; }

    public GameState BattleState { get; set; } = GameState.Stop;

    /// <summary>1 / BPM, set by the room-dance callers; 0 otherwise.</summary>
    public float Beat { get; set; }
}
