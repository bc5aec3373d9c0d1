using System.Collections.Concurrent;
using System.Text.Json;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.SDK;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>
/// The whole client under channel 1 against the local server: the channel's login with a token the server
/// verifies, the role data, an account switch back to the launcher, the play-time notices, a purchase paid
/// through the channel and credited by the server, and adverts. Driven through the screens as a player would.
/// </summary>
public sealed class ChannelRoadTests : IDisposable
{
    private const string AdKey = "ADKEYFORTHETESTS0123456789ABCDEF";
    private const string AnalyticsKey = "abcdef0123456789abcdef01";

    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly LocalGameServer _server;
    private readonly ResourceServer _resources;
    private readonly HeadlessClient _c;
    private readonly string _served = Directory.CreateTempSubdirectory("encore-channel").FullName;

    public ChannelRoadTests()
    {
        _server = new LocalGameServer(log: _serverLog.Enqueue, recordFrames: true);
        _server.Start();
        _resources = new ResourceServer(_served, _serverLog.Enqueue) { RechargeNotified = _server.NotifyRecharge };
        _resources.Start();
        _c = new HeadlessClient(server: _server, options: o => o with
        {
            ChannelId = 1,
            Platform = new PlatformSettings
            {
                ChannelId = 1, ChannelKey = _server.World.ChannelKey, PayNotifyPort = _resources.Port,
                AdAppKeyAndroid = AdKey, AnalyticsAppKey = AnalyticsKey, AdvertSeconds = 1,
            },
        });
    }

    public void Dispose()
    {
        _c.Dispose();
        _resources.Dispose();
        _server.Dispose();
        Directory.Delete(_served, recursive: true);
    }

    private StandInDeviceSide Device => _c.Read(static () => (StandInDeviceSide)((SDKInterfaceAndroid)NetServices.Sdk).Device);

    private StandInAdvertSdk Adverts => _c.Read(static () => (StandInAdvertSdk)PlatformServices.Adverts);

    private List<(string Method, object?[] Args)> DeviceCalls(string method) => _c.Read(() => Device.Calls.Where(c => c.Method == method).ToList());

    /// <summary>The role data submitted to the channel so far, as their data types.</summary>
    private List<int> RoleDataTypes() => DeviceCalls("submitExtraData")
        .Select(static c => JsonDocument.Parse((string)c.Args[0]!).RootElement.GetProperty("dataType").GetInt32()).ToList();

    /// <summary>From the account login screen: the channel's login, the start screen, Start.</summary>
    private async Task LogInThroughTheChannel()
    {
        int seen = _c.Opened.Count;
        await _c.Press(HeadlessClient.AccountScreen + "/Button_UserLogin");
        Assert.False(_c.Read(() => _c.Driver.Find(HeadlessClient.AccountScreen + "/Button_UserLogin").ActiveSelf));
        await _c.StepUntil(() => _c.Opened.Skip(seen).Contains(E_UItype.Login) && _c.Read(() => _c.Ui.WaitUIMask is { WaitUIShow: false }), "the start screen");
        _c.Rt.Step(2);
        // After a logout the saved server is gone: the list is open and the player picks the channel's server.
        const string list = HeadlessClient.StartScreen + "/Image_SelectSeverBg";
        if (_c.Read(() => _c.Driver.Find(list).ActiveSelf)) await _c.Press(list + "/Image_SelectSeverBg/Scroll View/Scroll View/Content/1");
        await _c.PressStart();
    }

