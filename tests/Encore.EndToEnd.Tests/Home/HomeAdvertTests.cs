/*
 * Follows the home's adverts from the login requests to the reward, comparing the client's slots
 * in ProtocolAD with the view counts the local server keeps. Some tests press the home's buttons
 * and let the advert SDK play a video, while others send the report directly or push frames from
 * the server. HomeLogin.LogIn prepares the player and waits for the home, but the advert answer
 * may still be on its way then. Tests that need the slots therefore wait until the list holds
 * four.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;
using Encore.SDK;
using protocol;
using static Encore.EndToEnd.Tests.Home.HomeLogin;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The home's advert and share messages against the local server: the first requests, the advert slots, the
/// rewarded-video entry and who may report advert 2.</summary>
public sealed class HomeAdvertTests : IDisposable
{
    private const string AdButton = HomeRoot + "RightMenu/Scroll View/Viewport/Content/_Image_Ad/_Button_Ad";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public HomeAdvertTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Reads the count from the server's own record, not from the client. The account must already
    /// have a player, and Single throws unless exactly one record carries the id.
    /// </summary>
    private int Views(HeadlessClient c, string account, int id) =>
        _server.World.Adverts.InfoOf(_server.World.AccountFor(account).Player!).Single(a => a.AdverisementId == id).Count;

    [Fact]
    public async Task TheHomeAsksOnceForSharesAndAdvertsAndTheWatchedVideoIsPaidByTheServer()
    {
        using var c = await LogIn(_server, "看广告");
        // Set before a video starts, so that the waits below do not have to sit out its length.
        c.Do(() => ((StandInAdvertSdk)PlatformServices.Adverts).Seconds = 0);
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 4), "the advert slots");
        var sent = Requests(c);
        // Single fails on none as well as on two, which is what proves that the home asks once.
        Assert.Single(sent, MessageID.C2SGetShareInfos);
        Assert.Single(sent, MessageID.C2SGetAdvertisementInfo);
        Assert.Equal([0, 0], c.Read(() => ProtocolShare.SendCallback.Share_number.ToArray()));

        await c.Press(AdButton);
        await c.StepUntil(() => c.Read(() => c.Driver.Find(HomeRoot + "AdBG").ActiveInHierarchy), "the advert popup");
        Assert.Equal("100", c.Read(() => c.Driver.TextOf(HomeRoot + "AdBG/Ad/AdPreItem/_Text_Number")));
        await c.Press(HomeRoot + "AdBG/Ad/_Button_Ad");
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.Slot(2)!.Count == 1), "advert 2 counted");
        // One view uses up the entry for now: its button is hidden, and the popup has closed
        // without another press.
        Assert.False(c.Read(() => c.Driver.Find(AdButton).ActiveSelf));
        Assert.False(c.Read(() => c.Driver.Find(HomeRoot + "AdBG").ActiveSelf));
        // The starting 1000 plus the 100 shown in the popup makes 1100.
        await c.StepUntil(() => c.Read(() => c.Driver.TextOf(HomeRoot + "TopMenu/Currency/Money/_Text_Number")) == "1100", "the reward in the money");
        Assert.Equal(1, Views(c, "看广告", 2));
    }

    [Fact]
    public async Task AnotherAccountOnTheSameClientStartsWithItsOwnAdvertsAndShares()
    {
        // The login notice opens once per login: the first player sees it, closes it and watches the home's video.
        using var c = await LogIn(_server, "前一位", options: static o => o with { LoginNotice = true });
        await c.StepUntil(() => c.Opened.Contains(E_UItype.AD), "the first player's login notice");
        // A tap near the corner closes the notice, which has to go before the home's advert button
        // can be pressed.
        c.Tap(new System.Numerics.Vector2(20, 20));
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "home");
        c.Do(() => ((StandInAdvertSdk)PlatformServices.Adverts).Seconds = 0);
        await c.Press(AdButton);
        await c.Press(HomeRoot + "AdBG/Ad/_Button_Ad");
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.Slot(2)?.Count == 1), "the first player's view");

        // The account logs in on another device, which sends this client back to the account login screen.
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor("后一位"), "后一位", PlayerSex.Boy, 101, out _));
        // Opened keeps the first player's screens, among them a login notice. Skipping them stops
        // the later waits from being met by old entries.
        int opened = c.Opened.Count;
        using (var elsewhere = new HeadlessClient(server: _server))
        {
            await elsewhere.LoginUntil("前一位", E_UItype.Home);
            await c.StepUntil(() => c.Opened.Skip(opened).Contains(E_UItype.UserLogin), "the account login screen");
        }
        // The same client logs in again, so a count kept from the first player would show up
        // below.
        await c.LoginUntil("后一位", E_UItype.Home);
        await c.StepUntil(() => c.Opened.Skip(opened).Contains(E_UItype.AD), "the second player's login notice");
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 4), "the second player's adverts");
        // The first player left this slot at 1; 0 shows that the view was not carried over.
        Assert.Equal(0, c.Read(() => ProtocolAD.SendCallback.Slot(2)!.Count));
    }

    [Fact]
    public async Task AVideoStartedElsewhereDoesNotReportTheHomeAdvert()
    {
        using var c = await LogIn(_server, "别处广告");
        c.Do(() => ((StandInAdvertSdk)PlatformServices.Adverts).Seconds = 0);
        int before = c.SentSoFar().Count;
        bool rewarded = false;
        // Subscribed before the video is shown, since a reward raised earlier would be missed and
        // the wait would run out.
        c.Do(() => AdTimingSdk.Events.RewardedVideoRewarded += _ => rewarded = true);
        // Goes straight to the SDK without the home's button, as a video started by another screen
        // would.
        c.Do(() => AdTimingSdk.Instance.ShowRewardedVideo(null));
        await c.StepUntil(() => rewarded, "the video's reward");
        // Looked at only after the reward has come, because a report would follow from it.
        Assert.DoesNotContain(c.SentSoFar().Skip(before), f => f.Id == MessageID.C2SSyncAdvertisementComplete);
    }

    [Fact]
    public async Task TheServerRefusesAViewInsideTheCoolDownAndKeepsTheCount()
    {
        using var c = await LogIn(_server, "冷却");
        c.Do(() => ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(2));
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.Slot(2)?.Count == 1), "the first view");
        // Sent as soon as the first view is counted, so it falls inside the cool-down. The next
        // report names id 9, which has no slot.
        c.Do(() => ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(2));
        c.Do(() => ProtocolAD.ReceiveRequest.C2S_SyncAdvertisementComplete(9));
        c.SentSoFar();
        // Three reports leave one view, in the server's record here and in the client's slot
        // below.
        Assert.Equal(1, Views(c, "冷却", 2));
        Assert.Equal(1, c.Read(() => ProtocolAD.SendCallback.Slot(2)!.Count));
    }

    /// <summary>
    /// An id fills the slot one below it in the list: ids 2 and 4 with count 3 give 0, 3, 0, 3. The
    /// ids 0, 5 and -1 fall outside 1 to 4 and change nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4 }, new[] { 0, 3, 0, 3 })]
    [InlineData(new[] { 0, 5, -1 }, new[] { 0, 0, 0, 0 })]
    public async Task AdvertRecordsFillTheirOwnSlotsAndUnknownIdsAreSkipped(int[] ids, int[] counts)
    {
        using var c = await LogIn(_server, "槽位" + ids.Length);
        // The login's own answer must be in first, or it could overwrite the pushed counts.
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 4), "the advert slots");
        var info = new S2CGetAdvertisementInfo();
        info.Advertisements.AddRange(ids.Select(id => new AdvertisementInfo { AdverisementId = id, Count = 3 }));
        _server.Push(MessageID.S2CGetAdvertisementInfo, info);
        // Serves as a marker. Frames arrive in order, so once share 2 shows 7 at index 1, the
        // advert frame before it has been handled. The row of unknown ids changes no slot that
        // could be waited for.
        _server.Push(MessageID.S2CGetShareInfos, new S2CGetShareInfos { ShareRewards = { new ShareReward { ShareId = 2, ShareCnt = 7 } } });
        await c.StepUntil(() => c.Read(() => ProtocolShare.SendCallback.Share_number[1] == 7), "the pushed frames");
        Assert.Equal(counts, c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Select(a => a.Count).ToArray()));
    }

    /// <summary>
    /// The first two rows sit on either side of advert 3's limit: 5 views reach it, 4 do not. Id 9
    /// has no slot, so even 99 views answer false.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 4, false)]
    [InlineData(9, 99, false)]
    public async Task IsAdMaxComparesTheViewsWithTheRowsLimit(int id, int count, bool max)
    {
        using var c = await LogIn(_server, "上限" + count);
        // While the list is still empty, IsAdMax must answer false and not fail. Both parts are
        // read in one call, so they describe the same moment.
        Assert.False(c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 0 && ProtocolAD.SendCallback.IsAdMax(3)));
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 4), "the advert slots");
        _server.Push(MessageID.S2CGetAdvertisementInfo, new S2CGetAdvertisementInfo { Advertisements = { new AdvertisementInfo { AdverisementId = id, Count = count } } });
        // The same marker with share 1 at index 0. The counts in the rows are all above zero, so
        // the starting 0 cannot end the wait early.
        _server.Push(MessageID.S2CGetShareInfos, new S2CGetShareInfos { ShareRewards = { new ShareReward { ShareId = 1, ShareCnt = count } } });
        await c.StepUntil(() => c.Read(() => ProtocolShare.SendCallback.Share_number[0] == count), "the pushed frames");
        Assert.Equal(max, c.Read(() => ProtocolAD.SendCallback.IsAdMax(id)));
    }
}
