using Encore.Config;
using Encore.Engine;

namespace Encore;

/// <summary>
/// Owns every configuration table. <see cref="Init"/> creates the registered tables, loads the bundle
/// "config/json" (waiting at most <see cref="BundleTimeoutSeconds"/>), hands each table its asset in registration
/// order and releases the bundle. Problems are logged with the table's name: a missing, non-text, unparsable or
/// empty asset is a warning and leaves that table empty; a bad row is an error, is skipped, and makes Init answer
/// false, while every other row and table still loads. After start-up the tables are only read.
/// </summary>
public sealed partial class ItemDataManager : BaseManager
{
    public const string BundleName = "config/json";

    private static readonly PerRuntime<ItemDataManager> s_instance = new();

    private static ItemDataManager? _instance { get => s_instance.Value; set => s_instance.Value = value; }

    // The bundle library is asked for when Init runs: the manager is made before the asset loading manager has
    // opened its bundles.
    private readonly Func<IConfigBundleSource?> _bundles;
    private readonly JsonTableReader _readJson;

    /// <summary>Registered tables by asset name, in load order; present only while Init runs.</summary>
    private OrderedDictionary<string, ItemBase>? m_ItemDic;

    internal ItemDataManager(IConfigBundleSource? bundles, JsonTableReader readJson)
        : this(() => bundles, readJson) { }

    private ItemDataManager(Func<IConfigBundleSource?> bundles, JsonTableReader readJson)
    {
        _bundles = bundles;
        _readJson = readJson;
    }

    public static ItemDataManager Instance =>
        _instance ?? throw new InvalidOperationException("ItemDataManager.Create has not run.");

    /// <summary>True once every table loaded without a data error.</summary>
    public override bool IsLoad { get; set; }

    /// <summary>How long Init waits for the bundle before it gives up (unscaled seconds).</summary>
    public double BundleTimeoutSeconds { get; set; } = 30;

    public static ItemDataManager Create() => _instance = new ItemDataManager(static () => ConfigWiring.Bundles, ConfigWiring.ToJsonTable);

    /// <summary>Forgets the single instance (a fresh game, or a test).</summary>
    internal static void ResetInstance() => _instance = null;

    /// <summary>Registers and loads every table; true when all loaded without a data error.</summary>
    public override async Task<bool> Init()
    {
        IsLoad = false;
        m_ItemDic = CreateTables();
        try
        {
            using var bundle = await LoadBundle();
            IsLoad = bundle is not null && LoadTables(bundle);
            LocalizationString.Rows = new LanguageTableRows(ItemlanguageData);
        }
        finally
        {
            m_ItemDic = null;
        }
        return IsLoad;
    }

    public override void Update(float time) { }

    public override void Destroy() { }

    private async Task<IConfigBundle?> LoadBundle()
    {
        if (_bundles() is not { } bundles)
        {
            Log.Error($"Tables: no bundle library to load \"{BundleName}\" from");
            return null;
        }
        var request = bundles.LoadBundle(BundleName);
        var clock = Runtime.Current.Clock;
        double started = clock.UnscaledTime;
        // Waited for directly where the request tells its end: the tables load as soon as the bundle is read, often
        // within the frame it was asked for, instead of at the next frame's poll.
        if (request.Completion is { IsCompleted: false } completion)
        {
            try { await completion.WaitAsync(TimeSpan.FromSeconds(BundleTimeoutSeconds)); }
            catch (TimeoutException) { }
        }
        while (!request.IsDone)
        {
            if (clock.UnscaledTime - started >= BundleTimeoutSeconds)
            {
                Log.Error($"Tables: the bundle \"{BundleName}\" did not load within {BundleTimeoutSeconds} s");
                return null;
            }
            await Runtime.Current.NextFrame();
        }
        if (request.Result is null) Log.Error($"Tables: the bundle \"{BundleName}\" did not load");
        return request.Result;
    }

    /// <summary>Fills the registered tables from a loaded bundle; false when any table had a data error.</summary>
    internal bool LoadTables(IConfigBundle bundle)
    {
        m_ItemDic ??= CreateTables();
        bool ok = true;
        foreach (var (asset, table) in m_ItemDic)
        {
            string name = table.GetType().Name;
            try
            {
                var found = bundle.LoadAsset(asset);
                if (found is null)
                {
                    Log.Warning($"Tables: \"{BundleName}\" has no asset \"{asset}\"; {name} stays empty");
                    continue;
                }
                if (found.Text is null)
                {
                    Log.Warning($"Tables: asset \"{asset}\" is not a text asset; {name} stays empty");
                    continue;
                }
                var parsed = _readJson(found.Text);
                if (parsed is null)
                {
                    string why = Utils.Json.LastError is { } error ? $" ({error})" : "";
                    Log.Warning($"Tables: asset \"{asset}\" is not a JSON object{why}; {name} stays empty");
                    continue;
                }
                if (!table.LoadAll(parsed))
                {
                    Log.Warning($"Tables: asset \"{asset}\" has no rows under \"{table.SheetName}\"; {name} stays empty");
                    continue;
                }
                foreach (var error in table.RowErrors)
                {
                    Log.Error($"Tables: {name} (asset \"{asset}\") row {error.Row}: {error.Reason}; the row is skipped");
                    ok = false;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Tables: loading {name} from asset \"{asset}\" failed: {e.Message}");
                ok = false;
            }
        }
        return ok;
    }
}
