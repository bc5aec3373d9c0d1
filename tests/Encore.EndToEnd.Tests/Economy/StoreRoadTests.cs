using System.Collections.Concurrent;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.SDK;
using Message;

namespace Encore.EndToEnd.Tests.Economy;

/// <summary>
/// The whole client under channel 1 buys through the store as a player would: the recharge screen opened from the
/// bag's currency bar, a product paid through the channel and credited by the server with its double-recharge
/// bonus, a repeated notice credited nothing, and what is left kept over a new login.
/// </summary>
public sealed class StoreRoadTests : IDisposable
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Bag = Root + "BagPanel(Clone)/";
    private const string Bar = Bag + "_TopMenu/Currency/UITopRecharge/";
    private const string Recharge = Root + "RechargePanel(Clone)/";
    private const string Cells = Recharge + "Center/Scroll View/Viewport/Content/";

    private readonly ConcurrentQueue<string> _notices = new();
    private readonly LocalGameServer _server;
    private readonly ResourceServer _resources;
    private readonly HeadlessClient _c;
    private readonly string _served = Directory.CreateTempSubdirectory("encore-store").FullName;
    private ServerPlayer? _player;

    public StoreRoadTests()
    {
        _server = new LocalGameServer(recordFrames: true);
        _server.Start();
        _resources = new ResourceServer(_served)
        {
            RechargeNotified = body =>
            {
                _notices.Enqueue(body);
                return _server.NotifyRecharge(body);
            },
        };
        _resources.Start();
        _c = new HeadlessClient(server: _server, options: o => o with
        {
            ChannelId = 1,
            Platform = new PlatformSettings { ChannelId = 1, ChannelKey = _server.World.ChannelKey, PayNotifyPort = _resources.Port },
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

    private async Task LogIn()
    {
        int seen = _c.Opened.Count;
        await _c.Press(HeadlessClient.AccountScreen + "/Button_UserLogin");
        await _c.StepUntil(() => _c.Opened.Skip(seen).Contains(E_UItype.Login) && _c.Read(() => _c.Ui.WaitUIMask is { WaitUIShow: false }), "the start screen");
        _c.Rt.Step(2);
        const string list = HeadlessClient.StartScreen + "/Image_SelectSeverBg";
        if (_c.Read(() => _c.Driver.Find(list).ActiveSelf)) await _c.Press(list + "/Image_SelectSeverBg/Scroll View/Scroll View/Content/1");
        await _c.PressStart();
        await _c.StepUntil(() => _c.Opened.Skip(seen).Contains(E_UItype.Home), "home");
        await _c.StepUntil(() => _c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "the home screen shown");
    }

    private async Task FirstLogIn()
    {
        await _c.Started();
        var account = _server.World.AccountFor("channel:1:desk-player");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "买家", PlayerSex.Girl, 201, out _player));
        _player!.AdvertNotice = 1;
        await LogIn();
    }

    private string Text(string path) => _c.Read(() => _c.Driver.Find(path).GetComponent<Text>()!.Content);

    private bool Shown(string path) => _c.Read(() => _c.Driver.Find(path).ActiveSelf);

    private int Received(MessageID id) => _c.Rt.Log.Count(e => e.Message.StartsWith($"NetMessage:{id}  ", StringComparison.Ordinal));

    private async Task OpenBag()
    {
        await _c.Press(Home.HomeLogin.HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        await _c.StepUntil(() => _c.Read(() => _c.Ui.PanelDic.TryGetValue(E_UItype.Bag, out var bag) && bag.IsShow && _c.Driver.Find(Bar + "Diamond/_Button_AddDiamond").ActiveInHierarchy), "the bag's currency bar");
    }

    private async Task OpenRechargeFromTheBar()
    {
        await _c.Press(Bar + "Diamond/_Button_AddDiamond");
        await _c.StepUntil(() => _c.Read(() => _c.Ui.PanelDic.TryGetValue(E_UItype.Recharge, out var p) && p.IsShow), "the recharge screen");
    }

    [Fact]
    public async Task ARechargeFromTheBarCreditsTheServersFigureOnceWithItsDoubleBonusAndStaysOverANewLogin()
    {
        await FirstLogIn();
        await OpenBag();
        await _c.StepUntil(() => Text(Bar + "Diamond/_Text_DiamondNumber") == "100", "the bar's diamonds");
        await OpenRechargeFromTheBar();
        await _c.StepUntil(() => Received(MessageID.S2CGetRechargeDouble) == 1, "the used double rows");
        Assert.Equal(("￥6", "60", true), (Text(Cells + "0/_Button/Text"), Text(Cells + "0/_Tag1/Text (1)"), Shown(Cells + "0/_Tag1")));

        // The first product: the order, the channel's payment, one confirmation and one wallet sync with the bonus.
        int wallets = Received(MessageID.S2CSyncCurrency);
        await _c.Press(Cells + "0/_Button");
        await _c.StepUntil(() => Received(MessageID.S2CSyncGoogleRechargeInfo) == 1 && Received(MessageID.S2CSyncCurrency) == wallets + 1, "the purchase confirmed");
        Assert.Equal(["encore.cn.diamond1"], _server.Received.Where(f => f.Id == MessageID.C2SCreateGoogleRechargeOrder)
            .Select(f => C2SCreateGoogleRechargeOrder.Parser.ParseFrom(f.Body).ProductId));
        // 60 bought, 60 of the double row, and 60 of the first-recharge tier the 60 reach.
        int expected = 100 + 60 + 60 + 60;
        Assert.Equal(expected, _server.World.WalletOf(_player!).Diamond);
        await _c.StepUntil(() => Text(Bar + "Diamond/_Text_DiamondNumber") == expected.ToString(), "the bar's new diamonds");
        Assert.False(Shown(Cells + "0/_Tag1"));
        Assert.True(Shown(Cells + "1/_Tag1"));
        Assert.Equal(protocol.protocolIOSIPA.Recharged, _c.LastTip);

        // The channel repeats its notice: success again, nothing credited, nothing pushed.
        Assert.True(_notices.TryPeek(out var notice));
        using (var http = new HttpClient())
        {
            using var again = await http.PostAsync($"http://127.0.0.1:{_resources.Port}{ResourceServer.RechargePath}", new StringContent(notice!), TestContext.Current.CancellationToken);
            Assert.Equal("SUCCESS", await again.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        }
        _ = _c.SentSoFar();
        _c.Rt.Step(10);
        Assert.Equal(expected, _server.World.WalletOf(_player!).Diamond);
        Assert.Equal(1, Received(MessageID.S2CSyncGoogleRechargeInfo));

        // A new login: the diamonds and the used double row as left.
        int logins = _c.Opened.Count(t => t == E_UItype.Home);
        _c.Do(() => Game.Instance!.ChangeUser());
        await _c.StepUntil(() => _c.Opened.Count(t => t == E_UItype.UserLogin) >= 2, "the login screen again");
        await LogIn();
        Assert.Equal(logins + 1, _c.Opened.Count(t => t == E_UItype.Home));
        Assert.Equal(expected, _c.Read(static () => Player.Instance.PlayerInfo.Currency!.Diamond));
        await OpenBag();
        await OpenRechargeFromTheBar();
        _c.Rt.Step(5);
        Assert.False(Shown(Cells + "0/_Tag1"));
        Assert.True(Shown(Cells + "2/_Tag1"));
        Assert.Equal([1], _server.World.UsedDoubleRows(_player!, 1));
    }
}
