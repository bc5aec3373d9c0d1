/*
 * Checks which songs the room's song list offers and in what order, and how the local score list
 * is built, updated and rebuilt in the save store. The constructor fills its own set of tables and
 * installs it as the shared ItemDataManager instance, because the score calls take no tables as an
 * argument; Dispose takes it out again.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Encore.Testing;

namespace Encore.Client.Tests.Rooms;

/// <summary>The song settings' list and the local score list over small tables of their own.</summary>
public sealed class WaitRoomMusicTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public WaitRoomMusicTests()
    {
        _rt.Runtime.MakeCurrent();
        // id, stage priority (0: no stage row), hall language (0: no hall row)
        (int Id, int Priority, int Language)[] songs = [(1, 2, 999), (2, 0, 6), (3, 1, 6), (999, 1, 999), (4, 1, 0), (5, 1, 7), (6, 1, 999)];
        foreach (var (id, priority, language) in songs)
        {
            _tables.ItemmusicData.DataList.Add(new Itemmusic.Data { ID = id, Name = "song" + id });
            if (priority > 0) _tables.ItemMusicStageData.DataList.Add(new ItemmusicStage.Data { musicId = id, priority = priority });
            if (language > 0) _tables.ItemhallMusicData.DataList.Add(new ItemhallMusic.Data { musicId = id, difficultyType = 1, Language = language });
        }
        ItemDataManager.UseInstance(_tables);
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _rt.Dispose();
    }

    /// <summary>
    /// Song 999 stays out although it has both rows, and song 4 because it has no hall row. For
    /// language 6 that leaves 2, 3 and 6 at priority 1 in table order, then 1 at priority 2. Hall
    /// language 999 puts songs 1 and 6 in both lists.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 2, 3, 6, 1 })]
    [InlineData(7, new[] { 5, 6, 1 })]
    public void TheListGoesByPriorityKeepsTableOrderWithinOneAndShowsOnlyHallSongsOfTheLanguageOrOfAny(int language, int[] listed)
    {
        Assert.Equal(listed, WaitRoomMusicSet.ListedMusic(_tables, language).Select(r => r.ID));
        // Song 2 has no stage row, yet its own row reads priority 1 after listing, which ties it
        // with 3 and 6.
        Assert.Equal(1, _tables.ItemmusicData.DataList.Single(r => r.ID == 2).priority);
    }

    [Fact]
    public void TheLocalScoresAreOneCompactEntryPerSongInTableOrderAndTheLatestScoreReplacesTheStoredOne()
    {
        SaveStore.SetString(WaitRoomMusicRank.Key, "");

        Assert.All(WaitRoomMusicRank.GetMusicRankData(), d => Assert.Equal(0, d.Score));
        // The read above has already stored the list, so its text can be checked before any
        // update.
        Assert.Equal("""[{"MusicID":1,"Score":0},{"MusicID":2,"Score":0},{"MusicID":3,"Score":0},{"MusicID":999,"Score":0},{"MusicID":4,"Score":0},{"MusicID":5,"Score":0},{"MusicID":6,"Score":0}]""",
            SaveStore.GetString(WaitRoomMusicRank.Key));

        WaitRoomMusicRank.UpdateMusicScore(3, 9000);
        WaitRoomMusicRank.UpdateMusicScore(3, 4000);
        // No song has id 77, so this adds no entry.
        WaitRoomMusicRank.UpdateMusicScore(77, 1);
        Assert.Equal([0, 0, 4000, 0, 0, 0, 0], WaitRoomMusicRank.GetMusicRankData().Select(d => d.Score));

        // With eight songs against seven stored entries the list is built anew, and the 4000 of
        // song 3 is lost.
        _tables.ItemmusicData.DataList.Add(new Itemmusic.Data { ID = 7 });
        Assert.Equal(8, WaitRoomMusicRank.GetMusicRankData().Length);
        Assert.All(WaitRoomMusicRank.GetMusicRankData(), d => Assert.Equal(0, d.Score));
        SaveStore.SetString(WaitRoomMusicRank.Key, "not json");
        Assert.Equal(8, WaitRoomMusicRank.GetMusicRankData().Length);
    }
}
