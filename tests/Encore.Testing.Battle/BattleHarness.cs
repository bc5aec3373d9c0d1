using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Dolls;
using Encore.Content.Screens;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using OSU;
using static Encore.Client.Battle.GlobalVariable;

namespace Encore.Testing.Battle;

/// <summary>What a harness plays: a beatmap in the game's format, its music (or none: the silent clock then runs for
/// the map's length plus two seconds), and how many dancers stand on the stage.</summary>
public sealed record BattlePlan(string BeatmapText, AudioClip? Music = null, int Dancers = 0, bool Stage = false, string Dance = "dance023");

/// <summary>
/// A whole battle in one runtime, put together as the game does: the battle manager prepares a room dance by its own
/// road (the beatmap read by the battle's reader, the dancers built and placed), the battle screen shows with the
/// packed note templates, the battle starts its music, and a driver calls the battle manager once a frame from
/// Update, as the game's manager fan-out does. <see cref="Step"/> lets the <see cref="Player"/> act, then runs a frame.
/// </summary>
public sealed class BattleHarness
{
    private BattleHarness(Runtime runtime, BattlePaopao battle, HarnessBattleScreen screen, float dt, HarnessBackend? clocks)
    {
        Runtime = runtime;
        Battle = battle;
        Screen = screen;
        FrameTime = dt;
        Clocks = clocks;
        // The silent clock is the music: it reaches a second that far past where the last frame left it.
        Func<double, double> heard = clocks is null ? SilentInputTimeOf : m => clocks.Device.InputTimeOf(m);
        Player = new ScriptedPlayer(screen, heard);
        screen.Intended = Player.Intended;
    }

    public Runtime Runtime { get; }
    public BattlePaopao Battle { get; }
    public HarnessBattleScreen Screen { get; }
    public ScriptedPlayer Player { get; }
    /// <summary>The frame time of a fixed-frame run; a run on disagreeing clocks draws each frame's own.</summary>
    public float FrameTime { get; }

    /// <summary>The disagreeing clocks of a run started with a <see cref="ClockPlan"/>; null on the headless backend.</summary>
    public HarnessBackend? Clocks { get; }
    public int Frame { get; private set; }
    public int MusicEndFrame { get; private set; } = -1;
    public int DanceEndFrame { get; private set; } = -1;
    public AudioSource Music => Battle.DanceAudioSource!;

    private double SilentInputTimeOf(double music) =>
        Music.IsPlaying && !Music.IsPaused && Music.Pitch > 0 ? Runtime.Input.ReadTime + (music - Music.Time) / Music.Pitch : double.NaN;

    /// <summary>Builds the battle in a runtime of its own on <paramref name="clocks"/>' frames and sound device;
    /// dispose the runtime (<see cref="Runtime"/>) when done.</summary>
    public static BattleHarness Start(BattlePlan plan, ClockPlan clocks, string? dataDir = null)
    {
        var backend = new HarnessBackend(clocks);
        var runtime = new Runtime(backend, new RuntimeOptions
        {
            PersistentDataPath = dataDir ?? Directory.CreateTempSubdirectory("encore-battle-").FullName,
            LogToConsole = false,
            LogToFile = false,
        });
        return Start(runtime, plan, 0f, backend);
    }

    /// <summary>Builds the battle in <paramref name="runtime"/>; <paramref name="frameTime"/> is the backend's fixed frame time.</summary>
    public static BattleHarness Start(Runtime runtime, BattlePlan plan, float frameTime) => Start(runtime, plan, frameTime, null);

