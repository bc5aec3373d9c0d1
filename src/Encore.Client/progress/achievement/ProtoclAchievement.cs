using Encore;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The client's copy of the player's achievements: the current task of every chain grouped by category, the
/// categories' finish counts, the points total and the summary of the last card asked for (314). The home's
/// achievement entry and the completion toast ask for the list (308) and open the achievement panel on 309; the
/// panel claims (310); the player card asks for a summary (313). A logout or a lost connection and every login
/// start it afresh, subscribers kept.
/// </summary>
public static class ProtoclAchievement
{
    /// <summary>The home's function id of the achievement entry's red dot.</summary>
    public const int AchievementFunction = 29;

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle;
            public Action<List<int>>? Tips;
            public Action? Red;
            public Data Data = new();
        }

        private sealed class Data
        {
            public readonly Dictionary<int, List<BaseAchivementTask>?> Tasks = new();
            public List<BaseAchivementInfo> Information = new();
            public List<int> HeldIds = new();
            public readonly List<BaseAchivementInfo> Progress = new();
            public int Total, RoundItemID;
            public readonly List<int> RedList = new();
            public bool TipsOpenContentByType;
            public PublicStruct.AchievementType TipsOpenType = PublicStruct.AchievementType.eStarWay;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;
        private static Data D => S.Data;

        /// <summary>Raised after each handled 309, 311 and 314.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>Raised by 312 with every id it carries.</summary>
        public static event Action<List<int>>? RefreshAchieveTipsEvent { add => S.Tips += value; remove => S.Tips -= value; }

        /// <summary>A category entered or left <see cref="m_AchieveRedList"/>.</summary>
        public static event Action? RefreshAchieveRedEvent { add => S.Red += value; remove => S.Red -= value; }

        public static Dictionary<int, List<BaseAchivementTask>?> m_BaseAchivementDic => D.Tasks;
        public static List<BaseAchivementInfo> m_InformationAchivementList => D.Information;
        public static List<int> m_AchivementIDList => D.HeldIds;
        public static List<BaseAchivementInfo> m_BaseProgressList => D.Progress;
        public static int AchivementActiveTotal { get => D.Total; set => D.Total = value; }
        public static int RoundItemID { get => D.RoundItemID; set => D.RoundItemID = value; }
        public static List<int> m_AchieveRedList => D.RedList;
        public static bool TipsOpenContentByType { get => D.TipsOpenContentByType; set => D.TipsOpenContentByType = value; }
        public static PublicStruct.AchievementType TipsOpenType { get => D.TipsOpenType; set => D.TipsOpenType = value; }

        public static void RegisterSendMessage()
        {
            StartAfresh();
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(StartAfresh);
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetAllAchimentInfos, S2C_GetAllAchimentInfos, false);
            events.AddFrameCallBack(MessageID.S2CAchivementReward, S2C_AchivementReward, false);
            events.AddFrameCallBack(MessageID.S2CUpdateAchimentTaskInfos, S2C_UpdateAchimentTaskInfos, false);
            events.AddFrameCallBack(MessageID.S2CGetAchivementInfo, S2C_GetAchivementInfo, false);
        }

        public static void StartAfresh() => S.Data = new Data();

        private static Encore.Config.Itemachievement.Data? Row(int id) =>
            ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.FirstOrDefault(r => r.id == id);

        public static void S2C_GetAllAchimentInfos(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetAllAchimentInfos.Parser);
            D.Total = msg.AchivementActiveTotal;
            D.Tasks.Clear();
            Encore.Engine.Log.Info($"allInfos.AchivementTaskInfos.count=={msg.AchivementTaskInfos.Count}");
            foreach (var task in msg.AchivementTaskInfos)
            {
                if (Row(task.AchivementId) is not { } row) continue;
                if (!D.Tasks.TryGetValue(row.type, out var list) || list is null) D.Tasks[row.type] = list = new();
                list.Add(task);
            }
            D.Progress.Clear();
            D.Progress.AddRange(msg.BaseAchivementInfos);
            Encore.Engine.Log.Info($"allInfos.BaseAchivementInfos.count=={msg.BaseAchivementInfos.Count}");
            GetRedDic();
            S.Battle?.Invoke(id, msg);
        }

        /// <summary>The claimed task gives way to the next of its chain (or is marked claimed at the chain's end).</summary>
        public static void S2C_AchivementReward(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CAchivementReward.Parser);
            D.Total = msg.AchivementActiveTotal;
            if (msg.BaseAchivementInfo is { } info)
            {
                int at = D.Progress.FindIndex(p => p.AchivementType == info.AchivementType);
                if (at >= 0) D.Progress.RemoveAt(at);
                D.Progress.Add(info);
            }
            if (msg.NextTask is { } next)
            {
                Encore.Engine.Log.Info($"achivementReward.NextTask.id==={next.AchivementId}");
                if (Row(next.AchivementId) is { } row && D.Tasks.TryGetValue(row.type, out var list) && list is not null)
                {
                    if (next.State == (int)TaskStruct.TaskStateType.eReceived)
                    {
                        if (list.FirstOrDefault(t => t.AchivementId == row.id) is { } same) same.State = next.State;
                    }
                    else
                    {
                        list.RemoveAll(t => t.AchivementId == row.preAchievementId);
                        list.RemoveAll(t => t.AchivementId == row.id);
                        list.Add(next);
                    }
                }
                D.RoundItemID = msg.AchivementId;
            }
            if (Row(msg.AchivementId) is { } claimed) RefreshRedDic(claimed.type);
            S.Battle?.Invoke(id, msg);
        }

        /// <summary>A push: the achievements that became complete; each is marked claimable and the toast hears of them all.</summary>
        public static void S2C_UpdateAchimentTaskInfos(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CUpdateAchimentTaskInfos.Parser);
            foreach (int achievement in msg.AchivementIds)
            {
                if (Row(achievement) is not { } row) continue;
                if (!D.Tasks.TryGetValue(row.type, out var list) || list is null) D.Tasks[row.type] = list = new();
                if (list.FirstOrDefault(t => t.AchivementId == achievement) is { } known) known.State = (int)TaskStruct.TaskStateType.eComplete;
                else list.Add(new BaseAchivementTask { AchivementId = achievement, Process = 0, State = (int)TaskStruct.TaskStateType.eComplete });
                RefreshRedDic(row.type);
            }
            S.Tips?.Invoke(msg.AchivementIds.ToList());
        }

        public static void S2C_GetAchivementInfo(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var msg = frame.Parse(S2CGetAchivementInfo.Parser);
            D.Total = msg.AchivementActiveTotal;
            D.Information = msg.BaseAchivementInfos.ToList();
            D.HeldIds = msg.AchivmentIds.ToList();
            S.Battle?.Invoke(id, msg);
        }

        /// <summary>Claimable 0, running 1, claimed 2, none 3; anything else counts as claimable.</summary>
        public static int GetStateWeights(int state) => state switch { 2 => 0, 1 => 1, 3 => 2, 0 => 3, _ => 0 };

        /// <summary>The frame sprite of an achievement's colour, in the atlas "achievement_1".</summary>
        public static string GetAchieveQuality(int colour) => colour switch
        {
            1 => "ash",
            2 => "green",
            3 => "blue",
            4 => "purple",
            5 => "gold",
            _ => "",
        };

        /// <summary>The category's title as stored (language rows 5161 to 5164); "" for another category or a missing row.</summary>
        public static string GetAchieveTitle(PublicStruct.AchievementType type)
        {
            int row = type switch
            {
                PublicStruct.AchievementType.eStarWay => 5161,
                PublicStruct.AchievementType.eFashion => 5162,
                PublicStruct.AchievementType.eSoundDance => 5163,
                PublicStruct.AchievementType.eSocial => 5164,
                _ => 0,
            };
            return row == 0 ? "" : ProtoclTask.SendCallback.Language(row) ?? "";
        }

        /// <summary>Whether the achievement is the claimable task of its category.</summary>
        public static bool HasRewardGet(int id) =>
            Row(id) is { } row && D.Tasks.TryGetValue(row.type, out var list) && list?.FirstOrDefault(t => t.AchivementId == id) is { State: (int)TaskStruct.TaskStateType.eComplete };

        /// <summary>The category's dot follows its first claimable task; then the home's achievement dot (29).</summary>
        public static void RefreshRedDic(int achieveType)
        {
            if (D.Tasks.TryGetValue(achieveType, out var list) && list is not null)
            {
                bool claimable = list.Any(t => t.State == (int)TaskStruct.TaskStateType.eComplete);
                if (claimable && !D.RedList.Contains(achieveType))
                {
                    D.RedList.Add(achieveType);
                    S.Red?.Invoke();
                }
                else if (!claimable && D.RedList.Remove(achieveType)) S.Red?.Invoke();
            }
            if (D.RedList.Count > 0) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(AchievementFunction);
            else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(AchievementFunction);
        }

        /// <summary>Rebuilds the categories' dots quietly, leaving the home's dot as it was.</summary>
        public static void GetRedDic()
        {
            D.RedList.Clear();
            foreach (var (type, list) in D.Tasks)
                if (list is not null && list.Any(t => t.State == (int)TaskStruct.TaskStateType.eComplete) && !D.RedList.Contains(type)) D.RedList.Add(type);
        }
    }

    public static class ReceiveRequest
    {
        public static void C2SGetAllAchimentInfos(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        public static void C2SGetAchivementReward(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        public static void C2SGetAchivementInfo(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
    }
}
