using Encore.Client.assets;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>For scenes that test table data: starts only the asset loading and table managers, then hands the
/// table manager each frame's time.</summary>
public sealed class TestInit : Behaviour
{
    private BaseManager? _itemData;

    /// <summary>Makes the two managers: the asset loading manager's initialisation and the table manager.</summary>
    public static Func<(Func<Task<bool>>? AssetLoadInit, BaseManager ItemData)> Factory { get; set; } = static () =>
    {
        AssetLoadManager.Create();
        return (AssetLoadManager.Instance!.Init, ItemDataManager.Create());
    };

    protected override void Awake()
    {
        var (assetInit, itemData) = Factory();
        _itemData = itemData;
        RunAsync(async () =>
        {
            if (assetInit is not null) await assetInit();
            await itemData.Init();
        });
    }

    protected override void Update() => _itemData?.Update(Runtime.Clock.DeltaTime);
}
