namespace Encore.SDK;

public enum BannerSize { Standard = 0 }

public enum BannerPosition { Top = 0, Bottom = 1 }

/// <summary>
/// The advertising SDK as the game sees it: start with an app key, the consent flag, rewarded videos and
/// interstitials (ready or not, shown), and banners loaded for a placement and displayed. What happens later
/// arrives as <see cref="Events"/>, on the main thread.
/// </summary>
public interface IAdvertSdk
{
    AdvertEvents Events { get; }

    void Init(string appKey);

    void SetGdprConsent(bool consent);

    bool IsRewardedVideoReady();

    void ShowRewardedVideo();

    bool IsInterstitialReady();

    void ShowInterstitial();

    void LoadBanner(string placementId, BannerSize size, BannerPosition position);

    void DisplayBanner(string placementId);
}
