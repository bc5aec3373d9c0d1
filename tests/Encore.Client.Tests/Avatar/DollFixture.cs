using Encore.Client.assets;
using Encore.Content.Packer;
using Encore.Content.Tables;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Tests.Avatar;

/// <summary>
/// A headless runtime with the game's doll bundles (packed once per test process), the game's tables, an asset
/// loading manager on "GameInit" and a started doll manager: what a screen has when it asks for a doll.
/// </summary>
internal sealed class DollFixture : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static readonly Lazy<string> s_bundles = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "encore-doll-bundles-" + Environment.ProcessId);
        // The bundles are several megabytes: they go with the test process.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var packer = new BundlePacker();
        GameContent.AddDollBundles(packer);
        packer.WriteTo(folder);
        return folder;
    });

    private readonly bool _ownsRuntime;

    public DollFixture(TestRuntime? runtime = null)
    {
        _ownsRuntime = runtime is null;
        T = runtime ?? new TestRuntime();
        T.Runtime.MakeCurrent();
        T.Runtime.Scenes.Register("Start", _ => Node.Create(AssetLoadManager.HostNodeName));
        T.Runtime.Scenes.LoadScene("Start");
        T.Step();
        Tables = new ItemDataManager(new Config.MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        var tables = T.OnMain(Tables.Init);
        T.StepUntil(() => tables.IsCompleted, 60, "tables");
        ItemDataManager.UseInstance(Tables);
        AssetLoadManager.Create();
        AssetLoadManager.Instance!.BundleFolder = s_bundles.Value;
        Assert.True(AssetLoadManager.Instance.Init().Result);
        Characters = CharacterManager.Create();
        Assert.True(OnMain(() => Characters.Init()).Result);
        T.ClearLog();
    }

    public TestRuntime T { get; }
    public ItemDataManager Tables { get; }
    public CharacterManager Characters { get; }

    /// <summary>Starts <paramref name="start"/> on the main thread and steps frames until it is done (<see cref="TestRuntime.RunOnMain{TResult}"/>).</summary>
    public Task<TResult> OnMain<TResult>(Func<Task<TResult>> start) => T.RunOnMain(start, Wait);

    /// <inheritdoc cref="OnMain{TResult}(Func{Task{TResult}})"/>
    public Task OnMain(Func<Task> start) => T.RunOnMain(start, Wait);

    /// <summary>A doll of <paramref name="sex"/> wearing the models named (slot, model).</summary>
    public Task<ArtistDoll?> Doll(Message.PlayerSex sex, params (int Slot, int Model)[] parts) =>
        OnMain(() => Characters.CreatePlayerDollAsync(parts.Select(p => new DollAssembling((ushort)p.Model, (ushort)p.Slot)).ToArray(), sex, false));

    /// <summary>The model names attached to the doll, by slot.</summary>
    public static Dictionary<int, string> Worn(ArtistDoll doll) =>
        doll.SlotParts.ToDictionary(p => (int)p.Key, p => p.Value.Name.Replace("(Clone)", ""));

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        AssetLoadManager.Instance = null;
        if (_ownsRuntime) T.Dispose();
    }
}

internal static class NodeChildren
{
    public static IEnumerable<Node> Children(this Node n) => Enumerable.Range(0, n.ChildCount).Select(n.GetChild);
}
