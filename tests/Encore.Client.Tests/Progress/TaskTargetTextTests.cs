/*
 * Checks how a task kind and its comma-separated values become display arguments and a target
 * number. The constructor installs in-memory tables as the shared ItemDataManager instance, where
 * the static calls on Tasks find artist 1001 by way of name row 9001; Dispose sets that instance
 * back to null, so the rows do not outlive the test.
 */
using Encore.Config;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>The target kinds' description arguments and target numbers.</summary>
public sealed class TaskTargetTextTests : IDisposable
{
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public TaskTargetTextTests()
    {
        _tables.ArtistData.DataList.Add(new Itemartist.Data { id = 1001, nameId = 9001 });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 9001, text = "林晓星" });
        ItemDataManager.UseInstance(_tables);
    }

    public void Dispose() => ItemDataManager.UseInstance(null);

    [Theory]
    [InlineData(2, "1001,5", "林晓星,5", 5)]
    [InlineData(2, "1001,0", "林晓星,0", 1001)]
    [InlineData(2, "1001", "林晓星", 1001)]
    [InlineData(9, "2,3,4", "剧情,3,A", 3)]
    [InlineData(38, "3,2,10", "魅力榜,周榜,10", 10)]
    [InlineData(38, "0,1,5", "0,总榜,5", 5)]
    [InlineData(6, "7,8", "7,8", 1)]
    [InlineData(21, "30", "30", 1)]
    [InlineData(36, "16,2", "发型,2", 2)]
    [InlineData(36, "20,2", "20,2", 2)]
    [InlineData(7, "256,4", "任意,4", 4)]
    [InlineData(20, "3", "3", 3)]
    [InlineData(18, "3,500", "金币,500", 500)]
    public void EachKindNamesItsCodedParametersAndPicksItsTarget(int kind, string values, string texts, int target)
    {
        var row = values.Split(',');
        Assert.Equal(texts.Split(','), Tasks.GetTaskTargetStr(kind, row));
        Assert.Equal(target, Tasks.GetTaskTargetInt(kind, row));
        // Split again for a fresh copy: writing the name 林晓星 over "1001" in the caller's array
        // would fail here.
        Assert.Equal(values.Split(','), row);
    }

    [Fact]
    public void AnAbsentListGivesNoArgumentsAndTargetZero()
    {
        Assert.Empty(Tasks.GetTaskTargetStr(7, null));
        Assert.Equal(0, Tasks.GetTaskTargetInt(20, null));
        // For kind 7 the value 1 reads 大厅, as 256 reads 任意 above; 3 passes through into {1}.
        Assert.Equal("在大厅完成3次演出", Tasks.Fill("在{0}完成{1}次演出", Tasks.GetTaskTargetStr(7, ["1", "3"])));
    }
}
