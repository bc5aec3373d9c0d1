using Encore.Engine;
using Encore.Client.assets;
using Encore.Client.assets.delivery;
using Encore.Config;
using Encore.Engine.Audio;
using Message;
using protocol;
using Requests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;

namespace Encore;

/// <summary>
/// The room's song: the host hears a change at once, the others only keep the clip ready for the dance, and a preview
/// in the music dialog plays for the previewer alone. Loads may overlap: a clip is kept only while its song is still
/// the room's, and of several previews only the latest plays.
/// </summary>
public sealed partial class UIWaitRoomPanel
{
    public const string DownloadingText = "歌曲下载中";
    public const string DownloadFailedText = "歌曲下载失败，无法开始";

    private int m_PreviewRequest;
    private Engine.Ui.Text? m_Text_MusicDownload;
    private bool m_Starting;

    /// <summary>
    /// True when the song's music is here to play: a song the first-run set left out is fetched now, its progress in
    /// the header beside the song's name; false when it is not here and cannot be fetched.
    /// </summary>
    public async Task<bool> SongHere(int musicId)
    {
        if (MusicRow(musicId) is not { MP3name.Length: > 0 } row) return false;
        string path = AssetPath.Sound + row.MP3name;
        if (BundleFetch.IsLocal(path)) return true;
        ShowDownload(0f);
        try { return await BundleFetch.EnsureLocal(path, ShowDownload); }
        finally { m_Text_MusicDownload?.Node.SetActive(false); }
    }

    private void ShowDownload(float share)
    {
        if (m_Text_MusicDownload is not { } text) return;
        text.Node.SetActive(true);
        text.Content = L(DownloadingText) + " " + ((int)(share * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The host's start: sent once the room's song is here to play, never for a song that cannot be fetched.</summary>
    private async Task StartWhenSongIsHere()
    {
        if (m_Starting) return;
        m_Starting = true;
        try
        {
            if (!await SongHere(RoomMussicInfo.MusciID))
            {
                TipsPanel.Instance?.ShowTip(L(DownloadFailedText));
                return;
            }
            if (IsSelfOwner() && m_RoomState == EWaitRoomJoinPlayerStatus.eCanStart) Requests.C2S_StartDance();
        }
        finally { m_Starting = false; }
    }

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

    private async Task<AudioClip?> LoadSong(Itemmusic.Data row) =>
        AssetLoadManager.Instance is { } assets && !string.IsNullOrEmpty(row.MP3name) && await SongHere(row.ID)
            ? await assets.LoadAssetAsync<AudioClip>(AssetPath.Sound + row.MP3name)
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
