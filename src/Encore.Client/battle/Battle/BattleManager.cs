using System.Globalization;
using System.Numerics;
using System.Text;
using Encore.Engine;
using Encore.Engine.Animation;
using OSU;

namespace Encore.Client.Battle;

/// <summary>
/// The rhythm battle's manager: checks that a battle's files exist, prepares it by one of three roads (room dance,
/// story stage, tutorial), registers it as <see cref="Battle"/>, drives it every frame while the game and the battle
/// both play, and forwards the game's pause and resume to it and to the battle camera. It sends nothing to the
/// server. One per engine runtime.
/// </summary>
/// <remarks>
/// Every road decodes the beatmap before it builds or places a doll, so a damaged map leaves nothing on the stage,
/// and a road that fails part way destroys the dolls it built. The wait overlay the check and the story roads show
/// is hidden on every outcome. A road yields whether it registered its battle.
/// </remarks>
public sealed class BattleManager : BaseManager
{
    private static readonly PerRuntime<BattleManager> s_instance = new();
    private static readonly PerRuntime<BattleLinks> s_links = PerRuntime.Of<BattleLinks>();

    public static BattleManager? Instance => s_instance.Value;

    public static BattleLinks Links { get => s_links.Value!; set => s_links.Value = value; }

    /// <summary>The battle of record: set at the end of each road, replaced by the next, never cleared.</summary>
    public BattleBase? Battle { get; private set; }

    /// <summary>The battle screen whose notes step right after the battle releases, in the same frame.</summary>
    public IBattleNoteField? NoteField { get; set; }

    public static BattleManager Create()
    {
        var manager = new BattleManager();
        s_instance.Value = manager;
        Game.Links.BattlePause = manager.Pause;
        Game.Links.BattlePlay = manager.Play;
        return manager;
    }

    /// <summary>Nothing to get ready: each battle brings its own parts. Answered at once, as a timer's wait here held
    /// the start-up for a trip through the thread pool, many milliseconds on a busy machine.</summary>
    public override Task<bool> Init() => Task.FromResult(true);

    /// <summary>
    /// One battle frame, from the game's fan-out after the doll manager: first the screen's live notes step by the
    /// frame time, then the battle releases at most one note, which starts its clock at 0 on the music time of this
    /// frame. So a note's clock trails the music clock by less than one frame, and by nothing when the note's time
    /// falls on a frame. Nothing happens unless the game and the registered battle both play.
    /// </summary>
    public override void Update(float time)
    {
        if (Game.GameState != GameState.Play || Battle is not { BattleState: GameState.Play } battle) return;
        NoteField?.BattleFrame(time);
        if (battle.BattleState == GameState.Play) battle.Update(time);
    }

    public void Pause()
    {
        Battle?.Pause();
        PaopaoCameraController.Instance?.Pause();
    }

    public void Play()
    {
        Battle?.Play();
        PaopaoCameraController.Instance?.Play();
    }

    public void StartGame() => Battle?.StartGame();

    public void EndBattle() => Battle?.EndGame();

