/*
 * Tests how ItemDataManager loads its tables, using small bundles made in memory. Registrations is
 * the expected load order, and FullBundle turns it into one minimal asset per table. A test
 * changes that bundle, wraps it with Manager, drives Init to its end with RunInit, and then reads
 * the results through the manager's members or, by reflection, through Table and Rows. The cases
 * cover the order of loading, missing or malformed assets, repeated ids, and bundle requests that
 * fail, stall or end between frames.
 */
using Encore.Config;
using Encore.Testing;

namespace Encore.Client.Tests.Config;

public sealed class ItemDataManagerTests : IDisposable
{
    private readonly TestRuntime _rt = new();

    public ItemDataManagerTests() => _rt.Runtime.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>The load order: asset name, table class, member of the manager.</summary>
    public static readonly (string Asset, string Class, string Accessor)[] Registrations =
    [
        ("ChineseName", "ItemChineseName", "ChineseNameData"), ("dialogueGroup", "ItemdialogueGroup", "DialogueGroupData"),
        ("dialogueStage", "ItemdialogueStage", "DialogueStageData"), ("dialogueAction", "ItemdialogueAction", "DialogueActionData"),
        ("artist", "Itemartist", "ArtistData"), ("artistLevel", "ItemartistLevel", "ArtistLevelData"),
        ("artistStar", "ItemartistStar", "ArtistStarData"), ("artistSkin", "ItemartistSkin", "ArtistSkinData"),
        ("fashion", "Itemfashion", "FashionData"), ("item", "Itemitem", "ItemData"),
        ("attribute", "Itemattribute", "ItemattributeData"), ("fashionGroup", "ItemfashionGroup", "ItemfashionGroupData"),
        ("initialize", "Iteminitialize", "IteminitializeData"), ("npc", "Itemnpc", "ItemnpcData"),
        ("player", "Itemplayer", "ItemplayerData"), ("playerLevel", "ItemplayerLevel", "ItemplayerLevelData"),
        ("skill", "Itemskill", "ItemskillData"), ("storyChapter", "ItemstoryChapter", "ItemstoryChapterData"),
        ("storyCopy", "ItemstoryCopy", "ItemstoryCopyData"), ("globalVariable", "ItemglobalVariable", "ItemglobalVariableData"),
        ("language", "Itemlanguage", "ItemlanguageData"), ("music", "Itemmusic", "ItemmusicData"),
        ("tags", "Itemtags", "ItemtagsData"), ("physicsBone", "ItemphysicsBone", "ItemphysicsBoneData"),
        ("shop", "Itemshop", "ItemShopData"), ("advertisement", "Itemadvertisement", "ItemADData"),
        ("keywords", "Itemkeywords", "ItemkeywordsData"), ("loudSpeaker", "ItemloudSpeaker", "ItemloudSpeakerData"),
        ("scene", "Itemscene", "ItemsceneData"), ("activity", "Itemactivity", "ItemactivityData"),
        ("activityLogon", "ItemactivityLogon", "ItemactivityLogonData"), ("activityOnline", "ItemactivityOnline", "ItemactivityOnlineData"),
        ("activitySign", "ItemactivitySign", "ItemactivitySignData"), ("activitySignRepair", "ItemactivitySignRepair", "ItemactivitySignRepairData"),
        ("serverIP", "ItemserverIP", "ItemserverIPData"), ("taskActive", "ItemtaskActive", "ItemtaskActiveData"),
        ("taskGroup", "ItemtaskGroup", "ItemtaskGroupData"), ("taskTarget", "ItemtaskTarget", "ItemtaskTargetData"),
        ("jumpPath", "ItemjumpPath", "ItemJumpPathData"), ("notice", "Itemnotice", "ItemNoticeData"),
        ("activityNoviceTask", "ItemactiveNoviceTask", "ItemactiveNoviceTaskData"),
        ("activityNoviceTaskActive", "ItemactivityNoviceTaskActive", "ItemNoviceTaskActiveData"),
        ("musicStage", "ItemmusicStage", "ItemMusicStageData"), ("errorCode", "ItemerrorCode", "ItemErrorData"),
        ("recharge", "Itemrecharge", "ItemrechargeData"), ("activityRechargeDouble", "ItemactivityRechargeDouble", "ItemactivityRechargeDoubleData"),
        ("hallMusic", "ItemhallMusic", "ItemhallMusicData"), ("drawPrize", "ItemdrawPrize", "ItemdrawPrizeData"),
        ("drawShop", "ItemdrawShop", "ItemdrawShopData"), ("guide", "Itemguide", "ItemguideData"),
        ("functionOpen", "ItemfunctionOpen", "ItemfunctionOpenData"), ("advertisementExternal", "ItemadvertisementExternal", "ItemadvertisementExternalData"),
        ("dialogueText", "ItemdialogueText", "ItemdialogueTextData"), ("activityRechargeFirst", "ItemactivityRechargeFirst", "ItemRechargeFristData"),
        ("share", "Itemshare", "ItemshareData"), ("mail", "Itemmail", "ItemmailData"), ("lamp", "Itemlamp", "ItemlampData"),
        ("activityBookTask", "ItemactivityBookTask", "ItemactivityBookTaskData"),
        ("activityBookTaskLevel", "ItemactivityBookTaskLevel", "ItemactivityBookTaskLevelData"),
        ("activityBookTaskPay", "ItemactivityBookTaskPay", "ItemactivityBookTaskPayData"),
        ("rechargePlatform", "ItemrechargePlatform", "ItemrechargePlatformData"),
        ("action", "Itemaction", "ItemactionData"), ("actionInteract", "ItemactionInteract", "ItemactionInteractData"),
        ("title", "Itemtitle", "ItemTitleData"), ("flower", "Itemflower", "ItemflowerData"),
        ("achievement", "Itemachievement", "ItemachievementData"), ("rankRewards", "ItemrankRewards", "ItemrankRewardsData"),
    ];

