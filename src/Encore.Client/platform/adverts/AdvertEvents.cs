/*
 * Carries advert results from an IAdvertSdk implementation to the game. The SDK calls a Raise
 * method, which invokes the matching event, since C# lets only the declaring class invoke its
 * events. Handlers run synchronously in subscription order, so one that throws stops those after
 * it and the exception reaches the SDK's call. With no subscriber a raise does nothing, and
 * nothing is stored for later listeners.
 */
namespace Encore.SDK;

/// <summary>
/// The advertising SDK's events. The rewarded-video and interstitial events carry the scene (placement) name the
/// advert was shown for; the failures carry the SDK's error text; the banner events carry the placement.
/// </summary>
public sealed class AdvertEvents
{
    /// <summary>
    /// StandInAdvertSdk raises this inside Init, so AdTimingSdk subscribes before it calls Init; a
    /// later subscriber would miss it.
    /// </summary>
    public event Action? InitSucceeded;
    public event Action<string>? InitFailed;
    /// <summary>
    /// AdTimingSdk copies the value into rewardCanShow, but its ShowRewardedVideo asks the SDK
    /// again instead of relying on that copy.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<string>? RewardedVideoClicked;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoStarted;
    public event Action<string>? RewardedVideoEnded;
    /// <summary>
    /// In StandInAdvertSdk this replaces the whole shown-to-closed sequence, so a listener waiting
    /// only for the closed event would wait on.
    /// </summary>
    public event Action<string>? RewardedVideoShowFailed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShown;
    public event Action<bool>? InterstitialAvailabilityChanged;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialShowFailed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? BannerLoaded;
    public event Action<string>? BannerClicked;
    public event Action<string>? BannerLoadFailed;

    /// <summary>Whether anything listens to the rewarded event (screens unhook only when something does).</summary>
    public bool HasRewardedListeners => RewardedVideoRewarded is not null;

    public void RaiseInitSucceeded() => InitSucceeded?.Invoke();
    public void RaiseInitFailed(string error) => InitFailed?.Invoke(error);
    public void RaiseRewardedVideoAvailabilityChanged(bool ready) => RewardedVideoAvailabilityChanged?.Invoke(ready);
    public void RaiseRewardedVideoClicked(string scene) => RewardedVideoClicked?.Invoke(scene);
    public void RaiseRewardedVideoClosed(string scene) => RewardedVideoClosed?.Invoke(scene);
    public void RaiseRewardedVideoStarted(string scene) => RewardedVideoStarted?.Invoke(scene);
    public void RaiseRewardedVideoEnded(string scene) => RewardedVideoEnded?.Invoke(scene);
    public void RaiseRewardedVideoShowFailed(string error) => RewardedVideoShowFailed?.Invoke(error);
    /// <summary>
    /// StandInAdvertSdk raises this after ended and before closed, so a listener that unhooks on
    /// closed has already had its reward.
    /// </summary>
    public void RaiseRewardedVideoRewarded(string scene) => RewardedVideoRewarded?.Invoke(scene);
    public void RaiseRewardedVideoShown(string scene) => RewardedVideoShown?.Invoke(scene);
    public void RaiseInterstitialAvailabilityChanged(bool ready) => InterstitialAvailabilityChanged?.Invoke(ready);
    public void RaiseInterstitialShown(string scene) => InterstitialShown?.Invoke(scene);
    public void RaiseInterstitialShowFailed(string error) => InterstitialShowFailed?.Invoke(error);
    public void RaiseInterstitialClicked(string scene) => InterstitialClicked?.Invoke(scene);
    public void RaiseInterstitialClosed(string scene) => InterstitialClosed?.Invoke(scene);
    /// <summary>
    /// AdTimingSdk answers by calling DisplayBanner, so with its handler attached the banner is
    /// displayed before this returns.
    /// </summary>
    public void RaiseBannerLoaded(string placementId) => BannerLoaded?.Invoke(placementId);
    public void RaiseBannerClicked(string placementId) => BannerClicked?.Invoke(placementId);
    public void RaiseBannerLoadFailed(string error) => BannerLoadFailed?.Invoke(error);
}
