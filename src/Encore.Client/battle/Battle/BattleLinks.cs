using Encore.Client.assets;
using Encore.Config;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Scenes;

namespace Encore.Client.Battle;

/// <summary>
/// What the battle manager reaches outside the battle: the bundles (beatmaps, music, dance controllers, stages),
/// the table rows, the room's dancers, the doll builder and the texts it shows. Each defaults to the game's own
/// service; tests and scenes swap single entries.
/// </summary>
public sealed class BattleLinks
{
    public Func<string, Task<TextAsset?>> Spectrum { get; set; } = AssetBundleLoad.GetSpectrum;

    public Func<string, Task<AudioClip?>> Clip { get; set; } = static path => Load<AudioClip>(path);

    public Func<string, Task<AnimatorControllerBase?>> Controller { get; set; } = static path => Load<AnimatorControllerBase>(path);

    /// <summary>Loads a stage scene beside the open ones.</summary>
    public Func<string, Task<Scene?>> LoadStage { get; set; } = static async path =>
        AssetLoadManager.Instance is { } m ? await m.LoadSceneAsync(path, LoadSceneMode.Additive) : null;

    public Func<int, Itemmusic.Data?> MusicRow { get; set; } = static id =>
        ItemDataManager.InstanceOrNull?.ItemmusicData.DataList.FirstOrDefault(r => r.ID == id);

    public Func<string?, Itemscene.Data?> SceneRow { get; set; } = static name =>
        ItemDataManager.InstanceOrNull?.ItemsceneData.DataList.FirstOrDefault(r => r.SceneName == name);

    /// <summary>The rows of the global-constants table the scoring reads; none before the tables are loaded.</summary>
    public Func<IGlobalVariableRows?> ScoringRows { get; set; } = static () =>
        ItemDataManager.InstanceOrNull?.ItemglobalVariableData.AsScoringRows();

    /// <summary>The model name of a fashion row ("coat_02_2_0005"), or none when there is no such row.</summary>
    public Func<int, string?> FashionModel { get; set; } = static id =>
        ItemDataManager.InstanceOrNull?.FashionData.DataList.FirstOrDefault(r => r.id == id)?.model;

    /// <summary>The dancers of the room dance the server announced.</summary>
    public Func<IReadOnlyList<DanceMember>> DanceMembers { get; set; } = RoomDanceStart.DanceMembers;

    /// <summary>Builds a player's doll from its part model names and sex, unmanaged; none when it cannot.</summary>
    public Func<IReadOnlyList<string>, Message.PlayerSex, Task<IBattleDoll?>> CreatePlayerDoll { get; set; } = CreateByDollManager;

    /// <summary>The player's own doll, when it can stand on a stage.</summary>
    public Func<IBattleDoll?> MainDoll { get; set; } = static () => Player.Instance.MainDoll as IBattleDoll;

    public Action<bool> ShowNetWait { get; set; } = static show => UIManager.Instance?.ShowNetWait(show, false);

    public Action<string> ShowTip { get; set; } = static text => TipsPanel.Instance?.ShowTip(text);

    public Action<string> ShowMessage { get; set; } = static text => MessageBox.Show(text);

    private static async Task<IBattleDoll?> CreateByDollManager(IReadOnlyList<string> models, Message.PlayerSex sex)
    {
        if (CharacterManager.Instance is not { } dolls) return null;
        var parts = new List<DollAssembling>(models.Count);
        foreach (var model in models)
        {
            try { parts.Add(DollAssembling.GetDollAssembing(model)); }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
            {
                Engine.Log.Warning($"the part model name {model} does not read; the part is left off");
            }
        }
        return await dolls.CreatePlayerDollAsync(parts.ToArray(), sex, false);
    }

    private static async Task<T?> Load<T>(string path) where T : class =>
        AssetLoadManager.Instance is { } m ? await m.LoadAssetAsync<T>(path) : null;
}
