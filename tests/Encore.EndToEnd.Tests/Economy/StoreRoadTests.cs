using System.Collections.Concurrent;
using Encore.EndToEnd.Tests.Inventory;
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
    private const string RightMenu = Home.HomeLogin.HomeRoot + "RightMenu/Scroll View/Viewport/Content/";
    private const string Bible = Root + "StarBiblePanel(Clone)/";
    private const string Levels = Bible + "MainUI/_LevelRewardUI/";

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

    /// <summary>Closes the reward popup view by view until the first-recharge queue is empty and the popup shows nothing,
    /// noting the items of each grid it showed.</summary>
    private async Task<List<HashSet<int>>> CloseEveryPopup()
    {
        var grids = new List<HashSet<int>>();
        // Every caller expects a popup: the first waits on the server's answer, which a loaded machine can hold back
        // for longer than the quiet frames below take to pass.
        await _c.StepUntil(() => _c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Any() == true), "a reward popup");
        for (int idle = 0; idle < 90; idle++)
        {
            var open = _c.Read(() => GeneralRewardPanel.Instance?.OpenViews.ToList() ?? []);
            if (open.Count == 0)
            {
                _c.Rt.Step();
                await Task.Delay(1, TestContext.Current.CancellationToken);
                continue;
            }
            idle = 0;
            if (open[^1] == "_Normal_GetShow_Component")
            {
                await _c.StepUntil(() => _c.Read(() => GeneralRewardPanel.Instance!.Filling.IsCompleted), "the grid filled");
                grids.Add(_c.Read(() => GeneralRewardPanel.Instance!.ShownCells.Select(cell => cell.m_CurrentConfigData!.id).ToHashSet()));
            }
            await _c.Press(Rewards.Popup + (open[^1] == "_TitleReward_Component" ? "_TitleReward_Component/_Image_Blocking" : open[^1] + "/_Button_Close"));
        }
        return grids;
    }

    /// <summary>The items of first-recharge tiers shown in the grid: neither clothes nor titles, which have views of their own.</summary>
    private static HashSet<int> GridItems(params string[] rewards) =>
        rewards.Select(r => int.Parse(r.Split('-')[0], System.Globalization.CultureInfo.InvariantCulture)).Where(id => id / 1000000 != 2 && id != 1100001).ToHashSet();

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

        // The first tier's rewards come in the popup.
        var tier1 = await CloseEveryPopup();
        Assert.Single(tier1);
        Assert.Superset(GridItems("1000103-60", "1001004-2"), tier1[0]);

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

        // The fourth product reaches the other three tiers at once: their rewards come one popup after another.
        await _c.Press(Cells + "3/_Button");
        await _c.StepUntil(() => Received(MessageID.S2CSyncGoogleRechargeInfo) == 2, "the second purchase confirmed");
        var tiers = await CloseEveryPopup();
        Assert.Equal(3, tiers.Count);
        Assert.Superset(GridItems("1000105-3000", "1001004-5", "1002002-10", "3001002-3"), tiers[0]);
        Assert.Superset(GridItems("1000103-200", "5001002-2", "1010001-2"), tiers[1]);
        Assert.Superset(GridItems("1000103-400", "1001004-10", "1002004-20"), tiers[2]);
        Assert.Empty(_c.Read(static () => protocol.ProtoclFristRecharge.SendCallback.m_RewardList));
        expected = _server.World.WalletOf(_player!).Diamond;

        // The offer opened from home shows the four tiers reached.
        await _c.Press(Recharge + "Top/_ButtonBack");
        await _c.Press(Bag + "_TopMenu/_Button_Return");
        await _c.Press(RightMenu + "_Button_FristRecharge");
        await _c.StepUntil(() => _c.Read(() => _c.Ui.PanelDic.TryGetValue(E_UItype.FristRecharge, out var p) && p.IsShow && ((UIFristRechargePanel)p).Showing.IsCompleted), "the first-recharge offer");
        var offer = _c.Read(() => ((UIFristRechargePanel)_c.Ui.PanelDic[E_UItype.FristRecharge]).ShownTiers.Select(t => t.Parts.m_Text_Complete!.Content).ToList());
        Assert.Equal(["已完成", "已完成", "已完成", "已完成"], offer);
        await _c.Press(Root + "FristRechargePanel(Clone)/MainUI/_Button_Close");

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
        Assert.Equal([false, true, true, false], new[] { 0, 1, 2, 3 }.Select(i => Shown(Cells + i + "/_Tag1")));
        Assert.Equal([1, 4], _server.World.UsedDoubleRows(_player!, 1));
    }

    private UISatrBiblePanel BiblePanel => _c.Read(() => (UISatrBiblePanel)_c.Ui.PanelDic[E_UItype.StarBible]);

    private async Task OpenBible()
    {
        await _c.Press(RightMenu + "_Button_StarBible");
        await _c.StepUntil(() => _c.Read(() => _c.Ui.PanelDic.TryGetValue(E_UItype.StarBible, out var p) && p.IsShow), "the star bible");
        _c.Rt.Step(3);
    }

    [Fact]
    public async Task TheStarBiblesTrackIsBoughtThroughTheStoreItsTaskAndLevelsClaimedAndAllKeptOverANewLogin()
    {
        await FirstLogIn();
        await OpenBible();
        var levels = _c.Read(() => BiblePanel.ShownLevels.ToList());
        Assert.Equal(40, levels.Count);
        Assert.True(_c.Read(() => levels.All(l => l.Parts.m_Image_Mask!.Node.ActiveSelf)));

        // The unlock asks at the track's price, then buys it through the store: the track opens on 291, no diamonds.
        int diamonds = _server.World.WalletOf(_player!).Diamond;
        await _c.Press(Levels + "_Button_Unlock");
        await _c.StepUntil(() => _c.BoxText is { } box && box.Contains("30", StringComparison.Ordinal), "the unlock question");
        _c.PressOk();
        await _c.StepUntil(() => _c.Read(static () => protocol.ProtoclStarBible.SendCallback.OpenSpecial) == 2, "the track opened");
        Assert.Equal([("encore.cn.bookpass", 2)], _server.Received.Where(f => f.Id == MessageID.C2SCreateGoogleRechargeOrder)
            .Select(f => C2SCreateGoogleRechargeOrder.Parser.ParseFrom(f.Body)).Select(o => (o.ProductId, o.RechargeType)));
        Assert.False(_c.Read(() => levels.Any(l => l.Parts.m_Image_Mask!.Node.ActiveSelf)));
        Assert.Equal((false, true), (Shown(Levels + "_Button_Unlock"), Shown(Levels + "_Image_HasOpen")));
        Assert.Equal(diamonds, _server.World.WalletOf(_player!).Diamond);

        // A reward's slot opens its item's details.
        await _c.Press(Levels + "_ItemArea/_ScrollView_level/Viewport/_Content/StarBibleLevelItem(Clone)/Reward_Normal");
        await _c.StepUntil(() => _c.Read(static () => ItemDetailPanel.Instance is { Shown: true }), "the reward's details");
        _c.Do(static () => ItemDetailPanel.Instance!.CloseAccess());

        // The go-to below the task function's level tips the level and asks nothing.
        await _c.Press(Bible + "MainUI/topPart/_Button_GOTO");
        Assert.Contains(">2<", _c.LastTip, StringComparison.Ordinal);
        Assert.DoesNotContain(_c.SentSoFar(), static f => f.Id == MessageID.C2SGetAllQuest);

        // A show counts for the first task: the task view's red dot, then a tap claims it.
        _server.BookProgress(_player!, targetType: 7);
        await _c.StepUntil(() => Shown(Bible + "LeftMenu/_Button_Task/_Image_Red"), "the task view's red dot");
        await _c.Press(Bible + "LeftMenu/_Button_Task");
        string task = Bible + "MainUI/_TaskUI/_ScrollView_Task/Viewport/_Content/StarBibleTaskItem(Clone)/Task0";
        await _c.StepUntil(() => Shown(task + "/_Image_CanGet"), "the claimable task");
        // A task not done yet claims nothing when tapped.
        await _c.Press(task.Replace("Task0", "Task1", StringComparison.Ordinal));
        Assert.DoesNotContain(_c.SentSoFar(), static f => f.Id == MessageID.C2SGetBookTaskRewards);
        await _c.Press(task);
        await _c.StepUntil(() => Shown(task + "/_Image_HasGet"), "the task claimed");
        Assert.Equal("20/100", Text(Bible + "MainUI/topPart/_Text_ActivityValue"));

        // Claiming every level: the popup shows the server's items, both tracks of level 1.
        await _c.Press(Bible + "LeftMenu/_Button_Sample");
        await _c.Press(Levels + "_Button_GetAll");
        var grids = await CloseEveryPopup();
        var level1 = _server.World.Offers.SeasonLevels.First(l => l.Level == 1);
        Assert.Equal(ServerOffers.Items(level1.Girl.Concat(level1.SeniorGirl)).Select(i => i.ItemConfigId).ToHashSet(), grids.Single());
        Assert.Single(_server.Received, f => f.Id == MessageID.C2SGetBookRewards);
        Assert.True(_c.Read(() => levels[0].Parts.m_Image_IsGetNormal!.Node.ActiveSelf && levels[0].Parts.m_Image_IsGetSpecial!.Node.ActiveSelf));

        // A new login (the player has reached level 5 meanwhile): the track, the claimed task and levels as left.
        await _c.Press(Bible + "TopMenu/_Button_Return");
        _server.World.Locked(() => _player!.Attr = new PlayerAttr { Level = 5, Vit = _player.Attr.Vit });
        _c.Do(() => Game.Instance!.ChangeUser());
        await _c.StepUntil(() => _c.Opened.Count(t => t == E_UItype.UserLogin) >= 2, "the login screen again");
        await LogIn();
        await OpenBible();
        Assert.Equal(2, _c.Read(static () => protocol.ProtoclStarBible.SendCallback.OpenSpecial));
        Assert.Equal((false, true), (Shown(Levels + "_Button_Unlock"), Shown(Levels + "_Image_HasOpen")));
        Assert.True(_c.Read(() => BiblePanel.ShownLevels.First().Parts.m_Image_IsGetSpecial!.Node.ActiveSelf));
        Assert.Equal(3, _c.Read(static () => protocol.ProtoclStarBible.SendCallback.m_StarBibleTaskList.Single(t => t.BookTaskId == 1).State));

        // At the task function's level the go-to fetches the tasks and opens them on the daily ones.
        await _c.Press(Bible + "MainUI/topPart/_Button_GOTO");
        await _c.StepUntil(() => _c.Read(() => _c.Ui.PanelDic.TryGetValue(E_UItype.Task, out var t) && t.IsShow), "the task screen");
        Assert.Equal(TaskStruct.TaskBigType.eDaily, _c.Read(static () => protocol.ProtoclTask.SendCallback.m_CurrentTaskType));
    }
}
