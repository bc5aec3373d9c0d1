using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The progress road of one connection, over the world's <see cref="ServerProgress"/>: the quest list (83), a quest's
/// claim (86), an activity box (88), a growth group opened (103, no answer), the training (123, 126, 128), the
/// achievements (308, 310) and any player's achievement summary (313), and the function opened by a guide (239,
/// stored). At the player's start the login is counted; every change of the player's quests, training or
/// achievements, wherever it was counted, is pushed to it here (85, 125, 312). Claims credit the rows' rewards
/// for the player's sex (the bag's change goes out as 147, the wallet as 11).
/// </summary>
internal sealed class ProgressRoad(RoadContext context) : IServerRoad<ProgressRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } =
    [
        MessageID.C2SGetAllQuest, MessageID.C2SGetQuestReward, MessageID.C2SGetQuestActiveReward, MessageID.C2SUnlockQuestGroup,
        MessageID.C2SGetAllNoviceInfos, MessageID.C2SGetNoviceReward, MessageID.C2SGetNoviceActiveReward, MessageID.C2SSyncFunctionOpen,
        MessageID.C2SGetAllAchimentInfos, MessageID.C2SGetAchivementReward, MessageID.C2SGetAchivementInfo,
    ];

    public static ProgressRoad Make(RoadContext context) => new ProgressRoad(context);

    private ServerProgress Progress => context.World.Progress;

    private ServerPlayer? _started;

    public void Started()
    {
        if (context.Player is not { } me) return;
        _started = me;
        Progress.Changed.Watch(me.PlayerId, OnChanged);
        Progress.CameOnline(me);
        Progress.LoggedIn(me);
    }

    public void Closed()
    {
        if (_started is not { } me) return;
        Progress.Changed.Unwatch(me.PlayerId, OnChanged);
        Progress.WentOffline(me);
    }

    private void OnChanged(ProgressChange change)
    {
        if (change.PlayerId != _started?.PlayerId) return;
        if (change.Quests.Count > 0) context.Answer(MessageID.S2CUpdateQuest, new S2CUpdateQuest { Quests = { change.Quests } });
        if (change.Training.Count > 0) context.Answer(MessageID.S2CUpdateNoviceInfos, new S2CUpdateNoviceInfos { NoviceInfos = { change.Training } });
        if (change.Achievements.Count > 0) context.Answer(MessageID.S2CUpdateAchimentTaskInfos, new S2CUpdateAchimentTaskInfos { AchivementIds = { change.Achievements } });
        if (change.BookTasks.Count > 0) context.Answer(MessageID.S2CUpdateBookTaskInfos, new S2CUpdateBookTaskInfos { BookTaskIds = { change.BookTasks } });
    }

    public bool Handle(ServerFrame frame)
    {
        if (_started is not { } me)
        {
            context.Refuse(frame.Id, ERROR.ClientParamError);
            return true;
        }
        try
        {
            switch (frame.Id)
            {
                case MessageID.C2SGetAllQuest: context.Answer(MessageID.S2CGetAllQuest, Progress.QuestsOf(me)); break;
                case MessageID.C2SGetQuestReward:
                    Reply(me, MessageID.S2CGetQuestReward, Progress.ClaimQuest(me, C2SGetQuestReward.Parser.ParseFrom(frame.Body).QuestId));
                    break;
                case MessageID.C2SGetQuestActiveReward:
                    Reply(me, MessageID.S2CGetQuestActiveReward, Progress.ClaimBox(me, C2SGetQuestActiveReward.Parser.ParseFrom(frame.Body).ActiveId));
                    break;
                case MessageID.C2SUnlockQuestGroup: Progress.OpenGroup(me, C2SUnlockQuestGroup.Parser.ParseFrom(frame.Body).GroupId); break;
                case MessageID.C2SGetAllNoviceInfos: context.Answer(MessageID.S2CGetAllNoviceInfos, Progress.TrainingOf(me)); break;
                case MessageID.C2SGetNoviceReward:
                    Reply(me, MessageID.S2CGetNoviceReward, Progress.ClaimTraining(me, C2SGetNoviceReward.Parser.ParseFrom(frame.Body).NoviceId));
                    break;
                case MessageID.C2SGetNoviceActiveReward:
                    Reply(me, MessageID.S2CGetNoviceActiveReward, Progress.ClaimTrainingBox(me, C2SGetNoviceActiveReward.Parser.ParseFrom(frame.Body).ActiveId));
                    break;
                case MessageID.C2SSyncFunctionOpen:
                    int function = C2SSyncFunctionOpen.Parser.ParseFrom(frame.Body).FunctionId;
                    context.World.Locked(() => { if (!me.FunctionIds.Contains(function)) me.FunctionIds.Add(function); });
                    break;
                case MessageID.C2SGetAllAchimentInfos: context.Answer(MessageID.S2CGetAllAchimentInfos, Progress.AchievementsOf(me)); break;
                case MessageID.C2SGetAchivementReward:
                    Reply(me, MessageID.S2CAchivementReward, Progress.ClaimAchievement(me, C2SGetAchivementReward.Parser.ParseFrom(frame.Body).AchivementId));
                    break;
                case MessageID.C2SGetAchivementInfo:
                    var summary = Progress.SummaryOf(C2SGetAchivementInfo.Parser.ParseFrom(frame.Body).PlayerId);
                    context.Answer(MessageID.S2CGetAchivementInfo, summary, summary is null ? ERROR.ClientParamError : ERROR.Scuess);
                    break;
                default: return false;
            }
        }
        catch (InvalidProtocolBufferException)
        {
            context.Refuse(frame.Id, ERROR.ClientParamError);
        }
        return true;
    }

    /// <summary>A claim's answer: the wallet first when the credit changed it (11), then the answer or its refusal.</summary>
    private void Reply<T>(ServerPlayer me, MessageID id, (ERROR Error, T? Answer, bool Wallet) result) where T : class, IMessage
    {
        if (result.Wallet) context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = context.World.WalletOf(me) });
        context.Answer(id, result.Answer, result.Error);
    }
}
