/*
 * Plays one account through the coffee shop by pressing screen nodes in a headless client, then
 * checks each result both on the client and in the local server's world. The single long test
 * depends on its order: cards, spar and daily counts left by one step are the starting values of
 * the next. OpenShop must run after every login, Stroke turns an armed draw into a request, and
 * RevealUntil clears single reveals until the wanted view is open. ShowsTheSet leaves the result
 * list open, which the claim relies on. The client is replaced twice while the server keeps
 * running, so later checks see what the account kept.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Engine.Ui;
using Message;
using protocol;
using Bag = protocol.ProtoclBag.SendCallback;
using Coffee = protocol.ProtocolCoffee.SendCallback;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>
/// The coffee shop through its screens against the local server: the free draw by a stroke over the cup, "draw
/// again" without cards, star cards bought for the ten draw that then starts by itself, an advance draw kept across
/// logins and claimed, an exchange for star spar, and the day's counts and the bag as left after logging in again.
/// </summary>
public sealed class CoffeeShopRoadTests
{
    private const string Home = HomeLogin.HomeRoot;
    private const string Panel = HeadlessClient.PanelRoot + "CoffeeShopPanel(Clone)/";
    /// <summary>
    /// Reward views hang under the message canvas, not under the shop panel, so they need their own
    /// path prefix.
    /// </summary>
    private const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";
    private const string Bottom = Panel + "BG/BottomConter/";
    private const int StarCard = 1001004, Qipao = 2020506, Spar = 1000108;

    /// <summary>
    /// Panel ends in a slash so that child paths can be appended; the slash is trimmed to find the
    /// panel node itself. The lookup runs on each call, so it also works after the client has been
    /// replaced.
    /// </summary>
    private static UICoffeeShopPanel Shop(HeadlessClient c) => c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UICoffeeShopPanel>()!);

    private static async Task OpenShop(HeadlessClient c)
    {
        // Opened keeps earlier entries, so the count from before the press is remembered and the
        // wait asks for one more. Checking only that the shop is in the list would pass at once on
        // a second visit.
        int opened = c.Opened.Count(o => o == E_UItype.CoffeeShop);
        await c.Press(Home + "MainMenu/_Button_CoffeeShop");
        await c.StepUntil(() => c.Opened.Count(o => o == E_UItype.CoffeeShop) > opened && c.Read(() => Shop(c).CoffeeB is { ActiveSelf: true }), "the coffee shop and its cup", 30);
    }

    /// <summary>The count the purchase window offers.</summary>
    private static string Count(HeadlessClient c) => c.Driver.Find(Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_InputField").GetComponent<InputField>()!.Content;

    private static int Cards(HeadlessClient c) => c.Read(static () => Bag.ReturnBagItemUUID(StarCard).ItemCount);

    /// <summary>Waits for the stroke area, then draws a stroke across the cup as the coffee camera shows it.</summary>
    private static async Task Stroke(HeadlessClient c)
    {
        // The cup's screen point depends on the camera pose, so projecting it while the camera
        // still moves would aim the stroke at the wrong place.
        await c.StepUntil(() => c.Read(() => Shop(c).DrawAreaShown && !Shop(c).CameraMoving), "the stroke area over the cup");
        var cup = c.Read(() =>
        {
            var camera = Shop(c).CoffeeCamera!;
            // The aim is a little above the cup's origin: the height is Lift plus 0.05 in the
            // model's own units, multiplied by CupScale to become a world offset.
            var at = camera.WorldToScreenPoint(UICoffeeShopPanel.CupPosition + new Vector3(0, (global::Encore.Content.Screens.CoffeeSet.Lift + 0.05f) * UICoffeeShopPanel.CupScale, 0));
            return new Vector2(at.X, at.Y);
        });
        // The stroke runs from 60 left of the cup point to 60 right of it, so it passes over the
        // cup midway instead of starting on it.
        c.Do(() => c.Driver.Drag(cup - new Vector2(60, 0), cup + new Vector2(60, 20), steps: 24));
    }

    private static Task ClosePopupView(HeadlessClient c, string view, string button = "_Button_Close") =>
        c.Press(Popup + view + "/" + button);

    /// <summary>
    /// The popup panel may not exist yet; comparing with true makes a null Instance count as not
    /// open, so the wait goes on.
    /// </summary>
    private static async Task WaitView(HeadlessClient c, string view) =>
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Contains(view) == true), view, 30);

    /// <summary>Closes the rare clothes and artists a draw reveals one by one until <paramref name="view"/> shows.</summary>
    private static async Task RevealUntil(HeadlessClient c, string view)
    {
        // The limit of twelve passes makes an endless chain of reveals fail the test instead of
        // looping forever.
        for (int guard = 0; guard < 12; guard++)
        {
            await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Any() == true), "a reward view", 30);
            // The open views are copied once, so all the branches below judge the same moment. The
            // wanted view is tested first, and a view that is neither wanted nor a known reveal
            // fails with its name.
            var open = c.Read(() => GeneralRewardPanel.Instance!.OpenViews.ToList());
            if (open.Contains(view)) return;
            // The clothes view also has an again button that asks for another draw, so it is
            // confirmed with its yes button here.
            if (open.Contains("_Cloth_GetShow_Component_Coffee")) await ClosePopupView(c, "_Cloth_GetShow_Component_Coffee", "_Button_Yes");
            else if (open.Contains("_GetNewArtistShow_Component")) await ClosePopupView(c, "_GetNewArtistShow_Component");
            else Assert.Fail("unexpected reward views: " + string.Join(",", open));
            c.Rt.Step(2);
        }
        Assert.Fail(view + " never showed");
    }

    [Fact]
    public async Task AFreeDrawATenDrawBoughtForAnAdvanceSetClaimedAndAnExchangeAllKeptAcrossLogins()
    {
        // The fixed seed makes the server's prizes repeat from run to run, which the exact item
        // and spar checks need. Recorded frames are what server.Received is read from.
        using var server = new LocalGameServer(new ServerWorld { DrawRandom = new Random(17) }, recordFrames: true);
        server.Start();
        // 500 diamonds cover both purchases: nine cards at 20 leave 320, and even ten more for the
        // claim would cost only 200.
        var c = await HomeLogin.LogIn(server, "咖啡厅", shape: p => p.Currency.Diamond = 500);
        var me = server.World.AccountFor("咖啡厅").Player!;
        // The variable c is reassigned after each new login, so the finally block disposes
        // whichever client is current when a check fails.
        try
        {
            await OpenShop(c);
            Assert.True(c.Read(() => Shop(c).FreeMarkShown));
            Assert.Equal(("免费次数:1/1", "今日剩余次数:20"), c.Read(() => (Shop(c).FreeText, Shop(c).DrawCntText)));

            // The free draw: a stroke over the cup, the effect, then the draw; the first gives the qipao and 10 spar.
            await c.Press(Bottom + "_Button_StarCard_OneDraw");
            await Stroke(c);
            await c.StepUntil(() => server.Received.Any(f => f.Id == MessageID.C2SDrawPrize), "the draw sent after the effect", 30);
            // The request id tells the draws apart: 101 is sent here after the one-draw button,
            // and 102 further down after the ten-draw button.
            Assert.Equal(101, C2SDrawPrize.Parser.ParseFrom(server.Received.Last(f => f.Id == MessageID.C2SDrawPrize).Body).DrawConfId);
            await WaitView(c, "_Cloth_GetShow_Component_Coffee");
            Assert.True(c.Read(static () => Bag.ReturnBagHasItem(Qipao)));
            // Distinct folds several bag entries of the same id into one, so this checks that the
            // server holds the item, not how many.
            Assert.Equal([Qipao], server.World.BagOf(me).Items.Where(i => i.ItemConfigId == Qipao).Select(i => i.ItemConfigId).Distinct());

            // "Draw again" without a card: the back item first, then the purchase window instead of a draw.
            await ClosePopupView(c, "_Cloth_GetShow_Component_Coffee", "_Button_Again");
            await WaitView(c, "_BackItems_GetShow_Component_Coffee");
            Assert.Equal((10, Spar), c.Read(static () => (Coffee.BackItemsNumber, Coffee.BackItemsID)));
            await ClosePopupView(c, "_BackItems_GetShow_Component_Coffee");
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_UI_Buy_StarCard").ActiveSelf), "the purchase window");
            // isButton_Return is true in the front view and false once the camera has moved in for
            // a draw, so true here shows that no draw was started.
            Assert.True(c.Read(() => Shop(c).isButton_Return));
            await c.Press(Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Button_Close");

            // The ten draw lacks nine cards: buying them starts it by itself.
            await c.Press(Bottom + "_Button_StarCard_TenDraw");
            // Count does no c.Read of its own and is therefore called inside one. Waiting for the
            // text as well as the window avoids reading a number left from the previous opening.
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_UI_Buy_StarCard").ActiveSelf && Count(c) == "9"), "the purchase window for nine");
            await c.Press(Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Button_Buy");
            // The ten-draw button is not pressed again; the purchase alone must bring the shop
            // into the draw view.
            await c.StepUntil(() => c.Read(() => !Shop(c).isButton_Return), "the ten draw moving in by itself");
            // Nine bought and nine held means the account had none before, and that moving in has
            // not yet spent them.
            Assert.Equal(9, Cards(c));
            Assert.Equal(500 - 9 * 20, c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Diamond));
            Assert.Equal("320", c.Read(() => c.Driver.Find(Panel + "BG/TopConter/Diamond/_Text_DiamondNumber").GetComponent<Text>()!.Content));
            // The handler is attached before the stroke, because the reply can arrive while the
            // client is stepped afterwards. It is detached after the reveal so that the advance
            // draw's reply cannot replace the captured one.
            S2CDrawPrize? drawn = null;
            void Heard(MessageID id, Google.Protobuf.IMessage m) { if (m is S2CDrawPrize d) drawn = d; }
            c.Do(() => Coffee.OnBattleEvent += Heard);
            await Stroke(c);
            await RevealUntil(c, "_Normal_GetShow_Component_Coffee");
            c.Do(() => Coffee.OnBattleEvent -= Heard);
            Assert.Equal(102, C2SDrawPrize.Parser.ParseFrom(server.Received.Last(f => f.Id == MessageID.C2SDrawPrize).Body).DrawConfId);
            // The grid shows exactly the ten prizes the server drew, rare ones included after their own reveal.
            await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.Filling.IsCompleted), "the grid filled");
            Assert.Equal(10, drawn!.Items.Count);
            // Both id lists are sorted, so the order of the grid does not matter, but a prize
            // drawn twice must also be shown twice.
            Assert.Equal(drawn.Items.Select(i => i.ItemConfigId).Order(),
                c.Read(() => GeneralRewardPanel.Instance!.ShownCells.Select(cell => cell.m_CurrentConfigData!.id).Order().ToList()));
            await ClosePopupView(c, "_Normal_GetShow_Component_Coffee");
            await WaitView(c, "_BackItems_GetShow_Component_Coffee");
            await ClosePopupView(c, "_BackItems_GetShow_Component_Coffee");
            await c.StepUntil(() => c.Read(() => Shop(c).isButton_Return), "back in the front view");

            // An advance draw: its set waits on the server and shows in the result list.
            await c.Press(Bottom + "_Button_StarCard_AdvanceDraw");
            await Stroke(c);
            await RevealUntil(c, "_Normal_GetShow_Component_Coffee");
            await ClosePopupView(c, "_Normal_GetShow_Component_Coffee");
            // Items_jd holds the set waiting to be claimed: it is non-null from here on and
            // becomes null again once the claim has gone through.
            await c.StepUntil(() => c.Read(static () => Coffee.Items_jd is not null), "the pending set");
            // The ids are copied into a new list, because the claim empties Pending and they are
            // still needed for the comparisons after it.
            var pending = server.World.DrawStateOf(me).Pending.Select(p => p.ItemId).ToList();
            Assert.Equal(10, pending.Count);
            await ShowsTheSet(c, pending);
            Assert.Equal("剩余次数:4/5", c.Read(() => c.Driver.Find(Panel + "_UI_SearchResult/Image_BG/Image_Residue_Degree/_Text").GetComponent<Text>()!.Content));
            int spar = c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Spar);
            // The free draw gave back 10 spar, so the remaining 100 came with the ten draw. The
            // exchange below starts from this 110.
            Assert.Equal(110, spar);

            c.Dispose();
            c = new HeadlessClient(server: server);
            await c.LoginUntil("咖啡厅", E_UItype.Home);
            // Home must have finished showing before its coffee shop button is pressed.
            await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home");
            await OpenShop(c);
            await ShowsTheSet(c, pending);

            // The claim takes ten cards: with fewer the purchase window offers the rest.
            int cards = Cards(c);
            // Earlier draws may have given star cards, so the number held is not fixed. With 3
            // cards the window must offer 7; with 10 or more the purchase is skipped.
            if (cards < 10)
            {
                await c.Press(Panel + "_UI_SearchResult/Image_BG/_Button_Get");
                string missing = (10 - cards).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_UI_Buy_StarCard").ActiveSelf && Count(c) == missing), "the purchase window for the claim");
                await c.Press(Panel + "_UI_Buy_StarCard/UI_BuyStarCard/_Button_Buy");
                await c.StepUntil(() => Cards(c) >= 10, "the cards bought");
            }
            // Distinct is needed because the set can hold an id twice and ToDictionary throws on a
            // repeated key. An item not yet owned sums to 0, so the later check for more than
            // before works for it too.
            var before = pending.Distinct().ToDictionary(id => id, id => server.World.BagOf(me).Items.Where(i => i.ItemConfigId == id).Sum(i => i.ItemCount));
            await c.PressUntil(Panel + "_UI_SearchResult/Image_BG/_Button_Get", () => c.Read(static () => Coffee.Items_jd is null), "the claim");
            Assert.Empty(server.World.DrawStateOf(me).Pending);
            // The star cards the claim took may come back among its prizes; every other prize is in the bag.
            foreach (var (id, held) in before.Where(b => b.Key != StarCard && !ServerCurrency.IsCurrency(b.Key)))
                Assert.True(server.World.BagOf(me).Items.Where(i => i.ItemConfigId == id).Sum(i => i.ItemCount) > held, $"item {id} granted");

            // The exchange: a star card for 80 spar on the cake page.
            await c.Press(Bottom + "_Button_ExchangeShop");
            await c.Press(Panel + "_UI_ExchangeShop/Image_BG_Exchange_Shop/LeftMenu/_Button_Cake");
            var list = c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<CoffeePropExchangeList>()!);
            await c.StepUntil(() => c.Read(() => list.Building.IsCompleted), "the exchange pages");
            Assert.Equal("110", c.Read(() => list.SparText));
            // Single fails the test unless exactly one exchange row matches, so the price checked
            // below belongs to an unambiguous entry.
            var goods = server.World.DrawTables.Exchange.Values.Single(g => g.Sex == 2 && g.ItemId == StarCard);
            var cakes = Panel + "_UI_ExchangeShop/Image_BG_Exchange_Shop/UI_Cake_Exchange/Viewport/Content";
            // The position in the goods list is reused as the child index of the page's content,
            // which relies on both having the same order. A missing entry would give -1, caught by
            // the next check.
            int at = c.Read(() => list.Goods(coffee: false).ToList().IndexOf(goods.Id));
            Assert.True(at >= 0);
            int cardsBefore = Cards(c);
            // The cell is reached by index, not by a path of its own, so the click goes to the
            // centre of its button on screen.
            c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(c.Driver.Find(cakes).Children.ElementAt(at).Find("Image/_Button_Exchange")!)));
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_UI_ExchangeShop/MainUI_bg").ActiveSelf), "the exchange window");
            await c.Press(Panel + "_UI_ExchangeShop/MainUI_bg/UI_Exchange/_Button_Buy");
            // 110 spar less the price of 80 leaves 30.
            await c.StepUntil(() => c.Read(() => list.SparText) == "30", "the spar taken");
            await c.StepUntil(() => Cards(c) == cardsBefore + 1, "the card exchanged");
            Assert.Equal(30, server.World.Locked(() => me.Attr.Spar));

            c.Dispose();
            c = new HeadlessClient(server: server);
            await c.LoginUntil("咖啡厅", E_UItype.Home);
            await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home");
            await OpenShop(c);
            // The day's 20 draws are down to 18 because the free draw and the ten draw took one
            // each, whatever their number of prizes. The advance draw is counted separately, as 4
            // of 5.
            Assert.Equal(("每天0点免费1次", "今日剩余次数:18", "剩余次数:4/5"), c.Read(() => (Shop(c).FreeText, Shop(c).DrawCntText, Shop(c).AdvanceText)));
            Assert.False(c.Read(() => Shop(c).FreeMarkShown));
            Assert.Equal(cardsBefore + 1, Cards(c));
            Assert.True(c.Read(static () => Bag.ReturnBagHasItem(Qipao)));
            Assert.Equal(30, c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt!.Spar));
        }
        finally { c.Dispose(); }
    }

    /// <summary>Opens the result list and checks that its shown cells are the pending set, in order.</summary>
    private static async Task ShowsTheSet(HeadlessClient c, List<int> pending)
    {
        // The list stays open afterwards; the remaining-count text and the claim button are used
        // from it without opening it again.
        await c.Press(Bottom + "_Button_SearchResult");
        var list = c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<CoffeePropSearchResultList>()!);
        await c.StepUntil(() => c.Read(() => list.Building.IsCompleted && c.Driver.Find(Panel + "_UI_SearchResult").ActiveSelf), "the result list");
        // Hidden cells are left out, and the ids are compared unsorted, so a changed order fails
        // as well.
        Assert.Equal(pending, c.Read(() => list.Cells.Where(x => x.Shown).Select(x => x.Id).ToList()));
    }
}
