/*
 * Plays a client that breaks the rules against a real LocalGameServer and checks that each request
 * is refused, cleaned or bounded while the connection goes on answering. The abstract base starts
 * one server per test on a clock the test can move. Join brings a character into the game over its
 * own connection, and Until and Ask pick the awaited answer out of the pushes around it. The
 * derived classes cover connections, lists, mail, chat, profiles, story dances, purchases and
 * photo uploads, comparing what comes over the wire with the state read straight from the server's
 * world. Disposal runs from the derived class's resources to the peers and then the server.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// A client written apart from the game: hand-encoded frames over TCP, sending what the game's own client never
/// would. Each road must hold by itself; the server's answer is an error code or a cleaned value, never a dropped
/// connection or a count the client made up.
/// </summary>
public abstract class ModifiedClient : IDisposable
{
    /// <summary>
    /// The world reads this through a closure on each call of its clock, so assigning it moves the
    /// server's time at once, without waiting.
    /// </summary>
    protected DateTimeOffset Now = new(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);
    protected readonly ConcurrentQueue<string> Log = new();
    protected readonly LocalGameServer Server;
    /// <summary>
    /// Only peers made by Join are listed here; a test that opens a ServerPeer itself must dispose
    /// of it itself.
    /// </summary>
    private readonly List<ServerPeer> _peers = new();

    protected ModifiedClient()
    {
        Server = new LocalGameServer(new ServerWorld { Clock = () => Now }, log: Log.Enqueue);
        Server.Start();
    }

    public void Dispose()
    {
        // The derived class goes first, while the server still runs, because what it owns may read
        // the world: the photo store takes its grant key from there.
        Disposing();
        foreach (var p in _peers) p.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void Disposing() { }

    protected ServerWorld World => Server.World;

    /// <summary>
    /// Logs in, creates the character and starts the game, then returns the connection with the
    /// server's own player object, so tests can read its state without a request.
    /// </summary>
    private protected (ServerPeer Peer, ServerPlayer Player) Join(string name, PlayerSex sex = PlayerSex.Girl)
    {
        var peer = new ServerPeer(Server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        // The answer is not checked, which lets a test join twice under one name: the second
        // creation is refused and the start goes on with the character already there.
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = sex });
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        Until(peer, MessageID.S2CPlayerFrameInfo);
        return (peer, World.AccountFor(name).Player!);
    }

    /// <summary>
    /// Drops each frame that comes before the awaited one. With two answers under way, wait for
    /// them in the order they arrive, or the earlier one is lost.
    /// </summary>
    private protected static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>
    /// Unlike the peer's own Ask, this names the answer it waits for, so pushes that arrive in
    /// between cannot be taken for it.
    /// </summary>
    private protected static ServerFrame Ask(ServerPeer peer, MessageID id, IMessage body, MessageID answer)
    {
        peer.Send(id, body);
        return Until(peer, answer);
    }

    /// <summary>Whether the connection still answers: a heartbeat comes back.</summary>
    private protected static bool Answers(ServerPeer peer) => Ask(peer, MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat).ErrorId == 0;
}

/// <summary>The connection itself: starts, frames too large, clients that do not read.</summary>
public sealed class ModifiedClientConnectionTests : ModifiedClient
{
    [Fact]
    public void ResentStartsCountTheOnlineTimeOnceAndItStopsWhenTheConnectionCloses()
    {
        var (peer, player) = Join("重发开始");
        // Fifty starts on top of the one in Join: if each were counted as a stay of its own, the
        // five seconds below would come out many times over.
        for (int i = 0; i < 50; i++) Ask(peer, MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
        Now = Now.AddSeconds(5);
        var online = S2CGetActiveOnlineInfo.Parser.ParseFrom(Ask(peer, MessageID.C2SGetActiveOnlineInfo, new C2SGetActiveOnlineInfo(), MessageID.S2CGetActiveOnlineInfo).Body);
        Assert.Equal(5, online.AccTimes);

        peer.Dispose();
        // A connection no longer counted as open has not yet been taken offline: until its roads are told, the clock's
        // move below is still time played.
        Assert.True(Waits.Until(() => World.Locked(() => player.Progress.OnlineSince.Count == 0), TimeSpan.FromSeconds(15)), "the closed connection never went offline");
        Assert.Equal(5, World.Progress.OnlineOf(player).AccTimes);
        // The total is checked once before this move and once after it, so a stay left open by the
        // closed connection would show as 105.
        Now = Now.AddSeconds(100);
        Assert.Equal(5, World.Progress.OnlineOf(player).AccTimes);
    }

    [Fact]
    public void AnAnswerTooLargeForAFrameGoesAsAServerErrorAndTheConnectionStays()
    {
        var (peer, _) = Join("大包");
        // The head gives a body's length in two bytes, 65,535 at most, so 70,000 cannot be framed.
        Server.Push((ushort)MessageID.S2CGetAllMail, new byte[70_000]);
        var frame = Until(peer, MessageID.S2CGetAllMail);
        // The frame keeps the id the client waits for and carries the error with an empty body, so
        // a waiting client still gets its answer.
        Assert.Equal(((ushort)ERROR.ServerError, 0), (frame.ErrorId, frame.Body.Length));
        Assert.True(Answers(peer));
        Assert.Contains(Log, l => l.Contains("more than a frame holds", StringComparison.Ordinal));
    }

    [Fact]
    public void ABagTooLargeForTheLoginFrameComesAsTheStateAndItemPushes()
    {
        var account = World.AccountFor("衣橱满");
        Assert.Equal(ERROR.Scuess, World.TryCreatePlayer(account, "衣橱满", PlayerSex.Girl, 201, out var player));
        // Timed clothing is kept one entry a piece: 6,000 of them are far more than one frame holds.
        World.Grant(player!, [new SimpleItem { ItemConfigId = 2020506, ItemCount = 6000, Duration = 3600 }]);
        // Counted in entries, not pieces, as the timed items take one entry each.
        int held = World.BagOf(player!).Items.Count;

        var peer = new ServerPeer(Server.Port);
        using (peer)
        {
            // This connection logs in by hand because the character was made in the world
            // beforehand, so PlayerLogin takes the place of the creation Join would send.
            peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "衣橱满" });
            peer.Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account.AccountId });
            peer.Send(MessageID.C2SStartGame, new C2SStartGame());
            var state = Until(peer, MessageID.S2CPlayerFrameInfo);
            Assert.Equal(0, state.ErrorId);
            var ids = S2CPlayerFrameInfo.Parser.ParseFrom(state.Body).Items.Select(i => i.ItemId).ToList();
            // Having fewer items than the bag holds proves the login frame was really cut; had all
            // fitted, the pushes below would not be tested.
            Assert.InRange(ids.Count, 1, held - 1);
            foreach (var frame in peer.FramesBeforeMarker().Where(f => f.Id == MessageID.S2CRefreshItem))
                ids.AddRange(S2CRefreshItem.Parser.ParseFrom(frame.Body).Items.Select(i => i.ItemId));
            // Both sides are sorted and compared in full, so an item missing from the pushes and
            // one sent twice both fail.
            Assert.Equal(World.BagOf(player!).Items.Select(i => i.ItemId).Order(), ids.Order());
        }
    }

    [Fact]
    public void AClientThatSendsWithoutReadingIsDisconnectedAndLeavesNothingHeld()
    {
        // A bare TcpClient is used because nothing here may read the answers: they have to pile up
        // on the server's side.
        using var client = new TcpClient();
        // The client's receive buffer is left as it is: one smaller than a loopback segment makes its kernel drop the
        // server's segments and the acknowledgements they carry, and the flood then stalls for minutes in TCP's
        // retransmission backoff instead of filling the server's queue.
        client.Connect(IPAddress.Loopback, Server.Port);
        // The flood loop runs only while the server counts a connection, so starting before the
        // server has accepted this one would end it at once.
        Assert.True(Server.SeesConnection());
        var stream = client.GetStream();
        var beat = ServerFrame.Encode((ushort)MessageID.C2SHeartBeat, 0, new C2SHeartBeat().ToByteArray(), 1);
        // 4,096 heartbeats go out in one write, so requests that are tiny each bring on answers
        // faster than one write apiece would.
        var burst = Enumerable.Repeat(beat, 4096).SelectMany(b => b).ToArray();
        // The flood gives up by itself after its own stretched bound, well inside the wait for it below, so a server
        // that reads on without ever disconnecting fails on the connection check rather than on the join.
        long floodFor = (long)Waits.Bound(TimeSpan.FromSeconds(30)).TotalMilliseconds;
        // The writes can block once the buffers fill, so they run on a background thread that the
        // test can stop waiting for. The IOException caught there is the expected end: the server
        // has closed the connection.
        var flood = new Thread(() =>
        {
            var until = Environment.TickCount64 + floodFor;
            try
            {
                while (Environment.TickCount64 < until && Server.ConnectionCount > 0) stream.Write(burst);
            }
            catch (IOException) { }
        }) { IsBackground = true };
        flood.Start();
        Assert.True(flood.Join(Waits.Bound(TimeSpan.FromSeconds(45))), "the server stopped reading the flood");
        Assert.True(Waits.Until(() => Server.ConnectionCount == 0, TimeSpan.FromSeconds(15)), "the flooding client is still connected");
        Assert.Contains(Log, l => l.Contains("does not read its answers", StringComparison.Ordinal));
        // Waited for separately, since the connection can leave the count before the last of its
        // buffers has been given back.
        Assert.True(Waits.Until(() => Server.BytesHeld == 0, TimeSpan.FromSeconds(15)), $"held {Server.BytesHeld} bytes");

        // Another player is served as before.
        Assert.True(Answers(Join("旁人").Peer));
    }
}

/// <summary>
/// Lists a request names and lists an answer holds: the game names one id or none where a modified client may name
/// thousands, and a popular player's applications grow with the players applying.
/// </summary>
public sealed class ModifiedClientListTests : ModifiedClient
{
    /// <summary>Each request naming a list of ids, with the most ids it takes.</summary>
    public static TheoryData<MessageID, int> ListRequests => new()
    {
        { MessageID.C2SAddFriend, ServerFriends.MostIds },
        { MessageID.C2SAgreeFriend, ServerFriends.MostIds },
        { MessageID.C2SDisAgreeFriend, ServerFriends.MostIds },
        { MessageID.C2SRemoveLahey, ServerFriends.MostIds },
        { MessageID.C2SVitFriend, ServerFriends.MostIds },
        { MessageID.C2SGetVits, ServerFriends.MostIds },
        { MessageID.C2SGetMailItem, ServerMail.MaxMails },
        { MessageID.C2SDeleteMail, ServerMail.MaxMails },
    };

    /// <summary>
    /// Puts the ids into the field the request carries them in. Mail requests name mail ids, the
    /// others player ids, and the last arm stands for C2SDeleteMail, so a request added to the list
    /// needs an arm of its own.
    /// </summary>
    private static IMessage Naming(MessageID request, IEnumerable<long> ids) => request switch
    {
        MessageID.C2SAddFriend => new C2SAddFriend { PlayerIds = { ids } },
        MessageID.C2SAgreeFriend => new C2SAgreeFriend { PlayerIds = { ids } },
        MessageID.C2SDisAgreeFriend => new C2SDisAgreeFriend { PlayerIds = { ids } },
        MessageID.C2SRemoveLahey => new C2SRemoveLahey { PlayerIds = { ids } },
        MessageID.C2SVitFriend => new C2SVitFriend { PlayerIds = { ids } },
        MessageID.C2SGetVits => new C2SGetVits { PlayerIds = { ids } },
        MessageID.C2SGetMailItem => new C2SGetMailItem { MailIds = { ids } },
        _ => new C2SDeleteMail { MailIds = { ids } },
    };

    [Theory]
    [MemberData(nameof(ListRequests))]
    public void AListLongerThanTheRequestCanActOnIsRefusedWholeAndOneAtTheBoundIsAnswered(MessageID request, int most)
    {
        var (peer, me) = Join("列表" + (int)request);
        // The second player is the one acted on: the applicant, the blacklisted player, or the
        // friend who gives or gets vitality.
        var (otherPeer, other) = Join("对方" + (int)request);
        // What each request would act on: an application to agree to or refuse, a blacklisted player, a friend's gift, the welcome mail.
        if (request is MessageID.C2SAgreeFriend or MessageID.C2SDisAgreeFriend)
            Assert.Equal(0, Ask(otherPeer, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { me.PlayerId } }, MessageID.S2CAddFriend).ErrorId);
        if (request == MessageID.C2SRemoveLahey)
            Assert.Equal(0, Ask(peer, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = other.PlayerId }, MessageID.S2CLaheyFriend).ErrorId);
        // Vitality passes between friends only here, so the friendship is made in the world
        // directly. The other player then sends a gift, which gives C2SGetVits something to
        // collect.
        if (request is MessageID.C2SVitFriend or MessageID.C2SGetVits)
        {
            World.Friends.MakeFriends(me.PlayerId, other.PlayerId);
            Assert.Equal(0, Ask(otherPeer, MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { me.PlayerId } }, MessageID.S2CVitFriendMySelf).ErrorId);
        }
        // The one id in the list that can have an effect. The ids from 9,000,000 up are filler
        // naming nobody in this world.
        long target = request switch
        {
            MessageID.C2SGetMailItem => World.Mail.MailsOf(me.PlayerId).Single().MailId,
            MessageID.C2SDeleteMail => World.Mail.Send(me.PlayerId, new MailInfo { MailTitle = "通知" }).MailId,
            _ => other.PlayerId,
        };
        // The answer's id comes from the server's own table of requests and answers, and the value
        // is required: a request without an entry there fails here.
        var answer = ServerAnswers.Of(request)!.Value;
        // Flattens what these requests could change into one string, so two moments can be
        // compared with one assertion. It covers friends, both sides' applications, the blacklist,
        // vitality, and the mails with their received marks.
        string Before() => string.Join(";", World.Friends.FriendsOf(me.PlayerId).Count, World.Friends.ApplicantsOf(me.PlayerId).Count,
            World.Friends.ApplicantsOf(other.PlayerId).Count, World.Friends.BlackListOf(me.PlayerId).Count, me.Attr.Vit,
            string.Join(",", World.Mail.MailsOf(me.PlayerId).Select(m => m.MailId + ":" + m.HasReceive)));
        string before = Before();

        // One past the bound, the one id that would be acted on first: refused under the answer, nothing changed.
        var past = Ask(peer, request, Naming(request, Enumerable.Range(0, most).Select(i => 9_000_000L + i).Prepend(target)), answer);
        // The list holds the target and as many filler ids as the bound, so one too many. Refusing
        // it whole means the target in first place is not acted on either.
        Assert.Equal(((ushort)ERROR.ClientParamError, 0), (past.ErrorId, past.Body.Length));
        Assert.Equal(before, Before());
        // At the bound it is taken (vitality sent or collected twice would be refused: the first went through).
        var at = Ask(peer, request, Naming(request, Enumerable.Range(1, most - 1).Select(i => 9_000_000L + i).Prepend(target)), answer);
        Assert.Equal(0, at.ErrorId);
        // The two vitality requests are left out, so for them only the missing error is checked;
        // for the rest the snapshot has to differ, which shows that the target was acted on.
        if (request is not (MessageID.C2SVitFriend or MessageID.C2SGetVits)) Assert.NotEqual(before, Before());
    }

    [Fact]
    public void APlayerManyApplyToHoldsTheNewestApplicationsAndItsListStillFitsAFrame()
    {
        var (peer, me) = Join("人气王");
        var applicants = new List<long>();
        // Five more players apply than are kept, so the first five applications have to give way.
        for (int i = 0; i < ServerFriends.ApplicantsKept + 5; i++)
        {
            var (asker, other) = Join("申请人" + i);
            Assert.Equal(0, Ask(asker, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { me.PlayerId } }, MessageID.S2CAddFriend).ErrorId);
            applicants.Add(other.PlayerId);
        }
        var list = Ask(peer, MessageID.C2SApplyFriendList, new C2SApplyFriendList(), MessageID.S2CApplyFriendList);
        Assert.Equal(0, list.ErrorId);
        // Compared in order: the answer lists the remaining applicants from the oldest to the
        // newest.
        Assert.Equal(applicants.Skip(5), S2CApplyFriendList.Parser.ParseFrom(list.Body).FriendBaseInfos.Select(f => f.PlayerId));
        // One whose application was let go may apply again, and is the newest.
        var (again, _) = Join("申请人0");
        Assert.Equal(0, Ask(again, MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { me.PlayerId } }, MessageID.S2CAddFriend).ErrorId);
        // The newest application stands last, so the player let go first now ends the list, and
        // the count below shows that another made room for it.
        Assert.Equal(applicants[0], World.Friends.ApplicantsOf(me.PlayerId)[^1]);
        Assert.Equal(ServerFriends.ApplicantsKept, World.Friends.ApplicantsOf(me.PlayerId).Count);
    }
}

/// <summary>The mail: a box that can fill, and messages read as chat lines.</summary>
public sealed class ModifiedClientMailTests : ModifiedClient
{
    /// <summary>
    /// Shared by all the mail tests as the thing asked for.
    /// </summary>
    private static readonly GoodsInfo Goods = new() { GoodsId = 1, ExpireIndex = 1, Count = 2 };

    [Fact]
    public void AFloodOfRequestsFillsTheBoxWithoutLockingItsOwnerOutAndFurtherOnesAreRefused()
    {
        var (owner, me) = Join("收件人");
        var (asker, other) = Join("索要者");
        World.Friends.MakeFriends(me.PlayerId, other.PlayerId);
        // The start's answer goes before the mail road has put the welcome mail in the box.
        Assert.True(Waits.Until(() => World.Mail.MailsOf(me.PlayerId).Count == 1, TimeSpan.FromSeconds(10)), "the welcome mail arrived");
        const int Requests = 1500;
        // All requests are sent before any answer is read, so the server faces them as one burst.
        for (int i = 0; i < Requests; i++) asker.Send(MessageID.C2SClaimItems, new C2SClaimItems { FriendId = me.PlayerId, Goods = { Goods }, Context = "给我买" + i });
        // Each request gets one answer, refused ones included, so exactly 1,500 are read; a
        // request left without one would leave this waiting.
        var errors = Enumerable.Range(0, Requests).Select(_ => (ERROR)Until(asker, MessageID.S2CClaimItems).ErrorId).ToList();
        Assert.Equal(ServerMail.MaxMails - 1, errors.Count(e => e == ERROR.Scuess));   // the welcome mail holds one place
        // Once the box is full the asker gets a limit error, and the mails already there stay.
        Assert.All(errors.Where(e => e != ERROR.Scuess), e => Assert.Equal(ERROR.FriendOptNumHasLimited, e));

        var box = Ask(owner, MessageID.C2SGetAllMail, new C2SGetAllMail(), MessageID.S2CGetAllMail);
        Assert.Equal(0, box.ErrorId);
        // The full box still has to fit into one answer, or its owner could not open it to clear
        // it.
        Assert.Equal(ServerMail.MaxMails, S2CGetAllMail.Parser.ParseFrom(box.Body).Mails.Count);
        Assert.True(Answers(owner));
    }

    [Fact]
    public void AFullBoxMakesRoomFromItsOldestFinishedMail()
    {
        var (owner, me) = Join("满箱");
        var (_, other) = Join("寄件人");
        World.Friends.MakeFriends(me.PlayerId, other.PlayerId);
        // Single also states the starting point: nothing but the welcome mail is in the box.
        var first = World.Mail.MailsOf(me.PlayerId).Single();   // the welcome mail, its gifts waiting
        // With the welcome mail these fill the box exactly, so the request that follows needs one
        // place freed.
        var notes = Enumerable.Range(0, ServerMail.MaxMails - 1).Select(i => World.Mail.Send(me.PlayerId, new MailInfo { MailTitle = "通知" + i })).ToList();
        Assert.Equal(ERROR.Scuess, World.Ask(other, me.PlayerId, [Goods], "想要"));
        var ids = World.Mail.MailsOf(me.PlayerId).Select(m => m.MailId).ToList();
        // The count stays at the bound: one mail left for the one that came in.
        Assert.Equal(ServerMail.MaxMails, ids.Count);
        Assert.Contains(first.MailId, ids);               // still holding gifts: kept
        Assert.DoesNotContain(notes[0].MailId, ids);      // the oldest with nothing to claim made room
        Assert.Contains(notes[1].MailId, ids);
    }

    /// <summary>
    /// Line breaks and control characters are taken out, not replaced by a space. Masking puts one
    /// star for each character of a listed word and keeps the spaces between spaced-out letters. In
    /// the last case only the control characters go, so the printable [31m stays.
    /// </summary>
    [Theory]
    [InlineData("帮我\n买一下\r", "帮我买一下")]
    [InlineData("傻瓜帮我买", "**帮我买")]
    [InlineData("F u C k 请送我", "* * * * 请送我")]
    [InlineData("\u0007\u001b[31m红色", "[31m红色")]
    public void ARequestsMessageIsCleanedAsAChatLine(string sent, string kept)
    {
        var (_, me) = Join("留言收件");
        var (asker, other) = Join("留言寄件");
        World.Friends.MakeFriends(me.PlayerId, other.PlayerId);
        Assert.Equal(0, Ask(asker, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = me.PlayerId, Goods = { Goods }, Context = sent }, MessageID.S2CClaimItems).ErrorId);
        // The newest mail stands last; the welcome mail may be in front of it.
        Assert.Equal(kept, World.Mail.MailsOf(me.PlayerId).Last().MailContent);
    }
}

/// <summary>Chat and loudspeaker lines as the others receive them.</summary>
public sealed class ModifiedClientChatTests : ModifiedClient
{
    /// <summary>
    /// What is typed and what is heard. The two lengths agree if a Chinese character counts as two:
    /// 60 letters or 30 such characters both come to 60.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "你好\n大家\r好", "你好大家好" },
        { "a\u0000b\u001bc\u2028d", "abcd" },
        { new string('x', 100), new string('x', 60) },
        { new string('舞', 31), new string('舞', 30) },
        { new string('舞', 20_000), new string('舞', 30) },          // a line whose relay would not fit a frame
        { "ADMIN来了", "*****来了" },
        { "a d m i n 来了", "* * * * * 来了" },
        { "我是gm", "我是**" },
        { "你是傻瓜吗", "你是**吗" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ALineIsCutStrippedAndMaskedBeforeAnyoneHearsIt(string typed, string heard)
    {
        var (speaker, _) = Join("说话人");
        var (hearer, _) = Join("听众");
        // The part up to the second star is a prefix in front of the text. It comes back
        // unchanged, so only what follows it is cleaned and measured.
        speaker.Send(MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = "1*-1*" + typed });
        Assert.Equal("1*-1*" + heard, S2CChat.Parser.ParseFrom(Until(hearer, MessageID.S2CChat).Body).Content);
        // The speaker gets the relayed line too, in its cleaned form, and so sees what the others
        // see.
        Assert.Equal("1*-1*" + heard, S2CChat.Parser.ParseFrom(Until(speaker, MessageID.S2CChat).Body).Content);
        Assert.True(Answers(speaker));
    }

    /// <summary>
    /// The first line is refused only after cleaning has left it empty, the second for its prefix.
    /// </summary>
    [Theory]
    [InlineData("1*-1*\n\r\u0007")]     // nothing left to say
    [InlineData("1*abc*你好")]          // the value is no number
    public void ALineWithNothingToSayIsRefused(string content)
    {
        var (speaker, _) = Join("空话");
        Assert.Equal((ushort)ERROR.ClientParamError, Ask(speaker, MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = content }, MessageID.S2CChat).ErrorId);
    }

    [Fact]
    public void ALoudspeakerLampIsMaskedForEveryone()
    {
        var (speaker, me) = Join("喇叭手");
        var (hearer, other) = Join("喇叭听众");
        const int lamp = 1010001;   // a new character holds two
        // Using an item takes the id of the entry in the bag, not the configuration id, so it is
        // looked up first.
        long uuid = World.BagOf(me).Items.First(i => i.ItemConfigId == lamp).ItemId;
        speaker.Send(MessageID.C2SUseItemSendLamp, new C2SUseItemSendLamp { ItemId = uuid, ReceivePlayerId = other.PlayerId, LampText = "祝你\n生日快乐 傻 瓜" });
        // Only the end is compared, as the parameter carries other fields before the text. The
        // line break is gone and the masked word keeps its space.
        Assert.EndsWith("|祝你生日快乐 * *", S2CSyncLamp.Parser.ParseFrom(Until(hearer, MessageID.S2CSyncLamp).Body).LampParam);
    }
}

/// <summary>The player card and names.</summary>
public sealed class ModifiedClientProfileTests : ModifiedClient
{
    /// <summary>
    /// Signatures fail on control characters, on a listed word even when spaced out, and on the
    /// punctuation of the fourth case. A name fails when a listed word merely stands inside it, as
    /// in xGmx.
    /// </summary>
    [Theory]
    [InlineData(MessageID.C2SAlterSignature, "第一行\n第二行", ERROR.BoardSignatureError)]
    [InlineData(MessageID.C2SAlterSignature, "响铃\u0007", ERROR.BoardSignatureError)]
    [InlineData(MessageID.C2SAlterSignature, "我是 A d m i n", ERROR.BoardSignatureError)]
    [InlineData(MessageID.C2SAlterSignature, "加微信聊|2_1,", ERROR.BoardSignatureError)]
    [InlineData(MessageID.C2SAlterBirthDayAndStar, "3-21|白羊座\n", ERROR.BoardBirthdayError)]
    [InlineData(MessageID.C2SAlterPlayerName, "Admin", ERROR.BoardNameForbid)]
    [InlineData(MessageID.C2SAlterPlayerName, "gm", ERROR.BoardNameForbid)]
    [InlineData(MessageID.C2SAlterPlayerName, "xGmx", ERROR.BoardNameForbid)]
    [InlineData(MessageID.C2SAlterPlayerName, "FUCK", ERROR.BoardNameForbid)]
    public void ACardTextTheClientWouldHaveRefusedIsRefused(MessageID request, string text, ERROR error)
    {
        var (peer, me) = Join("名片");
        IMessage body = request switch
        {
            MessageID.C2SAlterSignature => new C2SAlterSignature { Signatures = text },
            MessageID.C2SAlterBirthDayAndStar => new C2SAlterBirthDayAndStar { BirthDayAndStar = text },
            _ => new C2SAlterPlayerName { AlterName = text },
        };
        // For these three requests the answer's id is the one right after the request's.
        Assert.Equal((ushort)error, Ask(peer, request, body, request + 1).ErrorId);
        // The error alone would not prove a refusal, so the name, signature and birthday are
        // checked to be as they were.
        Assert.Equal(("名片", "", ""), (me.Name, me.Profile.Signature, me.Profile.BirthDay));
    }

    [Theory]
    [InlineData("Admin")]
    [InlineData("gM")]
    [InlineData("Shit")]
    public void ANewCharacterCannotTakeAListedWordInAnyLetterCase(string name)
    {
        // Join cannot be used: it ignores the creation's answer and then waits for the start of a
        // game that a refused character does not get.
        var peer = new ServerPeer(Server.Port);
        using (peer)
        {
            long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "新号" + name }).Body).AccountId;
            var answer = peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Boy });
            Assert.Equal((ushort)ERROR.PlayerNameFormatError, answer.ErrorId);
            // The account exists after the login, but the refused creation must leave it without a
            // character.
            Assert.Null(World.AccountFor("新号" + name).Player);
        }
    }

    [Fact]
    public void APhotoNameWithATrailingLineBreakIsNotKept()
    {
        var (peer, me) = Join("头像");
        // The accepted form is 32 characters, a slash, the player's id and _Head; the same name is
        // sent once with a line break after it and once without.
        string name = new string('a', 32) + "/" + me.PlayerId + "_Head";
        // In .NET a pattern ending in $ also matches before a final line break, so a check written
        // that way would let this name through.
        peer.Send(MessageID.C2SChangePlayerHeadPhoto, new C2SChangePlayerHeadPhoto { HeadPhoto = name + "\n" });
        // No answer to the photo request is awaited. The heartbeat sent after it serves as the
        // sign that the request before it has been dealt with.
        Assert.True(Answers(peer));
        Assert.Equal("", me.Profile.HeadPhoto);
        peer.Send(MessageID.C2SChangePlayerHeadPhoto, new C2SChangePlayerHeadPhoto { HeadPhoto = name });
        Assert.True(Answers(peer));
        Assert.Equal(name, me.Profile.HeadPhoto);
    }

    /// <summary>
    /// The last page number aims at overflow: with ten rows a page, (214,748,366 - 1) * 10 is
    /// 2,147,483,650, just past the largest int, and would wrap to a negative offset.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue / 10 + 2)]
    public void ARankingPagePastTheEndIsEmpty(int page)
    {
        var (peer, me) = Join("排行");
        // Puts one player on the ranking, so the page is empty because it lies past the end and
        // not because nobody is ranked.
        World.LoudspeakerSaid(me);
        var answer = S2CGetRankInfo.Parser.ParseFrom(Ask(peer, MessageID.C2SGetRankInfo, new C2SGetRankInfo { RankTimeType = 1, RankType = 4, Page = page }, MessageID.S2CGetRankInfo).Body);
        Assert.Empty(answer.Ranks);
        // The total and the player's own rank are sent with the empty page all the same.
        Assert.Equal((1, 1), (answer.TotalCount, answer.SelfRank));
    }

    /// <summary>
    /// The error tells the giver which side did the blacklisting.
    /// </summary>
    [Theory]
    [InlineData(true, false, ERROR.ChatInAnotherFriendBlack)]   // the receiver blacklisted the giver
    [InlineData(false, true, ERROR.ChatInFriendBlack)]          // the giver blacklisted the receiver
    public void FlowersAcrossABlacklistAreRefusedAsAPrivateLineIs(bool receiverBlacklists, bool giverBlacklists, ERROR error)
    {
        var (giver, me) = Join("送花人");
        var (receiver, other) = Join("收花人");
        // The first argument owns the blacklist and the second is looked for on it. Since && binds
        // before ||, each half is one direction with its own switch.
        World.Chat.Blacklisted = (owner, who) => owner == other.PlayerId && who == me.PlayerId && receiverBlacklists
            || owner == me.PlayerId && who == other.PlayerId && giverBlacklists;
        int flower = World.Bag.Flowers[0];
        Server.Grant(me, new SimpleItem { ItemConfigId = flower, ItemCount = 3 });
        // Summed over entries, since the flowers may be spread over several; the same sum after
        // the refusal shows that none were spent.
        int held = World.BagOf(me).Items.Where(i => i.ItemConfigId == flower).Sum(i => i.ItemCount);
        var answer = Ask(giver, MessageID.C2SSendGifts, new C2SSendGifts { FromPlayerID = me.PlayerId, ToPlayerID = other.PlayerId, FlowerId = flower, FlowerCnt = 3 }, MessageID.S2CSendGiftsNty);
        Assert.Equal((ushort)error, answer.ErrorId);
        Assert.Empty(other.Profile.Flowers);
        Assert.Equal(held, World.BagOf(me).Items.Where(i => i.ItemConfigId == flower).Sum(i => i.ItemCount));
        // The refusal goes to the giver alone, so the receiver must not see a notice of a gift
        // that was not made.
        Assert.DoesNotContain(receiver.FramesBeforeMarker(), f => f.Id == MessageID.S2CSendGiftsNty);
    }
}

/// <summary>A story dance held to the stage's beatmap (stage 10101: 75 judged notes).</summary>
public sealed class ModifiedClientStoryTests : ModifiedClient
{
    private const int Notes = 75;

    /// <summary>
    /// Starts the stage and reports it fully loaded, then waits for the dance to begin, so that
    /// scores sent afterwards fall inside a running dance.
    /// </summary>
    private static void Begin(ServerPeer peer)
    {
        Assert.Equal(0, Ask(peer, MessageID.C2SStartStoryChallenge, new C2SStartStoryChallenge { ChapterId = 1, CopyId = 10101, ArtistIds = { 1 } }, MessageID.S2CStartStoryChallenge).ErrorId);
        Ask(peer, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }, MessageID.S2CDanceBegin);
    }

    /// <summary>
    /// Grades and scores are parallel lists, one pair a hit, so both get the same length.
    /// </summary>
    private static C2SSyncScore Batch(int grade, int count, int score = 100) =>
        new() { Grades = { Enumerable.Repeat(grade, count) }, Scores = { Enumerable.Repeat(score, count) } };

    private static S2CStoryDanceResult End(ServerPeer peer) =>
        S2CStoryDanceResult.Parser.ParseFrom(Ask(peer, MessageID.C2SDanceEnd, new C2SDanceEnd(), MessageID.S2CStoryDanceResult).Body);

    [Fact]
    public void AFewPerfectHitsOfAWholeStageAreAFailNotAPass()
    {
        var (peer, me) = Join("三连");
        Begin(peer);
        peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 3));
        var result = End(peer);
        // Notes that were not reported count as missed: 75 - 3 = 72. Without that, three perfect
        // hits would look like a flawless dance.
        Assert.Equal((1, 3, Notes - 3), (result.Grade, result.SPerfect, result.Miss));
        Assert.Empty(result.BaseItems);
        Assert.Equal((0, 0L), (result.Copy.StarCount, result.Copy.PassRewardTime));
        Assert.Empty(result.ExtraItems);
        // The stored copy has to agree with the answer, since it is what the player's later
        // progress is read from.
        Assert.Equal(0, me.Story.Copies[10101].StarCount);
    }

    [Fact]
    public void HitsBeyondTheMapsNotesAreRefusedAndKeptOut()
    {
        var (peer, me) = Join("超量");
        Begin(peer);
        for (int i = 0; i < 6; i++) peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 11));   // 66
        // 66 hits are in and 11 more would make 77. The report is refused whole, not cut to the
        // nine notes still open.
        var refused = Ask(peer, MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 11), MessageID.S2CSyncScore); // 77 > 75
        Assert.Equal((ushort)ERROR.ClientParamError, refused.ErrorId);
        // Each of these is far over the map by itself, so the count of 66 below also shows that
        // refused reports leave nothing behind.
        for (int i = 0; i < 400; i++) peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 21_000));
        Assert.True(Answers(peer));
        Assert.Equal(66, me.Story.Dance!.Reported);
        var result = End(peer);
        Assert.Equal((66, Notes - 66), (result.SPerfect, result.Miss));
        // Ending the dance lets it go, so a later report has no dance to add to.
        Assert.Null(me.Story.Dance);
    }

    /// <summary>
    /// 400 reports of 21,000 hits, on a server whose world is in a store so that every request runs on the world's
    /// one thread: what that thread allocates between a heartbeat before them and one after is what they cost the
    /// server (decoded into lists, they cost it some 200 MB).
    /// </summary>
    [Fact]
    public void ADanceFedFarMoreHitsThanItsNotesCostsTheWorldAFewMegabytesAtMost()
    {
        var world = new ServerWorld();
        // The in-memory store is opened before the server starts, so the requests run on the
        // world's thread from the first one on.
        using var store = WorldStore.Open(":memory:", world);
        using var server = new LocalGameServer(world);
        server.Start();
        var beats = new ConcurrentQueue<long>();
        // The hook runs on the thread that answers, and the allocation counter belongs to the
        // current thread. The two readings can be subtracted only because one thread takes both.
        server.Answering = f =>
        {
            if (f.Id == MessageID.C2SHeartBeat) beats.Enqueue(GC.GetAllocatedBytesForCurrentThread());
        };
        using var peer = new ServerPeer(server.Port);
        // Joined by hand, as Join would connect to the base class's server and not to this one.
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "贪多" }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "贪多", Sex = PlayerSex.Girl });
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        Until(peer, MessageID.S2CPlayerFrameInfo);
        Begin(peer);

        // The reading before the reports. It comes after the login and the start of the dance, so
        // their cost is left out.
        Assert.True(Answers(peer));
        for (int i = 0; i < 400; i++) peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 21_000));
        Assert.True(Answers(peer));
        long[] at = [.. beats];
        // Exactly two heartbeats must have been seen, or the difference below would span something
        // else.
        Assert.Equal(2, at.Length);
        // 4,000,000 bytes over 400 reports leaves 10,000 for each, too little for lists of 21,000
        // hits.
        Assert.InRange(at[1] - at[0], 0, 4_000_000);
        // Each report named 21,000 hits for 75 notes, so none of them was taken.
        Assert.Equal(0, world.AccountFor("贪多").Player!.Story.Dance!.Reported);
    }

    /// <summary>A report's hits as its bytes carry them, packed or one by one; none for lists of unequal length or broken bytes.</summary>
    public static TheoryData<byte[], int?> Reports => new()
    {
        { Batch(ServerStory.Good, 21_000, 5000).ToByteArray(), 21_000 },
        { Batch(ServerStory.Good, 1).ToByteArray(), 1 },
        { [], 0 },
        { [0x08, 0x64, 0x10, 0x04, 0x08, 0x64, 0x10, 0x04], 2 },                 // unpacked: score, grade, score, grade
        { [0x0A, 0x02, 0x64, 0x64, 0x10, 0x04, 0x10, 0x03], 2 },                 // packed scores, unpacked grades
        { [0x0A, 0x03, 0xE8, 0x07, 0x64, 0x12, 0x02, 0x04, 0x04], 2 },           // a two-byte score
        { new C2SSyncScore { Scores = { 1, 2 }, Grades = { 4 } }.ToByteArray(), null },
        { [0x0A, 0x05, 0x64], null },                                            // a length past the end
        { [0x0A, 0x01, 0xE8, 0x12, 0x01, 0x04], null },                          // a varint cut short
        { [0x0B], null },                                                        // a group
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void AReportsHitsAreCountedOnItsBytesWithoutAllocating(byte[] body, int? hits)
    {
        // A first call outside the measurement, so that whatever is set up only once is not
        // counted.
        ServerStory.Hits(body);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int? counted = ServerStory.Hits(body);
        // Checked before the count itself, because the assertions may allocate on this thread too.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(hits, counted);
    }

    [Fact]
    public void ScoresAreCutToWhatEachHitCanEarnAndNeverWrap()
    {
        var (peer, _) = Join("溢出");
        Begin(peer);
        // Three of these scores add up to 6,442,450,941, which an int cannot hold, so each has to
        // be cut before it is added.
        peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, 3, int.MaxValue));
        peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.Miss, 2, int.MaxValue));
        // 3 + 2 + 70 makes the full 75 notes, so no miss is added for notes left out; the negative
        // scores must not pull the total down.
        peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.SPerfect, Notes - 5, -1000));
        var result = End(peer);
        Assert.Equal(5, result.Grade);
        // Only the three capped hits remain: neither the misses with their huge score nor the hits
        // with a negative one add anything.
        Assert.Equal(3 * ServerScoring.Game.Cap(ServerStory.SPerfect), result.Copy.Score);
    }

    /// <summary>What the road allocates for one offer of lenders (the answer's own objects alike in both cases).</summary>
    private long OfferAllocates(ServerPeer peer)
    {
        // Both are overwritten in each of the three rounds, so the result is that of the last one,
        // after the first calls have paid for one-time setup.
        long before = 0, after = 0;
        Server.Answering = f => { if (f.Id == MessageID.C2SStoryHelpArtist) before = GC.GetAllocatedBytesForCurrentThread(); };
        Server.Answered = f => { if (f.Id == MessageID.C2SStoryHelpArtist) after = GC.GetAllocatedBytesForCurrentThread(); };
        for (int i = 0; i < 3; i++) Ask(peer, MessageID.C2SStoryHelpArtist, new C2SStoryHelpArtist(), MessageID.S2CStoryHelpArtist);
        (Server.Answering, Server.Answered) = (null, null);
        // The difference means something only when both hooks ran on one thread, since each thread
        // has its own counter.
        return after - before;
    }

    [Fact]
    public void AnOfferOfLendersCostsNoMoreWithACrowdOnlineThatLendsNobody()
    {
        var (peer, _) = Join("求助");
        // One other player is online for the first measurement, so that it already includes
        // walking past somebody who lends nothing.
        Join("路人");
        long few = OfferAllocates(peer);
        for (int i = 0; i < 150; i++) Join("人群" + i);
        long crowd = OfferAllocates(peer);
        // Walking the crowd for lenders is no list of it: a few hundred bytes of slack, where 150 players listed were kilobytes.
        Assert.InRange(crowd, 0, few + 512);
    }

    [Fact]
    public void ADanceWhoseConnectionClosesIsLetGo()
    {
        var (peer, me) = Join("断线");
        Begin(peer);
        // Leaves the dance unfinished with 11 hits, so closing the connection is what has to clear
        // it.
        peer.Send(MessageID.C2SSyncScore, Batch(ServerStory.Good, 11));
        Assert.True(Answers(peer));
        // Makes sure that there was a dance to let go; otherwise the wait below would pass at
        // once.
        Assert.NotNull(me.Story.Dance);
        peer.Dispose();
        Assert.True(Waits.Until(() => me.Story.Dance is null, TimeSpan.FromSeconds(15)));
    }
}

/// <summary>Purchases and rewards: one open track order, durations as the shop sends them, one artist level per tap.</summary>
public sealed class ModifiedClientEconomyTests : ModifiedClient
{
    private const string Track = "encore.cn.bookpass";

    // The first-recharge activity runs from the character's creation, on the real clock.
    public ModifiedClientEconomyTests() => Now = DateTimeOffset.UtcNow;

    [Fact]
    public void ASecondTrackOrderWhileOneIsOpenIsRefusedUntilItIsGivenUp()
    {
        var (peer, _) = Join("双单");
        var order = new C2SCreateGoogleRechargeOrder { ProductId = Track, RechargeType = 2 };
        // The first order stays open: it is neither paid nor cancelled here.
        Assert.Equal(0, Ask(peer, MessageID.C2SCreateGoogleRechargeOrder, order, MessageID.S2CCreateGoogleRechargeOrder).ErrorId);
        Assert.Equal((ushort)ERROR.RechargeRepeated, Ask(peer, MessageID.C2SCreateGoogleRechargeOrder, order, MessageID.S2CCreateGoogleRechargeOrder).ErrorId);
        // Diamonds are not held back by it.
        Assert.Equal(0, Ask(peer, MessageID.C2SCreateGoogleRechargeOrder, new C2SCreateGoogleRechargeOrder { ProductId = "encore.cn.diamond1", RechargeType = 1 }, MessageID.S2CCreateGoogleRechargeOrder).ErrorId);
        // Recharges have a clock of their own, apart from Now, so it is set directly, to a minute
        // past the time an open order is held.
        var later = DateTimeOffset.UtcNow + ServerRecharges.TrackOrderHold + TimeSpan.FromMinutes(1);
        World.Recharges.Clock = () => later;
        // The same order is now accepted, as the old one has outlived its hold and counts as given
        // up.
        Assert.Equal(0, Ask(peer, MessageID.C2SCreateGoogleRechargeOrder, order, MessageID.S2CCreateGoogleRechargeOrder).ErrorId);
    }

    [Fact]
    public void PermanentRewardsGoAsMinusOneAndTimedTiersKeepTheirHours()
    {
        var (peer, me) = Join("期限");
        var levels = S2CGetBookRewards.Parser.ParseFrom(Ask(peer, MessageID.C2SGetBookRewards, new C2SGetBookRewards(), MessageID.S2CGetBookRewards).Body);
        Assert.All(levels.Items, i => Assert.Equal(ServerWorld.Permanent, i.Duration));

        // The recharge is credited in the world directly, with no order or payment in front of it;
        // the outcome lists the activity tiers it reached.
        var outcome = World.CreditRecharge(me, World.Recharges.Product("encore.cn.diamond1")!);
        var tier = outcome.Tiers.Single(t => t.RechargeId == 1).Items;
        // Durations go out in seconds: 7 days are 168 hours, and 168 * 3600 is 604,800.
        Assert.Equal(168 * 3600, tier.Single(i => i.ItemConfigId == 2020506).Duration);     // "7天"
        Assert.All(tier.Where(i => i.ItemConfigId != 2020506), i => Assert.Equal(ServerWorld.Permanent, i.Duration));
        var dress = World.BagOf(me).Items.Single(i => i.ItemConfigId == 2020506);
        // The piece in the bag must keep the same limit, not only the list shown to the client.
        Assert.Equal(168 * 3600, dress.Duration);

        // Task, achievement, training and activity rewards read their entries the same way.
        Assert.Equal(ServerWorld.Permanent, ServerProgressRules.Reward("2020506-1")!.Duration);
        // The optional third part of an entry is a number of hours; with only the item and the
        // count, the reward is permanent.
        Assert.Equal(168 * 3600, ServerProgressRules.Reward("2020506-1-168")!.Duration);
    }
}

/// <summary>
/// Head photos: the store takes one only with the game server's grant for exactly that path, decodes nothing larger
/// than a photo, stores it as the client makes it (500 by 500), and logs every refusal in one line without the grant.
/// </summary>
// A refused picture's allocations are counted for the whole process, so nothing else may run beside these.
[Collection(ModifiedClientPhotoCollection.Name)]
public sealed class ModifiedClientPhotoTests : ModifiedClient
{
    /// <summary>
    /// A fresh directory for each test, so a file found in it can only come from that test's own
    /// uploads.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("encore-photo-grants-").FullName;
    /// <summary>
    /// Kept apart from the game server's log, so a test can expect exactly one line about an
    /// answered upload.
    /// </summary>
    private readonly ConcurrentQueue<string> _httpLog = new();
    private readonly Encore.LocalServer.Resources.ResourceServer _store;
    private readonly HttpClient _http;

    // A photo as the client makes it: 500 by 500, PNG from the game's own encoder.
    private static byte[] ClientPhoto(byte shade) => Encore.Engine.Rendering.Texture2D.Solid("p", 500, 500, shade, 40, 200).EncodeToPng();

    public ModifiedClientPhotoTests()
    {
        // The game server issues grants on this clock and the store checks them on its own, so
        // both have to start from the real time.
        Now = DateTimeOffset.UtcNow;
        // The key is handed over as a function that reads the world when called, so the store
        // checks with the key the game server signs with.
        _store = new Encore.LocalServer.Resources.ResourceServer(_root, _httpLog.Enqueue) { PhotoGrantKey = () => World.PhotoKey };
        _store.Start();
        _http = new HttpClient { BaseAddress = new Uri(_store.BaseUrl) };
    }

    /// <summary>
    /// Mirrors the upload's path below the root: a photo put to photos/playerphotos/key lies in the
    /// file of the same path.
    /// </summary>
    private string Stored(long playerId) => Path.Combine(_root, "photos", "playerphotos", PhotoGrants.KeyOf(playerId));

    /// <summary>
    /// Paths relative to the root. A store that has taken nothing may not have made the folder,
    /// which counts as no files.
    /// </summary>
    private string[] StoredFiles() => Directory.Exists(Path.Combine(_root, "photos"))
        ? Directory.GetFiles(Path.Combine(_root, "photos"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_root, f)).ToArray()
        : [];

    private async Task<int> Put(string path, string? grant, byte[] photo)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new ByteArrayContent(photo) };
        // A null grant sends no authorization header at all, which is a different case from
        // sending a bad one.
        if (grant is not null) request.Headers.Authorization = new("Bearer", grant);
        return (int)(await _http.SendAsync(request, TestContext.Current.CancellationToken)).StatusCode;
    }

    private Task<int> Put(long playerId, string? grant, byte[] photo) => Put("photos/playerphotos/" + PhotoGrants.KeyOf(playerId), grant, photo);

    private static S2CGetPhotoUploadGrant Grant(ServerPeer peer) =>
        S2CGetPhotoUploadGrant.Parser.ParseFrom(Ask(peer, MessageID.C2SGetPhotoUploadGrant, new C2SGetPhotoUploadGrant(), MessageID.S2CGetPhotoUploadGrant).Body);

    [Fact]
    public async Task APlayersGrantStoresItsOwnPhotoByteForByteAndIsNeverLogged()
    {
        var (peer, me) = Join("照片主");
        var grant = Grant(peer);
        Assert.Equal(PhotoGrants.KeyOf(me.PlayerId), grant.Key);
        // The lower bound leaves the client at least a minute to upload; the upper one is the full
        // lifetime.
        Assert.InRange(grant.ExpireTime - Now.ToUnixTimeSeconds(), 60, (long)PhotoGrants.Lifetime.TotalSeconds);
        // The client names its photo by the digest of what it sent: the stored one must be those very bytes.
        var photo = ClientPhoto(90);
        Assert.Equal(200, await Put(me.PlayerId, grant.Grant, photo));
        Assert.Equal(photo, File.ReadAllBytes(Stored(me.PlayerId)));
        // The same valid grant and key under another bucket are refused, because a grant covers
        // the whole path.
        Assert.Equal(403, await Put("photos/other/" + PhotoGrants.KeyOf(me.PlayerId), grant.Grant, photo));
        // Searches both logs for the grant's last part, the one a forger would need; the parts
        // before it are plain values.
        Assert.DoesNotContain(Log.Concat(_httpLog), l => l.Contains(grant.Grant.Split('.')[^1], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("forged")]
    [InlineData("stretched")]
    [InlineData("another player's")]
    [InlineData("expired")]
    [InlineData("another key's")]
    [InlineData("another bucket")]
    [InlineData("a long bucket")]
    [InlineData("a leading zero")]
    [InlineData("two leading zeros")]
    public async Task AnUploadWithoutAValidGrantForThatPathIsForbiddenLoggedAndNothingIsStored(string kind)
    {
        // A length is enough for the name, since each case runs on a server of its own.
        var (peer, me) = Join("照片" + kind.Length);
        var (otherPeer, _) = Join("别人" + kind.Length);
        string mine = Grant(peer).Grant;
        // A grant has four parts joined by dots; the third is its expiry in seconds and the fourth
        // proves the other three.
        var parts = mine.Split('.');
        string key = PhotoGrants.KeyOf(me.PlayerId);
        // Forging replaces the last part, and stretching adds 86,400 seconds, a day, while keeping
        // the old proof. The path cases and the expired one use the player's own valid grant, so
        // only the path or the time can be what refuses them.
        string? grant = kind switch
        {
            "none" => null,
            "forged" => string.Join('.', parts[..3]) + "." + new string('0', 64),
            "stretched" => parts[0] + "." + parts[1] + "." + (long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 86400) + "." + parts[3],
            "another player's" => Grant(otherPeer).Grant,
            "another key's" => PhotoGrants.Issue(new byte[32], me.PlayerId, DateTimeOffset.UtcNow).Grant,
            _ => mine,
        };
        // The zeros in front would vanish if the key were read as a number, so these cases require
        // the path to match as text.
        string path = kind switch
        {
            "another bucket" => "photos/other/" + key,
            "a long bucket" => "photos/" + new string('b', 63) + "/" + key,
            "a leading zero" => "photos/playerphotos/0" + key,
            "two leading zeros" => "photos/playerphotos/00" + key,
            _ => "photos/playerphotos/" + key,
        };
        // Moves the store's clock past the lifetime instead of waiting; the grant itself was
        // issued normally.
        if (kind == "expired") _store.Clock = () => DateTimeOffset.UtcNow + PhotoGrants.Lifetime + TimeSpan.FromMinutes(1);
        Assert.Equal(403, await Put(path, grant, ClientPhoto(1)));
        Assert.Empty(StoredFiles());
        string line = Assert.Single(_httpLog, l => l.Contains("answered", StringComparison.Ordinal));
        // The whole line is compared, so anything added to it, such as the grant, would fail.
        Assert.Equal($"PUT /{path} answered 403: no valid upload grant for that path", line);
    }

    // width, height, the format, and the answer
    public static TheoryData<int, int, string, int> Pictures => new()
    {
        { 8192, 8192, "grey png", 400 },
        { 1025, 1, "grey png", 400 },
        { 1, 1025, "grey png", 400 },
        { 4000, 3000, "jpeg header", 400 },
        { 1024, 1024, "grey png", 200 },
        { 600, 300, "halves", 200 },
        { 2, 2, "halves", 200 },
    };

    /// <summary>
    /// 1024 by 1024 is the largest picture taken, and 1025 on either side alone is refused. Small
    /// and oblong pictures are accepted and stretched to 500 by 500.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task APictureLargerThanAPhotoIsRefusedFromItsHeaderAndAnyOtherIsStoredAtTheClientsSize(int width, int height, string format, int status)
    {
        var (peer, me) = Join("大图" + width + "x" + height);
        string grant = Grant(peer).Grant;
        byte[] picture = format switch
        {
            "grey png" => GreyPng(width, height),
            "jpeg header" => JpegHeader(width, height),
            _ => Halves(width, height),
        };
        // Counted for the whole process, since the store works on other threads than the test. The
        // figure includes the test's own sending, which the generous bound allows for.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Equal(status, await Put(me.PlayerId, grant, picture));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (status != 200)
        {
            // A refusal must leave no file behind, not even a partial one.
            Assert.Empty(StoredFiles());
            Assert.Contains($"answered 400: a picture of {width}x{height}, larger than 1024x1024", Assert.Single(_httpLog, l => l.Contains("answered", StringComparison.Ordinal)));
            // Refused from the header: decoding the largest would have taken 256 MB of pixels alone.
            Assert.True(allocated < 64 << 20, $"{allocated} bytes allocated for a refused picture");
            return;
        }
        // Decoded again from disk, so the check is on what a later download would get.
        var stored = Encore.Engine.Rendering.Texture2D.Decode(File.ReadAllBytes(Stored(me.PlayerId)))!;
        Assert.Equal((500, 500), (stored.Width, stored.Height));
        if (format == "halves")
        {
            // Sampled as the client samples its pick: the nearest pixel, the left half red and the right blue.
            Assert.Equal((1f, 0f), (stored.GetPixel(0, 0).R, stored.GetPixel(0, 0).B));
            // The last pixel lies in the right half and must be pure blue; blending the colours
            // when resizing could tint pixels near the middle, but these corners show which side
            // is which.
            Assert.Equal((0f, 1f), (stored.GetPixel(499, 499).R, stored.GetPixel(499, 499).B));
        }
    }

    [Fact]
    public async Task UploadsOfOnePhotoAtOnceAreEachWholeAndTheLastCompleteOneIsThePhoto()
    {
        const int Uploads = 20;
        var (peer, me) = Join("同时上传");
        string grant = Grant(peer).Grant;
        // Each photo has a shade of its own, from 0 to 190, so the stored bytes can be matched to
        // one upload.
        var photos = Enumerable.Range(0, Uploads).Select(i => ClientPhoto((byte)(i * 10))).ToArray();
        var answers = await Task.WhenAll(photos.Select(p => Task.Run(() => Put(me.PlayerId, grant, p))));
        Assert.All(answers, a => Assert.Equal(200, a));
        var stored = File.ReadAllBytes(Stored(me.PlayerId));
        // Bytes mixed from two uploads would equal none of the twenty. Which one comes last is
        // left open, as their order is not fixed.
        Assert.Contains(photos, p => p.AsSpan().SequenceEqual(stored));
        // Only the photo itself may remain, so working files of the uploads have to be gone as
        // well.
        Assert.Equal([Path.Combine("photos", "playerphotos", PhotoGrants.KeyOf(me.PlayerId))], StoredFiles());
    }

    /// <summary>A real PNG of one-bit grey, all black: tiny however large it claims to be.</summary>
    private static byte[] GreyPng(int width, int height)
    {
        var raw = new MemoryStream();
        // Disposing of the compressor writes out its last bytes, so the block has to end before
        // raw is read; leaveOpen keeps raw usable after that.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Each row starts with a filter byte, and eight pixels share a byte, rounded up: a
            // width of 1025 takes 1 + 129 = 130 bytes. All zeros means no filter and black pixels.
            var row = new byte[1 + (width + 7) / 8];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var head = new byte[13];
        // PNG stores its numbers with the highest byte first, so BitConverter's order on common
        // machines would give the wrong size.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), height);
        head[8] = 1;   // bit depth; colour type 0 (grey), no interlace
        Chunk(png, "IHDR", head);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data and checksum, in that order.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, without the type or the checksum, so the closing IEND
        // chunk has length 0.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, which is why those two are
        // joined first.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, System.IO.Hashing.Crc32.HashToUInt32(typed));
        png.Write(crc);
    }

    /// <summary>The start of a JPEG that claims a picture of the size (its frame header), and nothing to decode.</summary>
    private static byte[] JpegHeader(int width, int height) =>
        [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
         0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0,
         0xFF, 0xD9];

    /// <summary>A picture whose left half is red and right half blue.</summary>
    private static byte[] Halves(int width, int height)
    {
        // Four bytes a pixel, all zero at first, so green stays 0 and only red, blue and alpha are
        // set below.
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows follow one another without padding: in a picture 600 wide, the second row
                // starts at byte 2,400.
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 2], rgba[i + 3]) = x < width / 2 ? ((byte)255, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)255);
            }
        return Encore.Engine.Rendering.Texture2D.FromPixels("halves", width, height, rgba).EncodeToPng();
    }

    protected override void Disposing()
    {
        // The client and the store are closed before the folder goes, since the store works on
        // files in it. The base class stops the game server afterwards.
        _http.Dispose();
        _store.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

/// <summary>
/// With parallel running off for this collection, no other test allocates while a refused picture
/// is being measured.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModifiedClientPhotoCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be; the definition and the test class both use
    /// it, so their names cannot drift apart.
    /// </summary>
    public const string Name = "photo uploads";
}
