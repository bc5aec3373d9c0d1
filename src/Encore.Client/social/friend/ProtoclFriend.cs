/*
 * Keeps one login's friend data in a single replaceable Data object, which server messages change
 * and the screens read through the SendCallback properties. RegisterSendMessage must run first: it
 * empties that object and ties each message id to its handler. A handler parses its frame, leaves
 * without a change when errID is not zero, updates Data, may light a red notice, and finally
 * raises OnBattleEvent; the handlers for the whole friend list and the whole blacklist end without
 * that event. ReceiveRequest is the outgoing side and changes no state, so a request takes effect
 * here once its reply is handled.
 */
using System.Globalization;
using Encore;
using Encore.UI;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>The pages of the friend screens.</summary>
public enum FriendSubtype : byte
{
    /// <summary>
    /// The page a fresh Data starts on, because an unset Page is zero.
    /// </summary>
    FriendList = 0,
    FriendQuery = 1,
    FriendApply = 2,
    BlackList = 3,
    VitList = 4,
}

/// <summary>The red notices of the friend screens.</summary>
public enum FriendRedType : byte
{
    /// <summary>
    /// These numbers themselves are stored in m_RedList, cast to int by Light and ClearRedNotice.
    /// </summary>
    eFriendList = 0,
    eApplyList = 1,
    eVitList = 2,
}

/// <summary>
/// The client's copy of the player's social graph as the server reports it: friends with the vitality sent to each,
/// the blacklist, recommendations, the last search, applications received, vitality gifts waiting, an avatar cache
/// and the friend screens' red notices. The lists that come whole from the server stay absent (null) until their
/// first message, because a single change (a new friend, a blacklisting) only lands in a list that exists.
/// </summary>
public static class ProtoclFriend
{
    /// <summary>The function id of the friend entry's dot on the home screen.</summary>
    public const int HomeRedNotice = 9;

    /// <summary><c>ItemglobalVariable</c> rows: friend cap, blacklist cap, vitality per gift, gifts collected a day.</summary>
    public const int FriendCapRow = 301, BlackCapRow = 302, VitPerGiftRow = 303, CollectCapRow = 304;

    /// <summary>The language row shown when the blacklist is full.</summary>
    public const int BlackFullTextRow = 96;

    /// <summary>
    /// A localization key as well as the default wording: Tip passes it through
    /// GetLocalizationString before showing it.
    /// </summary>
    public const string NoRecommendTip = "当前没有可推荐的好友";
    public const string ApplySentTip = "申请成功!";