    private static BattleHarness Start(Runtime runtime, BattlePlan plan, float frameTime, HarnessBackend? clocks)
    {
        runtime.MakeCurrent();
        Game.GameState = GameState.Play;
        ObjectPoolManager.Init();
        SoundMnager.Create();
        var manager = BattleManager.Create();
        LoadScoring();
        var theme = Theme.Default;
        var map = BattleManager.Decode(System.Text.Encoding.UTF8.GetBytes(plan.BeatmapText), "beatmap")
            ?? throw new InvalidDataException("the beatmap cannot be read");
        var clip = plan.Music ?? SilentClip(map);
        if (plan.Stage) BattleStage.Build();
        var dance = DollMotions.Controllers([plan.Dance]).Last().Controller;
        BattleManager.Links = new BattleLinks
        {
            Spectrum = _ => Task.FromResult<TextAsset?>(TextAsset.FromText("beatmap", plan.BeatmapText)),
            Clip = _ => Task.FromResult<AudioClip?>(clip),
            Controller = _ => Task.FromResult<AnimatorControllerBase?>(dance),
            MusicRow = id => new Itemmusic.Data { ID = id, MP3name = clip.Name, Dancename = plan.Dance },
            SceneRow = name => new Itemscene.Data { SceneName = name, SceneModelPosition = BattleStage.Places },
            FashionModel = id => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            DanceMembers = () => BattleStage.Members(plan.Dancers),
            CreatePlayerDoll = (parts, sex) => Task.FromResult<IBattleDoll?>(BattleStage.Doll(parts, (int)sex)),
            ShowNetWait = _ => { },
            ShowTip = _ => { },
            ShowMessage = _ => { },
        };
        var battle = new BattlePaopao(Engine.Hosting.Screen.Width, Engine.Hosting.Screen.Height) { SceneName = BattleStage.SceneName, OsuFileName = "beatmap" };
        battle.RoomMusicInfo.MusciID = 1;
        var prepared = manager.CreateLobbyBattle(battle);
        if (!prepared.IsCompleted || !prepared.Result) throw new InvalidOperationException("the battle manager did not prepare the battle");

        var screen = BuildScreen(theme);
        var templates = PaopaoTemplateLoader.Load(path => Task.FromResult<Node?>(Template(path, theme))).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("the note templates are missing");
        screen.m_TouchNode = templates.Notes;
        screen.m_TouchTips = templates.Tips;
        screen.m_PaopaoEffect = templates.Effects;
        screen.DanceLength = clip.Length;
        screen.Show();
        Node.Create("BattleDriver").AddComponent<BattleDriver>();
        battle.StartGame();
        // As a battle screen's dance start does: a stage with a beat relay hears the music's beats.
        screen.EnableBeatEvent();
        return new BattleHarness(runtime, battle, screen, frameTime, clocks);
    }

    /// <summary>The packed templates by their asset path, as the screen would load them from the bundles.</summary>
    private static Node? Template(string path, Theme theme) => path switch
    {
        PaopaoTemplateNames.Tap => PaopaoTemplates.TapNote(theme),
        PaopaoTemplateNames.Hold => PaopaoTemplates.HoldNote(theme),
        PaopaoTemplateNames.Slider => PaopaoTemplates.SliderNote(theme),
        PaopaoTemplateNames.Tips => PaopaoTemplates.Tips(theme),
        PaopaoTemplateNames.Effects => PaopaoTemplates.Effects(theme),
        _ => null,
    };

    /// <summary>The scoring constants from the game's own global-constants table.</summary>
    public static void LoadScoring()
    {
        var loaded = GamePaopaoVariable.Load(ScoringRows());
        if (!loaded.Loaded) throw new InvalidDataException(loaded.Message);
    }

    /// <summary>The rows of the game's global-constants table, as the table manager would read them.</summary>
    public static IGlobalVariableRows ScoringRows()
    {
        var text = Content.Tables.GameTables.Assets().First(a => a.Key == ItemglobalVariable.ASSET_NAME).Value;
        var table = new ItemglobalVariable();
        table.LoadAll((System.Collections.IDictionary)Utils.Json.Deserialize(text)!);
        return table.AsScoringRows();
    }

    /// <summary>A clip of no samples lasting until two seconds after the map's last object.</summary>
    public static AudioClip SilentClip(BeatMap map)
    {
        float end = 0f;
        foreach (var o in map.HitObjectQueue) end = MathF.Max(end, o.StartTime / 1000f + o.HoldTime + o.SpinnerTime);
        return new AudioClip("silence", AudioFormat.Wav, [], 1, 1000, (long)((end + 2f) * 1000), (float[]?)null);
    }

