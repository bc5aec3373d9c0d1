namespace Encore.LocalServer.Net;

/// <summary>
/// The answer each request waits for: the id a refusal the road did not make itself (a change that could not be kept,
/// a road that failed) goes under, so the client hears it where it listens. Most answers are the request's name with
/// S2C for C2S; the rest are listed, and so are the requests answered by nothing (the client waits for no answer, and
/// none is sent).
/// </summary>
internal static class ServerAnswers
{
    /// <summary>The answers not named after their request.</summary>
    private static readonly Dictionary<MessageID, MessageID> Named = new()
    {
        [MessageID.C2SApkAccountLogin] = MessageID.S2CAccountLogin,
        [MessageID.C2SCreatePlayer] = MessageID.S2CPlayerLoginResponse,
        [MessageID.C2SPlayerLogin] = MessageID.S2CPlayerLoginResponse,
        [MessageID.C2SStartGame] = MessageID.S2CPlayerFrameInfo,
        [MessageID.C2SGMRequest] = MessageID.S2CGMResponse,
        [MessageID.C2SEnterLeisureRoom] = MessageID.S2CEnterLeisuerRoom,
        [MessageID.C2SLoadProgress] = MessageID.S2CDanceBegin,
        // A room dance's end; outside a room, a story stage's (see Of).
        [MessageID.C2SDanceEnd] = MessageID.S2CLeisureRoomDanceResult,
        [MessageID.C2SEnterMall] = MessageID.S2CSyncMallLimitInfo,
        [MessageID.C2SAgreeFriend] = MessageID.S2CAgreeFriendMySelf,
        [MessageID.C2SVitFriend] = MessageID.S2CVitFriendMySelf,
        [MessageID.C2SGoods] = MessageID.S2CGoodsNty,
        [MessageID.C2SSendGifts] = MessageID.S2CSendGiftsNty,
        [MessageID.C2SGetDrawPrizeInfos] = MessageID.S2CGetDrawPirzeInfos,
        [MessageID.C2SExChange] = MessageID.S2CExchange,
        [MessageID.C2SHandleApplyPlayHand] = MessageID.S2CSyncPlayHandResult,
        [MessageID.C2SPlaySingleAction] = MessageID.S2CSyncSingleAction,
        [MessageID.C2SEndCoupleAction] = MessageID.S2CSyncCoupleActionEnd,
        [MessageID.C2SGetAchivementReward] = MessageID.S2CAchivementReward,
    };

    /// <summary>The requests no answer follows.</summary>
    private static readonly HashSet<MessageID> Unanswered =
    [
        MessageID.C2SLeaveLeisureHall, MessageID.C2SSyncOpenFunction, MessageID.C2SUnlockQuestGroup,
        MessageID.C2SUpdateAdvertNotice, MessageID.C2SReadMail, MessageID.C2SSyncAntiInfo, MessageID.C2SUpdatePlayerGuide,
        MessageID.C2SSyncFunctionOpen, MessageID.C2SChangePlayerHeadPhoto, MessageID.C2SEndHandGame,
        MessageID.C2SChangeTitleIdStatus,
    ];

    /// <summary>The answer to <paramref name="request"/>, or null when none follows it (or it is no request of the schema).</summary>
    public static MessageID? Of(MessageID request)
    {
        if (Unanswered.Contains(request)) return null;
        if (Named.TryGetValue(request, out var named)) return named;
        string name = request.ToString();
        return name.StartsWith("C2S", StringComparison.Ordinal) && Enum.TryParse<MessageID>("S2C" + name[3..], out var same) ? same : null;
    }

    /// <summary>As <see cref="Of(MessageID)"/>, for a sender in a room or not: a dance's end outside a room is a story stage's.</summary>
    public static MessageID? Of(MessageID request, bool inRoom) =>
        request == MessageID.C2SDanceEnd && !inRoom ? MessageID.S2CStoryDanceResult : Of(request);

    /// <summary>The requests listed as answered by nothing, for the table's test.</summary>
    internal static IReadOnlyCollection<MessageID> WithoutAnswer => Unanswered;
}
