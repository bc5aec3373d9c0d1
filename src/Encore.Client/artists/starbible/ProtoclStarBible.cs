/*
 * Mirrors the server's star bible record in memory: the request methods forward serialized bodies
 * to the network manager and change no state, while the S2C handlers rewrite it when answers
 * arrive. RegisterSendMessage ties message ids to parsers and handlers, so it has to run once the
 * network manager exists. S2C_GetBookInfos replaces the lists with a full snapshot; later answers
 * patch the entries in place, and ChangeLevelRewardState must see the old level before the new one
 * is stored. RefreshRedNoticeData derives the red-dot lists from the entry states. The static
 * properties forward to one shared Store object.
 */
using System.Globalization;
using Encore;
using Google.Protobuf;
using Message;
using State = Encore.StarBibleStruct.StarBibleState;

namespace Encore
{
    /// <summary>The star bible's enumerations.</summary>
    public static class StarBibleStruct
    {
        /// <summary>The track of a book record.</summary>
        public enum StarBibletype : byte { eNormal = 1, eSpecial = 2 }

        /// <summary>A level reward's or a task's state: not reached, claimable, claimed.</summary>
        public enum StarBibleState : byte { eDoing = 1, eCanReceive = 2, eComplete = 3 }

        /// <summary>The screen's two views, also the keys of the red-dot list.</summary>
        public enum StarBibleUIType : byte { eSample = 0, eTask = 1 }

        /// <summary>The price list of the special track's price rows.</summary>
        public enum CurrencyType : byte { eRMB = 1, eDollar = 2 }
    }
}

namespace protocol
{
    /// <summary>
    /// The star bible's client copy: credits, level, the special track, the level rewards of both tracks and the
    /// season's tasks, kept current between two 286 answers from 288, 289, 291, 293 and 294; the red dots of its two
    /// views and of the home's entry (function 19).
    /// </summary>
    public static class ProtoclStarBible
    {
        public delegate void RefreshLevelDelegate();

        public delegate void RefreshRedNoticeDelegate();

        /// <summary>
        /// Passed both when the home's dot is lit and when it is cleared, so the two calls address
        /// the same entry.
        /// </summary>
        public const int RedNoticeFunction = 19;

