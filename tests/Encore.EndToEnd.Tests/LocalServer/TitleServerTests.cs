/*
 * Runs a LocalGameServer for each test and talks to it through ServerPeer connections, as a client
 * would. Join logs a name in and clears the frames of the start, Wear and Owned each send one
 * request and wait for its answer, and Changes reads what was pushed. Tests share one movable
 * clock with the server, so a timed title can run out without waiting for it. Reading frames uses
 * them up, so the order of reads in a test matters.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The title road with bare peers: what a player owns and wears, what it may wear and share, and expiry on the server's clock.</summary>
public sealed class TitleServerTests : IDisposable
{
    private const int Starting = ServerWorld.StartingTitle, Queen = 2, Rhythm = 3;
    private readonly LocalGameServer _server = new();
    private readonly List<ServerPeer> _peers = new();
    /// <summary>
    /// The server's time in seconds, moved by the tests while server threads read it, hence the
    /// Interlocked calls on both sides.
    /// </summary>
    private long _now = 1_800_000_000;

    public TitleServerTests()
    {
        // Set before Start, so that the server stamps and expires titles by _now from its first
        // request.
        _server.World.Now = () => Interlocked.Read(ref _now);
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var p in _peers) p.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Logs in under the name and starts the game. With create false the account must already have
    /// its character, which is how a test sees what a second login is told. The last read drops the
    /// remaining start frames, so later reads hear just what the test causes.
    /// </summary>
    private (ServerPeer Peer, long Id, S2CPlayerFrameInfo State) Join(string name, bool create = true)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        if (create) peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        peer.Send(MessageID.C2SStartGame, new C2SStartGame());
        var state = S2CPlayerFrameInfo.Parser.ParseFrom(Until(peer, MessageID.S2CPlayerFrameInfo).Body);
        peer.FramesBeforeMarker();
        return (peer, _server.World.AccountFor(name).Player!.PlayerId, state);
    }

    /// <summary>
    /// Frames passed over on the way are lost to later reads.
    /// </summary>
    private static ServerFrame Until(ServerPeer peer, MessageID id)
    {
        for (var f = peer.Next(); ; f = peer.Next()) if (f.Id == id) return f;
    }

    /// <summary>
    /// Works for requests whose answer has the next message id, as the two title requests here do.
    /// </summary>
    private static ServerFrame Ask(ServerPeer peer, MessageID id, IMessage body)
    {
        peer.Send(id, body);
        return Until(peer, id + 1);
    }

    private static List<BaseTitle> Owned(ServerPeer peer) =>
        S2CGetTitleInfo.Parser.ParseFrom(Ask(peer, MessageID.C2SGetTitleInfo, new C2SGetTitleInfo()).Body).BaseTitleInfos.ToList();

    private static ServerFrame Wear(ServerPeer peer, int titleId) => Ask(peer, MessageID.C2SSetTitleID, new C2SSetTitleID { TitleID = titleId });

    private static List<S2CChangeTitleID> Changes(ServerPeer peer) => peer.FramesBeforeMarker()
        .Where(f => f.Id == MessageID.S2CChangeTitleID).Select(f => S2CChangeTitleID.Parser.ParseFrom(f.Body)).ToList();

    [Fact]
    public void ANewCharacterOwnsTheFirstTitleNewAndWearsOnlyWhatItOwnsUntilTakingItOff()
    {
        var (peer, id, _) = Join("新人");
        var owned = Owned(peer).Single();
        Assert.Equal((Starting, _now, 0), (owned.TitleId, owned.ValidTime, owned.IsNewGet));

        // Neither request is answered, so the effect is read from the list: the owned title's
        // IsNewGet goes from 0 to 1, and the unowned one is not added.
        peer.Send(MessageID.C2SChangeTitleIdStatus, new C2SChangeTitleIdStatus { TitleID = Starting });
        peer.Send(MessageID.C2SChangeTitleIdStatus, new C2SChangeTitleIdStatus { TitleID = Queen });
        Assert.Empty(peer.FramesBeforeMarker());
        Assert.Equal(1, Owned(peer).Single().IsNewGet);

        var refused = Wear(peer, Queen);
        Assert.Equal((ushort)ERROR.TitleIsinvalid, refused.ErrorId);
        Assert.Equal(0, _server.World.PlayerById(id)!.TitleId);
        Assert.Empty(Changes(peer));

        var worn = Wear(peer, Starting);
        Assert.Equal((0, Starting), (worn.ErrorId, S2CSetTitleID.Parser.ParseFrom(worn.Body).TitleID));
        Assert.Equal([(id, Starting)], Changes(peer).Select(c => (c.PlayerID, c.TitleID)));
        Assert.Equal(Starting, Join("新人", create: false).State.TitleId);

        // Join has just added the account's newer connection at the end of _peers. Title 0 takes
        // off what is worn.
        var off = Wear(_peers[^1], 0);
        Assert.Equal((0, 0), (off.ErrorId, S2CSetTitleID.Parser.ParseFrom(off.Body).TitleID));
        Assert.Equal(0, _server.World.PlayerById(id)!.TitleId);
    }

    [Fact]
    public void AGrantPushesOnlyTitlesNotOwnedAndATimedTitleRunsOutOnTheServerClockTakingItselfOff()
    {
        var (peer, id, _) = Join("限时");
        // Three titles are granted and one is pushed: Starting is owned already, and 999 brings
        // nothing.
        _server.GrantTitle(id, Rhythm, Starting, 999);
        var pushed = S2CTitleReward.Parser.ParseFrom(Until(peer, MessageID.S2CTitleReward).Body).BaseTitleInfos.Single();
        Assert.Equal((Rhythm, _now, 0), (pushed.TitleId, pushed.ValidTime, pushed.IsNewGet));
        _server.GrantTitle(id, Rhythm);
        Assert.DoesNotContain(peer.FramesBeforeMarker(), f => f.Id == MessageID.S2CTitleReward);

        Assert.Equal(0, Wear(peer, Rhythm).ErrorId);
        // Drops the push made by the wearing itself, which would otherwise fail the empty check
        // below.
        Changes(peer);
        // One second short of 72 hours: 259,199 of 259,200 seconds, so the title must still be
        // there. The sleep gives the server real time in which it could wrongly take it off.
        Interlocked.Add(ref _now, 72 * 3600 - 1);
        Thread.Sleep(1500);
        Assert.Empty(Changes(peer));
        Assert.Contains(Owned(peer), t => t.TitleId == Rhythm);

        // Reaches 259,200 seconds exactly, which is already too late for the title. The push then
        // comes with no request sent.
        Interlocked.Add(ref _now, 1);
        var gone = S2CChangeTitleID.Parser.ParseFrom(Until(peer, MessageID.S2CChangeTitleID).Body);
        Assert.Equal((id, 0), (gone.PlayerID, gone.TitleID));
        Assert.Equal([Starting], Owned(peer).Select(t => t.TitleId));
        Assert.Equal((ushort)ERROR.TitleIsinvalid, Wear(peer, Rhythm).ErrorId);
        Assert.Equal(0, Join("限时", create: false).State.TitleId);
    }

    /// <summary>
    /// The part between the stars is the title's id. A new character owns the starting title alone,
    /// so 1 passes, 2 is refused as not owned and x as no number.
    /// </summary>
    [Theory]
    [InlineData("7*1*展示了称号", true)]
    [InlineData("7*2*展示了称号", false)]
    [InlineData("7*x*展示了称号", false)]
    public void ATitleIsSharedInChatOnlyByItsOwner(string content, bool relayed)
    {
        var (peer, _, _) = Join("分享");
        peer.Send(MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = content });
        var line = Until(peer, MessageID.S2CChat);
        Assert.Equal(relayed ? 0 : (ushort)ERROR.ClientParamError, line.ErrorId);
        if (relayed) Assert.Equal(content, S2CChat.Parser.ParseFrom(line.Body).Content);
    }
}
