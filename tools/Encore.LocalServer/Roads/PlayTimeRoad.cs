using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// When an account under the play-time regime is told what it may play, and the clock that counts it. The short
/// regime (every <c>AntiState</c> but 2) warns at 1 h and stops at 1.5 h; the long one (2) warns at 2 h and stops at
/// 3 h. Time counts per UTC day; an account that comes back after its stop is told 5 at once.
/// </summary>
public sealed class PlayTimeRules
{
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    /// <summary>How often online time is added up; tests shorten it.</summary>
    public TimeSpan Tick { get; init; } = TimeSpan.FromSeconds(30);

    public static (TimeSpan Warn, int WarnNotice, TimeSpan Stop, int StopNotice) RegimeOf(int antiState) =>
        antiState == 2
            ? (TimeSpan.FromHours(2), 3, TimeSpan.FromHours(3), 4)
            : (TimeSpan.FromHours(1), 1, TimeSpan.FromHours(1.5), 2);

    public const int AfterStopNotice = 5;
}

/// <summary>
/// One connection's play-time count: from the account's 221 with <c>IsAnti</c> 1 it adds the time online to the
/// player's day and pushes 222 once per threshold crossed. Counting stops when the connection closes.
/// </summary>
internal sealed class PlayTimeRoad : IServerRoad<PlayTimeRoad>
{
    private readonly object _gate = new();
    private readonly PlayTimeRules _rules;
    private readonly ServerWorld _world;
    private readonly Func<ServerPlayer?> _player;
    private readonly Action<MessageID, Google.Protobuf.IMessage> _send;
    private Timer? _timer;
    private DateTimeOffset _last;

    private PlayTimeRoad(RoadContext context)
    {
        _rules = context.World.PlayTime;
        _world = context.World;
        _player = () => context.Player;
        _send = (id, body) => context.Answer(id, body);
    }

    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SSyncAntiInfo];

    public static PlayTimeRoad Make(RoadContext context) => new PlayTimeRoad(context);

    /// <summary>The account's regime (221): kept on the player, and the count started.</summary>
    public bool Handle(ServerFrame frame)
    {
        C2SSyncAntiInfo anti;
        try { anti = C2SSyncAntiInfo.Parser.ParseFrom(frame.Body); }
        catch (Google.Protobuf.InvalidProtocolBufferException) { return true; }
        if (_player() is not { } player) return true;
        player.IsAnti = anti.IsAnti;
        player.AntiState = anti.AntiState;
        Synced();
        return true;
    }

    /// <summary>The account's regime arrived: start counting, and tell a player past its stop at once.</summary>
    private void Synced()
    {
        lock (_gate)
        {
            if (_player() is not { IsAnti: 1 } player) return;
            _last = _rules.Clock();
            RollDay(player, _last);
            var regime = PlayTimeRules.RegimeOf(player.AntiState);
            if (player.OnlineToday >= regime.Stop) Notice(PlayTimeRules.AfterStopNotice);
            _timer ??= new Timer(_ => _world.Timed(Count), null, _rules.Tick, _rules.Tick);
        }
    }

    private void Count()
    {
        lock (_gate)
        {
            if (_timer is null || _player() is not { } player) return;
            var now = _rules.Clock();
            if (player.IsAnti != 1) { _last = now; return; }
            WorldUnit.Touch(player.PlayerId, StoreScope.Player);
            RollDay(player, now);
            var before = player.OnlineToday;
            var after = before + (now > _last ? now - _last : TimeSpan.Zero);
            _last = now;
            var regime = PlayTimeRules.RegimeOf(player.AntiState);
            if (before < regime.Warn && after >= regime.Warn && after < regime.Stop) Notice(regime.WarnNotice);
            if (before < regime.Stop && after >= regime.Stop) Notice(regime.StopNotice);
            // Counted only once its notices are on their way: whoever sees the new total has them ahead of its next answer.
            player.OnlineToday = after;
        }
    }

    private static void RollDay(ServerPlayer player, DateTimeOffset now)
    {
        var day = DateOnly.FromDateTime(now.UtcDateTime);
        if (player.OnlineDay == day) return;
        player.OnlineDay = day;
        player.OnlineToday = TimeSpan.Zero;
    }

    private void Notice(int notice) => _send(MessageID.S2CAntiNotice, new S2CAntiNotice { Notice = notice });

    /// <summary>The connection closed: counting stops.</summary>
    public void Closed()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }
}
