using Encore.SDK;

namespace Encore;

/// <summary>
/// The phone SDKs beside the channel bridge, one set per runtime: the advertising SDK, the analytics SDK, the
/// photo-storage client and the platform settings. <see cref="ClientHost"/> puts the desktop stand-ins in place;
/// a test replaces any of them.
/// </summary>
public static class PlatformServices
{
    private sealed class Services
    {
        public PlatformSettings Settings = new();
        public IAdvertSdk Adverts = new StandInAdvertSdk();
        public IAnalyticsSdk Analytics = new StandInAnalytics();
        public PhotoStorageClient Photos = new(new PlatformSettings().PhotoBucket);
    }

    private static readonly PerRuntime<Services> s_services = PerRuntime.Of<Services>();

    private static Services S => s_services.Value!;

    public static PlatformSettings Settings { get => S.Settings; set => S.Settings = value; }
    public static IAdvertSdk Adverts { get => S.Adverts; set => S.Adverts = value; }
    public static IAnalyticsSdk Analytics { get => S.Analytics; set => S.Analytics = value; }
    public static PhotoStorageClient Photos { get => S.Photos; set => S.Photos = value; }
}
