/*
 * Runs a headless client against a game server started inside the test and checks the login notice
 * from both ends. xUnit builds a new instance for each test, so each one starts and disposes its
 * own server. LogInToNotice brings an account to the point where the notice has opened; the tests
 * then press nodes under the Notice path and read the panel through the client. What the client
 * told the server is judged from the recorded frames and from the player held in the server's
 * world.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using protocol;
using static Encore.EndToEnd.Tests.Home.HomeLogin;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The login notice against the local server: it opens once per login over the home, lists the notice
/// rows, follows a notice's jump and, ticked, is not shown at the next login.</summary>
public sealed class LoginNoticeTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that child paths can be appended; the panel's own node is found by
    /// trimming that slash.
    /// </summary>
    private const string Notice = HeadlessClient.PanelRoot + "ADPanel(Clone)/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public LoginNoticeTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static AdPanel PanelOf(HeadlessClient c) => c.Read(() => c.Driver.Find(Notice.TrimEnd('/')).GetComponent<AdPanel>()!);

    /// <summary>
    /// Creates the player only when the account has none, then logs in and steps until the notice
    /// has opened after the home. The caller owns the returned client and has to dispose it.
    /// </summary>
    private static async Task<HeadlessClient> LogInToNotice(LocalGameServer server, string account)
    {
        var c = new HeadlessClient(server: server, options: static o => o with { LoginNotice = true });
        if (server.World.AccountFor(account).Player is null)
            Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor(account), account, PlayerSex.Boy, 101, out _));
        await c.LoginUntil(account, E_UItype.Home);
        await c.StepUntil(() => c.Opened.Contains(E_UItype.AD), "the login notice");
        return c;
    }

    [Fact]
    public async Task TheNoticeListsEveryRowSelectsTheFirstAndShowsItsPicture()
    {
        using var c = await LogInToNotice(_server, "公告");
        var panel = PanelOf(c);
        var rows = c.Read(() => ItemDataManager.InstanceOrNull!.ItemNoticeData.DataList.Count);
        Assert.True(rows >= 3);
        // Only active item nodes are counted, so hidden ones in the panel's list would not upset
        // the comparison with the data rows.
        Assert.Equal(rows, c.Read(() => panel.Items.Count(i => i.Node.ActiveSelf)));
        Assert.Equal("欢迎来到星光大厅", c.Read(() => panel.Items[0].Title));
        Assert.True(c.Read(() => panel.Items[0].Selected));
        // The picture is waited for rather than asserted at once, and a texture that is still null
        // simply keeps the wait going.
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Notice + "Content/_Image").GetComponent<Engine.Ui.RawImage>()!.Texture?.Name) == "notice_welcome", "the first picture");

        await c.Press(Notice + "Content/_ItemArea/AdItem1");
        Assert.False(c.Read(() => panel.Items[0].Selected));
        Assert.True(c.Read(() => panel.Items[1].Selected));
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Notice + "Content/_Image").GetComponent<Engine.Ui.RawImage>()!.Texture?.Name) == "notice_mall", "the second picture");
    }

    [Fact]
    public async Task APictureFollowsItsJumpAndTheNoticeComesBackAsItWasLeft()
    {
        using var c = await LogInToNotice(_server, "公告跳转");
        await c.Press(Notice + "Content/_ItemArea/AdItem2");
        await c.Press(Notice + "Content/_Toggle");
        // Taken right before the press, so that Skip(before) leaves only the frames sent from the
        // jump onwards.
        int before = c.SentSoFar().Count;
        await c.Press(Notice + "Content/_Image");
        Assert.Contains(c.SentSoFar().Skip(before), f => f.Id == MessageID.C2SGetAllQuest);
        // The jump must have left the notice as the screen to return to. The test takes it off
        // itself and then shows it by hand.
        Assert.Equal(E_UItype.AD, c.Read(() => UIManager.Instance!.PopOpenUI()));
        c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.AD, true));
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Notice.TrimEnd('/')).ActiveSelf), "the notice again");
        Assert.True(c.Read(() => PanelOf(c).Items[2].Selected));
        Assert.True(c.Read(() => PanelOf(c).IsSelect && c.Driver.Find(Notice + "Content/_Toggle/_Image_Toggle").ActiveSelf));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public async Task ClosingTickedTellsTheServerAndTheNextLoginHasNoNotice(bool tick, int stored)
    {
        // With tick true, the toggle press leads to a C2SUpdateAdvertNotice frame and a stored 1;
        // with false, no such frame goes out and the value stays 0.
        string account = "公告关闭" + tick;
        using (var c = await LogInToNotice(_server, account))
        {
            if (tick) await c.Press(Notice + "Content/_Toggle");
            int before = c.SentSoFar().Count;
            // The dimmed surround shows around the window: a tap in the screen's corner lands on it.
            c.Tap(new System.Numerics.Vector2(20, 20));
            await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "back home");
            Assert.Equal(tick, c.SentSoFar().Skip(before).Any(f => f.Id == MessageID.C2SUpdateAdvertNotice));
        }
        // Checked after the first client is disposed, since the choice has to live in the server's
        // player for the next login to see it.
        Assert.True(_server.Sees(_ => _server.World.AccountFor(account).Player!.AdvertNotice == stored));
        using var again = new HeadlessClient(server: _server, options: static o => o with { LoginNotice = true });
        await again.LoginUntil(account, E_UItype.Home);
        // A missing panel or task does not match the pattern, so this steps on until the home has
        // finished showing.
        await again.StepUntil(() => again.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "the home again");
        // The home decides as it shows; the notice then opens once its screen has loaded, however long that takes.
        if (!tick) await again.StepUntil(() => again.Opened.Contains(E_UItype.AD), "the login notice");
        else
        {
            Assert.False(again.Read(static () => protocol.ProtoclLogin.ClientCallBack.SendCallback.HasShowAD), "the home meant to show the notice");
            // Something that must not happen cannot be waited for, so the client gets twenty more
            // steps in which a notice could still open.
            again.Rt.Step(20);
            Assert.DoesNotContain(E_UItype.AD, again.Opened);
        }
    }
}
