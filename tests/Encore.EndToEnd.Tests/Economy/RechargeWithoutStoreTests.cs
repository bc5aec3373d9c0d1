/*
 * Opens the recharge screen of a logged-in client by two routes, the bag's currency bar and the
 * home screen's own button, and checks what the player can do there. The first test presses a
 * product and expects a tip and no order message; the second is about layering, with the recharge
 * screen on top of a home screen that stays shown. Each test starts its own server and logs in
 * through the shared home login helper.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Economy;

/// <summary>The recharge screen of a client without a channel, where there is no store: a buy button tells the
/// player so in a tip and opens no order.</summary>
public sealed class RechargeWithoutStoreTests
{
    private const string Bar = HeadlessClient.PanelRoot + "BagPanel(Clone)/_TopMenu/Currency/UITopRecharge/";
    /// <summary>
    /// The products are children named by index, so appending 0/_Button gives the first product's
    /// buy button.
    /// </summary>
    private const string Cells = HeadlessClient.PanelRoot + "RechargePanel(Clone)/Center/Scroll View/Viewport/Content/";

    [Fact]
    public async Task ABuyButtonSaysPurchasesAreNotAvailableAndOpensNoOrder()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await HomeLogin.LogIn(server, "无渠道充值");
        await c.Press(HomeLogin.HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        await c.Press(Bar + "Diamond/_Button_AddDiamond");
        // The panel is missing from the dictionary until it has been opened, hence TryGetValue
        // inside the wait.
        await c.StepUntil(() => c.Read(() => c.Ui.PanelDic.TryGetValue(E_UItype.Recharge, out var p) && p.IsShow && c.Driver.IsVisible(Cells + "0/_Button")), "the recharge screen");

        await c.Press(Cells + "0/_Button");
        await c.TipShown(IpaAndroid.NoStoreTip);
        // Checked only after the tip has appeared, when the press has been handled; earlier, the
        // absence of an order would prove nothing.
        Assert.DoesNotContain(c.SentSoFar(), f => f.Id == MessageID.C2SCreateGoogleRechargeOrder);
    }

    [Fact]
    public async Task TheHomesAddDiamondButtonShowsTheRechargeScreenInFrontAndItsBackLeavesTheHome()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await HomeLogin.LogIn(server, "首页充值");
        await c.Press(HomeLogin.HomeRoot + "TopMenu/Currency/Diamond/" + UIHomePanel.AddDiamondName);
        // In front: a press on its first cell reaches the cell, not the home under it.
        await c.StepUntil(() => c.Read(() => c.Ui.PanelDic.TryGetValue(E_UItype.Recharge, out var p) && p.IsShow && c.Driver.IsReachable(Cells + "0/_Button")), "the recharge screen in front");
        // The home screen is covered, not closed, which is why the back button has nothing to
        // reopen.
        Assert.True(c.Read(() => UIHomePanel.Instance!.IsShow));

        await c.Press(HeadlessClient.PanelRoot + "RechargePanel(Clone)/Top/_ButtonBack");
        await c.StepUntil(() => c.Read(() => !c.Ui.PanelDic[E_UItype.Recharge].IsShow), "the recharge screen gone");
        // Being shown is not enough, as the home was shown under the recharge screen too.
        // Reachability proves that nothing covers its button any more.
        Assert.True(c.Read(() => UIHomePanel.Instance!.IsShow && c.Driver.IsReachable(HomeLogin.HomeRoot + "TopMenu/Currency/Diamond/" + UIHomePanel.AddDiamondName)));
    }
}
