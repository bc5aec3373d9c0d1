using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>Requests that wait together at the world are kept in one commit: what a fault then refuses, and what it leaves.</summary>
public sealed partial class WorldStoreTests
{
    /// <summary>Where the fault strikes, and which of the three purchases (by their order) it refuses.</summary>
    public static TheoryData<string, int[]> GroupFaults => new()
    {
        { "none", [] },
        // The three are in one commit: one failed commit refuses every one of them.
        { "the group's commit", [0, 1, 2] },
        // A write that fails in the group takes back its own purchase alone.
        { "the second purchase's write", [1] },
    };

    [Theory]
    [MemberData(nameof(GroupFaults))]
    public void PurchasesWaitingTogetherAreKeptInOneCommitAndAFaultRefusesWhatItReached(string fault, int[] refused)
    {
        var served = Serve();
        var buyers = new[] { Join(served, "first"), Join(served, "second"), Join(served, "third") };
        string Look(Served on, long id)
        {
            var p = on.World.PlayerOf(id)!;
            return $"{on.World.WalletOf(p)} {string.Join(",", on.World.BagOf(p).Items.Select(static i => i.ToString()))}";
        }
        var before = buyers.Select(b => Look(served, b.Player.PlayerId)).ToArray();
        int commits = 0, firstWrites = 0;
        served.Store.WriteFault = step =>
        {
            if (fault == "the group's commit" && step == WorldStore.CommitStep && commits++ == 0) throw new IOException("injected: disk full");
            if (fault == "the second purchase's write" && step == 0 && firstWrites++ == 1) throw new IOException("injected: disk full");
        };
        // The first purchase holds the world's thread until the other two wait behind it: the three are one group.
        served.Server.Turns.GroupLongest = Bound;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int held = 0;
        served.Server.Answering = frame =>
        {
            if (frame.Id != MessageID.C2SBuyGoods || Interlocked.Exchange(ref held, 1) != 0) return;
            entered.Set();
            release.Wait(Bound);
        };
        var body = new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = StarCard, ExpireIndex = 1, Count = 1 } } };
        buyers[0].Peer.Send(MessageID.C2SBuyGoods, body);
        Assert.True(entered.Wait(Bound, TestContext.Current.CancellationToken), "the first purchase reached its road");
        buyers[1].Peer.Send(MessageID.C2SBuyGoods, body);
        Until(() => served.Server.Turns.Queued == 1, "the second purchase waits its turn");
        buyers[2].Peer.Send(MessageID.C2SBuyGoods, body);
        Until(() => served.Server.Turns.Queued == 2, "the third purchase waits its turn");
        release.Set();
        var answers = buyers.Select(b => (ERROR)Next(b.Peer, MessageID.S2CBuyGoods).ErrorId).ToArray();
        served.Store.WriteFault = null;
        served.Server.Answering = null;

        for (int i = 0; i < buyers.Length; i++)
        {
            bool wasRefused = refused.Contains(i);
            Assert.Equal(wasRefused ? ERROR.ServerError : ERROR.Scuess, answers[i]);
            Assert.Equal(wasRefused, before[i] == Look(served, buyers[i].Player.PlayerId));
        }
        // The world goes on: the next purchase of a refused buyer is kept.
        Assert.Equal(ERROR.Scuess, Buy(buyers[0], StarCard));
        var after = buyers.Select(b => Look(served, b.Player.PlayerId)).ToArray();
        served.Dispose();
        var reopened = Serve();
        Assert.Equal(after, buyers.Select(b => Look(reopened, b.Player.PlayerId)).ToArray());
    }

    [Fact]
    public void AFrameSentOutsideAnyUnitWhileAGroupWaitsForItsCommitGoesAfterTheFramesDecidedBeforeIt()
    {
        var served = Serve();
        var first = Join(served, "first");
        var second = Join(served, "second");
        var firstConnection = served.Server.Online.Connections.Single(c => c.Player == first.Player);
        served.Server.Turns.GroupLongest = Bound;
        // The second purchase is held in its road, in the group, after the first one's answer was decided.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var secondEntered = new ManualResetEventSlim();
        using var secondRelease = new ManualResetEventSlim();
        int purchases = 0;
        served.Server.Answering = frame =>
        {
            if (frame.Id != MessageID.C2SBuyGoods) return;
            if (Interlocked.Increment(ref purchases) == 1)
            {
                entered.Set();
                release.Wait(Bound);
            }
            else
            {
                secondEntered.Set();
                secondRelease.Wait(Bound);
            }
        };
        var body = new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = StarCard, ExpireIndex = 1, Count = 1 } } };
        first.Peer.Send(MessageID.C2SBuyGoods, body);
        Assert.True(entered.Wait(Bound, TestContext.Current.CancellationToken), "the first purchase reached its road");
        second.Peer.Send(MessageID.C2SBuyGoods, body);
        Until(() => served.Server.Turns.Queued == 1, "the second purchase waits its turn");
        release.Set();
        Assert.True(secondEntered.Wait(Bound, TestContext.Current.CancellationToken), "the second purchase joined the first one's group");
        // Decided now, after the first purchase's answer, which waits for the group's commit.
        firstConnection.Send(MessageID.S2CHeartBeat, new S2CHeartBeat());
        secondRelease.Set();
        var order = new List<MessageID>();
        while (order.Count < 2)
            if (first.Peer.Next().Id is var id && id is MessageID.S2CBuyGoods or MessageID.S2CHeartBeat) order.Add(id);
        served.Server.Answering = null;
        Assert.Equal([MessageID.S2CBuyGoods, MessageID.S2CHeartBeat], order);
        Assert.Equal(ERROR.Scuess, (ERROR)Next(second.Peer, MessageID.S2CBuyGoods).ErrorId);
    }

    private static ServerFrame Next(ServerPeer peer, MessageID reply)
    {
        for (var frame = peer.Next(); ; frame = peer.Next())
            if (frame.Id == reply) return frame;
    }
}
