/*
 * Routes a connection's activity-centre frames to the world's ServerProgress, where the sign-in,
 * login and online-time state lives. Handle refuses a frame when the connection has no player,
 * then picks the call by message id. Queries answer straight from Progress. Claims parse their
 * body first and pass through Reply, which can put a wallet message ahead of the answer.
 */
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The activity centre's road of one connection, over the world's <see cref="ServerProgress"/>: the monthly sign-in
/// (121, sign or repair 97, cumulative box 99), the limited-time logins (119, claim 101) and the online-time steps
/// (117, claim 115). Claims credit the rows' rewards for the player's sex; a repair's price leaves the wallet (11).
/// </summary>
internal sealed class ActivityRoad(RoadContext context) : IServerRoad<ActivityRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SGetSignInfo, MessageID.C2SSignDay, MessageID.C2SAccSignDay, MessageID.C2SGetLimitSignInfo, MessageID.C2SActiveLogin,
        MessageID.C2SGetActiveOnlineInfo, MessageID.C2SActiveOnline,
    ];

    public static ActivityRoad Make(RoadContext context) => new ActivityRoad(context);

    private ServerProgress Progress => context.World.Progress;

    public bool Handle(ServerFrame frame)
    {
        // The player check runs before the id is looked at, so without a player even an id outside
        // Requests is refused and counts as handled.
        if (context.Player is not { } me)
        {
            context.Answer(frame.Id + 1, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SGetSignInfo: context.Answer(MessageID.S2CGetSignInfo, Progress.SignInfoOf(me)); break;
                case MessageID.C2SSignDay:
                    var sign = C2SSignDay.Parser.ParseFrom(frame.Body);
                    // The body is parsed before Progress is called, so a malformed one throws to
                    // the catch below with nothing signed or paid.
                    Reply(me, MessageID.S2CSignDay, Progress.SignDay(me, sign.DayId, sign.RepairCnt));
                    break;
                case MessageID.C2SAccSignDay: Reply(me, MessageID.S2CAccSignDay, Progress.ClaimSignBox(me, C2SAccSignDay.Parser.ParseFrom(frame.Body).AccDayId)); break;
                case MessageID.C2SGetLimitSignInfo: context.Answer(MessageID.S2CGetLimitSignInfo, Progress.LimitOf(me)); break;
                case MessageID.C2SActiveLogin: Reply(me, MessageID.S2CActiveLogin, Progress.ClaimLimit(me, C2SActiveLogin.Parser.ParseFrom(frame.Body).LimitLoginID)); break;
                case MessageID.C2SGetActiveOnlineInfo: context.Answer(MessageID.S2CGetActiveOnlineInfo, Progress.OnlineOf(me)); break;
                case MessageID.C2SActiveOnline: Reply(me, MessageID.S2CActiveOnline, Progress.ClaimOnline(me, C2SActiveOnline.Parser.ParseFrom(frame.Body).OnLineID)); break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer(frame.Id + 1, null, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>
    /// Result carries the error, the answer body and whether the wallet has to be sent. The wallet
    /// goes first, so the client has the new balance when the answer arrives.
    /// </summary>
    private void Reply<T>(ServerPlayer me, MessageID id, (ERROR Error, T? Answer, bool Wallet) result) where T : class, IMessage
    {
        if (result.Wallet) context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = context.World.WalletOf(me) });
        context.Answer(id, result.Answer, result.Error);
    }
}
