/*
 * Puts several bare peers on one LocalGameServer and checks who receives a chat line, what the
 * server adds to it and which refusal goes back. Join brings a peer into the game and empties its
 * queue; Say then sends a line, and Lines collects the chat, item and skin frames that have
 * reached a peer since. The chat's blacklist lookup and clock are replaced by fields of the test,
 * so both can be changed in the middle of a test. Queues are read in a deliberate order, the
 * sender's first, because its own copy or refusal shows that the line has been dealt with.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The chat relay with bare peers: who hears a line on each channel, what the server fills in itself, the loudspeaker's cost, the skins and a stranger's card.</summary>
public sealed class ChatServerTests : IDisposable
{
    private readonly LocalGameServer _server = new();
    private readonly List<ServerPeer> _peers = new();
    /// <summary>
    /// Owner is the player who blacklisted, Other the one blacklisted. The order matters, since the
    /// two directions are refused with different errors.
    /// </summary>
    private readonly HashSet<(long Owner, long Other)> _blacklists = new();
    /// <summary>
    /// Stands still until a test moves it, so skin expiry does not depend on how long the test
    /// runs.
    /// </summary>
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public ChatServerTests()
    {
        // Both hooks are set before Start, so no connection can be served with the default ones.
        _server.World.Chat.Blacklisted = (owner, other) => _blacklists.Contains((owner, other));
        _server.World.Chat.Now = () => _now;
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Creates a character without looking for an existing one, so a test joins each name once.
    /// State is the frame info that answered the start.
    /// </summary>
    private (ServerPeer Peer, long Id, S2CPlayerFrameInfo State) Join(string name)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        // Sent without Ask so that Until can pass over whatever is pushed ahead of the frame info.
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        var state = S2CPlayerFrameInfo.Parser.ParseFrom(Until(peer, MessageID.S2CPlayerFrameInfo).Body);
        peer.FramesBeforeMarker();   // what the other features push after a login
        return (peer, _server.World.AccountFor(name).Player!.PlayerId, state);
    }

    /// <summary>
    /// Frames with another id are dropped for good, so a test that wants to check pushes must read
    /// them before calling this. The loop has no limit of its own.
    /// </summary>
    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>A request and its answer, passing over pushes that come between.</summary>
    private static ServerFrame Ask(ServerPeer peer, MessageID id, IMessage body)
    {
        peer.Send(id, body);
        // Works only for requests whose answer has the id one above their own, as those used with
        // it here do.
        return Until(peer, id + 1);
    }

    /// <summary>The chat lines (and refusals) a peer was sent since it last looked.</summary>
    private static List<ServerFrame> Lines(ServerPeer peer) => peer.FramesBeforeMarker().Where(f => f.Id is MessageID.S2CChat or MessageID.S2CRefreshItem or MessageID.S2CSyncChatSkin).ToList();

    /// <summary>
    /// Does not wait for an answer; the outcome is read later with Lines. The target matters for
    /// private lines and stays 0 otherwise.
    /// </summary>
    private static void Say(ServerPeer peer, int channel, string content, long to = 0) =>
        peer.Send(MessageID.C2SChat, new C2SChat { ChannelId = channel, Content = content, PlayerId = to });

    [Fact]
    public void AHomeLineReachesEveryoneOnlineWithTheServersOwnRecordOfTheSender()
    {
        var (a, aId, _) = Join("阿甲");
        var (b, _, _) = Join("阿乙");
        Say(a, 1, "1*-1*你好");
        // The sender is among the hearers and gets its own line back.
        foreach (var p in new[] { a, b })
        {
            var line = S2CChat.Parser.ParseFrom(Assert.Single(Lines(p)).Body);
            // Say sends only a channel, a content and a target, so the name, sex and skin must
            // come from the server's record. The content comes through unchanged.
            Assert.Equal((1, aId, "阿甲", (int)PlayerSex.Girl, ServerChat.DefaultSkin, "1*-1*你好"), (line.ChannelId, line.SendPlayerId, line.SendPlayerName, line.Sex, line.SkinId, line.Content));
        }
    }

    /// <summary>
    /// The first three rows name channels that take no lines, the next three lack what their
    /// channel asks for: the hall, a leisure room, a loudspeaker. The last three use channel 1,
    /// which works otherwise, so the content alone is at fault.
    /// </summary>
    [Theory]
    [InlineData(0, "1*-1*x", ERROR.ClientParamError)]
    [InlineData(6, "1*-1*x", ERROR.ClientParamError)]
    [InlineData(7, "1*-1*x", ERROR.ClientParamError)]
    [InlineData(2, "1*-1*x", ERROR.ChatNotInHall)]
    [InlineData(3, "1*-1*x", ERROR.ChatNotInLeisureroom)]
    [InlineData(5, "1*-1*x", ERROR.ChatNotEnoughHorn)]
    [InlineData(1, "hello", ERROR.ClientParamError)]
    [InlineData(1, "3*6*x", ERROR.ClientParamError)]
    [InlineData(1, "1*x", ERROR.ClientParamError)]
    public void ALineThatCannotGoIsRefusedToTheSenderAlone(int channel, string content, ERROR error)
    {
        var (a, _, _) = Join("阿甲");
        var (b, _, _) = Join("阿乙");
        Say(a, channel, content);
        // Once the sender has its refusal the line has been handled, so an empty queue at the
        // other peer really means that nothing was sent.
        var refused = Assert.Single(Lines(a));
        Assert.Equal((MessageID.S2CChat, (ushort)error, 0), (refused.Id, refused.ErrorId, refused.Body.Length));
        Assert.Empty(Lines(b));
    }

    [Fact]
    public void APrivateLineGoesToItsPartnerAndBackAndNotToOthersOrToOneWhoBlacklistedTheSender()
    {
        var (a, aId, _) = Join("阿甲");
        var (b, bId, _) = Join("阿乙");
        var (c, cId, _) = Join("阿丙");
        Say(a, 4, "1*-1*悄悄话", bId);
        foreach (var p in new[] { a, b })
        {
            var line = S2CChat.Parser.ParseFrom(Assert.Single(Lines(p)).Body);
            // Both copies carry the partner's name, which the server looked up from the id.
            Assert.Equal((aId, bId, "阿乙"), (line.SendPlayerId, line.ReceivePlayerId, line.ReceivePlayerName));
        }
        Assert.Empty(Lines(c));
        // An id that no player has gets the same answer as a player who is away.
        Say(a, 4, "1*-1*?", 424242);
        Assert.Equal((ushort)ERROR.ChatPlayerNotOnline, Assert.Single(Lines(a)).ErrorId);

        // Here the partner has blacklisted the sender; further down the sender has blacklisted the
        // partner, which gives the other error.
        _blacklists.Add((cId, aId));
        Say(a, 4, "1*-1*?", cId);
        Assert.Equal((ushort)ERROR.ChatInAnotherFriendBlack, Assert.Single(Lines(a)).ErrorId);
        _blacklists.Add((aId, bId));
        Say(a, 4, "1*-1*?", bId);
        Assert.Equal((ushort)ERROR.ChatInFriendBlack, Assert.Single(Lines(a)).ErrorId);
        // Nobody hears a player they blacklisted, on any channel.
        Say(a, 1, "1*-1*大家好");
        Assert.Single(Lines(a));
        // The second player still hears the line although the sender blacklisted them: only the
        // hearer's own blacklist counts on this channel.
        Assert.Single(Lines(b));
        Assert.Empty(Lines(c));
    }

    [Fact]
    public void AHallOrHomeLineIsEncodedOnceForAllItsHearersAndReachesNobodyWhoBlacklistedTheSender()
    {
        _server.World.Chat.Blacklisted = null;   // the friends' own blacklists, as the game keeps them
        // The first to join is the sender and the second the one who blacklists; the other four
        // only listen.
        var joined = new[] { "阿甲", "阿乙", "阿丙", "阿丁", "阿戊", "阿己" }.Select(Join).ToArray();
        // Asking for the room list is what puts a player in the hall here. Without it channel 2
        // answers ChatNotInHall.
        foreach (var (p, _, _) in joined) Ask(p, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        var (a, aId, _) = joined[0];
        var blocker = joined[1].Peer;
        // With the hook gone, the blacklist has to be made by a real friend request.
        Assert.Equal(0, Ask(blocker, MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = aId }).ErrorId);
        foreach (int channel in new[] { 2, 1 })
        {
            Say(a, channel, "1*-1*大家好");
            // The sender's own line comes first: by then the line has gone to every hearer's queue.
            var heard = joined.Where(j => j.Peer != blocker).Select(j => Assert.Single(Lines(j.Peer))).ToList();
            // The sender's copy has been read by now, so a line meant for this peer would already
            // be waiting.
            Assert.Empty(Lines(blocker));
            Assert.All(heard, f => Assert.Equal((channel, aId), (S2CChat.Parser.ParseFrom(f.Body).ChannelId, S2CChat.Parser.ParseFrom(f.Body).SendPlayerId)));
            // Encoded once: every hearer's frame carries the same token, the server's clock when it was encoded.
            Assert.Single(heard.Select(f => Convert.ToHexString(f.Token)).Distinct());
        }
    }

    [Fact]
    public void ALoudspeakerLineSpendsOneLoudspeakerAndReachesEveryone()
    {
        var (a, _, _) = Join("阿甲");
        var (b, _, _) = Join("阿乙");
        var player = _server.World.AccountFor("阿甲").Player!;
        // Two are granted so that one is left over: the refresh after the line then shows a count
        // of 1, not an item that has gone.
        _server.World.Grant(player, [new SimpleItem { ItemConfigId = ChatRoad.LoudspeakerItem, ItemCount = 2 }]);
        Say(a, 5, "1*-1*喇叭响");
        var got = Lines(a);
        // The grant's own push (2), then the line's (1).
        Assert.Equal([MessageID.S2CRefreshItem, MessageID.S2CRefreshItem, MessageID.S2CChat], got.Select(f => f.Id));
        Assert.Equal(1, S2CRefreshItem.Parser.ParseFrom(got[1].Body).Items.Single().ItemCount);
        Assert.Equal(5, S2CChat.Parser.ParseFrom(Assert.Single(Lines(b)).Body).ChannelId);
    }

    [Fact]
    public void ANewCharacterOwnsTheFirstSkinForEverAndOnlyOwnedUnexpiredSkinsCanBeChosen()
    {
        var (a, _, state) = Join("阿甲");
        // An expiry of -1 marks a skin that does not run out.
        Assert.Equal((1, 1, -1L), (state.ChatSkin.SelectSkinId, state.ChatSkin.Skins.Single().SkinId, state.ChatSkin.Skins.Single().Expire));
        ERROR Choose(int skin) => (ERROR)Ask(a, MessageID.C2SSelectChatSkin, new C2SSelectChatSkin { SkinId = skin }).ErrorId;
        Assert.Equal(ERROR.ChatNotSkin, Choose(2));
        Assert.Equal(ERROR.ChatHasSelect, Choose(1));
        _server.GrantChatSkin(_server.World.AccountFor("阿甲").Player!.PlayerId, 2, 60);
        var pushed = S2CSyncChatSkin.Parser.ParseFrom(Assert.Single(Lines(a)).Body).Skin;
        // Expire is told as the seconds left, not as a point in time: 60 granted, 60 reported
        // while the clock stands still.
        Assert.Equal((2, 60L), (pushed.SkinId, pushed.Expire));
        _server.GrantChatSkin(_server.World.AccountFor("阿甲").Player!.PlayerId, 3, 60);
        Assert.Single(Lines(a));
        Assert.Equal(ERROR.Scuess, Choose(2));
        // One second past the 60 granted to skins 2 and 3.
        _now = _now.AddSeconds(61);
        // Skin 3 is asked for because 2 is now the chosen one, and asking for a chosen skin has a
        // refusal of its own.
        Assert.Equal(ERROR.ChatHasExpire, Choose(3));
    }

    [Fact]
    public void AStrangersCardSaysWhetherTheyAreOnline()
    {
        var (a, _, _) = Join("阿甲");
        var (_, bId, _) = Join("阿乙");
        var card = S2CGetStrangerInfo.Parser.ParseFrom(Ask(a, MessageID.C2SGetStrangerInfo, new C2SGetStrangerInfo { PlayerId = bId }).Body).FriendBaseInfo;
        // A log-out time of 0 means that the player is online.
        Assert.Equal((bId, "阿乙", 0L), (card.PlayerId, card.Name, card.LogOutTime));
        Assert.Equal((ushort)ERROR.FriendNotExist, Ask(a, MessageID.C2SGetStrangerInfo, new C2SGetStrangerInfo { PlayerId = 99 }).ErrorId);
    }
}
