/*
 * Feeds small JSON sheets to the config tables and checks which rows load, which are reported and
 * how a sheet is found. A test turns its text into a dictionary through Asset, hands that to
 * LoadAll on a fresh table, then reads DataList, DataDic and RowErrors. The last two tests work by
 * reflection instead, comparing the static SHEET_NAME and ASSET_NAME fields of the table classes.
 */
using System.Collections;
using Encore.Config;

namespace Encore.Client.Tests.Config;

public sealed class TableLoadTests
{
    private static IDictionary Asset(string json) => Utils.ToJsonTable(json)!;

    [Theory]
    [InlineData("{\"other\":[[\"id\"],[1]]}")]
    [InlineData("{\"artist\":[[\"id\"]]}")]
    [InlineData("{\"artist\":\"text\"}")]
    public void SheetWithoutDataRowsLoadsNothing(string json)
    {
        // The three texts cover a missing sheet, a sheet with only its header row and a sheet that
        // is not a list.
        var table = new Itemartist();
        Assert.False(table.LoadAll(Asset(json)));
        Assert.False(table.IsDone);
        Assert.Empty(table.DataList);
    }

    [Fact]
    public void SheetKeyIsMatchedWithoutCase()
    {
        var table = new Itemartist();
        Assert.True(table.LoadAll(Asset("{\"Artist\":[[\"id\"],[3],[1]]}")));
        Assert.True(table.IsDone);
        Assert.Equal([3, 1], table.DataList.Select(d => d.id));
    }

    [Fact]
    public void BadRowsAreSkippedAndTheRestLoads()
    {
        var table = new Itemtags();
        // Rows are numbered with the header as 0, so the errors are "oops" (2), the object (3) and
        // the row whose list is nested one level too deep (4). The lone colon is row 5: it is no
        // error but gives a blank entry with id 0.
        bool loaded = table.LoadAll(Asset("{\"tags\":[[\"id\"],[1,\"a\",2,[\"10\"]],\"oops\",{\"id\":1},[4,\"b\",5,[[\"x\"]]],:,[6]]}"));
        Assert.True(loaded);
        Assert.Equal([1, 0, 6], table.DataList.Select(d => d.id));
        Assert.Equal([2, 3, 4], table.RowErrors.Select(e => e.Row));
        var blank = table.DataList[1];
        Assert.Null(blank.remarks);
        Assert.Null(blank.tagsId);
    }

    [Fact]
    public void RepeatedIdKeepsTheFirstRow()
    {
        var table = new ItemartistLevel();
        table.LoadAll(Asset("{\"artistLevel\":[[\"id\",\"exp\"],[1,10],[2,20],[1,99]]}"));
        Assert.Equal([1, 2], table.DataList.Select(d => d.id));
        Assert.Equal(10, table.DataDic[1].exp);
        // The second id 1 is row 3, counting the header as 0; its exp of 99 is dropped and
        // reported.
        Assert.Equal(3, Assert.Single(table.RowErrors).Row);
    }

    [Fact]
    public void LanguageIndexKeepsTheFirstRowOfEachText()
    {
        var table = new Itemlanguage();
        // This table is keyed by text. Row 2 repeats a text and row 3 has none, so both stay in
        // DataList without a key of their own, and neither counts as an error.
        table.LoadAll(Asset("{\"language\":[[\"id\",\"text\"],[1,\"确定\"],[2,\"确定\",\"\",\"OK\"],[3],[4,\"取消\"]]}"));
        Assert.Equal(4, table.DataList.Count);
        Assert.Empty(table.RowErrors);
        Assert.Equal(1, table.DataDic["确定"].id);
        Assert.Equal(["确定", "取消"], table.DataDic.Keys);
        Assert.Null(table.DataList[0].English);
    }

    [Fact]
    public void LoudspeakerSkinWithoutRowIsNoSkin()
    {
        using var rt = new Encore.Testing.TestRuntime();
        rt.Runtime.MakeCurrent();
        var table = new ItemloudSpeaker();
        // The header names only id, yet the colour is read from the sixth value: columns go by
        // position.
        table.LoadAll(Asset("{\"loudSpeaker\":[[\"id\"],[5,1,2,0,0,\"#ff0000\"]]}"));
        Assert.Null(table.GetSkin(0));
        Assert.Equal("#ff0000", table.GetSkin(5)?.color);
        // Must come before the lookup of skin 6, which does warn; id 0 means no skin and stays
        // silent.
        Assert.Empty(rt.Warnings);
        Assert.Null(table.GetSkin(6));
        Assert.Contains(rt.Warnings, w => w.Contains("skin 6"));
    }

    public static TheoryData<Type, string, string> KeysThatDifferFromAssets => new()
    {
        { typeof(ItemactiveNoviceTask), "activeNoviceTask", "activityNoviceTask" },
        { typeof(ItemColthEffect), "ColthEffect", "clothEffect" },
        { typeof(Itemdance), "dance", "danceStartAndWinAction" },
        { typeof(Itemshowtime), "showtime", "showtimeAction" },
        { typeof(Itemworld), "world", "worldAction" },
        { typeof(Itemzh_cn), "zh_cn", "language" },
    };

    [Theory]
    [MemberData(nameof(KeysThatDifferFromAssets))]
    public void SheetKeyAndAssetNameDiffer(Type type, string sheet, string asset)
    {
        var table = (ItemBase)Activator.CreateInstance(type)!;
        Assert.Equal(asset, type.GetField("ASSET_NAME")!.GetValue(null));
        // The asset's name is tried as a sheet key first, to prove that it is not accepted as a
        // fallback.
        Assert.False(table.LoadAll(Asset($"{{\"{asset}\":[[\"h\"],[1]]}}")));
        Assert.True(table.LoadAll(Asset($"{{\"{sheet}\":[[\"h\"],[1]]}}")));
    }

    [Fact]
    public void EveryTableClassFollowsItsSheet()
    {
        var classes = typeof(ItemBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(ItemBase))).ToList();
        // A new table class changes this count; one whose sheet and asset names differ also
        // changes the 6 below and belongs in KeysThatDifferFromAssets.
        Assert.Equal(85, classes.Count);
        int differing = classes.Count(t => (string)t.GetField("ASSET_NAME")!.GetValue(null)! != (string)t.GetField("SHEET_NAME")!.GetValue(null)!);
        Assert.Equal(6, differing);
        Assert.All(classes, t => Assert.Equal("Item" + t.GetField("SHEET_NAME")!.GetValue(null), t.Name));
    }
}
