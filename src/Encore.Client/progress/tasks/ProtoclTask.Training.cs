/*
 * Keeps the client's copy of the novice training: tasks by day, credit, activity boxes and the red
 * dots drawn from them. RegisterTraining binds four server messages to handlers, which drop a
 * frame with an error, change the shared Data, and then raise the training event, so subscribers
 * read the new state. GetAllNoviceInfos fills the state, and the other messages adjust it.
 * RefreshTrainingRedNotice derives the dots from tasks, boxes and credit together, so it has to
 * run after those are changed.
 */
using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

public static partial class ProtoclTask
{
    /// <summary>The home's function id of the training entry's red dot.</summary>
    public const int TrainingFunction = 22;

    public static partial class SendCallback
    {
        /// <summary>The training event: 124, 125, 127 and 129 with their message, after the state changed.</summary>
        public static event Action<MessageID, IMessage>? OnTrainingEvent { add => Add(ref S.Training, value); remove => Remove(ref S.Training, value); }

        /// <summary>The jump dispatcher's hook, raised by 124 after <see cref="OnTrainingEvent"/>.</summary>
        public static event Action<MessageID, IMessage>? OnTrainingJumpEvent { add => Add(ref S.TrainingJump, value); remove => Remove(ref S.TrainingJump, value); }

        /// <summary><see cref="m_TrainingRedList"/> changed.</summary>
        public static event Action? RefreshTrainingRedNoticeEvent { add => Add(ref S.TrainingRedNotice, value); remove => Remove(ref S.TrainingRedNotice, value); }

        public static int IntegralValue { get => D.Integral; set => D.Integral = value; }
        /// <summary>
        /// This is the live map of the current Data. StartAfresh swaps Data for a new one, so a
        /// reference kept across a login no longer follows the state; read the property again
        /// instead.
        /// </summary>
        public static Dictionary<int, List<NoviceBaseInfo>> m_TrainingInfoDic => D.TrainingInfo;
        /// <summary>
        /// Null until the first S2C_GetAllNoviceInfos after a fresh start, and a new list after
        /// each one.
        /// </summary>
        public static List<NoviceAcitveInfo>? m_NoviceAcitveInfoList => D.NoviceActiveInfos;
        public static long NoviceStartTimeValue { get => D.NoviceStartTime; set => D.NoviceStartTime = value; }
        public static List<int> m_TrainingRedList => D.TrainingRedList;

        /// <summary>
        /// Called from RegisterSendMessage, after the state has been started afresh.
        /// </summary>
        private static void RegisterTraining(NetEvent events)
        {
            events.AddFrameCallBack(MessageID.S2CGetAllNoviceInfos, S2C_GetAllNoviceInfos, false);
            events.AddFrameCallBack(MessageID.S2CUpdateNoviceInfos, S2C_UpdateNoviceInfos, false);
            events.AddFrameCallBack(MessageID.S2CGetNoviceReward, S2C_GetNoviceReward, false);
            events.AddFrameCallBack(MessageID.S2CGetNoviceActiveReward, S2C_GetNoviceActiveReward, false);
        }

        /// <summary>The days it carries replace theirs (days it leaves out keep theirs); the boxes are replaced whole.</summary>
        public static void S2C_GetAllNoviceInfos(MessageID id, NetListener.NetFrame frame)
        {
            // A frame with an error is dropped before parsing, so neither the state nor the
            // subscribers see it.
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetAllNoviceInfos.Parser);
            Encore.Engine.Log.Info("---------S2C_GetAllNoviceInfos-------");
            D.Integral = msg.CurrentCredit;
            D.NoviceActiveInfos = msg.NoviceActiveInfos.ToList();
            D.NoviceStartTime = msg.NoviceStartTime;
            // ToList copies the list but not the tasks: the stored entries are the message's own
            // objects, and later handlers change them in place.
            foreach (var day in msg.NoviceInfos) D.TrainingInfo[day.DayId] = day.NoviceBasesInfos.ToList();
            S.Training?.Invoke(id, msg);
            S.TrainingJump?.Invoke(id, msg);
        }

