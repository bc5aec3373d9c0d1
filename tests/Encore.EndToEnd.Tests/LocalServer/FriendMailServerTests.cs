/*
 * Checks friendships, blacklists, vitality gifts and mail by letting named peers send requests to
 * one server and reading both the answers and the pushes the other side gets. Join logs a peer in
 * and keeps what its start brought, Make puts two players into a given state, and Answer sends a
 * request and reads on until its reply. A peer's frames wait in one queue, so pushes caused by the
 * setup have to be drained, by Make or Told, before a test looks for new ones. Days pass only when
 * a test adds ticks to the shared clock. Caps, balances and some states are set directly on the
 * server's world.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The friends' and mail roads between bare peers on one server: each request against each state, and what the other side is told.</summary>
public sealed class FriendMailServerTests : IDisposable
{
    /// <summary>
    /// Held as ticks so that Interlocked can read and move it while the server is running.
    /// </summary>
    private long _nowTicks = new DateTimeOffset(2026, 12, 30, 8, 0, 0, TimeSpan.Zero).UtcTicks;
    private readonly LocalGameServer _server;
    private readonly List<ServerPeer> _peers = new();

    public FriendMailServerTests()
    {
        // The clock reads the field at each call, so adding ticks later moves the time of the
        // running server.
        var world = new ServerWorld { Clock = () => new DateTimeOffset(Interlocked.Read(ref _nowTicks), TimeSpan.Zero) };
        _server = new LocalGameServer(world);
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        _server.Dispose();
    }

    private ServerWorld World => _server.World;

    /// <summary>
    /// OnStart holds the frames that followed the answer to the start, up to the marker.
    /// </summary>
    private sealed record Joined(ServerPeer Peer, long Id, List<ServerFrame> OnStart);

    /// <summary>Logs a peer in (making its character the first time), starts it, and keeps what the start brought.</summary>
    private Joined Join(string name)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        // The account outlives its connection, so a second Join with the same name finds the
        // character and logs it in. Tests use this to play a player who leaves and returns.
        if (World.Account(account)!.Player is null)
            peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        else
            peer.Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account });
        Assert.Equal(MessageID.S2CPlayerFrameInfo, peer.Ask(MessageID.C2SStartGame, new C2SStartGame()).Id);
        // Reading up to the marker also empties the queue, so later reads see only what came after
        // the start.
        return new Joined(peer, World.Account(account)!.Player!.PlayerId, peer.FramesBeforeMarker());
    }

    private static T Parse<T>(ServerFrame frame) where T : IMessage<T>, new() => new MessageParser<T>(() => new T()).ParseFrom(frame.Body);

    /// <summary>The answer of the request: the first frame with that id (pushes before it are kept aside in <paramref name="also"/>).</summary>
    private static ServerFrame Answer(ServerPeer peer, MessageID request, IMessage body, MessageID reply, List<ServerFrame>? also = null)
    {
        // The reply id is given by the caller because some requests are answered under another
        // name: an agreement is answered by S2CAgreeFriendMySelf, while S2CAgreeFriend goes to the
        // applicant.
        peer.Send(request, body);
        for (var frame = peer.Next(); ; frame = peer.Next())
        {
            // Matches by id alone. S2CAddFriend serves both as answer and as push, so an old push
            // left in the queue would be taken for the answer. Errors are not checked here but
            // left to the caller.
            if (frame.Id == reply) return frame;
            also?.Add(frame);
        }
    }

    /// <summary>
    /// Empties the peer's queue as well, so it is also called just to clear it.
    /// </summary>
    private static List<MessageID> Told(Joined who) => who.Peer.FramesBeforeMarker().Select(f => f.Id).ToList();

    /// <summary>
    /// Read from the side of a, who makes the request under test. AFull and BFull say whose friend
    /// list has reached the cap.
    /// </summary>
    public enum Between { Nothing, Friends, AAppliedToB, BAppliedToA, ABlacklistedB, BBlacklistedA, AFull, BFull }

    /// <summary>
    /// Nothing matches no case and leaves the two as they are. The other states are made by real
    /// requests, save for friendships, which are set in the world directly.
    /// </summary>
    private void Make(Between state, Joined a, Joined b)
    {
        switch (state)
        {
            case Between.Friends: World.Friends.MakeFriends(a.Id, b.Id); break;
            case Between.AAppliedToB: Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { b.Id } }, MessageID.S2CAddFriend); break;
            case Between.BAppliedToA: Answer(b.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { a.Id } }, MessageID.S2CAddFriend); break;
            case Between.ABlacklistedB: Answer(a.Peer, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = b.Id }, MessageID.S2CLaheyFriend); break;
            case Between.BBlacklistedA: Answer(b.Peer, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = a.Id }, MessageID.S2CLaheyFriend); break;
            case Between.AFull or Between.BFull:
                // With a cap of 1, a single friendship with a third player fills the list. The cap
                // holds for the whole server, so the third player is full as well.
                World.Friends.FriendCap = 1;
                World.Friends.MakeFriends(state == Between.AFull ? a.Id : b.Id, Join("third").Id);
                break;
        }
        // Both queues are cleared, or the pushes of the setup would be mistaken for results of the
        // test.
        Told(a);
        Told(b);
    }

    /// <summary>
    /// A pending application or a blacklisting gives the same error whichever side made it. Only a
    /// full list tells the two sides apart, with one error for the applicant's own and another for
    /// the target's.
    /// </summary>
    [Theory]
    [InlineData(Between.Nothing, ERROR.Scuess)]
    [InlineData(Between.Friends, ERROR.FriendAlready)]
    [InlineData(Between.AAppliedToB, ERROR.FriendHasApplied)]
    [InlineData(Between.BAppliedToA, ERROR.FriendHasApplied)]
    [InlineData(Between.ABlacklistedB, ERROR.FriendIsBlack)]
    [InlineData(Between.BBlacklistedA, ERROR.FriendIsBlack)]
    [InlineData(Between.AFull, ERROR.FriendNumHasLimited)]
    [InlineData(Between.BFull, ERROR.FriendOptNumHasLimited)]
    public void AnApplicationIsAnsweredByTheStateBetweenThePlayersAndOnlyASuccessReachesTheTarget(Between state, ERROR expected)
    {
        var (a, b) = (Join("a"), Join("b"));
        Make(state, a, b);

        var answer = Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { b.Id } }, MessageID.S2CAddFriend);

        Assert.Equal(expected, (ERROR)answer.ErrorId);
        // Other kinds of push are let through; only an application must not arrive after a
        // refusal.
        var toB = b.Peer.FramesBeforeMarker().Where(f => f.Id == MessageID.S2CAddFriend).ToList();
        if (expected == ERROR.Scuess)
        {
            // The answer and the push both show the applicant's card, not the target's.
            Assert.Equal(a.Id, Parse<S2CAddFriend>(answer).FriendBaseInfo.PlayerId);
            Assert.Equal(a.Id, Parse<S2CAddFriend>(Assert.Single(toB)).FriendBaseInfo.PlayerId);
        }
        else Assert.Empty(toB);
    }

    /// <summary>
    /// An id of 0 stands for the applicant's own, which is not known until the player has joined.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(999_999L)]
    public void ApplyingToOneselfOrToNobodyIsRefused(long target)
    {
        var a = Join("a");
        var answer = Answer(a.Peer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { target == 0 ? a.Id : target } }, MessageID.S2CAddFriend);
        Assert.Equal(ERROR.FriendNotExist, (ERROR)answer.ErrorId);
    }

    [Fact]
    public void OnlyTheApplicationsMadeToTheSenderBecomeFriendshipsOnBothSides()
    {
        var (a, b, c) = (Join("a"), Join("b"), Join("c"));
        Make(Between.AAppliedToB, a, b);

        // a cannot accept its own application in b's name, nor c's that does not exist.
        var forged = Parse<S2CAgreeFriendMySelf>(Answer(a.Peer, MessageID.C2SAgreeFriend, new C2SAgreeFriend { PlayerIds = { b.Id, c.Id } }, MessageID.S2CAgreeFriendMySelf));
        Assert.Empty(forged.FriendVitInfos);
        // Ids that match no application to the sender come back in this list, in the order sent,
        // and the request is not refused as a whole.
        Assert.Equal([b.Id, c.Id], forged.InvaildPlayerIds);
        Assert.False(World.Friends.AreFriends(a.Id, b.Id));
        Assert.DoesNotContain(MessageID.S2CAgreeFriend, Told(b));

        // Sent without ids, the agreement covers the applications waiting for b.
        var agreed = Parse<S2CAgreeFriendMySelf>(Answer(b.Peer, MessageID.C2SAgreeFriend, new C2SAgreeFriend(), MessageID.S2CAgreeFriendMySelf));
        Assert.Equal([a.Id], agreed.FriendVitInfos.Select(v => v.FriendBaseInfo.PlayerId));
        Assert.True(World.Friends.AreFriends(a.Id, b.Id) && World.Friends.AreFriends(b.Id, a.Id));
        var toA = a.Peer.FramesBeforeMarker().Single(f => f.Id == MessageID.S2CAgreeFriend);
        Assert.Equal(b.Id, Parse<S2CAgreeFriend>(toA).FriendVitInfo.FriendBaseInfo.PlayerId);
        // The application is used up by the agreement, so it cannot be accepted a second time.
        Assert.Empty(World.Friends.ApplicantsOf(b.Id));
    }

    [Fact]
    public void ARefusalTakesTheApplicationAwayWithoutTellingTheApplicant()
    {
        var (a, b) = (Join("a"), Join("b"));
        Make(Between.AAppliedToB, a, b);

        // The unknown id 4242 is left out of the answer, which lists only the applications really
        // taken away.
        var refused = Parse<S2CDisAgreeFriend>(Answer(b.Peer, MessageID.C2SDisAgreeFriend, new C2SDisAgreeFriend { PlayerIds = { a.Id, 4242 } }, MessageID.S2CDisAgreeFriend));

        Assert.Equal([a.Id], refused.PlayerIds);
        Assert.Empty(World.Friends.ApplicantsOf(b.Id));
        Assert.Empty(Told(a));
    }

    [Fact]
    public void ABlacklistingEndsTheFriendshipOnBothSidesAndStopsAtTheCap()
    {
        var (a, b, c) = (Join("a"), Join("b"), Join("c"));
        Make(Between.Friends, a, b);
        // One place is enough here: b takes it, and c then meets the cap.
        World.Friends.BlackCap = 1;

        var black = Parse<S2CLaheyFriend>(Answer(a.Peer, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = b.Id }, MessageID.S2CLaheyFriend));

        Assert.Equal((b.Id, 1), (black.FriendBaseInfo.PlayerId, black.IsBlack));
        // Each direction is asked for by itself, as a friendship left on one side only would be a
        // fault.
        Assert.False(World.Friends.AreFriends(a.Id, b.Id) || World.Friends.AreFriends(b.Id, a.Id));
        // The former friend hears only of a deletion naming a, not of the blacklisting.
        Assert.Equal(a.Id, Parse<S2CDeleteFriend>(b.Peer.FramesBeforeMarker().Single(f => f.Id == MessageID.S2CDeleteFriend)).FriendBaseInfo.PlayerId);
        Assert.Equal(ERROR.FriendBlackHasLimited, (ERROR)Answer(a.Peer, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = c.Id }, MessageID.S2CLaheyFriend).ErrorId);

        // Taking b off again empties the list; the friendship is not restored by this test.
        Answer(a.Peer, MessageID.C2SRemoveLahey, new C2SRemoveLahey { PlayerIds = { b.Id } }, MessageID.S2CRemoveLahey);
        Assert.Empty(World.Friends.BlackListOf(a.Id));
    }

    [Fact]
    public void VitalityGoesOncePerFriendADayAndIsCollectedUpToTheCapIntoTheAttributes()
    {
        var a = Join("a");
        // A new character starts with full vitality; the gifts are counted from none.
        World.AccountFor("a").Player!.Attr.Vit = 0;
        // ToList makes the three join now and in order. That order is relied on later, when the
        // first two gifts are collected and the third is left.
        var senders = Enumerable.Range(0, 3).Select(i => Join("s" + i)).ToList();
        foreach (var s in senders) World.Friends.MakeFriends(a.Id, s.Id);
        // Three gifts against a cap of two leave one over, and 5 a gift makes the total easy to
        // tell from the count.
        World.Friends.CollectCap = 2;
        World.Friends.VitPerGift = 5;

        foreach (var s in senders)
        {
            // Without ids the gift goes to the sender's friends, here only a.
            var sent = Answer(s.Peer, MessageID.C2SVitFriend, new C2SVitFriend(), MessageID.S2CVitFriendMySelf);
            Assert.Equal([a.Id], Parse<S2CVitFriendMySelf>(sent).PlayerIds);
            Assert.Equal(ERROR.FriendVitHasSend, (ERROR)Answer(s.Peer, MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { a.Id } }, MessageID.S2CVitFriendMySelf).ErrorId);
        }
        Assert.Equal(3, a.Peer.FramesBeforeMarker().Count(f => f.Id == MessageID.S2CVitFriend));
        // Someone who is not a friend is an error of its own, apart from the daily limit.
        Assert.Equal(ERROR.FriendNotExist, (ERROR)Answer(a.Peer, MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { 4242 } }, MessageID.S2CVitFriendMySelf).ErrorId);

        // The attribute push comes ahead of the answer, so it has to be caught while waiting for
        // it.
        var before = new List<ServerFrame>();
        var collected = Parse<S2CGetVits>(Answer(a.Peer, MessageID.C2SGetVits, new C2SGetVits(), MessageID.S2CGetVits, before));
        Assert.Equal(senders.Take(2).Select(s => s.Id), collected.PlayerIds);
        // Two gifts of 5 on top of none make 10; the third stays behind because of the cap.
        Assert.Equal(10, Parse<S2CSyncPlayerAttr>(before.Single(f => f.Id == MessageID.S2CSyncPlayerAttr)).Attr.Vit);
        Assert.Equal(ERROR.FriendVitHasLimited, (ERROR)Answer(a.Peer, MessageID.C2SGetVits, new C2SGetVits(), MessageID.S2CGetVits).ErrorId);

        var gifts = Parse<S2CVitFriendList>(Answer(a.Peer, MessageID.C2SVitFriendList, new C2SVitFriendList(), MessageID.S2CVitFriendList));
        // The first two are marked as collected, while the third can still be taken.
        Assert.Equal([VitType.Geted, VitType.Geted, VitType.GetStatus], gifts.FriendVitInfos.Select(v => v.VType));

        // The next day: the last gift can be collected, and each sender may send again.
        Interlocked.Add(ref _nowTicks, TimeSpan.FromDays(1).Ticks);
        Assert.Equal([senders[2].Id], Parse<S2CGetVits>(Answer(a.Peer, MessageID.C2SGetVits, new C2SGetVits(), MessageID.S2CGetVits)).PlayerIds);
        Assert.Equal(ERROR.Scuess, (ERROR)Answer(senders[0].Peer, MessageID.C2SVitFriend, new C2SVitFriend(), MessageID.S2CVitFriendMySelf).ErrorId);
    }

    [Fact]
    public void AStartTellsTheFriendsAndBlacklistAndFriendsHearOfTheComingAndGoing()
    {
        var (a, b, c) = (Join("a"), Join("b"), Join("c"));
        Make(Between.Friends, a, b);
        // This gift is what makes b show as Sended in a's friend list after the return.
        Answer(a.Peer, MessageID.C2SVitFriend, new C2SVitFriend(), MessageID.S2CVitFriendMySelf);
        // Used with c in the second place, so it is c whom a blacklists. It also clears a's queue.
        Make(Between.ABlacklistedB, a, c);
        // Besides checking the gift, this empties b's queue, so the next frame b gets must be the
        // one about a leaving.
        Assert.Contains(MessageID.S2CVitFriend, Told(b));
        // Taken off the list first, so that Dispose does not close the same peer again at the end.
        _peers.Remove(a.Peer);
        a.Peer.Dispose();
        var gone = b.Peer.Next();
        Assert.Equal(MessageID.S2COnlineStatusEx, gone.Id);
        // The log-out time is the server clock's, in Unix seconds. It stands still here, so the
        // exact value can be compared.
        Assert.Equal((a.Id, World.Clock().ToUnixTimeSeconds()), (Parse<S2COnlineStatusEx>(gone).FriendId, Parse<S2COnlineStatusEx>(gone).LogOutTime));

        var again = Join("a");

        var friends = Parse<S2CFriendList>(again.OnStart.Single(f => f.Id == MessageID.S2CFriendList));
        Assert.Equal([(b.Id, VitType.Sended, 0L)], friends.FriendVitInfos.Select(v => (v.FriendBaseInfo.PlayerId, v.VType, v.FriendBaseInfo.LogOutTime)));
        Assert.Equal([c.Id], Parse<S2CBlackFriendList>(again.OnStart.Single(f => f.Id == MessageID.S2CBlackFriendList)).FriendBaseInfos.Select(x => x.PlayerId));
        var back = b.Peer.FramesBeforeMarker().Single(f => f.Id == MessageID.S2COnlineStatusEx);
        // On the return the same message carries 0, which means online.
        Assert.Equal((a.Id, 0L), (Parse<S2COnlineStatusEx>(back).FriendId, Parse<S2COnlineStatusEx>(back).LogOutTime));
    }

    [Fact]
    public void RecommendationsLeaveOutTheSelfFriendsAndBlacklistsAndSearchFindsByIdOrPartOfAName()
    {
        var (a, b, c, d) = (Join("alpha"), Join("beta"), Join("gamma"), Join("delta"));
        Make(Between.Friends, a, b);
        // It is c who blacklists a here, so recommendations must also leave out players who
        // blacklisted the one asking.
        Make(Between.BBlacklistedA, a, c);

        var offered = Parse<S2CFindFriendList>(Answer(a.Peer, MessageID.C2SFindFriendList, new C2SFindFriendList(), MessageID.S2CFindFriendList));
        Assert.Equal([d.Id], offered.FriendBaseInfos.Select(x => x.PlayerId));

        // "ta" is found in beta and delta. Unlike the recommendations, a search also returns
        // friends.
        Assert.Equal([b.Id, d.Id], Search(a, "ta"));
        // A player who blacklisted the searcher can still be found by id.
        Assert.Equal([c.Id], Search(a, c.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // An empty text finds nobody, although it is a part of any name.
        Assert.Empty(Search(a, ""));

        var look = Answer(a.Peer, MessageID.C2SGetPlayerAvatar, new C2SGetPlayerAvatar { PlayerId = d.Id }, MessageID.S2CGetPlayerAvatar);
        Assert.Equal(d.Id, Parse<S2CGetPlayerAvatar>(look).PlayerAvatarInfo.PlayerId);
    }

    private static List<long> Search(Joined who, string text) =>
        Parse<S2CSearchFriends>(Answer(who.Peer, MessageID.C2SSearchFriends, new C2SSearchFriends { Context = text }, MessageID.S2CSearchFriends))
            .FriendBaseInfos.Select(x => x.PlayerId).ToList();

    // ---- mail ----

    private static List<MailInfo> Mails(Joined who) =>
        Parse<S2CGetAllMail>(Answer(who.Peer, MessageID.C2SGetAllMail, new C2SGetAllMail(), MessageID.S2CGetAllMail)).Mails.ToList();

    /// <summary>
    /// The answer lists only the mails whose attachments were really handed over. Foreign, unknown,
    /// expired or already claimed ids are left out without an error.
    /// </summary>
    private static List<long> Claim(Joined who, params long[] ids) =>
        Parse<S2CGetMailItem>(Answer(who.Peer, MessageID.C2SGetMailItem, new C2SGetMailItem { MailIds = { ids } }, MessageID.S2CGetMailItem)).MailIds.ToList();

    /// <summary>
    /// As with claiming, the answer lists only what was really deleted.
    /// </summary>
    private static List<long> Delete(Joined who, params long[] ids) =>
        Parse<S2CDeleteMail>(Answer(who.Peer, MessageID.C2SDeleteMail, new C2SDeleteMail { MailIds = { ids } }, MessageID.S2CDeleteMail)).MailIds.ToList();

    [Fact]
    public void ANewCharacterGetsTheWelcomeMailOnceAndItsAttachmentsAreCreditedOnceToItsOwnerOnly()
    {
        var a = Join("a");
        Assert.Contains(a.OnStart, f => f.Id == MessageID.S2CRedNotice && Parse<S2CRedNotice>(f).FunctionId == 8);
        var welcome = Assert.Single(Mails(a));
        Assert.Equal(("系统", "欢迎", 0, 0), (welcome.SenderName, welcome.MailTitle, welcome.HasRead, welcome.HasReceive));
        Assert.Equal([(1000105, 100), (1001001, 1)], welcome.Items.Select(i => (i.ItemConfigId, i.ItemCount)));
        // Taken after the start and before the claim, so the difference is the attachment alone.
        long coins = World.WalletOf(World.PlayerOf(a.Id)!).Coin;

        var b = Join("b");
        // The failed claim by a stranger must not use the attachments up, as the owner's claim
        // right after it shows.
        Assert.Empty(Claim(b, welcome.MailId));
        var pushes = new List<ServerFrame>();
        var claimed = Answer(a.Peer, MessageID.C2SGetMailItem, new C2SGetMailItem { MailIds = { welcome.MailId, 4242 } }, MessageID.S2CGetMailItem, pushes);
        Assert.Equal([welcome.MailId], Parse<S2CGetMailItem>(claimed).MailIds);
        Assert.Empty(Claim(a, welcome.MailId));

        // Of the two attachments, the 100 of item 1000105 are credited as coins, while item
        // 1001001 goes to the bag and is told by an item refresh.
        Assert.Equal(coins + 100, Parse<S2CSyncCurrency>(pushes.Single(f => f.Id == MessageID.S2CSyncCurrency)).Currency.Coin);
        Assert.Equal(1, Parse<S2CRefreshItem>(pushes.Single(f => f.Id == MessageID.S2CRefreshItem)).Items.Single(i => i.ItemConfigId == 1001001).ItemCount);
        Assert.Equal(coins + 100, World.WalletOf(World.PlayerOf(a.Id)!).Coin);
        // Claiming marks the mail as read too, though it was never opened.
        Assert.Equal((1, 1), (Mails(a).Single().HasRead, Mails(a).Single().HasReceive));

        _peers.Remove(a.Peer);
        a.Peer.Dispose();
        // The second start must neither send another welcome mail nor raise the red notice, as
        // nothing is waiting any more.
        var again = Join("a");
        Assert.DoesNotContain(again.OnStart, f => f.Id == MessageID.S2CRedNotice);
        Assert.Single(Mails(again));
    }

    [Fact]
    public void DeletingSparesAnUnexpiredMailWithAttachmentsWaitingAndMailsOlderThanFourteenDaysAreGone()
    {
        var a = Join("a");
        long welcome = Mails(a).Single().MailId;
        // Sent without items, so nothing keeps it from being deleted.
        long plain = World.Mail.Send(a.Id, new MailInfo { SenderName = "GM", MailTitle = "note" }).MailId;
        // The notice reaches a player who is already in the game, not only at the next start.
        var dot = a.Peer.FramesBeforeMarker();
        Assert.Contains(dot, f => f.Id == MessageID.S2CRedNotice);
        var b = Join("b");

        Assert.Empty(Delete(b, welcome, plain));
        // The welcome mail stays because its attachments are unclaimed, and 4242 is unknown, so
        // only the plain mail goes.
        Assert.Equal([plain], Delete(a, welcome, plain, 4242));

        // Thirteen days keep the mail. The two added below make fifteen, past the limit of
        // fourteen.
        Interlocked.Add(ref _nowTicks, TimeSpan.FromDays(13).Ticks);
        Assert.Single(Mails(a));
        Interlocked.Add(ref _nowTicks, TimeSpan.FromDays(2).Ticks);
        Assert.Empty(Mails(a));
        // Attachments end with their mail: they cannot be claimed after it has expired.
        Assert.Empty(Claim(a, welcome));
    }

    [Fact]
    public void AGiftRequestIsPaidByTheFriendWhoAgreesAndTheGoodsReachTheAskerOnce()
    {
        var (a, b, c) = (Join("a"), Join("b"), Join("c"));
        var goods = new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 };
        // The one who asks is b, and a is to pay. Between strangers this is refused, so the
        // friendship is made only afterwards.
        Assert.Equal(ERROR.FriendParamsError, (ERROR)Answer(b.Peer, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = a.Id, Goods = { goods } }, MessageID.S2CClaimItems).ErrorId);
        Make(Between.Friends, a, b);

        Assert.Equal(ERROR.Scuess, (ERROR)Answer(b.Peer, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = a.Id, Goods = { goods }, Context = "想要<color=#000000>" }, MessageID.S2CClaimItems).ErrorId);
        Assert.Contains(a.Peer.FramesBeforeMarker(), f => f.Id == MessageID.S2CRedNotice);
        var ask = Mails(a).Single(m => m.MailTitle == "3711");
        // MailType 1 marks a request still open. The price of 40 for the two goods is set by the
        // server, as the request names none, and the asker's text is passed on unchanged.
        Assert.Equal((b.Id, 1, 40, "想要<color=#000000>", "b"), (ask.MallMailInfo.SenderId, ask.MallMailInfo.MailType, ask.MallMailInfo.Price, ask.MailContent, ask.SenderName));
        // A request is not a gift to its receiver, so the usual claim gives nothing.
        Assert.Empty(Claim(a, ask.MailId));

        var payer = World.PlayerOf(a.Id)!;
        // One diamond short of the price of 40, to test the limit from below.
        payer.Currency.Diamond = 39;
        Assert.Equal(ERROR.PlayerNotEnoughStone, (ERROR)Answer(a.Peer, MessageID.C2SClaimResult, new C2SClaimResult { MailId = ask.MailId, MailType = 1 }, MessageID.S2CClaimResult).ErrorId);
        // c holds no such mail, so only the player who was asked can answer the request.
        Assert.Equal(ERROR.ClientParamError, (ERROR)Answer(c.Peer, MessageID.C2SClaimResult, new C2SClaimResult { MailId = ask.MailId, MailType = 1 }, MessageID.S2CClaimResult).ErrorId);
        // Neither failed try may have sent the goods or closed the request.
        Assert.DoesNotContain(Mails(b), m => m.MailTitle == "3713");

        payer.Currency.Diamond = 40;
        var before = new List<ServerFrame>();
        Assert.Equal(ERROR.Scuess, (ERROR)Answer(a.Peer, MessageID.C2SClaimResult, new C2SClaimResult { MailId = ask.MailId, MailType = 1 }, MessageID.S2CClaimResult, before).ErrorId);
        // 40 less 40: the exact price is enough, and the push comes ahead of the answer.
        Assert.Equal(0, Parse<S2CSyncCurrency>(before.Single(f => f.Id == MessageID.S2CSyncCurrency)).Currency.Diamond);
        // In this request MailType 1 agrees and 0 refuses. Once answered, the mail takes no second
        // answer, not even the opposite one.
        Assert.Equal(ERROR.ClientParamError, (ERROR)Answer(a.Peer, MessageID.C2SClaimResult, new C2SClaimResult { MailId = ask.MailId, MailType = 0 }, MessageID.S2CClaimResult).ErrorId);
        var answered = Mails(a).Single(m => m.MailId == ask.MailId);
        // The mail's own MailType has moved from 1 to 3, agreed, and it counts as received.
        Assert.Equal((3, 1), (answered.MallMailInfo.MailType, answered.HasReceive));
        Assert.Empty(Claim(a, ask.MailId));

        Assert.Contains(b.Peer.FramesBeforeMarker(), f => f.Id == MessageID.S2CRedNotice);
        // The goods travel to the asker as a mail of their own, titled 3713, and must be claimed
        // from it.
        var agreed = Mails(b).Single(m => m.MailTitle == "3713");
        Assert.Equal((3, "a"), (agreed.MallMailInfo.MailType, agreed.SenderName));
        Assert.Equal([agreed.MailId], Claim(b, agreed.MailId));
        Assert.Empty(Claim(b, agreed.MailId));
        // The bag holds the Count of 2 asked for, so the second claim above added nothing.
        Assert.Equal(2, World.BagOf(World.PlayerOf(b.Id)!).Items.Single(i => i.ItemConfigId == 1001004).ItemCount);

        // A refused request leaves nothing to claim on either side.
        Answer(b.Peer, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = a.Id, Goods = { goods } }, MessageID.S2CClaimItems);
        // The first request has become type 3 by now, so type 1 picks out the new one. Ordinary
        // mails may carry no MallMailInfo, hence the null check.
        var second = Mails(a).Single(m => m.MallMailInfo?.MailType == 1);
        Assert.Equal(ERROR.Scuess, (ERROR)Answer(a.Peer, MessageID.C2SClaimResult, new C2SClaimResult { MailId = second.MailId, MailType = 0 }, MessageID.S2CClaimResult).ErrorId);
        var refused = Mails(b).Single(m => m.MailTitle == "3714");
        // Type 4 marks a refusal. The mail arrives already received, so there is nothing to claim.
        Assert.Equal((4, 1), (refused.MallMailInfo.MailType, refused.HasReceive));
        Assert.Empty(Claim(b, refused.MailId));
        // The payer was at 0 when refusing, so a refusal neither needs nor takes diamonds.
        Assert.Equal(0, World.WalletOf(payer).Diamond);
    }
}