    public delegate void RefresFriendNticeDelegate();

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, object>? OnBattleEvent;
            public RefresFriendNticeDelegate? RefreshRed;
            public Data Data = new();
        }

        /// <summary>Everything a login's lists are made of; replaced whole when the state starts afresh.</summary>
        private sealed class Data
        {
            /// <summary>
            /// Null means "not received yet", which differs from empty: NewFriend and
            /// S2C_LaheyFriend add to an existing map but never create one, so a partial list
            /// cannot pass for the full one. Apply is different, as S2C_AddFriend creates it when
            /// needed.
            /// </summary>
            public Dictionary<long, FriendVit>? FriendList;
            public Dictionary<long, FriendBase>? BlackList;
            public List<FriendBase>? Recommend;
            public List<FriendBase>? Find;
            public Dictionary<long, FriendBase>? Apply;
            /// <summary>
            /// Gifts still waiting to be collected. Collected ones are counted in HasGetVitCount
            /// instead and are not kept here.
            /// </summary>
            public readonly List<FriendVit> VitList = new();
            public readonly Dictionary<long, PlayerAvatar> Models = new();
            public long SelectId;
            public FriendSubtype Page;
            public bool HasBaseInfo;
            /// <summary>
            /// Used as a set: Light checks for the number before adding it, so one removal is
            /// enough to clear a notice.
            /// </summary>
            public readonly List<int> RedList = new();
            /// <summary>
            /// Set anew by S2C_VitFriendList and raised by S2C_GetVits. The gift notice lights
            /// while this is below CollectCap.
            /// </summary>
            public int HasGetVitCount;
        }

        /// <summary>
        /// The root of all the mutable state. S and D are looked up at each use, so code running
        /// after StartAfresh reaches the new Data, whereas a list fetched earlier still belongs to
        /// the old one.
        /// </summary>
        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;
        private static Data D => S.Data;

        /// <summary>The friend event: every handler's id and message, after the state changed.</summary>
        public static Action<MessageID, object>? OnBattleEvent { get => S.OnBattleEvent; set => S.OnBattleEvent = value; }

        /// <summary>Raised when the friend screens' red notices change.</summary>
        public static event RefresFriendNticeDelegate? RefreshFriendRedNoticeEvent
        {
            // Retries until no other thread has changed the field between the read and the swap,
            // so two simultaneous subscriptions both survive. The state is fetched once, so every
            // retry works on the same object. OnBattleEvent is a plain property without this
            // protection.
            add
            {
                var state = S;
                RefresFriendNticeDelegate? seen, next;
                do
                {
                    seen = state.RefreshRed;
                    next = (RefresFriendNticeDelegate?)Delegate.Combine(seen, value);
                } while (Interlocked.CompareExchange(ref state.RefreshRed, next, seen) != seen);
            }
            remove
            {
                var state = S;
                RefresFriendNticeDelegate? seen, next;
                do
                {
                    seen = state.RefreshRed;
                    next = (RefresFriendNticeDelegate?)Delegate.Remove(seen, value);
                } while (Interlocked.CompareExchange(ref state.RefreshRed, next, seen) != seen);
            }
        }

        /// <summary>
        /// These properties return the live collections, not copies. A change made through them,
        /// such as the rotation in FriendOtherContent, is seen by every reader, and a loop over one
        /// must not span a message that alters it.
        /// </summary>
        public static Dictionary<long, FriendVit>? m_FriendListDic => D.FriendList;
        public static Dictionary<long, FriendBase>? m_BlackListDic => D.BlackList;
        public static List<FriendBase>? m_RecommendFriendList => D.Recommend;
        public static List<FriendBase>? m_FindFriendList => D.Find;
        public static Dictionary<long, FriendBase>? m_ApplyListDic => D.Apply;
        public static List<FriendVit> m_VitListList => D.VitList;
        public static Dictionary<long, PlayerAvatar> m_FriendModelDic => D.Models;
        public static long m_FriendSelectItemID { get => D.SelectId; set => D.SelectId = value; }
        public static FriendSubtype CurrentPageType { get => D.Page; set => D.Page = value; }
        public static bool m_HasGetFriendBaseInfo { get => D.HasBaseInfo; set => D.HasBaseInfo = value; }
        public static List<int> m_RedList => D.RedList;
        public static int HasGetVitCount { get => D.HasGetVitCount; set => D.HasGetVitCount = value; }

        public static void RegisterSendMessage()
        {
            // A start-up (the first, or the one after the network-error road or a logout) and every login begin with
            // nobody's lists, so one account's friends, gifts and blacklist never reach the next.
            StartAfresh();
            // Repeats the reset when the login state reports the player's information, which
            // covers a change of account without another start-up.
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(StartAfresh);
            // The network manager must already exist: unlike Send, this does not tolerate a
            // missing one.
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CFindFriendList, S2C_FindFriendList, false);
            events.AddFrameCallBack(MessageID.S2CApplyFriendList, S2C_ApplyFriendList, false);
            events.AddFrameCallBack(MessageID.S2CBlackFriendList, S2C_BlackFriendList, false);
            events.AddFrameCallBack(MessageID.S2CFriendList, S2C_FriendList, false);
            events.AddFrameCallBack(MessageID.S2CVitFriendList, S2C_VitFriendList, false);
            events.AddFrameCallBack(MessageID.S2CAddFriend, S2C_AddFriend, false);
            events.AddFrameCallBack(MessageID.S2CAgreeFriend, S2C_AgreeFriend, false);
            events.AddFrameCallBack(MessageID.S2CAgreeFriendMySelf, S2C_AgreeFriendMySelf, false);
            events.AddFrameCallBack(MessageID.S2CDisAgreeFriend, S2C_DisAgreeFriend, false);
            events.AddFrameCallBack(MessageID.S2CDeleteFriend, S2C_DeleteFriend, false);
            events.AddFrameCallBack(MessageID.S2CLaheyFriend, S2C_LaheyFriend, false);
            events.AddFrameCallBack(MessageID.S2CRemoveLahey, S2C_RemoveLahey, false);
            events.AddFrameCallBack(MessageID.S2CVitFriend, S2C_VitFriend, false);
            events.AddFrameCallBack(MessageID.S2CVitFriendMySelf, S2C_VitFriendMySelf, false);
            events.AddFrameCallBack(MessageID.S2CSearchFriends, S2C_SearchFriends, false);
            events.AddFrameCallBack(MessageID.S2COnlineStatusEx, S2C_OnlineStatusEx, false);
            events.AddFrameCallBack(MessageID.S2CGetVits, S2C_GetVits, false);
            events.AddFrameCallBack(MessageID.S2CFriendAlterName, S2C_FriendAlterName, false);
            events.AddFrameCallBack(MessageID.S2CFriendUpdateLevel, S2CFriendUpdateLevel, false);
            events.AddFrameCallBack(MessageID.S2CFriendAlterHeadPhoto, S2C_FriendAlterHeadPhoto, false);
            // Another player's look comes through the player information state's event.
            ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent -= GetPalyerAvatar;
            // Removed just before being added, so calling RegisterSendMessage again still leaves a
            // single subscription.
            ProtoclInformation.ClientCallBack.SendCallback.OnInfomationEvent += GetPalyerAvatar;
        }

        /// <summary>
        /// Back to the start: every list absent or empty, nothing collected, no red notice, the screens' opening data
        /// stale, no avatar cached. Subscribers stay. The home dot is left to the login state, whose list each login
        /// brings anew.
        /// </summary>
        public static void StartAfresh() => S.Data = new Data();

        private static long OwnId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

        /// <summary>
        /// Runs the subscribers directly, before the handler returns. Handlers therefore call it
        /// last, so that subscribers read the finished state.
        /// </summary>
        private static void Raise(MessageID id, object message) => S.OnBattleEvent?.Invoke(id, message);

        private static void RaiseRed() => S.RefreshRed?.Invoke();

        private static void Light(FriendRedType red, bool homeDot)
        {
            // A notice already lit returns here, so neither the event nor the home dot is
            // repeated. Callers can invoke this for every entry of a list, and only the first has
            // an effect.
            if (D.RedList.Contains((int)red)) return;
            D.RedList.Add((int)red);
            RaiseRed();
            // Requested for single pushes that arrive on their own, such as an application or a
            // gift. Whole lists pass false and leave the home dot to the login state.
            if (homeDot) ProtoclLogin.ClientCallBack.SendCallback.AddRedNoticeRefresh(HomeRedNotice);
        }

        private static void Tip(string text) => NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(text));

        /// <summary>The decimal integer in the first entry of a global-variable row; none when the row or number is missing.</summary>
        public static int? GlobalValue(int row)
        {
            var data = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == row);
            // An entry of "100" gives 100; an empty entry list or text such as "abc" gives null.
            // Callers choose their own fallback: CollectCap takes 0, and IsMaxBlackList treats
            // null as not full.
            return data?.value is [var first, ..] && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : null;
        }

        /// <summary>The most gifts that may be collected a day; 0 without its row, so the gift dot never lights.</summary>
        private static int CollectCap => GlobalValue(CollectCapRow) ?? 0;

        // ---- whole lists ----

        public static void S2C_FriendList(MessageID id, NetListener.NetFrame frame)
        {
            // Parsing comes before the error check in all these handlers, so the body has to be
            // readable even in a frame that reports an error.
            var msg = frame.Parse(S2CFriendList.Parser);
            if (frame.errID != 0) return;
            var map = D.FriendList ??= new();
            // The same map is emptied and refilled, so a reference held by a screen shows the new
            // content. Entries without base info have no key and are skipped; for a repeated id
            // the last entry wins.
            map.Clear();
            foreach (var vit in msg.FriendVitInfos)
                if (vit.FriendBaseInfo is { } b) map[b.PlayerId] = vit;
        }

        public static void S2C_BlackFriendList(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CBlackFriendList.Parser);
            if (frame.errID != 0) return;
            var map = D.BlackList ??= new();
            // Replaced as a whole, like the friend map. No friend event follows, so a page already
            // showing the blacklist is not told by this handler.
            map.Clear();
            foreach (var b in msg.FriendBaseInfos) map[b.PlayerId] = b;
        }

        public static void S2C_ApplyFriendList(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CApplyFriendList.Parser);
            if (frame.errID != 0) return;
            var map = D.Apply ??= new();
            map.Clear();
            foreach (var b in msg.FriendBaseInfos)
            {
                map[b.PlayerId] = b;
                // Reached once per applicant, so an empty list lights nothing. It does not clear a
                // notice lit earlier either; that is left to ClearRedNotice.
                Light(FriendRedType.eApplyList, homeDot: false);
            }
            Raise(id, msg);
        }

        public static void S2C_FindFriendList(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CFindFriendList.Parser);
            if (frame.errID != 0) return;
            var list = D.Recommend ??= new();
            list.Clear();
            // The tip depends on what the server sent, not on what remains after filtering. If
            // every entry is a friend or the player, the list ends up empty without a tip, and the
            // event is raised all the same.
            if (msg.FriendBaseInfos.Count == 0) Tip(NoRecommendTip);
            else
                foreach (var b in msg.FriendBaseInfos)
                    if (b.PlayerId != OwnId && !IsContainFriend(b.PlayerId)) list.Add(b);
            Raise(id, msg);
        }

        public static void S2C_SearchFriends(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CSearchFriends.Parser);
            if (frame.errID != 0) return;
            // Kept unfiltered, so friends and the player may appear in it. GetFriendBaseByID needs
            // this list to resolve a player picked from the search results.
            D.Find = msg.FriendBaseInfos.ToList();
            Raise(id, msg);
        }

        public static void S2C_VitFriendList(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CVitFriendList.Parser);
            if (frame.errID != 0) return;
            // The message describes the whole day's state, so count and list restart from nothing
            // instead of adding to earlier values.
            D.HasGetVitCount = 0;
            D.VitList.Clear();
            int cap = CollectCap;
            foreach (var vit in msg.FriendVitInfos)
            {
                // With a cap of 2, the order collected, waiting, collected, waiting lights the
                // notice at the first waiting gift, where the count is 1. The order collected,
                // collected, waiting does not, as the count is already 2. Any other status is
                // ignored.
                switch (vit.VType)
                {
                    case VitType.Geted: D.HasGetVitCount++; break;
                    case VitType.GetStatus:
                        D.VitList.Add(vit);
                        // The count so far, not the whole list's: a gift before the collected ones still lights the dot.
                        if (D.HasGetVitCount < cap) Light(FriendRedType.eVitList, homeDot: false);
                        break;
                }
            }
            Raise(id, msg);
        }

        // ---- applications and new friends ----

        public static void S2C_AddFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CAddFriend.Parser);
            if (frame.errID != 0) return;
            if (msg.FriendBaseInfo is { } b)
            {
                // The same message serves two events. The player's own id confirms that an
                // application was sent; another id is somebody applying to the player.
                if (b.PlayerId == OwnId) Tip(ApplySentTip);
                else if (!IsContainFriend(b.PlayerId))
                {
                    var map = D.Apply ??= new();
                    // A repeated application keeps the stored entry and lights nothing. The notice
                    // follows a real addition, not the mere arrival of a message.
                    if (map.TryAdd(b.PlayerId, b)) Light(FriendRedType.eApplyList, homeDot: true);
                }
            }
            Raise(id, msg);
        }

        public static void S2C_AgreeFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CAgreeFriend.Parser);
            if (frame.errID != 0) return;
            // Carries one new friend and asks for the home dot. S2C_AgreeFriendMySelf carries
            // several and does not, being the reply to the player's own acceptance.
            if (msg.FriendVitInfo is { } vit) NewFriend(vit, homeDot: true);
            Raise(id, msg);
        }

        public static void S2C_AgreeFriendMySelf(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CAgreeFriendMySelf.Parser);
            if (frame.errID != 0) return;
            foreach (var vit in msg.FriendVitInfos) NewFriend(vit, homeDot: false);
            // Ids the server could not accept. They leave the applications without becoming
            // friends, so their rows do not linger.
            foreach (long invalid in msg.InvaildPlayerIds) D.Apply?.Remove(invalid);
            Raise(id, msg);
        }

        private static void NewFriend(FriendVit vit, bool homeDot)
        {
            long playerId = vit.FriendBaseInfo?.PlayerId ?? 0;
            // A player already in the map keeps the old entry and lights no notice. The two
            // removals below run in any case, even without a friend map, so a new friend no longer
            // appears as an applicant or a recommendation.
            if (D.FriendList is { } map && map.TryAdd(playerId, vit)) Light(FriendRedType.eFriendList, homeDot);
            D.Apply?.Remove(playerId);
            RemoveFirst(D.Recommend, playerId);
        }

        public static void S2C_DisAgreeFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CDisAgreeFriend.Parser);
            if (frame.errID != 0) return;
            // Driven by the ids in the reply, so one refusal and a refusal of everybody take the
            // same road. Ids that are not in the map are passed over.
            foreach (long playerId in msg.PlayerIds) D.Apply?.Remove(playerId);
            Raise(id, msg);
        }

        // ---- removals ----

        public static void S2C_DeleteFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CDeleteFriend.Parser);
            if (frame.errID != 0) return;
            // The friend and the first waiting gift from that player go together. Without a friend
            // map neither is touched, but the event is still raised.
            if (msg.FriendBaseInfo is { } b && D.FriendList is { } map)
            {
                map.Remove(b.PlayerId);
                RemoveFirstGift(b.PlayerId);
            }
            Raise(id, msg);
        }

        public static void S2C_LaheyFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CLaheyFriend.Parser);
            if (frame.errID != 0) return;
            if (msg.FriendBaseInfo is { } b)
            {
                // Happens whatever IsBlack says: the player stops being a friend. A value of 1
                // additionally enters them in the blacklist and takes them off the
                // recommendations.
                D.FriendList?.Remove(b.PlayerId);
                if (msg.IsBlack == 1)
                {
                    // Adds to a received blacklist only. If the list has not arrived yet, the
                    // entry comes later with the full list from the server.
                    D.BlackList?.TryAdd(b.PlayerId, b);
                    RemoveFirst(D.Recommend, b.PlayerId);
                }
            }
            Raise(id, msg);
        }

        public static void S2C_RemoveLahey(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CRemoveLahey.Parser);
            if (frame.errID != 0) return;
            if (msg.FriendBaseInfo is { } b) D.BlackList?.Remove(b.PlayerId);
            Raise(id, msg);
        }

        // ---- vitality gifts ----

        public static void S2C_VitFriend(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CVitFriend.Parser);
            if (frame.errID != 0) return;
            // At most one waiting gift per sender is added this way: a second push from the same
            // player changes nothing but still raises the event. Entries without base info and the
            // player's own id are passed over.
            if (msg.FriendVitInfo is { FriendBaseInfo: { } b } vit && b.PlayerId != OwnId && FirstGift(b.PlayerId) < 0)
            {
                D.VitList.Add(vit);
                // Once the day's cap is reached the gift is listed without a notice, since it
                // cannot be collected now. With a cap of 5, a count of 4 still lights it and a
                // count of 5 does not.
                if (D.HasGetVitCount < CollectCap) Light(FriendRedType.eVitList, homeDot: true);
            }
            Raise(id, msg);
        }

        public static void S2C_VitFriendMySelf(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CVitFriendMySelf.Parser);
            if (frame.errID != 0) return;
            // Marks the stored friend entry itself, so HasFriendCanSendVit no longer counts that
            // friend. Ids that are not friends are skipped.
            foreach (long playerId in msg.PlayerIds)
                if (D.FriendList?.GetValueOrDefault(playerId) is { } vit) vit.VType = VitType.Sended;
            Raise(id, msg);
        }

        public static void S2C_GetVits(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CGetVits.Parser);
            if (frame.errID != 0) return;
            // The whole message is counted before the loop, so the cap test below sees the final
            // total. With a cap of 5 and 3 already collected, two ids make 5, and the notice goes
            // at the first gift removed.
            D.HasGetVitCount += msg.PlayerIds.Count;
            int cap = CollectCap;
            foreach (long playerId in msg.PlayerIds)
            {
                // An id without a waiting gift still counts towards the day's total above, but
                // does not lead to a check of the notice.
                if (!RemoveFirstGift(playerId)) continue;
                // The notice goes when nothing is left to collect or nothing more may be
                // collected. Testing that it is lit keeps later ids in the same message from
                // clearing it again.
                if (D.RedList.Contains((int)FriendRedType.eVitList) && (D.VitList.Count == 0 || D.HasGetVitCount >= cap))
                {
                    ClearRedNotice(FriendRedType.eVitList);
                    RaiseRed();
                }
            }
            Raise(id, msg);
        }

        // ---- pushes about one player ----

        public static void S2C_OnlineStatusEx(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2COnlineStatusEx.Parser);
            if (frame.errID != 0) return;
            // Changes the friend map's entry alone; copies of the player in other lists keep their
            // time. The value feeds OrderByTime, where 0 means online.
            if (D.FriendList?.GetValueOrDefault(msg.FriendId)?.FriendBaseInfo is { } b) b.LogOutTime = msg.LogOutTime;
            Raise(id, msg);
        }

        public static void S2C_FriendAlterName(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CFriendAlterName.Parser);
            if (frame.errID != 0) return;
            Patch(msg.FriendId, b => b.Name = msg.AlterName);
            Raise(id, msg);
        }

        public static void S2CFriendUpdateLevel(MessageID id, NetListener.NetFrame frame)
        {
            // The Message prefix is needed because this method has the same name as the message
            // type and would otherwise hide it.
            var msg = frame.Parse(Message.S2CFriendUpdateLevel.Parser);
            if (frame.errID != 0) return;
            Patch(msg.FriendId, b => b.Level = msg.Level);
            Raise(id, msg);
        }

        public static void S2C_FriendAlterHeadPhoto(MessageID id, NetListener.NetFrame frame)
        {
            var msg = frame.Parse(S2CFriendAlterHeadPhoto.Parser);
            if (frame.errID != 0) return;
            Patch(msg.FriendId, b => b.HeadPhoto = msg.HeadPhoto);
            Raise(id, msg);
        }

        /// <summary>The friend map, the blacklist, the first recommendation and the application map; the search results and the gifts keep the old value.</summary>
        private static void Patch(long playerId, Action<FriendBase> change)
        {
            // One player can be in several of these lists at once, each filled from its own
            // message with its own object, so the change is applied to every copy found. Absent
            // lists and unknown players are skipped.
            if (D.FriendList?.GetValueOrDefault(playerId)?.FriendBaseInfo is { } friend) change(friend);
            if (D.BlackList?.GetValueOrDefault(playerId) is { } black) change(black);
            if (D.Recommend?.FirstOrDefault(b => b.PlayerId == playerId) is { } recommended) change(recommended);
            if (D.Apply?.GetValueOrDefault(playerId) is { } applicant) change(applicant);
        }

        /// <summary>Caches another player's avatar; only the first avatar of a player raises the friend event.</summary>
        public static void GetPalyerAvatar(MessageID id, object? message)
        {
            // The information event also delivers other messages. Anything but an avatar reply
            // that contains an avatar is ignored.
            if (id != MessageID.S2CGetPlayerAvatar || message is not S2CGetPlayerAvatar { PlayerAvatarInfo: { } avatar } msg) return;
            // Has to be read before the cache is written, or every player would count as known. A
            // later avatar replaces the cached one quietly, so a view that wants it must read
            // m_FriendModelDic again.
            bool known = D.Models.ContainsKey(avatar.PlayerId);
            D.Models[avatar.PlayerId] = avatar;
            if (!known) Raise(id, msg);
        }

        /// <summary>
        /// Gives -1 when there is none. A gift without base info compares as null and never matches
        /// an id.
        /// </summary>
        private static int FirstGift(long playerId) => D.VitList.FindIndex(v => v.FriendBaseInfo?.PlayerId == playerId);

        private static bool RemoveFirstGift(long playerId)
        {
            int at = FirstGift(playerId);
            if (at < 0) return false;
            D.VitList.RemoveAt(at);
            return true;
        }

        private static void RemoveFirst(List<FriendBase>? list, long playerId)
        {
            // An absent list counts as not found, so callers need no check of their own. A second
            // entry for the same player would stay.
            int at = list?.FindIndex(b => b.PlayerId == playerId) ?? -1;
            if (at >= 0) list!.RemoveAt(at);
        }

        // ---- rules for the screens ----

        public static bool IsContainFriend(long playerId) => D.FriendList?.ContainsKey(playerId) == true;

        /// <summary>
        /// False also while the blacklist has not arrived, so a negative answer is firm only after
        /// its first message.
        /// </summary>
        public static bool IsContainBanFriend(long playerId) => D.BlackList?.ContainsKey(playerId) == true;

        /// <summary>Whether the blacklist is full; false without its row (the server still refuses past its cap).</summary>
        public static bool IsMaxBlackList() => GlobalValue(BlackCapRow) is { } cap && (D.BlackList?.Count ?? 0) >= cap;

        public static void ShowBlackTips()
        {
            // Shows nothing when the language row or its text is missing, so a caller cannot rely
            // on the player having seen a tip.
            if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == BlackFullTextRow) is { text: { } text })
                NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(text));
        }

        /// <summary>
        /// True if at least one friend still has the status NoneVitType, which S2C_VitFriendMySelf
        /// changes once a gift is sent. An absent list gives false.
        /// </summary>
        public static bool HasFriendCanSendVit() => D.FriendList?.Values.Any(v => v.VType == VitType.NoneVitType) == true;

        /// <summary>The friend lists' sort key: 0 online, otherwise the seconds since the logout on the server clock.</summary>
        public static double OrderByTime(long logOutTime)
        {
            // Zero marks an online player, not a moment in time, so it must not reach the
            // conversion below. As the smallest key it puts online players first in an ascending
            // sort.
            if (logOutTime == 0) return 0;
            var time = new DisplayTime();
            return time.DataSeconds(time.ConvertLongToDateTime(logOutTime), PublicTools.CurrentTime());
        }

        /// <summary>The selected player among the recommendations, then the search results.</summary>
        public static FriendBase? GetFriendBaseByID() =>
            D.Recommend?.FirstOrDefault(b => b.PlayerId == D.SelectId) ?? D.Find?.FirstOrDefault(b => b.PlayerId == D.SelectId);

        /// <summary>
        /// Covers friends, whom GetFriendBaseByID does not look up. Both use the same selected id,
        /// so the caller chooses by the kind of row that was pressed.
        /// </summary>
        public static FriendVit? GetFriendVitByID() => D.FriendList?.GetValueOrDefault(D.SelectId);

        public static void ClearRedNotice(FriendRedType type)
        {
            // The event follows a real change only. The home dot is shared by all the notices, so
            // it is closed when none remains: with applications and gifts both lit, clearing the
            // gifts leaves it on.
            if (D.RedList.Remove((int)type)) RaiseRed();
            if (D.RedList.Count == 0) ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(HomeRedNotice);
        }

        /// <summary>
        /// Drops the subscribers along with the lists, whereas StartAfresh replaces Data alone and
        /// keeps them.
        /// </summary>
        internal static void ResetForTests() => s_state.Value = null;
    }

    /// <summary>The friend requests: each forwards an id and its body with the wait overlay, looking at neither.</summary>
    public static class ReceiveRequest
    {
        /// <summary>
        /// Without a network manager the request is dropped silently, so a caller cannot take the
        /// call as proof that anything was sent.
        /// </summary>
        private static void Send(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

        /// <summary>
        /// These methods share their names with the message types, which is why the bodies built
        /// further down in this class need the Message prefix. Id and body are not compared, so the
        /// caller must pass a matching pair.
        /// </summary>
        public static void C2SFindFriendList(MessageID id, byte[] body) => Send(id, body);
        public static void C2SApplyFriendList(MessageID id, byte[] body) => Send(id, body);
        public static void C2SVitFriendList(MessageID id, byte[] body) => Send(id, body);
        public static void C2SAddFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SAgreeFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SDisAgreeFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SDeleteFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SLaheyFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SRemoveLahey(MessageID id, byte[] body) => Send(id, body);
        public static void C2SVitFriend(MessageID id, byte[] body) => Send(id, body);
        public static void C2SSearchFriends(MessageID id, byte[] body) => Send(id, body);
        public static void C2SGetVits(MessageID id, byte[] body) => Send(id, body);
        public static void C2SGetPlayerAvatar(MessageID id, byte[] body) => Send(id, body);

        /// <summary>Applies to one player, or with no id to every recommended player.</summary>
        public static void AddFriend(params long[] playerIds) =>
            C2SAddFriend(MessageID.C2SAddFriend, new Message.C2SAddFriend { PlayerIds = { playerIds } }.ToByteArray());

        /// <summary>The gift list, which the friend screen opens on.</summary>
        public static void GetFriendData() =>
            C2SVitFriendList(MessageID.C2SVitFriendList, new Message.C2SVitFriendList().ToByteArray());
    }
}