    /// <summary>
    /// Table classes that must not turn up among the registered ones; TablesLoadInRegistrationOrder
    /// checks that the two sets do not overlap.
    /// </summary>
    private static readonly string[] NeverLoaded =
    [
        "ItemColthEffect", "ItemactivityDoubleRecharge", "ItemactivityPowerCard", "ItemactivityRecharge", "Itemdance",
        "ItemdanceScene", "ItemdialogueCondition", "Itemdrop", "ItemfunctionClose", "ItemfunctionList", "Itemgod",
        "ItemhallAward", "ItemhallScene", "Itemholiday", "Itemplayerheadframe", "Itemshowtime", "Itemworld", "Itemzh_cn",
    ];

    /// <summary>One asset per registered table, each with one data row under its sheet key.</summary>
    private static MemoryConfigBundle FullBundle()
    {
        var bundle = new MemoryConfigBundle();
        foreach (var (asset, cls, _) in Registrations)
        {
            // The sheet key is read from the class's static SHEET_NAME because it can differ from
            // the asset name: the asset activityNoviceTask keeps its rows under activeNoviceTask.
            string sheet = (string)typeof(ItemBase).Assembly.GetType("Encore.Config." + cls)!.GetField("SHEET_NAME")!.GetValue(null)!;
            // Doubled braces are literal ones. For the artist asset this gives
            // {"artist":[["id"],["1"]]}, a header row and one data row whose id is text.
            bundle.Add(asset, $"{{\"{sheet}\":[[\"id\"],[\"1\"]]}}");
        }
        return bundle;
    }

    /// <summary>
    /// The limit of one second lets the case whose request never ends reach its timeout soon.
    /// </summary>
    private static ItemDataManager Manager(MemoryConfigBundle bundle) => new(bundle, ConfigWiring.ToJsonTable) { BundleTimeoutSeconds = 1 };

    /// <summary>
    /// Starts Init through the runtime and steps until it completes, since its wait for the bundle
    /// may need frames. Returns what Init reports, so callers can tell a failed load from one that
    /// only warned.
    /// </summary>
    private bool RunInit(ItemDataManager manager)
    {
        var init = _rt.OnMain(manager.Init);
        _rt.StepUntil(() => init.IsCompleted, 600, "Init");
        return init.Result;
    }

    private static ItemBase Table(ItemDataManager manager, string accessor)
    {
        var type = typeof(ItemDataManager);
        // Some accessors are properties and others are fields, so both are tried. A name that is
        // neither, or a member still null, gives null and fails the assertion below.
        object? value = type.GetProperty(accessor)?.GetValue(manager) ?? type.GetField(accessor)?.GetValue(manager);
        return Assert.IsAssignableFrom<ItemBase>(value);
    }