        /// <summary>Known tasks take the new progress and state, new ones are appended; a completed one recomputes the dots.</summary>
        public static void S2C_UpdateNoviceInfos(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CUpdateNoviceInfos.Parser);
            // Gathered over all days so that the dots are recomputed once, after the whole message
            // is merged.
            bool completed = false;
            foreach (var day in msg.NoviceInfos)
            {
                // A day not seen before is stored whole; only a known day needs merging task by
                // task.
                if (!D.TrainingInfo.TryGetValue(day.DayId, out var list)) D.TrainingInfo[day.DayId] = day.NoviceBasesInfos.ToList();
                else
                    foreach (var task in day.NoviceBasesInfos)
                    {
                        // The known object is updated, not swapped, so its place in the list and
                        // references held to it stay valid.
                        if (list.FirstOrDefault(t => t.NoviceId == task.NoviceId) is { } known)
                        {
                            known.Process = task.Process;
                            known.State = task.State;
                        }
                        else list.Add(task);
                    }
                // Looks at the tasks in the message, not at the stored list: a claimable task that
                // was already there does not trigger a recompute by itself.
                completed |= day.NoviceBasesInfos.Any(t => t.State == (int)TaskStruct.TaskStateType.eComplete);
            }
            if (completed) RefreshTrainingRedNotice();
            S.Training?.Invoke(id, msg);
        }

        public static void S2C_GetNoviceReward(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetNoviceReward.Parser);
            // The credit is the new total, not an amount to add. It is set before the recompute
            // because it decides which boxes are reached.
            D.Integral = msg.Credit;
            // Marking the task as received first lets the recompute drop its day when no other
            // task there is complete. An unknown id changes no task, but the dots and the event
            // still follow.
            if (GetNoviceBaseInfo(msg.NoviceId) is { } task) task.State = (int)TaskStruct.TaskStateType.eReceived;
            RefreshTrainingRedNotice();
            S.Training?.Invoke(id, msg);
        }

        public static void S2C_GetNoviceActiveReward(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetNoviceActiveReward.Parser);
            // Set before the recompute, since TrainingBoxClaimable reads IsReward; nothing is
            // marked when the boxes have not arrived or the id is unknown.
            if (D.NoviceActiveInfos?.FirstOrDefault(b => b.ActiveId == msg.ActiveId) is { } box) box.IsReward = (int)TaskStruct.TrainingActiveState.eReceive;
            RefreshTrainingRedNotice();
            S.Training?.Invoke(id, msg);
        }

        /// <summary>The first task of that id, day after day in the map's order.</summary>
        public static NoviceBaseInfo? GetNoviceBaseInfo(int noviceID) =>
            D.TrainingInfo.Values.SelectMany(l => l).FirstOrDefault(t => t.NoviceId == noviceID);

        /// <summary>The sort weight of a day's task (as the quests'); 3 when the day has no such task.</summary>
        public static int GetTrainingStateWeights(int day, int noticeID) =>
            D.TrainingInfo.TryGetValue(day, out var list) && list.FirstOrDefault(t => t.NoviceId == noticeID) is { } task ? StateWeight(task.State) : 3;

        /// <summary>Recomputes the days with a claimable task and the home's training dot (22), which a reachable box also lights.</summary>
        public static void RefreshTrainingRedNotice()
        {
            // The event is raised inside this enumeration, so a handler must not add a day to the
            // map.
            foreach (var (day, tasks) in D.TrainingInfo)
            {
                bool claimable = tasks.Any(t => t.State == (int)TaskStruct.TaskStateType.eComplete);
                // Equal means the listing is already right, so only a changed day raises the
                // event. With days 1 and 2 listed and 1 and 3 claimable, 2 is removed, 3 is added,
                // and the event is raised twice.
                if (claimable == D.TrainingRedList.Contains(day)) continue;
                if (claimable) D.TrainingRedList.Add(day);
                else D.TrainingRedList.Remove(day);
                S.TrainingRedNotice?.Invoke();
            }
            // Runs on each recompute, even when no day changed, because credit or a claimed box
            // can alter the result alone.
            if (D.TrainingRedList.Count > 0 || TrainingBoxClaimable()) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(TrainingFunction);
            else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(TrainingFunction);
        }

        /// <summary>
        /// A box counts when its table row has a server record with IsReward 0 and the credit
        /// reaches conditionValue: with credit 60, an unclaimed box at 50 or 60 counts, one at 80
        /// does not. Without boxes or tables the answer is false.
        /// </summary>
        private static bool TrainingBoxClaimable() =>
            D.NoviceActiveInfos is { } boxes && (Tables?.ItemNoviceTaskActiveData.DataList ?? []).Any(row =>
                boxes.FirstOrDefault(b => b.ActiveId == row.id) is { IsReward: 0 } && D.Integral >= row.conditionValue);
    }
}
