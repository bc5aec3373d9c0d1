using Encore.Engine;
using Encore.Client.assets;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Message;

namespace Encore;

/// <summary>
/// The one place dolls are made. <see cref="Init"/> loads the boy and girl skeletons ("Player_1", "Player_2" of
/// "share/share") as templates; player dolls are clones of one of them with their parts attached, artist dolls clones
/// of a whole-body model. <see cref="DollList"/> keeps the managed dolls (the player's own artist dolls).
/// Every part load gets a table of its own, so builds and clothes changes that overlap never attach each other's parts.
/// </summary>
public sealed class CharacterManager : BaseManager
{
    public const string ModelFolder = "model/";
    public const string ControllerFolder = "runAnimaControll/";
    public const string BoySkeleton = "Player_1";
    public const string GirlSkeleton = "Player_2";

    /// <summary>Where a new doll waits while its parts load: left of the visible screen.</summary>
    public static readonly System.Numerics.Vector3 OffScreen = new(-200, 0, 0);

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private sealed class Holder { public CharacterManager? Value; }

    private bool _isLoad;

    public static CharacterManager? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    public DollBoneModel? BoyDollBone { get; private set; }
    public DollBoneModel? GirlDollBone { get; private set; }
    public List<ArtistDoll> DollList { get; } = new();

    public override bool IsLoad { get => _isLoad; set => _isLoad = value; }

    public static CharacterManager Create() => Instance = new CharacterManager();

    /// <summary>Points the game object's doll clearing and the player record's doll look-ups at this manager.</summary>
    public static void Install(GameLinks links)
    {
        links.ClearAllDolls = static () => Instance?.ClearAll();
        Player.Links.GetDoll = static id => Instance?.GetDoll(id);
        Player.Links.RevmoveDoll = static id => Instance?.RevmoveDoll(id);
        Player.Links.CreateArtisDoll = static async model =>
            Instance is { } m ? await m.CreateArtisDoll(model, true, true) : null;
    }

    public override async Task<bool> Init()
    {
        var boy = await AssetBundleLoad.GetShare(BoySkeleton);
        var girl = await AssetBundleLoad.GetShare(GirlSkeleton);
        BoyDollBone = new DollBoneModel(boy);
        GirlDollBone = new DollBoneModel(girl);
        _isLoad = true;
        return _isLoad;
    }

    public override void Update(float time) { }

    public override void Destroy() { }

    /// <summary>An asset of the game's bundles by path, or none (without a loader too).</summary>
    internal static async Task<T?> LoadAsset<T>(string path) where T : class =>
        AssetLoadManager.Instance is { } loader ? await loader.LoadAssetAsync<T>(path) : null;

    internal static async Task<Bundle?> LoadBundle(string name) =>
        AssetLoadManager.Instance is { } loader ? await loader.LoadBundleAsync(name) : null;

    /// <summary>
    /// A player doll of <paramref name="sex"/> (the girl's skeleton for anything but a boy) wearing the parts; it shows
    /// once every part is attached, placed off screen. None when the skeleton did not load.
    /// </summary>
    public async Task<ArtistDoll?> CreatePlayerDollAsync(DollAssembling[] dollDataArr, PlayerSex sex, bool managerList)
    {
        var template = sex == PlayerSex.Boy ? BoyDollBone : GirlDollBone;
        DollBoneModel? clone = null;
        try
        {
            clone = template?.Clone() ?? throw new InvalidOperationException("the doll manager has no skeletons");
            clone.Player!.SetActive(false);
            var doll = new ArtistDoll(clone);
            doll.InitBody();
            doll.SetDollPartData(dollDataArr);
            doll.Sex = sex;
            doll.ScreenPosistion = OffScreen;
            if (!await LoadBundleModel(doll.CharacterPartList!.ToArray(), doll)) return null;
            if (managerList) DollList.Add(doll);
            doll.CharacterObject?.SetActive(true);
            return doll;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("player doll: " + e.Message);
            clone?.Dispose();
            return null;
        }
    }

