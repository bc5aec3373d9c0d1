using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The star bible of one connection: 285 → 286 the player's book; 287 → 288 claims one claimable task or, with id
/// 0, every one (20001 claimed already, 20002 none claimable); 292 → 293 every claimable level reward, senior ones
/// only once the track is bought (20002 none); 290 → 291 only once the track is bought, which happens only through
/// the store. Task progress (289) is pushed by the progress road as the player's events count
/// (<see cref="ServerProgress.Count"/>); the tests' controls <see cref="LocalGameServer.BookProgress"/> and
/// <see cref="LocalGameServer.AddBookCredits"/> (294) push it directly.
/// </summary>
internal sealed class StarBibleRoad(RoadContext context) : IServerRoad<StarBibleRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
        [MessageID.C2SGetBookInfos, MessageID.C2SGetBookTaskRewards, MessageID.C2SOpenBookGreat, MessageID.C2SGetBookRewards];

    public static StarBibleRoad Make(RoadContext context) => new StarBibleRoad(context);

    public bool Handle(ServerFrame frame)
    {
        var reply = frame.Id switch
        {
            MessageID.C2SGetBookInfos => MessageID.S2CGetBookInfos,
            MessageID.C2SGetBookTaskRewards => MessageID.S2CGetBookTaskRewards,
            MessageID.C2SOpenBookGreat => MessageID.S2COpenBookGreat,
            MessageID.C2SGetBookRewards => MessageID.S2CGetBookRewards,
            _ => (MessageID)0,
        };
        if (reply == 0) return false;
        if (context.Player is not { } player)
        {
            context.Answer(reply, null, ERROR.ClientParamError);
            return true;
        }
        var world = context.World;
        (IMessage? body, ERROR error) result;
        try
        {
            result = frame.Id switch
            {
                MessageID.C2SGetBookInfos => (world.BookInfos(player), ERROR.Scuess),
                MessageID.C2SGetBookTaskRewards => world.ClaimBookTask(player, C2SGetBookTaskRewards.Parser.ParseFrom(frame.Body).BookTaskId),
                MessageID.C2SOpenBookGreat => world.BookGreat(player) ? (new S2COpenBookGreat(), ERROR.Scuess) : (null, ERROR.ClientParamError),
                _ => world.ClaimBookLevels(player),
            };
        }
        catch (InvalidProtocolBufferException)
        {
            result = (null, ERROR.ClientParamError);
        }
        context.Answer(reply, result.body, result.error);
        if (frame.Id == MessageID.C2SGetBookRewards && result.error == ERROR.Scuess)
            context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = world.WalletOf(player) });
        return true;
    }
}
