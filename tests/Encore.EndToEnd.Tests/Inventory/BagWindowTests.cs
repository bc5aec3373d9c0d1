/*
 * Plays the bag and its neighbouring dialogs through whole clients and checks each result in the
 * client and, where it matters, in the server's world. The first class opens the bag, turns its
 * pages and taps its cells, then logs in again with a new client to show that sales, merges and
 * outfits came from the server and not from client memory. The second class logs in two befriended
 * players and watches what one's action does to the other. It builds its lamp path on the first
 * class's Screen constant. Each test has its own server, and a client moves on only when it is
 * stepped.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.EndToEnd.Tests.Inventory;

/// <summary>The bag window in a logged-in client against the local server, by presses as a player makes them.</summary>
public sealed class BagWindowTests : IDisposable
{
    /// <summary>
    /// Public because the loudspeaker test below finds its dialog under the same panel.
    /// </summary>
    public const string Screen = HeadlessClient.PanelRoot + "BagPanel(Clone)/";
    /// <summary>
    /// Config ids, which name a kind of item. The ItemId of a cell or an outfit entry is a
    /// different number that names the player's own piece.
    /// </summary>
    private const int Ribbon = 3001001, StarterPack = 5001001, Shard3 = 1002003;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public BagWindowTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Needs the bag to be in PanelDic already, which is why Open tests for the key before it calls
    /// this.
    /// </summary>
    private static UIBagPanel Panel(HeadlessClient c) => c.Read(() => (UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]);

    /// <summary>
    /// Presses the home's bag button and returns when the panel has finished showing, so that
    /// callers can read its list straight away.
    /// </summary>
    private static async Task Open(HeadlessClient c)
    {
        await c.Press(HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.ContainsKey(E_UItype.Bag) && Panel(c).Showing.IsCompleted), "the bag");
        // A failed task counts as completed too; asking for its result rethrows the error here
        // instead of letting it surface as a puzzling assertion later.
        c.Do(() => Panel(c).Showing.GetAwaiter().GetResult());
    }

    [Fact]
    public async Task TheBagOpensOnClothingAllWithTheWornPiecesFirst()
    {
        using var c = await LogIn(_server, "背包");
        await Open(c);
        var cells = c.Read(() => Panel(c).List!.ShownCells.Select(cell => cell.m_CurrentitemInfo!.ItemId).ToList());
        Assert.NotEmpty(cells);
        var worn = c.Read(() => Cloth.CurrentUUIDDic.Values.ToHashSet());
        // The first cells, as many as there are worn pieces, must each be worn; their order among
        // themselves is left open.
        Assert.All(cells.Take(worn.Count), id => Assert.Contains(id, worn));
        Assert.NotEqual("", c.Read(() => Panel(c).Charm));
    }

    [Fact]
    public async Task ASecondOutfitTapWhileTheDollChangesIsIgnoredAndBackKeepsTheChosenOutfitForTheNextLogin()
    {
        List<long> second = [];
        // Not a using declaration, because this client has to be disposed before the same account
        // logs in again. The shape callback alters the player's outfits for the test.
        var c = await LogIn(_server, "两套搭配", shape: p =>
        {
            // Outfit 2 without the first piece of outfit 1, stored before it so that outfit 1 is the one worn.
            var first = _server.World.Locked(() => p.Outfits[1].ClothIds.ToList());
            second = first.Skip(1).ToList();
            _server.World.StoreOutfit(p, 2, second);
            _server.World.StoreOutfit(p, 1, first);
        });
        await Open(c);
        Assert.Equal(1, c.Read(() => Cloth.ClothGroupID));

        // Both clicks run within one Read, so no frame passes between them and the second arrives
        // while the first change is still going on.
        bool busy = c.Read(() =>
        {
            Panel(c).OnClickOutfitTwoBtn(null);
            Panel(c).OnClickOutfitOneBtn(null);
            return !Panel(c).CanChangeSitOut;
        });
        Assert.True(busy, "the switch to outfit 2 ended at once");
        // The ignored click left no trace: the group is 2, as the first click chose.
        Assert.Equal(2, c.Read(() => Cloth.ClothGroupID));
        await c.StepUntil(() => c.Read(() => Panel(c).Switching.IsCompleted), "the doll in outfit 2");
        // Both sides are sorted, since only the set of worn pieces matters and not the slot order
        // of the dictionary.
        Assert.Equal(second.Order(), c.Read(() => Cloth.CurrentUUIDDic.Values.Order().ToList()));

        await c.Press(Screen + "_TopMenu/_Button_Return");
        var player = _server.World.AccountFor("两套搭配").Player!;
        // The outfit with the newest UpdateTime counts as the last one used. The save arrives some
        // time after the press, so the server is polled under its lock.
        await c.StepUntil(() => _server.World.Locked(() => player.Outfits.Values.MaxBy(o => o.UpdateTime)!.GroupId) == 2, "outfit 2 saved as the last");
        c.Dispose();

        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("两套搭配", E_UItype.Home);
        // The new client knows nothing of the old one, so group 2 can only have come from the
        // server.
        Assert.Equal(2, again.Read(() => Cloth.ClothGroupID));
        Assert.Equal(second.Order(), again.Read(() => Cloth.CurrentUUIDDic.Values.Order().ToList()));
    }

    private static async Task Tap(HeadlessClient c, int config) =>
        await TapCell(c, cell => cell.m_CurrentitemInfo!.ItemConfigId == config);

    /// <summary>Presses the first shown cell that matches, turning the grid's pages to it first as a player would.</summary>
    private static async Task TapCell(HeadlessClient c, Func<BagItem, bool> match)
    {
        // Finds the cell and its page in one read. With 12 cells to a page, index 13 gives 13 / 12
        // = page 1, the second page, as pages count from zero.
        var (path, page) = c.Read(() =>
        {
            var cells = Panel(c).List!.ShownCells.ToList();
            int index = cells.FindIndex(cell => match(cell));
            // FindIndex gives -1 when nothing matches, which would otherwise fail below as a bad
            // index.
            Assert.True(index >= 0, "no shown cell matches");
            return (cells[index].Node.Path, index / Panel(c).List!.PerPage);
        });
        // Turns forward only, so the grid has to stand at or before the wanted page when this is
        // called.
        while (c.Read(() => Panel(c).List!.CurrentPage) < page)
        {
            await c.Press(Screen + "_RightMenu/_ScrollView_Bag_Next");
            c.Rt.Step(20);   // the page glides into place
        }
        await c.Press(path);
    }

    /// <summary>
    /// The steps come before the press, so that the tab is hit where it comes to rest.
    /// </summary>
    private static async Task Tab(HeadlessClient c, string tab)
    {
        c.Rt.Step(20);   // the tabs slide into place
        await c.Press(Screen + "_RightMenu/ExpandMenu/" + tab);
    }

    [Fact]
    public async Task APlayerSellsOpensAGiftPackWearsAPieceMergesAndFindsItAllAgainAfterLoggingInAgain()
    {
        var c = await LogIn(_server, "背包路");
        var player = _server.World.AccountFor("背包路").Player!;
        await Open(c);

        // Sell two ribbons: the count and the gold follow the server.
        await Tab(c, "_Button_Props");
        await Tap(c, Ribbon);
        await c.Press(Screen + "_DetailsTips_Component/MainUI/_Button_Sell");
        await c.Press(Screen + "_Sell_Component/MainUI/_Button_Add");
        // The counter starts at one, so a single press of the plus button makes two; 100 is the
        // price of both.
        Assert.Equal("100", c.Read(() => Panel(c).Tips!.SellPrice));
        await c.Press(Screen + "_Sell_Component/MainUI/_Button_Sell");
        // The sale brings up the reward popup, which is closed before the bag is pressed again.
        await Rewards.CloseGrid(c);
        await c.StepUntil(() => c.Read(() => Bag.ReturnBagItemUUID(Ribbon).ItemCount) == 18, "the ribbons sold");
        // The client's coin is compared with the server's on each step, so the test does not
        // depend on a fixed amount of gold.
        await c.StepUntil(() => c.Read(() => Player.Instance.PlayerInfo.Currency?.Coin) == _server.World.Locked(() => player.Currency.Coin), "the wallet");

        // Open the starter pack: the popup shows the server's items, marked new in the bag.
        await Tap(c, StarterPack);
        await c.Press(Screen + "_DetailsTips_Component/MainUI/_Button_Use");
        // The server's answer can take longer than the frames the close waits, and the popup opens only with it.
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Any() == true), "the pack's popup");
        await Rewards.CloseAll(c);
        // The new entries come with the bag's push, which may follow the use's answer by a frame.
        await c.StepUntil(() => c.Read(() => Bag.IsNewBagItem(2020506)), "the pack's items marked new");
        // The pack was the only one, so using it leaves a count of zero.
        Assert.Equal(0, c.Read(() => Bag.ReturnBagItemUUID(StarterPack).ItemCount));

        // Merge the pieces: the reveal shows the artist.
        await Tap(c, Shard3);
        await c.Press(Screen + "_DetailsTips_Component/MainUI/_Button_Composite");
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.ShownArtist) == 3, "the reveal");
        await Rewards.CloseAll(c);

        // Wear the new piece and leave by back: the outfit is saved.
        await Tab(c, "_Button_Cloth");
        // The config id only tells the kind of dress. Worn pieces and saved outfits hold the
        // ItemId, so that is looked up for the steps below.
        var qipao = c.Read(() => Bag.FashionList.Last(i => i.ItemConfigId == 2020506).ItemId);
        await TapCell(c, cell => cell.m_CurrentitemInfo!.ItemId == qipao);
        await c.StepUntil(() => c.Read(() => Cloth.CurrentUUIDDic.ContainsValue(qipao)), "the piece worn");
        await c.Press(Screen + "_TopMenu/_Button_Return");
        // Going back is what triggers the save, and the server is polled until some outfit holds
        // the piece.
        await c.StepUntil(() => _server.World.Locked(() => player.Outfits.Values.Any(o => o.ClothIds.Contains(qipao))), "the outfit saved");
        c.Dispose();

        using var again = new HeadlessClient(server: _server);
        await again.LoginUntil("背包路", E_UItype.Home);
        // Twenty at the start, less two sold, plus the three from the pack.
        Assert.Equal(18 + 3, again.Read(() => Bag.ReturnBagItemUUID(Ribbon).ItemCount));   // the pack held three
        Assert.Equal(0, again.Read(() => Bag.ReturnBagItemUUID(StarterPack).ItemCount));
        Assert.Equal(0, again.Read(() => Bag.ReturnBagItemUUID(Shard3).ItemCount));
        Assert.True(again.Read(() => Cloth.CurrentUUIDDic.ContainsValue(qipao)));
        Assert.True(_server.World.Locked(() => player.Artists.Any(a => a.ArtistId == 3)));
    }
}

/// <summary>Two whole clients, friends by the server's control: flowers and a loudspeaker line from A to B.</summary>
public sealed class FlowerAndLoudspeakerTests : IDisposable
{
    private const string Flower = HeadlessClient.PanelRoot + "UISendFlowerPanel(Clone)/SendFlower/";
    private const string Lamp = BagWindowTests.Screen + "_LampTip_Component/";
    private const int Rose = 1003001, MarqueeLamp = 1010001;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public FlowerAndLoudspeakerTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Creates both players and makes them friends on the server before either logs in, then
    /// returns the clients with the home fully shown, along with B's player id. The caller disposes
    /// both.
    /// </summary>
    private async Task<(HeadlessClient A, HeadlessClient B, long BId)> Friends()
    {
        var ids = new List<long>();
        foreach (var name in new[] { "送花甲", "收花乙" })
        {
            Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor(name), name, PlayerSex.Girl, 201, out var p));
            p!.Attr = new PlayerAttr { Level = 10, Exp = 10 };
            ids.Add(p.PlayerId);
        }
        _server.World.Friends.MakeFriends(ids[0], ids[1]);
        var clients = new List<HeadlessClient>();
        foreach (var name in new[] { "送花甲", "收花乙" })
        {
            var c = new HeadlessClient(server: _server);
            await c.LoginUntil(name, E_UItype.Home);
            // LoginUntil stops at the home's opening; this goes on until it has finished showing,
            // so that the tests can act on it.
            await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "home");
            clients.Add(c);
        }
        return (clients[0], clients[1], ids[1]);
    }

    [Fact]
    public async Task AGivesBFlowersAndOnlyAsDialogClosesOnTheNotice()
    {
        var (a, b, bId) = await Friends();
        // The names from a deconstruction cannot be using variables themselves, so each client
        // gets a second name that disposes it.
        using var da = a;
        using var db = b;
        int roses = a.Read(() => Bag.ReturnBagItemUUID(Rose).ItemCount);
        // B's dialog is opened beforehand so that a gift notice reaching B would have something to
        // close by mistake.
        c_Show(b);
        a.Do(() =>
        {
            // The receiver is set before Show, in the same place B's dialog takes its own from.
            protocol.ProtoclInformation.ClientCallBack.SendCallback.selectPlayerId = bId;
            protocol.ProtoclInformation.ClientCallBack.SendCallback.selectPlayerName = "收花乙";
            UISendFlowerPanel.Instance!.Show();
        });
        Assert.Equal(Rose, a.Read(() => UISendFlowerPanel.Instance!.selectItemId));
        await a.Press(Flower + "_Button_Add");
        await a.Press(Flower + "_Button_Add");
        // The count starts at one, and two presses bring it to three.
        Assert.Equal(3, a.Read(() => UISendFlowerPanel.Instance!.itemCount));
        await a.Press(Flower + "_Button_Buy");
        await a.StepUntil(() => !a.Read(() => UISendFlowerPanel.Instance!.Shown), "A's dialog closed");
        await a.StepUntil(() => a.Read(() => Bag.ReturnBagItemUUID(Rose).ItemCount) == roses - 3, "A's roses spent");
        await b.StepUntil(() => b.Server.Received.Count > 0 && b.Read(() => true), "B");
        // B's dialog must not react, which cannot be waited for, so B gets thirty steps in which a
        // wrong close would show.
        b.Rt.Step(30);
        Assert.True(b.Read(() => UISendFlowerPanel.Instance!.Shown), "B's own dialog stays open on A's gift");
        // Compared with A's starting count: both are new players with the same roses, and the gift
        // does not add to B's.
        Assert.Equal(roses, b.Read(() => Bag.ReturnBagItemUUID(Rose).ItemCount));
    }

    /// <summary>
    /// Gives the dialog some receiver so that it can be shown; nothing is ever sent from it.
    /// </summary>
    private static void c_Show(HeadlessClient c) => c.Do(() =>
    {
        protocol.ProtoclInformation.ClientCallBack.SendCallback.selectPlayerId = 1;
        UISendFlowerPanel.Instance!.Show();
    });

    [Fact]
    public async Task ALoudspeakerLineFromTheBagReachesBAsABroadcast()
    {
        var (a, b, bId) = await Friends();
        using var da = a;
        using var db = b;
        var heard = new List<S2CSyncLamp>();
        // Subscribed before A sends anything, or the broadcast could pass before B listens.
        b.Do(() => protocol.ProtoclShowMsg.ClientCallBack.SendCallback.LampDataEvent += heard.Add);
        await a.Press(HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        // TryGetValue keeps the wait going while the bag has no entry yet, instead of failing on a
        // missing key.
        await a.StepUntil(() => a.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Bag, out var p) && ((UIBagPanel)p).Showing.IsCompleted), "the bag");
        a.Rt.Step(20);   // the tabs slide into place
        await a.Press(BagWindowTests.Screen + "_RightMenu/ExpandMenu/_Button_Props");
        var shown = a.Read(() => ((UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]).List!.ShownCells.Select(cell => cell.m_CurrentitemInfo!.ItemConfigId).ToList());
        // On failure the message lists the shown config ids and the current tab, which tells a
        // missing lamp from a wrong tab.
        Assert.True(shown.Contains(MarqueeLamp), string.Join(",", shown) + " tab " + a.Read(() => protocol.ProtoclBag.SendCallback.m_CurrentBigType));
        // Pressed without turning pages, unlike TapCell, so the lamp has to lie on the page shown
        // first.
        var lampCell = a.Read(() => ((UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]).List!.ShownCells.First(cell => cell.m_CurrentitemInfo!.ItemConfigId == MarqueeLamp).Node.Path);
        await a.Press(lampCell);
        await a.StepUntil(() => a.Read(() => ((UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]).Tips!.TipsOpen), "the lamp's tips");
        // For the lamp, use is the single button offered, with no sale or merge beside it.
        Assert.Equal(["_Button_Use"], a.Read(() => ((UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]).Tips!.Buttons.ToList()));
        await a.Press(BagWindowTests.Screen + "_DetailsTips_Component/MainUI/_Button_Use");
        await a.Press(Lamp + "InputPanel/SelectFriend/_Button_SelectFriend");
        // The friend rows are nodes named after the player id.
        await a.Press(Lamp + "FriendsPanel/Bg/_ScrollView_Friend/Viewport/Content/" + bId);
        await a.Press(Lamp + "FriendsPanel/Bg/_Button_Ok");
        a.Do(() => a.Driver.Find(Lamp + "InputPanel/_InputField").GetComponent<Engine.Ui.InputField>()!.Content = "大家好<b>|");
        await a.Press(Lamp + "InputPanel/_Button_Send");
        await a.StepUntil(() => !a.Read(() => a.Driver.Find(Lamp.TrimEnd('/')).ActiveSelf), "the dialog closed on the answer");
        await b.StepUntil(() => heard.Count > 0, "B heard the line");
        // The line travels as sender, receiver and text joined by bars. The bar typed at the end
        // of the text is therefore gone, while the tag arrives as typed.
        Assert.Equal("送花甲|收花乙|大家好<b>", heard[0].LampParam);
        Assert.Equal(1, a.Read(() => Bag.ReturnBagItemUUID(MarqueeLamp).ItemCount));
    }
}
