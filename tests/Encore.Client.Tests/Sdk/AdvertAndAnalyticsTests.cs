using Encore.SDK;
using Encore.Testing;

namespace Encore.Client.Tests.Sdk;

/// <summary>The advertising wrapper over the desktop stand-in, the analytics wrapper and the channel names.</summary>
public sealed class AdvertTests : IDisposable
{
    private const string Key = "ADKEY0123456789ABCDEFGHIJKLMNOPQ";
    private readonly TestRuntime _rt = new();
    private readonly StandInAdvertSdk _ads = new() { Seconds = 1f };
    /// <summary>
    /// Each entry is the event name plus its argument, in arrival order, so one list comparison
    /// checks the sequence and the argument together.
    /// </summary>
    private readonly List<string> _events = new();

    public AdvertTests()
    {
        // The runtime becomes current before the static services are set, and the recording UI
        // goes in after the reset, because the tests read their boxes from it.
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        RecordingNetUi.Install();
        PlatformServices.Settings = new PlatformSettings { AdAppKeyAndroid = Key };
        PlatformServices.Adverts = _ads;
        var e = _ads.Events;
        e.RewardedVideoShown += s => _events.Add("shown " + s);
        e.RewardedVideoStarted += s => _events.Add("started " + s);
        e.RewardedVideoEnded += s => _events.Add("ended " + s);
        e.RewardedVideoRewarded += s => _events.Add("rewarded " + s);
        e.RewardedVideoClosed += s => _events.Add("closed " + s);
        e.RewardedVideoShowFailed += s => _events.Add("failed " + s);
    }

    public void Dispose()
    {
        NetServices.Reset();
        _rt.Dispose();
    }

    private static AdTimingSdk Ads => AdTimingSdk.Instance;

    /// <summary>
    /// The cast holds because the constructor installs a RecordingNetUi; a test that put another UI
    /// into NetServices would fail here with an InvalidCastException.
    /// </summary>
    private static RecordingNetUi Ui => (RecordingNetUi)NetServices.Ui;

