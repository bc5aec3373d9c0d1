using Encore.Engine;
using Encore.Engine.Ui.Events;

namespace Encore.SDK;

/// <summary>
/// The game's wrapper of the advertising SDK (<see cref="PlatformServices.Adverts"/>): started once by the SDK
/// start-up, it keeps whether a rewarded video is ready and offers the three kinds of advert. The screens that
/// offer a video listen to <see cref="Events"/> themselves while they are open and act on the reward. The app keys
/// come from the settings and are never logged.
/// </summary>
public sealed class AdTimingSdk
{
    public const string NoAdvert = "暂无广告,请稍后重试";

    private static readonly PerRuntime<AdTimingSdk> s_instance = PerRuntime.Of<AdTimingSdk>();

    public static AdTimingSdk Instance => s_instance.Value!;

    /// <summary>The events of the advertising SDK in use.</summary>
    public static AdvertEvents Events => Sdk.Events;

    private static IAdvertSdk Sdk => PlatformServices.Adverts;

    private IAdvertSdk? _subscribed;

    /// <summary>The app key in use, copied from the Android key at start.</summary>
    public string? appKey { get; private set; }

    public string? bannerPlacementId { get; private set; }

    public string appKeyIos => PlatformServices.Settings.AdAppKeyIos;

    public string appKeyAndroid => PlatformServices.Settings.AdAppKeyAndroid;

    public string? bannerPidIos => PlatformServices.Settings.BannerPidIos;

    public string bannerPidAndroid => PlatformServices.Settings.BannerPidAndroid;

    /// <summary>The last availability of a rewarded video the SDK reported.</summary>
    public bool rewardCanShow { get; private set; }

    /// <summary>Subscribes to the SDK's events once and starts it with the app key.</summary>
    public void Init()
    {
        appKey = appKeyAndroid;
        bannerPlacementId = bannerPidAndroid;
        var sdk = Sdk;
        if (!ReferenceEquals(_subscribed, sdk)) Subscribe(sdk.Events);
        _subscribed = sdk;
        sdk.Init(appKey);
    }

    private void Subscribe(AdvertEvents e)
    {
        e.InitSucceeded += OnInitSuccess;
        e.InitFailed += OnInitError;
        e.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        e.RewardedVideoClicked += RewardedVideoClickedEvent;
        e.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        e.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        e.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        e.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        e.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        e.RewardedVideoShown += RewardedVideoAdShowEvent;
        e.InterstitialAvailabilityChanged += InterstitialAdAvailabilityChangedEvent;
        e.InterstitialShown += InterstitialAdShowEvent;
        e.InterstitialShowFailed += InterstitialAdShowFaiedEvent;
        e.InterstitialClicked += InterstitialAdClickedEvent;
        e.InterstitialClosed += InterstitialAdClosedEvent;
        e.BannerLoaded += BannerLoadSuccessEvent;
        e.BannerClicked += BannerClickedEvent;
        e.BannerLoadFailed += BannerLoadFailedEvent;
    }

    /// <summary>An advert button: nothing during the tutorial guide; a video when one is ready, else the box.</summary>
    public void ShowRewardedVideo(PointerEventData? eventData)
    {
        if (NetServices.Game.GameGuideData.IsGuide) return;
        if (Sdk.IsRewardedVideoReady()) Sdk.ShowRewardedVideo();
        else NetServices.Ui.ShowMessageBox(LocalizationString.GetLocalizationString(NoAdvert), null);
    }

    /// <summary>An interstitial when one is ready, else the box with the text as it stands.</summary>
    public void ShowInterstitial()
    {
        if (Sdk.IsInterstitialReady()) Sdk.ShowInterstitial();
        else NetServices.Ui.ShowMessageBox(NoAdvert, null);
    }

    /// <summary>Asks for a standard banner at the bottom; it is displayed when it has loaded.</summary>
    public void LoadAndShowBanner() => Sdk.LoadBanner(bannerPlacementId ?? bannerPidAndroid, BannerSize.Standard, BannerPosition.Bottom);

    public void setGdprTrue() => Sdk.SetGdprConsent(true);

    public void setGdprFalse() => Sdk.SetGdprConsent(false);

    public void UpdateInfo(string info) { }

    private void OnInitSuccess() { }
    private void OnInitError(string error) { }
    private void RewardedVideoAvailabilityChangedEvent(bool available) => rewardCanShow = available;
    private void RewardedVideoClickedEvent(string scene) { }
    private void RewardedVideoAdClosedEvent(string scene) { }
    private void RewardedVideoAdStartedEvent(string scene) { }
    private void RewardedVideoAdEndedEvent(string scene) { }
    private void RewardedVideoAdShowFailedEvent(string error) { }
    private void RewardedVideoAdRewardedEvent(string scene) { }
    private void RewardedVideoAdShowEvent(string scene) { }
    private void InterstitialAdAvailabilityChangedEvent(bool available) { }
    private void InterstitialAdShowEvent(string scene) { }
    private void InterstitialAdShowFaiedEvent(string error) { }
    private void InterstitialAdClickedEvent(string scene) { }
    private void InterstitialAdClosedEvent(string scene) { }
    private void BannerLoadSuccessEvent(string placementId) => Sdk.DisplayBanner(bannerPlacementId ?? bannerPidAndroid);
    private void BannerClickedEvent(string placementId) { }
    private void BannerLoadFailedEvent(string error) { }

    public override string ToString() => $"AdTimingSdk(banner {bannerPlacementId}, ready {rewardCanShow})";
}
