/*
 * Connects one client's friend requests to the world's shared ServerFriends. Started records the
 * player and announces it there, Handle refuses requests until that has happened, and Closed signs
 * the same player off. Handle passes this road along with each call as the IFriendOutbox, through
 * which ServerFriends can answer this client, push to other players and ask who is online. Another
 * player's look is the exception: it is read from the world and answered here.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The friends' road of one connection, over the world's <see cref="ServerFriends"/>: lists (164, 166, 170, 188),
/// applications (172, 174, 177), removals (179, 181, 183), vitality (185, 191) and another player's look (211).
/// After the player starts it is told its friend list and blacklist (169, 168) and its friends that it is online
/// (190); when its last connection ends they are told the time. Nothing is answered before a player has started.
/// </summary>
internal sealed class FriendRoad(RoadContext context) : IServerRoad<FriendRoad>, IFriendOutbox
{
    /// <summary>
    /// Handle has a case for each id listed here; keep the two in step.
    /// </summary>
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SFindFriendList, MessageID.C2SApplyFriendList, MessageID.C2SVitFriendList, MessageID.C2SAddFriend,
        MessageID.C2SAgreeFriend, MessageID.C2SDisAgreeFriend, MessageID.C2SDeleteFriend, MessageID.C2SLaheyFriend,
        MessageID.C2SRemoveLahey, MessageID.C2SVitFriend, MessageID.C2SSearchFriends, MessageID.C2SGetVits,
        MessageID.C2SGetPlayerAvatar,
    ];

    public static FriendRoad Make(RoadContext context) => new FriendRoad(context);

    private ServerFriends Friends => context.World.Friends;

    /// <summary>
    /// Null until Started has run with a player. It is kept apart from context.Player so that
    /// requests and Closed work with the player that was announced, whatever the context holds by
    /// then.
    /// </summary>
    private ServerPlayer? _started;

    public void Started()
    {
        _started = context.Player;
        if (_started is { } me) Friends.Started(me, this);
    }

    /// <summary>
    /// A connection that ends before its player started was never announced, so there is nothing to
    /// take back.
    /// </summary>
    public void Closed()
    {
        if (_started is { } me) Friends.Left(me, this);
    }

    public bool Handle(ServerFrame frame)
    {
        // The id used for refusals made in this method and in WithIds: normally the request's
        // number plus one, but agreeing and sending vitality have answers of their own that the
        // rule would miss.
        var answer = frame.Id switch
        {
            MessageID.C2SAgreeFriend => MessageID.S2CAgreeFriendMySelf,
            MessageID.C2SVitFriend => MessageID.S2CVitFriendMySelf,
            _ => frame.Id + 1,
        };
        if (_started is not { } me)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                // The three list requests carry nothing that is read, so their bodies are not
                // parsed.
                case MessageID.C2SFindFriendList: Friends.Recommend(me, this); break;
                case MessageID.C2SApplyFriendList: Friends.Applications(me, this); break;
                case MessageID.C2SVitFriendList: Friends.Gifts(me, this); break;
                // The ids are parsed before WithIds is called, so a malformed body reaches the
                // catch below without ServerFriends being touched. The lambda runs only if the
                // number of ids is accepted.
                case MessageID.C2SAddFriend: WithIds(C2SAddFriend.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.Apply(me, ids, this)); break;
                case MessageID.C2SAgreeFriend: WithIds(C2SAgreeFriend.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.Agree(me, ids, this)); break;
                case MessageID.C2SDisAgreeFriend: WithIds(C2SDisAgreeFriend.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.Refuse(me, ids, this)); break;
                case MessageID.C2SDeleteFriend: Friends.Delete(me, C2SDeleteFriend.Parser.ParseFrom(frame.Body).PlayerId, this); break;
                case MessageID.C2SLaheyFriend: Friends.Blacklist(me, C2SLaheyFriend.Parser.ParseFrom(frame.Body).PlayerId, this); break;
                case MessageID.C2SRemoveLahey: WithIds(C2SRemoveLahey.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.Unblacklist(me, ids, this)); break;
                case MessageID.C2SVitFriend: WithIds(C2SVitFriend.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.SendVit(me, ids, this)); break;
                case MessageID.C2SSearchFriends: Friends.Search(me, C2SSearchFriends.Parser.ParseFrom(frame.Body).Context, this); break;
                case MessageID.C2SGetVits: WithIds(C2SGetVits.Parser.ParseFrom(frame.Body).PlayerIds, answer, ids => Friends.Collect(me, ids, this)); break;
                case MessageID.C2SGetPlayerAvatar:
                    long id = C2SGetPlayerAvatar.Parser.ParseFrom(frame.Body).PlayerId;
                    // The look is built under the world's lock, so another road cannot change the
                    // player while it is being read. An id that names no player gets
                    // FriendNotExist.
                    if (context.World.PlayerOf(id) is { } other) Answer(MessageID.S2CGetPlayerAvatar, new S2CGetPlayerAvatar { PlayerAvatarInfo = context.World.Locked(() => ServerHall.AvatarOf(other)) });
                    else Answer(MessageID.S2CGetPlayerAvatar, null, ERROR.FriendNotExist);
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>Acts on the request's ids; more than <see cref="ServerFriends.MostIds"/> are refused with the parameter error, none looked at.</summary>
    private void WithIds(IReadOnlyList<long> ids, MessageID answer, Action<IReadOnlyList<long>> act)
    {
        if (ServerFriends.TooMany(ids)) context.Answer(answer, null, ERROR.ClientParamError);
        else act(ids);
    }

    /// <summary>
    /// The error defaults to success, so a caller with a body to send can leave it out, while a
    /// refusal passes a null body and its error.
    /// </summary>
    public void Answer(MessageID id, IMessage? body, ERROR error = ERROR.Scuess) => context.Answer(id, body, error);

    /// <summary>
    /// Goes by player id through the server's online registry, not through this connection, which
    /// is how one player's action reaches another's client.
    /// </summary>
    public void Push(long playerId, MessageID id, IMessage body) => context.Server.Online.Push(playerId, id, body);

    public bool IsOnline(long playerId) => context.Server.Online.IsOnline(playerId);
}
