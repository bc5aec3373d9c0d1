namespace Encore;

/// <summary>
/// The key of a room-dance best score in <c>LeisureHallMusicRecord.MusicId</c>: one number for a song at a
/// difficulty. The song id times ten plus the difficulty (1 to 3), so no two pairs share a key (a plain product
/// would give song 2 at normal and song 4 at easy the same record).
/// </summary>
public static class HallMusicRecordKey
{
    public static int Of(int musicId, int level) => checked(musicId * 10 + level);
}