    /// <summary>An artist doll from the whole model "model/" + <paramref name="artist_model"/>; it comes back hidden.</summary>
    public async Task<ArtistDoll?> CreateArtisDoll(string artist_model, bool managerList, bool isMyArtist)
    {
        UIManager.Instance?.ShowNetWait(true, false);
        ArtistDoll? doll = null;
        Node? template = null;
        try
        {
            template = await LoadAsset<Node>(ModelFolder + artist_model);
            if (template is null)
            {
                Log.Error("艺人模型不存在：" + artist_model);
                return null;
            }
            template.SetActive(false);
            doll = new ArtistDoll(new DollBoneModel(template).Clone()) { IsMyArtist = isMyArtist };
            doll.InitBody();
            doll.InitFace();
            doll.ScreenPosistion = new System.Numerics.Vector3(-200, -300, 0);
            doll.Sex = PlayerSex.Girl;
            if (managerList && isMyArtist) DollList.Add(doll);
            return doll;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("artist doll: " + e.Message);
            doll?.Destroy();
            return null;
        }
        finally
        {
            template?.SetActive(true);
            UIManager.Instance?.ShowNetWait(false, false);
        }
    }

    /// <summary>An artist doll from the model of artist skin <paramref name="skin"/>; never managed, not placed.</summary>
    public async Task<ArtistDoll?> CreateArtistBySkin(int skin)
    {
        var row = ItemDataManager.InstanceOrNull?.ArtistSkinData.DataList.FirstOrDefault(r => r.id == skin);
        if (row is null)
        {
            Log.Error("");
            return null;
        }
        var template = await LoadAsset<Node>(ModelFolder + row.model);
        if (template is null)
        {
            Log.Error("skin 没有" + row.model);
            return null;
        }
        var doll = new ArtistDoll(new DollBoneModel(template).Clone());
        doll.InitBody();
        doll.InitFace();
        doll.ArtistSkinID = skin;
        return doll;
    }

    public async Task<bool> LoadBundleModel(DollAssembling[] dataArr, ArtistDoll doll)
    {
        await LoadBundleModelPart(dataArr, doll);
        return true;
    }

    /// <summary>Loads each part's model in order (a missing one is logged and skipped, a repeated one kept once) and has the doll attach them.</summary>
    public async Task<bool> LoadBundleModelPart(DollAssembling[] dataArr, ArtistDoll doll)
    {
        var loaded = new List<KeyValuePair<DollAssembling, Node>>();
        foreach (var part in dataArr)
        {
            string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", ModelFolder,
                ArtistDoll.GetDollPartIdToFullName(part.PartID, part.ModelID, doll.Sex));
            var model = await LoadAsset<Node>(path);
            if (model is null)
            {
                Log.Error("缺少模型： " + path);
                continue;
            }
            if (!loaded.Any(p => p.Key == part)) loaded.Add(KeyValuePair.Create(part, model));
        }
        await doll.RequestDoll(loaded);
        return true;
    }

    public ArtistDoll? GetDoll(long id) => DollList.FirstOrDefault(d => d.EntityID == id);

    public void RevmoveDoll(long id)
    {
        int i = DollList.FindIndex(d => d.EntityID == id);
        if (i < 0) return;
        DollList[i].Destroy();
        DollList.RemoveAt(i);
    }

    public void ClearAll()
    {
        foreach (var doll in DollList) doll.Destroy();
        DollList.Clear();
    }

    /// <summary>Loads the face model at <paramref name="faceName"/> and hangs it on the doll; nothing waits for it.</summary>
    public void RequestDollFace(string faceName, ArtistDoll doll) => _ = LoadFace(faceName, doll);

    private static async Task LoadFace(string faceName, ArtistDoll doll)
    {
        var face = await LoadAsset<Node>(faceName);
        if (face is null) Log.Error("找不到" + faceName + "脸模型");
        else doll.RequestDollFace(face);
    }
}
