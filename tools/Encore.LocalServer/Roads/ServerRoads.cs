using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// One feature's share of a connection's requests, as the connection sees it: made afresh for every connection from
/// its <see cref="RoadContext"/>. Shared state lives on <see cref="ServerWorld"/> or the server; a road keeps only
/// what belongs to its connection.
/// </summary>
internal interface IServerRoad
{
    /// <summary>Answers one of its requests; false when it leaves this one unanswered after all.</summary>
    bool Handle(ServerFrame frame);

    /// <summary>The connection's player has started the game (its 9 has gone out): a road pushes what a player is told after login.</summary>
    void Started() { }

    /// <summary>The connection has closed.</summary>
    void Closed() { }
}

/// <summary>A road's kind: the requests it answers (no two roads may name the same one: the server refuses to start) and how it is made.</summary>
internal interface IServerRoad<TSelf> : IServerRoad where TSelf : IServerRoad<TSelf>
{
    /// <summary>The requests this road answers.</summary>
    static abstract IReadOnlyCollection<MessageID> Requests { get; }

    /// <summary>The road of one connection.</summary>
    static abstract TSelf Make(RoadContext context);
}

/// <summary>What a road of one connection reaches: the server, its world and hall, the connection's login, and a way to answer.</summary>
internal sealed class RoadContext(LocalGameServer server, ServerConnection connection)
{
    public LocalGameServer Server => server;

    public ServerWorld World => server.World;

    public ServerHall Hall => server.Hall;

    public ServerConnection Connection => connection;

    /// <summary>The account this connection logged in as (set by the login road); none before. The online registry
    /// follows it at once.</summary>
    public ServerAccount? Account
    {
        get => _account;
        set
        {
            _account = value;
            server.Online.Changed(connection);
        }
    }

    private ServerAccount? _account;

    /// <summary>The account was given its character: the online registry now finds this connection by the player.</summary>
    public void PlayerMade() => server.Online.Changed(connection);

    /// <summary>The road the hall hands a dance frame to when the sender is in no room (a story stage's).</summary>
    public IServerRoad? OutsideRoom { get; set; }

    /// <summary>The player this connection logged in as; none before.</summary>
    public ServerPlayer? Player => Account?.Player;

    /// <summary>Answers the sender: the body on success; on a refusal the error in the head and an empty body.</summary>
    public void Answer(MessageID id, IMessage? body, ERROR error = ERROR.Scuess) =>
        connection.Send(id, error == ERROR.Scuess ? body : null, (ushort)error);

    /// <summary>Refuses <paramref name="request"/> under the answer it waits for (<see cref="ServerAnswers"/>); nothing for a request without one.</summary>
    public void Refuse(MessageID request, ERROR error)
    {
        if (ServerAnswers.Of(request) is { } answer) Answer(answer, null, error);
    }

    public void Log(string line) => server.Log(line);
}

/// <summary>
/// Every road of the game server, in one table by request id. A connection makes its own roads from it and sends each
/// frame to the road that names its id; a feature adds its road with one line in <see cref="Kinds"/>.
/// </summary>
internal static class ServerRoads
{
    /// <summary>A road: its name (for the log), the requests it names and how it is made for a connection.</summary>
    internal sealed record Kind(string Name, IReadOnlyCollection<MessageID> Requests, Func<RoadContext, IServerRoad> Make);

    private static Kind Road<T>() where T : IServerRoad<T> => new(typeof(T).Name, T.Requests, c => T.Make(c));

    /// <summary>The roads, in the order a player's start is told to them.</summary>
    private static readonly Kind[] Kinds =
    [
        Road<LoginRoad>(),
        Road<PlayTimeRoad>(),
        Road<HallRoad>(),
        Road<HomeRoad>(),
        Road<ClothRoad>(),
        Road<AdvertRoad>(),
        Road<RechargeRoad>(),
        Road<StarBibleRoad>(),
        Road<StoryRoad>(),
        Road<FriendRoad>(),
        Road<MailRoad>(),
        Road<ArtistRoad>(),
        Road<BagRoad>(),
        Road<ShopRoad>(),
        Road<ChatRoad>(),
        Road<DrawRoad>(),
        Road<TitleRoad>(),
        Road<ProgressRoad>(),
        Road<ActivityRoad>(),
        Road<ProfileRoad>(),
        Road<RankingRoad>(),
    ];

    private static readonly Lazy<RoadTable> Shared = new(() => new RoadTable(Kinds));

    /// <summary>The table of the server's roads; building it fails when two roads name one request.</summary>
    public static RoadTable Table => Shared.Value;
}

/// <summary>Which road answers which request: each request named by one road at most.</summary>
internal sealed class RoadTable
{
    private readonly Dictionary<MessageID, int> _byRequest = new();

    public RoadTable(IReadOnlyList<ServerRoads.Kind> kinds)
    {
        Kinds = kinds;
        for (int i = 0; i < kinds.Count; i++)
            foreach (var id in kinds[i].Requests)
                if (!_byRequest.TryAdd(id, i))
                    throw new InvalidOperationException($"{id} is named by two roads: {kinds[_byRequest[id]].Name} and {kinds[i].Name}");
    }

    public IReadOnlyList<ServerRoads.Kind> Kinds { get; }

    /// <summary>The index in <see cref="Kinds"/> of the road that answers <paramref name="id"/>; -1 when none does.</summary>
    public int RoadOf(MessageID id) => _byRequest.TryGetValue(id, out int i) ? i : -1;

    /// <summary>The roads of one connection, in the table's order.</summary>
    public IServerRoad[] Make(RoadContext context) => Kinds.Select(k => k.Make(context)).ToArray();
}

/// <summary>The shared room hall as a connection's road: the hall's requests go to it with the connection as the client.</summary>
internal sealed class HallRoad(RoadContext context) : IServerRoad<HallRoad>
{
    public static IReadOnlyCollection<MessageID> Requests => ServerHall.Requests;

    public static HallRoad Make(RoadContext context) => new HallRoad(context);

    public bool Handle(ServerFrame frame) => context.Hall.Handle(context.Connection, frame) || context.OutsideRoom?.Handle(frame) == true;

    public void Closed() => context.Hall.Closed(context.Connection);
}
