/*
 * Raises a player's level by pushing attributes from the local server and watches the popup that
 * the client shows in answer. RaiseTo pushes the level, waits until the client holds it and then
 * until the digits are filled in, so the tests can read the popup straight afterwards. The popup's
 * node is there from the login on, and Shown reads whether it is active.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The level-up popup in a logged-in client: the server's attribute push raises the level, the popup
/// shows the old and new digits, reports the level and hands the highest unlock level crossed to the guide.</summary>
public sealed class LevelUpPopupTests : IDisposable
{
    private const string Popup = HeadlessClient.PanelRoot + "LvUpPanel(Clone)";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public LevelUpPopupTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static UILevelUpPanel PopupOf(HeadlessClient c) => c.Read(() => UILevelUpPanel.Instance!);

    private static bool Shown(HeadlessClient c) => c.Read(() => c.Driver.Find(Popup).ActiveSelf);

    private async Task RaiseTo(HeadlessClient c, int level)
    {
        _server.Push(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = level } });
        await c.StepUntil(() => c.Read(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Level == level), "the new level");
        // Filling is null as long as no popup has filled its digits, as after an unchanged level,
        // and then there is nothing to wait for.
        if (PopupOf(c).Filling is { } filling) await c.StepUntil(() => filling.IsCompleted, "the digits");
    }

    /// <summary>
    /// The rows cover a level that gains a digit, a jump over a level, and 12 to 21, where swapped
    /// digits would show. For 99 to 100 there are two old digits and three new ones.
    /// </summary>
    [Theory]
    [InlineData(9, 10, new[] { "9_upgrade" }, new[] { "1_upgrade", "0_upgrade" })]
    [InlineData(99, 100, new[] { "9_upgrade", "9_upgrade" }, new[] { "1_upgrade", "0_upgrade", "0_upgrade" })]
    [InlineData(1, 3, new[] { "1_upgrade" }, new[] { "3_upgrade" })]
    [InlineData(12, 21, new[] { "1_upgrade", "2_upgrade" }, new[] { "2_upgrade", "1_upgrade" })]
    public async Task ARisenLevelShowsTheOldAndNewDigits(int from, int to, string[] old, string[] now)
    {
        using var c = await LogIn(_server, "升级" + to, from);
        Assert.False(Shown(c));
        await RaiseTo(c, to);
        Assert.True(Shown(c));
        await c.StepUntil(() => PopupOf(c).ShownDigits().Old.Length == old.Length, "the old digits");
        var (shownOld, shownNew) = c.Read(() => PopupOf(c).ShownDigits());
        Assert.Equal(old, shownOld);
        Assert.Equal(now, shownNew);
        Assert.Equal(to, PopupOf(c).level);
    }

    [Fact]
    public async Task AnUnchangedLevelShowsNothingAndATapClosesThePopup()
    {
        using var c = await LogIn(_server, "同级", 4);
        await RaiseTo(c, 4);
        Assert.False(Shown(c));
        await RaiseTo(c, 5);
        Assert.True(Shown(c));
        await c.Press(Popup + "/bg");
        Assert.False(Shown(c));
        // The same level again, now after a popup has been shown and closed: it must not come
        // back.
        await RaiseTo(c, 5);
        Assert.False(Shown(c));
    }

    [Fact]
    public async Task ThePopupClosesByItselfOnceItsAnimationHasPlayed()
    {
        using var c = await LogIn(_server, "自动关闭", 2);
        await RaiseTo(c, 3);
        Assert.True(Shown(c));
        await c.StepUntil(() => !Shown(c), "the popup closing by itself");
    }

    [Fact]
    public async Task AJumpOverUnlockLevelsHandsTheHighestToTheGuideAndAMissingGuidePanelIsNotWaitedForEver()
    {
        using var c = await LogIn(_server, "功能引导", 5);
        // Cleared before the level rises, as the guide has to be open for the hand-over.
        c.Do(() => Game.Instance!.closeGuide = false);
        await RaiseTo(c, 8);
        // Going from 5 to 8 lands on an unlock level, and 8 is the one handed over.
        Assert.Equal(8, c.Read(() => Game.Instance!.GameGuideData!.GuideLevel));
        Assert.True(PopupOf(c).hasGuide);
        await c.Press(Popup + "/bg");
        // Read after the tap, because the hand-over belongs to the closing.
        Assert.Equal(1, c.Read(() => Game.Instance!.GameGuideData!.FunctionGuide));
        // Keeps hold of this closing task, so that the wait is for its end even though no guide
        // panel turns up.
        var closing = PopupOf(c).Closing!;
        await c.StepUntil(() => closing.IsCompleted, "the guide hand-over to end");
    }
}
