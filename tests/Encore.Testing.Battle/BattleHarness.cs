using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Dolls;
using Encore.Content.Screens;
using Encore.Engine;
using Encore.Engine.Animation;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using OSU;
using static Encore.Client.Battle.GlobalVariable;

namespace Encore.Testing.Battle;

/// <summary>What a harness plays: a beatmap in the game's format, its music (or none: the silent clock then runs for
/// the map's length plus two seconds), how many dancers stand on the stage, and whether the harness starts the music
/// (a battle screen taking over starts it by its own count-in otherwise).</summary>
public sealed record BattlePlan(string BeatmapText, AudioClip? Music = null, int Dancers = 0, bool Stage = false, string Dance = "dance023",
    bool StartsBattle = true);

/// <summary>
/// Rehearsals (<see cref="BattleRehearsal"/>) on the authored content: the packed note templates, the authored dance
/// controllers and stage, and the game's own global-constants table.
/// </summary>
public static class BattleHarness
{
    /// <summary>Builds the battle in a runtime of its own on <paramref name="clocks"/>' frames and sound device;
    /// dispose the runtime (<see cref="BattleRehearsal.Runtime"/>) when done.</summary>
    public static BattleRehearsal Start(BattlePlan plan, ClockPlan clocks, string? dataDir = null)
    {
        var runtime = new Runtime(new ClockPlanBackend(clocks), new RuntimeOptions
        {
            PersistentDataPath = dataDir ?? Directory.CreateTempSubdirectory("encore-battle-").FullName,
            LogToConsole = false,
            LogToFile = false,
        });
        return Start(runtime, plan, 0f);
    }

    /// <summary>Builds the battle in <paramref name="runtime"/>; <paramref name="frameTime"/> is the backend's fixed frame time.</summary>
    public static BattleRehearsal Start(Runtime runtime, BattlePlan plan, float frameTime)
    {
        runtime.MakeCurrent();
        var theme = Theme.Default;
        var dance = DollMotions.Controllers([plan.Dance]).Last().Controller;
        var parts = new RehearsalParts(plan.BeatmapText, plan.Music, plan.Dance,
            _ => Task.FromResult<AnimatorControllerBase?>(dance), ScoringRows(),
            path => Task.FromResult<Node?>(Template(path, theme)), () => BuildScreen(theme))
        {
            SceneName = BattleStage.SceneName,
            Places = BattleStage.Places,
            Members = () => BattleStage.Members(plan.Dancers),
            Doll = (clothes, sex) => Task.FromResult<IBattleDoll?>(BattleStage.Doll(clothes, (int)sex)),
            Stage = plan.Stage ? () => BattleStage.Build() : null,
            StartsBattle = plan.StartsBattle,
        };
        return BattleRehearsal.Start(runtime, parts, frameTime);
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
    public static AudioClip SilentClip(BeatMap map) => BattleRehearsal.SilentClip(map);

    // The screen with a score, combo and progress bar.
    private static RehearsalBattleScreen BuildScreen(Theme theme)
    {
        var root = UiTree.Stretch(BattleRehearsal.ScreenCanvas(), "RehearsalBattleScreen");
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
        var screen = root.AddComponent<RehearsalBattleScreen>();
        screen.EnsureCreated();
        return screen;
    }
}
