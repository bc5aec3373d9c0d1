using Encore.Engine;
using Encore.Client.assets;
using Encore.Config;
using Encore.Engine.Audio;
using Message;

namespace Encore;

/// <summary>
/// The room's song: the host hears a change at once, the others only keep the clip ready for the dance, and a preview
/// in the music dialog plays for the previewer alone. Loads may overlap: a clip is kept only while its song is still
/// the room's, and of several previews only the latest plays.
/// </summary>
public sealed partial class UIWaitRoomPanel
{
    private int m_PreviewRequest;

    /// <summary>Applies a song change: difficulty and song into the settings, the stars, then the song for the host or the rest.</summary>
    public async Task ChangeMusicAndScene(S2CChangeMusic msg)
    {
        RoomMussicInfo.GameLevel = msg.MusicDifficulty;
        RoomMussicInfo.MusciID = msg.MusicId;
        SetRoomStartLevel(msg.MusicDifficulty);
        if (IsSelfOwner()) await OnwerChangeRoomMusic(RoomMussicInfo.MusciID);
        else await NetChangeRoomMusic(RoomMussicInfo.MusciID);
    }

    private static Itemmusic.Data? MusicRow(int musicId)
    {
        var row = ItemDataManager.InstanceOrNull?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == musicId);
        if (row is null) Log.Error($"UIWaitRoomPanel: there is no music row {musicId}");
        return row;
    }

    private static async Task<AudioClip?> LoadSong(Itemmusic.Data row) =>
        AssetLoadManager.Instance is { } assets && !string.IsNullOrEmpty(row.MP3name)
            ? await assets.LoadAssetAsync<AudioClip>("sound/" + row.MP3name)
            : null;

    /// <summary>Stores a loaded clip only while its song is still the room's, so an older load cannot overwrite a newer song's.</summary>
    private static bool KeepClip(int musicId, AudioClip? clip)
    {
        if (RoomMussicInfo.MusciID != musicId) return false;
        RoomMussicInfo.SetMusicClip(clip);
        return true;
    }

    public async Task OnwerChangeRoomMusic(int musicId)
    {
        if (MusicRow(musicId) is not { } row) return;
        m_WaitRoomUI.Text_RoomMusicName.Content = row.Name ?? "";
        m_PreviewRequest++;
        var clip = await LoadSong(row);
        if (!KeepClip(musicId, clip)) return;
        if (RoomMussicInfo.RoomMusic is not { } music)
        {
            Log.Error("缺少音乐文件");
            return;
        }
        SoundMnager.Instance?.PlayBGM(music, true);
    }

    public async Task NetChangeRoomMusic(int musicId)
    {
        if (MusicRow(musicId) is not { } row) return;
        KeepClip(musicId, await LoadSong(row));
    }

    /// <summary>A preview for this player only; the room's settings stay as they are.</summary>
    public async Task NOOnwerChangeRoomMusic(int musicId)
    {
        if (MusicRow(musicId) is not { } row) return;
        m_WaitRoomUI.Text_RoomMusicName.Content = row.Name ?? "";
        int request = ++m_PreviewRequest;
        var clip = await LoadSong(row);
        if (request != m_PreviewRequest) return;
        if (clip is null)
        {
            Log.Error("缺少音乐文件");
            return;
        }
        SoundMnager.Instance?.PlayBGM(clip, true);
    }
}
