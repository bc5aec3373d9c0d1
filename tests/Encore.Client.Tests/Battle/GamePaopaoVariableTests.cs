/*
 * Checks how the scoring table is loaded and how note points, accuracy grades and percentages are
 * computed from it. The rules sit behind static calls on GamePaopaoVariable, so a successful Load
 * has to come before any lookup; LoadFixture does this with the small table from Rows. The
 * constructor makes a fresh TestRuntime current before a test body runs, and Dispose ends it.
 * Other tests spoil one row at a time to see the load refused, and the last one loads the game's
 * own tables.
 */
using Encore.Client.Battle;
using Encore.Testing;
using static Encore.Client.Battle.GlobalVariable;

namespace Encore.Client.Tests.Battle;

/// <summary>The scoring constants, each test in a client of its own.</summary>
public sealed class GamePaopaoVariableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so this runtime is not shared
    /// between cases.
    /// </summary>
    private readonly TestRuntime _own = new();

    public GamePaopaoVariableTests() => _own.Runtime.MakeCurrent();

    public void Dispose() => _own.Dispose();

    // Tiers given lowest first so an unsorted list picks the wrong one; a later duplicate row and element must not win.
    private static List<GlobalVariableRow> Rows() =>
    [
        new(101, "keyScore", ["single-100", "press-150", "slide-120", "single-999"]),
        new(102, "KnockPercent", ["miss-0", "bad-50", "good-80", "perfect-100"]),
        new(103, "comboPercent", ["10-110", "50-120"]),
        new(104, "numberPercent", ["100", "90", "80"]),
        new(107, "accuracyRate", ["0", "60", "80", "95"]),
        new(108, "artistAccuracyPercent", ["50", "70", "90", "100"]),
        new(109, "keyScore", ["single-1", "press-1", "slide-1"]),
    ];

    /// <summary>
    /// Asserts the load itself, so a broken fixture is reported here and not as a wrong score
    /// later. Rows builds a new list on each call, which lets a test alter its copy freely.
    /// </summary>
    private static void LoadFixture() =>
        Assert.True(GamePaopaoVariable.Load(new GlobalVariableRowList(Rows())).Loaded);

    /// <summary>
    /// Points are score × (1 + key bonus) × (judgement + hit bonus) × (combo + combo bonus), cut to
    /// a whole number. For a good single at combo 11 with bonuses 0.1 and 0.05 that is 100 × 1.1 ×
    /// 0.85 × 1.1 = 102.85, giving 102. A combo tier applies only above its threshold: 10 still
    /// gives 100, 11 gives 110 and 51 gives 120.
    /// </summary>
    [Theory]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 5, 0f, 0f, 0f, 100)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 10, 0f, 0f, 0f, 100)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 11, 0f, 0f, 0f, 110)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 50, 0f, 0f, 0f, 110)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.good, 11, 0f, 0f, 0f, 88)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.good, 50, 0f, 0f, 0f, 88)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 51, 0f, 0f, 0f, 120)]
    // 102.85 truncated
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.good, 11, 0.1f, 0.05f, 0f, 102)]
    // 209.99998 in 32-bit floats; double arithmetic would give 210
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 11, 0f, 0f, 1f, 209)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.good, 5, 0f, 0.05f, 0f, 85)]
    [InlineData(EKeyScoreDefine.single, EKnockPercentDeinfe.miss, 60, 0.1f, 0f, 0f, 0)]
    [InlineData(EKeyScoreDefine.press, EKnockPercentDeinfe.bad, 0, 0f, 0f, 0f, 75)]
    [InlineData(EKeyScoreDefine.slide, EKnockPercentDeinfe.perfect, 51, 0f, 0f, 0f, 144)]
    public void NotePointsFollowKindJudgementAndCombo(EKeyScoreDefine kind, EKnockPercentDeinfe judgement, int combo,
        float keyBonus, float hitBonus, float comboBonus, int points)
    {
        LoadFixture();
        Assert.Equal(points, GamePaopaoVariable.GetPoapoKeyScroe(kind, judgement, combo, keyBonus, hitBonus, comboBonus));
    }

    /// <summary>
    /// The thresholds are 0, 60, 80 and 95, and the value must exceed one to reach its grade, so 95
    /// is still grade 2. A value of 0 exceeds none of them and still gives grade 0.
    /// </summary>
    [Theory]
    [InlineData(96, 3)]
    [InlineData(95, 2)]
    [InlineData(81, 2)]
    [InlineData(80, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void AccuracyGradeIsTheLastThresholdBelowTheValue(int value, int grade)
    {
        LoadFixture();
        Assert.Equal(grade, GamePaopaoVariable.GetAccuracyRateIndex(value));
    }

    [Fact]
    public void PercentagesAreLookedUpByIndex()
    {
        LoadFixture();
        Assert.Equal((90, 90), (GamePaopaoVariable.GetNumberPercent(1), GamePaopaoVariable.GetAritstAccuracyPercent(2)));
        // The rows list 10 before 50, so this order shows that loading sorts the tiers from
        // highest to lowest. A scan that stops at the first match then finds the right tier.
        Assert.Equal([50, 10], GamePaopaoVariable.ComboRangDic.Select(c => c.value1));
    }

    /// <summary>
    /// The expected name shows how a row is found: four by key, 107 and 108 by id. Removing
    /// "keyScore" takes out both rows with that key, as the second would otherwise serve. The edits
    /// use list positions, so the order in Rows must not change without them. A spoiled first
    /// keyScore row is refused even though a good duplicate follows.
    /// </summary>
    public static TheoryData<string, Action<List<GlobalVariableRow>>> BadTables => new()
    {
        { "\"keyScore\"", rows => rows.RemoveAll(r => r.Key == "keyScore") },
        { "\"KnockPercent\"", rows => rows.RemoveAll(r => r.Key == "KnockPercent") },
        { "\"comboPercent\"", rows => rows.RemoveAll(r => r.Key == "comboPercent") },
        { "\"numberPercent\"", rows => rows.RemoveAll(r => r.Key == "numberPercent") },
        { "id 107", rows => rows.RemoveAll(r => r.Id == 107) },
        { "id 108", rows => rows.RemoveAll(r => r.Id == 108) },
        { "\"keyScore\"", rows => rows[0] = rows[0] with { Value = ["single-100", "press-150"] } },
        { "\"keyScore\"", rows => rows[0] = rows[0] with { Value = ["Single-100", "press-150", "slide-120"] } },
        { "\"keyScore\"", rows => rows[0] = rows[0] with { Value = null } },
        { "\"KnockPercent\"", rows => rows[1] = rows[1] with { Value = ["miss-0", "bad-50", "good-80", "perfect-"] } },
        { "\"KnockPercent\"", rows => rows[1] = rows[1] with { Value = ["miss-0", "bad-50", "good-80", "perfect"] } },
        { "\"comboPercent\"", rows => rows[2] = rows[2] with { Value = ["10-110", "50"] } },
        { "\"comboPercent\"", rows => rows[2] = rows[2] with { Value = ["ten-110"] } },
        { "id 107", rows => rows[4] = rows[4] with { Value = ["0", "sixty"] } },
    };

    [Theory, MemberData(nameof(BadTables))]
    public void ABadRowRefusesTheBattleAndIsLoggedByName(string row, Action<List<GlobalVariableRow>> spoil)
    {
        // Opened before both loads so that its Errors list receives the message about the bad row.
        using var runtime = new TestRuntime();
        // A good load comes first, so values left over from it would be noticed after the refused
        // one.
        LoadFixture();
        var rows = Rows();
        spoil(rows);

        var result = GamePaopaoVariable.Load(new GlobalVariableRowList(rows));

        Assert.False(result.Loaded);
        Assert.Equal(row, result.Row);
        Assert.Contains(runtime.Errors, e => e.Contains(row, StringComparison.Ordinal));
        // A refused load leaves nothing stale behind, and fails as a plain call error rather than a broken type.
        Assert.False(GamePaopaoVariable.IsLoaded);
        Assert.Throws<InvalidOperationException>(() =>
            GamePaopaoVariable.GetPoapoKeyScroe(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 0, 0, 0, 0));
        // Once the table is mended the next battle scores again.
        LoadFixture();
        Assert.Equal(100, GamePaopaoVariable.GetPoapoKeyScroe(EKeyScoreDefine.single, EKnockPercentDeinfe.perfect, 0, 0, 0, 0));
    }

    [Fact]
    public void TheGamesOwnTablesPrepareABattle()
    {
        using var rt = new TestRuntime();
        var tables = new Encore.ItemDataManager(new Encore.Config.MemoryConfigBundle(Encore.Content.Tables.GameTables.Assets()), Encore.ConfigWiring.ToJsonTable);
        var init = rt.OnMain(tables.Init);
        // Init needs the runtime to be stepped to make progress, so the tables are read only once
        // it has completed.
        rt.StepUntil(() => init.IsCompleted, 10, "tables");
        Assert.True(GamePaopaoVariable.Load(tables.ItemglobalVariableData.AsScoringRows()).Loaded);
    }
}