    /// <summary>
    /// The element type of DataList differs from table to table, so the count is taken through the
    /// non-generic ICollection.
    /// </summary>
    private static int Rows(ItemBase table) => ((System.Collections.ICollection)table.GetType().GetProperty("DataList")!.GetValue(table)!).Count;

    [Fact]
    public void TablesLoadInRegistrationOrder()
    {
        var manager = Manager(FullBundle());
        var loaded = new List<string>();
        Assert.True(RunInit(manager));
        Assert.True(manager.IsLoad);
        Assert.Empty(_rt.Warnings);
        foreach (var (_, cls, accessor) in Registrations)
        {
            var table = Table(manager, accessor);
            Assert.Equal(cls, table.GetType().Name);
            // One row, because FullBundle gives each table exactly one.
            Assert.Equal(1, Rows(table));
            loaded.Add(cls);
        }
        // Guards the Registrations list itself: a repeated or dropped class changes the distinct
        // count.
        Assert.Equal(67, loaded.Distinct().Count());
        Assert.Empty(loaded.Intersect(NeverLoaded));
        // These two members have no registered asset, so they stay null after a full load.
        Assert.Null(manager.ItemdialogueConditionData);
        Assert.Null(manager.ItemfunctionListData);
        Assert.Equal(ItemDataManager.BundleName, "config/json");
    }

    [Fact]
    public void RegistrationListMatchesTheLoadOrder()
    {
        // GetFields returns public fields only, so the two names below must be fields and not
        // properties.
        var fields = typeof(ItemDataManager).GetFields().Select(f => f.Name).ToHashSet();
        Assert.Contains("ItemactionData", fields);
        Assert.Contains("ItemactionInteractData", fields);
        var bundle = FullBundle();
        var asked = new List<string>();
        var recording = new RecordingBundle(bundle, asked);
        // LoadTables is called directly with the recorder as the bundle. Init would go through
        // LoadBundle, which hands out the inner bundle's request, and the recorder would see no
        // asset names.
        Assert.True(new ItemDataManager(recording, ConfigWiring.ToJsonTable).LoadTables(recording));
        // Compares sequences, so each asset must be asked for once and in the listed order.
        Assert.Equal(Registrations.Select(r => r.Asset), asked);
    }

    [Fact]
    public void BundleWithoutServerListLoadsTheRest()
    {
        var manager = Manager(FullBundle().Remove("serverIP"));
        Assert.True(RunInit(manager));
        Assert.Empty(manager.ItemserverIPData.DataList);
        // rankRewards is the last registration, so its row shows that loading went on past the
        // missing asset.
        Assert.Single(manager.ItemrankRewardsData.DataList);
        Assert.Contains(_rt.Warnings, w => w.Contains("\"serverIP\"") && w.Contains("ItemserverIP"));
    }

    /// <summary>
    /// The rows are found by the sheet key inside the JSON, not by the asset name. Under
    /// activeNoviceTask the row loads; under the asset's own name the table stays empty and a
    /// warning names its class.
    /// </summary>
    [Theory]
    [InlineData("activeNoviceTask", 1)]
    [InlineData("activityNoviceTask", 0)]
    public void NoviceTasksLoadFromTheirSheetKey(string key, int rows)
    {
        var manager = Manager(FullBundle().Add("activityNoviceTask", $"{{\"{key}\":[[\"id\"],[7]]}}"));
        RunInit(manager);
        Assert.Equal(rows, manager.ItemactiveNoviceTaskData.DataList.Count);
        Assert.Equal(rows == 0, _rt.Warnings.Any(w => w.Contains("ItemactiveNoviceTask")));
    }

    [Fact]
    public void RepeatedArtistIdFailsInitButLoadsEveryTable()
    {
        // The ids are 1, 2, 1. The third data row repeats the first, so it is left out and
        // reported as row 3, a count that skips the header, while rows 1 and 2 are kept.
        var manager = Manager(FullBundle().Add("artist", "{\"artist\":[[\"id\"],[1],[2],[1]]}"));
        Assert.False(RunInit(manager));
        Assert.False(manager.IsLoad);
        Assert.Equal([1, 2], manager.ArtistData.DataList.Select(d => d.id));
        Assert.Contains(_rt.Errors, e => e.Contains("Itemartist") && e.Contains("row 3"));
        // artist is the fifth registration, so skipping five leaves the tables loaded after the
        // error, and each must still have its row.
        foreach (var (_, _, accessor) in Registrations.Skip(5)) Assert.Equal(1, Rows(Table(manager, accessor)));
    }

