/*
 * Runs a LocalGameServer over small hand-written tables and checks the artist requests as a client
 * sees them: level-up, star-up, stage purchase, skin change, helper choice and player summaries.
 * The usual path is Join to log in, WithArtists or Grant to set the player's state on the server,
 * Ask to send a request, then a comparison of the frames that came back. Join has to run before
 * Player, which looks up the character Join created. A refusal arrives under the same message id
 * as a success, with its reason in ErrorId. xUnit builds a new instance for each case, so no
 * server or account is shared between them.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The artist road over a small world: artist 1 (skills 11, 12; star 1 caps at 3, star 2 at 4, star 3 is the top and
/// unlocks skill 12), artist 2 composed of 6 pieces of item 902; levels of 100, 200 and 300 experience, level 3
/// needing player level 2; stages 21 (star 1), 22 (star 2), 23 (star 3).
/// </summary>
public sealed class ArtistServerTests : IDisposable
{
    /// <summary>
    /// The first row of each table names its columns. Pairs such as "903-4" mean an id and an
    /// amount, here four of item 903; 1000105 is the id under which coins are charged. The cost in
    /// a star's row pays for leaving that star: row 1 asks 500 coins and 4 stones for the step to
    /// star 2. The expected numbers in the tests are worked out from these rows, so changing one
    /// means recalculating them.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["artist"] = """{"artist":[["id","attribute","skill","decompose"],[1,["1-100","2-50","3-20"],["11","12"],["901-5"]],[2,["1-10","2-10","3-10"],["11"],["902-6"]]]}""",
        ["artistLevel"] = """{"artistLevel":[["id","exp","levelGrowth","needPlayerlevel"],[1,100,0,0],[2,200,100,0],[3,300,200,2],[4,0,300,0]]}""",
        ["artistStar"] = """{"artistStar":[["artistId","starLevel","starGrowth","unlocklevel","unlockSkill","cost"],[1,1,0,3,[11,0],["1000105-500","903-4"]],[1,2,100,4,[11,0],["1000105-700","903-4"]],[1,3,200,4,[11,12],[]],[2,1,0,3,[11],["1000105-1","903-1"]]]}""",
        ["artistSkin"] = """{"artistSkin":[["id","artistId","needStar","cost","attribute"],[21,1,1,["904-1","1000105-1"],["54-10"]],[22,1,2,["904-2","1000105-300"],["60-200"]],[23,1,3,["904-3","1000105-1"],[]]]}""",
        ["attribute"] = """{"attribute":[["id","type","attribute"],[54,1,"dance"],[57,2,"dancePercent"],[60,2,"artistScorePercent"]]}""",
        ["skill"] = """{"skill":[["id","type","effectValue"],[11,2,[57,100]],[12,3,[0]]]}""",
    };

    /// <summary>
    /// Built from Tables for each case, so a test can empty wallets and bags without affecting
    /// another.
    /// </summary>
    private readonly LocalGameServer _server = new(new ServerWorld { Artists = ServerArtists.FromTables(Tables) });
    private readonly List<ServerPeer> _peers = new();

    /// <summary>
    /// The server has to be running before Join or a test opens a peer on its port.
    /// </summary>
    public ArtistServerTests() => _server.Start();

    public void Dispose()
    {
        // Peers are closed first, while the server they are connected to still exists.
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>A logged-in peer of a new character and the full player state it got.</summary>
    private (ServerPeer Peer, S2CPlayerFrameInfo State) Join(string name)
    {
        // The peer is registered before the login exchange, so Dispose closes it even when a later
        // step here throws.
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        // Creating the character needs the account id, which is known only from the login answer.
        // The same name serves for account and character, which lets Player find the character by
        // that name.
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        // The start request is sent without taking the next frame as its answer; Until skips
        // whatever arrives ahead of the full player state.
        var state = S2CPlayerFrameInfo.Parser.ParseFrom(Until(peer, MessageID.S2CPlayerFrameInfo).Body);
        return (peer, state);
    }

    /// <summary>
    /// Reads frames until one has the wanted id and drops those before it. Use Ask instead when the
    /// earlier frames matter to the test.
    /// </summary>
    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>
    /// Gives the server's own player object, not a copy, so later assertions on it see what
    /// requests changed. The character must already exist, hence the null-forgiving operator.
    /// </summary>
    private ServerPlayer Player(string name) => _server.World.AccountFor(name).Player!;

    /// <summary>Sends a request and gathers every frame up to its answer.</summary>
    private static List<ServerFrame> Ask(ServerPeer peer, MessageID id, IMessage body, MessageID answer)
    {
        // The answer is always the last frame in the list, so callers read it as [^1] and find the
        // pushes that came before it, such as currency or pool updates, at the lower indexes.
        peer.Send(id, body);
        var frames = new List<ServerFrame>();
        for (var f = peer.Next(); ; f = peer.Next())
        {
            frames.Add(f);
            if (f.Id == answer) return frames;
        }
    }

    /// <summary>
    /// The starting state is checked against the tables, so that a new player can afford exactly
    /// the first steps of the artist road.
    /// </summary>
    [Fact]
    public void ANewCharacterOwnsTheFirstArtistAPoolToItsCapAndTheBagForItsFirstStarAndStage()
    {
        var (_, state) = Join("新人");
        var artist = Assert.Single(state.ArtistInfos.ArtistInfos);
        Assert.Equal((1, 1, 1, 21), (artist.ArtistId, artist.ArtistLevel, artist.StarLevel, artist.SwearSkinId));
        // Despite its name, IsLocked is 1 for a usable skill and -1 for one still locked: skill 12
        // needs star 3.
        Assert.Equal([(11, 1), (12, -1)], artist.SkillInfos.Select(s => (s.SkillId, s.IsLocked)));
        // A stage shows (1, 1) when owned and (-1, -1) when the star is too low. A third state,
        // (-1, 1), appears in the star-up test for a stage that may be bought but is not owned
        // yet.
        Assert.Equal([(21, 1, 1), (22, -1, -1), (23, -1, -1)], artist.ArtistSkinfos.Select(s => (s.SkinId, s.IsActived, s.SkinLevel)));
        // 300 is the cost of levels 1 and 2 together, 100 + 200, which brings the artist to level
        // 3, the cap of star 1.
        Assert.Equal(300, state.ArtistInfos.ArtistExp);
        int Held(int item) => state.Items.Where(i => i.ItemConfigId == item).Sum(i => i.ItemCount);
        // Four of 903 pay the first star, two of 904 pay stage 22, and six of 902 are the pieces
        // of artist 2.
        Assert.Equal((4, 2, 6), (Held(903), Held(904), Held(902)));
        Assert.Equal(1000, state.Currency.Coin);   // the starting wallet covers 500 + 300
        // ItemId identifies one bag entry, unlike ItemConfigId, which names the kind of item, so
        // no two entries may share it.
        Assert.Equal(state.Items.Count, state.Items.Select(i => i.ItemId).Distinct().Count());
    }

    /// <summary>
    /// Level 1 costs 100 and the artist's own experience is used before the pool. With 60 held and
    /// 50 in the pool, 40 are drawn, leaving 0 on the artist and 10 in the pool. With 130 held,
    /// nothing is drawn and 30 carry over.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 100, 0)]     // a stage's gain past the level: the level comes from the artist's own, the rest is kept
    [InlineData(130, 40, 30, 40)]
    [InlineData(60, 50, 0, 10)]      // the pool completes the level: what it lacked is taken, the rest stays in the pool
    public void ALevelUpKeepsTheExperiencePastTheLevel(int held, int pool, int kept, int poolLeft)
    {
        var (peer, _) = Join("余量" + held);
        _server.World.WithArtists(Player("余量" + held), p => (p.ArtistPool, p.Artists[0].ArtistExp) = (pool, held));
        var frames = Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill);
        var record = S2CAritistSkill.Parser.ParseFrom(frames[^1].Body).ArtistInfo;
        Assert.Equal((2, kept), (record.ArtistLevel, record.ArtistExp));
        // Single demands exactly one pool update, even in the cases where the pool's amount did
        // not change.
        Assert.Equal(poolLeft, S2CPlayerArtistExp.Parser.ParseFrom(frames.Single(f => f.Id == MessageID.S2CPlayerArtistExp).Body).AritstExp);
    }

    /// <summary>
    /// Walks one artist through a full level, a partial level and then each reason for refusal, in
    /// an order where every step starts from the state the last one left.
    /// </summary>
    [Fact]
    public void LevelUpSpendsThePoolToTheCapAndRefusalsComeAsLevelUpAnswers()
    {
        var (peer, _) = Join("升级");
        Assert.Equal((ushort)ERROR.AritstNotExist, Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 2 }, MessageID.S2CAritistSkill)[^1].ErrorId);

        // Replaces the starting pool of 300 with an amount that covers level 1 but not level 2
        // after it: 250 - 100 = 150, short of 200.
        _server.World.WithArtists(Player("升级"), p => p.ArtistPool = 250);
        // One request completes one level at most: level 1 takes its 100, the rest of the pool waits for the next tap.
        var frames = Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill);
        Assert.Equal([MessageID.S2CPlayerArtistExp, MessageID.S2CAritistSkill], frames.Select(f => f.Id));
        Assert.Equal(150, S2CPlayerArtistExp.Parser.ParseFrom(frames[0].Body).AritstExp);
        var record = S2CAritistSkill.Parser.ParseFrom(frames[1].Body).ArtistInfo;
        Assert.Equal((2, 0), (record.ArtistLevel, record.ArtistExp));
        frames = Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill);
        Assert.Equal(0, S2CPlayerArtistExp.Parser.ParseFrom(frames[0].Body).AritstExp);
        record = S2CAritistSkill.Parser.ParseFrom(frames[1].Body).ArtistInfo;
        // A pool too small for the level is still paid in completely: the artist stays at level 2
        // and holds 150 of the 200 it needs.
        Assert.Equal((2, 150), (record.ArtistLevel, record.ArtistExp));

        // The pool is now empty, so there is nothing to pay in and the request is refused.
        Assert.Equal((ushort)ERROR.ArtistExpNotEnough, Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill)[^1].ErrorId);
        _server.World.WithArtists(Player("升级"), p => p.ArtistPool = 5000);
        // level 2 → 3 needs no player level; from 3 on the cap (3) is reached
        frames = Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill);
        Assert.Equal(3, S2CAritistSkill.Parser.ParseFrom(frames[1].Body).ArtistInfo.ArtistLevel);
        // Only the missing 50 are taken, since 150 of level 2's 200 were paid by the request
        // before.
        Assert.Equal(5000 - 50, S2CPlayerArtistExp.Parser.ParseFrom(frames[0].Body).AritstExp);
        Assert.Equal((ushort)ERROR.AritstNotSatisfiedCond, Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill)[^1].ErrorId);

        // at star 2 the cap is 4, but level 3 needs player level 2
        _server.World.WithArtists(Player("升级"), p => p.Artists[0].StarLevel = 2);
        Assert.Equal((ushort)ERROR.AritstPlayerLevelLess, Ask(peer, MessageID.C2SAritistSkill, new C2SAritistSkill { ArtistId = 1 }, MessageID.S2CAritistSkill)[^1].ErrorId);
    }

    /// <summary>
    /// Sets level, coins and stones one at a time, so that each refusal has a single cause before
    /// the star-up finally succeeds.
    /// </summary>
    [Fact]
    public void StarUpTakesCoinsAndStonesUnlocksSkillsAndOpensStages()
    {
        var (peer, _) = Join("升星");
        var player = Player("升星");
        // A new artist is level 1, while leaving star 1 requires its cap, level 3.
        Assert.Equal((ushort)ERROR.AritstNotSatisfiedCond, Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar)[^1].ErrorId);
        _server.World.WithArtists(player, p => p.Artists[0].ArtistLevel = 3);
        _server.World.WithArtists(player, p => p.Currency.Coin = 499);
        Assert.Equal((ushort)ERROR.ArtistCoinNotEnougn, Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar)[^1].ErrorId);
        _server.World.WithArtists(player, p => p.Currency.Coin = 500);
        var frames = Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar);
        // The order matters: the wallet and the bag are updated before the answer, so the
        // assertions below read them by index.
        Assert.Equal([MessageID.S2CSyncCurrency, MessageID.S2CRefreshItem, MessageID.S2CAritistStar], frames.Select(f => f.Id));
        Assert.Equal(0, S2CSyncCurrency.Parser.ParseFrom(frames[0].Body).Currency.Coin);
        // A used-up stack is reported to the client with count 0, though the server has already
        // removed it from the bag.
        Assert.Equal(0, Assert.Single(S2CRefreshItem.Parser.ParseFrom(frames[1].Body).Items).ItemCount);
        var record = S2CAritistStar.Parser.ParseFrom(frames[2].Body).ArtistInfo;
        Assert.Equal(2, record.StarLevel);
        // Stage 22 needs star 2, so it moves from (-1, -1) to (-1, 1): open for purchase, not yet
        // owned.
        Assert.Equal([(21, 1, 1), (22, -1, 1), (23, -1, -1)], record.ArtistSkinfos.Select(s => (s.SkinId, s.IsActived, s.SkinLevel)));
        Assert.DoesNotContain(player.Items, i => i.ItemConfigId == 903);

        // no stones left for the next star
        _server.World.WithArtists(player, p => { p.Artists[0].ArtistLevel = 4; p.Currency.Coin = 9999; return 0; });
        // Level 4 is the cap of star 2 and the coins exceed the 700 needed, which leaves the
        // missing stones as the cause.
        Assert.Equal((ushort)ERROR.AritstMaterialNotEnough, Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar)[^1].ErrorId);
        _server.World.Grant(player, [new SimpleItem { ItemConfigId = 903, ItemCount = 4 }]);
        record = S2CAritistStar.Parser.ParseFrom(Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar)[^1].Body).ArtistInfo;
        Assert.Equal((3, 1), (record.StarLevel, record.SkillInfos[1].IsLocked));
        // the top star
        Assert.Equal((ushort)ERROR.AritstNotSatisfiedCond, Ask(peer, MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }, MessageID.S2CAritistStar)[^1].ErrorId);
    }

    /// <summary>
    /// The purchase request names only the artist; the server chooses the next stage itself, here
    /// 22 after the owned 21.
    /// </summary>
    [Fact]
    public void AStageIsBoughtItemFirstAndAnOwnedSkinIsWorn()
    {
        var (peer, _) = Join("皮肤");
        var player = Player("皮肤");
        Assert.Equal((ushort)ERROR.AritstNotSatisfiedCond, Ask(peer, MessageID.C2SAritistSkin, new C2SAritistSkin { ArtistId = 1 }, MessageID.S2CAritistSkin)[^1].ErrorId);
        // Stage 22 is not owned yet, so it cannot be worn.
        Assert.Equal((ushort)ERROR.ArtistSkinNotEnough, Ask(peer, MessageID.C2SArtistSwearSkin, new C2SArtistSwearSkin { ArtistId = 1, SkinId = 22 }, MessageID.S2CArtistSwearSkin)[^1].ErrorId);

        // RaiseStar lifts the artist to star 2 without charging for it, which meets the star
        // condition of stage 22 and leaves only its price to test.
        _server.World.WithArtists(player, p => { _server.World.Artists.RaiseStar(p.Artists[0], 2); p.Currency.Coin = 0; return 0; });
        // both short: the item is named first
        _server.World.WithArtists(player, p => p.Items.RemoveAll(i => i.ItemConfigId == 904));
        Assert.Equal((ushort)ERROR.AritstMaterialNotEnough, Ask(peer, MessageID.C2SAritistSkin, new C2SAritistSkin { ArtistId = 1 }, MessageID.S2CAritistSkin)[^1].ErrorId);
        _server.World.Grant(player, [new SimpleItem { ItemConfigId = 904, ItemCount = 2 }]);
        // Two of item 904 cover the item part of the price, so the empty wallet is now what stops
        // the purchase.
        Assert.Equal((ushort)ERROR.ArtistCoinNotEnougn, Ask(peer, MessageID.C2SAritistSkin, new C2SAritistSkin { ArtistId = 1 }, MessageID.S2CAritistSkin)[^1].ErrorId);
        _server.World.WithArtists(player, p => p.Currency.Coin = 300);
        var record = S2CAritistSkin.Parser.ParseFrom(Ask(peer, MessageID.C2SAritistSkin, new C2SAritistSkin { ArtistId = 1 }, MessageID.S2CAritistSkin)[^1].Body).ArtistInfo;
        Assert.Equal((22, 1, 1), (record.ArtistSkinfos[1].SkinId, record.ArtistSkinfos[1].IsActived, record.ArtistSkinfos[1].SkinLevel));

        var worn = Ask(peer, MessageID.C2SArtistSwearSkin, new C2SArtistSwearSkin { ArtistId = 1, SkinId = 22 }, MessageID.S2CArtistSwearSkin)[^1];
        Assert.Equal(((ushort)0, 22), (worn.ErrorId, S2CArtistSwearSkin.Parser.ParseFrom(worn.Body).SkinId));
        Assert.Equal(22, player.Artists[0].SwearSkinId);
    }

    /// <summary>
    /// Two players are needed, because the summary of one is requested by the other.
    /// </summary>
    [Fact]
    public void TheHelpArtistMustBeOwnedAndAnyPlayersSummariesCarryTheSharedTotal()
    {
        var (a, _) = Join("甲");
        var (b, _) = Join("乙");
        Assert.Equal((ushort)ERROR.AritstNotExist, Ask(a, MessageID.C2SSetHelpAritstID, new C2SSetHelpAritstID { HelpArtistId = 2 }, MessageID.S2CSetHelpAritstID)[^1].ErrorId);
        Assert.Equal(1, S2CSetHelpAritstID.Parser.ParseFrom(Ask(a, MessageID.C2SSetHelpAritstID, new C2SSetHelpAritstID { HelpArtistId = 1 }, MessageID.S2CSetHelpAritstID)[^1].Body).HelpArtistId);

        var frame = Ask(b, MessageID.C2SArtistAvatar, new C2SArtistAvatar { PlayerId = Player("甲").PlayerId }, MessageID.S2CArtistAvatar)[^1];
        var card = Assert.Single(S2CArtistAvatar.Parser.ParseFrom(frame.Body).ArtistAvatars);
        // skin 21 (+10 dance) worn; skill 11 gives dance 10%: 1.1 × (100 + 10) = 121, music 50, perform 20
        Assert.Equal((1, 1, 1, 21, 1, 191), (card.ArtistId, card.Level, card.Star, card.Skin, card.Ishelper, card.Exp));
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(b, MessageID.C2SArtistAvatar, new C2SArtistAvatar { PlayerId = 4242 }, MessageID.S2CArtistAvatar)[^1].ErrorId);
    }

    /// <summary>
    /// Connects without Join, so the connection has no player when the request arrives.
    /// </summary>
    [Fact]
    public void ARequestBeforeLoginIsRefused()
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        Assert.Equal((ushort)ERROR.ClientParamError, peer.Ask(MessageID.C2SAritistStar, new C2SAritistStar { ArtistId = 1 }).ErrorId);
    }
}