    /// <summary>The channel's player has a character already and asked not to see the login notice, so no popup
    /// comes over the boxes; logs in up to home.</summary>
    private async Task LogInAsAnExistingPlayer(string name)
    {
        await _c.Started();
        var account = _server.World.AccountFor("channel:1:desk-player");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, name, PlayerSex.Girl, 201, out var player));
        player!.AdvertNotice = 1;
        await LogInThroughTheChannel();
        await _c.StepUntil(() => _c.Opened.Contains(E_UItype.Home), "home");
    }

    [Fact]
    public async Task AChannelPlayerLogsInWithAVerifiedTokenSwitchesAccountAndComesBack()
    {
        await _c.Started();
        await LogInThroughTheChannel();
        await _c.CreateCharacter("girl2", "渠道小舞");
        await _c.StepUntil(() => _c.Opened.Contains(E_UItype.Home), "home");

        Assert.Equal(["0"], DeviceCalls("loginCustom").Select(static c => (string)c.Args[0]!));
        var login = C2SApkAccountLogin.Parser.ParseFrom(_server.Received.Single(static f => f.Id == MessageID.C2SApkAccountLogin).Body);
        Assert.Equal((1, 0, 1, "desk-player", "desktop"), (login.ChannelId, login.SubChannelId, login.Id, login.ChannelUserId, login.Device));
        var account = _server.World.AccountFor("channel:1:desk-player");
        Assert.Equal("渠道小舞", account.Player!.Name);
        Assert.Equal(account.AccountId, _c.Store.AccountId);
        // The server chosen at the first start, then the new character once its full state arrived.
        Assert.Equal([1, 2], RoleDataTypes());
        Assert.Equal(["entergame", "chuangjuesuccess"], _c.Read(static () => ((StandInAnalytics)PlatformServices.Analytics).Events.ToList()));
        // The chosen server's photo storage went to the photo client and its bucket to the login store.
        Assert.Equal((StandInDeviceSide.PhotoSuffix, "playerphotos", true, "playerphotos"),
            _c.Read(static () => (PlatformServices.Photos.AddressSuffix, PlatformServices.Photos.Bucket, PlatformServices.Photos.HasCredentials,
                protocol.ProtoclLogin.ClientCallBack.SendCallback.bucket)));

        // The channel switches the account: the game forgets it and starts from the launcher again.
        int opened = _c.Opened.Count;
        _c.Do(() => Device.Answer("OnSwitchLogin", ""));
        await _c.StepUntil(() => _c.Opened.Skip(opened).Contains(E_UItype.UserLogin), "the account login screen again");
        Assert.Equal("", _c.Read(static () => Engine.Runtime.Current.Preferences.GetString(PreferenceKeys.AccountName)));

        await LogInThroughTheChannel();
        await _c.StepUntil(() => _c.Opened.Skip(opened).Contains(E_UItype.Home), "home again");
        Assert.Equal(3, RoleDataTypes().Last());
        Assert.Equal(2, _server.Received.Count(static f => f.Id == MessageID.C2SApkAccountLogin));

        // Nothing secret reached a log: no token, no channel key, no app key, no photo key.
        var tokens = _server.Received.Where(static f => f.Id == MessageID.C2SApkAccountLogin)
            .Select(static f => C2SApkAccountLogin.Parser.ParseFrom(f.Body).Token).ToList();
        Assert.All(tokens, t => Assert.True(t.Length > 40));
        string secret = Convert.ToHexString(_server.World.ChannelKey);
        string[] secrets = [.. tokens, .. tokens.Select(static t => t[(t.IndexOf('.') + 1)..]), secret, secret.ToLowerInvariant(), AdKey, AnalyticsKey, StandInDeviceSide.PhotoToken];
        var lines = _c.Rt.Log.Select(static l => l.Message).Concat(_serverLog).ToList();
        Assert.Contains(lines, static l => l.StartsWith("channel login 1/desk-player", StringComparison.Ordinal));
        Assert.Contains(lines, static l => l.StartsWith("photo storage: ", StringComparison.Ordinal));
        foreach (string s in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(s, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task TheStarBiblePaysItsOwnPriceAndOnlyAnOpenedOrderStartsAPayment()
    {
        await LogInAsAnExistingPlayer("买家");
        _c.Do(() => Device.PaymentsSucceed = false);

        // The star bible's paid track: kind 2, priced by its own row.
        _c.Do(static () =>
        {
            IpaManager.Instance.RechargeType = 2;
            IpaManager.Instance.Ipa("encore.cn.bookpass", 2);
        });
        await _c.StepUntil(() => DeviceCalls("pay").Count == 1, "the pay call");
        var pay = JsonDocument.Parse((string)DeviceCalls("pay")[0].Args[0]!).RootElement;
        Assert.Equal(3000, pay.GetProperty("price").GetInt32());
        Assert.EndsWith("|2", pay.GetProperty("extension").GetString(), StringComparison.Ordinal);

        // A product the server does not sell opens no order, and a pushed confirmation starts no payment.
        _c.Do(static () =>
        {
            IpaManager.Instance.RechargeType = 1;
            IpaManager.Instance.Ipa("encore.cn.nothing", 1);
        });
        _server.Push(MessageID.S2CSyncGoogleRechargeInfo, new S2CSyncGoogleRechargeInfo { ProductId = "encore.cn.diamond1", RechargeType = 1 });
        _ = _c.SentSoFar();
        _c.Rt.Step(5);
        Assert.Single(DeviceCalls("pay"));
        Assert.Equal(2, _server.Received.Count(static f => f.Id == MessageID.C2SCreateGoogleRechargeOrder));
    }

    [Fact]
    public async Task WhenTheChannelDoesNotAnswerTheLoginButtonComesBackAfterTenSeconds()
    {
        await _c.Started();
        _c.Do(() => Device.LoginText = static () => null);
        const string button = HeadlessClient.AccountScreen + "/Button_UserLogin";
        await _c.Press(button);
        double pressed = _c.Read(static () => Engine.Runtime.Current.Clock.Time);
        Assert.False(_c.Read(() => _c.Driver.Find(button).ActiveSelf));
        await _c.StepUntil(() => _c.Read(() => _c.Driver.Find(button).ActiveSelf), "the login button back");
        Assert.InRange(_c.Read(static () => Engine.Runtime.Current.Clock.Time) - pressed, 9.9, 10.5);
        Assert.False(_c.Read(() => _c.Driver.Find(HeadlessClient.AccountScreen + "/AccountLoginPanel").ActiveSelf));
        Assert.DoesNotContain(E_UItype.Login, _c.Opened);
    }

    [Fact]
    public async Task NoticesPurchasesAndAdvertsRunUnderTheChannel()
    {
        await LogInAsAnExistingPlayer("老玩家");
        Assert.Equal([1, 3], RoleDataTypes());

        // Play-time notices: 1 and 3 are toasts, 2, 4 and 5 a box whose OK quits.
        int quits = 0;
        _c.Do(() => DeviceFlags.QuitHook = () => quits++);
        foreach (int notice in new[] { 1, 2, 3, 4, 5 })
        {
            string text = protocol.protocolMessageSDK.SendCallback.NoticeText(notice)!;
            _server.Push(MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = notice });
            if (notice is 1 or 3)
            {
                await _c.StepUntil(() => _c.Read(() => Device.Toasts.Contains(text)), "the toast " + notice);
                continue;
            }
            await _c.StepUntil(() => _c.BoxText == text, "the box " + notice);
            int before = quits;
            await _c.Press(HeadlessClient.PanelRoot + "MessageBoxPanel(Clone)/Button_OK");
            await _c.StepUntil(() => quits == before + 1, "the quit of " + notice);
        }
        Assert.Equal(3, quits);

        // A purchase: the order, the channel's payment, the server's credit.
        int diamonds = _c.Read(static () => Player.Instance.PlayerInfo.Currency!.Diamond);
        _c.Do(static () => IpaManager.Instance.Ipa("encore.cn.diamond1", 1));
        await _c.StepUntil(() => DeviceCalls("pay").Count == 1, "the pay call");
        var pay = JsonDocument.Parse((string)DeviceCalls("pay")[0].Args[0]!).RootElement;
        Assert.Equal(600, pay.GetProperty("price").GetInt32());
        Assert.Equal(1, pay.GetProperty("buyNum").GetInt32());
        Assert.Equal($"http://127.0.0.1:{_resources.Port}/u8Recharge", pay.GetProperty("payNotifyUrl").GetString());
        Assert.Matches("^E[0-9a-f]{34}\\|1$", pay.GetProperty("extension").GetString());
        Assert.Equal(_c.Store.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), pay.GetProperty("roleId").GetString());
        Assert.Equal(JsonValueKind.Null, pay.GetProperty("serverId").ValueKind);
        // The tier's 60, its double-recharge bonus and the first-recharge tier it reaches, 60 each.
        await _c.StepUntil(() => _c.Read(static () => Player.Instance.PlayerInfo.Currency!.Diamond) == diamonds + 180, "the diamonds credited");
        await _c.StepUntil(() => _c.Read(() => Device.PayNotices.Count) == 1, "the channel's notice answered");
        Assert.Equal([(200, "SUCCESS")], _c.Read(() => Device.PayNotices.ToList()));
        Assert.Equal(protocol.protocolIOSIPA.Recharged, _c.LastTip);

        // A kind that is neither a tier nor the star bible starts nothing.
        _c.Do(static () => IpaManager.Instance.Ipa("encore.cn.diamond1", 3));
        Assert.Single(_c.SentSoFar(), static f => f.Id == MessageID.C2SCreateGoogleRechargeOrder);

        // An advert asked for during the guide shows nothing; afterwards the placeholder plays and is rewarded.
        string? rewarded = null;
        _c.Do(() =>
        {
            AdTimingSdk.Events.RewardedVideoRewarded += scene => rewarded = scene;
            NetServices.Game.GameGuideData.IsGuide = true;
            AdTimingSdk.Instance.ShowRewardedVideo(null);
        });
        _c.Rt.Step(5);
        Assert.DoesNotContain("showRewardedVideo", Adverts.Calls);
        Assert.Null(_c.BoxText);
        _c.Do(static () =>
        {
            NetServices.Game.GameGuideData.IsGuide = false;
            AdTimingSdk.Instance.ShowRewardedVideo(null);
        });
        await _c.StepUntil(() => _c.Read(() => Adverts.Placeholder is { ActiveInHierarchy: true }), "the advert placeholder");
        await _c.StepUntil(() => rewarded is not null, "the advert's reward");
        Assert.Null(_c.Read(() => Adverts.Placeholder));
    }
}
