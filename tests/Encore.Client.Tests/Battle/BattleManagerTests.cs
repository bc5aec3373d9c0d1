/*
 * Drives the battle manager through its room, story and tutorial entry points and checks what it
 * loads, builds, registers and reports. The constructor resets the shared variables, makes a new
 * runtime current, creates the manager and swaps in links whose answers come from this class's
 * fields. A test sets the inputs (_mapText, _members, _main), calls the manager, then reads what
 * the links recorded in _asked, _told, _overlay, _built and _parts. The links and the game state
 * are static, so the tests depend on xUnit building a new instance, and so running the
 * constructor, before each one.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Testing;
using Encore.Testing.Battle;

namespace Encore.Client.Tests.Battle;

/// <summary>The battle manager's checks and roads against stand-in links that record what the player is told.</summary>
public class BattleManagerTests : IDisposable
{
    /// <summary>
    /// One tap at 1000 ms, so a battle that loaded this map holds exactly one hit object.
    /// </summary>
    private const string Map = "osu file format v14\n\n[HitObjects]\n256,192,1000,1,0,0:0:0:0:\n";

    private readonly TestRuntime _rt = new();
    private readonly BattleManager _manager;
    private readonly List<string> _told = [];
    private readonly List<bool> _overlay = [];
    private readonly List<TestBattleDoll> _built = [];
    private readonly List<DanceMember> _members = [];
    private readonly List<string[]> _parts = [];
    private string? _asked;
    /// <summary>
    /// The beatmap link reads this when it is called, so a test can change it between two calls;
    /// null makes the link answer that there is no file.
    /// </summary>
    private string? _mapText = Map;
    private TestBattleDoll? _main;

    public BattleManagerTests()
    {
        GlobalVariable.GamePaopaoVariable.Reset();
        _rt.Runtime.MakeCurrent();
        _manager = BattleManager.Create();
        // The manager's update releases notes only while the game plays, so the state is set here
        // rather than left to whatever an earlier test stored in the static.
        Game.GameState = GameState.Play;
        BattleManager.Links = new BattleLinks
        {
            Spectrum = name => { _asked = name; return Task.FromResult(_mapText is null ? null : TextAsset.FromText(name, _mapText)); },
            Clip = _ => Task.FromResult<AudioClip?>(BattlePaopaoTests.SilentClip(30)),
            Controller = _ => Task.FromResult<AnimatorControllerBase?>(new AnimatorController { Name = "dance" }),
            MusicRow = id => id == 7 ? new Itemmusic.Data { ID = 7, MP3name = "music007", Dancename = "dance007" } : null,
            SceneRow = name => new Itemscene.Data { SceneName = name, SceneModelPosition = ["1$0$0", "2$0$0", "3$0$0", "4$0$0"] },
            FashionModel = id => id == 0 ? null : "coat_02_1_" + id.ToString("0000", System.Globalization.CultureInfo.InvariantCulture),
            DanceMembers = () => _members,
            CreatePlayerDoll = (parts, _) =>
            {
                // Copied, so the record keeps the parts as they were at the call even if the
                // caller goes on using its list.
                _parts.Add([.. parts]);
                var doll = new TestBattleDoll();
                _built.Add(doll);
                return Task.FromResult<IBattleDoll?>(doll);
            },
            MainDoll = () => _main,
            LoadStage = _ => Task.FromResult<Engine.Scenes.Scene?>(null),
            ScoringRows = BattleHarness.ScoringRows,
            ShowNetWait = _overlay.Add,
            ShowTip = _told.Add,
            ShowMessage = _told.Add,
        };
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The defaults lead to success: 7 is the one music id the links have a row for, so passing
    /// another, such as 8, takes the missing-row road.
    /// </summary>
    private static BattlePaopao NewBattle(int level = 2, int music = 7)
    {
        var battle = new BattlePaopao(1280, 720) { OsuFileName = "music007", SceneName = "Stage01" };
        battle.RoomMusicInfo.GameLevel = level;
        battle.RoomMusicInfo.MusciID = music;
        return battle;
    }

    /// <summary>
    /// Levels 1 to 3 add their suffix to the battle's OsuFileName; 0 and 4, just outside that
    /// range, ask for the bare name.
    /// </summary>
    [Theory]
    [InlineData(1, "music007_osu_easy")]
    [InlineData(2, "music007_osu_normal")]
    [InlineData(3, "music007_osu_hard")]
    [InlineData(0, "music007")]
    [InlineData(4, "music007")]
    public async Task TheDifficultyChoosesTheBeatmapFile(int level, string file)
    {
        Assert.True(await _manager.CheckPlotBattleRes(NewBattle(level)));
        Assert.Equal(file, _asked);
        Assert.Empty(_told);
        Assert.Equal([true, false], _overlay);
    }

    [Fact]
    public async Task AMissingBeatmapOrMusicRowIsToldAndTheOverlayHidden()
    {
        // The two failures are kept apart: first the map is missing while the music row exists,
        // then the map is back and music 8 has no row. Each call shows and hides the overlay once,
        // which gives the four entries.
        _mapText = null;
        Assert.False(await _manager.CheckWaitRoomBattleRes(NewBattle()));
        _mapText = Map;
        Assert.False(await _manager.CheckWaitRoomBattleRes(NewBattle(music: 8)));
        Assert.Equal(["缺少乐谱文件", "缺少音乐数据 无法开始"], _told);
        Assert.Equal([true, false, true, false], _overlay);
    }

    [Fact]
    public async Task ARoomDanceStandsEachDancerAtItsPlace()
    {
        // The last argument is a place counted from 1 in the scene row's four positions: 1 gives
        // (1, 0, 0) and 4 gives (4, 0, 0). Place 5 has no position, so that dancer gets a warning
        // and no doll, leaving two. Ann's part 0 has no model name, so it is warned about and left
        // out while 5 and 6 are still worn.
        _members.Add(new DanceMember(11, "Ann", Message.PlayerSex.Girl, [5, 0, 6], 1));
        _members.Add(new DanceMember(12, "Bo", Message.PlayerSex.Boy, [7], 4));
        _members.Add(new DanceMember(13, "Cy", Message.PlayerSex.Boy, [8], 5));
        var battle = NewBattle();
        Assert.True(await _manager.CreateLobbyBattle(battle));
        Assert.Same(battle, _manager.Battle);
        Assert.Equal(2, battle.BattleArtistDollDic!.Count);
        var ann = (TestBattleDoll)battle.BattleArtistDollDic[11];
        var bo = (TestBattleDoll)battle.BattleArtistDollDic[12];
        Assert.Equal(new Vector3(1, 0, 0), ann.Place);
        Assert.Equal(new Vector3(4, 0, 0), bo.Place);
        Assert.Equal(["coat_02_1_0005", "coat_02_1_0006"], _parts[0]);
        Assert.Equal("Ann", ann.ObjEntity!.Name);
        Assert.True(ann.Shown && ann.HasWalker && !ann.Walking && ann.Controller is not null);
        Assert.Equal(11, ann.EntityID);
        Assert.Contains(_rt.Warnings, w => w.Contains("13", StringComparison.Ordinal));
        Assert.Contains(_rt.Warnings, w => w.Contains("FashionData model 数据空：0", StringComparison.Ordinal));
        Assert.Single(battle.OsuBeatMap!.HitObjectQueue);
    }

    [Fact]
    public async Task ARoomDanceWithoutDancersRegistersABattleWithoutDolls()
    {
        var battle = NewBattle();
        Assert.True(await _manager.CreateLobbyBattle(battle));
        Assert.Same(battle, _manager.Battle);
        Assert.Empty(battle.BattleArtistDollDic!);
    }

    [Fact]
    public async Task ADamagedBeatmapBuildsNoDollAndRegistersNothing()
    {
        // The x stands where the start time belongs, so reading the map fails. A dancer is
        // waiting, which makes the empty _built meaningful: the map has to be read before a doll
        // is created.
        _mapText = "[HitObjects]\n256,192,x,1,0\n";
        _members.Add(new DanceMember(11, "Ann", Message.PlayerSex.Girl, [5], 1));
        Assert.False(await _manager.CreateLobbyBattle(NewBattle()));
        Assert.Empty(_built);
        Assert.Null(_manager.Battle);
    }

    [Fact]
    public async Task AStoryBattleStandsThePlayerFirstAndTheArtistsBeside()
    {
        // The player's doll takes the scene's first position and the artist the second, so the
        // artist's place depends on the player being placed before it.
        _main = new TestBattleDoll("me");
        var battle = NewBattle();
        var artist = new TestBattleDoll("artist");
        battle.BattlePlotArtistDollList!.Add(artist);
        Assert.True(await _manager.CreatePlotBattle(battle));
        Assert.Equal(new Vector3(1, 0, 0), _main.Place);
        Assert.Equal(Vector3.Zero, _main.EulerAngles);
        Assert.Equal(new Vector3(2, 0, 0), artist.Place);
        Assert.Same(battle, _manager.Battle);
        Assert.Equal([true, false], _overlay);
    }

    [Fact]
    public async Task TheTutorialWithoutThePlayersDollSaysSoAndHidesTheOverlay()
    {
        // _main is still null here. The test holds the manager to exactly one message but not to
        // its wording, and to hiding the overlay on this failing road too.
        Assert.False(await _manager.CreateGuideBattle(NewBattle()));
        Assert.Null(_manager.Battle);
        Assert.Single(_told);
        Assert.Equal([true, false], _overlay);
    }

    [Fact]
    public async Task APausedGameDrivesNoBattle()
    {
        SoundMnager.Create();
        var battle = NewBattle();
        Assert.True(await _manager.CreateLobbyBattle(battle));
        // A note at 0 ms is due as soon as the battle starts, so on the next update only the game
        // state can hold it back.
        battle.OsuBeatMap!.HitObjectQueue.Clear();
        battle.OsuBeatMap.HitObjectQueue.Enqueue(new OSU.Define.OsuNodeObject { StartTime = 0 });
        int released = 0;
        battle.OnNodeTypeEvent += (_, _, _) => released++;
        battle.StartGame();
        // Only the static game state changes; the battle itself is not paused, so it is the
        // manager's update that must hold the note.
        Game.GameState = GameState.Puase;
        _manager.Update(1f / 60f);
        Assert.Equal(0, released);
        Game.GameState = GameState.Play;
        _manager.Update(1f / 60f);
        // The same note comes out on the first update after play returns: it was kept in the
        // queue, not lost.
        Assert.Equal(1, released);
    }

    [Fact]
    public async Task WithoutTheDollManagerThePlayersDollIsReportedNotDone()
    {
        // The constructor creates no doll manager, so the call has to finish normally, log the
        // error and leave the player's main doll null.
        await _manager.InitUserMainDoll();
        Assert.Contains("doll 未完成", _rt.Errors);
        Assert.Null(Player.Instance.MainDoll);
    }
}
