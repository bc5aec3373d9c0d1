/*
 * Exercises the ranking screens' static state and the pure rules beside it, with no network in
 * between. Each test calls the `Ranking` handlers or the list and stage helpers directly with
 * hand-built messages and numbers, then reads the static dictionaries or the returned value. The
 * constructor makes a fresh runtime current before it subscribes to the battle event, so `_events`
 * records which handler calls notified the screens, in call order. The merge, paging, order and
 * turn checks pass all their inputs as arguments.
 */
using System.Numerics;
using Encore.Testing;
using Message;
using protocol;
using Kind = protocol.RankingStruct.RankingType;
using Ranking = protocol.ProtoclRanking.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The ranking hall's state and the rules of its list and stage: the pages merge, the paging, the kinds' order and the circle.</summary>
public sealed class RankingStateTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly List<MessageID> _events = new();

    public RankingStateTests()
    {
        _rt.Runtime.MakeCurrent();
        Ranking.OnBattleEvent += (id, _) => _events.Add(id);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Ids run upward from `from`, so a row's id tells where it came from: `Rows(1, 20)` holds ids
    /// 1 to 20 and `Rows(1000, 10)` holds 1000 to 1009.
    /// </summary>
    private static List<RankInfo> Rows(int from, int count) => Enumerable.Range(from, count).Select(i => new RankInfo { PlayerId = i }).ToList();

    [Theory]
    [InlineData(0, 3, 0, 10)]    // a kind seen first keeps the page's rows as they come
    [InlineData(20, 2, 10, 20)]  // a stored page is replaced in place
    [InlineData(10, 3, 10, 20)]  // a page beyond the stored rows is appended behind them
    [InlineData(25, 3, 20, 30)]  // five replaced and five appended
    public void APageGoesToItsPlaceInTheKindsRows(int stored, int page, int firstAt, int length)
    {
        var rows = new Dictionary<Kind, List<RankInfo>>();
        if (stored > 0) rows[Kind.eCharm] = Rows(1, stored);
        // Pages hold ten rows and count from 1, so page 3 starts at index 20. With 25 stored, ids
        // 21 to 25 are overwritten and five rows are added, giving 30. With nothing stored, page 3
        // lands at index 0.
        Ranking.Merge(rows, Kind.eCharm, page, Rows(1000, 10));
        var list = rows[Kind.eCharm];
        Assert.Equal((firstAt, length), (list.FindIndex(static r => r.PlayerId == 1000), list.Count));
        Assert.Equal(Enumerable.Range(1, firstAt).Select(static i => (long)i), list.Take(firstAt).Select(static r => r.PlayerId));
    }

    [Fact]
    public void TheRowsAnswerStoresCountsOwnRankAndArtistsAndTheLeadersKeepKindsALaterAnswerLeavesOut()
    {
        Ranking.S2C_GetRankInfo(0, new S2CGetRankInfo { RankTimeType = 1, RankType = 2, Page = 1, TotalCount = 12, SelfRank = -1, Ranks = { new RankInfo { PlayerId = 5, RankParam = "1,2" } } });
        Ranking.S2C_GetRankInfo(0, new S2CGetRankInfo { RankTimeType = 1, RankType = 2, Page = 2, TotalCount = 12, SelfRank = -1, Ranks = { new RankInfo { PlayerId = 6, RankParam = "3" } } });
        // The third answer has time type 3 and no rows. No list may appear for its kind, though it
        // still raises the event counted at the end.
        Ranking.S2C_GetRankInfo(0, new S2CGetRankInfo { RankTimeType = 3, RankType = 5, Page = 1 });
        Assert.Equal((12, -1), (Ranking.m_AllTypeDataCountDic[Kind.eArtist], Ranking.m_AllTypeSelfRankDic[Kind.eArtist]));
        // Artist data gathers across pages: player 5 comes from page 1 and player 6 from page 2,
        // each with the raw `RankParam` string.
        Assert.Equal(new Dictionary<long, string> { [5] = "1,2", [6] = "3" }, Ranking.m_AllArtistDataDic);
        Assert.False(Ranking.m_AllTypePlayerAvatarInfoDic.ContainsKey(Kind.ePopularity));

        var eight = new S2CGetRankTopInfo { RankTimeType = 1 };
        for (int k = 1; k <= 8; k++) { eight.RankTypes.Add(k); eight.Tops.Add(new PlayerAvatar { PlayerId = k }); }
        Ranking.S2C_GetRankTopInfo(0, eight);
        var seven = new S2CGetRankTopInfo { RankTimeType = 1 };
        // The second answer leaves out kind 8 and uses ids from 101. `eCP` must therefore still
        // hold player 8, while `eConsumer` changes from player 1 to 101.
        for (int k = 1; k <= 7; k++) { seven.RankTypes.Add(k); seven.Tops.Add(new PlayerAvatar { PlayerId = 100 + k }); }
        Ranking.S2C_GetRankTopInfo(0, seven);
        Ranking.S2C_GetRankTopInfo(0, new S2CGetRankTopInfo { RankTimeType = 3, RankTypes = { 1 }, Tops = { new PlayerAvatar() } });
        Assert.Equal((8L, 101L), (Ranking.m_AllPlayerAvatarInfoDic[Kind.eCP].PlayerId, Ranking.m_AllPlayerAvatarInfoDic[Kind.eConsumer].PlayerId));
        Assert.Empty(Ranking.m_WeekPlayerAvatarInfoDic);
        // The rows answer of another time type still tells the screens; a leaders answer of one does not.
        Assert.Equal([MessageID.S2CGetRankInfo, MessageID.S2CGetRankInfo, MessageID.S2CGetRankInfo, MessageID.S2CGetRankTopInfo, MessageID.S2CGetRankTopInfo], _events);
    }

    /// <summary>
    /// The page asked for is (rank + 1) / 10 + 1, with ranks counted from 0. Rank 29 with 25 stored
    /// asks for page 4, whose first index, 30, is not stored; rank 9 with 20 stored asks for
    /// nothing, as page 2 is there already.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 100, 2)]
    [InlineData(9, 20, 100, null)]
    [InlineData(19, 20, 100, 3)]
    [InlineData(10, 10, 100, null)]
    [InlineData(18, 10, 100, null)]
    [InlineData(29, 25, 100, 4)]
    [InlineData(9, 10, 10, null)]   // the kind has no rows past the first page
    [InlineData(9, 10, 11, 2)]
    [InlineData(19, 20, 20, null)]
    public void OnlyARankEndingInNineAsksForTheNextPageNotStoredAndNotPastTheKindsRows(int rank, int stored, int total, int? page) =>
        Assert.Equal(page, RankingListContent.PageToAsk(rank, stored, total));

    [Fact]
    public void TheStagesPlacesStandOnTheCircleInTheKindsOrder()
    {
        // The expected points lie about 2 units from the origin at height 0. Place 0 is already
        // one step round, and the last place ends just short of a full turn.
        AssertNear(new Vector3(1.259f, 0, 1.554f), RankingModleManager.Place(0, 7));
        AssertNear(new Vector3(1.997f, 0, -0.111f), RankingModleManager.Place(6, 7));
        AssertNear(new Vector3(2.0f, 0, -0.006f), RankingModleManager.Place(3, 4));
        Assert.Equal([Kind.eConsumer, Kind.eArtist, Kind.eCharm, Kind.ePopularity, Kind.eFlowers, Kind.eAchievement, Kind.eSpeakers], RankingModleManager.Order([], 0));
        Assert.Equal([Kind.eConsumer, Kind.ePopularity, Kind.eFlowers, Kind.eSpeakers], RankingModleManager.Order([], 1));
        // Kinds passed in come first, in their given order, and the defaults follow without
        // repeats. `eFlowers` moves to the front, and `eQuenlit`, which is no default, makes the
        // list eight long.
        Assert.Equal([Kind.eFlowers, Kind.eQuenlit, Kind.eConsumer, Kind.eArtist, Kind.eCharm, Kind.ePopularity, Kind.eAchievement, Kind.eSpeakers],
            RankingModleManager.Order([Kind.eFlowers, Kind.eQuenlit], 0));
        Assert.Empty(RankingModleManager.Order([Kind.eFlowers], 2));
        Assert.Equal((7, 4, 0), (RankingModleManager.Places(0), RankingModleManager.Places(1), RankingModleManager.Places(5)));
    }

    [Fact]
    public void ADragRightTurnsTheCircleAsTheIdleTurnDoesAndTheArtistStageTakesTheArtistsTheRowNames()
    {
        Assert.True(RankingModleManager.Turn(dragging: true, axis: 1, speed: 6, rotationSpeed: 20, delta: 0.1f) < 0);
        Assert.True(RankingModleManager.Turn(dragging: true, axis: -1, speed: 6, rotationSpeed: 20, delta: 0.1f) > 0);
        // The idle turn is the rotation speed times the frame time, negated: 20 × 0.1 gives -2.
        Assert.Equal(-2f, RankingModleManager.Turn(dragging: false, axis: 0, speed: 6, rotationSpeed: 20, delta: 0.1f), 3);
        ArtistAvatar[] owned = [new() { ArtistId = 3 }, new() { ArtistId = 1 }, new() { ArtistId = 2 }];
        // The result follows the owned list's order, with one entry for each mention in the
        // string: 3 once, then 1 twice. Artist 2 is owned but not named, so it is left out.
        Assert.Equal([3, 1, 1], RankingListContent.NamedArtists("1,3,1", owned).Select(static a => a.ArtistId));
        Assert.Empty(RankingListContent.NamedArtists(null, owned));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{actual} is not near {expected}");
}
