using Encore.Client.assets;

namespace Encore;

/// <summary>
/// The managers the game object drives, one per slot. <see cref="Factory"/> makes the set when the game object
/// starts (tests swap it to record calls); <see cref="InitOrder"/>, <see cref="UpdateOrder"/> and
/// <see cref="DestroyOrder"/> are the three fixed orders, which differ on purpose.
/// </summary>
public sealed class GameManagers
{
    private BaseManager[]? _update;

    public required BaseManager Camera { get; init; }
    public required BaseManager UI { get; init; }
    public required BaseManager ItemData { get; init; }
    public required BaseManager Sound { get; init; }
    public required BaseManager Network { get; init; }
    public required BaseManager Object { get; init; }
    public required BaseManager Effect { get; init; }
    public required BaseManager Character { get; init; }
    public required BaseManager Battle { get; init; }

    /// <summary>The asset loading manager's own awaitable initialisation (it is no <see cref="BaseManager"/>:
    /// no frame call, no destroy); none while its subsystem is not in the game.</summary>
    public Func<Task<bool>>? AssetLoadInit { get; init; }

    /// <summary>Makes the managers (no initialisation); the game object calls it first thing when it starts.</summary>
    public static Func<GameManagers> Factory
    {
        get => s_factory.Value!.Make;
        set => s_factory.Value!.Make = value;
    }

    private sealed class FactorySlot
    {
        public Func<GameManagers> Make = CreateDefault;
    }

    private static readonly PerRuntime<FactorySlot> s_factory = PerRuntime.Of<FactorySlot>();

    /// <summary>The game's managers, each by its <c>Create()</c>. The
    /// asset loading manager lives on the game object's child "GameInit", so it survives with the game object.</summary>
    public static GameManagers CreateDefault() => new()
    {
        Camera = CameraManager.Create(),
        AssetLoadInit = CreateAssetLoad(),
        UI = CreateUi(),
        ItemData = ItemDataManager.Create(),
        Sound = SoundMnager.Create(),
        Network = CreateNetwork(),
        Object = ObjectManager.Create(),
        Effect = EffectManager.Create(),
        Character = CharacterManager.Create(),
        Battle = Client.Battle.BattleManager.Create(),
    };

    private static UIManager CreateUi()
    {
        UIManager.Create();
        return UIManager.Instance!;
    }

    private static NetWorkManager CreateNetwork()
    {
        NetWorkManager.Create();
        return NetWorkManager.Instance!;
    }

    /// <summary>Puts the asset loading manager on "GameInit" and answers its initialisation; it reads
    /// <paramref name="bundleFolder"/>, else the started client's folder, else the platform's.</summary>
    internal static Func<Task<bool>> CreateAssetLoad(string? bundleFolder = null)
    {
        var host = Game.Instance is { } g && g ? g.Node.Find(AssetLoadManager.HostNodeName) : null;
        if (host is null) AssetLoadManager.Create();
        else AssetLoadManager.Instance = host.GetOrAddComponent<AssetLoadManager>();
        var manager = AssetLoadManager.Instance!;
        manager.BundleFolder ??= bundleFolder ?? ClientHost.Current?.Options.BundleFolder;
        return manager.Init;
    }

    /// <summary>Camera and (after the asset loading manager) UI first; the rest after the loading panel shows.</summary>
    public BaseManager[] InitOrder => [Camera, UI, ItemData, Sound, Network, Object, Effect, Character, Battle];

    /// <summary>The frame fan-out: UI, sound, network, tables, objects, effects, characters, battle, cameras.</summary>
    public BaseManager[] UpdateOrder => _update ??= [UI, Sound, Network, ItemData, Object, Effect, Character, Battle, Camera];

    public BaseManager[] DestroyOrder => [UI, Sound, Network, ItemData, Object, Effect, Character, Battle, Camera];
}