        /// <summary>
        /// The sending side, despite its name. Bodies arrive already serialized, and without a
        /// network manager instance the request is dropped silently. State changes only when the
        /// matching S2C answer is handled.
        /// </summary>
        public static class ReceiveRequest
        {
            public static void C2SGetBookInfos(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

            public static void C2SGetBookTaskRewards(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

            public static void C2SOpenBookGreat(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

            public static void C2SGetBookRewards(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);
        }

        /// <summary>
        /// The receiving side: handlers for the server's answers, plus the state and events the
        /// screen reads.
        /// </summary>
        public static class SendCallback
        {
            /// <summary>
            /// Holds the event subscribers next to the data, so both belong to the same instance.
            /// The lists are readonly and are cleared and refilled rather than replaced, so a
            /// reference to one stays current.
            /// </summary>
            private sealed class Store
            {
                public Action<MessageID, IMessage>? Battle;
                public RefreshLevelDelegate? RefreshLevel;
                public RefreshRedNoticeDelegate? RefreshRedNotice;
                public int BookCredits, StarBibleLevel, OpenSpecial, MaxLevel;
                public Encore.Config.ItemactivityBookTaskLevel.Data? MaxLevelData;
                public readonly List<BookBaseInfo> Normal = new(), Special = new();
                public readonly List<BookTaskInfo> Tasks = new();
                public StarBibleStruct.StarBibleUIType UIType = StarBibleStruct.StarBibleUIType.eSample;
                public readonly List<int> RedList = new(), LevelRedList = new(), TaskRedList = new();
            }

            private static readonly PerRuntime<Store> s_state = PerRuntime.Of<Store>();
            private static Store S => s_state.Value!;

            /// <summary>Raised after the handlers of 286, 288, 289, 291 and 293 have updated the state.</summary>
            public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

            /// <summary>Nothing raises it.</summary>
            public static event RefreshLevelDelegate? RefreshLevelEvent { add => S.RefreshLevel += value; remove => S.RefreshLevel -= value; }

            /// <summary>Raised whenever the views' red-dot list gains or loses a key.</summary>
            public static event RefreshRedNoticeDelegate? RefreshRedNoticeEvent { add => S.RefreshRedNotice += value; remove => S.RefreshRedNotice -= value; }

            /// <summary>
            /// Overwritten with the total carried by an answer; gains are not added up on the
            /// client.
            /// </summary>
            public static int BookCredits { get => S.BookCredits; set => S.BookCredits = value; }

            /// <summary>
            /// Handlers that compare levels store the new value only after ChangeLevelRewardState
            /// has used the old one.
            /// </summary>
            public static int StarBibleLevel { get => S.StarBibleLevel; set => S.StarBibleLevel = value; }

            /// <summary>1: the special track is not bought; 2: it is.</summary>
            public static int OpenSpecial { get => S.OpenSpecial; set => S.OpenSpecial = value; }

            /// <summary>The season's top level; 0 until the screen has been shown once.</summary>
            public static int MaxLevel { get => S.MaxLevel; set => S.MaxLevel = value; }

            /// <summary>
            /// Nothing in this class assigns it. While it is null, the repeat handling of the top
            /// reward stays off.
            /// </summary>
            public static Encore.Config.ItemactivityBookTaskLevel.Data? MaxLevelData { get => S.MaxLevelData; set => S.MaxLevelData = value; }

            /// <summary>
            /// The live list, not a copy: a change made by a caller changes the state the handlers
            /// work on.
            /// </summary>
            public static List<BookBaseInfo> m_NormalLevelList => S.Normal;

            public static List<BookBaseInfo> m_SpecialLevelList => S.Special;

            public static List<BookTaskInfo> m_StarBibleTaskList => S.Tasks;

            /// <summary>
            /// Kept for callers; no handler here reads it, so switching views does not affect the
            /// red dots.
            /// </summary>
            public static StarBibleStruct.StarBibleUIType m_CurrentUIType { get => S.UIType; set => S.UIType = value; }

            /// <summary>
            /// Holds view keys, not levels or tasks: 0 while a level reward is claimable, 1 while a
            /// task is. Empty means the home's dot is cleared at the next rebuild.
            /// </summary>
            public static List<int> m_RedList => S.RedList;

            public static List<int> m_LevelRedList => S.LevelRedList;

            public static List<int> m_TaskRedList => S.TaskRedList;

            /// <summary>
            /// Throws when there is no network manager instance, unlike the requests, which skip
            /// it. The frame is parsed inside each callback, so nothing is decoded until a message
            /// arrives.
            /// </summary>
            public static void RegisterSendMessage()
            {
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CGetBookInfos, (id, f) => S2C_GetBookInfos(f.Parse(S2CGetBookInfos.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetBookTaskRewards, (id, f) => S2C_GetBookTaskRewards(f.Parse(S2CGetBookTaskRewards.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CUpdateBookTaskInfos, (id, f) => S2C_UpdateBookTaskInfos(f.Parse(S2CUpdateBookTaskInfos.Parser)), false);
                events.AddFrameCallBack(MessageID.S2COpenBookGreat, (id, f) => S2C_OpenBookGreat(f.Parse(S2COpenBookGreat.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetBookRewards, (id, f) => S2C_GetBookRewards(f.Parse(S2CGetBookRewards.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CBookOrdinaryTaskRewards, (id, f) => S2C_BookOrdinaryTaskRewards(f.Parse(S2CBookOrdinaryTaskRewards.Parser)), false);
            }

            /// <summary>
            /// Returns the first match as the list's own object, so setting its State updates the
            /// track directly. Null means the track has no entry for that level.
            /// </summary>
            private static BookBaseInfo? Entry(List<BookBaseInfo> track, int level) => track.FirstOrDefault(e => e.BookLevel == level);

            private static BookTaskInfo? Task(int id) => S.Tasks.FirstOrDefault(t => t.BookTaskId == id);

            /// <summary>
            /// MaxLevel starts at 0, so the level comparison alone would count a player at level 0
            /// as being at the top before the season's data is set; the null test rules that out.
            /// </summary>
            private static bool TopSet => S.StarBibleLevel == S.MaxLevel && S.MaxLevelData is not null;

            /// <summary>
            /// Takes the server's states as they are, with no arming, so the level is assigned
            /// directly. A track absent from the message leaves its list empty. The lists hold the
            /// message's own entry objects, which later handlers modify.
            /// </summary>
            public static void S2C_GetBookInfos(S2CGetBookInfos message)
            {
                S.BookCredits = message.BookCredits;
                S.Normal.Clear();
                S.Special.Clear();
                if (message.BookInfos.FirstOrDefault(b => b.BookType == (int)StarBibleStruct.StarBibletype.eNormal) is { } normal) S.Normal.AddRange(normal.BookBaseInfos);
                if (message.BookInfos.FirstOrDefault(b => b.BookType == (int)StarBibleStruct.StarBibletype.eSpecial) is { } special) S.Special.AddRange(special.BookBaseInfos);
                S.Tasks.Clear();
                S.Tasks.AddRange(message.BookCreditInfos);
                S.StarBibleLevel = message.BookLevel;
                S.OpenSpecial = message.IsGreat;
                S.Battle?.Invoke(MessageID.S2CGetBookInfos, message);
            }

            /// <summary>
            /// Applies a task claim: credits, then level rewards, then the task's own state, and
            /// only then the red dots, which are read from those states.
            /// </summary>
            public static void S2C_GetBookTaskRewards(S2CGetBookTaskRewards message)
            {
                S.BookCredits = message.BookCredits;
                // Must come before the level is stored. With old level 3 and an answer of 5,
                // storing first would compare 5 with 5 and arm none of the levels gained.
                ChangeLevelRewardState(message.BookLevel);
                S.StarBibleLevel = message.BookLevel;
                // Id 0 stands for claiming everything: each task now claimable becomes claimed,
                // and unfinished ones stay. An id that is not in the list changes nothing.
                if (message.BookTaskId != 0)
                {
                    if (Task(message.BookTaskId) is { } task) task.State = (int)State.eComplete;
                }
                else
                    foreach (var task in S.Tasks.Where(t => t.State == (int)State.eCanReceive)) task.State = (int)State.eComplete;
                RefreshRedNoticeData();
                S.Battle?.Invoke(MessageID.S2CGetBookTaskRewards, message);
            }

            /// <summary>
            /// Marks finished tasks as claimable; ids without a task in the list are skipped.
            /// </summary>
            public static void S2C_UpdateBookTaskInfos(S2CUpdateBookTaskInfos message)
            {
                foreach (int id in message.BookTaskIds)
                    if (Task(id) is { } task) task.State = (int)State.eCanReceive;
                // Lights the task dot before the lists are rebuilt, so subscribers called here
                // still see the old TaskRedList. The rebuild then finds the key present and raises
                // nothing more for it, or removes it and raises again if no task turns out
                // claimable.
                if (!S.RedList.Contains((int)StarBibleStruct.StarBibleUIType.eTask))
                {
                    S.RedList.Add((int)StarBibleStruct.StarBibleUIType.eTask);
                    S.RefreshRedNotice?.Invoke();
                }
                RefreshRedNoticeData();
                S.Battle?.Invoke(MessageID.S2CUpdateBookTaskInfos, message);
            }

            /// <summary>
            /// Uses nothing from the message except to pass it on; receiving it is what marks the
            /// track as bought.
            /// </summary>
            public static void S2C_OpenBookGreat(S2COpenBookGreat message)
            {
                S.OpenSpecial = 2;
                // Catches up on the levels already passed, from 0 to the current one inclusive. At
                // level 2, entries 0, 1 and 2 become claimable or are added, while those already
                // claimed stay claimed.
                for (int level = 0; level <= S.StarBibleLevel; level++) Arm(S.Special, level, onlyDoing: true);
                if (TopSet) Arm(S.Special, S.MaxLevel, onlyDoing: true);
                S.Battle?.Invoke(MessageID.S2COpenBookGreat, message);
            }

            /// <summary>A level's entry becomes claimable: added when missing; an entry not reached is armed, and with
            /// <paramref name="onlyDoing"/> false any entry is.</summary>
            private static void Arm(List<BookBaseInfo> track, int level, bool onlyDoing)
            {
                if (Entry(track, level) is not { } entry) track.Add(new BookBaseInfo { BookLevel = level, State = (int)State.eCanReceive });
                else if (!onlyDoing || entry.State == (int)State.eDoing) entry.State = (int)State.eCanReceive;
            }

            /// <summary>
            /// Applies a claim of all level rewards. Entries up to the current level become claimed
            /// whatever their state was, and the special track follows only when bought.
            /// </summary>
            public static void S2C_GetBookRewards(S2CGetBookRewards message)
            {
                foreach (var entry in S.Normal.Where(e => e.BookLevel <= S.StarBibleLevel)) entry.State = (int)State.eComplete;
                if (S.OpenSpecial == 2)
                    foreach (var entry in S.Special.Where(e => e.BookLevel <= S.StarBibleLevel)) entry.State = (int)State.eComplete;
                if (TopSet)
                {
                    if (Entry(S.Normal, S.MaxLevel) is { } normal) normal.State = (int)State.eComplete;
                    if (Entry(S.Special, S.MaxLevel) is { } special) special.State = (int)State.eComplete;
                }
                // Runs after the states are written; the levels just claimed drop out of
                // LevelRedList, which clears the view's dot when none remain.
                RefreshRedNoticeData();
                S.Battle?.Invoke(MessageID.S2CGetBookRewards, message);
            }

            /// <summary>Credits earned elsewhere: the state follows, nothing is raised.</summary>
            public static void S2C_BookOrdinaryTaskRewards(S2CBookOrdinaryTaskRewards message)
            {
                // OnBattleEvent stays silent here, but the rebuild below can still raise
                // RefreshRedNoticeEvent when a view's key changes.
                S.BookCredits = message.BookCredits;
                ChangeLevelRewardState(message.BookLevel);
                S.StarBibleLevel = message.BookLevel;
                RefreshRedNoticeData();
            }

            /// <summary>
            /// After a credit gain, with <see cref="StarBibleLevel"/> still the old level: a rise arms every level reached
            /// on both tracks, from the old level up to the new one, adding the entries the server did not send; at the
            /// top level each gain arms the top reward again. Entries above the new level stay as they are.
            /// </summary>
            public static void ChangeLevelRewardState(int newLevel)
            {
                // From level 3 to 5, with level 3 claimed, level 4 not reached and level 5
                // missing: 4 becomes claimable, 5 is added as claimable, and 3 stays claimed
                // because only unreached entries are armed.
                if (S.StarBibleLevel < newLevel)
                {
                    // Only the entries' State changes in this pass. Adding to a list while
                    // enumerating it would throw, so missing levels are added in the separate loop
                    // below.
                    foreach (var track in new[] { S.Normal, S.Special })
                        foreach (var entry in track.Where(e => e.State == (int)State.eDoing && e.BookLevel <= newLevel)) entry.State = (int)State.eCanReceive;
                    // Starts at the old level rather than the one after it, so a missing entry for
                    // the old level is filled in too.
                    for (int level = S.StarBibleLevel; level <= newLevel; level++)
                    {
                        if (Entry(S.Normal, level) is null) S.Normal.Add(new BookBaseInfo { BookLevel = level, State = (int)State.eCanReceive });
                        if (Entry(S.Special, level) is null) S.Special.Add(new BookBaseInfo { BookLevel = level, State = (int)State.eCanReceive });
                    }
                }
                else if (newLevel == S.MaxLevel && S.MaxLevelData is not null)
                {
                    // Overwrites even a claimed state, which is what lets the top reward be
                    // claimed repeatedly. A missing entry is not added here.
                    if (Entry(S.Special, S.MaxLevel) is { } special) special.State = (int)State.eCanReceive;
                    if (Entry(S.Normal, S.MaxLevel) is { } normal) normal.State = (int)State.eCanReceive;
                }
            }

            /// <summary>Rebuilds the claimable levels and tasks, the views' red dots and the home's star-bible dot.</summary>
            public static void RefreshRedNoticeData()
            {
                // A level claimable on both tracks is listed once, and the special track counts
                // only when bought. With normal 2, 3 and special 3, 4, the list is 2, 3, 4 after
                // purchase and 2, 3 before it.
                S.LevelRedList.Clear();
                foreach (var entry in S.Normal.Where(e => e.State == (int)State.eCanReceive))
                    if (!S.LevelRedList.Contains(entry.BookLevel)) S.LevelRedList.Add(entry.BookLevel);
                if (S.OpenSpecial == 2)
                    foreach (var entry in S.Special.Where(e => e.State == (int)State.eCanReceive))
                        if (!S.LevelRedList.Contains(entry.BookLevel)) S.LevelRedList.Add(entry.BookLevel);
                // May raise RefreshRedNoticeEvent before the tasks are rebuilt, so a subscriber
                // called at this point still reads the previous TaskRedList.
                UpdateKey((int)StarBibleStruct.StarBibleUIType.eSample, S.LevelRedList);
                S.TaskRedList.Clear();
                foreach (var task in S.Tasks.Where(t => t.State == (int)State.eCanReceive))
                    if (!S.TaskRedList.Contains(task.BookTaskId)) S.TaskRedList.Add(task.BookTaskId);
                UpdateKey((int)StarBibleStruct.StarBibleUIType.eTask, S.TaskRedList);
                // Runs after both keys are settled, and on each rebuild, even when neither key
                // changed.
                if (S.RedList.Count > 0) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(RedNoticeFunction);
                else ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(RedNoticeFunction);
            }

            /// <summary>
            /// Brings one view's key in line with its list and raises the event only on a change:
            /// has key and empty list removes it, no key and a filled list adds it. Otherwise it
            /// returns early, which also keeps the key from being added twice.
            /// </summary>
            private static void UpdateKey(int key, List<int> source)
            {
                bool has = S.RedList.Contains(key);
                if (source.Count == 0 && has) S.RedList.Remove(key);
                else if (source.Count > 0 && !has) S.RedList.Add(key);
                else return;
                S.RefreshRedNotice?.Invoke();
            }

            /// <summary>The target number of a task, as its description shows it: the second value for counted kinds, else the first.</summary>
            public static int GetTaskTargetInt(int targetType, string[] targetValue)
            {
                // An empty array gives 0 whatever the type.
                if (targetValue.Length == 0) return 0;
                // Only the low byte selects the kind, so 258 is handled as 2.
                switch (targetType & 0xFF)
                {
                    case 2 or 3 or 7 or 8 or 9 or 10 or 11 or 12 or 13 or 17 or 18:
                        // For type 2, the values "5", "20" give 20. With "5" alone, or "5", "0",
                        // the second value counts as 0 and the first is used, giving 5.
                        int second = GetValueByIndex(targetValue, 1);
                        return second != 0 ? second : OneParameter(targetValue);
                    case 6 or 21:
                        int first = GetValueByIndex(targetValue, 0);
                        return first != 0 ? first : OneParameter(targetValue);
                    default:
                        return OneParameter(targetValue);
                }
            }

            /// <summary>
            /// An index past the end gives 0, so callers cannot tell a missing value from a real
            /// zero. Text that is not an integer, or is out of int range, throws. The invariant
            /// culture keeps parsing independent of the device's locale.
            /// </summary>
            public static int GetValueByIndex(string[] arr, int index) =>
                index < arr.Length ? int.Parse(arr[index], NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;

            /// <summary>
            /// The first value, or 0 for an empty array; malformed text throws here as well.
            /// </summary>
            public static int OneParameter(string[] arr) => arr.Length == 0 ? 0 : int.Parse(arr[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
    }
}
