/*
 * Stores the ranking data the server sends and sends the requests that ask for it. A request
 * leaves through ReceiveRequest, and its reply reaches one of the two S2C handlers, which
 * RegisterSendMessage must have hooked to the network events first. Each handler files the reply
 * in the shared state, then raises OnBattleEvent, so a listener reads dictionaries that are
 * already up to date. ClearForVisit empties the leaders, rows and avatars, after which the first
 * page of a kind starts a new list.
 */
using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The ranking hall's enumerations.</summary>
public static class RankingStruct
{
    /// <summary>
    /// The numbers are those of the server's messages: the handlers cast the received ints straight
    /// to this type, so renumbering a member would file replies under the wrong kind.
    /// </summary>
    public enum RankingType : byte { eQuenlit = 0, eConsumer = 1, eArtist = 2, eCharm = 3, eSpeakers = 4, ePopularity = 5, eFlowers = 6, eAchievement = 7, eCP = 8 }

    public enum RankingModel_AllOrWeekType : byte { eAllRanking = 0, eWeekRanking = 1 }

    public enum RankingList_AllOrWeekType : byte { eAllRanking = 0, eWeekRanking = 1 }

    /// <summary>
    /// These values match the RankTimeType the handlers test (1 all-time, 2 weekly), unlike the two
    /// enums above, which count from 0 and can't be sent as they are.
    /// </summary>
    public enum RankingTaskShowType : byte { eAllRanking = 1, eWeekRanking = 2 }
}

/// <summary>
/// The ranking hall's state: the leader of each kind (all-time and weekly), each kind's rows page by page (the row of
/// rank r at index r - 1), totals, the own ranks, the artist rows' artist lists, the avatars of selected players and
/// the choices the hall's screens share. The server ranks; this keeps what it sends. Kept per runtime.
/// </summary>
public static class ProtoclRanking
{
    /// <summary>
    /// Merge turns a page number into a list index with this, so it has to equal the number of rows
    /// in a full page from the server.
    /// </summary>
    public const int PageSize = 10;

    public static class SendCallback
    {
        private sealed class State
        {
            /// <summary>
            /// Null while nobody listens, hence the conditional invoke in the handlers.
            /// </summary>
            public Action<MessageID, IMessage>? Battle;
            public readonly Dictionary<long, PlayerAvatar> Models = new();
            public long SelectItemId;
            public readonly Dictionary<RankingStruct.RankingType, PlayerAvatar> AllTop = new(), WeekTop = new();
            public readonly Dictionary<RankingStruct.RankingType, List<RankInfo>> AllRows = new(), WeekRows = new();
            /// <summary>
            /// Player id to the RankParam text of that player's artist row, filled only from pages
            /// of kind eArtist.
            /// </summary>
            public readonly Dictionary<long, string> AllArtists = new(), WeekArtists = new();
            /// <summary>
            /// Each page received overwrites the total and own rank of its kind; ClearForVisit
            /// leaves them standing.
            /// </summary>
            public readonly Dictionary<RankingStruct.RankingType, int> AllCount = new(), WeekCount = new(), AllSelf = new(), WeekSelf = new();
            public RankingStruct.RankingType Selected;
            public RankingStruct.RankingModel_AllOrWeekType Model;
            public RankingStruct.RankingList_AllOrWeekType List;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        public static Dictionary<long, PlayerAvatar> m_RankingModelDic => S.Models;
        public static long m_RankingSelectItemID { get => S.SelectItemId; set => S.SelectItemId = value; }
        public static Dictionary<RankingStruct.RankingType, PlayerAvatar> m_AllPlayerAvatarInfoDic => S.AllTop;
        public static Dictionary<RankingStruct.RankingType, PlayerAvatar> m_WeekPlayerAvatarInfoDic => S.WeekTop;
        public static Dictionary<RankingStruct.RankingType, List<RankInfo>> m_AllTypePlayerAvatarInfoDic => S.AllRows;
        public static Dictionary<RankingStruct.RankingType, List<RankInfo>> m_WeekTypePlayerAvatarInfoDic => S.WeekRows;
        public static Dictionary<long, string> m_AllArtistDataDic => S.AllArtists;
        public static Dictionary<long, string> m_WeekArtistDataDic => S.WeekArtists;
        public static Dictionary<RankingStruct.RankingType, int> m_AllTypeDataCountDic => S.AllCount;
        public static Dictionary<RankingStruct.RankingType, int> m_WeekTypeDataCountDic => S.WeekCount;
        public static Dictionary<RankingStruct.RankingType, int> m_AllTypeSelfRankDic => S.AllSelf;
        public static Dictionary<RankingStruct.RankingType, int> m_WeekTypeSelfRankDic => S.WeekSelf;
        public static RankingStruct.RankingType CurrentSeleteType { get => S.Selected; set => S.Selected = value; }
        public static RankingStruct.RankingModel_AllOrWeekType CurrentModel_AllOrWeekType { get => S.Model; set => S.Model = value; }
        public static RankingStruct.RankingList_AllOrWeekType CurrentList_AllOrWeekType { get => S.List; set => S.List = value; }

        /// <summary>The rows of a kind for the list's period (none before its first page).</summary>
        public static List<RankInfo>? Rows(RankingStruct.RankingType kind, RankingStruct.RankingList_AllOrWeekType period) =>
            (period == RankingStruct.RankingList_AllOrWeekType.eWeekRanking ? S.WeekRows : S.AllRows).GetValueOrDefault(kind);

