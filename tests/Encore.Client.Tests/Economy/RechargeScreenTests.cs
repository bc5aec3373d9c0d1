/*
 * Checks the recharge screen, its purchase handlers, the currency bar and the diamond window
 * against a small set of tables built in memory. The constructor fills those tables and installs
 * them as the shared instance before a test builds its screen, and Dispose takes them out again.
 * Panel builds and shows the screen, Cell and Tagged read it back by node path, and Frame packs a
 * message so that the Pay and Login handlers can be driven as if by the server. The handlers keep
 * the used double rows in static state, which the screen turns into tags on its cells.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Google.Protobuf;
using Message;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Pay = protocol.protocolIOSIPA.SendCallback;

namespace Encore.Client.Tests.Economy;

/// <summary>
/// The recharge screen from its template over a small price list (two yuan products at the same price, a dollar
/// product, a double row of each list), the recharge handlers' list rules, and the currency bar and diamond window.
/// </summary>
public sealed class RechargeScreenTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public RechargeScreenTests()
    {
        _t.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
        // Platform 11 and 12 sell at one price; 13 has a price with a double row of the other list only; 21 is a dollar product.
        foreach (var (id, currency, product) in new[] { (11, 1, "cn.a"), (12, 1, "cn.b"), (13, 1, "cn.c"), (21, 2, "en.a") })
            _tables.ItemrechargePlatformData.DataList.Add(new ItemrechargePlatform.Data { id = id, currency = currency, productId = product, type = 1, diamonds = id * 10 });
        _tables.ItemrechargePlatformData.DataList.Add(new ItemrechargePlatform.Data { id = 31, currency = 1, productId = "cn.pass", type = 2 });
        // Conditions are prices in hundredths, and each row names its product through the platform
        // id held as text. The two rows at 600 differ only in that id, so a price alone does not
        // identify a product here.
        foreach (var (price, platform) in new[] { (600, "11"), (600, "12"), (9800, "13"), (99, "21") })
            _tables.ItemrechargeData.DataList.Add(new Itemrecharge.Data { conditions = price, rechargePlatformId = platform });
        // A double row is matched by price and by currency. Row 1 covers both 600 yuan cells; row
        // 2 has the price of platform 13 but the dollar currency, so cell 2 must stay without a
        // tag.
        _tables.ItemactivityRechargeDoubleData.DataList.Add(new ItemactivityRechargeDouble.Data { id = 1, conditions = 600, currency = 1, additionalDiamonds = 60 });
        _tables.ItemactivityRechargeDoubleData.DataList.Add(new ItemactivityRechargeDouble.Data { id = 2, conditions = 9800, currency = 2, additionalDiamonds = 980 });
        // This is the maximum in the bar's power text, which reads 35/120 further down.
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 105, key = UITopRecharge.MaxVitKey, value = ["120"] });
        ItemDataManager.UseInstance(_tables);
        DeviceFlags.OnDevice = true;
    }

    public void Dispose()
    {
        // The table instance is shared, so it is cleared here to keep these rows from reaching the
        // next test.
        ItemDataManager.UseInstance(null);
        _t.Dispose();
    }

    private UIRechargePanel Panel()
    {
        // The template comes back as a loose node, so it gets a fresh parent before it is shown;
        // the two steps then run before a test reads any cell.
        var root = RechargeScreensContent.RechargePanel(Theme.Default);
        root.SetParent(Node.Create("PanelRoot"), false);
        var panel = root.GetComponent<UIRechargePanel>()!;
        panel.Show();
        _t.Step(2);
        return panel;
    }

    /// <summary>
    /// Cells are found by name: the children of Content are called 0, 1, 2 and so on.
    /// </summary>
    private static Node Cell(UIRechargePanel panel, int i) => panel.Node.Find("Center/Scroll View/Viewport/Content/" + i)!;

    /// <summary>
    /// Both marks must be on for true, so a false result only says that at least one of them is
    /// off.
    /// </summary>
    private static bool Tagged(UIRechargePanel panel, int i) => Cell(panel, i).Find("_Tag1")!.ActiveSelf && Cell(panel, i).Find("_Image_First")!.ActiveSelf;

    /// <summary>
    /// The body is serialised to bytes because the handlers called with a frame take the message in
    /// packed form, unlike the star bible handlers, which take the message object.
    /// </summary>
    private static NetListener.NetFrame Frame(MessageID id, IMessage body) => new((ushort)id, 0, default, body.ToByteArray());

    /// <summary>
    /// Yuan prices drop the cents, so 99 hundredths give ￥0 and 9800 give ￥98. Dollar prices keep
    /// them but write no trailing zeros: 1999 gives $19.99, while 600 gives $6.
    /// </summary>
    [Theory]
    [InlineData(1, 600, "￥6")]
    [InlineData(1, 99, "￥0")]
    [InlineData(1, 9800, "￥98")]
    [InlineData(2, 99, "$0.99")]
    [InlineData(2, 600, "$6")]
    [InlineData(2, 1999, "$19.99")]
    public void PricesAreWrittenInTheirListsWay(int currency, int hundredths, string label) =>
        Assert.Equal(label, UIRechargePanel.PriceLabel(currency, hundredths));

    [Fact]
    public void EachCellShowsAndBuysItsOwnProductAndCellsWithoutOneAreHidden()
    {
        var panel = Panel();
        // Prices stay in raw hundredths and in table order; only the button text is formatted.
        Assert.Equal(["600", "600", "9800"], panel.Price.Take(3));
        Assert.Equal(["￥6", "￥6", "￥98"], Enumerable.Range(0, 3).Select(i => Cell(panel, i).Find("_Button/Text")!.GetComponent<Text>()!.Content));
        // The three yuan products fill cells 0 to 2. The dollar row at 99 takes no cell, so 3 to 5
        // are hidden.
        Assert.Equal([true, true, true, false, false, false], Enumerable.Range(0, 6).Select(i => Cell(panel, i).ActiveSelf));
        // Cell 1 belongs to platform 12, whose diamonds are its id times ten, hence 120; the other
        // product at this price would give 110.
        Assert.Equal("120", Cell(panel, 1).Find("Amount/_Text_Diamond")!.GetComponent<Text>()!.Content);

        // Two products at one price: a tap buys the tapped cell's product, not the first of that price.
        foreach (var (cell, product) in new[] { (1, "cn.b"), (0, "cn.a"), (2, "cn.c") })
        {
            // Cell 1 goes first because a lookup by price would find cn.a there. The manager holds
            // just the latest product, so each tap is checked before the next one overwrites it.
            panel.RechargeEvent(cell);
            Assert.Equal((product, 1), (IpaManager.Instance.TempProdutID, IpaManager.Instance.RechargeType));
        }
    }

    [Fact]
    public void TheDoubleTagShowsTheExtraDiamondsUntilItsRowIsUsedAndTheOtherListsRowsTagNothing()
    {
        var panel = Panel();
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Tagged(panel, i)));
        Assert.Equal("60", Cell(panel, 0).Find("_Tag1/Text (1)")!.GetComponent<Text>()!.Content);

        // The purchase push names the row used: both cells of its price lose the tag, even while the screen is hidden.
        panel.Hide();
        // ActiveId is the id of the double row, not a product or a price, which is why one push
        // clears two cells.
        Pay.S2C_SyncGoogleRechargeInfo(MessageID.S2CSyncGoogleRechargeInfo, Frame(MessageID.S2CSyncGoogleRechargeInfo, new S2CSyncGoogleRechargeInfo { ActiveId = 1 }));
        Assert.False(Tagged(panel, 0));
        Assert.False(Tagged(panel, 1));

        // A new list of used rows that leaves row 1 out brings the tag back; an order answer redraws nothing.
        Pay.S2C_GetRechargeDouble(MessageID.S2CGetRechargeDouble, Frame(MessageID.S2CGetRechargeDouble, new S2CGetRechargeDouble { ActivityIds = { 7 } }));
        Assert.True(Tagged(panel, 0));
        // Row 1 is put in the list directly, which draws nothing by itself. If the order answer
        // below redrew the cells, the tag would vanish and the last assertion would fail.
        Pay.ActivateDoubleList.Add(1);
        Pay.S2C_CreateGoogleRechargeOrder(MessageID.S2CCreateGoogleRechargeOrder, Frame(MessageID.S2CCreateGoogleRechargeOrder, new S2CCreateGoogleRechargeOrder { TransactionId = "x" }));
        Assert.True(Tagged(panel, 0));
    }

    [Fact]
    public void TheUsedRowListKeepsRepeatsFromTheListAndAddsEachConfirmedRowOnce()
    {
        // Traced through the calls: the answer stores 3, 3 as sent; the push of 3 finds it present
        // and adds nothing; the push of 0 is added like any other id; the first 5 is added and the
        // second is not.
        Pay.S2C_GetRechargeDouble(MessageID.S2CGetRechargeDouble, Frame(MessageID.S2CGetRechargeDouble, new S2CGetRechargeDouble { ActivityIds = { 3, 3 } }));
        Pay.S2C_SyncGoogleRechargeInfo(MessageID.S2CSyncGoogleRechargeInfo, Frame(MessageID.S2CSyncGoogleRechargeInfo, new S2CSyncGoogleRechargeInfo { ActiveId = 3 }));
        Pay.S2C_SyncGoogleRechargeInfo(MessageID.S2CSyncGoogleRechargeInfo, Frame(MessageID.S2CSyncGoogleRechargeInfo, new S2CSyncGoogleRechargeInfo { ActiveId = 0 }));
        Pay.S2C_AppleRecharge(MessageID.S2CAppleRecharge, Frame(MessageID.S2CAppleRecharge, new S2CAppleRecharge { ActivityId = 5 }));
        Pay.S2C_AppleRecharge(MessageID.S2CAppleRecharge, Frame(MessageID.S2CAppleRecharge, new S2CAppleRecharge { ActivityId = 5 }));
        Assert.Equal([3, 3, 0, 5], Pay.ActivateDoubleList);
    }

    [Fact]
    public void TheUsedRowsAreAskedForOnceForTheRunningDoublePeriod()
    {
        // Two activities are running, and the one with the DoubleActivity id is what makes the
        // screen ask for the used rows.
        Login.ActivityInfoData = [new Activity { ActivityId = 103, Number = 4 }, new Activity { ActivityId = UIRechargePanel.DoubleActivity, Number = 7 }];
        var panel = Panel();
        panel.Hide();
        panel.Show();
        // Showing the screen a second time must not ask again, so the request's log line appears
        // exactly once over both shows.
        Assert.Single(_t.Log, static l => l.Message == "获得双倍充值");
    }

    [Fact]
    public void TheBarWritesEverySyncAlsoWhileHidden()
    {
        var holder = Node.Create("Holder");
        holder.AddComponent<RectTransform>();
        var bar = RechargeScreensContent.CurrencyBar(holder, Theme.Default).GetComponent<UITopRecharge>()!;
        _t.Step(2);
        Login.PlayerInfo.Currency = new PlayerCurrency { Coin = 1234, Diamond = 56, BindDiamond = 7 };
        // The sync message below carries currency only, so the 35 in the power text has to come
        // from this attribute.
        Login.PlayerInfo.Arrt = new PlayerAttr { Vit = 35, Level = 3 };
        // The parent is switched off before the sync arrives, so the texts checked below were
        // written while the bar was hidden.
        holder.SetActive(false);
        Login.S2CSyncPlayerCurrency(MessageID.S2CSyncCurrency, Frame(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = new PlayerCurrency { Coin = 1234, Diamond = 56, BindDiamond = 7 } }));
        var parts = bar.Parts;
        Assert.Equal(("1234", "56", "35/120", "7"), (parts.m_Text_GlodNumber!.Content, parts.m_Text_DiamondNumber!.Content, parts.m_Text_PowerNumber!.Content, parts.m_Text_BangZuanNumber!.Content));
        // Only the diamonds can be added to.
        Assert.Equal([false, true, false, false], new[] { parts.m_Button_AddGold, parts.m_Button_AddDiamond, parts.m_Button_AddPower, parts.m_Button_AddBangZuan }.Select(b => b!.Node.ActiveSelf));
    }

    [Fact]
    public void TheDiamondWindowClosesItsLayerOrLeavesItOpenBehindTheRechargeScreen()
    {
        var holder = Node.Create("Holder");
        holder.AddComponent<RectTransform>();
        var layer = RechargeScreensContent.BuyDiamondWindow(holder, Theme.Default);
        layer.SetActive(true);
        _t.Step(2);
        var window = layer.Find("Buy_Diamond_UI")!.GetComponent<Buy_Diamond_UI>()!;
        Assert.Same(layer, window.Window);
        // Buying is tried before closing, since the layer must still be open for the first
        // assertion to mean anything.
        window.OnClick_Btn_ToBuy(null);
        Assert.True(layer.ActiveSelf);
        window.OnClick_Btn_Close(null);
        Assert.False(layer.ActiveSelf);
    }
}