    /// <summary>
    /// Holds opening brackets only. The case below puts it inside a music row to go past the 256
    /// levels named in the expected warning.
    /// </summary>
    private const string DeepCell = "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[";   // 350 levels

    /// <summary>
    /// A problem with one asset is only a warning: Init still succeeds, and the table exists but is
    /// empty. This differs from a repeated id, which makes Init return false.
    /// </summary>
    [Theory]
    [InlineData("is not a text asset", null)]
    [InlineData("is not a JSON object", "[1,2]")]
    [InlineData("is not a JSON object", "no json here")]
    [InlineData("has no rows", "{\"music\":[[\"ID\"]]}")]
    [InlineData("is not a JSON object (nested deeper than 256 levels", "{\"music\":[[\"ID\"],[1," + DeepCell + "]]}")]
    [InlineData("has no asset", "")]
    public void AssetProblemsLeaveTheTableEmptyWithAWarning(string warning, string? text)
    {
        var bundle = FullBundle();
        // The text argument selects the setup: null adds an asset that is not text, an empty
        // string removes the asset, and anything else becomes its content.
        if (text is null) bundle.AddNonText("music");
        else if (text.Length == 0) bundle.Remove("music");
        else bundle.Add("music", text);
        var manager = Manager(bundle);
        Assert.True(RunInit(manager));
        Assert.Empty(manager.ItemmusicData.DataList);
        Assert.Contains(_rt.Warnings, w => w.Contains(warning) && w.Contains("Itemmusic"));
        // The bundle must be disposed after the load even when one of its assets was unusable.
        Assert.True(bundle.Disposed);
    }

    /// <summary>
    /// With -1 the request never ends and the time limit stops the wait; with 0 and fails set it
    /// ends at once as a failure; with 5 it ends after a few frames, in time, and Init succeeds.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "did not load within")]
    [InlineData(0, true, "did not load")]
    [InlineData(5, false, null)]
    public void BundleWaitEndsInTime(int pendingFrames, bool fails, string? error)
    {
        var bundle = FullBundle();
        bundle.PendingFrames = pendingFrames;
        bundle.Fails = fails;
        var manager = Manager(bundle);
        bool ok = RunInit(manager);
        Assert.Equal("config/json", bundle.RequestedName);
        Assert.Equal(error is null, ok);
        if (error is not null) Assert.Contains(_rt.Errors, e => e.Contains("\"config/json\"") && e.Contains(error));
    }

    /// <summary>A request that tells its end (as the game's bundles do) is not polled: the tables load as soon as it
    /// ends, in the window's idle time between frames, not at the next frame.</summary>
    [Fact]
    public async Task TablesLoadWhenTheRequestEndsNotAtTheNextFrame()
    {
        var bundle = FullBundle();
        bundle.Ending = new TaskCompletionSource();
        var manager = Manager(bundle);
        var init = _rt.OnMain(manager.Init);
        // Frames alone must not finish the load while the request is still open.
        _rt.Step(3);
        Assert.False(init.IsCompleted);
        bundle.Ending.SetResult();
        // No frame is stepped from here: only the posted work runs, as in a window's idle wait.
        Assert.True(Waits.Until(() => { _rt.RunPosted(); return init.IsCompleted; }, TimeSpan.FromSeconds(5)), "the tables waited for a frame");
        Assert.True(await init);
        Assert.Equal(1, Rows(Table(manager, "ArtistData")));
    }

    /// <summary>
    /// Notes each asset name asked for and passes the call on to the inner bundle. It is both
    /// source and bundle, so one object can serve the manager's constructor and LoadTables.
    /// </summary>
    private sealed class RecordingBundle(MemoryConfigBundle inner, List<string> asked) : IConfigBundleSource, IConfigBundle
    {
        public IConfigBundleRequest LoadBundle(string name) => inner.LoadBundle(name);

        public ConfigAsset? LoadAsset(string name)
        {
            // Noted before the lookup, so a name is recorded even if the inner bundle has no such
            // asset.
            asked.Add(name);
            return inner.LoadAsset(name);
        }

        public void Dispose() { }
    }
}
