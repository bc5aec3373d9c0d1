/*
 * Walks one account through the activity centre over several days, using a server clock that the
 * test moves by hand. Server builds a world that reads _nowTicks, and NextDay closes the client,
 * advances that field and logs in again, so each new day begins with a fresh login. Within a day
 * the test signs, repairs or claims through the screen, then checks the client's display and often
 * the server's records. The days build on each other, so the order of the steps matters.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Inventory;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;

namespace Encore.EndToEnd.Tests.Progress;

/// <summary>
/// The activity centre through the screens against the local server on a moved clock: today signed once, the next
/// day signed, a missed day repaired for row 1's bound diamonds, a running limited-login row claimed once, and all
/// of it kept across new logins.
/// </summary>
public sealed class ActivityCentreTests
{
    private const string Home = HomeLogin.HomeRoot;
    private const string Panel = HeadlessClient.PanelRoot + "ActivityPanel(Clone)/";
    private const string Sign = Panel + "_SignPanel/";

    // 5 December 2026, 10:00 in UTC+8.
    private long _nowTicks = new DateTimeOffset(2026, 12, 5, 10, 0, 0, TimeSpan.FromHours(8)).UtcTicks;

    /// <summary>
    /// The clock delegate reads the field at each call, so moving _nowTicks takes effect on a
    /// running server. Interlocked keeps the 64-bit value whole when the test and the server use it
    /// from different threads. The ticks are UTC, hence the zero offset.
    /// </summary>
    private LocalGameServer Server()
    {
        var server = new LocalGameServer(new ServerWorld { Clock = () => new DateTimeOffset(Interlocked.Read(ref _nowTicks), TimeSpan.Zero) }, recordFrames: true);
        server.Start();
        return server;
    }

    private static async Task OpenCentre(HeadlessClient c)
    {
        await c.Press(Home + "MainMenu/_Button_ActivityCenter");
        // Waits for the sign-in data as well as the visible dialog, because the dialog can be up
        // before the server's answer has arrived.
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Activity)
            && c.Read(() => c.Driver.Find(Sign.TrimEnd('/')).ActiveInHierarchy && Activities.SignInfo is not null), "the sign-in dialog");
    }

    /// <summary>
    /// One number per day, with day 1 at index 0: 0 is not signed, 1 is signed on the day and 2 is
    /// repaired.
    /// </summary>
    private static List<int> Signed(HeadlessClient c) => c.Read(() =>
        c.Driver.Find(Sign.TrimEnd('/')).GetComponent<UISignPanel>()!.m_CurSignData.Select(d => d.IsSigned).ToList());

    /// <summary>
    /// Finds a tab by its visible caption; Single throws when no tab or more than one carries it.
    /// </summary>
    private static Node Tab(HeadlessClient c, string name) => c.Read(() =>
        c.Driver.Find(Panel + "_ScrollView_Label/Viewport/Content").Children.Single(n => n.Find("Label")!.GetComponent<Engine.Ui.Text>()!.Content == name));

    private static void Tap(HeadlessClient c, Node node) => c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(node)));

    /// <summary>
    /// Disposes the given client and returns a new one, so callers must assign the result back to
    /// their variable. With days 0 the clock stays put and only the login is repeated.
    /// </summary>
    private async Task<HeadlessClient> NextDay(LocalGameServer server, HeadlessClient c, string account, int days = 1)
    {
        c.Dispose();
        Interlocked.Add(ref _nowTicks, TimeSpan.FromDays(days).Ticks);
        c = new HeadlessClient(server: server);
        await c.LoginUntil(account, E_UItype.Home);
        await OpenCentre(c);
        return c;
    }

    [Fact]
    public async Task TodayIsSignedOnceTheNextDayFollowsAMissedDayIsRepairedAndALimitedRowIsClaimedOnce()
    {
        using var server = Server();
        // The 50 bound diamonds are there to pay for the repair later on.
        var c = await HomeLogin.LogIn(server, "签到者", shape: p => p.Currency.BindDiamond = 50);
        var player = server.World.AccountFor("签到者").Player!;
        try
        {
            await OpenCentre(c);
            Assert.Equal(["每月签到", "限时登录", "在线奖励"], c.Read(() => UIActivityPanel.OpenActicity.Select(l => l._TextName!.Content).ToList()));
            // December has 31 days, and the list has one entry for each.
            Assert.Equal(31, Signed(c).Count);
            Assert.True(c.Read(() => UIActivityPanel.OpenActicity[0]._Image_Red!.Node.ActiveSelf), "the sign-in tab's dot");
            var sign = c.Read(() => c.Driver.Find(Sign.TrimEnd('/')).GetComponent<UISignPanel>()!);
            Assert.Equal(("今日签到", "5"), c.Read(() => (sign.SignItemObj[0].Marker, c.Driver.Find(Sign + "bg-02/Retroactive/Text_Retroactive").GetComponent<Engine.Ui.Text>()!.Content)));

            // Read before signing, so that day 1's 100 gold can be told apart from what the player
            // already had.
            int coins = c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Coin);
            await c.Press(Sign + "bg-02/_Button_Sign");
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => Signed(c)[0] == 1, "day 1 signed");
            await c.StepUntil(() => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Coin) == coins + 100, "day 1's gold");
            // Once today is signed, the repair button takes the sign button's place.
            Assert.True(c.Read(() => c.Driver.Find(Sign + "bg-02/_Button_RepairSign").ActiveSelf && !c.Driver.Find(Sign + "bg-02/_Button_Sign").ActiveSelf));
            Assert.False(c.Read(() => UIActivityPanel.OpenActicity[0]._Image_Red!.Node.ActiveSelf));

            // A second sign today is refused.
            c.Do(static () => ProtoclActivity.ClientRequest.ReceiveRequest.C2S_SignDay(MessageID.C2SSignDay, new C2SSignDay { DayId = 2 }.ToByteArray()));
            await c.StepUntil(() => c.BoxText is not null, "the refusal");
            c.PressOk();
            // Counts entries with a non-zero value, so a day that is listed but unsigned does not
            // count as signed.
            Assert.Equal(1, server.World.Locked(() => player.Progress.Signed.Count(d => d.Value != 0)));

            // A limited-login row whose window runs: claimed once.
            Tap(c, Tab(c, "限时登录"));
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_LimitedPanel").ActiveSelf), "the limited logins");
            var limited = c.Read(() => c.Driver.Find(Panel + "_LimitedPanel").GetComponent<UILimitedPanel>()!);
            var rows = c.Read(() => limited._LimitedObj);
            Assert.Equal(["领取", "领取", "领取", "领取", "领取", "领取"], c.Read(() => rows.Values.Select(r => r.ButtonText).ToList()));
            // The caption is the same on all six rows; only the grey state tells them apart. Rows
            // 3 and 4 can be claimed at this date, the others cannot.
            Assert.Equal([true, true, false, false, true, true], c.Read(() => rows.Values.Select(r => r.Grey).ToList()));
            Tap(c, c.Read(() => rows[3].GetButton!));
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => c.Read(() => rows[3].ButtonText) == "已领取" && c.Read(() => rows[3].Grey), "row 3 claimed");
            // Claiming row 3 must not clear the notice while another row can still be claimed.
            Assert.True(c.Read(static () => UILimitedPanel.IsShowRedNotice), "row 4 is still open");
            c.Do(static () => ProtoclActivity.ClientRequest.ReceiveRequest.C2S_ActiveLogin(MessageID.C2SActiveLogin, new C2SActiveLogin { LimitLoginID = 3 }.ToByteArray()));
            await c.StepUntil(() => c.BoxText is not null, "a second claim refused");
            c.PressOk();
            // Row 5 was grey above, so this request asks the server directly for a row whose
            // button is not usable.
            c.Do(static () => ProtoclActivity.ClientRequest.ReceiveRequest.C2S_ActiveLogin(MessageID.C2SActiveLogin, new C2SActiveLogin { LimitLoginID = 5 }.ToByteArray()));
            await c.StepUntil(() => c.BoxText is not null, "a row to come refused");
            c.PressOk();
            // Neither refused request left a mark: row 3 is still the only one recorded.
            Assert.Equal([3], server.World.Locked(() => player.Progress.LimitClaimed.ToList()));

            // The online dialog counts today's minutes from the server's.
            Tap(c, Tab(c, "在线奖励"));
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_CumulativeOnlinePanel").ActiveSelf), "the online dialog");
            var online = c.Read(() => c.Driver.Find(Panel + "_CumulativeOnlinePanel").GetComponent<CumulativeOnlinePanel>()!);
            Assert.Equal(5, c.Read(() => online._OnlineObj.Count));
            // No row can be claimed yet, so all five are grey with the unclaimed caption.
            Assert.All(c.Read(() => online._OnlineObj.Values.Select(r => (r.Grey, r.ButtonText)).ToList()), r => Assert.Equal((true, "领取"), r));

            // The next day: day 2 signed.
            c = await NextDay(server, c, "签到者");
            // The clock now stands at 6 December: day 1 is kept and day 2 is open.
            Assert.Equal([1, 0], Signed(c).Take(2));
            await c.Press(Sign + "bg-02/_Button_Sign");
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => Signed(c)[1] == 1, "day 2 signed");

            // A day skipped: today signs day 3, and day 4 is repaired for row 1's 10 bound diamonds.
            c = await NextDay(server, c, "签到者", days: 2);
            await c.Press(Sign + "bg-02/_Button_Sign");
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => Signed(c)[2] == 1, "day 3 signed");
            // Read after day 3's reward and before the repair, so the difference is the repair's
            // price alone.
            int bound = server.World.WalletOf(player).BindDiamond;
            await c.Press(Sign + "bg-02/_Button_RepairSign");
            await c.StepUntil(() => c.BoxText is not null, "the repair's question");
            Assert.Equal("是否花费<color=#eb29a0>10</color>绑钻进行补签?", c.BoxText);
            // Only this confirmation starts the repair; pressing the button merely asks the
            // question.
            c.PressOk();
            await Rewards.CloseGrid(c);
            await c.StepUntil(() => Signed(c)[3] == 2, "day 4 repaired");
            Assert.Equal(bound - 10, server.World.WalletOf(player).BindDiamond);
            // The client's copy of the wallet is updated by a separate message, so it is waited
            // for and not asserted at once.
            await c.StepUntil(() => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.BindDiamond) == bound - 10, "the wallet told");

            // A new login keeps it all.
            c = await NextDay(server, c, "签到者", days: 0);
            // Days 1 to 3 were signed, day 4 was repaired and day 5 is untouched, all as loaded by
            // a new client.
            Assert.Equal([1, 1, 1, 2, 0], Signed(c).Take(5));
            Tap(c, Tab(c, "限时登录"));
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_LimitedPanel").ActiveSelf), "the limited logins again");
            // The claimed limited row must also come back from the server, since this client never
            // saw the claim.
            Assert.Equal("已领取", c.Read(() => c.Driver.Find(Panel + "_LimitedPanel").GetComponent<UILimitedPanel>()!._LimitedObj[3].ButtonText));
        }
        finally { c.Dispose(); }
    }
}
