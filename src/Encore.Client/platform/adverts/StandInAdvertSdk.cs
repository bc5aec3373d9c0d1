using System.Globalization;
using Encore.Engine;
using Encore.Client.assets;
using Encore.Engine.Nodes;

namespace Encore.SDK;

/// <summary>
/// The advertising SDK on the desktop. A shown advert puts a placeholder window over the game for
/// <see cref="Seconds"/> (the "ui/advertplaceholder" template, when the UI is up), then reports it watched, as the
/// phone's SDK does: shown and started at once; ended, rewarded (for a video) and closed when the time is up.
/// Tests set the ready flags, make the next show or banner load fail, and read <see cref="Calls"/> in order. The
/// app key is kept, never recorded or logged.
/// </summary>
public sealed class StandInAdvertSdk : IAdvertSdk
{
    public const string PlaceholderPath = "ui/AdvertPlaceholder";

    private readonly List<string> _calls = new();
    private string? _appKey;

    public AdvertEvents Events { get; } = new();

    /// <summary>The operations asked for, in order ("init", "showRewardedVideo", "loadBanner 8106" ...).</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool RewardedReady { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    /// <summary>When set, the next show fails with this error text instead of showing.</summary>
    public string? FailNextShow { get; set; }

    /// <summary>When set, banner loads fail with this error text.</summary>
    public string? FailBannerLoad { get; set; }

    /// <summary>The scene name the events carry.</summary>
    public string Scene { get; set; } = "desktop";

    public float Seconds { get; set; } = 3f;

    public bool? Consent { get; private set; }

    /// <summary>The placement of the banner on screen; null while none is displayed.</summary>
    public string? DisplayedBanner { get; private set; }

    /// <summary>The placeholder window while an advert plays.</summary>
    public Node? Placeholder { get; private set; }

    public bool Playing { get; private set; }

    public bool StartedWith(string appKey) => string.Equals(_appKey, appKey, StringComparison.Ordinal);

    public void Init(string appKey)
    {
        _appKey = appKey;
        _calls.Add("init");
        Events.RaiseInitSucceeded();
        Events.RaiseRewardedVideoAvailabilityChanged(RewardedReady);
        Events.RaiseInterstitialAvailabilityChanged(InterstitialReady);
    }

    public void SetGdprConsent(bool consent)
    {
        _calls.Add(consent ? "gdpr true" : "gdpr false");
        Consent = consent;
    }

    public bool IsRewardedVideoReady() => RewardedReady && !Playing;

    public bool IsInterstitialReady() => InterstitialReady && !Playing;

    public void ShowRewardedVideo()
    {
        _calls.Add("showRewardedVideo");
        if (TakeFailure() is { } error) Events.RaiseRewardedVideoShowFailed(error);
        else _ = Play(rewarded: true);
    }

    public void ShowInterstitial()
    {
        _calls.Add("showInterstitial");
        if (TakeFailure() is { } error) Events.RaiseInterstitialShowFailed(error);
        else _ = Play(rewarded: false);
    }

    public void LoadBanner(string placementId, BannerSize size, BannerPosition position)
    {
        _calls.Add($"loadBanner {placementId} {size} {position}");
        if (FailBannerLoad is { } error) Events.RaiseBannerLoadFailed(error);
        else Events.RaiseBannerLoaded(placementId);
    }

    public void DisplayBanner(string placementId)
    {
        _calls.Add("displayBanner " + placementId);
        DisplayedBanner = placementId;
    }

    private string? TakeFailure()
    {
        var error = FailNextShow;
        FailNextShow = null;
        return error;
    }

    private async Task Play(bool rewarded)
    {
        Playing = true;
        try
        {
            if (rewarded)
            {
                Events.RaiseRewardedVideoShown(Scene);
                Events.RaiseRewardedVideoStarted(Scene);
            }
            else Events.RaiseInterstitialShown(Scene);
            await ShowPlaceholder(rewarded ? "激励视频广告" : "插屏广告");
        }
        finally
        {
            if (Placeholder is { } shown) Node.Destroy(shown);
            Placeholder = null;
            Playing = false;
        }
        if (rewarded)
        {
            Events.RaiseRewardedVideoEnded(Scene);
            Events.RaiseRewardedVideoRewarded(Scene);
            Events.RaiseRewardedVideoClosed(Scene);
        }
        else Events.RaiseInterstitialClosed(Scene);
    }

    // The window counts the seconds down on the unscaled clock, so a paused game still finishes its advert.
    private async Task ShowPlaceholder(string kind)
    {
        if (Runtime.CurrentOrNull is not { } runtime) return;
        var root = UIManager.Instance?.UIRoot;
        if (root is not null && AssetLoadManager.Instance is { } assets
            && await assets.LoadAssetAsync<Node>(PlaceholderPath) is { } template && root)
        {
            Placeholder = Node.Instantiate(template, root);
            Placeholder.SetAsLastSibling();
            if (Placeholder.Find("Text_Kind")?.GetComponent<UIText>() is { } label) label.Content = kind;
        }
        for (float left = Seconds; left > 0; left -= 1f)
        {
            if (Placeholder?.Find("Text_Countdown")?.GetComponent<UIText>() is { } countdown)
                countdown.Content = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " 秒后关闭";
            await runtime.Delay((int)(MathF.Min(1f, left) * 1000));
        }
    }
}
