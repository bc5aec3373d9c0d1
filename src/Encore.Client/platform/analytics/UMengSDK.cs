using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore.SDK;

/// <summary>
/// The scene's wrapper of the analytics SDK (<see cref="PlatformServices.Analytics"/>): each operation passes its
/// arguments on unchanged. The game's own code calls none of them; the scene may. The app key comes from the
/// settings and is never logged.
/// </summary>
public sealed class UMengSDK : Behaviour
{
    private static readonly PerRuntime<UMengSDK> s_instance = new();

    public static UMengSDK? Instance => s_instance.Value is { IsDestroyed: false } u ? u : null;

    /// <summary>The channel id given to the last id-based start; -1 before one.</summary>
    public int channelID = -1;

    private static IAnalyticsSdk Sdk => PlatformServices.Analytics;

    private static string AppKey => PlatformServices.Settings.AnalyticsAppKey;

    protected override void Awake() => s_instance.Value = this;

    public void UMGameInit(int channelId)
    {
        channelID = channelId;
        Sdk.Start(AppKey, U8ChannelName.Instance.GetChannelNameByChannelID(channelId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void UMGameInit(string channel) => Sdk.Start(AppKey, channel);

    public void SetUserLevel(int level) => Sdk.Call(nameof(SetUserLevel), level);
    public void StartLevel(string level) => Sdk.Call(nameof(StartLevel), level);
    public void FinishLevel(string level) => Sdk.Call(nameof(FinishLevel), level);
    public void FailLevel(string level) => Sdk.Call(nameof(FailLevel), level);
    public void Pay(double cash, int source, double coin) => Sdk.Call(nameof(Pay), cash, source, coin);
    public void Pay(double cash, int source, string item, int amount, double price) => Sdk.Call(nameof(Pay), cash, source, item, amount, price);
    public void Buy(string item, int amount, double price) => Sdk.Call(nameof(Buy), item, amount, price);
    public void Use(string item, int amount, double price) => Sdk.Call(nameof(Use), item, amount, price);
    public void Bonus(double coin, int source) => Sdk.Call(nameof(Bonus), coin, source);
    public void Bonus(string item, int amount, double price, int source) => Sdk.Call(nameof(Bonus), item, amount, price, source);
    public void ProfileSignIn(string userId) => Sdk.Call(nameof(ProfileSignIn), userId);
    public void ProfileSignIn(string userId, string provider) => Sdk.Call(nameof(ProfileSignIn), userId, provider);
    public void ProfileSignOff() => Sdk.Call(nameof(ProfileSignOff));
    public void PageBegin(string page) => Sdk.Call(nameof(PageBegin), page);
    public void PageEnd(string page) => Sdk.Call(nameof(PageEnd), page);

    /// <summary>An event the login road counts directly through the analytics SDK ("entergame", "chuangjuesuccess").</summary>
    public static void Count(string eventId) => Sdk.Event(eventId);
}
