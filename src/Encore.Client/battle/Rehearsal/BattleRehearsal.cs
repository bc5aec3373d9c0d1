using Encore.Config;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using OSU;

namespace Encore.Client.Battle;

/// <summary>
/// What a rehearsal plays and with what: a beatmap in the game's format, its music (or none: the silent clock then
/// runs for the map's length plus two seconds), the dance controller, the scoring rows, the note templates by asset
/// path and the screen to play on; and, for a stage, the dancers and how their dolls are built.
/// </summary>
public sealed record RehearsalParts(
    string BeatmapText,
    AudioClip? Music,
    string Dance,
    Func<string, Task<AnimatorControllerBase?>> Controller,
    IGlobalVariableRows Scoring,
    Func<string, Task<Node?>> Template,
    Func<RehearsalBattleScreen> Screen)
{
    /// <summary>The stage scene's name and its four places ("x$y$z").</summary>
    public string SceneName { get; init; } = "RehearsalStage";

    public string[] Places { get; init; } = ["-0.55$0$0.2", "0.55$0$0.2", "-1.6$0$-0.5", "1.6$0$-0.5"];

    public Func<IReadOnlyList<DanceMember>> Members { get; init; } = static () => [];

    public Func<IReadOnlyList<string>, Message.PlayerSex, Task<IBattleDoll?>> Doll { get; init; } = static (_, _) => Task.FromResult<IBattleDoll?>(null);

    /// <summary>Puts the stage into the active scene; none without.</summary>
    public Action? Stage { get; init; }

    /// <summary>Whether the rehearsal starts the battle's music itself; a battle screen taking over starts it by its own count-in otherwise.</summary>
    public bool StartsBattle { get; init; } = true;
}

/// <summary>
/// A whole battle in one runtime, put together as the game does: the battle manager prepares a room dance by its own
/// road (the beatmap read by the battle's reader, the dancers built and placed), the battle screen shows with the
/// note templates, the battle starts its music, and a driver calls the battle manager once a frame from Update, as
/// the game's manager fan-out does. <see cref="Step"/> lets the <see cref="Player"/> act (its taps go into the input
/// and reach their notes in the frame that reads them), then runs a frame. On a <see cref="ClockPlanBackend"/> the
/// frames, the input clock and the sound device disagree as a player's machine's do, and presses are stamped where
/// the window's polls see them.
/// </summary>
public sealed class BattleRehearsal
{
    // Loads from bundles finish in real time, a frame or more each; the preparation steps frames until they have.
    private const int PreparationFrames = 100_000;

    private BattleRehearsal(Runtime runtime, BattlePaopao battle, RehearsalBattleScreen screen, float dt, ClockPlanBackend? clocks)
    {
        Runtime = runtime;
        Battle = battle;
        Screen = screen;
        FrameTime = dt;
        Clocks = clocks;
        // The silent clock is the music: it reaches a second that far past where the last frame left it.
        Func<double, double> heard = clocks is null ? SilentInputTimeOf : m => clocks.Device.InputTimeOf(m);
        // Without a window's polls, the headless input stamps a press with its own moment.
        Func<double, double> stamp = clocks is null ? static at => at : clocks.Stamp;
        Player = new ScriptedPlayer(screen, heard, runtime.Input, stamp);
        screen.Intended = Player.Intended;
        // After the sound system has placed the music on the input clock, before any note's Update.
        AudioSystem.For(runtime);
        runtime.AddSystem(Engine.Loop.FramePhase.Input, new PlayerTouches(Player));
    }

    public Runtime Runtime { get; }
    public BattlePaopao Battle { get; }
    public RehearsalBattleScreen Screen { get; }
    public ScriptedPlayer Player { get; }
    /// <summary>The frame time of a fixed-frame run; a run on disagreeing clocks draws each frame's own.</summary>
    public float FrameTime { get; }

    /// <summary>The disagreeing clocks of a run on a <see cref="ClockPlanBackend"/>; null otherwise.</summary>
    public ClockPlanBackend? Clocks { get; }
    public int Frame { get; private set; }
    public int MusicEndFrame { get; private set; } = -1;
    public int DanceEndFrame { get; private set; } = -1;
    public AudioSource Music => Battle.DanceAudioSource!;

    private double SilentInputTimeOf(double music) =>
        Music.IsPlaying && !Music.IsPaused && Music.Pitch > 0 ? Runtime.Input.ReadTime + (music - Music.Time) / Music.Pitch : double.NaN;

    /// <summary>Builds the battle in <paramref name="runtime"/>; <paramref name="frameTime"/> is the backend's fixed
    /// frame time (0 on a <see cref="ClockPlanBackend"/>, whose frames are its own).</summary>
    public static BattleRehearsal Start(Runtime runtime, RehearsalParts parts, float frameTime)
    {
        runtime.MakeCurrent();
        var clocks = runtime.Backend as ClockPlanBackend;
        // The loads finish in real time: the frames they take must not use up the plan's draws.
        if (clocks is not null) clocks.Preparing = true;
        try { return Prepare(runtime, parts, frameTime, clocks); }
        finally { if (clocks is not null) clocks.Preparing = false; }
    }

