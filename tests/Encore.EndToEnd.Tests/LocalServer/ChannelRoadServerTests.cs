/*
 * Runs a LocalGameServer and talks to it through one connected peer to check sealed channel
 * logins, capped advert rewards and the opening of recharge orders. Tests that need a character go
 * through LoggedInPlayer, which logs in with a sealed token, creates the player and hands back the
 * server's own object, so that answers on the wire can be compared with server state. Payment
 * notices are tested further down without a network: an order is opened on a ServerRecharges, and
 * a signed notice naming it is then passed to Notify.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The server's side of the channel: verified login tokens, capped advert rewards and recharge orders.</summary>
public sealed class ChannelRoadServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so accounts, advert counts and
    /// orders start empty each time.
    /// </summary>
    private readonly LocalGameServer _server = new();
    private readonly ServerPeer _peer;

    public ChannelRoadServerTests()
    {
        // The server has to be started first, as the peer is built from what Start returns.
        _peer = new ServerPeer(_server.Start());
    }

    public void Dispose()
    {
        _peer.Dispose();
        _server.Dispose();
    }

    private void Send(MessageID id, IMessage body) => _peer.Send(id, body);

    private ServerFrame Next() => _peer.Next();

    private ServerFrame Ask(MessageID id, IMessage body) => _peer.Ask(id, body);

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The login names channel 1 whatever the token says, so a token sealed for channel 2, or for a
    /// user other than the one named here, must fail.
    /// </summary>
    private ServerFrame ChannelLogin(string user, string token) =>
        Ask(MessageID.C2SApkAccountLogin, new C2SApkAccountLogin { ChannelId = 1, ChannelUserId = user, Token = token, Id = 1, Device = "d" });

    // The account the channel road filed its user under, once logged in.
    private long _channelAccount;

    /// <summary>
    /// Fills _channelAccount on the way. The player returned is the world's live object, so its
    /// currency can be read again after later requests.
    /// </summary>
    private ServerPlayer LoggedInPlayer()
    {
        var login = ChannelLogin("u1", ChannelSeal.LoginToken(_server.World.ChannelKey, 1, "u1", Now + 60));
        long account = _channelAccount = S2CAccountLogin.Parser.ParseFrom(login.Body).AccountId;
        Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "频道玩家", Sex = PlayerSex.Girl });
        return _server.World.Account(account)!.Player!;
    }

    /// <summary>
    /// Each row is a function of the key, because the rows are built without a server and the key
    /// is only known once a test has one. The cut seal lacks just its last character, and the
    /// expired token ended one second ago.
    /// </summary>
    public static TheoryData<string, Func<byte[], string>> BadTokens => new()
    {
        { "another key", _ => ChannelSeal.LoginToken(new byte[32], 1, "u1", Now + 60) },
        { "another user", k => ChannelSeal.LoginToken(k, 1, "u2", Now + 60) },
        { "another channel", k => ChannelSeal.LoginToken(k, 2, "u1", Now + 60) },
        { "expired", k => ChannelSeal.LoginToken(k, 1, "u1", Now - 1) },
        { "seal cut short", k => ChannelSeal.LoginToken(k, 1, "u1", Now + 60)[..^1] },
        { "no seal", _ => (Now + 60).ToString(System.Globalization.CultureInfo.InvariantCulture) },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public void AChannelLoginWhoseTokenDoesNotVerifyIsRefused(string _, Func<byte[], string> token)
    {
        var answer = ChannelLogin("u1", token(_server.World.ChannelKey));
        Assert.Equal((MessageID.S2CAccountLogin, (ushort)ERROR.AccountApkVerifyFail), (answer.Id, answer.ErrorId));
        // A refused token must not shut the user out: a proper one on the same connection still
        // works.
        var good = ChannelLogin("u1", ChannelSeal.LoginToken(_server.World.ChannelKey, 1, "u1", Now + 60));
        Assert.Equal(0, good.ErrorId);
        // The later expiry makes this a different token, yet the answer's body is the same, so the
        // user comes back to the same account instead of getting a second one.
        Assert.Equal(good.Body, ChannelLogin("u1", ChannelSeal.LoginToken(_server.World.ChannelKey, 1, "u1", Now + 90)).Body);
    }

    /// <summary>
    /// The rows vary the letter case, add a leading space, leave the user out and name a user of
    /// another channel. They must be refused just like the exact name of the account that exists.
    /// </summary>
    [Theory]
    [InlineData("channel:1:u1")]
    [InlineData("Channel:1:u1")]
    [InlineData("CHANNEL:1:u1")]
    [InlineData(" channel:1:u1")]
    [InlineData("channel:")]
    [InlineData("channel:2:someone-else")]
    public void ADevelopmentLoginCannotNameAnAccountOfTheChannelRoad(string name)
    {
        var player = LoggedInPlayer();
        var login = Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name });
        Assert.Equal((MessageID.S2CAccountLogin, (ushort)ERROR.AccountNameError), (login.Id, login.ErrorId));
        // Refused: the connection is still the channel player's.
        var again = Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = _channelAccount });
        Assert.Equal(player.PlayerId, S2CPlayerLoginResponse.Parser.ParseFrom(again.Body).Brief.PlayerId);

        // A name that only looks near the form is a plain account, the next one made: the refused name made none.
        var plain = Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "channels" });
        Assert.Equal(0, plain.ErrorId);
        // Account ids go up by one, so the channel account's id plus one proves that nothing was
        // made in between.
        Assert.Equal(_channelAccount + 1, S2CAccountLogin.Parser.ParseFrom(plain.Body).AccountId);
    }

    [Fact]
    public void AdvertRewardsStopAtTheServersDailyCapWhateverTheClientCounts()
    {
        var player = LoggedInPlayer();
        var day = DateTimeOffset.UtcNow.Date;
        // Starting at UTC midnight leaves the loop a whole day. If a new day began inside it, the
        // count would start over and the cap would not be reached.
        var at = new DateTimeOffset(day, TimeSpan.Zero);
        // The lambda reads the variable itself, so each later change of "at" moves the server's
        // advert clock.
        _server.World.Adverts.Now = () => at;
        int coins = player.Currency.Coin;
        int cap = _server.World.Adverts.Slot(2)!.MaxCount;
        int cool = _server.World.Adverts.Slot(2)!.ColdCd;
        for (int i = 1; i <= cap; i++)
        {
            // The first view has no earlier one to cool down from.
            if (i > 1)
            {
                // A view inside the cool-down of the last one is refused and not counted.
                at = at.AddSeconds(cool - 1);
                Assert.Equal((ushort)ERROR.AdvertisementCd, Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 2 }).ErrorId);
                // This second completes the cool-down exactly, which is enough. It also shows that
                // the refused try did not restart the wait.
                at = at.AddSeconds(1);
            }
            var done = Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 2 });
            var answer = S2CSyncAdvertisementComplete.Parser.ParseFrom(done.Body);
            Assert.Equal((2, i), (answer.Advertisement.AdverisementId, answer.Advertisement.Count));
            // The reward arrives as a currency push of its own after the answer, at 100 coins a
            // view: the third view stands 300 above the start.
            Assert.Equal(coins + 100 * i, S2CSyncCurrency.Parser.ParseFrom(Next().Body).Currency.Coin);
        }
        // The clock still stands at the last paid view, so this request is inside the cool-down
        // too; the cap is the error that wins.
        Assert.Equal((ushort)ERROR.AdvertisementMaxCount, Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 2 }).ErrorId);
        Assert.Equal((ushort)ERROR.AdvertisementNotConfig, Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 99 }).ErrorId);
        // Read from the server's player, this shows that none of the refused views paid anything.
        Assert.Equal(coins + 100 * cap, player.Currency.Coin);

        var info = S2CGetAdvertisementInfo.Parser.ParseFrom(Ask(MessageID.C2SGetAdvertisementInfo, new C2SGetAdvertisementInfo()).Body);
        Assert.Equal([(1, 0), (2, cap), (3, 0), (4, 0)], info.Advertisements.Select(a => (a.AdverisementId, a.Count)));

        // Midnight itself already belongs to the new day, so the count begins again at 1.
        at = new DateTimeOffset(day, TimeSpan.Zero).AddDays(1);
        var tomorrow = S2CSyncAdvertisementComplete.Parser.ParseFrom(Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 2 }).Body);
        Assert.Equal(1, tomorrow.Advertisement.Count);
    }

    [Fact]
    public void AdvertsAndOrdersNeedACharacter()
    {
        // Nobody has logged in on this connection, so there is no player to reward or to open an
        // order for.
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = 1 }).ErrorId);
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(MessageID.C2SCreateGoogleRechargeOrder, new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.diamond1", RechargeType = 1 }).ErrorId);
    }

    [Fact]
    public void AnOrderIsOpenedOnlyForAProductTheTableSellsUnderThatKind()
    {
        LoggedInPlayer();
        var order = Ask(MessageID.C2SCreateGoogleRechargeOrder, new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.diamond1", RechargeType = 1 });
        Assert.StartsWith("E", S2CCreateGoogleRechargeOrder.Parser.ParseFrom(order.Body).TransactionId, StringComparison.Ordinal);
        // The product is on sale, but under type 1. The type the client sends has to agree with
        // the table.
        Assert.Equal((ushort)ERROR.RechargeNotConfig, Ask(MessageID.C2SCreateGoogleRechargeOrder, new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.diamond1", RechargeType = 2 }).ErrorId);
        Assert.Equal((ushort)ERROR.RechargeNotConfig, Ask(MessageID.C2SCreateGoogleRechargeOrder, new C2SCreateGoogleRechargeOrder { ProductId = "free.diamonds", RechargeType = 1 }).ErrorId);
    }
}

/// <summary>The channel's payment notices against the server's own product table.</summary>
public sealed class ServerRechargesTests
{
    /// <summary>
    /// Given to Notify and, by default, used to sign the notices, so both sides agree unless a row
    /// passes another key.
    /// </summary>
    private static readonly byte[] Key = [.. Enumerable.Range(1, 32).Select(i => (byte)i)];
    private readonly ServerRecharges _recharges = new();

    /// <summary>
    /// Opens an order for player 7, the id that the credit must name later.
    /// </summary>
    private string OpenOrder(string product = "encore.cn.diamond1", int type = 1)
    {
        Assert.Equal(ERROR.Scuess, _recharges.Open(7, product, type, out var id));
        return id;
    }

    /// <summary>
    /// The seal is made over the very values sent. A notice with a false price is therefore
    /// properly sealed, and its refusal has to come from the comparison with the order, not from
    /// the seal.
    /// </summary>
    private static string Notice(string extension, string product, int price, byte[]? key = null) =>
        Encore.SDK.SdkJson.Write(("extension", extension), ("productId", product), ("price", price),
            ("sign", ChannelSeal.Sign(key ?? Key, ChannelSeal.PayText(extension, product, price))));

    [Fact]
    public void TheTablePricesEveryProductTheStoreSells()
    {
        Assert.Equal(new RechargeProduct("encore.cn.diamond1", 1, 600, 60, 1), _recharges.Product("encore.cn.diamond1"));
        Assert.Equal(new RechargeProduct("encore.cn.bookpass", 2, 3000, 0, 1), _recharges.Product("encore.cn.bookpass"));
    }

    [Fact]
    public void AnOrderIsCreditedOnceByTheServersOwnTable()
    {
        string order = OpenOrder();
        // The extension is the order id, a bar and a further value; the credit checked below
        // carries the id alone.
        var first = _recharges.Notify(Notice(order + "|1", "encore.cn.diamond1", 600), Key);
        Assert.Equal((200, "SUCCESS"), (first.Status, first.Text));
        Assert.Equal(new RechargeCredit(7, _recharges.Product("encore.cn.diamond1")!, order), first.Credit);
        var again = _recharges.Notify(Notice(order + "|1", "encore.cn.diamond1", 600), Key);
        // The repeated notice is still answered with 200, but carries no credit, so a channel that
        // sends twice pays out once.
        Assert.Equal((200, (RechargeCredit?)null), (again.Status, again.Credit));
    }

    /// <summary>
    /// Each row takes the order id, which exists only once the test has opened an order. A wrong
    /// seal gives 403, an unknown order 404, and a notice that is malformed, unsealed or at odds
    /// with its order 400.
    /// </summary>
    public static TheoryData<string, Func<string, string>, int> BadNotices => new()
    {
        { "another key", o => Notice(o + "|1", "encore.cn.diamond1", 600, new byte[32]), 403 },
        { "a cheaper price", o => Notice(o + "|1", "encore.cn.diamond1", 1), 400 },
        { "a dearer product", o => Notice(o + "|1", "encore.cn.diamond6", 64800), 400 },
        { "no such order", _ => Notice("Eforged|1", "encore.cn.diamond1", 600), 404 },
        { "not JSON", _ => "price=600", 400 },
        { "no seal", o => Encore.SDK.SdkJson.Write(("extension", o + "|1"), ("productId", "encore.cn.diamond1"), ("price", 600)), 400 },
    };

    [Theory]
    [MemberData(nameof(BadNotices))]
    public void ANoticeThatDoesNotMatchItsOrderCreditsNothing(string _, Func<string, string> notice, int status)
    {
        string order = OpenOrder();
        var answer = _recharges.Notify(notice(order), Key);
        Assert.Equal((status, (RechargeCredit?)null), (answer.Status, answer.Credit));
        // The bad notice must not use the order up: the proper one is still credited afterwards.
        Assert.NotNull(_recharges.Notify(Notice(order + "|1", "encore.cn.diamond1", 600), Key).Credit);
    }
}
