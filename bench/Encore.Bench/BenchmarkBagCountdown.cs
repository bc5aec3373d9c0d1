using BenchmarkDotNet.Attributes;
using Encore.Config;
using Encore.Testing;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore.Bench;

/// <summary>
/// One frame of the bag's countdown with 500 running timed entries, beside the countdown with none (which returns at
/// once). The figures: Allocated 0 B for both, and the time per entry the frame takes.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBagCountdown
{
    private TestRuntime _runtime = null!;

    [Params(0, 500)]
    public int Running { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _runtime = new TestRuntime();
        _runtime.Runtime.MakeCurrent();
        var tables = new ItemDataManager(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
        tables.ItemData.DataList.Add(new Itemitem.Data { id = 3001, type = 3 });
        ItemDataManager.UseInstance(tables);
        Bag.Now = static () => 1_000_000;
        var push = new S2CRefreshItem();
        // Long enough that no entry runs out over the whole run.
        for (int i = 0; i < Running; i++)
            push.Items.Add(new Item { ItemId = 1 + i, ItemConfigId = 3001, ItemCount = 1, Duration = int.MaxValue, ValidTime = 1_000_000 });
        Bag.Refresh(push);
        _runtime.Step();
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => Bag.ItemCutDownUpdate();
}
