/*
 * Plays clients against a running local server: most tests join players over real connections,
 * send a profile, like or ranking request, and compare the answer with what the world then holds.
 * Join brings a player into the game, Ask and Until pick the awaited answer out of the incoming
 * frames, and Player reads the server's own record. The server takes its time from the _now field,
 * so a test moves it by days or weeks through assignment. The spending, week and photo tests call
 * the world, ServerRankings or the photo store's HTTP address instead.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The profile and ranking roads over bare connections: every edit checked and kept for its owner only, likes once a day, the rankings counted.</summary>
public sealed class ProfileServerTests : IDisposable
{
    private DateTimeOffset _now = new(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);   // a Wednesday
    private readonly LocalGameServer _server;
    private readonly List<ServerPeer> _peers = new();

    public ProfileServerTests()
    {
        // The lambda captures the field and not its value, so the running server sees each later
        // assignment to _now.
        _server = new LocalGameServer(new ServerWorld { Clock = () => _now });
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Login yields the account id, creating the character needs that id, and only then can the
    /// game start. The one name serves as account and player name, which lets Player find the
    /// record by it later.
    /// </summary>
    private ServerPeer Join(string name, PlayerSex sex = PlayerSex.Girl)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = sex });
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        Until(peer, MessageID.S2CPlayerFrameInfo);
        return peer;
    }

    /// <summary>
    /// Drops frames with other ids and returns the first that fits. A notice pushed earlier under
    /// the same id fits too, so a test must read it away before asking for an answer of that id.
    /// The loop ends only with a match or an exception from Next.
    /// </summary>
    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    private static ServerFrame Ask(ServerPeer peer, MessageID id, IMessage body, MessageID answer)
    {
        peer.Send(id, body);
        return Until(peer, answer);
    }

    /// <summary>
    /// Looks the player up by account name, so it still works after a rename. The name must have
    /// joined before, or there is no character to return.
    /// </summary>
    private ServerPlayer Player(string name) => _server.World.AccountFor(name).Player!;

    private static ushort Error(ServerFrame f) => f.ErrorId;

    /// <summary>
    /// Sixteen Latin letters pass while nine Chinese characters are too long, so length is not a
    /// plain count of characters. 乙 is refused because the second player joined below already bears
    /// it.
    /// </summary>
    [Theory]
    [InlineData("新名字", 0)]
    [InlineData("abcdefghijklmnop", 0)]
    [InlineData("一二三四五六七八九", (int)ERROR.PlayerNameTooLong)]
    [InlineData("bad name", (int)ERROR.PlayerNameFormatError)]
    [InlineData("<b>x</b>", (int)ERROR.PlayerNameFormatError)]
    [InlineData("大笨蛋", (int)ERROR.BoardNameForbid)]
    [InlineData("乙", (int)ERROR.BoardNameUsed)]
    public void ARenameKeepsTheNameRules(string name, int error)
    {
        var a = Join("甲");
        Join("乙");
        var answer = Ask(a, MessageID.C2SAlterPlayerName, new C2SAlterPlayerName { AlterName = name }, MessageID.S2CAlterPlayerName);
        Assert.Equal(error, Error(answer));
        Assert.Equal(error == 0 ? name : "甲", Player("甲").Name);
    }

    /// <summary>
    /// The form is free text, then optionally one bar and tags, each closed by its own comma. So
    /// "2_1,5_3," passes, while "2_1" without its comma, the unknown 9_1, the out-of-range 2_99, a
    /// sixth tag or a second bar is refused.
    /// </summary>
    [Theory]
    [InlineData("你好|2_1,5_3,", 0)]
    [InlineData("只有字", 0)]
    [InlineData("空标签|", 0)]
    [InlineData("两条|2_1,|3_1,", (int)ERROR.BoardSignatureError)]
    [InlineData("坏码|9_1,", (int)ERROR.BoardSignatureError)]
    [InlineData("越界|2_99,", (int)ERROR.BoardSignatureError)]
    [InlineData("六个|2_0,2_1,2_2,2_3,2_4,2_5,", (int)ERROR.BoardSignatureError)]
    [InlineData("少逗号|2_1", (int)ERROR.BoardSignatureError)]
    public void ASignatureHoldsAtMostOneBarAndFiveKnownTags(string signature, int error)
    {
        var a = Join("签名");
        Assert.Equal(error, Error(Ask(a, MessageID.C2SAlterSignature, new C2SAlterSignature { Signatures = signature }, MessageID.S2CAlterSignature)));
        Assert.Equal(error == 0 ? signature : "", Player("签名").Profile.Signature);
    }

    /// <summary>
    /// Month and day stand without leading zeros, then a bar and the sign. With no year given, 2-29
    /// counts as a real day and 2-30 does not. A real day with another sign, as 3-8 with Aries
    /// (白羊座), gets the star error instead of the birthday error.
    /// </summary>
    [Theory]
    [InlineData("3-8|双鱼座", 0)]
    [InlineData("2-29|双鱼座", 0)]
    [InlineData("2-19|双鱼座", 0)]
    [InlineData("2-30|双鱼座", (int)ERROR.BoardBirthdayError)]
    [InlineData("03-08|双鱼座", (int)ERROR.BoardBirthdayError)]
    [InlineData("3-8", (int)ERROR.BoardBirthdayError)]
    [InlineData("3-8|白羊座", (int)ERROR.BoardStarError)]
    public void ABirthdayIsARealDayWithItsOwnSign(string birthday, int error)
    {
        var a = Join("生日");
        Assert.Equal(error, Error(Ask(a, MessageID.C2SAlterBirthDayAndStar, new C2SAlterBirthDayAndStar { BirthDayAndStar = birthday }, MessageID.S2CAlterBirthDayAndStar)));
    }

    [Fact]
    public void APlaceAndAPhotoNameAreTakenOnlyFromTheListAndForTheOwnPhoto()
    {
        var a = Join("地方");
        long id = Player("地方").PlayerId;
        Assert.Equal((ushort)ERROR.BoardAddressError, Error(Ask(a, MessageID.C2SAlterPlace, new C2SAlterPlace { Place = "999" }, MessageID.S2CAlterPlace)));
        Assert.Equal(0, Error(Ask(a, MessageID.C2SAlterPlace, new C2SAlterPlace { Place = "703" }, MessageID.S2CAlterPlace)));
        string md5 = new string('a', 32);
        // No answer is awaited for these four; the card asked for next on the same connection
        // shows what was kept. Only the last joins a lower-case hash to the sender's own id.
        foreach (var photo in new[] { md5 + "/1_Head", "../x", md5.ToUpperInvariant() + "/" + id + "_Head", md5 + "/" + id + "_Head" })
            a.Send(MessageID.C2SChangePlayerHeadPhoto, new C2SChangePlayerHeadPhoto { HeadPhoto = photo });
        var card = S2CCardInfoAvatar.Parser.ParseFrom(Ask(a, MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = id }, MessageID.S2CCardInfoAvatar).Body);
        Assert.Equal(("703", md5 + "/" + id + "_Head"), (card.CardInfoAvatars.Place, card.CardInfoAvatars.HeadPhoto));
        Assert.Equal((ushort)ERROR.BoardNotPlayerExist, Error(Ask(a, MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = 42 }, MessageID.S2CCardInfoAvatar)));

        // The next login brings the photo back with the player's record.
        var again = new ServerPeer(_server.Port);
        // The character exists already, so this connection logs in by hand instead of through
        // Join, which would create one.
        _peers.Add(again);
        long account = S2CAccountLogin.Parser.ParseFrom(again.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "地方" }).Body).AccountId;
        var brief = S2CPlayerLoginResponse.Parser.ParseFrom(Ask(again, MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account }, MessageID.S2CPlayerLoginResponse).Body).Brief;
        Assert.Equal(md5 + "/" + id + "_Head", brief.HeadPhoto);
    }

    [Fact]
    public void ALikeGoesOnceADayFromItsSenderToAnotherAndBothHearIt()
    {
        var a = Join("赞者");
        var b = Join("被赞");
        long ia = Player("赞者").PlayerId, ib = Player("被赞").PlayerId;
        // The sender named must be the connection's own player, so a cannot like in b's name.
        // Liking oneself gets a different error, the one for a missing player.
        Assert.Equal((ushort)ERROR.ClientParamError, Error(Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ib, ToPlayerID = ia }, MessageID.S2CGoodsNty)));
        Assert.Equal((ushort)ERROR.BoardNotPlayerExist, Error(Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ia }, MessageID.S2CGoodsNty)));
        // The server writes Context itself as sender*receiver from the names it holds, so the
        // false names sent here do not come back.
        var given = S2CGoodsNty.Parser.ParseFrom(Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ib, Context = "假名*假名" }, MessageID.S2CGoodsNty).Body);
        Assert.Equal("赞者*被赞", given.Context);
        Assert.Equal("赞者*被赞", S2CGoodsNty.Parser.ParseFrom(Until(b, MessageID.S2CGoodsNty).Body).Context);
        Assert.Equal((ushort)ERROR.BoardHasGoodError, Error(Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ib }, MessageID.S2CGoodsNty)));
        var card = S2CCardInfoAvatar.Parser.ParseFrom(Ask(a, MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = ib }, MessageID.S2CCardInfoAvatar).Body).CardInfoAvatars;
        Assert.Equal((1, 1), (card.GoodCnt, card.IsGood));
        var history = S2CGetGoodHistoryList.Parser.ParseFrom(Ask(b, MessageID.C2SGetGoodHistoryList, new C2SGetGoodHistoryList(), MessageID.S2CGetGoodHistoryList).Body);
        Assert.Equal([(ia, "赞者", 0)], history.GoodHistoryInfos.Select(h => (h.AvatarInfo.PlayerId, h.AvatarInfo.PlayerName, h.GoodStatus)));

        // The next day (UTC+8) the like may go again.
        _now = _now.AddHours(16);
        // Sixteen hours on, it is noon of the next day in UTC+8. Less than 24 hours have passed,
        // so the limit follows the calendar day and not the time since the last like.
        Assert.Equal(0, Error(Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ib }, MessageID.S2CGoodsNty)));
    }

    /// <summary>
    /// 甲 gets one like this week and 乙 two last week. All time that ranks 乙 (2) before 甲 (1), while
    /// this week has 甲 alone; 丙 only gives a like and is in neither list.
    /// </summary>
    [Fact]
    public void TheRankingsCountLikesAllTimeAndThisWeekAndTellTheOwnRank()
    {
        var a = Join("甲");
        var b = Join("乙");
        Join("丙");
        long ia = Player("甲").PlayerId, ib = Player("乙").PlayerId, ic = Player("丙").PlayerId;
        Ask(b, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ib, ToPlayerID = ia }, MessageID.S2CGoodsNty);
        Until(a, MessageID.S2CGoodsNty);   // a hears it too: its own like's answer is the next one
        _now = _now.AddDays(-7);   // last week
        Ask(a, MessageID.C2SGoods, new C2SGoods { FromPlayerID = ia, ToPlayerID = ib }, MessageID.S2CGoodsNty);
        // Goes straight to the world, as the connection of 丙 was not kept. It must run before the
        // clock is set forward again, or the like would count for this week.
        _server.World.Like(Player("丙"), ib, out _);
        _now = _now.AddDays(7);

        S2CGetRankInfo Page(ServerPeer p, int time) =>
            S2CGetRankInfo.Parser.ParseFrom(Ask(p, MessageID.C2SGetRankInfo, new C2SGetRankInfo { RankTimeType = time, RankType = 5, Page = 1 }, MessageID.S2CGetRankInfo).Body);
        var all = Page(a, 1);
        Assert.Equal([(ib, 2), (ia, 1)], all.Ranks.Select(r => (r.PlayerId, r.RankValue)));
        Assert.Equal((2, 2), (all.TotalCount, all.SelfRank));
        var week = Page(a, 2);
        Assert.Equal([(ia, 1)], week.Ranks.Select(r => (r.PlayerId, r.RankValue)));
        Assert.Equal(1, week.SelfRank);
        // 乙 has likes from last week only, and a player without a place is told -1.
        Assert.Equal(-1, S2CGetRankInfo.Parser.ParseFrom(Ask(b, MessageID.C2SGetRankInfo, new C2SGetRankInfo { RankTimeType = 2, RankType = 5, Page = 1 }, MessageID.S2CGetRankInfo).Body).SelfRank);
        Assert.Equal((ushort)ERROR.ClientParamError, Error(Ask(a, MessageID.C2SGetRankInfo, new C2SGetRankInfo { RankTimeType = 2, RankType = 2, Page = 1 }, MessageID.S2CGetRankInfo)));

        // Tops and RankTypes run in parallel: a kind's leader sits at the index its number has in
        // RankTypes.
        var top = S2CGetRankTopInfo.Parser.ParseFrom(Ask(a, MessageID.C2SGetRankTopInfo, new C2SGetRankTopInfo { RankTimeType = 1 }, MessageID.S2CGetRankTopInfo).Body);
        // Everyone owns artists, so the artist kind has a leader; likes and charm (likes and flowers) lead with 乙.
        Assert.Equal(ib, top.Tops[top.RankTypes.IndexOf(5)].PlayerId);
        Assert.Equal(ib, top.Tops[top.RankTypes.IndexOf(3)].PlayerId);
        Assert.Contains(2, top.RankTypes);
        Assert.DoesNotContain(1, top.RankTypes);
        _ = ic;
    }

    /// <summary>
    /// Spends in three ways and measures the total by what is missing from the wallet. A way that
    /// took diamonds without counting them would leave the ranking's value below that total.
    /// </summary>
    [Fact]
    public void EveryDiamondTakenFromTheWalletCountsTowardsTheSpendingRanking()
    {
        var world = _server.World;
        Join("甲");
        var me = Player("甲");
        world.Locked(() => me.Currency.Diamond = 5000);
        Assert.True(world.TrySpendDiamonds(me, 30));
        Assert.Equal(ERROR.Scuess, world.BuyStarCards(me, 2, out _));
        Assert.Equal(ERROR.Scuess, world.Buy(me, [new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 1 }], out _));
        int spent = 5000 - world.WalletOf(me).Diamond;
        Assert.True(spent > 30 + world.DrawTables.StarCardPrice, "the star cards and the shop were paid in diamonds");
        Assert.Equal([(me, spent)], world.Rankings.Ranked(1, weekly: true).Select(r => (r.Player, r.Value)));
    }

    /// <summary>
    /// The edge is Monday 00:00 in UTC+8, which is Sunday 16:00 in UTC. So 2027-01-03 15:59:59 UTC
    /// still belongs to the week of 28 December, and one second later the week of 4 January begins.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28T00:00:00+08:00", "2026-12-28T00:00:00+08:00")]
    [InlineData("2026-12-27T23:59:59+08:00", "2026-12-21T00:00:00+08:00")]
    [InlineData("2027-01-03T15:59:59+00:00", "2026-12-28T00:00:00+08:00")]
    [InlineData("2027-01-03T16:00:00+00:00", "2027-01-04T00:00:00+08:00")]
    public void AWeekBeginsOnMondayInUtcPlusEight(string now, string start) =>
        Assert.Equal(DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(),
            ServerRankings.WeekStart(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public async Task ThePhotoStoreTakesOnlyAPictureAtAPlayersPhotoPath()
    {
        string root = Directory.CreateTempSubdirectory("encore-photostore-").FullName;
        byte[] key = new byte[32];
        using var resources = new Encore.LocalServer.Resources.ResourceServer(root) { PhotoGrantKey = () => key };
        resources.Start();
        using var http = new HttpClient { BaseAddress = new Uri(resources.BaseUrl) };
        byte[] png = Encore.Engine.Rendering.Texture2D.FromPixels("p", 2, 2, new byte[16]).EncodeToPng();
        // Each upload comes with a grant for the player its path names, so only the path and the picture decide here.
        async Task<int> Put(string path, byte[] body)
        {
            using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new ByteArrayContent(body) };
            // A path with no number before _Avater, such as abc_Avater or the manifest, is sent
            // without a grant.
            var digits = System.Text.RegularExpressions.Regex.Match(path, "([0-9]+)_Avater");
            if (digits.Success)
                request.Headers.Authorization = new("Bearer", PhotoGrants.Issue(key, long.Parse(digits.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), DateTimeOffset.UtcNow).Grant);
            return (int)(await http.SendAsync(request, TestContext.Current.CancellationToken)).StatusCode;
        }
        try
        {
            Assert.Equal(200, await Put("photos/playerphotos/500001_Avater", png));
            // Stored as the client makes its photo: 500 by 500.
            var stored = Encore.Engine.Rendering.Texture2D.Decode(await http.GetByteArrayAsync("photos/playerphotos/500001_Avater", TestContext.Current.CancellationToken));
            Assert.Equal((500, 500), (stored!.Width, stored.Height));
            Assert.Equal(400, await Put("photos/playerphotos/500002_Avater", "not a picture"u8.ToArray()));
            Assert.Equal(404, await Put("photos/playerphotos/..%2F500003_Avater", png));
            Assert.Equal(404, await Put("photos/playerphotos/abc_Avater", png));
            Assert.Equal(404, await Put("Res/bundles/manifest.dat", png));
            Assert.Equal(413, await Put("photos/playerphotos/500004_Avater", new byte[Encore.LocalServer.Resources.ResourceServer.MaxPhotoBytes + 1]));
            // Refused uploads must leave nothing behind, so the folder holds just the one good
            // photo.
            Assert.Equal(["500001_Avater"], Directory.GetFiles(Path.Combine(root, "photos", "playerphotos")).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