        /// <summary>
        /// The network manager must exist by now: a null instance throws here, whereas the requests
        /// below just send nothing.
        /// </summary>
        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            // The body is parsed only when the error code is 0; otherwise the handler gets null,
            // takes its error path and still ends the network wait.
            events.AddFrameCallBack(MessageID.S2CGetRankTopInfo, (_, f) => S2C_GetRankTopInfo(f.errID, f.errID == 0 ? f.Parse(S2CGetRankTopInfo.Parser) : null), false);
            events.AddFrameCallBack(MessageID.S2CGetRankInfo, (_, f) => S2C_GetRankInfo(f.errID, f.errID == 0 ? f.Parse(S2CGetRankInfo.Parser) : null), false);
        }

        /// <summary>The opening of the hall: the leaders, the rows and the avatars of the last visit go.</summary>
        public static void ClearForVisit()
        {
            S.AllTop.Clear();
            S.WeekTop.Clear();
            S.AllRows.Clear();
            S.WeekRows.Clear();
            S.Models.Clear();
        }

        public static void S2C_GetRankTopInfo(int error, S2CGetRankTopInfo? top)
        {
            // The finally block ends the wait on every way out, including the early returns and a
            // listener that throws.
            try
            {
                if (error != 0 || top is null)
                {
                    Log.Error("消息失败");
                    return;
                }
                var into = top.RankTimeType switch { 1 => S.AllTop, 2 => S.WeekTop, _ => null };
                if (into is null) return;
                // Kinds and leaders pair up by index, stopping at the shorter list: kinds 0 and 3
                // with leaders A and B store A under eQuenlit and B under eCharm.
                for (int i = 0; i < top.RankTypes.Count && i < top.Tops.Count; i++) into[(RankingStruct.RankingType)top.RankTypes[i]] = top.Tops[i];
                S.Battle?.Invoke(MessageID.S2CGetRankTopInfo, top);
            }
            finally
            {
                UIManager.Instance?.ShowNetWait(false, false);
            }
        }

        public static void S2C_GetRankInfo(int error, S2CGetRankInfo? page)
        {
            try
            {
                if (error != 0 || page is null)
                {
                    Log.Error("ranking rows refused: " + (ERROR)error);
                    return;
                }
                // A page with another time type is not stored, yet the event below is still raised
                // for it; the leaders' handler returns without raising it.
                if (page.RankTimeType is 1 or 2)
                {
                    bool all = page.RankTimeType == 1;
                    var kind = (RankingStruct.RankingType)page.RankType;
                    var rows = all ? S.AllRows : S.WeekRows;
                    // This has to run before the artist loop, as it guarantees that rows[kind]
                    // exists, even for an empty page.
                    Merge(rows, kind, page.Page, page.Ranks);
                    (all ? S.AllCount : S.WeekCount)[kind] = page.TotalCount;
                    (all ? S.AllSelf : S.WeekSelf)[kind] = page.SelfRank;
                    if (kind == RankingStruct.RankingType.eArtist)
                        foreach (var row in rows[kind]) (all ? S.AllArtists : S.WeekArtists)[row.PlayerId] = row.RankParam;
                }
                S.Battle?.Invoke(MessageID.S2CGetRankInfo, page);
            }
            finally
            {
                UIManager.Instance?.ShowNetWait(false, false);
            }
        }

        /// <summary>
        /// A page into a kind's rows: a kind seen first takes the page's rows as they come; otherwise each row goes to
        /// index (page - 1) × 10 + i, replacing what is there or appended behind the stored rows.
        /// </summary>
        public static void Merge(Dictionary<RankingStruct.RankingType, List<RankInfo>> rows, RankingStruct.RankingType kind, int page, IReadOnlyList<RankInfo> ranks)
        {
            // Ranks line up with indexes only if page 1 arrives first and the others follow in
            // order, because the first page seen starts at index 0 whatever its number.
            if (!rows.TryGetValue(kind, out var list))
            {
                // ToList makes a separate list, so later merges don't alter the message's own
                // rows.
                rows[kind] = ranks.ToList();
                return;
            }
            for (int i = 0; i < ranks.Count; i++)
            {
                // With 10 rows stored, page 2 starts at n = 10, which is past the end, so its rows
                // are appended; page 1 received again gives 0 to 9 and replaces them.
                int n = (page - 1) * PageSize + i;
                // Page 0 would give n from -10 to -1; the first test sends such rows to the append
                // instead of a negative index.
                if (n >= 0 && list.Count > n) list[n] = ranks[i];
                else list.Add(ranks[i]);
            }
        }
    }

    public static class ReceiveRequest
    {
        public static void C2S_GetRankTopInfo(int rankTimeType) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetRankTopInfo, new C2SGetRankTopInfo { RankTimeType = rankTimeType }.ToByteArray());

        /// <summary>
        /// Pages count from 1, as Merge subtracts 1; rankTimeType is 1 for all-time and 2 for
        /// weekly.
        /// </summary>
        public static void C2S_GetRankInfo(int rankType, int rankTimeType, int page) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetRankInfo, new C2SGetRankInfo { RankType = rankType, RankTimeType = rankTimeType, Page = page }.ToByteArray());
    }
}
