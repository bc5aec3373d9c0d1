/*
 * Presses the buttons of the account and start screens by their paths and checks what is shown,
 * saved and sent. Most tests begin with OnTheStartScreen, which types an account and waits until
 * the start screen can be used; the agreement is open at that point, so a test closes it with
 * Btn_Ok or Btn_No before going on. Two tests point the client at a bare TCP listener that never
 * answers, which holds the login on the start screen. What the client owns is read through Read
 * and changed through Do.
 */
using System.Net;
using System.Net.Sockets;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The account and start screens through the UI driver, with the whole client against the local server.</summary>
public sealed class LoginScreensTests : IDisposable
{
    private readonly HeadlessClient _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Ends with the slash, so the paths below add only the part under the start screen.
    /// </summary>
    private const string Start = HeadlessClient.StartScreen + "/";

    /// <summary>
    /// An object counts as shown only if its parents are active too. The path must exist either
    /// way, since hidden objects are looked up here as well.
    /// </summary>
    private bool Shown(string path) => _c.Read(() => _c.Driver.Find(path).ActiveInHierarchy);

    /// <summary>
    /// Looked up again at each use, so no test holds on to a panel that has been replaced.
    /// </summary>
    private UILoginPanel StartPanel => _c.Read(() => _c.Driver.Find(HeadlessClient.StartScreen).GetComponent<UILoginPanel>()!);

    /// <summary>
    /// Waits for both the screen and the end of the wait overlay, because a press made under the
    /// overlay would not reach its button; two more frames let the screen settle.
    /// </summary>
    private async Task OnTheStartScreen(string account = "玩家")
    {
        await _c.Started();
        await _c.TypeAccount(account);
        await _c.StepUntil(() => _c.Opened.LastOrDefault() == E_UItype.Login && _c.Read(() => _c.Ui.WaitUIMask is { WaitUIShow: false }), "the start screen");
        _c.Rt.Step(2);
    }

    /// <summary>
    /// The screen itself turns the empty name down, so not even a connection is opened.
    /// </summary>
    [Fact]
    public async Task AnEmptyAccountIsRefusedWithTheBoxAndNothingIsSent()
    {
        await _c.Started();
        await _c.TypeAccount("");
        await _c.StepUntil(() => _c.BoxText is not null, "the box");
        Assert.Equal(UIUserLoginPanel.EmptyAccount, _c.BoxText);
        Assert.Equal(E_UItype.UserLogin, _c.Ui.LastUI);
        Assert.Equal(0, _c.Server.ConnectionCount);
    }