    private static BattleRehearsal Prepare(Runtime runtime, RehearsalParts parts, float frameTime, ClockPlanBackend? clocks)
    {
        Game.GameState = GameState.Play;
        ObjectPoolManager.Init();
        SoundMnager.Create();
        var manager = BattleManager.Create();
        var loaded = GlobalVariable.GamePaopaoVariable.Load(parts.Scoring);
        if (!loaded.Loaded) throw new InvalidDataException(loaded.Message);
        var map = BattleManager.Decode(System.Text.Encoding.UTF8.GetBytes(parts.BeatmapText), "beatmap")
            ?? throw new InvalidDataException("the beatmap cannot be read");
        var clip = parts.Music ?? SilentClip(map);
        parts.Stage?.Invoke();
        BattleManager.Links = new BattleLinks
        {
            Spectrum = _ => Task.FromResult<TextAsset?>(TextAsset.FromText("beatmap", parts.BeatmapText)),
            Clip = _ => Task.FromResult<AudioClip?>(clip),
            Controller = parts.Controller,
            MusicRow = id => new Itemmusic.Data { ID = id, MP3name = clip.Name, Dancename = parts.Dance },
            SceneRow = name => new Itemscene.Data { SceneName = name, SceneModelPosition = parts.Places },
            FashionModel = id => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            DanceMembers = parts.Members,
            CreatePlayerDoll = parts.Doll,
            ShowNetWait = _ => { },
            ShowTip = _ => { },
            ShowMessage = _ => { },
        };
        var battle = new BattlePaopao(Engine.Hosting.Screen.Width, Engine.Hosting.Screen.Height) { SceneName = parts.SceneName, OsuFileName = "beatmap" };
        battle.RoomMusicInfo.MusciID = 1;
        if (!Finish(runtime, manager.CreateLobbyBattle(battle))) throw new InvalidOperationException("the battle manager did not prepare the battle");

        var screen = parts.Screen();
        var templates = Finish(runtime, PaopaoTemplateLoader.Load(parts.Template))
            ?? throw new InvalidOperationException("the note templates are missing");
        screen.m_TouchNode = templates.Notes;
        screen.m_TouchTips = templates.Tips;
        screen.m_PaopaoEffect = templates.Effects;
        screen.DanceLength = clip.Length;
        screen.Show();
        Node.Create("BattleDriver").AddComponent<BattleDriver>();
        if (parts.StartsBattle)
        {
            battle.StartGame();
            // As a battle screen's dance start does: a stage with a beat relay hears the music's beats.
            screen.EnableBeatEvent();
        }
        return new BattleRehearsal(runtime, battle, screen, frameTime, clocks);
    }

    private static T Finish<T>(Runtime runtime, Task<T> task)
    {
        for (int i = 0; !task.IsCompleted && i < PreparationFrames; i++) runtime.Step();
        if (!task.IsCompleted) throw new InvalidOperationException("the battle's preparation did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>A canvas for the screen in screen pixels (no scaler), as the note field's positions are, in the
    /// active scene.</summary>
    public static Node ScreenCanvas()
    {
        var canvas = new Node("BattleCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        Runtime.Current.Scenes.ActiveScene.AddRoot(canvas);
        return canvas;
    }

    /// <summary>A clip of no samples lasting until two seconds after the map's last object.</summary>
    public static AudioClip SilentClip(BeatMap map)
    {
        float end = 0f;
        foreach (var o in map.HitObjectQueue) end = MathF.Max(end, o.StartTime / 1000f + o.HoldTime + o.SpinnerTime);
        return new AudioClip("silence", AudioFormat.Wav, [], 1, 1000, (long)((end + 2f) * 1000), (float[]?)null);
    }

    /// <summary>The player acts on the music clock as it stands, then one frame runs.</summary>
    public void Step()
    {
        Runtime.MakeCurrent();
        double last = Runtime.Input.ReadTime;
        // A window reads its next frame about now: the player presses what is due by then.
        double next = Clocks?.NextReadTime ?? (Runtime.Backend.IsHeadless ? last + FrameTime : Runtime.Backend.InputClock);
        var music = Battle.DanceAudioSource;
        if (music is { IsPlaying: true }) Player.BeforeFrame(last, next);
        Runtime.Step();
        Frame++;
        if (MusicEndFrame < 0 && Battle.DanceAudioSource is { IsPlaying: false }) MusicEndFrame = Frame;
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

/// <summary>The frame's presses of the scripted player reach its notes as the frame reads its input, as the pointer's
/// handler would hand them on.</summary>
public sealed class PlayerTouches(ScriptedPlayer player) : Engine.Loop.IFrameSystem
{
    public void Run(Runtime runtime) => player.Deliver();
}

/// <summary>The game's frame call into the battle manager, from Update.</summary>
public sealed class BattleDriver : Behaviour
{
    protected override void Update() => BattleManager.Instance?.Update(Engine.Loop.Time.DeltaTime);
}
