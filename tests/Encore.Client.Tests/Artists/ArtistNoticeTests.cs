/*
 * Checks the static side of the artist panel: the order of its list, the scans that light the two
 * red notices, and the cost checks of the star-up and upgrade dialogs. No screen is built. Each
 * test sets up owned artists, coins and bag stacks through ArtistTables, calls a static method and
 * reads the static fields it leaves behind. Those fields outlive a call, which is why the unlit
 * cases also check that ids and indexes are back at their empty values.
 */
using Encore.Client.Tests.assets;
using Encore.Config;
using Message;

namespace Encore.Client.Tests.Artists;

/// <summary>The panel's display order, the two red-notice scans and the class-wide cost checks they run through.</summary>
public sealed class ArtistNoticeTests : IDisposable
{
    private readonly ArtistTables _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void OwnedArtistsComeFirstThenByIdAndTheListIsANewOne()
    {
        // The ids are added out of order so that the sorting shows. Each row goes into both
        // DataList and DataDic to keep the list and the lookup by id in step.
        foreach (int id in new[] { 12, 3, 7 })
        {
            var row = new Itemartist.Data { id = id, job = 1, attribute = ["1-10", "2-10", "3-10"], decompose = ["3001-1"] };
            _w.Tables.ArtistData.DataList.Add(row);
            _w.Tables.ArtistData.DataDic[id] = row;
        }
        _w.Own(12);
        _w.Own(3);
        UIArtistPanel.UpdateArtistInfoList();
        // Owned 3 and 12 lead, and the rest follow by id. The list is a new one, but its entries
        // are the model's own objects, so a change to an artist shows in both.
        Assert.Equal([3, 12, 1, 2, 7], UIArtistPanel.m_ArtistInfoList!.Select(a => a.BaseInfo.ArtistId));
        Assert.NotSame(ArtistTool.ArtistList, UIArtistPanel.m_ArtistInfoList);
        Assert.Same(ArtistTool.GetArtistInfo(7), UIArtistPanel.m_ArtistInfoList![4]);
    }

    // level, star, coins, stones held, lit
    [Theory]
    [InlineData(2, 1, 1000, 10, true)]    // at the cap, both costs exactly met
    [InlineData(2, 1, 999, 10, false)]
    [InlineData(2, 1, 1000, 9, false)]
    [InlineData(1, 1, 5000, 50, false)]   // below the cap
    [InlineData(3, 3, 5000, 50, false)]   // at the top star
    public void TheStarUpNoticeNeedsTheCapAStarToGoAndBothCosts(int level, int star, int coins, int stones, bool lit)
    {
        _w.Own(2);   // shown first of the two, never qualifies (its star rows cap at 2, it is at level 1)
        _w.Own(1, level, star);
        _w.Coins(coins);
        _w.Bag(3001, stones);
        UIArtistPanel.ShowRedInformation();
        Assert.Equal(lit, UIArtistPanel.IsHomePanelShowArtistRedNotice1);
        // Index 0 is a real place in the list, so "none" has to be -1 there, while for the id it
        // is 0.
        Assert.Equal(lit ? (1, 0) : (0, -1), (UIArtistPanel.InformationNeedShowRedNoticeArtistId, UIArtistPanel.InformationNeedShowRedNoticeArtistIndex));
    }

    // skin 5's record (IsActived, SkinLevel), lit
    [Theory]
    [InlineData(-1, 1, true)]     // available
    [InlineData(1, 1, false)]     // owned
    [InlineData(-1, -1, false)]   // locked
    public void TheStarRoadNoticeNeedsAnAvailableStageThePlayerCanPay(int actived, int level, bool lit)
    {
        // Coins and stones are the same in all three cases, so the record of skin 5 alone decides:
        // IsActived -1 with SkinLevel 1 is a stage open for upgrade, 1 is owned, and -1 in both is
        // locked.
        var record = _w.Own(1, 2, 2);
        record.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 3, IsActived = 1, SkinLevel = 1 });
        record.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = 5, IsActived = actived, SkinLevel = level });
        _w.Coins(300);
        _w.Bag(3001, 5);
        Assert.Equal(lit, UIArtistPanel.ScanRedNotices());
        Assert.Equal(lit, UIArtistPanel.IsHomePanelShowArtistRedNotice2);
        Assert.Equal(lit ? 1 : 0, UIArtistPanel.StarroadNeedShowRedNoticeArtistId);
    }

    [Fact]
    public void CostChecksSplitCoinsFirstForStarsAndItemFirstForSkinsAndLeaveTheNoticeUnlessAsked()
    {
        _w.Coins(1500);
        _w.Bag(3001, 3);
        _w.Bag(3001, 4);   // two stacks count together
        // Against 1500 coins and 3 + 4 = 7 stones the first star costs 1000 and 10: the coins
        // suffice, the stones do not, so the star-up as a whole is refused.
        ArtistUpStarDialog.ShowCost(1, 1, true);
        Assert.Equal(["1000105", "1000"], ArtistUpStarDialog.goldCost);
        Assert.Equal(["3001", "10"], ArtistUpStarDialog.itemCost);
        Assert.Equal((true, false, false), (ArtistUpStarDialog.isGoldEnough, ArtistUpStarDialog.isCanUpStart, ArtistUpStarDialog.isShowRedNotice));
        // The last argument says whether the check may write the notice. With false, a cost that
        // cannot be paid (2000 against 1500) leaves the value set here as it was.
        ArtistUpStarDialog.isShowRedNotice = true;
        ArtistUpStarDialog.ShowCost(2, 1, false);
        Assert.True(ArtistUpStarDialog.isShowRedNotice);
        Assert.False(ArtistUpStarDialog.isGoldEnough);   // 2000 for the second star

        // Skin costs come with the item first, so isCost01 is the item and isCost02 the coins.
        // Both amounts are met exactly, 7 of 7 and 1500 of 1500, and that counts as enough.
        ArtistUpgradeDialog.showCost(["3001-7", "1000105-1500"], true);
        Assert.Equal((true, true, true), (ArtistUpgradeDialog.isCost01, ArtistUpgradeDialog.isCost02, ArtistUpgradeDialog.isShowRedNotice));
        ArtistUpgradeDialog.showCost(["3001-8", "1000105-1500"], false);
        Assert.Equal((false, true), (ArtistUpgradeDialog.isCost01, ArtistUpgradeDialog.isShowRedNotice));
    }
}
