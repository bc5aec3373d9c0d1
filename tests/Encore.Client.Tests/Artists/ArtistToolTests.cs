/*
 * Checks ArtistTool and ArtistValueFormula against the small world of ArtistTables, with expected
 * numbers worked out from its rows. A test usually puts records into the player state with Own,
 * then asks the tool, which builds its artist list from tables and player state on demand and
 * keeps it. What a test changes before that first read is therefore part of the built values,
 * while later changes need one of the tool's update calls or a dropped list. Missing rows are
 * covered too: they yield zero, null or an empty collection, depending on the method.
 */
using Encore.Client.Tests.assets;
using Message;

namespace Encore.Client.Tests.Artists;

public sealed class ArtistToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, inline data rows included, so
    /// each case starts with fresh tables and a reset tool.
    /// </summary>
    private readonly ArtistTables _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheFormulaWorksInSinglePrecisionAndStoresTheValueCutTowardZero()
    {
        // base 100, level growth 50, star growth 200, a flat 10 and a per-mille 100 from skin 3
        Assert.Equal(148.5f, ArtistTool.GetArtistValue(ArtistType.eDance, 1, 1, 1, 3, 0, 0f));
        // The growths are summed first: 100 × (1 + 250 / 1000) = 125. The flat 10 is added before
        // the percentage, so (125 + 10) × 1.1 = 148.5; adding it afterwards would give 147.5. The
        // comparison has no tolerance, so a change of precision or order can show here.
        Assert.Equal(148.5f, ArtistValueFormula.Combine(100, 50, 200, 10, 0.1f, 0, 0f));
        // the skin's entries name "dance": music gets no skin term
        Assert.Equal(100f, ArtistTool.GetArtistValue(ArtistType.eMusic, 1, 1, 1, 3, 0, 0f));
        Assert.Equal(0f, ArtistTool.GetArtistValue(ArtistType.eDance, 1, 9, 1, 0, 0, 0f));   // no level row
        Assert.Equal(0f, ArtistTool.GetArtistValue(ArtistType.eDance, 1, 1, 7, 0, 0, 0f));   // no star row
        Assert.Equal(0f, ArtistTool.GetArtistValue(ArtistType.eDance, 9, 1, 1, 0, 0, 0f));   // no artist row
        // two rows for artist 2's star 1: the later one (900) is used
        Assert.Equal(1.95f * 40, ArtistTool.GetArtistValue(ArtistType.eDance, 2, 1, 1, 0, 0, 0f), 3);

        // The skin is added before GetArtistInfo first builds the list, so its terms are in the
        // stored value: 148.5 is kept as 148.
        _w.Own(1, 1, 1).ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 3, IsActived = 1, SkinLevel = 1 });
        Assert.Equal(148, ArtistTool.GetArtistInfo(1)!.DanceExp);
    }

    [Fact]
    public void AnArtistNotOwnedHasDefaultsAndItsValuesWithoutSkills()
    {
        var info = ArtistTool.GetArtistInfo(1)!;
        Assert.False(info.IsActivated);
        Assert.Equal((1, 1, 0, 0), (info.BaseInfo.ArtistLevel, info.BaseInfo.StarLevel, info.BaseInfo.ArtistExp, info.SkinID));
        Assert.Empty(info.BaseInfo.ArtistSkinfos);
        // Skill 1001 is open because star 1 lists it. The other two wait with -1, although the
        // artist's own row names all three.
        Assert.Equal([(1001, 1), (1002, -1), (1003, -1)], info.BaseInfo.SkillInfos.Select(s => (s.SkillId, s.IsLocked)));
        // the first skill is unlocked, yet an unowned artist is never refreshed: 1.25 × 100, 1.25 × 80, 1.25 × 60
        Assert.Equal((125, 100, 75), (info.DanceExp, info.MusicExp, info.ActExp));
        Assert.Equal(("林晓星", 1, 3001, 10, "artist1"), (info.ArtistName, info.ArtistJob, info.PiecesID, info.PiecesCount, info.ModelName));
        // The list has an entry for every artist row, owned or not, and IsActivated tells them
        // apart.
        Assert.Equal(ArtistTool.ArtistList.Count, _w.Tables.ArtistData.DataList.Count);
    }

    /// <summary>
    /// A later skill on the same stat replaces the earlier one, so the order of the record's skills
    /// decides. If both counted, either order would give more than 145. The first case also shows
    /// the cut toward zero: 137.5 becomes 137, where rounding half to even would give 138.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1002, 1001 }, 137)]   // 54 (+20) then 57 (10%): the later one alone, 1.1 × 125
    [InlineData(new[] { 1001, 1002 }, 145)]   // the other order: 125 + 20
    [InlineData(new[] { 1003 }, 125)]         // no value skill
    public void OnlyTheLastValueSkillOnAStatCounts(int[] skills, int dance)
    {
        _w.Own(1, 1, 1, skills.Select(s => (s, 1)).ToArray());
        Assert.Equal(dance, ArtistTool.GetArtistInfo(1)!.DanceExp);
    }

    [Fact]
    public void TheSkinIdOnlyRisesAndTheMultiplierComesFromAttribute60()
    {
        var record = _w.Own(1);
        record.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 3, IsActived = 1, SkinLevel = 1 });
        record.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 7, IsActived = 1, SkinLevel = 1 });
        var info = ArtistTool.GetArtistInfo(1)!;
        Assert.Equal(7, info.SkinID);
        // Neither skin 3 nor skin 7 carries an entry for attribute 60, and the result is then 0
        // and not 1. Total has to accept that 0 as "no multiplier".
        Assert.Equal(0f, ArtistTool.CalculateSkinValue(info));

        var later = new ArtistBaseInfo { ArtistId = 1, ArtistLevel = 1, StarLevel = 2 };
        later.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 5, IsActived = 1, SkinLevel = 1 });
        ArtistTool.UpdateArtistInfo(1, later);
        Assert.Equal(7, info.SkinID);
        // The multiplier is taken from the skins in the new record, not from SkinID: skin 5's
        // "60-200" gives 1 + 200 / 1000 = 1.2, while SkinID still names skin 7, which has no
        // attributes.
        Assert.Equal(1.2f, ArtistTool.CalculateSkinValue(info));
        Assert.Same(later, info.BaseInfo);

        // The three stats sum to 600, times 1.1 is 660. A multiplier of 0 leaves the sum as it is.
        Assert.Equal(660, ArtistValueFormula.Total(100, 200, 300, 1.1f));
        Assert.Equal(600, ArtistValueFormula.Total(100, 200, 300, 0f));
        // Halves go to the even neighbour, so 12.5 falls and 13.5 rises.
        Assert.Equal((12, 14), (ArtistValueFormula.Round(12.5f), ArtistValueFormula.Round(13.5f)));
    }

    /// <summary>
    /// Three stars make one tier: the colour is (star - 1) / 3 in whole numbers and the count is
    /// (star - 1) % 3 + 1. Star 12 gives 11 / 3 = 3 and 11 % 3 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 1)]
    [InlineData(12, 3, 3)]
    [InlineData(16, 5, 1)]
    public void TheStarTypeIsAColourTierAndACount(int star, int colour, int count)
    {
        ArtistTool.GetArtistStarType(star, out int c, out int n);
        Assert.Equal((colour, count), (c, n));
    }

    [Fact]
    public void StarRowsGiveCapsAndTheFirstStarThatUnlocksASkill()
    {
        // GetMaxLevel takes the star first and the artist second, the reverse of
        // GetUnlockSkillStarLev below. Star 9 has no row, so its cap is 0.
        Assert.Equal((2, 3, 0), (ArtistTool.GetMaxLevel(1, 1), ArtistTool.GetMaxLevel(2, 1), ArtistTool.GetMaxLevel(9, 1)));
        // Skill 1002 is listed at stars 2 and 3 and the lower one is returned. Skill 1003 is in no
        // star row, which gives 0.
        Assert.Equal((1, 2, 0), (ArtistTool.GetUnlockSkillStarLev(1, 1001), ArtistTool.GetUnlockSkillStarLev(1, 1002), ArtistTool.GetUnlockSkillStarLev(1, 1003)));
        Assert.Null(ArtistTool.GetArtistStartDataByStarLev(0, 1));
        Assert.Empty(ArtistTool.GetAstistInfoByArtistID(0));
        Assert.Equal((400, 15), (ArtistTool.GetMaxExp(3), ArtistTool.GetNeedPlayerLevel(3)));
        Assert.Equal([3, 5, 7], ArtistTool.GetArtistSkinList(1)!.Select(s => s.SkinID));
    }

    [Fact]
    public void ANewArtistGetsItsSkinsOnlyWhenItHasNoneAndKeepsItsValues()
    {
        ArtistTool.AddNewArtist(1);
        var info = ArtistTool.GetArtistInfo(1)!;
        Assert.True(info.IsActivated);
        // Skin 3 needs star 1 and starts active at level 1. Skins 5 and 7 need higher stars, so
        // they are entered with -1 for both state and level.
        Assert.Equal([(3, 1, 1), (5, -1, -1), (7, -1, -1)], info.BaseInfo.ArtistSkinfos.Select(s => (s.SkinId, s.IsActived, s.SkinLevel)));
        // Adding the artist does not recalculate its stats: with skin 3 counted, dance would be
        // 148.
        Assert.Equal(125, info.DanceExp);

        var kept = _w.Own(2);
        kept.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 99, IsActived = -1, SkinLevel = 1 });
        ArtistTool.AddNewArtist(2);
        Assert.Equal([99], ArtistTool.GetArtistInfo(2)!.BaseInfo.ArtistSkinfos.Select(s => s.SkinId));
        ArtistTool.AddNewArtist(42);   // no such row: nothing
    }

    /// <summary>
    /// The arguments are artist, experience and level. A level of 0 means "unchanged", so level 2
    /// stays while the experience becomes 40; any real level, such as 3, is stored.
    /// </summary>
    [Fact]
    public void ExperienceWithLevelZeroKeepsTheLevel()
    {
        _w.Own(1, level: 2);
        ArtistTool.RefreshArtistExp(1, 40, 0);
        Assert.Equal((2, 40), (ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistLevel, ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistExp));
        ArtistTool.RefreshArtistExp(1, 0, 3);
        Assert.Equal(3, ArtistTool.GetArtistInfo(1)!.BaseInfo.ArtistLevel);
    }

    [Fact]
    public void TheSkillLookUpTakesUnlockedSkillsAndLogsAMissingRow()
    {
        // The three skills take different paths: 1001 is unlocked and has a row, 1002 is locked
        // and skipped silently, 4040 is unlocked but has no row, so it is logged and left out. An
        // unknown artist gives an empty result, not null.
        _w.Own(1, 1, 1, (1001, 1), (1002, -1), (4040, 1));
        Assert.Equal([1001], ArtistTool.GetArtistSkillInfo(1).Keys);
        Assert.Contains("skill 数据缺少, id=4040", _w.T.Errors);
        Assert.Empty(ArtistTool.GetArtistSkillInfo(77));
    }

    [Fact]
    public void TheListIsDroppedWithANewFullPlayerState()
    {
        _w.Own(1);
        Assert.True(ArtistTool.CheckArtistActived(1));
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos = new ArtistInfo();
        Assert.True(ArtistTool.CheckArtistActived(1));   // still the list built for the last player
        // Replacing the player's records does not touch the built list. This callback drops it,
        // and the next check rebuilds it from the empty pool.
        protocol.ProtoclArtist.ClientCallBack.SendCallback.OnFullPlayerState();
        Assert.False(ArtistTool.CheckArtistActived(1));
    }
}
