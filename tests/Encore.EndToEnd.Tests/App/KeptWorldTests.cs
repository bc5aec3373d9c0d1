/*
 * Plays through the real screens with two clients, then checks that a new server opened on the
 * same world file gives everything back. Serve ties a world, its store and a server together, and
 * Again brings an account back to the home screen with a fresh client. The long test changes the
 * bag, the wallet, the mail, the friends and the story in turn, notes the state, abandons the
 * store and compares after the restart. The two shorter tests start the app itself on a data
 * folder: one finds its player again, the other meets a file that is no database.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.EndToEnd.Tests.Shop;
using Encore.EndToEnd.Tests.Story;
using Encore.LocalServer;
using Message;
using protocol;
using Encore.Testing;
using Encore.Testing.Battle;
using Bag = protocol.ProtoclBag.SendCallback;
using Mailbox = protocol.ProtocolMail.SendCallback;
using Friends = protocol.ProtoclFriend.SendCallback;

namespace Encore.EndToEnd.Tests.App;

/// <summary>
/// Two whole clients play against a server whose world is kept in a file; the server is stopped hard (nothing more
/// written), a new one opens the file, and both players find everything as they left it.
/// </summary>
public sealed class KeptWorldTests : IDisposable
{
    private const string Home = HomeLogin.HomeRoot;
    private const string MailPanel = HeadlessClient.PanelRoot + "MailPanel(Clone)/";
    /// <summary>
    /// Lily is the item's id in the bag, LilyGoods the id of the goods tapped in the shop to buy
    /// it.
    /// </summary>
    private const int Lily = 1003002, LilyGoods = 302;
    private readonly string _folder = Directory.CreateTempSubdirectory("encore-kept-world").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the world file open after their store is done with it,
        // which can stop the folder from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The world starts empty and is handed to the store before the server starts, so players
    /// already in the file are there when the first client logs in. The caller has to end both the
    /// server and the store.
    /// </summary>
    private (LocalGameServer Server, WorldStore Store) Serve()
    {
        var world = new ServerWorld();
        var store = WorldStore.Open(Path.Combine(_folder, "world.db"), world);
        var server = new LocalGameServer(world, recordFrames: true);
        server.Start();
        return (server, store);
    }

    private static long IdOf(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);

    private static int Coins(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Coin);

    /// <summary>
    /// A friend list that has not arrived yet counts as empty, so the waits below can poll this
    /// from the start.
    /// </summary>
    private static List<long> FriendIds(HeadlessClient c) => c.Read(static () => Friends.m_FriendListDic?.Keys.ToList() ?? []);

    /// <summary>A new client of the account, logged in to the home screen.</summary>
    private static async Task<HeadlessClient> Again(LocalGameServer server, string account, float frameDelta = 1f / 60f)
    {
        var c = new HeadlessClient(frameDelta, server);
        await c.LoginUntil(account, E_UItype.Home);
        // The home screen being opened is not enough to press its buttons: its showing must have
        // finished and the player's doll must be there.
        await c.StepUntil(() => c.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true } && Player.Instance.MainDoll is not null), "the home screen");
        return c;
    }

    [Fact]
    public async Task WhatTwoPlayersDidSurvivesAHardStopOfTheServer()
    {
        var (server, store) = Serve();
        // The player is given enough gold, diamonds and vitality beforehand for the purchase and
        // the story stage.
        var a = await HomeLogin.LogIn(server, "存档甲", shape: p =>
        {
            p.Currency = new PlayerCurrency { Coin = 5000, Diamond = 300, BindDiamond = 300 };
            p.Attr.Vit = ServerStory.Game.MaxVit;
        });
        var b = await HomeLogin.LogIn(server, "存档乙");
        long aId = IdOf(a), bId = IdOf(b);

        // Three lilies bought in the shop's props tab.
        int held = a.Read(() => Bag.ReturnBagItemUUID(Lily)?.ItemCount ?? 0);
        await ShopRoadTests.Open(a);
        await a.Press(ShopRoadTests.Menu + "_Button_Props");
        await ShopRoadTests.TapGoods(a, p => p.Normal!.ShownCells, LilyGoods);
        await a.Press(ShopRoadTests.Screen + "_LeftMenu/_Button_Buy");
        await a.StepUntil(() => a.Read(() => ShopRoadTests.Panel(a).Buying!.Opening.IsCompleted), "the purchase view");
        // The purchase view starts at one piece, so two presses make three, the number added to
        // held below.
        await a.Press(ShopRoadTests.Cart + "_Button_Add");
        await a.Press(ShopRoadTests.Cart + "_Button_Add");
        await a.Press(ShopRoadTests.Cart + "_Button_Buy");
        await a.StepUntil(() => a.LastTip == "购买成功!", "the purchase confirmed");
        int lilies = held + 3;
        await a.StepUntil(() => a.Read(() => Bag.ReturnBagItemUUID(Lily).ItemCount) == lilies, "the lilies in the bag");
        // A fresh client starts the next part from a clean home screen, with the shop left behind.
        // It also shows that the running server gives the player back on a new login.
        a.Dispose();
        a = await Again(server, "存档甲");

        // The welcome mail's gold claimed.
        int coins = Coins(a);
        await a.Press(Home + "BottomMenu/BaseMenu/_Button_Mail");
        await a.StepUntil(() => a.Opened.Contains(E_UItype.Mail) && a.Read(() => a.Driver.Find(MailPanel.TrimEnd('/')).ActiveSelf && Mailbox.MailList.Count == 1), "the mail screen");
        string rows = MailPanel + "Left/MailList/Scroll View/Viewport/Content";
        await a.StepUntil(() => a.Read(() => a.Driver.Find(rows).Children.Any(n => n.ActiveSelf)), "the mail row");
        a.Do(() => a.Driver.ClickAt(a.Driver.CenterOf(a.Driver.Find(rows).Children.First(n => n.ActiveSelf))));
        await a.StepUntil(() => a.Read(() => a.Driver.Find(MailPanel + "Left/MailContent").ActiveSelf), "the mail's content");
        await a.Press(MailPanel + "Bottom/_Button_Receive");
        // Both signs are awaited, the 100 gold in the wallet and the mail's received mark, as
        // either may reach the client first.
        await a.StepUntil(() => Coins(a) == coins + 100 && a.Read(static () => Mailbox.MailList.Single().HasReceive) == 1, "the mail claimed");
        a.Dispose();
        a = await Again(server, "存档甲");

        // b asks to be a's friend, and a agrees.
        b.Do(() => ProtoclLobbyWaitRoom.ReceiveRequest.C2S_FriendOperator(aId));
        await b.StepUntil(() => b.LastTip == ProtoclFriend.ApplySentTip, "the application confirmed");
        await a.Press(Home + "BottomMenu/BaseMenu/_Button_Friend");
        // The friend data has to be there before the answer is sent, so that the new friend is
        // added to a loaded list.
        await a.StepUntil(() => a.Read(static () => Friends.m_HasGetFriendBaseInfo), "a's friend data");
        // The request names no player; b is the one applicant, and the waits below expect one
        // friend on each side.
        a.Do(() => ProtoclFriend.ReceiveRequest.C2SAgreeFriend(MessageID.C2SAgreeFriend, Google.Protobuf.MessageExtensions.ToByteArray(new C2SAgreeFriend())));
        await a.StepUntil(() => FriendIds(a).Count == 1, "a's new friend");
        await b.StepUntil(() => FriendIds(b).Count == 1, "b told of the friendship");
        b.Dispose();
        a.Dispose();

        // The first story stage played with the player's own artist (a fresh client: the friend screen is left behind).
        a = await Again(server, "存档甲", frameDelta: 1f / 30f);
        await StoryBattleTests.ToTheMap(a);
        await StoryBattleTests.ThroughTheDialogue(a, server);
        await StoryBattleTests.PickOwnArtist(a);
        await a.Press(StoryBattleTests.LineUp + "_Button_Start");
        await a.StepUntil(() => server.ReceivedIds.Contains(MessageID.C2SLoadProgress), "the battle loaded", seconds: 60);
        var battle = StoryBattleTests.Battle(a);
        // A fixed roll keeps this part of the battle the same in each run.
        a.Do(() => StoryBattleLinks.Current.Roll = static () => 99);
        // At 30 frames a second, 9000 frames are 300 seconds of game time. The loop ends as soon
        // as the server has the end of the dance; if the limit is reached first, the wait for the
        // result screen below decides.
        for (int frame = 0; frame < 9000 && !server.ReceivedIds.Contains(MessageID.C2SDanceEnd); frame++)
        {
            a.Do(() => RoomDancer.Press(battle));
            a.Rt.Step();
        }
        await a.StepUntil(() => a.Read(() => StoryBattleTests.Reach(a.Driver, StoryBattleTests.Panel + "DialogSettlement/Right/6/_Button_Goon")), "the result", seconds: 60);

        var world = server.World;
        var (pa, pb) = (world.PlayerOf(aId)!, world.PlayerOf(bId)!);
        // A copy is kept, so that the expected stars and score cannot change with the server's own
        // record.
        var stage = pa.Story.Copies[10101].Clone();
        Assert.True(stage.StarCount > 0, "stars earned");
        // The items are sorted by id and turned into text, so the two bags are compared by
        // content, whatever order the items are held in.
        var (walletA, bagA) = (world.WalletOf(pa), world.BagOf(pa).Items.OrderBy(i => i.ItemId).Select(i => i.ToString()).ToList());
        var walletB = world.WalletOf(pb);

        // Stopped hard: the file is left as the last answer left it, and nothing more is written.
        store.Abandon();
        // Client and server are closed only after the store has been abandoned, so nothing they do
        // on the way out can reach the file.
        a.Dispose();
        server.Dispose();

        var (again, againStore) = Serve();
        // These names exist only for the disposal, as variables from a deconstruction cannot be
        // declared with using. At the end of the test the clients go first, then the store, then
        // the server.
        using var stopAgain = again;
        using var keepAgain = againStore;
        Assert.Equal(2, againStore.AccountCount);
        using var a2 = new HeadlessClient(frameDelta: 1f / 30f, again);
        // Straight to the home screen: the character is there, none is made again.
        await a2.LoginUntil("存档甲", E_UItype.Home);
        using var b2 = new HeadlessClient(server: again);
        await b2.LoginUntil("存档乙", E_UItype.Home);
        Assert.DoesNotContain(E_UItype.CreateCharacter, a2.Opened);
        Assert.DoesNotContain(E_UItype.CreateCharacter, b2.Opened);
        Assert.Equal((aId, bId), (IdOf(a2), IdOf(b2)));

        // The client's gold is awaited, while the wallets below are read straight from the new
        // server's world.
        await a2.StepUntil(() => a2.Read(() => Player.Instance.PlayerInfo.Currency?.Coin) == walletA.Coin, "a's gold");
        Assert.Equal(walletA, again.World.WalletOf(again.World.PlayerOf(aId)!));
        Assert.Equal(walletB, again.World.WalletOf(again.World.PlayerOf(bId)!));
        Assert.Equal(lilies, a2.Read(() => Bag.ReturnBagItemUUID(Lily).ItemCount));
        Assert.Equal(bagA, again.World.BagOf(again.World.PlayerOf(aId)!).Items.OrderBy(i => i.ItemId).Select(i => i.ToString()).ToList());
        // The list must hold exactly the other player's id, so a lost friend and a doubled one
        // both fail.
        await a2.StepUntil(() => FriendIds(a2).SequenceEqual([bId]), "a's friend after the restart");
        await b2.StepUntil(() => FriendIds(b2).SequenceEqual([aId]), "b's friend after the restart");

        await a2.Press(Home + "BottomMenu/BaseMenu/_Button_Mail");
        await a2.StepUntil(() => a2.Opened.Contains(E_UItype.Mail) && a2.Read(() => Mailbox.MailList.Count == 1), "a's mail after the restart");
        Assert.Equal(1, a2.Read(static () => Mailbox.MailList.Single().HasReceive));
        // Closed here so that the same account can log in anew below. The using declaration
        // disposes it once more at the end, so Dispose has to bear a second call.
        a2.Dispose();

        using var a3 = await Again(again, "存档甲", frameDelta: 1f / 30f);
        await StoryBattleTests.ToTheMap(a3);
        // The map shows stars as Image1 to Image3, and the active ones are counted: a stage with
        // two stars has two of the three active.
        Assert.Equal(stage.StarCount, a3.Read(() => Enumerable.Range(1, 3).Count(i => a3.Driver.Find(StoryBattleTests.Map + $"Items/10101/Star/Image{i}").ActiveSelf)));
        Assert.Equal(stage.Score, a3.Read(() => protocolPlot.SendCallback.CopyDic[10101].Score));
    }
    [Fact]
    public void ASecondStartOfTheAppWithTheSameDataFolderLogsIntoTheSamePlayer()
    {
        string data = Path.Combine(_folder, "data");
        // The first start makes the character (the screen it is asked for needs one), the second finds it.
        var first = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--account", "keeper", "--open-screen", "Home", "--until-screen", "Home", "--data", data);
        Assert.True(first.ExitCode == 0, first.Error + first.Output);
        Assert.Contains("screen opened: CreateCharacter", first.Output, StringComparison.Ordinal);
        Assert.Contains($"game world: 0 accounts in {Path.Combine(data, "world.db")}", first.Output, StringComparison.Ordinal);

        // No screen is asked for this time, so the home screen has to come from the login alone,
        // and the world must already count one account.
        var second = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--account", "keeper", "--until-screen", "Home", "--data", data);
        Assert.True(second.ExitCode == 0, second.Error + second.Output);
        Assert.Contains($"game world: 1 accounts in {Path.Combine(data, "world.db")}", second.Output, StringComparison.Ordinal);
        Assert.Contains("screen opened: Home", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("screen opened: CreateCharacter", second.Output, StringComparison.Ordinal);
    }
    /// <summary>
    /// The file holds plain text, which SQLite does not take for a database. The test wants the
    /// reason on the error output and the text unchanged afterwards, because a fresh world written
    /// over it would destroy what the player had there.
    /// </summary>
    [Fact]
    public void TheAppShowsAWorldFileItCannotTakeAndStartsNoFreshWorldOverIt()
    {
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "world.db");
        File.WriteAllText(file, "a player's notes, not a game world");
        var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--until-screen", "UserLogin", "--data", data);
        Assert.Contains($"the local game server could not start: cannot open the game world {file}: it is not a database", run.Error, StringComparison.Ordinal);
        Assert.Equal("a player's notes, not a game world", File.ReadAllText(file));
    }
}
