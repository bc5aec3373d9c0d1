/*
 * Checks that static state belongs to the current runtime and not to the process. Each State pairs
 * a change with a probe, and one theory runs them through two TestRuntimes, switching with
 * MakeCurrent before each access. Outside repeats the probe on a thread that has no runtime. A
 * further test checks that a failed scoring load in one client leaves the other's constants alone.
 */
using Encore.Client.assets.delivery;
using Encore.Client.Battle;
using Encore.Testing;
using static Encore.Client.Battle.GlobalVariable;

namespace Encore.Client.Tests.Core;

/// <summary>
/// Two clients in one process: what one sets of its static state, the other never sees, and neither does code
/// running outside any client.
/// </summary>
public sealed class PerRuntimeStateTests
{
    /// <summary>A piece of static state: how a client changes it, and whether a client sees it changed.</summary>
    public sealed record State(string Name, Action Change, Func<bool> Changed)
    {
        /// <summary>
        /// The test runner labels a theory row with this text, so a failure names the piece of
        /// state instead of printing delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Enough rows for GamePaopaoVariable.Load to report success. An entry such as single-100 ends
    /// up as the score 100 under EKeyScoreDefine.single.
    /// </summary>
    private static readonly List<GlobalVariableRow> ScoringRows =
    [
        new(101, "keyScore", ["single-100", "press-150", "slide-120"]),
        new(102, "KnockPercent", ["miss-0", "bad-50", "good-80", "perfect-100"]),
        new(103, "comboPercent", ["10-110"]),
        new(104, "numberPercent", ["100", "90"]),
        new(107, "accuracyRate", ["0", "60"]),
        new(108, "artistAccuracyPercent", ["50", "70"]),
    ];

    /// <summary>
    /// The avatar row asserts that LoadIamge returns a picture, so these bytes must be ones it can
    /// decode.
    /// </summary>
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Changed must be false in a fresh client and true after Change, so a probe for a renamed
    /// event compares with the event's starting name. A new row must keep to this or the theory
    /// fails before it tests any isolation.
    /// </summary>
    public static TheoryData<State> States() =>
    [
        new State("scoring constants", () => Assert.True(GamePaopaoVariable.Load(new GlobalVariableRowList(ScoringRows)).Loaded),
            () => GamePaopaoVariable.IsLoaded),
        new State("last decoded avatar picture", () => Assert.NotNull(LoadAvaterTexture.LoadIamge(OnePixelPng, 1, 1)),
            () => LoadAvaterTexture.texture is not null),
        new State("the record before the login state", () => Player.Links.PlayerInfo().PlayerName = "甲",
            () => Player.Links.PlayerInfo().PlayerName == "甲"),
        new State("renamed mini-game event", () => AssetPath.PlayMiniGame = "M9", () => AssetPath.PlayMiniGame != "M1"),
        new State("renamed download-error event", () => AssetPath.DownLoadingError = "F9", () => AssetPath.DownLoadingError != "F1"),
        new State("renamed enter-game event", () => AssetPath.EnterGameRequest = "x", () => AssetPath.EnterGameRequest != "EnterGameRequest"),
        new State("renamed login-screen event", () => AssetPath.UserLoginUI = "x", () => AssetPath.UserLoginUI != "UserLoginScene"),
        new State("launcher skip", () => LoadScene.runGame = true, () => LoadScene.runGame),
        new State("resource address", () => AssetPath.ResUrl = "http://127.0.0.1:1/", () => AssetPath.ResUrl != ""),
    ];

    [Theory]
    [MemberData(nameof(States))]
    public void AChangeInOneClientStaysInIt(State state)
    {
        using var first = new TestRuntime();
        using var second = new TestRuntime();
        // The second client is probed before the change too; otherwise state that starts out
        // changed would look like a leak.
        second.Runtime.MakeCurrent();
        Assert.False(state.Changed(), "a fresh client starts changed");
        first.Runtime.MakeCurrent();
        state.Change();
        Assert.True(state.Changed());

        second.Runtime.MakeCurrent();
        Assert.False(state.Changed(), "the other client sees the change");
        Assert.False(Outside(state.Changed), "code outside any client sees the change");
        // Going back to the first client shows that the value was kept there, not reset by the
        // switch.
        first.Runtime.MakeCurrent();
        Assert.True(state.Changed(), "the change was lost");
    }

    [Fact]
    public void AFailedScoringLoadInOneClientKeepsTheOthersConstants()
    {
        using var first = new TestRuntime();
        using var second = new TestRuntime();
        first.Runtime.MakeCurrent();
        Assert.True(GamePaopaoVariable.Load(new GlobalVariableRowList(ScoringRows)).Loaded);
        second.Runtime.MakeCurrent();
        // An empty row list makes the load fail. If that load cleared shared constants, the lookup
        // below would no longer find 100 for single.
        Assert.False(GamePaopaoVariable.Load(new GlobalVariableRowList([])).Loaded);
        first.Runtime.MakeCurrent();
        Assert.Equal(100, GamePaopaoVariable.KeyScoreDic[EKeyScoreDefine.single]);
    }

    /// <summary>Runs <paramref name="read"/> on a thread that belongs to no runtime.</summary>
    private static T Outside<T>(Func<T> read)
    {
        T result = default!;
        Engine.Runtime? seen = null;
        // The runtime seen is only recorded here and asserted by the caller, because an exception
        // on a raw thread would end the test process instead of failing the test.
        var thread = new Thread(() => { seen = Engine.Runtime.CurrentOrNull; result = read(); });
        thread.UnsafeStart();   // the unsafe start carries no execution context, so no runtime either
        thread.Join();
        Assert.Null(seen);
        return result;
    }
}