    public override void Destroy()
    {
        Battle?.Destroy();
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    /// <summary>The beatmap asset of a battle: its file name and the difficulty's suffix.</summary>
    public static string SpectrumName(BattleParameter battle) => battle.OsuFileName + battle.RoomMusicInfo.GameLevel switch
    {
        1 => "_osu_easy",
        2 => "_osu_normal",
        3 => "_osu_hard",
        _ => "",
    };

    public Task<bool> CheckPlotBattleRes(BattleBase battle) => CheckRes(battle);

    public Task<bool> CheckWaitRoomBattleRes(BattleBase battle) => CheckRes(battle);

    private static async Task<bool> CheckRes(BattleBase battle)
    {
        var links = Links;
        links.ShowNetWait(true);
        try
        {
            string name = SpectrumName(battle);
            Log.Info(name);
            var text = await links.Spectrum(name);
            if (text is null)
            {
                Log.Error("class BattleManager：：CreateBattle 频谱文件缺少" + name);
                links.ShowMessage("缺少乐谱文件");
                return false;
            }
            if (Decode(text.Bytes, name) is null)
            {
                links.ShowMessage("乐谱文件损坏");
                return false;
            }
            if (links.MusicRow(battle.RoomMusicInfo.MusciID) is not { } music)
            {
                links.ShowTip("缺少音乐数据 无法开始");
                return false;
            }
            if (await links.Clip("sound/" + music.MP3name) is null)
            {
                Log.Error("class BattleManager：：CreateBattle 音乐文件缺少" + music.MP3name);
                links.ShowTip("缺少音乐文件文件 无法开始");
                return false;
            }
            if (await links.Controller("runAnimaControll/" + music.Dancename) is null)
            {
                Log.Error("class BattleManager 动画控制器缺少" + music.Dancename);
                links.ShowTip("缺少角色控制器 无法开始");
                return false;
            }
            if (!Client.Battle.GlobalVariable.GamePaopaoVariable.IsLoaded && LoadScoring() is { Loaded: false } refused)
            {
                Log.Error($"the scoring constants cannot be read ({refused.Row}): {refused.Message}");
                links.ShowTip("缺少积分数据 无法开始");
                return false;
            }
            return true;
        }
        finally { links.ShowNetWait(false); }
    }

    /// <summary>Loads the scoring constants from the global-constants table when they are not loaded yet.</summary>
    public static ScoringLoadResult LoadScoring() =>
        Links.ScoringRows() is { } rows
            ? Client.Battle.GlobalVariable.GamePaopaoVariable.Load(rows)
            : ScoringLoadResult.Refused("globalVariable", "the tables are not loaded");

    /// <summary>The room-dance road: beatmap, music and dance controller, then a doll for each dancer at its place.</summary>
    public async Task<bool> CreateLobbyBattle(BattleBase battle)
    {
        var links = Links;
        var loaded = await LoadCommon(battle, links);
        if (loaded is null) return false;
        var (map, controller, places) = loaded.Value;
        var built = new List<IBattleDoll>();
        try
        {
            foreach (var member in links.DanceMembers())
            {
                if (member.Pos is < 1 or > 4)
                {
                    Log.Warning($"dancer {member.PlayerId} has no stage place {member.Pos}; left out");
                    continue;
                }
                var doll = await links.CreatePlayerDoll(Parts(member.ClothIds, links), member.Sex);
                if (doll is null) continue;
                built.Add(doll);
                doll.EntityID = member.PlayerId;
                doll.AddPersonCharacterController();
                doll.SetBodyRuntimeAnimatorController(controller);
                doll.EnablePersonCharacter(false);
                if (doll.ObjEntity is { } root) root.Name = member.PlayerName;
                doll.WordPosition(places[member.Pos - 1]);
                doll.Show(true);
                if (battle.BattleArtistDollDic is { } dic)
                {
                    if (dic.Remove(member.PlayerId, out var earlier)) earlier.Destroy();
                    dic[member.PlayerId] = doll;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"the room dance could not be prepared: {e.Message}");
            foreach (var doll in built) doll.Destroy();
            battle.BattleArtistDollDic?.Clear();
            return false;
        }
        battle.OsuBeatMap = map;
        Battle = battle;
        return true;
    }

    public Task<bool> CreatePlotBattle(BattleBase battle) => CreateStageBattle(battle, guide: false);

    public Task<bool> CreateGuideBattle(BattleBase battle) => CreateStageBattle(battle, guide: true);

    /// <summary>The story and tutorial roads: the player's doll and the artists on the stage, the stage scene loaded.</summary>
    private async Task<bool> CreateStageBattle(BattleBase battle, bool guide)
    {
        var links = Links;
        links.ShowNetWait(true);
        try
        {
            Log.Info("频谱文件：" + SpectrumName(battle));
            var loaded = await LoadCommon(battle, links);
            if (loaded is null) return false;
            var (map, controller, places) = loaded.Value;
            var main = links.MainDoll();
            if (guide && main is null)
            {
                Log.Error("the tutorial battle needs the player's doll, and there is none");
                links.ShowTip("缺少角色 无法开始");
                return false;
            }
            if (main is not null)
            {
                main.EnablePersonCharacter(false);
                main.WordPosition(places[0]);
                main.EulerAngles = Vector3.Zero;
                main.SetBodyRuntimeAnimatorController(controller);
            }
            var artists = battle.BattlePlotArtistDollList ?? [];
            for (int i = 0; i < artists.Count && i + 1 < places.Length; i++)
            {
                artists[i].WordPosition(places[i + 1]);
                artists[i].SetBodyRuntimeAnimatorController(controller);
                artists[i].EulerAngles = Vector3.Zero;
            }
            battle.BattleScene = await links.LoadStage("scene/" + battle.SceneName);
            if (battle.BattleScene is null) Log.Error("the stage scene/" + battle.SceneName + " did not load");
            battle.OsuBeatMap = map;
            Battle = battle;
            return true;
        }
        finally { links.ShowNetWait(false); }
    }

    /// <summary>What every road loads first: the decoded beatmap, the music (kept in the dance settings), the dance
    /// controller and the four stage places. Null, logged, when any is missing or damaged.</summary>
    private static async Task<(BeatMap Map, AnimatorControllerBase Controller, Vector3[] Places)?> LoadCommon(BattleBase battle, BattleLinks links)
    {
        string name = SpectrumName(battle);
        var text = await links.Spectrum(name);
        if (text is null)
        {
            Log.Error("class BattleManager：：CreateBattle 频谱文件缺少" + name);
            return null;
        }
        if (Decode(text.Bytes, name) is not { } map) return null;
        if (links.MusicRow(battle.RoomMusicInfo.MusciID) is not { } music)
        {
            Log.Error($"there is no music row {battle.RoomMusicInfo.MusciID}");
            return null;
        }
        battle.RoomMusicInfo.SetMusicClip(await links.Clip("sound/" + music.MP3name));
        if (links.SceneRow(battle.SceneName) is not { } scene)
        {
            Log.Error($"there is no scene row named {battle.SceneName}");
            return null;
        }
        if (await links.Controller("runAnimaControll/" + music.Dancename) is not { } controller)
        {
            Log.Error("class BattleManager 动画控制器缺少" + music.Dancename);
            return null;
        }
        if (Places(scene.SceneModelPosition) is not { } places)
        {
            Log.Error($"the scene row {scene.SceneName} needs four stage places \"x$y$z\"");
            return null;
        }
        return (map, controller, places);
    }

    /// <summary>
    /// Builds the player's own doll in the saved outfit (the sex's default clothes when the outfit is empty), makes it
    /// the main doll and poses it for the doll view of the home screen. Any failure is logged and ends it quietly.
    /// </summary>
    public async Task InitUserMainDoll()
    {
        try
        {
            var player = Player.Instance;
            var ids = protocol.ProtoclCloth.SendCallback.GetClothByUUID(protocol.ProtoclCloth.SendCallback.GetCurrentGroup().ClothIds);
            if (ids.Count == 0 && protocol.ProtoclCloth.SendCallback.DefultClothList.TryGetValue(player.Gender, out var defaults)) ids = defaults;
            var parts = new List<DollAssembling>(ids.Count);
            foreach (var id in ids)
            {
                var fields = Links.FashionModel(id)?.Split('_');
                if (fields is not { Length: >= 4 }) continue;
                parts.Add(new DollAssembling(ushort.Parse(fields[3], CultureInfo.InvariantCulture), ushort.Parse(fields[1], CultureInfo.InvariantCulture)));
            }
            if (CharacterManager.Instance is not { } dolls || await dolls.CreatePlayerDollAsync(parts.ToArray(), player.Gender, false) is not { } doll)
            {
                Log.Error("doll 未完成");
                return;
            }
            if (doll.CharacterObject is { } body) body.Name = player.PlayerInfo.PlayerName;
            player.MainDoll = doll;
            doll.AddPersonCharacterController();
            await doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
            doll.EnablePersonCharacter(false);
            CameraManager.Instance?.ChangeModelCameraProjection(true);
            CameraManager.Instance?.SetModelCamereSzie(0.65f);
            // Screen points run down from the top here: the feet stand half a screen below the bottom edge.
            doll.ScreenPosistion = new Vector3(Engine.Hosting.Screen.Width * 0.28f, Engine.Hosting.Screen.Height * 1.5f, 0f);
            doll.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>The beatmap decoded from its bytes (BOM honoured); null, logged, when it is damaged.</summary>
    public static BeatMap? Decode(byte[] bytes, string name)
    {
        var map = new BeatMap();
        try
        {
            using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            map.DecodeBeatmap(reader);
            return map;
        }
        catch (Exception e) when (e is BeatmapDecodeException or FormatException or OverflowException or IOException)
        {
            Log.Error($"the beatmap {name} is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>The first four "x$y$z" places; null when there are fewer or one does not read.</summary>
    public static Vector3[]? Places(string[]? cells)
    {
        if (cells is not { Length: >= 4 }) return null;
        var places = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var parts = cells[i].Split('$');
            if (parts.Length != 3) return null;
            var v = new float[3];
            for (int k = 0; k < 3; k++)
                if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k])) return null;
            places[i] = new Vector3(v[0], v[1], v[2]);
        }
        return places;
    }

    /// <summary>The part model names of the worn fashion ids; an id without a row is logged and left out.</summary>
    private static List<string> Parts(IReadOnlyList<int> clothIds, BattleLinks links)
    {
        var parts = new List<string>(clothIds.Count);
        foreach (var id in clothIds)
        {
            if (links.FashionModel(id) is { Length: > 0 } model) parts.Add(model);
            else Log.Warning("FashionData model 数据空：" + id);
        }
        return parts;
    }
}
