using Encore.Config;
using protocol;

namespace Encore.Client.Battle;

/// <summary>
/// Turns the server's announcement of a room dance (60) into a prepared bubble battle: the announced song,
/// difficulty, mode and stage, a doll for each dancer; then the loading screen opens. The wait room and the room
/// list call it when the announcement arrives.
/// </summary>
public static class RoomDanceStart
{
    /// <summary>The dancers of the last announcement as the battle manager builds them.</summary>
    public static IReadOnlyList<DanceMember> DanceMembers()
    {
        var kept = ProtocolPaopaoBatttle.SendCallback.DanceMemberAvatar;
        var members = new List<DanceMember>(kept.Avatars.Count);
        for (int i = 0; i < kept.Avatars.Count && i < kept.Pos.Count; i++)
        {
            var a = kept.Avatars[i];
            members.Add(new DanceMember(a.PlayerId, a.PlayerName, (Message.PlayerSex)a.Sex, a.ClothIds.ToList(), kept.Pos[i]));
        }
        return members;
    }

    private sealed class Started { public int Announcement; }

    private static readonly PerRuntime<Started> s_started = PerRuntime.Of<Started>();

    /// <summary>
    /// Prepares the announced dance and opens the loading screen; false, logged, when it cannot be prepared. Each
    /// announcement starts once, whoever asks first (the wait room or the room list).
    /// </summary>
    public static async Task<bool> Begin()
    {
        var kept = ProtocolPaopaoBatttle.SendCallback.DanceMemberAvatar;
        var started = s_started.Value!;
        if (started.Announcement == ProtocolPaopaoBatttle.SendCallback.Announcements) return false;
        started.Announcement = ProtocolPaopaoBatttle.SendCallback.Announcements;
        if (BattleManager.Instance is not { } manager) return false;
        var music = BattleManager.Links.MusicRow(kept.MusicId);
        var scene = ItemDataManager.InstanceOrNull?.ItemsceneData.DataList.FirstOrDefault(r => r.ID == kept.SceneId)
            ?? ItemDataManager.InstanceOrNull?.ItemsceneData.DataList.FirstOrDefault();
        if (music is null || scene is null)
        {
            Engine.Log.Error($"the room dance of song {kept.MusicId} on stage {kept.SceneId} has no table rows");
            return false;
        }
        var battle = new BattlePaopao
        {
            SceneName = scene.SceneName,
            OsuFileName = music.MP3name,
            Beat = music.BPM > 0 ? 1f / music.BPM : 0f,
        };
        battle.RoomMusicInfo.MusciID = kept.MusicId;
        battle.RoomMusicInfo.GameLevel = (byte)kept.MusicDifficulty;
        battle.RoomMusicInfo.GameMode = (byte)kept.GameMode;
        battle.RoomMusicInfo.SceneID = kept.SceneId;
        if (!string.IsNullOrEmpty(music.MP3name)) await Client.assets.delivery.BundleFetch.EnsureLocal(Client.assets.delivery.AssetPath.Sound + music.MP3name);
        if (!await manager.CheckWaitRoomBattleRes(battle) || !await manager.CreateLobbyBattle(battle))
        {
            Engine.Log.Error("the room dance could not be prepared");
            return false;
        }
        UIManager.Instance?.ShowUIPanel(E_UItype.LobbyLoadBattle, true);
        return true;
    }
}
