using Encore;
using Google.Protobuf;
using Message;
using StateType = Encore.TaskStruct.TaskStateType;

namespace protocol;

/// <summary>
/// The client's copy of the player's quests (growth and daily tasks), the day's and week's activity points, the
/// opened growth groups and the claimed activity boxes, with the novice training beside them
/// (ProtoclTask.Training.cs) and the task target texts (ProtoclTask.Targets.cs). The task window, its lists and
/// the completion toast draw from it and follow its events; the common reward popup shows the claims' items.
/// A logout or a lost connection (every start-up) and every login start it afresh, subscribers kept.
/// </summary>
public static partial class ProtoclTask
{
    /// <summary>The home's function id of the task entry's red dot.</summary>
    public const int TaskFunction = 10;

    public static partial class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle, Jump, Training, TrainingJump;
            public Action<QuestInfo>? TaskTips;
            public Action? RedNotice, LevelRedNotice, TrainingRedNotice;
            public Action<bool>? TopTips;
            public Data Data = new();
        }

        /// <summary>What one login's tasks are made of; replaced whole when the state starts afresh.</summary>
        private sealed class Data
        {
            public readonly List<QuestInfo> Quests = new();
            public int DailyActive, WeekActive;
            public readonly List<int> OpenGroupIds = new();
            public readonly List<int> GetActivityIds = new();
            public bool HasTaskData;
            public TaskStruct.TaskBigType CurrentTaskType = TaskStruct.TaskBigType.eGrowth;
            public bool IsTopTipsShow;
            public readonly List<int> RedList = new();
            public readonly List<int> LevelGroupRedList = new();
            public int Integral;
            public readonly Dictionary<int, List<NoviceBaseInfo>> TrainingInfo = new();
            public List<NoviceAcitveInfo>? NoviceActiveInfos;
            public long NoviceStartTime;
            public readonly List<int> TrainingRedList = new();
            public Action? AfterQuestList;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;
        private static Data D => S.Data;

        /// <summary>The task event: 84, 85, 87 and 89 with their message, after the state changed.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent { add => Add(ref S.Battle, value); remove => Remove(ref S.Battle, value); }

        /// <summary>The jump dispatcher's hook, raised by 84 after <see cref="OnBattleEvent"/>.</summary>
        public static event Action<MessageID, IMessage>? OnJumpEvent { add => Add(ref S.Jump, value); remove => Remove(ref S.Jump, value); }

        /// <summary>A quest has just become claimable (the completion toast).</summary>
        public static event Action<QuestInfo>? RefreshTaskTipsEvent { add => Add(ref S.TaskTips, value); remove => Remove(ref S.TaskTips, value); }

        /// <summary><see cref="m_RedList"/> changed.</summary>
        public static event Action? RefreshRedNoticeEvent { add => Add(ref S.RedNotice, value); remove => Remove(ref S.RedNotice, value); }

        /// <summary><see cref="m_LevelGroupRedList"/> changed.</summary>
        public static event Action? RefreshLevelRedNoticeEvent { add => Add(ref S.LevelRedNotice, value); remove => Remove(ref S.LevelRedNotice, value); }

        /// <summary>Show (true) or hide the completion toast.</summary>
        public static event Action<bool>? OpenTopTipsEvent { add => Add(ref S.TopTips, value); remove => Remove(ref S.TopTips, value); }

        // A subscription never loses a concurrent one: the handler list is swapped in whole.
        private static void Add<T>(ref T? field, T? value) where T : Delegate
        {
            T? seen, next;
            do
            {
                seen = field;
                next = (T?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref field, next, seen) != seen);
        }

        private static void Remove<T>(ref T? field, T? value) where T : Delegate
        {
            T? seen, next;
            do
            {
                seen = field;
                next = (T?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref field, next, seen) != seen);
        }

        public static List<QuestInfo> m_QuestInfoList => D.Quests;
        public static int DailyActiveValue { get => D.DailyActive; set => D.DailyActive = value; }
        public static int WeekActiveValue { get => D.WeekActive; set => D.WeekActive = value; }
        public static List<int> m_OpenGroupIds => D.OpenGroupIds;
        public static List<int> m_GetActivityIds => D.GetActivityIds;
        public static bool m_HasTaskData { get => D.HasTaskData; set => D.HasTaskData = value; }
        public static TaskStruct.TaskBigType m_CurrentTaskType { get => D.CurrentTaskType; set => D.CurrentTaskType = value; }
        public static bool IsTopTipsShow { get => D.IsTopTipsShow; set => D.IsTopTipsShow = value; }
        public static List<int> m_RedList => D.RedList;
        public static List<int> m_LevelGroupRedList => D.LevelGroupRedList;

        public static void RegisterSendMessage()
        {
            // A start-up (the first, or the one after the network-error road or a logout) and every login begin with
            // no quests, so one account's tasks and red dots never reach the next.
            StartAfresh();
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(StartAfresh);
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetAllQuest, S2C_GetAllQuest, false);
            events.AddFrameCallBack(MessageID.S2CUpdateQuest, S2C_UpdateQuest, false);
            events.AddFrameCallBack(MessageID.S2CGetQuestReward, S2C_GetQuestReward, false);
            events.AddFrameCallBack(MessageID.S2CGetQuestActiveReward, S2C_GetQuestActiveReward, false);
            RegisterTraining(events);
        }

        /// <summary>Back to the start: no quests, no points, no red dots, the list not yet fetched. Subscribers stay.</summary>
        public static void StartAfresh() => S.Data = new Data();

        /// <summary>
        /// Runs <paramref name="open"/> at once when the quest list is here, else asks for it (83) and runs it when it
        /// arrives: the way every opener of the task window goes.
        /// </summary>
        public static void OpenWithTaskData(Action open)
        {
            if (D.HasTaskData)
            {
                open();
                return;
            }
            D.AfterQuestList = open;
            ReceiveRequest.C2SGetAllQuest();
        }

        public static void S2C_GetAllQuest(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetAllQuest.Parser);
            Encore.Engine.Log.Info("---------S2C_GetAllQuest-------");
            D.HasTaskData = true;
            D.Quests.Clear();
            D.Quests.AddRange(msg.Quests);
            D.DailyActive = msg.DailyActive;
            D.WeekActive = msg.WeekActive;
            D.OpenGroupIds.Clear();
            D.OpenGroupIds.AddRange(msg.GroupIds);
            D.GetActivityIds.Clear();
            D.GetActivityIds.AddRange(msg.ActiveIds);
            S.Battle?.Invoke(id, msg);
            S.Jump?.Invoke(id, msg);
            if (D.AfterQuestList is { } open)
            {
                D.AfterQuestList = null;
                open();
            }
        }

        /// <summary>
        /// Each updated quest moves to the end of the list (a new one is appended); the first update that is complete
        /// raises the toast (outside tutorial guides) and recomputes the red dots, later ones of the message do not.
        /// </summary>
        public static void S2C_UpdateQuest(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CUpdateQuest.Parser);
            MergeQuests(msg.Quests);
            if (msg.Quests.FirstOrDefault(q => q.State == (int)StateType.eComplete) is { } done)
            {
                if (!GuideRunning()) S.TaskTips?.Invoke(done);
                RefreshRedNoticeData();
            }
            S.Battle?.Invoke(id, msg);
        }

        internal static void MergeQuests(IEnumerable<QuestInfo> updates)
        {
            foreach (var update in updates)
            {
                int at = D.Quests.FindIndex(q => q.QuestId == update.QuestId);
                if (at >= 0) D.Quests.RemoveAt(at);
                D.Quests.Add(update);
            }
        }

        private static bool GuideRunning() => UiLinks.Guide() is { } g && (g.IsGuide || g.IsFunctionGuide);

        public static void S2C_GetQuestReward(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetQuestReward.Parser);
            Encore.Engine.Log.Info("领取成功！");
            D.WeekActive = msg.WeekActive;
            D.DailyActive = msg.DailyActive;
            Encore.Engine.Log.Info($"DailyActiveValue=={D.DailyActive} WeekActiveValue=={D.WeekActive}");
            if (msg.Quest is { } quest && Quest(quest.QuestId) is { } known) known.State = quest.State;
            RefreshRedNoticeData();
            S.Battle?.Invoke(id, msg);
        }

        public static void S2C_GetQuestActiveReward(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetQuestActiveReward.Parser);
            Encore.Engine.Log.Info("活跃度奖励领取成功！");
            if (!D.GetActivityIds.Contains(msg.ActiveId)) D.GetActivityIds.Add(msg.ActiveId);
            RefreshRedNoticeData();
            S.Battle?.Invoke(id, msg);
        }

        /// <summary>The quest record of a task id; none when the server has not sent it.</summary>
        public static QuestInfo? Quest(int taskId) => D.Quests.FirstOrDefault(q => q.QuestId == taskId);

        /// <summary>The sort weight of a state: claimable 0, running 1, claimed 2, none 3, anything above 3 as claimable.</summary>
        public static int StateWeight(int state) => state switch
        {
            2 => 0,
            1 => 1,
            3 => 2,
            0 => 3,
            _ => state < 0 ? 3 : 0,
        };

        /// <summary>The sort weight of a task in the lists; 3 for a task without a record.</summary>
        public static int GetTaskStateWeights(int taskID) => Quest(taskID) is { } q ? StateWeight(q.State) : 3;

        /// <summary>Whether the server has sent the task's record (a daily task is listed only then).</summary>
        public static bool IsUnlockedTask(int id) => Quest(id) is not null;

        private static IEnumerable<Encore.Config.ItemtaskTarget.Data> TasksOf(int groupId) =>
            Tables?.ItemtaskTargetData.DataList.Where(t => t.groupId == groupId) ?? [];

        private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

        /// <summary>False as soon as a recorded task of the group is not claimed; tasks without records are not looked at.</summary>
        public static bool IsGrowthLevelComplete(int groupID) =>
            TasksOf(groupID).All(t => Quest(t.id) is not { } q || q.State == (int)StateType.eReceived);

        /// <summary>Whether a task of the group can be claimed.</summary>
        public static bool IsGrowthLevelHasReward(int groupID) =>
            TasksOf(groupID).Any(t => Quest(t.id) is { State: (int)StateType.eComplete });

        /// <summary>Whether the quest is still claimable (the toast checks before it shows).</summary>
        public static bool HasRewardGet(QuestInfo? info) =>
            info is not null && Quest(info.QuestId) is { State: (int)StateType.eComplete };

        /// <summary>The group counts as opened at once; the growth list then tells the server (103).</summary>
        public static void AddGroupsID(int groupid)
        {
            if (!D.OpenGroupIds.Contains(groupid)) D.OpenGroupIds.Add(groupid);
        }

        public static void OpenTopTipsUI(bool isOpen) => S.TopTips?.Invoke(isOpen);

        /// <summary>
        /// A screen that allows the completion toast is shown (true) or hidden: the flag is set, the toast follows,
        /// and on showing what is pending is shown.
        /// </summary>
        public static void AllowTopTips(bool shown)
        {
            D.IsTopTipsShow = shown;
            OpenTopTipsUI(shown);
            if (shown) TopTaskTipsPanel.Instance?.ShowTaskTips();
        }

        /// <summary>
        /// Recomputes the growth groups' dots, the growth dot (0) and the daily dot (1: a claimable box or daily task),
        /// each list change raising its event once, then the home's task dot (10).
        /// </summary>
        public static void RefreshRedNoticeData()
        {
            var tables = Tables;
            if (tables is not null)
            {
                foreach (var group in tables.ItemtaskGroupData.DataList.Where(g => g.type == (int)TaskStruct.TaskBigType.eGrowth))
                {
                    bool reward = IsGrowthLevelHasReward(group.id), listed = D.LevelGroupRedList.Contains(group.id);
                    if (reward == listed) continue;
                    if (reward) D.LevelGroupRedList.Add(group.id);
                    else D.LevelGroupRedList.Remove(group.id);
                    S.LevelRedNotice?.Invoke();
                }
            }
            const int growth = (int)TaskStruct.TaskRedType.eGrowthRed, daily = (int)TaskStruct.TaskRedType.eDailyRed;
            if (D.LevelGroupRedList.Count == 0 && D.RedList.Remove(growth)) S.RedNotice?.Invoke();
            else if (D.LevelGroupRedList.Count > 0 && !D.RedList.Contains(growth)) AddRed(growth);
            if (tables is not null && BoxClaimable(tables)) AddRed(daily);
            else
            {
                // The daily dot is only taken off here, so it stays while a box can be claimed.
                bool task = (tables?.ItemtaskGroupData.DataList ?? [])
                    .Where(g => g.type == (int)TaskStruct.TaskBigType.eDaily)
                    .SelectMany(g => TasksOf(g.id))
                    .Any(t => Quest(t.id) is { State: (int)StateType.eComplete });
                if (task) AddRed(daily);
                else if (D.RedList.Remove(daily)) S.RedNotice?.Invoke();
            }
            if (D.RedList.Count > 0 || D.LevelGroupRedList.Count > 0) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(TaskFunction);
            else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(TaskFunction);
        }

        private static void AddRed(int red)
        {
            if (D.RedList.Contains(red)) return;
            D.RedList.Add(red);
            S.RedNotice?.Invoke();
        }

        /// <summary>Whether a day box (by the day's points) or a week box (by the week's) is reached and not claimed.</summary>
        private static bool BoxClaimable(ItemDataManager tables) =>
            tables.ItemtaskActiveData.DataList.Any(b =>
                b.type == (int)TaskStruct.TaskActivityType.eDay && b.conditionValue <= D.DailyActive && !D.GetActivityIds.Contains(b.id))
            || tables.ItemtaskActiveData.DataList.Any(b =>
                b.type == (int)TaskStruct.TaskActivityType.eWeek && b.conditionValue <= D.WeekActive && !D.GetActivityIds.Contains(b.id));

        /// <summary>The reward entries a row shows this player: the girls' list for a girl's main doll, else the boys'.</summary>
        public static string[]? RewardsFor(string[]? boys, string[]? girls) => MainDollSex() == PlayerSex.Girl ? girls : boys;

        /// <summary>The main doll's sex, else the player's.</summary>
        public static PlayerSex MainDollSex() =>
            Player.Instance.MainDoll is ArtistDoll { Sex: not PlayerSex.None } doll ? doll.Sex : Player.Instance.Gender;
    }

    public static class ReceiveRequest
    {
        public static void C2SGetAllQuest() => NetWorkManager.Instance?.SendMsg(MessageID.C2SGetAllQuest, new Message.C2SGetAllQuest().ToByteArray());

        public static void C2SGetQuestReward(int questId) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetQuestReward, new Message.C2SGetQuestReward { QuestId = questId }.ToByteArray());

        public static void C2SGetQuestActiveReward(int activeId) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetQuestActiveReward, new Message.C2SGetQuestActiveReward { ActiveId = activeId }.ToByteArray());

        /// <summary>Opens a growth group on the server; no answer comes, and no wait overlay shows.</summary>
        public static void C2SUnlockQuestGroup(int groupId) =>
            NetWorkManager.Instance?.SendMsg2(MessageID.C2SUnlockQuestGroup, new Message.C2SUnlockQuestGroup { GroupId = groupId }.ToByteArray());

        public static void C2SGetAllNoviceInfos() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetAllNoviceInfos, new Message.C2SGetAllNoviceInfos().ToByteArray());

        public static void C2SGetNoviceReward(int noviceId) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetNoviceReward, new Message.C2SGetNoviceReward { NoviceId = noviceId }.ToByteArray());

        public static void C2SGetNoviceActiveReward(int activeId) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetNoviceActiveReward, new Message.C2SGetNoviceActiveReward { ActiveId = activeId }.ToByteArray());
    }
}