    // A screen canvas in screen pixels (no scaler), as the note field's positions are.
    private static HarnessBattleScreen BuildScreen(Theme theme)
    {
        var canvas = new Node("BattleCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var root = UiTree.Stretch(canvas, "HarnessBattleScreen");
        var bar = UiTree.Rect(root, "TopBar", 1, 1);
        var rect = bar.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(620, 64);
        rect.AnchoredPosition = new Vector2(0, -46);
        bar.Skin(theme, "panel", raycast: false);
        var score = KitUi.Label(bar, "Text_Score", "0", theme.BodySize, theme.Gold, bold: true);
        score.Alignment = UiAlignment.MiddleLeft;
        score.Node.GetComponent<RectTransform>()!.OffsetMin = new Vector2(24, 0);
        var combo = KitUi.Label(bar, "Text_Combo", "", theme.BodySize - 4, theme.Cyan, bold: true);
        combo.Alignment = UiAlignment.MiddleRight;
        combo.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(-24, 0);
        var track = KitUi.Panel(bar, "Bar", theme, "bar_track", 260, 16, 0, 0, raycast: false);
        var fill = KitUi.Panel(track, "Fill", theme, "bar_pink", 260, 16, raycast: false).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Runtime.Current.Scenes.ActiveScene.AddRoot(canvas);
        var screen = root.AddComponent<HarnessBattleScreen>();
        screen.EnsureCreated();
        return screen;
    }

    /// <summary>The player acts on the music clock as it stands, then one frame runs.</summary>
    public void Step()
    {
        Runtime.MakeCurrent();
        double last = Runtime.Input.ReadTime;
        // A window reads its next frame about now: the player presses what is due by then.
        double next = Clocks?.NextReadTime ?? (Runtime.Backend.IsHeadless ? last + FrameTime : Runtime.Backend.InputClock);
        if (Music.IsPlaying) Player.BeforeFrame(last, next);
        Runtime.Step();
        Frame++;
        if (MusicEndFrame < 0 && !Music.IsPlaying) MusicEndFrame = Frame;
        if (DanceEndFrame < 0 && Screen.Ended) DanceEndFrame = Frame;
    }

    /// <summary>Runs until the dance has ended and no note is left, or <paramref name="maxFrames"/> have run.</summary>
    public void RunToEnd(int maxFrames = 1_000_000)
    {
        while ((DanceEndFrame < 0 || Screen.Live.Count > 0) && Frame < maxFrames) Step();
    }

    public JudgingSummary Summary() => JudgingSummary.Of(Screen.Judged);
}

/// <summary>How closely the judging followed the presses: the error over the taps pressed by time.</summary>
public readonly record struct JudgingSummary(int Judged, float MeanErrorMs, float WorstErrorMs, int Perfect, int Good, int Bad, int Miss)
{
    public static JudgingSummary Of(IReadOnlyList<JudgedNote> notes)
    {
        if (notes.Count == 0) return default;
        float sum = 0f, worst = 0f;
        int timed = 0;
        int[] counts = new int[5];
        foreach (var n in notes)
        {
            counts[(int)n.Result]++;
            if (n.ErrorMs is not { } error) continue;
            float e = MathF.Abs(error);
            sum += e;
            worst = MathF.Max(worst, e);
            timed++;
        }
        return new JudgingSummary(notes.Count, timed > 0 ? sum / timed : 0f, worst, counts[4], counts[3], counts[2], counts[1]);
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"judged {Judged} notes: mean error {MeanErrorMs:0.0} ms, worst {WorstErrorMs:0.0} ms");
}

/// <summary>The game's frame call into the battle manager, from Update.</summary>
public sealed class BattleDriver : Behaviour
{
    protected override void Update() => BattleManager.Instance?.Update(Engine.Loop.Time.DeltaTime);
}