    /// <summary>
    /// With no server saved, the first running row is chosen and the list stays closed. Row 2 does
    /// not run, which leaves cells 1, 3 and 4.
    /// </summary>
    [Fact]
    public async Task TheFirstStartChoosesTheFirstRunningServerAndOpensTheAgreement()
    {
        await OnTheStartScreen();
        Assert.Equal("本地服务器", _c.Driver.TextOf(Start + "Btn_SelectSever/Text_SelectSever"));
        Assert.False(Shown(Start + "Image_SelectSeverBg"));
        Assert.True(Shown(Start + "obj_Agreement"));
        Assert.False(Shown(Start + "Btn_IsAgreement/Img_Is"));
        // The list holds the running rows only, in table order, each cell named by its row.
        var cells = _c.Read(() => _c.Driver.Find(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content").Children.Select(static n => n.Name).ToList());
        Assert.Equal(["1", "3", "4"], cells);

        await _c.Press(Start + "obj_Agreement/Btn_Ok");
        // OK does three things: it saves the consent, sets the tick and closes the agreement.
        Assert.True(_c.Read(static () => SaveStore.GetBool(SaveStoreKeys.IsAgreement)));
        Assert.True(Shown(Start + "Btn_IsAgreement/Img_Is"));
        Assert.False(Shown(Start + "obj_Agreement"));
    }

    [Theory]
    [InlineData("2", null)]          // a row that does not run
    [InlineData("99", null)]         // no such row
    [InlineData("abc", null)]        // not an id at all
    [InlineData("3", "星光舞台")]
    public async Task ASavedServerIsShownOnlyWhenItsRowRunsOtherwiseTheListOpens(string saved, string? shown)
    {
        await _c.Started();
        // Written before the start screen opens, since the screen takes the saved id when it
        // opens.
        _c.Do(() => SaveStore.SetString(SaveStoreKeys.ServerId, saved));
        await OnTheStartScreen();
        // The list is expected open exactly when the row names no server to show.
        Assert.Equal(shown is null, Shown(Start + "Image_SelectSeverBg"));
        if (shown is not null) Assert.Equal(shown, _c.Driver.TextOf(Start + "Btn_SelectSever/Text_SelectSever"));
    }

    [Fact]
    public async Task StartWithoutTheAgreementOnlyTipsAndAnUnknownServerOnlyTips()
    {
        await OnTheStartScreen();
        // No closes the agreement without consent, so the tick stays off and Start only gives a
        // tip.
        await _c.Press(Start + "obj_Agreement/Btn_No");
        await _c.Press(Start + "Btn_StartGame");
        await _c.StepUntil(() => _c.LastTip != "", "a tip");
        Assert.Equal(UILoginPanel.NoAgreement, _c.LastTip);

        await _c.Press(Start + "Btn_IsAgreement");
        await _c.Press(Start + "obj_Agreement/Btn_Ok");
        // Set on the panel directly, because the list offers no cell for an id without a row.
        _c.Do(() => StartPanel.SELECT_SERVERID = "99");
        await _c.Press(Start + "Btn_StartGame");
        // Waits for the exact text: LastTip still holds the agreement tip from the first press.
        await _c.StepUntil(() => _c.LastTip == UILoginPanel.NoServer, "the server tip");
        Assert.False(_c.Read(() => _c.Ui.WaitUIMask!.WaitUIShow));
        Assert.Equal(0, _c.Server.ConnectionCount);
    }

    [Fact]
    public async Task ASecondStartWithinThreeSecondsIsIgnored()
    {
        // A server that takes the connection and never answers, so the road stays on the start screen.
        var quiet = new TcpListener(IPAddress.Loopback, 0);
        quiet.Start();
        try
        {
            int port = ((IPEndPoint)quiet.LocalEndpoint).Port;
            await OnTheStartScreen();
            _c.Do(() => NetServices.ServerEndpoint = ("127.0.0.1", port));
            await _c.Press(Start + "obj_Agreement/Btn_Ok");
            await _c.Press(Start + "Btn_StartGame");
            // Blocks until a connection comes in, so the press before it must already have started
            // connecting.
            using var first = quiet.AcceptTcpClient();
            // The index goes up with each start that is accepted, so it tells an ignored press
            // from one that counted.
            Assert.Equal(1, StartPanel._loginIndex);
            // Once connected the screen sends the account login, which this server leaves unanswered.
            await _c.StepUntil(() => first.Available > 0, "the account login");

            // Takes the wait overlay down so that the click can reach the button; otherwise the
            // overlay, not the lock, would be what stops it.
            _c.Do(() => _c.Ui.ShowNetWait(false, true));
            Assert.True(_c.Driver.TryClick(Start + "Btn_StartGame"));   // it reaches the button, which ignores it
            _c.Rt.Step(10);
            Assert.Equal(1, StartPanel._loginIndex);
            // No second connection is waiting, so the ignored press did nothing on the network
            // either.
            Assert.False(quiet.Pending());

            // Turns the lock's seconds into frames at 60 a second; the ten frames stepped above
            // come on top, so the lock has surely run out.
            _c.Rt.Step((int)(UILoginPanel.StartLockSeconds * 60));
            _c.Do(() => _c.Ui.ShowNetWait(false, true));
            Assert.True(_c.Driver.TryClick(Start + "Btn_StartGame"));
            Assert.Equal(2, StartPanel._loginIndex);
            // An accepted start saves the chosen row's id with the address it really used, here
            // the listener's port; a reconnect goes to this saved address.
            var saved = _c.Read(static () => (SaveStore.GetString(SaveStoreKeys.ServerId), SaveStore.GetString(SaveStoreKeys.Ip), SaveStore.GetInt(SaveStoreKeys.Port)));
            Assert.Equal(("1", "127.0.0.1", port), saved);
        }
        finally { quiet.Stop(); }
    }

    [Fact]
    public async Task ALostConnectionOnTheStartScreenReconnectsToTheSavedServerAndTheBoxAppears()
    {
        var quiet = new TcpListener(IPAddress.Loopback, 0);
        quiet.Start();
        try
        {
            await OnTheStartScreen();
            _c.Do(() => NetServices.ServerEndpoint = ("127.0.0.1", ((IPEndPoint)quiet.LocalEndpoint).Port));
            await _c.Press(Start + "obj_Agreement/Btn_Ok");
            await _c.Press(Start + "Btn_StartGame");
            // The end of this using block closes the accepted connection, and that is the loss the
            // client has to notice. It waits for the account login first, so the connection was in
            // use.
            using (var first = quiet.AcceptTcpClient())
                await _c.StepUntil(() => first.Available > 0, "the account login");
            // The server side closed: the screen connects again to the saved address, and the network manager's box shows.
            await _c.StepUntil(() => quiet.Pending(), "the reconnect");
            // Accepted and held open to the end of the test, so the box belongs to the first loss.
            using var second = quiet.AcceptTcpClient();
            await _c.StepUntil(() => _c.BoxText is not null, "the network box");
            Assert.Equal("网络异常", _c.BoxText);
            Assert.Contains(_c.Rt.Log, static e => e.Message == "网络断开重连");
        }
        finally { quiet.Stop(); }
    }

    [Fact]
    public async Task LogoutAsksThenForgetsTheNamedKeysAndGoesBackToTheAccountScreen()
    {
        await OnTheStartScreen("要走的人");
        var prefs = _c.Rt.Runtime.Preferences;
        // "kept" is the control: it is filled like the four named keys and must be the one that
        // survives the logout.
        foreach (var key in new[] { "user", "SERVERID", "isAgreement", "m_AccountName", "kept" }) prefs.SetString(key, "x");
        await _c.Press(Start + "obj_Agreement/Btn_No");
        int before = _c.Opened.Count;
        await _c.Press(Start + "Btn_Logout");
        await _c.StepUntil(() => _c.BoxText is not null, "the question");
        Assert.Equal(UILoginPanel.LogoutQuestion, _c.BoxText);
        _c.PressOk();
        await _c.StepUntil(() => _c.Opened.Skip(before).Contains(E_UItype.UserLogin), "the account screen");
        Assert.Equal(["kept"], new[] { "user", "SERVERID", "isAgreement", "m_AccountName", "kept" }.Where(prefs.HasKey));
    }

    [Fact]
    public async Task AServerChosenFromTheListIsShownAndTheListCloses()
    {
        await OnTheStartScreen();
        await _c.Press(Start + "obj_Agreement/Btn_Ok");
        await _c.Press(Start + "Btn_SelectSever");
        Assert.True(Shown(Start + "Image_SelectSeverBg"));
        // The last part of the path is the cell's name, which is the id of its row, and the same
        // text ends up in SELECT_SERVERID.
        await _c.Press(Start + "Image_SelectSeverBg/Image_SelectSeverBg/Scroll View/Scroll View/Content/4");
        Assert.False(Shown(Start + "Image_SelectSeverBg"));
        Assert.Equal("霓虹派对", _c.Driver.TextOf(Start + "Btn_SelectSever/Text_SelectSever"));
        Assert.Equal("4", StartPanel.SELECT_SERVERID);
    }

    /// <summary>
    /// The agreement is closed first; the age note then opens from its button and closes with its
    /// own Btn_No.
    /// </summary>
    [Fact]
    public async Task TheAgeNoteOpensAndCloses()
    {
        await OnTheStartScreen();
        await _c.Press(Start + "obj_Agreement/Btn_No");
        await _c.Press(Start + "Btn_Age");
        Assert.True(Shown(Start + "obj_AgePromopt"));
        await _c.Press(Start + "obj_AgePromopt/Btn_No");
        Assert.False(Shown(Start + "obj_AgePromopt"));
    }
}