    [Fact]
    public void StartingTakesTheAndroidKeyAndPlacementOnceAndNeverLogsTheKey()
    {
        // With no video ready at start, rewardCanShow begins false, so its later change to true
        // can come only from the availability event raised below.
        _ads.RewardedReady = false;
        Ads.Init();
        Ads.Init();
        Assert.Equal((Key, "8106", false), (Ads.appKey, Ads.bannerPlacementId, Ads.rewardCanShow));
        Assert.True(_ads.StartedWith(Key));
        _ads.Events.RaiseRewardedVideoAvailabilityChanged(true);
        Assert.True(Ads.rewardCanShow);
        // The two texts are joined so that one search covers both the wrapper and the settings
        // object.
        Assert.DoesNotContain(Key, Ads.ToString() + PlatformServices.Settings);
        Assert.DoesNotContain(_rt.Log, l => l.Message.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries both a ready and an unready video during the guide. Neither a show call nor a "no
    /// advert" box may result, so the guide has to be tested before either outcome is chosen.
    /// </summary>
    [Fact]
    public void DuringTheGuideTheAdvertButtonDoesNothingAtAll()
    {
        Ads.Init();
        NetServices.Game.GameGuideData.IsGuide = true;
        Ads.ShowRewardedVideo(null);
        _ads.RewardedReady = false;
        Ads.ShowRewardedVideo(null);
        Assert.Equal(["init"], _ads.Calls);
        Assert.Empty(Ui.Boxes);
    }

    [Fact]
    public void AReadyVideoPlaysToItsRewardAndNoneReadyShowsTheBox()
    {
        Ads.Init();
        _rt.OnMain(() => Ads.ShowRewardedVideo(null));
        // The show call itself raises only two events; the other three need the runtime to be
        // stepped, which is why the test waits for a count of five.
        Assert.Equal(["shown desktop", "started desktop"], _events);
        // Showing uses up the ready video at once, before it has ended.
        Assert.False(_ads.IsRewardedVideoReady());
        _rt.StepUntil(() => _events.Count == 5, what: "the video to end");
        Assert.Equal(["shown desktop", "started desktop", "ended desktop", "rewarded desktop", "closed desktop"], _events);
        Assert.Empty(Ui.Boxes);

        _ads.RewardedReady = false;
        Ads.ShowRewardedVideo(null);
        Assert.Equal([AdTimingSdk.NoAdvert], Ui.Boxes.Select(b => b.Text));
        // The count stays at one because the second press ended at the box and did not reach the
        // SDK.
        Assert.Equal(1, _ads.Calls.Count(c => c == "showRewardedVideo"));
    }

    [Fact]
    public void AFailedShowReportsItsErrorAndRewardsNothing()
    {
        Ads.Init();
        // The failed event carries the error text where the others carry "desktop", and it is the
        // sole event: no shown, started or rewarded comes with it.
        _ads.FailNextShow = "no fill";
        Ads.ShowRewardedVideo(null);
        Assert.Equal(["failed no fill"], _events);
    }

    [Fact]
    public void AnInterstitialWithNoneReadyShowsTheBox()
    {
        Ads.Init();
        _ads.InterstitialReady = false;
        Ads.ShowInterstitial();
        Assert.Equal([AdTimingSdk.NoAdvert], Ui.Boxes.Select(b => b.Text));
        Assert.DoesNotContain("showInterstitial", _ads.Calls);
    }

    [Fact]
    public void ALoadedBannerIsDisplayedForItsPlacementAndAFailedOneIsNot()
    {
        Ads.Init();
        // A failed load must stop before the display step. The call list below therefore has two
        // loads but one display, the display belonging to the second attempt.
        _ads.FailBannerLoad = "timeout";
        Ads.LoadAndShowBanner();
        Assert.Null(_ads.DisplayedBanner);
        _ads.FailBannerLoad = null;
        Ads.LoadAndShowBanner();
        Assert.Equal("8106", _ads.DisplayedBanner);
        Assert.Equal(["init", "loadBanner 8106 Standard Bottom", "loadBanner 8106 Standard Bottom", "displayBanner 8106"], _ads.Calls);
        Ads.setGdprFalse();
        Assert.False(_ads.Consent);
    }
}

public sealed class AnalyticsTests : IDisposable
{
    private const string Key = "0123456789abcdef01234567";
    private readonly TestRuntime _rt = new();
    private readonly StandInAnalytics _analytics = new();

    public AnalyticsTests()
    {
        _rt.Runtime.MakeCurrent();
        PlatformServices.Settings = new PlatformSettings { AnalyticsAppKey = Key };
        PlatformServices.Analytics = _analytics;
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void CallsAreRecordedInOrderAndAnUnknownChannelStartsWithTheDefaultName()
    {
        // Adding the component on the main thread is what makes it UMengSDK.Instance, which the
        // next line confirms.
        var u = _rt.OnMain(() => Engine.Nodes.Node.Create("u").AddComponent<UMengSDK>());
        Assert.Same(u, UMengSDK.Instance);
        // The channel table has no name for 424242, so the start call gets the default name as its
        // first argument while channelID keeps the number itself.
        u.UMGameInit(424242);
        u.SetUserLevel(3);
        UMengSDK.Count("entergame");
        u.Pay(6.0, 21, 60.0);
        u.PageBegin("Home");
        Assert.Equal(424242, u.channelID);
        Assert.Equal(["start", "SetUserLevel", "event", "Pay", "PageBegin"], _analytics.Calls.Select(c => c.Operation));
        Assert.Equal(U8ChannelName.DefaultName, _analytics.Calls[0].Args[0]);
        Assert.True(_analytics.StartedWith(Key));
        // The key is confirmed through StartedWith, and must not turn up among the arguments of
        // the recorded calls.
        Assert.DoesNotContain(_analytics.Calls.SelectMany(c => c.Args), a => Equals(a, Key));
        Assert.Equal(["entergame"], _analytics.Events);
    }
}

public sealed class ChannelNameTests
{
    /// <summary>
    /// An id the table lacks and an empty id both end in the default name instead of null or an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1", "官方渠道")]
    [InlineData("2", "桌面渠道")]
    [InlineData("9999", U8ChannelName.DefaultName)]
    [InlineData("", U8ChannelName.DefaultName)]
    public void TheBuiltInResourceNamesItsChannels(string id, string name) =>
        Assert.Equal(name, U8ChannelName.Instance.GetChannelNameByChannelID(id));

    /// <summary>
    /// Of two channels with id 7 the first wins, and an element not called Channel is ignored even
    /// when its id matches. Text with a document type declaration, or text that is not XML, yields
    /// the default name without throwing.
    /// </summary>
    [Theory]
    [InlineData("<U8Channel><Channel id=\"7\" name=\"七\"/><Channel id=\"7\" name=\"again\"/><Other id=\"8\" name=\"x\"/></U8Channel>", "7", "七")]
    [InlineData("<U8Channel><Channel id=\"7\" name=\"七\"/><Other id=\"8\" name=\"x\"/></U8Channel>", "8", U8ChannelName.DefaultName)]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"七\">]><U8Channel><Channel id=\"7\" name=\"&e;\"/></U8Channel>", "7", U8ChannelName.DefaultName)]
    [InlineData("not xml", "7", U8ChannelName.DefaultName)]
    public void AResourceIsReadByItsChannelElementsOnly(string xml, string id, string name)
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        // A separate object is loaded so that the shared Instance keeps its built-in names for the
        // other tests.
        var names = new U8ChannelName();
        names.Load(xml);
        Assert.Equal(name, names.GetChannelNameByChannelID(id));
    }
}

public sealed class PlatformSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-platform").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A missing file gives the built-in values silently. A leading comment line and keys in odd
    /// letter case are accepted, and unset keys keep their defaults. Cut-off JSON and a valid array
    /// in place of an object both give the built-in values with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "8106", "playerphotos", false)]
    [InlineData("// the build's own\n{ \"ChannelID\": 3, \"bannerPidAndroid\": \"9001\", \"photoBucket\": \"faces\" }", 3, "9001", "faces", false)]
    [InlineData("{ \"channelId\": ", 0, "8106", "playerphotos", true)]
    [InlineData("[1, 2]", 0, "8106", "playerphotos", true)]
    public void ASettingsFileIsReadInAnyLetterCaseAndADamagedOneGivesTheBuiltInValues(string? text, int channel, string banner, string bucket, bool warned)
    {
        string path = Path.Combine(_dir, "platform.json");
        if (text is not null) File.WriteAllText(path, text);
        var warnings = new List<string>();
        var s = PlatformSettings.Load(path, warnings.Add);
        Assert.Equal((channel, banner, bucket, warned), (s.ChannelId, s.BannerPidAndroid, s.PhotoBucket, warnings.Count == 1));
    }

    [Fact]
    public void TheSettingsNeverShowTheirKeys()
    {
        var s = new PlatformSettings { AdAppKeyAndroid = "A-SECRET-KEY", AnalyticsAppKey = "B-SECRET-KEY", ChannelKey = [1, 2, 3] };
        Assert.DoesNotContain("SECRET", s.ToString());
        // An array placed in a string prints as its type name, System.Byte[], so this check fails
        // if ChannelKey enters the text at all.
        Assert.DoesNotContain("System.Byte", s.ToString());
    }
}
