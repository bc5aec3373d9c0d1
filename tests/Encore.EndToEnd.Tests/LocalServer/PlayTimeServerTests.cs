using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The server counts the online time of accounts under the play-time regime and tells them when to stop.</summary>
public sealed class PlayTimeServerTests : IDisposable
{
    private long _nowTicks = new DateTimeOffset(2026, 12, 30, 8, 0, 0, TimeSpan.Zero).UtcTicks;
    private readonly LocalGameServer _server;
    private readonly List<ServerPeer> _peers = new();
    private readonly Dictionary<ServerPeer, List<int>> _onJoin = new();

    public PlayTimeServerTests()
    {
        var rules = new PlayTimeRules
        {
            Clock = () => new DateTimeOffset(Interlocked.Read(ref _nowTicks), TimeSpan.Zero),
            Tick = TimeSpan.FromMilliseconds(10),
        };
        _server = new LocalGameServer(new ServerWorld { PlayTime = rules });
        _server.Start();
    }

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        _server.Dispose();
    }

    private void Advance(TimeSpan by) => Interlocked.Add(ref _nowTicks, by.Ticks);

    /// <summary>The play-time notices the server sent the peer unasked, up to now.</summary>
    private static List<int> Notices(ServerPeer peer) =>
        peer.FramesBeforeMarker().Where(f => f.Id == MessageID.S2CAntiNotice).Select(f => S2CAntiNotice.Parser.ParseFrom(f.Body).Notice).ToList();

    private ServerPlayer Player(string name) => _server.World.AccountFor(name).Player!;

    /// <summary>Waits until the server has counted at least <paramref name="online"/> for the player.</summary>
    private void CountedUpTo(string name, TimeSpan online) =>
        Assert.True(Waits.Until(() => Player(name).OnlineToday >= online, TimeSpan.FromSeconds(5)), $"{name} was never counted to {online}");

    public static TheoryData<int, double[], int[]> Regimes => new()
    {
        // AntiState, hours online at each step, the notices that arrive (in order) over all steps
        { 1, [1.0, 1.5], [1, 2] },
        { 0, [0.5, 1.0, 1.2, 1.5], [1, 2] },
        { 2, [1.5, 2.0, 3.0], [3, 4] },
        { 1, [2.0], [2] },          // past both at once: only the stop
        { 2, [0.9, 1.6], [] },      // the long regime does not stop at the short one's marks
    };

    [Theory]
    [MemberData(nameof(Regimes))]
    public void NoticesArriveOncePerThresholdOfTheAccountsRegime(int antiState, double[] steps, int[] expected)
    {
        var peer = Join("anti", isAnti: 1, antiState);
        var arrived = new List<int>(_onJoin[peer]);
        long start = Interlocked.Read(ref _nowTicks);
        foreach (double hours in steps)
        {
            Interlocked.Exchange(ref _nowTicks, start + TimeSpan.FromHours(hours).Ticks);
            CountedUpTo("anti", TimeSpan.FromHours(hours));
        }
        arrived.AddRange(Notices(peer));
        Assert.Equal(expected, arrived);
    }

    [Fact]
    public void TimeOffTheRegimeIsNotCountedAndAComebackAfterTheStopIsToldAtOnce()
    {
        var free = Join("free", isAnti: 0, antiState: 0);
        Advance(TimeSpan.FromHours(5));
        Assert.Empty(Notices(free));
        Assert.Equal(TimeSpan.Zero, Player("free").OnlineToday);

        var first = Join("late", isAnti: 1, antiState: 1);
        Advance(TimeSpan.FromHours(1.6));
        CountedUpTo("late", TimeSpan.FromHours(1.6));
        Assert.Equal([2], Notices(first));
        first.Dispose();

        var again = Join("late", isAnti: 1, antiState: 1);
        Assert.Equal([PlayTimeRules.AfterStopNotice], _onJoin[again]);
        again.Dispose();
        // The day moves on only once the server has ended the closed connection's interval.
        Assert.True(Waits.Until(() => !_server.Online.Connections.Any(c => c.Player == Player("late")), TimeSpan.FromSeconds(5)), "the closed connections were never ended");

        Advance(TimeSpan.FromDays(1));
        var nextDay = Join("late", isAnti: 1, antiState: 1);
        Assert.Empty(_onJoin[nextDay]);
    }

    private ServerPeer Join(string name, int isAnti, int antiState)
    {
        var peer = new ServerPeer(_server.Port);
        _peers.Add(peer);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }).Body).AccountId;
        if (_server.World.Account(account)!.Player is null)
            peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = PlayerSex.Girl });
        else
            peer.Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account });
        peer.Send(MessageID.C2SSyncAntiInfo, new C2SSyncAntiInfo { AccountId = account, IsAnti = isAnti, AntiState = antiState });
        // 221 has no answer: the marker shows it was handled before the clock moves, and catches an immediate notice.
        _onJoin[peer] = Notices(peer);
        return peer;
    }
}
