using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The titles' road of one connection, over the world's title rules: the list (301 → 302, what is owned and not
/// expired by the server's clock), wearing (303 → 304: an owned, unexpired title, or 0 to take it off; 22001
/// otherwise) and a new mark cleared (305, not answered). Every change of the worn title (worn, taken off, expired) is
/// pushed as 306 to the wearer and the members of its room, whose plates follow it; titles gained are pushed as 307.
/// While the player owns a timed title the road looks once a second whether it has run out (and not otherwise).
/// </summary>
internal sealed class TitleRoad(RoadContext context) : IServerRoad<TitleRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SGetTitleInfo, MessageID.C2SSetTitleID, MessageID.C2SChangeTitleIdStatus];

    public static TitleRoad Make(RoadContext context) => new TitleRoad(context);

    private ServerWorld World => context.World;

    private ServerPlayer? _started;
    private Timer? _expiry;

    public void Started()
    {
        if (context.Player is not { } me) return;
        _started = me;
        // Told again after a start whose change could not be kept: nothing is listened to twice.
        World.TitleWornChanged.Watch(me.PlayerId, OnWornChanged);
        World.TitlesGained.Watch(me.PlayerId, OnGained);
        lock (_watchGate) _expiry ??= new Timer(_ => Expire(), null, Timeout.Infinite, Timeout.Infinite);
        Watch(me);
    }

    /// <summary>
    /// Looks once a second while the player owns a timed title, and not at all otherwise: a thousand players without
    /// one cost no timer and no turn at the world's lock each second.
    /// </summary>
    private void Watch(ServerPlayer me)
    {
        bool timed = World.NextTitleExpiry(me) is not null;
        lock (_watchGate)
        {
            if (timed == _watching || _expiry is null) return;
            _watching = timed;
            var every = timed ? TimeSpan.FromSeconds(1) : Timeout.InfiniteTimeSpan;
            _expiry.Change(every, every);
        }
    }

    private readonly object _watchGate = new();
    private bool _watching;

    public void Closed()
    {
        if (_started is not { } me) return;
        World.TitleWornChanged.Unwatch(me.PlayerId, OnWornChanged);
        World.TitlesGained.Unwatch(me.PlayerId, OnGained);
        lock (_watchGate)
        {
            _expiry?.Dispose();
            _expiry = null;
            _watching = false;
        }
    }

    private void Expire()
    {
        if (_started is not { } me) return;
        if (World.NextTitleExpiry(me) is { } at && at <= World.Now()) World.Timed(() =>
        {
            World.ExpireTitles(me);
            Watch(me);
        });
        else Watch(me);
    }

    /// <summary>While a wear request is answered, its own change waits, so the answer (304) goes before the push (306).</summary>
    private int? _heldChange;
    private bool _holding;

    private void OnWornChanged(int worn)
    {
        if (_started is not { } player) return;
        if (_holding)
        {
            _heldChange = worn;
            return;
        }
        Tell(player, worn);
    }

    private void Tell(ServerPlayer player, int worn)
    {
        var change = new S2CChangeTitleID { PlayerID = player.PlayerId, TitleID = worn };
        var told = new HashSet<IHallClient>();
        if (context.Hall.RoomMembersOf(context.Connection) is { } room)
            foreach (var member in room)
                if (told.Add(member)) member.Send(MessageID.S2CChangeTitleID, change);
        if (!told.Contains(context.Connection)) context.Answer(MessageID.S2CChangeTitleID, change);
    }

    private void OnGained(IReadOnlyList<BaseTitle> gained)
    {
        if (_started is not { } player) return;
        context.Answer(MessageID.S2CTitleReward, new S2CTitleReward { BaseTitleInfos = { gained } });
        Watch(player);
    }

    public bool Handle(ServerFrame frame)
    {
        if (_started is not { } me)
        {
            if (frame.Id != MessageID.C2SChangeTitleIdStatus) context.Answer(frame.Id + 1, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SGetTitleInfo:
                    context.Answer(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { World.TitlesOf(me) } });
                    break;
                case MessageID.C2SSetTitleID:
                    int titleId = C2SSetTitleID.Parser.ParseFrom(frame.Body).TitleID;
                    ERROR error;
                    (_holding, _heldChange) = (true, null);
                    try { error = World.WearTitle(me, titleId); }
                    finally { _holding = false; }
                    context.Answer(MessageID.S2CSetTitleID, new S2CSetTitleID { TitleID = titleId }, error);
                    if (_heldChange is { } worn) Tell(me, worn);
                    break;
                case MessageID.C2SChangeTitleIdStatus:
                    World.SeeTitle(me, C2SChangeTitleIdStatus.Parser.ParseFrom(frame.Body).TitleID);
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            if (frame.Id != MessageID.C2SChangeTitleIdStatus) context.Answer(frame.Id + 1, null, ERROR.ClientParamError);
        }
        return true;
    }
}
